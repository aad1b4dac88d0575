using System.Numerics;
using ferrix;
using PayCenterSandboxTool;
using Quadrelle.Platform;
using Quadrelle.Tests.UI;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

/// <summary>With no pay center set up, the game's sandbox starts when the player reaches for the shop, not with the scene.</summary>
public sealed class PayCenterWarmUpTests : IDisposable
{
    private readonly Func<string, string, IRunningSandbox>? before = LConst.StartSandbox;
    private int starts;
    private readonly ManualResetEventSlim started = new();

    // held shut, the sandbox's start waits on it, as a slow machine or a slow settings file would
    private readonly ManualResetEventSlim mayStart = new(initialState: true);

    public PayCenterWarmUpTests()
    {
        LConst.Shutdown();
        LConst.Use(null);
        LConst.StartSandbox = (key, secret) =>
        {
            Interlocked.Increment(ref starts);
            started.Set();
            mayStart.Wait(TimeSpan.FromSeconds(30));
            return SandboxPayCenter.StartForGame(key, secret);
        };
    }

    // The settings are made on a worker; the shop opens meanwhile and says so, and the main thread never waits for them.
    [Fact]
    public void The_shop_opens_at_once_while_the_pay_center_is_being_set_up_and_fills_in_when_it_is()
    {
        using var f = new SceneFixture();
        f.Settle();
        mayStart.Reset();
        // a test thread waiting on the settings would wait on itself: the start is let go on a timer, in case
        using var letGo = new Timer(_ => mayStart.Set(), null, TimeSpan.FromSeconds(10), Timeout.InfiniteTimeSpan);
        f.Tap(f.Scene.CoinsText.SceneObject.Parent!.Rect);
        f.Settle();
        var shop = (ShopPopup)f.Popups.GetPopupById(PopupIds.Shop)!;
        Assert.Equal(Popup.State.Shown, shop.state);
        Assert.False(mayStart.IsSet, "the main thread waited for the pay center's settings");
        Assert.Equal(PayCenterStatus.Connecting, shop.status!.Text);
        Assert.All(shop.packages, p => Assert.False(p.Interactable));

        mayStart.Set();
        RealTime.Until(f.Run, () => shop.status.Text == PayCenterStatus.Sandbox, "the shop to fill in", 20);
        Assert.All(shop.packages, p => Assert.True(p.Interactable));
        SceneFixture.AssertNoErrors();
    }

    // opened by keys before the packages can be bought, the shop's only control is its ✕; once they can, the keys are on the first
    [Fact]
    public void Opened_by_keys_while_the_pay_center_is_being_set_up_the_shop_moves_the_focus_from_its_close_to_the_first_package()
    {
        using var f = new SceneFixture();
        f.Settle();
        mayStart.Reset();
        using var letGo = new Timer(_ => mayStart.Set(), null, TimeSpan.FromSeconds(10), Timeout.InfiniteTimeSpan);
        // the counter is the last control on home, one step back from Play
        f.Run.PressKey(Key.Tab);
        f.Run.PressKey(Key.Tab, KeyModifiers.Shift);
        f.Run.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.Equal("coins", ((Component)f.Run.Stage.Focus.Current!).Name);
        f.Run.PressKey(Key.Enter);
        f.Settle();
        var shop = (ShopPopup)f.Popups.GetPopupById(PopupIds.Shop)!;
        Assert.Equal(PayCenterStatus.Connecting, shop.status!.Text);
        Assert.Equal("button_close", f.Run.Stage.Focus.RingTarget?.Name);

        mayStart.Set();
        RealTime.Until(f.Run, () => shop.status.Text == PayCenterStatus.Sandbox, "the shop to fill in", 20);
        f.Run.Frames(2);
        Assert.Same(shop.packages[0], f.Run.Stage.Focus.RingTarget);
        SceneFixture.AssertNoErrors();
    }

    public void Dispose()
    {
        LConst.Shutdown();
        LConst.Use(null);
        LConst.StartSandbox = before;
        mayStart.Set();
        started.Dispose();
    }

    public enum Reach { HoverCounter, PressCounter, HoverBuyCoins }

    [Theory]
    [InlineData(Reach.HoverCounter)]
    [InlineData(Reach.PressCounter)]
    [InlineData(Reach.HoverBuyCoins)]
    public void The_sandbox_starts_as_the_pointer_reaches_for_the_shop_and_not_before(Reach reach)
    {
        // no paycenter.json in the scene's folder and none in the environment of a test run
        using var f = new SceneFixture();
        f.Settle();
        if (reach == Reach.HoverBuyCoins)
        {
            f.Popups.Show(PopupIds.NotEnoughCoins);
            f.Settle();
        }
        Assert.Equal(0, Volatile.Read(ref starts));

        var target = reach == Reach.HoverBuyCoins ? f.Find("button_buy").Rect : f.Scene.CoinsText.SceneObject.Parent!.Rect;
        var at = SceneFixture.Centre(target);
        if (reach == Reach.PressCounter) f.Run.PointerDown(at, pointerId: 1);
        else
        {
            f.Run.Stage.Input.MousePosition = at;
            f.Run.Frames();
        }
        Assert.True(started.Wait(TimeSpan.FromSeconds(20)), "the sandbox did not start");
        Assert.True(LConst.Settings.IsSandbox);
        // once settled, it was started once
        Assert.Equal(1, Volatile.Read(ref starts));
        SceneFixture.AssertNoErrors();
    }
}
