using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ferrix;

/// <summary>
/// Reading values out of a parsed JSON tree the way level and save files need them. A member of the
/// wrong kind throws <see cref="InvalidOperationException"/> or <see cref="FormatException"/>, which the
/// loaders catch as one "this section is broken" case.
/// </summary>
public static class JsonRead
{
    /// <summary>The text of a value: a string as it is, a number or literal as written in the file.</summary>
    public static string? Text(JsonNode? node)
    {
        if (node == null) return null;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        return node.ToJsonString();
    }

    public static int Int(JsonNode? node)
    {
        if (node is not JsonValue v) throw new InvalidOperationException($"Expected an integer, found {Describe(node)}.");
        if (v.TryGetValue<int>(out var i)) return i;
        // Numbers written with a fraction part (3.0) still count when they are whole.
        if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
            return (int)d;
        throw new InvalidOperationException($"Expected an integer, found {Describe(node)}.");
    }

    public static float Float(JsonNode? node)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number) return Finite(v.GetValue<float>(), node.ToJsonString());
        throw new InvalidOperationException($"Expected a number, found {Describe(node)}.");
    }

    /// <summary>
    /// A number beyond the float range reads as infinity, which no board can use and which would be
    /// written back as text no JSON reader takes: it counts as a member of the wrong kind.
    /// </summary>
    internal static float Finite(float value, string written) =>
        float.IsFinite(value) ? value : throw new InvalidOperationException($"The number {written} is too large.");

    /// <summary>The elements of an array member; a missing member counts as empty.</summary>
    public static JsonArray Array(JsonNode? node) => node switch
    {
        null => new JsonArray(),
        JsonArray a => a,
        _ => throw new InvalidOperationException($"Expected an array, found {Describe(node)}."),
    };

    private static string Describe(JsonNode? node) => node == null ? "nothing" : node.GetValueKind().ToString().ToLower(CultureInfo.InvariantCulture);
}
