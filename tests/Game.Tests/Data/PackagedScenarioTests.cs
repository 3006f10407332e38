/*
 * Checks the packaged mission lists against the packaged world data. Read expands a list file and
 * parses it, and the theory then tests every scenario in it for targets, valid places, terrain,
 * nearby cities and route length. When the airport, city or height data is absent, the checks that
 * need it are skipped. Route length depends on the static MngScenario.FindAirport, which the
 * theory replaces and restores for each scenario.
 */
using System.Globalization;

namespace Brazenwings.Game.Tests.Data;

/// <summary>Every packaged scenario reads and can be flown over the packaged world.</summary>
[Collection("Engine")]
public class PackagedScenarioTests
{
    public PackagedScenarioTests() => TestStore.Fresh();

    public static TheoryData<string> Lists()
    {
        var data = new TheoryData<string>();
        // Range takes a start and a count, so this adds Mission06 to Mission10.
        foreach (var n in Enumerable.Range(6, 5)) data.Add($"assets/Missions/Mission{n:00}.txt");
        data.Add("assets/Missions/Live.txt");
        data.Add("assets/Missions/Special.txt");
        data.Add("assets/Web/scenarios300.txt");
        data.Add("assets/Web/scenarios1205.txt");
        return data;
    }

    /// <summary>
    /// Uncompress leaves text without short codes unchanged, so a list file may be in either the
    /// exchange form or the full form.
    /// </summary>
    static List<MngScenario> Read(string relative) =>
        MngScenario.getListFromJsonData(MngScenario.Uncompress(File.ReadAllText(Path.Combine(Packaged.Root, relative))))!;

    /// <summary>
    /// Null means there is no data file, which callers treat as "skip the check"; an empty map
    /// would instead fail every airport lookup.
    /// </summary>
    static Dictionary<string, (float Lat, float Lon)>? Airports()
    {
        var file = Directory.Exists(Packaged.Path("Data")) ? Directory.GetFiles(Packaged.Path("Data"), "Airports.*").FirstOrDefault() : null;
        if (file is null) return null;
        var map = new Dictionary<string, (float, float)>(StringComparer.Ordinal);
        // Field 1 is the ident, 3 the latitude and 4 the longitude. Rows that are short or do not
        // parse are dropped, and TryAdd keeps the first row of a repeated ident.
        foreach (var f in File.ReadLines(file).Select(l => l.Split(';')).Where(f => f.Length >= 5))
            if (float.TryParse(f[3], CultureInfo.InvariantCulture, out var lat) && float.TryParse(f[4], CultureInfo.InvariantCulture, out var lon))
                map.TryAdd(f[1], (lat, lon));
        return map;
    }

    static List<(float Lat, float Lon)>? Cities()
    {
        var file = Directory.Exists(Packaged.Path("Data")) ? Directory.GetFiles(Packaged.Path("Data"), "Cities.*").FirstOrDefault() : null;
        if (file is null) return null;
        var en = CultureInfo.GetCultureInfo("en-US");
        // A row whose numbers do not parse becomes a NaN pair, which the last filter removes.
        return File.ReadLines(file).Select(l => l.Split(';')).Where(f => f.Length >= 4)
            .Select(f => float.TryParse(f[2], en, out var lat) && float.TryParse(f[3], en, out var lon) ? (lat, lon) : (float.NaN, float.NaN))
            .Where(p => !float.IsNaN(p.Item1)).ToList();
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void Every_scenario_starts_and_ends_somewhere_real_and_has_something_to_destroy(string relative)
    {
        var list = Read(relative);
        Assert.NotEmpty(list);
        var airports = Airports();
        var cities = Cities();
        var heights = new Heights(Packaged.Path("world/heights"));
        foreach (var s in list)
        {
            var what = $"{relative}: {s.Name}";
            Assert.True(s.ScenarioObjects.Any(o => o.IsMainTarget && o.IsEnemy), what + " has no main target");
            Assert.Equal(300, s.Version);
            Assert.Equal(s.ScenarioObjects.Count, s.ScenarioObjects.Select(o => o.ID).Distinct().Count());
            var usesCarrier = s.MissionStart == "CAR" || s.MissionEnd == "CAR";
            // This holds in both directions: a carrier start or end needs a CAR object, and a CAR
            // object needs a carrier start or end.
            Assert.Equal(usesCarrier, s.ScenarioObjects.Any(o => o.ID == "CAR"));
            // An empty start or end is allowed and skipped, as is the carrier, which has no
            // airport ident.
            foreach (var place in new[] { s.MissionStart, s.MissionEnd }.Where(p => p.Length > 0 && p != "CAR"))
            {
                Assert.Matches("^[A-Z0-9]{4}$", place);
                if (airports is not null) Assert.True(airports.ContainsKey(place), $"{what}: airport {place} is not in Data/Airports");
            }
            if (s.MissionStart.Length > 0 && s.MissionStart != "CAR" && airports is not null)
            {
                // The indexer cannot miss here, because the loop above has already asserted that
                // the ident is in the map.
                var a = airports[s.MissionStart];
                Assert.True(MngScenario.distanceBetweenSpacePoints(a.Lat, a.Lon, s.MissionStartLatitude, s.MissionStartLongitude) < 1, what + " starts off its airport");
            }
            if (heights.Available)
            {
                foreach (var o in s.ScenarioObjects.Where(o => o.Name is "CAR" or "SHP"))
                    Assert.False(heights.IsLand(o.Latitude, o.Longitude), $"{what}: {o.ID} is on land");
                // SHP is excluded because the loop above requires it to be at sea. A missing
                // height file reads as sea, so a ground target there fails.
                foreach (var o in s.ScenarioObjects.Where(o => MngScenario.IsGroundCode(o.Name) && o.Name != "SHP"))
                    Assert.True(heights.IsLand(o.Latitude, o.Longitude), $"{what}: {o.ID} stands in the sea");
            }
            if (cities is not null)
                foreach (var o in s.ScenarioObjects.Where(o => MngScenario.IsGroundCode(o.Name) && o.Name != "SHP"))
                    Assert.True(cities.Any(c => MngScenario.distanceBetweenSpacePoints(c.Lat, c.Lon, o.Latitude, o.Longitude) < 5),
                        $"{what}: {o.ID} stands nowhere near a city");
            // Within reach of the shortest-legged carrier aircraft without refuelling.
            MngScenario.FindAirport = ident => airports is not null && airports.TryGetValue(ident, out var p) ? p : null;
            // GetMissionDistance looks up the end airport through the delegate set just above.
            // FindAirport is static, so the finally restores the default even when the assertion
            // fails; otherwise later tests would use this file's map.
            try { Assert.InRange(s.GetMissionDistance(), 0, 300); }
            finally { MngScenario.FindAirport = MngScenario.FirstWorldAirport; }
        }
    }

    [Fact]
    public void The_default_campaign_list_spreads_over_regions_and_difficulty_bands()
    {
        var live = Read("assets/Missions/Live.txt");
        Assert.True(live.Count >= 40);
        // The distinct values are sorted before comparing, so all three bands must occur and no
        // other value may.
        Assert.Equal([0, 1, 2], live.Select(s => s.DifficultLevel).Distinct().Order());
        Assert.True(live.Select(s => s.Area).Distinct().Count() >= 5);
        Assert.Equal(live.Count, live.Select(s => s.ID).Distinct().Count());
        // The two files must hold identical text, so an edit to one has to be made in the other as
        // well.
        Assert.Equal(File.ReadAllText(Packaged.Path("Missions/Live.txt")), File.ReadAllText(Path.Combine(Packaged.Root, "assets/Web/scenarios300.txt")));
    }

    [Fact]
    public void The_server_holds_a_list_file_for_every_campaign_key()
    {
        foreach (var key in MngLiveScenarios.AllKeys())
        {
            var file = Path.Combine(Packaged.Root, "assets/Web", key + ".txt");
            Assert.True(File.Exists(file), key);
            Assert.NotNull(MngScenario.getListFromJsonData(MngScenario.Uncompress(File.ReadAllText(file))));
        }
    }

    [Fact]
    public void The_first_training_mission_starts_and_ends_on_the_carrier()
    {
        var m = Read("assets/Missions/Mission06.txt").Single();
        Assert.Equal(("CAR", "CAR"), (m.MissionStart, m.MissionEnd));
    }

    /// <summary>The packaged height files: red 26 of 255 is sea level, open-sea files are left out.</summary>
    sealed class Heights(string folder)
    {
        /// <summary>
        /// Caches the decoded pixels by column and row. A null entry records a missing file, so the
        /// disk is not asked again.
        /// </summary>
        readonly Dictionary<(int, int), byte[]?> files = [];
        public bool Available => Directory.Exists(folder);

        public bool IsLand(float lat, float lon)
        {
            // Web Mercator on a map 16384 pixels wide: longitude 0 gives x 8192, column 32.
            // Latitude 0 makes the logarithm 0, so y is 5376, row 21. Here y grows northwards.
            var x = (lon + 180.0) / 360.0 * 16384;
            var r = lat * Math.PI / 180.0;
            var y = Math.Log((1 + Math.Sin(r)) / Math.Cos(r)) * 2607.5945 + 5376;
            int col = (int)Math.Floor(x / 256), row = (int)Math.Floor(y / 256);
            if (!files.TryGetValue((col, row), out var pixels))
            {
                var path = Path.Combine(folder, $"heightdata_{col:00}_{row:00}.png");
                pixels = File.Exists(path) ? StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data : null;
                files[(col, row)] = pixels;
            }
            if (pixels is null) return false;
            // Image rows run from the top down while y runs upwards, hence the flip: y 5376 is
            // offset 0 in its tile and becomes row 255.
            int px = (int)Math.Floor(x) - col * 256, py = 255 - ((int)Math.Floor(y) - row * 256);
            // Each pixel takes four bytes with red first, so the index lands on the red value.
            return pixels[(py * 256 + px) * 4] >= 26;
        }
    }
}
