using System.Numerics;
using Engine;
using Platform;

namespace Platform.Tests.Device;

/// <summary>
/// The scripts need /bin/sh and Unix file modes, hence the platform mark. The collection matters
/// because some tests here replace PATH for the whole process.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class DesktopDeviceServicesTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pothole-device-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read before any test body runs, so Dispose can restore it. If PATH was unset this is null,
    /// and setting null removes the variable again.
    /// </summary>
    readonly string? _path = Environment.GetEnvironmentVariable("PATH");

    public DesktopDeviceServicesTests()
    {
        new EngineRuntime().MakeCurrent();
        Log.Output = null;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", _path);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A stand-in program that writes each argument it got on a line of its own, then "end".</summary>
    string Recorder(string name, string output)
    {
        var path = Path.Combine(_dir, name);
        // The output is built under a .tmp name and moved into place last, so a reader that sees
        // the file sees all of it. Reading standard input to its end comes before "end" is
        // written, so that line also shows the input was closed. The full paths to cat and mv keep
        // the script independent of PATH.
        File.WriteAllText(path, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{output}.tmp'\n/bin/cat > /dev/null\necho end >> '{output}.tmp'\n/bin/mv '{output}.tmp' '{output}'\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Gives up after 500 waits of 10 ms, about 5 seconds.
    /// </summary>
    static string[] WaitForLines(string file)
    {
        // the opener is not waited for by the service, so the test waits for its output (bounded)
        for (var i = 0; i < 500 && !File.Exists(file); i++) Thread.Sleep(10);
        Assert.True(File.Exists(file), "the program never ran");
        return File.ReadAllLines(file);
    }

    [Fact]
    public void OpenUrl_PassesTheAddressAsOneArgument_ShellCharactersStayLiteral()
    {
        var args = Path.Combine(_dir, "args.txt");
        var marker = Path.Combine(_dir, "pwned");
        var device = new DesktopDeviceServices(Recorder("opener", args));
        // If a shell ever interpreted this address, the part after the semicolon would create the
        // marker directory, which the last assertion looks for.
        var url = "https://example.com/p?q=1;mkdir$IFS" + marker + "&r=$(id)";

        Assert.True(device.OpenUrl(url));
        var lines = WaitForLines(args);
        // The script writes one line per argument, so exactly two lines mean the opener got a
        // single argument.
        Assert.Equal([new Uri(url).AbsoluteUri, "end"], lines);
        Assert.False(Directory.Exists(marker));
    }

    /// <summary>
    /// Covers schemes that aren't web links, text an opener could take for an option, and web
    /// addresses with a space or line break in them.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--version")]
    [InlineData("https://example.com/ ; rm -rf ~")]
    [InlineData("https://example.com/\n--help")]
    public void OpenUrl_RefusesAndNeverStartsTheOpener(string url)
    {
        using var log = Log.Capture();
        var args = Path.Combine(_dir, "args.txt");
        var device = new DesktopDeviceServices(Recorder("opener", args));
        Assert.False(device.OpenUrl(url));
        Assert.True(log.Contains(LogLevel.Warning, "Refused"));
        // Opening doesn't wait for the program, so a wrongly started opener needs a moment to
        // leave its file before its absence means anything.
        Thread.Sleep(50);
        Assert.False(File.Exists(args));
    }

    /// <summary>
    /// A store address ending in "id=" gets the package name appended, a bare host gets the whole
    /// path and query, and with no store the market link goes to the opener unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=", "https://play.google.com/store/apps/details?id=com.kivo.potholerush")]
    [InlineData("https://store.example.com", "https://store.example.com/store/apps/details?id=com.kivo.potholerush")]
    [InlineData("", "market://details?id=com.kivo.potholerush")]
    public void MarketLink_OpensTheStoresWebPage_WhenThereIsOne(string store, string opened)
    {
        var args = Path.Combine(_dir, "args.txt");
        var device = new DesktopDeviceServices(Recorder("opener", args), () => store);
        Assert.True(device.OpenUrl("market://details?id=com.kivo.potholerush"));
        Assert.Equal(opened, WaitForLines(args)[0]);
    }

    [Fact]
    public void OpenUrl_WithoutAnOpener_FailsWithAWarning()
    {
        using var log = Log.Capture();
        var device = new DesktopDeviceServices(Path.Combine(_dir, "missing-opener"));
        Assert.False(device.OpenUrl("https://example.com/"));
        Assert.True(log.Contains(LogLevel.Warning, "missing-opener"));
    }

    [Theory]
    [InlineData("/tmp/log42.txt", "/tmp/log42.txt")]
    [InlineData(null, "line one\r\nline $(two)")]
    public void Share_PutsTheFilesPathOnTheClipboard_OrTheTextWhenThereIsNoFile(string? file, string expected)
    {
        var copied = Path.Combine(_dir, "clip.txt");
        var bin = Path.Combine(_dir, "bin");
        Directory.CreateDirectory(bin);
        var xclip = Path.Combine(bin, "xclip");
        File.WriteAllText(xclip, $"#!/bin/sh\n/bin/cat > '{copied}.tmp'\n/bin/mv '{copied}.tmp' '{copied}'\n");
        File.SetUnixFileMode(xclip, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // With only this folder on PATH, the service can find no clipboard program but the script
        // above.
        Environment.SetEnvironmentVariable("PATH", bin);

        using var log = Log.Capture();
        // The copied file is read right after this call with no polling, so Share must not return
        // before the clipboard program has finished.
        new DesktopDeviceServices().Share("Pothole Rush 1.0.0", "line one\r\nline $(two)", file);
        // a tester pastes a log's path into a mail or a chat; thousands of log lines on the clipboard help nobody
        Assert.Equal(expected, File.ReadAllText(copied));
        Assert.True(log.Contains(LogLevel.Info, "\"Pothole Rush 1.0.0\" to the clipboard"));
        if (file != null) Assert.True(log.Contains(LogLevel.Info, file));
    }

    [Fact]
    public void Share_WithoutAClipboardProgram_StillLogsTheFile()
    {
        // The scratch folder exists but holds no programs, so the search for a clipboard tool
        // comes up empty.
        Environment.SetEnvironmentVariable("PATH", _dir);
        using var log = Log.Capture();
        var device = new DesktopDeviceServices();
        Assert.False(device.CopyToClipboard("x"));
        device.Share("title", "text", "/tmp/log.txt");
        Assert.True(log.Contains(LogLevel.Info, "No clipboard"));
        Assert.True(log.Contains(LogLevel.Info, "/tmp/log.txt"));
    }

    sealed class CameraWatch
    {
        public readonly List<Vector3> Seen = new();
    }

    /// <summary>
    /// Returns a scene whose camera position is recorded during rendering. The shake is undone by
    /// the end of the step, so reading the position afterwards would never show it. The caller owns
    /// the host and must dispose it.
    /// </summary>
    static (HeadlessHost Host, Camera Camera, CameraWatch Watch) CameraScene(Vector3 at)
    {
        var host = new HeadlessHost();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = at;
        var watch = new CameraWatch();
        host.Runtime.RenderCallback = c => watch.Seen.Add(c.Transform.Position);
        return (host, camera, watch);
    }

    [Fact]
    public void Vibrate_ShakesTheCameraForAsLong_AndPutsItBackExactly()
    {
        // These decimals have no exact binary form, so putting the camera back by subtracting an
        // offset could leave a rounding error that the exact comparison would catch.
        var at = new Vector3(0.3f, 5.1f, -10.7f);
        var (host, camera, watch) = CameraScene(at);
        using var _ = host;
        new DesktopDeviceServices().Vibrate(150);

        host.Step(9);                                     // 150 ms at 60 frames a second
        Assert.All(watch.Seen, p => Assert.NotEqual(at, p));
        Assert.All(watch.Seen, p => Assert.InRange(Vector3.Distance(at, p), 0f, CameraShake.MaxOffset * 1.01f));
        Assert.Equal(at, camera.Transform.Position);

        // Drops the shaken frames, so the next check sees only the three rendered after the
        // vibration ended.
        watch.Seen.Clear();
        host.Step(3);
        Assert.All(watch.Seen, p => Assert.Equal(at, p));
    }

    [Fact]
    public void SecondVibration_ReplacesTheFirst_CancelStopsIt()
    {
        var (host, camera, _) = CameraScene(Vector3.Zero);
        using var __ = host;
        var device = new DesktopDeviceServices();
        device.Vibrate(500);
        // Six frames are 100 ms, leaving 400 ms of the first vibration. The 0.05 expected below
        // shows that the new one replaces that remainder and neither adds to it nor waits for it.
        host.Step(6);
        device.Vibrate(50);
        var shake = camera.GetComponent<CameraShake>()!;
        Assert.Equal(0.05f, shake.Remaining, 3);

        device.CancelVibration();
        Assert.Equal(0f, shake.Remaining);
    }

    [Fact]
    public void Vibrate_WithoutACamera_DoesNothing()
    {
        using var host = new HeadlessHost();
        new DesktopDeviceServices().Vibrate(150, 300);
        host.Step(2);
        // With no camera to shake, no shake component may be left behind in the scene either.
        Assert.Empty(SceneObject.FindObjectsByType<CameraShake>(true));
    }
}
