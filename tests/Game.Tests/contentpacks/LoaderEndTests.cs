namespace Hollowmere.Game.Tests.contentpacks;

/// <summary>A loader that goes in the middle of a download takes the download with it.</summary>
public sealed class LoaderEndTests : IDisposable
{
    private readonly LoaderScene scene = new();
    private readonly TestContentServer server = new();

    public void Dispose()
    {
        server.Dispose();
        scene.Dispose();
    }

    /// <summary>The world's downloader, keeping every request it starts.</summary>
    private sealed class Recorded(IBundleDownloader inner) : IBundleDownloader
    {
        public readonly List<AssetBundleWebRequest> requests = new();
        public IBundleCache cache => inner.cache;
        public AssetBundleWebRequest GetAssetBundle(string url) => Keep(inner.GetAssetBundle(url));
        public AssetBundleWebRequest GetAssetBundle(string url, string name, Hash128 hash, long sizeFromManifest = -1) =>
            Keep(inner.GetAssetBundle(url, name, hash, sizeFromManifest));
        private AssetBundleWebRequest Keep(AssetBundleWebRequest r) { requests.Add(r); return r; }
    }

    [Fact]
    public void ADownloadUnderWayEndsWithItsLoader()
    {
        var intro = scene.Bundle("intro_scene", "intro note");
        server.Route("Android", new Reply.Serve(scene.Manifest(("intro_scene", intro))));
        // Half the bundle, then silence: nothing but its loader would ever end it.
        server.Route("intro_scene", new Reply.StallAfter(intro, intro.Length / 2));
        var downloads = new Recorded(BundleDownloads.current);
        BundleDownloads.current = downloads;
        var loader = scene.Start(server);
        scene.Request("intro_scene");
        scene.RunUntil(() => scene.progress.Any(p => p.name == "intro_scene" && p.progress > 0));

        EngineObject.Destroy(loader.gameObject);
        // The cancelled transfer is the world's bounded work now: once waited for, it has ended,
        // and nothing of it can write into the cache after the world's folders are gone.
        WorkerTasks.WaitForAll();
        Assert.Equal(2, downloads.requests.Count);
        Assert.All(downloads.requests, r => Assert.True(r.isDone, "a download outlived its loader"));
        Assert.Equal("Request aborted", downloads.requests[^1].error);
        Assert.Empty(scene.completions);
    }
}
