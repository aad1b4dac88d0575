/*
 * Lays out a fixed ring of dots once, then each frame only recolours them so that a bright head
 * seems to run round.
 */
using System.Numerics;
using Quadrelle.Platform;

/// <summary>A ring of dots turning, shown while the pay center is asked.</summary>
public sealed class Spinner : Component
{
    private const int Dots = 8;
    [NotCopied] private readonly List<Image> dots = new();

    public override void OnCreate()
    {
        var r = Rect.SizeDelta.X / 2;
        for (var i = 0; i < Dots; i++)
        {
            var a = MathF.PI * 2 * i / Dots;
            var dot = new SceneObject("dot", SceneObject);
            // Centres sit 10 inside the edge, so dots of radius 9 stay within the width.
            dot.Rect.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r - 10);
            dot.Rect.SizeDelta = new Vector2(18, 18);
            var img = dot.AddComponent<Image>();
            img.CornerRadius = 9;
            img.PointerTarget = false;
            dots.Add(img);
        }
    }

    public override void OnFrame()
    {
        // Ten steps a second on unscaled time, so a turn takes 0.8 seconds.
        var head = (int)(Stage.Time.UnscaledNow * 10) % Dots;
        for (var i = 0; i < dots.Count; i++)
        {
            // Adding Dots keeps the remainder from going negative: head 1, dot 3 gives age 6 and
            // alpha 0.3625.
            var age = (head - i + Dots) % Dots;
            dots[i].Color = new Color(1, 1, 1, 1f - age / (float)Dots * 0.85f);
        }
    }
}
