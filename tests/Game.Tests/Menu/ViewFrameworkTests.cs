/*
 * Tests how ViewMaster switches menu views, keeps track of the current and previous page and
 * reacts to the back key. BuildMenu makes a small menu of RecordingViews, a hangar view and a
 * message box, and activates it only when everything is wired. The tests then call LoadView, Back
 * or a view's click method and read the result from ViewMaster, the static Master fields and each
 * view's Calls. Because that state is static, BuildMenu sets ActiveMenu and SceneName before the
 * menu wakes up.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Menu;

[Collection("Engine")]
public class ViewFrameworkTests : MenuTestBase
{
    ViewMaster master = null!;
    ViewManagerMessageBox box = null!;
    readonly Dictionary<string, RecordingView> views = [];

    /// <summary>
    /// A non-empty activeMenu wins over StartView when the menu starts; the empty default lets
    /// "UIHome" open.
    /// </summary>
    void BuildMenu(string activeMenu = "")
    {
        Master.ActiveMenu = activeMenu;
        // The back key works only while the scene name is "menu", so the tests supply the name
        // here instead of loading that scene.
        ViewMaster.SceneName = () => "menu";
        var go = Child("Views");
        // Keeps ViewMaster from starting before its Views and StartView are filled in; activating
        // the object further down starts it.
        go.SetActive(false);
        master = go.AddComponent<ViewMaster>();
        master.StartView = "UIHome";
        var list = new List<GameObject>();
        foreach (var name in new[] { "UIHome", "UIMissions", "UILive", "UICareer", "UIWeather" })
        {
            var v = Child(name, go.transform);
            views[name] = v.AddComponent<RecordingView>();
            v.SetActive(false);
            list.Add(v);
        }
        var airplane = Child("UIAirplane", go.transform);
        airplane.AddComponent<ViewManagerAirplane>();
        airplane.SetActive(false);
        list.Add(airplane);
        var boxGo = Child("UIMessageBox", go.transform);
        // The box object is still active itself, but its inactive parent holds it back, so the
        // buttons and labels can be assigned first. It is switched off before the parent is
        // activated, so only the opening view shows.
        box = boxGo.AddComponent<ViewManagerMessageBox>();
        box.CancelButton = Child("Cancel", boxGo.transform);
        box.BtnConfirmBlue = Child("Blue", boxGo.transform);
        box.BtnConfirmGreen = Child("Green", boxGo.transform);
        box.LblTitle = Child("Title", boxGo.transform).AddComponent<UILabel>();
        box.LblConfirmTextBtnBlue = Child("BlueText", box.BtnConfirmBlue.transform).AddComponent<UILabel>();
        box.LblConfirmTextBtnGreen = Child("GreenText", box.BtnConfirmGreen.transform).AddComponent<UILabel>();
        boxGo.SetActive(false);
        list.Add(boxGo);
        master.Views = [.. list];
        go.SetActive(true);
        Frames();
    }

    /// <summary>
    /// The key press is handled during a frame, so one has to pass before the result can be
    /// checked.
    /// </summary>
    void Back()
    {
        Input.PressKey(UIKey.Escape);
        Frames();
    }

    [Fact]
    public void The_start_view_opens_and_the_manager_object_is_made_once()
    {
        BuildMenu();
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
        Assert.Equal("UIHome", Master.currentPage);
        Assert.True(views["UIHome"].gameObject.activeSelf);
        Assert.NotNull(GameObject.Find("Manager"));
        // Switching views must reuse the manager object made at the start, not add a second one.
        master.LoadView("UIMissions");
        Assert.Single(Object.FindObjectsOfType<MenuManager>());
    }

    [Fact]
    public void The_menu_opens_the_view_named_by_the_hub_instead_of_the_start_view()
    {
        BuildMenu("UIMissions");
        Assert.Equal("UIMissions", ViewMaster.ActiveViewManagerName);
        Assert.False(views["UIHome"].gameObject.activeSelf);
    }

    [Fact]
    public void Loading_the_shown_view_again_neither_closes_nor_initialises_it()
    {
        BuildMenu();
        master.LoadView("UIMissions");
        var missions = views["UIMissions"];
        // Clears the calls of the first load, so whatever is recorded from here on comes from the
        // repeated one.
        missions.Calls.Clear();
        master.LoadView("UIMissions");
        Assert.Empty(missions.Calls);
        // The previous page must not become "UIMissions" itself, or the back key would lead to the
        // view already shown.
        Assert.Equal("UIHome", Master.previusPage);
        Assert.Equal("UIMissions", Master.currentPage);
    }

    [Fact]
    public void Two_views_in_a_row_record_previous_and_current_and_reinitialising_keeps_them()
    {
        BuildMenu();
        master.LoadView("UICareer");
        master.LoadView("UIWeather");
        Assert.Equal(("UICareer", "UIWeather"), (Master.previusPage, Master.currentPage));
        // A direct InitView on the shown view must not record it as its own predecessor: the pair
        // stays UICareer, UIWeather.
        views["UIWeather"].InitView();
        Assert.Equal(("UICareer", "UIWeather"), (Master.previusPage, Master.currentPage));
        Assert.False(views["UICareer"].gameObject.activeSelf);
        // Being replaced costs a view exactly one close after its one init.
        Assert.Equal(["init", "close"], views["UICareer"].Calls);
    }

    [Fact]
    public void An_unknown_view_name_is_logged_and_the_shown_view_stays()
    {
        BuildMenu();
        // An unknown name only produces a warning. IsValidView lets a caller find out beforehand.
        master.LoadView("UINowhere");
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
        Assert.Contains(Logged, l => l.type == LogType.Warning && l.message.Contains("UINowhere"));
        Assert.False(master.IsValidView("UINowhere"));
        Assert.True(master.IsValidView("UILive"));
    }

    [Fact]
    public void Back_on_a_view_goes_to_the_previous_page()
    {
        BuildMenu();
        master.LoadView("UILive");
        master.LoadView("UIWeather");
        // The views ran UIHome, UILive, UIWeather, so landing on UILive shows that back follows
        // the previous page and not the start view.
        Back();
        Assert.Equal("UILive", ViewMaster.ActiveViewManagerName);
    }

    [Fact]
    public void Back_on_home_opens_the_exit_box_whose_back_returns_home_and_confirm_quits()
    {
        BuildMenu();
        Back();
        Assert.Equal("UIMessageBox", ViewMaster.ActiveViewManagerName);
        Assert.True(box.CancelButton!.activeSelf);
        Assert.True(box.BtnConfirmBlue!.activeSelf);
        Assert.False(box.BtnConfirmGreen!.activeSelf);
        // On the exit box the back key counts as cancel: it returns home and requests no quit.
        Back();
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
        Assert.False(Application.QuitRequested);
        // The box has to be opened again here, since the cancel above closed it; only then does
        // its confirm quit the game.
        Back();
        box.ConfirmClick();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Back_on_a_message_box_runs_its_cancel_action_once_and_never_its_confirm()
    {
        BuildMenu();
        master.LoadView("UIMessageBox");
        int cancels = 0, confirms = 0;
        // The cancel action loads UIHome itself, so the view and the counter both show that it
        // ran. Confirm must stay at 0.
        box.SetMessageBox("T", "M", "No", "Yes", () => { cancels++; master.LoadView("UIHome"); }, () => confirms++, false);
        Back();
        Assert.Equal((1, 0), (cancels, confirms));
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
    }

    [Fact]
    public void A_message_box_without_a_cancel_is_not_skipped_by_the_back_key()
    {
        BuildMenu();
        master.LoadView("UIMessageBox");
        int confirms = 0;
        // With an empty cancel label and no cancel action the cancel button is hidden, and the
        // last argument, true, picks the green confirm button over the blue one.
        box.SetMessageBox("Retry", "The server did not answer", "", "Retry", null, () => confirms++, true);
        Assert.False(box.CancelButton!.activeSelf);
        Assert.True(box.BtnConfirmGreen!.activeSelf);
        Assert.False(box.BtnConfirmBlue!.activeSelf);
        Assert.Equal("Retry", box.LblConfirmTextBtnGreen!.text);
        // With nothing to cancel, the key leaves the box open, and the player can only go on
        // through confirm.
        Back();
        Assert.Equal("UIMessageBox", ViewMaster.ActiveViewManagerName);
        box.ConfirmClick();
        Assert.Equal(1, confirms);
    }

    [Fact]
    public void The_hangar_returns_to_the_view_it_was_opened_from()
    {
        BuildMenu();
        master.LoadView("UILive");
        // The click stores the name of the view it came from in the static SourceMenu and then
        // opens the hangar.
        views["UILive"].AirplaneClick();
        Assert.Equal("UILive", ViewManagerAirplane.SourceMenu);
        Assert.Equal("UIAirplane", ViewMaster.ActiveViewManagerName);
    }

    /// <summary>
    /// The last column is the dogfight level expected after starting from 4: MissionsClick and
    /// LiveClick reset it to 0, while CareerClick and HomeClick leave it alone.
    /// </summary>
    [Theory]
    [InlineData("MissionsClick", "UIMissions", 0)]
    [InlineData("LiveClick", "UILive", 0)]
    [InlineData("CareerClick", "UICareer", 4)]
    [InlineData("HomeClick", "UIHome", 4)]
    public void Navigation_operations_open_their_views(string operation, string view, int dogfightLevel)
    {
        BuildMenu();
        // Starting from UIWeather, which is no case's target, makes each operation really change
        // the view, HomeClick included.
        master.LoadView("UIWeather");
        Master.SelectedDogFightLevel = 4;
        // The operations are found by name, so they must stay public methods of ViewManagerBase;
        // after a rename GetMethod returns null and the case fails.
        typeof(ViewManagerBase).GetMethod(operation)!.Invoke(views["UIWeather"], null);
        Assert.Equal(view, ViewMaster.ActiveViewManagerName);
        Assert.Equal(dogfightLevel, Master.SelectedDogFightLevel);
    }

    [Fact]
    public void The_back_key_does_nothing_outside_the_menu_scene()
    {
        // Any name other than "menu" will do to make inMenu false. It is set before the view
        // master wakes up.
        ViewMaster.SceneName = () => "intro";
        var go = Child("Views");
        go.SetActive(false);
        var m = go.AddComponent<ViewMaster>();
        var a = Child("UIIntro", go.transform);
        a.AddComponent<RecordingView>();
        m.Views = [a];
        m.StartView = "UIIntro";
        go.SetActive(true);
        Frames();
        Input.PressKey(UIKey.Escape);
        Frames();
        Assert.Equal("UIIntro", ViewMaster.ActiveViewManagerName);
        Assert.False(ViewMaster.inMenu);
    }
}
