/*
 * Computes a 64-bit checksum over a span in one call, without allocating or keeping state. Hash
 * reads the data in ever smaller pieces with one shared index i: 32-byte blocks through Round into
 * four lanes, joined by Merge, then 8 bytes, 4 bytes and single bytes. Numbers are read as
 * little-endian, so the result is the same on any machine.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Tessera.Desktop;

/// <summary>
/// The XXH64 hash (seed 0): checks that cached pixels are the ones written, at memory speed. A damaged file
/// is what it guards against, not an adversary, and a cryptographic hash would load OpenSSL (about 5 MB
/// resident) for nothing else.
/// </summary>
internal static class Xxh64
{
    private const ulong P1 = 11400714785074694791;
    private const ulong P2 = 14029467366897019727;
    private const ulong P3 = 1609587929392839161;
    private const ulong P4 = 9650029242287828579;
    private const ulong P5 = 2870177450012600261;

    public static ulong Hash(ReadOnlySpan<byte> data)
    {
        ulong h;
        int i = 0;
        if (data.Length >= 32)
        {
            // These are constant expressions, and P1 + P2 overflows 64 bits, so without unchecked
            // the compiler rejects them.
            ulong v1 = unchecked(P1 + P2), v2 = P2, v3 = 0, v4 = unchecked(0 - P1);
            for (; i <= data.Length - 32; i += 32)
            {
                v1 = Round(v1, BinaryPrimitives.ReadUInt64LittleEndian(data[i..]));
                v2 = Round(v2, BinaryPrimitives.ReadUInt64LittleEndian(data[(i + 8)..]));
                v3 = Round(v3, BinaryPrimitives.ReadUInt64LittleEndian(data[(i + 16)..]));
                v4 = Round(v4, BinaryPrimitives.ReadUInt64LittleEndian(data[(i + 24)..]));
            }
            h = BitOperations.RotateLeft(v1, 1) + BitOperations.RotateLeft(v2, 7) + BitOperations.RotateLeft(v3, 12) + BitOperations.RotateLeft(v4, 18);
            h = Merge(Merge(Merge(Merge(h, v1), v2), v3), v4);
        }
        else
        {
            h = P5;
        }

        h += (ulong)data.Length;
        // Takes up where the blocks stopped: 45 bytes are read as 32, then 8, then 4, then 1.
        // Empty input skips each of these steps and still gets the final mixing.
        for (; i <= data.Length - 8; i += 8)
        {
            h ^= Round(0, BinaryPrimitives.ReadUInt64LittleEndian(data[i..]));
            h = BitOperations.RotateLeft(h, 27) * P1 + P4;
        }
        if (i <= data.Length - 4)
        {
            h ^= BinaryPrimitives.ReadUInt32LittleEndian(data[i..]) * P1;
            h = BitOperations.RotateLeft(h, 23) * P2 + P3;
            i += 4;
        }
        for (; i < data.Length; i++)
        {
            h ^= data[i] * P5;
            h = BitOperations.RotateLeft(h, 11) * P1;
        }

        // Shifts and multiplications spread late input over the whole result, since the last bytes
        // have had few rounds.
        h ^= h >> 33;
        h *= P2;
        h ^= h >> 29;
        h *= P3;
        return h ^ (h >> 32);
    }

    private static ulong Round(ulong accumulator, ulong input) => BitOperations.RotateLeft(accumulator + input * P2, 31) * P1;

    private static ulong Merge(ulong accumulator, ulong lane) => (accumulator ^ Round(0, lane)) * P1 + P4;
}
