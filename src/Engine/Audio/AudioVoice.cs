namespace Engine;

/// <summary>One slot of the mixer's fixed voice pool: a clip being played for a source.</summary>
internal sealed class AudioVoice
{
    public bool Active;
    /// <summary>Changes each time the slot is handed out, so a source can tell its voice was reused.</summary>
    public long Serial;
    public AudioSource? Source;
    public AudioClip? Clip;
    public bool OneShot;
    public float Scale = 1;
    public double Position;
    public bool Paused;
    /// <summary>Stopped: fades to silence over a few milliseconds (no click), then frees the slot.</summary>
    public bool Releasing;
    public float Gain;
    public double Step;
    public bool Loop;

    public void Clear()
    {
        Active = false;
        Source = null;
        Clip = null;
        Paused = false;
        Releasing = false;
    }
}
