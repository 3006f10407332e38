/*
 * Runs the builder view as a small state machine over one scenario and one tile window. InitView
 * loads the window first, since the default name, the details text and the airport option of the
 * pages read from it, then requests the take-off page. A page click only records a pending page
 * and slide targets; Update counts the delay down, slides the boxes and calls OpenPage, which
 * stores the form of the page being left before it opens the next. The open page edits Scenario
 * directly and receives the map's pin selections. saveClick works on a copy and writes it back to
 * Scenario only once the store has accepted it.
 */
using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The scenario builder "UIBuilder": edits <see cref="Master.CurrentMngScenario"/> over the tile window around
/// it, with the take-off, objects and landing pages one at a time. Save checks the rules and stores the
/// scenario among the player's own; back leaves without storing (the scenario in hand is a copy or new).
/// Page changes wait 0.4 s of real time, so they work while the game's time scale is 0.
/// </summary>
public class ViewManagerBuilderBase : ViewManagerBase, IMapBuilderView
{
    public const float PageDelay = 0.4f;
    public const string VideoUrlKey = "BUILDER_VIDEO_URL";
    public const string RowTemplate = "Menu/Panels/PanelObjectBuilder";

    public GameObject? Map;
    public SubviewBuilder1? SubviewBuilder1;
    public SubviewBuilder2? SubviewBuilder2;
    public SubviewBuilder3? SubviewBuilder3;
    public Transform? Box2, Box3;
    public UISprite? IconStart1, IconEnd1;
    public Transform? List;
    public UIInput? InputScenarioName;
    public UILabel? ScaleText, Details, lblAirNumber, lblGroundNumber;
    public UIProgressBar? difficultyProgress;
    public UIWidget? difficultyProgressBar;
    /// <summary>The help-video button: shown only while the address setting is not empty.</summary>
    public GameObject? VideoButton;

    public MngScenario? Scenario;
    public readonly TileWindow Window = new();
    /// <summary>
    /// The page waiting to open; empty means none is pending. Update also slides the boxes only
    /// while this is set, so clearing it stops both.
    /// </summary>
    public string view2Load = "";
    public float target2, target3;
    /// <summary>
    /// Real-time countdown to the pending page, and the moment Update last took time off it.
    /// </summary>
    public float timeLeft, lastTime;
    /// <summary>
    /// Local y of a box when slid on and when slid off. Box2 is on for the objects and landing
    /// pages, Box3 for the landing page alone.
    /// </summary>
    public float targetOnPosition = -400f, targetOffPosition = -844f;

    public ViewManagerBuilderBase() => ActualZoom = 0.099f;

    /// <summary>The builder while it is the shown view.</summary>
    public static ViewManagerBuilderBase? Active =>
        ViewMaster.ActiveViewManager is { } go ? go.GetComponent<ViewManagerBuilderBase>() : null;

    /// <summary>
    /// Looked up on each use, inactive children included; null without a MainMap, so callers use
    /// the null-conditional form.
    /// </summary>
    public MapManager? MapManager => MainMap != null ? MainMap.GetComponentInChildren<MapManager>(true) : null;
    MapMove? Move => MainMap != null ? MainMap.GetComponentInChildren<MapMove>(true) : null;

    public bool AirportsInitialized => Window.AirportsInitialized;
    public float latitudeMapExt => Window.latitudeMapExt;
    public string worldArea => Window.worldArea;

    public bool ObjectsPageShown => Shown(SubviewBuilder2);

    /// <summary>
    /// A page's own active flag is the record of which page is open; Request, OpenPage, ShownPage,
    /// saveClick and the map callbacks go by it.
    /// </summary>
    static bool Shown(Component? page) => page != null && page.gameObject.activeSelf;

    public static string VideoUrl => PlayerPrefs.GetString(VideoUrlKey, "");

    // ---- Opening ----

    public override void InitView()
    {
        Master.SelectedLevelName = "Live";
        // Needed before the Box1Click at the end: Request ignores a page that is already shown, so
        // a take-off page left active would never get its InitView for the new scenario.
        HidePages();
        base.InitView();
        // Set after the base call and before LoadWorld, which passes it on to ZoomImmediate.
        ActualZoom = 0.06f;
        view2Load = "";
        Scenario = Master.CurrentMngScenario;
        if (Scenario == null)
        {
            // Nothing to edit: the designer makes one first.
            Debug.LogWarning("UIBuilder opened without a scenario");
            Load("UIDesigner");
            return;
        }
        UpdateStat();
        // Comes before the name and details below, as worldArea is filled by the window's Load.
        LoadWorld(Scenario.Latitude, Scenario.Longitude);
        RefreshState(true);
        if (string.IsNullOrEmpty(Scenario.Name)) Scenario.Name = DefaultName(worldArea, Scenario.ID);
        if (InputScenarioName != null) InputScenarioName.value = Scenario.Name;
        if (Details != null) Details.text = string.Format(CultureInfo.InvariantCulture, "{0} [ {1} ]\n", worldArea, Scenario.GetCoordDetails());
        // Both boxes start at y 0 and glide to the off position once Box1Click has set their
        // targets.
        foreach (var box in new[] { Box2, Box3 })
            if (box != null) box.localPosition = new Vector3(box.localPosition.x, 0f, box.localPosition.z);
        if (VideoButton != null) VideoButton.SetActive(VideoUrl.Length > 0);
        Box1Click();
        GameTrace.Event("builder", ("scenario", Scenario.ID), ("window", new object[] { Window.quadro_x, Window.quadro_y }), ("area", worldArea));
    }

    /// <summary>"area-id": up to four characters of each; with no area only the id's four.</summary>
    public static string DefaultName(string area, string id)
    {
        // For example area "Europe" with id "3f2a9c10" gives "Euro-3f2a"; an id or area of four
        // characters or fewer is taken whole.
        string idPart = id.Length > 4 ? id[..4] : id;
        if (string.IsNullOrEmpty(area)) return idPart;
        return (area.Length > 4 ? area[..4] : area) + "-" + idPart;
    }

    void HidePages()
    {
        SubviewBuilder1?.Close();
        SubviewBuilder2?.Close();
        SubviewBuilder3?.Close();
    }

    // Whether the name field held the keyboard at the end of the last frame: its Escape only leaves the field.
    bool nameHadFocus;

    /// <summary>
    /// Sampled after the Updates, so BackClick can tell that the field had focus when Escape was
    /// pressed, even if the field has already let go of it in the same frame.
    /// </summary>
    void LateUpdate() => nameHadFocus = InputScenarioName != null && InputScenarioName.isSelected;

    public override void BackClick()
    {
        // The first Escape in the name field only ends the typing; the flag is cleared, so a
        // further Escape leaves the builder.
        if (nameHadFocus && UICamera.GetKeyDown(UIKey.Escape))
        {
            nameHadFocus = false;
            if (InputScenarioName != null && InputScenarioName.isSelected) UICamera.selectedObject = null;
            return;
        }
        HidePages();
        // Without this a page requested less than 0.4 s ago could still be opened by Update after
        // the player has left.
        view2Load = "";
        MapManager?.ClearPins();
        GameTrace.Event("builder", ("back", true));
        base.BackClick();
    }

    public override void CloseView()
    {
        view2Load = "";
        base.CloseView();
    }

    // ---- The world window ----

    public void LoadWorld(float lat, float lon)
    {
        Window.Load(lat, lon);
        // A window without an area number leaves the scenario's own as it is.
        if (Window.Area is { } area && Scenario != null) Scenario.Area = area;
        if (Map != null && Map.GetComponent<MeshRenderer>() is { } renderer)
        {
            // The renderer's material is reused when it has one, so loading another window only
            // swaps the texture.
            var material = renderer.sharedMaterial ?? new Material("Unlit/Texture");
            material.mainTexture = Window.World;
            renderer.sharedMaterial = material;
        }
        if (Move is { } move && move.Map1 != null)
        {
            move.SetMapCenterStart(Window.MapCenterLatitude, Window.MapCenterLongitude);
            move.Map1.localPosition = Vector3.zero;
            move.UpdateBounds();
        }
        MapManager?.ZoomImmediate(lat, lon, ActualZoom);
    }

    public bool InWater(float Latitude, float Longitude) => Window.InWater(Latitude, Longitude);

    public bool IsValidPosition(float Latitude, float Longitude) => Window.IsValidPosition(Latitude, Longitude);

    // ---- State and statistics ----

    public void RefreshState(bool ReloadList)
    {
        if (Scenario == null) return;
        if (IconStart1 != null) IconStart1.spriteName = EndIcon(Scenario.MissionStart, "icon_carrier_takeoff", "icon_takeoff");
        if (IconEnd1 != null) IconEnd1.spriteName = EndIcon(Scenario.MissionEnd, "icon_carrier_landing", "icon_landing");
        if (ReloadList) ReloadRows();
        UpdateStat();
    }

    /// <summary>
    /// Anything that is neither the carrier nor empty counts as an airport, including the
    /// placeholder for one not picked yet.
    /// </summary>
    static string EndIcon(string value, string carrier, string airport) =>
        value == MngScenario.Carrier ? carrier : string.IsNullOrEmpty(value) ? "icon_inflight" : airport;

    void ReloadRows()
    {
        if (List == null || Scenario == null) return;
        if (List.parent is { } holder)
        {
            holder.localPosition = new Vector3(0f, 2f, 0f);
            holder.GetComponent<UIScrollView>()?.ResetPosition();
        }
        var rows = new List<GameObject>();
        // The children are gathered first because detaching them in the next loop shrinks
        // childCount and shifts the indices.
        for (int i = 0; i < List.childCount; i++) rows.Add(List.GetChild(i).gameObject);
        foreach (var row in rows)
        {
            // Detached before Destroy, so the grid's Reposition below lays out only the new rows
            // even if the old objects live on until the frame ends.
            row.transform.SetParent(null, false);
            Destroy(row);
        }
        foreach (var o in Scenario.ScenarioObjects) AddRow(o);
        List.GetComponent<UIGrid>()?.Reposition();
    }

    /// <summary>One row of the list for an object, from the packaged template.</summary>
    public PanelObject? AddRow(MngScenarioObject o)
    {
        // Gives null when the list or the packaged template is missing; the result is also null
        // when the template carries no PanelObject.
        if (List == null || Resources.Load(RowTemplate) is not GameObject template) return null;
        var go = (GameObject)Instantiate(template, List.position, Quaternion.identity);
        go.transform.SetParent(List, false);
        go.transform.localScale = Vector3.one;
        go.name = o.ID;
        go.SetActive(true);
        var row = go.GetComponent<PanelObject>();
        row?.Load(o.ID, o.ResourceName, o.Order, false, false);
        return row;
    }

    public void UpdateStat()
    {
        if (Scenario == null) return;
        // Kept ahead of the reads below, which take the element counts and the difficulty from the
        // scenario.
        MngScenario.SetScenarioIgnorefields(Scenario);
        if (lblAirNumber != null) lblAirNumber.text = Scenario.AirElements.ToString("N0", Master.AppCulture);
        if (lblGroundNumber != null) lblGroundNumber.text = Scenario.GroundElements.ToString("N0", Master.AppCulture);
        if (difficultyProgress != null) difficultyProgress.value = THelper.GetDifficultyLevelParam(Scenario);
        if (difficultyProgressBar != null) difficultyProgressBar.color = THelper.GetColorForDifficulty(Scenario.DifficultLevel);
    }

    // ---- Pages ----

    public void Box1Click() => Request("Builder1", targetOffPosition, targetOffPosition, SubviewBuilder1);
    public void Box2Click() => Request("Builder2", targetOnPosition, targetOffPosition, SubviewBuilder2);
    public void Box3Click() => Request("Builder3", targetOnPosition, targetOnPosition, SubviewBuilder3);

    /// <summary>
    /// Records the page and restarts the countdown, so a second request within the delay replaces
    /// the first and waits the full 0.4 s again. Until then the old page stays open and keeps
    /// receiving map selections.
    /// </summary>
    void Request(string page, float t2, float t3, Component? subview)
    {
        if (Shown(subview)) return;
        view2Load = page;
        target2 = t2;
        target3 = t3;
        // Set here because Update leaves it alone while nothing is pending; a stale value would
        // make the first step swallow the whole delay.
        lastTime = Time.realtimeSinceStartup;
        timeLeft = PageDelay;
    }

    /// <summary>Which page is open: 1 take-off, 2 objects, 3 landing, 0 none yet.</summary>
    public int ShownPage => Shown(SubviewBuilder1) ? 1 : Shown(SubviewBuilder2) ? 2 : Shown(SubviewBuilder3) ? 3 : 0;

    public void LaunchBox2(string objID)
    {
        // Stored before the request, since the objects page runs its InitView only later, from
        // OpenPage.
        if (SubviewBuilder2 != null) SubviewBuilder2.objSelectedOnEnter = objID;
        Box2Click();
    }

    public void MapSelectionChanged(PinSelectable? pinSelectable)
    {
        if (Shown(SubviewBuilder1)) SubviewBuilder1!.MapSelectionChanged(pinSelectable);
        if (Shown(SubviewBuilder2)) SubviewBuilder2!.MapSelectionChanged(pinSelectable);
        if (Shown(SubviewBuilder3)) SubviewBuilder3!.MapSelectionChanged(pinSelectable);
    }

    /// <summary>A tap on the map's empty sea or land: on the objects page, the palette again.</summary>
    public void MapClickNothing(Vector2 p)
    {
        if (Shown(SubviewBuilder2)) SubviewBuilder2!.ShowPalette();
    }

    /// <summary>
    /// Whether the map's zoom was running in the last frame; Update compares it with the present to
    /// catch the moment a flight ends.
    /// </summary>
    bool flying;

    void Update()
    {
        // A fly-to that has just ended: the trace learns where the pins are now.
        bool nowFlying = MainMap != null && MainMap.GetComponentInChildren<MapZoom>() is { enabled: true };
        if (flying && !nowFlying) TraceMap();
        flying = nowFlying;
        // The window's extent in metres becomes nautical miles through 1852, scaled by the zoom:
        // 185200 m at an ortho of 0.7 reads "10.0 nm".
        if (ScaleText != null && Move is { } move)
            ScaleText.text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} nm", latitudeMapExt / 1852f * move.Ortho / 7f);
        if (view2Load.Length == 0) return;
        // Real time rather than game time, so the countdown and the slide go on at time scale 0.
        float now = Time.realtimeSinceStartup;
        float dt = now - lastTime;
        timeLeft -= dt;
        lastTime = now;
        if (timeLeft < 0f)
        {
            OpenPage(view2Load);
            view2Load = "";
        }
        // At 60 frames a second the share is 0.25, so a box covers a quarter of the remaining way
        // per frame; over the 0.4 s a slide of 444 units ends within about half a unit. The clamp
        // lets a frame longer than 1/15 s land on the target instead of overshooting.
        float t = Math.Clamp(15f * dt, 0f, 1f);
        Slide(Box2, target2, t);
        Slide(Box3, target3, t);
    }

    static void Slide(Transform? box, float target, float t)
    {
        if (box == null) return;
        var p = box.localPosition;
        box.localPosition = new Vector3(p.x, p.y + (target - p.y) * t, p.z);
    }

    /// <summary>
    /// Leaves the old page and opens the new one, in that order. The take-off page's saveForm reads
    /// the aircraft's point from the map's pins, and the landing page's InitView clears those pins,
    /// so opening first would lose a dragged start.
    /// </summary>
    void OpenPage(string page)
    {
        if (page != "Builder1" && Shown(SubviewBuilder1)) { SubviewBuilder1!.saveForm(); SubviewBuilder1.Close(); }
        if (page != "Builder2" && Shown(SubviewBuilder2)) SubviewBuilder2!.Close();
        if (page != "Builder3" && Shown(SubviewBuilder3)) { SubviewBuilder3!.saveForm(); SubviewBuilder3.Close(); }
        Component? open = page switch { "Builder1" => SubviewBuilder1, "Builder2" => SubviewBuilder2, _ => SubviewBuilder3 };
        // With no such page the others are closed already, so ShownPage then gives 0.
        if (open == null) return;
        open.gameObject.SetActive(true);
        switch (open)
        {
            case SubviewBuilder1 one: one.InitView(); break;
            case SubviewBuilder2 two: two.InitView(); break;
            case SubviewBuilder3 three: three.InitView(); break;
        }
        GameTrace.Event("builder", ("page", page));
        TraceMap();
    }

    /// <summary>Where the map looks and the visible pins' window points (from the top left), for whoever reads the trace.</summary>
    public void TraceMap()
    {
        if (MapManager is not { } m || Move is not { } move || m.MapCamera is not { } cam) return;
        var pins = new List<object?>();
        foreach (var pin in m.VisiblePins)
        {
            // A pin without a scene object has no position to project.
            if (!pin.HasObject) continue;
            var p = cam.WorldToScreenPoint(pin.PinObject!.transform.position);
            // Screen y runs up from the bottom, so it is flipped: on a screen 1080 high, y 1000
            // becomes 80 from the top.
            pins.Add(new object[] { pin.Id, (int)MathF.Round(p.x), (int)MathF.Round(Screen.height - p.y) });
        }
        // The centre is written latitude first: CurrentPosition holds longitude in x and latitude
        // in y.
        GameTrace.Event("buildermap", ("centre", new object[] { move.CurrentPosition.y, move.CurrentPosition.x }), ("ortho", move.Ortho),
            ("window", new object[] { Window.quadroStartx, Window.quadroStarty }), ("pins", pins));
    }

    // ---- Save ----

    /// <summary>The name with " and ", " AND ", "&amp;", "%" and a backslash-n taken out, in that order.</summary>
    public static string CleanName(string name)
    {
        // The spaces around the word go with it, so "Rock and Roll" becomes "RockRoll"; the match
        // is by exact case, so " And " stays.
        foreach (var bad in new[] { " and ", " AND ", "&", "%", "\\n" }) name = name.Replace(bad, "", StringComparison.Ordinal);
        return name;
    }

    /// <summary>The key of the first rule the scenario breaks (with its text ready to show), or null.</summary>
    public static string? RefusedBy(MngScenario scenario, string name, out string message)
    {
        // The rules are tried in order and only the first broken one is reported; the message
        // stays empty when none is.
        message = "";
        if (!scenario.ScenarioObjects.Any(o => o.IsEnemy && o.IsMainTarget))
        {
            message = Localization.Get("NEED_ELEMENT");
            return "NEED_ELEMENT";
        }
        // Only enemy objects count, and exactly the limit still passes.
        if (scenario.ScenarioObjects.Count(o => o.IsEnemy) > Master.MapElementLimit)
        {
            message = Localization.Get("ELEMENT_LIMIT") + " " + Master.MapElementLimit.ToString(CultureInfo.InvariantCulture);
            return "ELEMENT_LIMIT";
        }
        // Measured after cleaning: "A&B" has three characters but cleans to "AB" and is refused.
        if (CleanName(name).Length < 3)
        {
            message = Localization.Get("msg_titlerequired").ToUpper(CultureInfo.CurrentCulture);
            return "msg_titlerequired";
        }
        return null;
    }

    /// <summary>Ids the game makes itself: a new scenario's id. Only those may carry the upload flag as a store key.</summary>
    public static bool IsOwnIdForm(string id) => Guid.TryParseExact(id, "D", out _);

    public void saveClick()
    {
        if (Scenario == null) return;
        string name = InputScenarioName != null ? InputScenarioName.value : Scenario.Name;
        if (RefusedBy(Scenario, name, out string message) is { } rule)
        {
            MessageBox.ShowString(message);
            GameTrace.Event("builder", ("refused", rule));
            return;
        }
        // Worked on a copy until the store has it, so a failed write leaves the builder as it was.
        var saved = new MngScenario();
        MngScenario.Copy(Scenario, saved);
        saved.Name = CleanName(name);
        // The open page has not been through OpenPage's saveForm, so its form is stored here. It
        // goes into the copy, and must run before ClearPins below, as the aircraft's point is read
        // from the pins.
        if (Shown(SubviewBuilder1)) SubviewBuilder1!.saveForm(saved);
        if (Shown(SubviewBuilder3)) SubviewBuilder3!.saveForm(saved);
        string userId = IGameDataBackend.Current.UserBackendId;
        // Without a user id the scenario keeps the DeviceID it came with.
        if (userId.Length > 0) saved.DeviceID = userId;
        string replaces = "";
        if (!IsOwnIdForm(saved.ID))
        {
            // The old id goes to the store as the entry to replace. The new one passes
            // IsOwnIdForm, so later saves keep it and replace nothing else.
            replaces = saved.ID;
            saved.ID = Guid.NewGuid().ToString();
            Debug.Log($"Builder: scenario id \"{replaces}\" is not of the game's form; saved as {saved.ID}, replacing the stored copy");
        }
        MngScenario.SetScenarioIgnorefields(saved);
        if (!MngUserScenarios.TryUpdate(saved, replaces))
        {
            MessageBox.ShowString(Localization.Get("SAVE_FAILED"));
            GameTrace.Event("builder", ("refused", "SAVE_FAILED"));
            return;
        }
        // The id itself is the settings key, which is why it had to be in the game's form by now;
        // set only after the store has succeeded.
        PlayerPrefs.SetInt(saved.ID, 1);
        MngScenario.Copy(saved, Scenario);
        Scenario.Name = saved.Name;
        MngScenario.SetScenarioIgnorefields(Scenario);
        Master.CurrentMngScenario = Scenario;
        // The list view opened below gets just this scenario, selected at index 0.
        Master.CurrentMngScenarioList = [Scenario];
        Master.CurrentMngScenarioListIndex = 0;
        // Back from the list goes to the player's scenarios on the campaign map, not into the builder again.
        ViewManagerScenarioListSource.SourceMenu = "UILive";
        GameTrace.Event("builder", ("saved", Scenario.ID), ("name", Scenario.Name), ("objects", Scenario.ScenarioObjects.Count));
        MapManager?.ClearPins();
        HidePages();
        Load("UIScenarioList");
        TAnalytics.DesignEvents("VEDERUZOVAZIDI", "Build", "Save", MngScenario.GetDifficultLevel(Scenario).ToString(CultureInfo.InvariantCulture));
    }

    public void VideoClick()
    {
        // Read again at the tap, so an address emptied since InitView showed the button opens
        // nothing.
        string url = VideoUrl;
        if (url.Length == 0) return;
        Application.OpenURL(url);
    }
}
