using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Kivo.Replays;

/// <summary>Feeds numbers and text into a SHA-256 and gives its first 16 hex digits: short enough to read, long enough to trust.</summary>
public sealed class StateHasher : IDisposable
{
    readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    readonly byte[] _eight = new byte[8];

    public StateHasher Add(int value)
    {
        BitConverter.TryWriteBytes(_eight, value);
        _hash.AppendData(_eight, 0, 4);
        return this;
    }

    /// <summary>The exact bits, so a difference in the last place still shows.</summary>
    public StateHasher Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public StateHasher Add(double value)
    {
        BitConverter.TryWriteBytes(_eight, BitConverter.DoubleToInt64Bits(value));
        _hash.AppendData(_eight);
        return this;
    }

    public StateHasher Add(Vector3 v) => Add(v.X).Add(v.Y).Add(v.Z);

    public StateHasher Add(Quaternion q) => Add(q.X).Add(q.Y).Add(q.Z).Add(q.W);

    public StateHasher Add(string text)
    {
        Add(text.Length);
        _hash.AppendData(Encoding.UTF8.GetBytes(text));
        return this;
    }

    public string Finish() => Convert.ToHexStringLower(_hash.GetHashAndReset())[..16];

    public void Dispose() => _hash.Dispose();
}
