using System.Net;

namespace Engine;

/// <summary>
/// The HTTP handler of every download the game makes: a redirect is followed only to the same scheme, host and
/// port (at most <see cref="MaxRedirects"/> times, and only for GET); a redirect elsewhere is handed back as the
/// answer it is, so the caller sees a failure instead of another host's body.
/// </summary>
public sealed class SameHostRedirects : DelegatingHandler
{
    public const int MaxRedirects = 5;

    public SameHostRedirects() : base(new SocketsHttpHandler { AllowAutoRedirect = false }) { }

    /// <summary>A client for the game's requests: no time limit of its own (each request sets one), redirects kept home.</summary>
    public static HttpClient NewClient(TimeSpan? timeout = null) => new(new SameHostRedirects()) { Timeout = timeout ?? Timeout.InfiniteTimeSpan };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        for (int i = 0; i < MaxRedirects && IsRedirect(response.StatusCode) && response.Headers.Location is { } location; i++)
        {
            var from = request.RequestUri!;
            var target = location.IsAbsoluteUri ? location : new Uri(from, location);
            if (request.Method != HttpMethod.Get) return response;
            if (!SameOrigin(from, target))
            {
                Log.Warning($"Not following a redirect from {from.Host} to another host ({target.Scheme}://{target.Host}:{target.Port})");
                return response;
            }
            var next = new HttpRequestMessage(HttpMethod.Get, target);
            foreach (var header in request.Headers) next.Headers.TryAddWithoutValidation(header.Key, header.Value);
            response.Dispose();
            request = next;
            response = await base.SendAsync(next, cancellationToken).ConfigureAwait(false);
        }
        return response;
    }

    static bool IsRedirect(HttpStatusCode code) => (int)code is 301 or 302 or 303 or 307 or 308;

    static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;
}
