using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Server;

/// <summary>
/// Where a device falls among a number of places, by the A/B table's rule: SHA-256 of its id, the first eight bytes
/// read big-endian, modulo the places. The same id always lands in the same place, so a device keeps what it got.
/// </summary>
public static class DeviceBuckets
{
    public static ulong PlaceOf(string id, ulong places, string salt = "")
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentOutOfRangeException.ThrowIfZero(places);
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.UTF8.GetBytes(salt + id), digest);
        return BinaryPrimitives.ReadUInt64BigEndian(digest) % places;
    }
}
