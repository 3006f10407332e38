/*
 * Drives the campaign map through one static switch, LiveState, which decides whose pins, colours
 * and buttons are shown. InitView reads the welcome flags, builds the pin lists and then calls
 * InitParam, which empties and refills the map and currentScenarios for the current state;
 * SwitchView and the welcome steps go back through InitParam too. Map events then move a single
 * selection, currentScenario with selectedPin, which LateUpdate uses to place the panel and Run
 * hands to the scenario list through Master. Entering the build state can also convert stored own
 * scenarios, and that uses WorldProjection to find the map tile, and so the area, of a coordinate.
 */
using System.Globalization;
using System.Text.Json;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// "UILive": the world campaign on the whole-world map. The live state shows the campaign scenarios as pins,
/// the build state the player's own; a tapped pin flies the map beside a small panel with the scenario's
/// numbers, and the panel's confirm opens the scenario list on it. Also the first-visit welcome panels, the
/// refresh of the campaign lists and the one-off conversion of old own scenarios.
/// </summary>
public class ViewManagerLive : ViewManagerBase
{
    public const string WelcomeKey = "LIVE_WELCOMEPANEL_VIEWED";
    public const string WelcomeAcceptKey = "LIVE_WELCOMEPANELACCEPTMISSION_VIEWED";
    public const string WelcomeSwitchKey = "LIVE_WELCOMEPANELSWITCHMISSION_VIEWED";
    /// <summary>
    /// Holds 1 once the offered refresh has been logged, so showing the button again logs nothing
    /// more, and goes back to 0 when a refresh completes in the live state.
    /// </summary>
    public const string RefreshViewKey = "GA-RefreshMissions-View";
    const string CampaignKey = "VEDERUZOVAZIDI";

    public GameObject? LiveButton1, BuildButton1, LiveButton2, BuildButton2;
    public GameObject? SearchNewButton;
    public UILabel? NumScenari;
    public GameObject? SearchResult;
    public GameObject? UpdateButton;
    /// <summary>The campaign as a list beside the map ("UICampaignList"); live state only.</summary>
    public GameObject? ListButton;
    public TweenScale? scenaryPanel;
    public UILabel? scenaryTitle, numAirElement, numGroundElement;
    public UISlider? difficultyProgress;
    public UIWidget? difficultyBackground;
    public UISprite? starts;
    public GameObject? WelcomePanel, WelcomePanelAcceptMission, WelcomePanelSwitchBuild, WelcomePanelCreateNew;

    /// <summary>
    /// Read from PlayerPrefs on the first InitView only; from then on these fields decide which
    /// welcome step is shown.
    /// </summary>
    public bool WelcomePanelViewed, WelcomePanelAcceptMissionViewed, WelcomePanelSwitchBuildViewed;

    /// <summary>Live (campaign) or build (own scenarios); kept across visits.</summary>
    public static bool LiveState = true;

    public float StartZoom = 0.8f;
    public float TargetZoom = 0.4f;
    /// <summary>
    /// Degrees of longitude added to the pin's own when the map flies to it, so the pin ends up
    /// left of the centre.
    /// </summary>
    public float selectionLongitudeOffset = 12f;

    public static readonly Color colorLive = new(121f / 255f, 169f / 255f, 210f / 255f, 1f);
    public static readonly Color colorBuild = new(186f / 255f, 186f / 255f, 186f / 255f, 1f);

    public List<MapPin>? citiesPins;
    public List<MapPin> livePins = [];
    public List<MapPin> myMissionsPins = [];
    /// <summary>
    /// Null until the first InitView, which takes that as the sign to read the welcome flags.
    /// Afterwards InitParam clears and refills the same list object, so whoever holds a reference
    /// to it sees the new content.
    /// </summary>
    public List<MngScenario>? currentScenarios;
    public MngScenario? currentScenario;
    public PinSelectable? selectedPin;
    /// <summary>
    /// Set by a drag or a pinch and cleared by a new selection; LateUpdate closes the panel for a
    /// pin near the edge only while this is true.
    /// </summary>
    public bool removible;
    public Camera? pinCamera;

    UILabel? NewSearchLabel;
    GameObject? SearchSprite, AddSprite;
    bool followPanel;

    /// <summary>
    /// Searched anew on each access, inactive children included, and null without a MainMap, so
    /// callers keep the result in a local or use a null-conditional call.
    /// </summary>
    MapManager? Map => MainMap != null ? MainMap.GetComponentInChildren<MapManager>(true) : null;

    public override void InitView()
    {
        if (currentScenarios is null)
        {
            currentScenarios = [];
            WelcomePanelViewed = PlayerPrefs.GetInt(WelcomeKey, 0) == 1;
            WelcomePanelAcceptMissionViewed = PlayerPrefs.GetInt(WelcomeAcceptKey, 0) == 1;
            WelcomePanelSwitchBuildViewed = PlayerPrefs.GetInt(WelcomeSwitchKey, 0) == 1;
        }
        TAnalytics.DesignEvents(CampaignKey, "View");
        followPanel = false;
        if (SearchNewButton != null)
        {
            NewSearchLabel = SearchNewButton.GetComponentInChildren<UILabel>(true);
            var t = SearchNewButton.transform;
            SearchSprite = t.Find("SearchSprite")?.gameObject;
            AddSprite = t.Find("AddSprite")?.gameObject;
        }
        // City pins do not depend on the state, so they are built once and used again by later
        // calls of InitParam.
        if (citiesPins is null)
        {
            if (MngMain.Cities.Count == 0) MngMain.Init();
            citiesPins = MngMain.Cities.Select(c => new MapPin(c.Name, c.Latitude, c.Longitude, 0f, 2f, 0.04f, c.Name, "", "CityWhite", 0, 1, 0)).ToList();
        }
        // Must come after the welcome flags are read, because the special scenario is added only
        // while the accept step is still open.
        BuildLivePins();
        BuildMyPins();

        base.InitView();
        // Set before InitParam, whose SetLook paints this camera's background and leaves the
        // colour alone when it is null.
        pinCamera = MainMap != null ? MainMap.GetComponentInChildren<Camera>(true) : null;
        InitParam();

        WelcomePanelCreateNew?.SetActive(false);
        // The three steps run in order, and a later one is reached only when the flags of those
        // before it are set. This comes after InitParam because it hides buttons that InitParam
        // may just have shown.
        if (!WelcomePanelViewed)
        {
            ShowPanel(WelcomePanel);
            WelcomePanelAcceptMission?.SetActive(false);
            WelcomePanelSwitchBuild?.SetActive(false);
            SearchNewButton?.SetActive(false);
            UpdateButton?.SetActive(false);
        }
        else if (!WelcomePanelAcceptMissionViewed) WelcomeClose();
        else if (!WelcomePanelSwitchBuildViewed)
        {
            // In the build state there is nothing left to switch, so the step is closed at once
            // and the player gets the create panel.
            if (!LiveState) WelcomePanelSwitchBuildClose();
            else
            {
                WelcomePanel?.SetActive(false);
                WelcomePanelAcceptMission?.SetActive(false);
                ShowPanel(WelcomePanelSwitchBuild);
                SearchNewButton?.SetActive(false);
                UpdateButton?.SetActive(false);
            }
        }
    }

    public override void BackClick() => HomeClick();

    /// <summary>
    /// Joins state, difficulty and progress into one look name: level 3 of a played campaign
    /// scenario gives "ScenarioLive3Played", an own one "ScenarioBuild3".
    /// </summary>
    static string PinLook(string prefix, MngScenario s, bool played) =>
        prefix + s.DifficultLevel.ToString(CultureInfo.InvariantCulture) + (played ? "Played" : "");

    void BuildLivePins()
    {
        // The special scenario goes in first, because WelcomeClose selects livePins[0]. InitParam
        // puts it in currentScenarios under the same condition; if the two differed, its pin would
        // have no scenario to open.
        livePins = [];
        if (!WelcomePanelAcceptMissionViewed && MngSpecialScenarios.Scenarios.FirstOrDefault() is { } special)
            livePins.Add(ScenarioPin(special, "SpecialLive", true));
        foreach (var s in MngLiveScenarios.Scenarios ?? [])
            livePins.Add(ScenarioPin(s, "ScenarioLive", true));
    }

    /// <summary>
    /// Passing false for showPlayed means own scenarios keep the plain look, whatever the played
    /// keys say.
    /// </summary>
    void BuildMyPins() => myMissionsPins = MngUserScenarios.Scenarios.Select(s => ScenarioPin(s, "ScenarioBuild", false)).ToList();

    /// <summary>
    /// The scenario's ID becomes the pin's Id, and MapSelectionChanged relies on that to get from a
    /// tapped pin back to its scenario.
    /// </summary>
    static MapPin ScenarioPin(MngScenario s, string prefix, bool showPlayed) =>
        new(s.ID, s.Latitude, s.Longitude, 0f, 2f, 0f, "1", "",
            PinLook(prefix, s, showPlayed && PlayerPrefs.GetInt("played_" + s.ID, 0) == 1), 0, 2, 0);

    /// <summary>Sets the view up for the current state; also after every switch.</summary>
    public void InitParam()
    {
        var map = Map;
        currentScenarios ??= [];
        currentScenarios.Clear();
        map?.ClearPins();
        if (citiesPins is not null) map?.Pins.AddRange(citiesPins);
        LiveButton1?.SetActive(LiveState);
        BuildButton1?.SetActive(LiveState);
        LiveButton2?.SetActive(!LiveState);
        BuildButton2?.SetActive(!LiveState);
        SearchSprite?.SetActive(LiveState);
        AddSprite?.SetActive(!LiveState);
        ListButton?.SetActive(LiveState && ViewMaster.ActiveViewMaster?.IsValidView("UICampaignList") == true);
        if (LiveState)
        {
            // The refresh is offered only once the accept step is done, so its button does not
            // compete with the welcome panels.
            bool update = MngLiveScenarios.UpdateAvailable && WelcomePanelAcceptMissionViewed;
            UpdateButton?.SetActive(update);
            if (update && PlayerPrefs.GetInt(RefreshViewKey, 0) == 0)
            {
                TAnalytics.DesignEvents(CampaignKey, "Live", "RefreshMissions", "View");
                PlayerPrefs.SetInt(RefreshViewKey, 1);
            }
            if (NewSearchLabel != null) NewSearchLabel.text = UILocalization.Get("SEARCH").ToUpperInvariant();
            map?.Pins.AddRange(livePins);
            if (!WelcomePanelAcceptMissionViewed && MngSpecialScenarios.Scenarios.FirstOrDefault() is { } special) currentScenarios.Add(special);
            currentScenarios.AddRange(MngLiveScenarios.Scenarios ?? []);
            SetLook(colorLive, 0.7f);
        }
        else
        {
            UpdateButton?.SetActive(false);
            if (NewSearchLabel != null) NewSearchLabel.text = UILocalization.Get("NEW").ToUpperInvariant();
            // The key asks for one check. It is deleted whether or not anything was converted, but
            // only after the conversion, so an exception on the way leaves it in place and the
            // check is repeated next time.
            if (PlayerPrefs.HasKey(MngUserScenarios.MustCheckKey))
            {
                if (PlayerPrefs.GetInt(MngUserScenarios.MustCheckKey, 0) == 1 && CheckScenarioVersion())
                {
                    Debug.Log("Trovati scenari da convertire!");
                    ConvertiLocalScenarios();
                    // InitView built these pins before the conversion, which may have removed
                    // scenarios; without a rebuild the map would show pins that match nothing in
                    // currentScenarios.
                    BuildMyPins();
                    UIPopup.Instance?.Init(UILocalization.Get("BUILD"), UILocalization.Get("Scenarious_Conv"), UILocalization.Get("OK"), "", null, null, true);
                    UIPopup.Instance?.Show();
                }
                PlayerPrefs.DeleteKey(MngUserScenarios.MustCheckKey);
            }
            map?.Pins.AddRange(myMissionsPins);
            currentScenarios.AddRange(MngUserScenarios.Scenarios);
            SetLook(colorBuild, 1.5f);
        }
        map?.Refresh();
        map?.ZoomImmediate(0f, 0f, StartZoom);
        // The list behind the old selection has just been replaced, so the selection is dropped
        // together with its panel.
        currentScenario = null;
        selectedPin = null;
        followPanel = false;
        scenaryPanel?.gameObject.SetActive(false);
        // 99 scenarios still show this object, 100 hide it.
        SearchResult?.SetActive(currentScenarios.Count < 100);
        if (NumScenari != null) NumScenari.text = currentScenarios.Count.ToString(CultureInfo.InvariantCulture);
        // A new list traces its pins even where they lie as before, an empty list too.
        lastPinTrace = null;
        GameTrace.Event("campaign", ("state", LiveState ? "live" : "build"), ("key", LiveState ? MngLiveScenarios.currentKey : ""),
            ("count", currentScenarios.Count));
    }

    void SetLook(Color background, float lineWidth)
    {
        if (pinCamera != null) pinCamera.backgroundColor = background;
        if (MainMap == null) return;
        foreach (var lines in MainMap.GetComponentsInChildren<MapLines>(true)) lines.UpdateLinewWidth(lineWidth);
    }

    /// <summary>
    /// Rewinds the tweens before playing them, those on inactive children included, so a panel
    /// shown a second time animates from its start again.
    /// </summary>
    static void ShowPanel(GameObject? panel)
    {
        if (panel == null) return;
        panel.SetActive(true);
        foreach (var tween in panel.GetComponentsInChildren<UITweener>(true))
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }

    public void SwitchView()
    {
        LiveState = !LiveState;
        InitParam();
    }

    public void SearchNew()
    {
        if (LiveState)
        {
            SearchLiveClick();
            return;
        }
        ViewManagerScenarioList.LiveState = false;
        // Reaching the limit already refuses: with a limit of 10, the tenth scenario can still be
        // started from nine, but an eleventh cannot.
        if ((currentScenarios?.Count ?? 0) >= Master.BuildScenariosLimit)
        {
            MessageBox.ShowString(UILocalization.Get("BUILDLIMITMSG").ToUpperInvariant());
            TAnalytics.DesignEvents(CampaignKey, "Build", "TooManyBuilt");
            return;
        }
        DesignerClick();
    }

    /// <summary>The designer on this view's map, so it opens on the same place and zoom.</summary>
    public new void DesignerClick()
    {
        // Taken before the base call, which may change the active view; it is this view's map
        // position that the designer should receive.
        var move = MainMap != null ? MainMap.GetComponentInChildren<MapMoveWorld>(true) : null;
        base.DesignerClick();
        // Checked by name after the call, because the message is meant for the designer alone and
        // is skipped if another view is active. SetMapView is found by its name, so renaming it
        // would silently end the handover.
        if (ViewMaster.ActiveViewManager is { } view && view.name == "UIDesigner" && move != null)
            view.SendMessage("SetMapView", move, SendMessageOptions.DontRequireReceiver);
        TAnalytics.DesignEvents(CampaignKey, "Build", "New");
    }

    public void CampaignListClick() => Load("UICampaignList");

    public void UpdateFromRemote() => MngLiveScenarios.ForceRemoteReload(OnUpdateCompleted);

    public void OnUpdateCompleted()
    {
        // Rebuilds the pins from the reloaded campaign. InitParam, called on the way, may set the
        // refresh key to 1, so the reset to 0 has to follow it.
        InitView();
        if (!LiveState) return;
        TAnalytics.DesignEvents(CampaignKey, "Live", "RefreshMissions", "Choose");
        PlayerPrefs.SetInt(RefreshViewKey, 0);
    }

    /// <summary>The panel's confirm: the scenario list on the selected scenario.</summary>
    public void Run()
    {
        // Nothing is written for a confirm without a selection.
        if (currentScenario is null || currentScenarios is null) return;
        // Scenario, list and index are handed over together and belong to each other: the
        // selection was looked up in this same list, and InitParam clears it whenever the list is
        // refilled.
        Master.CurrentMngScenario = currentScenario;
        Master.CurrentMngScenarioList = currentScenarios;
        Master.CurrentMngScenarioListIndex = currentScenarios.IndexOf(currentScenario);
        Master.SelectedLevelName = "Live";
        ViewManagerScenarioList.SourceMenu = ViewMaster.ActiveViewManagerName;
        ViewManagerScenarioList.LiveState = LiveState;
        Load("UIScenarioList");
        TAnalytics.DesignEvents(CampaignKey, LiveState ? "Live" : "Build", "ConfirmMap",
            currentScenario.DifficultLevel.ToString(CultureInfo.InvariantCulture));
    }

    public new void AirplaneClick()
    {
        Master.SelectedLevelName = "Live";
        Master.SelectedDogFightLevel = 0;
        base.AirplaneClick();
    }

    public void WelcomeClose()
    {
        WelcomePanel?.SetActive(false);
        WelcomePanelSwitchBuild?.SetActive(false);
        WelcomePanelViewed = true;
        // While the accept step is open the first pin is the special scenario, if there is one;
        // with no live pins nothing is selected and the panel is still shown.
        if (livePins.Count > 0) Map?.SelectPin(livePins[0].Id);
        ShowPanel(WelcomePanelAcceptMission);
    }

    public void WelcomePanelSwitchBuildClose()
    {
        WelcomePanelSwitchBuild?.SetActive(false);
        // Set before InitParam, which reads it to fill the map with the player's own scenarios.
        LiveState = false;
        InitParam();
        ShowPanel(WelcomePanelCreateNew);
        if (SearchNewButton == null) return;
        SearchNewButton.SetActive(true);
        var button = SearchNewButton.GetComponent<UIButton>();
        // One shot, so only the next press of the button ends the welcome; later presses no longer
        // run this handler.
        if (button is not null) EventDelegate.Add(button.onClick, WelcomePanelCreateNewClose, oneShot: true);
    }

    public void WelcomePanelCreateNewClose()
    {
        WelcomePanelSwitchBuildViewed = true;
        PlayerPrefs.SetInt(WelcomeSwitchKey, 1);
        WelcomePanelCreateNew?.SetActive(false);
        // Both ways on are passed as callbacks. The state is build by now, so SearchNew goes
        // through the limit check to the designer.
        ServerBackend.SetTutorialCompleted(SearchNew, LiveClick);
    }

    // ---- Map events ---------------------------------------------------------------------------------

    public void MapSelectionChanged(PinSelectable pin)
    {
        // Gives null for a deselected pin and also for a city, whose Id is its name and not a
        // scenario ID; both then close the panel and clear the selection.
        var scenario = pin != null && pin.Selected && pin.MapPin is { } record
            ? currentScenarios?.FirstOrDefault(s => s.ID == record.Id)
            : null;
        if (scenario is null)
        {
            currentScenario = null;
            selectedPin = null;
            followPanel = false;
            scenaryPanel?.gameObject.SetActive(false);
            return;
        }
        currentScenario = scenario;
        selectedPin = pin;
        var map = Map;
        // Math.Min keeps the flight from raising the zoom factor: from 0.8 it goes to 0.4, while a
        // map already at 0.2 stays there.
        if (map != null) map.Zoom(scenario.Latitude, scenario.Longitude + selectionLongitudeOffset, Math.Min(TargetZoom, map.GetZoomFactor()));
        followPanel = true;
        Master.SelectedLevelName = "Live";
        // Cleared for the new flight, so a pin that starts out near the edge does not close its
        // panel before the map gets there.
        removible = false;
        if (scenaryPanel != null)
        {
            scenaryPanel.gameObject.SetActive(true);
            scenaryPanel.ResetToBeginning();
            scenaryPanel.PlayForward();
        }
        if (numAirElement != null) numAirElement.text = scenario.AirElements.ToString("N0", CultureInfo.InvariantCulture);
        if (numGroundElement != null) numGroundElement.text = scenario.GroundElements.ToString("N0", CultureInfo.InvariantCulture);
        if (scenaryTitle != null) scenaryTitle.text = scenario.Name;
        if (difficultyProgress != null) difficultyProgress.value = THelper.GetDifficultyLevelParam(scenario);
        if (difficultyBackground != null) difficultyBackground.color = THelper.GetColorForDifficulty(scenario.DifficultLevel);
        if (starts != null) starts.spriteName = THelper.GetStarsSpriteName(scenario.Stars);
        GameTrace.Event("campaign-selection", ("scenario", scenario.ID), ("name", scenario.Name));
    }

    public void MapClickNothing()
    {
        // Without a selection there is no panel to close, so taps on the empty map end here.
        if (currentScenario is null) return;
        scenaryPanel?.gameObject.SetActive(false);
        if (selectedPin != null) selectedPin.Selected = false;
        currentScenario = null;
        selectedPin = null;
        followPanel = false;
    }

    public void MapTouchMove(Vector2 point) => removible = true;

    public void MapTouchZoom() => removible = true;

    /// <summary>True while a scenario is selected and its panel follows the pin.</summary>
    public bool PanelFollowing => followPanel && currentScenario is not null;

    /// <summary>
    /// Earliest real time for the next pin trace, which limits the work to about twice a second.
    /// </summary>
    float nextPinTrace;
    string? lastPinTrace;

    /// <summary>The scenario pins on screen, in window pixels from the top left, for the trace.</summary>
    void TracePins()
    {
        if (!GameTrace.Enabled || Time.realtimeSinceStartup < nextPinTrace || pinCamera == null || Map is not { } map) return;
        nextPinTrace = Time.realtimeSinceStartup + 0.5f;
        var pins = new List<object?>();
        var key = new System.Text.StringBuilder();
        foreach (var pin in map.VisiblePins)
        {
            // Only pins with a live object and a PinScenarioPin count, which leaves out those
            // without that component.
            if (!pin.HasObject || pin.PinObject!.GetComponent<PinScenarioPin>() is null) continue;
            var p = pinCamera.WorldToScreenPoint(pin.PinObject.transform.position);
            // Screen points count y from the bottom, the trace from the top: on a screen 768 high,
            // y 700 becomes 68.
            int x = (int)MathF.Round(p.x), y = (int)MathF.Round(Screen.height - p.y);
            if (x < 0 || y < 0 || x > Screen.width || y > Screen.height) continue;
            pins.Add(new object?[] { pin.Id, x, y });
            key.Append(pin.Id).Append(x).Append(',').Append(y).Append(';');
        }
        var now = key.ToString();
        // The key holds each listed pin's Id and rounded position, so a map at rest writes one
        // event and then stays silent until a pin moves by a pixel or the list changes.
        if (now == lastPinTrace) return;
        lastPinTrace = now;
        GameTrace.Event("campaign-pins", ("state", LiveState ? "live" : "build"), ("zoom", map.GetZoomFactor()), ("pins", pins));
    }

    void LateUpdate()
    {
        TracePins();
        if (!PanelFollowing || selectedPin == null || pinCamera == null) return;
        var screen = pinCamera.WorldToScreenPoint(selectedPin.transform.position);
        var viewport = pinCamera.WorldToViewportPoint(selectedPin.transform.position);
        if (scenaryPanel != null)
        {
            // The widgets are laid out for 768 lines about the screen's centre.
            float k = 768f / Math.Max(1, Screen.height);
            // Turns pixels from the screen's centre into layout units: on a screen 1536 high k is
            // 0.5, so a pin 300 pixels right of the centre puts the panel at x 150.
            scenaryPanel.transform.localPosition = new Vector3((screen.x - Screen.width / 2f) * k, (screen.y - Screen.height / 2f) * k, 0f);
        }
        // After a drag or pinch the panel stays while the pin lies within 0.1 to 0.7 of the width
        // and 0.2 to 0.8 of the height. The range is centred on 0.4 across because the flight
        // leaves the pin left of the middle; at x 0.75 the selection is closed.
        if (removible && (Math.Abs(viewport.x - 0.4f) > 0.3f || Math.Abs(viewport.y - 0.5f) > 0.3f)) MapClickNothing();
    }

    // ---- Old own scenarios -----------------------------------------------------------------------------

    public static bool CheckScenarioVersion() => MngUserScenarios.Scenarios.Any(s => s.Version < Master.ScenarioVersion);

    /// <summary>Brings old own scenarios to the current version: without a main target they go, then the oldest above the limit, then excess enemies.</summary>
    public static void ConvertiLocalScenarios()
    {
        int n = MngUserScenarios.Scenarios.Count;
        Debug.Log("Numero scenari locali=" + n);
        MenuUtils.StartActivityIndicator(true);
        // The stored list is kept once under a second key before anything is removed.
        const string backupKey = MngUserScenarios.StoreKey + "_BeforeConversion";
        if (!PlayerPrefs.HasKey(backupKey)) PlayerPrefs.SetString(backupKey, PlayerPrefs.GetString(MngUserScenarios.StoreKey, ""));
        // Loops over a copy, because RemoveWithoutTarget takes entries out of the list itself.
        foreach (var s in MngUserScenarios.Scenarios.ToList())
            if (!s.ScenarioObjects.Any(o => o.IsMainTarget)) RemoveWithoutTarget(s);
        n = MngUserScenarios.Scenarios.Count;
        Debug.Log("Adesso ci sono " + n + " scenari locali");
        if (n > Master.BuildScenariosLimit)
        {
            Debug.Log("Eliminazione scenari in eccesso! Num da elim=" + (n - Master.BuildScenariosLimit));
            // Sorted by ascending date, the oldest come first and are skipped: 12 scenarios with a
            // limit of 10 lose the two oldest.
            MngUserScenarios.Scenarios = MngUserScenarios.Scenarios.OrderBy(s => s.Date).Skip(n - Master.BuildScenariosLimit).ToList();
        }
        else MngUserScenarios.Scenarios = MngUserScenarios.Scenarios.OrderBy(s => s.Date).ToList();
        foreach (var s in MngUserScenarios.Scenarios.ToList())
        {
            // Trimming can take away the enemy that was the only main target, so the target is
            // checked again afterwards and such a scenario is removed as well.
            TrimEnemies(s);
            if (!s.ScenarioObjects.Any(o => o.IsMainTarget))
            {
                RemoveWithoutTarget(s);
                continue;
            }
            // Stamped only on scenarios that are kept; it is this value that makes
            // CheckScenarioVersion pass them next time.
            s.Version = Master.ScenarioVersion;
            s.Area = GetAreaCode(s.Latitude, s.Longitude);
            // Signed out there is no account to stamp: the scenario keeps its own.
            if (!string.IsNullOrEmpty(IGameDataBackend.Current.UserBackendId)) s.DeviceID = IGameDataBackend.Current.UserBackendId;
        }
        MngUserScenarios.Ricalcola();
        // Saved once, after the whole list is done, so the loops above leave the stored list alone
        // if they break off.
        MngUserScenarios.Save();
        MenuUtils.StopActivityIndicator();
    }

    static void RemoveWithoutTarget(MngScenario s)
    {
        Debug.Log("Lo scenario: " + s.Name + " da rimuovere!");
        // Matches by ID, so entries sharing that ID go together.
        MngUserScenarios.Scenarios.RemoveAll(x => x.ID == s.ID);
        Debug.Log("Lo scenario: " + s.Name + " rimosso!");
    }

    /// <summary>Keeps the last enemies up to the limit; own objects and the carrier are never counted or removed.</summary>
    internal static void TrimEnemies(MngScenario s)
    {
        // Removes from the front: with a limit of 3 and five enemies the first two go. After a
        // removal the index stays, because the next object has moved into that place.
        int enemies = s.ScenarioObjects.Count(o => o.IsEnemy);
        for (int i = 0; i < s.ScenarioObjects.Count && enemies > Master.MapElementLimit;)
        {
            if (s.ScenarioObjects[i].IsEnemy)
            {
                s.ScenarioObjects.RemoveAt(i);
                enemies--;
            }
            else i++;
        }
    }

    /// <summary>The area number of the world tile holding the point; 0 when the tile has no details.</summary>
    public static int GetAreaCode(float lat, float lon)
    {
        // Tiles are 256 pixels wide and high: longitude 12.5 gives pixel 8760.9 and column 34, and
        // latitude 0 gives pixel 5376 and row 21.
        int column = (int)MathF.Floor(WorldProjection.PixelX(lon) / 256f);
        int row = (int)MathF.Floor(WorldProjection.PixelY(lat) / 256f);
        var text = WorldFiles.ReadText(WorldFiles.DetailsPath(column, row));
        if (text is null)
        {
            Debug.Log("AREA CODE NULL ->0");
            return 0;
        }
        Debug.Log("AREA CODE=" + text);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.TryGetProperty("Detail", out var detail) && detail.TryGetProperty("Area", out var area))
            {
                // The area may be stored as a number or as a numeric string. A missing property, a
                // value that does not fit an int, or malformed JSON falls through to 0.
                if (area.ValueKind == JsonValueKind.Number && area.TryGetInt32(out var n)) return n;
                if (area.ValueKind == JsonValueKind.String && int.TryParse(area.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) return n;
            }
        }
        catch (JsonException) { }
        return 0;
    }
}

/// <summary>The world projection the packaged tiles use: 16384 pixels round the world, y growing northwards.</summary>
public static class WorldProjection
{
    /// <summary>
    /// Longitude -180 maps to 0, 0 to 8192 and 180 to 16384.
    /// </summary>
    public static float PixelX(float lon) => (lon + 180f) / 360f * 16384f;

    public static float PixelY(float lat)
    {
        // The clamp keeps the latitude away from the poles, where the cosine goes to zero and the
        // logarithm grows without bound.
        double r = Math.Clamp(lat, -MapMove.MaxLatitude, MapMove.MaxLatitude) * Math.PI / 180.0;
        // Mercator: 2607.5945 is 16384 / 2π, the radius of a world 16384 pixels round, and 5376 is
        // the equator's y, since the logarithm is 0 there.
        return (float)(Math.Log((1.0 + Math.Sin(r)) / Math.Cos(r)) * 2607.5945 + 5376.0);
    }

    public static float Longitude(float x) => x / 16384f * 360f - 180f;

    /// <summary>
    /// Undoes PixelY, as the logarithm there is the inverse hyperbolic tangent of the sine; y 5376
    /// gives latitude 0. Change the two constants here and in PixelY together, or the round trip no
    /// longer closes.
    /// </summary>
    public static float Latitude(float y) => (float)(Math.Asin(Math.Tanh((y - 5376.0) / 2607.5945)) * 180.0 / Math.PI);
}
