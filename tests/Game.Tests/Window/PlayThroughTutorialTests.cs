/*
 * Drives the first carrier tutorial through its steps 0 to 4, sending each key only once the trace
 * shows the state that calls for it. From the start pane on, the waits go through the local
 * function Flight, which also notes each change of step and message in two lists. The closing
 * assertions compare those lists with the expected course, so a flight wait that bypassed Flight
 * could leave gaps in them.
 */
using System.Globalization;
using System.Text.Json;

namespace Brazenwings.Game.Tests.Window;

/// <summary>Tutorial 01 played from outside: from home through the missions view onto the catapult, and away by keys.</summary>
public class PlayThroughTutorialTests
{
    [WindowFact]
    public void Tutorial01_takeoff()
    {
        using var game = PlayThrough.Launch("tutorial01-takeoff", "", PlayThroughFrontEndTests.ReturningPlayer(null, "InfoMissionsViewed"));
        game.WaitFor("scene", l => l.Str("scene") == "intro", "the intro");
        PlayThroughFrontEndTests.PastInterstitial(game, "view", l => l.Str("view") == "UIHome", "the home view");
        game.WaitForButton("BtnMissions");
        game.Click("BtnMissions");
        game.WaitFor("view", l => l.Str("view") == "UIMissions", "the missions view");
        game.WaitForButton("Mission01/BtnPlay");
        game.Checkpoint("missions", settled: true);
        game.Click("Mission01/BtnPlay");
        game.WaitFor("scene", l => l.Str("scene") == "level1", "the flight scene");
        var level = game.WaitFor("level", l => l.Str("levelName") == "Mission01", "tutorial 01 is flown");
        Assert.Equal("TRAINING", level.Str("levelKind"));
        // Button names come as paths, so the end of the name is compared; a null name counts as
        // empty and does not match.
        PlayThroughFrontEndTests.PastInterstitial(game, "buttons", l => l.GetProperty("buttons").EnumerateArray()
            .Any(b => (b[0].GetString() ?? "").EndsWith("Start/BtnStart", StringComparison.Ordinal)), "the start pane's button");
        game.Checkpoint("start-pane", settled: true);
        game.Click("Start/BtnStart");

        var steps = new List<int>();
        var banners = new List<string>();
        // The recording happens inside the match, so lines that don't satisfy the wait are noted
        // too. Only a change from the last entry is added: steps 0, 0, 1, 1, 2 become 0, 1, 2, and
        // a message that blanks out and returns unchanged counts once. Steps are noted only while
        // PLAYING, messages in any state.
        JsonElement Flight(Func<JsonElement, bool> match, string what) => game.WaitFor("flight", l =>
        {
            int step = (int)l.Num("step");
            if (l.Str("state") == "PLAYING" && (steps.Count == 0 || steps[^1] != step)) steps.Add(step);
            var banner = l.Str("banner");
            if (banner.Length > 0 && (banners.Count == 0 || banners[^1] != banner)) banners.Add(banner);
            return match(l);
        }, what);

        var onCatapult = Flight(l => l.Str("state") == "PLAYING" && l.Str("flightState") == "LANCIOPRONTO" && l.Str("banner").Length > 0, "on the catapult with the first message");
        Assert.Equal("TakeOffCarrierSetup", onCatapult.Str("stepKind"));
        Flight(l => l.Num("step") == 1 && l.Num("pointerIcon") == 1, "the throttle step points at the throttle");
        game.Checkpoint("throttle-step", settled: true);
        // The key stays down until the trace reports step 2, so the tutorial itself decides when
        // the throttle is far enough open.
        game.HoldKey("s", () => Flight(l => l.Num("step") == 2, "S pushes the throttle to full power"));
        Flight(l => l.Str("banner").StartsWith("Fire the catapult", StringComparison.Ordinal), "the catapult message");
        game.Checkpoint("catapult-step");
        game.Tap("Return");
        // Either state will do, as the first line read after the key may already come from beyond
        // the catapult run.
        Flight(l => l.Str("flightState") is "LANCIO" or "INVOLO", "Return fires the catapult");
        Flight(l => l.Str("banner").StartsWith("Good launch", StringComparison.Ordinal), "the launch message");
        game.Checkpoint("launched");
        // A short pull off the bow, then level flight away from the ship.
        game.HoldKey("Down", () => Flight(l => l.Num("altitude") > 40, "the pull climbs away from the deck"));
        var away = Flight(l => l.Num("step") == 3, "flying clear of the carrier");
        Assert.True(away.Num("carrierDistance") > 500, "the aircraft is " + away.Num("carrierDistance") + " m from the carrier");
        Flight(l => l.Num("pointerIcon") == 1, "the gear step points at the gear");
        game.Tap("g");
        // Both conditions must hold on one line: the step has moved on and the gear is fully up,
        // not still in TOUP.
        var gearUp = Flight(l => l.Num("step") == 4 && l.Str("gear") == "UP", "G raises the gear");
        Assert.Equal("INVOLO", gearUp.Str("flightState"));
        Assert.True(gearUp.Num("carrierDistance") > 500);
        // Waits for text as well as the step, so that the radar message is in the list before it
        // is counted below.
        var reading = Flight(l => l.Num("step") == 4 && l.Str("banner").Length > 0, "the radar message");
        Assert.Equal("FollowRadar", reading.Str("stepKind"));
        game.Checkpoint("radar-step");

        // An exact match: a step skipped, or returned to as in 2, 3, 2, fails here.
        Assert.Equal([0, 1, 2, 3, 4], steps);
        // Six messages over five steps, as the launch message brings no step of its own. Checking
        // the count first makes a missing message fail here and not as an index out of range.
        Assert.Equal(6, banners.Count);
        Assert.StartsWith("You are on the catapult", banners[0], StringComparison.Ordinal);
        Assert.StartsWith("Push the throttle", banners[1], StringComparison.Ordinal);
        Assert.StartsWith("Fire the catapult", banners[2], StringComparison.Ordinal);
        Assert.StartsWith("Good launch", banners[3], StringComparison.Ordinal);
        Assert.StartsWith("Raise the landing gear", banners[4], StringComparison.Ordinal);
        Assert.StartsWith("Follow the radar marker", banners[5], StringComparison.Ordinal);
    }
}
