using System.Collections;
using System.Globalization;
using Brazenwings.Engine;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The menus' side of the scenario web service under <see cref="Master.BaseDomain"/>: publishing one of the
/// player's scenarios ("insert.php"), the ratings of the player's published ones ("getrates.php") and a vote
/// ("rate.php"). Each request is polled once per frame against its own time-out on the real-time clock, so a
/// paused game does not stretch it. Messages go to the menu's message bar.
/// </summary>
public static class ScenarioWebClient
{
    public const string Insert = "insert.php";
    public const string GetRates = "getrates.php";
    public const string Rate = "rate.php";
    public const string RatedPrefix = "Rated";

    public static float UploadTimeoutSeconds { get; set; } = 20f;
    public static float RatesTimeoutSeconds { get; set; } = 20f;
    public static float RateTimeoutSeconds { get; set; } = 20f;

    /// <summary>Runs the routines; the active view switcher's host by default.</summary>
    public static Func<IEnumerator, bool> StartRoutine { get; set; } = RoutineHost.Start;

    static bool Online => Application.internetReachability != NetworkReachability.NotReachable;

    static void Message(string text)
    {
        if (ViewMaster.ActiveViewMaster?.MenuMessageBar is { } bar) bar.DisplayMessage(text, 3f);
        else MessageBox.ShowString(text);
        GameTrace.Event("web-message", ("text", text));
    }

    static UnityWebRequest Post(string endpoint, WWWForm form)
    {
        var request = UnityWebRequest.Post(Master.BaseDomain + endpoint, form);
        // The service knows the player by the login's ticket; the form's "deviceid" must be the same account.
        if (Backend.Client?.SessionTicket is { Length: > 0 } ticket) request.SetRequestHeader(BackendWire.TicketHeader, ticket);
        return request;
    }

    /// <summary>Polls until the request is done, failed or past its time-out; true on success.</summary>
    static IEnumerator Poll(UnityWebRequest request, float timeout, Action<bool> done)
    {
        float start = Time.realtimeSinceStartup;
        while (!request.isDone && Time.realtimeSinceStartup - start < timeout && request.result != UnityWebRequest.Result.ConnectionError)
            yield return null;
        bool ok = request.isDone && Time.realtimeSinceStartup - start < timeout && request.result == UnityWebRequest.Result.Success;
        if (!request.isDone) request.Abort();
        done(ok);
    }

    /// <summary>The form of a publication.</summary>
    public static WWWForm UploadForm(MngScenario s)
    {
        var form = new WWWForm();
        form.AddField("id", s.ID);
        form.AddField("version", s.Version);
        form.AddField("title", s.Name);
        form.AddField("deviceid", IGameDataBackend.Current.UserBackendId);
        form.AddField("username", Master.Username);
        form.AddField("difficulty", s.Difficulty.ToString(CultureInfo.CurrentCulture));
        form.AddField("groundelements", s.GroundElements);
        form.AddField("airelements", s.AirElements);
        form.AddField("area", s.Area);
        form.AddField("content", s.GetCompressedContent());
        return form;
    }

    /// <summary>Publishes a scenario; <paramref name="done"/> hears whether the service took it.</summary>
    public static void Upload(MngScenario scenario, Action<bool>? done = null)
    {
        MenuUtils.StartActivityIndicator(false);
        if (!StartRoutine(UploadRoutine(scenario, done))) MenuUtils.StopActivityIndicator();
    }

    static IEnumerator UploadRoutine(MngScenario s, Action<bool>? done)
    {
        if (!Online)
        {
            Message(UILocalization.Get("ConnectionRequired"));
            MenuUtils.StopActivityIndicator();
            done?.Invoke(false);
            yield break;
        }
        bool wasPublished = s.Published;
        s.Published = true;
        using var request = Post(Insert, UploadForm(s));
        request.SendWebRequest();
        bool ok = false;
        yield return Poll(request, UploadTimeoutSeconds, r => ok = r);
        if (ok)
        {
            MngUserScenarios.Update(s);
            Message(UILocalization.Get("Published"));
        }
        else
        {
            // Nothing was published: the scenario keeps its old mark, and stays as stored for a retry.
            s.Published = wasPublished;
            Debug.LogWarning($"[Web] Upload of {s.ID} failed: {request.error ?? "time-out"} {request.downloadHandler?.text}");
            Message(UILocalization.Get("ServerUnavailable"));
        }
        GameTrace.Event("scenario-upload", ("scenario", s.ID), ("ok", ok));
        MenuUtils.StopActivityIndicator();
        done?.Invoke(ok);
    }

    /// <summary>Fetches the average ratings of the player's published scenarios.</summary>
    public static void RatesDownload() => StartRoutine(RatesRoutine());

    static IEnumerator RatesRoutine()
    {
        if (!Online)
        {
            Message(UILocalization.Get("ConnectionRequired"));
            yield break;
        }
        var form = new WWWForm();
        form.AddField("deviceid", IGameDataBackend.Current.UserBackendId);
        using var request = Post(GetRates, form);
        request.SendWebRequest();
        bool ok = false;
        yield return Poll(request, RatesTimeoutSeconds, r => ok = r);
        if (!ok)
        {
            Message(UILocalization.Get("ServerUnavailable"));
            yield break;
        }
        Master.RatesDownloaded = true;
        UpdateScenarioStars(request.downloadHandler?.text ?? "");
        Message("Rates downloaded.");
    }

    /// <summary>Applies "id;stars" lines to the player's own scenarios; unreadable lines are skipped.</summary>
    public static void UpdateScenarioStars(string text)
    {
        bool changed = false;
        foreach (var line in text.Split('\n'))
        {
            var parts = line.Trim().Split(';');
            if (parts.Length != 2 || !float.TryParse(parts[1], NumberStyles.Float, Master.SysCulture, out var stars)) continue;
            foreach (var s in MngUserScenarios.Scenarios)
                if (s.ID == parts[0])
                {
                    s.Stars = stars;
                    changed = true;
                }
        }
        if (changed) MngUserScenarios.Save();
    }

    /// <summary>The previous vote of the player on a scenario; 0 when never rated.</summary>
    public static int StoredVote(string scenarioId) => PlayerPrefs.GetInt(RatedPrefix + scenarioId, 0);

    /// <summary>
    /// Sends a vote: a first one as the stars with rates 1, a change as the difference with rates 0. The vote is
    /// stored only once the service answered, so a lost request is sent whole next time.
    /// </summary>
    public static void SubmitRate(string scenarioId, int vote, Action<bool>? done = null)
    {
        int previous = StoredVote(scenarioId);
        var form = new WWWForm();
        form.AddField("id", scenarioId);
        form.AddField("stars", previous == 0 ? vote : vote - previous);
        form.AddField("rates", previous == 0 ? "1" : "0");
        StartRoutine(RateRoutine(form, scenarioId, vote, done));
    }

    static IEnumerator RateRoutine(WWWForm form, string scenarioId, int vote, Action<bool>? done)
    {
        using var request = Post(Rate, form);
        request.SendWebRequest();
        bool ok = false;
        yield return Poll(request, RateTimeoutSeconds, r => ok = r);
        if (ok) PlayerPrefs.SetInt(RatedPrefix + scenarioId, vote);
        else Debug.LogWarning($"[Web] Vote on {scenarioId} not taken: {request.error ?? "time-out"}");
        GameTrace.Event("scenario-vote", ("scenario", scenarioId), ("vote", vote), ("ok", ok));
        done?.Invoke(ok);
    }
}
