/*
 * Pins down the JSON text that JsonUtility writes and how tolerant it is when reading. Weapon and
 * Loadout are sample types that mix fields, properties, an enum, a list, an array and a nested
 * object, with initial values that differ from the type defaults where a test must tell "left
 * alone" from "zeroed". The tests cover a round trip, lenient and partial reads, overwriting a
 * live object, malformed or empty text, and indented output.
 */
using System.Globalization;

namespace Brazenwings.Engine.Tests.Storage;

// Pure functions over their arguments, apart from the culture switch, which is per thread.
public sealed class JsonUtilityTests
{
    public enum Kind { Air, Ground }

    public sealed class Weapon
    {
        public string Name = "";
        public int Count;
        /// <summary>
        /// Not zero, so a read that skips the member can be told from one that clears it.
        /// </summary>
        public float Range = 1.5f;
        public Kind Kind;
        public List<int> Pylons = [];
        public string Note { get; set; } = "none";
        /// <summary>
        /// Has no setter: it is written out with the rest, but a value for it in the text cannot be
        /// stored.
        /// </summary>
        public string Computed => Name + "!";
    }

    public sealed class Loadout
    {
        public string ID = "";
        public double Latitude;
        public Weapon Main = new();
        public Weapon[] Spare = [];
    }

    [Fact]
    public void Public_fields_and_properties_round_trip_with_invariant_numbers_under_any_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        // Italian uses a decimal comma, so a culture-sensitive writer would give 44,123456789 and
        // break the JSON.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("it-IT");
        try
        {
            var loadout = new Loadout
            {
                ID = "F18",
                Latitude = 44.123456789,
                Main = new Weapon { Name = "AIM-9", Count = 4, Range = 0.25f, Kind = Kind.Ground, Pylons = [1, 3], Note = "wing tips" },
                Spare = [new Weapon { Name = "Gun" }],
            };
            var json = JsonUtility.ToJson(loadout);

            Assert.Contains("\"Latitude\":44.123456789", json);
            Assert.Contains("\"Range\":0.25", json);
            Assert.Contains("\"Note\":\"wing tips\"", json);
            Assert.Contains("\"Computed\":\"AIM-9!\"", json);
            var back = JsonUtility.FromJson<Loadout>(json);
            Assert.Equal(44.123456789, back.Latitude);
            Assert.Equal("AIM-9", back.Main.Name);
            Assert.Equal(0.25f, back.Main.Range);
            Assert.Equal(Kind.Ground, back.Main.Kind);
            Assert.Equal([1, 3], back.Main.Pylons);
            Assert.Equal("wing tips", back.Main.Note);
            Assert.Equal("Gun", Assert.Single(back.Spare).Name);
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests on this thread don't
            // inherit the Italian culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("comments", "{ /* block */ \"Name\": \"A\", // line\n \"Count\": 2 }")]
    [InlineData("trailing commas", """{ "Name": "A", "Count": 2, "Pylons": [1,], }""")]
    [InlineData("numbers as strings", """{ "Name": "A", "Count": "2", "Range": "1.5" }""")]
    [InlineData("unknown members", """{ "Name": "A", "Count": 2, "Extra": { "x": [1, 2] } }""")]
    public void Reading_is_lenient(string what, string json)
    {
        var weapon = JsonUtility.FromJson<Weapon>(json);
        Assert.Equal("A", weapon.Name);
        Assert.Equal(2, weapon.Count);
        // 1.5 is right in each row: the string row reads it from "1.5", the others keep the
        // initial value. The label is passed as the failure message to show which row broke.
        Assert.True(weapon.Range == 1.5f, what);
    }

    [Fact]
    public void Members_the_text_does_not_name_keep_their_initial_values()
    {
        var weapon = JsonUtility.FromJson<Weapon>("""{ "Count": 3 }""");
        Assert.Equal(1.5f, weapon.Range);
        Assert.Equal("none", weapon.Note);
    }

    [Fact]
    public void Overwrite_sets_only_the_named_members_of_an_existing_object()
    {
        var weapon = new Weapon { Name = "AIM-120", Count = 6, Note = "kept", Pylons = [2] };
        // Pylons goes from [2] to [5, 6], so a list is replaced and not appended to. "Computed"
        // and "Nope" have nowhere to go and must be skipped without an error.
        JsonUtility.FromJsonOverwrite("""{ "Count": 2, "Pylons": [5, 6], "Note": "changed", "Computed": "ignored", "Nope": 1 }""", weapon);
        Assert.Equal("AIM-120", weapon.Name);
        Assert.Equal(2, weapon.Count);
        Assert.Equal([5, 6], weapon.Pylons);
        Assert.Equal("changed", weapon.Note);
    }

    [Fact]
    public void A_top_level_array_reads_as_a_list()
    {
        var list = JsonUtility.FromJson<List<Weapon>>("""[ { "Name": "A" }, { "Name": "B" } ]""");
        Assert.Equal(["A", "B"], list.Select(w => w.Name));
    }

    [Theory]
    [InlineData("""{ "Name": "A", """, 1)]
    [InlineData("{\n  \"Name\": \"A\",\n  \"Count\": x\n}", 3)]
    [InlineData("""{ "Count": "many" }""", 1)]
    public void Malformed_text_throws_an_argument_error_naming_the_line(string json, int line)
    {
        var e = Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Weapon>(json));
        // The rows count lines from 1 but the message counts from 0: the stray x on the third line
        // is reported as "LineNumber: 2".
        Assert.Contains($"LineNumber: {line - 1}", e.Message);
    }

    [Fact]
    public void Empty_text_reads_as_nothing_and_nothing_writes_as_empty_text()
    {
        Assert.Null(JsonUtility.FromJson<Weapon>(""));
        Assert.Equal("", JsonUtility.ToJson(null));
    }

    [Fact]
    public void Pretty_printing_indents_by_four_spaces_and_keeps_accents()
    {
        var json = JsonUtility.ToJson(new Weapon { Name = "Città" }, prettyPrint: true);
        Assert.Contains("\n    \"Name\": \"Città\",", json.Replace("\r\n", "\n"));
    }
}
