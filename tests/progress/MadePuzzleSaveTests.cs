using System.Text.Json.Nodes;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Progress;

/// <summary>The daily and endless sections of the save: every size kept, and damaged sections read as far as they can be.</summary>
public class MadePuzzleSaveTests
{
    private static readonly DateOnly Christmas = new(2026, 12, 25);
    private const string Board = "{\"timestamp\":\"x\",\"placed_positions\":[{\"index\":2,\"x\":1,\"y\":0}],\"hints_displayed\":[1]}";
    private static readonly string Endless16 = PuzzleKinds.Endless.TryCode(EndlessPuzzles.MaxPieces, 12345, out var c) ? c.ToString() : throw new InvalidOperationException();
    private static readonly string Endless4 = PuzzleKinds.Endless.TryCode(EndlessPuzzles.MinPieces, 777, out var c4) ? c4.ToString() : throw new InvalidOperationException();

    private static string GoodDaily() =>
        "{\"solved\":[\"2026-12-23\",\"2026-12-24\"],\"current_streak\":2,\"best_streak\":5,"
        + $"\"boards\":[{{\"code\":\"D-2026-12-25\",\"data\":{Board}}},{{\"code\":\"D-2026-12-20\",\"data\":{Board}}}]}}";

    private static string GoodEndless() =>
        $"{{\"solved\":{{\"4\":1,\"16\":3}},\"current\":{{\"4\":{{\"code\":\"{Endless4}\"}},\"16\":{{\"code\":\"{Endless16}\",\"data\":{Board}}}}}}}";

    private static string[] KeptAside(string folder) => Directory.GetFiles(Path.Combine(folder, "data"), "save.txt.partly-read-*");

    [Fact]
    public void Every_size_of_endless_puzzle_keeps_its_count_and_its_puzzle_in_play_across_a_relaunch()
    {
        var s = new ProgressScene();
        try
        {
            var endless = EndlessProgress.Instance!;
            var random = new Random(5);
            var expected = new Dictionary<int, PuzzleCode>();
            for (var size = EndlessPuzzles.MinPieces; size <= EndlessPuzzles.MaxPieces; size++)
            {
                var played = endless.CurrentFor(size, PuzzleGrade.Normal, random, out _);
                var next = PuzzleKinds.Endless.New(size, PuzzleGrade.Normal, random);
                for (var n = 0; n < size; n++) endless.MarkSolved(played, n == size - 1 ? next : played);
                expected[size] = next;
            }
            s = s.Relaunch();
            endless = EndlessProgress.Instance!;
            for (var size = EndlessPuzzles.MinPieces; size <= EndlessPuzzles.MaxPieces; size++)
            {
                Assert.Equal(size, endless.Solved(size));
                Assert.Equal(expected[size], endless.CurrentFor(size, PuzzleGrade.Normal, new Random(1), out _));
            }
            Assert.DoesNotContain(Log.Recent, r => r.Level >= LogLevel.Warning && r.Message.StartsWith("[EndlessProgress]", StringComparison.Ordinal));
        }
        finally { s.Dispose(); }
    }

    [Fact]
    public void The_largest_size_board_in_play_loads_back()
    {
        var folder = SaveFileTests.WriteSave($"{{\"endless\":{GoodEndless()}}}");
        using var s = new ProgressScene(folder);
        var endless = EndlessProgress.Instance!;
        Assert.Equal((1, 3), (endless.Solved(EndlessPuzzles.MinPieces), endless.Solved(EndlessPuzzles.MaxPieces)));
        var (code, board) = endless.current[new EndlessSlot(EndlessPuzzles.MaxPieces, null)];
        Assert.Equal(Endless16, code.ToString());
        Assert.Equal(new[] { 2 }, board!.placedPositions.Keys);
        Assert.Empty(KeptAside(folder));
    }

    // A name that is not valid text (an unpaired surrogate escape) beside what the section holds:
    // the name alone is dropped, with a warning and the file kept as it was.
    [Theory]
    [InlineData("daily", "\\udc00", 0)]
    [InlineData("daily", "a\\ud800", 1)]
    [InlineData("daily", "\\ud800", 5)]
    [InlineData("endless", "\\udc00", 0)]
    [InlineData("endless", "b\\udbff", 2)]
    public void A_member_name_that_is_not_valid_text_drops_only_itself(string section, string name, int at)
    {
        var good = JsonNode.Parse(section == "daily" ? GoodDaily() : GoodEndless())!.AsObject();
        var members = good.Select(m => $"\"{m.Key}\":{m.Value!.ToJsonString()}").ToList();
        members.Insert(Math.Min(at, members.Count), $"\"{name}\":{{\"board\":1,\"current\":2}}");
        var text = "{" + string.Join(",", members) + "}";
        var folder = SaveFileTests.WriteSave($"{{\"{section}\":{text}}}");
        using var s = new ProgressScene(folder);

        Assert.DoesNotContain(Log.Recent, r => r.Level >= LogLevel.Error);
        var warning = Assert.Single(Log.Recent, r => r.Level == LogLevel.Warning && r.Message.Contains("not valid text"));
        Assert.Contains($"\"{section}\"", warning.Message);
        Assert.Single(KeptAside(folder));
        var daily = DailyProgress.Instance!;
        var endless = EndlessProgress.Instance!;
        if (section == "daily")
        {
            Assert.Equal(new[] { new DateOnly(2026, 12, 23), new DateOnly(2026, 12, 24) }, daily.solvedDates);
            Assert.Equal((2, 5), (daily.CurrentStreak, daily.BestStreak));
            Assert.Equal(new[] { new DateOnly(2026, 12, 20), Christmas }, daily.boards.Keys);
        }
        else
        {
            Assert.Equal(new Dictionary<int, int> { [4] = 1, [16] = 3 }, endless.solvedBySize);
            Assert.Equal(new[] { 4, 16 }, endless.current.Keys.Select(k => k.Pieces));
            Assert.NotNull(endless.current[new EndlessSlot(16, null)].Board);
        }
    }

    // Values a hand-edited or damaged file may hold in place of any value, and names in place of any name.
    private static readonly string[] HostileValues =
        { "null", "true", "-1", "2147483648", "1e400", "2.5", "\"\"", "\"x\"", "\"\\udc00\"", "\"D-2026-12-25\"", "[]", "[null]", "{}", "{\"\\ud800\":1}" };
    private static readonly string[] HostileNames = { "\\udc00", "a\\ud800", "", "board", "boards", "current", "data", "code", "16", "17" };

    /// <summary>
    /// Every value of a good section replaced in turn by each hostile value, and every name by each hostile
    /// name; each text once, and the good section itself first, which must load with nothing dropped.
    /// </summary>
    public static IEnumerable<object[]> DamagedSections()
    {
        foreach (var (id, good) in new[] { ("daily", GoodDaily()), ("endless", GoodEndless()) })
        {
            // Some replacements give a text another one gave (a name or code put in its own place gives the
            // good section, "[null]" for a list of one gives what null for its element gives); xunit would
            // run only one of a kind and skip the rest
            var seen = new HashSet<string> { good };
            yield return new object[] { id, good };
            var spots = Spots(good);
            foreach (var (start, end, isName) in spots)
            {
                foreach (var raw in isName ? HostileNames.Select(n => $"\"{n}\"") : HostileValues)
                {
                    var text = good[..start] + raw + good[end..];
                    if (seen.Add(text)) yield return new object[] { id, text };
                }
            }
            // the whole section of the wrong kind
            foreach (var raw in HostileValues.Where(seen.Add)) yield return new object[] { id, raw };
        }
    }

    /// <summary>Where each value and each member name of <paramref name="json"/> lies: (start, end, is a name).</summary>
    private static List<(int Start, int End, bool IsName)> Spots(string json)
    {
        var spots = new List<(int, int, bool)>();
        for (var i = 1; i < json.Length; i++)
        {
            var c = json[i];
            var prev = json[i - 1];
            if (prev is not ('{' or '[' or ',' or ':')) continue;
            if (c == '"')
            {
                var close = json.IndexOf('"', i + 1);
                var isName = close + 1 < json.Length && json[close + 1] == ':';
                spots.Add((i, close + 1, isName));
            }
            else if (c is not ('}' or ']')) spots.Add((i, SaveFileTests.FindValueEnd(json, i), false));
        }
        return spots;
    }

    [Theory]
    [MemberData(nameof(DamagedSections))]
    public void A_damaged_daily_or_endless_section_loads_with_what_was_dropped_kept_aside(string section, string text)
    {
        var folder = SaveFileTests.WriteSave($"{{\"{section}\":{text},\"currency_manager\":{{\"amounts\":{{\"coins\":900,\"stars\":2}}}}}}");
        var original = File.ReadAllBytes(Path.Combine(folder, "data", "save.txt"));
        using var s = new ProgressScene(folder);

        Assert.DoesNotContain(Log.Recent, r => r.Level >= LogLevel.Error);
        Assert.NotNull(DailyProgress.Instance);
        Assert.NotNull(EndlessProgress.Instance);
        Assert.Equal(900, s.Currency.GetAmount(CurrencyManager.Coins));
        // whatever was not taken is named, and the file as it was is kept beside the next save
        var warned = Log.Recent.Any(r => r.Level == LogLevel.Warning && r.Message.StartsWith(section == "daily" ? "[DailyProgress]" : "[EndlessProgress]", StringComparison.Ordinal));
        var kept = KeptAside(folder);
        if (text == (section == "daily" ? GoodDaily() : GoodEndless())) Assert.False(warned, "the good section lost something");
        Assert.Equal(warned, kept.Length == 1);
        if (warned) Assert.Equal(original, File.ReadAllBytes(kept[0]));
        // and the next save writes what was read
        Assert.True(s.Save.Save());
        Assert.NotNull(JsonNode.Parse(SaveFileTests.Unscrambled(s.SavePath))!["currency_manager"]);
    }
}
