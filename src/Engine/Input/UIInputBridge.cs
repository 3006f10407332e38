using System.Runtime.CompilerServices;
using Brazenwings.Engine.UI;

namespace Brazenwings.Engine;

/// <summary>
/// Hands the frame's device input to the UI toolkit: the mouse as pointer -1, screen touches as their
/// fingers (never the mouse a second time as finger 0), the keys the toolkit navigates with, typed text,
/// Shift and the wheel. It reads the same snapshot as the game, so a click reaches a button and a
/// GetMouseButtonDown in the same frame.
/// </summary>
public sealed class InputUISource : IUIInputSource
{
    static readonly (KeyCode Key, UIKey UI)[] Keys =
    [
        (KeyCode.Tab, UIKey.Tab), (KeyCode.Return, UIKey.Return), (KeyCode.KeypadEnter, UIKey.Return),
        (KeyCode.Escape, UIKey.Escape), (KeyCode.Backspace, UIKey.Backspace), (KeyCode.Delete, UIKey.Delete),
        (KeyCode.LeftArrow, UIKey.Left), (KeyCode.RightArrow, UIKey.Right), (KeyCode.UpArrow, UIKey.Up),
        (KeyCode.DownArrow, UIKey.Down), (KeyCode.Home, UIKey.Home), (KeyCode.End, UIKey.End),
        (KeyCode.PageUp, UIKey.PageUp), (KeyCode.PageDown, UIKey.PageDown), (KeyCode.Space, UIKey.Space),
    ];

    /// <summary>Makes the engine's input the toolkit's input source.</summary>
    public static InputUISource Install()
    {
        var source = new InputUISource();
        UICamera.inputSource = source;
        return source;
    }

    static readonly (GamepadButton Button, UIKey UI)[] PadButtons =
    [
        (GamepadButton.DpadUp, UIKey.Up), (GamepadButton.DpadDown, UIKey.Down), (GamepadButton.DpadLeft, UIKey.Left),
        (GamepadButton.DpadRight, UIKey.Right), (GamepadButton.South, UIKey.Return), (GamepadButton.East, UIKey.Escape),
        (GamepadButton.LeftShoulder, UIKey.PageUp), (GamepadButton.RightShoulder, UIKey.PageDown),
    ];

    /// <summary>How far the stick must lean to count as an arrow, and how far back to arm the next one.</summary>
    public const float StickPress = 0.6f, StickRelease = 0.3f;

    readonly bool[] stickHeld = new bool[4];

    /// <summary>
    /// Whether the pads steer the toolkit. A menu switches it on while it is shown; in a flight the pad's
    /// buttons are the flight's (A fires, B lowers the gear) and must not press the focused widget too.
    /// </summary>
    public static bool PadNavigation { get; set; }

    /// <summary>
    /// Pads drive the menus as the keys do: the d-pad and the left stick are the arrows (one press per lean),
    /// A is Return, B is Escape (back), the shoulders page.
    /// </summary>
    void PollPads(UIInputFrame frame)
    {
        if (!PadNavigation)
        {
            Array.Clear(stickHeld);
            return;
        }
        for (int i = 0; i < Input.gamepadCount; i++)
        {
            var pad = Input.GetGamepad(i);
            foreach (var (button, ui) in PadButtons)
                if (pad.GetButtonDown(button) && !frame.keysDown.Contains(ui)) frame.keysDown.Add(ui);
        }
        var pad0 = Input.GetGamepad(0);
        float x = pad0.GetAxis(GamepadAxis.LeftX), y = pad0.GetAxis(GamepadAxis.LeftY);
        Stick(frame, 0, y, UIKey.Up);
        Stick(frame, 1, -y, UIKey.Down);
        Stick(frame, 2, -x, UIKey.Left);
        Stick(frame, 3, x, UIKey.Right);
    }

    void Stick(UIInputFrame frame, int slot, float lean, UIKey key)
    {
        if (!stickHeld[slot] && lean > StickPress)
        {
            stickHeld[slot] = true;
            if (!frame.keysDown.Contains(key)) frame.keysDown.Add(key);
        }
        else if (stickHeld[slot] && lean < StickRelease) stickHeld[slot] = false;
    }

    public void Poll(UIInputFrame frame)
    {
        if (Input.screenTouchCount > 0)
        {
            foreach (var t in Input.touches)
                if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                    frame.pointers.Add(new UIPointer(t.fingerId, t.position, true));
        }
        else if (Input.mousePresent)
        {
            var m = Input.mousePosition;
            var at = new Vector2(m.x, m.y);
            bool held = Input.GetMouseButton(0);
            // Pressed and released between two frames (a quick click, a touchpad tap): the toolkit sees
            // the press and then the release, so the click lands.
            if (!held && Input.GetMouseButtonDown(0) && Input.GetMouseButtonUp(0)) frame.pointers.Add(new UIPointer(-1, at, true));
            frame.pointers.Add(new UIPointer(-1, at, held));
        }
        foreach (var (key, ui) in Keys)
            if (Input.GetKeyDown(key) && !frame.keysDown.Contains(ui)) frame.keysDown.Add(ui);
        PollPads(frame);
        // Control characters arrive as keys above; the text field only wants what was typed.
        var typed = Input.inputString;
        frame.typed = typed.IndexOfAny(['\b', '\n', '\r']) < 0 ? typed : new string([.. typed.Where(c => c is not ('\b' or '\n' or '\r'))]);
        frame.shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        frame.scroll = Input.mouseScrollDelta.y;
    }
}

/// <summary>Wires input into the frame loop as the engine assembly loads, ahead of anything that reads it.</summary>
internal static class InputHooks
{
#pragma warning disable CA2255 // the engine's own start-up: the devices must be read before the toolkit's hook
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Input.EnsureHooked();
}
