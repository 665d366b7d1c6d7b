/*
 * Checks the size limit on downloads against a local test server, from the caller's result, the
 * log and the memory in use. Each test sends one request, steps the host until its callback has
 * run, then looks at the single completion recorded.
 */
using Engine;
using Framework.Tests.Storage;
using Vardek;

namespace Framework.Tests.Net;

/// <summary>Bodies a hostile or broken server sends: each ends as a failure with its reason, and the log stays short.</summary>
[Collection(ProcessMemoryCollection.Name)]
public sealed class HttpLimitTests : HttpFixture
{
    [Theory]
    [InlineData("/endless", "larger than the limit")]
    [InlineData("/big", "larger than the limit")]
    [InlineData("/big-chunked", "larger than the limit")]
    [InlineData("/cut", "")]
    public void BodyOverTheLimitOrCutShort_FailsWithItsReason(string path, string reason)
    {
        using var log = Log.Capture();
        // Taken after a full collection, so the difference at the end reflects what the download
        // left behind and not garbage from earlier work.
        long before = GC.GetTotalMemory(forceFullCollection: true);
        Http.Send(new Http.Request { url = _server.Url(path), maxBytes = 1024 * 1024, onCompleted = (s, t) => _completions.Add((s, t)) });
        StepUntilCompleted();

        // The caller gets no part of the body, only null; the reason goes to the log.
        Assert.Equal((Http.Status.NetworkError, (string?)null), Assert.Single(_completions));
        var report = Assert.Single(log.Entries, e => e.Message.StartsWith("Downloaded ", StringComparison.Ordinal)).Message;
        Assert.DoesNotContain("No error", report);
        Assert.Contains(reason, report);
        Assert.True(report.Length < 600, "the log holds the body: " + report.Length + " characters");
        // The 16 MB allowance is well above the 1 MB limit, leaving room for buffers and other
        // allocations while still catching a body that was kept without bound.
        Assert.True(GC.GetTotalMemory(forceFullCollection: true) - before < 16 * 1024 * 1024);
    }

    [Fact]
    public void BodyWithinTheLimit_ArrivesWhole_AndTheLogGivesOnlyItsSize()
    {
        using var log = Log.Capture();
        // The limit equals the body's size exactly, so a body of maxBytes bytes must still pass.
        Http.Send(new Http.Request { url = _server.Url("/big"), maxBytes = TestHttpServer.BigBytes, onCompleted = (s, t) => _completions.Add((s, t)) });
        StepUntilCompleted();

        var (status, text) = Assert.Single(_completions);
        Assert.Equal(Http.Status.Done, status);
        Assert.Equal(TestHttpServer.BigBytes, text!.Length);
        var report = Assert.Single(log.Entries, e => e.Message.StartsWith("Downloaded ", StringComparison.Ordinal)).Message;
        Assert.Equal($"Downloaded {TestHttpServer.BigBytes} bytes from GET {_server.Url("/big")}", report);
    }

    [Fact]
    public void RequestWithoutALimitOfItsOwn_GetsTheDefault()
    {
        Assert.Equal(Http.DefaultMaxBytes, new Http.Request().maxBytes);
        // This overload takes no limit and the body has no end, so only the default limit can
        // finish the request.
        Http.DownloadText(_server.Url("/endless"), null, null, (Http.Status s, string? t) => _completions.Add((s, t)));
        StepUntilCompleted();
        Assert.Equal((Http.Status.NetworkError, (string?)null), Assert.Single(_completions));
    }
}
