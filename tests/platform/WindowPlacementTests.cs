/*
 * Checks that a stored window placement is fitted onto the screens present, survives a trip
 * through the preferences file, and is left alone when the command line sets the window up. The
 * fitting test is pure arithmetic on two made-up screens, while the preference tests use real
 * files in a temporary folder and reopen them with new stores to see what reached the disk.
 */
using Quadrelle.Platform;
using Quadrelle.Platform.Desktop;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class WindowPlacementTests
{
    /// <summary>
    /// The screens stand side by side with their tops level: x runs from 0 to 1920 on Left and from
    /// 1920 to 3200 on Right, which is 56 lower in height.
    /// </summary>
    private static readonly ScreenArea Left = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Third row: x 1700 plus half of 540 puts the centre at 1970, on Right, so x rises to 1920 and
    /// y drops to 1024 - 960 = 64. The window at 5000, 3000 also goes to Right, ending at x = 3200
    /// - 540 = 2660.
    /// </summary>
    [Theory]
    // where it was, on either screen
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    [InlineData(2000, 20, 540, 960, 2000, 20, 540, 960)]
    // hanging over an edge: pulled onto the screen under its centre
    [InlineData(1700, 400, 540, 960, 1920, 64, 540, 960)]
    [InlineData(1000, 400, 540, 960, 1000, 120, 540, 960)]
    [InlineData(-300, -40, 540, 960, 0, 0, 540, 960)]
    // taller than the screen it is on: shrunk to it
    [InlineData(2100, 0, 540, 1400, 2100, 0, 540, 1024)]
    // on a screen that is gone: onto the nearest
    [InlineData(5000, 3000, 540, 960, 2660, 64, 540, 960)]
    [InlineData(-4000, 100, 540, 960, 0, 100, 540, 960)]
    // smaller than a window can be: the smallest
    [InlineData(10, 10, 20, 30, 10, 10, 100, 100)]
    public void A_stored_placement_is_brought_back_inside_the_screens(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fit = new WindowPlacement(x, y, w, h, true).FitInto(new[] { Left, Right });
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, true), fit);
    }

    [Fact]
    public void The_placement_goes_through_the_preferences_and_a_partial_one_counts_as_none()
    {
        // Only the path is made here; the folder appears once a store writes, hence the existence
        // check before deleting.
        var folder = Path.Combine(Path.GetTempPath(), "quadrelle-placement-" + Guid.NewGuid().ToString("N"));
        try
        {
            var prefs = new PreferenceStore(Path.Combine(folder, "preferences.json"));
            Assert.Null(WindowPlacement.Read(prefs));
            new WindowPlacement(-20, 30, 720, 1280, true).Write(prefs);
            // A new store on the same path has to read the file, so this proves the values were
            // written and not just remembered.
            Assert.Equal(new WindowPlacement(-20, 30, 720, 1280, true), WindowPlacement.Read(new PreferenceStore(prefs.FilePath)));
            prefs.DeleteKey(WindowPlacement.YKey);
            Assert.Null(WindowPlacement.Read(prefs));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    // a quit keeps the placement: one write of the preferences, none when the window stayed where it was
    [Theory]
    [InlineData(-20, 30, 720, 1280, true, 0)]
    [InlineData(-20, 30, 720, 1280, false, 1)]
    [InlineData(0, 0, 540, 960, false, 1)]
    public void Keeping_the_placement_writes_the_preferences_once_or_not_at_all(int x, int y, int w, int h, bool fullscreen, int writes)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quadrelle-placement-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(folder, "preferences.json");
            var first = new PreferenceStore(path);
            first.SetInt("other", 7);
            new WindowPlacement(-20, 30, 720, 1280, true).Write(first);
            // One write for SetInt and one for the placement, although a placement holds several
            // values.
            Assert.Equal(2, first.Writes);

            var prefs = new PreferenceStore(path);
            new WindowPlacement(x, y, w, h, fullscreen).Write(prefs);
            // The first row equals what is stored and costs no write; the second differs only in
            // the flag and costs one.
            Assert.Equal(writes, prefs.Writes);
            var read = new PreferenceStore(path);
            Assert.Equal(new WindowPlacement(x, y, w, h, fullscreen), WindowPlacement.Read(read));
            // Writing a placement must keep unrelated keys.
            Assert.Equal(7, read.GetInt("other"));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Screenshots_and_a_given_size_neither_read_nor_keep_the_placement()
    {
        Assert.True(DisplayOptions.Parse(Array.Empty<string>(), out _).KeepsPlacement);
        Assert.False(DisplayOptions.Parse(new[] { "--size", "720x1280" }, out _).KeepsPlacement);
        Assert.False(DisplayOptions.Parse(new[] { "--screenshot", "a.png" }, out _).KeepsPlacement);
    }
}
