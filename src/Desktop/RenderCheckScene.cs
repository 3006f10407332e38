/*
 * Builds a fixed scene entirely in code, with its textures painted pixel by pixel. Register hands
 * Build to the scene manager under a name, and Build then sets up light, camera, sea, terrain,
 * solid objects, shadow, effects and two further cameras in turn. Shape makes the mesh objects,
 * and the small texture helpers feed the terrain layers, materials, smoke and shadow. Objects are
 * placed by hand-picked world positions that depend on each other, so moving the deck or the
 * aircraft also means moving what stands on it or is projected from above it.
 */
using Brazenwings.Content;

namespace Brazenwings.Desktop;

/// <summary>
/// A scene that puts every kind of thing the renderer draws in one view, for checking the renderer
/// by eye and in the window tests: lit, detail, vertex-colour and transparent meshes, a terrain tile
/// with four layers, the sea with its deep-water map, two suns, fog, sky, particles, a line, a trail,
/// a projected shadow, 3D text, a second camera into a texture shown on a panel, and a picture in picture.
/// </summary>
internal static class RenderCheckScene
{
    internal const string Name = "render-check";

    internal static void Register()
    {
        // The test lets Register be called again without registering the name twice.
        if (!SceneManager.IsRegistered(Name)) SceneManager.RegisterScene(Name, Build);
    }

    internal static void Build()
    {
        SceneLights.ClearSky(new Color(0.30f, 0.33f, 0.40f, 1f), new Color(0.66f, 0.75f, 0.86f, 1f), 0.0025f, new Color(0.20f, 0.40f, 0.78f, 1f));

        var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.farClipPlane = 3000f;
        cam.fieldOfView = 55f;
        // From 14 up and pitched 12 degrees down, the middle of the view meets sea level about 66
        // ahead (14 / tan 12°), near z = 26, so the deck around z = 30 fills the centre.
        camObject.transform.position = new Vector3(0f, 14f, -40f);
        camObject.transform.rotation = Quaternion.Euler(12f, 0f, 0f);

        SceneLights.Sun("Sun", new Vector3(35f, 40f, 0f), new Color(1f, 0.95f, 0.85f, 1f), 0.85f);
        SceneLights.Sun("Sun1", new Vector3(60f, -120f, 0f), new Color(0.55f, 0.60f, 0.75f, 1f), 0.25f);

        // Sea at height 0, with a deep-water band in the middle of its map.
        var sea = Shape("Sea", Meshes.Plane(4000f, 8), new Material(Shader.Find("FX/Water")) { name = "sea" }, Vector3.zero);
        // Columns 0 to 7 are black and 8 to 15 red. Clamping keeps filtering from blending the red
        // edge with the black one opposite.
        var deep = new Texture2D(16, 16, TextureFormat.RGB24, false) { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                deep.SetPixel(x, y, x > 7 ? Color.red : Color.black);
        // SetPixel changes only the texture's pixel copy; Apply sends it on to be drawn.
        deep.Apply();
        var seaMaterial = sea.GetComponent<MeshRenderer>()!.sharedMaterial!;
        seaMaterial.SetTexture("_WaterMap", deep);
        seaMaterial.SetFloat("_WaveScale", 0.05f);
        seaMaterial.EnableKeyword("WATER_SIMPLE");

        // A terrain tile rising out of the sea on the left.
        var terrainObject = new GameObject("Terrain");
        // The tile's base is 30 below the sea and it can rise 90, so only ground above a third of
        // the full height shows over the water.
        terrainObject.transform.position = new Vector3(-160f, -30f, 40f);
        var terrain = terrainObject.AddComponent<Terrain>();
        // 65 height samples a side bound 64 quads, and the weight map has one texel for each quad.
        var data = new TerrainData { heightmapResolution = 65, size = new Vector3(120f, 90f, 120f), alphamapResolution = 64 };
        var heights = new float[65, 65];
        for (int r = 0; r < 65; r++)
            for (int c = 0; c < 65; c++)
            {
                float dx = (c - 32) / 32f, dz = (r - 32) / 32f;
                // A cone, 1 in the middle and 0 from a radius of 32 samples outwards, times a
                // ripple between 0.6 and 1. The clamp flattens the corners, where the cone would
                // be about -0.41. At the centre sample the ripple is about 0.75, so the peak
                // stands some 68 above the base and 38 above the sea.
                heights[r, c] = Math.Clamp(1f - MathF.Sqrt(dx * dx + dz * dz), 0f, 1f) * (0.8f + 0.2f * MathF.Sin(c * 0.4f) * MathF.Cos(r * 0.3f));
            }
        data.SetHeights(0, 0, heights);
        data.terrainLayers =
        [
            Layer(new Color(0.76f, 0.70f, 0.50f, 1f)), Layer(new Color(0.20f, 0.45f, 0.18f, 1f)),
            Layer(new Color(0.55f, 0.55f, 0.55f, 1f)), Layer(new Color(0.85f, 0.40f, 0.30f, 1f)),
        ];
        var weights = new float[64, 64, 4];
        for (int r = 0; r < 64; r++)
            for (int c = 0; c < 64; c++)
            {
                // Reads back the heights set above, so SetHeights must come first. The half texel
                // moves the sample to the texel's centre.
                float h = data.GetInterpolatedHeight((c + 0.5f) / 64f, (r + 0.5f) / 64f);
                // Heights count from the tile's base, 30 below the sea: layer 0 therefore ends 2
                // above the water. Each texel gives one layer the full weight and leaves the
                // others at zero, so the weights add up to 1.
                int layer = h < 32f ? 0 : h < 55f ? 1 : h < 70f ? 2 : 3;
                weights[r, c, layer] = 1f;
            }
        data.SetAlphamaps(0, 0, weights);
        terrain.terrainData = data;

        // Lit, detail, vertex-colour and transparent things standing on a deck.
        var deck = Shape("Deck", Meshes.Box(new Vector3(60f, 2f, 30f), new Color(0.45f, 0.47f, 0.50f, 1f)), new Material(Shader.Find("Vertex Color")), new Vector3(10f, 1f, 30f));
        // Must not be layer 8, which the shadow projector skips, or the shadow would have nothing
        // to fall on.
        deck.layer = 0;
        var lit = new Material(Shader.Find("Specular")) { name = "red", color = new Color(0.8f, 0.15f, 0.1f, 1f) };
        lit.SetColor("_SpecColor", new Color(0.6f, 0.6f, 0.6f, 1f));
        lit.SetFloat("_Shininess", 0.2f);
        Shape("Cube", Meshes.Box(new Vector3(6f, 6f, 6f), Color.white), lit, new Vector3(-5f, 5f, 30f)).transform.rotation = Quaternion.Euler(0f, 30f, 0f);
        var detail = new Material(Shader.Find("TOLVEK/Diffuse Detail125")) { name = "detail" };
        detail.SetTexture("_Detail", Checker(8, new Color(0.6f, 0.6f, 0.6f, 1f), new Color(0.4f, 0.4f, 0.4f, 1f)));
        Shape("Detail", Meshes.Box(new Vector3(6f, 6f, 6f), Color.white), detail, new Vector3(7f, 5f, 30f));
        var glass = new Material(Shader.Find("Transparent/Diffuse")) { name = "glass", color = new Color(0.3f, 0.7f, 1f, 0.45f) };
        Shape("Glass", Meshes.Box(new Vector3(6f, 6f, 6f), Color.white), glass, new Vector3(19f, 5f, 30f));
        var aircraft = Shape("Aircraft", Meshes.Box(new Vector3(3f, 1f, 12f), new Color(0.55f, 0.58f, 0.62f, 1f)), new Material(Shader.Find("Vertex Color")), new Vector3(30f, 12f, 20f));
        // Layer 8 matches the projector's ignore mask, so the fuselage box does not receive its
        // own shadow.
        aircraft.layer = 8;
        // Passing false keeps the zero position as a local one, which puts the wing at the
        // aircraft's centre. With true it would stay at the world origin.
        Shape("Wing", Meshes.Box(new Vector3(12f, 0.4f, 3f), new Color(0.55f, 0.58f, 0.62f, 1f)), new Material(Shader.Find("Vertex Color")), Vector3.zero).transform.SetParent(aircraft.transform, false);

        // Its shadow, projected straight down onto the deck.
        var shadowObject = new GameObject("Shadow");
        // Same x and z as the aircraft and 18 above it, facing down. The deck is about 28 below,
        // well inside the far plane of 60, and the orthographic size of 8 is half the side of the
        // projected square.
        shadowObject.transform.position = new Vector3(30f, 30f, 20f);
        shadowObject.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        var projector = shadowObject.AddComponent<Projector>();
        projector.orthographic = true;
        projector.orthographicSize = 8f;
        projector.farClipPlane = 60f;
        projector.ignoreLayers = 1 << 8;
        var shadowMaterial = new Material(Shader.Find("tolvek/ShadowProjector")) { name = "shadow" };
        shadowMaterial.SetTexture("_ShadowTex", Silhouette());
        projector.material = shadowMaterial;

        // Smoke, a line and a trail.
        var smoke = new GameObject("Smoke");
        smoke.transform.position = new Vector3(-20f, 4f, 25f);
        // The cone emits along the object's forward axis, so this pitch makes the smoke rise.
        smoke.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new MinMaxCurve(2f, 3f);
        ps.main.startSpeed = new MinMaxCurve(3f, 6f);
        ps.main.startSize = new MinMaxCurve(1.5f, 3f);
        ps.main.startColor = new MinMaxGradient(new Color(0.9f, 0.9f, 0.9f, 0.8f), new Color(0.6f, 0.6f, 0.6f, 0.6f));
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // With lifetimes of 2 to 3 seconds, 40 a second settles at roughly 80 to 120 live
        // particles.
        ps.emission.rateOverTime = 40f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 15f;
        smoke.AddComponent<ParticleSystemRenderer>().sharedMaterial = new Material(Shader.Find("Particles/Alpha Blended")) { mainTexture = SoftDot() };
        // Runs the system 2 seconds ahead so that the first frame already shows smoke. Simulate
        // leaves the system paused, so Play has to follow it.
        ps.Simulate(2f);
        ps.Play();

        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPositions([new Vector3(-30f, 2f, 10f), new Vector3(-20f, 10f, 10f), new Vector3(-10f, 2f, 10f)]);
        line.startWidth = line.endWidth = 0.6f;
        line.startColor = Color.yellow;
        line.endColor = Color.red;
        line.sharedMaterial = new Material(Shader.Find("Particles/Additive"));

        var trailObject = new GameObject("Trail");
        trailObject.transform.position = new Vector3(0f, 20f, 60f);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.time = 3f;
        trail.startWidth = 1.5f;
        trail.endWidth = 0.2f;
        trail.sharedMaterial = new Material(Shader.Find("Particles/Alpha Blended"));
        // A trail is drawn only behind something that moves, so the trail object needs this mover.
        trailObject.AddComponent<Circler>();

        var label = new GameObject("Label");
        label.transform.position = new Vector3(7f, 11f, 30f);
        var text = label.AddComponent<TextMesh>();
        text.text = "RENDER CHECK";
        text.anchor = TextAnchor.MiddleCenter;
        text.characterSize = 0.25f;
        text.fontSize = 20;
        text.color = Color.white;

        // A second camera looking down into a texture, shown on a panel; and a picture in picture.
        var topObject = new GameObject("Top Camera");
        topObject.transform.position = new Vector3(10f, 60f, 30f);
        topObject.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        var top = topObject.AddComponent<Camera>();
        // With a target texture this camera draws there instead of in the window. The panel's
        // material holds the same texture, so it shows what the camera last drew.
        top.targetTexture = new RenderTexture(128, 128, 16) { name = "top view" };
        top.clearFlags = CameraClearFlags.SolidColor;
        top.backgroundColor = new Color(0.1f, 0.1f, 0.15f, 1f);
        var panel = new Material(Shader.Find("Unlit/Texture")) { mainTexture = top.targetTexture };
        Shape("Panel", Meshes.Quad(10f, 10f), panel, new Vector3(-22f, 14f, 40f));

        var pipObject = new GameObject("Mirror Camera");
        pipObject.transform.position = new Vector3(10f, 30f, 90f);
        pipObject.transform.rotation = Quaternion.Euler(20f, 180f, 0f);
        var pip = pipObject.AddComponent<Camera>();
        // The higher depth draws this camera after the main one, so its picture lands on top.
        pip.depth = 1f;
        // Fractions of the window: 0.72 + 0.26 leaves a margin of 0.02 at the top and right. At
        // 1280x720 the picture is about 333 by 187 pixels.
        pip.rect = new Rect(0.72f, 0.72f, 0.26f, 0.26f);
        pip.clearFlags = CameraClearFlags.SolidColor;
        pip.backgroundColor = new Color(0.2f, 0.2f, 0.2f, 1f);
    }

    /// <summary>
    /// Flies an ellipse of 25 by 15 around (0, 20, 60), bobbing by 3 twice a lap. The position
    /// comes from the clock alone, so the path does not depend on the frame rate; a lap takes 2π,
    /// about 6.3 seconds, and the 3 second trail covers nearly half of it.
    /// </summary>
    sealed class Circler : MonoBehaviour
    {
        void Update()
        {
            float t = Time.time;
            transform.position = new Vector3(MathF.Cos(t) * 25f, 20f + MathF.Sin(t * 2f) * 3f, 60f + MathF.Sin(t) * 15f);
        }
    }

    /// <summary>
    /// Returns the object so that the caller can still turn it, parent it or change its layer.
    /// </summary>
    static GameObject Shape(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// The checker's second shade is 85% of the first, so the texture's repeat every 10 units can
    /// be seen on the ground.
    /// </summary>
    static TerrainLayer Layer(Color color) => new() { diffuseTexture = Checker(4, color, color * 0.85f), tileSize = new Vector2(10f, 10f) };

    static Texture2D Checker(int cells, Color a, Color b)
    {
        var t = new Texture2D(64, 64, TextureFormat.RGB24, true);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, ((x * cells / 64) + (y * cells / 64)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    static Texture2D SoftDot()
    {
        var t = new Texture2D(32, 32, TextureFormat.RGBA32, true) { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // 15.5 is the middle of pixels 0 to 31. Alpha falls from about 0.96 at the centre
                // to 0.03 at the middle of a side, and the corners, beyond a distance of 16, clamp
                // to 0.
                float d = MathF.Sqrt((x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f)) / 16f;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(1f - d, 0f, 1f)));
            }
        t.Apply();
        return t;
    }

    /// <summary>A cross-shaped dark silhouette on white, like a small aircraft seen from above.</summary>
    static Texture2D Silhouette()
    {
        var t = new Texture2D(64, 64, TextureFormat.RGB24, false) { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // The body covers columns 28 to 36 and rows 7 to 57, the wing columns 5 to 59 and
                // rows 29 to 39. The border stays white, so clamping repeats white beyond the
                // edge.
                bool body = Math.Abs(x - 32) < 5 && y > 6 && y < 58;
                bool wing = Math.Abs(y - 34) < 6 && x > 4 && x < 60;
                t.SetPixel(x, y, body || wing ? new Color(0.35f, 0.35f, 0.38f, 1f) : Color.white);
            }
        t.Apply();
        return t;
    }
}
