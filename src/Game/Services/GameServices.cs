using Engine;
using Kivo.Boot;
using Kivo.Profiles;

namespace Kivo.Services;

/// <summary>
/// What one game owns for as long as it runs, beyond its scenes and its current run: the SDK clients its host
/// handed in, the player's saved data, the ad manager, what the analytics start-up took, the boot's bookkeeping and
/// the content it keeps loaded, the kept log. The host composes it into its runtime (<see cref="Compose"/>) before the first scene loads; the
/// game's static names (<see cref="Profile"/>, <see cref="KivoAd"/>, <see cref="PlatformServices"/>, ...) hold
/// nothing themselves and forward to <see cref="Current"/>. Two games in one process each have their own.
/// </summary>
public sealed class GameServices
{
    /// <param name="platform">Where the SDK clients come from; null for a game that asks for none (asking then throws, saying so).</param>
    public GameServices(IPlatform? platform)
    {
        Clients = new PlatformClients(platform);
    }

    /// <summary>The SDK clients, made from the host's platform on first use; tests put doubles in their place.</summary>
    public PlatformClients Clients { get; }

    /// <summary>The profile, the settings and the notices about them.</summary>
    public PlayerState Player { get; } = new();

    /// <summary>The ad manager's zones, events and network, and the interstitials' memory.</summary>
    public AdState Ads { get; } = new();

    /// <summary>What the analytics start-up took.</summary>
    public AnalyticsState Analytics { get; } = new();

    /// <summary>The boot's bookkeeping: the managers, the loaded actions, the start-up hooks.</summary>
    public BootState Boot { get; } = new();

    /// <summary>The road templates, worn skins and catalog listings kept loaded.</summary>
    public HeldContent Content { get; } = new();

    /// <summary>The last lines of this game's log, kept for bug reports.</summary>
    public KeptLog Log { get; } = new();

    /// <summary>The server address given when the game was started (its --server option); wins over the configuration's.</summary>
    public string? ServerOverride { get; set; }

    /// <summary>
    /// The current runtime's services. A runtime its host did not compose (a test's bare engine) gets them made on
    /// first use, with the platform the process's host handed to <see cref="PlatformServices.Use"/> if it did (without
    /// one, asking for an SDK client throws, saying so).
    /// </summary>
    public static GameServices Current => EngineRuntime.Current.Services.GetOrAdd(MakeForUncomposedRuntime);

    /// <summary>The current runtime's services when it has any, without making them.</summary>
    public static GameServices? Existing => EngineRuntime.Existing?.Services.Find<GameServices>();

    /// <summary>
    /// Builds the game's services from <paramref name="platform"/> and registers them with <paramref name="runtime"/>;
    /// the platform's notification scheduler is put in at once. Call with the runtime current (a new host makes its
    /// runtime current), before the first scene loads.
    /// </summary>
    public static GameServices Compose(EngineRuntime runtime, IPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(platform);
        if (runtime.Services.Find<GameServices>() != null)
            throw new InvalidOperationException("This runtime's game services are composed already");
        var services = runtime.Services.Add(new GameServices(platform));
        // the framework's reminders know only the engine's scheduler interface
        services.Clients.Notifications = platform.CreateNotificationScheduler();
        return services;
    }

    static GameServices MakeForUncomposedRuntime() => new(PlatformServices.HostPlatform);

    // First of the game's start-up hooks: the components the others make get this runtime's services handed in,
    // even on an engine nobody composed.
    [StartupHook(Order = int.MinValue)]
    static void BeforeTheGameStarts() => _ = Current;
}
