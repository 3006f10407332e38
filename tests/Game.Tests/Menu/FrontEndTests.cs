/*
 * Runs the front end headless, from the intro through login, menu, hangar and mission choice into
 * the flight scene, by stepping frames and sending clicks, keys and drags. Scenes and views are
 * found by name, so the constructor registers all three scenes before any test loads one.
 * InProcessService supplies the backend the intro logs in to, and OpenMenu skips the intro for
 * tests that begin at home. Choices travel between views through PlayerPrefs and static fields of
 * Master, and many tests check both. Much of the front end reacts a frame or more after its input,
 * so frames are stepped between an action and its check.
 */
using Brazenwings.Content;
using Brazenwings.Engine.UI;
using Brazenwings.Service;
using GameLevel = Brazenwings.Game.Level;

namespace Brazenwings.Game.Tests.Menu;

/// <summary>The road from the intro to a flight and back, the home view, hangar and carousel, stepped headless.</summary>
[Collection("Engine")]
public class FrontEndTests : ServiceDialogTestBase
{
    /// <summary>
    /// A fresh name for each test instance, so the service data of two tests can't mix.
    /// </summary>
    readonly string userFolder = Path.Combine(Path.GetTempPath(), "bw-front-" + Guid.NewGuid().ToString("N"));

    public FrontEndTests()
    {
        Object.Destroy(Root.gameObject);
        ViewMaster.SceneName = () => SceneManager.GetActiveScene().name;
        ContentRegistry.RegisterAll();
        IntroScene.Register();
        MenuScene.Register();
        Level1Scene.Register();
        Master.FirstUse();
    }

    public override void Dispose()
    {
        base.Dispose();
        // A test that never starts the service may have no folder to delete. The missing-directory
        // exception is an IOException, so it is swallowed here along with a folder still in use.
        try { Directory.Delete(userFolder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Has to run before the intro reaches its login; without a service the login fails, which the
    /// retry test uses on purpose.
    /// </summary>
    void InProcessService() => BackendInstall.Install(null, userFolder, Path.Combine(Resources.AssetsFolder!, "Web"));

    static string Scene => SceneManager.GetActiveScene().name;

    void LoadIntroUntilItLeaves()
    {
        SceneManager.LoadScene(IntroScene.Name);
        // The load takes effect with the next frame, so the scene name is checked only after it.
        Frames(1);
        Assert.Equal(IntroScene.Name, Scene);
        RunUntil(() => Scene != IntroScene.Name, "the intro to leave", 20);
        // Gives the scene that follows a few frames to start its views before a test looks at
        // them.
        Frames(3);
    }

    /// <summary>
    /// Only two starts move the counter: a missing key leads into the first flight and becomes 2,
    /// and 1 goes home and becomes 3. The values 2, 3 and -1 go home unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, "level1", 2)]
    [InlineData(1, "menu", 3)]
    [InlineData(2, "menu", 2)]
    [InlineData(3, "menu", 3)]
    [InlineData(-1, "menu", -1)]
    public void The_intro_leads_a_first_start_into_the_first_flight_and_every_later_start_home(int? introPlayed, string scene, int after)
    {
        InProcessService();
        // For null the key stays absent, which is what a first start looks like.
        if (introPlayed is { } v) PlayerPrefs.SetInt("IntroPlayed", v);
        LoadIntroUntilItLeaves();
        Assert.Equal(scene, Scene);
        Assert.Equal(after, PlayerPrefs.GetInt("IntroPlayed", 0));
        Assert.Contains(Hub.Events, e => e.StartsWith("ONLINE:", StringComparison.Ordinal));
        if (scene == "level1")
        {
            Assert.Equal(ViewManagerIntro.FirstLevel, Master.SelectedLevelName);
            Assert.Equal(eLevelType.TRAINING, GameLevel.currentLevelType);
            Assert.IsType<Level_Tutorial00>(GameLevel.ActiveLevel);
        }
        else
        {
            Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
            // The flag is raised only on the start that finds IntroPlayed at 1; reading it with a
            // default of 0 covers the starts that never write it.
            Assert.Equal(introPlayed == 1 ? 1 : 0, PlayerPrefs.GetInt("MustCheckScenarios", 0));
        }
        AssertNoExceptions();
    }

    /// <summary>
    /// An equal version needs no update, a higher one does. Only "YES" in capitals makes the update
    /// mandatory, so the last row still asks for it but lets the player go on.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "NO", false, false)]
    [InlineData("1.0.1", "NO", true, false)]
    [InlineData("1.0.1", "YES", true, true)]
    [InlineData("1.0.1", "yes", true, false)]
    public void The_required_version_decides_the_update_popup(string required, string mandatory, bool require, bool isMandatory)
    {
        PlayerPrefs.SetString("AND_REQUIRED_VERSION", required);
        PlayerPrefs.SetString("AND_REQUIRED_VERSION_MANDATORY", mandatory);
        // The rows are written against this version. When the build's version changes, they have
        // to change with it.
        Assert.Equal("1.0.0", DynamicBuildCode.VersionCode);
        Assert.Equal(require, ViewManagerIntro.RequireUpdateVersion());
        Assert.Equal(isMandatory, ViewManagerIntro.MandatoryUpdateVersion());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_newer_required_version_stops_on_the_update_popup_whose_later_goes_on_only_when_allowed(bool mandatory)
    {
        InProcessService();
        PlayerPrefs.SetInt("IntroPlayed", 3);
        PlayerPrefs.SetString("AND_REQUIRED_VERSION", "1.2.10");
        PlayerPrefs.SetString("AND_REQUIRED_VERSION_MANDATORY", mandatory ? "YES" : "NO");
        SceneManager.LoadScene(IntroScene.Name);
        var intro = (ViewManagerIntro?)null;
        // The intro object appears only once the scene has loaded, so the search repeats until it
        // succeeds and then keeps the result. The pattern is false for null, which keeps the wait
        // going.
        RunUntil(() => (intro ??= Object.FindObjectOfType<ViewManagerIntro>()) is { Stage: "update" }, "the update popup", 20);
        Frames(20);
        var popup = UIPopup.Instance!;
        Assert.True(popup.isShowed);
        Assert.Contains("POPUPUPDATE:View", Hub.Events);
        // The popup has two layouts: two buttons when the update may wait, and a single one when
        // it may not.
        Assert.Equal(!mandatory, popup.m_2ButtonsConfig!.activeSelf);
        if (mandatory)
        {
            // Update opens nothing without a store address, and the popup comes back.
            ClickButton(popup.m_1ButtonConfig!.transform.Find("Confirm")!.gameObject);
            Frames(30);
            Assert.True(popup.isShowed);
            Assert.Equal(IntroScene.Name, Scene);
            Assert.Contains("POPUPUPDATE:Ok", Hub.Events);
            return;
        }
        // The cancel button is the "later" answer, which lets the intro carry on to the menu.
        ClickButton(popup.m_2ButtonsConfig.transform.Find("Cancel")!.gameObject);
        RunUntil(() => Scene == "menu", "the menu", 10);
        Assert.Contains("POPUPUPDATE:Later", Hub.Events);
    }

    [Fact]
    public void A_failed_login_offers_retry_which_runs_the_whole_road_again()
    {
        // No service at first: the login fails.
        PlayerPrefs.SetInt("IntroPlayed", 3);
        SceneManager.LoadScene(IntroScene.Name);
        Frames(1);
        // The argument includes inactive objects, so the intro is found whether or not its view is
        // showing.
        var intro = Object.FindObjectOfType<ViewManagerIntro>(true)!;
        RunUntil(() => intro.Stage == "loginfail", "the login failure (" + intro.Stage + ", " + ServerBackend.Initialization + ")", 20);
        Frames(2);
        Assert.Equal("UIMessageBox", ViewMaster.ActiveViewManagerName);
        var box = Object.FindObjectOfType<ViewManagerMessageBox>()!;
        Assert.Equal(UILocalization.Get("LOGINFAIL"), box.LblTitle!.text);
        // Retrying is the only way on from a failed login, so the box has no cancel button.
        Assert.False(box.CancelButton!.activeSelf);
        // Counted before the retry. Exactly one more event afterwards shows that the intro's road
        // ran again, and ran once.
        int online = Hub.Events.Count(e => e.StartsWith("ONLINE:", StringComparison.Ordinal));

        // The service must be in place before the button is pressed, or the second login would
        // fail like the first.
        InProcessService();
        ClickButton(box.BtnConfirmBlue!);
        RunUntil(() => Scene == "menu", "the menu after the retry", 20);
        Assert.Equal(online + 1, Hub.Events.Count(e => e.StartsWith("ONLINE:", StringComparison.Ordinal)));
    }

    // ---- Home, carousel, hangar ----

    ViewMaster OpenMenu(string aircraft = "F18")
    {
        // The choice lives both in the store and in Master. Setting the two alike means the menu
        // opens on this aircraft whichever one it reads.
        PlayerPrefs.SetString("Aircraft", aircraft);
        Master.Aircraft = aircraft;
        SceneManager.LoadScene(MenuScene.Name);
        Frames(5);
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
        return ViewMaster.ActiveViewMaster!;
    }

    [Fact]
    public void Home_shows_the_pilot_the_career_and_a_list_of_all_sixteen_starting_with_the_chosen_aircraft()
    {
        // Two completed tutorials and three missions from the training level give the 5 of 10
        // expected below.
        PlayerPrefs.SetInt("MissionCompleted01", 1);
        PlayerPrefs.SetInt("MissionCompleted03", 1);
        Master.TrainingLevelReached = 9;
        Master.DogfightPoints = 1234;
        OpenMenu("F16");
        var home = Object.FindObjectOfType<ViewManagerHome>()!;
        Assert.Equal(Master.username, home.PilotName!.text);
        // Two tutorials and three training missions past them.
        Assert.StartsWith("5/10\n1,234\n0\n\n0/18", home.Career!.text, StringComparison.Ordinal);
        var list = Object.FindObjectOfType<AircraftListManager>()!;
        Assert.Equal(16, list.elencoAircrafts.Count);
        // The list begins with the chosen aircraft and numbers its entries by their place in the
        // list. F16 gets "01" although F18 is first in Master.ListAircrafts.
        Assert.Equal("F16", list.elencoAircrafts[0].aircraftID);
        Assert.Equal("01", list.elencoAircrafts[0].lblNumbers[0].text);
        Frames(80);
        Assert.Equal("F-16 FALCON", home.AircraftName!.label!.text);
        Assert.True(list.elencoAircrafts[0].Selezionato!.activeSelf);
        Assert.False(list.elencoAircrafts[1].Selezionato!.activeSelf);
        AssertNoExceptions();
    }

    [Fact]
    public void The_carousel_wraps_at_both_ends_and_reports_the_aircraft_one_frame_later()
    {
        // Starts on the last aircraft, so a single step forward already has to wrap.
        OpenMenu(Master.ListAircrafts[^1]);
        var slide = Object.FindObjectOfType<SlideAircraft>()!;
        Assert.Equal(Master.ListAircrafts.Length - 1, slide.page);
        var home = Object.FindObjectOfType<ViewManagerHome>()!;
        Frames(2);
        slide.NextAirplane();
        Assert.Equal(0, slide.page);
        // The page changes within the call, but the home view hears of it only in the next frame.
        // Code that needs the new aircraft at once has to ask the carousel.
        Assert.NotEqual(Master.ListAircrafts[0], home.selectedAircraft);
        Frames(1);
        Assert.Equal(Master.ListAircrafts[0], home.selectedAircraft);
        Assert.Equal(Master.ListAircrafts[0], PlayerPrefs.GetString("Aircraft", ""));
        slide.PrevAirplane();
        Frames(1);
        Assert.Equal(Master.ListAircrafts[^1], home.selectedAircraft);
        // An id the list lacks leaves the page where it was.
        slide.ReloadLoadAircraft("XX99");
        Assert.Equal(Master.ListAircrafts.Length - 1, slide.page);
        // The row glides: it never jumps to its place in one frame after a wrap.
        var row = slide.PanelAircrafts!;
        slide.NextAirplane();
        Frames(1);
        // The resting place of a page is the initial position minus Offset times the page. The
        // step has just wrapped to page 0, so the initial position itself is the target.
        float target = slide.PanelAircraftsInitPos.x;
        Assert.True(Math.Abs(row.localPosition.x - target) > 1f);
        Frames(120);
        Assert.Equal(target, row.localPosition.x, 1);
    }

    /// <summary>
    /// The share is the drag's length as a part of the screen width. 0.04 is too short to page and
    /// 0.12 is enough; dragging right goes to the previous aircraft and dragging left to the next.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 0)]
    [InlineData(-0.04f, 0)]
    [InlineData(0.12f, -1)]
    [InlineData(-0.12f, 1)]
    public void A_mouse_drag_in_the_carousel_band_pages_only_beyond_the_threshold(float share, int pages)
    {
        OpenMenu("F16");
        var slide = Object.FindObjectOfType<SlideAircraft>()!;
        int start = slide.page, n = Master.ListAircrafts.Length;
        // The middle of the stage, clear of every widget.
        var from = new Vector2(Screen.width * 0.5f, Screen.height * 0.45f);
        // Guards the test itself: a press on a widget would go to that widget and not start a
        // drag.
        Assert.Null(UICamera.Raycast(from));
        Input.MouseDown(from);
        Frames(1);
        Assert.True(slide.dragging);
        var to = from + new Vector2(share * Screen.width, 0f);
        Input.MouseDown(to);
        Frames(1);
        // The row follows the pointer while it drags.
        Assert.Equal(share, slide.deltaX, 3);
        Input.MouseUp(to);
        Frames(2);
        Assert.False(slide.dragging);
        // The remainder keeps the sign in C#, so n is added before it is taken again. With 16
        // aircraft, going back from 0 gives -1, then 15.
        Assert.Equal(((start + pages) % n + n) % n, slide.page);
        Frames(90);
        Assert.Equal(slide.PanelAircraftsInitPos.x - slide.Offset * slide.page, slide.PanelAircrafts!.localPosition.x, 1);
    }

    [Fact]
    public void The_keys_page_the_carousel_and_return_opens_the_focused_mode()
    {
        OpenMenu("F18");
        var slide = Object.FindObjectOfType<SlideAircraft>()!;
        // The dogfight button has the focus when home opens, and the steps upwards below count
        // from it.
        Assert.Equal("BtnDogFight", UICamera.selectedObject!.name);
        Input.PressKey(UIKey.Right);
        Frames(2);
        Assert.Equal(1, slide.page);
        Input.PressKey(UIKey.Left);
        Frames(2);
        Assert.Equal(0, slide.page);
        // Up climbs the modes column (the modes between dogfight and hangar show as their views exist).
        for (int i = 0; i < 4 && UICamera.selectedObject!.name != "BtnHangar"; i++)
        {
            Input.PressKey(UIKey.Up);
            Frames(1);
        }
        Assert.Equal("BtnHangar", UICamera.selectedObject!.name);
        Input.PressKey(UIKey.Return);
        Frames(2);
        Assert.Equal("UIAirplane", ViewMaster.ActiveViewManagerName);
        Input.PressKey(UIKey.Escape);
        Frames(2);
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
    }

    [Fact]
    public void A_dogfight_arena_opens_the_hangar_whose_start_flies_the_dogfight_with_guns_only_from_arena_four()
    {
        PlayerPrefs.SetInt("InfoDogFightViewed", 1);
        var master = OpenMenu("F18");
        master.LoadView("UIDogFight");
        Frames(2);
        var dogfight = Object.FindObjectOfType<ViewManagerDogFight>()!;
        var boxes = Object.FindObjectsOfType<DogFightBox>();
        // Single fails if two boxes carry the same level, so each level looked up here belongs to
        // exactly one box.
        var hardGun = boxes.Single(b => b.Level == 5);
        Assert.Contains("0.5x", hardGun.mLblDescription!.text, StringComparison.Ordinal);
        var impossible = boxes.Single(b => b.Level == 3);
        Assert.Contains("F18, F16, M29", impossible.mLblDescription!.text, StringComparison.Ordinal);
        Assert.Contains(": 12", impossible.mLblDescription.text, StringComparison.Ordinal);

        // Arena 4 is the first that allows only guns. The click doesn't start the flight but leads
        // through the hangar, which shows the gun mode.
        dogfight.DogfightClick(4);
        Frames(2);
        Assert.Equal("UIAirplane", ViewMaster.ActiveViewManagerName);
        var hangar = Object.FindObjectOfType<ViewManagerAirplane>()!;
        Assert.True(hangar.GunMode!.activeSelf);
        Assert.True(hangar.BtnStart!.gameObject.activeSelf);
        Assert.Null(Master.CurrentMngScenario);
        hangar.StartClick();
        Assert.Equal("UILoading", ViewMaster.ActiveViewManagerName);
        // Guns only is expressed as a real but empty set, not as null: no air weapons, no ground
        // weapons and no tank.
        Assert.True(Master.Weaponset is { AirCount: 0, GroundCount: 0, TankType: "" });
        Assert.Contains("DOGFIGHT:Start:DogFight4", Hub.Events);
        // The loading view comes first and the scene changes some frames later, so the test waits
        // for the scene's name.
        RunUntil(() => Scene == "level1", "the flight scene", 10);
        Assert.Equal(eLevelType.DOGFIGHT, GameLevel.currentLevelType);
        Assert.Equal("", Master.ActiveMenu);
    }

    [Fact]
    public void The_hangar_blocks_a_carrier_start_for_an_aircraft_without_a_hook_and_falls_back_to_the_mixed_set()
    {
        var master = OpenMenu("A10");
        // The mission has to be in place before the hangar opens, as the view decides on the start
        // button from it.
        Master.SelectedLevelName = "Live";
        Master.CurrentMngScenario = new MngScenario { MissionStart = "CAR" };
        PlayerPrefs.SetInt("AircraftA10WeaponSet", 7);
        ViewManagerAirplane.SourceMenu = "UIHome";
        master.LoadView("UIAirplane");
        Frames(3);
        var hangar = Object.FindObjectOfType<ViewManagerAirplane>()!;
        Assert.False(hangar.BtnStart!.isEnabled);
        Assert.True(master.MenuMessageBar!.gameObject.activeSelf);
        // A stored card index outside 0..2 selects the mixed set.
        Assert.Equal(2, hangar.selectedWeaponsetIndex);
        Assert.Same(hangar.PanelWeaponSet3!.WeaponSet20, Master.Weaponset);
        // Called directly, past the disabled button: the click handler has to refuse the start by
        // itself and stay in the hangar.
        hangar.StartClick();
        Frames(2);
        Assert.Equal("UIAirplane", ViewMaster.ActiveViewManagerName);
        // A scenario left in this static would turn a later test's hangar into one with a mission.
        Master.CurrentMngScenario = null;
    }

    [Fact]
    public void Switching_aircraft_three_times_within_three_seconds_reports_one_choice_for_the_last()
    {
        OpenMenu("F18");
        // As the player opens it: from home, which the events name as the source.
        Object.FindObjectOfType<ViewManagerHome>()!.AirplaneClick();
        Frames(2);
        var slide = Object.FindObjectOfType<SlideAircraft>()!;
        // The three switches lie 20 frames apart, too close for any of them to be reported before
        // the next one comes. The long wait after the loop then lets the last choice through.
        for (int i = 0; i < 3; i++)
        {
            slide.NextAirplane();
            Frames(20);
        }
        Frames(200);
        var chosen = Hub.Events.Where(e => e.StartsWith("HANGAR:Choose:", StringComparison.Ordinal)).ToList();
        // F18 is at index 0, so three steps end at index 3, and the two aircraft passed on the way
        // must not appear.
        Assert.Equal([$"HANGAR:Choose:{Master.ListAircrafts[3]}:UIHome"], chosen);
        Assert.Single(Hub.Events, e => e.StartsWith("HANGAR:ChooseFromID:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_card_chosen_by_key_becomes_the_flights_loadout_and_is_kept_per_aircraft()
    {
        var master = OpenMenu("F18");
        master.LoadView("UIAirplane");
        Frames(3);
        var hangar = Object.FindObjectOfType<ViewManagerAirplane>()!;
        // Return acts on the selected object, so selecting the card first stands for moving the
        // focus to it.
        UICamera.selectedObject = hangar.PanelWeaponSet2!.gameObject;
        Input.PressKey(UIKey.Return);
        Frames(2);
        // The card's index counts from 0, so the second card is stored as 1, under a key that
        // contains the aircraft's id. The default of -1 tells a missing key from a stored 0.
        Assert.Equal(1, PlayerPrefs.GetInt("AircraftF18WeaponSet", -1));
        Assert.Same(hangar.PanelWeaponSet2.WeaponSet20, Master.Weaponset);
        // The cards exclude each other: choosing the second must release the third.
        Assert.True(hangar.PanelWeaponSet2.Toggle!.value);
        Assert.False(hangar.PanelWeaponSet3!.Toggle!.value);
        // The model wears the chosen set's weapons and nothing else.
        var model = Object.FindObjectOfType<SlideAircraft>()!.ActiveAircraftMenu!;
        // An empty type means that the set has no weapon of that kind. It has to be dropped, as
        // every name starts with an empty string and the check below would pass for anything.
        var ids = new[] { Master.Weaponset!.AirType, Master.Weaponset.GroundType }.Where(i => i.Length > 0).ToArray();
        Assert.NotEmpty(model.weaponsGo!.transform.Cast<Transform>());
        // Only the beginning of the name is compared, so a suffix added when the model is
        // instantiated does no harm.
        Assert.All(model.weaponsGo.transform.Cast<Transform>(), t => Assert.Contains(ids, id => t.name.StartsWith(id, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1680, 720)]
    public void The_hangar_names_the_aircraft_in_full_and_turns_it_in_view(int width, int height)
    {
        // The shapes are 16:9, 4:3 and 21:9. The size is set before the menu opens, so its layout
        // and camera start out with it.
        Screen.SetResolution(width, height, false);
        var master = OpenMenu("F18");
        master.LoadView("UIAirplane");
        var hangar = Object.FindObjectOfType<ViewManagerAirplane>()!;
        var slide = Object.FindObjectOfType<SlideAircraft>()!;
        slide.NextAirplane();
        // Long enough for the row to glide to its place and for the name to stand in full; both
        // are checked in their final state.
        Frames(120);
        var item = Master.Aircrafts.First(a => a.ID == slide.GetCurrentAircraft());
        Assert.Equal(item.Name, hangar.AircraftName!.label!.text);
        Assert.Equal(CareerSummary.Performance(item), hangar.AircraftDetails!.label!.text);
        // The centred model sits inside the screen, clear of both edges.
        var model = slide.ActiveAircraftMenu!.transform.position;
        var at = Camera.main!.WorldToScreenPoint(model);
        Assert.InRange(at.x, width * 0.3f, width * 0.7f);
        Assert.InRange(at.y, height * 0.2f, height * 0.8f);
        // The scroll bar stands where the row does, and follows a wrap to the last aircraft.
        int n = Master.ListAircrafts.Length;
        // The bar runs from 0 at the first page to 1 at the last: page 1 of 16 stands at 1/15,
        // about 0.07.
        Assert.Equal(slide.page / (float)(n - 1), slide.ScrollBar!.value, 2);
        // From page 1 the first step leads to 0 and the second wraps to the last page, where the
        // bar must reach 1.
        slide.PrevAirplane();
        slide.PrevAirplane();
        Frames(120);
        Assert.Equal(n - 1, slide.page);
        Assert.Equal(1f, slide.ScrollBar.value, 2);
    }

    [Fact]
    public void The_scenario_list_opens_the_weather_view_whose_own_night_weather_the_next_flight_flies()
    {
        PlayerPrefs.SetInt("InfoMissionsViewed", 1);
        var master = OpenMenu("F18");
        master.LoadView("UIMissions");
        Frames(2);
        Object.FindObjectsOfType<MissionBox>().First(b => b.TrainingNumber == 6).Run();
        Frames(3);
        Assert.Equal("UIScenarioList", ViewMaster.ActiveViewManagerName);
        var list = Object.FindObjectOfType<ViewManagerScenarioList>()!;
        list.WeathersettingClick();
        Frames(2);
        Assert.Equal("UIWeather", ViewMaster.ActiveViewManagerName);
        var weather = Object.FindObjectOfType<ViewManagerWeather>()!;
        // A first start: own settings, day, the first start's clouds.
        Assert.True(weather.Checkbox1c!.value);
        Assert.True(weather.Checkbox2a!.value);
        Assert.Equal(0.3f, weather.Slider1!.value, 2);
        // Leaving own settings hides their tab and choosing them again shows it. The test ends on
        // own settings, because the night and the clouds set next belong to them.
        ClickButton(weather.Checkbox1b!.gameObject);
        Frames(1);
        Assert.False(weather.TabSettings[0].activeSelf);
        ClickButton(weather.Checkbox1c.gameObject);
        Frames(1);
        Assert.True(weather.TabSettings[0].activeSelf);
        ClickButton(weather.Checkbox2c!.gameObject);
        weather.Slider1.value = 0.9f;
        Frames(1);
        // Done leads back to the scenario list, whose accept leads to the hangar.
        Input.PressKey(UIKey.Escape);
        Frames(2);
        Assert.Equal("UIScenarioList", ViewMaster.ActiveViewManagerName);
        // The choice is checked in Master and in the store, and later once more in the flight, so
        // a break shows on which stretch it was lost.
        Assert.Equal("settings", Master.WeatherEngine);
        Assert.Equal("night", PlayerPrefs.GetString("weathertime", ""));
        Assert.Equal(0.9f, PlayerPrefs.GetFloat("weatherclouds", 0f), 2);

        // The first training mission fixes its aircraft with a word and goes straight to the loading view.
        list.AcceptClick();
        Frames(2);
        Assert.Equal("UIMessageBox", ViewMaster.ActiveViewManagerName);
        Object.FindObjectOfType<ViewManagerMessageBox>()!.ConfirmClick();
        // The level becomes active before its weather has to exist, so the wait asks for both
        // before the weather is read.
        RunUntil(() => Scene == "level1" && GameLevel.ActiveLevel is { Weather: not null }, "the flight and its weather", 15);
        Assert.True(Master.isNight);
        Assert.Equal(0.9f, GameLevel.ActiveLevel!.SettingsClouds, 2);
        // The storm is not set anywhere in the view; it comes with clouds as dense as 0.9.
        Assert.True(GameLevel.ActiveLevel.SettingsStorm);
        AssertNoExceptions();
    }

    /// <summary>
    /// The distance lies between the two ranges, so the same mission is within reach for one
    /// aircraft and needs refuelling for the other.
    /// </summary>
    [Theory]
    [InlineData("F18", false)]
    [InlineData("HAR", true)]
    public void The_hangar_shows_the_scenarios_targets_and_warns_when_the_mission_is_beyond_the_aircrafts_range(string aircraft, bool refuel)
    {
        // Out to a main target 5.8 degrees east on the equator: about 348 nmi, between the Harrier's 300 and the Hornet's 390.
        var scenario = new MngScenario { AirElements = 3, GroundElements = 5 };
        // One degree on the equator is about 60 nautical miles, so 5.8 degrees make 5.8 x 60 =
        // 348.
        scenario.ScenarioObjects.Add(new MngScenarioObject { IsMainTarget = true, Latitude = 0f, Longitude = 5.8f });
        var item = Master.Aircrafts.First(a => a.ID == aircraft);
        // Checks the test's own premise first: a change to an aircraft's range would otherwise
        // show up as a wrong colour.
        Assert.Equal(refuel, scenario.GetMissionDistance() > item.CombactRange);
        var master = OpenMenu(aircraft);
        Master.CurrentMngScenario = scenario;
        Master.SelectedLevelName = "Live";
        ViewManagerAirplane.SourceMenu = "UIHome";
        master.LoadView("UIAirplane");
        Frames(60);
        var panel = Object.FindObjectOfType<PanelTargets>()!;
        Assert.Equal("3", panel.Target1Qta!.text);
        Assert.Equal("5", panel.Target2Qta!.text);
        // Only the first two digits of the distance are compared, which leaves room for rounding
        // and for the earth radius used.
        Assert.StartsWith(UILocalization.Get("Range") + " 34", panel.Target3Desc!.text, StringComparison.Ordinal);
        // Red warns that the target is out of range; white means the aircraft gets there.
        Assert.Equal(refuel ? new Color(1f, 0f, 0f, 1f) : Color.white, panel.Target3Desc.color);
        // After 60 frames the panel has slid to its own place and is as good as opaque. Without a
        // scenario it must end almost transparent instead.
        Assert.Equal(panel.initPosition.x, panel.transform.localPosition.x, 1);
        Assert.True(panel.GetComponent<UIPanel>()!.alpha > 0.95f);
        // From home, without a scenario, the panel stays out of sight.
        Master.CurrentMngScenario = null;
        Master.SelectedLevelName = "";
        master.LoadView("UIHome");
        Frames(2);
        master.LoadView("UIAirplane");
        Frames(60);
        Assert.True(panel.GetComponent<UIPanel>()!.alpha < 0.05f);
    }

    [Fact]
    public void In_the_hangar_a_right_drag_zooms_the_orbit_a_click_centres_it_and_leaving_gives_the_stage_camera_back()
    {
        var master = OpenMenu("F18");
        var cam = Camera.main!;
        // Taken before the hangar moves the camera, to be compared when home is shown again.
        var (homePosition, homeFov) = (cam.transform.position, cam.fieldOfView);
        var slide = Object.FindObjectOfType<SlideAircraft>()!;
        int page = slide.page;
        // The simulator stands in for the real input in a static field; the finally block removes
        // it even when an assertion fails.
        var sim = InputSimulator.Install();
        try
        {
            master.LoadView("UIAirplane");
            Frames(90);
            var orbit = Object.FindObjectOfType<RotateAR1>()!;
            // With the orbit centred the field of view is 60 degrees; at full zoom it is 90.
            Assert.Equal(60f, cam.fieldOfView, 1);
            float w = Screen.width, h = Screen.height;
            // The camera looks at the model a little from above.
            Assert.True(cam.transform.position.y > orbit.transform.position.y);

            // A right drag of a fifth of the screen to the left: the widest view.
            sim.MoveMouse(w * 0.6f, h * 0.5f);
            sim.MouseDown(1);
            Frames(1);
            sim.MoveMouse(w * 0.4f, h * 0.5f);
            Frames(1);
            sim.MouseUp(1);
            Frames(90);
            Assert.Equal(1f, orbit.TargetZoom, 2);
            Assert.Equal(90f, cam.fieldOfView, 1);
            // The drag crossed the carousel's band, yet the page is the same: only the left button
            // pages.
            Assert.Equal(page, slide.page);

            // A left press in the carousel's band is the carousel's, not the orbit's.
            sim.MoveMouse(w * 0.5f, h * 0.5f);
            sim.MouseDown(0);
            Frames(1);
            // -1 means that the orbit holds no button, so it has left this press to the carousel.
            Assert.Equal(-1, orbit.mousedown);
            sim.MouseUp(0);
            Frames(1);

            // A left click above the band, without a drag, centres the orbit again.
            sim.MoveMouse(w * 0.5f, h * 0.88f);
            sim.MouseDown(0);
            Frames(1);
            // Released where it was pressed, so it counts as a click and sets the target back to
            // 0. The field of view glides there over the frames that follow.
            sim.MouseUp(0);
            Frames(90);
            Assert.Equal(0f, orbit.TargetZoom);
            Assert.Equal(60f, cam.fieldOfView, 1);
        }
        finally { Brazenwings.Engine.Input.backend = null; }

        master.LoadView("UIHome");
        Frames(1);
        // The field of view must be exactly the one saved, while the position may differ by a tiny
        // distance.
        Assert.Equal(homeFov, cam.fieldOfView);
        Assert.True(Vector3.Distance(homePosition, cam.transform.position) < 0.01f);
    }
}
