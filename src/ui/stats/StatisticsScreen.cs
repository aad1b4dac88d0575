/*
 * Shows the player's totals, solve times, best times, daily calendar and pack progress from data
 * kept elsewhere. Build makes the panels once and stores the parts that change in fields and
 * lists; the fill methods later write text, sizes and colours into those parts by index. Refresh
 * runs on showing: it chooses between the full view and the empty note, rebuilds the sorted group
 * keys, then fills the parts. The histogram and the best tiles read those keys, so the keys must
 * be set first. Stepping the histogram changes the shared index and redraws that part alone. Child
 * names given while building are looked up again by the fill methods and by the wide layout, so
 * they must stay the same in both places.
 */
using System.Globalization;
using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The screen "statistics": the player's record in pictures. Three tiles of totals, a histogram of
/// solve times for one kind and size at a time (its arrows, or Enter on it, step through them), the
/// best time of each, the daily calendar with the streak, and a bar per pack of the levels finished.
/// Each part is a stop for the keys and the pad. A player who has finished nothing yet sees a word on
/// where the numbers will come from, and Play.
/// </summary>
public sealed partial class StatisticsScreen : ferrix.Screen
{
    /// <summary>
    /// Must stay even: the calendar is built as two rows of half this many cells, so an odd number
    /// would spill its last cell into a third row. The panel's heading spells out 30 on its own.
    /// </summary>
    public const int CalendarDays = 30;
    public const int BestTiles = 4;
    /// <summary>
    /// Split into two equal columns, so keep it even. Packs past this number get no row.
    /// </summary>
    public const int PackRows = 10;
    public const float Width = 984f;

    /// <summary>
    /// Refresh makes one of full and empty active and the other inactive, so they are siblings
    /// under the screen's root and neither holds the other.
    /// </summary>
    public SceneObject? full;
    public SceneObject? empty;
    /// <summary>
    /// In the order solved, streak, time; FillTotals writes its values by the same index.
    /// </summary>
    public List<TextLabel> totals = new();
    public TextLabel? histogramTitle;
    public TextLabel? histogramCaption;
    /// <summary>
    /// One bar per time bucket, at the bucket's index; barCounts runs in step with it.
    /// </summary>
    public List<RectElement> bars = new();
    public List<TextLabel> barCounts = new();
    public Button? previousGroup;
    public Button? nextGroup;
    public List<SceneObject> bestTiles = new();
    /// <summary>
    /// Oldest day first and today last; FillCalendar works out the date of a cell from its index.
    /// </summary>
    public List<Image> calendarCells = new();
    /// <summary>The day of the month in each calendar cell, so the picture reads as dates.</summary>
    public List<TextLabel> calendarDays = new();
    public TextLabel? streakText;
    public List<SceneObject> packRows = new();

    /// <summary>
    /// Sorted by GroupOrder and replaced as a whole by Refresh, out of the groups of the live
    /// record.
    /// </summary>
    [NotCopied] private List<string> groupKeys = new();
    /// <summary>
    /// Stays within groupKeys while that has entries, and is 0 when Refresh finds no groups;
    /// ShownGroup indexes with it unchecked.
    /// </summary>
    [NotCopied] private int groupIndex;

    /// <summary>
    /// Height of the tallest bar. The base line lies half of this below the middle of the bar area,
    /// so bars, counts and bucket names are placed from it.
    /// </summary>
    public const float BarsHeight = 170f;
    public const float CalendarHeight = 230f;

    /// <summary>The group keys the histogram steps through, in the order shown.</summary>
    public IReadOnlyList<string> GroupKeys => groupKeys;

    /// <summary>The group the histogram shows; null with none.</summary>
    public string? ShownGroup => groupKeys.Count > 0 ? groupKeys[groupIndex] : null;

    public override string? HeaderText => "STATISTICS";

    public override void OnShowing() => Refresh();

    public void Refresh()
    {
        // Any of the three sources may be missing. The null is passed on, and the fill methods
        // show zeros, empty cells or hidden rows for it.
        var record = PlayRecord.Live;
        var daily = DailyProgress.Exists() ? DailyProgress.Instance : null;
        var game = GameManager.Exists() ? GameManager.Instance : null;
        // A comparison with a missing source's null count gives false, so an absent source counts
        // as having nothing.
        var anything = (record != null && !record.IsEmpty) || daily?.solvedDates.Count > 0 || game?.packLastCompletedLevel.Count > 0;
        full?.SetActive(anything);
        empty?.SetActive(!anything);
        // The old texts and keys stay as they were, under the inactive full view.
        if (!anything) return;
        // Read before groupKeys is replaced, since ShownGroup looks up the old index in the list
        // of the moment.
        var previous = ShownGroup;
        groupKeys = record == null ? new List<string>() : record.groups.Keys.OrderBy(GroupOrder).ToList();
        // Keeps the player's group on screen though new groups may have shifted its place. If it
        // is gone, IndexOf gives -1 and the index falls back to 0, the first group.
        groupIndex = Math.Max(0, previous == null ? 0 : groupKeys.IndexOf(previous));
        FillTotals(record, daily);
        FillHistogram(record);
        FillBests(record);
        FillCalendar(daily);
        FillPacks(game);
    }

    /// <summary>Steps the histogram to the next (+1) or previous (−1) kind and size, round the ends.</summary>
    public void StepGroup(int by)
    {
        // With no groups the remainder below would divide by zero.
        if (groupKeys.Count == 0) return;
        // The remainder of a negative number is negative in C#, so the count is added and the
        // remainder taken again. With 3 groups, a step of -1 from 0 gives -1, then 2, the last
        // group.
        groupIndex = ((groupIndex + by) % groupKeys.Count + groupKeys.Count) % groupKeys.Count;
        FillHistogram(PlayRecord.Live);
    }

    // levels first, then dailies, then endless; each by size, then grade
    private static (int, int, string) GroupOrder(string key)
    {
        // Keys have the form kind.pieces.grade, with the grade optional, as in "daily.7.hard".
        var parts = key.Split('.');
        var kind = parts[0] switch { PlayRecord.LevelKind => 0, "daily" => 1, _ => 2 };
        // Compared as a number, so 8 comes before 12, which text order would turn round. Digits
        // alone are accepted; a missing or unreadable size counts as 0 and sorts first within its
        // kind.
        var pieces = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        // A key without a grade gets an empty one and so stands before the graded keys of its
        // size.
        return (kind, pieces, parts.Length > 2 ? parts[2] : "");
    }

    /// <summary>"Endless · 8 pieces", "Daily · 7 pieces · hard".</summary>
    public static string GroupName(string key, bool shortForm = false)
    {
        // Takes the same key form as GroupOrder. "endless.12" gives "Endless · 12 pieces", or
        // "Endless 12" in the short form. An unknown kind is shown as it is written, and a missing
        // size as "?".
        var parts = key.Split('.');
        var kind = parts[0] switch { PlayRecord.LevelKind => "Levels", "daily" => "Daily", "endless" => "Endless", var k => k };
        var pieces = parts.Length > 1 ? parts[1] : "?";
        var name = shortForm ? $"{kind} {pieces}" : $"{kind} · {pieces} pieces";
        // The grade needs at least one character, as its first is read by index and raised: "hard"
        // becomes "Hard".
        if (parts.Length > 2) name += " · " + char.ToUpperInvariant(parts[2][0]) + parts[2][1..];
        return name;
    }

    private void FillTotals(PlayRecord? record, DailyProgress? daily)
    {
        var solved = record?.groups.Values.Sum(g => g.Count) ?? 0;
        var seconds = record?.groups.Values.Sum(g => g.TotalSeconds) ?? 0;
        // Same order as the tiles in BuildTotals. Time is cut down, not rounded: 7500 seconds give
        // 2 hours and 125 minutes, of which 125 % 60 = 5 are left, so "2h 5m"; 3599 seconds give
        // "59m".
        var values = new[]
        {
            solved.ToString(CultureInfo.InvariantCulture),
            (daily?.BestStreak ?? 0).ToString(CultureInfo.InvariantCulture),
            seconds >= 3600 ? string.Format(CultureInfo.InvariantCulture, "{0}h {1}m", (int)(seconds / 3600), (int)(seconds / 60) % 60)
                : string.Format(CultureInfo.InvariantCulture, "{0}m", (int)(seconds / 60)),
        };
        for (var i = 0; i < totals.Count && i < values.Length; i++) totals[i].Text = values[i];
    }

    private void FillHistogram(PlayRecord? record)
    {
        var key = ShownGroup;
        // Null when no group is shown or the record no longer holds it; the title then still names
        // the key, while the caption says there are no times and the bars go flat.
        var group = key != null ? record?.groups.GetValueOrDefault(key) : null;
        if (histogramTitle != null) histogramTitle.Text = key != null ? GroupName(key) : "Solve times";
        if (histogramCaption != null)
            histogramCaption.Text = group == null ? "No times yet"
                : string.Format(CultureInfo.InvariantCulture, group.Count == 1 ? "{0} solve · best {1} · average {2}" : "{0} solves · best {1} · average {2}",
                    group.Count, PlayRecord.FormatTime(group.BestSeconds), PlayRecord.FormatTime(group.TotalSeconds / group.Count));
        var most = group == null ? 0 : group.Buckets.Max();
        for (var i = 0; i < bars.Count; i++)
        {
            var n = group != null && i < group.Buckets.Length ? group.Buckets[i] : 0;
            // Scaled to the fullest bucket, with a floor so that small counts still show. If the
            // fullest holds 40, a bucket of 1 would be 4.25 high and is raised to 12, while an
            // empty one keeps a stub of 4. With no solves the scale is skipped, which also avoids
            // dividing by zero.
            var h = most > 0 ? MathF.Max(n > 0 ? 12f : 4f, BarsHeight * n / most) : 4f;
            bars[i].SizeDelta = new Vector2(bars[i].SizeDelta.X, h);
            if (i < barCounts.Count)
            {
                barCounts[i].Text = n > 0 ? n.ToString(CultureInfo.InvariantCulture) : "";
                // Sits 24 above the bar's top, measured up from the base line at -85: a full bar
                // of 170 puts its count at 109.
                barCounts[i].Rect.AnchoredPosition = new Vector2(barCounts[i].Rect.AnchoredPosition.X, -BarsHeight * 0.5f + h + 24f);
            }
        }
        // With one group or none there is nowhere to step, so the arrows are hidden.
        var many = groupKeys.Count > 1;
        if (previousGroup != null) previousGroup.SceneObject.SetActive(many);
        if (nextGroup != null) nextGroup.SceneObject.SetActive(many);
    }

    /// <summary>The groups the best-time tiles show: the most played, in the histogram's order.</summary>
    public IReadOnlyList<string> BestGroups { get; private set; } = Array.Empty<string>();

    private void FillBests(PlayRecord? record)
    {
        // Picks the most played groups, then puts the chosen ones back in histogram order. With
        // counts A 3, B 9, C 1, D 5, E 4 and four tiles, C drops out and the tiles read A, B, D,
        // E. Equal counts keep their histogram order, since the sort is stable. Looking up a key
        // directly works because Refresh took groupKeys from this same record.
        BestGroups = record == null ? Array.Empty<string>()
            : groupKeys.OrderByDescending(k => record.groups[k].Count).Take(bestTiles.Count).OrderBy(groupKeys.IndexOf).ToList();
        for (var i = 0; i < bestTiles.Count; i++)
        {
            var tile = bestTiles[i];
            var has = i < BestGroups.Count;
            tile.SetActive(has);
            if (!has) continue;
            // The record can't be null here: without one BestGroups is empty and the loop has
            // already moved on.
            var g = record!.groups[BestGroups[i]];
            if (tile.FindChild("name")?.GetComponent<TextLabel>() is { } name) name.Text = GroupName(BestGroups[i], shortForm: true);
            if (tile.FindChild("time")?.GetComponent<TextLabel>() is { } time) time.Text = PlayRecord.FormatTime(g.BestSeconds);
        }
    }

    private void FillCalendar(DailyProgress? daily)
    {
        // The daily progress decides what today is; the clock's local date stands in when there is
        // none.
        var today = daily?.Today ?? DateOnly.FromDateTime(Stage.Services.Clock.UtcNow.ToLocalTime());
        for (var i = 0; i < calendarCells.Count; i++)
        {
            // The last cell gets an offset of 0, today. With 30 cells the first is 29 days back.
            var date = today.AddDays(i - (calendarCells.Count - 1));
            var solved = daily?.IsSolved(date) == true;
            // The colour comes from the date and not from the cell, so a solved day keeps its
            // colour as it moves one cell back each day. Solved wins over today's stronger shade.
            calendarCells[i].Color = solved ? Look.MarkTiles[(date.DayNumber % Look.MarkTiles.Length + Look.MarkTiles.Length) % Look.MarkTiles.Length]
                : date == today ? Look.PanelStrong : Look.Panel;
            if (i < calendarDays.Count)
            {
                calendarDays[i].Text = date.Day.ToString(CultureInfo.InvariantCulture);
                calendarDays[i].Color = solved ? Look.DarkText : Look.TextSecondary;
            }
        }
        if (streakText != null)
            streakText.Text = string.Format(CultureInfo.InvariantCulture, "Streak {0} · best {1}", daily?.StreakNow ?? 0, daily?.BestStreak ?? 0);
    }

    private void FillPacks(GameManager? game)
    {
        // Packs run on from bundle to bundle in their given order; without a game manager the list
        // is empty and the rows are hidden.
        var packs = game?.BundleInfos.SelectMany(b => b.packInfos).ToList() ?? new List<PackInfo>();
        for (var i = 0; i < packRows.Count; i++)
        {
            var row = packRows[i];
            var has = i < packs.Count;
            row.SetActive(has);
            if (!has) continue;
            var pack = packs[i];
            // At least 1, so a pack without levels can't make the progress below divide by zero.
            var total = Math.Max(1, pack.LevelDatas.Count);
            // The stored value is treated as a zero-based level index: 4 means five levels done,
            // and no entry means none. The cap keeps the bar and the count from passing the pack's
            // total.
            var done = Math.Min(total, game!.packLastCompletedLevel.TryGetValue(pack.packId, out var last) ? last + 1 : 0);
            if (row.FindChild("name")?.GetComponent<TextLabel>() is { } name) name.Text = pack.packName;
            if (row.FindChild("count")?.GetComponent<TextLabel>() is { } count) count.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", done, total);
            row.FindChild("bar")?.GetComponent<ProgressBar>()?.SetProgress((float)done / total);
        }
    }

    // ---- building ----

    public static StatisticsScreen Build(SceneObject parent)
    {
        var screen = ScreenLayouts.ScreenObject<StatisticsScreen>(parent, ScreenIds.Statistics);
        var root = screen.SceneObject;
        var full = new SceneObject("full", root);
        full.Rect.Stretch();
        screen.full = full;
        // the parts a gap apart, from under the header down
        BuildTotals(screen, full, 696);
        // The y values are panel centres. The histogram, 440 high at 372, ends at 152, and the
        // best times, 210 high at 23, start at 128, leaving 24 between. Changing a panel's height
        // means moving those below it.
        BuildHistogram(screen, full, 372);
        BuildBests(screen, full, 23);
        BuildCalendar(screen, full, -221);
        BuildPacks(screen, full, -630);
        screen.empty = BuildEmpty(root);
        return screen;
    }

    /// <summary>A part of the screen: a panel the keys stop on, with its heading at the top left.</summary>
    private static SceneObject Section(SceneObject parent, string name, string heading, float y, float height, out Button stop)
    {
        var panel = Widgets.Panel(parent, name, new Vector2(Width, height));
        panel.At(0, y, Width, height);
        panel.PointerTarget = true;
        // The button makes the panel a stop for the keys. It is handed out so that a caller can
        // give it a click, as the histogram does.
        stop = panel.SceneObject.AddComponent<Button>();
        stop.TargetGraphic = panel;
        // a part is read, not pressed: it keeps its look under the pointer
        stop.HoverColor = stop.PressedColor = Color.White;
        // An empty heading makes no label; the histogram asks for that because its own title row
        // takes the place.
        if (heading.Length > 0)
            Widgets.Label(panel.SceneObject, "heading", heading, Look.Caption, Look.TextSecondary, bold: true, alignment: TextAnchor.MiddleLeft, width: Width - 80)
                .At(0, height * 0.5f - 40f, Width - 80, Look.Caption * 1.4f);
        return panel.SceneObject;
    }

    private static void BuildTotals(StatisticsScreen screen, SceneObject parent, float y)
    {
        const float height = 160f, gap = 24f;
        // Three tiles and two gaps fill the width: (984 - 48) / 3 = 312, with centres at -336, 0
        // and 336.
        var width = (Width - 2 * gap) / 3f;
        var names = new[] { ("solved", "solved", IconKind.Check), ("streak", "best streak", IconKind.Star), ("time", "played", IconKind.Clock) };
        for (var i = 0; i < names.Length; i++)
        {
            var (name, caption, icon) = names[i];
            var x = -Width * 0.5f + width * 0.5f + i * (width + gap);
            // The wide layout finds the tiles by these names; a renamed one would not be placed in
            // its column.
            var panel = Widgets.Panel(parent, "total_" + name, new Vector2(width, height));
            panel.At(x, y, width, height);
            panel.PointerTarget = true;
            var stop = panel.SceneObject.AddComponent<Button>();
            stop.TargetGraphic = panel;
            stop.HoverColor = stop.PressedColor = Color.White;
            var o = panel.SceneObject;
            var value = Widgets.Label(o, "value", "0", Look.Headline, bold: true, width: width - 40).At(0, 22, width - 40, Look.Headline * 1.3f);
            // a long time played shrinks to stay inside its tile
            value.SceneObject.AddComponent<FittedText>();
            screen.totals.Add(value);
            // the caption with its icon before it, the pair centred under the number
            const float iconSize = 30f, captionSize = Look.Caption - 6;
            // The text width is estimated at 0.56 of the font size per letter and capped to stay
            // in the tile. Icon, a gap of 10 and this width are then centred as one, so a poor
            // estimate shifts the pair sideways.
            var captionWidth = Math.Min(width - 70, caption.Length * captionSize * 0.56f);
            var left = -(iconSize + 10 + captionWidth) * 0.5f;
            Widgets.Icon(o, "icon", icon, iconSize, i == 1 ? Look.Gold : Look.Accent).At(left + iconSize * 0.5f, -46, iconSize, iconSize);
            Widgets.Label(o, "caption", caption, captionSize, Look.TextSecondary, alignment: TextAnchor.MiddleLeft, width: captionWidth)
                .At(left + iconSize + 10 + captionWidth * 0.5f, -46, captionWidth, Look.Caption * 1.2f);
        }
    }

    /// <summary>
    /// One name per bucket of PlayRecord, in the same order; BuildHistogram indexes it up to
    /// BucketCount, so a new bucket needs a name here too.
    /// </summary>
    private static readonly string[] BucketNames = { "<30s", "<1m", "<2m", "<3m", "<5m", "<10m", "<20m", "20m+" };

    private static void BuildHistogram(StatisticsScreen screen, SceneObject parent, float y)
    {
        const float height = 440f;
        var o = Section(parent, "histogram", "", y, height, out var stop);
        // A press on the panel steps forward just as the next arrow does, so the keys can go
        // through the groups without leaving the panel.
        stop.Clicked += () => screen.StepGroup(1);
        // the title between its arrows, the row clear of the panel's rounded top edge
        const float row = height * 0.5f - 72f;
        screen.histogramTitle = Widgets.Label(o, "title", "Solve times", Look.Body, bold: true, width: Width - 300).At(0, row, Width - 300, Look.Body * 1.4f);
        // a size with its grade ("Endless · 12 pieces · Fiendish") shrinks to stay between the arrows
        screen.histogramTitle.SceneObject.AddComponent<FittedText>().minFontSize = 30f;
        // The wide layout looks up both arrows by name under "histogram" to enlarge them against
        // its shrinking.
        screen.previousGroup = Widgets.IconButton(o, "previous_group", IconKind.Back, Look.TouchTarget, background: Look.Panel).At(-Width * 0.5f + 80, row, Look.TouchTarget, Look.TouchTarget);
        screen.previousGroup.Clicked += () => screen.StepGroup(-1);
        screen.nextGroup = Widgets.IconButton(o, "next_group", IconKind.Forward, Look.TouchTarget, background: Look.Panel).At(Width * 0.5f - 80, row, Look.TouchTarget, Look.TouchTarget);
        screen.nextGroup.Clicked += () => screen.StepGroup(1);
        screen.histogramCaption = Widgets.Label(o, "caption", "", Look.Caption - 4, Look.TextSecondary, width: Width - 80).At(0, height * 0.5f - 132f, Width - 80, Look.Caption * 1.4f);

        var count = PlayRecord.BucketCount;
        const float barWidth = 84f;
        // Each bucket gets an equal slot and its bar stands in the middle: with eight buckets a
        // slot is 864 / 8 = 108 wide, leaving 24 between bars.
        var step = (Width - 120f) / count;
        var area = new SceneObject("bars", o);
        area.Rect.SizeDelta = new Vector2(Width - 120f, BarsHeight);
        area.Rect.AnchoredPosition = new Vector2(0, -62);
        for (var i = 0; i < count; i++)
        {
            var x = -(Width - 120f) * 0.5f + step * (i + 0.5f);
            var bar = Widgets.Panel(area, "bar_" + i.ToString(CultureInfo.InvariantCulture), new Vector2(barWidth, 4f), Look.MarkTiles[i % Look.MarkTiles.Length], 14f);
            // grows up from the base line
            bar.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
            // With the pivot on the lower edge FillHistogram has only to set the height; a middle
            // pivot would push half of each bar below the line.
            bar.Rect.Pivot = new Vector2(0.5f, 0f);
            bar.Rect.AnchoredPosition = new Vector2(x, -BarsHeight * 0.5f);
            screen.bars.Add(bar.Rect);
            screen.barCounts.Add(Widgets.Label(area, "count_" + i.ToString(CultureInfo.InvariantCulture), "", 28f, Look.Text, bold: true, width: step).At(x, 0, step, 40));
            Widgets.Label(area, "edge_" + i.ToString(CultureInfo.InvariantCulture), BucketNames[i], 26f, Look.TextSecondary, width: step).At(x, -BarsHeight * 0.5f - 30f, step, 36);
        }
    }

    private static void BuildBests(StatisticsScreen screen, SceneObject parent, float y)
    {
        const float height = 210f, tileHeight = 120f;
        var o = Section(parent, "bests", "Best times", y, height, out _);
        const float gap = 12f;
        // Four tiles, three gaps of 12 and a margin of 24 on both sides: (984 - 48 - 36) / 4 =
        // 225.
        var tileWidth = (Width - 48f - (BestTiles - 1) * gap) / BestTiles;
        for (var i = 0; i < BestTiles; i++)
        {
            var x = -Width * 0.5f + 24f + tileWidth * 0.5f + i * (tileWidth + gap);
            var tile = Widgets.Panel(o, "best_" + i.ToString(CultureInfo.InvariantCulture), new Vector2(tileWidth, tileHeight), Look.PanelStrong, 24f);
            tile.At(x, -28, tileWidth, tileHeight);
            // FillBests finds these labels by the names "time" and "name".
            Widgets.Label(tile.SceneObject, "time", "", Look.Title, Look.Gold, bold: true, width: tileWidth - 16).At(0, 18, tileWidth - 16, Look.Title * 1.3f);
            // a size with its grade ("Endless 8 · Hard") shrinks to stay in its tile
            Widgets.Label(tile.SceneObject, "name", "", 26f, Look.TextSecondary, width: tileWidth - 16).At(0, -36, tileWidth - 16, 36)
                .SceneObject.AddComponent<FittedText>().minFontSize = 16f;
            screen.bestTiles.Add(tile.SceneObject);
        }
    }

    private static void BuildCalendar(StatisticsScreen screen, SceneObject parent, float y)
    {
        const float height = CalendarHeight, cell = 52f, gap = 10f;
        var o = Section(parent, "calendar", "Daily · the last 30 days", y, height, out _);
        screen.streakText = Widgets.Label(o, "stats_streak", "", Look.Caption, Look.Text, bold: true, alignment: TextAnchor.MiddleRight, width: 440)
            .At(Width * 0.5f - 260f, height * 0.5f - 40f, 440, Look.Caption * 1.4f);
        // Whole-number division and remainder by this give a cell its row and column: cell 15
        // opens the second row. Fifteen cells with their gaps take 920 of the 984.
        const int perRow = CalendarDays / 2;
        var rowWidth = perRow * cell + (perRow - 1) * gap;
        for (var i = 0; i < CalendarDays; i++)
        {
            var x = -rowWidth * 0.5f + cell * 0.5f + i % perRow * (cell + gap);
            // two rows under the heading, the oldest day first, today last
            var cy = height * 0.5f - 118f - i / perRow * (cell + gap);
            // today, solved or not, is underlined in gold
            if (i == CalendarDays - 1) Widgets.Panel(o, "stats_today", new Vector2(cell - 12, 6), Look.Gold, 3f).At(x, cy - cell * 0.5f - 12f, cell - 12, 6);
            var image = Widgets.Panel(o, "stats_day_" + i.ToString(CultureInfo.InvariantCulture), new Vector2(cell, cell), Look.Panel, 12f);
            image.At(x, cy, cell, cell);
            // Added in date order; the gold underline is fixed to the last cell, which
            // FillCalendar gives to today.
            screen.calendarCells.Add(image);
            screen.calendarDays.Add(Widgets.Label(image.SceneObject, "day", "", 24f, Look.TextSecondary, bold: true, width: cell).At(0, 0, cell, cell));
        }
    }

    private static void BuildPacks(StatisticsScreen screen, SceneObject parent, float y)
    {
        const float height = 540f, rowHeight = 88f;
        var o = Section(parent, "packs", "Levels finished", y, height, out _);
        var columnWidth = (Width - 72f) * 0.5f;
        for (var i = 0; i < PackRows; i++)
        {
            // Fills the left column downwards first: rows 0 to 4 stand at x -240 and rows 5 to 9
            // at 240.
            var column = i / (PackRows / 2);
            var x = -Width * 0.5f + 24f + columnWidth * 0.5f + column * (columnWidth + 24f);
            var ry = height * 0.5f - 110f - i % (PackRows / 2) * rowHeight;
            var row = new SceneObject("pack_" + i.ToString(CultureInfo.InvariantCulture), o);
            row.Rect.SizeDelta = new Vector2(columnWidth, rowHeight);
            row.Rect.AnchoredPosition = new Vector2(x, ry);
            // FillPacks finds the row's parts by the names "name", "count" and "bar".
            Widgets.Label(row, "name", "", 30f, Look.Text, alignment: TextAnchor.MiddleLeft, width: columnWidth - 110).At(-55, 14, columnWidth - 110, 40);
            Widgets.Label(row, "count", "", 28f, Look.TextSecondary, bold: true, alignment: TextAnchor.MiddleRight, width: 110).At(columnWidth * 0.5f - 55, 14, 110, 40);
            Widgets.ProgressBar(row, "bar", new Vector2(columnWidth, 18), Look.MarkTiles[i % Look.MarkTiles.Length]).At(0, -22, columnWidth, 18);
            screen.packRows.Add(row);
        }
    }

    private static SceneObject BuildEmpty(SceneObject root)
    {
        const float height = 760f;
        var panel = Widgets.Panel(root, "empty", new Vector2(Width, height));
        panel.At(0, 120, Width, height);
        var o = panel.SceneObject;
        // the chart as it will be: faint bars over a base line
        for (var i = 0; i < 5; i++)
        {
            var h = new[] { 90f, 160f, 220f, 130f, 70f }[i];
            var bar = Widgets.Panel(o, "ghost_bar_" + i.ToString(CultureInfo.InvariantCulture), new Vector2(80, h), Look.MarkTiles[i % Look.MarkTiles.Length].WithAlpha(0.35f), 14f);
            bar.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
            bar.Rect.Pivot = new Vector2(0.5f, 0f);
            // The five bars stand 100 apart around the middle with their feet at 60; the tallest
            // reaches 280, under the panel's top at 380.
            bar.Rect.AnchoredPosition = new Vector2(-200 + i * 100, 60);
        }
        Widgets.Label(o, "title", "Nothing to show yet", Look.Title, bold: true, width: Width - 80).At(0, -10, Width - 80, Look.Title * 1.4f);
        var text = Widgets.Label(o, "text", "", Look.Body - 6, Look.TextSecondary, width: Width - 160).At(0, -130, Width - 160, 140);
        PopupFrame.SetWrapped(text, "Finish a level or a daily puzzle: your times, your bests and your streak gather here.");
        var play = Widgets.Pill(o, "stats_play_button", "Play", Look.SecondaryPill, PillStyle.Primary, IconKind.Play).At(0, -280, Look.SecondaryPill.X, Look.SecondaryPill.Y);
        // Play as on home: the next open level
        play.SceneObject.AddComponent<ContinueButton>();
        // with nothing to read, the keys start on the way to play
        play.SceneObject.AddComponent<FirstFocus>();
        return o;
    }
}
