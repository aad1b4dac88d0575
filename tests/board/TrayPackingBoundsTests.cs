/*
 * Runs TrayPacking.Pack on trays at or near the limits of a page and checks the slots it fills in
 * against rules, not fixed positions, so another layout that keeps page and gap also passes.
 */
using System.Numerics;
using ferrix.Tangrove;
using Xunit;

namespace Quadrelle.Tests.Board;

/// <summary>
/// Wherever the packing puts them, pieces lie inside their page and apart by at least the gap, however
/// tight the rows come to the page's height or width.
/// </summary>
[Collection(TestCollections.Geometry)]
public class TrayPackingBoundsTests
{
    /// <summary>
    /// With a gap of 10, two rows of 46 need 102 and must not share a page of 100, while two of 45
    /// need exactly 100.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2, float> Trays => new()
    {
        // what, sizes (at scale 1), the page, the gap
        { "two full-width rows that fit only without the gap between them", [new(100, 46), new(100, 46)], new(100, 100), 10 },
        { "two rows that fit with the gap, to the unit", [new(100, 45), new(100, 45)], new(100, 100), 10 },
        { "a row that fits beside its neighbour only without the gap", [new(46, 50), new(46, 50)], new(100, 100), 10 },
        { "low pieces stacked under a tall one just within the height", [new(40, 100), new(40, 45), new(40, 45), new(40, 46)], new(100, 100), 10 },
        { "many mixed pieces over several pages", [new(30, 70), new(60, 20), new(25, 25), new(90, 40), new(10, 90), new(45, 45), new(70, 15), new(20, 60)], new(100, 100), 8 },
    };

    [Theory]
    [MemberData(nameof(Trays))]
    public void Every_piece_lies_inside_its_page_and_clear_of_the_others_by_the_gap(string what, Vector2[] sizes, Vector2 page, float gap)
    {
        // One slot per piece, in the order of the sizes, so slots[i] is compared with sizes[i].
        var slots = new TrayPacking.Slot[sizes.Length];
        var pages = TrayPacking.Pack(sizes, 1f, page, gap, slots, new int[sizes.Length]);
        const float e = 1e-3f;
        for (var i = 0; i < sizes.Length; i++)
        {
            var (min, max) = Box(slots[i], sizes[i]);
            Assert.InRange(slots[i].Page, 0, pages - 1);
            // A page runs right from x 0 and down from y 0: a piece 45 high at the top has its
            // centre at -22.5 and spans -45 to 0.
            Assert.True(min.X >= -e && max.X <= page.X + e && min.Y >= -page.Y - e && max.Y <= e,
                $"{what}: piece {i} lies at {min}..{max}, outside its page of {page}");
            for (var j = i + 1; j < sizes.Length; j++)
            {
                if (slots[j].Page != slots[i].Page) continue;
                var (otherMin, otherMax) = Box(slots[j], sizes[j]);
                // The gap on one axis is enough: full-width rows at -45..0 and -100..-55 overlap
                // in x but pass on y, as -45 is -55 + 10.
                var apart = min.X >= otherMax.X + gap - e || otherMin.X >= max.X + gap - e
                    || min.Y >= otherMax.Y + gap - e || otherMin.Y >= max.Y + gap - e;
                Assert.True(apart, $"{what}: pieces {i} and {j} are closer than {gap}");
            }
        }
    }

    /// <summary>
    /// The size is used unscaled, which holds only while Pack is called with scale 1.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(TrayPacking.Slot slot, Vector2 size) => (slot.Centre - size * 0.5f, slot.Centre + size * 0.5f);
}
