using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.Board;

namespace Quadrelle.Tests.UI.Lists;

/// <summary>Content made for the list tests, and the way a player reaches and reads the two list screens.</summary>
internal static class ListScreens
{
    /// <summary>A pack of <paramref name="levels"/> small levels.</summary>
    public static PackInfo Pack(string id, int levels, PackUnlockType unlock = PackUnlockType.None, int amount = 0)
    {
        var pack = new PackInfo { packId = id, packName = "Pack " + id, packDescription = "About " + id, unlockType = unlock, unlockAmount = amount };
        for (var i = 0; i < levels; i++) pack.levelFiles.Add(TextAsset.FromText($"{id}_{i}", BoardFixture.FourPieces));
        return pack;
    }

    public static BundleInfo Bundle(string name, params PackInfo[] packs)
    {
        var bundle = new BundleInfo { bundleName = name };
        bundle.packInfos.AddRange(packs);
        return bundle;
    }

    /// <summary>Three bundles: two open packs; a star lock and a coin lock; one pack of sixty levels.</summary>
    public static List<BundleInfo> ThreeBundles() => new()
    {
        Bundle("Alpha", Pack("a1", 3), Pack("a2", 2)),
        Bundle("Beta", Pack("stars", 4, PackUnlockType.Stars, 10), Pack("coins", 4, PackUnlockType.Coins, 120)),
        Bundle("Gamma", Pack("long", 60)),
    };

    public static BundleScreen Bundles(this SceneFixture f) => (BundleScreen)f.Screen("bundles");
    public static LevelListScreen Levels(this SceneFixture f) => (LevelListScreen)f.Screen("pack_levels");

    /// <summary>From the home screen to the bundle list, by its Levels button.</summary>
    public static void OpenBundles(this SceneFixture f)
    {
        f.Tap("levels_button");
        f.Settle();
    }

    /// <summary>The rows the bundle list shows now, in order.</summary>
    public static List<PackListItem> Rows(this SceneFixture f) =>
        f.Bundles().ActivePackListContainer!.SceneObject.Children
            .Select(c => c.GetComponent<PackListItem>()).OfType<PackListItem>().ToList();

    public static PackListItem Row(this SceneFixture f, string packId) => f.Rows().Single(r => ((PackInfo)r.Data!).packId == packId);

    public static void TurnRight(this SceneFixture f)
    {
        f.Tap("next_bundle");
        f.Settle();
    }

    /// <summary>Taps a pack's row in the bundle list and lets the level list come in.</summary>
    public static void OpenPack(this SceneFixture f, string packId)
    {
        f.Tap(f.Row(packId));
        f.Settle();
    }

    /// <summary>The level cells in view, by level index.</summary>
    public static Dictionary<int, LevelListItem> Cells(this SceneFixture f)
    {
        var handler = f.Levels().levelListHandler!;
        var cells = new Dictionary<int, LevelListItem>();
        for (var i = 0; i < handler.DataObjects.Count; i++)
            if (handler.CellIn(handler.Placeholders[i]) is LevelListItem cell) cells[i] = cell;
        return cells;
    }

    public static float ListOffset(this SceneFixture f) => f.Levels().levelListContainer!.AnchoredPosition.Y;

    /// <summary>
    /// The scene with the game's own popups registered again in place of the recordings the board's
    /// fixture puts there, so the player taps their real buttons.
    /// </summary>
    public static SceneFixture WithRealPopups(List<BundleInfo> bundles)
    {
        var f = new SceneFixture(bundles);
        var manager = f.Popups;
        foreach (var id in new[] { "level_complete", "purchase_pack", "not_enough_coins", "not_enough_stars" })
        {
            var real = f.Scene.PopupLayer.GetComponentsInChildren<Popup>(includeInactive: true).Single(p => p.Name == "popup_" + id);
            manager.popupInfos.RemoveAll(i => i.popupId == id);
            manager.Register(id, real);
        }
        return f;
    }

    /// <summary>The popup that is open on top, or null.</summary>
    public static Popup? TopPopup(this SceneFixture f) => f.Popups.activePopups.Count > 0 ? f.Popups.activePopups[^1] : null;

    public static bool IsOpen(this SceneFixture f, string popupId) => f.TopPopup() is { } top && top == f.Popups.GetPopupById(popupId);

    /// <summary>A tap on a control of one popup, found by name inside it.</summary>
    public static void TapIn(this SceneFixture f, string popupId, string control)
    {
        var popup = f.Popups.GetPopupById(popupId)!.SceneObject;
        var target = popup.GetComponentsInChildren<RectElement>().Select(r => r.SceneObject).First(o => o.Name == control);
        f.Tap(target.Rect);
        f.Settle();
    }

    public static bool IsOn(Graphic? g) => g != null && g.SceneObject.ActiveSelf;
}
