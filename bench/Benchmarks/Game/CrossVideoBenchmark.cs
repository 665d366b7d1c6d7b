using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Kivo.Services;

namespace Benchmarks.Game;

/// <summary>
/// The main menu's frame with the cross-promotion card playing a shipped promotional video (360×480, 24 fps: a new
/// frame copied into the card's texture every two or three game frames) against the same menu with nothing cached
/// (the card hidden). The frames come from memory (decoded once by ffmpeg), so the decoding thread keeps up however
/// fast the frames run and every due video frame is copied: the main thread's full cost. ffmpeg's own decoding runs
/// in its process, outside the frame. Target: under 1 ms added to the frame, and no allocation per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class CrossVideoBenchmark
{
    public const int Frames = 600;

    GameLoopHarness? _game;
    UiKivoVideo? _panel;
    MemoryVideoDecoder? _decoder;

    static string[] Videos => Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "seed", "videos"), "*.mp4");

    [GlobalSetup]
    public void Decode() => _decoder = new MemoryVideoDecoder(Videos);

    [Params(false, true)]
    public bool VideoPlaying { get; set; }

    [IterationSetup]
    public void Boot()
    {
        _game?.Dispose();
        _game = new GameLoopHarness();
        PlatformServices.VideoDecoder = _decoder!;
        if (VideoPlaying)
            foreach (var video in Videos) File.Copy(video, Path.Combine(DataFolders.Persistent, Path.GetFileName(video)));
        _game.BootToMainMenu(2);
        _panel = SceneObject.FindAnyObjectByType<UiKivoVideo>();
        if (VideoPlaying)
        {
            var wall = System.Diagnostics.Stopwatch.StartNew();
            while (_panel is not { IsShowing: true } && wall.Elapsed.TotalSeconds < 20) { _game.IdleFrame(); Thread.Sleep(1); }
            if (_panel is not { IsShowing: true }) throw new InvalidOperationException("the cross video never showed");
        }
        for (var i = 0; i < GameLoopBenchmark.Settle; i++) _game.IdleFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _game?.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void MainMenuFrame()
    {
        for (var i = 0; i < Frames; i++) _game!.IdleFrame();
    }
}
