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

namespace Bots;

/// <summary>
/// The whole game headless on the shipped content, for tools: a fresh process state, a scratch data folder
/// (removed on dispose), the scripted ad network, A/B values handed in as the analytics service would deliver them,
/// optionally another configuration, and no configuration server. Boots a returning player to the main menu,
/// starts a run by touching the road as a player does, and plays it with a bot.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>Nothing listens here: the configuration download fails at once, as without a network.</summary>
    public const string NoServer = "http://127.0.0.1:9/";

    readonly bool _ownsData;

    public HeadlessGame(int seed, string? configJson = null, IReadOnlyDictionary<string, string>? abValues = null, string? dataDir = null)
    {
        _ownsData = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "pothole-tool-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HeadlessHostOptions { Engine = ResetServices(seed, DataDir) });
        (Services, Ads, Analytics) = ComposeServices(Host.Runtime, configJson, abValues);
    }

    /// <summary>
    /// Fresh engine services on <paramref name="dataDir"/>, the game's draws seeded with <paramref name="seed"/>, for
    /// the host to be made with. The run and the game's services (<see cref="ComposeServices"/>) start afresh with the
    /// host's runtime. Every headless game (tests, benchmarks, tools) starts through here.
    /// </summary>
    public static EngineServices ResetServices(int seed, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        return new EngineServices(dataDir, seed);
    }

    /// <summary>
    /// The game's services for a headless game, registered with <paramref name="runtime"/> (current, before the first
    /// scene): the desktop's clients with the scripted ads, recorded analytics (delivering <paramref name="abValues"/>),
    /// attribution, reminders and network in their place, no configuration server, and <paramref name="configJson"/>
    /// as the dynamic data when given.
    /// </summary>
    public static (GameServices Services, ScriptedAdNetwork Ads, RecordingAnalytics Analytics) ComposeServices(
        EngineRuntime runtime, string? configJson, IReadOnlyDictionary<string, string>? abValues)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var services = GameServices.Compose(runtime, new DesktopPlatform());
        var ads = new ScriptedAdNetwork { AutoLoad = true };
        var analytics = new RecordingAnalytics();
        var clients = services.Clients;
        clients.AdNetwork = ads;
        clients.Analytics = analytics;
        clients.Attribution = new RecordingAttribution();
        clients.Notifications = new RecordingNotificationScheduler();
        clients.Network = new ScriptedNetworkReachability();
        KivoConfig.Instance.address = NoServer;
        if (configJson != null && !KivoConfig.SetData(configJson))
            throw new ArgumentException("the configuration is refused: " + (DynamicDataCheck.FindProblem(configJson) ?? "it does not parse as the game's dynamic data"), nameof(configJson));
        if (abValues != null && abValues.Count > 0) analytics.DeliverRemote(abValues);
        return (services, ads, analytics);
    }

    /// <summary><see cref="ComposeServices"/> into the current runtime (a window host's, inside its start).</summary>
    public static (ScriptedAdNetwork Ads, RecordingAnalytics Analytics) InstallServices(string? configJson, IReadOnlyDictionary<string, string>? abValues)
    {
        var (_, ads, analytics) = ComposeServices(EngineRuntime.Current, configJson, abValues);
        return (ads, analytics);
    }

    /// <summary>Profile of a returning player at <paramref name="level"/> with these skins; call after the start scene loaded.</summary>
    public static void SetReturningPlayer(int level, int? heroId, int? holeId)
    {
        Profile.Sessions = 2;
        Profile.Level = level;
        if (heroId is { } hero) { Profile.AddHero(hero); Profile.Hero = hero; }
        if (holeId is { } hole) { Profile.AddHole(hole); Profile.Hole = hole; }
    }

    public HeadlessHost Host { get; }
    /// <summary>This game's services, apart from any other game's.</summary>
    public GameServices Services { get; }
    public string DataDir { get; }
    public ScriptedAdNetwork Ads { get; }
    public RecordingAnalytics Analytics { get; }

    public static GameState? CurrentState => GameManager.Existing?.CurrentState;

    public static bool IsOpen<T>() where T : GameState => CurrentState is T state && state.IsAlive && state.SceneObject.ActiveInHierarchy;

    /// <summary>Boots a returning player who has reached <paramref name="level"/>, with these skins when given; false if the main menu did not open.</summary>
    public bool BootReturning(int level, int? heroId = null, int? holeId = null, float seconds = 10f)
    {
        StartScene.Load();
        // the profile is loaded by the start-up hooks, before the boot routine's first step
        SetReturningPlayer(level, heroId, holeId);
        if (!Host.StepUntil(IsOpen<State_Main>, Frames(seconds))) return false;
        Host.Step(2);
        return true;
    }

    /// <summary>Frames until the main menu's road takes a touch; false when it never does.</summary>
    public bool WaitForPlayArea(float seconds = 5f)
    {
        var play = (CurrentState as State_Main)?.playControl;
        return play != null && Host.StepUntil(() => CanvasGroup.IsInteractableAt(play.Transform), Frames(seconds));
    }

    /// <summary>Touches the main menu's road to start the run; false when no run started.</summary>
    public bool StartRun(float seconds = 5f)
    {
        if (!WaitForPlayArea(seconds)) return false;
        var play = ((State_Main)CurrentState!).playControl!;
        Host.Tap(((RectTransform)play.Transform).GetWorldRect().Center);
        Host.Step(2);
        return Host.StepUntil(() => IsOpen<State_Playing>() && PlayGround.player?.State == Player.StateMode.Moving, Frames(seconds));
    }

    /// <summary>Steers the current run with <paramref name="bot"/> until the player leaves Moving; the state it reached.</summary>
    public static Player.StateMode PlayRun(HeadlessHost host, SteeringBot bot, float seconds = 240f)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(bot);
        var player = PlayGround.player!;
        var frames = (int)(seconds / host.FrameTime);
        for (var i = 0; i < frames && player.IsAlive && player.State == Player.StateMode.Moving; i++) bot.Frame();
        host.SetPointer(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f), false);
        return player.State;
    }

    int Frames(float seconds) => (int)(seconds / Host.FrameTime);

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsData)
        {
            try { Directory.Delete(DataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
