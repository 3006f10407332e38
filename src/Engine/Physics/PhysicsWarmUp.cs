using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Brazenwings.Engine;

/// <summary>
/// The first contacts between bodies in a process (a wreck breaking up, a missile's pieces on the sea) compile
/// the contact solver in the middle of that frame: some 70 ms, the stutter of the first explosion. Once per
/// process, when the physics world is first made, a throwaway world with one body of each shape kind resting on
/// a box and on triangles, all overlapping, is stepped a few times so that the code is compiled then.
/// </summary>
static class PhysicsWarmUp
{
    static bool done;

    internal static void Run()
    {
        if (done) return;
        done = true;
        using var scratch = new PhysicsWorld();
        var world = scratch.World;

        var floor = world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.AddShape(new BoxShape(40f, 1f, 40f));
        floor.Position = new JVector(0f, -0.5f, 0f);

        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        JVector[] corners = [new(-20f, 0f, 30f), new(20f, 0f, 30f), new(20f, 0f, 70f), new(-20f, 0f, 70f)];
        ground.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(corners, [0, 2, 1, 0, 3, 2])), MassInertiaUpdateMode.Preserve);

        JVector[] hull = [new(-1f, -1f, -1f), new(1f, -1f, -1f), new(0f, 1f, -1f), new(0f, 0f, 1.5f)];
        Func<RigidBodyShape>[] kinds =
        [
            () => new BoxShape(2f, 1f, 4f),
            () => new SphereShape(1f),
            () => new TransformedShape(new CapsuleShape(0.5f, 2f), new JVector(0f, 0.2f, 0f), JMatrix.Identity),
            () => new PointCloudShape(hull),
        ];
        for (int i = 0; i < kinds.Length; i++)
            foreach (float z in new[] { 0f, 50f })
                // Two of a kind side by side, overlapping each other and sunk into what they stand on.
                for (int k = 0; k < 2; k++)
                {
                    var body = world.CreateRigidBody();
                    body.AddShape(kinds[i]());
                    body.Position = new JVector(i * 6f - 9f + k * 0.8f, 0.3f, z);
                }
        for (int step = 0; step < 3; step++) world.Step(0.02f, false);
    }
}
