using System.Globalization;

namespace Brazenwings.Engine;

/// <summary>
/// The rate-this-app box. It decides itself when it shows: at most once a launch, from the third launch on and
/// two days after the first, never again once the player rated or declined, and three days after a "later".
/// It never shows while it has no store address to lead to. The launch is counted when the first box of the
/// process starts; the box's own panel (<see cref="Box"/>) is shown and hidden with it.
/// </summary>
public sealed class RateBoxPopup : MonoBehaviour
{
    public const string LaunchesKey = "RateBoxLaunches";
    public const string FirstLaunchKey = "RateBoxFirstLaunch";
    public const string LaterKey = "RateBoxLater";
    public const string DoneKey = "RateBoxDone";

    public const int FirstLaunchShown = 3;
    public static readonly TimeSpan AfterFirstLaunch = TimeSpan.FromDays(2);
    public static readonly TimeSpan AfterLater = TimeSpan.FromDays(3);

    public string Title = "", Message = "", RateLabel = "", LaterLabel = "", NeverLabel = "";

    /// <summary>The game's store page; empty: the box stays away.</summary>
    public string StoreUrl = "";

    /// <summary>The panel shown while the box is up; optional.</summary>
    public GameObject? Box;

    /// <summary>The clock of the rules (UTC).</summary>
    public Func<DateTime> UtcNow = () => DateTime.UtcNow;

    public event Action? Shown, Closed;

    public bool IsShowing { get; private set; }

    static bool s_LaunchCounted;
    static bool s_ShownThisLaunch;

    // A reset engine is a new process for the rules.
    static RateBoxPopup() => EngineLoop.ResetHooks += () => s_LaunchCounted = s_ShownThisLaunch = false;

    void Start()
    {
        if (Box != null) Box!.SetActive(false);
        CountLaunch();
        ShowIfDue();
    }

    void CountLaunch()
    {
        if (s_LaunchCounted) return;
        s_LaunchCounted = true;
        PlayerPrefs.SetInt(LaunchesKey, PlayerPrefs.GetInt(LaunchesKey, 0) + 1);
        if (ReadTime(FirstLaunchKey) is null) WriteTime(FirstLaunchKey, UtcNow());
        PlayerPrefs.Save();
    }

    public int Launches => PlayerPrefs.GetInt(LaunchesKey, 0);

    /// <summary>Whether the rules let the box show now.</summary>
    public bool IsDue
    {
        get
        {
            if (s_ShownThisLaunch || IsShowing || StoreUrl.Trim().Length == 0 || PlayerPrefs.GetInt(DoneKey, 0) != 0) return false;
            if (Launches < FirstLaunchShown) return false;
            var now = UtcNow();
            if (ReadTime(FirstLaunchKey) is not { } first || now < first + AfterFirstLaunch) return false;
            return ReadTime(LaterKey) is not { } later || now >= later + AfterLater;
        }
    }

    /// <summary>Shows the box when the rules let it; true when it showed.</summary>
    public bool ShowIfDue()
    {
        if (!IsDue) return false;
        s_ShownThisLaunch = true;
        IsShowing = true;
        if (Box != null) Box!.SetActive(true);
        Debug.Log("Rate box shown");
        Shown?.Invoke();
        return true;
    }

    /// <summary>Leads to the store page; the box never shows again.</summary>
    public void RateClick()
    {
        if (!IsShowing) return;
        PlayerPrefs.SetInt(DoneKey, 1);
        PlayerPrefs.Save();
        Close();
        Application.OpenURL(StoreUrl.Trim());
    }

    /// <summary>Asks again three days from now.</summary>
    public void LaterClick()
    {
        if (!IsShowing) return;
        WriteTime(LaterKey, UtcNow());
        PlayerPrefs.Save();
        Close();
    }

    /// <summary>The box never shows again.</summary>
    public void NeverClick()
    {
        if (!IsShowing) return;
        PlayerPrefs.SetInt(DoneKey, 1);
        PlayerPrefs.Save();
        Close();
    }

    void Close()
    {
        IsShowing = false;
        if (Box != null) Box!.SetActive(false);
        Closed?.Invoke();
    }

    static DateTime? ReadTime(string key) =>
        long.TryParse(PlayerPrefs.GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc) : null;

    static void WriteTime(string key, DateTime utc) =>
        PlayerPrefs.SetString(key, utc.ToUniversalTime().Ticks.ToString(CultureInfo.InvariantCulture));
}
