using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>The result cards' line on the board just finished: its time and the best of its kind and size ("1:42 · best 1:15").</summary>
public static class PlayTimeLine
{
    public const string Name = "play_time";

    public static TextLabel Build(SceneObject card, float y)
    {
        var width = Look.CardWidth - 2 * Look.Margin;
        var label = Widgets.Label(card, Name, "", Look.Body, Look.Accent, bold: true, width: width).At(0, y, width, Look.Body * 1.4f);
        label.SceneObject.SetActive(false);
        return label;
    }

    /// <summary>Shows the line of the board just finished; none when no board was timed (a card opened on its own).</summary>
    public static void Show(TextLabel? label)
    {
        if (label == null) return;
        var finished = PlayRecord.Live?.LastFinished;
        label.SceneObject.SetActive(finished != null);
        if (finished != null) label.Text = PlayRecord.CardLine(finished);
    }
}
