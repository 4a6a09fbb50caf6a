namespace ContentPacks;

// Bundles from the content server: first its manifest (each bundle's content hash), then each
// request as a versioned download through the local bundle cache. A download that receives no
// new bytes for downloadTimeoutTime seconds of game time is aborted; one that keeps receiving
// runs however long it takes.
public partial class AssetBundleLoader
{
    private string lastManifestError = "";

    private IEnumerator DownloadAssetBundles()
    {
        var server = new Uri(assetBundlePath);
        while (true)
        {
            if (!NetworkReachability.current.IsReachable(server))
            {
                yield return new WaitForSeconds(downloadTimeoutTime);
                continue;
            }
            yield return DownloadAssetBundleManifest();
            if (assetBundleManifest is null)
            {
                yield return new WaitForSeconds(downloadTimeoutTime);
                continue;
            }
            break;
        }
        while (true)
        {
            if (loadingAssetBundleQueue.Count == 0)
            {
                yield return null;
                continue;
            }
            yield return DownloadAssetBundle(loadingAssetBundleQueue[0]);
            loadingAssetBundleQueue.RemoveAt(0);
        }
    }

    private IEnumerator DownloadAssetBundleManifest()
    {
        var request = BundleDownloads.current.GetAssetBundle(JoinUrl(assetBundlePath, manifestName));
        yield return WatchForStall(request, null);

        string error = request.error;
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
        var request = BundleDownloads.current.GetAssetBundle(JoinUrl(assetBundlePath, Uri.EscapeDataString(name)) + "?v=" + hash, name, hash);
        yield return WatchForStall(request, loadingAssetBundle);

        BundleDownloads.current.cache.ClearOtherCachedVersions(name, hash);
        Progress(loadingAssetBundle, 1f);
        // A download that arrived damaged is no success either, though neither network nor server failed.
        bool success = request.result == WebRequestResult.Success;
        if (!success) Debug.LogWarning($"ASSET BUNDLE DOWNLOAD FAILED: {name}: {request.error}");
        Complete(loadingAssetBundle, request, null, success);
    }

    /// <summary>Steps until the request is done, aborting it after downloadTimeoutTime seconds without new bytes.</summary>
    private static IEnumerator WatchForStall(AssetBundleWebRequest request, LoadingAssetBundle? reportTo)
    {
        float timeLeft = downloadTimeoutTime;
        long seen = 0;
        while (!request.isDone)
        {
            timeLeft -= Time.deltaTime;
            if (timeLeft <= 0f) request.Abort();
            else if (request.downloadedBytes != seen)
            {
                timeLeft = downloadTimeoutTime;
                seen = request.downloadedBytes;
                if (reportTo is not null) Progress(reportTo, request.downloadProgress);
            }
            yield return null;
        }
    }
}
