namespace Framework.Tests;

/// <summary>
/// Tests that weigh the process's managed memory (a body or a line that must not be kept whole) run alone: beside
/// them, every other test's allocations would count as theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessMemoryCollection
{
    public const string Name = "Process memory";
}
