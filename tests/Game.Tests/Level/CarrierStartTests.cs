using Brazenwings.Content;
using Brazenwings.Content.Models;

namespace Brazenwings.Game.Tests.Level;

/// <summary>The desktop start scenes from the carrier, flown in the real flight scene.</summary>
[Collection("Engine")]
public class CarrierStartTests : FlightHarness
{
    [Fact]
    public void Tutorial_04s_carrier_stands_at_its_own_coordinates_and_its_marker_with_it()
    {
        Master.Aircraft = "F18";
        Master.SelectedLevelName = "Mission04";
        LoadFlight();
        Fly(0.2f, 0.02f);
        var nav = TNavigator.ActiveNavigator!;
        var record = nav.FindElement("CAR")!;
        // Two tiles from the centre one, a degree and a half south of the window's middle latitude.
        var placed = nav.InstantiatedElements.Single(o => o && o.name == "CAR").transform.position;
        var there = nav.WorldPositionFromCoords(record.Latitude, record.Longitude);
        Assert.InRange(Vector2.Distance(new Vector2(placed.x, placed.z), new Vector2(there.x, there.z)), 0f, 2f);
        // The waypoint marker the radar follows until the carrier is placed stands there too.
        var marker = nav.Waypoints!.Find("CAR")!.position;
        Assert.InRange(Vector2.Distance(new Vector2(placed.x, placed.z), new Vector2(marker.x, marker.z)), 0f, 2f);
        var coords = nav.CoordsFromWorldPosition(placed);
        Assert.Equal(record.Latitude, coords.x, 0.0001f);
        Assert.Equal(record.Longitude, coords.y, 0.0001f);
    }

    [Fact]
    public void The_carrier_start_waits_on_the_catapult_with_the_launch_button_and_the_launch_flies_off_the_bow()
    {
        Start(FreeFlightScene.CarrierName, "F18");
        Assert.Equal(eGameState.PLAYING, Master.GameState);
        Assert.Equal(eAereoState.LANCIOPRONTO, Plane.Stato);
        Assert.Equal(eGearState.DOWN, Plane.LandingGearState);
        Assert.Equal(eGearState.DOWN, InputManager.ActiveInputManager!.StatoLandingGear.Value);
        Assert.True(Gui.guiButtonLaunchButton!.activeSelf);
        var ship = Level.ActiveCarrier!.transform.Find(CarrierModel.ShipName)!;
        Assert.Same(ship, Plane.transform.parent);

        // Full power and take-off flaps are set for the shot; hands off, the aircraft climbs away.
        Assert.Equal(1f, Plane.Potenza);
        Assert.Equal(20f, Plane.Flaps);
        InputManager.ActiveInputManager!.SetLancio();
        Assert.Equal(eAereoState.LANCIO, Plane.Stato);
        Assert.False(Gui.guiButtonLaunchButton.activeSelf);
        // The catapult's steam pours out under the aircraft for the stroke and stops when it leaves the deck.
        var steam = Plane.goSmokeLaunch!.GetComponent<ParticleSystem>()!;
        Fly(0.5f, 0.02f);
        Assert.True(steam.isPlaying && steam.particleCount > 5, "steam " + steam.particleCount);
        RunUntil(() => Plane.Stato != eAereoState.LANCIO, 5f, 0.02f);
        Assert.Equal(eAereoState.INVOLO, Plane.Stato);
        Assert.False(steam.isEmitting);
        Assert.True(Plane.Velocita > 1.2f * Plane.StallSpeed);
        var lowest = float.MaxValue;
        for (var t = 0f; t < 10f; t += 0.02f)
        {
            EngineLoop.Step(0.02f);
            lowest = Mathf.Min(lowest, Plane.transform.position.y);
            Assert.Equal(eAereoState.INVOLO, Plane.Stato);
        }
        Assert.Equal(eAereoState.INVOLO, Plane.Stato);
        Assert.True(lowest > 10f, "sank to " + lowest);
    }

    [Fact]
    public void A_carrier_start_without_a_carrier_is_logged_and_flies_an_air_start()
    {
        Start(FreeFlightScene.CarrierName, "F16");
        Assert.Contains(Logged, l => l.type == LogType.Error && l.message.Contains("has no carrier"));
        Assert.Single(Logged, l => l.type == LogType.Error);
        Assert.Equal(eAereoState.INVOLO, Plane.Stato);
        Assert.InRange(Plane.transform.position.y, 2900f, 3100f);
        Assert.Equal(eGearState.UP, Plane.LandingGearState);
    }

    // 50 and 10 frames a second, uneven frames of 20 to 300 ms and 30-50 ms frames with 400 ms hitches as a
    // loaded window draws them, and the ship's pitching drawn from other seeds: the touch-down and the wire
    // must hang on neither (a late touch-down once let the hook run past every wire, the trap's nose-down
    // pitch once counted as a crash on the deck, and a deck pitching up let the hook cross every wire just
    // before the wheels touched).
    [Theory]
    [InlineData(0.02f, 0, 0)]
    [InlineData(0.1f, 0, 0)]
    [InlineData(0.3f, 1, 0)]
    [InlineData(0.12f, 3, 0)]
    [InlineData(-0.4f, 6, 0)]
    [InlineData(0.02f, 0, 1)]
    [InlineData(0.02f, 0, 2)]
    [InlineData(0.02f, 0, 4)]
    [InlineData(-0.4f, 7, 5)]
    public void The_approach_flies_itself_onto_the_deck_catches_a_wire_and_is_back_on_the_catapult_refilled(float frame, int unevenSeed, int pitchSeed)
    {
        if (pitchSeed != 0) Random.InitState(pitchSeed);
        Start(FreeFlightScene.CarrierApproachName, "F18");
        Assert.Equal(eAereoState.INVOLO, Plane.Stato);
        Assert.Equal(eGearState.DOWN, Plane.LandingGearState);
        Assert.True(Plane.HookEnabled);
        // The lens sees the aircraft on its glide path.
        Fly(0.6f, 0.02f);
        Assert.Equal(1, Level.IflolsState);
        var states = new List<eAereoState>();
        var uneven = new System.Random(unevenSeed);
        for (float t = 0f; t < 60f;)
        {
            var step = unevenSeed == 0 ? frame
                : frame < 0f ? (uneven.NextDouble() < 0.1 ? -frame : 0.03f + 0.02f * (float)uneven.NextDouble())
                : 0.02f + (float)uneven.NextDouble() * (frame - 0.02f);
            EngineLoop.Step(step);
            t += step;
            if (states.Count == 0 || states[^1] != Plane.Stato) states.Add(Plane.Stato);
            if (Plane.Stato == eAereoState.APPONTATO) Plane.FuelLeft = 1f;
            if (Plane.Stato is eAereoState.LANCIOPRONTO or eAereoState.ESPLOSO or eAereoState.COLLISIONETERRA) break;
        }
        Assert.True(states.Contains(eAereoState.INPONTE), string.Join(" ", states) + " at " + Plane.transform.position + " hit " + Plane.CollisionName);
        Assert.True(Plane.CaughtWire is >= 1 and <= 4, string.Join(" ", states) + " wire " + Plane.CaughtWire + " hit " + Plane.CollisionName);
        Assert.Equal(eAereoState.LANCIOPRONTO, Plane.Stato);
        // Refilled: the engines on the catapult may have burnt the rest of the frame since.
        Assert.InRange(Plane.FuelLeft, Plane.InitialFuel - 1f, Plane.InitialFuel);
        Assert.True(Gui.guiButtonLaunchButton!.activeSelf);
    }

    [Fact]
    public void Return_fires_the_catapult_and_does_nothing_once_flying()
    {
        var input = InputSimulator.Install();
        try
        {
            Start(FreeFlightScene.CarrierName, "F18");
            Assert.Equal(eAereoState.LANCIOPRONTO, Plane.Stato);
            input.Press(KeyCode.Return);
            Fly(0.04f, 0.02f);
            input.Release(KeyCode.Return);
            Assert.Equal(eAereoState.LANCIO, Plane.Stato);
            RunUntil(() => Plane.Stato != eAereoState.LANCIO, 5f, 0.02f);
            Assert.Equal(eAereoState.INVOLO, Plane.Stato);
            input.Press(KeyCode.Return);
            Fly(0.04f, 0.02f);
            input.Release(KeyCode.Return);
            Assert.Equal(eAereoState.INVOLO, Plane.Stato);
        }
        finally
        {
            Input.backend = null;
        }
    }

    [Fact]
    public void W_sweeps_the_f14_wings_back_and_again_spreads_them()
    {
        var input = InputSimulator.Install();
        try
        {
            Start(FreeFlightScene.CarrierName, "F14");
            input.Press(KeyCode.W);
            Fly(0.04f, 0.02f);
            input.Release(KeyCode.W);
            Assert.Equal(eGearState.TODOWN, Plane.WingsState);
            Fly(4.5f, 0.02f);
            Assert.Equal(eGearState.DOWN, Plane.WingsState);
            Assert.Equal(-40f, Plane.WingsAngle);
            input.Press(KeyCode.W);
            Fly(0.04f, 0.02f);
            input.Release(KeyCode.W);
            Assert.Equal(eGearState.TOUP, Plane.WingsState);
        }
        finally
        {
            Input.backend = null;
        }
    }

    [Fact]
    public void The_f35_waits_on_its_catapult_in_vertical_mode_hovers_after_the_launch_and_h_ends_the_hover()
    {
        var input = InputSimulator.Install();
        try
        {
            Start(FreeFlightScene.CarrierName, "F35");
            Assert.Equal(eAereoState.LANCIOPRONTO, Plane.Stato);
            Assert.True(Plane.Vertical);
            InputManager.ActiveInputManager!.SetLancio();
            RunUntil(() => Plane.Stato != eAereoState.LANCIO, 5f, 0.02f);
            Assert.Equal(eAereoState.INVOLO, Plane.Stato);
            Fly(3f, 0.02f);
            Assert.Equal(eAereoState.INVOLO, Plane.Stato);
            Assert.True(Plane.Vertical);
            Assert.True(Plane.transform.position.y > 15f, "hovering at " + Plane.transform.position.y);
            input.Press(KeyCode.H);
            Fly(0.06f, 0.02f);
            input.Release(KeyCode.H);
            Assert.False(Plane.Vertical);
        }
        finally
        {
            Input.backend = null;
        }
    }
}
