using System.Text.Json;

namespace Hollowmere.Engine;

/// <summary>
/// Settings in one JSON file of strings. A save writes a temporary file beside it, flushes it to
/// the disk and renames it over the old one, so a crash mid-save leaves the previous file whole.
/// A file that does not read is reported once, kept aside as "settings.json.corrupt", and the
/// game starts with empty settings.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    public string path { get; }

    public JsonFileSettingsStore(string path) => this.path = path;

    /// <summary>$XDG_CONFIG_HOME/hollowmere/settings.json, else ~/.config/hollowmere/settings.json.</summary>
    public static string DefaultPath() => Path.Combine(UserFolders.Config(), "settings.json");

    public IReadOnlyDictionary<string, string> Load()
    {
        if (!File.Exists(path)) return new Dictionary<string, string>();
        try
        {
            var bytes = File.ReadAllBytes(path);
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(bytes);
            return values ?? throw new JsonException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string aside = path + ".corrupt";
            Debug.LogWarning($"settings file {path} does not read ({e.Message}); kept as {aside}, starting with empty settings");
            try { File.Move(path, aside, overwrite: true); }
            catch (IOException) { }
            return new Dictionary<string, string>();
        }
    }

    public void Save(IReadOnlyDictionary<string, string> values)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        var sorted = new SortedDictionary<string, string>(values.ToDictionary(), StringComparer.Ordinal);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, sorted, new JsonSerializerOptions { WriteIndented = true });
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
