using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Generator;

[Collection(TestCollections.LevelMaking)]
public class GeneratedLevelPropertyTests
{
    public GeneratedLevelPropertyTests() => Log.ClearRecent();

    // A corner whose every snap was refused stays between grid points; a float file cannot tile the
    // board exactly with such a corner, so the check refuses those levels and the batch script skips them.
    [Fact]
    public void Every_successful_puzzle_on_grid_points_passes_the_level_check()
    {
        int made = 0, offGrid = 0;
        var problems = new List<string>();
        for (var pieces = 3; pieces <= 16; pieces++)
            for (var seed = 0; seed < 25; seed++)
            {
                Puzzle puzzle;
                string text;
                try
                {
                    puzzle = PuzzleCreator.CreatePuzzle(pieces, new Random(seed * 7919 + pieces));
                    text = PuzzleCreatorWorker.CreateLevelFileContents(puzzle, PuzzleCreatorWorker.GetTriangles(puzzle.polygons));
                }
                catch (InvalidOperationException)
                {
                    continue; // a failed run writes no file
                }
                made++;
                Assert.Equal(pieces + 1, puzzle.gridSize);
                if (puzzle.polygons.SelectMany(p => p.points).Any(p => p.x != MathF.Round(p.x) || p.y != MathF.Round(p.y)))
                {
                    offGrid++;
                    continue;
                }
                var problem = LevelFileChecker.Check(text);
                if (problem != null) problems.Add($"{pieces} pieces, seed {seed}: {problem}");
            }
        Assert.True(made > 300, $"only {made} of 350 runs made a puzzle");
        Assert.True(offGrid < made / 10, $"{offGrid} of {made} puzzles kept a corner off the grid");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
