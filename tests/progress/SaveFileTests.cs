/*
 * Checks the save file from its scrambled characters up to what a later launch restores from
 * whole, damaged or partial files. Saves are either written by a running ProgressScene or planted
 * with WriteSave before the scene is built, because loading happens while the scene is
 * constructed. Relaunch closes the first run, which writes the file, and opens a second on the
 * same folder, so state passes between the two through save and preferences. Unscrambled reads a
 * written file back as JSON text, and the endless and member order tests borrow these helpers too.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Progress;

/// <summary>
/// Scrambling is its own inverse under one key: the same call hides the text and restores it. The
/// save relies on that, and on the scrambled characters being ones that a UTF-8 file can carry.
/// </summary>
public class ScramblerTests
{
    [Theory]
    [InlineData("")]
    [InlineData("{\"game\":{\"num_levels_completed\":3}}")]
    [InlineData("accents éü, CJK 漢字, emoji 🧩, controls \u0001\u001f")]
    public void Scrambling_twice_gives_the_text_back(string text)
    {
        var scrambled = Utilities.EncryptDecrypt(text, SaveManager.key);
        Assert.Equal(text.Length, scrambled.Length);
        // Text without characters has nothing to scramble, so a difference is asked for only when
        // there is at least one.
        if (text.Length > 0) Assert.NotEqual(text, scrambled);
        Assert.Equal(text, Utilities.EncryptDecrypt(scrambled, SaveManager.key));
    }

    [Fact]
    public void The_save_key_keeps_every_character_out_of_the_surrogate_range()
    {
        // A surrogate on its own cannot be encoded in UTF-8 and would be written as the
        // replacement character, so a plain character scrambled into that range would be lost from
        // the file. The counter is an int because a char would wrap from 0xFFFF to 0 and the loop
        // would not end.
        for (var c = 0; c <= 0xFFFF; c++)
        {
            if (char.IsSurrogate((char)c)) continue;
            var scrambled = Utilities.EncryptDecrypt(((char)c).ToString(), SaveManager.key)[0];
            Assert.False(char.IsSurrogate(scrambled), $"U+{c:X4} scrambles to U+{(int)scrambled:X4}");
        }
    }

    [Fact]
    public void Scrambled_text_survives_a_UTF8_file_round_trip()
    {
        var all = new StringBuilder();
        for (var c = 0; c <= 0xFFFF; c++)
            if (!char.IsSurrogate((char)c)) all.Append((char)c);
        // The loop leaves out surrogates because one alone is not valid text. The emoji adds a
        // proper pair, which has to come through the file as well.
        all.Append("🧩");
        var text = all.ToString();
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, Utilities.EncryptDecrypt(text, SaveManager.key), new UTF8Encoding(false));
            Assert.Equal(text, Utilities.EncryptDecrypt(File.ReadAllText(path, Encoding.UTF8), SaveManager.key));
        }
        finally { File.Delete(path); }
    }
}

/// <summary>
/// Amounts expected below are counted from a fresh game, which holds 150 coins and 0 stars.
/// </summary>
public class SaveFileTests
{
    [Fact]
    public void The_file_holds_every_section_in_creation_order_scrambled()
    {
        using var s = new ProgressScene();
        // Starting a game does not write the file, so the test has to ask for a save.
        s.Save.Save();
        var raw = File.ReadAllText(s.SavePath);
        Assert.DoesNotContain("\"game\"", raw);
        var text = Utilities.EncryptDecrypt(raw, SaveManager.key);
        // The whole text is compared, so a new member, another order or a changed default fails
        // here, even if it would still load.
        Assert.Equal(
            "{\"game\":{\"unlocked_packs\":[],\"last_completed\":[],\"level_save_datas\":[],\"num_levels_till_ad\":0,\"num_levels_completed\":0,\"told_open_packs\":[]}," +
            "\"currency_manager\":{\"amounts\":{\"coins\":150,\"stars\":0}}," +
            "\"sound_manager\":{\"is_music_on\":true,\"is_sound_effects_on\":true}," +
            "\"daily\":{\"solved\":[],\"current_streak\":0,\"best_streak\":0}," +
            "\"endless\":{\"solved\":{},\"current\":{},\"grade\":\"Normal\",\"served\":{}}," +
            "\"play_record\":{\"recent\":[],\"groups\":{}}}", text);
        // Writing must leave no temporary file beside the finished save.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(s.SavePath)!, "*.tmp"));
    }

    [Fact]
    public void A_game_with_purchases_completions_and_a_board_in_progress_reloads_identically()
    {
        var bundles = TestContent.Bundles(TestContent.Pack("a", 3), TestContent.Pack("b", 3), TestContent.Pack("c", 3));
        var first = new ProgressScene(bundles: bundles);
        var game = first.Game;
        game.unlockedPacks.UnionWith(new[] { "b", "c" });
        game.packLastCompletedLevel["a"] = 2;
        game.packLastCompletedLevel["b"] = 0;
        var pack = first.Pack("c");
        game.StartLevel(pack, pack.LevelDatas[1]);
        // Two of the three strips are placed, so the level stays unfinished and its record is
        // kept. The value 0.1 has no exact binary form, so finding it equal after the reload shows
        // that positions are written with enough digits.
        game.PolygonPlacedOnBoard(2, new Vector2(0.1f, 2.75f));
        game.PolygonPlacedOnBoard(0, new Vector2(1, 0));
        game.ActiveLevelSaveData!.hintsDisplayed.UnionWith(new[] { 1, 2 });
        first.Currency.Give("coins", 7);
        first.Sound.SetSoundTypeOnOff(SoundType.Music, false);

        // The packs are built again with the same ids and timestamps, so progress found in the
        // second run cannot come from pack objects shared with the first.
        var second = first.Relaunch(TestContent.Bundles(TestContent.Pack("a", 3), TestContent.Pack("b", 3), TestContent.Pack("c", 3)));
        try
        {
            var g = second.Game;
            Assert.Equal(new HashSet<string> { "b", "c" }, g.unlockedPacks);
            Assert.Equal(new Dictionary<string, int> { ["a"] = 2, ["b"] = 0 }, g.packLastCompletedLevel);
            var record = Assert.Single(g.levelSaveDatas);
            // The record's key joins the pack id and the level's index: LevelDatas[1] of pack "c"
            // gives "c_1".
            Assert.Equal("c_1", record.Key);
            Assert.Equal("1700000000000", record.Value.timestamp);
            Assert.Equal(new Dictionary<int, Vector2> { [2] = new(0.1f, 2.75f), [0] = new(1, 0) }, record.Value.placedPositions);
            Assert.Equal(new HashSet<int> { 1, 2 }, record.Value.hintsDisplayed);
            // A fresh game has this count at 0, and the one StartLevel above took it to -1. It
            // must reload as a negative number, not be reset to 0.
            Assert.Equal(-1, g.NumLevelsTillAd);
            Assert.Equal(157, second.Currency.GetAmount("coins"));
            Assert.False(second.Sound.IsMusicOn);
            Assert.True(second.Sound.IsSoundEffectsOn);
        }
        finally
        {
            second.Dispose();
            // Relaunch has already closed the first scene, so this disposes its runner without
            // writing the save a second time.
            first.Dispose();
        }
    }

    [Fact]
    public void The_game_is_saved_when_the_app_is_paused_and_when_it_closes()
    {
        using var s = new ProgressScene();
        Assert.False(File.Exists(s.SavePath));
        s.Currency.Give("coins", 5);
        // Pausing alone must write the file, with 150 + 5 = 155 coins. The next 5 are given after
        // the pause has ended, so 160 can reach the file only through Close.
        s.Run.Pause(true);
        Assert.Contains("\"coins\":155", Unscrambled(s.SavePath));
        s.Run.Pause(false);
        s.Currency.Give("coins", 5);
        s.Close();
        Assert.Contains("\"coins\":160", Unscrambled(s.SavePath));
    }

    [Fact]
    public void Coins_given_as_data_are_saved_at_once()
    {
        using var s = new ProgressScene();
        // The one-text form holds currency and amount with a semicolon between. It saves by
        // itself: 150 + 1200 = 1350 is in the file with no pause, close or call to Save.
        s.Currency.Give("coins;1200");
        Assert.Contains("\"coins\":1350", Unscrambled(s.SavePath));
    }

    [Fact]
    public void The_user_number_is_written_once_and_survives_a_deleted_save()
    {
        // The number is the Unix time in seconds of the first launch, so it must lie between clock
        // readings taken around it. The upper bound has one second to spare.
        var before = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var first = new ProgressScene();
        var after = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1;
        var id = first.Save.user_id;
        Assert.InRange(id, before, after);
        var prefs = first.Run.Services.Preferences;
        Assert.Equal(id, prefs.GetInt("puzzle_user_id"));
        Assert.True(Log.Contains(LogLevel.Info, "Save file path: " + first.SavePath));
        first.Close();
        // The file is deleted after Close because closing writes it. The preferences' write time
        // is then noted, so that an equal time after the second launch proves the number was read
        // and not stored again.
        File.Delete(first.SavePath);
        var written = File.GetLastWriteTimeUtc(prefs.FilePath);

        var second = new ProgressScene(first.Folder);
        try
        {
            Assert.Equal(id, second.Save.user_id);
            Assert.Equal(written, File.GetLastWriteTimeUtc(second.Run.Services.Preferences.FilePath));
            // A deleted save file is a fresh game.
            Assert.Equal(150, second.Currency.GetAmount("coins"));
            Assert.Empty(second.Game.packLastCompletedLevel);
        }
        finally
        {
            second.Dispose();
            first.Dispose();
        }
    }

    /// <summary>
    /// Besides text that was never scrambled, there is JSON cut off inside a list, and well-formed
    /// JSON whose root is a list where the save needs an object.
    /// </summary>
    public static IEnumerable<object[]> UnreadableSaves() => new[]
    {
        new object[] { "plain text, never scrambled" },
        new object[] { Utilities.EncryptDecrypt("{\"game\":{\"unlocked_packs\":[", SaveManager.key) },
        new object[] { Utilities.EncryptDecrypt("[1,2,3]", SaveManager.key) },
        new object[] { "" },
    };

    [Theory]
    [MemberData(nameof(UnreadableSaves))]
    public void An_unreadable_save_is_kept_aside_and_a_fresh_game_starts(string content)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quadrelle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        var path = Path.Combine(folder, "data", "save.txt");
        // The content goes in as given, without scrambling, since the cases that need it are
        // scrambled already. It must be in place before the scene is built.
        File.WriteAllText(path, content);

        using var s = new ProgressScene(folder);
        var aside = Directory.GetFiles(Path.Combine(folder, "data"), "save.txt.unreadable-*");
        var kept = Assert.Single(aside);
        // The name kept aside ends in exactly 14 digits after the "unreadable-" mark.
        Assert.Matches(new Regex(@"save\.txt\.unreadable-\d{14}$"), kept);
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Single(Log.Recent, r => r.Level == LogLevel.Error && r.Message.StartsWith("[SaveManager]"));
        Assert.Equal(150, s.Currency.GetAmount("coins"));
        Assert.Equal(0, s.Game.NumLevelsTillAd);

        // The next save creates a new save.txt and must not touch the copy kept aside, which still
        // holds the player's old data.
        s.Save.Save();
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Contains("\"coins\":150", Unscrambled(path));
    }

    [Fact]
    public void A_sound_switch_of_the_wrong_type_goes_back_on_and_the_rest_loads()
    {
        // Here is_music_on holds text where a boolean belongs. That one member falls back to on,
        // with a warning naming its path, while its neighbour's false and the other sections are
        // kept.
        var folder = WriteSave("{\"game\":{\"unlocked_packs\":[],\"last_completed\":[],\"level_save_datas\":[],\"num_levels_till_ad\":-4,\"num_levels_completed\":3}," +
                               "\"currency_manager\":{\"amounts\":{\"coins\":900,\"stars\":2}},\"sound_manager\":{\"is_music_on\":\"no\",\"is_sound_effects_on\":false}}");
        using var s = new ProgressScene(folder);
        Assert.Single(Log.Recent, r => r.Level == LogLevel.Warning && r.Message.Contains("\"sound_manager.is_music_on\""));
        Assert.Equal(3, s.Game.NumLevelsCompleted);
        Assert.Equal(900, s.Currency.GetAmount("coins"));
        Assert.True(s.Sound.IsMusicOn);
        Assert.False(s.Sound.IsSoundEffectsOn);
    }

    [Fact]
    public void A_saved_number_too_large_for_a_float_never_makes_the_next_save_unreadable()
    {
        var bundles = TestContent.Bundles(TestContent.Pack("p", 3));
        // A float ends near 3.4e38, so 3e38 fits but -1e39 overflows to infinity, which JSON
        // cannot write as a number. The first launch loads the value and writes its own save on
        // closing; the second would set that file aside as unreadable if infinity had got into it.
        var folder = WriteSave(
            "{\"game\":{\"unlocked_packs\":[],\"last_completed\":[],\"level_save_datas\":[{\"id\":\"p_0\",\"data\":{\"timestamp\":\"1700000000000\"," +
            "\"placed_positions\":[{\"index\":0,\"x\":3e38,\"y\":-1e39}],\"hints_displayed\":[]}}],\"num_levels_till_ad\":0,\"num_levels_completed\":0}," +
            "\"currency_manager\":{\"amounts\":{\"coins\":900,\"stars\":2}}}");
        var first = new ProgressScene(folder, bundles);
        var second = first.Relaunch(bundles);
        try
        {
            Assert.Empty(Directory.GetFiles(Path.Combine(folder, "data"), "save.txt.unreadable-*"));
            Assert.Equal(900, second.Currency.GetAmount("coins"));
            Assert.Equal(2, second.Currency.GetAmount("stars"));
        }
        finally
        {
            second.Dispose();
            first.Dispose();
        }
    }

    [Fact]
    public void Amounts_of_unknown_currencies_are_ignored_and_missing_ones_start_fresh()
    {
        // The saved 5 coins replace the starting 150, stars are missing and begin at 0, and "gems"
        // gets no entry in the amounts.
        var folder = WriteSave("{\"currency_manager\":{\"amounts\":{\"coins\":5,\"gems\":40}}}");
        using var s = new ProgressScene(folder);
        Assert.Equal(5, s.Currency.GetAmount("coins"));
        Assert.Equal(0, s.Currency.GetAmount("stars"));
        Assert.False(s.Currency.currencyAmounts.ContainsKey("gems"));
        // The file had no game section: the game starts from its defaults.
        Assert.Empty(s.Game.packLastCompletedLevel);
    }

    [Fact]
    public void Texts_with_quotes_backslashes_and_line_breaks_come_back_unchanged()
    {
        // The backslash stands before a "b", so if it were written unescaped, a JSON reader would
        // turn the two into a backspace. The text is used both as a pack id and as a timestamp, to
        // cover two places where the save writes strings.
        const string odd = "v\"2\\beta\n\t\u0001end";
        using var s = new ProgressScene(bundles: TestContent.Bundles(TestContent.Pack("p", 1)));
        s.Game.unlockedPacks.Add(odd);
        s.Game.levelSaveDatas["p_0"] = new LevelSaveData(s.Pack("p").LevelDatas[0]) { timestamp = odd };
        s.Save.Save();
        var root = JsonNode.Parse(Unscrambled(s.SavePath))!;
        Assert.Equal(odd, root["game"]!["unlocked_packs"]![0]!.GetValue<string>());
        Assert.Equal(odd, root["game"]!["level_save_datas"]![0]!["data"]!["timestamp"]!.GetValue<string>());
    }

    /// <summary>
    /// Plants a scrambled save at data/save.txt in a new folder and returns the folder, to be
    /// handed to the scene. The JSON is not checked, so tests can pass damaged members; the random
    /// name keeps runs apart.
    /// </summary>
    internal static string WriteSave(string json)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quadrelle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "data", "save.txt"), Utilities.EncryptDecrypt(json, SaveManager.key));
        return folder;
    }

    /// <summary>
    /// Returns the index just past the JSON value that starts at the given index: the comma or
    /// closing bracket of the container around it, or the text's length. Nested brackets raise the
    /// depth, and characters inside strings are skipped. In {"a":[1,2],"b":3} from index 5, the
    /// comma at 7 is passed over at depth 1, the bracket at 9 brings the depth back to 0, and the
    /// comma at 10 is returned.
    /// </summary>
    internal static int FindValueEnd(string json, int from)
    {
        var depth = 0;
        var inString = false;
        for (var i = from; i < json.Length; i++)
        {
            var c = json[i];
            if (inString) { if (c == '"') inString = false; continue; }
            if (c == '"') inString = true;
            else if (c is '{' or '[') depth++;
            else if (c is '}' or ']') { if (depth == 0) return i; depth--; }
            else if (c == ',' && depth == 0) return i;
        }
        return json.Length;
    }

    internal static string Unscrambled(string path) => Utilities.EncryptDecrypt(File.ReadAllText(path), SaveManager.key);
}
