namespace Brazenwings.Engine;

/// <summary>
/// Device input as the game reads it. At the start of every frame (EngineLoop's BeforeFrame) the backend
/// fills the device state once; everything read during the frame comes from that snapshot, so a key that
/// went down is "down" for exactly that one frame, in Update and in every physics step of it alike.
///
/// The mouse also acts as finger 0 while no touch screen reports contacts. The accelerometer is a stand-in
/// on the desktop, see <see cref="TiltStandIn"/>.
/// </summary>
public static class Input
{
    const int KeyCount = KeyCodes.Max + 1;
    const float StickDeadZone = 0.19f;
    const float KeyAxisSensitivity = 3f; // units per second a key axis ramps towards its target
    const float MouseAxisScale = 0.1f;   // per pixel of motion, as the original engine's default axes

    static IInputBackend? s_Backend;
    static readonly InputDeviceState s_Device = new();

    static readonly bool[] s_Held = new bool[KeyCount];
    static readonly bool[] s_Prev = new bool[KeyCount];
    static readonly bool[] s_Tapped = new bool[KeyCount];
    static readonly Gamepad[] s_Pads = CreatePads();

    static Vector2 s_MousePosition;
    static Vector2 s_MouseDelta;
    static Vector2 s_Scroll;
    static bool s_HaveMousePosition;
    static string s_InputString = "";

    static readonly List<Touch> s_Touches = [];
    static readonly Dictionary<int, Vector2> s_LiveTouches = [];
    static readonly Dictionary<int, Vector2> s_NextTouches = [];

    static float s_Horizontal, s_Vertical;
    static readonly HashSet<string> s_UnknownAxes = [];

    static Input()
    {
        EngineLoop.BeforeFrame += NewFrame;
        EngineLoop.ResetHooks += ResetState;
    }

    /// <summary>Makes sure Input is wired into the frame loop (its static constructor does it).</summary>
    internal static void EnsureHooked() { }

    /// <summary>The device source; null reads as no device at all (nothing held, mouse at the origin).</summary>
    public static IInputBackend? backend
    {
        get => s_Backend;
        set => s_Backend = value;
    }

    // ---- Keys ----

    public static bool GetKey(KeyCode key) => Held((int)key);
    public static bool GetKeyDown(KeyCode key) => Down((int)key);
    public static bool GetKeyUp(KeyCode key) => Up((int)key);
    public static bool GetKey(string name) => TryKey(name, out var k) && GetKey(k);
    public static bool GetKeyDown(string name) => TryKey(name, out var k) && GetKeyDown(k);
    public static bool GetKeyUp(string name) => TryKey(name, out var k) && GetKeyUp(k);

    public static bool anyKey { get; private set; }
    public static bool anyKeyDown { get; private set; }

    /// <summary>Characters typed this frame ("\b" for backspace, "\n" for return).</summary>
    public static string inputString => s_InputString;

    // ---- Mouse ----

    public static bool GetMouseButton(int button) => button is >= 0 and < 7 && Held((int)KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 7 && Down((int)KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 7 && Up((int)KeyCode.Mouse0 + button);

    /// <summary>Pixels from the bottom-left corner of the window.</summary>
    public static Vector3 mousePosition => new(s_MousePosition.x, s_MousePosition.y, 0f);
    public static Vector2 mouseScrollDelta => s_Scroll;
    public static bool mousePresent => s_Device.MousePresent;

    // ---- Touch ----

    public static bool multiTouchEnabled { get; set; } = true;
    public static bool simulateMouseWithTouches { get; set; } = true;
    public static bool touchSupported => true;
    public static int touchCount => s_Touches.Count;

    /// <summary>Contacts the touch screen reported this frame (the mouse's finger 0 not counted).</summary>
    public static int screenTouchCount => s_Device.Touches.Count;
    public static Touch[] touches => [.. s_Touches];

    public static Touch GetTouch(int index)
    {
        if (index < 0 || index >= s_Touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} does not exist: {s_Touches.Count} touches this frame.");
        return s_Touches[index];
    }

    // ---- Sensors ----

    /// <summary>Gravity in g, x right, y up the screen, z out of the screen; never a zero vector.</summary>
    public static Vector3 acceleration { get; private set; } = TiltStandIn.Rest;
    public static Gyroscope gyro { get; } = new();
    public static bool compensateSensors { get; set; } = true;
    public static bool backButtonLeavesApp { get; set; }

    // ---- Gamepads ----

    public static Gamepad GetGamepad(int index) =>
        index >= 0 && index < s_Pads.Length ? s_Pads[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public static int gamepadCount => s_Pads.Length;

    /// <summary>One name per pad slot, empty where none is connected, as the original engine lists them.</summary>
    public static string[] GetJoystickNames()
    {
        var last = -1;
        for (var i = 0; i < s_Pads.Length; i++) if (s_Pads[i].connected) last = i;
        var names = new string[last + 1];
        for (var i = 0; i <= last; i++) names[i] = s_Pads[i].connected ? s_Pads[i].name : "";
        return names;
    }

    // ---- Named axes and buttons ----

    /// <summary>"Horizontal", "Vertical" (keys eased, pad 0's left stick), "Mouse X", "Mouse Y", "Mouse ScrollWheel".</summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => CombineStick(s_Horizontal, s_Pads[0].GetAxis(GamepadAxis.LeftX)),
        "Vertical" => CombineStick(s_Vertical, s_Pads[0].GetAxis(GamepadAxis.LeftY)),
        _ => GetAxisRaw(axisName),
    };

    public static float GetAxisRaw(string axisName)
    {
        switch (axisName)
        {
            case "Horizontal":
                return CombineStick(KeyAxis(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A), RawStick(GamepadAxis.LeftX));
            case "Vertical":
                return CombineStick(KeyAxis(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S), RawStick(GamepadAxis.LeftY));
            case "Mouse X":
                return s_MouseDelta.x * MouseAxisScale;
            case "Mouse Y":
                return s_MouseDelta.y * MouseAxisScale;
            case "Mouse ScrollWheel":
                return s_Scroll.y * MouseAxisScale;
            default:
                UnknownName(axisName, "axis");
                return 0f;
        }
    }

    /// <summary>"Fire1", "Fire2", "Fire3", "Jump", "Submit", "Cancel".</summary>
    public static bool GetButton(string buttonName) => AnyKey(ButtonKeys(buttonName), 0);
    public static bool GetButtonDown(string buttonName) => AnyKey(ButtonKeys(buttonName), 1);
    public static bool GetButtonUp(string buttonName) => AnyKey(ButtonKeys(buttonName), 2);

    // Polled every frame: the key sets are built once and walked without a delegate.
    static bool AnyKey(KeyCode[] keys, int phase)
    {
        foreach (var k in keys)
            if (phase == 0 ? GetKey(k) : phase == 1 ? GetKeyDown(k) : GetKeyUp(k)) return true;
        return false;
    }

    static readonly KeyCode[] Fire1Keys = [KeyCode.LeftControl, KeyCode.Mouse0, KeyCode.JoystickButton0];
    static readonly KeyCode[] Fire2Keys = [KeyCode.LeftAlt, KeyCode.Mouse1, KeyCode.JoystickButton1];
    static readonly KeyCode[] Fire3Keys = [KeyCode.LeftShift, KeyCode.Mouse2, KeyCode.JoystickButton2];
    static readonly KeyCode[] JumpKeys = [KeyCode.Space, KeyCode.JoystickButton3];
    static readonly KeyCode[] SubmitKeys = [KeyCode.Return, KeyCode.KeypadEnter, KeyCode.JoystickButton0];
    static readonly KeyCode[] CancelKeys = [KeyCode.Escape, KeyCode.JoystickButton1];

    static KeyCode[] ButtonKeys(string name)
    {
        switch (name)
        {
            case "Fire1": return Fire1Keys;
            case "Fire2": return Fire2Keys;
            case "Fire3": return Fire3Keys;
            case "Jump": return JumpKeys;
            case "Submit": return SubmitKeys;
            case "Cancel": return CancelKeys;
            default:
                UnknownName(name, "button");
                return [];
        }
    }

    /// <summary>Zeroes the eased axes until the keys are pressed again.</summary>
    public static void ResetInputAxes()
    {
        s_Horizontal = s_Vertical = 0f;
        TiltStandIn.Reset();
    }

    // ---- The frame ----

    static void NewFrame()
    {
        try
        {
            s_Device.Tapped.Clear();
            s_Device.InputString = "";
            s_Device.MouseScrollDelta = default;
            s_Backend?.Poll(s_Device);
        }
        catch (Exception e)
        {
            // A failing device must not take the frame with it: this frame reads as nothing new.
            Debug.LogException(e);
        }
        Commit(s_Device, Time.unscaledDeltaTime);
    }

    static void Commit(InputDeviceState d, float dt)
    {
        Array.Copy(s_Held, s_Prev, KeyCount);
        Array.Clear(s_Held);
        Array.Clear(s_Tapped);

        Array.Copy(d.Keys, s_Held, d.Keys.Length);
        for (var i = 0; i < d.MouseButtons.Length; i++) s_Held[(int)KeyCode.Mouse0 + i] = d.MouseButtons[i];
        for (var p = 0; p < s_Pads.Length; p++)
        {
            var pad = s_Pads[p];
            pad.Commit(d.Pads[p]);
            for (var b = 0; b < KeyCodes.ButtonsPerPad; b++)
            {
                if (!pad.GetButton(b)) continue;
                s_Held[(int)KeyCodes.JoystickButton(p, b)] = true;
                s_Held[(int)KeyCodes.JoystickButton(-1, b)] = true;
            }
        }
        foreach (var key in d.Tapped)
        {
            var code = (int)key;
            if (code > 0 && code < KeyCount && !s_Held[code]) s_Tapped[code] = true;
        }

        var any = false;
        var anyDown = false;
        for (var i = 1; i < KeyCount; i++)
        {
            if (s_Held[i]) any = true;
            if (Down(i)) anyDown = true;
        }
        anyKey = any;
        anyKeyDown = anyDown;
        s_InputString = d.InputString ?? "";

        var mouse = d.MousePosition;
        s_MouseDelta = s_HaveMousePosition ? mouse - s_MousePosition : Vector2.zero;
        s_MousePosition = mouse;
        s_HaveMousePosition = true;
        s_Scroll = d.MouseScrollDelta;

        UpdateTouches(d, dt);

        s_Horizontal = EaseKeyAxis(s_Horizontal, KeyAxis(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A), dt);
        s_Vertical = EaseKeyAxis(s_Vertical, KeyAxis(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S), dt);

        acceleration = d.Acceleration is { } real && real.sqrMagnitude > 1e-8f
            ? real
            : TiltStandIn.Step(dt);

        // The mapping layer is called directly, not through a static event: a subscription made on first use
        // would be lost to anything that saves and restores the process's static delegates.
        try { InputMap.UpdatePlayers(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    static void UpdateTouches(InputDeviceState d, float dt)
    {
        s_Touches.Clear();
        s_NextTouches.Clear();
        if (d.Touches.Count > 0)
        {
            foreach (var t in d.Touches) s_NextTouches[t.FingerId] = t.Position;
        }
        else if (simulateMouseWithTouches && (s_Held[(int)KeyCode.Mouse0] || s_Tapped[(int)KeyCode.Mouse0]))
        {
            s_NextTouches[0] = s_MousePosition;
        }

        foreach (var (id, pos) in s_NextTouches)
        {
            var phase = TouchPhase.Began;
            var delta = Vector2.zero;
            if (s_LiveTouches.TryGetValue(id, out var before))
            {
                delta = pos - before;
                phase = delta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            s_Touches.Add(MakeTouch(id, pos, delta, dt, phase));
        }
        foreach (var (id, pos) in s_LiveTouches)
        {
            if (!s_NextTouches.ContainsKey(id)) s_Touches.Add(MakeTouch(id, pos, Vector2.zero, dt, TouchPhase.Ended));
        }
        // A mouse click that began and ended between two frames still shows as one finished tap.
        if (d.Touches.Count == 0 && s_Tapped[(int)KeyCode.Mouse0] && !s_LiveTouches.ContainsKey(0))
        {
            s_NextTouches.Remove(0);
            s_Touches.RemoveAll(t => t.fingerId == 0);
            s_Touches.Add(MakeTouch(0, s_MousePosition, Vector2.zero, dt, TouchPhase.Began));
            s_Touches.Add(MakeTouch(0, s_MousePosition, Vector2.zero, dt, TouchPhase.Ended));
        }

        s_LiveTouches.Clear();
        foreach (var (id, pos) in s_NextTouches) s_LiveTouches[id] = pos;

        s_Touches.Sort((a, b) => a.fingerId.CompareTo(b.fingerId));
        if (!multiTouchEnabled && s_Touches.Count > 1)
        {
            var first = s_Touches[0].fingerId;
            s_Touches.RemoveAll(t => t.fingerId != first);
        }
    }

    static Touch MakeTouch(int id, Vector2 pos, Vector2 delta, float dt, TouchPhase phase) => new()
    {
        fingerId = id,
        position = pos,
        rawPosition = pos,
        deltaPosition = delta,
        deltaTime = dt,
        tapCount = 1,
        phase = phase,
        pressure = 1f,
        maximumPossiblePressure = 1f,
        type = TouchType.Direct,
    };

    // ---- Helpers ----

    static bool Held(int code) => code > 0 && code < KeyCount && s_Held[code];
    static bool Down(int code) => code > 0 && code < KeyCount && ((s_Held[code] && !s_Prev[code]) || s_Tapped[code]);
    static bool Up(int code) => code > 0 && code < KeyCount && ((!s_Held[code] && s_Prev[code]) || s_Tapped[code]);

    static bool TryKey(string name, out KeyCode key)
    {
        if (KeyNames.TryParse(name, out key)) return true;
        UnknownName(name, "key");
        return false;
    }

    static void UnknownName(string name, string kind)
    {
        // Logged once per name: a typo in a control would otherwise flood the log every frame.
        if (s_UnknownAxes.Add(kind + ":" + name)) Debug.LogError($"Input {kind} \"{name}\" is not set up.");
    }

    static float KeyAxis(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2)
    {
        var v = 0f;
        if (GetKey(pos1) || GetKey(pos2)) v += 1f;
        if (GetKey(neg1) || GetKey(neg2)) v -= 1f;
        return v;
    }

    static float EaseKeyAxis(float current, float target, float dt)
    {
        // Reversing snaps through zero at once, as keyboard axes do.
        if (target != 0f && MathF.Sign(current) != 0 && MathF.Sign(current) != MathF.Sign(target)) current = 0f;
        return Mathf.MoveTowards(current, target, KeyAxisSensitivity * dt);
    }

    static float RawStick(GamepadAxis axis)
    {
        var v = s_Pads[0].GetAxis(axis);
        return MathF.Abs(v) < StickDeadZone ? 0f : MathF.Sign(v);
    }

    static float CombineStick(float keys, float stick)
    {
        if (MathF.Abs(stick) < StickDeadZone) stick = 0f;
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    static Gamepad[] CreatePads()
    {
        var pads = new Gamepad[KeyCodes.MaxPads];
        for (var i = 0; i < pads.Length; i++) pads[i] = new Gamepad(i);
        return pads;
    }

    static void ResetState()
    {
        s_Backend = null;
        s_Device.Clear();
        Array.Clear(s_Held);
        Array.Clear(s_Prev);
        Array.Clear(s_Tapped);
        foreach (var p in s_Pads) p.Reset();
        s_MousePosition = s_MouseDelta = s_Scroll = default;
        s_HaveMousePosition = false;
        s_InputString = "";
        s_Touches.Clear();
        s_LiveTouches.Clear();
        anyKey = anyKeyDown = false;
        multiTouchEnabled = true;
        simulateMouseWithTouches = true;
        s_Horizontal = s_Vertical = 0f;
        TiltStandIn.Reset();
        TiltStandIn.Enabled = true;
        acceleration = TiltStandIn.Rest;
        s_UnknownAxes.Clear();
    }
}

/// <summary>One gamepad slot as the game reads it this frame.</summary>
public sealed class Gamepad
{
    readonly GamepadDeviceState current = new();
    readonly bool[] previous = new bool[GamepadDeviceState.ButtonCount];

    internal Gamepad(int index) => this.index = index;

    public int index { get; }
    public bool connected => current.Connected;
    public string name => current.Name;

    public float GetAxis(GamepadAxis axis) => (int)axis is >= 0 and < GamepadDeviceState.AxisCount ? current.Axes[(int)axis] : 0f;
    public bool GetButton(GamepadButton button) => GetButton((int)button);
    public bool GetButtonDown(GamepadButton button) => GetButton((int)button) && !Previous((int)button);
    public bool GetButtonUp(GamepadButton button) => !GetButton((int)button) && Previous((int)button);

    internal bool GetButton(int button) => button is >= 0 and < GamepadDeviceState.ButtonCount && current.Buttons[button];
    bool Previous(int button) => button is >= 0 and < GamepadDeviceState.ButtonCount && previous[button];

    internal void Commit(GamepadDeviceState device)
    {
        Array.Copy(current.Buttons, previous, previous.Length);
        device.CopyTo(current);
        if (!current.Connected)
        {
            // A pad pulled out mid-press reads as released, never as stuck.
            Array.Clear(current.Buttons);
            Array.Clear(current.Axes);
        }
        for (var i = 0; i < GamepadDeviceState.AxisCount; i++)
        {
            var v = current.Axes[i];
            current.Axes[i] = float.IsFinite(v) ? Mathf.Clamp(v, -1f, 1f) : 0f;
        }
    }

    internal void Reset()
    {
        current.Clear();
        Array.Clear(previous);
    }
}

/// <summary>Key names for text lookups: the enum names, case-insensitive, plus the single characters.</summary>
public static class KeyNames
{
    public static bool TryParse(string? name, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var text = name.Trim();
        if (text.Length == 1)
        {
            var c = char.ToLowerInvariant(text[0]);
            if (c is > ' ' and < (char)127) { key = (KeyCode)c; return Enum.IsDefined(key); }
        }
        switch (text.ToLowerInvariant())
        {
            case "space": key = KeyCode.Space; return true;
            case "up": key = KeyCode.UpArrow; return true;
            case "down": key = KeyCode.DownArrow; return true;
            case "left": key = KeyCode.LeftArrow; return true;
            case "right": key = KeyCode.RightArrow; return true;
            case "left shift": key = KeyCode.LeftShift; return true;
            case "right shift": key = KeyCode.RightShift; return true;
            case "enter": key = KeyCode.Return; return true;
            case "escape": key = KeyCode.Escape; return true;
        }
        // Only names, never numbers: "5" was handled above as the digit key.
        if (char.IsDigit(text[0]) || text[0] == '-') return false;
        return Enum.TryParse(text, ignoreCase: true, out key) && key != KeyCode.None;
    }
}
