using Brazenwings.Content.Models;
using Brazenwings.Game;

namespace Brazenwings.Content.Weapons;

/// <summary>
/// The player's munitions and the effects they leave: a rack "Aircrafts/Shared/{ID}_Master" and a unit
/// "Aircrafts/Shared/{ID}" per catalogue weapon, the gun round "Weapons/Bullet", "Weapons/Flare", the
/// impact and explosion effects. Every effect removes itself.
/// </summary>
public static class WeaponTemplates
{
    public const string BulletTag = "Bullet";
    public const string BulletPath = "Weapons/Bullet";
    public const string FlarePath = "Weapons/Flare";
    public const string MissileSplashPath = "Weapons/MissileSplash";
    public const string StrikeGroundPath = "Weapons/StrikeGround";
    public const string StrikeWaterPath = "Weapons/StrikeWater";
    public const string StrikeObjectPath = "Weapons/StrikeObject";
    public const string DebrisPath = "Explosions/Debris";

    /// <summary>Explosion effects under "Explosions/": the air burst, the missile's ground hit and three sizes for targets.</summary>
    public static readonly string[] Explosions = ["Strike", "ArtilleryStrike", "ExplosionSmall", "ExplosionMedium", "ExplosionLarge"];

    public const float AirTurnRateDegS = 30f;
    public const float GroundTurnRateDegS = 20f;
    /// <summary>
    /// Air-to-air units carry the enemy missiles' proximity fuze: re-aimed twice a second, a shot at a
    /// turning fighter passes it at 5-60 m, which a body-sized trigger misses.
    /// </summary>
    public const float AirFuzeM = Elements.EnemyTemplates.ProximityFuzeM;

    static bool s_Registered;

    public static void RegisterAll()
    {
        if (s_Registered) return;
        s_Registered = true;
        foreach (var spec in WeaponSpecs.All)
        {
            var s = spec;
            Resources.RegisterTemplate("Aircrafts/Shared/" + s.Id + "_Master", () => BuildRack(s));
            Resources.RegisterTemplate("Aircrafts/Shared/" + s.Id, () => BuildUnit(s));
        }
        Resources.RegisterTemplate(BulletPath, BuildBullet);
        Resources.RegisterTemplate(FlarePath, BuildFlare);
        Resources.RegisterTemplate(StrikeGroundPath, () => BuildPuff("StrikeGround", new Color(0.55f, 0.45f, 0.35f, 1f), 2f));
        Resources.RegisterTemplate(StrikeWaterPath, () => BuildPuff("StrikeWater", new Color(0.85f, 0.9f, 0.95f, 1f), 3f));
        Resources.RegisterTemplate(StrikeObjectPath, () => BuildPuff("StrikeObject", new Color(1f, 0.75f, 0.3f, 1f), 1.5f));
        Resources.RegisterTemplate(MissileSplashPath, () => BuildPuff("MissileSplash", new Color(0.85f, 0.9f, 0.95f, 1f), 25f));
        Resources.RegisterTemplate(DebrisPath, BuildDebris);
        Resources.RegisterTemplate("Explosions/Strike", () => BuildExplosion("Strike", 8f, false));
        Resources.RegisterTemplate("Explosions/ArtilleryStrike", () => BuildExplosion("ArtilleryStrike", 20f, true));
        Resources.RegisterTemplate("Explosions/ExplosionSmall", () => BuildExplosion("ExplosionSmall", 12f, true));
        Resources.RegisterTemplate("Explosions/ExplosionMedium", () => BuildExplosion("ExplosionMedium", 30f, true));
        Resources.RegisterTemplate("Explosions/ExplosionLarge", () => BuildExplosion("ExplosionLarge", 60f, true));
    }

    // ---- The aircraft's own weapons ----

    /// <summary>Puts the gun (with its muzzle flash) and the flare dispenser on an aircraft built by the model kit.</summary>
    public static void ArmAircraft(GameObject aircraft)
    {
        if (Find(aircraft.transform, AircraftParts.MachineGun) is { } gunPoint)
        {
            var gun = gunPoint.gameObject.AddComponent<AircraftMachineGun>();
            gun.WeaponName = "GUN";
            gun.WeaponTexture = WeaponIcons.Gun;
            gun.Range = 1500f;
            gun.MGun = WeaponSounds.GunLoop;
            gun.MGunEnd = WeaponSounds.GunEnd;
            Source(gunPoint.gameObject, null);
            var flash = Node("MuzzleFlash", gunPoint, Vector3.zero);
            var ps = flash.AddComponent<ParticleSystem>();
            var main = ps.main;
            main.playOnAwake = false;
            main.loop = false;
            main.duration = 0.05f;
            main.startLifetime = 0.05f;
            main.startSpeed = 0f;
            main.startSize = new MinMaxCurve(0.6f, 1.2f);
            main.startColor = new Color(1f, 0.85f, 0.4f, 1f);
            ps.emission.rateOverTime = 0f;
            ps.emission.SetBursts([new Burst(0f, 3)]);
            Drawn(ps, additive: true);
        }
        if (Find(aircraft.transform, AircraftParts.Flares) is { } flarePoint)
        {
            var flares = flarePoint.gameObject.AddComponent<AircraftFlares>();
            flares.WeaponName = "FLARES";
            flares.WeaponTexture = WeaponIcons.Flares;
            Source(flarePoint.gameObject, WeaponSounds.FlareRelease);
        }
    }

    /// <summary>The threat lamp on a cockpit panel, left of the eye line: off, green, amber, red.</summary>
    public static void AddThreatLamp(GameObject cockpit)
    {
        var material = new Material(Shader.Find("Unlit/Texture")) { name = "ThreatLamp" };
        var lamp = ModelKit.Part("ILS", cockpit.transform, new Vector3(-0.28f, -0.12f, 0.75f), material,
            m => m.Disc(Vector3.zero, Vector3.back, 0.025f, 12, Color.white));
        var ils = lamp.AddComponent<GUIIls>();
        ils.ILS0 = WeaponIcons.Solid("ILS0", new Color(0.15f, 0.15f, 0.15f, 1f));
        ils.ILS1 = WeaponIcons.Solid("ILS1", new Color(0.1f, 0.9f, 0.2f, 1f));
        ils.ILS2 = WeaponIcons.Solid("ILS2", new Color(1f, 0.65f, 0.05f, 1f));
        ils.ILS3 = WeaponIcons.Solid("ILS3", new Color(1f, 0.1f, 0.05f, 1f));
        material.mainTexture = ils.ILS0;
    }

    // ---- Racks and units ----

    public static GameObject BuildRack(WeaponSpec s)
    {
        var root = new GameObject(s.Id + "_Master");
        var rack = root.AddComponent<AircraftMissile>();
        var entry = MngWeapon20.Get(s.Id);
        rack.WeaponName = entry?.Name ?? s.Id;
        bool air = WeaponSpecs.IsAir(s.Id);
        rack.AirEnabled = air;
        rack.GroundEnabled = !air;
        rack.Range = WeaponSpecs.RangeM(s);
        rack.WeaponTexture = WeaponIcons.For(s);
        Source(root, WeaponSounds.MissileLaunch);
        return root;
    }

    public static GameObject BuildUnit(WeaponSpec s)
    {
        // No rigid body on the pylon: a body riding under the aircraft's own would push it about;
        // the missile takes one at launch.
        var root = new GameObject(s.Id) { tag = BulletTag };
        var sphere = root.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = WeaponSpecs.IsAir(s.Id) ? AirFuzeM : Mathf.Max(1.5f, s.LengthM * 0.5f);
        sphere.enabled = false;

        var model = ModelKit.Part("Model", root.transform, MissileMesh(s), ModelKit.Paint);
        var trail = Node("Trail", root.transform, new Vector3(0f, 0f, -s.LengthM * 0.5f));
        var tr = trail.AddComponent<TrailRenderer>();
        tr.time = 2f;
        tr.startWidth = Mathf.Max(0.5f, s.DiameterM * 3f);
        tr.endWidth = 2f;
        tr.startColor = new Color(0.95f, 0.95f, 0.95f, 0.8f);
        tr.endColor = new Color(0.8f, 0.8f, 0.8f, 0f);
        tr.enabled = false;
        var exhaust = Node("Exhaust", root.transform, new Vector3(0f, 0f, -s.LengthM * 0.5f));
        var ps = exhaust.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.playOnAwake = false;
        main.startLifetime = 0.15f;
        main.startSpeed = 5f;
        main.startSize = new MinMaxCurve(s.DiameterM * 2f, s.DiameterM * 4f);
        main.startColor = new Color(1f, 0.7f, 0.3f, 1f);
        ps.emission.rateOverTime = 40f;
        Drawn(ps, additive: true);

        var missile = root.AddComponent<MissileAGM>();
        missile.WeaponModel = model.transform;
        // At 600 m/s the default 10 degrees a second is a 3.4 km turn circle, wider than a ground target's
        // last kilometre after the 400 m approach from above: these turn circles are 1.1 and 1.7 km.
        missile.MaxAngle = WeaponSpecs.IsAir(s.Id) ? AirTurnRateDegS : GroundTurnRateDegS;
        missile.enabled = false;
        return root;
    }

    /// <summary>A round body with a pointed nose and a cross of fins at the tail, +Z forward.</summary>
    static Mesh MissileMesh(WeaponSpec s)
    {
        var m = new MeshBuilder();
        float half = s.LengthM * 0.5f, r = s.DiameterM * 0.5f;
        m.Cylinder(new Vector3(0f, 0f, -half), new Vector3(0f, 0f, half - s.DiameterM * 1.5f), r, r, 8, s.Paint);
        m.Cylinder(new Vector3(0f, 0f, half - s.DiameterM * 1.5f), new Vector3(0f, 0f, half), r, 0.01f, 8, ModelKit.Shade(s.Paint, 0.8f), caps: false);
        float fin = Mathf.Max(0.02f, (s.FinSpanM - s.DiameterM) * 0.5f);
        var dark = ModelKit.Shade(s.Paint, 0.7f);
        m.Box(new Vector3(0f, 0f, -half + s.LengthM * 0.08f), new Vector3(s.FinSpanM, 0.02f, s.LengthM * 0.14f), dark);
        m.Box(new Vector3(0f, 0f, -half + s.LengthM * 0.08f), new Vector3(0.02f, s.FinSpanM, s.LengthM * 0.14f), dark);
        if (fin > 0.05f) m.Box(new Vector3(0f, 0f, half * 0.3f), new Vector3(s.FinSpanM * 0.6f, 0.015f, s.LengthM * 0.08f), dark);
        return m.ToMesh(s.Id);
    }

    // ---- Rounds ----

    /// <summary>The gun round: a tracer at 1500 m/s, 10 damage, spent at its first contact.</summary>
    public static GameObject BuildBullet()
    {
        var (root, bullet, tr) = Round("Bullet", gravity: false, mass: 0.1f);
        ModelKit.Part("Tracer", root.transform, Vector3.zero, ModelKit.Lamp,
            m => m.Box(Vector3.zero, new Vector3(0.15f, 0.15f, 4f), new Color(1f, 0.85f, 0.4f, 1f)));
        tr.time = 0.05f;
        tr.startWidth = 0.3f;
        tr.endWidth = 0.05f;
        tr.startColor = new Color(1f, 0.8f, 0.35f, 1f);
        tr.endColor = new Color(1f, 0.6f, 0.2f, 0f);
        bullet.MaxSpeed = 1500f;
        bullet.LifeTime = 2f;
        bullet.ArmTime = 0.1f;
        bullet.Damage = 10;
        bullet.GroundStrike = Resources.Load<GameObject>(StrikeGroundPath);
        bullet.WaterStrike = Resources.Load<GameObject>(StrikeWaterPath);
        bullet.ObjectStrike = Resources.Load<GameObject>(StrikeObjectPath);
        return root;
    }

    /// <summary>A decoy flare: thrown out slowly, falls and burns for 3 s; it never hits anything.</summary>
    public static GameObject BuildFlare()
    {
        var (root, bullet, tr) = Round("Flare", gravity: true, mass: 0.5f);
        root.GetComponent<Rigidbody>()!.drag = 0.5f;
        ModelKit.Part("Glow", root.transform, Vector3.zero, ModelKit.Lamp,
            m => m.Box(Vector3.zero, new Vector3(0.6f, 0.6f, 0.6f), new Color(1f, 0.95f, 0.8f, 1f)));
        var ps = root.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.startLifetime = 1f;
        main.startSpeed = 1f;
        main.startSize = new MinMaxCurve(1.5f, 3f);
        main.startColor = new Color(1f, 0.9f, 0.6f, 1f);
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 30f;
        Drawn(ps, additive: true);
        tr.time = 1.5f;
        tr.startWidth = 1.5f;
        tr.endWidth = 3f;
        tr.startColor = new Color(1f, 1f, 1f, 0.7f);
        tr.endColor = new Color(0.8f, 0.8f, 0.8f, 0f);
        bullet.MaxSpeed = 30f;
        bullet.LifeTime = 3f;
        // Never armed: the collider stays off.
        bullet.ArmTime = 0f;
        bullet.Damage = 0;
        return root;
    }

    /// <summary>
    /// What every round shares (gun rounds, flares, enemy shells): tagged "Bullet", a kinematic body, a trigger
    /// sphere the round turns on once armed, a trail, and its mover; all off until it is launched.
    /// </summary>
    static (GameObject Root, Bullet Bullet, TrailRenderer Trail) Round(string name, bool gravity, float mass)
    {
        var root = new GameObject(name) { tag = BulletTag };
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = gravity;
        body.mass = mass;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.5f;
        sphere.enabled = false;
        var tr = root.AddComponent<TrailRenderer>();
        tr.enabled = false;
        var bullet = root.AddComponent<Bullet>();
        bullet.enabled = false;
        return (root, bullet, tr);
    }

    // ---- Effects ----

    /// <summary>A short burst of particles that dies out and removes itself.</summary>
    static GameObject BuildPuff(string name, Color colour, float size)
    {
        var root = new GameObject(name);
        var ps = Emitter(root.transform, "Puff", colour, size * 0.5f, size, 0.8f, size * 2f, 12);
        var rubble = root.AddComponent<DestroyRubble>();
        rubble.time = 0.5f;
        rubble.maxTime = 1.5f;
        rubble.particleEmitters = [ps];
        return root;
    }

    /// <summary>Fireball, smoke and flying debris; gone after some 6 s, its pieces after 5 s.</summary>
    static GameObject BuildExplosion(string name, float size, bool debris)
    {
        var root = new GameObject(name);
        var fire = Emitter(root.transform, "Fireball", new Color(1f, 0.6f, 0.2f, 1f), size * 0.5f, size, 0.8f, size * 0.8f, 20);
        var smoke = Emitter(root.transform, "Smoke", new Color(0.2f, 0.19f, 0.18f, 0.8f), size * 0.8f, size * 1.6f, 3f, size * 0.3f, 15);
        smoke.main.gravityModifier = -0.05f;
        // The fireball swells from white-hot to a dull red and burns out; the smoke billows, greys and thins away.
        fire.sizeOverLifetime.enabled = true;
        fire.sizeOverLifetime.size = new MinMaxCurve(0.6f, 1.6f);
        fire.colorOverLifetime.enabled = true;
        fire.colorOverLifetime.color = new MinMaxGradient(new Color(1f, 1f, 0.9f, 1f), new Color(0.5f, 0.15f, 0.05f, 0f));
        smoke.sizeOverLifetime.enabled = true;
        smoke.sizeOverLifetime.size = new MinMaxCurve(0.5f, 2.5f);
        smoke.colorOverLifetime.enabled = true;
        smoke.colorOverLifetime.color = new MinMaxGradient(new Color(1f, 1f, 1f, 1f), new Color(2f, 2f, 2f, 0f));
        Drawn(fire, additive: true);
        Drawn(smoke, additive: false).minParticleSize = 0.004f;
        var rubble = root.AddComponent<DestroyRubble>();
        rubble.time = 3f;
        rubble.maxTime = 3f;
        rubble.particleEmitters = [fire, smoke];
        var scale = root.AddComponent<Scale>();
        scale.particleEmitters = [fire, smoke];
        if (debris)
        {
            var creater = root.AddComponent<RubbleCreater>();
            creater.bits = Resources.Load<GameObject>(DebrisPath);
            creater.vel = size * 0.6f;
            creater.up = size;
            creater.useUp = true;
        }
        var audio = root.AddComponent<AudioSource>();
        audio.clip = WeaponSounds.Explosion;
        audio.playOnAwake = true;
        audio.spatialBlend = 1f;
        audio.minDistance = size * 5f;
        return root;
    }

    static Material? s_Glow, s_Puff;

    /// <summary>Gives a particle system its renderer: soft glowing dots added over the scene, or soft puffs blended in.</summary>
    static ParticleSystemRenderer Drawn(ParticleSystem ps, bool additive)
    {
        var r = ps.gameObject.AddComponent<ParticleSystemRenderer>();
        // Compared with ==, which also knows a material the engine has destroyed.
        if (additive && s_Glow == null) s_Glow = new Material(Shader.Find("Particles/Additive")) { name = "ParticleGlow", mainTexture = SoftDot() };
        if (!additive && s_Puff == null) s_Puff = new Material(Shader.Find("Particles/Alpha Blended")) { name = "ParticlePuff", mainTexture = SoftDot() };
        r.sharedMaterial = additive ? s_Glow : s_Puff;
        return r;
    }

    static Texture2D? s_Dot;

    static Texture2D SoftDot()
    {
        if (s_Dot != null) return s_Dot;
        var t = new Texture2D(32, 32, TextureFormat.RGBA32, true) { name = "softdot", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float d = MathF.Sqrt((x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f)) / 16f;
                float a = Mathf.Clamp01(1f - d);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        t.Apply();
        return s_Dot = t;
    }

    static ParticleSystem Emitter(Transform parent, string name, Color colour, float minSize, float maxSize, float life, float speed, int burst)
    {
        var go = Node(name, parent, Vector3.zero);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = false;
        main.duration = life;
        main.startLifetime = new MinMaxCurve(life * 0.7f, life);
        main.startSpeed = new MinMaxCurve(speed * 0.3f, speed);
        main.startSize = new MinMaxCurve(minSize, maxSize);
        main.startColor = colour;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = minSize * 0.3f;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts([new Burst(0f, burst)]);
        return ps;
    }

    /// <summary>A piece of debris: a small tumbling box under gravity, removed after 5 s.</summary>
    static GameObject BuildDebris()
    {
        var root = new GameObject("Debris");
        ModelKit.Part("Piece", root.transform, Vector3.zero, ModelKit.Paint,
            m => m.Box(Vector3.zero, new Vector3(0.8f, 0.3f, 0.6f), new Color(0.18f, 0.17f, 0.16f, 1f)));
        var body = root.AddComponent<Rigidbody>();
        body.mass = 20f;
        body.useGravity = true;
        body.drag = 0.1f;
        root.AddComponent<TimeDestroyer>().Delay = 5f;
        return root;
    }

    // ---- Helpers ----

    static void Source(GameObject go, AudioClip? clip)
    {
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = false;
        s.spatialBlend = 1f;
        s.minDistance = 20f;
    }

    static GameObject Node(string name, Transform parent, Vector3 at) => ModelKit.Node(name, parent, at);

    static Transform? Find(Transform t, string name)
    {
        if (t.name == name) return t;
        foreach (Transform c in t)
            if (Find(c, name) is { } found) return found;
        return null;
    }
}
