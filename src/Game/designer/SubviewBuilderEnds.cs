using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// One choice of a builder page: a button with a check mark. An unavailable option keeps answering taps (with
/// the page's toast) and shows greyed; the page decides what a tap does.
/// </summary>
public class BuilderOption : MonoBehaviour
{
    public GameObject? Check;
    public UIButton? Button;
    public Color AvailableColor = new(0.25f, 0.45f, 0.75f, 1f);
    public Color UnavailableColor = new(0.35f, 0.35f, 0.38f, 1f);
    bool value, available = true;

    public bool Value
    {
        get => value;
        set
        {
            this.value = value;
            if (Check != null) Check.SetActive(value);
        }
    }

    public bool Available
    {
        get => available;
        set
        {
            available = value;
            if (Button != null) Button.defaultColor = value ? AvailableColor : UnavailableColor;
        }
    }
}

/// <summary>
/// The take-off and landing pages of the builder: how the flight begins or ends (in flight, at an airport of the
/// window, on the scenario's carrier) and the pins that go with the choice. The choice lives in the scenario's
/// start or end text: empty, "CAR" or an airport ident; "AIRPORT" stands for an airport not picked yet.
/// </summary>
public abstract class SubviewBuilderEnd : MonoBehaviour
{
    public const string AircraftId = "aircraft";
    public const string Placeholder = "AIRPORT";

    public BuilderOption? Checkbox1, Checkbox2, Checkbox3;
    public UILabel? LblAirport;
    /// <summary>Localisation key of the airport label's caption.</summary>
    public string LblAirportKey = "";
    public MngScenario? Scenario;
    public ViewManagerBuilderBase? viewManagerBuilder;
    public MapPin? activeMapPin;
    public bool carrierInitialized;
    protected string pickedId = "";

    /// <summary>True on the landing page.</summary>
    protected abstract bool Landing { get; }

    protected abstract string End { get; set; }

    static string EndOf(MngScenario s, bool landing) => landing ? s.MissionEnd : s.MissionStart;

    static void SetEnd(MngScenario s, bool landing, string value)
    {
        if (landing) s.MissionEnd = value;
        else s.MissionStart = value;
    }

    MapManager? Manager => viewManagerBuilder?.MapManager ?? MapManager.ActiveMapManager;

    public void InitView()
    {
        if (Landing) activeMapPin = null;
        Scenario = Master.CurrentMngScenario;
        viewManagerBuilder = ViewManagerBuilderBase.Active ?? GetComponentInParent<ViewManagerBuilderBase>(true);
        if (Scenario == null || viewManagerBuilder == null) return;
        carrierInitialized = Scenario.ScenarioObjects.Any(o => o.ID == MngScenario.Carrier);
        if (Checkbox2 != null) Checkbox2.Available = viewManagerBuilder.AirportsInitialized;
        if (Checkbox3 != null) Checkbox3.Available = carrierInitialized;
        string end = End;
        int choice;
        if (end.Length == 0 || (end == MngScenario.Carrier && !carrierInitialized) || (end != MngScenario.Carrier && !viewManagerBuilder.AirportsInitialized))
        {
            choice = 1;
            pickedId = "";
        }
        else if (end == MngScenario.Carrier)
        {
            choice = 3;
            pickedId = "";
        }
        else
        {
            choice = 2;
            pickedId = end;
        }
        ShowChoice(choice);
        LoadPins();
        SetAirportICAO();
        if (activeMapPin != null) Manager?.Zoom(activeMapPin.Latitude, activeMapPin.Longitude);
    }

    void ShowChoice(int choice)
    {
        if (Checkbox1 != null) Checkbox1.Value = choice == 1;
        if (Checkbox2 != null) Checkbox2.Value = choice == 2;
        if (Checkbox3 != null) Checkbox3.Value = choice == 3;
    }

    public void Close()
    {
        gameObject.SetActive(false);
    }

    /// <summary>An option was chosen: "inflight", "airport" or "carrier".</summary>
    public void EndChanged(string Parameter)
    {
        if (Scenario == null) return;
        switch (Parameter)
        {
            case "inflight":
                End = "";
                ShowChoice(1);
                break;
            case "airport":
                if (pickedId.Length == 0) pickedId = Placeholder;
                End = pickedId;
                ShowChoice(2);
                break;
            case "carrier":
                End = MngScenario.Carrier;
                ShowChoice(3);
                break;
            default:
                return;
        }
        LoadPins();
        SetAirportICAO();
        if (activeMapPin != null) Manager?.Zoom(activeMapPin.Latitude, activeMapPin.Longitude);
        viewManagerBuilder?.RefreshState(false);
        GameTrace.Event("builder", (Landing ? "end" : "start", End));
    }

    // Taps on the options: an unavailable one answers with its toast.
    public void InflightTap() => EndChanged("inflight");

    public void AirportTap()
    {
        if (Checkbox2 != null && !Checkbox2.Available) NoAirport();
        else EndChanged("airport");
    }

    public void CarrierTap()
    {
        if (Checkbox3 != null && !Checkbox3.Available) NoCarrier();
        else EndChanged("carrier");
    }

    public void NoCarrier() => MessageBox.ShowString(Localization.Get("NEED_CARRIER"));
    public void NoAirport() => MessageBox.ShowString(Localization.Get("NEED_AIRPORT"));

    /// <summary>A pin was selected or deselected: only airports, the aircraft and the carrier change the pick.</summary>
    public void MapSelectionChanged(PinSelectable? pinSelectable)
    {
        if (pinSelectable?.MapPin is not { } pin) return;
        activeMapPin = pin;
        if (pin.Id == AircraftId || pin.Id == MngScenario.Carrier) pickedId = "";
        else if (MngMain.Airports.Any(a => a.Ident == pin.Id)) pickedId = pin.Id;
        SetAirportICAO();
    }

    public string PickedId => pickedId;

    public void SetAirportICAO()
    {
        if (LblAirport != null) LblAirport.text = Localization.Get(LblAirportKey) + " " + pickedId;
    }

    /// <summary>The airports the pages offer: those inside the window's valid area.</summary>
    IEnumerable<MngAirport> WindowAirports() =>
        viewManagerBuilder == null ? [] : MngMain.Airports.Where(a => viewManagerBuilder.IsValidPosition(a.Latitude, a.Longitude));

    static MapPin Pin(string id, float lat, float lon, string title, string description, string template, float angle = 0f) =>
        new(id, lat, lon, angle, 2f, 0f, title, description, template, 0, 2, 0);

    /// <summary>The map's pins for the current choice; selects the chosen start or end when it has a pin.</summary>
    public void LoadPins()
    {
        if (Manager is not { } manager || Scenario == null) return;
        manager.Pins.Clear();
        string end = End;
        var carrier = Scenario.ScenarioObjects.FirstOrDefault(o => o.ID == MngScenario.Carrier);
        bool inFlight = end.Length == 0, onCarrier = end == MngScenario.Carrier;
        if (inFlight && !Landing)
            manager.Pins.Add(Pin(AircraftId, Scenario.MissionStartLatitude, Scenario.MissionStartLongitude, "", "", "Designer/Aircraft", Scenario.MissionStartAngle));
        foreach (var o in Scenario.ScenarioObjects)
        {
            if (onCarrier && o.ID == MngScenario.Carrier) continue;
            string template = o.IsEnemy ? "Designer/ScenarioEnemyPin" + (o.isAir ? "Air" : "") : "Designer/ScenarioObjectPin";
            manager.Pins.Add(Pin(o.ID, o.Latitude, o.Longitude, o.ID, o.Name, template));
        }
        bool airportStart = !inFlight && !onCarrier;
        foreach (var a in WindowAirports())
            manager.Pins.Add(Pin(a.Ident, a.Latitude, a.Longitude, a.Ident, a.Name, airportStart ? "Designer/ScenarioObjectStatic" : "Designer/ScenarioObjectPin"));
        foreach (var c in MngMain.Cities) manager.Pins.Add(new MapPin(c.Name, c.Latitude, c.Longitude, 0f, 2f, 0f, c.Name, "", "City", 1, 1, 0));
        if (onCarrier && carrierInitialized && carrier != null)
            manager.Pins.Add(Pin(MngScenario.Carrier, carrier.Latitude, carrier.Longitude, MngScenario.Carrier, "Carrier", "Designer/ScenarioObjectStatic"));
        manager.Refresh();
        if (inFlight)
        {
            if (!Landing) activeMapPin = manager.SelectPin(AircraftId);
            return;
        }
        if (onCarrier)
        {
            activeMapPin = manager.SelectPin(MngScenario.Carrier);
            return;
        }
        if (pickedId == Placeholder && manager.VisiblePins.Count > 0 && manager.MapMove is { } move)
        {
            var nearest = NearestAirport(WindowAirports(), move.CurrentPosition.y, move.CurrentPosition.x);
            if (nearest != null) pickedId = nearest.Ident;
        }
        activeMapPin = manager.SelectPin(pickedId);
    }

    /// <summary>The airport nearest a point; of equally near ones the first listed wins.</summary>
    public static MngAirport? NearestAirport(IEnumerable<MngAirport> airports, float latitude, float longitude)
    {
        MngAirport? best = null;
        float bound = 1000000f;
        foreach (var a in airports)
        {
            float d = MngMain.Distance(latitude, longitude, a.Latitude, a.Longitude);
            if (d < bound)
            {
                bound = d;
                best = a;
            }
        }
        return best;
    }

    public void saveForm() { if (Scenario != null) saveForm(Scenario); }

    /// <summary>
    /// Stores the choice into <paramref name="into"/>: an airport that names no airport, or the carrier when the
    /// scenario has none, becomes in flight; a start also stores its point.
    /// </summary>
    public void saveForm(MngScenario into)
    {
        string end = EndOf(into, Landing);
        var carrier = into.ScenarioObjects.FirstOrDefault(o => o.ID == MngScenario.Carrier);
        (float lat, float lon)? position = null;
        if (end.Length == 0)
        {
            if (!Landing && Manager?.Pins.FirstOrDefault(p => p.ResourceName == "Designer/Aircraft") is { } aircraft)
                position = (aircraft.Latitude, aircraft.Longitude);
        }
        else if (end == MngScenario.Carrier)
        {
            if (carrier != null) position = (carrier.Latitude, carrier.Longitude);
            else
            {
                SetEnd(into, Landing, "");
                if (ReferenceEquals(into, Scenario)) EndChanged("inflight");
            }
        }
        else
        {
            var airport = MngMain.Airports.FirstOrDefault(a => a.Ident == pickedId);
            if (airport == null) SetEnd(into, Landing, "");
            else
            {
                SetEnd(into, Landing, pickedId);
                position = (airport.Latitude, airport.Longitude);
            }
        }
        if (Landing || position is not { } p) return;
        into.MissionStartLatitude = MapManager.Round4(p.lat);
        into.MissionStartLongitude = MapManager.Round4(p.lon);
    }
}

/// <summary>The take-off page: in flight at the aircraft pin (dragged and turned), from an airport or from the carrier.</summary>
public class SubviewBuilder1 : SubviewBuilderEnd
{
    protected override bool Landing => false;

    protected override string End
    {
        get => Scenario?.MissionStart ?? "";
        set { if (Scenario != null) Scenario.MissionStart = value; }
    }

    public string takeoffId => pickedId;

    public void startFromChanged(string Parameter) => EndChanged(Parameter);
    public void LoadMapPinBuilder1() => LoadPins();
}

/// <summary>The landing page: the twin of the take-off page for the end; it stores no point.</summary>
public class SubviewBuilder3 : SubviewBuilderEnd
{
    protected override bool Landing => true;

    protected override string End
    {
        get => Scenario?.MissionEnd ?? "";
        set { if (Scenario != null) Scenario.MissionEnd = value; }
    }

    public string landId => pickedId;

    public void endToChanged(string Parameter) => EndChanged(Parameter);
    public void LoadMapPinBuilder3() => LoadPins();
}
