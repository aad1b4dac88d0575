/*
 * Follows presses, drags and hovers from the simulated pointer to the object that receives them.
 * The tests lay out boxes with UiFixture, attach PointerRecorder or ClickOnly, run a frame and
 * then drive the pointer through ui.Run or the stage's input. Handlers append strings of the form
 * kind:object:pointer to the static PointerRecorder.Events, and the exact sequence is compared.
 * Because that list is shared, tests that read it clear it before acting. The last test uses a
 * Button and the log instead.
 */
using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class PointerInputTests
{
    /// <summary>
    /// Ways of taking the upper box out of the hit search; with None it stays in and wins.
    /// </summary>
    public enum Cover { None, TopNotATarget, TopGroupLetsThrough, TopInactive, TopGraphicDisabled }

    [Theory]
    [InlineData(Cover.None, "top")]
    [InlineData(Cover.TopNotATarget, "bottom")]
    [InlineData(Cover.TopGroupLetsThrough, "bottom")]
    [InlineData(Cover.TopInactive, "bottom")]
    [InlineData(Cover.TopGraphicDisabled, "bottom")]
    public void The_last_drawn_target_under_the_pointer_takes_the_press(Cover cover, string expected)
    {
        using var ui = new UiFixture();
        PointerRecorder.Events.Clear();
        var bottom = ui.Box("bottom", Vector2.Zero, new Vector2(200, 200));
        bottom.AddComponent<PointerRecorder>();
        // The holder has no Image of its own, so it offers nothing to hit and serves only to carry
        // a group above top.
        var holder = new SceneObject("holder", ui.Canvas.SceneObject);
        holder.Rect.Stretch();
        var top = ui.Box("top", new Vector2(50, 0), new Vector2(200, 200), holder);
        top.AddComponent<PointerRecorder>();
        switch (cover)
        {
            case Cover.TopNotATarget: top.GetComponent<Image>()!.PointerTarget = false; break;
            // The group sits on the parent, so this case also shows that its setting reaches down
            // to the children.
            case Cover.TopGroupLetsThrough: holder.AddComponent<OpacityGroup>().BlocksPointer = false; break;
            case Cover.TopInactive: top.SetActive(false); break;
            case Cover.TopGraphicDisabled: top.GetComponent<Image>()!.Enabled = false; break;
        }
        ui.Run.Frames();

        // Both boxes contain this point: bottom spans x from -100 to 100 and top from -50 to 150,
        // so only the drawing order and the cover decide.
        ui.Run.Click(ui.Screen(new Vector2(20, 0)));

        Assert.Equal(new[] { $"down:{expected}:0", $"up:{expected}:0", $"click:{expected}:0" }, PointerRecorder.Events);
    }

    [Fact]
    public void A_group_that_is_not_interactable_swallows_the_press()
    {
        using var ui = new UiFixture();
        PointerRecorder.Events.Clear();
        var bottom = ui.Box("bottom", Vector2.Zero, new Vector2(200, 200));
        bottom.AddComponent<PointerRecorder>();
        var top = ui.Box("top", Vector2.Zero, new Vector2(200, 200));
        top.AddComponent<PointerRecorder>();
        // Unlike BlocksPointer = false, this keeps top in the hit search: it still stops the
        // press, which therefore does not fall through to bottom.
        top.AddComponent<OpacityGroup>().Interactable = false;
        ui.Run.Frames();

        ui.Run.Click(ui.Screen(Vector2.Zero));

        Assert.Empty(PointerRecorder.Events);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_that_handles_them()
    {
        using var ui = new UiFixture();
        PointerRecorder.Events.Clear();
        var grand = ui.Box("grand", Vector2.Zero, new Vector2(400, 400));
        grand.AddComponent<PointerRecorder>();
        var parent = ui.Box("parent", Vector2.Zero, new Vector2(300, 300), grand);
        parent.AddComponent<PointerRecorder>();
        ui.Box("leaf", Vector2.Zero, new Vector2(100, 100), parent); // no handler of its own
        ui.Run.Frames();

        ui.Run.Click(ui.Screen(Vector2.Zero));

        // Bubbling ends at the first handler, so grand records nothing although it also has a
        // recorder and lies under the point.
        Assert.Equal(new[] { "down:parent:0", "up:parent:0", "click:parent:0" }, PointerRecorder.Events);
    }

    [Fact]
    public void Drag_and_up_go_to_the_object_that_took_the_down_and_a_drag_is_no_click()
    {
        using var ui = new UiFixture();
        PointerRecorder.Events.Clear();
        ui.Box("a", new Vector2(-300, 0), new Vector2(200, 200)).AddComponent<PointerRecorder>();
        ui.Box("b", new Vector2(300, 0), new Vector2(200, 200)).AddComponent<PointerRecorder>();
        ui.Run.Frames();

        ui.Run.Drag(ui.Screen(new Vector2(-300, 0)), ui.Screen(new Vector2(300, 0)), steps: 4);

        // Four moves give four drags; the first move also brings the begin, ahead of its own drag.
        // The up comes before the end, and b hears nothing although the pointer finishes on it.
        Assert.Equal(new[] { "down:a:0", "begin:a:0", "drag:a:0", "drag:a:0", "drag:a:0", "drag:a:0", "up:a:0", "end:a:0" },
            PointerRecorder.Events);
    }

    [Fact]
    public void Releasing_over_another_object_is_no_click_for_either()
    {
        using var ui = new UiFixture();
        PointerRecorder.Events.Clear();
        // ClickOnly takes no part in drags, so the missing click comes from releasing elsewhere
        // and not from a drag having begun.
        ui.Box("a", new Vector2(-300, 0), new Vector2(200, 200)).AddComponent<ClickOnly>();
        ui.Box("b", new Vector2(300, 0), new Vector2(200, 200)).AddComponent<ClickOnly>();
        ui.Run.Frames();

        ui.Run.PointerDown(ui.Screen(new Vector2(-300, 0)));
        ui.Run.PointerMove(ui.Screen(new Vector2(300, 0)));
        ui.Run.PointerUp(ui.Screen(new Vector2(300, 0)));

        // The up still goes to a, which took the down, even though the pointer is over b by then.
        Assert.Equal(new[] { "down:a:0", "up:a:0" }, PointerRecorder.Events);
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(9.5f, false)]
    [InlineData(10f, true)]
    [InlineData(40f, true)]
    public void A_drag_begins_only_past_the_threshold(float distance, bool begins)
    {
        using var ui = new UiFixture();
        PointerRecorder.Events.Clear();
        ui.Box("a", Vector2.Zero, new Vector2(300, 300)).AddComponent<PointerRecorder>();
        ui.Run.Frames();
        var start = ui.Screen(Vector2.Zero);

        ui.Run.PointerDown(start);
        // The distance is added after the conversion by ui.Screen, so it is measured in screen
        // units and the canvas scale does not affect it.
        ui.Run.PointerMove(start + new Vector2(distance, 0));
        ui.Run.PointerUp(start + new Vector2(distance, 0));

        Assert.Equal(begins, PointerRecorder.Events.Contains("begin:a:0"));
        // Click and drag exclude each other: exactly one of the two must be recorded for a given
        // distance.
        Assert.Equal(!begins, PointerRecorder.Events.Contains("click:a:0"));
    }

    [Fact]
    public void A_second_pointer_is_a_stream_of_its_own()
    {
        using var ui = new UiFixture();
        PointerRecorder.Events.Clear();
        ui.Box("a", new Vector2(-300, 0), new Vector2(200, 200)).AddComponent<PointerRecorder>();
        ui.Box("b", new Vector2(300, 0), new Vector2(200, 200)).AddComponent<PointerRecorder>();
        ui.Run.Frames();
        var a = ui.Screen(new Vector2(-300, 0));
        var b = ui.Screen(new Vector2(300, 0));

        // The two pointers are interleaved on purpose; state shared between them would send a move
        // or release to the wrong box.
        ui.Run.PointerDown(a, pointerId: 0);
        ui.Run.PointerDown(b, pointerId: 1);
        ui.Run.PointerMove(b + new Vector2(0, 50), pointerId: 1);
        ui.Run.PointerMove(a + new Vector2(0, 50), pointerId: 0);
        // This release is 50 away from pointer 1's last position, so it brings one more drag
        // before the up. Pointer 0 is released where it last stood and gets none.
        ui.Run.PointerUp(b, pointerId: 1);
        ui.Run.PointerUp(a + new Vector2(0, 50), pointerId: 0);

        Assert.Equal(new[]
        {
            "down:a:0", "down:b:1",
            "begin:b:1", "drag:b:1",
            "begin:a:0", "drag:a:0",
            "drag:b:1", "up:b:1", "end:b:1",
            "up:a:0", "end:a:0",
        }, PointerRecorder.Events);
    }

    [Fact]
    public void A_drag_that_starts_on_a_row_goes_to_the_dragging_parent_and_the_row_is_released_without_a_click()
    {
        using var ui = new UiFixture();
        PointerRecorder.Events.Clear();
        var list = ui.Box("list", Vector2.Zero, new Vector2(400, 600));
        list.AddComponent<PointerRecorder>();
        ui.Box("row", Vector2.Zero, new Vector2(400, 100), list).AddComponent<ClickOnly>();
        ui.Run.Frames();

        ui.Run.Drag(ui.Screen(Vector2.Zero), ui.Screen(new Vector2(0, 100)), steps: 2);

        // The press starts on the row, but the row cannot drag, so the first move hands the
        // pointer to the list. The row gets its up at that moment and no click. The list joins
        // late: it sees begin, drag and end, but neither down nor up.
        Assert.Equal(new[] { "down:row:0", "up:row:0", "begin:list:0", "drag:list:0", "drag:list:0", "end:list:0" },
            PointerRecorder.Events);
    }

    [Fact]
    public void A_clipped_part_of_a_scrolled_row_cannot_be_hit()
    {
        using var ui = new UiFixture();
        PointerRecorder.Events.Clear();
        var viewport = ui.Box("viewport", Vector2.Zero, new Vector2(400, 200));
        viewport.AddComponent<RectMask>();
        viewport.GetComponent<Image>()!.PointerTarget = false;
        // The row covers y from 25 to 125 while the viewport ends at 100, so a press at 115 falls
        // in the clipped strip and one at 50 in the visible part.
        ui.Box("row", new Vector2(0, 75), new Vector2(400, 100), viewport).AddComponent<ClickOnly>(); // top quarter outside
        ui.Run.Frames();

        ui.Run.Click(ui.Screen(new Vector2(0, 115))); // on the row, outside the viewport
        Assert.Empty(PointerRecorder.Events);
        ui.Run.Click(ui.Screen(new Vector2(0, 50))); // inside both
        Assert.Equal(new[] { "down:row:0", "up:row:0", "click:row:0" }, PointerRecorder.Events);
    }

    [Fact]
    public void The_mouse_enters_and_leaves_the_nearest_hover_handler()
    {
        using var ui = new UiFixture();
        PointerRecorder.Events.Clear();
        ui.Box("a", new Vector2(-300, 0), new Vector2(200, 200)).AddComponent<PointerRecorder>();
        ui.Run.Frames();

        ui.Run.Stage.Input.MousePosition = ui.Screen(new Vector2(-300, 0));
        // Two frames with the mouse at rest must still give a single enter.
        ui.Run.Frames(2);
        ui.Run.Stage.Input.MousePosition = ui.Screen(new Vector2(300, 0));
        ui.Run.Frames();

        // Hover events carry -1, the mouse's pointer id. Nothing lies at the second position, so
        // only an exit follows.
        Assert.Equal(new[] { "enter:a:-1", "exit:a:-1" }, PointerRecorder.Events);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_with_its_class_and_the_frame_goes_on()
    {
        using var ui = new UiFixture();
        var o = ui.Box("boom", Vector2.Zero, new Vector2(200, 200));
        var b = o.AddComponent<Button>();
        var after = 0;
        // The failing handler is added first, so the second one is reached only if the exception
        // is caught per handler and not around the whole event.
        b.Clicked += () => throw new InvalidOperationException("broken handler");
        b.Clicked += () => after++;
        ui.Run.Frames();

        ui.Run.Click(ui.Screen(Vector2.Zero));

        Assert.Equal(1, after);
        // The bracketed name is the component that raised the event, followed by the exception's
        // type and message.
        Assert.Contains(Log.Recent, r => r.Level == LogLevel.Exception && r.Message == "[Button] InvalidOperationException: broken handler");
    }
}
