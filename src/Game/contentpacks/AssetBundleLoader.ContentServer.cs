namespace ContentPacks;

// Bundles from the content server: first its manifest (each bundle's content hash), then each
// request as a versioned download through the local bundle cache. A download that receives no
// new bytes for downloadTimeoutTime seconds of game time is aborted, and so is one that, over the
// latest downloadRateWindow seconds, brings fewer than minimumDownloadRate bytes a second.
public partial class AssetBundleLoader
{
    private string lastManifestError = "";
    // The first manifest attempt has ended (or the network is down): until a manifest loads, the
    // queue is served from what is held, so a server that is down never keeps the story from starting.
    private bool hasContentServerAnswered;

    /// <summary>Why the content server cannot be used now (no network, or its manifest failed); null once its manifest is loaded.</summary>
    [NonSerialized] public string? contentServerProblem;

    private IEnumerator DownloadAssetBundles()
    {
        StartCoroutine(KeepTryingForManifest());
        while (true)
        {
            if (loadingAssetBundleQueue.Count == 0 || (assetBundleManifest is null && !hasContentServerAnswered))
            {
                yield return null;
                continue;
            }
            var head = loadingAssetBundleQueue[0];
            if (assetBundleManifest is not null) yield return DownloadAssetBundle(head);
            else yield return LoadHeldAssetBundle(head);
            loadingAssetBundleQueue.RemoveAt(0);
        }
    }

    /// <summary>Fetches the manifest, again every downloadTimeoutTime seconds while it fails; once loaded it is kept.</summary>
    private IEnumerator KeepTryingForManifest()
    {
        var server = new Uri(assetBundlePath);
        while (assetBundleManifest is null)
        {
            if (!NetworkReachability.current.IsReachable(server)) CannotReachServer("no network");
            else
            {
                yield return DownloadAssetBundleManifest();
                if (assetBundleManifest is not null) break;
                CannotReachServer(lastManifestError);
            }
            yield return new WaitForSeconds(downloadTimeoutTime);
        }
        contentServerProblem = null;
        hasContentServerAnswered = true;
    }

    private void CannotReachServer(string why)
    {
        // Said once for each outage, however often it is retried.
        if (contentServerProblem is null)
            Debug.LogWarning($"CONTENT SERVER CANNOT BE REACHED, PLAYING WITH THE BUNDLES HELD: {why}");
        contentServerProblem = why;
        hasContentServerAnswered = true;
    }

    /// <summary>
    /// Without a manifest: the newest whole version the cache holds (the server's, from an earlier
    /// run), else the package's bundle, as the package source gives it.
    /// </summary>
    private IEnumerator LoadHeldAssetBundle(LoadingAssetBundle loadingAssetBundle)
    {
        if (RefuseBadName(loadingAssetBundle)) yield break;
        if (BundleDownloads.current.cache.NewestCachedVersion(loadingAssetBundle.assetBundleName) is { } cached)
        {
            var createRequest = AssetBundle.LoadFromFileAsync(cached);
            yield return createRequest;
            if (createRequest.assetBundle is not null)
            {
                Progress(loadingAssetBundle, 1f);
                Complete(loadingAssetBundle, null, createRequest, true);
                yield break;
            }
        }
        yield return DownloadAssetBundleFromStreamingAssets(loadingAssetBundle);
    }

    private IEnumerator DownloadAssetBundleManifest()
    {
        var request = BundleDownloads.current.GetAssetBundle(JoinUrl(assetBundlePath, manifestName));
        var pace = new DownloadPace();
        inFlight.Add(request);
        yield return WatchForStall(request, pace, null);
        inFlight.Remove(request);

        string error = pace.tooSlow ?? request.error;
        AssetBundleManifest? manifest = null;
        if (request.result == WebRequestResult.Success)
        {
            manifest = request.assetBundle?.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
            if (manifest is null)
            {
                error = $"the bundle \"{manifestName}\" holds no {AssetBundleManifest.AssetName}";
                request.assetBundle?.Unload(true);
            }
        }
        if (manifest is null)
        {
            // The processor retries every few seconds: a server that stays down is said once.
            if (error != lastManifestError) Debug.Log("********************************** MANIFEST DOWNLOAD FAILED: " + error);
            lastManifestError = error;
            yield break;
        }
        Debug.Log("********************************** MANIFEST DOWNLOAD COMPLETE: " + request.error);
        assetBundleManifest = manifest;
        TellManifestSubscribers();
    }

    private IEnumerator DownloadAssetBundle(LoadingAssetBundle loadingAssetBundle)
    {
        if (RefuseBadName(loadingAssetBundle)) yield break;
        string name = loadingAssetBundle.assetBundleName;
        var hash = assetBundleManifest!.GetAssetBundleHash(name);
        // The URL names the version the manifest gives: a static server ignores the query, and no
        // cache between the server and the player can hand out another version under it.
        var request = BundleDownloads.current.GetAssetBundle(JoinUrl(assetBundlePath, Uri.EscapeDataString(name)) + "?v=" + hash, name, hash,
            assetBundleManifest.GetAssetBundleSize(name));
        var pace = new DownloadPace();
        inFlight.Add(request);
        yield return WatchForStall(request, pace, loadingAssetBundle);
        inFlight.Remove(request);

        BundleDownloads.current.cache.ClearOtherCachedVersions(name, hash);
        Progress(loadingAssetBundle, 1f);
        // A download that arrived damaged is no success either, though neither network nor server failed.
        bool success = request.result == WebRequestResult.Success;
        if (!success) Debug.LogWarning($"ASSET BUNDLE DOWNLOAD FAILED: {name}: {pace.tooSlow ?? request.error}");
        Complete(loadingAssetBundle, request, null, success);
    }

    /// <summary>Steps until the request is done, aborting it once its pace says it is silent or too slow.</summary>
    private static IEnumerator WatchForStall(AssetBundleWebRequest request, DownloadPace pace, LoadingAssetBundle? reportTo)
    {
        bool aborted = false;
        while (!request.isDone)
        {
            bool arrived = pace.Step(Time.deltaTime, request.downloadedBytes);
            if (pace.tooSlow is not null)
            {
                if (!aborted) request.Abort();
                aborted = true;
            }
            else if (arrived && reportTo is not null) Progress(reportTo, request.downloadProgress);
            yield return null;
        }
    }
}
