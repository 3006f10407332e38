namespace Brazenwings.Game;

/// <summary>
/// The airframe of the player's aircraft: design parameters of one type, the parts of its model and the
/// systems that move them (control surfaces, air brakes, flaps and slats, swing wings, gear, hook, probe,
/// engines and afterburner flames, sounds), and the public state the rest of the game reads.
/// Units: metres, seconds, metres per second, degrees; part angles are local Euler angles.
/// Lifecycle: Awake (creation) binds the wheels and trails and fills the tanks; Start (before the first
/// physics step) adds the external tanks, sets the centre of mass and the gear pose; the flight model in
/// <see cref="Aircraft"/> does the rest once per physics step.
/// </summary>
public partial class AircraftBase : ReplayObject, IPilotAircraft
{
    // ---- Design parameters (the template sets them) ----
    public bool ForceInputMobile;
    public bool NoLoop;
    public bool ControlsDisabled;
    public bool AileronRudder = true;
    public eGearState LandingGearState = eGearState.UP;
    public eGearState WingsState = eGearState.UP;
    public float AltitudeUpdateInterval = 0.2f;
    /// <summary>Engine thrust in newtons at the altitude of best thrust; the template must set it.</summary>
    public float MaxPower;
    public float CoefficienteAerodinamica = 3f;
    public float StallSpeed = 75f;
    public float CameraDistance = 10f;
    public float CameraHeight = 4f;
    public float StableFlight = 500f;
    public float AltTang = 10000f;
    public float SpeedFactorH = 1f;
    public float SpeedFactorV = 1f;
    public float BurnsLenght = 1.6f;
    public float MaxLandingSpeed = 200f;
    public float MaxTaxiSpeed = 100f;
    public float MaxCarrierLandingSpeed = 160f;
    public float MaxWaterLandingSpeed = 50f;
    public float MaxVerticalLandingSpeed = 20f;
    public float CoefficientePortanzaFlap;
    public float TakeOffTorque = 40000f;
    public int InitialHealth = 500;
    public float InitialFuel = 10000f;
    public float ExternalTanksFuel = 10000f;
    /// <summary>Fuel burnt per second at full throttle.</summary>
    public float FuelBurnFactor = 30f;
    public float RadarRange = 6000f;
    public Vector3 RefuelOffset;
    public bool WeaponsVisible = true;
    public bool Vertical;
    public Material? MainMaterial;
    public float StealthFactor = 1f;
    /// <summary>
    /// Structural load factors, in g: the stick never turns the nose faster than the pilot's g-meter allows
    /// (pull and push). Above the corner speed the stick's pitch rate alone would break any airframe.
    /// </summary>
    public float MaxLoadFactor = 9f;
    public float MinLoadFactor = -3f;

    // ---- Run-time state ----
    public float FuelLeft;
    public int Health;
    public bool AutoPilot;
    public string AtterratoIn = "";
    public float Potenza;
    public float Flaps;
    public float Altitude;
    public eAereoState Stato;
    public Vector3 Velocity;
    public Vector3 Accel;
    public float Velocita;
    public float AirBrake;
    public int wheelTouches;
    public float AsseH;
    public float AsseV;
    public float WingsAngle;
    public string CollisionName = "";
    public bool Stallo;
    public float wheelTouchesTimeLeft = 0.3f;
    public bool Agganciato;
    public float Resistenza;
    public float Portanza;
    public float Accelerazione;
    public bool TonneauDx, TonneauSx, Loop;
    public float LoopAngle, TonneauAngle;
    protected float altitudeTimeLeft;
    protected Vector3 lastPosition;
    protected float stalloTime;
    float aileronLeftAngle, aileronRightAngle;
    bool hookEnabled;
    protected float timeGearLeft = 5f;
    protected float timeStopLeft = 1.7f;
    public GameObject? goCarrier, goCarrierShip;
    bool audioGearPlaying, audioExplosionPlaying, audioCrashPlaying;
    bool refuelEnabled;
    protected int previousCameraView;

    // ---- Parts of the model ----
    public GameObject? goWheelFront, goWheelLeft, goWheelRight;
    [NonSerialized] public WheelCollider? wheelFront, wheelLeft, wheelRight;
    public GameObject[] goWheelAux = [];
    public JointSpring wheelFrontSpring, wheelLeftSpring, wheelRightSpring;
    public JointSpring wheelFrontCarrierSpring, wheelLeftCarrierSpring, wheelRightCarrierSpring;
    public GameObject? goWaterWheelCenter, goWaterWheelFront, goWaterWheelLeft, goWaterWheelRight;
    public GameObject? goWingDxTrailRenderer, goWingSxTrailRenderer;
    [NonSerialized] public TrailRenderer? wingDxTrailRenderer, wingSxTrailRenderer;
    public GameObject? goModel, goModelDestroyed;
    public GameObject[] goExternalTanks = [];
    public GameObject[] goEngines = [];
    public GameObject? goBurnSx, goBurnDx;
    public GameObject? goAileronLeft, goAileronRight;
    public GameObject? goRudder, goRudderb;
    public GameObject? goRudderV, goRudderVb;
    public GameObject[] goSpoilersx = [], goSpoilersxm = [], goSpoilersy = [], goSpoilersym = [];
    public GameObject? goHook;
    public List<GameObject> goRefuels = [];
    public GameObject[] goFlaps = [], goSlats = [];
    public GameObject? goWingSx, goWingDx;
    public GameObject? goWheelMeshFront;
    public GameObject? goAudioCrash, goAudioExplosion, goAudioTurbina, goAudioGear, goAudioAlarm, goAudioAlarm2,
        goAudioMissileAlarm, goAudioSkid, goAudioMetal;
    public GameObject? goAudioWings;
    public GameObject? goExplosion;
    public GameObject? goSplash;
    public GameObject? goSmokeLaunch;
    public GameObject[] goLandingMeshesOn = [], goLandingMeshesOff = [];
    public GameObject[] goGroundCollision = [];

    /// <summary>Raised once when the aircraft explodes or hits the ground; the level ends the flight on it.</summary>
    public event Action<AircraftBase>? Crashed;

    protected Rigidbody? body;
    bool subscribedToPause;

    // ---- Lifecycle ----

    protected virtual void Awake()
    {
        body = GetComponent<Rigidbody>();
        Health = InitialHealth;
        FuelLeft = InitialFuel;
        if (MainMaterial is not null)
        {
            var low = PlayerPrefs.GetString("DetailLevel", "Details Medium") == "Details Low";
            MainMaterial.shader = Shader.Find(low ? "TOLVEK/Diffuse" : "TOLVEK/Specular") ?? MainMaterial.shader;
        }

        wheelFront = goWheelFront != null ? goWheelFront.GetComponent<WheelCollider>() : null;
        wheelLeft = goWheelLeft != null ? goWheelLeft.GetComponent<WheelCollider>() : null;
        wheelRight = goWheelRight != null ? goWheelRight.GetComponent<WheelCollider>() : null;
        if (wheelFront != null) (wheelFrontSpring, wheelFrontCarrierSpring) = Springs(wheelFront);
        if (wheelLeft != null) (wheelLeftSpring, wheelLeftCarrierSpring) = Springs(wheelLeft);
        if (wheelRight != null) (wheelRightSpring, wheelRightCarrierSpring) = Springs(wheelRight);

        wingDxTrailRenderer = goWingDxTrailRenderer != null ? goWingDxTrailRenderer.GetComponent<TrailRenderer>() : null;
        wingSxTrailRenderer = goWingSxTrailRenderer != null ? goWingSxTrailRenderer.GetComponent<TrailRenderer>() : null;

        Master.PausedChanged += OnPausedChanged;
        subscribedToPause = true;
        AddWheelReplays();
    }

    static (JointSpring normal, JointSpring carrier) Springs(WheelCollider wheel)
    {
        var normal = wheel.suspensionSpring;
        var carrier = normal;
        carrier.spring *= 1.5f;
        return (normal, carrier);
    }

    protected override void Start()
    {
        base.Start();
        if (ForceInputMobile)
        {
            Master.InputKeyboard = false;
            Master.IsMobile = true;
        }
        Master.Replay = false;

        ApplyExternalTanks();

        FuelLeft = InitialFuel;
        lastPosition = transform.position;

        var centre = FindDescendant(transform, "centerofmass")?.gameObject ?? GameObject.Find("centerofmass");
        if (body != null && centre != null) body.centerOfMass = centre.transform.localPosition;

        if (goModelDestroyed != null) goModelDestroyed.SetActive(false);
        HookEnabled = false;

        // The engine has no animation clips: the gear pose is the wheels and landing meshes alone.
        if (LandingGearState is eGearState.UP or eGearState.TOUP) HideLandingGears();
        else ShowLandingGears();
    }

    void ApplyExternalTanks()
    {
        var set = AircraftLinks.Level?.WeaponsetItem;
        var tank = set is null || string.IsNullOrEmpty(set.TankType) ? null : MngWeapon20.Get(set.TankType);
        if (tank is null)
        {
            // An unknown tank id is flown as no tank: the loadout came from a file or the backend.
            if (set is not null && !string.IsNullOrEmpty(set.TankType))
                Debug.LogWarning("Aircraft: unknown fuel tank '" + set.TankType + "' in the weapon set; flying without tanks");
            foreach (var t in goExternalTanks) SetRenderers(t, false);
            return;
        }
        InitialFuel += ExternalTanksFuel * tank.ExtraFuelPercentage;
        if (body != null) body.mass += ExternalTanksFuel * 0.5f;
    }

    protected virtual void OnDestroy()
    {
        if (subscribedToPause) Master.PausedChanged -= OnPausedChanged;
        subscribedToPause = false;
    }

    // ---- Operations ----

    public void SetActiveCarrier(GameObject? Carrier)
    {
        goCarrier = Carrier;
        goCarrierShip = Carrier != null ? Master.FindInChildrens(Carrier.transform, "CarrierShip")?.gameObject : null;
    }

    public void End()
    {
        if (goSmokeLaunch == null) return;
        foreach (var ps in goSmokeLaunch.GetComponentsInChildren<ParticleSystem>(true)) ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    public void GearDown() => LandingGearState = eGearState.DOWN;

    public void GearUp()
    {
        HideLandingGears();
        LandingGearState = eGearState.UP;
    }

    public void SetLandingGearDown()
    {
        ShowLandingGears();
        PlaySound(goAudioGear);
        LandingGearState = eGearState.TODOWN;
        timeGearLeft = 5f;
    }

    public void SetLandingGearUp()
    {
        PlaySound(goAudioGear);
        LandingGearState = eGearState.TOUP;
        timeGearLeft = 5f;
        HookEnabled = false;
    }

    public virtual void SetTail()
    {
        if (AileronRudder)
        {
            aileronLeftAngle = -15f * AsseH - 15f * AsseV;
            aileronRightAngle = 15f * AsseH - 15f * AsseV;
        }
        else
        {
            aileronLeftAngle = -30f * AsseH;
            aileronRightAngle = 30f * AsseH;
            SetLocalAngle(goAileronLeft, 0, -aileronLeftAngle);
            SetLocalAngle(goAileronRight, 0, -aileronRightAngle);
        }
        if (goRudder != null)
        {
            SetLocalAngle(goRudder, 1, aileronLeftAngle * 0.5f);
            if (goRudderb != null) SetLocalAngle(goRudderb, 1, aileronLeftAngle * 0.5f);
        }
        if (goRudderV != null)
        {
            if (AileronRudder)
            {
                SetLocalAngle(goRudderV, 0, -aileronLeftAngle);
                if (goRudderVb != null) SetLocalAngle(goRudderVb, 0, -aileronRightAngle);
            }
            else
            {
                SetLocalAngle(goRudderV, 0, AsseV * 20f);
                if (goRudderVb != null) SetLocalAngle(goRudderVb, 0, AsseV * 20f);
            }
        }
    }

    public virtual void SetAirbrake()
    {
        var t = Mathf.Clamp(2f * Time.deltaTime, 0f, 1f);
        foreach (var p in goSpoilersx) TurnTowards(p, 0, -40f * AirBrake, t);
        foreach (var p in goSpoilersxm) TurnTowards(p, 0, 40f * AirBrake, t);
        foreach (var p in goSpoilersy) TurnTowards(p, 1, -40f * AirBrake, t);
        foreach (var p in goSpoilersym) TurnTowards(p, 1, 40f * AirBrake, t);
    }

    public virtual void OnPausedChanged(object? sender, EventArgs args)
    {
        var alarm = Sound(goAudioAlarm);
        if (alarm == null) return;
        if (Master.Paused)
        {
            foreach (var go in new[] { goAudioAlarm2, goAudioAlarm, goAudioMissileAlarm, goAudioSkid, goAudioTurbina, goAudioWings })
                Sound(go)?.Stop();
            var gun = GunSound();
            gun?.Stop();
            audioGearPlaying = Sound(goAudioGear)?.isPlaying ?? false;
            audioExplosionPlaying = Sound(goAudioExplosion)?.isPlaying ?? false;
            audioCrashPlaying = Sound(goAudioCrash)?.isPlaying ?? false;
            Sound(goAudioGear)?.Pause();
            Sound(goAudioExplosion)?.Pause();
            Sound(goAudioCrash)?.Pause();
        }
        else
        {
            if (Stato != eAereoState.ESPLOSO && FuelLeft > 0f) Sound(goAudioTurbina)?.Play();
            if (audioGearPlaying) Sound(goAudioGear)?.Play();
            if (audioExplosionPlaying) Sound(goAudioExplosion)?.Play();
            if (audioCrashPlaying) Sound(goAudioCrash)?.Play();
        }
    }

    /// <summary>The gun's own sound, on the gun point of the model ("MachineGun") or an object named "Gun".</summary>
    AudioSource? GunSound()
    {
        var gun = FindDescendant(transform, "MachineGun") ?? FindDescendant(transform, "Gun");
        return gun != null ? gun.GetComponent<AudioSource>() : null;
    }

    public virtual void HideLandingGears()
    {
        foreach (var w in MainWheels()) { w.radius = 0f; w.suspensionDistance = 0f; }
        foreach (var go in goWheelAux)
            if (go != null && go.GetComponent<WheelCollider>() is { } w) { w.radius = 0f; w.suspensionDistance = 0f; }
        foreach (var go in goLandingMeshesOn) { SetRenderers(go, false); SetLights(go, false); }
        foreach (var go in goLandingMeshesOff) SetRenderers(go, true);
        SetFloats(true);
    }

    /// <summary>
    /// The water floats work with the gear in. With it out they are out of reach anyway, but an idle float
    /// still counts among the body's wheels and thins the weight each tyre grips with: a braked aircraft
    /// would creep and a take-off roll wander off the runway.
    /// </summary>
    void SetFloats(bool on)
    {
        foreach (var go in new[] { goWaterWheelCenter, goWaterWheelFront, goWaterWheelLeft, goWaterWheelRight })
            if (go != null && go.GetComponent<WheelCollider>() is { } w) w.enabled = on;
    }

    public virtual void ShowLandingGears()
    {
        if (wheelFront != null) { wheelFront.radius = 0.2f; wheelFront.suspensionDistance = 0.2f; wheelFront.suspensionSpring = wheelFrontSpring; }
        if (wheelLeft != null) { wheelLeft.radius = 0.3f; wheelLeft.suspensionDistance = 0.2f; wheelLeft.suspensionSpring = wheelLeftSpring; }
        if (wheelRight != null) { wheelRight.radius = 0.3f; wheelRight.suspensionDistance = 0.2f; wheelRight.suspensionSpring = wheelRightSpring; }
        foreach (var go in goWheelAux)
            if (go != null && go.GetComponent<WheelCollider>() is { } w) { w.radius = 0.3f; w.suspensionDistance = 0.2f; }
        var lights = QualitySettings.GetQualityLevel() != 0;
        foreach (var go in goLandingMeshesOn) { SetRenderers(go, true); SetLights(go, lights); }
        foreach (var go in goLandingMeshesOff) SetRenderers(go, false);
        SetFloats(false);
    }

    IEnumerable<WheelCollider> MainWheels()
    {
        if (wheelFront != null) yield return wheelFront;
        if (wheelLeft != null) yield return wheelLeft;
        if (wheelRight != null) yield return wheelRight;
    }

    /// <summary>
    /// Ground collision: the aircraft stays in one piece and slides on, its engines dead, the gear broken
    /// off (the front and right wheels give way, so it settles onto one side).
    /// </summary>
    public virtual void CollisioneTerra()
    {
        if (Stato is eAereoState.ESPLOSO or eAereoState.COLLISIONETERRA) return;
        CollisionName = "Ground";
        if (GetComponent<FixedJoint>() is { } fixedJoint) Destroy(fixedJoint);
        DestroyLevelWeapons();
        foreach (var go in new[] { goAudioTurbina, goAudioGear, goAudioAlarm, goAudioAlarm2, goAudioMissileAlarm }) Sound(go)?.Stop();
        GunSound()?.Stop();
        Stallo = false;
        if (body != null) { body.drag = 0.4f; body.angularDrag = 0.4f; }
        EnginesOut();
        foreach (var go in goGroundCollision) SetRenderers(go, false);
        if (wheelFront != null) wheelFront.enabled = false;
        if (wheelRight != null) wheelRight.enabled = false;
        HideTrails();
        if (body != null && !body.isKinematic) body.velocity = Velocity;
        PlaySound(goAudioCrash);
        Stato = eAereoState.COLLISIONETERRA;
        // A replayed crash shows the wreck only: the flight it belonged to has already ended.
        if (!Master.Replay) Crashed?.Invoke(this);
    }

    /// <summary>Explosion: the wreck in pieces replaces the aircraft; over the sea it sinks.</summary>
    public virtual void Collisione(string colliderName)
    {
        if (Stato is eAereoState.ESPLOSO or eAereoState.COLLISIONETERRA) return;
        CollisionName = colliderName;
        if (GetComponent<FixedJoint>() is { } fixedJoint) Destroy(fixedJoint);
        DestroyLevelWeapons();
        foreach (var go in new[] { goAudioTurbina, goAudioGear, goAudioAlarm, goAudioAlarm2, goAudioMissileAlarm }) Sound(go)?.Stop();
        GunSound()?.Stop();
        HideLandingGears();
        if (GameObject.Find("Weapons(Clone)") is { } weapons) Destroy(weapons);
        Stallo = false;
        if (body != null) { body.drag = 0.4f; body.angularDrag = 0.4f; }

        if (goModelDestroyed != null) goModelDestroyed.SetActive(true);
        if (goModel != null) goModel.SetActive(false);
        if (Level.ActiveLevel is { } level && level && level.Shadow != null) level.Shadow.SetActive(false);
        EnginesOut();
        HideTrails();

        if (body != null) body.isKinematic = false;
        if (goModelDestroyed != null)
        {
            // The pieces fly on from where they were, each on its own from now on.
            foreach (var piece in goModelDestroyed.GetComponentsInChildren<Rigidbody>(true))
            {
                if (piece == body || piece.isKinematic) continue;
                piece.transform.SetParent(null, true);
                piece.velocity = Velocity + Random.insideUnitSphere * 6f;
                piece.angularVelocity = Random.insideUnitSphere * 2f;
            }
        }
        if (goExplosion != null)
            foreach (var ps in goExplosion.GetComponentsInChildren<ParticleSystem>(true)) ps.Play();
        PlaySound(goAudioExplosion);

        if (CollisionName == "Ocean")
        {
            // The sea gives way 6 m so that the wreck sinks.
            if (TNavigator.ActiveNavigator is { } nav && nav) nav.LowerOcean();
            else if (GameObject.Find("Ocean")?.GetComponent<BoxCollider>() is { } sea) sea.center += new Vector3(0f, -6f, 0f);
            if (goSplash != null)
            {
                var p = transform.position;
                goSplash.transform.position = new Vector3(p.x, 0f, p.z);
                goSplash.GetComponent<ParticleSystem>()?.Play();
            }
        }
        Stato = eAereoState.ESPLOSO;
        if (!Master.Replay) Crashed?.Invoke(this);
    }

    /// <summary>A crash takes the loaded weapons; a replayed crash leaves them.</summary>
    void DestroyLevelWeapons()
    {
        if (!Master.Replay) AircraftLinks.Level?.DestroyWeapons();
    }

    void EnginesOut()
    {
        if (goBurnSx != null) goBurnSx.SetActive(false);
        if (goBurnDx != null) goBurnDx.SetActive(false);
        foreach (var go in goEngines)
            if (go != null) go.SetActive(false);
    }

    protected void HideTrails()
    {
        if (wingDxTrailRenderer != null) wingDxTrailRenderer.enabled = false;
        if (wingSxTrailRenderer != null) wingSxTrailRenderer.enabled = false;
    }

    /// <summary>
    /// A hit by an enemy weapon: hit points go; at 0 the shooter is named for the end screen and the
    /// aircraft explodes. A wreck takes no more hits.
    /// </summary>
    public virtual void Hit(string Source, int Damage)
    {
        if (Stato is eAereoState.ESPLOSO or eAereoState.COLLISIONETERRA) return;
        Health -= Damage;
        if (Health <= 0)
        {
            AircraftLinks.Level?.SetDestroyedBy(Source);
            Collisione("");
            return;
        }
        Sound(goAudioMetal)?.Play();
        Damaged?.Invoke(this);
    }

    /// <summary>Raised by a hit the aircraft survives; the cockpit's damage overlay listens.</summary>
    public static event Action<AircraftBase>? Damaged;

    public virtual void SetPotenza(float Value)
    {
        if (FuelLeft <= 0f)
        {
            Potenza = 0f;
            if (goBurnSx != null) goBurnSx.SetActive(false);
            if (goBurnDx != null) goBurnDx.SetActive(false);
            SetEngineGlow();
            if (AircraftLinks.Level?.MapMode == true) AircraftLinks.Input?.HideMap();
            return;
        }
        Potenza = Value;
        if (Sound(goAudioTurbina) is { } engine) engine.pitch = Potenza * 0.8f + 0.85f;
        SetEngineGlow();
        var burners = Stato != eAereoState.ESPLOSO && Potenza > 0.9f;
        if (goBurnSx != null) goBurnSx.SetActive(burners);
        if (goBurnDx != null) goBurnDx.SetActive(burners);
    }

    void SetEngineGlow()
    {
        if (goEngines.Length == 0 || goEngines[0] == null) return;
        var first = goEngines[0].GetComponent<Renderer>();
        if (first == null || first.sharedMaterial == null) return;
        var colour = first.sharedMaterial.GetColor("_TintColor");
        colour.a = Potenza;
        foreach (var go in goEngines)
            if (go != null && go.GetComponent<Renderer>() is { } r && r.sharedMaterial != null) r.sharedMaterial.SetColor("_TintColor", colour);
    }

    public virtual void SetFlaps(float Value)
    {
        Flaps = Value;
        foreach (var f in goFlaps) SetLocalAngle(f, 0, Value);
        foreach (var s in goSlats) SetLocalAngle(s, 0, -Value / 3f);
    }

    public virtual void SetWings(float Value)
    {
        WingsAngle = Value;
        SetLocalAngle(goWingDx, 1, -Value);
        SetLocalAngle(goWingSx, 1, Value);
    }

    public virtual void AnimWingsDown() => WingsState = eGearState.DOWN;

    public virtual void AnimWingsUp() => WingsState = eGearState.UP;

    public virtual bool HookEnabled
    {
        get => hookEnabled;
        set
        {
            hookEnabled = value;
            if (goHook == null) return;
            if (value)
            {
                if (wheelFront != null) wheelFront.suspensionSpring = wheelFrontCarrierSpring;
                if (wheelLeft != null) wheelLeft.suspensionSpring = wheelLeftCarrierSpring;
                if (wheelRight != null) wheelRight.suspensionSpring = wheelRightCarrierSpring;
                SetLocalAngle(goHook, 0, 50f);
            }
            else SetLocalAngle(goHook, 0, 0f);
        }
    }

    public virtual bool RefuelEnabled
    {
        get => refuelEnabled;
        set
        {
            refuelEnabled = value;
            foreach (var p in goRefuels)
            {
                if (p == null) continue;
                if (p.GetComponent<Renderer>() is { } r) r.enabled = value;
                if (p.GetComponent<Collider>() is { } c) c.enabled = value;
            }
        }
    }

    public virtual void PrepareRefueling(bool enabled) => RefuelEnabled = enabled;

    /// <summary>Hook for refuelling behind the tanker; the refuelling handling fills it.</summary>
    public virtual void StartRefueling(Vector3 ServerPosition, Vector3 ServerEulerAngles, float ServerSpeed, bool Refuel) { }

    /// <summary>Hook for the end of refuelling; the refuelling handling fills it.</summary>
    public virtual void StopRefueling() { }

    public virtual void SetVertical(bool Vertical) { }

    /// <summary>Catapult launch; the catapult handling fills it.</summary>
    public virtual void Lancio() { }

    /// <summary>Resets the attitude filter; the flight model fills it.</summary>
    public virtual void SmoothIn() { }

    // The input hub reads and drives the airframe through its own interface; these are the fields.
    eAereoState IPilotAircraft.Stato => Stato;
    eGearState IPilotAircraft.LandingGearState => LandingGearState;
    eGearState IPilotAircraft.WingsState => WingsState;
    float IPilotAircraft.Velocita => Velocita;
    float IPilotAircraft.Altitude => Altitude;
    float IPilotAircraft.FuelLeft => FuelLeft;
    bool IPilotAircraft.Vertical => Vertical;
    float IPilotAircraft.AirBrake { get => AirBrake; set => AirBrake = value; }

    // ---- Helpers ----

    protected static AudioSource? Sound(GameObject? go) => go != null ? go.GetComponent<AudioSource>() : null;

    protected static void PlaySound(GameObject? go) => Sound(go)?.Play();

    /// <summary>Replaces one local Euler angle (0 X, 1 Y, 2 Z) and keeps the other two.</summary>
    protected static void SetLocalAngle(GameObject? go, int axis, float degrees)
    {
        if (go == null) return;
        var e = go.transform.localEulerAngles;
        if (axis == 0) e.x = degrees; else if (axis == 1) e.y = degrees; else e.z = degrees;
        go.transform.localEulerAngles = e;
    }

    static void TurnTowards(GameObject? go, int axis, float target, float t)
    {
        if (go == null) return;
        var e = go.transform.localEulerAngles;
        if (axis == 0) e.x = Mathf.LerpAngle(e.x, target, t); else e.y = Mathf.LerpAngle(e.y, target, t);
        go.transform.localEulerAngles = e;
    }

    /// <summary>Shows or hides a part's meshes (its renderers and those below it).</summary>
    protected static void SetRenderers(GameObject? go, bool visible)
    {
        if (go == null) return;
        foreach (var r in go.GetComponentsInChildren<Renderer>(true)) r.enabled = visible;
    }

    static void SetLights(GameObject? go, bool on)
    {
        if (go == null) return;
        foreach (var l in go.GetComponentsInChildren<Light>(true)) l.enabled = on;
    }

    protected static Transform? FindDescendant(Transform parent, string name)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.name == name) return c;
            if (FindDescendant(c, name) is { } found) return found;
        }
        return null;
    }
}
