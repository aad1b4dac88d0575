/*
 * Checks that a board's fingerprint depends on where its pieces lie and not on how they are
 * written down. Rect builds rectangular pieces and Of fingerprints a set of them; the tests
 * compare the results on a 2 x 2 grid, then check which texts parse.
 */
using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Generator;

public class BoardFingerprintTests
{
    /// <summary>A rectangle piece at (x, y) of w × h, cut into two triangles along one diagonal or the other.</summary>
    internal static PolygonData Rect(int x, int y, int w, int h, bool otherDiagonal = false)
    {
        // Corners are relative to the piece, and only gridBounds holds its place, so two pieces of
        // one size have identical triangles.
        var a = new Vector2(0, 0);
        var b = new Vector2(w, 0);
        var c = new Vector2(w, h);
        var d = new Vector2(0, h);
        return new PolygonData
        {
            gridBounds = new Rect(x, y, w, h),
            triangles = otherDiagonal ? [new TriangleData(a, b, d), new TriangleData(b, c, d)] : [new TriangleData(a, b, c), new TriangleData(a, c, d)],
        };
    }

    /// <summary>
    /// Value throws on null, so a board that gets no fingerprint fails the test rather than
    /// matching another null.
    /// </summary>
    private static BoardFingerprint Of(int grid, params PolygonData[] pieces) => BoardFingerprint.Of(grid, pieces)!.Value;

    [Fact]
    public void One_board_has_one_fingerprint_however_its_pieces_are_listed_or_cut()
    {
        var board = Of(2, Rect(0, 0, 2, 1), Rect(0, 1, 2, 1));
        Assert.Equal(board, Of(2, Rect(0, 1, 2, 1), Rect(0, 0, 2, 1)));
        Assert.Equal(board, Of(2, Rect(0, 0, 2, 1, otherDiagonal: true), Rect(0, 1, 2, 1)));
    }

    /// <summary>
    /// Each entry is compared with two 2 x 1 rows stacked. In the last one both rows lie at y = 0,
    /// so it is no tiling, yet it must still get a fingerprint.
    /// </summary>
    public static TheoryData<string, PolygonData[]> OtherBoards => new()
    {
        { "turned a quarter", [Rect(0, 0, 1, 2), Rect(1, 0, 1, 2)] },
        { "cut the other way", [Rect(0, 0, 2, 1), Rect(0, 1, 1, 1), Rect(1, 1, 1, 1)] },
        { "a piece moved", [Rect(0, 0, 2, 1), Rect(0, 0, 2, 1)] },
    };

    [Theory]
    [MemberData(nameof(OtherBoards))]
    public void Different_boards_have_different_fingerprints(string name, PolygonData[] pieces) =>
        Assert.True(Of(2, Rect(0, 0, 2, 1), Rect(0, 1, 2, 1)) != Of(2, pieces), name);

    /// <summary>
    /// The first text is one digit too long although its number is only 1, so leading zeros do not
    /// excuse the length. The second has the right length but ends in a letter past F.
    /// </summary>
    [Theory]
    [InlineData("00000000000000001", false)]
    [InlineData("000000000000000G", false)]
    [InlineData("", false)]
    [InlineData("FFFFFFFFFFFFFFFF", true)]
    public void Only_sixteen_hexadecimal_digits_read_as_a_fingerprint(string text, bool reads) =>
        Assert.Equal(reads, BoardFingerprint.TryParse(text, out _));
}
