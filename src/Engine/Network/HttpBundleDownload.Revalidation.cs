using System.Net;

namespace Hollowmere.Engine.Network;

// An unversioned download (the manifest) names the ETag of the copy kept from last time; the
// server's 304 then serves that copy and costs no download. A versioned bundle needs no such
// question: its URL names its version and the cache holds it under its hash.
internal sealed partial class HttpBundleDownload
{
    private HttpRequestMessage FirstRequest(RevalidatedCopies? copies)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, requestUrl);
        if (copies?.ETagOf(requestUrl) is { } etag) request.Headers.TryAddWithoutValidation("If-None-Match", etag);
        return request;
    }

    /// <summary>True when the server said the kept copy is current and it was copied to <paramref name="temp"/>.</summary>
    private bool ServedFromKeptCopy(HttpResponseMessage response, RevalidatedCopies? copies, string temp) =>
        copies is not null && response.StatusCode == HttpStatusCode.NotModified && copies.CopyTo(requestUrl, temp);

    /// <summary>Keeps a whole download with its ETag, for the next request to name.</summary>
    private void KeepCopy(HttpResponseMessage response, RevalidatedCopies? copies, string temp)
    {
        if (copies is null || response.StatusCode != HttpStatusCode.OK) return;
        copies.Remember(requestUrl, response.Headers.ETag?.ToString(), temp);
    }
}
