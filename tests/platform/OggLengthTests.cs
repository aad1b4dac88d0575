using System.Buffers.Binary;
using System.Text;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>
/// The length read from an Ogg Vorbis file's pages: the rate in the first page's identification header,
/// the samples in the last page's granule position, wherever in the file's tail that page starts.
/// </summary>
[Collection(TestCollections.Geometry)]
public class OggLengthTests
{
    // one page: the capture pattern, version, flags, granule, serial, sequence, checksum, the segment table, the body
    private static byte[] Page(long granule, int sequence, byte[] body)
    {
        var segments = new List<byte>();
        var left = body.Length;
        while (left >= 255)
        {
            segments.Add(255);
            left -= 255;
        }
        if (segments.Count < 255) segments.Add((byte)left);
        var page = new byte[27 + segments.Count + body.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteInt32LittleEndian(page.AsSpan(14), 0x5155);
        BinaryPrimitives.WriteInt32LittleEndian(page.AsSpan(18), sequence);
        page[26] = (byte)segments.Count;
        segments.ToArray().CopyTo(page, 27);
        body.CopyTo(page, 27 + segments.Count);
        return page;
    }

    // packet type 1, "vorbis", version 0, one channel, the rate, bitrates, block sizes, framing
    private static byte[] Identification(int rate)
    {
        var p = new byte[30];
        p[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(p, 1);
        p[11] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(p.AsSpan(12), rate);
        p[28] = 0xB8;
        p[29] = 1;
        return p;
    }

    // the largest page there is: 255 segments of 255 bytes
    private const int LargestBody = 255 * 255;

    public static TheoryData<string, int, int, long, float> Files => new()
    {
        // what, rate, bytes of the last page's body, its granule, seconds
        { "a short last page", 48000, 300, 144_000, 3f },
        { "a last page of the largest size, starting where the tail read starts", 44100, LargestBody, 441_000, 10f },
        { "a last page one byte under the largest", 22050, LargestBody - 1, 22_050 * 7, 7f },
        { "a last page with no samples yet", 48000, 10, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_length_is_the_last_pages_granule_over_the_first_pages_rate(string what, int rate, int lastBody, long granule, float seconds)
    {
        var bytes = Page(0, 0, Identification(rate)).Concat(Page(granule, 1, new byte[lastBody])).ToArray();
        var path = Path.Combine(Path.GetTempPath(), $"quadrelle-ogg-{Guid.NewGuid():N}.ogg");
        File.WriteAllBytes(path, bytes);
        try { Assert.True(Math.Abs(seconds - OggLength.Of(path)) < 1e-3f, $"{what}: {OggLength.Of(path)} s, not {seconds} s"); }
        finally { File.Delete(path); }
    }
}
