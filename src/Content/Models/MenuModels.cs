/*
 * Supplies the hangar menu with aircraft and weapon models built in code. Register ties resource
 * paths to builder functions, so a model is made when its template is asked for. BuildMenuModel
 * strips the flight parts from an airframe, scales it to the stage and adds a hidden tank and a
 * shadow, all under an unscaled root that carries the AircraftMenu component. WeaponModels shapes
 * the weapons from their type and range, and its Tank method also makes the aircraft's belly tank.
 */
using Brazenwings.Game;
using P = Brazenwings.Content.Models.AircraftParts;

namespace Brazenwings.Content.Models;

/// <summary>
/// The menu showcases "Aircrafts/{id}/AircraftMenu" (the airframe with gear down, no flight components,
/// pylons "p1_N"/"p2_N", a belly tank as <see cref="AircraftMenu.GoTanks"/>, its projector shadow) and the
/// weapon models "Aircrafts/WeaponMenu/{id}" they wear.
/// </summary>
public static class MenuModels
{
    /// <summary>Every model is scaled so that its larger of length and span is this many metres on the stage.</summary>
    public const float StageSizeM = 17f;

    public static void Register()
    {
        foreach (var id in AircraftModels.Ids)
        {
            var captured = id;
            Resources.RegisterTemplate("Aircrafts/" + id + "/AircraftMenu", () => BuildMenuModel(captured));
        }
        // Only weapons in the table at this moment get a template; one added later has none until
        // this runs again.
        foreach (var w in MngWeapon20.Weapons.Values)
        {
            var captured = w;
            Resources.RegisterTemplate("Aircrafts/WeaponMenu/" + w.ID, () => WeaponModels.Build(captured));
        }
    }

    /// <summary>
    /// Small aircraft are enlarged as well as big ones reduced: 20 m long with a 13 m span gives 17
    /// / 20 = 0.85, while a largest size of 10 m gives 1.7.
    /// </summary>
    public static float StageScale(string id)
    {
        var s = AircraftSpecs.Get(id);
        return StageSizeM / MathF.Max(s.LengthM, s.SpanM);
    }

    public static GameObject BuildMenuModel(string id)
    {
        var s = AircraftSpecs.Get(id);
        var root = new GameObject(id + "_Menu");
        var airframe = AircraftModels.Build(id);
        // Flight components stay out of the hangar: no trigger, no wreck, no cockpit eye.
        foreach (var name in new[] { P.FuseCollider, P.ModelDestroyed, P.CockpitCamera })
            if (airframe.transform.Find(name) is { } t) Object.DestroyImmediate(t.gameObject);
        // Includes colliders on inactive objects. Immediate destruction means that the model is
        // already free of them when it is returned.
        foreach (var c in airframe.GetComponentsInChildren<Collider>(true)) Object.DestroyImmediate(c);
        airframe.transform.SetParent(root.transform, false);
        float scale = StageScale(id);
        airframe.transform.localScale = Vector3.one * scale;

        var tanks = new List<GameObject>();
        // The pylon's position is read in its parent's frame but used in the airframe's, so the
        // two must coincide. An aircraft without this pylon gets a place worked out from its gear
        // and fuselage height.
        var belly = airframe.transform.Find(P.Weapons + "/" + P.HeavyPylon(0));
        var tankAt = belly is not null
            ? belly.localPosition + new Vector3(0f, -0.55f, -s.LengthM * 0.12f)
            : new Vector3(0f, s.GearDropM - s.FuselageHalfHeightM - 0.6f, -s.LengthM * 0.1f);
        // The length is 28 % of the aircraft's, up to 4.5 m: a 15 m aircraft gets 4.2 m, and one
        // over about 16 m gets the limit.
        var tank = WeaponModels.Tank(MathF.Min(4.5f, s.LengthM * 0.28f), 0.42f);
        tank.name = "Tank";
        tank.transform.SetParent(airframe.transform, false);
        tank.transform.localPosition = tankAt;
        // Hidden at first; the menu reaches it through GoTanks.
        tank.SetActive(false);
        tanks.Add(tank);

        var shadow = AircraftModels.BuildShadow(id);
        shadow.transform.SetParent(root.transform, false);
        shadow.transform.localPosition = new Vector3(0f, 40f, 0f);
        shadow.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        var projector = shadow.GetComponent<Projector>()!;
        // The shadow hangs on the unscaled root, so its projected size must be scaled by hand to
        // match the airframe.
        projector.orthographicSize *= scale;

        // Must follow the attaching of the tank, so that the tank gets the layer too. The shadow
        // is outside the airframe and keeps its own.
        ModelKit.SetLayerRecursively(airframe, AircraftModels.AircraftLayer);
        var menu = root.AddComponent<AircraftMenu>();
        menu.GoTanks = [.. tanks];
        return root;
    }
}

/// <summary>One kit of weapon models, each shaped by its class: air missiles slim with cruciform fins, ground weapons heavier, rocket pods, tanks.</summary>
public static class WeaponModels
{
    static readonly Color Body = ModelKit.Rgb(0.86f, 0.87f, 0.86f);
    static readonly Color AirNose = ModelKit.Rgb(0.92f, 0.78f, 0.2f);
    static readonly Color GroundNose = ModelKit.Rgb(0.25f, 0.28f, 0.3f);
    static readonly Color Band = ModelKit.Rgb(0.85f, 0.35f, 0.2f);
    static readonly Color Olive = ModelKit.Rgb(0.42f, 0.45f, 0.34f);

    /// <summary>
    /// Tanks and the G70 pod leave early with fixed shapes; the rest share one missile shape sized
    /// by range.
    /// </summary>
    public static GameObject Build(MngWeapon20 w)
    {
        if (w.Type == WeaponType.TANK) return Tank(3.6f, 0.38f);
        if (w.ID == "G70") return RocketPod();
        var go = new GameObject(w.ID);
        bool ground = w.Type == WeaponType.GROUND;
        // Longer reach, bigger weapon.
        var digits = new string([.. w.Range.Where(c => char.IsDigit(c) || c is '.' or ',')]).Replace(',', '.');
        // The invariant culture reads the dot the same way on every system, so "2,5 km" gives 2.5.
        // Text that does not parse counts as 3.
        float range = float.TryParse(digits, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var r) ? r : 3f;
        // Growth stops at range 5. A range of 2.5 gives an air missile 2.4 + 0.5 * 1.4 = 3.1 m and
        // a ground weapon 3.6 m.
        float length = (ground ? 2.8f : 2.4f) + Mathf.Clamp01(range / 5f) * (ground ? 1.6f : 1.4f);
        // Only air missiles thicken with range, from 0.1 to 0.16; ground weapons stay at 0.2.
        float radius = ground ? 0.2f : 0.1f + Mathf.Clamp01(range / 5f) * 0.06f;
        ModelKit.Part("Body", go.transform, Vector3.zero, ModelKit.Paint, m =>
        {
            // The origin is the hanging point: the top of the body lies 0.05 below it, whatever
            // the radius.
            float y = -radius - 0.05f;
            float z0 = -length * 0.5f, z1 = length * 0.5f;
            m.Cylinder(new Vector3(0f, y, z0), new Vector3(0f, y, z1 - length * 0.14f), radius, radius, 10, ground ? Olive : Body);
            m.Cylinder(new Vector3(0f, y, z1 - length * 0.14f), new Vector3(0f, y, z1), radius, ground ? radius * 0.5f : 0.01f, 10, ground ? GroundNose : AirNose);
            // Slightly wider than the body, since surfaces at the same radius would flicker
            // through each other.
            m.Cylinder(new Vector3(0f, y, z1 - length * 0.2f), new Vector3(0f, y, z1 - length * 0.17f), radius * 1.04f, radius * 1.04f, 10, Band);
            float finSpan = ground ? radius * 2.6f : radius * 2.2f, finChord = length * (ground ? 0.14f : 0.11f);
            foreach (var (dx, dy) in new[] { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f) })
            {
                // Half a span beyond the radius puts the fin's root on the body's skin.
                var c = new Vector3(dx * (radius + finSpan * 0.5f), y + dy * (radius + finSpan * 0.5f), z0 + finChord * 0.6f);
                m.Box(c, new Vector3(dx != 0f ? finSpan : 0.03f, dy != 0f ? finSpan : 0.03f, finChord), ground ? Olive : Body);
                if (ground)
                {
                    // These wings have 0.7 of the fin span, so an offset of 0.35 again sets the
                    // root on the skin.
                    var mid = new Vector3(dx * (radius + finSpan * 0.35f), y + dy * (radius + finSpan * 0.35f), 0f);
                    m.Box(mid, new Vector3(dx != 0f ? finSpan * 0.7f : 0.03f, dy != 0f ? finSpan * 0.7f : 0.03f, length * 0.22f), Olive);
                }
            }
        });
        return go;
    }

    static GameObject RocketPod()
    {
        var go = new GameObject("G70");
        ModelKit.Part("Body", go.transform, Vector3.zero, ModelKit.Paint, m =>
        {
            // Axis at -0.3 with radius 0.25 keeps the same 0.05 gap under the hanging point.
            m.Cylinder(new Vector3(0f, -0.3f, -1.1f), new Vector3(0f, -0.3f, 0.9f), 0.25f, 0.25f, 12, Olive);
            m.Cylinder(new Vector3(0f, -0.3f, 0.9f), new Vector3(0f, -0.3f, 1.2f), 0.25f, 0.12f, 12, GroundNose);
        });
        return go;
    }

    public static GameObject Tank(float length, float radius)
    {
        var go = new GameObject("Tank");
        ModelKit.Part("Body", go.transform, Vector3.zero, ModelKit.Paint, m =>
        {
            // Here z is half the length. The middle 60 % is straight and a cone closes each end,
            // so a 3.6 m tank has 2.16 m of cylinder and two cones of 0.72 m.
            float y = -radius - 0.05f, z = length * 0.5f;
            m.Cylinder(new Vector3(0f, y, -z * 0.6f), new Vector3(0f, y, z * 0.6f), radius, radius, 12, Body);
            m.Cylinder(new Vector3(0f, y, z * 0.6f), new Vector3(0f, y, z), radius, 0.02f, 12, Body);
            m.Cylinder(new Vector3(0f, y, -z * 0.6f), new Vector3(0f, y, -z), radius, 0.05f, 12, Body);
        });
        return go;
    }
}
