using System.Diagnostics;
using System.Globalization;

namespace Hollowmere.Engine.Network;

/// <summary>
/// The local bundle cache as a folder: each version is the file NAME/HASH.bundle. A download is
/// written to a temporary file (its name carries the writing process's id) and renamed into place
/// only once it is whole and checked, so a killed or aborted download never reads as cached.
/// Temporary files left by processes that are gone are removed when the cache is opened.
/// </summary>
public sealed class FolderBundleCache : IBundleCache
{
    private const string VersionSuffix = ".bundle";
    private const string TemporarySuffix = ".part";
    private const string LooseFolder = ".downloads";

    public string folder { get; }

    public FolderBundleCache(string folder)
    {
        this.folder = Path.GetFullPath(folder);
        RemoveStaleTemporaryFiles();
    }

    /// <summary>$XDG_CACHE_HOME/hollowmere/bundles (else ~/.cache/hollowmere/bundles).</summary>
    public static string DefaultFolder() => Path.Combine(UserFolders.Cache(), "bundles");

    public bool IsCached(string name, Hash128 hash) => hash.isValid && File.Exists(PathOf(name, hash));

    public bool IsCachedAnyVersion(string name) => Versions(name).Any();

    public string? NewestCachedVersion(string name) =>
        Versions(name).Select(v => v.path).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();

    public void ClearOtherCachedVersions(string name, Hash128 keep)
    {
        foreach (var (hash, path) in Versions(name))
            if (hash != keep) TryDelete(path);
    }

    /// <summary>Where the version lives once cached. The name must be one plain path component.</summary>
    public string PathOf(string name, Hash128 hash)
    {
        if (!AssetNames.IsValid(name, out var why)) throw new ArgumentException("bundle cache: " + why, nameof(name));
        return Path.Combine(folder, name, hash + VersionSuffix);
    }

    /// <summary>A new temporary file for a download of <paramref name="name"/> (null: a download that is not cached).</summary>
    public string NewTemporaryFile(string? name)
    {
        string dir = name is null ? Path.Combine(folder, LooseFolder) : Path.GetDirectoryName(PathOf(name, default))!;
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, $"{Guid.NewGuid():N}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}{TemporarySuffix}");
    }

    /// <summary>Renames a whole, checked download into the cache as that version; returns its path.</summary>
    public string Commit(string temporaryFile, string name, Hash128 hash)
    {
        string target = PathOf(name, hash);
        File.Move(temporaryFile, target, overwrite: true);
        return target;
    }

    private IEnumerable<(Hash128 hash, string path)> Versions(string name)
    {
        if (!AssetNames.IsValid(name, out _)) yield break;
        string dir = Path.Combine(folder, name);
        if (!Directory.Exists(dir)) yield break;
        string[] files;
        try { files = Directory.GetFiles(dir, "*" + VersionSuffix); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { yield break; }
        foreach (var f in files)
            if (Hash128.TryParse(Path.GetFileName(f)[..^VersionSuffix.Length], out var h))
                yield return (h, f);
    }

    private void RemoveStaleTemporaryFiles()
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(folder))
                foreach (var f in Directory.EnumerateFiles(dir, "*" + TemporarySuffix))
                    if (WriterOf(f) is int pid && !IsRunning(pid)) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"bundle cache: cannot tidy {folder}: {e.Message}");
        }
    }

    /// <summary>The process id in a temporary file's name (GUID.PID.part), or null for a file that is not ours.</summary>
    private static int? WriterOf(string file)
    {
        var parts = Path.GetFileName(file).Split('.');
        return parts.Length == 3 && parts[0].Length == 32 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
            ? pid : null;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"bundle cache: cannot remove {path}: {e.Message}");
        }
    }
}
