using System.Globalization;

namespace Brazenwings.Tools.ScenarioBuilder;

/// <summary>
/// The packaged airport and city tables ("Data/Airports", "Data/Cities": one record a line, fields
/// separated by ";"). When a table is not there the builder falls back to its own reference points.
/// </summary>
internal sealed class WorldTables
{
    public Dictionary<string, Place> Airports { get; } = new(StringComparer.Ordinal);
    public List<Place> Cities { get; } = [];
    public bool HasAirportTable { get; private set; }
    public bool HasCityTable { get; private set; }

    public static WorldTables Load(string assets)
    {
        var t = new WorldTables();
        var airports = Find(assets, "Airports");
        if (airports is not null)
        {
            t.HasAirportTable = true;
            foreach (var line in File.ReadLines(airports))
            {
                var f = line.Split(';');
                if (f.Length < 5 || f[1].Length == 0) continue;
                if (!double.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var lat) ||
                    !double.TryParse(f[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var lon)) continue;
                t.Airports.TryAdd(f[1], new Place(f[2], lat, lon));
            }
        }
        var cities = Find(assets, "Cities");
        if (cities is not null)
        {
            t.HasCityTable = true;
            foreach (var line in File.ReadLines(cities))
            {
                var f = line.Split(';');
                if (f.Length < 4) continue;
                if (!double.TryParse(f[2], NumberStyles.Float, CultureInfo.GetCultureInfo("en-US"), out var lat) ||
                    !double.TryParse(f[3], NumberStyles.Float, CultureInfo.GetCultureInfo("en-US"), out var lon)) continue;
                t.Cities.Add(new Place(f[1], lat, lon));
            }
        }
        return t;
    }

    static string? Find(string assets, string name)
    {
        var dir = Path.Combine(assets, "Data");
        if (!Directory.Exists(dir)) return null;
        return Directory.GetFiles(dir, name + ".*").FirstOrDefault();
    }

    /// <summary>The airport by ident: from the table when there is one, else the builder's own point.</summary>
    public Place? Airport(string ident)
    {
        if (HasAirportTable) return Airports.GetValueOrDefault(ident);
        return Theatres.KnownAirports.GetValueOrDefault(ident);
    }

    /// <summary>The table's city nearest to a reference city, within 30 km; the reference itself without a table.</summary>
    public Place? City(Place reference)
    {
        if (!HasCityTable) return reference;
        Place? best = null;
        var bestKm = 30.0;
        foreach (var c in Cities)
        {
            var km = Geo.Km(reference.Lat, reference.Lon, c.Lat, c.Lon);
            if (km < bestKm) { bestKm = km; best = c; }
        }
        return best;
    }
}

internal static class Geo
{
    public static double Km(double lat1, double lon1, double lat2, double lon2)
    {
        const double r = Math.PI / 180;
        var dLat = (lat2 - lat1) * r;
        var dLon = (lon2 - lon1) * r;
        var a = Math.Sin(dLat / 2) * Math.Sin(dLat / 2) + Math.Cos(lat1 * r) * Math.Cos(lat2 * r) * Math.Sin(dLon / 2) * Math.Sin(dLon / 2);
        return 2 * Math.Atan2(Math.Sqrt(a), Math.Sqrt(1 - a)) * 6371;
    }

    public static double Bearing(double lat1, double lon1, double lat2, double lon2)
    {
        const double r = Math.PI / 180;
        var y = Math.Sin((lon2 - lon1) * r) * Math.Cos(lat2 * r);
        var x = Math.Cos(lat1 * r) * Math.Sin(lat2 * r) - Math.Sin(lat1 * r) * Math.Cos(lat2 * r) * Math.Cos((lon2 - lon1) * r);
        return (Math.Atan2(y, x) / r + 360) % 360;
    }

    /// <summary>The point <paramref name="km"/> away on a bearing (flat approximation, fine below 100 km).</summary>
    public static (double Lat, double Lon) Offset(double lat, double lon, double bearingDeg, double km)
    {
        var b = bearingDeg * Math.PI / 180;
        var dLat = km * Math.Cos(b) / 111.195;
        var dLon = km * Math.Sin(b) / (111.195 * Math.Cos(lat * Math.PI / 180));
        return (lat + dLat, lon + dLon);
    }

    /// <summary>World-area code of a land position, by the same boxes as the world data.</summary>
    public static int LandArea(double lat, double lon)
    {
        if (lat >= 66.5) return 0;
        if (lat <= -60) return 2;
        if (lon < -25 && lon >= -170) return 5;
        if (lon >= 110 && lat <= -10 || lon >= 130 && lat <= 0) return 8;
        if (lon >= 160 || lon < -170) return 1;
        if (lat < 37.5 && lon >= -25 && lon < 52 && !(lon >= 34 && lat >= 12)) return 9;
        if (lat >= 35 && lon >= -25 && lon < 30 || lat >= 44 && lon >= 30 && lon < 60) return 6;
        return 7;
    }
}
