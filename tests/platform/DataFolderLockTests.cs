/*
 * Checks that a data folder admits one running game at a time, whatever stands in the way of its
 * lock file. Each call of Folder gives a new DataFolder on the same path, so two calls play two
 * games; TryTake or Claim then returns a lock, or null when the game must not start. When the lock
 * file cannot serve, a spare lock in a runtime folder takes its place, and the later tests pass
 * that folder in themselves. All files live under one temporary root that Dispose removes.
 */
using System.Diagnostics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

/// <summary>One game per data folder.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests and earlier runs apart. Nothing is created here; a test makes
    /// the folders it needs.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "quadrelle-lock-" + Guid.NewGuid().ToString("N"));

    public DataFolderLockTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        // Not every test writes to disk, and deleting a missing folder would throw. Locks held by
        // using declarations are released before this runs.
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    private DataFolder Folder(string name = "data") => new(Path.Combine(root, name));

    [Fact]
    public void A_second_game_on_the_folder_says_it_is_already_running_and_leaves_the_save_alone()
    {
        var data = Folder();
        data.WriteAllText("save.txt", "scrambled progress");
        var save = data.PathOf("save.txt");
        // Taken before any lock, so even a rewrite of the save with the same text would show.
        var written = File.GetLastWriteTimeUtc(save);

        // The last argument receives the notice for the player; the first game must give none, so
        // a call fails the test.
        using var first = DataFolderLock.Claim(data, TextWriter.Null, _ => Assert.Fail("the first game is alone"));
        Assert.NotNull(first);
        Assert.True(first.Holds);

        var error = new StringWriter();
        var notices = new List<string>();
        var second = DataFolderLock.Claim(Folder(), error, notices.Add);

        Assert.Null(second);
        // The message must be a single line. Its closing newline is trimmed first, since splitting
        // "text\n" would give two pieces.
        Assert.Single(error.ToString().TrimEnd('\n').Split('\n'));
        Assert.Contains("already running", error.ToString());
        Assert.Contains(data.Root, error.ToString());
        Assert.Equal([DataFolderLock.AlreadyRunning], notices);
        Assert.Equal("scrambled progress", File.ReadAllText(save));
        Assert.Equal(written, File.GetLastWriteTimeUtc(save));
        // The refused game may leave no file of its own behind. The names are sorted because
        // GetFiles promises no order.
        Assert.Equal(["quadrelle.lock", "save.txt"], Directory.GetFiles(data.Root).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void The_folder_is_free_again_once_the_first_game_closes()
    {
        var first = DataFolderLock.TryTake(Folder());
        Assert.NotNull(first);
        // The refused attempt must not loosen the first lock or leave one of its own, or the next
        // steps would not hold.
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
        using var none = DataFolderLock.TryTake(DataFolder.None);
        // Null would mean that the game may not start, so having no folder gives a lock object
        // that holds nothing. Callers have to tell the two apart.
        Assert.NotNull(none);
        Assert.False(none.Holds);
    }

    [Fact]
    public void A_game_that_was_killed_leaves_the_folder_free()
    {
        // another process takes the same system lock the game takes, and is killed outright
        if (!File.Exists("/usr/bin/flock")) return;
        var data = Folder();
        // flock creates a missing lock file but not the folder it goes in.
        Directory.CreateDirectory(data.Root);
        // With --nonblock a lock already taken ends flock at once instead of making it wait. With
        // --close the command does not inherit the lock, so flock alone holds it. The word
        // "locked" is printed only once the lock is held.
        var psi = new ProcessStartInfo("/usr/bin/flock", ["--exclusive", "--nonblock", "--close", data.PathOf(DataFolderLock.FileName), "sh", "-c", "echo locked; exec sleep 60"])
        {
            RedirectStandardOutput = true,
        };
        using var other = Process.Start(psi)!;
        try
        {
            // Blocks until the other process has the lock, so the attempt below cannot come too
            // early. If flock fails, the output ends and the null read fails the test.
            Assert.Equal("locked", other.StandardOutput.ReadLine());
            Assert.Null(DataFolderLock.TryTake(data));
        }
        finally
        {
            // The whole tree is killed so that the sleep does not outlive the test. Kill does not
            // wait, and the system drops the lock only as the process ends, hence WaitForExit.
            other.Kill(entireProcessTree: true);
            other.WaitForExit();
        }
        using var mine = DataFolderLock.TryTake(data);
        Assert.NotNull(mine);
        Assert.True(mine.Holds);
    }

    // what may stand where the lock file goes: each one the lock file cannot be opened for writing through
    public static TheoryData<string> Obstacles() => ["read-only file", "folder", "dangling link", "link into a missing folder"];

    private void Obstruct(DataFolder data, string obstacle)
    {
        Directory.CreateDirectory(data.Root);
        // Every obstacle stands at the exact path of the lock file, and the data folder has to
        // exist before one can be put there.
        var path = data.PathOf(DataFolderLock.FileName);
        switch (obstacle)
        {
            case "read-only file":
                File.WriteAllText(path, "");
                // Takes away the right to write from everyone. Windows has no such modes, and the
                // call would throw there.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "dangling link":
                // The link's target lies in a folder that is never made, so opening through the
                // link cannot create the file either.
                File.CreateSymbolicLink(path, Path.Combine(root, "gone", "x"));
                break;
            case "link into a missing folder":
                File.CreateSymbolicLink(path, Path.Combine(data.Root, "missing", DataFolderLock.FileName));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_lock_file_that_cannot_be_written_still_keeps_a_second_game_off(string obstacle)
    {
        var data = Folder();
        Obstruct(data, obstacle);
        var runtime = Path.Combine(root, "runtime");
        Directory.CreateDirectory(runtime);

        // The block ends the first lock before the last attempt, which shows that the spare lock
        // is released too.
        using (var first = DataFolderLock.TryTake(data, runtime, out var problem))
        {
            Assert.NotNull(first);
            Assert.True(first.Holds);
            Assert.Null(problem);
            // Refused because another game runs, which is not a problem with locking: the null
            // result comes with no problem text.
            Assert.Null(DataFolderLock.TryTake(Folder(), runtime, out problem));
            Assert.Null(problem);
        }
        using var again = DataFolderLock.TryTake(Folder(), runtime, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_lock_held_on_a_read_only_descriptor_counts()
    {
        // The runtime folder is null in this test, so no spare lock can help and the lock file
        // alone decides.
        var data = Folder();
        Directory.CreateDirectory(data.Root);
        File.WriteAllText(data.PathOf(DataFolderLock.FileName), "");
        // another game that could only open the file for reading
        using (new FileStream(data.PathOf(DataFolderLock.FileName), FileMode.Open, FileAccess.Read, FileShare.None))
            Assert.Null(DataFolderLock.TryTake(data, null, out _));
        // and this game's lock keeps such an opener off
        using var mine = DataFolderLock.TryTake(data, null, out _);
        Assert.NotNull(mine);
        // FileShare.None asks for the file alone, so opening it must fail while the lock is held.
        // The Dispose matters only if it opens after all.
        Assert.ThrowsAny<IOException>(() => new FileStream(data.PathOf(DataFolderLock.FileName), FileMode.Open, FileAccess.Read, FileShare.None).Dispose());
    }

    [Fact]
    public void The_spare_lock_alone_keeps_a_second_game_off()
    {
        var runtime = Path.Combine(root, "runtime");
        Directory.CreateDirectory(runtime);
        using var first = DataFolderLock.TryTake(Folder(), runtime, out _);
        Assert.NotNull(first);
        // the folder's own file let go of (as a game that could not open it never held it)
        File.Delete(Folder().PathOf(DataFolderLock.FileName));
        // The file's name is gone, so the second game could make and lock a new one. What stops it
        // is the spare lock, which the first game took even though its own file could be opened.
        Assert.Null(DataFolderLock.TryTake(Folder(), runtime, out var problem));
        Assert.Null(problem);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Where_no_lock_can_be_had_at_all_the_game_does_not_start(bool runtimeIsAFile)
    {
        var data = Folder();
        // A folder in place of the lock file rules out the first lock, and the two cases below
        // rule out the spare one: no runtime folder given, or one in which nothing can be made.
        Obstruct(data, "folder");
        string? runtime = null;
        if (runtimeIsAFile)
        {
            // a runtime "folder" that is a file: nothing can be made in it
            runtime = Path.Combine(root, "runtime-file");
            File.WriteAllText(runtime, "");
        }
        var error = new StringWriter();
        var notices = new List<string>();
        Assert.Null(DataFolderLock.Claim(data, runtime, error, notices.Add));
        // The player gets a different notice from that of a second game, and the error names the
        // lock file, so the cause can be found.
        Assert.Equal([DataFolderLock.CannotLock], notices);
        Assert.Single(error.ToString().TrimEnd('\n').Split('\n'));
        Assert.Contains(data.PathOf(DataFolderLock.FileName), error.ToString());
        Assert.DoesNotContain("already running", error.ToString());
    }

    [Fact]
    public void Spare_locks_are_one_a_folder_however_its_path_is_written()
    {
        var runtime = Path.Combine(root, "runtime");
        // The spare lock's name comes from the folder's path, so two spellings of one folder must
        // agree or two games could run on it. A closing slash adds nothing, and in
        // /home/a/./x/../data the dot drops out and x/.. cancels, leaving /home/a/data.
        Assert.Equal(DataFolderLock.SparePath(runtime, "/home/a/data"), DataFolderLock.SparePath(runtime, "/home/a/data/"));
        Assert.Equal(DataFolderLock.SparePath(runtime, "/home/a/data"), DataFolderLock.SparePath(runtime, "/home/a/./x/../data"));
        Assert.NotEqual(DataFolderLock.SparePath(runtime, "/home/a/data"), DataFolderLock.SparePath(runtime, "/home/b/data"));
        // The spare lock lies directly in the runtime folder, so no folder has to be made below
        // it.
        Assert.Equal(runtime, Path.GetDirectoryName(DataFolderLock.SparePath(runtime, "/home/a/data")));
    }
}
