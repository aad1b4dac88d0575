/*
 * Checks that a puzzle code and a seed rule together decide which board is made. Board parses a
 * code, puts it under a rule, makes the puzzle and reduces it to a fingerprint, so boards compare
 * by value. An endless code must depend on the rule, while a daily code must give the same level
 * under both.
 */
using System.Security.Cryptography;
using System.Text;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Generator;

[Collection(TestCollections.LevelMaking)]
public class SeedRuleTests
{
    /// <summary>
    /// xUnit builds the class anew for each case, so the recent log is emptied before every one.
    /// </summary>
    public SeedRuleTests() => Log.ClearRecent();

    private static BoardFingerprint Board(string code, SeedRule rule = SeedRule.Mixed) =>
        BoardFingerprint.Of(PuzzleMaker.Make(PuzzleCode.Parse(code).Under(rule))!)!.Value;

    // Pairs of codes one seed apart, among them the pair that shared a board under the stepped rule.
    public static TheoryData<string, string> Neighbours => new()
    {
        { "E5-000V", "E5-000W" },
        { "E4-0000", "E4-0001" },
        { "E4-1234", "E4-1235" },
        { "E6-ZZZY", "E6-ZZZZ" },
        { "E8-4K7Q", "E8-4K7R" },
        { "E12-0009", "E12-000A" },
        { "E16-7QX3", "E16-7QX4" },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Neighbouring_seeds_give_different_boards(string code, string next) => Assert.NotEqual(Board(code), Board(next));

    [Fact]
    public void The_stepped_rule_still_makes_the_boards_saved_under_it()
    {
        // Its known fault, kept so a puzzle saved under it is made again unchanged.
        Assert.Equal(Board("E5-000V", SeedRule.Stepped), Board("E5-000W", SeedRule.Stepped));
        var made = PuzzleMaker.Make(PuzzleCode.Parse("E8-4K7Q").Under(SeedRule.Stepped))!;
        // The first 16 hex digits, 8 bytes of the hash, stand for the whole level text, so even a
        // changed space or number format fails here.
        Assert.Equal("40DB662E4A3D78BD", Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(made.LevelText)))[..16]);
    }

    [Fact]
    public void The_two_rules_give_an_endless_code_different_stamps_and_a_daily_one_stamp()
    {
        // The second code is put under no rule, so it takes the one a parsed code starts with.
        Assert.NotEqual(PuzzleMaker.Make(PuzzleCode.Parse("E8-4K7Q").Under(SeedRule.Stepped))!.CreateLevelData().Timestamp,
            PuzzleMaker.Make(PuzzleCode.Parse("E8-4K7Q"))!.CreateLevelData().Timestamp);
        var daily = PuzzleCode.Parse("D-2026-12-25");
        Assert.Equal(PuzzleMaker.Make(daily.Under(SeedRule.Stepped))!.LevelText, PuzzleMaker.Make(daily)!.LevelText);
    }
}
