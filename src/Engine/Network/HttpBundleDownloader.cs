using System.Net;

namespace Hollowmere.Engine;

/// <summary>
/// Bundle downloads over HTTP(S) with HttpClient, streamed to a temporary file of the cache. There
/// is no overall time limit: the caller watches the bytes arriving and aborts a silent download.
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

    private readonly FolderBundleCache folderCache;

    public HttpBundleDownloader(FolderBundleCache cache) => folderCache = cache;

    public IBundleCache cache => folderCache;

    public AssetBundleWebRequest GetAssetBundle(string url) => HttpBundleDownload.Start(client, folderCache, url, null, default);

    public AssetBundleWebRequest GetAssetBundle(string url, string name, Hash128 hash) =>
        HttpBundleDownload.Start(client, folderCache, url, name, hash);
}
