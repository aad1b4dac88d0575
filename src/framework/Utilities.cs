using System.Numerics;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>Small geometry and value helpers shared by the board, the popups and the tweens.</summary>
public static partial class Utilities
{
    /// <summary>
    /// The pivot of <paramref name="from"/> in the local coordinates of <paramref name="to"/> (origin at its pivot).
    /// The UI is a screen overlay, so world points are screen points and no camera is involved.
    /// </summary>
    public static Vector2 SwitchToRectElement(RectElement from, RectElement to)
    {
        var screen = from.Position;
        return to.ScreenToLocal(screen);
    }

    /// <summary>The first canvas on the element or above it, or null.</summary>
    public static Canvas? GetCanvas(RectElement element)
    {
        for (var o = element.SceneObject; o != null; o = o.Parent)
        {
            var canvas = o.GetComponent<Canvas>();
            if (canvas != null) return canvas;
        }
        return null;
    }

    /// <summary>The camera of the element's canvas: null when there is no canvas or it is drawn as an overlay (always, here).</summary>
    public static object? GetCanvasCamera(RectElement element) => GetCanvas(element)?.Camera;

    public static void SwapValue<T>(ref T a, ref T b) => (a, b) = (b, a);
}
