using System.Collections;
using System.Globalization;

namespace Brazenwings.Game;

/// <summary>
/// How a scenario record becomes a flight. The designer's and the campaign's scenarios and the training
/// missions are built by the same steps; these are the places where they differ.
/// </summary>
public sealed record ScenarioBuildRules
{
    /// <summary>Marks the scenario as played ("played_{ID}").</summary>
    public bool WritePlayedKey { get; init; } = true;
    /// <summary>Each "ECA" brings two escort fighters, and a "CAR" is placed only for a carrier-capable aircraft.</summary>
    public bool EscortsAndCarrierRule { get; init; } = true;
    /// <summary>A start or end naming no airport of the table flies as none.</summary>
    public bool CheckAirports { get; init; } = true;
    /// <summary>An air start begins over the start point; otherwise over the scene origin.</summary>
    public bool AirStartOverStartPoint { get; init; } = true;
    /// <summary>The start airport's waypoint is set before its take-off step (else after it).</summary>
    public bool StartWaypointFirst { get; init; }
    /// <summary>How close the aircraft comes to the carrier before it is cleared to land on it.</summary>
    public float CarrierApproachDistance { get; init; } = 10000f;

    public static ScenarioBuildRules Scenario { get; } = new();

    public static ScenarioBuildRules Training { get; } = new()
    {
        WritePlayedKey = false,
        EscortsAndCarrierRule = false,
        CheckAirports = false,
        AirStartOverStartPoint = false,
        StartWaypointFirst = true,
        CarrierApproachDistance = 3000f,
    };
}

/// <summary>
/// A flight of one scenario record (<see cref="Master.CurrentMngScenario"/>): its objects become world elements,
/// the start is the carrier deck, an airport runway or the air, the world loads around the start, and the
/// steps are take-off, one per main target, then the way home and the landing. While it flies, enemy radar
/// zones are watched: staying high inside one too long ends the flight.
/// </summary>
public class Level_Scenario : Level
{
    public const string DefaultScenarioId = "0";
    public const float RadarRangeKm = 50f;
    const float RadarPass = 0.5f;

    public int m_airIndex;
    public bool isUnderRadar;
    public float timeRadar = -10f;

    /// <summary>The start and end the flight uses: the record's, less what this world cannot fly. The record itself is never changed.</summary>
    public string MissionStart = "", MissionEnd = "";

    /// <summary>What was left out while building and why (logged as well).</summary>
    public readonly List<string> BuildProblems = [];

    protected virtual ScenarioBuildRules Rules => ScenarioBuildRules.Scenario;

    bool AirStart => string.IsNullOrEmpty(MissionStart);

    protected override void Awake() => BuildScenario();

    void Problem(string text)
    {
        BuildProblems.Add(text);
        Debug.LogError("Level_Scenario: " + text);
    }

    void BuildScenario()
    {
        var rules = Rules;
        // What the tiles place registers its radar tags with the level being made.
        ActiveLevel = this;
        var scenario = Master.CurrentMngScenario ?? InstallDefaultScenario();
        if (rules.WritePlayedKey) PlayerPrefs.SetInt("played_" + scenario.ID, 1);
        if (MngMain.Airports.Count == 0) MngMain.Airports = MngMain.LoadAirports();

        var item = Master.Aircrafts.Find(a => a.ID == AircraftModel);
        bool carrierCapable = item is { CarrierEnabled: true } && !string.IsNullOrEmpty(item.CarrierType)
            && Resources.Load<GameObject>("Carriers/" + item.CarrierType) is not null;
        var objects = UsableObjects(scenario);
        var carrierObject = objects.Find(o => o.ID == MngScenario.Carrier);
        bool carrierPlaced = carrierObject is not null && (carrierCapable || !rules.EscortsAndCarrierRule)
            && !string.IsNullOrEmpty(item?.CarrierType);

        MissionStart = scenario.MissionStart ?? "";
        MissionEnd = scenario.MissionEnd ?? "";
        if (rules.CheckAirports)
        {
            if (!KnownEnd(MissionStart)) { Problem("the start airport " + MissionStart + " is not in the airport table; an air start"); MissionStart = ""; }
            if (!KnownEnd(MissionEnd)) { Problem("the end airport " + MissionEnd + " is not in the airport table; no landing"); MissionEnd = ""; }
        }
        if (MissionStart == MngScenario.Carrier && !carrierPlaced)
        {
            Problem(AircraftModel + " brings no carrier; an air start over the carrier's point");
            MissionStart = "";
        }
        if (MissionEnd == MngScenario.Carrier && !carrierPlaced)
        {
            Problem(AircraftModel + " brings no carrier; no carrier landing");
            MissionEnd = "";
        }

        var elements = new List<World_element>();
        foreach (var o in objects)
        {
            if (rules.EscortsAndCarrierRule && o.ResourceName == "ECA")
            {
                elements.Add(Element(o, false));
                for (int i = 0; i < 2; i++)
                {
                    m_airIndex++;
                    elements.Add(new World_element
                    {
                        Id = "F16_C" + m_airIndex.ToString(CultureInfo.InvariantCulture),
                        ResourceName = "F16",
                        Latitude = o.Latitude,
                        Longitude = o.Longitude,
                        IsAir = true,
                        IsWaypoint = false,
                    });
                }
                continue;
            }
            if (o.ResourceName == MngScenario.Carrier && !carrierPlaced) continue;
            elements.Add(Element(o, o.Name is "F18" or "F16" or "M29" or "CHP"));
        }

        StartLatitude = scenario.MissionStartLatitude;
        StartLongitude = scenario.MissionStartLongitude;
        StartRotationY = scenario.MissionStartAngle;
        if (scenario.MissionStart == MngScenario.Carrier && carrierObject is not null)
        {
            StartLatitude = carrierObject.Latitude;
            StartLongitude = carrierObject.Longitude;
        }
        MapStartLatitude = scenario.Latitude;
        MapStartLongitude = scenario.Longitude;
        if (AirStart)
        {
            StartX = 0f;
            StartY = 20000f;
            StartZ = 0f;
            StartSpeed = Master.Aircraft == "AC130" ? 100f : 200f;
            StartPotenza = 0.8f;
            StartCarrello = eGearState.UP;
        }

        CreateLevel();

        var nav = TNavigator.ActiveNavigator is { } n && n ? n : null;
        if (nav is null) Debug.LogError("Level_Scenario: the flight scene has no navigator; the world stays empty");
        else
        {
            nav.Elements.AddRange(elements);
            // The tiles are built at once with what stands on them: ground, airports and carrier are there
            // before the steps look for them.
            nav.LoadWorld(MapStartLatitude, MapStartLongitude);
            nav.LoadTerrains(StartLatitude, StartLongitude);
            if (AirStart && rules.AirStartOverStartPoint)
            {
                var start = nav.WorldPositionFromCoords(StartLatitude, StartLongitude);
                StartX = start.x;
                StartZ = start.z;
            }
        }
        StartY = 3000f;
        // Over the sea the ground below is the sea floor: the height counts from the surface there.
        if (Physics.Raycast(new Vector3(StartX, 15000f, StartZ), Vector3.down, out var hit, 20000f, 0x8000)) StartY += MathF.Max(hit.point.y, 0f);
        ActiveAircraft?.SetPosition(new Vector3(StartX, StartY, StartZ));

        BuildSteps(scenario, objects, nav);
    }

    static World_element Element(MngScenarioObject o, bool air) => new()
    {
        Id = o.ID,
        ResourceName = o.ResourceName,
        Latitude = o.Latitude,
        Longitude = o.Longitude,
        IsWaypoint = o.IsWaypoint,
        IsAir = air,
    };

    static bool KnownEnd(string end) =>
        string.IsNullOrEmpty(end) || end == MngScenario.Carrier || MngMain.Airports.Exists(a => a.Ident == end);

    /// <summary>The objects this world can place: an unknown type or a point off the globe is logged and left out, with no step.</summary>
    List<MngScenarioObject> UsableObjects(MngScenario scenario)
    {
        var usable = new List<MngScenarioObject>();
        foreach (var o in scenario.ScenarioObjects ?? [])
        {
            if (o is null || string.IsNullOrEmpty(o.ResourceName)) continue;
            var code = o.ResourceName;
            if (code != MngScenario.Carrier && !MngScenario.IsGroundCode(code) && !MngScenario.IsAirCode(code))
            {
                Problem("object " + o.ID + " is of unknown type " + code + "; left out");
                continue;
            }
            if (!float.IsFinite(o.Latitude) || !float.IsFinite(o.Longitude) || MathF.Abs(o.Latitude) > 90f || MathF.Abs(o.Longitude) > 180f)
            {
                Problem("object " + o.ID + " lies outside the world (" + o.Latitude.ToString(CultureInfo.InvariantCulture) + ", "
                    + o.Longitude.ToString(CultureInfo.InvariantCulture) + "); left out");
                continue;
            }
            usable.Add(o);
        }
        return usable;
    }

    static MngScenario InstallDefaultScenario()
    {
        MngMain.Init();
        const float lat = 45.3957f, lon = 10.8885f;
        var scenario = new MngScenario
        {
            ID = DefaultScenarioId,
            MissionStart = "",
            Latitude = lat,
            MissionStartLatitude = lat,
            Longitude = lon,
            MissionStartLongitude = lon,
        };
        scenario.ScenarioObjects.Add(new MngScenarioObject { ID = "LIPX", Name = "LIPX", ResourceName = "", Latitude = lat, Longitude = lon });
        scenario.ScenarioObjects.Add(new MngScenarioObject
        {
            ID = "OIL0",
            Name = "OIL0",
            ResourceName = "OIL",
            Latitude = lat + Random.Range(-0.1f, 0.1f),
            Longitude = lon + Random.Range(-0.1f, 0.1f),
            IsWaypoint = true,
            IsMainTarget = true,
            IsEnemy = true,
        });
        Master.CurrentMngScenario = scenario;
        return scenario;
    }

    void BuildSteps(MngScenario scenario, List<MngScenarioObject> objects, TNavigator? nav)
    {
        var rules = Rules;
        if (MissionStart == MngScenario.Carrier)
        {
            var carrier = ActiveCarrier is { } c && c ? c : GameObject.Find("Carrier");
            if (carrier is null) Problem("the carrier was not placed; no carrier take-off");
            else
                Steps.Add(new LevelStep_TakeOffCarrier
                {
                    TargetName = MngScenario.Carrier,
                    TargetGO = carrier,
                    Distance = 1000f,
                    Message = Localization.Get("msg_clearedtakeoff"),
                    AudioClipName = "takeoffcarrier",
                });
        }
        else if (!AirStart)
        {
            if (rules.StartWaypointFirst) SetAirportWaypoint(nav, MissionStart);
            var airport = GameObject.Find(MissionStart);
            var tag = airport is null ? null : ActiveTakeoffTag(airport.transform);
            if (airport is null) Problem("no airport " + MissionStart + " in the scene; no take-off step");
            else if (tag is null) Problem("the airport " + MissionStart + " has no runway to take off from; no take-off step");
            else
                Steps.Add(new LevelStep_TakeOff
                {
                    TargetName = MissionStart,
                    TargetGO = airport,
                    Message = Localization.Get("msg_clearedtakeoff"),
                    StartPosition = tag.position + Vector3.up * Master.OffsetAltezzaAereoSuPista,
                    StartAngle = tag.eulerAngles.y,
                    AudioClipName = "takeoffairbase",
                    Distance = 600f,
                });
            if (!rules.StartWaypointFirst && airport is not null && tag is not null) SetAirportWaypoint(nav, MissionStart);
        }

        bool anyTarget = false;
        foreach (var o in objects)
        {
            if (!o.IsMainTarget) continue;
            anyTarget = true;
            Steps.Add(new LevelStep_DestroyTarget
            {
                TargetName = o.ID,
                MessageDelay = 1f,
                Message = string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localization.Get("msg_destroytarget"), o.ID),
                AudioClipName = "destroy",
            });
        }

        if (string.IsNullOrEmpty(MissionEnd))
        {
            if (!anyTarget)
                Steps.Add(new LevelStep { TargetName = "", MessageDelay = 1f, Message = Localization.Get("msg_freeflight") });
        }
        else if (MissionEnd == MngScenario.Carrier)
        {
            Steps.Add(new LevelStep_FlyTo
            {
                TargetName = MngScenario.Carrier,
                Distance = rules.CarrierApproachDistance,
                AltLimit = 0f,
                Message = Localization.Get("msg_flytocarrier"),
                AudioClipName = "flycarrier",
            });
            Steps.Add(new LevelStep_LandingCarrier
            {
                TargetName = MngScenario.Carrier,
                Message = Localization.Get("msg_clearedland"),
                AudioClipName = "landcarrier",
            });
        }
        else
        {
            SetAirportWaypoint(nav, MissionEnd);
            Steps.Add(new LevelStep_FlyTo
            {
                TargetName = MissionEnd,
                Distance = 10000f,
                AltLimit = 0f,
                Message = string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localization.Get("msg_flytoairbase"), MissionEnd),
                AudioClipName = "flyairbase",
            });
            Steps.Add(new LevelStep_LandingAirbase
            {
                TargetName = MissionEnd,
                Message = Localization.Get("msg_clearedland"),
                AudioClipName = "landairbase",
            });
        }
    }

    static void SetAirportWaypoint(TNavigator? nav, string ident)
    {
        if (nav is null || MngMain.Airports.Find(a => a.Ident == ident) is not { } airport) return;
        nav.SetWaypoint(ident, airport.Latitude, airport.Longitude);
    }

    /// <summary>The first runway's take-off mark that is in use (a grass strip's is switched off).</summary>
    static Transform? ActiveTakeoffTag(Transform root)
    {
        if (root.name == "TakeoffTag" && root.gameObject.activeInHierarchy) return root;
        for (int i = 0; i < root.childCount; i++)
            if (ActiveTakeoffTag(root.GetChild(i)) is { } found) return found;
        return null;
    }

    public override void InitMission()
    {
        base.InitMission();
        if (AirStart) SetCombatMode(true);
    }

    public override void TargetDestroyed(GameObject target)
    {
        base.TargetDestroyed(target);
        if (TNavigator.ActiveNavigator is { } nav && nav) nav.RemoveElement(target);
    }

    protected override IEnumerator Iflols()
    {
        var wait = new WaitForSeconds(RadarPass);
        while (true)
        {
            UpdateLandingAid();
            RadarZonePass();
            yield return wait;
        }
    }

    /// <summary>
    /// One 0.5 s pass of the radar zones and the threat lamp: inside 50 km of the first radar in list order
    /// the aircraft must stay at or below 100 m / stealth factor; above that for more than 5 / stealth seconds
    /// the radar ends the flight. Inside a zone the lamp reads 3 above that height and 2 below it.
    /// </summary>
    public void RadarZonePass()
    {
        var a = ActiveAircraft is { } ac && ac ? ac : null;
        var nav = TNavigator.ActiveNavigator is { } n && n ? n : null;
        if (Master.GameState == eGameState.PLAYING && a is not null && nav is not null)
        {
            var radar = nav.Elements.Find(e => e.ResourceName == "RDR"
                && MngMain.Distance(nav.CurrentLatitude, nav.CurrentLongitude, e.Latitude, e.Longitude) < RadarRangeKm);
            if (radar is null) isUnderRadar = false;
            else if (!isUnderRadar)
            {
                ShowMessage(Localization.Get("msg_radarzone"), 10f, 0f);
                nav.SetWaypoint(radar.Id, radar.Latitude, radar.Longitude);
                radar.IsWaypoint = true;
                isUnderRadar = true;
                timeRadar = -10f;
            }
            else
            {
                float s = a.StealthFactor;
                if (s <= 0f || a.Altitude <= 100f / s) timeRadar = 0f;
                else
                {
                    timeRadar += RadarPass;
                    if (timeRadar > 5f / s)
                    {
                        DestroyedBy = radar.Id;
                        GameOver("");
                    }
                }
            }
        }

        int lamp;
        if (isUnderRadar)
        {
            float s = a?.StealthFactor ?? 0f;
            lamp = s > 0f && a is not null && a.Altitude > 100f / s ? 3 : 2;
        }
        else if (CurrentStep is { AltLimit: > 0f } step)
            lamp = a is not null && a.Altitude > step.AltLimit ? 3 : 1;
        else
        {
            // The sites' rule of every level: the highest value wins, so revealed sites hold the lamp at 1.
            UpdateThreatLamp();
            return;
        }
        SetThreatLamp(lamp);
    }
}
