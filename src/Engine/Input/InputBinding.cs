using System.Text.Json.Serialization;

namespace Brazenwings.Engine;

public enum InputActionType
{
    /// <summary>A value -1..1; its button state is the value past half way.</summary>
    Axis = 0,
    /// <summary>Held or not; bound elements drive it like the positive side of an axis.</summary>
    Button = 1,
}

/// <summary>The physical element a binding reads.</summary>
public enum BindingElement
{
    Key = 0,
    GamepadButton = 1,
    GamepadAxis = 2,
    MouseAxis = 3,
}

public enum MouseAxis
{
    X = 0,
    Y = 1,
    Wheel = 2,
}

/// <summary>Which part of an analog element is read: all of it, or only one half (triggers, one stick direction).</summary>
public enum AxisRange
{
    Full = 0,
    Positive = 1,
    Negative = 2,
}

/// <summary>The side of the action a binding drives: positive (the button) or negative (the negative button).</summary>
public enum AxisPole
{
    Positive = 0,
    Negative = 1,
}

/// <summary>One physical element driving one side of an action.</summary>
public sealed record InputBinding
{
    [JsonConverter(typeof(JsonStringEnumConverter<BindingElement>))]
    public BindingElement Element { get; init; }

    [JsonConverter(typeof(JsonStringEnumConverter<KeyCode>))]
    public KeyCode Key { get; init; }

    [JsonConverter(typeof(JsonStringEnumConverter<GamepadButton>))]
    public GamepadButton Button { get; init; }

    [JsonConverter(typeof(JsonStringEnumConverter<GamepadAxis>))]
    public GamepadAxis Axis { get; init; }

    [JsonConverter(typeof(JsonStringEnumConverter<MouseAxis>))]
    public MouseAxis Mouse { get; init; }

    [JsonConverter(typeof(JsonStringEnumConverter<AxisRange>))]
    public AxisRange Range { get; init; }

    [JsonConverter(typeof(JsonStringEnumConverter<AxisPole>))]
    public AxisPole Pole { get; init; }

    public bool Invert { get; init; }

    public static InputBinding OfKey(KeyCode key, AxisPole pole = AxisPole.Positive) => new() { Element = BindingElement.Key, Key = key, Pole = pole };

    public static InputBinding OfButton(GamepadButton button, AxisPole pole = AxisPole.Positive) =>
        new() { Element = BindingElement.GamepadButton, Button = button, Pole = pole };

    public static InputBinding OfAxis(GamepadAxis axis, AxisRange range = AxisRange.Full, AxisPole pole = AxisPole.Positive, bool invert = false) =>
        new() { Element = BindingElement.GamepadAxis, Axis = axis, Range = range, Pole = pole, Invert = invert };

    public static InputBinding OfMouse(MouseAxis axis, AxisPole pole = AxisPole.Positive, bool invert = false) =>
        new() { Element = BindingElement.MouseAxis, Mouse = axis, Pole = pole, Invert = invert };

    /// <summary>True when both read the same physical element (and the same half of it).</summary>
    public bool SameElement(InputBinding other) => Element == other.Element && Element switch
    {
        BindingElement.Key => Key == other.Key,
        BindingElement.GamepadButton => Button == other.Button,
        BindingElement.GamepadAxis => Axis == other.Axis && (Range == other.Range || Range == AxisRange.Full || other.Range == AxisRange.Full),
        BindingElement.MouseAxis => Mouse == other.Mouse,
        _ => false,
    };

    /// <summary>What the remapping screen shows, such as "G", "Pad B" or "Left stick X".</summary>
    public string DisplayName => Element switch
    {
        BindingElement.Key => KeyDisplayName(Key),
        BindingElement.GamepadButton => "Pad " + Button switch
        {
            GamepadButton.South => "A",
            GamepadButton.East => "B",
            GamepadButton.West => "X",
            GamepadButton.North => "Y",
            GamepadButton.LeftShoulder => "LB",
            GamepadButton.RightShoulder => "RB",
            GamepadButton.LeftTrigger => "LT",
            GamepadButton.RightTrigger => "RT",
            GamepadButton.LeftStick => "L3",
            GamepadButton.RightStick => "R3",
            _ => Button.ToString(),
        },
        BindingElement.GamepadAxis => Axis switch
        {
            GamepadAxis.LeftX => "Left stick X",
            GamepadAxis.LeftY => "Left stick Y",
            GamepadAxis.RightX => "Right stick X",
            GamepadAxis.RightY => "Right stick Y",
            GamepadAxis.LeftTrigger => "Left trigger",
            _ => "Right trigger",
        } + Range switch { AxisRange.Positive => " +", AxisRange.Negative => " -", _ => "" },
        _ => "Mouse " + Mouse,
    };

    static string KeyDisplayName(KeyCode key)
    {
        var code = (int)key;
        if (code is >= 'a' and <= 'z') return ((char)(code - 32)).ToString();
        if (key is >= KeyCode.Alpha0 and <= KeyCode.Alpha9) return ((char)code).ToString();
        return key switch
        {
            KeyCode.UpArrow => "Up",
            KeyCode.DownArrow => "Down",
            KeyCode.LeftArrow => "Left",
            KeyCode.RightArrow => "Right",
            KeyCode.Equals => "=",
            KeyCode.Minus => "-",
            _ => key.ToString(),
        };
    }
}

/// <summary>An action of the map: its name and whether it is read as an axis or a button.</summary>
public sealed record InputActionDefinition(int Id, string Name, InputActionType Type);
