using Bots;
using Engine;
using Engine.Desktop;
using Kivo.Boot;
using Kivo.Replays;

namespace PotholeRush.Tools;

/// <summary>
/// <c>--replay FILE</c>: boots a fresh game in a scratch data folder (the player's saves are never touched) with the
/// replay's level, skins and A/B values, plays the recorded frames back in the window or with <c>--headless</c>, and
/// prints the final state hash next to the recorded one. Exit code 0 when they agree, 1 when they differ, 2 when the
/// file cannot be read, 3 when the replay was refused (another build or configuration).
/// </summary>
public static class ReplayTool
{
    public static int Run(ToolArgs args)
    {
        var path = args.Text("--replay");
        var config = args.ConfigJson();
        if (ToolCommand.Report(args.Problems) || path == null) return 2;
        var replay = ReplayFile.Load(path, out var problem);
        if (replay == null)
        {
            Console.Error.WriteLine($"{path}: {problem}");
            return 2;
        }
        if (!args.Has("--headless") && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }
        Console.WriteLine($"Replay of level {replay.level} ({replay.ending.ToLowerInvariant()}), recorded {replay.recordedAt} by build {replay.build}, {replay.frames.Count - replay.startFrame} frames of run");
        var playback = new ReplayPlayback(replay);
        var dataDir = Path.Combine(Path.GetTempPath(), "pothole-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (args.Has("--headless")) PlayHeadless(playback, config, dataDir);
            else PlayInWindow(playback, config, dataDir);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return Verdict(playback);
    }

    static void PlayHeadless(ReplayPlayback playback, string? config, string dataDir)
    {
        var replay = playback.Replay;
        using var game = new HeadlessGame(seed: 1, config, replay.AbPairs(), dataDir);
        game.Host.Runtime.SetScreen(replay.screenWidth, replay.screenHeight, replay.screenDpi);
        if (!game.BootReturning(replay.level, replay.theme == 1 ? replay.heroId : null, replay.holeId)) return;
        playback.Install(game.Host.Runtime);
        game.Host.StepUntil(() => playback.Done, replay.frames.Count + 600);
        playback.Uninstall();
    }

    static void PlayInWindow(ReplayPlayback playback, string? config, string dataDir)
    {
        var replay = playback.Replay;
        var engine = HeadlessGame.ResetServices(seed: 1, dataDir);
        engine.DeviceServices = new Platform.DesktopDeviceServices();
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Engine = engine,
            // the window the run was played in, so touches land where they did
            Width = replay.screenWidth,
            Height = replay.screenHeight,
            PauseWhenUnfocused = false,
        });
        host.Run(() =>
        {
            HeadlessGame.InstallServices(config, replay.AbPairs());
            StartScene.Load();
            HeadlessGame.SetReturningPlayer(replay.level, replay.theme == 1 ? replay.heroId : null, replay.holeId);
            playback.Install(EngineRuntime.Current);
            new SceneObject("ReplayWatch").AddComponent<QuitAfterReplay>().playback = playback;
        });
        playback.Uninstall();
    }

    static int Verdict(ReplayPlayback playback)
    {
        var replay = playback.Replay;
        if (playback.Refused != null)
        {
            Console.WriteLine("Replay refused: " + playback.Refused);
            return 3;
        }
        if (!playback.Done)
        {
            Console.WriteLine("Replay did not reach its end (the window was closed or the main menu never opened)");
            return 1;
        }
        foreach (var p in playback.Problems) Console.WriteLine("Replay: " + p);
        Console.WriteLine($"Final state {playback.FinalHash}, recorded {replay.finalHash}: {(playback.Matches ? "the same" : "DIFFERENT")}");
        return playback.Matches ? 0 : 1;
    }
}
