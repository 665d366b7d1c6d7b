using System.Reflection;

namespace PotholeRush.Tests;

/// <summary>What an assembly's references lead to, so a test can hold a layer to the assemblies it may reach.</summary>
public static class AssemblyReach
{
    /// <summary>Every assembly the references of <paramref name="start"/> lead to, by name, framework assemblies left out.</summary>
    public static HashSet<string> From(Assembly start)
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
