using System.Numerics;
using System.Text.Json;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The game's state: bundles and packs, what the player has completed and bought, the boards of levels
/// in progress, and the life of the level being played.
/// </summary>
public sealed class GameManager : SingletonComponent<GameManager>, ISaveable
{
    public List<BundleInfo> bundleInfos = new();
    /// <summary>
    /// ProgressSetup overwrites this and the next two values with those of GameContent while the
    /// object is still inactive.
    /// </summary>
    public int hintCoinCost = 50;
    public int numLevelsForReward = 10;
    public int numCoinsRewarded = 100;
    public int numLevelsBetweenAds;
    /// <summary>
    /// This flag and the next two take effect only through the Debug properties below, which also
    /// require a development build.
    /// </summary>
    public bool unlockAllPacks;
    public bool unlockAllLevels;
    public bool freeHints;
    /// <summary>Seconds the finished board is left in view before the level-complete popup shows.</summary>
    public float finishedBoardSeconds = 1f;

    /// <summary>
    /// Ids of packs paid for with coins. Packs opened by stars are not listed here, since
    /// IsPackLocked works those out from the current star count.
    /// </summary>
    public HashSet<string> unlockedPacks = new();
    /// <summary>
    /// Maps a pack id to the highest zero-based level index completed in it. A pack with no entry
    /// has no completed level, which the code below treats as -1.
    /// </summary>
    public Dictionary<string, int> packLastCompletedLevel = new();
    /// <summary>
    /// Board records by level id. An entry is made when a level is first started and removed when
    /// it is completed; made puzzles keep their records with their own mode instead.
    /// </summary>
    public Dictionary<string, LevelSaveData> levelSaveDatas = new();
    /// <summary>Packs opened by stars that the player has been told about, so each is announced once.</summary>
    public HashSet<string> toldOpenPacks = new();

    /// <summary>Picks among hint candidates; tests set a seeded one.</summary>
    [NotCopied] public Random random = Random.Shared;

    public PackInfo? ActivePackInfo { get; private set; }
    public LevelData? ActiveLevelData { get; private set; }
    public LevelSaveData? ActiveLevelSaveData { get; private set; }
    /// <summary>
    /// First-time completions since the last coin reward, not a lifetime total: it returns to 0
    /// when the reward is paid.
    /// </summary>
    public int NumLevelsCompleted { get; private set; }
    /// <summary>
    /// Starts at numLevelsBetweenAds or the saved value and drops by one with each StartLevel; made
    /// puzzles leave it alone.
    /// </summary>
    public int NumLevelsTillAd { get; private set; }

    /// <summary>The code of the made puzzle being played; null while a pack's level is.</summary>
    public string? ActiveMadePuzzleCode { get; private set; }
    /// <summary>The header's title for a made puzzle; null for a pack's level.</summary>
    public string? ActiveTitle { get; private set; }
    [NotCopied] private Action? madePuzzleCompleted;
    // which pieces share a shape, for the made puzzle's hints
    [NotCopied] private int[]? activeShapes;

    public List<BundleInfo> BundleInfos => bundleInfos;
    public int HintCoinCost => hintCoinCost;
    public bool IsActiveDataAvailable => ActivePackInfo != null && ActiveLevelData != null && ActiveLevelSaveData != null;

    /// <summary>
    /// Key of this section in the save file. Changing it would leave progress saved under the old
    /// key unread.
    /// </summary>
    public const string SaveIdGame = "game";
    public string SaveId => SaveIdGame;

    private bool IsDevelopmentBuild => Stage.Services.IsDevelopmentBuild;
    public bool DebugUnlockAllPacks => IsDevelopmentBuild && unlockAllPacks;
    public bool DebugUnlockAllLevels => IsDevelopmentBuild && unlockAllLevels;
    public bool DebugFreeHints => IsDevelopmentBuild && freeHints;

    public override void OnCreate()
    {
        base.OnCreate();
        SaveManager.Instance?.Register(this);
        // The collections are emptied before loading because the load methods only add or
        // overwrite entries.
        unlockedPacks = new HashSet<string>();
        packLastCompletedLevel = new Dictionary<string, int>();
        levelSaveDatas = new Dictionary<string, LevelSaveData>();
        toldOpenPacks = new HashSet<string>();
        // LoadSection sets the countdown itself when it succeeds, so the start value is needed
        // here only when no section could be read.
        if (!LoadSave()) NumLevelsTillAd = numLevelsBetweenAds;
    }

    // ---- the level lifecycle ----

    public void StartLevel(PackInfo packInfo, LevelData levelData)
    {
        ActiveMadePuzzleCode = null;
        ActiveTitle = null;
        madePuzzleCompleted = null;
        activeShapes = null;
        ActivePackInfo = packInfo;
        ActiveLevelData = levelData;
        ActiveLevelSaveData = GetLevelSaveData(levelData);
        PlayRecord.Live?.Begin(PlayRecord.LevelKind, levelData.Id, levelData.PolygonDatas.Count, packInfo.packId, ActiveLevelSaveData);
        GameEventManager.Instance?.SendEvent(GameEventManager.LevelStartedEventId, Array.Empty<object>());
        ScreenManager.Instance?.Show(ScreenIds.Game);
        NumLevelsTillAd--;
    }

    /// <summary>
    /// Starts a made puzzle on the board with the board record its mode keeps. It has no pack: no star,
    /// no pack progress; on completion <paramref name="completed"/> runs in place of the pack's rewards
    /// and popup. Its time goes into the record of play under <paramref name="kind"/> (and <paramref name="grade"/>, when it has one).
    /// </summary>
    public void StartMadePuzzle(string code, LevelData levelData, LevelSaveData record, string title, Action completed, string kind = "made", string? grade = null)
    {
        ActiveMadePuzzleCode = code;
        ActiveTitle = title;
        madePuzzleCompleted = completed;
        activeShapes = TilingSolver.ShapeClasses(levelData.GridSize, levelData.PolygonDatas);
        DropUnknownPieces(levelData, record);
        // a pack of its own with no levels, so there is no next level to step into
        ActivePackInfo = new PackInfo { packId = levelData.PackId, packName = title };
        ActiveLevelData = levelData;
        ActiveLevelSaveData = record;
        PlayRecord.Live?.Begin(kind, code, levelData.PolygonDatas.Count, null, record, grade);
        GameEventManager.Instance?.SendEvent(GameEventManager.LevelStartedEventId, Array.Empty<object>());
        ScreenManager.Instance?.Show(ScreenIds.Game);
    }

    public void NextLevel()
    {
        if (!IsActiveDataAvailable)
        {
            Log.Error("[GameManager] NextLevel | Data is null");
            return;
        }
        var next = ActiveLevelData!.LevelIndex + 1;
        var levels = ActivePackInfo!.LevelDatas;
        // In a pack of 10 levels the last has index 9, so next is 10 and the call ends quietly
        // with the current level still active.
        if (next >= levels.Count) return;
        StartLevel(ActivePackInfo, levels[next]);
    }

    /// <summary>
    /// Records where a piece lies and completes the level once the record is full. Only the number
    /// of entries is compared, not their positions, so whether a piece fits must be settled before
    /// this call.
    /// </summary>
    public void PolygonPlacedOnBoard(int polygonIndex, Vector2 gridPosition)
    {
        if (!IsActiveDataAvailable)
        {
            Log.Error("[GameManager] PolygonPlacedOnBoard | Data is null");
            return;
        }
        var placed = ActiveLevelSaveData!.placedPositions;
        // Moving a piece that is already placed overwrites its entry and leaves the count
        // unchanged. With 5 pieces, placing four and moving one of them still gives 4, and only
        // the fifth piece completes the level.
        placed[polygonIndex] = gridPosition;
        if (placed.Count == ActiveLevelData!.PolygonDatas.Count) ActiveLevelCompleted();
    }

    public void PolygonRemovedFromBoard(int polygonIndex)
    {
        if (!IsActiveDataAvailable)
        {
            Log.Error("[GameManager] PolygonRemovedFromBoard | Data is null");
            return;
        }
        ActiveLevelSaveData!.placedPositions.Remove(polygonIndex);
    }

    public void ResetActiveLevel()
    {
        if (!IsActiveDataAvailable)
        {
            Log.Error("[GameManager] ResetActiveLevel | Data is null");
            return;
        }
        // Only placements are cleared. Hints already shown stay in the record, so they remain
        // visible to TryUseHint and are not charged for again.
        ActiveLevelSaveData!.placedPositions.Clear();
    }

    public bool TryUseHint(out int polygonIndex)
    {
        polygonIndex = -1;
        if (!IsActiveDataAvailable)
        {
            Log.Error("[GameManager] TryUseHint | Data is null");
            return false;
        }
        var record = ActiveLevelSaveData!;
        var polygons = ActiveLevelData!.PolygonDatas;
        var candidates = new List<int>();
        for (var i = 0; i < polygons.Count; i++)
        {
            if (record.hintsDisplayed.Contains(i)) continue;
            if (LiesInSolvedPlace(record, polygons, i)) continue;
            candidates.Add(i);
        }
        if (candidates.Count == 0) return false;
        if (!DebugFreeHints && CurrencyManager.Instance?.TrySpend(CurrencyManager.Coins, hintCoinCost) != true)
        {
            PopupManager.Instance?.Show(PopupIds.NotEnoughCoins);
            return false;
        }
        polygonIndex = candidates[random.Next(0, candidates.Count)];
        record.hintsDisplayed.Add(polygonIndex);
        PlayRecord.Live?.Hinted();
        return true;
    }

    // On a made puzzle a piece of the same shape fills a place as well as the piece itself would.
    private bool LiesInSolvedPlace(LevelSaveData record, List<PolygonData> polygons, int i)
    {
        // The lower corner of the piece's grid bounds is its solved position. Placements are
        // compared by squared distance, so 1e-10 allows an offset of just under 0.00001 grid
        // units.
        var place = polygons[i].gridBounds.Min;
        if (activeShapes == null || activeShapes.Length != polygons.Count)
            return record.placedPositions.TryGetValue(i, out var at) && Vector2.DistanceSquared(at, place) < 1e-10f;
        // If pieces 1 and 3 share a shape and piece 3 lies in the place of piece 1, piece 1 needs
        // no hint. The cast to uint turns a negative index into a huge one, so a single comparison
        // checks both bounds.
        foreach (var (j, at) in record.placedPositions)
            if ((uint)j < (uint)activeShapes.Length && activeShapes[j] == activeShapes[i] && Vector2.DistanceSquared(at, place) < 1e-10f) return true;
        return false;
    }

    private void ActiveLevelCompleted()
    {
        // the clock stops with the last piece, before the card and its save
        PlayRecord.Live?.Finish();
        if (ActiveMadePuzzleCode != null)
        {
            SoundManager.Instance?.Play("level-completed");
            madePuzzleCompleted?.Invoke();
            GameEventManager.Instance?.SendEvent(GameEventManager.ActiveLevelCompletedEventId, Array.Empty<object>());
            return;
        }
        var level = ActiveLevelData!;
        var pack = ActivePackInfo!;
        var last = packLastCompletedLevel.TryGetValue(level.PackId, out var l) ? l : -1;
        var firstTime = level.LevelIndex > last;
        var before = NumLevelsCompleted;
        var after = before;
        var currencies = CurrencyManager.Instance;
        if (firstTime)
        {
            after = before + 1;
            NumLevelsCompleted = after;
            currencies?.Give(CurrencyManager.Stars, 1);
        }
        if (NumLevelsCompleted >= numLevelsForReward)
        {
            NumLevelsCompleted = 0;
            currencies?.Give(CurrencyManager.Coins, numCoinsRewarded);
        }
        SetLevelComplete(level);
        levelSaveDatas.Remove(level.Id);
        // A completion is the progress that matters most: keep it even if the game dies before the next pause.
        SaveManager.Instance?.Save();

        var isLast = level.LevelIndex == pack.LevelDatas.Count - 1;
        SoundManager.Instance?.Play("level-completed");
        ShowFinishedCard(PopupIds.LevelComplete,
            LevelCompletePopup.InData(firstTime, isLast, before, after, numLevelsForReward, numCoinsRewarded), OnLevelCompletePopupClosed);
        GameEventManager.Instance?.SendEvent(GameEventManager.ActiveLevelCompletedEventId, Array.Empty<object>());
    }

    /// <summary>
    /// Opens the card that ends a board (a level's or a made puzzle's) once the finished board has been in
    /// view for <see cref="finishedBoardSeconds"/>, its light running over the seams; the card counts as
    /// open from now, so nothing under it answers meanwhile.
    /// </summary>
    public void ShowFinishedCard(string popupId, object[] data, PopupClosed closed) =>
        PopupManager.Instance?.Show(popupId, data, closed, finishedBoardSeconds);

    /// <summary>
    /// Expects the chosen action as a string in data[0]. Missing data, another type or an unknown
    /// action changes nothing, and the cancelled flag is not consulted.
    /// </summary>
    public void OnLevelCompletePopupClosed(bool cancelled, object[]? data)
    {
        if (data == null || data.Length == 0 || data[0] is not string action) return;
        switch (action)
        {
            case "next_level":
                NextLevel();
                break;
            case "back_to_level_list":
                ScreenManager.Instance?.Back();
                break;
            case "back_to_bundle_list":
                ScreenManager.Instance?.BackTo(ScreenIds.Bundles);
                break;
        }
    }

    // ---- progress, locks and rewards ----

    public bool IsLevelCompleted(LevelData levelData) =>
        packLastCompletedLevel.TryGetValue(levelData.PackId, out var last) && levelData.LevelIndex <= last;

    /// <summary>
    /// Level 0 is open from the start, and each completion opens one more: with last at 4, level 5
    /// is open and level 6 is locked.
    /// </summary>
    public bool IsLevelLocked(LevelData levelData)
    {
        if (DebugUnlockAllLevels) return false;
        if (levelData.LevelIndex < 1) return false;
        if (packLastCompletedLevel.TryGetValue(levelData.PackId, out var last)) return levelData.LevelIndex > last + 1;
        return true;
    }

    /// <summary>
    /// Stars are compared with the price but never spent, while a coin pack stays locked until its
    /// id is in unlockedPacks. Without a currency manager the player counts as having 0 stars.
    /// </summary>
    public bool IsPackLocked(PackInfo packInfo)
    {
        if (DebugUnlockAllPacks) return false;
        return packInfo.unlockType switch
        {
            PackUnlockType.Coins => !unlockedPacks.Contains(packInfo.packId),
            PackUnlockType.Stars => (CurrencyManager.Instance?.GetAmount(CurrencyManager.Stars) ?? 0) < packInfo.unlockAmount,
            _ => false,
        };
    }

    public bool TryUnlockPackWithCoins(PackInfo packInfo)
    {
        // The payment comes first, so a refused one leaves the pack locked and nothing is saved.
        if (CurrencyManager.Instance?.TrySpend(CurrencyManager.Coins, packInfo.unlockAmount) != true) return false;
        unlockedPacks.Add(packInfo.packId);
        // Paid coins must not vanish with a crash before the next pause.
        SaveManager.Instance?.Save();
        return true;
    }

    /// <summary>The pack with this id in any bundle, or null.</summary>
    public PackInfo? FindPack(string packId)
    {
        foreach (var bundle in bundleInfos)
            foreach (var pack in bundle.packInfos)
                if (pack.packId == packId) return pack;
        return null;
    }

    /// <summary>
    /// Turns the highest completed index into a count, so index 4 gives 5. Levels skipped below
    /// that index are counted too.
    /// </summary>
    public int GetNumCompletedLevels(PackInfo packInfo) =>
        packLastCompletedLevel.TryGetValue(packInfo.packId, out var last) ? last + 1 : 0;

    /// <summary>
    /// The cast avoids integer division: 3 of 4 levels gives 0.75 and not 0.
    /// </summary>
    public float GetPackProgress(PackInfo packInfo) => GetNumCompletedLevels(packInfo) / (float)packInfo.levelFiles.Count;

    internal void SetLevelComplete(LevelData levelData)
    {
        var last = packLastCompletedLevel.TryGetValue(levelData.PackId, out var l) ? l : -1;
        // The mark only ever rises, so replaying an early level cannot lock later ones again.
        if (levelData.LevelIndex > last) packLastCompletedLevel[levelData.PackId] = levelData.LevelIndex;
    }

    internal LevelSaveData GetLevelSaveData(LevelData levelData)
    {
        if (levelSaveDatas.TryGetValue(levelData.Id, out var record))
        {
            // A record made for a different timestamp is replaced with a fresh one, so its
            // placements are not applied to level data they were not made for.
            if (record.timestamp != levelData.Timestamp)
            {
                levelSaveDatas.Remove(levelData.Id);
                return CreateLevelSaveData(levelData);
            }
            DropUnknownPieces(levelData, record);
            return record;
        }
        return CreateLevelSaveData(levelData);
    }

    /// <summary>
    /// A saved board naming a piece the level does not have would count towards completing it, or keep
    /// it from ever completing: such entries are dropped, each with a warning.
    /// </summary>
    private static void DropUnknownPieces(LevelData levelData, LevelSaveData record)
    {
        var count = levelData.PolygonDatas.Count;
        // With 5 pieces, indexes 0 to 4 are kept and -1 or 5 is dropped. ToList finishes the
        // search before the loop starts removing from the same collection.
        foreach (var index in record.placedPositions.Keys.Where(i => i < 0 || i >= count).ToList())
        {
            record.placedPositions.Remove(index);
            DropFromSave($"The saved board of level {levelData.Id} places piece {index}, which the level does not have ({count} pieces); the placement is dropped.");
        }
        foreach (var index in record.hintsDisplayed.Where(i => i < 0 || i >= count).ToList())
        {
            record.hintsDisplayed.Remove(index);
            DropFromSave($"The saved board of level {levelData.Id} has a hint for piece {index}, which the level does not have ({count} pieces); the hint is dropped.");
        }
    }

    /// <summary>
    /// Reports an entry the caller has already removed, both in the log and to the save manager; it
    /// removes nothing itself.
    /// </summary>
    private static void DropFromSave(string message)
    {
        Log.Warning("[GameManager] " + message);
        SaveManager.Instance?.KeepFileAsRead();
    }

    internal LevelSaveData CreateLevelSaveData(LevelData levelData)
    {
        var record = new LevelSaveData(levelData);
        levelSaveDatas[levelData.Id] = record;
        return record;
    }

    // ---- the save section ----

    public Dictionary<string, object> Save() => new()
    {
        ["unlocked_packs"] = unlockedPacks.Select(id => (object)id).ToList(),
        ["last_completed"] = SaveLastCompleteLevels(),
        ["level_save_datas"] = SaveLevelDatas(),
        ["num_levels_till_ad"] = NumLevelsTillAd,
        ["num_levels_completed"] = NumLevelsCompleted,
        ["told_open_packs"] = toldOpenPacks.Select(id => (object)id).ToList(),
    };

    /// <summary>
    /// Writes a list of maps whose keys, pack_id and last_completed_level, are the ones
    /// LoadLastCompleteLevels reads, so both must change together.
    /// </summary>
    public List<object> SaveLastCompleteLevels()
    {
        var list = new List<object>(packLastCompletedLevel.Count);
        foreach (var (packId, index) in packLastCompletedLevel)
            list.Add(new Dictionary<string, object> { ["pack_id"] = packId, ["last_completed_level"] = index });
        return list;
    }

    /// <summary>
    /// Each board is nested under data beside its level id, the shape LoadLevelSaveDatas expects.
    /// </summary>
    public List<object> SaveLevelDatas()
    {
        var list = new List<object>(levelSaveDatas.Count);
        foreach (var (id, record) in levelSaveDatas)
            list.Add(new Dictionary<string, object> { ["id"] = id, ["data"] = record.Save() });
        return list;
    }

    /// <summary>
    /// False means that there was no section or it was not readable; OnCreate then sets the ad
    /// countdown itself.
    /// </summary>
    public bool LoadSave()
    {
        var section = SaveManager.Instance?.LoadSave(this);
        return section != null && LoadSection(section.Value);
    }

    /// <summary>
    /// Reads a saved section member by member: a member or entry that cannot be read is named in a
    /// warning and left at its start value, and the rest of the section is kept. False only when the
    /// section is not an object at all.
    /// </summary>
    internal bool LoadSection(JsonElement section)
    {
        var saved = SaveManager.Section(nameof(GameManager), SaveId, section);
        if (!saved.IsReadable()) return false;
        LoadUnlockedPacks(saved);
        LoadLastCompleteLevels(saved);
        LoadLevelSaveDatas(saved);
        // Set before reading, so that a value that cannot be read leaves the full countdown in
        // place.
        NumLevelsTillAd = numLevelsBetweenAds;
        saved.Member("num_levels_till_ad", numLevelsBetweenAds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            m => NumLevelsTillAd = JsonElementRead.Int(m));
        saved.Member("num_levels_completed", "0", m => NumLevelsCompleted = JsonElementRead.Int(m));
        saved.Entries("told_open_packs", element =>
            toldOpenPacks.Add(JsonElementRead.Text(element) ?? throw new InvalidOperationException("the pack id is null")));
        return true;
    }

    /// <summary>
    /// This and the next two overloads wrap a raw JSON section and pass it to the private method of
    /// the same name, which LoadSection also uses.
    /// </summary>
    public void LoadUnlockedPacks(JsonElement section) => LoadUnlockedPacks(SaveManager.Section(nameof(GameManager), SaveId, section));

    public void LoadLastCompleteLevels(JsonElement section) => LoadLastCompleteLevels(SaveManager.Section(nameof(GameManager), SaveId, section));

    public void LoadLevelSaveDatas(JsonElement section) => LoadLevelSaveDatas(SaveManager.Section(nameof(GameManager), SaveId, section));

    private void LoadUnlockedPacks(SavedSection saved) =>
        saved.Entries("unlocked_packs", element =>
            unlockedPacks.Add(JsonElementRead.Text(element) ?? throw new InvalidOperationException("the pack id is null")));

    private void LoadLastCompleteLevels(SavedSection saved) =>
        saved.Entries("last_completed", element =>
        {
            var packId = JsonElementRead.Text(element.Member("pack_id")) ?? throw new InvalidOperationException("the pack has no id");
            // If a pack id occurs twice, the later entry replaces the earlier one, even with a
            // lower index.
            packLastCompletedLevel[packId] = JsonElementRead.Int(element.Member("last_completed_level"));
        });

    private void LoadLevelSaveDatas(SavedSection saved) =>
        saved.Entries("level_save_datas", element =>
        {
            var id = JsonElementRead.Text(element.Member("id")) ?? throw new InvalidOperationException("the level has no id");
            var data = element.Member("data");
            // Checked before the record is built, so an entry without a usable board adds nothing
            // to levelSaveDatas.
            if (data.ValueKind != JsonValueKind.Object) throw new InvalidOperationException($"the level {id} has no data");
            levelSaveDatas[id] = new LevelSaveData(SaveManager.Section(nameof(GameManager), SaveId + ".level_save_datas[{0}].data", data, id));
        });
}
