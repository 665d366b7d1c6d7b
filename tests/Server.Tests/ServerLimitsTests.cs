/*
 * Checks the limits on simultaneous requests and connections: a running server must turn away
 * requests past its cap, and the connection cap is worked out from the process's open-file limit,
 * which is read from the system.
 */
using System.Net;
using Server.Protection;

namespace Server.Tests;

/// <summary>What one client may hold of the server: requests at once, and connections below the open-file limit.</summary>
public sealed class ServerLimitsTests
{
    [Fact]
    public async Task PastTheRequestCap_NewRequestsGet503WithRetryAfter_WhileTheAcceptedOnesFinish()
    {
        await using var run = await ServerRun.StartAsync(o =>
        {
            o.MaxRequests = 2;
            o.RemoteConfigDelayMs = 1500;
        });
        using var slow = new HttpClient { BaseAddress = run.Server.Address };
        // Two delayed requests fill the cap of 2. The 300 ms pause lets both arrive, and the third
        // must be sent before their 1500 ms are over.
        var held = new[] { slow.GetAsync("remote-config?user=a"), slow.GetAsync("remote-config?user=b") };
        await Task.Delay(300);

        using var refused = await run.Http.GetAsync("");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(InFlightLimit.RetryAfterSeconds), refused.Headers.RetryAfter?.Delta);
        foreach (var answer in await Task.WhenAll(held))
        {
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            answer.Dispose();
        }
        // Shows that finished requests give their places back.
        using var after = await run.Http.GetAsync("");
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }

    /// <summary>
    /// 1,024 files less 90 open leaves 934, and the cap of 678 keeps 256 of those spare. Asking for
    /// 500 stays 500, a limit of 300 with 250 open still gives 16, and an unknown limit leaves the
    /// request as it is.
    /// </summary>
    [Theory]
    [InlineData(10_000, 1_048_576L, 250, 10_000)]
    [InlineData(30_000, 20_000L, 250, 18_308)]
    [InlineData(10_000, 1_024L, 90, 678)]
    [InlineData(500, 1_024L, 90, 500)]
    [InlineData(10_000, 300L, 250, 16)]
    [InlineData(10_000, null, null, 10_000)]
    public void TheConnectionCap_LeavesHeadRoomBelowTheFileLimit(int asked, long? fileLimit, int? openNow, int expected)
    {
        Assert.Equal(expected, ConnectionLimits.Cap(asked, fileLimit, openNow));
    }

    [Fact]
    public void TheFileLimit_IsReadFromTheKernel()
    {
        var limit = FileLimit.Read();
        var open = FileLimit.OpenNow();

        Assert.NotNull(limit);
        // A process normally has its three standard streams open, hence 3. A missing count becomes
        // 0 and fails, and the limit is cut to the int range before the cast.
        Assert.InRange(open ?? 0, 3, (int)Math.Min(limit!.Value, int.MaxValue));
    }
}
