using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>
/// The promotional videos that ship with the server (seed/videos beside it, made by tools/VideoForge): copied into
/// the data folder's videos/ when missing there, so a fresh server can serve what the game's built-in list names.
/// A video already in the data folder is never overwritten.
/// </summary>
internal static class VideoSeeds
{
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "seed", "videos");

    public static void CopyMissing(string seedFolder, string videosFolder, ILogger log)
    {
        if (!Directory.Exists(seedFolder)) return;
        foreach (var source in Directory.EnumerateFiles(seedFolder))
        {
            var name = Path.GetFileName(source);
            if (!InputRules.IsVideoName(name)) continue;
            var target = Path.Combine(videosFolder, name);
            if (File.Exists(target)) continue;
            try
            {
                File.Copy(source, target);
                log.LogInformation("Seeded the video {Video}", target);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogWarning("Could not seed the video {Video}: {Reason}", target, e.Message);
            }
        }
    }
}
