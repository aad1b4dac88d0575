using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The running clock in the strip under the board, for players who turn it on in settings (it is off
/// by default, for those who play to relax). It reads the play record's clock, so it stands still
/// whenever that does, and wakes a resting window once a second to move on.
/// </summary>
public sealed class BoardClock : Component
{
    public TextLabel? label;
    [NotCopied] private long shownSecond = -1;

    /// <summary>The strip's line height, as the puzzle code beside it.</summary>
    public const float Height = 46f;

    public override void OnFrame()
    {
        var record = PlayRecord.Live;
        // the finished board keeps its time in view until the next one starts
        var on = PlayRecord.ShowClock(Stage) && (record?.Active != null || record?.LastFinished != null);
        if (label == null) return;
        if (label.SceneObject.ActiveSelf != on) label.SceneObject.SetActive(on);
        if (!on) return;
        var elapsed = record!.Elapsed;
        var second = (long)Math.Floor(elapsed);
        if (second != shownSecond)
        {
            shownSecond = second;
            label.Text = PlayRecord.FormatTime(elapsed);
        }
        if (record.IsRunning) Stage.RequestFrameIn((float)(second + 1 - elapsed) + 0.01f);
    }

    /// <summary>The clock at the right of the strip under the board buttons.</summary>
    public static BoardClock Build(SceneObject gameScreen)
    {
        const float width = 220f;
        var o = new SceneObject("board_clock", gameScreen);
        o.Rect.SizeDelta = new Vector2(width, Height);
        o.Rect.AnchoredPosition = new Vector2(Canvas.ReferenceResolution.X * 0.5f - Look.Margin - width * 0.5f, -Canvas.ReferenceResolution.Y * 0.5f + 41f);
        var clock = o.AddComponent<BoardClock>();
        var text = Widgets.Label(o, "time", "0:00", Look.Caption, Look.TextSecondary, bold: true, alignment: TextAnchor.MiddleRight, width: width);
        text.At(0, 0, width, Height);
        clock.label = text;
        text.SceneObject.SetActive(false);
        return clock;
    }
}
