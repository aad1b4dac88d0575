using ferrix;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.UI.Screens;

/// <summary>On the home screen one stray Escape does not close the game: a second one soon after does.</summary>
public class HomeQuitTests
{
    // "Esc" presses the back key, "B" the gamepad's, "wait" lets the moment pass, "settings" opens and shuts a popup
    public static TheoryData<string[], bool, int> Presses => new()
    {
        { new[] { "Esc" }, false, 1 },
        { new[] { "Esc", "Esc" }, true, 1 },
        { new[] { "B", "B" }, true, 1 },
        { new[] { "Esc", "wait", "Esc" }, false, 2 },
        { new[] { "Esc", "wait", "Esc", "Esc" }, true, 2 },
        // Escape closing a popup is that popup's, and does not count towards quitting
        { new[] { "settings", "Esc" }, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Escape_on_home(string[] presses, bool quits, int toasts)
    {
        var toaster = new RecordingToaster();
        using var f = new SceneFixture(beforeBuild: stage => stage.Services.Toasts = toaster);
        f.Settle();
        foreach (var p in presses)
        {
            switch (p)
            {
                case "Esc": f.Escape(); break;
                case "B": f.Run.PressPad(PadButton.B); break;
                case "wait": f.Run.Seconds(f.Screens.quitPressSeconds + 0.2f); break;
                case "settings":
                    f.Popups.Show(PopupIds.Settings);
                    f.Settle(0.5f);
                    f.Escape();
                    f.Settle(0.5f);
                    break;
            }
        }
        Assert.Equal(quits, f.Run.Stage.QuitRequested);
        Assert.Equal(ScreenIds.Main, f.Screens.CurrentScreenId);
        Assert.Equal(Enumerable.Repeat(ScreenManager.PressAgainToQuit, toasts), toaster.Shown);
    }
}
