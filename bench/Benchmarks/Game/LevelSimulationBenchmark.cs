using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Kivo.Profiles;

namespace Benchmarks.Game;

/// <summary>
/// A whole ordinary level simulated headless with all its obstacles, the hole weaving across the road so obstacles
/// are pulled, thrown and swallowed: one frame of the run (<see cref="Frame"/>) and the physics step alone
/// (<see cref="PhysicsStep"/>), each per frame over 10 seconds of play. Target: under 1 ms and no allocation a frame.
/// </summary>
[MemoryDiagnoser]
public class LevelSimulationBenchmark
{
    public const int FramesPerRun = 600;

    HeadlessHost _host = null!;
    Player? _player;
    int _frame;

    [Params(12)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "pothole-bench-" + Environment.ProcessId) });
        // an ordinary level: the gem-rush rhythm must not land on it
        KivoConfig.Gameplay.gemRushInterval = 1000;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A fresh road and player, run for a second so starts and first contacts are behind us.</summary>
    [IterationSetup]
    public void BuildLevel()
    {
        SceneManager.LoadScene("Bench", _ =>
        {
            var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            camera.SceneObject.AddComponent<FitToWidthProjection>();
            Profile.Level = Level;
            PlayModel.level = LevelModel.Prepare(Level);
            PlayGround.Instance.Load();
        });
        _host.Step();
        _player = PlayGround.player;
        // the hero is made untouchable so the run goes on to the end whatever the hole misses
        foreach (var c in _player!.hero!.GetComponents<Collider>()) c.Enabled = false;
        _player.Go();
        _frame = 0;
        for (int i = 0; i < 60; i++) Step();
    }

    void Step()
    {
        _frame++;
        // weave across the road, about one sweep a second
        _player?.MoveHole(new Vector2(MathF.Sin(_frame * 0.1f) * 0.25f, 0f));
        _host.Runtime.Frame(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = FramesPerRun)]
    public void Frame()
    {
        for (int i = 0; i < FramesPerRun; i++) Step();
    }

    [Benchmark(OperationsPerInvoke = FramesPerRun)]
    public void PhysicsStep()
    {
        var world = _host.Runtime.Physics;
        for (int i = 0; i < FramesPerRun; i++)
        {
            _player?.MoveHole(new Vector2(MathF.Sin(++_frame * 0.1f) * 0.25f, 0f));
            world.Step(Time.FixedDeltaTime);
        }
    }
}
