using System.Security.Cryptography;
using System.Text;

namespace Hollowmere.Engine.Network;

/// <summary>
/// The last whole copy of each unversioned download (the manifest) with the ETag the server gave
/// it, kept beside the bundle cache. The next request for the same URL names that ETag
/// (If-None-Match), and a 304 answer is served from the copy: an unchanged manifest costs no download.
/// </summary>
internal sealed class RevalidatedCopies
{
    private const string FolderName = ".revalidated";
    private readonly string folder;

    public RevalidatedCopies(string cacheFolder) => folder = Path.Combine(cacheFolder, FolderName);

    /// <summary>The ETag of the copy kept for <paramref name="url"/>, or null when none is kept.</summary>
    public string? ETagOf(string url)
    {
        var (copy, tag) = PathsOf(url);
        try
        {
            if (!File.Exists(copy) || !File.Exists(tag)) return null;
            // A tag file that was damaged is not sent: the manifest is then simply downloaded whole.
            string text = File.ReadAllText(tag).Trim();
            return System.Net.Http.Headers.EntityTagHeaderValue.TryParse(text, out _) ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Copies the kept copy to <paramref name="target"/>; false when there is none to copy.</summary>
    public bool CopyTo(string url, string target)
    {
        try
        {
            File.Copy(PathsOf(url).copy, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Keeps <paramref name="file"/> as the copy of <paramref name="url"/> under <paramref name="etag"/>; without an ETag nothing is kept.</summary>
    public void Remember(string url, string? etag, string file)
    {
        var (copy, tag) = PathsOf(url);
        try
        {
            if (etag is null)
            {
                File.Delete(tag);
                return;
            }
            Directory.CreateDirectory(folder);
            // Written beside and renamed in, so a copy and its tag are never read half-written; a
            // writer that dies leaves a temporary file the cache tidies at its next opening.
            string copyPart = TemporaryFile(), tagPart = TemporaryFile();
            File.Copy(file, copyPart);
            File.WriteAllText(tagPart, etag);
            File.Move(copyPart, copy, overwrite: true);
            File.Move(tagPart, tag, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"bundle cache: cannot keep a copy of {url}: {e.Message}");
        }
    }

    /// <summary>Named as the cache names its temporary files (GUID.PID.part), so that one left by a dead writer is tidied.</summary>
    private string TemporaryFile() => Path.Combine(folder, $"{Guid.NewGuid():N}.{Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)}.part");

    private (string copy, string tag) PathsOf(string url)
    {
        string key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)), 0, 16);
        return (Path.Combine(folder, key + ".bundle"), Path.Combine(folder, key + ".etag"));
    }
}
