using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>Level complete in a wide window: a lower card, its star, reward and buttons drawn a little closer together.</summary>
public sealed partial class LevelCompletePopup
{
    public const float WideCardHeight = 1000f;

    [NotCopied] private ShapePlaces? places;

    protected override void LayOut(CanvasShape shape, Vector2 size)
    {
        if (animContainer is not { } card) return;
        if (places == null)
        {
            var buttonsY = PopupFrame.ButtonsY(WideCardHeight);
            places = ShapePlaces.Of(card.SceneObject, new (string, Vector2, Vector2?)[]
            {
                ("title", new(0, WideCardHeight * 0.5f - 110f), null),
                // a little smaller than on the tall card, so its tip stays clear of the title on the lower card
                ("star", new(0, 205), new(250, 250)),
                ("already_earned", new(0, 52), null),
                (PlayTimeLine.Name, new(0, -8), null),
                ("reward_caption", new(-120, -85), null),
                ("reward_progress", new(230, -85), null),
                ("reward_bar", new(0, -128), null),
                ("reward", new(0, -215), null),
                ("reward_added", new(0, -215), null),
                ("button_levels", new(-210, buttonsY), null),
                ("button_next_level", new(210, buttonsY), null),
                ("button_back_to_packs", new(210, buttonsY), null),
            });
            places.Add(card, Vector2.Zero, new Vector2(card.SizeDelta.X, WideCardHeight));
        }
        places.Apply(shape);
    }
}
