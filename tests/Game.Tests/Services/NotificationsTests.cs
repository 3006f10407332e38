/*
 * Drives the engine through quit, pause and focus events and checks which local reminders are
 * pending afterwards. A test calls LocalNotificationsScript.Ensure and runs some frames so the
 * component has started, then fires an event on EngineLoop or Application and reads
 * LocalNotifications.Pending. The pending list is held in a PlayerPrefs entry, so two tests take
 * it away or damage it through its key. The start scene test loads the real scene twice and checks
 * that it leaves one notifications object, which still reacts to a pause.
 */
using Brazenwings.Game.Tests.Menu;
using StartSceneContent = Brazenwings.Content.StartScene;

namespace Brazenwings.Game.Tests.Services;

public class NotificationsTests : MenuTestBase
{
    /// <summary>
    /// The language is static and would leak into other tests. A field initializer runs before the
    /// base constructor, so this holds the value from before any set-up.
    /// </summary>
    readonly string savedLanguage = Localization.language;

    public override void Dispose()
    {
        Localization.language = savedLanguage;
        base.Dispose();
    }

    /// <summary>
    /// Checks the whole set after a schedule that ran between the two times. The clock is real, so
    /// each due time is held to a range: with 7 days, between before + 7 days and after + 7 days.
    /// The entries must stand in the order of ReminderDays.
    /// </summary>
    static void AssertReminders(DateTime before, DateTime after)
    {
        var pending = LocalNotifications.Pending;
        Assert.Equal(3, pending.Count);
        for (var i = 0; i < 3; i++)
        {
            var days = TimeSpan.FromDays(LocalNotificationsScript.ReminderDays[i]);
            Assert.InRange(pending[i].DueUtc, before + days, after + days);
            Assert.Equal(DateTimeKind.Utc, pending[i].DueUtc.Kind);
            Assert.Equal(Localization.Get("LOCAL_NOTIFICATION_TITLE"), pending[i].Title);
            Assert.Equal(Localization.Get("LOCAL_NOTIFICATION_DESCRIPTION"), pending[i].Text);
            Assert.Equal(new Color(0f, 0.6f, 1f, 1f), pending[i].IconColor);
        }
    }

    [Fact]
    public void Quitting_leaves_three_reminders_at_2_7_and_15_days()
    {
        LocalNotificationsScript.Ensure();
        Frames();
        var before = DateTime.UtcNow;
        Application.Quit();
        var after = DateTime.UtcNow;
        // The days are pinned as literals here because AssertReminders takes them from the same
        // array and would follow a changed value without failing.
        Assert.Equal([2, 7, 15], LocalNotificationsScript.ReminderDays);
        AssertReminders(before, after);
        Assert.Contains(Logged, l => l.message == "LocalNotificationsScript - ScheduleLocalNotifications()");
    }

    [Fact]
    public void A_pause_and_the_focus_an_hour_later_leave_no_reminder_and_the_resume_alone_keeps_them()
    {
        LocalNotificationsScript.Ensure();
        Frames();
        // Losing the focus alone schedules nothing; the reminders come with the pause that
        // follows.
        EngineLoop.SetApplicationFocus(false);
        Assert.Empty(LocalNotifications.Pending);
        EngineLoop.SetApplicationPaused(true);
        Assert.Equal(3, LocalNotifications.Pending.Count);
        // 3600 frames of one second make the hour of the test's name.
        Frames(3600, 1f);
        // The end of the pause leaves the set alone. It is the returning focus that clears it, so
        // both events have to be sent to see the full return.
        EngineLoop.SetApplicationPaused(false);
        Assert.Equal(3, LocalNotifications.Pending.Count);
        EngineLoop.SetApplicationFocus(true);
        Assert.Empty(LocalNotifications.Pending);
        Assert.Contains(Logged, l => l.message == "LocalNotificationsScript - ClearLocalNotifications()");
    }

    [Fact]
    public void Two_pauses_without_a_return_leave_one_set_counted_from_the_second()
    {
        LocalNotificationsScript.Ensure();
        Frames();
        EngineLoop.SetApplicationPaused(true);
        var first = LocalNotifications.Pending[0].DueUtc;
        // Without this gap both pauses could read the same clock value, and the strict comparison
        // at the end would fail on a tie.
        Thread.Sleep(20);
        var before = DateTime.UtcNow;
        EngineLoop.SetApplicationPaused(true);
        // The helper insists on exactly three entries, so the second pause has to replace the
        // first set; adding to it would give six.
        AssertReminders(before, DateTime.UtcNow);
        Assert.True(LocalNotifications.Pending[0].DueUtc > first);
    }

    [Fact]
    public void The_texts_are_those_of_the_language_when_the_game_is_left_and_the_reminders_stay_in_the_store()
    {
        LocalNotificationsScript.Ensure();
        Frames();
        // The language changes after the component has started, so the Italian text shows that the
        // texts are looked up at the pause and not at the start.
        Localization.language = "Italian";
        EngineLoop.SetApplicationPaused(true);
        Assert.Equal("Il tuo aereo è pronto. Torna a volare una nuova missione!", LocalNotifications.Pending[0].Text);

        // The store is a file: what it holds is there for the next start.
        var stored = PlayerPrefs.GetString(LocalNotifications.PreferenceKey, "");
        // Pending is empty as soon as the key is gone and full again once the string is back, so
        // it follows the preference and not a list kept in memory.
        PlayerPrefs.DeleteKey(LocalNotifications.PreferenceKey);
        Assert.Empty(LocalNotifications.Pending);
        PlayerPrefs.SetString(LocalNotifications.PreferenceKey, stored);
        Assert.Equal(3, LocalNotifications.Pending.Count);
    }

    /// <summary>
    /// The three entries fail at different depths: no JSON at all, JSON with a date that cannot be
    /// parsed, and a valid date with one colour component where four are expected.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[{\"Due\":\"yesterday\",\"Title\":\"t\",\"Text\":\"x\",\"Color\":[0,0,0,1]}]")]
    [InlineData("[{\"Due\":\"2030-01-01T00:00:00Z\",\"Title\":\"t\",\"Text\":\"x\",\"Color\":[0]}]")]
    public void A_damaged_store_entry_reads_as_no_reminder_and_the_next_pause_writes_a_good_set(string damaged)
    {
        // The damaged text is stored before the component exists, so its start already meets it
        // and has to survive it.
        PlayerPrefs.SetString(LocalNotifications.PreferenceKey, damaged);
        LocalNotificationsScript.Ensure();
        Frames();
        Assert.Empty(LocalNotifications.Pending);
        Assert.Contains(Logged, l => l.type == LogType.Warning && l.message.Contains("unreadable", StringComparison.Ordinal));
        EngineLoop.SetApplicationPaused(true);
        Assert.Equal(3, LocalNotifications.Pending.Count);
    }

    [Fact]
    public void One_persistent_object_carries_both_components_and_the_push_start_logs_its_application_id()
    {
        var local = LocalNotificationsScript.Ensure();
        Assert.Same(local, LocalNotificationsScript.Ensure());
        Frames();
        // A scene load clears away ordinary objects. That the component is still there afterwards,
        // and only once, shows that its object persists.
        SceneManager.RegisterScene("notifications-other", () => new GameObject("Other"));
        SceneManager.LoadScene("notifications-other");
        Frames();
        Assert.True(local != null);
        Assert.Single(Object.FindObjectsOfType<LocalNotificationsScript>());
        var push = local.GetComponent<PushNotificationsScript>()!;
        Assert.Equal(push.ApplicationId, PushNotifications.StartedApplicationId);
        Assert.Contains(Logged, l => l.message == "LocalNotificationsScript - RegisterForLocalNotifications()");
        Assert.Contains(Logged, l => l.message.Contains("'" + push.ApplicationId + "'", StringComparison.Ordinal));
    }
}

public class StartSceneNotificationsTests : ServiceDialogTestBase
{
    [Fact]
    public void The_start_scene_makes_the_notifications_object_once_for_the_run()
    {
        Object.Destroy(Root.gameObject);
        StartSceneContent.Register();
        // Written before the scene loads, so its RemoteConfig finds a last download of this very
        // moment. The ticks are written in invariant digits.
        PlayerPrefs.SetString(RemoteConfig.LastDownloadKey, DateTime.Now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SceneManager.LoadScene(StartSceneContent.Name);
        Frames(3);
        // The second load is the real check: a scene that made the object unconditionally would
        // now leave two, and Assert.Single would fail.
        SceneManager.LoadScene(StartSceneContent.Name);
        Frames(3);
        var local = Assert.Single(Object.FindObjectsOfType<LocalNotificationsScript>());
        Assert.Equal(LocalNotificationsScript.ObjectName, local.name);
        Assert.NotNull(local.GetComponent<PushNotificationsScript>());
        Assert.NotNull(PushNotifications.StartedApplicationId);
        EngineLoop.SetApplicationPaused(true);
        Assert.Equal(3, LocalNotifications.Pending.Count);
    }
}
