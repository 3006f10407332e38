namespace Brazenwings.Game.Tests.Window;

/// <summary>Play-throughs of the surface starts: the carrier's launch and trap cycle, and a runway take-off.</summary>
public class PlayThroughSurfaceTests
{
    static bool Playing(System.Text.Json.JsonElement l, string state) => l.Str("state") == "PLAYING" && l.Str("flightState") == state;

    [WindowFact]
    public void Carrier_cycle_launch_climb_out_then_an_approach_caught_by_a_wire_and_back_on_the_catapult()
    {
        using (var game = PlayThrough.Launch("carrier-cycle", "--scene carrier --aircraft F18"))
        {
            game.WaitFor("flight", l => Playing(l, "LANCIOPRONTO") && l.Num("throttle") > 0.9 && l.Str("gear") == "DOWN", "the F18 waits on the catapult at full power on its wheels");
            // The picture once the camera has swung in behind the aircraft.
            var settled = game.WaitFor("flight", l => Playing(l, "LANCIOPRONTO") && l.Num("t") > 5, "settled on the catapult");
            // On the deck, 22 m up, the spray volume under the belly stays out of the sea.
            Assert.Equal(System.Text.Json.JsonValueKind.False, settled.GetProperty("spray").ValueKind);
            game.Checkpoint("on-catapult");
            game.HoldKey("s", () =>
            {
                game.Tap("Return");
                game.WaitFor("flight", l => l.Str("flightState") == "LANCIO", "Return fires the catapult");
                game.WaitFor("flight", l => Playing(l, "INVOLO") && l.Num("speed") > 1.2 * 74, "off the bow above 1.2 x the stall speed");
                return game.HoldKey("Down", () => game.WaitFor("flight", l => Playing(l, "INVOLO") && l.Num("altitude") > 60, "the pull climbs it away from the sea"));
            });
            game.Checkpoint("climb-out");
            game.Tap("g");
            game.WaitFor("flight", l => Playing(l, "INVOLO") && l.Str("gear") is "TOUP" or "UP", "G raises the gear after the shot");
        }
        // Hands off, as the approach start flies itself; the landing path stays off so that nothing but the
        // start's own trim flies it onto the wires.
        using (var game = PlayThrough.Launch("carrier-approach", "--scene carrier-approach --aircraft F18", PlayThrough.WithPreferences(("LandingPathEnabled", "0"))))
        {
            game.WaitFor("flight", l => Playing(l, "INVOLO") && l.Str("gear") == "DOWN" && l.Bool("hook"), "on the glide path, gear and hook down");
            game.WaitFor("flight", l => Playing(l, "INVOLO") && l.Num("iflols") == 1 && l.Str("iflolsLamp") == "iflols1", "the landing-aid lamp shows the glide path");
            var onPath = GlideLamp(game.Checkpoint("glide-lamp"));
            Assert.True(onPath.centre.g > 0.75f && onPath.centre.r < 0.6f, $"the lamp's ball is not green and level with its bars: {onPath.centre}");
            Assert.True(onPath.above.g < 0.4f && onPath.below.r < 0.4f, $"the lamp shows a ball off the path: {onPath.above} {onPath.below}");
            game.WaitFor("flight", l => l.Str("flightState") == "INPONTE", "on the deck");
            game.WaitFor("flight", l => l.Num("wire") is >= 1 and <= 4, "a wire caught");
            game.WaitFor("flight", l => l.Str("flightState") == "APPONTATO", "stopped and fixed to the deck");
            game.Checkpoint("on-deck");
            game.WaitFor("flight", l => l.Str("flightState") is "APPONTATO" or "LANCIOPRONTO" && l.Str("iflolsLamp") == "iflols-1", "the landing-aid lamp goes dark on deck");
            var onDeck = GlideLamp(game.Checkpoint("glide-lamp-off"));
            Assert.True(onDeck.centre.g < 0.4f && onDeck.centre.r < 0.4f, $"the lamp still shows a ball on deck: {onDeck.centre}");
            game.WaitFor("flight", l => Playing(l, "LANCIOPRONTO") && l.Str("gear") == "DOWN", "back on the catapult 3 s later, on its wheels");
        }
    }

    /// <summary>
    /// The landing-aid lamp's colours where the ball sits on the glide path and where it would sit high or low;
    /// the lamp is 44 units square, its centre 63 units from the left and 319 from the top of the 768-unit screen.
    /// </summary>
    static (Color centre, Color above, Color below) GlideLamp(string file)
    {
        var image = Texture2D.FromImageBytes(File.ReadAllBytes(file), file) ?? throw new InvalidOperationException("unreadable " + file);
        float unit = image.height / 768f;
        Color At(float x, float fromTop) => image.GetPixel((int)MathF.Round(x * unit), (int)MathF.Round(image.height - fromTop * unit));
        return (At(63f, 319f), At(63f, 307f), At(63f, 331f));
    }

    [WindowFact]
    public void Runway_full_throttle_rotate_and_gear_up()
    {
        using var game = PlayThrough.Launch("runway", "--scene runway --aircraft F18");
        game.WaitFor("flight", l => l.Str("state") == "PLAYING" && l.Str("flightState") is "ATERRA" or "ATTERRATOBASE" && l.Str("gear") == "DOWN",
            "the F18 stands on Honolulu's runway, gear down");
        game.WaitFor("flight", l => l.Str("state") == "PLAYING" && l.Num("t") > 5, "settled on the runway");
        game.Checkpoint("lined-up");
        game.HoldKey("s", () =>
        {
            game.WaitFor("flight", l => l.Num("speed") > 70, "the throttle rolls it down the runway");
            return game.HoldKey("Down", () => game.WaitFor("flight", l => Playing(l, "INVOLO") && l.Num("altitude") > 15, "the pull lifts it off"));
        });
        game.Tap("g");
        game.WaitFor("flight", l => l.Str("gear") is "TOUP" or "UP", "G raises the gear");
        game.Checkpoint("climb-out");
    }
}
