/*
 * Checks how files become usable assets: PNG encoding and decoding, textures, fonts and text files
 * looked up by name, text measurement and the preference store. Apart from the PNG round trip, the
 * tests build a HeadlessRunner, reach the loaders through its Services and dispose it on leaving.
 * The failure tests pin both the exception type and the file name inside its message. The
 * preference test works the other way round: it prepares a folder first and then hands it to the
 * runner.
 */
using System.Numerics;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class AssetTests
{
    [Fact]
    public void Png_round_trips_rgba_pixels_exactly()
    {
        var rgba = new byte[7 * 5 * 4];
        // The cast keeps only the low byte, so values wrap: i = 7 gives 259 + 1 = 260, stored as
        // 4.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 + i / 5);
        var image = Png.Decode(Png.Encode(7, 5, rgba));
        Assert.Equal(7, image.Width);
        Assert.Equal(5, image.Height);
        Assert.Equal(rgba, image.Rgba);
    }

    [Fact]
    public void The_shipped_pattern_textures_load_by_name()
    {
        using var run = new HeadlessRunner();
        var t = run.Services.Textures.Get("stripes");
        Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
        // A second lookup has to return the same object, so callers share one texture for each
        // name.
        Assert.Same(t, run.Services.Textures.Get("stripes"));
    }

    [Theory]
    [InlineData("texture")]
    [InlineData("font")]
    [InlineData("text")]
    public void A_missing_asset_fails_with_a_message_naming_the_file(string kind)
    {
        using var run = new HeadlessRunner();
        Exception e = kind switch
        {
            "texture" => Assert.Throws<FileNotFoundException>(() => run.Services.Textures.Get("no-such-pattern")),
            "font" => Assert.Throws<FileNotFoundException>(() => run.Services.Fonts.Get("NoSuchFont")),
            _ => Assert.Throws<FileNotFoundException>(() => run.Services.Assets.Read("levels/nope/level_1.json")),
        };
        // Textures and fonts are asked for without an extension, yet the message must carry the
        // full file name; for text the last path segment is enough.
        var name = kind switch { "texture" => "no-such-pattern.png", "font" => "NoSuchFont.ttf", _ => "level_1.json" };
        Assert.Contains(name, e.Message);
    }

    [Fact]
    public void A_broken_png_names_the_file()
    {
        using var run = new HeadlessRunner();
        var path = Path.Combine(run.Folder, "broken.png");
        File.WriteAllBytes(path, new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0 });
        // Read is given the path and can therefore name the file, whereas Decode above sees only
        // bytes.
        var e = Assert.Throws<InvalidDataException>(() => Png.Read(path));
        Assert.Contains("broken.png", e.Message);
    }

    [Fact]
    public void Text_is_measured_without_a_window()
    {
        using var run = new HeadlessRunner();
        var font = run.Services.Fonts.Default;
        Assert.Null(font.Atlas);
        var one = font.Measure("Quadrelle", 40);
        var two = font.Measure("Quadrelle\nQuadrelle", 40);
        Assert.InRange(one.X, 100, 300);
        // The third argument is a number of decimals. A second identical line must not widen the
        // text; it adds one line height, 40 times LineHeight.
        Assert.Equal(one.X, two.X, 3);
        Assert.Equal(40 * font.LineHeight, two.Y - one.Y, 3);
        Assert.True(font.MeasureWidth("WWW", 40) > font.MeasureWidth("iii", 40));
        Assert.Equal(2 * font.MeasureWidth("ab", 20), font.MeasureWidth("ab", 40), 3);
    }

    [Fact]
    public void A_preference_file_that_is_not_json_is_replaced_by_an_empty_store_with_a_warning()
    {
        Log.EchoToConsole = false;
        // The recent log is static, so it is emptied to keep an earlier warning from satisfying
        // the assertion below.
        Log.ClearRecent();
        var folder = Path.Combine(Path.GetTempPath(), "quadrelle-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "config"));
        File.WriteAllText(Path.Combine(folder, "config", "preferences.json"), "{ not json");
        using var run = new HeadlessRunner(folder: folder);

        Assert.False(run.Services.Preferences.HasKey("puzzle_user_id"));
        Assert.Contains(Log.Recent, r => r.Level == LogLevel.Warning && r.Message.StartsWith("[PreferenceStore]"));
        run.Services.Preferences.SetInt("puzzle_user_id", 7);
        // A second store opened on the same path reads 7, which shows that SetInt reached the disk
        // without a separate save call.
        Assert.Equal(7, new PreferenceStore(run.Services.Preferences.FilePath).GetInt("puzzle_user_id"));
    }
}
