namespace Hollowmere.Engine.Network;

/// <summary>Downloaded bundles kept by name and 128-bit content hash.</summary>
public interface IBundleCache
{
    /// <summary>True when the cache holds the bundle with exactly this hash.</summary>
    bool IsCached(string name, Hash128 hash);
    /// <summary>True when the cache holds any version of the bundle.</summary>
    bool IsCachedAnyVersion(string name);
    /// <summary>The file of the most recently cached version of the bundle, or null when none is held.</summary>
    string? NewestCachedVersion(string name);
    /// <summary>Removes every cached version of the bundle whose hash is not <paramref name="keep"/>.</summary>
    void ClearOtherCachedVersions(string name, Hash128 keep);
}
