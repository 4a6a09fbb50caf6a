/*
 * Publishes a folder of small text bundles in-process and checks the served layout, the manifest
 * and the refusal of a damaged bundle. BundleIn makes the input bundles, RunPublish turns them
 * into a site folder, and the first test loads the result back through AssetBundle to compare it
 * with the manifest. As the cache folder and log sinks are static, the constructor points them at
 * this test's own folder and log, and Dispose resets them before deleting the folder.
 */
using Hollowmere.App.Commands;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Tests.Bundles;

public class BundlePublishTests : IDisposable
{
    private readonly World world = new(new ManualClock());
    private readonly string root = Path.Combine(Path.GetTempPath(), "hollowmere-bundle-publish-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();

    public BundlePublishTests()
    {
        Directory.CreateDirectory(root);
        AssetBundle.cacheFolder = Path.Combine(root, "cache");
        Debug.SetSinks(log);
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        AssetBundle.cacheFolder = null!;
        world.DestroyAll();
        Debug.SetSinks(new ConsoleLogSink());
        Directory.Delete(root, recursive: true);
    }

    private string BundleIn(string dir, string name, string text)
    {
        Directory.CreateDirectory(dir);
        // The source text goes in the root, not in dir, so that the folder to be published holds
        // the bundle without its source. For "shared" that gives root/shared.txt and dir/shared.
        string note = Path.Combine(root, name + ".txt");
        File.WriteAllText(note, text);
        string file = Path.Combine(dir, name);
        AssetBundleBuilder.Write(file, name, [new AssetSource("note", AssetType.Text, note, new Dictionary<string, string> { ["ext"] = "txt" })]);
        return file;
    }

    [Fact]
    public void PublishLaysOutEveryBundleBesideAManifestThatListsItsHash()
    {
        string bundles = Path.Combine(root, "bundles");
        BundleIn(bundles, "shared", "shared note");
        BundleIn(bundles, "intro_scene", "intro note");
        // A stray file is only skipped with a notice: the publish below still returns 0 and does
        // not copy it.
        File.WriteAllText(Path.Combine(bundles, "README.txt"), "not a bundle");
        var (output, errors) = (new StringWriter(), new StringWriter());

        Assert.Equal(0, BundleCommands.RunPublish(bundles, Path.Combine(root, "site"), output, errors));
        string served = Path.Combine(root, "site", "AssetBundles", "Android");
        // GetFiles promises no order, hence the ordinal sort, which puts the capital A of
        // "Android" before the lower-case names.
        Assert.Equal(["Android", "intro_scene", "shared"], Directory.GetFiles(served).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal));
        Assert.Contains("skipped README.txt", errors.ToString());

        // The manifest is itself an asset in a bundle named after its folder, yet it does not list
        // that bundle among the others.
        var manifestBundle = AssetBundle.LoadFromFile(Path.Combine(served, "Android"))!;
        var manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        Assert.Equal(["intro_scene", "shared"], manifest.GetAllAssetBundles());
        var shared = AssetBundle.LoadFromFile(Path.Combine(served, "shared"))!;
        Assert.Equal(shared.contentHash, manifest.GetAssetBundleHash("shared"));
        Assert.Equal("shared note", shared.LoadAsset<TextAsset>("note")!.text);
    }

    [Fact]
    public void ADamagedBundleStopsThePublishBeforeAnythingIsWritten()
    {
        string bundles = Path.Combine(root, "bundles");
        BundleIn(bundles, "shared", "shared note");
        var bytes = File.ReadAllBytes(BundleIn(bundles, "mirror_fog", "fog"));
        // XOR with 0xFF changes the byte whatever its value, and the length stays the same, so the
        // damage lies in the content just past the header.
        bytes[AssetBundleFormat.HeaderSize] ^= 0xFF;
        File.WriteAllBytes(Path.Combine(bundles, "mirror_fog"), bytes);
        var errors = new StringWriter();

        Assert.Equal(1, BundleCommands.RunPublish(bundles, Path.Combine(root, "site"), new StringWriter(), errors));
        Assert.Contains("mirror_fog: not a whole bundle", errors.ToString());
        // Not even the whole "shared" bundle may be written, so the bundles must be checked before
        // the site folder is created.
        Assert.False(Directory.Exists(Path.Combine(root, "site")));
    }
}
