using System.Collections;
using System.Globalization;

namespace Brazenwings.Game;

/// <summary>Base of the three scenario lists.</summary>
public abstract class MngBaseScenariosList
{
    /// <summary>The list in <paramref name="text"/>; empty for absent, empty or unreadable text (logged).</summary>
    public static List<MngScenario> GetScenariosFromJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        try
        {
            return MngScenario.getListFromJsonData(text) ?? [];
        }
        catch (FormatException e)
        {
            Debug.LogError("[Scenarios] " + e.Message);
            return [];
        }
    }

    /// <summary>Reads a list strictly: null when the text is not a list of scenarios.</summary>
    internal static List<MngScenario>? TryRead(string? text, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "empty list text"; return null; }
        try
        {
            var list = MngScenario.getListFromJsonData(text);
            if (list is null) error = "the text holds no list";
            return list;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
    }
}

/// <summary>
/// The player's own scenarios, stored under "Scenarios". <see cref="Scenarios"/> holds the signed-in
/// player's own (every scenario while "MustCheckScenarios" is set); the scenarios of other accounts are
/// kept aside and written back with every save, so that a save never erases them.
/// </summary>
public class MngUserScenarios : MngBaseScenariosList
{
    public const string StoreKey = "Scenarios";
    public const string MustCheckKey = "MustCheckScenarios";

    static List<MngScenario>? list;
    static List<MngScenario> others = [];
    // The account the list was split for; null: not split (other accounts are being checked).
    static string? splitFor;

    /// <summary>The player's list (the same list object until it is replaced or reloaded).</summary>
    public static List<MngScenario> Scenarios
    {
        get
        {
            if (list is null) Load();
            else if (SplitKey() != splitFor) Split([.. others, .. list]);
            return list!;
        }
        set
        {
            if (list is null) Load();
            list = value ?? [];
        }
    }

    /// <summary>Every stored scenario, the other accounts' first.</summary>
    public static List<MngScenario> All => [.. others, .. Scenarios];

    public static void Load() => Split(GetScenariosFromJson(PlayerPrefs.GetString(StoreKey, "")));

    static string? SplitKey() => PlayerPrefs.HasKey(MustCheckKey) ? null : IGameDataBackend.Current.UserBackendId;

    static void Split(List<MngScenario> all)
    {
        splitFor = SplitKey();
        if (splitFor is null)
        {
            list = all;
            others = [];
            return;
        }
        var me = splitFor;
        list = all.Where(s => s.DeviceID == me).ToList();
        others = all.Where(s => s.DeviceID != me).ToList();
    }

    /// <summary>Stores the whole list, the other accounts' scenarios included.</summary>
    public static void Save()
    {
        PlayerPrefs.SetString(StoreKey, ScenarioJson.WriteList(All));
        PlayerPrefs.Save();
    }

    /// <summary>Replaces any scenario with the same id, stamps the pilot name, appends it and saves.</summary>
    public static void Update(MngScenario scenario)
    {
        Scenarios.RemoveAll(s => s.ID == scenario.ID);
        scenario.Username = Master.Username;
        list!.Add(scenario);
        Save();
    }

    /// <summary>
    /// <see cref="Update"/> in one store write that may fail: the scenario replaces any of the same id (and the
    /// one of <paramref name="replaces"/>, an id it was renewed from). On a failed write the list and the store
    /// stay as they were and the answer is false.
    /// </summary>
    public static bool TryUpdate(MngScenario scenario, string replaces = "")
    {
        var before = Scenarios.ToList();
        string user = scenario.Username;
        list!.RemoveAll(s => s.ID == scenario.ID || (replaces.Length > 0 && s.ID == replaces));
        scenario.Username = Master.Username;
        list.Add(scenario);
        if (PlayerPrefs.TrySetString(StoreKey, ScenarioJson.WriteList(All))) return true;
        list.Clear();
        list.AddRange(before);
        scenario.Username = user;
        return false;
    }

    public static void Add(MngScenario scenario)
    {
        Scenarios.RemoveAll(s => s.ID == scenario.ID);
        list!.Add(scenario);
        Save();
    }

    public static void Remove(MngScenario scenario)
    {
        Scenarios.RemoveAll(s => s.ID == scenario.ID);
        Save();
    }

    /// <summary>Empties the player's list and saves; other accounts' scenarios stay.</summary>
    public static void Delete()
    {
        Scenarios.Clear();
        Save();
    }

    public static void Ricalcola() => MngScenario.SetAirGroundDifficulty(Scenarios);

    /// <summary>Forgets the loaded list (tests); the next access reloads it.</summary>
    internal static void Unload()
    {
        list = null;
        others = [];
        splitFor = null;
    }
}

/// <summary>The special list: packaged, and replaceable by the backend's remote settings.</summary>
public class MngSpecialScenarios : MngBaseScenariosList
{
    public const string StoreKey = "MissionsSpecial";
    public const string PackagedList = "Missions/Special";

    static List<MngScenario>? list;

    public static List<MngScenario> Scenarios
    {
        get
        {
            if (list is null) Load();
            return list!;
        }
        set => list = value;
    }

    public static void Load()
    {
        if (string.IsNullOrEmpty(PlayerPrefs.GetString(StoreKey, "")))
        {
            var packaged = Resources.Load<TextAsset>(PackagedList);
            if (packaged is null)
            {
                Debug.LogError("[Scenarios] No packaged special list " + PackagedList);
            }
            else
            {
                // Stored only when it reads, so the next start tries the packaged list again.
                var expanded = MngScenario.Uncompress(packaged.text);
                if (TryRead(expanded, out var error) is not null) PlayerPrefs.SetString(StoreKey, expanded);
                else Debug.LogError("[Scenarios] The packaged special list does not read, so it is not stored: " + error);
            }
        }
        list = GetScenariosFromJson(PlayerPrefs.GetString(StoreKey, ""));
    }

    internal static void Unload() => list = null;
}

/// <summary>
/// The world-campaign lists: one text file per search choice under the hub's base address, cached in
/// the store with the stamp of the lists they came from.
/// </summary>
public class MngLiveScenarios : MngBaseScenariosList
{
    public const string DefaultKey = "scenarios300";
    public const string StampSuffix = "_LastUpdate";
    public const string PackagedDefaultList = "Missions/Live";
    /// <summary>Real seconds a campaign list download may take.</summary>
    public static float DownloadTimeoutSeconds { get; set; } = 10f;

    static List<MngScenario>? list;
    public static string currentKey = DefaultKey;

    // Newest download per key: a reply to an older request of the same key is dropped.
    static readonly Dictionary<string, int> latestRequest = new(StringComparer.Ordinal);
    static int requestCounter;

    /// <summary>Runs the download routines; the menus install the active view switcher's.</summary>
    public static Func<IEnumerator, bool> StartRoutine { get; set; } = RoutineHost.Start;

    public static List<MngScenario>? Scenarios
    {
        get
        {
            if (list is null) Load(3, 0, 0, 0, null);
            return list;
        }
    }

    /// <summary>The store key of a search choice; type 3 is the default list.</summary>
    public static string KeyFor(int type, int difficulty, int enemyType, int region) =>
        type == 3 ? DefaultKey : string.Create(CultureInfo.InvariantCulture, $"scenarios{type}{difficulty}{enemyType}{region}");

    public static void Load(int type, int difficulty, int enemyType, int region, Action? OnLoadCompleted)
    {
        currentKey = KeyFor(type, difficulty, enemyType, region);
        if (PlayerPrefs.HasKey(currentKey + StampSuffix))
        {
            list = GetScenariosFromJson(PlayerPrefs.GetString(currentKey, ""));
            OnLoadCompleted?.Invoke();
        }
        else
        {
            LoadFromRemoteAsync(OnLoadCompleted);
        }
    }

    public static bool UpdateAvailable => PlayerPrefs.GetString(currentKey + StampSuffix, "") != Master.lastLiveUpdate;

    /// <summary>Every campaign key: the default list and the 252 search lists.</summary>
    public static IEnumerable<string> AllKeys()
    {
        yield return DefaultKey;
        for (var t = 0; t <= 2; t++)
            for (var d = 0; d <= 3; d++)
                for (var e = 0; e <= 2; e++)
                    for (var r = 0; r <= 6; r++)
                        yield return KeyFor(t, d, e, r);
    }

    public static void ForceRemoteReload(Action? OnLoadCompleted)
    {
        foreach (var key in AllKeys()) PlayerPrefs.DeleteKey(key + StampSuffix);
        LoadFromRemoteAsync(OnLoadCompleted);
    }

    public static void LoadFromRemoteAsync(Action? OnLoadCompleted)
    {
        if (!StartRoutine(Download(currentKey, OnLoadCompleted)))
            Debug.LogError("[Scenarios] No routine host to download " + currentKey);
    }

    /// <summary>The download of one list, as a timed routine; it works on the key it was started for.</summary>
    internal static IEnumerator Download(string key, Action? OnLoadCompleted)
    {
        var menus = IGameDataMenus.Current;
        var id = ++requestCounter;
        latestRequest[key] = id;
        menus.StartActivityIndicator(true);

        using var request = UnityWebRequest.Get(Master.BaseDomain + key + ".txt");
        request.timeout = (int)MathF.Ceiling(DownloadTimeoutSeconds) + 1;
        var deadline = Time.realtimeSinceStartup + DownloadTimeoutSeconds;
        request.SendWebRequest();
        while (!request.isDone && Time.realtimeSinceStartup < deadline)
            yield return new WaitForEndOfFrame();

        if (latestRequest.TryGetValue(key, out var newest) && newest != id)
        {
            // A newer download of this list is under way; it decides what is stored and shown.
            request.Abort();
            menus.StopActivityIndicator();
            yield break;
        }

        string error;
        List<MngScenario>? downloaded = null;
        if (!request.isDone || Time.realtimeSinceStartup >= deadline)
        {
            request.Abort();
            error = "Request timeout";
        }
        else if (request.result != UnityWebRequest.Result.Success)
        {
            error = request.error ?? "Request failed";
        }
        else
        {
            var expanded = MngScenario.Uncompress(request.downloadHandler.text ?? "");
            downloaded = TryRead(expanded, out error);
            if (downloaded is not null)
            {
                PlayerPrefs.SetString(key + StampSuffix, Master.lastLiveUpdate);
                PlayerPrefs.SetString(key, expanded);
                PlayerPrefs.Save();
            }
            else
            {
                error = "the reply is not a scenario list: " + error;
            }
        }
        menus.StopActivityIndicator();

        if (downloaded is not null)
        {
            if (key == currentKey) list = downloaded;
            OnLoadCompleted?.Invoke();
            yield break;
        }

        Debug.LogError($"[Scenarios] Download of {key} failed: {error}");
        IGameDataBackend.Current.DesignEvents("BACKENDERROR", "LoadLiveScenarios", error);
        menus.LoadView("UIMessageBox");
        menus.ShowMessageBox("CONNECTIONFAIL", "connectionfailinfo", "MENU", "RETRY",
            onCancel: () => menus.LoadView("UIHome"),
            onConfirm: () =>
            {
                if (!StartRoutine(Download(key, OnLoadCompleted)))
                    Debug.LogError("[Scenarios] No routine host to download " + key);
            });
    }

    /// <summary>
    /// At start: the default list from the store, or else from the packaged list. A packaged list that
    /// does not read is not marked as up to date, so the next load downloads it.
    /// </summary>
    public static IEnumerator PreloadIfNeeded()
    {
        yield return null;
        currentKey = DefaultKey;
        if (PlayerPrefs.HasKey(DefaultKey))
        {
            list = GetScenariosFromJson(PlayerPrefs.GetString(DefaultKey, ""));
            yield break;
        }
        var packaged = Resources.Load<TextAsset>(PackagedDefaultList);
        var expanded = MngScenario.Uncompress(packaged?.text ?? "");
        var read = TryRead(expanded, out var error);
        if (read is null || read.Count == 0)
        {
            Debug.LogError("[Scenarios] The packaged campaign list does not read: " + (read is null ? error : "it is empty"));
            list = read ?? [];
            yield break;
        }
        PlayerPrefs.SetString(DefaultKey, expanded);
        PlayerPrefs.SetString(DefaultKey + StampSuffix, Master.lastLiveUpdate);
        list = read;
    }

    /// <summary>The region digit of a world area number.</summary>
    public static string GetRegionCode(int worldArea) => worldArea switch
    {
        1 => "1",
        2 => "5",
        3 => "1",
        4 => "2",
        5 => "4",
        6 => "2",
        7 => "3",
        8 => "4",
        9 => "5",
        10 => "6",
        _ => "0",
    };

    /// <summary>Forgets the loaded list and pending requests (tests).</summary>
    internal static void Unload()
    {
        list = null;
        currentKey = DefaultKey;
        latestRequest.Clear();
    }
}
