namespace Brazenwings.Engine;

/// <summary>
/// Objects in creation order with O(1) removal: a removed slot is left empty and the array is packed at the
/// end of the frame, so removing while someone iterates never shifts what they are about to visit.
/// </summary>
internal sealed class ObjectRegistry<T> where T : Object
{
    T?[] items = new T?[256];
    int count;
    int holes;

    /// <summary>Slots in use, including empty ones; index with this[i] and skip nulls.</summary>
    public int Count => count;
    public T? this[int index] => items[index];

    public void Add(T item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        item.m_RegistryIndex = count;
        items[count++] = item;
    }

    public void Remove(T item)
    {
        var i = item.m_RegistryIndex;
        if (i < 0 || i >= count || !ReferenceEquals(items[i], item)) return;
        items[i] = null;
        item.m_RegistryIndex = -1;
        holes++;
    }

    public void Pack()
    {
        if (holes == 0) return;
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var item = items[r];
            if (item is null) continue;
            item.m_RegistryIndex = w;
            items[w++] = item;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (var i = 0; i < count; i++) if (items[i] is { } item) item.m_RegistryIndex = -1;
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}

/// <summary>
/// The behaviours that receive one per-frame call (FixedUpdate, Update or LateUpdate), in the order they
/// were enabled. Same empty-slot scheme as the registry; each behaviour remembers its slot per list.
/// </summary>
internal sealed class CallList
{
    readonly int kind;
    MonoBehaviour?[] items = new MonoBehaviour?[256];
    int count;
    int holes;

    public CallList(int kind) { this.kind = kind; }

    public int Count => count;
    public MonoBehaviour? this[int index] => items[index];

    ref int Slot(MonoBehaviour b)
    {
        if (kind == 0) return ref b.m_FixedSlot;
        if (kind == 1) return ref b.m_UpdateSlot;
        if (kind == 3) return ref b.m_GuiSlot;
        return ref b.m_LateSlot;
    }

    public void Add(MonoBehaviour b)
    {
        ref var slot = ref Slot(b);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = b;
    }

    public void Remove(MonoBehaviour b)
    {
        ref var slot = ref Slot(b);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    public void Pack()
    {
        if (holes == 0) return;
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            Slot(b) = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (var i = 0; i < count; i++) if (items[i] is { } b) Slot(b) = -1;
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}

/// <summary>
/// The live world: registries, the start queue, per-frame call lists, the destroy queue and creation
/// batches. A batch (scene builder, template builder, clone) creates its objects dormant, so no Awake runs
/// before the builder has set every field; closing the outermost batch wakes the objects in tree order.
/// </summary>
internal static class SceneGraph
{
    internal static readonly ObjectRegistry<GameObject> GameObjects = new();
    internal static readonly ObjectRegistry<Component> Components = new();
    internal static readonly List<MonoBehaviour> PendingStart = [];
    internal static readonly CallList FixedUpdates = new(0);
    internal static readonly CallList Updates = new(1);
    internal static readonly CallList LateUpdates = new(2);
    internal static readonly CallList GUIs = new(3);

    static readonly List<Object> DestroyQueue = [];
    static readonly List<(Object obj, double due)> DelayedDestroys = [];
    static readonly List<Batch> Batches = [];

    sealed class Batch
    {
        public readonly List<GameObject> Objects = [];
        public bool AsAsset;
    }

    internal static bool InBatch => Batches.Count > 0;

    internal static void BeginBatch(bool asAsset = false) => Batches.Add(new Batch { AsAsset = asAsset });

    /// <summary>Closes a batch: assets stay dormant for good; otherwise the objects join the enclosing batch
    /// or, when this was the outermost, wake up.</summary>
    internal static List<GameObject> EndBatch(bool discard = false)
    {
        var batch = Batches[^1];
        Batches.RemoveAt(Batches.Count - 1);
        if (discard)
        {
            foreach (var go in batch.Objects) DestroyNow(go);
            return batch.Objects;
        }
        if (batch.AsAsset)
        {
            foreach (var go in batch.Objects) go.m_IsAsset = true;
            return batch.Objects;
        }
        if (Batches.Count > 0)
        {
            Batches[^1].Objects.AddRange(batch.Objects);
            return batch.Objects;
        }
        Wake(batch.Objects);
        return batch.Objects;
    }

    internal static void AddToBatch(GameObject go) => Batches[^1].Objects.Add(go);

    static void Wake(List<GameObject> objects)
    {
        var set = new HashSet<GameObject>(objects, ReferenceEqualityComparer.Instance);
        foreach (var go in objects) go.m_Dormant = false;
        // Every woken object is active before the first Awake, so an Awake can find the others.
        var changed = new List<GameObject>();
        foreach (var go in objects)
        {
            if (go.m_Destroyed) continue;
            var parent = go.m_Transform.m_Parent;
            if (parent is null || !set.Contains(parent.gameObject)) Collect(go, changed);
        }
        Notify(changed);
    }

    internal static void RegisterGameObject(GameObject go)
    {
        GameObjects.Add(go);
        if (InBatch)
        {
            go.m_Dormant = true;
            AddToBatch(go);
        }
    }

    // --- activation --------------------------------------------------------------------------------

    /// <summary>Recomputes activeInHierarchy below go and makes the enable/disable calls that follow,
    /// flags first and calls second (parents before children), so every call sees the final state.</summary>
    internal static void RefreshActive(GameObject go)
    {
        var changed = new List<GameObject>();
        Collect(go, changed);
        Notify(changed);
    }

    static void Notify(List<GameObject> changed)
    {
        foreach (var g in changed)
        {
            if (g.m_Destroyed) continue;
            var comps = g.m_Components.ToArray();
            if (g.m_ActiveInHierarchy)
            {
                foreach (var c in comps) if (!c.m_Destroyed && g.m_ActiveInHierarchy) c.HierarchyActivated();
            }
            else
            {
                foreach (var c in comps) if (!c.m_Destroyed && !g.m_ActiveInHierarchy) c.HierarchyDeactivated();
            }
        }
    }

    static void Collect(GameObject go, List<GameObject> changed)
    {
        var parent = go.m_Transform.m_Parent;
        var now = go.activeSelf && !go.m_Dormant && !go.m_Destroyed && (parent is null || parent.gameObject.m_ActiveInHierarchy);
        if (now == go.m_ActiveInHierarchy) return;
        go.m_ActiveInHierarchy = now;
        changed.Add(go);
        var children = go.m_Transform.m_Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].gameObject, changed);
    }

    // --- start and per-frame lists ------------------------------------------------------------------

    internal static void RunPendingStarts()
    {
        // Starts may create objects whose Start must also run before their first frame: loop to empty.
        for (var i = 0; i < PendingStart.Count; i++)
        {
            var b = PendingStart[i];
            b.m_InPendingStart = false;
            if (b.m_Destroyed || !b.m_Live || b.m_Started) continue;
            b.m_Started = true;
            b.CallStart();
            if (b.m_Live && !b.m_Destroyed) b.JoinCallLists();
        }
        PendingStart.Clear();
    }

    // --- destruction -------------------------------------------------------------------------------

    internal static void QueueDestroy(Object obj)
    {
        if (obj.m_DestroyQueued) return;
        obj.m_DestroyQueued = true;
        DestroyQueue.Add(obj);
    }

    internal static void QueueDelayedDestroy(Object obj, float seconds) =>
        DelayedDestroys.Add((obj, Time.s_Time + seconds));

    /// <summary>The end-of-frame step: due delayed destroys join the queue, then the queue empties
    /// (destroys made by OnDestroy calls are handled in the same pass).</summary>
    internal static void ProcessDestroys()
    {
        for (var i = DelayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = DelayedDestroys[i];
            if (obj.m_Destroyed) { DelayedDestroys.RemoveAt(i); continue; }
            if (due <= Time.s_Time + CoroutineScheduler.TimeEpsilon)
            {
                DelayedDestroys.RemoveAt(i);
                QueueDestroy(obj);
            }
        }
        for (var i = 0; i < DestroyQueue.Count; i++) DestroyNow(DestroyQueue[i]);
        DestroyQueue.Clear();
    }

    internal static void DestroyNow(Object obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Component c: DestroyComponent(c); break;
            default:
                obj.m_DestroyQueued = true;
                obj.m_Destroyed = true;
                break;
        }
    }

    static void DestroyComponent(Component c)
    {
        if (c.m_Destroyed) return;
        c.m_DestroyQueued = true;
        if (c.m_Live)
        {
            c.m_Live = false;
            c.EngineDisable();
        }
        if (c.m_Awoken) c.EngineDestroy();
        c.EngineRemoved();
        c.m_Destroyed = true;
        c.m_GameObject?.m_Components.Remove(c);
        Components.Remove(c);
    }

    static void DestroyGameObject(GameObject root)
    {
        if (root.m_Destroyed) return;
        var tree = new List<GameObject>();
        Gather(root, tree);
        foreach (var g in tree) g.m_DestroyQueued = true;
        foreach (var g in tree)
        foreach (var c in g.m_Components.ToArray())
        {
            if (!c.m_Live || c.m_Destroyed) continue;
            c.m_Live = false;
            c.EngineDisable();
        }
        foreach (var g in tree)
        foreach (var c in g.m_Components.ToArray())
            if (c.m_Awoken && !c.m_Destroyed) c.EngineDestroy();
        foreach (var g in tree)
        {
            foreach (var c in g.m_Components.ToArray())
            {
                if (c.m_Destroyed) continue;
                c.EngineRemoved();
                c.m_Destroyed = true;
                Components.Remove(c);
            }
            g.m_ActiveInHierarchy = false;
            g.m_Destroyed = true;
            g.DropTag();
            GameObjects.Remove(g);
        }
        root.m_Transform.m_Parent?.m_Children.Remove(root.m_Transform);
    }

    static void Gather(GameObject go, List<GameObject> into)
    {
        if (go.m_Destroyed) return;
        into.Add(go);
        foreach (var child in go.m_Transform.m_Children) Gather(child.gameObject, into);
    }

    internal static void PackAll()
    {
        GameObjects.Pack();
        Components.Pack();
        FixedUpdates.Pack();
        Updates.Pack();
        LateUpdates.Pack();
        GUIs.Pack();
    }

    /// <summary>Destroys every object, persistent ones and loaded templates included.</summary>
    internal static void Clear()
    {
        Batches.Clear();
        for (var i = 0; i < GameObjects.Count; i++)
        {
            var go = GameObjects[i];
            if (go is null || go.m_Destroyed || go.m_Transform.m_Parent is not null) continue;
            DestroyGameObject(go);
        }
        for (var i = 0; i < GameObjects.Count; i++)
            if (GameObjects[i] is { } go && !go.m_Destroyed) DestroyGameObject(go);
        GameObjects.Clear();
        GameObject.ClearTags();
        Components.Clear();
        PendingStart.Clear();
        FixedUpdates.Clear();
        Updates.Clear();
        LateUpdates.Clear();
        GUIs.Clear();
        DestroyQueue.Clear();
        DelayedDestroys.Clear();
    }

    /// <summary>Unloads the scene: destroys every root not marked persistent (templates are kept).</summary>
    internal static void DestroySceneObjects()
    {
        for (var i = 0; i < GameObjects.Count; i++)
        {
            var go = GameObjects[i];
            if (go is null || go.m_Destroyed || go.m_IsAsset || go.m_Transform.m_Parent is not null || go.m_Persistent) continue;
            DestroyGameObject(go);
        }
    }

    // --- queries -----------------------------------------------------------------------------------

    /// <summary>Whether a query that skips inactive objects should see this one. Template trees are never
    /// live, so for them the activeSelf chain decides.</summary>
    internal static bool ActiveForQuery(GameObject go)
    {
        if (!go.m_Dormant) return go.m_ActiveInHierarchy;
        for (var t = go.m_Transform; t is not null; t = t.m_Parent)
            if (!t.gameObject.activeSelf) return false;
        return true;
    }

    internal static Object? FindFirst(Type type, bool includeInactive)
    {
        Object? found = null;
        FindAll(type, includeInactive, o => found ??= o, stopAtFirst: true);
        return found;
    }

    internal static void FindAll(Type type, bool includeInactive, Action<Object> add, bool stopAtFirst = false)
    {
        if (type == typeof(GameObject))
        {
            for (var i = 0; i < GameObjects.Count; i++)
            {
                var go = GameObjects[i];
                if (go is null || go.m_Destroyed || go.m_IsAsset || go.m_Dormant) continue;
                if (!includeInactive && !go.m_ActiveInHierarchy) continue;
                add(go);
                if (stopAtFirst) return;
            }
            return;
        }
        for (var i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            if (c is null || c.m_Destroyed || !type.IsInstanceOfType(c)) continue;
            var go = c.m_GameObject;
            if (go is null || go.m_IsAsset || go.m_Dormant) continue;
            if (!includeInactive && !go.m_ActiveInHierarchy) continue;
            add(c);
            if (stopAtFirst) return;
        }
    }
}
