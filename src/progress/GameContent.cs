using System.Globalization;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>The bundles and packs the game ships, with their level files from assets/levels/&lt;pack id&gt;/.</summary>
public static class GameContent
{
    public const int StartingCoins = 150;
    public const int StartingStars = 0;
    public const int HintCoinCost = 50;
    public const int NumLevelsForReward = 10;
    public const int NumCoinsRewarded = 100;

    private sealed record PackPlan(string Id, string Name, string Description, PackUnlockType Unlock, int Amount);

    private static readonly (string Bundle, PackPlan[] Packs)[] plan =
    {
        ("Starter", new[]
        {
            new PackPlan("first-steps", "First Steps", "Four or five pieces to get the feel", PackUnlockType.None, 0),
            new PackPlan("warm-up", "Warm Up", "Five or six pieces", PackUnlockType.None, 0),
            new PackPlan("shapes", "Shapes", "Six or seven pieces", PackUnlockType.Stars, 10),
        }),
        ("Classic", new[]
        {
            new PackPlan("patchwork", "Patchwork", "Seven or eight pieces", PackUnlockType.Stars, 25),
            new PackPlan("mosaic", "Mosaic", "Eight or nine pieces", PackUnlockType.Coins, 500),
            new PackPlan("stained-glass", "Stained Glass", "Nine or ten pieces", PackUnlockType.Coins, 1000),
        }),
        ("Master", new[]
        {
            new PackPlan("shards", "Shards", "Ten to twelve pieces", PackUnlockType.Stars, 60),
            new PackPlan("crystal", "Crystal", "Twelve to fourteen pieces", PackUnlockType.Coins, 2000),
            new PackPlan("labyrinth", "Labyrinth", "Fourteen to sixteen pieces", PackUnlockType.Coins, 3000),
        }),
    };

    /// <summary>
    /// The three bundles. A pack whose folder is missing or empty is kept (so ids and prices stay put)
    /// with no levels, and an error names the folder.
    /// </summary>
    public static List<BundleInfo> CreateBundles(TextAssets assets)
    {
        var bundles = new List<BundleInfo>();
        foreach (var (bundleName, packs) in plan)
        {
            var bundle = new BundleInfo { bundleName = bundleName };
            foreach (var p in packs)
            {
                var pack = new PackInfo
                {
                    packId = p.Id,
                    packName = p.Name,
                    packDescription = p.Description,
                    unlockType = p.Unlock,
                    unlockAmount = p.Amount,
                };
                foreach (var name in LevelFileNames(assets, p.Id)) pack.levelFiles.Add(TextAsset.FromAssets(assets, name));
                if (pack.levelFiles.Count == 0) Log.Error($"[GameContent] No level files in {Path.Combine(assets.Root, "levels", p.Id)}");
                bundle.packInfos.Add(pack);
            }
            bundles.Add(bundle);
        }
        return bundles;
    }

    /// <summary>
    /// The level files of a pack in play order, as the level generator names them: the file without a
    /// number first ("level.json"), then "level_N.json" by N (so level_10 comes after level_9).
    /// </summary>
    public static List<string> LevelFileNames(TextAssets assets, string packId)
    {
        var found = new List<(long Order, string Name)>();
        foreach (var name in assets.List("levels/" + packId, "*.json"))
            found.Add((LevelOrder(Path.GetFileNameWithoutExtension(name)), name));
        found.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.Name, b.Name));
        return found.ConvertAll(f => f.Name);
    }

    /// <summary>The number after the last underscore, or 0 for a name without one.</summary>
    internal static long LevelOrder(string stem)
    {
        var at = stem.LastIndexOf('_');
        if (at < 0) return 0;
        var digits = stem[(at + 1)..];
        return digits.Length > 0 && digits.All(char.IsAsciiDigit)
               && long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
