using Quadrelle.Platform;

namespace ferrix.Tangrove;

public sealed partial class GameScene
{
    /// <summary>
    /// "--level PACK N [--place K] [--hint]": open level N (from 1) of a pack, optionally with its first K
    /// pieces at their solved places and one hint bought, for looking at a level or taking a picture of it.
    /// </summary>
    public sealed record LaunchOptions(string PackId, int LevelNumber, int Place, bool Hint)
    {
        /// <summary>Places pieces or buys a hint, so the run should not touch the player's save.</summary>
        public bool Stages => Place > 0 || Hint;

        public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string problem)
        {
            options = new LaunchOptions("", 0, 0, false);
            problem = "";
            if (args.Count < 3 || !int.TryParse(args[2], out var number) || number < 1)
            {
                problem = "--level needs a pack id and a level number from 1, e.g. --level first-steps 3";
                return false;
            }
            int place = 0;
            var hint = false;
            for (var i = 3; i < args.Count; i++)
            {
                switch (args[i])
                {
                    case "--hint": hint = true; break;
                    case "--place":
                        if (i + 1 >= args.Count || !int.TryParse(args[i + 1], out place) || place < 0)
                        {
                            problem = "--place needs a number of pieces from 0, e.g. --place 3";
                            return false;
                        }
                        i++;
                        break;
                    default:
                        problem = $"unknown argument '{args[i]}' after --level (known: --place K, --hint)";
                        return false;
                }
            }
            options = new LaunchOptions(args[1], number, place, hint);
            return true;
        }
    }
}
