namespace Brazenwings.Game.Tests.Level;

/// <summary>Enemy radar zones of a scenario flight: who is seen, how soon the radar ends the flight, what the lamp shows.</summary>
[Collection("Engine")]
public class RadarZoneTests : ScenarioHarness
{
    static Vector3 hold;

    void Start(float stealth)
    {
        var (lat, lon) = OpenSea;
        // Two radars in range of the start (11 and 17 km north) and a target far off, so that nothing ends the flight early.
        Fly("Live", Scenario("", "", lat, lon,
            Obj("RDR", "R1", lat + 0.1f, lon, target: false), Obj("RDR", "R2", lat + 0.15f, lon, target: false),
            Obj("SHP", "S1", lat - 3f, lon)));
        Plane.StealthFactor = stealth;
        hold = Plane.transform.position;
    }

    /// <summary>Holds the aircraft at a height over the sea for a while; returns the seconds flown until the flight ended, or null.</summary>
    static float? Hold(float height, float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.02f)
        {
            Plane.SetPosition(new Vector3(hold.x, height, hold.z));
            EngineLoop.Step(0.02f);
            if (Master.GameState == eGameState.GAMEOVER) return t;
        }
        return null;
    }

    [Theory]
    // Low first (timer at 0), then up to the test height.
    [InlineData(1f, 80f, true, -1f, -1f, 2)]
    [InlineData(1f, 150f, true, 5f, 6.1f, 3)]
    [InlineData(2f, 80f, true, 2.5f, 3.6f, 3)]
    [InlineData(2f, 40f, true, -1f, -1f, 2)]
    [InlineData(0f, 150f, true, -1f, -1f, 2)]
    // Straight in high: the entry gives 10 s of grace before the 5 s.
    [InlineData(1f, 150f, false, 15f, 16.1f, 3)]
    public void Staying_above_the_radar_height_in_a_zone_ends_the_flight_after_five_seconds_over_the_stealth_factor(
        float stealth, float height, bool lowFirst, float overFrom, float overTo, int lamp)
    {
        Start(stealth);
        if (lowFirst)
        {
            Assert.Null(Hold(20f, 2f));
            Assert.True(Scenario_.isUnderRadar);
            Assert.Equal(0f, Scenario_.timeRadar);
            Assert.Equal(Localization.Get("msg_radarzone"), Gui.GUIMessage!.messageText);
        }
        float? over = Hold(height, 20f);
        if (overFrom < 0f)
        {
            Assert.Null(over);
            Assert.Equal(lamp, Scenario_.ILSState);
            return;
        }
        Assert.NotNull(over);
        Assert.InRange(over!.Value, overFrom, overTo);
        Assert.Equal(lamp, Scenario_.ILSState);
        // The first radar in list order is the one in range: it is named, and marked as a waypoint.
        Assert.Equal("R1", Scenario_.DestroyedBy);
        var nav = TNavigator.ActiveNavigator!;
        Assert.True(nav.IsWaypoint("R1"));
        Assert.False(nav.IsWaypoint("R2"));
        Assert.True(nav.FindElement("R1")!.IsWaypoint);
    }

    [Fact]
    public void Leaving_the_zone_clears_it_and_a_pause_holds_the_timer()
    {
        Start(1f);
        Assert.Null(Hold(20f, 2f));
        Assert.Null(Hold(150f, 3f));
        float before = Scenario_.timeRadar;
        Assert.True(before > 0f);
        Level.SetPaused();
        Fly(5f, 0.1f);
        Assert.Equal(before, Scenario_.timeRadar);
        Level.SetResumed();
        // Far from both radars the zone is left.
        var nav = TNavigator.ActiveNavigator!;
        hold = nav.WorldPositionFromCoords(OpenSea.Latitude - 0.8f, OpenSea.Longitude);
        Assert.Null(Hold(150f, 3f));
        Assert.False(Scenario_.isUnderRadar);
    }
}
