using Engine;
using Kivo.Replays;
using Kivo.Services;

namespace PotholeRush.Tools;

/// <summary>What the game itself carries for testers: every run recorded as a replay, and the log's tail kept for bug reports.</summary>
public static class GameSessionTools
{
    /// <summary>Call with the game's runtime current, before the start scene's first frame.</summary>
    public static void Attach()
    {
        var runtime = EngineRuntime.Current;
        var kept = GameServices.Current.Log;
        kept.Install();
        RunRecorder.Install(runtime);
        runtime.Quitting += () =>
        {
            LogTail.Save(kept);
            kept.Uninstall();
        };
    }
}
