using Brazenwings.Content.Models;
using Brazenwings.Game;

namespace Brazenwings.Content.Aircraft;

/// <summary>
/// The aircraft, shadow and cockpit templates of the sixteen types ("Aircrafts/{id}/Aircraft",
/// "Aircrafts/{id}/Shadow", "Aircrafts/{id}/Cockpit"). The aircraft template is the type's flight model
/// on a rigid body (layer 8, fuselage collider "FuseCollider"), its tuning from <see cref="AircraftTunings"/>,
/// and the parts of its model bound by name.
/// </summary>
public static class AircraftTemplates
{
    public const int AircraftLayer = 8;

    /// <summary>
    /// Moments of inertia (kg m²: pitch, yaw, roll) for the stall. Nothing but the stall's fixed torque
    /// (60 kN m pitch, 20 kN m roll, fading over a second) turns the body; the controls turn it directly.
    /// A real stall's nose-down moment grows with weight and length (m g L) and its inertia with m L², so
    /// the nose drops at an angular rate of some g / L whatever the mass. Scaled to the one torque every
    /// type gets, the inertia that gives that rate is torque x L / (4 g) in pitch and torque x span / (4 g)
    /// in roll: the F16 drops its nose by some 40°, the AC130, twice as long, by some 25°, and both
    /// regain flying speed hands off. The real moments (ten times as large) would leave the nose level and
    /// the aircraft falling flat.
    /// </summary>
    public static Vector3 StallInertia(AircraftSpec spec)
    {
        const float torque = 60000f;
        var perMetre = torque / (4f * 9.81f);
        var pitch = perMetre * spec.LengthM;
        var roll = perMetre * spec.SpanM;
        return new Vector3(pitch, pitch + roll, roll);
    }

    static bool s_Registered;

    public static void RegisterAll()
    {
        if (s_Registered) return;
        s_Registered = true;
        foreach (var t in AircraftTunings.All)
        {
            var tuning = t;
            Resources.RegisterTemplate("Aircrafts/" + t.Id + "/Aircraft", () => BuildAircraft(tuning));
            Resources.RegisterTemplate("Aircrafts/" + t.Id + "/Shadow", () => BuildShadow(tuning));
            Resources.RegisterTemplate("Aircrafts/" + t.Id + "/Cockpit", () => BuildCockpit(tuning));
        }
    }

    /// <summary>The flight model class of a type: Aircraft_ followed by the id.</summary>
    public static Type TypeOf(string id) => id switch
    {
        "F18" => typeof(Aircraft_F18),
        "A6" => typeof(Aircraft_A6),
        "F14" => typeof(Aircraft_F14),
        "F4E" => typeof(Aircraft_F4E),
        "HAR" => typeof(Aircraft_HAR),
        "F35" => typeof(Aircraft_F35),
        "M29" => typeof(Aircraft_M29),
        "F16" => typeof(Aircraft_F16),
        "SU47" => typeof(Aircraft_SU47),
        "F22" => typeof(Aircraft_F22),
        "EF" => typeof(Aircraft_EF),
        "A10" => typeof(Aircraft_A10),
        "RAFALE" => typeof(Aircraft_RAFALE),
        "TORNADO" => typeof(Aircraft_TORNADO),
        "F104" => typeof(Aircraft_F104),
        "AC130" => typeof(Aircraft_AC130),
        _ => throw new ArgumentException("Unknown aircraft type " + id, nameof(id)),
    };

    public static GameObject BuildAircraft(AircraftTuning t)
    {
        // The model kit's airframe: named moving parts, wheel points, the fuselage trigger "FuseCollider",
        // the gun and pylon points, origin on the ground under the wheels.
        var root = AircraftModels.Build(t.Id);
        root.name = t.Id;

        var body = root.AddComponent<Rigidbody>();
        body.mass = t.MassKg;
        body.drag = 0f;
        body.angularDrag = 1f;
        body.useGravity = true;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        body.inertiaTensor = StallInertia(AircraftSpecs.Get(t.Id));

        var fuse = root.transform.Find(AircraftParts.FuseCollider);
        // The wires and the tanker's basket are met on purpose: the collision trigger lets them pass.
        if (fuse != null) fuse.gameObject.AddComponent<Collisione>().IgnoreColliders = "cavo1 cavo2 cavo3 cavo4 RefuelTrigger";
        if (Descendant(root.transform, "Hook") is { } hook) hook.gameObject.AddComponent<ArrestingHook>();
        Node("centerofmass", root.transform, fuse != null ? fuse.localPosition : Vector3.zero);

        // The cockpit view's camera sits at the pilot's eye; the level switches it on in the cockpit view.
        if (root.transform.Find(AircraftParts.CockpitCamera) is { } eye)
        {
            var camera = eye.gameObject.AddComponent<Camera>();
            camera.fieldOfView = 70f;
            camera.nearClipPlane = 0.05f;
            camera.farClipPlane = 40000f;
            eye.gameObject.SetActive(false);
        }

        var model = root.transform.Find(AircraftParts.Model)!.gameObject;
        var wreck = root.transform.Find(AircraftParts.ModelDestroyed)!.gameObject;

        var aircraft = (Game.Aircraft)root.AddComponent(TypeOf(t.Id));
        Tune(aircraft, t);
        BindParts(aircraft, root, model, wreck, t);
        Weapons.WeaponTemplates.ArmAircraft(root);
        var spec = AircraftSpecs.Get(t.Id);
        Models.FlightEffects.AddTo(root, spec.SpanM, spec.LengthM);

        foreach (var tr in root.GetComponentsInChildren<Transform>(true)) tr.gameObject.layer = AircraftLayer;
        return root;
    }

    /// <summary>Writes the type's tuning on its flight model.</summary>
    static void Tune(Game.Aircraft a, AircraftTuning t)
    {
        a.MaxPower = t.MaxPowerN;
        if (a is Aircraft_AC130 ac) ac.MaxSpeed = t.Ac130MaxSpeedMs;
        var clean = t.CleanFlaps;
        a.CoefficienteAerodinamica = clean.drag;
        a.StallSpeed = clean.stall;
        a.AltTang = t.AltTangM;
        a.StableFlight = t.StableFlightMs;
        a.SpeedFactorH = t.RollFactor;
        a.SpeedFactorV = t.PitchFactor;
        a.InitialFuel = t.InternalFuelLb;
        a.ExternalTanksFuel = t.ExternalFuelLb;
        a.FuelBurnFactor = t.FuelBurnLbPerS;
        a.InitialHealth = t.Health;
        a.StealthFactor = t.StealthFactor;
        a.MaxLoadFactor = t.MaxLoadG;
        a.NoseWheelShare = t.NoseWheelShare;
        a.MinLoadFactor = t.MinLoadG;
        var spec = AircraftSpecs.Get(t.Id);
        a.CameraDistance = spec.LengthM * 0.9f;
        a.CameraHeight = MathF.Max(3f, spec.HeightM * 0.8f);
        a.BurnsLenght = t.Id is "AC130" or "A10" or "HAR" ? 0f : 1.6f;
        // Types with a probe get the offset of their probe tip (BindParts); the rest keep this one.
        a.RefuelOffset = new Vector3(0f, -8f, -25f);
    }

    /// <summary>Finds the named parts of a model tree (the names the model kit gives them).</summary>
    static void BindParts(Game.Aircraft a, GameObject root, GameObject model, GameObject wreck, AircraftTuning t)
    {
        a.goModel = model;
        a.goModelDestroyed = wreck;
        GameObject? Find(string name) => Descendant(root.transform, name)?.gameObject;
        GameObject[] All(string prefix) => root.GetComponentsInChildren<Transform>(true)
            .Where(x => x.name.StartsWith(prefix, StringComparison.Ordinal)).Select(x => x.gameObject).ToArray();

        a.goWheelFront = Wheel(root, Find("WheelFront"), "WheelFront", Vector3.zero, t, nose: true);
        a.goWheelLeft = Wheel(root, Find("WheelLeft"), "WheelLeft", Vector3.zero, t);
        a.goWheelRight = Wheel(root, Find("WheelRight"), "WheelRight", Vector3.zero, t);
        a.goWheelAux = [.. All("WheelAux").Select(w => Wheel(root, w, w.name, Vector3.zero, t))];
        a.goWheelMeshFront = Find("WheelMeshFront");
        SoftenNoseLeg(root, a.goWheelFront, a.goWheelLeft, t);
        Floats(a, root, t);

        a.goAileronLeft = Find("AileronLeft");
        a.goAileronRight = Find("AileronRight");
        a.goRudder = Find("Rudder");
        a.goRudderb = Find("Rudderb");
        a.goRudderV = Find("RudderV");
        a.goRudderVb = Find("RudderVb");
        a.goFlaps = Present(Find("FlapLeft"), Find("FlapRight"));
        a.goSlats = Present(Find("SlatLeft"), Find("SlatRight"));
        a.goSpoilersx = All("AirBrake");
        if (t.Id is "F14" or "TORNADO")
        {
            a.goWingSx = Find("WingSx");
            a.goWingDx = Find("WingDx");
        }
        a.goHook = Find("Hook");
        a.goRefuels = [.. Present(Find("RefuelProbe"))];
        if (a.goRefuels.Count > 0) ProbeTrigger(a, a.goRefuels[0]);
        a.goEngines = [.. All(AircraftParts.EnginePrefix).Where(e => e.name.Length > 6 && e.name[6..].All(char.IsAsciiDigit))];
        a.goBurnSx = Find("BurnSx");
        a.goBurnDx = Find("BurnDx");
        a.goExternalTanks = All("Tank");
        a.goLandingMeshesOn = Present(Find("GearStruts"), Find("LandingLights"));
        a.goLandingMeshesOff = Present(Find("GearDoors"));
        // A ground collision breaks the gear off; the airframe slides on whole.
        a.goGroundCollision = Present(Find("GearStruts"));
        a.AileronRudder = t.Id is not ("AC130" or "A10" or "A6");

        a.goWingDxTrailRenderer = Trail(Find(AircraftParts.WingTipDx) ?? root, "TrailDx");
        a.goWingSxTrailRenderer = Trail(Find(AircraftParts.WingTipSx) ?? root, "TrailSx");

        a.goAudioCrash = Sound(root, "AudioCrash", false, AircraftSounds.Crash);
        a.goAudioExplosion = Sound(root, "AudioExplosion", false, AircraftSounds.Crash);
        a.goAudioTurbina = Sound(root, "AudioEngine", true, t.Id == "AC130" ? AircraftSounds.Propellers : AircraftSounds.Jet);
        a.goAudioTurbina.GetComponent<AudioSource>()!.playOnAwake = true;
        a.goAudioGear = Sound(root, "AudioGear", false, AircraftSounds.Motor);
        a.goAudioAlarm = Sound(root, "AudioStall", true, AircraftSounds.StallHorn);
        a.goAudioAlarm2 = Sound(root, "AudioAlarm2", true, AircraftSounds.Beep);
        a.goAudioMissileAlarm = Sound(root, "AudioMissileAlarm", true, AircraftSounds.Beep);
        a.goAudioSkid = Sound(root, "AudioSkid", false, AircraftSounds.Crash);
        a.goAudioMetal = Sound(root, "AudioMetal", false, AircraftSounds.Crash);
        if (t.Id is "F14" or "TORNADO") a.goAudioWings = Sound(root, "AudioWings", false, AircraftSounds.Motor);

        a.goExplosion = Effect(root, "Explosion");
        a.goSplash = Effect(root, "Splash");
        if (AircraftSpecs.Get(t.Id).Hook) a.goSmokeLaunch = CatapultSteam(root, AircraftSpecs.Get(t.Id));

        if (a is Aircraft_F35 f35)
        {
            f35.VerticalEngine = [.. All(AircraftParts.VerticalEngine).Where(x => x.name == AircraftParts.VerticalEngine).Select(x => x.transform)];
            f35.VerticalEngineLidDx = [.. All(AircraftParts.LidDx).Select(x => x.transform)];
            f35.VerticalEngineLidSx = [.. All(AircraftParts.LidSx).Select(x => x.transform)];
            f35.goFan = Find(AircraftParts.LiftFan);
        }
        if (a is Aircraft_HAR har)
        {
            har.VerticalEngine1 = Find(AircraftParts.VerticalEngine1)?.transform;
            har.VerticalEngine2 = Find(AircraftParts.VerticalEngine2)?.transform;
        }
        if (a is Aircraft_AC130 ac)
        {
            ac.goPropeller1 = Find("Elica_sx1");
            ac.goPropeller2 = Find("Elica_sx");
            ac.goPropeller3 = Find("Elica_dx");
            ac.goPropeller4 = Find("Elica_dx1");
        }
    }

    /// <summary>
    /// The probe's trigger at its tip, off until the tanker asks for the probe, and the docking offset that
    /// puts that tip into the tanker's drogue.
    /// </summary>
    static void ProbeTrigger(Game.Aircraft a, GameObject probe)
    {
        var bounds = probe.GetComponent<MeshFilter>()?.sharedMesh?.bounds ?? new Bounds(Vector3.zero, Vector3.one);
        var tipLocal = new Vector3(bounds.center.x, bounds.center.y, bounds.max.z);
        var box = probe.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = tipLocal;
        box.size = new Vector3(0.5f, 0.5f, 0.8f);
        box.enabled = false;
        probe.AddComponent<Refuel>();
        var tip = a.transform.InverseTransformPoint(probe.transform.TransformPoint(tipLocal));
        a.RefuelOffset = TankerModel.DroguePosition - tip;
    }

    static GameObject[] Present(params GameObject?[] parts) => [.. parts.Where(p => p != null).Select(p => p!)];

    /// <summary>A wheel collider on the model's wheel point, or on a new point where the model has none.</summary>
    static GameObject Wheel(GameObject root, GameObject? point, string name, Vector3 at, AircraftTuning t, bool nose = false)
    {
        var go = point ?? Node(name, root.transform, at);
        var w = go.AddComponent<WheelCollider>();
        w.radius = 0.3f;
        w.suspensionDistance = 0.2f;
        // Springs sized for the share of the aircraft's weight each wheel carries; the dampers take a
        // carrier touch-down (some 4 m/s of sink, the flight model's own sink term included) within the
        // 0.2 m of travel.
        // The nose leg is twice as stiff: braking and the arresting wire move up to 2 g of weight onto it.
        var stiff = nose ? 2f : 1f;
        w.suspensionSpring = new JointSpring { spring = stiff * t.MassKg * 9.81f / 3f / 0.05f, damper = t.MassKg * 2.5f, targetPosition = 0.5f };
        w.mass = 50f;
        // The tyre's side force acts at the height of the centre of mass: a narrow track with a high centre
        // would otherwise tip over on the first sideways slip of a crabbed touch-down.
        w.forceAppPointDistance = AircraftSpecs.Get(t.Id).GearDropM;
        var wheel = go.AddComponent<Wheel>();
        wheel.WheelMesh = go.transform.childCount > 0 ? go.transform.GetChild(0) : null;
        wheel.WheelRMesh = wheel.WheelMesh;
        return go;
    }

    /// <summary>
    /// The nose leg pitches the airframe about its main wheels, and our airframes carry a tenth of their real
    /// pitch inertia: on a long nose (the F22's and SU47's, some 11 m) the leg's spring would swing the nose
    /// faster than one physics step can follow, so the aircraft rocks at rest and hops off the runway at
    /// taxi speed. The spring is held to what the step integrates soundly (three and a half times the mass the leg
    /// moves over the step squared, a period of some three and a half steps).
    /// </summary>
    static void SoftenNoseLeg(GameObject root, GameObject nose, GameObject main, AircraftTuning t)
    {
        var leg = nose.GetComponent<WheelCollider>()!;
        var arm = root.transform.InverseTransformPoint(nose.transform.position).z - root.transform.InverseTransformPoint(main.transform.position).z;
        var inertia = StallInertia(AircraftSpecs.Get(t.Id)).x;
        var moved = 1f / (1f / t.MassKg + arm * arm / inertia);
        var dt = Time.fixedDeltaTime;
        var spring = leg.suspensionSpring;
        spring.spring = MathF.Min(spring.spring, 3.5f * moved / (dt * dt));
        leg.suspensionSpring = spring;
    }

    /// <summary>
    /// Four water floats under the belly (centre, nose and the two sides): wheel rays that reach only 0.6 m
    /// below the belly, so they meet the sea only with the gear in and the belly low. They carry the aircraft
    /// on the water and report the sea to the touch-down classifier like a wheel.
    /// </summary>
    static void Floats(Game.Aircraft a, GameObject root, AircraftTuning t)
    {
        var s = AircraftSpecs.Get(t.Id);
        var belly = s.GearDropM - s.FuselageHalfHeightM;
        GameObject Float(string name, Vector3 at)
        {
            var go = Node(name, root.transform, at);
            var w = go.AddComponent<WheelCollider>();
            w.radius = 0.3f;
            w.suspensionDistance = 0.3f;
            // Stiff: afloat the water handling shortens the travel to a few centimetres and pulls the
            // aircraft down at rest, so each float must carry up to three times its share.
            w.suspensionSpring = new JointSpring { spring = t.MassKg * 9.81f / 4f / 0.01f, damper = t.MassKg * 2f, targetPosition = 0.5f };
            w.mass = 50f;
            // The water grips little sideways and nothing lengthwise: the water drag is the flight model's.
            w.forwardFriction = new WheelFrictionCurve { extremumSlip = 0.4f, extremumValue = 0.02f, asymptoteSlip = 0.8f, asymptoteValue = 0.01f, stiffness = 1f };
            w.sidewaysFriction = new WheelFrictionCurve { extremumSlip = 0.2f, extremumValue = 0.3f, asymptoteSlip = 0.5f, asymptoteValue = 0.2f, stiffness = 1f };
            w.forceAppPointDistance = s.FuselageHalfHeightM;
            go.AddComponent<Wheel>();
            return go;
        }
        a.goWaterWheelCenter = Float("WaterWheelCenter", new Vector3(0f, belly + 0.3f, 0f));
        a.goWaterWheelFront = Float("WaterWheelFront", new Vector3(0f, belly + 0.3f, s.LengthM * 0.3f));
        a.goWaterWheelLeft = Float("WaterWheelLeft", new Vector3(-s.FuselageHalfWidthM, belly + 0.3f, -s.LengthM * 0.1f));
        a.goWaterWheelRight = Float("WaterWheelRight", new Vector3(s.FuselageHalfWidthM, belly + 0.3f, -s.LengthM * 0.1f));
    }

    /// <summary>A vapour trail on a wing tip point of the model.</summary>
    static GameObject Trail(GameObject tip, string name)
    {
        var go = Node(name, tip.transform, Vector3.zero);
        var trail = go.AddComponent<TrailRenderer>();
        trail.enabled = false;
        return go;
    }

    static GameObject Sound(GameObject root, string name, bool loop, AudioClip clip)
    {
        var go = Node(name, root.transform, Vector3.zero);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = false;
        s.loop = loop;
        s.spatialBlend = 1f;
        s.minDistance = 20f;
        return go;
    }

    static GameObject Effect(GameObject root, string name)
    {
        var go = Node(name, root.transform, Vector3.zero);
        go.AddComponent<ParticleSystem>();
        return go;
    }

    /// <summary>
    /// The catapult's steam: white puffs from the deck slot under the nose wheel while the stroke runs, left
    /// behind in the world as the aircraft races up the deck, rising and thinning within two seconds.
    /// </summary>
    static GameObject CatapultSteam(GameObject root, AircraftSpec spec)
    {
        var go = Node("SmokeLaunch", root.transform, new Vector3(0f, 0.3f, spec.LengthM * 0.3f));
        var steam = go.AddComponent<ParticleSystem>();
        steam.main.playOnAwake = false;
        steam.main.loop = true;
        steam.main.startLifetime = new MinMaxCurve(1.2f, 2.2f);
        steam.main.startSpeed = new MinMaxCurve(1f, 3f);
        steam.main.startSize = new MinMaxCurve(2.5f, 5f);
        steam.main.startColor = new MinMaxGradient(new Color(1f, 1f, 1f, 0.65f), new Color(0.88f, 0.9f, 0.92f, 0.45f));
        steam.main.gravityModifier = -0.05f;
        steam.main.simulationSpace = ParticleSystemSimulationSpace.World;
        steam.main.maxParticles = 160;
        steam.emission.rateOverTime = 45f;
        steam.shape.shapeType = ParticleSystemShapeType.Sphere;
        steam.shape.radius = 1.2f;
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = SteamMaterial();
        return go;
    }

    static Material? s_Steam;

    static Material SteamMaterial()
    {
        if (s_Steam != null) return s_Steam;
        var t = new Texture2D(32, 32, TextureFormat.RGBA32, true) { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float d = MathF.Sqrt((x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f)) / 16f;
                float a = Mathf.Clamp01(1f - d);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        t.Apply();
        return s_Steam = new Material(Shader.Find("Particles/Alpha Blended")) { name = "catapult steam", mainTexture = t };
    }

    /// <summary>The projected silhouette; the shadow-following component is the shadow handling's.</summary>
    public static GameObject BuildShadow(AircraftTuning t) => AircraftModels.BuildShadow(t.Id);

    /// <summary>
    /// The cockpit interior (origin at the pilot's eye, put on the aircraft's "CockpitCamera"), with the
    /// probe "Refuel" in view on the types that refuel by probe.
    /// </summary>
    public static GameObject BuildCockpit(AircraftTuning t)
    {
        var root = AircraftModels.BuildCockpit(t.Id);
        Weapons.WeaponTemplates.AddThreatLamp(root);
        if (AircraftSpecs.Get(t.Id).Probe)
        {
            var probe = ModelKit.Part("Refuel", root.transform, new Vector3(0.7f, -0.1f, 1.6f), ModelKit.Paint,
                m => m.Box(Vector3.zero, new Vector3(0.08f, 0.08f, 1.4f), new Color(0.6f, 0.6f, 0.62f, 1f)));
            probe.AddComponent<BoxCollider>().isTrigger = true;
        }
        return root;
    }

    internal static GameObject Node(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    static Transform? Descendant(Transform parent, string name)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.name == name) return c;
            if (Descendant(c, name) is { } found) return found;
        }
        return null;
    }
}

/// <summary>Generated sounds of the airframe, made once and shared by every template.</summary>
internal static class AircraftSounds
{
    const int Rate = 22050;
    static AudioClip? s_Jet, s_Propellers, s_Motor, s_StallHorn, s_Beep, s_Crash;

    public static AudioClip Jet => s_Jet ??= Make("JetEngine", 2f, (t, noise) => 0.35f * noise() + 0.15f * MathF.Sin(2f * MathF.PI * 110f * t));
    public static AudioClip Propellers => s_Propellers ??= Make("Propellers", 2f, (t, noise) =>
        0.3f * MathF.Sin(2f * MathF.PI * 68f * t) * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 17f * t)) + 0.1f * noise());
    public static AudioClip Motor => s_Motor ??= Make("GearMotor", 1f, (t, noise) => 0.25f * MathF.Sin(2f * MathF.PI * 180f * t) + 0.05f * noise());
    public static AudioClip StallHorn => s_StallHorn ??= Make("StallHorn", 0.5f, (t, _) => t % 0.5f < 0.3f ? 0.3f * MathF.Sign(MathF.Sin(2f * MathF.PI * 600f * t)) : 0f);
    public static AudioClip Beep => s_Beep ??= Make("Beep", 0.4f, (t, _) => t % 0.4f < 0.15f ? 0.25f * MathF.Sin(2f * MathF.PI * 1200f * t) : 0f);
    public static AudioClip Crash => s_Crash ??= Make("Crash", 1.5f, (t, noise) => noise() * MathF.Exp(-2.5f * t));

    static AudioClip Make(string name, float seconds, Func<float, Func<float>, float> wave)
    {
        var samples = (int)(seconds * Rate);
        var data = new float[samples];
        var random = new System.Random(name.Length * 7919);
        float Noise() => (float)(random.NextDouble() * 2.0 - 1.0);
        for (var i = 0; i < samples; i++) data[i] = wave(i / (float)Rate, Noise);
        var clip = AudioClip.Create(name, samples, 1, Rate, false);
        clip.SetData(data, 0);
        return clip;
    }
}
