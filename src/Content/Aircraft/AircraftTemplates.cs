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

    /// <summary>Inertia (kg m²) of a 21 t, 18 m fighter-sized box: pitch, yaw, roll.</summary>
    static readonly Vector3 StallInertia = new(6.0e5f, 6.0e5f, 1.2e4f);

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
        var root = new GameObject(t.Id);
        root.layer = AircraftLayer;

        var body = root.AddComponent<Rigidbody>();
        body.mass = t.MassKg;
        body.drag = 0f;
        body.angularDrag = 1f;
        body.useGravity = true;
        body.interpolation = RigidbodyInterpolation.Interpolate;

        // The stall drops the nose with a fixed torque; one inertia for every type (that of a
        // fighter-sized box) makes it drop at the same rate on the AC130 as on the F16.
        body.inertiaTensor = StallInertia;

        // The fuselage is a trigger volume, as on the model kit's aircraft: contacts are the aircraft's to judge.
        var fuse = Node("FuseCollider", root.transform, Vector3.zero);
        var box = fuse.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(MathF.Max(1.5f, t.HeightM * 0.4f), MathF.Max(1.2f, t.HeightM * 0.35f), t.LengthM);
        Node("centerofmass", root.transform, Vector3.zero);

        var model = PlaceholderBody.Build(t);
        model.transform.SetParent(root.transform, false);
        var wreck = PlaceholderBody.BuildWreck(t);
        wreck.transform.SetParent(root.transform, false);

        var aircraft = (Game.Aircraft)root.AddComponent(TypeOf(t.Id));
        Tune(aircraft, t);
        BindParts(aircraft, root, model, wreck, t);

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
        a.CameraDistance = t.LengthM * 0.9f;
        a.CameraHeight = MathF.Max(3f, t.HeightM * 0.8f);
        a.BurnsLenght = t.Id is "AC130" or "A10" or "HAR" ? 0f : 1.6f;
        a.RefuelOffset = new Vector3(0f, -8f, -25f);
    }

    /// <summary>Finds the named parts of a model tree (the same names on the placeholder and on the kit's models).</summary>
    static void BindParts(Game.Aircraft a, GameObject root, GameObject model, GameObject wreck, AircraftTuning t)
    {
        a.goModel = model;
        a.goModelDestroyed = wreck;
        GameObject? Find(string name) => Descendant(root.transform, name)?.gameObject;
        GameObject[] All(string prefix) => root.GetComponentsInChildren<Transform>(true)
            .Where(x => x.name.StartsWith(prefix, StringComparison.Ordinal)).Select(x => x.gameObject).ToArray();

        a.goWheelFront = Wheel(root, Find("WheelFront"), "WheelFront", new Vector3(0f, -1.6f, t.LengthM * 0.3f), t);
        a.goWheelLeft = Wheel(root, Find("WheelLeft"), "WheelLeft", new Vector3(-t.SpanM * 0.12f, -1.6f, -t.LengthM * 0.08f), t);
        a.goWheelRight = Wheel(root, Find("WheelRight"), "WheelRight", new Vector3(t.SpanM * 0.12f, -1.6f, -t.LengthM * 0.08f), t);
        a.goWheelAux = [.. All("WheelAux").Select(w => Wheel(root, w, w.name, Vector3.zero, t))];
        a.goWheelMeshFront = Find("WheelMeshFront");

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
        a.goEngines = [.. All("Engine").Where(e => e.name.Length > 6 && e.name[6..].All(char.IsAsciiDigit))];
        a.goBurnSx = Find("BurnSx");
        a.goBurnDx = Find("BurnDx");
        a.goExternalTanks = All("Tank");
        a.goLandingMeshesOn = Present(Find("GearStruts"), Find("LandingLights"));
        a.goLandingMeshesOff = Present(Find("GearDoors"));
        a.goGroundCollision = [model];
        a.AileronRudder = t.Id is not ("AC130" or "A10" or "A6");

        a.goWingDxTrailRenderer = Trail(root, "TrailDx", new Vector3(t.SpanM / 2f, 0f, -1f));
        a.goWingSxTrailRenderer = Trail(root, "TrailSx", new Vector3(-t.SpanM / 2f, 0f, -1f));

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
        if (t.HasHook) a.goSmokeLaunch = Effect(root, "SmokeLaunch");

        if (a is Aircraft_AC130 ac)
        {
            ac.goPropeller1 = Find("Elica_sx1");
            ac.goPropeller2 = Find("Elica_sx");
            ac.goPropeller3 = Find("Elica_dx");
            ac.goPropeller4 = Find("Elica_dx1");
        }
    }

    static GameObject[] Present(params GameObject?[] parts) => [.. parts.Where(p => p != null).Select(p => p!)];

    /// <summary>A wheel collider on the model's wheel point, or on a new point where the model has none.</summary>
    static GameObject Wheel(GameObject root, GameObject? point, string name, Vector3 at, AircraftTuning t)
    {
        var go = point ?? Node(name, root.transform, at);
        var w = go.AddComponent<WheelCollider>();
        w.radius = 0.3f;
        w.suspensionDistance = 0.2f;
        // Springs sized for the share of the aircraft's weight each wheel carries.
        w.suspensionSpring = new JointSpring { spring = t.MassKg * 9.81f / 3f / 0.05f, damper = t.MassKg * 0.8f, targetPosition = 0.5f };
        w.mass = 50f;
        return go;
    }

    static GameObject Trail(GameObject root, string name, Vector3 at)
    {
        var go = Node(name, root.transform, at);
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

    public static GameObject BuildShadow(AircraftTuning t)
    {
        var root = new GameObject(t.Id + "Shadow");
        var plan = PlaceholderBody.Planform(t);
        plan.transform.SetParent(root.transform, false);
        return root;
    }

    public static GameObject BuildCockpit(AircraftTuning t)
    {
        var root = new GameObject(t.Id + "Cockpit");
        var cam = Node("CockpitCamera", root.transform, new Vector3(0f, 0.9f, t.LengthM * 0.28f));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.05f;
        camera.enabled = false;
        PlaceholderBody.Panel(t).transform.SetParent(root.transform, false);
        if (t.HasProbe) PlaceholderBody.Box("Refuel", root.transform, new Vector3(0.5f, 0.8f, t.LengthM * 0.4f), new Vector3(0.08f, 0.08f, 1.2f), PlaceholderBody.Metal);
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

/// <summary>
/// A plain body of boxes with the named parts the airframe binds, sized from the type's public dimensions;
/// it stands in until the procedural model kit's aircraft replace it.
/// </summary>
internal static class PlaceholderBody
{
    static Material? s_Paint, s_Metal, s_Dark;
    public static Material Paint => s_Paint ??= new Material("Diffuse") { name = "AircraftPaint", color = new Color(0.55f, 0.58f, 0.62f, 1f) };
    public static Material Metal => s_Metal ??= new Material("Diffuse") { name = "AircraftMetal", color = new Color(0.35f, 0.36f, 0.38f, 1f) };
    static Material Dark => s_Dark ??= new Material("Diffuse") { name = "AircraftWreck", color = new Color(0.08f, 0.08f, 0.08f, 1f) };

    public static GameObject Build(AircraftTuning t)
    {
        var model = new GameObject("Model");
        var m = model.transform;
        float len = t.LengthM, span = t.SpanM, h = t.HeightM;
        var fw = MathF.Max(1.2f, h * 0.3f);

        Box("Fuselage", m, Vector3.zero, new Vector3(fw, fw, len), Paint);
        Box("Canopy", m, new Vector3(0f, fw * 0.6f, len * 0.25f), new Vector3(fw * 0.6f, fw * 0.5f, len * 0.15f), Metal);

        var wingZ = t.Id == "AC130" ? len * 0.1f : -len * 0.05f;
        var wingY = t.Id is "AC130" or "HAR" or "A6" ? fw * 0.45f : 0f;
        foreach (var side in new[] { -1f, 1f })
        {
            var name = side < 0 ? "WingSx" : "WingDx";
            var pivot = AircraftTemplates.Node(name, m, new Vector3(side * fw * 0.5f, wingY, wingZ));
            var half = (span - fw) / 2f;
            var chord = MathF.Max(1.5f, len * 0.22f);
            Box(name + "Panel", pivot.transform, new Vector3(side * half / 2f, 0f, 0f), new Vector3(half, 0.2f, chord), Paint);
            var flapSide = side < 0 ? "Left" : "Right";
            Box("Flap" + flapSide, pivot.transform, new Vector3(side * half * 0.3f, 0f, -chord / 2f - 0.3f), new Vector3(half * 0.4f, 0.1f, 0.6f), Metal);
            Box("Slat" + flapSide, pivot.transform, new Vector3(side * half * 0.5f, 0f, chord / 2f + 0.2f), new Vector3(half * 0.6f, 0.08f, 0.4f), Metal);
            Box(side < 0 ? "AileronLeft" : "AileronRight", pivot.transform, new Vector3(side * half * 0.8f, 0f, -chord / 2f - 0.3f), new Vector3(half * 0.3f, 0.1f, 0.6f), Metal);
            Box("AirBrake" + flapSide, pivot.transform, new Vector3(side * half * 0.4f, 0.15f, 0f), new Vector3(half * 0.25f, 0.05f, 0.5f), Metal);
            Box("Tank" + flapSide, pivot.transform, new Vector3(side * half * 0.45f, -0.6f, 0f), new Vector3(0.6f, 0.6f, 4f), Paint);
        }

        var tailZ = -len * 0.42f;
        var stab = AircraftTemplates.Node("Stabiliser", m, new Vector3(0f, 0f, tailZ));
        Box("RudderV", stab.transform, new Vector3(-span * 0.17f, 0f, 0f), new Vector3(span * 0.3f, 0.15f, len * 0.1f), Metal);
        Box("RudderVb", stab.transform, new Vector3(span * 0.17f, 0f, 0f), new Vector3(span * 0.3f, 0.15f, len * 0.1f), Metal);
        var twin = t.Id is "F18" or "F14" or "F15" or "M29" or "SU47" or "F22" or "F35" or "A10";
        if (twin)
        {
            Box("Rudder", m, new Vector3(-fw * 0.6f, h * 0.35f, tailZ), new Vector3(0.15f, h * 0.5f, len * 0.1f), Paint);
            Box("Rudderb", m, new Vector3(fw * 0.6f, h * 0.35f, tailZ), new Vector3(0.15f, h * 0.5f, len * 0.1f), Paint);
        }
        else Box("Rudder", m, new Vector3(0f, h * 0.4f, tailZ), new Vector3(0.15f, h * 0.6f, len * 0.12f), Paint);

        if (t.Id == "AC130")
        {
            for (var i = 0; i < 4; i++)
            {
                var x = (i < 2 ? -1f : 1f) * (i % 2 == 0 ? span * 0.18f : span * 0.33f);
                var nacelle = Box("Nacelle" + (i + 1), m, new Vector3(x, wingY - 0.3f, wingZ + 1.5f), new Vector3(1.2f, 1.2f, 4f), Paint);
                Box(new[] { "Elica_sx1", "Elica_sx", "Elica_dx", "Elica_dx1" }[i], nacelle.transform, new Vector3(0f, 0f, 2.2f), new Vector3(4.1f, 0.3f, 0.1f), Metal);
                Box("Engine" + i, nacelle.transform, new Vector3(0f, 0f, -2.1f), new Vector3(0.5f, 0.5f, 0.1f), Glow());
            }
        }
        else if (t.Id == "A10")
        {
            // Two engine pods high on the rear fuselage.
            foreach (var side in new[] { -1f, 1f })
            {
                var pod = Box("EnginePod" + (side < 0 ? "L" : "R"), m, new Vector3(side * (fw * 0.5f + 0.7f), fw * 0.8f, -len * 0.22f), new Vector3(1.3f, 1.3f, 3.2f), Paint);
                Box("Engine" + (side < 0 ? "0" : "1"), pod.transform, new Vector3(0f, 0f, -1.65f), new Vector3(0.9f, 0.9f, 0.1f), Glow());
            }
        }
        else
        {
            var twinEngine = t.Id is not ("F16" or "F35" or "F104" or "HAR");
            Box("Engine0", m, new Vector3(twinEngine ? -0.5f : 0f, 0f, -len / 2f - 0.05f), new Vector3(0.8f, 0.8f, 0.1f), Glow());
            if (twinEngine) Box("Engine1", m, new Vector3(0.5f, 0f, -len / 2f - 0.05f), new Vector3(0.8f, 0.8f, 0.1f), Glow());
            if (t.Id != "HAR")
            {
                Box("BurnSx", m, new Vector3(twinEngine ? -0.5f : 0f, 0f, -len / 2f - 1.2f), new Vector3(0.6f, 0.6f, 2f), Glow()).SetActive(false);
                if (twinEngine) Box("BurnDx", m, new Vector3(0.5f, 0f, -len / 2f - 1.2f), new Vector3(0.6f, 0.6f, 2f), Glow()).SetActive(false);
            }
        }
        if (t.Id is "HAR" or "F35")
        {
            // The vertical-flight parts: swivelling nozzles, and on the F35 the lift fan behind the cockpit.
            foreach (var side in new[] { -1f, 1f })
                Box("Nozzle" + (side < 0 ? "L" : "R"), m, new Vector3(side * (fw * 0.5f + 0.2f), -0.3f, 0f), new Vector3(0.4f, 0.6f, 0.8f), Metal);
            if (t.Id == "F35") Box("LiftFan", m, new Vector3(0f, fw * 0.5f, len * 0.12f), new Vector3(1.2f, 0.1f, 1.2f), Metal);
        }

        if (t.HasHook) Box("Hook", m, new Vector3(0f, -fw * 0.5f, -len * 0.45f), new Vector3(0.1f, 0.1f, 1.5f), Metal);
        if (t.HasProbe) Box("RefuelProbe", m, new Vector3(fw * 0.4f, fw * 0.4f, len * 0.42f), new Vector3(0.1f, 0.1f, 1.5f), Metal);

        var struts = AircraftTemplates.Node("GearStruts", m, Vector3.zero);
        Box("StrutFront", struts.transform, new Vector3(0f, -1.1f, len * 0.3f), new Vector3(0.15f, 1f, 0.15f), Metal);
        Box("StrutLeft", struts.transform, new Vector3(-span * 0.12f, -1.1f, -len * 0.08f), new Vector3(0.15f, 1f, 0.15f), Metal);
        Box("StrutRight", struts.transform, new Vector3(span * 0.12f, -1.1f, -len * 0.08f), new Vector3(0.15f, 1f, 0.15f), Metal);
        Box("WheelMeshFront", struts.transform, new Vector3(0f, -1.6f, len * 0.3f), new Vector3(0.2f, 0.4f, 0.4f), Dark);
        var lights = AircraftTemplates.Node("LandingLights", m, new Vector3(0f, -1f, len * 0.3f));
        lights.AddComponent<Light>().enabled = false;
        Box("GearDoors", m, new Vector3(0f, -fw * 0.5f, len * 0.3f), new Vector3(0.6f, 0.05f, 1.5f), Paint);
        return model;
    }

    public static GameObject BuildWreck(AircraftTuning t)
    {
        var wreck = new GameObject("ModelDestroyed");
        Box("Hull", wreck.transform, Vector3.zero, new Vector3(MathF.Max(1.2f, t.HeightM * 0.3f), 1f, t.LengthM * 0.8f), Dark);
        return wreck;
    }

    public static GameObject Planform(AircraftTuning t)
    {
        var plan = new GameObject("Planform");
        Box("Body", plan.transform, Vector3.zero, new Vector3(MathF.Max(1.2f, t.HeightM * 0.3f), 0.02f, t.LengthM), Dark);
        Box("Wings", plan.transform, new Vector3(0f, 0f, -t.LengthM * 0.05f), new Vector3(t.SpanM, 0.02f, MathF.Max(1.5f, t.LengthM * 0.22f)), Dark);
        return plan;
    }

    public static GameObject Panel(AircraftTuning t)
    {
        var panel = new GameObject("InstrumentPanel");
        Box("Panel", panel.transform, new Vector3(0f, 0.55f, t.LengthM * 0.28f + 0.7f), new Vector3(0.9f, 0.35f, 0.1f), Dark);
        return panel;
    }

    static Material Glow()
    {
        var m = new Material("Particles/Additive") { name = "EngineGlow" };
        m.SetColor("_TintColor", new Color(1f, 0.55f, 0.2f, 0f));
        return m;
    }

    public static GameObject Box(string name, Transform parent, Vector3 at, Vector3 size, Material material)
    {
        var go = AircraftTemplates.Node(name, parent, at);
        go.AddComponent<MeshFilter>().sharedMesh = BoxMesh(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    static Mesh BoxMesh(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var tri = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            var c = Vector3.Scale(normal, h);
            var du = Vector3.Scale(u, h);
            var dw = Vector3.Scale(w, h);
            var i = v.Count;
            v.AddRange([c - du - dw, c - du + dw, c + du + dw, c + du - dw]);
            for (var k = 0; k < 4; k++) n.Add(normal);
            tri.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        Face(Vector3.right, Vector3.forward, Vector3.up);
        Face(Vector3.left, Vector3.back, Vector3.up);
        Face(Vector3.up, Vector3.right, Vector3.forward);
        Face(Vector3.down, Vector3.left, Vector3.forward);
        Face(Vector3.forward, Vector3.left, Vector3.up);
        Face(Vector3.back, Vector3.right, Vector3.up);
        var mesh = new Mesh { name = "Box" };
        mesh.SetVertices(v);
        mesh.SetNormals(n);
        mesh.SetTriangles(tri, 0);
        mesh.RecalculateBounds();
        return mesh;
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
