namespace Hollowmere.Engine.Network;

/// <summary>Starts bundle downloads: plain ones, and versioned ones that go through the local bundle cache.</summary>
public interface IBundleDownloader
{
    /// <summary>Downloads the bundle at <paramref name="url"/>; never taken from nor entered into the cache.</summary>
    AssetBundleWebRequest GetAssetBundle(string url);

    /// <summary>
    /// The bundle <paramref name="name"/> with content hash <paramref name="hash"/>: loaded from the
    /// cache when it holds that version, else downloaded and entered under name and hash. A download
    /// that passes <paramref name="sizeFromManifest"/> bytes (when not -1) or the downloader's
    /// ceiling is refused there.
    /// </summary>
    AssetBundleWebRequest GetAssetBundle(string url, string name, Hash128 hash, long sizeFromManifest = -1);

    IBundleCache cache { get; }
}

/// <summary>The downloader new loaders use; the desktop's folder cache under the user's cache folder by default.</summary>
public static class BundleDownloads
{
    public static IBundleDownloader current
    {
        get => ServiceContainer.current.Get<IBundleDownloader>();
        set => ServiceContainer.current.Replace(value);
    }
}
