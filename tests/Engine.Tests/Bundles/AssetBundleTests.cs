/*
 * Builds small asset bundles in a temporary folder, loads them back and checks the assets, the log
 * lines and the list of loaded bundles. BundleFixture supplies the sources, the sample bundle and
 * the captured log, while Wait runs the one frame an asynchronous load needs. Damaged files come
 * from the Damages table, and bundles the builder would refuse to write come from Craft. Failed
 * loads are expected to give null and a log line rather than an exception, whereas the builder
 * throws.
 */
using System.Text;

namespace Hollowmere.Engine.Tests.Bundles;

public class AssetBundleTests : IDisposable
{
    private readonly World world = new(new ManualClock());
    private readonly BundleFixture fx = new();

    /// <summary>
    /// The world's objects go first, while the fixture and its files still exist.
    /// </summary>
    public void Dispose()
    {
        world.DestroyAll();
        fx.Dispose();
    }

    /// <summary>One frame: on the manual clock it waits for the reads the load started, so the load is done after it.</summary>
    private T Wait<T>(T op) where T : AsyncOperation
    {
        world.RunFrame();
        Assert.True(op.isDone, "a load was not done in the frame after it began");
        return op;
    }

    [Fact]
    public void BuiltBundleLoadsEveryKindOfAssetByNameAndType()
    {
        var skipped = new List<string>();
        var src = fx.Sources();
        // Collect takes five assets and reports the file it passes over in skipped, so nothing is
        // left out silently.
        Assert.Equal(5, AssetBundleBuilder.Collect(src, skipped).Count);
        Assert.Equal(["readme.md"], skipped);
        var built = fx.BuildSample();

        var bundle = Wait(AssetBundle.LoadFromFileAsync(built.path)).assetBundle!;
        Assert.Equal("sample", bundle.name);
        Assert.Equal(built.contentHash, bundle.contentHash);
        // Asset names are file names without their extension, listed in alphabetical order.
        Assert.Equal(["cube", "ghost", "knock", "notes", "sigil"], bundle.GetAllAssetNames());

        var texture = bundle.LoadAsset<Texture2D>("sigil")!;
        Assert.Equal((3, 2), (texture.width, texture.height));
        Assert.Equal(Color.FromBytes(160, 80, 7, 255), texture.GetPixel(2, 1));
        Assert.Same(texture, bundle.LoadAsset<Texture>("sigil"));       // made once
        // The sprite is a different object but wraps the texture already made, so both views of
        // the asset share one picture.
        Assert.Same(texture, bundle.LoadAsset<Sprite>("sigil")!.texture);
        Assert.Equal("turn around", bundle.LoadAsset<TextAsset>("notes")!.text);
        Assert.Equal("knock", bundle.LoadAsset<FakeSound>("knock")!.name);
        Assert.Equal("cube", bundle.LoadAsset<GameObject>("cube")!.name);

        var clip = bundle.LoadAsset<VideoClip>("ghost")!;
        Assert.Equal((64, 48, 60L, true), (clip.width, clip.height, clip.frameCount, clip.hasAlpha));
        // A video is played from a file, so loading the clip copies its bytes out of the bundle
        // into the cache folder; the next check compares that copy with the source byte for byte.
        Assert.StartsWith(Path.GetFullPath(AssetBundle.cacheFolder), clip.originalPath);
        Assert.Equal(File.ReadAllBytes(Path.Combine(src, "ghost.webm")), File.ReadAllBytes(clip.originalPath!));

        // Another type than the asset's, or a name it lacks: none.
        Assert.Null(bundle.LoadAsset<VideoClip>("sigil"));
        Assert.Null(bundle.LoadAsset<Texture2D>("nothing"));
        Assert.Null(bundle.LoadAsset<FakeSound>("cube"));
        // Asking for a wrong type or an unknown name is an ordinary answer of null, not an error,
        // so the log stays empty.
        Assert.Empty(fx.log.lines);
    }

    [Fact]
    public void AsynchronousAssetRequestsGiveTheSameAssetsLater()
    {
        var bundle = AssetBundle.LoadFromFile(fx.BuildSample().path)!;
        var request = bundle.LoadAssetAsync<Texture2D>("sigil");
        var texture = Assert.IsType<Texture2D>(Wait(request).asset);
        // Both ways of loading share one cached object, whichever of them came first.
        Assert.Same(texture, bundle.LoadAsset<Texture2D>("sigil"));
        Assert.Same(texture, Wait(bundle.LoadAssetAsync<Texture2D>("sigil")).asset);
        Assert.Null(Wait(bundle.LoadAssetAsync<GameObject>("absent")).asset);
        Assert.Null(Wait(bundle.LoadAssetAsync<VideoClip>("notes")).asset);
    }

    [Fact]
    public void SoundsAndModelsDecodeOnWorkerThreadsAndTheMainThreadOnlyMakesTheObjects()
    {
        int main = Environment.CurrentManagedThreadId;
        var decodedOn = new System.Collections.Concurrent.ConcurrentBag<(string, int)>();
        // Decoders are static hooks. This one notes the asset and the thread it runs on, then
        // returns four mono samples at 8000 Hz.
        AssetDecoders.audioSamples = (name, data, ext) =>
        {
            decodedOn.Add((name, Environment.CurrentManagedThreadId));
            return DecodedSound.FromFloats([0.5f, -0.5f, 0.25f, 0f], 4, 1, 8000);
        };
        // The importer has two halves: the first reads the data on a worker, the second turns that
        // result into an object. The name "read cube" below shows that the first half's result
        // reached the second.
        AssetDecoders.modelImporter = new(
            (name, data, ext) => { decodedOn.Add((name, Environment.CurrentManagedThreadId)); return "read " + name; },
            (name, data) => new GameObject((string)data));

        var bundle = AssetBundle.LoadFromFile(fx.BuildSample().path)!;
        var clip = bundle.LoadAsset<AudioClip>("knock")!;   // decoding began as the bundle loaded
        Assert.Equal((4, 8000), (clip.samples, clip.frequency));
        // -0.5 times 32767 is -16383.5, which is stored as -16383 and not -16384.
        Assert.Equal(-16383, clip.pcm16Data[1]);
        Assert.Same(clip, bundle.LoadAsset<AudioClip>("knock"));
        Assert.Equal("read cube", Wait(bundle.LoadAssetAsync<GameObject>("cube")).asset!.name);
        // The exact list also shows that each asset was decoded once, although the sound was asked
        // for twice.
        Assert.Equal(["cube", "knock"], decodedOn.Select(d => d.Item1).Order());
        Assert.DoesNotContain(decodedOn, d => d.Item2 == main);
        Assert.Empty(fx.log.lines);

        // What a decoder throws on its worker is that asset's error, said once, as on the main thread.
        AssetDecoders.audioSamples = (_, _, _) => throw new InvalidDataException("page 3 is cut");
        // The first bundle already holds its decoded sound, so a bundle loaded after the swap is
        // needed to meet the throwing decoder.
        var second = AssetBundle.LoadFromFile(fx.BuildSample("second").path)!;
        Assert.Null(second.LoadAsset<AudioClip>("knock"));
        Assert.Equal(["Cannot load asset \"knock\" from bundle \"second\": its data cannot be decoded (InvalidDataException: page 3 is cut)"],
            fx.log.lines);
    }

    [Fact]
    public void LoadedBundlesListInLoadOrderAndUnloadTakesAssetsOnlyWhenAsked()
    {
        var a = AssetBundle.LoadFromFile(fx.BuildSample("a").path)!;
        var b = AssetBundle.LoadFromFile(fx.BuildSample("b").path)!;
        var c = Wait(AssetBundle.LoadFromFileAsync(fx.BuildSample("c").path)).assetBundle!;
        // The third bundle was loaded asynchronously and still takes its place by load order.
        Assert.Equal(["a", "b", "c"], AssetBundle.GetAllLoadedAssetBundles().Select(x => x.name));

        var keep = a.LoadAsset<Texture2D>("sigil")!;
        var gone = b.LoadAsset<Texture2D>("sigil")!;
        a.Unload(false);
        b.Unload(true);
        // An engine object converts to false once destroyed. Unload(false) leaves the loaded
        // texture alive, Unload(true) destroys it, and in both cases the bundle itself is gone.
        Assert.True(keep);
        Assert.False(gone);
        Assert.False(a);
        Assert.False(a.Contains("sigil"));
        Assert.Null(a.LoadAsset<Texture2D>("sigil"));
        Assert.Equal([c], AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// Each row turns the bytes of a good bundle into a spoiled file. The fixed positions follow
    /// the file layout: magic at 0, version at 8, entry count at 12, index offset at 16, a byte of
    /// the content hash at 40, asset data at 70 and the index at the end. A change of layout must
    /// move them too, or a row will damage something other than its name says. XOR with a nonzero
    /// value guarantees that the byte really changes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "empty file", _ => [] },
        { "cut inside the header", b => b[..20] },
        { "cut inside the data", b => b[..100] },
        { "last byte missing", b => b[..^1] },
        { "a byte too many", b => [.. b, 0] },
        { "wrong magic", b => Patch(b, 0, (byte)'X') },
        { "unknown version", b => Patch(b, 8, 9) },
        { "entry count too high", b => Patch(b, 12, 200) },
        { "index offset moved", b => Patch(b, 16, (byte)(b[16] + 1)) },
        { "content hash changed", b => Patch(b, 40, (byte)(b[40] ^ 1)) },
        { "asset data changed", b => Patch(b, 70, (byte)(b[70] ^ 0x55)) },
        { "index changed", b => Patch(b, b.Length - 5, (byte)(b[^5] ^ 1)) },
        { "random bytes", b => Enumerable.Range(0, b.Length).Select(i => (byte)(i * 7919 >> 3)).ToArray() },
    };

    /// <summary>
    /// Works on a copy, so the bytes passed in stay as they were.
    /// </summary>
    private static byte[] Patch(byte[] b, int at, byte value)
    {
        var c = (byte[])b.Clone();
        c[at] = value;
        return c;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedBundleFailsItsLoadWithOneLogLine(string damage, Func<byte[], byte[]> spoil)
    {
        var path = fx.BuildSample().path;
        File.WriteAllBytes(path, spoil(File.ReadAllBytes(path)));
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Null(Wait(AssetBundle.LoadFromFileAsync(path)).assetBundle);
        // One line for the synchronous load and one for the asynchronous load.
        Assert.Equal(2, fx.log.lines.Count);
        Assert.All(fx.log.lines, l => Assert.StartsWith($"Cannot load asset bundle \"{path}\": ", l));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // The damage text only labels the row in the test results.
        _ = damage;
    }

    [Fact]
    public void MissingFileFailsTheSameWay()
    {
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(fx.root, "absent")));
        Assert.Single(fx.log.lines);
    }

    /// <summary>
    /// Covers parent and current folder, both slashes, a drive prefix, a control character, an
    /// empty name and a leading space.
    /// </summary>
    public static TheoryData<string> EscapingNames => new() { "..", ".", "../evil", "a/b", "a\\b", "c:evil", "bell\u0007", "", " padded" };

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void NamesThatCouldLeaveTheFolderAreRefusedAtBuildAndAtLoad(string name)
    {
        // The source file has a harmless name, so the exception can only come from the asset name
        // given to Write.
        var file = Path.Combine(fx.Folder("bad"), "x.txt");
        File.WriteAllText(file, "x");
        Assert.Throws<InvalidDataException>(() =>
            AssetBundleBuilder.Write(Path.Combine(fx.root, "bad-build"), "bad", [new AssetSource(name, AssetType.Text, file)]));
        // The path helper refuses the name by itself too, giving null instead of a path outside
        // the root.
        Assert.Null(AssetNames.ExtractPath(fx.root, name, "webm"));

        // A bundle made by another tool with such a name does not load at all.
        var path = Craft(name, "webm");
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Single(fx.log.lines);
    }

    [Theory]
    [InlineData("../../x")]
    [InlineData("we/bm")]
    [InlineData("")]
    public void ExtensionsThatCouldLeaveTheFolderAreRefused(string ext)
    {
        Assert.Null(AssetBundle.LoadFromFile(Craft("clip", ext)));
        Assert.Single(fx.log.lines);
    }

    /// <summary>Writes a one-video bundle with any name and extension, hashes all correct.</summary>
    private string Craft(string name, string ext)
    {
        byte[] data = Encoding.ASCII.GetBytes("video bytes");
        // The data follows the header directly and the index follows the data. With these 11 bytes
        // of data the index starts at HeaderSize + 11, which is the offset the header must state.
        var entry = new AssetBundleEntry(name, AssetType.Video, new Dictionary<string, string> { ["ext"] = ext },
            AssetBundleFormat.HeaderSize, data.Length, Hash128.Of(data));
        byte[] index = AssetBundleFormat.WriteIndex("crafted", [entry]);
        var head = new byte[AssetBundleFormat.HeaderSize];
        // The content hash is taken over the index. As it matches, a refused load can be put down
        // to the name or extension and not to a damaged file.
        AssetBundleFormat.WriteHeader(head, new AssetBundleFormat.Header(1, AssetBundleFormat.HeaderSize + data.Length, index.Length, Hash128.Of(index)));
        var path = Path.Combine(fx.root, "crafted-" + Guid.NewGuid().ToString("N")[..6]);
        File.WriteAllBytes(path, [.. head, .. data, .. index]);
        return path;
    }

    [Fact]
    public void ModelThatNamesOutsideFilesIsRefused()
    {
        var src = fx.Folder("model");
        // The buffer's address climbs two folders out of the model's own. The build must stop with
        // an error naming that path, as otherwise a file from elsewhere could end up in a bundle.
        File.WriteAllText(Path.Combine(src, "evil.gltf"), """{"asset":{"version":"2.0"},"buffers":[{"byteLength":4,"uri":"../../secret.bin"}]}""");
        var e = Assert.Throws<InvalidDataException>(() => AssetBundleBuilder.Build(src, Path.Combine(fx.root, "m")));
        Assert.Contains("../../secret.bin", e.Message);
    }

    [Fact]
    public void ManifestListsEveryBundleWithItsContentHash()
    {
        var a = fx.BuildSample("shared");
        var b = fx.BuildSample("intro");
        var again = fx.BuildSample("intro-again");
        Assert.NotEqual(a.contentHash, b.contentHash);                  // the bundle's own name is part of its index
        var m = AssetBundleBuilder.WriteManifest(Path.Combine(fx.root, "Desktop"), [a.path, b.path]);

        var manifestBundle = AssetBundle.LoadFromFile(m.path)!;
        var manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        // The paths were passed as shared, then intro; the manifest lists the names sorted.
        Assert.Equal(["intro", "shared"], manifest.GetAllAssetBundles());
        Assert.Equal(a.contentHash, manifest.GetAssetBundleHash("shared"));
        Assert.Equal(b.contentHash, manifest.GetAssetBundleHash("intro"));
        // An unknown bundle gives an invalid hash rather than an exception, so callers have to
        // check isValid.
        Assert.False(manifest.GetAssetBundleHash("absent").isValid);
        // 128 bits at four bits a hex digit make 32 characters, and TryParse reads them back to an
        // equal hash.
        Assert.Equal(32, a.contentHash.ToString().Length);
        Assert.True(Hash128.TryParse(a.contentHash.ToString(), out var parsed) && parsed == a.contentHash);

        // The same content under the same name hashes the same; a changed asset changes the hash.
        var first = AssetBundleBuilder.Write(Path.Combine(fx.root, "one", "x"), "x", [new AssetSource("n", AssetType.Text, MakeText("a"))]);
        // The folder and the random source file name differ from the first build, so equal hashes
        // show that neither path counts.
        var second = AssetBundleBuilder.Write(Path.Combine(fx.root, "two", "x"), "x", [new AssetSource("n", AssetType.Text, MakeText("a"))]);
        var changed = AssetBundleBuilder.Write(Path.Combine(fx.root, "three", "x"), "x", [new AssetSource("n", AssetType.Text, MakeText("b"))]);
        Assert.Equal(first.contentHash, second.contentHash);
        Assert.NotEqual(first.contentHash, changed.contentHash);
        _ = again;
    }

    private string MakeText(string content)
    {
        var p = Path.Combine(fx.root, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(p, content);
        return p;
    }

    [Fact]
    public void AnExtractionKilledBeforeItsRenameLeavesNoFileBehindTheNextOne()
    {
        var bundle = AssetBundle.LoadFromFile(fx.BuildSample().path)!;
        var ghost = bundle.entries.Single(e => e.name == "ghost");
        // The cache folder is named after the asset's hash, so a changed clip is extracted to a
        // different place.
        string folder = Path.Combine(AssetBundle.cacheFolder, ghost.hash.ToString());
        Directory.CreateDirectory(folder);
        // The number after the file name is a process id. This leftover carries another process's
        // id and must be removed, while the one below carries ours and must stay.
        string stale = Path.Combine(folder, "ghost.webm.4000000.9.tmp");
        string ours = Path.Combine(folder, $"ghost.webm.{Environment.ProcessId}.99.tmp");   // a write of this process, under way
        File.WriteAllText(stale, "half a clip");
        File.WriteAllText(ours, "half a clip");
        Assert.NotNull(bundle.LoadAsset<VideoClip>("ghost"));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(ours));
        // The full length shows that the finished clip, and not a half-written one, stands under
        // the final name.
        Assert.Equal(ghost.length, new FileInfo(Path.Combine(folder, "ghost.webm")).Length);
    }

    [Fact]
    public void UndecodableAssetGivesNoneWithOneLogLine()
    {
        var src = fx.Folder("broken");
        // The builder packs both files without complaint, and the bundle loads. The failure shows
        // only when each asset is asked for.
        File.WriteAllText(Path.Combine(src, "torn.png"), "not a png");
        File.WriteAllText(Path.Combine(src, "hiss.wav"), "x");
        var bundle = AssetBundle.LoadFromFile(AssetBundleBuilder.Build(src, Path.Combine(fx.root, "broken-bundle")).path)!;
        Assert.Null(bundle.LoadAsset<Texture2D>("torn"));
        Assert.Null(bundle.LoadAsset<FakeSound>("hiss"));
        // Each failed asset adds one line in the order of the requests, so the first line is about
        // torn.
        Assert.Equal(2, fx.log.lines.Count);
        Assert.Contains("torn", fx.log.lines[0]);
    }
}
