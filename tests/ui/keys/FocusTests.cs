using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.UI.Lists;
using Xunit;

namespace Quadrelle.Tests.UI.Keys;

/// <summary>Focus on every screen and popup: what the keys can reach, in which order, and where they start.</summary>
public class FocusTests
{
    private static string NameOf(IFocusable? f) => f is Component c ? c.SceneObject.Name : "";

    private static string[] Order(SceneFixture f) => f.Run.Stage.Focus.Order().Select(NameOf).ToArray();

    private static void OpenPopup(SceneFixture f, string id)
    {
        PopupCatalog.Find(id)!.ShowAlone(f.Scene);
        var popup = f.Popups.GetPopupById(id)!;
        // the level-complete card takes taps (and keys) once its reward has been counted
        Assert.True(f.Run.Until(() => popup.state == Popup.State.Shown && Order(f).Length > 0, 900));
        f.Settle();
    }

    internal static void Open(SceneFixture f, string where)
    {
        switch (where)
        {
            case "main":
                break;
            case "bundles":
                f.Screens.Show(ScreenIds.Bundles);
                break;
            case "pack_levels":
                f.Scene.StartLevel("first-steps", 1);
                f.Settle();
                f.Screens.Back();
                break;
            case "game":
                f.Scene.StartLevel("first-steps", 1);
                break;
            case ScreenIds.Statistics:
                // a full record to read, each part a stop: sizes and grades with long names, a long time played, a streak
                foreach (var (kind, pieces, grade, seconds) in new[]
                {
                    ("endless", 6, (string?)null, 95.0), ("daily", 7, null, 130.0), ("endless", 16, "fiendish", 1500.0), ("endless", 16, "fiendish", 400000.0),
                    ("daily", 12, "hard", 45.0), ("level", 14, null, 20.0), ("endless", 10, "relaxed", 3599.0),
                })
                    PlayRecord.Live!.Add(new PlayRecord.Result(kind, "k", pieces, grade, null, seconds, 9, 0, 1, new DateOnly(2026, 12, 25)));
                if (DailyProgress.Exists())
                    for (var d = 0; d < 30; d += d % 7 == 6 ? 2 : 1) DailyProgress.Instance!.solvedDates.Add(DailyProgress.Instance.Today.AddDays(-d));
                f.Screens.Show(where);
                break;
            case ScreenIds.Daily:
            case ScreenIds.Endless:
                f.Screens.Show(where);
                break;
            case PopupIds.ResetBoard:
                f.Scene.StartLevel("first-steps", 1);
                f.Settle();
                f.Run.PressKey(Key.R);
                break;
            default:
                OpenPopup(f, where);
                break;
        }
        f.Settle();
    }

    // the order the keys walk each screen and popup in; where they start is the catalogs' to say
    private static readonly Dictionary<string, string[]> Orders = new()
    {
        // the screen's own controls first, the header's last
        ["main"] = new[] { "play_button", "levels_button", "daily_button", "endless_button", "statistics_button", "how_to_play_button" }
            .Concat(Header("coins", "settings_button")).ToArray(),
        [ScreenIds.Daily] = new[] { "daily_play_button" }.Concat(Enumerable.Range(0, 30).Select(d => $"day_{d}")).Concat(Header()).ToArray(),
        // the grades over the sizes; at the grade offered first every size is in reach
        [ScreenIds.Endless] = new[] { "grade_Relaxed", "grade_Normal", "grade_Hard", "grade_Fiendish" }
            .Concat(Enumerable.Range(4, 13).Select(n => $"size_{n}")).Concat(Header()).ToArray(),
        // the chevron to the next bundle before the packs
        ["bundles"] = new[] { "next_bundle", "pack_row", "pack_row", "pack_row" }.Concat(Header()).ToArray(),
        ["pack_levels"] = Enumerable.Repeat("level_cell", 20).Concat(Header()).ToArray(),
        // on the board Tab takes a piece; the arrows still reach the screen's buttons
        ["game"] = new[] { "hint_button", "reset_button" }.Concat(Header()).ToArray(),
        [PopupIds.LevelComplete] = new[] { "button_levels", "button_next_level" },
        [PopupIds.PurchasePack] = new[] { "button_close", "button_cancel", "button_unlock" },
        [PopupIds.NotEnoughCoins] = new[] { "button_ok", "button_buy" },
        [PopupIds.NotEnoughStars] = new[] { "button_ok" },
        [PopupIds.Settings] = new[] { "button_close", "toggle_music", "volume_music", "toggle_sound", "volume_sound", "toggle_clock", "button_how_to_play", "button_contact" },
        [PopupIds.RewardGranted] = new[] { "button_collect" },
        // the packages follow when the pay center can be used (other tests set it up for the whole run)
        [PopupIds.Shop] = new[] { "button_close" },
        [PopupIds.ResetBoard] = new[] { "button_cancel", "button_confirm" },
        [PopupIds.PuzzleComplete] = new[] { "button_left", "button_right" },
        [PopupIds.ContactSupport] = new[] { "button_ok" },
        [PopupIds.HowToPlay] = new[] { "button_close", "button_ok" },
        [ScreenIds.Statistics] = new[] { "total_solved", "total_streak", "total_time", "previous_group", "next_group", "histogram", "bests", "calendar", "packs" }
            .Concat(Header()).ToArray(),
    };

    private static string[] Header(params string[] controls) => controls.Length > 0 ? controls : new[] { "back_button", "coins" };

    private static IEnumerable<(string Id, string FirstFocus)> Catalogued() =>
        ScreenCatalog.All.Select(e => (e.Id, e.FirstFocus)).Concat(PopupCatalog.All.Select(e => (e.Id, e.FirstFocus)));

    public static TheoryData<string, string[], string> Cases()
    {
        var cases = new TheoryData<string, string[], string>();
        foreach (var (id, first) in Catalogued()) cases.Add(id, Orders.GetValueOrDefault(id) ?? Array.Empty<string>(), first);
        return cases;
    }

    [Fact]
    public void Every_screen_and_popup_of_the_catalogs_has_its_order_here() =>
        Assert.Equal(Catalogued().Select(c => c.Id).Order(), Orders.Keys.Order());

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_and_popup_is_walked_in_reading_order_from_its_first_focus(string where, string[] order, string first)
    {
        using var f = new SceneFixture();
        f.Settle();
        Open(f, where);
        if (f.Popups.GetPopupById(PopupIds.Shop) is ShopPopup { IsActiveAndEnabled: true } shop)
        {
            order = order.Concat(shop.packages.Where(p => p.Interactable).Select(p => p.SceneObject.Name)).ToArray();
            // a shop that cannot sell has only its ✕
            if (!shop.packages.Any(p => p.Interactable)) first = "button_close";
        }
        Assert.Equal(order, Order(f));
        var focus = f.Run.Stage.Focus;
        // the first arrow shows the ring where the focus starts and moves nothing yet
        f.Run.PressKey(Key.ArrowDown);
        Assert.True(focus.RingVisible);
        Assert.Equal(first, NameOf(focus.Current));
        var start = Order(f).ToList().IndexOf(first);
        if (where == "pack_levels")
            Assert.Equal("playable", ((Component)focus.Current!).GetComponent<LevelListItem>()!.State);
        // then Tab walks the order and comes round; Shift+Tab walks it back
        var reached = new List<string>();
        var tab = where == "game" ? Key.ArrowRight : Key.Tab;
        for (var i = 0; i < order.Length; i++)
        {
            f.Run.PressKey(tab);
            reached.Add(NameOf(focus.Current));
        }
        if (where != "game")
        {
            var expected = Enumerable.Range(1, order.Length).Select(i => order[(start + i) % order.Length]).ToArray();
            Assert.Equal(expected, reached);
            f.Run.PressKey(Key.Tab, KeyModifiers.Shift);
            Assert.Equal(order[(start - 1 + order.Length) % order.Length], NameOf(focus.Current));
        }
        else Assert.Equal(order.Skip(1).Append(order[^1]).ToArray(), reached);
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void The_ring_shows_at_the_first_key_and_hides_at_the_next_mouse_move_and_Enter_clicks_with_the_click_sound()
    {
        using var f = new SceneFixture();
        f.Settle();
        var ring = f.Scene.Canvas.SceneObject.GetComponentInChildren<FocusRing>()!;
        var focus = f.Run.Stage.Focus;
        Assert.False(ring.IsShown);
        f.Run.PressKey(Key.Tab);
        Assert.True(ring.IsShown);
        Assert.Equal("play_button", ring.Target!.SceneObject.Name);
        // drawn round the button, a little outside it, in the accent
        var ringRect = ring.SceneObject.FindChild("ring")!.Rect;
        var play = f.Find("play_button").Rect;
        Assert.True(ringRect.Size.X > play.Size.X && ringRect.Size.Y > play.Size.Y);
        Assert.Equal(SceneFixture.Centre(play), SceneFixture.Centre(ringRect));
        Assert.Equal(Look.Accent, ringRect.GetComponent<Graphic>()!.Color);

        f.Run.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.Equal("settings_button", ring.Target!.SceneObject.Name);
        f.Run.Stage.Input.MousePosition = new Vector2(10, 10);
        f.Run.Frames();
        f.Run.Stage.Input.MousePosition = new Vector2(20, 12);
        f.Run.Frames();
        Assert.False(ring.IsShown);
        Assert.False(focus.RingVisible);

        // Enter presses what is focused (the ring comes back with it), and the click is heard
        f.Run.PressKey(Key.Enter);
        Assert.Contains(f.Sound.playingAudioSources, p => p.soundInfo.id == GameSounds.ButtonClickSoundId);
        var settings = f.Popups.GetPopupById(PopupIds.Settings)!;
        Assert.Same(settings, Assert.Single(f.Popups.activePopups));
        f.Settle();
        // the popup opened under the ring: it shows on the popup's first setting, not its ✕
        Assert.True(ring.IsShown);
        Assert.Equal("toggle_music", ring.Target!.SceneObject.Name);
        // Space on a switch flips it
        var music = f.Find("toggle_music").GetComponent<ToggleSlider>()!;
        var wasOn = music.IsOn;
        f.Run.PressKey(Key.Space);
        Assert.NotEqual(wasOn, music.IsOn);

        // Escape closes the popup, and the focus goes back to the control that opened it
        f.Run.PressKey(Key.Escape);
        f.Settle();
        Assert.Empty(f.Popups.activePopups);
        Assert.Equal("main", f.Screens.CurrentScreenId);
        Assert.Equal("settings_button", NameOf(focus.Current));
        SceneFixture.AssertNoErrors();
    }

    [Fact]
    public void Not_enough_coins_opens_on_Buy_coins_and_going_back_to_a_list_finds_the_row_that_was_pressed()
    {
        using var f = new SceneFixture();
        f.Settle();
        // the list screens: Enter on the first pack, back, and the focus is on that pack again
        f.Screens.Show(ScreenIds.Bundles);
        f.Settle();
        // the second pack, so coming back cannot find it by chance
        f.Run.PressKey(Key.Tab);
        f.Run.PressKey(Key.Tab);
        var row = f.Run.Stage.Focus.Current;
        Assert.Equal("pack_row", NameOf(row));
        var pack = ((Component)row!).GetComponent<ClickableListItem>()!.Data;
        f.Run.PressKey(Key.Enter);
        f.Settle();
        Assert.Equal(ScreenIds.PackLevels, f.Screens.CurrentScreenId);
        f.Run.PressKey(Key.Escape);
        f.Settle();
        Assert.Equal(ScreenIds.Bundles, f.Screens.CurrentScreenId);
        f.Run.PressKey(Key.Tab);
        Assert.Same(pack, ((Component)f.Run.Stage.Focus.Current!).GetComponent<ClickableListItem>()!.Data);

        f.Scene.StartLevel("first-steps", 1);
        f.Settle();
        f.Currency.TrySpend(CurrencyManager.Coins, f.Currency.GetAmount(CurrencyManager.Coins));
        f.Run.PressKey(Key.H);
        f.Run.PressKey(Key.H);
        f.Settle();
        Assert.Same(f.Popups.GetPopupById(PopupIds.NotEnoughCoins), Assert.Single(f.Popups.activePopups));
        f.Run.PressKey(Key.Enter);
        f.Settle();
        Assert.Same(f.Popups.GetPopupById(PopupIds.Shop), Assert.Single(f.Popups.activePopups));
        // Escape closes the shop, then (nothing open) leaves the board
        f.Run.PressKey(Key.Escape);
        f.Settle();
        Assert.Empty(f.Popups.activePopups);
        Assert.Equal(ScreenIds.Game, f.Screens.CurrentScreenId);
        f.Run.PressKey(Key.Escape);
        f.Settle();
        Assert.Equal(ScreenIds.PackLevels, f.Screens.CurrentScreenId);
    }

    public static TheoryData<string> CataloguedScreens() => new(ScreenCatalog.Ids);

    public static TheoryData<string> CataloguedPopups() => new(PopupCatalog.Ids);

    [Theory]
    [MemberData(nameof(CataloguedScreens))]
    public void Tab_walks_a_screens_own_controls_first_and_its_header_last_and_the_keys_start_in_the_content(string where)
    {
        using var f = new SceneFixture();
        f.Settle();
        Open(f, where);
        var header = f.TopBar.SceneObject;
        var inHeader = f.Run.Stage.Focus.Order().Select(c => ((Component)c).SceneObject.IsChildOf(header)).ToList();
        Assert.Contains(true, inHeader);
        Assert.Contains(false, inHeader);
        Assert.Equal(inHeader.Order(), inHeader);
        f.Run.PressKey(Key.ArrowDown);
        Assert.False(((Component)f.Run.Stage.Focus.Current!).SceneObject.IsChildOf(header));
    }

    private static int PlacedPieces(SceneFixture f) => f.Game.levelSaveDatas.Values.Sum(d => d.placedPositions.Count);

    [Theory]
    [MemberData(nameof(CataloguedPopups))]
    public void A_popup_opens_on_its_main_action_not_its_close_and_a_stray_Enter_there_spends_no_coins_and_keeps_every_board(string id)
    {
        using var f = new SceneFixture(ListScreens.ThreeBundles());
        f.Settle();
        // a board in progress, and coins enough for anything on offer
        f.Board.StartLevel("a1", 0);
        f.Board.PlaceSolved(2);
        f.Settle();
        f.Currency.Give(CurrencyManager.Coins, 1000);
        var coinPack = f.Game.FindPack("coins")!;
        switch (id)
        {
            case PopupIds.ResetBoard:
                f.Run.PressKey(Key.R);
                break;
            case PopupIds.PurchasePack:
                // offered where a player meets it: the pack's row in the bundle list, which pays on Unlock
                f.Escape();
                f.Settle();
                f.Escape();
                f.Settle();
                f.TurnRight();
                f.OpenPack("coins");
                break;
            default:
                PopupCatalog.Find(id)!.ShowAlone(f.Scene);
                break;
        }
        var popup = f.Popups.GetPopupById(id)!;
        Assert.True(f.Run.Until(() => popup.state == Popup.State.Shown && Order(f).Length > 0, 900));
        f.Settle();
        var (coins, pieces) = (f.Currency.GetAmount(CurrencyManager.Coins), PlacedPieces(f));
        Assert.True(pieces > 0);

        f.Run.PressKey(Key.ArrowDown);
        var first = NameOf(f.Run.Stage.Focus.Current);
        if (Order(f).Any(n => n != "button_close")) Assert.NotEqual("button_close", first);

        f.Run.PressKey(Key.Enter);
        f.Settle(2f);
        Assert.True(f.Currency.GetAmount(CurrencyManager.Coins) >= coins, $"Enter on {first} spent coins");
        Assert.True(f.Game.IsPackLocked(coinPack), $"Enter on {first} bought the pack");
        Assert.Equal(pieces, PlacedPieces(f));
    }
}
