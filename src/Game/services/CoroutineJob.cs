using System.Collections;

namespace Brazenwings.Game;

/// <summary>
/// A job: one timed routine run on a runner, with an identity, start, pause, unpause and kill, and an event
/// for each, raised per job first and then class-wide. Completed is raised whenever the routine ends, after
/// a kill too. Main thread only: the uid counter has no lock.
/// </summary>
public sealed class CoroutineJob
{
    static ulong jobUIDMasterCounter;

    bool running;
    bool paused;
    bool killed;
    // The job's own routine is alive on a runner: set from its first step until completed is raised.
    bool stepping;
    readonly IEnumerator job;
    string runnerId = "";
    readonly string jobId;
    readonly ulong jobUid;

    public event Action? OnJobStarted, OnJobCompleted, OnJobKilled, OnJobPaused, OnJobUnpaused, OnJobStartError;

    public static event Action<CoroutineJob>? OnBroadcastJobStarted, OnBroadcastJobCompleted, OnBroadcastJobKilled, OnBroadcastJobStartError;

    // A job that cannot start says so in the log, whoever else listens.
    static CoroutineJob() =>
        OnBroadcastJobStartError += job => Debug.LogWarning($"CoroutineJob {job.JobUID} ('{job.JobID}') could not start: no live runner");

    public CoroutineJob(IEnumerator routine) : this("", routine) { }

    public CoroutineJob(string id, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        jobId = id ?? "";
        job = routine;
        jobUid = ++jobUIDMasterCounter;
    }

    public bool Running => running;
    public bool Paused => paused;
    public bool Killed => killed;
    public string RunnerID => runnerId;
    public string JobID => jobId;
    public ulong JobUID => jobUid;

    public static CoroutineJob Create(IEnumerator routine) => new(routine);

    /// <summary>Creates a job and starts it on the default persistent runner.</summary>
    public static CoroutineJob Start(IEnumerator routine) => Start(routine, true);

    /// <summary>Creates a job and starts it on the default persistent or volatile runner.</summary>
    public static CoroutineJob Start(IEnumerator routine, bool persistent) =>
        Start(routine, CoroutineJobManager.Instance.GetDefaultRunner(persistent));

    public static CoroutineJob Start(IEnumerator routine, CoroutineJobRunner? runner)
    {
        var created = new CoroutineJob(routine);
        created.Start(runner);
        return created;
    }

    /// <summary>Starts the job on the runner of that id, creating a volatile one when there is none.</summary>
    public void Start(string runnerId) =>
        Start(CoroutineJobManager.Instance.GetRunner(runnerId, create: true, persistent: false));

    /// <summary>Starts the job; the started events are raised before this returns.</summary>
    public void Start(CoroutineJobRunner? runner)
    {
        if (running) return;
        if (stepping)
        {
            // Killed, but its routine has not taken the step that ends it: a second routine would
            // advance the same wrapped routine.
            Debug.LogWarning($"CoroutineJob {jobUid}: cannot restart before the kill has completed");
            return;
        }
        // An inactive runner cannot host a routine: the job would stay running without ever taking a step.
        if (runner == null || !runner.Initialized || !runner.gameObject.activeInHierarchy)
        {
            // A runner whose object is gone (its scene was unloaded) is dropped, so the next ask makes a fresh one.
            if (runner is not null && !runner) CoroutineJobManager.Instance.Forget(runner);
            Raise(OnJobStartError, OnBroadcastJobStartError);
            return;
        }
        running = true;
        killed = false;
        runnerId = runner.ID;
        runner.StartCoroutine(Run());
    }

    public void Pause()
    {
        paused = true;
        OnJobPaused?.Invoke();
    }

    public void Unpause()
    {
        paused = false;
        OnJobUnpaused?.Invoke();
    }

    /// <summary>Stops a running job: killed at once, completed at the routine's next step.</summary>
    public void Kill()
    {
        if (!running) return;
        running = false;
        paused = false;
        killed = true;
        Raise(OnJobKilled, OnBroadcastJobKilled);
    }

    /// <summary>Runs a routine to its end within the call, ignoring what it asks to wait for.</summary>
    public static void ExecSyncCoroutine(IEnumerator? routine)
    {
        if (routine is null) return;
        while (routine.MoveNext()) { }
    }

    IEnumerator Run()
    {
        stepping = true;
        Raise(OnJobStarted, OnBroadcastJobStarted);
        yield return null;
        while (running)
        {
            if (paused)
            {
                yield return null;
                continue;
            }
            bool more;
            try
            {
                more = job.MoveNext();
            }
            catch (Exception e)
            {
                // A failing routine ends its job like a finished one, so its runner does not count it for ever.
                Debug.LogException(e);
                more = false;
            }
            if (!more)
            {
                running = false;
                break;
            }
            yield return job.Current;
        }
        stepping = false;
        Raise(OnJobCompleted, OnBroadcastJobCompleted);
    }

    void Raise(Action? own, Action<CoroutineJob>? broadcast)
    {
        own?.Invoke();
        broadcast?.Invoke(this);
    }
}
