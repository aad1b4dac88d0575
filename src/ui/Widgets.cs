using System.Globalization;
using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The widget kit every screen and popup is made of: labels, panels, cards, pill and icon buttons,
/// counters and progress bars, all in the colours and sizes of <see cref="Look"/>. Each button carries
/// a <see cref="ButtonSound"/> so a click is heard, and shrinks a little while pressed.
/// </summary>
public static class Widgets
{
    /// <summary>Places an element: centre anchors, a position from the parent's centre and a size.</summary>
    public static T At<T>(this T component, float x, float y, float width, float height) where T : Component
    {
        var r = component.Rect;
        r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(width, height);
        return component;
    }

    /// <summary>Anchors an element to a point of its parent (0..1 each way) with its own pivot there too.</summary>
    public static T Anchor<T>(this T component, float ax, float ay, float x, float y, float width, float height) where T : Component
    {
        var r = component.Rect;
        r.SetAnchors(new Vector2(ax, ay), new Vector2(ax, ay));
        r.Pivot = new Vector2(ax, ay);
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(width, height);
        return component;
    }

    /// <summary>A line of text, white unless told; its box is as wide as given and fits the type's height.</summary>
    public static TextLabel Label(SceneObject parent, string name, string text, float size, Color? color = null,
                                  bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter, float width = 900f)
    {
        var o = new SceneObject(name, parent);
        o.Rect.SizeDelta = new Vector2(width, size * 1.4f);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Look.Text;
        label.Alignment = alignment;
        if (bold) label.FontName = Look.BoldFont;
        return label;
    }

    /// <summary>A rounded rectangle, by default a faint panel.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 size, Color? color = null, float radius = Look.PanelRadius)
    {
        var o = new SceneObject(name, parent);
        o.Rect.SizeDelta = size;
        var image = o.AddComponent<Image>();
        image.Color = color ?? Look.Panel;
        image.CornerRadius = radius;
        image.PointerTarget = false;
        return image;
    }

    /// <summary>A popup's card: the card colour, large corners; it catches the pointer so taps on it do not fall through.</summary>
    public static Image Card(SceneObject parent, string name, Vector2 size)
    {
        var card = Panel(parent, name, size, Look.Card, Look.CardRadius);
        card.PointerTarget = true;
        return card;
    }

    /// <summary>A dimming layer over the whole parent that takes every tap under a popup.</summary>
    public static Image Backdrop(SceneObject parent, string name = "backdrop")
    {
        var o = new SceneObject(name, parent);
        o.Rect.Stretch();
        var image = o.AddComponent<Image>();
        image.Color = Look.Backdrop;
        return image;
    }

    /// <summary>The navy gradient over the whole parent.</summary>
    public static VerticalGradient Background(SceneObject parent, string name = "background")
    {
        var o = new SceneObject(name, parent);
        o.Rect.Stretch();
        var gradient = o.AddComponent<VerticalGradient>();
        gradient.Top = Look.BackgroundTop;
        gradient.Bottom = Look.BackgroundBottom;
        gradient.PointerTarget = false;
        return gradient;
    }

    /// <summary>An icon of the kit, not a pointer target.</summary>
    public static Icon Icon(SceneObject parent, string name, IconKind kind, float size, Color? color = null)
    {
        var o = new SceneObject(name, parent);
        o.Rect.SizeDelta = new Vector2(size, size);
        var icon = o.AddComponent<Icon>();
        icon.Kind = kind;
        icon.Color = color ?? Look.Text;
        return icon;
    }

    /// <summary>
    /// A pill button with a label (and an icon before it, when given). The label is named "label" and
    /// the icon "icon", so callers can find them.
    /// </summary>
    public static Button Pill(SceneObject parent, string name, string text, Vector2 size, PillStyle style = PillStyle.Primary,
                              IconKind? icon = null, float? fontSize = null)
    {
        var o = new SceneObject(name, parent);
        o.Rect.SizeDelta = size;
        var image = o.AddComponent<Image>();
        image.Color = style switch { PillStyle.Primary => Look.Gold, PillStyle.Secondary => Look.Secondary, _ => Look.PanelStrong };
        image.CornerRadius = size.Y * 0.5f;
        var ink = style == PillStyle.Quiet ? Look.Text : Look.DarkText;
        var typeSize = fontSize ?? (size.Y >= 150f ? Look.Title : Look.Body);
        var label = Label(o, "label", text, typeSize, ink, bold: true, width: size.X - size.Y * 0.5f);
        if (icon is { } kind)
        {
            var iconSize = typeSize * 0.95f;
            var gap = typeSize * 0.35f;
            var textWidth = MeasureOr(label, text, typeSize * 0.6f * text.Length);
            var total = iconSize + gap + textWidth;
            Icon(o, "icon", kind, iconSize, ink).Rect.AnchoredPosition = new Vector2(-total * 0.5f + iconSize * 0.5f, 0);
            label.Rect.AnchoredPosition = new Vector2(-total * 0.5f + iconSize + gap + textWidth * 0.5f, 0);
            label.Rect.SizeDelta = new Vector2(textWidth + 4f, label.Rect.SizeDelta.Y);
        }
        return MakeButton(o, image);
    }

    /// <summary>A round icon button, at least a touch target in size; <paramref name="background"/> none draws only the icon.</summary>
    public static Button IconButton(SceneObject parent, string name, IconKind kind, float size = Look.TouchTarget,
                                    float? iconSize = null, Color? background = null, Color? iconColor = null)
    {
        var o = new SceneObject(name, parent);
        size = Math.Max(size, Look.TouchTarget);
        o.Rect.SizeDelta = new Vector2(size, size);
        var image = o.AddComponent<Image>();
        // a clear disc still catches the pointer over the whole target
        image.Color = background ?? Look.Panel;
        image.CornerRadius = size * 0.5f;
        Icon(o, "icon", kind, iconSize ?? size * 0.46f, iconColor);
        return MakeButton(o, image);
    }

    /// <summary>
    /// A counter pill: an icon and a bold number. The number is named "amount"; it shrinks to stay
    /// inside the pill, and six digits or more read compactly ("123.4K").
    /// </summary>
    public static TextLabel CounterPill(SceneObject parent, string name, IconKind icon, float width, float height = 88f)
    {
        var pill = Panel(parent, name, new Vector2(width, height), Look.PanelStrong, height * 0.5f);
        var iconSize = height * 0.62f;
        var left = -width * 0.5f + height * 0.5f;
        Icon(pill.SceneObject, "icon", icon, iconSize, icon == IconKind.Star ? Look.Gold : null).Rect.AnchoredPosition = new Vector2(left, 0);
        var textLeft = left + iconSize * 0.5f + 14f;
        var textWidth = width * 0.5f - 26f - textLeft;
        var amount = Label(pill.SceneObject, "amount", "0", Look.Body, Look.Text, bold: true, TextAnchor.MiddleRight, textWidth);
        amount.Rect.AnchoredPosition = new Vector2(textLeft + textWidth * 0.5f, 0);
        var fit = amount.SceneObject.AddComponent<FittedText>();
        fit.compactNumbers = true;
        return amount;
    }

    /// <summary>A progress bar: a rounded track with a fill that grows from the left (<see cref="ProgressBar"/>).</summary>
    public static ProgressBar ProgressBar(SceneObject parent, string name, Vector2 size, Color? fill = null)
    {
        var track = Panel(parent, name, size, Look.PanelStrong, size.Y * 0.5f);
        var barObject = new SceneObject("bar", track.SceneObject);
        barObject.Rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        barObject.Rect.Pivot = new Vector2(0, 0.5f);
        barObject.Rect.SizeDelta = new Vector2(size.Y, 0);
        var barImage = barObject.AddComponent<Image>();
        barImage.Color = fill ?? Look.Success;
        barImage.CornerRadius = size.Y * 0.5f;
        barImage.PointerTarget = false;
        var bar = track.SceneObject.AddComponent<ProgressBar>();
        bar.barFillArea = track.Rect;
        bar.bar = barObject.Rect;
        bar.minSize = size.Y;
        return bar;
    }

    /// <summary>Makes an object with a graphic into a kit button: click sound, pressed tint and scale.</summary>
    public static Button MakeButton(SceneObject o, Graphic target)
    {
        var button = o.AddComponent<Button>();
        button.TargetGraphic = target;
        button.HoverColor = new Color(1.04f, 1.04f, 1.04f, 1f);
        button.PressedColor = new Color(0.86f, 0.86f, 0.86f, 1f);
        button.DisabledColor = new Color(0.7f, 0.7f, 0.7f, 0.45f);
        o.AddComponent<PressScale>();
        o.AddComponent<ButtonSound>().soundId = GameSounds.ButtonClickSoundId;
        return button;
    }

    /// <summary>
    /// A count as the counters show it: in full below 100,000, then with one decimal (cut, not
    /// rounded, so a count never reads higher than it is) and K, M or B.
    /// </summary>
    public static string CompactNumber(long value)
    {
        var abs = Math.Abs(value);
        if (abs < 100_000) return value.ToString(CultureInfo.InvariantCulture);
        var (unit, suffix) = abs >= 1_000_000_000 ? (1_000_000_000L, "B") : abs >= 1_000_000 ? (1_000_000L, "M") : (1_000L, "K");
        var tenths = abs / (unit / 10);
        var whole = tenths / 10;
        var sign = value < 0 ? "-" : "";
        // three whole digits need no decimal to be read at a glance
        return whole >= 100 || tenths % 10 == 0
            ? $"{sign}{whole.ToString(CultureInfo.InvariantCulture)}{suffix}"
            : $"{sign}{whole.ToString(CultureInfo.InvariantCulture)}.{(tenths % 10).ToString(CultureInfo.InvariantCulture)}{suffix}";
    }

    private static float MeasureOr(TextLabel label, string text, float fallback)
    {
        try { return label.Font.MeasureWidth(text, label.FontSize); }
        catch (IOException) { return fallback; }
    }
}
