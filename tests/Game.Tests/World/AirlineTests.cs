/*
 * Takes the airline model through flights, airport activation and the search for destinations, and
 * compares the objects in memory with the XML saved in PlayerPrefs. MngMain keeps its airports and
 * data store in static members, so the constructor sets a new store, most tests fill in their own
 * airports, and Dispose restores both. The constructor also switches to French culture, where a
 * number written without a fixed format gets a decimal comma. Stored parses the saved text anew on
 * each call, so an element taken earlier does not show later saves.
 */
using System.Globalization;
using System.Xml;
using Brazenwings.Game.Tests.Data;

namespace Brazenwings.Game.Tests.World;

/// <summary>The airline model over a small airport table, its store read back from the preference store.</summary>
public sealed class AirlineTests : IDisposable
{
    readonly List<MngAirport> savedAirports = MngMain.Airports;
    readonly MngDataStore savedStore = MngMain.DataStore;
    readonly CultureInfo savedCulture = CultureInfo.CurrentCulture;

    public AirlineTests()
    {
        TestStore.Fresh();
        MngMain.DataStore = new MngDataStore();
        // Numbers in the store must not follow the player's culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = savedCulture;
        MngMain.Airports = savedAirports;
        MngMain.DataStore = savedStore;
        EngineLoop.Reset();
    }

    static MngAirport Airport(string ident, float lat, float lon, string city = "") =>
        new() { Ident = ident, Latitude = lat, Longitude = lon, City = city, Name = ident + " airport" };

    /// <summary>
    /// Reads the saved text and not the live objects, so a step that changes the model without
    /// saving it is caught. If nothing was saved, the empty default fails the first assert.
    /// </summary>
    static XmlElement Stored()
    {
        var text = PlayerPrefs.GetString(MngDataStore.PreferenceKey, "");
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?>", text, StringComparison.Ordinal);
        var doc = new XmlDocument();
        doc.LoadXml(text);
        Assert.Equal("Data", doc.DocumentElement!.Name);
        return doc.DocumentElement;
    }

    /// <summary>
    /// Gives the element names in document order and leaves out other nodes, so the comparisons fix
    /// the order of the elements as well as their presence.
    /// </summary>
    static string[] Children(XmlElement e) => e.ChildNodes.OfType<XmlElement>().Select(c => c.Name).ToArray();

    [Fact]
    public void The_store_exists_empty_from_the_start()
    {
        var fresh = new MngDataStore();
        Assert.Empty(fresh.Airplanes);
        Assert.Empty(fresh.Flights);
        Assert.Equal("", fresh.ActiveAirports);
        // This is what MngMain held before the constructor replaced it, so a store must be there
        // without this test setting one.
        Assert.NotNull(savedStore);
    }

    [Fact]
    public void A_flight_goes_through_take_off_progress_and_landing_and_the_stored_XML_follows_each_step()
    {
        MngMain.Airports = [Airport("AAA", 0f, 0f), Airport("BBB", 10f, 10f), Airport("CCC", 0f, 2f)];
        var plane = new MngAirplane { AirplaneId = "A1", AirplaneType = new MngAirplaneType { ModelName = "Jet", Range = 900f }, AirportFromIdent = "AAA" };
        MngMain.DataStore.Airplanes.Add(plane);
        var flight = new MngFlight(plane, "AAA", "CCC") { Id = "F1", FlightNumber = "BW 12" };
        // The duration is in seconds, as the countdown further down shows.
        Assert.Equal(30, flight.Duration);
        Assert.Equal(MngMain.Distance(0f, 0f, 0f, 2f), flight.Distance);
        Assert.Same(MngMain.Airports[2], flight.AirportTo);

        // The test added only the plane to the store. Preparing must add the flight and save, or
        // the XML would have no Flight element.
        flight.PrepareToTakeOff();
        Assert.Equal(eMngAirplaneState.ReadyToTakeoff, plane.AirplaneState);
        var root = Stored();
        Assert.Equal(["ActiveAirports", "Airplane", "Flight"], Children(root));
        var stored = (XmlElement)root["Flight"]!;
        Assert.Equal(["Id", "FlightNumber", "AirplaneId", "Distance", "Duration", "Started", "AirportFromIdent", "AirportToIdent"], Children(stored));
        // Also guards the number format: a French "222,39" would be read here with the comma as a
        // thousands separator, as 22239, and not match.
        Assert.Equal(flight.Distance, float.Parse(stored["Distance"]!.InnerText, CultureInfo.InvariantCulture));
        Assert.Equal(("F1", "BW 12", "A1", "30", "AAA", "CCC"),
            (stored["Id"]!.InnerText, stored["FlightNumber"]!.InnerText, stored["AirplaneId"]!.InnerText,
             stored["Duration"]!.InnerText, stored["AirportFromIdent"]!.InnerText, stored["AirportToIdent"]!.InnerText));

        // Ten seconds before midnight, so the progress checks below fall on the next day. The time
        // left has to come from the full date, not from the time of day.
        var t0 = new DateTime(2031, 5, 4, 23, 59, 50, DateTimeKind.Utc);
        flight.TakeOff(t0);
        Assert.Equal((eMngAirplaneState.InFlight, "CCC"), (plane.AirplaneState, plane.AirportToIdent));
        Assert.Same(MngMain.Airports[2], plane.AirportTo);
        var airplane = (XmlElement)Stored()["Airplane"]!;
        Assert.Equal(["AirplaneId", "AirplaneState", "AirplaneType", "AirportFromIdent", "AirportToIdent"], Children(airplane));
        // The state is stored as the number of the enum value: 2 is InFlight here, and further
        // down 3 is ReadyToLand and 0 is Plan.
        Assert.Equal(("A1", "2", "Jet", "AAA", "CCC"),
            (airplane["AirplaneId"]!.InnerText, airplane["AirplaneState"]!.InnerText, airplane["AirplaneType"]!.InnerText,
             airplane["AirportFromIdent"]!.InnerText, airplane["AirportToIdent"]!.InnerText));
        Assert.Equal(t0.Ticks.ToString(CultureInfo.InvariantCulture), Stored()["Flight"]!["Started"]!.InnerText);

        // CheckProgress returns the seconds left: 30 - 10 = 20. At exactly 0 the plane is still in
        // flight; only a negative result, -1 after 31 seconds, makes it ready to land.
        Assert.Equal(20, flight.CheckProgress(t0.AddSeconds(10)), 6);
        Assert.Equal(0, flight.CheckProgress(t0.AddSeconds(30)), 6);
        Assert.Equal(eMngAirplaneState.InFlight, plane.AirplaneState);
        Assert.Equal(-1, flight.CheckProgress(t0.AddSeconds(31)), 6);
        Assert.Equal(eMngAirplaneState.ReadyToLand, plane.AirplaneState);
        Assert.Equal("3", Stored()["Airplane"]!["AirplaneState"]!.InnerText);
        // Once the plane is ready to land the countdown is over: the result is 0, not 30 - 60 =
        // -30.
        Assert.Equal(0, flight.CheckProgress(t0.AddSeconds(60)));

        // Landing makes the destination the new origin, clears the destination and takes the
        // flight out of the store, so the plane can be planned again from CCC.
        flight.Land();
        Assert.Equal((eMngAirplaneState.Plan, "CCC", ""), (plane.AirplaneState, plane.AirportFromIdent, plane.AirportToIdent));
        Assert.Same(MngMain.Airports[2], plane.AirportFrom);
        Assert.Empty(MngMain.DataStore.Flights);
        // Has to be read again, because the earlier root still holds the document from before
        // take-off.
        root = Stored();
        Assert.Equal(["ActiveAirports", "Airplane"], Children(root));
        Assert.Equal(("0", "CCC", ""), (root["Airplane"]!["AirplaneState"]!.InnerText,
            root["Airplane"]!["AirportFromIdent"]!.InnerText, root["Airplane"]!["AirportToIdent"]!.InnerText));
    }

    [Fact]
    public void A_flight_to_an_airport_not_in_the_table_is_refused()
    {
        MngMain.Airports = [Airport("AAA", 0f, 0f)];
        var plane = new MngAirplane { AirplaneId = "A1" };
        // An unknown destination and an unknown origin are checked separately, since each code is
        // looked up in the table.
        Assert.Throws<ArgumentException>(() => new MngFlight(plane, "AAA", "ZZZ"));
        Assert.Throws<ArgumentException>(() => new MngFlight(plane, "ZZZ", "AAA"));
    }

    [Fact]
    public void An_airport_is_activated_once_and_AB_is_not_taken_for_ABC()
    {
        // "ABC" comes first on purpose for the check: it contains "AB" and "B", so a plain
        // substring search in the stored list would take both as already active and leave them
        // out.
        MngMain.Airports = [Airport("ABC", 0f, 0f), Airport("AB", 1f, 1f), Airport("B", 2f, 2f)];
        var (abc, ab, b) = (MngMain.Airports[0], MngMain.Airports[1], MngMain.Airports[2]);
        abc.AddActive();
        ab.AddActive();
        b.AddActive();
        // The second call for ABC must leave the list as it is, with no fourth entry.
        abc.AddActive();
        Assert.Equal("ABC;AB;B", MngMain.DataStore.ActiveAirports);
        Assert.True(abc.IsActive && ab.IsActive && b.IsActive);
        Assert.Equal("ABC;AB;B", Stored()["ActiveAirports"]!.InnerText);
    }

    [Fact]
    public void Destinations_are_the_other_airports_within_range_farthest_first_and_equal_distances_keep_table_order()
    {
        // Distances from the first ORG are about 111 km for NEAR, 222 for MID and MID2, 445 for
        // FAR and 1112 for OUT, which is beyond the range of 500.
        MngMain.Airports =
        [
            Airport("NEAR", 0f, 1f), Airport("ORG", 0f, 0f), Airport("MID", 0f, 2f), Airport("FAR", 0f, 4f),
            Airport("OUT", 0f, 10f), Airport("MID2", 0f, -2f), Airport("ORG", 0f, 0.5f),
        ];
        var plane = new MngAirplane { AirplaneId = "A1", AirplaneType = new MngAirplaneType { Range = 500f }, AirportFromIdent = "ORG" };
        // MID and MID2 are equally far away, so the sort must be stable to keep them in table
        // order.
        var flights = MngMain.DestinationFlights(plane);
        // The second "ORG" is another airport under the same code: 55.6 km away.
        Assert.Equal(["FAR", "MID", "MID2", "NEAR", "ORG"], flights.Select(f => f.AirportToIdent));
        // The code "ORG" occurs twice, and the first entry in the table, at index 1, must be taken
        // as the origin.
        Assert.All(flights, f => Assert.Same(MngMain.Airports[1], f.AirportFrom));
        Assert.Equal(flights.Select(f => f.Distance).OrderByDescending(d => d), flights.Select(f => f.Distance));
        // The search makes flight objects only as candidates; none may enter the store before it
        // is prepared for take-off.
        Assert.Empty(MngMain.DataStore.Flights);

        // An origin that is not in the table gives an empty list, and so does a plane with no type
        // set, on the next line. Neither may throw.
        Assert.Empty(MngMain.DestinationFlights(new MngAirplane { AirportFromIdent = "NONE", AirplaneType = plane.AirplaneType }));
        Assert.Empty(MngMain.DestinationFlights(new MngAirplane { AirportFromIdent = "ORG" }));
    }

    [Fact]
    public void A_note_text_is_set_on_the_named_child_made_when_missing_and_read_with_a_default()
    {
        var doc = new XmlDocument();
        var root = (XmlElement)doc.AppendChild(doc.CreateElement("Data"))!;
        Assert.Equal("none", MngDataStore.LoadNoteText(root, "ActiveAirports", "none"));
        MngDataStore.SaveNoteText(root, "ActiveAirports", "A");
        // The second save must overwrite the text of the same child. The name list below would
        // show a second element if one were appended.
        MngDataStore.SaveNoteText(root, "ActiveAirports", "A;B");
        Assert.Equal(["ActiveAirports"], Children(root));
        Assert.Equal("A;B", MngDataStore.LoadNoteText(root, "ActiveAirports", "none"));
        // These characters have a meaning in XML, so the value must be set as text and not as
        // markup to come back unchanged.
        MngDataStore.SaveNoteText(root, "Odd", "<&>");
        Assert.Equal("<&>", MngDataStore.LoadNoteText(root, "Odd", ""));
    }
}
