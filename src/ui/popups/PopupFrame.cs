using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// The parts every popup of the game is made of: a layer over the whole canvas, the dimming backdrop that
/// takes every tap under it, and the card with its title, zoomed in with a slight overshoot.
/// </summary>
public static class PopupFrame
{
    /// <summary>The zoom's easing: past full size a little, then settling.</summary>
    public static EasingCurve Overshoot() =>
        new(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(0.72f, 1.06f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>A popup object of type T on <paramref name="layer"/> with its card; the title is left out when empty.</summary>
    public static (T Popup, SceneObject Card) Build<T>(SceneObject layer, string name, float cardHeight, string title)
        where T : Popup, new()
    {
        var o = new SceneObject(name, layer);
        o.Rect.Stretch();
        Widgets.Backdrop(o);
        var card = Widgets.Card(o, "card", new Vector2(Look.CardWidth, cardHeight));
        card.SceneObject.AddComponent<OpacityGroup>();
        if (title.Length > 0)
            Widgets.Label(card.SceneObject, "title", title, Look.Headline, bold: true, width: Look.CardWidth - 2 * Look.Margin)
                .At(0, cardHeight * 0.5f - 110f, Look.CardWidth - 2 * Look.Margin, Look.Headline * 1.4f);
        var popup = o.AddComponent<T>();
        popup.animType = Popup.AnimType.Zoom;
        popup.animDuration = Look.PopupSeconds;
        popup.animCurve = Overshoot();
        popup.animContainer = card.Rect;
        return (popup, card.SceneObject);
    }

    /// <summary>Body text on a card, in the secondary white, wrapped to the card.</summary>
    public static TextLabel Body(SceneObject card, string text, float y, float height = 160f)
    {
        var label = Widgets.Label(card, "body", "", Look.Body, Look.TextSecondary, width: Look.CardWidth - 2 * Look.Margin)
            .At(0, y, Look.CardWidth - 2 * Look.Margin, height);
        SetWrapped(label, text);
        return label;
    }

    /// <summary>
    /// Sets a label's text broken into lines at spaces so that each fits the label's width, the lines
    /// as even as their number allows: no last word is left alone on a line of its own.
    /// </summary>
    public static void SetWrapped(TextLabel label, string text)
    {
        var width = label.Rect.SizeDelta.X;
        Font font;
        try { font = label.Font; }
        catch (IOException) { label.Text = text; return; }
        var lines = Wrap(text, w => font.MeasureWidth(w, label.FontSize), width);
        if (lines.Count > 1)
        {
            // the narrowest width that still needs no more lines spreads the words evenly
            float lo = 0f, hi = width;
            for (var i = 0; i < 12; i++)
            {
                var mid = (lo + hi) * 0.5f;
                if (Wrap(text, w => font.MeasureWidth(w, label.FontSize), mid).Count > lines.Count) lo = mid;
                else hi = mid;
            }
            lines = Wrap(text, w => font.MeasureWidth(w, label.FontSize), hi);
        }
        label.Text = string.Join("\n", lines);
    }

    // a lone dash stays with the word before it, so no line starts with one
    private static List<string> Words(string text)
    {
        var words = new List<string>();
        foreach (var w in text.Split(' '))
        {
            if (w == "-" && words.Count > 0) words[^1] += " -";
            else words.Add(w);
        }
        return words;
    }

    /// <summary>Greedy line breaking at spaces; a word wider than the width gets a line to itself.</summary>
    internal static List<string> Wrap(string text, Func<string, float> measure, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in Words(text))
        {
            var tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && measure(tried) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = tried;
        }
        lines.Add(line);
        return lines;
    }

    /// <summary>The y of the buttons' row on a card of this height.</summary>
    public static float ButtonsY(float cardHeight) => -cardHeight * 0.5f + Look.Margin + 80f;

    /// <summary>A close cross at the card's top right corner that dismisses the popup.</summary>
    public static Button CloseButton(SceneObject card, Popup popup, float cardHeight)
    {
        var close = Widgets.IconButton(card, "button_close", IconKind.Close, background: Look.Panel);
        close.At(Look.CardWidth * 0.5f - 90f, cardHeight * 0.5f - 90f, Look.TouchTarget, Look.TouchTarget);
        close.Clicked += () => popup.Hide(true);
        return close;
    }
}
