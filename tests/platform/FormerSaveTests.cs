using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>A save where an earlier version kept it on macOS moves once to where it belongs, and is never lost on the way.</summary>
public sealed class FormerSaveTests : IDisposable
{
    private const string Progress = "coins=1214050\nlevels=first-steps:1,2,3\n";
    private readonly string root = Path.Combine(Path.GetTempPath(), "quadrelle-move-" + Guid.NewGuid().ToString("N"));
    private readonly string former;
    private readonly string current;

    public FormerSaveTests()
    {
        Log.EchoToConsole = false;
        former = Path.Combine(root, ".local", "share", "Quadrelle");
        current = Path.Combine(root, "Library", "Application Support", "Quadrelle");
        Directory.CreateDirectory(former);
        File.WriteAllText(Path.Combine(former, FormerSave.FileName), Progress);
    }

    public void Dispose() => Directory.Delete(root, true);

    private string? Read(string folder) => File.Exists(Path.Combine(folder, FormerSave.FileName)) ? File.ReadAllText(Path.Combine(folder, FormerSave.FileName)) : null;

    [Theory]
    // stopped after the copy was written, before it took the save's name: the old save is still the save
    [InlineData("copied", false)]
    // stopped once the copy had its name, before the old one was removed: the copy is the save
    [InlineData("placed", true)]
    public void A_move_stopped_half_way_loses_nothing_and_finishes_at_the_next_start(string failAfter, bool copyInUse)
    {
        var playIn = FormerSave.MoveInto(former, current, step =>
        {
            if (step == failAfter) throw new IOException("the disk was pulled out");
        });

        // the folder the game plays in holds the whole save
        Assert.Equal(copyInUse ? current : former, playIn);
        Assert.Equal(Progress, Read(playIn));
        Assert.Equal(copyInUse ? null : Progress, Read(former));

        // the next start ends with the one save where it belongs, and nothing left where it was
        Assert.Equal(current, FormerSave.MoveInto(former, current));
        Assert.Equal(Progress, Read(current));
        Assert.Null(Read(former));
        Assert.Equal([FormerSave.FileName], Directory.GetFiles(current).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_is_moved_once()
    {
        Assert.Equal(current, FormerSave.MoveInto(former, current));
        Assert.Equal(Progress, Read(current));
        Assert.Null(Read(former));

        // played on since: a later start leaves it alone
        File.WriteAllText(Path.Combine(current, FormerSave.FileName), "coins=5\n");
        Assert.Equal(current, FormerSave.MoveInto(former, current));
        Assert.Equal("coins=5\n", Read(current));
    }

    [Fact]
    public void A_save_already_in_the_new_place_is_not_overwritten_by_an_old_one()
    {
        Directory.CreateDirectory(current);
        File.WriteAllText(Path.Combine(current, FormerSave.FileName), "coins=5\n");
        Assert.Equal(current, FormerSave.MoveInto(former, current));
        Assert.Equal("coins=5\n", Read(current));
        Assert.Equal(Progress, Read(former));
    }

    [Fact]
    public void Where_the_new_folder_cannot_be_made_the_game_plays_with_the_old_save()
    {
        // a file stands where the new folder's parent should be
        var blocked = Path.Combine(root, "blocked");
        File.WriteAllText(blocked, "");
        var unreachable = Path.Combine(blocked, "Quadrelle");
        Assert.Equal(former, FormerSave.MoveInto(former, unreachable));
        Assert.Equal(Progress, Read(former));
    }

    [Fact]
    public void A_mac_start_finds_the_old_save_in_its_new_place()
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = root };
        var folders = new UserFolders(HostSystem.MacOS, name => environment.GetValueOrDefault(name),
            folder => folder == Environment.SpecialFolder.LocalApplicationData ? Path.Combine(root, "Library", "Application Support") : "", () => null);
        var services = PlatformServices.CreateFor(folders);
        Assert.Equal(current, services.Data.Root);
        Assert.Equal(Progress, services.Data.ReadAllText(FormerSave.FileName));
        Assert.Equal(Path.Combine(current, "preferences.json"), services.Preferences.FilePath);
        Assert.Null(Read(former));
    }
}
