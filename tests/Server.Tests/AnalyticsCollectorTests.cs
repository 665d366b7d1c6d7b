using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Server.Tests;

public class AnalyticsCollectorTests
{
    static readonly DateTimeOffset Day = new(2026, 3, 14, 23, 59, 0, TimeSpan.Zero);

    static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    static async Task<HttpStatusCode> PostAsync(ServerRun run, string body)
    {
        using var answer = await run.Http.PostAsync("analytics/events", Json(body));
        return answer.StatusCode;
    }

    static string[] Lines(ServerRun run, string day) =>
        File.Exists(run.PathOf("events/" + day + ".jsonl")) ? File.ReadAllLines(run.PathOf("events/" + day + ".jsonl")) : [];

    [Fact]
    public async Task Batches_AreAppendedOneEventPerLine_InTheFileOfTheDay()
    {
        var clock = new FixedClock(Day);
        await using var run = await ServerRun.StartAsync(o => o.Clock = clock);

        Assert.Equal(HttpStatusCode.NoContent, await PostAsync(run, """[{"kind":"progression","status":"start","levels":["Levels","0","12"]}]"""));
        // A sender's own layout must not split an event over lines.
        Assert.Equal(HttpStatusCode.NoContent, await PostAsync(run, "[\n  {\"kind\": \"design\",\n   \"id\": \"ad:cross:show:x\", \"value\": 1.0},\n  {\"note\": \"a\\nb\"}\n]"));
        clock.Now = Day.AddMinutes(2);
        Assert.Equal(HttpStatusCode.NoContent, await PostAsync(run, """[{"kind":"resource","currency":"gem"}]"""));

        var first = Lines(run, "2026-03-14");
        Assert.Equal(3, first.Length);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{"kind":"progression","status":"start","levels":["Levels","0","12"]}"""), JsonNode.Parse(first[0])));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{"kind":"design","id":"ad:cross:show:x","value":1.0}"""), JsonNode.Parse(first[1])));
        Assert.Equal("a\nb", JsonNode.Parse(first[2])!["note"]!.GetValue<string>());
        Assert.Equal(["""{"kind":"resource","currency":"gem"}"""], Lines(run, "2026-03-15"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"kind":"design"}""")]
    [InlineData("[1]")]
    [InlineData("""[{"a":1}, "b"]""")]
    [InlineData("""[{"a":1}, []]""")]
    [InlineData("""[{"a":1}, null]""")]
    [InlineData("""[{"a":1}""")]
    [InlineData("""[{"a":1}] [{"b":2}]""")]
    [InlineData("""[{"a":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}]""")]
    public async Task MalformedBatch_IsRefused_AndNothingOfItIsWritten(string body)
    {
        var clock = new FixedClock(Day);
        await using var run = await ServerRun.StartAsync(o => o.Clock = clock);

        Assert.Equal(HttpStatusCode.BadRequest, await PostAsync(run, body));

        Assert.Empty(Lines(run, "2026-03-14"));
    }

    [Theory]
    [InlineData(1000, 0, HttpStatusCode.NoContent)]
    [InlineData(1001, 0, HttpStatusCode.BadRequest)]
    [InlineData(1, 1024 * 1024, HttpStatusCode.BadRequest)]
    [InlineData(1, 1024 * 1024 - 64, HttpStatusCode.NoContent)]
    public async Task BatchLimits_AreOneThousandEventsAndOneMebibyte(int events, int padding, HttpStatusCode expected)
    {
        var clock = new FixedClock(Day);
        await using var run = await ServerRun.StartAsync(o => o.Clock = clock);
        var one = "{\"p\":\"" + new string('x', padding) + "\"}";
        var body = "[" + string.Join(",", Enumerable.Repeat(one, events)) + "]";

        Assert.Equal(expected, await PostAsync(run, body));

        Assert.Equal(expected == HttpStatusCode.NoContent ? events : 0, Lines(run, "2026-03-14").Length);
    }

    [Fact]
    public async Task OversizedBodyWithoutLength_IsRefused()
    {
        var clock = new FixedClock(Day);
        await using var run = await ServerRun.StartAsync(o => o.Clock = clock);
        // Chunked: the server only learns the size while reading.
        var body = "[{\"p\":\"" + new string('x', 2 * 1024 * 1024) + "\"}]";
        using var content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(body)));
        using var request = new HttpRequestMessage(HttpMethod.Post, "analytics/events") { Content = content };
        request.Headers.TransferEncodingChunked = true;

        using var answer = await run.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Empty(Lines(run, "2026-03-14"));
    }

    [Fact]
    public async Task ConcurrentBatches_LandWholeAndUnmixed()
    {
        var clock = new FixedClock(Day);
        await using var run = await ServerRun.StartAsync(o => o.Clock = clock);
        const int senders = 16, perBatch = 200;

        var posts = Enumerable.Range(0, senders).Select(s =>
            PostAsync(run, "[" + string.Join(",", Enumerable.Range(0, perBatch).Select(i => $"{{\"s\":{s},\"i\":{i},\"pad\":\"{new string('y', 300)}\"}}")) + "]"));
        Assert.All(await Task.WhenAll(posts), status => Assert.Equal(HttpStatusCode.NoContent, status));

        var lines = Lines(run, "2026-03-14").Select(l => JsonNode.Parse(l)!).ToList();
        Assert.Equal(senders * perBatch, lines.Count);
        // Each batch is one contiguous run of lines, in its own order.
        for (var start = 0; start < lines.Count; start += perBatch)
        {
            var sender = lines[start]["s"]!.GetValue<int>();
            for (var i = 0; i < perBatch; i++)
            {
                Assert.Equal(sender, lines[start + i]["s"]!.GetValue<int>());
                Assert.Equal(i, lines[start + i]["i"]!.GetValue<int>());
            }
        }
    }
}
