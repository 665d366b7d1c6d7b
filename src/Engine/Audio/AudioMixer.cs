namespace Engine;

/// <summary>
/// The software mixer: renders every playing <see cref="AudioSource"/> into interleaved stereo floats at
/// <see cref="SampleRate"/>, so tests can read what would be heard and the desktop streams it to the device.
/// <para>Threading: main thread only, like all game code. Nothing is mixed on the audio thread: the desktop backend
/// pulls <see cref="Render"/> from its per-frame update when the device has room (the device's double buffer is the
/// ring between the two clocks). Without a device (<see cref="DeviceDriven"/> false: headless, or no sound card)
/// each engine frame advances the mixer by the frame's unscaled time instead, so clips still end on time.</para>
/// <para>A fixed pool of <see cref="VoiceCount"/> voices; when all are busy the oldest one-shot is replaced.
/// Rendering allocates nothing.</para>
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    public const int VoiceCount = 48;
    /// <summary>Volume changes and stops glide over this many frames (2 ms) so they never click.</summary>
    internal const int RampFrames = 96;
    const int ScratchFrames = 1024;

    readonly AudioVoice[] _voices = new AudioVoice[VoiceCount];
    readonly float[] _scratch = new float[ScratchFrames * Channels];
    long _serial;
    double _pendingFrames;
    float _listenerVolume = 1;

    public AudioMixer()
    {
        for (var i = 0; i < _voices.Length; i++) _voices[i] = new AudioVoice();
    }

    /// <summary>Scales every source that does not ignore it (0..1).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>True while a sound device pulls <see cref="Render"/>; the frame then leaves the clock to it.</summary>
    public bool DeviceDriven { get; set; }

    /// <summary>Output frames produced so far (rendered or advanced).</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Voices now sounding (including ones fading out after a stop).</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var v in _voices) if (v.Active) n++;
            return n;
        }
    }

    /// <summary>Mixes the next <c>output.Length / 2</c> stereo frames into <paramref name="output"/> (overwritten).</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / Channels;
        if (frames == 0) return;
        foreach (var voice in _voices)
        {
            if (voice.Active) Mix(voice, output, frames);
        }
        for (var i = 0; i < frames * Channels; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
        FramesRendered += frames;
    }

    /// <summary>Called once per engine frame with the unscaled frame time; a no-op while a device drives the mixer.</summary>
    public void Advance(float seconds)
    {
        if (DeviceDriven || !(seconds > 0)) return;
        _pendingFrames += seconds * SampleRate;
        var whole = (long)_pendingFrames;
        _pendingFrames -= whole;
        while (whole > 0)
        {
            var n = (int)Math.Min(whole, ScratchFrames);
            Render(_scratch.AsSpan(0, n * Channels));
            whole -= n;
        }
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float scale, double position)
    {
        var voice = FreeVoice();
        voice.Clear();
        voice.Active = true;
        voice.Serial = ++_serial;
        voice.Source = source;
        voice.Clip = clip;
        voice.OneShot = oneShot;
        voice.Scale = scale;
        voice.Position = Math.Clamp(position, 0, Math.Max(0, clip.Samples - 1));
        voice.Gain = TargetGain(voice, source);
        voice.Step = StepOf(clip, source);
        voice.Loop = !oneShot && source.loop;
        return voice;
    }

    internal static bool Owns(AudioVoice? voice, long serial, AudioSource source) =>
        voice != null && voice.Active && voice.Serial == serial && voice.Source == source;

    /// <summary>Fades out and frees every voice of <paramref name="source"/> (main clip and one-shots).</summary>
    internal void StopAll(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Active && v.Source == source) Release(v);
        }
    }

    internal static void Release(AudioVoice voice)
    {
        voice.Releasing = true;
        voice.Paused = false;
        voice.Source = null;
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in _voices)
        {
            if (v.Active && v.Source == source) v.Paused = paused;
        }
    }

    internal bool AnyPlaying(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Active && v.Source == source && !v.Paused) return true;
        }
        return false;
    }

    AudioVoice FreeVoice()
    {
        AudioVoice? releasing = null, oldestOneShot = null, oldest = null;
        foreach (var v in _voices)
        {
            if (!v.Active) return v;
            if (v.Releasing) releasing ??= v;
            if (v.OneShot && (oldestOneShot == null || v.Serial < oldestOneShot.Serial)) oldestOneShot = v;
            if (oldest == null || v.Serial < oldest.Serial) oldest = v;
        }
        return releasing ?? oldestOneShot ?? oldest!;
    }

    float TargetGain(AudioVoice voice, AudioSource source)
    {
        if (source.mute) return 0;
        var gain = source.volume * voice.Scale;
        return source.ignoreListenerVolume ? gain : gain * _listenerVolume;
    }

    static double StepOf(AudioClip clip, AudioSource source) => clip.Frequency * (double)source.pitch / SampleRate;

    void Mix(AudioVoice voice, Span<float> output, int frames)
    {
        var clip = voice.Clip!;
        var source = voice.Source;
        if (source != null)
        {
            // a source destroyed by other means than Stop leaves no voice behind
            if (!source.IsAlive) { Release(voice); source = null; }
            else if (voice.Paused) return;
        }

        float target;
        if (source == null) target = 0;
        else
        {
            target = TargetGain(voice, source);
            voice.Step = StepOf(clip, source);
            voice.Loop = !voice.OneShot && source.loop;
        }

        var data = clip.data;
        var channels = clip.Channels;
        var total = clip.Samples;
        var loop = voice.Loop;
        var step = voice.Step;
        var pos = voice.Position;
        var gain = voice.Gain;
        var delta = (target - gain) / RampFrames;
        var finished = total == 0;

        var i = 0;
        while (i < frames && !finished)
        {
            if (gain == target && step > 0)
            {
                // steady stretch: no glide, and every read has its next sample inside the clip
                var room = (total - 1 - pos) / step;
                var run = room > 0 ? (int)Math.Min(frames - i, Math.Ceiling(room)) : 0;
                if (run > 0)
                {
                    var end = i + run;
                    if (channels == 1) MixMono(data, output, ref pos, step, gain, i, end);
                    else MixStereo(data, channels, output, ref pos, step, gain, i, end);
                    i = end;
                    // a step above one sample can carry the last read past the end
                    if (pos >= total)
                    {
                        if (loop) pos %= total;
                        else finished = true;
                    }
                    continue;
                }
            }

            if (gain != target)
            {
                gain += delta;
                if ((delta > 0 && gain > target) || (delta < 0 && gain < target)) gain = target;
            }
            var index = (int)pos;
            var frac = (float)(pos - index);
            var next = index + 1;
            if (next >= total) next = loop ? 0 : -1;
            var a = index * channels;
            float left = data[a], right = channels > 1 ? data[a + 1] : left;
            if (next >= 0)
            {
                var b = next * channels;
                left += (data[b] - left) * frac;
                right += ((channels > 1 ? data[b + 1] : data[b]) - right) * frac;
            }
            else
            {
                left *= 1 - frac;
                right *= 1 - frac;
            }
            output[2 * i] += left * gain;
            output[2 * i + 1] += right * gain;

            pos += step;
            if (pos >= total)
            {
                if (loop) pos %= total;
                else finished = true;
            }
            if (voice.Releasing && gain <= 0) finished = true;
            i++;
        }

        voice.Gain = gain;
        voice.Position = pos;
        if (finished) voice.Clear();
    }

    static void MixMono(float[] data, Span<float> output, ref double pos, double step, float gain, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            var index = (int)pos;
            var s0 = data[index];
            var v = (s0 + (data[index + 1] - s0) * (float)(pos - index)) * gain;
            output[2 * i] += v;
            output[2 * i + 1] += v;
            pos += step;
        }
    }

    static void MixStereo(float[] data, int channels, Span<float> output, ref double pos, double step, float gain, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            var index = (int)pos;
            var frac = (float)(pos - index);
            var a = index * channels;
            var b = a + channels;
            float l0 = data[a], r0 = data[a + 1];
            output[2 * i] += (l0 + (data[b] - l0) * frac) * gain;
            output[2 * i + 1] += (r0 + (data[b + 1] - r0) * frac) * gain;
            pos += step;
        }
    }
}
