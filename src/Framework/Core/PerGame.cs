using Engine;

namespace Vardek;

/// <summary>
/// The framework's small owners of per-game state (a queue, a registry, a log), one of each per engine runtime:
/// made on first use and kept in the runtime's services, so a new game (or test) starts with fresh ones and two
/// games side by side never share one. Main thread of the game.
/// </summary>
internal static class PerGame
{
    public static T Get<T>() where T : class, new() => EngineRuntime.Current.Services.GetOrAdd<T>();

    /// <summary>The owner when this runtime made one already; never makes one (and never makes a runtime).</summary>
    public static T? Find<T>() where T : class => EngineRuntime.Existing?.Services.Find<T>();
}
