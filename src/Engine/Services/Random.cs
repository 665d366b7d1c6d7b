namespace Engine;

/// <summary>
/// The random source of the current game (main thread; held by its <see cref="EngineServices"/>). Seeded from the
/// operating system's entropy until <see cref="InitState"/> fixes a seed, so tests and replays can make runs repeatable.
/// </summary>
public static class Random
{
    static SeededRandom Source => EngineRuntime.Current.Engine.Random;

    /// <summary>Uniform in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Source.Next(minInclusive, maxExclusive);

    /// <summary>Uniform in [min, max], both ends included; the bounds may come in either order.</summary>
    public static float Range(float min, float max) => min + (max - min) * Source.NextFloatInclusive();

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => Source.NextFloatInclusive();

    public static void InitState(int seed) => Source.Reset(seed);
}
