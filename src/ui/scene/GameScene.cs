using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The one scene of a run, built once at start-up: the managers, then one canvas holding every screen,
/// the header above them, the popup layer, the pay-center layer and the toast layer. Nothing is torn
/// down to switch screens. The window, the screenshot tool, tests and benchmarks all build this scene.
/// </summary>
public sealed partial class GameScene
{
    public required SceneObject Root { get; init; }
    public required Canvas Canvas { get; init; }
    public required SceneManagers Managers { get; init; }
    public required ScreenManager Screens { get; init; }
    public required PopupManager Popups { get; init; }
    public required TopBar TopBar { get; init; }
    public required MainScreen MainScreen { get; init; }
    public required GameScreen GameScreen { get; init; }
    public required TextLabel CoinsText { get; init; }
    public required TextLabel StarsText { get; init; }
    /// <summary>Where popups live, above the screens and the header.</summary>
    public required SceneObject PopupLayer { get; init; }
    /// <summary>The pay center's waiting overlay and web-view panel go here, above the popups.</summary>
    public required SceneObject LGo { get; init; }
    /// <summary>The deposit panel, the open orders and the web-view controller on "LGo".</summary>
    public required DepositLayout.Parts Deposit { get; init; }
    /// <summary>Toasts show in this band, over the header's middle, where they hide no control.</summary>
    public required SceneObject ToastLayer { get; init; }

    public GameArea GameArea => GameScreen.gameArea!;

    /// <summary>Builds the scene on the stage. <paramref name="bundles"/> defaults to the shipped packs.</summary>
    public static GameScene Build(Stage stage, List<BundleInfo>? bundles = null)
    {
        stage.MakeCurrent();
        // answers from other threads (the link opener's) come back through it
        InvokeOnMainThread.CreateInstance();
        // everything is put together inactive and comes alive in order: managers first, then the canvas
        var root = new SceneObject("scene");
        root.SetActive(false);
        var canvas = Canvas.Create();
        canvas.SceneObject.SetActive(false);
        Widgets.Background(canvas.SceneObject).SceneObject.AddComponent<FillWindow>();

        var screensLayer = Layer(canvas.SceneObject, "screens");
        var builtScreens = ScreenCatalog.Build(screensLayer);
        var main = builtScreens.OfType<MainScreen>().Single();
        var game = builtScreens.OfType<GameScreen>().Single();

        var header = ScreenLayouts.BuildHeader(canvas.SceneObject);
        var popupLayer = Layer(canvas.SceneObject, "popups");
        // a popup's backdrop dims the whole window, margins too
        popupLayer.AddComponent<FillWindow>();
        var making = MadePuzzleLayouts.BuildWaiting(canvas.SceneObject);
        var lgo = Layer(canvas.SceneObject, "LGo");
        // the focus ring draws over whatever holds the focus, popups and pay center included
        FocusRing.Build(canvas.SceneObject);
        var toasts = new SceneObject("toasts", canvas.SceneObject);
        // just under the header: the header's counters are controls too (the coin counter opens the shop)
        toasts.Rect.Anchor(0.5f, 1f, 0f, -Look.HeaderHeight, Canvas.ReferenceResolution.X, Look.HeaderHeight);

        var deposit = DepositLayout.Build(lgo);
        LConst.UseConfigFolder(Path.GetDirectoryName(stage.Services.Preferences.FilePath));
        var managers = SceneManagers.Add(root, bundles, header.Coins, header.Stars);
        var screens = new SceneObject("ScreenManager", root).AddComponent<ScreenManager>();
        screens.screens.AddRange(builtScreens);
        new SceneObject("MadePuzzlePlayer", root).AddComponent<MadePuzzlePlayer>().waiting = making;
        var popupManager = new SceneObject("PopupManager", root).AddComponent<PopupManager>();
        // flying coins land on the counter's coin
        PopupCatalog.Build(popupLayer, popupManager, header.Coins.SceneObject.Parent?.FindChild("icon")?.Rect ?? header.Coins.Rect);
        // the shop's card makes way for the deposit panel opened from it
        if (popupManager.GetPopupById(PopupIds.Shop)?.animContainer is { } shopCard) StepBack.Behind(shopCard, deposit.Panel.SceneObject);

        header.Settings.Clicked += () => PopupManager.Instance?.Show(PopupIds.Settings);
        ShopPopup.MakeCounterOpenShop(header.Coins).SceneObject.AddComponent<PayCenterWarmUp>();
        if (stage.Services.Toasts is OverlayToaster toaster)
        {
            toaster.Layer = toasts;
            toaster.MaxWidth = Canvas.ReferenceResolution.X - 2 * Look.Margin;
            toaster.BoxColor = Look.Toast;
        }

        root.SetActive(true);
        canvas.SceneObject.SetActive(true);
        // orders left open by the last run are asked about at the first frame
        if (deposit.Deposits.Orders.Count > 0) LConst.Prepare();
        return new GameScene
        {
            Root = root, Canvas = canvas, Managers = managers, Screens = screens, Popups = popupManager,
            TopBar = header.Bar, MainScreen = main, GameScreen = game, CoinsText = header.Coins, StarsText = header.Stars,
            PopupLayer = popupLayer, LGo = lgo, Deposit = deposit, ToastLayer = toasts,
        };
    }

    private static SceneObject Layer(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.Rect.Stretch();
        return o;
    }

    // ---- starting levels ----

    /// <summary>
    /// Opens level <paramref name="levelNumber"/> (counted from 1) of a pack at once, over a back stack of
    /// main, bundles and pack_levels; an unknown pack or level is logged with the choices there are.
    /// </summary>
    public bool StartLevel(string packId, int levelNumber)
    {
        if (FindLevel(packId, levelNumber) is not { } found) return false;
        LevelLauncher.Open(null, found.Pack, found.Level, immediate: true);
        return true;
    }

    /// <summary>A pack's level by number from 1; null, with an error naming the choices, when there is none.</summary>
    public (PackInfo Pack, LevelData Level)? FindLevel(string packId, int levelNumber)
    {
        var pack = Managers.Game.FindPack(packId);
        if (pack == null)
        {
            var packs = Managers.Game.BundleInfos.SelectMany(b => b.packInfos);
            Log.Error($"[GameScene] No pack \"{packId}\"; the packs are: {string.Join(", ", packs.Select(p => p.packId))}");
            return null;
        }
        var levels = pack.LevelDatas;
        if (levelNumber < 1 || levelNumber > levels.Count)
        {
            Log.Error($"[GameScene] Pack \"{packId}\" has levels 1 to {levels.Count}, not {levelNumber}");
            return null;
        }
        return (pack, levels[levelNumber - 1]);
    }
}
