using System.Globalization;
using System.Numerics;
using System.Text;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Tests.Board;

/// <summary>
/// A headless game screen with the real managers: start a level, then press, drag and release at
/// screen positions worked out from the board's own geometry.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    public HeadlessRunner Runner { get; }
    public GameScene Scene { get; }
    public SceneManagers Managers => Scene.Managers;
    private readonly Quadrelle.Tests.UI.Popups.PopupLog? popups;
    /// <summary>Recording popups in place of the game's, unless the fixture keeps the real ones.</summary>
    public Quadrelle.Tests.UI.Popups.PopupLog Popups => popups ?? throw new InvalidOperationException("this fixture keeps the game's own popups");
    public GameScreen Screen => Scene.GameScreen;
    public GameArea Area => Screen.gameArea!;
    public GameManager Game => Managers.Game;

    public BoardFixture(List<BundleInfo>? bundles = null, Vector2? screenSize = null)
        : this(new HeadlessRunner(screenSize), stage => GameScene.Build(stage, bundles))
    {
    }

    /// <summary>A fixture on a scene made some other way; <paramref name="realPopups"/> keeps the game's popups instead of recording ones.</summary>
    public BoardFixture(HeadlessRunner runner, Func<Stage, GameScene> build, bool realPopups = false)
    {
        Log.ClearRecent();
        Runner = runner;
        // the page for new players opens by itself over a first board; only its own tests want it
        if (!Runner.Stage.Services.Preferences.HasKey(HowToPlayPopup.SeenKey)) HowToPlayPopup.MarkSeen(Runner.Stage);
        Scene = build(Runner.Stage);
        if (!realPopups) popups = new Quadrelle.Tests.UI.Popups.PopupLog(Scene.Popups, Scene.Canvas.SceneObject);
        Runner.Frames(1);
    }

    public void Dispose() => Runner.Dispose();

    public PackInfo Pack(string packId) => Game.FindPack(packId)!;

    public LevelData StartLevel(string packId, int levelIndex)
    {
        Xunit.Assert.True(Scene.StartLevel(packId, levelIndex + 1));
        Runner.Frames(1);
        return Game.ActiveLevelData!;
    }

    /// <summary>
    /// A 4 × 4 board of four pieces: 0 and 1 are the two halves of the 3 × 3 square at (1, 0) (split along
    /// its falling diagonal), 2 is the 1 × 4 column at (0, 0), 3 the 3 × 1 bar at (1, 3).
    /// </summary>
    public static readonly string FourPieces = LevelText(4,
        new float[] { 1, 0, 3, 3, 0, 0, 3, 0, 0, 3 },
        new float[] { 1, 0, 3, 3, 3, 0, 3, 3, 0, 3 },
        new float[] { 0, 0, 1, 4, 0, 0, 1, 0, 1, 4, 0, 0, 1, 4, 0, 4 },
        new float[] { 1, 3, 3, 1, 0, 0, 3, 0, 3, 1, 0, 0, 3, 1, 0, 1 });

    /// <summary>A fixture whose pack "test" holds <see cref="FourPieces"/> twice, as levels 0 and 1.</summary>
    public static BoardFixture WithFourPieces(Vector2? screenSize = null) => new(TestBundle(FourPieces, FourPieces), screenSize);

    /// <summary>One pack "test" holding the given level texts.</summary>
    public static List<BundleInfo> TestBundle(params string[] levelTexts)
    {
        var pack = new PackInfo { packId = "test", packName = "Test", unlockType = PackUnlockType.None };
        for (var i = 0; i < levelTexts.Length; i++) pack.levelFiles.Add(TextAsset.FromText("test_" + i, levelTexts[i]));
        var bundle = new BundleInfo { bundleName = "Test" };
        bundle.packInfos.Add(pack);
        return new List<BundleInfo> { bundle };
    }

    /// <summary>A level file: grid size and pieces as (bounds x, y, w, h, triangle points...).</summary>
    public static string LevelText(int gridSize, params float[][] pieces)
    {
        static string N(float v) => v.ToString(CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append("{\"timestamp\":1766448000000,\"grid_size\":").Append(gridSize).Append(",\"polygons\":[");
        for (var i = 0; i < pieces.Length; i++)
        {
            if (i > 0) sb.Append(',');
            var p = pieces[i];
            sb.Append("{\"bounds\":[").Append(string.Join(",", p.Take(4).Select(N)))
              .Append("],\"triangle_points\":[").Append(string.Join(",", p.Skip(4).Select(N))).Append("]}");
        }
        return sb.Append("]}").ToString();
    }

    // ---- where things are on the screen ----

    /// <summary>
    /// The tray of one equal grid cell per piece in place of the game's packed one, the board across the
    /// area's whole width: the layout the rules of cells and their scales are written for.
    /// </summary>
    public void UseCellTray()
    {
        Area.packTray = false;
        Area.trayMinHeight = 0f;
        Area.polygonContainer!.Enabled = true;
    }

    public RectElement Board => Area.boardContainer!;
    public GameArea.PolygonObject Piece(int index) => Area.PolygonObjects[index];
    public PolygonData Data(int index) => Area.ActiveLevelData!.PolygonDatas[index];

    /// <summary>The centre of a piece's tray cell.</summary>
    public Vector2 TrayPoint(int index) => Piece(index).polygonContainerMarker!.Rect.Position;

    /// <summary>A grid point of the board on the screen.</summary>
    public Vector2 BoardPoint(Vector2 grid) => Board.LocalToScreen(grid * Area.PolygonScale - Board.Size * 0.5f);

    /// <summary>
    /// Where to release a dragged piece so that it lands at <paramref name="grid"/>: the piece hangs
    /// half its height above the pointer.
    /// </summary>
    public Vector2 DropPoint(int index, Vector2 grid)
    {
        var s = Area.PolygonScale;
        var size = Data(index).gridBounds.Size * s;
        var centre = grid * s + size * 0.5f - Board.Size * 0.5f;
        return Board.LocalToScreen(centre - new Vector2(0, size.Y * 0.5f));
    }

    public Vector2 SolvedDropPoint(int index) => DropPoint(index, Data(index).gridBounds.Min);

    /// <summary>Drags a piece out of the tray, first turning the tray to its page as a player would.</summary>
    public void DragFromTray(int index, Vector2 to, int steps = 8)
    {
        ShowTrayPageOf(index);
        Runner.Drag(TrayPoint(index), to, steps);
    }

    /// <summary>
    /// Turns the tray with its chevrons to the page holding a piece. A piece on another page has no place
    /// on screen: a press at its hidden cell takes whichever piece on view is nearest.
    /// </summary>
    public void ShowTrayPageOf(int index)
    {
        var piece = Piece(index);
        while (piece.inTray && Area.TrayPage != piece.trayPage)
        {
            var from = Area.TrayPage;
            Runner.Click((piece.trayPage > from ? Area.trayNextButton! : Area.trayPreviousButton!).Rect.Position);
            Xunit.Assert.True(Area.TrayPage != from, $"the tray did not turn from page {from} towards piece {index}'s");
        }
    }

    public void PlaceSolved(int index, int steps = 8) => DragFromTray(index, SolvedDropPoint(index), steps);

    public bool InTray(int index) =>
        !Piece(index).isOnBoard && Piece(index).polygonImage.SceneObject.Parent == Piece(index).polygonContainerMarker;

    public Dictionary<int, Vector2> Placed => Game.ActiveLevelSaveData!.placedPositions;

    // ---- the screen's buttons ----

    public void ClickHint() => Runner.Click(Screen.hintButton!.Rect.Position);

    public void ClickReset() => Runner.Click(Screen.resetButton!.Rect.Position);

    public static void AssertNoErrors()
    {
        var errors = Log.Recent.Where(m => m.Level >= LogLevel.Error).Select(m => m.Message).ToList();
        Xunit.Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
