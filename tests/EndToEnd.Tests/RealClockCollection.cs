namespace EndToEnd.Tests;

/// <summary>
/// Games whose downloads race their boot on the wall clock (which video is cached when the menu opens): other
/// games stepping beside them would change which wins, so they run one at a time after the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealClockCollection
{
    public const string Name = "Real clock";
}
