namespace Brazenwings.Game;

/// <summary>
/// The registry of job runners by id, made on first use. A runner lives on its own scene object "cjr_" + id;
/// a volatile one goes with its scene, a persistent one survives scene loads. An entry stays until
/// DestroyRunner, even when its scene took the runner with it.
/// </summary>
public sealed class CoroutineJobManager
{
    public const string DEFAULT_VOLATILE_RUNNER_ID = "default_volatile";
    public const string DEFAULT_PERSISTENT_RUNNER_ID = "default_persistent";
    public const string ObjectPrefix = "cjr_";

    static CoroutineJobManager? instance;

    // The engine's reset destroys every object, runners included: their entries go with them.
    static CoroutineJobManager() => EngineLoop.ResetHooks += () => instance = null;

    public static CoroutineJobManager Instance => instance ??= new CoroutineJobManager();

    readonly Dictionary<string, CoroutineJobRunner?> runners = [];

    public CoroutineJobRunner? persistentRunner => GetDefaultPersistentRunner();
    public CoroutineJobRunner? volatileRunner => GetDefaultVolatileRunner();

    /// <summary>Makes the runner of this id unless one is entered; an existing runner keeps its persistence.</summary>
    public CoroutineJobRunner? CreateRunner(string id, bool persistent)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (!runners.ContainsKey(id))
        {
            var go = new GameObject(ObjectPrefix + id);
            if (persistent) Object.DontDestroyOnLoad(go);
            var runner = go.AddComponent<CoroutineJobRunner>();
            runner.Init(id);
            runners[id] = runner;
        }
        return runners[id];
    }

    public void DestroyRunner(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (!runners.TryGetValue(id, out var runner)) return;
        if (runner != null) Object.Destroy(runner!.gameObject);
        runners[id] = null;
        runners.Remove(id);
    }

    public void FlushRunner(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (runners.TryGetValue(id, out var runner) && runner != null) runner!.Flush();
    }

    public CoroutineJobRunner? GetRunner(string id) => GetRunner(id, false, false);

    public CoroutineJobRunner? GetRunner(string id, bool create) => GetRunner(id, create, false);

    public CoroutineJobRunner? GetRunner(string id, bool create, bool persistent)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (!runners.ContainsKey(id) && create) CreateRunner(id, persistent);
        return runners.GetValueOrDefault(id);
    }

    public CoroutineJobRunner? GetDefaultRunner(bool persistent) =>
        persistent ? GetDefaultPersistentRunner() : GetDefaultVolatileRunner();

    public CoroutineJobRunner? GetDefaultPersistentRunner() => GetRunner(DEFAULT_PERSISTENT_RUNNER_ID, true, true);

    public CoroutineJobRunner? GetDefaultVolatileRunner() => GetRunner(DEFAULT_VOLATILE_RUNNER_ID, true, false);

    public bool RunnerExists(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return runners.ContainsKey(id);
    }

    /// <summary>Drops the entry of a runner whose object is gone (a job's start found it dead).</summary>
    internal void Forget(CoroutineJobRunner runner)
    {
        if (runners.TryGetValue(runner.ID, out var entered) && ReferenceEquals(entered, runner))
        {
            Debug.LogWarning($"CoroutineJobManager: runner '{runner.ID}' is gone with its scene; its entry is dropped");
            runners.Remove(runner.ID);
        }
    }
}

/// <summary>
/// Hosts jobs (and any routine other code starts on it) and keeps the jobs started on it whose routine has
/// not ended. Its object's destruction stops the routines without any job event.
/// </summary>
public sealed class CoroutineJobRunner : MonoBehaviour
{
    bool initialized;
    string runnerId = "";
    readonly Dictionary<ulong, CoroutineJob> jobs = [];
    uint runningJobs;

    /// <summary>Raised with the runner id when the runner's object is destroyed.</summary>
    public event Action<string>? OnDestroyed;

    public string ID => runnerId;
    public bool Initialized => initialized;

    /// <summary>The jobs started here whose routine has not ended.</summary>
    public uint RunningJobs => runningJobs;

    public bool HasJob(ulong jobUid) => jobs.ContainsKey(jobUid);

    /// <summary>Only once and only with a non-empty id: a runner without an id never runs a job.</summary>
    public void Init(string id)
    {
        if (initialized || string.IsNullOrEmpty(id)) return;
        jobs.Clear();
        runnerId = id;
        CoroutineJob.OnBroadcastJobStarted += JobStarted;
        CoroutineJob.OnBroadcastJobCompleted += JobCompleted;
        initialized = true;
    }

    /// <summary>Kills every running job here; each completes at its routine's next step.</summary>
    public void Flush()
    {
        foreach (var job in jobs.Values.ToArray())
            if (job.Running) job.Kill();
    }

    void JobStarted(CoroutineJob job)
    {
        if (job.RunnerID != runnerId || !jobs.TryAdd(job.JobUID, job)) return;
        runningJobs++;
    }

    void JobCompleted(CoroutineJob job)
    {
        if (job.RunnerID != runnerId || !jobs.Remove(job.JobUID)) return;
        runningJobs--;
    }

    void OnDestroy()
    {
        if (initialized)
        {
            CoroutineJob.OnBroadcastJobStarted -= JobStarted;
            CoroutineJob.OnBroadcastJobCompleted -= JobCompleted;
        }
        OnDestroyed?.Invoke(runnerId);
    }
}

/// <summary>
/// Counts the live jobs of one runner by id from the class-wide events. A killed job is counted down at its
/// kill, not again at its completion; the runner's destruction sets the count to 0.
/// </summary>
public sealed class CoroutineJobRunnerTracker
{
    readonly string m_runnerId;
    int m_jobsCount;

    public event Action<int>? OnJobsCountChange;

    public CoroutineJobRunnerTracker(CoroutineJobRunner runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        runner.OnDestroyed += RunnerDestroyed;
        m_runnerId = runner.ID;
        CoroutineJob.OnBroadcastJobStarted += JobStarted;
        CoroutineJob.OnBroadcastJobCompleted += JobCompleted;
        CoroutineJob.OnBroadcastJobKilled += JobKilled;
    }

    public string runnerId => m_runnerId;
    public int jobsCount => m_jobsCount;

    void JobStarted(CoroutineJob job)
    {
        if (job.RunnerID == m_runnerId) Change(m_jobsCount + 1);
    }

    void JobKilled(CoroutineJob job)
    {
        if (job.RunnerID == m_runnerId) Change(m_jobsCount - 1);
    }

    void JobCompleted(CoroutineJob job)
    {
        if (job.RunnerID == m_runnerId && !job.Killed) Change(m_jobsCount - 1);
    }

    void RunnerDestroyed(string id) => Change(0);

    void Change(int count)
    {
        m_jobsCount = count;
        OnJobsCountChange?.Invoke(count);
    }
}
