/*
 * Starts a publisher server in this process and the built game as a child process, then judges the
 * game by its console output, the events counted in the server's store and the files in its data
 * folder. The theory runs once for each way of giving the address, and both must lead to the same
 * log lines. The server has to be up before the game starts, because its port is known only then.
 */
using System.Diagnostics;
using System.Text;
using Microsoft.Extensions.Logging;
using Server;

namespace EndToEnd.Tests;

/// <summary>
/// The built game as a process, pointed at a publisher server on a free port by --server or by the environment: the
/// configuration, the A/B values, the videos (listed relative to the server) and the events all go there, and
/// nothing goes to the built-in address.
/// </summary>
public sealed class ServerAddressProcessTests : IDisposable
{
    const string ServedSpeed = "7";

    /// <summary>
    /// Server and game get separate folders, so a video found under the game's folder was put there
    /// by the game and is not the server's own copy.
    /// </summary>
    readonly string _serverData = GameHarness.NewDataDir();
    readonly string _gameData = GameHarness.NewDataDir();

    public void Dispose()
    {
        GameHarness.DeleteData(_serverData);
        GameHarness.DeleteData(_gameData);
    }

    public static TheoryData<string> HowTheAddressIsGiven => new() { "--server", "POTHOLE_SERVER" };

    [Theory]
    [MemberData(nameof(HowTheAddressIsGiven))]
    public async Task GameGivenAServer_TakesConfigurationValuesVideosAndEventsFromIt_AndNothingFromTheBuiltInAddress(string how)
    {
        Directory.CreateDirectory(_serverData);
        File.WriteAllText(Path.Combine(_serverData, "ab.json"), "[{\"weight\": 1, \"values\": {\"speed\": \"" + ServedSpeed + "\", \"level_mode\": \"0\"}}]");
        // Port 0 lets the system pick a free port, so the address can be read only once the server
        // has started. AbsoluteUri of a bare host ends in a slash, which is why the expected lines
        // below join it straight to "videos/".
        await using var server = await PublisherServer.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = _serverData,
            MinimumLogLevel = LogLevel.Warning,
        });
        var address = server.Address.AbsoluteUri;

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PotholeRush.dll"));
        foreach (var a in new[] { "--headless", "--data-dir", _gameData }) psi.ArgumentList.Add(a);
        if (how == "--server") { psi.ArgumentList.Add("--server"); psi.ArgumentList.Add(address); }
        else psi.Environment["POTHOLE_SERVER"] = address;
        var output = new StringBuilder();
        using var game = new Process { StartInfo = psi };
        // Both handlers run on background threads while the test reads the text, so each access to
        // the builder takes the same lock. A null Data marks the end of a stream.
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        string Text() { lock (output) return output.ToString(); }

        string[] expected =
        [
            "KivoGame: configuration received",
            $"remote values from {address} (",
            $"Cross video {address}videos/hole-run.mp4 cached",
            $"Cross video {address}videos/gem-dash.mp4 cached",
        ];
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        long stored = 0;
        var deadline = Stopwatch.StartNew();
        try
        {
            // Polls until the lines and at least one event have arrived. An early exit of the game
            // or the two-minute limit only ends the loop; the assertions below then fail with the
            // log in their message.
            while (deadline.Elapsed < TimeSpan.FromMinutes(2) && !game.HasExited)
            {
                // A day on either side of today keeps the events counted when midnight UTC passes
                // during the run.
                stored = (await server.Store.CountByDayAsync(today.AddDays(-1), today.AddDays(1))).Sum(c => c.Events);
                if (stored > 0 && expected.All(line => Text().Contains(line, StringComparison.Ordinal))) break;
                await Task.Delay(200);
            }
        }
        finally
        {
            // The game does not have to end by itself. Waiting after the kill also drains the
            // redirected output, so the log read next is complete.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            await game.WaitForExitAsync();
        }

        var log = Text();
        foreach (var line in expected) Assert.True(log.Contains(line, StringComparison.Ordinal), $"no \"{line}\" in:\n{log}");
        // The search starts at the remote values line, so an earlier mention of "speed" cannot
        // satisfy it.
        Assert.Contains("speed", log[log.IndexOf("remote values from", StringComparison.Ordinal)..], StringComparison.Ordinal);
        Assert.True(stored > 0, "no events reached the server:\n" + log);
        Assert.DoesNotContain(":5080", log);
        Assert.True(File.Exists(Path.Combine(_gameData, "hole-run.mp4")) || Directory.EnumerateFiles(_gameData, "hole-run.mp4", SearchOption.AllDirectories).Any(), "the video was not cached");
    }
}
