using System.Globalization;
using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Under the bundle's pack rows: how far the player is through the whole bundle, the stars earned in it and
/// the levels done, each out of all it holds. Fills the room the rows leave below them.
/// </summary>
public sealed class BundleProgress : Component
{
    public TextLabel? starsText;
    public TextLabel? levelsText;
    public ProgressBar? bar;
    /// <summary>The top of the pack list and the height of a row with its gap, to sit just under the last row.</summary>
    public float listTop;
    public float rowPitch;
    public float gapAbove = Look.GapLarge;
    /// <summary>Rows in a line, and the distance from one to the next: a last line left short takes the panel beside its rows.</summary>
    public int columns = 1;
    public float columnPitch;

    public const string LevelsFormat = "{0} / {1} levels done";
    private static readonly System.Text.CompositeFormat Levels = System.Text.CompositeFormat.Parse(LevelsFormat);

    /// <summary>Shows the bundle's figures; a bundle of no levels shows nothing.</summary>
    public void Show(BundleInfo? bundle)
    {
        var game = GameManager.Instance;
        int done = 0, total = 0, stars = 0;
        if (bundle != null)
        {
            foreach (var pack in bundle.packInfos)
            {
                var count = pack.levelFiles.Count;
                var completed = Math.Min(count, game?.GetNumCompletedLevels(pack) ?? 0);
                total += count;
                done += completed;
                // a star for each level done the first time, so the stars here count the levels done
                stars += completed;
            }
        }
        SceneObject.SetActive(total > 0);
        if (total == 0) return;
        var inv = CultureInfo.InvariantCulture;
        if (starsText != null) starsText.Text = string.Format(inv, "{0} / {1}", stars, total);
        if (levelsText != null) levelsText.Text = string.Format(inv, Levels, done, total);
        bar?.SetProgress(done / (float)total);
        var packs = bundle!.packInfos.Count;
        var lines = Math.Max(1, columns);
        var r = Rect;
        if (lines > 1 && packs % lines != 0)
        {
            // in the free place of the last line, its top level with the rows beside it
            var line = packs / lines;
            var column = packs % lines;
            var x = (column - (lines - 1) * 0.5f) * columnPitch;
            r.AnchoredPosition = new Vector2(x, listTop - ListScreenLayouts.PackRowGap - line * rowPitch - r.SizeDelta.Y * 0.5f);
        }
        else r.AnchoredPosition = new Vector2(0, listTop - (packs + lines - 1) / lines * rowPitch - gapAbove - r.SizeDelta.Y * 0.5f);
    }

    /// <summary>The panel under the list of <paramref name="screen"/>.</summary>
    public static BundleProgress Build(SceneObject parent, float listTop, float rowPitch)
    {
        var size = new Vector2(ListScreenLayouts.PackRowSize.X, 260f);
        var panel = Widgets.Panel(parent, "bundle_progress", size);
        var o = panel.SceneObject;
        var p = o.AddComponent<BundleProgress>();
        p.listTop = listTop;
        p.rowPitch = rowPitch;
        var inner = size.X - 2 * Look.Margin;
        Widgets.Label(o, "caption", "Bundle progress", Look.Caption, Look.TextSecondary, alignment: TextAnchor.MiddleLeft, width: inner)
            .At(0, 80, inner, Look.Caption * 1.4f);
        Widgets.Icon(o, "star", IconKind.Star, 64f, Look.Gold).At(-inner * 0.5f + 32, 10, 64, 64);
        p.starsText = Widgets.Label(o, "stars", "", Look.Title, bold: true, alignment: TextAnchor.MiddleLeft, width: 300);
        p.starsText.At(-inner * 0.5f + 80 + 150, 10, 300, Look.Title * 1.4f);
        p.levelsText = Widgets.Label(o, "levels", "", Look.Body, Look.Text, alignment: TextAnchor.MiddleRight, width: 480);
        p.levelsText.At(inner * 0.5f - 240, 10, 480, Look.Body * 1.4f);
        p.bar = Widgets.ProgressBar(o, "bar", new Vector2(inner, 20), Look.Success);
        p.bar.At(0, -74, inner, 20);
        return p;
    }
}
