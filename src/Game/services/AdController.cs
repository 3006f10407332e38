using System.Globalization;

namespace Brazenwings.Game;

/// <summary>One stage of an ad schedule: at least this many minutes apart, this many ads (-1 unlimited).</summary>
public sealed class Repetition(float timeIntervalInMinutes, int repetitions)
{
    public const int INFINITE_REPETITIONS = -1;
    public float timeIntervalInMinutes { get; } = timeIntervalInMinutes;
    public int repetitions { get; } = repetitions;
    public bool Unlimited => repetitions == INFINITE_REPETITIONS;
}

/// <summary>
/// The schedule and counters of one ad tag. Text form: stages "minutes:count" separated by ";"
/// ("0:1;10:3"); the counters live in the store under the tag + "_repetition_count" and "_last_repetition_date".
/// </summary>
public sealed class Repetitions
{
    readonly string tag;
    readonly List<Repetition> repetitions = [];
    readonly bool initialized;
    int repetitionCount;
    DateTime lastRepetitionDate;
    int currentRepetitionIndex;
    int currentRepetitionCount;

    /// <summary>The clock of the pacing (local time); tests move it.</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;

    public Repetitions(string tag, string? data)
    {
        this.tag = tag;
        if (!ValidateData(tag, data)) return;
        foreach (var stage in Stages(data!))
        {
            if (!TryParse(stage, out var r))
            {
                Debug.LogError($"Error parsing repetition {stage} of tag {tag}");
                break;
            }
            repetitions.Add(r);
        }
        if (repetitions.Count == 0)
        {
            Debug.LogError($"Repetitions {tag} not initialized!");
            return;
        }
        initialized = true;
        repetitionCount = PlayerPrefs.GetInt(tag + "_repetition_count", 0);
        var dateKey = tag + "_last_repetition_date";
        if (PlayerPrefs.HasKey(dateKey) && long.TryParse(PlayerPrefs.GetString(dateKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
        {
            lastRepetitionDate = new DateTime(ticks);
        }
        else
        {
            // Never shown: count from the moment the game started.
            lastRepetitionDate = Now().AddSeconds(-Time.timeAsDouble);
            PlayerPrefs.SetString(dateKey, lastRepetitionDate.Ticks.ToString(CultureInfo.InvariantCulture));
        }
        FindStageInForce();
    }

    // Spends the total count over the stages. The last stage keeps taking its share as often as it fits, so a
    // limited last stage opens again in every run ("0:1;10:3": three more ads each run once the first is spent).
    void FindStageInForce()
    {
        currentRepetitionCount = repetitionCount;
        currentRepetitionIndex = 0;
        while (!Current.Unlimited && currentRepetitionCount >= Current.repetitions)
        {
            if (currentRepetitionIndex + 1 < repetitions.Count)
            {
                currentRepetitionCount -= Current.repetitions;
                currentRepetitionIndex++;
                continue;
            }
            // A last stage of 0 (or a negative count) takes nothing: it never opens.
            if (Current.repetitions > 0) currentRepetitionCount %= Current.repetitions;
            break;
        }
    }

    public string Tag => tag;
    public bool Initialized => initialized;
    public int RepetitionCount => repetitionCount;
    public int CurrentRepetitionIndex => currentRepetitionIndex;
    public int CurrentRepetitionCount => currentRepetitionCount;
    public DateTime LastRepetitionDate => lastRepetitionDate;
    Repetition Current => repetitions[currentRepetitionIndex];

    static IEnumerable<string> Stages(string data) => data.Split(';', StringSplitOptions.RemoveEmptyEntries);

    // Minutes and counts are read with the invariant culture: "2.5" means the same on every machine.
    static bool TryParse(string stage, out Repetition repetition)
    {
        repetition = null!;
        var parts = stage.Split(':', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) return false;
        if (!float.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) || !float.IsFinite(minutes)) return false;
        if (!int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var count)) return false;
        repetition = new Repetition(minutes, count);
        return true;
    }

    public static bool ValidateData(string tag, string? data)
    {
        if (string.IsNullOrEmpty(data))
        {
            Debug.LogError("Error: validating empty repetition");
            return false;
        }
        var stages = Stages(data).ToList();
        if (stages.Count == 0)
        {
            Debug.LogError("Error: validating empty repetition");
            return true;
        }
        foreach (var stage in stages)
        {
            if (TryParse(stage, out _)) continue;
            Debug.LogError($"Error validating repetition {stage}");
            return false;
        }
        return true;
    }

    public bool CanRepeat()
    {
        if (!initialized) return false;
        var stage = Current;
        if (!stage.Unlimited && currentRepetitionCount >= stage.repetitions) return false;
        return Now() > lastRepetitionDate.AddMinutes(stage.timeIntervalInMinutes);
    }

    public void IncreaseRepetition()
    {
        if (!initialized) return;
        repetitionCount++;
        lastRepetitionDate = Now();
        currentRepetitionCount++;
        if (!Current.Unlimited && currentRepetitionCount >= Current.repetitions && currentRepetitionIndex + 1 < repetitions.Count)
        {
            currentRepetitionIndex++;
            currentRepetitionCount = 0;
        }
        PlayerPrefs.SetInt(tag + "_repetition_count", repetitionCount);
        PlayerPrefs.SetString(tag + "_last_repetition_date", lastRepetitionDate.Ticks.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// Interstitial pacing by tag. Every request ends in exactly one run of its continuation: at once when no ad is
/// shown, else when the ad closes or fails to show. Requests made while an ad is up wait for that ad.
/// </summary>
public sealed class AdController
{
    public const string MENU_FIRSTTIME = "menu_firsttime";
    public const string GAME_START = "game_start";
    public const string GAME_END = "game_end";
    public const string DEFAULT_MENU_FIRSTTIME_REPETITIONS = "0:-1";
    public const string DEFAULT_GAME_START_REPETITIONS = "0:-1";
    public const string DEFAULT_GAME_END_REPETITIONS = "0:0";

    static AdController? instance;
    public static AdController Instance => instance ??= new AdController();

    Dictionary<string, Repetitions> adRepetitions = new(StringComparer.Ordinal);
    bool initialized;
    string lastTag = MENU_FIRSTTIME;
    // Every caller waiting for the ad on screen; each runs once when it goes.
    readonly List<Action> onContinueCallbacks = [];
    Action showTestSuiteCallback = () => { };
    Func<bool> showInterstitialCallback = () => false;

    public IReadOnlyDictionary<string, Repetitions> Schedules => adRepetitions;

    public void Init()
    {
        if (!IServiceGameHub.Current.Ads || initialized) return;
        LoadAdRepetitions();
        try
        {
            var provider = AdProvider.Instance;
            provider.Init();
            showTestSuiteCallback = provider.ShowTestSuite;
            showInterstitialCallback = ShowStep;
            provider.OnAdShown += OnAdShown;
            provider.OnAdHidden += OnAdHidden;
            provider.OnAdFailed += OnAdFailed;
        }
        catch (Exception e)
        {
            Debug.LogError("AdController: " + e.Message);
        }
        initialized = true;
    }

    public void LoadAdRepetitions()
    {
        var map = new Dictionary<string, Repetitions>(StringComparer.Ordinal);
        foreach (var (tag, fallback) in new[]
                 {
                     (MENU_FIRSTTIME, DEFAULT_MENU_FIRSTTIME_REPETITIONS),
                     (GAME_START, DEFAULT_GAME_START_REPETITIONS),
                     (GAME_END, DEFAULT_GAME_END_REPETITIONS),
                 })
        {
            var stored = PlayerPrefs.GetString(tag, fallback);
            map[tag] = new Repetitions(tag, Repetitions.ValidateData(tag, stored) ? stored : fallback);
        }
        adRepetitions = map;
    }

    public string GetLastTag() => lastTag;

    public void ShowTestSuite() => showTestSuiteCallback();

    public void ShowInterstitial(string tag, Action? onContinue)
    {
        lastTag = tag;
        var waiting = onContinueCallbacks.Count > 0;
        if (onContinue is not null) onContinueCallbacks.Add(onContinue);
        // An ad already on screen: this request waits for it too.
        if (waiting) return;
        if (initialized && IServiceGameHub.Current.Ads && adRepetitions.TryGetValue(tag, out var schedule) && schedule.CanRepeat())
        {
            Debug.Log($"INTRO - Ad for tag {tag} can be shown");
            if (showInterstitialCallback()) return;
        }
        Debug.Log($"INTRO - Ad for tag {tag} can't be shawn");
        if (onContinue is not null)
        {
            onContinueCallbacks.Remove(onContinue);
            onContinue();
        }
    }

    bool ShowStep()
    {
        if (AdProvider.Instance.IsAdAvailable(AdProvider.AdType.INTERSTITIAL))
        {
            Debug.Log("INTRO - Show ad");
            AdProvider.Instance.ShowAd(AdProvider.AdType.INTERSTITIAL);
            return true;
        }
        Debug.Log("INTRO - Ad not available");
        IServiceGameHub.Current.DesignEvents("AD", lastTag, "NotAvailable");
        return false;
    }

    void OnAdShown(AdProvider.AdType _)
    {
        Debug.Log($"INTRO - Show ad for tag {lastTag}");
        IServiceGameHub.Current.DesignEvents("AD", lastTag, "Displayed");
        if (adRepetitions.TryGetValue(lastTag, out var schedule)) schedule.IncreaseRepetition();
    }

    void OnAdHidden(AdProvider.AdType _)
    {
        Debug.Log($"INTRO - Hide ad for tag {lastTag}");
        RunContinuations();
    }

    void OnAdFailed(AdProvider.AdType _)
    {
        Debug.LogWarning($"INTRO - Unavailable ad for tag {lastTag}");
        IServiceGameHub.Current.DesignEvents("AD", lastTag, "Error");
        RunContinuations();
    }

    void RunContinuations()
    {
        var waiting = onContinueCallbacks.ToArray();
        onContinueCallbacks.Clear();
        foreach (var c in waiting)
        {
            try { c(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void ResetForTests() => instance = null;
}
