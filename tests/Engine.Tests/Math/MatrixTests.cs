/*
 * Checks matrices, bounds, planes, rectangles and colours against results worked out by hand. The
 * tests are independent and share no state. Vector comparisons with == allow a small tolerance,
 * while Assert.Equal takes a number of decimals where rounding matters.
 */
using Brazenwings.Engine;

namespace Brazenwings.Engine.Tests.Math;

public class MatrixTests
{
    [Fact]
    public void TRS_applies_scale_then_rotation_then_translation_and_inverts()
    {
        var m = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(0f, 90f, 0f), new Vector3(2f, 2f, 2f));
        // Forward (0,0,1) is scaled to (0,0,2), turned by the yaw of 90 to (2,0,0), then moved by
        // (1,2,3) to (3,2,3). Another order would give another point.
        var p = m.MultiplyPoint3x4(Vector3.forward);
        Assert.True(p == new Vector3(3f, 2f, 3f), p.ToString());
        Assert.True(m.inverse.MultiplyPoint3x4(p) == Vector3.forward);
        Assert.True((m * m.inverse).isIdentity || (m * m.inverse).GetColumn(0) == new Vector4(1f, 0f, 0f, 0f));
        // A vector is a direction, so the translation is left out: (2,0,0), not (3,2,3).
        Assert.True(m.MultiplyVector(Vector3.forward) == new Vector3(2f, 0f, 0f));
        Assert.True(Quaternion.Angle(m.rotation, Quaternion.Euler(0f, 90f, 0f)) < 0.01f);
    }

    [Fact]
    public void Singular_matrix_inverts_to_zero()
    {
        // A zero Y scale cannot be undone; the result is the zero matrix, not an exception or NaN.
        Assert.Equal(Matrix4x4.zero, Matrix4x4.Scale(new Vector3(1f, 0f, 1f)).inverse);
    }

    [Fact]
    public void Perspective_maps_near_and_far_to_the_clip_range()
    {
        var p = Matrix4x4.Perspective(60f, 16f / 9f, 0.3f, 1000f);
        // View space looks down -Z, so the near plane lies at z = -0.3 and maps to -1, the far
        // plane to 1.
        Assert.Equal(-1f, p.MultiplyPoint(new Vector3(0f, 0f, -0.3f)).z, 3);
        Assert.Equal(1f, p.MultiplyPoint(new Vector3(0f, 0f, -1000f)).z, 3);
        var o = Matrix4x4.Ortho(-2f, 2f, -1f, 1f, 0f, 10f);
        Assert.True(o.MultiplyPoint(new Vector3(2f, 1f, -10f)) == new Vector3(1f, 1f, 1f));
    }

    [Fact]
    public void LookAt_places_at_from_with_forward_to_the_target()
    {
        var m = Matrix4x4.LookAt(Vector3.zero, new Vector3(0f, 0f, -5f), Vector3.up);
        Assert.True(m.MultiplyVector(Vector3.forward) == Vector3.back);
    }
}

public class GeometryTests
{
    [Fact]
    public void Bounds_encapsulate_contain_intersect_and_take_rays()
    {
        var b = new Bounds(Vector3.zero, Vector3.one * 2f);
        b.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.True(b.max == new Vector3(3f, 1f, 1f));
        Assert.True(b.Contains(new Vector3(2.5f, 0f, 0f)));
        Assert.False(b.Contains(new Vector3(3.5f, 0f, 0f)));
        // The other box spans x from 3 to 5, so touching at x = 3 already counts as intersecting.
        Assert.True(b.Intersects(new Bounds(new Vector3(4f, 0f, 0f), Vector3.one * 2f)));
        Assert.True(b.IntersectRay(new Ray(new Vector3(-10f, 0f, 0f), Vector3.right), out var d));
        // Encapsulate left the near face at x = -1, which is 9 from the origin of the ray at -10.
        Assert.Equal(9f, d, 4);
        Assert.False(b.IntersectRay(new Ray(new Vector3(-10f, 5f, 0f), Vector3.right)));
    }

    [Fact]
    public void Plane_raycast_side_and_distance()
    {
        var ground = new Plane(Vector3.up, Vector3.zero);
        Assert.True(ground.Raycast(new Ray(new Vector3(0f, 10f, 0f), Vector3.down), out var enter));
        Assert.Equal(10f, enter, 4);
        Assert.False(ground.Raycast(new Ray(new Vector3(0f, 10f, 0f), Vector3.forward), out _));
        Assert.True(ground.GetSide(Vector3.up));
        Assert.Equal(-2f, ground.GetDistanceToPoint(new Vector3(5f, -2f, 1f)), 4);
    }

    [Fact]
    public void Rect_contains_and_overlaps()
    {
        var r = new Rect(0f, 0f, 10f, 5f);
        Assert.True(r.Contains(new Vector2(9.9f, 4.9f)));
        // The right edge x = 10 is outside; the maximum edges are exclusive.
        Assert.False(r.Contains(new Vector2(10f, 1f)));
        Assert.True(r.Overlaps(new Rect(9f, 4f, 2f, 2f)));
        Assert.Equal(new Vector2(5f, 2.5f), r.center);
    }

    [Fact]
    public void Colours_convert_between_float_bytes_and_hsv()
    {
        Color32 c = new Color(1f, 0.5f, 0f, 1f);
        // 0.5 * 255 is 127.5, which rounds to 128.
        Assert.Equal(new Color32(255, 128, 0, 255), c);
        Color.RGBToHSV(Color.red, out var h, out var s, out var v);
        Assert.Equal((0f, 1f, 1f), (h, s, v));
        Assert.True(Color.HSVToRGB(1f / 3f, 1f, 1f) == Color.green);
    }
}
