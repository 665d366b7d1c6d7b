using System.Globalization;

namespace Server.Protection;

/// <summary>The process's limit on open files, as the kernel reports it (null where there is no /proc).</summary>
internal static class FileLimit
{
    public static long? Read(string limitsPath = "/proc/self/limits")
    {
        try
        {
            foreach (var line in File.ReadLines(limitsPath))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                var fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return fields.Length > 0 && long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft) ? soft : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }
}
