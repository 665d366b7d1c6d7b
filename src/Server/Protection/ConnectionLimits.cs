using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Server.Protection;

/// <summary>
/// What one connection may take and how many there may be. The connection cap stays below the open-file limit with
/// room for the store, the logs and the served files, so a flood of connections is closed at the door instead of
/// leaving the process unable to open anything.
/// </summary>
internal static class ConnectionLimits
{
    public static readonly TimeSpan HeadersTimeout = TimeSpan.FromSeconds(10);
    // A batch of 1 MB at this rate still arrives; a body trickled slower is cut off after the grace.
    public static readonly MinDataRate SlowestBody = new(bytesPerSecond: 1024, gracePeriod: TimeSpan.FromSeconds(5));
    public const int MaxHeaderBytes = 16 * 1024;
    public const int MaxRequestLineBytes = 8 * 1024;

    /// <summary>
    /// Files kept free beyond those open at the start for everything that is not a client connection: assemblies
    /// loaded later, the database pool (up to 100 on PostgreSQL), logs, videos being served.
    /// </summary>
    public static long HeadRoom(long fileLimit) => 192 + fileLimit / 16;

    /// <summary>The connection cap: the one asked for, lowered to fit under the file limit with head-room.</summary>
    public static int Cap(int asked, long? fileLimit, int? openNow) =>
        fileLimit is { } limit ? (int)Math.Max(16, Math.Min(asked, limit - (openNow ?? 0) - HeadRoom(limit))) : asked;

    public static void Apply(KestrelServerLimits limits, int? maxConnections, int idleSeconds, long maxBodyBytes)
    {
        // The cap itself is kept at the door (CappedConnections): Kestrel's own would accept a connection to close it.
        limits.MaxConcurrentConnections = null;
        limits.MaxConcurrentUpgradedConnections = maxConnections;
        limits.KeepAliveTimeout = TimeSpan.FromSeconds(idleSeconds);
        limits.RequestHeadersTimeout = HeadersTimeout;
        limits.MinRequestBodyDataRate = SlowestBody;
        limits.MaxRequestHeadersTotalSize = MaxHeaderBytes;
        limits.MaxRequestLineSize = MaxRequestLineBytes;
        limits.MaxRequestBodySize = maxBodyBytes;
        limits.Http2.MaxStreamsPerConnection = 32;
    }
}
