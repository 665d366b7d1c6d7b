namespace Engine;

/// <summary>A value picked between <see cref="min"/> and <see cref="max"/> for each new particle.</summary>
public struct ParticleRange
{
    public float min;
    public float max;

    public ParticleRange(float value) { min = value; max = value; }

    public ParticleRange(float min, float max) { this.min = min; this.max = max; }

    /// <summary>The value at <paramref name="t"/> in 0..1 between the bounds.</summary>
    public readonly float Lerp(float t) => min + (max - min) * t;

    public static implicit operator ParticleRange(float value) => new(value);
}
