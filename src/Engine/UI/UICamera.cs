/*
 * Turns polled input into events by comparing each pointer with the record kept for it from the
 * frame before. ProcessInput refills Frame, runs ProcessPointer for each reported pointer,
 * releases pointers that vanished, then handles scroll and keys. ProcessPointer raycasts first,
 * then updates hover, then treats the pointer as newly pressed, held or released. Handlers run
 * synchronously in the middle of this, so state is written before or after a Notify according to
 * what the handler should see. All state is static, and currentTouch is cleared when the frame's
 * processing ends.
 */
namespace Brazenwings.Engine.UI;

/// <summary>
/// The toolkit's event system: once per frame it polls <see cref="inputSource"/>, hit-tests pointers
/// against <see cref="UICollider"/>s and sends the widget events by name (receivers optional) to the
/// object hit: OnHover(bool), OnPress(bool), OnClick(), OnDragStart(), OnDrag(Vector2 pixels),
/// OnDragOver(GameObject), OnDragEnd(), OnDrop(GameObject dragged), OnScroll(float), OnSelect(bool),
/// OnKey(UIKey) and OnInput(string) to the selected object.
/// </summary>
public static class UICamera
{
    /// <summary>
    /// One record per pointer id, kept in Touches across frames until the input layer stops
    /// reporting that id. While an object is held, totalDelta is the vector sum of the moves since
    /// the press, not the path length: 30 pixels right then 25 left leaves 5.
    /// </summary>
    public sealed class MouseOrTouch
    {
        public int id;
        public Vector2 pos, lastPos, delta, totalDelta, pressPos;
        public GameObject? pressed, current;
        public bool down, dragStarted;
    }

    static readonly UIInputFrame Frame = new();
    static readonly Dictionary<int, MouseOrTouch> Touches = [];
    static readonly List<int> Gone = [];
    static GameObject? selected;

    public static IUIInputSource? inputSource;
    public static float mouseDragThreshold = 4f, touchDragThreshold = 40f;
    public static float mouseClickThreshold = 10f, touchClickThreshold = 40f;

    public static MouseOrTouch? currentTouch { get; private set; }
    /// <summary>
    /// Reads -100 when no pointer is being processed, which keeps it apart from the mouse's -1.
    /// </summary>
    public static int currentTouchID => currentTouch?.id ?? -100;
    public static GameObject? hoveredObject { get; private set; }
    /// <summary>The object under the pointer or finger processed last (touches included), or null.</summary>
    public static GameObject? objectUnderPointer { get; private set; }
    public static GameObject? draggedObject { get; private set; }
    public static Vector2 lastEventPosition { get; private set; }

    /// <summary>True when a widget that catches events lies under the pointer (flight input ignores such presses).</summary>
    public static bool isOverUI => objectUnderPointer != null;
    public static UIKey currentKey { get; private set; }
    public static bool isDragging => draggedObject is not null;
    public static int touchCount => Touches.Count(t => t.Value.down);

    /// <summary>The object with the keyboard focus; changing it sends OnSelect(false) then OnSelect(true).</summary>
    public static GameObject? selectedObject
    {
        // The == test uses GameObject's own equality, so an object that compares equal to null is
        // returned as a real null and callers can rely on "is null".
        get => selected == null ? null : selected;
        set
        {
            var old = selectedObject;
            if (old == value) return;
            // Stored before either event goes out, so both OnSelect handlers already see the new
            // selection.
            selected = value;
            if (old is not null) Notify(old, "OnSelect", false);
            if (value is not null) Notify(value, "OnSelect", true);
        }
    }

    /// <summary>The pointers the input layer reported this frame (mouse id -1, fingers from 0).</summary>
    public static IReadOnlyList<UIPointer> pointers => Frame.pointers;

    /// <summary>True when the key went down this frame (as the input layer reported it to the toolkit).</summary>
    public static bool GetKeyDown(UIKey key) => Frame.keysDown.Contains(key);

    public static bool shiftHeld => Frame.shift;

    /// <summary>True while a text field holds the keyboard.</summary>
    public static bool inputHasFocus => selectedObject?.GetComponent<UIInput>() is { enabled: true };

    /// <summary>
    /// Looks at held pointers only; the OnPress pair that ProcessKeys sends for a key does not
    /// count as a press here.
    /// </summary>
    public static bool IsPressed(GameObject go)
    {
        foreach (var t in Touches.Values) if (t.down && t.pressed == go) return true;
        return false;
    }

    /// <summary>Sends an event by name to an object (receivers optional).</summary>
    public static void Notify(GameObject? go, string funcName, object? arg = null)
    {
        if (go == null) return;
        if (arg is null) go.SendMessage(funcName, SendMessageOptions.DontRequireReceiver);
        else go.SendMessage(funcName, arg, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>Topmost event-catching object under a window point (bottom-left origin), or null.</summary>
    public static GameObject? Raycast(Vector2 screen)
    {
        GameObject? best = null;
        long bestKey = long.MinValue;
        var colliders = UICollider.activeColliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.enabled || !c.gameObject.activeInHierarchy) continue;
            var root = UIRoot.FindRoot(c.transform);
            if (root is null || !root.gameObject.activeInHierarchy) continue;
            var m = UILayout.RootMatrix(c.transform);
            Vector2 rootPoint;
            // World-space colliders are projected to the window and tested there; for other roots
            // the point is brought into the collider's local space, so a rotated or scaled one is
            // still tested as a plain rectangle, edges included.
            if (root.renderMode == UIRoot.RenderMode.WorldSpace)
            {
                if (!HitWorld(root, m, c.localRect, screen)) continue;
                rootPoint = m.Apply(0f, 0f);
            }
            else
            {
                rootPoint = root.ScreenToRoot(screen);
                var local = m.Inverse().Apply(rootPoint);
                var r = c.localRect;
                if (local.x < r.x || local.x > r.z || local.y < r.y || local.y > r.w) continue;
            }
            var panel = UILayout.FindPanel(c.transform);
            if (panel is not null && root.renderMode == UIRoot.RenderMode.ScreenOverlay && !panel.ContainsRootPoint(rootPoint)) continue;
            // Depths sit in 17-bit fields, panel from bit 37 and collider from bit 20, with the
            // enabling order in the low 20 bits. Adding 65536 maps -65536..65535 to 0..131071, so
            // a negative depth cannot spill into its neighbour. Within one root and panel, depth 5
            // therefore beats depth 4 whatever the enabling order. UIDrawList.Walk packs its key
            // the same way; change both together, or hits stop matching what is painted on top.
            long key = ((long)(root.sortingOrder + 512) << 54) | ((long)((panel?.depth ?? 0) + 65536) << 37)
                       | ((long)(c.raycastDepth + 65536) << 20) | (uint)(c.order & 0xFFFFF);
            if (key > bestKey) { bestKey = key; best = c.gameObject; }
        }
        return best;
    }

    /// <summary>
    /// Tests the point against the projected quad: it is inside when it lies on the same side of
    /// all four edges. The first edge sets the expected sign, so either winding works. For corners
    /// (0,0), (0,10), (10,10), (10,0), point (5,5) gives -50 four times and hits, while (15,5)
    /// gives -150, -50, then +50 and misses.
    /// </summary>
    static bool HitWorld(UIRoot root, in UIMatrix m, Vector4 r, Vector2 screenBottomLeft)
    {
        // The projected corners count y from the top of the window, so the point is flipped to
        // match.
        var p = new Vector2(screenBottomLeft.x, Screen.height - screenBottomLeft.y);
        Span<Vector2> q = [root.RootToScreen(m.Apply(r.x, r.y)), root.RootToScreen(m.Apply(r.x, r.w)), root.RootToScreen(m.Apply(r.z, r.w)), root.RootToScreen(m.Apply(r.z, r.y))];
        bool? sign = null;
        for (int i = 0; i < 4; i++)
        {
            var a = q[i]; var b = q[(i + 1) % 4];
            float cross = (b.x - a.x) * (p.y - a.y) - (b.y - a.y) * (p.x - a.x);
            // NaN >= 0 is false, so without this test a quad that cannot be projected would pass
            // as four matching signs.
            if (float.IsNaN(cross)) return false;
            bool s = cross >= 0f;
            if (sign is null) sign = s;
            else if (sign != s) return false;
        }
        return true;
    }

    /// <summary>One frame of event processing; the toolkit runs it before the frame's updates.</summary>
    public static void ProcessInput()
    {
        Frame.Clear();
        inputSource?.Poll(Frame);

        // The ids are copied because Touches cannot be changed while it is being enumerated;
        // whatever is left after the loop was not reported this frame.
        Gone.Clear();
        foreach (var id in Touches.Keys) Gone.Add(id);
        foreach (var p in Frame.pointers)
        {
            Gone.Remove(p.id);
            ProcessPointer(p);
        }
        foreach (var id in Gone)
        {
            var t = Touches[id];
            // A pointer that vanishes while down is released at its last position, so the pressed
            // object still gets OnPress(false). This must precede the removal, since
            // ProcessPointer finds the press through the record.
            if (t.down) ProcessPointer(new UIPointer(id, t.pos, false));
            Touches.Remove(id);
        }

        if (Frame.scroll != 0f && hoveredObject is not null) Notify(hoveredObject, "OnScroll", Frame.scroll);
        ProcessKeys();
        currentTouch = null;
    }

    static void ProcessPointer(UIPointer p)
    {
        bool isMouse = p.id < 0;
        if (!Touches.TryGetValue(p.id, out var t))
        {
            // Equal positions make the first delta zero, so a new pointer does not appear to jump.
            t = new MouseOrTouch { id = p.id, pos = p.position, lastPos = p.position };
            Touches[p.id] = t;
        }
        t.lastPos = t.pos;
        t.pos = p.position;
        t.delta = t.pos - t.lastPos;
        currentTouch = t;
        lastEventPosition = p.position;
        var hit = Raycast(p.position);
        t.current = hit;
        objectUnderPointer = hit;

        // Only the mouse hovers, and its hover is frozen during a drag. The flags are still set on
        // the frame of release, so hover catches up on the next one.
        if (isMouse && !(t.down && t.dragStarted) && hit != hoveredObject)
        {
            if (hoveredObject is not null) Notify(hoveredObject, "OnHover", false);
            hoveredObject = hit;
            if (hit is not null) Notify(hit, "OnHover", true);
        }

        if (p.down && !t.down)
        {
            t.down = true;
            t.pressed = hit;
            t.dragStarted = false;
            t.totalDelta = Vector2.zero;
            t.pressPos = p.position;
            if (hit is not null)
            {
                Notify(hit, "OnPress", true);
                if (selectedObject != hit) selectedObject = hit;
            }
            else selectedObject = null; // a press on nothing drops the keyboard focus
        }
        else if (p.down && t.down)
        {
            // A press that began on nothing never becomes a drag, even if the pointer later
            // crosses a widget.
            if (t.pressed is not null && t.delta != Vector2.zero)
            {
                t.totalDelta += t.delta;
                float threshold = isMouse ? mouseDragThreshold : touchDragThreshold;
                // With the mouse threshold of 4, two moves of 3 pixels start the drag on the
                // second; OnDrag then carries only that frame's 3, as earlier movement is not
                // replayed.
                if (!t.dragStarted && t.totalDelta.magnitude > threshold)
                {
                    t.dragStarted = true;
                    draggedObject = t.pressed;
                    Notify(t.pressed, "OnDragStart");
                }
                if (t.dragStarted)
                {
                    Notify(t.pressed, "OnDrag", t.delta);
                    if (hit is not null && hit != t.pressed) Notify(hit, "OnDragOver", t.pressed);
                }
            }
        }
        else if (!p.down && t.down)
        {
            // Cleared before the events go out, so IsPressed no longer counts this pointer when
            // OnPress(false) arrives.
            t.down = false;
            var pressed = t.pressed;
            t.pressed = null;
            if (pressed != null)
            {
                Notify(pressed, "OnPress", false);
                if (t.dragStarted)
                {
                    Notify(pressed, "OnDragEnd");
                    draggedObject = null;
                    // The hit was taken before OnDragEnd, while a carried UIDragDropItem still has
                    // its collider off, so it is the object underneath.
                    if (hit is not null && hit != pressed) Notify(hit, "OnDrop", pressed);
                }
                float clickThreshold = isMouse ? mouseClickThreshold : touchClickThreshold;
                // A short drag can still click: with the mouse, a net move of 6 pixels passes the
                // drag threshold of 4 but stays under the click threshold of 10.
                if (hit == pressed && (!t.dragStarted || t.totalDelta.magnitude < clickThreshold))
                    Notify(pressed, "OnClick");
            }
            t.dragStarted = false;
            if (!isMouse && hoveredObject is not null && hoveredObject == hit) { }
        }
    }

    static void ProcessKeys()
    {
        foreach (var key in Frame.keysDown)
        {
            currentKey = key;
            var sel = selectedObject;
            if (sel is null) continue;
            Notify(sel, "OnKey", key);
            // Return and Space act as a click on the selected object, unless a text field has
            // focus or the OnKey handler has just moved the selection.
            if (key is UIKey.Return or UIKey.Space && !inputHasFocus && sel == selectedObject)
            {
                Notify(sel, "OnPress", true);
                Notify(sel, "OnPress", false);
                Notify(sel, "OnClick");
            }
        }
        currentKey = UIKey.None;
        // The selection is read again here, so typed text goes to whichever field has focus after
        // the key handlers ran.
        if (Frame.typed.Length > 0 && inputHasFocus) Notify(selectedObject, "OnInput", Frame.typed);
    }

    /// <summary>Forgets every touch, hover, drag and selection (scene changes, tests).</summary>
    public static void Reset()
    {
        // Fields are cleared directly, bypassing the selectedObject setter, so no release, hover
        // or OnSelect(false) events are sent; inputSource and the thresholds are kept.
        Touches.Clear();
        hoveredObject = null;
        objectUnderPointer = null;
        draggedObject = null;
        selected = null;
        currentTouch = null;
        Frame.Clear();
    }
}
