/*
 * Moves the settings card's parts for the window's shape: the first layout that finds a card
 * builds one table of wide positions, and that table is applied on every layout with a card. Its
 * names must match those the parts get when the card is built.
 */
using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>The settings in a wide window: a wide, low card, the two volume rows at the left, the clock row and the two buttons at the right.</summary>
public sealed partial class SettingsPopup
{
    public static readonly Vector2 WideCard = new(1728f, 800f);

    [NotCopied] private ShapePlaces? places;

    protected override void LayOut(CanvasShape shape, Vector2 size)
    {
        if (animContainer is not { } card) return;
        if (places == null)
        {
            // Half a row's width plus half a gap, so rows centred at -column and +column stand one
            // gap apart.
            var column = (Look.CardWidth - 2 * Look.Margin) * 0.5f + Look.Gap * 0.5f;
            // Upper edge of both columns, 400 - 190 = 210 above the card's centre; the 200-high
            // music row is thus centred at 110, the 150-high clock row at 135.
            var top = WideCard.Y * 0.5f - 190f;
            places = ShapePlaces.Of(card.SceneObject, new (string, Vector2, Vector2?)[]
            {
                ("title", new(0, WideCard.Y * 0.5f - 110f), null),
                ("button_close", new(WideCard.X * 0.5f - 90f, WideCard.Y * 0.5f - 90f), null),
                ("row_music", new(-column, top - 100f), null),
                ("row_sound", new(-column, top - 200f - Look.Gap - 100f), null),
                ("row_clock", new(column, top - 75f), null),
                ("button_how_to_play", new(column - 200f, top - 150f - Look.GapLarge - 64f), null),
                ("button_contact", new(column + 200f, top - 150f - Look.GapLarge - 64f), null),
                ("version", new(0, -WideCard.Y * 0.5f + 70f), null),
            });
            places.Add(card, Vector2.Zero, WideCard);
        }
        places.Apply(shape);
    }
}
