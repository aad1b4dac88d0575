/*
 * Checks that the short text codes naming daily and endless puzzles read and write without loss.
 * Most tests run one loop: text goes through PuzzleCode.Parse or TryParse, the fields are
 * compared, and ToString must give the same text back. Others build codes through
 * PuzzleKinds.Daily and PuzzleKinds.Endless, which must accept and refuse the same dates, sizes,
 * seeds and grades as the parser does. No puzzle is made here; only the codes, their stamps and
 * their level indexes are compared.
 */
using ferrix.Tangrove;
using Xunit;

namespace Quadrelle.Tests.Puzzles;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// PuzzleMakerTests, which names the same collection.
/// </summary>
[Collection(TestCollections.LevelMaking)]
public class PuzzleCodeTests
{
    /// <summary>
    /// The seed is four base-32 digits, highest first, in an alphabet that leaves out I, L, O and
    /// U. In 4K7Q the digits are 4, 19, 7 and 23, so the seed is 4*32768 + 19*1024 + 7*32 + 23 =
    /// 150775. The two zeros in the daily rows are only fillers: pieces and seed are compared for
    /// endless codes alone.
    /// </summary>
    [Theory]
    [InlineData("D-2026-12-25", "daily", 0, 0)]
    [InlineData("D-2020-01-01", "daily", 0, 0)]
    [InlineData("D-2100-12-31", "daily", 0, 0)]
    [InlineData("E8-4K7Q", "endless", 8, (4 << 15) | (19 << 10) | (7 << 5) | 23)]
    [InlineData("E4-0000", "endless", 4, 0)]
    [InlineData("E16-ZZZZ", "endless", 16, EndlessPuzzles.MaxSeed)]
    public void A_code_reads_back_as_it_is_written(string text, string kindName, int pieces, int seed)
    {
        // Single also fails when the table of kinds lacks the name or holds it twice.
        var kind = PuzzleKinds.All.Single(k => k.Name == kindName);
        var code = PuzzleCode.Parse(text);
        Assert.Equal(kind, code.Kind);
        Assert.Equal(text, code.ToString());
        Assert.Equal(code, PuzzleCode.Parse(code.ToString()));
        if (kind == PuzzleKinds.Endless)
        {
            Assert.Equal(pieces, code.Pieces);
            Assert.Equal(seed, code.Seed);
        }
        else Assert.Equal(DailyPuzzles.Pieces(code.Date.DayOfWeek), code.Pieces);
        // typed by hand in small letters, or with spaces around, it is the same code
        Assert.Equal(code, PuzzleCode.Parse("  " + text.ToLowerInvariant() + " "));
    }

    // Graded codes, and the codes written before grades, which still read: same size and seed, no grade.
    public static TheoryData<string, int, PuzzleGrade?, int> Graded => new()
    {
        { "E8N-4K7Q", 8, PuzzleGrade.Normal, (4 << 15) | (19 << 10) | (7 << 5) | 23 },
        { "E4R-0000", 4, PuzzleGrade.Relaxed, 0 },
        { "E8R-0001", 8, PuzzleGrade.Relaxed, 1 },
        { "E5H-000V", 5, PuzzleGrade.Hard, 27 },
        { "E12F-ZZZZ", 12, PuzzleGrade.Fiendish, EndlessPuzzles.MaxSeed },
        { "E16F-0000", 16, PuzzleGrade.Fiendish, 0 },
        { "E16N-7QX3", 16, PuzzleGrade.Normal, (7 << 15) | (23 << 10) | (29 << 5) | 3 },
        { "E8-4K7Q", 8, null, (4 << 15) | (19 << 10) | (7 << 5) | 23 },
    };

    /// <summary>
    /// The rows sit on the edges of what each grade allows, such as Hard from 5 pieces and Fiendish
    /// from 12. The last row has no grade letter and must give null, not a default grade.
    /// </summary>
    [Theory]
    [MemberData(nameof(Graded))]
    public void An_endless_code_names_its_grade_and_one_written_without_reads_as_ungraded(string text, int pieces, PuzzleGrade? grade, int seed)
    {
        var code = PuzzleCode.Parse(text);
        // The rule is part of the comparison because the text does not carry it: whatever is
        // parsed, graded or not, comes out on the mixed rule.
        Assert.Equal((PuzzleKinds.Endless, pieces, grade, seed, SeedRule.Mixed), (code.Kind, code.Pieces, code.Grade, code.Seed, code.Rule));
        Assert.Equal(text, code.ToString());
        Assert.Equal(code, PuzzleCode.Parse(text.ToLowerInvariant()));
        // Building from the parts must give the same value as reading the text, with a null grade
        // standing for the ungraded code.
        Assert.True(PuzzleKinds.Endless.TryCode(pieces, seed, grade, out var built));
        Assert.Equal(code, built);
    }

    [Fact]
    public void The_grades_of_one_seed_are_codes_levels_and_stamps_of_their_own()
    {
        // The list holds the ungraded code, the same code on the stepped rule, and then one code
        // for each grade offered at 8 pieces. The order matters, as codes[2] below has to be the
        // first graded one.
        var ungraded = PuzzleCode.Parse("E8-4K7Q");
        var codes = new[] { ungraded, ungraded.Under(SeedRule.Stepped) }
            .Concat(EndlessPuzzles.Grades(8).Select(g => PuzzleKinds.Endless.Graded(ungraded, g))).ToList();
        Assert.Equal(codes.Count, codes.Distinct().Count());
        // Stamps must tell all the codes apart, even the stepped and the mixed one, which share
        // their written text.
        Assert.Equal(codes.Count, codes.Select(c => PuzzleKinds.Endless.Stamp(c)).Distinct().Count());
        // the stepped rule is not written: its code reads back on the mixed one
        Assert.Equal(codes.Count - 1, codes.Select(c => PuzzleKinds.Endless.LevelIndex(c)).Distinct().Count());
        Assert.Equal(ungraded, PuzzleCode.Parse(ungraded.Under(SeedRule.Stepped).ToString()));
        // a graded code is never on the stepped rule
        Assert.Equal(SeedRule.Mixed, codes[2].Under(SeedRule.Stepped).Rule);
    }

    [Fact]
    public void Every_size_and_many_seeds_round_trip()
    {
        // The fixed seed draws the same codes on each run, so a failure can be repeated.
        var random = new Random(3);
        for (var pieces = EndlessPuzzles.MinPieces; pieces <= EndlessPuzzles.MaxPieces; pieces++)
            for (var k = 0; k < 200; k++)
            {
                var code = PuzzleKinds.Endless.New(pieces, random);
                // The parser's own explanation is passed as the assertion message, so a failing
                // round trip says why the text was refused.
                Assert.True(PuzzleCode.TryParse(code.ToString(), out var back, out var problem), problem);
                Assert.Equal(code, back);
                // The character class holds exactly 32 characters: ten digits and the 22 letters
                // left without I, L, O and U. Four of them cover 20 bits.
                Assert.Matches(@"^E\d{1,2}-[0-9A-HJKMNP-TV-Z]{4}$", code.ToString());
                foreach (var grade in EndlessPuzzles.Grades(pieces))
                {
                    // Only the grades offered at this size are asked for, since a size and grade
                    // that do not go together have no code.
                    var graded = PuzzleKinds.Endless.New(pieces, grade, random);
                    Assert.Equal(graded, PuzzleCode.Parse(graded.ToString()));
                    Assert.Matches(@"^E\d{1,2}[RNHF]-[0-9A-HJKMNP-TV-Z]{4}$", graded.ToString());
                }
            }
    }

    /// <summary>
    /// Several rows are texts that a lenient number or date parser would take, such as E08, E+8 and
    /// 2026-2-3. They must fail, because an accepted one would be written back differently from how
    /// it was read. The graded rows also check that a well-formed letter is refused at a size its
    /// grade does not come in.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("X")]
    [InlineData("D-")]
    [InlineData("D-2019-12-31")] // before the first daily
    [InlineData("D-2101-01-01")] // after the last
    [InlineData("D-2026-02-30")]
    [InlineData("D-2026-2-3")]
    [InlineData("D-20261225")]
    [InlineData("D-2026-12-25x")]
    [InlineData("E3-0000")] // too few pieces
    [InlineData("E17-0000")] // too many
    [InlineData("E08-4K7Q")]
    [InlineData("E8-4K7")]
    [InlineData("E8-4K7QQ")]
    [InlineData("E8-4K7I")] // I, L, O and U are not seed letters
    [InlineData("E8-4KLQ")]
    [InlineData("E8_4K7Q")]
    [InlineData("E-4K7Q")]
    [InlineData("E+8-4K7Q")]
    [InlineData("E8-4K\n7Q")]
    [InlineData("D-2026-12-25\u0000")]
    [InlineData("E8X-4K7Q")] // not a grade's letter
    [InlineData("E8NN-4K7Q")]
    [InlineData("E8-N-4K7Q")]
    [InlineData("EN8-4K7Q")]
    [InlineData("EN-4K7Q")]
    [InlineData("E8N4K7Q")]
    [InlineData("E8N-")]
    [InlineData("E4F-0000")] // four pieces never come Fiendish
    [InlineData("E11F-0000")]
    [InlineData("E9R-0000")] // nor nine Relaxed
    [InlineData("E4H-0000")]
    [InlineData("E3N-0000")]
    [InlineData("E17N-0000")]
    [InlineData("E08N-0000")]
    public void A_malformed_code_is_refused_with_the_forms(string? text)
    {
        // A refusal must leave the default code behind, not a half-read one.
        Assert.False(PuzzleCode.TryParse(text, out var code, out var problem));
        Assert.Equal(default, code);
        // The message opens with the quoted input, for null as well. The next check covers the row
        // ending in a NUL character, which must not reach the message raw.
        Assert.StartsWith("\"", problem);
        Assert.DoesNotContain('\0', problem);
        // Assert.Throws wants exactly FormatException, so null may not surface as an
        // ArgumentNullException.
        var e = Assert.Throws<FormatException>(() => PuzzleCode.Parse(text));
        Assert.Contains(PuzzleCode.Forms, e.Message);
    }

    [Fact]
    public void A_long_malformed_code_is_shown_cut_short()
    {
        // The message quotes the input, so without a cut it would grow with whatever was pasted
        // in.
        Assert.False(PuzzleCode.TryParse(new string('x', 10_000), out _, out var problem));
        Assert.True(problem.Length < 100);
    }

    /// <summary>
    /// The rows take both ends of the range, the day just outside each, a leap day, and the
    /// smallest and largest dates DateOnly can hold.
    /// </summary>
    public static TheoryData<int, int, int, bool> Dates => new()
    {
        { 2020, 1, 1, true }, { 2100, 12, 31, true }, { 2019, 12, 31, false }, { 2101, 1, 1, false },
        { 1, 1, 1, false }, { 9999, 12, 31, false }, { 2024, 2, 29, true },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void Dailies_run_from_2020_to_2100(int year, int month, int day, bool made)
    {
        var date = new DateOnly(year, month, day);
        Assert.Equal(made, PuzzleKinds.Daily.TryCode(date, out var code));
        if (made) Assert.Equal(date, code.Date);
        else Assert.Equal(default, code);
    }

    [Fact]
    public void The_daily_piece_count_rises_from_5_on_monday_to_12_on_sunday()
    {
        DayOfWeek[] week = [DayOfWeek.Monday, DayOfWeek.Tuesday, DayOfWeek.Wednesday, DayOfWeek.Thursday, DayOfWeek.Friday, DayOfWeek.Saturday, DayOfWeek.Sunday];
        var counts = week.Select(DailyPuzzles.Pieces).ToArray();
        Assert.Equal(5, counts[0]);
        Assert.Equal(12, counts[^1]);
        // Zipping the counts with themselves shifted by one pairs each day with the next. The rise
        // must be strict, but a step may be larger than one: Saturday has 10 pieces and Sunday 12.
        Assert.All(counts.Zip(counts.Skip(1)), pair => Assert.True(pair.First < pair.Second));
    }

    [Fact]
    public void Endless_sizes_and_seeds_out_of_range_are_refused()
    {
        Assert.False(PuzzleKinds.Endless.TryCode(3, 0, out _));
        Assert.False(PuzzleKinds.Endless.TryCode(17, 0, out _));
        // Seeds run from 0 to MaxSeed inclusive, so these two are the nearest values outside.
        Assert.False(PuzzleKinds.Endless.TryCode(8, -1, out _));
        Assert.False(PuzzleKinds.Endless.TryCode(8, EndlessPuzzles.MaxSeed + 1, out _));
        // TryCode answers false for a bad size, while New has no such answer to give and throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => PuzzleKinds.Endless.New(20, new Random(1)));
        // a grade is offered only at the sizes it comes in
        foreach (var (pieces, grade) in new[] { (4, PuzzleGrade.Fiendish), (11, PuzzleGrade.Fiendish), (9, PuzzleGrade.Relaxed), (4, PuzzleGrade.Hard) })
        {
            // The refusal and the list of offered grades are checked together, so the two cannot
            // drift apart.
            Assert.False(PuzzleKinds.Endless.TryCode(pieces, 0, grade, out _));
            Assert.DoesNotContain(grade, EndlessPuzzles.Grades(pieces));
        }
        // These lie just inside the limits tested above: Relaxed at 8 but not 9, Fiendish at 12
        // but not 11, Hard at 5 but not 4.
        foreach (var (pieces, grade) in new[] { (8, PuzzleGrade.Relaxed), (12, PuzzleGrade.Fiendish), (5, PuzzleGrade.Hard), (16, PuzzleGrade.Normal) })
            Assert.True(PuzzleKinds.Endless.TryCode(pieces, 0, grade, out _));
    }
}
