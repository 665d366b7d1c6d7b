/*
 * Opens a video in two steps: a short ffprobe run learns the size and frame rate, then a
 * long-running ffmpeg writes bare pixels to its standard output. The size has to be known first
 * because raw frames carry no header, and FfmpegFrameReader cuts the stream into frames of width ×
 * height × 4 bytes. Expected failures come back as a null reader or false with a one-line error
 * text, not as exceptions.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Platform;

/// <summary>
/// The desktop's video decoding: ffprobe reads a file's size and frame rate, ffmpeg pipes its frames out as raw
/// RGBA. Both are started directly (no shell) on the file protocol only, so a cached name can never make them reach
/// the network or another device. Without the programs on PATH no video becomes ready.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    /// <summary>How long ffprobe may take to read a file's header before the file counts as unplayable.</summary>
    public static readonly TimeSpan ProbeTimeLimit = TimeSpan.FromSeconds(10);

    readonly string? _ffmpeg, _ffprobe;

    /// <param name="ffmpeg">The decoding program (a name on PATH or a path); tests pass a missing one.</param>
    /// <param name="ffprobe">The program that reads a file's streams.</param>
    public FfmpegVideoDecoder(string ffmpeg = "ffmpeg", string ffprobe = "ffprobe")
    {
        // Both programs are looked up once, here; one installed later is noticed only by a new
        // decoder.
        _ffmpeg = ProgramPath.Find(ffmpeg);
        _ffprobe = ProgramPath.Find(ffprobe);
    }

    public bool IsAvailable => _ffmpeg != null && _ffprobe != null;

    public IVideoFrameReader? Open(string path, out string error)
    {
        if (!IsAvailable) { error = "ffmpeg is not installed"; return null; }
        // The full path behind an explicit "file:" keeps a name that starts with a dash or
        // contains a colon from being read as an option or another protocol.
        var input = "file:" + Path.GetFullPath(path);
        if (!Probe(input, out int width, out int height, out double rate, out error)) return null;
        // The stream mapped here, the first video stream, must be the one Probe measured, and rgba
        // must stay at four bytes a pixel, or the reader would cut frames in the wrong places.
        // Sound and subtitles are left out.
        var start = Start(_ffmpeg!, "-nostdin", "-v", "error", "-protocol_whitelist", "file", "-i", input,
            "-map", "0:v:0", "-an", "-sn", "-f", "rawvideo", "-pix_fmt", "rgba", "-");
        try
        {
            var process = Process.Start(start);
            if (process == null) { error = "ffmpeg did not start"; return null; }
            // The reader now owns the process and ends it in its Dispose, so it is not disposed
            // here.
            return new FfmpegFrameReader(process, width, height, rate);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            error = "ffmpeg did not start: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// True only with a positive width, height and rate; otherwise the error says why.
    /// </summary>
    bool Probe(string input, out int width, out int height, out double rate, out string error)
    {
        width = height = 0;
        rate = 0;
        var start = Start(_ffprobe!, "-v", "error", "-protocol_whitelist", "file", "-select_streams", "v:0",
            "-show_entries", "stream=width,height,r_frame_rate", "-of", "default=noprint_wrappers=1", input);
        string output, errors;
        try
        {
            using var process = Process.Start(start);
            if (process == null) { error = "ffprobe did not start"; return false; }
            // Both pipes are read while ffprobe runs: waiting for its exit first could hang, as a
            // full pipe blocks the writer.
            var outTask = process.StandardOutput.ReadToEndAsync();
            var errTask = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ProbeTimeLimit))
            {
                process.Kill(entireProcessTree: true);
                error = "reading the file's header took too long";
                return false;
            }
            output = outTask.GetAwaiter().GetResult();
            errors = errTask.GetAwaiter().GetResult();
            if (process.ExitCode != 0)
            {
                error = FirstLine(errors, "ffprobe failed");
                return false;
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            error = "ffprobe failed: " + e.Message;
            return false;
        }
        // The output is one key=value line per entry, such as "width=1280"; lines without an
        // equals sign and unknown keys are passed over.
        foreach (var line in output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0) continue;
            var value = line[(eq + 1)..];
            switch (line[..eq])
            {
                // Only plain digits parse; anything else leaves 0, which the check below refuses.
                case "width": int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out width); break;
                case "height": int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out height); break;
                case "r_frame_rate": rate = Rate(value); break;
            }
        }
        // ffprobe can exit with 0 and still report no size, as for a file with sound only; its own
        // message is preferred when it left one.
        if (width <= 0 || height <= 0) { error = FirstLine(errors, "the file holds no video stream"); return false; }
        if (rate <= 0) { error = "the video has no frame rate"; return false; }
        error = string.Empty;
        return true;
    }

    // "30000/1001" or "30"
    static double Rate(string text)
    {
        // Gives frames per second: "30000/1001" becomes about 29.97 and "30" stays 30. Unreadable
        // text or a zero denominator, as in "0/0", gives 0, which Probe turns into an error.
        var parts = text.Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)) return 0;
        if (parts.Length == 1) return num;
        return double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var den) && den > 0 ? num / den : 0;
    }

    /// <summary>
    /// Cuts a program's error output to its first non-blank line, or uses the fallback when there
    /// is none.
    /// </summary>
    static string FirstLine(string text, string fallback)
    {
        var line = text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return string.IsNullOrEmpty(line) ? fallback : line;
    }

    /// <summary>
    /// Output and errors are both redirected, so whoever starts the process must drain both: Probe
    /// reads them to the end, and FfmpegFrameReader takes the frames and discards the errors.
    /// </summary>
    static ProcessStartInfo Start(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        // ArgumentList passes an entry as one argument, so paths with spaces need no quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
