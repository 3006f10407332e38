namespace Brazenwings.Game;

/// <summary>
/// A free flight from the aircraft's own carrier: the carrier group of the aircraft table is placed at the
/// start point, steaming north, and kept with the world through its shifts. On the catapult (<see cref="Approach"/>
/// off) the first step puts the aircraft there; on the approach it starts on the glide path behind the ship in the
/// landing configuration.
/// An aircraft without a carrier flies an air start instead, as a scenario does.
/// </summary>
public class Level_Carrier : Level_FreeFlight
{
    /// <summary>Start on the glide path instead of the catapult.</summary>
    public bool Approach;
    /// <summary>How far out the approach starts, m, along the landing axis.</summary>
    public float ApproachDistance = 2000f;
    /// <summary>Glide slope of the approach, degrees.</summary>
    public float GlideSlopeDeg = 4f;
    /// <summary>Speed over the deck on the approach, m/s.</summary>
    public float ApproachRelativeSpeed = 75f;
    /// <summary>Flaps on the approach, degrees.</summary>
    public float ApproachFlaps = 40f;
    /// <summary>Flaps and throttle on the catapult: take-off flaps, full power.</summary>
    public float CatapultFlaps = 20f;
    public float CatapultThrottle = 1f;
    /// <summary>Throttle that holds the approach speed with the automatic half air brake: thrust equals drag there, so the speed holds itself.</summary>
    public float ApproachThrottle = 0.316f;

    /// <summary>The landing area's heading, degrees to port of the ship's axis.</summary>
    public float LandingAxisDeg = 9f;
    /// <summary>The deck point the glide path aims at, in the hull's frame (between the second and third wires).</summary>
    public Vector3 AimPoint = new(6f, 22.3f, -122f);

    GameObject? carrierGroup;
    bool carrierless;

    protected override void Awake()
    {
        base.Awake();
        if (ActiveAircraft is null) return;
        var type = AircraftItem?.CarrierType ?? "";
        var template = string.IsNullOrEmpty(type) || AircraftItem is { CarrierEnabled: false } ? null : Resources.Load<GameObject>("Carriers/" + type);
        if (template is null)
        {
            Debug.LogError("Level: " + AircraftModel + " has no carrier" + (string.IsNullOrEmpty(type) ? "" : " (no template Carriers/" + type + ")") + "; flying an air start");
            AirStart();
            return;
        }
        carrierGroup = Instantiate(template, new Vector3(StartX, 0f, StartZ), Quaternion.identity);
        KeepWithWorld(carrierGroup);
        var carrier = Carrier.Of(carrierGroup);
        if (carrier is null)
        {
            Debug.LogError("Level: the carrier " + type + " has no Carrier; flying an air start");
            AirStart();
            return;
        }
        SetActiveCarrier(carrier.gameObject);
        if (Approach) PlaceOnApproach();
        else
        {
            StartPotenza = CatapultThrottle;
            // On the catapult with the gear down; the pilot raises it after the shot.
            StartCarrello = eGearState.DOWN;
            ActiveAircraft.LandingGearState = eGearState.DOWN;
            Steps.Insert(0, new LevelStep_TakeOffCarrier { TargetName = "", Distance = 3000f, MessageDelay = 1f });
        }
    }

    /// <summary>The scenario's air start: 3000 m up, the start speed, gear up.</summary>
    void AirStart()
    {
        carrierless = true;
        var a = ActiveAircraft!;
        var y = 3000f;
        if (Physics.Raycast(new Vector3(StartX, 10000f, StartZ), Vector3.down, out var hit, 20000f, 1 << 15)) y += Mathf.Max(hit.point.y, 0f);
        a.SetPosition(new Vector3(StartX, y, StartZ));
        a.Stato = eAereoState.INVOLO;
        a.Velocita = Mathf.Max(StartSpeed, a.StallSpeed * 1.6f);
        a.LandingGearState = eGearState.UP;
        StartCarrello = eGearState.UP;
        if (StartPotenza < 0.5f) StartPotenza = 0.7f;
    }

    /// <summary>
    /// On the glide path, its nose turned into the ship's motion so that it closes along the landing axis
    /// without drifting off it; calm air so that the approach flies itself.
    /// </summary>
    void PlaceOnApproach()
    {
        var a = ActiveAircraft!;
        var ship = a.goCarrierShip != null ? a.goCarrierShip.transform : carrierGroup!.transform;
        var shipVelocity = (Carrier.Of(carrierGroup)?.GetComponent<Steaming>()?.Speed ?? 0f) * ship.forward;
        var axis = ship.rotation * Quaternion.Euler(0f, -LandingAxisDeg, 0f) * Vector3.forward;
        var aim = ship.TransformPoint(AimPoint);
        var start = aim - axis * ApproachDistance + Vector3.up * (ApproachDistance * Mathf.Tan(GlideSlopeDeg * Mathf.Deg2Rad));
        var world = axis * ApproachRelativeSpeed + shipVelocity;
        a.SetPosition(start);
        a.transform.rotation = Quaternion.LookRotation(new Vector3(world.x, 0f, world.z).normalized, Vector3.up);
        a.Stato = eAereoState.INVOLO;
        a.Velocita = world.magnitude;
        a.LandingGearState = eGearState.DOWN;
        StartCarrello = eGearState.DOWN;
        StartPotenza = ApproachThrottle;
        a.wind = Vector3.zero;
        a.rafficaStrength = 0f;
    }

    public override void InitMission()
    {
        base.InitMission();
        if (carrierless || ActiveAircraft is not { } a) return;
        var flaps = Approach ? ApproachFlaps : CatapultFlaps;
        if (InputManager.ActiveInputManager is { } input && input) input.Flaps = flaps;
        else a.SetFlaps(flaps);
        if (Approach) a.HookEnabled = true;
    }
}
