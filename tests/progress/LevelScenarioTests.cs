/*
 * Plays one long scenario through the progress managers of a ProgressScene, from a fresh save to a
 * second launch. The steps build on each other: the first level is solved and rewarded, the popup
 * leads on to the second, and that one is left unfinished when the app closes. Snapshot turns the
 * managers' state into text before and after the relaunch, and the two texts must match. Both
 * launches share one folder, which is how the state gets across.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Progress;

public class LevelScenarioTests
{
    [Fact]
    public void A_real_level_played_to_the_end_is_rewarded_saved_and_comes_back_in_a_new_launch()
    {
        var first = new ProgressScene();
        var events = new List<string>();
        // Both handlers add to one list, so the later comparisons check the order of the events as
        // well as their number. They have to be registered before StartLevel raises the first one.
        first.M.Events.RegisterEventHandler(GameEventManager.LevelStartedEventId, (id, _) => events.Add(id));
        first.M.Events.RegisterEventHandler(GameEventManager.ActiveLevelCompletedEventId, (id, _) => events.Add(id));
        first.Run.Frames();

        var pack = first.Pack("first-steps");
        var level = pack.LevelDatas[0];
        Assert.True(level.PolygonDatas.Count >= 4);
        Assert.False(first.Game.IsLevelLocked(level));
        Assert.True(first.Game.IsLevelLocked(pack.LevelDatas[1]));

        first.Game.StartLevel(pack, level);
        Assert.Equal(new[] { "LevelStarted" }, events);
        Assert.Equal("game", first.Screens.CurrentScreenId);
        // The active record is the very object held in levelSaveDatas, so what the player places
        // is already in the data that gets saved.
        Assert.Same(first.Game.levelSaveDatas[level.Id], first.Game.ActiveLevelSaveData);
        Assert.Equal(level.Timestamp, first.Game.ActiveLevelSaveData!.timestamp);

        // Every piece but the last at its solved corner; the level is not done yet.
        first.PlaceAllButLast();
        Assert.Equal(level.PolygonDatas.Count - 1, first.Game.ActiveLevelSaveData.placedPositions.Count);
        Assert.DoesNotContain(first.Popups.Calls, c => c.Id == "level_complete");

        // The only hint left to give is the missing piece; it costs 50 of the 150 starting coins.
        Assert.True(first.Game.TryUseHint(out var hinted));
        Assert.Equal(level.PolygonDatas.Count - 1, hinted);
        Assert.Equal(100, first.Currency.GetAmount("coins"));

        var last = level.PolygonDatas.Count - 1;
        first.Game.PolygonPlacedOnBoard(last, level.PolygonDatas[last].gridBounds.Min);

        Assert.Equal(new[] { "LevelStarted", "ActiveLevelCompleted" }, events);
        Assert.Equal(1, first.Currency.GetAmount("stars"));
        Assert.Equal(1, first.Game.NumLevelsCompleted);
        // The counter fell from 0 to -1 when the level started; completing it takes nothing more
        // off.
        Assert.Equal(-1, first.Game.NumLevelsTillAd);
        Assert.True(first.Game.IsLevelCompleted(level));
        Assert.False(first.Game.IsLevelLocked(pack.LevelDatas[1]));
        Assert.False(first.Game.levelSaveDatas.ContainsKey(level.Id));
        var popup = Assert.Single(first.Popups.Calls, c => c.Id == "level_complete");
        Assert.Equal(new object[] { true, false, 0, 1, 10, 100 }, popup.InData);
        Assert.Contains(first.Sound.playingAudioSources, p => p.soundInfo.id == "level-completed");
        // The completion is on disk before anything else happens.
        Assert.True(File.Exists(first.SavePath));

        // "Next level" from the popup starts level 1, where two pieces go down (one of them wrong) and a hint is shown.
        first.Popups.CloseActivePopup(false, new object[] { "next_level" });
        var next = pack.LevelDatas[1];
        Assert.Same(next, first.Game.ActiveLevelData);
        first.Game.PolygonPlacedOnBoard(0, next.PolygonDatas[0].gridBounds.Min);
        // 0.5 and 1.25 have exact binary forms, so the equality check after the relaunch cannot
        // fail on rounding.
        first.Game.PolygonPlacedOnBoard(1, new Vector2(0.5f, 1.25f));
        Assert.True(first.Game.TryUseHint(out var nextHint));

        // Must come before Relaunch, which closes the first scene and destroys its managers.
        var before = Snapshot(first);
        var second = first.Relaunch();
        try
        {
            var after = Snapshot(second);
            Assert.Equal(before, after);
            var record = second.Game.levelSaveDatas[next.Id];
            Assert.Equal(new Vector2(0.5f, 1.25f), record.placedPositions[1]);
            Assert.Contains(nextHint, record.hintsDisplayed);
            Assert.Equal(next.Timestamp, record.timestamp);

            // The restored record is the one the level resumes from.
            var resumePack = second.Pack("first-steps");
            // StartLevel picks up the loaded record for this id instead of making a new one, so
            // the placed pieces and hints are kept.
            second.Game.StartLevel(resumePack, resumePack.LevelDatas[1]);
            Assert.Same(record, second.Game.ActiveLevelSaveData);
        }
        finally
        {
            // The second scene still writes its save to the shared folder as it closes. The first
            // was closed by Relaunch, so its Dispose does not save again over that file.
            second.Dispose();
            first.Dispose();
        }
    }

    /// <summary>Every saved field of the progress managers, as text that compares whole.</summary>
    private static string Snapshot(ProgressScene s)
    {
        // Dictionaries and sets promise no order, so each is sorted before it is joined; otherwise
        // equal states could give different texts.
        var g = s.Game;
        var lines = new List<string>
        {
            "unlocked: " + string.Join(",", g.unlockedPacks.Order(StringComparer.Ordinal)),
            "last: " + string.Join(",", g.packLastCompletedLevel.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")),
            $"counters: {g.NumLevelsCompleted} {g.NumLevelsTillAd}",
            $"coins {s.Currency.GetAmount("coins")} stars {s.Currency.GetAmount("stars")}",
            $"music {s.Sound.IsMusicOn} effects {s.Sound.IsSoundEffectsOn}",
        };
        // The R format writes enough digits to tell two different floats apart, so even a slightly
        // changed position shows up.
        foreach (var (id, r) in g.levelSaveDatas.OrderBy(p => p.Key, StringComparer.Ordinal))
            lines.Add($"{id}: {r.timestamp} placed " +
                      string.Join(";", r.placedPositions.OrderBy(p => p.Key).Select(p => $"{p.Key}@{p.Value.X:R},{p.Value.Y:R}")) +
                      " hints " + string.Join(",", r.hintsDisplayed.Order()));
        return string.Join("\n", lines);
    }
}
