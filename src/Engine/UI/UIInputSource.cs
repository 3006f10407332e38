namespace Brazenwings.Engine.UI;

/// <summary>Keys the toolkit reacts to (navigation, text editing, submit and back).</summary>
public enum UIKey
{
    None, Tab, Return, Escape, Backspace, Delete, Left, Right, Up, Down, Home, End, PageUp, PageDown, Space,
}

/// <summary>One pointer this frame. Id -1 is the mouse (left button), 0 and up are fingers.</summary>
public struct UIPointer(int id, Vector2 position, bool down)
{
    public int id = id;
    /// <summary>Window pixels, origin at the bottom left (as touches and the mouse report them).</summary>
    public Vector2 position = position;
    /// <summary>Left button held, or the finger touching.</summary>
    public bool down = down;
}

/// <summary>What the input layer hands the toolkit once per frame.</summary>
public sealed class UIInputFrame
{
    /// <summary>The mouse (id -1, when present) and the fingers touching now; a finger gone is released.</summary>
    public readonly List<UIPointer> pointers = [];
    /// <summary>Keys that went down this frame.</summary>
    public readonly List<UIKey> keysDown = [];
    /// <summary>Characters typed this frame.</summary>
    public string typed = "";
    public bool shift;
    /// <summary>Mouse wheel steps this frame (positive away from the user).</summary>
    public float scroll;

    public void Clear()
    {
        pointers.Clear();
        keysDown.Clear();
        typed = "";
        shift = false;
        scroll = 0f;
    }
}

/// <summary>
/// The seam between device input and the toolkit: the input layer implements it (mouse as id -1, real
/// touches as fingers), tests use <see cref="UISyntheticInput"/>. Polled once per frame before updates.
/// </summary>
public interface IUIInputSource
{
    void Poll(UIInputFrame frame);
}

/// <summary>Scripted input for tests and demos: set the state, then run frames.</summary>
public sealed class UISyntheticInput : IUIInputSource
{
    readonly Dictionary<int, UIPointer> pointers = [];
    readonly List<UIKey> keys = [];
    string typed = "";
    float scroll;

    public bool shift;

    public void MoveMouse(Vector2 position)
    {
        pointers.TryGetValue(-1, out var p);
        pointers[-1] = new UIPointer(-1, position, p.down);
    }

    public void SetMouseButton(bool down)
    {
        pointers.TryGetValue(-1, out var p);
        pointers[-1] = new UIPointer(-1, p.position, down);
    }

    public void MouseDown(Vector2 position) => pointers[-1] = new UIPointer(-1, position, true);
    public void MouseUp(Vector2 position) => pointers[-1] = new UIPointer(-1, position, false);
    public void RemoveMouse() => pointers.Remove(-1);

    public void Touch(int finger, Vector2 position) => pointers[finger] = new UIPointer(finger, position, true);
    public void Lift(int finger) => pointers.Remove(finger);

    /// <summary>The key goes down on the next polled frame only.</summary>
    public void PressKey(UIKey key) => keys.Add(key);
    public void Type(string text) => typed += text;
    public void Scroll(float steps) => scroll += steps;

    public void Poll(UIInputFrame frame)
    {
        frame.pointers.AddRange(pointers.Values);
        frame.keysDown.AddRange(keys);
        frame.typed = typed;
        frame.shift = shift;
        frame.scroll = scroll;
        keys.Clear();
        typed = "";
        scroll = 0f;
    }
}
