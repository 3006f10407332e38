/*
 * Checks the action map: named game actions read per player from keys and pad elements, and the
 * bindings that can be changed, stored and reloaded. A test sets devices on the InputSimulator,
 * runs Frame so that the engine polls them, then reads the object from InputMap.GetPlayer. The
 * constructor installs the simulator and points InputMap.StorageFolder at a folder unique to the
 * test case, and Dispose tries to delete it, so stored bindings do not leak into other tests.
 * Tests of damaged or partial files write the file before they call GetPlayer.
 */
using Brazenwings.Engine;
using Brazenwings.Engine.Tests.Core;

namespace Brazenwings.Engine.Tests.Input;

[Collection("Engine")]
public class InputMapTests : EngineTest
{
    readonly InputSimulator sim;
    readonly string folder = Path.Combine(Path.GetTempPath(), "bw-input-tests-" + Guid.NewGuid().ToString("N"));

    public InputMapTests()
    {
        sim = InputSimulator.Install();
        InputMap.StorageFolder = folder;
    }

    public override void Dispose()
    {
        base.Dispose();
        // A test that stores nothing may leave no folder; DirectoryNotFoundException is an
        // IOException, so it is swallowed along with locks and access errors, because cleanup must
        // not fail a test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static void Frame() => EngineLoop.Step(0.02f);

    [Fact]
    public void The_map_has_the_25_actions_with_unique_names()
    {
        Assert.Equal(25, InputMap.Actions.Count);
        Assert.Equal(25, InputMap.Actions.Select(a => a.Name).Distinct().Count());
        Assert.Equal(InputActionType.Axis, InputMap.GetAction("Cloche axis X")!.Type);
        Assert.Equal(InputActionType.Button, InputMap.GetAction("Fire")!.Type);
    }

    [Fact]
    public void Every_action_has_a_default_key_and_no_key_drives_two_actions()
    {
        var keys = InputMap.Actions.SelectMany(a => DefaultActionMap.Keyboard(a.Name)).ToList();
        foreach (var a in InputMap.Actions) Assert.NotEmpty(DefaultActionMap.Keyboard(a.Name));
        Assert.Equal(keys.Count, keys.Select(k => k.Key).Distinct().Count());
        Assert.DoesNotContain(keys, k => k.Key is KeyCode.I or KeyCode.J or KeyCode.K or KeyCode.L);
    }

    public static TheoryData<KeyCode, string, float> KeyAxisCases => new()
    {
        { KeyCode.RightArrow, "Cloche axis X", 1f },
        { KeyCode.LeftArrow, "Cloche axis X", -1f },
        { KeyCode.UpArrow, "Cloche axis Y", 1f },
        { KeyCode.DownArrow, "Cloche axis Y", -1f },
        { KeyCode.S, "Throttle", 1f },
        { KeyCode.X, "Throttle", -1f },
    };

    [Theory]
    [MemberData(nameof(KeyAxisCases))]
    public void Default_keys_drive_the_axes(KeyCode key, string action, float expected)
    {
        var p = InputMap.GetPlayer(0);
        sim.Press(key);
        Frame();
        Assert.Equal(expected, p.GetAxis(action));
        Assert.Equal(expected, p.GetAxisDelta(action));
        // One axis also reads as two buttons, by the sign of its value: the X key gives Throttle
        // -1, which is the negative button and not the positive one.
        Assert.Equal(expected > 0, p.GetButton(action));
        Assert.Equal(expected < 0, p.GetNegativeButton(action));
        Frame();
        Assert.Equal(0f, p.GetAxisDelta(action));
    }

    [Fact]
    public void The_left_stick_drives_the_cloche_past_its_dead_zone()
    {
        var p = InputMap.GetPlayer(0);
        sim.SetPadAxis(0, GamepadAxis.LeftX, 0.1f);
        sim.SetPadAxis(0, GamepadAxis.LeftY, -0.6f);
        Frame();
        Assert.Equal(0f, p.GetAxis("Cloche axis X"));
        // The dead zone is cut off and the rest stretched back to the full range. The values fit a
        // zone of 0.2: 0.6 becomes (0.6 - 0.2) / (1 - 0.2) = 0.5, while 0.1 falls inside and reads
        // 0.
        Assert.Equal(-0.5f, p.GetAxis("Cloche axis Y"), 4);
        Assert.True(p.GetNegativeButton("Cloche axis Y"));
    }

    [Fact]
    public void Triggers_drive_the_throttle_up_and_down()
    {
        var p = InputMap.GetPlayer(0);
        sim.SetPadAxis(0, GamepadAxis.RightTrigger, 1f);
        Frame();
        Assert.Equal(1f, p.GetAxis("Throttle"));
        sim.SetPadAxis(0, GamepadAxis.RightTrigger, 0f);
        sim.SetPadAxis(0, GamepadAxis.LeftTrigger, 1f);
        Frame();
        Assert.Equal(-1f, p.GetAxis("Throttle"));
        // The delta is the new value less the last one, -1 - 1 = -2, so it can exceed the range of
        // the axis itself.
        Assert.Equal(-2f, p.GetAxisDelta("Throttle"));
    }

    [Fact]
    public void Button_down_held_and_up_each_last_their_frames()
    {
        var p = InputMap.GetPlayer(0);
        var seen = new List<string>();
        sim.Press(KeyCode.Space);
        Frame(); Record();
        Frame(); Record();
        sim.Release(KeyCode.Space);
        Frame(); Record();
        Frame(); Record();
        // The press frame reads as both down and held; the release frame reads as up only, and the
        // frame after it as nothing.
        Assert.Equal(["down held", "held", "up", ""], seen);

        void Record() => seen.Add(string.Join(" ", new[]
        {
            p.GetButtonDown("Fire") ? "down" : null,
            p.GetButton("Fire") ? "held" : null,
            p.GetButtonUp("Fire") ? "up" : null,
        }.Where(s => s is not null)));
    }

    [Fact]
    public void The_negative_button_of_brake_has_its_own_edges()
    {
        var p = InputMap.GetPlayer(0);
        sim.Press(KeyCode.N);
        Frame();
        Assert.True(p.GetNegativeButtonDown("Brake"));
        Assert.True(p.GetNegativeButton("Brake"));
        Assert.False(p.GetButton("Brake"));
        sim.Release(KeyCode.N);
        Frame();
        Assert.True(p.GetNegativeButtonUp("Brake"));
    }

    [Fact]
    public void Player_1_reads_only_pad_1()
    {
        var p0 = InputMap.GetPlayer(0);
        var p1 = InputMap.GetPlayer(1);
        // With G and pad 0's East both pressed, p1 must ignore the keyboard as well as the other
        // player's pad.
        sim.Press(KeyCode.G);
        sim.SetPadButton(0, GamepadButton.East, true);
        Frame();
        Assert.False(p1.GetButton("Landing gear on/off"));
        Assert.True(p0.GetButton("Landing gear on/off"));
        sim.SetPadButton(1, GamepadButton.East, true);
        Frame();
        Assert.True(p1.GetButtonDown("Landing gear on/off"));
    }

    [Fact]
    public void A_key_code_of_any_pad_binds_to_each_player_s_own_pad()
    {
        var p0 = InputMap.GetPlayer(0);
        var p1 = InputMap.GetPlayer(1);
        // JoystickButton5 names the right shoulder of any pad. Bound to a player it must mean that
        // player's pad, or a press on pad 1 would also count for player 0.
        p0.Rebind("Refuel", InputBinding.OfKey(KeyCode.JoystickButton5));
        p1.Rebind("Refuel", InputBinding.OfKey(KeyCode.JoystickButton5));
        sim.SetPadButton(1, GamepadButton.RightShoulder, true);
        Frame();
        Assert.False(p0.GetButton("Refuel"));
        Assert.True(p1.GetButton("Refuel"));
    }

    [Fact]
    public void Unknown_actions_and_players_read_nothing_and_are_logged_once()
    {
        var p = InputMap.GetPlayer(0);
        Frame();
        Assert.False(p.GetButton("Eject"));
        Assert.False(p.GetButtonDown("Eject"));
        // Two reads of the same unknown name leave a single error, so a misspelt action polled
        // each frame does not flood the log.
        Assert.Single(Errors, e => e.Contains("\"Eject\""));
        var ghost = InputMap.GetPlayer(42);
        sim.Press(KeyCode.Space);
        Frame();
        Assert.False(ghost.GetButton("Fire"));
        Assert.Contains(Errors, e => e.Contains("player 42"));
    }

    [Fact]
    public void A_rebinding_is_stored_and_survives_a_restart()
    {
        var p = InputMap.GetPlayer(0);
        var moved = p.Rebind("Landing gear on/off", InputBinding.OfKey(KeyCode.Space));
        Assert.Equal(["Fire"], moved); // Space left Fire so that one key drives one action
        Assert.True(File.Exists(p.FilePath));

        // Reset plays the part of a restart. It drops the input backend, so a new simulator is
        // needed, and the folder is set again before GetPlayer so that the stored file is the one
        // found.
        EngineLoop.Reset();
        var again = InputSimulator.Install();
        InputMap.StorageFolder = folder;
        var reloaded = InputMap.GetPlayer(0);
        Assert.Contains(InputBinding.OfKey(KeyCode.Space), reloaded.GetBindings("Landing gear on/off"));
        Assert.DoesNotContain(InputBinding.OfKey(KeyCode.G), reloaded.GetBindings("Landing gear on/off"));
        // Rebinding to a key replaces the action's key, G, but leaves its pad button alone.
        Assert.Contains(InputBinding.OfButton(GamepadButton.East), reloaded.GetBindings("Landing gear on/off"));
        again.Press(KeyCode.Space);
        Frame();
        Assert.True(reloaded.GetButtonDown("Landing gear on/off"));
        Assert.False(reloaded.GetButton("Fire"));
    }

    /// <summary>
    /// In turn: text that does not parse, valid JSON with an array at the root, a version number
    /// that is not accepted, and an empty file. Fire must come back with its keyboard defaults
    /// followed by its pad defaults.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Version\":99,\"Actions\":[]}")]
    [InlineData("")]
    public void A_damaged_binding_file_falls_back_to_the_defaults_and_is_logged(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "bindings-player0.json"), content);
        var p = InputMap.GetPlayer(0);
        Assert.Equal(DefaultActionMap.Keyboard("Fire").Concat(DefaultActionMap.Gamepad("Fire")), p.GetBindings("Fire"));
        Assert.Contains(Errors, e => e.Contains("bindings-player0.json") && e.Contains("default layout"));
    }

    [Fact]
    public void A_file_with_an_unknown_action_or_key_keeps_the_rest()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "bindings-player0.json"), """
            {"Version":1,"Player":0,"Actions":[
              {"Action":"Eject","Bindings":[]},
              {"Action":"Fire","Bindings":[{"Element":"Key","Key":"T"}]}
            ]}
            """);
        var p = InputMap.GetPlayer(0);
        // An action named in the file takes just the file's bindings, so Fire has T and none of
        // its defaults; Pause is absent from the file and keeps its own.
        Assert.Equal([InputBinding.OfKey(KeyCode.T)], p.GetBindings("Fire"));
        Assert.Equal(DefaultActionMap.Keyboard("Pause").Concat(DefaultActionMap.Gamepad("Pause")), p.GetBindings("Pause"));
        Assert.Contains(Logged, l => l.message.Contains("\"Eject\""));
    }

    [Fact]
    public void Reset_to_defaults_undoes_a_rebinding()
    {
        var p = InputMap.GetPlayer(0);
        var changes = 0;
        p.BindingsChanged += () => changes++;
        p.Rebind("Fire", InputBinding.OfKey(KeyCode.T));
        p.ResetToDefaults();
        Assert.Equal(2, changes);
        Assert.Equal(DefaultActionMap.Keyboard("Fire").Concat(DefaultActionMap.Gamepad("Fire")), p.GetBindings("Fire"));
    }

    [Fact]
    public void Capture_takes_the_next_key_or_pad_element()
    {
        var p = InputMap.GetPlayer(0);
        Frame();
        Assert.False(InputCapture.TryCapture(p, wantAxis: false, out _));
        sim.Press(KeyCode.T);
        Frame();
        Assert.True(InputCapture.TryCapture(p, wantAxis: false, out var key));
        Assert.Equal(InputBinding.OfKey(KeyCode.T), key);
        sim.Release(KeyCode.T);
        sim.SetPadAxis(0, GamepadAxis.RightX, -0.9f);
        Frame();
        Assert.True(InputCapture.TryCapture(p, wantAxis: true, out var axis));
        Assert.Equal(InputBinding.OfAxis(GamepadAxis.RightX), axis);
        // The same stick push is read twice in one frame: asked for an axis it gives the whole
        // RightX, otherwise it gives just the negative half, since -0.9 points that way.
        Assert.True(InputCapture.TryCapture(p, wantAxis: false, out var half));
        Assert.Equal(AxisRange.Negative, half.Range);
    }
}
