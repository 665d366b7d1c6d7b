namespace SoundForge;

/// <summary>Seeded white noise in [-1, 1]; our own generator so the files never change with the runtime.</summary>
internal sealed class Noise(uint seed)
{
    uint _state = seed == 0 ? 1u : seed;

    public double Next()
    {
        // xorshift32
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2.0 - 1.0;
    }
}
