using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The game's own full-screen interstitial: a card over everything (its own root, drawn last) that swallows
/// every tap, with a close button that appears after a delay of real time, so it works in a paused game.
/// It says when it is on screen, and when it is gone, each exactly once.
/// </summary>
public class InterstitialCard : MonoBehaviour
{
    public const int SortingOrder = 400;

    public float ClosableAfterSeconds = 2f;
    public UIButton? CloseButton;
    public UILabel? LblCountdown, LblTitle, LblText;

    Action? onShown, onClosed;
    float shownAt = -1f;
    bool closed;

    static InterstitialCard? current;

    /// <summary>The card on screen, or null.</summary>
    public static InterstitialCard? Current => current == null ? null : current;

    public bool CanClose => shownAt >= 0f && Time.realtimeSinceStartup - shownAt >= ClosableAfterSeconds;

    public static InterstitialCard Show(float closableAfterSeconds, Action onShown, Action onClosed)
    {
        // A second request while one is up would leave two closings to wait for: close the old one first.
        Current?.Close(force: true);
        var rootGo = new GameObject("InterstitialCard");
        rootGo.SetActive(false);
        var root = rootGo.AddComponent<UIRoot>();
        root.sortingOrder = SortingOrder;
        var card = rootGo.AddComponent<InterstitialCard>();
        card.ClosableAfterSeconds = Math.Max(0f, closableAfterSeconds);
        card.onShown = onShown;
        card.onClosed = onClosed;
        card.Layout(root);
        current = card;
        rootGo.SetActive(true);
        return card;
    }

    void Layout(UIRoot root)
    {
        var t = root.transform;
        t.gameObject.AddComponent<UIPanel>().depth = 0;
        var back = MenuKit.Sprite("Background", t, 0f, 0f, 2, 2, new Color(0.03f, 0.05f, 0.09f, 1f), 0, "white");
        back.SetAnchor(t, 0f, -4f, 0f, -4f, 1f, 4f, 1f, 4f);
        UICollider.AddTo(back.gameObject);
        var band = MenuKit.Sprite("Band", t, 0f, 10f, 2, 220, new Color(0.12f, 0.22f, 0.40f, 1f), 1, "white");
        band.SetAnchor(t, 0f, 0f, 0.5f, -100f, 1f, 0f, 0.5f, 120f);
        LblTitle = MenuKit.Label("Title", t, 0f, 60f, 900, 56, 3, text: "BRAZENWINGS");
        LblTitle.color = MenuKit.TitleColor;
        LblText = MenuKit.Label("Text", t, 0f, -20f, 900, 24, 3,
            text: MenuKit.Text("interstitialcard", "Sixteen aircraft, one world. Build your own missions in the designer and share them with every pilot."));
        LblCountdown = MenuKit.Label("Countdown", t, 0f, 0f, 60, 22, 3);
        LblCountdown.SetAnchor(t, 1f, -80f, 1f, -60f, 1f, -20f, 1f, -30f);
        CloseButton = MenuKit.Button("Close", t, 0f, 0f, 56, 56, MenuKit.GreyColor, 4, () => Close(force: false));
        MenuKit.ButtonLabel(CloseButton).text = "X";
        CloseButton.GetComponent<UISprite>()!.SetAnchor(t, 1f, -80f, 1f, -80f, 1f, -24f, 1f, -24f);
        CloseButton.gameObject.SetActive(false);
    }

    protected virtual void Update()
    {
        if (closed) return;
        if (shownAt < 0f)
        {
            // The first frame it is drawn in.
            shownAt = Time.realtimeSinceStartup;
            var shown = onShown;
            onShown = null;
            shown?.Invoke();
        }
        bool can = CanClose;
        if (CloseButton is not null && CloseButton.gameObject.activeSelf != can) CloseButton.gameObject.SetActive(can);
        if (LblCountdown is not null)
        {
            float left = ClosableAfterSeconds - (Time.realtimeSinceStartup - shownAt);
            LblCountdown.text = can ? "" : Mathf.CeilToInt(Mathf.Max(0f, left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Closes the card when its delay is over (or at once when forced); the closing runs once.</summary>
    public void Close(bool force)
    {
        if (closed || (!force && !CanClose)) return;
        closed = true;
        if (current == this) current = null;
        var shown = onShown;
        var done = onClosed;
        onShown = onClosed = null;
        Destroy(gameObject);
        // Shown is always reported before closed.
        shown?.Invoke();
        done?.Invoke();
    }

    protected virtual void OnDestroy()
    {
        // Left with its scene: the caller still hears that the card is gone.
        if (!closed) Close(force: true);
    }
}
