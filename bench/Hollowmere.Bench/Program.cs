using BenchmarkDotNet.Running;

namespace Hollowmere.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // `render` is a measuring program of its own (it needs a window); everything else is BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "render")
        {
            int frames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 300;
            return RenderFrameBenchmark.Run(frames: frames);
        }
        if (args.Length > 0 && args[0] == "players") return PlayersBenchmark.Run();
        if (args.Length > 0 && args[0] == "media") return MediaFrameAllocBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
