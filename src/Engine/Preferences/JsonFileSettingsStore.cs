using System.Globalization;
using System.Text.Json;

namespace Hollowmere.Engine.Preferences;

/// <summary>
/// Settings in one JSON object of strings. A save writes a temporary file beside it, flushes it to
/// the disk and renames it over the old one, so a crash mid-save leaves the previous file whole;
/// the temporary files such a crash leaves are removed at the next load. The file is read as
/// forgivingly as it can be (<see cref="SettingsFileReader"/>): a value that is not a string (a
/// number or true/false is taken as written) is left out with one log line and its default serves.
/// A damaged file (cut short, broken, not UTF-8, not an object) gives every value that could be
/// read; it is said once, the file as it was is kept as a numbered copy
/// ("settings.json.N.corrupt", the last few kept) and the file is written again with what was
/// read. A file that is not a regular file, or larger than 1 MB, is refused with one line.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Damaged copies kept beside the file; an older one goes when a newer one is made.</summary>
    public const int CorruptCopiesKept = 5;

    public string path { get; }

    public JsonFileSettingsStore(string path) => this.path = path;

    /// <summary>$XDG_CONFIG_HOME/hollowmere/settings.json, else ~/.config/hollowmere/settings.json.</summary>
    public static string DefaultPath() => Path.Combine(UserFolders.Config(), "settings.json");

    public IReadOnlyDictionary<string, string> Load()
    {
        RemoveStaleTemporaryFiles();
        if (!File.Exists(path) && !Directory.Exists(path)) return new Dictionary<string, string>();
        byte[] bytes;
        try { bytes = LimitedFile.ReadAllBytes(path, LimitedFile.SettingsMaxBytes); }
        catch (FileRefusedException e)
        {
            // An oversized file is ours, damaged: set aside so that saves can take its place. A pipe,
            // a device or a folder is someone else's, left as it is.
            string? aside = File.Exists(path) && LimitedFile.Problem(path, long.MaxValue) is null ? SetAside(null) : null;
            Debug.LogWarning($"settings file {e.Message}{(aside is null ? "" : $"; kept as {aside}")}; starting with empty settings");
            return new Dictionary<string, string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"settings file {path} cannot be read ({e.Message}); starting with empty settings");
            return new Dictionary<string, string>();
        }

        var values = SettingsFileReader.Read(bytes, path, out var damage);
        if (damage is null) return values;
        string? copy = bytes.Length > 0 ? SetAside(bytes) : null;
        string kept = values.Count == 0 ? "starting with empty settings" : $"the {values.Count} values that could be read are kept";
        Debug.LogWarning($"settings file {path} is damaged ({damage}); {kept}{(copy is null ? "" : $", the file as it was is kept as {copy}")}");
        try { Save(values); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"settings could not be saved: {e.Message}");
        }
        return values;
    }

    /// <summary>
    /// Keeps the damaged file as the next numbered copy (the bytes given, else the file moved), and
    /// removes copies older than the last few; returns the copy's path, or null when none was made.
    /// </summary>
    private string? SetAside(byte[]? bytes)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string prefix = Path.GetFileName(path) + ".";
        var numbers = CorruptCopies(dir, prefix).Select(c => c.number).ToList();
        int next = numbers.Count == 0 ? 1 : numbers.Max() + 1;
        string copy = Path.Combine(dir, $"{prefix}{next.ToString(CultureInfo.InvariantCulture)}.corrupt");
        try
        {
            if (bytes is null) File.Move(path, copy);
            else File.WriteAllBytes(copy, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        foreach (var (number, file) in CorruptCopies(dir, prefix))
        {
            if (number > next - CorruptCopiesKept) continue;
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return copy;
    }

    private static IEnumerable<(int number, string file)> CorruptCopies(string dir, string prefix)
    {
        foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.corrupt"))
        {
            string middle = Path.GetFileName(file)[prefix.Length..^".corrupt".Length];
            if (int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int number)) yield return (number, file);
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
