/*
 * Runs the real weather, missions and message box views under a ViewMaster wired by hand, with
 * recording views for home, scenario list and loading. A test first sets the stored preferences,
 * then calls BuildMenu and Open, changes widget values and calls the methods that the buttons
 * would call. Results are read from PlayerPrefs, Master and the name of the active view. The order
 * matters, because the views and tiles take their state from those stored values.
 */
using Brazenwings.Engine.UI;
using Brazenwings.Game.Tests.Menu;

namespace Brazenwings.Game.Tests.Designer;

/// <summary>The weather and missions views on a small view switcher, driven through their buttons' calls.</summary>
[Collection("Engine")]
public class MenuViewsTests : MenuTestBase
{
    /// <summary>
    /// The view fields are filled by BuildMenu, so a test must call it before it touches them.
    /// </summary>
    ViewMaster master = null!;
    ViewManagerWeather weather = null!;
    ViewManagerMissions missions = null!;
    ViewManagerMessageBox box = null!;
    readonly Dictionary<string, RecordingView> others = [];
    readonly List<MissionBox> tiles = [];

    void BuildMenu()
    {
        ViewMaster.SceneName = () => "menu";
        var go = Child("Views");
        // The tree stays inactive while it is wired, so ViewMaster does not start before its Views
        // list is set; the SetActive(true) at the end starts it.
        go.SetActive(false);
        master = go.AddComponent<ViewMaster>();
        master.StartView = "UIHome";
        var list = new List<GameObject>();
        foreach (var name in new[] { "UIHome", "UIScenarioList", "UILoading" })
        {
            var v = Child(name, go.transform);
            others[name] = v.AddComponent<RecordingView>();
            v.SetActive(false);
            list.Add(v);
        }
        var w = Child("UIWeather", go.transform);
        weather = w.AddComponent<ViewManagerWeather>();
        // Group 1 holds the weather source and group 2 the time of day, so a choice in one group
        // leaves the other alone.
        UIToggle Toggle(string name, int group) { var t = Child(name, w.transform).AddComponent<UIToggle>(); t.group = group; return t; }
        weather.Checkbox1a = Toggle("real", 1);
        weather.Checkbox1b = Toggle("random", 1);
        weather.Checkbox1c = Toggle("settings", 1);
        weather.Checkbox2a = Toggle("day", 2);
        weather.Checkbox2b = Toggle("dawn", 2);
        weather.Checkbox2c = Toggle("night", 2);
        weather.Slider1 = Child("Clouds", w.transform).AddComponent<UISlider>();
        weather.Slider2 = Child("Fog", w.transform).AddComponent<UISlider>();
        weather.Slider3 = Child("Wind", w.transform).AddComponent<UISlider>();
        weather.TabSettings = [Child("TabSettings", w.transform)];
        w.SetActive(false);
        list.Add(w);

        var m = Child("UIMissions", go.transform);
        missions = m.AddComponent<ViewManagerMissions>();
        // Training numbers start at 1 and list indexes at 0, so tiles[5] is mission 6.
        for (int n = 1; n <= 11; n++)
        {
            var tile = Child("Tile" + n, m.transform, 100f * n, 0f);
            // Each tile is also inactive until its label and status objects are assigned, since
            // the box would otherwise start without them.
            tile.SetActive(false);
            // This local hides the field of the same name inside the loop only; the message box
            // assigned further down is the field.
            var box = tile.AddComponent<MissionBox>();
            box.TrainingNumber = n;
            box.isTutorial = n <= Master.TutorialLevelsNumber;
            box.LblStatus = Child("Status", tile.transform).AddComponent<UILabel>();
            box.StatusLocked = Child("Locked", tile.transform);
            box.StatusUnlocked = Child("Unlocked", tile.transform);
            box.SprPlay = Child("Play", tile.transform);
            box.SprCompleted = Child("Completed", tile.transform);
            tile.SetActive(true);
            tiles.Add(box);
        }
        m.SetActive(false);
        list.Add(m);

        var boxGo = Child("UIMessageBox", go.transform);
        box = boxGo.AddComponent<ViewManagerMessageBox>();
        box.CancelButton = Child("Cancel", boxGo.transform);
        box.BtnConfirmBlue = Child("Blue", boxGo.transform);
        box.BtnConfirmGreen = Child("Green", boxGo.transform);
        boxGo.SetActive(false);
        list.Add(boxGo);
        master.Views = [.. list];
        go.SetActive(true);
        Frames();
    }

    /// <summary>
    /// Two frames let the switch finish and the opened view fill its widgets before anything is
    /// asserted.
    /// </summary>
    void Open(string view)
    {
        master.LoadView(view);
        Frames(2);
    }

    [Fact]
    public void On_a_fresh_install_the_weather_view_shows_own_settings_by_day_with_the_first_start_values()
    {
        // Has to come before BuildMenu, because it stores the first-start values that the view
        // then shows.
        Master.FirstUse();
        BuildMenu();
        Open("UIWeather");
        Assert.True(weather.Checkbox1c!.value);
        Assert.False(weather.Checkbox1a!.value || weather.Checkbox1b!.value);
        Assert.True(weather.Checkbox2a!.value);
        Assert.Equal(0.3f, weather.Slider1!.value, 3);
        Assert.Equal(0f, weather.Slider2!.value, 3);
        Assert.Equal(0f, weather.Slider3!.value, 3);
        Assert.True(weather.TabSettings[0].activeSelf);
        // The view shows own settings while the next flight still uses random weather: opening the
        // view does not change Master, closing it does.
        Assert.Equal("random", Master.WeatherEngine);
    }

    [Fact]
    public void Own_settings_at_night_are_stored_on_close_and_the_list_opens_again()
    {
        BuildMenu();
        // Opened from the scenario list, as the list's weather button does.
        Open("UIScenarioList");
        Open("UIWeather");
        // No source toggle is touched, so the "settings" stored on closing is the choice the view
        // opened with.
        weather.Checkbox2c!.value = true;
        weather.Slider1!.value = 0.8f;
        weather.Slider2!.value = 0.4f;
        weather.Slider3!.value = 0.6f;
        weather.CloseClick();
        Frames(2);
        Assert.Equal("settings", Master.WeatherEngine);
        Assert.Equal("settings", PlayerPrefs.GetString("weatherengine"));
        Assert.Equal("night", PlayerPrefs.GetString("weathertime"));
        Assert.Equal(0.8f, PlayerPrefs.GetFloat("weatherclouds"), 3);
        Assert.Equal(0.4f, PlayerPrefs.GetFloat("weatherfog"), 3);
        Assert.Equal(0.6f, PlayerPrefs.GetFloat("weatherwind"), 3);
        // Closing returns to the view that was active before, here the scenario list and not the
        // start view UIHome.
        Assert.Equal("UIScenarioList", ViewMaster.ActiveViewManagerName);
    }

    [Fact]
    public void Choosing_random_stores_only_the_source_and_hides_the_settings()
    {
        // Stored before the menu is built so that the view loads them; the same values must still
        // be there at the end.
        PlayerPrefs.SetString("weathertime", "dawn");
        PlayerPrefs.SetFloat("weatherclouds", 0.9f);
        BuildMenu();
        Open("UIWeather");
        Assert.True(weather.Checkbox2b!.value);
        weather.Checkbox1b!.value = true;
        // No real click takes place, so the toggle's handler is called by hand to make the view
        // hide the settings tab.
        weather.checkbox1Click();
        Assert.False(weather.TabSettings[0].activeSelf);
        // With random as the source, closing writes the source alone. These two edits must be
        // dropped, leaving dawn and 0.9 in the preferences.
        weather.Checkbox2c!.value = true;
        weather.Slider1!.value = 0.1f;
        weather.CloseClick();
        Assert.Equal("random", PlayerPrefs.GetString("weatherengine"));
        Assert.Equal("dawn", PlayerPrefs.GetString("weathertime"));
        Assert.Equal(0.9f, PlayerPrefs.GetFloat("weatherclouds"), 3);
    }

    [Fact]
    public void After_a_restart_the_next_flights_weather_is_random_until_the_view_is_closed()
    {
        PlayerPrefs.SetString("weatherengine", "real");
        Master.FirstUse();
        // The stored choice "real" survives the restart but is not yet in effect; CloseClick below
        // puts it into Master.
        Assert.Equal("random", Master.WeatherEngine);
        BuildMenu();
        Open("UIWeather");
        Assert.True(weather.Checkbox1a!.value);
        weather.CloseClick();
        Assert.Equal("real", Master.WeatherEngine);
    }

    /// <summary>
    /// The eleventh tile is left out, so the expected arrays have ten entries.
    /// </summary>
    MissionBox.State[] States() => tiles.Take(10).Select(t => t.CurrentState).ToArray();

    [Fact]
    public void The_first_visit_shows_the_information_box_and_its_button_opens_the_view()
    {
        BuildMenu();
        Open("UIMissions");
        Assert.Equal("UIMessageBox", ViewMaster.ActiveViewManagerName);
        // The flag is already set when the box is shown, so later visits go straight to the view.
        // The other missions tests set it to 1 beforehand to skip the box.
        Assert.Equal(1, PlayerPrefs.GetInt("InfoMissionsViewed"));
        Assert.False(box.CancelButton!.activeSelf);
        // The missions view supplies this callback, and calling it does the work of the confirm
        // button.
        box.OnConfirmClick!();
        Frames(2);
        Assert.Equal("UIMissions", ViewMaster.ActiveViewManagerName);
    }

    [Fact]
    public void The_tiles_follow_the_completed_tutorials_and_the_highest_mission_reached()
    {
        PlayerPrefs.SetInt("InfoMissionsViewed", 1);
        // The key carries the mission number in two digits, so this marks tiles[1] as completed.
        PlayerPrefs.SetInt("MissionCompleted02", 1);
        Master.TrainingLevelReached = 6;
        BuildMenu();
        Open("UIMissions");
        var C = MissionBox.State.Completed;
        var N = MissionBox.State.NotCompleted;
        var L = MissionBox.State.Locked;
        // With level 6 reached, tiles 1 to 6 are open and 7 to 10 locked. Tile 2 alone shows as
        // completed, so reaching a higher level does not complete the tutorials below it.
        Assert.Equal([N, C, N, N, N, N, L, L, L, L], States());
        Assert.True(tiles[1].SprCompleted!.activeSelf);
        Assert.True(tiles[6].StatusLocked!.activeSelf && !tiles[6].StatusUnlocked!.activeSelf);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), tiles[1].LblStatus!.color);

        // Unlocking 7 opens that tile and makes tile 6 count as completed. The later call with 5
        // must not lower the level reached, so tile 7 stays open.
        Master.UnlockLevel(7);
        Master.UnlockLevel(5);
        // Leaving the missions view and coming back makes the tiles work out their state again.
        Open("UIHome");
        Open("UIMissions");
        Assert.Equal([N, C, N, N, N, C, N, L, L, L], States());
        Assert.Contains(Logged, l => l.type == LogType.Error && l.message == "Try to create an illegal mission, max level is 11");
    }

    [Fact]
    public void A_locked_tile_never_starts_and_its_click_shakes_it()
    {
        PlayerPrefs.SetInt("InfoMissionsViewed", 1);
        Master.TrainingLevelReached = 6;
        BuildMenu();
        Open("UIMissions");
        // This is mission 8, two above the level reached.
        var locked = tiles[7];
        var start = locked.transform.localPosition;
        locked.Run();
        Frames(10);
        Assert.Equal("UIMissions", ViewMaster.ActiveViewManagerName);
        Assert.Equal("", Master.SelectedLevelName);
        Assert.True(locked.transform.localPosition.y < start.y);
        Frames(40);
        // The shake ends 20 units below the starting height, not back at it. The earlier check at
        // 10 frames only asks for some downward movement.
        Assert.Equal(start.y - 20f, locked.transform.localPosition.y, 1);
    }

    [Fact]
    public void Tile_6_opens_its_scenarios_and_a_tutorial_without_a_mission_file_loads_at_once()
    {
        PlayerPrefs.SetInt("InfoMissionsViewed", 1);
        Master.TrainingLevelReached = 6;
        BuildMenu();
        Open("UIMissions");
        // Mission 6 leads to a list of scenarios to choose from, and the list remembers the
        // missions view as the menu it came from.
        tiles[5].Run();
        Frames(2);
        Assert.Equal("Mission06", Master.SelectedLevelName);
        Assert.Equal("UIScenarioList", ViewMaster.ActiveViewManagerName);
        Assert.Equal(0, Master.CurrentMngScenarioListIndex);
        Assert.NotEmpty(Master.CurrentMngScenarioList!);
        Assert.Equal("UIMissions", ViewManagerScenarioListSource.SourceMenu);

        Open("UIMissions");
        // Mission 1 skips the scenario list and goes straight to the loading view.
        tiles[0].Run();
        Frames(2);
        Assert.Equal("Mission01", Master.SelectedLevelName);
        Assert.Equal("UILoading", ViewMaster.ActiveViewManagerName);
    }
}
