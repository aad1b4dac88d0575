using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.Progress;
using Xunit;

namespace Quadrelle.Tests.Puzzles;

/// <summary>Every kind of made puzzle keeps its boards in its own save section and reads them back.</summary>
public class PuzzleKindTests
{
    // one code of each kind; a kind added to the table without a row here fails the first test
    public static TheoryData<string, string> Codes() => new()
    {
        { "daily", "D-2026-12-25" },
        { "endless", "E8-4K7Q" },
    };

    [Fact]
    public void Every_kind_has_a_code_here()
    {
        var named = Codes().Select(row => (string)row[0]).ToArray();
        Assert.Equal(PuzzleKinds.All.Select(k => k.Name), named);
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_kind_saves_its_board_in_its_section_and_the_next_launch_reads_it(string kindName, string text)
    {
        var code = PuzzleCode.Parse(text);
        var kind = PuzzleKinds.All.Single(k => k.Name == kindName);
        Assert.Same(kind, code.Kind);
        var level = PuzzleMaker.Make(code)!.CreateLevelData();
        var at = new Vector2(1, 0);
        using var first = new ProgressScene();
        Assert.False(kind.Played);
        kind.BoardFor(code, level)!.placedPositions[2] = at;
        Assert.True(kind.Played);
        using var next = first.Relaunch();
        Assert.Contains($"\"{kind.SaveId}\":", SaveFileTests.Unscrambled(first.SavePath));
        Assert.True(kind.Played);
        Assert.Equal(new Dictionary<int, Vector2> { [2] = at }, kind.BoardFor(code, level)!.placedPositions);
        // nothing of the section was dropped on the way
        Assert.DoesNotContain(Log.Recent, r => r.Level >= LogLevel.Warning && r.Message.Contains(kind.SaveId, StringComparison.Ordinal));
    }
}
