using System.Diagnostics;
using Hollowmere.App.Demo;
using Hollowmere.Platform.Audio;
using Hollowmere.Platform.Rendering;
using Hollowmere.Platform.Video;

namespace Hollowmere.Bench;

/// <summary>
/// `media`: the demo's media without a window. The demo bundle's two looping clips decode through
/// FFmpeg and its whisper and drone loop on the virtual sound device, in a world on the manual
/// clock stepped at the clips' own pace (so the decoder keeps up as it does in the window). After
/// a warm-up that covers a loop of each clip it reports the bytes the main thread allocates per
/// frame, over several loops, for the whole media and for the videos or the sounds alone; and
/// what the rest of the process (the decoder's reader threads) allocated meanwhile.
/// Needs the bundle: content/demo/build.sh. Run: dotnet run -c Release --project
/// bench/Hollowmere.Bench -- media [seconds] [bundle]
/// </summary>
public static class MediaFrameAllocBench
{
    private const float Frame = 1f / 30f;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 9;
        string bundle = args.Length > 1 ? args[1] : FindBundle();
        if (!File.Exists(bundle))
        {
            Console.Error.WriteLine($"no demo bundle at {bundle}; build it with {DemoMedia.BuildHint}");
            return 2;
        }
        Hollowmere.Engine.Logging.Debug.SetSinks(new ConsoleLogSink());
        VideoBackends.current = new FfmpegVideoBackend();
        int frames = (int)(seconds / Frame);
        Console.WriteLine($"demo bundle media, headless, FFmpeg decoding, virtual sound device; {frames} frames at 30 fps after a 4 s warm-up");
        foreach (var (label, video, sound) in new[] { ("videos and sounds", true, true), ("videos only", true, false), ("sounds only", false, true) })
        {
            var r = Measure(bundle, frames, video, sound);
            Console.WriteLine($"{label,-18}: {r.mainBytesPerFrame,7:F1} B/frame on the main thread; other threads {r.otherBytesPerFrame,9:F0} B/frame; " +
                              $"loops {r.loops}; screen clip on frame {r.screenFrame}");
        }
        return 0;
    }

    public readonly record struct Figures(double mainBytesPerFrame, double otherBytesPerFrame, int loops, long screenFrame);

    private static string FindBundle()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "demo", "out", "demo");
            if (File.Exists(candidate)) return candidate;
        }
        return Path.Combine("content", "demo", "out", "demo");
    }

    public static Figures Measure(string bundle, int frames, bool video, bool sound)
    {
        var world = new World(new ManualClock(Frame), 1);
        world.MakeCurrent();
        // The desktop's decoders, with the virtual sound device the world has by default.
        AssetDecoders.audio = (name, bytes, _) => AudioClipLoader.Load(name, bytes);
        AssetDecoders.model = (name, bytes, _) => GltfImporter.Import(name, bytes, world);
        try
        {
            var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
            cameraObject.AddComponent<Camera>();
            cameraObject.AddComponent<AudioListener>();
            var media = new GameObject("DemoMedia").AddComponent<DemoMedia>();
            media.bundlePath = bundle;

            var pace = Stopwatch.StartNew();
            long step = 0;
            void PacedStep()
            {
                // The manual clock at the clips' pace: wait for the frame's wall-clock moment.
                step++;
                double due = step * Frame * 1000.0;
                double wait = due - pace.Elapsed.TotalMilliseconds;
                if (wait > 1) Thread.Sleep((int)wait);
                world.Step(Frame);
            }

            while (!media.loadFinished) PacedStep();
            if (media.bundle is null) throw new InvalidOperationException("the demo bundle did not load");
            if (!video)
            {
                EngineObject.Destroy(media.screenPlayer!);
                EngineObject.Destroy(media.apparitionPlayer!);
            }
            if (!sound)
                foreach (var source in AudioSystem.For(world).activeSources.ToArray()) EngineObject.Destroy(source);

            int loops = 0;
            foreach (var p in new[] { media.screenPlayer, media.apparitionPlayer })
                if (p) p.loopPointReached += _ => loops++;
            for (int i = 0; i < 120; i++) PacedStep();   // warm-up: a loop of each clip, JIT, pools
            loops = 0;

            long mainBefore = GC.GetAllocatedBytesForCurrentThread();
            long allBefore = GC.GetTotalAllocatedBytes(precise: true);
            for (int i = 0; i < frames; i++) PacedStep();
            long main = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
            long all = GC.GetTotalAllocatedBytes(precise: true) - allBefore;
            return new Figures(main / (double)frames, (all - main) / (double)frames, loops,
                video && media.screenPlayer ? media.screenPlayer!.frame : 0);
        }
        finally
        {
            world.DestroyAll();
        }
    }
}
