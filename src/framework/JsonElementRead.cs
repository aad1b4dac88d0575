using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ferrix;

/// <summary>
/// The same reads over System.Text.Json's read-only document tree, which the save file uses: it is
/// read in one pass without a node object per value, so loading a long game stays quick.
/// </summary>
public static class JsonElementRead
{
    /// <summary>A member of an object; Undefined when the object lacks it.</summary>
    public static JsonElement Member(this JsonElement element, string name)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new InvalidOperationException($"Expected an object holding \"{name}\", found {Describe(element)}.");
        return element.TryGetProperty(name, out var member) ? member : default;
    }

    public static string? Text(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Undefined or JsonValueKind.Null => null,
        JsonValueKind.String => element.GetString(),
        _ => element.GetRawText(),
    };

    public static int Int(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Number)
        {
            if (element.TryGetInt32(out var i)) return i;
            if (element.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        throw new InvalidOperationException($"Expected an integer, found {Describe(element)}.");
    }

    public static float Float(JsonElement element) =>
        element.ValueKind == JsonValueKind.Number ? JsonRead.Finite(element.GetSingle(), element.GetRawText()) : throw new InvalidOperationException($"Expected a number, found {Describe(element)}.");

    public static bool Bool(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidOperationException($"Expected true or false, found {Describe(element)}."),
    };

    /// <summary>The elements of an array; a missing member counts as empty.</summary>
    public static JsonElement.ArrayEnumerator Array(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Array => element.EnumerateArray(),
        JsonValueKind.Undefined => EmptyArray.EnumerateArray(),
        _ => throw new InvalidOperationException($"Expected an array, found {Describe(element)}."),
    };

    public static JsonElement.ObjectEnumerator Object(JsonElement element) =>
        element.ValueKind == JsonValueKind.Object ? element.EnumerateObject() : throw new InvalidOperationException($"Expected an object, found {Describe(element)}.");

    private static readonly JsonElement EmptyArray = JsonDocument.Parse("[]").RootElement.Clone();

    private static string Describe(JsonElement element) =>
        element.ValueKind == JsonValueKind.Undefined ? "nothing" : element.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture);
}
