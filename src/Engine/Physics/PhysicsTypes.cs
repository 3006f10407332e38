/*
 * Gives the physics components their shared vocabulary: option enums, surface materials, query and
 * contact results, joint and wheel settings, and conversions to and from Jitter's maths types. The
 * calculations are PhysicMaterial.Combine, which merges two colliders' surface values into one,
 * and WheelFrictionCurve.Evaluate, which turns slip into friction. RaycastHit and Collision keep a
 * collider and look up its rigid body and transform on each read, so the answer follows the
 * collider's attachment at that moment, not at the time of the hit. PhysicsMath is the crossing
 * point to Jitter.
 */
using Jitter2.LinearMath;

namespace Brazenwings.Engine;

public enum ForceMode { Force = 0, Impulse = 1, VelocityChange = 2, Acceleration = 5 }

public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }

public enum CollisionDetectionMode { Discrete = 0, Continuous = 1, ContinuousDynamic = 2, ContinuousSpeculative = 3 }

public enum RigidbodyInterpolation { None = 0, Interpolate = 1, Extrapolate = 2 }

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    /// <summary>
    /// Masks add up their axis bits: position is 2 + 4 + 8 = 14, rotation 16 + 32 + 64 = 112, and
    /// FreezeAll 126. Bit 1 is unused.
    /// </summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// The numbers are not the order of precedence: Multiply is 1 and Minimum 2, yet multiply beats
/// minimum. Compare modes through PhysicMaterial.Rank, not by casting.
/// </summary>
public enum PhysicMaterialCombine { Average = 0, Minimum = 2, Multiply = 1, Maximum = 3 }

/// <summary>Surface friction and bounce of a collider; combined with the other collider's by the modes.</summary>
public class PhysicMaterial : Object
{
    public PhysicMaterial() { }
    public PhysicMaterial(string name) { this.name = name; }

    public float dynamicFriction { get; set; } = 0.6f;
    public float staticFriction { get; set; } = 0.6f;
    /// <summary>
    /// Starts at 0, so under the default average a 0.8 surface meeting an untouched material
    /// bounces with 0.4.
    /// </summary>
    public float bounciness { get; set; }
    public PhysicMaterialCombine frictionCombine { get; set; } = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine { get; set; } = PhysicMaterialCombine.Average;

    /// <summary>
    /// With 0.6 (Average) and 0.2 (Minimum) the minimum mode wins and gives 0.2; two averages give
    /// 0.4. Swapping the two colliders does not change the result.
    /// </summary>
    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb)
    {
        // The stronger mode of the two wins, in the order average < minimum < multiply < maximum.
        var mode = Rank(ma) >= Rank(mb) ? ma : mb;
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    static int Rank(PhysicMaterialCombine mode) => mode switch
    {
        PhysicMaterialCombine.Average => 0,
        PhysicMaterialCombine.Minimum => 1,
        PhysicMaterialCombine.Multiply => 2,
        _ => 3,
    };
}

public struct RaycastHit
{
    /// <summary>
    /// Null in a default hit: collider and rigidbody then return null, but transform needs a
    /// collider.
    /// </summary>
    internal Collider? m_Collider;

    public Vector3 point { get; set; }
    public Vector3 normal { get; set; }
    public float distance { get; set; }
    public Collider collider => m_Collider!;
    public Rigidbody? rigidbody => m_Collider is null ? null : m_Collider.attachedRigidbody;
    /// <summary>
    /// The body's transform comes first, so a hit on a child collider reports the object that
    /// moves, as Collision does.
    /// </summary>
    public Transform transform => rigidbody is { } body ? body.transform : m_Collider!.transform;
    /// <summary>Barycentric coordinate of the hit; not tracked by this layer.</summary>
    public Vector3 barycentricCoordinate => Vector3.zero;
    public int triangleIndex => -1;
}

public struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation)
    {
        this.point = point;
        this.normal = normal;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
        this.separation = separation;
    }

    public Vector3 point { get; }
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 normal { get; }
    public Collider thisCollider { get; }
    public Collider otherCollider { get; }
    public float separation { get; }
}

/// <summary>What a collision callback receives: the other side of the contact.</summary>
public class Collision
{
    internal ContactPoint[] m_Contacts = [];

    internal Collision(Collider other, Vector3 relativeVelocity, Vector3 impulse, ContactPoint[] contacts)
    {
        collider = other;
        this.relativeVelocity = relativeVelocity;
        this.impulse = impulse;
        // Kept without copying, and contacts hands out this same array, so a write by one reader
        // is seen by the others.
        m_Contacts = contacts;
    }

    public Collider collider { get; }
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>The other side's rigid body object when it has one, else the collider's own object.</summary>
    public GameObject gameObject => rigidbody is { } body ? body.gameObject : collider.gameObject;
    public Transform transform => rigidbody is { } body ? body.transform : collider.transform;
    /// <summary>Velocity of this side relative to the other side at the step the contact was found.</summary>
    public Vector3 relativeVelocity { get; }
    public Vector3 impulse { get; }
    public ContactPoint[] contacts => m_Contacts;
    public int contactCount => m_Contacts.Length;
    public ContactPoint GetContact(int index) => m_Contacts[index];
    /// <summary>
    /// Fills as much as fits and returns that count: four contacts into an array of two copy the
    /// first two. Slots past the count keep their old contents.
    /// </summary>
    public int GetContacts(ContactPoint[] into)
    {
        var n = Math.Min(into.Length, m_Contacts.Length);
        Array.Copy(m_Contacts, into, n);
        return n;
    }
}

[Serializable]
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;
}

[Serializable]
public struct JointLimits
{
    public float min;
    public float max;
    public float bounciness;
}

[Serializable]
public struct JointMotor
{
    public float targetVelocity;
    public float force;
    public bool freeSpin;
}

/// <summary>Tyre friction against slip: rises linearly to the extremum, then falls to the asymptote.</summary>
[Serializable]
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    /// <summary>
    /// With extremum (0.4, 1), asymptote (0.8, 0.5) and stiffness 1, slip 0.2 gives 0.5, slip 0.6
    /// gives 0.75 and slip 2 gives 0.5. The sign of the slip is dropped, so the caller must supply
    /// the direction.
    /// </summary>
    internal readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float value;
        // An extremum at zero slip would divide 0 by 0, so the peak value is returned instead. The
        // falling branch needs no such check: it runs only when asymptoteSlip exceeds
        // extremumSlip.
        if (slip <= extremumSlip) value = extremumSlip > 0 ? slip / extremumSlip * extremumValue : extremumValue;
        else if (slip < asymptoteSlip)
            value = extremumValue + (asymptoteValue - extremumValue) * (slip - extremumSlip) / (asymptoteSlip - extremumSlip);
        else value = asymptoteValue;
        // Stiffness scales the curve's height, not its slip positions; left at 0, as in a default
        // struct, it removes all friction.
        return value * stiffness;
    }
}

public struct WheelHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    public float force;
    public float forwardSlip;
    public float sidewaysSlip;
}

/// <summary>
/// Components are copied one to one, with no axis swap or scaling, so both sides must share axes
/// and units. Any change of convention has to be made in both directions.
/// </summary>
internal static class PhysicsMath
{
    public static JVector J(this Vector3 v) => new(v.x, v.y, v.z);
    public static Vector3 V(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(this Quaternion q) => new(q.x, q.y, q.z, q.w);
    public static Quaternion Q(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
