/*
 * Checks the readers and samplers behind the world map: airport details text, file names by column
 * and row, cubic resampling of heights, and bilinear reading of images. Details builds one valid
 * JSON text whose base type, airport offset and runways can be swapped; the parsing tests pass it
 * to WorldDetails.Parse, whole or with one value spoiled. Uniform makes images of a single red
 * level, which serve as height source and as city mask for ResizeBicubic.Resize. Expected numbers
 * are worked out by hand or from the same inputs, so no world files are read.
 */
using System.Globalization;

namespace Brazenwings.Game.Tests.World;

/// <summary>Details parsing, runway classes, column wrap and resampling: pure functions on small inline fixtures.</summary>
public class WorldRecordTests
{
    /// <summary>
    /// With three dollar signs only triple braces insert a value, so the JSON's own braces stay
    /// literal. The key "Lenght" must keep this spelling: the parser's runway length is read from
    /// it.
    /// </summary>
    static string Details(string baseType, string airportOffset = "0;0", string runways = """
        {"Heading":31,"Lenght":12079,"Idents":"22R;04L","Offset":"351.6;-449.9","Type":"1"},
        {"Heading":121,"Lenght":14511,"Idents":"31L;13R","Offset":"-1251.7;-144.3","Type":"2"}
        """) => $$$"""
        {"Detail":{"TextureSet":"desert","Area":"5","Airport":[{"Ident":"TEST","Name":"Test Field",
        "Latitude":40.5,"Longitude":-73.25,"Heading":121,"BaseType":"{{{baseType}}}","Offset":"{{{airportOffset}}}",
        "Runway":[{{{runways}}}],"Buildings":[{"Name":"tower","Offset":"-801.5;-122.5"}]}]}}
        """;

    /// <summary>
    /// The rows straddle two limits: 2459 ft × 0.305 = 749.995 is still class 0 and 2460 ft gives
    /// 750.3, class 1; 13934 ft gives 4249.87 and 13935 ft 4250.175, where class 8 begins. Longer
    /// runways stay in class 8.
    /// </summary>
    [Theory]
    [InlineData(2460f, "runway1")]
    [InlineData(2459f, "runway0")]
    [InlineData(13935f, "runway8")]
    [InlineData(13934f, "runway7")]
    [InlineData(0f, "runway0")]
    [InlineData(5000f, "runway2")]
    [InlineData(30000f, "runway8")]
    public void Runway_length_class_counts_feet_times_0_305_with_lower_bounds_included(float feet, string expected) =>
        Assert.Equal(expected, World_runway.LengthClass(feet));

    /// <summary>
    /// 1e39 and 1e40 are valid JSON numbers but exceed the float range. The airport heading is
    /// matched together with BaseType because the second runway also has heading 121.
    /// </summary>
    [Theory]
    [InlineData("\"Latitude\":40.5", "\"Latitude\":90.5")]
    [InlineData("\"Longitude\":-73.25", "\"Longitude\":-180.5")]
    [InlineData("\"Heading\":121,\"BaseType\"", "\"Heading\":1e39,\"BaseType\"")]
    [InlineData("\"Lenght\":12079", "\"Lenght\":1e40")]
    [InlineData("\"Latitude\":40.5", "\"Latitude\":\"40.5\"")]
    [InlineData("\"Offset\":\"0;0\"", "\"Offset\":\"NaN;0\"")]
    [InlineData("\"Offset\":\"0;0\"", "\"Offset\":\"0;Infinity\"")]
    public void A_details_number_that_is_not_finite_or_off_the_globe_is_refused_and_named(string good, string bad)
    {
        var text = Details("2");
        // Replace leaves the text unchanged when nothing matches, so this catches a fixture that
        // has drifted away from the rows above.
        Assert.Contains(good, text);
        var e = Assert.Throws<FormatException>(() => WorldDetails.Parse(text.Replace(good, bad, StringComparison.Ordinal)));
        // The message has to point at the culprit: the airport's ident, the word offset, or the
        // runway's designator, depending on which value was spoiled.
        Assert.True(e.Message.Contains("TEST", StringComparison.Ordinal) || e.Message.Contains("offset", StringComparison.Ordinal)
                    || e.Message.Contains("22R", StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void A_details_file_gives_its_airport_runways_and_buildings()
    {
        var d = WorldDetails.Parse(Details("2", airportOffset: "12.5;-40"));
        Assert.Equal("desert", d.TextureSet);
        Assert.Equal("5", d.Area);
        var a = Assert.Single(d.Airports);
        Assert.Equal(("TEST", "Test Field", 40.5f, -73.25f, 121f, "2"), (a.Ident, a.Name, a.Latitude, a.Longitude, a.Heading, a.BaseType));
        // The two numbers of an offset become x and z; the height is not in the text. Airports and
        // buildings get 0.1, runways 0.2.
        Assert.Equal(new Vector3(12.5f, 0.1f, -40f), a.Offset);
        Assert.Equal(2, a.Runways.Count);
        var first = a.Runways[0];
        // The first designator goes to HEIdent and the second to LEIdent. Name is derived from the
        // length: 12079 × 0.305 is about 3684, class 6.
        Assert.Equal(("22R", "04L", 12079f, 31f, "runway6", "1"), (first.HEIdent, first.LEIdent, first.Lenght, first.Heading, first.Name, first.Type));
        Assert.Equal(new Vector3(351.6f, 0.2f, -449.9f), first.Offset);
        Assert.Equal("2", a.Runways[1].Type);
        var tower = Assert.Single(a.Buildings);
        Assert.Equal("tower", tower.Name);
        Assert.Equal(new Vector3(-801.5f, 0.1f, -122.5f), tower.Offset);
        // The fixture's building has no heading, and that reads as 0 instead of failing the file.
        Assert.Equal(0f, tower.Heading);
    }

    /// <summary>
    /// Base type 4 puts every runway at -4.8, five units below the usual 0.2, and also takes the
    /// platform from the first one.
    /// </summary>
    [Theory]
    [InlineData("4", -4.8f, false, false)]
    [InlineData("2", 0.2f, true, false)]
    [InlineData("0", 0.2f, true, false)]
    public void Only_the_first_runway_has_a_platform_and_base_type_4_lowers_them_all(string baseType, float height, bool firstPlatform, bool secondPlatform)
    {
        var runways = WorldDetails.Parse(Details(baseType)).Airports[0].Runways;
        Assert.All(runways, r => Assert.Equal(height, r.Offset.y));
        Assert.Equal(firstPlatform, runways[0].Platform);
        Assert.Equal(secondPlatform, runways[1].Platform);
    }

    [Fact]
    public void Offsets_read_with_a_point_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German rules treat the point as a group separator, so culture-bound parsing could
            // turn 12.5 into 125.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var a = WorldDetails.Parse(Details("1", airportOffset: "12.5;-40")).Airports[0];
            Assert.Equal(new Vector3(12.5f, 0.1f, -40f), a.Offset);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// An offset needs exactly two numbers; a bad one must not yield a partly filled airport.
    /// </summary>
    [Theory]
    [InlineData("12.5")]
    [InlineData("1;2;3")]
    [InlineData("x;2")]
    [InlineData("")]
    public void A_malformed_offset_fails_the_whole_file(string offset) =>
        Assert.Throws<FormatException>(() => WorldDetails.Parse(Details("1", airportOffset: offset)));

    /// <summary>
    /// Assert.Throws accepts only the exact type, so even broken JSON has to surface as
    /// FormatException and not as the reader's own exception.
    /// </summary>
    [Theory]
    [InlineData("""{"Detail":{"TextureSet":"europe","Area":"6"}}""")]
    [InlineData("""{"Detail":{"TextureSet":"europe","Airport":[]}}""")]
    [InlineData("""{"Detail":{"TextureSet":"europe","Area":"6","Airport":[{"Ident":"X"}]}}""")]
    [InlineData("""{"Detail":{"TextureSet":"europe","Area":"6","Airport":[]""")]
    [InlineData("not json")]
    public void A_details_file_missing_a_key_or_cut_short_fails_as_a_whole(string json) =>
        Assert.Throws<FormatException>(() => WorldDetails.Parse(json));

    /// <summary>
    /// Both HEIdent and LEIdent are filled from this text, so a lone "22R" is refused.
    /// </summary>
    [Fact]
    public void Runway_designators_need_exactly_one_separator() =>
        Assert.Throws<FormatException>(() => WorldDetails.Parse(Details("1",
            runways: """{"Heading":31,"Lenght":12079,"Idents":"22R","Offset":"0;0","Type":"1"}""")));

    /// <summary>
    /// There are 64 columns, 0 to 63. Negative input is the delicate case: a bare % would leave -1
    /// as -1 instead of 63.
    /// </summary>
    [Theory]
    [InlineData(-1, 63)]
    [InlineData(64, 0)]
    [InlineData(0, 0)]
    [InlineData(63, 63)]
    [InlineData(65, 1)]
    [InlineData(-2, 62)]
    public void File_columns_wrap_around_the_globe(int column, int expected) =>
        Assert.Equal(expected, WorldFiles.WrapColumn(column));

    /// <summary>
    /// The column is wrapped before it is formatted, so -1 names file 63 and 64 names file 00.
    /// </summary>
    [Fact]
    public void File_paths_carry_two_digit_column_and_row()
    {
        Assert.Equal("world/heights/heightdata_05_07", WorldFiles.HeightsPath(5, 7));
        Assert.Equal("world/cities/citydata_63_41", WorldFiles.CitiesPath(-1, 41));
        Assert.Equal("world/details/detailsdata_00_20", WorldFiles.DetailsPath(64, 20));
    }

    /// <summary>
    /// At a whole position the neighbours weigh 1/6, 4/6 and 1/6, which add up to one; from
    /// distance 2 on, a texel has no influence.
    /// </summary>
    [Fact]
    public void The_cubic_kernel_has_its_known_values()
    {
        Assert.Equal(4.0 / 6, ResizeBicubic.BiCubicKernel(0), 12);
        Assert.Equal(1.0 / 6, ResizeBicubic.BiCubicKernel(1), 12);
        Assert.Equal(0, ResizeBicubic.BiCubicKernel(2), 12);
        Assert.Equal(0, ResizeBicubic.BiCubicKernel(2.5), 12);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.25)]
    [InlineData(0.5)]
    [InlineData(0.9)]
    public void The_four_kernel_weights_of_any_fraction_add_up_to_one(double f)
    {
        double sum = 0;
        // For f = 0.25 the distances are 1.25, 0.25, -0.75 and -1.75, so the kernel must handle
        // negative input too. A sum other than one would brighten or darken flat ground.
        for (int i = -1; i <= 2; i++) sum += ResizeBicubic.BiCubicKernel(f - i);
        Assert.Equal(1, sum, 12);
    }

    /// <summary>
    /// Only red matters to these tests; a level of 102 reads back as 102 / 255 = 0.4.
    /// </summary>
    static Texture2D Uniform(int size, byte red)
    {
        var image = WorldFiles.Sea(size);
        image.Fill(new Color32(red, 0, 0, 255));
        return image;
    }

    [Fact]
    public void A_uniform_source_resamples_to_its_value_and_the_noise_scales_it_outside_cities()
    {
        var source = Uniform(256, 102);
        float r = 102 / 255f;
        var noise = new float[65 * 65];
        // Since 65 is not a multiple of 7, swapping the two indexes is noticed: cell [1, 0] uses
        // noise 65, which is 0.02, while the swapped index 1 holds 0.01.
        for (int i = 0; i < noise.Length; i++) noise[i] = (i % 7) * 0.01f;

        var noNoise = ResizeBicubic.Resize(source, new float[65 * 65], Uniform(512, 0), 0, 0);
        var open = ResizeBicubic.Resize(source, noise, Uniform(512, 0), 0, 0);
        var city = ResizeBicubic.Resize(source, noise, Uniform(512, 255), 0, 0);

        Assert.Equal((65, 65), (noNoise.GetLength(0), noNoise.GetLength(1)));
        for (int c = 0; c < 65; c++)
            for (int m = 0; m < 65; m++)
            {
                Assert.Equal(r, noNoise[c, m], 5);
                // Noise scales the height, so 0.4 with noise 0.02 becomes 0.408. A city mask at
                // full red cancels it.
                Assert.Equal(r * (1 + noise[c * 65 + m]), open[c, m], 5);
                Assert.Equal(r, city[c, m], 5);
            }
    }

    /// <summary>
    /// Because noise multiplies, zero stays exactly zero; added noise would lift the sea by 0.5.
    /// </summary>
    [Fact]
    public void Sea_stays_at_zero_with_noise()
    {
        var noise = Enumerable.Repeat(0.5f, 65 * 65).ToArray();
        var grid = ResizeBicubic.Resize(Uniform(256, 0), noise, Uniform(512, 0), 0, 0);
        Assert.All(grid.Cast<float>(), v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// On a 4-texel image the position is u × 4 - 0.5: 0.375 lands on texel 1, and 0.25 falls
    /// midway between 10 and 50, giving 30.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.125f, 10f)] // centre of texel (0, 0)
    [InlineData(0.375f, 0.125f, 50f)] // centre of texel (1, 0)
    [InlineData(0.25f, 0.125f, 30f)] // halfway between them
    [InlineData(0.0f, 0.125f, 10f)] // west of the first centre: held, not blended with the east edge
    [InlineData(-0.3f, -0.3f, 10f)]
    [InlineData(1.0f, 0.125f, 250f)] // east edge held
    [InlineData(0.125f, 0.375f, 90f)] // texel (0, 1): the row above
    [InlineData(0.125f, 0.25f, 50f)]
    public void Red_samples_bilinearly_between_texel_centres_and_holds_the_edges(float u, float v, float expected)
    {
        var image = WorldFiles.Sea(4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                image.SetPixel32(x, y, new Color32((byte)(x == 3 ? 250 : 10 + 40 * x + 80 * y), 0, 0, 255));
        Assert.Equal(expected / 255f, image.GetPixelBilinear(u, v).r, 5);
    }

    [Fact]
    public void The_window_images_start_as_sea_and_hold_their_edges()
    {
        var window = new WorldWindow();
        foreach (var image in new[] { window.World, window.Cities })
        {
            // Clamp is what makes sampling past the border repeat the edge texel and not the
            // opposite side.
            Assert.Equal((WorldWindow.Size, WorldWindow.Size, TextureWrapMode.Clamp), (image.width, image.height, image.wrapMode));
            Assert.All(image.GetPixels32(), p => Assert.Equal(0, p.r));
        }
    }
}
