using System.Globalization;
using System.Text.Json;

namespace Brazenwings.Game.Tests.Window;

/// <summary>A returning player clicks from home into the second arena and meets its first wave.</summary>
public class PlayThroughDogFightTests
{
    static void ReturningPlayer(string folder)
    {
        PlayerPrefs.Reset(folder);
        try
        {
            PlayerPrefs.SetString("LastDownloadConfig", DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture));
            PlayerPrefs.SetInt("IntroPlayed", 2);
            PlayerPrefs.SetInt("AdsConsent", 1);
            PlayerPrefs.SetInt("InfoDogFightViewed", 1);
            PlayerPrefs.SetString("DetailLevel", "Details Low");
            PlayerPrefs.Save();
        }
        finally { PlayerPrefs.Reset(null); }
    }

    /// <summary>Waits for a trace line, closing the interstitial card whenever one is up (it closes after 2 s).</summary>
    static JsonElement PastInterstitial(PlayThrough game, string kind, Func<JsonElement, bool> match, string what)
    {
        for (int i = 0; i < 60; i++)
        {
            if (game.TryWaitFor(kind, match, TimeSpan.FromSeconds(1)) is { } line) return line;
            if (!game.HasButton("Close")) continue;
            Thread.Sleep(2200);
            if (!game.HasButton("Close")) continue;
            game.Click("Close");
            return game.WaitFor(kind, match, what);
        }
        return game.WaitFor(kind, match, what);
    }

    [WindowFact]
    public void Dogfight()
    {
        using var game = PlayThrough.Launch("dogfight", "", ReturningPlayer);
        game.WaitFor("scene", l => l.Str("scene") == "intro", "the intro");
        PastInterstitial(game, "view", l => l.Str("view") == "UIHome", "the home view");
        game.Click("BtnDogFight");
        game.WaitFor("view", l => l.Str("view") == "UIDogFight", "the dogfight view");
        game.Click("Arena2/BtnFly");
        game.WaitFor("view", l => l.Str("view") == "UIAirplane", "the hangar with a start button");
        game.Click("BtnStart");
        game.WaitFor("scene", l => l.Str("scene") == "level1", "the flight scene");
        var level = game.WaitFor("level", l => l.Str("levelName") == "DogFight", "the dogfight level is flown");
        Assert.Equal("DOGFIGHT", level.Str("levelKind"));
        PastInterstitial(game, "buttons", l => l.GetProperty("buttons").EnumerateArray()
            .Any(b => (b[0].GetString() ?? "").EndsWith("Start/BtnStart", StringComparison.Ordinal)), "the start pane's button");
        game.Click("Start/BtnStart");
        var flying = PastInterstitial(game, "flight", l => l.Str("state") == "PLAYING" && l.Str("view") == "InGame" && l.Num("wave") == 1 && l.Str("enemies") != "",
            "wave 1 is up");
        // Arena 2 is the fighter-ace survival arena: F18s and F16s.
        Assert.Matches("^(F18|F16)01$", flying.Str("enemies"));
        Assert.True(flying.Bool("combat"));
        game.Checkpoint("wave1");
    }
}
