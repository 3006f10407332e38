/*
 * Runs the world loaders against a temporary assets folder that starts out holding only the
 * packaged fallback height image. A test writes the details, height, city or table files it needs,
 * calls `WorldWindow.LoadAll`, `WorldFiles.LoadImage` or `MngMain`, and checks the result along
 * with the messages its sink collected. The assets folder, the log sinks and the airport table are
 * process-wide, so the class belongs to the Engine collection, whose tests do not run side by
 * side, and `Dispose` puts folder and sink back.
 */
namespace Brazenwings.Game.Tests.World;

/// <summary>The window reader and table loader over a small fixture assets folder.</summary>
[Collection("Engine")]
public sealed class WorldWindowFixtureTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "bw-world-" + Guid.NewGuid().ToString("N"));
    readonly string? savedAssets = Resources.AssetsFolder;
    readonly List<(LogType Type, string Message)> log = new();
    /// <summary>
    /// Kept in a field because `RemoveSink` needs the same delegate that was added.
    /// </summary>
    readonly Debug.LogSink sink;

    const string ValidAirport = """
        {"Ident":"GOOD","Name":"Good Field","Latitude":1.5,"Longitude":2.5,"Heading":90,"BaseType":"1","Offset":"0;0",
         "Runway":[{"Heading":90,"Lenght":8000,"Idents":"27;09","Offset":"0;0","Type":"1"}],"Buildings":[]}
        """;

    /// <summary>
    /// The global changes, sink and assets folder, come last: xunit does not dispose an instance
    /// whose constructor threw, so a failed copy leaves neither of them changed.
    /// </summary>
    public WorldWindowFixtureTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "world", "heights"));
        Directory.CreateDirectory(Path.Combine(folder, "world", "details"));
        Directory.CreateDirectory(Path.Combine(folder, "world", "cities"));
        Directory.CreateDirectory(Path.Combine(folder, "Data"));
        string packaged = savedAssets ?? throw new InvalidOperationException("no assets folder");
        File.Copy(Path.Combine(packaged, "world", "heights", "heightdata_0.png"), Path.Combine(folder, "world", "heights", "heightdata_0.png"));
        sink = (type, message, _) => { lock (log) log.Add((type, message)); };
        Debug.AddSink(sink);
        Resources.AssetsFolder = folder;
    }

    public void Dispose()
    {
        Resources.AssetsFolder = savedAssets;
        Debug.RemoveSink(sink);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Column and row are padded to two digits, so column 5 and row 7 give detailsdata_05_07.json.
    /// </summary>
    void Details(int column, int row, string json) =>
        File.WriteAllText(Path.Combine(folder, "world", "details", $"detailsdata_{column:00}_{row:00}.json"), json);

    [Fact]
    public void A_details_file_that_fails_to_parse_adds_nothing_and_is_logged()
    {
        // The first airport is sound, the second is not: none of the file may reach the window.
        Details(10, 20, $$$"""{"Detail":{"TextureSet":"desert","Area":"9","Airport":[{{{ValidAirport.Replace("GOOD", "HALF")}}},{"Ident":"BAD"}]}}""");
        Details(11, 20, $$$"""{"Detail":{"TextureSet":"forest","Area":"6","Airport":[{{{ValidAirport}}}]}}""");
        // The window's corner is column 10, row 20, so the broken file belongs to block [0, 0] and
        // the sound one to [1, 0]. Asia is preset to show where the area comes from: Europe can
        // only be the sound file's area 6, not a leftover and not the broken file's 9.
        var window = new WorldWindow { quadro_x = 10, quadro_y = 20, WorldArea = "Asia" };

        window.LoadAll();

        Assert.Equal("GOOD", Assert.Single(window.Airports).Ident);
        Assert.Equal("europe", window.textureSet[0, 0]);
        Assert.Equal("forest", window.textureSet[1, 0]);
        Assert.Equal("Europe", window.WorldArea);
        Assert.Contains(log, e => e.Type == LogType.Error && e.Message.Contains("detailsdata_10_20", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_files_give_all_sea_europe_and_keep_the_area()
    {
        // No file exists for these blocks, and column -1 lies outside the numbered grid. The
        // desert preset below proves that loading overwrites texture sets left from before, while
        // the area, which no file supplies, stays as it was.
        var window = new WorldWindow { quadro_x = -1, quadro_y = 3, WorldArea = "Asia" };
        window.textureSet[1, 1] = "desert";

        window.LoadAll();

        Assert.Empty(window.Airports);
        Assert.Equal("Asia", window.WorldArea);
        Assert.All(window.textureSet.Cast<string>(), t => Assert.Equal("europe", t));
        for (int y = 0; y < WorldWindow.Size; y += 17)
            for (int x = 0; x < WorldWindow.Size; x += 17)
                Assert.Equal((0, 0), (window.World.GetPixel32(x, y).r, window.Cities.GetPixel32(x, y).r));
    }

    /// <summary>
    /// Encodes a square image whose red channel comes from the function; green and blue stay 0. It
    /// is static and needs no fixture folder, so `BadImages` can call it before a test instance
    /// exists.
    /// </summary>
    static byte[] Png(int size, Func<int, int, byte> red)
    {
        var image = new Texture2D(size, size, TextureFormat.RGB24, false);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                image.SetPixel32(x, y, new Color32(red(x, y), 0, 0, 255));
        return image.EncodeToPNG();
    }

    /// <summary>
    /// City values lie in 130 to 200 and height values in 10 to 86, and the blocks' ranges do not
    /// overlap, so a wrong block or a mixed-up layer shows as a wrong number. Block 1 at (3, 5)
    /// gives 130 + 20 + 13 % 11 = 152.
    /// </summary>
    static byte CityRed(int block, int x, int y) => (byte)(130 + block * 20 + (x + 2 * y) % 11);

    /// <summary>
    /// Block 2 at (7, 4) gives 10 + 40 + 2 + 6 * 1 = 58.
    /// </summary>
    static byte HeightRed(int block, int x, int y) => (byte)(10 + block * 20 + (x % 5) + 6 * (y % 3));

    [Fact]
    public void Each_file_fills_its_own_block_of_the_window_with_row_0_south()
    {
        for (int dx = 0; dx < 2; dx++)
            for (int dy = 0; dy < 2; dy++)
            {
                // Columns count double: dx 1 and dy 0 make block 2, stored as column 31, row 08.
                // The check below rebuilds the same number from the pixel position, x / 256 and y
                // / 256.
                int block = 2 * dx + dy;
                File.WriteAllBytes(Path.Combine(folder, "world", "heights", $"heightdata_{30 + dx:00}_{8 + dy:00}.png"), Png(256, (x, y) => HeightRed(block, x, y)));
                File.WriteAllBytes(Path.Combine(folder, "world", "cities", $"citydata_{30 + dx:00}_{8 + dy:00}.png"), Png(256, (x, y) => CityRed(block, x, y)));
            }
        var window = new WorldWindow { quadro_x = 30, quadro_y = 8 };

        window.LoadAll();

        for (int y = 0; y < WorldWindow.Size; y += 3)
            for (int x = 0; x < WorldWindow.Size; x += 5)
            {
                int block = 2 * (x / 256) + y / 256;
                Assert.Equal(HeightRed(block, x % 256, y % 256), window.World.GetPixel32(x, y).r);
                Assert.Equal(CityRed(block, x % 256, y % 256), window.Cities.GetPixel32(x, y).r);
            }
        // No details files were written here, so this also holds that their absence is not logged
        // as an error.
        Assert.DoesNotContain(log, e => e.Type == LogType.Error);
    }

    /// <summary>
    /// The last case decodes well and fails only on its size; its red of 200 would show if the
    /// image were used after all.
    /// </summary>
    public static TheoryData<string, byte[]> BadImages => new()
    {
        { "no image", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 } },
        { "cut-off PNG", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0 } },
        { "empty file", new byte[0] },
        { "wrong size", Png(64, (_, _) => 200) },
    };

    [Theory]
    [MemberData(nameof(BadImages))]
    public void A_height_file_that_is_no_256_square_image_is_logged_and_reads_as_the_fallback(string what, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(folder, "world", "heights", "heightdata_05_07.png"), bytes);

        var image = WorldFiles.LoadImage(WorldFiles.HeightsPath(5, 7));

        // Size and zero red are those of the fallback image the constructor copied, not of the
        // bytes written above.
        Assert.Equal((256, 256), (image.width, image.height));
        Assert.All(image.GetPixels32(), p => Assert.Equal(0, p.r));
        Assert.True(log.Exists(e => e.Type == LogType.Error && e.Message.StartsWith("world/heights/heightdata_05_07", StringComparison.Ordinal)),
            what + " was not logged");
    }

    [Fact]
    public void Without_even_the_fallback_file_the_image_is_all_sea()
    {
        // Takes away the copy made by the constructor, so neither the requested file nor its
        // fallback is left and the loader has to make the blank image itself.
        File.Delete(Path.Combine(folder, "world", "heights", "heightdata_0.png"));

        var image = WorldFiles.LoadImage(WorldFiles.HeightsPath(5, 7));

        Assert.Equal((256, 256), (image.width, image.height));
        Assert.All(image.GetPixels32(), p => Assert.Equal(0, p.r));
    }

    [Fact]
    public void A_table_line_with_too_few_fields_is_skipped_and_logged()
    {
        // The second line has three fields where its neighbours have eight. The line after it must
        // still load, and the warning counts lines from 1.
        File.WriteAllText(Path.Combine(folder, "Data", "Airports.txt"),
            "1;AAAA;Alpha;1.5;2.5;EU;FR;Paris\n2;BBBB;Beta\n3;CCCC;Gamma;3.5;4.5;NA;US;Boston\n");

        var airports = MngMain.LoadAirports();

        Assert.Equal(["AAAA", "CCCC"], airports.Select(a => a.Ident));
        Assert.Contains(log, e => e.Type == LogType.Warning && e.Message.Contains("Data/Airports line 2", StringComparison.Ordinal));
    }

    [Fact]
    public void Of_two_equally_near_airports_the_first_listed_wins()
    {
        // Both airports lie one degree from (0, 0), so only the list order decides there. At
        // longitude 0.5 the distances are 1.5 and 0.5, and the later entry wins.
        File.WriteAllText(Path.Combine(folder, "Data", "Airports.txt"),
            "1;WEST;West;0;-1;AF;XX;A\n2;EAST;East;0;1;AF;XX;B\n");
        MngMain.Airports = MngMain.LoadAirports();
        try
        {
            Assert.Equal("WEST", MngMain.GetNearestAirport(0f, 0f)?.Ident);
            Assert.Equal("EAST", MngMain.GetNearestAirport(0f, 0.5f)?.Ident);
            MngMain.Airports = new();
            Assert.Null(MngMain.GetNearestAirport(0f, 0f));
        }
        finally
        {
            // The table is static, so it is emptied even when an assertion fails; otherwise these
            // two airports would stay for later tests.
            MngMain.Airports = new();
        }
    }
}
