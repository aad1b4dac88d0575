/*
 * Checks the text that Utilities.ConvertToJsonString writes, and that the millisecond clock agrees
 * with the system's. Maps, lists and scalars are compared with exact strings, so spacing, member
 * order and number format are all fixed here. Strings go the other way: they are written, parsed
 * by System.Text.Json and compared with the input, which leaves the choice of escapes open.
 */
using System.Text.Json;
using ferrix;
using Xunit;

namespace Quadrelle.Tests.Framework;

public class UtilitiesJsonTests
{
    [Theory]
    [InlineData(false, "{\"a\":1,\"b\":[true,\"x\"]}")]
    [InlineData(true, "{\\\"a\\\":1,\\\"b\\\":[true,\\\"x\\\"]}")]
    public void Maps_and_lists_are_written_compactly_in_their_order(bool addQuoteEscapes, string expected)
    {
        // With addQuoteEscapes on, the quotes of the finished text get a backslash as well, so "a"
        // is written as \"a\".
        var data = new Dictionary<string, object> { ["a"] = 1, ["b"] = new List<object> { true, "x" } };
        Assert.Equal(expected, Utilities.ConvertToJsonString(data, addQuoteEscapes));
    }

    /// <summary>
    /// Member order is the collection's own: the SortedList yields f before n, where the first
    /// Dictionary gives n first. Whole floats are written without a fraction, so 15f becomes 15.
    /// The set holds one item, which keeps its expected text free of any set order.
    /// </summary>
    public static IEnumerable<object[]> Shapes() => new[]
    {
        // The save's own collections and other kinds of the same data write the same text.
        new object[] { new Dictionary<string, object> { ["n"] = -12, ["f"] = 2.5f, ["e"] = new List<object>(), ["m"] = new Dictionary<string, object>() },
                       "{\"n\":-12,\"f\":2.5,\"e\":[],\"m\":{}}" },
        new object[] { new SortedList<string, object> { ["f"] = 2.5f, ["n"] = -12 }, "{\"f\":2.5,\"n\":-12}" },
        new object[] { new object[] { 1, 0.5f, 15f, -3f, "s", false }, "[1,0.5,15,-3,\"s\",false]" },
        new object[] { new Dictionary<string, int> { ["coins"] = 250, ["stars"] = 12 }, "{\"coins\":250,\"stars\":12}" },
        new object[] { new HashSet<int> { 3 }, "[3]" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_kind_of_value_is_written_in_its_plain_form(object data, string expected) =>
        Assert.Equal(expected, Utilities.ConvertToJsonString(data, false));

    /// <summary>
    /// Floats carry at most seven significant digits: 3.3333333f becomes 3.333333, and 2147483648f,
    /// which needs ten, becomes 2.147484E+09. A char is written as a string of one letter.
    /// </summary>
    [Theory]
    [InlineData(-42, "-42")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(3.3333333f, "3.333333")]
    [InlineData(2147483648f, "2.147484E+09")]
    [InlineData(false, "false")]
    [InlineData('q', "\"q\"")]
    public void Scalars_use_their_plain_text(object value, string text) =>
        Assert.Equal(text, Utilities.ConvertToJsonString(value, false));

    [Fact]
    public void Large_integers_and_empty_containers()
    {
        Assert.Equal("1797985256661", Utilities.ConvertToJsonString(1797985256661UL, false));
        Assert.Equal("{}", Utilities.ConvertToJsonString(new Dictionary<string, object>(), false));
        Assert.Equal("[]", Utilities.ConvertToJsonString(new List<int>(), false));
        Assert.Equal("[[1,2],{\"k\":[]}]", Utilities.ConvertToJsonString(
            new List<object> { new[] { 1, 2 }, new Dictionary<string, object> { ["k"] = new List<float>() } }, false));
    }

    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData("C:\\levels\\a")]
    [InlineData("line\nbreak\ttab\r\b\f")]
    [InlineData("bell\u0007 and \u001f")]
    [InlineData("ünï cödé ✓")]
    [InlineData("\u0000\u0001\u001f")]
    [InlineData("plain ascii_0")]
    [InlineData("éü 漢字 🧩")]
    public void Every_string_reads_back_as_written(string text)
    {
        // The text serves as both key and value, since names need the same escaping as string
        // values.
        var json = Utilities.ConvertToJsonString(new Dictionary<string, object> { [text] = new List<object> { text } }, false);
        using var doc = JsonDocument.Parse(json);
        var member = doc.RootElement.EnumerateObject().Single();
        Assert.Equal(text, member.Name);
        Assert.Equal(text, member.Value[0].GetString());
    }

    [Fact]
    public void Quote_escaped_text_embeds_in_a_string_and_reads_back()
    {
        var map = new Dictionary<string, object> { ["name"] = "a \"b\" \\c" };
        // Backslashes must be escaped again along with the quotes: the \" inside the name becomes
        // \\\" here, and Deserialize strips one layer to give back parseable JSON.
        var embedded = "\"" + Utilities.ConvertToJsonString(map, true) + "\"";
        var inner = JsonSerializer.Deserialize<string>(embedded)!;
        Assert.Equal("a \"b\" \\c", JsonDocument.Parse(inner).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void System_time_counts_milliseconds_since_1970()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var now = Utilities.SystemTimeInMilliseconds;
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // One millisecond of slack at each end allows for rounding between the two readings.
        Assert.InRange(now, before - 1, after + 1);
    }
}
