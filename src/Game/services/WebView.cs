using System.Collections;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The in-app browser panel. A desktop has no page engine to embed, so a web address (http or https) is handed
/// to the system browser and the panel says so, with its title line, reload and close. A packaged page is
/// copied with its picture and script into the user data folder and opened from there as a file address.
/// </summary>
public sealed class WebView : MonoBehaviour
{
    public const string OpenedText = "opened in your browser";
    public const string FailedText = "this page cannot be opened";
    public const string PagesFolderName = "Pages";

    /// <summary>The page area; shown with the panel.</summary>
    public GameObject? m_webViewObject;
    /// <summary>The page's rectangle on the screen (its widget's corners).</summary>
    public UIWidget? m_webViewRect;
    public UILabel? m_titleUrl;
    /// <summary>The line under the title: where the page went.</summary>
    public UILabel? m_statusLabel;
    public GameObject? m_loadingAnimation;
    public UIButton? m_webBackButton, m_webForwardButton, m_webReloadButton, m_closeButton;

    /// <summary>Where the packaged pages lie; empty: "Pages" in the packaged data folder.</summary>
    public string PagesFolder = "";

    string m_currentUrl = "";
    Coroutine? m_reloadRoutine;

    public string CurrentUrl => m_currentUrl;

    /// <summary>What the last load handed to the opener ("" while none).</summary>
    public string OpenedAddress { get; private set; } = "";

    /// <summary>Left, top, right and bottom screen pixels around the page, as an embedded page would be placed.</summary>
    public (int left, int top, int right, int bottom) PageMargins { get; private set; }

    string PagesPath => PagesFolder.Length > 0 ? PagesFolder : Path.Combine(Application.streamingAssetsPath, PagesFolderName);

    void Awake()
    {
        Bind(m_closeButton, CloseContent);
        Bind(m_webBackButton, GoBack);
        Bind(m_webForwardButton, GoForward);
        Bind(m_webReloadButton, LoadUrl);
        if (m_loadingAnimation != null) m_loadingAnimation!.SetActive(false);
        UpdateHistoryButtons();
        PageMargins = Margins();
    }

    static void Bind(UIButton? button, Action action)
    {
        if (button != null) EventDelegate.Add(button!.onClick, action);
    }

    void OnEnable()
    {
        if (m_webViewObject != null) m_webViewObject!.SetActive(true);
    }

    void OnDisable()
    {
        if (m_webViewObject != null) m_webViewObject!.SetActive(false);
    }

    public void OpenUrl(string url) => OpenUrl(url, url);

    public void OpenUrl(string url, string panelTitle)
    {
        m_currentUrl = url ?? "";
        if (m_titleUrl != null) m_titleUrl!.text = panelTitle ?? "";
        gameObject.SetActive(true);
        LoadUrl();
    }

    /// <summary>Starts loading the current address again; a load under way is dropped.</summary>
    public void LoadUrl()
    {
        if (m_reloadRoutine is not null) StopCoroutine(m_reloadRoutine);
        m_reloadRoutine = null;
        if (!gameObject.activeInHierarchy) return;
        m_reloadRoutine = StartCoroutine(Load(m_currentUrl));
    }

    /// <summary>Whether a load routine is still under way.</summary>
    public bool Loading => m_reloadRoutine is not null;

    IEnumerator Load(string url)
    {
        if (m_webViewObject != null) m_webViewObject!.SetActive(false);
        // The panel shows for a frame before the address goes out, so a second load can still replace this one.
        yield return null;
        string? address;
        if (url.StartsWith("http", StringComparison.Ordinal))
        {
            address = url.Replace(" ", "%20");
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) address = null;
        }
        else
        {
            address = CopyPackagedPage(url);
        }
        if (address is null)
        {
            PageError();
        }
        else
        {
            PageStarted(address);
            OpenedAddress = address;
            Application.OpenURL(address);
            PageLoaded();
        }
        if (m_webViewObject != null) m_webViewObject!.SetActive(true);
        m_reloadRoutine = null;
    }

    /// <summary>
    /// Copies a packaged page, its ".jpg" and ".js" first, into the user data folder; the file address of the
    /// copy, or null. Only a plain file name of the packaged pages is taken: no folder, no "..", no address.
    /// </summary>
    internal string? CopyPackagedPage(string name)
    {
        if (!IsPlainName(name))
        {
            Debug.LogWarning("WebView refused a page that is not a packaged page name: " + name);
            return null;
        }
        var source = PagesPath;
        var target = Application.persistentDataPath;
        var names = name.EndsWith(".html", StringComparison.Ordinal)
            ? new[] { name[..^5] + ".jpg", name[..^5] + ".js", name }
            : new[] { name };
        foreach (var file in names)
        {
            var from = Path.Combine(source, file);
            try
            {
                if (!File.Exists(from))
                {
                    // A page without its picture or script still opens.
                    if (file != name) continue;
                    Debug.LogWarning("WebView: no packaged page " + name);
                    return null;
                }
                File.Copy(from, Path.Combine(target, file), overwrite: true);
                CopiedFiles.Add(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"WebView: cannot copy {file}: {e.Message}");
                if (file == name) return null;
            }
        }
        return "file://" + Path.Combine(target, name).Replace(" ", "%20");
    }

    /// <summary>The files copied by the page loads, in order (what a player's data folder gains).</summary>
    internal List<string> CopiedFiles { get; } = [];

    static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':']) < 0 && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.Trim() == name;

    void PageStarted(string address)
    {
        if (m_titleUrl != null) m_titleUrl!.text = address;
        SetReload(false);
        if (m_loadingAnimation != null) m_loadingAnimation!.SetActive(true);
    }

    void PageLoaded()
    {
        UpdateHistoryButtons();
        SetReload(true);
        if (m_loadingAnimation != null) m_loadingAnimation!.SetActive(false);
        if (m_statusLabel != null) m_statusLabel!.text = OpenedText;
    }

    void PageError()
    {
        SetReload(true);
        if (m_loadingAnimation != null) m_loadingAnimation!.SetActive(false);
        if (m_statusLabel != null) m_statusLabel!.text = FailedText;
    }

    void SetReload(bool clickable)
    {
        if (m_webReloadButton != null) m_webReloadButton!.isEnabled = clickable;
    }

    // The system browser keeps its own history: the panel has none to walk.
    void UpdateHistoryButtons()
    {
        if (m_webBackButton != null) m_webBackButton!.isEnabled = false;
        if (m_webForwardButton != null) m_webForwardButton!.isEnabled = false;
    }

    public void GoBack() { }

    public void GoForward() { }

    public void CloseContent() => gameObject.SetActive(false);

    /// <summary>The back key closes the panel.</summary>
    public bool ContentBackNavigation()
    {
        CloseContent();
        return true;
    }

    (int, int, int, int) Margins()
    {
        if (m_webViewRect == null) return (0, 0, 0, 0);
        // Root units are centred on the screen; the root's pixel size turns them into window pixels.
        var corners = m_webViewRect!.worldCorners;
        var root = UIRoot.FindRoot(m_webViewRect.transform);
        float k = root != null ? root!.pixelSizeAdjustment : 1f;
        float X(float x) => Screen.width * 0.5f + x / k;
        float Y(float y) => Screen.height * 0.5f + y / k;
        return MarginsOf(X(corners[0].x), Y(corners[0].y), X(corners[2].x), Y(corners[2].y), Screen.width, Screen.height);
    }

    /// <summary>Margins of a screen rectangle (pixels from the lower left), each rounded to the even pixel on a half.</summary>
    internal static (int left, int top, int right, int bottom) MarginsOf(float left, float bottom, float right, float top, int screenWidth, int screenHeight) =>
        ((int)Math.Round(left, MidpointRounding.ToEven), (int)Math.Round(screenHeight - top, MidpointRounding.ToEven),
         (int)Math.Round(screenWidth - right, MidpointRounding.ToEven), (int)Math.Round(bottom, MidpointRounding.ToEven));
}

/// <summary>The browser panel of a scene: title line, where the page went, and back, forward, reload and close.</summary>
public static class WebViewPanel
{
    public const string ObjectName = "WebView";

    public static WebView Build(Transform root, int panelDepth = 70)
    {
        var go = MenuKit.Child(ObjectName, root);
        go.SetActive(false);
        go.AddComponent<UIPanel>().depth = panelDepth;
        MenuKit.Blocker(go.transform, root, 0, 0.7f);
        var back = MenuKit.Sprite("Back", go.transform, 0f, 0f, 880, 560, MenuKit.PanelColor, 1);
        UICollider.AddTo(back.gameObject);
        var view = go.AddComponent<WebView>();
        view.m_titleUrl = MenuKit.Label("Title", go.transform, 0f, 235f, 820, 20, 3);
        view.m_titleUrl.color = MenuKit.TitleColor;
        var page = MenuKit.Sprite("Page", go.transform, 0f, 10f, 820, 380, new Color(0.06f, 0.08f, 0.12f, 1f), 2);
        view.m_webViewObject = page.gameObject;
        view.m_webViewRect = page;
        view.m_statusLabel = MenuKit.Label("Status", page.transform, 0f, 0f, 760, 22, 3);
        view.m_loadingAnimation = MenuKit.Label("Loading", go.transform, 0f, -205f, 300, 18, 3, text: "...").gameObject;
        view.m_webBackButton = MenuKit.Button("BackButton", go.transform, -330f, -235f, 140, 44, MenuKit.GreyColor, 4, () => { });
        MenuKit.ButtonLabel(view.m_webBackButton).text = "<";
        view.m_webForwardButton = MenuKit.Button("ForwardButton", go.transform, -180f, -235f, 140, 44, MenuKit.GreyColor, 4, () => { });
        MenuKit.ButtonLabel(view.m_webForwardButton).text = ">";
        view.m_webReloadButton = MenuKit.Button("ReloadButton", go.transform, 160f, -235f, 160, 44, MenuKit.AccentColor, 4, () => { });
        MenuKit.ButtonLabel(view.m_webReloadButton).text = MenuKit.Text("RELOAD", "Reload");
        view.m_closeButton = MenuKit.Button("CloseButton", go.transform, 330f, -235f, 160, 44, MenuKit.GreenColor, 4, () => { });
        MenuKit.ButtonLabel(view.m_closeButton).text = MenuKit.Text("CLOSE", "Close");
        return view;
    }
}
