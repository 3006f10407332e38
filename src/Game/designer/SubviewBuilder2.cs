using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The builder's objects page: the scenario's targets, enemies and carrier as draggable pins and as list rows;
/// new ones come from the palette (dragged onto the map), a row or pin selects its object, whose panel marks it
/// as main target or as shown on the in-flight map; a row's remove button takes it out. Every change reaches the
/// scenario at once.
/// </summary>
public class SubviewBuilder2 : MonoBehaviour
{
    public UIPanel? PnlMain;
    public UIScrollView? PnlList;
    public GameObject? Panel1, Panel2;
    public BuilderOption? Checkbox1, Checkbox2;
    public GameObject? CARItem;
    public UILabel? LblText;

    public string objSelectedOnEnter = "";
    public MngScenario? Scenario;
    public ViewManagerBuilderBase? viewManagerBuilder;
    public MapPin? activeMapPin;
    bool firstFrameDone;
    int selectOnFrame = -1;

    MapManager? Manager => viewManagerBuilder?.MapManager ?? MapManager.ActiveMapManager;
    Transform? Rows => viewManagerBuilder?.List;

    void Start()
    {
        if (firstFrameDone || PnlMain == null) return;
        firstFrameDone = true;
        // The page fills the screen right of the builder's 358-unit column.
        var p = PnlMain.transform.localPosition;
        PnlMain.transform.localPosition = new Vector3(0f, p.y, p.z);
        float w = (float)Screen.width / Math.Max(1, Screen.height) * 768f - 358f;
        var clip = PnlMain.baseClipRegion;
        PnlMain.baseClipRegion = new Vector4(w / 2f + 358f, clip.y, w, clip.w);
    }

    public void InitView()
    {
        Scenario = Master.CurrentMngScenario;
        viewManagerBuilder = ViewManagerBuilderBase.Active ?? GetComponentInParent<ViewManagerBuilderBase>(true);
        activeMapPin = null;
        Panel1?.SetActive(false);
        Panel2?.SetActive(true);
        if (Scenario == null || viewManagerBuilder == null) return;
        LoadMapPinBuilder2();
        viewManagerBuilder.RefreshState(true);
        CARItem?.SetActive(true);
        if (Scenario.ScenarioObjects.Count > 0)
        {
            var (x, y) = Scenario.GetCombactZone();
            Manager?.Zoom(y, x);
        }
        if (objSelectedOnEnter.Length > 0) selectOnFrame = Time.frameCount + 1;
    }

    void Update()
    {
        if (selectOnFrame < 0 || Time.frameCount < selectOnFrame) return;
        selectOnFrame = -1;
        SelectListObject(objSelectedOnEnter, true);
        objSelectedOnEnter = "";
    }

    public void Close()
    {
        Panel1?.SetActive(false);
        Panel2?.SetActive(false);
        gameObject.SetActive(false);
    }

    static MapPin Pin(string id, float lat, float lon, string title, string description, string template) =>
        new(id, lat, lon, 0f, 2f, 0f, title, description, template, 0, 2, 0);

    public void LoadMapPinBuilder2()
    {
        if (Manager is not { } manager || Scenario == null || viewManagerBuilder == null) return;
        manager.Pins.Clear();
        if (Scenario.MissionStart.Length == 0)
            manager.Pins.Add(new MapPin(SubviewBuilderEnd.AircraftId, Scenario.MissionStartLatitude, Scenario.MissionStartLongitude,
                Scenario.MissionStartAngle, 2f, 0f, "", "", "Designer/Aircraft", 0, 2, 0));
        foreach (var a in MngMain.Airports.Where(a => viewManagerBuilder.IsValidPosition(a.Latitude, a.Longitude)))
            manager.Pins.Add(Pin(a.Ident, a.Latitude, a.Longitude, a.Ident, a.Name, "Designer/ScenarioObjectPin"));
        foreach (var o in Scenario.ScenarioObjects)
        {
            string template = o.IsEnemy ? "Designer/ScenarioEnemy" + (o.isAir ? "Air" : "") : "Designer/ScenarioObject";
            var pin = Pin(o.ID, o.Latitude, o.Longitude, o.ID, o.Name, template);
            if (o.ResourceName == "RDR") pin.AreaSize = viewManagerBuilder.Window.RadarAreaSize();
            manager.Pins.Add(pin);
        }
        foreach (var c in MngMain.Cities) manager.Pins.Add(new MapPin(c.Name, c.Latitude, c.Longitude, 0f, 2f, 0f, c.Name, "", "City", 1, 1, 0));
        manager.Refresh();
    }

    /// <summary>Adds a dropped object: one carrier at most, and no more than the enemy limit. False when refused.</summary>
    public bool AddObject(MngScenarioObject so)
    {
        if (Scenario == null) return false;
        bool refused = false;
        if (so.ID == MngScenario.Carrier && Scenario.ScenarioObjects.Any(o => o.ID == MngScenario.Carrier))
        {
            MessageBox.ShowString(Localization.Get("CAR_ONLY_ONE"));
            refused = true;
        }
        if (Scenario.ScenarioObjects.Count(o => o.IsEnemy) >= Master.MapElementLimit)
        {
            MessageBox.ShowString(Localization.Get("ELEMENT_LIMIT") + " " + Master.MapElementLimit);
            refused = true;
        }
        if (refused) return false;
        so.Order = Scenario.GetNextOrder();
        Scenario.ScenarioObjects.Add(so);
        LoadMapPinBuilder2();
        viewManagerBuilder?.AddRow(so);
        Rows?.GetComponent<UIGrid>()?.Reposition();
        if (Rows != null && Rows.childCount <= 2) PnlList?.ResetPosition();
        viewManagerBuilder?.RefreshState(false);
        GameTrace.Event("builder", ("added", so.ID), ("at", new object[] { so.Latitude, so.Longitude }));
        viewManagerBuilder?.TraceMap();
        return true;
    }

    /// <summary>Back to the palette: nothing selected on the map or in the list.</summary>
    public void ShowPalette()
    {
        Manager?.SelectPin("");
        MapSelectionChanged(null);
    }

    /// <summary>A pin switched on selects its object; one switched off (or none) brings the palette back.</summary>
    public void MapSelectionChanged(PinSelectable? pinSelectable)
    {
        activeMapPin = pinSelectable is { Selected: true } ? pinSelectable.MapPin : null;
        var o = activeMapPin == null ? null : Scenario?.ScenarioObjects.FirstOrDefault(x => x.ID == activeMapPin.Id && (x.IsEnemy || x.ID == MngScenario.Carrier));
        if (o == null)
        {
            SelectListObject("", false);
            Panel1?.SetActive(false);
            Panel2?.SetActive(true);
            return;
        }
        SelectListObject(o.ID, false);
        Panel2?.SetActive(false);
        Panel1?.SetActive(true);
        if (Checkbox2 != null) Checkbox2.Available = !o.IsMainTarget;
        if (Checkbox1 != null) Checkbox1.Value = o.IsMainTarget;
        if (Checkbox2 != null) Checkbox2.Value = o.IsWaypoint;
    }

    MngScenarioObject? ActiveEnemy =>
        activeMapPin == null ? null : Scenario?.ScenarioObjects.FirstOrDefault(o => o.IsEnemy && o.ID == activeMapPin.Id);

    public void objmaintargetChanged(bool Checked)
    {
        if (ActiveEnemy is not { } o) return;
        o.IsMainTarget = Checked;
        if (Checkbox1 != null) Checkbox1.Value = Checked;
        if (Checked)
        {
            o.IsWaypoint = true;
            if (Checkbox2 != null) Checkbox2.Value = true;
        }
        if (Checkbox2 != null) Checkbox2.Available = !Checked;
    }

    public void objvisibleinmapChanged(bool Checked)
    {
        if (ActiveEnemy is not { } o) return;
        o.IsWaypoint = Checked;
        if (Checkbox2 != null) Checkbox2.Value = Checked;
    }

    // Taps on the panel's two toggles; the map toggle does nothing while the object is a main target.
    public void MainTargetTap()
    {
        if (ActiveEnemy is { } o) objmaintargetChanged(!o.IsMainTarget);
    }

    public void VisibleInMapTap()
    {
        if (ActiveEnemy is { } o && (Checkbox2 == null || Checkbox2.Available)) objvisibleinmapChanged(!o.IsWaypoint);
    }

    /// <summary>A row's own tap.</summary>
    public void SelectListObjectFromRow(string id) => SelectListObject(id, true);

    /// <summary>The object a row stands for: the id it was filled with, not a slice of its name.</summary>
    static string IdOfRow(Transform row) => row.GetComponent<PanelObject>()?.scenarioObjectID ?? "";

    static GameObject? Highlight(Transform row) => row.GetComponent<PanelObject>()?.SpriteSel;

    /// <summary>Highlights the row of an object (the empty id: none) and, with <paramref name="RefreshMap"/>, selects its pin and flies there.</summary>
    public void SelectListObject(string ObjectID, bool RefreshMap)
    {
        if (Rows is not { } rows) return;
        int n = rows.childCount;
        bool newly = false;
        for (int a = 0; a < n; a++)
        {
            var row = rows.GetChild(a);
            var sel = Highlight(row);
            if (ObjectID.Length > 0 && IdOfRow(row) == ObjectID)
            {
                if (sel != null && sel.activeSelf) continue;
                if (LblText != null) LblText.text = Localization.Get("objInfo_" + (ObjectID.Length >= 3 ? ObjectID[..3] : ObjectID));
                sel?.SetActive(true);
                float x = n >= 5 ? (float)a / (n - 1) : 0f;
                PnlList?.SetDragAmount(0f, x);
                newly = true;
            }
            else sel?.SetActive(false);
        }
        if (newly && RefreshMap && Manager is { } manager && manager.SelectPin(ObjectID) is { } pin)
            manager.Zoom(pin.Latitude, pin.Longitude);
    }

    /// <summary>A row's remove button: the object leaves; the one before it (or the new first) is selected.</summary>
    public void Remove(string scenarioObjectID)
    {
        if (Scenario == null) return;
        int i = Scenario.ScenarioObjects.FindIndex(o => o.ID == scenarioObjectID);
        if (i >= 0)
        {
            var obj = Scenario.ScenarioObjects[i];
            if (obj.ID == MngScenario.Carrier)
            {
                if (Scenario.MissionStart == MngScenario.Carrier) Scenario.MissionStart = "";
                if (Scenario.MissionEnd == MngScenario.Carrier) Scenario.MissionEnd = "";
            }
            Scenario.ScenarioObjects.RemoveAt(i);
            // A row whose remove button was not the way here goes too.
            if (Rows != null)
                for (int r = Rows.childCount - 1; r >= 0; r--)
                    if (IdOfRow(Rows.GetChild(r)) == scenarioObjectID)
                    {
                        var row = Rows.GetChild(r).gameObject;
                        row.transform.SetParent(null, false);
                        Destroy(row);
                    }
            LoadMapPinBuilder2();
            MapSelectionChanged(null);
            viewManagerBuilder?.RefreshState(false);
            Rows?.GetComponent<UIGrid>()?.Reposition();
            GameTrace.Event("builder", ("removed", scenarioObjectID));
        }
        if (Rows != null && Rows.childCount > 0)
        {
            var row = Rows.GetChild(Math.Max(i - 1, 0));
            PnlList?.ResetPosition();
            SelectListObject(IdOfRow(row), true);
        }
    }
}
