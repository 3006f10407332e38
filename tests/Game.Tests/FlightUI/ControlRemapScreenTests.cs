/*
 * Opens the remapping screen for player 0 and works it as a user would, with clicks, keys and pad
 * input that reach it through the simulated devices. The FlightTest base supplies the simulator, a
 * fresh store and a temporary folder for the bindings. A typical test clicks a cell, which starts
 * a capture, presses something, steps a frame, and then compares the cell's text with the bindings
 * in InputMap. Input takes effect when a frame runs, so each change is followed by Frame.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.FlightUI;

/// <summary>The remapping screen in a 1024 x 768 window, driven by simulated mouse and keys through the engine's input.</summary>
[Collection("Engine")]
public class ControlRemapScreenTests : FlightTest
{
    readonly UIRoot root;
    readonly ControlRemapScreen screen;

    public ControlRemapScreenTests()
    {
        Screen.SetResolution(1024, 768, false);
        // Connects the UI to the simulated input; without it the clicks below would not reach the
        // buttons.
        InputUISource.Install();
        root = new GameObject("UI Root").AddComponent<UIRoot>();
        screen = ControlRemapScreen.Open(0, root);
        Frame();
    }

    public override void Dispose()
    {
        // The source is static, so it is taken away before the base class resets the engine and
        // the next test begins.
        UICamera.inputSource = null;
        base.Dispose();
    }

    /// <summary>
    /// Moves, presses and releases in separate frames, so the UI sees the pointer arrive first and
    /// then both edges of the button.
    /// </summary>
    void Click(UIButton button)
    {
        var local = root.transform.InverseTransformPoint(button.transform.position);
        // The root's origin is the middle of the window, hence half of 1024 and of 768: a button
        // at (-100, 50) is clicked at (412, 434).
        Sim.MoveMouse(512f + local.x, 384f + local.y);
        Frame();
        Sim.MouseDown();
        Frame();
        Sim.MouseUp();
        Frame();
    }

    [Fact]
    public void Every_action_has_its_cells_showing_the_default_layout()
    {
        foreach (var action in InputActions.All)
        {
            // The flag chooses the column: true is the keyboard cell, false the pad cell.
            Assert.NotNull(screen.CellButton(action, true, AxisPole.Positive));
            Assert.NotNull(screen.CellButton(action, false, AxisPole.Positive));
        }
        Assert.NotNull(screen.CellButton(InputActions.THROTTLE, true, AxisPole.Negative));
        Assert.NotNull(screen.CellButton(InputActions.BRAKE, true, AxisPole.Negative));
        // A plain button has no negative direction, so its cell is null, unlike those of the
        // throttle and brake.
        Assert.Null(screen.CellButton(InputActions.FIRE, true, AxisPole.Negative));
        Assert.Equal("Space, LeftControl", screen.CellText(InputActions.FIRE, true, AxisPole.Positive));
        Assert.Equal("Pad A", screen.CellText(InputActions.FIRE, false, AxisPole.Positive));
        Assert.Equal("X", screen.CellText(InputActions.THROTTLE, true, AxisPole.Negative));
        Assert.Equal("Left stick X", screen.CellText(InputActions.CLOCHE_AXIS_X, false, AxisPole.Positive));
    }

    [Fact]
    public void Clicking_a_cell_then_pressing_a_key_rebinds_and_stores_it()
    {
        Click(screen.CellButton(InputActions.LANDING_GEAR, true, AxisPole.Positive)!);
        Assert.Equal((InputActions.LANDING_GEAR, true, AxisPole.Positive), screen.Capturing);
        Sim.Press(KeyCode.T);
        Frame();
        Assert.Null(screen.Capturing);
        Assert.Equal("T", screen.CellText(InputActions.LANDING_GEAR, true, AxisPole.Positive));
        var player = InputMap.GetPlayer(0);
        Assert.Contains(InputBinding.OfKey(KeyCode.T), player.GetBindings(InputActions.LANDING_GEAR));
        Assert.DoesNotContain(InputBinding.OfKey(KeyCode.G), player.GetBindings(InputActions.LANDING_GEAR));
        Assert.True(File.Exists(player.FilePath));
        // T is still held from the capture, so it must be released for a frame before a second
        // press counts as a new button-down.
        Sim.Release(KeyCode.T);
        Frame();
        Sim.Press(KeyCode.T);
        Frame();
        Assert.True(player.GetButtonDown(InputActions.LANDING_GEAR));
    }

    [Fact]
    public void A_key_taken_from_another_action_is_named_on_the_status_line()
    {
        Click(screen.CellButton(InputActions.FLARE, true, AxisPole.Positive)!);
        Sim.Press(KeyCode.Space);
        Frame();
        Assert.Equal("Space", screen.CellText(InputActions.FLARE, true, AxisPole.Positive));
        // Fire loses Space, which Flare took, but keeps its second key.
        Assert.Equal("LeftControl", screen.CellText(InputActions.FIRE, true, AxisPole.Positive));
        Assert.Contains("Also removed from: Fire", root.GetComponentsInChildren<UILabel>().Select(l => l.text));
    }

    [Fact]
    public void Escape_cancels_the_wait_and_pad_elements_do_not_land_in_keyboard_cells()
    {
        Click(screen.CellButton(InputActions.FIRE, true, AxisPole.Positive)!);
        // A pad button during a keyboard capture is ignored and the wait goes on; Escape then ends
        // it with the old keys intact.
        Sim.SetPadButton(0, GamepadButton.West, true);
        Frame();
        Assert.NotNull(screen.Capturing);
        Sim.Press(KeyCode.Escape);
        Frame();
        Assert.Null(screen.Capturing);
        Assert.Equal("Space, LeftControl", screen.CellText(InputActions.FIRE, true, AxisPole.Positive));
    }

    [Fact]
    public void A_pad_cell_of_an_axis_takes_a_whole_stick_axis()
    {
        Click(screen.CellButton(InputActions.CLOCHE_AXIS_Y, false, AxisPole.Positive)!);
        Sim.SetPadAxis(0, GamepadAxis.RightY, 1f);
        Frame();
        Assert.Equal("Right stick Y", screen.CellText(InputActions.CLOCHE_AXIS_Y, false, AxisPole.Positive));
        Sim.SetPadAxis(0, GamepadAxis.RightY, -0.6f);
        Frame();
        // -0.6 on the stick reads as -0.5, as a dead zone of 0.2 with rescaling gives: (0.6 - 0.2)
        // / 0.8. The sign is kept.
        Assert.Equal(-0.5f, InputMap.GetPlayer(0).GetAxis(InputActions.CLOCHE_AXIS_Y), 3);
    }

    [Fact]
    public void Defaults_restore_the_layout_and_close_reports_once()
    {
        InputMap.GetPlayer(0).Rebind(InputActions.FIRE, InputBinding.OfKey(KeyCode.T));
        // The binding was changed behind the screen's back, so Show is needed to refresh the cell
        // texts.
        screen.Show();
        Assert.Equal("T, LeftControl", screen.CellText(InputActions.FIRE, true, AxisPole.Positive));
        var closed = 0;
        screen.onClosed += () => closed++;
        var buttons = root.GetComponentsInChildren<UIButton>();
        Click(buttons.First(b => b.name == "Defaults"));
        Assert.Equal("Space, LeftControl", screen.CellText(InputActions.FIRE, true, AxisPole.Positive));
        Click(buttons.First(b => b.name == "Close"));
        // The button has already closed the screen; this second call must not raise onClosed
        // again.
        screen.Close();
        Assert.Equal(1, closed);
        Assert.False(screen.IsOpen);
    }

    [Fact]
    public void The_language_setter_gives_the_screen_its_texts()
    {
        // Lines are key=value pairs; the comment and the line without an equals sign must be
        // skipped without spoiling the others.
        var data = new TextAsset("Title=Comandi\nFire=Fuoco\n# comment\nbroken line");
        screen.SetLanguage("Italian", data);
        var labels = root.GetComponentsInChildren<UILabel>().Select(l => l.text).ToList();
        Assert.Contains("Comandi", labels);
        Assert.Contains("Fuoco", labels);
        Assert.Contains("Throttle", labels); // missing keys stay English
    }

    sealed class RecordingPanel : MonoBehaviour, IControlMapperLanguage
    {
        public string? Language;
        public void SetLanguage(string language, TextAsset? data) => Language = language;
    }

    [Fact]
    public void The_language_setter_hands_the_current_language_to_its_panel_when_created()
    {
        Master.CurrentLanguage = "German";
        var go = new GameObject("Mapper");
        // While the object is inactive the setter does not start, which leaves time to assign its
        // panel; activating it triggers the hand-over.
        go.SetActive(false);
        var panel = go.AddComponent<RecordingPanel>();
        go.AddComponent<ControlPanelLanguageSetter>().controlMapper = panel;
        go.SetActive(true);
        Assert.Equal("German", panel.Language);
        // The language is static and is put back for the tests that follow.
        Master.CurrentLanguage = "English";
    }
}
