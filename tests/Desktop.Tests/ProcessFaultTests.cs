/*
 * Runs the built game as a separate process and checks what it prints and how it exits when it is
 * killed, signalled, or has no usable display. Each test goes through Start, which fixes the
 * executable and the display variables and hands over to GameProcess.Launch; that returns at once
 * while background callbacks fill a shared StringBuilder. Tests then poll the text with WaitFor,
 * or wait for the exit and read it once through Text. Wherever the game is given a data folder it
 * is _data, so two starts within one test share a save.
 */
using System.Diagnostics;
using System.Text;

namespace Desktop.Tests;

/// <summary>The real game as a process, under the faults a player's machine brings: a kill after a win, no display.</summary>
public sealed class ProcessFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and no save
    /// leaks from one case to the next.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "pothole-faults-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// IOException also covers a folder the game never created, so clean-up can't fail a test that
    /// has otherwise passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Turns the flag into the string overload's convention: true gives null (inherit the display),
    /// false gives "" (take it away).
    /// </summary>
    static Process Start(out StringBuilder output, bool withDisplay, params string[] args) => Start(out output, withDisplay ? null : "", args);

    /// <summary>The game with DISPLAY as given: null keeps the test's own, empty removes it; a soak runs in the tools' executable.</summary>
    static Process Start(out StringBuilder output, string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The choice rests on the arguments alone: any list holding --soak runs the tools'
        // executable, all others the plain game.
        psi.ArgumentList.Add(args.Contains("--soak") ? GameProcess.ToolsDll : GameProcess.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child's environment starts as a copy of this process's, so the variables have to be
        // removed explicitly. Both go, or a Wayland session on the developer's machine could still
        // offer a display.
        if (display == "")
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (display != null) psi.Environment["DISPLAY"] = display;
        return GameProcess.Launch(psi, out output);
    }

    /// <summary>
    /// Launch appends from callback threads under a lock on this same builder. Reading without that
    /// lock could meet a half-made append.
    /// </summary>
    static string Text(StringBuilder output)
    {
        lock (output) return output.ToString();
    }

    /// <summary>
    /// Polls until the line shows up, the process ends, or the limit passes. An early exit returns
    /// at once instead of using up the limit, after one more look at the text, since the line may
    /// have arrived between the first look and the exit.
    /// </summary>
    static bool WaitFor(Process p, StringBuilder output, string line, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            if (Text(output).Contains(line, StringComparison.Ordinal)) return true;
            if (p.HasExited) return Text(output).Contains(line, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    [Fact]
    public void KilledRightAfterAWin_TheNextStartKeepsTheWin()
    {
        // Disposing a Process doesn't end it, so the kill and the wait inside this block are what
        // guarantee the first game is gone before the second opens the same folder.
        using (var first = Start(out var output, withDisplay: false, "--soak", "5", "--data-dir", _data))
        {
            Assert.True(WaitFor(first, output, "Soak: level 1 won", TimeSpan.FromMinutes(3)), Text(output));
            first.Kill(); // SIGKILL: no quit handler runs
            first.WaitForExit();
        }

        using var second = Start(out var again, withDisplay: false, "--soak", "1", "--data-dir", _data);
        Assert.True(WaitFor(second, again, "Soak: starting at level", TimeSpan.FromMinutes(3)), Text(again));
        // Level 1 was won before the kill, so starting at level 2 shows that the win had already
        // reached the disk.
        Assert.Contains("Soak: starting at level 2", Text(again));
        // Only the starting level is under test; how this soak ends is not judged, and it is
        // killed if it outlasts the limit.
        if (!second.WaitForExit(TimeSpan.FromMinutes(3))) second.Kill();
    }

    [Fact]
    public void WithoutADisplay_TheWindowBuildSaysSoAndExits_AndHelpStillAnswers()
    {
        using (var window = Start(out var output, withDisplay: false, "--data-dir", _data))
        {
            Assert.True(window.WaitForExit(TimeSpan.FromMinutes(1)));
            // The timed wait returns when the process ends, perhaps before its last lines are
            // delivered. The overload without a limit also waits for both redirected streams to
            // finish, so the text read below is complete.
            window.WaitForExit();
            Assert.Equal(2, window.ExitCode);
            Assert.Contains("No display: start with --headless, or set DISPLAY", Text(output));
        }

        using var help = Start(out var helpText, withDisplay: false, "--help");
        Assert.True(help.WaitForExit(TimeSpan.FromMinutes(1)));
        help.WaitForExit();
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--headless", "--data-dir", "--screenshot", "--show", "--help" })
            Assert.Contains("  " + option, Text(helpText));
    }

    /// <summary>
    /// The same missing server spelled three ways: display only, display with screen, and with a
    /// host part. The cases rely on no X server running as 57 or 58.
    /// </summary>
    [Theory]
    [InlineData(":57")]
    [InlineData(":57.0")]
    [InlineData("unix:58")]
    public void DisplayNamedButNotRunning_ExitsWithTheMessage_NotACrash(string display)
    {
        using var window = Start(out var output, display, "--data-dir", _data);
        Assert.True(window.WaitForExit(TimeSpan.FromMinutes(1)));
        window.WaitForExit();
        Assert.True(window.ExitCode == 2, $"DISPLAY={display}: exit {window.ExitCode}\n{Text(output)}");
        Assert.Contains("No display: start with --headless, or set DISPLAY", Text(output));
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which no handler can catch, so other signals go through
    /// the kill command. Waiting for it means the signal has been sent when this returns.
    /// </summary>
    static void Signal(Process p, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    [Fact]
    public void Sighup_QuitsAsSigtermDoes_ThroughTheQuitHandlers()
    {
        using var game = Start(out var output, withDisplay: false, "--headless", "--data-dir", _data);
        Assert.True(WaitFor(game, output, "Start-up: main menu open", TimeSpan.FromMinutes(1)), Text(output));
        Signal(game, "HUP");
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), Text(output));
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode); // not the 129 of a process the signal killed
        Assert.Contains("Notification scheduled", Text(output)); // quit handlers ran
    }

    [WindowFact]
    public void LostDisplay_RunsTheQuitHandlers_BeforeTheProcessEnds()
    {
        // a display of our own, so it can be taken away
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With -displayfd 1 Xvfb picks a free display number and writes it to its standard output,
        // so no number has to be guessed.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1080x1920x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process xvfb;
        try { xvfb = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { return; } // no Xvfb binary: nothing to take away
        using (xvfb)
        {
            // Blocks until Xvfb has written its number, which it does once it is ready for
            // clients. The result is null if it exits first. A line "99" becomes DISPLAY ":99"
            // below.
            var number = xvfb.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(number));
            using var game = Start(out var output, ":" + number.Trim(), "--data-dir", _data, "--no-sound");
            Assert.True(WaitFor(game, output, "Running (process", TimeSpan.FromMinutes(1)), Text(output));
            // past the boot, which starts the notifications that the quit handlers schedule
            Assert.True(WaitFor(game, output, "Start-up: main menu open", TimeSpan.FromMinutes(1)), Text(output));
            xvfb.Kill();
            xvfb.WaitForExit();
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), Text(output));
            game.WaitForExit();
            var text = Text(output);
            Assert.Contains("The display connection was lost", text);
            Assert.Contains("Notification scheduled", text);
            // Unlike the hang-up above, which ends in 0, a lost display must be reported as a
            // failure even though the quit handlers ran.
            Assert.NotEqual(0, game.ExitCode);
        }
    }
}
