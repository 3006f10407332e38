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
        Assert.Empty(Poll().keysDown);
    }
}
