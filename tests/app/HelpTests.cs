/*
 * Checks what the game answers on a command line and the folder a launch gets. The help tests call
 * Program.Main inside the test process through Run, which swaps Console.Out for a buffer. That
 * writer belongs to the whole process, so these tests rely on the default collection running one
 * test at a time. The other tests compare the help's pack ids with the bundles built from the
 * assets, and call Program.ScratchFolder directly.
 */
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.App;

/// <summary>What a player at a terminal is told before any window opens.</summary>
public class HelpTests
{
    /// <summary>
    /// The buffer is read after Main returns, as a tuple's parts are evaluated left to right. The
    /// finally restores the old writer even when Main throws.
    /// </summary>
    private static (int Code, string Out) Run(params string[] args)
    {
        var output = new StringWriter();
        var before = Console.Out;
        Console.SetOut(output);
        try { return (Program.Main(args), output.ToString()); }
        finally { Console.SetOut(before); }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_names_every_option_and_the_keys(string asked)
    {
        var (code, text) = Run(asked);
        Assert.Equal(0, code);
        foreach (var option in new[] { "--level", "--place", "--hint", "--puzzle", "--show", "--size", "--screenshot", "--frames", "--version", "--help" })
            Assert.Contains(option, text);
        foreach (var key in new[] { "Escape", "Tab", "Enter", "Space", "1-9", "H again buys it", "R resets", "Ctrl+Z", "Ctrl+Y", "F11", "gamepad" })
            Assert.Contains(key, text);
        Assert.Contains("D-2026-12-25", text);
        Assert.Contains("E8N-4K7Q", text);
        foreach (var id in ScreenCatalog.Ids.Concat(PopupCatalog.Ids)) Assert.Contains(id, text);
    }

    [Fact]
    public void Help_names_the_packs_the_game_ships()
    {
        var packs = GameContent.CreateBundles(new TextAssets(TextAssets.FindAssetsFolder())).SelectMany(b => b.packInfos).Select(p => p.packId);
        Assert.Equal(packs, HelpText.PackIds);
    }

    /// <summary>
    /// A trailing slash is not doubled: /var/tmp/ with 42 gives /var/tmp/quadrelle-42. A relative
    /// path gives a null folder and a reason, of which only the start is compared.
    /// </summary>
    [Theory]
    [InlineData("/tmp", "/tmp/quadrelle-42", null)]
    [InlineData("/var/tmp/", "/var/tmp/quadrelle-42", null)]
    [InlineData("tmp/", null, "the temporary folder 'tmp/' is not an absolute path")]
    [InlineData("./", null, "the temporary folder './' is not an absolute path")]
    public void A_launch_of_its_own_plays_in_an_absolute_temporary_folder_or_says_why_not(string temporary, string? folder, string? problem)
    {
        Assert.Equal(folder, Program.ScratchFolder(temporary, 42, out var said));
        if (problem == null) Assert.Null(said);
        else Assert.StartsWith(problem, said);
    }
}
