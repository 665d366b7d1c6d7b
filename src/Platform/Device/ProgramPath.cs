/*
 * Turns a program name into a file path by trying the PATH folders in order, so the first folder
 * holding the name wins.
 */
namespace Platform;

/// <summary>Finds a program on PATH without asking a shell.</summary>
internal static class ProgramPath
{
    public static string? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // A name with a slash counts as a path and skips the PATH search.
        if (name.Contains('/', StringComparison.Ordinal)) return File.Exists(name) ? name : null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
