/*
 * Pins down the order in which the engine calls lifecycle methods on components, from creation
 * through frames to destruction. Recorder components append each call to one static list, and a
 * test steps the loop by hand and compares the list with the exact expected sequence. OnCall hooks
 * let a test create or destroy objects in the middle of a frame, which is where the order matters.
 * A few small behaviours cover what Recorder cannot show: exceptions, inherited methods, a routine
 * as Start, and component attributes.
 */
using Brazenwings.Engine;

namespace Brazenwings.Engine.Tests.Core;

[Collection("Engine")]
public class LifecycleTests : EngineTest
{
    /// <summary>
    /// The list is static and outlives each test instance, so it is emptied before any test adds to
    /// it.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void Scene_objects_get_awake_and_enable_after_the_builder_then_start_before_the_first_frame()
    {
        var seenInAwake = -1;
        SceneManager.RegisterScene("test", () =>
        {
            var a = new GameObject("A").AddComponent<Recorder>();
            // Set after AddComponent: Awake must still see it, as with loaded scene data.
            a.OnCall = (r, what) => { if (what == "Awake") seenInAwake = 1; };
            new GameObject("B").AddComponent<Recorder>();
            Recorder.Calls.Add("builder done");
        });
        SceneManager.LoadScene("test");
        // LoadScene only queues the scene: not even the builder runs until the next Step.
        Assert.Empty(Recorder.Calls);
        EngineLoop.Step(0.02f);
        Assert.Equal(1, seenInAwake);
        // Waking goes object by object, with Awake and OnEnable together, while each later phase
        // finishes for all objects before the next phase begins.
        Assert.Equal(
        [
            "builder done", "A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable", "A:Start", "B:Start",
            "A:FixedUpdate", "B:FixedUpdate", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate",
        ], Recorder.Calls);
        Assert.Equal("test", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Awake_of_a_scene_object_finds_every_other_object_of_the_scene()
    {
        GameObject? found = null;
        SceneManager.RegisterScene("wired", () =>
        {
            var a = new GameObject("A").AddComponent<Recorder>();
            // B and its child are created after A. The lookup succeeds only because no Awake runs
            // until the builder has made every object.
            a.OnCall = (_, what) => { if (what == "Awake") found = GameObject.Find("B/BChild"); };
            var b = new GameObject("B");
            new GameObject("BChild").transform.SetParent(b.transform);
        });
        SceneManager.LoadScene("wired");
        EngineLoop.Step(0.02f);
        Assert.NotNull(found);
    }

    [Fact]
    public void Object_made_during_update_gets_awake_at_once_and_start_before_its_first_update_next_frame()
    {
        var spawner = new GameObject("Spawner").AddComponent<Recorder>();
        var spawned = false;
        spawner.OnCall = (_, what) =>
        {
            // The hook fires for every recorded call and on each frame, so it lets through only
            // the first Update.
            if (what != "Update" || spawned) return;
            spawned = true;
            new GameObject("New").AddComponent<Recorder>();
            Recorder.Calls.Add("spawned");
        };
        EngineLoop.Step(0.02f);
        // Outside a scene builder, AddComponent wakes the object before it returns, so New's
        // entries stand ahead of "spawned". New gets neither Start nor LateUpdate in this frame.
        Assert.Equal(["Spawner:Awake", "Spawner:OnEnable", "Spawner:Start", "Spawner:FixedUpdate", "Spawner:Update",
            "New:Awake", "New:OnEnable", "spawned", "Spawner:LateUpdate"], Recorder.Calls);
        Recorder.Calls.Clear();
        EngineLoop.Step(0.02f);
        // The pending Start runs ahead of the fixed updates, so New is ready for every phase of
        // its first full frame.
        Assert.Equal(["New:Start", "Spawner:FixedUpdate", "New:FixedUpdate", "Spawner:Update", "New:Update",
            "Spawner:LateUpdate", "New:LateUpdate"], Recorder.Calls);
    }

    [Fact]
    public void Object_made_during_fixed_update_starts_before_update_of_the_same_frame()
    {
        var spawner = new GameObject("S").AddComponent<Recorder>();
        spawner.OnCall = (r, what) =>
        {
            // The hook waits for frame 2, whose calls are the ones compared after the list is
            // cleared. The Find check keeps it from making a second object.
            if (what != "FixedUpdate" || Time.frameCount != 2 || GameObject.Find("N") is not null) return;
            new GameObject("N").AddComponent<Recorder>();
        };
        EngineLoop.Step(0.02f);
        Recorder.Calls.Clear();
        EngineLoop.Step(0.02f);
        // N misses the fixed pass in which it was created, but it is started before Update and so
        // joins the rest of the frame.
        Assert.Equal(["S:FixedUpdate", "N:Awake", "N:OnEnable", "N:Start", "S:Update", "N:Update", "S:LateUpdate", "N:LateUpdate"],
            Recorder.Calls);
    }

    [Fact]
    public void Disabled_component_gets_awake_but_no_enable_start_or_frames_until_enabled()
    {
        var go = new GameObject("X");
        // While the object is inactive, AddComponent does not call Awake. That leaves time to
        // disable the component before it wakes.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        Assert.Empty(Recorder.Calls);
        r.enabled = false;
        go.SetActive(true);
        EngineLoop.Step(0.02f);
        // Awake depends on the object being active and not on the component being enabled;
        // OnEnable, Start and the frame methods need both.
        Assert.Equal(["X:Awake"], Recorder.Calls);
        Assert.False(r.isActiveAndEnabled);
        r.enabled = true;
        EngineLoop.Step(0.02f);
        Assert.Equal(["X:Awake", "X:OnEnable", "X:Start", "X:FixedUpdate", "X:Update", "X:LateUpdate"], Recorder.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>();
        parent.SetActive(false);
        // The child's own flag stays true; it is inactive only through its parent, and so it comes
        // back when the parent does.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        // Awake appears once: switching the parent off and on repeats only OnEnable and OnDisable.
        Assert.Equal(["C:Awake", "C:OnEnable", "C:OnDisable", "C:OnEnable"], Recorder.Calls);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_then_equals_null()
    {
        var go = new GameObject("D");
        var r = go.AddComponent<Recorder>();
        var other = new GameObject("Other").AddComponent<Recorder>();
        other.OnCall = (_, what) =>
        {
            if (what != "Update") return;
            // D was created first, so its Update has already run in this frame; the calls listed
            // from here on show what it still receives after Destroy.
            Object.Destroy(go);
            Recorder.Calls.Add(go == null ? "null at once" : "alive after Destroy");
        };
        EngineLoop.Step(0.02f);
        // The C# reference still points to an object. The engine's Equals, its == operator and its
        // conversion to bool all report a destroyed one as null.
        Assert.True(go.Equals(null));
        Assert.False(go);
        Assert.True(r == null);
        Assert.True(go == null);
        Assert.Contains("alive after Destroy", Recorder.Calls);
        var tail = Recorder.Calls.SkipWhile(c => c != "alive after Destroy").ToList();
        // D still gets its LateUpdate, and its OnDisable and OnDestroy come only after every
        // object has finished that phase.
        Assert.Equal(["alive after Destroy", "D:LateUpdate", "Other:LateUpdate", "D:OnDisable", "D:OnDestroy"], tail);
        Assert.Null(GameObject.Find("D"));
    }

    [Fact]
    public void Destroy_with_delay_waits_game_seconds()
    {
        var go = new GameObject("Later");
        Object.Destroy(go, 0.1f);
        // Four default frames must stay under the 0.1 s delay and one more of 0.02 s must reach
        // it. At 0.02 s a frame that is 0.08 s, then 0.10 s.
        EngineLoop.RunFrames(4);
        Assert.True(go != null);
        EngineLoop.Step(0.02f);
        Assert.True(go == null);
    }

    [Fact]
    public void DestroyImmediate_and_destroying_a_component_only()
    {
        var go = new GameObject("Keep");
        var r = go.AddComponent<Recorder>();
        Object.Destroy(r);
        // A component marked by Destroy can still be found until the frame ends, and then it goes
        // without taking its object along. DestroyImmediate below needs no Step.
        Assert.NotNull(go.GetComponent<Recorder>());
        EngineLoop.Step(0.02f);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(go != null);
        var gone = new GameObject("Gone");
        Object.DestroyImmediate(gone);
        Assert.True(gone == null);
    }

    [Fact]
    public void An_exception_in_update_is_logged_with_the_object_name_and_the_loop_goes_on()
    {
        // The thrower is created first so that its exception comes before Fine's Update in each
        // frame, which would be skipped if the exception left the loop.
        var bad = new GameObject("Broken").AddComponent<Thrower>();
        var good = new GameObject("Fine").AddComponent<Recorder>();
        EngineLoop.RunFrames(3);
        Assert.Equal(3, Recorder.Calls.Count(c => c == "Fine:Update"));
        // Three throws in three frames: a failing component is neither disabled nor removed.
        Assert.Equal(3, bad.Updates);
        Assert.Equal(3, Logged.Count(l => l.type == LogType.Exception && l.message.Contains("Broken") && l.message.Contains("boom")));
    }

    sealed class Thrower : MonoBehaviour
    {
        public int Updates;

        void Update()
        {
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Lifecycle_methods_are_found_on_base_classes_with_any_access()
    {
        new GameObject("Derived").AddComponent<DerivedBehaviour>();
        EngineLoop.Step(0.02f);
        // Awake is private on the base class, where an ordinary reflection lookup on the derived
        // type would not return it. Update is overridden and must run once, in its derived form
        // only.
        Assert.Equal(["base Awake", "derived Update"], BaseBehaviour.Calls);
    }

    class BaseBehaviour : MonoBehaviour
    {
        public static readonly List<string> Calls = [];
        BaseBehaviour() { Calls.Clear(); }
        /// <summary>
        /// Clearing in the constructor empties the static list for each new component, before its
        /// Awake can add anything.
        /// </summary>
        protected BaseBehaviour(int _) { Calls.Clear(); }
        private void Awake() => Calls.Add("base Awake");
        protected virtual void Update() => Calls.Add("base Update");
    }

    sealed class DerivedBehaviour : BaseBehaviour
    {
        /// <summary>
        /// The constructor is private, so AddComponent must be able to create a component through a
        /// non-public one.
        /// </summary>
        DerivedBehaviour() : base(0) { }
        protected override void Update() => Calls.Add("derived Update");
    }

    [Fact]
    public void Start_can_be_a_routine()
    {
        var r = new GameObject("R").AddComponent<RoutineStart>();
        EngineLoop.Step(0.02f);
        // The routine runs up to its first yield in the same frame as Start would, and yielding
        // null resumes it one frame later.
        Assert.Equal(1, r.Step);
        EngineLoop.Step(0.02f);
        Assert.Equal(2, r.Step);
    }

    sealed class RoutineStart : MonoBehaviour
    {
        public int Step;

        System.Collections.IEnumerator Start()
        {
            Step = 1;
            yield return null;
            Step = 2;
        }
    }

    [Fact]
    public void RequireComponent_adds_the_needed_component_first()
    {
        var go = new GameObject("Req");
        go.AddComponent<NeedsRecorder>();
        Assert.NotNull(go.GetComponent<Recorder>());
        // One is taken off for the Transform that the object already has, which leaves Recorder
        // and NeedsRecorder.
        Assert.Equal(2, go.GetComponents<Component>().Length - 1);
        go.AddComponent<Single>();
        go.AddComponent<Single>();
        // The second AddComponent of a type marked DisallowMultipleComponent must leave the object
        // with just one.
        Assert.Single(go.GetComponents<Single>());
    }

    [RequireComponent(typeof(Recorder))]
    sealed class NeedsRecorder : MonoBehaviour { }

    [DisallowMultipleComponent]
    sealed class Single : MonoBehaviour { }
}
