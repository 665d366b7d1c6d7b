/*
 * Runs Server.dll in a child dotnet process on a free loopback port and gives the test its
 * address. Start returns only once the child has printed the address it listens on; Kill or
 * Dispose then ends it. The data folder belongs to the caller and outlives the process.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Platform.Tests.Analytics;

/// <summary>The publisher server as its own process, so a test can kill it the hard way.</summary>
public sealed partial class ServerProcess : IDisposable
{
    readonly Process _process;

    ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static ServerProcess Start(string dataFolder)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Server.dll");
        var info = new ProcessStartInfo("dotnet", [dll, "--urls", "http://127.0.0.1:0", "--data", dataFolder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(info)!;
        var found = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Data is null when the stream ends, and TrySetResult tolerates a second matching line.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && Listening().Match(e.Data) is { Success: true } m) found.TrySetResult(new Uri(m.Groups[1].Value));
        };
        // The error output is read and thrown away, because a full pipe would block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!found.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            // Without this a child that never reported its address would be left running.
            process.Kill(true);
            throw new InvalidOperationException("the server process did not start");
        }
        return new ServerProcess(process, found.Task.Result);
    }

    /// <summary>SIGKILL: no shutdown, no flushing, as a crash or a pulled plug.</summary>
    public void Kill()
    {
        // Lets Dispose follow an explicit Kill.
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    /// <summary>
    /// Group 1 is the whole address, with the port the system chose for port 0.
    /// </summary>
    [GeneratedRegex(@"listening on (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex Listening();
}
