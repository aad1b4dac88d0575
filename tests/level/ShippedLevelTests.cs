using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.LevelGenerator;
using Quadrelle.Platform;
using Quadrelle.Tests.Board;
using Xunit;

namespace Quadrelle.Tests.Level;

/// <summary>Every level the game ships passes the content tool's check and can be finished by dragging.</summary>
public class ShippedLevelTests
{
    internal static readonly string LevelsFolder = Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    [Fact]
    public void The_content_tool_passes_every_shipped_level()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int code;
        try { code = LevelGeneratorCli.Run(["check", LevelsFolder]); }
        finally { Console.SetOut(old); }
        Assert.Equal("180 files checked, 0 bad.", output.ToString().Trim());
        Assert.Equal(0, code);
    }

    /// <summary>A player's road through a whole pack: every piece dragged from the tray to its place with the pointer.</summary>
    [Theory]
    [InlineData("first-steps")]
    [InlineData("warm-up")]
    [InlineData("shapes")]
    [InlineData("patchwork")]
    [InlineData("mosaic")]
    [InlineData("stained-glass")]
    [InlineData("shards")]
    [InlineData("crystal")]
    [InlineData("labyrinth")]
    public void Every_level_of_a_pack_is_finished_by_dragging_its_pieces_home(string packId)
    {
        using var f = new BoardFixture();
        var pack = f.Pack(packId);
        for (var level = 0; level < pack.LevelDatas.Count; level++)
        {
            var data = f.StartLevel(packId, level);
            for (var i = 0; i < data.PolygonDatas.Count; i++)
            {
                // one move on the way: the drags themselves are tried step by step in the board's own tests
                f.PlaceSolved(i, steps: 1);
                Assert.True(f.Game.IsLevelCompleted(data) || f.Placed.ContainsKey(i), $"{data.Id}: piece {i} did not land at its place");
            }
            Assert.True(f.Game.IsLevelCompleted(data), $"{data.Id} was not completed");
        }
    }
}

/// <summary>Every shipped level file, read on its own: no stage, so these run beside the rest.</summary>
[Collection(TestCollections.LevelMaking)]
public class ShippedLevelFileTests
{
    private static string LevelsFolder => ShippedLevelTests.LevelsFolder;

    public ShippedLevelFileTests() => Log.ClearRecent();

    public static IEnumerable<object[]> ShippedLevels() =>
        Directory.GetFiles(LevelsFolder, "*.json", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => new object[] { Path.GetRelativePath(LevelsFolder, f) });

    /// <summary>
    /// Drops each piece, in file order, with its centre where its solved place is: the drop must snap
    /// to that place and the board's overlap rule must let it land beside the pieces already down.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Each_shipped_level_can_be_completed_at_whole_positions(string file)
    {
        var level = new LevelData(TextAsset.FromText(file, File.ReadAllText(Path.Combine(LevelsFolder, file))), "p", 0);
        var pieces = level.PolygonDatas;
        Assert.NotEmpty(pieces);
        const float scale = 40f;
        var boardSize = new Vector2(level.GridSize * scale);
        var placed = new List<(PolygonData piece, Vector2 at)>();
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var at = piece.gridBounds.Min;
            Assert.True(at.X == MathF.Round(at.X) && at.Y == MathF.Round(at.Y), $"piece {i} rests at {at}");
            var size = piece.gridBounds.Size * scale;
            var centre = at * scale + size * 0.5f - boardSize * 0.5f;
            Assert.True(GameArea.InsideBoard(centre, boardSize), $"piece {i}'s centre is off the board");
            Assert.Equal(at, GameArea.SnapToGrid(centre, size, boardSize, scale));
            foreach (var (other, otherAt) in placed)
                foreach (var a in piece.triangles)
                    foreach (var b in other.triangles)
                        Assert.False(GameArea.TrianglesOverlap(a, b, at, otherAt), $"piece {i} overlaps a piece already placed");
            placed.Add((piece, at));
        }
    }
}
