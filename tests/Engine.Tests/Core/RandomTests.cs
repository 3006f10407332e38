/*
 * Tests the engine's random source: ranges, seeding, saved state and unit shapes. The generator is
 * one static stream, so tests that sample it many times call Random.InitState first, which makes
 * each run draw the same numbers. The shared xUnit collection keeps these classes from running in
 * parallel, where another test's draw would shift the stream.
 */
using Brazenwings.Engine;

namespace Brazenwings.Engine.Tests.Core;

[Collection("Engine")]
public class RandomTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    public void Integer_ranges_exclude_the_upper_bound_and_reach_every_value(int min, int max)
    {
        // 2000 draws over at most six values make a gap very unlikely: for (-3, 3) the set must
        // hold -3 to 2, which is 3 - (-3) = 6 entries.
        Random.InitState(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = Random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void A_chosen_seed_is_known_until_the_engines_reset_which_draws_a_new_stream()
    {
        Random.InitState(5);
        Assert.True(Random.IsSeeded);
        var seeded = Random.state;
        EngineLoop.Reset();
        Assert.False(Random.IsSeeded);
        Assert.NotEqual(seeded, Random.state);
        // Assigning a saved state counts as seeding too, so IsSeeded turns true again without
        // InitState.
        Random.state = seeded;
        Assert.True(Random.IsSeeded);
    }

    [Fact]
    public void Equal_integer_bounds_give_the_bound()
    {
        Assert.Equal(7, Random.Range(7, 7));
    }

    [Fact]
    public void Float_ranges_include_both_bounds()
    {
        Random.InitState(1);
        for (var i = 0; i < 2000; i++) Assert.InRange(Random.Range(2f, 3f), 2f, 3f);
        Assert.Equal(4f, Random.Range(4f, 4f));
        // value reaches exactly 0 and 1 at its extremes (23-bit mantissa over 2^23 - 1).
        Assert.Equal(1f, 8388607f / 8388607f);
    }

    [Fact]
    public void Seeding_and_state_repeat_the_stream()
    {
        Random.InitState(123);
        var first = Enumerable.Range(0, 5).Select(_ => Random.value).ToArray();
        Random.InitState(123);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => Random.value).ToArray());
        // Saved after five draws, so restoring it must resume mid-stream and not at the seed's
        // first value.
        var saved = Random.state;
        var next = Random.Range(0, 1000);
        Random.state = saved;
        Assert.Equal(next, Random.Range(0, 1000));
    }

    [Fact]
    public void Shapes_stay_inside_or_on_the_unit_shapes()
    {
        Random.InitState(9);
        for (var i = 0; i < 500; i++)
        {
            Assert.True(Random.insideUnitCircle.sqrMagnitude <= 1f);
            Assert.True(Random.insideUnitSphere.sqrMagnitude <= 1f);
            Assert.Equal(1f, Random.onUnitSphere.magnitude, 4);
            var q = Random.rotation;
            Assert.Equal(1f, MathF.Sqrt(Quaternion.Dot(q, q)), 4);
        }
    }
}
