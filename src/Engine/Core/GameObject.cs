/*
 * Holds one object's components, active state and tag, and answers searches over a single object,
 * its tree or the scene. AddComponent checks the type and its attributes, adds required types
 * first, then hands over to AddComponentCore, which constructs, attaches and, on a live object,
 * activates. Component searches read m_Components in order of attachment and follow the Transform
 * links up or down, while name and tag searches read SceneGraph's registry or the static index
 * s_Tagged. The tag setter and DropTag maintain that index, so a tag has to change through the
 * property. Calls by method name are passed on to Messages.
 */
using System.Diagnostics.CodeAnalysis;

namespace Brazenwings.Engine;

public enum SendMessageOptions { RequireReceiver = 0, DontRequireReceiver = 1 }

/// <summary>
/// A named object in the transform tree, holding components. Every GameObject has a Transform.
/// A GameObject made while a scene or template builder runs is dormant until the builder returns
/// (its components see their fields set before Awake); otherwise AddComponent calls Awake and OnEnable
/// at once when the object is active, and Start runs before the component's first frame.
/// </summary>
public sealed class GameObject : Object
{
    /// <summary>
    /// Attachment order, with the Transform first; lookups that return one component take the
    /// earliest match. The searches test m_Destroyed, since being listed does not prove that a
    /// component is alive.
    /// </summary>
    internal readonly List<Component> m_Components = new(4);
    internal readonly Transform m_Transform;
    bool m_ActiveSelf = true;
    /// <summary>
    /// Cached result for this object and its parents, so that reading it needs no walk up the tree.
    /// SetActive calls SceneGraph.RefreshActive after m_ActiveSelf changes.
    /// </summary>
    internal bool m_ActiveInHierarchy;
    internal bool m_Dormant;
    internal bool m_IsAsset;
    internal bool m_Persistent;
    internal int m_SceneHandle;
    internal Func<GameObject>? m_TemplateBuilder;
    /// <summary>
    /// Never null or empty: the setter turns both into Untagged, and objects with that tag stay out
    /// of s_Tagged.
    /// </summary>
    string m_Tag = "Untagged";

    public int layer;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name)
    {
        this.name = name;
        m_SceneHandle = SceneManager.s_ActiveHandle;
        // The Transform is built and listed by hand, without AddComponentCore, so this constructor
        // calls neither OnAttached nor HierarchyActivated for it.
        m_Transform = new Transform(this);
        m_Components.Add(m_Transform);
        SceneGraph.RegisterGameObject(this);
        SceneGraph.Components.Add(m_Transform);
        // Read after registration, because nothing in this constructor sets m_Dormant itself. A
        // dormant object starts inactive, and AddComponentCore then attaches components without
        // activating them.
        m_ActiveInHierarchy = !m_Dormant;
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var type in components) AddComponent(type);
    }

    public Transform transform => m_Transform;
    public GameObject gameObject => this;

    public string tag
    {
        get => m_Tag;
        set
        {
            var tag = string.IsNullOrEmpty(value) ? Untagged : value;
            if (tag == m_Tag) return;
            // The old tag has to leave the index before m_Tag changes, since DropTag finds the
            // list through m_Tag.
            DropTag();
            m_Tag = tag;
            if (m_Destroyed || tag == Untagged) return;
            if (!s_Tagged.TryGetValue(tag, out var list)) s_Tagged[tag] = list = new List<GameObject>();
            // Creation order is the scene's order, the order a search by tag answers in.
            var at = list.Count;
            while (at > 0 && list[at - 1].m_InstanceID > m_InstanceID) at--;
            // With IDs 3, 7 and 9 listed and this object's ID being 5, the walk from the end stops
            // at index 1, giving 3, 5, 7, 9.
            list.Insert(at, this);
        }
    }

    const string Untagged = "Untagged";

    // PERF: the tagged objects by tag, so that a search by tag (the radar's, every frame) reads its few objects
    // instead of walking the whole scene.
    static readonly Dictionary<string, List<GameObject>> s_Tagged = new();

    /// <summary>Leaves the index of tagged objects; the engine calls it when the object is destroyed.</summary>
    internal void DropTag()
    {
        // The m_Tag string itself is left alone, so CompareTag still answers after the object has
        // left the index, and a second call finds nothing to remove.
        if (m_Tag == Untagged || !s_Tagged.TryGetValue(m_Tag, out var list)) return;
        list.Remove(this);
        if (list.Count == 0) s_Tagged.Remove(m_Tag);
    }

    /// <summary>
    /// Empties the index but not the objects' own m_Tag. Because the setter returns early on an
    /// unchanged tag, giving an object its same tag again does not list it anew.
    /// </summary>
    internal static void ClearTags() => s_Tagged.Clear();

    public bool CompareTag(string tag) => m_Tag == tag;

    public bool activeSelf => m_ActiveSelf;

    /// <summary>Active itself and all its parents (and not a template).</summary>
    public bool activeInHierarchy => m_ActiveInHierarchy;

    public bool isStatic { get; set; }

    /// <summary>
    /// A persistent object reports PersistentScene whatever its handle says; others are looked up
    /// by m_SceneHandle, first set from the scene active at construction.
    /// </summary>
    public Scene scene => m_Persistent ? SceneManager.PersistentScene : SceneManager.SceneForHandle(m_SceneHandle);

    public void SetActive(bool value)
    {
        if (m_Destroyed || m_ActiveSelf == value) return;
        // The flag has to be stored before the refresh is asked for. Under an inactive parent it
        // can be true while activeInHierarchy stays false.
        m_ActiveSelf = value;
        SceneGraph.RefreshActive(this);
    }

    /// <summary>
    /// Leaves m_ActiveInHierarchy as it was and calls no lifecycle method, so any refresh is up to
    /// the caller.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => m_ActiveSelf = value;

    // --- components --------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type componentType)
    {
        if (m_Destroyed) throw new InvalidOperationException("Cannot add a component to the destroyed object '" + name + "'.");
        if (!typeof(Component).IsAssignableFrom(componentType) || componentType.IsAbstract)
            throw new ArgumentException("AddComponent asking for invalid type " + componentType.Name, nameof(componentType));
        if (componentType == typeof(Transform)) return m_Transform;
        if (Attribute.IsDefined(componentType, typeof(DisallowMultipleComponent), true))
        {
            var existing = FindDisallowed(componentType);
            if (existing is not null)
            {
                Debug.LogWarning($"Can't add component '{componentType.Name}' to {name} because it already has one and allows only one.");
                return existing;
            }
        }
        // Needed types go on first, through AddComponent, so their own requirements are met in
        // turn, and on a live object they are activated before this component is even constructed.
        // An attached subclass of a needed type satisfies the requirement, as GetComponent matches
        // by IsInstanceOfType.
        foreach (RequireComponent req in componentType.GetCustomAttributes(typeof(RequireComponent), true))
        {
            foreach (var needed in req.Types)
                if (needed is not null && GetComponent(needed) is null) AddComponent(needed);
        }
        return AddComponentCore(componentType);
    }

    Component? FindDisallowed(Type componentType)
    {
        // The topmost class that declares the attribute decides what counts as "the same kind".
        var marked = componentType;
        // The walk goes on to the top, so the last hit wins. If Base is marked and Left and Right
        // derive from it, adding Right to an object holding Left finds Left, because both are
        // instances of Base.
        for (var t = componentType; t is not null && t != typeof(Component); t = t.BaseType)
            if (Attribute.IsDefined(t, typeof(DisallowMultipleComponent), false)) marked = t;
        foreach (var c in m_Components) if (marked.IsInstanceOfType(c) && !c.m_Destroyed) return c;
        return null;
    }

    /// <summary>Creates and attaches the component; activates it when this object is live.</summary>
    internal Component AddComponentCore(Type componentType)
    {
        Component c;
        // Constructors can nest, when one of them creates another object or component, so the
        // outer owner is kept here and put back in the finally block.
        var previous = Component.s_Constructing;
        // The component's m_GameObject is set only after construction, so during the constructor
        // this field is what names the owner.
        Component.s_Constructing = this;
        try
        {
            c = (Component)Activator.CreateInstance(componentType, nonPublic: true)!;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
        finally
        {
            Component.s_Constructing = previous;
        }
        // Owner and lists are set before OnAttached and HierarchyActivated, so that code run from
        // those calls already finds the component through GetComponent and the scene's list.
        c.m_GameObject = this;
        m_Components.Add(c);
        SceneGraph.Components.Add(c);
        c.OnAttached();
        if (m_ActiveInHierarchy) c.HierarchyActivated();
        return c;
    }

    public T? GetComponent<T>()
    {
        foreach (var c in m_Components)
            if (c is T t && !c.m_Destroyed) return t;
        return default;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components)
            if (type.IsInstanceOfType(c) && !c.m_Destroyed) return c;
        return null;
    }

    public Component? GetComponent(string type)
    {
        foreach (var c in m_Components)
        {
            if (c.m_Destroyed) continue;
            // Matches the short or the full name of the component's class or of a base below
            // Component, with case mattering. "MonoBehaviour" therefore finds the first component
            // of any class derived from it.
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                if (t.Name == type || t.FullName == type) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>()
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    public void GetComponents<T>(List<T> results)
    {
        results.Clear();
        foreach (var c in m_Components)
            if (c is T t && !c.m_Destroyed) results.Add(t);
    }

    public Component[] GetComponents(Type type)
    {
        var list = new List<Component>();
        foreach (var c in m_Components)
            if (type.IsInstanceOfType(c) && !c.m_Destroyed) list.Add(c);
        return [.. list];
    }

    public T? GetComponentInChildren<T>() => GetComponentInChildren<T>(false);

    public T? GetComponentInChildren<T>(bool includeInactive)
    {
        // An inactive object ends the search of its whole subtree, since its children are reached
        // only from here. Otherwise the order is depth first: the first child's subtree is
        // finished before the second child.
        if (!includeInactive && !SceneGraph.ActiveForQuery(this)) return default;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in m_Transform.m_Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return default;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !SceneGraph.ActiveForQuery(this)) return null;
        var own = GetComponent(type);
        if (own is not null) return own;
        foreach (var child in m_Transform.m_Children)
        {
            var found = child.gameObject.GetComponentInChildren(type, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>() => GetComponentsInChildren<T>(false);

    public T[] GetComponentsInChildren<T>(bool includeInactive)
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(List<T> results) => GetComponentsInChildren(false, results);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
    {
        results.Clear();
        CollectInChildren(this, includeInactive, results);
    }

    static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> results)
    {
        // Appends without clearing, as the recursion shares one list; the calling method clears it
        // once beforehand. Parents come before their children in the result.
        if (!includeInactive && !SceneGraph.ActiveForQuery(go)) return;
        foreach (var c in go.m_Components)
            if (c is T t && !c.m_Destroyed) results.Add(t);
        foreach (var child in go.m_Transform.m_Children) CollectInChildren(child.gameObject, includeInactive, results);
    }

    public T? GetComponentInParent<T>() => GetComponentInParent<T>(false);

    public T? GetComponentInParent<T>(bool includeInactive)
    {
        for (var t = m_Transform; t is not null; t = t.m_Parent)
        {
            var go = t.gameObject;
            // Unlike the search downwards, an inactive object is merely passed over here and the
            // walk goes on to its parent.
            if (!includeInactive && !SceneGraph.ActiveForQuery(go)) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return default;
    }

    public Component? GetComponentInParent(Type type, bool includeInactive = false)
    {
        for (var t = m_Transform; t is not null; t = t.m_Parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !SceneGraph.ActiveForQuery(go)) continue;
            var found = go.GetComponent(type);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>() => GetComponentsInParent<T>(false);

    public T[] GetComponentsInParent<T>(bool includeInactive)
    {
        var list = new List<T>();
        for (var t = m_Transform; t is not null; t = t.m_Parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !SceneGraph.ActiveForQuery(go)) continue;
            foreach (var c in go.m_Components)
                if (c is T match && !c.m_Destroyed) list.Add(match);
        }
        return [.. list];
    }

    // --- messages ----------------------------------------------------------------------------------

    public void SendMessage(string methodName) => Messages.Send(this, methodName, null, false, SendMessageOptions.RequireReceiver);
    /// <summary>
    /// A value given as null still counts as given: hasValue is true and Messages.Choose then
    /// prefers a one-parameter method, where the overloads without a value prefer a parameterless
    /// one.
    /// </summary>
    public void SendMessage(string methodName, object? value) => Messages.Send(this, methodName, value, true, SendMessageOptions.RequireReceiver);
    public void SendMessage(string methodName, SendMessageOptions options) => Messages.Send(this, methodName, null, false, options);
    public void SendMessage(string methodName, object? value, SendMessageOptions options) => Messages.Send(this, methodName, value, true, options);

    public void SendMessageUpwards(string methodName) => Messages.Upwards(this, methodName, null, false, SendMessageOptions.RequireReceiver);
    public void SendMessageUpwards(string methodName, object? value) => Messages.Upwards(this, methodName, value, true, SendMessageOptions.RequireReceiver);
    public void SendMessageUpwards(string methodName, SendMessageOptions options) => Messages.Upwards(this, methodName, null, false, options);
    public void SendMessageUpwards(string methodName, object? value, SendMessageOptions options) => Messages.Upwards(this, methodName, value, true, options);

    public void BroadcastMessage(string methodName) => Messages.Broadcast(this, methodName, null, false, SendMessageOptions.RequireReceiver);
    public void BroadcastMessage(string methodName, object? value) => Messages.Broadcast(this, methodName, value, true, SendMessageOptions.RequireReceiver);
    public void BroadcastMessage(string methodName, SendMessageOptions options) => Messages.Broadcast(this, methodName, null, false, options);
    public void BroadcastMessage(string methodName, object? value, SendMessageOptions options) => Messages.Broadcast(this, methodName, value, true, options);

    // --- scene-wide lookups ------------------------------------------------------------------------

    /// <summary>The first active object (in creation order) with this name; "a/b/c" matches a path of
    /// names ending at c, and a leading "/" requires a to be a root.</summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var rooted = name[0] == '/';
        // Empty pieces are dropped, so "a//b" reads as "a/b", and "/" alone leaves no part and
        // finds nothing.
        var parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var last = parts[^1];
        var registry = SceneGraph.GameObjects;
        for (var i = 0; i < registry.Count; i++)
        {
            var go = registry[i];
            if (go is null || !go.m_ActiveInHierarchy || go.m_Destroyed || go.name != last) continue;
            if (parts.Length == 1 && !rooted) return go;
            if (MatchesPath(go.m_Transform, parts, rooted)) return go;
        }
        return null;
    }

    static bool MatchesPath(Transform t, string[] parts, bool rooted)
    {
        // Climbs from the object while reading the parts backwards. For "/a/b" it checks b, then
        // a, and node ends at a's parent, which must be null because the path is rooted; for "a/b"
        // anything may lie above a.
        var node = t;
        for (var p = parts.Length - 1; p >= 0; p--)
        {
            if (node is null || node.gameObject.name != parts[p]) return false;
            node = node.m_Parent!;
        }
        return !rooted || node is null;
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag)
    {
        if (tag != Untagged)
        {
            if (!s_Tagged.TryGetValue(tag, out var tagged)) return null;
            // Inactive objects stay in the index, since SetActive does not touch it, so activity
            // is tested here. Creation order makes the first hit the oldest one.
            foreach (var go in tagged)
                if (go.m_RegistryIndex >= 0 && go.m_ActiveInHierarchy && !go.m_Destroyed) return go;
            return null;
        }
        // Untagged objects are not indexed, so this tag costs a walk over the registry, whose
        // slots may be null.
        var registry = SceneGraph.GameObjects;
        for (var i = 0; i < registry.Count; i++)
        {
            var go = registry[i];
            if (go is not null && go.m_ActiveInHierarchy && !go.m_Destroyed && go.m_Tag == tag) return go;
        }
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        if (tag != Untagged)
        {
            if (!s_Tagged.TryGetValue(tag, out var tagged)) return [];
            foreach (var go in tagged)
                if (go.m_RegistryIndex >= 0 && go.m_ActiveInHierarchy && !go.m_Destroyed) list.Add(go);
            return [.. list];
        }
        var registry = SceneGraph.GameObjects;
        for (var i = 0; i < registry.Count; i++)
        {
            var go = registry[i];
            if (go is not null && go.m_ActiveInHierarchy && !go.m_Destroyed && go.m_Tag == tag) list.Add(go);
        }
        return [.. list];
    }
}
