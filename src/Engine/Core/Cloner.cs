/*
 * Makes the copy behind Instantiate. InstantiateTree either runs the template's builder again or
 * calls CopyTree, then names and places the result, all inside one SceneGraph batch. CopyTree
 * works in passes: CopyObject first creates every object and component and records old-to-new
 * pairs in a map, then CopyFields fills the fields through CopyValue, and last each new component
 * gets OnInstantiated. That order matters, because a reference can be redirected only once its
 * target's copy is in the map.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brazenwings.Engine;

/// <summary>
/// Instantiate: a template root is rebuilt by its builder; any other tree is copied. A copy copies every
/// component field except [NonSerialized] ones and delegates (those keep the new instance's own values);
/// references to objects inside the copied tree point to the copies, others stay; arrays, lists and
/// [Serializable] plain classes are copied, not shared. The new tree wakes (Awake, OnEnable) after it is
/// complete and placed.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection results per component type, kept for the life of the process and filled from any
    /// thread.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static (GameObject root, Component? component) InstantiateTree(GameObject original, Component? wanted,
        Transform? parent, bool worldSpace, Vector3? position, Quaternion? rotation)
    {
        // Paired with EndBatch in the finally block, so the batch is closed even when a builder or
        // a copy step throws.
        SceneGraph.BeginBatch();
        GameObject copy;
        Component? component = null;
        try
        {
            if (original.m_TemplateBuilder is { } builder)
            {
                copy = builder() ?? throw new InvalidOperationException("The template builder for '" + original.name + "' returned nothing.");
                // Without its builder the new object counts as an ordinary tree, so instantiating
                // it later copies its current state instead of building the template afresh.
                copy.m_TemplateBuilder = null;
                copy.SetActiveSelfSilently(true);
                if (wanted is not null) component = FindCounterpart(original, copy, wanted);
            }
            else
            {
                // Keys are matched by identity, whatever equality the objects define for
                // themselves.
                var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
                copy = CopyTree(original, map);
                // Null when the wanted component is not part of the copied tree.
                if (wanted is not null) component = map.TryGetValue(wanted, out var c) ? (Component)c : null;
            }
            copy.name = original.name + "(Clone)";
            Place(original, copy, parent, worldSpace, position, rotation);
        }
        finally
        {
            SceneGraph.EndBatch();
        }
        return (copy, component);
    }

    /// <summary>
    /// A given position wins over worldSpace, and a rotation counts only together with a position.
    /// With neither position nor parent, the copy keeps the pose it already has.
    /// </summary>
    static void Place(GameObject original, GameObject copy, Transform? parent, bool worldSpace, Vector3? position, Quaternion? rotation)
    {
        var t = copy.m_Transform;
        if (position is { } p)
        {
            // The parent comes first and the pose after it; the other way round, attaching without
            // keeping the world pose would move the copy again.
            if (parent is not null) t.SetParent(parent, false);
            t.SetPositionAndRotation(p, rotation ?? Quaternion.identity);
            return;
        }
        if (parent is null) return;
        if (worldSpace)
        {
            var src = original.m_Transform;
            var worldPos = src.position;
            var worldRot = src.rotation;
            t.SetParent(parent, false);
            t.SetPositionAndRotation(worldPos, worldRot);
        }
        else
        {
            t.SetParent(parent, false);
        }
    }

    /// <summary>
    /// A rebuilt tree has no map, so the counterpart is found by place: sibling indices from the
    /// wanted object up to the root, reversed, then followed down the copy. Child 2 of child 0 is
    /// collected as 2, 0 and walked as 0, 2. A step that does not exist gives null.
    /// </summary>
    static Component? FindCounterpart(GameObject originalRoot, GameObject copyRoot, Component wanted)
    {
        var path = new List<int>();
        for (var t = wanted.transform; t is not null && !ReferenceEquals(t, originalRoot.m_Transform); t = t.m_Parent)
            path.Add(t.GetSiblingIndex());
        path.Reverse();
        var node = copyRoot.m_Transform;
        foreach (var index in path)
        {
            if (index < 0 || index >= node.childCount) return null;
            node = node.GetChild(index);
        }
        var type = wanted.GetType();
        // Several components may fit the type, derived ones included, so the position among those
        // that fit is looked up under the same filter on both sides.
        var nth = wanted.gameObject.m_Components.Where(type.IsInstanceOfType).ToList().IndexOf(wanted);
        var candidates = node.gameObject.m_Components.Where(type.IsInstanceOfType).ToList();
        return nth >= 0 && nth < candidates.Count ? candidates[nth] : null;
    }

    static GameObject CopyTree(GameObject source, Dictionary<Object, Object> map)
    {
        var pairs = new List<(Component from, Component to)>();
        var root = CopyObject(source, null, map, pairs);
        // Shared by all components of the tree, so a list that two of them hold in common becomes
        // one common copy rather than two.
        var plainCopies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (from, to) in pairs) CopyFields(from, to, map, plainCopies);
        // A separate pass, so that OnInstantiated sees the fields of the whole tree filled. An
        // exception is logged and the remaining components still get their call.
        foreach (var (from, to) in pairs)
        {
            try
            {
                to.OnInstantiated(from);
            }
            catch (Exception e)
            {
                Debug.LogException(e, to);
            }
        }
        return root;
    }

    static GameObject CopyObject(GameObject source, Transform? parent, Dictionary<Object, Object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.name) { layer = source.layer, tag = source.tag, isStatic = source.isStatic };
        copy.SetActiveSelfSilently(source.activeSelf);
        map[source] = copy;
        var st = source.m_Transform;
        var ct = copy.m_Transform;
        map[st] = ct;
        if (parent is not null) ct.SetParent(parent, false);
        // Set after the parent, as local values, so the child sits under the new parent just as
        // the source sits under its own.
        ct.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        ct.localScale = st.localScale;
        foreach (var c in source.m_Components)
        {
            // The new object already has its transform, which was mapped above, and destroyed
            // components are left behind.
            if (c is Transform || c.m_Destroyed) continue;
            var added = copy.AddComponentCore(c.GetType());
            if (c is Behaviour b && added is Behaviour nb) nb.m_Enabled = b.m_Enabled;
            map[c] = added;
            pairs.Add((c, added));
        }
        foreach (var child in st.m_Children)
        {
            if (child.m_Destroyed) continue;
            CopyObject(child.gameObject, ct, map, pairs);
        }
        return copy;
    }

    // The attribute itself, read directly: the FieldInfo shortcut is marked obsolete.
    static bool IsNotSerialized(FieldInfo f) => Attribute.IsDefined(f, typeof(NonSerializedAttribute));

    static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        // Stops at the engine's base classes, so their own bookkeeping is not overwritten on the
        // copy. Each level is read separately because GetFields on a derived type does not return
        // private fields of its bases.
        for (var k = t; k is not null && k != typeof(MonoBehaviour) && k != typeof(Behaviour) && k != typeof(Component) &&
                        k != typeof(Object) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsNotSerialized(f) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return [.. list];
    });

    /// <summary>
    /// A field that fails is reported and skipped; it keeps the value the new component gave it,
    /// and the others are still copied.
    /// </summary>
    static void CopyFields(object from, object to, Dictionary<Object, Object> map, Dictionary<object, object> plain)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            try
            {
                f.SetValue(to, CopyValue(f.GetValue(from), map, plain, 0));
            }
            catch (Exception e)
            {
                Debug.LogWarning($"Instantiate: field {from.GetType().Name}.{f.Name} was not copied: {e.Message}");
            }
        }
    }

    static object? CopyValue(object? value, Dictionary<Object, Object> map, Dictionary<object, object> plain, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case Object o:
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            case string:
                return value;
        }
        var type = value.GetType();
        // Value types come back as they are. Beyond depth 16 the original object is handed over
        // and stays shared, which bounds the recursion on long chains.
        if (type.IsValueType || depth > 16) return value;
        // An object met before gives the same copy again, which keeps shared references shared and
        // ends cycles. For that to work, each branch below registers its copy before filling it.
        if (plain.TryGetValue(value, out var done)) return done;
        if (value is Array array)
        {
            // Clone already copies the elements one level deep, which is enough for value types.
            // Only one-dimensional arrays of references go on to copy each element.
            var copy = (Array)array.Clone();
            plain[value] = copy;
            var element = type.GetElementType()!;
            if (!element.IsValueType && array.Rank == 1)
                for (var i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, plain, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                plain[value] = list;
                foreach (var item in (IList)value) list.Add(CopyValue(item, map, plain, depth + 1));
                return list;
            }
            if (def == typeof(Dictionary<,>))
            {
                // The comparer is carried over, since a dictionary that ignores letter case, for
                // instance, would otherwise lose that in the copy.
                var comparer = type.GetProperty("Comparer")!.GetValue(value);
                var dict = (IDictionary)Activator.CreateInstance(type, comparer)!;
                plain[value] = dict;
                foreach (DictionaryEntry e in (IDictionary)value)
                    dict[CopyValue(e.Key, map, plain, depth + 1)!] = CopyValue(e.Value, map, plain, depth + 1);
                return dict;
            }
        }
        if (Attribute.IsDefined(type, typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type) && type.IsClass)
        {
            // No constructor runs, so the class needs none without parameters; the loop below
            // fills the fields of each level instead.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            plain[value] = copy;
            for (var k = type; k is not null && k != typeof(object); k = k.BaseType)
            {
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Unlike on components, a [NonSerialized] field is carried over as it is,
                    // because no constructor ran that could have given it a value.
                    if (IsNotSerialized(f)) { f.SetValue(copy, f.GetValue(value)); continue; }
                    f.SetValue(copy, CopyValue(f.GetValue(value), map, plain, depth + 1));
                }
            }
            return copy;
        }
        // Classes that fit no case above, such as those without [Serializable] on the class
        // itself, are shared with the original.
        return value;
    }
}
