/*
 * Turns PNG bytes into RGBA pixels and back. Reading goes through Decode, which walks the chunks,
 * inflates the joined image data, then has Unfilter rebuild the bytes of each row and ToRgba widen
 * them to four channels. Encode runs the other way, filtering and compressing rows and framing
 * each part with WriteChunk, which adds a checksum from Crc. Input that fails the format checks
 * here ends in InvalidDataException, and the path-taking readers put the file name in the message.
 * The only state kept between calls is the checksum table, built on first use.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quadrelle.Platform;

/// <summary>
/// PNG files in plain managed code, so tools and headless runs need no native image library.
/// Reads 8-bit gray, gray + alpha, RGB, RGBA and palette images (not interlaced); writes 8-bit RGBA.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>
    /// Decode knows nothing of the path, so its InvalidDataException is wrapped here to name the
    /// file, with the first exception kept as the inner one.
    /// </summary>
    public static PngImage Read(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Missing image file: {path}", path);
        try { return Decode(File.ReadAllBytes(path)); }
        catch (InvalidDataException e) { throw new InvalidDataException($"{path}: {e.Message}", e); }
    }

    /// <summary>The width and height in a PNG file's header, without decoding the image.</summary>
    public static (int Width, int Height) ReadSize(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Missing image file: {path}", path);
        // 24 bytes reach just past the height: 8 of signature, 4 of chunk length, 4 of chunk type,
        // 4 of width and 4 of height.
        Span<byte> head = stackalloc byte[24];
        using (var f = File.OpenRead(path))
            if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) throw new InvalidDataException($"{path}: not a PNG file");
        if (!head[..8].SequenceEqual(Signature) || !head[12..16].SequenceEqual("IHDR"u8)) throw new InvalidDataException($"{path}: not a PNG file");
        int width = BinaryPrimitives.ReadInt32BigEndian(head[16..]), height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{path}: missing or bad header");
        return (width, height);
    }

    /// <summary>
    /// Chunks are only collected in the loop; checks and decoding wait until it ends, because the
    /// palette and the image data come in separate chunks and the data may be split over several.
    /// </summary>
    public static PngImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        // These defaults stand for "no header seen": a file without IHDR keeps width 0 and is
        // refused after the loop.
        int width = 0, height = 0, colorType = -1, bitDepth = 0, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        var pos = 8;
        var sawEnd = false;
        while (pos + 8 <= file.Length && !sawEnd)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            var type = System.Text.Encoding.ASCII.GetString(file.Slice(pos + 4, 4));
            // A length with its top bit set reads as negative, so it is refused before it can be
            // used to slice. The 12 counts the length, type and checksum fields, 4 bytes each,
            // around the data.
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException("truncated chunk " + type);
            var data = file.Slice(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    bitDepth = data[8]; colorType = data[9]; interlace = data[12];
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                // Several IDAT chunks form one compressed stream cut at arbitrary points, so they
                // are joined before inflating.
                case "IDAT": idat.Write(data); break;
                case "IEND": sawEnd = true; break;
            }
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("missing or bad header");
        if (bitDepth != 8) throw new InvalidDataException($"bit depth {bitDepth} is not supported (only 8)");
        if (interlace != 0) throw new InvalidDataException("interlaced images are not supported");
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"color type {colorType} is not supported") };
        if (colorType == 3 && palette == null) throw new InvalidDataException("palette image without a palette");

        var stride = width * channels;
        // Each row is preceded by one filter byte. A 2 by 2 RGB image has a stride of 6, so raw
        // holds 14 bytes and the unfiltered pixels 12.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            // A decompressing stream may return fewer bytes than asked for, so it is read until
            // raw is full; 0 means the data ended early.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data is shorter than the image");
                read += n;
            }
        }

        var pixels = new byte[stride * height];
        Unfilter(raw, pixels, stride, height, channels);
        return new PngImage(width, height, ToRgba(pixels, width, height, colorType, palette, paletteAlpha));
    }

    /// <summary>
    /// Undoes the row filters from top to bottom and left to right. The order matters, because each
    /// byte is predicted from bytes already restored in outp, and bpp (bytes per pixel) is the
    /// distance back to the same channel of the pixel on the left.
    /// </summary>
    private static void Unfilter(byte[] raw, byte[] outp, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = y * (stride + 1) + 1;
            var dst = y * stride;
            var prev = dst - stride;
            for (var x = 0; x < stride; x++)
            {
                // a is the byte to the left, b the one above and c the one above left; neighbours
                // outside the image count as 0, so prev is not used on the first row.
                int a = x >= bpp ? outp[dst + x - bpp] : 0;
                int b = y > 0 ? outp[prev + x] : 0;
                int c = x >= bpp && y > 0 ? outp[prev + x - bpp] : 0;
                int v = raw[src + x];
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as the filters require: a stored 10 with a
                // left neighbour of 250 gives 260, which becomes 4.
                outp[dst + x] = (byte)v;
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, the distances are 5, 5 and 0, and c is returned. Another tie
    /// order would restore wrong pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] px, int w, int h, int colorType, byte[]? palette, byte[]? trns)
    {
        // Already RGBA, so the same array is handed back without a copy.
        if (colorType == 6) return px;
        var outp = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            byte r, g, b, a = 255;
            switch (colorType)
            {
                case 0: r = g = b = px[i]; break;
                case 4: r = g = b = px[i * 2]; a = px[i * 2 + 1]; break;
                case 2: r = px[i * 3]; g = px[i * 3 + 1]; b = px[i * 3 + 2]; break;
                default:
                    var idx = px[i];
                    // The last byte of the entry must exist: index 2 needs bytes 6 to 8, so a
                    // palette of 8 bytes is refused.
                    if (idx * 3 + 2 >= palette!.Length) throw new InvalidDataException("palette index out of range");
                    r = palette[idx * 3]; g = palette[idx * 3 + 1]; b = palette[idx * 3 + 2];
                    // The transparency list may be shorter than the palette; entries past its end
                    // stay opaque at 255.
                    if (trns != null && idx < trns.Length) a = trns[idx];
                    break;
            }
            outp[i * 4] = r; outp[i * 4 + 1] = g; outp[i * 4 + 2] = b; outp[i * 4 + 3] = a;
        }
        return outp;
    }

    /// <summary>Encodes RGBA pixels (top row first) as a PNG file.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        // 8 bits a channel, color type 6 (RGBA), then the standard compression and filter methods
        // and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(ms, "IHDR", ihdr);

        using var body = new MemoryStream();
        // This stream has to be disposed before body is read, since that is what writes out the
        // last compressed bytes; leaveOpen keeps body usable afterwards.
        using (var z = new ZLibStream(body, CompressionLevel.Optimal, leaveOpen: true))
        {
            var stride = width * 4;
            var row = new byte[stride + 1];
            for (var y = 0; y < height; y++)
            {
                // "Sub" filter: flat areas of UI screenshots and patterns compress far better
                row[0] = 1;
                var line = rgba.Slice(y * stride, stride);
                // Each byte is stored as its difference from the same channel one pixel back,
                // wrapping modulo 256: 4 after 250 is stored as 10. The first pixel has no left
                // neighbour and is stored as it is.
                for (var x = 0; x < stride; x++) row[x + 1] = (byte)(line[x] - (x >= 4 ? line[x - 4] : 0));
                z.Write(row);
            }
        }
        WriteChunk(ms, "IDAT", body.ToArray());
        WriteChunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        // The full path is taken first so that a bare file name still yields a directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(width, height, rgba));
    }

    /// <summary>
    /// Writes length, type, data and checksum in the order Decode expects. The type must be four
    /// ASCII characters, as each is cut to one byte.
    /// </summary>
    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length. It starts with all bits set, is
        // carried from the first span into the second, and is inverted only once at the end.
        var crc = Crc(head[4..], 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static uint[]? crcTable;

    /// <summary>
    /// Takes and returns the running value without the final inversion, so calls can be chained
    /// over several spans.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        var table = crcTable ??= MakeCrcTable();
        foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the effect of pushing byte n through eight single-bit steps, which lets Crc
    /// handle a byte per lookup. For n = 128, seven shifts leave 1 and the eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
