/*
 * Pins down the JSON text of scenarios in two forms: the full form kept in the store and the
 * exchange form with short member codes. StoredList is the shared sample, and the round-trip tests
 * compare whole strings, so member order and the format of floats and dates all count. Lists are
 * read through getListFromJsonData and single scenarios through ScenarioJson.Read. The other tests
 * cover what reading ignores, recomputes or rejects.
 */
namespace Brazenwings.Game.Tests.Data;

[Collection("Engine")]
public class ScenarioJsonTests
{
    public ScenarioJsonTests() => TestStore.Fresh();

    // A stored list as the game writes it: compact, declaration order, floats with a decimal place.
    const string StoredList =
        "[{\"ID\":\"3f2c6a1e-8c1b-4b6e-9d0a-5a1f0e7b9c21\",\"Name\":\"Strike \\\"Verona\\\"\\n\",\"DeviceID\":\"acct-A\",\"Username\":\"Ace\"," +
        "\"Date\":\"2026-05-04T10:20:30.125Z\",\"Published\":true,\"Stars\":4.5,\"Version\":300,\"Latitude\":45.4384,\"Longitude\":10.9916," +
        "\"MissionStart\":\"LIPX\",\"MissionEnd\":\"CAR\",\"MissionStartLatitude\":45.3957,\"MissionStartLongitude\":10.8885," +
        "\"MissionStartAngle\":0.0,\"Area\":6,\"ScenarioObjects\":[{\"ScenarioGameObject\":null,\"ResourceName\":\"SAM\",\"Latitude\":45.44," +
        "\"Longitude\":11.0,\"ID\":\"SAM1\",\"Name\":\"SAM\",\"Radius\":0.0,\"Order\":1,\"IsWaypoint\":false,\"IsMainTarget\":true," +
        "\"IsEnemy\":true,\"isAir\":false},{\"ScenarioGameObject\":null,\"ResourceName\":\"F16\",\"Latitude\":-0.5,\"Longitude\":1E-05," +
        "\"ID\":\"F161\",\"Name\":\"F16\",\"Radius\":250.5,\"Order\":2,\"IsWaypoint\":false,\"IsMainTarget\":false,\"IsEnemy\":true,\"isAir\":true}]," +
        "\"DifficultLevel\":1},{\"ID\":\"b\",\"Name\":\"\",\"DeviceID\":\"\",\"Username\":\"\",\"Date\":\"2026-01-01T00:00:00\",\"Published\":false," +
        "\"Stars\":0.0,\"Version\":100,\"Latitude\":0.0,\"Longitude\":0.0,\"MissionStart\":\"\",\"MissionEnd\":\"\",\"MissionStartLatitude\":0.0," +
        "\"MissionStartLongitude\":0.0,\"MissionStartAngle\":0.0,\"Area\":0,\"ScenarioObjects\":[],\"DifficultLevel\":0}]";

    [Fact]
    public void A_stored_list_reads_and_writes_back_byte_for_byte()
    {
        var list = MngScenario.getListFromJsonData(StoredList)!;
        Assert.Equal(2, list.Count);
        Assert.Equal("Strike \"Verona\"\n", list[0].Name);
        // The trailing Z gives a Utc date and a missing suffix an Unspecified one. Both kinds must
        // survive reading, or the text written below would differ from the sample.
        Assert.Equal(DateTimeKind.Utc, list[0].Date.Kind);
        Assert.Equal(DateTimeKind.Unspecified, list[1].Date.Kind);
        Assert.Equal(StoredList, ScenarioJson.WriteList(list));
    }

    [Fact]
    public void The_exchange_form_expands_back_to_the_stored_form_exactly()
    {
        var compressed = ScenarioJson.Compress(StoredList);
        // The quotes and the colon are part of the search text, so this matches a member name and
        // not a value.
        Assert.DoesNotContain("\"MissionStartLatitude\":", compressed);
        Assert.Contains("\"MLA\":45.3957", compressed);
        Assert.Contains("\"SGO\":null", compressed);
        Assert.Equal(StoredList, MngScenario.Uncompress(compressed));
    }

    [Fact]
    public void One_scenario_compresses_its_own_and_its_objects_names_and_keeps_the_uncoded_members()
    {
        var s = new MngScenario
        {
            ID = "id-1", Name = "Raid", Date = new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc),
            ScenarioObjects = [new MngScenarioObject { ID = "SAM1", Name = "SAM", ResourceName = "SAM" }],
        };
        var text = s.GetCompressedContent();
        // Two hits are expected: one for the scenario and one for its single object.
        Assert.Equal(2, Count(text, "\"NAM\":"));
        Assert.Equal(2, Count(text, "\"ID\":"));
        // isAir, Date and DifficultLevel have no code and keep their full names in the exchange
        // form.
        Assert.Contains("\"isAir\":false", text);
        Assert.Contains("\"Date\":\"2026-03-01T08:00:00Z\"", text);
        Assert.Contains("\"DifficultLevel\":0", text);
        Assert.StartsWith("{\"ID\":\"id-1\",\"NAM\":\"Raid\",\"DID\":\"\",\"USN\":", text);
        Assert.Equal(ScenarioJson.Write(s), MngScenario.Uncompress(text));
    }

    [Fact]
    public void The_key_table_has_twenty_two_rows_with_distinct_codes()
    {
        Assert.Equal(22, MngScenario.NumChiavi);
        Assert.Equal(22, ScenarioJson.ObjectMapper.Select(r => r.Code).Distinct().Count());
        // The position of a row is fixed too: index 0 is the first and 21 the last of the 22.
        Assert.Equal(("USN", "Username"), ScenarioJson.ObjectMapper[0]);
        Assert.Equal(("ARE", "Area"), ScenarioJson.ObjectMapper[21]);
    }

    /// <summary>
    /// Only a whole quoted name followed by a colon may expand: the first text merely starts a
    /// value with LAT, and the second has a quoted name without a colon.
    /// </summary>
    [Theory]
    [InlineData("[{\"ID\":\"a\",\"Name\":\"LATitude\"}]")]
    [InlineData("plain text \"MissionStart\" without colon")]
    [InlineData("")]
    public void Text_without_codes_expands_unchanged(string text) => Assert.Equal(text, MngScenario.Uncompress(text));

    [Fact]
    public void A_value_that_looks_like_a_code_is_not_touched()
    {
        // JSON escaping puts a backslash before each inner quote, so the written name differs from
        // a real "LAT": key. NAM is written as a value, so a comma follows it and not a colon.
        var s = new MngScenario { Name = "\"LAT\":", Username = "NAM" };
        var round = ScenarioJson.Read(MngScenario.Uncompress(s.GetCompressedContent()));
        Assert.Equal("\"LAT\":", round.Name);
        Assert.Equal("NAM", round.Username);
    }

    [Fact]
    public void Derived_members_in_a_stored_list_are_ignored_and_recomputed()
    {
        const string text = "[{\"ID\":\"x\",\"Difficulty\":99999.0,\"GroundElements\":7,\"AirElements\":7,\"DifficultLevel\":2,\"Unknown\":{\"a\":[1]}," +
                            "\"ScenarioObjects\":[{\"Name\":\"SAM\"},{\"Name\":\"F16\"}]}]";
        var s = MngScenario.getListFromJsonData(text)!.Single();
        // The stored 99999 is dropped and the value worked out from the objects: SAM gives 400 and
        // F16 gives 300, with no start or end to scale them.
        Assert.Equal(700, s.Difficulty);
        Assert.Equal(1, s.GroundElements);
        Assert.Equal(1, s.AirElements);
        // 700 lies below the medium band, which starts at 1000, so the level becomes 0 in place of
        // the stored 2.
        Assert.Equal(0, s.DifficultLevel);
        // The text names no version, and a scenario read without one gets 100.
        Assert.Equal(100, s.Version);
        Assert.True(s.ScenarioObjects[1].isAir);
    }

    /// <summary>
    /// Empty, null and the literal "null" all give a null result, not an empty list, so callers
    /// have to check for it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("null")]
    public void Empty_text_is_no_list(string? text) => Assert.Null(MngScenario.getListFromJsonData(text));

    /// <summary>
    /// The cases are an object in place of a list, a member of the wrong type, text that is cut
    /// off, and a null element. Assert.Throws accepts only FormatException itself, so a JSON
    /// library exception getting through would fail.
    /// </summary>
    [Theory]
    [InlineData("{\"ID\":\"x\"}")]
    [InlineData("[{\"ID\":\"x\",\"Version\":\"new\"}]")]
    [InlineData("[{\"ID\":\"x\",")]
    [InlineData("[null]")]
    public void Unreadable_text_fails_with_a_clear_error(string text) =>
        Assert.Throws<FormatException>(() => MngScenario.getListFromJsonData(text));

    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(41.9f, "41.9")]
    [InlineData(-0.5f, "-0.5")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(3e10f, "3E+10")]
    [InlineData(12f, "12.0")]
    public void Floats_are_written_in_round_trip_form_with_a_decimal_place(float value, string expected)
    {
        var text = ScenarioJson.Write(new MngScenario { Stars = value });
        // The comma marks the end of the number, so "0.0" cannot match the start of a longer
        // value.
        Assert.Contains("\"Stars\":" + expected + ",", text);
        Assert.Equal(value, ScenarioJson.Read(text).Stars);
    }

    [Fact]
    public void A_local_date_is_written_with_the_local_offset_and_reads_back_the_same()
    {
        // 1234500 ticks are 0.12345 seconds, a fraction with trailing zeros when written to seven
        // places.
        var local = new DateTime(2026, 7, 1, 9, 30, 15, DateTimeKind.Local).AddTicks(1234500);
        var offset = TimeZoneInfo.Local.GetUtcOffset(local);
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        var text = ScenarioJson.Write(new MngScenario { Date = local });
        // The Replace drops those two zeros, because the writer trims the fraction to .12345. The
        // sign is written separately, so hours and minutes are taken as absolute values.
        Assert.Contains($"\"Date\":\"2026-07-01T09:30:15.1234500{sign}{Math.Abs(offset.Hours):00}:{Math.Abs(offset.Minutes):00}\"".Replace("1234500", "12345"), text);
        var back = ScenarioJson.Read(text);
        Assert.Equal(local, back.Date);
        // DateTime equality ignores the kind, so only this second write shows that the date came
        // back as local with its offset.
        Assert.Equal(text, ScenarioJson.Write(back));
    }

    static int Count(string text, string part)
    {
        var n = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
