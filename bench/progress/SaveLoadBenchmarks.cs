/*
 * Times saving and loading separately on one generated GameManager. Setup fills that game,
 * registers it with a SaveManager and prepares one text per format, so the load methods start from
 * finished text. The baseline passes through SaveRecord: GameRecord.From turns the game's
 * collections into lists of plain objects, and Into puts them back into a new GameManager. The
 * other side calls BuildSaveText for saving, and ParseSaveText with LoadSection for loading. Each
 * category has its own baseline, so ratios compare save with save and load with load.
 */
using System.Numerics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using ferrix;
using ferrix.Tangrove;

namespace Quadrelle.Bench.Progress;

/// <summary>
/// Saving and loading a game with 1,000 levels in progress (10 pieces placed and 2 hints each), against
/// System.Text.Json's serializer writing and reading the same data as plain records.
/// Run: dotnet run -c Release --project bench -- --filter '*SaveLoad*'
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveLoadBenchmarks
{
    private GameManager game = null!;
    private SaveManager save = null!;
    private string ourText = "";
    private string baselineText = "";

    [GlobalSetup]
    public void Setup()
    {
        game = new GameManager();
        // The fixed seed gives each run the same data, so figures can be compared between runs.
        var random = new Random(7);
        for (var p = 0; p < 9; p++)
        {
            game.unlockedPacks.Add("pack-" + p);
            game.packLastCompletedLevel["pack-" + p] = random.Next(20);
        }
        for (var l = 0; l < 1000; l++)
        {
            // Starts from JSON with empty lists, which the lines below fill. The loop index keeps
            // the keys unique: l = 10 becomes "pack-1_10".
            var record = new LevelSaveData(JsonDocument.Parse("{\"timestamp\":\"1766448000123\",\"placed_positions\":[],\"hints_displayed\":[]}").RootElement);
            for (var i = 0; i < 10; i++) record.placedPositions[i] = new Vector2(random.Next(16), random.Next(16));
            record.hintsDisplayed.Add(random.Next(10));
            // Drawn from 10 to 13 while the first hint is 0 to 9, so the two never coincide and
            // each level keeps two hints.
            record.hintsDisplayed.Add(10 + random.Next(4));
            game.levelSaveDatas[$"pack-{l % 9}_{l}"] = record;
        }
        save = new SaveManager();
        save.Register(game);
        ourText = save.BuildSaveText();
        baselineText = JsonSerializer.Serialize(SaveRecord.From(game), Options);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Save")]
    public string Save_SystemTextJson() => JsonSerializer.Serialize(SaveRecord.From(game), Options);

    [Benchmark, BenchmarkCategory("Save")]
    public string Save_Ours() => save.BuildSaveText();

    [Benchmark(Baseline = true), BenchmarkCategory("Load")]
    public int Load_SystemTextJson()
    {
        // Filling a GameManager is part of the timed work, so both load methods end with the same
        // kind of object; returning the count keeps the result in use.
        var loaded = JsonSerializer.Deserialize<SaveRecord>(baselineText, Options)!;
        var target = new GameManager();
        loaded.game.Into(target);
        return target.levelSaveDatas.Count;
    }

    [Benchmark, BenchmarkCategory("Load")]
    public int Load_Ours()
    {
        var target = new GameManager();
        // The elements passed to LoadSection are backed by this document, so it must stay
        // undisposed until the section is loaded.
        using var document = SaveManager.ParseSaveText(ourText)!;
        target.LoadSection(document.RootElement.GetProperty("game"));
        return target.levelSaveDatas.Count;
    }

    /// <summary>
    /// The records hold their data in public fields, which System.Text.Json skips by default;
    /// without this option the baseline text would carry no game data.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    // ---- the baseline's records: the same shape as the save file ----

    public sealed class SaveRecord
    {
        public GameRecord game = new();
        public static SaveRecord From(GameManager g) => new() { game = GameRecord.From(g) };
    }

    public sealed class GameRecord
    {
        public List<string> unlocked_packs = new();
        public List<LastCompleted> last_completed = new();
        public List<LevelEntry> level_save_datas = new();
        public int num_levels_till_ad;
        public int num_levels_completed;

        /// <summary>
        /// Dictionaries become lists of entries with the key as an ordinary field, and a null
        /// timestamp becomes empty text. The ToList copies are part of the time measured for the
        /// save baseline.
        /// </summary>
        public static GameRecord From(GameManager g) => new()
        {
            unlocked_packs = g.unlockedPacks.ToList(),
            last_completed = g.packLastCompletedLevel.Select(p => new LastCompleted { pack_id = p.Key, last_completed_level = p.Value }).ToList(),
            level_save_datas = g.levelSaveDatas.Select(p => new LevelEntry
            {
                id = p.Key,
                data = new LevelRecord
                {
                    timestamp = p.Value.timestamp ?? "",
                    placed_positions = p.Value.placedPositions.Select(q => new Placed { index = q.Key, x = q.Value.X, y = q.Value.Y }).ToList(),
                    hints_displayed = p.Value.hintsDisplayed.ToList(),
                },
            }).ToList(),
            num_levels_till_ad = g.NumLevelsTillAd,
            num_levels_completed = g.NumLevelsCompleted,
        };

        /// <summary>
        /// Merges into what the manager already holds: unlocked packs are added, while a level or
        /// pack entry with an existing key is replaced, so the last of two equal ids wins.
        /// </summary>
        public void Into(GameManager g)
        {
            g.unlockedPacks.UnionWith(unlocked_packs);
            foreach (var l in last_completed) g.packLastCompletedLevel[l.pack_id] = l.last_completed_level;
            foreach (var e in level_save_datas)
            {
                var record = new LevelSaveData(EmptyRecord) { timestamp = e.data.timestamp };
                foreach (var p in e.data.placed_positions) record.placedPositions[p.index] = new Vector2(p.x, p.y);
                record.hintsDisplayed.UnionWith(e.data.hints_displayed);
                g.levelSaveDatas[e.id] = record;
            }
        }

        /// <summary>
        /// Parsed once and shared by the loaded levels, so the baseline does not parse it for each
        /// record. Its document is left undisposed because the element is valid only as long as
        /// that lives.
        /// </summary>
        private static readonly JsonElement EmptyRecord = JsonDocument.Parse("{}").RootElement;
    }

    public sealed class LastCompleted { public string pack_id = ""; public int last_completed_level; }
    public sealed class LevelEntry { public string id = ""; public LevelRecord data = new(); }
    public sealed class LevelRecord
    {
        public string timestamp = "";
        public List<Placed> placed_positions = new();
        public List<int> hints_displayed = new();
    }
    public sealed class Placed { public int index; public float x; public float y; }
}
