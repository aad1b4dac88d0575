using Quadrelle.Platform;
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
        Assert.Equal(asked, PlatformServices.DefaultDevelopmentFlag());
        Assert.Equal(asked, new PlatformServices
        {
            Preferences = new PreferenceStore(null),
            Data = DataFolder.None,
            Assets = new TextAssets(TextAssets.FindAssetsFolder()),
        }.IsDevelopmentBuild);
    }
}
