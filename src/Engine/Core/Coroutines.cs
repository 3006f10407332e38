using System.Collections;

namespace Brazenwings.Engine;

/// <summary>Base of the things a routine can yield to say how long it waits.</summary>
public class YieldInstruction { }

/// <summary>Waits game seconds (scaled time: stalls at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    internal readonly float m_Seconds = seconds;
}

/// <summary>Resumes right after the next physics step (none runs at time scale 0).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resumes after the frame has been drawn, before deferred destroys.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>A wait that is polled once a frame (after Update) until keepWaiting turns false.</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }
    public object? Current => null;
    public bool MoveNext() => keepWaiting;
    public virtual void Reset() { }
}

/// <summary>Waits real seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float time) : CustomYieldInstruction
{
    double m_WaitUntil = -1;

    public float waitTime { get; set; } = time;

    public override bool keepWaiting
    {
        get
        {
            if (m_WaitUntil < 0) m_WaitUntil = Time.s_Realtime + waitTime;
            var wait = Time.s_Realtime + CoroutineScheduler.TimeEpsilon < m_WaitUntil;
            if (!wait) Reset();
            return wait;
        }
    }

    public override void Reset() => m_WaitUntil = -1;
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}

/// <summary>A background operation a routine can wait for (scene loads, resource requests).</summary>
public class AsyncOperation : YieldInstruction
{
    public bool isDone { get; internal set; }
    public float progress { get; internal set; }
    public int priority { get; set; }
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
        try
        {
            completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}

/// <summary>The handle of a running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait { None, NextFrame, GameTime, Poll, Routine, Fixed, EndOfFrame }

    internal readonly MonoBehaviour m_Owner;
    internal readonly IEnumerator? m_Root;
    internal readonly string? m_MethodName;
    internal readonly List<IEnumerator> m_Stack = new(2);
    internal bool m_Done;
    internal Wait m_Wait;
    internal double m_WaitUntil;
    internal AsyncOperation? m_WaitOperation;
    internal List<Coroutine>? m_Waiters;
    internal int m_ParkedFrame;

    internal Coroutine(MonoBehaviour owner, IEnumerator? root, string? methodName)
    {
        m_Owner = owner;
        m_Root = root;
        m_MethodName = methodName;
        if (root is not null) m_Stack.Add(root);
    }

    internal static Coroutine Finished(MonoBehaviour owner) => new(owner, null, null) { m_Done = true };
}

/// <summary>
/// Runs routines: a started routine runs at once up to its first yield; then, by what it yielded, it
/// resumes after Update (null, game seconds, polled waits, other routines), after each physics step
/// (WaitForFixedUpdate) or after drawing (WaitForEndOfFrame). A yielded IEnumerator runs nested at once.
/// </summary>
internal static class CoroutineScheduler
{
    // Frame times are floats summed in doubles: a wait of 0.1 s must end on the fifth 0.02 s frame.
    internal const double TimeEpsilon = 1e-5;

    static List<Coroutine> s_Frame = [];
    static List<Coroutine> s_FrameSpare = [];
    static List<Coroutine> s_Fixed = [];
    static List<Coroutine> s_FixedSpare = [];
    static List<Coroutine> s_End = [];
    static List<Coroutine> s_EndSpare = [];

    public static int RunningCount { get; private set; }

    public static Coroutine Start(MonoBehaviour owner, IEnumerator? routine, string? methodName)
    {
        if (routine is null) return Coroutine.Finished(owner);
        if (owner.m_Destroyed || owner.m_GameObject is null || !owner.m_GameObject.m_ActiveInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!", owner);
            return Coroutine.Finished(owner);
        }
        var co = new Coroutine(owner, routine, methodName);
        owner.m_Coroutines.Add(co);
        RunningCount++;
        Advance(co);
        return co;
    }

    public static void Stop(Coroutine co)
    {
        if (co.m_Done) return;
        Finish(co);
    }

    static void Finish(Coroutine co)
    {
        co.m_Done = true;
        co.m_Wait = Coroutine.Wait.None;
        co.m_Stack.Clear();
        co.m_Owner.m_Coroutines.Remove(co);
        RunningCount--;
        var waiters = co.m_Waiters;
        if (waiters is null) return;
        co.m_Waiters = null;
        foreach (var w in waiters)
            if (!w.m_Done && w.m_Wait == Coroutine.Wait.Routine) Advance(w);
    }

    static void Advance(Coroutine co)
    {
        while (!co.m_Done)
        {
            var top = co.m_Stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e, co.m_Owner);
                Finish(co);
                return;
            }
            if (co.m_Done) return;
            if (!more)
            {
                co.m_Stack.RemoveAt(co.m_Stack.Count - 1);
                if (co.m_Stack.Count == 0)
                {
                    Finish(co);
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Park(co, Coroutine.Wait.NextFrame);
                    return;
                case WaitForSeconds w:
                    co.m_WaitUntil = Time.timeAsDouble + w.m_Seconds;
                    Park(co, Coroutine.Wait.GameTime);
                    return;
                case WaitForFixedUpdate:
                    co.m_Wait = Coroutine.Wait.Fixed;
                    s_Fixed.Add(co);
                    return;
                case WaitForEndOfFrame:
                    co.m_Wait = Coroutine.Wait.EndOfFrame;
                    s_End.Add(co);
                    return;
                case Coroutine other:
                    if (other.m_Done || ReferenceEquals(other, co))
                    {
                        Park(co, Coroutine.Wait.NextFrame);
                        return;
                    }
                    co.m_Wait = Coroutine.Wait.Routine;
                    (other.m_Waiters ??= []).Add(co);
                    return;
                case AsyncOperation op:
                    co.m_WaitOperation = op;
                    Park(co, op.isDone ? Coroutine.Wait.NextFrame : Coroutine.Wait.Poll);
                    return;
                case IEnumerator nested:
                    co.m_Stack.Add(nested);
                    continue;
                default:
                    Park(co, Coroutine.Wait.NextFrame);
                    return;
            }
        }
    }

    static void Park(Coroutine co, Coroutine.Wait wait)
    {
        co.m_Wait = wait;
        co.m_ParkedFrame = Time.frameCount;
        s_Frame.Add(co);
    }

    /// <summary>After Update: everything waiting for a frame, game seconds or a polled condition.</summary>
    public static void RunFrame()
    {
        if (s_Frame.Count == 0) return;
        var list = s_Frame;
        s_Frame = s_FrameSpare;
        var now = Time.timeAsDouble + TimeEpsilon;
        var frame = Time.frameCount;
        foreach (var co in list)
        {
            if (co.m_Done) continue;
            // What yielded during this frame (Start, Update) resumes in the next one.
            if (co.m_ParkedFrame >= frame)
            {
                s_Frame.Add(co);
                continue;
            }
            switch (co.m_Wait)
            {
                case Coroutine.Wait.NextFrame:
                    Advance(co);
                    break;
                case Coroutine.Wait.GameTime:
                    if (co.m_WaitUntil <= now) Advance(co);
                    else s_Frame.Add(co);
                    break;
                case Coroutine.Wait.Poll:
                    if (co.m_WaitOperation is null || co.m_WaitOperation.isDone) Advance(co);
                    else s_Frame.Add(co);
                    break;
            }
        }
        list.Clear();
        s_FrameSpare = list;
    }

    public static void RunFixed()
    {
        if (s_Fixed.Count == 0) return;
        var list = s_Fixed;
        s_Fixed = s_FixedSpare;
        foreach (var co in list)
            if (!co.m_Done && co.m_Wait == Coroutine.Wait.Fixed) Advance(co);
        list.Clear();
        s_FixedSpare = list;
    }

    public static void RunEndOfFrame()
    {
        if (s_End.Count == 0) return;
        var list = s_End;
        s_End = s_EndSpare;
        foreach (var co in list)
            if (!co.m_Done && co.m_Wait == Coroutine.Wait.EndOfFrame) Advance(co);
        list.Clear();
        s_EndSpare = list;
    }

    public static void Clear()
    {
        s_Frame.Clear();
        s_FrameSpare.Clear();
        s_Fixed.Clear();
        s_FixedSpare.Clear();
        s_End.Clear();
        s_EndSpare.Clear();
        RunningCount = 0;
    }
}
