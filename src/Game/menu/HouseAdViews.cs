/*
 * Shows promotional content in the menus: a house ad, an intro banner, a list of other games and
 * the rate box. The ad and the banner read their text from PlayerPrefs, while the games list is
 * fetched from a host and turned into MoreBox entries by repos. Pictures from the network come
 * through HouseAds.DownloadImage in a coroutine, so they appear after the texts, and the callbacks
 * check that their widget still exists. Clicks on the ad, the banner and the entries open their
 * address through MenuLinks.
 */
using System.Collections;
using Brazenwings.Engine;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// "UITolvekAds": one promoted app from the stored house-ad text, shown once by the intro on the way to the
/// menu: title and description in the player's language, the icon, a link; Next goes on to the menu.
/// </summary>
public class ViewManagerTolvekAds : ViewManagerBase
{
    /// <summary>The maker's web site: where the link leads when the text names none (a setting).</summary>
    public static string DefaultLink = Master.DefaultMarketUrl;

    public UILabel? LblTitle, LblDescription;
    public UITexture? BtnTexture;
    /// <summary>
    /// Copied when the view is created, so a changed DefaultLink has to be set before that. It
    /// stays in use when the ad text has no url.
    /// </summary>
    public string linkUrl = DefaultLink;
    bool leaving;

    public override void InitView()
    {
        base.InitView();
        leaving = false;
        MenuUtils.StopActivityIndicator();
        var text = PlayerPrefs.GetString(HouseAds.TextKey, "");
        if (text.Length > 0) Fill(text);
        Debug.Log("House ad link: " + linkUrl);
        GameTrace.Event("housead", ("title", LblTitle?.text ?? ""), ("link", linkUrl));
    }

    void Fill(string text)
    {
        // Parse comes first, so an unreadable text leaves the labels and the viewed time
        // untouched.
        try
        {
            var pairs = HouseAds.Parse(text);
            if (LblTitle is not null) LblTitle.text = HouseAds.InLanguage(pairs, "title_");
            if (LblDescription is not null) LblDescription.text = HouseAds.InLanguage(pairs, "description_");
            if (pairs.TryGetValue("url", out var url)) linkUrl = url;
            if (pairs.TryGetValue("icon", out var icon) && BtnTexture is not null)
                StartCoroutine(HouseAds.DownloadImage(icon, (texture, _) =>
                {
                    // The widget may have been destroyed while the picture was loading; the ==
                    // test catches that as well as a plain null.
                    if (BtnTexture == null) return;
                    BtnTexture.mainTexture = texture;
                    BtnTexture.color = Color.white;
                }));
            // The ad counts as viewed once its text has been read, whether or not the icon
            // arrives.
            PlayerPrefs.SetString(HouseAds.ViewedKey, HouseAds.NowTicks());
            PlayerPrefs.Save();
        }
        catch (FormatException e)
        {
            // An unreadable text is not tried again.
            Debug.LogError("House ad text unreadable: " + e.Message);
            PlayerPrefs.DeleteKey(HouseAds.TextKey);
        }
    }

    public void NextClick()
    {
        // Next and Back both come here, and a second press during the scene change must not start
        // another one.
        if (leaving) return;
        leaving = true;
        MenuUtils.StartActivityIndicator(false);
        MenuPrivacy.PlaySceneLevel(Master.MenuScene);
    }

    public void LinkClick()
    {
        Debug.Log("House ad opens " + linkUrl);
        MenuLinks.Open(linkUrl);
    }

    public override void BackClick() => NextClick();
}

/// <summary>
/// The intro banner: its target and picture come from the stored "Remote_Banner" ("target;image"); the picture
/// is cached in the data folder and read from there on later starts. A click opens the target.
/// </summary>
public class RemoteIntroAds : MonoBehaviour
{
    public const string SettingKey = "Remote_Banner";

    /// <summary>The target set on the scene object, kept when the setting gives none.</summary>
    public string UrlTarget = "";
    public UITexture? Texture;
    public string target = "";

    protected virtual void Start()
    {
        target = UrlTarget;
        Texture ??= GetComponent<UITexture>();
        var value = PlayerPrefs.GetString(SettingKey, "");
        Debug.Log("Remote_Banner=" + value);
        if (value.Length == 0) return;
        // Splits at the first semicolon: "A;B.png" gives the target "A" and the image "B.png". A
        // target therefore cannot contain a semicolon, while the image part can.
        int semi = value.IndexOf(';');
        if (semi < 0)
        {
            target = UrlTarget;
            Debug.LogWarning("ERRORE: the banner setting has no image address");
            return;
        }
        target = value[..semi];
        var image = value[(semi + 1)..].Trim();
        // A setting with a target but no image still changes the target and leaves the picture
        // alone.
        if (image.Length == 0) return;
        var cache = HouseAds.BannerCachePath(image);
        // A cached file that yields no texture falls through to the download, which writes it
        // anew.
        if (File.Exists(cache) && Texture2D.FromImageBytes(File.ReadAllBytes(cache), cache) is { } cached)
        {
            Show(cached);
            return;
        }
        StartCoroutine(HouseAds.DownloadImage(image, (texture, bytes) =>
        {
            Show(texture);
            // The picture is already on screen here, so a failed write costs no more than another
            // download at the next start.
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
                // Stored as PNG whatever format was downloaded.
                File.WriteAllBytes(cache, texture.EncodeToPNG());
            }
            catch (IOException e) { Debug.LogWarning("Banner cache not written: " + e.Message); }
        }));
    }

    void Show(Texture2D texture)
    {
        if (Texture == null) return;
        Texture.mainTexture = texture;
        Texture.color = Color.white;
        Texture.enabled = true;
        // The collider is enabled together with the picture, so a banner whose collider starts
        // disabled takes no clicks while it is empty.
        if (GetComponent<UICollider>() is { } c) c.enabled = true;
        GameTrace.Event("banner", ("target", target), ("width", texture.width), ("height", texture.height));
    }

    public void OnClick()
    {
        // The enabled flag doubles as a one-time latch: the first click clears it and later ones
        // stop here.
        if (!enabled) return;
        enabled = false;
        MenuLinks.Open(target);
    }
}

/// <summary>
/// "Moregames": the maker's other games from the list on the more-games host ("more_{market}.txt"), one entry
/// a line ("icon;title;description;address"); offline or on a failure the built-in list, which is empty.
/// </summary>
public class MenuViewMoregames : ViewManagerBase
{
    public const float ListTimeoutSeconds = 10f;

    /// <summary>The maker's other games, built in; none is known, so the view says so.</summary>
    public static readonly string[] BuiltIn = [];

    public Transform? grid;
    public UIButton? BtnBack;
    public UILabel? LblEmpty;
    /// <summary>
    /// Builds an entry in place of the packaged template; when it is unset or returns null,
    /// FromTemplate is used.
    /// </summary>
    public Func<Transform, MoreBox>? ItemTemplate;
    /// <summary>
    /// Not cleared when the view opens again, so after a failed fetch the text from an earlier one
    /// is listed.
    /// </summary>
    public string moregames = "";
    Coroutine? routine;

    /// <summary>
    /// Host "H" and market "ABC" give "H/more_abc.txt". Invariant lower case keeps the name the
    /// same under any system language.
    /// </summary>
    public static string ListAddress(string host) =>
        (host.EndsWith('/') ? host : host + "/") + "more_" + IServiceGameHub.Current.MarketName.ToLowerInvariant() + ".txt";

    public override void InitView()
    {
        base.InitView();
        // Destroy removes the old entries at the end of the frame; the short wait in List means
        // they are gone before repos adds new ones.
        if (grid is not null)
            foreach (Transform child in grid.Cast<Transform>().ToList()) Destroy(child.gameObject);
        LblEmpty?.gameObject.SetActive(false);
        if (BtnBack is not null) UICamera.selectedObject = BtnBack.gameObject;
        // Opening the view again during a fetch would otherwise let two routines fill the same
        // grid.
        if (routine is not null) StopCoroutine(routine);
        routine = StartCoroutine(List());
    }

    IEnumerator List()
    {
        var host = MenuLinks.MoreGamesAddress;
        if (Application.internetReachability == NetworkReachability.NotReachable || host.Length == 0)
        {
            yield return new WaitForSecondsRealtime(0.1f);
            repos();
            yield break;
        }
        var url = ListAddress(host);
        Debug.Log("More games: " + url);
        using (var request = UnityWebRequest.Get(url))
        {
            request.SendWebRequest();
            float waited = 0f;
            while (!request.isDone && waited < ListTimeoutSeconds)
            {
                yield return null;
                // Real time, so the timeout also runs while the game is paused.
                waited += Time.unscaledDeltaTime;
            }
            // Tests the request and not the time waited, so an answer arriving in the last frame
            // is still used.
            if (!request.isDone)
            {
                request.Abort();
                Debug.LogWarning("More games: no answer within " + ListTimeoutSeconds + " s");
            }
            else if (request.result != UnityWebRequest.Result.Success) Debug.LogWarning("More games: " + request.error);
            else moregames = request.downloadHandler.text ?? "";
        }
        yield return new WaitForSecondsRealtime(0.1f);
        repos();
    }

    /// <summary>
    /// Turns the text into entries, and runs after failures too: with no text it falls back to
    /// BuiltIn, and with no entries the empty label appears.
    /// </summary>
    public void repos()
    {
        routine = null;
        var lines = moregames.Length > 0 ? moregames.Split('\n') : BuiltIn;
        int shown = 0;
        // The back button goes first because the order of this list is the order of the key steps.
        var keys = new List<GameObject?> { BtnBack?.gameObject };
        foreach (var raw in lines)
        {
            // The text is split at line feeds, so a file with Windows line ends leaves a carriage
            // return on the last field.
            var line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0) continue;
            var f = line.Split(';');
            // Fields past the fourth are ignored, so a semicolon inside a title or description
            // shifts the rest and one in the address cuts it off.
            if (f.Length < 4)
            {
                Debug.LogWarning("More games: a line of fewer than four fields is skipped: " + line);
                continue;
            }
            if (grid is null) break;
            var item = ItemTemplate?.Invoke(grid) ?? FromTemplate(grid);
            // Without a template the remaining lines would fail in the same way, so the loop ends
            // instead of logging the error for each.
            if (item is null) break;
            // Counts placed entries and not lines, so skipped lines leave no gap: the third entry
            // sits at -192.
            item.transform.localPosition = new Vector3(0f, -shown * MoreBox.Height, 0f);
            item.LoadItem(f[0].Trim(), f[1].Trim(), f[2].Trim(), f[3].Trim());
            keys.Add(item.gameObject);
            shown++;
        }
        // Up and Down step from the back button through the entries.
        UIButtonKeysE.Column([.. keys]);
        LblEmpty?.gameObject.SetActive(shown == 0);
        GameTrace.Event("moregames", ("entries", shown));
    }

    static MoreBox? FromTemplate(Transform parent)
    {
        if (Resources.Load<GameObject>("Menu/MoreItem") is not { } template)
        {
            Debug.LogError("More games: no template Menu/MoreItem");
            return null;
        }
        var go = Instantiate(template);
        go.transform.SetParent(parent, false);
        go.SetActive(true);
        // Null when the template carries no MoreBox, which repos treats like a missing template.
        return go.GetComponent<MoreBox>();
    }

    public void Home() => Load("UIHome");

    public override void BackClick() => Home();
}

/// <summary>One more-games entry: icon, title, description; a click opens its address.</summary>
public class MoreBox : MonoBehaviour
{
    public const float Height = 96f;

    public UITexture? TexIcon;
    public UILabel? LblTitle, LblDescription;
    public string Url = "", iconName = "";

    /// <summary>
    /// Keeps the icon's name without loading it; Start does that, so LoadItem has to be called
    /// before Start runs, as repos does right after creating the entry.
    /// </summary>
    public void LoadItem(string iconName, string title, string description, string url)
    {
        this.iconName = iconName;
        Url = url;
        if (LblTitle is not null) LblTitle.text = title;
        if (LblDescription is not null) LblDescription.text = description;
    }

    protected virtual void Start()
    {
        if (iconName.Length == 0 || TexIcon is null) return;
        // A name containing "http" is downloaded; any other is taken as a packaged picture under
        // Menu/More/.
        if (iconName.Contains("http", StringComparison.Ordinal))
        {
            StartCoroutine(HouseAds.DownloadImage(iconName, (texture, _) => Icon(texture)));
            return;
        }
        if (Resources.Load<Texture2D>("Menu/More/" + iconName) is { } packaged) Icon(packaged);
        else Debug.LogWarning("More games: no packaged icon " + iconName);
    }

    void Icon(Texture2D texture)
    {
        if (TexIcon == null) return;
        TexIcon.mainTexture = texture;
        TexIcon.color = Color.white;
    }

    public void ItemClick()
    {
        var title = LblTitle?.text ?? "";
        // Spaces become underscores in the reported name: "Sky Race" is sent as "Sky_Race".
        IServiceGameHub.Current.DesignEvents("MAINMORE", "Choose", title.Replace(' ', '_'));
        MenuLinks.Open(Url);
    }
}

/// <summary>Starts the house-ad text's fetch when the menu opens, on the menu's view switcher.</summary>
public class HouseAdsCheck : MonoBehaviour
{
    /// <summary>
    /// The coroutine belongs to this component, so the fetch stops if the menu object is destroyed
    /// first.
    /// </summary>
    protected virtual void Start() => StartCoroutine(HouseAds.CheckTolvekAds());
}

/// <summary>The rate box's widgets: its store page from the app catalogue, its texts when it shows, the focus on Rate.</summary>
public class RateBoxView : MonoBehaviour
{
    public UILabel? LblTitle, LblMessage, LblRate, LblLater, LblNever;
    public GameObject? Focus;

    protected virtual void Awake()
    {
        // The popup must sit on the same object; without it the widgets are never filled.
        if (GetComponent<RateBoxPopup>() is not { } popup) return;
        popup.StoreUrl = MenuLinks.ThisAppStoreUrl;
        // Texts are read when the box shows and not here, so changes made to the popup in between
        // are picked up. The store page, in contrast, is set once.
        popup.Shown += () =>
        {
            if (LblTitle is not null) LblTitle.text = popup.Title;
            if (LblMessage is not null) LblMessage.text = popup.Message;
            if (LblRate is not null) LblRate.text = popup.RateLabel.ToUpperInvariant();
            if (LblLater is not null) LblLater.text = popup.LaterLabel.ToUpperInvariant();
            if (LblNever is not null) LblNever.text = popup.NeverLabel.ToUpperInvariant();
            if (Focus is not null) UICamera.selectedObject = Focus;
            GameTrace.Event("ratebox", ("store", popup.StoreUrl));
        };
    }
}
