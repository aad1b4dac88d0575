using Quadrelle.Platform;

namespace Quadrelle.Tests.PayCenter;

internal static class TapExtensions
{
    /// <summary>A player's tap at the centre of an element: pointer down and up there, through the stage's input.</summary>
    public static void Tap(this PayCenterScene scene, Component target)
    {
        scene.Run.Stage.ForceLayout();
        var rect = target.Rect;
        scene.Run.Click(rect.LocalToScreen(rect.LocalRect.Center));
    }
}
