using System.Collections;

namespace Brazenwings.Game;

// Ready-made jobs. Each kind starts on the default persistent runner, or with a runner id last on that
// runner (a volatile one of that name is made when there is none). A job's first step comes one frame
// after its start, so every routine below begins one frame late.

static class JobStart
{
    public static CoroutineJob On(IEnumerator routine, string runnerId)
    {
        var job = CoroutineJob.Create(routine);
        job.Start(runnerId);
        return job;
    }
}

/// <summary>Runs an action once the unscaled frame times counted reach a delay (it goes on at time scale 0).</summary>
public static class DeferredExecutionJob
{
    public static CoroutineJob Start(float time, Action? action) => CoroutineJob.Start(CoDeferredExecutionJob(time, action));

    public static CoroutineJob Start(float time, Action? action, string runnerId) =>
        JobStart.On(CoDeferredExecutionJob(time, action), runnerId);

    public static CoroutineJob Start<T>(float time, Action<T>? action, T param) =>
        CoroutineJob.Start(CoDeferredExecutionJob(time, action, param));

    public static CoroutineJob Start<T>(float time, Action<T>? action, T param, string runnerId) =>
        JobStart.On(CoDeferredExecutionJob(time, action, param), runnerId);

    public static IEnumerator CoDeferredExecutionJob(float time, Action? action)
    {
        var left = time;
        while (left > 0f)
        {
            left -= Time.unscaledDeltaTime;
            yield return null;
        }
        AppUtils.Raise(action);
    }

    public static IEnumerator CoDeferredExecutionJob<T>(float time, Action<T>? action, T param) =>
        CoDeferredExecutionJob(time, action is null ? null : () => action(param));
}

/// <summary>Waits, a frame at a time, until a condition holds, then runs the verified action.</summary>
public static class WaitForConditionJob
{
    public static CoroutineJob Start(Func<bool> condition, Action verified) =>
        CoroutineJob.Start(CoWaitForConditionJob(condition, verified));

    public static CoroutineJob Start(Func<bool> condition, Action verified, string runnerId) =>
        JobStart.On(CoWaitForConditionJob(condition, verified), runnerId);

    public static IEnumerator CoWaitForConditionJob(Func<bool> condition, Action verified)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(verified);
        return Run(condition, verified);

        static IEnumerator Run(Func<bool> condition, Action verified)
        {
            while (!condition()) yield return null;
            verified();
        }
    }
}

/// <summary>
/// Runs an action with its index (0 first) a number of times, one interval of unscaled frame time apart;
/// the first run comes one interval after the first step.
/// </summary>
public static class ContinuousExecutionJob
{
    public const int MAX_ALLOWED_ITERATIONS = int.MaxValue;

    public static CoroutineJob Start(float interval, int maxIterations, Action<int>? action) =>
        CoroutineJob.Start(CoContinuousExecutionJob(interval, maxIterations, action));

    public static CoroutineJob Start(float interval, int maxIterations, Action<int>? action, string runnerId) =>
        JobStart.On(CoContinuousExecutionJob(interval, maxIterations, action), runnerId);

    public static CoroutineJob Start(float interval, Action<int>? action) => Start(interval, MAX_ALLOWED_ITERATIONS, action);

    public static CoroutineJob Start(float interval, Action<int>? action, string runnerId) =>
        Start(interval, MAX_ALLOWED_ITERATIONS, action, runnerId);

    public static IEnumerator CoContinuousExecutionJob(float interval, int maxIterations, Action<int>? action) =>
        Continuous.Run(interval, maxIterations, action, scaled: false);
}

/// <summary>
/// The continuous job with a value handed to the action after the index. It counts scaled frame time, so it
/// stands still while the time scale is 0.
/// </summary>
public static class ContinuousExecutionJob<T>
{
    public const int MAX_ALLOWED_ITERATIONS = ContinuousExecutionJob.MAX_ALLOWED_ITERATIONS;

    public static CoroutineJob Start(float interval, int maxIterations, Action<int, T>? action, T param) =>
        CoroutineJob.Start(CoContinuousExecutionJob(interval, maxIterations, action, param));

    public static CoroutineJob Start(float interval, int maxIterations, Action<int, T>? action, T param, string runnerId) =>
        JobStart.On(CoContinuousExecutionJob(interval, maxIterations, action, param), runnerId);

    public static CoroutineJob Start(float interval, Action<int, T>? action, T param) =>
        Start(interval, MAX_ALLOWED_ITERATIONS, action, param);

    public static CoroutineJob Start(float interval, Action<int, T>? action, T param, string runnerId) =>
        Start(interval, MAX_ALLOWED_ITERATIONS, action, param, runnerId);

    public static IEnumerator CoContinuousExecutionJob(float interval, int maxIterations, Action<int, T>? action, T param) =>
        Continuous.Run(interval, maxIterations, action is null ? null : i => action(i, param), scaled: true);
}

static class Continuous
{
    public static IEnumerator Run(float interval, int maxIterations, Action<int>? action, bool scaled)
    {
        if (maxIterations <= 0) yield break;
        if (interval <= 0f && maxIterations >= ContinuousExecutionJob.MAX_ALLOWED_ITERATIONS)
        {
            // Without a count every run would fall within one step, for ever.
            Debug.LogError($"ContinuousExecutionJob: an interval of {interval} without a count never ends; nothing runs");
            yield break;
        }
        var iterations = maxIterations;
        var left = interval;
        while (true)
        {
            while (left <= 0f)
            {
                AppUtils.Raise(action, maxIterations - iterations);
                iterations--;
                if (iterations <= 0) yield break;
                left = interval;
            }
            left -= scaled ? Time.deltaTime : Time.unscaledDeltaTime;
            yield return null;
        }
    }
}

/// <summary>Runs an action every interval of real time until killed or until its runner goes.</summary>
public static class InfiniteExecutionJob
{
    public static CoroutineJob Start(float interval, Action? action) => CoroutineJob.Start(CoInfiniteExecutionJob(interval, action));

    public static CoroutineJob Start(float interval, Action? action, string runnerId) =>
        JobStart.On(CoInfiniteExecutionJob(interval, action), runnerId);

    public static IEnumerator CoInfiniteExecutionJob(float interval, Action? action)
    {
        var wait = new WaitForSecondsRealtime(interval);
        while (true)
        {
            // A wait of nothing still lasts a frame: otherwise the action would loop within one.
            if (interval > 0f) yield return wait;
            else yield return null;
            AppUtils.Raise(action);
        }
    }
}

/// <summary>Runs an action at the end of the frame; as a job, at the end of the frame after its start.</summary>
public static class NextFrameExecutionJob
{
    public static CoroutineJob Start(Action? action) => CoroutineJob.Start(CoNextFrameExecutionJob(action));

    public static CoroutineJob Start(Action? action, string runnerId) => JobStart.On(CoNextFrameExecutionJob(action), runnerId);

    public static CoroutineJob Start<T>(Action<T>? action, T param) => CoroutineJob.Start(CoNextFrameExecutionJob(action, param));

    public static CoroutineJob Start<T>(Action<T>? action, T param, string runnerId) =>
        JobStart.On(CoNextFrameExecutionJob(action, param), runnerId);

    public static IEnumerator CoNextFrameExecutionJob(Action? action)
    {
        yield return new WaitForEndOfFrame();
        AppUtils.Raise(action);
    }

    public static IEnumerator CoNextFrameExecutionJob<T>(Action<T>? action, T param) =>
        CoNextFrameExecutionJob(action is null ? null : () => action(param));
}
