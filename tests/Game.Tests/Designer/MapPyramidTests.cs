/*
 * Checks MapPyramid, which turns a folder of 256 x 256 height images into map tiles at several
 * zoom levels. Fixture writes a small world with land at known places, Build writes its tiles to a
 * temporary folder, and Decode reads one back as RGB bytes for comparison with positions worked
 * out by hand. Image rows count from the top while map rows count from the south, so the pixel
 * tests flip the row before a lookup. Separate tests cover FillSeams on a bare array and the
 * packaged tiles.
 */
using Brazenwings.Tools.WorldBuilder;

namespace Brazenwings.Game.Tests.Designer;

public class MapPyramidTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test a folder of its own.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "bw-pyramid-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that wrote nothing has no folder to delete; the resulting
        // DirectoryNotFoundException is an IOException and is swallowed here.
        try { Directory.Delete(folder, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>A 4 x 2 world of height files: all sea but one land pixel in tile (2, 1) and a land block in (0, 0).</summary>
    string Fixture()
    {
        string heights = Path.Combine(folder, "heights");
        Directory.CreateDirectory(heights);
        var palette = new byte[768];
        // Indexes 0 to 25 get red 0 and the rest get their own index as red, so red alone tells
        // sea from land: 120 becomes (120, 150, 70).
        for (int i = 0; i < 26; i++) { palette[i * 3 + 1] = (byte)(40 + 6 * i); palette[i * 3 + 2] = (byte)(110 + 5 * i); }
        for (int i = 26; i < 256; i++) { palette[i * 3] = (byte)i; palette[i * 3 + 1] = 150; palette[i * 3 + 2] = 70; }
        // Three files are written for eight tiles, so six tiles have no file of their own and
        // Build must cope with that.
        File.WriteAllBytes(Path.Combine(heights, "heightdata_0.png"), PngWriter.Palette(new byte[256 * 256], 256, 256, palette));
        var island = new byte[256 * 256];
        island[100 * 256 + 37] = 120;
        File.WriteAllBytes(Path.Combine(heights, "heightdata_02_01.png"), PngWriter.Palette(island, 256, 256, palette));
        var block = new byte[256 * 256];
        // Rows and columns 64 to 191 lie evenly about the middle, so the block covers the same
        // range counted from the south. Its values rise from 62 to 125.
        for (int y = 64; y < 192; y++)
            for (int x = 64; x < 192; x++) block[y * 256 + x] = (byte)(30 + x / 2);
        File.WriteAllBytes(Path.Combine(heights, "heightdata_00_00.png"), PngWriter.Palette(block, 256, 256, palette));
        return heights;
    }

    static (int w, int h, byte[] rgb) Decode(string file)
    {
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlue);
        return (image.Width, image.Height, image.Data);
    }

    [Fact]
    public void The_pyramid_is_the_same_bytes_twice_and_keeps_a_one_pixel_island_three_levels_up()
    {
        string heights = Fixture();
        string a = Path.Combine(folder, "a"), b = Path.Combine(folder, "b");
        var (files, _) = MapPyramid.Build(heights, a, columns: 4, rows: 2);
        MapPyramid.Build(heights, b, columns: 4, rows: 2);
        // Levels 1 to 6 of a 1024 x 512 world: 2 x 1 tiles, then one tile each.
        Assert.Equal(2 + 5, files);
        foreach (var file in Directory.EnumerateFiles(a, "*.png", SearchOption.AllDirectories))
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(b, Path.GetRelativePath(a, file))));

        // The island: column 2 * 256 + 37 = 549, row from the south 256 + (255 - 100) = 411; at level 3 pixel (68, 51).
        var (w, h, rgb) = Decode(Path.Combine(a, "03", "map_3_00_00.png"));
        Assert.Equal((128, 64), (w, h));
        // The tile is 64 rows high, so 51 from the south is image row 64 - 1 - 51 = 12.
        int x = 549 >> 3, yFromSouth = 411 >> 3, row = h - 1 - yFromSouth;
        // One land pixel among the 64 source pixels behind this one must survive the shrinking,
        // and with sea around it, it is drawn as coast.
        Assert.Equal(MapPyramid.CoastColour, rgb.AsSpan((row * w + x) * 3, 3).ToArray());
        // Everything else around it is sea (red 0).
        Assert.Equal(0, rgb[(row * w + x + 2) * 3]);
    }

    [Fact]
    public void Land_touching_sea_draws_the_coastline_and_inland_stays_relief()
    {
        string heights = Fixture();
        string outFolder = Path.Combine(folder, "out");
        MapPyramid.Build(heights, outFolder, columns: 4, rows: 2);
        // Level 1: the block spans pixels 32..95 of the first tile on both axes.
        var (w, h, rgb) = Decode(Path.Combine(outFolder, "01", "map_1_00_00.png"));
        Assert.Equal((256, 256), (w, h));
        int Row(int yFromSouth) => h - 1 - yFromSouth;
        byte[] Pixel(int x, int yFromSouth) => rgb.AsSpan((Row(yFromSouth) * w + x) * 3, 3).ToArray();
        // Halving takes the block's edge columns 64 and 191 to 32 and 95, the outermost land
        // pixels.
        Assert.Equal(MapPyramid.CoastColour, Pixel(32, 60));
        Assert.Equal(MapPyramid.CoastColour, Pixel(95, 60));
        Assert.True(Pixel(60, 60)[0] >= MapPyramid.FirstLand, "inland keeps its height colour");
        Assert.Equal(0, Pixel(20, 60)[0]);
    }

    [Fact]
    public void A_thin_strip_swapped_across_a_whole_stretch_is_mended_and_a_small_island_is_not()
    {
        const int width = 256, height = 40;
        var world = new byte[width * height];
        for (int x = 0; x < width; x++)
            for (int y = 10; y < 14; y++) world[y * width + x] = 100; // a seam: land across open sea
        world[30 * width + 5] = 90; // a real one-pixel island
        var mended = MapPyramid.FillSeams(world, width, height);
        // Row 12 lies inside the seam's rows 10 to 13, and it has to turn to sea at every column.
        Assert.All(Enumerable.Range(0, width), x => Assert.True(mended[12 * width + x] < MapPyramid.FirstLand));
        Assert.Equal(90, mended[30 * width + 5]);
    }

    [Fact]
    public void The_packaged_pyramid_is_what_the_generator_makes_of_the_packaged_height_files()
    {
        string assets = Resources.AssetsFolder!;
        string made = Path.Combine(folder, "map");
        MapPyramid.Build(Path.Combine(assets, "world", "heights"), made);
        string packaged = Path.Combine(assets, "world", "map");
        // Relative paths are sorted because directory enumeration promises no order. Comparing the
        // names first makes a missing or extra tile fail before any bytes are read.
        var expected = Directory.EnumerateFiles(made, "*.png", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(made, f)).Order().ToList();
        var actual = Directory.EnumerateFiles(packaged, "*.png", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(packaged, f)).Order().ToList();
        Assert.Equal(expected, actual);
        // The path is passed as the message so that a failure names the tile. A change to the
        // generator's output or to the height files needs the packaged map built again.
        Assert.All(expected, f => Assert.True(File.ReadAllBytes(Path.Combine(made, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(packaged, f))), f));
    }
}
