using System.Collections;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>Shows the build codes, "native-build", in the label of its object.</summary>
public sealed class DynamicBuildCodeLabel : MonoBehaviour
{
    void Start()
    {
        var label = GetComponent<UILabel>();
        if (label == null)
        {
            Debug.LogWarning("DynamicBuildCodeLabel: no label on " + name);
            return;
        }
        label!.text = DynamicBuildCode.NativeBuildCode + "-" + DynamicBuildCode.BuildCode;
    }
}

/// <summary>
/// Cleans up old expansion files on a phone. A desktop has none, and its user data folder's parent is the
/// player's own folder, so nothing is ever deleted here.
/// </summary>
public sealed class DeleteOldObbs : MonoBehaviour
{
    void Awake() => Debug.Log("DeleteOldObbs: no expansion files on this platform");
}

/// <summary>Loads a configured scene as soon as it starts.</summary>
public sealed class OOBDownload : MonoBehaviour
{
    public string SceneToLoad = "";

    void Start()
    {
        if (SceneToLoad.Length == 0) return;
        SceneManager.LoadScene(SceneToLoad);
    }
}

/// <summary>The rate box's texts in the player's language, with the product's name.</summary>
public sealed class RatePopupScript : MonoBehaviour
{
    public RateBoxPopup? Popup;

    void Awake()
    {
        var popup = Popup != null ? Popup : GetComponent<RateBoxPopup>();
        if (popup == null)
        {
            Debug.LogWarning("RatePopupScript: no rate box on " + name);
            return;
        }
        var product = Application.productName;
        popup!.Title = Format(Localization.Get("rate_popup_title"), product);
        popup.Message = Format(Localization.Get("rate_popup_message"), product);
        popup.RateLabel = Localization.Get("rate_popup_rate_button");
        popup.LaterLabel = Localization.Get("rate_popup_postpone_button");
        popup.NeverLabel = Localization.Get("rate_popup_reject_button");
    }

    // A translation with a broken placeholder shows as it stands rather than failing the box.
    static string Format(string text, string product)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, product); }
        catch (FormatException) { return text; }
    }
}

/// <summary>The place of an ad component of another platform; it does nothing.</summary>
public sealed class iAD : MonoBehaviour
{
    void Awake()
    {
        name = "iAD";
        DontDestroyOnLoad(gameObject);
    }

    public void LoadBanner() { }
    public void LoadInterstitial() { }
    public void LoadInterstitialMenu() { }
    public static void StaticLoadInterstitial() { }
    public static void StaticShowInterstitial() { }
    public void ShowInterstitialMenu() { }
    public void HideBanner() { }
}

/// <summary>Test component: opens the ad test suite and asks for first-time menu ads on a fixed timetable.</summary>
public sealed class AdControllerTestScript : MonoBehaviour
{
    public static readonly float[] RequestSeconds = [10f, 65f, 75f, 100f, 120f, 130f, 135f, 145f, 146f, 148f];

    void Start()
    {
        AdController.Instance.ShowTestSuite();
        foreach (var seconds in RequestSeconds) StartCoroutine(RequestAfter(seconds));
    }

    static IEnumerator RequestAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        AdController.Instance.ShowInterstitial(AdController.MENU_FIRSTTIME, null);
    }
}

/// <summary>Test component of the web build.</summary>
public sealed class testWebGL : MonoBehaviour
{
    void Start() => Debug.Log("Only for WebGL");
}

/// <summary>
/// A language button: each click selects the next listed language for the texts from now on (the settings'
/// choice is what the next start uses). It lives with its scene: carried into later scenes it would float over them.
/// </summary>
public sealed class ChangeLanguage : MonoBehaviour
{
    public SystemLanguage[] m_supportedLanguage = [];
    UIButton? m_languageButton;
    int m_currentLanguage;

    void Start()
    {
        m_languageButton = GetComponent<UIButton>();
        ShowLanguage();
        if (m_languageButton != null) EventDelegate.Add(m_languageButton!.onClick, ChangeButton);
    }

    public void ChangeButton()
    {
        if (m_supportedLanguage.Length == 0) return;
        m_currentLanguage = (m_currentLanguage + 1) % m_supportedLanguage.Length;
        var chosen = m_supportedLanguage[m_currentLanguage];
        Localization.language = chosen == SystemLanguage.Portuguese ? "Brazilian" : chosen.ToString();
        ShowLanguage();
        GameTrace.Event("language", ("language", Localization.language));
    }

    void ShowLanguage()
    {
        var label = GetComponentInChildren<UILabel>();
        if (label != null) label!.text = Localization.language;
    }
}
