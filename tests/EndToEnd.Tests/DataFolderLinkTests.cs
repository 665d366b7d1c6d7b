/*
 * Places symbolic links, a pipe and a very large file where the game keeps its replays, bug
 * reports and last log, then checks what is written, deleted or packed. Each test has its own
 * folder outside the game's data folder to serve as a link target, and sets its trap before the
 * code under test runs. Results are read from the disk, the captured log and the entries of the
 * finished zip.
 */
using System.Diagnostics;
using System.IO.Compression;
using Engine;
using Kivo.Replays;
using Kivo.Services;

namespace EndToEnd.Tests;

/// <summary>
/// Links planted in the data folder lead nowhere: the replays' pruning, the bug report's zip and what it packs stay
/// with the game's own regular files, and a pipe or a 2 GB file in the last log's place is refused at once.
/// </summary>
public sealed class DataFolderLinkTests : IDisposable
{
    readonly GameHarness _game = new();
    readonly string _outside = Path.Combine(Path.GetTempPath(), "pothole-links-" + Guid.NewGuid().ToString("N"));

    public DataFolderLinkTests() => Directory.CreateDirectory(_outside);

    public void Dispose()
    {
        _game.Dispose();
        // Clean-up only: an IOException here must not fail a test whose checks have passed.
        try { Directory.Delete(_outside, true); } catch (IOException) { }
    }

    string Data(string name) => Path.Combine(_game.DataDir, name);

    void PlayARecordedRun()
    {
        // The recorder is installed before the boot and removed in the finally block, so a failed
        // run does not leave it attached to the runtime.
        var recorder = RunRecorder.Install(_game.Host.Runtime);
        try
        {
            _game.BootReturning(3);
            _game.StartRun();
            Bots.HeadlessGame.PlayRun(_game.Host, new Bots.SteeringBot(_game.Host, Bots.BotSkill.Casual, 5));
            // The recording may go on after the bot stops, so up to 1800 more frames are allowed
            // for it to close.
            Assert.True(_game.Host.StepUntil(() => !recorder.Recording, 60 * 30), "the run did not end");
        }
        finally { recorder.Uninstall(); }
    }


    [Fact]
    public void ReplaysFolderAsALink_ItsTargetKeepsEveryFile_AndNoRunIsWrittenThere()
    {
        // The names have the form of replays, so pruning by name would find candidates. For i = 13
        // the name is run-20200103-000013-level1.replay; the two-digit counter keeps all 25
        // distinct.
        for (var i = 0; i < 25; i++) File.WriteAllText(Path.Combine(_outside, $"run-2020010{i % 10}-0000{i:00}-level1.replay"), "someone's file");
        Directory.CreateSymbolicLink(Data(RunRecorder.FolderName), _outside);
        using var log = Log.Capture();

        PlayARecordedRun();

        Assert.True(log.Contains(LogLevel.Warning, "nothing is written through it"));
        // The exact count catches both a deleted file and a new replay written through the link.
        Assert.Equal(25, Directory.GetFiles(_outside).Length);
        Assert.All(Directory.GetFiles(_outside), f => Assert.Equal("someone's file", File.ReadAllText(f)));
    }

    [Fact]
    public void BugReportsFolderAsALink_GetsNoZip()
    {
        Directory.CreateSymbolicLink(Data(BugReport.FolderName), _outside);
        _game.BootReturning(3);
        using var log = Log.Capture();

        Assert.Null(BugReport.Create());

        Assert.Empty(Directory.GetFiles(_outside));
        Assert.True(log.Contains(LogLevel.Error, "is a link"));
    }

    [Fact]
    public void ReplayLinkedToAnotherFile_IsLeftOutOfTheReport()
    {
        var secret = Path.Combine(_outside, "passwd");
        File.WriteAllText(secret, "root:x:0:0:root:/root:/bin/bash");
        Directory.CreateDirectory(Data(RunRecorder.FolderName));
        // The far-future date sorts this name after the others, where a search for the latest
        // replay would meet it first.
        File.CreateSymbolicLink(Path.Combine(Data(RunRecorder.FolderName), "run-29991231-235959-999-level9.replay"), secret);
        _game.BootReturning(3);

        var path = BugReport.Create()!;

        using var archive = ZipFile.OpenRead(path);
        // Searches the content of each entry, so the linked text is found under whatever name it
        // might have been packed.
        foreach (var entry in archive.Entries)
        {
            using var reader = new StreamReader(entry.Open());
            Assert.DoesNotContain("root:x:0:0", reader.ReadToEnd(), StringComparison.Ordinal);
        }
    }

    public static TheoryData<string> LastLogs => new() { "fifo", "2 GB", "link" };

    [Theory]
    [MemberData(nameof(LastLogs))]
    public void LastLogThatIsNoLog_IsNotPacked_TheReportIsWrittenAtOnce_AndNoTemporaryZipStays(string kind)
    {
        var last = Data(LogTail.FileName);
        switch (kind)
        {
            case "fifo":
                // The pipe must exist before the report starts, hence the wait. Opening a pipe
                // with no writer for plain reading blocks, so a report that tried it would hang.
                using (var mkfifo = Process.Start("mkfifo", last)!) mkfifo.WaitForExit();
                break;
            case "2 GB":
                // 2L << 30 is 2147483648 bytes, one more than an int can hold. Setting the length
                // gives that size without writing the content.
                using (var sparse = new FileStream(last, FileMode.CreateNew)) sparse.SetLength(2L << 30);
                break;
            case "link":
                File.WriteAllText(Path.Combine(_outside, "other.txt"), "not a log");
                File.CreateSymbolicLink(last, Path.Combine(_outside, "other.txt"));
                break;
        }
        // the command line's report: this game kept no lines, so the last session's log is what it would pack
        Assert.Empty(LogTail.Text());

        var path = BugReport.Create();

        Assert.NotNull(path);
        using var archive = ZipFile.OpenRead(path!);
        // The entry is still present, carrying a note in place of the log's content.
        using var reader = new StreamReader(archive.GetEntry("log.txt")!.Open());
        var packed = reader.ReadToEnd();
        Assert.Contains("not packed", packed, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(Data(BugReport.FolderName), "*.tmp"));
    }
}
