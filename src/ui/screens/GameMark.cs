using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The game's mark: four pastel pieces of a square cut by two slanted lines. <see cref="Assemble"/>
/// brings them in from apart, turned a little, until they close into the square.
/// </summary>
public sealed class GameMark : Component
{
    // the square is −1..1; the two cuts meet at P
    private static readonly Vector2 P = new(0.081f, -0.124f);
    private static readonly Vector2[][] Pieces =
    {
        new[] { new Vector2(-1, 1), new Vector2(-0.2f, 1), P, new Vector2(-1, 0.2f) },
        new[] { new Vector2(-0.2f, 1), new Vector2(1, 1), new Vector2(1, -0.4f), P },
        new[] { P, new Vector2(1, -0.4f), new Vector2(1, -1), new Vector2(0.3f, -1) },
        new[] { new Vector2(-1, 0.2f), P, new Vector2(0.3f, -1), new Vector2(-1, -1) },
    };

    /// <summary>The four outlines in the −1..1 square (y up), copied: the icon tool draws the same mark.</summary>
    public static Vector2[][] Outlines() => Array.ConvertAll(Pieces, p => (Vector2[])p.Clone());

    [NotCopied] private readonly List<RectElement> parts = new();
    [NotCopied] private readonly List<UIAnimation> tweens = new();

    /// <summary>Makes the four pieces inside a square of <paramref name="size"/> canvas units.</summary>
    public static GameMark Build(SceneObject parent, float size)
    {
        var o = new SceneObject("mark", parent);
        o.Rect.SizeDelta = new Vector2(size, size);
        var mark = o.AddComponent<GameMark>();
        for (var i = 0; i < Pieces.Length; i++)
        {
            var piece = new SceneObject("piece" + i, o);
            piece.Rect.Stretch();
            var shape = piece.AddComponent<MarkPiece>();
            shape.points = Pieces[i];
            shape.Color = Look.MarkTiles[i];
            mark.parts.Add(piece.Rect);
        }
        return mark;
    }

    /// <summary>The pieces drift together from apart over <paramref name="duration"/> seconds.</summary>
    public void Assemble(float delay, float duration = 0.7f)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            var r = parts[i];
            var c = Centroid(Pieces[i]) * (Rect.Size.X * 0.5f);
            var apart = Vector2.Normalize(c) * Rect.Size.X * 0.16f;
            Tween(UIAnimation.PositionX(r, apart.X, 0f, duration), delay + i * 0.06f);
            Tween(UIAnimation.PositionY(r, apart.Y, 0f, duration), delay + i * 0.06f);
            Tween(UIAnimation.RotationZ(r, i % 2 == 0 ? 14f : -14f, 0f, duration), delay + i * 0.06f);
        }
    }

    private void Tween(UIAnimation a, float delay)
    {
        a.style = UIAnimation.Style.EaseOut;
        a.startDelay = delay;
        a.startOnFirstFrame = true;
        a.Play();
        tweens.Add(a);
    }

    // a mark whose screen has gone out of sight (a level opened over home at once) stops coming
    // together there: it is put at rest, and keeps no frame drawing
    public override void OnFrame()
    {
        if (tweens.Count == 0) return;
        tweens.RemoveAll(t => !t.IsAlive);
        if (tweens.Count > 0 && GetComponentInParent<Screen>() is { IsVisible: false }) Settle();
    }

    /// <summary>The pieces at rest, closed into the square, at once.</summary>
    public void Settle()
    {
        foreach (var t in tweens)
        {
            t.Stop();
            t.Destroy();
        }
        tweens.Clear();
        foreach (var r in parts)
        {
            r.AnchoredPosition = Vector2.Zero;
            r.Rotation = 0f;
        }
    }

    private static Vector2 Centroid(Vector2[] points)
    {
        var sum = Vector2.Zero;
        foreach (var p in points) sum += p;
        return sum / points.Length;
    }
}
