using Brazenwings.Game.Tests.Data;

namespace Brazenwings.Game.Tests.FlightUI;

/// <summary>An aircraft that records what the hub tells it; its gear takes GearSteps physics steps to move.</summary>
public class TestAircraft : MonoBehaviour, IPilotAircraft
{
    /// <summary>
    /// Holds the calls in order as text, so a test can compare both the sequence and the arguments.
    /// </summary>
    public readonly List<string> Calls = [];
    public int GearSteps = 5;
    int gearLeft;

    public eAereoState Stato { get; set; } = eAereoState.INVOLO;
    public eGearState LandingGearState { get; set; } = eGearState.UP;
    public eGearState WingsState { get; set; } = eGearState.UP;
    public float Velocita { get; set; }
    public float Altitude { get; set; }
    public float FuelLeft { get; set; } = 1000f;
    public bool Vertical { get; set; }
    public float AirBrake { get; set; }
    public float Potenza, FlapAngle;

    /// <summary>
    /// Records at most three decimals, so 0.5 appears as "SetPotenza 0.5" and tiny float errors do
    /// not show.
    /// </summary>
    public void SetPotenza(float throttle) { Potenza = throttle; Calls.Add($"SetPotenza {throttle:0.###}"); }
    public void SetFlaps(float degrees) => FlapAngle = degrees;
    /// <summary>
    /// Starts the movement and loads the countdown; FixedUpdate completes it after GearSteps
    /// physics steps.
    /// </summary>
    public void SetLandingGearDown() { LandingGearState = eGearState.TODOWN; gearLeft = GearSteps; Calls.Add("SetLandingGearDown"); }
    public void SetLandingGearUp() { LandingGearState = eGearState.TOUP; gearLeft = GearSteps; Calls.Add("SetLandingGearUp"); }
    public void AnimWingsDown() => Calls.Add("AnimWingsDown");
    public void AnimWingsUp() => Calls.Add("AnimWingsUp");
    public void SetVertical(bool vertical) => Calls.Add($"SetVertical {vertical}");
    /// <summary>
    /// Besides recording the call it moves the state on, so the hub sees a launched aircraft from
    /// then on.
    /// </summary>
    public void Lancio() { Calls.Add("Lancio"); Stato = eAereoState.LANCIO; }
    public void SmoothIn() => Calls.Add("SmoothIn");

    void FixedUpdate()
    {
        // With GearSteps at 5, four steps count down to 1 and return, and the fifth reaches 0 and
        // finishes the movement. After that the counter stays at 0 and nothing more happens.
        if (gearLeft <= 0 || --gearLeft > 0) return;
        LandingGearState = LandingGearState == eGearState.TODOWN ? eGearState.DOWN : eGearState.UP;
    }
}

/// <summary>A level with the cameras and calls the flight interface uses.</summary>
public class TestLevel : MonoBehaviour, IFlightLevel
{
    public readonly List<string> Calls = [];
    public TestAircraft? Aircraft;
    public bool Full, HasStarted;
    public int Iflols = -1, Ils;
    public Transform? Waypoint;

    /// <summary>
    /// The interface properties are read-only views of the public fields, so a test changes a field
    /// and the hub sees the new value at its next read.
    /// </summary>
    public IPilotAircraft? ActiveAircraft => Aircraft;
    public bool ControlModeFull => Full;
    public bool Started => HasStarted;
    public GameObject? Gui { get; set; }
    public GameObject? CameraGroup { get; set; }
    public GameObject? CockpitCamera { get; set; }
    public GameObject? InnerCockpitCamera { get; set; }
    public int IflolsState => Iflols;
    public int ILSState => Ils;
    public Transform? RadarCurrentWaypoint => Waypoint;

    public void SetPaused() => Calls.Add("SetPaused");
    public void SetResumed() => Calls.Add("SetResumed");
    public void ShowMap() => Calls.Add("ShowMap");
    public void HideMap() => Calls.Add("HideMap");
    public void NextRadarTarget() => Calls.Add("NextRadarTarget");
}

public class TestChaseCamera : MonoBehaviour, IChaseCameraPan, IResettableView
{
    /// <summary>
    /// Null until the hub pans the camera, which tells "not called" apart from a pan of zero.
    /// </summary>
    public Vector2? Pan;
    public int Resets;
    public void SetPanAngle(float x, float y) => Pan = new Vector2(x, y);
    public void Reset() => Resets++;
}

public class TestLookAround : MonoBehaviour, IResettableView
{
    public int Resets;
    public void Reset() => Resets++;
}

public class TestCockpitCamera : MonoBehaviour, ICockpitCameraPan, IResettableView
{
    public Vector2? Pan;
    public int Resets;
    public void SetPanAngle(float x, float y) => Pan = new Vector2(x, y);
    public void Reset() => Resets++;
}

/// <summary>
/// A flight scene headless: fresh store and engine, simulated input, a level with an aircraft, the
/// camera rig, the hub, and the game playing.
/// </summary>
public abstract class FlightTest : IDisposable
{
    protected readonly InputSimulator Sim;
    protected readonly TestLevel Level;
    protected readonly TestAircraft Aircraft;
    protected readonly InputManager Hub;
    protected readonly Camera ChaseCamera, SecondGroupCamera, CockpitCamera, InnerCamera;
    protected readonly List<(LogType type, string message)> Logged = [];
    /// <summary>
    /// Kept in a field because Dispose must remove the same delegate that was added.
    /// </summary>
    readonly Debug.LogSink sink;
    /// <summary>
    /// A random name per instance keeps stored bindings of one test away from another's.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "bw-flightui-" + Guid.NewGuid().ToString("N"));

    protected FlightTest()
    {
        TestStore.Fresh();
        Debug.ConsoleEnabled = false;
        // The lock keeps messages logged from several threads from corrupting the list.
        sink = (type, message, _) => { lock (Logged) Logged.Add((type, message)); };
        Debug.AddSink(sink);
        Sim = InputSimulator.Install();
        // Points the bindings at the temporary folder before the hub exists, so tests do not write
        // into a player's real settings.
        InputMap.StorageFolder = folder;
        // These statics may still hold values from an earlier test, so the starting state is
        // written out in full.
        Master.GameState = eGameState.PLAYING;
        Master.paused = false;
        Master.sensitivity = 0.5f;
        Master.cameraView = 0;
        Master.controlModeFull = false;
        Master.ApplyCameraViewToLevel = null;
        Master.MenuInGame = null;
        Master.InputKeyboard = false;
        Master.IsXPeria = false;

        Level = new GameObject("Level").AddComponent<TestLevel>();
        Aircraft = new GameObject("Aircraft").AddComponent<TestAircraft>();
        Level.Aircraft = Aircraft;
        var group = new GameObject("CameraGroup");
        group.AddComponent<TestChaseCamera>();
        group.AddComponent<TestLookAround>();
        ChaseCamera = group.AddComponent<Camera>();
        var second = new GameObject("AircraftCamera");
        // As a child of the group, this gives the rig a second camera below the one on the group
        // itself.
        second.transform.SetParent(group.transform);
        SecondGroupCamera = second.AddComponent<Camera>();
        var cockpit = new GameObject("CockpitCamera");
        CockpitCamera = cockpit.AddComponent<Camera>();
        var inner = new GameObject("InnerCockpitCamera");
        inner.AddComponent<TestCockpitCamera>();
        InnerCamera = inner.AddComponent<Camera>();
        Level.CameraGroup = group;
        Level.CockpitCamera = cockpit;
        Level.InnerCockpitCamera = inner;
        Level.Gui = new GameObject("Gui");
        // The level is complete by now, with its aircraft and cameras, before it is published for
        // the flight interface to find.
        FlightLinks.ActiveLevel = Level;

        // Created last, so that whatever the hub looks up when it starts is already in place.
        Hub = new GameObject("InputManager").AddComponent<InputManager>();
    }

    /// <summary>
    /// One engine step of 20 ms unless told otherwise; tests call it to let input and scripts take
    /// effect.
    /// </summary>
    protected static void Frame(float seconds = 0.02f) => EngineLoop.Step(seconds);

    protected static void Frames(int n, float seconds = 0.02f)
    {
        for (var i = 0; i < n; i++) EngineLoop.Step(seconds);
    }

    /// <summary>
    /// Evaluated when enumerated, so it includes errors logged after the property was read.
    /// </summary>
    protected IEnumerable<string> Errors => Logged.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message);

    /// <summary>
    /// Subclasses that override this do their own clean-up first and then call the base, since the
    /// engine is reset here.
    /// </summary>
    public virtual void Dispose()
    {
        Debug.RemoveSink(sink);
        Debug.ConsoleEnabled = true;
        Master.GameState = eGameState.MENU;
        Master.paused = false;
        Master.MenuInGame = null;
        XPeria.Bridge = new DesktopActivityBridge();
        EngineLoop.Reset();
        // The folder may not exist if no binding was stored; that error is an IOException too, so
        // a failed clean-up does not fail the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
