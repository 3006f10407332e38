using System.Collections;
using System.Globalization;

namespace Brazenwings.Game;

/// <summary>
/// The start scene's controller: downloads the settings file at most once per interval and stores its lines
/// ("key=value") in the preference store, then runs the privacy notice, the required-version check and the
/// consent step, and loads "intro".
/// </summary>
public sealed class RemoteConfig : MonoBehaviour
{
    public const string LastDownloadKey = "LastDownloadConfig";

    /// <summary>Minimum hours between two downloads; 0 downloads at every start.</summary>
    public float CheckHoursInterval = 24f;

    /// <summary>Base address of the settings file; empty: the service's files address.</summary>
    public string ConfigUrlPrefix = "";

    /// <summary>Default of "PRIVACY_LINK"; a setting of the build.</summary>
    public string DefaultPrivacyLink = "https://brazenwings.example/privacy";

    /// <summary>Default of "BASE_DOMAIN"; empty: the service's files address.</summary>
    public string DefaultBaseDomain = "";

    public GameObject? goAcceptButton, goPrivacyText, goLogo, goLinkButton, UpdatePopup, UpdateLaterButton;

    string CodicePrivacy = "";
    ConsentCheck? googleCMP;
    bool introRequested;

    /// <summary>The moment used for the due rule; tests move it.</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>Where the chain stands (tests and the start scene's views read it).</summary>
    public string Stage { get; private set; } = "start";

    void Start()
    {
        Localization.language = IServiceGameHub.Current.CurrentLanguage;
        goPrivacyText?.SetActive(false);
        goAcceptButton?.SetActive(false);
        goLinkButton?.SetActive(false);
        goLogo?.SetActive(true);
        CodicePrivacy = PlayerPrefs.GetString("PRIVACY_VER", "");
        Debug.Log("RC Application.internetReachability: " + Application.internetReachability);
        if (Application.internetReachability == NetworkReachability.NotReachable || !DownloadDue()) CheckPrivacy();
        else StartCoroutine(Download());
    }

    bool DownloadDue()
    {
        if (CheckHoursInterval <= 0f) return true;
        // An unreadable stored stamp counts as never downloaded.
        var stored = PlayerPrefs.GetString(LastDownloadKey, "0");
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) ||
            ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) ticks = 0;
        var last = new DateTime(ticks);
        var hours = TimeSpan.FromHours(CheckHoursInterval);
        return last > DateTime.MaxValue - hours || Now() > last + hours;
    }

    IEnumerator Download()
    {
        Stage = "download";
        // Stored before the request, so a failed download also waits a full interval.
        PlayerPrefs.SetString(LastDownloadKey, Now().Ticks.ToString(CultureInfo.InvariantCulture));
        var prefix = ConfigUrlPrefix.Length > 0 ? ConfigUrlPrefix : Backend.FilesAddress;
        var url = string.Format(CultureInfo.InvariantCulture, "{0}/cfg_{1}.txt", prefix, IServiceGameHub.Current.MarketName.ToLowerInvariant());
        Debug.Log("RC downloading " + url);
        using var request = UnityWebRequest.Get(url);
        yield return request.SendWebRequest();
        if (request.result == UnityWebRequest.Result.Success)
        {
            var text = request.downloadHandler.text ?? "";
            if (text.Length > 0) StoreSettings(text);
        }
        else
        {
            Debug.LogWarning("RC download failed: " + request.error);
        }
        CheckPrivacy();
    }

    /// <summary>Stores every "key=value" line as it stands; only the carriage return of a Windows line end goes.</summary>
    internal static void StoreSettings(string text)
    {
        try
        {
            foreach (var line in text.Split('\n'))
            {
                // A file saved with Windows line ends must give the same values; spaces and tabs are the value's own.
                var setting = line.EndsWith('\r') ? line[..^1] : line;
                var eq = setting.IndexOf('=');
                if (eq < 0) continue;
                Debug.Log("RC line " + setting);
                PlayerPrefs.SetString(setting[..eq], setting[(eq + 1)..]);
            }
            Debug.Log("RC updated");
            IServiceGameHub.Current.DesignEvents("REMOTECONFIG", "Updated");
        }
        catch (Exception e)
        {
            Debug.LogError("RC parsing error " + e);
            IServiceGameHub.Current.DesignEvents("REMOTECONFIG", "ParsingError");
        }
    }

    // ------------------------------------------------------------------ privacy notice

    void CheckPrivacy()
    {
        if (this == null) return;   // the scene was left while downloading
        Stage = "privacy";
        var show = PlayerPrefs.GetString("PRIVACY_SHOW", "NO") == "YES";
        var remote = PlayerPrefs.GetString("PRIVACY_REMOTE_VER", "");
        IServiceGameHub.Current.BaseDomain = PlayerPrefs.GetString("BASE_DOMAIN", DefaultBaseDomain.Length > 0 ? DefaultBaseDomain : Backend.FilesAddress + "/");
        if (!show || (CodicePrivacy.Length > 0 && CodicePrivacy == remote))
        {
            CheckRequiredVersion();
            return;
        }
        CodicePrivacy = remote;
        var code = LanguageCode(Localization.language);
        goPrivacyText?.SetActive(true);
        goAcceptButton?.SetActive(true);
        goLinkButton?.SetActive(true);
        goLogo?.SetActive(false);
        IServiceDialogs.Current.ShowPrivacyNotice(
            PlayerPrefs.GetString("PRIVACY_TITLE_" + code, ""),
            PlayerPrefs.GetString("PRIVACY_TEXT_" + code, ""),
            PlayerPrefs.GetString("PRIVACY_LINK_LABEL_" + code, ""),
            PlayerPrefs.GetString("PRIVACY_ACCEPT_LABEL_" + code, ""),
            AcceptPrivacy, GoToPrivacyLink);
    }

    internal static string LanguageCode(string? language) => (language ?? "").ToLowerInvariant() switch
    {
        "russian" => "RU",
        "chinese" => "ZH",
        "french" => "FR",
        "portuguese" => "PT",
        "japanese" => "JP",
        "italian" => "IT",
        "korean" => "KR",
        "german" => "DE",
        "spanish" => "ES",
        _ => "EN",
    };

    public void AcceptPrivacy()
    {
        PlayerPrefs.SetString("PRIVACY_VER", CodicePrivacy);
        IServiceDialogs.Current.HidePrivacyNotice();
        CheckRequiredVersion();
    }

    /// <summary>Opens the privacy page in the system browser; only http and https links are opened.</summary>
    public void GoToPrivacyLink()
    {
        var link = PlayerPrefs.GetString("PRIVACY_LINK", DefaultPrivacyLink);
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Debug.LogWarning("The privacy link is not a web address: " + link);
            return;
        }
        Application.OpenURL(uri.AbsoluteUri);
    }

    // ------------------------------------------------------------------ required version and consent

    void CheckRequiredVersion()
    {
        Stage = "version";
        var own = DynamicBuildCode.VersionCode;
        var required = PlayerPrefs.GetString("REQUIRED_VERSION", own ?? "");
        var mandatoryText = PlayerPrefs.GetString("REQUIRED_VERSION_MANDATORY", "NO");
        var mandatory = mandatoryText == "YES";
        goAcceptButton?.SetActive(false);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "VERSION STATE, Current={0}({1}) Required={2}({3}) Mandatory={4}",
            own, DynamicBuildCode.VersionToNumber(own), required, DynamicBuildCode.VersionToNumber(required), mandatoryText));
        if (DynamicBuildCode.VersionToNumber(own) < DynamicBuildCode.VersionToNumber(required))
        {
            Stage = "update";
            IServiceGameHub.Current.DesignEvents("POPUPUPDATE", "View");
            UpdatePopup?.SetActive(true);
            UpdateLaterButton?.SetActive(!mandatory);
            IServiceDialogs.Current.ShowUpdatePopup(mandatory, mandatory ? null : UpdateLater);
            return;
        }
        StartConsent();
    }

    /// <summary>The update popup's later button: the player goes on with the installed version.</summary>
    public void UpdateLater()
    {
        if (Stage != "update") return;
        UpdatePopup?.SetActive(false);
        StartConsent();
    }

    void StartConsent()
    {
        Stage = "consent";
        googleCMP = new ConsentCheck();
        googleCMP.CheckCurrentStatus();
    }

    void Update()
    {
        if (googleCMP is { CanLoadIntro: true } && !introRequested)
        {
            introRequested = true;
            Stage = "intro";
            MenuPrivacy.PlaySceneLevel("intro");
        }
    }
}

