namespace Brazenwings.Game.Tests.Window;

/// <summary>The cockpit played from outside: every control from the keyboard and the mouse, read back from the trace.</summary>
public class PlayThroughCockpitTests
{
    [WindowFact]
    public void Controls_and_instruments_answer_the_keyboard_and_the_mouse()
    {
        // The full control panel (flaps slider and brake lever) is the player's stored choice.
        using var game = PlayThrough.Launch("controls", "--scene freeflight", PlayThrough.WithPreferences(("ControlModeFull", "1")));
        // On the desktop the free flight starts at once: there is no start pane to press START on.
        var first = game.WaitFor("flight", l => l.Str("state") == "PLAYING" && l.Num("speed") > 50 && l.Num("frame") > 30, "the flight starts");
        double throttle = first.Num("throttle");
        Assert.Equal("flight", first.Str("page"));
        game.Checkpoint("chase");
        var marked = game.WaitFor("flight", l => l.Str("marks") != "", "the current waypoint's mark is on screen");
        Assert.Contains(marked.Str("waypoint"), marked.Str("marks").Split(','));
        game.Checkpoint("marks");

        game.HoldKey("s", () => game.WaitFor("flight", l => l.Num("throttle") > throttle + 0.1, "S opens the throttle"));
        game.Tap("v");
        game.WaitFor("flight", l => l.Num("flaps") > 5, "V lowers the flaps");
        game.Tap("f");
        game.WaitFor("flight", l => l.Num("flaps") < 1, "F raises them again");
        game.Tap("g");
        game.WaitFor("flight", l => l.Str("gear") is "TODOWN" or "DOWN", "G lowers the gear");
        game.HoldKey("b", () => game.WaitFor("flight", l => l.Num("airBrake") > 0.2, "B deploys the air brake"));
        game.WaitFor("flight", l => l.Num("airBrake") < 0.01, "the brake lever springs back");

        game.Tap("c");
        game.WaitFor("flight", l => l.Num("cameraView") == 1, "C: the cockpit");
        game.Checkpoint("cockpit");
        game.Tap("c");
        game.WaitFor("flight", l => l.Num("cameraView") == 2, "C again: the fixed cockpit");

        game.Tap("p");
        game.WaitFor("flight", l => l.Bool("paused") && l.Str("view") == "Paused", "P pauses");
        game.Tap("p");
        game.WaitFor("flight", l => !l.Bool("paused") && l.Str("view") == "InGame", "P again resumes");

        game.Tap("Tab");
        game.WaitFor("flight", l => l.Bool("combat") && l.Str("page") == "weapons", "Tab: combat mode and the weapons page");
        game.HoldKey("space", () => game.WaitFor("flight", l => l.Bool("firing"), "Space fires in combat mode"));
        game.WaitFor("flight", l => !l.Bool("firing"), "releasing Space ends the fire");

        game.Tap("m");
        var mapLine = game.WaitFor("flight", l => l.Bool("map") && l.Str("view") == "Map" && l.Num("mapZoom") > 0, "M opens the map");
        game.Checkpoint("map", settled: true);
        // The arrows pan the open map instead of flying: the centre moves east while Right is held.
        double east = mapLine.GetProperty("mapCentre")[1].GetDouble();
        game.HoldKey("Right", () => game.WaitFor("flight",
            l => l.Bool("map") && l.TryGetProperty("mapCentre", out var c) && c.ValueKind == System.Text.Json.JsonValueKind.Array && c[1].GetDouble() > east + 0.05,
            "Right pans the map east"));
        game.Click("Map/BtnBack");
        game.WaitFor("flight", l => !l.Bool("map") && l.Str("view") == "InGame", "the map's back button returns to the flight");

        game.Tap("Tab");
        var flightPage = game.WaitFor("flight", l => !l.Bool("combat") && l.Str("page") == "flight", "Tab again: the flight page");
        // The throttle slider's track at 1280 x 720: 50 to 84 UI units from the left, 40 to 270 up from the bottom (768 units high).
        // The page slides in over about a second and a half.
        double shown = flightPage.Num("t");
        double before = game.WaitFor("flight", l => l.Num("t") > shown + 2.5, "the flight page has slid in").Num("throttle");
        game.Drag((63, 720 - 250), (63, 720 - 50));
        game.WaitFor("flight", l => l.Num("throttle") < before - 0.2, "dragging the throttle down closes it");
        // A click the loaded window drops (it lands between frames) is clicked again; one that lands raises the gear.
        for (int i = 0; i < 3; i++)
        {
            game.Click("BtnGear");
            if (game.TryWaitFor("flight", l => l.Str("gear") is "TOUP" or "UP", TimeSpan.FromSeconds(4)) is not null) break;
        }
        game.WaitFor("flight", l => l.Str("gear") is "TOUP" or "UP", "the gear button raises the gear");
        game.Checkpoint("panel");
    }
}
