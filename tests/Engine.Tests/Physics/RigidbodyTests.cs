/*
 * Checks rigid bodies against closed-form mechanics: free fall, drag, force modes, torque, sleep,
 * kinematic motion and origin shifts. Tests set up objects and their Rigidbody, advance time with
 * Run or with single calls to Engine.Physics.Simulate, then read the result back from the
 * transform or the body. The physics world is reached through static calls, so the shared
 * collection matters: xUnit does not run classes of one collection in parallel. Several expected
 * values rest on a step Dt of 0.02 s and move if it changes.
 */
namespace Brazenwings.Engine.Tests.Physics;

[Collection("Engine")]
public class RigidbodyTests : PhysicsFixture
{
    /// <summary>
    /// The 1% band is narrower than the error of a plain Euler step. Over 50 steps of 0.02 s,
    /// updating velocity before position falls 9.81 x 0.0004 x 1275 = 5.003 m, and position first
    /// gives 4.807 m, both outside 4.856 to 4.954.
    /// </summary>
    [Fact]
    public void A_body_falls_half_g_t_squared_in_one_second()
    {
        var ball = Ball("ball", new Vector3(0, 100, 0), 0.5f);
        Run(1);
        var fallen = 100 - ball.transform.position.y;
        Assert.InRange(fallen, 4.905f * 0.99f, 4.905f * 1.01f);
        Assert.Equal(-9.81f, ball.GetComponent<Rigidbody>()!.velocity.y, 1);
    }

    /// <summary>
    /// Drag and gravity balance where drag x speed = 9.81, so drag 0.25 settles at 39.24 m/s.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void Drag_holds_a_falling_body_at_g_over_drag(float drag)
    {
        var ball = Ball("ball", new Vector3(0, 10000, 0), 0.5f);
        var body = ball.GetComponent<Rigidbody>()!;
        body.drag = drag;
        // The gap to the final speed shrinks as e^(-drag x t), so 40 / drag gives both rows the
        // same 40 time constants: 40 s for drag 1 and 160 s for 0.25.
        Run(40 / drag);
        Assert.Equal(-9.81f / drag, body.velocity.y, 1);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f)]
    [InlineData(ForceMode.Acceleration, 4f)]
    [InlineData(ForceMode.Impulse, 100f)]
    [InlineData(ForceMode.VelocityChange, 200f)]
    public void Force_modes_scale_by_mass_and_step_as_the_original_engine_did(ForceMode mode, float expectedSpeed)
    {
        // 4 N-units applied for one step on a 2 kg body: force 4/2*0.02*50 steps, acceleration 4*0.02*50 ...
        var ball = Ball("ball", Vector3.zero, 0.5f);
        var body = ball.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        body.mass = 2;
        // The push is repeated before every step because Force and Acceleration act for one step
        // only. Impulse and VelocityChange leave out the factor 0.02: 4 / 2 x 50 = 100 and 4 x 50
        // = 200.
        for (var i = 0; i < 50; i++)
        {
            body.AddForce(new Vector3(4, 0, 0), mode);
            Engine.Physics.Simulate(Dt);
        }
        Assert.Equal(expectedSpeed, body.velocity.x, 3);
    }

    [Fact]
    public void A_force_off_the_centre_of_mass_also_turns_the_body()
    {
        var box = Box("box", Vector3.zero, Vector3.one, dynamic: true);
        var body = box.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        // Angular drag would take a share of the spin within the very step that is measured.
        body.angularDrag = 0;
        body.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(1, 0, 0), ForceMode.Impulse);
        Engine.Physics.Simulate(Dt);
        // Torque r x F = (1,0,0) x (0,0,1) = (0,-1,0); a unit cube of 1 kg has I = 1/6.
        Assert.Equal(-6f, body.angularVelocity.y, 2);
        Assert.Equal(1f, body.velocity.z, 3);
    }

    [Fact]
    public void Moving_the_transform_moves_the_body_and_keeps_its_velocity()
    {
        var ball = Ball("ball", Vector3.zero, 0.5f);
        var body = ball.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        body.velocity = new Vector3(1, 0, 0);
        Engine.Physics.Simulate(Dt);
        // The first step left the ball at x = 0.02. This write replaces that pose, and the next
        // step adds 1 m/s x 0.02 s, hence 100.02; exactly 100 would mean the move had cost the
        // body its velocity.
        ball.transform.position = new Vector3(100, 5, 0);
        Engine.Physics.Simulate(Dt);
        Assert.Equal(100.02f, ball.transform.position.x, 3);
        Assert.Equal(5f, ball.transform.position.y, 3);
        Assert.Equal(1f, body.velocity.x, 3);
    }

    [Fact]
    public void A_box_dropped_on_a_box_comes_to_rest_on_its_top()
    {
        // The floor's top face is at -0.5 + 0.5 = 0, so a unit cube at rest on it has its centre
        // at 0.5.
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), dynamic: false);
        var box = Box("box", new Vector3(0, 2, 0), Vector3.one, dynamic: true, mass: 5);
        Run(4);
        Assert.Equal(0.5f, box.transform.position.y, 1);
        Assert.True(box.GetComponent<Rigidbody>()!.velocity.magnitude < 0.05f);
        // A cube that had tumbled onto another face would pass the height and speed checks, so the
        // tilt is checked too.
        Assert.True(Quaternion.Angle(Quaternion.identity, box.transform.rotation) < 1);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_and_gravity_until_released()
    {
        var ball = Ball("ball", new Vector3(0, 10, 0), 0.5f);
        var body = ball.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        body.AddForce(Vector3.up * 100, ForceMode.VelocityChange);
        // At 100 m/s the ball would climb 50 m in this half second, so an unchanged height shows
        // the push was dropped.
        Run(0.5f);
        Assert.Equal(10f, ball.transform.position.y, 4);
        body.isKinematic = false;
        // Set after the release, so the dynamic motion starts from a known velocity: 30 m/s for
        // 0.2 s gives z = 6, while gravity takes y below 10.
        body.velocity = new Vector3(0, 0, 30);
        Run(0.2f);
        Assert.Equal(6f, ball.transform.position.z, 2);
        Assert.True(ball.transform.position.y < 10);
    }

    [Fact]
    public void A_centre_of_mass_set_off_the_origin_is_where_forces_act_and_the_object_stays_put()
    {
        var go = new GameObject("jet");
        // A turn of 90 degrees about y points local z along world x, so a centre of mass 2 m along
        // local z lies at x = 10 + 2 = 12.
        go.transform.SetPositionAndRotation(new Vector3(10, 0, 0), Quaternion.Euler(0, 90, 0));
        go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 8);
        var child = new GameObject("FuseCollider");
        child.transform.SetParent(go.transform);
        child.transform.localPosition = new Vector3(0, 0, 6);
        child.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.centerOfMass = new Vector3(0, 0, 2);
        Engine.Physics.Simulate(Dt);
        Assert.True((body.worldCenterOfMass - new Vector3(12, 0, 0)).magnitude < 1e-3f);
        Assert.True((go.transform.position - new Vector3(10, 0, 0)).magnitude < 1e-4f);
        // The child sits 6 m along the turned nose: at x = 16.
        Assert.True(Engine.Physics.Raycast(new Vector3(16, 10, 0), Vector3.down, out var hit, 20));
        // The root box reaches only 4 m along the nose, to x = 14, so a hit at x = 16 must come
        // from the child's sphere.
        Assert.Equal("FuseCollider", hit.collider.name);
        // AddForce has to act through the centre of mass; acting at the transform's origin, 2 m
        // behind it, it would spin the body.
        body.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        Run(0.5f);
        Assert.True(body.angularVelocity.magnitude < 1e-3f);
        // The arm is taken from the current worldCenterOfMass because the body has been moving
        // since the first impulse.
        body.AddForceAtPosition(new Vector3(0, 10, 0), body.worldCenterOfMass + new Vector3(1, 0, 0), ForceMode.Impulse);
        Engine.Physics.Simulate(Dt);
        Assert.True(body.angularVelocity.magnitude > 0.01f);
    }

    [Fact]
    public void A_sleeping_body_stays_put_until_it_is_woken()
    {
        var ball = Ball("ball", new Vector3(0, 10, 0), 0.5f);
        var body = ball.GetComponent<Rigidbody>()!;
        Engine.Physics.Simulate(Dt);
        body.Sleep();
        // The step before Sleep drops the ball by at most 9.81 x 0.02 x 0.02 = 0.004 m, which
        // disappears at two decimals. Awake, it would fall about 1.2 m in this half second.
        Run(0.5f);
        Assert.True(body.IsSleeping());
        Assert.Equal(10f, ball.transform.position.y, 2);
        body.WakeUp();
        Run(0.5f);
        Assert.False(body.IsSleeping());
        Assert.True(ball.transform.position.y < 9);
    }

    [Fact]
    public void A_box_on_a_moving_rocking_deck_travels_with_it()
    {
        var deck = Box("ponte", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), dynamic: true, mass: 1000);
        var deckBody = deck.GetComponent<Rigidbody>()!;
        deckBody.isKinematic = true;
        var box = Box("crate", new Vector3(0, 0.5f, 0), Vector3.one, dynamic: true, mass: 50);
        Run(0.5f);
        // The ship gathers way at 2 m/s per second up to 15 m/s, well within what friction can follow.
        var t = 0f;
        var x = 0f;
        for (var i = 0; i < 500; i++)
        {
            t += Dt;
            // The deck reaches 15 m/s at t = 7.5 s and the 500 steps last 10 s, so the crate has
            // 2.5 s of constant speed in which to match it.
            x += MathF.Min(15, 2 * t) * Dt;
            deckBody.MovePosition(new Vector3(x, -0.5f, 0));
            deckBody.MoveRotation(Quaternion.Euler(3 * MathF.Sin(t), 0, 0));
            Engine.Physics.Simulate(Dt);
        }
        var offset = box.transform.position - deck.transform.position;
        Assert.InRange(offset.x, -0.5f, 0.5f);
        // Lying flat, the two centres are 0.5 + 0.5 = 1 m apart; the 0.2 m either way allows for
        // the rocking.
        Assert.InRange(offset.y, 0.8f, 1.2f);
        Assert.Equal(15f, box.GetComponent<Rigidbody>()!.velocity.x, 0);
    }

    [Fact]
    public void A_body_parented_to_a_deck_moved_by_its_transform_rides_along()
    {
        var ship = new GameObject("ship");
        var deck = Box("ponte", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), dynamic: false);
        deck.transform.SetParent(ship.transform);
        var box = Box("crate", new Vector3(0, 0.5f, 0), Vector3.one, dynamic: true, mass: 50);
        box.transform.SetParent(ship.transform);
        Run(0.5f);
        for (var i = 0; i < 100; i++)
        {
            // The parent's transform carries deck and crate 0.2 m per step, 20 m in all. The crate
            // must be neither left behind nor moved twice, once by its parent and once by
            // friction.
            ship.transform.position += new Vector3(10 * Dt, 0, 0);
            Engine.Physics.Simulate(Dt);
        }
        Assert.InRange(box.transform.position.x - deck.transform.position.x, -0.3f, 0.3f);
        Assert.InRange(box.transform.position.y, 0.3f, 0.7f);
    }

    [Fact]
    public void Shifting_the_origin_keeps_relative_positions_velocities_and_sleep()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50), dynamic: false);
        var resting = Box("resting", new Vector3(0, 0.5f, 0), Vector3.one, dynamic: true);
        var flying = Ball("flying", new Vector3(0, 50, 0), 0.5f);
        flying.GetComponent<Rigidbody>()!.velocity = new Vector3(20, 5, 0);
        Run(3);
        var restingBody = resting.GetComponent<Rigidbody>()!;
        var flyingBody = flying.GetComponent<Rigidbody>()!;
        var gap = flying.transform.position - resting.transform.position;
        var velocity = flyingBody.velocity;
        var sleeping = restingBody.IsSleeping();

        var shift = new Vector3(-39103, 0, 1000);
        // The loop moves the two bodies but not the floor, which is left to ShiftOrigin; the last
        // check depends on that.
        foreach (var go in new[] { resting, flying }) go.transform.position += shift;
        Engine.Physics.ShiftOrigin(shift);
        Engine.Physics.Simulate(Dt);

        var gapAfter = flying.transform.position - resting.transform.position;
        // Near x = -39103 neighbouring floats are 0.0039 m apart, and gravity adds up to 0.004 m
        // in the step, so the comparison allows 0.05 m.
        Assert.True((gapAfter - (gap + velocity * Dt)).magnitude < 0.05f);
        Assert.Equal(velocity.x, flyingBody.velocity.x, 2);
        Assert.Equal(sleeping, restingBody.IsSleeping());
        // The floor moved with the world: the resting box did not drop.
        Assert.Equal(0.5f, resting.transform.position.y, 1);
    }
}
