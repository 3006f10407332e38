/*
 * Pins down the exact frame in which each kind of coroutine job runs its action, and how jobs
 * behave when paused, killed, given no action or run at time scale zero. StartJob maps a Kind to
 * the matching Start call with an action that records Time.frameCount; the other tests start their
 * jobs directly. Frames steps the engine, by 0.02 s a frame unless a test passes another length,
 * so expected frames can be counted by hand. Jobs started without a runner id share the default
 * persistent runner.
 */
namespace Brazenwings.Game.Tests.Services;

public class CommonJobsTests : EngineFrameTest
{
    /// <summary>
    /// The completion test starts every value of this enum, so a new kind needs an arm in StartJob,
    /// and one that never ends would break the check for a single running job.
    /// </summary>
    public enum Kind { Deferred0, Deferred005, DeferredValue, Condition, Continuous005, ContinuousValue005, Infinite005, NextFrame, NextFrameValue }

    /// <summary>Starts the kind of job with an action that records the frame it runs in.</summary>
    static CoroutineJob StartJob(Kind kind, List<int> frames, string? runnerId = null)
    {
        void Hit() => frames.Add(Time.frameCount);
        // A null id selects the overloads without a runner argument. Only five kinds have an arm
        // with an id; the others throw when given one. DeferredValue adds its value, 0, to the
        // frame number, so a wrong value would show up as a shifted frame.
        return (kind, runnerId) switch
        {
            (Kind.Deferred0, null) => DeferredExecutionJob.Start(0f, Hit),
            (Kind.Deferred005, null) => DeferredExecutionJob.Start(0.05f, Hit),
            (Kind.DeferredValue, null) => DeferredExecutionJob.Start(0.05f, (int v) => frames.Add(Time.frameCount + v), 0),
            (Kind.Condition, null) => WaitForConditionJob.Start(() => true, Hit),
            (Kind.Continuous005, null) => ContinuousExecutionJob.Start(0.05f, 1, _ => Hit()),
            (Kind.ContinuousValue005, null) => ContinuousExecutionJob<string>.Start(0.05f, 1, (_, _) => Hit(), "v"),
            (Kind.Infinite005, null) => InfiniteExecutionJob.Start(0.05f, Hit),
            (Kind.NextFrame, null) => NextFrameExecutionJob.Start(Hit),
            (Kind.NextFrameValue, null) => NextFrameExecutionJob.Start((string _) => Hit(), "v"),
            (Kind.Deferred0, { } id) => DeferredExecutionJob.Start(0f, Hit, id),
            (Kind.Condition, { } id) => WaitForConditionJob.Start(() => true, Hit, id),
            (Kind.Continuous005, { } id) => ContinuousExecutionJob.Start(0.05f, 1, _ => Hit(), id),
            (Kind.Infinite005, { } id) => InfiniteExecutionJob.Start(0.05f, Hit, id),
            (Kind.NextFrame, { } id) => NextFrameExecutionJob.Start(Hit, id),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    // At 0.02 s a frame: 0.05 s of counted frame time is reached at the third step, so the action runs at the
    // fourth; a job's first step is one frame after its start.
    [Theory]
    [InlineData(Kind.Deferred0, 1)]
    [InlineData(Kind.Deferred005, 4)]
    [InlineData(Kind.DeferredValue, 4)]
    [InlineData(Kind.Condition, 1)]
    [InlineData(Kind.Continuous005, 4)]
    [InlineData(Kind.ContinuousValue005, 4)]
    [InlineData(Kind.Infinite005, 4)]
    [InlineData(Kind.NextFrame, 1)]
    [InlineData(Kind.NextFrameValue, 1)]
    public void The_action_runs_at_its_frame_after_the_start_on_the_default_persistent_runner(Kind kind, int frame)
    {
        // Moves the counter on first, so the expected frames are tested relative to the start and
        // not to frame zero.
        Frames(3);
        var start = Time.frameCount;
        var frames = new List<int>();
        var job = StartJob(kind, frames);
        Assert.Equal("default_persistent", job.RunnerID);
        // Stops one frame short to prove the action is not early, then steps the last one. For
        // frame 4 that is three empty frames and then the run; for frame 1 it is no frame at all.
        Frames(frame - 1);
        Assert.Empty(frames);
        Frames();
        Assert.Equal([start + frame], frames);
    }

    [Theory]
    [InlineData(Kind.Deferred0)]
    [InlineData(Kind.Condition)]
    [InlineData(Kind.Continuous005)]
    [InlineData(Kind.Infinite005)]
    [InlineData(Kind.NextFrame)]
    public void A_runner_id_without_a_runner_makes_a_volatile_runner_of_that_name(Kind kind)
    {
        var frames = new List<int>();
        var job = StartJob(kind, frames, "side");
        // Five frames cover the slowest first run, at frame 4, and end before the infinite job is
        // due again, so every kind has run exactly once.
        Frames(5);
        Assert.Single(frames);
        Assert.Equal("side", job.RunnerID);
        Assert.NotNull(GameObject.Find("cjr_side"));
        // The runner's object is named "cjr_" plus the id and lives only as long as its scene:
        // loading another one removes it.
        SceneManager.RegisterScene("jobs-scene", () => new GameObject("JobsScene"));
        SceneManager.LoadScene("jobs-scene");
        Frames();
        Assert.Null(GameObject.Find("cjr_side"));
    }

    [Fact]
    public void Jobs_that_end_complete_after_their_action_and_an_infinite_job_only_by_a_kill()
    {
        var frames = new List<int>();
        // ToList starts each job once, here. Left lazy, the query would start new jobs each time
        // it was enumerated.
        var jobs = Enum.GetValues<Kind>().Select(k => StartJob(k, frames)).ToList();
        Frames(20);
        var running = jobs.Where(j => j.Running).ToList();
        Assert.Single(running);
        var infinite = running[0];
        var completed = false;
        // The handler has to be attached before the kill, which also reports completion. The
        // runner's count then falls to 0, so no ended job is still counted.
        infinite.OnJobCompleted += () => completed = true;
        infinite.Kill();
        Frames(4);
        Assert.True(completed);
        Assert.Equal(0u, CoroutineJobManager.Instance.persistentRunner!.RunningJobs);
    }

    [Fact]
    public void At_time_scale_zero_deferred_and_plain_continuous_jobs_count_on_and_the_value_form_stands_still()
    {
        // With scaled time standing still, a job can advance only if it counts unscaled time.
        Time.timeScale = 0f;
        var deferred = new List<int>();
        var plain = new List<int>();
        var valued = new List<int>();
        var start = Time.frameCount;
        DeferredExecutionJob.Start(0.05f, () => deferred.Add(Time.frameCount));
        ContinuousExecutionJob.Start(0.05f, 1, _ => plain.Add(Time.frameCount));
        ContinuousExecutionJob<int>.Start(0.05f, 1, (_, _) => valued.Add(Time.frameCount), 0);
        Frames(30);
        // Frame 4 is the same as at normal speed, so the time scale has no influence on these two
        // forms.
        Assert.Equal([start + 4], deferred);
        Assert.Equal([start + 4], plain);
        Assert.Empty(valued);

        Time.timeScale = 1f;
        // Once time moves again the value form needs no more than its usual four frames, so the
        // job was only held up and not lost.
        Frames(4);
        Assert.Single(valued);
    }

    /// <summary>
    /// Indices start at 0 and stop before the count: 3 gives 0, 1, 2. A count of zero or below runs
    /// nothing, yet the job still completes.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(1, new[] { 0 })]
    [InlineData(0, new int[0])]
    [InlineData(-2, new int[0])]
    public void A_continuous_job_runs_its_action_with_the_indices_up_to_its_count_and_then_completes(int count, int[] indices)
    {
        var seen = new List<int>();
        var values = new List<string>();
        var plain = ContinuousExecutionJob.Start(0.05f, count, seen.Add);
        var valued = ContinuousExecutionJob<string>.Start(0.05f, count, (i, v) => values.Add(i + v), "x");
        Frames(40);
        Assert.Equal(indices, seen);
        Assert.Equal(indices.Select(i => i + "x"), values);
        Assert.False(plain.Running);
        Assert.False(valued.Running);
    }

    [Fact]
    public void A_continuous_job_with_a_zero_interval_and_a_count_runs_every_time_in_one_step()
    {
        var seen = new List<(int index, int frame)>();
        var start = Time.frameCount;
        // Without an interval there is no wait between runs, so all three indices fall in the
        // job's first step, one frame after the start.
        ContinuousExecutionJob.Start(0f, 3, i => seen.Add((i, Time.frameCount)));
        Frames(3);
        Assert.Equal([(0, start + 1), (1, start + 1), (2, start + 1)], seen);
    }

    /// <summary>
    /// Repeating with neither a count nor a wait would loop for ever inside one step and hang the
    /// game, so the job refuses to run. Negative intervals are treated like zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_continuous_job_without_a_count_and_with_no_interval_logs_an_error_and_completes_without_running(float interval)
    {
        var runs = 0;
        var plain = ContinuousExecutionJob.Start(interval, _ => runs++);
        var valued = ContinuousExecutionJob<int>.Start(interval, (_, _) => runs++, 1, "side");
        Frames(3);
        Assert.Equal(0, runs);
        Assert.False(plain.Running || valued.Running);
        // One error from each form, the plain one on the default runner and the value one on
        // "side".
        Assert.Equal(2, Errors.Count(e => e.Contains("never ends", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_infinite_job_runs_every_interval_of_real_time_and_one_with_no_interval_once_a_frame()
    {
        var every = new List<int>();
        var always = new List<int>();
        var start = Time.frameCount;
        InfiniteExecutionJob.Start(0.1f, () => every.Add(Time.frameCount - start));
        InfiniteExecutionJob.Start(0f, () => always.Add(Time.frameCount - start));
        Frames(21, 0.025f);
        // The first wait begins at the first step (frame 1): runs at frames 5, 9, 13 ... of 0.025 s.
        Assert.Equal([5, 9, 13, 17, 21], every);
        // With no interval the first step, at frame 1, only yields; the action then runs in each
        // of the 20 frames from 2 to 21.
        Assert.Equal(Enumerable.Range(2, 20), always);
    }

    [Fact]
    public void A_paused_deferred_job_is_late_by_the_pause_and_a_killed_one_never_runs()
    {
        var paused = new List<int>();
        var killedRuns = 0;
        var start = Time.frameCount;
        var late = DeferredExecutionJob.Start(0.05f, () => paused.Add(Time.frameCount - start));
        var killed = DeferredExecutionJob.Start(0.05f, () => killedRuns++);
        Frames(2);
        // Two frames have passed when the pause begins. The job counts no time during the next 10
        // frames, so the action due at frame 4 runs at 4 + 10 = 14.
        late.Pause();
        killed.Kill();
        Frames(10);
        late.Unpause();
        Frames(5);
        Assert.Equal([14], paused);
        Assert.Equal(0, killedRuns);
        // A killed job stays marked as Killed, which tells it from one that ended by itself.
        Assert.True(killed.Killed);
    }

    [Fact]
    public void A_wait_under_way_when_an_infinite_job_is_paused_runs_out_and_the_action_follows_the_unpause()
    {
        var runs = new List<int>();
        var start = Time.frameCount;
        var job = InfiniteExecutionJob.Start(0.05f, () => runs.Add(Time.frameCount - start));
        Frames(2);
        // Unlike a deferred job's count, this wait goes on in real time during the pause and is
        // over long before the unpause. The action only waits for the job's next step: 2 + 10 + 1
        // = frame 13.
        job.Pause();
        Frames(10);
        Assert.Empty(runs);
        job.Unpause();
        Frames();
        Assert.Equal([13], runs);
    }

    [Fact]
    public void A_next_frame_job_runs_after_the_frame_that_follows_its_start_has_been_drawn()
    {
        var order = new List<string>();
        void Draw() => order.Add("draw " + Time.frameCount);
        EngineLoop.Render += Draw;
        try
        {
            var start = Time.frameCount;
            NextFrameExecutionJob.Start((int n) => order.Add("action " + (Time.frameCount + n)), 0);
            Frames(2);
            // The action belongs to the same frame as the first draw but comes after it, and
            // before the next frame is drawn.
            Assert.Equal([$"draw {start + 1}", $"action {start + 1}", $"draw {start + 2}"], order);
        }
        finally
        {
            // Render is a static event, so a handler left on it would go on running in later
            // tests.
            EngineLoop.Render -= Draw;
        }
    }

    [Fact]
    public void A_condition_job_tests_its_condition_once_a_frame_and_needs_both_functions()
    {
        var tests = 0;
        var open = false;
        var verified = 0;
        WaitForConditionJob.Start(() => { tests++; return open; }, () => verified++);
        Frames(5);
        Assert.Equal((5, 0), (tests, verified));
        open = true;
        Frames(3);
        // The sixth test of the condition is the first to succeed. The job then ends, so the two
        // remaining frames add neither a test nor a second action.
        Assert.Equal((6, 1), (tests, verified));
        // Nothing steps the returned coroutine, so the null check has to throw in the call itself.
        // Moved into an iterator body, it would wait for the first step and this would fail.
        Assert.Throws<ArgumentNullException>(() => WaitForConditionJob.CoWaitForConditionJob(null!, () => { }));
        Assert.Throws<ArgumentNullException>(() => WaitForConditionJob.CoWaitForConditionJob(() => true, null!));
    }

    [Fact]
    public void An_absent_action_is_skipped_and_the_job_still_completes()
    {
        // One job of each family with a null action. Waits and counts run as usual, so the two
        // runs of 0.02 s have to fit into the six frames below.
        var jobs = new[]
        {
            DeferredExecutionJob.Start(0f, null),
            ContinuousExecutionJob.Start(0.02f, 2, null),
            NextFrameExecutionJob.Start(null),
            ContinuousExecutionJob<int>.Start(0.02f, 2, null, 3),
        };
        Frames(6);
        Assert.All(jobs, j => Assert.False(j.Running));
        Assert.Empty(Errors);
    }
}
