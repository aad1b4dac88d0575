using ferrix.Tangrove;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Generator;

[Collection(TestCollections.LevelMaking)]
public class LevelFileCheckerTests
{
    public LevelFileCheckerTests() => Log.ClearRecent();

    // A 2 x 2 board cut into a left and a right half, each of two triangles.
    private const string Good =
        "{\"timestamp\":1797985256661,\"grid_size\":2,\"polygons\":[" +
        "{\"bounds\":[0,0,1,2],\"triangle_points\":[0,0,0,2,1,2,1,2,1,0,0,0]}," +
        "{\"bounds\":[1,0,1,2],\"triangle_points\":[0,0,0,2,1,2,1,2,1,0,0,0]}]}";

    [Fact]
    public void A_tiled_board_passes() => Assert.Null(LevelFileChecker.Check(Good));

    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("[1,2]", "root is not an object")]
    [InlineData("{\"grid_size\":2,\"timestamp\":1,\"polygons\":[]}", "members are")]
    [InlineData("{\"timestamp\":\"1\",\"grid_size\":2,\"polygons\":[]}", "\"timestamp\" is not an unsigned integer")]
    [InlineData("{\"timestamp\":-5,\"grid_size\":2,\"polygons\":[]}", "\"timestamp\" is not an unsigned integer")]
    [InlineData("{\"timestamp\":1,\"grid_size\":2.5,\"polygons\":[]}", "\"grid_size\" is not an integer")]
    [InlineData("{\"timestamp\":1,\"grid_size\":0,\"polygons\":[]}", "\"grid_size\" is 0")]
    [InlineData("{\"timestamp\":1,\"grid_size\":2,\"polygons\":{}}", "\"polygons\" is not an array")]
    [InlineData("{\"timestamp\":1,\"grid_size\":2,\"polygons\":[]}", "cover an area of 0, not 4")]
    [InlineData("{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{\"triangle_points\":[],\"bounds\":[]}]}", "expected [bounds, triangle_points]")]
    [InlineData("{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{\"bounds\":[0,0,2],\"triangle_points\":[0,0,0,2,2,2]}]}", "not an array of 4 numbers")]
    [InlineData("{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{\"bounds\":[0,0,2,2],\"triangle_points\":[0,0,0,2,2]}]}", "not a positive multiple of 6")]
    [InlineData("{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{\"bounds\":[0,0,2,2],\"triangle_points\":[0,0,0,2,\"2\",2]}]}", "not an array of numbers")]
    // beyond what any shipped or generated level needs
    [InlineData("{\"timestamp\":1,\"grid_size\":10000000,\"polygons\":[]}", "\"grid_size\" is 10000000, at most 128")]
    [InlineData("{\"timestamp\":1,\"grid_size\":2147483647,\"polygons\":[]}", "at most 128")]
    // a member name that is an unpaired surrogate escape
    [InlineData("{\"\\udc00\":1,\"grid_size\":2,\"polygons\":[]}", "unreadable text")]
    public void Malformed_files_are_named_for_their_fault(string text, string problem) =>
        Assert.Contains(problem, LevelFileChecker.Check(text));

    [Fact]
    public void Piece_and_point_counts_beyond_the_limits_are_refused()
    {
        var piece = "{\"bounds\":[0,0,1,1],\"triangle_points\":[0,0,0,1,1,1]}";
        var many = $"{{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{string.Join(",", Enumerable.Repeat(piece, LevelLimits.MaxPieces + 1))}]}}";
        Assert.Contains("holds 257 pieces, at most 256", LevelFileChecker.Check(many));

        var points = string.Join(",", Enumerable.Repeat("0,0,0,1,1,1", LevelLimits.MaxTrianglePoints / 6 + 1));
        var long_ = $"{{\"timestamp\":1,\"grid_size\":2,\"polygons\":[{{\"bounds\":[0,0,1,1],\"triangle_points\":[{points}]}}]}}";
        Assert.Contains("numbers, at most 3072", LevelFileChecker.Check(long_));

        Assert.StartsWith("too large", LevelFileChecker.Check(new string(' ', LevelLimits.MaxFileChars + 1)));
    }

    [Theory]
    // a corner past its piece's box
    [InlineData("[0,0,1,2],\"triangle_points\":[0,0,0,2,1.5,2,1,2,1,0,0,0]", "outside its bounds")]
    // a box wider than its triangles
    [InlineData("[0,0,1.5,2],\"triangle_points\":[0,0,0,2,1,2,1,2,1,0,0,0]", "do not match its triangles")]
    // the left half moved onto the right one: overlap and a hole of equal area
    [InlineData("[1,0,1,2],\"triangle_points\":[0,0,0,2,1,2,1,2,1,0,0,0]", "overlaps")]
    // the left half pushed off the board
    [InlineData("[-1,0,1,2],\"triangle_points\":[0,0,0,2,1,2,1,2,1,0,0,0]", "leave the board")]
    // one triangle missing: a hole
    [InlineData("[0,0,1,2],\"triangle_points\":[0,0,0,2,1,2]", "cover an area of 3, not 4")]
    // a piece whose solved place lies between grid units, where no drop can put it
    [InlineData("[0,0.5,1,2],\"triangle_points\":[0,0,0,2,1,2,1,2,1,0,0,0]", "rests at [0, 0.5], not at a whole grid position")]
    [InlineData("[0.25,0,1,2],\"triangle_points\":[0,0,0,2,1,2,1,2,1,0,0,0]", "rests at [0.25, 0], not at a whole grid position")]
    public void Geometry_faults_in_the_first_piece_are_found(string firstPiece, string problem)
    {
        var text = Good.Replace("[0,0,1,2],\"triangle_points\":[0,0,0,2,1,2,1,2,1,0,0,0]", firstPiece);
        Assert.NotEqual(Good, text);
        Assert.Contains(problem, LevelFileChecker.Check(text));
    }

    [Fact]
    public void A_sliver_overlap_smaller_than_any_float_tolerance_is_caught()
    {
        // the left half's top corner reaches 2^-20 into the right half; the areas still sum to 4
        var text = Good.Replace("[0,0,1,2],\"triangle_points\":[0,0,0,2,1,2,1,2,1,0,0,0]",
            "[0,0,1.00000095367431640625,2],\"triangle_points\":[0,0,0,2,1.00000095367431640625,2,1.00000095367431640625,2,1,0,0,0]");
        Assert.NotNull(LevelFileChecker.Check(text));
    }
}
