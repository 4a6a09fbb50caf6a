using System.Text.Json;

namespace Hollowmere.Engine.Bundles;

/// <summary>
/// Every bundle's name with its 128-bit content hash (a download cache keys bundles by both) and,
/// when the publisher wrote it, its size in bytes, which a download may not pass.
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    public const string AssetName = "AssetBundleManifest";

    private readonly SortedDictionary<string, Hash128> hashes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> sizes = new(StringComparer.Ordinal);

    public AssetBundleManifest(IEnumerable<KeyValuePair<string, Hash128>> bundles, IEnumerable<KeyValuePair<string, long>>? bundleSizes = null)
    {
        name = AssetName;
        foreach (var (n, h) in bundles) hashes[n] = h;
        foreach (var (n, size) in bundleSizes ?? []) if (size >= 0 && hashes.ContainsKey(n)) sizes[n] = size;
    }

    public string[] GetAllAssetBundles() => hashes.Keys.ToArray();

    /// <summary>The bundle's hash, or an invalid (zero) hash for a name the manifest does not list.</summary>
    public Hash128 GetAssetBundleHash(string assetBundleName) => hashes.GetValueOrDefault(assetBundleName);

    /// <summary>The bundle file's size in bytes, or -1 when the manifest does not say it (an older publisher).</summary>
    public long GetAssetBundleSize(string assetBundleName) => sizes.GetValueOrDefault(assetBundleName, -1);

    /// <summary>Each bundle file's name (its file name) and content hash, read from its header.</summary>
    public static AssetBundleManifest FromBundleFiles(IEnumerable<string> files)
    {
        var list = new List<KeyValuePair<string, Hash128>>();
        var sizeList = new List<KeyValuePair<string, long>>();
        foreach (var f in files)
        {
            using var s = File.OpenRead(f);
            var head = new byte[AssetBundleFormat.HeaderSize];
            s.ReadExactly(head);
            var header = AssetBundleFormat.ReadHeader(head, s.Length);
            list.Add(new(Path.GetFileName(f), header.contentHash));
            sizeList.Add(new(Path.GetFileName(f), s.Length));
        }
        return new AssetBundleManifest(list, sizeList);
    }

    public string ToJson() =>
        JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["bundles"] = hashes.Select(kv =>
            {
                var entry = new Dictionary<string, object> { ["name"] = kv.Key, ["hash"] = kv.Value.ToString() };
                if (sizes.TryGetValue(kv.Key, out long size)) entry["size"] = size;
                return entry;
            }).ToList(),
        }, Indented);

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Reads the JSON form ("size" may be absent); null when it is damaged.</summary>
    public static AssetBundleManifest? FromJson(byte[] json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var list = new List<KeyValuePair<string, Hash128>>();
            var sizeList = new List<KeyValuePair<string, long>>();
            foreach (var b in doc.RootElement.GetProperty("bundles").EnumerateArray())
            {
                string? n = b.GetProperty("name").GetString();
                if (n is null || !Hash128.TryParse(b.GetProperty("hash").GetString(), out var h)) return null;
                list.Add(new(n, h));
                if (b.TryGetProperty("size", out var size))
                {
                    if (!size.TryGetInt64(out long bytes) || bytes < 0) return null;
                    sizeList.Add(new(n, bytes));
                }
            }
            return new AssetBundleManifest(list, sizeList);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { return null; }
    }
}
