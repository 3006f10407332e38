namespace Brazenwings.Engine.UI;

/// <summary>A handler in a widget's list (clicks, changes, tween ends), removable by identity.</summary>
public sealed class EventDelegate(Action callback, bool oneShot = false)
{
    public readonly Action callback = callback;
    public bool oneShot = oneShot;

    public static void Execute(List<EventDelegate> list)
    {
        if (list.Count == 0) return;
        if (list.Count == 1)
        {
            // PERF: a slider moved every frame has one handler; no copy is needed to run it.
            var only = list[0];
            if (only.oneShot) list.RemoveAt(0);
            only.callback();
            return;
        }
        // A handler may change the list (remove itself, replace all), so run over a copy.
        foreach (var d in list.ToArray())
        {
            if (d.oneShot) list.Remove(d);
            d.callback();
        }
    }

    public static EventDelegate Add(List<EventDelegate> list, Action callback, bool oneShot = false)
    {
        foreach (var d in list) if (d.callback == callback) return d;
        var del = new EventDelegate(callback, oneShot);
        list.Add(del);
        return del;
    }

    /// <summary>Replaces every handler with this one.</summary>
    public static void Set(List<EventDelegate> list, Action callback)
    {
        list.Clear();
        list.Add(new EventDelegate(callback));
    }

    public static bool Remove(List<EventDelegate> list, Action callback) => list.RemoveAll(d => d.callback == callback) > 0;
}

/// <summary>Delegates for the widget events of one object, for code that wires handlers at run time.</summary>
public class UIEventListener : MonoBehaviour
{
    public Action<GameObject>? onClick, onSubmit, onDragStart, onDragEnd;
    public Action<GameObject, bool>? onHover, onPress, onSelect;
    public Action<GameObject, Vector2>? onDrag;
    public Action<GameObject, GameObject>? onDrop;
    public Action<GameObject, float>? onScroll;
    public Action<GameObject, UIKey>? onKey;

    public static UIEventListener Get(GameObject go) => go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();

    void OnClick() => onClick?.Invoke(gameObject);
    void OnHover(bool isOver) => onHover?.Invoke(gameObject, isOver);
    void OnPress(bool isPressed) => onPress?.Invoke(gameObject, isPressed);
    void OnSelect(bool selected) => onSelect?.Invoke(gameObject, selected);
    void OnDrag(Vector2 delta) => onDrag?.Invoke(gameObject, delta);
    void OnDragStart() => onDragStart?.Invoke(gameObject);
    void OnDragEnd() => onDragEnd?.Invoke(gameObject);
    void OnDrop(GameObject dragged) => onDrop?.Invoke(gameObject, dragged);
    void OnScroll(float delta) => onScroll?.Invoke(gameObject, delta);
    void OnKey(UIKey key) => onKey?.Invoke(gameObject, key);
}
