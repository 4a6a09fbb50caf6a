/*
 * Checks that the current world, log sinks, user folders and world-bound values follow the flow of
 * execution and do not leak between flows or worlds. SideBySide runs two bodies in parallel, with
 * a barrier to interleave them, and OnPool shows what work started in a flow sees. Where a test
 * suppresses the execution context, the pool work must see none of the caller's state. The last
 * test goes through the worldValues table, setting a value in one world and looking for it in
 * another.
 */
using System.Numerics;

namespace Hollowmere.Engine.Tests;

/// <summary>
/// The current world, the log and the values kept outside a world belong to the flow that runs
/// (a session, a test, a command) and to the work it starts, never to the process: two flows side
/// by side never see each other's.
/// </summary>
public class WorldFlowTests
{
    /// <summary>Runs the two bodies on two threads at once, each stepping when the other has.</summary>
    private static void SideBySide(Action<Barrier> first, Action<Barrier> second)
    {
        // The barrier has two participants, so both bodies must signal the same number of times or
        // one is left waiting.
        using var barrier = new Barrier(2);
        // LongRunning asks for a dedicated thread, so a body blocked at the barrier does not hold
        // up the pool that OnPool needs.
        var a = Task.Factory.StartNew(() => first(barrier), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => second(barrier), TaskCreationOptions.LongRunning);
        // The time limit turns a body stuck at the barrier into a failed test instead of a hang.
        // An assertion that fails inside a body surfaces here once both have ended.
        Assert.True(Task.WaitAll([a, b], TimeSpan.FromSeconds(30)), "the two flows did not finish");
    }

    /// <summary>Runs <paramref name="work"/> on a pool thread and gives its answer.</summary>
    private static T OnPool<T>(Func<T> work)
    {
        // Task.Run captures the caller's execution context, which is how the work sees the
        // caller's world. Callers that want a bare thread wrap the call in SuppressFlow.
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the pool's work did not finish");
        return task.ResultOr(default!);
    }

    [Fact]
    public void EachFlowKeepsItsWorldItsLogAndItsDetachedValuesWhileTheOtherRuns()
    {
        // First index is the flow. Second is the moment: after both are set up, inside a pool
        // task, and after both have logged.
        var seen = new World?[2, 3];
        var logs = new[] { new MemoryLogSink(), new MemoryLogSink() };
        var detached = new string?[2];
        void Flow(int i, Barrier step)
        {
            var world = new World(seed: i);
            Debug.SetSinks(logs[i]);
            // With the world detached, the marker goes into the container used outside any world.
            // It is looked for again after the second Detach, to show that having a world in
            // between did not disturb it.
            world.Detach();
            ServiceContainer.current.Set<Marker>(new Marker("flow " + i));   // outside any world
            world.MakeCurrent();
            // Neither flow reads before both have chosen their world and sinks, so state shared by
            // the process would already hold the wrong flow's value in at least one of them.
            step.SignalAndWait();
            seen[i, 0] = World.Current;
            Debug.Log("line of flow " + i);
            // Work started in the flow sees the flow's world and writes to its log.
            seen[i, 1] = OnPool(() => { Debug.Log("task of flow " + i); return World.Current; });
            // Waits until the other flow has logged and run its task, then checks that the world
            // is still the same.
            step.SignalAndWait();
            seen[i, 2] = World.Current;
            world.Detach();
            detached[i] = ServiceContainer.current.Find<Marker>()?.name;
        }
        SideBySide(b => Flow(0, b), b => Flow(1, b));

        for (int i = 0; i < 2; i++)
        {
            Assert.NotNull(seen[i, 0]);
            Assert.Same(seen[i, 0], seen[i, 1]);
            Assert.Same(seen[i, 0], seen[i, 2]);
            Assert.Equal(["line of flow " + i, "task of flow " + i], logs[i].lines);
            Assert.Equal("flow " + i, detached[i]);
        }
        Assert.NotSame(seen[0, 0], seen[1, 0]);
        // Neither flow changed this one's.
        Assert.Null(World.Current);
        Assert.Null(ServiceContainer.current.Find<Marker>());
    }

    /// <summary>
    /// A private type used as key, so the lookup can only find what this test stored.
    /// </summary>
    private sealed record Marker(string name);

    [Fact]
    public void APoolThreadCarriesNoWorldFromOneFlowIntoTheNext()
    {
        var world = new World();
        // Starts as the world, so the null expected below has to come from the task.
        World? inTask = world;
        // Started with the flow suppressed, as a thread of the pool picks up anyone's work.
        using (ExecutionContext.SuppressFlow())
            inTask = OnPool(() => World.Current);
        Assert.Null(inTask);
        Assert.Same(world, World.Current);
    }

    [Fact]
    public void ALogTurnedOffInOneFlowStillWritesInTheOther()
    {
        var quiet = new MemoryLogSink();
        var loud = new MemoryLogSink();
        // The first signal makes sure logging is already off in the quiet flow when the loud one
        // writes. A switch shared by the process would leave the loud sink empty.
        SideBySide(
            b => { Debug.SetSinks(quiet); Debug.logEnabled = false; b.SignalAndWait(); Debug.Log("quiet"); b.SignalAndWait(); },
            b => { Debug.SetSinks(loud); b.SignalAndWait(); Debug.Log("loud"); b.SignalAndWait(); Assert.True(Debug.logEnabled); });
        Assert.Empty(quiet.lines);
        Assert.Equal(["loud"], loud.lines);
        Assert.True(Debug.logEnabled);
    }

    [Fact]
    public void APlayerOfTheFlowsOwnKeepsItsFoldersUntilItEnds()
    {
        string root = Path.Combine(Path.GetTempPath(), "hollowmere-flow-player");
        // Read before the override, to check at the end that disposing it restores the folders.
        string before = UserFolders.Cache();
        string? inTask;
        using (UserFolders.UseOwnRoot(root))
        {
            Assert.Equal(Path.Combine(root, "XDG_CACHE_HOME", "hollowmere"), UserFolders.Cache());
            Assert.Equal(Path.Combine(root, "XDG_CONFIG_HOME", "hollowmere"), UserFolders.Config());
            Assert.Equal(Path.Combine(root, "XDG_STATE_HOME", "hollowmere"), UserFolders.State());
            Assert.Equal(Path.Combine(root, "XDG_DATA_HOME", "hollowmere"), UserFolders.Data());
            // The override travels with the flow into pool work; the suppressed call below must
            // get a different folder.
            inTask = OnPool(UserFolders.Data);
            string? elsewhere;
            using (ExecutionContext.SuppressFlow()) elsewhere = OnPool(UserFolders.Data);
            Assert.NotEqual(inTask, elsewhere);
        }
        Assert.Equal(Path.Combine(root, "XDG_DATA_HOME", "hollowmere"), inTask);
        Assert.Equal(before, UserFolders.Cache());
    }

    [Fact]
    public void AWorldNumbersItsObjectsFromItsOwnStart()
    {
        // Particles and crows seed from these numbers: a world plays the same whatever ran before it.
        int[] FirstNumbers()
        {
            var world = new World();
            var numbers = new[] { new GameObject("a").GetInstanceID(), new GameObject("b").GetInstanceID() };
            world.Detach();
            return numbers;
        }
        var first = FirstNumbers();
        var other = new World();
        // Fifty objects in a world in between would shift the numbers if the counter were shared;
        // the third world must still hand out the same first two.
        for (int i = 0; i < 50; i++) _ = new GameObject("noise " + i);
        other.Detach();
        Assert.Equal(first, FirstNumbers());
    }

    /// <summary>A value of the engine's that a world keeps: set it, read whether it is set.</summary>
    public static TheoryData<string> WorldValues => new(worldValues.Keys);

    /// <summary>
    /// Both delegates act on whichever world is current. A new entry needs a value that a fresh
    /// world does not start with, because the test also expects isSet to be false there; the counts
    /// compared with 1 rely on a fresh world having none. The keys serve as the test's cases, so an
    /// entry added here is tested without further code.
    /// </summary>
    private static readonly Dictionary<string, (Action set, Func<bool> isSet)> worldValues = new()
    {
        ["screen size"] = (() => Screen.SetSize(640, 480), () => Screen.width == 640 && Screen.height == 480),
        ["full screen"] = (() => Screen.fullScreen = true, () => Screen.fullScreen),
        ["sleep time-out"] = (() => Screen.sleepTimeout = SleepTimeout.NeverSleep, () => Screen.sleepTimeout == SleepTimeout.NeverSleep),
        ["sky"] = (() => RenderSettings.skybox = new Material("Sky"), () => RenderSettings.skybox is not null),
        ["ambient light"] = (() => RenderSettings.ambientLight = Color.white, () => RenderSettings.ambientLight == Color.white),
        ["canvas screen size"] = (() => Canvas.screenSize = new Vector2(100, 50), () => Canvas.screenSize == new Vector2(100, 50)),
        ["font metrics"] = (() => FontMetrics.current = new WideMetrics(), () => FontMetrics.current is WideMetrics && FontMetrics.version > 0),
        ["step bands"] = (() => StepBands.current = StepBands.typical with { run = (1f, 2f) }, () => StepBands.current.run == (1f, 2f)),
        ["bundle cache folder"] = (() => AssetBundle.cacheFolder = "/tmp/elsewhere", () => AssetBundle.cacheFolder == "/tmp/elsewhere"),
        ["render pool"] = (() => RenderTexture.GetTemporary(8, 8), () => RenderTexture.temporaryCount == 1),
        ["recorded drawing"] = (() => Graphics.ClearRenderTarget(new RenderTexture(4, 4), Color.black), () => Graphics.pendingCommands.Count == 1),
        ["cameras"] = (() => new GameObject("Eye").AddComponent<Camera>(), () => Camera.main is not null && Camera.allCamerasCount == 1),
        ["lamps"] = (() => new GameObject("Torch").AddComponent<Light>(), () => Light.strongestSpot is not null && Light.enabledList.Count == 1),
        ["canvases"] = (() => new GameObject("Overlay").AddComponent<Canvas>(), () => RootCanvases().Count == 1),
    };

    /// <summary>
    /// Needs a current world, since it asks for that world's root canvases.
    /// </summary>
    private static List<Canvas> RootCanvases()
    {
        var list = new List<Canvas>();
        Canvas.GetRootCanvases(World.Current!, list);
        return list;
    }

    /// <summary>
    /// A type of its own, so the check can recognise the metrics by type without measuring
    /// anything.
    /// </summary>
    private sealed class WideMetrics : IFontMetrics
    {
        public float Advance(int codepoint, float fontSize) => fontSize;
        public float LineHeight(float fontSize) => fontSize * 2;
    }

    [Theory]
    [MemberData(nameof(WorldValues))]
    public void AValueSetInOneWorldIsNotSeenInAnother(string value)
    {
        var (set, isSet) = worldValues[value];
        var first = new World();
        set();
        Assert.True(isSet(), "set in the first world");
        // Constructing a world also makes it current, so from here isSet reads the second one
        // until MakeCurrent switches back. Going back and forth shows that both worlds hold on to
        // their own value, not merely that a new world resets a shared one.
        var second = new World();
        Assert.False(isSet(), "a new world starts without it");
        first.MakeCurrent();
        Assert.True(isSet(), "the first world keeps it");
        second.MakeCurrent();
        Assert.False(isSet(), "the second still has its own");
        first.Detach();
    }
}
