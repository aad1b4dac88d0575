/*
 * Checks the controls built by Widgets: how large counts are shortened, how text is fitted to its
 * space, that icon shapes stay inside their box, and how buttons answer the pointer. The layout
 * tests start a headless runner, build a canvas, and run frames before measuring, because fitting
 * happens while frames run. The two button tests use ProgressScene instead, since it brings both a
 * runner and the sound manager whose playing sources they inspect.
 */
using System.Numerics;
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Quadrelle.Tests.Progress;
using Xunit;

namespace Quadrelle.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Shortening starts at exactly 100,000 and cuts digits: 1,299,999 stays 1.2M, a decimal of
    /// zero is left out (2M), and thousands get no decimal (123K). A negative count follows its
    /// magnitude, so -250,000 reads -250K.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(150, "150")]
    [InlineData(99_999, "99999")]
    [InlineData(100_000, "100K")]
    [InlineData(123_456, "123K")]
    [InlineData(1_234_567, "1.2M")]
    [InlineData(1_299_999, "1.2M")] // cut, not rounded up
    [InlineData(2_000_000, "2M")]
    [InlineData(2_147_483_647, "2.1B")]
    [InlineData(-250_000, "-250K")]
    public void Counts_read_in_full_below_a_hundred_thousand_and_compactly_above(long value, string expected) =>
        Assert.Equal(expected, Widgets.CompactNumber(value));

    /// <summary>
    /// The raw digits are assigned straight to the label, so the shortening has to come from the
    /// pill itself during the following frames. Text then reads back in its shortened form.
    /// </summary>
    [Theory]
    [InlineData("150", "150")]
    [InlineData("99999", "99999")]
    [InlineData("123456", "123K")]
    [InlineData("2147483647", "2.1B")]
    public void A_counter_keeps_its_number_inside_the_pill(string written, string shown)
    {
        using var run = new HeadlessRunner();
        var canvas = Canvas.Create();
        var amount = Widgets.CounterPill(canvas.SceneObject, "coins", IconKind.Coin, 230);
        run.Frames();
        amount.Text = written; // as the currency store writes it
        run.Frames();
        Assert.Equal(shown, amount.Text);
        var pill = amount.SceneObject.Parent!.Rect;
        var textWidth = amount.Font.MeasureWidth(amount.Text, amount.FontSize);
        // Right edge of the label relative to the pill's centre. Subtracting the text width gives
        // where the digits begin. With a pill 230 wide, they must begin no further left than -115
        // + 60 = -55.
        var right = amount.Rect.LocalPosition.X + amount.Rect.Size.X / 2;
        Assert.True(right - textWidth >= -pill.Size.X / 2 + 60, $"{shown} at size {amount.FontSize} runs into the coin");
        Assert.True(right <= pill.Size.X / 2);
    }

    [Fact]
    public void A_long_title_shrinks_to_its_box_and_grows_back_for_a_short_one()
    {
        using var run = new HeadlessRunner();
        var canvas = Canvas.Create();
        var label = Widgets.Label(canvas.SceneObject, "title", "LEVEL 1", Look.Title, bold: true, width: 260);
        label.SceneObject.AddComponent<FittedText>();
        run.Frames();
        Assert.Equal(Look.Title, label.FontSize);
        label.Text = "STAINED GLASS";
        run.Frames();
        // Half a unit of slack over the 260 box allows for rounding in the fitted size.
        Assert.True(label.Font.MeasureWidth(label.Text, label.FontSize) <= 260.5f);
        // Shrinking must not be permanent: a shorter text has to bring back the full title size,
        // not keep the reduced one.
        label.Text = "LEVEL 2";
        run.Frames();
        Assert.Equal(Look.Title, label.FontSize);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_icon_is_a_mesh_inside_its_box(IconKind kind)
    {
        using var run = new HeadlessRunner();
        var canvas = Canvas.Create();
        var icon = Widgets.Icon(canvas.SceneObject, "icon", kind, 100);
        // The short side is 60, so vertices may reach 30 from the centre on both axes; the extra
        // 0.01 below absorbs float error. The mesh is fetched after the resize so that it reflects
        // the new box.
        icon.Rect.SizeDelta = new Vector2(100, 60); // a box that is not square keeps the icon inside its short side
        var mesh = icon.GetMesh();
        Assert.True(mesh.IndexCount >= 3 && mesh.IndexCount % 3 == 0);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.GetVertex(i).position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
            Assert.InRange(p.X, -30.01f, 30.01f);
            Assert.InRange(p.Y, -30.01f, 30.01f);
        }
    }

    /// <summary>
    /// Built from the enum itself, so a newly added icon kind is tested without editing this class.
    /// </summary>
    public static TheoryData<IconKind> Kinds => new(Enum.GetValues<IconKind>());

    [Fact]
    public void A_pill_is_heard_once_per_click_and_shrinks_while_held()
    {
        using var s = new ProgressScene();
        var canvas = Canvas.Create();
        var clicks = 0;
        var pill = Widgets.Pill(canvas.SceneObject, "play", "Play", Look.PrimaryPill, PillStyle.Primary, IconKind.Play);
        pill.Clicked += () => clicks++;
        s.Run.Frames();
        // Read after the frames have laid the pill out, and kept so that press and release land on
        // the same point even though the pill shrinks in between.
        var at = pill.Rect.Position;

        s.Run.PointerDown(at);
        Assert.Equal(Look.PressedScale, pill.Rect.LocalScale.X, 3);
        s.Run.PointerUp(at);
        Assert.Equal(1f, pill.Rect.LocalScale.X);
        Assert.Equal(1, clicks);
        Assert.Single(s.Sound.playingAudioSources, p => p.soundInfo.id == GameSounds.ButtonClickSoundId);
    }

    [Fact]
    public void A_button_that_cannot_be_used_neither_shrinks_nor_sounds()
    {
        using var s = new ProgressScene();
        var canvas = Canvas.Create();
        var button = Widgets.IconButton(canvas.SceneObject, "settings", IconKind.Gear);
        button.Interactable = false;
        s.Run.Frames();
        s.Run.PointerDown(button.Rect.Position);
        Assert.Equal(1f, button.Rect.LocalScale.X);
        s.Run.PointerUp(button.Rect.Position);
        Assert.Empty(s.Sound.playingAudioSources);
    }
}
