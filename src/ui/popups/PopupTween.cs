namespace ferrix;

internal static class PopupTween
{
    /// <summary>
    /// Sets every setting of a tween: a reused animation keeps whatever its last user left in it.
    /// </summary>
    public static UIAnimation Set(this UIAnimation a, UIAnimation.Style style, float delay = 0f, bool firstFrame = true)
    {
        a.style = style;
        a.startDelay = delay;
        a.startOnFirstFrame = firstFrame;
        a.loopType = UIAnimation.LoopType.None;
        a.OnAnimationFinished = null;
        return a;
    }
}
