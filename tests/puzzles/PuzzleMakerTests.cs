/*
 * Checks that a puzzle code always makes the same level, and that the level is sound. Codes go
 * through PuzzleMaker.Make or GradedPuzzleMaker.Make, and the level text is compared with stored
 * fingerprints, so a change in the cutting, the random numbers or the text format shows up here.
 * Each sampled level must also pass the file checker and have exactly one tiling. The last class
 * runs the same work through PuzzleMakerWorker on a headless stage and expects the level that a
 * direct call gives, with a grading added.
 */
using System.Security.Cryptography;
using System.Text;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Puzzles;

/// <summary>
/// Sharing this collection keeps these tests from running at the same time as PuzzleCodeTests.
/// </summary>
[Collection(TestCollections.LevelMaking)]
public class PuzzleMakerTests
{
    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so each starts with an empty
    /// recent log.
    /// </summary>
    public PuzzleMakerTests() => Log.ClearRecent();

    /// <summary>
    /// Keeps the first 8 of the hash's 32 bytes as 16 uppercase hex digits, the form of the strings
    /// in the tables. It covers the whole text, so even a changed space gives another fingerprint.
    /// </summary>
    private static string Fingerprint(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];

    // The level a date makes is fixed by the code alone: any change here changes every player's daily.
    public static TheoryData<string, int, string> DailyFingerprints => new()
    {
        { "D-2020-01-01", 7, "1829369C4311F642" },
        { "D-2024-02-29", 8, "DFF5D34EF0EFB209" },
        { "D-2026-12-21", 5, "6A8C1E084D538884" },
        { "D-2026-12-22", 6, "C7D291C4108CAD53" },
        { "D-2026-12-23", 7, "309EF0F46749BFB9" },
        { "D-2026-12-24", 8, "EF4638A3BFA6DEF0" },
        { "D-2026-12-25", 9, "800E5C65C2285FC9" },
        { "D-2026-12-26", 10, "F5BD3C1930F99E50" },
        { "D-2026-12-27", 12, "D36761056BEDAEB6" },
        // the one date of them all whose first cut fails: it is made on the second
        { "D-2035-07-17", 6, "C7115A503B90E919" },
        { "D-2100-12-31", 9, "A46D604C8D3DFE37" },
    };

    [Theory]
    [MemberData(nameof(DailyFingerprints))]
    public void A_date_makes_the_same_level_every_time(string text, int pieces, string fingerprint)
    {
        var code = PuzzleCode.Parse(text);
        var made = PuzzleMaker.Make(code)!;
        // The stored value catches a change between builds; the second making below catches state
        // left over from the first within one run.
        Assert.Equal(fingerprint, Fingerprint(made.LevelText));
        Assert.Equal(made.LevelText, PuzzleMaker.Make(code)!.LevelText);
        var level = made.CreateLevelData();
        Assert.Equal(pieces, level.PolygonDatas.Count);
        // The grid side is one more than the piece count: a Monday puzzle of 5 pieces lies on a
        // grid of 6.
        Assert.Equal(pieces + 1, level.GridSize);
        // Cutting off "D-" and the dashes turns D-2026-12-25 into daily_20261225.
        Assert.Equal("daily_" + text[2..].Replace("-", ""), level.Id);
        AssertOneTiling(made);
    }

    // Endless codes are shared between players, graded ones too: the sizes the dailies never reach, and each grade.
    public static TheoryData<string, PuzzleGrade?, string> EndlessFingerprints => new()
    {
        { "E4-0001", null, "3BB9B52A66DDAD40" },
        { "E11-7KQ2", null, "175F8AFCC652C2E1" },
        { "E13-00A0", null, "9D8FFE855A233AE4" },
        { "E14-9ZZZ", null, "196F4D8CBB02E7F5" },
        { "E16-4K7Q", null, "0DA7B3F7165EDD8E" },
        { "E16N-4K7Q", PuzzleGrade.Normal, "5B92CF3CE21D9023" },
        { "E12H-0B3C", PuzzleGrade.Hard, "F0A6DB6CA7E6A208" },
        { "E16F-2M8P", PuzzleGrade.Fiendish, "2DA8446A4C56C026" },
    };

    [Theory]
    [MemberData(nameof(EndlessFingerprints))]
    public void An_endless_code_makes_the_same_level_every_time(string text, PuzzleGrade? grade, string fingerprint)
    {
        var code = PuzzleCode.Parse(text);
        // Graded rows call the graded maker directly, and its result carries the level in Puzzle;
        // the others take the plain path.
        var made = grade is { } g ? GradedPuzzleMaker.Make(code, g)!.Puzzle : PuzzleMaker.Make(code)!;
        Assert.Equal(fingerprint, Fingerprint(made.LevelText));
    }

    /// <summary>
    /// The sizes are written out, so a change to the range of endless sizes must be repeated here.
    /// </summary>
    public static TheoryData<int> Sizes => new() { 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_endless_puzzle_passes_the_check_and_has_one_tiling(int pieces)
    {
        // Seeding with the piece count gives each size its own eight codes, the same on each run.
        var random = new Random(pieces);
        for (var k = 0; k < 8; k++)
        {
            var made = PuzzleMaker.Make(PuzzleKinds.Endless.New(pieces, random))!;
            Assert.Equal(pieces, made.CreateLevelData().PolygonDatas.Count);
            // The id holds the seed as a decimal number, not as its letters: E8-4K7Q would be
            // endless8_150775.
            Assert.Equal($"endless{pieces}_{made.Code.Seed}", made.CreateLevelData().Id);
            AssertOneTiling(made);
        }
    }

    /// <summary>
    /// The two checks look at different forms of the puzzle. The checker reads the level text and
    /// returns null when it finds nothing wrong; the solver counts tilings on the data created from
    /// it.
    /// </summary>
    private static void AssertOneTiling(MadePuzzle made)
    {
        Assert.Null(LevelFileChecker.Check(made.LevelText));
        Assert.Equal(TilingOutcome.One, TilingSolver.Count(made.CreateLevelData()).Outcome);
    }

    // Codes one seed apart, one pair at each grade
    public static TheoryData<string, string> GradedNeighbours => new()
    {
        { "E4R-0000", "E4R-0001" },
        { "E5N-000V", "E5N-000W" },
        { "E8H-4K7Q", "E8H-4K7R" },
        { "E12F-0009", "E12F-000A" },
    };

    /// <summary>
    /// Neighbours follow the seed alphabet, so V (27) is followed by W (28) and 9 by A (10).
    /// </summary>
    [Theory]
    [MemberData(nameof(GradedNeighbours))]
    public void A_graded_code_makes_the_same_puzzle_of_its_grade_every_time_and_its_neighbour_another(string text, string next)
    {
        var code = PuzzleCode.Parse(text);
        var made = PuzzleMaker.Make(code)!;
        Assert.Equal(code, made.Code);
        // The grade is checked twice: as the maker recorded it, and as measured afresh from the
        // finished level.
        Assert.Equal(code.Grade, made.Grading!.Grade);
        Assert.Equal(code.Grade, PuzzleGrader.Grade(made.CreateLevelData()).Grade);
        Assert.Equal(made.LevelText, PuzzleMaker.Make(PuzzleCode.Parse(text))!.LevelText);
        AssertOneTiling(made);
        // The boards are compared, not the level texts, so a difference elsewhere in the text
        // would not be enough to pass.
        Assert.NotEqual(BoardFingerprint.Of(made), BoardFingerprint.Of(PuzzleMaker.Make(PuzzleCode.Parse(next))!));
        // the ungraded puzzle of the seed is graded only when asked
        Assert.Null(PuzzleMaker.Make(PuzzleKinds.Endless.TryCode(code.Pieces, code.Seed, out var plain) ? plain : default)!.Grading);
    }

    /// <summary>
    /// The default code is what a failed TryParse or TryCode leaves behind, so it must give null
    /// and not throw.
    /// </summary>
    [Fact]
    public void A_code_that_names_no_puzzle_makes_none() => Assert.Null(PuzzleMaker.Make(default));

    [Fact]
    public void The_stable_generator_gives_the_known_numbers_of_its_algorithm()
    {
        // SplitMix64 from state 0
        var random = new StableRandom(0);
        // Each call advances the state, so the three values must be drawn in this order from a new
        // generator.
        Assert.Equal(0xE220A8397B1DCDAFUL, random.NextUInt64());
        Assert.Equal(0x6E789E6AA1B965F4UL, random.NextUInt64());
        Assert.Equal(0x06C45D188009454FUL, random.NextUInt64());
        var draws = new StableRandom(9);
        // The upper bound of Next is exclusive while InRange includes both ends, hence 7 in one
        // and 6 in the other.
        Assert.All(Enumerable.Range(0, 1000).Select(_ => draws.Next(3, 7)), v => Assert.InRange(v, 3, 6));
    }
}

/// <summary>The maker's worker runs on the stage, so it stays with the tests that share it.</summary>
public class PuzzleMakerWorkerTests
{
    [Fact]
    public void The_worker_makes_the_puzzle_off_the_main_thread_and_hands_it_over_on_it()
    {
        using var runner = new HeadlessRunner();
        var code = PuzzleCode.Parse("E12-7QX3");
        var worker = new PuzzleMakerWorker(code);
        using var stopped = new ManualResetEventSlim();
        // Must be set before the worker starts, or a quick worker could stop with nobody signalled
        // and the wait below would time out.
        worker.OnStopped = stopped.Set;
        var mainThread = Environment.CurrentManagedThreadId;
        MadePuzzle? handed = null;
        // No managed thread has the id -1, so a callback that was not called cannot pass the
        // thread check.
        var callbackThread = -1;

        WorkerBehaviour.StartWorker(worker, w =>
        {
            handed = ((PuzzleMakerWorker)w).Result;
            callbackThread = Environment.CurrentManagedThreadId;
        });
        // This blocks the main thread until the worker stops, for 30 seconds at most, so the work
        // must finish without any frame being run.
        Assert.True(stopped.Wait(TimeSpan.FromSeconds(30)));
        // With the worker stopped, these frames give the stage its turns to hand the result over
        // on this thread.
        runner.Frames(2);

        Assert.Null(worker.error);
        Assert.Equal(mainThread, callbackThread);
        Assert.NotNull(handed);
        Assert.Equal(PuzzleMaker.Make(code)!.LevelText, handed.LevelText);
        // an ungraded code's puzzle comes graded, as it is measured
        Assert.Equal(PuzzleGrader.Grade(handed.CreateLevelData()).Grade, handed.Grading!.Grade);
        // By now the object named "worker" must be gone from the scene.
        Assert.Null(SceneObject.Find("worker"));
    }
}
