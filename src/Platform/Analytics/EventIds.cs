using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Platform;

/// <summary>
/// UUID v7 ids that only ever grow: the time in milliseconds, then a counter within the same millisecond,
/// then random bits. A clock that steps back keeps counting from the last id, so a device's events keep
/// their order whatever its clock does.
/// </summary>
public sealed class EventIds
{
    const int CounterBits = 12;
    const int CounterMax = (1 << CounterBits) - 1;

    long _lastMs = -1;
    int _counter;

    /// <summary>Continue after an id already used (the newest event kept from the last run).</summary>
    public void ContinueAfter(Guid id)
    {
        if (id.Version != 7) return;
        var (ms, counter) = Split(id);
        if (ms > _lastMs || (ms == _lastMs && counter > _counter)) (_lastMs, _counter) = (ms, counter);
    }

    public Guid Next(DateTimeOffset now)
    {
        var ms = Math.Max(0, now.ToUnixTimeMilliseconds());
        if (ms > _lastMs)
        {
            _lastMs = ms;
            _counter = 0;
        }
        else if (++_counter > CounterMax)
        {
            _lastMs++;
            _counter = 0;
        }
        Span<byte> bytes = stackalloc byte[16];
        RandomNumberGenerator.Fill(bytes);
        BinaryPrimitives.WriteUInt64BigEndian(bytes, ((ulong)_lastMs << 16) | (0x7UL << 12) | (uint)_counter);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80); // the RFC 4122 variant
        return new Guid(bytes, bigEndian: true);
    }

    static (long Ms, int Counter) Split(Guid id)
    {
        Span<byte> bytes = stackalloc byte[16];
        id.TryWriteBytes(bytes, bigEndian: true, out _);
        var head = BinaryPrimitives.ReadUInt64BigEndian(bytes);
        return ((long)(head >> 16), (int)(head & CounterMax));
    }
}
