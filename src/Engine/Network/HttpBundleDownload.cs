/*
 * Fetches one asset bundle on a worker task and hands the outcome to whoever polls it. Start
 * launches Run, which opens the cached bundle or sends the request, fills a temporary file, checks
 * it and returns an Outcome. The polled properties call Finish, which takes that Outcome over once
 * and registers the bundle, so nothing is registered until one of them is read. Finish takes no
 * lock, so polling and Abort belong on a single thread.
 */
namespace Hollowmere.Engine.Network;

/// <summary>
/// One bundle download on a worker task. Bytes are counted as they arrive (after any decompression
/// of the transfer, so a gzip bomb counts as what it becomes) and the download is refused as soon
/// as they pass its limit, or when the server announces more; the file is checked as a whole
/// bundle (and, when versioned, against the expected content hash) before it is renamed into the
/// cache. The bundle joins the engine's loaded list on the main thread, when polled.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The cancellation source is disposed when the download has finished.")]
internal sealed partial class HttpBundleDownload : AssetBundleWebRequest
{
    /// <summary>
    /// The bundle is set with Success and null with each failure.
    /// </summary>
    private sealed record Outcome(WebRequestResult result, string error, AssetBundle? bundle);

    private readonly string requestUrl;
    private readonly CancellationTokenSource abort = new();
    /// <summary>
    /// Assigned by Start just after construction, because the task's lambda needs the object first.
    /// Run may already be going by then, so it must not read this field.
    /// </summary>
    private Task<Outcome> work = null!;
    private long received;
    /// <summary>
    /// Stays -1 while no length is known, which keeps progress at 0 and skips the length check in
    /// Run. The worker writes it while the poller reads it, hence Interlocked.
    /// </summary>
    private long expected = -1;
    private Outcome? finished;

    private HttpBundleDownload(string url) => requestUrl = url;

    public static HttpBundleDownload Start(HttpClient client, FolderBundleCache cache, string url, string? name, Hash128 hash, long maxBytes)
    {
        var d = new HttpBundleDownload(url);
        d.work = Task.Run(() => d.Run(client, cache, name, hash, maxBytes));
        return d;
    }

    public override string url => requestUrl;
    public override long downloadedBytes => Interlocked.Read(ref received);

    /// <summary>
    /// 300 of 1200 bytes gives 0.25. Without an announced length it stays 0, then jumps to 1 when
    /// the work ends, also after a failure.
    /// </summary>
    public override float downloadProgress
    {
        get
        {
            if (isDone) return 1f;
            long size = Interlocked.Read(ref expected);
            return size > 0 ? Math.Clamp((float)downloadedBytes / size, 0f, 1f) : 0f;
        }
    }

    public override bool isDone { get { Finish(); return finished is not null; } }
    public override WebRequestResult result { get { Finish(); return finished?.result ?? WebRequestResult.InProgress; } }
    public override string error { get { Finish(); return finished?.error ?? ""; } }
    public override AssetBundle? assetBundle { get { Finish(); return finished?.bundle.Alive(); } }

    public override void Abort()
    {
        // Finish disposes the source once the work has completed, and Cancel would throw on a
        // disposed source. The aborted outcome appears at a later poll, when Run has ended.
        if (!work.IsCompleted) abort.Cancel();
    }

    private void Finish()
    {
        if (finished is not null || !work.IsCompleted) return;
        // An exception that Run does not catch faults the task and leaves no result; it becomes a
        // ConnectionError here instead of being thrown at the poller.
        finished = work.ResultOrDefault() ?? new Outcome(WebRequestResult.ConnectionError, work.Exception?.InnerException?.Message ?? "the download failed", null);
        if (finished.bundle is not null) AssetBundle.Register(finished.bundle);
        abort.Dispose();
    }

    /// <summary>
    /// A null name marks an unversioned download: no hash to check, no cache lookup, and a kept
    /// copy to ask about.
    /// </summary>
    private async Task<Outcome> Run(HttpClient client, FolderBundleCache cache, string? name, Hash128 hash, long maxBytes)
    {
        bool versioned = name is not null;
        if (versioned && !hash.isValid) return new Outcome(WebRequestResult.DataProcessingError, $"no content hash is known for \"{name}\"", null);
        if (versioned && cache.IsCached(name!, hash)) return FromCache(cache, name!, hash);

        string temp = cache.NewTemporaryFile(name);
        bool keepTemp = false;
        try
        {
            var copies = versioned ? null : new RevalidatedCopies(cache.folder);
            using var request = FirstRequest(copies);
            // Returning at the headers lets an oversized body be refused before it is read, and
            // keeps it out of memory.
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, abort.Token);
            // Must come before the status check: 304 is not a success status and would be reported
            // as a protocol error.
            bool notModified = ServedFromKeptCopy(response, copies, temp);
            if (!notModified)
            {
                if (!response.IsSuccessStatusCode)
                    return new Outcome(WebRequestResult.ProtocolError,
                        $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}", null);
                if (response.Content.Headers.ContentLength is long length)
                {
                    // The limit itself is allowed: with 1000, a length of 1000 passes and 1001 is
                    // refused.
                    if (length > maxBytes) return TooLarge($"the server announces {length} bytes", maxBytes);
                    Interlocked.Exchange(ref expected, length);
                }
                if (!await ReceiveBody(client, response, temp, maxBytes)) return TooLarge("the download goes on", maxBytes);
            }
            // Catches a body that ended early. The size is still -1, and the check skipped, after
            // a 304, for a chunked body, and for a decompressed one, whose Content-Length the
            // handler removes.
            long size = Interlocked.Read(ref expected);
            if (size >= 0 && downloadedBytes != size)
                return new Outcome(WebRequestResult.ConnectionError, $"the download ended after {downloadedBytes} of {size} bytes", null);

            var bundle = AssetBundle.Open(temp);   // says in the log why a damaged file is no bundle
            if (bundle is null) return new Outcome(WebRequestResult.DataProcessingError, "the downloaded file is not a whole bundle", null);
            if (!versioned)
            {
                // Kept only after the file has opened as a bundle, so a damaged download is not
                // served again by a later 304.
                if (!notModified) KeepCopy(response, copies, temp);
                keepTemp = true;   // the loaded bundle reads from it; tidied at the next start
                return new Outcome(WebRequestResult.Success, "", bundle);
            }
            // Compared before Commit, so that no file enters the cache under a hash it does not
            // have.
            if (bundle.contentHash != hash)
                return new Outcome(WebRequestResult.DataProcessingError,
                    $"the downloaded bundle has hash {bundle.contentHash}, not {hash}", null);
            string cached = cache.Commit(temp, name!, hash);
            return new Outcome(WebRequestResult.Success, "", bundle.MovedTo(cached));
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return new Outcome(WebRequestResult.ConnectionError, "Request aborted", null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException)
        {
            // A cancellation that lands here did not come from Abort, whose own is taken by the
            // filter above.
            return new Outcome(WebRequestResult.ConnectionError, e.Message, null);
        }
        finally
        {
            // Runs on the early returns too, even when nothing was written: File.Delete accepts a
            // missing file.
            if (!keepTemp) TryDelete(temp);
        }
    }

    private static Outcome TooLarge(string what, long maxBytes) =>
        new(WebRequestResult.DataProcessingError, $"{what}: more than {maxBytes} bytes, the most this bundle may have", null);

    /// <summary>A cached version that no longer loads is removed, so the next request downloads it again.</summary>
    private static Outcome FromCache(FolderBundleCache cache, string name, Hash128 hash)
    {
        string path = cache.PathOf(name, hash);
        var bundle = AssetBundle.Open(path);
        if (bundle is not null && bundle.contentHash == hash) return new Outcome(WebRequestResult.Success, "", bundle);
        // The request that finds the damage fails; it does not go on to download, so the caller
        // has to ask again.
        TryDelete(path);
        return new Outcome(WebRequestResult.DataProcessingError, $"the cached bundle \"{name}\" was damaged and is removed", null);
    }

    private static void TryDelete(string path)
    {
        // Best effort: a failed delete must not replace the outcome Run is about to return.
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
