/*
 * Tests the endpoint that takes batches of analytics events, over real HTTP against a server
 * started for each test. A test builds a body with BatchBodies, posts it, checks the status and
 * counts in the answer, then reads the server's store directly to see what was kept. Between them
 * they cover resent batches, the older bare-list format, malformed input, size limits, rate limits
 * and a full store. A rule runs through them: a refused batch leaves nothing behind.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Server.Tests;

public class AnalyticsCollectorTests
{
    /// <summary>
    /// One minute before midnight UTC. The full-store test adds at most 59 seconds in its loop, so
    /// those batches all stay within this day.
    /// </summary>
    static readonly DateTimeOffset Day = new(2026, 3, 14, 23, 59, 0, TimeSpan.Zero);

    /// <summary>
    /// Only a 200 answer is parsed for its counts; for any other status both come back as zero.
    /// Tests that need the headers or text of a refusal call BatchBodies directly.
    /// </summary>
    static async Task<(HttpStatusCode Status, int Stored, int Duplicates)> PostAsync(ServerRun run, string body, string? device = null)
    {
        using var answer = await BatchBodies.PostAsync(run.Http, body, device);
        if (answer.StatusCode != HttpStatusCode.OK) return (answer.StatusCode, 0, 0);
        var json = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        return (answer.StatusCode, json["stored"]!.GetValue<int>(), json["duplicates"]!.GetValue<int>());
    }

    static async Task<int> CountAsync(ServerRun run, string device) => (await run.Server.Store.ReadDeviceAsync(device)).Count;

    /// <summary>
    /// A skippable theory lets the case of one backend be skipped at run time instead of failing.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task ResentBatch_IsStoredOnce_AndTheAnswerSaysSo(string backend)
    {
        var options = await StoreUnderTest.OptionsForAsync(backend);
        try
        {
            // Only the choice of store and its connection string are carried over from the
            // prepared options.
            await using var run = await ServerRun.StartAsync(o =>
            {
                o.Store = options.Store;
                o.PostgresConnectionString = options.PostgresConnectionString;
                o.Clock = new FixedClock(Day);
            });
            // The same string is posted twice, so the event ids repeat, which is how the server
            // can recognise the second batch. The padding mixes characters of two, three and four
            // UTF-8 bytes to show that text survives storage.
            var body = BatchBodies.Batch("device-a", 20, Day, padding: "é✓🎮");

            Assert.Equal((HttpStatusCode.OK, 20, 0), await PostAsync(run, body));
            // A resend is still answered with 200, so a client that missed the first answer can
            // treat the batch as delivered.
            Assert.Equal((HttpStatusCode.OK, 0, 20), await PostAsync(run, body));

            var stored = await run.Server.Store.ReadDeviceAsync("device-a");
            Assert.Equal(20, stored.Count);
            // Levels 1 to 20 must come back in the order they were sent; comparing against a
            // sequence checks order as well as content.
            Assert.Equal(Enumerable.Range(1, 20).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), stored.Select(e => e.Level));
            Assert.All(stored, e => Assert.Equal(1, e.AbGroup));
            Assert.Equal("é✓🎮", JsonNode.Parse(stored[0].ParametersJson)!["pad"]!.GetValue<string>());
        }
        finally
        {
            // The server is declared inside the try block, so it has already been disposed when
            // its store and folder are removed here.
            await StoreUnderTest.ForgetAsync(options);
            ScratchFolder.Remove(options.DataFolder);
        }
    }

    [Fact]
    public async Task BareListOfAnOlderGame_IsStoredUnderTheDeviceOfItsHeader()
    {
        await using var run = await ServerRun.StartAsync(o => o.Clock = new FixedClock(Day));

        // The body names no device, so the header has to supply it. The second event has no type
        // and is stored as "unknown".
        var (status, stored, _) = await PostAsync(run, """[{"type":"design","eventId":"ad:cross:show:x","value":1.0},{"note":"a\nb"}]""", device: "old-device");

        Assert.Equal((HttpStatusCode.OK, 2), (status, stored));
        var events = await run.Server.Store.ReadDeviceAsync("old-device");
        // Sorting the names keeps the check independent of the order the store returns them in.
        Assert.Equal(["design", "unknown"], events.Select(e => e.Name).Order());
        // Neither event carries a time, so the day must come from the server's fixed clock.
        Assert.All(events, e => Assert.Equal(new DateOnly(2026, 3, 14), e.Day));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("""[{"a":1}, "b"]""")]
    [InlineData("""[{"a":1}, null]""")]
    [InlineData("""[{"a":1}""")]
    [InlineData("""[{"a":1}] [{"b":2}]""")]
    [InlineData("""[{"a":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}]""")]
    [InlineData("""{"events":[]}""")]
    [InlineData("""{"device":"../etc","events":[]}""")]
    [InlineData("""{"device":"d","dropped":-1,"events":[]}""")]
    [InlineData("""{"device":"d","events":{}}""")]
    [InlineData("""{"device":"d","events":[{"id":"not-a-uuid","type":"design"}]}""")]
    [InlineData("""{"device":"d","events":[{"id":"00000000-0000-0000-0000-000000000000","type":"design"}]}""")]
    [InlineData("""{"device":"d","events":[{"type":"design","time":"yesterday"}]}""")]
    [InlineData("""{"device":"d","events":[{"type":""}]}""")]
    // Text that is not text: a lone surrogate as a value, as a name, or a low half first.
    [InlineData("""{"device":"d","events":[{"type":"design","eventId":"\ud800"}]}""")]
    [InlineData("""{"device":"d","events":[{"type":"design","\ud83d":1}]}""")]
    [InlineData("""{"device":"d","events":[{"type":"design","p":["ok","\udc00\ud800"]}]}""")]
    public async Task MalformedBatch_IsRefused_AndNothingOfItIsStored(string body)
    {
        await using var run = await ServerRun.StartAsync(o => o.Clock = new FixedClock(Day));
        // Put in front only where a body has an events array that starts with an object. For
        // example, the batch with the empty type becomes this event followed by the bad one, while
        // bare lists and empty arrays are sent unchanged.
        var good = BatchBodies.Event(Guid.CreateVersion7(Day), 1);
        // A good event first: the batch lands whole or not at all.
        body = body.Replace("\"events\":[{", "\"events\":[" + good + ",{", StringComparison.Ordinal);

        // The header names a valid device for every case, so a body such as the one with only an
        // empty events array is refused for its own contents, not for want of a sender.
        Assert.Equal(HttpStatusCode.BadRequest, (await PostAsync(run, body, device: "d")).Status);

        Assert.Equal(0, await CountAsync(run, "d"));
    }

    /// <summary>
    /// Raw bytes are needed because encoding a string as UTF-8 replaces broken text with valid
    /// sequences, so these inputs couldn't be sent through the string helper.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x5B, 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0xFF, 0xFE, 0x22, 0x7D, 0x5D })] // [{"a":"<FF FE>"}]
    [InlineData(new byte[] { 0x5B, 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0xED, 0xA0, 0x80, 0x22, 0x7D, 0x5D })] // a surrogate in UTF-8
    [InlineData(new byte[] { 0x5B, 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0xC0, 0xAF, 0x22, 0x7D, 0x5D })] // an overlong "/"
    public async Task UndecodableBytes_AreAnswered400(byte[] body)
    {
        await using var run = await ServerRun.StartAsync();

        using var answer = await BatchBodies.PostBytesAsync(run.Http, body);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }

    /// <summary>
    /// The first two rows sit on either side of the event limit. In the third, padding alone is
    /// 1,048,576 bytes, so the JSON around it pushes the body over; the fourth leaves 512 bytes for
    /// that JSON.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, HttpStatusCode.OK)]
    [InlineData(1001, 0, HttpStatusCode.BadRequest)]
    [InlineData(1, 1024 * 1024, HttpStatusCode.BadRequest)]
    [InlineData(1, 1024 * 1024 - 512, HttpStatusCode.OK)]
    public async Task BatchLimits_AreOneThousandEventsAndOneMebibyte(int events, int padding, HttpStatusCode expected)
    {
        await using var run = await ServerRun.StartAsync(o => o.Clock = new FixedClock(Day));

        Assert.Equal(expected, (await PostAsync(run, BatchBodies.Batch("d", events, Day, new string('x', padding)))).Status);

        // An accepted batch must be stored in full and a refused one not at all; 1001 events must
        // not leave the first 1000 behind.
        Assert.Equal(expected == HttpStatusCode.OK ? events : 0, await CountAsync(run, "d"));
    }

    [Fact]
    public async Task OversizedBodyWithoutLength_IsRefused()
    {
        await using var run = await ServerRun.StartAsync();
        // Chunked: the server only learns the size while reading.
        var body = BatchBodies.Batch("d", 1, Day, new string('x', 2 * 1024 * 1024));
        using var content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(body)));
        using var request = new HttpRequestMessage(HttpMethod.Post, "analytics/events") { Content = content };
        // A memory stream has a known length that the client would otherwise announce. Chunked
        // encoding leaves Content-Length out, so a check of that header alone can't catch this
        // body.
        request.Headers.TransferEncodingChunked = true;

        using var answer = await run.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Equal(0, await CountAsync(run, "d"));
    }

    [Fact]
    public async Task DeviceRate_Answers429WithRetryAfter_WhileOtherDevicesGoOn()
    {
        await using var run = await ServerRun.StartAsync(o => o.DeviceBatchesPerMinute = 3);

        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await PostAsync(run, BatchBodies.Batch("busy", 2, Day.AddSeconds(i)), device: "busy")).Status);
        // The fourth batch exceeds the limit of three. It is posted without the local helper
        // because the Retry-After header is needed, and its later start time keeps it from being a
        // plain resend.
        using var refused = await BatchBodies.PostAsync(run.Http, BatchBodies.Batch("busy", 2, Day.AddSeconds(9)), "busy");

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // If the header is missing, the comparison with null is false and the assertion fails, so
        // presence and a positive wait are checked together.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        // Three accepted batches of two events make six; the refused one adds nothing.
        Assert.Equal(6, await CountAsync(run, "busy"));
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(run, BatchBodies.Batch("calm", 2, Day), device: "calm")).Status);
        // Other endpoints are not counted.
        using var config = await run.Http.GetAsync("remote-config?user=busy");
        Assert.Equal(HttpStatusCode.OK, config.StatusCode);
    }

    [Fact]
    public async Task AddressRate_Answers429_WhateverDeviceTheBatchesClaim()
    {
        await using var run = await ServerRun.StartAsync(o => o.AddressBatchesPerMinute = 4);

        var statuses = new List<HttpStatusCode>();
        // Each batch claims a new device, so no device sends more than one and only the limit on
        // the shared client address can refuse the last two.
        for (var i = 0; i < 6; i++)
            statuses.Add((await PostAsync(run, BatchBodies.Batch("d" + i, 1, Day), device: "d" + i)).Status);

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
    }

    [Fact]
    public async Task FullStore_Answers507_AndKeepsWhatItHolds()
    {
        // Each batch below carries 20 × 2,000 = 40,000 bytes of padding, so 27 batches hold
        // 1,080,000, more than the quota of 1,048,576. The cap of 60 leaves ample room and stops
        // the loop if the store never reports itself full.
        await using var run = await ServerRun.StartAsync(o => { o.QuotaBytes = 1024 * 1024; o.Clock = new FixedClock(Day); });

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 60 && !statuses.Contains(HttpStatusCode.InsufficientStorage); i++)
            statuses.Add((await PostAsync(run, BatchBodies.Batch("d", 20, Day.AddSeconds(i), new string('x', 2000)))).Status);
        // A single small event after the first refusal shows that the store goes on refusing,
        // whatever the batch size.
        using var refused = await BatchBodies.PostAsync(run.Http, BatchBodies.Batch("d", 1, Day.AddHours(1)));

        // The loop ends at the first 507, so that status can only be the last in the list, and all
        // before it must be 200.
        Assert.Equal(HttpStatusCode.InsufficientStorage, statuses[^1]);
        Assert.All(statuses[..^1], s => Assert.Equal(HttpStatusCode.OK, s));
        Assert.Equal(HttpStatusCode.InsufficientStorage, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter?.Delta);
        Assert.Contains("full", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The last batch in the list was refused, so it is left out of the count; had part of it
        // been stored, the total would be higher.
        Assert.Equal((statuses.Count - 1) * 20, await CountAsync(run, "d"));
    }
}
