/*
 * Generates map tiles and tables from elevation, coastline, city and airport sources. Run loads
 * the sources, builds the land and urban masks, writes the tables, clears the output folders and
 * then calls BuildTile for all files in parallel. BuildTile colours pixels through one shared
 * palette, adds city discs, and writes the files of its tile. The sources, masks and palette must
 * be complete before the parallel part, because the tiles share them; the counters are updated
 * there under a lock. CrossCheck finally prints a comparison of the two elevation sources.
 */
using System.Globalization;
using System.Text;
using StbImageSharp;

namespace Brazenwings.Tools.WorldBuilder;

internal sealed class WorldGenerator
{
    // Height code: red = round((h + 1000) / 9809.596 x 255); land never below sea level.
    const double HeightRange = 9809.596;
    /// <summary>
    /// Red of a height of 0 m: 1000 / 9809.596 x 255 = 25.99, rounded to 26. Palette indices below
    /// it are sea, which DrawBlob relies on.
    /// </summary>
    const int SeaLevelRed = 26;
    const int SeaShades = SeaLevelRed;
    // A lake this far above the sea is flown over as flat land at its own level; lower ones stay sea.
    const double HighLakeMetres = 100;
    const int CityMinPopulation = 50000;
    const int CoverMinPopulation = 10000;
    const double RunwayMinMetres = 1500;
    /// <summary>
    /// Taken whatever their type or runway length; SelectAirports throws if one of them is not in
    /// its result.
    /// </summary>
    static readonly string[] MissionAirports = ["KJFK", "KVPS", "LIPX"];

    readonly Options options;
    readonly byte[] palette = BuildPalette();

    public WorldGenerator(Options options) => this.options = options;

    public void Run()
    {
        var srtm = Timed("elevation tiles", () => new SrtmMosaic(Path.Combine(options.Marble, "maps", "earth", "srtm"), 3));
        var etopo = Timed("etopo5", () => new Etopo5(options.Etopo));
        var landRings = Timed("coastline", () => TopoJson.ReadRings(options.Land, "land"));
        var urbanRings = Timed("urban areas", () => Pn2.ReadRings(Path.Combine(options.Marble, "naturalearth", "ne_50m_urban_areas.pn2")));
        var cities = Timed("places", () => CityReader.Read(options.Cities));
        var airports = Timed("airports", () => AirportReader.Read(options.Airports));
        var blue = Timed("satellite colours", () => ImageResult.FromMemory(File.ReadAllBytes(
            Path.Combine(options.Marble, "maps", "earth", "bluemarble", "bluemarble.jpg")), ColorComponents.RedGreenBlue));

        // The holes whose median shore height exceeds the limit are filled back into the mask
        // below, so BuildTile gives them a height instead of a sea shade.
        var highLakes = landRings.Where(r => r.IsHole && ShoreMetres(r, srtm) > HighLakeMetres).ToList();
        Console.WriteLine($"  {landRings.Count} coast rings, {highLakes.Count} lakes above {HighLakeMetres} m kept as land");
        var land = Timed("land mask", () =>
        {
            var mask = WorldMask.Fill(landRings);
            mask.Or(WorldMask.Fill(highLakes));
            return mask;
        });
        var urban = Timed("urban mask", () => WorldMask.Fill(urbanRings));

        var tables = new TableWriter(options.Out);
        var cityRows = tables.WriteCities(cities, CityMinPopulation);
        var placed = tables.WriteAirports(SelectAirports(airports));
        Console.WriteLine($"  {cityRows} cities, {placed.Count} airports ({tables.Moved} moved off a tile line)");

        var blobs = CityBlobs(cities);
        // Keyed by file, so each parallel tile looks up its own airports; the ordinal sort keeps
        // the order in the details file the same from run to run.
        var byTile = placed.GroupBy(a => (a.Column, a.Row)).ToDictionary(g => g.Key, g => g.OrderBy(a => a.Airport.Ident, StringComparer.Ordinal).ToList());

        string world = Path.Combine(options.Out, "world");
        foreach (var sub in new[] { "heights", "cities", "details" })
        {
            string dir = Path.Combine(world, sub);
            // Clears what an earlier run left. Without this an old height or city file would stay
            // for a tile that no longer writes one. The Data tables are not touched.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            Directory.CreateDirectory(dir);
        }
        var stats = new int[4];
        var sets = new Dictionary<string, int>();
        Timed("tiles", () =>
        {
            // One flat index covers the grid row by row: i = r * Columns + c. Tiles may finish in
            // any order, since each has its own file names.
            Parallel.For(0, Mercator.Columns * Mercator.Rows, i =>
            {
                int c = i % Mercator.Columns, r = i / Mercator.Columns;
                var result = BuildTile(c, r, srtm, etopo, land, urban, blobs, blue, byTile.GetValueOrDefault((c, r)) ?? new());
                lock (stats)
                {
                    if (result.Heights) stats[0]++;
                    if (result.Cities) stats[1]++;
                    stats[2]++;
                    sets[result.TextureSet] = sets.GetValueOrDefault(result.TextureSet) + 1;
                }
            });
            return 0;
        });
        // Every pixel is index 0, the deepest sea entry (0, 40, 110).
        File.WriteAllBytes(Path.Combine(world, "heights", "heightdata_0.png"),
            PngWriter.Palette(new byte[256 * 256], 256, 256, palette));
        Console.WriteLine($"  {stats[0]} height files, {stats[1]} city files, {stats[2]} details files; texture sets "
            + string.Join(", ", sets.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}")));
        CrossCheck(srtm, etopo, land);
    }

    sealed record TileResult(bool Heights, bool Cities, string TextureSet);

    /// <summary>
    /// The land mask alone decides whether a pixel is land or sea. The details file is written for
    /// each tile, the height file just when there is land, and the city file just when some cover
    /// is above 0.
    /// </summary>
    TileResult BuildTile(int c, int r, SrtmMosaic srtm, Etopo5 etopo, WorldMask land, WorldMask urban,
        Dictionary<(int, int), List<Blob>> blobs, ImageResult blue, List<PlacedAirport> airports)
    {
        const int n = Mercator.FilePixels;
        var indices = new byte[n * n];
        var cover = new byte[n * n];
        int landPixels = 0;
        double sumLat = 0, sumLon = 0;
        long blueR = 0, blueG = 0, blueB = 0;
        for (int iy = 0; iy < n; iy++)
        {
            // Image rows are written top first: the top row is the file's northern edge.
            int y = r * n + (n - 1 - iy);
            double lat = Mercator.Latitude(y + 0.5);
            for (int ix = 0; ix < n; ix++)
            {
                int x = c * n + ix;
                double lon = Mercator.Longitude(x + 0.5);
                int k = iy * n + ix;
                if (land[x, y])
                {
                    double h = srtm.Sample(lat, lon);
                    // 1000 m gives 2000 / 9809.596 x 255 = 51.99, so 52. Land below sea level is
                    // held at 26, because a lower index would read as sea.
                    indices[k] = (byte)Math.Clamp((int)Math.Round((h + 1000) / HeightRange * 255), SeaLevelRed, 255);
                    if (urban[x, y]) cover[k] = 200;
                    landPixels++;
                    sumLat += lat;
                    sumLon += lon;
                    if ((ix & 3) == 0 && (iy & 3) == 0)
                    {
                        int bx = Math.Clamp((int)((lon + 180) / 360 * blue.Width), 0, blue.Width - 1);
                        int by = Math.Clamp((int)((90 - lat) / 180 * blue.Height), 0, blue.Height - 1);
                        int o = (by * blue.Width + bx) * 3;
                        blueR += blue.Data[o];
                        blueG += blue.Data[o + 1];
                        blueB += blue.Data[o + 2];
                    }
                }
                else
                {
                    indices[k] = SeaShade(etopo.Sample(lat, lon));
                }
            }
        }
        // Discs come after the pixel loop because DrawBlob reads indices to skip the sea.
        if (landPixels > 0 && blobs.TryGetValue((c, r), out var list))
            foreach (var blob in list) DrawBlob(blob, c, r, cover, indices);

        string name = $"{c:00}_{r:00}";
        bool anyCover = cover.Any(v => v != 0);
        if (landPixels > 0)
            File.WriteAllBytes(Path.Combine(options.Out, "world", "heights", $"heightdata_{name}.png"), PngWriter.Palette(indices, n, n, palette));
        if (anyCover)
            File.WriteAllBytes(Path.Combine(options.Out, "world", "cities", $"citydata_{name}.png"), PngWriter.Grey(cover, n, n));

        double centreLat = Mercator.Latitude(r * n + n / 2.0), centreLon = Mercator.Longitude(c * n + n / 2.0);
        // More than a tenth of land makes it a land tile, whose area comes from the mean position
        // of its land pixels; otherwise the tile centre is used. This also keeps the mean from
        // dividing by zero.
        bool landTile = landPixels > n * n / 10;
        string area = landTile ? Regions.LandArea(sumLat / landPixels, sumLon / landPixels) : Regions.SeaArea(centreLat, centreLon);
        // Takes a sixteenth of the land pixels, rounded up, as the sample count, matching the one
        // pixel in sixteen read above: 1000 give 63. The minimum of 1 avoids dividing by zero.
        int samples = Math.Max(1, (int)Math.Ceiling(landPixels / 16.0));
        string set = landPixels == 0 ? "europe"
            : TextureSet(centreLat, area, blueR / (double)samples, blueG / (double)samples, blueB / (double)samples);
        File.WriteAllText(Path.Combine(options.Out, "world", "details", $"detailsdata_{name}.json"),
            DetailsWriter.Write(set, area, airports), new UTF8Encoding(false));
        return new TileResult(landPixels > 0, anyCover, set);
    }

    /// <summary>Climate from latitude and the satellite colour of the land: bright tan is dry, dark green is forest.</summary>
    static string TextureSet(double lat, string area, double red, double green, double blue)
    {
        double brightness = (red + green + blue) / 3;
        // The first test that matches wins, so the order matters. && binds tighter than ||: from
        // 66 degrees on the colour is not looked at, elsewhere the land must be both bright and
        // nearly colourless.
        if (Math.Abs(lat) >= 66 || brightness > 170 && Math.Abs(red - blue) < 25) return "artic";
        if (red > green * 1.08 && red > blue * 1.3 && brightness > 70) return "desert";
        if (area == Regions.Asia && lat < 45) return "oriental";
        if (green > red * 1.35 && brightness < 60) return "forest";
        return "europe";
    }

    static byte SeaShade(double metres)
    {
        // Heights above -1 m count as 1 m deep, since the mask has already called the pixel sea.
        double depth = Math.Max(1, -metres);
        // The logarithm gives shallow water more of the shades: 1 m is shade 25, 1000 m shade 9,
        // and 11000 m or deeper shade 0.
        double t = Math.Log(1 + depth / 20) / Math.Log(1 + 11000 / 20.0);
        return (byte)Math.Clamp((int)Math.Round((1 - t) * (SeaShades - 1)), 0, SeaShades - 1);
    }

    /// <summary>
    /// Entries 0..25 are the sea (red 0) from deep to shallow; entry i from 26 is land whose red is i itself,
    /// coloured from green through brown to white by height in green and blue (red being fixed by the height,
    /// the high ground follows it into greys so that it reads as rock and snow).
    /// </summary>
    static byte[] BuildPalette()
    {
        var p = new byte[256 * 3];
        for (int i = 0; i < SeaShades; i++)
        {
            double t = i / (double)(SeaShades - 1);
            p[i * 3] = 0;
            p[i * 3 + 1] = (byte)Math.Round(40 + t * 150);
            p[i * 3 + 2] = (byte)Math.Round(110 + t * 125);
        }
        (double M, double G, double B)[] ramp = [(0, 150, 70), (300, 165, 85), (1000, 140, 70), (2000, 100, 55), (3500, 90, 60), (5000, 150, 140), (8809, 255, 255)];
        for (int i = SeaLevelRed; i < 256; i++)
        {
            // Inverts the height code: entry 52 stands for about 1000 m and becomes (52, 140, 70).
            double h = i / 255.0 * HeightRange - 1000;
            int k = 1;
            while (k < ramp.Length - 1 && ramp[k].M < h) k++;
            double t = Math.Clamp((h - ramp[k - 1].M) / (ramp[k].M - ramp[k - 1].M), 0, 1);
            p[i * 3] = (byte)i;
            p[i * 3 + 1] = (byte)Math.Round(ramp[k - 1].G + t * (ramp[k].G - ramp[k - 1].G));
            p[i * 3 + 2] = (byte)Math.Round(ramp[k - 1].B + t * (ramp[k].B - ramp[k - 1].B));
        }
        return p;
    }

    static double ShoreMetres(Ring ring, SrtmMosaic srtm)
    {
        var heights = new List<double>();
        // Takes at most 127 points around the shore: a ring of 1000 has step 15 and 67 samples.
        // The median is not pulled by a few odd heights. The ring must have at least one point.
        int step = Math.Max(1, ring.Lon.Length / 64);
        for (int i = 0; i < ring.Lon.Length; i += step) heights.Add(srtm.Sample(ring.Lat[i], ring.Lon[i]));
        heights.Sort();
        return heights[heights.Count / 2];
    }

    /// <summary>
    /// Centre and radius in world pixels. X may lie outside the map, so that it is measured on the
    /// same side of the date line as the tile holding it.
    /// </summary>
    sealed record Blob(double X, double Y, double Radius);

    /// <summary>Each place adds a soft disc of cover whose area grows with its population.</summary>
    static Dictionary<(int, int), List<Blob>> CityBlobs(List<City> cities)
    {
        var result = new Dictionary<(int, int), List<Blob>>();
        foreach (var city in cities.Where(c => c.Population >= CoverMinPopulation).OrderBy(c => c.Id))
        {
            double y = Mercator.PixelY(city.Lat);
            if (y < 0 || y >= Mercator.Height) continue;
            double x = Mercator.PixelX(city.Lon);
            // The radius grows with the square root, so that the area follows the population:
            // 100000 people give 3.5 km.
            double km = 0.35 * Math.Sqrt(city.Population / 1000.0);
            double pixelKm = 40075.0 / Mercator.Width * Math.Cos(city.Lat * Math.PI / 180);
            double radius = Math.Max(1.0, km / pixelKm);
            // 256 is the file size in pixels here and must agree with Mercator.FilePixels, which
            // DrawBlob uses. Floor puts a disc that crosses the western edge into column -1 as
            // well.
            int c0 = (int)Math.Floor((x - radius) / 256), c1 = (int)Math.Floor((x + radius) / 256);
            int r0 = (int)Math.Floor((y - radius) / 256), r1 = (int)Math.Floor((y + radius) / 256);
            for (int c = c0; c <= c1; c++)
                for (int r = Math.Max(0, r0); r <= Math.Min(Mercator.Rows - 1, r1); r++)
                {
                    // Column -1 becomes the last column, and the shift moves the centre one map
                    // width east, so the part cut off at the western edge appears there. Rows do
                    // not wrap.
                    int wc = ((c % Mercator.Columns) + Mercator.Columns) % Mercator.Columns;
                    double shift = (c - wc) * 256.0;
                    if (!result.TryGetValue((wc, r), out var list)) result[(wc, r)] = list = new List<Blob>();
                    list.Add(new Blob(x - shift, y, radius));
                }
        }
        return result;
    }

    static void DrawBlob(Blob blob, int c, int r, byte[] cover, byte[] indices)
    {
        const int n = Mercator.FilePixels;
        int x0 = Math.Max(0, (int)Math.Floor(blob.X - blob.Radius) - c * n), x1 = Math.Min(n - 1, (int)Math.Ceiling(blob.X + blob.Radius) - c * n);
        int y0 = Math.Max(0, (int)Math.Floor(blob.Y - blob.Radius) - r * n), y1 = Math.Min(n - 1, (int)Math.Ceiling(blob.Y + blob.Radius) - r * n);
        for (int ly = y0; ly <= y1; ly++)
            for (int lx = x0; lx <= x1; lx++)
            {
                double dx = c * n + lx + 0.5 - blob.X, dy = r * n + ly + 0.5 - blob.Y;
                double d2 = (dx * dx + dy * dy) / (blob.Radius * blob.Radius);
                if (d2 >= 1) continue;
                // ly counts from the south and image rows from the north, hence the flip, as in
                // BuildTile.
                int k = (n - 1 - ly) * n + lx;
                if (indices[k] < SeaLevelRed) continue;
                // Full at the centre and fading to the rim: at half the radius d2 is 0.25 and v is
                // 191.
                byte v = (byte)Math.Round(255 * (1 - d2));
                // The larger value wins, so overlapping discs do not add up and the drawing order
                // does not matter.
                if (v > cover[k]) cover[k] = v;
            }
    }

    List<Airport> SelectAirports(List<Airport> airports)
    {
        double limit = Mercator.Latitude(Mercator.Height) - 0.01;
        // Mission airports pass the first filter by ident alone, but the second one still requires
        // a runway and a latitude inside the map.
        var chosen = airports.Where(a =>
                MissionAirports.Contains(a.Ident)
                || a.Runways.Count > 0 && (a.Type is "large_airport" or "medium_airport"
                    || a.Type == "small_airport" && a.Runways.Any(r => r.LengthFt * 0.3048 >= RunwayMinMetres)))
            .Where(a => a.Runways.Count > 0 && Math.Abs(a.Lat) < limit)
            .ToList();
        foreach (var ident in MissionAirports)
            if (!chosen.Any(a => a.Ident == ident)) throw new InvalidDataException($"mission airport {ident} has no runways in the airport data");
        return chosen;
    }

    static T Timed<T>(string what, Func<T> work)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var result = work();
        Console.WriteLine($"{what}: {clock.Elapsed.TotalSeconds:0.0} s");
        return result;
    }

    /// <summary>Prints how far the elevation tiles and etopo5 disagree over land, by latitude band.</summary>
    static void CrossCheck(SrtmMosaic srtm, Etopo5 etopo, WorldMask land)
    {
        var sb = new StringBuilder("cross-check srtm - etopo5 over land (mean, mean |d|) by 15-degree band:");
        for (int band = -75; band < 75; band += 15)
        {
            double sum = 0, abs = 0;
            int count = 0;
            for (int y = 0; y < Mercator.Height; y += 7)
            {
                double lat = Mercator.Latitude(y + 0.5);
                if (lat < band || lat >= band + 15) continue;
                for (int x = 0; x < Mercator.Width; x += 7)
                {
                    if (!land[x, y]) continue;
                    double lon = Mercator.Longitude(x + 0.5);
                    double d = srtm.Sample(lat, lon) - etopo.Sample(lat, lon);
                    // The signed mean shows which source is higher overall, while the mean of
                    // absolute values shows disagreement that opposite signs would hide.
                    sum += d;
                    abs += Math.Abs(d);
                    count++;
                }
            }
            // A band without land samples is left out, which also avoids dividing by zero.
            if (count > 0) sb.Append(CultureInfo.InvariantCulture, $"\n  {band,4}..{band + 15,3}: {sum / count,7:0} {abs / count,6:0} m ({count} samples)");
        }
        Console.WriteLine(sb.ToString());
    }
}
