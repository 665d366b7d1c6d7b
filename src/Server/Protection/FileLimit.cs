using System.Globalization;

namespace Server.Protection;

/// <summary>The process's limit on open files, as the kernel reports it (null where there is no /proc).</summary>
internal static class FileLimit
{
    /// <summary>Files the process holds open now (the runtime keeps each loaded assembly open), or null where there is no /proc.</summary>
    public static int? OpenNow(string folder = "/proc/self/fd")
    {
        try
        {
            return Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder).Length : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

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
