/*
 * Checks the store that keeps a downloaded copy beside its ETag, so that a later request can ask
 * whether the copy still holds. The test remembers a file for a URL, reads back the tag and the
 * copy, then damages the tag on disk.
 */
namespace Hollowmere.Engine.Tests.Network;

public class RevalidatedCopiesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hollowmere-revalidated-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AKeptCopyIsNamedByItsETagAndADamagedOrMissingOneIsNotAskedFor()
    {
        var copies = new RevalidatedCopies(folder);
        // Serves just as a key here; nothing is requested from it.
        const string url = "http://127.0.0.1:1/AssetBundles/Android/Android";
        string download = Path.Combine(folder, "download");
        File.WriteAllText(download, "manifest v1");
        Assert.Null(copies.ETagOf(url));

        // The quotes belong to the ETag and must come back unchanged.
        copies.Remember(url, "\"5f-1a\"", download);
        Assert.Equal("\"5f-1a\"", copies.ETagOf(url));
        Assert.Null(copies.ETagOf(url + "?other"));
        string served = Path.Combine(folder, "served");
        Assert.True(copies.CopyTo(url, served));
        Assert.Equal("manifest v1", File.ReadAllText(served));
        // Only the copy and its tag are left, no temporary file.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(folder, ".revalidated")).Length);

        var tag = Directory.GetFiles(Path.Combine(folder, ".revalidated"), "*.etag").Single();
        // A line break inside the tag would start a second header if it were sent, so such a tag
        // reads as none.
        File.WriteAllText(tag, "\"5f\r\nX-Injected: 1\"");
        Assert.Null(copies.ETagOf(url));   // never sent as a header

        copies.Remember(url, null, download);   // an answer without an ETag keeps nothing to ask with
        Assert.Null(copies.ETagOf(url));
    }
}
