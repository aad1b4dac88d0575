using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>A toast with a button: the button runs its action once and takes the toast away; only such a toast can be withdrawn.</summary>
public class ToastActionTests
{
    private static Vector2 Centre(SceneObject o) => o.Rect.TransformPoint(o.Rect.LocalRect.Center);

    [Fact]
    public void The_button_runs_its_action_once_and_closes_the_toast()
    {
        using var f = new UiFixture();
        f.Run.Services.Toasts = new OverlayToaster(f.Run.Stage);
        f.Run.Frames(1);
        var ran = 0;
        f.Run.Services.Toasts.Show("Board reset", "Undo", () => ran++);
        f.Run.Seconds(0.4f);
        var button = SceneObject.Find("toast_action")!;
        var at = Centre(button);
        f.Run.Click(at);
        f.Run.Click(at);
        Assert.Equal(1, ran);
        f.Run.Frames(1);
        Assert.Null(SceneObject.Find("toast"));
    }

    [Fact]
    public void Withdrawing_takes_only_a_toast_with_a_button()
    {
        using var f = new UiFixture();
        var toasts = new OverlayToaster(f.Run.Stage);
        f.Run.Services.Toasts = toasts;
        f.Run.Frames(1);
        toasts.Show("Saved");
        toasts.CloseAction();
        f.Run.Frames(1);
        Assert.NotNull(SceneObject.Find("toast"));

        // an action toast replaced by a plain one: withdrawing the offer leaves the newer message
        toasts.Show("Board reset", "Undo", () => { });
        toasts.Show("Copied");
        toasts.CloseAction();
        f.Run.Frames(1);
        Assert.Equal("Copied", SceneObject.Find("toast")!.FindChild("text")!.GetComponent<TextLabel>()!.Text);

        toasts.Show("Board reset", "Undo", () => { });
        toasts.CloseAction();
        f.Run.Frames(1);
        Assert.Null(SceneObject.Find("toast"));
    }
}
