using PotholeRush.Tests;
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
        Assert.DoesNotContain(name, AssemblyReach.From(typeof(PublisherServer).Assembly));
    }

    [Fact]
    public void TheServer_ReadsTheGamesRulesFromTheContracts()
    {
        Assert.Contains("Contracts", AssemblyReach.From(typeof(PublisherServer).Assembly));
    }
}
