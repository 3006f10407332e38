namespace Brazenwings.Engine;

/// <summary>
/// Headless input for tests and scripted runs: what it is told shows up at the start of the next frame.
/// <code>
/// var sim = InputSimulator.Install();
/// sim.Press(KeyCode.G);       // next frame: GetKeyDown(G) and GetKey(G)
/// EngineLoop.Step(0.02f);
/// sim.Release(KeyCode.G);     // next frame: GetKeyUp(G)
/// </code>
/// </summary>
public sealed class InputSimulator : IInputBackend
{
    readonly InputDeviceState state = new();
    readonly List<KeyCode> taps = [];
    string typed = "";
    Vector2 scroll;

    /// <summary>Makes a new simulator the input backend.</summary>
    public static InputSimulator Install()
    {
        var sim = new InputSimulator();
        Input.backend = sim;
        return sim;
    }

    void IInputBackend.Poll(InputDeviceState target)
    {
        Array.Copy(state.Keys, target.Keys, state.Keys.Length);
        Array.Copy(state.MouseButtons, target.MouseButtons, state.MouseButtons.Length);
        target.MousePresent = true;
        target.MousePosition = state.MousePosition;
        target.MouseScrollDelta = scroll;
        target.Touches.Clear();
        target.Touches.AddRange(state.Touches);
        for (var i = 0; i < state.Pads.Length; i++) state.Pads[i].CopyTo(target.Pads[i]);
        target.Acceleration = state.Acceleration;
        target.Tapped.Clear();
        target.Tapped.AddRange(taps);
        target.InputString = typed;
        taps.Clear();
        typed = "";
        scroll = default;
    }

    // ---- Keys ----

    public void Press(KeyCode key)
    {
        if (TryPadButton(key, out var pad, out var button)) { SetPadButton(pad, button, true); return; }
        if (key is >= KeyCode.Mouse0 and <= KeyCode.Mouse6) { state.MouseButtons[key - KeyCode.Mouse0] = true; return; }
        if ((int)key > 0 && (int)key < state.Keys.Length) state.Keys[(int)key] = true;
    }

    public void Release(KeyCode key)
    {
        if (TryPadButton(key, out var pad, out var button)) { SetPadButton(pad, button, false); return; }
        if (key is >= KeyCode.Mouse0 and <= KeyCode.Mouse6) { state.MouseButtons[key - KeyCode.Mouse0] = false; return; }
        if ((int)key > 0 && (int)key < state.Keys.Length) state.Keys[(int)key] = false;
    }

    /// <summary>Down and up again before the next frame: that frame sees both edges and the key not held.</summary>
    public void Tap(KeyCode key) => taps.Add(key);

    public void ReleaseAll()
    {
        Array.Clear(state.Keys);
        Array.Clear(state.MouseButtons);
        foreach (var p in state.Pads) Array.Clear(p.Buttons);
    }

    public void Type(string text) => typed += text;

    // ---- Mouse and touch ----

    /// <summary>Pixels from the bottom-left corner.</summary>
    public void MoveMouse(float x, float y) => state.MousePosition = new Vector2(x, y);
    public void MouseDown(int button = 0) => state.MouseButtons[button] = true;
    public void MouseUp(int button = 0) => state.MouseButtons[button] = false;
    public void Scroll(float dy, float dx = 0f) => scroll += new Vector2(dx, dy);

    /// <summary>Puts a finger down or moves it; it stays until <see cref="EndTouch"/>.</summary>
    public void Touch(int fingerId, float x, float y)
    {
        EndTouch(fingerId);
        state.Touches.Add(new RawTouch(fingerId, new Vector2(x, y)));
    }

    public void EndTouch(int fingerId) => state.Touches.RemoveAll(t => t.FingerId == fingerId);

    // ---- Gamepads ----

    public void ConnectPad(int pad, string name = "Simulated pad")
    {
        state.Pads[pad].Connected = true;
        state.Pads[pad].Name = name;
    }

    public void DisconnectPad(int pad) => state.Pads[pad].Clear();

    public void SetPadAxis(int pad, GamepadAxis axis, float value)
    {
        if (!state.Pads[pad].Connected) ConnectPad(pad);
        state.Pads[pad].Axes[(int)axis] = value;
    }

    public void SetPadButton(int pad, GamepadButton button, bool held) => SetPadButton(pad, (int)button, held);

    void SetPadButton(int pad, int button, bool held)
    {
        if (!state.Pads[pad].Connected) ConnectPad(pad);
        state.Pads[pad].Buttons[button] = held;
    }

    static bool TryPadButton(KeyCode key, out int pad, out int button)
    {
        if (!KeyCodes.TryGetJoystickButton(key, out pad, out button)) return false;
        if (pad < 0) pad = 0; // "any pad" presses on the first one
        return true;
    }

    // ---- Tilt ----

    /// <summary>A sensor reading in g, as a phone would report it; null hands the tilt back to the stand-in.</summary>
    public void SetAcceleration(Vector3? reading) => state.Acceleration = reading;

    /// <summary>A sensor reading of a device pitched and rolled by these angles.</summary>
    public void Tilt(float pitchDegrees, float rollDegrees) => state.Acceleration = TiltStandIn.FromAngles(pitchDegrees, rollDegrees);
}
