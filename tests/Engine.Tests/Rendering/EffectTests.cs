/*
 * Checks particle systems, trails, lines and the copying of objects that carry rendering
 * components. Particle tests build a quiet system with MakeSystem, start it with Play, Emit or
 * SetParticles, advance time through EngineLoop and read the particles back into a buffer. Trails
 * likewise need frames to record and age their points, while lines and copies are inspected
 * without stepping. Expected values come from frame count times frame length, so changing either
 * means working the numbers out again. The classes share the "Engine" collection because the loop
 * is static.
 */
using Brazenwings.Engine;
using Brazenwings.Engine.Tests.Core;

namespace Brazenwings.Engine.Tests.Rendering;

[Collection("Engine")]
public class ParticleTests : EngineTest
{
    /// <summary>
    /// Automatic start and steady emission are turned off before setUp runs, so a test sees only
    /// the particles it asks for, and setUp can still override both, as the rate test does with 20
    /// per second.
    /// </summary>
    static ParticleSystem MakeSystem(Action<ParticleSystem> setUp)
    {
        var ps = new GameObject("ps").AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.emission.rateOverTime = 0f;
        setUp(ps);
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_once_and_the_particles_die_after_their_lifetime()
    {
        var ps = MakeSystem(p =>
        {
            p.main.loop = false;
            p.main.duration = 1f;
            p.main.startLifetime = 0.5f;
            p.emission.SetBursts([new Burst(0f, 12)]);
        });
        ps.Play();
        EngineLoop.Step(0.1f);
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isPlaying);
        // Brings the time to 0.7 s, past the 0.5 s lifetime but still inside the 1 s duration. The
        // next six frames reach 1.3 s, where a system that does not loop and has no live particles
        // must report that it stopped.
        EngineLoop.RunFrames(6, 0.1f);
        Assert.Equal(0, ps.particleCount);
        EngineLoop.RunFrames(6, 0.1f);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Theory]
    [InlineData(false, 0.25f, 2f, 1f)]      // plain: start size, the default fade only over the last 30 %
    [InlineData(true, 0.25f, 4f, 0.75f)]    // over lifetime: size x (1 -> 5) and alpha x (1 -> 0) a quarter in
    [InlineData(true, 0.75f, 8f, 0.25f)]
    public void Size_and_colour_follow_the_particles_age_when_their_modules_are_on(bool overLifetime, float age, float size, float alpha)
    {
        var ps = MakeSystem(p =>
        {
            p.main.loop = false;
            // With a lifetime of 1 s, the age in seconds is also the fraction of life used up,
            // which is what the over-lifetime modules are read at.
            p.main.startLifetime = 1f;
            p.main.startSize = 2f;
            p.main.startColor = new Color(1f, 0.5f, 0.2f, 1f);
            p.emission.SetBursts([new Burst(0f, 1)]);
            p.sizeOverLifetime.enabled = overLifetime;
            // The curve multiplies the start size of 2: a quarter in it gives 1 + 4 * 0.25 = 2, so
            // the size is 4, and at three quarters it gives 4, so the size is 8.
            p.sizeOverLifetime.size = new MinMaxCurve(1f, 5f);
            p.colorOverLifetime.enabled = overLifetime;
            p.colorOverLifetime.color = new MinMaxGradient(Color.white, new Color(0.5f, 0.5f, 0.5f, 0f));
        });
        ps.Play();
        // Born in the first frame; then aged in frames of 0.05 s.
        EngineLoop.Step(0.001f);
        // Rounding before the cast keeps a quotient that falls just under a whole number from
        // losing a frame; 0.25 s takes 5 frames and 0.75 s takes 15.
        EngineLoop.RunFrames((int)MathF.Round(age / 0.05f), 0.05f);
        var buffer = new Particle[1];
        Assert.Equal(1, ps.GetParticles(buffer));
        Assert.Equal(age, ParticleSystem.Age(buffer[0]), 2);
        Assert.Equal(size, ps.CurrentSize(buffer[0]), 1);
        var c = ps.CurrentColor(buffer[0]);
        Assert.Equal(alpha, c.a, 2);
        // Red runs from 1 to 0.5 over the lifetime, hence 1 - 0.5 * age, or 0.875 a quarter in.
        // With the module off it keeps the start colour's 1.
        Assert.Equal(overLifetime ? 1f - 0.5f * age : 1f, c.r, 2);
    }

    [Fact]
    public void A_looping_burst_fires_every_cycle_and_a_count_range_draws_within_its_ends()
    {
        var ps = MakeSystem(p =>
        {
            p.main.duration = 0.1f;
            // Nothing may die during the 200 cycles, which last 20 s, because births are measured
            // as the growth of the particle count. The particle limit is likewise far above the
            // 200 * 7 = 1400 that could be born.
            p.main.startLifetime = 100f;
            p.main.maxParticles = 100000;
            // The uneven ends tell rounding from truncation: 1.8 rounds to 2 and 6.8 to 7, while
            // truncation could never give 7.
            p.emission.SetBursts([new Burst(0f, new MinMaxCurve(1.8f, 6.8f))]);
        });
        ps.Play();
        var counts = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            int before = ps.particleCount;
            // Five frames of 0.02 s make up one 0.1 s cycle. A cycle that failed to fire would add
            // 0 and fall outside the allowed range.
            EngineLoop.RunFrames(5, 0.02f);
            counts.Add(ps.particleCount - before);
        }
        // One firing per 0.1 s cycle, each of 2 to 7 particles, averaging the middle of the range.
        Assert.All(counts, n => Assert.InRange(n, 1, 7));
        Assert.InRange(counts.Average(), 3.8, 4.8);
        Assert.Contains(counts, n => n == 2);
        Assert.Contains(counts, n => n == 7);
        var fixedBurst = new Burst(0f, 12);
        // A burst with a constant count gives that count when handed a random generator.
        Assert.Equal(12, fixedBurst.Draw(new System.Random(1)));
    }

    [Fact]
    public void Dying_particles_leave_the_living_in_their_order_and_moving_on()
    {
        var ps = MakeSystem(p => p.main.gravityModifier = 0f);
        ps.Play();
        // Lives mixed so that the dead sit at the start, in the middle and at the end.
        float[] lives = [0.01f, 5f, 0.01f, 0.01f, 6f, 7f, 0.01f];
        // The x position records the index in the array, so the survivors can be recognised and
        // their order checked after the dead are removed.
        var set = lives.Select((life, i) => new Particle
        {
            position = new Vector3(i, 0f, 0f), velocity = new Vector3(0f, 1f, 0f), startLifetime = life, remainingLifetime = life,
        }).ToArray();
        ps.SetParticles(set, set.Length);
        // One 0.02 s frame outlasts the 0.01 s lives, which leaves indices 1, 4 and 5. Survivors
        // must still get their full update: 1 m/s * 0.02 s = 0.02 m up, and 5 s of life becomes
        // 4.98 s.
        EngineLoop.RunFrames(1, 0.02f);

        var left = new Particle[lives.Length];
        // The buffer is as long as the original set, so only the first n entries, the number
        // returned, hold living particles.
        var n = ps.GetParticles(left);
        Assert.Equal([1f, 4f, 5f], left.Take(n).Select(p => p.position.x));
        Assert.All(left.Take(n), p => Assert.Equal(0.02f, p.position.y, 4));
        Assert.Equal([4.98f, 5.98f, 6.98f], left.Take(n).Select(p => MathF.Round(p.remainingLifetime, 2)));
    }

    [Fact]
    public void Rate_over_time_emits_rate_times_seconds_and_stop_lets_live_particles_finish()
    {
        var ps = MakeSystem(p =>
        {
            p.main.startLifetime = 10f;
            p.emission.rateOverTime = 20f;
        });
        ps.Play();
        EngineLoop.RunFrames(50, 0.02f);
        // 50 frames of 0.02 s at 20 per second make 20 particles; one either way is allowed for
        // rounding in the summed frame times.
        Assert.InRange(ps.particleCount, 19, 21);
        ps.Stop();
        // A plain Stop ends emission only. The system counts as playing while particles live, and
        // with 10 s lifetimes none expire in the 0.2 s that follow.
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        int count = ps.particleCount;
        EngineLoop.RunFrames(10, 0.02f);
        Assert.Equal(count, ps.particleCount);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    /// <summary>
    /// The limits are distances from the origin for radius 2 and scale 2. The box has half-edges of
    /// 1, so its corners lie at the square root of 3, about 1.732, just within 1.74.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemShapeType.Point, 0f)]
    [InlineData(ParticleSystemShapeType.Sphere, 2f)]
    [InlineData(ParticleSystemShapeType.Box, 1.74f)]
    [InlineData(ParticleSystemShapeType.Cone, 2f)]
    public void Particles_start_inside_their_shape(ParticleSystemShapeType shape, float maxDistance)
    {
        var ps = MakeSystem(p =>
        {
            p.main.startSpeed = 0f;
            p.shape.shapeType = shape;
            p.shape.radius = 2f;
            p.shape.scale = new Vector3(2f, 2f, 2f);
        });
        // Emit works without Play, and the particles are read before a frame runs, so the
        // positions are those of birth.
        ps.Emit(200);
        var buffer = new Particle[200];
        Assert.Equal(200, ps.GetParticles(buffer));
        Assert.All(buffer, p => Assert.True(p.position.magnitude <= maxDistance + 1e-3f, $"{shape}: {p.position}"));
    }

    [Fact]
    public void Gravity_speed_ranges_and_simulation_speed_drive_the_motion()
    {
        var ps = MakeSystem(p =>
        {
            p.main.startSpeed = 0f;
            p.main.gravityModifier = 1f;
            p.main.simulationSpeed = 2f;
            p.main.startLifetime = 10f;
            p.main.startSize = new MinMaxCurve(1f, 3f);
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        });
        ps.Emit(50);
        ps.Play();
        // One game second at simulation speed 2 is two seconds of fall: v = -19.62 m/s.
        EngineLoop.RunFrames(50, 0.02f);
        var buffer = new Particle[50];
        ps.GetParticles(buffer);
        // Two simulated seconds at 9.81 m/s² give 19.62 m/s, and the 10 s lifetime keeps the
        // particles alive that long.
        Assert.All(buffer, p => Assert.Equal(-19.62f, p.velocity.y, 1));
        Assert.All(buffer, p => Assert.InRange(p.startSize, 1f, 3f));
    }

    [Fact]
    public void Local_space_particles_move_with_their_object_and_world_space_ones_stay()
    {
        var local = MakeSystem(p => { p.main.startSpeed = 0f; p.main.startLifetime = 10f; p.shape.shapeType = ParticleSystemShapeType.Point; });
        var world = MakeSystem(p => { p.main.startSpeed = 0f; p.main.startLifetime = 10f; p.shape.shapeType = ParticleSystemShapeType.Point; p.main.simulationSpace = ParticleSystemSimulationSpace.World; });
        // Both particles are born while their objects stand at the origin. No frame runs after the
        // move, so the difference comes only from how WorldParticles applies the object's
        // transform.
        local.Emit(1);
        world.Emit(1);
        local.transform.position = new Vector3(5f, 0f, 0f);
        world.transform.position = new Vector3(5f, 0f, 0f);
        Assert.Equal(new Vector3(5f, 0f, 0f), local.WorldParticles().Single().position);
        Assert.Equal(Vector3.zero, world.WorldParticles().Single().position);
    }

    [Fact]
    public void Old_style_size_and_colour_settings_map_onto_the_main_module()
    {
        var ps = MakeSystem(_ => { });
        // The two setters together fill one range: the first must not be lost when the second is
        // assigned.
        ps.minSize = 2f;
        ps.maxSize = 5f;
        ps.startColor = new Color(1f, 1f, 1f, 0.4f);
        ps.startSpeed = 250f;
        Assert.Equal(new MinMaxCurve(2f, 5f), ps.main.startSize);
        Assert.Equal(0.4f, ps.main.startColor.color.a);
        Assert.Equal(250f, ps.main.startSpeed.constant);
    }
}

[Collection("Engine")]
public class LineAndTrailTests : EngineTest
{
    [Fact]
    public void A_trail_records_points_as_its_object_moves_and_forgets_them_after_its_time()
    {
        var go = new GameObject("jet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        // Steps of 2 m exceed this 1 m spacing, so no move is too short to add a point.
        trail.minVertexDistance = 1f;
        for (int i = 0; i < 10; i++)
        {
            // The object moves before the step so that the step records the new place; the last
            // one is 9 * 2 = 18, and WorldPoints lists the newest point first.
            go.transform.position = new Vector3(i * 2f, 0f, 0f);
            EngineLoop.Step(0.1f);
        }
        // Points live 0.5 s: the last five or six frames' positions.
        Assert.InRange(trail.positionCount, 5, 6);
        var newest = trail.WorldPoints().First();
        Assert.Equal(new Vector3(18f, 0f, 0f), newest.point);
        // With emission off no new point replaces the old ones, and 1 s of frames is twice their
        // lifetime.
        trail.emitting = false;
        EngineLoop.RunFrames(10, 0.1f);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_line_in_local_space_follows_its_object_and_blends_width_and_colour()
    {
        var go = new GameObject("line");
        go.transform.position = new Vector3(0f, 10f, 0f);
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.positionCount = 3;
        line.SetPositions([Vector3.zero, new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f)]);
        line.startWidth = 1f;
        line.endWidth = 3f;
        line.startColor = Color.black;
        line.endColor = Color.white;
        var points = line.WorldPoints().ToList();
        // The middle of the three points lies halfway along the line: the width is (1 + 3) / 2 = 2
        // and the colour is mid grey. The object's height of 10 is added because the points are
        // local.
        Assert.Equal(new Vector3(1f, 10f, 0f), points[1].point);
        Assert.Equal(2f, points[1].width, 4);
        Assert.Equal(0.5f, points[1].color.r, 4);
    }
}

[Collection("Engine")]
public class InstantiateRenderingTests : EngineTest
{
    [Fact]
    public void A_copied_particle_system_has_its_own_settings_and_starts_fresh()
    {
        var original = new GameObject("smoke").AddComponent<ParticleSystem>();
        original.main.startSpeed = 7f;
        original.main.playOnAwake = false;
        original.Emit(5);
        var copy = Object.Instantiate(original.gameObject).GetComponent<ParticleSystem>()!;
        copy.main.startSpeed = 3f;
        Assert.Equal(7f, original.main.startSpeed.constant);
        Assert.Equal(3f, copy.main.startSpeed.constant);
        // The module must refer back to the copy's own system; a reference carried over from the
        // source would tie the copy's settings to the wrong object.
        Assert.Same(copy, copy.main.System);
        // Settings are copied but live particles are not: the five emitted before copying stay
        // with the source.
        Assert.Equal(0, copy.particleCount);
        Assert.Equal(5, original.particleCount);
    }

    [Fact]
    public void A_copy_shares_meshes_and_materials_until_it_asks_for_its_own()
    {
        var go = new GameObject("part");
        var mesh = new Mesh { name = "wing", vertices = [Vector3.zero] };
        var filter = go.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        // Reading mesh gives the filter its own instance, which also becomes its sharedMesh; that
        // instance is what the copied object then shares.
        var own = filter.mesh;
        var material = new Material(Shader.Find("Diffuse"));
        go.AddComponent<MeshRenderer>().sharedMaterial = material;

        var copy = Object.Instantiate(go);
        var copyFilter = copy.GetComponent<MeshFilter>()!;
        // This check has to come before the next one, because reading copyFilter.mesh is what ends
        // the sharing.
        Assert.Same(own, copyFilter.sharedMesh);
        Assert.NotSame(own, copyFilter.mesh);
        Assert.Same(material, copy.GetComponent<MeshRenderer>()!.sharedMaterial);
    }
}
