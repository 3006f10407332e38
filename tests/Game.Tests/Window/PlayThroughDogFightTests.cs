/*
 * Drives the real game process with mouse clicks and follows it through the trace it writes. Each
 * wait resumes after the line the previous one matched, so the steps must keep the order in which
 * the game reaches its screens.
 */
using System.Globalization;
using System.Text.Json;

namespace Brazenwings.Game.Tests.Window;

/// <summary>A returning player clicks from home into the second arena and meets its first wave.</summary>
public class PlayThroughDogFightTests
{
    [WindowFact]
    public void Dogfight()
    {
        // Marking this key as seen skips the information box that a first dogfight visit opens
        // before the UIDogFight view.
        using var game = PlayThrough.Launch("dogfight", "", PlayThroughFrontEndTests.ReturningPlayer(null, "InfoDogFightViewed"));
        game.WaitFor("scene", l => l.Str("scene") == "intro", "the intro");
        PlayThroughFrontEndTests.PastInterstitial(game, "view", l => l.Str("view") == "UIHome", "the home view");
        game.Click("BtnDogFight");
        game.WaitFor("view", l => l.Str("view") == "UIDogFight", "the dogfight view");
        // Buttons match by path end, so the Arena2 prefix is what picks the arena.
        game.Click("Arena2/BtnFly");
        game.WaitFor("view", l => l.Str("view") == "UIAirplane", "the hangar with a start button");
        game.Click("BtnStart");
        game.WaitFor("scene", l => l.Str("scene") == "level1", "the flight scene");
        var level = game.WaitFor("level", l => l.Str("levelName") == "DogFight", "the dogfight level is flown");
        Assert.Equal("DOGFIGHT", level.Str("levelKind"));
        PlayThroughFrontEndTests.PastInterstitial(game, "buttons", l => l.GetProperty("buttons").EnumerateArray()
            .Any(b => (b[0].GetString() ?? "").EndsWith("Start/BtnStart", StringComparison.Ordinal)), "the start pane's button");
        game.Click("Start/BtnStart");
        // One trace line must meet all four conditions; a missing wave reads as NaN and missing
        // enemies as "", so neither matches.
        var flying = PlayThroughFrontEndTests.PastInterstitial(game, "flight", l => l.Str("state") == "PLAYING" && l.Str("view") == "InGame" && l.Num("wave") == 1 && l.Str("enemies") != "",
            "wave 1 is up");
        // Arena 2 is the fighter-ace survival arena: F18s and F16s.
        Assert.Matches("^(F18|F16)01$", flying.Str("enemies"));
        Assert.True(flying.Bool("combat"));
        game.Checkpoint("wave1");
    }
}
