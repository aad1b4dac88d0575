using ferrix;
using Quadrelle.Platform;

namespace Quadrelle.Tests.UI.Popups;

/// <summary>Popup helpers on the whole-scene fixture: controls found inside one popup, since popups share names.</summary>
internal static class PopupTaps
{
    public static T Popup<T>(this SceneFixture f, string id) where T : Popup => (T)f.Popups.GetPopupById(id)!;

    public static Popup Popup(this SceneFixture f, string id) => f.Popups.GetPopupById(id)!;

    /// <summary>The control of that name on a popup.</summary>
    public static SceneObject Control(this Popup popup, string name) =>
        popup.SceneObject.GetComponentsInChildren<RectElement>(includeInactive: true)
            .Select(r => r.SceneObject).FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException($"No '{name}' on {popup.Name}");

    /// <summary>A player's tap on the centre of a popup's control.</summary>
    public static void Tap(this SceneFixture f, Popup popup, string name) => f.Tap(popup.Control(name).Rect);

    /// <summary>Opens a popup and lets its zoom run to the end.</summary>
    public static void Open(this SceneFixture f, string id, object[]? inData = null, PopupClosed? closed = null)
    {
        f.Popups.Show(id, inData, closed);
        f.Run.Seconds(0.4f);
    }

    public static int FlyingCoins(this SceneFixture f) =>
        f.Scene.Canvas.SceneObject.GetComponentsInChildren<ferrix.Tangrove.Icon>().Count(i => i.Name == "flying_coin");

    /// <summary>Places every piece of the open level at its solved corner, as finished dragging would.</summary>
    public static void Solve(this SceneFixture f)
    {
        var polygons = f.Game.ActiveLevelData!.PolygonDatas;
        for (var i = 0; i < polygons.Count; i++) f.Game.PolygonPlacedOnBoard(i, polygons[i].gridBounds.Min);
    }
}
