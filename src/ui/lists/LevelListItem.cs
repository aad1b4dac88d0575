using System.Globalization;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// A level's cell in the level list. A completed level shows only its pastel tile and number; a playable
/// one covers the tile with a panel and a play mark; a locked one covers it with a dim tile and a padlock.
/// </summary>
public sealed class LevelListItem : RecyclableListItem<LevelData>
{
    public TextLabel? levelNumberText;
    /// <summary>The playable look: a panel over the tile with a play mark.</summary>
    public Graphic? playIcon;
    /// <summary>Covers the pastel fill that only a completed level shows (locked levels keep it on).</summary>
    public Graphic? completeIcon;
    public Graphic? lockedIcon;
    /// <summary>The cell's own tile, tinted by level so a finished pack reads as a quilt.</summary>
    public Graphic? tile;
    public Color numberOnTile = Look.DarkText;
    public Color numberOnPanel = Look.Text;
    public Color numberLocked = Look.TextDisabled;

    // level numbers as text, made once each: recycling cells while scrolling then allocates nothing
    private static string[] numbers = Array.Empty<string>();

    public override void Setup(LevelData level)
    {
        if (levelNumberText != null) levelNumberText.Text = NumberText(level.LevelIndex + 1);
        if (tile != null) tile.Color = Look.MarkTiles[level.LevelIndex % Look.MarkTiles.Length];

        var game = GameManager.Instance;
        bool play = false, complete = false, locked = false;
        Color ink;
        if (game != null && game.IsLevelCompleted(level)) ink = numberOnTile;
        else if (game == null || game.IsLevelLocked(level)) { complete = true; locked = true; ink = numberLocked; }
        else { play = true; ink = numberOnPanel; }

        if (GetComponent<FirstFocus>() is { } first) first.Enabled = play;
        Show(playIcon, play);
        Show(completeIcon, complete);
        Show(lockedIcon, locked);
        if (levelNumberText != null) levelNumberText.Color = ink;
        // cells are often filled while their screen is still hidden, which greys a button for good
        UIButton?.RefreshTint();
    }

    /// <summary>Which look the cell shows now.</summary>
    public string State =>
        playIcon is { SceneObject.ActiveSelf: true } ? "playable"
        : lockedIcon is { SceneObject.ActiveSelf: true } ? "locked"
        : "completed";

    private static void Show(Graphic? g, bool on) => g?.SceneObject.SetActive(on);

    internal static string NumberText(int n)
    {
        if (n < 1) return n.ToString(CultureInfo.InvariantCulture);
        if (n > numbers.Length)
        {
            var grown = new string[Math.Max(n, numbers.Length * 2 + 64)];
            Array.Copy(numbers, grown, numbers.Length);
            for (var i = numbers.Length; i < grown.Length; i++) grown[i] = (i + 1).ToString(CultureInfo.InvariantCulture);
            numbers = grown;
        }
        return numbers[n - 1];
    }
}
