namespace ferrix;

public static partial class Utilities
{
    /// <summary>
    /// XORs every UTF-16 code of the text with the key's low 16 bits. Running it twice with the same
    /// key gives the text back, so the one routine both scrambles and unscrambles.
    /// </summary>
    public static string EncryptDecrypt(string inText, int key)
    {
        if (string.IsNullOrEmpty(inText)) return "";
        var k = (char)(key & 0xFFFF);
        return string.Create(inText.Length, (inText, k), static (span, state) =>
        {
            var (text, mask) = state;
            for (var i = 0; i < span.Length; i++) span[i] = (char)(text[i] ^ mask);
        });
    }
}
