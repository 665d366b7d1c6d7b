using Bots;
using Engine;
using Kivo.Boot;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Services;
using Platform;
using Platform.Testing;
using Vardek;

namespace PlayerSim;

/// <summary>
/// One session of one simulated device: a fresh process state on the device's own saved data, the device's clock
/// set to the simulated day, the real boot against the publisher server (configuration, A/B values, analytics),
/// a few runs from the main menu with a bot, and a quit that hands the last events to the server.
/// </summary>
public static class DeviceSession
{
    /// <summary>
    /// Runs won and lost, where the session got stuck when a run did not come back to the menu, the events the game recorded
    /// in the session and those still waiting in its outbox at the end.
    /// </summary>
    public static (int Won, int Lost, string? Stuck, long Recorded, int Unsent) Play(string deviceFolder, Uri server, DateTime localStart, SimulatedPlayer player,
        int runs, int seed)
    {
        ArgumentNullException.ThrowIfNull(player);
        int won = 0, lost = 0;
        string? stuck = null;
        using var host = new HeadlessHost(new HeadlessHostOptions { Engine = HeadlessGame.ResetServices(seed, deviceFolder) });
        // the desktop's clients, the real analytics among them, with the scripted ads put in below
        GameServices.Compose(host.Runtime, new DesktopPlatform());
        // The device's clock runs from the simulated morning at the game's own pace.
        DeviceClock.Override(() => localStart.AddSeconds(Time.RealtimeSinceStartupAsDouble));
        try
        {
            // Every ad fills; a player who takes ads watches them to the end.
            var ads = new ScriptedAdNetwork { AutoLoad = true };
            PlatformServices.AdNetwork = ads;
            KivoConfig.Instance.address = server.ToString();
            StartScene.Load();
            if (!host.StepUntil(() => MenuRun.IsOpen<State_Main>(), 60 * 30)) return (0, 0, "the main menu never opened", Recorded(), Unsent());
            host.Step(2);
            var skill = player.Careful ? BotSkill.Careful : BotSkill.Casual;
            for (var r = 0; r < runs; r++)
            {
                var bot = new SteeringBot(host, skill, HashCode.Combine(seed, r));
                var result = MenuRun.Play(host, bot, player.TakesAds ? ads : null);
                if (result == null)
                {
                    stuck = MenuRun.StuckAt;
                    break;
                }
                if (result == true) won++; else lost++;
            }
            host.Quit();
            return (won, lost, stuck, Recorded(), Unsent());
        }
        finally
        {
            DeviceClock.Override(null);
        }
    }

    static long Recorded() => PlatformServices.Analytics is DesktopAnalytics desktop ? desktop.RecordedCount : 0;

    static int Unsent() => PlatformServices.Analytics is DesktopAnalytics desktop ? desktop.UnsentCount : 0;
}
