using System.Diagnostics.CodeAnalysis;

namespace Brazenwings.Engine;

/// <summary>
/// Something attached to a GameObject. Engine components (bodies, renderers, sources) override the
/// internal Engine* hooks; game code derives from MonoBehaviour. Lifecycle per component:
/// Awake once when its object is first live, Enable/Disable as it goes live and stops being live,
/// Destroy once at the end (only if Awake ran), Removed always.
/// </summary>
public class Component : Object
{
    [ThreadStatic] internal static GameObject? s_Constructing;

    internal GameObject? m_GameObject;
    internal bool m_Awoken;
    internal bool m_Live;

    protected Component()
    {
        m_GameObject = s_Constructing;
    }

    public GameObject gameObject => m_GameObject!;
    public Transform transform => m_GameObject!.m_Transform;

    public override string name
    {
        get => m_GameObject?.name ?? base.name;
        set
        {
            if (m_GameObject is not null) m_GameObject.name = value;
            else base.name = value;
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    /// <summary>Whether the component counts as switched on by itself (Behaviour.enabled).</summary>
    internal virtual bool EnabledSelf => true;

    /// <summary>Called right after the component is attached, before any lifecycle call.</summary>
    internal virtual void OnAttached() { }

    /// <summary>
    /// Called on a copy made by Instantiate after its fields were copied from original, before Awake.
    /// Engine components that hold per-instance handles mark those fields [NonSerialized] (the copy keeps
    /// its own) or rebuild them here.
    /// </summary>
    internal virtual void OnInstantiated(Component original) { }

    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    /// <summary>Called when the component leaves the world (destroyed on its own or with its object).</summary>
    internal virtual void EngineRemoved() { }

    /// <summary>Called whenever the object stops being active in the hierarchy (after any Disable).</summary>
    internal virtual void EngineDeactivated() { }

    internal void HierarchyActivated()
    {
        if (!m_Awoken)
        {
            m_Awoken = true;
            EngineAwake();
        }
        if (!m_Destroyed && EnabledSelf && m_GameObject!.m_ActiveInHierarchy && !m_Live)
        {
            m_Live = true;
            EngineEnable();
        }
    }

    internal void HierarchyDeactivated()
    {
        if (m_Live)
        {
            m_Live = false;
            EngineDisable();
        }
        EngineDeactivated();
    }

    // --- lookups forwarded to the object ----------------------------------------------------------

    public T? GetComponent<T>() => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public Component? GetComponent(string type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) => gameObject.GetComponents(results);
    public Component[] GetComponents(Type type) => gameObject.GetComponents(type);
    public T? GetComponentInChildren<T>() => gameObject.GetComponentInChildren<T>(false);
    public T? GetComponentInChildren<T>(bool includeInactive) => gameObject.GetComponentInChildren<T>(includeInactive);
    public Component? GetComponentInChildren(Type type, bool includeInactive = false) => gameObject.GetComponentInChildren(type, includeInactive);
    public T[] GetComponentsInChildren<T>() => gameObject.GetComponentsInChildren<T>(false);
    public T[] GetComponentsInChildren<T>(bool includeInactive) => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results) => gameObject.GetComponentsInChildren(false, results);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) => gameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>() => gameObject.GetComponentInParent<T>(false);
    public T? GetComponentInParent<T>(bool includeInactive) => gameObject.GetComponentInParent<T>(includeInactive);
    public Component? GetComponentInParent(Type type, bool includeInactive = false) => gameObject.GetComponentInParent(type, includeInactive);
    public T[] GetComponentsInParent<T>() => gameObject.GetComponentsInParent<T>(false);
    public T[] GetComponentsInParent<T>(bool includeInactive) => gameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName) => gameObject.SendMessage(methodName);
    public void SendMessage(string methodName, object? value) => gameObject.SendMessage(methodName, value);
    public void SendMessage(string methodName, SendMessageOptions options) => gameObject.SendMessage(methodName, options);
    public void SendMessage(string methodName, object? value, SendMessageOptions options) => gameObject.SendMessage(methodName, value, options);
    public void SendMessageUpwards(string methodName) => gameObject.SendMessageUpwards(methodName);
    public void SendMessageUpwards(string methodName, object? value) => gameObject.SendMessageUpwards(methodName, value);
    public void SendMessageUpwards(string methodName, SendMessageOptions options) => gameObject.SendMessageUpwards(methodName, options);
    public void SendMessageUpwards(string methodName, object? value, SendMessageOptions options) => gameObject.SendMessageUpwards(methodName, value, options);
    public void BroadcastMessage(string methodName) => gameObject.BroadcastMessage(methodName);
    public void BroadcastMessage(string methodName, object? value) => gameObject.BroadcastMessage(methodName, value);
    public void BroadcastMessage(string methodName, SendMessageOptions options) => gameObject.BroadcastMessage(methodName, options);
    public void BroadcastMessage(string methodName, object? value, SendMessageOptions options) => gameObject.BroadcastMessage(methodName, value, options);
}

/// <summary>A component that can be switched off: a disabled one gets no per-frame calls.</summary>
public class Behaviour : Component
{
    internal bool m_Enabled = true;

    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (m_Destroyed || m_GameObject is null || !m_GameObject.m_ActiveInHierarchy || !m_Awoken) return;
            if (value && !m_Live)
            {
                m_Live = true;
                EngineEnable();
            }
            else if (!value && m_Live)
            {
                m_Live = false;
                EngineDisable();
            }
        }
    }

    internal override bool EnabledSelf => m_Enabled;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => m_Live;
}
