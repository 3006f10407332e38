/*
 * Checks the polled Input class: keys, named buttons and axes, pads, mouse, touches, text and the
 * tilt reading. Tests change devices on an InputSimulator and then call Frame; Input shows the
 * change after that step has polled the backend, and edges such as GetKeyDown last for that one
 * frame. InputProbe reads the same state from inside Update to check what game code sees. Input is
 * aliased inside the namespace because the bare name would otherwise mean the namespace
 * Brazenwings.Engine.Tests.Input.
 */
using Brazenwings.Engine;
using Brazenwings.Engine.Tests.Core;

namespace Brazenwings.Engine.Tests.Input;

using Input = Brazenwings.Engine.Input;

/// <summary>Reads input inside Update, as game code does.</summary>
public class InputProbe : MonoBehaviour
{
    public readonly List<string> Seen = [];
    public KeyCode Key = KeyCode.G;

    /// <summary>
    /// The order of the checks is the order in Seen: the frame of a press adds down and then held,
    /// and the frame of a release adds up alone. Time.frameCount ties each entry to its frame.
    /// </summary>
    void Update()
    {
        if (Input.GetKeyDown(Key)) Seen.Add($"{Time.frameCount}:down");
        if (Input.GetKey(Key)) Seen.Add($"{Time.frameCount}:held");
        if (Input.GetKeyUp(Key)) Seen.Add($"{Time.frameCount}:up");
    }
}

[Collection("Engine")]
public class InputTests : EngineTest
{
    readonly InputSimulator sim;

    // Installed after the base class has reset the engine, which drops any backend.
    public InputTests() => sim = InputSimulator.Install();

    static void Frame() => EngineLoop.Step(0.02f);

    [Theory]
    [InlineData("Fire1", KeyCode.LeftControl)]
    [InlineData("Fire1", KeyCode.Mouse0)]
    [InlineData("Fire2", KeyCode.LeftAlt)]
    [InlineData("Fire3", KeyCode.Mouse2)]
    [InlineData("Jump", KeyCode.Space)]
    [InlineData("Submit", KeyCode.KeypadEnter)]
    [InlineData("Cancel", KeyCode.Escape)]
    public void A_named_button_follows_any_of_its_keys(string button, KeyCode key)
    {
        Frame();
        Assert.False(Input.GetButton(button));
        sim.Press(key);
        Frame();
        Assert.Equal((true, true, false), (Input.GetButtonDown(button), Input.GetButton(button), Input.GetButtonUp(button)));
        Frame();
        Assert.Equal((false, true), (Input.GetButtonDown(button), Input.GetButton(button)));
        sim.Release(key);
        Frame();
        Assert.Equal((false, true), (Input.GetButton(button), Input.GetButtonUp(button)));
        // The comparison button must not be the one under test, so Jump is checked against Cancel
        // and the others against Jump.
        Assert.False(Input.GetButton(button == "Jump" ? "Cancel" : "Jump"), "another button stays up");
    }

    [Fact]
    public void A_key_goes_down_for_one_frame_is_held_while_pressed_and_goes_up_for_one_frame()
    {
        var probe = new GameObject("probe").AddComponent<InputProbe>();
        Frame();
        sim.Press(KeyCode.G);
        Frame(); // 2
        Frame(); // 3
        sim.Release(KeyCode.G);
        Frame(); // 4
        Frame(); // 5
        Assert.Equal(["2:down", "2:held", "3:held", "4:up"], probe.Seen);
    }

    [Fact]
    public void A_tap_between_two_frames_shows_both_edges_in_one_frame_and_is_not_held()
    {
        Frame();
        // Tap presses and releases before the next poll. Both edges must survive that, or a quick
        // tap would be lost, while GetKey reports the state at the end and stays false.
        sim.Tap(KeyCode.Space);
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
        Frame();
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.False(Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void Edges_are_the_same_in_every_physics_step_of_the_frame()
    {
        var downs = new List<bool>();
        EngineLoop.PhysicsStep += Record;
        try
        {
            sim.Press(KeyCode.B);
            // At 0.02 s a physics step, 0.06 s gives three; the edge belongs to the frame and not
            // to the step, so all three see it. The second frame adds the one false.
            EngineLoop.Step(0.06f); // three physics steps in this frame
            EngineLoop.Step(0.02f);
        }
        finally { EngineLoop.PhysicsStep -= Record; }
        Assert.Equal([true, true, true, false], downs);

        void Record(float _) => downs.Add(Input.GetKeyDown(KeyCode.B));
    }

    /// <summary>
    /// Pads take 20 codes each from 350 on: Joystick8Button19 is 350 + 7 * 20 + 19 = 509. Codes
    /// from 330 stand for the same buttons on any pad.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.LeftShift, 304)]
    [InlineData(KeyCode.JoystickButton0, 330)]
    [InlineData(KeyCode.JoystickButton3, 333)]
    [InlineData(KeyCode.G, 103)]
    [InlineData(KeyCode.UpArrow, 273)]
    [InlineData(KeyCode.LeftArrow, 276)]
    [InlineData(KeyCode.Joystick1Button0, 350)]
    [InlineData(KeyCode.Joystick8Button19, 509)]
    public void Key_codes_keep_the_stored_numbering(KeyCode key, int code) => Assert.Equal(code, (int)key);

    [Fact]
    public void Gamepad_buttons_read_as_joystick_key_codes_of_any_pad_and_of_their_own_pad()
    {
        sim.ConnectPad(1, "Pad two");
        sim.SetPadButton(1, GamepadButton.East, true);
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.JoystickButton1));
        // Pads are counted from 0 in the simulator and GetGamepad but from 1 in key names, so pad
        // 1 is Joystick2. East is button 1 in both forms.
        Assert.True(Input.GetKey(KeyCode.Joystick2Button1));
        Assert.False(Input.GetKey(KeyCode.Joystick1Button1));
        Assert.True(Input.GetGamepad(1).GetButtonDown(GamepadButton.East));
        Assert.Equal(["", "Pad two"], Input.GetJoystickNames());
    }

    [Fact]
    public void A_pad_pulled_out_while_a_button_is_held_reads_released()
    {
        sim.SetPadButton(0, GamepadButton.South, true);
        Frame();
        sim.DisconnectPad(0);
        Frame();
        // No release was sent; losing the pad must itself make the up edge, or a held button would
        // stay held for ever.
        Assert.True(Input.GetKeyUp(KeyCode.JoystickButton0));
        Assert.False(Input.GetGamepad(0).connected);
    }

    [Fact]
    public void The_mouse_is_finger_0_with_began_moved_stationary_and_ended()
    {
        sim.MoveMouse(100, 50);
        Frame();
        Assert.Equal(0, Input.touchCount);
        sim.MouseDown();
        Frame();
        var phases = new List<(TouchPhase, Vector2)>();
        Record();
        sim.MoveMouse(110, 60);
        Frame(); Record();
        Frame(); Record();
        sim.MouseUp();
        Frame(); Record();
        Frame();
        Assert.Equal(0, Input.touchCount);
        Assert.Equal([
            (TouchPhase.Began, new Vector2(100, 50)),
            (TouchPhase.Moved, new Vector2(110, 60)),
            (TouchPhase.Stationary, new Vector2(110, 60)),
            (TouchPhase.Ended, new Vector2(110, 60)),
        ], phases);

        void Record()
        {
            Assert.Equal(1, Input.touchCount);
            var t = Input.GetTouch(0);
            Assert.Equal(0, t.fingerId);
            phases.Add((t.phase, t.position));
        }
    }

    [Fact]
    public void Screen_touches_keep_their_finger_ids_and_single_touch_mode_keeps_only_the_first()
    {
        sim.Touch(3, 10, 10);
        sim.Touch(7, 200, 20);
        Frame();
        Assert.Equal([3, 7], Input.touches.Select(t => t.fingerId));
        Assert.All(Input.touches, t => Assert.Equal(TouchPhase.Began, t.phase));

        sim.EndTouch(3);
        sim.Touch(7, 210, 20);
        Frame();
        var byId = Input.touches.ToDictionary(t => t.fingerId);
        Assert.Equal(TouchPhase.Ended, byId[3].phase);
        Assert.Equal(TouchPhase.Moved, byId[7].phase);
        Assert.Equal(new Vector2(10, 0), byId[7].deltaPosition);

        Input.multiTouchEnabled = false;
        sim.Touch(1, 5, 5);
        Frame();
        // Finger 7 was never lifted, yet finger 1, which came later, is the one kept: first does
        // not mean oldest here.
        Assert.Equal([1], Input.touches.Select(t => t.fingerId));
        // GetTouch takes a position in the list, not a finger id, so 1 is out of range although
        // finger 1 is down.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void Mouse_position_delta_axes_and_scroll()
    {
        sim.MoveMouse(100, 100);
        Frame();
        sim.MoveMouse(130, 90);
        sim.Scroll(2);
        Frame();
        Assert.Equal(new Vector3(130, 90, 0), Input.mousePosition);
        // The mouse axes give a tenth of the pixels moved: 130 - 100 = 30 becomes 3, and 90 - 100
        // = -10 becomes -1.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(new Vector2(0, 2), Input.mouseScrollDelta);
        Frame();
        Assert.Equal(Vector2.zero, Input.mouseScrollDelta);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Horizontal_eases_in_on_keys_snaps_on_reversal_and_follows_the_stick()
    {
        sim.Press(KeyCode.RightArrow);
        Frame();
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // The eased value climbs 3 per second, so one 0.02 s frame gives 0.06; thirty more would
        // take it past 1, where it is held.
        Assert.Equal(0.06f, Input.GetAxis("Horizontal"), 3);
        for (var i = 0; i < 30; i++) Frame();
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        sim.Release(KeyCode.RightArrow);
        sim.Press(KeyCode.A);
        Frame();
        // Reversal starts from 0 again: without the snap one frame would only bring 1 down to
        // 0.94.
        Assert.Equal(-0.06f, Input.GetAxis("Horizontal"), 3);
        sim.Release(KeyCode.A);
        for (var i = 0; i < 30; i++) Frame();
        sim.SetPadAxis(0, GamepadAxis.LeftY, -0.5f);
        Frame();
        // A stick is not eased: GetAxis takes its -0.5 in one frame, while GetAxisRaw gives the
        // full -1.
        Assert.Equal(-0.5f, Input.GetAxis("Vertical"), 4);
        Assert.Equal(-1f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_is_logged_once()
    {
        Frame();
        Assert.Equal(0f, Input.GetAxis("Nope"));
        Assert.Equal(0f, Input.GetAxis("Nope"));
        Assert.Single(Errors, e => e.Contains("\"Nope\""));
    }

    [Fact]
    public void Any_key_and_typed_text()
    {
        sim.Type("ab");
        sim.Press(KeyCode.Q);
        Frame();
        Assert.True(Input.anyKey);
        Assert.True(Input.anyKeyDown);
        Assert.Equal("ab", Input.inputString);
        Frame();
        Assert.True(Input.anyKey);
        Assert.False(Input.anyKeyDown);
        Assert.Equal("", Input.inputString);
    }

    [Fact]
    public void The_tilt_stand_in_rests_flat_and_is_never_zero()
    {
        Assert.Equal(new Vector3(0, 0, -1), Input.acceleration);
        Frame();
        Assert.Equal(new Vector3(0, 0, -1), Input.acceleration);
        sim.SetAcceleration(Vector3.zero); // a broken sensor reading falls back to the stand-in
        Frame();
        Assert.Equal(new Vector3(0, 0, -1), Input.acceleration);
    }

    /// <summary>
    /// Full deflection is 60 degrees: LeftY pushed halfway gives 30 and LeftX at -1 gives -60. The
    /// drag moves 50 in x and 100 in y, at 0.3 degrees a pixel, for roll 15 and pitch 30.
    /// </summary>
    public static TheoryData<string, float, float> TiltCases => new()
    {
        // control, expected device pitch, expected device roll (degrees, after enough frames)
        { "I", 60f, 0f },
        { "K", -60f, 0f },
        { "L", 0f, 60f },
        { "J", 0f, -60f },
        { "stick", 30f, -60f },
        { "drag", 30f, 15f },
    };

    [Theory]
    [MemberData(nameof(TiltCases))]
    public void Desktop_controls_tilt_the_stand_in(string control, float pitch, float roll)
    {
        switch (control)
        {
            case "I": sim.Press(KeyCode.I); break;
            case "K": sim.Press(KeyCode.K); break;
            case "L": sim.Press(KeyCode.L); break;
            case "J": sim.Press(KeyCode.J); break;
            case "stick":
                sim.SetPadAxis(0, GamepadAxis.LeftY, 0.5f);
                sim.SetPadAxis(0, GamepadAxis.LeftX, -1f);
                break;
            case "drag":
                sim.MoveMouse(400, 300);
                sim.MouseDown(1);
                // The button must be polled down at (400, 300) first, so that the drag has a
                // starting point to measure from.
                Frame();
                sim.MoveMouse(450, 400);
                break;
        }
        for (var i = 0; i < 40; i++) Frame();
        var a = Input.acceleration;
        Assert.Equal(1f, a.magnitude, 3);
        // With x = sin(roll), y = sin(pitch) * cos(roll) and z = -cos(pitch) * cos(roll), these
        // two lines give back both angles; cos(roll) cancels in the first.
        Assert.Equal(pitch, MathF.Atan2(a.y, -a.z) * Mathf.Rad2Deg, 1);
        Assert.Equal(roll, MathF.Asin(a.x) * Mathf.Rad2Deg, 1);

        sim.ReleaseAll();
        sim.SetPadAxis(0, GamepadAxis.LeftX, 0);
        sim.SetPadAxis(0, GamepadAxis.LeftY, 0);
        for (var i = 0; i < 40; i++) Frame();
        Assert.Equal(new Vector3(0, 0, -1), Input.acceleration);
    }

    [Fact]
    public void A_simulated_sensor_reading_wins_over_the_controls()
    {
        sim.Press(KeyCode.I);
        // The key alone would head for a pitch of 60. The sensor reading of 10 replaces it at
        // once, with no easing, so one frame is enough.
        sim.Tilt(10f, 0f);
        Frame();
        Assert.Equal(10f, MathF.Atan2(Input.acceleration.y, -Input.acceleration.z) * Mathf.Rad2Deg, 3);
    }

    [Fact]
    public void A_backend_that_throws_is_logged_and_the_frame_goes_on()
    {
        // Replaces the simulator installed by the constructor, so the poll in the next step
        // throws; Frame must still return normally.
        Input.backend = new ThrowingBackend();
        Frame();
        Assert.Contains(Errors, e => e.Contains("device gone"));
        Assert.False(Input.anyKey);
    }

    sealed class ThrowingBackend : IInputBackend
    {
        public void Poll(InputDeviceState state) => throw new InvalidOperationException("device gone");
    }
}
