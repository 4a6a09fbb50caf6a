using System.Diagnostics;
using Hollowmere.App.Play;

namespace Hollowmere.Bench;

/// <summary>
/// `-- playthrough [SECONDS]`: the repository's story played headless by the default player, as
/// `play --headless` does, timing the game's own frame (the player's devices and every service's
/// Update, no drawing; the wait for worker tasks before it left out) and the bytes it allocates on
/// the main thread. Steady frames are those in
/// which no element started or ended, no chapter began, no sequence's bundles loaded and no object
/// was made; the first 10 s (everything waking and starting) are left out. A frame that makes
/// objects is a small load (a sound's instance cloned from its channel's template, a particle
/// effect spawned from its template, the next element's players cloned at its preload), counted
/// apart and shown on its own line. Also the game seconds played per wall second, the
/// recorder's watching included.
/// </summary>
public static class PlaythroughBenchmark
{
    private const double WarmUpSeconds = 10;

    public static int Run(string[] args)
    {
        double? until = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out double s) ? s : null;
        Hollowmere.Engine.Logging.Debug.SetSinks(new NullSink());
        using var playthrough = HeadlessPlaythrough.Start(new PlayOptions { untilSeconds = until, seed = 1 }, Console.Error);
        if (playthrough is null) return 1;

        var steadyTicks = new List<long>(1 << 16);
        var allTicks = new List<long>(1 << 16);
        long steadyBytes = 0, transitionBytes = 0, spawnBytes = 0, maxTransitionBytes = 0;
        int steadyFrames = 0, allocatingSteadyFrames = 0, transitionFrames = 0, spawnFrames = 0;
        var report = playthrough.recorder.report;
        var wall = Stopwatch.StartNew();
        bool going = true;
        while (going)
        {
            int elementsBefore = report.elements.Count, chaptersBefore = report.chapters.Count;
            var endBefore = report.elements.Count > 0 ? report.elements[^1].end : null;
            var controller = playthrough.controller;
            var sequenceBefore = controller.currentStorySequence;
            bool loadingBefore = controller.isLoadingAssetBundle;
            long madeBefore = playthrough.world.objectsMade;
            // The main thread's own frame, as the report's frames: the wait for worker tasks is not the game's.
            playthrough.RunGameFrame();
            long ticks = (long)(playthrough.frames.lastMs * Stopwatch.Frequency / 1000);
            long bytes = playthrough.frames.lastAllocatedBytes;
            going = playthrough.Observe();
            if (playthrough.world.time < WarmUpSeconds) continue;
            allTicks.Add(ticks);
            bool transition = report.elements.Count != elementsBefore || report.chapters.Count != chaptersBefore
                || (report.elements.Count > 0 && report.elements[^1].end != endBefore)
                || !ReferenceEquals(controller.currentStorySequence, sequenceBefore) || loadingBefore || controller.isLoadingAssetBundle;
            if (transition) { transitionFrames++; transitionBytes += bytes; maxTransitionBytes = Math.Max(maxTransitionBytes, bytes); continue; }
            if (playthrough.world.objectsMade != madeBefore) { spawnFrames++; spawnBytes += bytes; continue; }
            steadyTicks.Add(ticks);
            steadyFrames++;
            steadyBytes += bytes;
            if (bytes > 0) allocatingSteadyFrames++;
        }
        wall.Stop();
        var finished = playthrough.Finish();

        Console.WriteLine($"playthrough of {playthrough.storyPath}: {(finished.completed ? "complete" : "not complete (" + playthrough.stopReason + ")")} after {finished.gameSeconds:0.0} game seconds, {finished.elements.Count} elements");
        Console.WriteLine($"game logic per frame, all {allTicks.Count} frames after the first {WarmUpSeconds:0} s: p50 {Ms(allTicks, 0.5)} ms, p99 {Ms(allTicks, 0.99)} ms, max {Ms(allTicks, 1)} ms");
        Console.WriteLine($"steady frames ({steadyFrames}): p50 {Ms(steadyTicks, 0.5)} ms, p99 {Ms(steadyTicks, 0.99)} ms; {Per(steadyBytes, steadyFrames):0.0} B a frame, {allocatingSteadyFrames} frames allocated");
        Console.WriteLine($"frames where an element started or ended or a sequence loaded ({transitionFrames}): {Per(transitionBytes, transitionFrames):0} B a frame, at most {maxTransitionBytes} B");
        Console.WriteLine($"other frames that made objects ({spawnFrames}): {Per(spawnBytes, spawnFrames):0} B a frame");
        Console.WriteLine($"speed: {finished.gameSeconds / wall.Elapsed.TotalSeconds:0} game seconds per wall second ({wall.Elapsed.TotalSeconds:0.00} s wall)");
        return 0;
    }

    private static double Per(long total, int count) => count == 0 ? 0 : (double)total / count;

    private static string Ms(List<long> ticks, double quantile)
    {
        if (ticks.Count == 0) return "-";
        var sorted = ticks.ToArray();
        Array.Sort(sorted);
        int i = Math.Min(sorted.Length - 1, (int)Math.Ceiling(quantile * sorted.Length) - 1);
        return (sorted[Math.Max(0, i)] * 1000.0 / Stopwatch.Frequency).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
    }

    private sealed class NullSink : ILogSink
    {
        public void Write(LogLevel level, string text) { }
    }
}
