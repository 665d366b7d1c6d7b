using System.Diagnostics;
using System.Globalization;
using Bots;
using Engine;
using Kivo.Boot;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Services;
using Platform.Testing;
using Vardek;

namespace PotholeRush;

/// <summary>
/// Plays level after level headless with the steering bot, as a player would through the screens: touch the road,
/// steer, take the win screen's plain way on, or decline the revive and leave the lose popup. After each run it
/// logs the outcome, the run's frames and wall time, and the managed memory after a full collection, so a leak or
/// a slow level shows as a trend. A level the bot loses <see cref="TriesPerLevel"/> times is skipped, so the soak
/// goes through the given number of levels whatever the bot's skill.
/// </summary>
public sealed class SoakRun
{
    public const int TriesPerLevel = 3;

    readonly HeadlessHost _host;
    readonly int _levels;
    readonly bool _takesAds;
    ScriptedAdNetwork _ads = null!;
    int _exceptions, _errors;

    /// <param name="takesAds">The player watches the revive offer's and the win screen's rewarded ads to the end.</param>
    public SoakRun(HeadlessHost host, int levels, bool takesAds = false)
    {
        _host = host;
        _levels = levels;
        _takesAds = takesAds;
    }

    /// <summary>0 when every run ended and nothing threw; 1 otherwise.</summary>
    public int Run()
    {
        // no ad plays unless the player takes one: a soak measures the game, not the desktop ad's countdown
        _ads = new ScriptedAdNetwork { AutoLoad = true };
        PlatformServices.AdNetwork = _ads;
        using var economy = new SoakEconomy(_ads);
        Log.MessageLogged += Count;
        try
        {
            StartScene.Load();
            if (!Until(IsOpen<State_Main>, 60 * 30)) return Fail("the main menu never opened");
            Log.Info($"Soak: starting at level {Profile.Level}");
            economy.Begin();
            int won = 0, skipped = 0, runs = 0, tries = 0;
            var firstMemory = -1L;
            var peakMemory = 0L;
            var wall = Stopwatch.StartNew();
            while (won + skipped < _levels)
            {
                runs++;
                var level = Profile.Level;
                var started = wall.Elapsed.TotalSeconds;
                var frames = _host.FramesRun;
                var result = PlayOneRun();
                if (result == null) return Fail($"run {runs} at level {level} did not come back to the main menu: stuck at {MenuRun.StuckAt}");
                tries++;
                if (result == true) { won++; tries = 0; }
                else if (tries == TriesPerLevel)
                {
                    // the bot can't pass it: the next run plays the next level
                    skipped++;
                    tries = 0;
                    Profile.LevelUp();
                    ((State_Main)GameManager.Game.CurrentState!).ResetLevelModel();
                    PlayGround.Instance.Load();
                }
                economy.AfterRun(level);
                var memory = MemoryAfterFullCollection();
                if (firstMemory < 0) firstMemory = memory;
                peakMemory = Math.Max(peakMemory, memory);
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Soak: level {level} {(result == true ? "won" : "lost")} in {_host.FramesRun - frames} frames, {wall.Elapsed.TotalSeconds - started:0.00} s; managed memory {memory / 1024.0 / 1024.0:0.0} MB; exceptions {_exceptions}"));
            }
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Soak: {won} levels won and {skipped} skipped in {runs} runs, {wall.Elapsed.TotalSeconds:0.0} s ({wall.Elapsed.TotalSeconds / Math.Max(1, runs):0.00} s a run); managed memory after the first run {firstMemory / 1024.0 / 1024.0:0.0} MB, at most {peakMemory / 1024.0 / 1024.0:0.0} MB; exceptions {_exceptions}, errors {_errors}"));
            Log.Info(economy.Summary(won + skipped));
            return _exceptions == 0 ? 0 : 1;
        }
        finally
        {
            Log.MessageLogged -= Count;
        }
    }

    bool? PlayOneRun() => MenuRun.Play(_host, new SteeringBot(_host), _takesAds ? _ads : null);

    bool Until(Func<bool> condition, int frames) => condition() || _host.StepUntil(condition, frames);

    static bool IsOpen<T>() where T : GameState => MenuRun.IsOpen<T>();

    static long MemoryAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    void Count(LogLevel level, string message, string stackTrace)
    {
        if (level != LogLevel.Error) return;
        Interlocked.Increment(ref _errors);
        if (stackTrace.Contains("Exception", StringComparison.Ordinal) || message.Contains("Exception", StringComparison.Ordinal))
            Interlocked.Increment(ref _exceptions);
    }

    static int Fail(string why)
    {
        Log.Error("Soak: " + why);
        return 1;
    }
}
