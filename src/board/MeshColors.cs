using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>Vertex colors go out at 8 bits a channel, as the drawn mesh stores them.</summary>
internal static class MeshColors
{
    public static Color ToBytes(Color c) => Color.FromBytes(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
