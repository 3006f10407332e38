/*
 * Checks that a gamepad reaches the menus as UIKey presses. The constructor connects a simulated
 * pad 0 and turns on the static PadNavigation switch. A test then sets a button or axis and calls
 * Poll, which steps one engine frame and returns the keys that went down in it. What a poll
 * returns depends on the frames before it, so the order of the polls within a test matters.
 */
using Brazenwings.Engine;
using Brazenwings.Engine.Tests.Core;
using Brazenwings.Engine.UI;

namespace Brazenwings.Engine.Tests.Input;

/// <summary>A pad drives the menus as the keys do: d-pad and stick as arrows, A as Return, B as Escape, shoulders page.</summary>
[Collection("Engine")]
public class PadMenuTests : EngineTest
{
    readonly InputSimulator sim;
    readonly InputUISource source = new();

    public PadMenuTests()
    {
        sim = InputSimulator.Install();
        sim.ConnectPad(0);
        InputUISource.PadNavigation = true;
    }

    public override void Dispose()
    {
        // The switch is static, so left on it would carry over into tests that expect the pad to
        // do nothing.
        InputUISource.PadNavigation = false;
        base.Dispose();
    }

    [Fact]
    public void Outside_the_menus_the_pad_presses_no_widget()
    {
        InputUISource.PadNavigation = false;
        sim.SetPadButton(0, GamepadButton.South, true);
        Assert.Empty(Poll());
    }

    List<UIKey> Poll()
    {
        // The step comes before the read so that the state just set on the simulator belongs to
        // the current frame.
        EngineLoop.Step(0.02f);
        var frame = new UIInputFrame();
        source.Poll(frame);
        return [.. frame.keysDown];
    }

    [Theory]
    [InlineData(GamepadButton.DpadUp, UIKey.Up)]
    [InlineData(GamepadButton.DpadDown, UIKey.Down)]
    [InlineData(GamepadButton.DpadLeft, UIKey.Left)]
    [InlineData(GamepadButton.DpadRight, UIKey.Right)]
    [InlineData(GamepadButton.South, UIKey.Return)]
    [InlineData(GamepadButton.East, UIKey.Escape)]
    [InlineData(GamepadButton.LeftShoulder, UIKey.PageUp)]
    [InlineData(GamepadButton.RightShoulder, UIKey.PageDown)]
    public void A_pad_button_is_one_key_press_when_it_goes_down(GamepadButton button, UIKey key)
    {
        sim.SetPadButton(0, button, true);
        Assert.Equal([key], Poll());
        // Held, it does not repeat.
        Assert.Empty(Poll());
        sim.SetPadButton(0, button, false);
        Assert.Empty(Poll());
    }

    [Fact]
    public void The_stick_gives_one_arrow_per_lean_and_arms_again_once_back_near_the_centre()
    {
        sim.SetPadAxis(0, GamepadAxis.LeftX, 0.9f);
        Assert.Equal([UIKey.Right], Poll());
        Assert.Empty(Poll());
        // Easing off a little is still the same lean.
        sim.SetPadAxis(0, GamepadAxis.LeftX, 0.45f);
        Assert.Empty(Poll());
        // Falling to 0.1 gives no key itself but arms the stick, so the next 0.9 counts as a new
        // lean.
        sim.SetPadAxis(0, GamepadAxis.LeftX, 0.1f);
        Assert.Empty(Poll());
        sim.SetPadAxis(0, GamepadAxis.LeftX, 0.9f);
        Assert.Equal([UIKey.Right], Poll());
        sim.SetPadAxis(0, GamepadAxis.LeftX, 0f);
        // Negative Y means down; X was centred first so that it adds no arrow.
        sim.SetPadAxis(0, GamepadAxis.LeftY, -0.8f);
        Assert.Equal([UIKey.Down], Poll());
    }
}
