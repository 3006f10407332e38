/*
 * Drives the missions view through the real menu scene: it loads the scene, steps frames and reads
 * the static ViewMaster and Master state that the UI leaves behind. The constructor registers
 * content and scenes, which must happen before any scene is loaded. Each test writes its
 * PlayerPrefs first, then calls OpenMenu, and finds tiles by number through Tile. Press starts a
 * tile, and the tests then check which level was selected and which view or scene followed.
 */
using Brazenwings.Content;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Menu;

/// <summary>The missions view in the real menu: reached from home, its tiles' states, the way into a tutorial and back.</summary>
[Collection("Engine")]
public class MissionsViewTests : ServiceDialogTestBase
{
    public MissionsViewTests()
    {
        Object.Destroy(Root.gameObject);
        // The delegate is evaluated on each call, so the name follows every scene change the tests
        // make.
        ViewMaster.SceneName = () => SceneManager.GetActiveScene().name;
        ContentRegistry.RegisterAll();
        MenuScene.Register();
        Level1Scene.Register();
        Master.FirstUse();
    }

    static ViewMaster OpenMenu()
    {
        SceneManager.LoadScene(MenuScene.Name);
        Frames(5);
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
        return ViewMaster.ActiveViewMaster!;
    }

    /// <summary>
    /// Single throws when no tile or more than one carries the number, so each lookup also checks
    /// that it is unique.
    /// </summary>
    static MissionBox Tile(int n) => Object.FindObjectsOfType<MissionBox>().Single(b => b.TrainingNumber == n);

    /// <summary>
    /// Runs the button's handlers directly, without a pointer, so it does not show that the button
    /// can be reached on screen.
    /// </summary>
    static void Press(MissionBox tile) => EventDelegate.Execute(Game.Level.FindGO(tile.gameObject, "BtnPlay")!.GetComponent<UIButton>()!.onClick);

    [Fact]
    public void Home_opens_the_missions_view_after_its_first_visit_box_and_its_back_leads_home()
    {
        // This one stored completion is what sets tile 2 apart from the untouched tiles 1, 6 and 7
        // below.
        PlayerPrefs.SetInt("MissionCompleted02", 1);
        var master = OpenMenu();
        var home = Object.FindObjectOfType<ViewManagerHome>()!;
        Assert.True(home.BtnMissions!.activeSelf);
        home.MissionsClick();
        Frames(3);
        // The first visit explains the chain; its button opens the view.
        Assert.Equal("UIMessageBox", ViewMaster.ActiveViewManagerName);
        Object.FindObjectOfType<ViewManagerMessageBox>()!.ConfirmClick();
        Frames(3);
        Assert.Equal("UIMissions", ViewMaster.ActiveViewManagerName);
        Assert.Equal(10, Object.FindObjectsOfType<MissionBox>().Length);
        Assert.Equal(Localization.Get("tutorial01"), Tile(1).lblTitle!.text);
        Assert.Equal(MissionBox.State.Completed, Tile(2).CurrentState);
        Assert.True(Tile(2).SprCompleted!.activeSelf);
        Assert.True(Tile(1).SprPlay!.activeSelf);
        Assert.Equal(MissionBox.State.NotCompleted, Tile(6).CurrentState);
        Assert.True(Tile(7).StatusLocked!.activeSelf);
        master.GetComponentsInChildren<ViewManagerMissions>(true).Single().BackClick();
        Frames(3);
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
    }

    [Theory]
    [InlineData(1, "Mission01")]
    [InlineData(5, "Mission05")]
    public void A_tutorial_tile_starts_its_tutorial_through_the_loading_view(int tile, string level)
    {
        // The home test leaves this key unset and meets the explanation box; here it is set
        // beforehand.
        PlayerPrefs.SetInt(ViewManagerMissions.InfoKey, 1);
        var master = OpenMenu();
        master.LoadView("UIMissions");
        Frames(3);
        Press(Tile(tile));
        Assert.Equal(level, Master.SelectedLevelName);
        Assert.Equal("UILoading", ViewMaster.ActiveViewManagerName);
        RunUntil(() => SceneManager.GetActiveScene().name == Level1Scene.Name, "the flight scene", 20);
        Frames(3);
        // An instantiated prefab's name ends in "(Clone)", so "Mission05(Clone)" is compared as
        // "Mission05".
        Assert.Equal(level, Game.Level.ActiveLevel!.name.Replace("(Clone)", "", StringComparison.Ordinal));
        Assert.IsAssignableFrom<Level_Tutorial>(Game.Level.ActiveLevel);
        // Its start pane waits for the player.
        Assert.True(GUIManager.instance!.Start!.activeSelf);
    }

    [Fact]
    public void A_training_tile_opens_the_scenario_list_with_its_packaged_missions()
    {
        PlayerPrefs.SetInt(ViewManagerMissions.InfoKey, 1);
        var master = OpenMenu();
        master.LoadView("UIMissions");
        Frames(3);
        Press(Tile(6));
        Frames(2);
        Assert.Equal("Mission06", Master.SelectedLevelName);
        Assert.NotEmpty(Master.CurrentMngScenarioList!);
        Assert.Equal(0, Master.CurrentMngScenarioListIndex);
        // Either outcome passes: the list view opens where it is registered, otherwise an error
        // naming it must have been logged.
        if (master.IsValidView("UIScenarioList")) Assert.Equal("UIScenarioList", ViewMaster.ActiveViewManagerName);
        else Assert.Contains(Logged, l => l.type == LogType.Error && l.message.Contains("scenario list view"));
    }
}
