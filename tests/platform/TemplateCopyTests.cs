/*
 * Checks what SceneObject.Copy makes of a template's fields, containers, plain objects and
 * listeners. The common rule: a reference into the copied tree is pointed at its counterpart in
 * the copy, and one that leads outside keeps its target. The tests build a template, copy it, and
 * then compare the two or click to see which one reacts. Order matters: a copy's fields are filled
 * before its OnCreate, and listeners that a component adds in OnCreate or OnStart are added again
 * by the copy itself, so Copy must leave them out.
 */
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
        /// <summary>
        /// Copy passes this field by, so a copy starts from the initialiser's 99, whatever the
        /// template holds.
        /// </summary>
        [NotCopied] public int cache = 99;
        /// <summary>
        /// Copied like an ordinary field, so it also shows the order of steps. Filling the fields
        /// after OnCreate would overwrite the copy's own count and leave 1, not 2.
        /// </summary>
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
        // One entry inside the tree and one outside, so the copied list has to settle each
        // reference by itself.
        row.parts.Add(shared.SceneObject);
        // Neither 12 nor 5 is an initial value, so a copied field can be told from a fresh one.
        row.number = 12;
        row.cache = 5;

        var copyObj = template.Copy(ui.Canvas.SceneObject);
        var copy = copyObj.GetComponent<Row>()!;

        Assert.NotSame(row, copy);
        Assert.Same(copyObj.FindChild("label")!.GetComponent<TextLabel>(), copy.label);
        Assert.Equal("Row 1", copy.label!.Text);
        Assert.Same(shared, copy.outside);
        // With a shared list, pointing an entry at the copy's label would change the template too.
        Assert.NotSame(row.parts, copy.parts);
        Assert.Same(copyObj.FindChild("label"), copy.parts[0]);
        Assert.Same(shared.SceneObject, copy.parts[1]);
        Assert.Equal(12, copy.number);
        Assert.Equal(99, copy.cache);
        Assert.Equal(2, copy.createdCount); // the template's one, copied, and the copy's own creation
        Assert.Equal(template.Rect.SizeDelta, copyObj.Rect.SizeDelta);
        Assert.Equal(ui.Canvas.SceneObject, copyObj.Parent);

        // Written through the copy and read through the template, to show that these are two
        // separate labels.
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
        // Row was added while the template was active, so its OnCreate has already run;
        // deactivating does not undo that.
        Assert.Equal(1, row.createdCount);

        var copyObj = template.Copy(ui.Canvas.SceneObject);
        var copy = copyObj.GetComponent<Row>()!;
        Assert.False(copyObj.ActiveSelf);
        Assert.Equal(1, copy.createdCount); // the count copied, no creation yet
        // Runs the OnCreate that was put off until now, which takes the copied 1 to 2.
        copyObj.SetActive(true);
        Assert.Equal(2, copy.createdCount);
    }

    [Fact]
    public void A_copy_is_drawn_and_hit_like_the_template()
    {
        using var ui = new UiFixture();
        // Static list: events left by another test would spoil the exact comparison below.
        PointerRecorder.Events.Clear();
        var template = ui.Box("row", new Vector2(0, 300), new Vector2(300, 80));
        template.AddComponent<ClickOnly>();
        var copyObj = template.Copy(ui.Canvas.SceneObject);
        // The recorded events carry the object's name, so a new name tells the copy's from the
        // template's.
        copyObj.Name = "copy";
        // 600 below the template, so the two boxes of height 80 do not overlap and the click lands
        // on the copy.
        copyObj.Rect.AnchoredPosition = new Vector2(0, -300);
        ui.Run.Frames();

        ui.Run.Click(ui.Screen(new Vector2(0, -300)));

        Assert.Equal(new[] { "down:copy:0", "up:copy:0", "click:copy:0" }, PointerRecorder.Events);
        // Vertices in the mesh show that the copied Image has something to draw.
        Assert.True(copyObj.GetComponent<Image>()!.GetMesh().VertexCount > 0);
    }
}

/// <summary>Listeners a copy carries: those bound while building, never those its components add for themselves.</summary>
public class TemplateCopyListenerTests
{
    // adds itself to its own button when created and to a child's button when it starts, as popups and rows do
    private sealed class SelfWiring : Component
    {
        /// <summary>
        /// Given from outside and copied. In a copy it must already point at the copy's own child
        /// when OnStart subscribes to it.
        /// </summary>
        public Button? childButton;
        public int ownClicks, childClicks, built;
        /// <summary>
        /// Looked up anew in OnCreate, so a copy subscribes to its own button without needing the
        /// template's value.
        /// </summary>
        [NotCopied] private Button? own;

        public override void OnCreate()
        {
            own = GetComponent<Button>();
            // If Copy carried this listener over as well, the copy would have two of them and
            // count each click twice.
            own!.Clicked += () => ownClicks++;
        }

        public override void OnStart()
        {
            if (childButton != null) childButton.Clicked += OnChildClicked;
        }

        private void OnChildClicked() => childClicks++;
        public void OnBuilt() => built++;
    }

    // ChildMovedIn: the child is made elsewhere and moved under the row before the row starts
    public enum Way { Direct, Pool, InactiveTemplate, ChildMovedIn }

    private static (SceneObject Template, SelfWiring Wiring) Build(UiFixture ui, Way way = Way.Direct)
    {
        var template = ui.Box("row", new Vector2(0, 400), new Vector2(300, 120));
        template.AddComponent<Button>();
        // For ChildMovedIn the child is not given the template as parent here, so it gets its
        // Button before it belongs to the row.
        var child = ui.Box("child", new Vector2(0, -200), new Vector2(100, 100), way == Way.ChildMovedIn ? null : template);
        var childButton = child.AddComponent<Button>();
        // under a plain object, so nothing else on the way down is watched
        if (way == Way.ChildMovedIn) child.SetParent(new SceneObject("holder", template), false);
        var wiring = template.AddComponent<SelfWiring>();
        wiring.childButton = childButton;
        // bound while building: a copy must keep this one, pointed at its own component
        template.GetComponent<Button>()!.Clicked += wiring.OnBuilt;
        // Lets OnStart run, so the template already holds the listeners it added itself when it is
        // copied. Without these frames the child's listener would not be there to be doubled.
        ui.Run.Frames();
        return (template, wiring);
    }

    /// <summary>
    /// Makes a copy in the given way and returns it active under the canvas, so the caller can
    /// treat the results alike. ChildMovedIn differs from Direct in how Build made the template,
    /// not in how it is copied.
    /// </summary>
    private static SceneObject CopyBy(Way way, UiFixture ui, SceneObject template)
    {
        switch (way)
        {
            case Way.Direct:
            case Way.ChildMovedIn:
                return template.Copy(ui.Canvas.SceneObject);
            case Way.Pool:
                var pool = new ferrix.ObjectPool(template, 1, ui.Canvas.SceneObject);
                return pool.GetObject(ui.Canvas.SceneObject);
            default:
                // The template has been created and started by now, but its copy begins inactive,
                // so the copy's OnCreate waits for SetActive(true) and does not run within Copy.
                template.SetActive(false);
                var copy = template.Copy(ui.Canvas.SceneObject);
                copy.SetActive(true);
                return copy;
        }
    }

    [Theory]
    [InlineData(Way.Direct)]
    [InlineData(Way.Pool)]
    [InlineData(Way.InactiveTemplate)]
    [InlineData(Way.ChildMovedIn)]
    public void A_copy_of_a_live_object_has_the_listeners_of_a_fresh_one(Way way)
    {
        using var ui = new UiFixture();
        var (template, wiring) = Build(ui, way);
        var copyObj = CopyBy(way, ui, template);
        copyObj.Rect.AnchoredPosition = new Vector2(0, -300);
        ui.Run.Frames();
        var copy = copyObj.GetComponent<SelfWiring>()!;

        ui.Run.Click(ui.Screen(new Vector2(0, -300)));
        // The child lies 200 below its row: -300 - 200 = -500. The copied row ends at -360, so
        // this click meets the child's button alone.
        ui.Run.Click(ui.Screen(new Vector2(0, -500)));

        // A 2 would mean a listener both carried over and added again. A 0 for built would mean
        // that OnBuilt was lost or still pointed at the template, which the next line checks from
        // the other side.
        Assert.Equal((1, 1, 1), (copy.ownClicks, copy.childClicks, copy.built));
        Assert.Equal((0, 0, 0), (wiring.ownClicks, wiring.childClicks, wiring.built));
    }

    [Fact]
    public void A_copy_of_a_copy_still_has_one_of_each()
    {
        using var ui = new UiFixture();
        var (template, _) = Build(ui);
        var first = template.Copy(ui.Canvas.SceneObject);
        // The first copy wires itself in these frames, so it holds both carried and self-added
        // listeners when it is copied in turn.
        ui.Run.Frames();
        var second = first.Copy(ui.Canvas.SceneObject);
        second.Rect.AnchoredPosition = new Vector2(0, -300);
        ui.Run.Frames();

        ui.Run.Click(ui.Screen(new Vector2(0, -300)));

        var copy = second.GetComponent<SelfWiring>()!;
        // If the first copy could no longer tell the listener it added from the one it was given,
        // ownClicks would be 2 here.
        Assert.Equal((1, 1), (copy.ownClicks, copy.built));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copied_button_with_a_click_sound_plays_it_once(bool throughPool)
    {
        using var s = new Quadrelle.Tests.Progress.ProgressScene();
        var canvas = Canvas.Create();
        var o = new SceneObject("button", canvas.SceneObject);
        o.Rect.SizeDelta = new Vector2(300, 120);
        o.Rect.AnchoredPosition = new Vector2(0, 500);
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        o.AddComponent<ferrix.ButtonSound>().soundId = ferrix.GameSounds.ButtonClickSoundId;
        // Gives ButtonSound its frames on the original first, so that the object copied is one
        // already in use.
        s.Run.Frames();

        var copy = throughPool
            ? new ferrix.ObjectPool(o, 1, canvas.SceneObject).GetObject(canvas.SceneObject)
            : o.Copy(canvas.SceneObject);
        // Puts the copy where the click goes, while the original stays 500 higher.
        copy.Rect.AnchoredPosition = Vector2.Zero;
        s.Run.Frames();
        s.Run.Click(canvas.Rect.TransformPoint(Vector2.Zero));

        // A sound listener both carried over and added again would leave two sources playing.
        Assert.Single(s.Sound.playingAudioSources);
    }

    private sealed class Counter : Component
    {
        public int hits;
        public Action? onHit;
    }

    [Fact]
    public void Lambdas_and_finish_actions_act_on_the_copy()
    {
        using var ui = new UiFixture();
        var template = ui.Box("coin", new Vector2(0, 400), new Vector2(100, 100));
        var counter = template.AddComponent<Counter>();
        var button = template.AddComponent<Button>();
        var label = new SceneObject("label", template).AddComponent<TextLabel>();
        // The lambdas capture this variable and not a field, so Copy has to look into their
        // closure and give the copy one that leads to its own Counter.
        var local = counter;
        button.Clicked += () => local.hits++;
        counter.onHit = () => label.Text = "hit";
        var fade = ferrix.UIAnimation.Alpha(template.AddComponent<OpacityGroup>(), 0f, 1f, 0.1f);
        // Adds 10 where the click adds 1, so the total tells which of the two ran.
        fade.OnAnimationFinished = _ => local.hits += 10;
        ui.Run.Frames();

        var copyObj = template.Copy(ui.Canvas.SceneObject);
        copyObj.Rect.AnchoredPosition = new Vector2(0, -300);
        ui.Run.Frames();
        var copy = copyObj.GetComponent<Counter>()!;
        ui.Run.Click(ui.Screen(new Vector2(0, -300)));
        copy.onHit!();
        copyObj.GetComponent<ferrix.UIAnimation>()!.Play();
        // The fade takes 0.1 seconds, so 0.3 is enough for it to end and call its finish action.
        ui.Run.Seconds(0.3f);

        // 1 from the click and 10 from the finish action. The template's 0 shows that neither
        // reached the original.
        Assert.Equal(11, copy.hits);
        Assert.Equal(0, counter.hits);
        Assert.Equal("hit", copyObj.FindChild("label")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void A_lambda_that_reaches_only_outside_the_copy_is_shared()
    {
        using var ui = new UiFixture();
        var outside = ui.Box("outside", Vector2.Zero, new Vector2(10, 10)).AddComponent<Counter>();
        var template = ui.Box("row", new Vector2(0, 400), new Vector2(100, 100));
        var counter = template.AddComponent<Counter>();
        // The closure holds just outside, so nothing in it needs pointing elsewhere. Take care
        // when adding lambdas to this method: locals captured in one scope share a closure, and
        // capturing template or counter would bring the copied tree into it.
        counter.onHit = () => outside.hits++;

        var copy = template.Copy(ui.Canvas.SceneObject).GetComponent<Counter>()!;
        copy.onHit!();
        counter.onHit();

        // One hit through the copy and one through the template, both on the same Counter.
        Assert.Equal(2, outside.hits);
    }
}

public class TemplateCopyContainerTests
{
    /// <summary>
    /// Compared by value, target and index together, so the test can write the expected copy as a
    /// new Slot.
    /// </summary>
    public readonly record struct Slot(SceneObject target, int index);
    public sealed record Link(SceneObject target, string name);

    private sealed class Holder : Component
    {
        public Dictionary<string, SceneObject> byName = new();
        /// <summary>
        /// Here the keys are the references, so a copy has to store its entries anew under the
        /// copied objects.
        /// </summary>
        public Dictionary<SceneObject, int> byObject = new();
        public Slot slot;
        public Link? link;
        public Link? farLink;
        public List<Slot> slots = new();
        public Slot[] slotArray = Array.Empty<Slot>();
        public Vector2[] points = Array.Empty<Vector2>();
    }

    [Fact]
    public void Dictionaries_records_and_structs_are_copied_with_their_references_pointed_at_the_copies()
    {
        using var ui = new UiFixture();
        var far = ui.Box("far", Vector2.Zero, new Vector2(10, 10));
        var template = ui.Box("row", Vector2.Zero, new Vector2(100, 100));
        var part = new SceneObject("part", template);
        var h = template.AddComponent<Holder>();
        h.byName["part"] = part;
        h.byName["far"] = far;
        h.byObject[part] = 3;
        h.slot = new Slot(part, 1);
        h.link = new Link(part, "p");
        h.farLink = new Link(far, "f");
        h.slots.Add(new Slot(part, 2));
        // An inside and an outside target in one array: the first must change in the copy and the
        // second must not.
        h.slotArray = new[] { new Slot(part, 4), new Slot(far, 5) };
        h.points = new[] { new Vector2(1, 2) };

        var copyObj = template.Copy(ui.Canvas.SceneObject);
        var c = copyObj.GetComponent<Holder>()!;
        var copiedPart = copyObj.FindChild("part")!;

        Assert.NotSame(h.byName, c.byName);
        Assert.Same(copiedPart, c.byName["part"]);
        Assert.Same(far, c.byName["far"]);
        Assert.Equal(3, c.byObject[copiedPart]);
        // The old key must be gone; an entry added under the new key beside it would pass the line
        // above.
        Assert.False(c.byObject.ContainsKey(part));
        Assert.Equal(new Slot(copiedPart, 1), c.slot);
        Assert.Equal(new Link(copiedPart, "p"), c.link);
        // Nothing in farLink leads into the tree, so the record itself is shared. link had to
        // become a new record because its target changed.
        Assert.Same(h.farLink, c.farLink);
        Assert.Equal(new Slot(copiedPart, 2), Assert.Single(c.slots));
        Assert.Equal(new[] { new Slot(copiedPart, 4), new Slot(far, 5) }, c.slotArray);
        // There are no references to redirect in this array, yet the copy gets its own, so a write
        // on one side does not show on the other.
        Assert.NotSame(h.points, c.points);
        Assert.Equal(h.points, c.points);

        c.byName.Remove("far");
        Assert.True(h.byName.ContainsKey("far"));
    }
}

public class TemplateCopyPlainObjectTests
{
    /// <summary>
    /// A plain class, neither component nor record. What it leads to decides its fate: a Cell with
    /// a reference into the copied tree is copied, and one without is shared.
    /// </summary>
    public sealed class Cell
    {
        public Image? image;
        public string name = "";
        public Cell? next;
        public Texture? texture;
    }

    private sealed class Grid : Component
    {
        public Cell? inside;
        public Cell? again;        // the same object as inside
        public Cell? outside;
        public List<Cell> cells = new();
    }

    [Fact]
    public void Plain_objects_in_fields_are_copied_like_records_with_their_references_pointed_at_the_copies()
    {
        using var ui = new UiFixture();
        var far = ui.Box("far", Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!;
        var template = ui.Box("grid", Vector2.Zero, new Vector2(100, 100));
        var partImage = ui.Box("part", Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!;
        // Moved under the template before the copy is made, which turns references to this image
        // into inside ones.
        partImage.SceneObject.SetParent(template);
        var g = template.AddComponent<Grid>();
        var texture = Texture.White;
        g.inside = new Cell { image = partImage, name = "in", texture = texture };
        // Copy has to remember the cells it has met, or it would follow next round and round
        // without an end.
        g.inside.next = g.inside; // a cycle
        g.again = g.inside;
        g.outside = new Cell { image = far, name = "out" };
        // A cell that must be copied, for its image, leading to one that must not be.
        g.cells.Add(new Cell { image = partImage, name = "listed", next = g.outside });

        var copyObj = template.Copy(ui.Canvas.SceneObject);
        var c = copyObj.GetComponent<Grid>()!;
        var copiedImage = copyObj.FindChild("part")!.GetComponent<Image>()!;

        Assert.NotSame(g.inside, c.inside);
        Assert.Same(copiedImage, c.inside!.image);
        Assert.Equal("in", c.inside.name);
        // The texture stays shared even though the cell that holds it is copied.
        Assert.Same(texture, c.inside.texture);
        // Two fields held one cell, so the copy must hold one new cell in both, not two equal
        // ones.
        Assert.Same(c.inside, c.again);
        Assert.Same(partImage, g.inside.image);
        // nothing in it points into the copied tree: shared, as any other outside object
        Assert.Same(g.outside, c.outside);
        var listed = Assert.Single(c.cells);
        Assert.NotSame(g.cells[0], listed);
        Assert.Same(copiedImage, listed.image);
        // The choice is made object by object: listed is new, and the outside cell it leads to is
        // still the template's.
        Assert.Same(g.outside, listed.next);

        c.inside.name = "changed";
        Assert.Equal("in", g.inside.name);
    }
}
