/*
 * Checks the lookup of translated texts, the choice of language and the parsing of key=value
 * tables. LocalizationTests writes two small tables to a temporary folder and points the static
 * Localization at it with Reset, while PackagedLocalizationTests reads the tables shipped with the
 * game. The current language, the event and the loaded folder are shared by the whole process, so
 * tests put back what they change.
 */
using System.Globalization;
using Brazenwings.Engine.Tests.Storage;

namespace Brazenwings.Engine.Tests.Localization;

using Localization = Brazenwings.Engine.Localization;

[Collection("Engine")]
public sealed class LocalizationTests : IDisposable
{
    readonly TempFolder folder = new();
    /// <summary>
    /// Saved before the constructor body replaces the culture, so that Dispose can restore the
    /// machine's own.
    /// </summary>
    readonly CultureInfo uiCulture = CultureInfo.CurrentUICulture;

    public LocalizationTests()
    {
        // Mixes the cases the parser must take: a comment line, both kinds of line ending, and a
        // backslash followed by n, which Get returns as a real line break.
        File.WriteAllText(folder.File("English.txt"),
            "# comment\nOK=OK\nRETRY=Retry\r\nexithelp=Leave the game?\\nReally?\nrate_popup_title=Do you like {0}?\n");
        // The leading byte order mark must not become part of the first key, or looking up OK
        // would miss the Italian text. EMPTY has no value here and no entry in English.
        File.WriteAllText(folder.File("Italian.txt"), "\uFEFFOK=Va bene\nRETRY=Riprova\nEMPTY=\n");
        // Set before Reset because the starting language follows the UI culture; the tests then
        // start in English on any machine.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");
        Localization.Reset(folder.Path);
    }

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = uiCulture;
        Localization.Reset(null);
        folder.Dispose();
    }

    [Fact]
    public void Texts_come_from_the_current_language_and_fall_back_to_english_then_to_the_key()
    {
        Localization.language = "Italian";
        Assert.Equal("Va bene", Localization.Get("OK"));
        Assert.Equal("Leave the game?\nReally?", Localization.Get("exithelp"));
        Assert.Equal("msg_unknown", Localization.Get("msg_unknown"));
        // An empty text counts as missing: Italian holds nothing, English lacks the key, so the
        // key itself comes back.
        Assert.Equal("EMPTY", Localization.Get("EMPTY"));
        Assert.True(Localization.Exists("exithelp"));
        Assert.False(Localization.Exists("msg_unknown"));
    }

    [Fact]
    public void Switching_language_raises_the_event_once_and_an_unknown_language_keeps_the_current_one()
    {
        var raised = 0;
        void OnLocalize() => raised++;
        Localization.onLocalize += OnLocalize;
        try
        {
            Assert.Equal("English", Localization.language);
            // The name matches without regard to case and is stored as the table spells it, so
            // setting "Italian" next changes nothing and raises no second event.
            Localization.language = "italian";
            Assert.Equal("Italian", Localization.language);
            Localization.language = "Italian";
            Assert.Equal(1, raised);

            using var log = new LogCapture();
            Localization.language = "Klingon";
            // A name with a path in it is refused like an unknown one: the language stays Italian
            // and the count stays 1.
            Localization.language = "../English";
            Assert.Equal("Italian", Localization.language);
            Assert.Equal(1, raised);
            Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("Klingon"));

            Localization.language = "English";
            Assert.Equal("Retry", Localization.Get("RETRY"));
            Assert.Equal(2, raised);
        }
        finally
        {
            // The event is static, so a handler left behind would go on counting in later tests.
            Localization.onLocalize -= OnLocalize;
        }
    }

    [Theory]
    [InlineData("it-IT", "Italian")]
    [InlineData("it", "Italian")]
    [InlineData("en-GB", "English")]
    [InlineData("fr-FR", "English")]
    [InlineData("pt-BR", "Brazilian")]
    [InlineData("", "English")]
    public void The_starting_language_follows_the_system_when_a_table_exists(string culture, string expected)
    {
        // Brazilian is reached from pt-BR although the culture's own language name is Portuguese.
        // The empty name is the invariant culture and, like French, has no table, so it gets
        // English.
        var available = new[] { "Brazilian", "English", "Italian" };
        Assert.Equal(expected, Localization.LanguageFor(CultureInfo.GetCultureInfo(culture), available));
    }

    [Fact]
    public void An_italian_system_starts_in_italian()
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("it-IT");
        // The constructor already reset under en-US, so a second Reset is needed for the new
        // culture to count.
        Localization.Reset(folder.Path);
        Assert.Equal("Italian", Localization.language);
        Assert.Equal("Riprova", Localization.Get("RETRY"));
    }

    [Fact]
    public void Malformed_and_repeated_lines_are_logged_with_file_and_line()
    {
        using var log = new LogCapture();
        // The split is at the first equals sign: "B = spaced = twice" gives the key B, trimmed,
        // and the value " spaced = twice" with its leading space kept. Two of the five lines yield
        // entries.
        var table = Localization.Parse("A=1\nno equals sign\n=empty key\nA=2\nB = spaced = twice\n", "T.txt");
        Assert.Equal("1", table["A"]);
        Assert.Equal(" spaced = twice", table["B"]);
        Assert.Equal(2, table.Count);
        Assert.Equal(
            ["[Localization] T.txt:2: expected key=value", "[Localization] T.txt:3: expected key=value",
             "[Localization] T.txt:4: key \"A\" repeated; the first stays"],
            log.Lines.Select(l => l.Message));
    }
}

/// <summary>The packaged tables, read as the game reads them.</summary>
[Collection("Engine")]
public sealed class PackagedLocalizationTests
{
    /// <summary>
    /// Throws when there is no assets folder, so the checks cannot pass for want of tables.
    /// </summary>
    static string TablesFolder =>
        Path.Combine(Resources.AssetsFolder ?? throw new InvalidOperationException("no assets folder"),
            "Localization");

    /// <summary>
    /// Cases come from the folder listing, so a newly added table is checked without a change here.
    /// </summary>
    public static TheoryData<string> Tables() =>
        new(Directory.GetFiles(TablesFolder, "*.txt").Select(f => Path.GetFileNameWithoutExtension(f)!));

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_table_parses_cleanly_with_no_empty_text_and_no_key_missing_from_english(string language)
    {
        using var log = new LogCapture();
        var english = Localization.Parse(File.ReadAllText(Path.Combine(TablesFolder, "English.txt")), "English.txt");
        var table = Localization.Parse(File.ReadAllText(Path.Combine(TablesFolder, language + ".txt")), language + ".txt");

        Assert.Empty(log.Lines);
        Assert.All(table, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), $"{language}: {e.Key} is empty"));
        // One direction only: a translation may lack an English key, since Get falls back to
        // English. An extra key has no such excuse and would make english[key] throw in the loop
        // below.
        Assert.Empty(table.Keys.Except(english.Keys));
        // Placeholders must match, or a format call fails at run time in one language only.
        foreach (var (key, text) in table)
            Assert.True(Placeholders(text).SetEquals(Placeholders(english[key])), $"{language}: {key} placeholders differ");
    }

    /// <summary>
    /// Collects whole placeholders, format part included, so {0} and {0:F1} differ. As a set it
    /// ignores order and repeats, which a translation may change.
    /// </summary>
    static HashSet<string> Placeholders(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+[^}]*\}").Select(m => m.Value).ToHashSet();

    [Theory]
    [InlineData("msg_destroytarget")]
    [InlineData("LOCAL_NOTIFICATION_TITLE")]
    [InlineData("LOCAL_NOTIFICATION_DESCRIPTION")]
    [InlineData("connectionfailinfo")]
    [InlineData("destroyedby_RDR")]
    [InlineData("objInfo_CAR")]
    [InlineData("ach18")]
    [InlineData("Loading7")]
    [InlineData("Details Full")]
    public void The_game_finds_its_texts_in_the_packaged_english_table(string key)
    {
        Localization.Reset(null);
        try
        {
            Localization.language = "English";
            Assert.True(Localization.Exists(key));
            // Get returns the key when it finds no text, so a result equal to the key would mean a
            // failed lookup.
            Assert.NotEqual(key, Localization.Get(key));
        }
        finally
        {
            Localization.Reset(null);
        }
    }
}
