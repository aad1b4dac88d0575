/*
 * Checks that development mode depends on one environment variable and that a normal launch does
 * not show development features. The first test passes DevelopmentFlag a fake lookup, so no real
 * variable is touched. The second compares the default flag and freshly built services with the
 * real environment. The last opens a popup in a full scene and looks for traces of the free coins
 * offer.
 */
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Tests.UI;
using Quadrelle.Tests.UI.Popups;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>Development mode is asked for by the person launching the game, whatever the build.</summary>
public sealed class DevelopmentFlagTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("yes", false)]
    [InlineData("1", true)]
    public void Only_QUADRELLE_DEV_1_switches_development_mode_on(string? value, bool expected)
    {
        // Records each name looked up, so the test also proves that one variable is read, and read
        // once.
        var asked = new List<string>();
        var on = PlatformServices.DevelopmentFlag(name =>
        {
            asked.Add(name);
            return name == "QUADRELLE_DEV" ? value : null;
        });
        Assert.Equal(expected, on);
        Assert.Equal(["QUADRELLE_DEV"], asked);
    }

    [Fact]
    public void The_services_a_plain_launch_gets_are_not_in_development_mode()
    {
        // holds in Debug builds too: `dotnet run` builds Debug
        var asked = Environment.GetEnvironmentVariable("QUADRELLE_DEV") == "1";
        // The expected value comes from the machine's own environment, so the test also passes
        // where a developer has set the variable.
        Assert.Equal(asked, PlatformServices.DefaultDevelopmentFlag());
        Assert.Equal(asked, new PlatformServices
        {
            Preferences = new PreferenceStore(null),
            Data = DataFolder.None,
            Assets = new TextAssets(TextAssets.FindAssetsFolder()),
        }.IsDevelopmentBuild);
    }

    [Fact]
    public void Outside_development_mode_not_enough_coins_offers_no_free_coins()
    {
        using var s = new SceneFixture();
        Assert.False(s.Run.Services.IsDevelopmentBuild);
        s.Open("not_enough_coins");
        s.Run.Seconds(0.5f);
        var popup = s.Popup("not_enough_coins");
        // The button is expected to be hidden, so the search has to include inactive objects to
        // find it at all.
        var button = popup.GetComponentInChildren<RewardAdButton>(includeInactive: true)!;
        Assert.False(button.SceneObject.ActiveInHierarchy);
        Assert.False(button.testInEditor);
        Assert.DoesNotContain(popup.SceneObject.GetComponentsInChildren<TextLabel>(), l => l.Text.Contains("Free coins"));
        Assert.False(s.Game.DebugUnlockAllPacks);
    }
}
