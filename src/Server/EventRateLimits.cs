using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;

namespace Server;

/// <summary>
/// Analytics batches per minute, per device (its X-Device-Id header, else its address) and per address (the client's, as a trusted proxy forwards it); both must allow a batch.
/// A refused batch gets 429 with Retry-After, and the game sends it again later. Copies behind one load balancer
/// each allow their share of a limit (the limit divided by the copies up, rounded up), so a device whose batches
/// are spread over the copies gets its whole limit and never more; one that sticks to a single copy gets that share.
/// </summary>
internal static class EventRateLimits
{
    public const string EventsPath = "/analytics/events";

    public static void Add(IServiceCollection services, ServerOptions options, Shared.ServerCopies copies)
    {
        services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limits.OnRejected = async (rejected, cancellationToken) =>
            {
                var seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry) ? Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds)) : 60;
                rejected.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                await rejected.HttpContext.Response.WriteAsync("Too many batches; try again in " + seconds + " s.", cancellationToken).ConfigureAwait(false);
            };
            limits.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PerMinute(options.DeviceBatchesPerMinute, copies, DeviceOf),
                PerMinute(options.AddressBatchesPerMinute, copies, context => context.Connection.RemoteIpAddress?.ToString()));
        });
    }

    /// <summary>The device named in the header; a batch that names none counts as one device per address, so leaving it out gains nothing.</summary>
    static string DeviceOf(HttpContext context)
    {
        var header = context.Request.Headers[EventBatchReader.DeviceHeader];
        return header.Count == 1 && InputRules.IsUserId(header[0]) ? "device:" + header[0] : "address:" + context.Connection.RemoteIpAddress;
    }

    static PartitionedRateLimiter<HttpContext> PerMinute(int batches, Shared.ServerCopies copies, Func<HttpContext, string?> keyOf) =>
        PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            var key = batches > 0 && IsBatch(context.Request) ? keyOf(context) : null;
            if (key == null) return RateLimitPartition.GetNoLimiter("");
            // The share is part of the key: when a copy joins or leaves, windows start afresh with the new share.
            var count = copies.Count;
            var share = (batches + count - 1) / count;
            return RateLimitPartition.GetFixedWindowLimiter(key + "/" + count.ToString(CultureInfo.InvariantCulture), _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = share,
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            });
        });

    static bool IsBatch(HttpRequest request) =>
        HttpMethods.IsPost(request.Method) && request.Path.Equals(EventsPath, StringComparison.OrdinalIgnoreCase);
}
