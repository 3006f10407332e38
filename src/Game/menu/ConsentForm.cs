using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The advertising consent form: a full-screen card with the question and two buttons, accept and decline.
/// It has no background close: the player must choose, and the choice is answered once.
/// </summary>
public class ConsentForm : MonoBehaviour
{
    /// <summary>The title the consent step asks with; the dialogs route such a popup here.</summary>
    public const string TitleKey = "CONSENTTITLE";

    public UILabel? LblTitle, LblText;
    public UIButton? AcceptButton, DeclineButton;

    Action? onAccept, onDecline;

    static ConsentForm? instance;
    public static ConsentForm? Instance => instance == null ? null : instance;

    public bool isShown => gameObject.activeInHierarchy;

    /// <summary>Texts already localised; empty ones take the form's own English wording.</summary>
    public static ConsentForm Show(string title, string text, string accept, string decline, Action? onAccept, Action? onDecline)
    {
        var form = Instance ?? Build(MenuKit.ScreenRoot().transform);
        form.onAccept = onAccept;
        form.onDecline = onDecline;
        if (form.LblTitle is not null) form.LblTitle.text = Or(title, TitleKey, "Your privacy");
        if (form.LblText is not null)
            form.LblText.text = Or(text, "consentinfo",
                "Brazenwings shows its own ads between some flights and counts how often each is seen, on this computer only. Do you agree? You can change your choice at any time in the settings.");
        if (form.AcceptButton is not null) MenuKit.ButtonLabel(form.AcceptButton).text = Or(accept, "CONSENTACCEPT", "Accept");
        if (form.DeclineButton is not null) MenuKit.ButtonLabel(form.DeclineButton).text = Or(decline, "CONSENTDECLINE", "Decline");
        form.gameObject.SetActive(true);
        GameTrace.View(form.gameObject.name);
        return form;
    }

    // A text equal to its key means the tables do not have it yet.
    static string Or(string text, string key, string fallback) => string.IsNullOrEmpty(text) || text == key ? fallback : text;

    public static ConsentForm Build(Transform root)
    {
        var go = MenuKit.Child("ConsentForm", root);
        go.SetActive(false);
        go.AddComponent<UIPanel>().depth = 75;
        var form = go.AddComponent<ConsentForm>();
        instance = form;
        MenuKit.Blocker(go.transform, root, 0, 0.85f);
        UICollider.AddTo(MenuKit.Sprite("Back", go.transform, 0f, 0f, 640, 320, MenuKit.PanelColor, 1).gameObject);
        form.LblTitle = MenuKit.Label("Title", go.transform, 0f, 120f, 580, 26, 3);
        form.LblTitle.color = MenuKit.TitleColor;
        form.LblText = MenuKit.Label("Text", go.transform, -290f, 80f, 580, 18, 3, UIWidget.Pivot.TopLeft);
        form.AcceptButton = MenuKit.Button("Accept", go.transform, 130f, -110f, 220, 50, MenuKit.GreenColor, 4, form.AcceptClick);
        form.DeclineButton = MenuKit.Button("Decline", go.transform, -130f, -110f, 220, 50, MenuKit.GreyColor, 4, form.DeclineClick);
        return form;
    }

    protected virtual void Awake() => instance = this;

    public void AcceptClick() => Answer(onAccept);

    public void DeclineClick() => Answer(onDecline);

    void Answer(Action? chosen)
    {
        if (!isShown) return;
        onAccept = onDecline = null;
        gameObject.SetActive(false);
        chosen?.Invoke();
    }
}
