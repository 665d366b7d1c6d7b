using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Desktop.Tests;

/// <summary>
/// A private X server (Xvfb on a free display) with an optional window manager, the game in it, and real X input
/// through xdotool. Everything started here is ended by its own process id.
/// </summary>
public sealed class XSession : IDisposable
{
    readonly Process _server;
    readonly Process? _windowManager;
    Process? _game;
    /// <summary>
    /// Replaced at each StartGame, so Log covers the latest run only. The builder is also the lock
    /// shared by the output callbacks and Log.
    /// </summary>
    StringBuilder _log = new();

    XSession(Process server, string display, Process? windowManager)
    {
        _server = server;
        Display = display;
        _windowManager = windowManager;
    }

    public string Display { get; }

    /// <summary>Why these tests cannot run here (Xvfb or xdotool missing), or null.</summary>
    public static string? UnavailableReason =>
        Find("Xvfb") == null ? "no Xvfb: install xvfb (the CI script does)"
        : Find("xdotool") == null ? "no xdotool: install xdotool (the CI script does)"
        : null;

    /// <summary>
    /// Kept apart from UnavailableReason because Start carries on without openbox when it is
    /// missing.
    /// </summary>
    public static bool HasWindowManager => Find("openbox") != null;

    /// <summary>Starts Xvfb with a screen of <paramref name="width"/>×<paramref name="height"/>, and openbox when asked and there.</summary>
    public static XSession Start(int width = 1920, int height = 1920, bool windowManager = false)
    {
        // Find gives null without Xvfb, so UnavailableReason has to be null before this is called,
        // which XSessionFact checks.
        var psi = new ProcessStartInfo(Find("Xvfb")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1, Xvfb picks a free display itself and writes its number to standard
        // output, so no number has to be guessed here.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        // The empty handler drains standard error, as a full pipe would block the server.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // Blocks until Xvfb reports its number, or gives null if it ends without doing so.
        var line = server.StandardOutput.ReadLine();
        if (line == null || !int.TryParse(line.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not report its display");
        }
        var display = ":" + number.ToString(CultureInfo.InvariantCulture);
        Process? wm = null;
        if (windowManager && HasWindowManager)
        {
            var wmInfo = new ProcessStartInfo(Find("openbox")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            wmInfo.Environment["DISPLAY"] = display;
            wm = Process.Start(wmInfo)!;
            wm.OutputDataReceived += (_, _) => { };
            wm.ErrorDataReceived += (_, _) => { };
            wm.BeginOutputReadLine();
            wm.BeginErrorReadLine();
            // A fixed pause for openbox to take over the display before a window is opened; its
            // readiness is not checked.
            Thread.Sleep(500);
        }
        return new XSession(server, display, wm);
    }

    /// <summary>What the game has logged so far.</summary>
    public string Log { get { lock (_log) return _log.ToString(); } }

    /// <summary>
    /// Throws before StartGame and again after StopGame, which clears the field.
    /// </summary>
    public Process Game => _game ?? throw new InvalidOperationException("the game is not started");

    /// <summary>Starts the built game on this display; its window id once it is mapped.</summary>
    public string StartGame(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Display;
        psi.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        GameProcess.UseNoServer(psi);
        _log = new StringBuilder();
        var sink = _log;
        _game = new Process { StartInfo = psi };
        _game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (sink) sink.AppendLine(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (sink) sink.AppendLine(e.Data); };
        _game.Start();
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        Assert.True(WaitForLog("Running (process", TimeSpan.FromSeconds(60)), "the game did not start:\n" + Log);
        string id = "";
        var pid = _game.Id.ToString(CultureInfo.InvariantCulture);
        WaitUntil(() => (id = XdoTool("search", "--pid", pid, "--name", "^Pothole Rush").Split('\n')[0].Trim()).Length > 0, TimeSpan.FromSeconds(30));
        Assert.False(string.IsNullOrEmpty(id), "no game window on the display:\n" + Log);
        return id;
    }

    /// <summary>True once the log holds <paramref name="text"/> (<paramref name="count"/> times).</summary>
    public bool WaitForLog(string text, TimeSpan timeout, int count = 1) => WaitUntil(() => Occurrences(text) >= count, timeout);

    /// <summary>
    /// Counts matches that do not overlap: "aa" is found twice in "aaaa". The text must not be
    /// empty, because the search moves on by its length.
    /// </summary>
    public int Occurrences(string text)
    {
        var log = Log;
        int n = 0;
        for (int at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Checks about every 50 ms. The condition can run twice in one round, so it must bear
    /// repeating.
    /// </summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            // An exited game will change nothing more, so the wait gives up, but only after the
            // condition has had one more look at what the game left behind.
            if (_game != null && _game.HasExited && !condition()) return false;
            if (condition()) return true;
            Thread.Sleep(50);
        }
        // One last look, for a condition that came true during the final sleep.
        return condition();
    }

    /// <summary>Runs xdotool on this display; its output.</summary>
    public string XdoTool(params string[] args)
    {
        var psi = new ProcessStartInfo(Find("xdotool")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reads to the end before waiting, so long output cannot stall xdotool. The exit code is
        // not looked at; callers judge by the text.
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }

    /// <summary>The window's size from xdotool, (0, 0) when it cannot say.</summary>
    public (int Width, int Height) WindowSize(string window)
    {
        foreach (var line in XdoTool("getwindowgeometry", window).Split('\n'))
        {
            var at = line.IndexOf("Geometry:", StringComparison.Ordinal);
            if (at < 0) continue;
            // Skips the nine characters of "Geometry:", so "Geometry: 540x960" leaves "540x960"
            // and gives (540, 960).
            var parts = line[(at + 9)..].Trim().Split('x');
            if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h)) return (w, h);
        }
        return (0, 0);
    }

    /// <summary>
    /// Saves what the window shows right now as a PNG (ffmpeg's X grabber), at a moment the test picks in real time,
    /// where the game's own --screenshot counts frames whose pace depends on the driver. False when ffmpeg cannot.
    /// </summary>
    public bool CaptureWindow(string window, string path)
    {
        int x = 0, y = 0;
        foreach (var line in XdoTool("getwindowgeometry", window).Split('\n'))
        {
            var at = line.IndexOf("Position:", StringComparison.Ordinal);
            if (at < 0) continue;
            var parts = line[(at + 9)..].Trim().Split(' ')[0].Split(',');
            if (parts.Length == 2) { int.TryParse(parts[0], CultureInfo.InvariantCulture, out x); int.TryParse(parts[1], CultureInfo.InvariantCulture, out y); }
        }
        var (w, h) = WindowSize(window);
        if (w <= 0 || h <= 0 || Find("ffmpeg") is not { } ffmpeg) return false;
        var psi = new ProcessStartInfo(ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-y", "-f", "x11grab", "-video_size", $"{w}x{h}", "-i", $"{Display}+{x},{y}", "-frames:v", "1", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        return p.WaitForExit(30_000) && p.ExitCode == 0 && File.Exists(path);
    }

    /// <summary>Asks the game to quit as SIGTERM does (it saves), and waits for it.</summary>
    public bool StopGame(TimeSpan timeout)
    {
        if (_game == null) return true;
        if (!_game.HasExited)
        {
            // Process.Kill would send SIGKILL on Unix, which leaves the game no chance to save, so
            // the kill command sends SIGTERM.
            using (var kill = Process.Start("kill", ["-TERM", _game.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        }
        bool ended = _game.WaitForExit(timeout);
        // A game that overstays the timeout is killed with its children and the result is false.
        // After a normal exit, the second wait, without a timeout, lets the output readers finish,
        // so the log is complete.
        if (!ended) _game.Kill(entireProcessTree: true);
        else _game.WaitForExit();
        _game.Dispose();
        // Makes a repeated stop return true at once.
        _game = null;
        return ended;
    }

    /// <summary>
    /// Clients go before the server they are connected to: game, window manager, then Xvfb.
    /// </summary>
    public void Dispose()
    {
        StopGame(TimeSpan.FromSeconds(10));
        foreach (var p in new[] { _windowManager, _server })
        {
            if (p == null) continue;
            try { if (!p.HasExited) p.Kill(); p.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }

    /// <summary>
    /// Takes the first match in PATH order and skips empty entries; null means not found.
    /// </summary>
    static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
