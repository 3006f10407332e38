/*
 * Calls the service for three things: the device check that is a step of the login, the tutorial
 * mark and the aircraft score reports. The last two need a login; called without one, they empty
 * the shared step list, call DeviceLogin, add themselves behind it and start the list with
 * RunHead. Score reports live in the preference store and go out one at a time from the front,
 * each answer starting the next send. The tutorial mark is not stored, so it lasts only as long as
 * its queued step or its callbacks.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brazenwings.Game;

public static partial class ServerBackend
{
    /// <summary>
    /// Reports wait in the store under this key between runs; under a changed key, those already
    /// waiting would no longer be found.
    /// </summary>
    public const string PendingScoresKey = "PendingScoreReports";

    /// <summary>
    /// Each flag allows one request of its kind at a time. It is set just before Send and cleared
    /// in both the answer and the error callback; a path that left it set would make every later
    /// call return at once.
    /// </summary>
    static bool tutorialCompletedInProgress;
    static bool updateAircraftScoreInProgress;

    internal static bool TutorialCompletedInProgress => tutorialCompletedInProgress;
    internal static bool UpdateAircraftScoreInProgress => updateAircraftScoreInProgress;

    // ------------------------------------------------------------------ checkDeviceSwitch

    static void checkDeviceSwitch()
    {
        // An answer that cannot be read is only logged as an event and the login still goes on
        // through CallNext; only an error ends it, through ReportBackendError.
        Send(c => c.ExecuteFunctionAsync("checkDeviceSwitch", new JsonObject { ["currentDeviceID"] = CurrentDeviceID }, true),
            answer =>
            {
                if (ReadBool(answer.Result, out var switched))
                    Hub.DesignEvents("LOGIN", IsNewAccount ? "New" : "Existing", "Service", switched ? "Switch" : "NoSwitch");
                else
                    Hub.DesignEvents("LOGIN", "UncheckDeviceSwitch");
                CallNext();
            },
            error => ReportBackendError(error, "checkDeviceSwitch"));
    }

    /// <summary>The member "result" as a boolean (a JSON boolean, or text that reads as one).</summary>
    static bool ReadBool(JsonNode? result, out bool value)
    {
        // The return value says whether the member could be read, the out value what it says.
        // {"result":"False"} returns true with value false; {"result":1} or a missing member
        // returns false.
        value = false;
        if (result is not JsonObject o || o["result"] is not JsonValue v) return false;
        if (v.TryGetValue(out bool b)) { value = b; return true; }
        return v.TryGetValue(out string? s) && bool.TryParse(s, out value);
    }

    // ------------------------------------------------------------------ tutorialCompleted

    /// <summary>Records on the account that the tutorial is completed. Either callback may be absent.</summary>
    public static void SetTutorialCompleted(Action? onSuccess, Action? onFailure)
    {
        // A call made while another is in flight is dropped, and neither of its callbacks runs.
        if (tutorialCompletedInProgress) return;
        if (!IsLoggedIn)
        {
            // The call is added after DeviceLogin so that it stands behind the login, and it
            // carries both callbacks along.
            functions.Clear();
            DeviceLogin();
            functions.Add(() => SetTutorialCompleted(onSuccess, onFailure));
            RunHead();
            return;
        }
        Dialogs.StartActivityIndicator(false);
        tutorialCompletedInProgress = true;
        Send(c => c.ExecuteFunctionAsync("tutorialCompleted", null, false),
            answer =>
            {
                Dialogs.StopActivityIndicator();
                tutorialCompletedInProgress = false;
                // Only readability is tested and the value is discarded: {"result":false} goes on
                // to onSuccess, and so does an answer that is not a JSON object.
                if (answer.Result is JsonObject && !ReadBool(answer.Result, out _))
                {
                    // An answer that cannot be read is a failure the player confirms; only onFailure runs.
                    ShowMenuBox("CONNECTIONFAIL", "connectionfailinfo", "", "OK", null, onFailure, false);
                    return;
                }
                if (Dialogs.HasFlightScreen) Dialogs.HideFlightMessageBox();
                onSuccess?.Invoke();
            },
            error =>
            {
                tutorialCompletedInProgress = false;
                Hub.DesignEvents(BACKENDERROR, "SetTutorialCompleted", error.Error.ToString());
                Dialogs.StopActivityIndicator();
                Debug.LogError(error.GenerateErrorReport());
                // IGNORE runs onFailure; RETRY queues the whole call again with the same
                // callbacks, so onFailure has not run before a retry.
                ShowMenuBox("CONNECTIONFAIL", "connectionfailinfo", "IGNORE", "RETRY", onFailure, () =>
                {
                    // Another call may have started while the box was open; clearing the list then
                    // would disturb it.
                    if (tutorialCompletedInProgress) return;
                    functions.Clear();
                    if (!IsLoggedIn) DeviceLogin();
                    functions.Add(() => SetTutorialCompleted(onSuccess, onFailure));
                    RunHead();
                }, false);
            });
    }

    // ------------------------------------------------------------------ updateAircraftPoints

    sealed class ScoreReport
    {
        /// <summary>
        /// Sent as reportId and used by RemovePending to find the entry. The property names are
        /// also the names in the stored JSON, so a renamed one comes back with its default from
        /// reports saved earlier.
        /// </summary>
        public string Id { get; set; } = "";
        public string Aircraft { get; set; } = "";
        public int Score { get; set; }
        public string Type { get; set; } = "";
    }

    /// <summary>
    /// Reports points just earned by an aircraft. Reports are kept in the store until the service has answered
    /// them: a report made while another is in flight waits its turn, and one that failed goes again at the next
    /// login. Each carries an id, so a report resent after a lost answer is counted once.
    /// </summary>
    public static void UpdateAircraftScore(string aircraft, int score, string gameType)
    {
        // The report is saved before anything is sent, so it is kept whether the send starts now,
        // waits or fails. It goes to the end of the list, and sending starts at the front.
        var pending = LoadPending();
        pending.Add(new ScoreReport { Id = Guid.NewGuid().ToString("N"), Aircraft = aircraft, Score = score, Type = gameType });
        SavePending(pending);
        SendPendingScores();
    }

    /// <summary>Reports not yet answered by the service.</summary>
    public static int PendingScoreReports => LoadPending().Count;

    static void SendPendingScores()
    {
        if (updateAircraftScoreInProgress) return;
        var pending = LoadPending();
        if (pending.Count == 0) return;
        if (!IsLoggedIn)
        {
            // Not while a login runs: its end sends what is pending.
            if (initialization == InitializationState.INITIALIZING && functions.Count > 0) return;
            functions.Clear();
            DeviceLogin();
            functions.Add(SendPendingScores);
            RunHead();
            return;
        }
        // The report stays in the store while it is in flight; only an answer or a final refusal
        // removes it.
        var report = pending[0];
        Dialogs.StartActivityIndicator(false);
        updateAircraftScoreInProgress = true;
        var args = new JsonObject { ["aircraft"] = report.Aircraft, ["newScore"] = report.Score, ["type"] = report.Type, ["reportId"] = report.Id };
        Send(c => c.ExecuteFunctionAsync("updateAircraftPoints", args, true),
            answer =>
            {
                Dialogs.StopActivityIndicator();
                Debug.Log($"Score Update {report.Aircraft} {report.Score}");
                // The request's newScore is the points earned, the answer's is stored as the
                // aircraft's total. If 50 is sent for "a1" and the answer holds 1200,
                // "a1_currentPoints" becomes 1200. An answer lacking either member leaves the
                // stored total alone.
                if (answer.Result is JsonObject o && o["newScore"] is JsonValue total && total.TryGetValue(out int newScore) && o["aircraft"] is { } id)
                    PlayerPrefs.SetInt((Text(id) ?? report.Aircraft) + "_currentPoints", newScore);
                // The flag must be cleared and the report removed before SendPendingScores below,
                // which would otherwise return at once or send the same report again.
                updateAircraftScoreInProgress = false;
                RemovePending(report.Id);
                if (Dialogs.HasFlightScreen) Dialogs.HideFlightMessageBox();
                else Debug.LogError("GUI Manager is set not active, but you are using its instance");
                SendPendingScores();
            },
            error =>
            {
                updateAircraftScoreInProgress = false;
                Hub.DesignEvents(BACKENDERROR, "UpdateAircraftScore", error.Error.ToString());
                Dialogs.StopActivityIndicator();
                Debug.LogError(error.GenerateErrorReport());
                // Any other error leaves the report stored, also when no flight screen is there to
                // offer a retry.
                if (RefusedForGood(error))
                {
                    // Sending it again would be refused again and hold back every report behind it.
                    Debug.LogError($"Score report dropped, the service refuses it: {report.Aircraft} {report.Score} {report.Type}");
                    RemovePending(report.Id);
                    SendPendingScores();
                    return;
                }
                if (!Dialogs.HasFlightScreen) return;
                Dialogs.ShowFlightMessageBox("SENDSCOREFAIL", "sendscorefailinfo", "IGNORE", "RETRY",
                    Dialogs.HideFlightMessageBox,
                    () =>
                    {
                        if (updateAircraftScoreInProgress) return;
                        functions.Clear();
                        if (!IsLoggedIn) DeviceLogin();
                        // The method is queued, not this report: when it runs, it reads the store
                        // afresh and takes whatever is then in front.
                        functions.Add(SendPendingScores);
                        RunHead();
                    });
            });
    }

    /// <summary>The service read the report and will never take it (an unknown aircraft, a score out of range).</summary>
    static bool RefusedForGood(BackendError error) =>
        error.Error is BackendErrorCode.InvalidParams or BackendErrorCode.InvalidRequest or BackendErrorCode.RequestTooLarge;

    static List<ScoreReport> LoadPending()
    {
        // Missing, empty and unreadable text all give an empty list, so callers need no null
        // check; after unreadable text the next save replaces it.
        var text = PlayerPrefs.GetString(PendingScoresKey, "");
        if (text.Length == 0) return [];
        try { return JsonSerializer.Deserialize<List<ScoreReport>>(text) ?? []; }
        catch (JsonException e)
        {
            Debug.LogError("Pending score reports unreadable: " + e.Message);
            return [];
        }
    }

    static void SavePending(List<ScoreReport> pending) =>
        PlayerPrefs.SetString(PendingScoresKey, pending.Count == 0 ? "" : JsonSerializer.Serialize(pending));

    static void RemovePending(string id)
    {
        // The list is loaded again because reports may have been added during the request: with A
        // in flight and B added since, [A, B] becomes [B], while saving the older list would lose
        // B.
        var pending = LoadPending();
        pending.RemoveAll(r => r.Id == id);
        SavePending(pending);
    }

    // ------------------------------------------------------------------ failure report

    /// <summary>Every failed login step ends here: queue emptied, logged out, the "LOGINFAIL" box.</summary>
    public static void ReportBackendError(BackendError error, string apiCall)
    {
        // This also drops a tutorial or score call waiting behind the login. The scores remain in
        // the store, but the callbacks of a dropped tutorial call do not run.
        functions.Clear();
        clientLogout();
        Hub.DesignEvents(BACKENDERROR, "Login", error.Error.ToString());
        Debug.LogWarning("Something went wrong with your API call.  :( " + apiCall);
        Debug.LogError($"{error.HttpStatus} {error.HttpCode.ToString(CultureInfo.InvariantCulture)}");
        Debug.LogError(error.Error.ToString());
        Debug.LogError("games-service user: " + GamesService.LocalUserId);
        Debug.LogError(error.GenerateErrorReport());
        Dialogs.StopActivityIndicator();
        // RETRY is the only choice and loads the "UIIntro" view; it does not resend the failed
        // step.
        ShowMenuBox("LOGINFAIL", "loginfailinfo", "", "RETRY", null, () => Dialogs.LoadView("UIIntro"), false);
    }
}
