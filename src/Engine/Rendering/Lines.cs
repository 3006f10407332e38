namespace Brazenwings.Engine;

/// <summary>A polyline drawn as a camera-facing ribbon, its width and colour blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] points = new Vector3[2];

    public bool useWorldSpace { get; set; } = true;
    public bool loop { get; set; }
    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;

    public int positionCount
    {
        get => points.Length;
        set => Array.Resize(ref points, Math.Max(0, value));
    }

    public int numPositions { get => positionCount; set => positionCount = value; }

    public void SetVertexCount(int count) => positionCount = count;
    public void SetWidth(float start, float end) { startWidth = start; endWidth = end; }
    public void SetColors(Color start, Color end) { startColor = start; endColor = end; }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)points.Length) throw new ArgumentOutOfRangeException(nameof(index), $"line has {points.Length} positions");
        points[index] = position;
    }

    public Vector3 GetPosition(int index) => points[index];

    public void SetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, points.Length);
        Array.Copy(positions, points, n);
    }

    public int GetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, points.Length);
        Array.Copy(points, positions, n);
        return n;
    }

    /// <summary>The points in world space, with width and colour at each.</summary>
    internal IEnumerable<(Vector3 point, float width, Color color)> WorldPoints()
    {
        int n = points.Length;
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            var p = useWorldSpace ? points[i] : m.MultiplyPoint3x4(points[i]);
            yield return (p, (startWidth + (endWidth - startWidth) * t) * widthMultiplier, Color.Lerp(startColor, endColor, t));
        }
        if (loop && n > 2)
        {
            var p = useWorldSpace ? points[0] : m.MultiplyPoint3x4(points[0]);
            yield return (p, endWidth * widthMultiplier, endColor);
        }
    }

    public override Bounds bounds
    {
        get
        {
            bool first = true;
            var b = new Bounds(transform.position, Vector3.zero);
            foreach (var (p, w, _) in WorldPoints())
            {
                var e = new Bounds(p, new Vector3(w, w, w));
                if (first) { b = e; first = false; } else b.Encapsulate(e);
            }
            return b;
        }
    }
}

/// <summary>
/// A ribbon left behind a moving object: a point is added each frame the object has moved at least
/// <see cref="minVertexDistance"/>, and points older than <see cref="time"/> seconds fall off the end.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    [NonSerialized] readonly List<(Vector3 point, float born)> trail = [];
    [NonSerialized] float clock;

    public TrailRenderer() => RenderRegistry<TrailRenderer>.Add(this);

    public float time { get; set; } = 5f;
    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);
    public float minVertexDistance { get; set; } = 0.1f;
    public bool emitting { get; set; } = true;
    public bool autodestruct { get; set; }

    public int positionCount => trail.Count;

    public void Clear() => trail.Clear();

    /// <summary>Moves every recorded point: the world's origin moved under the trail, the trail keeps its shape.</summary>
    public void ShiftPositions(Vector3 offset)
    {
        for (int i = 0; i < trail.Count; i++) trail[i] = (trail[i].point + offset, trail[i].born);
    }

    public Vector3 GetPosition(int index) => trail[index].point;

    /// <summary>One frame of game time: ages the trail and records the object's position.</summary>
    internal void Tick(float deltaTime)
    {
        clock += deltaTime;
        // PERF: the aged points go in one cut; removing them one at a time from the front shifted the rest each time.
        var aged = 0;
        while (aged < trail.Count && clock - trail[aged].born > time) aged++;
        trail.RemoveRange(0, aged);
        if (!emitting || !IsDrawable) return;
        var p = transform.position;
        if (trail.Count == 0 || (trail[^1].point - p).sqrMagnitude >= minVertexDistance * minVertexDistance)
            trail.Add((p, clock));
        else
            trail[^1] = (p, trail[^1].born);
    }

    static readonly List<TrailRenderer> tickList = [];

    internal static void TickAll(float deltaTime)
    {
        var live = RenderRegistry<TrailRenderer>.Live(tickList);
        try
        {
            foreach (var t in live) t.Tick(deltaTime);
        }
        finally
        {
            live.Clear();
        }
    }

    /// <summary>Newest point first: width and colour run from start (at the object) to end (oldest).</summary>
    internal IEnumerable<(Vector3 point, float width, Color color)> WorldPoints()
    {
        for (int i = trail.Count - 1; i >= 0; i--)
        {
            float age = time > 0f ? Math.Clamp((clock - trail[i].born) / time, 0f, 1f) : 1f;
            yield return (trail[i].point, (startWidth + (endWidth - startWidth) * age) * widthMultiplier, Color.Lerp(startColor, endColor, age));
        }
    }

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.zero);
            foreach (var (p, w, _) in WorldPoints()) b.Encapsulate(new Bounds(p, new Vector3(w, w, w)));
            return b;
        }
    }
}

/// <summary>
/// Casts its material onto the surfaces inside its frustum (perspective or orthographic, looking along
/// its object's forward axis), as a shadow or a light spot. Layers in <see cref="ignoreLayers"/> receive nothing.
/// </summary>
public sealed class Projector : Behaviour
{
    public Projector() => RenderRegistry<Projector>.Add(this);

    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 100f;
    public float fieldOfView { get; set; } = 60f;
    public float aspectRatio { get; set; } = 1f;
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 10f;
    public Material? material { get; set; }
    public int ignoreLayers { get; set; }

    /// <summary>World to the projector's clip space; x and y in -1..1 cover the projected image.</summary>
    internal Matrix4x4 ViewProjection
    {
        get
        {
            var view = RenderMath.Mul(RenderMath.MirrorZ, RenderMath.WorldToLocalRigid(transform));
            var proj = orthographic
                ? RenderMath.Ortho(-orthographicSize * aspectRatio, orthographicSize * aspectRatio, -orthographicSize, orthographicSize, nearClipPlane, farClipPlane)
                : RenderMath.Perspective(fieldOfView, Math.Max(1e-4f, aspectRatio), nearClipPlane, farClipPlane);
            return RenderMath.Mul(proj, view);
        }
    }

    internal static List<Projector> Active() =>
        RenderRegistry<Projector>.Live().Where(p => p.enabled && p.gameObject.activeInHierarchy && p.material is not null).ToList();
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum TextAlignment { Left, Center, Right }

/// <summary>Text standing in the world, facing along its object's forward axis, one world unit per 10 font pixels times the character size.</summary>
public sealed class TextMesh : Component
{
    public TextMesh() => RenderRegistry<TextMesh>.Add(this);

    public string text { get; set; } = "";
    public int fontSize { get; set; }
    public float characterSize { get; set; } = 1f;
    public float lineSpacing { get; set; } = 1f;
    public TextAnchor anchor { get; set; } = TextAnchor.UpperLeft;
    public TextAlignment alignment { get; set; } = TextAlignment.Left;
    public Color color { get; set; } = Color.white;
    public float offsetZ { get; set; }
    public bool richText { get; set; } = true;
    public int tabSize { get; set; } = 4;

    internal bool IsDrawable
    {
        get
        {
            if (!gameObject.activeInHierarchy || string.IsNullOrEmpty(text)) return false;
            var r = GetComponent<Renderer>();
            return r == null || r.enabled;
        }
    }

    internal static List<TextMesh> Live() => RenderRegistry<TextMesh>.Live();
}
