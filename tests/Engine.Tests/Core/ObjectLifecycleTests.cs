/*
 * Checks how objects come into being, are copied, found, switched on and off, and removed. Destroy
 * marks an object at once, which hides it from lookups, while its last callbacks and its leaving
 * the object count wait for the end of the frame. Scene changes, template copies and activation
 * are checked against whole object trees, since a parent's fate also decides that of its children.
 * Tests that read the journal clear it after a first step, so that Start is out of the way.
 */
namespace Lanternfield.Engine.Tests.Core;

public class ObjectLifecycleTests
{
    [Fact]
    public void Removal_marks_at_once_and_takes_effect_at_the_end_of_the_frame()
    {
        using var run = new HeadlessRunner();
        var journal = new List<string>();
        var victim = new GameObject("victim").AddComponent<Probe>();
        victim.journal = journal;
        var killer = new GameObject("killer").AddComponent<Probe>();
        run.Step();
        journal.Clear();
        killer.onUpdate = _ =>
        {
            EngineObject.Destroy(victim.gameObject);
            Assert.True(victim.gameObject.IsDestroyed);
            Assert.Null(GameObject.Find("victim"));
            Assert.False(victim); // a stale reference tests false
        };
        run.Step();
        // Marked during Update, the victim already misses the LateUpdate of the same frame.
        Assert.DoesNotContain("victim.LateUpdate", journal);
        // The filter drops Update, FixedUpdate and LateUpdate alike, leaving just the callbacks of
        // the removal.
        Assert.Equal(new[] { "victim.OnDisable", "victim.OnDestroy" }, journal.Where(s => !s.EndsWith("Update")));
        // Only the killer is left.
        Assert.Equal(1, run.Runtime.ObjectCount);
    }

    [Fact]
    public void Removal_after_a_delay_counts_game_time()
    {
        using var run = new HeadlessRunner();
        var go = new GameObject("timed");
        EngineObject.Destroy(go, 0.5f);
        // 20 frames are 0.33 s of game time. The 100 frames at scale zero add nothing, though by
        // real time the 0.5 s would be long over.
        run.Step(20);
        run.Runtime.Clock.timeScale = 0;
        run.Step(100);
        Assert.False(go.IsDestroyed);
        run.Runtime.Clock.timeScale = 1;
        // 31 frames make 0.517 s, one frame beyond the limit, so rounding at exactly 0.5 s cannot
        // sway the result.
        run.Step(11);
        Assert.True(go.IsDestroyed);
        Assert.Equal(0, run.Runtime.ObjectCount);
    }

    [Fact]
    public void Objects_kept_across_a_scene_change_stay_while_the_others_go()
    {
        using var run = new HeadlessRunner();
        GameObject? kept = null;
        run.AddScene("A", _ =>
        {
            new GameObject("plain");
            kept = new GameObject("kept");
            // Never marked as kept itself; it survives the change because its parent does.
            new GameObject("child").transform.SetParent(kept.transform);
        });
        run.AddScene("B", _ => new GameObject("fromB"));
        run.LoadScene("A");
        // Must follow the load of A, because the scene builder that sets "kept" runs only then.
        EngineObject.DontDestroyOnLoad(kept!);
        run.LoadScene("B");
        Assert.Null(GameObject.Find("plain"));
        Assert.NotNull(GameObject.Find("kept"));
        Assert.NotNull(GameObject.Find("child"));
        Assert.NotNull(GameObject.Find("fromB"));
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        // Scenes are numbered from zero in the order they were added, so B is 1.
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    /// <summary>
    /// One field for each kind of value a copy must deal with: a reference into the copied tree,
    /// one to the component itself, one outside the tree, a list of references and a plain number.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? inner;
        public Holder? self;
        public GameObject? outside;
        public List<GameObject> list = new();
        public int value;
    }

    [Fact]
    public void A_copy_points_its_inner_references_at_the_copies_and_keeps_outer_ones()
    {
        using var run = new HeadlessRunner();
        var outside = new GameObject("outside");
        var template = run.Runtime.Templates.Register("T", () =>
        {
            var root = new GameObject("root");
            var child = new GameObject("child");
            child.transform.SetParent(root.transform);
            child.transform.localPosition = new Vector3(1, 2, 0);
            var h = root.AddComponent<Holder>();
            h.inner = child;
            h.self = h;
            h.outside = outside;
            h.list.Add(child);
            h.value = 7;
            return root;
        });
        Assert.True(template.IsTemplate);
        Assert.Null(GameObject.Find("root")); // templates are not in the world

        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var hc = copy.GetComponent<Holder>()!;
        var childCopy = copy.transform.Find("child")!.gameObject;
        Assert.Same(childCopy, hc.inner);
        Assert.Same(hc, hc.self);
        Assert.Same(outside, hc.outside);
        Assert.Same(childCopy, hc.list[0]);
        // The copy needs a list of its own; with a shared one, a change made through the copy
        // would alter the template.
        Assert.NotSame(template.GetComponent<Holder>()!.list, hc.list);
        Assert.Equal(7, hc.value);
        // The child keeps its local (1, 2, 0) under the copy's root at (10, 0, 0), which gives
        // (11, 2, 0).
        Assert.Equal(new Vector3(11, 2, 0), childCopy.transform.position);
        // The copy keeps the template's name and, unlike the template, can be found in the world.
        Assert.Same(copy, GameObject.Find("root"));
    }

    [Fact]
    public void Lookups_find_by_type_interface_tag_and_name_skipping_inactive_and_removed()
    {
        using var run = new HeadlessRunner();
        var a = new GameObject("a") { tag = "Player" };
        a.AddComponent<Probe>();
        var b = new GameObject("b") { tag = "Player" };
        b.AddComponent<Probe>();
        // "a" was made first, so a lookup that failed to skip inactive objects would return it
        // instead of "b".
        a.SetActive(false);
        Assert.Same(b, GameObject.FindWithTag("Player"));
        Assert.Same(b.GetComponent<Probe>(), EngineObject.FindObjectOfType<Probe>());
        Assert.Same(a.GetComponent<Probe>(), EngineObject.FindObjectOfType<Probe>(includeInactive: true));
        Assert.NotNull(b.GetComponent<Behaviour>());
        // No step follows: the mark alone must hide the object from the lookups.
        EngineObject.Destroy(b);
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.Find("b"));
    }
}

public class ActivationOrderTests
{
    /// <summary>
    /// Writes down how many active Probes lie below it at each switch, which shows whether the
    /// children change state before or after their parent's callback.
    /// </summary>
    private sealed class ChildCounter : Behaviour
    {
        public readonly List<int> seen = new();

        protected override void OnEnable() => seen.Add(GetComponentsInChildren<Probe>().Length);

        protected override void OnDisable() => seen.Add(GetComponentsInChildren<Probe>().Length);
    }

    [Fact]
    public void A_parent_switched_on_sees_its_children_active_in_OnEnable_and_inactive_in_OnDisable()
    {
        using var run = new HeadlessRunner();
        var root = new GameObject("root");
        // Switched off before the component is added, so OnEnable waits until the children are in
        // place.
        root.SetActive(false);
        var counter = root.AddComponent<ChildCounter>();
        for (int i = 0; i < 3; i++)
        {
            var child = new GameObject("child" + i);
            child.AddComponent<Probe>();
            child.transform.SetParent(root.transform);
        }

        root.SetActive(true);
        root.SetActive(false);
        // Children are active before the parent's OnEnable (3) and already inactive at its
        // OnDisable (0). Exactly two entries also show that no callback ran while the tree was
        // being built.
        Assert.Equal(new[] { 3, 0 }, counter.seen);
    }
}
