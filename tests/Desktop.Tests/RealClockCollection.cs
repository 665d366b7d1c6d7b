namespace Desktop.Tests;

/// <summary>
/// Tests that hold keys or measure frames against the wall clock: another window drawing beside them would change
/// what they see, so they run one at a time after the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealClockCollection
{
    public const string Name = "Real clock";
}
