/*
 * Checks when and where the older target mark, the navigator's waypoints and the selectable target
 * appear. Ahead places a tag that travels with the plane, OlderMark builds a mark around it, and
 * Shown turns the enabled parts into one string to compare. Mode, current target and weapon
 * settings are put in place before the frame that updates the mark. Expected positions come from
 * the main camera's viewport, the same fractions of the screen that the marks use.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Cockpit;

/// <summary>The classic target mark and the selectable target, in a real free flight.</summary>
[Collection("Engine")]
public class ClassicTargetMarkTests : CockpitFlight
{
    /// <summary>
    /// Two separate textures of equal size, told apart by reference only, so Assert.Same proves
    /// which one the mark chose.
    /// </summary>
    static readonly Texture2D AirPicture = new(4, 4), GroundPicture = new(4, 4);

    static GUITargetMark OlderMark(TargetTag tag)
    {
        var go = new GameObject("OlderMark");
        // The mark stays inactive until its parts, pictures and colours are assigned. The tag is
        // handed over after it wakes, and one frame then updates what it shows.
        go.SetActive(false);
        var mark = go.AddComponent<GUITargetMark>();
        T Part<T>(string name) where T : Component
        {
            var child = new GameObject(name);
            child.transform.SetParent(go.transform, false);
            return child.AddComponent<T>();
        }
        (mark.Waypoint, mark.Target, mark.TargetAcquired, mark.TargetWaypoint) =
            (Part<GUITexture>("Waypoint"), Part<GUITexture>("Target"), Part<GUITexture>("Acquired"), Part<GUITexture>("TargetWaypoint"));
        (mark.TargetID, mark.TargetDistance) = (Part<GUIText>("ID"), Part<GUIText>("Distance"));
        (mark.TargetAir, mark.TargetGround) = (AirPicture, GroundPicture);
        (mark.TextFontAir, mark.TextFontGround) = (Color.red, Color.yellow);
        go.SetActive(true);
        mark.SetTargetTag(tag);
        Frames(1);
        return mark;
    }

    /// <summary>
    /// Lists the parts in this fixed order, so expected strings must follow it. "current" stands
    /// for the TargetWaypoint picture, and a mark with nothing enabled gives an empty string.
    /// </summary>
    static string Shown(GUITargetMark m)
    {
        var on = new List<string>();
        if (m.Waypoint!.enabled) on.Add("waypoint");
        if (m.Target!.enabled) on.Add("target");
        if (m.TargetAcquired!.enabled) on.Add("acquired");
        if (m.TargetWaypoint!.enabled) on.Add("current");
        if (m.TargetID!.enabled) on.Add("name");
        if (m.TargetDistance!.enabled) on.Add("distance");
        return string.Join(",", on);
    }

    /// <summary>A tag carried along this far ahead of the aircraft, so that its distance holds while the flight runs.</summary>
    static TargetTag Ahead(string name, float metres, bool air, float right = 0f)
    {
        var tag = AddTarget(name, metres, air, right: right);
        // Passing true keeps the world position the tag was created at, so the distance asked for
        // survives the change of parent.
        tag.transform.SetParent(Plane.transform, true);
        return tag;
    }

    [Theory]
    [InlineData(false, 1600f, true, false, "waypoint")]
    [InlineData(false, 1400f, true, false, "")]
    [InlineData(false, 1600f, false, false, "")]
    [InlineData(true, 7000f, true, false, "waypoint")]
    [InlineData(true, 1000f, true, false, "target,current,name,distance")]
    [InlineData(true, 1000f, false, true, "target")]
    public void The_mark_shows_what_mode_distance_and_waypoint_call_for(bool combat, float metres, bool current, bool detail, string expected)
    {
        StartFlight();
        var tag = Ahead("G" + metres, metres, air: false);
        // Gives the radar something else to hold in the cases where the tag under test is not the
        // current target.
        var other = Ahead("Other", 3000f, air: false, right: 2000f);
        tag.IsDetail = detail;
        Fly(0.6f, 0.02f);
        Level.SetRadarTarget(current ? tag : other);
        // Out of the gun's reach: the acquired symbol has its own case.
        Level.ActiveAircraftWeapon!.Range = 0f;
        Level.SetCombatMode(combat);
        var mark = OlderMark(tag);
        Frames(1);
        Assert.Equal(expected, Shown(mark));
        Assert.Same(GroundPicture, mark.Target!.texture);
        Assert.Equal(Color.yellow, mark.TargetID!.color);
        Assert.Equal(tag.Name, mark.TargetID.text);
        // Metres are divided by 1852 for nautical miles: 1000 m reads "0.5". The invariant culture
        // keeps the decimal point the same on a machine with other settings.
        if (expected.Contains("distance")) Assert.Equal((Vector3.Distance(Plane.transform.position, tag.transform.position) / 1852f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), mark.TargetDistance!.text);
        // The position is compared only when some part of the mark is visible.
        if (expected != "")
        {
            var v = Level.MainCamera!.GetComponent<Camera>()!.WorldToViewportPoint(tag.transform.position);
            Assert.Equal(v.x, mark.transform.position.x, 3);
            Assert.Equal(v.y, mark.transform.position.y, 3);
        }
    }

    [Fact]
    public void A_target_one_nautical_mile_away_reads_1_0()
    {
        StartFlight();
        var tag = Ahead("Mile", 1852f, air: false);
        Fly(0.6f, 0.02f);
        Level.SetCombatMode(true);
        var mark = OlderMark(tag);
        Frames(1);
        Assert.Equal("1.0", mark.TargetDistance!.text);
    }

    [Fact]
    public void The_acquired_symbol_needs_current_target_weapon_range_and_the_right_kind()
    {
        StartFlight();
        var tag = Ahead("Bandit", 1000f, air: true);
        Fly(0.6f, 0.02f);
        Level.SetCombatMode(true);
        var mark = OlderMark(tag);
        Assert.Same(AirPicture, mark.Target!.texture);
        var gun = Level.ActiveAircraftWeapon!;
        (gun.AirEnabled, gun.Range) = (true, 2000f);
        bool Acquired()
        {
            // Set again before each frame, so each answer is taken with the tag as current target
            // and only the gun's settings differ.
            Level.RadarCurrentTarget = tag;
            Frames(1);
            return mark.TargetAcquired!.enabled;
        }
        Assert.True(Acquired());
        gun.AirEnabled = false;
        Assert.False(Acquired());
        (gun.AirEnabled, gun.Range) = (true, 900f);
        Assert.False(Acquired());
    }

    [Theory]
    [InlineData(true, "target,name")]
    [InlineData(false, "")]
    public void Behind_the_aircraft_only_an_air_target_in_radar_range_is_pinned_to_the_edge(bool air, string expected)
    {
        StartFlight();
        var tag = Ahead("Behind", -1200f, air, right: -60f);
        Fly(0.6f, 0.02f);
        Level.SetCombatMode(true);
        var mark = OlderMark(tag);
        Frames(1);
        Assert.Equal(expected, Shown(mark));
        if (!air) return;
        var v = Level.MainCamera!.GetComponent<Camera>()!.WorldToViewportPoint(tag.transform.position);
        // A negative depth confirms that the tag really is behind the camera, the case in which
        // the edge point has to mirror the direction.
        Assert.True(v.z < 0f);
        var p = mark.transform.position;
        var edge = GUITargetMark.EdgePoint(v);
        Assert.Equal(edge.x, p.x, 2);
        Assert.Equal(edge.y, p.y, 2);
        Assert.True(p.x is < 0.001f or > 0.999f || p.y is < 0.001f or > 0.999f, "pinned to the border: " + p);
    }

    [Theory]
    // Behind the camera and slightly left: mirrored to the right edge.
    [InlineData(0.45f, 0.5f, -1f, 1f, 0.5f)]
    // Ahead but above the view: the top edge.
    [InlineData(0.5f, 1.4f, 1f, 0.5f, 1f)]
    // Ahead and off to the left: the left edge.
    [InlineData(-0.5f, 0.5f, 1f, 0f, 0.5f)]
    public void Edge_points_lie_on_the_unit_square_in_the_targets_direction(float x, float y, float z, float ex, float ey)
    {
        // The direction is taken from the centre (0.5, 0.5) and stretched until it meets the
        // border. For (0.45, 0.5) behind the camera the offset -0.05 turns into +0.05 and reaches
        // x = 1. For (0.5, 1.4) ahead, the offset 0.9 upwards is cut to 0.5, giving y = 1.
        var p = GUITargetMark.EdgePoint(new Vector3(x, y, z));
        Assert.Equal(ex, p.x, 2);
        Assert.Equal(ey, p.y, 2);
    }

    // ---- Waypoints ----

    [Fact]
    public void A_tag_in_reach_becomes_a_waypoint_and_its_navigator_element_gets_a_marker()
    {
        StartFlight();
        var nav = TNavigator.ActiveNavigator!;
        // The Id equals the name of a tag made below, and that match ties the two together. The
        // latitude is 0.02 degrees away, a little over two kilometres.
        var element = new World_element { Id = "NAV1", Latitude = nav.CurrentLatitude + 0.02f, Longitude = nav.CurrentLongitude };
        nav.Elements.Add(element);
        var named = Ahead("NAV1", 2000f, air: false);
        var lone = Ahead("LONE", 2500f, air: false);
        var detail = Ahead("DETAIL", 2500f, air: false, right: 100f);
        detail.IsDetail = true;
        Fly(0.6f, 0.02f);
        Assert.True(named.IsWaypoint);
        Assert.True(element.IsWaypoint);
        Assert.True(nav.IsWaypoint("NAV1"));
        Assert.True(lone.IsWaypoint);
        // A tag can be a waypoint without an entry in the navigator, while one marked as detail
        // does not become a waypoint even at the same distance.
        Assert.False(nav.IsWaypoint("LONE"));
        Assert.False(detail.IsWaypoint);
    }

    // ---- Selectable target ----

    [Theory]
    [InlineData(299f, 0f, true)]
    [InlineData(301f, 0f, false)]
    [InlineData(299f, 0.08f, false)]
    public void A_click_selects_a_target_only_within_300_m_and_inside_the_square_round_its_mark(float metres, float offset, bool selects)
    {
        StartFlight();
        var tag = Ahead("Pick", metres, air: false);
        var go = tag.gameObject;
        var selectable = go.AddComponent<SelectableTargetTag>();
        selectable.Target = new GameObject("PickTarget");
        selectable.Acquired = new GameObject("PickAcquired");
        Frames(2);
        var cam = Level.MainCamera!.GetComponent<Camera>()!;
        var v = cam.WorldToViewportPoint(go.transform.position);
        Assert.Equal(v.x, selectable.Target.transform.position.x, 2);
        Assert.Equal(v.y, selectable.Target.transform.position.y, 2);
        // Being acquired depends on distance alone, so it holds at 299 m in the row whose click
        // misses as well.
        Assert.Equal(metres < 300f, selectable.IsAcquired);
        // An offset of 0.08 is 82 pixels at a width of 1024, which falls outside the square round
        // the mark, so the target stays unselected although it is in range.
        ClickAt(new Vector2((v.x + offset) * Screen.width, v.y * Screen.height));
        Assert.Equal(selects, selectable.Selected);
        if (selects) Assert.Equal(v.x, selectable.Acquired.transform.position.x, 2);
    }
}
