/*
 * Checks that progress survives damaged files and failing writes. Most tests write a scrambled
 * save or a preferences file with one fault, start a ProgressScene on that folder, and compare the
 * values read, the warning logged and the copy kept beside the file. What can be read must be
 * used, what cannot takes its start value or is dropped, and the damaged file must be preserved
 * before a new save replaces it. The remaining tests make the temporary file or the copy
 * impossible to write and check what is left on disk.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Progress;

/// <summary>Save and preference files that are partly damaged, and disks that refuse to take a save.</summary>
public class DamagedSaveTests
{
    /// <summary>
    /// A sound game section. Its values differ from the start values, so a fallback shows up: 3
    /// completed falls back to 0 and -4 to 0. Tests put boards in by replacing the exact text
    /// "level_save_datas":[], so that text must stay as it is here.
    /// </summary>
    private const string Game =
        "{\"unlocked_packs\":[\"x\"],\"last_completed\":[{\"pack_id\":\"p\",\"last_completed_level\":1}],\"level_save_datas\":[],\"num_levels_till_ad\":-4,\"num_levels_completed\":3}";
    /// <summary>
    /// Both amounts differ from the start values of 150 coins and 0 stars, for the same reason.
    /// </summary>
    private const string Currency = "{\"amounts\":{\"coins\":900,\"stars\":2}}";

    /// <summary>
    /// Builds the whole file from raw JSON sections; a section left null is the sound one. The text
    /// goes in unchecked, which lets a test put any fault in it.
    /// </summary>
    private static string SaveText(string? game = null, string? currency = null) =>
        $"{{\"game\":{game ?? Game},\"currency_manager\":{currency ?? Currency}}}";

    private static string DataFolder(string folder) => Path.Combine(folder, "data");

    private static string[] KeptAside(string folder) => Directory.GetFiles(DataFolder(folder), "save.txt.partly-read-*");

    /// <summary>
    /// The six numbers are levels completed, levels till the ad, unlocked packs, packs with a last
    /// level, coins and stars. Each case moves only what its fault touches: unreadable coins fall
    /// back to 150 while stars stay 2, but coins of -40 become 0, not 150. In the list case the 7
    /// among the pack names still counts, giving 2, and just the entry with level 3.5 goes.
    /// </summary>
    [Theory]
    // a member missing or of the wrong kind takes its start value alone
    [InlineData("game", "{\"unlocked_packs\":[\"x\"],\"last_completed\":[{\"pack_id\":\"p\",\"last_completed_level\":1}],\"level_save_datas\":[],\"num_levels_till_ad\":-4}",
        "\"game.num_levels_completed\"", 0, -4, 1, 1, 900, 2)]
    [InlineData("game", "{\"unlocked_packs\":[\"x\"],\"last_completed\":[{\"pack_id\":\"p\",\"last_completed_level\":1}],\"level_save_datas\":[],\"num_levels_till_ad\":-4,\"num_levels_completed\":\"three\"}",
        "\"game.num_levels_completed\"", 0, -4, 1, 1, 900, 2)]
    [InlineData("game", "{\"unlocked_packs\":[\"x\"],\"last_completed\":[{\"pack_id\":\"p\",\"last_completed_level\":1}],\"level_save_datas\":[],\"num_levels_till_ad\":2.5,\"num_levels_completed\":3}",
        "\"game.num_levels_till_ad\"", 3, 0, 1, 1, 900, 2)]
    [InlineData("game", "{\"unlocked_packs\":{\"a\":1},\"last_completed\":[{\"pack_id\":\"p\",\"last_completed_level\":1}],\"level_save_datas\":[],\"num_levels_till_ad\":-4,\"num_levels_completed\":3}",
        "\"game.unlocked_packs\"", 3, -4, 0, 1, 900, 2)]
    // one bad entry of a list goes, its neighbours stay
    [InlineData("game", "{\"unlocked_packs\":[\"x\",7],\"last_completed\":[{\"pack_id\":\"q\",\"last_completed_level\":3.5},{\"pack_id\":\"p\",\"last_completed_level\":1}],\"level_save_datas\":[],\"num_levels_till_ad\":-4,\"num_levels_completed\":3}",
        "Entry 0 of the saved \"game.last_completed\"", 3, -4, 2, 1, 900, 2)]
    [InlineData("currency_manager", "{\"amounts\":{\"coins\":\"lots\",\"stars\":2}}", "\"currency_manager.amounts.coins\"", 3, -4, 1, 1, 150, 2)]
    [InlineData("currency_manager", "{\"amounts\":[150,0]}", "\"currency_manager.amounts\"", 3, -4, 1, 1, 150, 0)]
    // a balance below zero (a hand-edited file) reads as none
    [InlineData("currency_manager", "{\"amounts\":{\"coins\":-40,\"stars\":2}}", "\"currency_manager.amounts.coins\"", 3, -4, 1, 1, 0, 2)]
    [InlineData("currency_manager", "{\"amounts\":{\"coins\":900,\"stars\":-1}}", "\"currency_manager.amounts.stars\"", 3, -4, 1, 1, 900, 0)]
    public void A_member_that_cannot_be_read_takes_its_start_value_and_the_file_is_kept_as_it_was(
        string section, string json, string warned, int completed, int tillAd, int unlocked, int lastCompleted, int coins, int stars)
    {
        var folder = SaveFileTests.WriteSave(section == "game" ? SaveText(game: json) : SaveText(currency: json));
        // Read before the scene starts, because from then on the game may replace the file.
        var original = File.ReadAllBytes(Path.Combine(DataFolder(folder), "save.txt"));
        using var s = new ProgressScene(folder, TestContent.Bundles(TestContent.Pack("p", 3)));

        // Single also fails on a second match, so one fault must give one warning.
        var warning = Assert.Single(Log.Recent, r => r.Level == LogLevel.Warning && r.Message.Contains(warned));
        Assert.StartsWith(section == "game" ? "[GameManager]" : "[CurrencyManager]", warning.Message);
        Assert.Equal((completed, tillAd, unlocked, lastCompleted), (s.Game.NumLevelsCompleted, s.Game.NumLevelsTillAd, s.Game.unlockedPacks.Count, s.Game.packLastCompletedLevel.Count));
        Assert.Equal((coins, stars), (s.Currency.GetAmount("coins"), s.Currency.GetAmount("stars")));

        // the file as it was is kept before the next save replaces it, and stays kept after
        var kept = Assert.Single(KeptAside(folder));
        Assert.Matches(@"save\.txt\.partly-read-\d{14}$", kept);
        Assert.Equal(original, File.ReadAllBytes(kept));
        // This save replaces save.txt; the copy must still hold the old bytes afterwards.
        s.Save.Save();
        Assert.Equal(original, File.ReadAllBytes(kept));
        // The balance that was read, fallback included, is what the new file holds.
        Assert.Contains($"\"coins\":{coins}", SaveFileTests.Unscrambled(s.SavePath));
    }

    /// <summary>
    /// A switch that is missing or not a boolean reads as on, and the other keeps its saved value.
    /// When the section is not an object neither can be read, so both are on.
    /// </summary>
    [Theory]
    [InlineData("{\"is_music_on\":false,\"is_sound_effects_on\":\"no\"}", "\"sound_manager.is_sound_effects_on\"", false, true)]
    [InlineData("{\"is_sound_effects_on\":false}", "\"sound_manager.is_music_on\"", true, false)]
    [InlineData("[false,false]", "\"sound_manager\"", true, true)]
    public void A_damaged_sound_switch_goes_back_on_alone_and_the_file_is_kept(string sound, string warned, bool music, bool effects)
    {
        var folder = SaveFileTests.WriteSave($"{{\"game\":{Game},\"currency_manager\":{Currency},\"sound_manager\":{sound}}}");
        using var s = new ProgressScene(folder, TestContent.Bundles(TestContent.Pack("p", 3)));

        var warning = Assert.Single(Log.Recent, r => r.Level == LogLevel.Warning && r.Message.Contains(warned));
        Assert.StartsWith("[SoundManager]", warning.Message);
        Assert.Equal((music, effects), (s.Sound.IsMusicOn, s.Sound.IsSoundEffectsOn));
        Assert.Single(KeptAside(folder));
    }

    [Fact]
    public void A_partly_read_file_that_cannot_be_kept_aside_is_never_saved_over()
    {
        // so deep a folder that save.txt fits within the system's longest path and the copy's longer name does not
        var top = Path.Combine(Path.GetTempPath(), "quadrelle-" + Guid.NewGuid().ToString("N"));
        // Linux allows 4095 bytes in a path. From a folder of 4060, "/data/save.txt" ends at 4074
        // and fits, as does the same name with ".tmp" at 4078. The copy's name has 35 characters,
        // which makes 4101.
        var folder = top;
        while (4060 - folder.Length - 1 > 255) folder = Path.Combine(folder, new string('d', 200));
        // A single name may have at most 255 characters, so the loop adds 200 at a time until the
        // rest fits in one. That rest is between 55 and 255 long; the 1 is for the separator.
        folder = Path.Combine(folder, new string('d', 4060 - folder.Length - 1));
        Assert.Equal(4060, folder.Length);
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, "save.txt");
        // Written by hand, since the folder must be this one. The unreadable coins make it a
        // partly read file, which the game then wants to keep a copy of.
        File.WriteAllText(path, Utilities.EncryptDecrypt(SaveText(currency: "{\"amounts\":{\"coins\":\"lots\",\"stars\":2}}"), SaveManager.key));
        var original = File.ReadAllBytes(path);
        try
        {
            var s = new ProgressScene(folder, TestContent.Bundles(TestContent.Pack("p", 3)));
            try
            {
                Assert.Single(Log.Recent, r => r.Level == LogLevel.Error && r.Message.Contains("could not be kept aside"));
                // Gives the game something new to save, so that the refusal below is not just a
                // lack of changes.
                s.Currency.Give("coins", 5);
                Assert.False(s.Save.Save());
                Assert.Equal(original, File.ReadAllBytes(path));
                // nor on the way out
                s.Close();
                Assert.Equal(original, File.ReadAllBytes(path));
                // Neither a copy nor a temporary file may be left behind, whether from the failed
                // attempt or from closing.
                Assert.Equal(["save.txt"], Directory.GetFiles(data).Select(Path.GetFileName));
            }
            finally { s.Dispose(); }
        }
        finally
        {
            // Deleting from the top folder removes the whole chain of long names.
            if (Directory.Exists(top)) Directory.Delete(top, true);
        }
    }

    [Fact]
    public void A_good_file_is_not_kept_aside()
    {
        var folder = SaveFileTests.WriteSave(SaveText());
        using var s = new ProgressScene(folder);
        // A machine without audio logs the sound warning, which says nothing about the file. The
        // save has no sound section at all, and that does not count as damage.
        Assert.DoesNotContain(Log.Recent, r => r.Level >= LogLevel.Warning && !r.Message.StartsWith("[SoundManager] No sound output"));
        Assert.Empty(KeptAside(folder));
    }

    [Fact]
    public void One_unreadable_placement_leaves_the_rest_of_its_board()
    {
        // The first x, 1e40, is a valid JSON number but beyond the range of a float (about
        // 3.4e38), so that placement cannot be read. The second is sound.
        var game = Game.Replace("\"level_save_datas\":[]",
            "\"level_save_datas\":[{\"id\":\"p_0\",\"data\":{\"timestamp\":\"1700000000000\",\"placed_positions\":[" +
            "{\"index\":0,\"x\":1e40,\"y\":0},{\"index\":1,\"x\":1,\"y\":0}],\"hints_displayed\":[2]}}]");
        var folder = SaveFileTests.WriteSave(SaveText(game: game));
        using var s = new ProgressScene(folder, TestContent.Bundles(TestContent.Pack("p", 3)));
        Assert.Single(Log.Recent, r => r.Level == LogLevel.Warning && r.Message.Contains("Entry 0 of the saved \"game.level_save_datas[p_0].data.placed_positions\""));
        var record = s.Game.levelSaveDatas["p_0"];
        // Piece 1 keeps its index and place although the entry before it was dropped. The hints of
        // the same board are untouched.
        Assert.Equal(new Dictionary<int, Vector2> { [1] = new(1, 0) }, record.placedPositions);
        Assert.Equal(new HashSet<int> { 2 }, record.hintsDisplayed);
        Assert.Equal(3, s.Game.NumLevelsCompleted);
        Assert.Single(KeptAside(folder));
    }

    /// <summary>
    /// Each name holds half of a surrogate pair without its partner. The doubled backslash puts the
    /// escape itself into the JSON, where it is well formed but stands for no valid character.
    /// </summary>
    [Theory]
    [InlineData("\\udc00")]
    [InlineData("a\\ud800")]
    public void A_section_name_that_is_not_valid_text_is_dropped_and_the_others_survive_the_next_save(string name)
    {
        var folder = SaveFileTests.WriteSave($"{{\"{name}\":{{}},\"game\":{Game},\"currency_manager\":{Currency}}}");
        var s = new ProgressScene(folder, TestContent.Bundles(TestContent.Pack("p", 3)));
        try
        {
            Assert.Single(Log.Recent, r => r.Level == LogLevel.Warning && r.Message.StartsWith("[SaveManager] A section of the save file has a name that is not valid text"));
            Assert.Equal(3, s.Game.NumLevelsCompleted);
            Assert.Equal(900, s.Currency.GetAmount("coins"));
            Assert.Single(KeptAside(folder));
            // Closing writes the save. The new file must parse as JSON and still hold the other
            // sections, which a bad name carried over could spoil.
            s.Close();
            var root = JsonNode.Parse(SaveFileTests.Unscrambled(s.SavePath))!;
            Assert.Equal(3, root["game"]!["num_levels_completed"]!.GetValue<int>());
            Assert.Equal("x", root["game"]!["unlocked_packs"]![0]!.GetValue<string>());
        }
        finally { s.Dispose(); }
    }

    [Fact]
    public void A_currency_name_that_is_not_valid_text_is_dropped_alone()
    {
        // The same kind of broken name, one level deeper: it costs that one amount and not the
        // whole currency section.
        var folder = SaveFileTests.WriteSave(SaveText(currency: "{\"amounts\":{\"\\udc00\":5,\"coins\":900,\"stars\":2}}"));
        using var s = new ProgressScene(folder);
        Assert.Single(Log.Recent, r => r.Level == LogLevel.Warning && r.Message.Contains("has a name that is not valid text"));
        Assert.Equal(900, s.Currency.GetAmount("coins"));
        Assert.Single(KeptAside(folder));
    }

    /// <summary>
    /// The level has three pieces, numbered 0 to 2. Each case keeps pieces 0 and 1 and adds one bad
    /// placement or hint, which must go with its own warning.
    /// </summary>
    [Theory]
    // a piece the three-piece level does not have
    [InlineData("{\"index\":0,\"x\":0,\"y\":0},{\"index\":1,\"x\":1,\"y\":0},{\"index\":7,\"x\":2,\"y\":0}", "[]", "places piece 7, which the level does not have")]
    [InlineData("{\"index\":0,\"x\":0,\"y\":0},{\"index\":1,\"x\":1,\"y\":0},{\"index\":-1,\"x\":2,\"y\":0}", "[]", "places piece -1, which the level does not have")]
    // the same piece twice: the first placement stands
    [InlineData("{\"index\":0,\"x\":0,\"y\":0},{\"index\":1,\"x\":1,\"y\":0},{\"index\":1,\"x\":2,\"y\":0}", "[]", "Piece 1 is placed twice")]
    [InlineData("{\"index\":0,\"x\":0,\"y\":0},{\"index\":1,\"x\":1,\"y\":0}", "[9]", "has a hint for piece 9, which the level does not have")]
    [InlineData("{\"index\":0,\"x\":0,\"y\":0},{\"index\":1,\"x\":1,\"y\":0}", "[0,0]", "Piece 0 is hinted twice")]
    public void Saved_entries_for_pieces_the_level_lacks_or_repeats_are_dropped(string placed, string hints, string warned)
    {
        var game = Game.Replace("\"level_save_datas\":[]",
            $"\"level_save_datas\":[{{\"id\":\"z_0\",\"data\":{{\"timestamp\":\"1700000000000\",\"placed_positions\":[{placed}],\"hints_displayed\":{hints}}}}}]");
        var folder = SaveFileTests.WriteSave(SaveText(game: game));
        using var s = new ProgressScene(folder, TestContent.Bundles(TestContent.Pack("z", 3)));
        var pack = s.Pack("z");
        // Starting the level makes its saved record the active one, which the checks below read.
        s.Game.StartLevel(pack, pack.LevelDatas[0]);

        Assert.Single(Log.Recent, r => r.Level == LogLevel.Warning && r.Message.Contains(warned));
        var record = s.Game.ActiveLevelSaveData!;
        // For the repeated piece this also shows which entry wins: piece 1 stays at (1, 0) and not
        // at (2, 0).
        Assert.Equal(new Dictionary<int, Vector2> { [0] = new(0, 0), [1] = new(1, 0) }, record.placedPositions);
        // Holds for an empty set too, so it covers the cases without hints as well as the dropped
        // 9 and the doubled 0.
        Assert.All(record.hintsDisplayed, i => Assert.InRange(i, 0, 2));
        Assert.Single(KeptAside(folder));

        // the level completes when its last real piece is down, not before
        s.Game.PolygonPlacedOnBoard(0, new Vector2(0, 0));
        // Piece 0 was on the board already, so two of three pieces are down. A dropped entry that
        // still counted would complete the level here.
        Assert.False(s.Game.IsLevelCompleted(pack.LevelDatas[0]));
        s.Game.PolygonPlacedOnBoard(2, new Vector2(2, 0));
        Assert.True(s.Game.IsLevelCompleted(pack.LevelDatas[0]));
    }

    /// <summary>
    /// The runner's toaster records what it shows, so tests can count the messages to the player.
    /// </summary>
    private static List<string> Toasts(ProgressScene s) => ((LogToaster)s.Run.Services.Toasts).Shown;

    [Fact]
    public void A_full_disk_is_told_once_per_failing_streak_and_the_last_good_save_stays()
    {
        using var s = new ProgressScene();
        Assert.True(s.Save.Save());
        var good = File.ReadAllText(s.SavePath);
        // Saving writes to this name first and then puts the result in place of save.txt, so a
        // fault planted here strikes before the good file is touched.
        var tmp = s.SavePath + ".tmp";
        // every write into /dev/full fails as a full disk does
        void DiskFull() => File.CreateSymbolicLink(tmp, "/dev/full");

        DiskFull();
        s.Currency.Give("coins", 1);
        Assert.False(s.Save.Save());
        Assert.Equal(good, File.ReadAllText(s.SavePath));
        Assert.Equal(["Progress could not be saved: the disk is full"], Toasts(s));
        // The link has to be made anew, and creating it would throw if the old one were still
        // there. So the failed save must have removed it.
        DiskFull();
        Assert.False(s.Save.Save());
        Assert.Single(Toasts(s));

        // No link this time, so the save works and ends the failing streak. The coins are the 150
        // from the start plus the one given.
        Assert.True(s.Save.Save());
        Assert.Contains("\"coins\":151", SaveFileTests.Unscrambled(s.SavePath));
        DiskFull();
        Assert.False(s.Save.Save());
        // A success lay in between, so this failure starts a new streak and is told again.
        Assert.Equal(2, Toasts(s).Count);
    }

    [Fact]
    public void A_folder_where_the_temporary_file_goes_does_not_block_saving()
    {
        using var s = new ProgressScene();
        Directory.CreateDirectory(s.SavePath + ".tmp");
        s.Currency.Give("coins", 1);
        Assert.True(s.Save.Save());
        Assert.Contains("\"coins\":151", SaveFileTests.Unscrambled(s.SavePath));
        Assert.Empty(Toasts(s));
        // The folder in the way stays where it is, and no other file is left over from getting
        // round it.
        Assert.Equal([s.SavePath, s.SavePath + ".tmp"], Directory.GetFileSystemEntries(Path.GetDirectoryName(s.SavePath)!).Order());
    }

    [Fact]
    public void A_stale_temporary_file_is_written_over()
    {
        using var s = new ProgressScene();
        // The scene may not have made its data folder before the first save; CreateDirectory does
        // nothing if it exists.
        Directory.CreateDirectory(Path.GetDirectoryName(s.SavePath)!);
        File.WriteAllText(s.SavePath + ".tmp", new string('x', 5000));
        Assert.True(s.Save.Save());
        Assert.Contains("\"coins\":150", SaveFileTests.Unscrambled(s.SavePath));
        // The temporary name must be free after a good save, whatever lay there before.
        Assert.False(File.Exists(s.SavePath + ".tmp"));
    }

    private static string Preferences(string folder) => Path.Combine(folder, "config", "preferences.json");

    /// <summary>
    /// Makes a fresh folder with just its config part, so a test can plant a preferences file
    /// before the scene starts.
    /// </summary>
    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quadrelle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "config"));
        return folder;
    }

    /// <summary>
    /// Of a name written twice the first value counts, so 1234 stands and not 99. A fault in
    /// another entry does not cost the user number. A null number means that nothing could be read
    /// and the game makes one, whose value the test cannot know.
    /// </summary>
    [Theory]
    [InlineData("{\"puzzle_user_id\":1234,\"puzzle_user_id\":99}", 1234, "\"puzzle_user_id\" is written twice")]
    [InlineData("{\"other\":1,\"other\":2,\"puzzle_user_id\":1234}", 1234, "\"other\" is written twice")]
    [InlineData("{\"puzzle_user_id\":1234,\"volume\":\"loud\"}", 1234, "\"volume\" is not a whole number")]
    [InlineData("{\"\\udc00\":1,\"puzzle_user_id\":1234}", 1234, "a name is not valid text")]
    [InlineData("{\"puzzle_user_id\":", null, "not valid JSON")]
    public void Damaged_preferences_keep_what_can_be_read_and_are_kept_aside(string text, int? userId, string problem)
    {
        var folder = NewFolder();
        File.WriteAllText(Preferences(folder), text);
        using var s = new ProgressScene(folder);

        var warning = Assert.Single(Log.Recent, r => r.Level == LogLevel.Warning && r.Message.StartsWith("[PreferenceStore]"));
        Assert.Contains(problem, warning.Message);
        if (userId != null) Assert.Equal(userId, s.Save.user_id);
        // The copy must hold the damaged text exactly as it was, including the parts that were
        // read.
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(folder, "config"), "preferences.json.unreadable-*"));
        Assert.Equal(text, File.ReadAllText(kept));
        // the fresh file holds the user number, read or made
        Assert.Equal(s.Save.user_id, new PreferenceStore(Preferences(folder)).GetInt("puzzle_user_id"));
    }

    [Fact]
    public void Preferences_the_user_cannot_read_do_not_stop_the_game()
    {
        var folder = NewFolder();
        // reading process memory as a file fails with an I/O error, whoever runs the test
        File.CreateSymbolicLink(Preferences(folder), "/proc/self/mem");
        using var s = new ProgressScene(folder);
        var warning = Assert.Single(Log.Recent, r => r.Level == LogLevel.Warning && r.Message.StartsWith("[PreferenceStore]"));
        Assert.Contains("cannot be read", warning.Message);
        // The unreadable entry has to leave its name, or the fresh file checked on the next line
        // could not take its place.
        Assert.Single(Directory.GetFiles(Path.Combine(folder, "config"), "preferences.json.unreadable-*"));
        Assert.Equal(s.Save.user_id, new PreferenceStore(Preferences(folder)).GetInt("puzzle_user_id"));
        // The game itself starts as usual, with the 150 coins of a new player.
        Assert.Equal(150, s.Currency.GetAmount("coins"));
    }
}
