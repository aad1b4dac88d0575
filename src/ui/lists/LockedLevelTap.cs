using System.Globalization;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>What a tap on a locked level or pack answers: the cell or row shakes, and a locked level says which one opens it.</summary>
public static class LockedLevelTap
{
    public const string FinishFirstFormat = "Finish level {0} first";
    private static readonly System.Text.CompositeFormat FinishFirst = System.Text.CompositeFormat.Parse(FinishFirstFormat);

    /// <summary>The tapped cell shakes and a toast names the level to finish: the first of the pack not done yet.</summary>
    public static void Answer(LevelListScreen screen, LevelData level)
    {
        var handler = screen.levelListHandler;
        if (handler != null)
        {
            var index = handler.DataObjects.ToList().IndexOf(level);
            if (index >= 0 && index < handler.Placeholders.Count && handler.CellIn(handler.Placeholders[index]) is { } cell)
                Shake.Play(cell.Rect);
        }
        var number = FirstOpenLevelNumber(screen.currentPackInfo, level);
        screen.Stage.Services.Toasts.Show(string.Format(CultureInfo.InvariantCulture, FinishFirst, number));
    }

    /// <summary>The row of a locked pack shakes as its popup opens.</summary>
    public static void Answer(RectElement? container, PackInfo pack)
    {
        if (container == null) return;
        foreach (var row in container.SceneObject.GetComponentsInChildren<PackListItem>())
            if (ReferenceEquals(row.Data, pack)) Shake.Play(row.Rect);
    }

    /// <summary>The number (from 1) of the level the player can play next in the pack, before the tapped one.</summary>
    internal static int FirstOpenLevelNumber(PackInfo? pack, LevelData tapped)
    {
        var game = GameManager.Instance;
        if (pack != null && game != null)
            foreach (var l in pack.LevelDatas)
                if (l.LevelIndex < tapped.LevelIndex && !game.IsLevelCompleted(l)) return l.LevelIndex + 1;
        return Math.Max(1, tapped.LevelIndex);
    }
}
