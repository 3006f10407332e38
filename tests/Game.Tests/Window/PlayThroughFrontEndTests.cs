using System.Globalization;
using System.Text.Json;

namespace Brazenwings.Game.Tests.Window;

/// <summary>
/// The front-end round trip, played from outside: a returning player goes home, through the hangar by keys,
/// into a dogfight and back through the end panes, changes two settings by keys, quits, and finds them kept.
/// </summary>
public class PlayThroughFrontEndTests
{
    static readonly string[] PrefsFiles = ["prefs.db", "prefs.db-wal", "prefs.db-shm"];

    /// <summary>
    /// A player who has been here before: settings fresh, privacy and consent answered, the first flight flown,
    /// and the information boxes named in <paramref name="seen"/> already read.
    /// </summary>
    internal static Action<string> ReturningPlayer(string? copyFrom = null, params string[] seen) => folder =>
    {
        if (copyFrom is not null)
        {
            foreach (var f in PrefsFiles)
                if (File.Exists(Path.Combine(copyFrom, f))) File.Copy(Path.Combine(copyFrom, f), Path.Combine(folder, f), overwrite: true);
        }
        PlayerPrefs.Reset(folder);
        try
        {
            PlayerPrefs.SetString("LastDownloadConfig", DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture));
            PlayerPrefs.SetInt("IntroPlayed", 2);
            PlayerPrefs.SetInt("AdsConsent", 1);
            // A returning player on low detail, whatever a first run would choose for this machine.
            if (copyFrom is null) PlayerPrefs.SetString("DetailLevel", "Details Low");
            foreach (var key in seen) PlayerPrefs.SetInt(key, 1);
            PlayerPrefs.Save();
        }
        finally { PlayerPrefs.Reset(null); }
    };

    /// <summary>Waits for a trace line, closing the interstitial card whenever one is up (it closes after 2 s).</summary>
    internal static JsonElement PastInterstitial(PlayThrough game, string kind, Func<JsonElement, bool> match, string what)
    {
        for (int i = 0; i < 60; i++)
        {
            if (game.TryWaitFor(kind, match, TimeSpan.FromSeconds(1)) is { } line) return line;
            if (!game.HasButton("Close")) continue;
            // The card's own rule: it can be closed 2 s after it showed. One click, then the screen it leads to.
            Thread.Sleep(2200);
            if (!game.HasButton("Close")) continue;
            game.Click("Close");
            return game.WaitFor(kind, match, what);
        }
        return game.WaitFor(kind, match, what);
    }

    /// <summary>Home, past the interstitial when one is due.</summary>
    internal static void ReachHome(PlayThrough game)
    {
        game.WaitFor("scene", l => l.Str("scene") == "intro", "the intro");
        PastInterstitial(game, "view", l => l.Str("view") == "UIHome", "the home view");
    }

    static void Key(PlayThrough game, string key, string focus)
    {
        game.Tap(key);
        game.WaitFor("focus", l => l.Str("button") == focus, $"{key} moves the focus to {focus}");
    }

    [WindowFact]
    public void Front_end_round_trip()
    {
        string saved = Path.Combine(Path.GetTempPath(), "brazenwings-frontend-prefs-" + Environment.ProcessId);
        Directory.CreateDirectory(saved);
        try
        {
            using (var game = PlayThrough.Launch("frontend", "", ReturningPlayer()))
            {
                ReachHome(game);
                // The menu's first frames are drawn once the aircraft's name and figures are typed in full.
                game.WaitFor("typed", l => l.Str("view") == "UIHome" && l.Str("label") == "AircraftPerformance", "home types the aircraft's figures");
                game.Checkpoint("home");

                // The hangar by keys: four pages on, the ground card, back.
                // Up climbs the modes column to the hangar past the modes shown between it and the dogfight.
                for (int i = 0; i < 4; i++)
                {
                    game.Tap("Up");
                    if (game.TryWaitFor("focus", l => l.Str("button") == "BtnHangar", TimeSpan.FromSeconds(2)) is not null) break;
                }
                game.Tap("Return");
                game.WaitFor("view", l => l.Str("view") == "UIAirplane", "the hangar opens");
                foreach (var id in new[] { "A6", "F14", "F4E", "HAR" })
                {
                    game.Tap("Right");
                    game.WaitFor("aircraft", l => l.Str("view") == "UIAirplane" && l.Str("aircraft") == id, "the carousel pages to " + id);
                }
                game.WaitFor("typed", l => l.Str("view") == "UIAirplane" && l.Str("label") == "AircraftName" && l.Str("text") == "AV-8 HARRIER II",
                    "the hangar names the Harrier in full");
                game.WaitFor("typed", l => l.Str("view") == "UIAirplane" && l.Str("label") == "AircraftDetails", "the hangar types the Harrier's figures");
                game.Checkpoint("hangar-har");
                Key(game, "Up", "PanelWeaponSet2");
                game.Tap("Return");
                game.WaitFor("weaponset", l => l.Str("aircraft") == "HAR" && l.Num("index") == 1, "the ground card is chosen");

                game.Tap("Escape");
                game.WaitFor("view", l => l.Str("view") == "UIHome", "back home");

                // The dogfight: its information box on the first visit, the first arena, the hangar's start.
                game.Tap("Return");
                game.WaitFor("view", l => l.Str("view") == "UIMessageBox", "the dogfight's information box");
                game.Tap("Return");
                game.WaitFor("view", l => l.Str("view") == "UIDogFight", "the dogfight view");
                game.Checkpoint("dogfight", settled: true);
                game.Tap("Return");
                game.WaitFor("view", l => l.Str("view") == "UIAirplane", "the hangar with a start button");
                game.Tap("Return");
                game.WaitFor("view", l => l.Str("view") == "UILoading", "the loading view");
                game.WaitFor("scene", l => l.Str("scene") == "level1", "the flight scene");
                var level = game.WaitFor("level", l => l.Str("levelName") == "DogFight", "the dogfight level is flown");
                Assert.Equal("DOGFIGHT", level.Str("levelKind"));
                // The flight may open with an interstitial over its start pane.
                PastInterstitial(game, "buttons", l => l.GetProperty("buttons").EnumerateArray()
                    .Any(b => (b[0].GetString() ?? "").EndsWith("Start/BtnStart", StringComparison.Ordinal)), "the start pane's button");
                game.Click("Start/BtnStart");
                PastInterstitial(game, "flight", l => l.Str("state") == "PLAYING" && l.Str("aircraft") == "HAR", "flying the chosen aircraft");
                game.Click("Pause");
                game.WaitFor("view", l => l.Str("view") == "Paused", "paused");
                game.Click("BtnExit");
                game.WaitFor("view", l => l.Str("view") == "Gameover", "the end pane");
                game.WaitForButton("Gameover/BtnMenu");
                game.Checkpoint("score", settled: true);
                game.Click("Gameover/BtnMenu");
                game.WaitFor("scene", l => l.Str("scene") == "menu", "the menu again");
                game.WaitFor("view", l => l.Str("view") == "UIHome", "home after the flight");

                // Settings by keys: quality one step up, the music quieter.
                // Down walks the modes row past the modes shown between the dogfight and the career.
                for (int i = 0; i < 4; i++)
                {
                    game.Tap("Down");
                    if (game.TryWaitFor("focus", l => l.Str("button") == "BtnCareer", TimeSpan.FromSeconds(2)) is not null) break;
                }
                Key(game, "Down", "BtnSettings");
                game.Tap("Return");
                game.WaitFor("settings", l => l.Str("panel") == "Profile", "the settings open on Profile");
                Key(game, "Left", "TabSystem");
                game.Tap("Return");
                Key(game, "Down", "Bar");
                game.Tap("Right");
                game.WaitFor("setting", l => l.Str("name") == "quality" && l.Str("value") == "Details Medium", "quality one step up");
                Key(game, "Up", "TabSystem");
                Key(game, "Right", "TabProfile");
                Key(game, "Right", "TabControls");
                Key(game, "Right", "TabAudio");
                game.Tap("Return");
                for (int i = 0; i < 4; i++) Key(game, "Down", "Bar");
                game.Tap("Left");
                var quieter = game.WaitFor("setting", l => l.Str("name") == "musicVolume", "the music volume goes down");
                Assert.True(quieter.Num("value") < 0.3);
                game.Checkpoint("settings", settled: true);
                game.Tap("Escape");
                game.WaitFor("view", l => l.Str("view") == "UIHome", "leaving the settings");

                // The back key on home asks to leave; Return confirms and the game quits.
                game.Tap("Escape");
                game.WaitFor("view", l => l.Str("view") == "UIMessageBox", "the exit box");
                game.Tap("Return");
                Assert.Equal(0, game.WaitForExit("the exit box quits"));
                foreach (var f in PrefsFiles)
                    if (File.Exists(Path.Combine(game.Home, f))) File.Copy(Path.Combine(game.Home, f), Path.Combine(saved, f), overwrite: true);
            }

            // The next start: both settings kept.
            using (var game = PlayThrough.Launch("frontend-again", "", ReturningPlayer(saved)))
            {
                ReachHome(game);
                // Down walks the modes row past the modes shown between the dogfight and the career.
                for (int i = 0; i < 4; i++)
                {
                    game.Tap("Down");
                    if (game.TryWaitFor("focus", l => l.Str("button") == "BtnCareer", TimeSpan.FromSeconds(2)) is not null) break;
                }
                Key(game, "Down", "BtnSettings");
                game.Tap("Return");
                var settings = game.WaitFor("settings", _ => true, "the settings open");
                Assert.Equal("Details Medium", settings.Str("quality"));
                Assert.True(settings.Num("musicVolume") < 0.3);
                game.Checkpoint("settings-kept", settled: true);
            }
        }
        finally
        {
            try { Directory.Delete(saved, true); } catch (IOException) { }
        }
    }
}
