using System.Text.Json;

namespace Brazenwings.Game.Tests.Window;

/// <summary>The streamed world as a player meets it: a free flight from Honolulu, read back through the trace's world fields.</summary>
public class PlayThroughWorldTests
{
    [WindowFact]
    public void Honolulu_flies_from_the_coast_out_to_sea_across_a_tile_line_turns_east_on_the_left_key_and_pauses_over_a_dark_backdrop()
    {
        // A tile line lies about 2 km south of the start; heading south.
        using var game = PlayThrough.Launch("honolulu", "--scene freeflight-day --at 21.31,-157.93,180");
        var first = game.WaitFor("flight", l => l.Str("state") == "PLAYING", "the flight starts over Honolulu");
        Assert.Contains("PHNL", Strings(first, "placed"));
        Assert.Equal([3, 24], Ints(first, "window").Take(2));
        // The start is at the shore (the packaged coast runs through it), the sea floor falls away to the south.
        Assert.InRange(first.Num("ground"), -60, 60);
        Assert.Equal(0, first.Num("shifts"));
        game.WaitFor("flight", l => l.Num("frame") > 30, "the flight is drawn");

        // Within 15 s of game time (30 lines) the window shifts south, at unbroken speed.
        JsonElement before = first, after = first;
        for (int i = 0; i < 30; i++)
        {
            var line = game.WaitFor("flight", _ => true, "flight lines while flying south");
            if (line.Num("shifts") >= 1)
            {
                after = line;
                break;
            }
            before = line;
        }
        Assert.True(after.Num("shifts") == 1, "no shift within 15 s");
        Assert.True(before.Num("ground") < -100, "the sea under the aircraft before the tile line");
        Assert.InRange(after.Num("speed") - before.Num("speed"), -8, 8);
        // Moved back a tile: from past the southern edge to the northern half of the new centre tile.
        Assert.True(Nums(before, "position")[2] < -17000 && Nums(after, "position")[2] > 16000);
        Assert.Equal(Ints(first, "window")[3] - 16, Ints(after, "window")[3]);
        game.Checkpoint("shifted");

        // The left key banks left: heading south, the aircraft then turns towards the east.
        var banked = game.HoldKey("Left", () =>
            game.WaitFor("flight", l => Math.Abs(l.Num("bank")) > 15, "the aircraft banks while the key is held"));
        var turned = game.WaitFor("flight", l => l.Num("heading") < banked.Num("heading") - 3 || l.Num("heading") > banked.Num("heading") + 3,
            "the banked aircraft turns");
        Assert.True(turned.Num("heading") < banked.Num("heading"), $"turned west: banked {banked.GetRawText()}\nturned {turned.GetRawText()}");
        var flying = game.Checkpoint("turned-east");

        game.Click("Pause");
        game.WaitFor("flight", l => l.Bool("paused") && l.Str("view") == "Paused", "paused");
        var paused = game.Checkpoint("paused", settled: true);
        var (flyingMean, flyingSpread) = Brightness(flying);
        var (pausedMean, pausedSpread) = Brightness(paused);
        Assert.True(pausedMean < flyingMean * 0.8, $"backdrop brightness {pausedMean:F3} against {flyingMean:F3}");
        Assert.True(pausedSpread < flyingSpread * 0.8, $"backdrop contrast {pausedSpread:F3} against {flyingSpread:F3}");
    }

    [WindowFact]
    public void Coming_in_from_the_sea_towards_Honolulu_the_picture_shows_land_and_sea_apart()
    {
        // 4 km south of the shore, heading north at 700 m.
        using var game = PlayThrough.Launch("honolulu-coast", "--scene freeflight-day --at 21.27,-157.93,0,700");
        var line = game.WaitFor("flight", l => l.Str("state") == "PLAYING" && l.Num("frame") > 60, "the flight is drawn");
        Assert.True(line.Num("ground") < -100, "out over the sea");
        Assert.True(line.Bool("sea"), "the sea is drawn by the coast");
        var (land, sea) = LandAndSea(game.Checkpoint("coast"));
        Assert.True(land > 0.05 && sea > 0.05, $"land {land:P1} and sea {sea:P1} of the lower picture");
    }

    [WindowFact]
    public void Far_north_past_the_last_world_files_the_flight_goes_on_in_the_polar_frame_with_the_pole_ahead()
    {
        // Heading north just below the last file row at 75.5 degrees: the window can go no further north.
        using var game = PlayThrough.Launch("polar", "--scene freeflight-day --at 75.45,20,0,1500");
        var first = game.WaitFor("flight", l => l.Str("state") == "PLAYING", "the flight starts far north");
        Assert.Equal(JsonValueKind.Null, first.GetProperty("polar").ValueKind);
        var polar = game.WaitFor("flight", l => l.GetProperty("polar").ValueKind == JsonValueKind.Array, "the polar frame takes over");
        Assert.Equal(90, Nums(polar, "polar")[0]);
        Assert.InRange(Nums(polar, "polar")[1], -3, 3);
        // No jump in speed across the change of frame.
        var next = game.WaitFor("flight", _ => true, "the line after the change");
        Assert.InRange(next.Num("speed") - polar.Num("speed"), -8, 8);
        var later = game.WaitFor("flight", l => l.Num("frame") > polar.Num("frame") + 60, "flying on over the ice");
        Assert.Equal(JsonValueKind.Array, later.GetProperty("polar").ValueKind);
        game.Checkpoint("polar");
    }

    [WindowFact]
    public void Over_the_Alps_far_from_any_sea_the_horizon_beyond_the_terrain_is_haze_not_water()
    {
        // Mont Blanc, heading east over the high Alps, 1500 m above the ground.
        using var game = PlayThrough.Launch("alps", "--scene freeflight-day --at 45.83,6.86,90");
        var line = game.WaitFor("flight", l => l.Str("state") == "PLAYING" && l.Num("frame") > 60, "the flight is drawn over the Alps");
        Assert.True(line.Num("ground") > 1500, $"over the mountains: {line.GetRawText()}");
        Assert.False(line.Bool("sea"), "no sea drawn far inland");
        AssertHazeBelowSky(game.Checkpoint("alps"));
    }

    static string[] Strings(JsonElement line, string field) => [.. line.GetProperty(field).EnumerateArray().Select(e => e.GetString() ?? "")];
    static int[] Ints(JsonElement line, string field) => [.. line.GetProperty(field).EnumerateArray().Select(e => e.GetInt32())];
    static double[] Nums(JsonElement line, string field) => [.. line.GetProperty(field).EnumerateArray().Select(e => e.GetDouble())];

    static Texture2D Load(string file) => Texture2D.FromImageBytes(File.ReadAllBytes(file), file) ?? throw new InvalidOperationException("unreadable " + file);

    /// <summary>Shares of the picture's lower half that read as land (green or sand over blue) and as sea (clearly blue).</summary>
    static (double land, double sea) LandAndSea(string file)
    {
        var image = Load(file);
        int land = 0, sea = 0, all = 0;
        // Rows from the bottom: the lower half, the screen's buttons are at the top.
        for (int y = 0; y < image.height / 2; y += 2)
            for (int x = 0; x < image.width; x += 2)
            {
                // Leave out the aircraft in the middle of the chase view.
                if (x > image.width * 0.28f && x < image.width * 0.72f && y > image.height * 0.28f) continue;
                var c = image.GetPixel(x, y);
                all++;
                if (c.b > c.r + 0.14f && c.b > c.g + 0.05f) sea++;
                // Land: green, sand or grey, hazed towards the horizon but never the sea's clear blue.
                else if (c.b < c.r + 0.1f) land++;
            }
        return (land / (double)all, sea / (double)all);
    }

    /// <summary>
    /// Right of the aircraft, from the sky down to the first even band: the sky lightens towards the horizon and
    /// the haze there is its lightest part, in most columns. Water at the horizon shows as a darker, bluer band
    /// under the sky, a gap below the terrain's far edge as a darker one fading into it.
    /// </summary>
    static void AssertHazeBelowSky(string file)
    {
        var image = Load(file);
        // Rows counted from the bottom: from the sky's last steep part down to the lower quarter.
        int top = image.height * 65 / 100, bottom = image.height / 4, run = image.height / 30;
        int columns = 0, haze = 0;
        var report = new List<string>();
        for (int x = image.width * 70 / 100; x < image.width * 92 / 100; x += 8)
        {
            columns++;
            float lightest = 0f;
            Color? dip = null;
            for (int y = top; y - run > bottom; y--)
            {
                var c = image.GetPixel(x, y);
                bool even = true;
                for (int k = 1; k <= run && even; k++) even = Close(image.GetPixel(x, y - k), c);
                if (even)
                {
                    if (dip is null && Luma(c) >= lightest - 3f / 255f) haze++;
                    else if (report.Count < 5) report.Add($"x {x} row {image.height - y}: {dip ?? c} under sky of luma {lightest:F3}");
                    break;
                }
                if (Luma(c) < lightest - 4f / 255f) dip ??= c;
                lightest = MathF.Max(lightest, Luma(c));
            }
        }
        Assert.True(haze >= columns * 0.6, $"haze below the sky in {haze} of {columns} columns of {file}; " + string.Join("; ", report));
    }

    static bool Close(Color a, Color b) => MathF.Abs(a.r - b.r) <= 3f / 255f && MathF.Abs(a.g - b.g) <= 3f / 255f && MathF.Abs(a.b - b.b) <= 3f / 255f;
    static float Luma(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    /// <summary>Brightness and contrast of the picture's sides, where the pause pane shows only its backdrop.</summary>
    static (double mean, double spread) Brightness(string file)
    {
        var image = Load(file);
        double sum = 0, squares = 0;
        int n = 0;
        for (int y = 0; y < image.height * 3 / 4; y += 2)
            for (int x = 0; x < image.width; x += 2)
            {
                if (x > image.width * 0.3f && x < image.width * 0.7f) continue;
                var c = image.GetPixel(x, y);
                double l = 0.299 * c.r + 0.587 * c.g + 0.114 * c.b;
                sum += l;
                squares += l * l;
                n++;
            }
        double mean = sum / n;
        return (mean, Math.Sqrt(Math.Max(0, squares / n - mean * mean)));
    }
}
