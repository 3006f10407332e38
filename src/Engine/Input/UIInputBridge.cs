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
