using System.Globalization;
using Kivo.Flow;
using Vardek;

namespace Benchmarks.Game;

/// <summary>
/// A whole run of a level headless (<c>--run-allocations LEVEL</c>), the hole steered by touch and the hero
/// untouchable: bytes allocated per frame in each 600-frame window of the run, in the finish stretch (from the
/// finish line to the win screen), on the frame the win screen opens and on the win screen, and the frames of the
/// run that allocated most, to find what a run still allocates.
/// </summary>
public static class RunAllocationReport
{
    public const string Option = "--run-allocations";
    const int Window = 600;
    const int MaxFrames = 20000;
    const int WinScreenFrames = 300;

    enum Stretch { Run, Finish, WinOpens, WinScreen }

    public static void Run(int level)
    {
        using var game = GameLoopHarness.Start(level, run: true);
        var worst = new List<(int Frame, long Bytes)>();
        long bytesInWindow = 0;
        int windowStart = 0, winFrames = 0;
        var stretch = Stretch.Run;
        for (int frame = 0; frame < MaxFrames && winFrames < WinScreenFrames; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var next = stretch;
            if (GameManager.Existing?.CurrentState is State_Win) next = stretch < Stretch.WinOpens ? Stretch.WinOpens : Stretch.WinScreen;
            else if (!game.Running && stretch == Stretch.Run) next = Stretch.Finish;
            if (next != stretch)
            {
                Report(stretch, windowStart, frame - 1, bytesInWindow);
                windowStart = frame;
                bytesInWindow = 0;
                stretch = next;
            }
            bytesInWindow += bytes;
            if (stretch == Stretch.Run && bytes > 0) worst.Add((frame, bytes));
            if (stretch == Stretch.WinOpens)
            {
                Report(stretch, frame, frame, bytesInWindow);
                windowStart = frame + 1;
                bytesInWindow = 0;
                stretch = Stretch.WinScreen;
            }
            if (stretch == Stretch.WinScreen) winFrames++;
            if (stretch == Stretch.Run && frame - windowStart + 1 == Window)
            {
                Report(stretch, windowStart, frame, bytesInWindow);
                windowStart = frame + 1;
                bytesInWindow = 0;
            }
        }
        if (stretch == Stretch.WinScreen) Report(stretch, windowStart, windowStart + winFrames - 1, bytesInWindow);
        System.Console.WriteLine("The frames of the run that allocated most:");
        foreach (var (f, b) in worst.OrderByDescending(w => w.Bytes).Take(12))
            System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {f,5}: {b,7} B"));
    }

    static void Report(Stretch stretch, int from, int to, long bytes)
    {
        int frames = to - from + 1;
        if (frames <= 0) return;
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{stretch,-10} frames {from,5}-{to,5}: {bytes / (double)frames,9:F1} B/frame"));
    }
}
