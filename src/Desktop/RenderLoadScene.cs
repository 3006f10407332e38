/*
 * Fills a scene with a set amount of geometry, materials and effects so that frame times can be
 * compared. Build creates everything in one pass, except that each terrain tile gets its heights
 * and layer weights later, when its TileSetup starts. Parts breaks the ship and the aircraft into
 * many small boxes, each an object with its own mesh, and Noise paints the ground textures. Flyer
 * keeps one aircraft moving so that its trail has a path to follow.
 */
using Brazenwings.Content;

namespace Brazenwings.Desktop;

/// <summary>
/// A stand-in for the showcase's drawing load, for measuring the renderer before the real models exist:
/// 3 x 3 grid-terrain tiles of 64 x 64 quads with four layers, the sea, a ship of 120 parts on it and two
/// aircraft of 45 parts each (one on deck, one flying with a smoke trail), a particle cloud, a projected
/// shadow, two suns, fog, sky and 3D text, seen by one camera at 1280 x 720.
/// </summary>
internal static class RenderLoadScene
{
    internal const string Name = "render-load";

    internal static void Register()
    {
        // Skips a name that is already registered, so calling this twice does no harm.
        if (!SceneManager.IsRegistered(Name)) SceneManager.RegisterScene(Name, Build);
    }

    /// <summary>Quads per tile side; BRAZENWINGS_LOAD_QUADS changes it to see what triangles cost.</summary>
    static int Quads => int.TryParse(Environment.GetEnvironmentVariable("BRAZENWINGS_LOAD_QUADS"), out var n) && n is >= 1 and <= 64 ? n : 64;

    static void Build()
    {
        // Comes before the ambient and fog settings, since a reset after them would undo them.
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.32f, 0.35f, 0.42f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.66f, 0.75f, 0.86f, 1f);
        RenderSettings.fogDensity = 0.0004f;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // Far enough for the last row of tiles, which starts at z = 2700, and for much of the
        // 40000 wide sea.
        cam.farClipPlane = 20000f;
        cam.nearClipPlane = 1f;
        cam.fieldOfView = 60f;
        cam.transform.position = new Vector3(-60f, 45f, -160f);
        cam.transform.rotation = Quaternion.Euler(10f, 15f, 0f);

        SceneLights.Sun("Sun", new Vector3(40f, 30f, 0f), Color.white, 0.85f);
        SceneLights.Sun("Sun1", new Vector3(50f, -140f, 0f), Color.white, 0.25f);

        var sea = new GameObject("Sea");
        sea.AddComponent<MeshFilter>().sharedMesh = Meshes.Plane(40000f, 8);
        var seaMaterial = new Material(Shader.Find("FX/Water"));
        seaMaterial.SetFloat("_WaveScale", 0.02f);
        sea.AddComponent<MeshRenderer>().sharedMaterial = seaMaterial;

        // Nine terrain tiles on the far shore, each a grid-terrain mesh with its own control texture.
        var layers = new[] { new Color(0.72f, 0.66f, 0.48f, 1f), new Color(0.22f, 0.42f, 0.18f, 1f), new Color(0.5f, 0.5f, 0.5f, 1f), new Color(0.6f, 0.45f, 0.4f, 1f) }
            .Select(c => new SplatPrototype { texture = Noise(c), tileSize = new Vector2(60f, 60f) }).ToArray();
        // One layer array serves all nine tiles; ToArray has already run the query, so the four
        // noise textures are painted once and not again for each tile.
        for (int tz = 0; tz < 3; tz++)
            for (int tx = 0; tx < 3; tx++)
            {
                var tile = new GameObject($"Tile {tx},{tz}");
                // Kept inactive while components are added, so that none of them starts before the
                // quad count and the TileSetup fields are filled in. SetActive(true) below lets
                // them run.
                tile.SetActive(false);
                // The step of 600 equals the tile size that TileSetup passes to Init, so the tiles
                // lie edge to edge; change both together. The first corner values are x = -900,
                // -300 and 300.
                tile.transform.position = new Vector3(-900f + tx * 600f, -40f, 1500f + tz * 600f);
                tile.AddComponent<MeshFilter>();
                tile.AddComponent<MeshRenderer>().sharedMaterials = [new Material(Shader.Find("Nature/Terrain/Diffuse"))];
                var creator = tile.AddComponent<Game.TerrainCreator>();
                creator.m_squaredQuadNum = Quads;
                // The builder's own set-up runs when the scene wakes; the heights go in after it.
                var setup = tile.AddComponent<TileSetup>();
                (setup.Tx, setup.Tz, setup.Layers) = (tx, tz, layers);
                tile.SetActive(true);
            }

        var hull = new Material(Shader.Find("Diffuse")) { name = "hull", color = new Color(0.42f, 0.44f, 0.47f, 1f) };
        var deck = new Material(Shader.Find("Diffuse")) { name = "deck", color = new Color(0.25f, 0.26f, 0.28f, 1f) };
        var paint = new Material(Shader.Find("Specular")) { name = "paint", color = new Color(0.6f, 0.63f, 0.67f, 1f) };
        paint.SetColor("_SpecColor", new Color(0.5f, 0.5f, 0.5f, 1f));
        var glass = new Material(Shader.Find("Transparent/Diffuse")) { name = "canopy", color = new Color(0.3f, 0.4f, 0.5f, 0.5f) };

        var ship = new GameObject("Ship");
        ship.transform.position = new Vector3(0f, 0f, 0f);
        // The ship and the two aircraft come to 120 + 45 + 45 = 210 separate boxes. Different
        // seeds give the two aircraft different shapes.
        Parts(ship, 120, new Vector3(70f, 18f, 320f), hull, deck, seed: 1);
        var onDeck = new GameObject("F18 on deck");
        onDeck.transform.position = new Vector3(10f, 20f, -60f);
        Parts(onDeck, 45, new Vector3(12f, 4f, 17f), paint, glass, seed: 2);
        var flying = new GameObject("F18 flying");
        flying.transform.position = new Vector3(-30f, 80f, 40f);
        flying.transform.rotation = Quaternion.Euler(0f, 30f, -20f);
        Parts(flying, 45, new Vector3(12f, 4f, 17f), paint, glass, seed: 3);
        var trail = flying.AddComponent<TrailRenderer>();
        // At Flyer's 60 units a second, 4 seconds of trail grow to about 240 units.
        trail.time = 4f;
        trail.startWidth = 3f;
        trail.endWidth = 0.5f;
        trail.sharedMaterial = new Material(Shader.Find("Particles/Alpha Blended"));
        flying.AddComponent<Flyer>();

        var cloud = new GameObject("Cloud");
        cloud.transform.position = new Vector3(-200f, 250f, 600f);
        var ps = cloud.AddComponent<ParticleSystem>();
        ps.main.startLifetime = 30f;
        ps.main.startSpeed = 0.5f;
        ps.main.startSize = new MinMaxCurve(40f, 90f);
        ps.main.startColor = new Color(1f, 1f, 1f, 0.5f);
        ps.main.maxParticles = 200;
        // With no steady rate the particles come from the burst of 120 at time 0, and the long
        // lifetime keeps them in view for 30 seconds. The cap of 200 leaves room for the whole
        // burst.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts([new Burst(0f, 120)]);
        ps.shape.shapeType = ParticleSystemShapeType.Box;
        ps.shape.scale = new Vector3(600f, 60f, 300f);
        cloud.AddComponent<ParticleSystemRenderer>().sharedMaterial = new Material(Shader.Find("Particles/Alpha Blended"));

        var shadow = new GameObject("Shadow");
        // Straight above the aircraft on deck, facing down. Half-size 10 covers a 20 by 20 square,
        // enough for its 12 by 17 spread, and the depth of 80 reaches 20 below the sea.
        shadow.transform.position = new Vector3(10f, 60f, -60f);
        shadow.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        var projector = shadow.AddComponent<Projector>();
        projector.orthographic = true;
        projector.orthographicSize = 10f;
        projector.farClipPlane = 80f;
        var shadowMaterial = new Material(Shader.Find("tolvek/ShadowProjector"));
        shadowMaterial.SetTexture("_ShadowTex", Texture2D.grayTexture);
        projector.material = shadowMaterial;

        var label = new GameObject("Label");
        label.transform.position = new Vector3(0f, 60f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.text = "BRAZENWINGS";
        text.anchor = TextAnchor.MiddleCenter;
        text.characterSize = 2f;
        text.color = Color.white;
    }

    /// <summary>
    /// Gives one tile its terrain once the tile is active. Build must set the three fields before
    /// that, because Start reads them only once.
    /// </summary>
    sealed class TileSetup : MonoBehaviour
    {
        internal int Tx, Tz;
        internal SplatPrototype[] Layers = [];

        void Start()
        {
            var creator = GetComponent<Game.TerrainCreator>()!;
            // Init comes before the heights and weights are handed over.
            creator.Init(600f, 600f, 400f);
            int n = creator.m_squaredQuadNum;
            // n quads need n + 1 samples a side, so 64 quads take 65, while the weights have one
            // texel per quad.
            var h = new float[n + 1, n + 1];
            var w = new float[n, n, 4];
            for (int r = 0; r <= n; r++)
                for (int c = 0; c <= n; c++)
                {
                    // A tile spans 64 noise units whatever n is, so a lower quad count samples the
                    // same hills more coarsely. Adding the tile index carries x on from tile to
                    // tile: column n of tile 0 and column 0 of tile 1 both give 64.
                    float x = (Tx + c / (float)n) * 64, z = (Tz + r / (float)n) * 64;
                    // The waves swing between -0.33 and 0.57, so the clamp matters only at the low
                    // end, where it makes flat ground.
                    h[r, c] = Math.Clamp(0.12f + 0.35f * MathF.Sin(x * 0.031f) * MathF.Cos(z * 0.027f) + 0.1f * MathF.Sin(x * 0.11f + z * 0.07f), 0f, 1f);
                }
            // Weight texel (i, j) lies over sample row j, column i (the grid's rows run from the far edge).
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                {
                    float height = h[j, i];
                    // Puts the full weight on one layer by height: 0.2, for example, picks layer
                    // 1. The other three stay 0.
                    w[i, j, height < 0.12f ? 0 : height < 0.3f ? 1 : height < 0.45f ? 2 : 3] = 1f;
                }
            creator.SetHeights(h);
            creator.SetAlphamap(w, Layers);
        }
    }

    sealed class Flyer : MonoBehaviour
    {
        /// <summary>
        /// Scaling by the frame time keeps the speed at 60 units a second at any frame rate. The
        /// aircraft is yawed and banked but not pitched, so it stays at height 80.
        /// </summary>
        void Update() => transform.position += transform.forward * (60f * Time.deltaTime);
    }

    /// <summary>n boxes of a model scattered inside its size, alternately in two materials.</summary>
    static void Parts(GameObject root, int n, Vector3 size, Material a, Material b, int seed)
    {
        // A fixed seed gives the same boxes in each run, which keeps measurements comparable. Each
        // part draws six numbers in order, so an added or removed draw changes all the parts after
        // it.
        var random = new System.Random(seed);
        float R() => (float)random.NextDouble();
        for (int i = 0; i < n; i++)
        {
            var part = new GameObject("part" + i);
            part.transform.SetParent(root.transform, false);
            // x and z are centred on the root but y runs upwards from it, so the root marks the
            // underside of the scatter.
            part.transform.localPosition = new Vector3((R() - 0.5f) * size.x, R() * size.y, (R() - 0.5f) * size.z);
            // Each side is at least 0.1, so no box is flat, and at most 0.1 plus 30% of the
            // model's size: up to 96.1 along the 320 long ship.
            var extent = new Vector3(0.1f + R() * size.x * 0.3f, 0.1f + R() * size.y * 0.3f, 0.1f + R() * size.z * 0.3f);
            part.AddComponent<MeshFilter>().sharedMesh = Meshes.Box(extent, Color.white);
            // Every fourth part takes the second material: 30 of the ship's 120, and 11 of an
            // aircraft's 45, which are the transparent ones.
            part.AddComponent<MeshRenderer>().sharedMaterial = i % 4 == 3 ? b : a;
        }
    }

    static Texture2D Noise(Color c)
    {
        var t = new Texture2D(64, 64, TextureFormat.RGB24, true);
        // Seeding from the colour means that equal colours give equal grain within a run.
        var random = new System.Random(c.GetHashCode());
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, c * (0.85f + 0.3f * (float)random.NextDouble()));
        t.Apply();
        return t;
    }
}
