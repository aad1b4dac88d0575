using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class TemplateCopyTests
{
    private sealed class Row : Component
    {
        public TextLabel? label;          // inside the template
        public Image? outside;            // outside it
        public List<SceneObject> parts = new();
        public int number = 7;
        [NotCopied] public int cache = 99;
        public int createdCount;
        public override void OnCreate() => createdCount++;
    }

    [Fact]
    public void References_inside_the_copied_tree_point_at_the_copies_and_others_keep_their_target()
    {
        using var ui = new UiFixture();
        var shared = ui.Box("shared", Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!;
        var template = ui.Box("row", new Vector2(0, 200), new Vector2(300, 80));
        var labelObj = new SceneObject("label", template);
        var row = template.AddComponent<Row>();
        row.label = labelObj.AddComponent<TextLabel>();
        row.label.Text = "Row 1";
        row.outside = shared;
        row.parts.Add(labelObj);
        row.parts.Add(shared.SceneObject);
        row.number = 12;
        row.cache = 5;

        var copyObj = template.Copy(ui.Canvas.SceneObject);
        var copy = copyObj.GetComponent<Row>()!;

        Assert.NotSame(row, copy);
        Assert.Same(copyObj.FindChild("label")!.GetComponent<TextLabel>(), copy.label);
        Assert.Equal("Row 1", copy.label!.Text);
        Assert.Same(shared, copy.outside);
        Assert.NotSame(row.parts, copy.parts);
        Assert.Same(copyObj.FindChild("label"), copy.parts[0]);
        Assert.Same(shared.SceneObject, copy.parts[1]);
        Assert.Equal(12, copy.number);
        Assert.Equal(99, copy.cache);
        Assert.Equal(2, copy.createdCount); // the template's one, copied, and the copy's own creation
        Assert.Equal(template.Rect.SizeDelta, copyObj.Rect.SizeDelta);
        Assert.Equal(ui.Canvas.SceneObject, copyObj.Parent);

        copy.label.Text = "changed";
        Assert.Equal("Row 1", row.label.Text);
    }

    [Fact]
    public void An_inactive_template_gives_inactive_copies_that_start_when_shown()
    {
        using var ui = new UiFixture();
        var template = ui.Box("row", Vector2.Zero, new Vector2(300, 80));
        var row = template.AddComponent<Row>();
        template.SetActive(false);
        Assert.Equal(1, row.createdCount);

        var copyObj = template.Copy(ui.Canvas.SceneObject);
        var copy = copyObj.GetComponent<Row>()!;
        Assert.False(copyObj.ActiveSelf);
        Assert.Equal(1, copy.createdCount); // the count copied, no creation yet
        copyObj.SetActive(true);
        Assert.Equal(2, copy.createdCount);
    }

    [Fact]
    public void A_copy_is_drawn_and_hit_like_the_template()
    {
        using var ui = new UiFixture();
        PointerRecorder.Events.Clear();
        var template = ui.Box("row", new Vector2(0, 300), new Vector2(300, 80));
        template.AddComponent<ClickOnly>();
        var copyObj = template.Copy(ui.Canvas.SceneObject);
        copyObj.Name = "copy";
        copyObj.Rect.AnchoredPosition = new Vector2(0, -300);
        ui.Run.Frames();

        ui.Run.Click(ui.Screen(new Vector2(0, -300)));

        Assert.Equal(new[] { "down:copy:0", "up:copy:0", "click:copy:0" }, PointerRecorder.Events);
        Assert.True(copyObj.GetComponent<Image>()!.GetMesh().VertexCount > 0);
    }
}
