namespace Brazenwings.Game;

/// <summary>
/// Brings the player back: leaving the game (a pause or the quit) replaces the pending reminders by three fresh
/// ones, at 2, 7 and 15 days; coming back (the focus) cancels them, so a player who returns within two days
/// never sees one. One instance lives for the whole run.
/// </summary>
public sealed class LocalNotificationsScript : MonoBehaviour
{
    public const string ObjectName = "Notifications";

    /// <summary>Days from the moment the game is left.</summary>
    public static readonly int[] ReminderDays = [2, 7, 15];

    public static readonly Color IconColor = new(0f, 0.6f, 1f, 1f);

    static LocalNotificationsScript? instance;

    /// <summary>Makes the persistent object with both notification components unless the run has it already.</summary>
    public static LocalNotificationsScript Ensure()
    {
        if (instance != null) return instance!;
        var go = new GameObject(ObjectName);
        var local = go.AddComponent<LocalNotificationsScript>();
        go.AddComponent<PushNotificationsScript>();
        return local;
    }

    void Awake()
    {
        instance = this;
        RegisterForLocalNotifications();
        DontDestroyOnLoad(gameObject);
    }

    void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        ClearLocalNotifications();
        ScheduleLocalNotifications();
    }

    void OnApplicationQuit()
    {
        ClearLocalNotifications();
        ScheduleLocalNotifications();
    }

    void OnApplicationFocus(bool focused)
    {
        if (focused) ClearLocalNotifications();
    }

    public void RegisterForLocalNotifications() => Debug.Log("LocalNotificationsScript - RegisterForLocalNotifications()");

    public void ClearLocalNotifications()
    {
        Debug.Log("LocalNotificationsScript - ClearLocalNotifications()");
        LocalNotifications.CancelAll();
        TracePending();
    }

    public void ScheduleLocalNotifications()
    {
        Debug.Log("LocalNotificationsScript - ScheduleLocalNotifications()");
        // In the language of the moment the game is left.
        var title = Localization.Get("LOCAL_NOTIFICATION_TITLE");
        var text = Localization.Get("LOCAL_NOTIFICATION_DESCRIPTION");
        foreach (var days in ReminderDays) LocalNotifications.Schedule(TimeSpan.FromDays(days), title, text, IconColor);
        TracePending();
    }

    // The play trace shows what a phone would hold: the reminders pending and when each is due (UTC).
    static void TracePending()
    {
        if (!GameTrace.Enabled) return;
        var pending = LocalNotifications.Pending;
        GameTrace.Event("reminders", ("pending", pending.Count),
            ("due", pending.Select(p => p.DueUtc.ToString("O", System.Globalization.CultureInfo.InvariantCulture)).ToList()));
    }
}

/// <summary>Starts the push service with the game's push application id.</summary>
public sealed class PushNotificationsScript : MonoBehaviour
{
    /// <summary>The maker's push application id; a setting of the build.</summary>
    public string ApplicationId = "brazenwings-push";

    void Start() => PushNotifications.Initialize(ApplicationId);
}
