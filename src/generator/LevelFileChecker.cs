/*
 * Turns the text of a level into null or a message naming the first problem. The checks run from
 * cheap to costly, and each stage relies on the ones before: the length, the JSON shape, each
 * piece's numbers, then the geometry. ReadPiece lets through only finite numbers in groups of six,
 * which CheckGeometry needs because it indexes and decomposes them without testing again.
 * CheckGeometry brings all coordinates to whole numbers on one shared scale, so its area and
 * overlap tests compare without rounding.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace ferrix.Tangrove;

/// <summary>
/// Validates level files: the members and their shapes, each piece's triangles against its bounds,
/// and, in exact arithmetic on the float values the game reads, that the triangles cover the board
/// exactly once (areas summing to the board and no two interiors overlapping).
/// </summary>
public static class LevelFileChecker
{
    /// <summary>
    /// Index counts within the piece, not across the level. The coordinates are board positions
    /// times 2^fractionBits, so two of these can be compared only when built with the same
    /// fractionBits.
    /// </summary>
    private readonly record struct Tri(int Piece, int Index, BigInteger X1, BigInteger Y1, BigInteger X2, BigInteger Y2, BigInteger X3, BigInteger Y3)
    {
        /// <summary>
        /// Twice the signed area, in squared scaled units: the sign tells the winding and zero
        /// means flat. The corners (0,0), (1,0), (0,1) give 1 with no fraction bits, and 4 with
        /// one.
        /// </summary>
        public BigInteger Cross => (X2 - X1) * (Y3 - Y1) - (Y2 - Y1) * (X3 - X1);
    }

    /// <summary>Null when the text is a good level, else the first problem found.</summary>
    public static string? Check(string text)
    {
        if (text.Length > LevelLimits.MaxFileChars) return $"too large: {text.Length} characters, at most {LevelLimits.MaxFileChars}";
        try
        {
            return CheckParsed(text);
        }
        catch (InvalidOperationException e)
        {
            // A name or text holding an unpaired surrogate escape parses but cannot be read as text.
            return "unreadable text: " + e.Message;
        }
    }

    /// <summary>
    /// Every value's kind is tested before it is read, since the TryGet calls throw on a value that
    /// is not a number instead of returning false.
    /// </summary>
    private static string? CheckParsed(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }

        // Elements read from the document's own memory, so nothing may use one after this block;
        // the float arrays are copies.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the root is not an object";
            var names = root.EnumerateObject().Select(p => p.Name).ToList();
            string[] expected = ["timestamp", "grid_size", "polygons"];
            // The comparison is by sequence, so a missing, extra, repeated or reordered member
            // fails. That is why the GetProperty calls below cannot miss.
            if (!names.SequenceEqual(expected)) return $"members are [{string.Join(", ", names)}], expected [{string.Join(", ", expected)}]";

            var timestamp = root.GetProperty("timestamp");
            if (timestamp.ValueKind != JsonValueKind.Number || !timestamp.TryGetUInt64(out _)) return "\"timestamp\" is not an unsigned integer";
            var gridElement = root.GetProperty("grid_size");
            if (gridElement.ValueKind != JsonValueKind.Number || !gridElement.TryGetInt32(out var gridSize)) return "\"grid_size\" is not an integer";
            if (gridSize < 1) return $"\"grid_size\" is {gridSize}";
            if (gridSize > LevelLimits.MaxGridSize) return $"\"grid_size\" is {gridSize}, at most {LevelLimits.MaxGridSize}";
            var polygons = root.GetProperty("polygons");
            if (polygons.ValueKind != JsonValueKind.Array) return "\"polygons\" is not an array";
            if (polygons.GetArrayLength() > LevelLimits.MaxPieces) return $"\"polygons\" holds {polygons.GetArrayLength()} pieces, at most {LevelLimits.MaxPieces}";

            var floats = new List<(float[] bounds, float[] points)>();
            var pieceIndex = 0;
            foreach (var piece in polygons.EnumerateArray())
            {
                var problem = ReadPiece(piece, pieceIndex, out var bounds, out var points);
                if (problem != null) return problem;
                floats.Add((bounds!, points!));
                pieceIndex++;
            }
            return CheckGeometry(gridSize, floats);
        }
    }

    /// <summary>
    /// Returns null for a good piece, and only then are both arrays sure to be set; after a problem
    /// either may be null or hold refused values.
    /// </summary>
    private static string? ReadPiece(JsonElement piece, int index, out float[]? bounds, out float[]? points)
    {
        bounds = null;
        points = null;
        var where = $"piece {index}";
        if (piece.ValueKind != JsonValueKind.Object) return where + " is not an object";
        var names = piece.EnumerateObject().Select(p => p.Name).ToList();
        if (!names.SequenceEqual(new[] { "bounds", "triangle_points" })) return $"{where} has members [{string.Join(", ", names)}], expected [bounds, triangle_points]";

        bounds = ReadFloats(piece.GetProperty("bounds"));
        if (bounds == null || bounds.Length != 4) return where + ": \"bounds\" is not an array of 4 numbers";
        points = ReadFloats(piece.GetProperty("triangle_points"));
        if (points == null) return where + ": \"triangle_points\" is not an array of numbers";
        // Six numbers make one triangle, so 12 are two triangles and 8 are refused. Refusing an
        // empty array also gives the span computed in CheckGeometry at least one point.
        if (points.Length == 0 || points.Length % 6 != 0) return $"{where}: \"triangle_points\" holds {points.Length} numbers, not a positive multiple of 6";
        if (points.Length > LevelLimits.MaxTrianglePoints) return $"{where}: \"triangle_points\" holds {points.Length} numbers, at most {LevelLimits.MaxTrianglePoints}";
        // A number such as 1e39 is valid JSON but becomes infinity as a float. Decompose has no
        // case for that and would read it as 2^128, so it must stop here.
        if (bounds.Any(v => !float.IsFinite(v)) || points.Any(v => !float.IsFinite(v))) return where + " has a number out of range";
        // Drops snap to whole grid units: a piece whose solved place is between them can never be put there.
        if (bounds[0] != MathF.Floor(bounds[0]) || bounds[1] != MathF.Floor(bounds[1]))
            return $"{where} rests at [{bounds[0].ToString(CultureInfo.InvariantCulture)}, {bounds[1].ToString(CultureInfo.InvariantCulture)}], not at a whole grid position";
        return null;
    }

    /// <summary>
    /// Null means the shape is wrong; an empty array comes back empty, and the callers judge the
    /// length. Each number is rounded to the nearest float here, and every later check works on
    /// that float.
    /// </summary>
    private static float[]? ReadFloats(JsonElement array)
    {
        if (array.ValueKind != JsonValueKind.Array) return null;
        var values = new float[array.GetArrayLength()];
        var i = 0;
        foreach (var element in array.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Number) return null;
            values[i++] = element.GetSingle();
        }
        return values;
    }

    private static string? CheckGeometry(int gridSize, List<(float[] bounds, float[] points)> pieces)
    {
        // One power-of-two scale turns every float (and every sum of two) into an exact integer.
        var fractionBits = 0;
        // The largest need among all pieces wins, because triangles of different pieces are
        // compared later: 0.5 needs one bit and 0.375 three, so with both present they become 4
        // and 3.
        foreach (var (bounds, points) in pieces)
        {
            foreach (var v in bounds) fractionBits = Math.Max(fractionBits, FractionBits(v));
            foreach (var v in points) fractionBits = Math.Max(fractionBits, FractionBits(v));
        }

        var triangles = new List<Tri>();
        for (var p = 0; p < pieces.Count; p++)
        {
            var (bounds, points) = pieces[p];
            var where = $"piece {p}";
            float width = bounds[2], height = bounds[3];
            if (width < 0 || height < 0) return $"{where}: bounds have a negative size";
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (var i = 0; i < points.Length; i += 2)
            {
                float x = points[i], y = points[i + 1];
                // Points are relative to the piece's lower left corner. These are plain
                // comparisons with no arithmetic, so floats are exact enough.
                if (x < 0 || y < 0 || x > width || y > height)
                    return $"{where}: triangle {i / 6} has the point [{x}, {y}] outside its bounds";
                minX = Math.Min(minX, x);
                minY = Math.Min(minY, y);
                maxX = Math.Max(maxX, x);
                maxY = Math.Max(maxY, y);
            }
            // The bounds must fit tightly: a lone triangle (0,0), (2,0), (0,1) needs width 2 and
            // height 1.
            if (minX != 0 || minY != 0 || maxX != width || maxY != height)
                return $"{where}: bounds [{bounds[0]}, {bounds[1]}, {width}, {height}] do not match its triangles, which span [{minX}, {minY}] to [{maxX}, {maxY}]";

            var left = Exact(bounds[0], fractionBits);
            var bottom = Exact(bounds[1], fractionBits);
            var board = new BigInteger(gridSize) << fractionBits;
            // The sums are taken on the scaled integers because float addition can round: 16777216
            // + 1 gives 16777216 again. The area test below proves a full cover only if no piece
            // leaves the board.
            if (left < 0 || bottom < 0 || left + Exact(width, fractionBits) > board || bottom + Exact(height, fractionBits) > board)
                return $"{where}: bounds [{bounds[0]}, {bounds[1]}, {width}, {height}] leave the board";

            for (var i = 0; i < points.Length; i += 6)
            {
                triangles.Add(new Tri(p, i / 6,
                    left + Exact(points[i], fractionBits), bottom + Exact(points[i + 1], fractionBits),
                    left + Exact(points[i + 2], fractionBits), bottom + Exact(points[i + 3], fractionBits),
                    left + Exact(points[i + 4], fractionBits), bottom + Exact(points[i + 5], fractionBits)));
            }
        }

        // Absolute values let triangles wind either way. For a grid of 2 with one fraction bit,
        // two halves of the board give 16 each, matching 2 * (4 << 2) = 32.
        var twiceArea = BigInteger.Zero;
        foreach (var t in triangles) twiceArea += BigInteger.Abs(t.Cross);
        var expectedTwice = 2 * ((new BigInteger(gridSize) * gridSize) << (2 * fractionBits));
        if (twiceArea != expectedTwice)
            return $"the triangles cover an area of {Describe(twiceArea, 2 * fractionBits + 1)}, not {gridSize * gridSize}";

        // Pairs within one piece are tested too. The equal area alone could hide a gap behind an
        // overlap of the same size; with no overlap either, no gap can remain.
        for (var i = 0; i < triangles.Count; i++)
        for (var j = i + 1; j < triangles.Count; j++)
        {
            if (InteriorsOverlap(triangles[i], triangles[j]))
                return $"triangle {triangles[i].Index} of piece {triangles[i].Piece} overlaps triangle {triangles[j].Index} of piece {triangles[j].Piece}";
        }
        return null;
    }

    /// <summary>
    /// Only for the message, so rounding to double does no harm. The caller's shift has one bit
    /// more than the squared scale, which halves the doubled area.
    /// </summary>
    private static string Describe(BigInteger value, int shift) =>
        ((double)value / Math.Pow(2, shift)).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Two triangles' interiors meet unless a line through a side of one has the other wholly on its
    /// far side (touching allowed); for convex shapes that test is exact. Flat triangles have no interior.
    /// </summary>
    private static bool InteriorsOverlap(Tri a, Tri b)
    {
        // Flat triangles must leave before the side test, which needs a nonzero orientation. They
        // also add no area.
        if (a.Cross.IsZero || b.Cross.IsZero) return false;
        return !(SeparatedBySideOf(a, b) || SeparatedBySideOf(b, a));
    }

    /// <summary>
    /// True when some side of t has no corner of other strictly on t's inner side. For t = (0,0),
    /// (2,0), (0,2) and other = (2,0), (2,2), (0,2), the slanted side gives signs 0, -1, 0 against
    /// orientation 1, so they only touch.
    /// </summary>
    private static bool SeparatedBySideOf(Tri t, Tri other)
    {
        var xs = new[] { t.X1, t.X2, t.X3 };
        var ys = new[] { t.Y1, t.Y2, t.Y3 };
        var ox = new[] { other.X1, other.X2, other.X3 };
        var oy = new[] { other.Y1, other.Y2, other.Y3 };
        var orientation = t.Cross.Sign;
        for (var k = 0; k < 3; k++)
        {
            var ax = xs[k];
            var ay = ys[k];
            var dx = xs[(k + 1) % 3] - ax;
            var dy = ys[(k + 1) % 3] - ay;
            var allOutside = true;
            for (var m = 0; m < 3 && allOutside; m++)
            {
                // Comparing with t's own orientation, not a fixed sign, makes the test work for
                // both windings.
                var side = (dx * (oy[m] - ay) - dy * (ox[m] - ax)).Sign;
                if (side == orientation) allOutside = false;
            }
            if (allOutside) return true;
        }
        return false;
    }

    /// <summary>How many binary places after the point the float needs.</summary>
    private static int FractionBits(float value)
    {
        // Halving an even mantissa while raising the exponent keeps the value: 0.75 starts as
        // 12582912 * 2^-24 and ends as 3 * 2^-2, so two places. The zero test is what ends the
        // loop for 0.
        var (mantissa, e) = Decompose(value);
        while (mantissa != 0 && (mantissa & 1) == 0)
        {
            mantissa >>= 1;
            e++;
        }
        return mantissa == 0 ? 0 : Math.Max(0, -e);
    }

    /// <summary>
    /// Gives value * 2^fractionBits. It is exact only if fractionBits is at least
    /// FractionBits(value), as then a right shift drops nothing but zero bits: 0.75 with 3 bits is
    /// 12582912 &gt;&gt; 21 = 6.
    /// </summary>
    private static BigInteger Exact(float value, int fractionBits)
    {
        var (mantissa, e) = Decompose(value);
        var shift = e + fractionBits;
        var result = shift >= 0 ? new BigInteger(mantissa) << shift : new BigInteger(mantissa) >> -shift;
        return value < 0 ? -result : result;
    }

    /// <summary>|value| = mantissa * 2^exponent, exactly.</summary>
    private static (int mantissa, int exponent) Decompose(float value)
    {
        var bits = BitConverter.SingleToInt32Bits(value);
        var biased = (bits >> 23) & 0xFF;
        var mantissa = bits & 0x7FFFFF;
        // Subnormal floats and zero have no implied leading bit and share one fixed exponent;
        // other finite floats get the bit added below. The sign is left to the caller.
        if (biased == 0) return (mantissa, -149);
        return (mantissa | 0x800000, biased - 150);
    }
}
