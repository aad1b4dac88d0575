/*
 * Follows UIAnimation.SwapText frame by frame, recording text and alpha to show that the text
 * changes at the moment the label is invisible and that the fades clean up after themselves.
 */
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.UI.Animation;

public class SwapTextTests
{
    [Fact]
    public void Half_a_second_swap_fades_out_a_quarter_changes_the_text_and_fades_in_a_quarter()
    {
        Log.EchoToConsole = false;
        // Sixteenth-second steps put four frames in each quarter-second fade. Nine frames cover
        // the whole swap plus one frame at rest.
        using var run = new HeadlessRunner(step: 0.0625f);
        var label = new SceneObject("Title", Canvas.Create().SceneObject).AddComponent<TextLabel>();
        label.Text = "Warm Up";
        label.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);

        UIAnimation.SwapText(label, "Shapes", 0.5f);

        var texts = new List<string>();
        var alphas = new List<float>();
        for (var i = 0; i < 9; i++)
        {
            run.Frames(1);
            texts.Add(label.Text);
            alphas.Add(label.Color.a);
        }

        Assert.Equal(new[] { "Warm Up", "Warm Up", "Warm Up", "Shapes", "Shapes", "Shapes", "Shapes", "Shapes", "Shapes" }, texts);
        // Cubic ease-out gives 1 - (1 - 0.25)³ = 0.578125. The fade starts from full alpha, not
        // from the 0.5 the label was given.
        Assert.Equal(1f - 0.578125f, alphas[0], 5); // ease-out at a quarter of the fade
        Assert.Equal(0f, alphas[3], 5);
        Assert.Equal(0.578125f, alphas[4], 5);
        Assert.Equal(1f, alphas[7], 5);
        Assert.Equal(1f, alphas[8], 5);
        Assert.Equal((0.2f, 0.4f, 0.6f), (label.Color.r, label.Color.g, label.Color.b)); // only alpha moved
        run.Frames(1);
        Assert.Empty(label.SceneObject.GetComponents<UIAnimation>()); // both fades removed themselves
    }
}
