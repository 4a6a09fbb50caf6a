/*
 * Picks one measuring program from the first argument and returns its exit code as the process's
 * own. The names are compared exactly, one after another, and the first match returns at once.
 * Most modes get the arguments after their name, while a few take none or a single number parsed
 * here.
 */
using BenchmarkDotNet.Running;

namespace Hollowmere.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // `render`, `players` (both need a window), `media`, `playback`, `playthrough`, `windowed`, `fresh-load`, `story`, `soak`, `speech` and `packs` are measuring programs of their own; everything else is BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "render")
        {
            // A missing or non-integer count falls back to 300, so `render abc` measures 300
            // frames.
            int frames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 300;
            return RenderFrameBenchmark.Run(frames: frames);
        }
        if (args.Length > 0 && args[0] == "players") return PlayersBenchmark.Run();
        if (args.Length > 0 && args[0] == "story") return StoryReadRatios.Run();
        if (args.Length > 0 && args[0] == "media") return MediaFrameAllocBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "playthrough") return PlaythroughBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "soak") return SoakBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "fresh-load") return FreshBundleLoadBench.Run(args[1..]);
        // Takes the arguments after its name as `fresh-load` does, but enters through RunChild.
        if (args.Length > 0 && args[0] == "fresh-load-child") return FreshBundleLoadBench.RunChild(args[1..]);
        if (args.Length > 0 && args[0] == "windowed") return WindowedPlaythroughBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "speech") return RitualSpeechBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "packs") return PacksFetchBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "playback")
        {
            int count = args.Length > 1 && int.TryParse(args[1], out int c) ? c : PlaybackBenchmarks.ElementCount;
            Console.WriteLine(PlaybackBenchmarks.Measure(count));
            return 0;
        }
        // Reached with no arguments or an unmatched first one, so BenchmarkDotNet gets the whole
        // array, first argument included.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
