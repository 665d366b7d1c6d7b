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
        Assert.DoesNotContain(name, ReachedFrom(typeof(KivoConfig).Assembly));
    }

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
