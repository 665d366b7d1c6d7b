namespace Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file: the bytes go to a temporary file in the
/// same folder, are flushed to the disk, and the temporary file is renamed over the target. Any
/// failure throws and leaves the old file as it was.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Test seam: called with the temporary file's path after part of the bytes were written by the current game.
    /// Throwing from it stands for a crash, a full disk or a pulled plug in the middle of a write.
    /// </summary>
    public static Action<string>? InterruptForTests
    {
        get => EngineRuntime.Existing?.Engine.InterruptWrites;
        set => EngineRuntime.Current.Engine.InterruptWrites = value;
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, keepPreviousAs: null);

    /// <summary>
    /// As <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>, and the file being replaced becomes
    /// <paramref name="keepPreviousAs"/> (the generation before), so damage to the new file leaves one to go back to.
    /// Killed between the two renames, the previous generation is there and the new one is not: nothing older is lost.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? keepPreviousAs)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        // under the data folder every folder on the way must be a real one: a link there would take the write elsewhere
        if (DataFolders.PersistentInUse is { } data && !string.IsNullOrEmpty(folder)
            && folder.StartsWith(Path.TrimEndingDirectorySeparator(Path.GetFullPath(data)) + "/", StringComparison.Ordinal)
            && !RegularFile.IsPlainFolder(data, folder))
            throw new IOException($"{folder} is a link or no folder; nothing is written through it");
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = full + TempSuffix;
        try
        {
            // a temporary file left by an interrupted write, or a link planted in its place, is never written through
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var half = bytes.Length / 2;
                stream.Write(bytes[..half]);
                EngineRuntime.Existing?.Engine.InterruptWrites?.Invoke(temp);
                stream.Write(bytes[half..]);
                stream.Flush(flushToDisk: true);
            }
            if (keepPreviousAs != null && RegularFile.KindOf(full) == RegularFile.Kind.Regular)
            {
                // the generation before is a spare: something in its place must not stop the save itself
                try { File.Move(full, keepPreviousAs, overwrite: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Could not keep {Path.GetFileName(full)} as the save before: {e.Message}");
                }
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Moves a damaged file out of the way under a free name ("name.corrupt-1.ext", "-2", ...) so a later
    /// save cannot overwrite it. Returns the new path, or null when even that failed.
    /// </summary>
    public static string? KeepAside(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        for (int n = 1; n < 10000; n++)
        {
            var candidate = Path.Combine(folder, $"{stem}.corrupt-{n}{ext}");
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate)) { } // raced with another writer: next name
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Can't move the damaged file " + path + " aside: " + e.Message);
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// Deletes the temporary files that interrupted writes left in <paramref name="folder"/> and its sub-folders
    /// (links to folders are not followed). Returns how many went. Run at start, before anything writes.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
            IgnoreInaccessible = true,
            MatchCasing = MatchCasing.CaseSensitive,
        };
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TempSuffix, options))
            {
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) left by interrupted saves");
        return removed;
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
