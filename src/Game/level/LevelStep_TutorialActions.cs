namespace Brazenwings.Game;

/// <summary>Throttle above 0.95: the throttle slider highlighted and pointed at.</summary>
public class LevelStep_ThrottleMax : LevelStep_TutorialKind
{
    public const float Threshold = 0.95f;
    public UIElement_AircraftInput_Slider_Throttle? m_Throttle;

    public override void Start()
    {
        base.Start();
        m_Throttle = TutorialPointer.Control<UIElement_AircraftInput_Slider_Throttle>();
        TutorialPointer.Highlight(m_Throttle);
        TutorialPointer.PlaceAt(1, TutorialPointer.Thumb(m_Throttle), 90f);
    }

    protected virtual bool Met(Aircraft a) => a.Potenza > Threshold;

    public override void Update()
    {
        if (Accomplished || ActiveAircraft is not { } a || !Met(a)) return;
        TutorialPointer.Restore(m_Throttle);
        TutorialPointer.Off();
        ActionMet();
    }
}

/// <summary>Throttle below 0.45, on the same slider.</summary>
public class LevelStep_ThrottleLow : LevelStep_ThrottleMax
{
    public new const float Threshold = 0.45f;

    protected override bool Met(Aircraft a) => a.Potenza < Threshold;
}

/// <summary>More than 35 degrees of flap, on the flaps slider.</summary>
public class LevelStep_FlapsDown : LevelStep_TutorialKind
{
    public const float Threshold = 35f;
    public UIElement_AircraftInput_Slider_Flaps? m_Flaps;

    public override void Start()
    {
        base.Start();
        TutorialPointer.ShowObject();
        m_Flaps = TutorialPointer.Control<UIElement_AircraftInput_Slider_Flaps>();
        TutorialPointer.Highlight(m_Flaps);
        TutorialPointer.PlaceAt(1, TutorialPointer.Thumb(m_Flaps), 90f);
    }

    public override void Update()
    {
        if (Accomplished || ActiveAircraft is not { } a || a.Flaps <= Threshold) return;
        TutorialPointer.Restore(m_Flaps);
        TutorialPointer.Off();
        ActionMet();
    }
}

/// <summary>Gear fully up; the pointer goes as soon as the gear moves.</summary>
public class LevelStep_GearUp : LevelStep_TutorialKind
{
    public UIElement_AircraftInput_Gear? m_Gear;

    public override void Start()
    {
        base.Start();
        TutorialPointer.ShowObject();
        m_Gear = TutorialPointer.Control<UIElement_AircraftInput_Gear>();
        TutorialPointer.PlaceAt(1, m_Gear?.transform, 90f);
        TutorialPointer.Highlight(m_Gear);
    }

    public override void Update()
    {
        if (Accomplished || ActiveAircraft is not { } a) return;
        if (a.LandingGearState == eGearState.TOUP) TutorialPointer.Off();
        if (a.LandingGearState != eGearState.UP) return;
        TutorialPointer.Restore(m_Gear);
        TutorialPointer.Off();
        ActionMet();
    }
}

/// <summary>Gear fully down; the pointer, on the gear button, goes as soon as the gear moves.</summary>
public class LevelStep_GearDown : LevelStep_TutorialKind
{
    public UIElement_AircraftInput_Gear? m_Gear;

    public override void Start()
    {
        base.Start();
        m_Gear = TutorialPointer.Control<UIElement_AircraftInput_Gear>();
        var button = m_Gear is not null && m_Gear && m_Gear.m_GearButton is { } b && b ? b.transform : m_Gear?.transform;
        TutorialPointer.PlaceAt(1, button, -90f);
        TutorialPointer.Highlight(m_Gear);
    }

    public override void Update()
    {
        if (Accomplished || ActiveAircraft is not { } a) return;
        if (a.LandingGearState == eGearState.TODOWN) TutorialPointer.Off();
        if (a.LandingGearState != eGearState.DOWN) return;
        TutorialPointer.Restore(m_Gear);
        TutorialPointer.Off();
        ActionMet();
    }
}

/// <summary>The in-flight map open (true) or closed (false), pointing at the map button.</summary>
public class LevelStep_ShowMap : LevelStep_TutorialKind
{
    public bool MapMode;

    public LevelStep_ShowMap(bool MapMode) => this.MapMode = MapMode;

    public override void Start()
    {
        base.Start();
        TutorialPointer.PlaceAt(1, TutorialPointer.NamedControl("Map"), 0f, new Vector3(0f, -0.1f, 0f));
    }

    public override void Update()
    {
        if (Accomplished || ActiveLevel is not { } level || level.MapMode != MapMode) return;
        TutorialPointer.Off();
        ActionMet();
    }
}

/// <summary>Any change of the camera view from the one found when the step started.</summary>
public class LevelStep_SwitchView : LevelStep_TutorialKind
{
    public int view;

    public override void Start()
    {
        base.Start();
        view = Master.cameraView;
        TutorialPointer.PlaceAt(1, TutorialPointer.NamedControl("View"), 0f, new Vector3(0f, -0.1f, 0f));
    }

    public override void Update()
    {
        if (Accomplished || Master.cameraView == view) return;
        TutorialPointer.Off();
        ActionMet();
    }
}

/// <summary>Combat mode on, pointing at the control panel's switch to the weapons page.</summary>
public class LevelStep_SwitchCombact : LevelStep_TutorialKind
{
    public UIContent_AircraftInput? m_InputComponent;

    public override void Start()
    {
        base.Start();
        m_InputComponent = TutorialPointer.Control<UIContent_AircraftInput>();
        var button = m_InputComponent is not null && m_InputComponent ? m_InputComponent.m_SwitchToWeaponsButton : null;
        TutorialPointer.PlaceAt(2, button is not null && button ? button.transform : null, 180f);
    }

    public override void Update()
    {
        if (Accomplished || ActiveLevel is not { } level || !level.CombactMode.Value) return;
        TutorialPointer.Off();
        ActionMet();
    }
}

/// <summary>A weapon whose name contains <see cref="weaponID"/> is active; the pointer follows a second after the start.</summary>
public class LevelStep_SelectWeapon : LevelStep_TutorialKind
{
    public const float PointerDelay = 1f;
    public string weaponID = Level.DefaultWeaponName;
    public UIElement_AircraftInput_Button_ChangeWeapons? m_Button;

    public LevelStep_SelectWeapon(string weaponID) => this.weaponID = weaponID;

    public override void Start()
    {
        base.Start();
        m_Button = TutorialPointer.Control<UIElement_AircraftInput_Button_ChangeWeapons>();
        // The level runs the second's wait: the pointer's object may be hidden with the interface meanwhile.
        ActiveLevel?.StartCoroutine(PointerLater(ActiveLevel));
    }

    System.Collections.IEnumerator PointerLater(Level level)
    {
        yield return new WaitForSeconds(PointerDelay);
        // Met meanwhile, or the flight moved on: the pointer belongs to another step now.
        if (Accomplished || !level || level.CurrentStep != this) yield break;
        TutorialPointer.PlaceAt(1, m_Button is not null && m_Button ? m_Button.transform : null, -90f);
    }

    public override void Update()
    {
        if (Accomplished || ActiveLevel is not { } level) return;
        if (!level.ActiveAircraftWeaponName.Contains(weaponID, StringComparison.Ordinal)) return;
        TutorialPointer.Off();
        ActionMet();
    }
}

/// <summary>
/// The catapult launch: once the aircraft leaves the launch-ready state its message follows for 5 s (only
/// once), and the step is met when it flies above speed 10 more than <see cref="LevelStep.Distance"/> from the carrier.
/// </summary>
public class LevelStep_Launch : LevelStep_TutorialKind
{
    public const string LaunchedMessage = "msg_tutorial1ca";
    public const float LaunchedSeconds = 5f;
    public bool step1passed;

    public override void Start()
    {
        base.Start();
        var launch = GUIManager.instance is { } g && g ? g.guiButtonLaunchButton : null;
        TutorialPointer.PlaceAt(1, launch is not null && launch ? launch.transform : null, 180f);
    }

    public override void Update()
    {
        if (Accomplished || ActiveAircraft is not { } a) return;
        if (!step1passed && a.Stato != eAereoState.LANCIOPRONTO)
        {
            step1passed = true;
            TutorialPointer.Place(0, TutorialPointer.Screen(0f, 0.25f), 0f);
            Banner?.Stop();
            Banner?.DisplayMessage(Localization.Get(LaunchedMessage), LaunchedSeconds);
        }
        if (a.Stato != eAereoState.INVOLO || a.Velocita <= 10f) return;
        if (ActiveLevel?.ActiveCarrier is not { } carrier || !carrier) return;
        if (DistanceTo(carrier.transform.position) <= Distance) return;
        Accomplished = true;
        ActiveLevel?.NextStep();
    }
}
