using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Benchmarks.Game;

/// <summary>
/// Frames of the real game in steady state, booted headless to the main menu: the menu idle, the middle of an
/// ordinary run (level 2: the hole steered by touch, obstacles swallowed, the progress bar moving) and a gem-rush
/// run (level 3: the gem counter ticking). Each iteration boots afresh and skips the first seconds of its state.
/// Target: no allocation per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class GameLoopBenchmark
{
    public const int Frames = 600;
    /// <summary>Frames left to the state before measuring: entrances, the first contacts, the first counts.</summary>
    public const int Settle = 120;

    public enum Scene { MainMenu, Run, GemRush }

    GameLoopHarness? _game;
    Action _frame = null!;

    [Params(Scene.MainMenu, Scene.Run, Scene.GemRush)]
    public Scene State { get; set; }

    [IterationSetup]
    public void Boot()
    {
        _game?.Dispose();
        _game = GameLoopHarness.Start(State switch { Scene.GemRush => 3, _ => 2 }, run: State != Scene.MainMenu);
        _frame = State == Scene.MainMenu ? _game.IdleFrame : _game.RunFrame;
        for (var i = 0; i < Settle; i++) _frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _game?.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (var i = 0; i < Frames; i++) _frame();
    }
}
