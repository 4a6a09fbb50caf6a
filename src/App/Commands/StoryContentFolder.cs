using Story;

namespace Hollowmere.App.Commands;

/// <summary>
/// Reads what a built content folder holds for the story check: the story bundles in
/// StreamingAssets/Android/ and the app's own bundle "app". Only each bundle's index is read (names
/// and types), so a check of a large content folder stays quick; the game checks the data itself
/// when it loads a bundle.
/// </summary>
public static class StoryContentFolder
{
    public const string appBundle = "app";
    public static readonly string storyBundles = Path.Combine("StreamingAssets", "Android");

    /// <summary>The catalogue, with a note for every file that could not be read as a bundle.</summary>
    public static (StoryAssetCatalogue catalogue, List<(string file, string reason)> unreadable) Read(string folder)
    {
        var catalogue = new StoryAssetCatalogue();
        var unreadable = new List<(string file, string reason)>();
        string bundleFolder = Path.Combine(folder, storyBundles);
        if (Directory.Exists(bundleFolder))
            foreach (string file in Directory.EnumerateFiles(bundleFolder).Order(StringComparer.Ordinal))
                if (ReadIndex(file, unreadable) is { } assets) catalogue.bundles[Path.GetFileName(file)] = assets;

        string appFile = Path.Combine(folder, appBundle);
        if (File.Exists(appFile) && ReadIndex(appFile, unreadable) is { } appAssets)
            foreach (var (name, type) in appAssets)
                if (type is AssetType.Video or AssetType.Audio) catalogue.appClips[name] = type;
        return (catalogue, unreadable);
    }

    private static Dictionary<string, AssetType>? ReadIndex(string file, List<(string file, string reason)> unreadable)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            var head = new byte[AssetBundleFormat.HeaderSize];
            if (stream.Length < head.Length) throw new InvalidDataException("the file is shorter than a bundle header");
            stream.ReadExactly(head);
            var header = AssetBundleFormat.ReadHeader(head, stream.Length);
            var index = new byte[header.indexLength];
            stream.Position = header.indexOffset;
            stream.ReadExactly(index);
            var (_, entries) = AssetBundleFormat.ReadIndex(index, header);
            return entries.ToDictionary(e => e.name, e => e.type, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            unreadable.Add((file, e.Message));
            return null;
        }
    }
}
