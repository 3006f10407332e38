/*
 * Fills the scenario page from the list and index kept in Master, and turns its buttons into
 * navigation or scenario actions. InitView, Next and Previous lead to LoadScenario, which clears
 * the old rows and pins, loads the tile window, then builds rows, pins and labels anew. Rows and
 * pins share object ids, which lets SelectListObject and MapSelectionChanged keep the list and the
 * map on the same object. Update refreshes the tap area and the distance text while the view runs.
 * The click handlers work on Scenario, so they do nothing useful until LoadScenario has found a
 * list entry.
 */
using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// "UIScenarioList": one scenario of the list being played through (training missions, the campaign, the
/// player's own): title, author, area and start, counts, difficulty, a local map of its surroundings with its
/// pins, and its rows. Next and previous step through the list; Accept leads to the hangar; the player's own
/// scenarios can be edited, uploaded or removed.
/// </summary>
public class ViewManagerScenarioList : ViewManagerBase
{
    /// <summary>The view back returns to; empty is the campaign.</summary>
    public static string SourceMenu
    {
        get => ViewManagerScenarioListSource.SourceMenu;
        set => ViewManagerScenarioListSource.SourceMenu = value;
    }

    /// <summary>
    /// While true, the edit, upload and remove buttons stay hidden, even for the player's own
    /// scenario.
    /// </summary>
    public static bool LiveState = true;

    public GameObject? Map;
    public GameObject? BtnEdit, BtnRemove, BtnUpload;
    public Transform? List;
    public UILabel? Title, Username, Date, ScaleText, lblAirNumber, lblGroundNumber;
    public UIScrollView? ListPanel;
    public UIScrollBar? ListScrollBar;
    public UISlider? difficultyProgress;
    public UIWidget? difficultyProgressBar;
    /// <summary>Row template under "Menu/Panels/"; scene data.</summary>
    public string RowTemplate = "Menu/Panels/PanelObject";

    /// <summary>
    /// The list entry on show, set by LoadScenario; it is null until a non-empty list has been
    /// loaded, hence the null checks in the click handlers.
    /// </summary>
    public MngScenario? Scenario;
    public readonly TileWindow Window = new();

    public ViewManagerScenarioList() => ActualZoom = 0.099f;

    /// <summary>Zoom the local map is shown at; the local map's image is two units high.</summary>
    public float ListZoom = 0.3f;

    /// <summary>
    /// Searched again on every read, inactive children included, and null without a MainMap;
    /// callers therefore keep it in a local and treat the map as optional.
    /// </summary>
    MapManager? MapView => MainMap != null ? MainMap.GetComponentInChildren<MapManager>(true) : null;

    public override void InitView()
    {
        base.InitView();
        ListPanel?.ResetPosition();
        LoadScenario();
    }

    public override void BackClick()
    {
        MenuMessageBarHide();
        Load(string.IsNullOrEmpty(SourceMenu) ? "UILive" : SourceMenu);
    }

    static void MenuMessageBarHide() => ViewMaster.ActiveViewMaster?.MenuMessageBar?.HideMessagge();

    /// <summary>The player's own built scenario, shown from the own list: edit, upload and remove apply.</summary>
    public static bool IsBuildLevel()
    {
        string level = Master.SelectedLevelName;
        if (level.Contains("Mission", StringComparison.Ordinal) || level == "DogFight") return false;
        var current = Master.CurrentMngScenario;
        // An empty backend id owns nothing; without that check, a scenario whose DeviceID is also
        // empty would count as the player's own.
        return current is not null && !string.IsNullOrEmpty(IGameDataBackend.Current.UserBackendId) && current.DeviceID == IGameDataBackend.Current.UserBackendId;
    }

    /// <summary>
    /// Rebuilds the whole page for the current index. The order matters: the window is loaded
    /// before its texture, area and bounds are read, and rows and pins exist before the start is
    /// selected. With no list it logs an error and leaves the earlier content as it was.
    /// </summary>
    public void LoadScenario()
    {
        ListPanel?.ResetPosition();
        Resources.UnloadUnusedAssets();
        var list = Master.CurrentMngScenarioList;
        if (list is null || list.Count == 0)
        {
            Debug.LogError("[ScenarioList] No scenario list to show");
            return;
        }
        // The index may come from a longer list: index 5 with three entries becomes 2.
        Master.CurrentMngScenarioListIndex = Math.Clamp(Master.CurrentMngScenarioListIndex, 0, list.Count - 1);
        Scenario = list[Master.CurrentMngScenarioListIndex];
        if (List != null)
            for (int i = List.childCount - 1; i >= 0; i--)
            {
                var row = List.GetChild(i);
                // Destroy takes effect only at the end of the frame, so the row is detached first;
                // otherwise the old rows would still be counted by SelectListObject and the grid
                // below. Detaching shifts the later children, which is why the loop runs
                // backwards.
                row.SetParent(null, false);
                Destroy(row.gameObject);
            }

        bool own = IsBuildLevel() && !LiveState;
        foreach (var b in new[] { BtnEdit, BtnUpload, BtnRemove })
        {
            if (b == null) continue;
            b.SetActive(own);
            if (own && b.GetComponent<UIButton>() is { } button) button.isEnabled = true;
        }

        Window.Load(Scenario.Latitude, Scenario.Longitude);
        if (Map != null && Map.GetComponent<Renderer>() is { } renderer && renderer.sharedMaterial is { } material)
            material.mainTexture = Window.World;

        // Other players' titles and names are plain text, never markup.
        if (Title != null) { Title.supportEncoding = false; Title.text = Scenario.Name; }
        if (Username != null) { Username.supportEncoding = false; Username.text = Scenario.Username; }
        if (Date != null) Date.text = string.Format(CultureInfo.InvariantCulture, "{0} [ {1} ]\n", Window.worldArea, Scenario.GetCoordDetails());

        MngScenario.CalcolaScenario(Scenario);
        if (lblAirNumber != null) lblAirNumber.text = Scenario.AirElements.ToString("N0", CultureInfo.InvariantCulture);
        if (lblGroundNumber != null) lblGroundNumber.text = Scenario.GroundElements.ToString("N0", CultureInfo.InvariantCulture);
        if (difficultyProgress != null) difficultyProgress.value = THelper.GetDifficultyLevelParam(Scenario);
        if (difficultyProgressBar != null) difficultyProgressBar.color = THelper.GetColorForDifficulty(Scenario.DifficultLevel);

        var map = MapView;
        if (map?.MapMove is { } move)
        {
            move.SetMapCenterStart(Window.MapCenterLatitude, Window.MapCenterLongitude);
            move.UpdateBounds();
        }
        // Pins of the scenario shown before would otherwise stay among the new ones.
        map?.ClearPins();

        string takeoffId;
        // An empty MissionStart means a start in flight: it gets its own pin, turned to the start
        // angle, and the fixed id "takeoff". Otherwise the start's id is used for the row, and a
        // pin can come from the airport loop below. In both cases takeoffId names the row selected
        // at the end.
        if (string.IsNullOrEmpty(Scenario.MissionStart))
        {
            takeoffId = "takeoff";
            map?.Pins.Add(Pin("takeoff", Scenario.MissionStartLatitude, Scenario.MissionStartLongitude, "takeoff", "", "Designer/AircraftStatic", Scenario.MissionStartAngle));
            AddRow("takeoff", "takeoff_inflight", 0);
        }
        else
        {
            takeoffId = Scenario.MissionStart;
            AddRow(Scenario.MissionStart, "takeoff", 0);
        }

        foreach (var a in MngMain.Airports)
            if (Window.IsValidPosition(a.Latitude, a.Longitude))
                map?.Pins.Add(Pin(a.Ident, a.Latitude, a.Longitude, a.Ident, a.Name, "Designer/ScenarioObjectStatic"));

        // Objects that are not enemies get a pin but no row, main targets get both, and other
        // enemies get neither, so the page does not reveal them.
        foreach (var o in Scenario.ScenarioObjects)
        {
            MapPin? pin = null;
            if (!o.IsEnemy) pin = Pin(o.ID, o.Latitude, o.Longitude, o.ID, o.Name, "Designer/ScenarioObjectStatic");
            else if (o.IsMainTarget)
            {
                pin = Pin(o.ID, o.Latitude, o.Longitude, o.ID, o.Name, o.isAir ? "Designer/ScenarioEnemyAirStatic" : "Designer/ScenarioEnemyStatic");
                AddRow(o.ID, o.ResourceName, o.Order);
            }
            if (pin is null) continue;
            // No radar area while the window has no extent.
            if (o.ResourceName == "RDR") pin.AreaSize = Window.RadarAreaSize();
            map?.Pins.Add(pin);
        }

        // The end gets a row but, unlike a start in flight, no pin of its own.
        if (string.IsNullOrEmpty(Scenario.MissionEnd)) AddRow("landing", "landing_inflight", 998);
        else AddRow(Scenario.MissionEnd, "landing", 999);

        foreach (var c in MngMain.Cities)
            map?.Pins.Add(new MapPin(c.Name, c.Latitude, c.Longitude, 0f, 2f, 0f, c.Name, "", "City", 1, 1, 0));

        ActualZoom = ListZoom;
        map?.ZoomImmediate(ActualZoom);
        map?.Refresh();
        // Needs the rows and pins added above: it highlights the start's row and moves the map to
        // its pin, if there is one.
        SelectListObject(takeoffId, true);
        List?.GetComponent<UIGrid>()?.Reposition();
        ListPanel?.ResetPosition();
        GameTrace.Event("scenario-list", ("scenario", Scenario.ID), ("index", Master.CurrentMngScenarioListIndex), ("count", list.Count),
            ("own", own));
    }

    static MapPin Pin(string id, float lat, float lon, string title, string description, string resource, float angle = 0f) =>
        new(id, lat, lon, angle, 2f, 0f, title, description, resource, 0, 2, 0);

    void AddRow(string id, string type, int order)
    {
        if (List == null) return;
        if (Resources.Load(RowTemplate) is not GameObject template)
        {
            Debug.LogError("[ScenarioList] No row template " + RowTemplate);
            return;
        }
        var row = Instantiate(template);
        row.transform.SetParent(List, false);
        row.transform.localScale = Vector3.one;
        row.GetComponent<PanelObject>()?.Load(id, type, order, false, false);
    }

    void Update()
    {
        if (MapView?.MapCamera is not { } cam) return;
        // Taps reach the map only inside its own part of the window, whatever the window's size.
        if (MapView.MapMove is { } move)
        {
            var r = cam.rect;
            // The camera's rect is in fractions of the window and is turned into pixels: x 0.5 and
            // width 0.5 on a 1920 pixel wide window give 960 and 960. It is redone each frame so
            // that resizing is followed.
            move.rectBoundingBox = new Rect(r.x * Screen.width, r.y * Screen.height, r.width * Screen.width, r.height * Screen.height);
        }
        if (ScaleText == null) return;
        // The shown north-south distance: the local image is two units high.
        ScaleText.text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} nm", Window.latitudeMapExt / 1852f * cam.orthographicSize);
    }

    /// <summary>Highlights the row of an object (matched by the id stored in its name) and scrolls to it.</summary>
    public void SelectListObject(string ObjectID, bool RefreshMap)
    {
        if (List == null) return;
        int count = List.childCount;
        bool newly = false;
        for (int i = 0; i < count; i++)
        {
            var row = List.GetChild(i);
            var panel = row.GetComponent<PanelObject>();
            // The first three characters of a row's name are a prefix before the id, so "001ABC"
            // matches "ABC". The length check keeps the slice from failing on shorter names.
            bool match = !string.IsNullOrEmpty(ObjectID) && row.name.Length > 3 && row.name[3..] == ObjectID;
            if (match)
            {
                // A row already highlighted is left alone, so selecting it again neither scrolls
                // the list nor moves the map.
                if (panel?.SpriteSel is { } sel && !sel.activeSelf)
                {
                    sel.SetActive(true);
                    newly = true;
                    // Ten rows or fewer stay at the top; beyond that the row's place becomes a
                    // fraction from 0 to 1, so index 5 of 21 rows gives 5 / 20 = 0.25.
                    float f = count > 10 ? (float)i / (count - 1) : 0f;
                    if (ListScrollBar != null) ListScrollBar.value = f;
                    ListPanel?.SetDragAmount(0f, f);
                }
            }
            else panel?.SpriteSel?.SetActive(false);
        }
        if (!newly || !RefreshMap) return;
        var map = MapView;
        if (map is null) return;
        // A pin that cannot be selected (an airport's or an own object's mark) is still flown to.
        var pin = map.SelectPin(ObjectID) ?? map.Pins.FirstOrDefault(p => p.Id == ObjectID);
        if (pin is not null) map.Zoom(pin.Latitude, pin.Longitude);
    }

    public void MapSelectionChanged(PinSelectable pin)
    {
        // A pin that has just lost its selection is ignored, so the row keeps its highlight until
        // another is chosen.
        if (pin == null || pin.MapPin is null || !pin.Selected) return;
        // False, because the choice came from the map, which need not be moved to it.
        SelectListObject(pin.MapPin.Id, false);
    }

    public void NextClick() => Step(+1);

    public void PrevClick() => Step(-1);

    void Step(int by)
    {
        var list = Master.CurrentMngScenarioList;
        if (list is null || list.Count <= 1) return;
        // Wraps at both ends. The remainder of a negative number is negative in C#, so the count
        // is added before the second remainder: from index 0 of 3, a step of -1 gives -1, then 2.
        Master.CurrentMngScenarioListIndex = ((Master.CurrentMngScenarioListIndex + by) % list.Count + list.Count) % list.Count;
        LoadScenario();
    }

    public void AcceptClick()
    {
        MenuMessageBarHide();
        if (Scenario is null) return;
        Master.CurrentMngScenario = Scenario;
        // This mission brings its own aircraft and weapons, so it skips the hangar: the box leads
        // on to the loading view, or back to the missions on cancel.
        if (Master.SelectedLevelName == "Mission06")
        {
            Master.Aircraft = "F14";
            Master.Weaponset = new MngWeaponSet20("AM7", 4, "G65", 4, "TK2");
            var master = ViewMaster.ActiveViewMaster;
            master?.LoadView("UIMessageBox");
            var box = master?.GetComponentsInChildren<ViewManagerMessageBox>(true).FirstOrDefault();
            box?.SetMessageBox(UILocalization.Get("AIRCRAFTS"), UILocalization.Get("tryf14"), UILocalization.Get("CANCEL"), UILocalization.Get("NEXT"),
                () => Load("UIMissions"), () => Load("UILoading"), false);
            return;
        }
        if (!Master.SelectedLevelName.Contains("Mission", StringComparison.Ordinal))
            TAnalytics.DesignEvents("VEDERUZOVAZIDI", IsBuildLevel() && !LiveState ? "Build" : "Live", "AcceptMission",
                Scenario.DifficultLevel.ToString(CultureInfo.InvariantCulture));
        // Also stores the active view's name as the one the hangar returns to.
        AirplaneClick();
    }

    public void EditClick()
    {
        MenuMessageBarHide();
        if (Scenario is null) return;
        // The builder receives a separate scenario object filled by Copy, not the list's own
        // entry.
        var copy = new MngScenario();
        MngScenario.Copy(Scenario, copy);
        Master.CurrentMngScenario = copy;
        Load("UIBuilder");
        TAnalytics.DesignEvents("VEDERUZOVAZIDI", "Build", "Edit");
    }

    public void RemoveClick()
    {
        var list = Master.CurrentMngScenarioList;
        if (Scenario is null || list is null) return;
        var removed = Scenario;
        MngUserScenarios.Remove(removed);
        list.Remove(removed);
        // The old index could lie past the end of the shortened list.
        Master.CurrentMngScenarioListIndex = 0;
        Load("UILive");
        TAnalytics.DesignEvents("VEDERUZOVAZIDI", "Build", "Remove", removed.DifficultLevel.ToString(CultureInfo.InvariantCulture));
    }

    public void UploadClick()
    {
        if (Scenario is null) return;
        // An upload needs at least three enemy main targets; two are refused with a message.
        if (Scenario.ScenarioObjects.Count(o => o.IsEnemy && o.IsMainTarget) < 3)
        {
            MessageBox.ShowString(UILocalization.Get("msg_nomission"));
            return;
        }
        // The flag is kept per scenario id, and a missing one counts as 1, not yet uploaded.
        if (PlayerPrefs.GetInt(Scenario.ID, 1) != 1)
        {
            MessageBox.ShowString(UILocalization.Get("msg_alreadyUploaded"));
            return;
        }
        Master.CurrentMngScenario = Scenario;
        // The callback may run after Next or Previous has changed Scenario; the local keeps the
        // flag on the scenario that was sent.
        var scenario = Scenario;
        // The flag turns 0 only once the service has the scenario, so a failed upload can be retried.
        ScenarioWebClient.Upload(scenario, ok =>
        {
            if (ok) PlayerPrefs.SetInt(scenario.ID, 0);
        });
        TAnalytics.DesignEvents("VEDERUZOVAZIDI", "Build", "Upload", Scenario.DifficultLevel.ToString(CultureInfo.InvariantCulture));
    }

    public void WeathersettingClick() => Load("UIWeather");
}
