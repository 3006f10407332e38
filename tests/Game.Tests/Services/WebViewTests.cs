/*
 * Checks the web view panel, its use in the start scene and a few small components.
 * WebView.OpenUrl shows the panel at once and finishes the load in later frames, so the tests run
 * Frames before they look at the result. A web address goes to the system browser; a packaged page
 * is first copied from PagesFolder to the persistent data folder and opened from there. Tests that
 * open addresses swap the static Application.UrlOpener for a list, so no browser starts, and
 * restore it in Dispose.
 */
using Brazenwings.Engine.UI;
using Brazenwings.Game.Tests.Menu;
using StartSceneContent = Brazenwings.Content.StartScene;

namespace Brazenwings.Game.Tests.Services;

public class WebViewTests : MenuTestBase
{
    readonly List<string> opened = [];
    readonly Action<string> savedOpener = Application.UrlOpener;
    /// <summary>
    /// A fresh name for each test keeps pages of another test or run out of the way.
    /// </summary>
    readonly string pages = Path.Combine(Path.GetTempPath(), "bw-pages-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Names whose copies may lie in the persistent data folder, which outlives the pages folder
    /// and has to be tidied file by file.
    /// </summary>
    readonly List<string> copies = [];

    public WebViewTests()
    {
        Application.UrlOpener = opened.Add;
        Directory.CreateDirectory(pages);
    }

    public override void Dispose()
    {
        Application.UrlOpener = savedOpener;
        // File.Delete accepts a missing file, so a page that was written but never copied does no
        // harm here.
        foreach (var c in copies) File.Delete(Path.Combine(Application.persistentDataPath, c));
        // A folder that is still in use is left behind, so that the base clean-up runs in any
        // case.
        try { Directory.Delete(pages, true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// Builds the panel under the test's root and points it at the temporary pages before anything
    /// is loaded. The panel comes back inactive; OpenUrl switches it on.
    /// </summary>
    WebView Panel()
    {
        var view = WebViewPanel.Build(Root.transform);
        view.PagesFolder = pages;
        Frames();
        return view;
    }

    /// <summary>
    /// Writes a page into the packaged folder and notes its name, since a load may leave a copy of
    /// that name in the data folder.
    /// </summary>
    void Page(string name, string content)
    {
        File.WriteAllText(Path.Combine(pages, name), content);
        copies.Add(name);
    }

    [Theory]
    [InlineData("https://example.com/privacy policy?lang=it&x=a b", "https://example.com/privacy%20policy?lang=it&x=a%20b")]
    [InlineData("http://example.com/", "http://example.com/")]
    public void A_web_address_goes_to_the_system_browser_with_its_spaces_as_percent_20_and_the_panel_says_so(string url, string sent)
    {
        var view = Panel();
        Assert.False(view.gameObject.activeSelf);
        view.OpenUrl(url, "Privacy");
        Assert.True(view.gameObject.activeSelf);
        // The given title stands only until the load has run; after the frames below the address
        // that was sent takes its place.
        Assert.Equal("Privacy", view.m_titleUrl!.text);
        Frames();
        Assert.Equal([sent], opened);
        Assert.Equal(sent, view.m_titleUrl.text);
        Assert.Equal("opened in your browser", view.m_statusLabel!.text);
        // After a hand-over to the browser only reload is enabled; back and forward stay off.
        Assert.True(view.m_webReloadButton!.isEnabled);
        Assert.False(view.m_webBackButton!.isEnabled || view.m_webForwardButton!.isEnabled);
        Assert.False(view.m_loadingAnimation!.activeSelf);
        Assert.True(view.m_webViewObject!.activeSelf);

        // Reload sends the same escaped address once more, hence two equal entries.
        EventDelegate.Execute(view.m_webReloadButton.onClick);
        Frames();
        Assert.Equal([sent, sent], opened);
    }

    [Fact]
    public void Loading_twice_in_a_row_leaves_only_the_second_load_running()
    {
        var view = Panel();
        // No frame runs between the two calls, so the first load has not reached the opener yet
        // and the second can replace it.
        view.OpenUrl("https://first.example/");
        view.OpenUrl("https://second.example/");
        Assert.True(view.Loading);
        Frames(3);
        Assert.Equal(["https://second.example/"], opened);
        // LoadUrl repeats the current address under the same rule: two calls in a row add one
        // opening, not two.
        view.LoadUrl();
        view.LoadUrl();
        Frames(2);
        Assert.Equal(["https://second.example/", "https://second.example/"], opened);
        Assert.False(view.Loading);
    }

    [Fact]
    public void A_packaged_page_is_copied_after_its_picture_and_script_and_opened_from_the_data_folder()
    {
        Page("help page.html", "<html><img src=\"help page.jpg\"><script src=\"help page.js\"></script></html>");
        Page("help page.jpg", "jpg");
        Page("help page.js", "js");
        var view = Panel();
        view.OpenUrl("help page.html", "Help");
        Frames();
        // The order matters: the picture and the script are in place before the page that refers
        // to them. All three share the page's base name.
        Assert.Equal(["help page.jpg", "help page.js", "help page.html"], view.CopiedFiles);
        var copy = Path.Combine(Application.persistentDataPath, "help page.html");
        Assert.Equal(File.ReadAllText(Path.Combine(pages, "help page.html")), File.ReadAllText(copy));
        // The copy keeps the spaces in its file name; they are escaped only in the address.
        Assert.Equal(["file://" + copy.Replace(" ", "%20")], opened);
        Assert.Equal("opened in your browser", view.m_statusLabel!.text);
    }

    [Fact]
    public void A_page_without_its_picture_and_script_still_opens_and_a_missing_page_does_not()
    {
        Page("plain.html", "<html></html>");
        var view = Panel();
        view.OpenUrl("plain.html");
        Frames();
        // The missing picture and script are neither an error nor listed as copied.
        Assert.Equal(["plain.html"], view.CopiedFiles);
        Assert.Single(opened);

        // The opener still holds just the first page after this, so a missing page fails before
        // anything is sent. Reload stays enabled.
        view.OpenUrl("absent.html");
        Frames();
        Assert.Single(opened);
        Assert.Equal("this page cannot be opened", view.m_statusLabel!.text);
        Assert.True(view.m_webReloadButton!.isEnabled);
    }

    [Theory]
    [InlineData("../secret.html")]
    [InlineData("sub/page.html")]
    [InlineData("sub\\page.html")]
    [InlineData("HTTP://example.com/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("c:page.html")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData(" page.html")]
    public void Anything_but_a_plain_packaged_page_name_is_refused_with_a_log(string name)
    {
        // The page exists, so "sub/page.html", "c:page.html" or " page.html" would succeed if the
        // name were merely trimmed to its last part. The refusal has to come from the name itself.
        Page("page.html", "<html></html>");
        // One level above the pages folder, so that "../secret.html" points at a real file and
        // cannot fail just for being absent.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(pages)!, "secret.html"), "no");
        var view = Panel();
        view.OpenUrl(name);
        Frames();
        Assert.Empty(opened);
        Assert.Empty(view.CopiedFiles);
        // A missing page ends with the same status text; the warning is what tells a refusal from
        // it.
        Assert.Contains(Logged, l => l.type == LogType.Warning && l.message.Contains("refused", StringComparison.Ordinal));
        Assert.Equal("this page cannot be opened", view.m_statusLabel!.text);
    }

    [Fact]
    public void The_opener_takes_file_addresses_only_inside_the_user_data_folder()
    {
        // AbsoluteUri escapes the space in the name, and the opener passes the address on in that
        // form.
        var inside = new Uri(Path.Combine(Application.persistentDataPath, "a b.html")).AbsoluteUri;
        Application.OpenURL(inside);
        Application.OpenURL(new Uri(Path.Combine(Path.GetTempPath(), "elsewhere.html")).AbsoluteUri);
        // Put together as text because Uri would resolve the "..". The address begins with the
        // permitted folder yet leads out of it, so comparing the beginning alone would let it
        // through.
        Application.OpenURL("file://" + Application.persistentDataPath + "/../escape.html");
        // Schemes other than the web and file ones are dropped as well, which leaves the first
        // address as the only one opened.
        Application.OpenURL("ftp://example.com/");
        Application.OpenURL("javascript:alert(1)");
        Assert.Equal([inside], opened);
    }

    [Fact]
    public void Close_and_the_back_key_close_the_panel()
    {
        var view = Panel();
        view.OpenUrl("https://example.com/");
        Frames();
        EventDelegate.Execute(view.m_closeButton!.onClick);
        Assert.False(view.gameObject.activeSelf);
        view.OpenUrl("https://example.com/");
        // The return value true reports that the back key was used up by closing the panel.
        Assert.True(view.ContentBackNavigation());
        Assert.False(view.gameObject.activeSelf);
        // On a closed panel both calls do nothing; above all they must not bring it back.
        view.GoBack();
        view.GoForward();
        Assert.False(view.gameObject.activeSelf);
    }

    /// <summary>
    /// The arguments are edges measured from the bottom left, the results distances from each side
    /// of a 1024 x 768 window. In the first row the top gives 768 - 700.5 = 67.5, which rounds to
    /// 68, and the right gives 1024 - 1000.5 = 23.5, which rounds to 24. The halves 10.5 and 20.5
    /// go down to 10 and 20, the even neighbours.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 20.5f, 1000.5f, 700.5f, 10, 68, 24, 20)]
    [InlineData(11.5f, 0f, 1024f, 768f, 12, 0, 0, 0)]
    [InlineData(0.4f, 0.6f, 1023.6f, 767.4f, 0, 1, 0, 1)]
    public void The_page_margins_are_whole_pixels_with_halves_to_the_even_one(
        float left, float bottom, float right, float top, int l, int t, int r, int b) =>
        Assert.Equal((l, t, r, b), WebView.MarginsOf(left, bottom, right, top, 1024, 768));

    [Fact]
    public void The_panel_places_its_page_area_in_window_pixels()
    {
        var view = Panel();
        // Switched on directly, since no load is needed for the placement. At the sides (1024 -
        // 820) / 2 leaves 102. The centre lies 10 above the middle, so 384 - 10 - 190 = 184 remain
        // at the top and 384 + 10 - 190 = 204 at the bottom.
        view.gameObject.SetActive(true);
        // 820 x 380 root units at (0, 10) of a 768-unit root on a 1024 x 768 window: one unit, one pixel.
        Assert.Equal((102, 184, 102, 204), view.PageMargins);
    }
}

public class StartSceneUtilityTests : ServiceDialogTestBase
{
    readonly List<string> opened = [];
    readonly Action<string> savedOpener = Application.UrlOpener;

    /// <summary>
    /// Sets up the real start scene for each test. The base's root is removed first, and the scene
    /// has to be registered before it can be loaded by name.
    /// </summary>
    public StartSceneUtilityTests()
    {
        Application.UrlOpener = opened.Add;
        Object.Destroy(Root.gameObject);
        StartSceneContent.Register();
        PlayerPrefs.SetString(RemoteConfig.LastDownloadKey, DateTime.Now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SceneManager.LoadScene(StartSceneContent.Name);
        Frames(3);
    }

    public override void Dispose()
    {
        Application.UrlOpener = savedOpener;
        base.Dispose();
    }

    [Fact]
    public void The_start_title_shows_the_build_codes()
    {
        var label = Object.FindObjectOfType<DynamicBuildCodeLabel>()!.GetComponent<UILabel>()!;
        Assert.Equal(DynamicBuildCode.NativeBuildCode + "-" + DynamicBuildCode.BuildCode, label.text);
        // The literal is needed as well: the line before compares the label with its own source
        // and would hold for any codes.
        Assert.Equal("100-100", label.text);
        Assert.Equal(StartSceneContent.TitleView, label.transform.parent!.name);
    }

    [Fact]
    public void The_privacy_link_opens_in_the_start_scenes_browser_panel_and_the_back_key_closes_it_without_quitting()
    {
        // Stored after the scene has loaded, so the link must be read when the button method runs.
        // Its space shows that the address takes the panel's escaping.
        PlayerPrefs.SetString("PRIVACY_LINK", "https://privacy.example/notice page");
        Object.FindObjectOfType<RemoteConfig>()!.GoToPrivacyLink();
        var view = Object.FindObjectOfType<WebView>()!;
        Assert.True(view != null);
        Frames(2);
        Assert.Equal(["https://privacy.example/notice%20page"], opened);
        Assert.Equal(WebView.OpenedText, view.m_statusLabel!.text);

        // The panel has to use up the key. If it also reached the start scene's own back handling,
        // a quit could be requested.
        Input.PressKey(UIKey.Escape);
        Frames(2);
        Assert.False(view.gameObject.activeSelf);
        Assert.False(Application.QuitRequested);
    }
}

public class PlaceholderComponentTests : MenuTestBase
{
    [Fact]
    public void The_expansion_file_clean_up_deletes_nothing_on_a_desktop()
    {
        // The obb folder is a sibling of the data folder. Without the trim, a path ending in a
        // separator would give the data folder itself and not its parent.
        var parent = Path.GetDirectoryName(Application.persistentDataPath.TrimEnd(Path.DirectorySeparatorChar))!;
        var obb = Path.Combine(parent, "obb");
        // Remembered so that the clean-up removes the folder only if this test made it.
        var created = !Directory.Exists(obb);
        Directory.CreateDirectory(obb);
        var file = Path.Combine(obb, "main.1.com.brazenwings.game.obb");
        File.WriteAllText(file, "x");
        try
        {
            new GameObject("Obbs").AddComponent<DeleteOldObbs>();
            Frames();
            Assert.True(File.Exists(file));
            // Shows that the component did run, so the file did not survive merely because nothing
            // happened.
            Assert.Contains(Logged, l => l.message.Contains("DeleteOldObbs", StringComparison.Ordinal));
        }
        finally
        {
            // The file goes first, as Directory.Delete without recursion fails on a folder that is
            // not empty.
            File.Delete(file);
            if (created) Directory.Delete(obb);
        }
    }

    [Fact]
    public void The_scene_forwarder_loads_its_scene_and_the_placeholders_only_keep_their_object()
    {
        SceneManager.RegisterScene("forwarded-scene", () => new GameObject("Forwarded"));
        new GameObject("Forwarder").AddComponent<OOBDownload>().SceneToLoad = "forwarded-scene";
        // The object starts as "anything" and is later found as "iAD", so the component renames
        // it. It also outlives the load of the forwarded scene.
        var ad = new GameObject("anything").AddComponent<iAD>();
        new GameObject("WebGL").AddComponent<testWebGL>();
        Frames(2);
        Assert.NotNull(GameObject.Find("Forwarded"));
        Assert.True(ad != null);
        Assert.Equal("iAD", ad.name);
        // These calls have no result to check; they only must not throw.
        ad.LoadBanner();
        ad.HideBanner();
        iAD.StaticShowInterstitial();
        Assert.Contains(Logged, l => l.message == "Only for WebGL");
    }

    [Fact]
    public void The_ad_test_component_asks_for_ten_first_time_menu_ads_on_its_timetable()
    {
        // The controller keeps static state, so it is reset both before the count starts and after
        // it, for the next test.
        AdController.ResetForTests();
        new GameObject("AdTest").AddComponent<AdControllerTestScript>();
        int Asked() => Logged.Count(l => l.message.Contains("Ad for tag menu_firsttime", StringComparison.Ordinal));
        // 28 frames of 0.333 s are about 9.3 s, before the first request. Five more reach about 11
        // s and one request; 450 more reach about 161 s, by which time ten have been made.
        Frames(28, 0.333f);
        Assert.Equal(0, Asked());
        Frames(5, 0.333f);
        Assert.Equal(1, Asked());
        Frames(450, 0.333f);
        Assert.Equal(10, Asked());
        AdController.ResetForTests();
    }
}
