using System.Globalization;
using System.Xml;

namespace Brazenwings.Game;

// A small model of civil air traffic beside the world reference data: airliners fly timed flights between
// the airports of the table, airports are activated one by one, and the state is kept as an XML document
// under "DataStore". Nothing in the game creates airliners yet; only the empty store exists from the start.

public enum eMngAirplaneState { Plan = 0, ReadyToTakeoff = 1, InFlight = 2, ReadyToLand = 3, Landed = 4, Maintenance = 5 }

public static partial class MngMain
{
    public static MngDataStore DataStore = new();

    /// <summary>The first airport of the table with this Ident, or none.</summary>
    internal static MngAirport? FindAirport(string ident)
    {
        foreach (var airport in Airports)
            if (airport.Ident == ident) return airport;
        return null;
    }

    /// <summary>
    /// The flights an airliner can make from where it stands: to every other airport closer than its type's
    /// range, farthest first. The destination map pins follow this order.
    /// </summary>
    public static List<MngFlight> DestinationFlights(MngAirplane airplane)
    {
        ArgumentNullException.ThrowIfNull(airplane);
        var origin = Airports.Find(a => a.Ident == airplane.AirportFromIdent);
        if (origin is null) return [];
        var range = airplane.AirplaneType?.Range ?? 0f;
        var flights = new List<MngFlight>();
        foreach (var destination in Airports)
        {
            if (ReferenceEquals(destination, origin)) continue;
            var flight = new MngFlight(airplane, origin, destination);
            if (flight.Distance < range) flights.Add(flight);
        }
        // Stable: of equally distant airports the one listed first stays first.
        return [.. flights.OrderByDescending(f => f.Distance)];
    }

    /// <summary>Every airport (code and icon) and city on the scene's world map; nothing without a map.</summary>
    public static void LoadDefaultMapPins()
    {
        var map = MapManager.ActiveMapManager;
        if (map == null) return;
        map!.ClearPins();
        foreach (var a in Airports)
        {
            map.Pins.Add(new MapPin(a.Ident, a.Latitude, a.Longitude, 0f, 0.04f, 0f, a.City, a.Ident, "AirportText", 0, 0, 0));
            map.Pins.Add(new MapPin(a.Ident + "_", a.Latitude, a.Longitude, 0f, 2f, 0f, "", "", "Airport", 1, 1, 0));
        }
        AddCityPins(map, withPopulation: false);
        map.Refresh();
    }

    /// <summary>The airports the airliner can reach, farthest first (active ones green), and the cities; nothing without a map.</summary>
    public static void LoadDestinationMapPins(MngAirplane Airplane)
    {
        var map = MapManager.ActiveMapManager;
        if (map == null) return;
        var flights = DestinationFlights(Airplane);
        map!.ClearPins();
        foreach (var f in flights)
        {
            var d = f.AirportTo!;
            map.Pins.Add(new MapPin(d.Ident + "_", d.Latitude, d.Longitude, 0f, 0.04f, 0f, d.City, d.Ident, "Airport", 0, 0, 0));
            map.Pins.Add(new MapPin(d.Ident, d.Latitude, d.Longitude, 0f, 2f, 0f, "", "", d.IsActive ? "AirportPinGreen" : "AirportPin", 1, 1, 0));
        }
        AddCityPins(map, withPopulation: true);
        map.Refresh();
    }

    static void AddCityPins(MapManager map, bool withPopulation)
    {
        foreach (var c in Cities)
            map.Pins.Add(new MapPin(c.Name, c.Latitude, c.Longitude, 0f, 2f, 0.04f, c.Name, "", "City", 0, 0, withPopulation ? c.Population : 0));
    }
}

public partial class MngAirport
{
    /// <summary>Marks the airport active in the airline store; an Ident already listed, whole, changes nothing.</summary>
    public void AddActive()
    {
        var store = MngMain.DataStore;
        var listed = store.ActiveAirports.Split(';');
        if (Array.IndexOf(listed, Ident) >= 0) return;
        IsActive = true;
        store.ActiveAirports = store.ActiveAirports.Length == 0 ? Ident : store.ActiveAirports + ";" + Ident;
        store.Save();
    }
}

public sealed class MngAirplaneType
{
    public string ModelName = "";
    public float Speed;
    /// <summary>Kilometres, compared with flight distances.</summary>
    public float Range;
}

/// <summary>An airport Ident with the airport it names, looked up in the table when set or first read.</summary>
internal struct AirportRef
{
    string ident;
    MngAirport? airport;

    public string Ident
    {
        readonly get => ident ?? "";
        set
        {
            ident = value ?? "";
            airport = MngMain.FindAirport(ident);
        }
    }

    public MngAirport? Airport => airport ??= MngMain.FindAirport(Ident);

    public void Set(MngAirport known)
    {
        ident = known.Ident;
        airport = known;
    }
}

public sealed class MngAirplane
{
    public string AirplaneId = "";
    public eMngAirplaneState AirplaneState = eMngAirplaneState.Plan;
    public MngAirplaneType? AirplaneType;
    AirportRef from, to;

    public string AirportFromIdent { get => from.Ident; set => from.Ident = value; }
    public string AirportToIdent { get => to.Ident; set => to.Ident = value; }
    public MngAirport? AirportFrom => from.Airport;
    public MngAirport? AirportTo => to.Airport;
}

public sealed class MngFlight
{
    public const int DefaultDurationSeconds = 30;

    public string Id = "";
    public string FlightNumber = "";
    public MngAirplane Airplane;
    /// <summary>Kilometres between the two airports.</summary>
    public float Distance;
    /// <summary>Seconds from take-off to the landing clearance.</summary>
    public int Duration = DefaultDurationSeconds;
    /// <summary>UTC moment of the take-off.</summary>
    public DateTime Started;
    AirportRef from, to;

    public MngFlight(MngAirplane airplane, string airportFromIdent, string airportToIdent)
    {
        ArgumentNullException.ThrowIfNull(airplane);
        Airplane = airplane;
        AirportFromIdent = airportFromIdent;
        AirportToIdent = airportToIdent;
        var a = AirportFrom ?? throw new ArgumentException($"no airport '{airportFromIdent}' in the table", nameof(airportFromIdent));
        var b = AirportTo ?? throw new ArgumentException($"no airport '{airportToIdent}' in the table", nameof(airportToIdent));
        Distance = MngMain.Distance(a.Latitude, a.Longitude, b.Latitude, b.Longitude);
    }

    internal MngFlight(MngAirplane airplane, MngAirport origin, MngAirport destination)
    {
        Airplane = airplane;
        from.Set(origin);
        to.Set(destination);
        Distance = MngMain.Distance(origin.Latitude, origin.Longitude, destination.Latitude, destination.Longitude);
    }

    public string AirportFromIdent { get => from.Ident; set => from.Ident = value; }
    public string AirportToIdent { get => to.Ident; set => to.Ident = value; }
    public MngAirport? AirportFrom => from.Airport;
    public MngAirport? AirportTo => to.Airport;

    /// <summary>The airliner waits at the runway; the flight joins the store.</summary>
    public void PrepareToTakeOff()
    {
        Airplane.AirplaneState = eMngAirplaneState.ReadyToTakeoff;
        MngMain.DataStore.Flights.Add(this);
        MngMain.DataStore.Save();
    }

    public void TakeOff() => TakeOff(DateTime.UtcNow);

    /// <summary>The airliner is in the air towards the destination from this UTC moment.</summary>
    public void TakeOff(DateTime utcNow)
    {
        Airplane.AirplaneState = eMngAirplaneState.InFlight;
        Airplane.AirportToIdent = AirportToIdent;
        Started = utcNow.ToUniversalTime();
        MngMain.DataStore.Save();
    }

    public double CheckProgress() => CheckProgress(DateTime.UtcNow);

    /// <summary>
    /// Seconds left in the air at this UTC moment while the airliner is in flight (0 otherwise); once negative
    /// the airliner is cleared to land. Saves nothing by itself.
    /// </summary>
    public double CheckProgress(DateTime utcNow)
    {
        if (Airplane.AirplaneState != eMngAirplaneState.InFlight) return 0;
        var remaining = Duration - (utcNow.ToUniversalTime() - Started).TotalSeconds;
        if (remaining < 0)
        {
            PrepareToLand();
            MngMain.LoadDefaultMapPins();
        }
        return remaining;
    }

    public void PrepareToLand()
    {
        Airplane.AirplaneState = eMngAirplaneState.ReadyToLand;
        MngMain.DataStore.Save();
    }

    /// <summary>The airliner stands at the destination, planning its next flight; this flight is over.</summary>
    public void Land()
    {
        Airplane.AirplaneState = eMngAirplaneState.Plan;
        Airplane.AirportFromIdent = Airplane.AirportToIdent;
        Airplane.AirportToIdent = "";
        MngMain.DataStore.Flights.Remove(this);
        MngMain.DataStore.Save();
    }
}

/// <summary>The airline state, written to the store as XML with invariant numbers; nothing reads it back yet.</summary>
public sealed class MngDataStore
{
    public const string PreferenceKey = "DataStore";

    public List<MngAirplane> Airplanes = [];
    public List<MngFlight> Flights = [];
    /// <summary>Airport Idents joined by ";".</summary>
    public string ActiveAirports = "";

    public void Save()
    {
        PlayerPrefs.SetString(PreferenceKey, ToXml());
        PlayerPrefs.Save();
    }

    public string ToXml()
    {
        var doc = new XmlDocument();
        doc.AppendChild(doc.CreateXmlDeclaration("1.0", "utf-8", null));
        var root = doc.CreateElement("Data");
        doc.AppendChild(root);
        SaveNoteText(root, "ActiveAirports", ActiveAirports);
        foreach (var a in Airplanes)
        {
            var node = (XmlElement)root.AppendChild(doc.CreateElement("Airplane"))!;
            SaveNoteText(node, "AirplaneId", a.AirplaneId);
            SaveNoteText(node, "AirplaneState", ((int)a.AirplaneState).ToString(CultureInfo.InvariantCulture));
            SaveNoteText(node, "AirplaneType", a.AirplaneType?.ModelName ?? "");
            SaveNoteText(node, "AirportFromIdent", a.AirportFromIdent);
            SaveNoteText(node, "AirportToIdent", a.AirportToIdent);
        }
        foreach (var f in Flights)
        {
            var node = (XmlElement)root.AppendChild(doc.CreateElement("Flight"))!;
            SaveNoteText(node, "Id", f.Id);
            SaveNoteText(node, "FlightNumber", f.FlightNumber);
            SaveNoteText(node, "AirplaneId", f.Airplane.AirplaneId);
            SaveNoteText(node, "Distance", f.Distance.ToString("R", CultureInfo.InvariantCulture));
            SaveNoteText(node, "Duration", f.Duration.ToString(CultureInfo.InvariantCulture));
            SaveNoteText(node, "Started", f.Started.Ticks.ToString(CultureInfo.InvariantCulture));
            SaveNoteText(node, "AirportFromIdent", f.AirportFromIdent);
            SaveNoteText(node, "AirportToIdent", f.AirportToIdent);
        }
        return doc.OuterXml;
    }

    /// <summary>Sets the text of the child element of that name, creating it when missing.</summary>
    public static void SaveNoteText(XmlElement parent, string name, string value)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = parent[name];
        if (child is null)
        {
            child = parent.OwnerDocument.CreateElement(name);
            parent.AppendChild(child);
        }
        child.InnerText = value ?? "";
    }

    /// <summary>The text of the child element of that name, or the default when there is none.</summary>
    public static string LoadNoteText(XmlElement parent, string name, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent[name]?.InnerText ?? defaultValue;
    }
}
