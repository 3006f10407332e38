/*
 * Exercises physics together with the object life cycle: script callbacks, copying, deactivation,
 * mesh geometry and the layer table. Tests that depend on callback order go through
 * EngineLoop.RunFrames, which runs FixedUpdate and the physics step together; the others step
 * physics directly or only query it. Hover and Missile are small scripts that act from
 * FixedUpdate, one by force and one by writing its transform.
 */
namespace Brazenwings.Engine.Tests.Physics;

/// <summary>Physics driven through real frames, templates and run-time changes.</summary>
[Collection("Engine")]
public class SceneTests : PhysicsFixture
{
    public class Hover : MonoBehaviour
    {
        public Rigidbody? Body;
        /// <summary>
        /// The Rigidbody must be on the object before this script is added, since FixedUpdate uses
        /// Body without a null check.
        /// </summary>
        void Awake() => Body = GetComponent<Rigidbody>();
        /// <summary>
        /// An upward force of mass x 9.81 cancels gravity for one step, so it has to be applied
        /// again each time.
        /// </summary>
        void FixedUpdate() => Body!.AddForce(Vector3.up * 9.81f * Body.mass);
    }

    public class Missile : MonoBehaviour
    {
        public int Hits;
        /// <summary>
        /// At 600 m/s and a step of 0.02 s this jumps 12 m at a time.
        /// </summary>
        void FixedUpdate() => transform.position += transform.forward * 600 * Time.fixedDeltaTime;
        void OnTriggerEnter(Collider other) => Hits++;
    }

    [Fact]
    public void Frames_run_the_step_after_FixedUpdate_so_a_force_cancelling_gravity_holds_a_body_up()
    {
        var floating = Ball("floating", new Vector3(0, 50, 0), 0.5f);
        floating.AddComponent<Hover>();
        var falling = Ball("falling", new Vector3(5, 50, 0), 0.5f);
        EngineLoop.RunFrames(50, 0.02f);
        // If the step ran before FixedUpdate, the first one would go unbalanced and leave 0.196
        // m/s downwards, about 0.2 m over the second, which two decimals would show.
        Assert.Equal(50, floating.transform.position.y, 2);
        Assert.InRange(50 - falling.transform.position.y, 4.905f * 0.99f, 4.905f * 1.01f);
    }

    [Fact]
    public void A_copy_of_a_body_gets_its_own_simulation()
    {
        var original = Ball("ball", new Vector3(0, 10, 0), 0.5f);
        original.GetComponent<Rigidbody>()!.useGravity = false;
        var copy = Object.Instantiate(original, new Vector3(10, 10, 0), Quaternion.identity);
        // Only the copy gets gravity back. It falls about 4.9 m to y = 5.1 while the original
        // hangs still, which a shared body could not do.
        copy.GetComponent<Rigidbody>()!.useGravity = true;
        Run(1);
        Assert.Equal(10, original.transform.position.y, 3);
        Assert.True(copy.transform.position.y < 6);
        Assert.NotSame(original.GetComponent<SphereCollider>()!.attachedRigidbody, copy.GetComponent<SphereCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void A_missile_flown_by_its_transform_meets_a_1_m_wall_between_two_steps()
    {
        // The wall fills z = 104.5 to 105.5. The missile's stops at 96 and 108, with a radius of
        // 0.3 m, both miss it, so a hit can only come from testing the path between them.
        Box("wall", new Vector3(0, 0, 105), new Vector3(20, 20, 1), dynamic: false);
        var missile = Ball("missile", Vector3.zero, 0.3f, trigger: true);
        missile.GetComponent<Rigidbody>()!.useGravity = false;
        var flight = missile.AddComponent<Missile>();
        EngineLoop.RunFrames(20, 0.02f);
        Assert.True(missile.transform.position.z > 150, $"at {missile.transform.position} dt {Time.fixedDeltaTime}");
        Assert.Equal(1, flight.Hits);
    }

    [Fact]
    public void Deactivating_an_object_takes_its_collider_out_and_bringing_it_back_restores_it()
    {
        var target = Box("SAM", new Vector3(0, 0, 0), Vector3.one * 2, dynamic: false);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), Vector3.down, 20));
        target.SetActive(false);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 10, 0), Vector3.down, 20));
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.zero, 5));
        target.SetActive(true);
        // Exactly one result also shows that reactivating did not register the collider twice.
        Assert.Single(Engine.Physics.OverlapSphere(Vector3.zero, 5));
    }

    [Fact]
    public void A_blast_pushes_bodies_within_its_radius_away_and_leaves_the_rest()
    {
        var near = Box("near", new Vector3(10, 0, 0), Vector3.one, dynamic: true, mass: 10);
        var far = Box("far", new Vector3(30, 0, 0), Vector3.one, dynamic: true, mass: 10);
        foreach (var go in new[] { near, far }) go.GetComponent<Rigidbody>()!.useGravity = false;
        // The far box starts at x = 29.5, outside the 20 m query, so it gets no call at all.
        // Colliders without a body are passed over by the null check.
        foreach (var collider in Engine.Physics.OverlapSphere(Vector3.zero, 20))
            collider.attachedRigidbody?.AddExplosionForce(1000, Vector3.zero, 20, 0, ForceMode.Impulse);
        Engine.Physics.Simulate(Dt);
        var v = near.GetComponent<Rigidbody>()!.velocity;
        // Nearest face at 9.5 m: 1000 x (1 - 9.5/20) / 10 kg = 52.5 m/s outwards.
        Assert.Equal(52.5f, v.x, 0);
        Assert.Equal(Vector3.zero, far.GetComponent<Rigidbody>()!.velocity);
    }

    [Fact]
    public void Boxes_rest_on_a_triangle_mesh_and_a_convex_mesh_rests_on_a_floor()
    {
        var deck = new GameObject("ponte");
        var mesh = deck.AddComponent<MeshCollider>();
        mesh.SetGeometry(
            [new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10)],
            [0, 2, 1, 0, 3, 2]);
        var crate = Box("crate", new Vector3(0, 2, 0), Vector3.one, dynamic: true);
        var hull = new GameObject("hull");
        hull.transform.position = new Vector3(5, 3, 5);
        var convex = hull.AddComponent<MeshCollider>();
        convex.convex = true;
        convex.SetGeometry(
            [new Vector3(-1, -1, -1), new Vector3(1, -1, -1), new Vector3(1, 1, -1), new Vector3(-1, 1, -1),
             new Vector3(-1, -1, 1), new Vector3(1, -1, 1), new Vector3(1, 1, 1), new Vector3(-1, 1, 1)],
            [0, 1, 2, 0, 2, 3, 4, 6, 5, 4, 7, 6, 0, 4, 5, 0, 5, 1, 3, 2, 6, 3, 6, 7, 0, 3, 7, 0, 7, 4, 1, 5, 6, 1, 6, 2]);
        hull.AddComponent<Rigidbody>().mass = 8;
        Run(3);
        Assert.Equal(0.5f, crate.transform.position.y, 1);
        Assert.Equal(1f, hull.transform.position.y, 1);
        // The ray comes from under the deck and so meets the back of its triangles. At x = z = -8
        // it is clear of the crate and the hull.
        Assert.True(Engine.Physics.Raycast(new Vector3(-8, -5, -8), Vector3.up, out var below, 10));
        Assert.Equal("ponte", below.collider.name);
    }

    [Fact]
    public void The_collision_matrix_loads_from_a_table_and_filters_contacts()
    {
        var row = new string('1', 32).ToCharArray();
        // A digit's place in the row is the other layer's number and '0' means ignore, so row 9
        // ignores layer 15 alone.
        row[15] = '0';
        Engine.Physics.LoadCollisionMatrix("# bullets pass the ground\n9 " + new string(row));
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(9, 15));
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(8, 15));
        Assert.Throws<FormatException>(() => Engine.Physics.LoadCollisionMatrix("9 0101"));
        // The four-digit row was rejected, and the failed load must leave the earlier setting in
        // force.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(9, 15));
    }
}
