/*
 * Tests how an asset is found by name: first among the clips given to the controller, then in the
 * loaded bundles in load order. Each test writes source files through Bundle, which builds, writes
 * and loads a real bundle under a temporary folder, and then asks the controller for names. The
 * loaded bundles, the cache folder and the audio decoder are static state, so the constructor sets
 * them up and Dispose puts them back.
 */
namespace Hollowmere.Game.Tests.progression;

public class AssetLookupTests : IDisposable
{
    private readonly World world = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "hollowmere-lookup-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the decoder as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly Func<string, byte[], string, EngineObject?>? audioBefore = AssetDecoders.audio;
    private readonly Util.ChapterController controller;

    public AssetLookupTests()
    {
        Directory.CreateDirectory(root);
        AssetBundle.cacheFolder = Path.Combine(root, "cache");
        AssetDecoders.audio = (name, data, ext) => AudioClip.Silent(name, 1f);
        controller = new GameObject("ChapterController").AddService<Util.ChapterController>();
    }

    public void Dispose()
    {
        // Bundles are loaded from files under root, so they are unloaded before the folder is
        // deleted.
        AssetBundle.UnloadAllAssetBundles(true);
        AssetDecoders.audio = audioBefore;
        AssetBundle.cacheFolder = null!;
        world.DestroyAll();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Builds and loads a bundle from (file name, bytes) pairs; videos get metadata so they load as clips.</summary>
    private AssetBundle Bundle(string name, params (string file, string content)[] files)
    {
        var src = Path.Combine(root, "src-" + name);
        Directory.CreateDirectory(src);
        foreach (var (file, content) in files) File.WriteAllText(Path.Combine(src, file), content);
        var sources = AssetBundleBuilder.Collect(src, new List<string>())
            .Select(s => s.type == AssetType.Video
                ? s with { meta = new Dictionary<string, string> { ["ext"] = "webm", ["width"] = "4", ["height"] = "4", ["frameRate"] = "30", ["frameCount"] = "3" } }
                : s).ToList();
        var built = AssetBundleBuilder.Write(Path.Combine(root, name), name, sources);
        return AssetBundle.LoadFromFile(built.path)!;
    }

    private void AppClips()
    {
        controller.videoClipArray.Add(new VideoClip("intro", 4, 4, 30, 3));
        controller.videoClipArray.Add(new VideoClip("intro", 8, 8, 30, 3));     // a later clip of the same name wins
        controller.audioClipArray.Add(AudioClip.Silent("boom", 1f));
        controller.ProcessVideoClips();
    }

    [Fact]
    public void AppClipsComeFirstThenTheLoadedBundlesInOrder()
    {
        AppClips();
        Bundle("shared", ("boom.wav", "bundle boom"), ("intro.webm", "v"), ("door.txt", "first"));
        Bundle("scene", ("door.txt", "second"), ("eye.webm", "v"));

        Assert.Equal(8, controller.LoadAsset<VideoClip>("intro")!.width);
        var boom = controller.LoadAsset<AudioClip>("boom")!;
        // The bundle holds a boom.wav too; the same reference shows that the app's clip was
        // returned, not one decoded from the bundle.
        Assert.Same(controller.audioClipArray[0], boom);
        Assert.Equal("first", controller.LoadAsset<TextAsset>("door")!.text);
        Assert.Equal("eye", controller.LoadAsset<VideoClip>("eye")!.name);
    }

    [Fact]
    public void AssetOfAnotherTypeInTheFirstBundleEndsTheWalk()
    {
        AppClips();
        Bundle("sounds", ("scream.wav", "a sound"));
        Bundle("videos", ("scream.webm", "a video"));
        // The name is in both bundles, but the first loaded holds it as audio. The walk stops
        // there with null and never reaches the video in the second.
        Assert.Null(controller.LoadAsset<VideoClip>("scream"));
        Assert.Null(controller.LoadAsset<VideoClip>("nowhere"));
    }

    [Fact]
    public void OnlyClipsAreTakenFromTheClipMapsOtherTypesComeFromTheBundles()
    {
        AppClips();
        Bundle("shared", ("intro.txt", "intro card"), ("boom.txt", "boom card"));
        // The clip map has a video called intro, yet a text request passes it by and reaches the
        // bundle.
        Assert.Equal("intro card", controller.LoadAsset<TextAsset>("intro")!.text);
        Assert.Equal("boom card", controller.LoadAsset<TextAsset>("boom")!.text);
    }

    [Fact]
    public void AsynchronousLookupWalksOnlyTheBundles()
    {
        AppClips();
        // The synchronous lookup would find this app clip; the asynchronous one returns null
        // instead of a request when no bundle has the name.
        Assert.Null(controller.LoadAssetAsync<VideoClip>("intro"));
        Assert.Null(controller.LoadAssetAsync<GameObject>("absent"));
        Bundle("shared", ("note.txt", "hello"));
        var request = controller.LoadAssetAsync<TextAsset>("note")!;
        request.WaitForCompletion();   // the request's own bounded wait for its read
        Assert.True(request.isDone);
        Assert.Equal("hello", ((TextAsset)request.asset!).text);
    }

    [Fact]
    public void UnloadedBundleIsNoLongerFound()
    {
        var scene = Bundle("scene", ("door.txt", "x"));
        Assert.NotNull(controller.LoadAsset<TextAsset>("door"));
        scene.Unload(true);
        Assert.Null(controller.LoadAsset<TextAsset>("door"));
    }
}
