/*
 * Plants a save holding a single section with one member moved, starts a ProgressScene on it, and
 * checks what the daily or endless progress took in. Moved rearranges the section's text, and
 * SaveFileTests.WriteSave stores it before the scene loads. Besides the values, the log and the
 * folder must show that nothing was rejected.
 */
using System.Text.Json.Nodes;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Progress;

/// <summary>
/// The order of a saved section's members means nothing in JSON: the daily boards and the endless puzzles
/// in play load back whether their member comes first, in the middle or last.
/// </summary>
public class SectionMemberOrderTests
{
    /// <summary>
    /// One board record serves both sections. The asserts look for its placed piece, index 2.
    /// </summary>
    private const string Board = "{\"timestamp\":\"x\",\"placed_positions\":[{\"index\":2,\"x\":1,\"y\":0}],\"hints_displayed\":[1]}";

    /// <summary>
    /// The boards member is the last of four, so the places 0, 2 and 3 put it first, in the middle
    /// and last.
    /// </summary>
    private static readonly string Daily =
        "{\"solved\":[\"2026-12-23\"],\"current_streak\":1,\"best_streak\":4,"
        + $"\"boards\":[{{\"code\":\"D-2026-12-25\",\"data\":{Board}}}]}}";

    /// <summary>
    /// The code is built from a size and a number so that it is valid for the loader. If none can
    /// be made, the class fails at once instead of testing a save without a puzzle.
    /// </summary>
    private static readonly string Endless = PuzzleKinds.Endless.TryCode(6, 4242, out var code)
        ? $"{{\"solved\":{{\"6\":2}},\"current\":{{\"6\":{{\"code\":\"{code}\",\"data\":{Board}}}}}}}"
        : throw new InvalidOperationException();

    // the section's members moved so that the one named comes at the given place
    private static string Moved(string json, string member, int at)
    {
        var members = JsonNode.Parse(json)!.AsObject().Select(m => (m.Key, Text: m.Value!.ToJsonString())).ToList();
        var moving = members.Single(m => m.Key == member);
        members.Remove(moving);
        // The index counts places after the member has been taken out. For the daily section three
        // members remain, so 3 appends, and the limit keeps a larger place from throwing.
        members.Insert(Math.Min(at, members.Count), moving);
        return "{" + string.Join(",", members.Select(m => $"\"{m.Key}\":{m.Text}")) + "}";
    }

    [Theory]
    [InlineData("daily", "boards", 0)]
    [InlineData("daily", "boards", 2)]
    [InlineData("daily", "boards", 3)]
    [InlineData("endless", "current", 0)]
    [InlineData("endless", "current", 1)]
    public void A_section_loads_the_same_whatever_the_order_of_its_members(string section, string member, int at)
    {
        var text = Moved(section == "daily" ? Daily : Endless, member, at);
        var folder = SaveFileTests.WriteSave($"{{\"{section}\":{text}}}");
        using var s = new ProgressScene(folder);
        if (section == "daily")
        {
            var daily = DailyProgress.Instance!;
            Assert.Equal(new[] { new DateOnly(2026, 12, 23) }, daily.solvedDates);
            Assert.Equal(4, daily.BestStreak);
            var board = Assert.Single(daily.boards);
            Assert.Equal(new DateOnly(2026, 12, 25), board.Key);
            Assert.Equal(new[] { 2 }, board.Value.placedPositions.Keys);
        }
        else
        {
            var endless = EndlessProgress.Instance!;
            Assert.Equal(2, endless.Solved(6));
            // The saved key is a bare "6" without a grade, so the puzzle sits in the slot whose
            // grade is null.
            var (_, board) = endless.current[new EndlessSlot(6, null)];
            Assert.Equal(new[] { 2 }, board!.placedPositions.Keys);
        }
        // Sound manager warnings say nothing about member order and are let through. Anything else
        // at warning level or above would mean that a member was refused.
        Assert.DoesNotContain(Log.Recent, r => r.Level >= LogLevel.Warning && !r.Message.StartsWith("[SoundManager]", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "data"), "save.txt.partly-read-*"));
    }
}
