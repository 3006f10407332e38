/*
 * Gives engine objects their identity, their null behaviour and the static entry points for
 * destroying, copying and finding them. The equality operators, the bool conversion and the guards
 * in the static methods rest on IsNull, which reads the m_Destroyed flag. The static methods check
 * their arguments and then hand the work on: destruction and searches go to SceneGraph, copies of
 * GameObjects and components to Cloner. Other objects are copied here through the virtual
 * CloneAsset, which draws a new id from the same counter as the constructor.
 */
namespace Brazenwings.Engine;

[Flags]
public enum HideFlags
{
    None = 0, HideInHierarchy = 1, HideInInspector = 2, DontSaveInEditor = 4, NotEditable = 8, DontSaveInBuild = 16,
    /// <summary>
    /// The last two are combinations: DontSave is 4 + 16 + 32 = 52, and HideAndDontSave adds 1 and
    /// 8 to give 61, so it does not include HideInInspector (2).
    /// </summary>
    DontUnloadUnusedAsset = 32, DontSave = 52, HideAndDontSave = 61,
}

/// <summary>
/// The base of every engine object. A destroyed object compares equal to null and converts to false,
/// so game code can test <c>if (target)</c> or <c>target == null</c> after a Destroy has taken effect.
/// Destroy takes effect at the end of the frame; DestroyImmediate at once.
/// </summary>
public class Object
{
    /// <summary>
    /// Shared by the constructor and CloneAsset. It is raised with Interlocked, so objects made on
    /// different threads get different ids; the first id handed out is 1.
    /// </summary>
    static int s_NextInstanceId;

    internal int m_InstanceID;
    internal bool m_Destroyed;
    internal bool m_DestroyQueued;
    internal int m_RegistryIndex = -1;
    string m_Name = "";

    public Object()
    {
        m_InstanceID = Interlocked.Increment(ref s_NextInstanceId);
    }

    public virtual string name
    {
        get => m_Name;
        // Null is stored as an empty string, so this getter does not return null.
        set => m_Name = value ?? "";
    }

    public int GetInstanceID() => m_InstanceID;

    /// <summary>Kept for the game code that sets it; the engine has no editor to hide things from.</summary>
    public HideFlags hideFlags { get; set; }

    /// <summary>
    /// Uses the "is null" pattern because the overloaded == calls this method; writing o == null
    /// here would recurse without end.
    /// </summary>
    internal static bool IsNull(Object? o) => o is null || o.m_Destroyed;

    public static bool operator ==(Object? x, Object? y)
    {
        var xNull = IsNull(x);
        var yNull = IsNull(y);
        // A destroyed object and a real null are equal, and so are two different destroyed
        // objects; a live object never equals either.
        if (xNull || yNull) return xNull && yNull;
        return ReferenceEquals(x, y);
    }

    public static bool operator !=(Object? x, Object? y) => !(x == y);

    public static implicit operator bool(Object? exists) => !IsNull(exists);

    /// <summary>
    /// Follows the == operator, so a destroyed object also answers true to Equals(null). Anything
    /// that is not an engine Object gives false.
    /// </summary>
    public override bool Equals(object? other) => other is Object o ? this == o : other is null && m_Destroyed;

    /// <summary>
    /// The id does not change on renaming or destruction, so an object used as a dictionary key
    /// keeps its hash.
    /// </summary>
    public override int GetHashCode() => m_InstanceID;

    public override string ToString() => $"{name} ({GetType().FullName})";

    /// <summary>A copy of a non-scene object (an asset); engine asset types override for deep data.</summary>
    internal virtual Object CloneAsset()
    {
        // The copy is shallow: reference fields still point at the source's data, which is why
        // types with deep data override this. No constructor runs, so the id and the bookkeeping
        // fields must be set by hand below.
        var copy = (Object)MemberwiseClone();
        copy.m_InstanceID = Interlocked.Increment(ref s_NextInstanceId);
        copy.m_RegistryIndex = -1;
        copy.m_Destroyed = false;
        // A source already queued for destruction is not yet null and can still be copied; without
        // this the copy would carry its queued mark.
        copy.m_DestroyQueued = false;
        return copy;
    }

    // --- destruction -------------------------------------------------------------------------------

    /// <summary>Destroys the object at the end of this frame (or once t game seconds have passed).</summary>
    public static void Destroy(Object? obj, float t = 0f)
    {
        // Null or an already destroyed object is ignored silently, so calling Destroy twice does
        // no harm here.
        if (IsNull(obj)) return;
        if (obj is Transform)
        {
            Debug.LogError("Can't destroy Transform component of '" + obj!.name + "'. Destroy the GameObject instead.");
            return;
        }
        // Zero and negative delays both take the end-of-frame queue.
        if (t > 0f) SceneGraph.QueueDelayedDestroy(obj!, t);
        else SceneGraph.QueueDestroy(obj!);
    }

    public static void DestroyImmediate(Object? obj, bool allowDestroyingAssets = false)
    {
        if (IsNull(obj)) return;
        if (obj is Transform)
        {
            Debug.LogError("Can't destroy Transform component of '" + obj!.name + "'. Destroy the GameObject instead.");
            return;
        }
        SceneGraph.DestroyNow(obj!);
    }

    public static void DestroyObject(Object? obj, float t = 0f) => Destroy(obj, t);

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object? target)
    {
        // Null and assets match neither case and yield null, so the call ends below without
        // effect.
        var go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (IsNull(go)) return;
        var root = go!.transform.root.gameObject;
        // A child only causes a warning; the flag is still set on its root, so the whole tree is
        // kept.
        if (!ReferenceEquals(root, go))
            Debug.LogWarning("DontDestroyOnLoad only works for root GameObjects; keeping the root '" + root.name + "'.");
        root.m_Persistent = true;
    }

    // --- instantiation -----------------------------------------------------------------------------

    public static Object Instantiate(Object original) => InstantiateCore(original, null, false, null, null);

    public static Object Instantiate(Object original, Transform? parent) => InstantiateCore(original, parent, false, null, null);

    public static Object Instantiate(Object original, Transform? parent, bool instantiateInWorldSpace) =>
        InstantiateCore(original, parent, instantiateInWorldSpace, null, null);

    public static Object Instantiate(Object original, Vector3 position, Quaternion rotation) =>
        InstantiateCore(original, null, true, position, rotation);

    public static Object Instantiate(Object original, Vector3 position, Quaternion rotation, Transform? parent) =>
        InstantiateCore(original, parent, true, position, rotation);

    public static T Instantiate<T>(T original) where T : Object => (T)InstantiateCore(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : Object =>
        (T)InstantiateCore(original, parent, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : Object =>
        (T)InstantiateCore(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object =>
        (T)InstantiateCore(original, null, true, position, rotation);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Object =>
        (T)InstantiateCore(original, parent, true, position, rotation);

    static Object InstantiateCore(Object? original, Transform? parent, bool worldSpace, Vector3? position, Quaternion? rotation)
    {
        // Destroyed originals are refused here as well as null ones.
        if (IsNull(original)) throw new ArgumentException("The Object you want to instantiate is null.");
        switch (original)
        {
            case GameObject go:
                return Cloner.InstantiateTree(go, null, parent, worldSpace, position, rotation).root;
            case Component c:
                // Copies the component's whole GameObject tree and returns the component in the
                // copy that corresponds to c.
                return Cloner.InstantiateTree(c.gameObject, c, parent, worldSpace, position, rotation).component!;
            default:
                // Parent, position and rotation are not used for assets. Copying a copy appends
                // the suffix again: "Ore" becomes "Ore(Clone)", then "Ore(Clone)(Clone)".
                var copy = original!.CloneAsset();
                copy.name = original.name + "(Clone)";
                return copy;
        }
    }

    // --- scene-wide queries (from the live registry, in creation order) ----------------------------

    public static T? FindObjectOfType<T>() where T : Object => FindObjectOfType<T>(false);

    public static T? FindObjectOfType<T>(bool includeInactive) where T : Object =>
        (T?)SceneGraph.FindFirst(typeof(T), includeInactive);

    public static T[] FindObjectsOfType<T>() where T : Object => FindObjectsOfType<T>(false);

    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : Object
    {
        var list = new List<T>();
        // The cast relies on FindAll passing only objects of the requested type.
        SceneGraph.FindAll(typeof(T), includeInactive, o => list.Add((T)o));
        return [.. list];
    }

    public static Object? FindObjectOfType(Type type) => SceneGraph.FindFirst(type, false);
    public static Object? FindObjectOfType(Type type, bool includeInactive) => SceneGraph.FindFirst(type, includeInactive);

    public static Object[] FindObjectsOfType(Type type) => FindObjectsOfType(type, false);

    public static Object[] FindObjectsOfType(Type type, bool includeInactive)
    {
        var list = new List<Object>();
        SceneGraph.FindAll(type, includeInactive, list.Add);
        return [.. list];
    }

    public static T? FindFirstObjectByType<T>() where T : Object => FindObjectOfType<T>(false);
    /// <summary>
    /// Runs the same search as FindFirstObjectByType, inactive objects left out.
    /// </summary>
    public static T? FindAnyObjectByType<T>() where T : Object => FindObjectOfType<T>(false);
}
