/*
 * Tests the frame loop's clock, coroutines and delayed calls by stepping EngineLoop by hand and
 * reading what small probe components recorded. A step advances game time by the given real time
 * multiplied by Time.timeScale, runs the physics steps that have become due, then Update, waiting
 * routines, LateUpdate and Render. Because time moves only through these steps, exact frame
 * numbers and times can be asserted. RunFrames without a duration uses 0.02 s per frame, which
 * equals the default fixed step, so at normal scale one physics step falls in each frame.
 */
using System.Collections;
using Brazenwings.Engine;

namespace Brazenwings.Engine.Tests.Core;

[Collection("Engine")]
public class TimeTests : EngineTest
{
    sealed class StepCounter : MonoBehaviour
    {
        public int FixedSteps;
        public int Updates;
        /// <summary>
        /// Time.deltaTime and Time.time mean something else inside a physics step, so they are
        /// captured there and not read after the frame.
        /// </summary>
        public float DeltaInFixed;
        public float TimeInFixed;

        void FixedUpdate()
        {
            FixedSteps++;
            DeltaInFixed = Time.deltaTime;
            TimeInFixed = Time.time;
        }

        void Update() => Updates++;
    }

    [Theory]
    // real frame time, time scale, physics steps in the first frame
    [InlineData(0.02f, 1f, 1)]
    [InlineData(0.05f, 1f, 2)]
    [InlineData(0.1f, 1f, 5)]
    [InlineData(0.02f, 2f, 2)]
    [InlineData(0.04f, 0.5f, 1)]
    // A long frame is capped at 0.333 s of game time: 16 steps, the rest dropped.
    [InlineData(1f, 1f, 16)]
    [InlineData(5f, 1f, 16)]
    [InlineData(0.02f, 0f, 0)]
    public void Physics_steps_catch_up_with_game_time_up_to_the_cap(float real, float scale, int steps)
    {
        // Steps are the whole fixed steps of 0.02 s that fit into scaled time: 0.05 gives two and
        // leaves 0.01 over, while 0.04 at half scale gives one. Exact multiples such as 0.1 must
        // give the full five, so rounding may not cost a step.
        var c = new GameObject("C").AddComponent<StepCounter>();
        Time.timeScale = scale;
        EngineLoop.Step(real);
        Assert.Equal(steps, c.FixedSteps);
        Assert.Equal(1, c.Updates);
        // The expected delta applies the cap to scaled time, not to the real frame time.
        Assert.Equal(MathF.Min(real * scale, 0.333f), Time.deltaTime, 5);
    }

    [Fact]
    public void Dropped_backlog_is_not_chased_in_later_frames()
    {
        var c = new GameObject("C").AddComponent<StepCounter>();
        EngineLoop.Step(2f);
        EngineLoop.Step(0.02f);
        // The first frame counts as 0.333 s: 16 steps use 0.32 and leave 0.013. Adding 0.02 gives
        // 0.033, enough for one more step, so 17 in all. Chasing the full 2 s would give far more.
        Assert.Equal(17, c.FixedSteps);
        Assert.Equal(0.353f, Time.time, 4);
    }

    [Fact]
    public void Inside_fixed_update_delta_is_the_fixed_step_and_time_is_fixed_time()
    {
        var c = new GameObject("C").AddComponent<StepCounter>();
        Time.fixedDeltaTime = 0.01f;
        EngineLoop.Step(0.03f);
        Assert.Equal(3, c.FixedSteps);
        Assert.Equal(0.01f, c.DeltaInFixed, 6);
        Assert.Equal(0.03f, c.TimeInFixed, 5);
        // Read outside the physics step, deltaTime is the frame's own value again.
        Assert.Equal(0.03f, Time.deltaTime, 6);
    }

    [Fact]
    public void At_time_scale_zero_updates_and_real_time_go_on_while_game_time_stands()
    {
        var c = new GameObject("C").AddComponent<StepCounter>();
        Time.timeScale = 0f;
        EngineLoop.RunFrames(10, 0.05f);
        Assert.Equal(0, c.FixedSteps);
        Assert.Equal(10, c.Updates);
        Assert.Equal(0f, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0.5f, Time.unscaledTime, 5);
        // Real time here is the sum of the stepped durations, 10 x 0.05, and not the wall clock;
        // the test itself takes far less than half a second.
        Assert.Equal(0.5f, Time.realtimeSinceStartup, 5);
        Assert.Equal(0.05f, Time.unscaledDeltaTime, 6);
        Assert.Equal(10, Time.frameCount);
    }

    [Fact]
    public void Defaults_are_the_conventions()
    {
        // The step counts and times expected elsewhere in these tests are worked out from these
        // defaults, so changing one shifts those numbers too.
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        Assert.Equal(0.333f, Time.maximumDeltaTime);
        Assert.Equal(1f, Time.timeScale);
    }
}

[Collection("Engine")]
public class RoutineTests : EngineTest
{
    /// <summary>
    /// Writes routine progress and engine callbacks into one list, so the order of entries is the
    /// order of execution within a frame.
    /// </summary>
    public sealed class Runner : MonoBehaviour
    {
        public readonly List<string> Log = [];
        public int Frame => Time.frameCount;

        /// <summary>
        /// Takes n + 1 resumptions, counting the start: Frames(2) logs two "frame" entries and then
        /// "done" on the third.
        /// </summary>
        public IEnumerator Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                Log.Add("frame " + Time.frameCount);
                yield return null;
            }
            Log.Add("done " + Time.frameCount);
        }

        /// <summary>
        /// Never ends by itself, so entries stop only when something stops the routine.
        /// </summary>
        public IEnumerator Named()
        {
            while (true)
            {
                Log.Add("named " + Time.frameCount);
                yield return null;
            }
        }

        /// <summary>
        /// Started by name with an argument. The compiler does not check that string, so a rename
        /// here must be repeated in the test.
        /// </summary>
        IEnumerator WithArgument(string what)
        {
            Log.Add(what);
            yield break;
        }

        public IEnumerator Waits(object instruction, string label)
        {
            Log.Add("before " + label);
            yield return instruction;
            // Two decimals hide float error in the summed time, which lets tests compare whole
            // strings.
            Log.Add($"after {label} frame {Time.frameCount} time {Time.time:F2}");
        }

        void Update() => Log.Add("Update " + Time.frameCount);
        void LateUpdate() => Log.Add("LateUpdate " + Time.frameCount);
        void FixedUpdate() => Log.Add("FixedUpdate " + Time.frameCount);
    }

    Runner NewRunner(string name = "Runner") => new GameObject(name).AddComponent<Runner>();

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_then_once_a_frame_after_update()
    {
        var r = NewRunner();
        EngineLoop.Step(0.02f);
        // Drops the callbacks of frame 1, so the exact comparison below starts with the routine's
        // own first entry.
        r.Log.Clear();
        r.StartCoroutine(r.Frames(2));
        Assert.Equal(["frame 1"], r.Log);
        EngineLoop.Step(0.02f);
        EngineLoop.Step(0.02f);
        // The routine's entries sit between Update and LateUpdate. Moving the resume point in the
        // loop breaks this list.
        Assert.Equal(["frame 1", "FixedUpdate 2", "Update 2", "frame 2", "LateUpdate 2", "FixedUpdate 3", "Update 3", "done 3", "LateUpdate 3"],
            r.Log);
    }

    [Fact]
    public void Routine_started_in_update_resumes_in_the_next_frame()
    {
        var r = new GameObject("S").AddComponent<StartsInUpdate>();
        EngineLoop.RunFrames(2);
        Assert.Equal(["started 1", "resumed 2"], r.Log);
    }

    sealed class StartsInUpdate : MonoBehaviour
    {
        public readonly List<string> Log = [];

        void Update()
        {
            // Routines resume after Update, so one started here could be resumed again in the same
            // frame. The test demands that it waits for frame 2.
            if (Time.frameCount == 1) StartCoroutine(Body());
        }

        IEnumerator Body()
        {
            Log.Add("started " + Time.frameCount);
            yield return null;
            Log.Add("resumed " + Time.frameCount);
        }
    }

    [Fact]
    public void Game_second_waits_follow_the_time_scale_and_real_second_waits_do_not()
    {
        var r = NewRunner();
        r.StartCoroutine(r.Waits(new WaitForSeconds(0.1f), "game"));
        r.StartCoroutine(r.Waits(new WaitForSecondsRealtime(0.1f), "real"));
        Time.timeScale = 0f;
        EngineLoop.RunFrames(10);
        // Five frames of 0.02 s reach the real wait of 0.1 s while game time is still 0.00.
        Assert.Contains("after real frame 5 time 0.00", r.Log);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("after game"));
        Time.timeScale = 1f;
        EngineLoop.RunFrames(5);
        // The ten frozen frames add nothing to the game wait. It needs five more at normal scale,
        // which ends it in frame 15 at time 0.10.
        Assert.Contains("after game frame 15 time 0.10", r.Log);
    }

    [Fact]
    public void WaitForFixedUpdate_resumes_after_the_next_physics_step_and_stalls_at_time_scale_zero()
    {
        var r = NewRunner();
        EngineLoop.Step(0.02f);
        r.Log.Clear();
        Time.timeScale = 0f;
        r.StartCoroutine(r.Waits(new WaitForFixedUpdate(), "fixed"));
        EngineLoop.RunFrames(3);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("after fixed"));
        Time.timeScale = 1f;
        EngineLoop.Step(0.02f);
        // Frame 1 ran normally and frames 2 to 4 were frozen, so the next physics step falls in
        // frame 5 at time 0.04. The routine must resume directly after it and before Update.
        var i = r.Log.IndexOf("FixedUpdate 5");
        Assert.Equal("after fixed frame 5 time 0.04", r.Log[i + 1]);
        Assert.Equal("Update 5", r.Log[i + 2]);
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_after_late_update_and_render()
    {
        var r = NewRunner();
        Action render = () => r.Log.Add("render " + Time.frameCount);
        EngineLoop.Render += render;
        try
        {
            EngineLoop.Step(0.02f);
            r.Log.Clear();
            r.StartCoroutine(r.Waits(new WaitForEndOfFrame(), "end"));
            EngineLoop.Step(0.02f);
        }
        finally
        {
            // Render is a static event, so the handler is taken off even when a step throws.
            EngineLoop.Render -= render;
        }
        Assert.Equal(["before end", "FixedUpdate 2", "Update 2", "LateUpdate 2", "render 2", "after end frame 2 time 0.04"], r.Log);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_a_handle()
    {
        var r = NewRunner();
        r.StartCoroutine(Outer(r));
        EngineLoop.RunFrames(5);
        // The routine starts before any step, hence "frame 0". When the inner routine ends in
        // frame 2, the outer one goes on in that same frame and starts the next, which logs "frame
        // 2" at once.
        Assert.Equal(["outer", "frame 0", "frame 1", "done 2", "inner done", "frame 2", "done 3", "handle done"],
            r.Log.Where(l => !l.StartsWith("Update") && !l.StartsWith("LateUpdate") && !l.StartsWith("FixedUpdate")));
    }

    static IEnumerator Outer(Runner r)
    {
        r.Log.Add("outer");
        // Yielding a bare enumerator runs it as a nested routine; the second yield below waits on
        // the handle of a routine already started.
        yield return r.Frames(2);
        r.Log.Add("inner done");
        yield return r.StartCoroutine(r.Frames(1));
        r.Log.Add("handle done");
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_poll_once_a_frame()
    {
        var r = NewRunner();
        var open = false;
        r.StartCoroutine(r.Waits(new WaitUntil(() => open), "until"));
        r.StartCoroutine(r.Waits(new WaitWhile(() => !open), "while"));
        EngineLoop.RunFrames(3);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("after"));
        // Changed between frames, so both conditions are met at the next poll, in frame 4 at 4 x
        // 0.02 = 0.08. The two waits use opposite predicates on the same flag.
        open = true;
        EngineLoop.Step(0.02f);
        Assert.Contains("after until frame 4 time 0.08", r.Log);
        Assert.Contains("after while frame 4 time 0.08", r.Log);
    }

    [Fact]
    public void Stop_by_handle_by_enumerator_by_name_and_all()
    {
        var r = NewRunner();
        var byHandle = r.StartCoroutine(r.Frames(100));
        // Kept in a variable because stopping by enumerator needs the same instance that was
        // started; a second call to Frames would create another.
        var enumerator = r.Frames(100);
        r.StartCoroutine(enumerator);
        r.StartCoroutine("Named");
        r.StartCoroutine("WithArgument", "argument given");
        Assert.Contains("argument given", r.Log);
        r.StopCoroutine(byHandle);
        r.StopCoroutine(enumerator);
        r.StopCoroutine("Named");
        // Each routine has already logged once at its start. Clearing removes those entries, so
        // anything found after the step means that a stop failed.
        r.Log.Clear();
        EngineLoop.Step(0.02f);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("frame") || l.StartsWith("named"));
        r.StartCoroutine(r.Frames(100));
        r.StartCoroutine("Named");
        r.StopAllCoroutines();
        r.Log.Clear();
        EngineLoop.Step(0.02f);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("frame") || l.StartsWith("named"));
    }

    [Fact]
    public void Routines_keep_running_when_the_component_is_disabled_and_stop_when_the_object_is_deactivated()
    {
        var r = NewRunner();
        r.StartCoroutine("Named");
        r.enabled = false;
        EngineLoop.RunFrames(2);
        // Starting the routine logs one entry at once and two frames add two more; the subtraction
        // removes the starting entry.
        Assert.Equal(2, r.Log.Count(l => l.StartsWith("named")) - 1);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("Update"));
        r.gameObject.SetActive(false);
        r.Log.Clear();
        // Reactivating the object must not revive the routine that deactivation stopped.
        r.gameObject.SetActive(true);
        EngineLoop.RunFrames(2);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("named"));
    }

    [Fact]
    public void Routines_stop_when_the_object_is_destroyed_and_cannot_start_on_an_inactive_object()
    {
        var r = NewRunner();
        r.StartCoroutine("Named");
        Object.Destroy(r.gameObject);
        EngineLoop.Step(0.02f);
        // Counted after the step that carries out the destruction, so an entry from that last
        // frame is allowed but none later.
        var count = r.Log.Count(l => l.StartsWith("named"));
        EngineLoop.RunFrames(3);
        Assert.Equal(count, r.Log.Count(l => l.StartsWith("named")));

        var idle = NewRunner("Idle");
        idle.gameObject.SetActive(false);
        var handle = idle.StartCoroutine(idle.Frames(1));
        // A refused start still returns a handle, so callers don't get null, but the body doesn't
        // run even to its first yield.
        Assert.NotNull(handle);
        Assert.Empty(idle.Log);
        Assert.Contains(Errors, e => e.Contains("inactive"));
    }

    [Fact]
    public void An_exception_in_a_routine_is_logged_and_ends_only_that_routine()
    {
        var r = NewRunner("Thrower");
        r.StartCoroutine(Failing());
        r.StartCoroutine(r.Frames(3));
        EngineLoop.RunFrames(4);
        // The throw comes in frame 1, and the other routine on the same component still reaches
        // its end in frame 3.
        Assert.Contains("done 3", r.Log);
        Assert.Contains(Logged, l => l.type == LogType.Exception && l.message.Contains("routine broke") && l.message.Contains("Thrower"));
    }

    static IEnumerator Failing()
    {
        // Yields first so that the exception arises when the loop resumes the routine, not inside
        // the StartCoroutine call.
        yield return null;
        throw new InvalidOperationException("routine broke");
    }
}

[Collection("Engine")]
public class InvokeTests : EngineTest
{
    /// <summary>
    /// The tests reach Fire and Tick only by name as strings, so renaming either one compiles but
    /// breaks the calls.
    /// </summary>
    sealed class Target : MonoBehaviour
    {
        public readonly List<float> Calls = [];
        public int Repeats;
        void Fire() => Calls.Add(Time.time);
        void Tick() => Repeats++;
    }

    [Fact]
    public void Invoke_calls_once_after_the_delay_in_game_time()
    {
        var t = new GameObject("T").AddComponent<Target>();
        t.Invoke("Fire", 0.1f);
        Assert.True(t.IsInvoking("Fire"));
        // Four frames reach 0.08 s, short of the delay. The next three pass 0.1 s and go on to
        // 0.14, which would reveal a second call.
        EngineLoop.RunFrames(4);
        Assert.Empty(t.Calls);
        EngineLoop.RunFrames(3);
        Assert.Single(t.Calls);
        Assert.Equal(0.1f, t.Calls[0], 4);
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void InvokeRepeating_repeats_stalls_at_time_scale_zero_goes_on_while_disabled_and_cancels()
    {
        var t = new GameObject("T").AddComponent<Target>();
        t.InvokeRepeating("Tick", 0f, 0.04f);
        // Calls at 0, 0.04 ... 0.20 s of game time.
        EngineLoop.RunFrames(10);
        // The call due at 0 runs in the first frame. Those due at 0.04, 0.08, 0.12, 0.16 and 0.20
        // follow, which makes six by the end of frame 10.
        Assert.Equal(6, t.Repeats);
        Time.timeScale = 0f;
        EngineLoop.RunFrames(10);
        Assert.Equal(6, t.Repeats);
        Time.timeScale = 1f;
        t.enabled = false;
        EngineLoop.RunFrames(2);
        // Two more frames bring game time to 0.24, when the seventh call is due, although the
        // component is disabled.
        Assert.Equal(7, t.Repeats);
        t.CancelInvoke("Tick");
        EngineLoop.RunFrames(4);
        Assert.Equal(7, t.Repeats);
        t.InvokeRepeating("Tick", 0f, 0.02f);
        t.Invoke("Fire", 0f);
        // Without a name this cancels both pending calls. Calls staying empty also shows that a
        // delay of zero does not run the method inside Invoke itself.
        t.CancelInvoke();
        EngineLoop.RunFrames(2);
        Assert.Equal(7, t.Repeats);
        Assert.Empty(t.Calls);
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void Invoke_of_a_missing_method_is_logged()
    {
        var t = new GameObject("T").AddComponent<Target>();
        t.Invoke("Nope", 0f);
        EngineLoop.Step(0.02f);
        // Invoke takes any string without throwing; a name that matches no method shows up only as
        // an error entry containing that name.
        Assert.Contains(Errors, e => e.Contains("Nope"));
    }
}
