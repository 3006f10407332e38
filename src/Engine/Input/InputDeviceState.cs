namespace Brazenwings.Engine;

/// <summary>Buttons of a gamepad in the engine's order; button N is also key code JoystickButtonN.</summary>
public enum GamepadButton
{
    South = 0,        // A / cross
    East = 1,         // B / circle
    West = 2,         // X / square
    North = 3,        // Y / triangle
    LeftShoulder = 4,
    RightShoulder = 5,
    Back = 6,
    Start = 7,
    LeftStick = 8,
    RightStick = 9,
    DpadUp = 10,
    DpadDown = 11,
    DpadLeft = 12,
    DpadRight = 13,
    LeftTrigger = 14,
    RightTrigger = 15,
    Guide = 16,
}

/// <summary>Axes of a gamepad: sticks -1..1 with up and right positive, triggers 0..1.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}

/// <summary>One pad as a backend reports it for one frame.</summary>
public sealed class GamepadDeviceState
{
    public const int AxisCount = 6;
    public const int ButtonCount = KeyCodes.ButtonsPerPad;

    public bool Connected;
    public string Name = "";
    public readonly float[] Axes = new float[AxisCount];
    public readonly bool[] Buttons = new bool[ButtonCount];

    public void Clear()
    {
        Connected = false;
        Name = "";
        Array.Clear(Axes);
        Array.Clear(Buttons);
    }

    internal void CopyTo(GamepadDeviceState other)
    {
        other.Connected = Connected;
        other.Name = Name;
        Array.Copy(Axes, other.Axes, AxisCount);
        Array.Copy(Buttons, other.Buttons, ButtonCount);
    }
}

/// <summary>A touch contact as a backend reports it: an id that stays the same while the finger is down.</summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position);

/// <summary>
/// What the input devices report for one frame, in engine conventions: screen pixels with the origin at the
/// bottom left, sticks with up positive. A backend fills it once a frame; <see cref="Input"/> derives edges,
/// touch phases, axes and the accelerometer stand-in from it.
/// </summary>
public sealed class InputDeviceState
{
    /// <summary>Keys held, indexed by key code. Gamepad codes (330 and up) are derived from the pads, not read here.</summary>
    public readonly bool[] Keys = new bool[KeyCodes.FirstJoystickButton];

    /// <summary>Keys that went down and up again since the last frame, so that a quick tap is not lost.</summary>
    public readonly List<KeyCode> Tapped = [];

    public readonly bool[] MouseButtons = new bool[7];
    public bool MousePresent = true;
    public Vector2 MousePosition;
    public Vector2 MouseScrollDelta;

    /// <summary>Contacts of a touch screen. While there are none, the left mouse button acts as finger 0.</summary>
    public readonly List<RawTouch> Touches = [];

    public readonly GamepadDeviceState[] Pads = CreatePads();

    /// <summary>A real accelerometer reading in g; null lets the controls drive the stand-in.</summary>
    public Vector3? Acceleration;

    /// <summary>Characters typed since the last frame.</summary>
    public string InputString = "";

    static GamepadDeviceState[] CreatePads()
    {
        var pads = new GamepadDeviceState[KeyCodes.MaxPads];
        for (var i = 0; i < pads.Length; i++) pads[i] = new GamepadDeviceState();
        return pads;
    }

    public void Clear()
    {
        Array.Clear(Keys);
        Tapped.Clear();
        Array.Clear(MouseButtons);
        MousePresent = true;
        MousePosition = default;
        MouseScrollDelta = default;
        Touches.Clear();
        foreach (var p in Pads) p.Clear();
        Acceleration = null;
        InputString = "";
    }
}

/// <summary>The source of device input: called once at the start of every frame to fill the state.</summary>
public interface IInputBackend
{
    /// <summary>Writes the devices' present state. The state still holds what the previous call wrote.</summary>
    void Poll(InputDeviceState state);
}
