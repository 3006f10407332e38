namespace Brazenwings.Game;

/// <summary>
/// A free flight from an airport's runway: the world is loaded around the airport, whose tiles place it, and the
/// first step stands the aircraft at the take-off point of its first open runway, gear down, throttle idle.
/// An airport that is not placed, or has no open take-off point, is logged and the flight is an air start.
/// </summary>
public class Level_Runway : Level_FreeFlight
{
    /// <summary>The airport's ident in the airport table; its placed object carries that name.</summary>
    public string AirportIdent = "";
    /// <summary>Flaps for the take-off roll, degrees.</summary>
    public float TakeOffFlaps = 20f;

    bool onRunway;

    protected override void Awake()
    {
        base.Awake();
        if (ActiveAircraft is not { } a) return;
        var tag = TakeOffPoint(GameObject.Find(AirportIdent));
        if (tag is null)
        {
            Debug.LogError("Level: no runway take-off point at airport '" + AirportIdent + "'; flying an air start");
            a.SetPosition(new Vector3(StartX, Mathf.Max(StartY, 1500f), StartZ));
            return;
        }
        onRunway = true;
        var at = OnSurface(tag);
        var angle = tag.eulerAngles.y;
        StartSpeed = 0f;
        StartPotenza = 0f;
        StartCarrello = eGearState.DOWN;
        a.LandingGearState = eGearState.DOWN;
        a.Velocita = 0f;
        a.SetPosition(at);
        a.transform.rotation = Quaternion.Euler(0f, angle, 0f);
        Steps.Insert(0, new LevelStep_TakeOff
        {
            TargetName = AirportIdent,
            TargetGO = tag.gameObject,
            StartPosition = at,
            StartAngle = angle,
            Distance = 600f,
            MessageDelay = 1f,
            Message = Localization.Get("msg_clearedtakeoff"),
            AudioClipName = "takeoffairbase",
        });
    }

    /// <summary>
    /// The take-off point on the runway's surface. Our aircraft stand on their origin: dropped from the usual
    /// height above the tag they would meet the runway at some 8 m/s and sink through their short gear travel.
    /// </summary>
    static Vector3 OnSurface(Transform tag)
    {
        var from = tag.position + Vector3.up * Master.OffsetAltezzaAereoSuPista;
        foreach (var hit in Physics.RaycastAll(from, Vector3.down, 20f))
            if (hit.collider != null && hit.collider.name == "runway" && !hit.collider.isTrigger) return hit.point + Vector3.up * SurfaceClearance;
        return tag.position;
    }

    /// <summary>How far above the runway the aircraft's origin is set: its wheels settle the rest.</summary>
    const float SurfaceClearance = 0.05f;

    /// <summary>The first take-off point of the airport that is open (a grass strip's is switched off).</summary>
    public static Transform? TakeOffPoint(GameObject? airport)
    {
        if (airport == null) return null;
        foreach (var t in airport.GetComponentsInChildren<Transform>(false))
            if (t.name == "TakeoffTag" && t.gameObject.activeInHierarchy) return t;
        return null;
    }

    public override void InitMission()
    {
        base.InitMission();
        if (!onRunway || ActiveAircraft is not { } a) return;
        if (InputManager.ActiveInputManager is { } input && input) input.Flaps = TakeOffFlaps;
        else a.SetFlaps(TakeOffFlaps);
    }
}
