/*
 * Gives the physics tests a clean engine, a fixed step and short ways to build boxes and balls.
 * xUnit creates a new instance for each test, so the constructor resets the engine before the test
 * and Dispose resets it after. Tests place objects, attach a Recorder where they need to know what
 * was heard, call Run to advance time, and then read poses or recorded calls.
 */
namespace Brazenwings.Engine.Tests.Physics;

/// <summary>A fresh physics world per test and small helpers to build scenes in code.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected const float Dt = 0.02f;

    protected PhysicsFixture()
    {
        EngineLoop.Reset();
    }

    public void Dispose() => EngineLoop.Reset();

    protected static void Run(float seconds)
    {
        // Rounding rather than truncating keeps a quotient such as 9.9999 from losing a step; 0.2
        // s gives 10 steps.
        var steps = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < steps; i++) Engine.Physics.Simulate(Dt);
    }

    protected static GameObject Box(string name, Vector3 position, Vector3 size, bool dynamic, float mass = 1)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        // Without a Rigidbody the box is a static collider, and the mass argument has no effect.
        if (dynamic) go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    protected static GameObject Ball(string name, Vector3 position, float radius, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = trigger;
        // A ball gets a body even when it is a trigger, so it can be given a velocity.
        go.AddComponent<Rigidbody>();
        return go;
    }
}

/// <summary>Counts the contact and trigger calls its object hears.</summary>
public class Recorder : MonoBehaviour
{
    public readonly List<string> Calls = new();
    public readonly List<Collision> Collisions = new();

    void OnTriggerEnter(Collider other) => Calls.Add("TriggerEnter " + other.name);
    void OnTriggerStay(Collider other) => Calls.Add("TriggerStay " + other.name);
    void OnTriggerExit(Collider other) => Calls.Add("TriggerExit " + other.name);

    void OnCollisionEnter(Collision c)
    {
        Calls.Add("CollisionEnter " + c.gameObject.name);
        Collisions.Add(c);
    }

    void OnCollisionExit(Collision c) => Calls.Add("CollisionExit " + c.gameObject.name);

    public int Count(string call) => Calls.Count(c => c == call);
}
