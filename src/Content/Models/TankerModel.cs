using Brazenwings.Game;

namespace Brazenwings.Content.Models;

/// <summary>
/// The tanker "Elements/REF" (also "Aircrafts/E767/E767R" and "E767I"): a twin-engined wide-body of the
/// 767 class (48.5 m long, 47.6 m span: the KC-46's public figures) flying at about 6000 m, with a hose
/// trailing from the tail to its drogue, the trigger "RefuelTrigger" in the drogue, lights tagged
/// "LandingLights" and a radar tag.
/// </summary>
public static class TankerModel
{
    public const string ElementPath = "Elements/REF";
    public const float AltitudeM = 6000f;

    /// <summary>The drogue, in the tanker's frame: the probe tip of a docked aircraft sits here.</summary>
    public static readonly Vector3 DroguePosition = new(0f, -6f, -44f);

    static readonly Color Grey = ModelKit.Rgb(0.62f, 0.64f, 0.66f);
    static readonly Color Dark = ModelKit.Rgb(0.2f, 0.2f, 0.22f);

    public static void RegisterTemplates()
    {
        Resources.RegisterTemplate(ElementPath, Build);
        Resources.RegisterTemplate("Aircrafts/E767/E767R", Build);
        Resources.RegisterTemplate("Aircrafts/E767/E767I", Build);
    }

    public static GameObject Build()
    {
        var root = new GameObject("REF");
        root.transform.position = new Vector3(0f, AltitudeM, 0f);
        ModelKit.Part("Body", root.transform, Vector3.zero, ModelKit.Paint, m =>
        {
            m.Cylinder(new Vector3(0f, 0f, -22f), new Vector3(0f, 0f, 20f), 2.5f, 2.5f, 16, Grey);
            m.Cylinder(new Vector3(0f, 0f, 20f), new Vector3(0f, -0.3f, 25f), 2.5f, 0.5f, 16, Grey);
            m.Cylinder(new Vector3(0f, 0.6f, -22f), new Vector3(0f, 1.5f, -27f), 2.2f, 0.4f, 12, Grey);
            m.Box(new Vector3(0f, -0.8f, 0f), new Vector3(47.6f, 0.5f, 6f), Grey, Quaternion.Euler(0f, 0f, 0f));
            m.Box(new Vector3(0f, 1.8f, -24.5f), new Vector3(18f, 0.3f, 3.5f), Grey);
            m.Box(new Vector3(0f, 6f, -24.5f), new Vector3(0.4f, 8f, 4f), Grey);
            foreach (var x in new[] { -8f, 8f })
                m.Cylinder(new Vector3(x, -2.4f, 5f), new Vector3(x, -2.4f, -0.5f), 1.4f, 1.2f, 14, Dark);
            // Hose from the tail to the drogue.
            m.Cylinder(new Vector3(0f, -1.5f, -25f), DroguePosition + new Vector3(0f, 0f, 0.8f), 0.12f, 0.12f, 6, Dark);
            m.Cylinder(DroguePosition + new Vector3(0f, 0f, 0.8f), DroguePosition - new Vector3(0f, 0f, 0.4f), 0.2f, 0.6f, 10, Dark);
        });
        var trigger = ModelKit.Node("RefuelTrigger", root.transform, DroguePosition);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.6f, 1.6f, 2f);
        var lights = new GameObject("Lights") { tag = "LandingLights" };
        lights.transform.SetParent(root.transform, false);
        var beacon = new GameObject("Beacon");
        beacon.transform.SetParent(lights.transform, false);
        beacon.transform.localPosition = new Vector3(0f, -2.6f, -15f);
        beacon.AddComponent<Light>().range = 30f;
        var tag = ModelKit.Node("TargetTag", root.transform, Vector3.zero).AddComponent<TargetTag>();
        tag.Name = "REF";
        tag.Distance = 20000f;
        var tanker = root.AddComponent<E767>();
        tanker.RefuelTrigger = box;
        return root;
    }
}
