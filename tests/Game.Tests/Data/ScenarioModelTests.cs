/*
 * Checks the figures a scenario derives from its contents, such as element counts, difficulty,
 * route length, combat zone and display text, and what copying and creating one produce. The
 * helper O builds enemy objects from a type code, and the tests place them in a scenario and
 * compare the results with values worked out by hand. World airports and the current culture are
 * shared state, so the tests that replace them put them back in a finally block.
 */
using System.Globalization;

namespace Brazenwings.Game.Tests.Data;

[Collection("Engine")]
public class ScenarioModelTests
{
    public ScenarioModelTests() => TestStore.Fresh();

    /// <summary>
    /// The default ID is the code plus "1", so two objects of one code need explicit ids to stay
    /// distinct.
    /// </summary>
    static MngScenarioObject O(string code, float lat = 0, float lon = 0, bool main = false, string? id = null, int order = 0) =>
        new() { Name = code, ResourceName = code, ID = id ?? code + "1", Latitude = lat, Longitude = lon, IsMainTarget = main, IsEnemy = true, Order = order };

    /// <summary>
    /// The points add up first and are then scaled by start and end. SAM and F16 make 700, and
    /// carrier to airport gives 700 x 1.44 = 1008. Airport to carrier gives 1350 x 1.3 x 1.1 =
    /// 1930.5. CAR and WPT add neither points nor elements.
    /// </summary>
    [Theory]
    [InlineData("", "", new[] { "SAM" }, 400.0, 1, 0)]
    [InlineData("CAR", "KJFK", new[] { "SAM", "F16" }, 1008.0, 1, 1)]
    [InlineData("KJFK", "CAR", new[] { "RDR", "RDR", "M29" }, 1.3 * 1.1 * 1350, 2, 1)]
    [InlineData("", "", new[] { "CAR", "WPT" }, 0.0, 0, 0)]
    [InlineData("", "CAR", new[] { "OIL", "CHP", "F18", "PLT" }, 1.3 * 445, 2, 2)]
    public void Element_counts_and_difficulty_follow_start_end_and_points(string start, string end, string[] codes, double difficulty, int ground, int air)
    {
        var s = new MngScenario { MissionStart = start, MissionEnd = end, ScenarioObjects = codes.Select(c => O(c)).ToList() };
        MngScenario.CalcolaScenario(s);
        Assert.Equal(difficulty, s.Difficulty, 6);
        Assert.Equal(ground, s.GroundElements);
        Assert.Equal(air, s.AirElements);
        Assert.All(s.ScenarioObjects, o => Assert.Equal(MngScenario.IsAirCode(o.Name), o.isAir));
    }

    [Fact]
    public void An_objects_air_flag_is_never_cleared()
    {
        var s = new MngScenario { ScenarioObjects = [O("SAM")] };
        // SAM is a ground code, so the calculation would not set this flag itself; it must leave
        // the true value alone.
        s.ScenarioObjects[0].isAir = true;
        MngScenario.CalcolaScenario(s);
        Assert.True(s.ScenarioObjects[0].isAir);
    }

    /// <summary>
    /// Medium runs from 1000 to 2500 with both ends included, so 999.9 is still easy and 2500.5 is
    /// already hard.
    /// </summary>
    [Theory]
    [InlineData(999.9, 0)]
    [InlineData(1000, 1)]
    [InlineData(2500, 1)]
    [InlineData(2500.5, 2)]
    [InlineData(20000, 2)]
    [InlineData(0, 0)]
    public void The_difficulty_band_has_inclusive_medium_bounds(double difficulty, int band) =>
        Assert.Equal(band, MngScenario.GetDifficultLevel(new MngScenario { Difficulty = difficulty }));

    [Fact]
    public void An_absent_scenario_is_easy() => Assert.Equal(0, MngScenario.GetDifficultLevel(null));

    /// <summary>
    /// "0" is a valid stored value and makes the targets worth nothing, whereas "lots" and "12.5"
    /// are not whole numbers and fall back to 400.
    /// </summary>
    [Theory]
    [InlineData("10", 10)]
    [InlineData("0", 0)]
    [InlineData("lots", 400)]
    [InlineData("12.5", 400)]
    public void Stored_target_points_replace_the_defaults_when_they_are_whole_numbers(string stored, int each)
    {
        PlayerPrefs.SetString("SAM_targetpoints", stored);
        var s = new MngScenario { ScenarioObjects = [O("SAM"), O("SAM", id: "SAM2")] };
        MngScenario.CalcolaScenario(s);
        Assert.Equal(2 * each, s.Difficulty);
    }

    /// <summary>
    /// One degree along the equator is about 111.19 km, and 0.539957 converts kilometres to
    /// nautical miles. The first route flies 0 to 1 to 10, which is 10 degrees; list order would
    /// give 19. The third crosses the date line, 1 degree to -179.5 and then 10.5 back to 170. An
    /// unknown end adds nothing.
    /// </summary>
    public static TheoryData<float, float, (float, float)[], string, float> Routes => new()
    {
        // start, main targets in list order, end, expected nautical miles
        { 0, 0, [(0, 10), (0, 1)], "", 10 * 111.19f * 0.539957f },
        { 0, 0, [], "", 0 },
        { 0, 179.5f, [(0, -179.5f), (0, 170)], "", (1 + 10.5f) * 111.19f * 0.539957f },
        { 0, 0, [], "CAR", 1 * 111.19f * 0.539957f },
        { 0, 0, [], "NOWHERE", 0 },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_mission_distance_visits_the_nearest_target_first(float startLat, float startLon, (float, float)[] targets, string end, float nmi)
    {
        // The carrier stands one degree north in every case but is no main target, so it adds
        // distance only when the mission ends there.
        var s = new MngScenario
        {
            MissionStartLatitude = startLat,
            MissionStartLongitude = startLon,
            MissionEnd = end,
            ScenarioObjects = [.. targets.Select((t, i) => O("SAM", t.Item1, t.Item2, main: true, id: "SAM" + i)), O("CAR", 1, 0, id: "CAR")],
        };
        // The tolerance is 0.2 percent, plus a small constant so that routes of length 0 have some
        // margin as well.
        Assert.Equal(nmi, s.GetMissionDistance(), nmi * 0.002f + 0.01f);
    }

    [Fact]
    public void A_mission_ending_at_an_airport_measures_to_the_first_airport_of_the_world_data_with_that_ident()
    {
        var saved = MngMain.Airports;
        MngMain.Airports =
        [
            new MngAirport { Ident = "KXYZ", Latitude = 0, Longitude = 5 },
            new MngAirport { Ident = "KJFK", Latitude = 0, Longitude = 2 },
            new MngAirport { Ident = "KJFK", Latitude = 0, Longitude = 9 },
        ];
        try
        {
            // The start is at 0, 0, and the first KJFK lies 2 degrees away, about 120 nautical
            // miles. Taking the second one would give 9 degrees.
            Assert.Equal(2 * 111.19f * 0.539957f, new MngScenario { MissionEnd = "KJFK" }.GetMissionDistance(), 0.5f);
            Assert.Equal(0, new MngScenario { MissionEnd = "EGLL" }.GetMissionDistance());
        }
        finally { MngMain.Airports = saved; }
    }

    /// <summary>
    /// The last case goes the short way over the date line, 1 degree and not 359. Half the globe is
    /// 180 x 111.19, about 20015 km.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 111.19)]
    [InlineData(0, 0, 0, 180, 20015.09)]
    [InlineData(45, 9, 45, 9, 0)]
    [InlineData(0, 179.5, 0, -179.5, 111.19)]
    public void Great_circle_distances_in_kilometres(float fromLat, float fromLon, float toLat, float toLon, float km) =>
        Assert.Equal(km, MngScenario.distanceBetweenSpacePoints(fromLat, fromLon, toLat, toLon), 0.05f);

    [Fact]
    public void The_next_order_follows_the_largest()
    {
        Assert.Equal(1, new MngScenario().GetNextOrder());
        var s = new MngScenario { ScenarioObjects = [O("SAM", order: 2), O("GUN", order: 7), O("RDR", order: 3)] };
        // The largest order is in the middle of the list, so neither the last entry nor the count
        // would give 8.
        Assert.Equal(8, s.GetNextOrder());
    }

    /// <summary>
    /// The letters N and E are fixed, and the minus sign alone marks south or west. Whole degrees
    /// are padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(41.9f, 12.5f, "41.90N 12.50E")]
    [InlineData(-33.95f, -70.7f, "-33.95N -70.70E")]
    [InlineData(5f, 7.25f, "05.00N 07.25E")]
    public void The_coordinates_text_keeps_letters_and_signs(float lat, float lon, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        // The text is formatted with the current culture, so a machine with a decimal comma would
        // otherwise fail here.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try { Assert.Equal(expected, new MngScenario { MissionStartLatitude = lat, MissionStartLongitude = lon }.GetCoordDetails()); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_combat_zone_is_the_mean_of_the_enemies_or_the_scenarios_position()
    {
        var s = new MngScenario { Latitude = 5, Longitude = 6 };
        // The pair comes back as longitude first, then latitude.
        Assert.Equal((6f, 5f), s.GetCombactZone());
        s.ScenarioObjects = [O("SAM", 10, 20), O("GUN", 20, 40), new MngScenarioObject { Latitude = 90, Longitude = 90 }];
        // The third object is not marked as an enemy and is left out: the longitudes 20 and 40
        // average 30, the latitudes 10 and 20 average 15.
        Assert.Equal((30f, 15f), s.GetCombactZone());
    }

    [Fact]
    public void Copy_rounds_positions_to_four_decimals_and_makes_new_objects()
    {
        var from = new MngScenario
        {
            ID = "x", Name = "n", Latitude = 45.123456f, Longitude = -7.00005f, MissionStartLatitude = 1.23456f,
            MissionStartAngle = 12.345678f, Area = 6, Difficulty = 99, ScenarioObjects = [O("SAM", 45.123456f, 1)],
        };
        var to = new MngScenario();
        MngScenario.Copy(from, to);
        Assert.Equal(45.1235f, to.Latitude);
        Assert.Equal(1.2346f, to.MissionStartLatitude);
        // Only positions are rounded; the start angle keeps its full precision.
        Assert.Equal(12.345678f, to.MissionStartAngle);
        // Difficulty is not copied, so the target needs its own calculation afterwards.
        Assert.Equal(0, to.Difficulty);
        Assert.Equal(6, to.Area);
        // The copy owns its objects, so editing them leaves the source scenario unchanged.
        Assert.NotSame(from.ScenarioObjects[0], to.ScenarioObjects[0]);
        Assert.Equal(45.1235f, to.ScenarioObjects[0].Latitude);
        Assert.Equal("SAM", to.ScenarioObjects[0].Name);
    }

    [Fact]
    public void A_new_scenario_has_a_fresh_id_the_current_version_and_the_players_ids()
    {
        // Create takes the device id from the current backend, so the backend must be in place
        // before the call.
        IGameDataBackend.Current = new RecordingBackend("acct-7");
        var s = MngScenario.Create();
        Assert.Equal("acct-7", s.DeviceID);
        // A GUID written with hyphens is 36 characters long.
        Assert.Equal(36, s.ID.Length);
        Assert.True(Guid.TryParse(s.ID, out _));
        Assert.Equal(300, s.Version);
        Assert.Equal(Master.Username, s.Username);
        Assert.Equal(DateTimeKind.Local, s.Date.Kind);
        Assert.NotEqual(s.ID, MngScenario.Create().ID);
    }
}
