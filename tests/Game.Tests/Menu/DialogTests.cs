/*
 * Drives the popup, the toast and the busy spinner frame by frame and checks what they show and
 * when their callbacks run. The Make helpers build each widget from bare objects; a test then
 * triggers it and lets Frames advance the loop, 0.02 s a frame, before it looks. Durations are
 * thus counted in frames: a 0.2 s popup tween takes ten. The widgets are reached through static
 * members, so these tests share state and must not run beside others that use the engine.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Menu;

[Collection("Engine")]
public class DialogTests : MenuTestBase
{
    UIPopup MakePopup()
    {
        var go = Child("Popup");
        // Kept inactive while the component is added and wired, so that its start-up code does not
        // meet half-set fields. The popup is returned in that state; callers go on with Init and
        // Show.
        go.SetActive(false);
        var popup = go.AddComponent<UIPopup>();
        var graphics = Child("Graphics", go.transform);
        graphics.AddComponent<UISprite>();
        popup.m_graphicContainer = graphics;
        popup.m_popupScaleTweener = graphics.AddComponent<TweenScale>();
        popup.m_popupScaleTweener.from = Vector3.zero;
        popup.m_popupScaleTweener.to = Vector3.one;
        popup.m_popupScaleTweener.duration = 0.2f;
        popup.m_popupScaleTweener.enabled = false;
        popup.m_popupAlphaTweener = graphics.AddComponent<TweenAlpha>();
        popup.m_popupAlphaTweener.from = 0f;
        popup.m_popupAlphaTweener.to = 1f;
        popup.m_popupAlphaTweener.duration = 0.2f;
        popup.m_popupAlphaTweener.enabled = false;
        popup.m_titleLabel = Child("Title", graphics.transform).AddComponent<UILabel>();
        popup.m_messageLabel = Child("Message", graphics.transform).AddComponent<UILabel>();
        popup.m_1ButtonConfig = Child("One", graphics.transform);
        popup.m_2ButtonsConfig = Child("Two", graphics.transform);
        popup.m_bgForSlowDevices = Child("Dim", go.transform);
        return popup;
    }

    ViewMaster MakeMenu()
    {
        ViewMaster.SceneName = () => "menu";
        var go = Child("Views");
        go.SetActive(false);
        var m = go.AddComponent<ViewMaster>();
        var home = Child("UIHome", go.transform);
        home.AddComponent<RecordingView>();
        m.Views = [home];
        // Has to match the object name of an entry in Views, as the start view is found by name.
        m.StartView = "UIHome";
        go.SetActive(true);
        Frames();
        return m;
    }

    /// <summary>
    /// Gives the key press one frame to be handled. A popup that closes on it is then still in its
    /// animation, so callers wait more frames before they expect the result.
    /// </summary>
    void Back()
    {
        Input.PressKey(UIKey.Escape);
        Frames();
    }

    [Fact]
    public void A_one_button_popup_that_may_not_close_on_the_background_ignores_the_back_key()
    {
        MakeMenu();
        var popup = MakePopup();
        int confirms = 0, cancels = 0;
        // The empty cancel label selects the one-button layout, and the last argument forbids
        // closing on the background. With both, the back key has nothing to trigger.
        popup.Init("Update", "A new version", "OK", "", () => confirms++, () => cancels++, false);
        popup.Show();
        Frames(20);
        Assert.True(popup.m_1ButtonConfig!.activeSelf);
        Assert.False(popup.m_2ButtonsConfig!.activeSelf);
        Back();
        Frames(20);
        Assert.True(popup.isShowed);
        Assert.Equal((0, 0), (confirms, cancels));
    }

    [Fact]
    public void With_a_cancel_label_the_back_key_closes_it_and_cancel_runs_after_the_animation()
    {
        MakeMenu();
        var popup = MakePopup();
        int confirms = 0, cancels = 0;
        // Starts true so that the last check also fails if the cancel action never runs.
        bool shownWhenCancelled = true;
        popup.Init("Quit?", "", "Yes", "No", () => confirms++, () => { cancels++; shownWhenCancelled = popup.isShowed; }, false);
        popup.Show();
        Frames(20);
        Assert.False(popup.m_messageLabel!.gameObject.activeSelf);
        Back();
        // One frame into the closing, 0.02 s of 0.2 s, the action must still be waiting.
        Assert.Equal(0, cancels);
        Frames(20);
        Assert.Equal((0, 1), (confirms, cancels));
        Assert.False(shownWhenCancelled);
        Assert.False(popup.isShowed);
    }

    [Fact]
    public void A_second_confirm_during_the_closing_animation_does_not_run_the_action_twice()
    {
        var popup = MakePopup();
        int confirms = 0;
        popup.Init("T", "M", "OK", "", () => confirms++, null, true);
        popup.Show();
        Frames(20);
        popup.OnConfirmButtonPressed();
        // Two frames are 0.04 s of the 0.2 s closing, so the second press lands while the first is
        // still pending.
        Frames(2);
        popup.OnConfirmButtonPressed();
        Frames(30);
        Assert.Equal(1, confirms);
        // Shown again, it closes and confirms once more.
        popup.Show();
        Frames(20);
        popup.OnConfirmButtonPressed();
        Frames(30);
        Assert.Equal(2, confirms);
    }

    /// <summary>
    /// Each way of closing must leave the tweens ready to start from zero again; one left at its
    /// end value would make the second opening appear at full size at once.
    /// </summary>
    [Theory]
    [InlineData("confirm")]
    [InlineData("cancel")]
    [InlineData("hide")]
    public void A_popup_shown_again_grows_and_fades_in_as_the_first_time(string close)
    {
        var popup = MakePopup();
        popup.Init("T", "M", "OK", "No", null, null, true);
        var graphics = popup.m_graphicContainer!;
        var sprite = graphics.GetComponent<UISprite>()!;
        List<(float scale, float alpha)> Opening()
        {
            popup.Show();
            var seen = new List<(float, float)>();
            // Twelve frames are 0.24 s, enough to record the whole 0.2 s tween and its settled
            // end.
            for (int i = 0; i < 12; i++)
            {
                Frames();
                seen.Add((graphics.transform.localScale.x, sprite.alpha));
            }
            return seen;
        }

        var first = Opening();
        Assert.True(first[0].scale < 0.2f && first[0].alpha < 0.2f, $"first frame {first[0]}");
        Assert.Equal((1f, 1f), first[^1]);
        switch (close)
        {
            case "confirm": popup.OnConfirmButtonPressed(); break;
            case "cancel": popup.OnCancelButtonPressed(); break;
            default: popup.Hide(); break;
        }
        Frames(30);
        Assert.False(popup.isShowed);

        // The same growth and fade, give or take the one frame a tween's first start adds (0.1 here).
        var second = Opening();
        for (int i = 0; i < first.Count; i++)
        {
            // A frame moves the tween by 0.02 / 0.2 = 0.1, so a shift of one frame passes; the
            // extra 0.001 absorbs float rounding.
            Assert.True(MathF.Abs(first[i].scale - second[i].scale) <= 0.101f, $"frame {i}: scale {first[i].scale} then {second[i].scale}");
            Assert.True(MathF.Abs(first[i].alpha - second[i].alpha) <= 0.101f, $"frame {i}: alpha {first[i].alpha} then {second[i].alpha}");
        }
    }

    [Fact]
    public void Hide_closes_at_once_without_either_action()
    {
        var popup = MakePopup();
        int calls = 0;
        popup.Init("T", "M", "OK", "No", () => calls++, () => calls++, true);
        popup.Show();
        // Half way through the opening, so Hide interrupts a running tween. The 30 frames after it
        // would give a delayed action time to show up.
        Frames(5);
        popup.Hide();
        Frames(30);
        Assert.False(popup.isShowed);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Without_a_popup_or_indicator_in_the_scene_the_calls_do_nothing()
    {
        MakeMenu();
        Assert.Null(UIPopup.Instance);
        Assert.Null(ActivityIndicator.Instance);
        MenuUtils.StartActivityIndicator(true);
        MenuUtils.StopActivityIndicator();
        MessageBox.ShowString("nobody listens");
        // With no popup to take the back key it reaches the menu, which has to stay on its start
        // view.
        Input.PressKey(UIKey.Escape);
        Frames();
        Assert.Equal("UIHome", ViewMaster.ActiveViewManagerName);
        Assert.DoesNotContain(Logged, l => l.type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void A_popup_of_a_scene_that_is_gone_is_no_longer_the_instance()
    {
        var popup = MakePopup();
        // The popup has not been shown and its object is inactive, yet it must already be found.
        Assert.Same(popup, UIPopup.Instance);
        Object.Destroy(popup.gameObject);
        // Destroy takes effect by the end of the frame, so one has to pass. Assert.Null compares
        // plain references, so Instance must give a real null and not a destroyed object.
        Frames();
        Assert.Null(UIPopup.Instance);
    }

    MessageBox MakeToast()
    {
        var go = Child("Toast");
        var panel = go.AddComponent<UIPanel>();
        var toast = go.AddComponent<MessageBox>();
        toast.panel = panel;
        toast.label = Child("Text", go.transform).AddComponent<UILabel>();
        return toast;
    }

    [Fact]
    public void A_toast_fades_in_a_quarter_second_stays_three_seconds_and_fades_out_in_one_on_real_time()
    {
        var toast = MakeToast();
        // Stops scaled time, so the toast can advance on real time alone.
        Time.timeScale = 0f;
        MessageBox.ShowString("Saved");
        Frames(5);
        // Five frames are 0.1 s of the 0.25 s fade-in: 0.1 / 0.25 = 0.4.
        Assert.Equal(0.4f, toast.panel!.alpha, 2);
        Frames(10);
        Assert.Equal(1, toast.phase);
        Frames(136); // 3.02 s after the start
        Assert.Equal(2, toast.phase);
        // Now 176 frames, 3.52 s, from the start: about half of the one-second fade-out that
        // begins at 3 s.
        Frames(25);
        Assert.InRange(toast.panel.alpha, 0.4f, 0.6f);
        Frames(30);
        Assert.Equal(3, toast.phase);
        Assert.Equal(0f, toast.panel.alpha);
    }

    [Fact]
    public void A_second_toast_a_second_later_shows_three_seconds_from_its_own_start()
    {
        var toast = MakeToast();
        MessageBox.ShowString("first");
        Frames(50);
        MessageBox.ShowString("second");
        Assert.Equal("second", toast.label!.text);
        // 148 frames are 2.96 s after the second call and 3.96 s after the first, so a timer that
        // was not restarted would have left phase 1 long ago. Four more frames make 3.04 s, past
        // the limit.
        Frames(148);
        Assert.Equal(1, toast.phase);
        Frames(4);
        Assert.Equal(2, toast.phase);
    }

    ActivityIndicator MakeIndicator()
    {
        var go = Child("Busy");
        go.SetActive(false);
        var ind = go.AddComponent<ActivityIndicator>();
        ind.m_panel = Child("Panel", go.transform);
        ind.m_background = Child("Blocker", ind.m_panel.transform);
        ind.m_loading = Child("Spinner", ind.m_panel.transform).transform;
        ind.m_speed = 90f;
        // Activated last, once the panel, blocker and spinner are set.
        go.SetActive(true);
        return ind;
    }

    [Fact]
    public void The_spinner_turns_while_the_game_is_paused_and_one_stop_hides_it()
    {
        var ind = MakeIndicator();
        Assert.False(ind.isShown);
        Time.timeScale = 0f;
        MenuUtils.StartActivityIndicator(true);
        // The second start does not stack, as a single stop hides the indicator below; its false
        // argument turns the blocker off again.
        MenuUtils.StartActivityIndicator(false);
        Assert.False(ind.m_background!.activeSelf);
        // 50 frames are 1 s of real time, which at 90 degrees a second makes a quarter turn.
        Frames(50);
        Assert.Equal(90f, ind.m_loading!.localEulerAngles.z, 1);
        MenuUtils.StopActivityIndicator();
        Assert.False(ind.isShown);
    }
}
