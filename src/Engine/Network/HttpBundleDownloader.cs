using System.Net;

namespace Hollowmere.Engine.Network;

/// <summary>
/// Bundle downloads over HTTP(S) with HttpClient, streamed to a temporary file of the cache. There
/// is no overall time limit: the caller watches the bytes arriving and aborts a silent or too slow
/// download. There is a size limit: the manifest's size of the bundle when it gives one, and never
/// more than the ceiling, so an endless body or a gzip bomb stops at the limit, not at a full disk.
/// </summary>
public sealed class HttpBundleDownloader : IBundleDownloader
{
    private static readonly HttpClient client = new(new SameOriginRedirects(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,   // followed by SameOriginRedirects, within the server's own origin only
    }))
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>The most a bundle may have when the manifest does not say its size.</summary>
    public const long DefaultMaxBundleBytes = 512L << 20;
    /// <summary>The most the manifest bundle may have: a listing of names and hashes.</summary>
    public const long MaxManifestBytes = 16L << 20;

    private readonly FolderBundleCache folderCache;
    private readonly long maxBundleBytes;

    public HttpBundleDownloader(FolderBundleCache cache, long maxBundleBytes = DefaultMaxBundleBytes)
    {
        folderCache = cache;
        this.maxBundleBytes = maxBundleBytes;
    }

    public IBundleCache cache => folderCache;

    public AssetBundleWebRequest GetAssetBundle(string url) =>
        HttpBundleDownload.Start(client, folderCache, url, null, default, Math.Min(MaxManifestBytes, maxBundleBytes));

    public AssetBundleWebRequest GetAssetBundle(string url, string name, Hash128 hash, long sizeFromManifest = -1) =>
        HttpBundleDownload.Start(client, folderCache, url, name, hash,
            sizeFromManifest >= 0 ? Math.Min(sizeFromManifest, maxBundleBytes) : maxBundleBytes);
}
