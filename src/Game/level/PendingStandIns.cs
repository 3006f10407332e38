namespace Brazenwings.Game;

// A stand-in for the airframe until its own branch lands: only the members the level, its steps and
// the flight cameras call. Delete this file when merging that branch.

/// <summary>
/// A point-mass airframe: it flies along its nose at a speed that follows the throttle, sinks below its
/// stall speed and crashes when it meets the sea. Enough for the level's chain and loop.
/// </summary>
public class Aircraft : MonoBehaviour, IPilotAircraft
{
    public bool NoLoop;
    public float CameraDistance = 10f, CameraHeight = 4f;
    public float StallSpeed = 75f, MaxSpeed = 300f, Acceleration = 20f;
    public float rafficaDuration = 0.5f, rafficaStrength;
    public Vector3 wind;
    public List<GameObject> goRefuels = [];
    public eGearState LandingGearState = eGearState.UP;
    public eGearState WingsState = eGearState.UP;
    public eAereoState Stato = eAereoState.INVOLO;
    public float Velocita, Potenza, Flaps, AirBrake, Altitude;
    public float FuelLeft = 10000f, InitialFuel = 10000f, FuelBurnFactor = 30f;
    public int Health = 500, InitialHealth = 500;
    public bool AutoPilot, HookEnabled, Vertical;
    public string AtterratoIn = "";
    public Vector3 Velocity;
    public GameObject? ActiveCarrier;

    public void SetPosition(Vector3 position) => transform.position = position;
    public void SetPotenza(float value) => Potenza = Mathf.Clamp01(value);
    public virtual void SetFlaps(float value) => Flaps = value;
    public void SetAutoPilot(bool on) => AutoPilot = on;
    public void SetActiveCarrier(GameObject? carrier) => ActiveCarrier = carrier;
    public void SetLancioPronto() => Stato = eAereoState.LANCIOPRONTO;
    public void SmoothIn() { }
    public void End() { }
    public void SetLandingGearDown() => LandingGearState = eGearState.DOWN;
    public void SetLandingGearUp() => LandingGearState = eGearState.UP;
    public void AnimWingsDown() { }
    public void AnimWingsUp() { }
    public void SetVertical(bool vertical) { }
    public void Lancio() => Stato = eAereoState.LANCIO;

    eAereoState IPilotAircraft.Stato => Stato;
    eGearState IPilotAircraft.LandingGearState => LandingGearState;
    eGearState IPilotAircraft.WingsState => WingsState;
    float IPilotAircraft.Velocita => Velocita;
    float IPilotAircraft.Altitude => Altitude;
    float IPilotAircraft.FuelLeft => FuelLeft;
    bool IPilotAircraft.Vertical => Vertical;
    float IPilotAircraft.AirBrake { get => AirBrake; set => AirBrake = value; }

    void FixedUpdate()
    {
        if (Master.GameState != eGameState.PLAYING) return;
        float dt = Time.deltaTime;
        if (Stato != eAereoState.INVOLO) { Velocity = Vector3.zero; return; }
        FuelLeft = Mathf.Max(0f, FuelLeft - Potenza * dt * FuelBurnFactor);
        float target = FuelLeft > 0f ? Potenza * MaxSpeed : 0f;
        Velocita = Mathf.MoveTowards(Velocita, target, Acceleration * dt);
        var p = transform.position;
        var step = transform.forward * Velocita * dt;
        // Below the stall speed lift falls off and the aircraft sinks.
        float sink = Velocita < StallSpeed ? (1f - Velocita / StallSpeed) * 30f * dt : 0f;
        var next = p + step + Vector3.down * sink;
        Velocity = (next - p) / dt;
        transform.position = next;
        Altitude = next.y;
        if (next.y <= 0f)
        {
            transform.position = new Vector3(next.x, 0f, next.z);
            Stato = eAereoState.COLLISIONETERRA;
            TNavigator.ActiveNavigator?.LowerOcean();
        }
    }
}
