using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;
using static ferrix.Tangrove.GradingStepKind;

namespace Quadrelle.Tests.Generator;

public class PuzzleGraderTests
{
    /// <summary>A piece made of whole cells (board positions), two triangles a cell, placed where its lowest, leftmost cell says.</summary>
    private static PolygonData Cells(params (int x, int y)[] cells)
    {
        int x0 = cells.Min(c => c.x), y0 = cells.Min(c => c.y);
        var triangles = new List<TriangleData>();
        foreach (var (x, y) in cells)
        {
            Vector2 a = new(x - x0, y - y0), b = a + Vector2.UnitX, c = a + Vector2.One, d = a + Vector2.UnitY;
            triangles.Add(new TriangleData(a, b, c));
            triangles.Add(new TriangleData(a, c, d));
        }
        return new PolygonData
        {
            gridBounds = new Rect(x0, y0, cells.Max(c => c.x) - x0 + 1, cells.Max(c => c.y) - y0 + 1),
            triangles = triangles,
        };
    }

    private static PolygonData Box(int x, int y, int w, int h) =>
        Cells(Enumerable.Range(0, w * h).Select(k => (x + k % w, y + k / w)).ToArray());

    public sealed record Board(string Name, int Grid, PolygonData[] Pieces);

    private static readonly Board FourRows = new("four rows of one shape", 4, [Box(0, 0, 4, 1), Box(0, 1, 4, 1), Box(0, 2, 4, 1), Box(0, 3, 4, 1)]);

    // An L as large as the board fits one way only, and the square fills the corner it leaves.
    private static readonly Board CornerL = new("an L and a square", 3, [Cells((0, 0), (1, 0), (2, 0), (0, 1), (0, 2)), Box(1, 1, 2, 2)]);

    // A 4 x 3 block and a row: the row cannot lie in the middle (the block would fit nowhere), but
    // the block below and the row above or the other way round both tile, so only a guess decides.
    private static readonly Board BlockAndRow = new("a block and a row", 4, [Box(0, 0, 4, 3), Box(0, 3, 4, 1)]);

    // A column, a square and a domino tile a 3 x 3 board four ways: the column in the middle and the
    // domino across it are struck out, and then the column's side and the square's height need a guess each.
    private static readonly Board Staircase = new("a column, a square and a domino", 3,
        [Box(0, 0, 1, 3), Box(1, 0, 2, 2), Box(1, 2, 2, 1)]);

    // Four single cells and six dominoes have many tilings; no deduction ever holds for long.
    private static readonly Board Loose = new("single cells and dominoes", 4,
    [
        Box(0, 0, 1, 1), Box(1, 0, 1, 1), Box(2, 0, 1, 1), Box(3, 0, 1, 1),
        Box(0, 1, 2, 1), Box(2, 1, 2, 1), Box(0, 2, 2, 1), Box(2, 2, 2, 1), Box(0, 3, 2, 1), Box(2, 3, 2, 1),
    ]);

    public static TheoryData<Board, PuzzleGrade, int, GradingStep[]> Solves => new()
    {
        // board, grade, guesses on the path to a tiling, the steps of that path
        { FourRows, PuzzleGrade.Relaxed, 0, [new(Corner, 0, 0, 0), new(Edge, 1, 0, 1), new(Edge, 2, 0, 2), new(Corner, 3, 0, 3)] },
        { CornerL, PuzzleGrade.Relaxed, 0, [new(Corner, 1, 1, 1), new(Corner, 0, 0, 0)] },
        { BlockAndRow, PuzzleGrade.Hard, 1, [new(StruckOut, 1, 0, 1), new(StruckOut, 1, 0, 2), new(Guess, 0, 0, 0), new(Corner, 1, 0, 3)] },
        {
            Staircase, PuzzleGrade.Hard, 2,
            [new(StruckOut, 0, 1, 0), new(StruckOut, 2, 0, 1), new(StruckOut, 2, 1, 1), new(Guess, 0, 0, 0), new(Guess, 1, 1, 0), new(Edge, 2, 1, 2)]
        },
    };

    [Theory]
    [MemberData(nameof(Solves))]
    public void The_grader_solves_by_the_deductions_a_person_makes_and_counts_the_guesses(Board board, PuzzleGrade grade, int guesses, GradingStep[] steps)
    {
        var grading = PuzzleGrader.Grade(board.Grid, board.Pieces);
        Assert.True(grading.Solved, board.Name);
        Assert.Equal(steps, grading.Steps);
        Assert.Equal(guesses, grading.Guesses);
        Assert.Equal(grade, grading.Grade);
    }

    [Fact]
    public void Guesses_past_a_hard_puzzles_share_stop_the_solve_as_fiendish()
    {
        var grading = PuzzleGrader.Grade(Loose.Grid, Loose.Pieces);
        Assert.False(grading.Solved);
        Assert.Equal(PuzzleGrade.Fiendish, grading.Grade);
        Assert.Equal(PuzzleGrader.HardestGuesses + 1, grading.Guesses);
    }

    public static TheoryData<string, Board> Untileable => new()
    {
        { "pieces too small for the board", new Board("", 3, [Box(0, 0, 3, 1), Box(0, 1, 3, 1)]) },
        { "pieces too large for the board", new Board("", 2, [Box(0, 0, 2, 2), Box(0, 0, 1, 1)]) },
        { "a piece wider than the board", new Board("", 2, [Box(0, 0, 3, 1), Box(0, 1, 1, 1)]) },
    };

    [Theory]
    [MemberData(nameof(Untileable))]
    public void Pieces_that_cannot_tile_the_board_are_not_solved(string name, Board board) =>
        Assert.False(PuzzleGrader.Grade(board.Grid, board.Pieces).Solved, name);

    public static TheoryData<string, PuzzleGrade, int> MadePuzzles => new()
    {
        // made puzzles: one solved by deductions alone, two that need places struck out first
        { "E4-0000", PuzzleGrade.Relaxed, 0 },
        { "E4-0002", PuzzleGrade.Normal, 2 },
        { "E5-0004", PuzzleGrade.Normal, 3 },
    };

    [Theory]
    [MemberData(nameof(MadePuzzles))]
    public void A_made_puzzle_grades_by_how_it_is_solved(string code, PuzzleGrade grade, int struckOut)
    {
        var grading = PuzzleGrader.Grade(PuzzleMaker.Make(PuzzleCode.Parse(code))!.CreateLevelData());
        Assert.Equal((grade, struckOut, 0), (grading.Grade, grading.StruckOut, grading.Guesses));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(9)]
    public void A_solve_ends_on_the_made_puzzles_own_tiling(int pieces)
    {
        var random = new Random(pieces);
        for (var k = 0; k < 6; k++)
        {
            var level = PuzzleMaker.Make(PuzzleKinds.Endless.New(pieces, random))!.CreateLevelData();
            var grading = PuzzleGrader.Grade(level);
            if (!grading.Solved) continue; // past the guesses a grade needs to know
            var classes = TilingSolver.ShapeClasses(level.GridSize, level.PolygonDatas);
            var own = level.PolygonDatas.Select((p, i) => (classes[i], (int)p.gridBounds.x, (int)p.gridBounds.y)).Order();
            var placed = grading.Steps.Where(s => s.Kind != GradingStepKind.StruckOut).Select(s => (classes[s.Piece], s.X, s.Y)).Order();
            Assert.Equal(own, placed);
        }
    }
}
