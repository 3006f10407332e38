namespace Brazenwings.Game;

/// <summary>
/// The world's reference data: cities and airports from the packaged tables, great-circle distance, world-area
/// names and the nearest-airport search. Partial: the airline store and the scenario ratings live in their own
/// files. Readers always go through <see cref="Cities"/> and <see cref="Airports"/> so they see the current lists.
/// </summary>
public static partial class MngMain
{
    public const string CitiesTable = "Data/Cities";
    public const string AirportsTable = "Data/Airports";

    public static List<MngCity> Cities = new();
    public static List<MngAirport> Airports = new();

    static readonly string[] WorldAreas =
    [
        "Artic", "Pacific Ocean", "Antartica", "Atlantic Oceano", "Indian Ocean",
        "America", "Europe", "Asia", "Australia", "Africa",
    ];

    /// <summary>Replaces both lists with freshly parsed ones.</summary>
    public static void Init()
    {
        Cities = LoadCities();
        Airports = LoadAirports();
    }

    public static List<MngCity> LoadCities() => LoadTable(CitiesTable, MngCity.Parse);

    public static List<MngAirport> LoadAirports() => LoadTable(AirportsTable, MngAirport.Parse);

    /// <summary>
    /// One record per line, in line order. A bad line (too few fields, a number that does not parse) is logged
    /// with its line number and skipped, so one bad line never stops the load; empty lines are skipped quietly.
    /// </summary>
    static List<T> LoadTable<T>(string path, Func<string, T> parse)
    {
        string? text = WorldFiles.ReadText(path);
        if (text != null) return ParseTable(path, text, parse);
        Debug.LogError($"{path}: table not found");
        return new List<T>();
    }

    internal static List<T> ParseTable<T>(string path, string text, Func<string, T> parse)
    {
        var result = new List<T>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            try
            {
                result.Add(parse(line));
            }
            catch (FormatException e)
            {
                Debug.LogWarning($"{path} line {i + 1} skipped: {e.Message}");
            }
            catch (OverflowException e)
            {
                Debug.LogWarning($"{path} line {i + 1} skipped: {e.Message}");
            }
        }
        return result;
    }

    /// <summary>Kilometres between two points in degrees (haversine, sphere of 6371 km, single precision).</summary>
    public static float Distance(float lat1, float lon1, float lat2, float lon2)
    {
        const float Deg2Rad = MathF.PI / 180f;
        float p1 = lat1 * Deg2Rad, p2 = lat2 * Deg2Rad;
        float dLat = p2 - p1, dLon = lon2 * Deg2Rad - lon1 * Deg2Rad;
        float sLat = MathF.Sin(dLat / 2f), sLon = MathF.Sin(dLon / 2f);
        float a = sLat * sLat + MathF.Cos(p1) * MathF.Cos(p2) * sLon * sLon;
        float c = 2f * MathF.Atan2(MathF.Sqrt(a), MathF.Sqrt(1f - a));
        return 6371f * c;
    }

    /// <summary>The airport nearest to the point; of equally distant airports the first listed wins; none when empty.</summary>
    public static MngAirport? GetNearestAirport(float latitude, float longitude)
    {
        MngAirport? best = null;
        float bestDistance = 1000000f;
        foreach (var airport in Airports)
        {
            float d = Distance(latitude, longitude, airport.Latitude, airport.Longitude);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = airport;
            }
        }
        return best;
    }

    /// <summary>The name of a world-area code "0" to "9"; the empty text for anything else.</summary>
    public static string GetWorldArea(string? code)
    {
        if (code is { Length: 1 } && code[0] >= '0' && code[0] <= '9') return WorldAreas[code[0] - '0'];
        return "";
    }
}
