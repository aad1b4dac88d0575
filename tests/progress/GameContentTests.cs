/*
 * Checks the level content that ships with the game: the catalogue of packs with their unlock
 * terms, then the geometry of each shipped level. Both tests read the real assets folder through
 * one static reader, so editing those files can fail them without any code change. The ordering
 * test builds a temporary folder instead and does not depend on shipped levels.
 */
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Progress;

public class GameContentTests
{
    private static readonly TextAssets Shipped = new(TextAssets.FindAssetsFolder());

    [Fact]
    public void Nine_packs_in_three_bundles_with_their_unlocks()
    {
        var bundles = GameContent.CreateBundles(Shipped);
        Assert.Equal(new[] { "Starter", "Classic", "Master" }, bundles.Select(b => b.bundleName));
        var packs = bundles.SelectMany(b => b.packInfos).Select(p => (p.packId, p.unlockType, p.unlockAmount)).ToArray();
        // Sequences are compared item by item, so this pins the order of the packs as well as
        // their terms; adding, moving or repricing a pack means editing this list.
        Assert.Equal(new[]
        {
            ("first-steps", PackUnlockType.None, 0), ("warm-up", PackUnlockType.None, 0), ("shapes", PackUnlockType.Stars, 10),
            ("patchwork", PackUnlockType.Stars, 25), ("mosaic", PackUnlockType.Coins, 500), ("stained-glass", PackUnlockType.Coins, 1000),
            ("shards", PackUnlockType.Stars, 60), ("crystal", PackUnlockType.Coins, 2000), ("labyrinth", PackUnlockType.Coins, 3000),
        }, packs);
        Assert.All(bundles, b => Assert.Equal(3, b.packInfos.Count));
    }

    [Fact]
    public void Every_shipped_level_reads_and_its_pieces_cover_the_board_exactly()
    {
        foreach (var pack in GameContent.CreateBundles(Shipped).SelectMany(b => b.packInfos))
        {
            Assert.NotEmpty(pack.LevelDatas);
            foreach (var level in pack.LevelDatas)
            {
                Assert.False(string.IsNullOrEmpty(level.Timestamp), level.Id);
                Assert.True(level.GridSize > 0, level.Id);
                Assert.True(level.PolygonDatas.Count >= 2, level.Id);
                double area = 0;
                foreach (var polygon in level.PolygonDatas)
                {
                    var b = polygon.gridBounds;
                    Assert.True(b.x >= 0 && b.y >= 0 && b.XMax <= level.GridSize && b.YMax <= level.GridSize, $"{level.Id} {b}");
                    foreach (var t in polygon.triangles)
                    {
                        // Triangle points are relative to the piece's own bounds, hence the limits
                        // 0 to width and height rather than board coordinates; 1e-4 allows for
                        // float rounding.
                        Assert.True(t.Bounds.XMax <= b.width + 1e-4f && t.Bounds.YMax <= b.height + 1e-4f && t.Bounds.x >= -1e-4f && t.Bounds.y >= -1e-4f, level.Id);
                        // Half the absolute cross product of two edges, so winding does not
                        // matter: (0,0), (1,0), (1,2) gives |1*2 - 1*0| / 2 = 1.
                        area += Math.Abs((t.p2.X - t.p1.X) * (t.p3.Y - t.p1.Y) - (t.p3.X - t.p1.X) * (t.p2.Y - t.p1.Y)) / 2;
                    }
                }
                Assert.Equal(level.GridSize * level.GridSize, area, 3);
            }
        }
    }

    [Fact]
    public void Level_files_are_taken_in_the_order_the_generator_numbers_them()
    {
        var root = Path.Combine(Path.GetTempPath(), "quadrelle-assets-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(root, "levels", "pack");
        Directory.CreateDirectory(folder);
        try
        {
            // Plain text order would put level_10 before level_2, so the numbers must be compared
            // as numbers; notes.txt must be left out.
            foreach (var name in new[] { "level_10.json", "level_2.json", "level.json", "level_1.json", "level_9.json", "notes.txt" })
                File.WriteAllText(Path.Combine(folder, name), "{}");
            var names = GameContent.LevelFileNames(new TextAssets(root), "pack");
            Assert.Equal(new[] { "level.json", "level_1.json", "level_2.json", "level_9.json", "level_10.json" },
                names.Select(Path.GetFileName));
            Assert.Empty(GameContent.LevelFileNames(new TextAssets(root), "missing"));
        }
        finally { Directory.Delete(root, true); }
    }
}
