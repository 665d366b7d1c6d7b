/*
 * Checks that the console stays bounded in memory and history under extreme logging. One test logs
 * a single line of 10 million characters while a timer samples the heap, one adds three times the
 * line limit, and one floods the queue from another thread. Messages from Log wait in a queue that
 * stepped frames or DrainOne empty, while AddToLog writes straight to the lines.
 */
using Engine;
using Vardek;

namespace Framework.Tests.Services;

using Console = Vardek.Console;
using Core = Vardek.Core;

/// <summary>What a tester's console meets in a long session: one enormous line, and more lines than anyone reads.</summary>
[Collection(ProcessMemoryCollection.Name)]
public class ConsoleLimitTests : ServicesTestBase
{
    public ConsoleLimitTests()
    {
        Console.Enabled = true;
        Host.Step(3);
    }

    static long Managed() => GC.GetTotalMemory(forceFullCollection: true);

    [Fact]
    public void TenMegabyteLine_StaysLight_ShowsItsStart_AndIsSavedWhole()
    {
        Host.Step(30);
        // Measured before the string exists, so its own 20 MB (two bytes a character) count
        // towards the peak.
        long before = Managed();
        // letters that never repeat piece for piece, so no two lines fold into one
        const int length = 10 * 1024 * 1024;
        var line = string.Create(length, 0, (span, _) => { for (int i = 0; i < span.Length; i++) span[i] = (char)('a' + i % 23); });
        var expectedStart = line[..1000];
        var expectedEnd = line[^1000..];
        long peak = 0;
        // Samples every 5 ms without forcing a collection, so short-lived garbage counts towards
        // the peak as well.
        using (var sampler = new Timer(_ => Interlocked.Exchange(ref peak, Math.Max(Interlocked.Read(ref peak), GC.GetTotalMemory(false))), null, 0, 5))
        {
            Log.Info(line);
            // Drops the test's own reference; otherwise the final measurement would include the
            // whole string.
            line = null!;
            Host.Step(6);
        }
        long after = Managed();
        Assert.True(after - before < 50L * 1024 * 1024, $"kept {(after - before) / 1048576} MB more");
        Assert.True(peak - before < 120L * 1024 * 1024, $"peaked {(peak - before) / 1048576} MB above the start");

        Assert.All(Console.Lines, l => Assert.True(l.ShownText.Length < Console.MaxShownLength + 60));
        var path = Console.SaveLog()!;
        var saved = File.ReadAllText(path);
        // split into lines of the limit, every character kept
        var joined = saved.Replace("\r\n", "", StringComparison.Ordinal);
        // With the inserted line breaks gone, the end must lie exactly length characters after the
        // start, which shows that nothing was lost or added between.
        var at = joined.IndexOf(expectedStart, StringComparison.Ordinal);
        Assert.True(at >= 0);
        Assert.Equal(expectedEnd, joined.Substring(at + length - 1000, 1000));
    }

    [Fact]
    public void LongSession_KeepsOnlyTheNewestLines_InOrder()
    {
        for (int i = 0; i < Console.MaxLines * 3; i++) Console.AddToLog("line " + i, Color.White);
        // Old lines go in batches, so the count may lie up to one batch below the limit.
        Assert.InRange(Console.Lines.Count, Console.MaxLines - Console.TrimBatch, Console.MaxLines);
        Assert.Equal("line " + (Console.MaxLines * 3 - 1), Console.Lines[^1].text);
        Assert.Equal(0f, Console.Lines[0].top);
        Assert.Equal(Console.ContentHeight, Console.ComputeHeight(Console.Lines.ToList()));
        Host.Step(6); // the view labels what is in view of the trimmed log
    }

    [Fact]
    public void FloodFromAnotherThread_QueuesNoMoreThanTheHistoryHolds()
    {
        var flood = new Thread(() => { for (int i = 0; i < Console.MaxLines * 5; i++) Log.Info("flood " + i); });
        flood.Start();
        flood.Join();
        // No frame runs during the flood, so nothing drains and the logging side itself has to cap
        // the queue.
        Assert.InRange(Console.QueuedCount, 1, Console.MaxLines);
        Console.DrainOne();
        Assert.StartsWith("flood ", Console.Lines[^1].text, StringComparison.Ordinal);
    }
}
