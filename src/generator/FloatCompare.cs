using System.Globalization;

/// <summary>
/// Float comparison shared by the whole generator: separately computed coordinates of one place
/// must meet, so everything compares within a millionth of the larger value.
/// </summary>
public static class FloatCompare
{
    private const float Floor = float.Epsilon * 8f;

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Floor);

    /// <summary>The general format with at most 7 significant digits, as points print and key their groups.</summary>
    public static string Format(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
