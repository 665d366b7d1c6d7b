namespace Platform.Tests;

/// <summary>
/// Tests that change the process's environment (PATH, to stand in for the opener and clipboard programs) run alone:
/// every other test that starts a program (ffmpeg, dotnet) finds it through the same PATH.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Process environment";
}
