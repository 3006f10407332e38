namespace Brazenwings.Game;

/// <summary>
/// What the aircraft reads from the pilot input: by default the input-mapping players, the engine's
/// axes and the pilot-input hub (<see cref="HubPilotInput"/>); tests put their own in
/// <see cref="AircraftLinks.Input"/>.
/// </summary>
public interface IAircraftPilotInput
{
    /// <summary>A named axis ("Cloche axis X", "Cloche axis Y") of the input-mapping player.</summary>
    float GetPlayerAxis(int playerId, string axisName);

    /// <summary>The platform's default axes "Horizontal" and "Vertical".</summary>
    float GetEngineAxis(string axisName);

    /// <summary>Tilt vector (pitch, 0, roll) in degrees, with the sensitivity applied.</summary>
    Vector3 PitchYaw { get; }

    /// <summary>Closes the in-flight map (asked when the fuel runs out while it is open).</summary>
    void HideMap();
}

/// <summary>
/// What the aircraft reads from the running level. The level implements it and sets
/// <see cref="AircraftLinks.Level"/> while it is active; without one the aircraft flies with no
/// weapon set, no map and the tilt modes in arcade form.
/// </summary>
public interface IAircraftLevel
{
    /// <summary>The chosen loadout; its TankType selects the external tanks.</summary>
    MngWeaponSet20? WeaponsetItem { get; }

    /// <summary>The simulation tilt mode is chosen.</summary>
    bool ControlModeSimulation { get; }

    /// <summary>The in-flight map is open.</summary>
    bool MapMode { get; }
}

/// <summary>The two neighbours of the aircraft, set by their owners and cleared when they go.</summary>
public static class AircraftLinks
{
    static readonly IAircraftPilotInput s_Hub = new HubPilotInput();
    static IAircraftPilotInput? s_Input;

    static AircraftLinks() => EngineLoop.ResetHooks += () =>
    {
        s_Input = null;
        Level = null;
    };

    /// <summary>The pilot input; the hub's unless one was set.</summary>
    public static IAircraftPilotInput Input
    {
        get => s_Input ?? s_Hub;
        set => s_Input = value;
    }

    /// <summary>Puts the hub's input back.</summary>
    public static void UseHubInput() => s_Input = null;

    /// <summary>The running level; it sets itself when created and clears itself when the scene is left.</summary>
    public static IAircraftLevel? Level;
}

/// <summary>The pilot input of a flight: named axes of the mapping players, engine axes, the hub's tilt.</summary>
public sealed class HubPilotInput : IAircraftPilotInput
{
    public float GetPlayerAxis(int playerId, string axisName) => InputMap.GetPlayer(playerId).GetAxis(axisName);

    public float GetEngineAxis(string axisName) => Input.GetAxis(axisName);

    public Vector3 PitchYaw => InputManager.ActiveInputManager is { } hub && hub ? hub.PitchYaw : Vector3.zero;

    public void HideMap()
    {
        if (InputManager.ActiveInputManager is { } hub && hub) hub.HideMap();
    }
}
