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

    public PayCenterWarmUpTests()
    {
        LConst.Shutdown();
        LConst.Use(null);
        LConst.StartSandbox = (key, secret) =>
        {
            Interlocked.Increment(ref starts);
            started.Set();
            return SandboxPayCenter.StartForGame(key, secret);
        };
    }

    public void Dispose()
    {
        LConst.Shutdown();
        LConst.Use(null);
        LConst.StartSandbox = before;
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
