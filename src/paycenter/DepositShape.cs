using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;

/// <summary>
/// The deposit panel's card in either shape of the window: as tall as the tall canvas allows, and in a
/// wide window lower, so it keeps a margin above and below; what it holds hangs from its top, its note
/// from its foot.
/// </summary>
public sealed class DepositShape : CanvasShapeFollower
{
    public const float WideCardHeight = 1000f;

    public RectElement? card;
    public RectElement? detail;

    public override void Apply(CanvasShape shape)
    {
        var height = shape == CanvasShape.Landscape ? WideCardHeight : DepositLayout.CardHeight;
        if (card != null) card.SizeDelta = new Vector2(card.SizeDelta.X, height);
        if (detail != null) detail.SizeDelta = new Vector2(detail.SizeDelta.X, height - 180);
    }
}
