namespace Brazenwings.Game;

/// <summary>
/// The named actions of the input map, the contract between the controls and the mapping layer.
/// Readers fetch their player once (InputMap.GetPlayer(playerId)) and poll it once a frame, the
/// flight model once a physics step.
/// </summary>
public static class InputActions
{
    /// <summary>Roll axis of the flight model.</summary>
    public const string CLOCHE_AXIS_X = "Cloche axis X";
    /// <summary>Pitch axis of the flight model.</summary>
    public const string CLOCHE_AXIS_Y = "Cloche axis Y";
    /// <summary>Axis, axis delta, button and negative button of the throttle sliders.</summary>
    public const string THROTTLE = "Throttle";
    public const string CHANGE_TARGET = "Change target";
    public const string VIEW_ROTATION_AXIS_X = "View rotation axis X";
    public const string VIEW_ROTATION_AXIS_Y = "View rotation axis Y";
    public const string VIEW_RESET = "View reset";
    public const string PAUSE = "Pause";
    public const string CHANGE_VIEW = "Change view";
    public const string CHANGE_PANEL = "Change panel";
    public const string MAP = "Map on/off";
    public const string CATAPULT = "Catapult";
    public const string LANDING_GEAR = "Landing gear on/off";
    /// <summary>Held and negative button of the brake sliders.</summary>
    public const string BRAKE = "Brake";
    public const string FLAPS_UP = "Flaps up";
    public const string FLAPS_DOWN = "Flaps down";
    public const string WINGS = "Wings";
    public const string VERTICAL_MOTOR = "Vertical motor on/off";
    public const string FLARE = "Flare";
    /// <summary>Press, held and release of the fire controls.</summary>
    public const string FIRE = "Fire";
    public const string CHANGE_WEAPON = "Change weapon";
    public const string CENTER_VIEW = "Center view";
    public const string REFUEL = "Refuel";
    public const string TIME_ACCELERATION_PLUS = "Time acceleration +";
    public const string TIME_ACCELERATION_MINUS = "Time acceleration -";

    public static readonly string[] All =
    [
        CLOCHE_AXIS_X, CLOCHE_AXIS_Y, THROTTLE, CHANGE_TARGET, VIEW_ROTATION_AXIS_X, VIEW_ROTATION_AXIS_Y,
        VIEW_RESET, PAUSE, CHANGE_VIEW, CHANGE_PANEL, MAP, CATAPULT, LANDING_GEAR, BRAKE, FLAPS_UP, FLAPS_DOWN,
        WINGS, VERTICAL_MOTOR, FLARE, FIRE, CHANGE_WEAPON, CENTER_VIEW, REFUEL, TIME_ACCELERATION_PLUS,
        TIME_ACCELERATION_MINUS,
    ];
}

/// <summary>
/// Nine stored keyboard bindings of the settings screen, in the engine's key-code numbering. Loading
/// pins seven of them to gamepad buttons and left Shift, so only Wings and Vertical keep what the player
/// captured. No flight code reads them: flight input goes through the actions.
/// </summary>
public static class InputKeys
{
    static int keyThrottleUp, keyThrottleDown, keyFlapsUp, keyFlapsDown, keyGear, keyBrake, keyRadar, keyWings, keyVertical;

    static InputKeys() => Load();

    /// <summary>True once the keys were loaded in this process.</summary>
    public static bool Loaded { get; private set; }

    /// <summary>Loads the keys if nothing has yet.</summary>
    public static void EnsureLoaded()
    {
        if (!Loaded) Load();
    }

    public static int KeyThrottleUp { get => keyThrottleUp; set => Set(ref keyThrottleUp, value, "KeyThrottleUp"); }
    public static int KeyThrottleDown { get => keyThrottleDown; set => Set(ref keyThrottleDown, value, "KeyThrottleDown"); }
    public static int KeyFlapsUp { get => keyFlapsUp; set => Set(ref keyFlapsUp, value, "KeyFlapsUp"); }
    public static int KeyFlapsDown { get => keyFlapsDown; set => Set(ref keyFlapsDown, value, "KeyFlapsDown"); }
    public static int KeyGear { get => keyGear; set => Set(ref keyGear, value, "KeyGear"); }
    public static int KeyBrake { get => keyBrake; set => Set(ref keyBrake, value, "KeyBrake"); }
    public static int KeyRadar { get => keyRadar; set => Set(ref keyRadar, value, "KeyRadar"); }
    public static int KeyWings { get => keyWings; set => Set(ref keyWings, value, "KeyWings"); }
    public static int KeyVertical { get => keyVertical; set => Set(ref keyVertical, value, "KeyVertical"); }

    static void Set(ref int field, int value, string key)
    {
        if (field == value) return;
        field = value;
        PlayerPrefs.SetInt(key, value);
    }

    public static void Load()
    {
        keyThrottleUp = keyThrottleDown = keyFlapsUp = keyFlapsDown = keyGear = keyBrake = keyRadar = keyWings = keyVertical = 0;
        keyThrottleUp = PlayerPrefs.GetInt("KeyThrottleUp", (int)KeyCode.S);
        keyThrottleDown = PlayerPrefs.GetInt("KeyThrottleDown", (int)KeyCode.X);
        keyFlapsUp = PlayerPrefs.GetInt("KeyFlapsUp", (int)KeyCode.F);
        keyFlapsDown = PlayerPrefs.GetInt("KeyFlapsDown", (int)KeyCode.V);
        keyGear = PlayerPrefs.GetInt("KeyGear", (int)KeyCode.G);
        keyBrake = PlayerPrefs.GetInt("KeyBrake", (int)KeyCode.B);
        keyRadar = PlayerPrefs.GetInt("KeyRadar", (int)KeyCode.R);
        keyWings = PlayerPrefs.GetInt("KeyWings", (int)KeyCode.Y);
        keyVertical = PlayerPrefs.GetInt("KeyVertical", (int)KeyCode.H);

        KeyGear = (int)KeyCode.JoystickButton1;
        KeyRadar = (int)KeyCode.LeftShift;
        KeyThrottleUp = (int)KeyCode.JoystickButton2;
        KeyThrottleDown = (int)KeyCode.JoystickButton0;
        KeyBrake = (int)KeyCode.JoystickButton3;
        KeyFlapsUp = (int)KeyCode.JoystickButton2;
        KeyFlapsDown = (int)KeyCode.JoystickButton0;
        Loaded = true;
    }
}

/// <summary>
/// A settings row that captures the next key into one of the stored keys. While capturing, each frame
/// the key codes are examined in numeric order, skipping Tab, Return, Pause, Escape and the arrows; every
/// held key ends the capture and is stored, so with several held the last in that order is kept.
/// </summary>
public class InputKeyText : MonoBehaviour
{
    /// <summary>The stored key this row edits, such as "KeyWings".</summary>
    public string KeyPrefCode = "";
    public bool changing;

    static readonly KeyCode[] Candidates = Enum.GetValues<KeyCode>()
        .Where(k => k != KeyCode.None && !IsSkipped(k))
        .Distinct()
        .OrderBy(k => (int)k)
        .ToArray();

    static bool IsSkipped(KeyCode k) =>
        k is KeyCode.Tab or KeyCode.Return or KeyCode.Pause or KeyCode.Escape
          or KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.RightArrow or KeyCode.LeftArrow;

    /// <summary>The key code stored under KeyPrefCode (0 when none).</summary>
    public int StoredKey => string.IsNullOrEmpty(KeyPrefCode) ? 0 : PlayerPrefs.GetInt(KeyPrefCode, 0);

    void OnEnable() => InputKeys.EnsureLoaded();

    /// <summary>The row's button: starts capturing.</summary>
    public void changeClick()
    {
        if (string.IsNullOrEmpty(KeyPrefCode))
        {
            Debug.LogError($"InputKeyText on {name} has no KeyPrefCode: nothing to capture into.");
            return;
        }
        changing = true;
    }

    void Update()
    {
        if (!changing) return;
        foreach (var key in Candidates)
        {
            if (!Input.GetKey(key)) continue;
            changing = false;
            PlayerPrefs.SetInt(KeyPrefCode, (int)key);
            InputKeys.Load();
        }
    }
}
