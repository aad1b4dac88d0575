using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Tests.UI.Popups;

/// <summary>The whole game scene on a headless runner, with taps on popup controls at their screen positions.</summary>
internal sealed class PopupScene : IDisposable
{
    public HeadlessRunner Run { get; }
    public GameScene Scene { get; }
    private bool shutDown;
    private readonly bool ownsFolder;

    public PopupScene(string? folder = null, Action<GameScene>? beforeStart = null)
    {
        Log.EchoToConsole = false;
        Log.ClearRecent();
        ownsFolder = folder == null;
        Run = new HeadlessRunner(new Vector2(540, 960), folder: folder);
        Scene = GameScene.Build(Run.Stage);
        beforeStart?.Invoke(Scene);
        Run.Frames(2);
    }

    public PopupManager Popups => Scene.Popups;
    public GameManager Game => Scene.Managers.Game;
    public T Popup<T>(string id) where T : Popup => (T)Popups.GetPopupById(id)!;

    /// <summary>The live control of that name on a popup (or anywhere in the scene when no popup is named).</summary>
    public SceneObject Find(string name, Popup? within = null)
    {
        var root = within?.SceneObject ?? Scene.Canvas.SceneObject;
        return Walk(root, name) ?? throw new InvalidOperationException($"No '{name}' under {root.Name}");
    }

    private static SceneObject? Walk(SceneObject o, string name)
    {
        if (o.Name == name && !o.IsDestroying && !o.IsDestroyed) return o;
        foreach (var c in o.Children)
            if (Walk(c, name) is { } found) return found;
        return null;
    }

    /// <summary>A player's tap on the centre of a control.</summary>
    public void Tap(string name, Popup? within = null) => Run.Click(Find(name, within).Rect.Position);

    /// <summary>Opens a popup and lets its zoom run to the end.</summary>
    public void Open(string id, object[]? inData = null, PopupClosed? closed = null)
    {
        Popups.Show(id, inData, closed);
        Run.Seconds(0.4f);
    }

    public int FlyingCoins => Scene.Canvas.SceneObject.GetComponentsInChildren<Icon>().Count(i => i.Name == "flying_coin");

    /// <summary>Saves and closes as the window's close button does.</summary>
    public void Close()
    {
        if (shutDown) return;
        Run.Stage.Shutdown();
        shutDown = true;
    }

    // a folder given by the caller is the caller's to remove, so a second launch can read it
    public void Dispose()
    {
        if (ownsFolder) Run.Dispose();
        else Close();
    }
}
