/*
 * Sends requests with chosen Host, Origin and Sec-Fetch-Site headers to a running server and
 * checks which ones it answers. A foreign Host gets 421, and a POST under an own name from another
 * origin gets 403. The theory takes its cases from the Requests table and also checks that ab.json
 * is unchanged after each one, while the fact covers a cross-site post recognised by its fetch
 * metadata.
 */
using System.Net;
using System.Text;

namespace Server.Tests;

/// <summary>Requests as a web page the publisher visits could make them: only this server's own names are answered.</summary>
public sealed class HostAllowListTests
{
    /// <summary>
    /// A null Origin means the header is not sent, while the text "null" is sent as it stands, as
    /// browsers do for an opaque origin. In the rebinding POST, Host and Origin agree, so comparing
    /// the two would let it through and the name itself has to be refused.
    /// </summary>
    public static readonly TheoryData<string, string, string, string, string?, HttpStatusCode> Requests = new()
    {
        // what, method, path, Host (PORT = the real one), Origin, answer
        { "DNS rebinding: an attacker's name pointed at 127.0.0.1", "GET", "dashboard/config", "rebind.attacker.example:PORT", null, HttpStatusCode.MisdirectedRequest },
        { "DNS rebinding: the config posted back", "POST", "dashboard/config", "rebind.attacker.example:PORT", "http://rebind.attacker.example:PORT", HttpStatusCode.MisdirectedRequest },
        { "rebinding on the game's endpoints", "GET", "remote-config?user=u1", "rebind.attacker.example:PORT", null, HttpStatusCode.MisdirectedRequest },
        { "a name that only ends like ours", "GET", "", "evil-localhost:PORT", null, HttpStatusCode.MisdirectedRequest },
        { "localhost", "GET", "dashboard", "localhost:PORT", null, HttpStatusCode.OK },
        { "the loopback address", "GET", "remote-config?user=u1", "127.0.0.1:PORT", null, HttpStatusCode.OK },
        { "IPv6 loopback literal", "GET", "", "[::1]:PORT", null, HttpStatusCode.OK },
        { "a name given with --host", "GET", "dashboard", "dash.example.com", null, HttpStatusCode.OK },
        { "the game's batch, which names no origin", "POST", "analytics/events", "127.0.0.1:PORT", null, HttpStatusCode.OK },
        { "a batch posted by another site", "POST", "analytics/events", "127.0.0.1:PORT", "http://attacker.example", HttpStatusCode.Forbidden },
        { "a form posted from a page of another port", "POST", "dashboard/config", "127.0.0.1:PORT", "http://127.0.0.1:1", HttpStatusCode.Forbidden },
        { "an opaque origin (sandboxed frame)", "POST", "analytics/events", "127.0.0.1:PORT", "null", HttpStatusCode.Forbidden },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task OnlyOwnNamesAreAnswered_AndStateChangesOnlyFromOwnPages(string what, string method, string path, string host, string? origin, HttpStatusCode expected)
    {
        await using var run = await ServerRun.StartAsync(o => o.HostNames.Add("dash.example.com"));
        // Taken before the request, so the comparison at the end also catches a refused POST that
        // still wrote its edit.
        var abBefore = File.ReadAllText(run.PathOf("ab.json"));
        var port = run.Server.Address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // Only the header changes: the connection still goes to the client's base address, just as
        // a rebound name reaches this server. The port is known only once the server runs, hence
        // the PORT placeholder.
        request.Headers.Host = host.Replace("PORT", port, StringComparison.Ordinal);
        if (origin != null) request.Headers.Add("Origin", origin.Replace("PORT", port, StringComparison.Ordinal));
        // The body is well formed for its path, so a refusal comes from the headers and not from a
        // bad batch or form.
        if (method == "POST")
            request.Content = path.StartsWith("analytics", StringComparison.Ordinal)
                ? new StringContent(BatchBodies.Batch("d1", 1, DateTimeOffset.UtcNow.AddMinutes(-1)), Encoding.UTF8, "application/json")
                : new FormUrlEncodedContent([new("kind", "ab"), new("mode", "raw"), new("raw", """[{"values":{"speed":"9"}}]""")]);

        using var answer = await run.Http.SendAsync(request);

        Assert.True(expected == answer.StatusCode, what + ": " + answer.StatusCode);
        Assert.Equal(abBefore, File.ReadAllText(run.PathOf("ab.json")));
    }

    [Fact]
    public async Task ACrossSiteFetch_IsRefused_ByItsFetchMetadata()
    {
        await using var run = await ServerRun.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, "analytics/events")
        {
            Content = new StringContent(BatchBodies.Batch("d1", 1, DateTimeOffset.UtcNow.AddMinutes(-1)), Encoding.UTF8, "application/json"),
        };
        // No Origin is set and the Host is the server's own, so this header alone must bring the
        // 403. The same kind of batch without it is accepted in the theory above.
        request.Headers.Add("Sec-Fetch-Site", "cross-site");

        using var answer = await run.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
    }
}
