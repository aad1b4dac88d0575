using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

// Pieces glide to where a move put them: back to the tray cell, or settling into the snapped place.
// The move itself is done at once (records, parents, final placement); only the picture follows.
public partial class GameArea
{
    /// <summary>Where an element shows on the screen: its pivot and its scale in screen pixels.</summary>
    internal readonly record struct Placement(Vector2 Position, Vector2 Scale)
    {
        public static Placement Of(RectElement r) => new(r.Position, r.LossyScale);
    }

    private sealed class Glide
    {
        public PolygonObject piece = null!;
        public Vector2 toPosition;
        public Vector2 toScale;
    }

    [NotCopied] private readonly List<Glide> glides = new();

    /// <summary>Pieces still on their way; a glide ends early when input or a new board needs the pieces.</summary>
    internal int GlidingCount => glides.Count;

    /// <summary>Moves a piece onto the board at once and lets it settle there from where it shows now.</summary>
    internal void GlideToBoard(PolygonObject polygonObject, Vector2 gridPosition, float seconds)
    {
        var from = Placement.Of(polygonObject.polygonImage.Rect);
        MovePolygonToBoard(polygonObject, gridPosition, false);
        GlideFrom(polygonObject, from, seconds);
    }

    // The piece already has its final parent and placement; it is put back where it showed and eased there.
    internal void GlideFrom(PolygonObject polygonObject, Placement from, float seconds)
    {
        var r = polygonObject.polygonImage.Rect;
        EndGlide(polygonObject, apply: false);
        var toPosition = r.AnchoredPosition;
        var toScale = r.LocalScale;
        var parent = polygonObject.polygonImage.SceneObject.Parent?.Rect;
        if (seconds <= 0f || parent == null || !polygonObject.polygonImage.SceneObject.ActiveInHierarchy) return;
        var parentScale = parent.LossyScale;
        if (parentScale.X <= 0f || parentScale.Y <= 0f) return;
        var fromPosition = toPosition + (parent.InverseTransformPoint(from.Position) - r.LocalPosition);
        var fromScale = from.Scale / parentScale;
        if (Vector2.DistanceSquared(fromPosition, toPosition) < 0.01f && Vector2.DistanceSquared(fromScale, toScale) < 1e-6f) return;

        var glide = new Glide { piece = polygonObject, toPosition = toPosition, toScale = toScale };
        glides.Add(glide);
        r.AnchoredPosition = fromPosition;
        r.LocalScale = fromScale;
        Ease(UIAnimation.PositionX(r, fromPosition.X, toPosition.X, seconds));
        Ease(UIAnimation.PositionY(r, fromPosition.Y, toPosition.Y, seconds));
        Ease(UIAnimation.ScaleX(r, fromScale.X, toScale.X, seconds));
        var last = UIAnimation.ScaleY(r, fromScale.Y, toScale.Y, seconds);
        last.OnAnimationFinished = _ => glides.Remove(glide);
        Ease(last);
    }

    private static void Ease(UIAnimation a)
    {
        a.style = UIAnimation.Style.EaseOut;
        a.startDelay = 0f;
        a.Play();
    }

    /// <summary>Every piece still gliding jumps to the end of its glide.</summary>
    internal void FinishGlides()
    {
        while (glides.Count > 0) EndGlide(glides[^1].piece, apply: true);
    }

    private void EndGlide(PolygonObject piece, bool apply)
    {
        for (var i = glides.Count - 1; i >= 0; i--)
        {
            var g = glides[i];
            if (g.piece != piece) continue;
            glides.RemoveAt(i);
            var r = piece.polygonImage.Rect;
            UIAnimation.DestroyAllAnimations(piece.polygonImage.SceneObject);
            if (!apply) continue;
            r.AnchoredPosition = g.toPosition;
            r.LocalScale = g.toScale;
        }
    }
}
