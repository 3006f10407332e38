namespace Brazenwings.Game;

/// <summary>
/// The landing path on the flight screen: watches the level's radar waypoint and, when it is an airport or the
/// carrier and the aircraft closes in from 3 to 10 km, lays a chain of gates down the approach, all recoloured
/// at once by airspeed. In the simpler control modes it also brings up the flight page and lowers the gear on
/// the approach, and raises the gear 3 s after lift-off.
/// </summary>
public class LandingPathDraw : MonoBehaviour
{
    /// <summary>One gate; a child of this object in the template, copied for each mark.</summary>
    public GameObject? Gate;
    public static LandingPathDraw? instance;
    public float minDistance = 3000f;
    public float maxDistance = 10000f;
    /// <summary>Gate colour by speed, at equal steps from 0 (too slow or too fast) to 1 (just above the approach minimum).</summary>
    public Color[] SpeedColors = [];
    public Material? GateMaterial;
    eLandingType m_landingType = eLandingType.none;
    public float lastDistance;
    public bool AutoControlsFlightMode = true;
    public bool AutoControlsGear = true;
    public bool AutoControlsGearUp;
    public LandingPath? landingPath;
    public bool generated;
    public TargetTag? currentTarget;
    public List<GameObject> gateList = [];
    public GameObject? main;
    public float timeLeft = 3f;

    public eLandingType landingType { get => m_landingType; set => m_landingType = value; }

    static Level? RunningLevel => Level.ActiveLevel is { } l && l ? l : null;

    protected virtual void Awake() => instance = this;

    protected virtual void Start()
    {
        lastDistance = maxDistance;
        if (Gate != null) Gate.SetActive(false);
        StartCoroutine(Watch());
    }

    protected virtual void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (main != null) Destroy(main);
    }

    /// <summary>The guided tutorials turn the automatic gear and page changes off for their flight.</summary>
    public void DisableAutoControls()
    {
        autoControlsOff = true;
        AutoControlsFlightMode = false;
        AutoControlsGear = false;
    }

    // Once a tutorial has turned them off they stay off for the flight, new approaches included.
    bool autoControlsOff;

    public void DisableLandingPath()
    {
        if (!generated) return;
        if (main != null) Destroy(main);
        main = null;
        gateList.Clear();
        landingPath = null;
        generated = false;
        AutoControlsFlightMode = !autoControlsOff;
        AutoControlsGear = !autoControlsOff;
        lastDistance = maxDistance;
    }

    System.Collections.IEnumerator Watch()
    {
        yield return new WaitForSeconds(2f);
        yield return new WaitForSeconds(1f);
        while (true)
        {
            Check();
            yield return new WaitForSeconds(1f);
        }
    }

    static bool SimpleControls(Level level) => !level.ControlModeFull || level.ControlModeSimulation;

    /// <summary>The once-a-second look at the target: a new one drops the path, a closing one gets its gates.</summary>
    public void Check()
    {
        var level = RunningLevel;
        var aircraft = level?.ActiveAircraft is { } a && a ? a : null;
        if (level is null || aircraft is null) return;
        var target = level.RadarCurrentWaypoint is { } w && w ? w : null;
        if (!ReferenceEquals(target, currentTarget))
        {
            currentTarget = target;
            DisableLandingPath();
        }
        landingType = KindOf(target);
        if (landingType == eLandingType.none || target is null) return;

        if (!generated)
        {
            var d = Vector3.Distance(target.transform.position, aircraft.transform.position);
            if (d > minDistance && d < maxDistance && d < lastDistance) Build(target, aircraft);
            lastDistance = d;
        }

        if (generated && landingPath != null && SimpleControls(level))
        {
            if (level.CombactMode.Value && AutoControlsFlightMode)
            {
                AutoControlsFlightMode = false;
                level.SetCombatMode(false);
            }
            if (Vector3.Distance(landingPath.endTransform.position, aircraft.transform.position) < 5000f
                && aircraft.LandingGearState == eGearState.UP && AutoControlsGear)
            {
                AutoControlsGear = false;
                GearDown();
            }
        }
    }

    static eLandingType KindOf(TargetTag? target)
    {
        var parent = target != null ? target.transform.parent : null;
        if (parent == null) return eLandingType.none;
        if (TNavigator.ActiveNavigator is { } nav && nav && nav.Airports.Exists(x => x.Ident == parent.name)) return eLandingType.airport;
        return parent.name == "Carrier" ? eLandingType.carrier : eLandingType.none;
    }

    void Build(TargetTag target, Aircraft aircraft)
    {
        var parent = target.transform.parent!;
        LandingPath? path = null;
        if (landingType == eLandingType.airport)
        {
            // Each runway end is a candidate, facing the way an aircraft lands on it; the least turning for the
            // longest way in wins, the first end on a tie.
            foreach (var end in parent.GetComponentsInChildren<Transform>(true))
            {
                if (end.name is not ("le_ident" or "he_ident")) continue;
                end.localRotation = end.name == "le_ident" ? Quaternion.identity : Quaternion.Euler(0f, 180f, 0f);
                var candidate = new LandingPath(aircraft.transform, end);
                if (path == null || candidate.landingProcedureScore < path.landingProcedureScore) path = candidate;
            }
        }
        else
        {
            var lens = parent.GetComponentInChildren<Iflols>(true);
            path = new LandingPath(aircraft.transform, lens != null ? lens.transform : target.transform);
        }
        if (path == null) return;
        landingPath = path;
        path.CalculateLandingProcedureMarks();
        generated = true;
        main = new GameObject("LandingPath");
        main.transform.position = path.endTransform.position;
        var holder = landingType == eLandingType.carrier && aircraft.goCarrierShip != null
            ? aircraft.goCarrierShip.transform.parent
            : TNavigator.ActiveNavigator is { } nav && nav ? nav.Airs : null;
        if (holder != null) main.transform.SetParent(holder, true);
        gateList.Clear();
        if (Gate == null) return;
        GameObject? previous = null;
        foreach (var mark in path.landingProcedureMarks)
        {
            var gate = Instantiate(Gate, mark, aircraft.transform.rotation);
            gate.SetActive(true);
            gate.transform.SetParent(main.transform, true);
            if (previous != null) gate.transform.LookAt(previous.transform);
            gateList.Add(gate);
            previous = gate;
        }
    }

    static void GearDown()
    {
        if (InputManager.ActiveInputManager is { } input && input) input.SetLandingGearDown();
    }

    static void GearUp()
    {
        if (InputManager.ActiveInputManager is { } input && input) input.SetLandingGearUp();
    }

    protected virtual void Update()
    {
        var level = RunningLevel;
        var aircraft = level?.ActiveAircraft is { } a && a ? a : null;
        if (level is null || aircraft is null) return;
        var simple = SimpleControls(level);
        if (aircraft.Stato != eAereoState.INVOLO)
        {
            if (aircraft.Stato != eAereoState.REFUELING && simple && aircraft.LandingGearState == eGearState.DOWN) AutoControlsGearUp = true;
            if (!generated)
            {
                timeLeft = 3f;
                return;
            }
            if (aircraft.Stato != eAereoState.REFUELING)
            {
                DisableLandingPath();
                return;
            }
        }
        if (!generated)
        {
            if (AutoControlsGearUp && aircraft.LandingGearState == eGearState.DOWN && simple)
            {
                timeLeft -= Time.deltaTime;
                if (timeLeft < 0f)
                {
                    AutoControlsGearUp = false;
                    GearUp();
                    level.SetCombatMode(true);
                }
            }
            else timeLeft = 3f;
            return;
        }
        if (GateMaterial != null) GateMaterial.color = SpeedColor(aircraft.Velocita, aircraft.StallSpeed);
    }

    /// <summary>1 just above the approach minimum, falling to 0 at 200 m/s; 0 below the minimum.</summary>
    public static float SpeedFraction(float v, float stall) => v < stall + 5f ? 0f : 1f - Mathf.Clamp01((v - stall) / (200f - stall));

    public Color SpeedColor(float v, float stall)
    {
        if (SpeedColors.Length == 0) return Color.white;
        if (SpeedColors.Length == 1) return SpeedColors[0];
        var t = SpeedFraction(v, stall) * (SpeedColors.Length - 1);
        int i = Math.Min((int)MathF.Floor(t), SpeedColors.Length - 2);
        return Color.Lerp(SpeedColors[i], SpeedColors[i + 1], t - i);
    }
}
