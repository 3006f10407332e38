/*
 * Builds demonstration scenes in code and hands SceneManager one builder delegate per scene name.
 * Register is the entry point; it leads to Build for the full view, BuildModels for the aircraft
 * line-up and BuildCockpitView for the pilot's seat. Each builder sets up sky and lights through
 * Environment, adds sea and carrier, hangs aircraft below the ship's transform and creates its own
 * tagged camera. Terrain, cloud and caption belong to Build alone, with textures and heights
 * computed on the spot. After loading, Orbit moves the flying aircraft, and its smoke and shadow
 * are tied to that object.
 */
using Brazenwings.Content.Models;

namespace Brazenwings.Content.Scenes;

/// <summary>
/// The look of the game in one view: the carrier at sea with an F18 on its bow catapult, a second F18
/// circling with a smoke trail and its projected shadow, grid-built terrain over a test height map on
/// the horizon, two suns, fog, sky, a cloud of particles, 3D text and a screen caption.
/// "showcase-bare" is the same frame without the two aircraft, for comparing pictures.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";
    public const string BareName = "showcase-bare";

    /// <summary>Where the deck F18 stands, and where the camera looks from (about 50 m away).</summary>
    public static readonly Vector3 DeckAircraftPosition = new(10f, CarrierModel.DeckHeightM, 95f);
    /// <summary>
    /// Static initialisers run in textual order, so this must stay below DeckAircraftPosition or it
    /// would add to a zero vector. The deck point serves as a world position here but as a
    /// ship-local one in the builders; the two agree only while the ship sits unrotated at the
    /// world origin.
    /// </summary>
    public static readonly Vector3 CameraPosition = DeckAircraftPosition + new Vector3(-38f, 10f, 30f);

    /// <summary>Every aircraft type side by side on the deck, for looking the models over.</summary>
    public const string ModelsName = "showcase-models";

    /// <summary>
    /// The IsRegistered checks let this be called again without registering a name twice. Only
    /// delegates are passed on, so the builders' arguments are fixed here: -1 asks BuildModels for
    /// the view of the whole deck.
    /// </summary>
    public static void Register()
    {
        if (!SceneManager.IsRegistered(ModelsName)) SceneManager.RegisterScene(ModelsName, () => BuildModels(-1));
        if (!SceneManager.IsRegistered(CockpitName)) SceneManager.RegisterScene(CockpitName, BuildCockpitView);
        // Four rows of four, each close up: "showcase-models-0" to "showcase-models-3".
        for (int row = 0; row < 4; row++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy, each
            // delegate would read row after the loop had ended, and all four scenes would call
            // BuildModels(4).
            int r = row;
            if (!SceneManager.IsRegistered($"{ModelsName}-{r}")) SceneManager.RegisterScene($"{ModelsName}-{r}", () => BuildModels(r));
        }
        if (!SceneManager.IsRegistered(Name)) SceneManager.RegisterScene(Name, () => Build(withAircraft: true));
        if (!SceneManager.IsRegistered(BareName)) SceneManager.RegisterScene(BareName, () => Build(withAircraft: false));
    }

    /// <summary>
    /// Environment goes first because it resets the engine's render settings, which would wipe
    /// anything set earlier. Everything that both variants share must stay above the early return,
    /// or the two pictures would differ in more than the aircraft.
    /// </summary>
    public static void Build(bool withAircraft)
    {
        Environment();
        var cam = MainCamera();

        SeaModel.Build();
        var carrier = CarrierModel.Build();
        // Renaming the root does not disturb the Find below, whose path starts at the root's
        // children.
        carrier.name = "CAR";

        Terrain();
        Cloud();

        var label = new GameObject("Title");
        label.transform.position = new Vector3(26f, CarrierModel.DeckHeightM + 42f, -20f);
        label.transform.rotation = Quaternion.Euler(0f, 120f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.text = "BRAZENWINGS";
        text.anchor = TextAnchor.MiddleCenter;
        text.characterSize = 0.6f;
        text.fontSize = 40;
        text.color = new Color(1f, 0.85f, 0.3f, 1f);

        Caption(cam, "SHOWCASE  F-18 / CARRIER");

        if (!withAircraft) return;
        // The path must match the hierarchy CarrierModel builds; the ! only quiets the compiler
        // and checks nothing at run time.
        var ship = carrier.transform.Find(CarrierModel.CarrierName + "/" + CarrierModel.ShipName)!;
        var onDeck = AircraftModels.Build("F18");
        onDeck.name = "F18 on deck";
        onDeck.transform.SetParent(ship, false);
        onDeck.transform.localPosition = DeckAircraftPosition;
        onDeck.transform.localRotation = Quaternion.Euler(0f, CarrierModel.CatapultAngleDeg, 0f);
        ModelKit.SetLayerRecursively(onDeck, 8);
        // Waiting on the catapult at idle: no afterburner.
        foreach (var burner in new[] { AircraftParts.BurnSx, AircraftParts.BurnDx })
            onDeck.transform.Find(AircraftParts.Model + "/" + burner)?.gameObject.SetActive(false);
        var deckShadow = AircraftModels.BuildShadow("F18");
        deckShadow.GetComponent<Game.ShadowFollow>()!.shadowTarget = onDeck.transform;

        var flying = AircraftModels.Build("F18");
        flying.name = "F18 in flight";
        // The smoke object is created after this call, so it does not take on layer 8 with the
        // aircraft.
        ModelKit.SetLayerRecursively(flying, 8);
        AircraftModels.SetGearVisible(flying, false);
        // Centre has to be set before Orbit's Start runs, since that is the first time the
        // aircraft is placed.
        var orbit = flying.AddComponent<Orbit>();
        orbit.Centre = new Vector3(105f, 50f, 34f);
        var smoke = new GameObject("Smoke");
        smoke.transform.SetParent(flying.transform, false);
        smoke.transform.localPosition = new Vector3(0f, 1.6f, -10f);
        var trail = smoke.AddComponent<TrailRenderer>();
        // At Orbit's default 60 m/s and 60 frames a second, three seconds of trail is 180 m, about
        // two fifths of the 440 m circle.
        trail.time = 3f;
        trail.startWidth = 0.5f;
        trail.endWidth = 3f;
        trail.startColor = new Color(1f, 1f, 1f, 0.8f);
        trail.endColor = new Color(1f, 1f, 1f, 0f);
        trail.sharedMaterial = new Material(Shader.Find("Particles/Alpha Blended")) { name = "smoke" };
        // The flying one casts its real silhouette, drawn by a camera of its own.
        var shadow = new GameObject("CharacterShadow");
        var follow = shadow.AddComponent<Game.ShadowFollow>();
        follow.shadowTarget = flying.transform;
        // ShadowHeightM enters both this offset and castingDistance, so a change to the constant
        // moves the two together.
        follow.Offset = new Vector3(0f, 0f, -AircraftModels.ShadowHeightM);
        var rendered = shadow.AddComponent<Game.CharacterShadow>();
        rendered.target = flying;
        rendered.castingDistance = 120f + AircraftModels.ShadowHeightM;
        rendered.Size = AircraftModels.ShadowExtentM(AircraftSpecs.Get("F18")) * 0.5f;
        rendered.FallOff = AircraftModels.Falloff();
        rendered.ShaderRef = new Material(Shader.Find("Hidden/ShadowCaster")) { name = "shadow caster" };
    }

    /// <summary>The F18 on the catapult seen from its pilot's seat, with the cockpit interior.</summary>
    public const string CockpitName = "showcase-cockpit";

    static void BuildCockpitView()
    {
        Environment();
        SeaModel.Build();
        var ship = CarrierModel.Build().transform.Find(CarrierModel.CarrierName + "/" + CarrierModel.ShipName)!;
        var a = AircraftModels.Build("F18");
        a.transform.SetParent(ship, false);
        a.transform.localPosition = DeckAircraftPosition;
        // From inside, the outer skin would hide the panel: the cockpit view shows the interior instead.
        foreach (var r in a.transform.Find(AircraftParts.Model)!.GetComponentsInChildren<MeshRenderer>()) r.enabled = false;
        // The interior is built only after the loop above has switched renderers off, so its own
        // stay on.
        var eye = a.transform.Find(AircraftParts.CockpitCamera)!;
        var cockpit = AircraftModels.BuildCockpit("F18");
        cockpit.transform.SetParent(eye, false);
        var cam = new GameObject("MainCamera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.fieldOfView = 70f;
        // The panel is very near the eye; the 0.5 used by MainCamera could clip it away.
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 8000f;
        cam.transform.SetParent(eye, false);
        cam.transform.localRotation = Quaternion.Euler(8f, 0f, 0f);
    }

    /// <summary>
    /// Every aircraft is built whatever the argument; closeUpRow only chooses the camera. A
    /// negative value shows the whole deck, 0 to 3 one row.
    /// </summary>
    static void BuildModels(int closeUpRow)
    {
        Environment();
        SeaModel.Build();
        var carrier = CarrierModel.Build();
        var ship = carrier.transform.Find(CarrierModel.CarrierName + "/" + CarrierModel.ShipName)!;
        int i = 0;
        foreach (var id in AircraftModels.Ids)
        {
            var a = AircraftModels.Build(id);
            a.transform.SetParent(ship, false);
            // Fills rows of four: i = 6 gives row 1, column 2, so x = -30 + 44 = 14 and z = 120 -
            // 45 = 75. A seventeenth id would land in row 4, for which Register makes no close-up
            // scene.
            int row = i / 4, col = i % 4;
            a.transform.localPosition = new Vector3(-30f + col * 22f, CarrierModel.DeckHeightM, 120f - row * 45f);
            a.transform.localRotation = Quaternion.Euler(0f, -35f, 0f);
            foreach (var burner in new[] { AircraftParts.BurnSx, AircraftParts.BurnDx })
                a.transform.Find(AircraftParts.Model + "/" + burner)?.gameObject.SetActive(false);
            i++;
        }
        var go = new GameObject("MainCamera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 8000f;
        if (closeUpRow < 0)
        {
            go.transform.position = new Vector3(-60f, CarrierModel.DeckHeightM + 45f, -20f);
            go.transform.rotation = Quaternion.LookRotation((new Vector3(5f, CarrierModel.DeckHeightM, 60f) - go.transform.position).normalized);
        }
        else
        {
            // x = 3 is the middle of the columns at -30, -8, 14 and 36, and z repeats the row
            // formula above, so change both together. The camera stands 36 m towards the previous
            // row, inside the 45 m spacing: for row 2 it is at z = 66, with row 1 at z = 75.
            var rowCentre = new Vector3(3f, CarrierModel.DeckHeightM + 2f, 120f - closeUpRow * 45f);
            go.transform.position = rowCentre + new Vector3(-8f, 16f, 36f);
            go.transform.rotation = Quaternion.LookRotation((rowCentre - go.transform.position).normalized);
        }
    }

    static void Environment()
    {
        SceneLights.ClearSky(new Color(0.34f, 0.37f, 0.44f, 1f), new Color(0.66f, 0.74f, 0.84f, 1f), 0.00032f, new Color(0.22f, 0.42f, 0.80f, 1f));
        SceneLights.Sun("Sun", new Vector3(40f, 30f, 0f), new Color(1f, 0.95f, 0.85f, 1f), 0.95f);
        // A weaker, bluish light from nearly the opposite heading (170 degrees round), which keeps
        // faces turned from the main sun from going flat and dark.
        SceneLights.Sun("Sun1", new Vector3(50f, -140f, 0f), new Color(0.55f, 0.62f, 0.78f, 1f), 0.3f);
    }

    static Camera MainCamera()
    {
        var go = new GameObject("MainCamera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 12000f;
        go.transform.position = CameraPosition;
        // Works out to (42, -4, -42) whatever the deck height: a heading of 135 degrees, tipped
        // about 4 degrees down, with the aim point slightly off the aircraft itself.
        var look = DeckAircraftPosition + new Vector3(4f, 6f, -12f) - CameraPosition;
        go.transform.rotation = Quaternion.LookRotation(look.normalized);
        return cam;
    }

    /// <summary>A caption fixed in front of the camera: the scene's screen text.</summary>
    static void Caption(Camera cam, string caption)
    {
        var go = new GameObject("Caption");
        go.transform.SetParent(cam.transform, false);
        // At 2.5 m with a 50 degree field of view the picture reaches 1.17 m up and, at 4:3, 1.55
        // m to the side. The caption therefore starts right at the left edge there and further in
        // on wider screens; changing the field of view means moving it.
        go.transform.localPosition = new Vector3(-1.55f, 0.95f, 2.5f);
        var text = go.AddComponent<TextMesh>();
        text.text = caption;
        text.anchor = TextAnchor.UpperLeft;
        text.characterSize = 0.012f;
        text.fontSize = 48;
        text.color = Color.white;
    }

    /// <summary>3 x 3 grid-built tiles over one test height map: an island ridge rising out of the sea.</summary>
    static void Terrain()
    {
        const int tiles = 3, quads = 32;
        const float tileSize = 700f, maxHeight = 260f;
        var origin = new Vector3(-100f, -30f, -2100f);
        // Neighbouring tiles share their border samples, hence 3 * 32 + 1 = 97 rather than 3 * 33.
        // World heights run from origin.y = -30 up to at most 230.
        int samples = tiles * quads + 1;
        var heights = new float[samples, samples];
        for (int r = 0; r < samples; r++)
            for (int c = 0; c < samples; c++)
            {
                float u = c / (float)(samples - 1), v = r / (float)(samples - 1);
                float dx = u - 0.5f, dz = v - 0.5f;
                // Falls to zero at a distance of 1 / 2.1 = 0.476 from the centre, just inside the
                // map's edge at 0.5, so the outer border is flat at the base height and no cliff
                // shows.
                float island = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dz * dz) * 2.1f);
                // Stays between 0.1 and 1, so the factor below lies between 0.46 and 1: ridges
                // roughen the island but never cut it down to the base.
                float ridges = 0.55f + 0.25f * MathF.Sin(u * 17f) * MathF.Cos(v * 13f) + 0.2f * MathF.Sin((u + v) * 31f);
                heights[r, c] = Mathf.Clamp01(island * island * (0.4f + 0.6f * ridges));
            }
        // The order is the layer index chosen per quad below, lowest ground first, and the count
        // must match the last dimension of weights.
        var layers = new[]
        {
            Layer(ModelKit.Rgb(0.78f, 0.72f, 0.52f)), Layer(ModelKit.Rgb(0.24f, 0.42f, 0.18f)),
            Layer(ModelKit.Rgb(0.45f, 0.42f, 0.38f)), Layer(ModelKit.Rgb(0.92f, 0.93f, 0.95f)),
        };
        // Serves as a template: each tile gets its own copy, so a value set on one tile's material
        // does not show on the others.
        var material = new Material(Shader.Find("Terrain/Splat")) { name = "terrain" };
        for (int tz = 0; tz < tiles; tz++)
            for (int tx = 0; tx < tiles; tx++)
            {
                var go = new GameObject($"Tile {tx},{tz}");
                go.transform.position = origin + new Vector3(tx * tileSize, 0f, tz * tileSize);
                go.AddComponent<MeshFilter>();
                // PERF: no second (water) material: the sea plane already covers what lies below sea level.
                go.AddComponent<MeshRenderer>().sharedMaterials = [new Material(material)];
                var grid = go.AddComponent<Brazenwings.Game.TerrainCreator>();
                grid.m_squaredQuadNum = quads;
                // Heights belong to quad corners and need one more per side than the weights,
                // which belong to quads. Column 32 of one tile and column 0 of the next read the
                // same sample, so the seams close.
                var block = new float[quads + 1, quads + 1];
                var weights = new float[quads, quads, 4];
                for (int r = 0; r <= quads; r++)
                    for (int c = 0; c <= quads; c++)
                        block[r, c] = heights[tz * quads + r, tx * quads + c];
                for (int r = 0; r < quads; r++)
                    for (int c = 0; c < quads; c++)
                    {
                        float h = heights[tz * quads + r, tx * quads + c] * maxHeight + origin.y;
                        // Uses the world height of the quad's first corner. The map's centre
                        // sample is about 0.80, so h = 0.80 * 260 - 30 = 178 and layer 3. One
                        // layer gets the full weight and the rest keep the array's zeros, so the
                        // weights sum to 1 with hard borders between layers.
                        int layer = h < 6f ? 0 : h < 110f ? 1 : h < 170f ? 2 : 3;
                        weights[r, c, layer] = 1f;
                    }
                grid.Init(tileSize, tileSize, maxHeight);
                grid.SetHeights(block);
                grid.SetAlphamap(weights, layers);
            }
    }

    static SplatPrototype Layer(Color color)
    {
        var t = new Texture2D(32, 32, TextureFormat.RGB24, true);
        // Seeding from the colour gives equal colours the same grain within a run. The shade
        // factors run from 0.88 to 1.12, centred on 1, so the grain varies around the base colour.
        var random = new System.Random(color.GetHashCode());
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                t.SetPixel(x, y, ModelKit.Shade(color, 0.88f + 0.24f * (float)random.NextDouble()));
        // SetPixel changes only the copy in memory; Apply uploads it and rebuilds the mipmaps.
        t.Apply();
        return new SplatPrototype { texture = t, tileSize = new Vector2(40f, 40f) };
    }

    /// <summary>A drifting cloud of soft particles above the sea.</summary>
    static void Cloud()
    {
        var go = new GameObject("Cloud");
        go.transform.position = new Vector3(420f, 160f, -250f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new MinMaxCurve(8f, 12f);
        ps.main.startSpeed = new MinMaxCurve(0.5f, 1.5f);
        ps.main.startSize = new MinMaxCurve(35f, 60f);
        ps.main.startColor = new MinMaxGradient(new Color(1f, 1f, 1f, 0.55f), new Color(0.85f, 0.88f, 0.92f, 0.4f));
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Four a second living 8 to 12 seconds settles at about 40 particles.
        ps.emission.rateOverTime = 4f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 60f;
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = new Material(Shader.Find("Particles/Alpha Blended")) { name = "cloud", mainTexture = SoftDot() };
        // Runs the system ahead so the first frame already shows a grown cloud. Simulate leaves it
        // paused, so Play must follow.
        ps.Simulate(10f);
        ps.Play();
    }

    static Texture2D SoftDot()
    {
        var t = new Texture2D(32, 32, TextureFormat.RGBA32, true) { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Distance from the texture's centre, which lies between pixels 15 and 16, scaled
                // to reach 1 at 16 pixels. Corners come to 1.37 and clamp to zero alpha, and the
                // edges are almost clear, so no square outline shows. Squaring the falloff softens
                // it further.
                float d = MathF.Sqrt((x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f)) / 16f;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(1f - d) * Mathf.Clamp01(1f - d)));
            }
        t.Apply();
        return t;
    }

    /// <summary>Flies its object round a circle at a steady bank.</summary>
    sealed class Orbit : MonoBehaviour
    {
        public Vector3 Centre;
        public float RadiusM = 70f;
        public float SpeedMs = 60f;
        public float StartAngleDeg = 110f;

        // Paced by frames rather than the clock, so that the same frame shows the same picture.
        void Update() => Place(Time.frameCount / 60f);

        /// <summary>
        /// Gives the aircraft a place on the circle before its first Update, which then goes by the
        /// total frame count.
        /// </summary>
        void Start() => Place(0f);

        void Place(float t)
        {
            // Arc length over radius gives radians: 60 / 70 = 0.857 a second, a lap in about 7.3
            // seconds or 440 frames. RadiusM must not be zero.
            float a = StartAngleDeg * Mathf.Deg2Rad + t * SpeedMs / RadiusM;
            var p = Centre + new Vector3(MathF.Cos(a) * RadiusM, 0f, MathF.Sin(a) * RadiusM);
            // The derivative of the position by angle, already of unit length, so the nose points
            // along the path. It assumes a positive SpeedMs; a negative one would fly the aircraft
            // tail first.
            var tangent = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
            transform.position = p;
            // The bank is multiplied on the right so that it rolls about the aircraft's own nose
            // axis; swapped, it would tilt about the world's z axis. Positive 35 leans left,
            // towards the circle's centre.
            transform.rotation = Quaternion.LookRotation(tangent) * Quaternion.Euler(0f, 0f, 35f);
        }
    }
}
