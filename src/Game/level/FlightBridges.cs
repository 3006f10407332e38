namespace Brazenwings.Game;

/// <summary>The player's aircraft as the pilot-input hub drives and reads it.</summary>
public sealed class PilotAircraft(Aircraft aircraft) : IPilotAircraft
{
    public Aircraft Aircraft { get; } = aircraft;

    public eAereoState Stato => Aircraft.Stato;
    public eGearState LandingGearState => Aircraft.LandingGearState;
    public eGearState WingsState => Aircraft.WingsState;
    public float Velocita => Aircraft.Velocita;
    public float Altitude => Aircraft.Altitude;
    public float FuelLeft => Aircraft.FuelLeft;
    public bool Vertical => Aircraft.Vertical;
    public float AirBrake { get => Aircraft.AirBrake; set => Aircraft.AirBrake = value; }
    public Transform transform => Aircraft.transform;

    public void SetPotenza(float throttle) => Aircraft.SetPotenza(throttle);
    public void SetFlaps(float degrees) => Aircraft.SetFlaps(degrees);
    public void SetLandingGearDown() => Aircraft.SetLandingGearDown();
    public void SetLandingGearUp() => Aircraft.SetLandingGearUp();
    public void AnimWingsDown() => Aircraft.AnimWingsDown();
    public void AnimWingsUp() => Aircraft.AnimWingsUp();
    public void SetVertical(bool vertical) => Aircraft.SetVertical(vertical);
    // The catapult stroke belongs to the take-off handling; it answers by name.
    public void Lancio() => Aircraft.SendMessage("Lancio", SendMessageOptions.DontRequireReceiver);
    public void SmoothIn() => Aircraft.SmoothIn();
}

/// <summary>The pilot-input hub as the aircraft reads it: the input player's axes, the tilt and the map.</summary>
public sealed class HubPilotInput(InputManager hub) : IAircraftPilotInput
{
    public float GetPlayerAxis(int playerId, string axisName) => InputMap.GetPlayer(playerId).GetAxis(axisName);
    public float GetEngineAxis(string axisName) => Input.GetAxis(axisName);
    public Vector3 PitchYaw => hub ? hub.PitchYaw : Vector3.zero;
    public void HideMap() { if (hub) hub.HideMap(); }
}
