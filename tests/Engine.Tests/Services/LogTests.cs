/*
 * Checks what Log hands to captures, listeners and the echo writer Log.Output. The fixture sets
 * Output to null, so a test that looks at echoed text puts in its own StringWriter before it logs,
 * while the others read a capture's entries. Entries keep level, message and stack trace apart,
 * whereas the echo is plain text with the level in brackets before warnings and errors.
 */
using Engine;

namespace Engine.Tests.Services;

public sealed class LogTests : ServicesFixture
{
    [Fact]
    public void Capture_ReceivesEveryLine_FromManyThreads()
    {
        using var log = Log.Capture();
        const int threads = 8, each = 500;
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < each; i++)
            {
                // One line in ten is a warning: 50 of each worker's 500, so 400 of the 4000 in
                // all.
                if (i % 10 == 0) Log.Warning($"t{t} w{i}");
                else Log.Info($"t{t} m{i}");
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        var entries = log.Entries;
        Assert.Equal(threads * each, entries.Count);
        Assert.Equal(threads * each / 10, log.Count(LogLevel.Warning));
        // Worker and index make each message unique, so a line stored twice in place of a lost one
        // shows here even when the total is right.
        Assert.Equal(threads * each, entries.Select(e => e.Message).Distinct().Count());
    }

    [Fact]
    public void EchoedOutput_StaysWholeLines_UnderConcurrentLogging()
    {
        var writer = new StringWriter();
        Log.Output = writer;
        // StringWriter has no locking of its own, so whole lines depend on Log writing one at a
        // time. Parallel.For returns only when all 400 calls are done.
        Parallel.For(0, 400, i => Log.Info("line " + i));
        var lines = writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(400, lines.Length);
        Assert.All(lines, l => Assert.Matches("^line \\d+$", l));
    }

    [Theory]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void WarningsAndErrors_CarryTheCallersStackTrace(LogLevel level)
    {
        using var log = Log.Capture();
        if (level == LogLevel.Warning) Log.Warning("careful");
        else Log.Error("broken");
        var entry = Assert.Single(log.Entries);
        Assert.Equal(level, entry.Level);
        Assert.Contains(nameof(WarningsAndErrors_CarryTheCallersStackTrace), entry.StackTrace, StringComparison.Ordinal);
        Assert.DoesNotContain("Engine.Log.", entry.StackTrace, StringComparison.Ordinal);
    }

    [Fact]
    public void Info_HasNoStackTrace_AndEchoesTheMessage()
    {
        var writer = new StringWriter();
        Log.Output = writer;
        using var log = Log.Capture();
        Log.Info("hello");
        Log.Error("bad");
        Assert.Equal("", log.Entries[0].StackTrace);
        // StartsWith, because the error's stack trace follows and its text varies.
        Assert.StartsWith("hello" + Environment.NewLine + "[Error] bad", writer.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(LogLevel.Warning, 1)]
    [InlineData(LogLevel.Error, 2)]
    public void EchoedWarning_IsOneLine_AnErrorKeepsItsTrace(LogLevel level, int atLeastLines)
    {
        var writer = new StringWriter();
        Log.Output = writer;
        if (level == LogLevel.Warning) Log.Warning("no server");
        else Log.Error("broken");
        var lines = writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith($"[{level}] ", lines[0], StringComparison.Ordinal);
        // atLeastLines counts only for errors: the header and one "at ..." frame make 2. The whole
        // output is passed along to be shown on failure.
        if (level == LogLevel.Warning) Assert.Single(lines);
        else Assert.True(lines.Length >= atLeastLines && lines[1].TrimStart().StartsWith("at ", StringComparison.Ordinal), writer.ToString());
    }

    [Fact]
    public void ThrowingListener_DoesNotStopOthers_OrTheCaller()
    {
        Log.MessageLogged += (_, _, _) => throw new InvalidOperationException("listener bug");
        using var log = Log.Capture();
        // An exception that escaped the listener would come out of this call and fail the test.
        Log.Info("still delivered");
        Assert.True(log.Contains(LogLevel.Info, "still delivered"));
    }

    [Fact]
    public void DisposedCapture_StopsRecording()
    {
        // No using here, because Dispose has to fall between the two lines; Entries stays readable
        // afterwards and still holds "a".
        var log = Log.Capture();
        Log.Info("a");
        log.Dispose();
        Log.Info("b");
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Exception_IsOneLine_WithTheFullExceptionAsTrace()
    {
        using var log = Log.Capture();
        // Thrown, not just constructed: an exception has no stack trace until it is thrown, and
        // the last check looks for this method's name in it.
        try { throw new InvalidOperationException("outer", new FormatException("inner")); }
        catch (InvalidOperationException e) { Log.Exception(e, "Loading: "); }
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Equal("Loading: InvalidOperationException: outer", entry.Message);
        Assert.Contains("inner", entry.StackTrace, StringComparison.Ordinal);
        Assert.Contains(nameof(Exception_IsOneLine_WithTheFullExceptionAsTrace), entry.StackTrace, StringComparison.Ordinal);
    }
}
