namespace Brazenwings.Engine.UI;

/// <summary>A 2D affine transform (x' = a x + c y + tx, y' = b x + d y + ty), enough for the UI tree.</summary>
public readonly struct UIMatrix(float a, float b, float c, float d, float tx, float ty)
{
    public readonly float a = a, b = b, c = c, d = d, tx = tx, ty = ty;

    public static UIMatrix identity => new(1f, 0f, 0f, 1f, 0f, 0f);

    /// <summary>Local transform of a UI object: scale, then rotation about z, then translation.</summary>
    public static UIMatrix FromTransform(Vector3 position, Vector3 scale, float angleZDegrees)
    {
        if (angleZDegrees == 0f) return new UIMatrix(scale.x, 0f, 0f, scale.y, position.x, position.y);
        float r = angleZDegrees * (MathF.PI / 180f), cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new UIMatrix(cos * scale.x, sin * scale.x, -sin * scale.y, cos * scale.y, position.x, position.y);
    }

    /// <summary>Applies <paramref name="local"/> first, then this.</summary>
    public UIMatrix Then(in UIMatrix local) => new(
        a * local.a + c * local.b, b * local.a + d * local.b,
        a * local.c + c * local.d, b * local.c + d * local.d,
        a * local.tx + c * local.ty + tx, b * local.tx + d * local.ty + ty);

    public Vector2 Apply(Vector2 p) => new(a * p.x + c * p.y + tx, b * p.x + d * p.y + ty);
    public Vector2 Apply(float x, float y) => new(a * x + c * y + tx, b * x + d * y + ty);

    public UIMatrix Inverse()
    {
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-12f) return identity;
        float id = 1f / det;
        return new UIMatrix(d * id, -b * id, -c * id, a * id, (c * ty - d * tx) * id, (b * tx - a * ty) * id);
    }

    public bool isAxisAligned => b == 0f && c == 0f;
    public float scaleX => MathF.Sqrt(a * a + b * b);
    public float scaleY => MathF.Sqrt(c * c + d * d);
}
