/*
 * Checks how device input reaches the UI toolkit. InputUISourceTests polls an InputUISource
 * straight into a UIInputFrame and looks at pointers, keys, text and scroll. MouseClickTests goes
 * the whole way, from the simulated mouse to a button's press, release and click callbacks. In
 * both, the constructor installs the simulator first, and device changes show after the next
 * engine step.
 */
using Brazenwings.Engine.Tests.Core;
using Brazenwings.Engine.UI;

namespace Brazenwings.Engine.Tests.Input;

[Collection("Engine")]
public class InputUISourceTests : EngineTest
{
    readonly InputSimulator sim;
    readonly InputUISource source = new();
    readonly UIInputFrame frame = new();

    public InputUISourceTests() => sim = InputSimulator.Install();

    /// <summary>
    /// The same frame object is cleared and refilled, so a result is valid only until the next
    /// Poll.
    /// </summary>
    UIInputFrame Poll()
    {
        EngineLoop.Step(0.02f);
        frame.Clear();
        source.Poll(frame);
        return frame;
    }

    [Fact]
    public void The_mouse_is_pointer_minus_1_and_is_not_fed_again_as_finger_0()
    {
        sim.MoveMouse(30, 40);
        sim.MouseDown();
        var f = Poll();
        // Input also shows the mouse as finger 0, so a single pointer proves it was not added
        // twice.
        var p = Assert.Single(f.pointers);
        Assert.Equal(-1, p.id);
        Assert.True(p.down);
        Assert.Equal(new Vector2(30, 40), p.position);
    }

    [Fact]
    public void Screen_touches_are_fingers_and_a_lifted_finger_is_left_out()
    {
        sim.Touch(2, 10, 10);
        sim.Touch(5, 50, 60);
        Assert.Equal([2, 5], Poll().pointers.Select(p => p.id));
        sim.EndTouch(2);
        // Input still lists finger 2 as Ended in this frame; the source leaves it out.
        Assert.Equal([5], Poll().pointers.Select(p => p.id));
    }

    [Fact]
    public void Navigation_keys_shift_text_and_wheel_reach_the_toolkit()
    {
        sim.Press(KeyCode.Tab);
        sim.Press(KeyCode.LeftShift);
        sim.Type("ok\b");
        sim.Scroll(1);
        var f = Poll();
        Assert.Equal([UIKey.Tab], f.keysDown);
        Assert.True(f.shift);
        Assert.Equal("ok", f.typed);
        Assert.Equal(1f, f.scroll);
        // Tab is still held; keysDown carries the press and not the hold.
        Assert.Empty(Poll().keysDown);
    }
}

/// <summary>Clicks from the device layer through the toolkit to a button, as the window delivers them.</summary>
[Collection("Engine")]
public class MouseClickTests : EngineTest
{
    readonly InputSimulator sim;
    readonly List<string> log = [];

    public MouseClickTests()
    {
        sim = InputSimulator.Install();
        InputUISource.Install();
        Screen.SetResolution(1024, 768, false);
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var go = new GameObject("Button");
        go.transform.SetParent(root.transform, false);
        var sprite = go.AddComponent<UISprite>();
        sprite.width = 100;
        sprite.height = 40;
        go.AddComponent<UICollider>().size = new Vector2(100f, 40f);
        EventDelegate.Add(go.AddComponent<UIButton>().onClick, () => log.Add("click"));
        UIEventListener.Get(go).onPress = (_, down) => log.Add(down ? "press" : "release");
        EngineLoop.Step(0.02f);
    }

    public override void Dispose()
    {
        // The input source is a static member, not tied to this instance, so it is cleared here
        // before the base class cleans up.
        UICamera.inputSource = null;
        base.Dispose();
    }

    [Theory]
    // The button sits at the window centre (512, 384); (900, 700) is off it.
    [InlineData("pressed and released between two frames", true, 512f, 384f, "press release click")]
    [InlineData("a quick click beside the button", true, 900f, 700f, "")]
    [InlineData("held over a frame, then released", false, 512f, 384f, "press release click")]
    public void A_click_lands_however_quick(string _, bool withinOneFrame, float x, float y, string expected)
    {
        sim.MoveMouse(x, y);
        EngineLoop.Step(0.02f);
        if (withinOneFrame) sim.Tap(KeyCode.Mouse0);
        else
        {
            sim.MouseDown();
            EngineLoop.Step(0.02f);
            sim.MouseUp();
        }
        EngineLoop.Step(0.02f);
        // A second frame lets the release and click land even if they are not delivered in the
        // frame that polls them.
        EngineLoop.Step(0.02f);
        Assert.Equal(expected, string.Join(' ', log));
        // The full name is needed: inside this namespace plain Input means the namespace
        // Brazenwings.Engine.Tests.Input.
        Assert.False(Brazenwings.Engine.Input.GetMouseButton(0));
    }
}
