/*
 * Drives buttons, toggles, sliders, text fields, key navigation and drag and drop through
 * synthetic input, and checks the events and state that follow. A test places widgets around the
 * root's centre, sets the pointer or keys on Input, and calls Frames so that UICamera can turn
 * that input into events. Each input step needs its own frame, because a press and release set
 * within the same frame would not be seen as two states. Handlers write to local lists or
 * counters, so both the order and the number of events can be checked.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Engine.Tests.UI;

[Collection("Engine")]
public class UIButtonAndEventTests : UITestBase
{
    /// <summary>
    /// Makes a 100 x 40 button at the centre, covering x from -50 to 50 and y from -20 to 20, and
    /// logs its events in the order they arrive. The lambdas write to a local list because C# does
    /// not let them capture an out parameter.
    /// </summary>
    UIButton MakeButton(out List<string> events)
    {
        var sprite = Box("Button", null, 0f, 0f, 100, 40);
        var button = sprite.gameObject.AddComponent<UIButton>();
        var log = new List<string>();
        EventDelegate.Add(button.onClick, () => log.Add("click"));
        var listener = UIEventListener.Get(sprite.gameObject);
        listener.onPress = (_, down) => log.Add(down ? "press" : "release");
        listener.onHover = (_, over) => log.Add(over ? "hover" : "out");
        events = log;
        return button;
    }

    /// <summary>
    /// Each row holds a description, the press point, the release point and the expected events. A
    /// press that begins outside gives the button nothing, even when the release is on it, and a
    /// full click reports its release before the click.
    /// </summary>
    public static TheoryData<string, float, float, float, float, string> PressCases => new()
    {
        { "inside, released inside", 10f, 5f, 20f, -5f, "press release click" },
        { "inside, released outside", 10f, 5f, 300f, 5f, "press release" },
        { "outside, released inside", 300f, 5f, 10f, 5f, "" },
        { "outside, released outside", 300f, 5f, 310f, 5f, "" },
    };

    [Theory]
    [MemberData(nameof(PressCases))]
    public void A_click_needs_press_and_release_on_the_button(string why, float x0, float y0, float x1, float y1, string expected)
    {
        MakeButton(out var events);
        Input.MouseDown(P(x0, y0));
        Frames();
        Input.MouseUp(P(x1, y1));
        Frames();
        // Hover events are filtered out because they depend on where the pointer passes, not on
        // the click rule. The failure message prints the unfiltered log.
        Assert.True(string.Join(" ", events.Where(e => e is not ("hover" or "out"))) == expected, why + ": " + string.Join(" ", events));
    }

    [Fact]
    public void A_short_drag_that_ends_on_the_button_still_clicks()
    {
        MakeButton(out var events);
        // The pointer moves only 6 units across and 2 up, which is still a click. The second drag
        // covers 90 units and also ends on the button at x = 45, so only its length can explain
        // why the count stays at 1.
        Input.MouseDown(P(-30f, 0f));
        Frames();
        Input.MouseDown(P(-24f, 2f));
        Frames();
        Input.MouseUp(P(-24f, 2f));
        Frames();
        Assert.Equal(1, events.Count(e => e == "click"));
        // A long drag is a drag, not a click, even when it ends on the button (as in scroll lists).
        Input.MouseDown(P(-45f, 0f));
        Frames();
        Input.MouseDown(P(45f, 0f));
        Frames();
        Input.MouseUp(P(45f, 0f));
        Frames();
        Assert.Equal(1, events.Count(e => e == "click"));
    }

    [Fact]
    public void Two_fingers_press_two_buttons_at_once_and_each_lift_clicks_its_own()
    {
        var left = Box("Left", null, -200f, 0f, 100, 100).gameObject.AddComponent<UIButton>();
        var right = Box("Right", null, 200f, 0f, 100, 100).gameObject.AddComponent<UIButton>();
        var clicks = new List<string>();
        EventDelegate.Add(left.onClick, () => clicks.Add("left"));
        EventDelegate.Add(right.onClick, () => clicks.Add("right"));
        // The fingers go down in separate frames and are tracked by id. Finger 1 lifts first, so
        // the order is right, then left; finger 0 shifts by 10 and 5 units before it lifts and
        // still clicks.
        Input.Touch(0, P(-200f, 0f));
        Frames();
        Input.Touch(1, P(200f, 10f));
        Frames();
        Assert.True(UICamera.IsPressed(left.gameObject) && UICamera.IsPressed(right.gameObject));
        Assert.True(UICamera.isOverUI);
        Assert.Equal(2, UICamera.touchCount);
        Input.Lift(1);
        Frames();
        Input.Touch(0, P(-190f, 5f));
        Frames();
        Input.Lift(0);
        Frames();
        Assert.Equal(["right", "left"], clicks);
        // A finger does not hover: once lifted the button is back to its normal colour.
        Assert.Equal(UIButtonColor.State.Normal, left.state);
    }

    [Fact]
    public void Hover_tints_the_button_and_leaving_restores_its_colour()
    {
        var button = MakeButton(out var events);
        var sprite = button.GetComponent<UISprite>()!;
        // A duration of zero makes the tint take effect at once, so the full colour can be checked
        // after a single frame.
        button.duration = 0f;
        Input.MoveMouse(P(0f, 0f));
        Frames();
        Assert.Equal(button.hover, sprite.color);
        Input.MoveMouse(P(400f, 0f));
        Frames();
        Assert.Equal(Color.white, sprite.color);
        Assert.Equal(["hover", "out"], events);
    }

    [Fact]
    public void Click_handlers_are_added_removed_and_replaced_at_run_time()
    {
        var button = MakeButton(out _);
        var calls = new List<string>();
        // The handlers are kept in variables because Remove has to be given the same delegate that
        // was added.
        Action a = () => calls.Add("a"), b = () => calls.Add("b");
        EventDelegate.Add(button.onClick, a);
        Click(P(0f, 0f));
        EventDelegate.Remove(button.onClick, a);
        EventDelegate.Add(button.onClick, b);
        Click(P(0f, 0f));
        // Set replaces the whole list, so b is gone and the third click logs only a.
        EventDelegate.Set(button.onClick, a);
        Click(P(0f, 0f));
        Assert.Equal(["a", "b", "a"], calls);
    }

    [Fact]
    public void A_disabled_button_ignores_clicks_and_shows_its_disabled_colour()
    {
        var button = MakeButton(out var events);
        button.isEnabled = false;
        Click(P(0f, 0f));
        Assert.DoesNotContain("click", events);
        Assert.Equal(button.disabledColor, button.GetComponent<UISprite>()!.color);
    }

    [Fact]
    public void The_deepest_widget_catches_the_pointer_and_clipped_parts_catch_nothing()
    {
        var back = Box("Back", null, 0f, 0f, 200, 200, depth: 1);
        var front = Box("Front", null, 0f, 0f, 100, 100, depth: 5);
        UICollider.AddTo(back.gameObject);
        UICollider.AddTo(front.gameObject);
        // The higher depth wins where the widgets overlap. The point (10, 10) lies in both, while
        // (80, 80) is outside the front box, which reaches 50, but inside the back box, which
        // reaches 100.
        Assert.Equal(front.gameObject, UICamera.Raycast(P(10f, 10f)));
        Assert.Equal(back.gameObject, UICamera.Raycast(P(80f, 80f)));

        var panel = Add<UIPanel>("Clip");
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 300f, 100f, 100f);
        panel.depth = 10;
        var inside = Box("Clipped", panel.transform, 0f, 300f, 300, 50);
        UICollider.AddTo(inside.gameObject);
        Assert.Equal(inside.gameObject, UICamera.Raycast(P(0f, 300f)));
        // The sprite reaches x = 150 but the clip ends at 50, so x = 120 is on the widget yet
        // hidden. The back box ends at y = 100, so nothing else can catch this point.
        Assert.Null(UICamera.Raycast(P(120f, 300f)));
    }

    [Fact]
    public void Drag_events_follow_the_pointer_and_a_drop_reaches_the_object_under_it()
    {
        var item = Box("Item", null, -200f, 0f, 50, 50);
        var slot = Box("Slot", null, 200f, 0f, 80, 80);
        item.gameObject.AddComponent<UIDragDropItem>();
        slot.gameObject.AddComponent<UIDragDropContainer>();
        GameObject? dropped = null;
        UIEventListener.Get(slot.gameObject).onDrop = (_, go) => dropped = go;
        Input.MouseDown(P(-200f, 0f));
        Frames();
        // Eight steps of 50 carry the pointer from -200 to 200, the centre of the slot. The path
        // is level, so the item's y must stay at 0.
        for (int i = 1; i <= 8; i++)
        {
            Input.MouseDown(P(-200f + 50f * i, 0f));
            Frames();
        }
        Assert.Equal(0f, item.transform.localPosition.y, 3);
        Input.MouseUp(P(200f, 0f));
        Frames();
        // The drop handler on the slot receives the dragged object, and the container then becomes
        // the item's parent.
        Assert.Equal(item.gameObject, dropped);
        Assert.Same(slot.transform, item.transform.parent);
    }
}

[Collection("Engine")]
public class UIDragDropTests : UITestBase
{
    /// <summary>
    /// Moves in eight equal steps, a frame each, so the drag passes through intermediate points as
    /// a real one would. The last step has i / 8 = 1, so the pointer is already at the target
    /// before the release.
    /// </summary>
    void Drag(Vector2 from, Vector2 to)
    {
        Input.MouseDown(from);
        Frames();
        for (int i = 1; i <= 8; i++)
        {
            Input.MouseDown(Vector2.Lerp(from, to, i / 8f));
            Frames();
        }
        Input.MouseUp(to);
        Frames();
    }

    [Fact]
    public void A_cloned_item_leaves_the_original_in_place_and_a_miss_destroys_the_clone()
    {
        var palette = Box("Palette", null, -300f, 0f, 60, 60);
        palette.gameObject.AddComponent<UIDragDropItem>().cloneOnDrag = true;
        var slot = Box("Slot", null, 200f, 0f, 100, 100);
        slot.gameObject.AddComponent<UIDragDropContainer>();
        // The first drag ends on the slot, so the clone stays there as its only child while the
        // palette item keeps its place.
        Drag(P(-300f, 0f), P(200f, 0f));
        Assert.Equal(new Vector3(-300f, 0f, 0f), palette.transform.localPosition);
        Assert.Equal(1, slot.transform.childCount);
        // The second drag ends over empty space. The slot must still have one child, and the root
        // just the palette and the slot, so the missed clone has not been left behind under
        // either.
        Drag(P(-300f, 0f), P(0f, 250f));
        Frames();
        Assert.Equal(1, slot.transform.childCount);
        Assert.Equal(2, Root.transform.childCount);
    }

    [Fact]
    public void A_table_stacks_rows_of_different_heights()
    {
        var table = Add<UITable>("Table");
        table.columns = 1;
        table.padding = new Vector2(0f, 5f);
        var a = Box("A", table.transform, 0f, 0f, 100, 40);
        var b = Box("B", table.transform, 0f, 0f, 100, 80);
        var c = Box("C", table.transform, 0f, 0f, 100, 20);
        table.Reposition();
        // Corner 0 is the bottom left and corner 1 the top left, so their y values give a widget's
        // lower and upper edges.
        float Top(UIWidget w) => w.worldCorners[1].y;
        float Bottom(UIWidget w) => w.worldCorners[0].y;
        // The padding of 5 is applied above and below each row, so the first top is at -5 and
        // neighbours are 10 apart. A spans -5 to -45, B starts at -55 and ends at -135, and C
        // starts at -145.
        Assert.Equal(-5f, Top(a), 3);
        Assert.Equal(Bottom(a) - 10f, Top(b), 3);
        Assert.Equal(Bottom(b) - 10f, Top(c), 3);
    }
}

[Collection("Engine")]
public class UIControlTests : UITestBase
{
    /// <summary>
    /// Builds a slider 400 units wide, covering x from -200 to 200, so a value v lies at x = -200 +
    /// 400 x v. The frame at the end lets the slider start before a test uses it.
    /// </summary>
    UISlider MakeSlider(int steps)
    {
        var bg = Box("Slider", null, 0f, 0f, 400, 20);
        var fg = Box("Fill", bg.transform, -200f, 0f, 400, 20);
        fg.pivot = UIWidget.Pivot.Left;
        var slider = bg.gameObject.AddComponent<UISlider>();
        slider.backgroundWidget = bg;
        slider.foregroundWidget = fg;
        slider.numberOfSteps = steps;
        Frames();
        return slider;
    }

    /// <summary>
    /// Zero steps means a smooth slider. Five steps give stops at 0, 0.25, 0.5, 0.75 and 1, so 0.6
    /// snaps down to 0.5 and 0.7 up to 0.75; three steps give 0, 0.5 and 1, so 0.2 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0.6f, 0.6f)]
    [InlineData(5, 0.6f, 0.5f)]
    [InlineData(5, 0.7f, 0.75f)]
    [InlineData(3, 0.2f, 0f)]
    [InlineData(5, 1.4f, 1f)]
    public void A_slider_takes_the_value_under_the_pointer_snapped_to_its_steps(int steps, float at, float expected)
    {
        var slider = MakeSlider(steps);
        int finished = 0;
        slider.onDragFinished = () => finished++;
        // The position is capped at 0.999 so that the click still lands on the widget. For the 1.4
        // row this is x = 199.6, which snaps to 1.
        Click(P(-200f + 400f * System.Math.Min(at, 0.999f), 0f));
        Assert.Equal(expected, slider.value, 3);
        Assert.Equal(1, finished);
        // The fill's width follows the snapped value and not the pointer: 0.6 with five steps
        // gives 200, not 240.
        Assert.Equal((int)MathF.Round(400 * expected), slider.foregroundWidget!.width);
    }

    [Fact]
    public void Dragging_a_slider_reports_changes_and_one_drag_finish()
    {
        var slider = MakeSlider(0);
        int changes = 0, finished = 0;
        EventDelegate.Add(slider.onChange, () => changes++);
        slider.onDragFinished = () => finished++;
        Input.MouseDown(P(-100f, 0f));
        Frames();
        // The press is at value 0.25 and the five moves run from x = -80 to x = 80, that is from
        // 0.3 to 0.7, so there are at least five changes.
        for (int i = 0; i < 5; i++)
        {
            Input.MouseDown(P(-80f + i * 40f, 0f));
            Frames();
        }
        Input.MouseUp(P(100f, 0f));
        Frames();
        // The button is released at x = 100, which would be 0.75, but the value stays at 0.7, so
        // the last held position counts and not the release point.
        Assert.Equal(0.7f, slider.value, 2);
        Assert.True(changes >= 5);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Radio_buttons_of_a_group_keep_exactly_one_on()
    {
        var toggles = new List<UIToggle>();
        for (int i = 0; i < 3; i++)
        {
            var box = Box("Radio" + i, null, -150f + 150f * i, 0f, 100, 40);
            var t = box.gameObject.AddComponent<UIToggle>();
            t.group = 7;
            t.startsActive = i == 0;
            toggles.Add(t);
        }
        var changes = new List<string>();
        // The handlers are attached before the first frame, and the log later holds just the two
        // entries from the click, so switching on the starting toggle is not reported. They read
        // UIToggle.current to learn which toggle changed.
        foreach (var t in toggles) EventDelegate.Add(t.onChange, () => changes.Add(UIToggle.current!.name + "=" + UIToggle.current.value));
        Frames();
        Click(P(0f, 0f));
        Assert.Equal([false, true, false], toggles.Select(t => t.value));
        // The toggle that goes off reports before the one that comes on.
        Assert.Equal(["Radio0=False", "Radio1=True"], changes);
        // Clicking the active member again must not turn it off, as the group would then have none
        // on.
        Click(P(0f, 0f));
        Assert.True(toggles[1].value);
        Assert.Equal(toggles[1], UIToggle.GetActiveToggle(7));
    }

    /// <summary>
    /// With no group set, a toggle may also be switched off by a click, unlike the radio buttons.
    /// </summary>
    [Fact]
    public void A_check_box_flips_on_each_click()
    {
        var t = Box("Check", null, 0f, 0f, 40, 40).gameObject.AddComponent<UIToggle>();
        Frames();
        Click(P(0f, 0f));
        Assert.True(t.value);
        Click(P(0f, 0f));
        Assert.False(t.value);
    }

    [Fact]
    public void A_text_field_takes_typed_text_when_selected_and_submits_on_return()
    {
        var box = Box("Field", null, 0f, 0f, 300, 40);
        var label = Add<UILabel>("Text", box.transform);
        var field = box.gameObject.AddComponent<UIInput>();
        field.label = label;
        field.characterLimit = 8;
        string? submitted = null;
        EventDelegate.Add(field.onSubmit, () => submitted = UIInput.current!.value);
        Frames();
        // Text typed while nothing is selected must be dropped, not held back until the field
        // gains the selection from the click below.
        Input.Type("ignored");
        Frames();
        Assert.Equal("", field.value);
        Click(P(0f, 0f));
        Input.Type("Pilot ");
        Frames();
        // The first six characters leave room for two of the limit of eight, so "Ace Maverick" is
        // cut to "Ac". Backspace then removes one, and Return submits "Pilot A" and clears the
        // selection.
        Input.Type("Ace Maverick");
        Frames();
        Assert.Equal("Pilot Ac", field.value);
        Input.PressKey(UIKey.Backspace);
        Frames();
        Input.PressKey(UIKey.Return);
        Frames();
        Assert.Equal("Pilot A", submitted);
        Assert.Null(UICamera.selectedObject);
    }

    [Fact]
    public void Tab_and_arrows_move_the_selection_between_navigable_objects()
    {
        // A stands above B, and C is to the right of B. Tab goes from A to B, the arrows go to C
        // and back, and Tab with shift held returns to A.
        var a = Box("A", null, 0f, 100f, 100, 40).gameObject;
        var b = Box("B", null, 0f, 0f, 100, 40).gameObject;
        var c = Box("C", null, 200f, 0f, 100, 40).gameObject;
        foreach (var go in new[] { a, b, c }) { go.AddComponent<UIKeyNavigation>(); UICollider.AddTo(go); }
        UICamera.selectedObject = a;
        Input.PressKey(UIKey.Tab);
        Frames();
        Assert.Equal(b, UICamera.selectedObject);
        Input.PressKey(UIKey.Right);
        Frames();
        Assert.Equal(c, UICamera.selectedObject);
        Input.PressKey(UIKey.Left);
        Frames();
        Assert.Equal(b, UICamera.selectedObject);
        Input.shift = true;
        Input.PressKey(UIKey.Tab);
        Frames();
        Assert.Equal(a, UICamera.selectedObject);
    }

    [Fact]
    public void Return_on_the_selected_button_clicks_it()
    {
        var button = Box("Button", null, 0f, 0f, 100, 40).gameObject.AddComponent<UIButton>();
        int clicks = 0;
        EventDelegate.Add(button.onClick, () => clicks++);
        // The selection is set directly and no pointer is involved, so the click can only come
        // from the Return key.
        UICamera.selectedObject = button.gameObject;
        Input.PressKey(UIKey.Return);
        Frames();
        Assert.Equal(1, clicks);
    }
}
