using System.Buffers.Binary;

namespace Quadrelle.Platform;

/// <summary>
/// The length of an Ogg Vorbis file read from its pages, without decoding it: the sample rate from
/// the identification header on the first page, the sample count from the granule position of the
/// last page.
/// </summary>
public static class OggLength
{
    /// <summary>Seconds of sound in the file; 0 when it is not an Ogg Vorbis file or cannot be read.</summary>
    public static float Of(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            var head = new byte[Math.Min(f.Length, 4096)];
            f.ReadExactly(head);
            var rate = SampleRate(head);
            if (rate <= 0) return 0;
            // the last page starts within its largest possible size of the end
            var tailLength = (int)Math.Min(f.Length, 65307);
            var tail = new byte[tailLength];
            f.Position = f.Length - tailLength;
            f.ReadExactly(tail);
            for (var i = tailLength - 27; i >= 0; i--)
            {
                if (tail[i] != 'O' || tail[i + 1] != 'g' || tail[i + 2] != 'g' || tail[i + 3] != 'S') continue;
                var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6, 8));
                return granule > 0 ? (float)(granule / (double)rate) : 0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    // page header (27 bytes and the segment table), then packet type 1, "vorbis", version, channels, rate
    private static int SampleRate(ReadOnlySpan<byte> head)
    {
        if (head.Length < 28 || !head[..4].SequenceEqual("OggS"u8)) return 0;
        var body = 27 + head[26];
        if (head.Length < body + 16 || head[body] != 1 || !head.Slice(body + 1, 6).SequenceEqual("vorbis"u8)) return 0;
        return BinaryPrimitives.ReadInt32LittleEndian(head.Slice(body + 12, 4));
    }
}
