using Engine;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Streams the engine's mixer to the sound device through a raylib audio stream.
/// Call <see cref="Open"/> once after the window, <see cref="Update"/> once per frame, <see cref="Close"/> before the window closes.
/// The mixing happens here, on the main thread, whenever the device has used up one of its two buffers; without
/// a device the game runs silent and the engine frame keeps the mixer's time instead.
/// </summary>
public sealed unsafe class DesktopAudio
{
    /// <summary>Frames per device buffer: 2048 at 48 kHz is 43 ms, enough to ride out a slow frame.</summary>
    public const int BufferFrames = 2048;

    readonly float[] _block = new float[BufferFrames * AudioMixer.Channels];
    AudioStream _stream;
    AudioMixer? _mixer;
    bool _deviceOpen;

    /// <summary>True while sound reaches the device.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Opens the default sound device; false (and a warning) when there is none: the game then runs silent.</summary>
    public bool Open()
    {
        if (IsOpen) return true;
        try
        {
            AlsaErrorSilencer.Install();
            // the library's own "Failed to initialize playback device" is said once below, in the game's words
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No sound device: the game runs silent");
                return false;
            }
            _deviceOpen = true;
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                Log.Warning("Could not open an audio stream: the game runs silent");
                CloseDevice();
                return false;
            }
            Raylib.PlayAudioStream(_stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Sound library unavailable ({e.Message}): the game runs silent");
            _deviceOpen = false;
            return false;
        }
        IsOpen = true;
        Attach(EngineRuntime.Current.Audio);
        return true;
    }

    /// <summary>Refills the device's buffers that have played out. Once per frame; does nothing when closed.</summary>
    public void Update()
    {
        if (!IsOpen) return;
        var mixer = EngineRuntime.Current.Audio;
        if (!ReferenceEquals(mixer, _mixer)) Attach(mixer);
        // at most both buffers: after a long stall, catch up without looping forever
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Render(_block);
            fixed (float* data = _block) Raylib.UpdateAudioStream(_stream, data, BufferFrames);
        }
    }

    /// <summary>Stops the stream and releases the device; the mixer goes back to keeping time with the frames.</summary>
    public void Close()
    {
        if (_mixer != null) _mixer.DeviceDriven = false;
        _mixer = null;
        if (IsOpen)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            IsOpen = false;
        }
        CloseDevice();
    }

    void Attach(AudioMixer mixer)
    {
        if (_mixer != null) _mixer.DeviceDriven = false;
        _mixer = mixer;
        mixer.DeviceDriven = true;
    }

    void CloseDevice()
    {
        if (!_deviceOpen) return;
        Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }
}
