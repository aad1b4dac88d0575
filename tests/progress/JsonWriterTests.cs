/*
 * Pins down the exact text Utilities.ConvertToJsonString writes for dictionaries, lists and plain
 * values by comparing whole strings, so a change in spacing, order or number form fails.
 */
using System.Text.Json;
using ferrix;
using Xunit;

namespace Quadrelle.Tests.Progress;

public class JsonWriterTests
{
    /// <summary>
    /// With addQuoteEscapes the quotes in the result get a backslash before them, so {"a":1} comes
    /// out as {\"a\":1}; the data is the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, "{\"a\":1,\"b\":[true,\"x\"]}")]
    [InlineData(true, "{\\\"a\\\":1,\\\"b\\\":[true,\\\"x\\\"]}")]
    public void Maps_and_lists_are_written_compactly_in_their_order(bool addQuoteEscapes, string expected)
    {
        var data = new Dictionary<string, object> { ["a"] = 1, ["b"] = new List<object> { true, "x" } };
        Assert.Equal(expected, Utilities.ConvertToJsonString(data, addQuoteEscapes));
    }

    /// <summary>
    /// Floats without a fraction are written without a decimal point (15f gives 15). A set promises
    /// no order, so a single element keeps its expected text certain.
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
}
