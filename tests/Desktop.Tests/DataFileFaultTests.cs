using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The real game as a process over a data folder whose files were swapped for what no game wrote there: a pipe
/// (reading it would wait for a writer forever), a 2 GB sparse file, a link out of the folder, one flipped byte.
/// Each start must reach its end quickly, say in the log what it refused, and leave the outside alone.
/// </summary>
public sealed class DataFileFaultTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "pothole-datafaults-" + Guid.NewGuid().ToString("N"));
    readonly string _outside = Path.Combine(Path.GetTempPath(), "pothole-outside-" + Guid.NewGuid().ToString("N"));

    // The protected files' names follow from their keys and the shipped cipher key (the profile, settings, the daily gift's timer).
    const string ProfileFile = "u8imidnb2ZazzdmO.vardek";
    const string SettingsFile = "vrurl9nd29udsMahswee.vardek";
    const string TimerFile = "wbeph9Xaorfd2M6bt6PH0Y7WpAee.vardek";

    public void Dispose()
    {
        foreach (var dir in new[] { _data, _outside })
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static GameProcess.Result Soak(string dataDir, int levels = 1)
        => GameProcess.Run(["--headless", "--data-dir", dataDir, "--soak", levels.ToString(System.Globalization.CultureInfo.InvariantCulture)], window: false, TimeSpan.FromSeconds(90), dll: GameProcess.ToolsDll);

    void FreshProfile()
    {
        var first = Soak(_data);
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.True(File.Exists(Path.Combine(_data, ProfileFile)), "the profile is not where its key puts it:\n" + string.Join("\n", Directory.GetFiles(_data)));
    }

    static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path)!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    public static TheoryData<string, string> Swaps => new()
    {
        { ProfileFile, "fifo" }, { SettingsFile, "fifo" }, { TimerFile, "fifo" }, { "prefs.json", "fifo" },
        { "device-id", "fifo" }, { "analytics-outbox.jsonl", "fifo" }, { "notifications.json", "fifo" },
        { ProfileFile, "2 GB" }, { "device-id", "2 GB" }, { "prefs.json", "2 GB" }, { "notifications.json", "2 GB" },
        { ProfileFile, "link" }, { "prefs.json", "link" }, { "device-id", "link" }, { "notifications.json", "link" },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void SwappedDataFile_IsRefusedWithALogLine_AndTheStartGoesOn(string file, string swap)
    {
        FreshProfile();
        var path = Path.Combine(_data, file);
        File.Delete(path);
        Directory.CreateDirectory(_outside);
        var target = Path.Combine(_outside, "target");
        switch (swap)
        {
            case "fifo": MakeFifo(path); break;
            case "2 GB":
                using (var sparse = new FileStream(path, FileMode.CreateNew)) sparse.SetLength(2L << 30);
                break;
            case "link":
                File.WriteAllText(target, "not the game's");
                File.CreateSymbolicLink(path, target);
                break;
        }

        var run = Soak(_data);

        Assert.True(run.ExitCode == 0, $"{file} as {swap}: exit {run.ExitCode}\n{run.Output}");
        Assert.Contains("Soak: 1 levels won", run.Output, StringComparison.Ordinal);
        if (swap == "link") Assert.Equal("not the game's", File.ReadAllText(target));
        Assert.Matches("(?i)(link|not a regular file|pipe|more than|bytes, far past|can't read|is not read)", run.Output);
    }

    [Fact]
    public void OneFlippedByteOfTheProfile_BringsBackTheSaveBefore_AndThePlayerIsTold()
    {
        FreshProfile();
        var won = Soak(_data, levels: 2);
        Assert.True(won.ExitCode == 0, won.Output);
        var path = Path.Combine(_data, ProfileFile);
        var bytes = File.ReadAllBytes(path);
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(path, bytes);

        var run = Soak(_data);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("the one before it was read instead", run.Output, StringComparison.Ordinal);
        Assert.Contains("Told the player: Your last save was damaged", run.Output, StringComparison.Ordinal);
        // the level won before the damage is still won: the soak went on from level 3 or 4, not from level 1
        Assert.DoesNotContain("level 1 won", run.Output, StringComparison.Ordinal);
    }
}
