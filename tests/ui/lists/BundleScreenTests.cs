/*
 * Drives the bundle list through a SceneFixture and checks what a player meets there: paging
 * between bundles, rows with progress or a price, and where a tap on an open or locked pack leads.
 * Each test builds its own fixture, with the default content or a bundle list passed in, opens the
 * list and then acts through taps. The list starts at bundle 0 and Rows and Row read the current
 * page, so a test turns to a bundle before it looks for that bundle's packs. Tap and TapBack are
 * followed by Settle before an end state is read, except where the middle of a slide is the point.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;
using static Quadrelle.Tests.UI.Lists.ListScreens;

namespace Quadrelle.Tests.UI.Lists;

/// <summary>
/// Most tests share ThreeBundles, and their numbers rest on it: Alpha holds a1 (3 levels) and a2 (2
/// levels), Beta holds stars (4 levels, opened by 10 stars) and coins (costs 120 coins), and Gamma
/// holds long. Changing that data changes the expected texts and balances here.
/// </summary>
public class BundleScreenTests
{
    /// <summary>
    /// Walks every page of the default content in a tall and a wide window, so a new pack whose
    /// name or description is too long for its row fails here.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Every_pack_name_and_description_reads_at_its_full_size_beside_the_progress(int width, int height)
    {
        using var f = new SceneFixture(screenSize: new Vector2(width, height));
        f.OpenBundles();
        do
        {
            foreach (var row in f.Rows())
                foreach (var label in new[] { row.nameText!, row.descriptionText! })
                {
                    // FittedText reduces the font until the text fits, so a size below
                    // FullFontSize means the label ran out of room.
                    var fitted = label.GetComponent<FittedText>()!;
                    Assert.True(label.FontSize >= fitted.FullFontSize, $"\"{label.Text}\" shrinks to {label.FontSize} from {fitted.FullFontSize} in {width}x{height}");
                }
            // The next button is off on the last bundle, which is the only way out of the loop;
            // the check comes after the rows, so the last page is read too.
            if (!f.Bundles().rightBundleButton!.IsInteractable) break;
            f.TurnRight();
        }
        while (true);
        SceneFixture.AssertNoErrors();
    }

    /// <summary>
    /// The number of turns doubles as the expected index, since paging starts at 0: with 3 bundles
    /// and 2 turns the list stands on index 2, where only the left button works.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, false)] // one bundle: neither way
    [InlineData(3, 0, false, true)]  // the first
    [InlineData(3, 1, true, true)]   // a middle one
    [InlineData(3, 2, true, false)]  // the last
    public void The_page_buttons_lead_only_to_bundles_there_are(int bundles, int turns, bool left, bool right)
    {
        using var f = new SceneFixture(ThreeBundles().Take(bundles).ToList());
        f.OpenBundles();
        for (var i = 0; i < turns; i++) f.TurnRight();
        var screen = f.Bundles();
        Assert.Equal(turns, screen.currentBundleIndex);
        Assert.Equal(left, screen.leftBundleButton!.IsInteractable);
        Assert.Equal(right, screen.rightBundleButton!.IsInteractable);
        Assert.Equal(f.Game.BundleInfos[turns].bundleName, screen.bundleText!.Text);
        // Compared by reference: the top bar must hold the very bundle on the page, not one that
        // merely has the same name.
        Assert.Same(f.Game.BundleInfos[turns], f.TopBar.selectedBundleInfo);

        // a tap on a button that leads nowhere changes nothing
        if (!right) f.TurnRight();
        // Where right is false one more turn was just tried, so an index that ran past the last
        // bundle would show here.
        Assert.Equal(turns, screen.currentBundleIndex);
        Assert.Equal(f.Game.BundleInfos[turns].packInfos.Select(p => p.packId), f.Rows().Select(r => ((PackInfo)r.Data!).packId));
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void A_page_turn_slides_the_rows_across_and_a_second_tap_during_it_is_ignored()
    {
        using var f = new SceneFixture(ThreeBundles());
        f.OpenBundles();
        var screen = f.Bundles();
        // Taken before the tap, because ActivePackListContainer changes as soon as the turn
        // begins, not when the slide ends.
        var first = screen.ActivePackListContainer!;
        // One page width is the whole distance of a slide: a page rests at 0 and leaves to -w or
        // w.
        var w = screen.RectT.Size.X;

        f.Tap("next_bundle");
        var second = screen.ActivePackListContainer!;
        Assert.NotSame(first, second);
        f.Run.Seconds(0.15f);
        // right: the old rows leave to the left, the new come in from the right
        Assert.InRange(first.AnchoredPosition.X, -w + 1, -1);
        // Both bounds stay one unit off the resting places, so this passes only while the page is
        // really on its way.
        Assert.InRange(second.AnchoredPosition.X, 1, w - 1);
        // The rows already belong to the new bundle although its page has not arrived.
        Assert.Equal(new[] { "stars", "coins" }, f.Rows().Select(r => ((PackInfo)r.Data!).packId));
        // The list cannot be scrolled during the slide; it is enabled again once both pages rest.
        Assert.False(screen.packListScrollRect!.Enabled);

        f.Tap("next_bundle"); // still sliding
        f.Settle();
        // Two taps, one turn: had the second counted, the index would be 2 and the title Gamma.
        Assert.Equal(1, screen.currentBundleIndex);
        Assert.Equal("Beta", screen.bundleText!.Text);
        Assert.Equal(-w, first.AnchoredPosition.X, 1);
        Assert.Equal(0f, second.AnchoredPosition.X, 1);
        Assert.True(screen.packListScrollRect.Enabled);
        Assert.False(screen.isAnimatingContainers);

        // left: the other way round
        f.Tap("previous_bundle");
        f.Run.Seconds(0.15f);
        Assert.InRange(second.AnchoredPosition.X, 1, w - 1);
        Assert.InRange(first.AnchoredPosition.X, -w + 1, -1);
        f.Settle();
        Assert.Equal(0, screen.currentBundleIndex);
        // The mirror of the first turn: the page that left is parked one width to the right, and
        // the container from before the first turn is back at 0.
        Assert.Equal(w, second.AnchoredPosition.X, 1);
        Assert.Equal(0f, first.AnchoredPosition.X, 1);
        Assert.Equal(new[] { "a1", "a2" }, f.Rows().Select(r => ((PackInfo)r.Data!).packId));
        Assert.True(f.Reachable(f.Row("a1")));
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void Rows_show_progress_for_open_packs_and_the_price_for_locked_ones()
    {
        using var f = new SceneFixture(ThreeBundles());
        // The value is the index of the last completed level, counted from 0: 1 means levels 0 and
        // 1 are done, shown as "2 / 3". It is set before the list opens because rows are filled
        // when it is shown. Pack a2 has no entry and reads "0 / 2".
        f.Game.packLastCompletedLevel["a1"] = 1;
        f.OpenBundles();
        f.Run.Frames(2);

        var a1 = f.Row("a1");
        Assert.Equal("Pack a1", a1.nameText!.Text);
        Assert.Equal("About a1", a1.descriptionText!.Text);
        Assert.Equal("2 / 3", a1.progressText!.Text);
        Assert.True(a1.progressText.SceneObject.ActiveInHierarchy);
        Assert.False(a1.lockedContainer!.ActiveSelf);
        var bar = a1.progressBarContainer!;
        // The f makes this a float division, about 0.67 of the full bar; in whole numbers it would
        // be 0.
        Assert.Equal(bar.GetBarWidth(2 / 3f), bar.bar!.Size.X, 1);
        Assert.Equal("0 / 2", f.Row("a2").progressText!.Text);

        f.TurnRight();
        var stars = f.Row("stars");
        Assert.True(stars.lockedContainer!.ActiveSelf);
        Assert.False(stars.progressBarContainer!.SceneObject.ActiveSelf);
        // A locked row shows one price only, in the currency that opens the pack.
        Assert.True(stars.starsLockedContainer!.ActiveSelf);
        Assert.False(stars.coinsLockedContainer!.ActiveSelf);
        Assert.Equal("10", stars.starsUnlockAmountText!.Text);
        var coins = f.Row("coins");
        Assert.True(coins.coinsLockedContainer!.ActiveSelf);
        Assert.False(coins.starsLockedContainer!.ActiveSelf);
        Assert.Equal("120", coins.coinsUnlockAmountText!.Text);
    }

    [Fact]
    public void Every_show_rebuilds_the_rows_with_fresh_progress_and_locks()
    {
        using var f = new SceneFixture(ThreeBundles());
        f.OpenBundles();
        f.TurnRight();
        Assert.True(f.Row("stars").lockedContainer!.ActiveSelf);
        // Counted on Beta's page, to compare with the rows and the pool after the second visit.
        var rowsBefore = f.Rows().Count;

        // ten stars earned elsewhere: the pack opens the next time the list is shown
        f.Currency.Give(CurrencyManager.Stars, 10);
        f.TapBack();
        f.Settle();
        f.OpenBundles();
        Assert.Equal(1, f.Bundles().currentBundleIndex); // the bundle is kept across visits
        // Reaching 10 stars is enough to open the pack; nothing is bought or tapped for it.
        Assert.False(f.Row("stars").lockedContainer!.ActiveSelf);
        Assert.Equal("0 / 4", f.Row("stars").progressText!.Text);
        Assert.Equal(rowsBefore, f.Rows().Count);
        // rows come from the bundle's pool and go back to it: no more were made
        Assert.Equal(rowsBefore, f.Bundles().packListPools[1]!.PoolObjects.Count);
    }

    [Fact]
    public void A_bundle_without_packs_shows_an_empty_page()
    {
        // Alpha comes first so that there is a page with a row to return to from the empty one.
        var bundles = new List<BundleInfo> { Bundle("Alpha", Pack("a1", 2)), Bundle("Empty") };
        using var f = new SceneFixture(bundles);
        f.OpenBundles();
        f.TurnRight();
        Assert.Equal("Empty", f.Bundles().bundleText!.Text);
        Assert.Empty(f.Rows());
        f.Tap("previous_bundle");
        f.Settle();
        Assert.Single(f.Rows());
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void Tapping_an_open_pack_opens_its_levels_under_the_bundles_name()
    {
        using var f = new SceneFixture(ThreeBundles());
        f.OpenBundles();
        f.OpenPack("a2");
        Assert.Equal("pack_levels", f.Screens.CurrentScreenId);
        // The back stack lists the oldest screen first, so Back from the levels leads to the
        // bundles and then home.
        Assert.Equal(new[] { "main", "bundles" }, f.Screens.BackStack);
        Assert.Equal("Pack a2", f.Levels().packNameText!.Text);
        // The header shows the bundle's name in capitals, while the pack's name keeps its own
        // case.
        Assert.Equal("ALPHA", f.TopBar.headerText!.Text);
        Assert.Equal(2, f.Cells().Count);

        f.TapBack();
        f.Settle();
        // Back returned to Alpha, the bundle left behind, so Gamma is two turns away.
        f.TurnRight();
        f.TurnRight();
        f.OpenPack("long");
        Assert.Equal("GAMMA", f.TopBar.headerText!.Text);
        Assert.Equal("Pack long", f.Levels().packNameText!.Text);
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void A_pack_locked_by_stars_says_more_stars_are_needed()
    {
        using var f = new SceneFixture(ThreeBundles());
        f.OpenBundles();
        f.TurnRight();
        f.OpenPack("stars");
        Assert.True(f.IsOpen("not_enough_stars"));
        Assert.Equal("bundles", f.Screens.CurrentScreenId);
        f.TapIn("not_enough_stars", "button_ok");
        Assert.Null(f.TopPopup());
        Assert.True(f.Row("stars").lockedContainer!.ActiveSelf);
    }

    /// <summary>
    /// The number is the price of 10 less the stars owned: 3 owned leaves 7. The case with 9 owned
    /// covers the singular "star".
    /// </summary>
    [Theory]
    [InlineData(0, "10 more stars needed")]
    [InlineData(3, "7 more stars needed")]
    [InlineData(9, "1 more star needed")]
    public void A_pack_locked_by_stars_says_how_many_more_stars_open_it(int stars, string said)
    {
        using var f = new SceneFixture(ThreeBundles());
        f.Currency.Give(CurrencyManager.Stars, stars);
        f.OpenBundles();
        f.TurnRight();
        f.OpenPack("stars");
        Assert.True(f.IsOpen("not_enough_stars"));
        var card = f.TopPopup()!;
        // Single also fails when the card has no label named "needed", or more than one.
        Assert.Equal(said, card.SceneObject.GetComponentsInChildren<TextLabel>().Single(l => l.SceneObject.Name == "needed").Text);
        Assert.True(card.SceneObject.GetComponentsInChildren<TextLabel>().Single(l => l.SceneObject.Name == "needed").IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(150, true)] // 120 to pay
    [InlineData(119, false)]
    public void A_pack_locked_by_coins_is_offered_and_bought_when_the_coins_are_there(int coins, bool bought)
    {
        using var f = new SceneFixture(ThreeBundles());
        // Spends the surplus so that exactly the wanted coins remain: from the starting 150,
        // nothing for the first case and 31 for the second, which leaves 119, one short of the
        // price.
        f.Currency.TrySpend(CurrencyManager.Coins, f.Currency.GetAmount(CurrencyManager.Coins) - coins);
        f.OpenBundles();
        f.TurnRight();
        f.OpenPack("coins");
        // The offer opens in both cases; whether the coins suffice is settled only when Unlock is
        // pressed.
        Assert.True(f.IsOpen("purchase_pack"));
        var offer = (PurchasePackPopup)f.TopPopup()!;
        Assert.Equal("Unlock pack Beta - Pack coins for:", offer.messageText!.Text.Replace("\n", " ").Replace('\n', ' '));
        Assert.Contains("120", offer.amountText!.Text);

        f.TapIn("purchase_pack", "button_unlock");
        var pack = f.Game.BundleInfos[1].packInfos[1];
        if (bought)
        {
            Assert.Equal(30, f.Currency.GetAmount(CurrencyManager.Coins));
            Assert.False(f.Game.IsPackLocked(pack));
            Assert.Equal("pack_levels", f.Screens.CurrentScreenId);
            Assert.Equal("Pack coins", f.Levels().packNameText!.Text);
            // paid for at once: a relaunch finds the pack open
            using var again = f.Relaunch(ThreeBundles());
            // The relaunched game has its own bundle objects, so the pack is looked up again there
            // instead of reusing the one above.
            Assert.False(again.Game.IsPackLocked(again.Game.BundleInfos[1].packInfos[1]));
            Assert.Equal(30, again.Currency.GetAmount(CurrencyManager.Coins));
        }
        else
        {
            Assert.True(f.IsOpen("not_enough_coins"));
            // A refused purchase takes nothing, not even a part of the price.
            Assert.Equal(119, f.Currency.GetAmount(CurrencyManager.Coins));
            Assert.True(f.Game.IsPackLocked(pack));
            Assert.Equal("bundles", f.Screens.CurrentScreenId);
            Assert.True(f.Row("coins").coinsLockedContainer!.ActiveSelf);
        }
    }

    [Fact]
    public void Declining_the_offer_keeps_the_coins_and_the_lock()
    {
        using var f = new SceneFixture(ThreeBundles());
        f.OpenBundles();
        f.TurnRight();
        f.OpenPack("coins");
        f.TapIn("purchase_pack", "button_cancel");
        Assert.Null(f.TopPopup());
        // 150 is the balance a new fixture starts with, so nothing was taken when the offer opened
        // or was cancelled.
        Assert.Equal(150, f.Currency.GetAmount(CurrencyManager.Coins));
        Assert.Equal("bundles", f.Screens.CurrentScreenId);
    }
}
