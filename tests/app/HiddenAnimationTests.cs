using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.App;

/// <summary>A screen out of sight draws nothing: nothing under it keeps the window drawing.</summary>
public class HiddenAnimationTests
{
    public static TheoryData<string> Launches => new() { "level", "home then level", "puzzle" };

    [Theory]
    [MemberData(nameof(Launches))]
    public void Nothing_under_a_hidden_screen_animates(string launch)
    {
        using var runner = new HeadlessRunner();
        var scene = launch == "level"
            ? GameScene.Launch(runner.Stage, new GameScene.LaunchOptions("warm-up", 5, 0, false))
            : GameScene.Build(runner.Stage);
        runner.Frames(2);
        if (launch == "home then level")
        {
            // home shows its mark coming together; a level opened at once leaves it behind half way
            runner.Seconds(0.3f);
            scene.StartLevel("warm-up", 5);
        }
        else if (launch == "puzzle") MadePuzzlePlayer.Open(ScreenIds.Endless, immediate: true);
        for (var frame = 0; frame < 150; frame++)
        {
            runner.Seconds(1 / 60f);
            var hidden = scene.Screens.screens.Where(s => !s.IsVisible).ToList();
            var running = hidden.SelectMany(s => s.SceneObject.GetComponentsInChildren<UIAnimation>(includeInactive: true).Where(a => a.IsPlaying)
                .Select(a => $"{s.Id}: {a.SceneObject.Name} {a.type}")).ToList();
            Assert.True(running.Count == 0, $"frame {frame}: " + string.Join(", ", running));
        }
    }
}
