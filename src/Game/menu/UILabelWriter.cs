using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// A typewriter label: shows its text a character at a time on real time, never showing a markup tag in
/// part. A "[" that is never closed is ordinary text.
/// </summary>
public class UILabelWriter : MonoBehaviour
{
    public string LocalizationKey = "";
    public bool wrapPrevent;
    public float charPerSecond = 40f;

    public UILabel? label;
    public string text = "";
    public float timeToAnimate = 1f;
    public float timeStart;
    public bool animation;
    public bool alreadyWrapped;

    protected virtual void Awake() => label = GetComponent<UILabel>();

    protected virtual void Start()
    {
        if (wrapPrevent && label is not null && !alreadyWrapped)
        {
            label.Wrap(text, out var wrapped);
            text = wrapped;
            alreadyWrapped = true;
        }
    }

    protected virtual void OnEnable()
    {
        if (!string.IsNullOrEmpty(LocalizationKey)) setText(UILocalization.Get(LocalizationKey), true);
    }

    public void setText(string text, bool animate)
    {
        label ??= GetComponent<UILabel>();
        text ??= "";
        if (label is not null && label.text == text) return;
        this.text = text;
        alreadyWrapped = false;
        timeToAnimate = text.Length / charPerSecond;
        if (!animate || text.Length == 0 || timeToAnimate <= 0f)
        {
            animation = false;
            if (label is not null) label.text = text;
            Typed();
            return;
        }
        timeStart = Time.realtimeSinceStartup;
        animation = true;
        if (label is not null) label.text = "";
    }

    /// <summary>The part of a text shown at a share of the typing, extended over an open markup tag.</summary>
    public static string VisiblePart(string text, float p)
    {
        if (p >= 1f) return text;
        int n = Math.Clamp((int)MathF.Floor(p * text.Length), 0, text.Length);
        var prefix = text[..n];
        int open = 0, close = 0;
        foreach (var c in prefix)
        {
            if (c == '[') open++;
            else if (c == ']') close++;
        }
        if (open > close)
        {
            int end = text.IndexOf(']', n);
            if (end >= 0) prefix = text[..(end + 1)];
        }
        return prefix;
    }

    bool typedPending;

    // A play-through waits for the whole text before it looks at the screen: it is told a frame later, once drawn.
    void Typed() => typedPending = text.Length > 0;

    protected virtual void Update()
    {
        if (typedPending && !animation)
        {
            typedPending = false;
            GameTrace.Event("typed", ("label", name), ("view", ViewMaster.ActiveViewManagerName), ("text", text));
        }
        if (!animation || label is null) return;
        float p = Mathf.Clamp01((Time.realtimeSinceStartup - timeStart) / timeToAnimate);
        if (p >= 1f)
        {
            label.text = text;
            animation = false;
            Typed();
            return;
        }
        label.text = VisiblePart(text, p);
    }
}
