/*
 * Runs the interstitial from start-up through showing to reloading, and reports each step through
 * events. Init must get past the consent and stored-switch checks before IsAdAvailable can return
 * true; it then loads the configured types. ShowAd uses up the loaded card, hands two callbacks to
 * the dialog service and loads again once the card closes or fails. AdController asks
 * IsAdAvailable first, then holds its callers' continuations until OnAdHidden or OnAdFailed
 * arrives.
 */
namespace Brazenwings.Game;

/// <summary>
/// The ad provider: it shows the game's own full-screen interstitial card. It starts only with advertising
/// consent and while the stored "InterstitialsEnabled" is not 0; its events are raised on the main thread.
/// </summary>
public sealed class AdProvider
{
    public enum AdType { INTERSTITIAL = 0, REWARDED = 1 }

    /// <summary>
    /// A missing key counts as 1, so interstitials are on until 0 is stored.
    /// </summary>
    public const string EnabledKey = "InterstitialsEnabled";

    /// <summary>Seconds of real time before the card can be closed.</summary>
    public const float CloseDelaySeconds = 2f;

    static AdProvider? instance;
    public static AdProvider Instance => instance ??= new AdProvider();

    bool initialized;
    bool interstitialLoaded;
    /// <summary>
    /// True from the moment ShowAd asks for the card until its close callback has run on the main
    /// thread, or the dialog call throws.
    /// </summary>
    bool showing;
    readonly List<AdType> initializedAdTypes = [];
    MainThreadDispatcherScript? mainThreadDispatcherScript;

    public bool Initialized => initialized;
    /// <summary>
    /// Filled before the consent and switch checks, so it can hold types while Initialized is still
    /// false.
    /// </summary>
    public IReadOnlyList<AdType> InitializedAdTypes => initializedAdTypes;

    // Rewarded ads are never loaded in this build, and the card cannot fail to load: no events for those.
    public event Action<AdType>? OnAdShown, OnAdHidden, OnAdFailed, OnAdAvailable;
    public event Action? OnInitialized;

    /// <summary>The ad types of this platform's configuration: the interstitial card on every desktop platform.</summary>
    internal static Func<IReadOnlyList<AdType>?> PlatformConfig = () => [AdType.INTERSTITIAL];

    public void Init()
    {
        Debug.Log("AdProvider: init");
        if (initialized)
        {
            Debug.LogWarning("AdProvider is already initialized");
            return;
        }
        var config = PlatformConfig();
        // An Init stopped by consent or the switch leaves initialized false and may be called
        // again; clearing keeps the types from being listed twice.
        initializedAdTypes.Clear();
        if (config is null) Debug.LogError("AdProvider: no ad configuration for this platform");
        else initializedAdTypes.AddRange(config);
        mainThreadDispatcherScript = MainThreadDispatcherScript.Ensure();
        Debug.Log("AdProvider: starting");
        if (!ConsentInformation.CanRequestAds)
        {
            Debug.Log("AdProvider: no consent to request ads");
            return;
        }
        if (PlayerPrefs.GetInt(EnabledKey, 1) == 0)
        {
            Debug.Log("AdProvider: interstitials are switched off");
            return;
        }
        initialized = true;
        MainThreadDispatcherScript.RunOnMainThread(() => OnInitialized?.Invoke());
        foreach (var type in initializedAdTypes) LoadAd(type);
    }

    public void LoadAd(AdType type)
    {
        if (type != AdType.INTERSTITIAL)
        {
            Debug.LogError($"Load ad of type {type} not implemented/supported!");
            return;
        }
        // The card is the game's own: it is ready at once.
        interstitialLoaded = true;
        Debug.Log("Interstitial ad loaded with response : house card");
        MainThreadDispatcherScript.RunOnMainThread(() => OnAdAvailable?.Invoke(AdType.INTERSTITIAL));
    }

    public bool IsAdAvailable(AdType type)
    {
        switch (type)
        {
            // The switch is read again on each check, so storing 0 after Init stops further ads
            // without a restart.
            case AdType.INTERSTITIAL: return initialized && interstitialLoaded && !showing && PlayerPrefs.GetInt(EnabledKey, 1) != 0;
            case AdType.REWARDED: return false;
            default:
                Debug.LogError($"Availability check for ad of type {type} not implemented/supported!");
                return false;
        }
    }

    public void ShowAd(AdType type)
    {
        if (type != AdType.INTERSTITIAL)
        {
            Debug.LogError($"Show for ad of type {type} not implemented/supported!");
            return;
        }
        if (!interstitialLoaded || showing)
        {
            Debug.LogWarning("interstitial failed to open: none loaded");
            // AdController treats the request as pending once ShowAd returns, so a refusal must
            // raise OnAdFailed too, or the waiting continuations would not run.
            MainThreadDispatcherScript.RunOnMainThread(() => OnAdFailed?.Invoke(AdType.INTERSTITIAL));
            LoadAd(AdType.INTERSTITIAL);
            return;
        }
        // Both flags change before the dialog is called, so a second ShowAd made meanwhile takes
        // the refusal branch instead of opening another card.
        interstitialLoaded = false;
        showing = true;
        try
        {
            IServiceDialogs.Current.ShowInterstitialCard(CloseDelaySeconds,
                () =>
                {
                    Debug.Log("interstitial opened");
                    // AdController counts a repetition on this event, so a card that fails before
                    // opening uses up none of the schedule.
                    MainThreadDispatcherScript.RunOnMainThread(() => OnAdShown?.Invoke(AdType.INTERSTITIAL));
                },
                () =>
                {
                    Debug.Log("interstitial closed");
                    MainThreadDispatcherScript.RunOnMainThread(() =>
                    {
                        // Cleared ahead of OnAdHidden, while loading comes after it: handlers run
                        // with the used card gone and its successor not yet loaded.
                        showing = false;
                        OnAdHidden?.Invoke(AdType.INTERSTITIAL);
                        LoadAd(AdType.INTERSTITIAL);
                    });
                });
        }
        catch (Exception e)
        {
            Debug.LogWarning("interstitial failed to open: " + e.Message);
            // No close callback can be counted on after a throw; left true, this flag would keep
            // IsAdAvailable false.
            showing = false;
            MainThreadDispatcherScript.RunOnMainThread(() => OnAdFailed?.Invoke(AdType.INTERSTITIAL));
            LoadAd(AdType.INTERSTITIAL);
        }
    }

    public void ShowTestSuite() => Debug.Log("Ads Test Suite not available/implemented!");

    /// <summary>
    /// The next access to Instance builds a provider with cleared flags and no subscribers; the
    /// static PlatformConfig keeps whatever a test assigned.
    /// </summary>
    internal static void ResetForTests() => instance = null;
}
