using System.Text;
using System.Text.Json;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

/// <summary>The signing text and the JSON body against plain, slow reference versions of the same rules.</summary>
public class SigningTests
{
    private const string Secret = "0123456789abcdefghijABCDEFGHIJ01";

    private static List<KeyValuePair<string, string>> Pairs(params string[] namesAndValues)
    {
        var list = new List<KeyValuePair<string, string>>();
        for (var i = 0; i < namesAndValues.Length; i += 2) list.Add(KeyValuePair.Create(namesAndValues[i], namesAndValues[i + 1]));
        return list;
    }

    // the rule written out: sorted by code unit, Base64 of the UTF-8 name then value, "&", the secret, MD5
    private static string ReferenceSignature(List<KeyValuePair<string, string>> pairs, string secret)
    {
        var text = new StringBuilder();
        foreach (var (name, value) in pairs.Where(p => p.Key != "signature").OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            text.Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(name)));
            if (value.Length > 0) text.Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(value)));
            text.Append('&');
        }
        text.Append(secret);
        // only to check the signer against the platform's MD5
#pragma warning disable CA5351
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text.ToString())));
#pragma warning restore CA5351
    }

    private static readonly string[][] Sets =
    {
        // every Base64 tail: lengths 1 to 6
        new[] { "a", "b", "ab", "cd", "abc", "def", "abcd", "efgh", "abcde", "fghij", "abcdef", "ghijkl" },
        new[] { "nonce", "aZ3k9Q", "timestamp", "1766448000", "app_key", "AbCdEfGh12345678", "app_user_id", "-17", "amount", "50", "signature", "x" },
        // UTF-8 of two and three bytes, a surrogate pair, an empty value, a control character
        new[] { "é", "ü", "name", "価格", "emoji", "\U0001F600", "empty", "", "tab", "a\tb", "Z", "\u007f" },
        // long enough to need more than the stack buffer
        new[] { "long", new string('x', 900), "longer", new string('é', 400) },
        Array.Empty<string>(),
    };

    public static TheoryData<string[]> ParameterSets => Rows(Sets);

    private static TheoryData<string[]> Rows(IEnumerable<string[]> sets)
    {
        var rows = new TheoryData<string[]>();
        foreach (var set in sets) rows.Add(set);
        return rows;
    }

    [Theory]
    [MemberData(nameof(ParameterSets))]
    public void The_signature_follows_the_rule_written_out(string[] namesAndValues)
    {
        var pairs = Pairs(namesAndValues);
        Assert.Equal(ReferenceSignature(pairs, Secret), PayCenterRequest.Sign(pairs, Secret));
    }

    // Names and values of every length up to 40 (several vector steps, every tail), drawn from all of ASCII
    // so that each of the 64 Base64 characters turns up, as short pieces next to long ones.
    [Fact]
    public void The_signature_follows_the_rule_for_ASCII_pieces_of_every_length()
    {
        var random = new Random(7);
        string Text(int length) => new(Enumerable.Range(0, length).Select(_ => (char)random.Next(0, 128)).ToArray());
        for (var length = 0; length <= 40; length++)
        {
            var pairs = Pairs("n" + Text(length), Text(length), Text(40 - length) + "z", Text(length / 3), "last", Text(1));
            Assert.Equal(ReferenceSignature(pairs, Secret), PayCenterRequest.Sign(pairs, Secret));
        }
    }

    private static string WriterJson(List<KeyValuePair<string, string>> pairs)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in pairs) writer.WriteString(name, value);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    [Fact]
    public void The_body_is_what_the_JSON_writer_writes_for_every_ASCII_character()
    {
        for (var c = (char)0; c < 128; c++)
        {
            var pairs = Pairs("nonce", "aZ3k9Q", "v", "a" + c + "b", "n" + c, "1");
            Assert.Equal(WriterJson(pairs), Encoding.UTF8.GetString(PayCenterRequest.JsonBody(pairs)));
        }
    }

    [Theory]
    [MemberData(nameof(ParameterSets))]
    public void The_body_is_what_the_JSON_writer_writes(string[] namesAndValues)
    {
        var pairs = Pairs(namesAndValues);
        Assert.Equal(WriterJson(pairs), Encoding.UTF8.GetString(PayCenterRequest.JsonBody(pairs)));
    }

    public static TheoryData<string[]> PostCases() => Rows(Sets.Concat(new[]
    {
        // a signature set before keeps its place; short pieces at the very end of the body
        new[] { "signature", "old", "a", "b" },
        new[] { "z", "", "signature", "s", "y", "1" },
        // the names our own requests send, all of them, one value empty; then with a name of another kind
        new[] { "timestamp", "1766448000", "order_no", "SBX-1", "nonce", "aZ3k9Q", "callback_url", "http://", "app_order_id", "",
            "app_user_id", "7", "app_key", "AbCdEfGh12345678", "amount", "500" },
        new[] { "nonce", "aZ3k9Q", "amount", "5", "nonces", "x" },
        // characters the JSON writer escapes
        new[] { "quote", "a\"b", "back", "c\\d", "html", "<&>'+`", "ctl", "\u0001" },
    }));

    // A POST body is written and signed in one pass: the signature is the rule's and the body the writer's
    // text, for plain, escaped and non-ASCII texts alike, and a second build (a retry) gives the same.
    [Theory]
    [MemberData(nameof(PostCases))]
    public void A_post_body_holds_the_signature_the_rule_gives(string[] namesAndValues)
    {
        LConst.Use(PayCenterSettings.From("https://pay.example.com/api/v1/", "AbCdEfGh12345678", Secret));
        try
        {
            var request = PayCenterRequest.Get("https://pay.example.com/api/v1/x", "post", (_, _, _) => { });
            // names as our requests pass them: literals, so the same objects as the signer's own
            for (var i = 0; i < namesAndValues.Length; i += 2) request.AddParam(string.Intern(namesAndValues[i]), namesAndValues[i + 1]);
            var before = request.Forms.ToList();
            var body = Encoding.UTF8.GetString(request.Build().Body!);
            Assert.Equal(ReferenceSignature(before, Secret), request.Param("signature"));
            Assert.Equal(WriterJson(request.Forms.ToList()), body);
            Assert.Equal(body, Encoding.UTF8.GetString(request.Build().Body!));
        }
        finally
        {
            LConst.Use(null);
        }
    }
}
