using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// One screen of the game: its id, how it is built on the screens' layer, the control the keys start
/// on, and how it is shown on its own for a look (null: simply shown, at once).
/// </summary>
public sealed record ScreenEntry(string Id, Func<SceneObject, Screen> Build, string FirstFocus, Action<GameScene>? ShowAlone = null);

/// <summary>
/// Every screen of the game, in the order the screen manager holds them: the fixed screens, the
/// screen of each kind of made puzzle, then the statistics. A new screen is its own file and a row here.
/// The keys start on the screen's own content; the header's controls come last in the Tab order.
/// </summary>
public static class ScreenCatalog
{
    public static readonly IReadOnlyList<ScreenEntry> All = new ScreenEntry[]
    {
        new(ScreenIds.Main, BuildHome, "play_button"),
        new(ScreenIds.Bundles, BundleScreen.Build, "pack_row", ShowBundles),
        new(ScreenIds.PackLevels, LevelListScreen.Build, "level_cell", ShowFirstPack),
        // on the board Tab takes a piece; the arrows start on the hint, which asks before it spends
        new(ScreenIds.Game, BuildGame, "hint_button", ShowFirstLevel),
    }.Concat(PuzzleKinds.All.Select(k => new ScreenEntry(k.ScreenId, k.BuildScreen, k.ScreenFirstFocus)))
     .Append(new(ScreenIds.Statistics, StatisticsScreen.Build, "histogram")).ToList();

    public static IEnumerable<string> Ids => All.Select(e => e.Id);

    public static ScreenEntry? Find(string id) => All.FirstOrDefault(e => e.Id == id);

    /// <summary>Builds every screen on <paramref name="layer"/>, in the catalog's order.</summary>
    public static List<Screen> Build(SceneObject layer)
    {
        var screens = new List<Screen>();
        foreach (var entry in All)
        {
            var screen = entry.Build(layer);
            MarkFirstFocus(screen.SceneObject, entry.FirstFocus);
            screens.Add(screen);
        }
        return screens;
    }

    /// <summary>Starts the keys on the control named <paramref name="name"/> under <paramref name="root"/>, unless it chooses for itself; a control made later (a list's rows, the header's) marks itself.</summary>
    public static void MarkFirstFocus(SceneObject root, string name)
    {
        if (Descendant(root, name) is { } control && control.GetComponent<FirstFocus>() == null) control.AddComponent<FirstFocus>();
    }

    private static SceneObject? Descendant(SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            if (Descendant(child, name) is { } found) return found;
        }
        return null;
    }

    private static MainScreen BuildHome(SceneObject layer)
    {
        var main = MainScreen.Build(layer);
        MadePuzzleLayouts.AddHomeButtons(main.SceneObject);
        return main;
    }

    private static GameScreen BuildGame(SceneObject layer)
    {
        var game = GameScreen.Build(layer, BoardLook.Default(layer.Stage.Services.Textures));
        MadePuzzleLayouts.AddCodeTag(game.SceneObject);
        return game;
    }

    private static void ShowBundles(GameScene scene)
    {
        if (scene.Managers.Game.BundleInfos.FirstOrDefault() is { } bundle)
            scene.Managers.Events.SendEvent(GameEventManager.BundleSelectedEventId, new object[] { bundle });
        scene.Screens.Show(ScreenIds.Bundles, false, true);
    }

    private static void ShowFirstPack(GameScene scene)
    {
        var bundle = scene.Managers.Game.BundleInfos.FirstOrDefault();
        if (bundle != null) scene.Managers.Events.SendEvent(GameEventManager.BundleSelectedEventId, new object[] { bundle });
        if (bundle?.packInfos.FirstOrDefault() is { } pack) scene.Managers.Events.SendEvent(GameEventManager.PackSelectedEventId, new object[] { pack });
        scene.Screens.Show(ScreenIds.Bundles, false, true);
        scene.Screens.Show(ScreenIds.PackLevels, false, true);
    }

    private static void ShowFirstLevel(GameScene scene)
    {
        var bundle = scene.Managers.Game.BundleInfos.FirstOrDefault();
        if (bundle?.packInfos.FirstOrDefault() is { LevelDatas.Count: > 0 } pack) LevelLauncher.Open(bundle, pack, pack.LevelDatas[0], immediate: true);
    }
}
