/*
 * Each case builds a target at the origin, runs one step so the world knows it there, and then
 * changes it through its transform, layer or parent. A ray is cast with no step in between and
 * must meet the target 100 m to the east. The same ray is repeated after an explicit
 * SyncTransforms and again after another step, and the answers must agree. Build and Move both
 * switch on the case name, so a new case may need a branch in each.
 */
namespace Brazenwings.Engine.Tests.Physics;

/// <summary>
/// A query run right after a script moved something, between physics steps, answers from the new poses, the same
/// as after a whole sync; the rest of the world (many bodies and colliders) stays as it was.
/// </summary>
[Collection("Engine")]
public class QueryAfterMoveTests : PhysicsFixture
{
    const int Marked = 8;

    static readonly Vector3 There = new(100f, 0f, 0f);

    [Theory]
    [InlineData("still box")]
    [InlineData("body")]
    [InlineData("parent of a still box")]
    [InlineData("collider within its body")]
    [InlineData("grown box")]
    [InlineData("new layer")]
    [InlineData("new parent")]
    [InlineData("moved twice, then back")]
    public void A_ray_after_a_move_meets_the_new_pose_as_a_whole_sync_would(string change)
    {
        // Others around, each with a body and a collider, so that a sync of a part and a whole one differ in work.
        for (var i = 0; i < 30; i++)
            Box("Other" + i, new Vector3(-500f - i * 20f, 0f, 0f), Vector3.one, dynamic: true).GetComponent<Rigidbody>()!.useGravity = false;
        // Build returns the object to move and the name of the collider to hit, which differ when
        // a parent is moved.
        var (moved, hitName) = Build(change);
        Run(Dt);

        Move(change, moved);
        // For the layer case the mask is 256, layer 8 alone, so the ray hits only if the query has
        // taken in the new layer as well as the new position.
        var mask = change == "new layer" ? 1 << Marked : Engine.Physics.DefaultRaycastLayers;
        var from = new Vector3(There.x, 200f, There.z);
        Assert.True(Engine.Physics.Raycast(from, Vector3.down, out var hit, 400f, mask), change);
        Assert.Equal(hitName, hit.collider.name);
        // The grown box is left out because it never leaves the origin: 10 m scaled by 30 spans
        // -150 to 150, which covers both x = 0 and x = 100.
        if (change != "grown box")
            Assert.False(Engine.Physics.Raycast(new Vector3(0f, 200f, 0f), Vector3.down, 400f, mask), change + " left at the old place");

        Engine.Physics.SyncTransforms();
        Assert.True(Engine.Physics.Raycast(from, Vector3.down, out var whole, 400f, mask));
        Assert.Same(whole.collider, hit.collider);
        // The points must be equal, not merely close: a partial update has to give the same pose
        // as the whole one.
        Assert.Equal(whole.point, hit.point);

        // A step after it starts from there too.
        Run(Dt);
        Assert.True(Engine.Physics.Raycast(from, Vector3.down, out var after, 400f, mask));
        Assert.Same(hit.collider, after.collider);
        Assert.InRange(after.point.y, hit.point.y - 0.01f, hit.point.y + 0.01f);
    }

    static (GameObject Moved, string HitName) Build(string change)
    {
        switch (change)
        {
            case "body":
            {
                var box = Box("Target", Vector3.zero, new Vector3(10f, 10f, 10f), dynamic: true);
                // Without gravity the body stays at height 0 through the steps, so the hit points
                // can be compared.
                box.GetComponent<Rigidbody>()!.useGravity = false;
                return (box, "Target");
            }
            case "parent of a still box":
            {
                var parent = new GameObject("Parent");
                var box = Box("Target", Vector3.zero, new Vector3(10f, 10f, 10f), dynamic: false);
                box.transform.SetParent(parent.transform, false);
                return (parent, "Target");
            }
            case "collider within its body":
            {
                var root = new GameObject("Root");
                var body = root.AddComponent<Rigidbody>();
                body.useGravity = false;
                // The body is kinematic and stays put while its child collider moves, so the
                // collider's offset within the body is what has to be updated.
                body.isKinematic = true;
                var part = Box("Target", Vector3.zero, new Vector3(10f, 10f, 10f), dynamic: false);
                part.transform.SetParent(root.transform, false);
                return (part, "Target");
            }
            // Covers the cases that start as a plain static box and differ only in how Move treats
            // them.
            default:
                return (Box("Target", Vector3.zero, new Vector3(10f, 10f, 10f), dynamic: false), "Target");
        }
    }

    static void Move(string change, GameObject moved)
    {
        switch (change)
        {
            case "collider within its body":
                moved.transform.localPosition = There;
                break;
            case "grown box":
                moved.transform.localScale = new Vector3(30f, 1f, 30f);
                break;
            case "new layer":
                moved.layer = Marked;
                moved.transform.position = There;
                break;
            case "new parent":
                var holder = new GameObject("Holder");
                holder.transform.position = There;
                // Passing false keeps the local position of zero, so taking the new parent is
                // itself what carries the box to x = 100.
                moved.transform.SetParent(holder.transform, false);
                break;
            case "moved twice, then back":
                moved.transform.position = -There;
                // This query makes the world take in the first move, so the second one must be
                // noticed afresh and not be taken as already handled.
                Assert.False(Engine.Physics.Raycast(new Vector3(0f, 200f, 0f), Vector3.down, 400f));
                moved.transform.position = There;
                break;
            default:
                moved.transform.position = There;
                break;
        }
    }
}
