using System.Reflection;

namespace Brazenwings.Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Color = 2, Depth = 3, Nothing = 4 }
public enum RenderingPath { UsePlayerSettings = -1, VertexLit = 0, Forward = 1, DeferredLighting = 2, DeferredShading = 3 }
public enum DepthTextureMode { None = 0, Depth = 1, DepthNormals = 2 }

/// <summary>Live instances of one component type, for the renderer's per-frame gathering.</summary>
internal static class RenderRegistry<T> where T : Component
{
    static readonly List<T> Items = [];

    internal static void Add(T item)
    {
        lock (Items) Items.Add(item);
    }

    /// <summary>Live items in creation order; destroyed ones are dropped on the way.</summary>
    internal static List<T> Live()
    {
        lock (Items)
        {
            Items.RemoveAll(i => i == null || i.gameObject == null);
            return [.. Items];
        }
    }

    /// <summary>The live items into a list the caller keeps: a walk every frame that allocates nothing.</summary>
    internal static List<T> Live(List<T> into)
    {
        lock (Items)
        {
            Items.RemoveAll(i => i == null || i.gameObject == null);
            into.Clear();
            into.AddRange(Items);
            return into;
        }
    }
}

/// <summary>
/// A view into the world: perspective or orthographic, drawn in depth order into its viewport rectangle
/// of the screen or into its target texture. Viewport coordinates run from (0, 0) lower-left to (1, 1)
/// upper-right; screen coordinates are pixels from the lower-left; a point's z is its distance in
/// front of the camera in world units.
/// </summary>
public sealed class Camera : Behaviour
{
    float? aspectOverride;
    Shader? replacementShader;

    public Camera() => RenderRegistry<Camera>.Add(this);

    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;
    public float depth { get; set; }
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);
    public int cullingMask { get; set; } = -1;
    public RenderTexture? targetTexture { get; set; }
    public RenderingPath renderingPath { get; set; } = RenderingPath.UsePlayerSettings;
    public bool useOcclusionCulling { get; set; } = true;
    public bool allowHDR { get; set; }
    public bool allowMSAA { get; set; }
    public DepthTextureMode depthTextureMode { get; set; }
    public int eventMask { get; set; } = -1;
    public float[] layerCullDistances { get; set; } = new float[32];

    /// <summary>Width over height: the viewport's unless set.</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride is { } a) return a;
            var r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>The camera tagged "MainCamera" that is enabled and active, first created first.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in RenderRegistry<Camera>.Live())
                if (c.IsDrawable && c.gameObject.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>The camera being drawn right now (set by the renderer during a render), else null.</summary>
    public static Camera? current { get; internal set; }

    public static Camera[] allCameras => RenderRegistry<Camera>.Live().Where(c => c.IsDrawable).ToArray();
    public static int allCamerasCount => allCameras.Length;

    /// <summary>Enabled cameras of active objects in draw order: ascending depth, then creation order.</summary>
    internal static List<Camera> InDrawOrder() =>
        RenderRegistry<Camera>.Live().Where(c => c.IsDrawable).OrderBy(c => c.depth).ToList();

    internal bool IsDrawable => enabled && gameObject.activeInHierarchy;

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;

    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return PixelRectOn(w, h);
        }
    }

    internal (int w, int h) TargetSize =>
        targetTexture is { } t ? (t.width, t.height) : (Math.Max(1, Screen.width), Math.Max(1, Screen.height));

    internal Rect PixelRectOn(int w, int h)
    {
        var r = rect;
        float x0 = Math.Clamp(r.x, 0f, 1f), y0 = Math.Clamp(r.y, 0f, 1f);
        float x1 = Math.Clamp(r.x + r.width, 0f, 1f), y1 = Math.Clamp(r.y + r.height, 0f, 1f);
        return new Rect(x0 * w, y0 * h, Math.Max(0f, x1 - x0) * w, Math.Max(0f, y1 - y0) * h);
    }

    /// <summary>World to eye space of the GL convention (looking down -Z): our left-handed frame with Z mirrored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get => viewOverride ?? RenderMath.Mul(RenderMath.MirrorZ, RenderMath.WorldToLocalRigid(transform));
        set => viewOverride = value;
    }

    /// <summary>Back to the view that follows the camera's transform.</summary>
    public void ResetWorldToCameraMatrix() => viewOverride = null;

    /// <summary>Back to the projection made from field of view, clip planes and aspect.</summary>
    public void ResetProjectionMatrix() => projectionOverride = null;

    Matrix4x4? viewOverride;
    Matrix4x4? projectionOverride;

    /// <summary>
    /// The projection with its near plane replaced by a clip plane given in camera space (a, b, c, d with
    /// GL's eye axes), as mirror cameras use to cut away what lies below a reflecting surface.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        var p = projectionMatrix;
        var q = new Vector4(
            (MathF.Sign(clipPlane.x) + p.m02) / p.m00,
            (MathF.Sign(clipPlane.y) + p.m12) / p.m11,
            -1f,
            (1f + p.m22) / p.m23);
        float dot = clipPlane.x * q.x + clipPlane.y * q.y + clipPlane.z * q.z + clipPlane.w * q.w;
        var c = new Vector4(clipPlane.x * (2f / dot), clipPlane.y * (2f / dot), clipPlane.z * (2f / dot), clipPlane.w * (2f / dot));
        p.m20 = c.x;
        p.m21 = c.y;
        p.m22 = c.z + 1f;
        p.m23 = c.w;
        return p;
    }

    public Matrix4x4 cameraToWorldMatrix => InverseOf(worldToCameraMatrix);

    public Matrix4x4 projectionMatrix
    {
        set => projectionOverride = value;
        get
        {
            if (projectionOverride is { } set) return set;
            if (orthographic)
            {
                float h = orthographicSize, w = h * aspect;
                return RenderMath.Ortho(-w, w, -h, h, nearClipPlane, farClipPlane);
            }
            return RenderMath.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);
        }
    }

    internal Matrix4x4 ViewProjection => RenderMath.Mul(projectionMatrix, worldToCameraMatrix);

    /// <summary>(0..1, 0..1) across the viewport, z the distance in front of the camera along its forward axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var clip = RenderMath.Mul(ViewProjection, new Vector4(position.x, position.y, position.z, 1f));
        var eye = RenderMath.MulPoint(worldToCameraMatrix, position);
        float w = Math.Abs(clip.w) < 1e-12f ? 1e-12f : clip.w;
        return new Vector3((clip.x / w + 1f) * 0.5f, (clip.y / w + 1f) * 0.5f, -eye.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 p)
    {
        var r = pixelRect;
        return new Vector3(r.x + p.x * r.width, r.y + p.y * r.height, p.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 p)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0f ? (p.x - r.x) / r.width : 0f, r.height > 0f ? (p.y - r.y) / r.height : 0f, p.z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 p)
    {
        float nx = p.x * 2f - 1f, ny = p.y * 2f - 1f;
        Vector3 local;
        if (orthographic)
            local = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, p.z);
        else
        {
            float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
            local = new Vector3(nx * p.z * t * aspect, ny * p.z * t, p.z);
        }
        return transform.position + transform.rotation * local;
    }

    public Vector3 ScreenToWorldPoint(Vector3 p) => ViewportToWorldPoint(ScreenToViewportPoint(p));

    public Ray ViewportPointToRay(Vector3 p)
    {
        var onNear = ViewportToWorldPoint(new Vector3(p.x, p.y, nearClipPlane));
        if (orthographic) return new Ray(onNear, transform.forward);
        return new Ray(onNear, (onNear - transform.position).normalized);
    }

    public Ray ScreenPointToRay(Vector3 p) => ViewportPointToRay(ScreenToViewportPoint(p));

    /// <summary>Draws this camera once, now, whether or not it is enabled (cameras kept disabled render on demand).</summary>
    public void Render() => RenderBackend.Current.RenderCamera(this, replacementShader);

    public void RenderWithShader(Shader shader, string replacementTag) => RenderBackend.Current.RenderCamera(this, shader);

    public void SetReplacementShader(Shader shader, string replacementTag) => replacementShader = shader;
    public void ResetReplacementShader() => replacementShader = null;
    internal Shader? ReplacementShader => replacementShader;

    public void CopyFrom(Camera other)
    {
        fieldOfView = other.fieldOfView;
        nearClipPlane = other.nearClipPlane;
        farClipPlane = other.farClipPlane;
        orthographic = other.orthographic;
        orthographicSize = other.orthographicSize;
        depth = other.depth;
        rect = other.rect;
        clearFlags = other.clearFlags;
        backgroundColor = other.backgroundColor;
        cullingMask = other.cullingMask;
        targetTexture = other.targetTexture;
        aspectOverride = other.aspectOverride;
    }

    /// <summary>Enabled components on this camera's object with OnRenderImage(source, destination), in component order.</summary>
    internal List<(Component owner, MethodInfo method)> ImageEffects()
    {
        var result = new List<(Component, MethodInfo)>();
        foreach (var c in gameObject.GetComponents<MonoBehaviour>())
        {
            if (c == null || !c.enabled) continue;
            var m = EffectMethod(c.GetType());
            if (m is not null) result.Add((c, m));
        }
        return result;
    }

    static readonly Dictionary<Type, MethodInfo?> EffectMethods = [];

    static MethodInfo? EffectMethod(Type t)
    {
        lock (EffectMethods)
        {
            if (!EffectMethods.TryGetValue(t, out var m))
            {
                m = t.GetMethod("OnRenderImage", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                    null, [typeof(RenderTexture), typeof(RenderTexture)], null);
                EffectMethods[t] = m;
            }
            return m;
        }
    }

    static Matrix4x4 InverseOf(Matrix4x4 rigid)
    {
        // Rotation part transposed, translation rotated back.
        var r = Matrix4x4.identity;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                r[i, j] = rigid[j, i];
        var t = new Vector3(rigid.m03, rigid.m13, rigid.m23);
        r.m03 = -(r.m00 * t.x + r.m01 * t.y + r.m02 * t.z);
        r.m13 = -(r.m10 * t.x + r.m11 * t.y + r.m12 * t.z);
        r.m23 = -(r.m20 * t.x + r.m21 * t.y + r.m22 * t.z);
        return r;
    }
}

/// <summary>Low-level drawing state shared by all cameras.</summary>
public static class GL
{
    /// <summary>Draw back faces instead of front faces: a mirror camera's flipped view turns every triangle round.</summary>
    public static bool invertCulling { get; set; }
}
