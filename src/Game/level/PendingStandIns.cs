namespace Brazenwings.Game;

// Stand-ins for the airframe and the pilot-input hub until their own branches land: only the members
// the level, its steps and the flight cameras call. Delete this file when merging those branches.

/// <summary>Landing gear and swing-wing state.</summary>
public enum eGearState { UP = 0, TODOWN = 1, DOWN = 2, TOUP = 3 }

/// <summary>Flight state of the player's aircraft.</summary>
public enum eAereoState
{
    INVOLO = 0, APPONTAGGIO = 1, ATTERRAGGIO = 2, AMMARAGGIO = 3, DECOLLO = 4, ATERRA = 5, INMARE = 6, INPONTE = 7,
    ATTERRATOBASE = 8, ATTERRATOHANGAR = 9, APPONTATO = 10, LANCIOPRONTO = 11, LANCIO = 12, ESPLOSO = 13,
    COLLISIONETERRA = 14, REFUELING = 15, AMMARATO = 16,
}

/// <summary>
/// A point-mass airframe: it flies along its nose at a speed that follows the throttle, sinks below its
/// stall speed and crashes when it meets the sea. Enough for the level's chain and loop.
/// </summary>
public class Aircraft : MonoBehaviour
{
    public bool NoLoop;
    public float CameraDistance = 10f, CameraHeight = 4f;
    public float StallSpeed = 75f, MaxSpeed = 300f, Acceleration = 20f;
    public float rafficaDuration = 0.5f, rafficaStrength;
    public Vector3 wind;
    public List<GameObject> goRefuels = [];
    public eGearState LandingGearState = eGearState.UP;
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

/// <summary>The pilot-input hub: the members the level calls.</summary>
public class InputManager : MonoBehaviour
{
    public static InputManager? ActiveInputManager;
    public float OffsetPitch = -55f;
    float m_Potenza, m_Flaps;
    public float AirBrake;
    public eGearState StatoLandingGear;

    public InputManager() => ActiveInputManager = this;

    static Aircraft? LevelAircraft => Level.ActiveLevel is { } l && l ? l.ActiveAircraft : null;

    public float Potenza
    {
        get => m_Potenza;
        set { m_Potenza = value; LevelAircraft?.SetPotenza(value); }
    }

    public float Flaps
    {
        get => m_Flaps;
        set { m_Flaps = value; LevelAircraft?.SetFlaps(value); }
    }

    public void InitializeInputGUI(eGearState gear, float potenza)
    {
        AirBrake = 0f;
        Flaps = 0f;
        StatoLandingGear = gear;
        Potenza = potenza;
    }

    public void SetPaused() { if (Level.ActiveLevel is { } l && l) l.SetPaused(); }
    public void SetResumed() { if (Level.ActiveLevel is { } l && l) l.SetResumed(); }
    public void ShowMap() { if (Level.ActiveLevel is { } l && l) l.ShowMap(); }
    public void HideMap() { if (Level.ActiveLevel is { } l && l) l.HideMap(); }
    public void SetViewChanged() { }

    public void SetCalibration()
    {
        // No tilt sensor on the desktop: the device pitch reads as level.
        OffsetPitch = 0f;
        PlayerPrefs.SetFloat("OffsetPitch", OffsetPitch);
    }

    public void ResetView(bool extend = false)
    {
        var level = Level.ActiveLevel;
        if (level is null || !level) return;
        if (level.CameraGroup is { } g && g)
        {
            g.GetComponent<CameraSmooth>()?.Reset();
            g.GetComponent<CameraTouch>()?.Reset();
        }
        if (level.InnerCockpitCamera is { } c && c) c.GetComponent<CameraCockpitTouch>()?.Reset();
    }

    void OnDestroy() { if (ActiveInputManager == this) ActiveInputManager = null; }
}
