using PotholeRush.Tests;
using System.Reflection;
using Kivo.Config;

namespace Game.Tests.Layers;

/// <summary>The game talks to the platform through the interfaces it is handed: no desktop code, double or bot is built into it.</summary>
public class GameAssembliesTests
{
    [Theory]
    [InlineData("Platform")]
    [InlineData("Platform.Testing")]
    [InlineData("Bots")]
    [InlineData("Engine.Desktop")]
    [InlineData("Raylib-cs")]
    public void TheGame_ReachesNoDesktopAssembly(string name)
    {
        Assert.DoesNotContain(name, AssemblyReach.From(typeof(KivoConfig).Assembly));
    }
}
