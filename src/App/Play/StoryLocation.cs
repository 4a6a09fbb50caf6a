namespace Hollowmere.App.Play;

/// <summary>
/// Which story script play reads: the one named, else story.xml of the content folder (the
/// content build's output, content/build in the source tree, unless another is named), else the
/// repository's content/story/story.xml.
/// </summary>
public static class StoryLocation
{
    public static readonly string DefaultContentFolder = Path.Combine("content", "build");
    public static readonly string RepositoryStory = Path.Combine("content", "story", "story.xml");

    /// <summary>The first folder above the executable (or the working folder) that holds content/story; else the working folder.</summary>
    public static string SourceTree()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, "content", "story")))
                    return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    public static string ContentFolder(string? named) =>
        named is { Length: > 0 } ? Path.GetFullPath(named) : Path.Combine(SourceTree(), DefaultContentFolder);

    public static string Resolve(string? storyPath, string? contentFolder)
    {
        if (storyPath is { Length: > 0 }) return Path.GetFullPath(storyPath);
        var built = Path.Combine(ContentFolder(contentFolder), "story.xml");
        return File.Exists(built) ? built : Path.Combine(SourceTree(), RepositoryStory);
    }
}
