using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The moment a board is finished: a light runs over the seams from the bottom-left corner to the
/// top-right one while each piece swells a little and settles back, so the player sees the quilt they
/// made before the level-complete card covers it. Lives over the placed pieces; draws nothing when idle.
/// </summary>
public sealed class QuiltGlow : Component
{
    /// <summary>Seconds before the light sets out: the last piece settling into its place.</summary>
    public float startDelay = 0.1f;
    /// <summary>Seconds from the light setting out until it reaches the far corner.</summary>
    public float sweepSeconds = 0.45f;
    /// <summary>Seconds one piece's seam glows and its piece swells and settles.</summary>
    public float pulseSeconds = 0.4f;
    /// <summary>How far a piece swells at the top of its pulse (0.03 is three percent).</summary>
    public float swell = 0.03f;
    public Color seamColor = new(1f, 0.97f, 0.85f, 1f);
    public float seamThickness = 12f;

    private sealed class Seam
    {
        public PolygonImage piece = null!;
        public PolygonOutline outline = null!;
        public float delay;
    }

    [NotCopied] private readonly List<Seam> seams = new();
    [NotCopied] private readonly List<PolygonOutline> outlines = new();
    [NotCopied] private float elapsed;
    [NotCopied] private bool playing;

    public bool IsPlaying => playing;

    /// <summary>Seconds the whole moment takes.</summary>
    public float Duration => startDelay + sweepSeconds + pulseSeconds;

    /// <summary>
    /// Starts the moment over the pieces (the board's own records), each lying at its grid position with
    /// <paramref name="polygonScale"/> UI units per grid unit on a board <paramref name="boardSize"/> wide.
    /// </summary>
    public void Play(IReadOnlyList<GameArea.PolygonObject> pieces, IReadOnlyList<PolygonData> polygons, float polygonScale, float boardSize)
    {
        Stop();
        var span = MathF.Max(1e-3f, 2f * boardSize);
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (!p.isOnBoard || p.index < 0 || p.index >= polygons.Count) continue;
            var outline = OutlineAt(seams.Count);
            outline.thickness = seamThickness;
            outline.Setup(polygons[p.index], polygonScale);
            var r = outline.Rect;
            r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
            r.Pivot = new Vector2(0.5f);
            var size = r.SizeDelta;
            r.AnchoredPosition = p.gridPosition * polygonScale + size * 0.5f - new Vector2(boardSize * 0.5f);
            outline.Color = seamColor.WithAlpha(0f);
            outline.SceneObject.SetActive(true);
            // the light reaches a piece as its centre comes under the diagonal front
            var centre = p.gridPosition * polygonScale + size * 0.5f;
            seams.Add(new Seam { piece = p.polygonImage, outline = outline, delay = startDelay + sweepSeconds * (centre.X + centre.Y) / span });
        }
        elapsed = 0f;
        playing = seams.Count > 0;
        if (playing) Stage.RequestFrame();
    }

    /// <summary>Ends the moment where it is: seams dark, every piece at its own size.</summary>
    public void Stop()
    {
        foreach (var s in seams)
        {
            s.outline.SceneObject.SetActive(false);
            if (s.piece.IsAlive) s.piece.Rect.LocalScale = Vector2.One;
        }
        seams.Clear();
        playing = false;
    }

    public override void OnFrame()
    {
        if (!playing) return;
        elapsed += Stage.Time.DeltaTime;
        if (elapsed >= Duration)
        {
            Stop();
            return;
        }
        foreach (var s in seams)
        {
            var bump = Bump((elapsed - s.delay) / pulseSeconds);
            s.outline.Color = seamColor.WithAlpha(0.9f * bump);
            s.piece.Rect.LocalScale = new Vector2(1f + swell * bump);
        }
        Stage.RequestFrame();
    }

    /// <summary>0 outside 0..1, rising to 1 at the middle and falling back, smooth at both ends.</summary>
    internal static float Bump(float u) => u <= 0f || u >= 1f ? 0f : MathF.Sin(MathF.PI * u) * MathF.Sin(MathF.PI * u);

    private PolygonOutline OutlineAt(int i)
    {
        while (outlines.Count <= i)
        {
            var o = new SceneObject("seam_glow", SceneObject);
            var outline = o.AddComponent<PolygonOutline>();
            o.SetActive(false);
            outlines.Add(outline);
        }
        return outlines[i];
    }
}
