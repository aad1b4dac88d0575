/*
 * Covers how level files turn into level data and how a player's progress on a level is saved.
 * LevelData takes a text asset, parses it when a property first needs it, keeps the result and
 * drops the asset. Malformed, oversized or missing input gives an empty level and a logged error
 * instead of an exception. Tests that look at Log.Recent clear it first, because the log is static
 * and holds messages from earlier tests. LevelSaveData is checked by writing a record to JSON text
 * and reading it back.
 */
using System.Numerics;
using System.Text.Json;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Level;

public class LevelDataTests
{
    /// <summary>
    /// Bounds are x, y, width and height, and each six triangle numbers make one triangle, so the
    /// first piece has two and the second has one. The second piece reaches y 2.5 on a board of 2:
    /// LevelData reads pieces without checking that they fit. The timestamp is too large for an
    /// int.
    /// </summary>
    private const string TwoPieces =
        "{\"timestamp\":1766448000123,\"grid_size\":2,\"polygons\":[" +
        "{\"bounds\":[0,0,2,1],\"triangle_points\":[0,0,2,0,2,1,0,0,2,1,0,1]}," +
        "{\"bounds\":[0,1,2,1.5],\"triangle_points\":[0,0,2,0,0.5,1.5]}]}";

    /// <summary>A text asset that counts how often its text is taken.</summary>
    private sealed class CountingAsset
    {
        public int Reads;
        public readonly TextAsset Asset;
        /// <summary>
        /// The count goes up inside the loader, so it records real reads of the text and not the
        /// making of the asset.
        /// </summary>
        public CountingAsset(string text) => Asset = new TextAsset("counted", () => { Reads++; return text; });
    }

    [Fact]
    public void A_level_file_is_read_into_pieces_and_triangles_in_file_order()
    {
        var level = new LevelData(TextAsset.FromText("l", TwoPieces), "pack", 0);
        // The file holds the timestamp as a number, but the level exposes it as a string.
        Assert.Equal("1766448000123", level.Timestamp);
        Assert.Equal(2, level.GridSize);
        Assert.Equal(2, level.PolygonDatas.Count);
        Assert.Equal(new Rect(0, 1, 2, 1.5f), level.PolygonDatas[1].gridBounds);
        var first = level.PolygonDatas[0].triangles;
        Assert.Equal(2, first.Count);
        // Corners are taken as consecutive pairs: 0,0 then 2,0 then 2,1 become p1, p2 and p3.
        Assert.Equal((new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1)), (first[0].p1, first[0].p2, first[0].p3));
        Assert.Equal(new Vector2(0.5f, 1.5f), level.PolygonDatas[1].triangles[0].p3);
    }

    [Fact]
    public void A_level_is_read_on_first_use_once_and_lets_go_of_its_file()
    {
        var counted = new CountingAsset(TwoPieces);
        var level = new LevelData(counted.Asset, "pack", 3);
        // The order matters here: construction and isLevelFileParsed must not trigger the read,
        // and the first use of GridSize must. After that the asset is gone, so later properties
        // can come only from the kept result.
        Assert.Equal(0, counted.Reads);
        Assert.False(level.isLevelFileParsed);
        Assert.Equal(2, level.GridSize);
        Assert.Null(level.levelFile);
        Assert.Equal(2, level.GridSize);
        Assert.Equal("1766448000123", level.Timestamp);
        Assert.Same(level.PolygonDatas, level.PolygonDatas);
        Assert.Equal(1, counted.Reads);
    }

    [Theory]
    [InlineData(0, "pack_0")]
    [InlineData(10, "pack_10")]
    public void A_level_id_is_its_pack_id_and_index(int index, string id)
    {
        // A null asset is enough because the id is built from the pack id and the index without
        // reading the file.
        var level = new LevelData(null, "pack", index);
        Assert.Equal(id, level.Id);
        // The index can be read back as the digits after the last underscore, which still works
        // when a pack id has underscores of its own.
        Assert.Equal(index, int.Parse(level.Id[(level.Id.LastIndexOf('_') + 1)..]));
    }

    [Fact]
    public void A_pack_makes_its_levels_once_in_file_order()
    {
        var pack = new PackInfo { packId = "stained-glass" };
        // The files go in before LevelDatas is first read, since the list made then is kept and
        // returned again.
        for (var i = 0; i < 3; i++) pack.levelFiles.Add(TextAsset.FromText("f" + i, TwoPieces));
        var levels = pack.LevelDatas;
        Assert.Equal(new[] { "stained-glass_0", "stained-glass_1", "stained-glass_2" }, levels.Select(l => l.Id));
        Assert.Equal(new[] { 0, 1, 2 }, levels.Select(l => l.LevelIndex));
        Assert.All(levels, l => Assert.Equal("stained-glass", l.PackId));
        // The same list and the same level objects must come back, or each access would start with
        // unparsed levels and read the files again.
        Assert.Same(levels, pack.LevelDatas);
        Assert.Same(levels[1], pack.LevelDatas[1]);
    }

    /// <summary>
    /// The corners are (0,0), (3,1) and (1,2), and the largest x and the largest y belong to
    /// different corners. The box must therefore take minimum and maximum on each axis separately,
    /// giving 0 to 3 by 0 to 2, wherever a corner stands in the list.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f, 1f, 1f, 2f)]
    [InlineData(3f, 1f, 1f, 2f, 0f, 0f)]
    [InlineData(1f, 2f, 0f, 0f, 3f, 1f)]
    [InlineData(1f, 2f, 3f, 1f, 0f, 0f)]
    public void A_triangle_has_the_same_box_in_any_corner_order(float x1, float y1, float x2, float y2, float x3, float y3)
    {
        var t = new TriangleData(new Vector2(x1, y1), new Vector2(x2, y2), new Vector2(x3, y3));
        Assert.Equal(new Rect(0, 0, 3, 2), t.Bounds);
    }

    [Fact]
    public void A_level_without_pieces_has_none()
    {
        // An empty piece list is valid: the grid size of 4 survives, whereas a broken file leaves
        // it at 0.
        var level = new LevelData(TextAsset.FromText("e", "{\"timestamp\":5,\"grid_size\":4,\"polygons\":[]}"), "p", 0);
        Assert.Empty(level.PolygonDatas);
        Assert.Equal(4, level.GridSize);
    }

    /// <summary>
    /// The cases run from text that is not JSON, through a cut-off file and a wrong type, to arrays
    /// of the wrong length: three numbers for bounds where four are needed, and five for a triangle
    /// where six are.
    /// </summary>
    [Theory]
    [InlineData("this is not a level")]
    [InlineData("")]
    [InlineData("{\"timestamp\":1,\"grid_size\":")]
    [InlineData("{\"timestamp\":1,\"grid_size\":\"four\",\"polygons\":[]}")]
    [InlineData("{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{\"bounds\":[0,0,2],\"triangle_points\":[0,0,1,0,0,1]}]}")]
    [InlineData("{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{\"bounds\":[0,0,2,2],\"triangle_points\":[0,0,1,0,0]}]}")]
    // A member written twice, and a number too large for the game's floats, as a hand edit may leave them.
    [InlineData("{\"timestamp\":1,\"timestamp\":2,\"grid_size\":2,\"polygons\":[]}")]
    [InlineData("{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{\"bounds\":[0,0,2,2],\"bounds\":[0,0,2,2],\"triangle_points\":[0,0,1,0,0,1]}]}")]
    [InlineData("{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{\"bounds\":[0,0,2,1e40],\"triangle_points\":[0,0,1,0,0,1]}]}")]
    [InlineData("{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{\"bounds\":[0,0,2,2],\"triangle_points\":[0,0,1,0,0,-1e39]}]}")]
    public void A_broken_level_file_gives_an_empty_level_once_and_an_error(string text)
    {
        Log.ClearRecent();
        var counted = new CountingAsset(text);
        var level = new LevelData(counted.Asset, "p", 2);
        // This first access does the failing read. The failure counts as parsed, so the properties
        // after it return the empty values without reading the file again.
        Assert.Null(level.Timestamp);
        Assert.Equal(0, level.GridSize);
        Assert.Empty(level.PolygonDatas);
        Assert.True(level.isLevelFileParsed);
        Assert.Equal(1, counted.Reads);
        Assert.Contains(Log.Recent, r => r.Level == LogLevel.Error && r.Message.StartsWith("[LevelData] Level p_2"));
    }

    /// <summary>
    /// Each case goes one step past a limit or far beyond it, paired with the part of the message
    /// that must name it. A triangle takes six numbers, so 513 triangles give 3078 against the
    /// limit of 3072.
    /// </summary>
    public static IEnumerable<object[]> OversizedLevels()
    {
        const string piece = "{\"bounds\":[0,0,1,1],\"triangle_points\":[0,0,1,0,0,1]}";
        yield return ["{\"timestamp\":1,\"grid_size\":129,\"polygons\":[" + piece + "]}", "\"grid_size\" is 129, at most 128"];
        yield return ["{\"timestamp\":1,\"grid_size\":10000000,\"polygons\":[]}", "\"grid_size\" is 10000000, at most 128"];
        // The largest int still parses as a number, so the limit check has to turn it down before
        // the size is used.
        yield return ["{\"timestamp\":1,\"grid_size\":2147483647,\"polygons\":[" + piece + "]}", "\"grid_size\" is 2147483647"];
        yield return ["{\"timestamp\":1,\"grid_size\":2,\"polygons\":[" + string.Join(",", Enumerable.Repeat(piece, 257)) + "]}", "257 pieces, at most 256"];
        yield return ["{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{\"bounds\":[0,0,1,1],\"triangle_points\":["
                      + string.Join(",", Enumerable.Repeat("0,0,1,0,0,1", 513)) + "]}]}", "piece 0 has 3078 triangle numbers, at most 3072"];
        // Blanks alone are not valid JSON, yet the error must speak of the length, so the length
        // is checked before the text is parsed.
        yield return [new string(' ', LevelLimits.MaxFileChars + 1), "1048577 characters"];
    }

    [Theory]
    [MemberData(nameof(OversizedLevels))]
    public void A_level_beyond_the_size_limits_is_refused_with_one_error(string text, string named)
    {
        Log.ClearRecent();
        var level = new LevelData(TextAsset.FromText("big", text), "p", 1);
        Assert.Equal(0, level.GridSize);
        Assert.Empty(level.PolygonDatas);
        // Exactly one error is allowed although two properties were read: the refusal is
        // remembered and no parse error follows it.
        var error = Assert.Single(Log.Recent, r => r.Level == LogLevel.Error);
        Assert.StartsWith("[LevelData] Level p_1 is too large to play: ", error.Message);
        Assert.Contains(named, error.Message);
    }

    /// <summary>
    /// The counterpart of the oversized cases: a grid of 128, 256 pieces, and 512 triangles or 3072
    /// numbers must still load, which shows that the limits are inclusive.
    /// </summary>
    public static IEnumerable<object[]> LevelsAtTheLimits()
    {
        const string piece = "{\"bounds\":[0,0,1,1],\"triangle_points\":[0,0,1,0,0,1]}";
        yield return ["{\"timestamp\":1,\"grid_size\":128,\"polygons\":[" + piece + "]}", 128, 1];
        yield return ["{\"timestamp\":1,\"grid_size\":2,\"polygons\":[" + string.Join(",", Enumerable.Repeat(piece, 256)) + "]}", 2, 256];
        yield return ["{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{\"bounds\":[0,0,1,1],\"triangle_points\":["
                      + string.Join(",", Enumerable.Repeat("0,0,1,0,0,1", 512)) + "]}]}", 2, 1];
    }

    [Theory]
    [MemberData(nameof(LevelsAtTheLimits))]
    public void A_level_right_at_the_size_limits_loads(string text, int gridSize, int pieces)
    {
        Log.ClearRecent();
        var level = new LevelData(TextAsset.FromText("edge", text), "p", 1);
        Assert.Equal(gridSize, level.GridSize);
        Assert.Equal(pieces, level.PolygonDatas.Count);
        Assert.DoesNotContain(Log.Recent, r => r.Level == LogLevel.Error);
    }

    [Fact]
    public void A_missing_level_file_is_named_in_the_error()
    {
        Log.ClearRecent();
        var assets = new TextAssets(TextAssets.FindAssetsFolder());
        // Making the level does not fail on a missing path. The error appears when PolygonDatas
        // asks for the text, and it must carry the path so that the file can be found.
        var level = new LevelData(TextAsset.FromAssets(assets, "levels/nowhere/level.json"), "nowhere", 0);
        Assert.Empty(level.PolygonDatas);
        Assert.Contains(Log.Recent, r => r.Level == LogLevel.Error && r.Message.Contains("levels/nowhere/level.json"));
    }
}

public class LevelSaveDataTests
{
    /// <summary>
    /// Only the timestamp matters to these tests: the number 42 in the file becomes the string "42"
    /// in the record.
    /// </summary>
    private static LevelData Level() => new(TextAsset.FromText("l", "{\"timestamp\":42,\"grid_size\":3,\"polygons\":[]}"), "p", 0);

    /// <summary>
    /// Goes through JSON text, not just the object that Save returns, so number formatting and
    /// member names are tested too.
    /// </summary>
    private static LevelSaveData RoundTrip(LevelSaveData record) =>
        new(JsonDocument.Parse(Utilities.ConvertToJsonString(record.Save(), false)).RootElement);

    [Fact]
    public void A_fresh_record_takes_the_level_files_timestamp_and_saves_empty_arrays()
    {
        var record = new LevelSaveData(Level());
        Assert.Equal("42", record.timestamp);
        // Empty collections are still written as arrays, so all three members are present in a
        // fresh save.
        Assert.Equal("{\"timestamp\":\"42\",\"placed_positions\":[],\"hints_displayed\":[]}", Utilities.ConvertToJsonString(record.Save(), false));
        var back = RoundTrip(record);
        Assert.Equal("42", back.timestamp);
        Assert.Empty(back.placedPositions);
        Assert.Empty(back.hintsDisplayed);
    }

    [Fact]
    public void A_record_keeps_every_position_exactly_and_every_hint()
    {
        var record = new LevelSaveData(Level());
        // Pieces snap to whole grid units; a piece dragged past the board's edge can lie below zero.
        record.placedPositions[3] = new Vector2(3, 7);
        // Indices are added as 3, 0, 12 on purpose: the saved text below lists them in the order
        // they were added, not sorted. Whole coordinates are written without a decimal point.
        record.placedPositions[0] = new Vector2(-2, 0);
        record.placedPositions[12] = new Vector2(11, 15);
        record.hintsDisplayed.UnionWith(new[] { 5, 0 });
        var back = RoundTrip(record);
        Assert.Equal(record.placedPositions, back.placedPositions);
        Assert.Equal(record.hintsDisplayed, back.hintsDisplayed);
        Assert.Equal(
            "{\"timestamp\":\"42\",\"placed_positions\":[{\"index\":3,\"x\":3,\"y\":7},{\"index\":0,\"x\":-2,\"y\":0},{\"index\":12,\"x\":11,\"y\":15}],\"hints_displayed\":[5,0]}",
            Utilities.ConvertToJsonString(record.Save(), false));
    }

    [Fact]
    public void Loading_adds_to_what_a_record_already_holds()
    {
        var record = new LevelSaveData(Level());
        record.placedPositions[1] = new Vector2(1, 1);
        record.hintsDisplayed.Add(1);
        // The loaded timestamp replaces the old one, while positions and hints are merged: index 1
        // stays beside the loaded index 2. A caller that wants only the saved state must load into
        // a fresh record.
        record.LoadSave(JsonDocument.Parse("{\"timestamp\":\"43\",\"placed_positions\":[{\"index\":2,\"x\":0,\"y\":2}],\"hints_displayed\":[2]}").RootElement);
        Assert.Equal("43", record.timestamp);
        Assert.Equal(new[] { 1, 2 }, record.placedPositions.Keys.Order());
        Assert.Equal(new[] { 1, 2 }, record.hintsDisplayed.Order());
    }
}
