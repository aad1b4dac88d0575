/*
 * Turns a level's JSON text into a stamp, a grid size and a list of pieces, lazily. Reading
 * Timestamp, GridSize or PolygonDatas runs Parse, which does its work once and takes the text from
 * LevelFileText. Parse checks the sizes against LevelLimits as it goes and has each PolygonData
 * fill itself from its JSON element. The lowercase fields behind those properties hold only
 * defaults until Parse has run, so read through the properties. A level that fails is logged, not
 * thrown, and reads as a null stamp, size 0 and no pieces.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// One level: its place in its pack and its file, parsed on first use into pieces.
/// </summary>
public sealed class LevelData
{
    public TextAsset? levelFile;
    public string levelFileText = "";
    public bool isLevelFileParsed;
    public string? timestamp;
    public int gridSize;
    public List<PolygonData> polygonDatas = new();

    public LevelData(TextAsset? levelFile, string packId, int levelIndex)
    {
        this.levelFile = levelFile;
        PackId = packId;
        LevelIndex = levelIndex;
        // Pack "p" with index 3 gives "p_3"; the index starts at 0, as PackInfo counts it.
        Id = string.Format("{0}_{1}", packId, levelIndex);
    }

    public string Id { get; }
    public string PackId { get; }
    public int LevelIndex { get; }

    public string? Timestamp { get { Parse(); return timestamp; } }
    public int GridSize { get { Parse(); return gridSize; } }
    public List<PolygonData> PolygonDatas { get { Parse(); return polygonDatas; } }

    public string LevelFileText
    {
        get
        {
            if (string.IsNullOrEmpty(levelFileText) && levelFile != null)
            {
                var asset = levelFile;
                // Cleared before the read, so a failing file is tried and logged once, and the
                // asset is let go once its text is taken.
                levelFile = null;
                try { levelFileText = asset.Text; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    Log.Error($"[LevelData] Cannot read level file {asset.Name}: {e.Message}");
                    levelFileText = "";
                }
            }
            return levelFileText;
        }
    }

    private void Parse()
    {
        if (isLevelFileParsed) return;
        // Set before any work, so a level that fails is not parsed and logged again on each
        // property read.
        isLevelFileParsed = true;

        var text = LevelFileText;
        // Checked before parsing, so no node tree is built for an oversized text; exactly
        // 1,048,576 characters still pass.
        if (text.Length > LevelLimits.MaxFileChars)
        {
            Log.Error($"[LevelData] Level {Id} is too large to play: {text.Length} characters, at most {LevelLimits.MaxFileChars}.");
            return;
        }
        JsonNode? root;
        try { root = JsonNode.Parse(text); }
        catch (JsonException e)
        {
            Log.Error($"[LevelData] Level {Id} is not valid JSON: {e.Message}");
            return;
        }
        // The JSON literal null parses to a null node, which leaves the level empty without a log
        // entry.
        if (root == null) return;

        try
        {
            // A file without a stamp reads as an empty one, which the saved copy of it matches again.
            var t = JsonRead.Text(root["timestamp"]) ?? "";
            var g = JsonRead.Int(root["grid_size"]);
            // This exception derives straight from Exception, so the filter of the last catch does
            // not match it and the size message is kept.
            if (g > LevelLimits.MaxGridSize) throw new LevelTooLargeException($"\"grid_size\" is {g}, at most {LevelLimits.MaxGridSize}");
            var elements = JsonRead.Array(root["polygons"]);
            if (elements.Count > LevelLimits.MaxPieces) throw new LevelTooLargeException($"it has {elements.Count} pieces, at most {LevelLimits.MaxPieces}");
            var list = new List<PolygonData>(elements.Count);
            foreach (var element in elements)
            {
                var polygon = new PolygonData();
                polygon.FillBounds(JsonRead.Array(element?["bounds"]));
                // Counted before FillTriangles, so an oversized piece is refused before its
                // triangles are built.
                var points = JsonRead.Array(element?["triangle_points"]);
                if (points.Count > LevelLimits.MaxTrianglePoints)
                    throw new LevelTooLargeException($"piece {list.Count} has {points.Count} triangle numbers, at most {LevelLimits.MaxTrianglePoints}");
                polygon.FillTriangles(points);
                list.Add(polygon);
            }
            // Assigned only after the last piece has been read, so a throw at any piece leaves all
            // three fields untouched.
            timestamp = t;
            gridSize = g;
            polygonDatas = list;
        }
        catch (LevelTooLargeException e)
        {
            Log.Error($"[LevelData] Level {Id} is too large to play: {e.Message}.");
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or JsonException)
        {
            // A hand-edited file with a member of the wrong kind or written twice: the level stays empty rather than half-read.
            Log.Error($"[LevelData] Level {Id} has an unreadable member: {e.Message}");
        }
    }

    public override string ToString() => Id;
}

/// <summary>A level beyond <see cref="LevelLimits"/>: refused before it is laid out.</summary>
internal sealed class LevelTooLargeException(string message) : Exception(message);
