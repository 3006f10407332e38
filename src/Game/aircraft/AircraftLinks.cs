namespace Brazenwings.Game;

/// <summary>
/// What the aircraft reads from the pilot input: the input-mapping player's named axes, the engine's
/// axes and the hub's tilt. The level links the hub itself (InputManager); tests link their own.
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

    /// <summary>Full control mode: touch-downs are held to the type's sink-rate limit (the simple modes allow twice).</summary>
    bool ControlModeFull => false;

    /// <summary>A crash: the loaded weapons go and the fuel is refilled.</summary>
    void DestroyWeapons() { }

    /// <summary>The name of what shot the aircraft down, for the end screen.</summary>
    void SetDestroyedBy(string source) { }
}

/// <summary>The two neighbours of the aircraft, set by their owners and cleared when they go.</summary>
public static class AircraftLinks
{
    static AircraftLinks() => EngineLoop.ResetHooks += () =>
    {
        Input = null;
        Level = null;
    };

    /// <summary>The pilot input (the level puts the hub's here); none reads as a centred stick and level tilt.</summary>
    public static IAircraftPilotInput? Input;

    /// <summary>The running level; it sets itself when created and clears itself when the scene is left.</summary>
    public static IAircraftLevel? Level;
}
