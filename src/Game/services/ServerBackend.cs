/*
 * Turns a chain of asynchronous service calls into a login whose outcome is left in static state
 * and in PlayerPrefs. Login queues the steps and starts the first; a step sends its request
 * through Send, which brings the answer back to the main thread, and the handlers end in CallNext,
 * which drops the running step and starts the following one. The device login comes first because
 * the games-service link and the stored login choice work on its account. Settings and points come
 * last, after the account is settled. Once the queue is empty, the aircraft are set up and
 * Initialization becomes INITIALIZED.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brazenwings.Game;

/// <summary>
/// INITIALIZING covers both the time before the first Login and the time the queue runs; Logout
/// leads to NOT_INITIALIZED, and an emptied queue to INITIALIZED.
/// </summary>
public enum InitializationState { INITIALIZING = 0, NOT_INITIALIZED = 1, INITIALIZED = 2 }

/// <summary>
/// The game's client of the online service. The login is a queue of steps: each sends one request and, once its
/// answer is handled, advances the queue (device login, games-service sign-in and link, device-switch check,
/// remote settings, aircraft points). The intro polls <see cref="Initialization"/> once a frame. Answers arrive
/// on the main thread through the dispatcher; nothing here throws to the caller: a failure ends in the failure
/// report (<see cref="ReportBackendError"/>).
/// </summary>
public static partial class ServerBackend
{
    /// <summary>
    /// This key and the next three are title data, requested together with the aircraft ids in
    /// loadRemoteSetting.
    /// </summary>
    public const string RemoteConfigKey = "RemoteConfig";
    public const string RemoteTargetPointsKey = "Points";
    public const string RemoteScenarioDateKey = "ScenarioDate";
    public const string FreeScenariosKey = "FreeScenarios";
    /// <summary>
    /// Key in the player's data that holds the remembered login choice; its value is one of the
    /// next three constants.
    /// </summary>
    public const string LoginFlagKey = "LoginFlag";
    public const string UseGC = "UseGC";
    public const string UseGPGS = "UseGPGS";
    /// <summary>
    /// A value of the login flag meaning "stay on the device account", not an identifier; the
    /// identifier itself is CurrentDeviceID.
    /// </summary>
    public const string DeviceID = "DeviceID";
    /// <summary>
    /// This key and the next two are read from the read-only player data in
    /// loadRemoteAircraftsScore.
    /// </summary>
    public const string K_USERTUTORIAL = "UserTutorialCompleted";
    public const string K_DOGFIGHTPOINTS = "DOGFIGHT";
    public const string K_VEDERUZOVAZIDIPOINTS = "VEDERUZOVAZIDI";
    public const string BACKENDERROR = "BACKENDERROR";

    static InitializationState initialization = InitializationState.INITIALIZING;
    /// <summary>
    /// Tells whether the games-service sign-in succeeded, not which account is in use: it stays
    /// true when the link fails and the player goes on with the device account.
    /// </summary>
    static bool SocialLoggedIn;
    static string _socialInfo = "";
    /// <summary>
    /// A step must end in exactly one CallNext or in an error report: without the call the login
    /// stands still, and a second call would drop a step that is still running.
    /// </summary>
    static readonly List<Action> functions = [];

    public static InitializationState Initialization => initialization;
    public static string UserBackendId { get; private set; } = "";
    public static DateTime FirstLoginDate { get; private set; } = DateTime.MinValue;
    public static DateTime LastLoginDate { get; private set; } = DateTime.MinValue;

    /// <summary>The service's clock: the login time in UTC plus the real time since the game started.</summary>
    public static DateTime ServerDateTime => LastLoginDate.ToUniversalTime().AddSeconds(Time.realtimeSinceStartupAsDouble);

    public static bool IsSocialLoggedIn => SocialLoggedIn;
    public static string SocialInfo => _socialInfo;
    /// <summary>
    /// Set by the device login alone; a later games-service login leaves it, so it describes the
    /// device account.
    /// </summary>
    public static bool IsNewAccount { get; private set; }
    public static string CurrentDeviceID { get; private set; } = "";

    /// <summary>The title id sent with the logins; a setting of the build.</summary>
    public static string BackendTitleId { get; set; } = "BRZW1";

    /// <summary>Steps waiting in the login queue (the head is the one running).</summary>
    internal static int QueuedSteps => functions.Count;

    static IBackendClient? Client => Backend.Client;
    static bool IsLoggedIn => Client?.IsLoggedIn ?? false;
    static IServiceDialogs Dialogs => IServiceDialogs.Current;
    static IServiceGameHub Hub => IServiceGameHub.Current;

    // ------------------------------------------------------------------ public calls

    public static void Login()
    {
        // An existing login keeps its identity and state, and no steps are queued.
        if (IsLoggedIn) return;
        UserBackendId = "";
        FirstLoginDate = LastLoginDate = DateTime.MinValue;
        initialization = InitializationState.INITIALIZING;
        StartUp();
    }

    public static void Logout() => clientLogout();

    static void clientLogout()
    {
        UserBackendId = "";
        FirstLoginDate = LastLoginDate = DateTime.MinValue;
        Client?.ForgetLogin();
        initialization = InitializationState.NOT_INITIALIZED;
    }

    // ------------------------------------------------------------------ the queue

    static void StartUp()
    {
        MainThreadDispatcherScript.Ensure();
        Dialogs.StartActivityIndicator(false);
        DeviceLogin();
        // Starting from an empty queue, the order is now device login, settings, points; RunHead
        // must come after the adds, since it starts whatever is at index 0.
        functions.Add(loadRemoteSetting);
        functions.Add(loadRemoteAircraftsScore);
        RunHead();
    }

    static void DeviceLogin()
    {
        // The client gets the title id before the first request is sent.
        if (Client is { } c) c.TitleId = BackendTitleId;
        functions.Add(AndroidLoginWithDeviceID);
    }

    /// <summary>
    /// The head stays in the list while it runs; CallNext removes it afterwards. That is why
    /// InsertNext uses index 1 and not 0.
    /// </summary>
    static void RunHead()
    {
        if (functions.Count > 0) functions[0]();
    }

    /// <summary>
    /// Puts a step directly behind the running one. With [device login, settings, points] the
    /// result is [device login, step, settings, points]; on an empty list Math.Min gives index 0,
    /// so the insert does not throw.
    /// </summary>
    static void InsertNext(Action step) => functions.Insert(Math.Min(1, functions.Count), step);

    /// <summary>
    /// Ends the running step. Called on the last step, or on an empty list, it goes straight to the
    /// finish below.
    /// </summary>
    static void CallNext()
    {
        if (functions.Count > 0) functions.RemoveAt(0);
        if (functions.Count > 0)
        {
            Dialogs.StartActivityIndicator(false);
            RunHead();
            return;
        }
        Dialogs.StopActivityIndicator();
        // The aircraft are set up after the steps have stored their settings and points, and
        // before the state changes, so a poll that sees INITIALIZED finds them ready.
        Hub.InitAircrafts();
        initialization = InitializationState.INITIALIZED;
        // Points that did not reach the service earlier go now.
        SendPendingScores();
    }

    // ------------------------------------------------------------------ step 1: device login and games service

    static void AndroidLoginWithDeviceID()
    {
        CurrentDeviceID = "";
        CurrentDeviceID = SystemInfo.deviceUniqueIdentifier;
        Send(c => c.LoginWithDeviceAsync(new DeviceLoginRequest(BackendTitleId, CurrentDeviceID, SystemInfo.operatingSystem, SystemInfo.deviceModel, true)),
            VerifyGamesServiceConnection, OnLoginFailure);
    }

    /// <summary>
    /// Takes over the device account first, then tries the games service. A failed sign-in is no
    /// error here: the identity is already valid, and the login goes on with it.
    /// </summary>
    static void VerifyGamesServiceConnection(LoginResult result)
    {
        // Holds the id linked on the service, if there is one, until a successful sign-in replaces
        // it with the local user's id.
        _socialInfo = result.GamesServiceId ?? "";
        foreach (var (key, record) in result.PlayerData) Debug.Log($"UserData: key={key} value={record.Value}");
        IsNewAccount = result.NewlyCreated;
        TakeIdentity(result);
        Dialogs.StartActivityIndicator(false);
        // Any status other than the exact text "success" counts as not signed in.
        GamesService.Authenticate(status => GamesServiceProcessAuthentication(status == "success"));
    }

    static void TakeIdentity(LoginResult result)
    {
        UserBackendId = result.PlayerId;
        FirstLoginDate = result.CreatedUtc;
        // A missing last login falls back to the local clock; ServerDateTime converts that local
        // time to UTC.
        LastLoginDate = result.LastLoginUtc ?? DateTime.Now;
    }

    static void GamesServiceProcessAuthentication(bool success)
    {
        SocialLoggedIn = success;
        if (success)
        {
            _socialInfo = GamesService.LocalUserId;
            Dialogs.StartActivityIndicator(false);
            GamesServiceAuthCode.Instance.GetAuthCode(true, GamesServiceAuthCodeReceived);
            return;
        }
        StayOnDeviceAccount();
    }

    /// <summary>
    /// Ends the step without queueing checkDeviceSwitch, so the settings come next. The event tells
    /// new from existing device accounts.
    /// </summary>
    static void StayOnDeviceAccount()
    {
        Hub.DesignEvents("LOGIN", IsNewAccount ? "New" : "Existing", "Device");
        CallNext();
    }

    static void GamesServiceAuthCodeReceived(string? code)
    {
        // No code: the link cannot be tried; the player goes on with the device account.
        if (string.IsNullOrEmpty(code))
        {
            StayOnDeviceAccount();
            return;
        }
        // A successful link needs nothing from the answer, so its value is dropped.
        Send(c => c.LinkGamesServiceAsync(code), _ => LinkGamesServiceSuccess(), LinkGamesServiceFailure);
    }

    static void LinkGamesServiceSuccess()
    {
        // The insert must come before CallNext: the other way round the settings would already be
        // running, and the check would come after them.
        InsertNext(checkDeviceSwitch);
        CallNext();
    }

    /// <summary>
    /// Sorts the refusals: this player is linked to a different games-service account, the
    /// games-service account belongs to another player, or something else, which ends in the error
    /// report.
    /// </summary>
    static void LinkGamesServiceFailure(BackendError error)
    {
        Debug.Log($"LinkGamesService failed: {(int)error.Error} {error.ApiEndpoint} {error.ErrorMessage} {error.ErrorDetails}");
        switch (error.Error)
        {
            case BackendErrorCode.AccountAlreadyLinked:
                Debug.LogWarning("The account is linked to another games-service account.");
                Dialogs.StopActivityIndicator();
                // The cancel text is empty and has no action, so only the confirm action moves the
                // queue on, with the device account still in use.
                ShowMenuBox("DIFFGCACCTOUSER", "diffgcacctouserinfo", "", "OK", null, () =>
                {
                    // ShowMenuBox has switched the view to UIMessageBox, so UIIntro is loaded
                    // before the login continues.
                    Dialogs.LoadView("UIIntro");
                    InsertNext(checkDeviceSwitch);
                    Hub.DesignEvents("LOGINPOPUP", "UserLinkedOtherService");
                    CallNext();
                }, false);
                break;
            case BackendErrorCode.LinkedAccountAlreadyClaimed:
                // A new device account takes the games-service account without a question: UseGPGS
                // is stored, read back and acted on. An existing one follows its stored flag, or
                // is asked if there is none.
                if (IsNewAccount) LoginPlayerDataChoice(UseGPGS, error);
                else CheckLoginUserDataFlag();
                break;
            default:
                ReportBackendError(error, "LinkGPGSAccount");
                break;
        }
    }

    /// <summary>
    /// Reads the stored choice and acts on it. LoginPlayerDataChoice comes back here after storing
    /// a choice, so a first decision and a remembered one take the same path.
    /// </summary>
    static void CheckLoginUserDataFlag()
    {
        GetUserDataRecord(LoginFlagKey, record =>
        {
            switch (record?.Value)
            {
                case UseGPGS:
                    // A code is requested again, as the one sent with the link request is not
                    // kept.
                    GamesServiceAuthCode.Instance.GetAuthCode(true, code =>
                    {
                        if (string.IsNullOrEmpty(code))
                        {
                            StayOnDeviceAccount();
                            return;
                        }
                        Dialogs.StartActivityIndicator(false);
                        Send(c => c.LoginWithGamesServiceAsync(code), OnLoginWithSocialInfoSuccess, OnLoginFailure);
                    });
                    break;
                case UseGC:
                    Dialogs.StartActivityIndicator(false);
                    // The other platform's login carries the local player's credential, not the bare id.
                    Send(c => c.LoginWithOtherGamesServiceAsync(GamesService.ServerAuthCode() ?? ""), OnLoginWithSocialInfoSuccess, OnLoginFailure);
                    break;
                case DeviceID:
                    StayOnDeviceAccount();
                    break;
                default:
                    // No flag, or an unknown value, means that the player must choose. The
                    // indicator stops first because the login now waits for the player.
                    Dialogs.StopActivityIndicator();
                    // Nothing has failed yet: this error only supplies the code for the report if
                    // storing the choice fails.
                    var flagError = new BackendError(BackendErrorCode.AccountNotFound, "Error Reading Flag in CheckLoginUserDataFlag Methods");
                    // Its cancel stores the device account for good: only the button may choose that, never the back key.
                    ShowMenuBox("LOGINGCCHOICE", "logingcchoiceinfo", "USEDEVICEID", "USEGC",
                        () =>
                        {
                            Hub.DesignEvents("LOGINPOPUP", "ServiceAlreadyLinked", "New");
                            LoginPlayerDataChoice(DeviceID, flagError);
                        },
                        () =>
                        {
                            Hub.DesignEvents("LOGINPOPUP", "ServiceAlreadyLinked", "Continue");
                            LoginPlayerDataChoice(UseGPGS, flagError);
                        }, true, cancelIsChoice: true);
                    break;
            }
        }, error => ReportBackendError(error, "CheckUserLoginData"));
    }

    /// <summary>
    /// The error passed in is not reported as it stands; its code and endpoint go into a new error
    /// if the flag cannot be stored.
    /// </summary>
    static void LoginPlayerDataChoice(string flag, BackendError error)
    {
        Dialogs.StopActivityIndicator();
        Dialogs.LoadView("UIIntro");
        setPlayerDataLoginFlag(flag, ok =>
        {
            if (ok)
            {
                CheckLoginUserDataFlag();
                return;
            }
            Debug.Log("Error Reading Flag");
            ReportBackendError(new BackendError(error.Error, "Error Reading Flag") { ApiEndpoint = error.ApiEndpoint }, "setPlayerDataLoginFlag");
        });
    }

    /// <summary>
    /// Stores the flag with the account logged in at that moment, the device account. The callback
    /// gets true or false, and the caller decides how the login goes on.
    /// </summary>
    static void setPlayerDataLoginFlag(string choice, Action<bool> callback)
    {
        Dialogs.StartActivityIndicator(false);
        Send(c => c.UpdatePlayerDataAsync(new Dictionary<string, string> { [LoginFlagKey] = choice }),
            _ =>
            {
                Debug.Log("LoginFlag set to " + choice);
                callback(true);
            },
            error =>
            {
                Hub.DesignEvents(BACKENDERROR, "setPlayerDataLoginFlag", error.Error.ToString());
                Debug.Log($"LoginFlag {choice} not set: {error.GenerateErrorReport()}");
                callback(false);
            });
    }

    /// <summary>
    /// A key without a record is a success with null, not a failure; that null leads
    /// CheckLoginUserDataFlag to its question.
    /// </summary>
    static void GetUserDataRecord(string key, Action<UserDataRecord?> onSuccess, Action<BackendError> onFailure) =>
        GetRemoteUserData([key], map => onSuccess(map.Count == 0 ? null : map.GetValueOrDefault(key)), onFailure);

    static void GetRemoteUserData(IReadOnlyList<string> keys, Action<Dictionary<string, UserDataRecord>> onSuccess, Action<BackendError> onFailure)
    {
        Dialogs.StartActivityIndicator(false);
        Send(c => c.GetPlayerDataAsync(keys), onSuccess, error => DataFailed(error, onFailure));
    }

    static void GetReadOnlyUserData(IReadOnlyList<string> keys, Action<Dictionary<string, UserDataRecord>> onSuccess, Action<BackendError> onFailure)
    {
        Dialogs.StartActivityIndicator(false);
        Send(c => c.GetReadOnlyDataAsync(keys), onSuccess, error => DataFailed(error, onFailure));
    }

    /// <summary>
    /// Shared by both kinds of player data, so a failed read-only request is also counted under the
    /// name "GetRemoteUserData".
    /// </summary>
    static void DataFailed(BackendError error, Action<BackendError> onFailure)
    {
        Hub.DesignEvents(BACKENDERROR, "GetRemoteUserData", error.Error.ToString());
        onFailure(error);
    }

    /// <summary>
    /// Replaces the device account's id and dates with those of the games-service account, then has
    /// the device switch checked before the settings and points are loaded.
    /// </summary>
    static void OnLoginWithSocialInfoSuccess(LoginResult result)
    {
        _socialInfo = result.GamesServiceId ?? result.OtherGamesServiceId ?? "";
        TakeIdentity(result);
        InsertNext(checkDeviceSwitch);
        CallNext();
    }

    static void OnLoginFailure(BackendError error)
    {
        Debug.LogError(error.GenerateErrorReport());
        Debug.LogError($"HTTP {error.HttpCode} error {(int)error.Error} {error.Error}");
        ReportBackendError(error, "Login");
    }

    // ------------------------------------------------------------------ step 2: remote settings

    static void loadRemoteSetting()
    {
        // The ids are copied into a new list, so that adding the keys does not change the hub's
        // own list.
        var keys = new List<string>(Hub.ListAircrafts) { RemoteConfigKey, RemoteTargetPointsKey, RemoteScenarioDateKey, FreeScenariosKey };
        Dialogs.StartActivityIndicator(false);
        Send(c => c.GetTitleDataAsync(keys), data =>
        {
            // A key missing from the answer leaves the stored value of an earlier run in place;
            // this holds for the settings below too.
            foreach (var id in Hub.ListAircrafts)
                if (data.TryGetValue(id, out var sets)) PlayerPrefs.SetString(id + "_weaponset", sets);
            // The config's names are used as preference names unchanged, so an entry may replace a
            // weapon set written just above, and the values stored below may replace an entry.
            if (data.TryGetValue(RemoteConfigKey, out var config)) StoreRemoteConfig(config);
            if (data.TryGetValue(RemoteTargetPointsKey, out var points)) StoreTargetPoints(points);
            if (data.TryGetValue(RemoteScenarioDateKey, out var date)) PlayerPrefs.SetString("lastLiveUpdate", date);
            if (data.TryGetValue(FreeScenariosKey, out var free))
            {
                var expanded = Hub.UncompressScenarios(free);
                // The preference is written only when the expanded text differs from the stored
                // one.
                if (expanded != PlayerPrefs.GetString("MissionsSpecial", "")) PlayerPrefs.SetString("MissionsSpecial", expanded);
            }
            CallNext();
        }, error =>
        {
            Debug.LogError(error.GenerateErrorReport());
            ReportBackendError(error, "loadRemoteSettings");
        });
    }

    // A value that is not the expected JSON is skipped with a warning: the login goes on.
    static void StoreRemoteConfig(string json)
    {
        if (Parse(json, RemoteConfigKey) is not JsonObject obj) return;
        // Strings are stored without quotes, other values as their JSON text and null as empty:
        // {"a":"x","b":3,"c":null} stores "x", "3" and "".
        foreach (var (name, value) in obj)
            PlayerPrefs.SetString(name, value is JsonValue v && v.TryGetValue(out string? s) ? s : value?.ToJsonString() ?? "");
    }

    /// <summary>
    /// Expects an array such as [{"ID":"A","PT":500}], which stores "500" under "A_targetpoints".
    /// An entry without a usable ID or PT is skipped, and the rest are still stored.
    /// </summary>
    static void StoreTargetPoints(string json)
    {
        if (Parse(json, RemoteTargetPointsKey) is not JsonArray list) return;
        foreach (var item in list)
        {
            if (item is JsonObject o && Text(o["ID"]) is { } id && Text(o["PT"]) is { } pt)
                PlayerPrefs.SetString(id + "_targetpoints", pt);
        }
    }

    /// <summary>
    /// Accepts numbers as well as strings, so 500 and "500" give the same text; a missing node,
    /// null, an object or an array gives null.
    /// </summary>
    static string? Text(JsonNode? node) =>
        node is JsonValue v ? (v.TryGetValue(out string? s) ? s : v.ToJsonString()) : null;

    /// <summary>
    /// Only malformed text is warned about here. Valid JSON of the wrong kind is returned, and the
    /// caller's type test then drops it silently.
    /// </summary>
    static JsonNode? Parse(string json, string what)
    {
        try { return JsonNode.Parse(json); }
        catch (JsonException e)
        {
            Debug.LogWarning($"Title data {what} is not JSON: {e.Message}");
            return null;
        }
    }

    // ------------------------------------------------------------------ step 3: aircraft points

    static void loadRemoteAircraftsScore()
    {
        var keys = new List<string>(Hub.ListAircrafts) { K_USERTUTORIAL, K_DOGFIGHTPOINTS, K_VEDERUZOVAZIDIPOINTS };
        GetReadOnlyUserData(keys, data =>
        {
            // A missing or unreadable number leaves the stored points unchanged rather than
            // setting them to zero.
            foreach (var id in Hub.ListAircrafts)
                if (data.TryGetValue(id, out var r) && ReadInt(r.Value, id) is { } points) PlayerPrefs.SetInt(id + "_currentPoints", points);
            if (data.TryGetValue(K_DOGFIGHTPOINTS, out var d) && ReadInt(d.Value, K_DOGFIGHTPOINTS) is { } dog) Hub.DogfightPoints = dog;
            if (data.TryGetValue(K_VEDERUZOVAZIDIPOINTS, out var v) && ReadInt(v.Value, K_VEDERUZOVAZIDIPOINTS) is { } camp) Hub.VederUzovazidiPoints = camp;
            // Only the presence of the record counts, not its value: it marks the intro and the
            // welcome panels as already seen on this device.
            if (data.ContainsKey(K_USERTUTORIAL))
            {
                PlayerPrefs.SetInt("IntroPlayed", -1);
                PlayerPrefs.SetInt("LIVE_WELCOMEPANEL_VIEWED", 1);
                PlayerPrefs.SetInt("LIVE_WELCOMEPANELACCEPTMISSION_VIEWED", 1);
                PlayerPrefs.SetInt("LIVE_WELCOMEPANELSWITCHMISSION_VIEWED", 1);
            }
            CallNext();
        }, error =>
        {
            Debug.LogError(error.GenerateErrorReport());
            ReportBackendError(error, "loadRemoteAircraftsScore");
        });
    }

    /// <summary>
    /// Allows a sign and surrounding spaces, but no decimals or digit grouping. Text such as
    /// "12.5", or "3000000000", which overflows an int, gives null.
    /// </summary>
    static int? ReadInt(string text, string key)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        Debug.LogWarning($"Read-only value {key} is not an integer: {text}");
        return null;
    }

    // ------------------------------------------------------------------ plumbing

    /// <summary>
    /// Sends one call and hands its answer to the main thread. A missing service or a failed task becomes an
    /// error; a refused ticket drops the login, so the next call logs in again.
    /// </summary>
    static void Send<T>(Func<IBackendClient, Task<BackendResult<T>>> call, Action<T> onSuccess, Action<BackendError> onFailure)
    {
        MainThreadDispatcherScript.Ensure();
        if (Client is not { } client)
        {
            // This failure and the one below run before Send returns, whereas an answer comes
            // later through the dispatcher. Callers should therefore finish their own work before
            // calling Send.
            onFailure(new BackendError(BackendErrorCode.ServiceUnavailable, "No online service is set up.", 0));
            return;
        }
        Task<BackendResult<T>> task;
        // Catches what the call throws before it returns a task; a failure inside the task is
        // handled in the continuation.
        try { task = call(client); }
        catch (Exception e)
        {
            Debug.LogException(e);
            onFailure(new BackendError(BackendErrorCode.Unknown, e.Message, 0));
            return;
        }
        task.ContinueWith(t =>
        {
            // Result is read only from a task that succeeded, because it would throw otherwise. A
            // faulted task gives its innermost message; a cancelled one has no exception, hence
            // the fixed text.
            var result = t.IsCompletedSuccessfully
                ? t.Result
                : BackendResult<T>.Failure(new BackendError(BackendErrorCode.Unknown, t.Exception?.GetBaseException().Message ?? "cancelled", 0));
            // The continuation runs on the thread pool, while the handlers change the queue and
            // the dialogs without a lock, so they must run on the main thread.
            MainThreadDispatcherScript.RunOnMainThread(() =>
            {
                if (result.Ok)
                {
                    onSuccess(result.Value);
                    return;
                }
                // The login is dropped before the handler runs, so a handler that starts a new
                // login is not turned away by the check in Login.
                if (result.Error!.Error == BackendErrorCode.NotAuthenticated) Client?.ForgetLogin();
                onFailure(result.Error);
            });
        }, TaskScheduler.Default);
    }

    /// <summary>A menu box; during a flight (no menu view switcher) nothing is shown.</summary>
    static void ShowMenuBox(string title, string text, string cancel, string confirm, Action? onCancel, Action? onConfirm, bool green,
        bool cancelIsChoice = false)
    {
        // Neither action runs in this case, so a caller cannot count on getting an answer.
        if (!Dialogs.HasMenu)
        {
            Debug.LogWarning($"Box {title} not shown: no menu is active.");
            return;
        }
        Dialogs.LoadView("UIMessageBox");
        Dialogs.ShowMessageBox(title, text, cancel, confirm, onCancel, onConfirm, green, cancelIsChoice);
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetForTests()
    {
        // The queue and the login state are cleared, but BackendTitleId and the client's own login
        // are not; a test that changes those has to restore them itself.
        functions.Clear();
        initialization = InitializationState.INITIALIZING;
        UserBackendId = "";
        FirstLoginDate = LastLoginDate = DateTime.MinValue;
        SocialLoggedIn = false;
        _socialInfo = "";
        IsNewAccount = false;
        CurrentDeviceID = "";
        tutorialCompletedInProgress = false;
        updateAircraftScoreInProgress = false;
        GamesService.SignOut();
    }
}
