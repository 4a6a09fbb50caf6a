using System.Net;
using System.Net.Http.Headers;

namespace Hollowmere.Engine.Network;

// A body cut part-way (the connection dropped, the server went away and came back) is asked for
// again from the bytes already written, with a Range request that names the first answer's
// validator (If-Range), so that a server now holding another file sends it whole instead. The
// file is still checked whole against the expected hash afterwards.
internal sealed partial class HttpBundleDownload
{
    /// <summary>Pauses before each resume attempt; together well inside the loader's stall time-out.</summary>
    private static readonly TimeSpan[] resumeDelays = [TimeSpan.FromSeconds(0.25), TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)];

    /// <summary>
    /// Writes the body of <paramref name="first"/> to <paramref name="temp"/>, resuming it when it
    /// is cut; false as soon as the file would pass <paramref name="maxBytes"/> (the bytes of every
    /// answer counted together, after any decompression of the transfer).
    /// </summary>
    private async Task<bool> ReceiveBody(HttpClient client, HttpResponseMessage first, string temp, long maxBytes)
    {
        long? total = first.Content.Headers.ContentLength;
        string? validator = first.Headers.ETag is { IsWeak: false } etag ? etag.Tag
            : first.Content.Headers.LastModified?.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        // One pooled buffer, written straight through: this runs on a worker already, and a write to
        // the page cache costs less than handing it to another thread.
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 17);
        try
        {
            await using var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
            return await ReceiveInto(client, first, file, buffer, total, validator, maxBytes);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
    }

    private async Task<bool> ReceiveInto(HttpClient client, HttpResponseMessage first, FileStream file, byte[] buffer, long? total, string? validator, long maxBytes)
    {
        HttpResponseMessage? response = first;
        for (int attempt = 0; ; attempt++)
        {
            if (response is not null)
            {
                try
                {
                    await using var body = await response.Content.ReadAsStreamAsync(abort.Token);
                    int n;
                    while ((n = await body.ReadAsync(buffer, abort.Token)) > 0)
                    {
                        if (file.Position + n > maxBytes) return false;
                        file.Write(buffer, 0, n);
                        Interlocked.Add(ref received, n);
                    }
                    return true;
                }
                catch (Exception e) when (e is IOException or HttpRequestException && !abort.IsCancellationRequested
                    && total is not null && validator is not null && attempt < resumeDelays.Length)
                {
                    // Cut part-way: resumed below.
                }
                finally
                {
                    if (!ReferenceEquals(response, first)) response.Dispose();
                }
            }
            else if (attempt >= resumeDelays.Length)
            {
                throw new HttpRequestException($"the server went away after {file.Position} of {total} bytes and did not come back");
            }
            await Task.Delay(resumeDelays[attempt], abort.Token);
            response = await ResumeOrRestart(client, file, validator!, total!.Value);
        }
    }

    /// <summary>
    /// Asks for the rest of the body. A 206 from the written length goes on from there; a whole
    /// answer (the server ignores ranges, or the file changed) starts the file again; null while
    /// the server cannot be reached.
    /// </summary>
    private async Task<HttpResponseMessage?> ResumeOrRestart(HttpClient client, FileStream file, string validator, long total)
    {
        await file.FlushAsync(abort.Token);
        long from = file.Position;
        using var request = new HttpRequestMessage(HttpMethod.Get, requestUrl);
        request.Headers.Range = new RangeHeaderValue(from, null);
        request.Headers.TryAddWithoutValidation("If-Range", validator);
        HttpResponseMessage response;
        try { response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, abort.Token); }
        catch (HttpRequestException) when (!abort.IsCancellationRequested)
        {
            return null;   // still away: the next attempt asks again after its pause
        }
        if (response.StatusCode == HttpStatusCode.PartialContent
            && response.Content.Headers.ContentRange is { From: long start, Length: long length } && start == from && length == total)
            return response;
        if (response.StatusCode == HttpStatusCode.OK && response.Content.Headers.ContentLength == total)
        {
            file.SetLength(0);
            Interlocked.Exchange(ref received, 0);
            return response;
        }
        var status = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
        response.Dispose();
        throw new HttpRequestException($"the download was cut after {from} of {total} bytes and the server answered the resume with {status}");
    }
}
