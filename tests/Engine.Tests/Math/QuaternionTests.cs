/*
 * Pins down the conventions of rotations: left-handed axes, angles in degrees, and Euler angles
 * applied as Z, then X, then Y. Most tests turn a known vector or measure the angle between two
 * rotations instead of comparing components, because different numbers can stand for the same
 * rotation. Near is the shared check for vectors.
 */
using Brazenwings.Engine;

namespace Brazenwings.Engine.Tests.Math;

public class QuaternionTests
{
    /// <summary>
    /// Compares by the length of the difference, so the tolerance covers all three components
    /// together.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True((expected - actual).magnitude < tolerance, $"expected {expected:F5}, got {actual:F5}");
    }

    [Theory]
    // A positive X rotation pitches the nose (+Z) down.
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    // A positive Y rotation turns right seen from above.
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    // Roll leaves the nose where it is.
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    public void Euler_turns_forward_the_left_handed_way(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Quaternion.Euler(x, y, z) * Vector3.forward);
    }

    [Fact]
    public void Positive_roll_turns_right_towards_up()
    {
        Near(new Vector3(0f, 1f, 0f), Quaternion.Euler(0f, 0f, 90f) * Vector3.right);
    }

    [Fact]
    public void Euler_applies_Z_then_X_then_Y()
    {
        // In a product the rightmost rotation acts first: roll 45, then pitch 20, then yaw 30.
        var composed = Quaternion.Euler(0f, 30f, 0f) * Quaternion.Euler(20f, 0f, 0f) * Quaternion.Euler(0f, 0f, 45f);
        Assert.True(Quaternion.Angle(composed, Quaternion.Euler(20f, 30f, 45f)) < 0.01f);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-10f, 200f, -30f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(0f, 359f, 1f)]
    [InlineData(80f, 120f, 250f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        var e = q.eulerAngles;
        Assert.InRange(e.x, 0f, 360f);
        Assert.InRange(e.y, 0f, 360f);
        Assert.InRange(e.z, 0f, 360f);
        // The angles read back need not be those put in: 200 or -30 may return in another form.
        // What must hold is that they rebuild the same rotation.
        Assert.True(Quaternion.Angle(q, Quaternion.Euler(e)) < 0.01f, $"{e} does not rebuild the rotation");
    }

    [Fact]
    public void Negative_angles_read_back_wrapped()
    {
        var e = Quaternion.Euler(-10f, -20f, 0f).eulerAngles;
        Assert.Equal(350f, e.x, 2);
        Assert.Equal(340f, e.y, 2);
    }

    [Fact]
    public void A_nearly_vertical_nose_keeps_its_angles()
    {
        // Just short of the pole at 90, yaw and roll can still be told apart, so each must come
        // back on its own.
        var e = Quaternion.Euler(89.9f, 30f, 10f).eulerAngles;
        Assert.Equal(89.9f, e.x, 2);
        Assert.Equal(30f, e.y, 2);
        Assert.Equal(10f, e.z, 2);
    }

    [Fact]
    public void Gimbal_lock_still_rebuilds_the_rotation()
    {
        var q = Quaternion.Euler(90f, 30f, 10f);
        // With the nose straight down, yaw and roll turn about the same line and only their
        // combination is known. So the rebuilt rotation is checked, with a looser limit, and not
        // the angles.
        Assert.True(Quaternion.Angle(q, Quaternion.Euler(q.eulerAngles)) < 0.05f);
    }

    [Fact]
    public void LookRotation_points_forward_along_the_view_with_up_kept_up()
    {
        // The view need not have unit length; equal X and Z give a yaw of 45.
        var q = Quaternion.LookRotation(new Vector3(1f, 0f, 1f));
        Near(new Vector3(1f, 0f, 1f).normalized, q * Vector3.forward);
        Near(Vector3.up, q * Vector3.up);
        Assert.Equal(45f, q.eulerAngles.y, 2);
    }

    [Fact]
    public void FromToRotation_maps_one_direction_onto_the_other()
    {
        var from = new Vector3(1f, 2f, 3f);
        var to = new Vector3(-3f, 1f, 0.5f);
        Near(to.normalized, (Quaternion.FromToRotation(from, to) * from).normalized);
        // Opposite directions leave the turning axis open, as any perpendicular one will do, so a
        // plain cross product would give zero here.
        Near(-from.normalized, (Quaternion.FromToRotation(from, -from) * from).normalized);
    }

    [Fact]
    public void AngleAxis_Inverse_and_Angle_agree()
    {
        var q = Quaternion.AngleAxis(70f, new Vector3(0f, 1f, 1f));
        Assert.Equal(70f, Quaternion.Angle(Quaternion.identity, q), 2);
        Assert.True(q * Quaternion.Inverse(q) == Quaternion.identity);
        q.ToAngleAxis(out var angle, out var axis);
        Assert.Equal(70f, angle, 2);
        Near(new Vector3(0f, 1f, 1f).normalized, axis);
    }

    [Fact]
    public void Slerp_and_RotateTowards_move_by_angle()
    {
        var a = Quaternion.identity;
        var b = Quaternion.Euler(0f, 90f, 0f);
        Assert.Equal(45f, Quaternion.Angle(a, Quaternion.Slerp(a, b, 0.5f)), 2);
        // Halfway between the ends Lerp and Slerp meet at the same angle, here checked to one
        // decimal.
        Assert.Equal(45f, Quaternion.Angle(a, Quaternion.Lerp(a, b, 0.5f)), 1);
        Assert.Equal(10f, Quaternion.Angle(a, Quaternion.RotateTowards(a, b, 10f)), 2);
        // A step of 100 is more than the 90 left, so the turn stops at the target.
        Assert.True(Quaternion.RotateTowards(a, b, 100f) == b);
        // t is clamped to 1, so 2 does not turn past the end.
        Assert.True(Quaternion.Slerp(a, b, 2f) == b);
    }
}
