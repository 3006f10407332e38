namespace Brazenwings.Game.Tests.World;

/// <summary>The window reader and table loader over a small fixture assets folder.</summary>
[Collection("Engine")]
public sealed class WorldWindowFixtureTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "bw-world-" + Guid.NewGuid().ToString("N"));
    readonly string? savedAssets = Resources.AssetsFolder;
    readonly List<(LogType Type, string Message)> log = new();
    readonly Debug.LogSink sink;

    const string ValidAirport = """
        {"Ident":"GOOD","Name":"Good Field","Latitude":1.5,"Longitude":2.5,"Heading":90,"BaseType":"1","Offset":"0;0",
         "Runway":[{"Heading":90,"Lenght":8000,"Idents":"27;09","Offset":"0;0","Type":"1"}],"Buildings":[]}
        """;

    public WorldWindowFixtureTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "world", "heights"));
        Directory.CreateDirectory(Path.Combine(folder, "world", "details"));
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

    void Details(int column, int row, string json) =>
        File.WriteAllText(Path.Combine(folder, "world", "details", $"detailsdata_{column:00}_{row:00}.json"), json);

    [Fact]
    public void A_details_file_that_fails_to_parse_adds_nothing_and_is_logged()
    {
        // The first airport is sound, the second is not: none of the file may reach the window.
        Details(10, 20, $$$"""{"Detail":{"TextureSet":"desert","Area":"9","Airport":[{{{ValidAirport.Replace("GOOD", "HALF")}}},{"Ident":"BAD"}]}}""");
        Details(11, 20, $$$"""{"Detail":{"TextureSet":"forest","Area":"6","Airport":[{{{ValidAirport}}}]}}""");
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
        var window = new WorldWindow { quadro_x = -1, quadro_y = 3, WorldArea = "Asia" };
        window.textureSet[1, 1] = "desert";

        window.LoadAll();

        Assert.Empty(window.Airports);
        Assert.Equal("Asia", window.WorldArea);
        Assert.All(window.textureSet.Cast<string>(), t => Assert.Equal("europe", t));
        for (int y = 0; y < WorldWindow.Size; y += 17)
            for (int x = 0; x < WorldWindow.Size; x += 17)
                Assert.Equal((0, 0), (window.World.RedByte(x, y), window.Cities.RedByte(x, y)));
    }

    [Fact]
    public void A_table_line_with_too_few_fields_is_skipped_and_logged()
    {
        File.WriteAllText(Path.Combine(folder, "Data", "Airports.txt"),
            "1;AAAA;Alpha;1.5;2.5;EU;FR;Paris\n2;BBBB;Beta\n3;CCCC;Gamma;3.5;4.5;NA;US;Boston\n");

        var airports = MngMain.LoadAirports();

        Assert.Equal(["AAAA", "CCCC"], airports.Select(a => a.Ident));
        Assert.Contains(log, e => e.Type == LogType.Warning && e.Message.Contains("Data/Airports line 2", StringComparison.Ordinal));
    }

    [Fact]
    public void Of_two_equally_near_airports_the_first_listed_wins()
    {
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
            MngMain.Airports = new();
        }
    }
}
