namespace Hollowmere.Engine.Core;

/// <summary>
/// The running world: every object and component, the clock, the stepped tasks and the frame.
/// One frame runs: sensors and input, Start of new components, Update (creation order), stepped
/// tasks, LateUpdate, render, then a pending scene change. Headless runs step it by hand.
/// </summary>
public sealed class World
{
    // The current world belongs to the flow that runs it (a session, a test, a command), not to
    // the process: a worker task started in a world's frame still sees that world, a test that
    // resumes on another thread keeps its own, and a pool thread never carries one test's world
    // into another's.
    private static readonly AsyncLocal<World?> current = new();

    public static World? Current
    {
        get => current.Value;
        private set => current.Value = value;
    }

    internal readonly List<GameObject> objects = new();
    private readonly List<Component> componentList = new();
    private readonly List<Component> pendingStart = new();
    private bool needsCompaction;
    internal System.Random random;

    public IClock clock { get; set; }
    /// <summary>The world's services and devices, registered by the composition root (see <see cref="ServiceContainer"/>).</summary>
    public ServiceContainer services { get; } = new("in this world");
    public TaskRunner tasks { get; } = new();
    public SceneManager scenes { get; }
    /// <summary>Game seconds since the world began, summed in double: a float sum falls half a minute behind over a three-hour session.</summary>
    public double timeAsDouble { get; private set; }
    /// <summary>Game time for the game's float fields (about a millisecond of precision after hours).</summary>
    public float time => (float)timeAsDouble;
    public float deltaTime { get; private set; }
    public int frameCount { get; private set; }
    /// <summary>Objects made since the world began (made, not alive): tells the frames that instantiated something.</summary>
    public long objectsMade { get; private set; }

    /// <summary>
    /// True while play stands still (the pause menu): game time does not move, stepped tasks wait,
    /// and only components marked <see cref="IRunsWhilePaused"/> are updated. Sensors, input and
    /// rendering go on, so the menus over the still picture can be worked.
    /// </summary>
    public bool isPaused { get; private set; }
    /// <summary>Said when the world pauses (true) or goes on (false), in that call.</summary>
    public event Action<bool>? pauseChanged;

    /// <summary>Sensors and input read their devices here, before any Update.</summary>
    public event Action? beforeUpdate;
    /// <summary>The renderer draws here, after LateUpdate.</summary>
    public event Action? render;

    public World(IClock? clock = null, int seed = 0)
    {
        this.clock = clock ?? new ManualClock();
        random = new System.Random(seed);
        scenes = new SceneManager(this);
        Current = this;
    }

    private int lastInstanceId;
    internal int NextInstanceId() => Interlocked.Increment(ref lastInstanceId);

    /// <summary>Makes this world the one that static helpers (Time, GameRandom, new GameObject) use.</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>Stops being the current world once its session has ended, so the process keeps nothing of it reachable.</summary>
    public void Detach()
    {
        if (Current == this) Current = null;
    }

    internal static World Require() => Current ?? throw new InvalidOperationException("no world is running");

    public int objectCount => objects.Count(o => !o.isDestroyed);

    public IEnumerable<GameObject> Objects => objects.Where(o => !o.isDestroyed);

    public IEnumerable<GameObject> RootObjects => objects.Where(o => !o.isDestroyed && o.transform.parentInternal is null);

    public GameObject? FindObject(string name) =>
        objects.FirstOrDefault(o => !o.isDestroyed && o.name == name && o.activeInHierarchy);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in componentList)
            if (c is T t && !c.isDestroyed && (includeInactive || c.gameObject.activeInHierarchy)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in componentList)
            if (c is T t && !c.isDestroyed && (includeInactive || c.gameObject.activeInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>Stops or restarts game time (see <see cref="isPaused"/>); says so through <see cref="pauseChanged"/>.</summary>
    public void SetPaused(bool paused)
    {
        if (isPaused == paused) return;
        isPaused = paused;
        var changed = pauseChanged;
        if (changed is null) return;
        try { changed(paused); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>
    /// Runs one frame with the clock's delta. On a manual clock the frame first waits for the
    /// worker tasks earlier frames started, so what a frame sees depends on frames alone.
    /// </summary>
    public void RunFrame()
    {
        WaitForWorkerTasks();
        // A component still waiting for a required service stops the world here, naming it.
        if (services.hasPending) services.VerifyResolved();
        // A paused frame still takes the clock's delta, so the first frame after it is an ordinary one.
        float delta = clock.NextFrameDelta();
        bool paused = isPaused;
        deltaTime = paused ? 0f : delta;
        timeAsDouble += deltaTime;
        frameCount++;
        Guard(beforeUpdate);
        RunStarts(paused);
        int n = componentList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = componentList[i];
            if (c.started && c.isActiveAndEnabled && (!paused || c is IRunsWhilePaused)) Call(c, static x => x.Update());
        }
        if (!paused) tasks.Step();
        n = componentList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = componentList[i];
            if (c.started && c.isActiveAndEnabled && (!paused || c is IRunsWhilePaused)) Call(c, static x => x.LateUpdate());
        }
        Guard(render);
        scenes.ApplyPendingLoad();
        if (needsCompaction) Compact();
    }

    /// <summary>
    /// On a manual clock, waits for the worker tasks this world started (bundle, package and asset
    /// reads); on a real clock it never waits, and a later frame takes the work when it is ready.
    /// </summary>
    public void WaitForWorkerTasks()
    {
        Current = this;
        if (clock is ManualClock) WorkerTasks.WaitForAll();
    }

    /// <summary>Runs frames on a manual clock until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float step = 1f / 30f)
    {
        if (clock is not ManualClock manual) throw new InvalidOperationException("Run needs a manual clock");
        if (isPaused) throw new InvalidOperationException("a paused world's time stands still: step its frames one by one");
        double end = timeAsDouble + seconds - step * 0.001;
        while (timeAsDouble < end)
        {
            manual.Advance(step);
            RunFrame();
        }
    }

    public void Step(float seconds)
    {
        if (clock is ManualClock manual) manual.Advance(seconds);
        RunFrame();
    }

    private void RunStarts(bool paused)
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.isDestroyed) { pendingStart.RemoveAt(i--); continue; }
            if (!c.isActiveAndEnabled || (paused && c is not IRunsWhilePaused)) continue;
            pendingStart.RemoveAt(i--);
            c.started = true;
            Call(c, static x => x.Start());
        }
    }

    private static void Call(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static void Guard(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // --- registry and lifecycle -------------------------------------------------------------

    internal void Register(GameObject go)
    {
        objects.Add(go);
        objectsMade++;
    }

    internal void RegisterComponent(Component c)
    {
        if (c is Transform) return;
        componentList.Add(c);
    }

    /// <summary>Awake (once) and OnEnable of a component whose object is active.</summary>
    internal void WakeComponent(Component c)
    {
        if (c is Transform || c.isDestroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            pendingStart.Add(c);
            services.Resolve(c);
            Call(c, static x => x.Awake());
            if (c.isDestroyed) return;
        }
        if (c.enabled && !c.enabledNotified && c.gameObject.activeInHierarchy)
        {
            c.enabledNotified = true;
            Call(c, static x => x.OnEnable());
        }
    }

    internal static void NotifyEnable(Component c)
    {
        if (!c.enabledNotified && c.isActiveAndEnabled)
        {
            c.enabledNotified = true;
            Call(c, static x => x.OnEnable());
        }
    }

    internal static void NotifyDisable(Component c)
    {
        if (c.enabledNotified)
        {
            c.enabledNotified = false;
            Call(c, static x => x.OnDisable());
        }
    }

    /// <summary>An object (and its subtree) became active in the hierarchy: wake its components.</summary>
    internal void ActivateTree(GameObject go)
    {
        if (!go.activeSelf || go.isDestroyed) return;
        var (first, end) = PushComponents(go);
        try
        {
            for (int i = first; i < end; i++)
            {
                if (!go.activeInHierarchy) return; // a hook deactivated it again
                WakeComponent(componentScratch[i]);
            }
        }
        finally { PopComponents(first); }
        (first, end) = PushChildren(go);
        try
        {
            for (int i = first; i < end; i++) ActivateTree(childScratch[i].gameObject);
        }
        finally { PopChildren(first); }
    }

    /// <summary>An object (and its subtree) stopped being active: disable its components, end its tasks.</summary>
    internal void DeactivateTree(GameObject go)
    {
        if (go.isDestroyed) return;
        var (first, end) = PushComponents(go);
        try
        {
            for (int i = first; i < end; i++) NotifyDisable(componentScratch[i]);
        }
        finally { PopComponents(first); }
        tasks.StopAllOf(go);
        (first, end) = PushChildren(go);
        try
        {
            for (int i = first; i < end; i++)
                if (childScratch[i].gameObject.activeSelf) DeactivateTree(childScratch[i].gameObject);
        }
        finally { PopChildren(first); }
    }

    internal void DestroyTree(GameObject go)
    {
        // Children first go down with the parent; each is disabled, told, then marked gone.
        var (first, end) = PushChildren(go);
        try
        {
            for (int i = first; i < end; i++) childScratch[i].gameObject.DestroyNow();
        }
        finally { PopChildren(first); }
        if (go.isDestroyed) return;
        tasks.StopAllOf(go);
        (first, end) = PushComponents(go);
        try
        {
            for (int i = first; i < end; i++)
            {
                var c = componentScratch[i];
                if (c is Transform || c.isDestroyed) continue;
                NotifyDisable(c);
                if (c.awoken) Call(c, static x => x.OnDestroy());
                c.MarkDestroyed();
            }
        }
        finally { PopComponents(first); }
        go.transform.parentInternal?.childList.Remove(go.transform);
        go.transform.parentInternal = null;
        go.transform.MarkDestroyed();
        go.MarkDestroyed();
        needsCompaction = true;
    }

    internal void DestroyComponent(Component c)
    {
        tasks.StopAll(c);
        NotifyDisable(c);
        if (c.awoken) Call(c, static x => x.OnDestroy());
        c.MarkDestroyed();
        c.gameObject.components.Remove(c);
        needsCompaction = true;
    }

    // The hooks a tree walk calls may add or remove components and children, so each walk goes
    // over a copy: a stretch of these shared lists (walks nest), not a new array each time, since
    // objects are shown, hidden and destroyed in the middle of play.
    private readonly List<Component> componentScratch = new();
    private readonly List<Transform> childScratch = new();

    private (int first, int end) PushComponents(GameObject go)
    {
        int first = componentScratch.Count;
        componentScratch.AddRange(go.components);
        return (first, componentScratch.Count);
    }

    private void PopComponents(int first) => componentScratch.RemoveRange(first, componentScratch.Count - first);

    private (int first, int end) PushChildren(GameObject go)
    {
        int first = childScratch.Count;
        childScratch.AddRange(go.transform.childList);
        return (first, childScratch.Count);
    }

    private void PopChildren(int first) => childScratch.RemoveRange(first, childScratch.Count - first);

    private void Compact()
    {
        needsCompaction = false;
        componentList.RemoveAll(static c => c.isDestroyed);
        objects.RemoveAll(static o => o.isDestroyed);
    }

    /// <summary>Destroys every object (a scene change or the end of a test).</summary>
    public void DestroyAll()
    {
        foreach (var o in objects.ToArray())
            if (!o.isDestroyed && o.transform.parentInternal is null) o.DestroyNow();
        Compact();
    }
}
