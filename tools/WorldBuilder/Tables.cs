/*
 * Writes the text tables of cities and airports and builds the JSON details of a map file.
 * TableWriter.WriteAirports first moves airports clear of grid lines through Place and Clearance,
 * and the PlacedAirport records it returns are the input of DetailsWriter.Write, so both outputs
 * use the same final position. DetailsWriter expresses runways and buildings as east and north
 * metres from that position, using TableWriter.Offset, and Buildings searches for a row that keeps
 * its distance from the runways.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brazenwings.Tools.WorldBuilder;

/// <summary>
/// Lat and Lon are the rounded, possibly moved position, while Airport keeps the source one. Column
/// and Row name the map file that holds it, with rows counted northwards.
/// </summary>
internal sealed record PlacedAirport(Airport Airport, double Lat, double Lon, int Column, int Row);

/// <summary>Writes the city and airport tables: one record a line, fields separated by ";", "." decimals.</summary>
internal sealed class TableWriter
{
    const double MetresPerDegree = 6371000 * Math.PI / 180;
    // The terrain places airports strictly inside its 16-pixel tiles, so keep them off those lines too.
    const int GridPixels = 16;
    readonly string dataDir;

    /// <summary>Airports whose reference point had to be moved off a grid line.</summary>
    public int Moved { get; private set; }

    public TableWriter(string outDir)
    {
        dataDir = Path.Combine(outDir, "Data");
        Directory.CreateDirectory(dataDir);
    }

    public int WriteCities(List<City> cities, int minPopulation)
    {
        // PPLC places are kept whatever their population. The id breaks ties, so equal input gives
        // an identical file.
        var rows = cities.Where(c => c.Population >= minPopulation || c.FeatureCode == "PPLC")
            .OrderByDescending(c => c.Population).ThenBy(c => c.Id).ToList();
        var sb = new StringBuilder();
        foreach (var c in rows)
            sb.Append(CultureInfo.InvariantCulture, $"{c.Id};{Clean(c.Name)};{Math.Round(c.Lat, 5):R};{Math.Round(c.Lon, 5):R};{c.Population}\n");
        File.WriteAllText(Path.Combine(dataDir, "Cities.txt"), sb.ToString(), new UTF8Encoding(false));
        return rows.Count;
    }

    public List<PlacedAirport> WriteAirports(List<Airport> airports)
    {
        var placed = airports.OrderBy(a => a.Ident, StringComparer.Ordinal).Select(Place).ToList();
        // Compares with the plainly rounded source position, so rounding alone does not count as a
        // move.
        Moved = placed.Count(p => p.Lat != Math.Round(p.Airport.Lat, 6) || p.Lon != Math.Round(p.Airport.Lon, 6));
        var sb = new StringBuilder();
        foreach (var p in placed)
        {
            var a = p.Airport;
            sb.Append(CultureInfo.InvariantCulture,
                $"{a.Id};{Clean(a.Ident)};{Clean(a.Name)};{p.Lat:R};{p.Lon:R};{Regions.Continent(p.Lat, p.Lon)};{Clean(a.CountryCode)};{Clean(a.City)}\n");
        }
        File.WriteAllText(Path.Combine(dataDir, "Airports.txt"), sb.ToString(), new UTF8Encoding(false));
        return placed;
    }

    /// <summary>
    /// Rounds the reference point to six decimals and moves it a metre at a time off any file or terrain-tile
    /// line, checking both the double and the single-precision reading, so exactly one file holds it.
    /// </summary>
    static PlacedAirport Place(Airport a)
    {
        double lat = a.Lat, lon = a.Lon;
        for (int attempt = 0; ; attempt++)
        {
            // The rounded values are tested because they are what gets written; lat and lon
            // themselves keep the unrounded sum of the steps.
            double rLat = Math.Round(lat, 6), rLon = Math.Round(lon, 6);
            double pixelMetres = 40075016.0 / Mercator.Width * Math.Cos(rLat * Math.PI / 180);
            double x = Mercator.PixelX(rLon), y = Mercator.PixelY(rLat);
            // A float at longitude 100 moves in steps of about 0.0000076 degrees, some 0.85 m at
            // the equator, so a single-precision reader can land on the other side of a line.
            double xf = Mercator.PixelX((float)rLon), yf = Mercator.PixelY((float)rLat);
            double moveX = Clearance(x, xf, pixelMetres), moveY = Clearance(y, yf, pixelMetres);
            if (moveX == 0 && moveY == 0)
                return new PlacedAirport(a, rLat, rLon, (int)Math.Floor(x / Mercator.FilePixels), (int)Math.Floor(y / Mercator.FilePixels));
            if (attempt > 20) throw new InvalidDataException($"airport {a.Ident}: cannot move it off a file border");
            // A degree of longitude shrinks with the cosine of the latitude, so the same metre
            // needs more degrees away from the equator.
            lon += moveX / (MetresPerDegree * Math.Cos(rLat * Math.PI / 180));
            lat += moveY / MetresPerDegree;
        }
    }

    /// <summary>0 when both readings are at least a metre from a grid line, else a one-metre step away from it.</summary>
    static double Clearance(double p, double pf, double pixelMetres)
    {
        double line = Math.Round(p / GridPixels) * GridPixels;
        bool near = Math.Abs(p - line) * pixelMetres < 1 || Math.Abs(pf - line) * pixelMetres < 1
            || Math.Floor(p / GridPixels) != Math.Floor(pf / GridPixels);
        if (!near) return 0;
        return p >= line ? 1 : -1;
    }

    /// <summary>
    /// A ";" or a line break inside a field would split the record.
    /// </summary>
    static string Clean(string s) => s.Replace(';', ',').Replace('\n', ' ').Replace('\r', ' ').Trim();

    /// <summary>
    /// Treats the ground around the reference as flat, with the east scale taken at refLat. The
    /// longitude difference goes the short way round: from 179.9 to -179.9 gives -359.8, which
    /// becomes 0.2 degrees.
    /// </summary>
    public static (double East, double North) Offset(double refLat, double refLon, double lat, double lon)
    {
        double dLon = lon - refLon;
        if (dLon > 180) dLon -= 360;
        if (dLon < -180) dLon += 360;
        return (dLon * MetresPerDegree * Math.Cos(refLat * Math.PI / 180), (lat - refLat) * MetresPerDegree);
    }
}

/// <summary>Writes one details file: texture set, area code and the airports with runways and buildings.</summary>
internal static class DetailsWriter
{
    public static string Write(string textureSet, string area, List<PlacedAirport> airports)
    {
        using var ms = new MemoryStream();
        // The writer must be disposed before ms is read, since that flushes its buffer. The
        // encoder leaves accented letters as they are instead of writing numeric escapes.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartObject("Detail");
            w.WriteString("TextureSet", textureSet);
            w.WriteString("Area", area);
            w.WriteStartArray("Airport");
            foreach (var p in airports) WriteAirport(w, p);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    static void WriteAirport(Utf8JsonWriter w, PlacedAirport p)
    {
        var a = p.Airport;
        // Longest first, so index 0 is the main runway both here and in segments. The airport
        // needs at least one runway, or runways[0] throws.
        var runways = a.Runways.OrderByDescending(r => r.LengthFt).ThenBy(r => r.Low.Ident, StringComparer.Ordinal).ToList();
        var main = runways[0];
        w.WriteStartObject();
        w.WriteString("Ident", a.Ident);
        w.WriteString("Name", a.Name);
        w.WriteNumber("Latitude", p.Lat);
        w.WriteNumber("Longitude", p.Lon);
        w.WriteNumber("Heading", Math.Round(Heading(main), 1));
        w.WriteString("BaseType", a.Type switch { "large_airport" => "2", "medium_airport" => "1", _ => "0" });
        w.WriteString("Offset", "0;0");
        w.WriteStartArray("Runway");
        var segments = new List<(double X0, double Z0, double X1, double Z1)>();
        foreach (var r in runways)
        {
            var low = TableWriter.Offset(p.Lat, p.Lon, r.Low.Lat, r.Low.Lon);
            var high = TableWriter.Offset(p.Lat, p.Lon, r.High.Lat, r.High.Lon);
            segments.Add((low.East, low.North, high.East, high.North));
            w.WriteStartObject();
            w.WriteNumber("Heading", Math.Round(Heading(r), 1));
            w.WriteNumber("Lenght", r.LengthFt);
            w.WriteString("Idents", $"{r.High.Ident};{r.Low.Ident}");
            w.WriteString("Offset", Pair((low.East + high.East) / 2, (low.North + high.North) / 2));
            w.WriteString("Type", r.Surface is "grass" or "dirt" or "gravel" or "turf" or "sand" ? "2" : "1");
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("Buildings");
        foreach (var (name, x, z) in Buildings(a.Type, segments[0], main.LengthFt * 0.3048, segments))
        {
            w.WriteStartObject();
            w.WriteString("Name", name);
            w.WriteString("Offset", Pair(x, z));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>True heading of the runway from its low end; from the end positions when the heading is missing.</summary>
    static double Heading(Runway r)
    {
        // A heading of 0 also counts as missing and is computed from the ends.
        if (r.Low.HeadingTrue > 0) return r.Low.HeadingTrue;
        var (east, north) = TableWriter.Offset(r.Low.Lat, r.Low.Lon, r.High.Lat, r.High.Lon);
        // With east as the first argument, Atan2 measures clockwise from north: due east gives 90,
        // due west gives -90, returned as 270.
        double h = Math.Atan2(east, north) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    /// <summary>
    /// Terminal, hangars and tower in a row beside the main runway, on the first side and distance at which every
    /// building stays clear of every runway.
    /// </summary>
    static List<(string Name, double X, double Z)> Buildings(string type, (double X0, double Z0, double X1, double Z1) main,
        double lengthM, List<(double X0, double Z0, double X1, double Z1)> runways)
    {
        string[] names = type switch
        {
            "large_airport" => ["terminal_large", "hangar", "hangar", "tower"],
            "medium_airport" => ["terminal", "hangar", "tower"],
            _ => ["hangar"],
        };
        double cx = (main.X0 + main.X1) / 2, cz = (main.Z0 + main.Z1) / 2;
        double len = Math.Max(1, Math.Sqrt((main.X1 - main.X0) * (main.X1 - main.X0) + (main.Z1 - main.Z0) * (main.Z1 - main.Z0)));
        double ux = (main.X1 - main.X0) / len, uz = (main.Z1 - main.Z0) / len;
        // Unit vector at right angles to the runway, to its left as seen from the low end: a
        // runway due north (0, 1) gives (-1, 0), which is west.
        double px = -uz, pz = ux;
        double spacing = Math.Min(250, lengthM / 6);
        List<(string, double, double)> Row(double side, double distance) => names.Select((name, i) =>
        {
            // Centres the row on the runway's midpoint: four buildings 250 m apart stand at -375,
            // -125, 125 and 375.
            double along = (i - (names.Length - 1) / 2.0) * spacing;
            return (name, cx + side * distance * px + along * ux, cz + side * distance * pz + along * uz);
        }).ToList();
        List<(string, double, double)>? last = null;
        foreach (double distance in new[] { 250.0, 400, 600, 850, 1200 })
            foreach (double side in new[] { 1.0, -1.0 })
            {
                last = Row(side, distance);
                if (last.All(b => runways.All(r => SegmentDistance(b.Item2, b.Item3, r) >= 150))) return last;
            }
        // When none of the ten tries keeps 150 m from the runways, the last one, 1200 m out on the
        // negative side, is used anyway.
        return last!;
    }

    static double SegmentDistance(double x, double z, (double X0, double Z0, double X1, double Z1) s)
    {
        double dx = s.X1 - s.X0, dz = s.Z1 - s.Z0;
        double l2 = dx * dx + dz * dz;
        // Position of the nearest point along the segment, clamped to its ends; a segment of zero
        // length is treated as its start point.
        double t = l2 == 0 ? 0 : Math.Clamp(((x - s.X0) * dx + (z - s.Z0) * dz) / l2, 0, 1);
        double ex = s.X0 + t * dx - x, ez = s.Z0 + t * dz - z;
        return Math.Sqrt(ex * ex + ez * ez);
    }

    static string Pair(double x, double z) => string.Create(CultureInfo.InvariantCulture, $"{Math.Round(x, 1):0.0};{Math.Round(z, 1):0.0}");
}
