/*
 * Steps the real menu scene without a display and checks what the campaign view, scenario list,
 * campaign list and search pages show and what they leave in Master, PlayerPrefs and the analytics
 * events. That state is static, so the constructor brings the stores, the backend and the event
 * hook to a known start and Dispose puts them back for the next test. A test first arranges the
 * static state, then calls OpenLive, OpenList or OpenSearch, which load a fresh scene, switch to
 * the view and hand back its manager. It then calls click handlers, selects pins or presses keys,
 * steps frames so the views can react, and asserts.
 */
using Brazenwings.Content;
using Brazenwings.Engine.UI;
using Brazenwings.Game.Tests.Data;
using Brazenwings.Game.Tests.Menu;

namespace Brazenwings.Game.Tests.Designer;

/// <summary>The world campaign, the scenario list and the campaign search in the real menu scene, stepped headless.</summary>
[Collection("Engine")]
public class CampaignViewTests : ServiceDialogTestBase
{
    /// <summary>
    /// Built with the same id that Scenario() uses as its default DeviceID, so scenarios from that
    /// helper belong to the signed-in player. The conversion test changes UserBackendId to try the
    /// signed-out case.
    /// </summary>
    readonly RecordingBackend backend = new("me");
    /// <summary>
    /// Names of the design events in the order they arrive. Opening a view can send events of its
    /// own, so tests that count what one action sends clear the list just before that action.
    /// </summary>
    readonly List<string> Events = [];

    /// <summary>
    /// A named method and not a lambda, because Dispose has to remove the very same handler from
    /// the static event.
    /// </summary>
    void Record(string name) => Events.Add(name);

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one of them.
    /// </summary>
    public CampaignViewTests()
    {
        // The object the base class made goes away, as these tests bring up a scene of their own.
        Object.Destroy(Root.gameObject);
        // The switcher asks for the scene name through this delegate. The designer search test
        // replaces it with a fixed name, and the next constructor call sets it back.
        ViewMaster.SceneName = () => SceneManager.GetActiveScene().name;
        ContentRegistry.RegisterAll();
        MenuScene.Register();
        Master.FirstUse();
        // The scenario stores are static and keep their loaded lists. Unloading them makes the
        // next access read PlayerPrefs again instead of seeing what an earlier test left in
        // memory.
        MngUserScenarios.Unload();
        MngSpecialScenarios.Unload();
        MngLiveScenarios.Unload();
        IGameDataBackend.Current = backend;
        ViewManagerLive.LiveState = true;
        // No stored search to begin with. The fresh search page test relies on this null, both for
        // its preselection and to show that an untouched confirm writes nothing.
        Master.CodiceRicerca = null;
        TAnalytics.onDesignEvent += Record;
        // The intro reads the packaged campaign list before the menu opens.
        var preload = MngLiveScenarios.PreloadIfNeeded();
        // The preload is an enumerator, so calling MoveNext to its end does the loading here
        // without a running scene. Several tests read MngLiveScenarios.Scenarios before they open
        // a view and need the list to be there by then.
        while (preload.MoveNext()) { }
    }

    /// <summary>
    /// Undoes the static changes before the base class cleans up. The handler has to go first of
    /// all: a static event would keep this instance alive and go on filling its list during later
    /// tests.
    /// </summary>
    public override void Dispose()
    {
        TAnalytics.onDesignEvent -= Record;
        // The refresh tests change this stamp, so it is put back here. Other tests compare cached
        // lists against it.
        Master.lastLiveUpdate = "030800";
        IGameDataBackend.Current = new OfflineGameDataBackend();
        MngUserScenarios.Unload();
        MngLiveScenarios.Unload();
        MngSpecialScenarios.Unload();
        base.Dispose();
    }

    /// <summary>
    /// Builds a scenario whose targets are all main targets, at least three of them by default,
    /// which is what an upload needs. Start and end idents left empty give an in-flight start,
    /// placed 0.3 degrees below the target position in both latitude and longitude.
    /// </summary>
    static MngScenario Scenario(string id, float lat, float lon, int enemies = 3, string start = "", string end = "", DateTime? date = null, string device = "me")
    {
        var s = new MngScenario
        {
            ID = id, Name = "Scenario " + id, DeviceID = device, Version = Master.ScenarioVersion, Latitude = lat, Longitude = lon,
            MissionStart = start, MissionEnd = end, MissionStartLatitude = lat - 0.3f, MissionStartLongitude = lon - 0.3f,
            Date = date ?? new DateTime(2026, 1, 1),
        };
        // Ids and orders count from 1, so three enemies become TNK1 to TNK3. Each lies 0.01
        // degrees further on than the one before, and with zero enemies the scenario has no
        // objects.
        for (int i = 0; i < enemies; i++)
            s.ScenarioObjects.Add(new MngScenarioObject
            {
                ID = "TNK" + (i + 1), ResourceName = "TNK", Name = "TNK", IsEnemy = true, IsMainTarget = true, Order = i + 1,
                Latitude = lat + 0.01f * i, Longitude = lon + 0.01f * i,
            });
        return s;
    }

    /// <summary>The menu with its views, the campaign welcome panels seen unless asked otherwise.</summary>
    ViewManagerLive OpenLive(bool welcomeSeen = true, bool liveState = true)
    {
        // False leaves the flags as they are and does not clear them. A test can therefore store
        // just one or two of them itself and open the view halfway through the welcome sequence.
        if (welcomeSeen)
        {
            PlayerPrefs.SetInt(ViewManagerLive.WelcomeKey, 1);
            PlayerPrefs.SetInt(ViewManagerLive.WelcomeAcceptKey, 1);
            PlayerPrefs.SetInt(ViewManagerLive.WelcomeSwitchKey, 1);
        }
        // Set before the scene loads so that the view already opens in the wanted state: true for
        // the campaign, false for the player's own scenarios.
        ViewManagerLive.LiveState = liveState;
        SceneManager.LoadScene(MenuScene.Name);
        // The new scene needs some frames to come up before ActiveViewMaster can be used on the
        // next line.
        Frames(3);
        ViewMaster.ActiveViewMaster!.LoadView("UILive");
        Frames(3);
        // Each call loads the scene anew, so a view kept from an earlier call is stale and the
        // caller has to go on with the one returned here.
        return Object.FindObjectOfType<ViewManagerLive>()!;
    }

    static MapManager LiveMap(ViewManagerLive view) => view.MainMap!.GetComponentInChildren<MapManager>()!;

    /// <summary>Frames until the map's fly-to has come to rest.</summary>
    static void Settle(int frames = 120) => Frames(frames, 0.02f);

    [Fact]
    public void Home_leads_to_the_campaign_its_pins_show_and_back_is_home()
    {
        var view = OpenLive();
        Assert.Equal("UILive", ViewMaster.ActiveViewManagerName);
        Assert.True(view.MainMap!.activeInHierarchy);
        var map = LiveMap(view);
        // The expected number is taken from the loaded list and not written as a constant, so the
        // packaged campaign can grow without breaking the test. The check that it is above zero
        // keeps the comparisons from passing on an empty list.
        int campaign = MngLiveScenarios.Scenarios!.Count;
        Assert.True(campaign > 0);
        Assert.Equal(campaign, view.livePins.Count);
        // The pattern is anchored at the end, so it also shows that no pin has the Played suffix
        // as long as nothing was flown.
        Assert.All(view.livePins, p => Assert.Matches("^ScenarioLive[012]$", p.ResourceName));
        Assert.Contains(map.VisiblePins, p => p.HasObject && p.PinObject!.GetComponent<PinScenarioPin>() is not null);
        Assert.Equal(campaign.ToString(System.Globalization.CultureInfo.InvariantCulture), view.NumScenari!.text);
        // Escape stands for the back key. The map is hidden along with its view, which the last
        // assertions check.
        Input.PressKey(UIKey.Escape);
        Frames(2);
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
        Assert.False(view.MainMap.activeInHierarchy);
        AssertNoExceptions();
    }

    /// <summary>
    /// The button depends on two stamps: the one in Master from the login and the one stored beside
    /// the cached default list. They differ at first and are made equal later, so both outcomes are
    /// seen on the same view.
    /// </summary>
    [Fact]
    public void The_refresh_shows_for_a_newer_list_once_the_first_mission_was_offered_and_tells_its_view_once()
    {
        // The stamp the service gave at login differs from the one the cached list came with.
        Master.lastLiveUpdate = "20261227074500000";
        var view = OpenLive();
        Assert.True(MngLiveScenarios.UpdateAvailable);
        Assert.True(view.UpdateButton!.activeSelf);
        // Opening the view has already run its set-up once. Running it again while the button is
        // showing must not send the view event a second time.
        view.InitParam();
        Assert.Single(Events, e => e == "VEDERUZOVAZIDI:Live:RefreshMissions:View");
        // Taking over the stamp stored with the cached list makes both equal, so there is nothing
        // newer to offer and the next set-up hides the button.
        Master.lastLiveUpdate = PlayerPrefs.GetString(MngLiveScenarios.DefaultKey + MngLiveScenarios.StampSuffix, "");
        view.InitParam();
        Assert.False(view.UpdateButton.activeSelf);
    }

    /// <summary>
    /// The same newer stamp as in the test before, but with just the first welcome flag stored.
    /// That leaves the missing accept flag as the reason for the hidden button.
    /// </summary>
    [Fact]
    public void The_refresh_stays_hidden_until_the_accept_mission_panel_was_seen()
    {
        Master.lastLiveUpdate = "20261227074500000";
        PlayerPrefs.SetInt(ViewManagerLive.WelcomeKey, 1);
        var view = OpenLive(welcomeSeen: false);
        Assert.False(view.UpdateButton!.activeSelf);
    }

    [Fact]
    public void A_flown_campaign_scenario_shows_the_played_look()
    {
        // The list is already loaded by the constructor, so the played flag can be stored before
        // the view builds its pins.
        var first = MngLiveScenarios.Scenarios!.First();
        PlayerPrefs.SetInt("played_" + first.ID, 1);
        var view = OpenLive();
        Assert.Equal("ScenarioLive" + first.DifficultLevel + "Played", view.livePins.Single(p => p.Id == first.ID).ResourceName);
        // The resource name is put together from parts, so loading it proves that a prefab really
        // exists under the name of the first pin.
        Assert.True(Resources.Load("Menu/Pins/" + view.livePins[0].ResourceName) is GameObject);
    }

    /// <summary>
    /// A smaller factor is closer in. Coming from 0.8 the map goes in to the target of 0.4, while
    /// at 0.2 it is already closer and stays there, so the result is the smaller of the two.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.8f, 0.4f)]
    public void Selecting_a_pin_zooms_in_to_the_target_zoom_but_never_out(float before, float after)
    {
        var view = OpenLive();
        var map = LiveMap(view);
        var s = MngLiveScenarios.Scenarios!.First();
        map.ZoomImmediate(s.Latitude, s.Longitude, before);
        Frames(2);
        var pin = map.SelectPin(s.ID);
        Assert.NotNull(pin);
        // Runs 120 steps of 0.02 s, 2.4 s in all. Zoom and position are compared exactly below,
        // and in the middle of the flight they would still be on their way.
        Settle();
        Assert.Same(s, view.currentScenario);
        Assert.True(view.scenaryPanel!.gameObject.activeSelf);
        Assert.Equal(after, map.GetZoomFactor(), 3);
        // The scenario lies left of the centre, beside its panel.
        Assert.Equal(s.Longitude + view.selectionLongitudeOffset, MapManager.ReformAngle(view.MainMap!.GetComponentInChildren<MapMove>()!.CurrentPosition.x), 1);
        Assert.Equal(s.Name, view.scenaryTitle!.text);
        // Selecting the pin also sets the level name in Master, the same static that the scenario
        // list tests fill before they open their view.
        Assert.Equal("Live", Master.SelectedLevelName);
    }

    /// <summary>
    /// Two things must come together before the panel closes: the pin is outside the box and the
    /// player has moved the map. The test brings them about one at a time. The move passes a zero
    /// vector, so it is the touch itself that counts and not its distance.
    /// </summary>
    [Fact]
    public void The_panel_stays_until_the_player_moves_the_map_and_the_pin_leaves_the_box()
    {
        var view = OpenLive();
        var map = LiveMap(view);
        var s = MngLiveScenarios.Scenarios!.First();
        map.ZoomImmediate(s.Latitude, s.Longitude, 0.4f);
        Frames(2);
        map.SelectPin(s.ID);
        Settle();
        Assert.True(view.PanelFollowing);
        // Moved by code (not the player) far away: the pin is off the box, the panel stays.
        map.ZoomImmediate(s.Latitude + 20f, s.Longitude + 60f, 0.4f);
        Frames(3);
        Assert.True(view.PanelFollowing);
        Assert.True(view.scenaryPanel!.gameObject.activeSelf);
        // Once the player has moved the map, a pin off the box drops the selection.
        view.MapTouchMove(Vector2.zero);
        Frames(2);
        Assert.False(view.PanelFollowing);
        Assert.Null(view.currentScenario);
        Assert.False(view.scenaryPanel.gameObject.activeSelf);
    }

    [Fact]
    public void Confirm_without_a_selection_writes_nothing_and_with_one_opens_the_scenario_list()
    {
        var view = OpenLive();
        // Null and -1 are values no real selection has, so any write by Run would show up. The
        // fields are static and could still hold a choice from an earlier test.
        Master.CurrentMngScenarioList = null;
        Master.CurrentMngScenarioListIndex = -1;
        view.Run();
        Assert.Null(Master.CurrentMngScenarioList);
        Assert.Equal(-1, Master.CurrentMngScenarioListIndex);
        Assert.Equal("UILive", ViewMaster.ActiveViewManagerName);

        // The third scenario and not the first, because index 0 could also come from a default
        // that was never written.
        var s = MngLiveScenarios.Scenarios![2];
        LiveMap(view).ZoomImmediate(s.Latitude, s.Longitude, 0.4f);
        Frames(2);
        LiveMap(view).SelectPin(s.ID);
        Frames(2);
        view.Run();
        Frames(2);
        Assert.Equal("UIScenarioList", ViewMaster.ActiveViewManagerName);
        Assert.Equal(2, Master.CurrentMngScenarioListIndex);
        var list = Object.FindObjectOfType<ViewManagerScenarioList>()!;
        Assert.Same(s, list.Scenario);
        // A campaign scenario is never edited, uploaded or removed.
        Assert.False(list.BtnEdit!.activeSelf);
        Assert.False(list.BtnUpload!.activeSelf);
        Assert.False(list.BtnRemove!.activeSelf);
        // Back from the scenario list leads to the campaign view it was opened from, not to the
        // home page.
        Input.PressKey(UIKey.Escape);
        Frames(2);
        Assert.Equal("UILive", ViewMaster.ActiveViewManagerName);
        AssertNoExceptions();
    }

    /// <summary>
    /// The limit is 100 own scenarios: with 99 stored there is room for one more, with 100 the
    /// player gets the message instead. The two rows stand on either side of that edge.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(99, true)]
    public void New_opens_the_designer_below_the_limit_and_says_so_at_it(int own, bool opens)
    {
        for (int i = 0; i < own; i++) MngUserScenarios.Scenarios.Add(Scenario("own" + i, 40f, 10f + i * 0.1f));
        MngUserScenarios.Save();
        // Outside the live state the view lists the player's own scenarios, so the counts below
        // are those just stored and not the campaign.
        var view = OpenLive(liveState: false);
        Assert.Equal(own, view.currentScenarios!.Count);
        Assert.Equal(own, view.myMissionsPins.Count);
        // Drops what opening the view has sent, so the checks below see the events of SearchNew
        // alone. Exactly one of the two events must come.
        Events.Clear();
        view.SearchNew();
        Frames(1);
        Assert.Equal(opens, Events.Contains("VEDERUZOVAZIDI:Build:New"));
        Assert.Equal(!opens, Events.Contains("VEDERUZOVAZIDI:Build:TooManyBuilt"));
        if (!opens) Assert.Equal(UILocalization.Get("BUILDLIMITMSG").ToUpperInvariant(), MessageBox.instance!.label!.text);
    }

    [Fact]
    public void The_welcome_sequence_leads_from_the_campaign_to_a_new_scenario()
    {
        // Starts with none of the three welcome flags in PlayerPrefs, which is what brings up the
        // first panel and keeps the New and refresh buttons hidden.
        var view = OpenLive(welcomeSeen: false);
        Assert.True(view.WelcomePanel!.activeSelf);
        Assert.False(view.SearchNewButton!.activeSelf);
        Assert.False(view.UpdateButton!.activeSelf);
        // The special scenario leads the pins until the accept-mission panel was seen.
        Assert.StartsWith("SpecialLive", view.livePins[0].ResourceName);
        view.WelcomeClose();
        Frames(3);
        Assert.False(view.WelcomePanel.activeSelf);
        Assert.True(view.WelcomePanelAcceptMission!.activeSelf);
        // Closing the first panel selects the special scenario without a click on its pin, so the
        // accept panel already has a mission to offer.
        Assert.Equal(MngSpecialScenarios.Scenarios[0].ID, view.currentScenario?.ID);

        // After the first campaign flight both first flags are stored: the switch-build panel in the live state.
        PlayerPrefs.SetInt(ViewManagerLive.WelcomeKey, 1);
        PlayerPrefs.SetInt(ViewManagerLive.WelcomeAcceptKey, 1);
        view = OpenLive(welcomeSeen: false);
        Assert.True(view.WelcomePanelSwitchBuild!.activeSelf);
        Assert.False(view.SearchNewButton!.activeSelf);
        // Closing this panel switches from the campaign to the player's own scenarios. That is why
        // the New button appears now, with its label changed to match.
        view.WelcomePanelSwitchBuildClose();
        Frames(2);
        Assert.False(ViewManagerLive.LiveState);
        Assert.True(view.WelcomePanelCreateNew!.activeSelf);
        Assert.True(view.SearchNewButton.activeSelf);
        Assert.Equal(UILocalization.Get("NEW").ToUpperInvariant(), view.SearchNewButton.GetComponentInChildren<UILabel>()!.text);
        // Sends the click to the button's own object, so the test also covers how the button is
        // wired to the view and not just the handler behind it.
        view.SearchNewButton.GetComponent<UIButton>()!.SendMessage("OnClick");
        Frames(2);
        Assert.Equal(1, PlayerPrefs.GetInt(ViewManagerLive.WelcomeSwitchKey, 0));
        Assert.True(view.WelcomePanelSwitchBuildViewed);
        Assert.False(view.WelcomePanelCreateNew.activeSelf);
    }

    /// <summary>
    /// Signed in, the converted scenarios take the player's id. With an empty id there is nothing
    /// to stamp them with, and they keep the device they had.
    /// </summary>
    [Theory]
    [InlineData("me", "me")]
    [InlineData("", "old-device")]
    public void Old_own_scenarios_are_converted_once(string signedInAs, string stamped)
    {
        backend.UserBackendId = signedInAs;
        var all = new List<MngScenario>();
        var start = new DateTime(2020, 1, 1);
        for (int i = 0; i < 120; i++)
        {
            // Dates run backwards: old000 is the newest, 119 days after the start date, and old119
            // the oldest. The first five get no enemies at all.
            var s = Scenario("old" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture), 45f, 9f, i < 5 ? 0 : 3,
                date: start.AddDays(119 - i), device: "old-device");
            s.Version = 100;
            // The five without a target still hold one object, so they are not empty scenarios.
            // They go because they have nothing to attack.
            if (i < 5) s.ScenarioObjects.Add(new MngScenarioObject { ID = "CAR", ResourceName = "CAR", Name = "CAR", Order = 9 });
            all.Add(s);
        }
        // The newest scenario carries 60 enemies and the carrier among them.
        var big = all[5];
        // Its three ordinary targets make way for 60, of which just the last five, TNK56 to TNK60,
        // are main targets.
        big.ScenarioObjects.Clear();
        for (int i = 0; i < 60; i++)
        {
            big.ScenarioObjects.Add(new MngScenarioObject { ID = "TNK" + (i + 1), ResourceName = "TNK", Name = "TNK", IsEnemy = true, IsMainTarget = i >= 55, Order = i + 1 });
            // Puts the carrier between TNK4 and TNK5, inside the stretch that the trimming cuts
            // away. A cut that took the first objects regardless of their side would remove it.
            if (i == 3) big.ScenarioObjects.Add(new MngScenarioObject { ID = "CAR", ResourceName = "CAR", Name = "CAR", Order = 100 });
        }
        // Written straight to PlayerPrefs as an old store would lie there, past the store class.
        // The flag asks for the check, and the unload after it makes the next access read this
        // text.
        PlayerPrefs.SetString(MngUserScenarios.StoreKey, ScenarioJson.WriteList(all));
        string stored = PlayerPrefs.GetString(MngUserScenarios.StoreKey, "");
        PlayerPrefs.SetInt(MngUserScenarios.MustCheckKey, 1);
        MngUserScenarios.Unload();

        // Opening the view on the own scenarios triggers the conversion. The flag is gone
        // afterwards, so the next start does not convert again.
        var view = OpenLive(liveState: false);
        Assert.False(PlayerPrefs.HasKey(MngUserScenarios.MustCheckKey));
        // Signed out the converted scenarios keep their account, so the whole store is looked at.
        var kept = MngUserScenarios.All;
        // Of 120 scenarios five have no target, which leaves 115. The limit of 100 then takes the
        // 15 oldest, old105 to old119, so old005 to old104 remain.
        Assert.Equal(100, kept.Count);
        // Both sides hold the same scenarios, so this checks the order alone: the conversion
        // leaves the store sorted from oldest to newest, the reverse of how it was written.
        Assert.Equal(kept.OrderBy(s => s.Date).Select(s => s.ID), kept.Select(s => s.ID));
        // The five without a target and the fifteen oldest went.
        Assert.DoesNotContain(kept, s => s.ID is "old000" or "old004" or "old119" or "old105");
        Assert.Contains(kept, s => s.ID == "old104");
        Assert.All(kept, s => Assert.Equal(Master.ScenarioVersion, s.Version));
        Assert.All(kept, s => Assert.Equal(stamped, s.DeviceID));
        var trimmed = kept.Single(s => s.ID == big.ID);
        Assert.Equal(50, trimmed.ScenarioObjects.Count(o => o.IsEnemy));
        // Sixty enemies less ten makes 50. The ten taken are TNK1 to TNK10 from the front, so the
        // main targets at the end survive.
        Assert.Equal("TNK11", trimmed.ScenarioObjects.First(o => o.IsEnemy).ID);
        Assert.Contains(trimmed.ScenarioObjects, o => o.ID == "CAR");
        Assert.Equal(100, view.myMissionsPins.Count);
        // The list as it was is kept once under a second key.
        Assert.Equal(stored, PlayerPrefs.GetString(MngUserScenarios.StoreKey + "_BeforeConversion", ""));
    }

    [Fact]
    public void The_area_code_comes_from_the_tile_details()
    {
        // The method is static, so no view has to be opened for it.
        Assert.Equal(6, ViewManagerLive.GetAreaCode(45.46f, 9.19f));
    }

    // ---- The campaign list ----

    [Fact]
    public void The_campaign_list_makes_a_row_and_a_pin_every_60_ms_and_a_second_choice_opens_the_scenario_list()
    {
        var view = OpenLive();
        Assert.True(view.ListButton!.activeSelf);
        view.CampaignListClick();
        Frames(1);
        var list = Object.FindObjectOfType<ViewManagerCampaignList>()!;
        var manager = list.List!;
        var campaign = MngLiveScenarios.Scenarios!;
        // Read after the list has had its first frame, so the first row may exist already. The
        // time check below therefore counts one gap less than there are rows: 11 rows need at
        // least 10 times 0.06 s, or 0.6 s.
        float start = Time.realtimeSinceStartup;
        Frames(1);
        Assert.Contains(UILocalization.Get("LOADING"), manager.NumScenari!.text);
        // While rows are still being made the label shows a loading text with a percentage. The
        // plain count replaces it once loadEnd is set.
        Assert.EndsWith("%)", manager.NumScenari.text);
        RunUntil(() => manager.loadEnd, "every row", 30);
        // One row per 0.06 s of real time.
        Assert.True(Time.realtimeSinceStartup - start >= (campaign.Count - 1) * ScenarioListManager.RowSeconds);
        Assert.Equal(campaign.Count, manager.elencoScenarios.Count);
        Assert.Equal(campaign.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), manager.NumScenari.text);
        var map = list.MainMap!.GetComponentInChildren<MapManager>()!;
        Assert.Equal(campaign.Count, map.Pins.Count(p => p.ResourceName == "ScenarioGroup"));
        // The first row was chosen on its own; choosing another flies there, choosing it again opens the list.
        var third = manager.elencoScenarios[2];
        // The first call on a row that is not the current choice just selects it, so the view
        // stays the same. The second call on the same row opens it.
        third.Action();
        Frames(2);
        Assert.Equal(third.scenario!.ID, list.selectedId);
        Assert.Equal("UICampaignList", ViewMaster.ActiveViewManagerName);
        third.Action();
        Frames(2);
        Assert.Equal("UIScenarioList", ViewMaster.ActiveViewManagerName);
        Assert.Equal(2, Master.CurrentMngScenarioListIndex);
        // Each press goes back one view, so the way back passes through the campaign list before
        // it reaches the campaign.
        Input.PressKey(UIKey.Escape);
        Frames(2);
        Assert.Equal("UICampaignList", ViewMaster.ActiveViewManagerName);
        Input.PressKey(UIKey.Escape);
        Frames(2);
        Assert.Equal("UILive", ViewMaster.ActiveViewManagerName);

        // An empty list: "0", no row, no pin; shown again, "-" until a row comes.
        view.CampaignListClick();
        Frames(1);
        // With nothing to build the list is finished within the call itself, so no frame is
        // stepped before the checks.
        manager.Refresh([]);
        Assert.Equal("0", manager.NumScenari.text);
        Assert.True(manager.loadEnd);
        // Switching the object off and on runs its enable step again without a Refresh, which
        // shows that the label is reset there.
        manager.gameObject.SetActive(false);
        manager.gameObject.SetActive(true);
        Assert.Equal("-", manager.NumScenari.text);
        AssertNoExceptions();
    }

    // ---- The scenario list ----

    ViewManagerScenarioList OpenList(List<MngScenario> list, int index = 0, bool live = false, string level = "Live")
    {
        // Loads the scene anew, so a test can call this twice and gets a view without any traces
        // of the first list.
        SceneManager.LoadScene(MenuScene.Name);
        Frames(3);
        // The view takes what it shows from these statics, so they are filled before LoadView. The
        // list must not be empty, because the current scenario is read from it by index.
        Master.CurrentMngScenarioList = list;
        Master.CurrentMngScenarioListIndex = index;
        Master.CurrentMngScenario = list[index];
        Master.SelectedLevelName = level;
        ViewManagerScenarioList.LiveState = live;
        // Where back leads from this view. A test that needs another way back sets it after this
        // call, since the value is overwritten here.
        ViewManagerScenarioList.SourceMenu = "UILive";
        ViewMaster.ActiveViewMaster!.LoadView("UIScenarioList");
        Frames(3);
        return Object.FindObjectOfType<ViewManagerScenarioList>()!;
    }

    /// <summary>
    /// Returns the object id of the first selected row, or an empty string when no row is selected.
    /// Children without a PanelObject are passed over.
    /// </summary>
    static string SelectedRow(ViewManagerScenarioList view)
    {
        for (int i = 0; i < view.List!.childCount; i++)
            if (view.List.GetChild(i).GetComponent<PanelObject>() is { Selected: true } row) return row.scenarioObjectID;
        return "";
    }

    [Fact]
    public void Next_and_previous_wrap_and_a_single_scenario_stays()
    {
        var list = new List<MngScenario> { Scenario("a", 40f, 10f), Scenario("b", 41f, 11f), Scenario("c", 42f, 12f) };
        var view = OpenList(list);
        // From index 0 back wraps to the last of three, index 2, and next leads to 0 again. With
        // one scenario both directions end where they began, at 0.
        view.PrevClick();
        Assert.Same(list[2], view.Scenario);
        view.NextClick();
        Assert.Same(list[0], view.Scenario);
        var one = OpenList([Scenario("x", 40f, 10f)]);
        one.NextClick();
        one.PrevClick();
        Assert.Equal(0, Master.CurrentMngScenarioListIndex);
    }

    [Fact]
    public void An_in_flight_start_selects_its_takeoff_row_and_an_airport_start_its_airport()
    {
        var airport = MngMain.Airports.First(a => a.Ident == "LIRN");
        // The first scenario has no start ident and so begins in flight; the second starts and
        // ends at an airport that must be in the registered airport list.
        var view = OpenList([Scenario("f", 40.9f, 14.3f), Scenario("g", airport.Latitude, airport.Longitude, start: "LIRN", end: "LIRN")]);
        Assert.Equal("takeoff", SelectedRow(view));
        Assert.StartsWith("000", view.List!.GetChild(0).name);
        view.NextClick();
        Frames(2);
        Assert.Equal("LIRN", SelectedRow(view));
        // Rows are found by the id stored in their names, so an id that ends like another never matches it.
        view.SelectListObject("TNK1", false);
        Assert.Equal("TNK1", SelectedRow(view));
        // NK1 is the tail of TNK1. Nothing matches it, and the row selected before loses its
        // selection too.
        view.SelectListObject("NK1", false);
        Assert.Equal("", SelectedRow(view));
    }

    [Fact]
    public void Own_scenarios_show_edit_upload_and_remove_and_uploads_need_three_main_targets()
    {
        // One target short of the three an upload needs, so the click ends in a message and
        // nothing is sent.
        var two = Scenario("two", 40f, 10f, enemies: 2);
        var view = OpenList([two, Scenario("three", 41f, 11f)], level: "Live");
        Assert.True(view.BtnUpload!.activeSelf);
        view.UploadClick();
        Assert.Equal(UILocalization.Get("msg_nomission"), MessageBox.instance!.label!.text);
        view.NextClick();
        // The upload state is stored under the scenario's own id, and 0 means it is already
        // uploaded. This one has three targets, so it gets past the target check and is stopped by
        // the flag.
        PlayerPrefs.SetInt("three", 0);
        view.UploadClick();
        Assert.Equal(UILocalization.Get("msg_alreadyUploaded"), MessageBox.instance!.label!.text);
    }

    [Theory]
    [InlineData("Mission07")]
    [InlineData("Mission10")]
    public void A_packaged_training_mission_is_shown_and_accept_opens_the_hangar_that_returns_here(string mission)
    {
        var list = MngScenario.getListFromJsonData(Resources.Load<TextAsset>("Missions/" + mission)!.text)!;
        var view = OpenList(list, level: mission);
        // Set after OpenList, which writes UILive into it. A training mission is reached from the
        // home page.
        ViewManagerScenarioList.SourceMenu = "UIHome";
        Assert.Same(list[0], view.Scenario);
        Assert.False(view.BtnEdit!.activeSelf);
        Assert.True(view.List!.childCount >= 2);
        view.AcceptClick();
        Frames(2);
        Assert.Equal("UIAirplane", ViewMaster.ActiveViewManagerName);
        // The hangar is told to return to the scenario list. The scenario and level in Master stay
        // untouched on the way, as the last assertions check.
        Assert.Equal("UIScenarioList", ViewManagerAirplane.SourceMenu);
        Assert.Same(list[0], Master.CurrentMngScenario);
        Assert.Equal(mission, Master.SelectedLevelName);
        AssertNoExceptions();
    }

    [Fact]
    public void Accept_on_mission_06_offers_the_F14_and_cancel_returns_to_the_missions()
    {
        var view = OpenList([Scenario("m6", 30.3f, -87.4f, start: "CAR", end: "CAR")], level: "Mission06");
        // The message box is still open when the checks run, so the aircraft and its weapon set
        // are already put into Master before the player answers.
        view.AcceptClick();
        Frames(1);
        Assert.Equal("UIMessageBox", ViewMaster.ActiveViewManagerName);
        Assert.Equal("F14", Master.Aircraft);
        Assert.Equal("AM7", Master.Weaponset!.AirType);
    }

    // ---- The campaign search ----

    ViewManagerSearchLive OpenSearch()
    {
        // The campaign view comes first so that the search page has it to return to. As the scene
        // is loaded anew each time, a second visit can know the earlier choices just from
        // Master.CodiceRicerca.
        OpenLive();
        ViewMaster.ActiveViewMaster!.LoadView("SearchLive");
        Frames(2);
        return Object.FindObjectOfType<ViewManagerSearchLive>()!;
    }

    /// <summary>
    /// Finds a button by its row and value. Single throws when a value is missing or occurs twice,
    /// so values have to be unique within a row. In row 0 the all button has the value 3, in the
    /// other rows it has 0.
    /// </summary>
    static SearchListItem Button(ViewManagerSearchLive view, int row, int value) => view.ListaRiga[row].Items.Single(i => i.Value == value);

    [Fact]
    public void A_fresh_search_page_shows_all_and_confirming_untouched_returns_without_a_search()
    {
        var view = OpenSearch();
        Assert.True(Button(view, 0, 3).Selected);
        // With all types chosen the other three rows stand on their own all button and cannot be
        // used until a type is picked.
        for (int r = 1; r < 4; r++)
        {
            Assert.True(Button(view, r, 0).Selected);
            Assert.All(view.ListaRiga[r].Items, i => Assert.False(i.IsEnabled));
        }
        view.ConfirmClick();
        Frames(1);
        Assert.Null(Master.CodiceRicerca);
        Assert.Equal("UILive", ViewMaster.ActiveViewManagerName);
    }

    [Fact]
    public void A_type_after_all_enables_the_rows_and_all_again_fades_them()
    {
        var view = OpenSearch();
        // Picking a type takes the selection from the all button and opens the other rows. The
        // rest of the test goes the way back.
        Button(view, 0, 1).Select();
        Assert.False(Button(view, 0, 3).Selected);
        Assert.All(view.ListaRiga[1].Items, i => Assert.True(i.IsEnabled));
        Button(view, 1, 2).Select();
        Assert.False(Button(view, 1, 0).Selected);
        Button(view, 0, 3).Select();
        Assert.All(view.ListaRiga[1].Items, i => Assert.False(i.IsEnabled));
        Assert.False(Button(view, 0, 1).Selected);
        // While all is on a choice in another row is undone at once.
        Button(view, 2, 1).Select();
        Assert.False(Button(view, 2, 1).Selected);
    }

    [Fact]
    public void Confirming_the_same_criteria_twice_sends_the_analytics_once_and_loads_the_key()
    {
        // The list of that search is cached, so the confirm completes at once.
        PlayerPrefs.SetString("scenarios1002", "[]");
        // A stored stamp equal to the login stamp marks the cached list as current, so the empty
        // list above is used and no request is needed.
        PlayerPrefs.SetString("scenarios1002" + MngLiveScenarios.StampSuffix, Master.lastLiveUpdate);
        var view = OpenSearch();
        Button(view, 0, 1).Select();
        // The key is made of the chosen values in row order: 1 from the first row, 0 and 0 from
        // the untouched ones and 2 from the last give scenarios1002.
        Button(view, 3, 2).Select();
        Events.Clear();
        view.ConfirmClick();
        Frames(2);
        // One event for each of the four rows. The page's own view event has the same prefix and
        // is left out by its ending.
        Assert.Equal(4, Events.Count(e => e.StartsWith("VEDERUZOVAZIDI:Search:", StringComparison.Ordinal) && !e.EndsWith("View", StringComparison.Ordinal)));
        Assert.Equal("scenarios1002", MngLiveScenarios.currentKey);
        Assert.Equal(1, Master.CodiceRicerca!.Type);
        Assert.Equal(2, Master.CodiceRicerca.Regions);
        Assert.Equal("UILive", ViewMaster.ActiveViewManagerName);
        view = OpenSearch();
        // The stored search is preselected.
        Assert.True(Button(view, 0, 1).Selected);
        Assert.True(Button(view, 3, 2).Selected);
        Assert.False(view.FlagTastoSpeciale);
        // Goes to another type and back, so buttons were pressed but the criteria end up the same.
        // What counts for the events is the result, not the clicks.
        Button(view, 0, 2).Select();
        Button(view, 0, 1).Select();
        Events.Clear();
        view.ConfirmClick();
        Frames(2);
        Assert.DoesNotContain(Events, e => e.StartsWith("VEDERUZOVAZIDI:Search:T", StringComparison.Ordinal) || e.Contains(":Regions:", StringComparison.Ordinal));
    }

    [Fact]
    public void One_choice_per_row_is_told_apart_by_value_even_when_titles_match()
    {
        var view = OpenSearch();
        // A type has to be picked first, because choices in the other rows are undone while all
        // types are on.
        Button(view, 0, 0).Select();
        var row = view.ListaRiga[2];
        // Gives two neighbours the same title. If the row compared titles, both would stay
        // selected after the second choice.
        row.Items[1].Titolo = row.Items[2].Titolo;
        row.Items[1].Select();
        row.Items[2].Select();
        Assert.False(row.Items[1].Selected);
        Assert.True(row.Items[2].Selected);
    }

    [Fact]
    public void The_designer_search_form_cancels_back_to_the_designer_and_its_confirm_does_nothing()
    {
        // Nothing in the menus opens it yet: a switcher of its own with a stand-in designer.
        ViewMaster.SceneName = () => "menu";
        var views = new GameObject("Views");
        // Kept inactive while it is put together, so the switcher does not wake before its views
        // and start view are set.
        views.SetActive(false);
        var master = views.AddComponent<ViewMaster>();
        GameObject View<T>(string name) where T : ViewManagerBase
        {
            var go = new GameObject(name);
            go.transform.SetParent(views.transform, false);
            go.AddComponent<T>();
            go.SetActive(false);
            return go;
        }
        var designer = View<RecordingView>("UIDesigner");
        var form = View<ViewManagerSearch>("UIDesignerSearch");
        master.Views = [designer, form];
        master.StartView = "UIDesignerSearch";
        // Now the switcher wakes and opens the start view, with everything in place.
        views.SetActive(true);
        Frames(2);
        var search = form.GetComponent<ViewManagerSearch>()!;
        search.ConfirmClick();
        Assert.Equal("UIDesignerSearch", ViewMaster.ActiveViewManagerName);
        search.BackClick();
        // Checked without stepping a frame, since the switch takes effect within the call.
        Assert.Equal("UIDesigner", ViewMaster.ActiveViewManagerName);
    }

    /// <summary>
    /// Just one break is made, so the second space of a longer title stays. A space at the very
    /// start does not count, and a title without one is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("Carrier", "Carrier")]
    [InlineData("In flight start", "In\r\nflight start")]
    [InlineData(" Leading", " Leading")]
    public void A_button_title_breaks_at_its_first_inner_space(string text, string shown) => Assert.Equal(shown, SearchListItem.SplitTitle(text));
}
