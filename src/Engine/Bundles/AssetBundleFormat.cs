using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace Hollowmere.Engine.Bundles;

/// <summary>What an asset in a bundle is; decides what it loads as.</summary>
public enum AssetType : byte { Texture = 1, Video = 2, Audio = 3, Model = 4, Text = 5, Manifest = 6 }

/// <summary>One asset's place in a bundle file: its data lies at <see cref="offset"/> for <see cref="length"/> bytes.</summary>
public sealed record AssetBundleEntry(
    string name, AssetType type, IReadOnlyDictionary<string, string> meta, long offset, long length, Hash128 hash)
{
    /// <summary>The source file's extension ("png", "webm"), kept for decoders and extraction.</summary>
    public string extension => meta.TryGetValue("ext", out var e) ? e : "";
}

/// <summary>
/// The bundle file, little-endian throughout:
/// <code>
/// header (64 bytes): "HMBUNDLE", u32 version (1), u32 entry count, u64 index offset,
///                    u64 index length, 16-byte content hash (XxHash128 of the index), 16 reserved (0)
/// data:              each asset's bytes, one after another, from byte 64
/// index:             u16 bundle-name length, bundle name (UTF-8), then per entry:
///                    u16 name length, name (UTF-8), u8 type, u16 meta length, meta (UTF-8 JSON object
///                    of strings), u64 offset, u64 length, 16-byte XxHash128 of the data
/// </code>
/// The index comes last so a build can stream every asset straight through; it must end the file.
/// </summary>
public static class AssetBundleFormat
{
    public const int Version = 1;
    public const int HeaderSize = 64;
    public const int MaxEntries = 1 << 16;
    /// <summary>The most index bytes a reader takes.</summary>
    public const long MaxIndexLength = 64L << 20;
    /// <summary>The most bytes of a name or of an asset's metadata (a 16-bit length in the index).</summary>
    public const int MaxTextBytes = ushort.MaxValue;
    public static ReadOnlySpan<byte> Magic => "HMBUNDLE"u8;

    public readonly record struct Header(int entryCount, long indexOffset, long indexLength, Hash128 contentHash);

    internal static void WriteHeader(Span<byte> into, Header h)
    {
        into[..HeaderSize].Clear();
        Magic.CopyTo(into);
        BinaryPrimitives.WriteInt32LittleEndian(into[8..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(into[12..], h.entryCount);
        BinaryPrimitives.WriteInt64LittleEndian(into[16..], h.indexOffset);
        BinaryPrimitives.WriteInt64LittleEndian(into[24..], h.indexLength);
        h.contentHash.WriteTo(into[32..48]);
    }

    /// <summary>Reads and checks a header against the file's length; throws <see cref="InvalidDataException"/>.</summary>
    public static Header ReadHeader(ReadOnlySpan<byte> b, long fileLength)
    {
        if (b.Length < HeaderSize) throw new InvalidDataException("the file is shorter than a bundle header");
        if (!b[..8].SequenceEqual(Magic)) throw new InvalidDataException("not a bundle (wrong magic)");
        int version = BinaryPrimitives.ReadInt32LittleEndian(b[8..]);
        if (version != Version) throw new InvalidDataException($"bundle version {version} is not supported");
        int count = BinaryPrimitives.ReadInt32LittleEndian(b[12..]);
        long indexOffset = BinaryPrimitives.ReadInt64LittleEndian(b[16..]);
        long indexLength = BinaryPrimitives.ReadInt64LittleEndian(b[24..]);
        if (count < 0 || count > MaxEntries) throw new InvalidDataException($"implausible entry count {count}");
        if (indexOffset < HeaderSize || indexLength < 2 || indexLength > MaxIndexLength || indexOffset + indexLength != fileLength)
            throw new InvalidDataException("the index does not end the file (truncated or damaged)");
        return new Header(count, indexOffset, indexLength, Hash128.FromBytes(b[32..48]));
    }

    internal static byte[] WriteIndex(string bundleName, IReadOnlyList<AssetBundleEntry> entries)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        WriteString(w, bundleName);
        Span<byte> h = stackalloc byte[16];
        foreach (var e in entries)
        {
            WriteString(w, e.name);
            w.Write((byte)e.type);
            WriteString(w, JsonSerializer.Serialize(e.meta));
            w.Write(e.offset);
            w.Write(e.length);
            e.hash.WriteTo(h);
            w.Write(h);
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Parses an index and checks every entry's place, name and type; throws <see cref="InvalidDataException"/>.</summary>
    public static (string bundleName, List<AssetBundleEntry> entries) ReadIndex(byte[] index, Header header)
    {
        if (Hash128.Of(index) != header.contentHash) throw new InvalidDataException("the index does not match its hash (damaged)");
        try
        {
            using var r = new BinaryReader(new MemoryStream(index, writable: false), Encoding.UTF8);
            string bundleName = ReadString(r);
            var entries = new List<AssetBundleEntry>(header.entryCount);
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < header.entryCount; i++)
            {
                string name = ReadString(r);
                if (!AssetNames.IsValid(name, out var why)) throw new InvalidDataException("asset " + i + " has " + why);
                if (!names.Add(name)) throw new InvalidDataException($"two assets are named \"{name}\"");
                byte type = r.ReadByte();
                if (!Enum.IsDefined(typeof(AssetType), type)) throw new InvalidDataException($"asset \"{name}\" has unknown type {type}");
                var meta = ReadMeta(ReadString(r));
                if (meta.TryGetValue("ext", out var ext) && !AssetNames.IsValidExtension(ext))
                    throw new InvalidDataException($"asset \"{name}\" has a bad extension");
                long offset = r.ReadInt64(), length = r.ReadInt64();
                if (offset < HeaderSize || length < 0 || offset > header.indexOffset - length)
                    throw new InvalidDataException($"asset \"{name}\" lies outside the data");
                var hash = Hash128.FromBytes(r.ReadBytes(16));
                entries.Add(new AssetBundleEntry(name, (AssetType)type, meta, offset, length, hash));
            }
            if (r.BaseStream.Position != index.Length) throw new InvalidDataException("the index has trailing bytes");
            return (bundleName, entries);
        }
        catch (EndOfStreamException) { throw new InvalidDataException("the index is cut short"); }
        catch (JsonException) { throw new InvalidDataException("an asset's metadata is damaged"); }
        catch (DecoderFallbackException) { throw new InvalidDataException("a name is not UTF-8"); }
    }

    /// <summary>
    /// An asset's metadata: a JSON object of texts (or null for none). Read by hand rather than
    /// by the serializer, whose first use in a process costs more than checking a whole bundle.
    /// </summary>
    internal static Dictionary<string, string> ReadMeta(string json)
    {
        var meta = new Dictionary<string, string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        if (!reader.Read()) throw new JsonException("no metadata");
        if (reader.TokenType == JsonTokenType.Null) return End(ref reader, meta);
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the metadata is not an object");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("the metadata is damaged");
            string key = reader.GetString()!;
            if (!reader.Read() || reader.TokenType != JsonTokenType.String) throw new JsonException($"metadata \"{key}\" is not a text");
            meta[key] = reader.GetString()!;   // a key given twice: the last says it
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the metadata is cut short");
        return End(ref reader, meta);

        static Dictionary<string, string> End(ref Utf8JsonReader reader, Dictionary<string, string> meta) =>
            reader.Read() ? throw new JsonException("the metadata has trailing data") : meta;
    }

    private static readonly UTF8Encoding strictUtf8 = new(false, true);

    private static void WriteString(BinaryWriter w, string s)
    {
        var bytes = strictUtf8.GetBytes(s);
        if (bytes.Length > MaxTextBytes)
            throw new InvalidDataException($"\"{(s.Length > 40 ? s[..40] + "..." : s)}\" is {bytes.Length} bytes, more than the {MaxTextBytes} a bundle's index holds");
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    private static string ReadString(BinaryReader r)
    {
        int n = r.ReadUInt16();
        var bytes = r.ReadBytes(n);
        if (bytes.Length != n) throw new EndOfStreamException();
        return strictUtf8.GetString(bytes);
    }

    /// <summary>The asset type a source file's extension gives, or null for files a bundle does not take.</summary>
    public static AssetType? TypeOfExtension(string ext) => ext.ToLowerInvariant() switch
    {
        "png" or "jpg" or "jpeg" => AssetType.Texture,
        "webm" or "mp4" or "mkv" or "mov" => AssetType.Video,
        "ogg" or "wav" => AssetType.Audio,
        "gltf" or "glb" => AssetType.Model,
        "txt" or "xml" or "json" => AssetType.Text,
        _ => null,
    };
}
