/*
 * Drives buttons with simulated pointer input and checks when they click, how they tint their
 * image and what happens to listeners on a copy. Each test builds a UiFixture, places a box
 * centred on a canvas position, adds a Button and runs frames before sending input. Positions are
 * given in canvas units and turned into screen points by the fixture's Screen method. Clicks are
 * counted in a local variable, or in a small component where the listener itself has to be copied.
 */
using System.Numerics;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class ButtonTests
{
    /// <summary>
    /// Names the one thing switched off in a test case; None is the control case that proves the
    /// click would otherwise land.
    /// </summary>
    public enum Block { None, ButtonOff, GroupNotInteractable, ComponentDisabled }

    [Theory]
    [InlineData(Block.None, 1)]
    [InlineData(Block.ButtonOff, 0)]
    [InlineData(Block.GroupNotInteractable, 0)]
    [InlineData(Block.ComponentDisabled, 0)]
    public void A_click_counts_only_when_the_button_and_its_groups_are_interactable(Block block, int clicks)
    {
        using var ui = new UiFixture();
        var panel = new SceneObject("panel", ui.Canvas.SceneObject);
        panel.Rect.Stretch();
        // The group sits on the parent panel, so its case shows that a button obeys an ancestor as
        // well as itself.
        var group = panel.AddComponent<OpacityGroup>();
        var o = ui.Box("button", Vector2.Zero, new Vector2(300, 120), panel);
        var button = o.AddComponent<Button>();
        var count = 0;
        button.Clicked += () => count++;
        switch (block)
        {
            case Block.ButtonOff: button.Interactable = false; break;
            case Block.GroupNotInteractable: group.Interactable = false; break;
            case Block.ComponentDisabled: button.Enabled = false; break;
        }
        ui.Run.Frames();

        // The box reaches 150 to each side and 60 up and down from its centre, so (140, 50) is
        // just inside a corner.
        ui.Run.Click(ui.Screen(new Vector2(140, 50)));

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void The_target_graphic_is_tinted_for_hover_press_and_disabled_and_its_own_color_is_left_alone()
    {
        using var ui = new UiFixture();
        var o = ui.Box("button", Vector2.Zero, new Vector2(300, 120));
        var image = o.GetComponent<Image>()!;
        image.Color = Color.FromHex("#3366CC");
        var button = o.AddComponent<Button>();
        ui.Run.Frames();
        var at = ui.Screen(Vector2.Zero);

        Assert.Equal(button.NormalColor, image.Tint);
        // Hover is picked up from the mouse position during a frame, so frames must run before the
        // tint changes. Press, release and disabling are asserted with no frame in between.
        ui.Run.Stage.Input.MousePosition = at;
        ui.Run.Frames();
        Assert.Equal(button.HoverColor, image.Tint);
        ui.Run.PointerDown(at, pointerId: -1);
        Assert.Equal(button.PressedColor, image.Tint);
        ui.Run.PointerUp(at, pointerId: -1);
        Assert.Equal(button.HoverColor, image.Tint);
        // The mouse is still over the button here, so the disabled tint must win over the hover
        // tint.
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, image.Tint);
        Assert.Equal(Color.FromHex("#3366CC"), image.Color);
    }

    [Fact]
    public void A_press_that_slides_off_the_button_does_not_click()
    {
        using var ui = new UiFixture();
        var button = ui.Box("button", Vector2.Zero, new Vector2(300, 120)).AddComponent<Button>();
        var count = 0;
        button.Clicked += () => count++;
        ui.Run.Frames();

        ui.Run.PointerDown(ui.Screen(Vector2.Zero));
        Assert.True(button.IsPressed);
        // 400 units up is far beyond the box's half height of 60, so the release happens outside;
        // it must still clear IsPressed.
        ui.Run.PointerMove(ui.Screen(new Vector2(0, 400)));
        ui.Run.PointerUp(ui.Screen(new Vector2(0, 400)));

        Assert.Equal(0, count);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_a_listener_inside_the_template()
    {
        using var ui = new UiFixture();
        var template = ui.Box("row", new Vector2(0, 300), new Vector2(300, 120));
        var counter = template.AddComponent<ClickCounter>();
        // The delegate is bound to the template's own counter. Copying has to rebind it to the
        // copied component, or a click on the copy would count on the template.
        template.AddComponent<Button>().Clicked += counter.Count;
        var copy = template.Copy(ui.Canvas.SceneObject);
        // Moves the copy well away from the template at y = 300, so the click can reach only one
        // of them.
        copy.Rect.AnchoredPosition = new Vector2(0, -300);
        ui.Run.Frames();

        ui.Run.Click(ui.Screen(new Vector2(0, -300)));

        Assert.Equal(0, counter.Clicks);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
    }

    private sealed class ClickCounter : Component
    {
        public int Clicks;
        public void Count() => Clicks++;
    }
}
