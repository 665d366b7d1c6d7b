/*
 * Guards what two executables depend on: each test starts from the assembly that holds a program
 * class, asks AssemblyReach for what it reaches, and expects the given name to be present or
 * absent.
 */
using PotholeRush.Tests;
using System.Reflection;

namespace EndToEnd.Tests;

/// <summary>The executable players get carries the desktop's SDK stand-ins, but no bot and no test double: those are the tools' executable's.</summary>
public class ShippedGameAssembliesTests
{
    /// <summary>
    /// A misspelt name would pass here, so keep these spellings in step with the assemblies; Bots
    /// and Platform.Testing are also expected by name in the tools test.
    /// </summary>
    [Theory]
    [InlineData("Bots")]
    [InlineData("Platform.Testing")]
    [InlineData("PotholeRushTools")]
    [InlineData("ScottPlot")]
    public void TheShippedGame_ReachesNoToolAssembly(string name)
    {
        Assert.DoesNotContain(name, AssemblyReach.From(typeof(PotholeRush.Program).Assembly));
    }

    [Theory]
    [InlineData("Game")]
    [InlineData("Platform")]
    [InlineData("Engine.Desktop")]
    public void TheShippedGame_ReachesTheGameAndItsDesktopPlatform(string name)
    {
        Assert.Contains(name, AssemblyReach.From(typeof(PotholeRush.Program).Assembly));
    }

    [Theory]
    [InlineData("Bots")]
    [InlineData("Platform.Testing")]
    [InlineData("PotholeRush")]
    public void TheToolsExecutable_ReachesTheGameTheBotsAndTheDoubles(string name)
    {
        Assert.Contains(name, AssemblyReach.From(typeof(PotholeRush.Tools.ToolsProgram).Assembly));
    }
}
