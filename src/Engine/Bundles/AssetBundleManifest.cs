using System.Text.Json;

namespace Hollowmere.Engine;

/// <summary>Every bundle's name with its 128-bit content hash; a download cache keys bundles by both.</summary>
public sealed class AssetBundleManifest : EngineObject
{
    public const string AssetName = "AssetBundleManifest";

    private readonly SortedDictionary<string, Hash128> hashes = new(StringComparer.Ordinal);

    public AssetBundleManifest(IEnumerable<KeyValuePair<string, Hash128>> bundles)
    {
        name = AssetName;
        foreach (var (n, h) in bundles) hashes[n] = h;
    }

    public string[] GetAllAssetBundles() => hashes.Keys.ToArray();

    /// <summary>The bundle's hash, or an invalid (zero) hash for a name the manifest does not list.</summary>
    public Hash128 GetAssetBundleHash(string assetBundleName) => hashes.GetValueOrDefault(assetBundleName);

    /// <summary>Each bundle file's name (its file name) and content hash, read from its header.</summary>
    public static AssetBundleManifest FromBundleFiles(IEnumerable<string> files)
    {
        var list = new List<KeyValuePair<string, Hash128>>();
        foreach (var f in files)
        {
            using var s = File.OpenRead(f);
            var head = new byte[AssetBundleFormat.HeaderSize];
            s.ReadExactly(head);
            var header = AssetBundleFormat.ReadHeader(head, s.Length);
            list.Add(new(Path.GetFileName(f), header.contentHash));
        }
        return new AssetBundleManifest(list);
    }

    public string ToJson() =>
        JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["bundles"] = hashes.Select(kv => new Dictionary<string, string> { ["name"] = kv.Key, ["hash"] = kv.Value.ToString() }).ToList(),
        }, Indented);

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Reads the JSON form; null when it is damaged.</summary>
    public static AssetBundleManifest? FromJson(byte[] json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var list = new List<KeyValuePair<string, Hash128>>();
            foreach (var b in doc.RootElement.GetProperty("bundles").EnumerateArray())
            {
                string? n = b.GetProperty("name").GetString();
                if (n is null || !Hash128.TryParse(b.GetProperty("hash").GetString(), out var h)) return null;
                list.Add(new(n, h));
            }
            return new AssetBundleManifest(list);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { return null; }
    }
}
