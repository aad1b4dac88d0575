using System.Globalization;
using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Tells the player, once, when their stars have opened a pack: on the next bundle list a toast says so
/// ("Shapes is open!") and, when the pack's row is on the page, its padlock lifts off while the row
/// lights up. What has been told is kept in the save.
/// </summary>
public static class PackOpenings
{
    public const string OpenFormat = "{0} is open!";
    private static readonly System.Text.CompositeFormat Open = System.Text.CompositeFormat.Parse(OpenFormat);

    /// <summary>Packs opened by stars and not yet announced, in the order the bundles list them.</summary>
    public static List<PackInfo> Untold(GameManager game)
    {
        var list = new List<PackInfo>();
        // packs opened for development are not the player's doing
        if (game.DebugUnlockAllPacks) return list;
        foreach (var bundle in game.BundleInfos)
            foreach (var pack in bundle.packInfos)
                if (pack.unlockType == PackUnlockType.Stars && !game.toldOpenPacks.Contains(pack.packId) && !game.IsPackLocked(pack))
                    list.Add(pack);
        return list;
    }

    /// <summary>Announces the untold openings over the rows just built in <paramref name="rows"/>.</summary>
    public static void Announce(RectElement rows)
    {
        var game = GameManager.Instance;
        if (game == null) return;
        var untold = Untold(game);
        if (untold.Count == 0) return;
        var toasts = rows.Stage.Services.Toasts;
        foreach (var pack in untold)
        {
            game.toldOpenPacks.Add(pack.packId);
            toasts.Show(string.Format(CultureInfo.InvariantCulture, Open, pack.packName));
            foreach (var row in rows.SceneObject.GetComponentsInChildren<PackListItem>())
                if (ReferenceEquals(row.Data, pack)) Flourish.Play(row);
        }
        SaveManager.Instance?.Save();
    }

    /// <summary>A padlock lifting off a row that has just opened, over a light that fades from the row.</summary>
    public sealed class Flourish : Component
    {
        public const float Seconds = 1.1f;
        [NotCopied] public Icon? padlock;
        [NotCopied] public Image? light;
        [NotCopied] private float elapsed;
        [NotCopied] private Vector2 start;

        public static Flourish Play(PackListItem row)
        {
            var o = new SceneObject("pack_opening", row.SceneObject);
            o.Rect.Stretch();
            var f = o.AddComponent<Flourish>();
            f.light = Widgets.Panel(o, "light", ListScreenLayouts.PackRowSize, Look.Success.WithAlpha(0f));
            f.light.Rect.Stretch();
            f.light.PointerTarget = false;
            f.padlock = Widgets.Icon(o, "padlock", IconKind.Padlock, 76f, Look.Gold);
            f.padlock.PointerTarget = false;
            f.padlock.Anchor(1f, 0.5f, -Look.Margin - ListScreenLayouts.ProgressBarSize.X * 0.5f, 0f, 76f, 76f);
            f.start = f.padlock.Rect.AnchoredPosition;
            f.Stage.RequestFrame();
            return f;
        }

        public override void OnFrame()
        {
            elapsed += Stage.Time.DeltaTime;
            var t = Math.Clamp(elapsed / Seconds, 0f, 1f);
            if (padlock != null)
            {
                // held a moment while the row settles, then up and away
                var lift = Math.Clamp((t - 0.25f) / 0.75f, 0f, 1f);
                padlock.Rect.AnchoredPosition = start + new Vector2(0, 90f * lift * lift);
                padlock.Color = Look.Gold.WithAlpha(1f - lift);
            }
            if (light != null) light.Color = Look.Success.WithAlpha(0.3f * MathF.Sin(MathF.PI * t));
            if (t >= 1f) SceneObject.Destroy();
            else Stage.RequestFrame();
        }

        // a row taken back to its pool mid-flourish shows no leftover
        public override void OnDisabled() => SceneObject.Destroy();
    }
}
