/*
 * Checks how command line arguments become window options, and how short overlay messages appear
 * and vanish. Parse returns the options it understands and hands everything else back through its
 * out parameter for the game to read. A bad value throws an ArgumentException naming the option,
 * which the program's Main turns into one line of error output and an exit code. The toaster tests
 * run on a stage without a window and move time forward in frames and seconds.
 */
using Quadrelle.Platform;
using Quadrelle.Platform.Desktop;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class DisplayOptionsTests
{
    [Fact]
    public void The_window_defaults_to_a_540_by_960_portrait_named_quadrelle()
    {
        var o = DisplayOptions.Parse(Array.Empty<string>(), out var rest);
        Assert.Equal(("Quadrelle", 540, 960, 60), (o.Title, o.Width, o.Height, o.TargetFps));
        Assert.Null(o.ScreenshotPath);
        Assert.Empty(rest);
    }

    [Fact]
    public void Screenshot_options_are_taken_out_and_the_rest_is_left_for_the_game()
    {
        var o = DisplayOptions.Parse(new[] { "--level", "first-steps", "3", "--screenshot", "/tmp/a.png", "--frames", "12", "--size", "720x1280" }, out var rest);
        Assert.Equal("/tmp/a.png", o.ScreenshotPath);
        Assert.Equal(12, o.ScreenshotFrames);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        // Arguments that Parse does not know keep their order, including the plain values after
        // --level.
        Assert.Equal(new[] { "--level", "first-steps", "3" }, rest);
    }

    /// <summary>
    /// Covers a count of zero, text that is no number, a size without a height, a size too small,
    /// and screenshot paths that are missing, empty, a folder, or inside a folder that does not
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--size", "720")]
    [InlineData("--size", "20x20")]
    [InlineData("--screenshot", null)]
    [InlineData("--screenshot", "")]
    [InlineData("--screenshot", "/tmp")]
    [InlineData("--screenshot", "/tmp/")]
    [InlineData("--screenshot", "/no-such-folder-for-quadrelle/a.png")]
    public void Bad_values_are_refused_with_a_message_naming_the_option(string option, string? value)
    {
        // A null value stands for an option at the very end with nothing after it, which differs
        // from an empty argument.
        var args = value == null ? new[] { option } : new[] { option, value };
        var e = Assert.Throws<ArgumentException>(() => DisplayOptions.Parse(args, out _));
        Assert.Contains(option, e.Message);
    }

    [Theory]
    [InlineData("100000x100000")]
    [InlineData("8193x960")]
    [InlineData("540x8193")]
    [InlineData("99999999999x960")]
    public void A_window_larger_than_any_screen_can_hold_is_refused_in_one_line_with_code_2(string size)
    {
        // 8193 is one past the bound on either side, and 99999999999 does not even fit an int;
        // both must give the same message about the limit.
        var e = Assert.Throws<ArgumentException>(() => DisplayOptions.Parse(["--size", size], out _));
        Assert.Contains($"at most {DisplayOptions.MaxSize}", e.Message);

        var error = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back in a finally block even if
        // Main throws.
        var before = Console.Error;
        Console.SetError(error);
        int code;
        try { code = ferrix.Tangrove.Program.Main(["--size", size]); }
        finally { Console.SetError(before); }
        Assert.Equal(2, code);
        Assert.Single(error.ToString().TrimEnd('\n').Split('\n'));
    }

    [Theory]
    [InlineData("100x100", 100, 100)]
    [InlineData("8192x8192", 8192, 8192)]
    public void Sizes_up_to_the_bound_are_taken(string size, int width, int height)
    {
        var o = DisplayOptions.Parse(["--size", size], out _);
        Assert.Equal((width, height), (o.Width, o.Height));
    }
}

/// <summary>
/// Follows a toast through the scene tree, where it is found by name, from showing through
/// replacement to removal.
/// </summary>
public class OverlayToasterTests
{
    [Fact]
    public void A_toast_shows_its_message_over_everything_and_goes_away_by_itself()
    {
        using var ui = new UiFixture();
        var toaster = new OverlayToaster(ui.Run.Stage);
        toaster.Show("Payment failed");
        ui.Run.Frames(2);
        var label = SceneObject.Find("toast")!.GetComponentInChildren<TextLabel>()!;
        Assert.Equal("Payment failed", label.Text);
        // The label's grandparent must be the last of the stage's roots, which is what puts the
        // toast over everything else.
        Assert.Same(ui.Run.Stage.Roots[^1], label.SceneObject.Parent!.Parent);

        toaster.Show("Try again");
        ui.Run.Frames(2);
        // A second message takes the place of the first instead of stacking, so one label remains.
        Assert.Single(SceneObject.FindAll<TextLabel>(), l => l.Name == "text");
        // A toast lives for a fade in, the showing time and a fade out; the extra 0.2 seconds is a
        // margin.
        ui.Run.Seconds(OverlayToaster.ShowSeconds + 2 * OverlayToaster.FadeSeconds + 0.2f);
        Assert.Null(SceneObject.Find("toast"));
    }
}
