/*
 * Checks which config and data folders UserFolders picks on Linux, Windows and macOS, and how the
 * game behaves when there is no folder at all. The tables write paths with placeholders; Fill
 * turns these into real paths under two temporary folders, and Locate hands them to a UserFolders
 * whose environment, known folders and user database are lambdas, so the machine's own settings
 * play no part there. Expected values pass through Fill as well, so both sides of a comparison
 * name the same folders. The later tests leave the tables: one asks the real user database, and
 * one runs a stage that has nowhere to save.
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
    /// xUnit builds a new instance of the class for each table row, so every row gets its own pair
    /// of folders and nothing left by one can decide another.
    /// </summary>
    private readonly string home = Path.Combine(Path.GetTempPath(), "quadrelle-home-" + Guid.NewGuid().ToString("N"));
    private readonly string other = Path.Combine(Path.GetTempPath(), "quadrelle-passwd-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Both folders must really exist, since the tables tell a usable home from a missing one:
    /// "{home}" is accepted, while "{home}/gone", which nothing creates, is passed over.
    /// </summary>
    public UserFoldersTests()
    {
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(other);
    }

    /// <summary>
    /// The delete is recursive because Locate leaves a file inside the home folder.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(home, true);
        Directory.Delete(other, true);
    }

    // {home}: HOME's folder; {other}: the user database's; {file}: a file, not a folder
    private string? Fill(string? text) => text?.Replace("{home}", home).Replace("{other}", other).Replace("{file}", Path.Combine(home, "a-file"));

    /// <summary>
    /// Runs one table row. An argument left null stands for a variable or folder that is not set,
    /// and the user database's answer is filled in only when it is asked for.
    /// </summary>
    private (string? Config, string? Data) Locate(HostSystem system, string? homeVariable, string? xdgConfig, string? xdgData, string? passwd,
        string? roaming = null, string? local = null)
    {
        // Makes "{file}" a path that exists and is absolute but is no folder, so a check for mere
        // existence would wrongly accept it.
        File.WriteAllText(Path.Combine(home, "a-file"), "not a folder");
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = Fill(homeVariable),
            ["XDG_CONFIG_HOME"] = Fill(xdgConfig),
            ["XDG_DATA_HOME"] = Fill(xdgData),
        };
        var known = new Dictionary<Environment.SpecialFolder, string?>
        {
            [Environment.SpecialFolder.ApplicationData] = Fill(roaming),
            [Environment.SpecialFolder.LocalApplicationData] = Fill(local),
        };
        // An unset variable reads as null but an unknown special folder as an empty string, the
        // same as Environment.GetEnvironmentVariable and Environment.GetFolderPath answer.
        return new UserFolders(system, name => environment.GetValueOrDefault(name), folder => known.GetValueOrDefault(folder) ?? "", () => Fill(passwd)).Locate();
    }

    /// <summary>
    /// Config and data are settled separately: with no home and only XDG_CONFIG_HOME given, config
    /// is /xdg/config/Quadrelle while data is null. The /xdg folders are not created here, so an
    /// absolute XDG path counts even if it does not exist yet, unlike a home folder.
    /// </summary>
    [Theory]
    // HOME as it should be
    [InlineData("{home}", null, null, "{other}", "{home}/.config/Quadrelle", "{home}/.local/share/Quadrelle")]
    // HOME unset, empty, naming no folder, a relative one or a file: the user database's home folder
    [InlineData(null, null, null, "{other}", "{other}/.config/Quadrelle", "{other}/.local/share/Quadrelle")]
    [InlineData("", null, null, "{other}", "{other}/.config/Quadrelle", "{other}/.local/share/Quadrelle")]
    [InlineData("{home}/gone", null, null, "{other}", "{other}/.config/Quadrelle", "{other}/.local/share/Quadrelle")]
    [InlineData(".", null, null, "{other}", "{other}/.config/Quadrelle", "{other}/.local/share/Quadrelle")]
    [InlineData("{file}", null, null, "{other}", "{other}/.config/Quadrelle", "{other}/.local/share/Quadrelle")]
    // absolute XDG folders win; relative ones, and ones naming a file, are ignored
    [InlineData("{home}", "/xdg/config", "/xdg/data", null, "/xdg/config/Quadrelle", "/xdg/data/Quadrelle")]
    [InlineData("{home}", "cfg", "data", null, "{home}/.config/Quadrelle", "{home}/.local/share/Quadrelle")]
    [InlineData("{home}", "{file}", "{file}", null, "{home}/.config/Quadrelle", "{home}/.local/share/Quadrelle")]
    [InlineData(null, "/xdg/config", null, null, "/xdg/config/Quadrelle", null)]
    // no home anywhere: nothing, rather than the working folder
    [InlineData(null, null, null, null, null, null)]
    [InlineData("{home}/gone", null, null, "{home}/also-gone", null, null)]
    [InlineData(null, "relative", "relative", "relative", null, null)]
    public void Folders_are_absolute_or_none(string? homeVariable, string? xdgConfig, string? xdgData, string? passwd, string? config, string? data) =>
        Assert.Equal((Fill(config), Fill(data)), Locate(HostSystem.Linux, homeVariable, xdgConfig, xdgData, passwd));

    /// <summary>
    /// Config and data are expected to be the same folder, so one value is compared with both. The
    /// XDG variables and the user database hold usable paths in every row, so a result that leaned
    /// on them would show up as a wrong folder, above all in the rows expecting null.
    /// </summary>
    [Theory]
    // the roaming application data folder holds it all; HOME and XDG mean nothing to Windows
    [InlineData("{home}/AppData/Roaming", "{home}/AppData/Local", "{home}", "{home}/AppData/Roaming/Quadrelle")]
    [InlineData("{home}/AppData/Roaming", null, "{other}", "{home}/AppData/Roaming/Quadrelle")]
    // without it (unset, relative, or a file), the local one
    [InlineData(null, "{home}/AppData/Local", "{other}", "{home}/AppData/Local/Quadrelle")]
    [InlineData("AppData/Roaming", "{home}/AppData/Local", "{home}", "{home}/AppData/Local/Quadrelle")]
    [InlineData("{file}", "{home}/AppData/Local", "{home}", "{home}/AppData/Local/Quadrelle")]
    // neither: nothing, and no HOME-made folder either
    [InlineData(null, null, "{home}", null)]
    [InlineData("Roaming", "{file}", "{home}", null)]
    public void Windows_keeps_everything_in_application_data(string? roaming, string? local, string? homeVariable, string? folder) =>
        Assert.Equal((Fill(folder), Fill(folder)), Locate(HostSystem.Windows, homeVariable, "/xdg/config", "/xdg/data", "{other}", roaming, local));

    /// <summary>
    /// The roaming folder is always given as {home}/.config and the XDG variables as absolute
    /// paths, and no row expects any of them. In the second row the runtime's {home}/.local/share
    /// is absolute too, yet it is turned down for not being Application Support, and the path is
    /// built from HOME instead.
    /// </summary>
    [Theory]
    // what the runtime gives for the local application data folder: ~/Library/Application Support
    [InlineData("{home}/Library/Application Support", "{home}", "{home}/Library/Application Support/Quadrelle")]
    // a runtime answer that is not Application Support, relative, a file, or none: made from the home folder
    [InlineData("{home}/.local/share", "{home}", "{home}/Library/Application Support/Quadrelle")]
    [InlineData("Library/Application Support", "{home}", "{home}/Library/Application Support/Quadrelle")]
    [InlineData("{file}", "{home}", "{home}/Library/Application Support/Quadrelle")]
    [InlineData(null, null, "{other}/Library/Application Support/Quadrelle")]
    [InlineData(null, ".", "{other}/Library/Application Support/Quadrelle")]
    public void macOS_keeps_everything_in_application_support(string? local, string? homeVariable, string? folder) =>
        Assert.Equal((Fill(folder), Fill(folder)), Locate(HostSystem.MacOS, homeVariable, "/xdg/config", "/xdg/data", "{other}", "{home}/.config", local));

    /// <summary>
    /// FormerData names a folder only on macOS; Linux and Windows give null even with a good HOME.
    /// With HOME unset the user database supplies the home, as in the third row, where the result
    /// lies under {other}.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.MacOS, "{home}", null, "{home}/.local/share/Quadrelle")]
    [InlineData(HostSystem.MacOS, "{home}", "/xdg/data", "/xdg/data/Quadrelle")]
    [InlineData(HostSystem.MacOS, null, null, "{other}/.local/share/Quadrelle")]
    [InlineData(HostSystem.Linux, "{home}", null, null)]
    [InlineData(HostSystem.Windows, "{home}", null, null)]
    public void Earlier_versions_kept_the_save_in_the_linux_folder_on_macOS(HostSystem system, string? homeVariable, string? xdgData, string? former)
    {
        // The XDG value skips Fill because no row puts a placeholder in it.
        var environment = new Dictionary<string, string?> { ["HOME"] = Fill(homeVariable), ["XDG_DATA_HOME"] = xdgData };
        var folders = new UserFolders(system, name => environment.GetValueOrDefault(name), _ => "", () => other);
        Assert.Equal(Fill(former), folders.FormerData());
    }

    [Fact]
    public void The_user_database_knows_this_users_home_folder()
    {
        // This asks the machine itself, so the account running the tests needs an entry in the
        // user database with a home folder that exists.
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
        // The log is shared by the whole process, so lines kept from earlier tests are dropped
        // first.
        Log.ClearRecent();
        var toasts = new LogToaster();
        var services = new PlatformServices
        {
            Preferences = new PreferenceStore(null),
            Data = DataFolder.None,
            Assets = new TextAssets(TextAssets.FindAssetsFolder()),
            Toasts = toasts,
        };
        // Sorted because the file system promises no order for its entries; the list taken at the
        // end is sorted likewise, so only an entry added or removed makes them differ.
        var workingFolderBefore = Directory.GetFileSystemEntries(Directory.GetCurrentDirectory()).Order().ToArray();
        var stage = new Stage(Canvas.ReferenceResolution, services);
        try
        {
            var root = new SceneObject("Scene");
            PlainNavigation.Add(root);
            var m = SceneManagers.Add(root, TestContent.Bundles(TestContent.Pack("p", 2)));
            stage.Frame(1 / 60f);
            Assert.Equal(150, m.Currency.GetAmount("coins"));
            // Changes the balance so that there is progress to lose when the save is refused.
            m.Currency.Give("coins", 5);
            Assert.False(m.Save.Save());
            stage.Frame(1 / 60f);
            // The whole list is compared, so a second notice, from loading or from the refused
            // save, would fail here.
            Assert.Equal(["Progress will not be saved: no home folder was found"], toasts.Shown);
            // The save still gets a user id in memory though it cannot be written.
            Assert.NotEqual(0, m.Save.user_id);
        }
        finally { stage.Shutdown(); }
        // Checked after Shutdown on purpose: anything the stage does while closing must neither
        // repeat the notice nor leave a file in the working folder.
        Assert.Single(toasts.Shown);
        Assert.Equal(workingFolderBefore, Directory.GetFileSystemEntries(Directory.GetCurrentDirectory()).Order().ToArray());
    }
}
