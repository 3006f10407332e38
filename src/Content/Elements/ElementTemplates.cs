/*
 * Builds the destroyable ground and sea targets out of simple shapes and registers one builder per
 * kind under "Elements/" plus its code. Build makes the root, reads points and health from Tuning,
 * then a switch adds the parts through a local helper that collects them in a list. After the
 * switch that list becomes the target's elements and receives the tags, so a part must be added
 * before that point. The order of parts matters, since the first one carries the target's main
 * tag. Shapes are in metres around the part's own origin, with y = 0 at ground or sea level for
 * parts placed at zero.
 */
using Brazenwings.Content.Models;
using Brazenwings.Game;

namespace Brazenwings.Content.Elements;

/// <summary>
/// The ground and sea targets "Elements/{code}": a <see cref="DestroyableTarget"/> root over one or more
/// parts, each a <see cref="DestroyableElement"/> with its model, its wreck, a collider and a detail tag;
/// the first part also carries the target's own tag, which the navigator names after the element.
/// </summary>
public static class ElementTemplates
{
    /// <summary>The nine ground and sea kinds.</summary>
    public static readonly string[] GroundCodes = ["STI", "OIL", "ECA", "SHP", "SAM", "TNK", "GUN", "RDR", "PLT"];

    /// <summary>Kinds that float: placed at sea level, where the sea is.</summary>
    public static readonly string[] SeaCodes = ["ECA", "SHP", "PLT"];

    /// <summary>
    /// Set on the first call so that a repeated RegisterAll does not register the same paths again.
    /// </summary>
    static bool s_Registered;

    public static void RegisterAll()
    {
        if (s_Registered) return;
        s_Registered = true;
        foreach (var code in GroundCodes)
        {
            var c = code;
            // Each factory captures its own code, so loading a path builds that kind and no other.
            Resources.RegisterTemplate("Elements/" + c, () => Build(c));
        }
    }

    /// <summary>
    /// Base colours of the models; darker or lighter areas are derived from them with
    /// ModelKit.Shade, so changing one shifts its shades too.
    /// </summary>
    static readonly Color Khaki = new(0.45f, 0.43f, 0.32f, 1f);
    static readonly Color Steel = new(0.5f, 0.53f, 0.56f, 1f);
    static readonly Color Navy = new(0.38f, 0.41f, 0.45f, 1f);
    static readonly Color Rust = new(0.55f, 0.33f, 0.2f, 1f);
    static readonly Color Tank = new(0.78f, 0.78f, 0.74f, 1f);

    /// <summary>Points and health per kind: a part takes health / 10 gun rounds; any missile destroys it.</summary>
    public static (int points, int health) Tuning(string code) => code switch
    {
        "STI" => (40, 40),
        "OIL" => (30, 60),
        "ECA" => (200, 400),
        "SHP" => (100, 200),
        "SAM" => (60, 40),
        "TNK" => (40, 60),
        "GUN" => (40, 40),
        "RDR" => (50, 40),
        "PLT" => (60, 120),
        _ => (10, 20),
    };

    /// <summary>
    /// Returns a new, complete target for the code. A code outside the switch still gives a root
    /// with the fallback points, but without parts, elements or tags.
    /// </summary>
    public static GameObject Build(string code)
    {
        var root = new GameObject(code);
        var target = root.AddComponent<DestroyableTarget>();
        target.TypeID = code;
        // Points belong to the target as a whole, while the health goes to every part in full: OIL
        // is worth 30 points, and its four tanks have 60 health each, 240 in all.
        var (points, health) = Tuning(code);
        target.Points = points;
        var parts = new List<DestroyableElement>();
        // Adds one destroyable part under the root and appends it to the list. The box size and
        // centre shape both the collider and the wreck, so they should follow the model when it
        // changes.
        DestroyableElement Part(string name, Vector3 at, string explosion, Action<MeshBuilder> shape, Vector3 box, Vector3 centre)
        {
            var part = ModelKit.Node(name, root.transform, at);
            var model = ModelKit.Part("Model", part.transform, Vector3.zero, ModelKit.Paint, shape);
            // The wreck is a dark, flat slab made from the box: 90 % of its length and width and a
            // quarter of its height, resting at about the part's origin. For a tank 3 high it is
            // 0.75 high, centred at 0.36.
            var wreck = ModelKit.Part("Wreck", part.transform, Vector3.zero, ModelKit.Paint, m =>
                m.Box(new Vector3(centre.x, box.y * 0.12f, centre.z), new Vector3(box.x * 0.9f, box.y * 0.25f, box.z * 0.9f), new Color(0.12f, 0.11f, 0.1f, 1f)));
            // Starts hidden, so an intact part shows only its model; the element below gets the
            // model and the wreck as its two sets of objects.
            wreck.SetActive(false);
            // The collider sits on the part and not on the model, so switching the model off does
            // not take the collider with it.
            var collider = part.AddComponent<BoxCollider>();
            collider.size = box;
            collider.center = centre;
            var element = part.AddComponent<DestroyableElement>();
            element.ActiveObjects = [model];
            element.DestroyedObjects = [wreck];
            element.ExplosionName = explosion;
            element.ExplosionCenter = part;
            element.InitialHealth = health;
            parts.Add(element);
            return element;
        }

        switch (code)
        {
            case "STI":
                // A light launcher on a truck: four tubes on a turntable.
                var launcher = Part("Launcher", Vector3.zero, "ExplosionSmall", m =>
                {
                    // The body spans 0.4 to 2.0 in height. The tubes above it stand at x = -0.45,
                    // -0.15, 0.15 and 0.45, evenly about the middle.
                    m.Box(new Vector3(0f, 1.2f, 0f), new Vector3(2.4f, 1.6f, 6f), Khaki);
                    for (int i = 0; i < 4; i++)
                        m.Cylinder(new Vector3(-0.45f + 0.3f * i, 2.3f, -1f), new Vector3(-0.45f + 0.3f * i, 2.9f, 1f), 0.12f, 0.12f, 6, Steel);
                }, new Vector3(2.4f, 3f, 6f), new Vector3(0f, 1.5f, 0f));
                // The station hangs on the part, beside the model and not inside it, and sits at
                // the front end of the tubes.
                EnemyTemplates.Station<StationSAM>(launcher.transform, "Station", new Vector3(0f, 3f, 1f), EnemyTemplates.LightLauncher);
                break;
            case "OIL":
                // A tank farm: four storage tanks, 20 m across, 12 m tall.
                for (int i = 0; i < 4; i++)
                {
                    // Lays the tanks out in a two by two grid: i % 2 picks the column and integer
                    // i / 2 the row. So i = 0 gives (-15, -15) and i = 3 gives (15, 15), with 10 m
                    // free between neighbouring tanks.
                    var at = new Vector3(i % 2 * 30f - 15f, 0f, i / 2 * 30f - 15f);
                    Part("Tank" + i, at, "ExplosionLarge", m => m.Cylinder(Vector3.zero, new Vector3(0f, 12f, 0f), 10f, 10f, 16, Tank),
                        new Vector3(20f, 12f, 20f), new Vector3(0f, 6f, 0f));
                }
                break;
            case "ECA":
                // An enemy carrier afloat: 300 m of hull with a flat deck and its island.
                Part("Hull", Vector3.zero, "ExplosionLarge", m =>
                {
                    m.Box(new Vector3(0f, 8f, 0f), new Vector3(38f, 20f, 300f), Navy);
                    // The deck spans 18 to 19 in height, directly on the hull, and is wider than
                    // it (70 against 38). The collider below takes the deck's width.
                    m.Box(new Vector3(0f, 18.5f, 10f), new Vector3(70f, 1f, 300f), ModelKit.Shade(Navy, 0.7f));
                }, new Vector3(70f, 20f, 300f), new Vector3(0f, 9f, 0f));
                // Placed at y = 19, the top of the deck. It is a part of its own, with its own
                // health and wreck, so it can be destroyed apart from the hull.
                Part("Island", new Vector3(28f, 19f, 20f), "ExplosionMedium", m => m.Box(new Vector3(0f, 10f, 0f), new Vector3(10f, 20f, 30f), Navy),
                    new Vector3(10f, 20f, 30f), new Vector3(0f, 10f, 0f));
                break;
            case "SHP":
                // A battleship, 200 m: hull, superstructure and funnel, two big turrets fore and one aft, and
                // the gun forward of the bridge that fires back. It sails its square, rocking slowly.
                Part("Hull", Vector3.zero, "ExplosionLarge", m =>
                {
                    m.Box(new Vector3(0f, 4f, 0f), new Vector3(30f, 12f, 170f), Navy);
                    // Bow and stern are narrower blocks set against the main hull, which ends at z
                    // = 85 and -85. The bow starts at 85, and the stern runs from -84 to -100,
                    // overlapping by 1 m so that no gap shows.
                    m.Box(new Vector3(0f, 4f, 95f), new Vector3(18f, 12f, 20f), Navy);
                    m.Box(new Vector3(0f, 4f, -92f), new Vector3(22f, 12f, 16f), Navy);
                    m.Box(new Vector3(0f, 10.2f, 0f), new Vector3(28f, 0.4f, 196f), ModelKit.Shade(Navy, 0.75f));
                    m.Box(new Vector3(0f, 16f, -5f), new Vector3(18f, 12f, 40f), ModelKit.Shade(Navy, 1.1f));
                    m.Box(new Vector3(0f, 26f, 0f), new Vector3(10f, 10f, 14f), ModelKit.Shade(Navy, 1.15f));
                    m.Cylinder(new Vector3(0f, 22f, -18f), new Vector3(0f, 34f, -18f), 3.5f, 3f, 10, ModelKit.Shade(Navy, 0.6f));
                    m.Cylinder(new Vector3(0f, 31f, 2f), new Vector3(0f, 46f, 2f), 0.6f, 0.3f, 6, Steel);
                    foreach (var z in new[] { 55f, 75f, -60f })
                    {
                        // Turns the barrels away from the middle of the ship: the turrets at 55
                        // and 75 point towards the bow, the one at -60 towards the stern.
                        var aft = z < 0f ? -1f : 1f;
                        m.Cylinder(new Vector3(0f, 10.4f, z), new Vector3(0f, 14.5f, z), 6f, 5.5f, 12, Steel);
                        for (int b = -1; b <= 1; b++)
                            m.Cylinder(new Vector3(b * 1.6f, 12.8f, z + aft * 4f), new Vector3(b * 1.6f, 13.4f, z + aft * 20f), 0.45f, 0.35f, 6, Steel);
                    }
                }, new Vector3(30f, 22f, 200f), new Vector3(0f, 8f, 0f));
                var shipGun = Part("Gun", new Vector3(0f, 22f, 20f), "ExplosionSmall", m =>
                {
                    m.Box(new Vector3(0f, 1.2f, 0f), new Vector3(4f, 2.4f, 5f), Steel);
                    m.Cylinder(new Vector3(0f, 1.5f, 2f), new Vector3(0f, 1.8f, 8f), 0.2f, 0.15f, 6, Steel);
                }, new Vector3(4f, 3f, 8f), new Vector3(0f, 1.5f, 2f));
                // Lies at the end of the gun's barrel, which reaches z = 8. The big turrets are
                // only part of the hull model and have no station.
                EnemyTemplates.Station<StationGUN>(shipGun.transform, "Station", new Vector3(0f, 2f, 8f), EnemyTemplates.ShipGun);
                // The movement components go on the root, so hull, gun, station and tags all move
                // together.
                root.AddComponent<Battleship>();
                var rocking = root.AddComponent<Beccheggio>();
                rocking.RollTime = 9f;
                rocking.RollAngle = 1f;
                rocking.RollAngleVariation = 0.4f;
                root.AddComponent<AutoLevel>();
                break;
            case "SAM":
                // Two launchers and the radar van that guides them.
                for (int i = 0; i < 2; i++)
                {
                    // The launchers stand at x = -20 and 20, 40 m apart. The first one is the
                    // first part added, so it carries the target's main tag.
                    var site = Part("Launcher" + i, new Vector3(i * 40f - 20f, 0f, 0f), "ExplosionMedium", m =>
                    {
                        m.Box(new Vector3(0f, 1.2f, 0f), new Vector3(3f, 2f, 8f), Khaki);
                        // The rotation tips the launch box by 25 degrees about the x axis, so it
                        // points upwards at the front.
                        m.Box(new Vector3(0f, 3f, -0.5f), new Vector3(2.4f, 1.2f, 7f), ModelKit.Shade(Khaki, 0.85f), Quaternion.Euler(-25f, 0f, 0f));
                    }, new Vector3(3f, 5f, 8f), new Vector3(0f, 2.5f, 0f));
                    EnemyTemplates.Station<StationSAM>(site.transform, "Station", new Vector3(0f, 4f, 3f), EnemyTemplates.MissileSite);
                }
                var van = Part("RadarVan", new Vector3(0f, 0f, -30f), "ExplosionMedium", m =>
                {
                    m.Box(new Vector3(0f, 1.5f, 0f), new Vector3(3f, 3f, 7f), Khaki);
                    m.Box(new Vector3(0f, 4f, 0f), new Vector3(4f, 2f, 0.2f), Steel);
                }, new Vector3(4f, 5f, 7f), new Vector3(0f, 2.5f, 0f));
                // The van gets a plain EnBase where the launchers get StationSAM, and its settings
                // come from RadarVan.
                EnemyTemplates.Station<EnBase>(van.transform, "Station", new Vector3(0f, 5f, 0f), EnemyTemplates.RadarVan);
                break;
            case "TNK":
                // Three tanks in a loose line.
                for (int i = 0; i < 3; i++)
                    Part("Tank" + i, new Vector3(i * 25f - 25f, 0f, i % 2 * 12f), "ExplosionMedium", m =>
                    {
                        // The middle tank stands 12 m ahead, since i % 2 is 1 only for i = 1: the
                        // places are (-25, 0), (0, 12) and (25, 0).
                        m.Box(new Vector3(0f, 1f, 0f), new Vector3(3.6f, 1.6f, 7.5f), Khaki);
                        m.Box(new Vector3(0f, 2.3f, -0.5f), new Vector3(2.4f, 1f, 3.2f), ModelKit.Shade(Khaki, 0.9f));
                        m.Cylinder(new Vector3(0f, 2.3f, 1f), new Vector3(0f, 2.3f, 5.5f), 0.1f, 0.1f, 6, ModelKit.Shade(Khaki, 0.7f));
                    }, new Vector3(3.6f, 3f, 7.5f), new Vector3(0f, 1.5f, 0f));
                break;
            case "GUN":
                // A twin flak gun on its mount.
                var flak = Part("Gun", Vector3.zero, "ExplosionSmall", m =>
                {
                    m.Box(new Vector3(0f, 0.6f, 0f), new Vector3(4f, 1.2f, 4f), Khaki);
                    m.Cylinder(new Vector3(-0.3f, 1.4f, 0f), new Vector3(-0.3f, 3.4f, 3.2f), 0.1f, 0.1f, 6, Steel);
                    m.Cylinder(new Vector3(0.3f, 1.4f, 0f), new Vector3(0.3f, 3.4f, 3.2f), 0.1f, 0.1f, 6, Steel);
                }, new Vector3(4f, 3.5f, 4f), new Vector3(0f, 1.5f, 0f));
                // Sits just beyond the muzzles, which end at y = 3.4 and z = 3.2.
                EnemyTemplates.Station<StationGUN>(flak.transform, "Station", new Vector3(0f, 3.5f, 3.5f), EnemyTemplates.FlakGun);
                break;
            case "RDR":
                // The base with its turning aerial.
                var radar = Part("Radar", Vector3.zero, "ExplosionMedium", m =>
                {
                    m.Box(new Vector3(0f, 2f, 0f), new Vector3(6f, 4f, 6f), Khaki);
                    m.Cylinder(new Vector3(0f, 4f, 0f), new Vector3(0f, 8f, 0f), 0.4f, 0.4f, 8, Steel);
                }, new Vector3(6f, 8f, 6f), new Vector3(0f, 4f, 0f));
                // The aerial is a child of the radar's model, so it disappears when the model is
                // switched off. It therefore has to be made after the part, and it relies on the
                // model being the first active object.
                var aerial = ModelKit.Part("Aerial", radar.ActiveObjects[0].transform, new Vector3(0f, 8.5f, 0f), ModelKit.Paint,
                    m => m.Box(Vector3.zero, new Vector3(8f, 1.5f, 0.3f), Steel));
                // At 60 degrees a second the aerial makes one turn in six seconds.
                aerial.AddComponent<Spin>().DegreesPerSecond = 60f;
                // Detection only: it reveals the aircraft and never fires.
                EnemyTemplates.Station<EnBase>(radar.transform, "Station", new Vector3(0f, 9f, 0f), EnemyTemplates.Radar);
                break;
            case "PLT":
                // An oil platform: a deck on four legs, with its derrick.
                Part("Deck", Vector3.zero, "ExplosionLarge", m =>
                {
                    for (int i = 0; i < 4; i++)
                        m.Cylinder(new Vector3(i % 2 * 30f - 15f, -5f, i / 2 * 30f - 15f), new Vector3(i % 2 * 30f - 15f, 20f, i / 2 * 30f - 15f), 1.5f, 1.5f, 8, Rust);
                    // The deck spans 20 to 24 in height, resting on the tops of the legs. The legs
                    // start 5 m below sea level so that their lower ends stay under water.
                    m.Box(new Vector3(0f, 22f, 0f), new Vector3(40f, 4f, 40f), Steel);
                }, new Vector3(40f, 26f, 40f), new Vector3(0f, 12f, 0f));
                // Stands on the deck's top at y = 24, and tapers from a radius of 4 to 0.8. As a
                // separate part it can be destroyed while the deck remains.
                Part("Derrick", new Vector3(10f, 24f, 10f), "ExplosionMedium", m => m.Cylinder(Vector3.zero, new Vector3(0f, 30f, 0f), 4f, 0.8f, 4, Rust),
                    new Vector3(8f, 30f, 8f), new Vector3(0f, 15f, 0f));
                break;
        }

        target.DestroyableElements = [.. parts];
        // The target's own tag first (the navigator names the first tag after the element), then a
        // detail tag on every part for the radar to move to as parts go.
        for (int i = 0; i < parts.Count; i++)
        {
            // The first part gets both tags, with the main one created before its detail tag.
            // Three tanks therefore give four tags: one main and three detail.
            if (i == 0) Tag(parts[i].transform, "Tag", detail: false);
            Tag(parts[i].transform, "DetailTag", detail: true);
        }
        return root;
    }

    /// <summary>
    /// Adds a tag 3 m above the part's origin as a child of the part, so it follows a moving
    /// target. Main and detail tags differ only in their name and the IsDetail flag.
    /// </summary>
    static void Tag(Transform part, string name, bool detail)
    {
        var go = ModelKit.Node(name, part, new Vector3(0f, 3f, 0f));
        var tag = go.AddComponent<TargetTag>();
        tag.IsDetail = detail;
        tag.Distance = 10000f;
    }
}
