/*
 * Drives the summary pane at the end of a flight and checks what it prints, what it adds to the
 * stored totals and at which moment. The constructor resets the static state and lets
 * EndPanes.Build wire the pane into a GUIManager. A test then opens it with Show, hands score rows
 * to SetTotalResult and steps frames where timing matters. Master, PlayerPrefs and Time.timeScale
 * are shared by the whole process, so totals start from zero and Dispose puts back what Show and
 * the pane change.
 */
using Brazenwings.Content;
using Brazenwings.Engine.UI;
using GameLevel = Brazenwings.Game.Level;

namespace Brazenwings.Game.Tests.Menu;

/// <summary>The panes that close a flight, built as the flight scene builds them, with real frames on game time.</summary>
[Collection("Engine")]
public class EndPaneTests : MenuTestBase
{
    readonly GUIManager manager;
    readonly ZarEndMission pane;

    public EndPaneTests()
    {
        Master.FirstUse();
        Master.Initialize();
        Master.Aircraft = "F18";
        Master.CurrentMngScenario = null;
        // Several tests compare these two totals with absolute numbers, so both must start at
        // zero.
        Master.DogfightPoints = Master.VederUzovazidiPoints = 0;
        Time.timeScale = 1f;
        var gui = new GameObject("GUI");
        manager = gui.AddComponent<GUIManager>();
        var camera = Child("Camera", Root.transform);
        // Build receives the manager, and the next line reads the pane from it, so this order is
        // fixed.
        EndPanes.Build(camera.transform, Root.transform, manager);
        pane = manager.Gameover!.GetComponent<ZarEndMission>()!;
    }

    public override void Dispose()
    {
        // Static values outlive the test instance. A pane that has faded in also leaves time
        // stopped, which would freeze whatever runs on game time next.
        Master.SelectedLevelName = "";
        Master.GameState = eGameState.MENU;
        Time.timeScale = 1f;
        base.Dispose();
    }

    /// <summary>
    /// State and level are set before the pane opens, so whatever it reads on opening belongs to
    /// this test.
    /// </summary>
    void Show(eGameState state, string level)
    {
        Master.GameState = state;
        Master.SelectedLevelName = level;
        manager.ShowGameover();
    }

    /// <summary>
    /// A row is worth quantity times points: ("SAM", 2, 50) counts 100.
    /// </summary>
    static List<LevelScoreElement> Rows(params (string name, int quantity, int points)[] rows) =>
        [.. rows.Select(r => new LevelScoreElement(r.name, r.quantity, r.points))];

    /// <summary>
    /// Looked up again on each read, so a test keeps the earlier value in a local and compares the
    /// difference.
    /// </summary>
    int AircraftPoints => MngAircraftLevel.Get("F18")!.currentPoints;

    [Fact]
    public void A_dogfight_row_prints_the_multiplied_points_and_adds_them_truncated()
    {
        // The multiplier for arena 1: 3 x 25 = 75, halved to 37.5. The label rounds that to 38,
        // while the totals take the truncated 37.
        PlayerPrefs.SetString("DOGFIGHT_F1", "0.5");
        Master.SelectedDogFightLevel = 1;
        int before = AircraftPoints;
        Show(eGameState.GAMEOVER, "DogFight");
        pane.SetTotalResult(Rows(("F16", 3, 25)), eLevelType.DOGFIGHT, 2);
        Assert.Equal("38\n", pane.Col3Label!.text);
        Assert.Equal("3\n", pane.Col2Label!.text);
        Assert.Equal(37, Master.DogfightPoints);
        Assert.Equal(37, pane.totalScore);
        Assert.Equal(before + 37, AircraftPoints);
        Assert.Contains("2", pane.LblMissionResult!.text, StringComparison.Ordinal);
        Assert.Equal(Color.white, pane.LblMissionResult.color);
        Assert.EndsWith("(x0.5)", pane.LblPointsTitle!.text, StringComparison.Ordinal);
        Assert.True(pane.Col1!.activeSelf && pane.Mode_Live_DogFight!.activeSelf);
    }

    [Fact]
    public void A_won_campaign_scenario_shows_its_points_then_doubles_them_when_the_pane_has_faded_in()
    {
        Master.VederUzovazidiPoints = 1000;
        int before = AircraftPoints;
        Show(eGameState.WIN, "Live");
        pane.SetTotalResult(Rows(("SAM", 2, 50)), eLevelType.LIVE, 1);
        Assert.Equal("100", pane.LblTotalMissionPoints!.text);
        Assert.Equal("1,100", pane.LblModeTotalPoints!.text);
        // The label already counts the mission, 1000 + 100, but the stored total waits for the
        // bonus. The aircraft is credited with the doubled 200 at once.
        Assert.Equal(1000, Master.VederUzovazidiPoints);
        Assert.Equal(before + 200, AircraftPoints);
        Assert.Equal(0f, pane.SummaryPanel!.alpha);
        Assert.True(pane.BtnNext!.activeSelf);
        Assert.False(pane.BtnRestart!.activeSelf);

        // 3 s invisible with the scene moving, 1 s fade, then time stops and the bonus plays.
        Frames(100);
        Assert.Equal(0f, pane.SummaryPanel.alpha);
        Assert.Equal(1f, Time.timeScale);
        // 220 frames in all take the pane past the wait and the fade. Only then does the stored
        // total rise, by the full 200 in one step.
        Frames(120);
        Assert.Equal(1f, pane.SummaryPanel.alpha);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("200", pane.LblTotalMissionPoints.text);
        Assert.Equal(1200, Master.VederUzovazidiPoints);
        Assert.True(pane.Moltiplier!.gameObject.activeSelf);
    }

    [Fact]
    public void A_lost_campaign_scenario_adds_its_points_at_once_and_plays_no_bonus()
    {
        int before = AircraftPoints;
        Show(eGameState.GAMEOVER, "Live");
        pane.SetTotalResult(Rows(("SAM", 2, 50)), eLevelType.LIVE, 1);
        Assert.Equal(100, Master.VederUzovazidiPoints);
        Assert.Equal(before + 100, AircraftPoints);
        // The same wait that brings the bonus after a win must leave the total at 100 here.
        Frames(220);
        Assert.Equal(100, Master.VederUzovazidiPoints);
        Assert.False(pane.Moltiplier!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(eLevelType.BUILD)]
    [InlineData(eLevelType.TRAINING)]
    public void Own_scenarios_and_training_change_no_total(eLevelType type)
    {
        // Captured first because the aircraft's points need not be zero; the tuple below then
        // checks all three totals in one go.
        int before = AircraftPoints;
        Show(eGameState.WIN, type == eLevelType.TRAINING ? "Mission02" : "Build");
        pane.SetTotalResult(Rows(("SAM", 2, 50)), type, 1);
        Assert.Equal("100", pane.LblTotalMissionPoints!.text);
        Assert.Equal((0, 0, before), (Master.DogfightPoints, Master.VederUzovazidiPoints, AircraftPoints));
        Assert.True(pane.Mode_Training_Build!.activeSelf);
    }

    [Fact]
    public void Rows_worth_nothing_show_no_columns_and_a_total_of_zero()
    {
        Show(eGameState.GAMEOVER, "DogFight");
        // The row is worth 1 x -40, so a negative sum ends as 0 and takes nothing from the
        // dogfight total.
        pane.SetTotalResult(Rows(("LOSS", 1, -40)), eLevelType.DOGFIGHT, 1);
        Assert.Equal(0, pane.totalScore);
        Assert.False(pane.Col1!.activeSelf);
        Assert.Equal(0, Master.DogfightPoints);
    }

    [Fact]
    public void A_summary_after_another_pane_shows_at_once_and_keeps_time_running()
    {
        Show(eGameState.WIN, "Live");
        // Time already stands still when the pane is shown again. The pane must then skip its
        // fade, and time must be running once the frames have passed.
        Time.timeScale = 0f;
        manager.ShowGameover();
        Assert.True(pane.flag_SecondSummary);
        Assert.Equal(1f, pane.SummaryPanel!.alpha);
        pane.SetTotalResult(Rows(("SAM", 1, 100)), eLevelType.LIVE, 1);
        // Longer than the 220 frames the ordinary route needs, so a bonus still missing here is
        // not merely late.
        Frames(300);
        Assert.Equal(1f, Time.timeScale);
        // Its bonus comes when the pane closes: a won campaign's doubled points reach the total even then.
        Assert.Equal(0, Master.VederUzovazidiPoints);
        // Deactivating the pane is what pays out: 100 points doubled to 200.
        manager.Gameover!.SetActive(false);
        Assert.Equal(200, Master.VederUzovazidiPoints);
    }

    [Fact]
    public void A_new_weapon_set_level_opens_the_popup_and_switches_the_loadout_except_in_a_gun_dogfight()
    {
        // Arena 1 reads the F1 multiplier and may switch the loadout; arena 4 reads G1 and must
        // leave it null.
        foreach (int arena in new[] { 1, 4 })
        {
            Master.Initialize();
            var record = MngAircraftLevel.Get("F18")!;
            Master.Weaponset = null;
            PlayerPrefs.SetString("DOGFIGHT_" + (arena < 4 ? "F1" : "G1"), "1");
            Master.SelectedDogFightLevel = arena;
            // With a multiplier of 1, a single row worth exactly the missing points lands on the
            // threshold, so reaching it is enough to unlock.
            int need = record.PointsForNextLevel - record.currentPoints;
            Show(eGameState.GAMEOVER, "DogFight");
            pane.SetTotalResult(Rows(("F16", 1, need)), eLevelType.DOGFIGHT, 1);
            Assert.True(pane.weaponUnlocked);
            Assert.Equal("F18", ViewManagerAirplane.aicraftWeaponUnlocked);
            Frames(220);
            Assert.True(pane.weaponUnlockPopUp!.gameObject.activeSelf);
            if (arena < 4) Assert.Same(record.CurrentWeaponSets!.MixSet, Master.Weaponset);
            else Assert.Null(Master.Weaponset);
            pane.weaponUnlockPopUp.Hide();
            // The faded-in pane stops time, and the second pass has to begin with time running as
            // the first did.
            Time.timeScale = 1f;
            ViewManagerAirplane.aicraftWeaponUnlocked = "";
        }
    }

    [Theory]
    [InlineData("RDR07", "INTERCEPTED", "You were spotted by the radar RDR07 and intercepted.")]
    [InlineData("SAM12", "SHOOTED", "You were shot down by the SAM launcher SAM12.")]
    [InlineData("X", "SHOOTED", "destroyedby_X")]
    public void The_destroyed_by_pane_names_the_cause_from_its_three_letter_code(string code, string titleKey, string text)
    {
        // RDR and SAM pick a sentence and insert the whole code. An unknown code keeps the SHOOTED
        // title, and its body is the code behind "destroyedby_".
        var (title, body) = ZarDestroyedBy.Texts(code);
        Assert.Equal(UILocalization.Get(titleKey), title);
        Assert.Equal(text, body);
    }

    [Fact]
    public void The_end_pane_buttons_leave_through_the_screen_manager()
    {
        var left = new List<string>();
        // The static loader is swapped for one that records the scene name, so leaving the flight
        // loads nothing. The finally block restores it even when an assertion fails.
        GUIManager.SceneLoader = left.Add;
        try
        {
            Show(eGameState.GAMEOVER, "DogFight");
            pane.HomeClick();
            Assert.Equal(["menu"], left);
            Assert.Equal("", Master.ActiveMenu);
        }
        finally { GUIManager.SceneLoader = SceneManager.LoadScene; }
    }
}
