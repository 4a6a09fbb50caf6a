using System.Net;

namespace Hollowmere.Engine.Network;

/// <summary>
/// Follows a server's redirects only within the same scheme, host and port: a content server that
/// sends the game elsewhere (another host, or from https to http) is refused, never followed.
/// </summary>
internal sealed class SameOriginRedirects(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    private const int MaximumRedirects = 5;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = await base.SendAsync(request, cancellationToken);
        for (int hop = 0; IsRedirect(response.StatusCode); hop++)
        {
            var from = request.RequestUri!;
            var location = response.Headers.Location;
            response.Dispose();
            if (location is null) throw new HttpRequestException($"the server redirected {from} without saying where");
            var to = location.IsAbsoluteUri ? location : new Uri(from, location);
            if (to.Scheme != from.Scheme || !string.Equals(to.Host, from.Host, StringComparison.OrdinalIgnoreCase) || to.Port != from.Port)
                throw new HttpRequestException($"the server redirected to another host or scheme ({to.GetLeftPart(UriPartial.Authority)}), which is not followed");
            if (hop >= MaximumRedirects) throw new HttpRequestException($"the server redirected more than {MaximumRedirects} times");
            var next = new HttpRequestMessage(HttpMethod.Get, to);
            foreach (var header in request.Headers) next.Headers.TryAddWithoutValidation(header.Key, header.Value);
            if (hop > 0) request.Dispose();   // the caller's own request is the caller's to dispose
            request = next;
            response = await base.SendAsync(request, cancellationToken);
        }
        return response;
    }

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
}
