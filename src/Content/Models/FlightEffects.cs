/*
 * Builds the sea spray, sonic boom and speed streaks that an aircraft carries, and the materials
 * for cloud layers. AddTo hangs three children on the aircraft: a trigger box holding four sprays,
 * a sound source and a streak emitter, each with a game component beside it. The particle systems
 * and the sound are set not to start by themselves. The boom clip and the cloud textures are
 * computed on first use and kept in static fields, so later callers share them, while materials
 * are made new on each call.
 */
using Brazenwings.Game;

namespace Brazenwings.Content.Models;

/// <summary>
/// What every player aircraft carries for the sea and high speed (spray with its trigger under the belly, the boom,
/// the streaks), and the cloud-layer sheets of the weather presets.
/// </summary>
public static class FlightEffects
{
    /// <summary>How far under the belly the spray trigger reaches.</summary>
    public const float SprayDepthM = 6f;
    public const string SprayName = "SprayTrigger";

    static AudioClip? s_Boom;
    /// <summary>
    /// Keyed by cover and seed. Tint and name belong to the material, so layers that differ only in
    /// those share one texture.
    /// </summary>
    static readonly Dictionary<string, Texture2D> s_CloudSheets = [];

    /// <summary>
    /// Call once per aircraft: existing children are not looked for, so a second call adds a second
    /// set.
    /// </summary>
    public static void AddTo(GameObject aircraft, float spanM, float lengthM)
    {
        var trigger = new GameObject(SprayName);
        trigger.transform.SetParent(aircraft.transform, false);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // From the belly down: the aircraft's origin is on the ground under its wheels.
        box.size = new Vector3(spanM * 0.5f, SprayDepthM, lengthM * 0.5f);
        // The centre is at -6 * 0.5 + 1 = -2, so the box runs from 1 m above the origin to 5 m
        // below it. Changing SprayDepthM moves only the bottom.
        box.center = new Vector3(0f, -SprayDepthM * 0.5f + 1f, 0f);
        var trail = trigger.AddComponent<AircraftBoatTrail>();
        trail.BoatTrail = Spray(trigger.transform, "BoatTrail", Vector3.zero, 2.5f, 1.2f);
        trail.BoatTrail1 = Spray(trigger.transform, "BoatTrail1", new Vector3(-spanM * 0.3f, 0f, -2f), 4f, 1.6f);
        trail.BoatTrail2 = Spray(trigger.transform, "BoatTrail2", new Vector3(spanM * 0.3f, 0f, -2f), 4f, 1.6f);
        trail.BoatTrail3 = Spray(trigger.transform, "BoatTrail3", new Vector3(0f, 0f, -lengthM * 0.5f), 6f, 2f);

        var boom = new GameObject("SonicBoom");
        boom.transform.SetParent(aircraft.transform, false);
        var source = boom.AddComponent<AudioSource>();
        source.clip = BoomClip;
        source.playOnAwake = false;
        boom.AddComponent<SonicBoom>();

        var streaks = new GameObject("SpeedEffect");
        streaks.transform.SetParent(aircraft.transform, false);
        streaks.transform.localPosition = new Vector3(0f, 1f, 40f);
        // Streaks come at the aircraft from ahead.
        streaks.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        var p = streaks.AddComponent<ParticleSystem>();
        p.main.playOnAwake = false;
        p.main.startLifetime = 0.4f;
        p.main.startSize = new MinMaxCurve(0.05f, 0.12f);
        // Zero alpha keeps the streaks invisible until the start colour is raised.
        p.main.startColor = new Color(1f, 1f, 1f, 0f);
        // Local space carries live streaks along with the aircraft; in world space it would leave
        // them behind.
        p.main.simulationSpace = ParticleSystemSimulationSpace.Local;
        p.emission.rateOverTime = 60f;
        p.shape.shapeType = ParticleSystemShapeType.Box;
        p.shape.box = new Vector3(30f, 16f, 1f);
        var renderer = streaks.AddComponent<ParticleSystemRenderer>();
        renderer.renderMode = ParticleSystemRenderMode.Stretch;
        renderer.sharedMaterial = new Material(Shader.Find("Particles/Alpha Blended")) { name = "streaks" };
        streaks.AddComponent<SpeedEffect>();
    }

    static GameObject Spray(Transform parent, string name, Vector3 position, float size, float lifetime)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var p = go.AddComponent<ParticleSystem>();
        p.main.playOnAwake = false;
        // A short cycle: the burst set each step fires at each cycle's start.
        p.main.duration = 0.1f;
        p.main.startLifetime = new MinMaxCurve(lifetime * 0.6f, lifetime);
        p.main.startSpeed = new MinMaxCurve(2f, 6f);
        p.main.startSize = new MinMaxCurve(size * 0.5f, size);
        p.main.startColor = new Color(0.92f, 0.95f, 1f, 0.55f);
        p.main.gravityModifier = 0.6f;
        p.main.maxParticles = 600;
        // World space leaves the drops where they were thrown while the aircraft flies on.
        p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // No steady emission: without a burst the spray stays empty even while it plays.
        p.emission.rateOverTime = 0f;
        p.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        p.shape.radius = size;
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = new Material(Shader.Find("Particles/Alpha Blended")) { name = "spray" };
        return go;
    }

    /// <summary>The boom: a sharp double crack falling into a rumble, 1.6 s.</summary>
    public static AudioClip BoomClip
    {
        get
        {
            // Unity's null test is also true for a destroyed clip, so a lost one is made again.
            if (s_Boom != null) return s_Boom;
            const int rate = 22050;
            int n = (int)(1.6f * rate);
            var data = new float[n];
            // A fixed seed gives the same boom every time it is generated.
            var random = new System.Random(330);
            float low = 0f;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)rate;
                float noise = (float)(random.NextDouble() * 2.0 - 1.0);
                // A simple low-pass filter: each sample closes 5 % of the gap to the noise, which
                // removes the hiss and leaves the rumble.
                low += (noise - low) * 0.05f;
                // Two bursts of raw noise, 20 ms each: full strength at the start, then 0.8 from
                // 0.12 s.
                float crack = (t < 0.02f ? 1f : 0f) + (t is > 0.12f and < 0.14f ? 0.8f : 0f);
                // The rumble fades by exp(-2.2 * 1.6) to about 3 % at the end, so the clip does
                // not stop abruptly.
                data[i] = 0.9f * crack * noise + 1.6f * low * MathF.Exp(-2.2f * t);
            }
            s_Boom = AudioClip.Create("SonicBoom", n, 1, rate, false);
            s_Boom.SetData(data, 0);
            return s_Boom;
        }
    }

    /// <summary>A cloud-layer sheet: soft puffs of white in alpha, seamless, thicker for the heavy cover.</summary>
    public static Material CloudLayerMaterial(string name, Color tint, float cover, int seed)
    {
        // Covers that round to the same two decimals share a sheet: 0.701 and 0.704 both give
        // 0.70.
        string key = $"{cover:0.00}/{seed}";
        if (!s_CloudSheets.TryGetValue(key, out var tex) || tex == null)
        {
            const int n = 128;
            tex = new Texture2D(n, n, TextureFormat.RGBA32, true) { name = "cloud sheet", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Trilinear };
            var random = new System.Random(seed);
            // Three phases for each of the four octaves below; adding an octave needs three more.
            var phases = Enumerable.Range(0, 12).Select(_ => (float)(random.NextDouble() * MathF.PI * 2f)).ToArray();
            var pixels = new Color32[n * n];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float u = x / (float)n * MathF.PI * 2f, v = y / (float)n * MathF.PI * 2f, s = 0f;
                    // Whole periods only, so the sheet tiles without seams.
                    for (int k = 0; k < 4; k++)
                    {
                        float f = 1 << k;
                        // Frequencies 1, 2, 4 and 8 are weighted by 1/f, so finer waves add detail
                        // without breaking up the large puffs.
                        s += (MathF.Sin(f * u + phases[3 * k]) * MathF.Sin(f * v + phases[3 * k + 1]) + MathF.Sin(f * (u + v) + phases[3 * k + 2]) * 0.5f) / f;
                    }
                    // Cover shifts the threshold between clear sky and cloud. Where the waves sum
                    // to 0, a cover of 0.5 gives alpha 0 and 0.7 gives 0.2 * 2.2 = 0.44, about 88
                    // of 255. Alpha stops at 200, so the thickest cloud still lets some sky
                    // through.
                    float a = Mathf.Clamp01((s * 0.5f + cover - 0.5f) * 2.2f);
                    pixels[y * n + x] = new Color32(255, 255, 255, (byte)(a * 200f));
                }
            tex.SetPixels32(pixels);
            tex.Apply(true);
            s_CloudSheets[key] = tex;
        }
        var m = new Material(Shader.Find("Unlit/Transparent")) { name = name, color = tint, mainTexture = tex };
        return m;
    }
}
