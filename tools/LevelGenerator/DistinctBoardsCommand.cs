using System.Collections.Concurrent;
using System.CommandLine;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Spectre.Console;

namespace Quadrelle.LevelGenerator;

/// <summary>
/// How many different boards a number of endless codes drawn at random give, per piece count, under
/// a seed rule; with --space, how many different one-tiling boards the size can make at all (every
/// set of sites tried once, which is within reach only for the smallest sizes).
/// </summary>
internal static class DistinctBoardsCommand
{
    private const int MaxSpaceSites = 60_000;

    public static Command Create()
    {
        var from = new Option<int>("--from") { Description = $"Fewest pieces ({EndlessPuzzles.MinPieces} to {EndlessPuzzles.MaxPieces}).", DefaultValueFactory = _ => EndlessPuzzles.MinPieces };
        var to = new Option<int>("--to") { Description = $"Most pieces (--from to {EndlessPuzzles.MaxPieces}).", DefaultValueFactory = _ => EndlessPuzzles.MaxPieces };
        var draws = new Option<int>("--draws") { Description = $"Codes drawn per piece count (1 to {Limits.MaxSeeds}).", DefaultValueFactory = _ => 20_000 };
        var rule = new Option<SeedRule>("--rule") { Description = "Seed rule: Mixed (today's) or Stepped (the first one).", DefaultValueFactory = _ => SeedRule.Mixed };
        var consecutive = new Option<bool>("--consecutive") { Description = "Take the seeds 0, 1, 2, ... instead of different seeds drawn at random." };
        var space = new Option<bool>("--space") { Description = $"Count every board the size can make instead (sizes whose site sets number at most {MaxSpaceSites})." };
        var command = new Command("distinct-boards", "Count different boards among endless codes drawn at random.") { from, to, draws, rule, consecutive, space };
        command.SetAction(result => Run(result.GetValue(from), result.GetValue(to), result.GetValue(draws), result.GetValue(rule), result.GetValue(consecutive), result.GetValue(space)));
        return command;
    }

    private static int Run(int from, int to, int draws, SeedRule rule, bool consecutive, bool space)
    {
        var problem = Limits.Range("--from", from, EndlessPuzzles.MinPieces, EndlessPuzzles.MaxPieces)
                      ?? (to < from ? $"piece counts {from}..{to} make no range." : null)
                      ?? Limits.Range("--to", to, from, EndlessPuzzles.MaxPieces)
                      ?? Limits.Range("--draws", draws, 1, Math.Min(Limits.MaxSeeds, EndlessPuzzles.MaxSeed + 1));
        if (problem != null) return ExitCodes.BadArgument(problem);
        var echo = Log.ConsoleLevel;
        Log.ConsoleLevel = LogLevel.Error;
        using var interrupt = new Interrupt();
        try
        {
            var table = space ? new Table().AddColumns("pieces", "site sets", "one-tiling boards", "different boards")
                : new Table().AddColumns("pieces", "draws", "different boards", "first repeat at draw", "not made");
            for (var n = from; n <= to && !interrupt.Requested; n++)
            {
                if (space) table.AddRow(SpaceRow(n, interrupt));
                else table.AddRow(DrawRow(n, draws, rule, consecutive, interrupt));
            }
            AnsiConsole.Write(table);
            if (!interrupt.Requested) return ExitCodes.Ok;
            Console.WriteLine("Stopped by request.");
            return ExitCodes.Interrupted;
        }
        finally
        {
            Log.ConsoleLevel = echo;
        }
    }

    private static string[] DrawRow(int pieces, int draws, SeedRule rule, bool consecutive, Interrupt interrupt)
    {
        // Different codes only, so a board met twice is two codes making one board, not one code drawn twice.
        var random = new Random(pieces);
        var seeds = new HashSet<int>();
        while (seeds.Count < draws) seeds.Add(consecutive ? seeds.Count : random.Next(0, EndlessPuzzles.MaxSeed + 1));
        var codes = seeds.Select(seed => PuzzleKinds.Endless.TryCode(pieces, seed, out var code) ? code : default).ToArray();
        var prints = new BoardFingerprint?[draws];
        Parallel.For(0, draws, (k, loop) =>
        {
            if (interrupt.Requested) loop.Stop();
            else if (PuzzleMaker.Make(codes[k].Under(rule)) is { } made) prints[k] = BoardFingerprint.Of(made);
        });
        var seen = new HashSet<BoardFingerprint>();
        var firstRepeat = 0;
        for (var k = 0; k < draws; k++)
            if (prints[k] is { } p && !seen.Add(p) && firstRepeat == 0) firstRepeat = k + 1;
        return [pieces.ToString(), draws.ToString(), seen.Count.ToString(), firstRepeat == 0 ? "none" : firstRepeat.ToString(), prints.Count(p => p == null).ToString()];
    }

    private static string[] SpaceRow(int pieces, Interrupt interrupt)
    {
        var lattice = pieces * pieces;
        var sets = Combinations(lattice, pieces).Take(MaxSpaceSites + 1).ToList();
        if (sets.Count > MaxSpaceSites) return [pieces.ToString(), $"more than {MaxSpaceSites}", "-", "-"];
        var boards = new ConcurrentDictionary<BoardFingerprint, byte>();
        var oneTiling = 0;
        Parallel.ForEach(sets, (set, loop) =>
        {
            if (interrupt.Requested)
            {
                loop.Stop();
                return;
            }
            // Draw k takes the site at set[k] - k: the sites drawn before it, all lower, have left the list.
            var text = PuzzleMaker.Cut(pieces, new ScriptedRandom(set.Select((c, k) => c - k).ToArray()), 0);
            if (text == null || !TilingSolver.HasOneTiling(text)) return;
            Interlocked.Increment(ref oneTiling);
            if (BoardFingerprint.Of(new LevelData(TextAsset.FromText("space", text), "space", 0)) is { } p) boards.TryAdd(p, 0);
        });
        return [pieces.ToString(), sets.Count.ToString(), oneTiling.ToString(), boards.Count.ToString()];
    }

    private static IEnumerable<int[]> Combinations(int n, int k)
    {
        var c = Enumerable.Range(0, k).ToArray();
        while (true)
        {
            yield return (int[])c.Clone();
            var i = k - 1;
            while (i >= 0 && c[i] == n - k + i) i--;
            if (i < 0) yield break;
            c[i]++;
            for (var j = i + 1; j < k; j++) c[j] = c[j - 1] + 1;
        }
    }

    /// <summary>Gives the listed numbers, then zeros (a failed attempt's further draws still make some board of the size).</summary>
    private sealed class ScriptedRandom(int[] script) : Random
    {
        private int next;

        public override int Next(int minValue, int maxValue) =>
            Math.Clamp(next < script.Length ? script[next++] : 0, minValue, Math.Max(minValue, maxValue - 1));
    }
}
