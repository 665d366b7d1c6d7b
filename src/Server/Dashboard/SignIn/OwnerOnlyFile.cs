/*
 * Writes the text to a temporary file beside the target, then renames it over the target, so a
 * reader finds the old content or the new, not half of it.
 */
namespace Server.Dashboard;

/// <summary>Writes a secret-bearing file atomically, readable by its owner only.</summary>
internal static class OwnerOnlyFile
{
    public static void Write(string path, string text)
    {
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(temporary, options))
        using (var writer = new StreamWriter(file))
        {
            writer.Write(text);
            writer.Flush();
            // Forces the bytes to disk before the rename makes them current.
            file.Flush(true);
        }
        File.Move(temporary, path, true);
    }
}
