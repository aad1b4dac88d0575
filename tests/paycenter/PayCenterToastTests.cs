/*
 * Shows one pay center message through a drawn toaster while both the shop and the deposit panel
 * are open, and checks its place, drawing order and lifetime. The fixture is built with the
 * overlay toaster, then taps open the two popups before the message is sent. Everything after that
 * runs on the stage's clock, and the toast is looked up by its object name.
 */
using System.Numerics;
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Tests.UI;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

/// <summary>The pay center's messages in the drawn toaster: their time, the middle of the screen, over the shop and the deposit panel.</summary>
public sealed class PayCenterToastTests
{
    [Theory]
    [InlineData("Deposit Success", 5f)]
    [InlineData("Deposit Faild, Please Try A Later", 5f)]
    [InlineData("The pay center is busy", 3f)]
    public void A_pay_center_toast_shows_its_time_in_the_middle_over_every_popup_and_backdrop(string message, float seconds)
    {
        using var f = new SceneFixture(beforeBuild: stage => stage.Services.Toasts = new OverlayToaster(stage));
        LConst.Use(PayCenterSettings.ForSandbox("http://127.0.0.1:9/api/v1/", "AbCdEfGh12345678", "0123456789abcdefghijABCDEFGHIJ01"));
        try
        {
            f.Settle();
            f.Tap(f.Scene.CoinsText.SceneObject.Parent!.Rect);
            f.Settle();
            f.Tap(((ShopPopup)f.Popups.GetPopupById(PopupIds.Shop)!).packages[0]);
            f.Settle();
            Assert.True(f.Scene.Deposit.Panel.IsShown);

            LAPI.ShowToast(message, seconds);
            f.Run.Seconds(0.5f);
            var box = Toast(f);
            Assert.Equal(message, box.GetComponentInChildren<TextLabel>()!.Text);
            var centre = box.Rect.TransformPoint(box.Rect.LocalRect.Center);
            Assert.True(Vector2.Distance(f.Run.Stage.ScreenSize / 2, centre) < 1f, $"the toast is at {centre}");

            // drawn after everything else that shows: the shop's and the panel's backdrops, the cards
            var list = f.Run.Stage.DrawList;
            // First throws when nothing of the toast is drawn, so an invisible toast cannot pass;
            // from its first entry to the list's end, each entry must belong to it.
            var first = Enumerable.Range(0, list.Count).First(i => list[i].SceneObject.IsChildOf(box));
            for (var i = first; i < list.Count; i++) Assert.True(list[i].SceneObject.IsChildOf(box), $"{list[i].Name} is drawn over the toast");

            // Half a second has passed already: a 5 s toast is checked at 4.6 s, still mostly
            // opaque, and at 5.3 s, gone.
            f.Run.Seconds(seconds - 0.9f);
            Assert.True(OpacityGroup.EffectiveAlpha(Toast(f)) > 0.5f);
            f.Run.Seconds(0.7f);
            Assert.Null(FindToast(f));
        }
        finally
        {
            // The settings are static and outlive the fixture, so they are cleared even when an
            // assertion throws.
            LConst.Use(null);
        }
    }

    private static SceneObject? FindToast(SceneFixture f) => SceneObject.Find("toast");

    private static SceneObject Toast(SceneFixture f) => FindToast(f) ?? throw new InvalidOperationException("no toast shows");
}
