/*
 * Checks that a pack opened by newly given stars is announced once, on the next visit to the
 * bundle list. The test visits the list before any stars are given, goes back, gives 10 and
 * returns, then looks for the toast and for the flourish on that pack's row. A later visit and a
 * second launch on the same folder must add no toast.
 */
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.UI.Lists;

public class PackOpeningTests
{
    private static SceneFixture Launch(RecordingToaster toasts, string? folder = null) =>
        new(folder: folder, beforeBuild: stage => stage.Services.Toasts = toasts);

    private static void ToBundles(SceneFixture f)
    {
        f.Run.Frames();
        f.Tap(f.Find("levels_button").Rect);
        // The settle is kept short because the test still has to find the flourish running on the
        // row; it is gone once its Seconds have passed.
        f.Settle(0.1f);
    }

    [Fact]
    public void Stars_that_open_a_pack_are_told_once_on_the_next_bundle_list_and_the_row_shows_it_opening()
    {
        var toasts = new RecordingToaster();
        var f = Launch(toasts);
        try
        {
            ToBundles(f);
            Assert.Empty(toasts.Shown);
            f.TapBack();
            f.Settle();

            f.Currency.Give(ferrix.CurrencyManager.Stars, 10);
            ToBundles(f);
            Assert.Equal(new[] { "Shapes is open!" }, toasts.Shown);
            var flourish = f.Find("pack_opening").GetComponent<PackOpenings.Flourish>()!;
            Assert.Equal("shapes", ((ferrix.Tangrove.PackInfo)flourish.SceneObject.Parent!.GetComponent<PackListItem>()!.Data!).packId);
            f.Settle(PackOpenings.Flourish.Seconds + 0.2f);
            Assert.Empty(f.Find("pack_list_container").GetComponentsInChildren<PackOpenings.Flourish>());

            // coming back, and the next launch, tell nothing more
            f.TapBack();
            f.Settle();
            ToBundles(f);
            Assert.Single(toasts.Shown);
            // The folder is read before Close and passed on, so the second scene starts from what
            // the first one kept.
            var folder = f.Folder;
            f.Close();
            var again = new RecordingToaster();
            using var next = Launch(again, folder);
            ToBundles(next);
            Assert.Empty(again.Shown);
            SceneFixture.AssertNoErrors();
        }
        finally { f.Dispose(); }
    }
}
