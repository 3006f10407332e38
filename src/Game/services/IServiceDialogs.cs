namespace Brazenwings.Game;

/// <summary>
/// The boxes, popups and busy indicator the online services show. The menus install their own
/// (<see cref="Current"/>); until then <see cref="LoggingServiceDialogs"/> logs each box and answers it at once.
/// All texts are localisation keys.
/// </summary>
public interface IServiceDialogs
{
    /// <summary>A menu view switcher is active (boxes of the menus can be shown).</summary>
    bool HasMenu { get; }

    /// <summary>A flight-screen manager exists (its message box can be shown).</summary>
    bool HasFlightScreen { get; }

    void StartActivityIndicator(bool blockInteraction);
    void StopActivityIndicator();

    /// <summary>Opens a menu view by name ("UIIntro", "UIMessageBox" ...).</summary>
    void LoadView(string name);

    /// <summary>
    /// The menu's message box; an empty cancel text hides the cancel button. When <paramref name="cancelIsChoice"/>
    /// is set, the cancel button makes a lasting choice, so only the button itself answers it: the back key and a
    /// tap beside the box leave it shown.
    /// </summary>
    void ShowMessageBox(string title, string text, string cancel, string confirm, Action? onCancel, Action? onConfirm, bool greenConfirm,
        bool cancelIsChoice = false);

    /// <summary>The flight screen's message box (stops game time while shown).</summary>
    void ShowFlightMessageBox(string title, string text, string cancel, string confirm, Action? onCancel, Action? onConfirm);
    void HideFlightMessageBox();

    /// <summary>A popup with two buttons; an empty cancel text hides the cancel button.</summary>
    void ShowPopup(string title, string message, string confirm, string cancel, Action? onConfirm, Action? onCancel);

    /// <summary>The start scene's privacy notice, already localised; accept and link are the notice's buttons.</summary>
    void ShowPrivacyNotice(string title, string text, string linkLabel, string acceptLabel, Action onAccept, Action onLink);
    void HidePrivacyNotice();

    /// <summary>The update popup of the start scene; the later button is offered only for a non-mandatory update.</summary>
    void ShowUpdatePopup(bool mandatory, Action? onLater);

    /// <summary>
    /// The game's own full-screen interstitial card; it can be closed after <paramref name="closableAfterSeconds"/>
    /// of real time. <paramref name="onShown"/> runs when it is on screen, <paramref name="onClosed"/> when it is gone.
    /// </summary>
    void ShowInterstitialCard(float closableAfterSeconds, Action onShown, Action onClosed);

    static IServiceDialogs Current { get; set; } = new LoggingServiceDialogs();
}

/// <summary>
/// The stand-in until the menus plug in: every box is logged and answered at once with its cancel action when it
/// has one (so nothing retries for ever), else its confirm action.
/// </summary>
public sealed class LoggingServiceDialogs : IServiceDialogs
{
    public bool HasMenu => true;
    public bool HasFlightScreen => false;

    public void StartActivityIndicator(bool blockInteraction) { }
    public void StopActivityIndicator() { }
    public void LoadView(string name) => Debug.Log("[Services] view " + name);

    public void ShowMessageBox(string title, string text, string cancel, string confirm, Action? onCancel, Action? onConfirm, bool greenConfirm,
        bool cancelIsChoice = false) =>
        Answer(title, text, cancel, onCancel, onConfirm);

    public void ShowFlightMessageBox(string title, string text, string cancel, string confirm, Action? onCancel, Action? onConfirm) =>
        Answer(title, text, cancel, onCancel, onConfirm);

    public void HideFlightMessageBox() { }

    public void ShowPopup(string title, string message, string confirm, string cancel, Action? onConfirm, Action? onCancel) =>
        Answer(title, message, cancel, onCancel, onConfirm);

    public void ShowPrivacyNotice(string title, string text, string linkLabel, string acceptLabel, Action onAccept, Action onLink)
    {
        Debug.Log("[Services] privacy notice: " + title);
        onAccept();
    }

    public void HidePrivacyNotice() { }

    public void ShowUpdatePopup(bool mandatory, Action? onLater)
    {
        Debug.LogWarning("[Services] an update is required" + (mandatory ? " (mandatory)" : ""));
        if (!mandatory) onLater?.Invoke();
    }

    public void ShowInterstitialCard(float closableAfterSeconds, Action onShown, Action onClosed)
    {
        Debug.Log("[Services] interstitial card");
        onShown();
        onClosed();
    }

    static void Answer(string title, string text, string cancel, Action? onCancel, Action? onConfirm)
    {
        Debug.LogWarning($"[Services] box {title}: {text}");
        if (!string.IsNullOrEmpty(cancel) && onCancel is not null) onCancel();
        else onConfirm?.Invoke();
    }
}
