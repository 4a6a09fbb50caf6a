using Hollowmere.App.Session;

namespace Hollowmere.App.Tests.Session;

/// <summary>Where the game looks for its content: beside a released game's executable, else in the checkout above it.</summary>
public class ContentFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("hollowmere-content-folder-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData(true, true, "beside")]      // a release unpacked inside a checkout plays its own content
    [InlineData(true, false, "beside")]     // the release on a player's machine
    [InlineData(false, true, "checkout")]   // the build in the source tree
    public void LocateTakesTheContentBesideTheExecutableFirst(bool contentBeside, bool inCheckout, string expected)
    {
        string checkout = Path.Combine(root, "checkout");
        string executable = Path.Combine(checkout, "dist", "hollowmere-1.0.0", "lib");
        Directory.CreateDirectory(executable);
        if (inCheckout) Directory.CreateDirectory(Path.Combine(checkout, "content", "story"));
        if (contentBeside)
        {
            Directory.CreateDirectory(Path.Combine(executable, "content"));
            File.WriteAllText(Path.Combine(executable, "content", ContentFolder.StoryFileName), "<story/>");
        }

        string found = ContentFolder.Locate(executable).root;

        string wanted = expected == "beside" ? Path.Combine(executable, "content") : Path.Combine(checkout, "content", "build");
        Assert.Equal(Path.GetFullPath(wanted), found);
    }
}
