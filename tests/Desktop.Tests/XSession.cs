using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Desktop.Tests;

/// <summary>
/// A private X server (Xvfb on a display it picks itself) for tests that drive the real window with real X events
/// through xdotool: start the game on it, find its window, move the mouse and click.
/// </summary>
public sealed class XSession : IDisposable
{
    readonly Process _xvfb;

    XSession(Process xvfb, string display)
    {
        _xvfb = xvfb;
        Display = display;
    }

    public string Display { get; }

    /// <summary>Why this test cannot run here (no Xvfb or xdotool), or null.</summary>
    public static string? UnavailableReason =>
        Find("Xvfb") == null ? "Xvfb is not installed (the CI script installs it)"
        : Find("xdotool") == null ? "xdotool is not installed (the CI script installs it)" : null;

    public static XSession Start()
    {
        var psi = new ProcessStartInfo(Find("Xvfb")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1080x1920x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var xvfb = Process.Start(psi)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLine();
        if (line == null || !int.TryParse(line.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            xvfb.Kill();
            throw new InvalidOperationException("Xvfb did not say which display it took");
        }
        return new XSession(xvfb, ":" + number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The built game on this display; its output collects in <paramref name="output"/>.</summary>
    public Process StartGame(IEnumerable<string> args, out StringBuilder output)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Display;
        psi.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var sink = new StringBuilder();
        output = sink;
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (sink) sink.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (sink) sink.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs xdotool with these arguments on this display; its output.</summary>
    public string XDo(params string[] args)
    {
        var psi = new ProcessStartInfo(Find("xdotool")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        return text.Trim();
    }

    /// <summary>Presses and releases the left button at window pixel (x, y), held a little as a finger would.</summary>
    public void Click(string window, int x, int y)
    {
        XDo("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        XDo("mousedown", "1");
        Thread.Sleep(150);
        XDo("mouseup", "1");
    }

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

    public void Dispose()
    {
        try { _xvfb.Kill(); _xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
