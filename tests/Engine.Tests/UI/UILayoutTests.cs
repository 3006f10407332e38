/*
 * Exercises the UI layer through its results: tweened values, scroll positions, and the draw
 * commands that UIDrawList builds from widgets and GUI calls. xUnit makes a new instance for each
 * test, so the base class sets up a fresh 1024 x 768 window, root and synthetic input each time. A
 * test then builds objects, feeds input if it needs any, and steps the engine with Frames, 0.02 s
 * a frame, before it reads positions. Draw tests call Build themselves and inspect the commands.
 * The shared collection name keeps these classes from running side by side, which matters because
 * Screen, Time, GUI and UICamera hold static state.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Engine.Tests.UI;

[Collection("Engine")]
public class UITweenTests : UITestBase
{
    /// <summary>
    /// Frame counts are chosen to outlast the 0.5 s duration: 40 frames make 0.8 s, so the forward
    /// run is over and the tween has disabled itself. The handler reads the direction from
    /// UITweener.current, which is valid during the callback.
    /// </summary>
    [Fact]
    public void A_tween_reaches_its_end_value_and_calls_on_finished_once_each_way()
    {
        var go = Box("Moving", null, 0f, 0f, 10, 10).gameObject;
        var tween = go.AddComponent<TweenPosition>();
        tween.from = Vector3.zero;
        tween.to = new Vector3(100f, 50f, 0f);
        tween.duration = 0.5f;
        var finished = new List<UITweener.Direction>();
        tween.AddOnFinished(() => finished.Add(UITweener.current!.direction));
        Frames(40);
        Assert.Equal(tween.to, go.transform.localPosition);
        Assert.Equal([UITweener.Direction.Forward], finished);
        Assert.False(tween.enabled);

        // Ten frames are 0.2 s of the 0.5 s way back, so x must lie strictly between the ends; the
        // loose range keeps the check independent of the easing curve. Thirty more frames complete
        // the return, and the handler list grows by one Reverse entry.
        tween.PlayReverse();
        Frames(10);
        Assert.InRange(go.transform.localPosition.x, 1f, 99f);
        Frames(30);
        Assert.Equal(Vector3.zero, go.transform.localPosition);
        Assert.Equal([UITweener.Direction.Forward, UITweener.Direction.Reverse], finished);
    }

    /// <summary>
    /// The handler is kept in a variable so that AddOnFinished and RemoveOnFinished receive the
    /// same delegate. The 20 frames cover 0.4 s, twice the tween's length, so a handler still
    /// attached would have been called by then.
    /// </summary>
    [Fact]
    public void A_detached_handler_is_not_called_and_reset_puts_the_start_value_back()
    {
        var sprite = Box("Fading", null, 0f, 0f, 10, 10);
        var tween = TweenAlpha.Begin(sprite.gameObject, 0.2f, 0f);
        int calls = 0;
        Action handler = () => calls++;
        tween.AddOnFinished(handler);
        tween.RemoveOnFinished(handler);
        Frames(20);
        Assert.Equal(0f, sprite.alpha);
        Assert.Equal(0, calls);
        // No frame runs between the reset and the check, so ResetToBeginning has to write the
        // start value to the sprite itself and not wait for the next update.
        tween.from = 1f;
        tween.ResetToBeginning();
        Assert.Equal(1f, sprite.alpha);
    }

    [Fact]
    public void Tweens_run_on_real_time_while_the_game_is_paused()
    {
        // With a time scale of zero, scaled time stands still, so these three tweens can only
        // finish within the 20 frames (0.4 s against 0.2 s) if they advance on unscaled time. They
        // run together on one object, each changing a different property.
        Time.timeScale = 0f;
        var go = Box("Spinner", null, 0f, 0f, 10, 10).gameObject;
        var scale = TweenScale.Begin(go, 0.2f, new Vector3(2f, 2f, 1f));
        var color = TweenColor.Begin(go, 0.2f, Color.red);
        var rot = TweenRotation.Begin(go, 0.2f, new Vector3(0f, 0f, 90f));
        Frames(20);
        Assert.Equal(new Vector3(2f, 2f, 1f), go.transform.localScale);
        Assert.Equal(Color.red, go.GetComponent<UIWidget>()!.color);
        Assert.Equal(90f, go.transform.localEulerAngles.z, 2);
        Assert.False(scale.enabled || color.enabled || rot.enabled);
    }

    /// <summary>
    /// Each row gives a curve, an input factor and the eased factor. At 0.5, EaseIn gives 1 -
    /// cos(45°) = 0.2929 and EaseOut gives sin(45°) = 0.7071, while EaseInOut is symmetric and
    /// stays at 0.5. The remaining rows pin end points, where a curve must not miss its target.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Method.Linear, 0.5f, 0.5f)]
    [InlineData(UITweener.Method.EaseIn, 0.5f, 0.2929f)]
    [InlineData(UITweener.Method.EaseOut, 0.5f, 0.7071f)]
    [InlineData(UITweener.Method.EaseInOut, 0.5f, 0.5f)]
    [InlineData(UITweener.Method.EaseInOut, 0f, 0f)]
    [InlineData(UITweener.Method.BounceOut, 1f, 1f)]
    public void Curves_shape_the_factor(UITweener.Method method, float factor, float expected)
    {
        var go = Box("Curve", null, 0f, 0f, 10, 10).gameObject;
        var tween = go.AddComponent<TweenPosition>();
        tween.method = method;
        tween.to = new Vector3(100f, 0f, 0f);
        // Sample applies the factor at once, so no frames are needed. Because the move runs from x
        // = 0 to x = 100, the position reads as the eased factor times 100, for example 29.29 for
        // EaseIn at 0.5, compared to one decimal.
        tween.Sample(factor, false);
        Assert.Equal(expected * 100f, go.transform.localPosition.x, 1);
    }
}

[Collection("Engine")]
public class UIScrollTests : UITestBase
{
    /// <summary>
    /// Builds a vertical list in a 200 x 200 clip centred on the panel, so the clip spans y from
    /// -100 to 100. Rows are 40 high and 50 apart. The default ten rows take 9 x 50 + 40 = 490
    /// units, which leaves 290 units to scroll.
    /// </summary>
    UIScrollView MakeList(out UIGrid grid, int rows = 10)
    {
        var panel = Add<UIPanel>("List", null, 0f, 0f);
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 200f, 200f);
        var view = panel.gameObject.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        // At y = 80 the first 40-high row spans 60 to 100, so its top edge already meets the top
        // of the clip and the view starts with a local y of 0. The wheel test relies on that
        // start.
        grid = Add<UIGrid>("Grid", panel.transform, 0f, 80f);
        grid.arrangement = UIGrid.Arrangement.Horizontal;
        // One cell per line turns the horizontal arrangement into a single column, so row i sits
        // 50 x i below the grid's origin.
        grid.maxPerLine = 1;
        grid.cellHeight = 50f;
        for (int i = 0; i < rows; i++)
        {
            var row = Box($"Row{i:00}", grid.transform, 0f, 0f, 180, 40);
            // The pointer meets the rows and not the view, so each row carries the component that
            // passes drags on to the scroll view.
            row.gameObject.AddComponent<UIDragScrollView>();
        }
        // The order matters: the grid has to place the rows first, because ResetPosition aligns
        // the view to the bounds of its content.
        grid.Reposition();
        view.ResetPosition();
        return view;
    }

    /// <summary>
    /// Compares the upper y edges (the w components) of content and clip, both in panel space. Zero
    /// means the top of the list is flush with the clip, and a negative value means the content has
    /// been pulled down and left a gap above it.
    /// </summary>
    static float TopOfContent(UIScrollView view) => view.bounds.w - view.panel.localClipBounds.w;

    [Fact]
    public void A_grid_places_rows_and_sorts_by_name()
    {
        var grid = Add<UIGrid>("Grid");
        grid.maxPerLine = 3;
        grid.cellWidth = 100f;
        grid.cellHeight = 50f;
        grid.sorting = UIGrid.Sorting.Alphabetic;
        // The names are created out of order, so the expected places can only come from the
        // alphabetic sort. With three cells a line, a, b and c fill x = 0, 100 and 200, and d
        // wraps to the next line at y = -50.
        foreach (var n in new[] { "d", "b", "a", "c" }) Box(n, grid.transform, 0f, 0f, 10, 10);
        grid.Reposition();
        var at = grid.GetComponentsInChildren<UISprite>().ToDictionary(s => s.name, s => s.transform.localPosition);
        Assert.Equal(new Vector3(0f, 0f, 0f), at["a"]);
        Assert.Equal(new Vector3(200f, 0f, 0f), at["c"]);
        Assert.Equal(new Vector3(0f, -50f, 0f), at["d"]);
    }

    [Fact]
    public void Reset_shows_the_top_of_the_content()
    {
        var view = MakeList(out _);
        Assert.Equal(0f, TopOfContent(view), 2);
    }

    [Fact]
    public void Dragging_scrolls_the_content_and_the_clip_stays_on_screen()
    {
        // Thirty rows are 29 x 50 + 40 = 1490 units high and leave 1290 to scroll. The drag and
        // the coasting together stay far below that, so the end of the list cannot interfere with
        // the measured motion.
        var view = MakeList(out _, rows: 30);
        var clipBefore = view.panel.GetRootClipRect();
        Input.MouseDown(P(0f, 60f));
        Frames();
        for (int i = 1; i <= 10; i++)
        {
            Input.MouseDown(P(0f, 60f + 10f * i));
            Frames();
        }
        // The panel's own transform moves when the list scrolls, so its clip region has to shift
        // the opposite way by the same amount for the rectangle to stay put in root space.
        Assert.Equal(clipBefore, view.panel.GetRootClipRect());
        float scrolled = view.transform.localPosition.y;
        // The pointer travelled 100 units in ten steps. The range allows for a small part of the
        // drag not being turned into scrolling.
        Assert.InRange(scrolled, 90f, 101f);
        Input.MouseUp(P(0f, 160f));
        // After release the list coasts on momentum. The first 60 frames (1.2 s) must carry it
        // further, and the next 60 must leave it where it is to the nearest unit, which shows that
        // the motion dies out.
        Frames(60);
        float coasted = view.transform.localPosition.y - scrolled;
        Assert.InRange(coasted, 5f, 400f);
        Frames(60);
        Assert.Equal(scrolled + coasted, view.transform.localPosition.y, 0);
        // Rows scrolled out of the clip no longer catch the pointer.
        Assert.Null(UICamera.Raycast(P(0f, 150f)));
    }

    [Fact]
    public void Dragging_past_the_top_springs_back()
    {
        var view = MakeList(out _);
        Input.MouseDown(P(0f, 0f));
        Frames();
        // The list starts at its top, so pulling 90 units down in six steps moves the content
        // beyond its limit. The view has to allow this overshoot while the button is held and undo
        // it within the 100 frames (2 s) after release.
        for (int i = 1; i <= 6; i++)
        {
            Input.MouseDown(P(0f, -15f * i));
            Frames();
        }
        Assert.True(TopOfContent(view) < -10f);
        Input.MouseUp(P(0f, -90f));
        Frames(100);
        Assert.Equal(0f, TopOfContent(view), 1);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_it_is_over()
    {
        var view = MakeList(out _);
        // The pointer is placed over the list a frame before the wheel turns, because the scroll
        // goes to whatever lies under it. One notch of -1 raises the content by 40 units and so
        // reveals lower rows.
        Input.MoveMouse(P(0f, 0f));
        Frames();
        Input.Scroll(-1f);
        Frames();
        Assert.Equal(40f, view.transform.localPosition.y, 2);
    }

    [Fact]
    public void Centre_on_child_springs_that_child_to_the_clip_centre()
    {
        var view = MakeList(out var grid);
        var center = grid.gameObject.AddComponent<UICenterOnChild>();
        bool done = false;
        center.onFinished = () => done = true;
        Frames();
        // Child 4 lies at 80 - 4 x 50 = -120 in panel space, so the view has to rise by 120 to
        // centre it. That is within the 290 units available, so the scroll limits do not stop it
        // short.
        var target = grid.transform.GetChild(4);
        center.CenterOn(target);
        Frames(120);
        // Takes the row's origin, which is its centre, to root space and then back through the
        // view's inverse matrix into panel space. finalClipRegion is in that space too and follows
        // the scroll, so the two y values can be compared directly.
        var inPanel = UILayout.RootMatrix(view.transform).Inverse().Apply(UILayout.RootMatrix(target).Apply(0f, 0f));
        var clip = view.panel.finalClipRegion;
        Assert.Equal(clip.y, inPanel.y, 1);
        Assert.True(done);
        Assert.Equal(target.gameObject, center.centeredObject);
    }

    [Fact]
    public void After_a_drag_the_nearest_child_is_centred()
    {
        var view = MakeList(out var grid);
        var center = grid.gameObject.AddComponent<UICenterOnChild>();
        Frames();
        Input.MouseDown(P(0f, 0f));
        Frames();
        Input.MouseDown(P(0f, 20f));
        Frames();
        // The last step jumps 110 units in one frame, so the list is released while moving fast.
        // Which row ends up centred is left open; the test asks only that one is chosen and that
        // it comes to rest on the clip's centre.
        Input.MouseDown(P(0f, 130f));
        Frames();
        Input.MouseUp(P(0f, 130f));
        Frames(150);
        Assert.NotNull(center.centeredObject);
        var inPanel = UILayout.RootMatrix(view.transform).Inverse().Apply(UILayout.RootMatrix(center.centeredObject!.transform).Apply(0f, 0f));
        Assert.Equal(view.panel.finalClipRegion.y, inPanel.y, 1);
    }
}

[Collection("Engine")]
public class UIDrawTests : UITestBase
{
    [Fact]
    public void Widgets_draw_in_panel_then_widget_depth_order()
    {
        var low = Add<UIPanel>("Low");
        low.depth = 1;
        var high = Add<UIPanel>("High");
        high.depth = 2;
        // Widget depths alone would put C (0) first, but its panel has the higher depth, so the
        // expected order is A, B, C. The colours identify the commands: the red channel reads 1,
        // 0, 0 and the blue channel 0, 0, 1.
        Box("C", high.transform, 0f, 0f, 10, 10, depth: 0).color = new Color(0f, 0f, 1f, 1f);
        Box("B", low.transform, 0f, 0f, 10, 10, depth: 9).color = new Color(0f, 1f, 0f, 1f);
        Box("A", low.transform, 0f, 0f, 10, 10, depth: 3).color = new Color(1f, 0f, 0f, 1f);
        foreach (var s in Root.GetComponentsInChildren<UISprite>()) { s.atlas = TestAtlas(); s.spriteName = "box"; }
        var list = new UIDrawList();
        list.Build();
        Assert.Equal(3, list.commands.Count);
        Assert.Equal([1f, 0f, 0f], list.commands.Select(c => c.color.r));
        Assert.Equal([0f, 0f, 1f], list.commands.Select(c => c.color.b));
    }

    /// <summary>
    /// Makes a 64 x 64 atlas with one 32 x 32 sprite at its origin and 8-pixel borders. The sliced
    /// test depends on these sizes: a corner cell spans 8 / 64 = 0.125 of the texture.
    /// </summary>
    static UIAtlas TestAtlas()
    {
        var atlas = new UIAtlas("test", new Texture2D(64, 64));
        atlas.AddSprite("box", 0, 0, 32, 32).SetBorder(8, 8, 8, 8);
        return atlas;
    }

    [Fact]
    public void Panel_alpha_multiplies_widget_alpha_and_clipping_sets_a_scissor()
    {
        var panel = Add<UIPanel>("Panel");
        panel.alpha = 0.5f;
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 100f, 60f);
        var s = Box("S", panel.transform, 0f, 0f, 300, 300);
        s.atlas = TestAtlas();
        s.spriteName = "box";
        s.alpha = 0.5f;
        var list = new UIDrawList();
        list.Build();
        var c = Assert.Single(list.commands);
        // The alphas multiply, 0.5 x 0.5 = 0.25. The clip becomes a pixel rectangle around the
        // window centre: 512 - 50 = 462 and 384 - 30 = 354. The quad itself is not cut, as its
        // corner stays at 512 - 150 = 362 and 384 - 150 = 234.
        Assert.Equal(0.25f, c.color.a, 3);
        Assert.Equal(new Rect(462f, 354f, 100f, 60f), c.clip);
        Assert.Equal(new Vector2(362f, 234f), c.p0);
    }

    [Fact]
    public void A_texture_widget_draws_only_while_it_has_a_texture()
    {
        var picture = Add<UITexture>("Mark");
        picture.width = picture.height = 40;
        var list = new UIDrawList();
        list.Build();
        Assert.Empty(list.commands);
        picture.mainTexture = new Texture2D(4, 4);
        list.Build();
        Assert.Same(picture.mainTexture, Assert.Single(list.commands).texture);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_corners_at_pixel_size()
    {
        var s = Box("Sliced", null, 0f, 0f, 200, 100);
        s.atlas = TestAtlas();
        s.spriteName = "box";
        s.type = UISprite.Type.Sliced;
        var list = new UIDrawList();
        list.Build();
        // Slicing makes a 3 x 3 set of quads, so the third row starts at index 6. Its corner stays
        // 8 pixels wide and high although the widget is 200 x 100; only the other cells stretch.
        Assert.Equal(9, list.commands.Count);
        var corner = list.commands[6]; // top-left cell (rows go bottom to top)
        Assert.Equal(8f, corner.p1.x - corner.p0.x, 3);
        Assert.Equal(8f, corner.p3.y - corner.p0.y, 3);
        Assert.Equal(0f, corner.u0, 4);
        Assert.Equal(0f, corner.v0, 4);
        Assert.Equal(8f / 64f, corner.u1, 4);
    }

    [Fact]
    public void A_label_draws_one_glyph_quad_per_visible_character_in_its_markup_colours()
    {
        var label = Add<UILabel>("Label");
        label.width = 400;
        label.height = 40;
        label.fontSize = 20;
        label.text = "Hé [ff0000]Жω[-]!";
        var list = new UIDrawList();
        list.Build();
        // Six characters remain once the tags are removed, and the space yields no quad, which
        // leaves five. Index 2 is the first red letter, with no green, and index 4 is the
        // exclamation mark, white again after the closing tag.
        Assert.Equal(5, list.commands.Count);
        Assert.All(list.commands, c => Assert.NotNull(c.glyphs));
        Assert.Equal(0f, list.commands[2].color.g, 3);
        Assert.Equal(1f, list.commands[4].color.g, 3);
        // A 40-high label centred in the window covers y from 384 - 20 to 384 + 20, and the glyph
        // corners must lie inside it.
        Assert.All(list.commands, c => Assert.InRange(c.p0.y, 364f, 404f));
    }

    [Fact]
    public void A_long_label_shrinks_or_wraps_to_its_rectangle()
    {
        var label = Add<UILabel>("Label");
        label.width = 120;
        label.height = 30;
        label.fontSize = 20;
        label.text = "A text far too long for this little box";
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        Assert.True(label.effectiveFontSize < 20f);
        Assert.True(label.printedSize.x <= 120.5f && label.printedSize.y <= 30.5f);
        // With ResizeHeight the width of 120 is kept and the text wraps, so the height has to grow
        // beyond 30. ProcessText does the layout directly, so the results can be read without
        // running a frame.
        label.overflowMethod = UILabel.Overflow.ResizeHeight;
        label.MarkAsChanged();
        label.ProcessText();
        Assert.True(label.height > 30);
        Assert.Contains('\n', label.processedText);
    }

    [Fact]
    public void Anchors_follow_the_screen_when_it_changes_size()
    {
        var bar = Box("Bar", null, 0f, 0f, 10, 10);
        // A null target anchors to the screen. The sides are inset by 10 each, so the width is
        // 1024 - 20 = 1004. The top edge is then tied to the bottom of the screen plus 40, which
        // fixes the height at 40.
        bar.SetAnchor(null, 10f, 0f, -10f, 0f);
        bar.topAnchor.Set(null, 0f, 40f);
        Frames();
        Assert.Equal(1004, bar.width);
        Assert.Equal(40, bar.height);
        // The height stays at 768, so units still equal pixels and only the width changes: 1366 -
        // 20 = 1346, with the left edge at -683 + 10 = -673.
        Screen.SetResolution(1366, 768, false);
        Frames();
        Assert.Equal(1346, bar.width);
        var c = bar.worldCorners;
        Assert.Equal(-673f, c[0].x, 2);
        Assert.Equal(-384f, c[0].y, 2);
    }

    [Fact]
    public void The_virtual_height_is_768_whatever_the_window()
    {
        Screen.SetResolution(800, 600, false);
        // One pixel is worth 768 / 600 = 1.28 units here. Raycast takes window pixels, so 38 from
        // the centre is 48.6 units and hits the 100-wide button, while 41 is 52.5 units and
        // misses. The helper P does not apply, as it assumes a 1024 x 768 window.
        Assert.Equal(768f / 600f, Root.pixelSizeAdjustment, 4);
        Assert.Equal(768f, Root.virtualSize.y);
        var button = Box("B", null, 0f, 0f, 100, 100);
        UICollider.AddTo(button.gameObject);
        // 50 units from the centre is 39 pixels at this size.
        Assert.Equal(button.gameObject, UICamera.Raycast(new Vector2(400f + 38f, 300f)));
        Assert.Null(UICamera.Raycast(new Vector2(400f + 41f, 300f)));
    }

    /// <summary>
    /// Draws a rotated, translucent bar and then a plain square each time OnGUI runs. The matrix
    /// and colour are reset between the two, so the second command shows whether the rotation is
    /// confined to the first.
    /// </summary>
    sealed class RotatedDraw : MonoBehaviour
    {
        public int Draws;

        void OnGUI()
        {
            Draws++;
            GUI.color = new Color(1f, 1f, 1f, 0.25f);
            GUIUtility.RotateAroundPivot(90f, new Vector2(100f, 100f));
            GUI.DrawTexture(new Rect(100f, 90f, 40f, 20f), null);
            GUI.matrix = Matrix4x4.identity;
            GUI.color = Color.white;
            GUI.DrawTexture(new Rect(0f, 0f, 10f, 10f), null);
        }
    }

    [Fact]
    public void OnGUI_runs_once_a_frame_and_a_rotation_about_a_pivot_turns_only_its_own_drawing_clockwise()
    {
        var drawer = new GameObject("Drawer").AddComponent<RotatedDraw>();
        Frames(1);
        Assert.Equal(1, drawer.Draws);
        var list = new UIDrawList();
        list.Build();
        // The plain square was drawn last, so the bar is the command before it. Its corner (100,
        // 90) is (0, -10) from the pivot and turns to (10, 0), giving (110, 100); the opposite
        // corner (140, 110) turns from (40, 10) to (-10, 40), giving (90, 140).
        var rotated = list.commands[^2];
        // A quarter turn clockwise on screen (y down) about (100, 100): the bar to the right of the
        // pivot now hangs below it.
        Assert.Equal(110f, rotated.p0.x, 3);
        Assert.Equal(100f, rotated.p0.y, 3);
        Assert.Equal(90f, rotated.p2.x, 3);
        Assert.Equal(140f, rotated.p2.y, 3);
        Assert.Equal(0.25f, rotated.color.a, 3);
        var plain = list.commands[^1];
        Assert.Equal(new Vector2(0f, 0f), plain.p0);
        Assert.Equal(new Vector2(10f, 10f), plain.p2);
        drawer.enabled = false;
        Frames(1);
        Assert.Equal(1, drawer.Draws);
    }

    [Fact]
    public void Immediate_mode_draws_come_after_the_widgets_and_are_cleared()
    {
        Box("W", null, 0f, 0f, 10, 10).atlas = TestAtlas();
        GUI.color = new Color(1f, 1f, 0f, 0.5f);
        GUI.DrawTexture(new Rect(10f, 20f, 30f, 40f), null);
        // The colour is set back to white before the list is built, yet the command must still
        // have alpha 0.5, so GUI records the colour at the time of the draw call. Build then
        // empties the pending queue, which the last check confirms.
        GUI.color = Color.white;
        var list = new UIDrawList();
        list.Build();
        var last = list.commands[^1];
        Assert.Equal(new Vector2(10f, 20f), last.p0);
        Assert.Equal(new Vector2(40f, 60f), last.p2);
        Assert.Equal(0.5f, last.color.a);
        Assert.Equal(0, GUI.pendingCount);
    }

    [Fact]
    public void A_world_space_root_projects_its_widgets_through_the_camera()
    {
        var world = new GameObject("Cockpit").AddComponent<UIRoot>();
        world.renderMode = UIRoot.RenderMode.WorldSpace;
        world.worldScale = 0.01f;
        // A stand-in camera: 100 pixels per world unit, looking down z, centred at (300, 200).
        world.worldToScreen = p => new Vector3(300f + p.x * 100f, 200f - p.y * 100f, p.z);
        var go = new GameObject("Screen");
        go.transform.SetParent(world.transform, false);
        var s = go.AddComponent<UISprite>();
        s.width = 100;
        s.height = 50;
        s.atlas = TestAtlas();
        s.spriteName = "box";
        UICollider.AddTo(go);
        var list = new UIDrawList();
        list.Build();
        var c = Assert.Single(list.commands);
        // The 100 x 50 sprite is 1 x 0.5 world units at a scale of 0.01, and so 100 x 50 pixels on
        // screen. Its first corner lands at 300 - 50 = 250 and 200 - 25 = 175.
        Assert.Equal(250f, c.p0.x, 2);
        Assert.Equal(175f, c.p0.y, 2);
        // The projection gives y measured from the top of the window, while input measures it from
        // the bottom, hence 768 - 200.
        Assert.Equal(go, UICamera.Raycast(new Vector2(300f, 768f - 200f)));
    }
}
