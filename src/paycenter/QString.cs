/*
 * Joins and formats text by refilling one static buffer and copying the result out as a string.
 */
using System.Globalization;
using System.Text;

/// <summary>Text joining in one shared buffer: main thread only.</summary>
public static class QString
{
    private static readonly StringBuilder shared = new(256);

    /// <summary>
    /// Each call wipes the buffer handed out before, so take its string before calling anything
    /// here again.
    /// </summary>
    public static StringBuilder GetShareStringBuilder()
    {
        shared.Clear();
        return shared;
    }

    public static string Concat(string? s1, string? s2) => GetShareStringBuilder().Append(s1).Append(s2).ToString();

    public static string Concat(string? s1, string? s2, string? s3) => GetShareStringBuilder().Append(s1).Append(s2).Append(s3).ToString();

    public static string Concat(params object?[] args)
    {
        var sb = GetShareStringBuilder();
        // Null adds nothing; an argument's own ToString must not use this class, as the buffer is
        // half filled.
        foreach (var a in args) sb.Append(Convert.ToString(a, CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    public static string Format(string src, params object?[] args) =>
        GetShareStringBuilder().AppendFormat(CultureInfo.InvariantCulture, src, args).ToString();
}
