/*
 * Drives the map through simulated mouse, touch and pad input and checks which pins exist, how
 * they look and what the view is told. A test adds pins, calls Manager.Refresh to give them scene
 * objects and steps frames so that input and looks take effect. Taps then end up as strings in
 * View.Calls, which the tests compare by content, count or order. MapInteractionTests covers the
 * mouse, pin looks and thinning, and MapPadAndTouchTests the pad crosshair and a finger beside the
 * mouse. Static state that a test changes has to be put back, as later tests run in the same
 * process.
 */
using Brazenwings.Content;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Designer;

[Collection("Engine")]
public class MapInteractionTests : MapTestBase
{
    /// <summary>
    /// Starting at zoom 0.5 is what gives gaps written as a share times 0.5f their size on screen.
    /// </summary>
    public MapInteractionTests() : base(ortho: 0.5f) { }

    /// <summary>
    /// Fails the test when the pin has no object, which is the case before a Refresh or after the
    /// pin has been thinned out.
    /// </summary>
    GameObject ObjectOf(MapPin pin) => Assert.IsType<GameObject>(pin.PinObject);

    [Fact]
    public void A_tap_between_two_pins_picks_the_nearer_and_a_second_tap_deselects_it_and_still_reports()
    {
        var a = AddPin("A", 10f, 20f);
        var b = AddPin("B", 10f, 20f + Degrees(0.04f * 0.5f));
        Manager.Refresh();
        Frames();
        var sa = ScreenOf(ObjectOf(a).transform);
        var sb = ScreenOf(ObjectOf(b).transform);
        // The point is 0.7 of the way from A to B, so B is 0.3 of the gap away and A 0.7. The pins
        // stand close together, which makes this a choice by distance and not by order of adding.
        Tap(Vector2.Lerp(sa, sb, 0.7f));
        Assert.True(ObjectOf(b).GetComponent<PinSelectable>()!.Selected);
        Assert.False(ObjectOf(a).GetComponent<PinSelectable>()!.Selected);
        // SelectionChanged is filtered out, so its place in the first tap's sequence stays open
        // and only its presence is checked. The second tap is held to the full order, with
        // MapClick last.
        Assert.Equal(["MapSelectionChanged:B:True", "MapClick"], View.Calls.Where(c => c != "SelectionChanged"));
        Assert.Contains("SelectionChanged", View.Calls);

        View.Calls.Clear();
        Tap(sb);
        Assert.False(ObjectOf(b).GetComponent<PinSelectable>()!.Selected);
        Assert.Equal(["MapSelectionChanged:B:False", "SelectionChanged", "MapClick"], View.Calls);
    }

    [Fact]
    public void Pin_symbols_draw_through_one_batch_per_material_and_a_hidden_look_drops_out()
    {
        // The pins run from 30 south, 40 west to 27 north, 36 east, far enough apart for all
        // twenty to be shown.
        for (int i = 0; i < 20; i++) AddPin("G" + i, -30f + 3f * i, -40f + 4f * i);
        Manager.Refresh();
        Frames();
        var batch = Rig.Pins.GetComponent<MapPinBatch>()!;
        var symbols = Rig.Pins.GetComponentsInChildren<MeshRenderer>(true);
        // The batch draws the symbols, so their own renderers stay disabled. Whether a symbol
        // counts as shown therefore depends on its object being active, not on the renderer.
        Assert.All(symbols, r => Assert.False(r.enabled));
        int shown = symbols.Count(r => r.gameObject.activeInHierarchy);
        Assert.Equal(shown, batch.QuadCount);
        // Each group shows its normal look (three quads); its selected look is hidden.
        Assert.Equal(20 * 3, shown);
        Assert.Equal(3, batch.BatchCount);
        // Selecting one pin swaps three quads for three others, so the total stays 60. The other
        // nineteen still need the three normal materials, and the selected look adds three more,
        // hence six batches.
        Manager.SelectPin("G0");
        Frames();
        Assert.Equal(shown, batch.QuadCount);
        Assert.Equal(6, batch.BatchCount);
    }

    /// <summary>
    /// The detail limit is inclusive: 0.35 still gives the detailed look, while 0.351 gives the
    /// small one.
    /// </summary>
    [Theory]
    [InlineData(0.35f, true)]
    [InlineData(0.351f, false)]
    public void An_object_pin_shows_its_detailed_look_up_to_the_detail_zoom_and_its_small_look_beyond(float ortho, bool detailed)
    {
        var pin = AddPin("LIRF", 41.8f, 12.25f, "Designer/ScenarioEnemyStatic");
        // The description is set before Refresh makes the object, so the text is there when the
        // pin's look is filled in.
        pin.Description = "Fiumicino";
        Manager.ZoomImmediate(41.8f, 12.25f, ortho);
        Manager.Refresh();
        Frames(2);
        var p = ObjectOf(pin).GetComponent<PinScenarioObjectPin>()!;
        Assert.Equal(detailed, p.GoNormal!.activeSelf);
        Assert.Equal(detailed, p.Title!.gameObject.activeSelf);
        Assert.Equal(detailed, p.Description!.gameObject.activeSelf);
        Assert.Equal(!detailed, p.GoMini!.activeSelf);
        Assert.Equal("LIRF", p.Title.text);
        Assert.Equal("Fiumicino", p.Description.text);
        // No area size: the area disc has no size.
        Assert.Equal(0f, p.Area!.localScale.x);
    }

    [Fact]
    public void A_radar_pin_shows_its_area_disc_at_the_records_size()
    {
        var pin = AddPin("RDR", 0f, 0f, "Designer/ScenarioEnemyStatic");
        pin.AreaSize = 0.5f;
        Manager.Refresh();
        Frames();
        var area = ObjectOf(pin).GetComponent<PinBase>()!.Area!;
        Assert.True(area.gameObject.activeSelf);
        // A record size of 0.5 gives a local scale of 0.6, so the disc's scale is not simply the
        // record's number.
        Assert.Equal(0.6f, area.localScale.x, 4);
    }

    [Fact]
    public void A_tap_on_a_city_label_is_a_tap_on_nothing()
    {
        var city = AddPin("Town", 5f, 5f, "City");
        Manager.Refresh();
        Frames();
        Tap(ScreenOf(ObjectOf(city).transform));
        Assert.Equal(["MapClickNothing", "MapClick"], View.Calls);
    }

    /// <summary>
    /// Flying in ends at 0.099, and a double tap at 0.099 flies out to 0.4, so repeated double taps
    /// go back and forth instead of ending in a zoom with no way out.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.099f)]
    [InlineData(0.099f, 0.4f)]
    [InlineData(0.05f, 0.4f)]
    public void Two_taps_on_empty_map_within_half_a_second_fly_in_or_out(float ortho, float expected)
    {
        Rig.Zoom.ZoomImmediate(ortho);
        var at = new Vector2(700f, 400f);
        var target = Manager.CalculateCoordinates(at.x, at.y);
        Tap(at);
        // One tap alone leaves the zoom unchanged. Five frames later the second tap still falls
        // within the half second, whereas the thirty frames of the next test put it outside.
        Assert.Equal(ortho, Manager.GetZoomFactor());
        Frames(5);
        Tap(at);
        Frames(40);
        Assert.Equal(expected, Manager.GetZoomFactor(), 4);
        // The tapped place is now in the middle of the view.
        var centre = Manager.CalculateCoordinates(640f, 360f);
        Assert.Equal(target.x, centre.x, 1);
        Assert.Equal(target.y, centre.y, 1);
    }

    [Fact]
    public void Taps_more_than_half_a_second_apart_do_not_zoom()
    {
        Tap(new Vector2(700f, 400f));
        Frames(30);
        Tap(new Vector2(700f, 400f));
        Frames(40);
        Assert.Equal(0.5f, Manager.GetZoomFactor());
    }

    [Fact]
    public void A_tap_that_opens_the_builders_box_neither_arms_nor_fires_the_double_tap()
    {
        // The box opens for a pin whose name matches a scenario object's ID, so both carry SAM1.
        var scenario = new MngScenario();
        scenario.ScenarioObjects.Add(new MngScenarioObject { ID = "SAM1" });
        Master.CurrentMngScenario = scenario;
        View.gameObject.AddComponent<BuilderStandIn>();
        try
        {
            var pin = AddPin("SAM1", 0f, 0f);
            Manager.Refresh();
            Frames();
            var at = ScreenOf(ObjectOf(pin).transform);
            Tap(at);
            // Three frames is well within the double-tap time, so an unchanged zoom shows that the
            // box took both taps and not that they came too far apart.
            Frames(3);
            Tap(at);
            Frames(40);
            Assert.Equal(2, View.Count("LaunchBox2:SAM1"));
            Assert.Equal(0.5f, Manager.GetZoomFactor());
        }
        finally { Master.CurrentMngScenario = null; }
    }

    /// <summary>
    /// Added to the view's own object, it gives the map a builder view to find, with its objects
    /// page reported as not shown.
    /// </summary>
    sealed class BuilderStandIn : MonoBehaviour, IMapBuilderView
    {
        public bool ObjectsPageShown => false;
    }

    [Fact]
    public void Force_1_pins_of_one_level_give_way_and_force_0_pins_are_never_thinned()
    {
        // The first pin added holds its place and the second, of the same level, gives way. The
        // third stands exactly where the second does but has another level, and the fourth is
        // nearer still but has force 0, so both stay.
        float apart = Degrees(0.15f * 0.5f);
        var first = AddPin("first", 0f, 0f, "City", level: 1, force: 1);
        var second = AddPin("second", 0f, apart, "City", level: 1, force: 1);
        var otherLevel = AddPin("otherLevel", 0f, apart, "City", level: 2, force: 1);
        var never = AddPin("never", 0f, apart / 2f, "City", level: 1, force: 0);
        Manager.Refresh();
        Assert.True(first.HasObject);
        Assert.False(second.HasObject);
        Assert.True(otherLevel.HasObject);
        Assert.True(never.HasObject);

        // Zoomed in far enough the two no longer crowd each other.
        Rig.Zoom.ZoomImmediate(0.1f);
        // Going from 0.5 to 0.1 makes the same gap five times as wide on screen, 0.75 of the zoom
        // factor instead of 0.15, so the second pin gets its object.
        Manager.Refresh();
        Assert.True(second.HasObject);
        Assert.True(first.HasObject);
    }

    [Fact]
    public void An_already_visible_pin_wins_over_a_new_one_and_a_visible_force_0_pin_keeps_new_force_1_pins_away()
    {
        float apart = Degrees(0.1f * 0.5f);
        var zero = AddPin("zero", 0f, 0f, "City", level: 1, force: 0);
        // This first Refresh makes the force 0 pin visible before the other one exists; the
        // outcome depends on that order.
        Manager.Refresh();
        var late = AddPin("late", 0f, apart, "City", level: 1, force: 1);
        Manager.Refresh();
        Assert.True(zero.HasObject);
        Assert.False(late.HasObject);
    }

    [Fact]
    public void A_force_2_pin_scrolled_out_of_view_keeps_its_object_until_the_zoom_leaves_its_range()
    {
        // The range runs from the wide end, 0.6, down to 0. Zoom 0.5 lies within it and 0.7
        // outside, so only the last zoom takes the object away.
        var kept = AddPin("kept", 0f, 0f, force: 2, zoomFrom: 0.6f, zoomTo: 0f);
        var plain = AddPin("plain", 0f, 0f, force: 0);
        Manager.Refresh();
        Move.SetOffset(new Vector2(0f, 0.35f));
        Manager.ZoomImmediate(0f, 120f, 0.5f);
        Manager.Refresh();
        // Without this check the kept object would prove nothing, as the place might still be in
        // view.
        Assert.False(Manager.IsInMap(0f, 0f));
        Assert.True(kept.HasObject);
        Assert.False(plain.HasObject);
        Manager.ZoomImmediate(0.7f);
        Manager.Refresh();
        Assert.False(kept.HasObject);
    }

    [Fact]
    public void Cleared_pins_added_again_get_new_objects()
    {
        var pin = AddPin("again", 0f, 0f);
        Manager.Refresh();
        var first = pin.PinObject;
        Manager.ClearPins();
        Frames();
        // The same record is used again, so nothing of its destroyed object may linger: it needs a
        // fresh object and exactly one entry among the visible pins.
        Manager.Pins.Add(pin);
        Manager.Refresh();
        Assert.True(pin.HasObject);
        Assert.NotSame(first, pin.PinObject);
        Assert.Single(Manager.VisiblePins);
        Assert.Same(pin, Manager.GetNearestVisiblePin(1f, 1f));
    }

    [Fact]
    public void A_drop_the_pin_refuses_snaps_back_to_where_the_drag_began()
    {
        var pin = AddPin("CAR", 10.12345f, 20.54321f, "Test/NeedsWater");
        Manager.Refresh();
        Frames();
        var go = ObjectOf(pin);
        var start = go.transform.position;
        var s = ScreenOf(go.transform);
        Sim.MoveMouse(s.x, s.y);
        Sim.MouseDown();
        Frames();
        // Pressing on a pin freezes the map, so the drag that follows moves the pin alone.
        Assert.True(Move.Frozen);
        for (int i = 1; i <= 10; i++)
        {
            Sim.MoveMouse(s.x + 12f * i, s.y + 5f * i);
            Frames();
        }
        Assert.NotEqual(start, go.transform.position);
        // Coordinates are rounded to four decimals during the drag already, not just at the drop.
        Assert.Equal(MapManager.Round4(pin.Latitude), pin.Latitude);
        Sim.MouseUp();
        Frames();
        Assert.Equal(start, go.transform.position);
        Assert.Equal(MapManager.Round4(10.12345f), pin.Latitude);
        Assert.Equal(MapManager.Round4(20.54321f), pin.Longitude);
        // Ten moves and one refused drop count as a single change, so the pin is not asked at
        // every step.
        Assert.Equal(1, go.GetComponent<NeedsWaterPin>()!.Changes);
        Assert.False(Move.Frozen);
        Assert.False(Manager.IsDraggingPin);
        // The map itself did not pan under the dragged pin.
        Assert.Equal(Vector3.zero, Rig.Map1.localPosition);
    }

    [Fact]
    public void A_drag_of_less_than_three_hundredths_of_the_screen_is_a_tap_and_a_longer_one_is_not()
    {
        Sim.MoveMouse(600f, 300f);
        Sim.MouseDown();
        Frames();
        // The move of 20 and 5 pixels is about 20.6 long, 0.029 of 720 lines and just under the
        // limit. The later one of 80 pixels is over it by height or by width.
        Sim.MoveMouse(620f, 305f);
        Frames();
        Sim.MouseUp();
        Frames();
        Assert.Equal(1, View.Count("MapClickNothing"));
        Sim.MoveMouse(600f, 300f);
        Sim.MouseDown();
        Frames();
        Sim.MoveMouse(680f, 300f);
        Frames();
        Sim.MouseUp();
        Frames(60);
        Assert.Equal(1, View.Count("MapClickNothing"));
    }
}

[Collection("Engine")]
public class MapPadAndTouchTests : MapTestBase
{
    public MapPadAndTouchTests() : base(ortho: 0.5f)
    {
        InputUISource.PadNavigation = true;
        Sim.ConnectPad(0);
    }

    /// <summary>
    /// Navigation mode and focus are static, so they are cleared before the base class tears down
    /// the scene.
    /// </summary>
    public override void Dispose()
    {
        InputUISource.PadNavigation = false;
        UICamera.selectedObject = null;
        base.Dispose();
    }

    /// <summary>
    /// Each state lasts a frame, since a press and release within one frame could go unseen.
    /// </summary>
    void Press(GamepadButton button)
    {
        Sim.SetPadButton(0, button, true);
        Frames();
        Sim.SetPadButton(0, button, false);
        Frames();
    }

    MapPin PinAtCentre()
    {
        // The result has longitude in x and latitude in y, so they swap places when passed to
        // AddPin.
        var c = Manager.CalculateCoordinates(Screen.width / 2f, Screen.height / 2f);
        var pin = AddPin("C", c.y, c.x);
        Manager.Refresh();
        Frames();
        return pin;
    }

    [Fact]
    public void Y_taps_the_pin_under_the_crosshair_even_while_a_widget_has_the_focus()
    {
        var pin = PinAtCentre();
        UICamera.selectedObject = new GameObject("Focused button");
        Press(GamepadButton.North);
        Assert.True(pin.PinObject!.GetComponent<PinSelectable>()!.Selected);
        Assert.Contains("MapSelectionChanged:C:True", View.Calls);
    }

    [Fact]
    public void A_taps_the_centre_only_while_no_widget_has_the_focus_and_twice_is_a_double_tap()
    {
        // With a focused widget the A button belongs to that widget, so the map must stay silent;
        // Y in the test above has no such limit.
        UICamera.selectedObject = new GameObject("Focused button");
        Press(GamepadButton.South);
        Assert.Equal(0, View.Count("MapClickNothing"));

        UICamera.selectedObject = null;
        var centre = Manager.CalculateCoordinates(Screen.width / 2f, Screen.height / 2f);
        // Both presses are reported as taps on nothing, and the second also completes the double
        // tap that flies in to 0.099.
        Press(GamepadButton.South);
        Press(GamepadButton.South);
        Assert.Equal(2, View.Count("MapClickNothing"));
        Frames(100);
        Assert.Equal(0.099f, Manager.GetZoomFactor(), 3);
        var after = Manager.CalculateCoordinates(Screen.width / 2f, Screen.height / 2f);
        Assert.Equal(centre.x, after.x, 1);
        Assert.Equal(centre.y, after.y, 1);
    }

    [Fact]
    public void Pad_buttons_tap_nothing_while_the_pad_flies_instead_of_steering_a_menu()
    {
        InputUISource.PadNavigation = false;
        PinAtCentre();
        Press(GamepadButton.North);
        Press(GamepadButton.South);
        // The prefix covers MapClick, MapClickNothing and MapSelectionChanged at once, so a tap on
        // the centred pin would show up in any form.
        Assert.DoesNotContain(View.Calls, c => c.StartsWith("Map"));
    }

    [Fact]
    public void The_crosshair_marks_the_tap_point_at_one_screen_size_while_a_pad_steers_the_menu()
    {
        var mark = Assert.IsType<Transform>(Move.PadCrosshair);
        Frames();
        Assert.True(mark.gameObject.activeInHierarchy);
        float Pixels()
        {
            // Projecting the mark's left and right edges gives its width in pixels, which can be
            // compared across zooms although its world scale changes.
            var a = Rig.Camera.WorldToScreenPoint(mark.position - new Vector3(mark.lossyScale.x / 2f, 0f, 0f));
            var b = Rig.Camera.WorldToScreenPoint(mark.position + new Vector3(mark.lossyScale.x / 2f, 0f, 0f));
            return b.x - a.x;
        }
        var at = Rig.Camera.WorldToScreenPoint(mark.position);
        Assert.Equal(Screen.width / 2f, at.x, 0);
        Assert.Equal(Screen.height / 2f, at.y, 0);
        float wide = Pixels();
        Manager.ZoomImmediate(0.1f);
        Frames();
        Assert.Equal(wide, Pixels(), 0);

        // The two conditions are broken one at a time: first no pad while navigation is on, then a
        // pad with navigation off. Either alone hides the mark.
        Sim.DisconnectPad(0);
        Frames();
        Assert.False(mark.gameObject.activeInHierarchy);
        Sim.ConnectPad(0);
        InputUISource.PadNavigation = false;
        Frames();
        Assert.False(mark.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_real_finger_taps_and_pans_where_the_mouse_drives_the_game()
    {
        // Keyboard mode is the precondition that gives the test its point: touch has to work
        // although the mouse is in charge.
        Assert.True(Master.InputKeyboard);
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
        // The finger went 100 pixels right, so the place first under x = 600 must now be under x =
        // 700.
        Assert.Equal(under.x, Manager.CalculateCoordinates(700f, 300f).x, 1);
        Sim.EndTouch(0);
        Frames(2);
        Assert.Equal(1, View.Count("MapClickNothing"));

        // The mouse still drives the map once the finger is off.
        View.Calls.Clear();
        Tap(new Vector2(500f, 400f));
        Assert.Equal(1, View.Count("MapClickNothing"));
    }
}
