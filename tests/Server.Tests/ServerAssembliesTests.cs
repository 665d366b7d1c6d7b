using System.Reflection;

namespace Server.Tests;

/// <summary>The publisher's server is built on the shared contracts alone: nothing of the game's engine travels with it.</summary>
public class ServerAssembliesTests
{
    [Theory]
    [InlineData("Engine")]
    [InlineData("Engine.Desktop")]
    [InlineData("Jitter2")]
    [InlineData("NVorbis")]
    [InlineData("Raylib-cs")]
    [InlineData("Framework")]
    [InlineData("Game")]
    [InlineData("Platform")]
    public void TheServer_ReachesNoGameAssembly(string name)
    {
        Assert.DoesNotContain(name, ReachedFrom(typeof(PublisherServer).Assembly));
    }

    [Fact]
    public void TheServer_ReadsTheGamesRulesFromTheContracts()
    {
        Assert.Contains("Contracts", ReachedFrom(typeof(PublisherServer).Assembly));
    }

    /// <summary>Every assembly the server's references lead to, by name, framework assemblies left out.</summary>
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
