using System.Globalization;
using System.Text.Json;

namespace Brazenwings.Game.Tests.Window;

/// <summary>A returning player builds a scenario from the world campaign, played from outside with real input.</summary>
public class PlayThroughDesignerTests
{
    // Sea off Oahu's south coast, the island a few kilometres north.
    const double SeaLat = 21.22, SeaLon = -157.86;

    // Been to the campaign before: its welcome panels are seen.
    static Action<string> ReturningPlayer =>
        PlayThroughFrontEndTests.ReturningPlayer(null, ViewManagerLive.WelcomeKey, ViewManagerLive.WelcomeAcceptKey, ViewManagerLive.WelcomeSwitchKey);

    static double[] Nums(JsonElement line, string field) => [.. line.GetProperty(field).EnumerateArray().Select(e => e.GetDouble())];

    /// <summary>Window point (from the top left) of a place on a map whose view centre and zoom the trace gave.</summary>
    static (int X, int Y) OnMap(JsonElement map, double lat, double lon, double unitsPerWorldPixel, int width, int height)
    {
        var c = Nums(map, "centre");
        double ortho = map.Num("ortho");
        double pixelsPerUnit = height / (2 * ortho);
        // The short way round the globe.
        double wx = TileWindow.PixelX((float)lon) - TileWindow.PixelX((float)c[1]);
        wx -= 16384 * Math.Round(wx / 16384);
        double dx = wx * unitsPerWorldPixel * pixelsPerUnit;
        double dy = (TileWindow.PixelY((float)lat) - TileWindow.PixelY((float)c[0])) * unitsPerWorldPixel * pixelsPerUnit;
        return ((int)Math.Round(width / 2 + dx), (int)Math.Round(height / 2 - dy));
    }

    static (int X, int Y) Pin(JsonElement map, string id)
    {
        foreach (var p in map.GetProperty("pins").EnumerateArray())
            if (p[0].GetString() == id) return (p[1].GetInt32(), p[2].GetInt32());
        throw new InvalidOperationException("no pin " + id + " in " + map.GetRawText());
    }

    /// <summary>
    /// A window point of the builder's map area (right of the column, above the palette) whose place has the asked
    /// surface well clear of any coast.
    /// </summary>
    static (int X, int Y) OnScreen(TileWindow w, JsonElement map, TileWindow.Surface surface, int width, int height, int skip = 0)
    {
        var c = Nums(map, "centre");
        double pixelsPerUnit = height / (2 * map.Num("ortho")), screenPerWindowPixel = 0.4 / TileWindow.Size * pixelsPerUnit;
        for (int y = 160; y < 500; y += 20)
            for (int x = 420; x < width - 60; x += 20)
            {
                bool clear = true;
                for (int j = -1; j <= 1 && clear; j++)
                    for (int i = -1; i <= 1 && clear; i++)
                    {
                        // Clear by more than the in-water box (6 window pixels) each way.
                        double px = TileWindow.PixelX((float)c[1]) + (x - width / 2) / screenPerWindowPixel + 9 * i;
                        double py = TileWindow.PixelY((float)c[0]) - (y - height / 2) / screenPerWindowPixel + 9 * j;
                        clear = w.SurfaceAt(TileWindow.LatitudeOfRow((float)py), TileWindow.LongitudeOfColumn((float)px)) == surface;
                    }
                if (clear && skip-- <= 0) return (x, y);
            }
        throw new InvalidOperationException("no " + surface + " in view: " + map.GetRawText());
    }

    /// <summary>
    /// Drags a palette item onto the map, in small steps: on a loaded machine the press can reach the game in the
    /// same frame as the first movement, which must still lie on the item.
    /// </summary>
    static void DragItem(PlayThrough game, string item, (int X, int Y) to)
    {
        Thread.Sleep(300);
        game.Drag(game.WaitForButton(item), to, 50);
        game.WaitFor("palette", l => l.Str("drag") == item[4..], "the drag of " + item);
    }

    /// <summary>The full path of a search choice's button (every row names its choices alike).</summary>
    static string? SearchItem(JsonElement buttons, string row, string item)
    {
        foreach (var b in buttons.GetProperty("buttons").EnumerateArray())
        {
            var path = b[0].GetString() ?? "";
            if (path.Contains("/" + row + "/", StringComparison.Ordinal) && path.EndsWith("/" + item + "/Button", StringComparison.Ordinal)) return path;
        }
        return null;
    }

    [WindowFact]
    public void Build_and_publish_a_scenario()
    {
        using var game = PlayThrough.Launch("designer", "", ReturningPlayer);
        game.WaitFor("scene", l => l.Str("scene") == "intro", "the intro");
        PlayThroughFrontEndTests.PastInterstitial(game, "view", l => l.Str("view") == "UIHome", "the home view");

        // The campaign, its own scenarios, New.
        game.Click("BtnLive");
        game.WaitFor("view", l => l.Str("view") == "UILive", "the world campaign");
        game.Click("BuildButton1");
        game.Click("SearchNewButton");
        game.WaitFor("view", l => l.Str("view") == "UIDesigner", "the designer");
        var designerMap = game.WaitFor("designermap", "the designer's map");
        // The campaign hands over its map right after opening the designer: the newest view counts.
        if (game.TryWaitFor("designermap", _ => true, TimeSpan.FromSeconds(2)) is { } handed) designerMap = handed;
        var buttons = game.WaitFor("buttons", l => l.Str("view") == "UIDesigner", "the designer's buttons");
        int width = (int)buttons.Num("width"), height = (int)buttons.Num("height");
        game.Checkpoint("designer", settled: true);

        // Sea near a coast: the world image is 8/3 units for 10752 pixels of the world.
        // Drag the place towards the middle until it lies within a few pixels of it (the map reports where it
        // rests after each drag), then tap it.
        var tap = (X: width * 6 / 10, Y: height * 6 / 10);
        for (int i = 0; i < 6; i++)
        {
            var far = OnMap(designerMap, SeaLat, SeaLon, 8.0 / 3.0 / 10752.0, width, height);
            var shift = (X: tap.X - far.X, Y: tap.Y - far.Y);
            if (Math.Abs(shift.X) <= 4 && Math.Abs(shift.Y) <= 4) break;
            var step = (X: Math.Clamp(shift.X, -width / 2, width / 2), Y: Math.Clamp(shift.Y, -height / 3, height / 3));
            // A short drag would count as a tap: overshoot by 150 pixels and come back.
            bool small = Math.Abs(step.X) + Math.Abs(step.Y) < 60;
            if (small) step = (step.X + 150, step.Y);
            var from = (X: width / 2 - step.X / 2, Y: height / 2 + 40 - step.Y / 2);
            game.Drag(from, (from.X + step.X, from.Y + step.Y), 20);
            designerMap = game.WaitFor("designermap", "the designer's map after a drag");
            if (!small) continue;
            game.Drag((width / 2 + 75, height / 2 + 40), (width / 2 - 75, height / 2 + 40), 20);
            designerMap = game.WaitFor("designermap", "the designer's map after a drag back");
        }
        game.Drag(tap, tap, 1);
        var placed = game.WaitFor("designer", l => l.TryGetProperty("place", out _), "the tapped place");
        var scenarioId = placed.Str("scenario");
        game.WaitFor("view", l => l.Str("view") == "UIBuilder", "the builder");
        var window = game.WaitFor("builder", l => l.TryGetProperty("window", out _), "the builder's window");
        var opened = game.WaitFor("buildermap", "the take-off page's map");
        // The page flies the map to the aircraft; where it rests counts.
        if (game.TryWaitFor("buildermap", _ => true, TimeSpan.FromSeconds(3)) is { } rested) opened = rested;
        game.Checkpoint("builder-takeoff", settled: true);

        // Turn the heading ring: press on its right side, come round to below the aircraft.
        var aircraft = Pin(opened, "aircraft");
        int ring = (int)(0.075 * width);
        game.Drag((aircraft.X + ring, aircraft.Y), (aircraft.X, aircraft.Y + ring), 12);
        var turned = game.WaitFor("heading", l => l.TryGetProperty("angle", out _), "the heading stored");
        Assert.InRange(turned.Num("angle"), 150, 210);

        // Save without a main target: refused with its toast.
        game.Click("BtnSave");
        var refused = game.WaitFor("builder", l => l.TryGetProperty("refused", out _), "the refused save");
        Assert.Equal("NEED_ELEMENT", refused.Str("refused"));
        game.Checkpoint("builder-need-element");

        // The objects page.
        game.Click("Box2Header");
        game.WaitFor("builder", l => l.Str("page") == "Builder2", "the objects page");
        var objects = game.WaitFor("buildermap", "the objects page's map");
        if (game.TryWaitFor("buildermap", _ => true, TimeSpan.FromSeconds(2)) is { } restedObjects) objects = restedObjects;
        // The palette is laid out on the frame after the page opens.
        Thread.Sleep(500);
        var w = new TileWindow();
        w.Load((float)placed.GetProperty("place")[0].GetDouble(), (float)placed.GetProperty("place")[1].GetDouble());
        Assert.Equal(Nums(objects, "window")[0], w.quadroStartx);
        var landPoint = OnScreen(w, objects, TileWindow.Surface.Land, width, height);
        var landPoint2 = OnScreen(w, objects, TileWindow.Surface.Land, width, height, skip: 3);
        var seaPoint = OnScreen(w, objects, TileWindow.Surface.Water, width, height);

        // A ship onto land: refused, nothing added.
        DragItem(game, "ItemSHP", landPoint);
        var ship = game.WaitFor("builder", l => l.TryGetProperty("refused", out _), "the ship refused on land");
        Assert.Equal("OBJECT_NEED_WATER", ship.Str("refused"));
        game.Checkpoint("ship-on-land");
        // Onto the sea, then a SAM and tanks on land.
        DragItem(game, "ItemSHP", seaPoint);
        Assert.Equal("SHP1", game.WaitFor("builder", l => l.TryGetProperty("added", out _), "the ship added").Str("added"));
        // The new object is selected with its panel; the palette comes back by its button.
        game.Click("BtnPalette");
        DragItem(game, "ItemSAM", landPoint);
        Assert.Equal("SAM1", game.WaitFor("builder", l => l.TryGetProperty("added", out _), "the SAM added").Str("added"));
        game.Click("BtnPalette");
        DragItem(game, "ItemTNK", landPoint2);
        Assert.Equal("TNK1", game.WaitFor("builder", l => l.TryGetProperty("added", out _), "the tanks added").Str("added"));
        game.Checkpoint("builder-objects", settled: true);

        // A name, typed; Escape only leaves the field.
        game.Click("InputScenarioName");
        for (int i = 0; i < 16; i++)
        {
            game.Tap("BackSpace");
            Thread.Sleep(60);
        }
        foreach (char c in "pearl strike")
        {
            game.Tap(c == ' ' ? "space" : c.ToString());
            Thread.Sleep(60);
        }
        Thread.Sleep(300);
        game.Tap("Escape");
        Thread.Sleep(300);
        // Escape left the field only: still the builder.
        Assert.Null(game.TryWaitFor("view", l => l.Str("view") != "UIBuilder", TimeSpan.FromSeconds(1)));
        game.Click("BtnSave");
        var saved = game.WaitFor("builder", l => l.TryGetProperty("saved", out _), "the saved scenario");
        Assert.Equal(scenarioId, saved.Str("saved"));
        Assert.Equal("pearl strike", saved.Str("name"));
        Assert.Equal(3, saved.Num("objects"));
        game.WaitFor("view", l => l.Str("view") == "UIScenarioList", "the scenario list");
        game.Checkpoint("scenario-list", settled: true);

        // Upload: the game's scenario service publishes it.
        game.Click("BtnUpload");
        var message = game.WaitFor("web-message", "the upload's message");
        var upload = game.WaitFor("scenario-upload", l => l.Str("scenario") == scenarioId, "the upload's answer");
        Assert.True(upload.Bool("ok"), "not published: " + message.Str("text"));
        // Accept: the hangar, for this scenario.
        game.Click("BtnAccept");
        game.WaitFor("view", l => l.Str("view") == "UIAirplane", "the hangar");
        var hangar = game.WaitFor("hangar", "the hangar's scenario");
        Assert.Equal(scenarioId, hangar.Str("scenario"));
        Assert.Equal("Live", hangar.Str("level"));
        game.Checkpoint("hangar", settled: true);
        game.Tap("Escape");
        game.WaitFor("view", l => l.Str("view") == "UIScenarioList", "back to the scenario list");
        game.Click("BtnBack");
        game.WaitFor("view", l => l.Str("view") == "UILive", "back to the campaign");
        // The campaign opens on the whole world; drag the Pacific into its map until the new pin shows.
        bool Shown() => game.TryWaitFor("campaign-pins", l => l.Str("state") == "build" && l.GetProperty("pins").EnumerateArray().Any(p => p[0].GetString() == scenarioId),
            TimeSpan.FromSeconds(2)) is not null;
        bool shown = Shown();
        for (int i = 0; i < 3 && !shown; i++)
        {
            game.Drag((width * 47 / 100, height / 2), (width * 47 / 100 + 380, height / 2), 30);
            shown = Shown();
        }
        Assert.True(shown, "the new scenario's pin never showed among the player's scenarios");
        game.Checkpoint("campaign-own", settled: true);

        // Back to the campaign's published scenarios and search them for carrier starts.
        game.Click("LiveButton2");
        game.WaitFor("campaign", l => l.Str("state") == "live", "the campaign's published scenarios");
        game.Click("SearchNewButton");
        game.WaitFor("view", l => l.Str("view") == "SearchLive", "the campaign search");
        var search = game.WaitFor("buttons", l => l.Str("view") == "SearchLive" && SearchItem(l, "Row1", "Item1") is not null, "the search's rows");
        game.Click(SearchItem(search, "Row1", "Item1")!);
        game.Click("BtnConfirm");
        var key = game.WaitFor("campaign-search", "the search's key").Str("key");
        Assert.Equal("scenarios1000", key);
        var found = game.WaitFor("campaign", l => l.Str("state") == "live" && l.Str("key") == key, "the carrier-start list");
        Assert.True(found.Num("count") > 0, "the carrier-start search listed no scenarios");
        game.WaitFor("campaign-pins", l => l.Str("state") == "live" && l.GetProperty("pins").GetArrayLength() > 0, "the carrier-start pins");
        game.Checkpoint("campaign-carrier", settled: true);
        _ = window;
    }
}
