using Engine;
using Platform;

namespace Benchmarks.Game;

/// <summary>
/// Frames decoded once by ffmpeg and then served from memory, so in a benchmark the decoding thread always keeps
/// up and the main thread does its full share of work (a copy into the texture for every video frame that falls due).
/// </summary>
public sealed class MemoryVideoDecoder : IVideoDecoder
{
    readonly Dictionary<string, (int Width, int Height, double Rate, List<byte[]> Frames)> _videos = new(StringComparer.Ordinal);

    public MemoryVideoDecoder(IEnumerable<string> paths)
    {
        var ffmpeg = new FfmpegVideoDecoder();
        foreach (var path in paths)
        {
            using var reader = ffmpeg.Open(path, out var error) ?? throw new InvalidOperationException(path + ": " + error);
            var frames = new List<byte[]>();
            while (true)
            {
                var frame = new byte[reader.Width * reader.Height * 4];
                if (!reader.ReadFrame(frame)) break;
                frames.Add(frame);
            }
            _videos[Path.GetFileName(path)] = (reader.Width, reader.Height, reader.FrameRate, frames);
        }
    }

    public bool IsAvailable => true;

    public IVideoFrameReader? Open(string path, out string error)
    {
        if (_videos.TryGetValue(Path.GetFileName(path), out var video))
        {
            error = string.Empty;
            return new Reader(video.Width, video.Height, video.Rate, video.Frames);
        }
        error = "not preloaded";
        return null;
    }

    sealed class Reader(int width, int height, double rate, List<byte[]> frames) : IVideoFrameReader
    {
        int _next;

        public int Width => width;
        public int Height => height;
        public double FrameRate => rate;

        public bool ReadFrame(byte[] rgba)
        {
            if (_next >= frames.Count) return false;
            Buffer.BlockCopy(frames[_next++], 0, rgba, 0, rgba.Length);
            return true;
        }

        public void Dispose() { }
    }
}
