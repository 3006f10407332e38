using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>The in-flight screen's message box; the flight screen manager registers itself in <see cref="UIServiceDialogs.FlightScreen"/>.</summary>
public interface IFlightMessageBox
{
    void ShowMessageBox(string title, string text, string cancel, string confirm, Action? onCancel, Action? onConfirm);
    void HideMessageBox();
}

/// <summary>
/// The services' boxes on the real menus: the view switcher's message box when a menu is active, else the
/// scene's popup (one is built when the scene has none); the flight screen's box when a flight screen is
/// registered; the start scene's privacy view; the update popup; the consent form; the interstitial card.
/// Texts of boxes and popups are localisation keys; the privacy notice's come localised.
/// </summary>
public sealed class UIServiceDialogs : IServiceDialogs
{
    /// <summary>The flight screen manager of a running flight, or null.</summary>
    public static IFlightMessageBox? FlightScreen { get; set; }

    public bool HasMenu => ViewMaster.ActiveViewMaster is not null || MenuPrivacy.instance is not null;

    public bool HasFlightScreen => FlightScreen is not null;

    public void StartActivityIndicator(bool blockInteraction) => MenuUtils.StartActivityIndicator(blockInteraction);

    public void StopActivityIndicator() => MenuUtils.StopActivityIndicator();

    public void LoadView(string name)
    {
        if (ViewMaster.ActiveViewMaster is { } master)
        {
            // Without its own message-box view a box goes to the popup, so there is nothing to open.
            if (name == "UIMessageBox" && !master.IsValidView(name)) return;
            master.LoadView(name);
        }
        else if (MenuPrivacy.instance is { } start)
        {
            if (start.GetView(name) is not null) start.LoadView(name);
        }
        else Debug.Log("[Menus] no view switcher to open " + name);
    }

    static string L(string key) => string.IsNullOrEmpty(key) ? "" : UILocalization.Get(key);

    /// <summary>Each fill answers once: a second press of its buttons, or the other button, does nothing.</summary>
    static (Action? cancel, Action? confirm) Once(Action? onCancel, Action? onConfirm)
    {
        bool answered = false;
        Action? Wrap(Action? a) => a is null ? null : () =>
        {
            if (answered) return;
            answered = true;
            a();
        };
        return (Wrap(onCancel), Wrap(onConfirm));
    }

    public void ShowMessageBox(string title, string text, string cancel, string confirm, Action? onCancel, Action? onConfirm, bool greenConfirm,
        bool cancelIsChoice = false)
    {
        var (c, k) = Once(onCancel, onConfirm);
        if (ViewMaster.ActiveViewMaster is { } master && master.IsValidView("UIMessageBox"))
        {
            master.LoadView("UIMessageBox");
            var box = master.GetComponentInChildren<ViewManagerMessageBox>()
                      ?? master.Views.FirstOrDefault(v => v != null && v.name == "UIMessageBox")?.GetComponent<ViewManagerMessageBox>();
            if (box is not null)
            {
                box.SetMessageBox(L(title), L(text), L(cancel), L(confirm), c, k, greenConfirm);
                box.CancelIsChoice = cancelIsChoice;
                return;
            }
        }
        ShowPopupNow(L(title), L(text), L(confirm), L(cancel), k, c, false);
        UIPopup.Instance!.m_cancelIsChoice = cancelIsChoice;
    }

    public void ShowFlightMessageBox(string title, string text, string cancel, string confirm, Action? onCancel, Action? onConfirm)
    {
        var (c, k) = Once(onCancel, onConfirm);
        if (FlightScreen is { } flight)
        {
            flight.ShowMessageBox(L(title), L(text), L(cancel), L(confirm), c, k);
            return;
        }
        // No flight screen yet: a popup that holds game time while it is up.
        float scale = Time.timeScale;
        Time.timeScale = 0f;
        flightPopupScale = scale;
        ShowPopupNow(L(title), L(text), L(confirm), L(cancel),
            () => { RestoreFlightTime(); k?.Invoke(); },
            () => { RestoreFlightTime(); c?.Invoke(); }, false);
    }

    float? flightPopupScale;

    void RestoreFlightTime()
    {
        if (flightPopupScale is { } s) Time.timeScale = s;
        flightPopupScale = null;
    }

    public void HideFlightMessageBox()
    {
        if (FlightScreen is { } flight)
        {
            flight.HideMessageBox();
            return;
        }
        if (flightPopupScale is null) return;
        RestoreFlightTime();
        UIPopup.Instance?.Hide();
    }

    public void ShowPopup(string title, string message, string confirm, string cancel, Action? onConfirm, Action? onCancel)
    {
        var (c, k) = Once(onCancel, onConfirm);
        if (title == ConsentForm.TitleKey)
        {
            ConsentForm.Show(L(title), L(message), L(confirm), L(cancel), k, c);
            return;
        }
        ShowPopupNow(L(title), L(message), L(confirm), L(cancel), k, c, false);
    }

    static void ShowPopupNow(string title, string message, string confirm, string cancel, Action? onConfirm, Action? onCancel, bool closeOnBackground)
    {
        var popup = UIPopup.Instance ?? MenuKit.BuildPopup(MenuKit.ScreenRoot().transform);
        popup.Init(title, message, confirm, cancel, onConfirm, onCancel, closeOnBackground);
        popup.Show();
    }

    public void ShowPrivacyNotice(string title, string text, string linkLabel, string acceptLabel, Action onAccept, Action onLink)
    {
        var (_, accept) = Once(null, onAccept);
        if (MenuPrivacy.instance is { } switcher && switcher.PrivacyView() is { } view)
        {
            view.Fill(title, text, linkLabel, acceptLabel, accept!, onLink);
            switcher.LoadView(view.gameObject.name);
            return;
        }
        // Without the start scene's view: a popup whose second button opens the link and asks again.
        void Ask() => ShowPopupNow(title, text, acceptLabel.Length > 0 ? acceptLabel : L("OK"), linkLabel.Length > 0 ? linkLabel : "Privacy",
            accept, () => { onLink(); Ask(); }, false);
        Ask();
    }

    public void HidePrivacyNotice()
    {
        if (MenuPrivacy.instance is { } switcher)
        {
            if (switcher.PrivacyView() is { } view && view.gameObject.activeSelf && switcher.StartView.Length > 0)
                switcher.LoadViewImmediate(switcher.StartView);
        }
    }

    public void ShowUpdatePopup(bool mandatory, Action? onLater) =>
        UpdatePopupCard.Show(mandatory, mandatory ? null : Once(null, onLater).confirm);

    public void ShowInterstitialCard(float closableAfterSeconds, Action onShown, Action onClosed) =>
        InterstitialCard.Show(closableAfterSeconds, onShown, onClosed);
}

/// <summary>
/// The start scene's update popup: the update button opens the game's download page and leaves the popup up;
/// the later button, only for an update that is not mandatory, closes it and lets the player go on.
/// </summary>
public class UpdatePopupCard : MonoBehaviour
{
    /// <summary>The stored key of the download page; the remote configuration can set it.</summary>
    public const string LinkKey = "UPDATE_LINK";

    /// <summary>Default download page; a setting of the build.</summary>
    public static string DefaultLink = "https://brazenwings.example/download";

    public UILabel? LblTitle, LblText;
    public UIButton? UpdateButton, LaterButton;
    public Action? OnLater;
    public bool Mandatory;

    static UpdatePopupCard? instance;
    public static UpdatePopupCard? Instance => instance == null ? null : instance;

    public bool isShown => gameObject.activeInHierarchy;

    public static UpdatePopupCard Show(bool mandatory, Action? onLater)
    {
        var card = Instance ?? Build(MenuKit.ScreenRoot().transform);
        card.Mandatory = mandatory;
        card.OnLater = onLater;
        if (card.LblTitle is not null) card.LblTitle.text = MenuKit.Text("UPDATEREQUIREDTITLE", "Update available");
        if (card.LblText is not null)
            card.LblText.text = mandatory
                ? MenuKit.Text("updatemandatorymessage", "This version can no longer be played. Please install the new version.")
                : MenuKit.Text("updaterequiredmessage", "A new version of the game is available.");
        card.LaterButton?.gameObject.SetActive(!mandatory && onLater is not null);
        card.UpdateButton?.transform.SetLocalPositionX(card.LaterButton is not null && card.LaterButton.gameObject.activeSelf ? 115f : 0f);
        card.gameObject.SetActive(true);
        return card;
    }

    public static UpdatePopupCard Build(Transform root)
    {
        var go = MenuKit.Child("UpdatePopup", root);
        go.SetActive(false);
        go.AddComponent<UIPanel>().depth = 70;
        var card = go.AddComponent<UpdatePopupCard>();
        instance = card;
        MenuKit.Blocker(go.transform, root, 0);
        UICollider.AddTo(MenuKit.Sprite("Back", go.transform, 0f, 0f, 560, 260, MenuKit.PanelColor, 1).gameObject);
        card.LblTitle = MenuKit.Label("Title", go.transform, 0f, 90f, 520, 26, 3);
        card.LblTitle.color = MenuKit.TitleColor;
        card.LblText = MenuKit.Label("Text", go.transform, 0f, 30f, 520, 18, 3);
        card.UpdateButton = MenuKit.Button("Update", go.transform, 115f, -80f, 200, 48, MenuKit.GreenColor, 4, card.UpdateClick);
        MenuKit.ButtonLabel(card.UpdateButton).text = MenuKit.Text("UPDATE", "Update");
        card.LaterButton = MenuKit.Button("Later", go.transform, -115f, -80f, 200, 48, MenuKit.GreyColor, 4, card.LaterClick);
        MenuKit.ButtonLabel(card.LaterButton).text = MenuKit.Text("rate_popup_postpone_button", "Later");
        return card;
    }

    protected virtual void Awake() => instance = this;

    public void UpdateClick()
    {
        IServiceGameHub.Current.DesignEvents("POPUPUPDATE", "Update");
        Application.OpenURL(PlayerPrefs.GetString(LinkKey, DefaultLink));
    }

    public void LaterClick()
    {
        if (Mandatory || OnLater is null) return;
        IServiceGameHub.Current.DesignEvents("POPUPUPDATE", "Later");
        var later = OnLater;
        OnLater = null;
        gameObject.SetActive(false);
        later();
    }
}

static class TransformExtensions
{
    internal static void SetLocalPositionX(this Transform t, float x)
    {
        var p = t.localPosition;
        t.localPosition = new Vector3(x, p.y, p.z);
    }
}
