namespace Brazenwings.Game;

/// <summary>
/// One mission objective, polled by the level once per physics step. On success it marks itself
/// accomplished and asks the level for the next step; on failure it ends the flight with a message.
/// </summary>
public class LevelStep
{
    public GameObject? TargetGO;
    public string? TargetName;
    public string Message = "";
    public float Duration;
    public float Distance;
    public float AltLimit;
    public float MessageDelay = 1f;
    public string? AudioClipName;
    public bool Accomplished;
    public float MessageDuration = 6f;
    public bool Displayed;
    public string? stepName;

    protected static Level? ActiveLevel => Level.ActiveLevel is { } l && l ? l : null;
    protected static Aircraft? ActiveAircraft => ActiveLevel?.ActiveAircraft is { } a && a ? a : null;

    /// <summary>The kind's name for analytics: the class name after the first "_".</summary>
    public string KindName
    {
        get
        {
            var name = GetType().Name;
            int i = name.IndexOf('_');
            return i < 0 ? "LevelStep" : name[(i + 1)..];
        }
    }

    public virtual void Start()
    {
        stepName = KindName;
        if (Level.currentLevelType == eLevelType.TRAINING)
            IGameDataBackend.Current.DesignEvents("TRAININGSTEP", "\tMissionStepStart", Level.GetCurrentGALevelID(), stepName + "_Start");
    }

    public virtual void EventEnd()
    {
        if (Level.currentLevelType != eLevelType.TRAINING) return;
        stepName ??= KindName;
        IGameDataBackend.Current.DesignEvents("TRAININGSTEP", Accomplished ? "MissionStepEnd" : "MissionStepFail",
            Level.GetCurrentGALevelID(), stepName + (Accomplished ? "_End" : "_Fail"));
    }

    public virtual void Update() { }

    /// <summary>
    /// Kinds met once their banner has been shown and gone say so: with an empty message the level meets
    /// them when the banner's delay and radio wait have run.
    /// </summary>
    public virtual bool MetByMessage => false;

    public virtual void DisplayStartMessage() =>
        ActiveLevel?.StartDisplayCurrentstepMessage(Message, AudioClipName ?? "", MessageDelay, MessageDuration);

    /// <summary>Marks the objective met and moves the level on.</summary>
    protected void Succeed()
    {
        Accomplished = true;
        ActiveLevel?.NextStep();
    }

    protected static float DistanceTo(Vector3 point) =>
        ActiveAircraft is { } a ? Vector3.Distance(a.transform.position, point) : float.PositiveInfinity;

    protected static bool InFlight => ActiveAircraft is { Stato: eAereoState.INVOLO };
}

/// <summary>Start on the carrier deck, met once the aircraft flies more than <see cref="LevelStep.Distance"/> from the carrier.</summary>
public class LevelStep_TakeOffCarrier : LevelStep
{
    public override void Start()
    {
        base.Start();
        if (ActiveAircraft is not { } a) return;
        a.Stato = eAereoState.ATERRA;
        if (a.GetComponent<Rigidbody>() is { } body) { body.drag = 0.1f; body.angularDrag = 0.2f; }
        a.SetLancioPronto();
    }

    public override void Update()
    {
        if (ActiveAircraft is not { } a || !InFlight || a.Velocita <= 10f) return;
        if (ActiveLevel?.ActiveCarrier is { } carrier && carrier && DistanceTo(carrier.transform.position) > Distance) Succeed();
    }
}

/// <summary>Start on a runway, met once the aircraft flies more than <see cref="LevelStep.Distance"/> from the start.</summary>
public class LevelStep_TakeOff : LevelStep
{
    public Vector3 StartPosition;
    public float StartAngle;

    public override void Start()
    {
        base.Start();
        if (ActiveAircraft is not { } a) return;
        a.Stato = eAereoState.ATERRA;
        if (a.GetComponent<Rigidbody>() is { } body) { body.drag = 0.1f; body.angularDrag = 0.2f; }
        // The level's air start leaves the gear in: on the runway it stands on its wheels, and the hub's gear
        // switch agrees, or the first press of the gear key after lift-off would lower it.
        if (a.LandingGearState != eGearState.DOWN)
        {
            a.ShowLandingGears();
            a.LandingGearState = eGearState.DOWN;
            InputManager.ActiveInputManager?.SetStatoLandingGear(eGearState.DOWN);
        }
        // On the runway's surface under the take-off mark: the aircraft's origin is where its wheels touch, so
        // a start in the air above the mark would drop it and count as a lift-off.
        var start = StartPosition;
        if (Physics.Raycast(start + Vector3.up * 5f, Vector3.down, out var surface, 20f, ~(1 << a.gameObject.layer))) start.y = surface.point.y;
        a.SetPosition(start);
        a.Velocita = 0f;
        // Standing on the runway: none of the air start's speed is left in the body.
        if (a.GetComponent<Rigidbody>() is { } standing) { standing.velocity = Vector3.zero; standing.angularVelocity = Vector3.zero; }
        a.transform.rotation = Quaternion.Euler(0f, StartAngle, 0f);
    }

    public override void Update()
    {
        if (ActiveAircraft is { } a && InFlight && a.Velocita > 10f && DistanceTo(StartPosition) > Distance) Succeed();
    }
}

/// <summary>Met as soon as the target's world element has left the navigator's list, in any order.</summary>
public class LevelStep_DestroyTarget : LevelStep
{
    public override void Update()
    {
        var nav = TNavigator.ActiveNavigator;
        if (nav is not null && nav && nav.Elements.Exists(e => e.Id == TargetName)) return;
        var level = ActiveLevel;
        Accomplished = true;
        if (level is null) return;
        if (level.CurrentStep == this)
        {
            level.NextStep();
            return;
        }
        // Destroyed out of order: move the radar off it.
        if (level.RadarCurrentWaypoint is { } wp && wp && wp.Name == TargetName)
        {
            if (level.CurrentStep is { } current) level.SetRadarTargetByID(current.TargetName ?? "");
            else level.NextRadarTarget();
        }
    }
}

/// <summary>Reach a placed element; above the altitude ceiling a 3 s grace ends in a game over.</summary>
public class LevelStep_FlyTo : LevelStep
{
    public const float GraceSeconds = 3f;
    public float timeLeft;

    public override void Start()
    {
        base.Start();
        timeLeft = GraceSeconds;
    }

    public override void Update()
    {
        var nav = TNavigator.ActiveNavigator;
        TargetGO = nav is not null && nav ? nav.InstantiatedElements.Find(g => g && g.name == TargetName) : null;
        if (TargetGO is null || ActiveAircraft is not { } a) return;
        if (DistanceTo(TargetGO.transform.position) < Distance)
        {
            Succeed();
            return;
        }
        if (AltLimit <= 0f) return;
        if (a.Altitude > AltLimit)
        {
            if (timeLeft < 0f) ActiveLevel?.GameOver(Localization.Get("msg_radarfailed"));
            else timeLeft -= Time.deltaTime;
        }
        else timeLeft = GraceSeconds;
    }
}

/// <summary>Met when the aircraft is held on the carrier deck; counts the carrier landing.</summary>
public class LevelStep_LandingCarrier : LevelStep
{
    public override void Start()
    {
        base.Start();
        if (ActiveLevel is { } l) l.AllowReload = false;
    }

    public override void Update()
    {
        if (ActiveAircraft is not { Stato: eAereoState.APPONTATO }) return;
        PlayerPrefs.SetInt("LANDCARRIER", PlayerPrefs.GetInt("LANDCARRIER", 0) + 1);
        Succeed();
    }
}

/// <summary>Met when the aircraft has stopped at the named airport; counts the airbase landing.</summary>
public class LevelStep_LandingAirbase : LevelStep
{
    public override void Start()
    {
        base.Start();
        if (ActiveLevel is { } l) l.AllowReload = false;
    }

    public override void Update()
    {
        if (ActiveAircraft is not { } a || a.Stato is not (eAereoState.ATTERRATOBASE or eAereoState.ATTERRATOHANGAR)) return;
        if (a.AtterratoIn != TargetName) return;
        PlayerPrefs.SetInt("LANDAIRBASE", PlayerPrefs.GetInt("LANDAIRBASE", 0) + 1);
        Succeed();
    }
}

/// <summary>The endless enemy waves of the dogfight level; never met.</summary>
public class LevelStep_DogFight : LevelStep
{
    public static readonly string[] enemies = ["F18", "F16", "M29"];
    public static readonly int[] enemiesPerWave = [4, 6, 12];

    public List<string> Enemies = [];
    public int level = 1;

    public override void Start()
    {
        base.Start();
        Enemies = [];
        LaunchWave();
    }

    public int GetLevelReached() => level;

    public void TargetDestroyed(string targetID)
    {
        Enemies.Remove(targetID);
        if (Enemies.Count > 0) return;
        level++;
        LaunchWave();
    }

    void LaunchWave()
    {
        int d = Master.SelectedDogFightLevel;
        if (d >= 4) d -= 3;
        d = Math.Clamp(d, 1, 3);
        int n = Math.Min(enemiesPerWave[d - 1], level);
        var airs = TNavigator.ActiveNavigator is { } nav && nav ? nav.Airs : null;
        for (int i = 1; i <= n; i++)
        {
            var type = enemies[Random.Range(0, d)];
            var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1:00}", type, i);
            float x = Random.Range(-10000, 10000), z = Random.Range(-10000, 10000);
            if (Resources.Load<GameObject>("Elements/" + type) is { } template)
            {
                var enemy = Object.Instantiate(template, new Vector3(x, 3000f, z), Quaternion.identity);
                if (airs is not null) enemy.transform.SetParent(airs, true);
                enemy.name = name;
                if (enemy.GetComponentInChildren<TargetTag>() is { } tag)
                {
                    tag.Name = name;
                    tag.IsWaypoint = true;
                    ActiveLevel?.AddTargetTag(tag);
                }
                Enemies.Add(name);
            }
            // A wave never waits for an enemy that is not there.
            else Debug.LogError("LevelStep_DogFight: no template Elements/" + type + "; " + name + " is left out of wave " + level);
        }
        if (level > 1) ActiveLevel?.Reload(false);
        ActiveLevel?.ShowMessage(Localization.Get("msg_level") + " " + level.ToString(System.Globalization.CultureInfo.InvariantCulture), 10f, 1f);
    }
}
