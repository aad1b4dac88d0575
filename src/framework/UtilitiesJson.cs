/*
 * Turns an object graph into JSON text by the runtime type of each value. ConvertToJsonString
 * creates one StringBuilder and passes it to WriteJson, which calls itself for each member or item
 * and so appends the text in document order. Strings and map keys go through WriteJsonString and
 * AppendEscaped, floats and other span-formattable values through AppendFormatted in the invariant
 * culture. The quote-escape flag is handed down unchanged, since quotes at any depth must be
 * escaped alike. The data must not contain itself, because the recursion ends only at the leaves.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace ferrix;

public static partial class Utilities
{
    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, with fractions.</summary>
    public static double SystemTimeInMilliseconds => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>
    /// Writes maps, lists, strings, bools and numbers as compact JSON, map members in their iteration
    /// order. Text inside strings and keys is escaped so it always reads back as written. With
    /// <paramref name="addQuoteEscapes"/> the whole result is itself escaped for embedding in a string.
    /// </summary>
    public static string ConvertToJsonString(object? data, bool addQuoteEscapes)
    {
        var builder = new StringBuilder();
        WriteJson(builder, data, addQuoteEscapes);
        return builder.ToString();
    }

    private static void WriteJson(StringBuilder b, object? data, bool escapeQuotes)
    {
        // The case order matters: string and the maps are also IEnumerable and would come out as
        // arrays further down, and char and float are also ISpanFormattable. A bool needs its own
        // case because its ToString gives True, which is not JSON.
        switch (data)
        {
            case null:
                b.Append("null");
                break;
            case string text:
                WriteJsonString(b, text, escapeQuotes);
                break;
            case char c:
                WriteJsonString(b, c.ToString(), escapeQuotes);
                break;
            case bool flag:
                b.Append(flag ? "true" : "false");
                break;
            // The save file is built from these two; walking them directly spares a boxed entry per member.
            case Dictionary<string, object> members:
            {
                b.Append('{');
                var first = true;
                foreach (var (key, value) in members)
                {
                    if (!first) b.Append(',');
                    first = false;
                    WriteJsonString(b, key, escapeQuotes);
                    b.Append(':');
                    WriteJson(b, value, escapeQuotes);
                }
                b.Append('}');
                break;
            }
            case List<object> items:
            {
                b.Append('[');
                for (var i = 0; i < items.Count; i++)
                {
                    if (i > 0) b.Append(',');
                    WriteJson(b, items[i], escapeQuotes);
                }
                b.Append(']');
                break;
            }
            case IDictionary map:
            {
                b.Append('{');
                var first = true;
                foreach (DictionaryEntry entry in map)
                {
                    if (!first) b.Append(',');
                    first = false;
                    // Keys need not be strings: the int key 7 becomes "7", and the invariant
                    // culture keeps the decimal point in a key such as 1.5.
                    WriteJsonString(b, Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "", escapeQuotes);
                    b.Append(':');
                    WriteJson(b, entry.Value, escapeQuotes);
                }
                b.Append('}');
                break;
            }
            case IEnumerable list:
            {
                b.Append('[');
                var first = true;
                foreach (var element in list)
                {
                    if (!first) b.Append(',');
                    first = false;
                    WriteJson(b, element, escapeQuotes);
                }
                b.Append(']');
                break;
            }
            // At most seven significant digits are kept, so 16777216f is written as 1.677722E+07.
            case float f:
                AppendFormatted(b, f, "G7");
                break;
            case ISpanFormattable number:
                AppendFormatted(b, number, null);
                break;
            case IFormattable number:
                b.Append(number.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                b.Append(data);
                break;
        }
    }

    // Numbers are formatted on the stack rather than through a string each.
    private static void AppendFormatted<T>(StringBuilder b, T number, string? format) where T : ISpanFormattable
    {
        Span<char> buffer = stackalloc char[64];
        // TryFormat returns false when 64 characters are too few, as for a long BigInteger; the
        // value then goes through a string, so it is not cut short.
        if (number.TryFormat(buffer, out var written, format, CultureInfo.InvariantCulture)) b.Append(buffer[..written]);
        else b.Append(number.ToString(format, CultureInfo.InvariantCulture));
    }

    private static void WriteJsonString(StringBuilder b, string text, bool escapeQuotes)
    {
        // With the flag, the delimiters are escaped too: the key a comes out as \"a\" and is plain
        // "a" after one unescaping.
        var quote = escapeQuotes ? "\\\"" : "\"";
        b.Append(quote);
        if (!escapeQuotes) AppendEscaped(b, text);
        else
        {
            // Embedded text is unescaped once before it is read as JSON, so its own escapes are doubled.
            var inner = new StringBuilder();
            // Two passes: a"b first becomes a\"b, then a\\\"b. The outer unescaping brings back
            // a\"b, which the JSON reader turns into a"b.
            AppendEscaped(inner, text);
            AppendEscaped(b, inner.ToString());
        }
        b.Append(quote);
    }

    private static void AppendEscaped(StringBuilder b, string text)
    {
        // Text with nothing to escape is appended whole instead of character by character.
        if (!NeedsEscaping(text))
        {
            b.Append(text);
            return;
        }
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                case '\b': b.Append("\\b"); break;
                case '\f': b.Append("\\f"); break;
                default:
                    if (c < ' ') b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
    }

    /// <summary>
    /// Must report every character that AppendEscaped replaces, or the shortcut there would let it
    /// through raw; the short forms such as \n and \t all lie below the space.
    /// </summary>
    private static bool NeedsEscaping(string text)
    {
        foreach (var c in text)
            if (c < ' ' || c == '"' || c == '\\') return true;
        return false;
    }
}
