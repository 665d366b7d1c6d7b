namespace Engine;

/// <summary>
/// Turns local video files into RGBA frames. The video player calls it on its decoding thread only, never on the
/// main thread, so opening a slow file never holds up a frame.
/// </summary>
public interface IVideoDecoder
{
    /// <summary>False when the decoder cannot work on this machine (its program is missing): no video becomes ready.</summary>
    bool IsAvailable { get; }

    /// <summary>Opens a file for reading frame by frame; null with a reason when it is not a video it can play.</summary>
    IVideoFrameReader? Open(string path, out string error);
}
