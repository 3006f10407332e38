/*
 * Runs the promotion features in the real intro and menu scenes against a local FileServer. The
 * constructor points Hub.BaseDomain at that server and replaces Application.UrlOpener, so opened
 * links land in a list instead of a browser. A test sets its server replies and PlayerPrefs first,
 * loads a scene through RunIntro or OpenHome, and waits with RunUntil, because downloads finish on
 * other threads. It then checks the view, the opened addresses and the server's request log.
 * Dispose puts the replaced statics back, since they outlive the test.
 */
using Brazenwings.Content;
using Brazenwings.Engine;
using Brazenwings.Engine.UI;
using Brazenwings.Service;

namespace Brazenwings.Game.Tests.Menu;

/// <summary>
/// The maker's promotion in the real intro and menu scenes: house ads, the intro banner, more games, the app
/// catalogue's store page; texts and pictures served by a real HTTP server on 127.0.0.1.
/// </summary>
[Collection("Engine")]
public class PeripheryTests : ServiceDialogTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID gives every test its own folder and
    /// no cached data passes between them.
    /// </summary>
    readonly string userFolder = Path.Combine(Path.GetTempPath(), "bw-periphery-" + Guid.NewGuid().ToString("N"));
    readonly List<string> opened = [];
    /// <summary>
    /// Field initialisers run before any constructor body, including the base one, so these two
    /// fields hold the values from before the setup and Dispose can restore them.
    /// </summary>
    readonly Action<string> savedOpener = Application.UrlOpener;
    readonly NetworkReachability savedReachability = Application.internetReachability;
    readonly FileServer server = new();

    public PeripheryTests()
    {
        Object.Destroy(Root.gameObject);
        ViewMaster.SceneName = () => SceneManager.GetActiveScene().name;
        ContentRegistry.RegisterAll();
        IntroScene.Register();
        MenuScene.Register();
        Master.FirstUse();
        Application.UrlOpener = opened.Add;
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The backend gets the temporary user folder, so what it stores there goes away with the
        // test.
        BackendInstall.Install(null, userFolder, Path.Combine(Resources.AssetsFolder!, "Web"));
        // Requests to the game's own domain now reach the local server. The house-ad text test
        // depends on this, as it sets no address of its own.
        Hub.BaseDomain = server.BaseAddress;
        PlayerPrefs.SetInt("IntroPlayed", 3);
    }

    public override void Dispose()
    {
        // The statics are restored first, then base.Dispose releases Backend.Client, and only then
        // is the folder deleted. An IOException is ignored, which also covers a folder that was
        // never created.
        Application.UrlOpener = savedOpener;
        Application.internetReachability = savedReachability;
        Localization.language = "English";
        server.Dispose();
        base.Dispose();
        try { Directory.Delete(userFolder, true); } catch (IOException) { }
    }

    static string Scene => SceneManager.GetActiveScene().name;

    static byte[] Png(int w, int h) => FileServer.Png(w, h);

    /// <summary>
    /// Plays the intro until it either leaves its scene or stops at the house-ad view. Callers
    /// check which of the two happened; the three extra frames let the new scene or view settle.
    /// </summary>
    void RunIntro()
    {
        SceneManager.LoadScene(IntroScene.Name);
        Frames(1);
        RunUntil(() => Scene != IntroScene.Name || ViewMaster.ActiveViewManagerName == "UITolvekAds", "the intro to lead on", 20);
        Frames(3);
    }

    // ---- house ads ----

    [Theory]
    [InlineData("Italian", "id1\ntitle_english=Sky Racer\ndescription_english=Race the clouds\nurl=https://apps.example/racer?ref=bw&x=1", "Sky Racer", "https://apps.example/racer?ref=bw&x=1")]
    [InlineData("Italian", "id2\ntitle_english=Sky Racer\ntitle_italian=Corsa nel cielo\nurl=https://apps.example/r", "Corsa nel cielo", "https://apps.example/r")]
    [InlineData("English", "id3\ntitle_english=One\ntitle_english=Two\nurl=https://apps.example/r", "", Master.DefaultMarketUrl)]
    public void The_intro_shows_a_new_house_ad_once_in_the_players_language_on_the_way_to_the_menu(string language, string text, string title, string link)
    {
        // The first text line is the ad's id and the rest are key=value lines. Row one has no
        // Italian title and falls back to the English one; row two has one and uses it; row three
        // repeats a key. Row one's address contains further equals signs and must come through
        // whole.
        Localization.language = language;
        server.Reply("/files/icon.png", Png(8, 8));
        // BaseAddress ends in "/files/", so this icon address is answered by the reply registered
        // for "/files/icon.png".
        PlayerPrefs.SetString(HouseAds.TextKey, text + "\nicon=" + server.BaseAddress + "icon.png");
        RunIntro();
        Assert.Equal("UITolvekAds", ViewMaster.ActiveViewManagerName);
        var view = Object.FindObjectOfType<ViewManagerTolvekAds>()!;
        Assert.Equal(title, view.LblTitle!.text);
        Assert.Equal(link, view.linkUrl);
        if (title.Length == 0)
        {
            // A text that gives a key twice is deleted, not tried again; the view keeps its defaults.
            Assert.False(PlayerPrefs.HasKey(HouseAds.TextKey));
            Assert.Null(view.BtnTexture!.mainTexture);
            return;
        }
        // The icon arrives by download after the view is already up, so the texture is polled
        // rather than checked at once.
        RunUntil(() => view.BtnTexture!.mainTexture is not null, "the icon", 10);
        Assert.Equal(8, view.BtnTexture!.mainTexture!.width);
        // The viewed mark is stored while the ad is showing, before Next is pressed.
        Assert.True(PlayerPrefs.HasKey(HouseAds.ViewedKey));
        view.LinkClick();
        Assert.Equal([link], opened);

        ClickButton(view.transform.Find("Card/BtnNext")!.gameObject);
        RunUntil(() => Scene == MenuScene.Name, "the menu after Next", 10);
        Frames(3);
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
        // Shown once: the next start goes straight home.
        RunIntro();
        Assert.Equal(MenuScene.Name, Scene);
        AssertNoExceptions();
    }

    [Fact]
    public void The_menu_fetches_the_house_ad_text_once_per_installation()
    {
        // The first line, "spring", becomes the stored id, which is how the checks below tell this
        // text from the later "summer" one.
        server.Reply("/files/ads_google.txt", "spring\ntitle_english=Spring sale"u8.ToArray());
        SceneManager.LoadScene(MenuScene.Name);
        RunUntil(() => PlayerPrefs.HasKey(HouseAds.TextKey), "the house-ad text", 10);
        Assert.Equal("spring", PlayerPrefs.GetString(HouseAds.IdKey, ""));
        Assert.True(HouseAds.Due);
        server.Reply("/files/ads_google.txt", "summer\ntitle_english=Summer"u8.ToArray());
        SceneManager.LoadScene(MenuScene.Name);
        // Nothing should happen in these frames, so there is no condition to wait for; they give a
        // second request time to show up in the server's log.
        Frames(30);
        Assert.Single(server.Requests, r => r == "/files/ads_google.txt");
        Assert.Equal("spring", PlayerPrefs.GetString(HouseAds.IdKey, ""));
    }

    // ---- intro banner ----

    [Fact]
    public void The_banner_shows_the_served_picture_and_reads_it_from_its_cache_on_the_next_start()
    {
        server.Reply("/files/banner.png", Png(64, 10));
        // The setting holds two addresses split by a semicolon: where a click leads, then where
        // the picture lies. The target's own query, "?x=1", must survive the split.
        PlayerPrefs.SetString(RemoteIntroAds.SettingKey, "https://target.example/promo?x=1;" + server.BaseAddress + "banner.png");
        // Both launches must show the picture, yet the server may log one request in total, so the
        // second picture can only have come from the cache.
        for (int launch = 0; launch < 2; launch++)
        {
            SceneManager.LoadScene(IntroScene.Name);
            Frames(1);
            var banner = Object.FindObjectOfType<RemoteIntroAds>()!;
            RunUntil(() => banner.Texture!.mainTexture is not null, "the banner picture", 10);
            Assert.Equal(64, banner.Texture!.mainTexture!.width);
            Assert.Equal("https://target.example/promo?x=1", banner.target);
            banner.OnClick();
            // A second click on the same banner must not open the page again; the list still holds
            // one address. It is cleared afterwards so that the next launch is counted from zero.
            banner.OnClick();
            Assert.Equal(["https://target.example/promo?x=1"], opened);
            opened.Clear();
            SceneManager.LoadScene(MenuScene.Name);
            Frames(2);
        }
        Assert.Single(server.Requests, r => r == "/files/banner.png");
    }

    [Theory]
    [InlineData("http://host.example/../x.png")]
    [InlineData("http://host.example/a?b:c")]
    [InlineData("../../etc/passwd")]
    public void A_banner_cache_file_stays_in_the_data_folder_whatever_its_address(string address)
    {
        // Both paths are made absolute first, which resolves any ".." before the comparison. The
        // parent must equal the data folder exactly, so a subfolder would fail as well.
        var folder = Path.GetFullPath(Application.persistentDataPath);
        var path = Path.GetFullPath(HouseAds.BannerCachePath(address));
        Assert.Equal(folder, Path.GetDirectoryName(path));
        // A changed address must give a changed file name, otherwise two banners would share one
        // cache file.
        Assert.NotEqual(path, HouseAds.BannerCachePath(address + "2"));
    }

    // ---- more games ----

    ViewMaster OpenHome()
    {
        SceneManager.LoadScene(MenuScene.Name);
        Frames(5);
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
        return ViewMaster.ActiveViewMaster!;
    }

    /// <summary>
    /// Looks the home view up on each call, because loading the menu scene creates a new one.
    /// </summary>
    GameObject MoreGamesButton() => Object.FindObjectOfType<ViewManagerHome>()!.BtnMoreGames!;

    [Fact]
    public void More_games_lists_the_served_games_skips_short_lines_and_opens_an_entrys_address()
    {
        // Each line reads icon;title;description;address. The first icon is a full address and the
        // second a bare name, which take different paths below, while "broken;line" has two fields
        // and is to be left out.
        server.Reply("/files/more/more_google.txt", System.Text.Encoding.UTF8.GetBytes(
            server.BaseAddress + "more/ship.png;Deep Fleet;Command a carrier group;https://apps.example/fleet?id=7\n" +
            "radar;Radar Watch;Track every contact;https://apps.example/radar\n" +
            "broken;line\n"));
        server.Reply("/files/more/ship.png", Png(16, 16));
        // The setting names a folder. The list is requested as more_google.txt inside it, here
        // "/files/more/more_google.txt".
        PlayerPrefs.SetString(MenuLinks.MoreGamesKey, server.BaseAddress + "more");
        OpenHome();
        Assert.True(MoreGamesButton().activeSelf);
        ClickButton(MoreGamesButton());
        Frames(1);
        Assert.Equal("Moregames", ViewMaster.ActiveViewManagerName);
        var view = Object.FindObjectOfType<MenuViewMoregames>()!;
        RunUntil(() => view.grid!.childCount > 0, "the entries", 10);
        var boxes = view.grid!.GetComponentsInChildren<MoreBox>();
        // Comparing the whole sequence checks the order and the missing third line together.
        Assert.Equal(["Deep Fleet", "Radar Watch"], boxes.Select(b => b.LblTitle!.text));
        Assert.False(view.LblEmpty!.gameObject.activeSelf);
        Assert.Contains(Logged, l => l.message.Contains("fewer than four fields", StringComparison.Ordinal));
        // The icon by address is downloaded; the packaged name has no picture in this build, which is logged.
        RunUntil(() => boxes[0].TexIcon!.mainTexture is not null, "the served icon", 10);
        Assert.Null(boxes[1].TexIcon!.mainTexture);
        Assert.Contains(Logged, l => l.message.Contains("no packaged icon radar", StringComparison.Ordinal));
        // By keys too: down from the back button to the first entry, Return opens it.
        Input.PressKey(UIKey.Down);
        Frames(1);
        Assert.Same(boxes[0].gameObject, UICamera.selectedObject);
        Input.PressKey(UIKey.Return);
        Frames(1);
        Assert.Equal(["https://apps.example/fleet?id=7"], opened);
        // The title's space turns into an underscore in the event, so "Deep Fleet" is reported as
        // "Deep_Fleet".
        Assert.Contains("MAINMORE:Choose:Deep_Fleet", Hub.Events);
        Input.PressKey(UIKey.Escape);
        Frames(2);
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
    }

    [Theory]
    [InlineData("offline", 0.1)]
    [InlineData("silent", 10)]
    public void More_games_falls_back_to_the_empty_built_in_list_offline_at_once_and_from_a_silent_server_after_ten_seconds(string kind, double seconds)
    {
        // The answer is held back for 15 seconds, longer than the ten-second wait, so its entry
        // must not be what ends the waiting.
        server.Reply("/files/more_google.txt", "x;Never;shown;https://apps.example/\n"u8.ToArray(), delayMs: 15000);
        PlayerPrefs.SetString(MenuLinks.MoreGamesKey, server.BaseAddress);
        var master = OpenHome();
        // The connection is cut only after home has opened, so just the list view meets the
        // offline state.
        if (kind == "offline") Application.internetReachability = NetworkReachability.NotReachable;
        master.LoadView("Moregames");
        // One frame is 0.02 s of game time. For ten seconds that makes 500 frames: the first check
        // comes after 497 and the second after 507. For 0.1 s it is 5 frames, checked after 2 and
        // after 12.
        var view = Object.FindObjectOfType<MenuViewMoregames>()!;
        // Just short of the deadline the view still waits; just past it, it says there is nothing.
        Frames((int)(seconds / 0.02) - 3);
        Assert.False(view.LblEmpty!.gameObject.activeSelf);
        Frames(10);
        Assert.True(view.LblEmpty.gameObject.activeSelf);
        Assert.Equal(0, view.grid!.childCount);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    public void With_more_games_every_mode_button_of_home_stays_on_screen(int width, int height)
    {
        Screen.SetResolution(width, height, false);
        // With an address set, home also shows the more-games button, which makes the row as wide
        // as this test needs it.
        PlayerPrefs.SetString(MenuLinks.MoreGamesKey, server.BaseAddress);
        OpenHome();
        var row = Object.FindObjectOfType<ViewManagerHome>()!.transform.Find("Modes/Row")!;
        var shown = row.Cast<Transform>().Where(t => t.gameObject.activeSelf).ToList();
        Assert.Contains(shown, t => t.name == "BtnMoreGames");
        foreach (var b in shown)
        {
            var w = b.GetComponent<UIWidget>()!;
            // Widget sizes are in UI units, and dividing by pixelSizeAdjustment gives window
            // pixels. A width of 100 at an adjustment of 0.5 has a half width of 100 pixels.
            float half = w.width / 2f / UIRoot.FindRoot(b)!.pixelSizeAdjustment;
            float x = ScreenCentre(b.gameObject).x;
            Assert.InRange(x - half, 0f, width);
            Assert.InRange(x + half, 0f, width);
            // The raycast at the centre must return the button itself, so a neighbour or overlay
            // covering that point fails the test even when the edges fit.
            Assert.Same(b.gameObject, UICamera.Raycast(ScreenCentre(b.gameObject)));
        }
    }

    [Fact]
    public void Without_a_more_games_address_home_has_no_more_games_button()
    {
        OpenHome();
        Assert.False(MoreGamesButton().activeSelf);
    }

    // ---- the store page ----

    [Theory]
    [InlineData("", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://store.example/apps/brazenwings?id=com.brazenwings.game", true)]
    public void The_store_page_comes_from_the_catalogue_and_its_links_show_only_once_it_is_set(string storeUrl, bool shown)
    {
        // The setting must be in place before the menu loads. An empty value and a javascript
        // address both count as no store page; the https row is accepted with its query intact.
        PlayerPrefs.SetString(PeripheryViews.StoreUrlKey, storeUrl);
        Assert.Equal(shown ? storeUrl : "", MenuLinks.ThisAppStoreUrl);
        var master = OpenHome();
        master.LoadView("UISettings");
        Frames(2);
        var settings = Object.FindObjectOfType<MenuViewSettings>()!;
        Assert.Equal(shown, settings.RateLink!.activeSelf);
        // Rate is called even while its link is hidden, to show that the method itself opens
        // nothing without a store page.
        settings.Rate();
        Assert.Equal(shown ? [storeUrl] : [], opened);
        // The rate box has somewhere to lead exactly when the page is set.
        Assert.Equal(shown ? storeUrl : "", Object.FindObjectOfType<RateBoxPopup>(true)!.StoreUrl);
    }

    [Fact]
    public void The_rate_box_of_the_menu_shows_from_the_third_launch_and_leads_to_the_store()
    {
        const string store = "https://store.example/brazenwings";
        PlayerPrefs.SetString(PeripheryViews.StoreUrlKey, store);
        // Two launches are already stored, so opening the menu makes the third. The first launch
        // is put three days back and written as invariant ticks, the form in which the test stores
        // it for the box.
        PlayerPrefs.SetInt(RateBoxPopup.LaunchesKey, 2);
        PlayerPrefs.SetString(RateBoxPopup.FirstLaunchKey, DateTime.UtcNow.AddDays(-3).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        OpenHome();
        var box = Object.FindObjectOfType<RateBoxPopup>()!;
        Assert.True(box.IsShowing);
        var view = box.GetComponent<RateBoxView>()!;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, UILocalization.Get("rate_popup_title"), Application.productName), view.LblTitle!.text);
        ClickButton(view.Focus!);
        Assert.Equal([store], opened);
        Assert.False(box.Box!.activeSelf);
    }

    [Fact]
    public void The_start_scenes_language_button_steps_through_its_languages_and_the_texts_follow()
    {
        // No scene is loaded here; the button gets a UI root of its own, which ClickButton needs
        // to turn the widget's position into window pixels.
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        // The button's own action is empty, so any change of language comes from the
        // ChangeLanguage component added next.
        var button = MenuKit.Button("BtnLanguage", root.transform, 0f, 0f, 180, 48, MenuKit.GreyColor, 3, () => { });
        var change = button.gameObject.AddComponent<ChangeLanguage>();
        change.m_supportedLanguage = [SystemLanguage.English, SystemLanguage.Italian];
        Localization.language = "English";
        Frames(1);
        var label = MenuKit.ButtonLabel(button);
        Assert.Equal("English", label.text);
        ClickButton(button.gameObject);
        Assert.Equal("Italian", Localization.language);
        Assert.Equal("Italian", label.text);
        Assert.Equal("Meteo", UILocalization.Get("WEATHER"));
        // Italian is the last entry of the two, so this click has to wrap round to English.
        ClickButton(button.gameObject);
        Assert.Equal("English", Localization.language);
        Assert.Equal("Weather", UILocalization.Get("WEATHER"));
    }

    [Fact]
    public void The_intros_update_popup_leads_to_the_store_page_once_it_is_set()
    {
        const string store = "https://store.example/brazenwings";
        PlayerPrefs.SetString(PeripheryViews.StoreUrlKey, store);
        // A required version of 99.0.0 is meant to lie above the running one, and the mandatory
        // flag leaves the player a popup with a single button.
        PlayerPrefs.SetString("AND_REQUIRED_VERSION", "99.0.0");
        PlayerPrefs.SetString("AND_REQUIRED_VERSION_MANDATORY", "YES");
        SceneManager.LoadScene(IntroScene.Name);
        Frames(1);
        // The true argument includes inactive objects, so the view is found even if it is not
        // showing at this moment.
        var intro = Object.FindObjectOfType<ViewManagerIntro>(true)!;
        RunUntil(() => intro.Stage == "update", "the update popup", 20);
        // Reaching the stage only starts the popup; these frames let it finish appearing, since
        // ClickButton fails unless a raycast hits the button.
        Frames(30);
        Assert.Equal(store, MenuLinks.ThisAppStoreUrl);
        ClickButton(UIPopup.Instance!.m_1ButtonConfig!.transform.Find("Confirm")!.gameObject);
        // The popup hides, opens the page and comes back: the new version is needed to go on.
        Frames(30);
        Assert.Equal([store], opened);
        Assert.True(UIPopup.Instance.isShowed);
    }
}
