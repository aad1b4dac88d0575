using System.Text;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

/// <summary>
/// What goes on the wire for a POST, byte for byte: the signature and the body of parameter sets that
/// cover every Base64 tail, non-ASCII and empty values, a signature set before, and the characters the
/// JSON writer escapes. The expected texts were worked out once and are held fixed, so any change to
/// the signing text or the body shows here.
/// </summary>
public class SigningTests
{
    private const string Secret = "0123456789abcdefghijABCDEFGHIJ01";

    private static readonly string AllAscii = new(Enumerable.Range(0, 128).Select(c => (char)c).ToArray());

    public static TheoryData<string[], string, string> Cases => new()
    {
        // every Base64 tail: names and values of 1 to 6 bytes
        {
            ["a", "b", "ab", "cd", "abc", "def", "abcd", "efgh", "abcde", "fghij", "abcdef", "ghijkl"],
            "c433aa98fea8980be99480b08ae6e5b5",
            "{\"a\":\"b\",\"ab\":\"cd\",\"abc\":\"def\",\"abcd\":\"efgh\",\"abcde\":\"fghij\",\"abcdef\":\"ghijkl\",\"signature\":\"c433aa98fea8980be99480b08ae6e5b5\"}"
        },
        // the order's own names; a signature given before is replaced in its place and not signed
        {
            ["nonce", "aZ3k9Q", "timestamp", "1766448000", "app_key", "AbCdEfGh12345678", "app_user_id", "-17", "amount", "50", "signature", "x"],
            "d8d7e0830dcc9fee3799acdbe9f424f5",
            "{\"nonce\":\"aZ3k9Q\",\"timestamp\":\"1766448000\",\"app_key\":\"AbCdEfGh12345678\",\"app_user_id\":\"-17\",\"amount\":\"50\",\"signature\":\"d8d7e0830dcc9fee3799acdbe9f424f5\"}"
        },
        // UTF-8 of two and three bytes, a surrogate pair, an empty value, a tab, DEL
        {
            ["\u00e9", "\u00fc", "name", "\u4fa1\u683c", "emoji", "\U0001F600", "empty", "", "tab", "a\tb", "Z", "\u007f"],
            "b8796307da07f78f6cda00a34fb3cfba",
            "{\"\\u00E9\":\"\\u00FC\",\"name\":\"\\u4FA1\\u683C\",\"emoji\":\"\\uD83D\\uDE00\",\"empty\":\"\",\"tab\":\"a\\tb\",\"Z\":\"\\u007F\",\"signature\":\"b8796307da07f78f6cda00a34fb3cfba\"}"
        },
        {
            ["signature", "old", "a", "b"],
            "4ec4e771f4d9fe1059b5433ad48ba6b1",
            "{\"signature\":\"4ec4e771f4d9fe1059b5433ad48ba6b1\",\"a\":\"b\"}"
        },
        {
            ["z", "", "signature", "s", "y", "1"],
            "55c3188f5ca1c476e48696b79fc04f66",
            "{\"z\":\"\",\"signature\":\"55c3188f5ca1c476e48696b79fc04f66\",\"y\":\"1\"}"
        },
        // every name our requests send, one value empty
        {
            ["timestamp", "1766448000", "order_no", "SBX-1", "nonce", "aZ3k9Q", "callback_url", "http://", "app_order_id", "", "app_user_id", "7", "app_key", "AbCdEfGh12345678", "amount", "500"],
            "ccc39498cbd16e6136a1c915ab54403e",
            "{\"timestamp\":\"1766448000\",\"order_no\":\"SBX-1\",\"nonce\":\"aZ3k9Q\",\"callback_url\":\"http://\",\"app_order_id\":\"\",\"app_user_id\":\"7\",\"app_key\":\"AbCdEfGh12345678\",\"amount\":\"500\",\"signature\":\"ccc39498cbd16e6136a1c915ab54403e\"}"
        },
        // characters the JSON writer escapes
        {
            ["quote", "a\"b", "back", "c\\d", "html", "<&>'+`", "ctl", "\u0001"],
            "05577646ccc607597d09d9b3ddadc59c",
            "{\"quote\":\"a\\u0022b\",\"back\":\"c\\\\d\",\"html\":\"\\u003C\\u0026\\u003E\\u0027\\u002B\\u0060\",\"ctl\":\"\\u0001\",\"signature\":\"05577646ccc607597d09d9b3ddadc59c\"}"
        },
        // every ASCII character in one value
        {
            ["ascii", AllAscii],
            "126dfcb2c2d78fed60950a1ad496733e",
            "{\"ascii\":\"\\u0000\\u0001\\u0002\\u0003\\u0004\\u0005\\u0006\\u0007\\b\\t\\n\\u000B\\f\\r\\u000E\\u000F\\u0010\\u0011\\u0012\\u0013\\u0014\\u0015\\u0016\\u0017\\u0018\\u0019\\u001A\\u001B\\u001C\\u001D\\u001E\\u001F !\\u0022#$%\\u0026\\u0027()*\\u002B,-./0123456789:;\\u003C=\\u003E?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\\\]^_\\u0060abcdefghijklmnopqrstuvwxyz{|}~\\u007F\",\"signature\":\"126dfcb2c2d78fed60950a1ad496733e\"}"
        },
        {
            [],
            "dc901fa25b39b68d063d396d20285b76",
            "{\"signature\":\"dc901fa25b39b68d063d396d20285b76\"}"
        },
    };

    // A retry builds again: the same signature in the same place, the same bytes.
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_post_carries_the_signature_and_body_worked_out_before(string[] namesAndValues, string signature, string body)
    {
        LConst.Use(PayCenterSettings.From("https://pay.example.com/api/v1/", "AbCdEfGh12345678", Secret));
        try
        {
            var request = PayCenterRequest.Get("https://pay.example.com/api/v1/x", "post", (_, _, _) => { });
            var pairs = new List<KeyValuePair<string, string>>();
            for (var i = 0; i < namesAndValues.Length; i += 2)
            {
                request.AddParam(namesAndValues[i], namesAndValues[i + 1]);
                pairs.Add(KeyValuePair.Create(namesAndValues[i], namesAndValues[i + 1]));
            }
            Assert.Equal(signature, PayCenterRequest.Sign(pairs, Secret));
            Assert.Equal(body, Encoding.UTF8.GetString(request.Build().Body!));
            Assert.Equal(signature, request.Param("signature"));
            Assert.Equal(body, Encoding.UTF8.GetString(request.Build().Body!));
        }
        finally
        {
            LConst.Use(null);
        }
    }
}
