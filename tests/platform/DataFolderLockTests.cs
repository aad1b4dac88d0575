/*
 * Checks that a data folder can be held by one game at a time, using real files under a temporary
 * folder. TryTake gives null when another holder exists, and otherwise an object whose Holds tells
 * whether a lock is really held. Claim goes further and reports a refusal to an error writer and a
 * notice callback. Releasing is tested both by Dispose and by killing another process that holds
 * the lock.
 */
using System.Diagnostics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>One game per data folder.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test gets its own folder and cannot meet
    /// another test's lock.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "quadrelle-lock-" + Guid.NewGuid().ToString("N"));

    public DataFolderLockTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        // A test may finish without creating the folder, and deleting a missing one would throw.
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    /// <summary>
    /// Each call makes a separate DataFolder for the same path, so two claims can only collide
    /// through the file system, as two processes would.
    /// </summary>
    private DataFolder Folder(string name = "data") => new(Path.Combine(root, name));

    [Fact]
    public void A_second_game_on_the_folder_says_it_is_already_running_and_leaves_the_save_alone()
    {
        var data = Folder();
        data.WriteAllText("save.txt", "scrambled progress");
        var save = data.PathOf("save.txt");
        var written = File.GetLastWriteTimeUtc(save);

        using var first = DataFolderLock.Claim(data, TextWriter.Null, _ => Assert.Fail("the first game is alone"));
        Assert.NotNull(first);
        Assert.True(first.Holds);

        var error = new StringWriter();
        var notices = new List<string>();
        var second = DataFolderLock.Claim(Folder(), error, notices.Add);

        Assert.Null(second);
        // Trimming the final newline before splitting leaves exactly one piece only when a single
        // line was written.
        Assert.Single(error.ToString().TrimEnd('\n').Split('\n'));
        Assert.Contains("already running", error.ToString());
        Assert.Contains(data.Root, error.ToString());
        Assert.Equal([DataFolderLock.AlreadyRunning], notices);
        Assert.Equal("scrambled progress", File.ReadAllText(save));
        Assert.Equal(written, File.GetLastWriteTimeUtc(save));
        // The refused claim may leave nothing behind: the lock file and the save are the only
        // files allowed.
        Assert.Equal(["quadrelle.lock", "save.txt"], Directory.GetFiles(data.Root).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void The_folder_is_free_again_once_the_first_game_closes()
    {
        var first = DataFolderLock.TryTake(Folder());
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryTake(Folder()));
        first.Dispose();
        using var again = DataFolderLock.TryTake(Folder());
        Assert.NotNull(again);
        Assert.True(again.Holds);
    }

    [Fact]
    public void Games_on_different_folders_do_not_stop_each_other()
    {
        using var one = DataFolderLock.TryTake(Folder("one"));
        using var two = DataFolderLock.TryTake(Folder("two"));
        Assert.True(one!.Holds);
        Assert.True(two!.Holds);
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_locked_and_the_game_goes_on()
    {
        // Having no folder is not a refusal: the result is an object with Holds false, while null
        // is kept for a folder already in use.
        using var none = DataFolderLock.TryTake(DataFolder.None);
        Assert.NotNull(none);
        Assert.False(none.Holds);
    }

    [Fact]
    public void A_game_that_was_killed_leaves_the_folder_free()
    {
        // another process takes the same system lock the game takes, and is killed outright
        if (!File.Exists("/usr/bin/flock")) return;
        var data = Folder();
        Directory.CreateDirectory(data.Root);
        // With --nonblock flock gives up instead of waiting, and with --close the shell does not
        // inherit the lock, so the flock process alone holds it. The shell prints only once the
        // lock is taken.
        var psi = new ProcessStartInfo("/usr/bin/flock", ["--exclusive", "--nonblock", "--close", data.PathOf(DataFolderLock.FileName), "sh", "-c", "echo locked; exec sleep 60"])
        {
            RedirectStandardOutput = true,
        };
        using var other = Process.Start(psi)!;
        try
        {
            // Blocks until the other process reports its lock; trying earlier could find the
            // folder still free.
            Assert.Equal("locked", other.StandardOutput.ReadLine());
            Assert.Null(DataFolderLock.TryTake(data));
        }
        finally
        {
            // Kills the sleeping child too, then waits for the exit, so the lock is gone before
            // the folder is taken again.
            other.Kill(entireProcessTree: true);
            other.WaitForExit();
        }
        using var mine = DataFolderLock.TryTake(data);
        Assert.NotNull(mine);
        Assert.True(mine.Holds);
    }
}
