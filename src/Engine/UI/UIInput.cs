/*
 * Edits one line of text from typed characters and keys. Both routes end in the value setter,
 * which cuts to the limit, stores, redraws the label and then runs onChange. Selection is held by
 * UICamera, so the label is also redrawn when that changes.
 */
namespace Brazenwings.Engine.UI;

/// <summary>
/// A text field: when selected it takes typed characters, Backspace and Delete (at the end), Return
/// submits (<see cref="onSubmit"/>), and its label shows the value or the default text when empty.
/// </summary>
public class UIInput : MonoBehaviour
{
    public enum Validation { None, Integer, Float, Alphanumeric, Username, Name }

    public static UIInput? current { get; private set; }

    public UILabel? label;
    public int characterLimit;
    public Validation validation = Validation.None;
    public string defaultText = "";
    public bool hideInput;
    public readonly List<EventDelegate> onSubmit = [];
    public readonly List<EventDelegate> onChange = [];

    string mValue = "";

    public bool isSelected => UICamera.selectedObject == gameObject;

    public string value
    {
        get => mValue;
        set
        {
            // Null counts as empty, and a characterLimit of zero or less means no limit. Setting
            // an equal value still redraws the label but does not run onChange.
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (value == mValue) { UpdateLabel(); return; }
            mValue = value;
            UpdateLabel();
            Fire(onChange);
        }
    }

    protected virtual void Awake() => UICollider.AddTo(gameObject);

    protected virtual void Start() => UpdateLabel();

    void Fire(List<EventDelegate> list)
    {
        // Restoring the previous field, even after an exception, lets one field's callback change
        // another field without losing its own current.
        var prev = current;
        current = this;
        try { EventDelegate.Execute(list); }
        finally { current = prev; }
    }

    public void UpdateLabel()
    {
        if (label is null) return;
        string shown = mValue.Length == 0 && !isSelected ? defaultText : hideInput ? new string('*', mValue.Length) : mValue;
        if (isSelected) shown += "|";
        // Markup is parsed only in the default text; a typed value shows its brackets literally.
        label.supportEncoding = mValue.Length == 0 && !isSelected;
        label.text = shown;
    }

    /// <summary>
    /// Returns '\0' to reject a character; text is what has been accepted so far.
    /// </summary>
    char Validate(string text, char c) => validation switch
    {
        Validation.Integer => char.IsDigit(c) || c == '-' && text.Length == 0 ? c : '\0',
        Validation.Float => char.IsDigit(c) || c == '-' && text.Length == 0 || c == '.' && !text.Contains('.') ? c : '\0',
        Validation.Alphanumeric => char.IsLetterOrDigit(c) ? c : '\0',
        Validation.Username => char.IsLetterOrDigit(c) || c is '_' or '-' ? char.ToLowerInvariant(c) : '\0',
        Validation.Name => char.IsLetter(c) || c is ' ' or '\'' ? c : '\0',
        _ => c,
    };

    void OnSelect(bool selected) => UpdateLabel();

    void OnInput(string typed)
    {
        // Collecting in a local runs onChange at most once per batch. With Integer, "4-2" typed
        // into an empty field becomes "42".
        var s = mValue;
        foreach (var ch in typed)
        {
            if (ch is '\n' or '\r' or '\b' || char.IsControl(ch)) continue;
            var v = Validate(s, ch);
            if (v != '\0') s += v;
        }
        value = s;
    }

    void OnKey(UIKey key)
    {
        switch (key)
        {
            case UIKey.Backspace or UIKey.Delete when mValue.Length > 0:
                value = mValue[..^1];
                break;
            case UIKey.Return:
                // Submit handlers run before the selection is cleared and can read the value
                // through current.
                Fire(onSubmit);
                UICamera.selectedObject = null;
                break;
            case UIKey.Escape:
                UICamera.selectedObject = null;
                break;
        }
    }
}
