using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Tests.Progress;

/// <summary>
/// One run of the game's progress managers on a headless stage. Runs made with the same folder share
/// preferences and the save file, like two launches of the app on one machine.
/// </summary>
public sealed class ProgressScene : IDisposable
{
    public HeadlessRunner Run { get; }
    public SceneManagers M { get; }
    public ScreenManager Screens { get; }
    public Quadrelle.Tests.UI.Popups.PopupLog Popups { get; }
    private bool closed;

    public ProgressScene(string? folder = null, List<BundleInfo>? bundles = null, Action<SceneManagers>? beforeFirstFrame = null)
    {
        Log.ClearRecent();
        Run = new HeadlessRunner(folder: folder);
        var root = new SceneObject("Scene");
        (Screens, var popups) = PlainNavigation.Add(root);
        Popups = new Quadrelle.Tests.UI.Popups.PopupLog(popups, root);
        M = SceneManagers.Add(root, bundles);
        beforeFirstFrame?.Invoke(M);
        Run.Frames();
    }

    public string Folder => Run.Folder;
    public GameManager Game => M.Game;
    public CurrencyManager Currency => M.Currency;
    public SaveManager Save => M.Save;
    public SoundManager Sound => M.Sound;
    public string SavePath => Save.SaveFilePath;

    public PackInfo Pack(string id) => Game.FindPack(id)!;

    /// <summary>Places every piece of the active level at its solved corner, the last one completing it.</summary>
    public void SolveActiveLevel()
    {
        var polygons = Game.ActiveLevelData!.PolygonDatas;
        for (var i = 0; i < polygons.Count; i++) Game.PolygonPlacedOnBoard(i, polygons[i].gridBounds.Min);
    }

    public void PlaceAllButLast()
    {
        var polygons = Game.ActiveLevelData!.PolygonDatas;
        for (var i = 0; i < polygons.Count - 1; i++) Game.PolygonPlacedOnBoard(i, polygons[i].gridBounds.Min);
    }

    /// <summary>The app closing: every manager is destroyed and the save manager writes the file. The folder stays.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        Run.Stage.Shutdown();
    }

    /// <summary>A later launch on the same machine.</summary>
    public ProgressScene Relaunch(List<BundleInfo>? bundles = null)
    {
        Close();
        return new ProgressScene(Folder, bundles);
    }

    public void Dispose()
    {
        Close();
        Run.Dispose();
    }

    public static Vector2 V(float x, float y) => new(x, y);
}

/// <summary>A made-up pack of square levels split into strips, for rules that do not need real content.</summary>
public static class TestContent
{
    /// <summary>A level of <paramref name="pieces"/> vertical strips of width 1 on a board of that size.</summary>
    public static string StripLevel(int pieces, string timestamp = "1700000000000")
    {
        var polygons = Enumerable.Range(0, pieces)
            .Select(i => $"{{\"bounds\":[{i},0,1,{pieces}],\"triangle_points\":[0,0,1,0,1,{pieces},0,0,1,{pieces},0,{pieces}]}}");
        return $"{{\"timestamp\":{timestamp},\"grid_size\":{pieces},\"polygons\":[{string.Join(",", polygons)}]}}";
    }

    public static PackInfo Pack(string id, int levels, int pieces = 3, PackUnlockType unlock = PackUnlockType.None, int amount = 0)
    {
        var pack = new PackInfo { packId = id, packName = id, unlockType = unlock, unlockAmount = amount };
        for (var i = 0; i < levels; i++) pack.levelFiles.Add(TextAsset.FromText($"{id}/{i}", StripLevel(pieces)));
        return pack;
    }

    public static List<BundleInfo> Bundles(params PackInfo[] packs) => new() { new BundleInfo { bundleName = "Test", packInfos = packs.ToList() } };
}
