/*
 * Turns a theatre, a start kind, a difficulty band and an enemy mix into a finished MngScenario.
 * Campaign resolves the city and home airport, drops a sea point that fails Checked, draws target
 * codes with PickTargets and hands them to Build, which finds coordinates and fills the record.
 * One seeded generator serves both drawing and placing, so a scenario depends on the calls made
 * before it as well as on the seed. Campaign returns null for a missing place or a failed
 * placement, while Build throws.
 */
using System.Security.Cryptography;
using System.Text;
using Brazenwings.Game;

namespace Brazenwings.Tools.ScenarioBuilder;

/// <summary>
/// InFlight is handled by the default arm of the switches in Campaign and Build, so a new kind
/// would be treated there as an in-flight start until it gets its own arm.
/// </summary>
internal enum StartKind { InFlight = 0, Carrier = 1, Airport = 2 }
internal enum EnemyMix { Ground = 0, Air = 1, Mixed = 2 }

/// <summary>Builds flyable scenarios over a theatre: start and end where they exist, targets where they can stand.</summary>
internal sealed class ScenarioFactory(WorldTables world, WorldHeights heights, int seed)
{
    public const string Author = "Brazenwings";
    public const string AuthorId = "brazenwings-campaign";

    readonly System.Random rng = new(seed);

    /// <summary>
    /// Codes are drawn with equal chance, so repeating one here would make it more frequent. SHP is
    /// kept out and joins the pool in PickTargets only when the theatre has sea.
    /// </summary>
    static readonly string[] GroundPool = ["STI", "OIL", "ECA", "SAM", "TNK", "GUN", "RDR", "PLT"];
    static readonly string[] AirPool = ["M29", "CHP", "F18", "F16"];

    /// <summary>
    /// Build tests AtSea before the code's kind, so this flag alone sends a target to the sea
    /// point.
    /// </summary>
    public sealed record Target(string Code, bool Main, bool AtSea = false);

    /// <summary>A campaign scenario of a band (0 easy, 1 medium, 2 hard) and an enemy mix.</summary>
    public MngScenario? Campaign(string tag, int index, Theatre theatre, StartKind start, int band, EnemyMix mix)
    {
        // The index walks round the theatre's cities: with three of them, index 4 takes the
        // second. When a city table is loaded, the result is null if none of its cities lies
        // within 30 km.
        var city = world.City(theatre.Cities[index % theatre.Cities.Length]);
        var home = world.Airport(theatre.Airport);
        if (city is null || home is null) return null;
        // Must come before start, end and targets are chosen: a sea dropped here turns a carrier
        // start into an airport start and keeps SHP out of the pool.
        theatre = Checked(theatre);
        if (start == StartKind.Carrier && theatre.Sea is null) start = StartKind.Airport;
        var end = start switch
        {
            StartKind.Carrier => MngScenario.Carrier,
            StartKind.Airport => theatre.Airport,
            _ => index % 2 == 0 ? theatre.Airport : "",
        };
        var targets = PickTargets(start, end, band, mix, theatre.Sea is not null);
        var title = mix switch
        {
            EnemyMix.Ground => $"Strike on {city.Name}",
            EnemyMix.Air => $"Air patrol over {city.Name}",
            _ => $"{city.Name} under attack",
        };
        // Only a failed search for a spot is turned into a skipped scenario; the
        // InvalidOperationException that Build throws for a missing airport or sea goes on to the
        // caller.
        try { return Build(tag, index, title, theatre, city, start, end, targets); }
        catch (PlacementException e)
        {
            Console.Error.WriteLine($"warning: {title} left out: {e.Message}");
            return null;
        }
    }

    /// <summary>Chooses targets until the mission's difficulty lies in the band.</summary>
    List<Target> PickTargets(StartKind start, string end, int band, EnemyMix mix, bool sea)
    {
        // Start and end each scale the points: carrier for both gives 1.2 * 1.3 = 1.56, airport
        // for both 1.1 * 1.2 = 1.32, in flight with no end 1.0.
        var factor = (start == StartKind.InFlight ? 1.0 : start == StartKind.Carrier ? 1.2 : 1.1) *
                     (end.Length == 0 ? 1.0 : end == MngScenario.Carrier ? 1.3 : 1.2);
        // The limits apply to points times factor. With factor 1.32, band 0 draws until the points
        // reach about 190 and refuses a code that would lift them above about 719.
        var (low, high) = band switch { 0 => (250.0, 950.0), 1 => (1050.0, 2450.0), _ => (2600.0, 6000.0) };
        var pool = mix switch
        {
            EnemyMix.Ground => GroundPool.Concat(sea ? ["SHP"] : []).ToArray(),
            EnemyMix.Air => AirPool,
            _ => GroundPool.Concat(AirPool).Concat(sea ? ["SHP"] : []).ToArray(),
        };
        var picked = new List<Target>();
        double sum = 0;
        // The guard counts refused draws too, so the loop ends even when no code fits, and the
        // list may then be empty or short of the band.
        for (var guard = 0; guard < 200 && sum * factor < low; guard++)
        {
            var code = pool[rng.Next(pool.Length)];
            var points = MngScenario.GetDefaultTargetPoints(code);
            // A code too dear for the room left is skipped without ending the search, since a
            // cheaper one may still be drawn.
            if ((sum + points) * factor > high) continue;
            sum += points;
            picked.Add(new Target(code, Main: MngScenario.IsGroundCode(code) || mix == EnemyMix.Air, AtSea: code == "SHP"));
        }
        // A mixed mission keeps at least one of each kind.
        if (mix == EnemyMix.Mixed && !picked.Any(t => MngScenario.IsAirCode(t.Code)) && picked.Count > 0)
            picked[^1] = new Target("CHP", Main: false);
        if (mix == EnemyMix.Mixed && !picked.Any(t => MngScenario.IsGroundCode(t.Code)) && picked.Count > 0)
            picked[0] = new Target("PLT", Main: true);
        if (!picked.Any(t => t.Main) && picked.Count > 0) picked[0] = picked[0] with { Main = true };
        return picked;
    }

    /// <summary>The theatre without its sea when the world's heights show land near it.</summary>
    public Theatre Checked(Theatre theatre)
    {
        // With a 6 km margin, IsOpenSea samples twelve bearings at 0, 1.5, 3, 4.5 and 6 km.
        // Without height files the sea point is kept unchecked.
        if (theatre.Sea is null || !heights.Available || heights.IsOpenSea(theatre.Sea.Lat, theatre.Sea.Lon, 6)) return theatre;
        Console.Error.WriteLine($"warning: the sea point of {theatre.Airport} is not open sea in the world data; no carrier there");
        return theatre with { Sea = null };
    }

    /// <summary>
    /// A point around <paramref name="centre"/> that passes <paramref name="ok"/>, looking further out
    /// (up to four times <paramref name="maxKm"/>) when the near ring has none.
    /// </summary>
    (double Lat, double Lon) Around(Place centre, double minKm, double maxKm, Func<double, double, bool> ok, int slot)
    {
        for (var attempt = 0; attempt < 120; attempt++)
        {
            // Integer division widens the search in steps: for maxKm 1.0 the reach is 1 km for
            // attempts 0 to 39, 2 km up to 79 and 3 km up to 119.
            var reach = maxKm * (1 + attempt / 40);
            var km = minKm + rng.NextDouble() * (reach - minKm);
            // Slots start 67 degrees apart and attempts turn by 29, which shares no factor with
            // 360, so the 120 attempts of one target all try different bearings.
            var p = Geo.Offset(centre.Lat, centre.Lon, (slot * 67 + attempt * 29) % 360, km);
            if (!heights.Available || ok(p.Lat, p.Lon)) return p;
        }
        throw new PlacementException($"no place for a target near {centre.Name}");
    }

    /// <summary>Places the targets and writes the scenario record.</summary>
    public MngScenario Build(string tag, int index, string title, Theatre theatre, Place city, StartKind start, string end, IReadOnlyList<Target> targets)
    {
        var home = world.Airport(theatre.Airport) ?? throw new InvalidOperationException("no airport " + theatre.Airport);
        // The ID is derived from tag and index, so a rebuild gives the same one, and two scenarios
        // sharing both would collide.
        var s = new MngScenario
        {
            ID = StableGuid(tag + ":" + index.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Name = title,
            DeviceID = AuthorId,
            Username = Author,
            Date = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc).AddHours(index),
            Published = true,
            Version = Master.ScenarioVersion,
            MissionStart = start switch { StartKind.Carrier => MngScenario.Carrier, StartKind.Airport => theatre.Airport, _ => "" },
            MissionEnd = end,
        };

        var needCarrier = start == StartKind.Carrier || end == MngScenario.Carrier;
        // Later uses of theatre.Sea with a carrier start rely on this check.
        if (needCarrier && theatre.Sea is null) throw new InvalidOperationException($"{title}: a carrier needs open sea");
        // The carrier takes order 0, ahead of the targets that count from 1, and is no enemy,
        // which keeps it out of the mean position below.
        if (needCarrier) s.ScenarioObjects.Add(Obj(MngScenario.Carrier, MngScenario.Carrier, theatre.Sea!.Lat, theatre.Sea.Lon, 0, false, false, false));

        var order = 1;
        var counts = new Dictionary<string, int>();
        var groundSlot = 0;
        foreach (var t in targets)
        {
            double lat, lon;
            if (t.AtSea)
            {
                if (theatre.Sea is null) continue;
                (lat, lon) = Around(theatre.Sea, 2, 6, (la, lo) => heights.IsOpenSea(la, lo, 1), groundSlot++);
            }
            else if (MngScenario.IsGroundCode(t.Code))
            {
                // Ground targets stand within a kilometre of the city centre, each on its own spot.
                (lat, lon) = Around(city, 0.3, 1.0, heights.IsLand, groundSlot++);
            }
            else
            {
                // Aircraft patrol between home and the target area.
                var mid = ((home.Lat + city.Lat) / 2, (home.Lon + city.Lon) / 2);
                (lat, lon) = Geo.Offset(mid.Item1, mid.Item2, rng.Next(360), rng.NextDouble() * 8);
            }
            // Numbers run per code, so two TNK and one SAM become TNK1, TNK2 and SAM1 whatever
            // their order in the list.
            counts[t.Code] = counts.GetValueOrDefault(t.Code) + 1;
            s.ScenarioObjects.Add(Obj(t.Code + counts[t.Code].ToString(System.Globalization.CultureInfo.InvariantCulture), t.Code,
                lat, lon, order++, false, t.Main, true));
        }

        // The cap matters when home is near: with home 12 km from the city the start is 22 km out,
        // 10 km beyond home, instead of 30.
        var (startLat, startLon) = start switch
        {
            StartKind.Carrier => (theatre.Sea!.Lat, theatre.Sea.Lon),
            StartKind.Airport => (home.Lat, home.Lon),
            // In flight: 30 km short of the target area, coming from home.
            _ => Geo.Offset(city.Lat, city.Lon, Geo.Bearing(city.Lat, city.Lon, home.Lat, home.Lon), Math.Min(30, Geo.Km(city.Lat, city.Lon, home.Lat, home.Lon) + 10)),
        };
        s.MissionStartLatitude = R4(startLat);
        s.MissionStartLongitude = R4(startLon);
        // Points the start at the city in whole degrees; a bearing such as 359.6 rounds to 360,
        // not 0.
        s.MissionStartAngle = (float)Math.Round(Geo.Bearing(startLat, startLon, city.Lat, city.Lon));
        var enemies = s.ScenarioObjects.Where(o => o.IsEnemy).ToList();
        // The scenario's position is the mean of its enemies, or the city when there are none to
        // average.
        s.Latitude = enemies.Count > 0 ? R4(enemies.Average(o => o.Latitude)) : R4(city.Lat);
        s.Longitude = enemies.Count > 0 ? R4(enemies.Average(o => o.Longitude)) : R4(city.Lon);
        s.Area = Geo.LandArea(city.Lat, city.Lon);
        // Runs once the objects, start and end are in place, with the same point lookup that
        // PickTargets used.
        MngScenario.CalcolaScenario(s, MngScenario.GetDefaultTargetPoints);
        return s;
    }

    static MngScenarioObject Obj(string id, string code, double lat, double lon, int order, bool waypoint, bool main, bool enemy) => new()
    {
        ResourceName = code,
        Latitude = R4(lat),
        Longitude = R4(lon),
        ID = id,
        Name = code,
        Order = order,
        IsWaypoint = waypoint,
        IsMainTarget = main,
        IsEnemy = enemy,
    };

    /// <summary>
    /// Four decimals of a degree are about 11 m of latitude.
    /// </summary>
    static float R4(double v) => (float)Math.Round(v, 4);

    /// <summary>
    /// Keeps the first 16 of the 32 hash bytes as a GUID; changing the prefix or the text format
    /// would change all scenario IDs.
    /// </summary>
    static string StableGuid(string text)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("brazenwings-scenario:" + text));
        return new Guid(hash.AsSpan(0, 16)).ToString();
    }
}

/// <summary>
/// A type of its own lets Campaign catch a failed search without hiding other errors.
/// </summary>
internal sealed class PlacementException(string message) : Exception(message);
