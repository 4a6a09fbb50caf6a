using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Hollowmere.Engine.Tests.Bundles;

/// <summary>A sound made by the test's stand-in audio decoder.</summary>
public sealed class FakeSound(string name, int bytes) : EngineObject
{
    public override string name { get; set; } = name;
    public int bytes { get; } = bytes;
}

/// <summary>A temporary folder of asset files and a cache folder, removed afterwards; the decoder hooks are restored.</summary>
public sealed class BundleFixture : IDisposable
{
    public readonly string root = Path.Combine(Path.GetTempPath(), "hollowmere-bundle-tests-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryLogSink log = new();
    private readonly Func<string, byte[], string, EngineObject?>? audioBefore = AssetDecoders.audio, modelBefore = AssetDecoders.model;
    private readonly Func<string, byte[], string, DecodedSound?>? samplesBefore = AssetDecoders.audioSamples;
    private readonly AssetDecoders.ModelImporter? importerBefore = AssetDecoders.modelImporter;

    public BundleFixture()
    {
        Directory.CreateDirectory(root);
        AssetBundle.cacheFolder = Path.Combine(root, "cache");
        // A null result stands for data that cannot be decoded. The 20 bytes of knock.wav pass and
        // give a FakeSound whose bytes is 20; a wav of 4 bytes or fewer, or another extension,
        // gives null.
        AssetDecoders.audio = (name, data, ext) => ext == "wav" && data.Length > 4 ? new FakeSound(name, data.Length) : null;
        AssetDecoders.model = (name, data, ext) => new GameObject(name);
        Debug.SetSinks(log);
    }

    public string Folder(string name)
    {
        var d = Path.Combine(root, name);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>A folder with one asset of each kind.</summary>
    public string Sources()
    {
        // The random suffix gives each call its own folder, so one fixture can build several
        // samples without mixing their files.
        var d = Folder("src-" + Guid.NewGuid().ToString("N")[..6]);
        File.WriteAllBytes(Path.Combine(d, "sigil.png"), Png(3, 2));
        File.WriteAllText(Path.Combine(d, "notes.txt"), "turn around");
        File.WriteAllBytes(Path.Combine(d, "knock.wav"), Encoding.ASCII.GetBytes("RIFF....WAVEfmt fake"));
        File.WriteAllText(Path.Combine(d, "cube.gltf"), """{"asset":{"version":"2.0"},"buffers":[{"byteLength":4,"uri":"data:application/octet-stream;base64,AAAAAA=="}]}""");
        // The cast wraps at 256, so the bytes run 0 to 255 over and over. They are no real video,
        // which is why BuildSample supplies the metadata itself.
        File.WriteAllBytes(Path.Combine(d, "ghost.webm"), Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray());
        File.WriteAllText(Path.Combine(d, "readme.md"), "not an asset");
        return d;
    }

    public static readonly Dictionary<string, string> VideoMeta = new()
    {
        ["ext"] = "webm", ["width"] = "64", ["height"] = "48", ["frameRate"] = "30", ["frameCount"] = "60", ["alpha"] = "1", ["codec"] = "vp9",
    };

    /// <summary>Builds a bundle of the fixture's sources, the video stored with metadata as a probe would give it.</summary>
    public AssetBundleBuildResult BuildSample(string fileName = "sample")
    {
        var src = Sources();
        // The list passed to Collect is dropped here. Only the source named "ghost" is replaced,
        // by a copy with VideoMeta; the others keep the metadata Collect gave them.
        var sources = AssetBundleBuilder.Collect(src, new List<string>())
            .Select(s => s.name == "ghost" ? s with { meta = VideoMeta } : s).ToList();
        return AssetBundleBuilder.Write(Path.Combine(root, fileName), fileName, sources);
    }

    /// <summary>Writes a bundle as another tool might, with any assets and metadata, hashes all correct.</summary>
    public string Craft(string bundleName, params (string name, AssetType type, string ext, byte[] data)[] assets)
    {
        var entries = new List<AssetBundleEntry>();
        var body = new MemoryStream();
        foreach (var (name, type, ext, data) in assets)
        {
            // Offsets count from the start of the file, and body.Length is read before this
            // asset's data is appended. With a first asset of 10 bytes, the first offset is
            // HeaderSize and the second HeaderSize + 10.
            entries.Add(new AssetBundleEntry(name, type, new Dictionary<string, string> { ["ext"] = ext },
                AssetBundleFormat.HeaderSize + body.Length, data.Length, Hash128.Of(data)));
            body.Write(data);
        }
        // The index has to be serialised before the header, because the header carries its length
        // and hash. In the file the order is header, data, index, so the index starts at
        // HeaderSize + body.Length.
        byte[] index = AssetBundleFormat.WriteIndex(bundleName, entries);
        var head = new byte[AssetBundleFormat.HeaderSize];
        AssetBundleFormat.WriteHeader(head, new AssetBundleFormat.Header(entries.Count, AssetBundleFormat.HeaderSize + body.Length, index.Length, Hash128.Of(index)));
        var path = Path.Combine(root, bundleName);
        File.WriteAllBytes(path, [.. head, .. body.ToArray(), .. index]);
        return path;
    }

    /// <summary>A PNG of the given size whose pixel (x, y) is (x*80, y*80, 7, 255).</summary>
    public static byte[] Png(int w, int h)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // Each PNG row starts with a filter byte, and 0 means the pixels are stored
            // unfiltered. A 3 by 2 image is therefore 2 * (1 + 3 * 4) = 26 bytes before
            // compression.
            raw.WriteByte(0);
            // The casts keep the low 8 bits, so colours repeat the formula only up to coordinate 3
            // (240); at 4, 320 becomes 64.
            for (int x = 0; x < w; x++) raw.Write([(byte)(x * 80), (byte)(y * 80), 7, 255]);
        }
        var z = new MemoryStream();
        // The compressor must be closed before z is read, since closing writes the last block and
        // the checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Bit depth 8 and colour type 6 (RGBA) match the four bytes written per pixel. The last
        // three bytes stay 0: standard compression, standard filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, while the CRC below covers type and data: for IHDR
        // that is 13 against 17 bytes.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.HashToUInt32(body));
        s.Write(crc);
    }

    public void Dispose()
    {
        // Bundles are unloaded and workers finished before the hooks and cache folder change, so
        // no running work meets them half restored.
        AssetBundle.UnloadAllAssetBundles(true);
        // A clip still being extracted there would keep the folder from going.
        WorkerTasks.WaitForAll();
        AssetDecoders.audio = audioBefore;
        AssetDecoders.model = modelBefore;
        AssetDecoders.audioSamples = samplesBefore;
        AssetDecoders.modelImporter = importerBefore;
        AssetBundle.cacheFolder = null!;
        Debug.SetSinks(new ConsoleLogSink());
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // already run.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
