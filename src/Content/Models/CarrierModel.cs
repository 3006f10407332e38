namespace Brazenwings.Content.Models;

/// <summary>
/// The carrier group: root (placed at sea level) -> "Carrier" (the carrier data object the level binds)
/// -> "CarrierShip" (the hull, a kinematic rigid body) with the deck collider "ponte", the arresting
/// wires "cavo1" to "cavo4" (thin triggers with kinematic rigid bodies), the island, catapult tracks,
/// deck markings and the lamps under "LandingLights".
/// Sizes of a large fleet carrier: 333 m flight deck, 77 m wide, 41 m beam at the waterline, 11 m draft,
/// flight deck about 22 m above the waterline (public figures of the Nimitz class).
/// The variant "CarrierGroupQE" is a straight-deck ship with a ski jump (65 000 t class: 284 x 73 m).
/// </summary>
public static class CarrierModel
{
    public const string GroupPath = "Carriers/CarrierGroup";
    public const string GroupQEPath = "Carriers/CarrierGroupQE";
    public const string CarrierName = "Carrier";
    public const string ShipName = "CarrierShip";
    public const string DeckName = "ponte";
    public const string IslandName = "Island";

    /// <summary>Flight deck height above the carrier's origin (the waterline).</summary>
    public const float DeckHeightM = 22.3f;

    /// <summary>Where the flight deck ends at the bow, ahead of midships; the hull's stem runs on 10 m below it.</summary>
    public const float DeckBowZ = 156.5f;

    /// <summary>
    /// The bow catapult. Every angled-deck type must leave it above 1.2 x its take-off-flap stall speed (the
    /// F18's 74 m/s the highest: 89 m/s), ship's 15 m/s included: 3.3 s at 24 m/s² add 79 m/s. The stroke,
    /// 24 x 3.3² / 2 = 131 m, runs the shuttle to the deck's edge; a real C-13 stroke is 94 m at some
    /// 3 to 4 g with a heavier shot, the longer track stands in for the flight model's gentler lift.
    /// </summary>
    public const float CatapultAccel = 24f;
    public static readonly Vector3 CatapultPosition = new(10f, DeckHeightM, DeckBowZ - CatapultAccel * 3.3f * 3.3f / 2f);
    public const float CatapultAngleDeg = 0f;
    /// <summary>The straight deck's run to the ski jump: 10 m/s² over 3.3 s (54 m) from 40 m ahead of midships.</summary>
    public const float CatapultAccelQE = 10f;
    public static readonly Vector3 CatapultPositionQE = new(0f, DeckHeightM, 40f);

    /// <summary>Steaming into the wind for flying: 15 m/s (29 kn), pitching about half a degree.</summary>
    public const float SpeedMs = 15f;
    public const float PitchDeg = 0.5f;

    static AudioClip? s_Catapult;

    /// <summary>The catapult's roar: a burst of noise with a falling whine, 3.3 s like the stroke.</summary>
    static AudioClip CatapultSound
    {
        get
        {
            if (s_Catapult != null) return s_Catapult;
            const int rate = 22050;
            var n = (int)(3.3f * rate);
            var data = new float[n];
            var random = new System.Random(1313);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)rate;
                float env = MathF.Min(1f, t * 8f) * MathF.Exp(-0.6f * t);
                data[i] = env * (0.45f * (float)(random.NextDouble() * 2.0 - 1.0) + 0.2f * MathF.Sin(2f * MathF.PI * (300f - 60f * t) * t));
            }
            s_Catapult = AudioClip.Create("Catapult", n, 1, rate, false);
            s_Catapult.SetData(data, 0);
            return s_Catapult;
        }
    }

    /// <summary>Heading of the landing area, degrees to port of the ship's axis.</summary>
    public const float AngledDeckDeg = 9f;

    static readonly Color Hull = ModelKit.Rgb(0.42f, 0.45f, 0.48f);
    static readonly Color Boot = ModelKit.Rgb(0.35f, 0.12f, 0.10f);
    static readonly Color Deck = ModelKit.Rgb(0.27f, 0.28f, 0.30f);
    static readonly Color White = ModelKit.Rgb(0.92f, 0.92f, 0.9f);
    static readonly Color Yellow = ModelKit.Rgb(0.95f, 0.8f, 0.15f);
    static readonly Color Red = ModelKit.Rgb(0.8f, 0.15f, 0.1f);
    static readonly Color Dark = ModelKit.Rgb(0.12f, 0.12f, 0.13f);

    /// <summary>Registers both carrier groups as templates.</summary>
    public static void RegisterTemplates()
    {
        Resources.RegisterTemplate(GroupPath, () => Build(straightDeck: false));
        Resources.RegisterTemplate(GroupQEPath, () => Build(straightDeck: true));
    }

    /// <summary>Where the glide path meets the deck, in the hull's frame: the hook lands between the second and third wires.</summary>
    public static Vector3 GlideAimPoint => (WirePosition(2) + WirePosition(3)) * 0.5f + Quaternion.Euler(0f, -AngledDeckDeg, 0f) * new Vector3(0f, -0.15f, 3f);

    /// <summary>A wire's position along the landing area, in the hull's frame.</summary>
    public static Vector3 WirePosition(int wire) => AngledPoint(0f, -125f + (wire - 1) * 12f) + new Vector3(0f, DeckHeightM + 0.15f, 0f);

    static Vector3 AngledPoint(float across, float along)
    {
        // The landing area's axis runs from the stern, port of centre, forward and to port.
        var origin = new Vector3(-8f, 0f, -20f);
        var q = Quaternion.Euler(0f, -AngledDeckDeg, 0f);
        return origin + q * new Vector3(across, 0f, along);
    }

    public static GameObject Build(bool straightDeck = false)
    {
        var root = new GameObject(straightDeck ? "CarrierGroupQE" : "CarrierGroup");
        var carrier = ModelKit.Node(CarrierName, root.transform, Vector3.zero);
        var data = carrier.AddComponent<Game.Carrier>();
        data.DeckHeight = DeckHeightM;
        data.CatapultPosition = straightDeck ? CatapultPositionQE : CatapultPosition;
        data.CatapultAngle = CatapultAngleDeg;
        data.CatapultAccel = straightDeck ? CatapultAccelQE : CatapultAccel;
        carrier.AddComponent<Game.Steaming>().Speed = SpeedMs;
        var catapult = carrier.AddComponent<AudioSource>();
        catapult.clip = CatapultSound;
        catapult.playOnAwake = false;
        catapult.spatialBlend = 1f;
        catapult.minDistance = 40f;
        // The radar's mark for the carrier ("CAR", the scenarios' carrier id), over the deck.
        var tag = ModelKit.Node("TargetTag", carrier.transform, new Vector3(0f, DeckHeightM, 0f)).AddComponent<Game.TargetTag>();
        tag.Name = "CAR";
        tag.IsWaypoint = true;
        var ship = ModelKit.Node(ShipName, carrier.transform, Vector3.zero);
        // A replay records the carrier's course and the hull's pitch and roll.
        carrier.AddComponent<Brazenwings.Game.CarrierReplayController>().CarrierShip = ship;
        var pitch = ship.AddComponent<Game.Beccheggio>();
        pitch.RollAngle = PitchDeg;
        pitch.RollAngleVariation = 0.1f;
        pitch.RollTime = 9f;
        // And a slow roll from side to side about the keel.
        var roll = ship.AddComponent<Game.Rollio>();
        roll.RollAngle = PitchDeg * 1.5f;
        roll.RollAngleVariation = 0.2f;
        roll.RollTime = 12f;
        roll.RollTimeVariation = 2f;
        var body = ship.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.mass = 100000f;

        float length = straightDeck ? 284f : 333f, half = length * 0.5f;
        float beam = straightDeck ? 39f : 41f, draft = 11f, deck = DeckHeightM;
        // Hull: a boxy loft from the transom to a sharp bow, flaring out towards the deck.
        var stations = new List<Station>();
        foreach (var (f, w) in new[] { (0f, 0.82f), (0.15f, 0.97f), (0.5f, 1f), (0.75f, 0.9f), (0.9f, 0.55f), (0.97f, 0.18f), (1f, 0.04f) })
        {
            float z = -half + f * length;
            stations.Add(new Station(z, (deck - 1.5f - draft) * 0.5f, beam * 0.5f * w, (deck - 1.5f + draft) * 0.5f, 5f));
        }
        // PERF: in pieces along the ship, so that culling (and shadow projectors) only touch what they see.
        var hullPieces = new List<MeshBuilder>();
        for (int i = 0; i + 1 < stations.Count; i++)
        {
            var piece = new MeshBuilder();
            piece.Loft([stations[i], stations[i + 1]], 16, p => p.y < 0.5f ? Boot : Hull, capStart: i == 0, capEnd: i + 2 == stations.Count);
            hullPieces.Add(piece);
        }

        // Flight deck slab, its sponsons and the landing area.
        var deckMesh = new DeckChunks(half);
        float slab = 1.6f;
        if (straightDeck)
        {
            deckMesh.Box(new Vector3(0f, deck - slab * 0.5f, -10f), new Vector3(70f, slab, length - 40f), Deck);
            deckMesh.Box(new Vector3(0f, deck - slab * 0.5f, half - 30f), new Vector3(34f, slab, 28f), Deck);
            // Ski jump at the bow.
            float z0 = half - 44f;
            for (int i = 0; i < 6; i++)
            {
                float a = i * 2.2f;
                deckMesh.Box(new Vector3(-8f, deck + MathF.Sin(a * Mathf.Deg2Rad) * 30f + 0.2f * i, z0 + i * 5f), new Vector3(16f, 1.2f + i * 0.4f, 5.2f), Deck, Quaternion.Euler(-a, 0f, 0f));
            }
        }
        else
        {
            deckMesh.Box(new Vector3(6f, deck - slab * 0.5f, 10f), new Vector3(52f, slab, length - 40f), Deck);
            deckMesh.Box(new Vector3(4f, deck - slab * 0.5f, half - 28f), new Vector3(40f, slab, 30f), Deck);
            deckMesh.Box(new Vector3(2f, deck - slab * 0.5f, -half + 18f), new Vector3(60f, slab, 36f), Deck);
            var landing = AngledPoint(0f, -20f);
            deckMesh.Box(new Vector3(landing.x, deck - slab * 0.5f - 0.02f, landing.z), new Vector3(34f, slab, 250f), Deck, Quaternion.Euler(0f, -AngledDeckDeg, 0f));
        }
        // Sponson supports under the overhang.
        deckMesh.Box(new Vector3(-beam * 0.5f - 6f, deck - 5f, -30f), new Vector3(14f, 7f, 140f), Hull);
        deckMesh.Box(new Vector3(beam * 0.5f + 4f, deck - 5f, -10f), new Vector3(10f, 7f, 120f), Hull);

        Markings(deckMesh, straightDeck, length, deck);

        var island = IslandMesh(straightDeck, deck);
        for (int i = 0; i < hullPieces.Count; i++)
            ModelKit.Part("Hull" + i, ship.transform, hullPieces[i].ToMesh("carrier hull " + i), ModelKit.Paint);
        int deckPiece = 0;
        foreach (var chunk in deckMesh.Chunks.Where(c => !c.IsEmpty))
        {
            ModelKit.Part("FlightDeck" + deckPiece, ship.transform, chunk.ToMesh("carrier deck " + deckPiece), ModelKit.Paint);
            deckPiece++;
        }
        ModelKit.Part(IslandName, ship.transform, island.ToMesh("carrier island"), ModelKit.Paint);

        // The deck the wheels land on: its top is the flight deck.
        var ponte = ModelKit.Node(DeckName, ship.transform, Vector3.zero);
        var main = ponte.AddComponent<BoxCollider>();
        // Ends where the deck ends at the bow: wheels rolling off the catapult leave it there.
        if (straightDeck)
        {
            main.center = new Vector3(0f, deck - 1f, 0f);
            main.size = new Vector3(70f, 2f, length - 10f);
        }
        else
        {
            const float sternZ = -151.5f;
            main.center = new Vector3(6f, deck - 1f, (sternZ + DeckBowZ) * 0.5f);
            main.size = new Vector3(56f, 2f, DeckBowZ - sternZ);
        }
        if (!straightDeck)
        {
            var angled = ModelKit.Node(DeckName, ship.transform, AngledPoint(0f, -20f) + new Vector3(0f, deck - 1f, 0f));
            angled.transform.localRotation = Quaternion.Euler(0f, -AngledDeckDeg, 0f);
            angled.AddComponent<BoxCollider>().size = new Vector3(34f, 2f, 250f);
        }

        // Arresting wires across the landing area.
        for (int wire = 1; wire <= 4; wire++)
        {
            var at = straightDeck ? new Vector3(0f, deck + 0.15f, -half + 60f + wire * 12f) : WirePosition(wire);
            var cable = ModelKit.Part("cavo" + wire, ship.transform, at, ModelKit.Paint, m => m.Box(Vector3.zero, new Vector3(28f, 0.12f, 0.12f), Dark));
            cable.transform.localRotation = Quaternion.Euler(0f, straightDeck ? 0f : -AngledDeckDeg, 0f);
            var trigger = cable.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            // Low on the deck, where only a lowered hook reaches.
            trigger.center = new Vector3(0f, -0.05f, 0f);
            trigger.size = new Vector3(28f, 0.3f, 0.8f);
            var rb = cable.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
        }

        Lamps(ship.transform, straightDeck, length, deck);
        return root;
    }

    static void Strip(DeckChunks m, Vector3 a, Vector3 b, float width, float y, Color c)
    {
        var dir = (b - a).normalized;
        var side = Vector3.Cross(Vector3.up, dir) * (width * 0.5f);
        var lift = new Vector3(0f, y, 0f);
        int pieces = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / DeckChunks.LengthM));
        for (int i = 0; i < pieces; i++)
        {
            var p0 = Vector3.Lerp(a, b, i / (float)pieces);
            var p1 = Vector3.Lerp(a, b, (i + 1) / (float)pieces);
            m.At((p0.z + p1.z) * 0.5f).Decal(p0 - side + lift, p0 + side + lift, p1 + side + lift, p1 - side + lift, Vector3.up, c);
        }
    }

    /// <summary>The flight deck in pieces about 40 m long; long boxes are cut to fit.</summary>
    sealed class DeckChunks(float half)
    {
        public const float LengthM = 40f;
        readonly float start = -half - 20f;
        public readonly MeshBuilder[] Chunks = Enumerable.Range(0, (int)MathF.Ceiling((half * 2f + 40f) / LengthM) + 1).Select(_ => new MeshBuilder()).ToArray();

        public MeshBuilder At(float z) => Chunks[Math.Clamp((int)((z - start) / LengthM), 0, Chunks.Length - 1)];

        public void Box(Vector3 centre, Vector3 size, Color color, Quaternion? turn = null)
        {
            var q = turn ?? Quaternion.identity;
            int pieces = Math.Max(1, (int)MathF.Ceiling(size.z / LengthM));
            float len = size.z / pieces;
            for (int i = 0; i < pieces; i++)
            {
                var c = centre + q * new Vector3(0f, 0f, -size.z * 0.5f + len * (i + 0.5f));
                At(c.z).Box(c, new Vector3(size.x, size.y, len), color, q);
            }
        }
    }

    static void Markings(DeckChunks m, bool straightDeck, float length, float deck)
    {
        float half = length * 0.5f, y = deck + 0.03f;
        if (straightDeck)
        {
            for (float z = -half + 20f; z < half - 50f; z += 14f)
                Strip(m, new Vector3(0f, 0f, z), new Vector3(0f, 0f, z + 7f), 0.8f, y, White);
            Strip(m, new Vector3(-30f, 0f, -half + 25f), new Vector3(-30f, 0f, half - 50f), 0.5f, y, White);
            for (int spot = 0; spot < 6; spot++)
            {
                var c = new Vector3(-12f, 0f, -half + 40f + spot * 32f);
                Strip(m, c + new Vector3(-5f, 0f, 0f), c + new Vector3(5f, 0f, 0f), 0.6f, y, Yellow);
                Strip(m, c + new Vector3(0f, 0f, -5f), c + new Vector3(0f, 0f, 5f), 0.6f, y, Yellow);
            }
            return;
        }
        // Landing area: edge lines, dashed centre line and the landing box.
        Strip(m, AngledPoint(-16f, -140f), AngledPoint(-16f, 95f), 0.6f, y, White);
        Strip(m, AngledPoint(16f, -140f), AngledPoint(16f, 60f), 0.6f, y, White);
        for (float a = -140f; a < 100f; a += 12f)
            Strip(m, AngledPoint(0f, a), AngledPoint(0f, a + 6f), 0.9f, y, White);
        Strip(m, AngledPoint(-16f, -140f), AngledPoint(16f, -140f), 0.6f, y, White);
        // Foul line between the landing area and the bow.
        Strip(m, AngledPoint(17f, -100f), AngledPoint(17f, 60f), 0.5f, y + 0.01f, Red);
        // Bow and waist catapult tracks.
        foreach (float x in new[] { -4f, 10f })
        {
            Strip(m, new Vector3(x, 0f, CatapultPosition.z), new Vector3(x, 0f, DeckBowZ - 0.5f), 0.9f, y, Dark);
            Strip(m, new Vector3(x - 2.5f, 0f, CatapultPosition.z - 4f), new Vector3(x + 2.5f, 0f, CatapultPosition.z - 4f), 0.7f, y, Yellow);
        }
        foreach (float across in new[] { -10f, 4f })
            Strip(m, AngledPoint(across, 30f), AngledPoint(across, 110f), 0.9f, y, Dark);
        // Wire markers.
        for (int wire = 1; wire <= 4; wire++)
        {
            var p = WirePosition(wire);
            var q = Quaternion.Euler(0f, -AngledDeckDeg, 0f);
            Strip(m, p + q * new Vector3(-15f, -p.y, 0f), p + q * new Vector3(-13f, -p.y, 0f), 1.4f, y, Yellow);
            Strip(m, p + q * new Vector3(13f, -p.y, 0f), p + q * new Vector3(15f, -p.y, 0f), 1.4f, y, Yellow);
        }
        // Elevator outlines on the starboard side.
        foreach (float z in new[] { 30f, 70f, -80f })
        {
            var c = new Vector3(24f, 0f, z);
            Strip(m, c + new Vector3(-7f, 0f, -9f), c + new Vector3(-7f, 0f, 9f), 0.4f, y, Yellow);
            Strip(m, c + new Vector3(-7f, 0f, 9f), c + new Vector3(7f, 0f, 9f), 0.4f, y, Yellow);
            Strip(m, c + new Vector3(-7f, 0f, -9f), c + new Vector3(7f, 0f, -9f), 0.4f, y, Yellow);
        }
        // Hull number near the bow, as blocks of paint.
        Strip(m, new Vector3(-6f, 0f, half - 18f), new Vector3(6f, 0f, half - 18f), 3f, y, White);
    }

    static MeshBuilder IslandMesh(bool straightDeck, float deck)
    {
        var m = new MeshBuilder();
        float x = straightDeck ? 30f : 26f;
        foreach (float z in straightDeck ? new[] { -60f, 20f } : [-20f])
        {
            m.Box(new Vector3(x, deck + 6f, z), new Vector3(9f, 12f, 28f), Hull);
            m.Box(new Vector3(x, deck + 14.5f, z + 2f), new Vector3(8f, 5f, 20f), ModelKit.Shade(Hull, 1.05f));
            m.Box(new Vector3(x, deck + 17.6f, z + 4f), new Vector3(8.4f, 1.2f, 14f), Dark);
            m.Box(new Vector3(x, deck + 19.5f, z + 4f), new Vector3(7f, 2.6f, 12f), Hull);
            m.Cylinder(new Vector3(x, deck + 20.8f, z), new Vector3(x, deck + 34f, z), 0.6f, 0.3f, 8, Hull);
            m.Box(new Vector3(x, deck + 30f, z), new Vector3(0.4f, 0.4f, 7f), Dark);
            m.Box(new Vector3(x, deck + 26f, z + 1.5f), new Vector3(3.5f, 2.2f, 0.3f), ModelKit.Shade(Hull, 1.15f));
        }
        return m;
    }

    static void Lamps(Transform ship, bool straightDeck, float length, float deck)
    {
        var lights = ModelKit.Node("LandingLights", ship, Vector3.zero);
        float y = deck + 0.12f;
        var edge = new MeshBuilder();
        var centre = new MeshBuilder();
        if (straightDeck)
        {
            for (float z = -length * 0.5f + 20f; z < length * 0.5f - 50f; z += 10f)
            {
                centre.Box(new Vector3(0f, y, z), new Vector3(0.4f, 0.15f, 0.4f), White);
                edge.Box(new Vector3(-33f, y, z), new Vector3(0.4f, 0.15f, 0.4f), ModelKit.Rgb(1f, 0.75f, 0.2f));
            }
        }
        else
        {
            for (float a = -140f; a < 95f; a += 10f)
            {
                edge.Box(AngledPoint(-17f, a) + new Vector3(0f, y, 0f), new Vector3(0.4f, 0.15f, 0.4f), ModelKit.Rgb(1f, 0.75f, 0.2f));
                edge.Box(AngledPoint(17f, a) + new Vector3(0f, y, 0f), new Vector3(0.4f, 0.15f, 0.4f), ModelKit.Rgb(1f, 0.75f, 0.2f));
                centre.Box(AngledPoint(0f, a + 3f) + new Vector3(0f, y, 0f), new Vector3(0.5f, 0.15f, 0.5f), White);
            }
            // Drop lights down the stern and the optical landing aid on the port side.
            for (int i = 0; i < 6; i++)
                centre.Box(AngledPoint(0f, -150f) + new Vector3(0f, deck - 2f - i * 1.8f, -4f), new Vector3(0.5f, 0.8f, 0.3f), Red);
            var lens = AngledPoint(-22f, -60f) + new Vector3(0f, deck + 1.5f, 0f);
            edge.Box(lens + new Vector3(0f, -0.8f, 0f), new Vector3(0.8f, 1.8f, 0.8f), Dark);
            centre.Box(lens + new Vector3(-2f, 0.4f, -0.45f), new Vector3(3f, 0.3f, 0.2f), ModelKit.Rgb(0.2f, 1f, 0.3f));
            centre.Box(lens + new Vector3(2f, 0.4f, -0.45f), new Vector3(3f, 0.3f, 0.2f), ModelKit.Rgb(0.2f, 1f, 0.3f));
        }
        ModelKit.Part("EdgeLights", lights.transform, edge.ToMesh("deck edge lights"), ModelKit.Lamp);
        ModelKit.Part("CentreLights", lights.transform, centre.ToMesh("deck centre lights"), ModelKit.Lamp);
        if (!straightDeck) Lens(ship);
    }

    /// <summary>
    /// The optical landing aid: the measuring point "Iflols" at deck height where the 4° path meets the deck
    /// (so that the hook lands between the second and third wires), facing the landing direction; its amber
    /// meatball and the red wave-off lamps in the lens box at the port deck edge, facing the approach.
    /// </summary>
    static void Lens(Transform ship)
    {
        var node = ModelKit.Node("Iflols", ship, GlideAimPoint);
        node.transform.localRotation = Quaternion.Euler(0f, -AngledDeckDeg, 0f);
        var iflols = node.AddComponent<Game.Iflols>();
        var box = AngledPoint(-22f, -60f) + new Vector3(0f, DeckHeightM + 1.9f, 0f);
        var housing = ModelKit.Node("LensBox", ship, box);
        housing.transform.localRotation = Quaternion.Euler(0f, -AngledDeckDeg, 0f);
        var ball = ModelKit.Part("Meatball", housing.transform, Vector3.zero, ModelKit.Lamp,
            m => m.Box(new Vector3(0f, 0f, -0.45f), new Vector3(0.7f, 0.5f, 0.2f), ModelKit.Rgb(1f, 0.65f, 0.1f)));
        var waveOff = ModelKit.Part("WaveOff", housing.transform, Vector3.zero, ModelKit.Lamp, m =>
        {
            m.Box(new Vector3(-0.6f, 0.9f, -0.45f), new Vector3(0.3f, 0.3f, 0.2f), ModelKit.Rgb(1f, 0.1f, 0.08f));
            m.Box(new Vector3(0.6f, 0.9f, -0.45f), new Vector3(0.3f, 0.3f, 0.2f), ModelKit.Rgb(1f, 0.1f, 0.08f));
        });
        waveOff.GetComponent<MeshRenderer>()!.enabled = false;
        iflols.Meatball = ball.transform;
        iflols.Alarm = waveOff.transform;
    }
}
