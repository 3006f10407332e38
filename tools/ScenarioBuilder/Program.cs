using System.Globalization;
using System.Text;
using Brazenwings.Game;
using Brazenwings.Tools.ScenarioBuilder;

// Generates the packaged scenario lists from the world's airport and city tables:
//   dotnet run --project tools/ScenarioBuilder [-- --assets DIR] [--server DIR] [--world DIR]
// The world tables and heights are read from --world (default: the assets folder).
// assets/Missions/Mission06..Mission10 (training, stored form), assets/Missions/Live and Special
// (exchange form), and the campaign list files the game downloads, under assets/Web (served by the in-process and the self-hosted service).
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
var repo = FindRepository();
var assets = Option(args, "--assets") ?? Path.Combine(repo, "assets");
var server = Option(args, "--server") ?? Path.Combine(repo, "assets", "Web");

var worldRoot = Option(args, "--world") ?? assets;
var world = WorldTables.Load(worldRoot);
var heights = new WorldHeights(Path.Combine(worldRoot, "world"));
if (Option(args, "--probe") is { } probe)
{
    // Prints the height pixel under "lat,lon" points separated by ";" (for choosing sea points).
    foreach (var point in probe.Split(';'))
    {
        var ll = point.Split(',').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Console.WriteLine($"{point}: red {heights.Red(ll[0], ll[1])}, land {heights.IsLand(ll[0], ll[1])}, open sea {heights.IsOpenSea(ll[0], ll[1], 6)}");
    }
    return 0;
}
Console.WriteLine(heights.Available ? "land and sea: from the packaged heights" : "land and sea: no packaged heights, not checked");
Console.WriteLine(world.HasAirportTable
    ? $"airports: {world.Airports.Count} from the packaged table"
    : "airports: no packaged table, using the builder's reference points");
Console.WriteLine(world.HasCityTable ? $"cities: {world.Cities.Count} from the packaged table" : "cities: builder's reference points");

var builder = new CampaignBuilder(world, heights);
var missions = Path.Combine(assets, "Missions");
Directory.CreateDirectory(missions);
Directory.CreateDirectory(server);
var utf8 = new UTF8Encoding(false);

foreach (var (number, scenario) in builder.TrainingMissions())
{
    var file = Path.Combine(missions, $"Mission{number:00}.txt");
    File.WriteAllText(file, ScenarioJson.WriteList([scenario]), utf8);
    Console.WriteLine($"{file}: {scenario.Name}");
}

var live = builder.CampaignList("live", 48, bandOffset: 0);
var special = builder.CampaignList("special", 12, bandOffset: 1);
File.WriteAllText(Path.Combine(missions, "Live.txt"), ScenarioJson.Compress(ScenarioJson.WriteList(live)), utf8);
File.WriteAllText(Path.Combine(missions, "Special.txt"), ScenarioJson.Compress(ScenarioJson.WriteList(special)), utf8);
Console.WriteLine($"Live: {live.Count} scenarios, Special: {special.Count}");

// The server's default list is the packaged one; the search lists draw on a larger pool.
File.WriteAllText(Path.Combine(server, MngLiveScenarios.DefaultKey + ".txt"), ScenarioJson.Compress(ScenarioJson.WriteList(live)), utf8);
var pool = live.Concat(special).Concat(builder.CampaignList("search", 150, bandOffset: 2)).ToList();
var files = 0;
for (var t = 0; t <= 2; t++)
    for (var d = 0; d <= 3; d++)
        for (var e = 0; e <= 2; e++)
            for (var r = 0; r <= 6; r++)
            {
                var list = pool.Where(s => CampaignSearch.Matches(s, t, d, e, r)).ToList();
                File.WriteAllText(Path.Combine(server, MngLiveScenarios.KeyFor(t, d, e, r) + ".txt"),
                    ScenarioJson.Compress(ScenarioJson.WriteList(list)), utf8);
                files++;
            }
Console.WriteLine($"{server}: {files + 1} list files");
return 0;

static string? Option(string[] args, string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static string FindRepository()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Brazenwings.sln"))) return d.FullName;
    throw new DirectoryNotFoundException("Run inside the repository or pass --assets and --server.");
}
