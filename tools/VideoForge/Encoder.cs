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
            frames[i] = Yuv420.FromRgba(canvas.ToRgba8(), Promo.Width, Promo.Height);
        });

        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardError = true };
        foreach (var a in new[]
        {
            "-y", "-v", "error", "-f", "rawvideo", "-pix_fmt", "yuv420p", "-s", $"{Promo.Width}x{Promo.Height}",
            "-r", Promo.FramesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture), "-i", "-",
            // The frames come in as YUV already: ffmpeg's own colour conversion picks SIMD routines by processor and
            // their rounding differs. One encoder thread (its split of the work changes the bits) without x264's
            // assembly, and bit-exact muxing, give the same file on every x86-64 machine, however many cores it has.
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
