/*
 * Runs the server against a fresh data folder and against one that already holds a video, and
 * checks what it serves from the seed folder in each case. The first test relies on the default
 * seed folder; the second supplies its own small one.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Server.Tests;

/// <summary>The promotional videos that ship with the server: a fresh data folder serves them, whole or by range; the publisher's own are kept.</summary>
public sealed class VideoSeedsTests
{
    [Fact]
    public async Task FreshServer_ServesTheShippedVideos_WholeAndFromARange()
    {
        await using var run = await ServerRun.StartAsync();

        var whole = await run.Http.GetByteArrayAsync("videos/hole-run.mp4");
        Assert.Equal(File.ReadAllBytes(Path.Combine(VideoSeeds.DefaultFolder, "hole-run.mp4")), whole);
        using var request = new HttpRequestMessage(HttpMethod.Get, "videos/hole-run.mp4");
        // An open end asks for byte 1000 to the last one, so the shipped file must be longer than
        // 1000 bytes. The reply must equal the same slice of the full download.
        request.Headers.Range = new RangeHeaderValue(1000, null);
        using var rest = await run.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, rest.StatusCode);
        Assert.Equal(whole[1000..], await rest.Content.ReadAsByteArrayAsync());
        foreach (var name in new[] { "stack-tower.mp4", "gem-dash.mp4" })
            Assert.Equal(HttpStatusCode.OK, (await run.Http.GetAsync("videos/" + name)).StatusCode);
    }

    [Fact]
    public async Task VideoTheDataFolderAlreadyHas_IsNotReplaced_AndOddSeedNamesAreLeftOut()
    {
        var seed = Directory.CreateTempSubdirectory("publisher-seed-").FullName;
        var data = Directory.CreateTempSubdirectory("publisher-data-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(seed, "promo.mp4"), "shipped");
            File.WriteAllText(Path.Combine(seed, "new.mp4"), "shipped too");
            // The leading dot makes this an unacceptable video name, so the copy must skip it.
            File.WriteAllText(Path.Combine(seed, ".hidden.mp4"), "not a video name");
            Directory.CreateDirectory(Path.Combine(data, "videos"));
            File.WriteAllText(Path.Combine(data, "videos", "promo.mp4"), "the publisher's own");

            // Passing a folder means the run does not own it, so the finally block removes it. The
            // run is declared inside the try, which stops the server before its files are deleted.
            await using var run = await ServerRun.StartAsync(o => o.SeedVideosFolder = seed, data);

            Assert.Equal("the publisher's own", await run.Http.GetStringAsync("videos/promo.mp4"));
            Assert.Equal("shipped too", await run.Http.GetStringAsync("videos/new.mp4"));
            // Looks on the disk, since a refused request alone would not show whether the file was
            // copied.
            Assert.False(File.Exists(Path.Combine(data, "videos", ".hidden.mp4")));
        }
        finally
        {
            Directory.Delete(seed, true);
            Directory.Delete(data, true);
        }
    }
}
