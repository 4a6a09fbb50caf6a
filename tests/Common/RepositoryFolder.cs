namespace Hollowmere.Tests.Common;

/// <summary>The game's source tree, found upwards from the tests' build folder (for its scripts).</summary>
public static class RepositoryFolder
{
    public static string root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "content", "build.sh"))) return dir.FullName;
            throw new DirectoryNotFoundException("the tests run outside the repository");
        }
    }
}
