/*
 * Joins a grid of greyscale elevation tiles into one world image and answers height queries in
 * metres. The constructor loads the tiles and then calls BuildLegend, which uses AddPalette to
 * pair grey fractions with metres and fills a table with one height for each of the 256 greys.
 * After that the arrays are only read, so Sample can run from many threads at once, as the tile
 * builder does.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using StbImageSharp;

namespace Brazenwings.Tools.WorldBuilder;

/// <summary>
/// One level of the equirectangular greyscale elevation tiles, joined into one image, with the grey-to-metres
/// legend built from the theme's legend (colour and metres) and its palettes (colour and grey fraction).
/// </summary>
internal sealed class SrtmMosaic
{
    readonly byte[] grey;
    readonly int width, height;
    readonly double[] greyToMetres = new double[256];

    public SrtmMosaic(string themeDir, int level)
    {
        string levelDir = Path.Combine(themeDir, level.ToString(CultureInfo.InvariantCulture));
        // The position in this sorted list is the row number used in the file names below, so the
        // folder names must sort in row order as text.
        var rowDirs = Directory.GetDirectories(levelDir).Order(StringComparer.Ordinal).ToArray();
        int rows = rowDirs.Length;
        // The first row sets the column count for all rows; a tile missing from a row makes
        // ReadAllBytes throw.
        int cols = Directory.GetFiles(rowDirs[0], "*.jpg").Length;
        int tile = 0;
        byte[]? buffer = null;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                string file = Path.Combine(rowDirs[r], $"{r:000000}_{c:000000}.jpg");
                var img = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.Grey);
                if (buffer == null)
                {
                    tile = img.Width;
                    width = cols * tile;
                    height = rows * tile;
                    buffer = new byte[width * height];
                }
                if (img.Width != tile || img.Height != tile) throw new InvalidDataException($"{file}: tile size differs");
                for (int y = 0; y < tile; y++)
                    Array.Copy(img.Data, y * tile, buffer, (r * tile + y) * width + c * tile, tile);
            }
        }
        grey = buffer ?? throw new InvalidDataException($"{levelDir}: no tiles");
        BuildLegend(themeDir);
    }

    void BuildLegend(string themeDir)
    {
        string dataDir = Path.GetFullPath(Path.Combine(themeDir, "..", "..", ".."));
        var dgml = XDocument.Load(Directory.GetFiles(themeDir, "*.dgml").Single());
        XNamespace ns = dgml.Root!.Name.Namespace;
        // Legend items: colour -> metres; "(Water)" marks the sea side of the 0 m boundary.
        var land = new Dictionary<string, double>();
        var sea = new Dictionary<string, double>();
        foreach (var item in dgml.Descendants(ns + "item"))
        {
            string? name = (string?)item.Attribute("name");
            string? color = (string?)item.Element(ns + "icon")?.Attribute("color");
            string text = (string?)item.Element(ns + "text") ?? "";
            if (name == null || color == null || !name.StartsWith("topography", StringComparison.Ordinal)) continue;
            var m = Regex.Match(text, @"^(-?\d+) m");
            if (!m.Success) continue;
            double metres = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            // A negative height counts as sea even without the word, so "-200 m" goes to the sea
            // legend. Two dictionaries let one colour mean different metres on either side of the
            // coast.
            bool water = text.Contains("Water", StringComparison.Ordinal) || metres < 0;
            (water ? sea : land)[color.ToLowerInvariant()] = metres;
        }
        var points = new SortedDictionary<double, double>();
        // The sea must go first: AddPalette takes the highest fraction already in points as the
        // coast and drops land fractions below it.
        AddPalette(Path.Combine(dataDir, "seacolors.leg"), sea, points, seaSide: true);
        AddPalette(Path.Combine(dataDir, "landcolors.leg"), land, points, seaSide: false);
        if (points.Count < 4) throw new InvalidDataException("elevation legend not understood");
        var keys = points.Keys.ToArray();
        var vals = points.Values.ToArray();
        for (int g = 0; g < 256; g++)
        {
            double f = g / 255.0;
            // i is the upper end of the segment around f. It starts at 1 so that i - 1 exists,
            // which means a grey below the first key is extrapolated from the first segment.
            int i = 1;
            while (i < keys.Length - 1 && keys[i] < f) i++;
            // Beyond the last legend entry the last segment's slope carries on (the legend stops at 7000 m).
            double t = (f - keys[i - 1]) / (keys[i] - keys[i - 1]);
            greyToMetres[g] = vals[i - 1] + t * (vals[i] - vals[i - 1]);
        }
    }

    static void AddPalette(string path, Dictionary<string, double> legend, SortedDictionary<double, double> points, bool seaSide)
    {
        // The sea palette covers the grey fractions up to the coast, the land palette those from it upwards.
        double coast = points.Count > 0 ? points.Keys.Max() : 0;
        foreach (var line in File.ReadAllLines(path))
        {
            var parts = line.Trim().Split('=');
            if (parts.Length != 2) continue;
            string color = parts[0].Trim().ToLowerInvariant();
            double f = double.Parse(parts[1], CultureInfo.InvariantCulture);
            if (!legend.TryGetValue(color, out double metres)) continue;
            if (!seaSide && f < coast) continue;
            // A land entry exactly at the coast fraction replaces the sea's value there.
            points[f] = metres;
        }
    }

    public double MetresOfGrey(int g) => greyToMetres[g];

    /// <summary>Metres at a point, bilinear in grey (pixel centres at half steps; row 0 at 90 degrees north).</summary>
    public double Sample(double lat, double lon)
    {
        double fx = (lon + 180.0) / 360.0 * width - 0.5;
        double fy = (90.0 - lat) / 180.0 * height - 0.5;
        fy = Math.Clamp(fy, 0, height - 1);
        // Floor matters for longitude: at -180 degrees fx is -0.5, which gives x0 = -1 and tx =
        // 0.5, and the wrap below turns that into a blend of the last and first columns. fy is
        // already at least 0, so a cast is enough.
        int x0 = (int)Math.Floor(fx), y0 = (int)fy;
        double tx = fx - x0, ty = fy - y0;
        x0 = ((x0 % width) + width) % width;
        int x1 = (x0 + 1) % width, y1 = Math.Min(y0 + 1, height - 1);
        // Each grey is turned into metres before blending, so the result is a mix of heights, not
        // a height looked up from a mixed grey.
        double a = greyToMetres[grey[y0 * width + x0]] * (1 - tx) + greyToMetres[grey[y0 * width + x1]] * tx;
        double b = greyToMetres[grey[y1 * width + x0]] * (1 - tx) + greyToMetres[grey[y1 * width + x1]] * tx;
        return a * (1 - ty) + b * ty;
    }
}
