/*
 * Turns one named object of a TopoJSON file into polygon rings in degrees. ReadRings first decodes
 * the shared arcs into plain coordinates, because polygons refer to them by index, and AddPolygon
 * then strings the arcs of each ring together. Geometries other than Polygon and MultiPolygon are
 * skipped, and a missing object name throws.
 */
using System.Text.Json;

namespace Brazenwings.Tools.WorldBuilder;

/// <summary>A polygon ring in degrees (longitude, latitude) and whether it is a hole of its polygon.</summary>
internal sealed record Ring(double[] Lon, double[] Lat, bool IsHole);

/// <summary>Reads the polygons of one object of a quantised TopoJSON topology into rings.</summary>
internal static class TopoJson
{
    public static List<Ring> ReadRings(string path, string objectName)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        double sx = 1, sy = 1, tx = 0, ty = 0;
        bool quantised = root.TryGetProperty("transform", out var transform);
        if (quantised)
        {
            sx = transform.GetProperty("scale")[0].GetDouble();
            sy = transform.GetProperty("scale")[1].GetDouble();
            tx = transform.GetProperty("translate")[0].GetDouble();
            ty = transform.GetProperty("translate")[1].GetDouble();
        }
        var arcs = new List<(double[] Lon, double[] Lat)>();
        foreach (var arc in root.GetProperty("arcs").EnumerateArray())
        {
            int n = arc.GetArrayLength();
            var lon = new double[n];
            var lat = new double[n];
            double x = 0, y = 0;
            int i = 0;
            foreach (var p in arc.EnumerateArray())
            {
                // Quantised points are steps from the previous point, restarting at 0 for each
                // arc: [10, 20], [1, -2] stand for (10, 20) and (11, 18). Scale and shift are
                // applied after the sum.
                if (quantised) { x += p[0].GetDouble(); y += p[1].GetDouble(); lon[i] = x * sx + tx; lat[i] = y * sy + ty; }
                else { lon[i] = p[0].GetDouble(); lat[i] = p[1].GetDouble(); }
                i++;
            }
            arcs.Add((lon, lat));
        }
        var rings = new List<Ring>();
        var obj = root.GetProperty("objects").GetProperty(objectName);
        // A lone geometry is treated as a list of one.
        var geometries = obj.TryGetProperty("geometries", out var g) ? g.EnumerateArray().ToList() : new List<JsonElement> { obj };
        foreach (var geometry in geometries)
        {
            string type = geometry.GetProperty("type").GetString() ?? "";
            if (type == "Polygon") AddPolygon(geometry.GetProperty("arcs"), arcs, rings);
            else if (type == "MultiPolygon")
                foreach (var polygon in geometry.GetProperty("arcs").EnumerateArray()) AddPolygon(polygon, arcs, rings);
        }
        return rings;
    }

    static void AddPolygon(JsonElement polygon, List<(double[] Lon, double[] Lat)> arcs, List<Ring> rings)
    {
        bool first = true;
        foreach (var ring in polygon.EnumerateArray())
        {
            var lon = new List<double>();
            var lat = new List<double>();
            foreach (var index in ring.EnumerateArray())
            {
                int i = index.GetInt32();
                // A negative index means the arc is walked backwards, and ~i gives its number: -1
                // is arc 0, -3 is arc 2.
                var arc = arcs[i < 0 ? ~i : i];
                int n = arc.Lon.Length;
                // Consecutive arcs share their joining point: keep it once.
                for (int k = lon.Count == 0 ? 0 : 1; k < n; k++)
                {
                    int j = i < 0 ? n - 1 - k : k;
                    lon.Add(arc.Lon[j]);
                    lat.Add(arc.Lat[j]);
                }
            }
            // The first ring of a polygon is its outline and the following ones are holes. The
            // ring's closing point, where the last arc meets the first, is kept.
            rings.Add(new Ring(lon.ToArray(), lat.ToArray(), !first));
            first = false;
        }
    }
}
