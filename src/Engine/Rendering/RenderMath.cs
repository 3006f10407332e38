namespace Brazenwings.Engine;

/// <summary>
/// Matrix helpers of the rendering layer. Projections follow the OpenGL clip convention (depth -1..1,
/// the camera looking down -Z of its eye space), as the engine's camera matrices always have.
/// </summary>
internal static class RenderMath
{
    /// <summary>Mirrors Z. The one place where our left-handed world meets GL's right-handed eye space.</summary>
    internal static Matrix4x4 MirrorZ
    {
        get
        {
            var m = Matrix4x4.identity;
            m.m22 = -1f;
            return m;
        }
    }

    internal static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = Matrix4x4.zero;
        m.m00 = f / aspect;
        m.m11 = f;
        m.m22 = (far + near) / (near - far);
        m.m23 = 2f * far * near / (near - far);
        m.m32 = -1f;
        return m;
    }

    internal static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far)
    {
        var m = Matrix4x4.identity;
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        m.m22 = -2f / (far - near);
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>Rigid transform without scale: cameras, lights and projectors ignore their objects' scale.</summary>
    internal static Matrix4x4 WorldToLocalRigid(Transform t)
    {
        var r = Matrix4x4.TRS(Vector3.zero, Quaternion.Inverse(t.rotation), Vector3.one);
        var p = t.position;
        var translate = Matrix4x4.identity;
        translate.m03 = -p.x;
        translate.m13 = -p.y;
        translate.m23 = -p.z;
        return Mul(r, translate);
    }

    internal static Matrix4x4 Mul(Matrix4x4 a, Matrix4x4 b)
    {
        var r = new Matrix4x4();
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
            {
                float s = 0f;
                for (int k = 0; k < 4; k++) s += a[i, k] * b[k, j];
                r[i, j] = s;
            }
        return r;
    }

    internal static Vector4 Mul(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    internal static Vector3 MulPoint(Matrix4x4 m, Vector3 p) => new(
        m.m00 * p.x + m.m01 * p.y + m.m02 * p.z + m.m03,
        m.m10 * p.x + m.m11 * p.y + m.m12 * p.z + m.m13,
        m.m20 * p.x + m.m21 * p.y + m.m22 * p.z + m.m23);

    /// <summary>World-space box of a local box under a transform matrix (the eight corners' extent).</summary>
    internal static Bounds TransformBounds(Matrix4x4 m, Bounds local)
    {
        var c = MulPoint(m, local.center);
        var e = local.extents;
        var ext = new Vector3(
            MathF.Abs(m.m00) * e.x + MathF.Abs(m.m01) * e.y + MathF.Abs(m.m02) * e.z,
            MathF.Abs(m.m10) * e.x + MathF.Abs(m.m11) * e.y + MathF.Abs(m.m12) * e.z,
            MathF.Abs(m.m20) * e.x + MathF.Abs(m.m21) * e.y + MathF.Abs(m.m22) * e.z);
        return new Bounds(c, ext * 2f);
    }

    /// <summary>The six planes (a, b, c, d with ax + by + cz + d >= 0 inside) of a view-projection matrix.</summary>
    internal static Vector4[] FrustumPlanes(Matrix4x4 vp)
    {
        var planes = new Vector4[6];
        for (int i = 0; i < 3; i++)
        {
            planes[i * 2] = Normalise(new Vector4(vp.m30 + vp[i, 0], vp.m31 + vp[i, 1], vp.m32 + vp[i, 2], vp.m33 + vp[i, 3]));
            planes[i * 2 + 1] = Normalise(new Vector4(vp.m30 - vp[i, 0], vp.m31 - vp[i, 1], vp.m32 - vp[i, 2], vp.m33 - vp[i, 3]));
        }
        return planes;
    }

    static Vector4 Normalise(Vector4 p)
    {
        float l = MathF.Sqrt(p.x * p.x + p.y * p.y + p.z * p.z);
        return l > 0f ? new Vector4(p.x / l, p.y / l, p.z / l, p.w / l) : p;
    }

    /// <summary>False only when the box lies wholly outside one plane: cheap and never culls a visible box.</summary>
    internal static bool BoxInFrustum(Vector4[] planes, Bounds b)
    {
        var c = b.center;
        var e = b.extents;
        foreach (var p in planes)
        {
            float r = e.x * MathF.Abs(p.x) + e.y * MathF.Abs(p.y) + e.z * MathF.Abs(p.z);
            if (p.x * c.x + p.y * c.y + p.z * c.z + p.w < -r) return false;
        }
        return true;
    }
}
