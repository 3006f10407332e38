/*
 * Runs behaviour classes by method name: lifecycle calls, routines, messages and timed calls.
 * BehaviourInfo finds a class's methods through reflection and caches them; the engine overrides
 * call the bound delegates and move the behaviour in and out of SceneGraph's call lists, which
 * EngineEnable joins only once m_Started is set. Messages delivers a named call to the behaviours
 * of an object, its parents or its children, choosing an overload by argument. InvokeScheduler
 * keeps a static list of timers, worked off by Run and counted in the owner's m_InvokeCount.
 * Routines go to CoroutineScheduler and are found again through m_Coroutines.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brazenwings.Engine;

/// <summary>
/// The base of game components. Lifecycle methods are found by name on the class and its bases, with any
/// access modifier: Awake, OnEnable, Start (void or IEnumerator), FixedUpdate, Update, LateUpdate,
/// OnDisable, OnDestroy, OnApplicationPause(bool), OnApplicationFocus(bool), OnApplicationQuit,
/// OnLevelWasLoaded(int), and OnGUI, the immediate-mode draw of each rendered frame (after LateUpdate). The frame order is documented on EngineLoop.
/// Routines keep running while the component is disabled and stop when its object is deactivated or
/// destroyed. An exception from any call is logged with the object's name and the frame goes on.
/// </summary>
public class MonoBehaviour : Behaviour
{
    /// <summary>
    /// One slot for each of the four call lists, -1 to begin with, as a new behaviour is in none of
    /// them. This class itself goes through the lists' Add and Remove.
    /// </summary>
    internal int m_FixedSlot = -1;
    internal int m_UpdateSlot = -1;
    internal int m_LateSlot = -1;
    internal int m_GuiSlot = -1;
    internal bool m_Started;
    /// <summary>
    /// Set when the behaviour enters PendingStart, so that being disabled and enabled again before
    /// Start does not queue it twice.
    /// </summary>
    internal bool m_InPendingStart;
    internal readonly List<Coroutine> m_Coroutines = [];
    /// <summary>
    /// Live timers in InvokeScheduler for this behaviour. At zero, IsInvoking and EngineRemoved
    /// skip the walk over the shared timer list, so adding and cancelling must both keep it exact.
    /// </summary>
    internal int m_InvokeCount;
    BehaviourInfo? m_Info;

    internal BehaviourInfo Info => m_Info ??= BehaviourInfo.For(GetType());

    public bool useGUILayout { get; set; } = true;

    public static void print(object? message) => Debug.Log(message);

    // --- lifecycle plumbing ------------------------------------------------------------------------

    internal override void EngineAwake() => Call(Info.Awake);

    internal override void EngineEnable()
    {
        Call(Info.OnEnable);
        // OnEnable is game code and may disable or destroy this very component, so its state is
        // read again before anything is queued or joined.
        if (!m_Live || m_Destroyed) return;
        // Before the first Start the behaviour only waits in PendingStart; joining the call lists
        // now would let Update run ahead of Start.
        if (!m_Started)
        {
            if (!m_InPendingStart)
            {
                m_InPendingStart = true;
                SceneGraph.PendingStart.Add(this);
            }
        }
        else
        {
            JoinCallLists();
        }
    }

    internal override void EngineDisable()
    {
        // Leaving comes before OnDisable, so whatever that method does to the call lists is not
        // undone afterwards.
        LeaveCallLists();
        Call(Info.OnDisable);
    }

    internal override void EngineDestroy() => Call(Info.OnDestroy);

    internal override void EngineRemoved()
    {
        LeaveCallLists();
        StopAllCoroutines();
        if (m_InvokeCount > 0) InvokeScheduler.CancelAll(this);
    }

    internal override void EngineDeactivated() => StopAllCoroutines();

    internal void CallStart() => Call(Info.Start);

    internal void JoinCallLists()
    {
        var info = Info;
        if (info.FixedUpdate is not null) SceneGraph.FixedUpdates.Add(this);
        if (info.Update is not null) SceneGraph.Updates.Add(this);
        if (info.LateUpdate is not null) SceneGraph.LateUpdates.Add(this);
        if (info.OnGUI is not null) SceneGraph.GUIs.Add(this);
    }

    void LeaveCallLists()
    {
        // Removal is tried on all four lists without asking Info, so Remove has to accept a
        // behaviour that never joined, such as one disabled before its Start.
        SceneGraph.FixedUpdates.Remove(this);
        SceneGraph.Updates.Remove(this);
        SceneGraph.LateUpdates.Remove(this);
        SceneGraph.GUIs.Remove(this);
    }

    internal void Call(Action<MonoBehaviour>? method)
    {
        if (method is null) return;
        try
        {
            method(this);
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    internal void CallWithArgument(MethodInfo? method, object? argument)
    {
        if (method is null) return;
        try
        {
            method.Invoke(this, [argument]);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the method threw; the inner exception is logged so that the
            // real cause shows. The catch below takes failures of the call itself, such as an
            // argument that does not fit.
            Debug.LogException(e.InnerException ?? e, this);
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    // --- routines ----------------------------------------------------------------------------------

    public Coroutine StartCoroutine(IEnumerator routine) => CoroutineScheduler.Start(this, routine, null);

    public Coroutine StartCoroutine(string methodName) => StartCoroutine(methodName, null);

    public Coroutine StartCoroutine(string methodName, object? value)
    {
        // A null value counts as no argument, so a parameterless routine is preferred. If just the
        // one-parameter form exists, it is used with null; in the opposite case, a value and only
        // a parameterless form, the value is dropped.
        var method = BehaviourInfo.FindRoutine(GetType(), methodName, value is not null);
        if (method is null)
        {
            Debug.LogError($"Coroutine '{methodName}' couldn't be started: {GetType().Name} has no such method.", this);
            return Coroutine.Finished(this);
        }
        IEnumerator? routine;
        try
        {
            routine = (IEnumerator?)method.Invoke(this, method.GetParameters().Length == 1 ? [value] : null);
        }
        catch (TargetInvocationException e)
        {
            Debug.LogException(e.InnerException ?? e, this);
            return Coroutine.Finished(this);
        }
        if (routine is null) return Coroutine.Finished(this);
        // The name is stored for StopCoroutine(string). Routines started from an IEnumerator pass
        // null here and cannot be stopped by name.
        return CoroutineScheduler.Start(this, routine, methodName);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.m_Owner, this)) return;
        CoroutineScheduler.Stop(routine);
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null) return;
        // Works on a copy, because stopping a routine can change m_Coroutines during the walk. The
        // enumerator must be the same instance that was started; a fresh call of the same iterator
        // method gives another one.
        foreach (var c in m_Coroutines.ToArray())
            if (ReferenceEquals(c.m_Root, routine)) CoroutineScheduler.Stop(c);
    }

    public void StopCoroutine(string methodName)
    {
        foreach (var c in m_Coroutines.ToArray())
            if (c.m_MethodName == methodName) CoroutineScheduler.Stop(c);
    }

    public void StopAllCoroutines()
    {
        if (m_Coroutines.Count == 0) return;
        foreach (var c in m_Coroutines.ToArray()) CoroutineScheduler.Stop(c);
    }

    // --- delayed calls by name (game time; they go on while disabled, end with the object) ---------

    public void Invoke(string methodName, float time) => InvokeScheduler.Add(this, methodName, time, -1f);

    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        // InvokeScheduler takes a rate above zero as repeating and works off missed periods one by
        // one, so a rate near zero would mean a flood of calls in one frame.
        if (repeatRate <= 0.00001f)
        {
            Debug.LogError("InvokeRepeating: the repeat rate has to be larger than 0.00001.", this);
            return;
        }
        InvokeScheduler.Add(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => InvokeScheduler.CancelAll(this);
    public void CancelInvoke(string methodName) => InvokeScheduler.Cancel(this, methodName);
    public bool IsInvoking() => InvokeScheduler.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => InvokeScheduler.IsInvoking(this, methodName);
}

/// <summary>The lifecycle methods of one behaviour class, looked up once and bound to fast delegates.</summary>
internal sealed class BehaviourInfo
{
    /// <summary>
    /// DeclaredOnly goes with searches that climb the base classes themselves, because reflection
    /// does not return a base class's private methods when asked on a derived type.
    /// </summary>
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly ConcurrentDictionary<Type, BehaviourInfo> Cache = new();
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> MethodCache = new();

    public Action<MonoBehaviour>? Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnGUI, OnDisable, OnDestroy, OnApplicationQuit;
    public MethodInfo? OnApplicationPause, OnApplicationFocus, OnLevelWasLoaded;

    public static BehaviourInfo For(Type type) => Cache.GetOrAdd(type, t => new BehaviourInfo(t));

    BehaviourInfo(Type type)
    {
        Awake = Bind(type, "Awake");
        OnEnable = Bind(type, "OnEnable");
        Start = Bind(type, "Start");
        FixedUpdate = Bind(type, "FixedUpdate");
        Update = Bind(type, "Update");
        LateUpdate = Bind(type, "LateUpdate");
        OnGUI = Bind(type, "OnGUI");
        OnDisable = Bind(type, "OnDisable");
        OnDestroy = Bind(type, "OnDestroy");
        OnApplicationQuit = Bind(type, "OnApplicationQuit");
        OnApplicationPause = Find(type, "OnApplicationPause", [typeof(bool)]);
        OnApplicationFocus = Find(type, "OnApplicationFocus", [typeof(bool)]);
        OnLevelWasLoaded = Find(type, "OnLevelWasLoaded", [typeof(int)]);
    }

    static MethodInfo? Find(Type type, string name, Type[] parameters)
    {
        // The most derived declaration wins, so a base class's Awake hidden by a derived one runs
        // only if the derived method calls it. The walk ends before MonoBehaviour, whose own
        // methods are not lifecycle methods.
        for (var t = type; t is not null && t != typeof(MonoBehaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, Declared, null, parameters, null);
            if (m is not null && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }

    static Action<MonoBehaviour>? Bind(Type type, string name)
    {
        var m = Find(type, name, Type.EmptyTypes);
        if (m is null) return null;
        // An IEnumerator method is bound as a routine starter under any of the names bound here,
        // not just Start. Another return type, such as int, gives null, and the method is treated
        // as absent.
        var helper = m.ReturnType == typeof(void) ? nameof(MakeAction) :
            typeof(IEnumerator).IsAssignableFrom(m.ReturnType) ? nameof(MakeRoutine) : null;
        if (helper is null) return null;
        var declaring = m.DeclaringType!;
        try
        {
            return (Action<MonoBehaviour>)typeof(BehaviourInfo).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(declaring).Invoke(null, [m])!;
        }
        catch (Exception)
        {
            // Unusual shapes (generic declaring types bound late): fall back to reflection calls.
            return b => m.Invoke(b, null);
        }
    }

    static Action<MonoBehaviour> MakeAction<T>(MethodInfo m) where T : MonoBehaviour
    {
        // An open delegate takes the instance as its first argument, so one per class serves its
        // instances without a reflection call each time, and exceptions arrive unwrapped in Call.
        var d = m.CreateDelegate<Action<T>>();
        return b => d((T)b);
    }

    static Action<MonoBehaviour> MakeRoutine<T>(MethodInfo m) where T : MonoBehaviour
    {
        var d = (Func<T, IEnumerator>)Delegate.CreateDelegate(typeof(Func<T, IEnumerator>), m);
        return b =>
        {
            var routine = d((T)b);
            if (routine is not null) b.StartCoroutine(routine);
        };
    }

    /// <summary>Instance methods by name on the class and its bases with at most one parameter,
    /// most derived first.</summary>
    public static MethodInfo[] Methods(Type type, string name) => MethodCache.GetOrAdd((type, name), key =>
    {
        var list = new List<MethodInfo>();
        // Unlike Find, this walk includes MonoBehaviour itself, so an engine method such as
        // CancelInvoke can be named in Invoke too.
        for (var t = key.Item1; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
            {
                if (m.Name != key.Item2 || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                // An override is found on the derived class already.
                if (list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition() && SameParameters(x, m))) continue;
                list.Add(m);
            }
        }
        return [.. list];
    });

    static bool SameParameters(MethodInfo a, MethodInfo b)
    {
        var pa = a.GetParameters();
        var pb = b.GetParameters();
        if (pa.Length != pb.Length) return false;
        for (var i = 0; i < pa.Length; i++) if (pa[i].ParameterType != pb[i].ParameterType) return false;
        return true;
    }

    public static MethodInfo? FindRoutine(Type type, string name, bool withArgument)
    {
        MethodInfo? fallback = null;
        foreach (var m in Methods(type, name))
        {
            if (!typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
            var n = m.GetParameters().Length;
            if (n == (withArgument ? 1 : 0)) return m;
            fallback ??= m;
        }
        return fallback;
    }

    public static MethodInfo? FindParameterless(Type type, string name)
    {
        // The return type is not looked at, so an IEnumerator method called by a timer is not
        // started as a routine.
        foreach (var m in Methods(type, name))
            if (m.GetParameters().Length == 0) return m;
        return null;
    }
}

/// <summary>
/// Calls by method name to the behaviours of an object (messages). Other engine layers use Send with
/// DontRequireReceiver for their by-name calls (contacts, triggers, UI events): it reaches enabled and
/// disabled behaviours of an active object, guarded, with methods looked up once per class and name.
/// </summary>
internal static class Messages
{
    /// <summary>Whether any behaviour class of the object has a method of this name (to skip work cheaply).</summary>
    public static bool AnyReceiver(GameObject go, string method)
    {
        foreach (var c in go.m_Components)
            if (c is MonoBehaviour b && !c.m_Destroyed && BehaviourInfo.Methods(b.GetType(), method).Length > 0) return true;
        return false;
    }

    public static void Send(GameObject go, string method, object? value, bool hasValue, SendMessageOptions options)
    {
        var received = Deliver(go, method, value, hasValue);
        if (!received && options == SendMessageOptions.RequireReceiver) NoReceiver(go, method);
    }

    public static void Upwards(GameObject go, string method, object? value, bool hasValue, SendMessageOptions options)
    {
        var received = false;
        // The |= operator does not short-circuit, so the message goes on to the parents even after
        // it has been received.
        for (var t = go.m_Transform; t is not null; t = t.m_Parent) received |= Deliver(t.gameObject, method, value, hasValue);
        if (!received && options == SendMessageOptions.RequireReceiver) NoReceiver(go, method);
    }

    public static void Broadcast(GameObject go, string method, object? value, bool hasValue, SendMessageOptions options)
    {
        var received = BroadcastTree(go, method, value, hasValue);
        if (!received && options == SendMessageOptions.RequireReceiver) NoReceiver(go, method);
    }

    static bool BroadcastTree(GameObject go, string method, object? value, bool hasValue)
    {
        var received = Deliver(go, method, value, hasValue);
        // Copied after this object's own delivery: children added by its receivers are included,
        // and later changes to the list do not disturb the loop.
        foreach (var child in go.m_Transform.m_Children.ToArray()) received |= BroadcastTree(child.gameObject, method, value, hasValue);
        return received;
    }

    static void NoReceiver(GameObject go, string method) =>
        Debug.LogError($"SendMessage {method} has no receiver!", go);

    /// <summary>Calls the method on every behaviour of an active object, enabled or not.</summary>
    static bool Deliver(GameObject go, string method, object? value, bool hasValue)
    {
        if (go.m_Destroyed || !go.m_ActiveInHierarchy) return false;
        var received = false;
        // A receiver may add or remove components: walk a copy. PERF: the copies are kept for the next message
        // (contacts and triggers send several a step), one per nesting level.
        var spare = spareComponents ??= new Stack<List<Component>>();
        // A receiver that sends a message itself finds this list taken from the stack and gets
        // another one. After that, two lists wait there and the same depth of nesting creates no
        // more.
        var components = spare.TryPop(out var list) ? list : new List<Component>();
        components.AddRange(go.m_Components);
        try
        {
            foreach (var c in components)
            {
                if (c is not MonoBehaviour b || c.m_Destroyed) continue;
                var target = Choose(ReceiversOf(b.GetType(), method), value, hasValue);
                if (target is null) continue;
                // Set before the call, so a receiver that throws still counts and no
                // missing-receiver error is added.
                received = true;
                try
                {
                    if (target.Parameter is null) target.Method.Invoke(b, null);
                    else
                    {
                        // The call copies its arguments before it runs, so one array serves every call.
                        var args = oneArgument ??= new object?[1];
                        args[0] = value;
                        try { target.Method.Invoke(b, args); }
                        finally { args[0] = null; }
                    }
                }
                catch (TargetInvocationException e)
                {
                    Debug.LogException(e.InnerException ?? e, b);
                }
                catch (ArgumentException e)
                {
                    Debug.LogError($"Failed to call function {method} of class {b.GetType().Name}: {e.Message}", b);
                }
            }
        }
        finally
        {
            // Emptied before it goes back, so the next message starts with an empty list and no
            // component is kept alive by it.
            components.Clear();
            spare.Push(components);
        }
        return received;
    }

    /// <summary>
    /// Separate for each thread, and created at first use because an initialiser on a ThreadStatic
    /// field would run for one thread only.
    /// </summary>
    [ThreadStatic] static Stack<List<Component>>? spareComponents;
    [ThreadStatic] static object?[]? oneArgument;

    sealed record Receiver(MethodInfo Method, Type? Parameter);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Receiver[]> Receivers = new();

    // PERF: a method's parameters are read once per class and name, not at every message.
    static Receiver[] ReceiversOf(Type type, string method) => Receivers.GetOrAdd((type, method), static key =>
        Array.ConvertAll(BehaviourInfo.Methods(key.Item1, key.Item2), m =>
        {
            var ps = m.GetParameters();
            return new Receiver(m, ps.Length == 0 ? null : ps[0].ParameterType);
        }));

    static Receiver? Choose(Receiver[] candidates, object? value, bool hasValue)
    {
        Receiver? zero = null;
        Receiver? one = null;
        foreach (var m in candidates)
        {
            // Candidates come most derived first, and ??= keeps the first of each form. For Hit()
            // and Hit(int), the value 5 picks Hit(int), while "x" falls back to Hit(). A lone
            // Hit(string) sent without a value is called with null, but a lone Hit(int) is no
            // match, as null does not fit an int. Values are not converted: an int does not match
            // a float parameter.
            var p = m.Parameter;
            if (p is null) zero ??= m;
            else if (value is null ? !p.IsValueType || Nullable.GetUnderlyingType(p) is not null : p.IsInstanceOfType(value))
                one ??= m;
        }
        // With an argument prefer the one-parameter form; a parameterless receiver still hears the message.
        return hasValue ? one ?? zero : zero ?? one;
    }
}

/// <summary>Invoke and InvokeRepeating timers on game time, run once a frame after the routines.</summary>
internal static class InvokeScheduler
{
    sealed class Entry
    {
        public required MonoBehaviour Owner;
        public required string Name;
        public double Due;
        /// <summary>
        /// Above zero the timer repeats with this period; Invoke passes -1 for a single call.
        /// </summary>
        public float Rate;
        /// <summary>
        /// Entries are marked rather than removed, since a called method may cancel timers while
        /// Run is walking the list; Run sweeps them out at its end.
        /// </summary>
        public bool Cancelled;
    }

    static readonly List<Entry> Entries = [];

    public static void Add(MonoBehaviour owner, string name, float time, float rate)
    {
        if (owner.m_Destroyed) return;
        Entries.Add(new Entry { Owner = owner, Name = name, Due = Time.s_Time + System.Math.Max(0f, time), Rate = rate });
        owner.m_InvokeCount++;
    }

    public static void Cancel(MonoBehaviour owner, string name)
    {
        foreach (var e in Entries)
        {
            if (e.Cancelled || !ReferenceEquals(e.Owner, owner) || e.Name != name) continue;
            e.Cancelled = true;
            owner.m_InvokeCount--;
        }
    }

    public static void CancelAll(MonoBehaviour owner)
    {
        foreach (var e in Entries)
        {
            if (e.Cancelled || !ReferenceEquals(e.Owner, owner)) continue;
            e.Cancelled = true;
            owner.m_InvokeCount--;
        }
    }

    public static bool IsInvoking(MonoBehaviour owner, string? name)
    {
        if (owner.m_InvokeCount <= 0) return false;
        foreach (var e in Entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) return true;
        return false;
    }

    public static void Run()
    {
        if (Entries.Count == 0) return;
        var now = Time.s_Time + CoroutineScheduler.TimeEpsilon;
        // Timers added by the calls below wait for the next frame.
        var count = Entries.Count;
        // An index and a fixed count are used because a called method may append to Entries, which
        // would break a foreach.
        for (var i = 0; i < count; i++)
        {
            var e = Entries[i];
            var guard = 0;
            // Missed periods are made up in one frame: with Rate 0.5, Due 1.0 and now at 2.2, the
            // calls for 1.0, 1.5 and 2.0 run and Due becomes 2.5. The guard stops at 1000 calls
            // per timer and frame, leaving the rest due for the next Run.
            while (!e.Cancelled && e.Due <= now && guard++ < 1000)
            {
                if (e.Owner.m_Destroyed) { e.Cancelled = true; e.Owner.m_InvokeCount--; break; }
                var repeating = e.Rate > 0f;
                if (!repeating)
                {
                    // Retired before the call, so that inside the method IsInvoking no longer
                    // counts this timer and a new Invoke of the same name stands on its own.
                    e.Cancelled = true;
                    e.Owner.m_InvokeCount--;
                }
                else
                {
                    // Counted from the old due time, not from now, so late frames do not shift the
                    // rhythm.
                    e.Due += e.Rate;
                }
                var method = BehaviourInfo.FindParameterless(e.Owner.GetType(), e.Name);
                if (method is null)
                {
                    Debug.LogError($"Trying to Invoke method: {e.Owner.GetType().Name}.{e.Name} couldn't be called.", e.Owner);
                    // A single-shot timer was already retired above; the test keeps its owner's
                    // count from dropping twice.
                    if (!e.Cancelled) { e.Cancelled = true; e.Owner.m_InvokeCount--; }
                    break;
                }
                try
                {
                    method.Invoke(e.Owner, null);
                }
                catch (TargetInvocationException ex)
                {
                    Debug.LogException(ex.InnerException ?? ex, e.Owner);
                }
                if (!repeating) break;
            }
        }
        Entries.RemoveAll(e => e.Cancelled);
    }

    public static void Clear() => Entries.Clear();
}
