using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace ferrix.Tangrove;

/// <summary>
/// What a board looks like, in 64 bits: two levels with the pieces in the same places and of the
/// same outlines share it, whatever their codes, stamps, triangles or piece order. Written as 16
/// hexadecimal digits for a save.
/// </summary>
public readonly record struct BoardFingerprint(ulong Value)
{
    /// <summary>The fingerprint of a level's board, or null for a level that cannot be read exactly.</summary>
    public static BoardFingerprint? Of(LevelData level) => Of(level.GridSize, level.PolygonDatas);

    public static BoardFingerprint? Of(int gridSize, IReadOnlyList<PolygonData> pieces)
    {
        var text = TilingSolver.BoardText(gridSize, pieces);
        if (text == null) return null;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        return new BoardFingerprint(BitConverter.ToUInt64(hash, 0));
    }

    public override string ToString() => Value.ToString("X16", CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, [NotNullWhen(true)] out BoardFingerprint? fingerprint)
    {
        fingerprint = null;
        if (text is not { Length: 16 } || !ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value)) return false;
        fingerprint = new BoardFingerprint(value);
        return true;
    }
}
