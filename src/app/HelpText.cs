/*
 * Supplies the text that Program.Main writes to standard output, before exiting with 0, when a
 * help switch is the sole argument. The pack, screen and popup ids are joined in from arrays and
 * catalogs at each call, and Main checks --show against the same two catalogs, so those lists
 * follow the code. The options, keys and rules around them are literal text and must be edited by
 * hand when the behaviour changes.
 */
namespace ferrix.Tangrove;

/// <summary>What --help prints: the launch options and the keys.</summary>
public static class HelpText
{
    /// <summary>
    /// The indentation of the closing quotes is cut from each line, so text further left than them
    /// would not compile. The line break just before those quotes is not part of the string; the
    /// blank line above them is what ends the output with a newline, which Main relies on by
    /// calling Write, not WriteLine. Braces open interpolations here, so a version of "1.2.3"
    /// starts the text with "Quadrelle 1.2.3:".
    /// </summary>
    public static string Text(string version) => $"""
        Quadrelle {version}: a calm polygon-tiling puzzle. Drag the pieces onto the board until they tile it.

        Usage: quadrelle [--size WxH]
               quadrelle --level PACK N [--place K] [--hint]
               quadrelle --puzzle CODE
               quadrelle --show ID
               quadrelle --version | --help

        Options:
          --level PACK N   open level N (from 1) of a pack: {string.Join(", ", PackIds)}
            --place K      with it, the first K pieces already in place
            --hint         with it, a hint bought
          --puzzle CODE    open a daily puzzle (D-2026-12-25) or an endless one (E8N-4K7Q) by its code
          --show ID        open a screen or popup for a look; screen ids: {string.Join(", ", ScreenCatalog.Ids)};
                           popup ids: {string.Join(", ", PopupCatalog.Ids)}
          --size WxH       open the window at that size instead of where it was left
          --screenshot FILE  save a picture of the window after --frames N frames (30 unless given) and quit
          --version        print the version and quit
          --help           print this and quit
        --level, --puzzle and --show play in a temporary data folder, so your own save is untouched.

        Keys:
          Escape                 back one screen; closes the top popup first; on the home screen, twice quits
          Tab, Shift+Tab, arrows move the focus ring; Enter or Space presses the focused button
          on the board:          Tab or 1-9 take a piece, the arrows move it a grid unit, Enter or Space
                                 drops it, Escape sends it back to the tray, Page Up and Page Down turn the
                                 tray's pages, H shows the hint's price and H again buys it, R resets
          Ctrl+Z                 undo the last move; Ctrl+Shift+Z or Ctrl+Y redo it
          F11                    fullscreen on and off
          gamepad                d-pad or left stick to move, A to press or drop, B back, X hint (X again buys), Y next piece

        Daily: one puzzle a calendar date, 10 coins for its first solve. Endless: a new puzzle of 4 to 16
        pieces and a grade (Relaxed, Normal, Hard, Fiendish) each time. One game runs per data folder;
        a second launch brings the running one to the front.

        """;

    /// <summary>The packs --level takes, in their order.</summary>
    public static readonly string[] PackIds = ["first-steps", "warm-up", "shapes", "patchwork", "mosaic", "stained-glass", "shards", "crystal", "labyrinth"];
}
