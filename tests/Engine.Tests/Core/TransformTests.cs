/*
 * Checks the engine's transforms and its application-level services through their public members.
 * TransformTests mostly builds a small hierarchy, moves it and compares world poses with values
 * worked out by hand, with Pair as the shared parent and child and Near as the tolerance.
 * ApplicationTests covers lifecycle messages, link opening, the device id and default facts. Both
 * classes sit in the "Engine" collection, so xUnit does not run them side by side, which matters
 * because they change static engine state. Tests that hook or replace a static member put it back
 * in a finally block.
 */
using Brazenwings.Engine;

namespace Brazenwings.Engine.Tests.Core;

[Collection("Engine")]
public class TransformTests : EngineTest
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected:F5}, got {actual:F5}");

    (Transform parent, Transform child) Pair()
    {
        // The parent's yaw of 90 degrees turns +Z into +X and +X into -Z, and its scale doubles
        // lengths. The child's local (0, 0, 1) therefore becomes (2, 0, 0) and lands at 10 + 2 =
        // 12 on X.
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10f, 0f, 0f);
        parent.rotation = Quaternion.Euler(0f, 90f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0f, 0f, 1f);
        return (parent, child);
    }

    [Fact]
    public void World_pose_follows_the_parent_chain()
    {
        var (parent, child) = Pair();
        Near(new Vector3(12f, 0f, 0f), child.position);
        Near(Vector3.right, child.forward);
        Near(Vector3.back, child.right);
        parent.position = Vector3.zero;
        Near(new Vector3(2f, 0f, 0f), child.position);
        Near(new Vector3(2f, 2f, 2f), child.lossyScale);
    }

    [Theory]
    [InlineData(1f, 2f, 3f)]
    [InlineData(-5f, 0.5f, 100f)]
    [InlineData(0f, 0f, 0f)]
    public void TransformPoint_and_its_inverse_round_trip(float x, float y, float z)
    {
        var (_, child) = Pair();
        // The extra rotation about three axes makes the order of rotations count; with the plain
        // yaw from Pair a wrong order in an inverse could go unseen.
        child.localRotation = Quaternion.Euler(30f, 40f, 50f);
        var p = new Vector3(x, y, z);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        Near(p, child.InverseTransformDirection(child.TransformDirection(p)));
        Near(p, child.InverseTransformVector(child.TransformVector(p)));
        Near(child.TransformPoint(p), child.localToWorldMatrix.MultiplyPoint3x4(p));
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_unless_told_otherwise()
    {
        var (parent, _) = Pair();
        var free = new GameObject("free").transform;
        free.position = new Vector3(1f, 2f, 3f);
        free.rotation = Quaternion.Euler(0f, 45f, 0f);
        free.SetParent(parent);
        Near(new Vector3(1f, 2f, 3f), free.position);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 45f, 0f), free.rotation) < 0.01f);
        // Before this call free's local position is (-1.5, 1, -4.5): the offset (-9, 2, 3) turned
        // back by 90 degrees and halved. Passing false keeps those numbers, so they become the
        // world position once there is no parent.
        free.SetParent(null, false);
        Assert.Null(free.parent);
        Near(free.localPosition, free.position);
    }

    [Fact]
    public void Setting_world_position_and_rotation_under_a_parent()
    {
        var (_, child) = Pair();
        child.position = new Vector3(0f, 5f, 0f);
        Near(new Vector3(0f, 5f, 0f), child.position);
        child.rotation = Quaternion.identity;
        Near(Vector3.forward, child.forward);
        child.eulerAngles = new Vector3(0f, 180f, 0f);
        Assert.Equal(180f, child.eulerAngles.y, 2);
        Assert.Equal(90f, child.localEulerAngles.y, 2);
    }

    [Fact]
    public void Translate_Rotate_RotateAround_and_LookAt()
    {
        var t = new GameObject("t").transform;
        t.rotation = Quaternion.Euler(0f, 90f, 0f);
        t.Translate(Vector3.forward);
        Near(Vector3.right, t.position);
        t.Translate(Vector3.forward, Space.World);
        Near(new Vector3(1f, 0f, 1f), t.position);
        t.Rotate(0f, 90f, 0f);
        Near(Vector3.back, t.forward);
        t.Rotate(Vector3.up, -90f, Space.World);
        Near(Vector3.right, t.forward);
        t.position = new Vector3(1f, 0f, 0f);
        // RotateAround turns both the position and the facing: (1, 0, 0) swings to (0, 0, -1) and
        // forward goes from right to back.
        t.RotateAround(Vector3.zero, Vector3.up, 90f);
        Near(new Vector3(0f, 0f, -1f), t.position);
        Near(Vector3.back, t.forward);
        // The target lies straight above t, so the view direction is parallel to the world's up
        // and the two cannot span a basis; forward must still come out right.
        t.LookAt(new Vector3(0f, 10f, -1f));
        Near(Vector3.up, t.forward);
        t.forward = Vector3.left;
        Near(Vector3.left, t.forward);
    }

    [Fact]
    public void Hierarchy_order_find_and_detach()
    {
        var root = new GameObject("root").transform;
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject("k" + i).transform).ToArray();
        foreach (var k in kids) k.SetParent(root);
        Assert.Equal(3, root.childCount);
        Assert.Equal(["k0", "k1", "k2"], root.Cast<Transform>().Select(t => t.name));
        kids[2].SetAsFirstSibling();
        Assert.Equal(0, kids[2].GetSiblingIndex());
        Assert.Same(kids[2], root.GetChild(0));
        // Index 5 is past the end of three children, so it is taken as the last place, 2.
        kids[2].SetSiblingIndex(5);
        Assert.Same(kids[2], root.GetChild(2));
        Assert.True(kids[1].IsChildOf(root));
        Assert.Same(root, kids[1].root);
        // kids[0] is a child of root, so this would close a loop; the call logs an error rather
        // than throwing.
        root.SetParent(kids[0]);
        Assert.Contains(Errors, e => e.Contains("own children"));
        root.DetachChildren();
        Assert.Equal(0, root.childCount);
        Assert.Null(kids[0].parent);
    }

    [Fact]
    public void Code_set_poses_are_reported_and_silent_ones_are_not()
    {
        var t = new GameObject("t").transform;
        var reported = new List<Transform>();
        Action<Transform> onChange = reported.Add;
        Transform.PoseChangedByUser += onChange;
        try
        {
            t.position = Vector3.one;
            t.Rotate(0f, 10f, 0f);
            // This write moves t, as the later position check shows, yet adds nothing to the list:
            // only the two writes before it count.
            t.SetWorldPoseSilently(Vector3.zero, Quaternion.identity);
        }
        finally
        {
            Transform.PoseChangedByUser -= onChange;
        }
        Assert.Equal(2, reported.Count);
        Near(Vector3.zero, t.position);
        t.hasChanged = false;
        t.localScale = Vector3.one * 2f;
        Assert.True(t.hasChanged);
    }
}

[Collection("Engine")]
public class ApplicationTests : EngineTest
{
    sealed class Listener : MonoBehaviour
    {
        public readonly List<string> Heard = [];
        void OnApplicationPause(bool paused) => Heard.Add("pause " + paused);
        void OnApplicationFocus(bool focused) => Heard.Add("focus " + focused);
        void OnApplicationQuit() => Heard.Add("quit");
    }

    [Fact]
    public void Pause_focus_and_quit_reach_every_behaviour()
    {
        var l = new GameObject("L").AddComponent<Listener>();
        EngineLoop.SetApplicationPaused(true);
        EngineLoop.SetApplicationFocus(false);
        Application.Quit();
        // The second request must not send the message again: Heard holds one "quit".
        Application.Quit();
        Assert.Equal(["pause True", "focus False", "quit"], l.Heard);
        Assert.True(Application.QuitRequested);
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void OpenURL_opens_only_web_links(string url, bool opened)
    {
        var seen = new List<string>();
        var saved = Application.UrlOpener;
        // The opener is replaced so that an accepted link lands in the list and no browser starts;
        // a refused link must never reach it.
        Application.UrlOpener = seen.Add;
        try
        {
            Application.OpenURL(url);
        }
        finally
        {
            Application.UrlOpener = saved;
        }
        Assert.Equal(opened, seen.Count == 1);
    }

    [Fact]
    public void Device_id_is_stable_per_data_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "bw-home-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPathOverride = folder;
        try
        {
            var id = SystemInfo.deviceUniqueIdentifier;
            Assert.Equal(32, id.Length);
            // The test writes nothing itself, so the file must come from the read above; the next
            // read then has to return the same id.
            Assert.Equal(id, File.ReadAllText(Path.Combine(folder, "device-id")));
            Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);
        }
        finally
        {
            Application.PersistentDataPathOverride = null;
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Facts_have_desktop_defaults()
    {
        // These sizes hold only if the screen is back at its default when the test starts;
        // MouseClickTests sets it to 1024 by 768.
        Assert.Equal(1280, Screen.width);
        Assert.Equal(720, Screen.height);
        Assert.False(Application.isMobilePlatform);
        Assert.Equal("Brazenwings", Application.productName);
        Assert.False(string.IsNullOrEmpty(Application.version));
        Assert.Equal(SystemLanguage.Italian, Application.LanguageOf(new System.Globalization.CultureInfo("it-IT")));
        Assert.Equal(SystemLanguage.English, Application.LanguageOf(System.Globalization.CultureInfo.InvariantCulture));
    }
}
