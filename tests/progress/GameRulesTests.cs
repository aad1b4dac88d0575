/*
 * Checks the game's progress rules through GameManager: which levels and packs are locked, what a
 * completion pays, how a board in progress is kept, and what a hint costs. A test builds a scene
 * from small generated packs, starts a level, then places pieces or lets SolveActiveLevel finish
 * it. It then reads the manager's state, the currency and the recorded popup calls; a popup's
 * answer is fed back with CloseActivePopup. A new scene owns 150 coins and no stars, and the
 * expected amounts count from there. Most level calls need StartLevel first.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Progress;

public class LocksAndUnlocksTests
{
    private static ProgressScene Scene(params PackInfo[] packs) => new(bundles: TestContent.Bundles(packs));

    /// <summary>
    /// The number is the index of the furthest completed level, with -1 for a pack never played. A
    /// level is locked when its index is above that number plus one: with 1 completed, levels 0 to
    /// 2 are open and 3 is locked.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { false, true, true, true })]
    [InlineData(0, new[] { false, false, true, true })]
    [InlineData(1, new[] { false, false, false, true })]
    [InlineData(3, new[] { false, false, false, false })]
    public void A_level_opens_when_the_one_before_it_is_completed(int lastCompleted, bool[] locked)
    {
        using var s = Scene(TestContent.Pack("p", 4));
        // A pack never played has no entry at all, so for -1 the dictionary is left alone instead
        // of storing the -1.
        if (lastCompleted >= 0) s.Game.packLastCompletedLevel["p"] = lastCompleted;
        var levels = s.Pack("p").LevelDatas;
        Assert.Equal(locked, levels.Select(s.Game.IsLevelLocked).ToArray());
        Assert.Equal(levels.Select(l => l.LevelIndex <= lastCompleted).ToArray(), levels.Select(s.Game.IsLevelCompleted).ToArray());
        Assert.Equal(lastCompleted + 1, s.Game.GetNumCompletedLevels(s.Pack("p")));
        // For lastCompleted 1 this is 2 / 4f = 0.5. The float divisor matters: whole-number
        // division would give 0 until the pack is full.
        Assert.Equal((lastCompleted + 1) / 4f, s.Game.GetPackProgress(s.Pack("p")));
    }

    [Fact]
    public void Completing_an_earlier_level_again_keeps_the_pack_at_its_furthest_level()
    {
        using var s = Scene(TestContent.Pack("p", 4));
        var pack = s.Pack("p");
        // The replay of level 0 comes last, so storing the latest index instead of the highest
        // would leave 0 here.
        foreach (var index in new[] { 0, 1, 0 })
        {
            s.Game.StartLevel(pack, pack.LevelDatas[index]);
            s.SolveActiveLevel();
        }
        Assert.Equal(1, s.Game.packLastCompletedLevel["p"]);
        // Three completions but two stars: the replay pays none.
        Assert.Equal(2, s.Currency.GetAmount("stars"));
    }

    /// <summary>
    /// The rows sit on both sides of the price of 10, and having exactly enough opens the pack.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(11, false)]
    public void A_stars_pack_opens_by_itself_once_enough_stars_are_owned(int stars, bool locked)
    {
        using var s = Scene(TestContent.Pack("s", 1, unlock: PackUnlockType.Stars, amount: 10));
        s.Currency.Give("stars", stars);
        Assert.Equal(locked, s.Game.IsPackLocked(s.Pack("s")));
        // Stars are a threshold and not a price: asking whether the pack is locked leaves them all
        // in place.
        Assert.Equal(stars, s.Currency.GetAmount("stars"));
    }

    [Fact]
    public void A_coins_pack_is_bought_with_coins_and_stays_bought()
    {
        // The second pack names no unlock condition and so is open from the start, which shows
        // that the lock comes from the pack's own settings.
        using var s = Scene(TestContent.Pack("c", 1, unlock: PackUnlockType.Coins, amount: 60), TestContent.Pack("open", 1));
        var pack = s.Pack("c");
        Assert.True(s.Game.IsPackLocked(pack));
        Assert.False(s.Game.IsPackLocked(s.Pack("open")));

        Assert.True(s.Game.TryUnlockPackWithCoins(pack));
        // 150 coins less the price of 60.
        Assert.Equal(90, s.Currency.GetAmount("coins"));
        Assert.False(s.Game.IsPackLocked(pack));
        // The purchase is on disk at once, not only at the next pause.
        Assert.True(File.Exists(s.SavePath));

        // A second purchase charges again; the set still holds the pack once.
        Assert.True(s.Game.TryUnlockPackWithCoins(pack));
        Assert.Equal(30, s.Currency.GetAmount("coins"));
        Assert.Single(s.Game.unlockedPacks);

        // 30 coins are not enough for 60: nothing is spent or stored.
        var other = TestContent.Pack("c2", 1, unlock: PackUnlockType.Coins, amount: 60);
        // The pack is passed in directly and is not part of the scene's bundles; the coins alone
        // decide here.
        Assert.False(s.Game.TryUnlockPackWithCoins(other));
        Assert.Equal(30, s.Currency.GetAmount("coins"));
        Assert.DoesNotContain("c2", s.Game.unlockedPacks);
    }

    /// <summary>
    /// A release build must ignore the switches. One expected value serves both questions: where
    /// the switches do nothing, the pack stays locked and the hint is paid for.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Development_switches_work_only_in_a_development_build(bool developmentBuild, bool lockedAndCharged)
    {
        using var stage = new DevStage(developmentBuild);
        var game = stage.M.Game;
        // The three switches are on in both rows, so the build flag is the only difference between
        // them.
        game.unlockAllPacks = game.unlockAllLevels = game.freeHints = true;
        var pack = game.bundleInfos[0].packInfos.Single(p => p.packId == "c");

        Assert.Equal(lockedAndCharged, game.IsPackLocked(pack));
        Assert.Equal(lockedAndCharged, game.IsLevelLocked(pack.LevelDatas[2]));
        // In the release row the pack is still locked and the level starts all the same.
        // StartLevel does not check the lock, so that is up to its callers.
        game.StartLevel(pack, pack.LevelDatas[0]);
        Assert.True(game.TryUseHint(out _));
        // A hint costs 50 coins: 150 - 50 = 100 in a release build, and untouched at 150 where
        // free hints count.
        Assert.Equal(lockedAndCharged ? 100 : 150, stage.M.Currency.GetAmount("coins"));
    }

    /// <summary>A stage whose build flag is chosen, since the headless runner always reports a release build.</summary>
    private sealed class DevStage : IDisposable
    {
        /// <summary>
        /// A new name for each stage keeps preferences and saved data from leaking between tests.
        /// </summary>
        private readonly string folder = Path.Combine(Path.GetTempPath(), "quadrelle-dev-" + Guid.NewGuid().ToString("N"));
        private readonly Stage stage;
        public SceneManagers M { get; }

        public DevStage(bool developmentBuild)
        {
            var services = new PlatformServices
            {
                Preferences = new PreferenceStore(Path.Combine(folder, "prefs.json")),
                Data = new DataFolder(Path.Combine(folder, "data")),
                Assets = new TextAssets(TextAssets.FindAssetsFolder()),
                IsDevelopmentBuild = developmentBuild,
            };
            stage = new Stage(Canvas.ReferenceResolution, services);
            var root = new SceneObject("Scene");
            PlainNavigation.Add(root);
            // No level of this pack is completed and the pack is not bought, so without the
            // switches both lock checks in the test say locked.
            M = SceneManagers.Add(root, TestContent.Bundles(TestContent.Pack("c", 3, unlock: PackUnlockType.Coins, amount: 1000)));
            // One frame runs before the test touches the managers, so it finds them in a scene
            // that is already running.
            stage.Frame(1 / 60f);
        }

        public void Dispose()
        {
            // The stage keeps its files in this folder, so it is shut down before the folder is
            // deleted. A folder that was never made or is still in use raises an IOException,
            // which must not fail the test.
            stage.Shutdown();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}

public class LevelLifecycleTests
{
    private static ProgressScene Scene(int levels = 3, int pieces = 3) => new(bundles: TestContent.Bundles(TestContent.Pack("p", levels, pieces)));

    /// <summary>
    /// The row's text picks the call and is also the name expected in the error log. A misspelt row
    /// would call nothing and fail on the missing log line.
    /// </summary>
    [Theory]
    [InlineData("NextLevel")]
    [InlineData("PolygonPlacedOnBoard")]
    [InlineData("PolygonRemovedFromBoard")]
    [InlineData("ResetActiveLevel")]
    [InlineData("TryUseHint")]
    public void Before_any_level_starts_each_level_call_logs_and_does_nothing(string call)
    {
        using var s = Scene();
        var game = s.Game;
        switch (call)
        {
            case "NextLevel": game.NextLevel(); break;
            case "PolygonPlacedOnBoard": game.PolygonPlacedOnBoard(0, Vector2.Zero); break;
            case "PolygonRemovedFromBoard": game.PolygonRemovedFromBoard(0); break;
            case "ResetActiveLevel": game.ResetActiveLevel(); break;
            case "TryUseHint":
                Assert.False(game.TryUseHint(out var index));
                // A refused hint gives -1, which is no piece index, so a caller that overlooks the
                // false cannot take piece 0 for the answer.
                Assert.Equal(-1, index);
                break;
        }
        Assert.True(Log.Contains(LogLevel.Error, $"[GameManager] {call} | Data is null"));
        Assert.Empty(game.levelSaveDatas);
        Assert.Equal(150, s.Currency.GetAmount("coins"));
    }

    [Fact]
    public void Moving_a_placed_piece_never_completes_and_removing_one_frees_its_place()
    {
        using var s = Scene(pieces: 3);
        var pack = s.Pack("p");
        s.Game.StartLevel(pack, pack.LevelDatas[0]);
        // Four placements, but only pieces 0 and 1 are on the board of three. Completion has to
        // count placed pieces and not calls, or it would have come by now.
        s.Game.PolygonPlacedOnBoard(0, new Vector2(0, 0));
        s.Game.PolygonPlacedOnBoard(1, new Vector2(1, 0));
        s.Game.PolygonPlacedOnBoard(1, new Vector2(2, 0));
        s.Game.PolygonPlacedOnBoard(0, new Vector2(1, 0));
        Assert.Empty(s.Popups.Calls);
        // Placing a piece again replaces its position; the earlier (1, 0) is gone.
        Assert.Equal(new Vector2(2, 0), s.Game.ActiveLevelSaveData!.placedPositions[1]);

        s.Game.PolygonRemovedFromBoard(1);
        // Piece 2 was never placed, and removing it is accepted without effect.
        s.Game.PolygonRemovedFromBoard(2);
        Assert.Equal(new[] { 0 }, s.Game.ActiveLevelSaveData.placedPositions.Keys);
        // With piece 0 at (1, 0), these two fill the board and complete it. The three pieces being
        // placed is enough, whatever moves came before.
        s.Game.PolygonPlacedOnBoard(1, new Vector2(0, 0));
        s.Game.PolygonPlacedOnBoard(2, new Vector2(2, 0));
        Assert.Single(s.Popups.Calls, c => c.Id == "level_complete");
    }

    /// <summary>
    /// In the second row the counter goes from 9 to 10, reaches the threshold, pays 100 coins and
    /// starts again at 0. Nothing is carried over: 12 becomes 13 and then 0, not 3. A replay leaves
    /// the counter as it was.
    /// </summary>
    [Theory]
    // counter before, first time?, expected popup items 0, 2, 3, coins given, counter after
    [InlineData(0, true, 0, 1, 0, 1)]
    [InlineData(9, true, 9, 10, 100, 0)]
    [InlineData(4, false, 4, 4, 0, 4)]
    // A saved counter at the threshold pays at the next completion, star or not.
    [InlineData(10, false, 10, 10, 100, 0)]
    [InlineData(12, true, 12, 13, 100, 0)]
    public void A_completion_gives_a_star_the_first_time_and_coins_every_tenth_new_level(
        int counterBefore, bool firstTime, int item2, int item3, int coinsGiven, int counterAfter)
    {
        using var s = new ProgressScene(beforeFirstFrame: null, bundles: TestContent.Bundles(TestContent.Pack("p", 3)));
        // The counter is loaded before the pack's progress is written, because the loaded section
        // brings its own, empty list of completed levels.
        SetCounter(s.Game, counterBefore);
        // The level played below has index 1, so this entry makes it a replay.
        if (!firstTime) s.Game.packLastCompletedLevel["p"] = 1;
        var pack = s.Pack("p");
        s.Game.StartLevel(pack, pack.LevelDatas[1]);
        s.SolveActiveLevel();

        var popup = Assert.Single(s.Popups.Calls, c => c.Id == "level_complete");
        // The second item tells whether the level was the pack's last, and level 1 of 3 is not.
        // Items three and four are the counter before and after this completion, taken before the
        // reset: 9 and 10 in the row that pays.
        Assert.Equal(new object[] { firstTime, false, item2, item3, 10, 100 }, popup.InData);
        Assert.Equal(counterAfter, s.Game.NumLevelsCompleted);
        Assert.Equal(150 + coinsGiven, s.Currency.GetAmount("coins"));
        Assert.Equal(firstTime ? 1 : 0, s.Currency.GetAmount("stars"));
        // A solved board is dropped, so the next start of this level begins empty.
        Assert.Empty(s.Game.levelSaveDatas);
        // The finished level stays active until the next start.
        Assert.Same(pack.LevelDatas[1], s.Game.ActiveLevelData);
    }

    /// <summary>
    /// NumLevelsCompleted is set the way a saved game sets it, by loading a section in which the
    /// other fields are empty or zero. The doubled braces stand for single ones in an interpolated
    /// string.
    /// </summary>
    private static void SetCounter(GameManager game, int value)
    {
        var section = System.Text.Json.JsonDocument.Parse($"{{\"unlocked_packs\":[],\"last_completed\":[],\"level_save_datas\":[],\"num_levels_till_ad\":0,\"num_levels_completed\":{value}}}").RootElement;
        Assert.True(game.LoadSection(section));
    }

    /// <summary>
    /// An unknown action changes nothing, so the last row also shows the state right after solving.
    /// The level played is the middle one of three, which leaves a next level to go to.
    /// </summary>
    [Theory]
    [InlineData("next_level", "p_2", "game", new[] { "main", "bundles", "pack_levels" })]
    [InlineData("back_to_level_list", "p_1", "pack_levels", new[] { "main", "bundles" })]
    [InlineData("back_to_bundle_list", "p_1", "bundles", new[] { "main" })]
    [InlineData("something_else", "p_1", "game", new[] { "main", "bundles", "pack_levels" })]
    public void The_level_complete_popup_result_leads_on(string action, string activeAfter, string screenAfter, string[] stackAfter)
    {
        using var s = Scene();
        var pack = s.Pack("p");
        // the player came in through the lists
        s.Screens.Show("bundles");
        s.Screens.Show("pack_levels");
        // No screen is asked for here: starting the level itself shows "game" and puts
        // "pack_levels" on the back stack.
        s.Game.StartLevel(pack, pack.LevelDatas[1]);
        s.SolveActiveLevel();

        s.Popups.CloseActivePopup(false, new object[] { action });
        Assert.Equal(activeAfter, s.Game.ActiveLevelData!.Id);
        Assert.Equal(screenAfter, s.Screens.CurrentScreenId);
        Assert.Equal(stackAfter, s.Screens.BackStack);
    }

    [Fact]
    public void The_last_level_of_a_pack_says_so_and_next_level_after_it_does_nothing()
    {
        using var s = Scene(levels: 2);
        var pack = s.Pack("p");
        s.Game.StartLevel(pack, pack.LevelDatas[1]);
        // Read after the start, because a start lowers the counter; any further change would
        // betray a level started by mistake.
        var tillAd = s.Game.NumLevelsTillAd;
        s.SolveActiveLevel();
        // The second popup item is true for the last level of the pack.
        Assert.Equal(true, s.Popups.Calls.Single().InData![1]);

        s.Popups.CloseActivePopup(false, new object[] { "next_level" });
        Assert.Same(pack.LevelDatas[1], s.Game.ActiveLevelData);
        Assert.Equal(tillAd, s.Game.NumLevelsTillAd);
        // A popup closed without data, or with a non-text action, changes nothing either.
        s.Game.OnLevelCompletePopupClosed(true, null);
        s.Game.OnLevelCompletePopupClosed(false, new object[] { 3 });
        Assert.Same(pack.LevelDatas[1], s.Game.ActiveLevelData);
    }

    /// <summary>
    /// The counter is not held at zero: three starts take it from 0 to -3. NextLevel counts as a
    /// start, and it moves on from level 0 although that level was never solved.
    /// </summary>
    [Fact]
    public void Every_start_lowers_the_levels_till_ad_counter_also_replays_and_next_level()
    {
        using var s = Scene();
        var pack = s.Pack("p");
        Assert.Equal(0, s.Game.NumLevelsTillAd);
        s.Game.StartLevel(pack, pack.LevelDatas[0]);
        s.Game.StartLevel(pack, pack.LevelDatas[0]);
        s.Game.NextLevel();
        Assert.Equal(-3, s.Game.NumLevelsTillAd);
        Assert.Equal("p_1", s.Game.ActiveLevelData!.Id);
    }

    [Fact]
    public void A_level_file_with_a_new_timestamp_throws_away_the_old_board()
    {
        var old = TestContent.Pack("p", 1);
        using var s = new ProgressScene(bundles: TestContent.Bundles(old));
        s.Game.StartLevel(old, old.LevelDatas[0]);
        s.Game.PolygonPlacedOnBoard(0, new Vector2(0, 0));
        s.Game.ActiveLevelSaveData!.hintsDisplayed.Add(2);
        var kept = s.Game.ActiveLevelSaveData;

        // Same file again: the board is resumed.
        s.Game.StartLevel(old, old.LevelDatas[0]);
        // The same object and not a copy, so the placed piece and the hint are still in it.
        Assert.Same(kept, s.Game.ActiveLevelSaveData);

        // Pack id and file name are unchanged, so the saved board is found under the same key,
        // "p_0". Only the timestamp tells that the level behind it is another one.
        var regenerated = new PackInfo { packId = "p", levelFiles = { TextAsset.FromText("p/0", TestContent.StripLevel(3, "1800000000000")) } };
        s.Game.StartLevel(regenerated, regenerated.LevelDatas[0]);
        Assert.NotSame(kept, s.Game.ActiveLevelSaveData);
        Assert.Empty(s.Game.ActiveLevelSaveData!.placedPositions);
        Assert.Empty(s.Game.ActiveLevelSaveData.hintsDisplayed);
        // The new stamp is stored with the new board, so the next start of this file resumes it.
        Assert.Equal("1800000000000", s.Game.levelSaveDatas["p_0"].timestamp);
    }

    [Fact]
    public void A_board_on_a_level_file_without_a_timestamp_comes_back_in_the_next_launch()
    {
        // A hand-made level may leave the stamp out; its board in progress must still survive a restart.
        const string untimed = "{\"grid_size\":2,\"polygons\":[" +
            "{\"bounds\":[0,0,1,2],\"triangle_points\":[0,0,1,0,1,2,0,0,1,2,0,2]}," +
            "{\"bounds\":[1,0,1,2],\"triangle_points\":[0,0,1,0,1,2,0,0,1,2,0,2]}]}";
        // Each launch gets newly built content, so the board can only come back through the save
        // and not through shared objects.
        static List<BundleInfo> Content() => TestContent.Bundles(new PackInfo { packId = "p", levelFiles = { TextAsset.FromText("p/0", untimed) } });
        var first = new ProgressScene(bundles: Content());
        first.Game.StartLevel(first.Pack("p"), first.Pack("p").LevelDatas[0]);
        // One piece of two, because a completed board would drop its record and leave nothing to
        // restore.
        first.Game.PolygonPlacedOnBoard(1, new Vector2(1, 0));
        first.Game.ActiveLevelSaveData!.hintsDisplayed.Add(0);
        var second = first.Relaunch(Content());
        try
        {
            second.Game.StartLevel(second.Pack("p"), second.Pack("p").LevelDatas[0]);
            var record = second.Game.ActiveLevelSaveData!;
            var placed = Assert.Single(record.placedPositions);
            Assert.Equal((1, new Vector2(1, 0)), (placed.Key, placed.Value));
            Assert.Equal(new[] { 0 }, record.hintsDisplayed);
        }
        finally
        {
            second.Dispose();
            first.Dispose();
        }
    }
}

public class HintTests
{
    /// <summary>
    /// Gives a scene whose only level is already started, with a fixed seed so that the hints fall
    /// the same way in each run. The caller disposes the scene.
    /// </summary>
    private static ProgressScene Started(int pieces, out LevelData level)
    {
        var s = new ProgressScene(bundles: TestContent.Bundles(TestContent.Pack("p", 1, pieces)));
        var pack = s.Pack("p");
        level = pack.LevelDatas[0];
        s.Game.StartLevel(pack, level);
        s.Game.random = new Random(1234);
        return s;
    }

    [Fact]
    public void A_hint_skips_hinted_pieces_and_pieces_at_their_solved_place_but_not_misplaced_ones()
    {
        using var s = Started(4, out var level);
        var record = s.Game.ActiveLevelSaveData!;
        record.hintsDisplayed.Add(0);
        // The lower corner of a piece's grid bounds is its solved position, so piece 1 needs no
        // hint.
        s.Game.PolygonPlacedOnBoard(1, level.PolygonDatas[1].gridBounds.Min);
        // Piece 2 lies one cell to the right of where it belongs.
        s.Game.PolygonPlacedOnBoard(2, level.PolygonDatas[2].gridBounds.Min + new Vector2(1, 0));

        // The loop ends when TryUseHint returns false. The 150 coins would pay for three hints and
        // only two are used, so it stops for lack of candidates and not for lack of coins.
        var picked = new HashSet<int>();
        while (s.Game.TryUseHint(out var index)) picked.Add(index);

        Assert.Equal(new HashSet<int> { 2, 3 }, picked);
        Assert.Equal(new HashSet<int> { 0, 2, 3 }, record.hintsDisplayed);
        Assert.Equal(150 - 2 * 50, s.Currency.GetAmount("coins"));
        // With nothing left to hint, nothing is charged and no popup shows.
        Assert.Empty(s.Popups.Calls);
    }

    [Fact]
    public void Resetting_the_board_clears_placements_but_keeps_the_hints_shown()
    {
        using var s = Started(3, out var level);
        Assert.True(s.Game.TryUseHint(out var first));
        // The piece is put at its solved place, where no hint would pick it. The reset has to lift
        // that, or the two hints below could run out of candidates.
        s.Game.PolygonPlacedOnBoard(0, level.PolygonDatas[0].gridBounds.Min);
        s.Game.ResetActiveLevel();
        Assert.Empty(s.Game.ActiveLevelSaveData!.placedPositions);
        Assert.Equal(new[] { first }, s.Game.ActiveLevelSaveData.hintsDisplayed);
        // The other two pieces are left to hint, and the coins pay for exactly three hints in all.
        for (var i = 0; i < 2; i++)
        {
            Assert.True(s.Game.TryUseHint(out var next));
            Assert.NotEqual(first, next);
        }
        Assert.False(s.Game.TryUseHint(out _));
    }

    [Fact]
    public void Without_enough_coins_a_hint_shows_the_not_enough_coins_popup_and_changes_nothing()
    {
        using var s = Started(3, out _);
        // Leaves 30 coins, below the 50 a hint costs.
        Assert.True(s.Currency.TrySpend("coins", 120));
        Assert.False(s.Game.TryUseHint(out var index));
        Assert.Equal(-1, index);
        Assert.Equal(30, s.Currency.GetAmount("coins"));
        Assert.Empty(s.Game.ActiveLevelSaveData!.hintsDisplayed);
        var popup = Assert.Single(s.Popups.Calls);
        Assert.Equal("not_enough_coins", popup.Id);
        // The popup gets no data and no callback, so nothing happens when it closes.
        Assert.Null(popup.InData);
        Assert.Null(popup.Callback);
    }

    [Fact]
    public void Hints_are_picked_evenly_among_the_candidates()
    {
        // One started level serves every seed: each round begins with no hint shown and the coins for one.
        var counts = new int[3];
        using var s = Started(3, out _);
        var record = s.Game.ActiveLevelSaveData!;
        var coins = s.Currency.GetAmount("coins");
        for (var seed = 0; seed < 300; seed++)
        {
            record.hintsDisplayed.Clear();
            // Tops the coins up by what the last round spent: nothing in the first round, 50 in
            // the later ones.
            s.Currency.Give("coins", coins - s.Currency.GetAmount("coins"));
            // A new generator per round makes each pick the first draw of its seed. The seeds are
            // fixed, so the counts are the same in each run.
            s.Game.random = new Random(seed);
            Assert.True(s.Game.TryUseHint(out var index));
            counts[index]++;
        }
        // An even spread is 300 / 3 = 100 per piece. The range leaves room for chance but not for
        // a piece that is clearly preferred or passed over.
        Assert.All(counts, c => Assert.InRange(c, 70, 130));
    }
}
