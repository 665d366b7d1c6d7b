using System.Reflection;

namespace EndToEnd.Tests;

/// <summary>The executable players get carries the desktop's SDK stand-ins, but no bot and no test double: those are the tools' executable's.</summary>
public class ShippedGameAssembliesTests
{
    [Theory]
    [InlineData("Bots")]
    [InlineData("Platform.Testing")]
    [InlineData("PotholeRushTools")]
    [InlineData("ScottPlot")]
    public void TheShippedGame_ReachesNoToolAssembly(string name)
    {
        Assert.DoesNotContain(name, ReachedFrom(typeof(PotholeRush.Program).Assembly));
    }

    [Theory]
    [InlineData("Game")]
    [InlineData("Platform")]
    [InlineData("Engine.Desktop")]
    public void TheShippedGame_ReachesTheGameAndItsDesktopPlatform(string name)
    {
        Assert.Contains(name, ReachedFrom(typeof(PotholeRush.Program).Assembly));
    }

    [Theory]
    [InlineData("Bots")]
    [InlineData("Platform.Testing")]
    [InlineData("PotholeRush")]
    public void TheToolsExecutable_ReachesTheGameTheBotsAndTheDoubles(string name)
    {
        Assert.Contains(name, ReachedFrom(typeof(PotholeRush.Tools.ToolsProgram).Assembly));
    }

    /// <summary>Every assembly the references lead to, by name, framework assemblies left out.</summary>
    static HashSet<string> ReachedFrom(Assembly start)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<AssemblyName>(start.GetReferencedAssemblies());
        while (pending.Count > 0)
        {
            var name = pending.Pop();
            if (name.Name == null || name.Name.StartsWith("System", StringComparison.Ordinal) || name.Name.StartsWith("Microsoft", StringComparison.Ordinal)
                || name.Name is "netstandard" or "mscorlib") continue;
            if (!seen.Add(name.Name)) continue;
            foreach (var next in Assembly.Load(name).GetReferencedAssemblies()) pending.Push(next);
        }
        return seen;
    }
}
