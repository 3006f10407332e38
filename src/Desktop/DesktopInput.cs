using Raylib_cs;
using EngineButton = Brazenwings.Engine.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;
using EngineAxis = Brazenwings.Engine.GamepadAxis;

namespace Brazenwings.Desktop;

/// <summary>
/// The window's keyboard, mouse, touch screen and gamepads as the engine's input backend. Raylib key
/// codes are mapped onto the engine's key-code numbering, pads through Raylib's gamepad mappings onto the
/// engine's pad layout (A bottom, B right, X left, Y top; sticks up positive; triggers 0..1), and the
/// mouse position is turned to render pixels from the bottom-left corner. The accelerometer is left to
/// the engine's stand-in, which these same keys, stick and mouse drive.
/// </summary>
public sealed class DesktopInput : IDesktopModule, IInputBackend
{
    // Before the painter and everything else that might read input while starting.
    public int Order => -100;

    readonly bool[] triggerSeen = new bool[KeyCodes.MaxPads * 2];

    public void Start()
    {
        Input.backend = this;
        MouseButtonEvents.Install();
        // The toolkit's widgets get the same devices.
        InputUISource.Install();
    }

    public void BeforeFrame() { }

    public void Draw() { }

    public void Stop()
    {
        if (ReferenceEquals(Input.backend, this)) Input.backend = null;
    }

    void IInputBackend.Poll(InputDeviceState state)
    {
        ReadKeys(state);
        ReadMouse(state);
        ReadTouches(state);
        for (int pad = 0; pad < KeyCodes.MaxPads; pad++) ReadPad(pad, state.Pads[pad]);
    }

    static readonly HashSet<int> PressedSincePoll = [];

    static void ReadKeys(InputDeviceState state)
    {
        Array.Clear(state.Keys);
        // Raylib's key state only shows where a key ended up at the poll; its queue of presses also
        // holds a key that went down and up again in between.
        PressedSincePoll.Clear();
        for (int k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed()) PressedSincePoll.Add(k);
        foreach (var (raylib, key) in KeyTable)
        {
            var rk = (KeyboardKey)raylib;
            bool down = Raylib.IsKeyDown(rk);
            if (down) state.Keys[(int)key] = true;
            // Pressed and released between two frames: keep the tap.
            else if (Raylib.IsKeyPressed(rk) || PressedSincePoll.Contains(raylib)) state.Tapped.Add(key);
        }

        var typed = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= 0x10FFFF) typed.Append(char.ConvertFromUtf32(c));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) typed.Append('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) typed.Append('\n');
        state.InputString = typed.ToString();
    }

    static void ReadMouse(InputDeviceState state)
    {
        var p = Raylib.GetMousePosition();
        // Mouse coordinates are in window units; the engine's screen is in render pixels (they differ on HiDPI).
        float sx = Raylib.GetScreenWidth() > 0 ? (float)Raylib.GetRenderWidth() / Raylib.GetScreenWidth() : 1f;
        float sy = Raylib.GetScreenHeight() > 0 ? (float)Raylib.GetRenderHeight() / Raylib.GetScreenHeight() : 1f;
        state.MousePosition = ToEngine(p.X * sx, p.Y * sy, Raylib.GetRenderHeight());
        var wheel = Raylib.GetMouseWheelMoveV();
        state.MouseScrollDelta = new Vector2(wheel.X, wheel.Y);
        state.MousePresent = true;
        for (int i = 0; i < MouseButtons.Length; i++)
        {
            bool down = Raylib.IsMouseButtonDown(MouseButtons[i]);
            bool pressed = MouseButtonEvents.TakePress((int)MouseButtons[i]) || Raylib.IsMouseButtonPressed(MouseButtons[i]);
            state.MouseButtons[i] = down;
            // Pressed and released between two frames (a quick click, a touchpad tap): keep the click, as for keys.
            if (!down && pressed) state.Tapped.Add(KeyCode.Mouse0 + i);
        }
    }

    static readonly MouseButton[] MouseButtons =
        [MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra, MouseButton.Forward, MouseButton.Back];

    static void ReadTouches(InputDeviceState state)
    {
        state.Touches.Clear();
        int count = Raylib.GetTouchPointCount();
        // Raylib reports the mouse as touch point 0 on the desktop; the engine makes its own finger 0 from
        // the mouse, so a single point that is the mouse is left out.
        if (count == 1 && Raylib.IsMouseButtonDown(MouseButton.Left)) return;
        float sy = Raylib.GetRenderHeight();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            state.Touches.Add(new RawTouch(Raylib.GetTouchPointId(i), ToEngine(p.X, p.Y, sy)));
        }
    }

    void ReadPad(int pad, GamepadDeviceState target)
    {
        if (!Raylib.IsGamepadAvailable(pad))
        {
            target.Clear();
            triggerSeen[pad * 2] = triggerSeen[pad * 2 + 1] = false;
            return;
        }
        target.Connected = true;
        target.Name = Raylib.GetGamepadName_(pad) is { Length: > 0 } padName ? padName : "Gamepad";
        Array.Clear(target.Buttons);
        foreach (var (raylib, engine) in PadButtonTable)
            if (Raylib.IsGamepadButtonDown(pad, raylib)) target.Buttons[(int)engine] = true;

        target.Axes[(int)EngineAxis.LeftX] = Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftX);
        target.Axes[(int)EngineAxis.LeftY] = -Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftY);
        target.Axes[(int)EngineAxis.RightX] = Raylib.GetGamepadAxisMovement(pad, RlAxis.RightX);
        target.Axes[(int)EngineAxis.RightY] = -Raylib.GetGamepadAxisMovement(pad, RlAxis.RightY);
        target.Axes[(int)EngineAxis.LeftTrigger] = Trigger(pad, 0, Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftTrigger));
        target.Axes[(int)EngineAxis.RightTrigger] = Trigger(pad, 1, Raylib.GetGamepadAxisMovement(pad, RlAxis.RightTrigger));
    }

    float Trigger(int pad, int side, float raw)
    {
        // Some drivers report an untouched trigger as 0 (half way) until it first moves; read it as
        // released until then, or the throttle would sit at half on every start.
        ref bool seen = ref triggerSeen[pad * 2 + side];
        if (!seen && raw != 0f) seen = true;
        return seen ? TriggerValue(raw) : 0f;
    }

    /// <summary>Raylib's trigger (-1 released .. 1 fully pulled) as 0..1.</summary>
    internal static float TriggerValue(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    /// <summary>Window pixels from the top-left corner to engine pixels from the bottom-left corner.</summary>
    internal static Vector2 ToEngine(float x, float yFromTop, float height) => new(x, height - yFromTop);

    /// <summary>The engine key code of a Raylib key code, or None.</summary>
    internal static KeyCode MapKey(int raylibKey) => KeyLookup.TryGetValue(raylibKey, out var k) ? k : KeyCode.None;

    /// <summary>Raylib key codes (GLFW numbering) and the engine's key codes.</summary>
    internal static readonly (int Raylib, KeyCode Key)[] KeyTable = BuildKeyTable();

    static readonly Dictionary<int, KeyCode> KeyLookup = KeyTable.ToDictionary(e => e.Raylib, e => e.Key);

    static (int, KeyCode)[] BuildKeyTable()
    {
        var t = new List<(int, KeyCode)>
        {
            (32, KeyCode.Space), (39, KeyCode.Quote), (44, KeyCode.Comma), (45, KeyCode.Minus), (46, KeyCode.Period),
            (47, KeyCode.Slash), (59, KeyCode.Semicolon), (61, KeyCode.Equals), (91, KeyCode.LeftBracket),
            (92, KeyCode.Backslash), (93, KeyCode.RightBracket), (96, KeyCode.BackQuote),
            (256, KeyCode.Escape), (257, KeyCode.Return), (258, KeyCode.Tab), (259, KeyCode.Backspace),
            (260, KeyCode.Insert), (261, KeyCode.Delete), (262, KeyCode.RightArrow), (263, KeyCode.LeftArrow),
            (264, KeyCode.DownArrow), (265, KeyCode.UpArrow), (266, KeyCode.PageUp), (267, KeyCode.PageDown),
            (268, KeyCode.Home), (269, KeyCode.End), (280, KeyCode.CapsLock), (281, KeyCode.ScrollLock),
            (282, KeyCode.Numlock), (283, KeyCode.Print), (284, KeyCode.Pause),
            (330, KeyCode.KeypadPeriod), (331, KeyCode.KeypadDivide), (332, KeyCode.KeypadMultiply),
            (333, KeyCode.KeypadMinus), (334, KeyCode.KeypadPlus), (335, KeyCode.KeypadEnter), (336, KeyCode.KeypadEquals),
            (340, KeyCode.LeftShift), (341, KeyCode.LeftControl), (342, KeyCode.LeftAlt), (343, KeyCode.LeftWindows),
            (344, KeyCode.RightShift), (345, KeyCode.RightControl), (346, KeyCode.RightAlt), (347, KeyCode.RightWindows),
            (348, KeyCode.Menu),
        };
        for (int i = 0; i < 10; i++) t.Add((48 + i, KeyCode.Alpha0 + i));       // digits
        for (int i = 0; i < 26; i++) t.Add((65 + i, KeyCode.A + i));            // letters: lower-case codes
        for (int i = 0; i < 12; i++) t.Add((290 + i, KeyCode.F1 + i));          // F1..F12
        for (int i = 0; i < 10; i++) t.Add((320 + i, KeyCode.Keypad0 + i));     // keypad digits
        return [.. t];
    }

    /// <summary>Raylib's pad buttons onto the engine's layout; engine button N is key code JoystickButtonN.</summary>
    internal static readonly (RlButton Raylib, EngineButton Engine)[] PadButtonTable =
    [
        (RlButton.RightFaceDown, EngineButton.South),
        (RlButton.RightFaceRight, EngineButton.East),
        (RlButton.RightFaceLeft, EngineButton.West),
        (RlButton.RightFaceUp, EngineButton.North),
        (RlButton.LeftTrigger1, EngineButton.LeftShoulder),
        (RlButton.RightTrigger1, EngineButton.RightShoulder),
        (RlButton.MiddleLeft, EngineButton.Back),
        (RlButton.MiddleRight, EngineButton.Start),
        (RlButton.LeftThumb, EngineButton.LeftStick),
        (RlButton.RightThumb, EngineButton.RightStick),
        (RlButton.LeftFaceUp, EngineButton.DpadUp),
        (RlButton.LeftFaceDown, EngineButton.DpadDown),
        (RlButton.LeftFaceLeft, EngineButton.DpadLeft),
        (RlButton.LeftFaceRight, EngineButton.DpadRight),
        (RlButton.LeftTrigger2, EngineButton.LeftTrigger),
        (RlButton.RightTrigger2, EngineButton.RightTrigger),
        (RlButton.Middle, EngineButton.Guide),
    ];
}
