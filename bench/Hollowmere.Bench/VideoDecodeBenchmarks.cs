/*
 * Compares two ways of decoding the same generated clip, and separately watches playback at ten
 * times speed. Setup makes the clip once in the temp folder and later runs reuse it, so the
 * encoding cost stays out of the measurements. The floor reads raw frames from an FFmpeg process;
 * the player runs build their own world and step its manual clock until loopPointReached fires.
 * Each method returns a frame count, decoded or dropped.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Hollowmere.Platform.Processes;
using Hollowmere.Platform.Video;

namespace Hollowmere.Bench;

/// <summary>
/// Decoding a 10 s 1280x720 30 fps VP9 WebM (300 frames) to RGBA: through the VideoPlayer into a
/// render texture, stepping the clock as soon as each frame is decoded, beside FFmpeg alone
/// writing into nothing (the floor). Frames a second = 300 / the mean time. Goal: the player at
/// 0.8 of the floor or better. The speed-10 run plays in real time at 60 frames a second and
/// reports the frames it had to skip because the decoder was behind.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class VideoDecodeBenchmarks
{
    private string clipPath = "";
    private VideoClip clip = null!;

    [GlobalSetup]
    public void Setup()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hollowmere-bench-video");
        Directory.CreateDirectory(dir);
        clipPath = Path.Combine(dir, "clip720.webm");
        if (!File.Exists(clipPath))
            Run("ffmpeg", "-nostdin", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc2=s=1280x720:r=30:d=10",
                "-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8", "-b:v", "2M", clipPath + ".tmp.webm");
        // Encoding goes to a temporary name, so a run killed midway leaves nothing at clipPath and
        // the next Setup encodes again, with -y replacing the leftover.
        if (File.Exists(clipPath + ".tmp.webm")) File.Move(clipPath + ".tmp.webm", clipPath);
        clip = VideoClip.FromFile(clipPath, backend: new FfmpegVideoBackend())!;
    }

    [Benchmark(Baseline = true, Description = "ffmpeg to rawvideo into nothing (floor)")]
    public long FfmpegAlone()
    {
        using var p = ExternalProcess.Start(FfmpegTools.ffmpegPath,
            ["-nostdin", "-loglevel", "error", "-i", clipPath, "-f", "rawvideo", "-pix_fmt", "rgba", "-"],
            new ExternalProcessOptions { binaryOutput = true }, out var failure) ?? throw new InvalidOperationException(failure);
        var buffer = new byte[1 << 20];
        long total = 0;
        int n;
        var output = p.standardOutput;
        while ((n = output.Read(buffer, 0, buffer.Length)) > 0) total += n;
        // The wait comes after the output is drained, because a child blocked on a full pipe would
        // not exit.
        p.WaitForExit(TimeSpan.FromMinutes(1));
        // A 1280x720 RGBA frame is 3,686,400 bytes, so 300 frames are 1,105,920,000 bytes and the
        // result is 300.
        return total / (1280 * 720 * 4);
    }

    [Benchmark(Description = "VideoPlayer into a RenderTexture")]
    public long ThroughThePlayer()
    {
        var world = new World(new ManualClock());
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.backend = new FfmpegVideoBackend();
        player.targetTexture = new RenderTexture(1280, 720);
        player.clip = clip;
        bool ended = false;
        long frames = 0;
        int lastVersion = -1;
        player.loopPointReached += _ => ended = true;
        player.Play();
        // Spinning until the next frame is ready makes decoding set the pace, while each step
        // advances exactly one frame of the 30 fps clip.
        while (!ended)
        {
            while (!player.nextFrameReady) Thread.SpinWait(50);
            world.Step(1f / 30f);
            // Counts the steps that changed the texture's version, so a step that draws nothing
            // new adds nothing.
            if (player.targetTexture.version != lastVersion) { frames++; lastVersion = player.targetTexture.version; }
        }
        world.DestroyAll();
        return frames;
    }

    [Benchmark(Description = "VideoPlayer at speed 10, real time, 60 Hz")]
    public long SpeedTenInRealTime()
    {
        var world = new World(new ManualClock());
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.backend = new FfmpegVideoBackend();
        player.targetTexture = new RenderTexture(1280, 720);
        player.clip = clip;
        player.playbackSpeed = 10;
        bool ended = false;
        long dropped = 0;
        player.loopPointReached += _ => ended = true;
        player.frameDropped += _ => dropped++;
        player.Play();
        var sw = Stopwatch.StartNew();
        double last = 0;
        // At speed 10 the clip should last about one second; the ten-second cap stops a run whose
        // end event does not come.
        while (!ended && sw.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(1);
            double now = sw.Elapsed.TotalSeconds;
            // Because last moves only when a step is made, short waits add up: a wake at 16 ms is
            // passed over and one at 17 ms steps the world by 0.017 s.
            if (now - last < 1.0 / 60) continue;
            world.Step((float)(now - last));
            last = now;
        }
        Console.WriteLine($"// speed 10: clip of 10 s ended after {sw.Elapsed.TotalSeconds:0.000} s wall, {dropped} frames with the decoder behind");
        world.DestroyAll();
        return dropped;
    }

    private static void Run(string program, params string[] args)
    {
        ExternalProcess.Run(program, args, TimeSpan.FromMinutes(5));
    }
}
