/*
 * Checks that very large trigger spheres report the right bodies entering and leaving, whether
 * they stand still or ride a kinematic body. Volume builds the sphere on a child object with a
 * Recorder, whose logged calls the tests count after each Run. Both tests first switch off contact
 * between the sensor layer and layer 0, so that only the plane, put on another layer, should be
 * sensed.
 */
namespace Brazenwings.Engine.Tests.Physics;

/// <summary>Kilometre-wide trigger volumes (radars) on moving and still objects, over many other shapes.</summary>
[Collection("Engine")]
public class WideTriggerTests : PhysicsFixture
{
    const int Sensor = 9, Sensed = 8;

    static GameObject Volume(string name, Vector3 at, float radius, bool moving)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        // Without a Rigidbody the sphere is a still collider; with one, the child's sphere moves
        // as part of the parent's body.
        if (moving)
        {
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
        }
        var child = new GameObject(name + "Zone") { layer = Sensor };
        child.transform.SetParent(go.transform, false);
        var sphere = child.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        child.AddComponent<Recorder>();
        return go;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wide_volume_senses_a_body_of_its_paired_layer_coming_in_and_going_out_and_nothing_else(bool moving)
    {
        Engine.Physics.IgnoreLayerCollision(Sensor, 0);
        var zone = Volume("Radar", new Vector3(0, 100, 0), 3000f, moving);
        // Clutter inside the volume on a layer it does not meet.
        for (int i = 0; i < 50; i++) Box("Clutter" + i, new Vector3(i * 20f, 0, 0), Vector3.one, dynamic: false);
        var plane = Ball("Plane", new Vector3(0, 100, 4000f), 2f);
        // The layer changes after the ball is built, so the simulation has to take up the new
        // value or the plane would be filtered out with layer 0.
        plane.layer = Sensed;
        plane.GetComponent<Rigidbody>()!.useGravity = false;
        var recorder = zone.GetComponentInChildren<Recorder>()!;
        Run(0.1f);
        // At z = 4000 the plane is about 1000 m beyond the sphere's 3000 m radius, so nothing may
        // be logged yet.
        Assert.Empty(recorder.Calls);

        plane.GetComponent<Rigidbody>()!.position = new Vector3(0, 100, 2000f);
        // A shift of 10 m does not change what is inside; it only makes the volume move in the
        // same step as the plane enters.
        if (moving) zone.GetComponent<Rigidbody>()!.MovePosition(new Vector3(10f, 100f, 0f));
        Run(0.1f);
        Assert.Equal(1, recorder.Count("TriggerEnter Plane"));

        plane.GetComponent<Rigidbody>()!.position = new Vector3(0, 100, 9000f);
        Run(0.1f);
        Assert.Equal(1, recorder.Count("TriggerExit Plane"));
        Assert.DoesNotContain(recorder.Calls, c => c.Contains("Clutter", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wide_volume_riding_a_moving_body_follows_it()
    {
        Engine.Physics.IgnoreLayerCollision(Sensor, 0);
        var zone = Volume("Fighter", new Vector3(0, 100, 0), 1000f, moving: true);
        var plane = Ball("Plane", new Vector3(0, 100, 5000f), 2f);
        plane.layer = Sensed;
        plane.GetComponent<Rigidbody>()!.isKinematic = true;
        var recorder = zone.GetComponentInChildren<Recorder>()!;
        var body = zone.GetComponent<Rigidbody>()!;
        // The volume advances 100 m per step and the loop ends at the first entry. The surfaces
        // meet at z = 5000 - 1000 - 2 = 3998, so step 40, at 4000, is the first to overlap; the
        // range below allows one step either way.
        for (int i = 1; i <= 50 && recorder.Count("TriggerEnter Plane") == 0; i++)
        {
            body.MovePosition(new Vector3(0, 100, i * 100f));
            Run(0.02f);
        }
        Assert.Equal(1, recorder.Count("TriggerEnter Plane"));
        Assert.InRange(zone.transform.position.z, 3900f, 4100f);
    }
}
