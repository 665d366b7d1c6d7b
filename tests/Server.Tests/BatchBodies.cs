/*
 * Builds analytics batches as JSON text and posts them to the collector, for tests that need full
 * control over the body. Event makes one event, the Batch overloads wrap events in the device
 * envelope, and the two post methods send text or raw bytes.
 */
using System.Globalization;
using System.Text;

namespace Server.Tests;

/// <summary>Batch bodies as the game sends them.</summary>
public static class BatchBodies
{
    /// <summary>
    /// The padding goes in unescaped, so it must not contain quotes, backslashes or control
    /// characters unless broken JSON is wanted.
    /// </summary>
    public static string Event(Guid id, int level, string padding = "") =>
        $$"""{"id":"{{id}}","session":"s-1","time":"2026-03-14T12:00:00.000Z","type":"progression","status":"start","progression":["Levels","0","{{level.ToString(CultureInfo.InvariantCulture)}}"],"score":0,"pad":"{{padding}}","dimension01":"group_1","dimension02":"Google"}""";

    public static string Batch(string device, IEnumerable<string> events, int dropped = 0) =>
        $$"""{"device":"{{device}}","dropped":{{dropped.ToString(CultureInfo.InvariantCulture)}},"events":[{{string.Join(",", events)}}]}""";

    /// <summary>
    /// Ids are one millisecond apart and levels run from 1 to count. Version 7 ids also hold random
    /// bits, so two calls with equal arguments give different ids; to resend a batch, keep the
    /// string.
    /// </summary>
    public static string Batch(string device, int count, DateTimeOffset from, string padding = "") =>
        Batch(device, Enumerable.Range(0, count).Select(i => Event(Guid.CreateVersion7(from.AddMilliseconds(i)), i + 1, padding)));

    public static async Task<HttpResponseMessage> PostAsync(HttpClient http, string body, string? deviceHeader = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "analytics/events")
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (deviceHeader != null) request.Headers.Add("X-Device-Id", deviceHeader);
        return await http.SendAsync(request);
    }

    public static async Task<HttpResponseMessage> PostBytesAsync(HttpClient http, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new("application/json");
        return await http.PostAsync("analytics/events", content);
    }
}
