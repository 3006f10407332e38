namespace Brazenwings.Game;

/// <summary>
/// The advertising consent, asked with a local form the first time and kept in the store ("AdsConsent":
/// 1 given, 0 refused). Ads are requested only with consent.
/// </summary>
public static class ConsentInformation
{
    public const string ConsentKey = "AdsConsent";

    /// <summary>No decision stored yet: the form is required.</summary>
    public static bool FormRequired => !PlayerPrefs.HasKey(ConsentKey);

    public static bool CanRequestAds => PlayerPrefs.GetInt(ConsentKey, 0) == 1;

    /// <summary>Shows the consent form when one is required; the callback gets an error text or null.</summary>
    public static void LoadAndShowConsentFormIfRequired(Action<string?> onDismissed)
    {
        if (!FormRequired)
        {
            onDismissed(null);
            return;
        }
        IServiceDialogs.Current.ShowPopup("CONSENTTITLE", "consentinfo", "CONSENTACCEPT", "CONSENTDECLINE",
            () => { PlayerPrefs.SetInt(ConsentKey, 1); onDismissed(null); },
            () => { PlayerPrefs.SetInt(ConsentKey, 0); onDismissed(null); });
    }

    /// <summary>The privacy-options form of the settings: asks again and stores the new decision.</summary>
    public static void ShowPrivacyOptionsForm(Action<string?> onDismissed)
    {
        PlayerPrefs.DeleteKey(ConsentKey);
        LoadAndShowConsentFormIfRequired(onDismissed);
    }
}

/// <summary>The last step of the start scene: the consent form when required, then <see cref="CanLoadIntro"/>.</summary>
public sealed class ConsentCheck
{
    public bool CanLoadIntro { get; private set; }

    public void CheckCurrentStatus()
    {
        Debug.Log("ConsentCheck: checking the consent status");
        // A form error must not keep the start scene waiting: the game goes on without ads, which the ad
        // provider's own consent test then guarantees.
        ConsentInformation.LoadAndShowConsentFormIfRequired(error =>
        {
            if (error is not null) Debug.LogWarning("consentError2: " + error);
            else Debug.Log("ConsentCheck: completed");
            CanLoadIntro = true;
        });
    }
}
