using Bots;
using System.Diagnostics;
using System.Numerics;
using Engine;
using Kivo.Boot;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Services;
using Platform;
using Platform.Testing;
using Vardek;

namespace EndToEnd.Tests;

/// <summary>
/// The whole game, headless, on the shipped content: a fresh process state, its own data folder (kept for a next
/// launch when asked), the scripted ad network, recorded attribution and a chosen analytics service. Launch builds
/// the start scene as the app does; helpers step frames until a screen is there, tap buttons and play runs.
/// </summary>
public sealed class GameHarness : IDisposable
{
    /// <summary>Nothing listens here: downloads fail at once, as without a network.</summary>
    public const string NoServer = "http://127.0.0.1:9/";
    /// <summary>
    /// The draws (reward keys, obstacle tumbles, music picks) whole runs are played over: E2E_SEEDS ("1,7,23") picks
    /// others; the first is the one every other test repeats.
    /// </summary>
    public static IReadOnlyList<int> Seeds { get; } = RunSeeds.Parse(Environment.GetEnvironmentVariable("E2E_SEEDS")) ?? RunSeeds.Default;

    public static int Seed => Seeds[0];

    bool _ownsData;
    readonly Stopwatch _wall = Stopwatch.StartNew();

    public GameHarness(string? dataDir = null, IAnalyticsService? analytics = null, string configAddress = NoServer, bool wallClock = false)
    {
        _ownsData = dataDir == null;
        DataDir = dataDir ?? NewDataDir();
        // the same draws every time: reward keys, obstacle tumbles, music picks
        Host = new HeadlessHost(new HeadlessHostOptions { Engine = HeadlessGame.ResetServices(Seed, DataDir), RethrowCallbackExceptions = true });
        // the boot's two seconds of real time are wall-clock seconds when a real server takes part
        if (wallClock) Host.Runtime.RealtimeClock = () => _wall.Elapsed.TotalSeconds;
        WallClock = wallClock;
        // the game's services as the app composes them, with doubles for the SDKs
        GameServices.Compose(Host.Runtime, new DesktopPlatform());

        Ads = new ScriptedAdNetwork { AutoLoad = true };
        Attribution = new RecordingAttribution();
        Network = new ScriptedNetworkReachability();
        Analytics = analytics ?? new RecordingAnalytics();
        PlatformServices.AdNetwork = Ads;
        PlatformServices.Analytics = Analytics;
        PlatformServices.Attribution = Attribution;
        PlatformServices.Notifications = new RecordingNotificationScheduler();
        PlatformServices.Network = Network;
        KivoConfig.Instance.address = configAddress;
        // the built-in videos are relative (on configAddress); one listed on the default server's port must not reach whatever listens there
        foreach (var video in KivoConfig.AdPlaces.crossVideos) video.url = video.url.Replace("127.0.0.1:5080", "127.0.0.1:9", StringComparison.Ordinal);
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public bool WallClock { get; }
    public ScriptedAdNetwork Ads { get; }
    public RecordingAttribution Attribution { get; }
    public ScriptedNetworkReachability Network { get; }
    public IAnalyticsService Analytics { get; }
    public RecordingAnalytics? Recorded => Analytics as RecordingAnalytics;

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "pothole-e2e-" + Guid.NewGuid().ToString("N"));

    public static GameManager Manager => GameManager.Game;
    public static GameState? CurrentState => GameManager.Existing?.CurrentState;
    public static GameState? TopPopup => GameManager.Existing?.CurrentPopup;

    /// <summary>True while <typeparamref name="T"/> is the current state and has had its first frame.</summary>
    public static bool IsOpen<T>() where T : GameState => CurrentState is T state && state.IsAlive && state.SceneObject.ActiveInHierarchy;

    public static bool IsTopPopup<T>() where T : GameState => TopPopup is T;

    public static T Popup<T>() where T : GameState => (T)TopPopup!;

    public Game Launch() => StartScene.Load();

    /// <summary>Plays this game on other draws; call before <see cref="Launch"/>.</summary>
    public void Reseed(int seed) => Engine.Random.InitState(seed);

    /// <summary>Steps until <paramref name="condition"/> holds; with the wall clock each frame lasts its frame time.</summary>
    public bool StepUntil(Func<bool> condition, float seconds)
    {
        var frames = (int)(seconds / Host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Host.Step();
            if (WallClock) Thread.Sleep((int)(Host.FrameTime * 1000));
        }
        return condition();
    }

    public void Until(string what, Func<bool> condition, float seconds = 10f)
    {
        if (!StepUntil(condition, seconds)) throw new Xunit.Sdk.XunitException($"not reached within {seconds} s: {what}");
    }

    /// <summary>Boots to the main menu: loading popup, the real-time wait, the main menu over its road.</summary>
    public State_Main BootToMainMenu(float seconds = 10f) => Boot(null, seconds);

    /// <summary>Boots a returning player who has reached <paramref name="level"/>.</summary>
    public State_Main BootReturning(int level, float seconds = 10f) => Boot(level, seconds);

    State_Main Boot(int? level, float seconds)
    {
        Launch();
        if (level is { } reached)
        {
            // the profile is loaded by the start-up hooks, before the boot routine's first step
            Profile.Sessions = 2;
            Profile.Level = reached;
        }
        Until("the main menu opens", IsOpen<State_Main>, seconds);
        Host.Step(2);
        return (State_Main)CurrentState!;
    }

    /// <summary>The centre of a UI element in screen pixels (the canvas draws in screen space).</summary>
    public static Vector2 Centre(Component element)
    {
        var rect = ((RectTransform)element.Transform).GetWorldRect();
        return rect.Center;
    }

    /// <summary>Taps <paramref name="button"/> where it is drawn, after its entrance has made it clickable.</summary>
    public void Tap(Button? button)
    {
        Assert.NotNull(button);
        Until($"{button!.Name} takes taps", () => button.IsInteractable() && button.SceneObject.ActiveInHierarchy, 5f);
        Host.Tap(Centre(button));
        Host.Step(2);
    }

    /// <summary>Starts a run from the main menu by touching the road, as a player does.</summary>
    public State_Playing StartRun()
    {
        var main = (State_Main)CurrentState!;
        var play = main.playControl!;
        Until("the play area takes touches", () => CanvasGroup.IsInteractableAt(play.Transform), 5f);
        Host.Tap(Centre(play));
        Host.Step(2);
        Until("the run starts", () => IsOpen<State_Playing>() && PlayGround.player?.State == Player.StateMode.Moving, 5f);
        return (State_Playing)CurrentState!;
    }

    /// <summary>Steers the current run with the bot until the player leaves Moving; the state it reached.</summary>
    public Player.StateMode PlayRun(bool avoid = false, float seconds = 240f) => PlayRun(new SteeringBot(Host, avoid), seconds);

    /// <summary>Steers the current run with <paramref name="bot"/>, then <paramref name="eachFrame"/> after each frame, until the player leaves Moving.</summary>
    public Player.StateMode PlayRun(SteeringBot bot, float seconds = 240f, Action? eachFrame = null)
    {
        var player = PlayGround.player!;
        var frames = (int)(seconds / Host.FrameTime);
        for (var i = 0; i < frames && player.IsAlive && player.State == Player.StateMode.Moving; i++)
        {
            bot.Frame();
            eachFrame?.Invoke();
        }
        Host.SetPointer(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f), false);
        LastBot = bot;
        return player.State;
    }

    public SteeringBot? LastBot { get; private set; }

    /// <summary>Quits as a closed window does: quit handlers run, profile and preferences are saved.</summary>
    public void Quit() => Host.Quit();

    /// <summary>Quits, then starts a new process state on the same data folder (not launched yet); the new harness owns the folder.</summary>
    public GameHarness Relaunch(IAnalyticsService? analytics = null, string configAddress = NoServer, bool wallClock = false)
    {
        Quit();
        var owned = _ownsData;
        _ownsData = false;
        Dispose();
        return new GameHarness(DataDir, analytics, configAddress, wallClock) { _ownsData = owned };
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsData) DeleteData(DataDir);
    }

    public static void DeleteData(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
