using System.Globalization;

namespace Benchmarks.Game;

/// <summary>
/// A quick look at the game loop without the benchmark runner (<c>--game-loop</c>): per state, milliseconds and
/// bytes allocated per frame over many frames, and the frames a run lasted.
/// </summary>
public static class GameLoopReport
{
    public const string Option = "--game-loop";

    public static void Run(int frames)
    {
        Report("main menu (level 2)", GameLoopHarness.Start(2, run: false), g => g.IdleFrame, frames);
        Report("run (level 2)", GameLoopHarness.Start(2, run: true), g => g.RunFrame, frames);
        Report("gem rush (level 3)", GameLoopHarness.Start(3, run: true), g => g.RunFrame, frames);
    }

    static void Report(string name, GameLoopHarness game, Func<GameLoopHarness, Action> pick, int frames)
    {
        using (game)
        {
            var frame = pick(game);
            for (var i = 0; i < GameLoopBenchmark.Settle; i++) frame();
            var (ms, bytes) = GameLoopHarness.Measure(frame, frames);
            System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-22} {ms,8:F3} ms/frame {bytes,10:F1} B/frame over {frames} frames; run still going: {game.Running}"));
        }
    }
}
