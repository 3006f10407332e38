/*
 * Runs the registered start scene through its chain of stages, read from RemoteConfig.Stage: a
 * required update, the privacy notice, the consent form and the intro. Each test first writes the
 * PlayerPrefs that steer the chain, then loads the scene, steps frames and checks the stage and
 * the dialogs. The preferences have to be in place before the load, because the chain starts
 * moving within the first frames. Most cases mark the settings as just downloaded; the download
 * test leaves that mark out, installs the in-process service and puts the shared static state back
 * afterwards.
 */
using System.Globalization;
using Brazenwings.Content;
using Brazenwings.Engine.UI;
using Brazenwings.Service;
using StartSceneContent = Brazenwings.Content.StartScene;

namespace Brazenwings.Game.Tests.Menu;

[Collection("Engine")]
public class StartSceneTests : ServiceDialogTestBase
{
    public StartSceneTests()
    {
        Object.Destroy(Root.gameObject);
        StartSceneContent.Register();
    }

    /// <summary>The settings were downloaded a moment ago, so the chain runs without the network.</summary>
    void NoDownloadDue() =>
        PlayerPrefs.SetString(RemoteConfig.LastDownloadKey, DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Steps three frames so the scene can load before its RemoteConfig is looked up. Preferences
    /// written after this call may come too late for the chain.
    /// </summary>
    RemoteConfig LoadStart()
    {
        SceneManager.LoadScene(StartSceneContent.Name);
        Frames(3);
        return Object.FindObjectOfType<RemoteConfig>()!;
    }

    /// <summary>
    /// Stores a notice as a download would have left it. PRIVACY_VER, the version the player
    /// accepted, is left to the caller: "v1" against a remote "v2" brings up the notice, "v2"
    /// against "v2" skips it.
    /// </summary>
    static void StorePrivacy(string remoteVersion)
    {
        PlayerPrefs.SetString("PRIVACY_SHOW", "YES");
        PlayerPrefs.SetString("PRIVACY_REMOTE_VER", remoteVersion);
        PlayerPrefs.SetString("PRIVACY_TITLE_EN", "Your data");
        PlayerPrefs.SetString("PRIVACY_TEXT_EN", "We keep your flights on this computer.");
        PlayerPrefs.SetString("PRIVACY_ACCEPT_LABEL_EN", "I agree");
        PlayerPrefs.SetString("PRIVACY_LINK_LABEL_EN", "Read more");
    }

    [Fact]
    public void The_privacy_notice_accept_stores_the_version_and_goes_on_to_the_consent_form()
    {
        NoDownloadDue();
        StorePrivacy("v2");
        PlayerPrefs.SetString("PRIVACY_VER", "v1");
        var config = LoadStart();
        // The chain waits at the privacy stage for an answer, so stepping more frames than it
        // needs does no harm here.
        Frames(40);
        Assert.Equal("privacy", config.Stage);
        var switcher = MenuPrivacy.instance!;
        var view = switcher.PrivacyView()!;
        Assert.Same(view.gameObject, switcher.ActiveMenuView);
        Assert.Equal("Your data", view.LblTitle!.text);
        Assert.Equal("I agree", view.LblAccept!.text);
        Assert.Equal("Read more", view.LblLink!.text);
        Assert.True(view.LblDescription!.gameObject.activeInHierarchy);

        // Accepting copies the remote version over the accepted one, so PRIVACY_VER goes from "v1"
        // to "v2" and the same notice is not due at the next start.
        ClickButton(view.AcceptButton!.gameObject);
        Frames(3);
        Assert.Equal("v2", PlayerPrefs.GetString("PRIVACY_VER", ""));
        Assert.Equal("consent", config.Stage);
        Assert.False(view.gameObject.activeSelf);
        // The switcher goes back to the title view, and the consent form is shown while that view
        // is active.
        Assert.Equal(StartSceneContent.TitleView, switcher.ActiveMenuView!.name);
        Assert.True(GameObject.Find("Title")!.activeInHierarchy);
        Assert.True(ConsentForm.Instance!.isShown);
        AssertNoExceptions();
    }

    [Fact]
    public void An_accepted_version_shows_no_notice()
    {
        NoDownloadDue();
        StorePrivacy("v2");
        PlayerPrefs.SetString("PRIVACY_VER", "v2");
        // A stored answer lets the chain pass the consent step without the form. Zero is enough
        // for that; accepting the form would store 1.
        PlayerPrefs.SetInt(ConsentInformation.ConsentKey, 0);
        // The chain runs on to the intro within a few frames: watch every frame that the notice never shows.
        SceneManager.LoadScene(StartSceneContent.Name);
        var shown = new List<string>();
        var stages = new List<string>();
        RemoteConfig? config = null;
        // Stops at the intro stage or after 30 frames. While config is still null its stage
        // compares as null, which differs from "intro", so the loop goes on looking.
        for (int i = 0; i < 30 && config?.Stage != "intro"; i++)
        {
            Frames();
            config ??= Object.FindObjectOfType<RemoteConfig>();
            if (config is not null) stages.Add(config.Stage);
            if (MenuPrivacy.instance?.ActiveMenuView is { } view) shown.Add(view.name);
        }
        Assert.Equal("intro", config!.Stage);
        Assert.DoesNotContain("privacy", stages);
        Assert.DoesNotContain(StartSceneContent.PrivacyView, shown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_update_popup_offers_later_only_for_an_update_that_is_not_mandatory(bool mandatory)
    {
        NoDownloadDue();
        // A required version far above the running one holds the chain at the update stage.
        PlayerPrefs.SetString("REQUIRED_VERSION", "99.0.0");
        PlayerPrefs.SetString("REQUIRED_VERSION_MANDATORY", mandatory ? "YES" : "NO");
        var config = LoadStart();
        Frames(5);
        Assert.Equal("update", config.Stage);
        var card = UpdatePopupCard.Instance!;
        Assert.True(card.isShown);
        Assert.True(card.UpdateButton!.gameObject.activeInHierarchy);
        var later = card.LaterButton!.gameObject;
        // Mandatory "YES" hides the later button and "NO" shows it, while the update button is
        // there in both cases.
        Assert.Equal(!mandatory, later.activeInHierarchy);
        Assert.Contains("POPUPUPDATE:View", Hub.Events);

        if (mandatory)
        {
            // Where a later button would be, the popup swallows the tap, and the chain stays put.
            Click(new Vector2(512f - 115f, 384f - 80f));
            Input.PressKey(UIKey.Escape);
            // Twenty frames give the chain time to move on if the tap or the key had released it,
            // so an unchanged stage means both were swallowed.
            Frames(20);
            Assert.Equal("update", config.Stage);
            Assert.True(card.isShown);
            Assert.False(ConsentForm.Instance!.isShown);
        }
        else
        {
            ClickButton(later);
            Frames(3);
            Assert.Equal("consent", config.Stage);
            Assert.False(card.isShown);
            Assert.True(ConsentForm.Instance!.isShown);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_start_chain_downloads_from_the_in_process_service_and_ends_at_intro(bool markerIntro)
    {
        var dataFolder = Path.Combine(Resources.AssetsFolder!, "Web");
        // A fresh folder for each case, so the second run cannot find user data left by the first.
        var userFolder = Path.Combine(Path.GetTempPath(), "bw-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            // No recent download is recorded in this test, so the chain has to fetch its settings,
            // and the installed service answers from the data folder.
            BackendInstall.Install(null, userFolder, dataFolder);
            // The chain reaches its last scene by the name "intro" alone, so a scene holding one
            // marker object serves as well as the real one.
            if (markerIntro) SceneManager.RegisterScene("intro", () => new GameObject("IntroMarker"));
            else IntroScene.Register();
            var config = LoadStart();
            // The null test comes first so that reading Stage cannot fail on a config that has
            // gone; the wait then ends and the checks below decide.
            RunUntil(() => config == null || config.Stage == "consent", "the consent step");
            Assert.Equal("0:-1", PlayerPrefs.GetString("menu_firsttime", ""));
            Assert.Contains("REMOTECONFIG:Updated", Hub.Events);

            var form = ConsentForm.Instance!;
            Assert.True(form.isShown);
            ClickButton(form.AcceptButton!.gameObject);
            Frames(5);
            // The default of -1 tells a missing answer from a stored 0.
            Assert.Equal(1, PlayerPrefs.GetInt(ConsentInformation.ConsentKey, -1));
            Assert.Equal("intro", SceneManager.GetActiveScene().name);
            if (markerIntro) Assert.NotNull(GameObject.Find("IntroMarker"));
            else Assert.NotNull(Object.FindObjectOfType<ViewManagerIntro>());
            AssertNoExceptions();
        }
        finally
        {
            // The real intro again for the tests that follow.
            IntroScene.Register();
            // The client must be disposed before the static reference is cleared, and before its
            // user folder is deleted. Client and message handler are static and would otherwise
            // reach into later tests.
            if (Backend.Client is IDisposable own) own.Dispose();
            Backend.Client = null;
            WebRequest.MessageHandler = null;
            // A folder that cannot be removed because of an IOException is left behind, so
            // cleaning up does not hide the result of the test.
            try { Directory.Delete(userFolder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_back_key_quits_the_game_on_the_start_scene()
    {
        NoDownloadDue();
        StorePrivacy("v3");
        LoadStart();
        Frames(5);
        // Checked before the key press, so the request seen afterwards can only come from Escape.
        Assert.False(Application.QuitRequested);
        Input.PressKey(UIKey.Escape);
        Frames();
        Assert.True(Application.QuitRequested);
    }
}
