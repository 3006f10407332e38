using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// Key navigation of a menu button by explicit neighbours. Tab goes right, down, up, left (Shift+Tab the
/// other way); an arrow takes that neighbour, passing over inactive or disabled ones; with no neighbour
/// that way the key is sent to <see cref="MessageOnKey"/> (the carousel's paging, a slider's step).
/// </summary>
public class UIButtonKeysE : UIKeyNavigation
{
    public GameObject? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;
    public GameObject? MessageOnKey;
    public string MessageName = "OnKey";

    GameObject? Neighbour(UIKey key) => key switch
    {
        UIKey.Up => selectOnUp,
        UIKey.Down => selectOnDown,
        UIKey.Left => selectOnLeft,
        UIKey.Right => selectOnRight,
        _ => null,
    };

    static bool Usable(GameObject go) =>
        go.activeInHierarchy && (go.GetComponent<UIButton>() is not { } b || b.isEnabled);

    /// <summary>The object an arrow leads to from here, or null.</summary>
    public GameObject? Follow(UIKey key)
    {
        var next = Neighbour(key);
        var seen = new HashSet<GameObject>();
        while (next is not null && seen.Add(next))
        {
            if (Usable(next)) return next;
            next = next.GetComponent<UIButtonKeysE>()?.Neighbour(key);
        }
        return null;
    }

    void OnKey(UIKey key)
    {
        if (!enabled || !gameObject.activeInHierarchy || UICamera.inputHasFocus) return;
        if (key == UIKey.Tab)
        {
            UIKey[] order = UICamera.shiftHeld ? [UIKey.Left, UIKey.Up, UIKey.Down, UIKey.Right] : [UIKey.Right, UIKey.Down, UIKey.Up, UIKey.Left];
            foreach (var k in order)
                if (Follow(k) is { } t) { Select(t); return; }
            return;
        }
        if (key is not (UIKey.Up or UIKey.Down or UIKey.Left or UIKey.Right or UIKey.PageUp or UIKey.PageDown)) return;
        if (Follow(key) is { } target)
        {
            Select(target);
            return;
        }
        MessageOnKey?.SendMessage(MessageName, key, SendMessageOptions.DontRequireReceiver);
    }

    static void Select(GameObject target)
    {
        UICamera.selectedObject = target;
        GameTrace.Event("focus", ("button", target.name));
    }

    /// <summary>Links buttons top to bottom (Up/Down), each row's buttons left to right (Left/Right).</summary>
    public static void Column(params GameObject?[] items) => Link(items, vertical: true);

    public static void Row(params GameObject?[] items) => Link(items, vertical: false);

    static void Link(GameObject?[] items, bool vertical)
    {
        var keys = items.Where(i => i is not null).Select(i => Ensure(i!)).ToList();
        for (int i = 0; i < keys.Count; i++)
        {
            var prev = i > 0 ? keys[i - 1].gameObject : null;
            var next = i + 1 < keys.Count ? keys[i + 1].gameObject : null;
            if (vertical) { keys[i].selectOnUp = prev; keys[i].selectOnDown = next; }
            else { keys[i].selectOnLeft = prev; keys[i].selectOnRight = next; }
        }
    }

    public static UIButtonKeysE Ensure(GameObject go) => go.GetComponent<UIButtonKeysE>() ?? go.AddComponent<UIButtonKeysE>();

    /// <summary>Sends the keys no neighbour takes, for every button under <paramref name="root"/>, to <paramref name="target"/>.</summary>
    public static void RouteLeftovers(GameObject root, GameObject target)
    {
        foreach (var k in root.GetComponentsInChildren<UIButtonKeysE>(true)) k.MessageOnKey ??= target;
    }
}

/// <summary>Colours the focused button of a tab row; a click focuses it.</summary>
public class SettingsButtonFocus : MonoBehaviour
{
    public UIButton[] aButtons = [];
    public Color startColor, focusColor;
    public UIButton? currentFocusButton, startButton;

    protected virtual void Awake()
    {
        if (aButtons.Length == 0) return;
        startColor = aButtons[0].defaultColor;
        focusColor = aButtons[0].pressed;
        foreach (var b in aButtons)
        {
            var button = b;
            EventDelegate.Add(b.onClick, () => FocusButton(button));
        }
    }

    protected virtual void OnEnable()
    {
        var first = startButton ?? aButtons.FirstOrDefault();
        if (first is not null) FocusButton(first);
    }

    protected virtual void OnDisable()
    {
        if (currentFocusButton?.GetComponent<UISprite>() is { } s) s.color = startColor;
    }

    public void FocusButton(UIButton b)
    {
        if (currentFocusButton is not null && currentFocusButton != b)
        {
            currentFocusButton.defaultColor = startColor;
            if (currentFocusButton.GetComponent<UISprite>() is { } old) old.color = startColor;
        }
        b.defaultColor = focusColor;
        if (b.GetComponent<UISprite>() is { } s) s.color = focusColor;
        currentFocusButton = b;
    }
}
