using System.Diagnostics;
using System.Globalization;
using Hollowmere.App.Play;
using Raylib_cs;

namespace Hollowmere.Bench;

/// <summary>
/// `-- windowed [GAME_SECONDS]` (default 400; 0 plays to the end): the real game scene drawn in a
/// 1280x720 window (run it under Xvfb) by the default scripted player on the manual clock, its
/// mix rendered through OpenAL as the game's own sounds are, so memory holds what play holds.
/// Reports the frame (game logic and drawing) p50/p99/max and the bytes allocated per frame,
/// beside a bare Raylib clear+present of the same window measured before and after; and a memory
/// sampler: resident memory, the managed heap and its large-object part, every game second, and
/// after a full collection at the end.
/// </summary>
public static class WindowedPlaythroughBench
{
    private const int BareFrames = 300;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out double s) ? s : 400;
        Hollowmere.Engine.Logging.Debug.SetSinks(new NullSink());
        string wav = Path.Combine(Path.GetTempPath(), $"hollowmere-windowed-{Environment.ProcessId}.wav");
        var options = new PlayOptions { seed = 1, window = true, untilSeconds = seconds > 0 ? seconds : null, audioOutPath = wav };
        HeadlessPlaythrough? playthrough;
        try { playthrough = HeadlessPlaythrough.Start(options, Console.Error); }
        catch (Hollowmere.Platform.Window.DisplayUnavailableException e) { Console.Error.WriteLine(e.Message); return 2; }
        if (playthrough is null) return 1;
        try
        {
            using (playthrough)
            {
                double bareBefore = Bare();
                var samples = new List<MemorySample>();
                var frameMs = new List<double>(1 << 15);
                long maxBytes = 0, totalBytes = 0;
                double nextSample = 0;
                bool going = true;
                while (going)
                {
                    playthrough.RunGameFrame();
                    going = playthrough.Observe();
                    frameMs.Add(playthrough.frames.lastMs);
                    totalBytes += playthrough.frames.lastAllocatedBytes;
                    if (playthrough.world.time >= 10) maxBytes = Math.Max(maxBytes, playthrough.frames.lastAllocatedBytes);
                    if (playthrough.world.time >= nextSample)
                    {
                        samples.Add(MemorySample.Take(playthrough.world.time));
                        nextSample += 1;
                    }
                }
                double bareAfter = Bare();
                var report = playthrough.Finish();
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                var collected = MemorySample.Take(playthrough.world.time);

                var sorted = frameMs.Order().ToArray();
                double bare = (bareBefore + bareAfter) / 2;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"windowed playthrough: {(report.completed ? "complete" : "stopped (" + playthrough.stopReason + ")")} after {report.gameSeconds:0} game s, {sorted.Length} frames at 1280x720"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame (logic and drawing): p50 {FrameMeter.Quantile(sorted, 0.5):0.00} ms, p99 {FrameMeter.Quantile(sorted, 0.99):0.00} ms, max {sorted[^1]:0.00} ms; p50 {FrameMeter.Quantile(sorted, 0.5) / bare:0.00}x the bare window"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare Raylib clear+present, same window: {bareBefore:0.00} ms before, {bareAfter:0.00} ms after"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocation: {totalBytes / (double)sorted.Length:0} B a frame on average, worst frame after the first 10 s {maxBytes} B"));
                var peak = samples.MaxBy(m => m.residentBytes)!;
                Console.WriteLine($"memory peak: {peak}");
                Console.WriteLine($"memory last: {samples[^1]}");
                Console.WriteLine($"after a full collection: {collected}");
            }
        }
        finally { if (File.Exists(wav)) File.Delete(wav); }
        return 0;
    }

    /// <summary>Milliseconds a frame of the bare window: clear and present, nothing else.</summary>
    private static double Bare()
    {
        for (int i = 0; i < 30; i++) BareFrame();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < BareFrames; i++) BareFrame();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds / BareFrames;
    }

    private static void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    /// <summary>Resident memory (the process's pages in RAM), the managed heap and its large-object part.</summary>
    private sealed record MemorySample(double gameSeconds, long residentBytes, long managedBytes, long largeObjectBytes)
    {
        public static MemorySample Take(double t)
        {
            var info = GC.GetGCMemoryInfo();
            return new MemorySample(t, Resident(), GC.GetTotalMemory(false), info.GenerationInfo[3].SizeAfterBytes);
        }

        private static long Resident()
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
            return 0;
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"at {gameSeconds:0} s resident {residentBytes / 1048576.0:0} MiB, managed {managedBytes / 1048576.0:0} MiB, large objects {largeObjectBytes / 1048576.0:0} MiB");
    }

    private sealed class NullSink : ILogSink
    {
        public void Write(LogLevel level, string text) { }
    }
}
