using Brazenwings.Content.Aircraft;
using Brazenwings.Game.Tests.Data;

namespace Brazenwings.Game.Tests.Flight;

/// <summary>Stick, engine axes and tilt that a test sets by hand.</summary>
internal sealed class TestPilot : IAircraftPilotInput
{
    public float StickX { get; set; }
    public float StickY { get; set; }
    public float EngineH { get; set; }
    public float EngineV { get; set; }
    public Vector3 Tilt { get; set; }
    public int MapHidden { get; private set; }

    public float GetPlayerAxis(int playerId, string axisName) => axisName switch
    {
        "Cloche axis X" => StickX,
        "Cloche axis Y" => StickY,
        _ => 0f,
    };

    public float GetEngineAxis(string axisName) => axisName == "Horizontal" ? EngineH : axisName == "Vertical" ? EngineV : 0f;

    public Vector3 PitchYaw => Tilt;

    public void HideMap() => MapHidden++;
}

internal sealed class TestLevel : IAircraftLevel
{
    public MngWeaponSet20? WeaponsetItem { get; set; }
    public bool ControlModeSimulation { get; set; }
    public bool MapMode { get; set; }
    public bool ControlModeFull { get; set; }
}

/// <summary>
/// A minimal flight scene: the sea plane "Ocean" (top at height 0, ground layer) and one aircraft from its
/// template, started in the air. Frames are real engine frames of 0.1 s, five physics steps each.
/// </summary>
internal sealed class FlightScene : IDisposable
{
    public const float FrameSeconds = 0.1f;
    public readonly TestPilot Pilot = new();
    public readonly TestLevel Level = new();
    public Aircraft Aircraft { get; private set; } = null!;
    public AircraftTuning Tuning { get; private set; } = null!;
    public readonly List<string> Warnings = [];
    readonly Debug.LogSink sink;

    public FlightScene()
    {
        TestStore.Fresh();
        // Gusts are drawn at random: the same draw every run keeps flights repeatable.
        Random.InitState(20261226);
        Debug.ConsoleEnabled = false;
        sink = (type, message, _) => { if (type is LogType.Warning or LogType.Error or LogType.Exception) lock (Warnings) Warnings.Add(message); };
        Debug.AddSink(sink);
        AircraftTemplates.RegisterAll();
        Master.GameState = eGameState.PLAYING;
        Master.InputKeyboard = true;
        Master.RemoteControlled = false;
        Master.IsMobile = false;
        Master.sensitivity = 0.5f;
        AircraftLinks.Input = Pilot;
        AircraftLinks.Level = Level;

        var sea = new GameObject("Ocean") { layer = 15 };
        sea.transform.position = new Vector3(0f, -5f, 0f);
        sea.AddComponent<BoxCollider>().size = new Vector3(400000f, 10f, 400000f);
    }

    /// <summary>Air start as the level does it: state, speed and gear before the first step, then flaps 0 and the throttle.</summary>
    public Aircraft AirStart(string id, float altitude, float? speed = null, float? throttle = null)
    {
        Tuning = AircraftTunings.For(id);
        var template = Resources.Load<GameObject>("Aircrafts/" + id + "/Aircraft") ?? throw new InvalidOperationException("no template " + id);
        var go = (GameObject)Object.Instantiate(template, new Vector3(0f, altitude, 0f), Quaternion.identity);
        Aircraft = go.GetComponent<Aircraft>()!;
        Aircraft.Stato = eAereoState.INVOLO;
        Aircraft.Velocita = speed ?? Tuning.CruiseSpeedMs;
        Aircraft.LandingGearState = eGearState.UP;
        Aircraft.rafficaStrength = 0f;
        Aircraft.SetFlaps(0f);
        Aircraft.SetPotenza(throttle ?? Tuning.CruiseThrottle);
        // One physics step so that the start hook has run (it fills the tanks) before a test changes things.
        EngineLoop.Step(0.02f);
        return Aircraft;
    }

    public void Fly(float seconds, Action? eachFrame = null, float frame = FrameSeconds)
    {
        var frames = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
        {
            EngineLoop.Step(frame);
            eachFrame?.Invoke();
        }
    }

    public float Height => Aircraft.transform.position.y;

    public void Dispose()
    {
        Debug.RemoveSink(sink);
        AircraftLinks.Input = null;
        AircraftLinks.Level = null;
        Master.GameState = eGameState.MENU;
        EngineLoop.Reset();
        Debug.ConsoleEnabled = true;
    }
}
