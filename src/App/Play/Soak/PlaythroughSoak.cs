using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Hollowmere.App.Play.Soak;

/// <summary>One headless playthrough of a soak and what the process held after it was let go.</summary>
public sealed record SoakRound(
    int index,
    bool completed,
    double gameSeconds,
    double wallSeconds,
    /// <summary>The playthrough's world, objects and components still reachable after a full collection.</summary>
    int survivingObjects,
    /// <summary>Temporary entries that were not there before the soak began.</summary>
    IReadOnlyList<string> temporaryLeft,
    ProcessCensus census);

/// <summary>
/// Headless playthroughs one after another in this process, each with the next seed (the
/// options' seed, then one more each round), so the rounds walk different paths. Each plays the
/// story to its end and is disposed; then everything collectable is collected and the process is counted. The first
/// round is the baseline (code compiled, pools and caches made once); every later round must come
/// back to it within <see cref="Tolerance"/>, and none may leave its engine objects reachable,
/// temporary entries behind or a child process running.
/// </summary>
public sealed class PlaythroughSoak
{
    /// <summary>How far a round may lie above the baseline and still count as back to it.</summary>
    public sealed record Tolerance
    {
        public int descriptors { get; init; } = 2;
        /// <summary>Threads other than the pool's, which grows and shrinks on its own.</summary>
        public int ownThreads { get; init; } = 1;
        /// <summary>The pool may keep some more workers between rounds; it retires idle ones after a while.</summary>
        public int poolThreads { get; init; } = 8;
        // No timer and no child process may stay (their defaults).
        public long timers { get; init; }
        public int children { get; init; }
        public long managedBytes { get; init; } = 512 * 1024;
    }

    private readonly PlayOptions options;
    private readonly Tolerance tolerance;
    private readonly HashSet<string> temporaryBefore;

    public List<SoakRound> rounds { get; } = new();
    public SoakRound? baseline => rounds.Count > 0 ? rounds[0] : null;

    public PlaythroughSoak(PlayOptions options, Tolerance? tolerance = null)
    {
        this.options = options;
        this.tolerance = tolerance ?? new Tolerance();
        temporaryBefore = ProcessCensus.TemporaryEntries();
    }

    /// <summary>Plays one more round; null with the error written when the story or the sensors do not read.</summary>
    public SoakRound? PlayRound(TextWriter error)
    {
        var wall = Stopwatch.StartNew();
        var played = PlayAndLetGo(options with { seed = options.seed + rounds.Count }, error);
        wall.Stop();
        if (played is not var (tracked, completed, gameSeconds)) return null;
        var census = ProcessCensus.Take();
        var round = new SoakRound(rounds.Count + 1, completed, gameSeconds, wall.Elapsed.TotalSeconds,
            tracked.Count(static w => w.IsAlive), LeftBehind(), census);
        rounds.Add(round);
        return round;
    }

    /// <summary>What is wrong with a round against the baseline, one line each; empty when it came back.</summary>
    public List<string> Faults(SoakRound round)
    {
        var faults = new List<string>();
        if (!round.completed) faults.Add("the story did not play to its end");
        if (round.survivingObjects > 0) faults.Add($"{round.survivingObjects} engine objects of the ended playthrough are still reachable");
        var now = round.census;
        if (round.temporaryLeft.Count > 0) faults.Add("temporary entries left: " + string.Join(", ", round.temporaryLeft));
        if (baseline is not { } first || ReferenceEquals(first, round)) return faults;
        var b = first.census;
        void Over(string what, long value, long start, long allowed)
        {
            if (value > start + allowed) faults.Add($"{what}: {value} against {start} after the first round (tolerance {allowed})");
        }
        Over("open descriptors", now.descriptors, b.descriptors, tolerance.descriptors);
        Over("threads besides the pool's", now.threads - now.poolThreads, b.threads - b.poolThreads, tolerance.ownThreads);
        Over("pool threads", now.poolThreads, b.poolThreads, tolerance.poolThreads);
        Over("active timers", now.timers, b.timers, tolerance.timers);
        Over("child processes", now.children, b.children, tolerance.children);
        Over("managed bytes", now.managedBytes, b.managedBytes, tolerance.managedBytes);
        return faults;
    }

    private List<string> LeftBehind()
    {
        var left = ProcessCensus.TemporaryEntries();
        left.ExceptWith(temporaryBefore);
        return left.Order(StringComparer.Ordinal).ToList();
    }

    // Kept out of line so that nothing of the playthrough stays in the caller's locals while it counts.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (List<WeakReference> tracked, bool completed, double gameSeconds)? PlayAndLetGo(PlayOptions options, TextWriter error)
    {
        var playthrough = HeadlessPlaythrough.Start(options, error);
        if (playthrough is null) return null;
        List<WeakReference> tracked;
        PlayReport report;
        using (playthrough)
        {
            while (playthrough.StepFrame()) { }
            report = playthrough.Finish();
            tracked = Track(playthrough.world);
        }
        return (tracked, report.completed, report.gameSeconds);
    }

    /// <summary>Weak references to the world and to every object and component it holds at the end of play.</summary>
    private static List<WeakReference> Track(World world)
    {
        var tracked = new List<WeakReference> { new(world) };
        var components = new List<Component>();
        foreach (var o in world.Objects)
        {
            tracked.Add(new WeakReference(o));
            o.GetComponents(components);
            foreach (var c in components) tracked.Add(new WeakReference(c));
        }
        return tracked;
    }
}
