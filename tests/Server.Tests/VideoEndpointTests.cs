/*
 * Exercises the videos address of a running server: a plain download, refused names, dot segments
 * and symbolic links. StartWithFilesAsync lays out one real video and several files holding a
 * marker text, and the refusal tests check that the marker does not appear in the answer. Requests
 * normally go through the run's HttpClient; RawGetAsync writes to a socket where the path must
 * arrive unaltered.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Server.Tests;

public class VideoEndpointTests
{
    const string Secret = "SECRET-OUTSIDE-THE-VIDEOS";

    /// <summary>
    /// The callback runs before the server starts, so the files are already in place when it opens
    /// the data folder.
    /// </summary>
    static Task<ServerRun> StartWithFilesAsync() => ServerRun.StartAsync(o =>
    {
        var folder = o.DataFolder;
        Directory.CreateDirectory(Path.Combine(folder, "videos"));
        File.WriteAllBytes(Path.Combine(folder, "videos", "space-race_2.mp4"), [0, 0, 0, 0x18, 0x66, 0x74, 0x79, 0x70]);
        File.WriteAllText(Path.Combine(folder, "videos", ".hidden"), Secret);
        // These two files sit one level above the videos folder, exactly where a successful "../"
        // would land.
        File.WriteAllText(Path.Combine(folder, "config.json"), "{\"s\":\"" + Secret + "\"}");
        File.WriteAllText(Path.Combine(folder, "ab.json"), "[{\"values\":{\"s\":\"" + Secret + "\"}}]");
    });

    [Fact]
    public async Task Video_IsServedWithItsType_AndQueryTextIsIgnored()
    {
        await using var run = await StartWithFilesAsync();

        using var answer = await run.Http.GetAsync("videos/space-race_2.mp4?v=3");

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("video/mp4", answer.Content.Headers.ContentType?.MediaType);
        Assert.Equal(new byte[] { 0, 0, 0, 0x18, 0x66, 0x74, 0x79, 0x70 }, await answer.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The first row is a well-formed name with no file behind it, hence 404. The others break the
    /// naming rules and get 400, even when the separator, dot or NUL is percent-encoded: %2F is a
    /// slash, %5C a backslash, %2E a dot.
    /// </summary>
    [Theory]
    [InlineData("videos/none.mp4", HttpStatusCode.NotFound)]
    [InlineData("videos/.hidden", HttpStatusCode.BadRequest)]
    [InlineData("videos/a..mp4", HttpStatusCode.BadRequest)]
    [InlineData("videos/..%2Fconfig.json", HttpStatusCode.BadRequest)]
    [InlineData("videos/%2E%2E%2Fab.json", HttpStatusCode.BadRequest)]
    [InlineData("videos/..%5Cconfig.json", HttpStatusCode.BadRequest)]
    [InlineData("videos/%2Ftmp%2Fx", HttpStatusCode.BadRequest)]
    [InlineData("videos/x%00.mp4", HttpStatusCode.BadRequest)]
    [InlineData("videos/v%C3%AFdeo.mp4", HttpStatusCode.BadRequest)]
    public async Task NameOutsideTheRules_IsRefused(string path, HttpStatusCode expected)
    {
        await using var run = await StartWithFilesAsync();

        using var answer = await run.Http.GetAsync(path);

        Assert.Equal(expected, answer.StatusCode);
        Assert.DoesNotContain(Secret, await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("videos/../config.json")]
    [InlineData("videos/%2E%2E/config.json")]
    [InlineData("videos/./../ab.json")]
    [InlineData("videos//config.json")]
    public async Task DotSegments_NeverReachFilesBesideTheVideos(string path)
    {
        await using var run = await StartWithFilesAsync();

        var answer = await RawGetAsync(run.Server.Address, "/" + path);

        // Proves that a reply arrived; an empty answer would pass the two negative checks below.
        Assert.StartsWith("HTTP/1.1 ", answer, StringComparison.Ordinal);
        Assert.DoesNotContain("HTTP/1.1 200", answer, StringComparison.Ordinal);
        Assert.DoesNotContain(Secret, answer, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("../config.json")]
    [InlineData("space-race_2.mp4")] // even a link to another video: links are not followed at all
    [InlineData("/etc/hostname")]
    public async Task LinkInTheVideosFolder_IsNotFollowed(string target)
    {
        await using var run = await StartWithFilesAsync();
        // A relative target resolves from the link's own folder, so "../config.json" points at the
        // marked file in the data folder.
        File.CreateSymbolicLink(run.PathOf("videos/x.mp4"), target);

        using var answer = await run.Http.GetAsync("videos/x.mp4");

        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        Assert.DoesNotContain(Secret, await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The control: the ordinary video still loads, so the 404 above comes from the link and
        // not from a broken endpoint.
        using var real = await run.Http.GetAsync("videos/space-race_2.mp4");
        Assert.Equal(HttpStatusCode.OK, real.StatusCode);
    }

    /// <summary>Sends the path exactly as written: an HTTP client would tidy the dot segments away first.</summary>
    static async Task<string> RawGetAsync(Uri server, string path)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        var stream = client.GetStream();
        // "Connection: close" makes the server end the stream after its reply. Without it
        // ReadToEndAsync would wait for as long as the connection stayed open.
        await stream.WriteAsync(Encoding.ASCII.GetBytes("GET " + path + " HTTP/1.1\r\nHost: " + server.Authority + "\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return await reader.ReadToEndAsync();
    }
}
