/*
 * Checks the dialogs that services and game data raise: message boxes, the popup used when no box
 * view exists, the interstitial card and the busy indicator. Most tests build a small menu by
 * hand, raise a dialog through the static Current interfaces that the base class installs, step
 * frames and press real buttons. Callbacks only count, so a lost or doubled answer shows up as a
 * wrong number. Time is counted in frames of 0.02 s, which the popup waits and the card's
 * two-second lock rely on.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Menu;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with one another. These need
/// that, as they replace static services and read the static ViewMaster state.
/// </summary>
[Collection("Engine")]
public class ServiceDialogTests : ServiceDialogTestBase
{
    (ViewMaster master, RecordingView intro, ViewManagerMessageBox box) MakeIntroMenu()
    {
        ViewMaster.SceneName = () => "intro";
        var views = Child("Views");
        // Views and StartView are filled in while the holder is inactive, so the master already
        // has them when SetActive(true) brings it to life.
        views.SetActive(false);
        var master = views.AddComponent<ViewMaster>();
        var introGo = Child("UIIntro", views.transform);
        var intro = introGo.AddComponent<RecordingView>();
        var box = MenuKit.BuildMessageBoxView(views.transform, Root.transform);
        master.Views = [introGo, box.gameObject];
        master.StartView = "UIIntro";
        views.SetActive(true);
        Frames();
        return (master, intro, box);
    }

    [Fact]
    public void The_retry_box_of_a_failed_login_runs_the_retry_once()
    {
        var (_, intro, box) = MakeIntroMenu();
        // This is the baseline: opening the start view records one "init", so the retry below must
        // bring the count to exactly two.
        Assert.Single(intro.Calls, "init");

        // No service at all: the login fails and the failure report asks to retry.
        ServerBackend.Login();
        Frames(3);
        Assert.Equal(InitializationState.NOT_INITIALIZED, ServerBackend.Initialization);
        Assert.Equal("UIMessageBox", ViewMaster.ActiveViewManagerName);
        Assert.Equal(UILocalization.Get("LOGINFAIL"), box.LblTitle!.text);
        Assert.Equal(UILocalization.Get("RETRY"), box.LblConfirmTextBtnBlue!.text);
        Assert.False(box.CancelButton!.activeSelf);
        Assert.False(box.BtnConfirmGreen!.activeSelf);

        ClickButton(box.BtnConfirmBlue!);
        Assert.Equal("UIIntro", ViewMaster.ActiveViewManagerName);
        // The retry shows up as a second "init" on the intro view, which is active again by now.
        Assert.Equal(["init", "init"], intro.Calls.Where(c => c == "init"));
        Assert.False(box.gameObject.activeSelf);

        // A late second press of the same box (a double tap) must not retry again.
        box.ConfirmClick();
        Frames(2);
        Assert.Equal(2, intro.Calls.Count(c => c == "init"));
        AssertNoExceptions();
    }

    [Fact]
    public void Without_a_message_box_view_a_box_becomes_the_popup_and_answers_once()
    {
        ViewMaster.SceneName = () => "intro";
        int cancels = 0, confirms = 0;
        // No ViewMaster is built in this test, so the request for the box view finds none and the
        // following ShowMessageBox has to use the popup.
        IServiceDialogs.Current.LoadView("UIMessageBox");
        IServiceDialogs.Current.ShowMessageBox("CONNECTIONFAIL", "connectionfailinfo", "IGNORE", "RETRY", () => cancels++, () => confirms++, false);
        var popup = UIPopup.Instance!;
        // Fifteen frames are 0.3 s, enough for the popup to finish appearing or hiding before its
        // state is checked.
        Frames(15);
        Assert.True(popup.isShowed);
        Assert.Equal(UILocalization.Get("RETRY"), popup.m_confirmLabel2!.text);
        ClickButton(popup.m_2ButtonsConfig!.transform.Find("Cancel")!.gameObject);
        Frames(15);
        Assert.False(popup.isShowed);
        // The pair is (cancels, confirms), so one assertion shows both that cancel ran once and
        // that confirm did not run.
        Assert.Equal((1, 0), (cancels, confirms));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_box_whose_cancel_is_a_lasting_choice_stays_up_on_the_back_key_and_answers_only_its_button(bool withMessageBoxView)
    {
        // The same rules are checked in both forms of the dialog. With the box view registered the
        // master shows it; without it, boxView is null and the popup takes over, so the helpers
        // below choose by that null.
        ViewMaster.SceneName = () => "menu";
        var views = Child("Views");
        views.SetActive(false);
        var master = views.AddComponent<ViewMaster>();
        var homeGo = Child("UIHome", views.transform);
        homeGo.AddComponent<RecordingView>();
        var boxView = withMessageBoxView ? MenuKit.BuildMessageBoxView(views.transform, Root.transform) : null;
        master.Views = boxView is null ? [homeGo] : [homeGo, boxView.gameObject];
        master.StartView = "UIHome";
        views.SetActive(true);
        Frames();
        int cancels = 0, confirms = 0;
        bool Shown() => boxView is not null ? boxView.gameObject.activeSelf : UIPopup.Instance!.isShowed;
        void Back()
        {
            Input.PressKey(UIKey.Escape);
            Frames(15);
        }

        // cancelIsChoice marks a cancel button that is an answer of its own, here using the device
        // id. Leaving by the back key or the background must therefore not count as pressing it.
        IServiceDialogs.Current.ShowMessageBox("LOGINGCCHOICE", "logingcchoiceinfo", "USEDEVICEID", "USEGC", () => cancels++, () => confirms++, true,
            cancelIsChoice: true);
        Frames(15);
        Back();
        if (boxView is null)
        {
            // A tap on the dimmed background around the popup.
            Assert.Same(UIPopup.Instance!.m_bgForSlowDevices, UICamera.Raycast(new Vector2(4f, 4f)));
            Click(new Vector2(4f, 4f));
        }
        Frames(15);
        // Still visible and with neither callback run: the back key and the tap had no effect.
        Assert.True(Shown());
        Assert.Equal((0, 0), (cancels, confirms));

        var cancelButton = boxView is not null ? boxView.CancelButton! : UIPopup.Instance!.m_2ButtonsConfig!.transform.Find("Cancel")!.gameObject;
        ClickButton(cancelButton);
        Frames(15);
        Assert.Equal((1, 0), (cancels, confirms));

        // The next box is an ordinary one again: the back key cancels it.
        IServiceDialogs.Current.ShowMessageBox("CONNECTIONFAIL", "connectionfailinfo", "IGNORE", "RETRY", () => cancels++, () => confirms++, false);
        Frames(15);
        Back();
        // Cancels goes from 1 to 2, so the lasting-choice rule ended with the first box and did
        // not carry over to this one.
        Assert.Equal((2, 0), (cancels, confirms));
        AssertNoExceptions();
    }

    /// <summary>
    /// Gets an interstitial ready to show. Consent is stored before Init runs, and the final check
    /// stops a test here if no ad is available, rather than later at a missing card.
    /// </summary>
    void StartAds()
    {
        PlayerPrefs.SetInt(ConsentInformation.ConsentKey, 1);
        AdController.Instance.Init();
        Frames(2);
        Assert.True(AdProvider.Instance.IsAdAvailable(AdProvider.AdType.INTERSTITIAL));
    }

    [Fact]
    public void The_interstitial_card_cannot_close_before_two_seconds_and_continues_exactly_once()
    {
        // A menu button under the card: no tap may reach it while the card is up.
        int underneath = 0;
        // The button lies beneath the place where the card's close button will appear. The last
        // click of the test confirms that, as it reaches this button from the same spot.
        var below = MenuKit.Button("Below", Root.transform, 440f, 310f, 160, 160, MenuKit.AccentColor, 1, () => underneath++);
        StartAds();
        int continued = 0;
        AdController.Instance.ShowInterstitial(AdController.MENU_FIRSTTIME, () => continued++);
        Frames();
        var card = InterstitialCard.Current!;
        Assert.NotNull(card);
        var close = card.CloseButton!.gameObject;

        // 1.9 s: the close button is not there, and a tap where it will be is swallowed by the card.
        Frames(94);
        Assert.Contains("AD:menu_firsttime:Displayed", Hub.Events);
        Assert.False(close.activeSelf);
        // The position is worked out while the close button is still inactive and kept, because
        // the card is gone when it is needed again.
        var closeSpot = ScreenCentre(close);
        Click(closeSpot);
        Click(ScreenCentre(below.gameObject));
        Assert.Equal(0, underneath);
        Assert.Same(card, InterstitialCard.Current);
        // Closing from code without force must respect the two seconds too, not just the missing
        // button.
        card.Close(force: false);
        Frames();
        Assert.Same(card, InterstitialCard.Current);
        Assert.Equal(0, continued);

        // Showing took 95 frames, or 1.9 s; five more reach 100 frames, or 2.0 s, when the button
        // may appear.
        Frames(5);
        Assert.True(close.activeSelf);
        ClickButton(close);
        Frames(3);
        Assert.Null(InterstitialCard.Current);
        Assert.Equal(1, continued);
        // With the card gone the same spot reaches the menu again, and nothing continues twice.
        Click(closeSpot);
        Frames(10);
        Assert.Equal(1, continued);
        Assert.Equal(1, underneath);
        AssertNoExceptions();
    }

    [Fact]
    public void A_card_that_goes_with_its_scene_still_continues_once()
    {
        // The card belongs to the current scene, so loading this bare one destroys it without any
        // press on its close button. The continuation must run all the same, or the game would
        // wait for it forever.
        SceneManager.RegisterScene("other", () => new GameObject("Other"));
        StartAds();
        int continued = 0;
        AdController.Instance.ShowInterstitial(AdController.MENU_FIRSTTIME, () => continued++);
        Frames(3);
        Assert.NotNull(InterstitialCard.Current);
        SceneManager.LoadScene("other");
        Frames(3);
        Assert.Null(InterstitialCard.Current);
        Assert.Equal(1, continued);
    }

    [Fact]
    public void The_game_data_boxes_and_busy_indicator_reach_the_menu()
    {
        var (master, _, box) = MakeIntroMenu();
        var busy = MenuKit.BuildActivityIndicator(Root.transform);
        Frames();
        // The argument asks for the dimmed background as well, which is why m_background is
        // checked next to isShown.
        IGameDataMenus.Current.StartActivityIndicator(true);
        Assert.True(busy.isShown);
        Assert.True(busy.m_background!.activeSelf);
        IGameDataMenus.Current.StopActivityIndicator();
        Assert.False(busy.isShown);

        int confirms = 0;
        // The cancel callback itself loads UIIntro, so the return to the intro below proves that
        // the callback ran. Confirm only counts and must stay at zero.
        IGameDataMenus.Current.ShowMessageBox("LOGINFAIL", "loginfailinfo", "IGNORE", "RETRY", () => IGameDataMenus.Current.LoadView("UIIntro"), () => confirms++);
        Frames();
        Assert.Equal("UIMessageBox", ViewMaster.ActiveViewManagerName);
        Assert.True(box.CancelButton!.activeSelf);
        ClickButton(box.CancelButton);
        Assert.Equal("UIIntro", ViewMaster.ActiveViewManagerName);
        Assert.Equal(0, confirms);
        Assert.Same(master, ViewMaster.ActiveViewMaster);
    }

    [Fact]
    public void Without_a_flight_screen_the_flight_box_is_a_popup_that_holds_game_time()
    {
        // Game time starts at 1 so that both changes can be seen: 0 as soon as the box is raised,
        // before any frame has run, and 1 again after the answer.
        Time.timeScale = 1f;
        int retries = 0;
        // The hide call is passed only as the cancel action, while confirm merely counts. Game
        // time returning to 1 after confirm is therefore the work of the box, not of the callback.
        IServiceDialogs.Current.ShowFlightMessageBox("SENDSCOREFAIL", "sendscorefailinfo", "IGNORE", "RETRY", IServiceDialogs.Current.HideFlightMessageBox, () => retries++);
        Assert.Equal(0f, Time.timeScale);
        var popup = UIPopup.Instance!;
        Frames(15);
        ClickButton(popup.m_2ButtonsConfig!.transform.Find("Confirm")!.gameObject);
        Frames(15);
        Assert.False(popup.isShowed);
        Assert.Equal(1, retries);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Install_puts_the_menus_behind_the_services_and_the_game_data_and_events_into_the_analytics()
    {
        var analytics = MasterServiceGameHub.Analytics;
        var folder = Path.Combine(Path.GetTempPath(), "bw-install-" + Guid.NewGuid().ToString("N"));
        // The folder override is set before Install, so the analytics written by this test go to a
        // temporary folder.
        AnalyticsFile.folderOverride = folder;
        var seen = new List<string>();
        Action<string> watch = seen.Add;
        TAnalytics.onDesignEvent += watch;
        try
        {
            GameServices.Install();
            MenuServices.Install();
            Assert.IsType<UIServiceDialogs>(IServiceDialogs.Current);
            Assert.IsType<UIGameDataMenus>(IGameDataMenus.Current);
            IServiceGameHub.Current.DesignEvents("REMOTECONFIG", "Updated");
            IGameDataBackend.Current.DesignEvents("SETTINGS", "Music", null, "1");
            // The parts of an event are joined with colons and a null part is left out, so
            // "SETTINGS", "Music", null, "1" becomes "SETTINGS:Music:1". Both the service hub and
            // the game data backend must arrive at the same analytics.
            Assert.Equal(["REMOTECONFIG:Updated", "SETTINGS:Music:1"], seen);
            Assert.True(TAnalytics.Flush());
        }
        finally
        {
            // ServiceDialogTestBase.Dispose puts back the dialogs, menus and hub. The analytics,
            // game data backend and folder override are put back here, in the finally block, so
            // that a failed assertion does not leak them into later tests.
            TAnalytics.onDesignEvent -= watch;
            MasterServiceGameHub.Analytics = analytics;
            IGameDataBackend.Current = new OfflineGameDataBackend();
            AnalyticsFile.folderOverride = null;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
