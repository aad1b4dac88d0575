/*
 * Checks the mesh a text label builds: its size and place for several alignments, its vertex count
 * as the text changes, and what is logged when the font file is missing. The tests put a label on
 * a UiFixture canvas. Those that read the mesh first give the font an atlas of plain boxes, so
 * that the outermost vertices match the measured text exactly, with no glyph bearings between
 * them.
 */
using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class TextLabelTests
{
    // an atlas whose glyphs are full boxes: each as wide as its advance and as tall as the line (ascent + descent)
    private static void GiveBoxAtlas(Font font, string text)
    {
        // Glyph sizes are given in atlas pixels, so the advance and line height, which are per
        // unit of font size, are scaled by the same px that the atlas is told.
        const float px = 100f;
        var glyphs = new Dictionary<int, Glyph>();
        foreach (var ch in text)
            glyphs[ch] = new Glyph(0, 0, font.Advance(ch) * px, (font.Ascent + font.Descent) * px, 0, 0);
        font.Atlas = new GlyphAtlas(new Texture("box", 1, 1, new byte[] { 255, 255, 255, 255 }), px, glyphs);
    }

    private static TextLabel NewLabel(UiFixture ui, string text)
    {
        var label = new SceneObject("label", ui.Canvas.SceneObject).AddComponent<TextLabel>();
        label.Text = text;
        return label;
    }

    private static (float MinX, float MaxX, float MinY, float MaxY) Bounds(MeshBuilder mb)
    {
        // The limits start inverted so that the first vertex replaces them all; a mesh without
        // vertices would come back with MinX above MaxX.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i < mb.VertexCount; i++)
        {
            var p = mb.Vertices[i].position;
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        return (minX, maxX, minY, maxY);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    [InlineData(TextAnchor.MiddleLeft)]
    [InlineData(TextAnchor.UpperRight)]
    public void Text_sits_in_its_rectangle_as_the_alignment_says(TextAnchor alignment)
    {
        using var ui = new UiFixture();
        var label = NewLabel(ui, "Level 12");
        label.Rect.SizeDelta = new Vector2(800, 300);
        label.FontSize = 60;
        label.Alignment = alignment;
        GiveBoxAtlas(label.Font, label.Text);

        var b = Bounds(label.GetMesh());
        var size = label.PreferredSize;
        Assert.Equal(size.X, b.MaxX - b.MinX, 2);
        Assert.Equal(size.Y, b.MaxY - b.MinY, 2);
        // The anchor's number counts along rows of three: 5 gives column 2 (right) and row 1
        // (middle).
        var h = (int)alignment % 3;
        var v = (int)alignment / 3;
        // The rectangle is 800 by 300 around the origin with y pointing up, so its edges are at
        // ±400 and ±150. Right-aligned text 300 wide would start at 400 - 300 = 100.
        var expectLeft = h switch { 0 => -400f, 1 => -size.X / 2, _ => 400f - size.X };
        var expectTop = v switch { 0 => 150f, 1 => size.Y / 2, _ => -150f + size.Y };
        Assert.Equal(expectLeft, b.MinX, 2);
        Assert.Equal(expectTop, b.MaxY, 2);
    }

    [Fact]
    public void A_change_of_text_rebuilds_the_mesh_and_a_label_is_no_pointer_target()
    {
        using var ui = new UiFixture();
        var label = NewLabel(ui, "ab");
        GiveBoxAtlas(label.Font, "abcd");
        // Each box takes four vertices, so two letters make 8.
        Assert.Equal(8, label.GetMesh().VertexCount);
        label.Text = "abcd";
        Assert.Equal(16, label.GetMesh().VertexCount);
        label.Text = "a\nb c"; // three boxes: the space has none in this atlas, the line break none at all
        Assert.Equal(12, label.GetMesh().VertexCount);
        Assert.False(label.PointerTarget);
    }

    [Fact]
    public void A_label_with_a_missing_font_logs_the_file_and_the_frame_goes_on()
    {
        using var ui = new UiFixture();
        var label = NewLabel(ui, "hello");
        label.FontName = "NotShipped";
        // An exception that escaped a frame would end the test here, before the log is looked at.
        ui.Run.Frames(2);
        Assert.Contains(Log.Recent, r => r.Level == LogLevel.Exception && r.Message.StartsWith("[TextLabel]") && r.Message.Contains("NotShipped.ttf"));
    }
}
