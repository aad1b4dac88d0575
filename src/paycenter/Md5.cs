using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// MD5 (RFC 1321) in managed code, one shot over a span. The pay center's signing text is a few hundred
/// bytes: the platform's digest spends longer setting up its native context than hashing that, so the
/// signer hashes here instead. Results are checked against System.Security.Cryptography.MD5.
/// </summary>
internal static class Md5
{
    public const int HashSizeInBytes = 16;

    /// <summary>Writes the 16-byte digest of <paramref name="source"/> into <paramref name="destination"/>.</summary>
    public static void HashData(ReadOnlySpan<byte> source, Span<byte> destination) => HashData(source, default, destination);

    /// <summary>
    /// Writes the digest of <paramref name="first"/> followed by <paramref name="second"/>, as if they were
    /// one text, without joining them. The bytes it copies (the block across the seam and the tail) are
    /// wiped afterwards, so a secret passed as the second part is left only where the caller keeps it.
    /// </summary>
    public static void HashData(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second, Span<byte> destination)
    {
        uint a = 0x67452301, b = 0xefcdab89, c = 0x98badcfe, d = 0x10325476;
        var total = (ulong)first.Length + (ulong)second.Length;
        var whole = first.Length & ~63;
        for (var at = 0; at < whole; at += 64) Block(first.Slice(at, 64), ref a, ref b, ref c, ref d);

        // what is left of the first part, then the second, a block at a time through a stack block
        Span<byte> last = stackalloc byte[128];
        var rest = first[whole..];
        var filled = rest.Length;
        rest.CopyTo(last);
        while (filled + second.Length >= 64)
        {
            var take = 64 - filled;
            if (filled == 0 && second.Length >= 64)
            {
                var blocks = second.Length & ~63;
                for (var at = 0; at < blocks; at += 64) Block(second.Slice(at, 64), ref a, ref b, ref c, ref d);
                second = second[blocks..];
                continue;
            }
            second[..take].CopyTo(last[filled..]);
            second = second[take..];
            Block(last[..64], ref a, ref b, ref c, ref d);
            filled = 0;
        }

        // the tail, the 0x80 marker and the bit length: one block, or two when fewer than 9 bytes are left
        second.CopyTo(last[filled..]);
        filled += second.Length;
        last[filled..].Clear();
        last[filled] = 0x80;
        var end = filled < 56 ? 64 : 128;
        BinaryPrimitives.WriteUInt64LittleEndian(last[(end - 8)..], total << 3);
        Block(last[..64], ref a, ref b, ref c, ref d);
        if (end == 128) Block(last[64..], ref a, ref b, ref c, ref d);
        last.Clear();

        BinaryPrimitives.WriteUInt32LittleEndian(destination, a);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[4..], b);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[8..], c);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[12..], d);
    }

    private static void Block(ReadOnlySpan<byte> block, ref uint a0, ref uint b0, ref uint c0, ref uint d0)
    {
        var x = MemoryMarshal.Cast<byte, uint>(block)[..16];
        if (!BitConverter.IsLittleEndian)
        {
            var swapped = new uint[16];
            BinaryPrimitives.ReverseEndianness(x, swapped);
            x = swapped;
        }
        uint a = a0, b = b0, c = c0, d = d0;

        a = FF(a, b, c, d, x[0], 7, 0xd76aa478); d = FF(d, a, b, c, x[1], 12, 0xe8c7b756);
        c = FF(c, d, a, b, x[2], 17, 0x242070db); b = FF(b, c, d, a, x[3], 22, 0xc1bdceee);
        a = FF(a, b, c, d, x[4], 7, 0xf57c0faf); d = FF(d, a, b, c, x[5], 12, 0x4787c62a);
        c = FF(c, d, a, b, x[6], 17, 0xa8304613); b = FF(b, c, d, a, x[7], 22, 0xfd469501);
        a = FF(a, b, c, d, x[8], 7, 0x698098d8); d = FF(d, a, b, c, x[9], 12, 0x8b44f7af);
        c = FF(c, d, a, b, x[10], 17, 0xffff5bb1); b = FF(b, c, d, a, x[11], 22, 0x895cd7be);
        a = FF(a, b, c, d, x[12], 7, 0x6b901122); d = FF(d, a, b, c, x[13], 12, 0xfd987193);
        c = FF(c, d, a, b, x[14], 17, 0xa679438e); b = FF(b, c, d, a, x[15], 22, 0x49b40821);

        a = GG(a, b, c, d, x[1], 5, 0xf61e2562); d = GG(d, a, b, c, x[6], 9, 0xc040b340);
        c = GG(c, d, a, b, x[11], 14, 0x265e5a51); b = GG(b, c, d, a, x[0], 20, 0xe9b6c7aa);
        a = GG(a, b, c, d, x[5], 5, 0xd62f105d); d = GG(d, a, b, c, x[10], 9, 0x02441453);
        c = GG(c, d, a, b, x[15], 14, 0xd8a1e681); b = GG(b, c, d, a, x[4], 20, 0xe7d3fbc8);
        a = GG(a, b, c, d, x[9], 5, 0x21e1cde6); d = GG(d, a, b, c, x[14], 9, 0xc33707d6);
        c = GG(c, d, a, b, x[3], 14, 0xf4d50d87); b = GG(b, c, d, a, x[8], 20, 0x455a14ed);
        a = GG(a, b, c, d, x[13], 5, 0xa9e3e905); d = GG(d, a, b, c, x[2], 9, 0xfcefa3f8);
        c = GG(c, d, a, b, x[7], 14, 0x676f02d9); b = GG(b, c, d, a, x[12], 20, 0x8d2a4c8a);

        a = HH(a, b, c, d, x[5], 4, 0xfffa3942); d = HH(d, a, b, c, x[8], 11, 0x8771f681);
        c = HH(c, d, a, b, x[11], 16, 0x6d9d6122); b = HH(b, c, d, a, x[14], 23, 0xfde5380c);
        a = HH(a, b, c, d, x[1], 4, 0xa4beea44); d = HH(d, a, b, c, x[4], 11, 0x4bdecfa9);
        c = HH(c, d, a, b, x[7], 16, 0xf6bb4b60); b = HH(b, c, d, a, x[10], 23, 0xbebfbc70);
        a = HH(a, b, c, d, x[13], 4, 0x289b7ec6); d = HH(d, a, b, c, x[0], 11, 0xeaa127fa);
        c = HH(c, d, a, b, x[3], 16, 0xd4ef3085); b = HH(b, c, d, a, x[6], 23, 0x04881d05);
        a = HH(a, b, c, d, x[9], 4, 0xd9d4d039); d = HH(d, a, b, c, x[12], 11, 0xe6db99e5);
        c = HH(c, d, a, b, x[15], 16, 0x1fa27cf8); b = HH(b, c, d, a, x[2], 23, 0xc4ac5665);

        a = II(a, b, c, d, x[0], 6, 0xf4292244); d = II(d, a, b, c, x[7], 10, 0x432aff97);
        c = II(c, d, a, b, x[14], 15, 0xab9423a7); b = II(b, c, d, a, x[5], 21, 0xfc93a039);
        a = II(a, b, c, d, x[12], 6, 0x655b59c3); d = II(d, a, b, c, x[3], 10, 0x8f0ccc92);
        c = II(c, d, a, b, x[10], 15, 0xffeff47d); b = II(b, c, d, a, x[1], 21, 0x85845dd1);
        a = II(a, b, c, d, x[8], 6, 0x6fa87e4f); d = II(d, a, b, c, x[15], 10, 0xfe2ce6e0);
        c = II(c, d, a, b, x[6], 15, 0xa3014314); b = II(b, c, d, a, x[13], 21, 0x4e0811a1);
        a = II(a, b, c, d, x[4], 6, 0xf7537e82); d = II(d, a, b, c, x[11], 10, 0xbd3af235);
        c = II(c, d, a, b, x[2], 15, 0x2ad7d2bb); b = II(b, c, d, a, x[9], 21, 0xeb86d391);

        a0 += a; b0 += b; c0 += c; d0 += d;
    }

    // Each step waits on the one before through b, so only what needs b is left for after it: the
    // message word and the constant are added to a first, in their own statement, and each round
    // function is written to keep one temporary (F as d ^ (b & (c ^ d)), G as two disjoint sums).
    // Written as one sum, the JIT folds it into a three-part LEA behind the round function and runs
    // short of registers.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint FF(uint a, uint b, uint c, uint d, uint x, int s, uint t)
    {
        a += x + t;
        a += d ^ (b & (c ^ d));
        return BitOperations.RotateLeft(a, s) + b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint GG(uint a, uint b, uint c, uint d, uint x, int s, uint t)
    {
        a += x + t;
        a += c & ~d;
        a += b & d;
        return BitOperations.RotateLeft(a, s) + b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint HH(uint a, uint b, uint c, uint d, uint x, int s, uint t)
    {
        a += x + t;
        a += b ^ (c ^ d);
        return BitOperations.RotateLeft(a, s) + b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint II(uint a, uint b, uint c, uint d, uint x, int s, uint t)
    {
        a += x + t;
        a += c ^ (b | ~d);
        return BitOperations.RotateLeft(a, s) + b;
    }
}
