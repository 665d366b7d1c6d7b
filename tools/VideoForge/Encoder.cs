using System.Diagnostics;
using ArtForge.Drawing;

namespace VideoForge;

/// <summary>Draws every frame of a promo (in parallel, each frame on its own) and pipes them to ffmpeg as H.264 in MP4.</summary>
internal static class Encoder
{
    public static bool Write(Promo promo, string path, out string error)
    {
        var frames = new byte[promo.FrameCount][];
        Parallel.For(0, promo.FrameCount, i =>
        {
            var canvas = new Canvas(Promo.Width, Promo.Height);
            promo.Draw(canvas, i / (float)Promo.FramesPerSecond);
            frames[i] = canvas.ToRgba8();
        });

        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardError = true };
        foreach (var a in new[]
        {
            "-y", "-v", "error", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Promo.Width}x{Promo.Height}",
            "-r", Promo.FramesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture), "-i", "-",
            // one thread and bit-exact muxing keep the output the same from run to run
            "-c:v", "libx264", "-preset", "slow", "-crf", "26", "-pix_fmt", "yuv420p", "-threads", "1",
            "-x264-params", "threads=1:lookahead-threads=1:no-asm=1", "-g", "48",
            "-fflags", "+bitexact", "-flags:v", "+bitexact", "-map_metadata", "-1", "-movflags", "+faststart",
            path,
        }) start.ArgumentList.Add(a);
        using var process = Process.Start(start);
        if (process == null) { error = "ffmpeg did not start"; return false; }
        var errors = process.StandardError.ReadToEndAsync();
        using (var stdin = process.StandardInput.BaseStream)
            foreach (var frame in frames) stdin.Write(frame);
        process.WaitForExit();
        error = errors.GetAwaiter().GetResult().Trim();
        return process.ExitCode == 0;
    }
}
