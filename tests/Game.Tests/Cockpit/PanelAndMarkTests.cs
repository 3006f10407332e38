/*
 * Checks the cockpit overlay against flights built by CockpitFlight, and the instruments' number
 * tables by calling their functions directly. A flight test starts a flight, changes state or
 * sends drags and taps, lets Fly or Frames advance the engine, and only then reads the widgets,
 * since much of the display changes when a frame runs. Master, Level, Plane and the template
 * registry are shared by the whole process. The flight classes therefore sit in the "Engine"
 * collection, which xUnit runs one class at a time.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Cockpit;

/// <summary>
/// Swipes are drags in screen coordinates with y measured up from the bottom edge.
/// FlightPanelActive is the logical page and is already right when Drag returns, whereas the panel
/// objects' activeSelf is read only after some flying.
/// </summary>
[Collection("Engine")]
public class PanelSwipeTests : CockpitFlight
{
    // Start and end heights above the bottom edge, horizontal travel (right is positive), page afterwards.
    [Theory]
    [InlineData(150f, 600f, -400f, false)]
    [InlineData(600f, 150f, -400f, false)]
    [InlineData(250f, 250f, -400f, true)]
    [InlineData(100f, 100f, -200f, false)]
    [InlineData(100f, 100f, -199f, true)]
    public void A_swipe_near_the_bottom_edge_and_long_enough_turns_the_page(float startY, float endY, float travel, bool flightAfter)
    {
        // Heights 150 to 600 and 600 to 150 both turn the page, so one end near the bottom edge is
        // enough; 250 at both ends is too high. The travel limit includes its edge: 200 turns, 199
        // does not.
        StartFlight();
        Drag(new Vector2(700f, startY), new Vector2(700f + travel, endY));
        Assert.Equal(flightAfter, Panel.FlightPanelActive);
        // Turning to the weapons page by hand must not switch combat mode on.
        Assert.False(Level.CombactMode.Value);
    }

    [Fact]
    public void A_right_swipe_brings_the_flight_page_back()
    {
        StartFlight();
        Drag(new Vector2(800f, 60f), new Vector2(400f, 60f));
        // Two seconds of flight let the panel objects catch up with the logical page before
        // activeSelf is read. The same wait follows the swipe back.
        Fly(2f, 0.02f);
        Assert.True(Panel.m_WeaponsPanel!.activeSelf);
        Drag(new Vector2(300f, 60f), new Vector2(700f, 60f));
        Fly(2f, 0.02f);
        Assert.True(Panel.FlightPanelActive);
        Assert.True(Panel.m_FlightPanel!.activeSelf);
        Assert.False(Panel.m_WeaponsPanel.activeSelf);
    }

    [Fact]
    public void Swipes_wait_while_the_launch_button_is_up()
    {
        StartFlight();
        GUIManager.SetLancioActive(true);
        // This same drag turns the page in the test above, so only the raised launch button can
        // explain that nothing happens here.
        Drag(new Vector2(800f, 60f), new Vector2(400f, 60f));
        Assert.True(Panel.FlightPanelActive);
    }

    [Fact]
    public void A_locked_weapons_page_still_swipes_in_until_the_next_level_state_change()
    {
        StartFlight();
        // Disabling the weapons hides the switch button but does not block the swipe. Switching
        // combat mode on and off again is what puts the flight page back.
        Panel.DisableWeapons();
        Assert.False(Panel.m_SwitchToWeaponsButton!.gameObject.activeSelf);
        Drag(new Vector2(800f, 60f), new Vector2(400f, 60f));
        Assert.False(Panel.FlightPanelActive);
        Level.SetCombatMode(true);
        Level.SetCombatMode(false);
        Assert.True(Panel.FlightPanelActive);

        // The mirror case: disabling the flight controls moves to the weapons page at once,
        // without a swipe, and Tab then leaves combat mode off.
        Panel.EnableWeapons();
        Panel.DisableFlightControls();
        Assert.False(Panel.FlightPanelActive);
        Tap(KeyCode.Tab);
        Assert.False(Level.CombactMode.Value);
    }

    [Fact]
    public void The_simplified_panel_has_no_flaps_or_brake_and_the_hub_couples_them()
    {
        // Both the live field and the stored preference are set, and before StartFlight, because
        // the panel is chosen while the level is being built.
        Master.controlModeFull = false;
        PlayerPrefs.SetString("ControlModeFull", "0");
        StartFlight(throttle: 0.05f);
        Assert.False(Level.ControlModeFull);
        // Passing true searches inactive children too, so a null result means the slider was never
        // built, not that it is merely hidden.
        Assert.Null(Level.GUIControls!.GetComponentInChildren<UIElement_AircraftInput_Slider_Flaps>(true));
        Assert.Null(Level.GUIControls.GetComponentInChildren<UIElement_AircraftInput_Slider_Brakes>(true));
        Assert.NotNull(Level.GUIControls.GetComponentInChildren<UIElement_AircraftInput_Slider_Throttle>(true));
        // With no brake slider, the hub applies the airbrake itself when the throttle is low: at
        // 0.05 it is fully out within a second.
        Fly(1f, 0.02f);
        Assert.Equal(1f, Hub.Airbrake);
    }

    [Fact]
    public void Dragging_the_throttle_slider_sets_the_throttle()
    {
        StartFlight(throttle: 0.2f);
        var slider = Control<UIElement_AircraftInput_Slider_Throttle>();
        var track = slider.m_Slider!.backgroundWidget!;
        var c = ScreenPoint(track);
        // ScreenPoint gives the middle of the track, so half the height either way reaches its
        // ends. The drag starts 5 above the bottom and stops 2 short of the top, which is why the
        // value is only required to reach 0.95.
        Drag(c + new Vector2(0f, -track.height / 2f + 5f), c + new Vector2(0f, track.height / 2f - 2f));
        Assert.InRange(slider.Value, 0.95f, 1f);
        // Potenza follows the slider with a delay, so three seconds pass before it is compared.
        Fly(3f, 0.02f);
        Assert.InRange(Hub.Potenza, 0.9f, 1f);
    }

    [Fact]
    public void A_missing_panel_template_logs_its_path_once_and_the_flight_goes_on()
    {
        // Replaces the panel's factory with one that yields null, which makes loading fail for
        // this flight. The registry outlives the test, hence the finally block.
        Resources.RegisterTemplate("Aircrafts/Shared/GUI/New_Controls", () => null!);
        try
        {
            StartFlight();
            Assert.Null(Level.GUIControls);
            // Assert.Single fails on zero matches and on two, so it proves both that the error is
            // told and that it is not repeated.
            Assert.Single(Logged, l => l.type == LogType.Error && l.message.Contains("Aircrafts/Shared/GUI/New_Controls", StringComparison.Ordinal));
            Fly(1f, 0.05f);
            Assert.Equal(eGameState.PLAYING, Master.GameState);
        }
        finally
        {
            // Puts the real templates back even when an assertion fails; otherwise later flights
            // would start without controls.
            Brazenwings.Content.Cockpit.ControlPanelTemplates.Register();
        }
    }
}

[Collection("Engine")]
public class TargetMarkTests : CockpitFlight
{
    /// <summary>
    /// Marks are found by the tag's Name, so tags in one flight need distinct names. The mark has
    /// to exist already, which takes about a second of flying after AddTarget.
    /// </summary>
    static UIElement_Cockpit_TargetMark MarkOf(TargetTag tag) =>
        GUITargetMarks.ActiveTargetMarks!.m_MarksRoot!.Find(tag.Name)!.GetComponent<UIElement_Cockpit_TargetMark>()!;

    /// <summary>
    /// Starts a flight with one tag as the radar's waypoint. The second of flying creates its mark
    /// but also brings the aircraft closer, so the tag is put back at the wanted distance
    /// afterwards.
    /// </summary>
    TargetTag Current(float metres, bool air)
    {
        StartFlight();
        var tag = AddTarget("T" + metres, metres, air);
        Fly(1f, 0.05f);
        Level.SetRadarTarget(tag);
        Place(tag, metres);
        return tag;
    }

    /// <summary>Puts the tag this far ahead again (the aircraft flies on) and lets one frame render the marks.</summary>
    static void Place(TargetTag tag, float metres)
    {
        var t = Plane.transform;
        // The extra 4 m makes up for what the aircraft covers during the frame that follows. The
        // distances tested lie well clear of their limits, so the remainder does not matter: 1856
        // m would still read 1.0 nautical miles.
        tag.transform.position = t.position + t.forward * (metres + 4f);
        Frames(1);
    }

    [Theory]
    [InlineData(1400f, true)]
    [InlineData(1400f, false)]
    [InlineData(1600f, true)]
    [InlineData(1600f, false)]
    public void The_current_waypoint_shows_its_far_symbol_beyond_1500_m_and_the_normal_one_closer(float metres, bool air)
    {
        var tag = Current(metres, air);
        var mark = MarkOf(tag);
        bool far = metres > 1500f;
        // Beyond 1500 m the main symbol and the label colour are the same for air and ground
        // targets. The waypoint image keeps telling the kinds apart at both distances.
        var expected = far ? mark.m_CurrentMarkTexture : air ? mark.m_AirMarkTexture : mark.m_GroundMarkTexture;
        Assert.Same(expected, mark.m_MarkImage!.mainTexture);
        Assert.Same(air ? mark.m_WaypointAirMarkTexture : mark.m_WaypointGroundMarkTexture, mark.m_WaypointImage!.mainTexture);
        var colour = far ? mark.m_TargetCurrentColor : air ? mark.m_TargetAirColor : mark.m_TargetGroundColor;
        Assert.Equal(colour.r, mark.m_TargetIDLabel!.color.r, 3);
        Assert.Equal(tag.Name, mark.m_TargetIDLabel.text);
    }

    [Fact]
    public void A_distance_of_one_nautical_mile_reads_1_0_and_beyond_radar_range_the_labels_go()
    {
        var tag = Current(1852f, air: false);
        var mark = MarkOf(tag);
        Assert.Equal("1.0", mark.m_TargetDistanceLabel!.text);
        // The function on its own: 1852 / 1852 gives "1.0", a true first argument blanks the text,
        // and so does a distance equal to the range, so the range limit is exclusive.
        Assert.Equal("1.0", UIElement_Cockpit_TargetMark.DistanceText(false, 1852f, 6000f));
        Assert.Equal("", UIElement_Cockpit_TargetMark.DistanceText(true, 1852f, 6000f));
        Assert.Equal("", UIElement_Cockpit_TargetMark.DistanceText(false, 6000f, 6000f));
        // Out of radar range only the two labels are cleared; the mark stays and keeps its far
        // symbol.
        tag.transform.position = Plane.transform.position + Plane.transform.forward * (Plane.RadarRange + 500f);
        Frames(2);
        Assert.Equal("", mark.m_TargetIDLabel!.text);
        Assert.Equal("", mark.m_TargetDistanceLabel.text);
        Assert.Same(mark.m_CurrentMarkTexture, mark.m_MarkImage!.mainTexture);
    }

    [Fact]
    public void The_acquired_symbol_needs_current_target_weapon_range_and_the_right_kind()
    {
        var tag = Current(1000f, air: true);
        var mark = MarkOf(tag);
        // SetRadarTarget in Current only chose the waypoint; the acquired symbol also needs the
        // tag as RadarCurrentTarget. From here one condition is broken at a time, and Place
        // renders a frame after each change.
        Level.RadarCurrentTarget = tag;
        var gun = Level.ActiveAircraftWeapon!;
        gun.AirEnabled = true;
        Place(tag, 1000f);
        Assert.Same(mark.m_TargetAcquiredAirMarkTexture, mark.m_TargetAcquiredImage!.mainTexture);
        gun.AirEnabled = false;
        Place(tag, 1000f);
        Assert.Null(mark.m_TargetAcquiredImage.mainTexture);
        // Air targets are allowed again so that range alone decides: 900 m falls short of the 1000
        // m target.
        gun.AirEnabled = true;
        gun.Range = 900f;
        Place(tag, 1000f);
        Assert.Null(mark.m_TargetAcquiredImage.mainTexture);
    }

    [Fact]
    public void Marks_follow_the_tags_and_a_lost_tag_loses_its_mark()
    {
        StartFlight();
        var a = AddTarget("A1", 3000f, air: false);
        var b = AddTarget("B1", 2500f, air: true, right: 400f);
        // Marks are not created or removed at once when tags come and go, so each change is
        // followed by 1.2 s of flying before the lookup.
        Fly(1.2f, 0.05f);
        var root = GUITargetMarks.ActiveTargetMarks!.m_MarksRoot!;
        Assert.NotNull(root.Find("A1"));
        Assert.NotNull(root.Find("B1"));
        Object.Destroy(b.gameObject);
        Fly(1.2f, 0.05f);
        Assert.Null(root.Find("B1"));
        Assert.NotNull(root.Find("A1"));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-3000f, true)]
    public void A_mark_at_the_bottom_edge_shows_its_distance_above_its_name(float up, bool low)
    {
        StartFlight();
        var tag = AddTarget("Low" + up, 1500f, air: true, up: up);
        // Parenting with the world position kept makes the tag travel with the aircraft, so it
        // stays 3000 m below and its mark stays low on the screen.
        tag.transform.SetParent(Plane.transform, true);
        Fly(1f, 0.05f);
        var mark = MarkOf(tag);
        Frames(1);
        Assert.Equal(low, mark.transform.localPosition.y < 0f);
        Assert.NotEqual("", mark.m_TargetDistanceLabel!.text);
        float name = mark.m_TargetIDLabel!.transform.localPosition.y, distance = mark.m_TargetDistanceLabel.transform.localPosition.y;
        // On a low mark the distance moves above the name. Otherwise it sits below the mark's
        // centre, at a negative local y.
        Assert.Equal(low, distance > name);
        Assert.True(low || distance < 0f);
    }

    [Theory]
    // Behind the camera and slightly right: the right edge.
    [InlineData(0.45f, 0.5f, -1f, 0.96f, 0.5f)]
    // Ahead but above the view: the top edge on the centre line.
    [InlineData(0.5f, 1.4f, 1f, 0.5f, 0.96f)]
    // Ahead and off to the left: the left edge.
    [InlineData(-0.5f, 0.5f, 1f, 0.04f, 0.5f)]
    public void Off_screen_marks_pin_to_the_edge_in_their_direction(float x, float y, float z, float ex, float ey)
    {
        // Input and result are viewport coordinates, 0 to 1 across the screen, with a negative z
        // behind the camera. Projection mirrors points behind, so x 0.45 there means slightly
        // right and pins to 0.96. Pinned marks keep 0.04 from the edge: y 1.4 becomes 0.96 while x
        // stays 0.5.
        var p = UIElement_Cockpit_TargetMark.EdgePoint(new Vector3(x, y, z));
        Assert.Equal(ex, p.x, 3);
        Assert.Equal(ey, p.y, 3);
    }
}

public class InstrumentTableTests
{
    /// <summary>
    /// Pairs such as 0.099 and 0.1, or 0.784 and 0.785, fix the band edges. Full flap is at the low
    /// end of the slider, and the strip from 0.1 to 0.12 gives 0 degrees between the 40 and 25
    /// bands.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(0.099f, 40f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.11f, 0f)]
    [InlineData(0.12f, 0f)]
    [InlineData(0.125f, 25f)]
    [InlineData(0.25f, 25f)]
    [InlineData(0.5f, 15f)]
    [InlineData(0.75f, 10f)]
    [InlineData(0.784f, 10f)]
    [InlineData(0.785f, 0f)]
    [InlineData(1f, 0f)]
    public void Flap_bands(float value, float degrees) => Assert.Equal(degrees, UIElement_AircraftInput_Slider_Flaps.FlapAngle(value));

    /// <summary>
    /// The dial is not linear: 80 knots from 100 to 180 take 45 degrees, while 900 knots from 500
    /// to 1400 take 135. Past 1400 the needle jumps to -35.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 0f)]
    [InlineData(100f, 45f)]
    [InlineData(180f, 90f)]
    [InlineData(500f, 180f)]
    [InlineData(1400f, 315f)]
    [InlineData(1401f, -35f)]
    public void Airspeed_needle(float knots, float degrees) => Assert.Equal(degrees, AnalogicSpeed.NeedleAngle(knots), 3);

    /// <summary>
    /// One turn is 1000 ft in mode100 and 10000 ft otherwise, so 1050 ft gives 378 or 37.8 degrees.
    /// The angle is not wrapped at 360.
    /// </summary>
    [Theory]
    [InlineData(1050f, true, 378f)]
    [InlineData(1050f, false, 37.8f)]
    [InlineData(10000f, false, 360f)]
    public void Altimeter_needle(float feet, bool mode100, float degrees) => Assert.Equal(degrees, AnalogicAlt.NeedleAngle(feet, mode100), 3);

    /// <summary>
    /// Each step covers 16 % of the initial fuel, rounded up and capped at 6: 8000 of 10000 is
    /// exactly 5 steps, 8001 starts the sixth, and 1 still shows one. An initial amount of zero
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(10000f, 10000f, 6)]
    [InlineData(8001f, 10000f, 6)]
    [InlineData(8000f, 10000f, 5)]
    [InlineData(6400f, 10000f, 4)]
    [InlineData(3200f, 10000f, 2)]
    [InlineData(1600f, 10000f, 1)]
    [InlineData(1f, 10000f, 1)]
    [InlineData(0f, 10000f, 0)]
    [InlineData(500f, 0f, 0)]
    public void Fuel_gauge_steps(float left, float initial, int step) => Assert.Equal(step, GUIFuel.Step(left, initial));

    /// <summary>
    /// Roll runs from 0 to 360 and the scale turns against it, held within 45 degrees either way. A
    /// roll of 300 is 60 to the other side, so it shows 45.
    /// </summary>
    [Theory]
    [InlineData(30f, -30f)]
    [InlineData(100f, -45f)]
    [InlineData(300f, 45f)]
    [InlineData(330f, 30f)]
    public void Bank_scale(float roll, float angle) => Assert.Equal(angle, BankScale.Angle(roll), 3);

    /// <summary>
    /// Cracks start below 60 % of the initial health and worsen below 20 %; exactly 600 or 200 of
    /// 1000 still counts as the better state. An initial health of zero shows the worst glass.
    /// </summary>
    [Theory]
    [InlineData(600f, 1000f, "")]
    [InlineData(599f, 1000f, "low")]
    [InlineData(200f, 1000f, "low")]
    [InlineData(199f, 1000f, "high")]
    [InlineData(100f, 0f, "high")]
    public void Cracked_glass_by_health(float health, float initial, string expected)
    {
        var low = new Texture2D(2, 2);
        var high = new Texture2D(2, 2);
        var tex = UIElement_Cockpit_Health.HealthTexture(health, initial, low, high);
        Assert.Same(expected switch { "low" => low, "high" => high, _ => null }, tex);
    }

    [Theory]
    [InlineData(6000f, true)]
    [InlineData(6001f, false)]
    public void Radar_blips_show_the_target_within_6000_m(float distance, bool shown)
    {
        var radar = new GameObject("R").AddComponent<GUIRadar>();
        Assert.Equal(shown, radar.TargetInBlipRange(distance));
        Assert.True(radar.MissileInRange(9600f));
        Assert.False(radar.MissileInRange(9601f));
        // At 6000 m the blip lies 60 units from the centre, which is 100 m to the unit.
        Assert.Equal(60f, radar.BlipOffset(6000f, 0f).magnitude, 3);
        // Straight ahead (bearing equal to the heading) is straight above the centre.
        var a = Vector3.zero;
        var t = new Vector3(0f, 0f, 1000f);
        // Bearing less 270 and less the heading, here 0, is the angle BlipOffset expects. A target
        // dead ahead must then give x 0 and a negative y.
        float theta = GUIRadar.Bearing(a, t) - 270f - 0f;
        var o = radar.BlipOffset(1000f, theta);
        Assert.Equal(0f, o.x, 3);
        Assert.True(o.y < 0f);
        Object.DestroyImmediate(radar.gameObject);
    }
}

[Collection("Engine")]
public class OrbitViewTests : CockpitFlight
{
    [Fact]
    public void After_a_crash_over_the_sea_the_orbit_starts_30_m_ahead_and_up()
    {
        StartFlight();
        var t = Plane.transform;
        // With only sea below, the start point is 30 m along the given direction and 30 m up.
        var p = RotateAR2.StartPoint(new Vector3(t.position.x, 0f, t.position.z), Vector3.forward, win: false, t);
        Assert.Equal(30f, p.y, 2);
        Assert.Equal(t.position.z + 30f, p.z, 2);
    }

    [Fact]
    public void Over_a_hill_the_orbit_starts_5_m_above_it_and_after_a_win_20_m_ahead_and_4_up()
    {
        StartFlight();
        var t = Plane.transform;
        var at = new Vector3(t.position.x + 3000f, 0f, t.position.z);
        var hill = new GameObject("Hill");
        // The hill stands 30 m ahead, where the start point falls. Its box is 100 m high around y
        // 0, so the top is at 50 and the orbit starts at 55. Moving 3000 m sideways keeps it clear
        // of the aircraft.
        hill.transform.position = at + new Vector3(0f, 0f, 30f);
        var box = hill.AddComponent<BoxCollider>();
        box.size = new Vector3(50f, 100f, 50f);
        Frames(2);
        var p = RotateAR2.StartPoint(at, Vector3.forward, win: false, t);
        Assert.Equal(55f, p.y, 1);
        // The win position is a fixed offset that ignores the ground: z + 20 lies within the
        // hill's box, yet the height stays 4.
        var w = RotateAR2.StartPoint(at, Vector3.forward, win: true, t);
        Assert.Equal(new Vector3(at.x, 4f, at.z + 20f), w);
    }

    [Fact]
    public void A_game_over_enables_the_orbit_and_it_circles_the_aircraft()
    {
        StartFlight();
        Level.GameOver();
        var orbit = Level.CameraGroup!.GetComponent<RotateAR2>()!;
        Assert.True(orbit.enabled);
        Fly(1.5f, 0.02f);
        Assert.True(orbit.started);
        // Offsets from the aircraft are compared, flattened to the horizontal, so neither its own
        // movement nor a change of height counts as turning. One second must turn the camera 20 to
        // 40 degrees.
        var a = Level.CameraGroup.transform.position - Plane.transform.position;
        Fly(1f, 0.02f);
        var b = Level.CameraGroup.transform.position - Plane.transform.position;
        float turned = Vector3.Angle(new Vector3(a.x, 0f, a.z), new Vector3(b.x, 0f, b.z));
        Assert.InRange(turned, 20f, 40f);
        Assert.True(Level.CameraGroup.transform.position.y >= 5f);
    }
}

[Collection("Engine")]
public class OverlayCameraTests : CockpitFlight
{
    [Fact]
    public void After_a_view_change_the_crosshair_follows_the_cockpit_camera()
    {
        StartFlight();
        // The crosshair is checked in combat mode, and two frames pass after each change so that
        // its position comes from the camera now in use.
        Level.SetCombatMode(true);
        Frames(2);
        var cross = Level.Gui!.GetComponentInChildren<UIElement_Cockpit_Crosshair>()!;
        Assert.True(cross.gameObject.activeInHierarchy);
        Tap(KeyCode.C);
        Frames(2);
        // From the pilot's seat the point 400 m ahead of the nose sits near the middle of the screen.
        var p = cross.transform.localPosition;
        Assert.InRange(MathF.Abs(p.x), 0f, 40f);
        Assert.InRange(MathF.Abs(p.y), 0f, 120f);
        Assert.InRange(cross.m_Texture!.alpha, 0.9f, 1f);
    }
}
