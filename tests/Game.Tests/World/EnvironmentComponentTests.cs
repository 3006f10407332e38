/*
 * Checks the scenery and effect components one at a time, mostly by building a bare object in code
 * and calling the component's own step method with a chosen time, height or speed, so that the
 * results can be worked out by hand. Where a component needs its start-up first, a test runs one
 * EngineLoop.Step after filling in the fields and only then drives it directly. Game state, pause
 * and quality levels are static and reach beyond one test, so the quality levels are put back in
 * finally blocks.
 */
using Brazenwings.Game.Tests.Level;

namespace Brazenwings.Game.Tests.World;

/// <summary>The sea and cloud scrollers, the movers, shadows, boom, streaks, spray and rain, each on a small scene object.</summary>
[Collection("Engine")]
public class EnvironmentComponentTests : FlightHarness
{
    /// <summary>
    /// The material with its wave scale is in place before the component is added, so the component
    /// finds it from its first moment on the object.
    /// </summary>
    static T OnSurface<T>(float waveScale = 0.03f) where T : Component
    {
        var go = new GameObject(typeof(T).Name);
        go.AddComponent<MeshFilter>();
        var material = new Material(Shader.Find("Water"));
        material.SetFloat("_WaveScale", waveScale);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go.AddComponent<T>();
    }

    [Fact]
    public void The_sea_scrolls_against_the_motion_a_reflective_surface_with_it_and_clouds_only_with_the_motion()
    {
        // The sea keeps its own default wave speeds, while W1 is given the same (4, 2, -4, 3) by
        // hand. Both then drift by the same amounts with opposite signs, and the expected values
        // below can share their numbers.
        var sea = OnSurface<TolvekWaterMove>();
        var w1 = OnSurface<W1>();
        w1.waveSpeed = new Vector4(4f, 2f, -4f, 3f);
        var clouds = OnSurface<TolvekCloudsMove>();
        const float dt = 0.02f;
        // Standing still at the origin: only the drift.
        var still = sea.Step(Vector3.zero, dt);
        // The drift is -4 * 0.02 / 500 = -0.00016, which comes back wrapped as 0.99984.
        Assert.Equal(Frac(-4f * dt / 500f), still.x, 5);
        Assert.Equal(Frac(-3f * dt / 500f), still.w, 5);
        Assert.Equal(Vector4.zero, clouds.Step(Vector3.zero, dt));
        w1.Step(Vector3.zero, dt);

        // 100 m/s along +x: 0.004 more on the first and third phases, against the motion on the sea, with it on W1.
        var seaBefore = sea.offset4;
        var w1Before = w1.offset4;
        // Moving 2 m in a 0.02 s step is 100 m/s, and 2 / 500 gives the 0.004. Subtracting the
        // offset before the step and the drift leaves the share of the motion alone; the y phase
        // has no such share for a move along x.
        sea.Step(new Vector3(2f, 0f, 0f), dt);
        w1.Step(new Vector3(2f, 0f, 0f), dt);
        Assert.Equal(-0.004f, sea.offset4.x - seaBefore.x - (-4f * dt / 500f), 5);
        Assert.Equal(-0.004f, sea.offset4.z - seaBefore.z - (4f * dt / 500f), 5);
        Assert.Equal(-2f * dt / 500f, sea.offset4.y - seaBefore.y, 5);
        Assert.Equal(0.004f, w1.offset4.x - w1Before.x - 4f * dt / 500f, 5);
        var mat = sea.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal((Vector4)new Vector4(4f, 2f, -4f, 3f), mat.GetVector("WaveSpeed"));

        // A long flight at speed: the phases handed over stay fractions.
        for (int i = 0; i < 2000; i++)
        {
            // The position runs out to about 12 km in x and 10 km in z, far more than one wave
            // cycle. The running offset4 may grow, but the returned phases must be wrapped into 0
            // to 1, and the check after the loop shows the material receives the same fractions.
            var f = sea.Step(new Vector3(3f + i * 6f, 0f, -i * 5f), dt);
            foreach (var c in new[] { f.x, f.y, f.z, f.w }) Assert.InRange(c, 0f, 1f);
        }
        Assert.Equal(mat.GetVector("_WaveOffset"), new Vector4(Frac(sea.offset4.x), Frac(sea.offset4.y), Frac(sea.offset4.z), Frac(sea.offset4.w)));
    }

    /// <summary>
    /// Floor rounds towards minus infinity, so a negative value wraps upwards: -0.25 gives 0.75,
    /// where a plain remainder would give -0.25.
    /// </summary>
    static float Frac(float x) => x - MathF.Floor(x);

    [Theory]
    [InlineData(27000f, 0f, 0f, 2.2222f, -0.6111f, -0.6111f)]
    [InlineData(60000f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(30000f, 3000f, -6000f, 2f, -0.4f, -0.7f)]
    public void The_water_map_is_laid_under_the_aircraft_on_the_following_plane(float size, float x, float z, float scale, float ox, float oz)
    {
        // The expected rows fit a scale of 60000 / size and an offset of (1 - scale) / 2 +
        // position / size. For the last row that is a scale of 2, then -0.5 + 3000 / 30000 = -0.4
        // and -0.5 - 6000 / 30000 = -0.7.
        var (s, o) = TolvekWaterMove.WaterMapTransform(size, x, z);
        Assert.Equal(scale, s.x, 3);
        Assert.Equal(scale, s.y, 3);
        Assert.Equal(ox, o.x, 3);
        Assert.Equal(oz, o.y, 3);
    }

    [Fact]
    public void Time_driven_waves_stay_within_half_a_cycle_either_way()
    {
        var w = new Vector4(80f, 40f, -80f, 60f);
        foreach (double t in new[] { 0.0, 0.37, 12.5, 3600.0, 86400.0 })
        {
            // These phases are centred on zero, unlike the scrolling sea's 0 to 1, so the allowed
            // range is signed. The time is passed as a double and tried up to 86400 to cover long
            // running times.
            var o = TolvekWater.Offsets(w, 0.03f, t);
            foreach (var c in new[] { o.x, o.y, o.z, o.w }) Assert.InRange(c, -0.5f, 0.5f);
        }
        Assert.Equal(Vector4.zero, TolvekWater.Offsets(w, 0.03f, 0.0));
    }

    [Fact]
    public void A_roll_without_variation_reaches_its_angle_at_half_time_and_alternates_sides()
    {
        var ship = new GameObject("ship").AddComponent<Rollio>();
        ship.RollTime = 4f;
        ship.RollAngle = 6f;
        // One frame runs before the roll state is set, so the loop starts from the exact values
        // below and not from whatever that frame left in them.
        EngineLoop.Step(0.02f);
        ship.elapsedRollTime = 0f;
        ship.zAngleMult = 1f;
        ship.currentRollTime = 4f;
        ship.currentRollAngle = 6f;
        float peak = 0f, trough = 0f;
        // 800 steps of 0.01 s make 8 s, which is two rolls of 4 s, one to each side. Step 199 is
        // the 200th and so ends at 2 s, half of the first roll, where the full 6 degrees are due.
        for (int i = 0; i < 800; i++)
        {
            ship.Step(0.01f);
            // The angle and its side are kept apart: zAngle is the size of the roll and zAngleMult
            // gives the sign, so only the product shows the trough.
            float z = ship.zAngle * ship.zAngleMult;
            if (i == 199) Assert.Equal(6f, ship.zAngle, 3);
            peak = MathF.Max(peak, z);
            trough = MathF.Min(trough, z);
        }
        Assert.Equal(6f, peak, 2);
        Assert.Equal(-6f, trough, 2);
        // Euler angles read back from 0 to 360, so a roll of -6 degrees appears as 354; DeltaAngle
        // brings it back to the signed value.
        Assert.Equal(ship.zAngle * ship.zAngleMult, Mathf.DeltaAngle(0f, ship.transform.eulerAngles.z), 2);
    }

    /// <summary>
    /// Builds a two-point course with the ship lying on the first point. The course must be
    /// assigned before the frame is run, because after that frame the ship already has the second
    /// point as its next target.
    /// </summary>
    static (TrajectoryControllerSimple Ship, Transform A, Transform B) Circuit(Vector3 second)
    {
        var trajectory = new GameObject("Trajectory").transform;
        var a = new GameObject("WP0").transform;
        a.SetParent(trajectory, false);
        var b = new GameObject("WP1").transform;
        b.SetParent(trajectory, false);
        b.position = second;
        var ship = new GameObject("Ship").AddComponent<TrajectoryControllerSimple>();
        ship.Trajectory = trajectory;
        EngineLoop.Step(0.02f);
        return (ship, a, b);
    }

    [Fact]
    public void A_sailing_ship_stands_still_outside_play_eases_its_speed_and_leaves_a_small_heading_error()
    {
        var (ship, _, b) = Circuit(new Vector3(0f, 0f, 1000f));
        Assert.Same(b, ship.NextTarget);
        Master.GameState = eGameState.MENU;
        var at = ship.transform.position;
        ship.Step(0.1f);
        Assert.Equal(at, ship.transform.position);

        Master.GameState = eGameState.PLAYING;
        ship.TargetSpeed = 25f;
        ship.currentSpeed = 15f;
        // The gap is 25 - 15 = 10, so one second adds 1 and the speed becomes 16.
        ship.Step(1f);
        // 10 % of the gap in one second with the default factor.
        Assert.Equal(16f, ship.currentSpeed, 3);
        Assert.True(ship.transform.position.z > at.z);

        // 0.8 degrees off: left alone; 5 degrees: turned towards the waypoint.
        ship.transform.rotation = Quaternion.Euler(0f, 0.8f, 0f);
        ship.Step(0.02f);
        Assert.Equal(0.8f, ship.transform.eulerAngles.y, 3);
        ship.transform.rotation = Quaternion.Euler(0f, 5f, 0f);
        ship.Step(0.5f);
        // Half a second takes off between 0.05 and 0.3 degrees: the ship must turn towards the
        // waypoint, but only gradually.
        Assert.InRange(ship.transform.eulerAngles.y, 4.7f, 4.95f);
    }

    [Fact]
    public void A_trigger_hands_on_the_next_waypoint_and_speed_and_ignores_other_colliders()
    {
        var (ship, a, _) = Circuit(new Vector3(0f, 0f, 1000f));
        var hull = new GameObject("hull");
        hull.transform.SetParent(ship.transform, false);
        var hullCollider = hull.AddComponent<BoxCollider>();
        var trigger = new GameObject("T1").AddComponent<TrajectoryTrigger>();
        trigger.TriggerColliderName = "hull";
        trigger.NextTarget = a;
        trigger.OverridesSpeed = true;
        trigger.TargetSpeed = 4f;
        var other = new GameObject("mast").AddComponent<BoxCollider>();
        other.transform.SetParent(ship.transform, false);
        // The mast hangs under the same ship as the hull, so only its name can make the trigger
        // ignore it. The hull's collider then passes the name check, and the controller is found
        // on its parent.
        trigger.Trip(other);
        Assert.NotSame(a, ship.NextTarget);
        trigger.Trip(hullCollider);
        Assert.Same(a, ship.NextTarget);
        Assert.Equal(4f, ship.TargetSpeed);

        // A named collider with no controller above it: logged, nothing else.
        var loose = new GameObject("hull").AddComponent<BoxCollider>();
        trigger.Trip(loose);
        Assert.Contains(Logged, l => l.type == LogType.Warning && l.message.Contains("no trajectory controller"));
    }

    [Fact]
    public void A_trajectory_of_one_point_is_logged_and_the_ship_stays_put()
    {
        var trajectory = new GameObject("Trajectory").transform;
        new GameObject("WP0").transform.SetParent(trajectory, false);
        var ship = new GameObject("Lonely").AddComponent<TrajectoryControllerSimple>();
        ship.Trajectory = trajectory;
        Master.GameState = eGameState.PLAYING;
        EngineLoop.Step(0.02f);
        ship.Step(1f);
        Assert.Equal(Vector3.zero, ship.transform.position);
        Assert.Contains(Logged, l => l.message.Contains("two points"));
    }

    [Fact]
    public void Quaternion_helpers_keep_their_ends()
    {
        var p = Quaternion.Euler(10f, 40f, -20f);
        var q = Quaternion.Euler(-30f, 120f, 5f);
        var opposite = new Quaternion(-p.x, -p.y, -p.z, -p.w);
        // The components are compared directly, so the sign counts as well: p and its negative are
        // the same rotation but would not match here. This makes the case with the opposite
        // quaternion a real check that the start is returned unchanged.
        AssertQuat(p, MathUtilities.Slerp(p, p, 0.3f));
        AssertQuat(p, MathUtilities.Slerp(p, q, 0f));
        AssertQuat(q, MathUtilities.Slerp(p, q, 1f));
        AssertQuat(p, MathUtilities.Slerp(p, opposite, 0f));
        Assert.Equal(1f, MathUtilities.GetQuatLength(MathUtilities.Slerp(p, q, 0.5f)), 4);
        AssertQuat(p, MathUtilities.GetQuatExp(MathUtilities.GetQuatLog(p)));
        AssertQuat(p, MathUtilities.GetQuatSquad(0f, p, q, p, q));
        // The pair 0.3, 0.3 covers the case where both limits are equal and nothing lies between
        // them.
        foreach (var (k1, k2) in new[] { (0.1f, 0.9f), (0.3f, 0.3f), (0.25f, 0.6f) })
        {
            Assert.Equal(0f, MathUtilities.Ease(0f, k1, k2), 5);
            Assert.Equal(1f, MathUtilities.Ease(1f, k1, k2), 5);
        }
        Assert.Equal(7.5f, MathHelper.Lerp(5.0, 10.0, 0.5));
    }

    static void AssertQuat(Quaternion expected, Quaternion actual)
    {
        Assert.Equal(expected.x, actual.x, 4);
        Assert.Equal(expected.y, actual.y, 4);
        Assert.Equal(expected.z, actual.z, 4);
        Assert.Equal(expected.w, actual.w, 4);
    }

    [Fact]
    public void The_following_shadow_looks_down_turned_with_the_aircraft_and_narrows_with_the_bank()
    {
        var aircraft = new GameObject("aircraft").transform;
        aircraft.position = new Vector3(100f, 40f, -50f);
        aircraft.rotation = Quaternion.Euler(0f, 90f, 60f);
        var go = new GameObject("Shadow");
        var projector = go.AddComponent<Projector>();
        var follow = go.AddComponent<ShadowFollow>();
        follow.shadowTarget = aircraft;
        follow.Offset = new Vector3(0f, 0f, -30f);
        follow.Follow();
        // The offset is applied in the projector's own frame. It looks straight down, so -30 along
        // its forward axis is 30 m up: 40 + 30 = 70, with x and z staying those of the aircraft.
        Assert.Equal(new Vector3(100f, 70f, -50f), go.transform.position);
        Assert.True(Vector3.Dot(go.transform.forward, Vector3.down) > 0.999f);
        // The aspect follows the cosine of the bank: 0.5 at 60 degrees and 0 at 90, when the wings
        // stand upright.
        Assert.Equal(0.5f, projector.aspectRatio, 3);
        aircraft.rotation = Quaternion.Euler(0f, 90f, 90f);
        follow.Follow();
        Assert.Equal(0f, projector.aspectRatio, 3);
    }

    [Theory]
    // Quality level, frames between renders of a still aircraft (more than 20 / level since the last).
    [InlineData(2, 11)]
    [InlineData(3, 7)]
    [InlineData(0, 1)]
    public void The_rendered_shadow_draws_again_on_its_frame_budget(int level, int every)
    {
        // The level is static, so it is saved here and restored even when a check fails.
        int before = QualitySet.GlobalLevel;
        QualitySet.GlobalLevel = level;
        try
        {
            var shadow = RenderedShadow();
            int before0 = shadow.Renders;
            // The first step draws at frame 1000 and starts the count. At level 2 the budget is 20
            // / 2 = 10 frames and more than 10 must pass, so the next draws fall on 1011 and 1022;
            // at level 0 each frame draws.
            shadow.Step(100f, 1000);
            int first = shadow.Renders - before0;
            var renders = new List<int>();
            for (int frame = 1001; frame <= 1040; frame++)
            {
                int n = shadow.Renders;
                shadow.Step(100f, frame);
                if (shadow.Renders > n) renders.Add(frame);
            }
            Assert.Equal(1, first);
            Assert.Equal(1000 + every, renders[0]);
            Assert.Equal(every, renders[1] - renders[0]);
        }
        finally { QualitySet.GlobalLevel = before; }
    }

    /// <summary>
    /// The target is set before the frame runs, since a shadow without one switches itself off.
    /// Disabling the component afterwards keeps engine frames from adding renders to those the test
    /// counts.
    /// </summary>
    static CharacterShadow RenderedShadow()
    {
        var target = new GameObject("target");
        var shadow = new GameObject("shadow").AddComponent<CharacterShadow>();
        shadow.target = target;
        EngineLoop.Step(0.02f);
        // Driven frame by frame by the test from here.
        shadow.enabled = false;
        return shadow;
    }

    [Fact]
    public void The_rendered_shadow_switches_texture_with_a_band_and_shows_nothing_from_300_m()
    {
        var shadow = RenderedShadow();
        Assert.NotNull(shadow.proj);
        shadow.Step(400f, 1);
        Assert.Equal(0, shadow.currentState);
        Assert.False(shadow.proj!.enabled);
        // Down from 300 m into the band: the coarse texture is kept (chosen on the way through 55 m).
        shadow.Step(120f, 2);
        Assert.Equal(1, shadow.currentState);
        // 52 m and 54 m lie inside the band, where the present texture is kept: coarse when coming
        // down from 120 m, fine when climbing from 30 m. Without the band the texture would flip
        // back and forth at a single height.
        shadow.Step(52f, 3);
        Assert.Equal(1, shadow.currentState);
        shadow.Step(30f, 4);
        Assert.Equal(2, shadow.currentState);
        Assert.Same(shadow.shadowmapHD, shadow.proj.material!.GetTexture("_ShadowTex"));
        shadow.Step(54f, 5);
        Assert.Equal(2, shadow.currentState);
        Assert.True(shadow.proj.enabled);
        Assert.Equal(shadow.textureSize / 4, shadow.shadowmapSD!.width);
        // 300 m itself already counts as too high. It also clears the earlier choice, so the fine
        // texture used at 54 m is not taken up again by the next step.
        shadow.Step(300f, 6);
        Assert.False(shadow.proj.enabled);
        // Straight from 300 m into the band: nothing was chosen in between, so the coarse one, never no texture.
        shadow.Step(52f, 7);
        Assert.Equal(1, shadow.currentState);
        Assert.Same(shadow.shadowmapSD, shadow.proj.material!.GetTexture("_ShadowTex"));
    }

    [Fact]
    public void Without_a_target_the_rendered_shadow_disables_itself()
    {
        var shadow = new GameObject("shadow").AddComponent<CharacterShadow>();
        EngineLoop.Step(0.02f);
        Assert.False(shadow.enabled);
        Assert.Contains(Logged, l => l.message == "No target assigned! Disabling CharacterShadow script");
    }

    [Fact]
    public void One_boom_per_pass_through_the_speed_of_sound_re_armed_only_below_320()
    {
        var boom = new GameObject("boom").AddComponent<SonicBoom>();
        // Armed clear only after a slow spell.
        Assert.False(boom.Step(340f));
        // 300 arms it and 335 sets it off. 325 is slower than sound but not below 320, so 336
        // stays silent; 319 arms it again for 331. ToArray runs the sequence once, as a second
        // enumeration would step the boom again and spoil the count.
        var booms = new[] { 300f, 335f, 340f, 325f, 336f, 319f, 331f }.Select(boom.Step).ToArray();
        Assert.Equal([false, true, false, false, false, false, true], booms);
        Assert.Equal(2, boom.Booms);
    }

    [Theory]
    [InlineData(100f, 0f, 50f)]
    [InlineData(150f, 0f, 50f)]
    [InlineData(250f, 0.2f, 150f)]
    [InlineData(350f, 0.4f, 250f)]
    [InlineData(600f, 0.4f, 250f)]
    public void Streaks_fade_in_above_150_m_s(float speed, float alpha, float startSpeed)
    {
        var p = new GameObject("streaks").AddComponent<ParticleSystem>();
        // Both values grow evenly from 150 to 350 m/s and are held outside that range. 250 m/s is
        // halfway: alpha is half of 0.4 and the start speed is midway between 50 and 250.
        SpeedEffect.Apply(p, speed, 150f);
        Assert.Equal(alpha, p.main.startColor.color.a, 4);
        Assert.Equal(startSpeed, p.main.startSpeed.constant, 3);
    }

    [Fact]
    public void Streaks_go_below_the_top_detail_level_and_stop_while_paused()
    {
        int before = QualitySettings.GetQualityLevel();
        try
        {
            QualitySettings.SetQualityLevel(2);
            var low = new GameObject("low");
            low.AddComponent<ParticleSystem>();
            low.AddComponent<SpeedEffect>();
            // The level is read by the component during the frame, so it is set before the object
            // is built, and the result shows only after this step.
            EngineLoop.Step(0.02f);
            Assert.True(low == null);

            QualitySettings.SetQualityLevel(3);
            var high = new GameObject("high");
            var p = high.AddComponent<ParticleSystem>();
            high.AddComponent<SpeedEffect>();
            Master.GameState = eGameState.PLAYING;
            EngineLoop.Step(0.02f);
            Assert.True(p.isPlaying);
            Master.Paused = true;
            EngineLoop.Step(0.02f);
            Assert.False(p.isEmitting);
            Master.Paused = false;
            EngineLoop.Step(0.02f);
            Assert.True(p.isEmitting);
        }
        finally { QualitySettings.SetQualityLevel(before); }
    }

    [Theory]
    // Speed, stall speed -> factor, main burst range, plumes burst range (0 0: stopped).
    [InlineData(0f, 75f, 0.1f, 1.8f, 6.8f, 0f, 0f)]
    [InlineData(75f, 75f, 1.1f, 19.8f, 24.8f, 22f, 38f)]
    [InlineData(200f, 75f, 1.1f, 19.8f, 24.8f, 22f, 38f)]
    [InlineData(37.5f, 75f, 0.6f, 10.8f, 15.8f, 12f, 23f)]
    public void Spray_grows_with_the_speed_up_to_the_stall_and_the_plumes_need_10_m_s(float v, float stall, float f, float min, float max, float pmin, float pmax)
    {
        // The factor is 0.1 plus speed over stall speed, with that ratio capped at 1: 37.5 / 75
        // gives 0.6. The main burst then runs from 18 times the factor to 5 more, here 10.8 to
        // 15.8, and the plumes from 20 times to 30 times plus 5, here 12 to 23.
        Assert.Equal(f, AircraftBoatTrail.SpeedFactor(v, stall), 4);
        var trail = new GameObject("spray").AddComponent<AircraftBoatTrail>();
        GameObject Part(string name) { var go = new GameObject(name); go.AddComponent<ParticleSystem>(); return go; }
        trail.BoatTrail = Part("main");
        trail.BoatTrail1 = Part("p1");
        trail.BoatTrail2 = Part("p2");
        trail.BoatTrail3 = Part("p3");
        trail.Spray(v, stall);
        var main = trail.BoatTrail.GetComponent<ParticleSystem>()!.emission;
        // No steady rate is left, so the burst alone decides how much spray appears.
        Assert.Equal(0f, main.rateOverTime.constant);
        var burst = Assert.Single(main.GetBursts());
        Assert.Equal(min, burst.minCount, 3);
        Assert.Equal(max, burst.maxCount, 3);
        var plume = trail.BoatTrail1.GetComponent<ParticleSystem>()!;
        if (pmax == 0f) Assert.False(plume.isEmitting);
        else
        {
            Assert.True(plume.isPlaying);
            var b = Assert.Single(plume.emission.GetBursts());
            Assert.Equal(pmin, b.minCount, 3);
            Assert.Equal(pmax, b.maxCount, 3);
        }
    }

    [Fact]
    public void Ends_too_close_to_tell_apart_make_a_constant_burst()
    {
        var p = new GameObject("spray").AddComponent<ParticleSystem>();
        // Near 20 neighbouring floats are about 0.000002 apart, so adding 1e-7 is lost in rounding
        // and both ends arrive as 20.
        AircraftBoatTrail.Burst(p, 20f, 20f + 1e-7f);
        var b = Assert.Single(p.emission.GetBursts());
        Assert.Equal(b.minCount, b.maxCount);
    }
}
