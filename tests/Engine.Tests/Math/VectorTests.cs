/*
 * Fixes the behaviour of the vector and scalar helpers: tolerances, signs, clamping, wrapping and
 * degenerate input. Inputs are chosen so that the expected value can be worked out by hand.
 * SmoothDamp is the exception in form: it carries a velocity from step to step, so its test runs a
 * whole motion instead of a single call.
 */
using Brazenwings.Engine;

namespace Brazenwings.Engine.Tests.Math;

public class VectorTests
{
    [Fact]
    public void Vectors_compare_equal_within_the_engine_tolerance()
    {
        // A difference of 1e-6 counts as equal, 0.001 does not.
        Assert.True(new Vector3(1f, 2f, 3f) == new Vector3(1f, 2f, 3f + 1e-6f));
        Assert.False(new Vector3(1f, 2f, 3f) == new Vector3(1f, 2f, 3.001f));
        Assert.True(new Vector2(1f, 2f) == new Vector2(1f + 1e-6f, 2f));
    }

    [Fact]
    public void Cross_follows_the_axes_of_the_left_handed_frame()
    {
        Assert.True(Vector3.Cross(Vector3.up, Vector3.forward) == Vector3.right);
        Assert.True(Vector3.Cross(Vector3.forward, Vector3.up) == Vector3.left);
    }

    /// <summary>
    /// The last case has a zero vector, which has no direction; the angle is then 0, not NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 1f, 0f, 1f, 0f, 0f, 45f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void Angle_is_unsigned_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, Vector3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
    }

    [Fact]
    public void SignedAngle_is_positive_for_a_right_turn_about_up()
    {
        // The sign depends on the axis: seen from above, clockwise is positive.
        Assert.Equal(90f, Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.up), 3);
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.forward, Vector3.left, Vector3.up), 3);
    }

    [Fact]
    public void Projections_reflection_and_clamping()
    {
        var v = new Vector3(3f, 4f, 5f);
        // The axis has length 2, yet the result is (0,4,0): its length does not affect the
        // projection.
        Assert.True(Vector3.Project(v, Vector3.up * 2f) == new Vector3(0f, 4f, 0f));
        Assert.True(Vector3.ProjectOnPlane(v, Vector3.up) == new Vector3(3f, 0f, 5f));
        Assert.True(Vector3.Reflect(new Vector3(1f, -1f, 0f), Vector3.up) == new Vector3(1f, 1f, 0f));
        Assert.Equal(2f, Vector3.ClampMagnitude(v, 2f).magnitude, 4);
        Assert.True(Vector3.MoveTowards(Vector3.zero, Vector3.forward * 10f, 3f) == Vector3.forward * 3f);
        // Only 1 away with a step of 3, so it lands on the target and does not pass it.
        Assert.True(Vector3.MoveTowards(Vector3.zero, Vector3.forward, 3f) == Vector3.forward);
        // Normalising a zero vector gives zero instead of dividing by its length.
        Assert.True(Vector3.zero.normalized == Vector3.zero);
        Assert.True(Vector3.Scale(v, new Vector3(2f, 0f, -1f)) == new Vector3(6f, 0f, -5f));
    }

    [Fact]
    public void Slerp_of_vectors_keeps_the_length_between_the_ends()
    {
        // Direction and length are blended separately: half of 90 degrees is 45, and halfway from
        // 1 to 3 is 2. A straight blend would be shorter.
        var mid = Vector3.Slerp(Vector3.forward, Vector3.right * 3f, 0.5f);
        Assert.Equal(2f, mid.magnitude, 3);
        Assert.Equal(45f, Vector3.Angle(mid, Vector3.forward), 2);
        // The step is in radians, hence Deg2Rad; the final 0 allows no change of length.
        var turned = Vector3.RotateTowards(Vector3.forward, Vector3.right, 30f * Mathf.Deg2Rad, 0f);
        Assert.Equal(30f, Vector3.Angle(turned, Vector3.forward), 2);
    }

    [Fact]
    public void SmoothDamp_arrives_without_overshoot()
    {
        var velocity = Vector3.zero;
        var p = Vector3.zero;
        var target = new Vector3(10f, 0f, 0f);
        for (var i = 0; i < 500; i++)
        {
            // The velocity must be passed back in each step. 500 steps of 0.02 make 10 seconds,
            // many times the smoothing time of 0.5, and infinity lifts the speed limit.
            p = Vector3.SmoothDamp(p, target, ref velocity, 0.5f, float.PositiveInfinity, 0.02f);
            Assert.True(p.x <= 10f + 1e-4f);
        }
        Assert.Equal(10f, p.x, 2);
    }
}

public class MathfTests
{
    /// <summary>
    /// Zero counts as positive, unlike MathF.Sign, which returns 0 for it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-3f, -1f)]
    public void Sign_returns_one_for_zero(float value, float expected) => Assert.Equal(expected, Mathf.Sign(value));

    /// <summary>
    /// 190 ahead is the same as 170 back, hence -170; exactly half a turn stays positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 3);

    /// <summary>
    /// Negative input wraps upwards, -1 to 4, where % would keep -1. The length itself is outside
    /// the range: 10 over 5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 5f, 0.5f)]
    [InlineData(-1f, 5f, 4f)]
    [InlineData(10f, 5f, 0f)]
    public void Repeat_wraps_into_the_range(float t, float length, float expected) => Assert.Equal(expected, Mathf.Repeat(t, length), 4);

    [Fact]
    public void Interpolation_helpers()
    {
        // 7 runs up to 5 and 2 back down, which is 3.
        Assert.Equal(3f, Mathf.PingPong(7f, 5f), 4);
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(0.25f, Mathf.InverseLerp(0f, 8f, 2f));
        // Equal ends give 0 rather than a division by zero.
        Assert.Equal(0f, Mathf.InverseLerp(3f, 3f, 5f));
        // The short way from 350 to 20 is +30; half of it gives 365, which is not wrapped back to
        // 5.
        Assert.Equal(365f, Mathf.LerpAngle(350f, 20f, 0.5f), 3);
        Assert.Equal(0.5f, Mathf.SmoothStep(0f, 1f, 0.5f), 4);
        Assert.Equal(2f, Mathf.MoveTowards(0f, 10f, 2f));
        // Across zero the gap is 20, less than the step of 30, so the target 10 is returned.
        Assert.Equal(10f, Mathf.MoveTowardsAngle(350f, 10f, 30f), 3);
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.Equal(3, Mathf.Max(1, 3, 2));
        Assert.Equal(-1f, Mathf.Min(4f, -1f, 2f));
        // A tie goes to the even number: 2.5 becomes 2, not 3.
        Assert.Equal(2, Mathf.RoundToInt(2.5f));
        Assert.Equal(-3, Mathf.FloorToInt(-2.5f));
    }

    [Fact]
    public void PerlinNoise_is_smooth_repeatable_and_near_the_unit_range()
    {
        var a = Mathf.PerlinNoise(1.3f, 7.1f);
        Assert.Equal(a, Mathf.PerlinNoise(1.3f, 7.1f));
        // Moving the input by 0.001 may change the noise by less than 0.01, which rules out jumps
        // between neighbouring points.
        Assert.True(MathF.Abs(a - Mathf.PerlinNoise(1.301f, 7.1f)) < 0.01f);
        for (var i = 0; i < 200; i++) Assert.InRange(Mathf.PerlinNoise(i * 0.37f, i * 0.11f), -0.1f, 1.1f);
    }
}
