/*
 * Covers three services built on the object tree: sending messages by method name, finding objects
 * and components, and cloning. Each test class starts from an engine reset by EngineTest and
 * builds small trees by hand. The message tests read what each Receiver heard, the find tests
 * check both who is found and in which order, and the clone tests compare a copy's fields and
 * references with those of its source. Active state runs through all three, since it decides who
 * hears a message, who is found and whether a copy wakes.
 */
using Brazenwings.Engine;

namespace Brazenwings.Engine.Tests.Core;

[Collection("Engine")]
public class MessageTests : EngineTest
{
    sealed class Receiver : MonoBehaviour
    {
        /// <summary>
        /// Kept per component, unlike a shared log, so a test can tell exactly which object a
        /// message reached.
        /// </summary>
        public readonly List<string> Heard = [];
        /// <summary>
        /// The handlers are private and nothing in the code calls them; the engine finds them by
        /// the name given as a string, so renaming one means changing the strings too.
        /// </summary>
        void Hit() => Heard.Add(name + " hit");
        void Damage(float amount) => Heard.Add(name + " damage " + amount);
        private void Quiet() => Heard.Add(name + " quiet");
    }

    (Receiver root, Receiver child, Receiver grandchild) Tree()
    {
        // Builds the chain root, child, grandchild, with one Receiver on each level so that a
        // message travelling up or down leaves a trace wherever it goes.
        var root = new GameObject("root").AddComponent<Receiver>();
        var child = new GameObject("child").AddComponent<Receiver>();
        var grandchild = new GameObject("grandchild").AddComponent<Receiver>();
        child.transform.SetParent(root.transform);
        grandchild.transform.SetParent(child.transform);
        return (root, child, grandchild);
    }

    [Fact]
    public void SendMessage_reaches_only_the_object_with_zero_or_one_argument_even_private_and_disabled()
    {
        var (root, child, _) = Tree();
        // A disabled component on an active object still receives messages; only an inactive
        // object is deaf to them.
        child.enabled = false;
        child.SendMessage("Hit");
        child.SendMessage("Damage", 2.5f);
        child.SendMessage("Quiet");
        Assert.Equal(["child hit", "child damage 2.5", "child quiet"], child.Heard);
        Assert.Empty(root.Heard);
    }

    [Fact]
    public void BroadcastMessage_goes_down_and_SendMessageUpwards_goes_up()
    {
        var (root, child, grandchild) = Tree();
        root.BroadcastMessage("Hit");
        grandchild.SendMessageUpwards("Damage", 1f);
        // Both directions include the object they start from: root hears its own broadcast, and
        // grandchild hears its own upward message. No receiver hears a message twice.
        Assert.Equal(["root hit", "root damage 1"], root.Heard);
        Assert.Equal(["child hit", "child damage 1"], child.Heard);
        Assert.Equal(["grandchild hit", "grandchild damage 1"], grandchild.Heard);
    }

    [Fact]
    public void A_missing_required_receiver_is_logged_and_an_optional_one_is_not()
    {
        var (root, _, _) = Tree();
        // The optional call comes first, while the log is still free of errors, so the empty check
        // speaks for that call alone.
        root.SendMessage("Nobody", SendMessageOptions.DontRequireReceiver);
        Assert.Empty(Errors);
        root.SendMessage("Nobody");
        Assert.Contains(Errors, e => e.Contains("Nobody") && e.Contains("no receiver"));
    }

    [Fact]
    public void Inactive_objects_hear_nothing()
    {
        var (root, child, grandchild) = Tree();
        // Switching off the child also silences the grandchild, whose own flag is still on,
        // because the broadcast does not pass through an inactive branch.
        child.gameObject.SetActive(false);
        root.BroadcastMessage("Hit", SendMessageOptions.DontRequireReceiver);
        Assert.Single(root.Heard);
        Assert.Empty(child.Heard);
        Assert.Empty(grandchild.Heard);
    }
}

[Collection("Engine")]
public class FindTests : EngineTest
{
    sealed class Marker : MonoBehaviour { public int Id; }

    [Fact]
    public void Find_by_name_and_path_among_active_objects_in_creation_order()
    {
        // Two objects share the name on purpose: a plain name gives the older one, while a path
        // must go on to the second, since the first has no Deck beneath it.
        var a = new GameObject("Carrier");
        var b = new GameObject("Carrier");
        var deck = new GameObject("Deck");
        deck.transform.SetParent(b.transform);
        var wire = new GameObject("cavo1");
        wire.transform.SetParent(deck.transform);
        Assert.Same(a, GameObject.Find("Carrier"));
        Assert.Same(wire, GameObject.Find("Carrier/Deck/cavo1"));
        // A path without a leading slash may begin at any depth. With the slash the first name
        // must be a root object, so /Deck/cavo1 finds nothing.
        Assert.Same(wire, GameObject.Find("Deck/cavo1"));
        Assert.Same(wire, GameObject.Find("/Carrier/Deck/cavo1"));
        Assert.Null(GameObject.Find("/Deck/cavo1"));
        a.SetActive(false);
        Assert.Same(b, GameObject.Find("Carrier"));
        // Only b is switched off, yet the wire two levels below it can no longer be found, because
        // the search goes by the active state of the whole chain.
        b.SetActive(false);
        Assert.Null(GameObject.Find("cavo1"));
        // Transform.Find walks direct children and sees inactive ones.
        Assert.Same(wire.transform, b.transform.Find("Deck/cavo1"));
        // Transform.Find takes each path step among direct children, so a grandchild's bare name
        // gives null.
        Assert.Null(b.transform.Find("cavo1"));
    }

    [Fact]
    public void Find_by_tag_and_by_type_in_creation_order_skipping_inactive_unless_asked()
    {
        // Even indexes get the Enemy tag, so m0 and m2 carry it and m1 and m3 do not.
        var objects = Enumerable.Range(0, 4).Select(i => new GameObject("m" + i) { tag = i % 2 == 0 ? "Enemy" : "Untagged" }).ToArray();
        var markers = objects.Select((o, i) => { var m = o.AddComponent<Marker>(); m.Id = i; return m; }).ToArray();
        Assert.Equal(["m0", "m2"], GameObject.FindGameObjectsWithTag("Enemy").Select(g => g.name));
        Assert.Same(objects[0], GameObject.FindWithTag("Enemy"));
        objects[0].SetActive(false);
        Assert.Same(objects[2], GameObject.FindGameObjectWithTag("Enemy"));
        // Deactivating m0 hides its marker from the plain query; passing true brings it back in
        // its original place in the order.
        Assert.Equal([1, 2, 3], Object.FindObjectsOfType<Marker>().Select(m => m.Id));
        Assert.Equal([0, 1, 2, 3], Object.FindObjectsOfType<Marker>(true).Select(m => m.Id));
        Assert.Same(markers[1], Object.FindObjectOfType<Marker>());
        // Immediate destruction takes m1 out of the searches at once, without a Step, so the first
        // active marker is now that of m2.
        Object.DestroyImmediate(objects[1]);
        Assert.Same(markers[2], Object.FindObjectOfType<Marker>());
        Assert.True(objects[2].CompareTag("Enemy"));
    }

    [Fact]
    public void Find_by_tag_keeps_creation_order_through_retagging_destruction_and_children()
    {
        var objects = Enumerable.Range(0, 5).Select(i => new GameObject("t" + i)).ToArray();
        // Tagged out of creation order: the answers still come in creation order.
        objects[3].tag = "Missile";
        objects[1].tag = "Missile";
        objects[4].tag = "Missile";
        Assert.Equal(["t1", "t3", "t4"], GameObject.FindGameObjectsWithTag("Missile").Select(g => g.name));
        Assert.Same(objects[1], GameObject.FindGameObjectWithTag("Missile"));

        // Retagging must take the object out of its old tag's results as well as add it to the new
        // tag's.
        objects[1].tag = "Other";
        Assert.Same(objects[3], GameObject.FindGameObjectWithTag("Missile"));
        Assert.Same(objects[1], GameObject.FindGameObjectWithTag("Other"));
        objects[1].tag = "";
        Assert.Null(GameObject.FindGameObjectWithTag("Other"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Other"));
        // t1 is back among the untagged objects, in its creation place between t0 and t2 and not
        // at the end.
        Assert.Equal(["t0", "t1", "t2"], GameObject.FindGameObjectsWithTag("Untagged").Select(g => g.name));

        // A tagged child goes with its destroyed parent; a destroyed object given a tag is never found.
        objects[3].transform.SetParent(objects[0].transform);
        // t3 was made a child of t0 just above, so destroying t0 removes it too and leaves t4 as
        // the last Missile.
        Object.DestroyImmediate(objects[0]);
        Assert.Equal(["t4"], GameObject.FindGameObjectsWithTag("Missile").Select(g => g.name));
        objects[0].tag = "Missile";
        Assert.Equal(["t4"], GameObject.FindGameObjectsWithTag("Missile").Select(g => g.name));

        // Inactive ones are skipped and found again when active.
        objects[4].SetActive(false);
        Assert.Null(GameObject.FindGameObjectWithTag("Missile"));
        objects[4].SetActive(true);
        // The copy takes over the tag and counts as created later, so it is listed after its
        // original.
        var copy = Object.Instantiate(objects[4]);
        Assert.Equal([objects[4], copy], GameObject.FindGameObjectsWithTag("Missile"));
    }

    [Fact]
    public void Component_queries_in_children_and_parents()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);
        var m = leaf.AddComponent<Marker>();
        Assert.Same(m, root.GetComponentInChildren<Marker>());
        // The marker sits on the leaf, so a search upwards from the root finds nothing, while one
        // from the leaf succeeds because it begins with the object itself.
        Assert.Null(root.GetComponentInParent<Marker>());
        Assert.Same(m, leaf.GetComponentInParent<Marker>());
        // Switching off the middle object hides the leaf's marker from the root's queries unless
        // inactive objects are asked for.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(m, root.GetComponentInChildren<Marker>(true));
        Assert.Single(root.GetComponentsInChildren<Marker>(true));
        Assert.Empty(root.GetComponentsInChildren<Marker>());
        Assert.Same(m, leaf.GetComponent("Marker"));
        Assert.True(leaf.TryGetComponent<Marker>(out var found) && found == m);
    }
}

[Collection("Engine")]
public class CloneTests : EngineTest
{
    [Serializable]
    public sealed class Tuning { public float Speed; }

    public sealed class Part : MonoBehaviour
    {
        public float Value;
        /// <summary>
        /// Private, yet expected in the copy: cloning takes over fields whatever their access, and
        /// only the NonSerialized mark below holds one back.
        /// </summary>
        private int hidden;
        public Part? Sibling;
        public GameObject? Outside;
        public List<Part> Parts = [];
        public Transform[] Points = [];
        public Tuning Settings = new();
        [NonSerialized] public int NotCopied;
        /// <summary>
        /// Starts at -1, a value that Awake does not write in these tests, so -1 afterwards means
        /// that Awake has not run.
        /// </summary>
        public int AwakeSawValue = -1;
        public int Hidden { get => hidden; set => hidden = value; }
        void Awake() => AwakeSawValue = (int)Value;
    }

    /// <summary>
    /// Fills each kind of field that cloning treats in its own way: plain values, references inside
    /// and outside the tree, a list, an array, a nested data object and an excluded field.
    /// </summary>
    [Fact]
    public void Instantiate_names_the_copy_and_remaps_references_inside_the_tree()
    {
        var outside = new GameObject("World");
        var root = new GameObject("Jet");
        var wing = new GameObject("Wing");
        wing.transform.SetParent(root.transform);
        wing.transform.localPosition = new Vector3(2f, 0f, 0f);
        var a = root.AddComponent<Part>();
        var b = wing.AddComponent<Part>();
        a.Value = 7f;
        a.Hidden = 3;
        a.Sibling = b;
        a.Outside = outside;
        // The list holds references to both parts of the tree, so the copy needs a new list whose
        // entries are also switched to the new parts.
        a.Parts = [a, b];
        a.Points = [wing.transform];
        a.Settings.Speed = 250f;
        a.NotCopied = 9;

        var copy = Object.Instantiate(root, new Vector3(0f, 10f, 0f), Quaternion.identity);
        Assert.Equal("Jet(Clone)", copy.name);
        var ca = copy.GetComponent<Part>()!;
        var cb = copy.transform.Find("Wing")!.GetComponent<Part>()!;
        Assert.Equal(7f, ca.Value);
        // The original woke while Value was still 0, so 7 cannot have been copied from it. The
        // copy's Awake must have run after its fields were filled.
        Assert.Equal(7, ca.AwakeSawValue);
        Assert.Equal(3, ca.Hidden);
        // A reference to something inside the cloned tree now points to its counterpart in the
        // copy, while one to an object outside still points to the same object.
        Assert.Same(cb, ca.Sibling);
        Assert.Same(outside, ca.Outside);
        Assert.Equal([ca, cb], ca.Parts);
        Assert.NotSame(a.Parts, ca.Parts);
        Assert.Same(cb.transform, ca.Points[0]);
        Assert.Equal(250f, ca.Settings.Speed);
        // The nested data object is duplicated, so changing the copy's settings leaves the
        // original's alone.
        Assert.NotSame(a.Settings, ca.Settings);
        Assert.Equal(0, ca.NotCopied);
        // The given position replaces the root's, and the wing keeps its local offset: (0, 10, 0)
        // plus (2, 0, 0).
        Assert.True(cb.transform.position == new Vector3(2f, 10f, 0f));
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_s_component_and_parent_overloads_place_it()
    {
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(5f, 0f, 0f);
        var original = new GameObject("Thing");
        original.transform.position = new Vector3(1f, 0f, 0f);
        var part = original.AddComponent<Part>();
        // Passing a component clones the whole object it sits on and returns the matching
        // component of the copy.
        var local = Object.Instantiate(part, parent.transform);
        Assert.NotSame(part, local);
        Assert.Equal("Thing(Clone)", local.name);
        Assert.Same(parent.transform, local.transform.parent);
        // With only a parent given, the original's position is kept as a local one: (1, 0, 0)
        // under a parent at (5, 0, 0), which is (6, 0, 0) in the world.
        Assert.True(local.transform.localPosition == new Vector3(1f, 0f, 0f));
        // Passing true keeps the world position instead, so the copy stays at (1, 0, 0) and its
        // local position becomes (-4, 0, 0).
        var world = Object.Instantiate(original, parent.transform, true);
        Assert.True(world.transform.position == new Vector3(1f, 0f, 0f));
        // The suffix is added to whatever the source is called, so a copy of a copy carries it
        // twice.
        Assert.Equal("Thing(Clone)(Clone)", Object.Instantiate(world).name);
    }

    [Fact]
    public void An_inactive_original_gives_an_inactive_copy_without_awake()
    {
        var original = new GameObject("Off");
        // Deactivated before the Part is added, so the original has not woken either and its -1 is
        // what gets copied. The check then shows that the copy did not wake.
        original.SetActive(false);
        original.AddComponent<Part>();
        var copy = Object.Instantiate(original);
        Assert.False(copy.activeSelf);
        Assert.Equal(-1, copy.GetComponent<Part>()!.AwakeSawValue);
    }
}
