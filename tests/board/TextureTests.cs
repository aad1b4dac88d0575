/*
 * Loads the textures listed in BoardLook.TextureNames through the runner's services and reads
 * their raw pixels, one theory case per name. A texture has to be square, opaque and a pale
 * neutral gray.
 */
using ferrix.Tangrove;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Board;

public sealed class TextureTests : IDisposable
{
    private readonly HeadlessRunner runner = new();

    public void Dispose() => runner.Dispose();

    /// <summary>
    /// Built from the game's own list, so a name added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Names => new(BoardLook.TextureNames);

    [Theory]
    [MemberData(nameof(Names))]
    public void Piece_textures_are_pale_gray_and_tile_without_a_seam(string name)
    {
        var t = runner.Services.Textures.Get(name);
        // Later one index runs along both a column and a row, which needs width and height to be
        // equal.
        Assert.Equal(t.Width, t.Height);
        var px = t.Pixels;
        // Pixels are stored row by row with four bytes each, c being 0 to 3 for red, green, blue
        // and alpha.
        int At(int x, int y, int c) => px[(y * t.Width + x) * 4 + c];
        var maxStep = 0;
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
            {
                // gray and pale, so a tint keeps its hue (plain comparisons: an assertion per pixel took most of the time)
                int r = At(x, y, 0), g = At(x, y, 1), b = At(x, y, 2), a = At(x, y, 3);
                // Green and blue must equal red exactly, so red alone can stand for brightness in
                // the steps measured below. A value of 215 still passes.
                if (g != r || b != r || r < 215 || a != 255)
                    Assert.Fail($"{name}: pixel ({x}, {y}) is {r},{g},{b},{a}, not an opaque pale gray");
                // neighbours across the wrap differ no more than neighbours inside
                maxStep = Math.Max(maxStep, Math.Abs(At(x, y, 0) - At((x + 1) % t.Width, y, 0)));
                maxStep = Math.Max(maxStep, Math.Abs(At(x, y, 0) - At(x, (y + 1) % t.Height, 0)));
            }
        var seam = 0;
        for (var i = 0; i < t.Width; i++)
        {
            seam = Math.Max(seam, Math.Abs(At(0, i, 0) - At(t.Width - 1, i, 0)));
            seam = Math.Max(seam, Math.Abs(At(i, 0, 0) - At(i, t.Height - 1, 0)));
        }
        Assert.True(seam <= maxStep, $"{name}: seam step {seam} against {maxStep} inside");
    }
}
