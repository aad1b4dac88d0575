using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace Quadrelle.Tests;

/// <summary>Navigation without a canvas, for scenes of the managers alone.</summary>
public static class PlainNavigation
{
    /// <summary>A screen manager over plain, empty screens with the game's screen ids, and the popup manager.</summary>
    public static (ScreenManager Screens, PopupManager Popups) Add(SceneObject root)
    {
        var screens = new SceneObject("ScreenManager", root).AddComponent<ScreenManager>();
        foreach (var id in ScreenCatalog.Ids)
        {
            var o = new SceneObject(id, root);
            o.SetActive(false);
            var screen = o.AddComponent<Screen>();
            screen.id = id;
            screens.screens.Add(screen);
        }
        return (screens, new SceneObject("PopupManager", root).AddComponent<PopupManager>());
    }
}
