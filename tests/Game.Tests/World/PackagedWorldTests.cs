/*
 * Checks the shipped height, city and details files and the airport and city tables against real
 * places and against each other. A latitude and longitude is turned into a file column, a file row
 * and a pixel by the test's own map projection, so a mistake in the game's projection cannot hide
 * itself. Some tests load through the game's resource path, while the sweeps list the assets
 * folder directly to reach files by their names. Height is carried in the red channel, where 0
 * means sea and 26 is the first value above sea level.
 */
using System.Globalization;

namespace Brazenwings.Game.Tests.World;

/// <summary>The packaged world files and tables, read through the game's resources as the game reads them.</summary>
[Collection("Engine")]
public class PackagedWorldTests
{
    /// <summary>
    /// Metres spanned by red 0 to 255, starting at -1000. One step of red is 9809.596 / 255 = 38.47
    /// m, so red 25 gives about -38 m and red 26 about 0.2 m.
    /// </summary>
    const double HeightRangeM = 9809.596;

    /// <summary>
    /// Mercator position on a grid 16384 pixels around the globe, cut into 256-pixel files, with
    /// rows counted northwards. For 40.64, -73.78, x is about 4834 and y about 7403, which gives
    /// file 18,28 and pixel 226,235.
    /// </summary>
    static (int Column, int Row, int X, int Y) Pixel(double lat, double lon)
    {
        double x = (lon + 180) / 360 * 16384;
        double r = lat * Math.PI / 180;
        // 2607.5945 is 16384 / (2 * pi), which gives both axes the same scale, and 5376 is the y
        // of the equator, the lower border of row 21.
        double y = Math.Log((1 + Math.Sin(r)) / Math.Cos(r)) * 2607.5945 + 5376;
        int px = (int)Math.Floor(x), py = (int)Math.Floor(y);
        return (px / 256, py / 256, px % 256, py % 256);
    }

    static int RedAt(double lat, double lon)
    {
        var (c, r, x, y) = Pixel(lat, lon);
        return WorldFiles.LoadImage(WorldFiles.HeightsPath(c, r)).GetPixel32(x, y).r;
    }

    /// <summary>
    /// The inverse of the height encoding; the result is only as fine as one step of red, about 38
    /// m.
    /// </summary>
    static double MetresOf(int red) => red / 255.0 * HeightRangeM - 1000;

    [Theory]
    [InlineData("Himalaya near Everest", 27.99, 86.93, 6000, 8850)]
    [InlineData("Lake Titicaca", -15.8, -69.4, 3550, 4050)]
    [InlineData("Amsterdam", 52.37, 4.90, 0, 50)]
    [InlineData("Groningen", 53.22, 6.57, 0, 50)]
    [InlineData("Rotterdam", 51.92, 4.48, 0, 50)]
    [InlineData("Denver", 39.74, -104.99, 1300, 1900)]
    public void Known_land_decodes_to_a_plausible_height(string place, double lat, double lon, double minM, double maxM)
    {
        int red = RedAt(lat, lon);
        // Low coastal places are the hard case: at 0 to 50 m they are one step away from being
        // drawn as water.
        Assert.True(red >= 26, $"{place}: red {red} is below sea level");
        // The 19 m added at both ends is half a step of red, the error that rounding a height to a
        // byte can cause.
        Assert.InRange(MetresOf(red), minM - 19, maxM + 19);
    }

    /// <summary>
    /// The value must be 0 itself; any other red below 26 would also decode to below sea level but
    /// fails here.
    /// </summary>
    [Theory]
    [InlineData(0.0, -150.0)]
    [InlineData(-30.0, -130.0)]
    [InlineData(35.0, -40.0)]
    public void Open_ocean_is_exactly_sea(double lat, double lon) => Assert.Equal(0, RedAt(lat, lon));

    [Fact]
    public void The_fallback_image_is_all_sea()
    {
        var image = Texture2D.FromImageBytes(WorldFiles.ReadBytes(WorldFiles.Fallback)!);
        Assert.NotNull(image);
        Assert.Equal((256, 256), (image.width, image.height));
        Assert.All(image.GetPixels32(), p => Assert.Equal(0, p.r));
    }

    /// <summary>Red of every pixel, bottom row first, decoded as plain RGB without the engine's texture in between.</summary>
    static byte[] ReferenceRed(byte[] bytes)
    {
        var decoded = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlue);
        var red = new byte[decoded.Width * decoded.Height];
        // The decoder returns the top row first while the engine's pixels start at the bottom, so
        // rows are read in reverse. The factor 3 steps over whole RGB triples to pick out red.
        for (int y = 0; y < decoded.Height; y++)
            for (int x = 0; x < decoded.Width; x++)
                red[y * decoded.Width + x] = decoded.Data[((decoded.Height - 1 - y) * decoded.Width + x) * 3];
        return red;
    }

    // Palette height files (Everest, the Netherlands, New York) and a greyscale city file.
    [Theory]
    [InlineData("world/heights/heightdata_47_26")]
    [InlineData("world/heights/heightdata_32_31")]
    [InlineData("world/heights/heightdata_33_32")]
    [InlineData("world/heights/heightdata_18_28")]
    [InlineData("world/cities/citydata_18_28")]
    public void A_packaged_image_reads_the_same_red_as_a_plain_rgb_decode(string path)
    {
        var bytes = WorldFiles.ReadBytes(path);
        Assert.NotNull(bytes);
        var expected = ReferenceRed(bytes);
        var image = WorldFiles.LoadImage(path);
        Assert.Equal((256, 256), (image.width, image.height));
        var pixels = image.GetPixels32();
        Assert.Equal(expected, pixels.Select(p => p.r).ToArray());
        // Guards against an empty success: two images that were both wholly zero would also
        // compare as equal.
        Assert.Contains(expected, r => r != 0);
    }

    [Theory]
    [InlineData("KJFK", new[] { 31.0, 121.0 })]
    [InlineData("KVPS", new[] { 12.0, 120.0 })]
    [InlineData("LIPX", new[] { 46.0 })]
    public void Mission_airports_are_in_the_table_and_in_their_details_file_with_real_runway_headings(string ident, double[] headings)
    {
        // Single fails on a missing airport and on a duplicate alike. Its table coordinates then
        // choose the details file to open.
        var row = Assert.Single(MngMain.LoadAirports(), a => a.Ident == ident);
        var (c, r, _, _) = Pixel(row.Latitude, row.Longitude);
        var details = WorldDetails.Load(c, r);
        Assert.NotNull(details);
        var airport = Assert.Single(details.Airports, a => a.Ident == ident);
        // Compared without tolerance, so the table and the details file must hold the same float
        // values for an airport.
        Assert.Equal((row.Latitude, row.Longitude), (airport.Latitude, airport.Longitude));
        // A match within 5 degrees on one runway is enough, and the airport may have further
        // runways that are not listed here.
        foreach (double expected in headings)
            Assert.Contains(airport.Runways, rw => AngleBetween(rw.Heading, expected) <= 5);
        Assert.All(airport.Runways, rw => Assert.StartsWith("runway", rw.Name));
    }

    /// <summary>
    /// A runway can be used from both ends, so headings 180 degrees apart count as equal. For 175
    /// and 5, the difference is 170 and the result is min(170, 10) = 10.
    /// </summary>
    static double AngleBetween(double a, double b)
    {
        double d = Math.Abs(a - b) % 180;
        return Math.Min(d, 180 - d);
    }

    /// <summary>
    /// The packaged files of one world folder as (column, row, path), read straight from the assets folder: the
    /// sweeps below check the data itself, the other tests the way the game loads it.
    /// </summary>
    static IEnumerable<(int Column, int Row, string File)> Packaged(string folder, string stem)
    {
        string root = Resources.AssetsFolder ?? throw new InvalidOperationException("no assets folder");
        // Sorted by ordinal comparison, so the sweep order does not depend on the file system or
        // the culture.
        foreach (var file in Directory.GetFiles(Path.Combine(root, "world", folder)).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!name.StartsWith(stem + "_", StringComparison.Ordinal)) continue;
            // What follows the stem must be two numbers: "heightdata_47_26" gives column 47 and
            // row 26. A name with another number of parts is passed over, but a part that is not a
            // number throws.
            var parts = name[(stem.Length + 1)..].Split('_');
            if (parts.Length != 2) continue;
            yield return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), file);
        }
    }

    [Fact]
    public void Every_table_airport_is_in_exactly_one_details_file_off_its_borders_and_no_other_airport_is()
    {
        var table = MngMain.LoadAirports();
        Assert.NotEmpty(table);
        // Counts how many times an identifier occurs across the details files, so an airport
        // listed twice shows as 2.
        var found = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (c, r, file) in Packaged("details", "detailsdata"))
            foreach (var a in WorldDetails.Parse(File.ReadAllText(file)).Airports)
            {
                found[a.Ident] = found.GetValueOrDefault(a.Ident) + 1;
                double x = (a.Longitude + 180.0) / 360 * 16384;
                double lr = a.Latitude * Math.PI / 180;
                double y = Math.Log((1 + Math.Sin(lr)) / Math.Cos(lr)) * 2607.5945 + 5376;
                // Strict on all four sides: an airport exactly on a border between files fails,
                // although flooring would still assign it to one of them.
                Assert.True(x > c * 256 && x < c * 256 + 256 && y > r * 256 && y < r * 256 + 256,
                    $"{a.Ident} at ({x:0.0000}, {y:0.0000}) is not strictly inside file {c},{r}");
            }
        Assert.All(table, a => Assert.Equal(1, found.GetValueOrDefault(a.Ident)));
        // With each table airport found once, equal counts leave no room for an identifier that
        // only the details files know. A duplicate row in the table would also break the equality.
        Assert.Equal(table.Count, found.Count);
    }

    [Fact]
    public void Every_packaged_image_is_256_square_and_every_file_has_its_details()
    {
        var details = Packaged("details", "detailsdata").ToList();
        Assert.Equal(WorldFiles.Columns * WorldFiles.Rows, details.Count);
        // The result is not needed; a file that cannot be parsed fails the test by throwing.
        foreach (var (_, _, file) in details) WorldDetails.Parse(File.ReadAllText(file));
        var images = Packaged("heights", "heightdata").Concat(Packaged("cities", "citydata")).ToList();
        Assert.NotEmpty(images);
        foreach (var (c, r, file) in images)
        {
            Assert.InRange(c, 0, WorldFiles.Columns - 1);
            Assert.InRange(r, 0, WorldFiles.Rows - 1);
            var image = Texture2D.FromImageBytes(File.ReadAllBytes(file));
            Assert.True(image is { width: 256, height: 256 }, file);
        }
    }

    [Fact]
    public void The_tables_load_whole()
    {
        MngMain.Init();
        Assert.True(MngMain.Cities.Count > 5000);
        Assert.Contains(MngMain.Cities, c => c.Name == "Tokyo" && c.Population > 1000000);
        Assert.True(MngMain.Airports.Count > 3000);
        var nearest = MngMain.GetNearestAirport(40.64f, -73.78f);
        Assert.Equal("KJFK", nearest?.Ident);
    }

    [Fact]
    public void A_window_over_New_York_reads_heights_cover_texture_sets_area_and_airports()
    {
        var (c, r, _, _) = Pixel(40.64, -73.78);
        // Starting one column to the west puts New York in the right-hand block of the two-by-two
        // window. Pixels of its file are therefore read at 256 + x, while y needs no offset.
        var window = new WorldWindow { quadro_x = c - 1, quadro_y = r };
        window.LoadAll();
        Assert.Equal("America", window.WorldArea);
        Assert.Contains(window.Airports, a => a.Ident == "KJFK");
        var (_, _, x, y) = Pixel(40.75, -73.98); // Manhattan, in block (1, 0)
        // Manhattan must be land in the height image and clearly built up in the city image, which
        // shows that both were copied to the same block.
        Assert.True(window.World.GetPixel32(256 + x, y).r >= 26);
        Assert.True(window.Cities.GetPixel32(256 + x, y).r > 100);
        var sea = Pixel(39.5, -73.5); // off the New Jersey shore, same file
        Assert.Equal(0, window.World.GetPixel32(256 + sea.X, sea.Y).r);
        for (int dx = 0; dx < 2; dx++)
            for (int dy = 0; dy < 2; dy++)
                Assert.False(string.IsNullOrEmpty(window.textureSet[dx, dy]));
    }
}
