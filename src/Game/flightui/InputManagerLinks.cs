namespace Brazenwings.Game;

// What the pilot-input hub, the flight-state snapshot and the device glue need of the aircraft, the
// running level, the flight cameras and the in-flight screen manager. Those classes implement these
// small interfaces (explicitly where their own members are fields) and publish themselves through
// FlightLinks, so the flight interface never reaches into their internals.

/// <summary>The player's aircraft as the flight interface drives and reads it.</summary>
public interface IPilotAircraft
{
    eAereoState Stato { get; }
    eGearState LandingGearState { get; }
    eGearState WingsState { get; }
    /// <summary>Speed, m/s.</summary>
    float Velocita { get; }
    /// <summary>Height, m.</summary>
    float Altitude { get; }
    float FuelLeft { get; }
    /// <summary>In vertical (hover) mode.</summary>
    bool Vertical { get; }
    /// <summary>Air brake 0..1, written directly by the hub.</summary>
    float AirBrake { get; set; }
    Transform transform { get; }

    void SetPotenza(float throttle);
    void SetFlaps(float degrees);
    void SetLandingGearDown();
    void SetLandingGearUp();
    void AnimWingsDown();
    void AnimWingsUp();
    void SetVertical(bool vertical);
    void Lancio();
    /// <summary>Softens the flight model's input filter after the input device changed.</summary>
    void SmoothIn();
}

/// <summary>The running level as the flight interface uses it.</summary>
public interface IFlightLevel
{
    IPilotAircraft? ActiveAircraft { get; }
    bool ControlModeFull { get; }
    bool Started { get; }
    GameObject? Gui { get; }
    GameObject? CameraGroup { get; }
    GameObject? CockpitCamera { get; }
    GameObject? InnerCockpitCamera { get; }
    /// <summary>Carrier landing-aid state, -1..2.</summary>
    int IflolsState { get; }
    /// <summary>Threat-lamp state, 0..3.</summary>
    int ILSState { get; }
    /// <summary>The object of the current radar waypoint, or null.</summary>
    Transform? RadarCurrentWaypoint { get; }

    void SetPaused();
    void SetResumed();
    void ShowMap();
    void HideMap();
    void NextRadarTarget();
}

/// <summary>The chase camera on the level's camera group: takes the look-around pan in view 0.</summary>
public interface IChaseCameraPan
{
    void SetPanAngle(float x, float y);
}

/// <summary>The cockpit look-around on the inner cockpit camera: takes the pan in view 1.</summary>
public interface ICockpitCameraPan
{
    void SetPanAngle(float x, float y);
}

/// <summary>The replay's camera-group controller: takes the pan while a replay plays.</summary>
public interface IReplayCameraPan
{
    void SetPanAngle(float x, float y);
}

/// <summary>The replay's camera-group controller: hands the zoom to the replay camera in use while a replay plays.</summary>
public interface IReplayCameraZoom
{
    void SetZoom(float zoom);
}

/// <summary>A camera control that returns to rest on a view reset (chase camera, outside and cockpit look-around).</summary>
public interface IResettableView
{
    void Reset();
}

/// <summary>Where the flight interface finds the running level and the launch button.</summary>
public static class FlightLinks
{
    static IFlightLevel? s_Level;

    static FlightLinks() => EngineLoop.ResetHooks += Reset;

    /// <summary>The running level; the level sets it when it is created. A destroyed level reads as none.</summary>
    public static IFlightLevel? ActiveLevel
    {
        get => Alive(s_Level);
        set => s_Level = value;
    }

    /// <summary>The running level's aircraft, or none when there is no level or no aircraft.</summary>
    public static IPilotAircraft? ActiveAircraft => ActiveLevel is { } level ? Alive(level.ActiveAircraft) : null;

    /// <summary>Shows or hides the launch button of the in-flight screen (the screen manager's, by default).</summary>
    public static Action<bool>? SetLancioActive { get; set; } = GUIManager.SetLancioActive;

    /// <summary>Null for a missing reference and for an engine object that was destroyed.</summary>
    public static T? Alive<T>(T? link) where T : class => link switch
    {
        null => null,
        Object o when !o => null,
        _ => link,
    };

    internal static void Reset()
    {
        s_Level = null;
        SetLancioActive = GUIManager.SetLancioActive;
    }
}
