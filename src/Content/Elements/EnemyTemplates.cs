using Brazenwings.Content.Models;
using Brazenwings.Game;

namespace Brazenwings.Content.Elements;

/// <summary>One enemy's figures: its detection volume, lock, ammunition and cadence (see the table below).</summary>
public sealed record StationTuning(float VolumeM, float LockM, int Ammo, float DelayS, float AltitudeM = 100f, float MinDistanceM = 2000f);

/// <summary>One fighter type's figures.</summary>
public sealed record FighterTuning(string Id, float CruiseMs, float MinMs, float MaxMs, float TurnRadS, int Missiles, int Rounds,
    int Health, float VolumeM, float LockM, int Points);

/// <summary>
/// The armed enemies: the stations on the ground targets, the fighters "Elements/F18", "Elements/F16",
/// "Elements/M29" and the helicopter "Elements/CHP", with their munitions "Weapons/EnemyShell" and
/// "Weapons/EnemyMissile".
/// </summary>
/// <remarks>
/// Tuning, scaled to the game's 3-8 km missiles and its ±10 km dogfight square (public figures in brackets):
/// <list type="bullet">
/// <item>Fighters, rising difficulty F18, F16, M29: chase 420/520/560 m/s, matching the player within 800 m up
/// to 480/560/600 m/s (top speeds Mach 1.8/2.05/2.25 at altitude; the chase has to beat the player's own aircraft,
/// which an idle pilot's 0.8 throttle takes to about 445 m/s at 3000 m, or a pilot who flies straight is never caught),
/// turn 0.25/0.30/0.35 rad/s = 14/17/20 deg/s (sustained turn rates about 18-22 deg/s, held a little
/// under so the player can out-turn them), missiles 1/2/2, gun rounds 60/80/100 of 25 damage
/// (the player's 500 health takes 20 rounds), health 60/60/80 (six to eight gun hits), detection volume
/// 15 km radius for all three (radars see 60+ km; cut to the dogfight's ±10 km spawn square, whose far
/// corner is 14.1 km off), lock 6/8/8 km (the game's longest missile reach: a fighter that locks only inside
/// 4 km mostly meets a player who turns at it head-on, where it may use only its gun).</item>
/// <item>Enemy missile: top speed 800 m/s (short-range missiles fly Mach 2.5), 20 deg/s turn (28 g at top
/// speed; they pull 30-60 g), 16 s life (12.8 km: a tail chase from the 8 km lock of a player fleeing at
/// 445 m/s), armed after 1 s, a 60 m proximity fuze, decoyed within
/// 700 m by flares, 400 m blast; it passes through its own launcher (a fighter overtakes its 100 m/s launch).</item>
/// <item>Helicopter: 40 m/s (light helicopter cruise 60-70 m/s), 300 m over the ground, gun volume 4 km, lock
/// 2.5 km, 150 rounds every 0.5 s, health 40.</item>
/// <item>Stations: flak gun volume 5 km, lock 3 km, 200 shells every 0.5 s (twin 23 mm reach about 2.5 km);
/// frigate gun 6 km/4 km, 300 every 0.4 s; missile site volume 8 km, lock 6 km, 4 missiles, 1 s then
/// every 2 s (medium SAM reach 30+ km, cut to the arena); light launcher 5 km/3.5 km, 2 missiles
/// (MANPADS reach 5 km); radar and the site's radar van reveal only, 12 km and 8 km.</item>
/// </list>
/// </remarks>
public static class EnemyTemplates
{
    /// <summary>The detection volumes' layer: paired with the player's aircraft (8) alone.</summary>
    public const int RadarLayer = 9;
    public const string ShellPath = "EnemyShell";
    public const string MissilePath = "EnemyMissile";
    public const int ShellDamage = 25;
    public const float MissileTopSpeedMs = 800f;
    public const float MissileTurnDegS = 20f;
    public const float MissileLifeS = 16f;
    public const float ProximityFuzeM = 60f;

    public static readonly IReadOnlyList<FighterTuning> Fighters =
    [
        new("F18", 420f, 120f, 480f, 0.25f, 1, 60, 60, 15000f, 6000f, 80),
        new("F16", 520f, 120f, 560f, 0.30f, 2, 80, 60, 15000f, 8000f, 100),
        new("M29", 560f, 120f, 600f, 0.35f, 2, 100, 80, 15000f, 8000f, 120),
    ];

    public static readonly StationTuning FlakGun = new(5000f, 3000f, 200, 0.5f);
    public static readonly StationTuning ShipGun = new(6000f, 4000f, 300, 0.4f);
    public static readonly StationTuning MissileSite = new(8000f, 6000f, 4, 2f);
    public static readonly StationTuning LightLauncher = new(5000f, 3500f, 2, 2f);
    public static readonly StationTuning Radar = new(12000f, 0f, 0, 0f);
    public static readonly StationTuning RadarVan = new(8000f, 0f, 0, 0f);
    public static readonly StationTuning HelicopterGun = new(4000f, 2500f, 150, 0.5f);

    static bool s_Registered;

    public static void RegisterAll()
    {
        if (s_Registered) return;
        s_Registered = true;
        Resources.RegisterTemplate("Weapons/" + ShellPath, BuildShell);
        Resources.RegisterTemplate("Weapons/" + MissilePath, BuildMissile);
        foreach (var f in Fighters)
        {
            var t = f;
            Resources.RegisterTemplate("Elements/" + t.Id, () => BuildFighter(t));
        }
        Resources.RegisterTemplate("Elements/CHP", BuildHelicopter);
    }

    /// <summary>Detection volumes meet the player's aircraft and nothing else.</summary>
    public static void ConfigureLayers()
    {
        for (int i = 0; i < 32; i++) Physics.IgnoreLayerCollision(RadarLayer, i, i != EnBase.PlayerLayer);
    }

    // ---- Stations ----

    /// <summary>A station two levels below the element root, so that its grandparent names the shooter.</summary>
    public static T Station<T>(Transform part, string name, Vector3 at, StationTuning t) where T : EnBase
    {
        var go = ModelKit.Node(name, part, at);
        var station = go.AddComponent<T>();
        station.Ammo = t.Ammo;
        station.AcquireFromDistance = t.LockM;
        station.AcquireFromAltitude = t.AltitudeM;
        station.AcquireMinDistance = Math.Min(t.MinDistanceM, t.LockM);
        station.enabled = false;
        switch (station)
        {
            case StationGUN gun: gun.LaunchDelay = t.DelayS; gun.WeaponResourceName = ShellPath; break;
            case StationSAM sam: sam.LaunchDelay = t.DelayS; sam.WeaponResourceName = MissilePath; break;
        }
        // The volume is on the station itself: contacts are told to the collider's own object.
        go.tag = "Radar";
        go.layer = RadarLayer;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = t.VolumeM;
        var flash = ModelKit.Node("Flash", go.transform, Vector3.zero);
        var ps = flash.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.playOnAwake = false;
        main.loop = false;
        main.startLifetime = 0.1f;
        main.startSpeed = 0f;
        main.startSize = new MinMaxCurve(1f, 2f);
        main.startColor = new Color(1f, 0.8f, 0.4f, 1f);
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts([new Burst(0f, 3)]);
        return station;
    }

    /// <summary>A fighter's detection volume: a child of its body, whose contacts reach the body's weapon.</summary>
    static void Volume(GameObject on, float radius)
    {
        var go = ModelKit.Node("Radar", on.transform, Vector3.zero);
        go.tag = "Radar";
        go.layer = RadarLayer;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = radius;
    }

    // ---- Munitions ----

    static GameObject BuildShell()
    {
        var root = Weapons.WeaponTemplates.BuildBullet();
        root.name = "EnemyShell";
        var b = root.GetComponent<Bullet>()!;
        b.Damage = ShellDamage;
        b.LifeTime = 4f;
        return root;
    }

    /// <summary>Root tagged "EnemyMissile" for the missile light; the warhead's trigger is a child tagged "Bullet".</summary>
    static GameObject BuildMissile()
    {
        var root = new GameObject("EnemyMissile") { tag = "EnemyMissile" };
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = false;
        body.mass = 100f;
        var spec = new Weapons.WeaponSpec("SAM", 3f, 0.2f, 0.6f, 7.5f, new Color(0.75f, 0.74f, 0.7f, 1f));
        var unit = Weapons.WeaponTemplates.BuildUnit(spec);
        var model = unit.transform.Find("Model")!;
        model.SetParent(root.transform, false);
        unit.transform.Find("Trail")!.SetParent(root.transform, false);
        unit.transform.Find("Exhaust")!.SetParent(root.transform, false);
        Object.DestroyImmediate(unit);
        var warhead = ModelKit.Node("Warhead", root.transform, Vector3.zero);
        warhead.tag = "Bullet";
        var sphere = warhead.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        // A proximity fuze: shots at a crossing aircraft pass it at 15-50 m, which a body-sized trigger misses.
        sphere.radius = ProximityFuzeM;
        sphere.enabled = false;
        var m = root.AddComponent<MissileSAM>();
        m.MaxSpeed = MissileTopSpeedMs;
        m.MaxAngle = MissileTurnDegS;
        m.LifeTime = MissileLifeS;
        m.ArmTime = 1f;
        m.InitialAltitude = 200f;
        m.enabled = false;
        return root;
    }

    // ---- Air enemies ----

    static readonly Color EnemyTint = new(0.85f, 0.72f, 0.7f, 1f);

    /// <summary>A fighter from the aircraft kit in enemy paint: body = root, "lod" the model that banks.</summary>
    public static GameObject BuildFighter(FighterTuning t)
    {
        var root = AircraftModels.Build(t.Id);
        root.name = t.Id;
        // The kit's trigger volumes belong to the player's airframe: the enemy is hit on its body box.
        foreach (var c in root.GetComponentsInChildren<Collider>(true)) Object.DestroyImmediate(c);
        var model = root.transform.Find(AircraftParts.Model)!.gameObject;
        model.name = "lod";
        var paint = new Material(ModelKit.Paint) { name = "EnemyPaint", color = EnemyTint };
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true)) if (r.sharedMaterial == ModelKit.Paint) r.sharedMaterial = paint;
        var wreck = root.transform.Find(AircraftParts.ModelDestroyed)!.gameObject;
        var spec = AircraftSpecs.Get(t.Id);

        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 15000f;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(spec.SpanM * 0.6f, spec.HeightM * 0.6f, spec.LengthM * 0.9f);
        box.center = new Vector3(0f, spec.GearDropM + spec.HeightM * 0.2f, 0f);

        var target = root.AddComponent<DestroyableTarget>();
        target.TypeID = t.Id;
        target.Points = t.Points;
        var element = root.AddComponent<DestroyableElement>();
        element.ActiveObjects = [model];
        element.DestroyedObjects = [wreck];
        element.ExplosionName = "ExplosionMedium";
        element.ExplosionCenter = root;
        element.InitialHealth = t.Health;
        target.DestroyableElements = [element];
        var tag = ModelKit.Node("Tag", root.transform, Vector3.zero).AddComponent<TargetTag>();
        tag.IsAirTarget = true;
        tag.Distance = 20000f;

        var jet = root.AddComponent<Jet>();
        jet.MainTransform = root.transform;
        jet.lod = model;
        jet.TargetSpeed = t.CruiseMs;
        jet.MinSpeed = t.MinMs;
        jet.MaxSpeed = t.MaxMs;
        jet.YawFactor = t.TurnRadS;
        var gun = root.AddComponent<JetGUN>();
        gun.MainTransform = root.transform;
        gun.MissileAmmo = t.Missiles;
        gun.Ammo = t.Rounds;
        gun.AcquireFromDistance = t.LockM;
        gun.LaunchDelay = 0.3f;
        gun.enabled = false;
        Volume(root, t.VolumeM);
        root.AddComponent<JetCollisione>();
        return root;
    }

    /// <summary>The enemy helicopter with turning rotors and a gun under the nose.</summary>
    public static GameObject BuildHelicopter()
    {
        var root = new GameObject("CHP");
        var olive = new Color(0.36f, 0.38f, 0.3f, 1f);
        var model = ModelKit.Part("lod", root.transform, Vector3.zero, ModelKit.Paint, m =>
        {
            m.Box(new Vector3(0f, 1.3f, 0.5f), new Vector3(1.9f, 1.9f, 3.2f), olive);
            m.Box(new Vector3(0f, 1.5f, -2.8f), new Vector3(0.35f, 0.4f, 3.6f), olive);
            m.Box(new Vector3(0f, 2.1f, -4.5f), new Vector3(0.1f, 1.2f, 0.6f), olive);
            m.Box(new Vector3(0f, 0.1f, 0.5f), new Vector3(1.8f, 0.1f, 2.6f), ModelKit.Shade(olive, 0.6f));
        });
        var rotor = ModelKit.Part("Rotor", model.transform, new Vector3(0f, 2.6f, 0.5f), ModelKit.Paint, m =>
        {
            m.Box(Vector3.zero, new Vector3(8f, 0.05f, 0.25f), new Color(0.15f, 0.15f, 0.15f, 1f));
            m.Box(Vector3.zero, new Vector3(0.25f, 0.05f, 8f), new Color(0.15f, 0.15f, 0.15f, 1f));
        });
        rotor.AddComponent<Spin>().DegreesPerSecond = 1800f;
        var tail = ModelKit.Part("TailRotor", model.transform, new Vector3(0.2f, 2.1f, -4.5f), ModelKit.Paint,
            m => m.Box(Vector3.zero, new Vector3(0.05f, 1.4f, 0.15f), new Color(0.15f, 0.15f, 0.15f, 1f)));
        var tailSpin = tail.AddComponent<Spin>();
        tailSpin.DegreesPerSecond = 2400f;
        tailSpin.Axis = Vector3.right;
        var wreck = ModelKit.Part("Wreck", root.transform, Vector3.zero, ModelKit.Paint,
            m => m.Box(new Vector3(0f, 0.6f, 0f), new Vector3(1.8f, 1.2f, 5f), new Color(0.12f, 0.11f, 0.1f, 1f)));
        wreck.SetActive(false);

        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 1400f;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 2.5f, 6f);
        box.center = new Vector3(0f, 1.3f, -0.5f);
        var target = root.AddComponent<DestroyableTarget>();
        target.TypeID = "CHP";
        target.Points = 60;
        var element = root.AddComponent<DestroyableElement>();
        element.ActiveObjects = [model];
        element.DestroyedObjects = [wreck];
        element.ExplosionName = "ExplosionSmall";
        element.ExplosionCenter = root;
        element.InitialHealth = 40;
        target.DestroyableElements = [element];
        var tag = ModelKit.Node("Tag", root.transform, Vector3.zero).AddComponent<TargetTag>();
        tag.IsAirTarget = true;
        tag.Distance = 15000f;
        var mover = root.AddComponent<MD500>();
        mover.MainTransform = root.transform;
        mover.MaxSpeed = 40f;
        mover.TargetAltitude = 300f;
        var mount = ModelKit.Node("Gun", root.transform, new Vector3(0f, 0.4f, 2f));
        Station<StationGUN>(mount.transform, "Station", Vector3.zero, HelicopterGun);
        root.AddComponent<JetCollisione>();
        return root;
    }
}
