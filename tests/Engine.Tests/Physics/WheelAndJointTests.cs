/*
 * Tests wheel suspension, drive and brakes, and the fixed, spring and hinge joints, against static
 * loads and simple motion. Cart builds the shared vehicle on a runway and returns its body and
 * wheels; the sunken-wheel test builds its own so that it can turn and lower it. Joint tests
 * attach the joint to a body, set its properties before the next step, then run and look at
 * positions, speeds or break messages. BreakEar counts those messages.
 */
namespace Brazenwings.Engine.Tests.Physics;

[Collection("Engine")]
public class WheelAndJointTests : PhysicsFixture
{
    // A 400 kg cart on four wheels at the corners of a 2 x 2 m square, 1 m above a floor at height 0.
    static (Rigidbody Body, WheelCollider[] Wheels) Cart(float spring, float damper)
    {
        Box("runway", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), dynamic: false);
        var cart = new GameObject("cart");
        // A wheel reaches 0.5 m of travel plus 0.3 m of radius below its origin, 0.8 m in all.
        // From 0.6 m the springs therefore start 0.2 m compressed and the cart settles upwards.
        cart.transform.position = new Vector3(0, 0.6f, 0);
        cart.AddComponent<BoxCollider>().size = new Vector3(2, 0.4f, 2);
        var body = cart.AddComponent<Rigidbody>();
        body.mass = 400;
        // Centred between the wheels, so that all four carry the same load.
        body.centerOfMass = Vector3.zero;
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var w = new GameObject("wheel");
            w.transform.SetParent(cart.transform);
            w.transform.localPosition = new Vector3(x, 0, z);
            var wheel = w.AddComponent<WheelCollider>();
            wheel.radius = 0.3f;
            wheel.suspensionDistance = 0.5f;
            wheel.suspensionSpring = new JointSpring { spring = spring, damper = damper, targetPosition = 0 };
            wheels.Add(wheel);
        }
        return (body, wheels.ToArray());
    }

    [Fact]
    public void A_wheel_at_rest_compresses_its_spring_by_m_g_over_k()
    {
        var (body, wheels) = Cart(spring: 20000, damper: 3000);
        Run(5);
        // Each wheel carries a quarter: 100 kg x 9.81 / 20000 = 0.049 m.
        foreach (var wheel in wheels)
        {
            Assert.True(wheel.isGrounded);
            Assert.True(wheel.GetGroundHit(out var hit));
            Assert.Equal("runway", hit.collider.name);
            Assert.Equal(100 * 9.81f, hit.force, 0);
            var top = wheel.transform.position.y;
            // The wheel's full reach less its height above the runway is what the spring has given
            // up: 0.8 - 0.751 = 0.049 m.
            var compression = 0.5f + 0.3f - top;
            Assert.Equal(100 * 9.81f / 20000, compression, 2);
        }
        Assert.True(body.velocity.magnitude < 0.01f);
    }

    // The wheel tops start a few centimetres inside a runway slab turned to the runway's heading, as a
    // main gear strut bottomed out by the nose pitching up on the roll leaves them.
    [Theory]
    [InlineData(0f, 0.03f)]
    [InlineData(46f, 0.03f)]
    [InlineData(90f, 0.03f)]
    [InlineData(120f, 0.03f)]
    [InlineData(120f, 0.25f)]
    public void A_wheel_sunk_into_a_turned_runway_still_stands_on_it_and_springs_back(float heading, float sunk)
    {
        var runway = Box("runway", new Vector3(0, -0.5f, 0), new Vector3(45, 1, 3000), dynamic: false);
        runway.transform.rotation = Quaternion.Euler(0, heading, 0);
        // With the wheel origins below the slab's top, the ground search starts inside the box.
        // The top is still the nearest face: at 0.25 m deep the bottom is 0.75 m away and the
        // sides are many metres off.
        var cart = new GameObject("cart");
        // The body's own box rides 1 m above the wheel tops, clear of the slab.
        cart.transform.position = new Vector3(3, -sunk, 5);
        cart.transform.rotation = Quaternion.Euler(0, heading, 0);
        var hull = cart.AddComponent<BoxCollider>();
        hull.center = new Vector3(0, 1, 0);
        hull.size = new Vector3(2, 0.4f, 2);
        var body = cart.AddComponent<Rigidbody>();
        body.mass = 400;
        body.centerOfMass = Vector3.zero;
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var w = new GameObject("wheel");
            // Passing false keeps the local rotation, so the wheel takes the cart's heading;
            // keeping the world pose would leave it facing along world z.
            w.transform.SetParent(cart.transform, false);
            w.transform.localPosition = new Vector3(x, 0, z);
            var wheel = w.AddComponent<WheelCollider>();
            wheel.radius = 0.2f;
            wheel.suspensionDistance = 0.3f;
            wheel.suspensionSpring = new JointSpring { spring = 20000, damper = 3000, targetPosition = 0 };
            wheels.Add(wheel);
        }

        // A single step, so the contact is checked while the wheels are still sunk, before the
        // springs lift them.
        Engine.Physics.Simulate(Dt);
        foreach (var wheel in wheels)
        {
            Assert.True(wheel.GetGroundHit(out var hit), $"wheel at {wheel.transform.position} lost the runway");
            Assert.Equal("runway", hit.collider.name);
            // The contact must be on the slab's top face at height 0 with its normal up, not at
            // the point inside the slab where the search began.
            Assert.Equal(0, hit.point.y, 3);
            Assert.Equal(1, hit.normal.y, 3);
        }
        // Back out on its springs to rest at m g / k: 100 kg x 9.81 / 20000 = 0.049 m down the 0.3 m travel.
        Run(4);
        foreach (var wheel in wheels)
        {
            Assert.True(wheel.isGrounded);
            // The reach here is 0.3 + 0.2 = 0.5 m, so the origins come to rest at 0.5 - 0.049 =
            // 0.451 m.
            Assert.Equal(0.5f - 100 * 9.81f / 20000, wheel.transform.position.y, 2);
        }
        Assert.True(body.velocity.magnitude < 0.01f, $"still moving {body.velocity}");
    }

    [Fact]
    public void Motor_torque_drives_the_cart_and_brakes_stop_it()
    {
        var (body, wheels) = Cart(spring: 30000, damper: 4000);
        // Lets the suspension settle first, since grip depends on the load on each wheel.
        Run(1);
        foreach (var w in wheels) w.motorTorque = 300;
        Run(2);
        // 4 x 300 N m / 0.3 m = 4000 N on 400 kg: 10 m/s^2 for 2 s, less what friction limits.
        Assert.True(body.velocity.z > 5, $"speed {body.velocity}");
        Assert.True(wheels[0].rpm > 0, $"rpm {wheels[0].rpm}");
        foreach (var w in wheels)
        {
            // The torques stay set until changed, so the motor is cleared before the brakes are
            // judged.
            w.motorTorque = 0;
            w.brakeTorque = 3000;
        }
        Run(4);
        Assert.True(body.velocity.magnitude < 0.2f, $"braked {body.velocity}");
    }

    [Fact]
    public void A_wheel_with_no_radius_and_no_travel_never_touches()
    {
        var (_, wheels) = Cart(spring: 20000, damper: 3000);
        foreach (var w in wheels)
        {
            w.radius = 0;
            w.suspensionDistance = 0;
        }
        // The cart drops 0.4 m until its own box lies on the runway, which leaves the wheel
        // origins 0.2 m up. With no reach they must not report ground there.
        Run(0.5f);
        Assert.All(wheels, w => Assert.False(w.isGrounded));
    }

    [Theory]
    [InlineData(200f, false)]
    [InlineData(50f, true)]
    public void A_fixed_joint_holds_below_its_break_force_and_breaks_above(float breakForce, bool breaks)
    {
        // 10 kg hung from the world: the joint carries 98.1 N.
        var weight = Box("weight", new Vector3(0, 10, 0), Vector3.one, dynamic: true, mass: 10);
        var joint = weight.AddComponent<FixedJoint>();
        joint.breakForce = breakForce;
        // The script sits on the joint's own object, where the break message arrives.
        var ear = weight.AddComponent<BreakEar>();
        Run(1);
        // The comparison < binds tighter than ==, so this reads breaks == (y < 9). Set free, the
        // weight falls about 4.9 m in the second; held, it stays near 10.
        Assert.True(breaks == weight.transform.position.y < 9, $"force {joint.currentForce} at {weight.transform.position}");
        Assert.Equal(breaks ? 1 : 0, ear.Breaks);
    }

    [Fact]
    public void Bodies_held_by_a_joint_do_not_push_each_other_apart()
    {
        var a = Box("a", Vector3.zero, Vector3.one, dynamic: true);
        // The unit cubes overlap by 0.5 m. Contact between them would drive them apart, so the gap
        // stays at 0.5 only if the joint turns that contact off.
        var b = Box("b", new Vector3(0.5f, 0, 0), Vector3.one, dynamic: true);
        foreach (var go in new[] { a, b }) go.GetComponent<Rigidbody>()!.useGravity = false;
        a.AddComponent<FixedJoint>().connectedBody = b.GetComponent<Rigidbody>();
        Run(1);
        Assert.Equal(0.5f, b.transform.position.x - a.transform.position.x, 2);
        Assert.True(a.GetComponent<Rigidbody>()!.velocity.magnitude < 0.01f);
    }

    [Fact]
    public void A_spring_joint_added_at_run_time_stops_a_body_beyond_its_free_length()
    {
        var wire = Box("cavo1", Vector3.zero, Vector3.one, dynamic: true, mass: 1);
        // Kinematic, so the 1 kg wire holds its place against a 1000 kg jet.
        wire.GetComponent<Rigidbody>()!.isKinematic = true;
        var jet = Box("jet", new Vector3(0, 0, 2), Vector3.one, dynamic: true, mass: 1000);
        var body = jet.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        body.velocity = new Vector3(0, 0, 60);
        Engine.Physics.Simulate(Dt);
        var spring = jet.AddComponent<SpringJoint>();
        spring.connectedBody = wire.GetComponent<Rigidbody>();
        spring.spring = 20000;
        // Critical damping for 1000 kg on this spring is 2 x sqrt(20000 x 1000), about 8900, so
        // 20000 stops the jet without bouncing it back.
        spring.damper = 20000;
        spring.maxDistance = 40;
        Run(6);
        Assert.True(body.velocity.magnitude < 5);
        // Unrestrained, the jet would be some 360 m out after 6 s. The lower bound shows the
        // spring leaves it alone within the free length of 40 m.
        Assert.InRange(jet.transform.position.z, 40, 120);
    }

    [Fact]
    public void A_hinge_lets_a_door_swing_about_its_axis_only()
    {
        var door = Box("door", new Vector3(0.5f, 0, 0), new Vector3(1, 2, 0.1f), dynamic: true, mass: 5);
        var body = door.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        var hinge = door.AddComponent<HingeJoint>();
        // The door's centre is at x = 0.5, so this anchor puts the hinge line through the world
        // origin.
        hinge.anchor = new Vector3(-0.5f, 0, 0);
        hinge.axis = Vector3.up;
        Engine.Physics.Simulate(Dt);
        // The push lands on the free edge, 1 m from the hinge. Its torque points along negative y,
        // and the angle is checked by size only.
        body.AddForceAtPosition(new Vector3(0, 0, 50), new Vector3(1, 0, 0), ForceMode.Impulse);
        Run(0.5f);
        Assert.True(Mathf.Abs(hinge.angle) > 10);
        // The hinge line stays put.
        Assert.True((door.transform.TransformPoint(new Vector3(-0.5f, 0, 0)) - Vector3.zero).magnitude < 0.05f);
        Assert.True(Mathf.Abs(body.angularVelocity.x) < 0.05f && Mathf.Abs(body.angularVelocity.z) < 0.05f);
    }
}

public class BreakEar : MonoBehaviour
{
    public int Breaks;
    /// <summary>
    /// A count rather than a flag, so a message sent twice for one break would be noticed.
    /// </summary>
    void OnJointBreak(float force) => Breaks++;
}
