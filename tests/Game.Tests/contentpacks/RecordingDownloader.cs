namespace Hollowmere.Game.Tests.contentpacks;

/// <summary>The scene's downloader: every request it starts is kept, for the scene to wait on between frames.</summary>
public sealed class RecordingDownloader(IBundleDownloader inner) : IBundleDownloader
{
    private readonly List<Recorded> started = new();

    /// <summary>The requests started and not yet seen done, oldest first.</summary>
    public List<Recorded> open => started;

    public IBundleCache cache => inner.cache;

    public AssetBundleWebRequest GetAssetBundle(string url) => Keep(inner.GetAssetBundle(url));

    public AssetBundleWebRequest GetAssetBundle(string url, string name, Hash128 hash, long sizeFromManifest = -1) =>
        Keep(inner.GetAssetBundle(url, name, hash, sizeFromManifest));

    private Recorded Keep(AssetBundleWebRequest request)
    {
        var recorded = new Recorded(request);
        started.Add(recorded);
        return recorded;
    }

    /// <summary>A request as the loader holds it; it remembers being aborted, after which it only ends.</summary>
    public sealed class Recorded(AssetBundleWebRequest inner) : AssetBundleWebRequest
    {
        public bool aborted { get; private set; }
        public override string url => inner.url;
        public override long downloadedBytes => inner.downloadedBytes;
        public override float downloadProgress => inner.downloadProgress;
        public override WebRequestResult result => inner.result;
        public override string error => inner.error;
        public override AssetBundle? assetBundle => inner.assetBundle;
        public override bool isDone => inner.isDone;

        public override void Abort()
        {
            aborted = true;
            inner.Abort();
        }
    }
}
