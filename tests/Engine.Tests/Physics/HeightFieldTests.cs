/*
 * Checks HeightField on its own, without a physics world, against heights that can be worked out
 * by hand. Plane() supplies a tile whose surface is a known formula, and the other tests build a
 * rough tile or a single ridge. Rays are then cast from above, below and the side, and their
 * distance and normal are compared with the arithmetic. The last test feeds in bad arrays and
 * reads a height back to see that the earlier data survived.
 */
using Jitter2.LinearMath;

namespace Brazenwings.Engine.Tests.Physics;

public class HeightFieldTests
{
    // A 65 x 65 tile of 10 m cells whose height is a known plane: h = 2x + 0.5z + 100.
    static HeightField Plane()
    {
        // Samples lie row by row along x, so sample (x, z) is at z * 65 + x. The 65 samples span
        // 64 cells, which makes the tile 640 m wide and keeps 639.9 just inside it.
        var heights = new float[65 * 65];
        for (var z = 0; z < 65; z++)
            for (var x = 0; x < 65; x++)
                heights[z * 65 + x] = 2 * (x * 10f) + 0.5f * (z * 10f) + 100;
        return new HeightField(65, 65, 10, 10, heights);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(123.4, 456.7)]
    [InlineData(639.9, 5.1)]
    [InlineData(320, 320)]
    public void A_vertical_ray_from_above_meets_the_plane_at_its_height(float x, float z)
    {
        var field = Plane();
        var expected = 2 * x + 0.5f * z + 100;
        Assert.True(field.RayCast(new JVector(x, 5000, z), new JVector(0, -1, 0), 10000, out var distance, out var normal));
        // The ray points straight down with unit length, so the start height less the distance is
        // the surface height. At (123.4, 456.7) that is 246.8 + 228.35 + 100 = 575.15.
        Assert.Equal(expected, 5000 - distance, 2);
        Assert.Equal(expected, field.SampleHeight(x, z), 2);
        Assert.True(normal.Y > 0);
    }

    [Fact]
    public void Vertical_rays_through_the_samples_of_a_rough_tile_meet_each_sample_height()
    {
        // Tile-sized cells and heights in the thousands: rounding at shared vertices and box faces must not lose hits.
        var random = new System.Random(3);
        var heights = new float[65 * 65];
        // The fixed seed gives the same rough tile on each run, so a failure can be repeated.
        for (var i = 0; i < heights.Length; i++) heights[i] = (float)random.NextDouble() * 9809.596f;
        var cell = 39103f / 64;
        var field = new HeightField(65, 65, cell, cell, heights);
        for (var z = 0; z < 65; z += 7)
            for (var x = 0; x < 65; x += 5)
            {
                Assert.True(field.RayCast(new JVector(x * cell, 15000, z * cell), new JVector(0, -1, 0), 20000, out var distance, out _));
                // Precision 0 compares whole metres, which leaves room for float rounding at this
                // size.
                Assert.Equal(heights[z * 65 + x], 15000 - distance, 0);
            }
    }

    [Fact]
    public void A_ray_from_below_hits_the_underside_with_a_normal_facing_down()
    {
        var field = Plane();
        Assert.True(field.RayCast(new JVector(100, -50, 100), new JVector(0, 1, 0), 1000, out var distance, out var normal));
        // The plane stands at 350 m above (100, 100) and the ray starts 50 m below zero, so it
        // travels 400 m.
        Assert.Equal(2 * 100 + 0.5f * 100 + 100 + 50, distance, 2);
        Assert.True(normal.Y < 0);
    }

    [Fact]
    public void A_slanted_ray_finds_the_first_crossing_of_a_ridge()
    {
        // Flat at 0 with one ridge row at x = 30 m raised to 50 m; a shallow ray from the left meets its near slope.
        var heights = new float[65 * 65];
        for (var z = 0; z < 65; z++) heights[z * 65 + 3] = 50;
        var field = new HeightField(65, 65, 10, 10, heights);
        var origin = new JVector(0, 20, 100);
        Assert.True(field.RayCast(origin, new JVector(1, 0, 0), 1000, out var distance, out _));
        // The slope rises from x = 20 (h 0) to x = 30 (h 50): h = 5 (x - 20) reaches 20 at x = 24.
        Assert.Equal(24, distance, 2);
        // The crossing is 24 m away, so a limit of 23 m must turn the same hit into a miss.
        Assert.False(field.RayCast(origin, new JVector(1, 0, 0), 23, out _, out _));
    }

    [Fact]
    public void Rays_that_miss_the_tile_or_stop_short_find_nothing()
    {
        var field = Plane();
        // The three misses differ in cause: a start 10 m outside the tile, a 100 m limit where the
        // surface is 4875 m below, and a ray pointing away from it.
        Assert.False(field.RayCast(new JVector(-10, 5000, 10), new JVector(0, -1, 0), 10000, out _, out _));
        Assert.False(field.RayCast(new JVector(10, 5000, 10), new JVector(0, -1, 0), 100, out _, out _));
        Assert.False(field.RayCast(new JVector(10, 5000, 10), new JVector(0, 1, 0), 10000, out _, out _));
    }

    [Fact]
    public void Bad_height_data_is_refused_and_leaves_the_field_unchanged()
    {
        var field = Plane();
        Assert.Throws<ArgumentException>(() => field.SetHeights(new float[10]));
        var withNaN = new float[65 * 65];
        // The length is right here, so only the NaN can cause the refusal.
        withNaN[7] = float.NaN;
        Assert.Throws<ArgumentException>(() => field.SetHeights(withNaN));
        // Both refused arrays hold 0 at sample 0, so a partial write would show up as 0 instead of
        // 100.
        Assert.Equal(100, field.SampleHeight(0, 0), 3);
    }
}
