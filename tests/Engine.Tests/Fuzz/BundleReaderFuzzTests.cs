using System.Globalization;
using System.Text;
using Hollowmere.Engine.Tests.Bundles;

namespace Hollowmere.Engine.Tests.Fuzz;

/// <summary>
/// Mutations of a bundle with every kind of asset, loaded in process under a watchdog: raw damage
/// (flips, truncation, huge and negative header numbers) and damage behind a correct index hash
/// (path-like names, wrong places and lengths, NaN and negative metadata, unknown types), so the
/// checks past the hash are reached too. Each load gives a bundle or one error line; every asset
/// of a loaded bundle gives an object or one error line; nothing escapes, nothing takes over 2 s,
/// and nothing is written outside the cache folder. HOLLOWMERE_FUZZ_CASES sets the number of
/// cases (300 by default), HOLLOWMERE_FUZZ_SEED the seed.
/// </summary>
public class BundleReaderFuzzTests : IDisposable
{
    private static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(2);
    private readonly BundleFixture fx = new();
    private readonly World world = new(new ManualClock());

    public BundleReaderFuzzTests() => HeadlessDevices.AddTo(world.services);   // a video clip probes the backend

    public void Dispose()
    {
        world.DestroyAll();
        fx.Dispose();
    }

    private static int Cases =>
        int.TryParse(Environment.GetEnvironmentVariable("HOLLOWMERE_FUZZ_CASES"), CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 300;

    private static int Seed =>
        int.TryParse(Environment.GetEnvironmentVariable("HOLLOWMERE_FUZZ_SEED"), CultureInfo.InvariantCulture, out int n) ? n : 20261223;

    [Fact]
    public void MutatedBundlesLoadOrFailWithOneLineAndNothingElse()
    {
        byte[] original = File.ReadAllBytes(fx.BuildSample("original").path);
        string cache = AssetBundle.cacheFolder;
        string target = Path.Combine(fx.root, "case");
        int seed = Seed, loaded = 0, refused = 0;
        for (int i = 0; i < Cases; i++)
        {
            var random = new Random(unchecked(seed * 7919 + i));
            File.WriteAllBytes(target, Mutate(original, random));
            var before = FilesOutside(cache);
            string? escaped = null;
            bool? didLoad = null;
            var worker = new Thread(() =>
            {
                try { didLoad = LoadEverything(target); }
                catch (Exception e) { escaped = e.ToString(); }
            }) { IsBackground = true, Name = "fuzz case" };
            worker.Start();
            Assert.True(worker.Join(Watchdog), $"case {i} (seed {seed}) ran past {Watchdog.TotalSeconds} s");
            Assert.True(escaped is null, $"case {i} (seed {seed}): {escaped}");
            Assert.Equal(before, FilesOutside(cache));
            if (didLoad == true) loaded++; else refused++;
            AssetBundle.UnloadAllAssetBundles(true);
            fx.log.lines.Clear();
        }
        Assert.True(loaded > 0 && refused > 0, $"{loaded} loaded, {refused} refused");
    }

    /// <summary>Loads the bundle and every asset of it as every type that might ask; true when it loaded.</summary>
    private bool LoadEverything(string path)
    {
        var bundle = AssetBundle.LoadFromFile(path);
        if (bundle is null)
        {
            string line = Assert.Single(fx.log.lines);
            Assert.StartsWith($"Cannot load asset bundle \"{path}\": ", line);
            return false;
        }
        Assert.Empty(fx.log.lines);
        foreach (var e in bundle.entries)
        {
            int logged = fx.log.lines.Count;
            var asset = bundle.LoadAsset<EngineObject>(e.name);
            bundle.LoadAsset<Sprite>(e.name);
            if (asset is null) Assert.InRange(fx.log.lines.Count - logged, 1, 2);
            if (asset is VideoClip clip) Assert.True(clip.width > 0 && clip.height > 0 && clip.frameRate > 0 && clip.frameCount > 0);
        }
        return true;
    }

    /// <summary>Every file under the test's folder but the cache and the case itself, and any "evil" file an absolute name could make.</summary>
    private string[] FilesOutside(string cache) =>
        Directory.EnumerateFiles(fx.root, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(cache + Path.DirectorySeparatorChar, StringComparison.Ordinal) && f != Path.Combine(fx.root, "case"))
            .Concat(new[] { "/evil", "/evil.webm", Path.Combine(Path.GetTempPath(), "evil.webm") }.Where(File.Exists))
            .Order(StringComparer.Ordinal).ToArray();

    private static readonly string[] Names = ["..", "../evil", "a/b", "/evil", "evil\\x", "c:evil", "\u0007", "", new string('x', 300), "ok-name"];
    private static readonly string[] Extensions = ["../../evil", "we/bm", "", "WEBM", "png", "a.b", "toolongext"];
    private static readonly string[] MetaValues = ["NaN", "-1", "0", "1e308", "99999999999999999999", "", "Infinity", "64"];

    private static byte[] Mutate(byte[] bundle, Random random)
    {
        var b = (byte[])bundle.Clone();
        switch (random.Next(6))
        {
            case 0:   // flips anywhere
                for (int n = random.Next(1, 8); n > 0; n--) b[random.Next(b.Length)] ^= (byte)(1 << random.Next(8));
                return b;
            case 1: return b[..random.Next(b.Length)];   // truncated
            case 2:   // a header number made huge or negative
            {
                int[] fields = [8, 12, 16, 24];
                int at = fields[random.Next(fields.Length)];
                long[] values = [-1, long.MaxValue, int.MaxValue, 0, b.Length, b.Length * 2L];
                long v = values[random.Next(values.Length)];
                if (at == 8 || at == 12) BitConverter.TryWriteBytes(b.AsSpan(at), (int)v); else BitConverter.TryWriteBytes(b.AsSpan(at), v);
                return b;
            }
            default: return MutateBehindTheHash(b, random);
        }
    }

    /// <summary>Changes the index (or an asset's data with its hash) and writes a correct index hash, so the load gets past it.</summary>
    private static byte[] MutateBehindTheHash(byte[] b, Random random)
    {
        var header = AssetBundleFormat.ReadHeader(b, b.Length);
        var index = b[(int)header.indexOffset..];
        var (name, entries) = AssetBundleFormat.ReadIndex(index, header);
        byte[] data = b[..(int)header.indexOffset];
        int k = random.Next(entries.Count);
        var e = entries[k];
        var meta = new Dictionary<string, string>(e.meta);
        switch (random.Next(7))
        {
            case 0: e = e with { name = Names[random.Next(Names.Length)] }; break;
            case 1: meta["ext"] = Extensions[random.Next(Extensions.Length)]; e = e with { meta = meta }; break;
            case 2:
                foreach (var key in new[] { "width", "height", "frameRate", "frameCount" })
                    if (random.Next(2) == 0) meta[key] = MetaValues[random.Next(MetaValues.Length)]; else if (random.Next(3) == 0) meta.Remove(key);
                e = e with { meta = meta };
                break;
            case 3:
                long[] places = [-1, 0, 63, long.MaxValue, header.indexOffset, header.indexOffset - 1, e.offset + 1];
                e = random.Next(2) == 0 ? e with { offset = places[random.Next(places.Length)] } : e with { length = places[random.Next(places.Length)] };
                break;
            case 4: e = e with { type = (AssetType)random.Next(0, 9) }; break;
            case 5: entries.Add(entries[random.Next(entries.Count)]); break;   // a name twice
            default:
            {
                // Damaged data that still matches its hash: the decoders meet it.
                if (e.length == 0) break;
                for (int n = random.Next(1, 16); n > 0; n--) data[e.offset + random.Next((int)e.length)] ^= (byte)random.Next(1, 256);
                if (random.Next(4) == 0) Array.Fill(data, (byte)0, (int)e.offset, (int)e.length);
                e = e with { hash = Hash128.Of(data.AsSpan((int)e.offset, (int)e.length)) };
                break;
            }
        }
        if (k < entries.Count) entries[k] = e;
        byte[] newIndex;
        try { newIndex = AssetBundleFormat.WriteIndex(name, entries); }
        catch (ArgumentException) { return b; }
        var head = new byte[AssetBundleFormat.HeaderSize];
        AssetBundleFormat.WriteHeader(head, new AssetBundleFormat.Header(entries.Count, data.Length, newIndex.Length, Hash128.Of(newIndex)));
        return [.. head, .. data.AsSpan(AssetBundleFormat.HeaderSize), .. newIndex];
    }
}
