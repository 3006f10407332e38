using Brazenwings.Game;

namespace Brazenwings.Content.Models;

/// <summary>
/// The airfield kit the navigator places: the waypoint marker, the airport root with its radar tag, the three
/// airport grounds (small, medium, large), the runways of the nine length classes with their night lights,
/// and the four buildings. Slabs hang a skirt downwards so that they never float over falling ground.
/// Runways lie along +z, the low-end threshold at -z.
/// </summary>
public static class AirportModels
{
    public const int GroundLayer = 15;
    /// <summary>Width of a runway per class: light strips for the short classes.</summary>
    public static float RunwayWidthM(int lengthClass) => lengthClass <= 1 ? 30f : 45f;
    const float SkirtM = 60f;

    static readonly Color Grass = ModelKit.Rgb(0.22f, 0.31f, 0.15f);
    static readonly Color Apron = ModelKit.Rgb(0.55f, 0.55f, 0.52f);
    static readonly Color Tarmac = ModelKit.Rgb(0.20f, 0.20f, 0.21f);
    static readonly Color Paint = ModelKit.Rgb(0.92f, 0.92f, 0.90f);
    static readonly Color Concrete = ModelKit.Rgb(0.62f, 0.61f, 0.58f);

    public static void Register()
    {
        Resources.RegisterTemplate("Elements/waypoint", Waypoint);
        Resources.RegisterTemplate("Elements/Airports/airport", AirportRoot);
        foreach (var type in new[] { "0", "1", "2" })
        {
            var t = type;
            Resources.RegisterTemplate("Elements/Airports/airport" + t, () => AirportGround(t));
        }
        for (int k = 0; k < TNavigator.RunwayClassLengthM.Length; k++)
        {
            int c = k;
            Resources.RegisterTemplate("Elements/Runways/runway" + c, () => Runway(c));
            Resources.RegisterTemplate("Elements/Runways/runway" + c + "lights", () => RunwayLights(c));
        }
        Resources.RegisterTemplate("Elements/Buildings/terminal", () => Building("terminal", new Vector3(160f, 14f, 45f), Concrete));
        Resources.RegisterTemplate("Elements/Buildings/terminal_large", () => Building("terminal_large", new Vector3(380f, 22f, 80f), Concrete));
        Resources.RegisterTemplate("Elements/Buildings/hangar", () => Building("hangar", new Vector3(70f, 20f, 60f), ModelKit.Rgb(0.52f, 0.56f, 0.58f)));
        Resources.RegisterTemplate("Elements/Buildings/tower", Tower);
        // The buildings' paint by detail level: one lit vertex-colour look today, a material per level to tune.
        foreach (var name in new[] { BuildingLow, BuildingMedium, BuildingHigh })
        {
            var n = name;
            Resources.RegisterAsset("Materials/" + n, () => new Material(Shader.Find(ModelKit.PaintShader)) { name = n });
        }
    }

    public const string BuildingLow = "building_low", BuildingMedium = "building_medium", BuildingHigh = "building_high";

    static void PaintByQuality(GameObject building)
    {
        var loader = building.AddComponent<MaterialQualityLoader>();
        loader.MaterialQualityLow = BuildingLow;
        loader.MaterialQualityMedium = BuildingMedium;
        loader.MaterialQualityHigh = BuildingHigh;
    }

    static GameObject Waypoint()
    {
        var go = new GameObject("waypoint");
        go.AddComponent<TargetTag>().IsWaypoint = true;
        return go;
    }

    static GameObject AirportRoot()
    {
        var go = new GameObject("airport");
        var tag = ModelKit.Node("Tag", go.transform, Vector3.zero);
        tag.AddComponent<TargetTag>().IsWaypoint = true;
        return go;
    }

    /// <summary>Grass with a concrete apron; a box collider on the ground layer so the slab is solid.</summary>
    static GameObject AirportGround(string type)
    {
        float half = TNavigator.AirportHalfSizeM(type);
        var go = new GameObject("airport" + type);
        var part = ModelKit.Part("ground", go.transform, Vector3.zero, ModelKit.Paint, b =>
        {
            b.Box(new Vector3(0f, -SkirtM / 2f - 0.1f, 0f), new Vector3(2f * half, SkirtM, 2f * half), Grass);
            b.Box(new Vector3(0f, -0.05f, half * 0.45f), new Vector3(half * 0.5f, 0.1f, half * 0.18f), Apron);
        });
        part.layer = GroundLayer;
        var box = part.AddComponent<BoxCollider>();
        box.size = new Vector3(2f * half, 1f, 2f * half);
        box.center = new Vector3(0f, -0.6f, 0f);
        return go;
    }

    /// <summary>
    /// One runway of a length class: the skirted platform it may stand on, the surface ("runway" collider) with
    /// its markings, the parallel taxiway ("street" collider), the take-off point at the low end facing +z and
    /// the two end designators.
    /// </summary>
    static GameObject Runway(int lengthClass)
    {
        float length = TNavigator.RunwayClassLengthM[lengthClass], width = RunwayWidthM(lengthClass);
        var go = new GameObject("runway" + lengthClass);
        ModelKit.Part("platform", go.transform, Vector3.zero, ModelKit.Paint, b =>
            b.Box(new Vector3(0f, -SkirtM / 2f, 0f), new Vector3(width + 260f, SkirtM, length + 200f), Grass));

        var surface = ModelKit.Part("runway", go.transform, Vector3.zero, ModelKit.Paint, b =>
        {
            b.Box(new Vector3(0f, 0.05f, 0f), new Vector3(width, 0.1f, length), Tarmac);
            // Centre line dashes, threshold bars at both ends.
            for (float z = -length / 2f + 120f; z < length / 2f - 120f; z += 60f)
                b.Box(new Vector3(0f, 0.11f, z), new Vector3(0.9f, 0.02f, 30f), Paint);
            foreach (float end in new[] { -1f, 1f })
                for (int i = 0; i < 8; i++)
                {
                    float x = (i - 3.5f) * width / 9f;
                    b.Box(new Vector3(x, 0.11f, end * (length / 2f - 25f)), new Vector3(1.8f, 0.02f, 30f), Paint);
                }
        });
        surface.layer = GroundLayer;
        var runwayBox = surface.AddComponent<BoxCollider>();
        runwayBox.size = new Vector3(width, 1f, length);
        runwayBox.center = new Vector3(0f, -0.4f, 0f);

        var taxi = ModelKit.Part("taxiroad", go.transform, new Vector3(width / 2f + 90f, 0f, 0f), ModelKit.Paint, b =>
        {
            b.Box(new Vector3(0f, 0.04f, 0f), new Vector3(20f, 0.08f, length * 0.9f), Tarmac);
            foreach (float end in new[] { -1f, 1f })
                b.Box(new Vector3(-45f, 0.04f, end * length * 0.43f), new Vector3(90f, 0.08f, 20f), Tarmac);
        });
        var street = ModelKit.Node("street", taxi.transform, Vector3.zero);
        street.layer = GroundLayer;
        var streetBox = street.AddComponent<BoxCollider>();
        streetBox.size = new Vector3(20f, 1f, length * 0.9f);
        streetBox.center = new Vector3(0f, -0.42f, 0f);

        ModelKit.Node("TakeoffTag", go.transform, new Vector3(0f, 0.5f, -length / 2f + 40f));
        Ident(go.transform, "le_ident", new Vector3(0f, 0.13f, -length / 2f + 80f), 0f);
        Ident(go.transform, "he_ident", new Vector3(0f, 0.13f, length / 2f - 80f), 180f);
        return go;
    }

    /// <summary>The designator painted flat on the runway, read by a pilot landing towards +z (or -z at the far end).</summary>
    static void Ident(Transform parent, string name, Vector3 at, float yaw)
    {
        var go = ModelKit.Node(name, parent, at);
        go.transform.localRotation = Quaternion.Euler(90f, yaw, 0f);
        var text = go.AddComponent<TextMesh>();
        text.anchor = TextAnchor.MiddleCenter;
        text.characterSize = 1.2f;
        text.fontSize = 24;
        text.color = Paint;
    }

    /// <summary>Edge lights both sides, green at the threshold, red at the far end, and approach strobes blinking before the threshold.</summary>
    static GameObject RunwayLights(int lengthClass)
    {
        float length = TNavigator.RunwayClassLengthM[lengthClass], width = RunwayWidthM(lengthClass);
        var go = new GameObject("runway" + lengthClass + "lights");
        var white = new Color(1f, 0.95f, 0.8f, 1f);
        ModelKit.Part("lights", go.transform, Vector3.zero, ModelKit.Lamp, b =>
        {
            for (float z = -length / 2f; z <= length / 2f + 0.1f; z += 60f)
                foreach (float side in new[] { -1f, 1f })
                    b.Box(new Vector3(side * (width / 2f + 3f), 0.6f, z), new Vector3(2.5f, 2.5f, 2.5f), white);
            for (int i = 0; i <= 10; i++)
            {
                float x = (i / 10f - 0.5f) * (width + 6f);
                b.Box(new Vector3(x, 0.6f, -length / 2f - 2f), new Vector3(2.5f, 2.5f, 2.5f), new Color(0.2f, 1f, 0.35f, 1f));
                b.Box(new Vector3(x, 0.6f, length / 2f + 2f), new Vector3(2.5f, 2.5f, 2.5f), new Color(1f, 0.15f, 0.1f, 1f));
            }
        });
        var strobes = ModelKit.Node("strobes", go.transform, Vector3.zero);
        var blink = strobes.AddComponent<TimeLights>();
        blink.CicleTime = 1f;
        blink.OnTime = 0.15f;
        ModelKit.Part("flash", strobes.transform, Vector3.zero, ModelKit.Lamp, b =>
        {
            for (int i = 1; i <= 6; i++) b.Box(new Vector3(0f, 1f, -length / 2f - 60f * i), new Vector3(4f, 4f, 4f), Color.white);
        });
        return go;
    }

    static GameObject Building(string name, Vector3 size, Color colour)
    {
        var go = new GameObject(name);
        ModelKit.Part("model", go.transform, Vector3.zero, ModelKit.Paint, b =>
        {
            // Footings reach down the skirt's depth so a building on a slope never floats.
            b.Box(new Vector3(0f, size.y / 2f - 10f, 0f), new Vector3(size.x, size.y + 20f, size.z), colour);
            b.Box(new Vector3(0f, size.y + 0.5f, 0f), new Vector3(size.x * 0.96f, 1f, size.z * 0.96f), ModelKit.Shade(colour, 0.7f));
        });
        PaintByQuality(go);
        return go;
    }

    static GameObject Tower()
    {
        var go = new GameObject("tower");
        ModelKit.Part("model", go.transform, Vector3.zero, ModelKit.Paint, b =>
        {
            b.Box(new Vector3(0f, 12f, 0f), new Vector3(7f, 44f, 7f), Concrete);
            b.Box(new Vector3(0f, 36f, 0f), new Vector3(13f, 5f, 13f), ModelKit.Rgb(0.25f, 0.35f, 0.42f));
            b.Box(new Vector3(0f, 39.2f, 0f), new Vector3(14f, 1.4f, 14f), ModelKit.Shade(Concrete, 0.8f));
        });
        PaintByQuality(go);
        return go;
    }
}
