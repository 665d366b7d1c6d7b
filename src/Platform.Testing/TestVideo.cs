using System.Diagnostics;
using System.Globalization;

namespace Platform.Testing;

/// <summary>Small H.264 videos made on the spot with ffmpeg's test pattern, for tests of the player and the panel.</summary>
public static class TestVideo
{
    /// <summary>Writes <paramref name="frames"/> frames of <paramref name="width"/>×<paramref name="height"/> at <paramref name="fps"/> to <paramref name="path"/>.</summary>
    public static string Make(string path, int width, int height, int frames, int fps = 10)
    {
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        var source = string.Create(CultureInfo.InvariantCulture, $"testsrc=size={width}x{height}:rate={fps}");
        foreach (var a in new[]
        {
            "-y", "-v", "error", "-f", "lavfi", "-i", source, "-frames:v", frames.ToString(CultureInfo.InvariantCulture),
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-threads", "1", path,
        }) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg did not start");
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make a test video: " + errors);
        return path;
    }

    /// <summary>Random bytes under a video's name: what a broken download or a tampered cache looks like.</summary>
    public static string Corrupt(string path, int length = 4096, int seed = 13)
    {
        var bytes = new byte[length];
        new System.Random(seed).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
