/*
 * Checks the map pins that MngMain builds from its airports and cities, for a plane's destinations
 * and for the default set. The constructor replaces the static tables of MngMain with a small one,
 * and Dispose puts the saved ones back before the base class cleans up. The tests call the model,
 * let two frames run and compare the pins as lines of text, order included.
 */
using Brazenwings.Game.Tests.Designer;

namespace Brazenwings.Game.Tests.World;

/// <summary>The airline model's pins on the real world-map rig.</summary>
public sealed class AirlineMapPinTests : MapTestBase
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold what was there before the
    /// tables are replaced.
    /// </summary>
    readonly List<MngAirport> savedAirports = MngMain.Airports;
    readonly List<MngCity> savedCities = MngMain.Cities;
    readonly MngDataStore savedStore = MngMain.DataStore;

    public AirlineMapPinTests()
    {
        MngMain.DataStore = new MngDataStore();
        // On the equator a degree is about 111 km. From ORG, a range of 500 reaches NEAR (111) and
        // FAR (445) but not OUT (1112).
        MngMain.Airports =
        [
            new() { Ident = "ORG", City = "Origin", Latitude = 0f, Longitude = 0f },
            new() { Ident = "NEAR", City = "Nearby", Latitude = 0f, Longitude = 1f },
            new() { Ident = "FAR", City = "Faraway", Latitude = 0f, Longitude = 4f, IsActive = true },
            new() { Ident = "OUT", City = "Outside", Latitude = 0f, Longitude = 10f },
        ];
        MngMain.Cities = [new() { Name = "Town", Latitude = 0f, Longitude = 2f, Population = 5000 }];
    }

    public override void Dispose()
    {
        MngMain.Airports = savedAirports;
        MngMain.Cities = savedCities;
        MngMain.DataStore = savedStore;
        base.Dispose();
    }

    static List<MapPin> Pins => MapManager.ActiveMapManager!.Pins;

    /// <summary>
    /// The invariant format keeps the point in "0.04" whatever the culture.
    /// </summary>
    static string[] Describe() =>
        Pins.Select(p => FormattableString.Invariant($"{p.Id}|{p.Title}|{p.Description}|{p.ResourceName}|{p.ZoomFrom}-{p.ZoomTo}|{p.Level}|{p.Force}|{p.Count}")).ToArray();

    [Fact]
    public void The_destination_pins_show_the_reachable_airports_farthest_first_then_the_cities_with_their_population()
    {
        // This pin is missing from the expected list, so loading must replace the pins and not add
        // to them.
        MapManager.ActiveMapManager!.Pins.Add(new MapPin("old", 1f, 1f, 0f, 2f, 0f, "", "", "City", 0, 0, 0));
        var plane = new MngAirplane { AirplaneId = "A1", AirportFromIdent = "ORG", AirplaneType = new MngAirplaneType { Range = 500f } };
        MngMain.LoadDestinationMapPins(plane);
        Frames(2);
        // Each airport gives a text pin and an icon pin, and the icon is green for FAR, the one
        // marked active.
        Assert.Equal(
        [
            "FAR_|Faraway|FAR|Airport|0.04-0|0|0|0", "FAR|||AirportPinGreen|2-0|1|1|0",
            "NEAR_|Nearby|NEAR|Airport|0.04-0|0|0|0", "NEAR|||AirportPin|2-0|1|1|0",
            "Town|Town||City|2-0.04|0|0|5000",
        ], Describe());
        Assert.All(Pins, p => Assert.Equal(0f, p.Angle));
        Assert.DoesNotContain(Logged, l => l.type == LogType.Exception);
    }

    [Fact]
    public void The_default_pins_show_every_airport_code_and_icon_and_a_landing_clearance_brings_them_back()
    {
        var plane = new MngAirplane { AirplaneId = "A1", AirportFromIdent = "ORG", AirplaneType = new MngAirplaneType { Range = 500f } };
        MngMain.LoadDestinationMapPins(plane);
        var flight = new MngFlight(plane, "ORG", "FAR");
        flight.PrepareToTakeOff();
        var t0 = new DateTime(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        flight.TakeOff(t0);
        flight.CheckProgress(t0.AddSeconds(29));
        // After 29 seconds the destination pins still stand: two for each of two airports and one
        // for the town.
        Assert.Equal(5, Pins.Count);

        flight.CheckProgress(t0.AddSeconds(31));
        Frames(2);
        Assert.Equal(eMngAirplaneState.ReadyToLand, plane.AirplaneState);
        // Now all four airports appear in table order, ORG and OUT included, and the town's count
        // is 0 where the destination pins had 5000.
        Assert.Equal(
        [
            "ORG|Origin|ORG|AirportText|0.04-0|0|0|0", "ORG_|||Airport|2-0|1|1|0",
            "NEAR|Nearby|NEAR|AirportText|0.04-0|0|0|0", "NEAR_|||Airport|2-0|1|1|0",
            "FAR|Faraway|FAR|AirportText|0.04-0|0|0|0", "FAR_|||Airport|2-0|1|1|0",
            "OUT|Outside|OUT|AirportText|0.04-0|0|0|0", "OUT_|||Airport|2-0|1|1|0",
            "Town|Town||City|2-0.04|0|0|0",
        ], Describe());
        Assert.DoesNotContain(Logged, l => l.type == LogType.Exception);
    }
}
