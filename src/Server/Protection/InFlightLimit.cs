using Microsoft.AspNetCore.Http;

namespace Server.Protection;

/// <summary>
/// Requests worked on at once. Past the cap a new request is answered 503 with Retry-After at once, before it reads
/// a body or touches the store; the requests already taken finish as usual.
/// </summary>
internal sealed class InFlightLimit
{
    public const int RetryAfterSeconds = 5;
    readonly int _cap;
    int _inFlight;

    public InFlightLimit(int cap) => _cap = cap;

    public int InFlight => Volatile.Read(ref _inFlight);

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (Interlocked.Increment(ref _inFlight) > _cap)
        {
            Interlocked.Decrement(ref _inFlight);
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await context.Response.WriteAsync("The server is busy; try again in a few seconds.", context.RequestAborted).ConfigureAwait(false);
            return;
        }
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }
}
