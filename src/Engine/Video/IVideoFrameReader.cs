namespace Engine;

/// <summary>The frames of one open video, in order. Used from one thread at a time (the player's decoding thread).</summary>
public interface IVideoFrameReader : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>Frames per second of the video's own clock.</summary>
    double FrameRate { get; }

    /// <summary>Fills <paramref name="rgba"/> (Width × Height × 4 bytes, top row first) with the next frame; false at the end.</summary>
    bool ReadFrame(byte[] rgba);
}
