using System.IO;
using System.Threading.Tasks;

namespace ContentPacks;

// Bundles that ship in the app package: read from its streaming-assets folder, written to the
// persistent data folder and loaded from there. This source never reports failure: a bundle that
// is damaged gives a load request that yields no bundle, one that is missing gives no load request.
public partial class AssetBundleLoader
{
    private IEnumerator DownloadAssetBundlesFromStreamingAssets()
    {
        while (true)
        {
            if (loadingAssetBundleQueue.Count == 0)
            {
                yield return null;
                continue;
            }
            yield return DownloadAssetBundleFromStreamingAssets(loadingAssetBundleQueue[0]);
            loadingAssetBundleQueue.RemoveAt(0);
        }
    }

    private IEnumerator DownloadAssetBundleFromStreamingAssets(LoadingAssetBundle loadingAssetBundle)
    {
        if (RefuseBadName(loadingAssetBundle)) yield break;
        string name = loadingAssetBundle.assetBundleName;
        string source = Path.Combine(streamingAssetsPath, platformId, name);
        var read = PackageFiles.current.Read(source);
        yield return read;

        // A bundle the package does not hold leaves nothing behind: no empty copy is written, and an
        // older copy from an earlier package is not what this request loads.
        AssetBundleCreateRequest? createRequest = null;
        if (read.error is not null) Debug.LogWarning($"ASSET BUNDLE NOT READ FROM PACKAGE: {name}: {read.error}");
        else
        {
            // Written beside and renamed over the target, so a bundle still reading the old copy is never
            // handed a half-written file.
            string target = Path.Combine(persistentDataPath, name);
            var write = WorkerTasks.Run(() => ReplaceFile(target, read.bytes));
            yield return new WaitUntil(() => write.IsCompleted);
            if (write.IsFaulted) Debug.LogWarning($"ASSET BUNDLE NOT WRITTEN: {target}: {write.Exception!.InnerException?.Message}");
            else
            {
                createRequest = AssetBundle.LoadFromFileAsync(target);
                yield return createRequest;
            }
        }
        Complete(loadingAssetBundle, null, createRequest, true);
    }

    private static void ReplaceFile(string target, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string temp = $"{target}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, target, overwrite: true);
        }
        finally { if (File.Exists(temp)) File.Delete(temp); }
    }
}
