/*
 * Steps a World by hand and checks when component hooks, coroutines, cloning, destruction and
 * scene changes take effect. The lifecycle tests put Probes on objects, let them write
 * "label.Hook" lines into a journal, and compare it with the expected sequence, often clearing it
 * first to drop the entries of the setup. The cloning tests fill a Holder, instantiate its tree
 * and look at which values and references arrived. GameObjects are not told their world, so a test
 * has its World made before the first object.
 */
using System.Collections;

namespace Hollowmere.Engine.Tests;

/// <summary>Writes every hook it receives into its world's journal.</summary>
public sealed class Probe : Component
{
    // The journal of the world the probes live in: the tests that use them run side by side.
    private sealed class Journal : List<string>;
    /// <summary>
    /// Fetched from the current container at every access; a plain static list would mix the
    /// entries of tests running at the same time. The private Journal type keeps the request apart
    /// from any other list of strings.
    /// </summary>
    public static List<string> journal => ServiceContainer.current.GetOrAdd<Journal>(static () => new Journal());
    public string label = "";
    /// <summary>
    /// These run after the hook has been noted, so the journal shows the outer hook first and then
    /// whatever the callback sets off.
    /// </summary>
    public Action<Probe>? onUpdate, onEnable, onDisable, onDestroy;

    private void Note(string hook) => journal.Add($"{label}.{hook}");
    public override void Awake() => Note("Awake");
    public override void OnEnable() { Note("OnEnable"); onEnable?.Invoke(this); }
    public override void Start() => Note("Start");
    public override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() { Note("OnDisable"); onDisable?.Invoke(this); }
    public override void OnDestroy() { Note("OnDestroy"); onDestroy?.Invoke(this); }
}

public class LifecycleTests : IDisposable
{
    private readonly World world = new();

    /// <summary>
    /// Field initializers run before this body, so the world already exists when the journal is
    /// looked up and emptied.
    /// </summary>
    public LifecycleTests() => Probe.journal.Clear();

    public void Dispose() => world.DestroyAll();

    /// <summary>
    /// The label is set after AddComponent returns, so a hook that runs inside that call is noted
    /// with an empty label, as ".Awake". On an inactive object Awake comes later and reads
    /// "a.Awake".
    /// </summary>
    private static Probe AddProbe(GameObject go, string label)
    {
        var p = go.AddComponent<Probe>();
        p.label = label;
        return p;
    }

    [Fact]
    public void FrameOrderIsStartThenUpdateThenTasksThenLateUpdate()
    {
        var go = new GameObject("a");
        var p = AddProbe(go, "a");
        // Steps runs up to its yield here, before any frame. That is why a single Step is enough
        // to resume it and reach "task", between Update and LateUpdate.
        p.StartCoroutine(Steps());
        Probe.journal.Clear();
        world.Step(0.1f);
        Assert.Equal(new[] { "a.Start", "a.Update", "task", "a.LateUpdate" }, Probe.journal);

        static IEnumerator Steps()
        {
            yield return null;
            Probe.journal.Add("task");
        }
    }

    [Fact]
    public void InactiveObjectsWakeWhenActivatedAndUpdateOnlyWhileActive()
    {
        var go = new GameObject("a");
        // Must come before the probe is added: on an inactive object Awake and OnEnable are held
        // back until the first activation, so the journal is still empty after a frame.
        go.SetActive(false);
        var p = AddProbe(go, "a");
        world.Step(0.1f);
        Assert.Empty(Probe.journal);

        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.journal);
        world.Step(0.1f);
        go.SetActive(false);
        world.Step(0.1f);
        // Start belongs to the first active frame, not to the activation, and the last Step adds
        // nothing after OnDisable.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable" }, Probe.journal);
        Assert.False(p.isActiveAndEnabled);
    }

    [Fact]
    public void DeactivatingAParentDisablesTheSubtree()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        AddProbe(child, "c");
        world.Step(0.1f);
        Probe.journal.Clear();
        parent.SetActive(false);
        world.Step(0.1f);
        Assert.Equal(new[] { "c.OnDisable" }, Probe.journal);
        // Hiding the parent leaves the child's own flag alone; activeInHierarchy is false because
        // an ancestor is inactive.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
    }

    /// <summary>
    /// Hooks that show, hide or destroy other trees in the middle of a walk: each nested walk
    /// must see its own objects only, and the outer walk must go on over all of its own.
    /// </summary>
    [Fact]
    public void HooksThatWalkOtherTreesInsideAWalkLeaveEveryWalkWhole()
    {
        GameObject Tree(string name, params string[] children)
        {
            var root = new GameObject(name);
            AddProbe(root, name);
            foreach (var c in children)
            {
                var child = new GameObject(c);
                child.transform.SetParent(root.transform);
                AddProbe(child, c);
            }
            return root;
        }
        var shown = Tree("s", "s1", "s2");
        shown.SetActive(false);
        var hidden = Tree("h", "h1", "h2");
        var doomed = Tree("d", "d1", "d2");
        var main = Tree("m", "m1", "m2", "m3");
        // Children are parented in the order given, so child 0 is m1. With the callbacks on m1,
        // the nested walks start while m2 and m3 are still waiting in the outer one.
        var m1 = main.transform.GetChild(0).GetComponent<Probe>()!;
        m1.onEnable = _ => shown.SetActive(true);
        m1.onDisable = _ => hidden.SetActive(false);
        m1.onDestroy = _ => EngineObject.Destroy(doomed);
        main.SetActive(false);
        hidden.SetActive(true);   // hiding main above has hidden it once already
        world.Step(0.1f);
        Probe.journal.Clear();

        main.SetActive(true);
        // Activation goes parent first. The whole s tree appears right after m1, inside its
        // callback, and then the outer walk goes on with m2 and m3.
        Assert.Equal(new[] { "m.OnEnable", "m1.OnEnable", "s.OnEnable", "s1.OnEnable", "s2.OnEnable", "m2.OnEnable", "m3.OnEnable" },
            Probe.journal.Where(j => j.EndsWith(".OnEnable", StringComparison.Ordinal)));
        Probe.journal.Clear();

        EngineObject.Destroy(main);
        // Destroying goes children first, with an object's OnDisable directly before its
        // OnDestroy, so m comes last. Hiding goes parent first, which is why h precedes h1 and h2
        // inside m1.OnDisable, while the d tree destroyed from m1.OnDestroy ends with d.
        Assert.Equal(new[]
        {
            "m1.OnDisable", "h.OnDisable", "h1.OnDisable", "h2.OnDisable",
            "m1.OnDestroy", "d1.OnDisable", "d1.OnDestroy", "d2.OnDisable", "d2.OnDestroy", "d.OnDisable", "d.OnDestroy",
            "m2.OnDisable", "m2.OnDestroy", "m3.OnDisable", "m3.OnDestroy", "m.OnDisable", "m.OnDestroy",
        }, Probe.journal);
        Assert.False(main);
        Assert.False(doomed);
        Assert.True(shown.activeInHierarchy);
        Assert.False(hidden.activeSelf);
    }

    [Fact]
    public void DestroyIsImmediateAndDestroyedObjectsReadAsAbsent()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var p = AddProbe(child, "c");
        GameObject held = child;
        world.Step(0.1f);
        Probe.journal.Clear();

        EngineObject.Destroy(parent);

        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, Probe.journal);
        // The variable still refers to an object. It is the == operator and the bool conversion of
        // engine objects that report a destroyed one as absent.
        Assert.True(held == null);
        Assert.False(held);
        Assert.True(p == null);
        // Assert.Null looks at the bare reference and does not use that operator, so Alive must
        // return a real null here.
        Assert.Null(p.Alive());
        world.Step(0.1f);
        // Still the two entries from Destroy: the later frame calls no hook on the destroyed
        // probe.
        Assert.Equal(2, Probe.journal.Count);
    }

    [Fact]
    public void DestroyingAnObjectStopsItsTasksAndLaterComponentsStillUpdate()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var pa = AddProbe(a, "a");
        AddProbe(b, "b");
        int steps = 0;
        pa.StartCoroutine(Forever());
        // a destroys b during its Update: b must not update in that frame.
        pa.onUpdate = _ => EngineObject.Destroy(b);
        world.Step(0.1f);
        Assert.DoesNotContain("b.Update", Probe.journal);
        // The counter goes up whenever Forever is resumed. If the coroutine outlived its object,
        // the next Step would raise it above this value.
        int before = steps;
        EngineObject.Destroy(a);
        world.Step(0.1f);
        Assert.Equal(before, steps);

        IEnumerator Forever()
        {
            while (true) { steps++; yield return null; }
        }
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheFrameGoesOn()
    {
        var sink = new MemoryLogSink();
        Debug.SetSinks(sink);
        try
        {
            var a = AddProbe(new GameObject("a"), "a");
            AddProbe(new GameObject("b"), "b");
            // Probe a was added first and updates before b, so a "b.Update" entry shows that the
            // frame went on past the exception.
            a.onUpdate = _ => throw new InvalidOperationException("boom");
            world.Step(0.1f);
            Assert.Contains("b.Update", Probe.journal);
            // The finally block puts a console sink back even when an assertion fails, so later
            // log lines do not end in this test's sink.
            Assert.True(sink.Contains("boom"));
        }
        finally { Debug.SetSinks(new ConsoleLogSink()); }
    }

    [Fact]
    public void WaitForSecondsResumesOnGameTime()
    {
        var p = AddProbe(new GameObject("a"), "a");
        // The starting value lies outside the accepted range, so a coroutine that never resumes
        // fails the test.
        float resumedAt = -1;
        p.StartCoroutine(Wait());
        world.Run(2f, 0.1f);
        // The wait can end only on a frame, so it may overshoot by up to one step of 0.1 s; the
        // extra 0.01 takes up rounding in the summed float time.
        Assert.InRange(resumedAt, 1f, 1.11f);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            resumedAt = Time.time;
        }
    }
}

/// <summary>
/// Each field stands for one case of cloning: references into the copied tree, a reference out of
/// it, a list, a plain value, and fields that differ in access or attribute. The two properties let
/// the test reach the private fields.
/// </summary>
public sealed class Holder : Component
{
    public GameObject? inside;
    public Holder? peer;
    public GameObject? outside;
    public List<GameObject> list = new();
    public float number;
    /// <summary>
    /// The attribute makes this private field travel with a clone (7 arrives), whereas the unmarked
    /// runtimeOnly starts again at 0.
    /// </summary>
    [SerializeField] private int hidden;
    private int runtimeOnly;
    [NonSerialized] public int notCopied;
    /// <summary>
    /// A clone has its own empty list here: the 1 added to the template's list does not arrive.
    /// </summary>
    public readonly List<int> created = new();

    public int Hidden { get => hidden; set => hidden = value; }
    public int RuntimeOnly { get => runtimeOnly; set => runtimeOnly = value; }
}

public class CloningTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.DestroyAll();

    [Fact]
    public void CloneRemapsInsideReferencesAndKeepsOutsideOnes()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("Template");
        var child = new GameObject("child");
        child.transform.SetParent(template.transform);
        var h = template.AddComponent<Holder>();
        var peer = child.AddComponent<Holder>();
        h.inside = child; h.peer = peer; h.outside = outside; h.list.Add(child); h.number = 3;
        h.Hidden = 7; h.RuntimeOnly = 9; h.notCopied = 11; h.created.Add(1);
        // The clone takes over the inactive state, which the check on activeSelf below relies on.
        template.SetActive(false);

        var clone = EngineObject.Instantiate(template);
        var ch = clone.GetComponent<Holder>()!;

        Assert.Equal("Template(Clone)", clone.name);
        Assert.False(clone.activeSelf);
        // Only the root's name gets "(Clone)", so the copied child is still found under its old
        // name.
        var cloneChild = clone.transform.Find("child")!.gameObject;
        Assert.Same(cloneChild, ch.inside);
        Assert.Same(cloneChild.GetComponent<Holder>(), ch.peer);
        Assert.Same(outside, ch.outside);
        // The list itself is a new one, and its element is remapped like a single field: the
        // template's list holds child, the clone's holds cloneChild.
        Assert.NotSame(h.list, ch.list);
        Assert.Same(cloneChild, Assert.Single(ch.list));
        Assert.Equal(3, ch.number);
        Assert.Equal(7, ch.Hidden);
        Assert.Equal(0, ch.RuntimeOnly);
        Assert.Equal(0, ch.notCopied);
        Assert.Empty(ch.created);
    }

    [Fact]
    public void ComponentCloneUnderParentAndHierarchyLookups()
    {
        var parent = new GameObject("parent");
        var template = new GameObject("T");
        var deep = new GameObject("deep");
        deep.transform.SetParent(template.transform);
        var inactive = new GameObject("off");
        inactive.transform.SetParent(template.transform);
        inactive.SetActive(false);
        inactive.AddComponent<Probe>();
        var holder = template.AddComponent<Holder>();

        // Passing a component clones the whole tree of its object and returns the copied
        // component, not the new GameObject.
        var clone = EngineObject.Instantiate(holder, parent.transform);

        Assert.Same(parent.transform, clone.transform.parent);
        // The one Probe in the clone sits on the inactive "off", which the default search passes
        // over; includeInactive brings it in.
        Assert.Null(clone.GetComponentInChildren<Probe>());
        Assert.NotNull(clone.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(clone, clone.transform.Find("deep")!.gameObject.GetComponentInParent<Holder>());
    }
}

public class SceneTests
{
    [Fact]
    public void LoadSceneReplacesEveryObjectAtTheEndOfTheFrame()
    {
        var world = new World();
        var first = new GameObject("first");
        bool built = false;
        world.scenes.Register(1, w => { built = true; _ = new GameObject("game"); });
        world.scenes.LoadScene(1);
        // LoadScene has only noted the request at this point. The old object lives on until the
        // Step below, which removes it and runs the builder registered for index 1.
        Assert.True(first);
        world.Step(0.1f);
        Assert.True(built);
        Assert.False(first);
        Assert.NotNull(world.FindObject("game"));
        Assert.Equal(1, world.scenes.activeSceneIndex);
    }
}
