using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Generator;

[Collection(TestCollections.LevelMaking)]
public class TilingSolverTests
{
    public TilingSolverTests() => Log.ClearRecent();

    /// <summary>A piece at its solved place, its triangles as x1, y1, x2, y2, x3, y3 relative to its box.</summary>
    private static PolygonData Piece(float x, float y, float width, float height, params float[] points)
    {
        var piece = new PolygonData { gridBounds = new Rect(x, y, width, height) };
        for (var i = 0; i < points.Length; i += 6)
            piece.triangles.Add(new TriangleData(new Vector2(points[i], points[i + 1]), new Vector2(points[i + 2], points[i + 3]), new Vector2(points[i + 4], points[i + 5])));
        return piece;
    }

    private static PolygonData Square(float x, float y, bool otherDiagonal = false) => otherDiagonal
        ? Piece(x, y, 1, 1, 0, 0, 1, 0, 1, 1, 0, 0, 1, 1, 0, 1)
        : Piece(x, y, 1, 1, 0, 0, 1, 0, 0, 1, 1, 0, 1, 1, 0, 1);

    private static PolygonData Domino(float x, float y) => Piece(x, y, 2, 1, 0, 0, 2, 0, 0, 1, 2, 0, 2, 1, 0, 1);

    private static PolygonData LowerLeft(float x, float y) => Piece(x, y, 1, 1, 0, 0, 1, 0, 0, 1);

    // The upper right half of a cell holds no cell's probe wherever it lies.
    private static PolygonData UpperRight(float x, float y) => Piece(x, y, 1, 1, 1, 0, 1, 1, 0, 1);

    public static TheoryData<string, int, PolygonData[], TilingOutcome> Boards => new()
    {
        // four equal squares: swapping them changes nothing, though their triangles run two ways
        { "squares", 2, [Square(0, 0), Square(1, 0, true), Square(0, 1), Square(1, 1, true)], TilingOutcome.One },
        { "dominoes", 2, [Domino(0, 0), Domino(0, 1)], TilingOutcome.One },
        // the domino fits either row and the squares fill the other
        { "domino and squares", 2, [Domino(0, 0), Square(0, 1), Square(1, 1)], TilingOutcome.Several },
        { "halves", 1, [LowerLeft(0, 0), UpperRight(0, 0)], TilingOutcome.One },
        // eight halves in two kinds: the four that hold no probe go last, counted once however they are swapped
        {
            "many halves", 2, [LowerLeft(0, 0), LowerLeft(1, 0), LowerLeft(0, 1), LowerLeft(1, 1),
                UpperRight(0, 0), UpperRight(1, 0), UpperRight(0, 1), UpperRight(1, 1)], TilingOutcome.One
        },
        // a lying and a standing domino: right area, no tiling
        { "crossed dominoes", 2, [Domino(0, 0), Piece(0, 1, 1, 2, 0, 0, 1, 0, 0, 2, 1, 0, 1, 2, 0, 2)], TilingOutcome.None },
        { "too little area", 2, [Domino(0, 0), Square(0, 1)], TilingOutcome.None },
        // a corner half way up a side: the corners are scaled to whole numbers
        {
            "half-unit corner", 1, [Piece(0, 0, 1, 0.5f, 0, 0, 1, 0, 1, 0.5f),
                Piece(0, 0, 1, 1, 0, 0, 1, 0.5f, 1, 1, 0, 0, 1, 1, 0, 1)], TilingOutcome.One
        },
        { "a piece too wide for the board", 1, [Domino(0, 0)], TilingOutcome.None },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Counts_tilings_up_to_two(string board, int gridSize, PolygonData[] pieces, TilingOutcome expected)
    {
        var result = TilingSolver.Count(gridSize, pieces);
        Assert.True(expected == result.Outcome, $"{board}: {result.Outcome}, expected {expected}");
    }

    // Two tilings with the bound hit after the first was found must not read as one: at every bound the
    // answer is the full search's or a give-up, and no give-up once the bound allows the full search's steps.
    [Theory]
    [MemberData(nameof(Boards))]
    public void At_any_work_bound_the_count_is_the_full_one_or_a_give_up(string board, int gridSize, PolygonData[] pieces, TilingOutcome expected)
    {
        var full = TilingSolver.Count(gridSize, pieces);
        Assert.Equal(expected, full.Outcome);
        for (var limit = 0L; limit <= full.Work + 2; limit++)
        {
            var outcome = TilingSolver.Count(gridSize, pieces, limit).Outcome;
            // (a board whose areas do not add up is refused before any search step is counted)
            var enough = full.Work > 0 && limit >= full.Work;
            Assert.True(outcome == expected || outcome == TilingOutcome.GaveUp && !enough, $"{board}: {outcome} at a bound of {limit} steps (the full search takes {full.Work})");
        }
    }

    [Fact]
    public void A_board_with_two_tilings_found_late_never_reads_as_one_whatever_the_bound()
    {
        // three dominoes and three squares on a 3 by 3 board: many tilings, the second found well into the search
        PolygonData[] pieces = [Domino(0, 0), Domino(0, 1), Domino(0, 2), Square(2, 0), Square(2, 1), Square(2, 2)];
        var full = TilingSolver.Count(3, pieces);
        Assert.Equal(TilingOutcome.Several, full.Outcome);
        Assert.True(full.Work > 20, $"the search took only {full.Work} steps");
        var outcomes = new HashSet<TilingOutcome>();
        for (var limit = 0L; limit <= full.Work; limit++) outcomes.Add(TilingSolver.Count(3, pieces, limit).Outcome);
        Assert.Equal(new HashSet<TilingOutcome> { TilingOutcome.GaveUp, TilingOutcome.Several }, outcomes);
    }

    [Fact]
    public void Pieces_of_one_shape_are_grouped_however_they_are_cut_into_triangles()
    {
        Assert.Equal([[0, 1, 2, 3]], TilingSolver.IdenticalPieces(2, [Square(0, 0), Square(1, 0, true), Square(0, 1), Square(1, 1, true)]));
        Assert.Equal([[1, 2]], TilingSolver.IdenticalPieces(2, [Domino(0, 0), Square(0, 1), Square(1, 1)]));
        Assert.Empty(TilingSolver.IdenticalPieces(1, [LowerLeft(0, 0), UpperRight(0, 0)]));
    }

    [Fact]
    public void Past_its_work_bound_the_search_gives_up_and_says_so()
    {
        var result = TilingSolver.Count(2, [Domino(0, 0), Square(0, 1), Square(1, 1)], workLimit: 1);
        Assert.Equal(TilingOutcome.GaveUp, result.Outcome);
        Assert.False(result.IsUnique);
        Assert.Contains("1", result.Reason);
    }

    public static TheoryData<string, float> HostileNumbers => new()
    {
        { "not a number", float.NaN }, { "infinite", float.PositiveInfinity }, { "far off", 1e30f }, { "below the board", -1 },
        // a corner 2^-23 off the grid on a board of 128 needs more binary places than a long holds once multiplied
        { "too fine", 1 + MathF.Pow(2, -23) },
    };

    [Theory]
    [MemberData(nameof(HostileNumbers))]
    public void A_damaged_level_gives_a_clear_refusal_not_a_crash(string kind, float value)
    {
        var result = TilingSolver.Count(128, [Piece(0, 0, 2, 1, 0, 0, 2, 0, 0, 1, 2, 0, 2, value, 0, 1), Square(0, 1), Square(1, 1)]);
        Assert.True(result.Outcome == TilingOutcome.GaveUp, kind);
        Assert.False(string.IsNullOrEmpty(result.Reason));
    }

    private static readonly (string pack, int number)[] ShippedWithAnotherTiling =
    [
        ("first-steps", 3), ("first-steps", 6), ("first-steps", 10), ("first-steps", 19),
        ("warm-up", 16), ("stained-glass", 6), ("stained-glass", 15),
    ];

    [Fact]
    public void Of_the_shipped_levels_exactly_the_known_seven_have_another_tiling_and_it_is_a_real_one()
    {
        var folder = Path.Combine(TextAssets.FindAssetsFolder(), "levels");
        var several = new List<(string, int)>();
        var levels = 0;
        foreach (var pack in Directory.GetDirectories(folder).Select(Path.GetFileName).Order())
            for (var number = 1; File.Exists(LevelPath(folder, pack!, number)); number++)
            {
                levels++;
                var text = File.ReadAllText(LevelPath(folder, pack!, number));
                var level = new LevelData(TextAsset.FromText("level", text), pack!, number - 1);
                var result = TilingSolver.Count(level);
                Assert.NotEqual(TilingOutcome.GaveUp, result.Outcome);
                Assert.NotEqual(TilingOutcome.None, result.Outcome);
                if (result.Outcome != TilingOutcome.Several) continue;
                several.Add((pack!, number));
                // the other tiling moved into the file must itself pass the exact check, and differ from the level
                Assert.Null(LevelFileChecker.Check(WithPositions(text, result.OtherTiling!)));
                Assert.Contains(Enumerable.Range(0, level.PolygonDatas.Count), i => result.OtherTiling![i] != level.PolygonDatas[i].gridBounds.Position);
            }
        Assert.Equal(180, levels);
        Assert.Equal(ShippedWithAnotherTiling.Order(), several.Order());
    }

    private static string LevelPath(string folder, string pack, int number) =>
        Path.Combine(folder, pack, number == 1 ? "level.json" : $"level_{number - 1}.json");

    private static string WithPositions(string text, IReadOnlyList<Vector2> positions)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        var polygons = root["polygons"]!.AsArray();
        for (var i = 0; i < polygons.Count; i++)
        {
            var bounds = polygons[i]!["bounds"]!.AsArray();
            bounds[0] = positions[i].X;
            bounds[1] = positions[i].Y;
        }
        return root.ToJsonString();
    }
}
