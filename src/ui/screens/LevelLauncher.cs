using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Opens a level from outside the level list (Play on the home screen, a level named at launch) so that
/// the way back is the one a player who came through the lists would take: its pack's level list, then
/// the bundle list, then home.
/// </summary>
public static class LevelLauncher
{
    /// <summary>The first level the player can play and has not finished, pack by pack in the bundles' order.</summary>
    public static (BundleInfo Bundle, PackInfo Pack, LevelData Level)? NextOpenLevel(GameManager game)
    {
        foreach (var bundle in game.BundleInfos)
            foreach (var pack in bundle.packInfos)
            {
                if (game.IsPackLocked(pack)) continue;
                foreach (var level in pack.LevelDatas)
                    if (!game.IsLevelCompleted(level) && !game.IsLevelLocked(level)) return (bundle, pack, level);
            }
        return null;
    }

    /// <summary>
    /// Starts the level and leaves main, bundles and pack_levels on the back stack under the game screen;
    /// <paramref name="immediate"/> shows the board at once instead of swiping it in.
    /// </summary>
    public static void Open(BundleInfo? bundle, PackInfo pack, LevelData level, bool immediate = false)
    {
        var game = GameManager.Instance;
        if (game == null) return;
        var events = GameEventManager.Instance;
        bundle ??= game.BundleInfos.FirstOrDefault(b => b.packInfos.Contains(pack));
        if (bundle != null) events?.SendEvent(GameEventManager.BundleSelectedEventId, new object[] { bundle });
        events?.SendEvent(GameEventManager.PackSelectedEventId, new object[] { pack });
        var screens = ScreenManager.Instance;
        if (immediate) screens?.Show(ScreenIds.Game, false, true);
        game.StartLevel(pack, level);
        if (screens == null || screens.CurrentScreenId != ScreenIds.Game) return;
        screens.ShowOver(ScreenIds.Game, new[] { screens.HomeScreenId, ScreenIds.Bundles, ScreenIds.PackLevels });
    }

    /// <summary>Starts the next open level; false when every open level is done.</summary>
    public static bool OpenNext()
    {
        var game = GameManager.Instance;
        if (game == null || NextOpenLevel(game) is not { } next) return false;
        Open(next.Bundle, next.Pack, next.Level);
        return true;
    }
}
