using System.Text;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

/// <summary>The signer's own MD5 against the known answers and against the platform's MD5.</summary>
public class Md5Tests
{
    private static string Hex(ReadOnlySpan<byte> data)
    {
        Span<byte> hash = stackalloc byte[Md5.HashSizeInBytes];
        Md5.HashData(data, hash);
        return Convert.ToHexStringLower(hash);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d174ab98d277d9f5a5611c2c9f419d9f")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Known_answers_of_the_MD5_definition(string text, string expected) =>
        Assert.Equal(expected, Hex(Encoding.ASCII.GetBytes(text)));

    // every padding case: room for the length in the last block or not, whole blocks, several blocks
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(57)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(1000)]
    public void Agrees_with_the_platform_MD5(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        // only to check our digest against the platform's
#pragma warning disable CA5351
        var expected = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(data));
#pragma warning restore CA5351
        Assert.Equal(expected, Hex(data));
    }

    // The signer hashes its text and the secret as two parts: any seam gives the digest of the joined text.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 70)]
    [InlineData(70, 0)]
    [InlineData(195, 32)]
    [InlineData(63, 1)]
    [InlineData(64, 64)]
    [InlineData(50, 10)]
    [InlineData(10, 200)]
    [InlineData(1, 63)]
    [InlineData(100, 28)]
    public void Two_parts_hash_as_the_text_they_make_together(int firstLength, int secondLength)
    {
        var data = new byte[firstLength + secondLength];
        new Random(firstLength * 1000 + secondLength).NextBytes(data);
        Span<byte> hash = stackalloc byte[Md5.HashSizeInBytes];
        Md5.HashData(data.AsSpan(0, firstLength), data.AsSpan(firstLength), hash);
        Assert.Equal(Hex(data), Convert.ToHexStringLower(hash));
    }

    [Fact]
    public void Reads_only_its_slice_of_a_larger_buffer()
    {
        var data = Encoding.ASCII.GetBytes("xxabcxx");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Hex(data.AsSpan(2, 3)));
    }
}
