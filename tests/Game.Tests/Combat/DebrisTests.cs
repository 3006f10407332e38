/*
 * Covers the helpers behind explosions: how many pieces RubbleCreater throws, when TimeDestroyer
 * and DestroyRubble remove their objects, and what repeated calls to Scale do. Each test builds
 * bare objects in a running flight and sets the component's fields by hand, without the weapon
 * templates.
 */
namespace Brazenwings.Game.Tests.Combat;

[Collection("Engine")]
public class DebrisTests : CombatHarness
{
    [Theory]
    [InlineData(0, 2, 5)]
    [InlineData(2, 2, 5)]
    [InlineData(3, 10, 19)]
    public void Debris_pieces_follow_the_quality_level(int quality, int min, int max)
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        QualitySettings.SetQualityLevel(quality);
        var bits = new GameObject("Bit");
        // Without gravity a piece keeps the speed it was thrown with.
        bits.AddComponent<Rigidbody>().useGravity = false;
        bits.SetActive(false);
        var seen = new HashSet<int>();
        // The number of pieces is random, so 40 throws are made and both the smallest and the
        // largest count must lie within the limits.
        for (int k = 0; k < 40; k++)
        {
            var go = new GameObject("Rubble");
            var creater = go.AddComponent<RubbleCreater>();
            creater.bits = bits;
            creater.useUp = true;
            // The search includes inactive objects because the pieces are cloned from an inactive
            // one.
            int before = Object.FindObjectsOfType<Transform>(true).Count(t => t.name == "Bit(Clone)");
            creater.CreateObject();
            var pieces = Object.FindObjectsOfType<Transform>(true).Where(t => t.name == "Bit(Clone)").ToList();
            seen.Add(pieces.Count - before);
            // Thrown upwards with useUp, between up/2 and up.
            Assert.All(pieces.Skip(before), p => Assert.InRange(p.GetComponent<Rigidbody>()!.velocity.y, 1.5f, 3f));
            // Removed at once, not at the end of the frame, so that the next round does not count
            // these pieces.
            foreach (var p in pieces) Object.DestroyImmediate(p.gameObject);
            Object.DestroyImmediate(go);
        }
        Assert.InRange(seen.Min(), min, max);
        Assert.InRange(seen.Max(), min, max);
    }

    [Fact]
    public void A_timed_removal_with_no_delay_goes_at_the_first_step_and_an_effect_without_emitters_stays()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        var timed = new GameObject("Timed");
        bool told = false;
        var destroyer = timed.AddComponent<TimeDestroyer>();
        destroyer.Destroyed = () => told = true;
        var kept = new GameObject("Kept");
        // Its time of 0.1 s is long past after 6 s, yet the object stays: without a particle
        // emitter DestroyRubble does not remove it.
        kept.AddComponent<DestroyRubble>().time = 0.1f;
        Steps(1);
        Assert.True(timed == null);
        Assert.True(told);
        Seconds(6f);
        Assert.False(kept == null);
    }

    [Fact]
    public void Scaling_twice_by_2_doubles_the_sizes_but_quadruples_the_simulation_speed()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        var go = new GameObject("Fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startSize = new MinMaxCurve(1f, 3f);
        var scale = go.AddComponent<Scale>();
        scale.particleEmitters = [ps];
        scale.scale = 2f;
        // Sizes are worked out from the original values, so a second call still gives 1 to 2 and 3
        // to 6. The simulation speed is multiplied on each call, 1 to 2 to 4, so calling twice is
        // not harmless.
        scale.UpdateScale();
        scale.UpdateScale();
        Assert.Equal(2f, ps.main.startSize.constantMin);
        Assert.Equal(6f, ps.main.startSize.constantMax);
        Assert.Equal(4f, ps.main.simulationSpeed);
    }
}
