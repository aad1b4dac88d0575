using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Quadrelle.Tests.Board;
using Xunit;

namespace Quadrelle.Tests.UI;

/// <summary>
/// The whole game scene on the headless runner, as a player meets it: tap controls at their places on
/// the screen, press Escape, let transitions run. Every screen switch is recorded from the very start.
/// The board's geometry helpers (dragging pieces to their places) come from <see cref="BoardFixture"/>.
/// Fixtures made on the same folder share preferences and the save file, like two launches.
/// </summary>
internal sealed class SceneFixture : IDisposable
{
    public BoardFixture Board { get; }
    public List<(string From, string To)> Switches { get; } = new();
    private bool closed;

    public SceneFixture(List<BundleInfo>? bundles = null, string? folder = null, Vector2? screenSize = null,
                        Action<Stage>? beforeBuild = null)
    {
        Log.EchoToConsole = false;
        Board = new BoardFixture(new HeadlessRunner(screenSize, folder: folder), stage =>
        {
            beforeBuild?.Invoke(stage);
            var scene = GameScene.Build(stage, bundles);
            scene.Screens.OnSwitchingScreens += (from, to) => Switches.Add((from, to));
            return scene;
        }, realPopups: true);
    }

    public HeadlessRunner Run => Board.Runner;
    public GameScene Scene => Board.Scene;
    public ScreenManager Screens => Scene.Screens;
    public PopupManager Popups => Scene.Popups;
    public GameManager Game => Scene.Managers.Game;
    public CurrencyManager Currency => Scene.Managers.Currency;
    public SoundManager Sound => Scene.Managers.Sound;
    public TopBar TopBar => Scene.TopBar;
    public string Folder => Run.Folder;

    public ferrix.Screen Screen(string id) => Screens.screens.Single(s => s.Id == id);

    /// <summary>The object of that name under the canvas (a path "a/b" walks down).</summary>
    public SceneObject Find(string name) =>
        Scene.Canvas.SceneObject.GetComponentsInChildren<RectElement>(includeInactive: true)
            .Select(r => r.SceneObject).FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException($"No object '{name}' in the scene");

    public Button Button(string name) => Find(name).GetComponent<Button>() ?? throw new InvalidOperationException($"'{name}' is not a button");

    /// <summary>The centre of an element on the screen.</summary>
    public static Vector2 Centre(RectElement r) => r.TransformPoint(r.LocalRect.Center);

    /// <summary>A tap (press and release) at the centre of the element, wherever it is drawn now.</summary>
    public void Tap(Component c) => Run.Click(Centre(c.Rect));

    public void Tap(string name) => Tap(Find(name).Rect);

    public void TapBack() => Tap("back_button");

    public void Escape() => Run.PressBack();

    /// <summary>Whether a tap at the element's centre would reach it (nothing drawn over it takes the pointer).</summary>
    public bool Reachable(Component c)
    {
        var hit = Run.Stage.Pointers.Raycast(Centre(c.Rect));
        return hit != null && hit.SceneObject.IsChildOf(c.SceneObject);
    }

    /// <summary>Lets running transitions, fades and text swaps finish.</summary>
    public void Settle(float seconds = 1f) => Run.Seconds(seconds);

    /// <summary>Drags every piece of the open level from the tray to its solved place.</summary>
    public void SolveByDragging()
    {
        var count = Game.ActiveLevelData!.PolygonDatas.Count;
        for (var i = 0; i < count; i++)
            if (!Board.Piece(i).isOnBoard) Board.PlaceSolved(i);
    }

    /// <summary>The app closing (managers save); the folder stays for a relaunch.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        Run.Stage.Shutdown();
    }

    /// <summary>A later launch on the same machine.</summary>
    public SceneFixture Relaunch(List<BundleInfo>? bundles = null)
    {
        Close();
        return new SceneFixture(bundles, Folder);
    }

    public void Dispose()
    {
        Close();
        Run.Dispose();
    }

    public static void AssertNoErrors() => BoardFixture.AssertNoErrors();

    /// <summary>Shown and taking the pointer, or hidden and letting it through, as a whole.</summary>
    public static void AssertVisible(ferrix.Screen screen, bool visible)
    {
        var cg = screen.SceneObject.GetComponent<OpacityGroup>()!;
        Assert.Equal(visible ? 1f : 0f, cg.Alpha);
        Assert.Equal(visible, cg.Interactable);
        Assert.Equal(visible, cg.BlocksPointer);
    }
}
