namespace EndToEnd.Tests;

/// <summary>
/// Games on the wall clock against a real server, whose answers race the boot (a configuration answering after
/// the boot's wait, which video is cached when the menu opens): other games stepping beside them would change
/// which wins, so they run one at a time after the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealClockCollection
{
    public const string Name = "Real clock";
}
