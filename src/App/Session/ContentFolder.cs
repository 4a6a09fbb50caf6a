namespace Hollowmere.App.Session;

/// <summary>
/// The game's content folder, as the content build lays it out: "story.xml", the package's
/// bundles in "StreamingAssets/Android/", and the game's own scene media in the bundle "app".
/// In the source tree it is content/build; "--content DIR" points elsewhere.
/// </summary>
public sealed class ContentFolder
{
    public const string StoryFileName = "story.xml";
    public const string AppBundleName = "app";
    public const string PlatformFolder = "Android";

    public string root { get; }

    public ContentFolder(string root) => this.root = Path.GetFullPath(root);

    public string storyPath => Path.Combine(root, StoryFileName);
    public string streamingAssetsPath => Path.Combine(root, "StreamingAssets");
    public string appBundlePath => Path.Combine(root, AppBundleName);

    /// <summary>The content of the game that runs: see <see cref="Locate(string)"/>.</summary>
    public static ContentFolder Locate() => Locate(AppContext.BaseDirectory);

    /// <summary>
    /// "content" beside the executable when it holds a story (the released game), else content/build
    /// in the first folder above it that has content/story (a checkout), else "content" beside it.
    /// The released game comes first, so one unpacked inside a checkout still plays its own content.
    /// </summary>
    public static ContentFolder Locate(string executableFolder)
    {
        var beside = new ContentFolder(Path.Combine(executableFolder, "content"));
        if (File.Exists(beside.storyPath)) return beside;
        for (var dir = new DirectoryInfo(executableFolder); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "story")))
                return new ContentFolder(Path.Combine(dir.FullName, "content", "build"));
        return beside;
    }

    /// <summary>The story script to play: the one named, else the content folder's, else the repo's content/story/story.xml.</summary>
    public static string ResolveStory(string? storyPath, string? contentFolder)
    {
        if (storyPath is { Length: > 0 }) return Path.GetFullPath(storyPath);
        var content = contentFolder is { Length: > 0 } ? new ContentFolder(contentFolder) : Locate();
        if (File.Exists(content.storyPath)) return content.storyPath;
        return SourceStoryPath() ?? content.storyPath;
    }

    /// <summary>The repo's story script (content/story/story.xml), for a checkout whose content is not built yet.</summary>
    public static string? SourceStoryPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "story", StoryFileName);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
