/*
 * Blends, clamps and compares floats through stateless helpers.
 */
using System.Numerics;

namespace Quadrelle.Platform;

public static class Mathf
{
    /// <summary>
    /// Smallest positive float; it keeps the tolerance in Approximately above zero when both
    /// operands are 0.
    /// </summary>
    public const float Epsilon = 1.401298E-45f;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
    /// <summary>
    /// Equal ends return 0 instead of dividing by zero; values outside the range clamp to 0 or 1.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Float equality within a tolerance scaled to the operands, as UI code needs it.</summary>
    public static bool Approximately(float a, float b) =>
        Math.Abs(b - a) < Math.Max(1E-06f * Math.Max(Math.Abs(a), Math.Abs(b)), Epsilon * 8f);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Clamp01(t));
}
