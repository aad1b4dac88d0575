/*
 * Pins the exact results of the LTools helpers that read replies, make time stamps, nonces and
 * order numbers, format numbers and hash text. The tests are independent and share no state; most
 * are tables of input and expected output, where the odd rows mark the edges that callers may rely
 * on.
 */
using System.Text.Json.Nodes;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

public class LToolsTests
{
    /// <summary>
    /// The default 99 marks a member that is missing or unreadable. Text is cut toward zero (-12.7
    /// gives -12), while a JSON number is rounded half to even (2.5 gives 2, 3.5 gives 4). A number
    /// too big for an int keeps its low 32 bits: 4294967301 is 2^32 + 5 and gives 5. A lone "-"
    /// counts as 0, but "3-" falls back to the default.
    /// </summary>
    [Theory]
    [InlineData("{\"v\": \"-12.7\"}", -12)]
    [InlineData("{\"v\": \"12a\"}", 99)]
    [InlineData("{\"v\": \"-\"}", 0)]
    [InlineData("{\"v\": \"3-\"}", 99)]
    [InlineData("{\"v\": 2.5}", 2)]
    [InlineData("{\"v\": 3.5}", 4)]
    [InlineData("{\"v\": -7}", -7)]
    [InlineData("{\"v\": 4294967301}", 5)]
    [InlineData("{\"v\": true}", 1)]
    [InlineData("{\"v\": false}", 0)]
    [InlineData("{\"v\": null}", 99)]
    [InlineData("{\"v\": [1]}", 99)]
    [InlineData("{\"w\": 1}", 99)]
    public void GetInt_reads_members_leniently(string json, int expected) =>
        Assert.Equal(expected, LTools.GetInt(JsonNode.Parse(json), "v", 99));

    /// <summary>
    /// The default is 7, so rows expecting 7 are refusals: an exponent, a second point or an object
    /// is not read as a number.
    /// </summary>
    [Theory]
    [InlineData("{\"v\": \"1.25\"}", 1.25f)]
    [InlineData("{\"v\": \"-3\"}", -3f)]
    [InlineData("{\"v\": \"1e5\"}", 7f)]
    [InlineData("{\"v\": \"1.2.3\"}", 7f)]
    [InlineData("{\"v\": 2}", 2f)]
    [InlineData("{\"v\": true}", 1f)]
    [InlineData("{\"v\": {}}", 7f)]
    public void GetFloat_takes_plain_decimals_only(string json, float expected) =>
        Assert.Equal(expected, LTools.GetFloat(JsonNode.Parse(json), "v", 7f));

    /// <summary>
    /// A nested object comes back as its compact JSON text, not as the default; a null member does
    /// give the default.
    /// </summary>
    [Theory]
    [InlineData("{\"v\": \"3\"}", "3")]
    [InlineData("{\"v\": 3}", "3")]
    [InlineData("{\"v\": null}", "dflt")]
    [InlineData("{\"v\": {\"a\":1}}", "{\"a\":1}")]
    public void GetString_gives_a_members_text(string json, string expected) =>
        Assert.Equal(expected, LTools.GetString(JsonNode.Parse(json), "v", "dflt"));

    /// <summary>
    /// Exact halves go to the even second: 1.5 s and 2.5 s both give 2, and 3.5 s gives 4.
    /// </summary>
    [Theory]
    [InlineData(1500, 2)]
    [InlineData(2500, 2)]
    [InlineData(3500, 4)]
    [InlineData(1499, 1)]
    public void GetTimeStamp_rounds_half_to_even(int milliseconds, long expected) =>
        Assert.Equal(expected, LTools.GetTimeStamp(DateTime.UnixEpoch.AddMilliseconds(milliseconds)));

    [Fact]
    public void GetTimeStamp_keeps_counting_past_2038()
    {
        var stamp = LTools.GetTimeStamp(new DateTime(2040, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // This is above int.MaxValue (2147483647), so the stamp has to stay a long.
        Assert.Equal(2208988800L, stamp);
    }

    /// <summary>
    /// The unit is picked before rounding: 9,999,999 is still counted in thousands, and 9999.999
    /// then rounds to 10000.0K.
    /// </summary>
    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(12345, "12.3K")]
    [InlineData(15000, "15.0K")]
    [InlineData(25_000_000, "25.0M")]
    [InlineData(9_999_999, "10000.0K")]
    [InlineData(12_000_000_000, "12.0B")]
    [InlineData(7120, "7120")]
    public void FormatNumber_is_compact_from_ten_thousand(double n, string expected) =>
        Assert.Equal(expected, LTools.FormatNumber(n));

    [Fact]
    public void Nonces_made_in_one_tick_differ_and_use_the_alphabet()
    {
        var nonces = Enumerable.Range(0, 2000).Select(_ => LTools.GetRandomString()).ToList();
        Assert.All(nonces, n => Assert.True(n.Length == 6 && n.All(LTools.SOURCE.Contains)));
        // Random nonces may repeat by chance, so up to nine repeats in 2000 are let through.
        Assert.True(nonces.Distinct().Count() > 1990);
    }

    [Fact]
    public void Order_numbers_are_the_milliseconds_plus_a_random_part()
    {
        // One fixed time for all the numbers, so any difference between them comes from the random
        // part, which runs from 0 to int.MaxValue - 1.
        var at = DateTime.UnixEpoch.AddMilliseconds(1_700_000_000_123);
        var numbers = Enumerable.Range(0, 50).Select(_ => long.Parse(LTools.GenOneOrderNum(at))).ToList();
        Assert.All(numbers, n => Assert.InRange(n, 1_700_000_000_123, 1_700_000_000_123 + int.MaxValue - 1));
        Assert.True(numbers.Distinct().Count() > 45);
    }

    /// <summary>
    /// The text must begin with the brace itself: a leading space fails although a JSON parser
    /// would take it.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}", true)]
    [InlineData(" {\"a\":1}", false)]
    [InlineData("{\"a\":", false)]
    [InlineData("[1]", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsJson_wants_an_object_that_parses(string? text, bool expected) => Assert.Equal(expected, LTools.IsJson(text));

    [Theory]
    [InlineData("Hello world", "3e25960a79dbc69b674cd4ec67a72c62")]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void MD5_is_lower_case_hex_of_the_UTF8_bytes(string text, string expected) => Assert.Equal(expected, LTools.GetMD5Hash(text));

    [Fact]
    public void Monitor_maps_from_the_order_reply()
    {
        var m = LTools.JsonBRToObject<Monitor>("{\"sub_string\":[\"/done\",\"/cancel\"]}");
        Assert.Equal(new[] { "/done", "/cancel" }, m!.sub_string);
    }
}
