/*
 * Checks how the level orders and discovers target tags, picks the radar target and the waypoint,
 * and drives the carrier landing aid. Most tests place bare tags at chosen world or screen
 * positions, call SearchTargetsOnce to run a pass by hand, and read the result from Level. Two
 * selections are followed side by side: RadarCurrentWaypoint, which the pilot or the mission can
 * set, and RadarCurrentTarget, which must also be lockable. The landing aid test bypasses the
 * search and sets its target directly.
 */
namespace Brazenwings.Game.Tests.Combat;

[Collection("Engine")]
public class RadarTests : CombatHarness
{
    /// <summary>
    /// The default distance of 10 km covers tags placed up to 3 km out, so only tests about
    /// discovery need to pass their own.
    /// </summary>
    static TargetTag Tag(string name, Vector3 at, float distance = 10000f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var tag = go.AddComponent<TargetTag>();
        tag.Name = name;
        tag.Distance = distance;
        return tag;
    }

    Camera Cam => Level.MainCamera!.GetComponent<Camera>()!;

    /// <summary>A point the main camera sees at the given viewport place, <paramref name="depth"/> metres out.</summary>
    Vector3 OnScreen(float x, float y, float depth) => Cam.ViewportToWorldPoint(new Vector3(x, y, depth));

    [Fact]
    public void Tags_come_in_mission_order_start_enemy_waypoints_end_then_the_rest()
    {
        // OIL1 is an enemy but no waypoint, so it falls among the rest, behind the mission's end.
        var scenario = new MngScenario { MissionStart = "AIR1", MissionEnd = "AIR2" };
        scenario.ScenarioObjects.Add(new MngScenarioObject { ID = "SAM1", IsEnemy = true, IsWaypoint = true });
        scenario.ScenarioObjects.Add(new MngScenarioObject { ID = "OIL1", IsEnemy = true, IsWaypoint = false });
        scenario.ScenarioObjects.Add(new MngScenarioObject { ID = "TNK1", IsEnemy = true, IsWaypoint = true });
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Master.CurrentMngScenario = scenario;
        var far = new Vector3(0f, 0f, 90000f);
        // The tags are created in an order unlike the expected one, so creation order alone cannot
        // pass the test.
        foreach (var n in new[] { "OIL1", "TNK1", "AIR2", "X1", "SAM1", "AIR1" }) Tag(n, far);
        Level.SearchTargetsOnce();
        Assert.Equal(["AIR1", "SAM1", "TNK1", "AIR2", "OIL1", "X1"], Level.TargetTags.Where(t => t.Name != "").Select(t => t.Name).Take(6));
    }

    [Theory]
    [InlineData(999f, true)]
    [InlineData(1000f, false)]
    public void A_tag_is_discovered_just_inside_its_distance_and_stays_so(float metres, bool discovered)
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Seconds(0.5f);
        // Straight below the aircraft, the distance equals the given metres. The limit is
        // exclusive: 999 is inside 1000, and 1000 is not.
        var tag = Tag("GUN1", Plane.transform.position + Vector3.down * metres, 1000f);
        Level.SearchTargetsOnce();
        Assert.Equal(discovered, tag.IsWaypoint);
        // Moving 20 km away takes the tag far out of its distance; a discovered tag must keep its
        // mark, and the other must not gain one.
        Plane.SetPosition(Plane.transform.position + Vector3.forward * 20000f);
        Level.SearchTargetsOnce();
        Assert.Equal(discovered, tag.IsWaypoint);
    }

    [Fact]
    public void The_radar_target_is_the_tag_in_range_nearest_the_screen_centre_never_one_behind_or_off_screen()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Seconds(0.5f);
        Level.SearchTargetsOnce();
        var left = Tag("A", OnScreen(0.3f, 0.5f, 2000f));
        var right = Tag("B", left.transform.position);
        // C lies about 0.07 from the screen centre and A 0.2, though C is 1 km farther out: the
        // place on the screen decides, not the range.
        var near = Tag("C", OnScreen(0.45f, 0.55f, 3000f));
        Tag("D", Cam.transform.position - Cam.transform.forward * 1000f);
        Tag("E", OnScreen(1.01f, 0.5f, 1000f));
        var corner = Tag("F", OnScreen(0.001f, 0.001f, 1000f));
        Level.SearchTargetsOnce();
        Assert.Same(near, Level.RadarCurrentTarget);
        // Disabling a tag takes it out of the next pass, which lets the test go on to the next
        // best candidate.
        near.enabled = false;
        Level.SearchTargetsOnce();
        // Two at the same centre distance: the earlier one in the list.
        Assert.Same(left, Level.RadarCurrentTarget);
        left.enabled = false;
        right.enabled = false;
        Level.SearchTargetsOnce();
        // Behind the camera or at x = 1: never; one in the corner is inside, at a centre distance of 0.707.
        Assert.Same(corner, Level.RadarCurrentTarget);
        corner.enabled = false;
        Level.SearchTargetsOnce();
        Assert.Null(Level.RadarCurrentTarget);
    }

    [Fact]
    public void A_target_the_pilot_picks_holds_over_the_one_nearest_the_centre_while_it_can_be_locked()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        Seconds(0.5f);
        Level.SearchTargetsOnce();
        // The scene's own tags are switched off so that only the two placed below compete.
        foreach (var t in Object.FindObjectsOfType<TargetTag>()) t.enabled = false;
        var centre = Tag("F161", OnScreen(0.5f, 0.5f, 3000f));
        var side = Tag("TNK1", OnScreen(0.2f, 0.3f, 2000f));
        Level.SearchTargetsOnce();
        Assert.Same(centre, Level.RadarCurrentWaypoint);
        Assert.Same(centre, Level.RadarCurrentTarget);

        // The next-target input, as the hub sends it: the lock moves at once and stays through the passes.
        ((IFlightLevel)Level).NextRadarTarget();
        Assert.Same(side, Level.RadarCurrentWaypoint);
        Assert.Same(side, Level.RadarCurrentTarget);
        Seconds(1.2f);
        Level.SearchTargetsOnce();
        Assert.Same(side, Level.RadarCurrentTarget);

        // Off screen it cannot be locked: the pick nearest the centre stands in, and the choice comes back with it.
        side.transform.position = Cam.transform.position - Cam.transform.forward * 1000f;
        Level.SearchTargetsOnce();
        Assert.Same(centre, Level.RadarCurrentTarget);
        // Waypoint and target part here: the pilot's choice is kept as the waypoint while another
        // tag is locked.
        Assert.Same(side, Level.RadarCurrentWaypoint);
        side.transform.position = OnScreen(0.2f, 0.3f, 2000f);
        Level.SearchTargetsOnce();
        Assert.Same(side, Level.RadarCurrentTarget);

        // A waypoint set by the mission is no pilot's choice: the centre rules again.
        Level.SetRadarTargetByID("F161");
        Level.SetRadarTargetByID("TNK1");
        Level.SearchTargetsOnce();
        Assert.Same(centre, Level.RadarCurrentTarget);
    }

    [Fact]
    public void When_the_selected_waypoint_goes_the_next_discovered_one_is_selected_else_none()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        var a = Tag("A", Plane.transform.position + Vector3.down * 500f);
        var b = Tag("B", Plane.transform.position + Vector3.down * 600f);
        Level.SearchTargetsOnce();
        Level.SearchTargetsOnce();
        Assert.Same(a, Level.RadarCurrentWaypoint);
        Object.Destroy(a.gameObject);
        // Destroy takes effect at the end of a frame, so one step must pass before the search can
        // miss the tag.
        Steps(1);
        Level.SearchTargetsOnce();
        Assert.Same(b, Level.RadarCurrentWaypoint);
        b.enabled = false;
        Level.SearchTargetsOnce();
        Assert.Null(Level.RadarCurrentWaypoint);
    }

    // Any lens height: the lens measures from its own.
    const float LensHeightM = 27.2f;

    /// <summary>
    /// States 0, 1 and 2 stand for high, on path and low, and -1 for no reading. The last three
    /// cases each spoil one condition of the on-path case: the side angle, the distance or the
    /// gear.
    /// </summary>
    [Theory]
    // glide angle (deg), metres to the lens, sideways angle (deg), gear down -> state
    [InlineData(7f, 2000f, 0f, true, 0)]
    [InlineData(4f, 2000f, 0f, true, 1)]
    [InlineData(2f, 2000f, 0f, true, 2)]
    [InlineData(4f, 2000f, 25f, true, -1)]
    [InlineData(4f, 6500f, 0f, true, -1)]
    [InlineData(4f, 2000f, 0f, false, -1)]
    public void The_landing_aid_reads_high_on_path_or_low_only_with_the_gear_down_near_and_behind_the_lens(
        float glide, float metres, float sideways, bool gearDown, int state)
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        var holder = new GameObject("Carrier");
        var lens = new GameObject("Lens");
        // Lens and tag hang under the same carrier object, which is how selecting the tag can lead
        // to this lens.
        lens.transform.SetParent(holder.transform, false);
        lens.transform.position = new Vector3(0f, LensHeightM, 0f);
        var aid = lens.AddComponent<Iflols>();
        var tag = new GameObject("Tag");
        tag.transform.SetParent(holder.transform, false);
        var t = tag.AddComponent<TargetTag>();
        t.Name = "CAR";
        Level.SetRadarTarget(t);
        Assert.Same(aid, Level.ActiveIflols);
        // A kinematic body is not moved by gravity or forces, so the aircraft keeps the exact
        // glide angle during the steps.
        Plane.GetComponent<Rigidbody>()!.isKinematic = true;
        var away = Quaternion.Euler(0f, sideways, 0f) * Vector3.back * metres;
        // The metres are measured level and the height follows from the angle: 4 degrees at 2000 m
        // gives about 140 m above the lens, or 167 m in the world.
        Plane.SetPosition(new Vector3(away.x, LensHeightM + metres * MathF.Tan(glide * Mathf.Deg2Rad), away.z));
        Plane.LandingGearState = gearDown ? eGearState.DOWN : eGearState.UP;
        Steps(2);
        Level.UpdateLandingAid();
        Assert.Equal(state, Level.IflolsState);
        // The hook follows the aid: it is enabled in each of the three reading states and not at
        // -1.
        Assert.Equal(state >= 0, Plane.HookEnabled);
    }
}

