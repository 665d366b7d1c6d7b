using BenchmarkDotNet.Attributes;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace Benchmarks;

/// <summary>
/// Building a 30-segment road with the real content: the old road is taken down, the materials recoloured, start,
/// number piece, 30 segments of every difficulty and the end cloned and chained, and a new player made; then one
/// frame runs so the old road's destruction is paid for too. Templates are loaded once, as in the game.
/// Target: under 20 ms.
/// </summary>
[MemoryDiagnoser]
public class PlayGroundLoadBenchmark
{
    public const int Segments = 30;

    HeadlessHost _host = null!;
    PlayGround _playground = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        PlayModel.Reset();
        var level = PlayModel.level;
        level.index = 27;
        level.theme = LevelModel.OrdinaryTheme;
        for (var i = 0; i < Segments; i++)
            level.segments.Add(KivoFactory.Roads.GetByDifficulty(i, LevelModel.OrdinaryTheme, 1 + i % 5)!);
        _playground = PlayGround.Instance;
        // first build loads every template; the measured ones reuse them
        _playground.Load();
        _host.Step();
    }

    [Benchmark]
    public int LoadThirtySegments()
    {
        _playground.Load();
        _host.Step();
        return Road.path.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
