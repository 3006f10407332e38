/*
 * Runs the tutorial step kinds one by one through a real level: the step under test comes first in
 * the level's list, the start pane is pressed, and the test then does what the step asks. FlyStep
 * and Begin do this set-up, in that order. A step's progress is read from its own Accomplished
 * flag, the level's step index, the message banner and the static TutorialPointer, whose Icon is
 * -1 when no pointer is shown.
 */
using Brazenwings.Game.Tests.Cockpit;

namespace Brazenwings.Game.Tests.Level;

/// <summary>The tutorial step kinds, each flown as the only step of a free flight over open sea.</summary>
[Collection("Engine")]
public class TutorialStepTests : CockpitFlight
{
    static GUIMessage Banner => Gui.GUIMessage!;

    public TutorialStepTests() => Master.Market = eMarket.GOOGLE;

    /// <summary>Loads the flight and presses the start pane's button, as a player does.</summary>
    static void Begin()
    {
        LoadFlight();
        Frames(2);
        Gui.Start!.GetComponent<ZarStart>()!.StartClick();
        Frames(2);
    }

    void FlyStep(LevelStep step, float throttle = 0.7f)
    {
        // The second step gives the level somewhere to go, so that CurrentStepIndex can move to 1
        // once the tested step is met.
        UseLevel("TutorialStep", 1500f, 200f, throttle, () => [step, new LevelStep { TargetName = "", Message = "after" }], OpenSea);
        Begin();
        // The level must run this very instance, as the tests read and change its fields directly.
        Assert.Same(step, Level.CurrentStep);
    }

    /// <summary>
    /// Pairs of values at and just past each mark: the mark itself does not count, so throttle 0.95
    /// fails and 0.951 passes.
    /// </summary>
    public static TheoryData<string, float, bool> Thresholds => new()
    {
        { "ThrottleMax", 0.95f, false }, { "ThrottleMax", 0.951f, true },
        { "ThrottleLow", 0.45f, false }, { "ThrottleLow", 0.449f, true },
        { "FlapsDown", 35f, false }, { "FlapsDown", 35.01f, true },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void An_action_step_is_met_only_past_its_mark_and_then_stops_its_banner_and_takes_its_pointer(string kind, float value, bool met)
    {
        LevelStep step = kind switch
        {
            "ThrottleMax" => new LevelStep_ThrottleMax(),
            "ThrottleLow" => new LevelStep_ThrottleLow(),
            _ => new LevelStep_FlapsDown(),
        };
        step.Message = "act";
        // With no duration the banner stays up by itself, so its disappearance can be put down to
        // the step being met.
        step.MessageDuration = 0f;
        step.MessageDelay = 0.5f;
        FlyStep(step);
        Fly(1f, 0.02f);
        Assert.True(Banner.gameObject.activeSelf);
        Assert.Equal(1, TutorialPointer.Icon);
        // The mark is checked in the level's physics step: the value is set just before it.
        if (kind == "FlapsDown") Plane.Flaps = value;
        else Plane.Potenza = value;
        // Called directly, with no frame between, so that the plane's own systems cannot change
        // the throttle or flaps before the check. The level moves to its next step within this
        // same call.
        step.Update();
        Assert.Equal(met, step.Accomplished);
        Assert.Equal(met ? 1 : 0, Level.CurrentStepIndex);
        if (met)
        {
            Assert.Equal(-1, TutorialPointer.Icon);
            Assert.False(Banner.gameObject.activeSelf);
        }
        else Assert.Equal("act", Banner.messageText);
    }

    [Fact]
    public void The_gear_step_drops_its_pointer_as_the_gear_moves_and_is_met_only_fully_down()
    {
        var step = new LevelStep_GearDown { Message = "gear", MessageDuration = 0f };
        FlyStep(step);
        Assert.Equal(1, TutorialPointer.Icon);
        Tap(KeyCode.G);
        Assert.Equal(eGearState.TODOWN, Plane.LandingGearState);
        // The gear is still on its way at this point: the pointer goes at once, but the step waits
        // for DOWN.
        Frames(2);
        Assert.Equal(-1, TutorialPointer.Icon);
        Assert.False(step.Accomplished);
        RunUntil(() => Plane.LandingGearState == eGearState.DOWN, 10f, 0.02f);
        Frames(2);
        Assert.True(step.Accomplished);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_map_step_is_met_in_the_physics_step_the_map_reaches_its_state(bool open)
    {
        var step = new LevelStep_ShowMap(open) { Message = "map", MessageDuration = 0f };
        // Closing needs a map that is open, so that case puts an opening step in front and the
        // first M key both meets it and opens the map.
        UseLevel("TutorialMap", 1500f, 200f, 0.7f, () => open ? [step, new LevelStep()] : [new LevelStep_ShowMap(true), step, new LevelStep()], OpenSea);
        Begin();
        if (!open)
        {
            Tap(KeyCode.M);
            Frames(2);
            Assert.Same(step, Level.CurrentStep);
            Assert.True(Level.MapMode);
        }
        Assert.False(step.Accomplished);
        Tap(KeyCode.M);
        Assert.Equal(open, Level.MapMode);
        // No further frames are run after the key press, so a step that noticed the map later
        // would fail here.
        Assert.True(step.Accomplished);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_view_step_is_met_by_any_change_of_view(int view)
    {
        var step = new LevelStep_SwitchView { Message = "view", MessageDuration = 0f };
        FlyStep(step);
        // Frames without a change come first, to show that the step does not take the starting
        // view for a change.
        Frames(2);
        Assert.False(step.Accomplished);
        Master.CameraView = view;
        Frames(2);
        Assert.True(step.Accomplished);
    }

    [Theory]
    [InlineData("MachineGun", false)]
    [InlineData("G45_Master(Clone)", true)]
    public void The_weapon_step_is_met_by_a_weapon_whose_name_holds_the_id_even_before_its_pointer(string active, bool met)
    {
        var step = new LevelStep_SelectWeapon("G45") { Message = "weapon", MessageDuration = 0f };
        FlyStep(step);
        // The name is set directly in place of a real weapon change; "G45_Master(Clone)" is
        // accepted because it contains the step's id "G45".
        Level.ActiveAircraftWeaponName = active;
        Frames(2);
        Assert.Equal(met, step.Accomplished);
        // The pointer's second passes: a met step leaves it off.
        Fly(1.2f, 0.02f);
        Assert.Equal(met ? -1 : 1, TutorialPointer.Icon);
    }

    [Fact]
    public void A_message_paused_midway_is_given_again_and_met_only_after_its_repeat_has_run_in_full()
    {
        var step = new LevelStep_Message { Message = "read me", MessageDelay = 1f, MessageDuration = 4f };
        FlyStep(step);
        Fly(2f, 0.02f);
        Assert.True(Banner.gameObject.activeSelf);
        Assert.True(step.Displayed);
        // The pause comes at 2 s, with the message shown for 1 of its 4 s.
        Hub.SetPaused();
        Fly(3f, 0.02f);
        Assert.False(Banner.gameObject.activeSelf);
        Assert.False(step.Displayed);
        Assert.False(step.Accomplished);
        Hub.SetResumed();
        float t0 = Time.time;
        RunUntil(() => step.Accomplished, 20f, 0.02f);
        // Delay and duration start over, 1 + 4 = 5 s; merely carrying on would have taken about 3
        // s.
        Assert.InRange(Time.time - t0, 4.9f, 5.2f);
    }

    [Fact]
    public void A_message_with_a_radio_clip_comes_up_4_s_after_its_delay_and_the_step_waits_for_it()
    {
        var step = new LevelStep_Message { Message = "radio", MessageDelay = 1f, MessageDuration = 2f, AudioClipName = "no-such-clip" };
        FlyStep(step);
        float t0 = Time.time;
        RunUntil(() => Banner.gameObject.activeSelf, 10f, 0.02f);
        // 1 s of delay plus the 4 s added for the clip makes 5 s; the 2 s of showing then bring
        // the step to 7 s.
        Assert.InRange(Time.time - t0, 4.9f, 5.2f);
        RunUntil(() => step.Accomplished, 10f, 0.02f);
        Assert.InRange(Time.time - t0, 6.9f, 7.2f);
        // The missing clip is told once, and the banner showed all the same.
        Assert.Single(Logged, l => l.message.Contains("Audio/no-such-clip"));
    }

    [Fact]
    public void A_message_step_without_text_is_met_after_its_delay_and_logged_instead_of_holding_the_tutorial()
    {
        var step = new LevelStep_Message { Message = "", MessageDelay = 1f };
        FlyStep(step);
        // Flying 1.2 s passes the delay of 1 s, so the step has to be met on its delay alone.
        Fly(1.2f, 0.02f);
        Assert.True(step.Accomplished);
        Assert.Contains(Logged, l => l.type == LogType.Error && l.message.Contains("no message"));
    }

    [Fact]
    public void The_pointer_sits_beside_the_control_it_names_and_the_control_still_takes_the_mouse()
    {
        var step = new LevelStep_GearDown { Message = "gear", MessageDuration = 0f };
        FlyStep(step);
        Frames(2);
        var button = Control<UIElement_AircraftInput_Gear>().m_GearButton!;
        var pointer = TutorialPointer.Indicator!;
        Assert.True(pointer.gameObject.activeInHierarchy);
        var at = ScreenPoint(button);
        float apart = Vector2.Distance(ScreenPoint(pointer), at);
        // Beside it by the arrow's own offset, not across the screen.
        Assert.InRange(apart, 20f, 140f);
        // The click goes to the button's own centre while the pointer is active, so a pointer that
        // caught the mouse would leave the gear at UP.
        ClickAt(at);
        Assert.NotEqual(eGearState.UP, Plane.LandingGearState);
        RunUntil(() => step.Accomplished, 10f, 0.02f);
        Assert.True(step.Accomplished);
    }
}
