/*
 * Runs the built game and the tools' executable as child processes and judges them by exit code
 * and captured output alone. Two tables of refused command lines feed one helper, which is told
 * which executable to start; the replay, help and pacing tests start their processes directly.
 * xUnit builds a new instance for every case, so each case gets a data folder name of its own. The
 * order within a case matters where a test reads the folder's existence as evidence that the
 * process wrote something.
 */
namespace Desktop.Tests;

/// <summary>
/// The built game's command line as a player or a tool types it: what it does not understand ends the process with 2
/// and one line naming it, before any window, save or download; what it understands does what it says.
/// </summary>
public sealed class CommandLineProcessTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. The folder must stay uncreated in the refusal tests, because its
    /// existence afterwards counts as a write by the process.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "pothole-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // After a refused command line there is no folder to delete; the
        // DirectoryNotFoundException this raises is an IOException, so it is swallowed too.
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The second value is matched as the start of the printed line, so a row may stop early: "--ab
    /// wants speed: " leaves the wording after the colon open.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--headles"], "Unknown option --headles (did you mean --headless?)" },
        { ["--frames", "abc", "--headless"], "--frames wants a whole number of at least 1, not \"abc\"" },
        { ["--soak", "abc"], "--soak wants a whole number of at least 1, not \"abc\"" },
        // a missing folder must not fall back to the player's real data
        { ["--headless", "--data-dir"], "--data-dir needs a value (DIR)" },
        { ["--data-dir", "--headless"], "--data-dir needs a value (DIR)" },
        { ["--server", "ftp://example.org", "--headless"], "--server wants an http or https address" },
        { ["--show", "Bogus_Name", "--headless"], "--show Bogus_Name: no such screen; the names are " },
        { ["--simulate", "1", "--seed", "2"], "Unknown option --seed (did you mean --seeds?)" },
        { ["--simulate", "1", "--ab", "bogus=1"], "--ab wants key=value with a key of group, speed, level_mode, not \"bogus=1\"" },
        { ["--simulate", "1", "--ab", "speed=99"], "--ab wants speed: " },
        { ["--simulate", "1", "--skill", "expert"], "--skill wants careful or casual or none, not \"expert\"" },
        { ["--level-map", "x"], "--level-map wants a whole number of at least 1, not \"x\"" },
        { ["--bug-report", "--data-dir"], "--data-dir needs a value (DIR)" },
    };

    // the shipped game has none of the tools' modes: they are the tools' executable's
    public static TheoryData<string[], string> ToolModesInTheShippedGame => new()
    {
        { ["--soak", "1"], "Unknown option --soak" },
        { ["--simulate", "1"], "Unknown option --simulate" },
        { ["--replay", "x.replay", "--headless"], "Unknown option --replay" },
        { ["--level-map", "1"], "Unknown option --level-map" },
        { ["--bug-report"], "Unknown option --bug-report" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void NotUnderstood_ExitsWith2_AndOneLineNamingIt(string[] args, string line)
        => ExitsWith2_SayingOnly(args, line, GameProcess.ToolsDll);

    [Theory]
    [MemberData(nameof(ToolModesInTheShippedGame))]
    public void AToolModeGivenToTheShippedGame_ExitsWith2_AndOneLineNamingIt(string[] args, string line)
        => ExitsWith2_SayingOnly(args, line, GameProcess.GameDll);

    /// <summary>
    /// XDG_DATA_HOME points at a folder that does not exist yet, so a default save location would
    /// show up there.
    /// </summary>
    void ExitsWith2_SayingOnly(string[] args, string line, string dll)
    {
        // the player's data folder, as the game would find it without --data-dir: nothing may be written there
        var run = GameProcess.Run(args, window: false, TimeSpan.FromMinutes(2), new Dictionary<string, string> { ["XDG_DATA_HOME"] = _data }, dll);
        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}:\n{run.Output}");
        // Blank lines and line-end whitespace are dropped first, so a trailing newline is not a
        // second line; Assert.Single then fails on any further output, such as a usage text or a
        // stack trace.
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith(line, Assert.Single(lines), StringComparison.Ordinal);
        Assert.False(Directory.Exists(_data), "the refused command line wrote to the data folder");
    }

    [Fact]
    public void ABadConfigurationForAReplay_IsAClearRefusal_NotACrash()
    {
        // This test writes its own input into the folder, so unlike the refusal cases it has to
        // create it first.
        Directory.CreateDirectory(_data);
        var config = Path.Combine(_data, "config.json");
        // Well-formed JSON with a number under "gameplay", so a syntax error cannot be what gets
        // refused.
        File.WriteAllText(config, "{\"gameplay\": 12}");
        var run = GameProcess.Run(["--replay", Path.Combine(_data, "none.replay"), "--config", config, "--headless"], window: false, TimeSpan.FromMinutes(2), dll: GameProcess.ToolsDll);
        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}:\n{run.Output}");
        // none.replay is never created either; requiring the output to begin with --config shows
        // that the configuration is complained about before the missing replay.
        Assert.StartsWith($"--config {config}: ", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void VersionAndHelp_AnswerAndExit0_TheHelpWithEveryToolAndTheExitCodes()
    {
        var version = GameProcess.Run(["--version"], window: false, TimeSpan.FromMinutes(1));
        Assert.Equal(0, version.ExitCode);
        Assert.Matches(@"^Pothole Rush \d+\.\d+\.\d+\s*$", version.Output);

        var help = GameProcess.Run(["--help"], window: false, TimeSpan.FromMinutes(1));
        Assert.Equal(0, help.ExitCode);
        foreach (var text in new[] { "Usage: PotholeRush ", "  --server URL", "POTHOLE_SERVER", "  --flat-out", "PotholeRushTools", "Exit codes: 0" })
            Assert.Contains(text, help.Output, StringComparison.Ordinal);
        // The two leading spaces match an option's own entry in the list, so the names remain free
        // to occur in running text.
        foreach (var text in new[] { "  --soak", "  --simulate", "  --level-map" })
            Assert.DoesNotContain(text, help.Output, StringComparison.Ordinal);

        var toolsHelp = GameProcess.Run(["--help"], window: false, TimeSpan.FromMinutes(1), dll: GameProcess.ToolsDll);
        Assert.Equal(0, toolsHelp.ExitCode);
        foreach (var text in new[] { "Usage: PotholeRushTools ", "  --server URL", "  --flat-out", "  --soak N", "  --soak-ads", "  --simulate:", "    --seeds N", "  --level-map:", "  --replay:", "Exit codes: 0" })
            Assert.Contains(text, toolsHelp.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_KeepsToTheFrameRate_UnlessAToolAsksForFlatOut()
    {
        // 120 frames at 60 a second cannot take less than two seconds, however fast the machine
        var paced = GameProcess.Run(["--headless", "--frames", "120", "--data-dir", _data], window: false, TimeSpan.FromMinutes(2));
        Assert.Equal(0, paced.ExitCode);
        var match = System.Text.RegularExpressions.Regex.Match(paced.Output, @"Headless: 120 frames in ([0-9.]+) s at 60 a second");
        Assert.True(match.Success, paced.Output);
        // 120 frames have 119 gaps, 119 / 60 = 1.98 s, so 1.9 still accepts a run that does not
        // wait after its last frame. There is no upper limit, which keeps a slow machine from
        // failing.
        Assert.True(double.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1.9, paced.Output);

        var flat = GameProcess.Run(["--headless", "--flat-out", "--frames", "120", "--data-dir", _data], window: false, TimeSpan.FromMinutes(2));
        Assert.Equal(0, flat.ExitCode);
        // Only the wording is checked, not the time, since a loaded machine may need long even
        // when flat out.
        Assert.Matches(@"Headless: 120 frames in [0-9.]+ s flat out", flat.Output);
    }
}
