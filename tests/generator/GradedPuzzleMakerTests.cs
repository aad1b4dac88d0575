/*
 * Checks that a puzzle code and a grade together settle one puzzle. Grades are confirmed by
 * running PuzzleGrader again on the finished level, so the maker's own Grade is not taken at its
 * word. The tests also cover repeatability, distinct boards per grade, and what happens when the
 * asked grade is out of reach.
 */
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Generator;

[Collection(TestCollections.LevelMaking)]
public class GradedPuzzleMakerTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so every case starts with the recent log emptied.
    /// Tests within one collection do not run in parallel with each other.
    /// </summary>
    public GradedPuzzleMakerTests() => Log.ClearRecent();

    public static TheoryData<string, PuzzleGrade> Asked => new()
    {
        { "E5-0000", PuzzleGrade.Relaxed },
        { "E5-0000", PuzzleGrade.Normal },
        { "E5-0000", PuzzleGrade.Hard },
        { "E8-4K7Q", PuzzleGrade.Relaxed },
        { "E8-4K7Q", PuzzleGrade.Hard },
        { "E12-7QX3", PuzzleGrade.Normal },
        { "E12-7QX3", PuzzleGrade.Fiendish },
    };

    [Theory]
    [MemberData(nameof(Asked))]
    public void A_code_and_a_grade_make_one_puzzle_of_that_grade_with_one_tiling(string text, PuzzleGrade grade)
    {
        var code = PuzzleCode.Parse(text);
        var made = GradedPuzzleMaker.Make(code, grade)!;
        Assert.Equal(grade, made.Grade);
        var level = made.Puzzle.CreateLevelData();
        Assert.Equal(grade, PuzzleGrader.Grade(level).Grade);
        Assert.Null(LevelFileChecker.Check(made.Puzzle.LevelText));
        Assert.Equal(TilingOutcome.One, TilingSolver.Count(level).Outcome);
        // Making it a second time must give the same text, character for character, or a shared
        // code would not name one puzzle.
        Assert.Equal(made.Puzzle.LevelText, GradedPuzzleMaker.Make(code, grade)!.Puzzle.LevelText);
    }

    [Fact]
    public void Each_grade_of_a_code_is_a_board_and_a_stamp_of_its_own()
    {
        var code = PuzzleCode.Parse("E6-0042");
        // Enum.GetValues sorts by value, so Take(3) picks the three lowest grades.
        var made = Enum.GetValues<PuzzleGrade>().Take(3).Select(g => GradedPuzzleMaker.Make(code, g)!.Puzzle.CreateLevelData()).ToList();
        made.Add(PuzzleMaker.Make(code)!.CreateLevelData());
        Assert.Equal(made.Count, made.Select(l => l.Timestamp).Distinct().Count());
        // The ungraded puzzle added last counts for the stamps but not here, so its board may
        // equal a graded one.
        Assert.Equal(3, made.Take(3).Select(l => BoardFingerprint.Of(l)).Distinct().Count());
    }

    [Fact]
    public void A_grade_a_size_cannot_reach_gives_the_nearest_one_met()
    {
        // Four pieces never need two guesses' worth of search.
        var made = GradedPuzzleMaker.Make(PuzzleCode.Parse("E4-0007"), PuzzleGrade.Fiendish)!;
        // Make still returns a puzzle here, and its Grade is the one reached, not the one asked
        // for.
        Assert.True(made.Grade < PuzzleGrade.Fiendish);
        Assert.Equal(made.Grade, PuzzleGrader.Grade(made.Puzzle.CreateLevelData()).Grade);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(12)]
    public void Every_grade_a_size_offers_is_made_at_that_grade(int pieces)
    {
        // Seeding with the size repeats the same codes on every run. The generator is shared by
        // all grades, so each grade draws further codes from the sequence.
        var random = new Random(pieces);
        // Grades that Offers turns down for a size are skipped, so a size that offers none would
        // pass without making anything.
        foreach (var grade in Enum.GetValues<PuzzleGrade>().Where(g => GradedPuzzleMaker.Offers(pieces, g)))
            for (var k = 0; k < 3; k++)
                Assert.Equal(grade, GradedPuzzleMaker.Make(PuzzleKinds.Endless.New(pieces, random), grade)!.Grade);
    }
}
