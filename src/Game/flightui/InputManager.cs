namespace Brazenwings.Game;

/// <summary>
/// The pilot-input hub of the flight scene. Every control writes here rather than into the aircraft;
/// the hub keeps the control state, derives the tilt attitude from the accelerometer once per physics
/// step, couples air brake and flaps to throttle and gear in the simplified control mode, and forwards
/// each change to the aircraft, the camera of the current view and the running level (each skipped when
/// absent). The flight model pulls PitchYaw, Pitch and YawNoSens on its own.
/// </summary>
public class InputManager : MonoBehaviour, IAircraftPilotInput
{
    const float RadToDeg = 57.29578f;

    /// <summary>The live hub, published when the component is created; never cleared.</summary>
    public static InputManager? ActiveInputManager;

    /// <summary>Tilt pitch in degrees after calibration and sensitivity; positive pushes the nose down.</summary>
    public float Pitch;
    /// <summary>Tilt roll input after sensitivity.</summary>
    public float Yaw;
    /// <summary>(Pitch, 0, Yaw): the packed attitude the flight model reads in the air.</summary>
    public Vector3 PitchYaw = Vector3.zero;
    /// <summary>Raw roll input clamped to -89..89 without sensitivity; ground steering uses YawNoSens / -90.</summary>
    public float YawNoSens;
    /// <summary>Calibration offset of the device pitch in degrees; the level loads the stored "OffsetPitch".</summary>
    public float OffsetPitch = -30f;
    /// <summary>An automatic flap move is under way.</summary>
    public bool flapSetting;
    /// <summary>Target of the automatic flap move, degrees.</summary>
    public float flapTo;
    /// <summary>Device pitch from the accelerometer, degrees.</summary>
    public float realPitch;
    /// <summary>Device roll input from the accelerometer.</summary>
    public float realYaw;

    float potenza;
    float airbrake;
    float flaps;
    eAereoState statoAereo;

    public ObservableInputProperty<eGearState> StatoLandingGear = new(eGearState.UP);
    public ObservableInputProperty<eGearState> StatoWings = new(eGearState.UP);

    Vector2 panAngle = Vector2.zero;
    InputUpdateEventCallback? m_OnInputUpdateEvent;
    float zoom;

    public delegate void InputUpdateEventCallback();

    /// <summary>Raised when StatoLandingGear or StatoWings really changes.</summary>
    public event InputUpdateEventCallback onInputUpdateEvent
    {
        add => m_OnInputUpdateEvent += value;
        remove => m_OnInputUpdateEvent -= value;
    }

    /// <summary>A value holder whose real changes raise onInputUpdateEvent of the live hub.</summary>
    public class ObservableInputProperty<T>(T i_Value) : ChangeRaisingProperty<T>(i_Value)
    {
        protected override void RaiseOwnerEvent()
        {
            var hub = ActiveInputManager;
            if (hub is null || !hub) return;
            hub.RaiseInputUpdate();
        }
    }

    void RaiseInputUpdate()
    {
        var handlers = m_OnInputUpdateEvent;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            // One failing listener must not keep the others (or the gear change itself) from happening.
            try { ((InputUpdateEventCallback)h)(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    static IFlightLevel? RunningLevel => FlightLinks.ActiveLevel;
    static IPilotAircraft? LevelAircraft => FlightLinks.ActiveAircraft;

    void Awake() => ActiveInputManager = this;

    // ---- Properties ----

    /// <summary>Throttle 0..1. In the simplified control mode it also sets the air brake.</summary>
    public float Potenza
    {
        get => potenza;
        set
        {
            potenza = value;
            LevelAircraft?.SetPotenza(value);
            if (RunningLevel is { ControlModeFull: true }) return;
            Airbrake = AutomaticAirbrake(value);
        }
    }

    /// <summary>The air brake the simplified mode sets for a throttle setting.</summary>
    public static float AutomaticAirbrake(float throttle) => throttle >= 0.4f ? 0f : throttle >= 0.1f ? 0.5f : 1f;

    public float Airbrake
    {
        get => airbrake;
        set
        {
            airbrake = value;
            if (LevelAircraft is { } a) a.AirBrake = value;
        }
    }

    /// <summary>Flap angle, degrees 0..40.</summary>
    public float Flaps
    {
        get => flaps;
        set
        {
            flaps = value;
            LevelAircraft?.SetFlaps(value);
        }
    }

    public eAereoState StatoAereo
    {
        get => statoAereo;
        set => statoAereo = value;
    }

    public float RealPitch
    {
        get => realPitch;
        set => realPitch = value;
    }

    public float RealYaw
    {
        get => realYaw;
        set => realYaw = value;
    }

    /// <summary>Camera look-around, each component -1..1; goes to the camera of the current view.</summary>
    public Vector2 PanAngle
    {
        get => panAngle;
        set
        {
            panAngle = value;
            var level = RunningLevel;
            if (level is null) return;
            if (Master.Replay)
            {
                // A replay's camera follows its own controller.
                Component<IReplayCameraPan>(level.CameraGroup)?.SetPanAngle(value.x, value.y);
                return;
            }
            switch (Master.CameraView)
            {
                case 1:
                    Component<ICockpitCameraPan>(level.InnerCockpitCamera)?.SetPanAngle(value.x, value.y);
                    break;
                case 0:
                    Component<IChaseCameraPan>(level.CameraGroup)?.SetPanAngle(value.x, value.y);
                    break;
                // View 2 is the fixed cockpit: it keeps its orientation.
            }
        }
    }

    /// <summary>Camera zoom -1..1: outside cameras 25..95 degrees of field of view, cockpit cameras 35..85.</summary>
    public float Zoom
    {
        get => zoom;
        set
        {
            zoom = value;
            var level = RunningLevel;
            if (level is null) return;
            if (Master.Replay)
            {
                Component<IReplayCameraZoom>(level.CameraGroup)?.SetZoom(value);
                return;
            }
            // PERF: set every frame by the camera controls, so the cameras are gathered into a kept list.
            if (FlightLinks.Alive(level.CameraGroup) is { } group)
            {
                group.GetComponentsInChildren(true, zoomCameras);
                foreach (var cam in zoomCameras) cam.fieldOfView = 60f + 35f * value;
                zoomCameras.Clear();
            }
            CockpitZoom(level.CockpitCamera, value);
            CockpitZoom(level.InnerCockpitCamera, value);
        }
    }

    static readonly List<Camera> zoomCameras = new();

    static void CockpitZoom(GameObject? go, float value)
    {
        if (FlightLinks.Alive(go)?.GetComponent<Camera>() is { } cam) cam.fieldOfView = 60f + 25f * value;
    }

    public bool IsAnimatingFlaps => StatoLandingGear.Value is eGearState.TODOWN or eGearState.TOUP;

    // ---- Tilt ----

    /// <summary>Derives the device attitude and the tilt inputs from the accelerometer.</summary>
    public void CalculateControllerPosition()
    {
        var a = Input.acceleration;
        var s = Master.Sensitivity;
        realPitch = MathF.Atan2(a.y, -a.z) * RadToDeg;
        realYaw = -90f * a.x;
        Pitch = (realPitch - OffsetPitch) * (0.8f + 0.4f * s);
        Yaw = realYaw * (1.0f + 0.4f * s);
        PitchYaw = new Vector3(Pitch, 0f, Yaw);
        YawNoSens = Mathf.Clamp(realYaw, -89f, 89f);
    }

    /// <summary>The present device pitch becomes the neutral attitude, and is stored.</summary>
    public void SetCalibration()
    {
        var a = Input.acceleration;
        OffsetPitch = MathF.Atan2(a.y, -a.z) * RadToDeg;
        PlayerPrefs.SetFloat("OffsetPitch", OffsetPitch);
    }

    /// <summary>Stores a calibration only; OffsetPitch changes when the level next loads it.</summary>
    public void SetCalibrationServer(float offset) => PlayerPrefs.SetFloat("OffsetPitch", offset);

    /// <summary>Start state of a flight: brake and flaps 0, the gear state, then the throttle (so the automatic brake applies).</summary>
    public void InitializeInputGUI(eGearState StartCarrello, float StartPotenza)
    {
        Airbrake = 0f;
        Flaps = 0f;
        StatoLandingGear.Value = StartCarrello;
        Potenza = StartPotenza;
    }

    // ---- Gear, flaps, wings ----

    public void ToggleLandingGear()
    {
        if (IsAnimatingFlaps) return;
        var next = StatoLandingGear.Value == eGearState.DOWN ? eGearState.UP : eGearState.DOWN;
        StatoLandingGear.Value = next;
        if (next == eGearState.DOWN) AnimLandingGearDown();
        else AnimLandingGearUp();
    }

    public void AnimLandingGearDown()
    {
        var level = RunningLevel;
        var aircraft = LevelAircraft;
        if (level is null || aircraft is null) return;
        aircraft.SetLandingGearDown();
        if (!level.ControlModeFull) SetFlapTo(40f);
    }

    public void AnimLandingGearUp()
    {
        var level = RunningLevel;
        var aircraft = LevelAircraft;
        if (level is null || aircraft is null) return;
        aircraft.SetLandingGearUp();
        if (!level.ControlModeFull) SetFlapTo(0f);
    }

    public void SetLandingGearDown() => AnimLandingGearDown();
    public void SetLandingGearUp() => AnimLandingGearUp();

    public void AnimWingsDown() => LevelAircraft?.AnimWingsDown();
    public void AnimWingsUp() => LevelAircraft?.AnimWingsUp();
    public void SetWingsDown() => AnimWingsDown();
    public void SetWingsUp() => AnimWingsUp();

    /// <summary>Starts an automatic flap move; each physics step covers the step's share of the rest.</summary>
    public void SetFlapTo(float degrees)
    {
        flapTo = degrees;
        flapSetting = true;
    }

    void AdvanceFlapMove(float stepSeconds)
    {
        if (!flapSetting) return;
        if (MathF.Abs(Flaps - flapTo) < 1f)
        {
            Flaps = flapTo;
            flapSetting = false;
            return;
        }
        Flaps += (flapTo - Flaps) * Mathf.Clamp(stepSeconds, 0f, 1f);
    }

    // ---- Aircraft commands ----

    static readonly eAereoState[] VerticalAllowed =
    [
        eAereoState.INVOLO, eAereoState.ATERRA, eAereoState.INPONTE, eAereoState.ATTERRATOBASE,
        eAereoState.ATTERRATOHANGAR, eAereoState.APPONTATO, eAereoState.LANCIOPRONTO,
    ];

    /// <summary>Vertical (hover) mode request; without Force only in the listed states and, entering it, below 120 m/s.</summary>
    public void SetVertical(bool Vertical, bool Force)
    {
        if (RunningLevel is null || LevelAircraft is not { } aircraft) return;
        if (!Force)
        {
            if (Array.IndexOf(VerticalAllowed, aircraft.Stato) < 0) return;
            // Leaving vertical mode is allowed at any speed.
            if (aircraft.Velocita >= 120f && !aircraft.Vertical) return;
        }
        aircraft.SetVertical(Vertical);
    }

    /// <summary>Catapult launch: only from LANCIOPRONTO, and then the launch button goes.</summary>
    public void SetLancio()
    {
        if (RunningLevel is null || LevelAircraft is not { } aircraft) return;
        if (aircraft.Stato != eAereoState.LANCIOPRONTO) return;
        aircraft.Lancio();
        FlightLinks.SetLancioActive?.Invoke(false);
    }

    // ---- Views and level ----

    /// <summary>Cycles the camera view 0, 1, 2 while playing and not paused.</summary>
    public void SetViewChanged()
    {
        if (RunningLevel is null || Master.GameState != eGameState.PLAYING || Master.Paused) return;
        Master.CameraView = Master.CameraView switch { 0 => 1, 1 => 2, _ => 0 };
    }

    /// <summary>Chase camera and both look-arounds back to rest; the argument changes nothing.</summary>
    public void ResetView(int extend)
    {
        var level = RunningLevel;
        if (level is null) return;
        foreach (var go in new[] { level.CameraGroup, level.InnerCockpitCamera })
        {
            if (FlightLinks.Alive(go) is not { } target) continue;
            foreach (var view in target.GetComponents<IResettableView>()) view.Reset();
        }
    }

    public void SetPaused() => RunningLevel?.SetPaused();
    public void SetResumed() => RunningLevel?.SetResumed();
    public void ShowMap() => RunningLevel?.ShowMap();
    public void HideMap() => RunningLevel?.HideMap();
    public void NextRadarTarget() => RunningLevel?.NextRadarTarget();

    // What the aircraft reads of the pilot input; a destroyed hub gives no tilt and closes no map.
    float IAircraftPilotInput.GetPlayerAxis(int playerId, string axisName) => InputMap.GetPlayer(playerId).GetAxis(axisName);
    float IAircraftPilotInput.GetEngineAxis(string axisName) => Input.GetAxis(axisName);
    Vector3 IAircraftPilotInput.PitchYaw => this ? PitchYaw : Vector3.zero;
    void IAircraftPilotInput.HideMap() { if (this) HideMap(); }

    // ---- Setters for the controls' messages ----

    public void SetPotenza(float value) => Potenza = value;
    public void SetAirbrake(float value) => Airbrake = value;
    public void SetFlaps(float value) => Flaps = value;
    public void SetPanAngle(float x, float y) => PanAngle = new Vector2(x, y);
    public void SetZoom(float value) => Zoom = value;
    public void SetRealPitch(float value) => realPitch = value;
    public void SetRealYaw(float value) => realYaw = value;
    public void SetStatoAereo(eAereoState value) => statoAereo = value;
    public void SetStatoLandingGear(eGearState value) => StatoLandingGear.Value = value;
    public void SetStatoWings(eGearState value) => StatoWings.Value = value;

    public void SetClientResumed()
    {
        Master.Paused = false;
        if (Master.MenuInGame is { } menu && menu) Destroy(menu);
    }

    public void SetSkipped() { }

    // ---- Physics step ----

    void FixedUpdate()
    {
        // Outside PLAYING nothing moves here: no tilt, no mirroring, no flap easing.
        if (Master.GameState != eGameState.PLAYING) return;
        CalculateControllerPosition();
        if (RunningLevel is not null && LevelAircraft is { } aircraft)
        {
            statoAereo = aircraft.Stato;
            StatoLandingGear.Value = aircraft.LandingGearState;
            StatoWings.Value = aircraft.WingsState;
        }
        AdvanceFlapMove(Time.deltaTime);
    }

    static T? Component<T>(GameObject? go) where T : class => FlightLinks.Alive(go)?.GetComponent<T>();
}
