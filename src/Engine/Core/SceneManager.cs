/*
 * Turns registered builder actions into loaded scenes and keeps track of which one is active. The
 * LoadScene calls only queue a request; ProcessPendingLoads later runs each builder inside a
 * SceneGraph batch, so its objects wake together once building ends. Scene is a bare integer
 * handle that looks up its name, index and loaded state in SceneManager's tables each time it is
 * asked. All state is static and unlocked, so calls must come from one thread, and a scene has to
 * be registered before it can be requested.
 */
namespace Brazenwings.Engine;

public enum LoadSceneMode { Single = 0, Additive = 1 }

/// <summary>A loaded scene: the objects made while its builder ran (and after, while it is active).</summary>
public readonly struct Scene : IEquatable<Scene>
{
    /// <summary>
    /// 0 means no scene, -1 the persistent one, and loaded scenes count up from 1. A copy kept
    /// after its scene is unloaded still compares by number, but its name becomes "" and its
    /// buildIndex -1.
    /// </summary>
    internal readonly int m_Handle;

    internal Scene(int handle) { m_Handle = handle; }

    public int handle => m_Handle;
    public string name => SceneManager.NameOf(m_Handle);
    public string path => name;
    public int buildIndex => SceneManager.BuildIndexOf(m_Handle);
    public bool isLoaded => SceneManager.IsLoaded(m_Handle);
    public bool IsValid() => m_Handle != 0 || SceneManager.IsLoaded(m_Handle);

    public int rootCount => GetRootGameObjects().Length;

    public GameObject[] GetRootGameObjects()
    {
        var list = new List<GameObject>();
        var registry = SceneGraph.GameObjects;
        for (var i = 0; i < registry.Count; i++)
        {
            var go = registry[i];
            // Removed objects leave null slots until the registry is packed, so the null test must
            // come first.
            if (go is null || go.m_Destroyed || go.m_IsAsset || go.m_Transform.m_Parent is not null) continue;
            if (go.scene.m_Handle == m_Handle) list.Add(go);
        }
        return [.. list];
    }

    public static bool operator ==(Scene a, Scene b) => a.m_Handle == b.m_Handle;
    public static bool operator !=(Scene a, Scene b) => a.m_Handle != b.m_Handle;
    public bool Equals(Scene other) => m_Handle == other.m_Handle;
    public override bool Equals(object? obj) => obj is Scene s && s.m_Handle == m_Handle;
    public override int GetHashCode() => m_Handle;
}

/// <summary>
/// Scenes are builders registered by name (the content project registers them). LoadScene takes effect
/// at the start of the next frame; asking twice for the same scene in one frame loads it once.
/// </summary>
public static class SceneManager
{
    internal const int PersistentHandle = -1;

    sealed class Entry
    {
        public required string Name;
        public required Action Builder;
        public int BuildIndex;
    }

    /// <summary>
    /// One queued load. Operation stays null when only the LoadScene overloads asked for it.
    /// </summary>
    sealed class Request
    {
        public required Entry Scene;
        public LoadSceneMode Mode;
        public AsyncOperation? Operation;
    }

    static readonly Dictionary<string, Entry> s_Registered = new(StringComparer.Ordinal);
    static readonly List<Entry> s_ByIndex = [];
    static readonly List<Request> s_Pending = [];
    /// <summary>
    /// Keyed by handle, not name, so one scene loaded additively twice has two entries.
    /// </summary>
    static readonly Dictionary<int, (string name, int index)> s_Loaded = [];
    internal static int s_ActiveHandle;
    static int s_NextHandle = 1;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    public static void RegisterScene(string name, Action builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (s_Registered.TryGetValue(name, out var existing))
        {
            // Keeps the entry and its build index. A queued request holds this same entry, so it
            // will run the new builder.
            existing.Builder = builder;
            return;
        }
        // The count before the Add below is the entry's position in s_ByIndex: the third scene
        // registered gets index 2. LoadScene by index relies on this match.
        var entry = new Entry { Name = name, Builder = builder, BuildIndex = s_ByIndex.Count };
        s_Registered[name] = entry;
        s_ByIndex.Add(entry);
    }

    public static bool IsRegistered(string name) => s_Registered.ContainsKey(name);

    /// <summary>The names of the registered scenes, in the order they were registered.</summary>
    public static IReadOnlyList<string> RegisteredSceneNames => s_ByIndex.ConvertAll(e => e.Name);

    public static int sceneCountInBuildSettings => s_ByIndex.Count;
    /// <summary>
    /// Reports 1 even when nothing is loaded.
    /// </summary>
    public static int sceneCount => s_Loaded.Count == 0 ? 1 : s_Loaded.Count;

    public static Scene GetActiveScene() => new(s_ActiveHandle);

    public static Scene GetSceneByName(string name)
    {
        foreach (var (handle, info) in s_Loaded)
            if (info.name == name) return new Scene(handle);
        return default;
    }

    internal static Scene PersistentScene => new(PersistentHandle);
    internal static Scene SceneForHandle(int handle) => new(handle);

    internal static string NameOf(int handle) =>
        handle == PersistentHandle ? "DontDestroyOnLoad" : s_Loaded.TryGetValue(handle, out var info) ? info.name : "";

    internal static int BuildIndexOf(int handle) => s_Loaded.TryGetValue(handle, out var info) ? info.index : -1;
    internal static bool IsLoaded(int handle) => handle == PersistentHandle || s_Loaded.ContainsKey(handle);

    public static void LoadScene(string sceneName) => LoadScene(sceneName, LoadSceneMode.Single);

    public static void LoadScene(string sceneName, LoadSceneMode mode) => Enqueue(sceneName, mode, null);

    public static void LoadScene(int sceneBuildIndex) => LoadScene(sceneBuildIndex, LoadSceneMode.Single);

    public static void LoadScene(int sceneBuildIndex, LoadSceneMode mode)
    {
        if (sceneBuildIndex < 0 || sceneBuildIndex >= s_ByIndex.Count)
        {
            Debug.LogError($"Scene with build index {sceneBuildIndex} couldn't be loaded because it has not been registered.");
            return;
        }
        Enqueue(s_ByIndex[sceneBuildIndex].Name, mode, null);
    }

    public static AsyncOperation LoadSceneAsync(string sceneName) => LoadSceneAsync(sceneName, LoadSceneMode.Single);

    public static AsyncOperation LoadSceneAsync(string sceneName, LoadSceneMode mode)
    {
        var op = new AsyncOperation();
        // A refused request is never queued, so nothing later would complete the operation; it is
        // completed here instead.
        if (!Enqueue(sceneName, mode, op)) op.Complete();
        return op;
    }

    static bool Enqueue(string sceneName, LoadSceneMode mode, AsyncOperation? op)
    {
        // The null test comes first because a dictionary lookup throws on a null key.
        if (sceneName is null || !s_Registered.TryGetValue(sceneName, out var entry))
        {
            Debug.LogError($"Scene '{sceneName}' couldn't be loaded because it has not been registered.");
            return false;
        }
        foreach (var r in s_Pending)
        {
            // The mode must match too: one scene asked for as Single and as Additive is loaded
            // twice.
            if (!ReferenceEquals(r.Scene, entry) || r.Mode != mode) continue;
            // Same scene asked for again this frame: one load serves both.
            if (op is not null)
            {
                // The first operation is stored and later ones hang on its completion. With three
                // async calls A, B and C, the load completes A, which then completes B and C.
                if (r.Operation is null) r.Operation = op;
                else r.Operation.completed += _ => op.Complete();
            }
            return true;
        }
        s_Pending.Add(new Request { Scene = entry, Mode = mode, Operation = op });
        return true;
    }

    /// <summary>Frame start: performs the loads asked for since the last frame, in order.</summary>
    internal static void ProcessPendingLoads()
    {
        if (s_Pending.Count == 0) return;
        // Copied and cleared before loading, so a load requested by a builder, an Awake or an
        // event handler waits for the next call instead of changing the list being walked.
        var requests = s_Pending.ToArray();
        s_Pending.Clear();
        foreach (var r in requests) Load(r);
    }

    static void Load(Request request)
    {
        var previous = GetActiveScene();
        if (request.Mode == LoadSceneMode.Single)
        {
            // Runs while the old scene is still listed and active, so OnDestroy code sees it that
            // way. Persistent roots and templates survive.
            SceneGraph.DestroySceneObjects();
            if (s_Loaded.Remove(previous.m_Handle)) RaiseUnloaded(previous);
            s_Loaded.Clear();
        }
        var handle = s_NextHandle++;
        s_Loaded[handle] = (request.Scene.Name, request.Scene.BuildIndex);
        if (request.Mode == LoadSceneMode.Single || s_ActiveHandle == 0) s_ActiveHandle = handle;
        var scene = new Scene(handle);
        // Read after the line above, so it equals the new handle for a Single load or when no
        // scene was active. If scene 3 is active and an additive load gets handle 4, then 4 is
        // active while building and waking, and 3 returns afterwards.
        var saved = s_ActiveHandle;
        s_ActiveHandle = handle;
        SceneGraph.BeginBatch();
        try
        {
            request.Scene.Builder();
        }
        catch (Exception e)
        {
            // A failed builder does not cancel the load: the objects it had already made are woken
            // and the scene stays listed as loaded.
            Debug.LogException(e);
        }
        finally
        {
            // Set again before the batch closes, so Awake calls made by EndBatch run with the new
            // scene active whatever the builder did.
            s_ActiveHandle = handle;
            SceneGraph.EndBatch();
            if (request.Mode == LoadSceneMode.Additive) s_ActiveHandle = saved;
        }
        // A scene added to the loaded one is no new level: the time since level load goes on.
        if (request.Mode == LoadSceneMode.Single) Time.s_LevelLoadTime = Time.s_Time;
        // Completed after the objects have woken and before sceneLoaded is raised.
        request.Operation?.Complete();
        try
        {
            sceneLoaded?.Invoke(scene, request.Mode);
        }
        catch (Exception e)
        {
            // Logged rather than passed on, so the level callbacks below and the remaining queued
            // loads still run.
            Debug.LogException(e);
        }
        if (request.Mode == LoadSceneMode.Single)
        {
            var index = request.Scene.BuildIndex;
            EngineLoop.ForEachBehaviour(b => b.CallWithArgument(b.Info.OnLevelWasLoaded, index));
            try
            {
                activeSceneChanged?.Invoke(previous, scene);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    static void RaiseUnloaded(Scene scene)
    {
        try
        {
            sceneUnloaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>
    /// Registrations, event subscribers and s_NextHandle are kept. Since numbering goes on, a Scene
    /// value held from before does not match a newly loaded one.
    /// </summary>
    internal static void Reset()
    {
        s_Pending.Clear();
        s_Loaded.Clear();
        s_ActiveHandle = 0;
    }
}
