/*
 * Tests how coroutine jobs start, pause, die and complete on the runners that host them, and how
 * the manager hands out, flushes and destroys those runners. EngineFrameTest resets the static
 * engine around each test and collects the log, so a test builds its own jobs and runners and
 * finds warnings and errors in Logged. Routines move on when a test calls Frames, which makes step
 * counts exact. Watch writes a job's events into one ordered list for the assertions, and Counting
 * supplies a routine whose progress can be read from outside. Broadcast handlers are static
 * subscriptions, so Dispose removes them before the engine is reset.
 */
using System.Collections;

namespace Brazenwings.Game.Tests.Services;

/// <summary>A fresh engine per test, the log captured, frames of 0.02 s stepped by hand.</summary>
public abstract class EngineFrameTest : IDisposable
{
    protected readonly List<(LogType type, string message)> Logged = [];
    /// <summary>
    /// Held in a field because Dispose must hand RemoveSink the same delegate that AddSink
    /// received.
    /// </summary>
    readonly Debug.LogSink sink;

    protected EngineFrameTest()
    {
        // The reset comes before the sink is added, so anything logged while resetting stays out
        // of Logged.
        EngineLoop.Reset();
        Debug.ConsoleEnabled = false;
        sink = (type, message, _) => { lock (Logged) Logged.Add((type, message)); };
        Debug.AddSink(sink);
    }

    /// <summary>
    /// Evaluated lazily: each enumeration filters Logged afresh and sees what has been logged up to
    /// that moment.
    /// </summary>
    protected IEnumerable<string> Warnings => Logged.Where(l => l.type == LogType.Warning).Select(l => l.message);
    protected IEnumerable<string> Errors => Logged.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message);

    protected static void Frames(int n = 1, float dt = 0.02f) => EngineLoop.RunFrames(n, dt);

    public virtual void Dispose()
    {
        // The time scale is static and would carry over into the next test.
        Time.timeScale = 1f;
        EngineLoop.Reset();
        Debug.RemoveSink(sink);
        Debug.ConsoleEnabled = true;
        GC.SuppressFinalize(this);
    }
}

public class JobSystemTests : EngineFrameTest
{
    readonly List<string> events = [];

    /// <summary>Records every event of the job, per job and class-wide, in the order raised.</summary>
    CoroutineJob Watch(CoroutineJob job)
    {
        // Subscribes before handing the job back, so a job wrapped before its start records
        // everything, while one wrapped after CoroutineJob.Start has already missed "started".
        // Pausing has no class-wide handler here and therefore leaves a single entry, where a
        // start leaves two: "started", "all started".
        job.OnJobStarted += () => events.Add("started");
        job.OnJobCompleted += () => events.Add("completed");
        job.OnJobKilled += () => events.Add("killed");
        job.OnJobPaused += () => events.Add("paused");
        job.OnJobUnpaused += () => events.Add("unpaused");
        job.OnJobStartError += () => events.Add("start error");
        // The class-wide events fire for other jobs too; the reference check keeps those out of
        // this job's record.
        void Broadcast(CoroutineJob j, string what) { if (ReferenceEquals(j, job)) events.Add("all " + what); }
        // The delegates are kept in locals so that the removal below can name the very instances
        // that were added.
        Action<CoroutineJob> started = j => Broadcast(j, "started"), completed = j => Broadcast(j, "completed"),
            killed = j => Broadcast(j, "killed"), error = j => Broadcast(j, "start error");
        CoroutineJob.OnBroadcastJobStarted += started;
        CoroutineJob.OnBroadcastJobCompleted += completed;
        CoroutineJob.OnBroadcastJobKilled += killed;
        CoroutineJob.OnBroadcastJobStartError += error;
        // The static events would otherwise hold these handlers after the test and report jobs of
        // later tests to them.
        unsubscribe.Add(() =>
        {
            CoroutineJob.OnBroadcastJobStarted -= started;
            CoroutineJob.OnBroadcastJobCompleted -= completed;
            CoroutineJob.OnBroadcastJobKilled -= killed;
            CoroutineJob.OnBroadcastJobStartError -= error;
        });
        return job;
    }

    readonly List<Action> unsubscribe = [];

    public override void Dispose()
    {
        // Handlers go first, so nothing the engine reset may raise reaches the list of a finished
        // test.
        foreach (var u in unsubscribe) u();
        base.Dispose();
    }

    /// <summary>A wrapped routine that counts its steps and waits a frame between them.</summary>
    static IEnumerator Counting(int[] steps, int length = int.MaxValue)
    {
        // An iterator cannot take a ref parameter, so the count lives in a one-element array
        // shared with the test. With length 3 the first three steps count and yield; the fourth
        // finds the loop over and ends the routine.
        for (var i = 0; i < length; i++)
        {
            steps[0]++;
            yield return null;
        }
    }

    [Fact]
    public void Every_job_takes_the_next_uid_whether_or_not_the_one_before_was_started()
    {
        // Creates jobs in three ways: by Create without a start, by the static Start, and by the
        // constructor with a name. The check is relative to the first uid, so it does not depend
        // on where numbering stands when the test begins.
        var first = CoroutineJob.Create(Counting(new int[1]));
        CoroutineJob.Start(Counting(new int[1]), CoroutineJobManager.Instance.GetRunner("jobs", true));
        var third = new CoroutineJob("named", Counting(new int[1]));
        Assert.Equal(first.JobUID + 2, third.JobUID);
        Assert.Equal(("", "named"), (first.JobID, third.JobID));
    }

    [Fact]
    public void A_started_job_raises_started_at_once_then_steps_its_routine_a_frame_later_and_completes_when_it_ends()
    {
        var steps = new int[1];
        var runner = CoroutineJobManager.Instance.GetRunner("jobs", true)!;
        var job = Watch(CoroutineJob.Create(Counting(steps, 3)));
        job.Start(runner);
        Assert.Equal(["started", "all started"], events);
        Assert.Equal((true, 0, 1u, "jobs"), (job.Running, steps[0], runner.RunningJobs, job.RunnerID));

        // Frames 1 to 3 bring the count to 3, but the routine is then suspended at its third yield
        // and the job still runs. The fourth frame resumes it, finds the end and raises completed.
        Frames(3);
        Assert.Equal(3, steps[0]);
        Assert.True(job.Running);
        Frames();
        Assert.Equal(["started", "all started", "completed", "all completed"], events);
        // Killed stays false here, which tells a natural end from a kill, since both finish with
        // completed.
        Assert.Equal((false, false, 0u), (job.Running, job.Killed, runner.RunningJobs));
    }

    [Fact]
    public void Starting_a_running_job_again_does_nothing_and_killing_a_job_that_is_not_running_raises_nothing()
    {
        var steps = new int[1];
        var job = Watch(CoroutineJob.Create(Counting(steps)));
        job.Kill();
        Assert.Empty(events);
        Assert.False(job.Killed);

        job.Start("jobs");
        // A second start that took effect would add another pair of started events or step the
        // routine twice a frame; two frames give exactly 2 steps.
        job.Start("jobs");
        Frames(2);
        Assert.Equal(["started", "all started"], events);
        Assert.Equal(2, steps[0]);
    }

    [Fact]
    public void A_job_paused_before_its_start_starts_paused_and_its_routine_waits_for_the_unpause()
    {
        var steps = new int[1];
        var job = Watch(CoroutineJob.Create(Counting(steps)));
        job.Pause();
        job.Start("jobs");
        Frames(5);
        Assert.Equal(["paused", "started", "all started"], events);
        // Running and Paused hold together: a paused job counts as started, yet five frames leave
        // its routine at 0 steps.
        Assert.Equal((0, true, true), (steps[0], job.Running, job.Paused));

        job.Unpause();
        Frames(2);
        Assert.Equal(2, steps[0]);
        Assert.Equal("unpaused", events[^1]);
    }

    [Fact]
    public void A_killed_job_raises_killed_at_once_and_completed_at_its_next_step_and_its_runner_and_tracker_count_it_down_once()
    {
        var steps = new int[1];
        var runner = CoroutineJobManager.Instance.GetRunner("jobs", true)!;
        // Attached before any start, so its list of counts begins with the first job: 1, then 2
        // for the other.
        var tracker = new CoroutineJobRunnerTracker(runner);
        var counts = new List<int>();
        tracker.OnJobsCountChange += counts.Add;
        var job = Watch(CoroutineJob.Create(Counting(steps)));
        var other = CoroutineJob.Create(Counting(new int[1]));
        job.Start(runner);
        other.Start(runner);
        Frames(2);

        job.Kill();
        Assert.Equal(["started", "all started", "killed", "all killed"], events);
        Assert.Equal((false, true, false), (job.Running, job.Killed, job.Paused));
        // A kill flips the flags and raises killed at once, but the runner keeps the job until the
        // next frame. That frame raises completed and drops the job without stepping the routine,
        // so the count stays at 2 and the tracker goes from 2 to 1 once.
        Assert.True(runner.HasJob(job.JobUID));
        Frames();
        Assert.Equal(["completed", "all completed"], events.Skip(4));
        Assert.False(runner.HasJob(job.JobUID));
        Assert.Equal(2, steps[0]);
        Assert.Equal([1, 2, 1], counts);
        Assert.Equal((1, "jobs", 1u), (tracker.jobsCount, tracker.runnerId, runner.RunningJobs));
    }

    [Fact]
    public void Restarting_a_killed_job_before_it_completed_is_refused_and_after_it_continues_the_routine()
    {
        var steps = new int[1];
        var job = Watch(CoroutineJob.Create(Counting(steps)));
        job.Start("jobs");
        Frames(3);
        job.Kill();
        // Between the kill and the completed event a start logs a warning and changes nothing.
        job.Start("jobs");
        Assert.Contains(Warnings, w => w.Contains("cannot restart", StringComparison.Ordinal));
        Assert.False(job.Running);
        Frames();
        Assert.Equal("all completed", events[^1]);

        job.Start("jobs");
        Assert.Equal((true, false), (job.Running, job.Killed));
        Frames(2);
        // The job keeps its enumerator: 3 steps before the kill, none in the completing frame, and
        // 2 after the restart make 5. A fresh routine would not be created by starting again.
        Assert.Equal(5, steps[0]);
    }

    [Fact]
    public void A_job_whose_routine_has_ended_gives_started_then_completed_when_started_again()
    {
        var job = Watch(CoroutineJob.Create(Counting(new int[1], 1)));
        job.Start("jobs");
        // With length 1 the first frame takes the step and the second completes, so the job is
        // idle by the third. The used-up enumerator then ends on its first step after the restart.
        Frames(3);
        events.Clear();
        job.Start("jobs");
        Frames();
        Assert.Equal(["started", "all started", "completed", "all completed"], events);
    }

    [Fact]
    public void A_runner_without_an_id_never_initialises_and_a_start_on_it_raises_the_start_error()
    {
        // An empty id is accepted and still yields a runner object, named by the prefix alone, but
        // one that stays uninitialised. Starting on it reports the start error in place of
        // started.
        var runner = CoroutineJobManager.Instance.CreateRunner("", false)!;
        Assert.False(runner.Initialized);
        Assert.Equal("cjr_", runner.gameObject.name);
        var job = Watch(CoroutineJob.Create(Counting(new int[1])));
        job.Start(runner);
        Frames();
        Assert.Equal(["start error", "all start error"], events);
        Assert.Contains(Warnings, w => w.Contains("could not start", StringComparison.Ordinal));
        Assert.False(job.Running);
    }

    [Fact]
    public void A_start_on_a_runner_whose_object_is_inactive_raises_the_start_error_and_leaves_the_job_not_running()
    {
        var runner = CoroutineJobManager.Instance.GetRunner("asleep", create: true)!;
        runner.gameObject.SetActive(false);
        var job = Watch(CoroutineJob.Create(Counting(new int[1])));
        job.Start(runner);
        Assert.Equal(["start error", "all start error"], events);
        Assert.False(job.Running);
        Assert.True(CoroutineJobManager.Instance.RunnerExists("asleep"));
        runner.gameObject.SetActive(true);
        // The failed start leaves the job usable: the same instance starts once the object is
        // active again, on the runner the manager kept registered.
        job.Start(runner);
        Assert.True(job.Running);
    }

    [Fact]
    public void A_start_on_a_runner_whose_scene_is_gone_raises_the_start_error_and_the_next_start_gets_a_fresh_runner()
    {
        SceneManager.RegisterScene("jobs-scene", () => new GameObject("JobsScene"));
        var manager = CoroutineJobManager.Instance;
        var old = manager.GetDefaultVolatileRunner()!;
        SceneManager.LoadScene("jobs-scene");
        Frames();
        // The comparison uses the engine's own equality, by which a destroyed object equals null
        // although the reference still exists; ReferenceEquals below relies on that. The manager
        // still lists the id at this point, and the entry is gone after the failed start.
        Assert.True(old == null);
        Assert.True(manager.RunnerExists("default_volatile"));

        var job = Watch(CoroutineJob.Create(Counting(new int[1])));
        job.Start(manager.GetDefaultRunner(persistent: false));
        Assert.Equal(["start error", "all start error"], events);
        Assert.False(manager.RunnerExists("default_volatile"));

        events.Clear();
        job.Start(manager.volatileRunner);
        Assert.Equal(["started", "all started"], events);
        Assert.True(manager.volatileRunner != null);
        Assert.False(ReferenceEquals(old, manager.volatileRunner));
    }

    [Fact]
    public void A_job_started_without_a_runner_runs_on_the_default_persistent_one_and_goes_on_through_a_scene_load()
    {
        SceneManager.RegisterScene("jobs-scene", () => new GameObject("JobsScene"));
        var steps = new int[1];
        var job = Watch(CoroutineJob.Start(Counting(steps)));
        Assert.Equal("default_persistent", job.RunnerID);
        Frames(2);
        SceneManager.LoadScene("jobs-scene");
        Frames(3);

        var runner = CoroutineJobManager.Instance.persistentRunner!;
        Assert.True(runner != null);
        Assert.Equal("cjr_default_persistent", runner.gameObject.name);
        Assert.Same(runner.gameObject, GameObject.Find("cjr_default_persistent"));
        // 2 steps before the load and 3 after it: the scene change costs the job no step.
        Assert.Equal(5, steps[0]);
        Assert.True(job.Running);
    }

    [Fact]
    public void Destroying_a_runner_with_running_jobs_sets_its_trackers_to_zero_and_raises_nothing_for_the_jobs()
    {
        var manager = CoroutineJobManager.Instance;
        var runner = manager.GetRunner("doomed", create: true)!;
        var tracker = new CoroutineJobRunnerTracker(runner);
        var counts = new List<int>();
        tracker.OnJobsCountChange += counts.Add;
        var destroyed = new List<string>();
        runner.OnDestroyed += destroyed.Add;
        var steps = new int[1];
        var job = Watch(CoroutineJob.Create(Counting(steps)));
        job.Start(runner);
        CoroutineJob.Create(Counting(new int[1])).Start(runner);
        Frames();
        events.Clear();

        // The object goes at the end of the frame: its jobs take that frame's step still.
        manager.DestroyRunner("doomed");
        Frames(3);
        Assert.Empty(events);
        Assert.Equal(["doomed"], destroyed);
        // The tracker drops from 2 straight to 0, without a 1 in between. The jobs are not told:
        // no event is raised, and Running stays true although the routine stopped at 2 steps.
        Assert.Equal([1, 2, 0], counts);
        Assert.Equal((2, true), (steps[0], job.Running));
        Assert.False(manager.RunnerExists("doomed"));
        Assert.Null(GameObject.Find("cjr_doomed"));
    }

    [Fact]
    public void Flushing_a_runner_kills_its_running_jobs_and_each_completes_at_its_next_step()
    {
        var manager = CoroutineJobManager.Instance;
        var runner = manager.GetRunner("flushed", create: true)!;
        // ToList runs the query once; a lazy sequence would start three more jobs at each
        // enumeration.
        var jobs = Enumerable.Range(0, 3).Select(_ => Watch(CoroutineJob.Start(Counting(new int[1]), runner))).ToList();
        Frames();
        events.Clear();
        manager.FlushRunner("flushed");
        Assert.All(jobs, j => Assert.True(j.Killed && !j.Running));
        // Three jobs with two entries each, "killed" and "all killed", make 6; the suffix match
        // catches both forms, and likewise for completed.
        Assert.Equal(6, events.Count(e => e.EndsWith("killed", StringComparison.Ordinal)));
        Frames();
        Assert.Equal(0u, runner.RunningJobs);
        Assert.Equal(6, events.Count(e => e.EndsWith("completed", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_manager_keeps_one_runner_per_id_and_an_existing_runner_keeps_its_persistence()
    {
        var manager = CoroutineJobManager.Instance;
        // Without create, an unknown id gives null and is not registered by the lookup.
        Assert.Null(manager.GetRunner("later"));
        Assert.False(manager.RunnerExists("later"));
        var first = manager.CreateRunner("later", persistent: false);
        Assert.Same(first, manager.CreateRunner("later", persistent: true));
        Assert.Same(first, manager.GetRunner("later", create: true, persistent: true));
        Assert.Same(manager.GetDefaultRunner(true), manager.GetDefaultPersistentRunner());
        Assert.Same(manager.GetDefaultRunner(false), manager.volatileRunner);
        SceneManager.RegisterScene("jobs-scene", () => new GameObject("JobsScene"));
        SceneManager.LoadScene("jobs-scene");
        Frames();
        // The scene load proves the persistence: the runner made as volatile is destroyed although
        // two later calls asked for a persistent one.
        Assert.True(first == null);
        Assert.True(manager.persistentRunner != null);
        Assert.Throws<ArgumentNullException>(() => manager.GetRunner(null!));
    }

    [Fact]
    public void A_runner_hosts_other_routines_too_and_a_routine_that_throws_ends_its_job()
    {
        var runner = CoroutineJobManager.Instance.GetRunner("host", create: true)!;
        var ran = 0;
        runner.StartCoroutine(Once(() => ran++));
        Frames();
        Assert.Equal(1, ran);

        var job = Watch(CoroutineJob.Start(Throwing(), runner));
        // The first frame reaches the yield, the second throws. The exception ends up in the log
        // and not in the test, and the job closes with completed as after a normal end.
        Frames(2);
        Assert.Equal("all completed", events[^1]);
        Assert.Equal(0u, runner.RunningJobs);
        Assert.Contains(Errors, e => e.Contains("broken routine", StringComparison.Ordinal));
        Assert.False(job.Running);

        static IEnumerator Once(Action a) { yield return null; a(); }
        static IEnumerator Throwing() { yield return null; throw new InvalidOperationException("broken routine"); }
    }

    [Fact]
    public void ExecSyncCoroutine_runs_a_routine_to_its_end_within_the_call()
    {
        var steps = new int[1];
        // No frame is stepped, and honouring the waits would take three times 100 s. The null
        // routine on the next call must return without throwing.
        CoroutineJob.ExecSyncCoroutine(Waiting(steps));
        CoroutineJob.ExecSyncCoroutine(null);
        Assert.Equal(3, steps[0]);

        static IEnumerator Waiting(int[] steps)
        {
            for (var i = 0; i < 3; i++)
            {
                steps[0]++;
                yield return new WaitForSecondsRealtime(100f);
            }
        }
    }
}
