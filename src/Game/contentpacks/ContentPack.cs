namespace ContentPacks;

/// <summary>
/// A named group of bundles the player sees and fetches as one: whether all of them are held
/// here, whether the server has a version of any that is not, and one fetch of them all through
/// the asset bundle loader with the pack's progress and completion told to its subscribers.
/// </summary>
public sealed class ContentPack
{
    public delegate void OnContentPackLoadProgressDelegate(ContentPack contentPack, float progress);
    public delegate void OnContentPackLoadCompleteDelegate(ContentPack contentPack, bool success);
    public delegate void OnContentPackAvailabilityChangedDelegate(ContentPack contentPack);

    /// <summary>One bundle of the pack and how its fetch in the current pack fetch stands.</summary>
    public sealed record AssetBundleDependency(string assetBundleName)
    {
        public bool isDownloadComplete { get; set; }
        public bool wasDownloadSuccessful { get; set; }
        public float downloadProgress { get; set; }
    }

    /// <summary>
    /// Every pack, in the order the players see them. Built the first time it is asked for in a
    /// world: the packs carry subscribers and flags, so two worlds never share them.
    /// </summary>
    // The packs are data the world keeps; the loader is the scene's. A pack asked about in a world
    // without one (before the scene is built) is not local and queues nothing.
    private static AssetBundleLoader? loader => ServiceContainer.current.Find<AssetBundleLoader>();

    public static List<ContentPack> contentPackList => ServiceContainer.current.GetOrAdd(BuildContentPackList);

    public string contentPackName { get; }
    public bool isAvailableLocally { get; private set; }
    public bool isUpdateAvailable { get; private set; }
    public List<AssetBundleDependency> assetBundleList { get; private set; } = new();
    public OnContentPackLoadProgressDelegate? onContentPackLoadProgressAction { get; private set; }
    public OnContentPackLoadCompleteDelegate? onContentPackLoadCompleteAction { get; private set; }
    public OnContentPackAvailabilityChangedDelegate? onContentPackAvailabilityChangedAction { get; private set; }

    public ContentPack(string contentPackName, IEnumerable<string> assetBundleNames)
    {
        this.contentPackName = contentPackName;
        assetBundleList = assetBundleNames.Select(n => new AssetBundleDependency(n)).ToList();
    }

    private static List<ContentPack> BuildContentPackList() =>
    [
        new ContentPack("Intro", ["shared", "intro_scene", "hand_maiden_scream", "executioner_butcher_table", "executioner_noose", "emily_call", "amber_alert"]),
        new ContentPack("Chapter 2", ["demon_guillotine", "mirror_fog"]),
    ];

    /// <summary>For each pack in order: the local check, then the check for updates.</summary>
    public static void CheckLocalAvailabilityForAllContentPacks()
    {
        foreach (var pack in contentPackList)
        {
            pack.CheckLocalAvailability();
            pack.CheckForUpdates();
        }
    }

    public void SetContentPackAvailabilityChangedDelegate(OnContentPackAvailabilityChangedDelegate inOnContentPackAvailabilityChangedAction) =>
        onContentPackAvailabilityChangedAction += inOnContentPackAvailabilityChangedAction;

    public bool IsAvailableLocally() => isAvailableLocally;

    /// <summary>A pack that is not held here always has an update to fetch.</summary>
    public bool IsUpdateAvailable() => !isAvailableLocally || isUpdateAvailable;

    /// <summary>
    /// Queues every bundle of the pack with the loader. The callbacks join the pack's subscribers
    /// for good: a later fetch of the same pack is heard by them too.
    /// </summary>
    public void DownloadContentPackUpdate(OnContentPackLoadProgressDelegate inOnContentPackLoadProgressAction,
        OnContentPackLoadCompleteDelegate inOnContentPackLoadCompleteAction)
    {
        isAvailableLocally = false;
        onContentPackLoadProgressAction += inOnContentPackLoadProgressAction;
        onContentPackLoadCompleteAction += inOnContentPackLoadCompleteAction;
        foreach (var dependency in assetBundleList)
        {
            dependency.isDownloadComplete = false;
            dependency.downloadProgress = 0f;
            loader?.LoadAssetBundle(dependency.assetBundleName, OnAssetBundleLoadProgress, OnAssetBundleLoadComplete);
        }
        TellAvailabilitySubscribers();
    }

    // --- checks ----------------------------------------------------------------------------------

    internal void CheckLocalAvailability()
    {
        isAvailableLocally = true;
        foreach (var dependency in assetBundleList)
        {
            if (loader is not null && loader.IsAssetBundleAvailableLocally(dependency.assetBundleName)) continue;
            isAvailableLocally = false;
            break;
        }
        TellAvailabilitySubscribers();
    }

    /// <summary>Each check subscribes once more: a handler subscribed twice runs twice per manifest event.</summary>
    internal void CheckForUpdates() => loader?.CheckAssetBundleManifestLoaded(OnAssetBundleManifestLoaded);

    internal void OnAssetBundleManifestLoaded()
    {
        isUpdateAvailable = false;
        foreach (var dependency in assetBundleList)
        {
            if (loader is null || !loader.IsAssetBundleUpdateAvailable(dependency.assetBundleName)) continue;
            isUpdateAvailable = true;
            break;
        }
        TellAvailabilitySubscribers();
    }

    // --- one pack fetch --------------------------------------------------------------------------

    /// <summary>The first record whose name is equal, character for character.</summary>
    internal AssetBundleDependency? GetAssetBundleDependency(string assetBundleName) =>
        assetBundleList.FirstOrDefault(d => string.Equals(d.assetBundleName, assetBundleName, StringComparison.Ordinal));

    internal void OnAssetBundleLoadProgress(string assetBundleName, float progress)
    {
        if (GetAssetBundleDependency(assetBundleName) is not { } dependency) return;
        dependency.downloadProgress = progress;
        ReportLoadProgress();
    }

    /// <summary>
    /// The pack only fetches: the bundle the loader hands over is not taken, and is unloaded at
    /// once (play opens its own), so that every fetch does not leave nine more bundles loaded.
    /// </summary>
    internal void OnAssetBundleLoadComplete(string assetBundleName, AssetBundleWebRequest? webRequest,
        AssetBundleCreateRequest? createRequest, bool success)
    {
        (webRequest is not null ? webRequest.assetBundle : createRequest?.assetBundle).Alive()?.Unload(false);
        if (GetAssetBundleDependency(assetBundleName) is not { } dependency) return;
        dependency.downloadProgress = 1f;
        dependency.isDownloadComplete = true;
        dependency.wasDownloadSuccessful = success;
        ReportLoadProgress();
        ReportLoadComplete();
    }

    internal void ReportLoadProgress()
    {
        float progress = assetBundleList.Count == 0 ? 1f : assetBundleList.Sum(d => d.downloadProgress) / assetBundleList.Count;
        onContentPackLoadProgressAction?.Invoke(this, progress);
    }

    /// <summary>
    /// Told once per pack fetch, when its last bundle has finished. The update flag is worked out
    /// again from the manifest too: otherwise a pack fetched whole would still read as having an update.
    /// </summary>
    internal void ReportLoadComplete()
    {
        if (assetBundleList.Any(d => !d.isDownloadComplete)) return;
        bool success = assetBundleList.All(d => d.wasDownloadSuccessful);
        CheckLocalAvailability();
        if (loader?.assetBundleManifest is not null) OnAssetBundleManifestLoaded();
        onContentPackLoadCompleteAction?.Invoke(this, success);
    }

    private void TellAvailabilitySubscribers() => onContentPackAvailabilityChangedAction?.Invoke(this);
}
