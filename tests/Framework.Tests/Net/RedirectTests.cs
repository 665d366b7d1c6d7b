/*
 * Runs the same four redirect targets through the text download and the file download, so both
 * must keep to one rule. The local server redirects to whatever address its query names, and a
 * second server plays the foreign host.
 */
using Vardek;

namespace Framework.Tests.Net;

/// <summary>Every download follows a redirect only to the same scheme, host and port; one to another host is a failure, not its body.</summary>
public sealed class RedirectTests : HttpFixture
{
    /// <summary>
    /// Also answers "/ok", so a redirect wrongly followed would succeed and be noticed.
    /// </summary>
    readonly TestHttpServer _elsewhere = new();

    public override void Dispose()
    {
        _elsewhere.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The target is escaped to travel as one query value. The localhost case reaches the same
    /// server and port, so only the host's name differs, and that alone must stop it.
    /// </summary>
    string RedirectTo(string where) => _server.Url("/redirect?to=" + Uri.EscapeDataString(where switch
    {
        "same host" => "/ok",
        "another port" => _elsewhere.Url("/ok"),
        "another name for this host" => $"http://localhost:{_server.Port}/ok",
        _ => "file:///etc/passwd",
    }));

    public static TheoryData<string, bool> Targets => new()
    {
        { "same host", true },
        { "another port", false },
        { "another name for this host", false },
        { "a file address", false },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void TextDownload_FollowsARedirectOnlyHome(string where, bool followed)
    {
        Http.DownloadText(RedirectTo(where), null, null, Record);
        StepUntilCompleted();

        var (status, text) = _completions.Single();
        Assert.Equal(followed, status == Http.Status.Done);
        Assert.Equal(followed ? "hello" : null, text);
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void FileDownload_FollowsARedirectOnlyHome(string where, bool followed)
    {
        var target = Path.Combine(DataDir, "video.mp4");
        var download = FileDownload.Start(RedirectTo(where), target, 1 << 20, TimeSpan.FromSeconds(20));
        // The wait is longer than the download's own 20 seconds, so its time limit runs out first.
        // No host frames are needed for it to finish.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!download.IsDone && DateTime.UtcNow < deadline) Thread.Sleep(5);

        Assert.True(download.IsDone);
        Assert.Equal(followed ? FileDownloadResult.Completed : FileDownloadResult.HttpError, download.Result);
        // A refused redirect must leave no file behind at the target path.
        Assert.Equal(followed, File.Exists(target));
    }
}
