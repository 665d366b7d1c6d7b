using Kivo.Services;


namespace Game.Tests.Services;

/// <summary>Where a cross video is cached: the last part of its address, and only ever a plain video file in the data folder.</summary>
public sealed class CrossVideoFileTests
{
    const string Folder = "/data/PotholeRush";

    [Theory]
    [InlineData("http://127.0.0.1:5080/videos/hole-run.mp4", "hole-run.mp4")]
    [InlineData("https://cdn.example.com/promo/v2/Stack_Tower.MP4", "Stack_Tower.MP4")]
    // the query is part of the name, so a new version of a video is a new file
    [InlineData("https://cdn.example.com/gem-dash.mp4?v=3&lang=en", "gem-dash.mp4?v=3&lang=en")]
    [InlineData("https://cdn.example.com/a/b/c/clip.webm", "clip.webm")]
    public void PlainAddress_CachesUnderItsLastPart(string url, string expected)
    {
        Assert.True(CrossVideoFile.TryGetName(url, out var name, out var reason), reason);
        Assert.Equal(expected, name);
        Assert.Equal(Path.Combine(Folder, expected), CrossVideoFile.PathIn(Folder, url, out _));
    }

    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("https://cdn.example.com/videos/", "names no file")]
    [InlineData("https://cdn.example.com/videos/?v=1", "names no file")]
    [InlineData("https://cdn.example.com/videos/..", "climbs")]
    [InlineData("https://cdn.example.com/videos/..mp4", "climbs")]
    [InlineData("https://cdn.example.com/videos/clip.mp4?x=..", "climbs")]
    [InlineData("https://cdn.example.com/videos/.hidden.mp4", "climbs or hides")]
    // an escaped slash would be a folder once decoded; a backslash is one on other systems
    [InlineData("https://cdn.example.com/videos/..%2F..%2Fprofile.mp4", "climbs")]
    [InlineData("https://cdn.example.com/videos/sub%2Fclip.mp4", "escaped")]
    [InlineData("https://cdn.example.com/videos/sub\\clip.mp4", "escaped")]
    [InlineData("https://cdn.example.com/videos/my clip.mp4", "escaped")]
    // the game's own files in the same folder: saves, preferences, device id, logs, download parts
    [InlineData("https://cdn.example.com/x/3F2A9C.vardek", "not a video")]
    [InlineData("https://cdn.example.com/x/prefs.json", "not a video")]
    [InlineData("https://cdn.example.com/x/device-id", "not a video")]
    [InlineData("https://cdn.example.com/x/.mp4", "climbs or hides")]
    [InlineData("https://cdn.example.com/x/clip.mp4?a.part", "a download's part")]
    [InlineData("https://cdn.example.com/x/clip.mp4.part", "not a video")]
    public void UnsafeAddress_IsRefusedWithAReason(string? url, string why)
    {
        Assert.False(CrossVideoFile.TryGetName(url, out var name, out var reason));
        Assert.Equal(string.Empty, name);
        Assert.Contains(why, reason, StringComparison.Ordinal);
        Assert.Null(CrossVideoFile.PathIn(Folder, url, out _));
    }

    [Fact]
    public void TooLongName_IsRefused()
    {
        var url = "https://cdn.example.com/" + new string('a', CrossVideoFile.MaxNameLength) + ".mp4";
        Assert.False(CrossVideoFile.TryGetName(url, out _, out var reason));
        Assert.Contains("too long", reason, StringComparison.Ordinal);
    }

    [Fact]
    public void AddressesEndingInTheSameName_ShareOneCacheFile()
    {
        var first = CrossVideoFile.PathIn(Folder, "https://one.example.com/promo/clip.mp4", out _);
        var second = CrossVideoFile.PathIn(Folder, "http://127.0.0.1:5080/videos/clip.mp4", out _);
        Assert.NotNull(first);
        Assert.Equal(first, second);
    }
}
