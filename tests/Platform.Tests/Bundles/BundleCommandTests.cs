/*
 * Runs the bundle build and list commands in-process and checks their exit codes, their messages
 * and the files they leave. The good path goes end to end: a folder is built into a bundle,
 * listed, loaded, and its clip is played until it loops. The failing paths feed in a missing
 * folder, malformed glTF models and incomplete video metadata. Each test has its own temporary
 * folder, but the bundle cache folder and the log sinks are static, so the constructor sets them
 * and Dispose resets them.
 */
using System.Diagnostics;
using Hollowmere.App.Commands;
using Hollowmere.Platform.Tests.Video;
using Hollowmere.Platform.Video;
using Debug = Hollowmere.Engine.Logging.Debug;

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
        // Bundles are unloaded while their files still exist; the folder goes last because the
        // cache and the built bundles lie inside it.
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
        // The test does not create "out", so the build has to make the output's parent folder
        // itself.
        var outFile = Path.Combine(root, "out", "shared");
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, BundleCommands.RunBuild(src, outFile, output, errors));
        Assert.Equal("", errors.ToString());

        var listing = new StringWriter();
        Assert.Equal(0, BundleCommands.RunList(outFile, listing, errors));
        Assert.Contains("apparition.webm  64x48 30 fps 60 frames alpha", listing.ToString());

        var bundle = Wait(AssetBundle.LoadFromFileAsync(outFile)).assetBundle!;
        // The asset is asked for by its file name without the extension: apparition.webm loads as
        // "apparition".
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
        // Each pass waits for the decoder before moving the clock by one frame, so a slow decoder
        // delays the test rather than making it skip pictures. At 30 fps the 60 frames take about
        // 60 passes. The stopwatch ends the loop after 10 real seconds, and the loop count below
        // then fails the test.
        while (loops == 0 && sw.ElapsedMilliseconds < 10000)
        {
            Assert.True(player.WaitForNextFrame(TimeSpan.FromSeconds(10)), "the decoder gave no next frame");
            world.Step(1f / 30f);
        }
        Assert.Equal(1, loops);
        var frame = player.targetTexture.cpuFrame!;
        // Reads the alpha byte of pixel (32, 24), the middle of the 64x48 picture: (24 * 64 + 32)
        // * 4 + 3 = 6275. The range is 128 plus or minus 8, about half transparent, which leaves
        // room for lossy compression and still fails if alpha is dropped (255) or zero.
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

    /// <summary>
    /// Each row pairs a glTF text with the exact reason expected at the end of the error line, so
    /// rewording a message means changing its row too.
    /// </summary>
    public static TheoryData<string, string> BadModels => new()
    {
        { """{"asset":{"version":"2.0"},"buffers":[5]}""", "buffers[0] is a number, not an object" },
        { """{"asset":{"version":"2.0"},"buffers":[{"uri":5}]}""", "buffers[0].uri is a number, not text" },
        { """[{"asset":{"version":"2.0"}}]""", "its JSON is a list, not a glTF object" },
        { """{"asset":{"version":"2.0"},"buffers":[{"uri":"data:,abc"}]}""", "buffers[0].uri is a data: URI that is not base64" },
    };

    [Theory]
    [MemberData(nameof(BadModels))]
    public void BuildOfAMalformedModelIsOneErrorNamingTheFile(string gltf, string reason)
    {
        var src = Path.Combine(root, "d");
        Directory.CreateDirectory(src);
        File.WriteAllText(Path.Combine(src, "bad.gltf"), gltf);
        var errors = new StringWriter();
        Assert.Equal(1, BundleCommands.RunBuild(src, Path.Combine(root, "out.bundle"), new StringWriter(), errors));
        // Single fails on a second line as well as on none, so one bad model must give exactly one
        // error.
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"error: {Path.Combine(src, "bad.gltf")}: not a usable model: {reason}", line);
        Assert.False(File.Exists(Path.Combine(root, "out.bundle")));
    }

    [Theory]
    [InlineData("height")]
    [InlineData("frameRate")]
    [InlineData("frameCount")]
    public void ListOfAVideoWithPartOfItsMetadataSaysSoAndFails(string missing)
    {
        var file = Path.Combine(root, "clip.webm");
        File.Copy(VideoClips.Opaque, file);
        var meta = new Dictionary<string, string> { ["width"] = "64", ["height"] = "48", ["frameRate"] = "30", ["frameCount"] = "60" };
        // Leaves three of the four values; with "height" removed, for example, width, frameRate
        // and frameCount remain.
        meta.Remove(missing);
        var path = AssetBundleBuilder.Write(Path.Combine(root, "v"), "v", [new AssetSource("clip", AssetType.Video, file, meta)]).path;
        var output = new StringWriter();
        var errors = new StringWriter();
        // The damaged asset is still listed on the output, while the error text and exit code 1
        // report the failure.
        Assert.Equal(1, BundleCommands.RunList(path, output, errors));
        Assert.Contains("clip.webm  (damaged video metadata)", output.ToString());
        Assert.StartsWith($"error: {path}: asset \"clip\": its video metadata is incomplete", errors.ToString());
    }

    /// <summary>One frame: on the manual clock it waits for the reads the load started.</summary>
    private T Wait<T>(T op) where T : AsyncOperation
    {
        world.RunFrame();
        Assert.True(op.isDone, "a load was not done in the frame after it began");
        return op;
    }
}
