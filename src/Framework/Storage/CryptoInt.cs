using System.Globalization;
using Engine;

namespace Vardek;

/// <summary>
/// A 32-bit counter kept scrambled in memory and in saved files: <c>k</c> is a fresh key per
/// assignment, <c>v</c> the value mixed with it and <c>c</c> a check copy. Words that disagree
/// (an edited save) read as 0. Stored as <c>{"k":..,"v":..,"c":..}</c>.
/// </summary>
[Serializable]
public struct CryptoInt : IEquatable<CryptoInt>
{
    public int k;
    public int v;
    public int c;

    [ThreadStatic] static SeededRandom? _keySource;

    public CryptoInt(int value)
    {
        k = NewKey();
        v = Encrypt(value, k);
        c = value;
    }

    /// <summary>The value, or 0 when the words do not agree. Setting it draws a new key.</summary>
    public int Value
    {
        readonly get
        {
            var x = Decrypt(v, k);
            return x == c ? x : 0;
        }
        set => this = new CryptoInt(value);
    }

    /// <summary>Whether the words agree (a zeroed, never assigned counter does).</summary>
    public readonly bool IsIntact => Decrypt(v, k) == c;

    /// <summary>
    /// For a counter whose words disagree: the smaller of the two values it might have held that is not negative
    /// (the check copy or the un-mixed value), so a damaged wallet never grows; 0 when neither is.
    /// </summary>
    public readonly int Salvage()
    {
        var mixed = Decrypt(v, k);
        if (mixed >= 0 && c >= 0) return Math.Min(mixed, c);
        return Math.Max(Math.Max(mixed, c), 0);
    }

    public static implicit operator CryptoInt(int value) => new(value);
    public static implicit operator int(CryptoInt value) => value.Value;

    /// <summary>One more; the largest value stays as it is rather than wrapping to the smallest.</summary>
    public static CryptoInt operator ++(CryptoInt value) => new(value.Value == int.MaxValue ? int.MaxValue : value.Value + 1);

    /// <summary>
    /// The mix stored in <c>v</c>: rotate by the key's low bits, then xor with the whole key. Reversible for
    /// every key, key 0 leaves the value as it is, and any edit of <c>k</c> or <c>v</c> alone changes what
    /// <see cref="Decrypt"/> gives (an xor-after-add mix let some edited keys slip through).
    /// </summary>
    public static int Encrypt(int value, int key)
    {
        unchecked
        {
            return (int)(uint.RotateLeft((uint)value, key & 31) ^ (uint)key);
        }
    }

    public static int Decrypt(int value, int key)
    {
        unchecked
        {
            return (int)uint.RotateRight((uint)(value ^ key), key & 31);
        }
    }

    public readonly override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Counters are equal when their values are, whatever their keys.</summary>
    public readonly bool Equals(CryptoInt other) => Value == other.Value;
    public readonly override bool Equals(object? obj) => obj is CryptoInt other && Equals(other);
    public readonly override int GetHashCode() => Value;
    public static bool operator ==(CryptoInt a, CryptoInt b) => a.Equals(b);
    public static bool operator !=(CryptoInt a, CryptoInt b) => !a.Equals(b);

    // Seeded from the low 32 bits of the local clock, so assignments at the same clock reading share a key.
    static int NewKey()
    {
        var random = _keySource ??= new SeededRandom(0);
        random.Reset(unchecked((int)DeviceClock.Ticks));
        int key;
        do key = random.Next(int.MinValue, int.MaxValue);
        while (key == 0);
        return key;
    }
}
