/*
 * Runs DesktopAnalytics on headless frames and checks what it writes to its outbox file, what it
 * posts, and how it treats a server's answers. Tests of the file step game time with
 * Host.StepSeconds and read the lines back. Tests of the network start a TinyServer on a loopback
 * port and wait with StepUntil, which mixes frames with short real sleeps because an HTTP exchange
 * needs wall time. The server's status and answer can be changed to play a failure and then a
 * recovery.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Engine;

namespace Platform.Tests.Analytics;

public class DesktopAnalyticsTests : PlatformFixture
{
    /// <summary>
    /// The flush of 0.5 s sets the step lengths used below: 0.6 s of game time passes one flush,
    /// 1.6 s passes three.
    /// </summary>
    static DesktopAnalyticsSettings Settings() => new() { flushSeconds = 0.5f, requestTimeout = 5f };

    Behaviour Owner() => new SceneObject("Analytics").AddComponent<AnalyticsPump>();

    [Fact]
    public void EventsFile_HoldsExactlyTheEventsSent_WithDimensionsAndTime()
    {
        var analytics = new DesktopAnalytics(Settings());
        analytics.Initialize(Owner());
        analytics.SetCustomDimension02("Google");
        analytics.SetCustomDimension01("group_2");
        analytics.AddProgressionEvent(ProgressionStatus.Start, "Levels", "0", "12", 0);
        analytics.AddResourceEvent(ResourceFlow.Sink, "gem", 250f, "unlock", "Hero_3");
        // Changed between events with no frame in between: the four are written by the same flush,
        // yet the first two must keep group_2. The value therefore has to be taken when an event
        // is added, not when it is written.
        analytics.SetCustomDimension01("group_3");
        analytics.AddAdEvent(AdAction.FailedShow, AdType.Interstitial, "dorvane", "lose-interst");
        analytics.AddDesignEvent("ad:cross:show:spacerace2", 1f);
        Host.StepSeconds(0.6f);

        var lines = File.ReadAllLines(Path.Combine(DataDir, DesktopAnalytics.OutboxFileName));
        Assert.Equal(4, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["progression", "resource", "ad", "design"], events.Select(e => e.GetProperty("type").GetString()));
        Assert.Equal(["group_2", "group_2", "group_3", "group_3"], events.Select(e => e.GetProperty("dimension01").GetString()));
        Assert.All(events, e => Assert.Equal("Google", e.GetProperty("dimension02").GetString()));
        // The publisher's segments: the build and the system it runs on.
        Assert.All(events, e => Assert.Equal(Engine.Application.Version, e.GetProperty("build").GetString()));
        Assert.All(events, e => Assert.Equal("linux", e.GetProperty("platform").GetString()));
        Assert.All(events, e => Assert.True(DateTime.TryParse(e.GetProperty("time").GetString(), out _)));
        // Each event has its own time-ordered id, and all carry this run's session.
        var ids = events.Select(e => e.GetProperty("id").GetString()!).ToArray();
        // Ordinal order compares the raw characters, so the result does not depend on the
        // machine's culture. The lines must already be in id order as they stand in the file.
        Assert.Equal(ids.Order(StringComparer.Ordinal), ids);
        Assert.Equal(4, ids.Distinct().Count());
        Assert.All(events, e => Assert.Equal(analytics.Session, e.GetProperty("session").GetString()));
        Assert.Equal(["Levels", "0", "12"], events[0].GetProperty("progression").EnumerateArray().Select(p => p.GetString()));
        Assert.Equal("start", events[0].GetProperty("status").GetString());
        // GetInt32 checks the written form too: the float 250f has to appear as 250, because 250.0
        // would make it throw.
        Assert.Equal(250, events[1].GetProperty("amount").GetInt32());
        Assert.Equal("Hero_3", events[1].GetProperty("itemId").GetString());
        Assert.Equal("failed_show", events[2].GetProperty("action").GetString());
        Assert.Equal("lose-interst", events[2].GetProperty("placement").GetString());
        Assert.Equal("ad:cross:show:spacerace2", events[3].GetProperty("eventId").GetString());

        // Without a server the outbox keeps everything (up to its bound).
        analytics.AddDesignEvent("second", 2f);
        Host.StepSeconds(0.6f);
        Host.Pause();
        // Four lines from the first flush and one new one make 5, so later writes must neither
        // repeat nor drop the earlier events.
        Assert.Equal(5, File.ReadAllLines(Path.Combine(DataDir, DesktopAnalytics.OutboxFileName)).Length);
    }

    [Fact]
    public void QueuedEvents_AreWrittenWhenTheGameGoesToTheBackground()
    {
        // A flush of 60 s cannot fall due within the single frame below, so only the pause can
        // have created the file.
        var analytics = new DesktopAnalytics(new DesktopAnalyticsSettings { flushSeconds = 60f });
        analytics.Initialize(Owner());
        analytics.AddDesignEvent("paused", 1f);
        Host.Step();
        Assert.False(File.Exists(analytics.EventsPath));
        Host.Pause();
        Assert.Single(File.ReadAllLines(analytics.EventsPath));
    }

    [Fact]
    public void UnwritableFile_KeepsTheEvents_AndSaysSoOnce()
    {
        // A directory stands where the file should be, so opening it for writing fails whatever
        // rights the test runs with.
        var blocked = Path.Combine(DataDir, "blocked");
        Directory.CreateDirectory(blocked);
        using var log = Log.Capture();
        var analytics = new DesktopAnalytics(Settings(), eventsPath: blocked);
        analytics.Initialize(Owner());
        analytics.AddDesignEvent("a", 1f);
        analytics.AddDesignEvent("b", 1f);
        // Long enough for three flush intervals: the single error in the log shows that a repeated
        // failure is not reported again, while both events stay counted as unsent.
        Host.StepSeconds(1.6f);
        Assert.Equal(2, analytics.UnsentCount);
        Assert.Equal(1, log.Count(LogLevel.Error));
    }

    [Fact]
    public void WithoutServer_RemoteConfigurationIsNeverReady()
    {
        var analytics = new DesktopAnalytics(Settings(), serverAddress: null);
        bool raised = false;
        // Subscribed before Initialize, so an update raised during that call would be noticed as
        // well.
        analytics.RemoteConfigsUpdated += () => raised = true;
        analytics.Initialize(Owner());
        Host.StepSeconds(2f);
        Assert.False(raised);
        Assert.False(analytics.IsRemoteConfigsReady);
        Assert.Equal("7.5", analytics.GetRemoteConfigsValueAsString("speed", "7.5"));
        Assert.Equal(string.Empty, analytics.GetRemoteConfigsContentAsString());
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    public void NonHttpServerAddress_IsRefusedWithAWarning(string address)
    {
        using var log = Log.Capture();
        // The refusal happens in the constructor, with no Initialize and no frame. One address is
        // a valid URI with the wrong scheme, the other is no absolute URI at all.
        var analytics = new DesktopAnalytics(Settings(), address);
        Assert.Null(analytics.Server);
        Assert.True(log.Contains(LogLevel.Warning, "not an http(s) address"));
    }

    /// <summary>
    /// Scalars are read as text: 5.5 gives "5.5" and true gives "true". A nested object is left out
    /// without spoiling the rest, so its lookup gives "-". Text that is broken, empty or an array
    /// at the top is refused as a whole.
    /// </summary>
    [Theory]
    [InlineData("{\"group\":\"2\",\"speed\":5.5,\"on\":true,\"nested\":{\"x\":1}}", true, "2|5.5|true|-")]
    [InlineData("[1,2]", false, "")]
    [InlineData("{broken", false, "")]
    [InlineData("", false, "")]
    public void RemoteText_ReadsAsAFlatObject(string json, bool ok, string expected)
    {
        Assert.Equal(ok, DesktopAnalytics.TryReadRemote(json, out var values));
        if (!ok) return;
        string Value(string k) => values.TryGetValue(k, out var v) ? v : "-";
        Assert.Equal(expected, string.Join("|", Value("group"), Value("speed"), Value("on"), Value("nested")));
    }

    [Fact]
    public void Server_GivesRemoteValues_AndTakesTheEvents()
    {
        using var server = new TinyServer("{\"group\":\"3\",\"level_mode\":\"1\"}");
        var analytics = new DesktopAnalytics(Settings(), server.Address);
        int updates = 0;
        analytics.RemoteConfigsUpdated += () => updates++;
        analytics.Initialize(Owner());
        analytics.AddDesignEvent("hello", 1f);
        // The configuration and the batch travel in separate requests, so the wait covers both. An
        // unsent count of 0 also needs the server's answer to have been handled; a recorded post
        // only shows that the batch arrived.
        Assert.True(StepUntil(() => analytics.IsRemoteConfigsReady && server.Posted.Count > 0 && analytics.UnsentCount == 0));

        Assert.Equal(1, updates);
        Assert.Equal("3", analytics.GetRemoteConfigsValueAsString("group", "0"));
        Assert.Equal("9", analytics.GetRemoteConfigsValueAsString("missing", "9"));
        Assert.Contains("level_mode", analytics.GetRemoteConfigsContentAsString());
        Assert.StartsWith("/remote-config?user=", server.Gets.Single());
        // Single also fails when the same batch was posted twice.
        var (path, body) = server.Posted.Single();
        Assert.Equal("/analytics/events", path);
        var posted = JsonDocument.Parse(body).RootElement;
        Assert.Equal(DeviceInfo.UniqueIdentifier, posted.GetProperty("device").GetString());
        Assert.Equal(0, posted.GetProperty("dropped").GetInt32());
        Assert.Equal("hello", Assert.Single(posted.GetProperty("events").EnumerateArray()).GetProperty("eventId").GetString());
        Assert.Equal(0, analytics.UnsentCount);
        // Acknowledged events leave the outbox file too.
        Host.Pause();
        // The file has to remain, emptied but not deleted, since ReadAllLines throws when there is
        // none.
        Assert.Empty(File.ReadAllLines(analytics.EventsPath));
    }

    [Fact]
    public void ServerDown_KeepsTheEventsForALaterTry()
    {
        using var server = new TinyServer("{}") { PostStatus = 503 };
        var analytics = new DesktopAnalytics(Settings(), server.Address);
        analytics.Initialize(Owner());
        analytics.AddDesignEvent("kept", 1f);
        Assert.True(StepUntil(() => server.Posted.Count > 0));
        // The condition never holds, so this just runs frames for 0.3 s of real time and its
        // result is ignored. The post is recorded before the 503 goes out, and the client needs
        // this time to receive and handle it.
        StepUntil(() => false, seconds: 0.3);
        Assert.Equal(1, analytics.UnsentCount);
        Assert.Single(File.ReadAllLines(analytics.EventsPath));
    }

    [Fact]
    public void ServerAnsweringGarbage_LeavesTheConfigurationNotReady()
    {
        using var server = new TinyServer("<html>oops</html>");
        using var log = Log.Capture();
        var analytics = new DesktopAnalytics(Settings(), server.Address);
        analytics.Initialize(Owner());
        // Waiting for the warning proves the answer was processed; without it the configuration
        // would be not ready simply because nothing had arrived yet.
        Assert.True(StepUntil(() => log.Contains(LogLevel.Warning, "not a JSON object")));
        Assert.False(analytics.IsRemoteConfigsReady);
    }

    /// <summary>
    /// Bodies sent with status 200 that must not count as delivery of the three events the test
    /// records. In the third row 1 + 0 is less than 3. The last row has the right counts, but its
    /// padding alone is MaxAnswerBytes long, so the whole body exceeds the bound.
    /// </summary>
    public static TheoryData<string, string> UnconfirmedAnswers => new()
    {
        { "a portal's page", "<html><body>Welcome to the hotel network</body></html>" },
        { "an empty object", "{}" },
        { "fewer stored than sent", "{\"stored\":1,\"duplicates\":0}" },
        { "counts of the wrong kind", "{\"stored\":\"3\",\"duplicates\":0}" },
        { "an answer past the bound", "{\"stored\":3,\"duplicates\":0,\"pad\":\"" + new string('x', DesktopAnalytics.MaxAnswerBytes) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(UnconfirmedAnswers))]
    public void Answer200ThatDoesNotSayTheEventsWereStored_KeepsThemAll(string why, string answer)
    {
        using var server = new TinyServer("{}") { PostAnswer = answer };
        using var log = Log.Capture();
        var analytics = new DesktopAnalytics(Settings(), server.Address);
        analytics.Initialize(Owner());
        for (var i = 0; i < 3; i++) analytics.AddDesignEvent("kept" + i, 1f);

        // A finished upload together with a pause before the next try shows that the answer was
        // judged and rejected. Checking the count earlier could pass merely because the request
        // was still under way.
        Assert.True(StepUntil(() => server.Posted.Count > 0 && !analytics.IsUploading && analytics.NextTryInSeconds > 0), why);
        Assert.Equal(3, analytics.UnsentCount);
        Assert.True(log.Contains(LogLevel.Warning, "does not say they were stored"), why);

        // the same batch answered as the publisher server does is delivered
        server.PostAnswer = null;
        // The retry first waits out the pause left by the rejected answer, hence a longer limit
        // than the usual 10 s.
        Assert.True(StepUntil(() => analytics.UnsentCount == 0, seconds: 20), why);
    }

    [Fact]
    public void ServerFailing_IsAskedAgainAfterRealSeconds_NotEveryFewFrames()
    {
        using var server = new TinyServer("{}") { PostStatus = 500 };
        var analytics = new DesktopAnalytics(Settings(), server.Address);
        analytics.Initialize(Owner());
        analytics.AddDesignEvent("waits", 1f);
        Assert.True(StepUntil(() => server.Posted.Count > 0));

        // a headless game runs its frames as fast as it can: a thousand frames are far more than a second of its time
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 3000; i++) Host.Step();
        var posts = server.Posted.Count;
        // Allows the first post, one more for each pause that fits into the elapsed wall time, and
        // one for rounding. The factor 0.75 accepts pauses up to a quarter shorter than
        // FirstSeconds. If FirstSeconds were 2, for example, 3.2 s would allow 1 + 2 + 1 = 4
        // posts.
        Assert.True(posts <= 1 + (int)(wall.Elapsed.TotalSeconds / (UploadBackoff.FirstSeconds * 0.75)) + 1, $"{posts} posts in {wall.Elapsed.TotalSeconds:0.0} s");
        Assert.True(analytics.NextTryInSeconds > 0);
    }

    /// <summary>
    /// The doubled backslash keeps the escape in the JSON text. JsonDocument parses an unpaired
    /// surrogate without complaint and throws InvalidOperationException, not JsonException, only
    /// when the string is read. The last row is valid JSON that is merely too long.
    /// </summary>
    public static TheoryData<string, string> RefusedRemoteValues => new()
    {
        { "a lone high surrogate in a value", "{\"speed\":\"\\ud800\"}" },
        { "a lone low surrogate in a name", "{\"\\udc00speed\":\"5\"}" },
        { "an answer past the configuration's bound", "{\"speed\":\"5\",\"pad\":\"" + new string('x', DesktopAnalytics.MaxRemoteBytes) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(RefusedRemoteValues))]
    public void RemoteValuesThatCanNotBeRead_AreRefused_NotThrown(string why, string body)
    {
        using var server = new TinyServer(body);
        using var log = Log.Capture();
        var analytics = new DesktopAnalytics(Settings(), server.Address);
        analytics.Initialize(Owner());

        // Either message ends the wait, since both show that the answer was handled and turned
        // down.
        Assert.True(StepUntil(() => server.Gets.Count > 0 && (log.Contains(LogLevel.Warning, "remote values") || log.Contains(LogLevel.Info, "no remote values"))), why);
        Host.Step(10);
        Assert.False(analytics.IsRemoteConfigsReady, why);
        // The oversized body carries a speed of 5, so getting the default 4 shows that nothing was
        // taken from it.
        Assert.Equal("4", analytics.GetRemoteConfigsValueAsString("speed", "4"));
    }

    /// <summary>
    /// Steps a frame, then tests the condition, until the real-time limit passes. At least one
    /// frame therefore runs before the first check, and the condition is not tested again after the
    /// limit.
    /// </summary>
    bool StepUntil(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            Host.Step();
            if (condition()) return true;
            // Gives the server and the pending request real time between frames, which otherwise
            // run as fast as the machine allows.
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>A loopback server answering GET with a fixed body and recording POST bodies.</summary>
    sealed class TinyServer : IDisposable
    {
        readonly HttpListener _listener = new();
        readonly string _body;
        public readonly List<string> Gets = new();
        public readonly List<(string Path, string Body)> Posted = new();
        /// <summary>
        /// Read anew for each POST, so a test may change it between tries. With a status other than
        /// 200 the body stays empty, whatever PostAnswer holds.
        /// </summary>
        public int PostStatus = 200;
        /// <summary>The answer to a batch; null answers as the publisher server does, with the count of its events.</summary>
        public string? PostAnswer;

        public TinyServer(string body)
        {
            _body = body;
            // An HttpListener prefix needs a definite port. Binding a socket to port 0 makes the
            // system pick a free one, and the probe is stopped before the listener takes that port
            // over.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Address = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(Address);
            // Listening starts before the constructor returns, so a client can use Address at
            // once, even if the Serve task has not run yet.
            _listener.Start();
            _ = Task.Run(Serve);
        }

        public string Address { get; }

        /// <summary>
        /// Answers one request at a time until Dispose closes the listener; the pending
        /// GetContextAsync then throws, and the catch ends the loop quietly.
        /// </summary>
        async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                var request = context.Request;
                if (request.HttpMethod == "POST")
                {
                    using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
                    var text = await reader.ReadToEndAsync();
                    // Recorded before the answer is written, so a test that sees the entry cannot
                    // assume the client already knows the outcome.
                    lock (Posted) Posted.Add((request.RawUrl ?? "", text));
                    context.Response.StatusCode = PostStatus;
                    var answer = PostAnswer ?? StoredAnswer(text);
                    if (PostStatus == 200) await context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(answer));
                }
                else
                {
                    // PostStatus does not apply here: the configuration is still served while
                    // uploads are made to fail.
                    lock (Gets) Gets.Add(request.RawUrl ?? "");
                    var bytes = Encoding.UTF8.GetBytes(_body);
                    context.Response.ContentType = "application/json";
                    await context.Response.OutputStream.WriteAsync(bytes);
                }
                context.Response.Close();
            }
        }

        /// <summary>
        /// Confirms as many events as the batch holds: three events give a stored count of 3 with 0
        /// duplicates. A batch that is not JSON gets an empty object, which confirms nothing.
        /// </summary>
        static string StoredAnswer(string batch)
        {
            try
            {
                using var document = System.Text.Json.JsonDocument.Parse(batch);
                return "{\"stored\":" + document.RootElement.GetProperty("events").GetArrayLength() + ",\"duplicates\":0}";
            }
            catch (System.Text.Json.JsonException) { return "{}"; }
        }

        public void Dispose() => _listener.Close();
    }
}
