/*
 * Keeps a tree of poses in which each node stores local position, rotation and scale, and world
 * values are derived from them on demand. Setters write local fields, converting world input
 * through the parent, and then call Changed, which marks the subtree dirty and raises the static
 * event. Reading a world value goes through EnsureWorld, which refreshes dirty ancestors first and
 * then this node. SetParent is where the parent link and the child lists change, and it rejects
 * loops, because the upward walks and the downward marking rely on the tree having none.
 */
using System.Collections;

namespace Brazenwings.Engine;

/// <summary>
/// Position, rotation and scale in a parent/child tree. World values are cached and recomputed lazily
/// after a change marks the transform and its descendants dirty (5,000 objects move every frame).
/// </summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    /// <summary>
    /// Raised when code sets a transform's pose (position, rotation, scale, parent, Translate, Rotate,
    /// LookAt...), for the transform that was set (not its descendants, whose world pose follows).
    /// The physics layer listens to move bodies that were placed by hand; it writes poses back through
    /// SetWorldPoseSilently, which does not raise this.
    /// </summary>
    internal static event Action<Transform>? PoseChangedByUser;

    Vector3 m_LocalPosition;
    Quaternion m_LocalRotation = Quaternion.identity;
    Vector3 m_LocalScale = Vector3.one;
    /// <summary>
    /// m_Parent and the parent's m_Children describe the same link from both ends, so they must
    /// change together, as SetParent does. List order is sibling order.
    /// </summary>
    internal Transform? m_Parent;
    internal readonly List<Transform> m_Children = [];

    /// <summary>
    /// Two flags because the two matrices are refreshed separately: EnsureWorld clears only
    /// m_WorldDirty, and the inverse waits until worldToLocalMatrix is read.
    /// </summary>
    bool m_WorldDirty = true;
    bool m_InverseDirty = true;
    Matrix4x4 m_LocalToWorld;
    Matrix4x4 m_WorldToLocal;
    /// <summary>
    /// Kept beside the matrix because the matrix also contains scale; valid only while m_WorldDirty
    /// is false.
    /// </summary>
    Quaternion m_WorldRotation;

    internal Transform(GameObject owner)
    {
        m_GameObject = owner;
    }

    /// <summary>
    /// MarkDirty sets this, so a move of an ancestor or a pose written by physics raises it too.
    /// Nothing in this class clears it; that is left to whoever polls it.
    /// </summary>
    public bool hasChanged { get; set; } = true;

    // --- local values ------------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => m_LocalPosition;
        set
        {
            m_LocalPosition = value;
            Changed();
        }
    }

    public Quaternion localRotation
    {
        get => m_LocalRotation;
        set
        {
            // Normalized on the way in, so that products of rotations down the tree keep unit
            // length. Assigning an equal value still marks the subtree and raises the event.
            m_LocalRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 localScale
    {
        get => m_LocalScale;
        set
        {
            m_LocalScale = value;
            Changed();
        }
    }

    public Vector3 localEulerAngles
    {
        get => m_LocalRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    // --- world values ------------------------------------------------------------------------------

    public Vector3 position
    {
        get
        {
            EnsureWorld();
            // The translation sits in the fourth column of the matrix.
            return new Vector3(m_LocalToWorld.m03, m_LocalToWorld.m13, m_LocalToWorld.m23);
        }
        set
        {
            // Brings the world point into the parent's space. With an unrotated parent at (10, 0,
            // 0) and scale 2, world (14, 0, 0) is stored as local (2, 0, 0).
            m_LocalPosition = m_Parent is null ? value : m_Parent.worldToLocalMatrix.MultiplyPoint3x4(value);
            Changed();
        }
    }

    public Quaternion rotation
    {
        get
        {
            EnsureWorld();
            return m_WorldRotation;
        }
        set
        {
            // Solves parent * local = value for local. With the parent turned 90 degrees about Y
            // and a value of 120 about Y, the local rotation becomes 30.
            m_LocalRotation = Quaternion.Normalize(m_Parent is null ? value : Quaternion.Inverse(m_Parent.rotation) * value);
            Changed();
        }
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale as the product of the scales up the tree (exact without skew).</summary>
    public Vector3 lossyScale => m_Parent is null ? m_LocalScale : Vector3.Scale(m_Parent.lossyScale, m_LocalScale);

    /// <summary>
    /// The setter builds the shortest turn from the world axis to the value, so the previous
    /// rotation, including any roll, is replaced rather than adjusted. The up setter works the same
    /// way.
    /// </summary>
    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return m_LocalToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Must come first: it may rebuild m_LocalToWorld, and inverting before that would
            // cache the inverse of an old pose.
            EnsureWorld();
            if (m_InverseDirty)
            {
                m_WorldToLocal = Matrix4x4.Inverse(m_LocalToWorld);
                m_InverseDirty = false;
            }
            return m_WorldToLocal;
        }
    }

    /// <summary>
    /// Writes both parts before a single Changed, so listeners are called once and do not see the
    /// new position paired with the old rotation.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        m_LocalPosition = m_Parent is null ? position : m_Parent.worldToLocalMatrix.MultiplyPoint3x4(position);
        m_LocalRotation = Quaternion.Normalize(m_Parent is null ? rotation : Quaternion.Inverse(m_Parent.rotation) * rotation);
        Changed();
    }

    public void GetPositionAndRotation(out Vector3 position, out Quaternion rotation)
    {
        position = this.position;
        rotation = this.rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        m_LocalPosition = localPosition;
        m_LocalRotation = Quaternion.Normalize(localRotation);
        Changed();
    }

    /// <summary>For the physics layer: moves the transform to a simulated pose without raising PoseChangedByUser.</summary>
    internal void SetWorldPoseSilently(Vector3 position, Quaternion rotation)
    {
        m_LocalPosition = m_Parent is null ? position : m_Parent.worldToLocalMatrix.MultiplyPoint3x4(position);
        m_LocalRotation = Quaternion.Normalize(m_Parent is null ? rotation : Quaternion.Inverse(m_Parent.rotation) * rotation);
        // MarkDirty instead of Changed: descendants and hasChanged are still updated, but the
        // listener does not receive its own write back as a move by hand.
        MarkDirty();
    }

    void Changed()
    {
        // Marking comes before the event, so a handler that reads the world pose gets the new one.
        MarkDirty();
        PoseChangedByUser?.Invoke(this);
    }

    void MarkDirty()
    {
        m_WorldDirty = true;
        m_InverseDirty = true;
        hasChanged = true;
        var children = m_Children;
        for (var i = 0; i < children.Count; i++)
        {
            // hasChanged is tested as well because a caller may have cleared it while the child
            // was still dirty; such a child must be visited again to have it set.
            var c = children[i];
            // A dirty child already has a dirty subtree (a clean child implies a clean parent).
            if (c.m_WorldDirty && c.hasChanged) continue;
            c.MarkDirty();
        }
    }

    void EnsureWorld()
    {
        if (!m_WorldDirty) return;
        var local = Matrix4x4.TRS(m_LocalPosition, m_LocalRotation, m_LocalScale);
        if (m_Parent is null)
        {
            m_LocalToWorld = local;
            m_WorldRotation = m_LocalRotation;
        }
        else
        {
            // Refreshing the parent first makes its cached values usable below, and keeps the rule
            // that a clean node has clean ancestors, on which the early skip in MarkDirty depends.
            m_Parent.EnsureWorld();
            m_LocalToWorld = m_Parent.m_LocalToWorld * local;
            m_WorldRotation = Quaternion.Normalize(m_Parent.m_WorldRotation * m_LocalRotation);
        }
        m_WorldDirty = false;
    }

    // --- conversions -------------------------------------------------------------------------------

    public Vector3 TransformPoint(Vector3 position) => localToWorldMatrix.MultiplyPoint3x4(position);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 position) => worldToLocalMatrix.MultiplyPoint3x4(position);
    public Vector3 InverseTransformPoint(float x, float y, float z) => InverseTransformPoint(new Vector3(x, y, z));
    /// <summary>
    /// Uses the rotation alone, so position and scale have no effect and the length is kept.
    /// TransformVector goes through the matrix instead, so scale counts there.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;
    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));
    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;
    public Vector3 InverseTransformDirection(float x, float y, float z) => InverseTransformDirection(new Vector3(x, y, z));
    public Vector3 TransformVector(Vector3 vector) => localToWorldMatrix.MultiplyVector(vector);
    public Vector3 TransformVector(float x, float y, float z) => TransformVector(new Vector3(x, y, z));
    public Vector3 InverseTransformVector(Vector3 vector) => worldToLocalMatrix.MultiplyVector(vector);
    public Vector3 InverseTransformVector(float x, float y, float z) => InverseTransformVector(new Vector3(x, y, z));

    // --- movement ----------------------------------------------------------------------------------

    public void Translate(Vector3 translation) => Translate(translation, Space.Self);

    /// <summary>
    /// A Self translation is turned by the rotation but not scaled: moving 1 along a local axis
    /// covers 1 world unit even when the scale is 2.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo) =>
        position += relativeTo == Space.World ? translation : TransformDirection(translation);

    public void Translate(float x, float y, float z) => Translate(new Vector3(x, y, z), Space.Self);
    public void Translate(float x, float y, float z, Space relativeTo) => Translate(new Vector3(x, y, z), relativeTo);

    public void Translate(Vector3 translation, Transform? relativeTo) =>
        position += relativeTo is null ? translation : relativeTo.TransformDirection(translation);

    public void Translate(float x, float y, float z, Transform? relativeTo) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulers) => Rotate(eulers, Space.Self);

    /// <summary>
    /// Multiplying on the right turns about the object's own axes; multiplying on the left turns
    /// the world rotation about the world axes.
    /// </summary>
    public void Rotate(Vector3 eulers, Space relativeTo)
    {
        var q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = m_LocalRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle) => Rotate(new Vector3(xAngle, yAngle, zAngle), Space.Self);
    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo) => Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vector3 axis, float angle) => Rotate(axis, angle, Space.Self);

    public void Rotate(Vector3 axis, float angle, Space relativeTo)
    {
        if (relativeTo == Space.Self) localRotation = m_LocalRotation * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        var pos = position;
        // Turns the offset from the pivot and adds the pivot back. With point (1, 0, 0), position
        // (3, 0, 0) and 180 degrees about Y, the offset (2, 0, 0) becomes (-2, 0, 0) and the
        // result is (-1, 0, 0).
        var newPosition = point + q * (pos - point);
        var newRotation = q * rotation;
        SetPositionAndRotation(newPosition, newRotation);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it was.
        if (dir.sqrMagnitude < 1e-12f) return;
        rotation = Quaternion.LookRotation(dir, worldUp);
    }

    // --- hierarchy ---------------------------------------------------------------------------------

    public Transform? parent
    {
        get => m_Parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.m_Parent is not null) t = t.m_Parent;
            return t;
        }
    }

    public int childCount => m_Children.Count;

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a very large number, so one comparison rejects both
        // ends.
        if ((uint)index >= (uint)m_Children.Count) throw new ArgumentOutOfRangeException(nameof(index), "Transform child out of bounds");
        return m_Children[index];
    }

    public void SetParent(Transform? p) => SetParent(p, true);

    /// <summary>
    /// With worldPositionStays false the local values are kept, so the world pose jumps to follow
    /// the new parent. Setting the current parent again does nothing and raises no event.
    /// </summary>
    public void SetParent(Transform? p, bool worldPositionStays)
    {
        if (m_Destroyed) return;
        if (Object.IsNull(p)) p = null;
        if (ReferenceEquals(p, m_Parent)) return;
        // Walks up from the new parent, starting with p itself, so parenting to oneself is refused
        // too. A loop would make root and EnsureWorld run without end.
        for (var t = p; t is not null; t = t.m_Parent)
        {
            if (ReferenceEquals(t, this))
            {
                Debug.LogError($"Cannot set the parent of '{name}': the new parent is one of its own children.", this);
                return;
            }
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // The world pose has to be read while the old parent is still linked; after the relink it
        // would be computed from the new one.
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        m_Parent?.m_Children.Remove(this);
        m_Parent = p;
        p?.m_Children.Add(this);
        if (worldPositionStays)
        {
            if (p is null)
            {
                m_LocalPosition = worldPos;
                m_LocalRotation = worldRot;
                m_LocalScale = worldScale;
            }
            else
            {
                m_LocalPosition = p.worldToLocalMatrix.MultiplyPoint3x4(worldPos);
                m_LocalRotation = Quaternion.Normalize(Quaternion.Inverse(p.rotation) * worldRot);
                var ps = p.lossyScale;
                // Divides out the new parent's scale per axis: world 6 under a parent of 2 gives
                // local 3. Rotated parents with uneven scale cause skew, which three factors
                // cannot reproduce.
                m_LocalScale = new Vector3(Divide(worldScale.x, ps.x), Divide(worldScale.y, ps.y), Divide(worldScale.z, ps.z));
            }
        }
        Changed();
        SceneGraph.RefreshActive(gameObject);
    }

    /// <summary>
    /// A parent axis of scale 0 gives 0 instead of infinity or NaN, so the world scale on that axis
    /// is not recovered later.
    /// </summary>
    static float Divide(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Finds a direct child by name, or walks "a/b/c" one level per name; inactive children count.</summary>
    public Transform? Find(string n)
    {
        if (n is null) return null;
        var t = this;
        foreach (var part in n.Split('/'))
        {
            // Empty names are skipped, so "/a//b" acts as "a/b" and an empty string returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in t.m_Children)
            {
                if (child.gameObject.name != part) continue;
                next = child;
                // The first match in sibling order wins and there is no backtracking: if two
                // children are named "a" and only the second has a "b", "a/b" returns null.
                break;
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public Transform? FindChild(string n) => Find(n);

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes each child from m_Children during the
        // loop.
        foreach (var child in m_Children.ToArray()) child.SetParent(null, true);
    }

    public bool IsChildOf(Transform? p)
    {
        if (p is null) return false;
        // The walk starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.m_Parent)
            if (ReferenceEquals(t, p)) return true;
        return false;
    }

    public int GetSiblingIndex() => m_Parent is null ? 0 : m_Parent.m_Children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (m_Parent is null) return;
        var list = m_Parent.m_Children;
        list.Remove(this);
        // Clamped after the removal, when Count is the last valid slot: of three siblings,
        // int.MaxValue becomes 2. The pose is untouched, so nothing is marked dirty and no event
        // is raised.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public IEnumerator<Transform> GetEnumerator()
    {
        // By index, as the original: a child moved away during the walk shifts the rest.
        for (var i = 0; i < m_Children.Count; i++) yield return m_Children[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
