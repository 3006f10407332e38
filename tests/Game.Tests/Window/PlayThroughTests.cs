using System.Globalization;

namespace Brazenwings.Game.Tests.Window;

/// <summary>The game played from outside, as a player meets it: real window, real clicks and keys, its trace read back.</summary>
public class PlayThroughTests
{
    [WindowFact]
    public void A_first_start_accepts_the_privacy_notice_and_the_consent_with_the_mouse_and_flies_the_first_level()
    {
        // Settings downloaded by an earlier start that ask for the privacy notice; the next download is not due.
        using var game = PlayThrough.Launch("start", "", PlayThrough.WithPreferences(
            ("LastDownloadConfig", DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture)),
            ("PRIVACY_SHOW", "YES"),
            ("PRIVACY_REMOTE_VER", "2"),
            ("PRIVACY_TITLE_EN", "Privacy notice"),
            ("PRIVACY_TEXT_EN", "We keep your flights on this computer."),
            ("PRIVACY_ACCEPT_LABEL_EN", "I agree")));

        game.WaitFor("scene", l => l.Str("scene") == "start", "the start scene loads");
        game.WaitFor("view", l => l.Str("view") == "UIPrivacy", "the privacy notice shows");
        game.WaitForButton("UIPrivacy/Accept");
        game.Checkpoint("privacy", settled: true);
        game.Click("UIPrivacy/Accept");

        game.WaitFor("view", l => l.Str("view") == "ConsentForm", "the consent form follows the notice");
        game.WaitForButton("ConsentForm/Accept");
        game.Checkpoint("consent", settled: true);
        game.Click("ConsentForm/Accept");

        // The start scene's end: the intro, its jingle and login, and on a first start the first training flight.
        game.WaitFor("scene", l => l.Str("scene") == "intro", "the start chain ends in the intro");
        game.WaitFor("view", l => l.Str("view") == "UIIntro", "the intro shows");
        game.WaitFor("scene", l => l.Str("scene") == "level1", "a first start goes straight into a flight");
        var level = game.WaitFor("level", l => l.Str("levelName") == "Mission00", "the first training level is the one flown");
        Assert.Equal("TRAINING", level.Str("levelKind"));
        // The first flight has no start pane: it runs at once with its first message.
        game.WaitFor("flight", l => l.Str("state") == "PLAYING" && l.Str("banner").Length > 0, "the first flight runs with its banner");
        game.Checkpoint("first-flight", settled: true);
    }

    [WindowFact]
    public void A_free_flight_banks_pauses_changes_view_opens_the_map_exits_and_flies_again()
    {
        using var game = PlayThrough.Launch("freeflight", "--scene freeflight");
        var first = game.WaitFor("flight", l => l.Str("state") == "PLAYING" && l.Num("speed") > 50 && l.Num("frame") > 30, "the flight starts and is drawn");
        Assert.Equal("F18", first.Str("aircraft"));
        game.Checkpoint("flying");

        // The stick: a held arrow key rolls the aircraft.
        var banked = game.HoldKey("Left", () =>
            game.WaitFor("flight", l => Math.Abs(l.Num("bank")) > 15, "the aircraft banks while the key is held"));
        Assert.False(banked.Bool("paused"));
        game.Checkpoint("banked");

        game.Click("Pause");
        game.WaitFor("flight", l => l.Bool("paused") && l.Str("view") == "Paused", "the pause pane shows and the flight stands");
        // The trace keeps coming while the game time stands still.
        game.WaitFor("flight", l => l.Bool("paused"), "a further line while paused");
        game.Checkpoint("paused", settled: true);
        game.Click("BtnResume");
        game.WaitFor("flight", l => !l.Bool("paused") && l.Str("view") == "InGame", "the flight resumes");

        game.Click("View");
        game.WaitFor("flight", l => l.Num("cameraView") == 1, "the view button switches the level to the cockpit");
        game.Checkpoint("cockpit");

        game.Click("Map");
        game.WaitFor("view", l => l.Str("view") == "Map", "the map opens");
        // The world map around the aircraft: its own pin "me" where the navigator has it.
        var opened = game.WaitFor("map", l => l.Str("what") == "open", "the map shows its pins");
        var aircraft = opened.GetProperty("aircraft");
        var me = opened.GetProperty("pins").EnumerateArray().Single(p => p[0].GetString() == "me");
        Assert.Equal(aircraft[0].GetDouble(), me[2].GetDouble(), 1);
        Assert.Equal(aircraft[1].GetDouble(), me[3].GetDouble(), 1);
        Assert.Contains("me", opened.GetProperty("visible").EnumerateArray().Select(v => v.GetString()));
        Assert.Equal(aircraft[0].GetDouble(), opened.GetProperty("centre")[0].GetDouble(), 0);
        double zoom = game.WaitFor("flight", l => l.Str("view") == "Map" && l.Num("mapZoom") > 0, "the map's zoom in the trace").Num("mapZoom");
        game.Checkpoint("map", settled: true);
        // The minus key widens the view.
        game.HoldKey("minus", () => game.WaitFor("flight", l => l.Num("mapZoom") > zoom * 1.5, "minus zooms the map out"));
        game.Checkpoint("map-wide", settled: true);
        game.Click("Map/BtnBack");
        game.WaitFor("view", l => l.Str("view") == "InGame", "the map's back button returns to the flight");
        game.WaitFor("flight", l => l.Str("view") == "InGame" && l.Num("timeScale") == 1, "time runs at normal speed again");

        game.Click("Pause");
        game.WaitFor("view", l => l.Str("view") == "Paused", "paused again");
        game.Click("BtnExit");
        game.WaitFor("gameover", "EXIT ends the flight");
        game.WaitFor("view", l => l.Str("view") == "Gameover", "the end pane shows");
        game.Checkpoint("end");

        game.Click("Gameover/BtnRestart");
        game.WaitFor("scene", l => l.Str("scene") == "freeflight", "the end pane's restart loads the flight again");
        var again = game.WaitFor("flight", l => l.Str("state") == "PLAYING" && !l.Bool("paused"), "flying again");
        Assert.Equal("InGame", again.Str("view"));
        game.Checkpoint("again");
    }
}
