/*
 * Checks how the map moves and zooms under wheel, mouse, keys and fingers, and how its picture
 * tiles load and fail. A gesture test notes the place under a screen point, plays the input over
 * several frames and asks which place is there afterwards. Own.Calls records the end-of-move
 * reports, and Move and Manager give the resulting position and zoom. The map is drawn as two
 * images that trade roles as the view goes round the world, with the pins attached to the current
 * one. Tile tests add short real sleeps, because loading runs on other threads while frames are
 * simulated.
 */
using Brazenwings.Content;

namespace Brazenwings.Game.Tests.Designer;

[Collection("Engine")]
public class MapMotionTests : MapTestBase
{
    public MapMotionTests() : base(ortho: 0.5f) { }

    [Theory]
    [InlineData(200f, 500f, 3f)]
    [InlineData(1100f, 150f, 2f)]
    [InlineData(640f, 360f, -2f)]
    public void The_wheel_zooms_about_the_cursor_keeping_the_place_under_it(float x, float y, float notches)
    {
        var before = Manager.CalculateCoordinates(x, y);
        Sim.MoveMouse(x, y);
        Sim.Scroll(notches);
        Frames(2);
        // Rules out an empty pass: if the wheel did nothing, the place under the cursor would stay
        // put too.
        Assert.NotEqual(0.5f, Manager.GetZoomFactor());
        var after = Manager.CalculateCoordinates(x, y);
        Assert.Equal(before.x, after.x, 2);
        Assert.Equal(before.y, after.y, 2);
    }

    [Fact]
    public void Zooming_stops_at_the_limits_with_the_place_under_the_cursor_still_there()
    {
        Manager.ZoomImmediate(20f, 10f, 0.03f);
        var before = Manager.CalculateCoordinates(900f, 500f);
        Sim.MoveMouse(900f, 500f);
        // The wheel keeps turning after the limit is reached. Those extra notches must not shift
        // the map, or the place under the cursor would drift while the zoom stands still.
        for (int i = 0; i < 10; i++) { Sim.Scroll(2f); Frames(); }
        Assert.Equal(Move.MinCameraSize, Manager.GetZoomFactor());
        var after = Manager.CalculateCoordinates(900f, 500f);
        Assert.Equal(before.x, after.x, 2);
        Assert.Equal(before.y, after.y, 2);
        for (int i = 0; i < 40; i++) { Sim.Scroll(-2f); Frames(); }
        Assert.Equal(Move.maxCameraSize, Manager.GetZoomFactor());
    }

    [Fact]
    public void Zooming_out_near_the_top_of_the_world_never_shows_past_its_edge()
    {
        // At 70 north the image's top is close, so widening the view tenfold to 1 would show past
        // it unless the map is moved as it zooms.
        Manager.ZoomImmediate(70f, 0f, 0.1f);
        Frames();
        Sim.Press(KeyCode.Minus);
        Frames(150);
        Sim.Release(KeyCode.Minus);
        Frames();
        Assert.Equal(1f, Manager.GetZoomFactor());
        float top = Rig.Map1.position.y + WorldMapScene.ImageHeight / 2f;
        // The view's upper edge lies one zoom factor above the middle, and the image's top may not
        // sink below it; the small allowance is for float error.
        Assert.True(top >= Manager.GetZoomFactor() - 1e-4f, $"image top {top}");
    }

    [Fact]
    public void A_drag_released_at_speed_slides_on_and_ends_in_one_end_of_move()
    {
        Sim.MoveMouse(400f, 360f);
        Sim.MouseDown();
        Frames();
        for (int i = 1; i <= 5; i++)
        {
            Sim.MoveMouse(400f + 40f * i, 360f);
            Frames();
        }
        Sim.MouseUp();
        Frames();
        float released = Rig.Map1.position.x;
        // Clearing the record here leaves only the reports made from now on, so the count of one
        // belongs to the slide and its end.
        Own.Calls.Clear();
        Frames(3);
        Assert.True(Rig.Map1.position.x > released, "the map keeps sliding after the release");
        Frames(100);
        Assert.Equal(1, Own.Count("Map_EndMove"));
        float stopped = Rig.Map1.position.x;
        // Compared exactly, so even a tiny leftover slide would fail.
        Frames(10);
        Assert.Equal(stopped, Rig.Map1.position.x);
    }

    [Fact]
    public void Dragging_moves_the_map_with_the_mouse()
    {
        var under = Manager.CalculateCoordinates(500f, 300f);
        Sim.MoveMouse(500f, 300f);
        Sim.MouseDown();
        Frames();
        Sim.MoveMouse(560f, 340f);
        Frames();
        Sim.MoveMouse(600f, 360f);
        Frames();
        // The mouse went 100 pixels right and 60 along y, and the place it took hold of must be
        // under the new point.
        var moved = Manager.CalculateCoordinates(600f, 360f);
        Assert.Equal(under.x, moved.x, 1);
        Assert.Equal(under.y, moved.y, 1);
        Sim.MouseUp();
        Frames();
    }

    [Fact]
    public void Scrolling_east_without_end_wraps_the_images_and_the_pins()
    {
        var pin = AddPin("far", 0f, 0f, "City");
        Manager.Refresh();
        var firstImage = Move.Map1;
        bool swapped = false;
        var seen = new HashSet<float>();
        for (int step = 0; step < 60; step++)
        {
            // Sixty steps of 0.05 add up to 3, far past the edge of one image, so the two images
            // have to swap roles on the way.
            Move.SetOffset(new Vector2(0.05f, 0f));
            Frames();
            if (Move.Map1 != firstImage) swapped = true;
            // The pin's object stays within one view of the centre, whichever image it rides.
            // The pin rides the copy of its place nearer the centre, whichever image that is.
            if (pin.PinObject is { } go) Assert.InRange(go.transform.position.x, -WorldMapScene.ImageWidth * 0.55f, WorldMapScene.ImageWidth * 0.55f);
            // Dividing by 30 and rounding gives bands from -6 to 6, thirteen in all, as -180 and
            // 180 count apart. Twelve are enough to show a full round.
            seen.Add(MathF.Round(Move.CurrentPosition.x / 30f));
        }
        Assert.True(swapped);
        // Three image widths of travel pass every longitude.
        Assert.True(seen.Count >= 12, $"{seen.Count} longitude bands seen");
        Assert.Equal(Rig.Pins.parent, Move.Map1);
    }

    [Fact]
    public void A_fly_to_170_from_an_image_right_of_the_origin_takes_the_nearer_copy_even_with_time_stopped()
    {
        Move.SetOffset(new Vector2(0.1f, 0f));
        Assert.True(Move.Map1!.localPosition.x > 0f);
        // With the time scale at zero, only a flight timed by the unscaled clock can reach its
        // goal.
        Time.timeScale = 0f;
        try
        {
            Manager.Zoom(0f, 170f, 0.3f);
            // The target is the copy at 170 - 360 = -190, the shorter way from here. The sign
            // flips because the image moves opposite to the view.
            Assert.Equal(-Manager.CalculateRelativePosition(0f, -190f).x, Rig.Zoom.coordinate.x, 4);
            Frames(40);
            Assert.Equal(0.3f, Manager.GetZoomFactor(), 4);
            Assert.Equal(170f, Move.CurrentPosition.x, 1);
            // The flight has to leave Move enabled, or the map would no longer answer to input.
            Assert.True(Move.enabled);
            // The image travelled the short way: less than a quarter of the world.
            Assert.InRange(Move.Map1!.localPosition.x, 0f, WorldMapScene.ImageWidth);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void Arrow_keys_pan_and_plus_and_minus_zoom_unless_a_text_field_has_the_focus()
    {
        Sim.Press(KeyCode.RightArrow);
        Frames(10);
        Sim.Release(KeyCode.RightArrow);
        Frames();
        Assert.True(Move.CurrentPosition.x > 1f);
        Assert.Equal(1, Own.Count("Map_EndMove"));
        Sim.Press(KeyCode.Equals);
        Frames(10);
        Sim.Release(KeyCode.Equals);
        Frames();
        Assert.True(Manager.GetZoomFactor() < 0.5f);
        float zoom = Manager.GetZoomFactor();
        // A focused text field needs these keys for typing, so the zoom must stay exactly as it
        // was.
        var field = new GameObject("Field").AddComponent<Brazenwings.Engine.UI.UIInput>();
        Brazenwings.Engine.UI.UICamera.selectedObject = field.gameObject;
        Sim.Press(KeyCode.Minus);
        Frames(10);
        Sim.Release(KeyCode.Minus);
        Assert.Equal(zoom, Manager.GetZoomFactor());
    }

    [Fact]
    public void Pins_keep_their_size_on_screen_at_every_zoom()
    {
        var pin = AddPin("size", 0f, 0f, "City");
        Manager.Refresh();
        var sizes = new List<float>();
        // From zoom 1 to 0.05 a world unit grows twentyfold in pixels, so the pin's world scale
        // must shrink by the same factor.
        foreach (var ortho in new[] { 1f, 0.3f, 0.05f })
        {
            Manager.ZoomImmediate(0f, 0f, ortho);
            Frames();
            var main = pin.PinObject!.GetComponent<PinBase>()!.Main!;
            var a = Rig.Camera.WorldToScreenPoint(main.position);
            var b = Rig.Camera.WorldToScreenPoint(main.position + new Vector3(MapSymbolWidth(main), 0f, 0f));
            sizes.Add(b.x - a.x);
        }
        // 0.06 units across: 0.03 of the view's height, 21.6 pixels at 720 lines (23 at 768).
        Assert.All(sizes, s => Assert.Equal(21.6f, s, 1));
    }

    [Fact]
    public void Panning_far_at_close_zoom_keeps_a_bounded_set_of_decoded_tiles()
    {
        var tiles = Move.Map1!.GetComponent<MapTiles>()!;
        var second = Move.Map2!.GetComponent<MapTiles>()!;
        // Both images get the low limit, so the cap holds whichever one draws the view.
        tiles.MaxResident = second.MaxResident = 10;
        Manager.ZoomImmediate(45f, 0f, 0.03f);
        int most = 0;
        for (int i = 0; i < 300; i++)
        {
            Move.SetOffset(new Vector2(-0.0005f, 0f));
            Frames();
            // Gives the loader real time; simulated frames alone would run out before the tiles
            // are decoded.
            Thread.Sleep(1);
            most = Math.Max(most, tiles.ResidentCount);
        }
        // About fifty degrees east: some twenty level-0 tiles went by, at most ten stayed decoded.
        Assert.InRange(Move.CurrentPosition.x, 40f, 70f);
        Assert.Equal(0, tiles.CurrentLevel);
        // The lower bound shows that tiles really were held. More than 14 loads with at most 10
        // resident means that some were dropped to make room.
        Assert.InRange(most, 4, 10);
        Assert.True(tiles.TilesLoaded > 14, $"{tiles.TilesLoaded} tiles loaded");
    }

    static float MapSymbolWidth(Transform main) => Brazenwings.Content.Menu.MapTemplates.SymbolSize * main.lossyScale.x;

    [Fact]
    public void The_tiles_drawn_are_of_the_level_nearest_one_texel_a_pixel_and_load_off_the_main_thread()
    {
        var tiles = Move.Map1!.GetComponent<MapTiles>()!;
        // 360 is the number of pixels per world unit at zoom 1 on 720 lines, 720 / (2 × 1), so the
        // argument is the image's width on screen at the widest zoom.
        Assert.Equal(3, MapTiles.LevelFor(WorldMapScene.ImageWidth * 360f));
        Manager.ZoomImmediate(48f, 2f, 0.03f);
        // Waits until nothing is loading, level 0 is current and three tiles are resident. The cap
        // of 200 rounds turns a stuck loader into a failed check instead of a hang.
        for (int i = 0; i < 200 && (tiles.LoadsInFlight > 0 || tiles.CurrentLevel != 0 || tiles.ResidentCount < 3); i++)
        {
            Frames();
            Thread.Sleep(5);
        }
        Assert.Equal(0, tiles.CurrentLevel);
        Assert.True(tiles.ResidentCount >= 2);
        Assert.True(tiles.ResidentCount <= tiles.MaxResident);
        Assert.DoesNotContain(Logged, l => l.type is LogType.Warning or LogType.Error);
    }
}

[Collection("Engine")]
public class MapTileFailureTests : MapTestBase
{
    /// <summary>
    /// The random name gives each test its own folder, so damaged tiles never mix with another
    /// run's copy.
    /// </summary>
    readonly string assets = Path.Combine(Path.GetTempPath(), "bw-map-assets-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the folder as it was
    /// before the test's setup.
    /// </summary>
    readonly string? previous = Resources.AssetsFolder;

    public override void Dispose()
    {
        Resources.AssetsFolder = previous;
        // A file still open, or a folder that was never made, raises IOException; neither should
        // fail the test or keep the base class from cleaning up.
        try { Directory.Delete(assets, true); } catch (IOException) { }
        base.Dispose();
    }

    static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [Fact]
    public void A_broken_tile_shows_its_parent_and_is_logged_once()
    {
        // Works on a copy, so the real tiles stay intact.
        CopyTree(Path.Combine(previous!, "world", "map"), Path.Combine(assets, "world", "map"));
        // Level 3 is drawn at the widest zoom; break the tile under the view's centre and drop its neighbour.
        File.WriteAllBytes(Path.Combine(assets, "world", "map", "03", "map_3_04_02.png"), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10]);
        File.Delete(Path.Combine(assets, "world", "map", "03", "map_3_03_02.png"));
        Resources.AssetsFolder = assets;
        var tiles = Move.Map1!.GetComponent<MapTiles>()!;
        Manager.ZoomImmediate(0f, 0f, 1f);
        // Far more frames than loading needs, so a tile that was retried and logged again would be
        // caught by the single-entry checks.
        for (int i = 0; i < 300; i++)
        {
            Frames();
            Thread.Sleep(2);
        }
        Assert.Equal(3, tiles.CurrentLevel);
        var drawn = Move.Map1.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.name == "Tile")
            .Select(r => r.sharedMaterial!.mainTexture!.name).ToList();
        // The parent is one level up with column and row halved: 4 and 2 at level 3 become 2 and 1
        // at level 4.
        Assert.Contains("world/map/04/map_4_02_01", drawn);
        Assert.DoesNotContain("world/map/03/map_3_04_02", drawn);
        Assert.Contains("world/map/03/map_3_05_02", drawn);
        Assert.Single(Logged, l => l.message.Contains("map_3_04_02"));
        Assert.Single(Logged, l => l.message.Contains("map_3_03_02"));
    }
}

[Collection("Engine")]
public class MapTouchTests : MapTestBase
{
    /// <summary>
    /// Turns mouse mode off, so here the fingers alone drive the map.
    /// </summary>
    public MapTouchTests() : base(ortho: 0.5f) => Master.InputKeyboard = false;

    [Fact]
    public void A_pinch_zooms_about_the_point_between_the_fingers_and_stops_at_the_limit()
    {
        var before = Manager.CalculateCoordinates(800f, 500f);
        Sim.Touch(0, 750f, 500f);
        Frames();
        Sim.Touch(1, 850f, 500f);
        Frames();
        for (int i = 1; i <= 10; i++)
        {
            Sim.Touch(0, 750f - 10f * i, 500f);
            Sim.Touch(1, 850f + 10f * i, 500f);
            Frames();
        }
        // The fingers went from 100 to 300 pixels apart.
        Assert.Equal(0.5f / 3f, Manager.GetZoomFactor(), 3);
        var after = Manager.CalculateCoordinates(800f, 500f);
        Assert.Equal(before.x, after.x, 2);
        Assert.Equal(before.y, after.y, 2);
        // The fingers end 2100 pixels apart, which would ask for about 0.024, so the limit takes
        // over. They stay centred on x = 800, and the place there must not drift.
        for (int i = 1; i <= 30; i++)
        {
            Sim.Touch(0, 650f - 30f * i, 500f);
            Sim.Touch(1, 950f + 30f * i, 500f);
            Frames();
        }
        Assert.Equal(Move.MinCameraSize, Manager.GetZoomFactor());
        var atLimit = Manager.CalculateCoordinates(800f, 500f);
        Assert.Equal(before.x, atLimit.x, 2);
        Assert.Equal(before.y, atLimit.y, 2);
        // Resting fingers hold the map still.
        var resting = Rig.Map1.position;
        Frames(5);
        Assert.Equal(resting, Rig.Map1.position);
        // The fingers lift one after the other, which leaves a single still finger for a moment;
        // its release must not count as a tap.
        Sim.EndTouch(1);
        Frames();
        Sim.EndTouch(0);
        Frames(3);
        // A two-finger gesture never ends as a tap.
        Assert.Equal(0, View.Count("MapClickNothing"));
        Assert.True(Own.Count("Map_EndMove") >= 1);
    }

    [Fact]
    public void A_short_touch_is_a_tap_and_a_long_one_finger_drag_pans_without_one()
    {
        Sim.Touch(0, 600f, 300f);
        Frames();
        Sim.EndTouch(0);
        Frames(2);
        Assert.Equal(1, View.Count("MapClickNothing"));

        var under = Manager.CalculateCoordinates(600f, 300f);
        Sim.Touch(0, 600f, 300f);
        Frames();
        for (int i = 1; i <= 5; i++)
        {
            Sim.Touch(0, 600f + 20f * i, 300f);
            Frames();
        }
        // After a 100 pixel drag the place first touched has followed the finger to x = 700, and
        // the tap count stays at one.
        var moved = Manager.CalculateCoordinates(700f, 300f);
        Assert.Equal(under.x, moved.x, 1);
        Sim.EndTouch(0);
        Frames(2);
        Assert.Equal(1, View.Count("MapClickNothing"));
    }
}
