/*
 * Checks how the folders for preferences and saves are chosen, and that the game still runs when
 * there are none. The lookup gets its variables and the user database's answer through delegates,
 * so the table of cases never alters the real environment. Two temporary folders stand for the two
 * possible homes, and each case names them by placeholder. The last test runs a whole stage
 * without any storage and watches its toasts and the working folder.
 */
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Tests.Progress;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>Where preferences and the save go, whatever the environment says.</summary>
public sealed class UserFoldersTests : IDisposable
{
    /// <summary>
    /// Both folders really exist during a test, because a home that names no folder is passed over;
    /// the random part keeps runs from meeting in the same place.
    /// </summary>
    private readonly string home = Path.Combine(Path.GetTempPath(), "quadrelle-home-" + Guid.NewGuid().ToString("N"));
    private readonly string other = Path.Combine(Path.GetTempPath(), "quadrelle-passwd-" + Guid.NewGuid().ToString("N"));

    public UserFoldersTests()
    {
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(other);
    }

    public void Dispose()
    {
        Directory.Delete(home, true);
        Directory.Delete(other, true);
    }

    [Theory]
    // HOME as it should be
    [InlineData("{home}", null, null, "{other}", "{home}/.config/Quadrelle", "{home}/.local/share/Quadrelle")]
    // HOME unset, empty, naming no folder or a relative one: the user database's home folder
    [InlineData(null, null, null, "{other}", "{other}/.config/Quadrelle", "{other}/.local/share/Quadrelle")]
    [InlineData("", null, null, "{other}", "{other}/.config/Quadrelle", "{other}/.local/share/Quadrelle")]
    [InlineData("{home}/gone", null, null, "{other}", "{other}/.config/Quadrelle", "{other}/.local/share/Quadrelle")]
    [InlineData(".", null, null, "{other}", "{other}/.config/Quadrelle", "{other}/.local/share/Quadrelle")]
    // absolute XDG folders win; relative ones are ignored
    [InlineData("{home}", "/xdg/config", "/xdg/data", null, "/xdg/config/Quadrelle", "/xdg/data/Quadrelle")]
    [InlineData("{home}", "cfg", "data", null, "{home}/.config/Quadrelle", "{home}/.local/share/Quadrelle")]
    [InlineData(null, "/xdg/config", null, null, "/xdg/config/Quadrelle", null)]
    // no home anywhere: nothing, rather than the working folder
    [InlineData(null, null, null, null, null, null)]
    [InlineData("{home}/gone", null, null, "{home}/also-gone", null, null)]
    [InlineData(null, "relative", "relative", "relative", null, null)]
    public void Folders_are_absolute_or_none(string? homeVariable, string? xdgConfig, string? xdgData, string? passwd, string? config, string? data)
    {
        // Null stays null, so an unset variable and an expected "none" pass through unchanged.
        string? Fill(string? text) => text?.Replace("{home}", home).Replace("{other}", other);
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = Fill(homeVariable),
            ["XDG_CONFIG_HOME"] = xdgConfig,
            ["XDG_DATA_HOME"] = xdgData,
        };
        var found = PlatformServices.UserFolders(name => environment.GetValueOrDefault(name), () => Fill(passwd));
        // The pair is compared as a whole, yet its halves are independent: with only an absolute
        // XDG_CONFIG_HOME and no home, there is a preferences folder but no data folder.
        Assert.Equal((Fill(config), Fill(data)), found);
    }

    [Fact]
    public void The_user_database_knows_this_users_home_folder()
    {
        // This asks the real user database of the machine that runs the test, not a substitute.
        var fromDatabase = PlatformServices.PasswdHome();
        Assert.NotNull(fromDatabase);
        Assert.True(Path.IsPathFullyQualified(fromDatabase));
        Assert.True(Directory.Exists(fromDatabase));
    }

    [Fact]
    public void A_relative_data_folder_is_refused() =>
        Assert.Throws<ArgumentException>(() => new DataFolder("data"));

    [Fact]
    public void Without_a_home_folder_the_game_plays_says_so_once_and_writes_nothing()
    {
        Log.ClearRecent();
        var toasts = new LogToaster();
        // A null preference path and DataFolder.None are what the game is given when no home was
        // found.
        var services = new PlatformServices
        {
            Preferences = new PreferenceStore(null),
            Data = DataFolder.None,
            Assets = new TextAssets(TextAssets.FindAssetsFolder()),
            Toasts = toasts,
        };
        // The listing is sorted because the file system promises no order, and the two listings
        // are compared element by element.
        var workingFolderBefore = Directory.GetFileSystemEntries(Directory.GetCurrentDirectory()).Order().ToArray();
        var stage = new Stage(Canvas.ReferenceResolution, services);
        try
        {
            var root = new SceneObject("Scene");
            PlainNavigation.Add(root);
            var m = SceneManagers.Add(root, TestContent.Bundles(TestContent.Pack("p", 2)));
            stage.Frame(1 / 60f);
            Assert.Equal(150, m.Currency.GetAmount("coins"));
            m.Currency.Give("coins", 5);
            // The failed save is reported by the return value; an exception would end the test.
            Assert.False(m.Save.Save());
            // Another frame after the failed save gives a repeated message the chance to show up.
            stage.Frame(1 / 60f);
            Assert.Equal(["Progress will not be saved: no home folder was found"], toasts.Shown);
            Assert.NotEqual(0, m.Save.user_id);
        }
        finally { stage.Shutdown(); }
        // Checked again after the shutdown, so a second message or a file written while closing
        // would also be caught.
        Assert.Single(toasts.Shown);
        Assert.Equal(workingFolderBefore, Directory.GetFileSystemEntries(Directory.GetCurrentDirectory()).Order().ToArray());
    }
}
