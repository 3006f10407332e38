/*
 * Drives the cockpit controls with simulated keys, pad buttons and mouse, and checks what comes
 * out at the far end. Input goes in through Sim or the inherited Tap, Hold and ClickAt, the engine
 * steps frames, and the tests read back the panel widget, the hub, the aircraft or the GUI panes.
 * Widgets may answer within a frame or two while hub values, page changes and fades take seconds,
 * so the flying time between an input and its check matters. Much of the state read here is static
 * (Level, Master, Plane, Hub), and a flight must be loaded before the controls can be found.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Cockpit;

/// <summary>
/// xUnit runs the tests of one collection one after another. These tests write static state such as
/// Master.Aircraft and Plane.Stato, which parallel runs would overwrite for each other.
/// </summary>
[Collection("Engine")]
public class ControlActionTests : CockpitFlight
{
    /// <summary>
    /// Both rows need 0.8 of the slider's travel. The slider moves at roughly one full travel per
    /// second, so 1.02 s of holding reaches the end stop with time to spare, and the exact end
    /// value shows that it stops there.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.S, 0.2f, 1f)]
    [InlineData(KeyCode.X, 0.8f, 0f)]
    public void Holding_a_throttle_key_for_a_second_sweeps_the_slider_and_the_hub_follows(KeyCode key, float start, float end)
    {
        StartFlight(throttle: start);
        var slider = Control<UIElement_AircraftInput_Slider_Throttle>();
        Assert.Equal(start, slider.Value, 2);
        Hold(key, 1.02f);
        Assert.Equal(end, slider.Value, 3);
        // The hub and the aircraft lag behind the slider, so they are compared only after three
        // seconds, and to two decimals instead of three.
        Fly(3f, 0.02f);
        Assert.Equal(end, Hub.Potenza, 2);
        Assert.Equal(end, Plane.Potenza, 2);
    }

    [Fact]
    public void The_right_trigger_is_the_throttle_up_and_an_attached_device_sets_it_from_its_axis()
    {
        StartFlight(throttle: 0.3f);
        var slider = Control<UIElement_AircraftInput_Slider_Throttle>();
        // A fully pulled trigger acts like a held key: half a second adds about 0.5, taking 0.3 to
        // about 0.8. The range leaves 0.05 either way.
        Sim.SetPadAxis(0, GamepadAxis.RightTrigger, 1f);
        Fly(0.5f, 0.02f);
        Sim.SetPadAxis(0, GamepadAxis.RightTrigger, 0f);
        Frames(1);
        Assert.InRange(slider.Value, 0.75f, 0.85f);

        // With a throttle device the axis position is the value, and the keys change nothing.
        Master.isThrottleDeviceAttached = true;
        // The mapped axis may read lower than the raw 0.6, so the slider is compared with what the
        // input map reports and not with the number set here.
        Sim.SetPadAxis(0, GamepadAxis.RightTrigger, 0.6f);
        Frames(2);
        float axis = InputMap.GetPlayer(0).GetAxis(InputActions.THROTTLE);
        Assert.InRange(axis, 0.3f, 0.6f);
        Assert.Equal(axis, slider.Value, 3);
        // If the key still worked, 0.3 s of X would take about 0.3 off the slider, far more than
        // the three decimals compared allow.
        Hold(KeyCode.X, 0.3f);
        Assert.Equal(axis, slider.Value, 3);
    }

    /// <summary>
    /// Slider value 1 is flaps up and 0 is fully down; V takes off 0.25 and F adds it. The fifth V
    /// and the lone F check the stops: the value stays at 0 or 1. VVVVF goes 1, 0.75, 0.5, 0.25, 0,
    /// then back to 0.25. The angles are set per position and are not proportional to the travel:
    /// 0, 10, 15, 25 and 40 degrees.
    /// </summary>
    [Theory]
    [InlineData("V", 0.75f, 10f)]
    [InlineData("VV", 0.5f, 15f)]
    [InlineData("VVV", 0.25f, 25f)]
    [InlineData("VVVV", 0f, 40f)]
    [InlineData("VVVVV", 0f, 40f)]
    [InlineData("VVVVF", 0.25f, 25f)]
    [InlineData("F", 1f, 0f)]
    public void Flap_keys_step_the_slider_a_quarter_and_the_hub_eases_to_the_band(string keys, float value, float degrees)
    {
        StartFlight();
        foreach (var k in keys) Tap(k == 'F' ? KeyCode.F : KeyCode.V);
        var flaps = Control<UIElement_AircraftInput_Slider_Flaps>();
        Assert.Equal(value, flaps.Value, 3);
        // The slider jumps at once but the hub's angle eases towards its band, hence four seconds
        // of flight and a comparison in whole degrees.
        Fly(4f, 0.02f);
        Assert.Equal(degrees, Hub.Flaps, 0);
    }

    [Fact]
    public void The_pad_dpad_steps_the_flaps_too()
    {
        StartFlight();
        // One frame down and one frame up make a single press, so the slider moves one quarter,
        // from 1 to 0.75, as one V does.
        Sim.SetPadButton(0, GamepadButton.DpadDown, true);
        Frames(1);
        Sim.SetPadButton(0, GamepadButton.DpadDown, false);
        Frames(1);
        Assert.Equal(0.75f, Control<UIElement_AircraftInput_Slider_Flaps>().Value, 3);
    }

    [Fact]
    public void Holding_brake_deploys_the_air_brake_and_releasing_springs_it_back()
    {
        StartFlight();
        var lever = Control<UIElement_AircraftInput_Slider_Brakes>();
        // The lever and the hub run in opposite directions: the lever rests at 1 while the air
        // brake is at 0.
        Assert.Equal(1f, lever.Value, 3);
        Assert.Equal(0f, Hub.Airbrake, 3);
        Hold(KeyCode.B, 0.6f);
        // The brake deploys gradually, about 0.6 after 0.6 s. Hold has already released the key
        // and run one frame by now, but the hub still shows the deployed value; the two frames
        // further down complete the spring back.
        Assert.InRange(Hub.Airbrake, 0.5f, 0.65f);
        Assert.Equal(Hub.Airbrake, Plane.AirBrake, 3);
        Frames(2);
        Assert.Equal(1f, lever.Value, 3);
        Assert.Equal(0f, Hub.Airbrake, 3);
    }

    [Fact]
    public void Gear_key_lowers_and_raises_the_gear_in_flight_only()
    {
        StartFlight();
        Assert.Equal(eGearState.UP, Hub.StatoLandingGear.Value);
        Tap(KeyCode.G);
        Assert.Equal(eGearState.TODOWN, Plane.LandingGearState);
        Fly(6f, 0.05f);
        Assert.Equal(eGearState.DOWN, Hub.StatoLandingGear.Value);
        var gear = Control<UIElement_AircraftInput_Gear>();
        Assert.Same(gear.m_Gear2Texture, gear.m_GearStateImage!.mainTexture);
        Assert.Same(gear.m_BackgroundDownTexture, gear.m_GearBackground!.mainTexture);

        // The state is forced to INPONTE with the gear down, and the key must then leave the gear
        // as it is.
        Plane.Stato = eAereoState.INPONTE;
        Tap(KeyCode.G);
        Assert.Equal(eGearState.DOWN, Plane.LandingGearState);
    }

    [Fact]
    public void Clicking_the_gear_button_toggles_the_gear_and_the_group_lights_up_while_held()
    {
        StartFlight();
        var gear = Control<UIElement_AircraftInput_Gear>();
        var at = ScreenPoint(gear.m_GearButton!);
        // The group must have faded to its resting alpha of about 0.25 first, or the rise while
        // the button is held would prove nothing.
        Fly(1.5f, 0.02f);
        Assert.InRange(gear.m_GearStateImage!.alpha, 0.25f, 0.26f);
        // The pointer gets a frame over the button before the press. The press is then held for a
        // second so that the fade can reach nearly full alpha; the gear state is checked after the
        // release.
        Sim.MoveMouse(at.x, at.y);
        Frames(1);
        Sim.MouseDown();
        Fly(1f, 0.02f);
        Assert.True(gear.Flag_Condition);
        Assert.InRange(gear.m_GearStateImage.alpha, 0.95f, 1f);
        Sim.MouseUp();
        Frames(2);
        Assert.Equal(eGearState.TODOWN, Plane.LandingGearState);
        // The fade back is polled for at most three seconds, so the test doesn't depend on its
        // exact length.
        RunUntil(() => gear.m_GearStateImage.alpha < 0.26f, 3f, 0.02f);
        Assert.False(gear.Flag_Condition);
        Assert.InRange(gear.m_GearStateImage.alpha, 0.25f, 0.26f);
    }

    [Fact]
    public void Wings_key_sweeps_the_F14_wings_through_its_button()
    {
        StartFlight("F14");
        var wings = Control<UIContent_AircraftInput_CustomControls_F14>();
        Assert.Same(wings.m_OnBackgroundImage, wings.m_BackgroundImage!.mainTexture);
        Tap(KeyCode.W);
        Assert.Equal(eGearState.DOWN, Plane.WingsState);
        // The button's image follows the aircraft's wing state a little later than the key changes
        // it, so a few frames pass before the texture is compared.
        Frames(3);
        Assert.Same(wings.m_OffBackgroundImage, wings.m_BackgroundImage.mainTexture);
        Tap(KeyCode.W);
        Assert.Equal(eGearState.UP, Plane.WingsState);
    }

    [Theory]
    [InlineData("F35")]
    [InlineData("HAR")]
    public void Vertical_types_get_the_hover_button_and_it_follows_the_hover_state(string aircraft)
    {
        StartFlight(aircraft);
        var vtol = Control<UIContent_AircraftInput_CustomControls_F35>();
        Assert.True(vtol.gameObject.activeInHierarchy);
        Assert.Same(vtol.m_OffBackgroundImage, vtol.m_BackgroundImage!.mainTexture);
        Tap(KeyCode.H);
        // The hover state is written straight to the aircraft, so the checks below show the button
        // following Plane.Vertical. The 0.3 s give it time to notice.
        Plane.Vertical = true;
        Fly(0.3f, 0.02f);
        Assert.True(vtol.m_IsVertical);
        Assert.Same(vtol.m_OnBackgroundImage, vtol.m_BackgroundImage.mainTexture);
        Assert.DoesNotContain(Logged, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_catapult_key_launches_only_from_the_ready_state_and_takes_the_launch_button_away()
    {
        StartFlight();
        // The launch button is shown by hand so that the first Return has something to remove. It
        // must stay until the aircraft is in LANCIOPRONTO.
        GUIManager.SetLancioActive(true);
        Tap(KeyCode.Return);
        Assert.True(Gui.IsLaunchButtonShown);
        Plane.Stato = eAereoState.LANCIOPRONTO;
        Tap(KeyCode.Return);
        Assert.False(Gui.IsLaunchButtonShown);
    }

    [Fact]
    public void Change_target_steps_the_radar_waypoint_and_left_shift_is_the_scopes_own()
    {
        AddTargetsAfterStart(out var a, out var b);
        var first = Level.RadarCurrentWaypoint;
        Assert.NotNull(first);
        Tap(KeyCode.R);
        var second = Level.RadarCurrentWaypoint;
        Assert.NotSame(first, second);
        Assert.Contains(second, new[] { a, b });
        // Left shift brings the selection back to the first waypoint although it has no
        // CHANGE_TARGET binding, as the last assertion checks. Binding it there too would make one
        // press act twice.
        Tap(KeyCode.LeftShift);
        Assert.Same(first, Level.RadarCurrentWaypoint);
        Assert.DoesNotContain(InputBinding.OfKey(KeyCode.LeftShift), InputMap.GetPlayer(0).GetBindings(InputActions.CHANGE_TARGET));
    }

    /// <summary>
    /// Targets are placed relative to the aircraft, so the flight must start first. The 1.2 s
    /// afterwards let the radar pick a current waypoint, which the caller expects to be non-null.
    /// </summary>
    void AddTargetsAfterStart(out TargetTag a, out TargetTag b)
    {
        StartFlight();
        a = AddTarget("T1", 3000f, air: false);
        b = AddTarget("T2", 4000f, air: true);
        Fly(1.2f, 0.05f);
    }

    [Fact]
    public void Change_panel_goes_through_combat_mode_and_keeps_the_locks()
    {
        StartFlight();
        Assert.True(Panel.m_FlightPanel!.activeSelf);
        Tap(KeyCode.Tab);
        Assert.True(Level.CombactMode.Value);
        // Combat mode switches on the key press, but the pages take time to change places; the old
        // page is inactive only after the wait.
        Fly(2f, 0.02f);
        Assert.False(Panel.FlightPanelActive);
        Assert.False(Panel.m_FlightPanel.activeSelf);
        Assert.True(Panel.m_WeaponsPanel!.activeSelf);
        Tap(KeyCode.Tab);
        Assert.False(Level.CombactMode.Value);
        Fly(2f, 0.02f);
        Assert.True(Panel.m_FlightPanel.activeSelf);

        // With the weapons locked, Tab must not enter combat mode and the button to the weapons
        // page is hidden.
        Panel.DisableWeapons();
        Tap(KeyCode.Tab);
        Assert.False(Level.CombactMode.Value);
        Assert.False(Panel.m_SwitchToWeaponsButton!.gameObject.activeSelf);
    }

    [Fact]
    public void Clicking_the_page_switch_shows_the_weapons_page_and_back()
    {
        StartFlight();
        ClickAt(ScreenPoint(Panel.m_SwitchToWeaponsButton!));
        Assert.True(Level.CombactMode.Value);
        // ScreenPoint reads where the widget is at that moment, so the weapons page must have
        // arrived before the button on it can be clicked.
        Fly(2f, 0.02f);
        ClickAt(ScreenPoint(Panel.m_SwitchToFlightButton!));
        Assert.False(Level.CombactMode.Value);
    }

    [Fact]
    public void Pause_key_pauses_and_resumes_in_flight()
    {
        StartFlight();
        Tap(KeyCode.P);
        Assert.True(Master.Paused);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Gui.Paused!.activeSelf);
        Assert.False(Gui.InGame!.activeSelf);
        // The second press has to work while the time scale is 0, so pause input cannot depend on
        // scaled game time.
        Tap(KeyCode.P);
        Assert.False(Master.Paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Gui.InGame.activeSelf);
        Assert.False(Gui.Paused.activeSelf);
    }

    [Fact]
    public void Pause_key_never_starts_a_mission_from_the_start_pane()
    {
        Master.Market = eMarket.GOOGLE;
        // This flight is loaded without StartFlight because it must be left waiting on the start
        // pane, not started and with time stopped. Neither P nor Escape may change that.
        UseLevel("CockpitStart", 1500f, 200f, 0.5f);
        LoadFlight();
        Frames(5);
        Assert.True(Gui.Start!.activeSelf);
        Tap(KeyCode.P);
        Tap(KeyCode.Escape);
        Assert.True(Gui.Start.activeSelf);
        Assert.False(Level.Started);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void View_key_cycles_chase_cockpit_and_fixed_cockpit()
    {
        StartFlight();
        // The flight begins in view 0, so three presses give 1, 2 and 0 again. The main camera
        // belongs to view 0 and the cockpit camera to 1 and 2, while GUIView1 replaces the
        // instruments in view 1 alone.
        int[] expected = [1, 2, 0];
        foreach (var view in expected)
        {
            Tap(KeyCode.C);
            Assert.Equal(view, Master.CameraView);
            Assert.Equal(view, Level.currentView);
            Assert.Equal(view == 0, Level.MainCamera!.activeSelf);
            Assert.Equal(view != 0, Level.CockpitCamera!.activeSelf);
            Assert.Equal(view == 1, Level.GUIView1!.activeSelf);
            Assert.Equal(view != 1, Level.GUIInstruments!.activeSelf);
        }
    }

    [Fact]
    public void Fire_acts_in_combat_mode_only_and_a_touchdown_ends_it()
    {
        StartFlight();
        var gun = Level.ActiveAircraftWeapon!;
        Assert.Equal("MachineGun", gun.gameObject.name);
        Sim.Press(KeyCode.Space);
        Frames(3);
        Assert.False(gun.IsFiring);
        // The key is released before combat mode starts, so the next Press is a new one and not a
        // leftover hold.
        Sim.Release(KeyCode.Space);
        Level.SetCombatMode(true);
        Frames(2);
        Sim.Press(KeyCode.Space);
        Frames(3);
        Assert.True(gun.IsFiring);
        // Space is still held here, so it is the landed state that stops the gun.
        Plane.Stato = eAereoState.ATERRA;
        Frames(2);
        Assert.False(gun.IsFiring);
        Sim.Release(KeyCode.Space);
    }

    [Fact]
    public void Releasing_fire_ends_it_and_the_pad_a_button_fires()
    {
        StartFlight();
        Level.SetCombatMode(true);
        var gun = Level.ActiveAircraftWeapon!;
        Sim.SetPadButton(0, GamepadButton.South, true);
        Frames(2);
        Assert.True(gun.IsFiring);
        Sim.SetPadButton(0, GamepadButton.South, false);
        Frames(2);
        Assert.False(gun.IsFiring);
    }

    [Fact]
    public void Flare_key_fires_one_salvo_per_press_in_combat_mode()
    {
        StartFlight();
        var flares = Level.ActiveAircraftFlares!;
        Tap(KeyCode.Q);
        Assert.Equal(0, flares.TriggerPulls);
        Level.SetCombatMode(true);
        // One frame lets combat mode take effect before the key is tapped. The earlier tap must
        // have left the count at 0, and two taps then give exactly 2.
        Frames(1);
        Tap(KeyCode.Q);
        Tap(KeyCode.Q);
        Assert.Equal(2, flares.TriggerPulls);
    }

    [Fact]
    public void Weapon_change_moves_to_the_next_weapon_with_ammunition_and_the_display_follows()
    {
        StartFlight();
        // The weapons are added as children after the machine gun. From the missile the next in
        // line is the AGM65 with no ammunition, so the second E skips it and wraps round to the
        // gun.
        var weapons = Master.FindGO(Plane.gameObject, "Weapons")!;
        var missile = new GameObject("AIM9").AddComponent<AircraftWeapon>();
        missile.transform.SetParent(weapons.transform, false);
        missile.WeaponName = "AIM-9";
        missile.Ammo = 2;
        missile.GroundEnabled = false;
        var empty = new GameObject("AGM65").AddComponent<AircraftWeapon>();
        empty.transform.SetParent(weapons.transform, false);
        empty.Ammo = 0;
        Level.SetCombatMode(true);
        Fly(2f, 0.02f);
        Tap(KeyCode.E);
        Assert.Same(missile, Level.ActiveAircraftWeapon);
        var display = Control<UIElement_AircraftInput_CurrentWeapon>();
        Assert.Equal("2", display.m_AmmoLabel!.text);
        Assert.Equal(display.m_AirWeaponColor, display.m_WeaponType!.color);
        Tap(KeyCode.E);
        Assert.Equal("MachineGun", Level.ActiveAircraftWeaponName);
        // The gun shows no air or ground marker, which the display expresses as a fully
        // transparent colour.
        Assert.Equal(0f, display.m_WeaponType.color.a);
    }

    [Fact]
    public void Map_key_opens_the_map_pane_and_the_same_key_or_back_closes_it()
    {
        StartFlight();
        Tap(KeyCode.M);
        Assert.True(Level.MapMode);
        Assert.True(Gui.Map!.activeSelf);
        Assert.False(Gui.InGame!.activeSelf);
        Tap(KeyCode.M);
        Assert.False(Level.MapMode);
        Assert.False(Gui.Map.activeSelf);
        Assert.True(Gui.InGame.activeSelf);

        Tap(KeyCode.M);
        var view = Gui.Map.GetComponent<ViewManagerMapInGame>()!;
        // The time scale is raised first, so that closing with the back button has something to
        // reset to 1.
        view.TimeSlider!.value = 0.5f;
        Assert.Equal(3.5f, Time.timeScale, 3);
        ClickAt(ScreenPoint(Master.FindGO(Gui.Map, "BtnBack")!.transform));
        Assert.False(Level.MapMode);
        Assert.Equal(1f, Time.timeScale);
    }
}
