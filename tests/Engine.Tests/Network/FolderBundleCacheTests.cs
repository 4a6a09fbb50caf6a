/*
 * Checks a bundle cache on a real temporary folder: downloads are written to a temporary file,
 * then committed under a name and a hash. A second cache opened on the same folder shows what
 * opening cleans up and what it still finds.
 */
using System.Diagnostics;

namespace Hollowmere.Engine.Tests.Network;

public class FolderBundleCacheTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "hollowmere-cache-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Gives a process id that belonged to a real process which has ended. It waits for the exit,
    /// because an id still running would make the leftover file look like a live download.
    /// </summary>
    private static int PidOfAFinishedProcess()
    {
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "true did not end");
        return p.Id;
    }

    [Fact]
    public void VersionsAreKeptByNameAndHashAndADownloadLeftByADeadProcessIsRemovedAtOpening()
    {
        var first = new FolderBundleCache(root);
        var (v1, v2) = (new Hash128(1, 1), new Hash128(2, 2));
        foreach (var h in new[] { v1, v2 })
            first.Commit(WriteTemp(first, "shared"), "shared", h);
        // Temporary names have the form id.process.part, and the process number tells the cache
        // whether the writer still lives. The commits above have already made the "shared" folder.
        string dead = Path.Combine(root, "shared", $"{Guid.NewGuid():N}.{PidOfAFinishedProcess()}.part");
        string live = first.NewTemporaryFile("shared");
        string foreign = Path.Combine(root, "shared", "notes.part");
        foreach (var f in new[] { dead, live, foreign }) File.WriteAllText(f, "half");

        var cache = new FolderBundleCache(root);
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));      // this process is still writing it
        Assert.True(File.Exists(foreign));   // not a file of ours
        Assert.True(cache.IsCached("shared", v1) && cache.IsCached("shared", v2));
        // A default hash matches no stored version, even though the name is known.
        Assert.False(cache.IsCached("shared", default));
        Assert.False(cache.IsCachedAnyVersion("intro_scene"));

        cache.ClearOtherCachedVersions("shared", v2);
        Assert.False(cache.IsCached("shared", v1));
        Assert.True(cache.IsCached("shared", v2));
        Assert.True(cache.IsCachedAnyVersion("shared"));
        // A name that climbs out of the root is simply not cached when asked about, but asking for
        // its path throws.
        Assert.False(cache.IsCachedAnyVersion("../shared"));
        Assert.Throws<ArgumentException>(() => cache.PathOf("../shared", v1));
    }

    private static string WriteTemp(FolderBundleCache cache, string name)
    {
        string temp = cache.NewTemporaryFile(name);
        File.WriteAllText(temp, "bundle bytes");
        return temp;
    }
}
