using System.Diagnostics;
using Engine;

namespace Platform;

/// <summary>Raw RGBA frames read from a running ffmpeg's output, one whole frame at a time.</summary>
internal sealed class FfmpegFrameReader : IVideoFrameReader
{
    readonly Process _process;
    readonly Stream _frames;

    public FfmpegFrameReader(Process process, int width, int height, double frameRate)
    {
        _process = process;
        _frames = process.StandardOutput.BaseStream;
        // its complaints are not needed line by line, but the pipe must be drained or ffmpeg stalls
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        Width = width;
        Height = height;
        FrameRate = frameRate;
    }

    public int Width { get; }
    public int Height { get; }
    public double FrameRate { get; }

    public bool ReadFrame(byte[] rgba)
    {
        int filled = 0, size = Width * Height * 4;
        while (filled < size)
        {
            int n = _frames.Read(rgba, filled, size - filled);
            if (n <= 0) return false; // the end, or a cut-off last frame that is not shown
            filled += n;
        }
        return true;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(1000);
        }
        catch (InvalidOperationException) { } // already gone
        _process.Dispose();
    }
}
