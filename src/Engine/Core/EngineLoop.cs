namespace Brazenwings.Engine;

/// <summary>
/// The frame loop, headless: the desktop host and the tests call Step with the real time that passed.
///
/// One frame, in this order:
///  1. BeforeFrame hooks (input, main-thread dispatcher).
///  2. A pending scene load: the old scene's objects are destroyed (persistent ones survive), the
///     builder runs, then Awake and OnEnable for what it built, then sceneLoaded.
///  3. Start for every behaviour that has not had its first frame yet.
///  4. Physics steps of Time.fixedDeltaTime until fixed time catches up with game time (game time
///     grows by at most Time.maximumDeltaTime a frame, so the backlog beyond it is dropped). Each step:
///     Start for newcomers, FixedUpdate of all, PhysicsStep hooks (simulation, contact and trigger
///     calls), then routines waiting for WaitForFixedUpdate. At time scale 0 no step runs.
///  5. Start for newcomers made during the physics steps, then Update of all.
///  6. AfterUpdate hooks (UI toolkit).
///  7. Routines: next frame, game seconds, real seconds, polled waits, nested routines.
///  8. Invoke and InvokeRepeating timers.
///  9. LateUpdate of all.
/// 10. OnGUI of all: the immediate-mode draws of the frame (GUI), painted over the widgets.
/// 11. Render hooks.
/// 12. Routines waiting for WaitForEndOfFrame.
/// 13. Deferred destroys (OnDisable, OnDestroy, removal from the registry), then registry packing.
/// Objects made during Update or later get their Start at step 3 of the next frame.
/// Every component call and hook is guarded: an exception is logged and the frame goes on.
/// </summary>
public static class EngineLoop
{
    sealed class HookList<T> where T : Delegate
    {
        T[] items = [];
        public T[] Items => items;
        public void Add(T? d) { if (d is not null) items = [.. items, d]; }

        public void Remove(T? d)
        {
            if (d is null) return;
            var i = Array.IndexOf(items, d);
            if (i < 0) return;
            var list = items.ToList();
            list.RemoveAt(i);
            items = [.. list];
        }
    }

    static readonly HookList<Action> s_BeforeFrame = new();
    static readonly HookList<Action<float>> s_PhysicsStep = new();
    static readonly HookList<Action> s_AfterUpdate = new();
    static readonly HookList<Action> s_Render = new();
    static readonly HookList<Action> s_ResetHooks = new();

    /// <summary>Start of every frame, before a pending scene load (input, dispatcher).</summary>
    public static event Action BeforeFrame { add => s_BeforeFrame.Add(value); remove => s_BeforeFrame.Remove(value); }

    /// <summary>Each physics step, after FixedUpdate, with the step length (physics simulation).</summary>
    public static event Action<float> PhysicsStep { add => s_PhysicsStep.Add(value); remove => s_PhysicsStep.Remove(value); }

    /// <summary>Right after Update (UI toolkit).</summary>
    public static event Action AfterUpdate { add => s_AfterUpdate.Add(value); remove => s_AfterUpdate.Remove(value); }

    /// <summary>After LateUpdate (the backend draws).</summary>
    public static event Action Render { add => s_Render.Add(value); remove => s_Render.Remove(value); }

    /// <summary>Called by Reset so other layers clear their own state. Hooks stay registered across Reset.</summary>
    public static event Action ResetHooks { add => s_ResetHooks.Add(value); remove => s_ResetHooks.Remove(value); }

    /// <summary>True while Step runs.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Runs one frame after realDeltaSeconds of real time.</summary>
    public static void Step(float realDeltaSeconds)
    {
        if (InFrame) throw new InvalidOperationException("EngineLoop.Step called from inside a frame.");
        InFrame = true;
        try
        {
            RunFrame(realDeltaSeconds);
        }
        finally
        {
            Time.s_InFixedStep = false;
            InFrame = false;
        }
    }

    public static void RunFrames(int frames, float deltaSeconds = 0.02f)
    {
        for (var i = 0; i < frames; i++) Step(deltaSeconds);
    }

    static void RunFrame(float real)
    {
        if (!(real >= 0f) || float.IsInfinity(real)) real = 0f;
        Time.frameCount++;
        Time.s_UnscaledDeltaTime = real;
        Time.s_UnscaledTime += real;
        Time.s_Realtime += real;
        var scaled = MathF.Min(real * Time.timeScale, Time.maximumDeltaTime);
        Time.s_DeltaTime = scaled;
        Time.s_Time += scaled;
        Time.s_SmoothDeltaTime = Time.frameCount == 1 ? scaled : Time.s_SmoothDeltaTime + (scaled - Time.s_SmoothDeltaTime) * 0.2f;

        Invoke(s_BeforeFrame);
        SceneManager.ProcessPendingLoads();
        SceneGraph.RunPendingStarts();

        RunPhysicsSteps();

        SceneGraph.RunPendingStarts();
        CallAll(SceneGraph.Updates, 1);
        Invoke(s_AfterUpdate);
        CoroutineScheduler.RunFrame();
        InvokeScheduler.Run();
        CallAll(SceneGraph.LateUpdates, 2);
        CallAll(SceneGraph.GUIs, 3);
        Invoke(s_Render);
        CoroutineScheduler.RunEndOfFrame();
        SceneGraph.ProcessDestroys();
        SceneGraph.PackAll();
    }

    static void RunPhysicsSteps()
    {
        var dt = (double)Time.fixedDeltaTime;
        var maxSteps = System.Math.Max(1, (int)System.Math.Floor(Time.maximumDeltaTime / dt + 1e-6));
        var steps = 0;
        // The epsilon keeps float-sized frame times from missing a step they add up to.
        while (Time.s_FixedTime + dt <= Time.s_Time + CoroutineScheduler.TimeEpsilon)
        {
            if (steps == maxSteps)
            {
                // Past the cap the backlog is dropped rather than chased.
                Time.s_FixedTime = Time.s_Time - (Time.s_Time - Time.s_FixedTime) % dt;
                break;
            }
            steps++;
            Time.s_FixedTime += dt;
            Time.s_InFixedStep = true;
            try
            {
                SceneGraph.RunPendingStarts();
                CallAll(SceneGraph.FixedUpdates, 0);
                var hooks = s_PhysicsStep.Items;
                foreach (var h in hooks)
                {
                    try { h((float)dt); }
                    catch (Exception e) { Debug.LogException(e); }
                }
                CoroutineScheduler.RunFixed();
            }
            finally
            {
                Time.s_InFixedStep = false;
            }
        }
    }

    static void CallAll(CallList list, int kind)
    {
        // Only the ones present when the pass starts; newcomers wait for their Start.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.m_Live) continue;
            var info = b.Info;
            b.Call(kind switch { 0 => info.FixedUpdate, 1 => info.Update, 2 => info.LateUpdate, _ => info.OnGUI });
        }
    }

    static void Invoke(HookList<Action> hooks)
    {
        foreach (var h in hooks.Items)
        {
            try { h(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Calls OnApplicationPause(paused) on every behaviour of an active object.</summary>
    public static void SetApplicationPaused(bool paused)
    {
        Application.s_Paused = paused;
        ForEachBehaviour(b => b.CallWithArgument(b.Info.OnApplicationPause, paused));
    }

    /// <summary>Calls OnApplicationFocus(focused) on every behaviour of an active object.</summary>
    public static void SetApplicationFocus(bool focused)
    {
        Application.s_Focused = focused;
        ForEachBehaviour(b => b.CallWithArgument(b.Info.OnApplicationFocus, focused));
    }

    internal static void ForEachBehaviour(Action<MonoBehaviour> action)
    {
        var registry = SceneGraph.Components;
        var count = registry.Count;
        for (var i = 0; i < count; i++)
        {
            if (registry[i] is not MonoBehaviour b || b.m_Destroyed) continue;
            var go = b.m_GameObject;
            if (go is null || !go.m_ActiveInHierarchy) continue;
            action(b);
        }
    }

    /// <summary>
    /// For test isolation: destroys every object (persistent ones and loaded templates too), clears
    /// routines, timers and scenes' state, resets the clocks, the random stream and application facts, then calls the
    /// ResetHooks of other layers. Registered scene builders, template builders, resource loaders and
    /// frame hooks stay registered.
    /// </summary>
    public static void Reset()
    {
        if (InFrame) throw new InvalidOperationException("EngineLoop.Reset called from inside a frame.");
        SceneGraph.Clear();
        CoroutineScheduler.Clear();
        InvokeScheduler.Clear();
        SceneManager.Reset();
        Resources.ResetLoaded();
        Time.Reset();
        Random.Reset();
        Application.Reset();
        Screen.Reset();
        Invoke(s_ResetHooks);
    }
}
