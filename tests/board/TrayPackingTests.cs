using System.Numerics;
using ferrix.Tangrove;
using Xunit;

namespace Quadrelle.Tests.Board;

[Collection(TestCollections.Geometry)]
public class TrayPackingTests
{
    private static (int pages, TrayPacking.Slot[] slots) Pack(Vector2[] sizes, float scale, Vector2 page, float gap = 10)
    {
        var slots = new TrayPacking.Slot[sizes.Length];
        var pages = TrayPacking.Pack(sizes, scale, page, gap, slots, new int[sizes.Length]);
        return (pages, slots);
    }

    public static IEnumerable<object[]> Layouts => new[]
    {
        // two 1 × 1 side by side at scale 100 on a 300 × 100 page: the row of 210 in the middle, x 45..255
        new object[] { new[] { new Vector2(1, 1), new Vector2(1, 1) }, 300f, 1, new[] { (0, 95f, -50f), (0, 205f, -50f) } },
        // the taller goes first, whatever its place in the list; the row as tall as it, the short one level with its top
        new object[] { new[] { new Vector2(1, 0.5f), new Vector2(1, 1) }, 300f, 1, new[] { (0, 205f, -25f), (0, 95f, -50f) } },
        // a third does not fit beside them: a page of its own, in the middle
        new object[] { new[] { new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1) }, 300f, 2, new[] { (0, 95f, -50f), (0, 205f, -50f), (1, 150f, -50f) } },
        // two low pieces stack in the column beside the tall one (45 + 10 + 45 = 100), the row 310 wide on 320
        new object[] { new[] { new Vector2(2, 1), new Vector2(1, 0.45f), new Vector2(1, 0.45f) }, 320f, 1, new[] { (0, 105f, -50f), (0, 265f, -22.5f), (0, 265f, -77.5f) } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Pieces_lie_tallest_first_in_rows_in_the_middle_stacking_low_ones_and_start_a_page_when_one_is_full(
        Vector2[] sizes, float pageWidth, int pages, (int page, float x, float y)[] expected)
    {
        var (used, slots) = Pack(sizes, 100f, new Vector2(pageWidth, 100));
        Assert.Equal(pages, used);
        for (var i = 0; i < sizes.Length; i++)
        {
            Assert.Equal(expected[i].page, slots[i].Page);
            Assert.Equal(expected[i].x, slots[i].Centre.X, 2);
            Assert.Equal(expected[i].y, slots[i].Centre.Y, 2);
        }
    }

    [Theory]
    // fits at the largest: taken
    [InlineData(50, 80, 80f, 1)]
    // does not fit on one page even at the smallest: the smallest, for the fewest pages
    [InlineData(200, 300, 200f, 2)]
    // in between: the largest on one page, two 1 × 1 side by side with a gap of 10 on a 300 wide page
    [InlineData(50, 300, 145f, 1)]
    public void The_tray_scale_is_the_largest_on_one_page_or_the_smallest_when_pages_are_needed(float min, float max, float scale, int pages)
    {
        var sizes = new[] { new Vector2(1, 1), new Vector2(1, 1) };
        var (s, p) = TrayPacking.ChooseScale(sizes, min, max, new Vector2(300, 200), 10, new TrayPacking.Slot[2], new int[2]);
        Assert.Equal(pages, p);
        Assert.Equal(scale, s, 0);
    }
}
