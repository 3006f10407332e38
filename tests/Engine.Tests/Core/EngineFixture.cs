/*
 * Gives engine tests a clean start and a record of what was logged. The EngineTest constructor
 * resets the engine and then adds its sink; Dispose removes the sink before resetting again, so
 * messages from that last reset are not captured. A derived constructor's body runs after the
 * reset, so what it installs stays in place for the test.
 */
using Brazenwings.Engine;

namespace Brazenwings.Engine.Tests.Core;

/// <summary>Captures the log and resets the engine for each test of the Engine collection.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly List<(LogType type, string message)> Logged = [];
    readonly Debug.LogSink sink;

    protected EngineTest()
    {
        EngineLoop.Reset();
        Debug.ConsoleEnabled = false;
        sink = (type, message, _) => { lock (Logged) Logged.Add((type, message)); };
        Debug.AddSink(sink);
    }

    /// <summary>
    /// Evaluated afresh at each enumeration, so a later check also sees errors logged since an
    /// earlier one.
    /// </summary>
    protected IEnumerable<string> Errors => Logged.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message);

    public virtual void Dispose()
    {
        Debug.RemoveSink(sink);
        Debug.ConsoleEnabled = true;
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes every lifecycle call into Calls as "name:Method".</summary>
public class Recorder : MonoBehaviour
{
    /// <summary>
    /// Shared by all recorders, which gives one sequence across objects. EngineTest does not clear
    /// it, so a test class that compares it must do so.
    /// </summary>
    public static readonly List<string> Calls = [];
    public Action<Recorder, string>? OnCall;

    void Record(string what)
    {
        Calls.Add(name + ":" + what);
        // Runs after the entry is added, so whatever the hook records comes behind the call that
        // triggered it.
        OnCall?.Invoke(this, what);
    }

    void Awake() => Record("Awake");
    void OnEnable() => Record("OnEnable");
    void Start() => Record("Start");
    void FixedUpdate() => Record("FixedUpdate");
    void Update() => Record("Update");
    void LateUpdate() => Record("LateUpdate");
    void OnDisable() => Record("OnDisable");
    void OnDestroy() => Record("OnDestroy");
}
