namespace Brazenwings.Game.Tests.Window;

/// <summary>The classic controls played from outside: the gear switch and its lamps, the strip, View and Pause.</summary>
public class PlayThroughClassicTests
{
    [WindowFact]
    public void Classic_controls_answer_the_keys_and_the_mouse()
    {
        using var game = PlayThrough.Launch("classic", "--scene freeflight");
        // On the desktop the free flight starts at once: there is no start pane to press START on.
        var first = game.WaitFor("flight", l => l.Str("state") == "PLAYING" && l.Num("speed") > 50 && l.Num("frame") > 30, "the flight starts");
        Assert.Equal("up", first.Str("gearLamp"));
        Assert.Equal(0, first.Num("strip"));

        game.Tap("g");
        game.WaitFor("flight", l => l.Str("gear") == "TODOWN" && l.Str("gearLamp") == "moving", "G: the gear moves and the amber lamp is lit");
        game.WaitFor("flight", l => l.Str("gear") == "DOWN" && l.Str("gearLamp") == "down", "the gear is down and the green lamp is lit");
        game.Checkpoint("gear-down", settled: true);

        game.Tap("Tab");
        game.WaitFor("flight", l => l.Bool("combat") && l.Num("strip") == 1, "Tab: combat mode and the strip's page 1");
        game.Checkpoint("strip-page-1");

        game.Click("View");
        game.WaitFor("flight", l => l.Num("cameraView") == 1, "the classic View button switches to the cockpit");
        game.Click("Pause");
        game.WaitFor("flight", l => l.Bool("paused") && l.Str("view") == "Paused", "the classic Pause button pauses");
        game.Checkpoint("paused", settled: true);
    }
}
