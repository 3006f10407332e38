/*
 * Checks how flight keys are loaded, captured and stored, and how the handset component reacts to
 * lost focus and to its slide-out gamepad. The key tests build a settings row, start a capture
 * with changeClick, press simulated keys and step a frame, then read the result from the static
 * InputKeys fields and from PlayerPrefs. The handset tests swap in a fake device bridge, change
 * its answers between frames and watch the pause state, the menu and the aircraft calls. Both
 * depend on static state, so the bridge and device model have to be set before the component is
 * created.
 */
namespace Brazenwings.Game.Tests.FlightUI;

[Collection("Engine")]
public class InputKeysTests : FlightTest
{
    InputKeyText Row(string key)
    {
        var row = new GameObject("Row " + key).AddComponent<InputKeyText>();
        row.KeyPrefCode = key;
        return row;
    }

    [Fact]
    public void Loading_pins_seven_keys_to_pad_buttons_and_stores_them()
    {
        // Throttle and flaps share codes here: both "up" keys become 332 and both "down" keys 330.
        // The wings and vertical keys are not pinned and keep their defaults.
        InputKeys.Load();
        Assert.Equal(331, InputKeys.KeyGear);
        Assert.Equal(304, InputKeys.KeyRadar);
        Assert.Equal(332, InputKeys.KeyThrottleUp);
        Assert.Equal(330, InputKeys.KeyThrottleDown);
        Assert.Equal(333, InputKeys.KeyBrake);
        Assert.Equal(332, InputKeys.KeyFlapsUp);
        Assert.Equal(330, InputKeys.KeyFlapsDown);
        Assert.Equal(121, InputKeys.KeyWings);
        Assert.Equal(104, InputKeys.KeyVertical);
        Assert.Equal(331, PlayerPrefs.GetInt("KeyGear"));
        Assert.False(PlayerPrefs.HasKey("KeyWings")); // a default that never changed is not written
    }

    [Theory]
    [InlineData("KeyGear", KeyCode.T, 331)]
    [InlineData("KeyRadar", KeyCode.T, 304)]
    [InlineData("KeyWings", KeyCode.T, (int)KeyCode.T)]
    [InlineData("KeyVertical", KeyCode.Joystick1Button5, (int)KeyCode.Joystick1Button5)]
    public void A_captured_key_is_stored_and_then_the_load_applies(string pref, KeyCode pressed, int after)
    {
        var row = Row(pref);
        // The capture ends with a load, which pins some keys again. T is therefore lost for the
        // gear and radar rows (331 and 304), while the wings and vertical rows keep the pressed
        // key.
        row.changeClick();
        Sim.Press(pressed);
        Frame();
        Assert.False(row.changing);
        var value = pref switch
        {
            "KeyGear" => InputKeys.KeyGear,
            "KeyRadar" => InputKeys.KeyRadar,
            "KeyWings" => InputKeys.KeyWings,
            _ => InputKeys.KeyVertical,
        };
        Assert.Equal(after, value);
        Assert.Equal(after, PlayerPrefs.GetInt(pref));
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Tab)]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Pause)]
    [InlineData(KeyCode.UpArrow)]
    [InlineData(KeyCode.LeftArrow)]
    public void Skipped_keys_are_ignored_and_the_capture_goes_on(KeyCode skipped)
    {
        var row = Row("KeyWings");
        row.changeClick();
        Sim.Press(skipped);
        // The skipped key stays down for three frames, so the capture must survive repeated scans
        // and not just the first one.
        Frames(3);
        Assert.True(row.changing);
        Sim.Release(skipped);
        Sim.Press(KeyCode.K);
        Frame();
        Assert.False(row.changing);
        Assert.Equal((int)KeyCode.K, InputKeys.KeyWings);
    }

    [Fact]
    public void With_several_keys_held_the_last_in_numeric_order_is_kept()
    {
        var row = Row("KeyVertical");
        row.changeClick();
        Sim.Press(KeyCode.A);
        Sim.Press(KeyCode.LeftShift);
        Sim.Press(KeyCode.Z);
        Frame();
        // A is 97, Z is 122 and LeftShift is 304, so the highest code wins although Z was pressed
        // last.
        Assert.Equal(304, InputKeys.KeyVertical);
    }

    [Fact]
    public void A_row_without_a_stored_key_name_does_not_capture()
    {
        var row = Row("");
        row.changeClick();
        Assert.False(row.changing);
        Assert.Contains(Errors, e => e.Contains("KeyPrefCode"));
    }
}

[Collection("Engine")]
public class XPeriaTests : FlightTest
{
    sealed class FakeBridge : IDeviceActivityBridge
    {
        public bool Focus = true;
        public int Navigation = 2;
        public bool Fail;
        /// <summary>
        /// The fake hands itself out as both activity and configuration; the two query methods
        /// ignore their argument and answer from the fields, which a test can change mid-run.
        /// </summary>
        public (object Activity, object Configuration) GetActivity() => Fail ? throw new InvalidOperationException("no bridge") : (this, this);
        public bool HasWindowFocus(object activity) => Focus;
        public int NavigationHidden(object configuration) => Navigation;
    }

    readonly FakeBridge bridge = new();
    /// <summary>
    /// Read before a test overwrites the static device model, so that Dispose can put it back.
    /// </summary>
    readonly string model = SystemInfo.deviceModel;

    public XPeriaTests()
    {
        XPeria.Bridge = bridge;
        // The pause instantiates its menu from this resource path, hence the "(Clone)" suffix in
        // the expected name.
        Resources.RegisterTemplate("Menu/" + Master.MenuInGameResourceName, () => new GameObject("MenuInGame"));
    }

    public override void Dispose()
    {
        SystemInfo.deviceModel = model;
        base.Dispose();
    }

    [Fact]
    public void Losing_the_focus_in_a_started_flight_pauses_it_with_the_in_game_menu()
    {
        Level.HasStarted = true;
        Aircraft.Stato = eAereoState.LANCIOPRONTO;
        var shown = new List<bool>();
        FlightLinks.SetLancioActive = shown.Add;
        new GameObject("XPeria").AddComponent<XPeria>();
        // One frame with the focus still held lets the component start before the focus is lost.
        Frame();
        bridge.Focus = false;
        Frames(110); // a little over 2 s
        Assert.True(Master.Paused);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("MenuInGame(Clone)", Master.MenuInGame!.name);
        Assert.True(Master.MenuInGame.activeSelf);
        Assert.Equal([false], shown);
        // The pause stopped the global time scale, so it is set running again.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Losing_the_focus_before_the_mission_starts_does_not_pause()
    {
        Level.HasStarted = false;
        new GameObject("XPeria").AddComponent<XPeria>();
        bridge.Focus = false;
        Frames(110);
        Assert.False(Master.Paused);
        Assert.Null(Master.MenuInGame);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void On_other_handsets_only_the_focus_check_runs()
    {
        SystemInfo.deviceModel = "PC";
        var x = new GameObject("XPeria").AddComponent<XPeria>();
        // On the slide handset the value 1 switches the gamepad on; here it must have no effect.
        bridge.Navigation = 1;
        Frames(110);
        Assert.False(Master.IsXPeria);
        Assert.False(x.PhoneControllerEnabled);
        Assert.False(Master.InputKeyboard);
    }

    [Fact]
    public void On_the_slide_handset_the_gamepad_switches_keyboard_input_and_softens_the_aircraft()
    {
        SystemInfo.deviceModel = "Sony R800i";
        var x = new GameObject("XPeria").AddComponent<XPeria>();
        Frame();
        Assert.True(Master.IsXPeria);
        bridge.Navigation = 1;
        Frames(110);
        Assert.True(x.PhoneControllerEnabled);
        Assert.True(Master.InputKeyboard);
        bridge.Navigation = 2;
        Frames(110);
        Assert.False(x.PhoneControllerEnabled);
        Assert.False(Master.InputKeyboard);
        // One switch on and one switch off account for the two calls in total.
        Assert.Equal(2, Aircraft.Calls.Count(c => c == "SmoothIn"));
    }

    [Fact]
    public void A_failing_bridge_keeps_the_checks_from_starting()
    {
        bridge.Fail = true;
        // With the mission started, a running focus check would pause within these 110 frames, so
        // an unpaused game shows that the check is not running.
        Level.HasStarted = true;
        new GameObject("XPeria").AddComponent<XPeria>();
        Frame();
        bridge.Focus = false;
        Frames(110);
        Assert.False(Master.Paused);
        Assert.Contains(Errors, e => e.Contains("no bridge"));
    }
}
