namespace Hollowmere.Engine.Bundles;

/// <summary>
/// The rules for names inside a bundle. An asset's name becomes a file name when it is extracted,
/// so it must be one plain path component: no separators, no "." or "..", no control characters.
/// </summary>
public static class AssetNames
{
    public const int MaxLength = 200;

    public static bool IsValid(string? name, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(name)) { reason = "an empty name"; return false; }
        if (name.Length > MaxLength) { reason = $"a name longer than {MaxLength} characters"; return false; }
        if (name is "." or "..") { reason = $"the name \"{name}\""; return false; }
        foreach (char c in name)
            if (c is '/' or '\\' or ':' || char.IsControl(c))
            {
                reason = $"the name \"{Printable(name)}\" holds a separator or control character";
                return false;
            }
        if (name != name.Trim()) { reason = $"the name \"{name}\" starts or ends with a space"; return false; }
        return true;
    }

    /// <summary>A file extension as stored with an asset: 1 to 8 lower-case letters or digits.</summary>
    public static bool IsValidExtension(string? ext) =>
        !string.IsNullOrEmpty(ext) && ext.Length <= 8 && ext.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9');

    /// <summary>
    /// The file an asset is extracted to inside <paramref name="folder"/>, or null when the name
    /// or extension could reach outside it.
    /// </summary>
    public static string? ExtractPath(string folder, string name, string ext)
    {
        if (!IsValid(name, out _) || !IsValidExtension(ext)) return null;
        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, name + "." + ext));
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) && Path.GetDirectoryName(full) == root.TrimEnd(Path.DirectorySeparatorChar) ? full : null;
    }

    private static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
