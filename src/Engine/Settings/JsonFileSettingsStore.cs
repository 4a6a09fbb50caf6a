using System.Text.Json;

namespace Hollowmere.Engine;

/// <summary>
/// Settings in one JSON object of strings. A save writes a temporary file beside it, flushes it to
/// the disk and renames it over the old one, so a crash mid-save leaves the previous file whole;
/// the temporary files such a crash leaves are removed at the next load. Each value is read on
/// its own: one that is not a string (a number or true/false is taken as written) is left out with
/// one log line, so its setting falls back to its default and the others stay. Only a file that
/// is not a JSON object at all is reported once, kept aside as "settings.json.corrupt", and the
/// game starts with empty settings.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public string path { get; }

    public JsonFileSettingsStore(string path) => this.path = path;

    /// <summary>$XDG_CONFIG_HOME/hollowmere/settings.json, else ~/.config/hollowmere/settings.json.</summary>
    public static string DefaultPath() => Path.Combine(UserFolders.Config(), "settings.json");

    public IReadOnlyDictionary<string, string> Load()
    {
        RemoveStaleTemporaryFiles();
        if (!File.Exists(path)) return new Dictionary<string, string>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException($"the file holds {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object");
            var values = new Dictionary<string, string>();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                string? value = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => property.Value.GetRawText(),
                    _ => null,
                };
                if (value is null)
                {
                    Debug.LogWarning($"setting \"{property.Name}\" in {path} does not read ({property.Value.ValueKind.ToString().ToLowerInvariant()}): its default is used");
                    values.Remove(property.Name);
                }
                else values[property.Name] = value;
            }
            return values;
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
            JsonSerializer.Serialize(stream, sorted, Indented);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Removes ".settings.json.PID.tmp" files of saves killed before their rename.</summary>
    private void RemoveStaleTemporaryFiles() =>
        StaleTemporaryFiles.Remove(Path.GetDirectoryName(Path.GetFullPath(path))!, $".{Path.GetFileName(path)}.");
}
