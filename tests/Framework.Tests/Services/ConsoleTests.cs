/*
 * Checks how the console turns log messages into lines: folding of repeats, colour and stack by
 * severity, splitting, stacking, queueing across threads, the frame-rate meter and the saved file.
 * Messages sent through Log or HandleLog wait in a queue and show up in Lines after DrainAll or
 * enough stepped frames, while AddToLog appends at once. Enabling the console queues a "Start
 * Version" line first, which tests with exact expectations have to allow for.
 */
using Engine;
using Vardek;

namespace Framework.Tests.Services;

using Console = Vardek.Console;
using Core = Vardek.Core;

public class ConsoleTests : ServicesTestBase
{
    /// <summary>
    /// DrainOne returns false once nothing is left, so this delivers the whole queue without
    /// stepping three frames for each message.
    /// </summary>
    void DrainAll()
    {
        while (Console.DrainOne()) { }
    }

    [Fact]
    public void SameWarningFiveTimes_IsOneYellowLineWithItsCount()
    {
        Console.Enabled = true;
        // from a thread of its own: the test runner's stack is deeper after async tests, and a warning's stack
        // past the console's line length is split into pieces, which this test is not about
        var warn = new Thread(() => { for (int i = 0; i < 5; i++) Log.Warning("road lost"); });
        warn.Start();
        warn.Join();
        DrainAll();

        var line = Console.Lines[^1];
        // The five calls come from one place and so carry the same stack; text and stack must
        // match for the lines to fold.
        Assert.Equal(5, line.repeated);
        Assert.Equal(Console.WarningColor, line.color);
        // The count appears in VisualText, while text keeps the bare message and its stack.
        Assert.StartsWith("(5) road lost\n", line.VisualText, StringComparison.Ordinal);
        Assert.Contains(nameof(SameWarningFiveTimes_IsOneYellowLineWithItsCount), line.text, StringComparison.Ordinal);
        Assert.Equal(2, Console.Lines.Count); // the start line, then the folded warning
        Assert.StartsWith("Start Version ", Console.Lines[0].text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(LogLevel.Info, false)]
    [InlineData(LogLevel.Warning, true)]
    [InlineData(LogLevel.Error, true)]
    public void Severity_GivesColourAndStackTrace(LogLevel level, bool withStack)
    {
        Console.Enabled = true;
        DrainAll();
        Console.HandleLog(level, "message", "at Somewhere()");
        DrainAll();
        var line = Console.Lines[^1];
        // The stack is handed in for each level, but an info line has to leave it out.
        Assert.Equal(withStack ? "message\nat Somewhere()" : "message", line.text);
        var expected = level switch { LogLevel.Warning => Console.WarningColor, LogLevel.Error => Console.ErrorColor, _ => Console.InfoColor };
        Assert.Equal(expected, line.color);
    }

    [Fact]
    public void RepeatOfADifferentText_StartsANewLine()
    {
        Console.AddToLog("a", Color.White);
        Console.AddToLog("a", Color.Red);
        Console.AddToLog("b", Color.White);
        Console.AddToLog("a", Color.White);
        // Folding compares the text with the newest line and ignores the colour: the red "a" joins
        // the white one, while the last "a" starts afresh because "b" stands between.
        Assert.Equal(new[] { "(2) a", "b", "a" }, Console.Lines.Select(l => l.VisualText));
    }

    /// <summary>
    /// With a limit of 15000, a text of 30007 gives 7, 15000, 15000. An exact multiple must not
    /// produce an empty first piece: 30000 gives two pieces and 15000 gives one.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 7, 15000, 15000 })]
    [InlineData(0, new[] { 15000, 15000 })]
    [InlineData(-14999, new[] { 1, 15000 })]
    [InlineData(-15000, new[] { 15000 })]
    public void LongText_SplitsIntoPiecesOfTheLimit_RemainderFirst(int beyondTwoPieces, int[] lengths)
    {
        int length = 2 * Console.MaxTextLength + beyondTwoPieces;
        var text = string.Create(length, 0, (span, _) => { for (int i = 0; i < span.Length; i++) span[i] = (char)('a' + i % 26); });
        Console.AddToLog(text, Color.White);
        Assert.Equal(lengths, Console.Lines.Select(l => l.text.Length));
        Assert.Equal(text, string.Concat(Console.Lines.Select(l => l.text)));
    }

    [Fact]
    public void ComputeHeight_StacksLinesDownward()
    {
        var lines = new List<Console.LogText> { new() { height = 10 }, new() { height = 25 }, new() { height = 5 } };
        Assert.Equal(40f, Console.ComputeHeight(lines));
        // Each top is minus the sum of the heights above it: 0, then -10, then -(10 + 25) = -35.
        // The returned 40 is the full sum.
        Assert.Equal(new[] { 0f, -10f, -35f }, lines.Select(l => l.top));
    }

    [Fact]
    public void LogFromFourThreads_ArrivesWhole_AndInEachThreadsOrder()
    {
        Console.Enabled = true;
        // Takes the start line out first, so that the queue count below is exactly the 2000
        // messages of the threads.
        DrainAll();
        const int perThread = 500;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++) Log.Info($"t{t} #{i}");
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(4 * perThread, Console.QueuedCount);
        DrainAll();
        for (int t = 0; t < 4; t++)
        {
            // How the threads interleave is not fixed, so each thread's lines are picked out by
            // prefix and only their own order is compared. Missing or doubled messages would show
            // here too.
            var mine = Console.Lines.Where(l => l.text.StartsWith($"t{t} ", StringComparison.Ordinal)).Select(l => l.text).ToList();
            Assert.Equal(Enumerable.Range(0, perThread).Select(i => $"t{t} #{i}"), mine);
        }
    }

    [Fact]
    public void QueueDrains_OneMessageEveryThirdFrame()
    {
        Console.Enabled = true;
        Log.Info("one");
        Log.Info("two");
        Host.Step(3);
        // The start line was queued first and takes the first three frames, so "one" arrives at
        // frame 6 and "two" at frame 9.
        Assert.Equal(new[] { "Start Version" }, Console.Lines.Select(l => l.text[..13]));
        Host.Step(3);
        Assert.Equal("one", Console.Lines[^1].text);
        Host.Step(3);
        Assert.Equal("two", Console.Lines[^1].text);
    }

    [Fact]
    public void Clear_EmptiesTheLog_ButQueuedMessagesStillCome()
    {
        Console.Enabled = true;
        DrainAll();
        Log.Info("waiting");
        // Clear removes the lines already shown and leaves the queue alone, so "waiting" arrives
        // as the first line afterwards.
        Console.Clear();
        Assert.Empty(Console.Lines);
        Host.Step(3);
        Assert.Equal("waiting", Assert.Single(Console.Lines).text);
    }

    [Fact]
    public void WithoutAConsole_NothingIsRecorded_AndLinesOutliveIt()
    {
        Log.Info("before");
        // A message logged while no console is enabled is not queued, so it does not turn up later
        // either.
        Assert.Equal(0, Console.QueuedCount);
        Console.Enabled = true;
        Log.Info("during");
        DrainAll();
        Console.Enabled = false;
        Host.Step();
        Log.Info("after");
        Assert.Equal(0, Console.QueuedCount);
        // Lines are static and keep their content when the console is switched off, and the second
        // start adds to them instead of beginning anew.
        Assert.Equal("during", Console.Lines[^1].text);
        Console.Enabled = true;
        DrainAll();
        Assert.Contains(Console.Lines, l => l.text == "during");
    }

    [Theory]
    [InlineData(60, 30f)]
    [InlineData(20, 10f)]
    [InlineData(5, 0f)]
    public void FpsMeter_ReadsTheFrameRate_ColouredByBand(int fps, float bandFloor)
    {
        Console.Enabled = true;
        Host.FrameTime = 1f / fps;
        // Runs two seconds of simulated time, 120 frames at 60 fps, so the meter has frames at the
        // new rate to measure.
        Host.Step(fps * 2);
        Assert.InRange(Console.Fps, fps * 0.95f, fps * 1.05f);
        Assert.Equal(Console.ColorForFps(bandFloor), Console.FpsColor);
        // Spells out the bands: green from 30, yellow from 10, red below. So 60 reads green, 20
        // yellow and 5 red.
        Assert.Equal(bandFloor >= 30f ? Color.Green : bandFloor >= 10f ? Color.FromHex("FFFF00") : Color.Red, Console.FpsColor);
        Assert.Equal("FPS:\n60.0", Console.FpsText(60f));
    }

    [Fact]
    public void SaveLog_WritesCrLfFileNamedByTicks_AndSharesIt()
    {
        Console.AddToLog("first", Color.White);
        Console.AddToLog("first", Color.White);
        Console.AddToLog("second\nline", Color.White);
        var before = DateTime.Now.Ticks;
        var path = Console.SaveLog();

        Assert.NotNull(path);
        Assert.Equal(DataFolders.Persistent, Path.GetDirectoryName(path));
        var name = Path.GetFileNameWithoutExtension(path)!;
        Assert.StartsWith("log", name, StringComparison.Ordinal);
        // The digits after "log" are clock ticks, so they must lie between a reading taken before
        // the save and one taken after it.
        Assert.InRange(long.Parse(name[3..], System.Globalization.CultureInfo.InvariantCulture), before, DateTime.Now.Ticks);
        // The file holds the folded form with its count, and a bare line feed inside a message
        // also becomes CR LF.
        Assert.Equal("(2) first\r\nsecond\r\nline\r\n", File.ReadAllText(path!));
        var shared = Assert.Single(Device.Shared);
        Assert.Equal((Application.ProductName + " " + Application.Version, path), (shared.Title, shared.FilePath));
    }

    /// <summary>
    /// A short last group is left unpadded, and a length divisible by four gets no trailing space.
    /// </summary>
    [Theory]
    [InlineData("0123456789ABCDEF0123456789ABCDEF", "0123 4567 89AB CDEF 0123 4567 89AB CDEF")]
    [InlineData("ABCDEF", "ABCD EF")]
    [InlineData("", "")]
    public void DeviceId_IsShownInGroupsOfFour(string id, string shown) => Assert.Equal(shown, Console.GroupInFours(id));
}
