using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The levels of the chosen pack (screen "pack_levels") in a recycling grid. Coming back to the same pack
/// keeps the list where it was scrolled; another pack starts at the top. Showing the screen gives the
/// cells in view their data again, so a level finished meanwhile shows as done.
/// </summary>
public sealed partial class LevelListScreen : Screen
{
    public LevelListItem? levelListItemTemplate;
    public RectElement? levelListContainer;
    public ScrollView? levelListScrollRect;
    public TextLabel? packNameText;

    [NotCopied] public PackInfo? currentPackInfo;
    [NotCopied] public RecyclableListHandler<LevelData>? levelListHandler;
    [NotCopied] private EventHandler? onPackSelected;

    public override void Initialize()
    {
        base.Initialize();
        onPackSelected = OnPackSelected;
        GameEventManager.Instance?.RegisterEventHandler(GameEventManager.PackSelectedEventId, onPackSelected);
    }

    public override void OnDestroyed()
    {
        if (onPackSelected != null && GameEventManager.Exists())
            GameEventManager.Instance!.UnRegisterEventHandler(GameEventManager.PackSelectedEventId, onPackSelected);
    }

    public override void Show(bool back, bool immediate)
    {
        base.Show(back, immediate);
        levelListHandler?.Refresh();
    }

    public void OnPackSelected(string eventId, object[] data)
    {
        if (data.Length == 0 || data[0] is not PackInfo pack || pack == currentPackInfo) return;
        currentPackInfo = pack;
        if (packNameText != null) packNameText.Text = pack.packName;
        var levels = Readable(pack.LevelDatas);
        if (levelListHandler == null)
        {
            if (levelListItemTemplate == null || levelListContainer == null || levelListScrollRect == null)
            {
                Log.Error("[LevelListScreen] The level list is missing its cell, container or scroll view.");
                return;
            }
            levelListHandler = new RecyclableListHandler<LevelData>(levels, levelListItemTemplate, levelListContainer, levelListScrollRect)
            {
                OnListItemClicked = OnLevelListItemClicked,
            };
            levelListHandler.Setup();
        }
        else levelListHandler.UpdateDataObjects(levels);
    }

    // a pack whose files cannot be read offers nothing to play rather than cells that lead nowhere;
    // each file is read once and kept, so the board later parses what was read here
    private static List<LevelData> Readable(List<LevelData> levels)
    {
        foreach (var level in levels)
            if (level.LevelFileText.Length == 0) return new List<LevelData>();
        return levels;
    }

    public void OnLevelListItemClicked(LevelData level)
    {
        var game = GameManager.Instance;
        if (game == null || currentPackInfo == null) return;
        if (game.IsLevelLocked(level))
        {
            LockedLevelTap.Answer(this, level);
            return;
        }
        game.StartLevel(currentPackInfo, level);
    }

    /// <summary>Builds the screen: the pack's name over a grid of its levels.</summary>
    public static LevelListScreen Build(SceneObject parent)
    {
        var screen = ScreenLayouts.ScreenObject<LevelListScreen>(parent, ScreenIds.PackLevels);
        var root = screen.SceneObject;
        screen.packNameText = Widgets.Label(root, "pack_name", "", Look.Headline, bold: true, width: Canvas.ReferenceResolution.X - 2 * Look.Margin);
        screen.packNameText.Rect.AnchoredPosition = new Vector2(0, ListScreenLayouts.TitleY);
        screen.packNameText.SceneObject.AddComponent<FittedText>();

        var (scroll, content) = ListScreenLayouts.ListUnderTitle(root, "level_list", new Vector2(ListScreenLayouts.LevelCellSize, ListScreenLayouts.LevelCellSize),
            new Vector2(ListScreenLayouts.LevelCellGap, ListScreenLayouts.LevelCellGap), ListScreenLayouts.LevelColumns);
        screen.levelListScrollRect = scroll;
        screen.levelListContainer = content;
        content.SceneObject.Name = "level_list_container";

        screen.levelListItemTemplate = ListScreenLayouts.BuildLevelCell(ListScreenLayouts.Templates(root));
        return screen;
    }
}
