namespace Engine;

/// <summary>
/// The global random source of the game (main thread). Seeded from the operating system's entropy
/// until <see cref="InitState"/> fixes a seed, so tests and replays can make runs repeatable.
/// </summary>
public static class Random
{
    static SeededRandom _source = new(System.Random.Shared.Next());

    /// <summary>Uniform in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => _source.Next(minInclusive, maxExclusive);

    /// <summary>Uniform in [min, max], both ends included; the bounds may come in either order.</summary>
    public static float Range(float min, float max) => min + (max - min) * _source.NextFloatInclusive();

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => _source.NextFloatInclusive();

    public static void InitState(int seed) => _source.Reset(seed);

    public static void ResetForTests() => _source = new SeededRandom(System.Random.Shared.Next());
}
