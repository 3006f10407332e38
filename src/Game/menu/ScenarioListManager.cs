/*
 * Fills the campaign screen's scenario list and keeps it in step with the map.
 * ViewManagerCampaignList.InitView clears the map, pins the cities and hands the scenarios to
 * ScenarioListManager.Refresh, after which Update calls LoadNext row by row. A row's Action stores
 * its scenario in manager.selected and messages the active view, where ListScenarioSelected moves
 * the map or opens the scenario list. Rows are not told of a new selection: each compares itself
 * with manager.selected in its own Update and changes its look.
 */
using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// A scrolling column of scenario rows, made one row per 0.06 s of real time so that a long list never stalls
/// a frame, with a "ScenarioGroup" pin on the map for each. A tapped row tells the active view through
/// "ListScenarioSelected" with the scenario's id.
/// </summary>
public class ScenarioListManager : MonoBehaviour
{
    public const float RowSeconds = 0.06f;

    /// <summary>Row template (a <see cref="ScenarioListItem"/>); scene data.</summary>
    public string RowTemplate = "";
    public UILabel? NumScenari;

    public List<MngScenario>? scenarios;
    public UIScrollView? UIC;
    public readonly List<ScenarioListItem> elencoScenarios = [];
    public MngScenario? selected;
    public bool loadItems, loadEnd;
    public int currentItem;
    public float lastLoad;
    public List<MapPin> alreadyLoadedPins = [];
    /// <summary>
    /// Row the list was last centred on. Null lets Update activate the selected row; rows also
    /// check it so as not to centre twice.
    /// </summary>
    public ScenarioListItem? lastCenterOn;

    void Awake() => UIC = GetComponentInParent<UIScrollView>();

    void OnEnable()
    {
        if (NumScenari != null) NumScenari.text = "-";
    }

    public void Refresh(List<MngScenario>? list)
    {
        // Ends a load still under way; otherwise an empty list arriving now would leave LoadNext
        // indexing past its end.
        loadItems = false;
        selected = null;
        lastCenterOn = null;
        elencoScenarios.Clear();
        scenarios = list;
        if (list is null || list.Count == 0)
        {
            Debug.Log("EMPTY SCENARIOS");
            if (NumScenari != null) NumScenari.text = "0";
            loadEnd = true;
            return;
        }
        UIC?.ResetPosition();
        if (NumScenari != null) NumScenari.text = list.Count.ToString(CultureInfo.InvariantCulture);
        // Runs backwards because detaching a child shifts the ones after it. Detaching also takes
        // the row out of the column at once, whenever Destroy takes effect.
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var c = transform.GetChild(i);
            c.SetParent(null, false);
            Destroy(c.gameObject);
        }
        Debug.Log("START LOADING");
        UIC?.ResetPosition();
        currentItem = 0;
        // Zero makes the wait count as over, so the first row does not have to sit out RowSeconds.
        lastLoad = 0f;
        loadEnd = false;
        loadItems = true;
        // Just the record starts over; pins already on the map are the caller's to clear, as
        // InitView does beforehand.
        alreadyLoadedPins = [];
    }

    public void centerListOnScenario(ScenarioListItem item)
    {
        lastCenterOn = item;
        if (UIC == null) return;
        // Measured against the rows made so far: index 2 of 5 rows gives 2/4, the middle. The
        // minimum of 1 avoids dividing by zero while there is a single row.
        int count = Math.Max(1, elencoScenarios.Count - 1);
        UIC.SetDragAmount(0f, Math.Clamp((float)item.ScenarioIndex / count, 0f, 1f));
    }

    void Update()
    {
        if (loadItems && scenarios is not null && Time.realtimeSinceStartup - lastLoad > RowSeconds)
        {
            LoadNext();
            return;
        }
        // Runs in frames that make no row. Action leaves lastCenterOn alone; the row sets it
        // through ShowSelected in its own Update, which ends the repetition.
        if (selected is not null && lastCenterOn is null)
            elencoScenarios.FirstOrDefault(r => r.scenario == selected)?.Action();
    }

    void LoadNext()
    {
        var s = scenarios![currentItem];
        if (Resources.Load(RowTemplate) is not GameObject template)
        {
            Debug.LogError("[ScenarioList] No row template " + RowTemplate);
            loadItems = false;
            loadEnd = true;
            return;
        }
        var row = Instantiate(template);
        row.transform.SetParent(transform, false);
        row.transform.localPosition = new Vector3(0f, -100f * currentItem, 0f);
        var item = row.GetComponent<ScenarioListItem>()!;
        item.Load(this, s, currentItem);
        elencoScenarios.Add(item);
        // The pin carries the scenario's ID, the same value ListScenarioSelected passes to
        // SelectPin.
        var pin = new MapPin(s.ID, s.Latitude, s.Longitude, 0f, 2f, 0f, "1", "", "ScenarioGroup", 0, 2, 0);
        alreadyLoadedPins.Add(pin);
        if (MapManager.ActiveMapManager is { } map)
        {
            map.Pins.Add(pin);
            map.Refresh();
        }
        // Comes after the pin is on the map, since Action makes the view select that pin. This
        // automatic choice counts as the first one, so in the campaign view a single tap on the
        // row then opens the scenario list.
        if (currentItem == 0)
        {
            centerListOnScenario(item);
            if (selected is null) item.Action();
        }
        currentItem++;
        // Taken after the row is built, so the pause follows the work however long it took.
        lastLoad = Time.realtimeSinceStartup;
        int count = scenarios.Count;
        // Integer division rounds down: 3 of 8 rows show 37%.
        if (NumScenari != null)
            NumScenari.text = string.Format(CultureInfo.InvariantCulture, "{1} ({2} {0:N0}%)", currentItem * 100 / count, count, UILocalization.Get("LOADING"));
        if (currentItem >= count)
        {
            if (NumScenari != null) NumScenari.text = count.ToString(CultureInfo.InvariantCulture);
            loadItems = false;
            loadEnd = true;
        }
    }
}

/// <summary>One row of <see cref="ScenarioListManager"/>: number, title, target counts, status, stars and difficulty.</summary>
public class ScenarioListItem : MonoBehaviour
{
    public UILabel? lblTitle, lblNumber, lblAirTargets, lblGroundTargets, lblScenarioStatus;
    public UIButton? button;
    public GameObject? Normale, Selezionato;
    public GameObject[] Stelle = [];
    public GameObject[] Difficulty = [];
    public float Alpha1 = 1f, Alpha2 = 0.5f;

    public MngScenario? scenario;
    public ScenarioListManager? manager;
    public int ScenarioIndex;

    /// <summary>
    /// The active state of Selezionato is the row's record of looking selected; without that object
    /// the answer is always false.
    /// </summary>
    bool SelectedLook => Selezionato != null && Selezionato.activeSelf;

    public void Load(ScenarioListManager manager, MngScenario scenario, int index)
    {
        this.manager = manager;
        this.scenario = scenario;
        if (lblTitle != null) lblTitle.text = scenario.Name;
        if (lblNumber != null) lblNumber.text = (index + 1).ToString("D2", CultureInfo.InvariantCulture);
        ScenarioIndex = index;
        if (lblAirTargets != null) lblAirTargets.text = scenario.AirElements.ToString(CultureInfo.InvariantCulture);
        if (lblGroundTargets != null) lblGroundTargets.text = scenario.GroundElements.ToString(CultureInfo.InvariantCulture);
        if (lblScenarioStatus != null)
            lblScenarioStatus.text = UILocalization.Get(index < 10 ? (SelectedLook ? "Available" : "Retry") : (SelectedLook ? "Completed" : "Available"));
        // A star is lit when its number does not exceed the rating: with 2.5 the first two get
        // Alpha1 and the rest Alpha2.
        for (int i = 0; i < Stelle.Length; i++)
            if (Stelle[i].GetComponent<UISprite>() is { } sprite)
            {
                var c = sprite.color;
                sprite.color = new Color(c.r, c.g, c.b, i + 1 <= scenario.Stars ? Alpha1 : Alpha2);
            }
        int level = scenario.DifficultLevel;
        // The level is an index from 0; one outside the array hides all the markers.
        for (int i = 0; i < Difficulty.Length; i++) Difficulty[i].SetActive(i == level);
    }

    /// <summary>
    /// Does nothing before Load has set the manager and scenario. The look changes later, in
    /// Update, and a view without a ListScenarioSelected method is tolerated.
    /// </summary>
    public void Action()
    {
        if (manager == null || scenario is null) return;
        manager.selected = scenario;
        ViewMaster.ActiveViewManager?.SendMessage("ListScenarioSelected", scenario.ID, SendMessageOptions.DontRequireReceiver);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Action on Item:{0} ID:{1}", ScenarioIndex, scenario.ID));
    }

    public void ShowSelected(bool isSelected)
    {
        Normale?.SetActive(!isSelected);
        Selezionato?.SetActive(isSelected);
        if (isSelected) manager?.centerListOnScenario(this);
    }

    void Update()
    {
        if (manager == null) return;
        bool mine = manager.selected is not null && manager.selected == scenario;
        // The lastCenterOn test stops a row without Selezionato, which never looks selected, from
        // centring the list every frame.
        if (mine && !SelectedLook && manager.lastCenterOn != this) ShowSelected(true);
        else if (!mine && SelectedLook) ShowSelected(false);
    }
}

/// <summary>
/// "UICampaignList": the campaign's scenarios as a list beside the whole-world map with their pins and the
/// cities. A chosen row flies the map to its pin; choosing it again opens the scenario list on it.
/// </summary>
public class ViewManagerCampaignList : ViewManagerBase
{
    public ScenarioListManager? List;
    public string selectedId = "";

    /// <summary>
    /// Looked up on each use, inactive objects included; null without a MainMap, hence the null
    /// checks in the callers.
    /// </summary>
    MapManager? Map => MainMap != null ? MainMap.GetComponentInChildren<MapManager>(true) : null;

    public override void InitView()
    {
        base.InitView();
        // Forgets the earlier choice, so the first one after opening moves the map instead of
        // leaving the view.
        selectedId = "";
        var map = Map;
        // Has to precede the cities and List.Refresh, which both add pins.
        map?.ClearPins();
        if (MngMain.Cities.Count == 0) MngMain.Init();
        foreach (var c in MngMain.Cities) map?.Pins.Add(new MapPin(c.Name, c.Latitude, c.Longitude, 0f, 2f, 0.04f, c.Name, "", "CityWhite", 0, 1, 0));
        map?.Refresh();
        map?.ZoomImmediate(0f, 0f, 0.8f);
        List?.Refresh(MngLiveScenarios.Scenarios);
    }

    public override void BackClick() => LiveClick();

    public void ListScenarioSelected(string id)
    {
        var list = MngLiveScenarios.Scenarios;
        var scenario = list?.FirstOrDefault(s => s.ID == id);
        // An ID that is not in the current list is ignored and the selection stays.
        if (scenario is null || list is null) return;
        if (id == selectedId)
        {
            // The next view finds its scenario, list and position in these shared fields, so they
            // are filled before Load.
            Master.CurrentMngScenario = scenario;
            Master.CurrentMngScenarioList = list;
            Master.CurrentMngScenarioListIndex = list.IndexOf(scenario);
            Master.SelectedLevelName = "Live";
            ViewManagerScenarioList.SourceMenu = ViewMaster.ActiveViewManagerName;
            ViewManagerScenarioList.LiveState = true;
            Load("UIScenarioList");
            return;
        }
        selectedId = id;
        var map = Map;
        map?.SelectPin(id);
        // Caps the zoom factor at 0.4 but keeps a smaller one: 0.8 from InitView becomes 0.4,
        // while 0.2 stays.
        map?.Zoom(scenario.Latitude, scenario.Longitude, Math.Min(0.4f, map.GetZoomFactor()));
    }
}
