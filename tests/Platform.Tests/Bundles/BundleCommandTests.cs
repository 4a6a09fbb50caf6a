using System.Diagnostics;
using Hollowmere.App.Commands;
using Hollowmere.Engine;
using Hollowmere.Platform.Tests.Video;
using Hollowmere.Platform.Video;
using Debug = Hollowmere.Engine.Debug;

namespace Hollowmere.Platform.Tests.Bundles;

public class BundleCommandTests : IDisposable
{
    private readonly World world = new(new ManualClock());
    private readonly string root = Path.Combine(Path.GetTempPath(), "hollowmere-bundle-cmd-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();

    public BundleCommandTests()
    {
        Directory.CreateDirectory(root);
        AssetBundle.cacheFolder = Path.Combine(root, "cache");
        Debug.SetSinks(log);
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        AssetBundle.cacheFolder = null!;
        world.DestroyAll();
        Debug.SetSinks(new ConsoleLogSink());
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void BundleBuiltByTheCommandPlaysItsClipWithAlpha()
    {
        var src = Path.Combine(root, "src");
        Directory.CreateDirectory(src);
        File.Copy(VideoClips.Alpha, Path.Combine(src, "apparition.webm"));
        File.WriteAllText(Path.Combine(src, "note.txt"), "behind you");
        var outFile = Path.Combine(root, "out", "shared");
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, BundleCommands.RunBuild(src, outFile, output, errors));
        Assert.Equal("", errors.ToString());

        var listing = new StringWriter();
        Assert.Equal(0, BundleCommands.RunList(outFile, listing, errors));
        Assert.Contains("apparition.webm  64x48 30 fps 60 frames alpha", listing.ToString());

        var bundle = Wait(AssetBundle.LoadFromFileAsync(outFile)).assetBundle!;
        var clip = bundle.LoadAsset<VideoClip>("apparition")!;
        Assert.Equal((64, 48, 60L, true), (clip.width, clip.height, clip.frameCount, clip.hasAlpha));

        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.backend = new FfmpegVideoBackend();
        player.targetTexture = new RenderTexture(64, 48);
        player.clip = clip;
        int loops = 0;
        player.loopPointReached += _ => loops++;
        player.Play();
        var sw = Stopwatch.StartNew();
        while (loops == 0 && sw.ElapsedMilliseconds < 10000)
        {
            while (!player.nextFrameReady) Thread.Sleep(1);
            world.Step(1f / 30f);
        }
        Assert.Equal(1, loops);
        var frame = player.targetTexture.cpuFrame!;
        Assert.InRange(frame[(24 * 64 + 32) * 4 + 3], 120, 136);
        Assert.Empty(log.lines);
    }

    [Fact]
    public void BuildOfAMissingFolderFailsWithAMessage()
    {
        var errors = new StringWriter();
        Assert.Equal(1, BundleCommands.RunBuild(Path.Combine(root, "absent"), Path.Combine(root, "x"), new StringWriter(), errors));
        Assert.Contains("no such folder", errors.ToString());
        Assert.False(File.Exists(Path.Combine(root, "x")));
    }

    private static T Wait<T>(T op) where T : AsyncOperation
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!op.isDone && DateTime.UtcNow < until) Thread.Sleep(1);
        return op;
    }
}
