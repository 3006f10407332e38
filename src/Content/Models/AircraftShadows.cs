using P = Brazenwings.Content.Models.AircraftParts;

namespace Brazenwings.Content.Models;

public static partial class AircraftModels
{
    public const string ShadowShader = "tolvek/ShadowProjector";
    public const int ShadowTextureSize = 128;
    /// <summary>The player's aircraft layer: the shadow is not projected onto the aircraft itself.</summary>
    public const int AircraftLayer = 8;
    /// <summary>How far above the aircraft the shadow projector rides; it reaches 120 m below it.</summary>
    public const float ShadowHeightM = 30f;

    static readonly Dictionary<(string, bool), Texture2D> s_Silhouettes = [];
    static Texture2D? s_Falloff;

    /// <summary>
    /// The shadow template: a projector looking straight down with the type's silhouette seen from above
    /// (wings spread). The shadow-following component that moves it is added by the template.
    /// </summary>
    public static GameObject BuildShadow(string id)
    {
        var s = AircraftSpecs.Get(id);
        var go = new GameObject("Shadow");
        go.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        var projector = go.AddComponent<Projector>();
        projector.orthographic = true;
        projector.orthographicSize = ShadowExtentM(s) * 0.5f;
        projector.nearClipPlane = 0.1f;
        projector.farClipPlane = 120f + ShadowHeightM;
        projector.ignoreLayers = 1 << AircraftLayer;
        projector.material = ShadowMaterial(id, swept: false);
        // Carried above the aircraft (against the projector's downward forward axis), looking down on ground, deck and sea.
        go.AddComponent<Game.ShadowFollow>().Offset = new Vector3(0f, 0f, -ShadowHeightM);
        return go;
    }

    /// <summary>The projector material of a silhouette; the swing-wing types have a second one with the wings swept.</summary>
    public static Material ShadowMaterial(string id, bool swept)
    {
        var m = new Material(Shader.Find(ShadowShader)) { name = $"Shadow_{id}{(swept ? "b" : "a")}" };
        m.SetTexture("_ShadowTex", Silhouette(id, swept));
        m.SetTexture("_FalloffTex", Falloff());
        m.SetFloat("_Fade", 1f);
        m.color = new Color(1f, 1f, 1f, 0.75f);
        return m;
    }

    /// <summary>Side of the square the silhouette covers, metres.</summary>
    public static float ShadowExtentM(AircraftSpec s) => MathF.Max(s.LengthM, s.SpanM) * 1.1f;

    /// <summary>
    /// The aircraft seen from above, dark on white: its meshes' triangles filled in the ground plane.
    /// Texture up is the nose, texture right the right wing (as the downward projector sees it).
    /// </summary>
    public static Texture2D Silhouette(string id, bool swept)
    {
        if (s_Silhouettes.TryGetValue((id, swept), out var cached) && cached != null) return cached;
        var s = AircraftSpecs.Get(id);
        var aircraft = Build(id);
        SetGearVisible(aircraft, false);
        if (swept) SetWings(aircraft, -40f);
        int n = ShadowTextureSize;
        var coverage = new bool[n, n];
        float extent = ShadowExtentM(s);
        foreach (var filter in aircraft.GetComponentsInChildren<MeshFilter>(true))
        {
            if (filter.sharedMesh is not { } mesh) continue;
            var renderer = filter.GetComponent<MeshRenderer>();
            if (renderer == null || !renderer.enabled || !ShownUnder(filter.transform, aircraft.transform)) continue;
            if (renderer.sharedMaterial is { } mat && mat.shader.name != ModelKit.PaintShader) continue;
            var matrix = filter.transform.localToWorldMatrix;
            var v = mesh.vertices;
            var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
                Fill(coverage, ToTexel(matrix.MultiplyPoint3x4(v[t[i]])), ToTexel(matrix.MultiplyPoint3x4(v[t[i + 1]])), ToTexel(matrix.MultiplyPoint3x4(v[t[i + 2]])));
        }
        Object.DestroyImmediate(aircraft);

        var tex = new Texture2D(n, n, TextureFormat.RGBA32, false) { wrapMode = TextureWrapMode.Clamp, name = $"{id} silhouette" };
        var shade = new Color(0.35f, 0.36f, 0.38f, 1f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool inside = x > 0 && y > 0 && x < n - 1 && y < n - 1 && coverage[x, y];
                tex.SetPixel(x, y, inside ? shade : Color.white);
            }
        tex.Apply();
        s_Silhouettes[(id, swept)] = tex;
        return tex;

        Vector2 ToTexel(Vector3 p) => new((p.x / extent + 0.5f) * n, (p.z / extent + 0.5f) * n);
    }

    /// <summary>Active up to the aircraft's root (a scene still being built may not count as active yet).</summary>
    static bool ShownUnder(Transform t, Transform root)
    {
        for (var x = t; x != null; x = x.parent)
        {
            if (!x.gameObject.activeSelf) return false;
            if (x == root) return true;
        }
        return true;
    }

    static void Fill(bool[,] cover, Vector2 a, Vector2 b, Vector2 c)
    {
        int n = cover.GetLength(0);
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.x, MathF.Min(b.x, c.x))));
        int x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.x, MathF.Max(b.x, c.x))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.y, MathF.Min(b.y, c.y))));
        int y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.y, MathF.Max(b.y, c.y))));
        float area = (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = ((b.x - p.x) * (c.y - p.y) - (b.y - p.y) * (c.x - p.x)) / area;
                float w1 = ((c.x - p.x) * (a.y - p.y) - (c.y - p.y) * (a.x - p.x)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 >= -0.01f && w1 >= -0.01f && w2 >= -0.01f) cover[x, y] = true;
            }
    }

    /// <summary>Full strength near the projector, fading out towards its far plane.</summary>
    public static Texture2D Falloff()
    {
        if (s_Falloff != null) return s_Falloff;
        var t = new Texture2D(64, 1, TextureFormat.RGBA32, false) { wrapMode = TextureWrapMode.Clamp, name = "shadow falloff" };
        for (int x = 0; x < 64; x++) t.SetPixel(x, 0, new Color(1f, 1f, 1f, x < 40 ? 1f : Mathf.Clamp01(1f - (x - 40) / 24f)));
        t.Apply();
        return s_Falloff = t;
    }

    /// <summary>Shows or hides the gear struts and wheels (and the closed doors the other way round), as the airframe does.</summary>
    public static void SetGearVisible(GameObject aircraft, bool visible)
    {
        var model = aircraft.transform.Find(P.Model);
        if (model == null) return;
        foreach (var name in new[] { P.GearStruts, P.WheelFront, P.WheelLeft, P.WheelRight, P.WheelAuxPrefix + "0", P.WheelAuxPrefix + "1" })
            if (model.Find(name) is { } t)
                foreach (var r in t.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = visible;
        if (model.Find(P.GearDoors)?.GetComponent<MeshRenderer>() is { } doors) doors.enabled = !visible;
    }
}
