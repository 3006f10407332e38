namespace Brazenwings.Game;

/// <summary>
/// The scroll shared by the sea and the cloud layers: once per physics step the wave phase moves by a drift and by
/// the aircraft's horizontal motion, and only its fractional part reaches the material, so it never grows out of range.
/// </summary>
public abstract class WaveScroller : MonoBehaviour
{
    public Material? mat;
    public Vector3 lastPosition;
    public Vector4 offset4;

    /// <summary>+1: the waves go with the aircraft's motion; -1: against it.</summary>
    protected abstract float Sign { get; }
    protected abstract float Divisor { get; }
    protected virtual Vector4 Drift => Vector4.zero;
    protected virtual bool RunsInReplay => false;

    protected virtual void Awake() => mat = GetComponent<Renderer>()?.sharedMaterial;

    protected static Transform? Aircraft() => Level.ActiveLevel is { } l && l && l.ActiveAircraft is { } a && a ? a.transform : null;

    void FixedUpdate()
    {
        if (Master.Replay && !RunsInReplay) return;
        if (Aircraft() is not { } aircraft) return;
        Step(aircraft.position, Time.fixedDeltaTime);
    }

    /// <summary>One step with the aircraft at a position; the fractional phase handed to the material.</summary>
    public Vector4 Step(Vector3 p, float dt)
    {
        var v = dt > 0f ? (p - lastPosition) / dt : Vector3.zero;
        lastPosition = p;
        float k = dt / Divisor;
        offset4 += Sign * (Drift * k + new Vector4(v.x, v.z, v.x, v.z) * k);
        var f = new Vector4(Frac(offset4.x), Frac(offset4.y), Frac(offset4.z), Frac(offset4.w));
        Apply(p, f);
        return f;
    }

    static float Frac(float x) => Mathf.Clamp01(x - MathF.Floor(x));

    protected virtual void Apply(Vector3 p, Vector4 f)
    {
        if (mat is null) return;
        mat.SetVector("_WaveOffset", f);
        float scale = mat.GetFloat("_WaveScale") is > 0f and var s ? s : 1f;
        mat.SetMatrix("_WaveMatrix", Matrix4x4.TRS(new Vector3(f.x, f.y, 0f), Quaternion.identity, new Vector3(1f / scale, 1f / scale, 1f)));
        mat.SetMatrix("_WaveMatrix2", Matrix4x4.TRS(new Vector3(f.z, f.w, 0f), Quaternion.identity, new Vector3(0.45f / scale, 0.45f / scale, 0.45f)));
    }
}

/// <summary>
/// The navigator's ocean: waves scroll against the aircraft's motion, and the deep-water map of the three tiles is
/// laid under the aircraft on the 60 km plane that follows it.
/// </summary>
public class TolvekWaterMove : WaveScroller
{
    /// <summary>Side of the plane the water map is laid on, metres.</summary>
    public const float PlaneSizeM = 60000f;

    public Vector4 waveSpeed = new(4f, 2f, -4f, 3f);
    public float waveScale;
    public float waterMapSize = 27000f;

    protected override float Sign => -1f;
    protected override float Divisor => 500f;
    protected override Vector4 Drift => waveSpeed;

    protected override void Awake()
    {
        base.Awake();
        if (mat is null) return;
        mat.SetVector("WaveSpeed", waveSpeed);
        waveScale = mat.GetFloat("_WaveScale");
    }

    /// <summary>Takes the current material again and the side of the water map in metres.</summary>
    public void SetWaterMapSize(float newsize)
    {
        mat = GetComponent<Renderer>()?.sharedMaterial;
        if (mat is not null) mat.SetVector("WaveSpeed", waveSpeed);
        waterMapSize = newsize;
    }

    /// <summary>Scale and offset of the water map on the plane with the aircraft at (x, z).</summary>
    public static (Vector2 Scale, Vector2 Offset) WaterMapTransform(float waterMapSize, float x, float z)
    {
        float s = PlaneSizeM / waterMapSize;
        return (new Vector2(s, s), new Vector2((1f - s) / 2f + x / waterMapSize, (1f - s) / 2f + z / waterMapSize));
    }

    protected override void Apply(Vector3 p, Vector4 f)
    {
        base.Apply(p, f);
        if (mat is null || waterMapSize <= 0f) return;
        var (scale, offset) = WaterMapTransform(waterMapSize, p.x, p.z);
        mat.SetTextureScale("_WaterMap", scale);
        mat.SetTextureOffset("_WaterMap", offset);
    }
}

/// <summary>
/// A water surface whose waves scroll with the aircraft's motion; at quality levels above 1 it is drawn with a
/// planar reflection.
/// </summary>
public class W1 : WaveScroller
{
    public enum WaterMode { Simple = 0, Reflective = 1, Refractive = 2 }

    public float factor = 500f;
    public WaterMode m_WaterMode = WaterMode.Refractive;
    public bool m_DisablePixelLights = true;
    public int m_TextureSize = 256;
    public float m_ClipPlaneOffset = 0.07f;
    public int m_ReflectLayers = -1, m_RefractLayers = -1;
    public Vector4 waveSpeed;
    public float waveScale;
    public WaterMode m_HardwareWaterSupport = WaterMode.Refractive;

    protected override float Sign => 1f;
    protected override float Divisor => factor;
    protected override Vector4 Drift => waveSpeed;

    protected override void Awake()
    {
        base.Awake();
        m_WaterMode = QualitySettings.GetQualityLevel() > 1 ? WaterMode.Reflective : WaterMode.Simple;
        if (mat is null) return;
        waveSpeed = mat.GetVector("WaveSpeed");
        waveScale = mat.GetFloat("_WaveScale");
        bool reflective = m_WaterMode == WaterMode.Reflective;
        mat.DisableKeyword(reflective ? "WATER_SIMPLE" : "WATER_REFLECTIVE");
        mat.EnableKeyword(reflective ? "WATER_REFLECTIVE" : "WATER_SIMPLE");
    }

    /// <summary>The scroll step with a given velocity and step time instead of measured ones.</summary>
    public void ReplayUpdate(Vector3 velocita, float localDeltaTime)
    {
        float k = localDeltaTime / factor;
        offset4 += waveSpeed * k + new Vector4(velocita.x, velocita.z, velocita.x, velocita.z) * k;
        Apply(lastPosition, new Vector4(offset4.x - MathF.Floor(offset4.x), offset4.y - MathF.Floor(offset4.y),
            offset4.z - MathF.Floor(offset4.z), offset4.w - MathF.Floor(offset4.w)));
    }
}

/// <summary>The scroll of <see cref="W1"/> without reflections; it also runs while a replay plays.</summary>
public class WaterAd : WaveScroller
{
    public float factor = 400f;
    public Vector4 waveSpeed;
    public float waveScale;

    protected override float Sign => 1f;
    protected override float Divisor => factor;
    protected override Vector4 Drift => waveSpeed;
    protected override bool RunsInReplay => true;

    protected override void Awake()
    {
        base.Awake();
        if (mat is null) return;
        waveSpeed = mat.GetVector("WaveSpeed");
        waveScale = mat.GetFloat("_WaveScale");
    }
}

/// <summary>A cloud layer: its texture slides against the aircraft's horizontal motion, slowly, with no drift of its own.</summary>
public class TolvekCloudsMove : WaveScroller
{
    protected override float Sign => -1f;
    protected override float Divisor => 5000f;

    protected override void Apply(Vector3 p, Vector4 f)
    {
        // The weather puts the layer's material on after the scroller woke.
        if (GetComponent<Renderer>()?.sharedMaterial is { } current) mat = current;
        if (mat is null) return;
        mat.SetVector("_WaveOffset", f);
        // The sheet follows the aircraft; its texture slides back under it.
        mat.mainTextureOffset = new Vector2(f.x, f.y);
    }
}

/// <summary>Waves that scroll with time alone, sized to the renderer's bounds.</summary>
public class TolvekWater : MonoBehaviour
{
    public Material? mat;
    public Vector4 waveSpeed = new(80f, 40f, -80f, 60f);

    void Awake()
    {
        mat = GetComponent<Renderer>()?.sharedMaterial;
        mat?.SetVector("WaveSpeed", waveSpeed);
    }

    void Update()
    {
        if (GetComponent<Renderer>() is not { sharedMaterial: { } m } renderer) return;
        var w = m.GetVector("WaveSpeed");
        float c = m.GetFloat("_WaveScale");
        var o = Offsets(w, c, Time.timeSinceLevelLoad / 20.0);
        m.SetVector("_WaveOffset", o);
        var size = renderer.bounds.size;
        m.SetMatrix("_WaveMatrix", Matrix4x4.TRS(new Vector3(o.x, o.y, 0f), Quaternion.identity, new Vector3(c * size.x, c * size.z, 1f)));
        m.SetMatrix("_WaveMatrix2", Matrix4x4.TRS(new Vector3(o.z, o.w, 0f), Quaternion.identity, new Vector3(0.4f * c * size.x, 0.45f * c * size.z, 1f)));
    }

    /// <summary>The four phases at time t, each the IEEE remainder by 1 (from -0.5 to 0.5).</summary>
    public static Vector4 Offsets(Vector4 w, float c, double t) => new(
        (float)Math.IEEERemainder(w.x * c * t, 1.0), (float)Math.IEEERemainder(w.y * c * t, 1.0),
        (float)Math.IEEERemainder(w.z * 0.4 * c * t, 1.0), (float)Math.IEEERemainder(w.w * 0.45 * c * t, 1.0));
}

/// <summary>Keeps its object under the aircraft, at its own height; frozen while paused unless a replay plays.</summary>
public class OceanMove : MonoBehaviour
{
    void Update()
    {
        if (Master.Paused && !Master.Replay) return;
        Follow();
    }

    public void Follow()
    {
        if (Level.ActiveLevel is not { } l || !l || l.ActiveAircraft is not { } a || !a) return;
        var p = a.transform.position;
        transform.position = new Vector3(p.x, transform.position.y, p.z);
    }
}

/// <summary>The rain around the aircraft: 10 m above it and turned with it below 1000 m, stopped above.</summary>
public class RainFollow : MonoBehaviour
{
    public const float CeilingM = 1000f;

    void FixedUpdate()
    {
        if (Level.ActiveLevel is not { } l || !l || l.ActiveAircraft is not { } a || !a) return;
        Step(a.transform);
    }

    public void Step(Transform aircraft)
    {
        if (GetComponent<ParticleSystem>() is not { } rain) return;
        if (aircraft.position.y < CeilingM)
        {
            if (!rain.isPlaying) rain.Play();
            transform.position = aircraft.position + Vector3.up * 10f;
            transform.eulerAngles = new Vector3(0f, aircraft.eulerAngles.y, 0f);
        }
        else rain.Stop();
    }
}
