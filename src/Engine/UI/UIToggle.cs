namespace Brazenwings.Engine.UI;

/// <summary>
/// A check box, or a radio button when <see cref="group"/> is not 0: turning one on turns the others of
/// its group off; a group member cannot be turned off by a click unless <see cref="optionCanBeNone"/>.
/// <see cref="onChange"/> runs on every change with <see cref="current"/> set.
/// </summary>
public class UIToggle : MonoBehaviour
{
    public static readonly List<UIToggle> list = [];
    public static UIToggle? current { get; private set; }

    public int group;
    public UIWidget? activeSprite;
    public bool startsActive;
    public bool optionCanBeNone;
    public readonly List<EventDelegate> onChange = [];

    bool mValue;
    bool mStarted;

    public bool value
    {
        get => mStarted ? mValue : startsActive;
        set
        {
            if (!mStarted) { startsActive = value; mValue = value; ApplyVisual(); return; }
            Set(value);
        }
    }

    public bool isChecked
    {
        get => value;
        set => this.value = value;
    }

    /// <summary>The toggle of a group that is on, or null.</summary>
    public static UIToggle? GetActiveToggle(int group)
    {
        foreach (var t in list) if (t.group == group && t.value) return t;
        return null;
    }

    protected virtual void Awake() => UICollider.AddTo(gameObject);

    protected virtual void OnEnable() { if (!list.Contains(this)) list.Add(this); }
    protected virtual void OnDisable() => list.Remove(this);

    protected virtual void Start()
    {
        if (mStarted) return;
        mStarted = true;
        mValue = !startsActive;
        Set(startsActive, notify: false);
    }

    void OnClick()
    {
        if (!enabled) return;
        if (group != 0 && value && !optionCanBeNone) return;
        value = !value;
    }

    void ApplyVisual()
    {
        if (activeSprite is not null) activeSprite.alpha = mStarted ? (mValue ? 1f : 0f) : (startsActive ? 1f : 0f);
    }

    public void Set(bool state, bool notify = true)
    {
        if (!mStarted) { Start(); }
        if (mValue == state) return;
        if (state && group != 0)
        {
            // Turn the others off first so that a receiver sees one active member.
            foreach (var other in list.ToArray())
                if (other != this && other.group == group && other.value) other.Set(false, notify);
        }
        mValue = state;
        ApplyVisual();
        if (!notify) return;
        var previous = current;
        current = this;
        try
        {
            EventDelegate.Execute(onChange);
            UICamera.Notify(gameObject, "OnActivate", state);
        }
        finally { current = previous; }
    }
}
