using System.Text;
using ContentPacks;
using Hollowmere.App.Commands;

namespace Hollowmere.App.Tests.Packs;

/// <summary>
/// A content deployment for the pack commands' tests: a bundle for every bundle of both packs,
/// published with `bundle publish` into a folder a web server serves, and the player's folders
/// (cache, settings, data) in temporary folders of their own for as long as the fixture lives.
/// </summary>
public sealed class PublishedContent : IDisposable
{
    private static readonly string[] playerFolders = ["XDG_CACHE_HOME", "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME"];
    // The test's own player: the pack commands it runs read their folders here, tests beside it theirs.
    private readonly IDisposable player;

    public readonly string root = Directory.CreateTempSubdirectory("hollowmere-packs-").FullName;
    public string bundles => Path.Combine(root, "bundles");
    public string published => Path.Combine(root, "www");
    /// <summary>An empty content folder: the package holds nothing, so every bundle must come from the server.</summary>
    public string emptyContent => Path.Combine(root, "content");
    public string playerCache => Path.Combine(root, "player", "XDG_CACHE_HOME", "hollowmere", "bundles");

    public static IEnumerable<string> BundleNames => ContentPack.contentPackList.SelectMany(p => p.assetBundleList).Select(d => d.assetBundleName);

    public PublishedContent(Dictionary<string, int>? sizes = null)
    {
        foreach (var v in playerFolders) Directory.CreateDirectory(Path.Combine(root, "player", v));
        player = UserFolders.UseOwnRoot(Path.Combine(root, "player"));
        Directory.CreateDirectory(emptyContent);
        foreach (var name in BundleNames) WriteBundle(name, name + " v1", sizes?.GetValueOrDefault(name) ?? 0);
        Publish();
    }

    /// <summary>Builds the bundle <paramref name="name"/> holding a text asset "note" (padded with <paramref name="padding"/> bytes of noise).</summary>
    public void WriteBundle(string name, string note, int padding = 0)
    {
        string src = Path.Combine(root, "src", name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(src);
        var random = new Random(name.Length * 7919 + padding);
        var text = new StringBuilder(note);
        if (padding > 0) text.Append('\n').Append(Convert.ToBase64String(Enumerable.Range(0, padding * 3 / 4).Select(_ => (byte)random.Next(256)).ToArray()));
        File.WriteAllText(Path.Combine(src, "note.txt"), text.ToString());
        Directory.CreateDirectory(bundles);
        AssetBundleBuilder.Write(Path.Combine(bundles, name), name,
            [new AssetSource("note", AssetType.Text, Path.Combine(src, "note.txt"), new Dictionary<string, string> { ["ext"] = "txt" })]);
    }

    /// <summary>`bundle publish` into the served folder. The manifest's time moves on, as it would a second later, so its ETag changes with it.</summary>
    public void Publish()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = BundleCommands.RunPublish(bundles, published, output, error);
        if (code != ExitCodes.Ok) throw new InvalidOperationException("bundle publish failed: " + error);
        string manifest = Path.Combine(published, "AssetBundles", "Android", "Android");
        publishCount++;
        File.SetLastWriteTimeUtc(manifest, new DateTime(2026, 10, 31, 0, 0, 0, DateTimeKind.Utc).AddMinutes(publishCount));
        Nginx.OpenToWorkers(published);
    }

    private int publishCount;

    /// <summary>The text of the note in the player's cached version of <paramref name="name"/>, or null when none is cached.</summary>
    public string? CachedNote(string name)
    {
        string dir = Path.Combine(playerCache, name);
        var file = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.bundle").SingleOrDefault() : null;
        if (file is null) return null;
        var bundle = AssetBundle.LoadFromFile(file);
        try { return bundle?.LoadAsset<TextAsset>("note")?.text.Split('\n')[0]; }
        finally { bundle?.Unload(true); }
    }

    /// <summary>Bytes of <paramref name="name"/> written so far by a download still on its way (its part-files).</summary>
    public long BytesOnTheirWay(string name)
    {
        string dir = Path.Combine(playerCache, name);
        if (!Directory.Exists(dir)) return 0;
        long bytes = 0;
        foreach (var file in Directory.GetFiles(dir, "*.part"))
        {
            try { bytes += new FileInfo(file).Length; }
            catch (IOException) { }   // renamed or removed meanwhile
        }
        return bytes;
    }

    public string[] CachedVersions(string name)
    {
        string dir = Path.Combine(playerCache, name);
        return Directory.Exists(dir) ? Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).ToArray() : [];
    }

    public void Dispose()
    {
        player.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
