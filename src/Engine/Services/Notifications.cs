using System.Globalization;
using System.Text.Json;

namespace Brazenwings.Engine;

/// <summary>A reminder waiting in the device's notification service.</summary>
public sealed record PendingNotification(DateTime DueUtc, string Title, string Text, Color IconColor);

/// <summary>
/// The desktop's local notifications: a desktop game leaves no process behind to show a reminder, so the pending
/// ones are only kept in the preference store (and logged), where the next start, a test or a trace can read
/// them. Schedule adds one; CancelAll drops every reminder the game scheduled.
/// </summary>
public static class LocalNotifications
{
    public const string PreferenceKey = "PendingNotifications";

    /// <summary>Keeps a reminder due delay from now.</summary>
    public static PendingNotification Schedule(TimeSpan delay, string title, string text, Color iconColor)
    {
        var due = DateTime.UtcNow + delay;
        var reminder = new PendingNotification(due, title ?? "", text ?? "", iconColor);
        var all = Pending.ToList();
        all.Add(reminder);
        Write(all);
        Debug.Log($"Local notification scheduled for {due.ToString("O", CultureInfo.InvariantCulture)}: {reminder.Title}");
        return reminder;
    }

    public static void CancelAll()
    {
        var count = Pending.Count;
        PlayerPrefs.DeleteKey(PreferenceKey);
        PlayerPrefs.Save();
        Debug.Log($"Local notifications cancelled: {count}");
    }

    /// <summary>The reminders pending, in the order scheduled. A damaged entry reads as none, with a warning.</summary>
    public static IReadOnlyList<PendingNotification> Pending
    {
        get
        {
            var json = PlayerPrefs.GetString(PreferenceKey, "");
            if (json.Length == 0) return [];
            try
            {
                var stored = JsonSerializer.Deserialize<List<Stored>>(json) ?? [];
                return stored.Select(s => s.ToNotification()).ToList();
            }
            catch (Exception e) when (e is JsonException or FormatException or NullReferenceException)
            {
                Debug.LogWarning("Pending notifications unreadable, dropped: " + e.Message);
                return [];
            }
        }
    }

    static void Write(List<PendingNotification> all)
    {
        PlayerPrefs.SetString(PreferenceKey, JsonSerializer.Serialize(all.Select(Stored.From).ToList()));
        PlayerPrefs.Save();
    }

    // The stored form: the due moment as round-trip text, the colour as four numbers (JSON's are invariant).
    sealed record Stored(string Due, string Title, string Text, float[] Color)
    {
        public static Stored From(PendingNotification n) =>
            new(n.DueUtc.ToString("O", CultureInfo.InvariantCulture), n.Title, n.Text, [n.IconColor.r, n.IconColor.g, n.IconColor.b, n.IconColor.a]);

        public PendingNotification ToNotification()
        {
            var due = DateTime.Parse(Due, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();
            if (Color is not { Length: 4 }) throw new FormatException("a colour needs four numbers");
            return new PendingNotification(due, Title, Text, new Color(Color[0], Color[1], Color[2], Color[3]));
        }
    }
}

/// <summary>The desktop's push notifications: there is no push service to reach, so starting one only logs.</summary>
public static class PushNotifications
{
    public static string? StartedApplicationId { get; private set; }

    public static void Initialize(string applicationId)
    {
        StartedApplicationId = applicationId ?? "";
        Debug.Log($"Push notifications: started for application '{StartedApplicationId}' (no push service on this platform)");
    }

    static PushNotifications() => EngineLoop.ResetHooks += () => StartedApplicationId = null;
}
