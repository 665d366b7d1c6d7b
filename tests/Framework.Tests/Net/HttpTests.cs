/*
 * Checks the life of a text download: its result, headers, retries, time limit and the component
 * that carries it. The fixture puts that component on an object named "Game" and records
 * completions; tests start a request, step frames and compare what was recorded. Transfers run in
 * real time, while retry delays and time limits follow the host's frames, so some tests wait with
 * a real deadline and others just step simulated seconds. Many step on after the completion to
 * show that the callback doesn't run again.
 */
using Engine;
using Framework.Tests.Storage;
using Vardek;

namespace Framework.Tests.Net;

public sealed class HttpTests : HttpFixture
{
    /// <summary>
    /// An answer without text counts as a network error, while a missing page is a server error;
    /// both give null. The "/bom" row expects text that starts at the brace, with no byte order
    /// mark left in front.
    /// </summary>
    [Theory]
    [InlineData("/ok", Http.Status.Done, "hello")]
    [InlineData("/empty", Http.Status.NetworkError, null)]
    [InlineData("/missing", Http.Status.ServerError, null)]
    [InlineData("/bom", Http.Status.Done, "{\"a\":1}")]
    public void Outcome_FollowsTheResponseCode(string path, Http.Status status, string? text)
    {
        var request = Http.DownloadText(_server.Url(path), null, null, Record);
        // Before any frame has run, the request is already marked as downloading and listed as
        // pending.
        Assert.Equal(Http.Status.Downloading, request.status);
        Assert.Contains(request, Http.Requests);

        StepUntilCompleted();

        Assert.Equal((status, text), Assert.Single(_completions));
        Assert.Equal(status, request.status);
        Assert.Empty(Http.Requests);
    }

    [Fact]
    public void Get_And_Post_SendTheirMethod_ContentType_AndHeaders()
    {
        string? got = null, posted = null;
        Http.DownloadText(_server.Url("/echo"), t => got = t);
        Http.DownloadText(_server.Url("/echo"), "{\"level\":3}", new Dictionary<string, string> { ["X-Game"] = "pothole", ["Accept"] = "application/json" },
            (Http.Status s, string? t) => { posted = t; Record(s, t); });
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // StepUntilCompleted won't do here: the GET's callback doesn't record a completion, so
        // both variables are watched instead.
        while ((got == null || posted == null) && DateTime.UtcNow < deadline) { _host.Step(); Thread.Sleep(2); }

        Assert.Equal("GET||*/*|no-cache, no-store, must-revalidate||", got);
        Assert.Equal("POST|application/json|application/json|no-cache, no-store, must-revalidate|pothole|{\"level\":3}", posted);
    }

    [Fact]
    public void ThreeEfforts_AgainstAClosedPort_TryThreeTimesASecondApart_AndCompleteOnce()
    {
        // A free port with nothing listening refuses each connection, so every attempt fails
        // quickly.
        var url = $"http://127.0.0.1:{TestHttpServer.FreePort()}/config.txt";
        var attempts = new List<float>();
        using var log = Log.Capture();
        // The "GET" line is logged when an attempt starts, so its frame time marks that attempt.
        Log.MessageLogged += (_, m, _) => { if (m.StartsWith("GET " + url, StringComparison.Ordinal)) attempts.Add(Time.ElapsedTime); };

        Http.DownloadText(url, null, null, Record, null, 0, 3);
        StepUntilCompleted();
        // Enough further frames for a fourth attempt or a second completion to show itself.
        _host.Step(120);

        Assert.Equal((Http.Status.NetworkError, (string?)null), Assert.Single(_completions));
        Assert.Equal(3, attempts.Count);
        // The wait is one second; the extra 0.6 covers the frames that pass while the connection
        // is being refused.
        Assert.InRange(attempts[1] - attempts[0], 1f, 1.6f);
        Assert.InRange(attempts[2] - attempts[1], 1f, 1.6f);
        Assert.Equal(3, log.Entries.Count(e => e.Message.StartsWith("Downloaded 0 bytes from GET " + url + ": ", StringComparison.Ordinal)));
    }

    [Fact]
    public void FailedFirstAttempt_ThenSuccess_CompletesOnceWithTheText()
    {
        var request = Http.DownloadText(_server.Url("/flaky"), null, null, Record, null, 0, 3);
        StepUntilCompleted();
        _host.Step(120);
        Assert.Equal((Http.Status.Done, (string?)"second"), Assert.Single(_completions));
        // Three efforts were allowed and the second succeeded, yet none is left over that could
        // start another attempt.
        Assert.Equal(0, request.efforts);
    }

    [Fact]
    public void TimeLimit_EndsANeverAnsweringAttempt_AfterALittleOverItsSeconds()
    {
        var progress = 0;
        // The last two arguments are the time limit in seconds and the number of efforts. With a
        // single effort, running out of time ends the whole request.
        var request = Http.DownloadText(_server.Url("/hang"), null, null, Record, _ => progress++, 5, 1);

        _host.StepSeconds(4.9f);
        Assert.Empty(_completions);
        Assert.Equal(Http.Status.Downloading, request.status);
        // The server sends nothing, so these calls show that progress is reported as frames pass
        // and not only when data arrives.
        Assert.True(progress > 200);

        _host.StepSeconds(0.2f);
        Assert.Equal((Http.Status.NetworkError, (string?)null), Assert.Single(_completions));
    }

    [Fact]
    public void TimeLimit_IsScaledTime_AndStandsStillWhilePaused()
    {
        Time.TimeScale = 0f;
        Http.DownloadText(_server.Url("/hang"), null, null, Record, null, 1, 1);
        // Three simulated seconds at scale 0 use up none of the one-second limit; the 1.1 seconds
        // at normal scale then do.
        _host.StepSeconds(3f);
        Assert.Empty(_completions);
        Time.TimeScale = 1f;
        _host.StepSeconds(1.1f);
        Assert.Single(_completions);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void NoEfforts_CompletesAtOnce_AsAFailure(int efforts)
    {
        // The address would answer, so the failure comes from the effort count alone. The callback
        // runs inside this call, before any frame.
        Http.DownloadText(_server.Url("/ok"), null, null, Record, null, 0, efforts);
        Assert.Equal((Http.Status.NetworkError, (string?)null), Assert.Single(_completions));
        Assert.Empty(Http.Requests);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    [InlineData("")]
    public void BadAddress_FailsAsANetworkError(string url)
    {
        // Text that is no address, a scheme other than HTTP and an empty address all end the same
        // way, within one frame.
        Http.DownloadText(url, null, null, Record);
        _host.Step();
        Assert.Equal((Http.Status.NetworkError, (string?)null), Assert.Single(_completions));
    }

    [Fact]
    public void TextOnlyCallback_GetsNullOnFailure()
    {
        var called = false;
        string? text = "unset";
        Http.DownloadText(_server.Url("/missing"), t => { called = true; text = t; });
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!called && DateTime.UtcNow < deadline) { _host.Step(); Thread.Sleep(2); }
        Assert.True(called);
        Assert.Null(text);
    }

    [Fact]
    public void WithoutAComponent_TheRequestFailsAtOnce()
    {
        // With neither the component nor a GameManager to add one to, nothing can carry the
        // transfer, so the callback runs inside the call.
        EngineObject.DestroyImmediate(SceneObject.Find("Game"));
        using var log = Log.Capture();
        Http.DownloadText(_server.Url("/ok"), null, null, Record);
        Assert.Equal((Http.Status.NetworkError, (string?)null), Assert.Single(_completions));
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.Empty(Http.Requests);
    }

    [Fact]
    public void BothLogLines_AreWritten_ForASuccess()
    {
        using var log = Log.Capture();
        Http.DownloadText(_server.Url("/ok"), null, null, Record);
        StepUntilCompleted();
        Assert.Contains(log.Entries, e => e.Message == "GET " + _server.Url("/ok"));
        // one line each; a good answer says no "Error: No error" and does not dump its body
        Assert.Contains(log.Entries, e => e.Message == "Downloaded 5 bytes from GET " + _server.Url("/ok"));
    }

    [Fact]
    public void DestroyedComponent_FailsItsPendingRequests_Once()
    {
        var request = Http.DownloadText(_server.Url("/hang"), null, null, Record, null, 0, 3);
        _host.Step(3);
        // Efforts remain at this point, but destruction must end the request for good instead of
        // leaving a retry that nobody would run.
        EngineObject.DestroyImmediate(SceneObject.Find("Game"));
        _host.Step(120);
        Assert.Equal((Http.Status.NetworkError, (string?)null), Assert.Single(_completions));
        Assert.Equal(Http.Status.NetworkError, request.status);
        Assert.Empty(Http.Requests);
    }

    [Fact]
    public void NewRuntime_DoesNotReuseTheOldComponent()
    {
        Assert.NotNull(Http.Instance);
        // The newer host becomes the current runtime. The old component still exists in its own
        // host, yet must not be found from here.
        using var next = new HeadlessHost();
        Assert.Null(Http.Instance);
        Http.DownloadText(_server.Url("/ok"), null, null, Record);
        Assert.Equal((Http.Status.NetworkError, (string?)null), Assert.Single(_completions));
    }

    [Fact]
    public void Instance_IsAddedToTheGameManager_WhenThereIsNone()
    {
        EngineObject.DestroyImmediate(SceneObject.Find("Game"));
        var manager = new SceneObject("Manager").AddComponent<GameManager>();
        // Reading Instance adds the component to the manager's object when none exists, and later
        // reads return that same one, even after a scene load.
        var http = Http.Instance;
        Assert.NotNull(http);
        Assert.Same(manager.SceneObject, http!.SceneObject);
        Assert.Same(http, Http.Instance);
        SceneManager.LoadScene("Next", _ => { });
        _host.Step();
        Assert.Same(http, Http.Instance);
    }
}
