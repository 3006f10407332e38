/*
 * Checks that the classic throttle, flaps, brake and fire controls turn keys, drags and touches
 * into hub and weapon state. StartWithoutPanel must run first, then Slider or Lever builds the
 * control, and Sim, Tap, Hold or Drag supplies the input. A slider's own Value is read right after
 * the input, while the hub's figure is read only after some flight time, because it follows
 * gradually.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Cockpit;

/// <summary>
/// The classic sliders, fire button and brake lever, which the flight screen does not carry (the newer
/// panel reads the same actions): built here in a real free flight whose newer panel is switched off.
/// </summary>
[Collection("Engine")]
public class ClassicSliderTests : CockpitFlight
{
    void StartWithoutPanel(string aircraft = "F18", float throttle = 0.5f)
    {
        StartFlight(aircraft, throttle);
        Level.GUIControls!.SetActive(false);
    }

    /// <summary>A track of the given screen size in the lower-left (throttle) or right (flaps) corner with its slider.</summary>
    static T Slider<T>(float w, float h, bool right = false) where T : GUIInputControlSlider
    {
        var track = new GameObject("Track");
        track.SetActive(false);
        // Positions are fractions of the screen and mark the track's centre, so half its size puts
        // it flush in the corner. A flaps track 0.05 wide is centred at 0.975 and ends at 1.
        track.transform.position = new Vector3(right ? 1f - w / 2f : w / 2f, right ? 0.5f : h / 2f, 0f);
        track.transform.localScale = new Vector3(w, h, 1f);
        track.AddComponent<GUITexture>().texture = Texture2D.whiteTexture;
        var thumb = new GameObject("Thumb");
        thumb.transform.SetParent(track.transform, false);
        thumb.AddComponent<GUITexture>().texture = Texture2D.whiteTexture;
        var s = thumb.AddComponent<T>();
        // The guide is assigned while the track is inactive, so the slider already has it when
        // activation wakes track and thumb together.
        s.m_Guide = track;
        track.SetActive(true);
        Frames(1);
        return s;
    }

    /// <summary>
    /// Steps lie a quarter apart and the nearest wins: 0.63 is past the midpoint 0.625 and goes to
    /// 0.75, 0.6 goes to 0.5. The exact midpoint 0.125 goes up to 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 1f)]
    [InlineData(0.78f, 0.75f)]
    [InlineData(0.63f, 0.75f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(0.125f, 0.25f)]
    [InlineData(0.1f, 0f)]
    public void Flaps_snap_to_five_steps(float value, float step) => Assert.Equal(step, GUIFlapsSlider.Nearest(value));

    [Theory]
    [InlineData("D", 0.75f, 10f)]
    [InlineData("DD", 0.5f, 15f)]
    [InlineData("DDD", 0.25f, 25f)]
    [InlineData("DDDDD", 0f, 40f)]
    [InlineData("DDDDU", 0.25f, 25f)]
    [InlineData("U", 1f, 0f)]
    public void Flap_keys_step_the_slider_and_the_hub_takes_the_steps_angle(string keys, float value, float degrees)
    {
        StartWithoutPanel();
        var flaps = Slider<GUIFlapsSlider>(0.05f, 0.4f, right: true);
        Assert.Equal(1f, flaps.Value);
        // V takes a quarter off and F adds one, from a start of 1 with the flaps in. "DDDDU" goes
        // down to 0 and back to 0.25, which is 25 degrees. A fifth V at 0 or an F at 1 changes
        // nothing.
        foreach (var k in keys) Tap(k == 'U' ? KeyCode.F : KeyCode.V);
        Assert.Equal(value, flaps.Value, 3);
        Fly(6f, 0.02f);
        Assert.Equal(degrees, Hub.Flaps, 0);
    }

    [Fact]
    public void Holding_the_throttle_never_takes_it_past_full_and_the_hub_follows()
    {
        StartWithoutPanel(throttle: 0.8f);
        var throttle = Slider<GUIThrottleSlider>(0.06f, 0.4f);
        Assert.Equal(0.8f, throttle.Value, 3);
        Hold(KeyCode.S, 1f);
        // An exact comparison, since the value has to stop at 1 and not merely come near it.
        Assert.Equal(1f, throttle.Value);
        Fly(3f, 0.02f);
        Assert.Equal(1f, Hub.Potenza, 2);
    }

    // A drag from the bottom of the area to a height (share of the area), with or without the square law.
    [Theory]
    [InlineData(1.5f, false, 1f)]
    [InlineData(1.5f, true, 1f)]
    [InlineData(0.5f, true, 0.25f)]
    [InlineData(0.5f, false, 0.5f)]
    public void A_drag_sets_the_value_from_its_height_in_the_area(float share, bool exponential, float value)
    {
        StartWithoutPanel();
        var throttle = Slider<GUIThrottleSlider>(0.06f, 0.4f);
        throttle.ExponentialAction = exponential;
        float h = 0.4f * Screen.height;
        // The area is 0.4 x 768 = 307 pixels high. Half of it gives 0.5, or 0.5 x 0.5 = 0.25 under
        // the square law, and a drag to 1.5 times its height is held at 1 either way.
        Drag(new Vector2(20f, 5f), new Vector2(20f, share * h));
        Sim.MouseDown();
        Frames(1);
        Assert.Equal(value, throttle.Value, 2);
        Sim.MouseUp();
        Frames(1);
    }

    [Fact]
    public void A_forced_slider_stays_opaque_through_drags()
    {
        StartWithoutPanel();
        var throttle = Slider<GUIThrottleSlider>(0.06f, 0.4f);
        throttle.ForceShow = true;
        Drag(new Vector2(20f, 5f), new Vector2(20f, 100f));
        // A second after the drag ends would be time enough to fade, so both track and thumb must
        // still be at full alpha.
        Fly(1f, 0.02f);
        Assert.Equal(1f, throttle.m_Guide!.GetComponent<GUITexture>()!.color.a);
        Assert.Equal(1f, throttle.GetComponent<GUITexture>()!.color.a);
    }

    [Fact]
    public void A_finger_held_still_is_warned_about_once()
    {
        StartWithoutPanel();
        Master.InputKeyboard = false;
        Slider<GUIThrottleSlider>(0.06f, 0.4f);
        Sim.Touch(2, 20f, 20f);
        // Six frames with an unmoved finger repeat the unhandled phase, yet exactly one warning
        // may be logged; none at all would fail too.
        Frames(6);
        Sim.EndTouch(2);
        Frames(1);
        Assert.Single(Logged, l => l.message.StartsWith("GUIInputControlSlider - Cannot handle touch phase", StringComparison.Ordinal));
    }

    GUIBrakeSlider Lever(GUITextureGear panel)
    {
        var go = new GameObject("Brake");
        go.SetActive(false);
        go.AddComponent<GUITexture>().texture = Texture2D.whiteTexture;
        var b = go.AddComponent<GUIBrakeSlider>();
        (b.Scale, b.TabletScale, b.OffsetY, b.RangeY, b.Guide) = (0.1f, 0.1f, 0.1f, 0.3f, panel.gameObject);
        go.SetActive(true);
        Frames(1);
        return b;
    }

    [Fact]
    public void The_brake_lever_springs_back_and_in_combat_mode_ignores_the_key_but_still_eases()
    {
        StartWithoutPanel();
        var panel = new GameObject("Panel").AddComponent<GUITextureGear>();
        var lever = Lever(panel);
        Sim.Press(KeyCode.B);
        Fly(0.5f, 0.02f);
        Assert.Equal(1f, Hub.Airbrake, 2);
        Assert.True(panel.MovingBrake);
        Fly(0.5f, 0.02f);
        Assert.Equal(1f, panel.CurrentAlpha, 2);
        Sim.Release(KeyCode.B);
        // It eases back with a tenth of a second's time constant and snaps at 0.01.
        Fly(0.1f, 0.02f);
        // One time constant leaves about 0.37 of the full brake, and five frames that each take
        // off a fifth leave 0.33. After half a second less than 0.01 remains, so the value must be
        // exactly 0.
        Assert.InRange(Hub.Airbrake, 0.2f, 0.5f);
        Fly(0.4f, 0.02f);
        Assert.Equal(0f, Hub.Airbrake);
        Assert.False(panel.MovingBrake);

        Level.SetCombatMode(true);
        // Set from code, not by the key. The hub eases from 0 to 0.6 although B is held, which
        // would otherwise have driven it to 1.
        lever.AirBrake = 0.6f;
        Sim.Press(KeyCode.B);
        Fly(0.5f, 0.02f);
        Sim.Release(KeyCode.B);
        Assert.Equal(0.6f, Hub.Airbrake, 2);
    }

    [Fact]
    public void The_classic_fire_button_fires_from_the_key_in_combat_mode_and_a_pause_starts_no_new_burst()
    {
        StartWithoutPanel();
        var go = new GameObject("Fire");
        go.AddComponent<GUITexture>().texture = Texture2D.whiteTexture;
        go.AddComponent<GUIFire>();
        Frames(1);
        var weapon = Level.ActiveAircraftWeapon!;
        Sim.Press(KeyCode.Space);
        Frames(2);
        Assert.False(weapon.IsFiring);
        Sim.Release(KeyCode.Space);
        Frames(1);

        Level.SetCombatMode(true);
        Sim.Press(KeyCode.Space);
        Frames(2);
        Assert.True(weapon.IsFiring);
        // Cleared by hand while Space is still held, so if the weapon fires after the pause and
        // resume, the button must have started a new burst.
        weapon.IsFiring = false;
        Gui.PauseClick();
        Frames(2);
        Gui.PauseClick();
        Frames(2);
        Assert.False(weapon.IsFiring);
        Sim.Release(KeyCode.Space);
        Frames(2);
        Assert.False(weapon.IsFiring);
    }
}
