using System.Diagnostics;
using System.Text;

namespace Desktop.Tests;

/// <summary>Starts the built game executable, under Xvfb when there is no display.</summary>
public static class GameProcess
{
    /// <summary>
    /// Passed to xvfb-run as a single argument after -s, so its spaces must stay inside one list
    /// entry.
    /// </summary>
    public const string XvfbScreen = "-screen 0 1080x1920x24";

    /// <summary>
    /// An empty DISPLAY counts as no display.
    /// </summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>Why a window cannot be opened here, or null when it can.</summary>
    public static string? WindowUnavailableReason
        => HasDisplay || XvfbRun != null ? null : "no DISPLAY and no xvfb-run: install xvfb (the CI script does) to run the window smoke tests";

    /// <summary>The built game next to this test's build: src/App/bin/&lt;configuration&gt;/&lt;framework&gt;/PotholeRush.dll.</summary>
    public static string GameDll => Built("App", "PotholeRush.dll");

    /// <summary>The designers' and testers' executable (the game plus the tools and the soak): src/GameTools/bin/.../PotholeRushTools.dll.</summary>
    public static string ToolsDll => Built("GameTools", "PotholeRushTools.dll");

    static string Built(string project, string file)
    {
        var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = testDir.Name, configuration = testDir.Parent!.Name;
        var root = testDir;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "PotholeRush.sln"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        var dll = Path.Combine(root.FullName, "src", project, "bin", configuration, framework, file);
        if (!File.Exists(dll)) throw new InvalidOperationException($"{file} is not built at {dll}");
        return dll;
    }

    public sealed record Result(int ExitCode, string Output);

    // A loopback port this test process holds bound but never listens on: the game's requests are refused at once, and
    // no other program can take the port meanwhile. Games started here talk to it unless a test names a server.
    static readonly System.Net.Sockets.Socket HeldPort = HoldPort();

    static System.Net.Sockets.Socket HoldPort()
    {
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return socket;
    }

    /// <summary>The server address games get by default: nothing answers there, and it is never the game's own default.</summary>
    public static string NoServer => $"http://127.0.0.1:{((System.Net.IPEndPoint)HeldPort.LocalEndPoint!).Port}/";

    /// <summary>Points <paramref name="psi"/> at <see cref="NoServer"/> unless its arguments or environment name a server.</summary>
    public static void UseNoServer(ProcessStartInfo psi)
    {
        if (psi.ArgumentList.Contains("--server") || psi.Environment.ContainsKey("POTHOLE_SERVER")) return;
        psi.Environment["POTHOLE_SERVER"] = NoServer;
    }

    /// <summary>Runs the game (or <paramref name="dll"/>, e.g. <see cref="ToolsDll"/>) to its end (or kills it after <paramref name="timeout"/>).</summary>
    public static Result Run(IEnumerable<string> gameArgs, bool window, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null, string? dll = null)
    {
        using var p = Start(gameArgs, window, out var output, environment, dll);
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            return new Result(-1, output + "\n(timed out)");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.ToString());
    }

    public static Process Start(IEnumerable<string> gameArgs, bool window, out StringBuilder output, IReadOnlyDictionary<string, string>? environment = null, string? dll = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        if (window && !HasDisplay)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException(WindowUnavailableReason);
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add(XvfbScreen);
            psi.ArgumentList.Add("dotnet");
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(dll ?? GameDll);
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        UseNoServer(psi);
        return Launch(psi, out output);
    }

    /// <summary>Starts <paramref name="psi"/> (its output redirected) with stdout and stderr gathered into one text.</summary>
    public static Process Launch(ProcessStartInfo psi, out StringBuilder output)
    {
        // A lambda cannot capture an out parameter, hence the local. The two handlers may run on
        // different threads, so they lock this builder, and a caller that reads it while the
        // process runs needs the same lock.
        var sink = new StringBuilder();
        output = sink;
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (sink) sink.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (sink) sink.AppendLine(e.Data); };
        p.Start();
        // Reading can begin only after Start, and both pipes must be drained or a full one would
        // block the game.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would turn into the bare name and match a file in the current
            // directory.
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
