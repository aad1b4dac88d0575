/*
 * Tests a clickable row on its own, on a bare canvas in a headless runner, without the list
 * screens. A helper builds and starts the row, then each test clicks its position and looks either
 * at the callback or at the log. The log is static, so it is cleared for each row built.
 */
using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.UI.Lists;

public class ClickableListItemTests
{
    /// <summary>
    /// Returns a row that has already started, because frames run after its components are added.
    /// The caller owns the runner and must dispose it.
    /// </summary>
    private static (HeadlessRunner Run, SceneObject Row) MakeRow(bool withButton)
    {
        Log.EchoToConsole = false;
        // Messages left by an earlier test would otherwise satisfy or spoil the log checks.
        Log.ClearRecent();
        var run = new HeadlessRunner();
        var canvas = Canvas.Create();
        var row = new SceneObject("pack_row", canvas.SceneObject);
        row.Rect.SizeDelta = new Vector2(960, 200);
        row.AddComponent<Image>();
        if (withButton) row.AddComponent<Button>();
        row.AddComponent<ClickableListItem>();
        run.Frames();
        return (run, row);
    }

    [Fact]
    public void A_tap_reports_the_rows_index_and_data_once_even_on_a_copy_of_a_started_row()
    {
        var (run, row) = MakeRow(withButton: true);
        using var _ = run;
        var copy = row.Copy(row.Parent);
        // The row is 200 high, so moving the copy by 400 keeps the two apart and the click lands
        // on the copy alone.
        copy.Rect.AnchoredPosition = new Vector2(0, 400);
        run.Frames();
        var got = new List<(int, object?)>();
        var item = copy.GetComponent<ClickableListItem>()!;
        item.Index = 3;
        item.Data = "crystal";
        item.OnListItemClicked = (i, d) => got.Add((i, d));

        run.Click(copy.Rect.Position);

        // Comparing the whole list also catches a click reported twice, which could happen if
        // copying a started row doubled its subscription.
        Assert.Equal(new[] { (3, (object?)"crystal") }, got);
    }

    [Fact]
    public void A_row_without_a_button_says_so_when_it_starts()
    {
        var (run, row) = MakeRow(withButton: false);
        using var _ = run;
        Assert.True(Log.Contains(LogLevel.Error, "[ClickableListItem] There is no Button component on this SceneObject."));
        run.Click(row.Rect.Position);
        // Without a button the click never gets as far as the handler check, so the warning about
        // a missing handler must be absent.
        Assert.False(Log.Contains(LogLevel.Warning, "[ClickableListItem] OnListItemClicked has not been set on object pack_row"));
    }

    [Fact]
    public void A_tap_before_the_list_set_a_handler_is_a_warning_naming_the_row()
    {
        var (run, row) = MakeRow(withButton: true);
        using var _ = run;
        run.Click(row.Rect.Position);
        Assert.True(Log.Contains(LogLevel.Warning, "[ClickableListItem] OnListItemClicked has not been set on object pack_row"));
    }
}
