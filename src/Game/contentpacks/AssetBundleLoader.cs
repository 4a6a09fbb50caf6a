using System.IO;

namespace ContentPacks;

/// <summary>
/// Fetches asset bundles by name, one request at a time in the order they were made, from the
/// app package or (when a content server is set) from the server against its manifest through the
/// local bundle cache. Callers hear progress and completion through the callbacks they pass; every
/// callback comes from the loader's stepped tasks, in a later frame than the request.
/// </summary>
public partial class AssetBundleLoader : Component
{
    /// <summary>The world's AssetBundleLoader (a view onto its services; throws naming it when the world has none).</summary>
    public static AssetBundleLoader instance => ServiceContainer.current.Get<AssetBundleLoader>();

    public delegate void OnAssetBundleManifestLoadCompleteDelegate();
    public delegate void OnAssetBundleLoadProgressDelegate(string assetBundleName, float progress);
    public delegate void OnAssetBundleLoadCompleteDelegate(string assetBundleName, AssetBundleWebRequest? webRequest,
        AssetBundleCreateRequest? createRequest, bool success);

    /// <summary>One queued request.</summary>
    public sealed record LoadingAssetBundle(string assetBundleName, OnAssetBundleLoadProgressDelegate? onAssetBundleProgressAction,
        OnAssetBundleLoadCompleteDelegate? onAssetBundleLoadCompleteAction);

    /// <summary>The setting that names the content server's base URL (its path ends in "AssetBundles").</summary>
    public const string ContentServerUrlKey = "ContentServerUrl";

    /// <summary>The content server's base URL; when empty at start it is read from the setting.</summary>
    public string serverUrl = "";
    public const float downloadTimeoutTime = 5f;
    /// <summary>Bytes a second a download must average over each <see cref="downloadRateWindow"/>, or it is aborted.</summary>
    public const int minimumDownloadRate = 4096;
    /// <summary>Game seconds over which <see cref="minimumDownloadRate"/> is measured, from a download's start.</summary>
    public const float downloadRateWindow = 30f;
    [NonSerialized] public string platformId = "";
    [NonSerialized] public string assetBundlePath = "";
    [NonSerialized] public string manifestName = "";
    [NonSerialized] public AssetBundleManifest? assetBundleManifest;
    [NonSerialized] public OnAssetBundleManifestLoadCompleteDelegate? onAssetBundleManifestLoadCompleteAction;
    [NonSerialized] public List<LoadingAssetBundle> loadingAssetBundleQueue = new();

    /// <summary>The package's streaming-assets folder; the platform folder ("Android") lies below it.</summary>
    public string streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    /// <summary>Where bundles read from the package are written before they are loaded.</summary>
    public string persistentDataPath = UserFolders.Data();

    /// <summary>True once a queue processor runs; which one follows from <see cref="serverUrl"/>.</summary>
    [NonSerialized] public bool isUsingContentServer;
    [NonSerialized] private bool hasStarted;

    public override void Awake()
    {
        platformId = "Android";
        manifestName = "Android";
    }

    /// <summary>
    /// The processor starts at the first frame rather than at creation, so that the scene can set
    /// the folders and the server after adding the component.
    /// </summary>
    public override void Start()
    {
        if (string.IsNullOrEmpty(serverUrl)) serverUrl = Settings.GetString(ContentServerUrlKey);
        assetBundlePath = JoinUrl(serverUrl, platformId);
        isUsingContentServer = IsUsableServerUrl(serverUrl);
        hasStarted = true;
        if (isUsingContentServer) StartCoroutine(DownloadAssetBundles());
        else StartCoroutine(DownloadAssetBundlesFromStreamingAssets());
    }

    /// <summary>Queues a request and returns at once; a name already queued is fetched again.</summary>
    public void LoadAssetBundle(string assetBundleName, OnAssetBundleLoadProgressDelegate? inOnAssetBundleProgressAction,
        OnAssetBundleLoadCompleteDelegate? inOnAssetBundleLoadCompleteAction)
        => loadingAssetBundleQueue.Add(new LoadingAssetBundle(assetBundleName, inOnAssetBundleProgressAction, inOnAssetBundleLoadCompleteAction));

    /// <summary>Subscribes; when the manifest is loaded already, every subscriber so far is called at once.</summary>
    public void CheckAssetBundleManifestLoaded(OnAssetBundleManifestLoadCompleteDelegate inOnAssetBundleManifestLoadCompleteAction)
    {
        onAssetBundleManifestLoadCompleteAction += inOnAssetBundleManifestLoadCompleteAction;
        if (assetBundleManifest is not null) TellManifestSubscribers();
    }

    /// <summary>
    /// False while no manifest is loaded; else true when the cache lacks the manifest's version. A
    /// name the manifest does not list has no version on the server, so there is nothing to fetch.
    /// </summary>
    public bool IsAssetBundleUpdateAvailable(string assetBundleName)
    {
        if (assetBundleManifest is null || !IsValidBundleName(assetBundleName)) return false;
        var hash = assetBundleManifest.GetAssetBundleHash(assetBundleName);
        return hash.isValid && !BundleDownloads.current.cache.IsCached(assetBundleName, hash);
    }

    /// <summary>
    /// True when the cache holds any version. While the bundles come from the package (no content
    /// server), a bundle the package holds is on this machine too, so it counts as well.
    /// </summary>
    public bool IsAssetBundleAvailableLocally(string assetBundleName)
    {
        if (!IsValidBundleName(assetBundleName)) return false;
        if (BundleDownloads.current.cache.IsCachedAnyVersion(assetBundleName)) return true;
        return hasStarted && !isUsingContentServer && File.Exists(Path.Combine(streamingAssetsPath, platformId, assetBundleName));
    }

    // --- shared steps ---------------------------------------------------------------------------

    /// <summary>A bundle name becomes a file name and a URL component: it must be one plain path component.</summary>
    private static bool IsValidBundleName(string? name) => AssetNames.IsValid(name, out _);

    /// <summary>
    /// A refused name: one log line, and a completion that yields no bundle. Returns true when
    /// the request was refused.
    /// </summary>
    private static bool RefuseBadName(LoadingAssetBundle request)
    {
        if (AssetNames.IsValid(request.assetBundleName, out var why)) return false;
        Debug.LogWarning("ASSET BUNDLE NAME REFUSED: " + why);
        Complete(request, null, null, false);
        return true;
    }

    private static void Progress(LoadingAssetBundle request, float progress)
    {
        if (request.onAssetBundleProgressAction is not { } progressAction) return;
        foreach (OnAssetBundleLoadProgressDelegate d in progressAction.GetInvocationList())
            Guarded(() => d(request.assetBundleName, progress));
    }

    private static void Complete(LoadingAssetBundle request, AssetBundleWebRequest? webRequest, AssetBundleCreateRequest? createRequest, bool success)
    {
        if (request.onAssetBundleLoadCompleteAction is not { } completeAction) return;
        foreach (OnAssetBundleLoadCompleteDelegate d in completeAction.GetInvocationList())
            Guarded(() => d(request.assetBundleName, webRequest, createRequest, success));
    }

    private void TellManifestSubscribers()
    {
        if (onAssetBundleManifestLoadCompleteAction is not { } subscribers) return;
        foreach (OnAssetBundleManifestLoadCompleteDelegate d in subscribers.GetInvocationList())
            Guarded(() => d());
    }

    /// <summary>A subscriber that throws is logged; the queue goes on serving the others.</summary>
    private static void Guarded(Action call)
    {
        try { call(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static string JoinUrl(string a, string b) => a.TrimEnd('/') + "/" + b.TrimStart('/');

    private static bool IsUsableServerUrl(string url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment))
            return true;
        Debug.LogWarning($"CONTENT SERVER URL IS NOT AN HTTP(S) ADDRESS, BUNDLES COME FROM THE PACKAGE: {url}");
        return false;
    }
}
