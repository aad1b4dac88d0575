/*
 * Opens the settings popup, tabs to the effects slider and presses Enter from several volumes,
 * checking after each press that the slider, the sound manager and the stored preference agree.
 */
using ferrix;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.UI.Sound;

/// <summary>Enter on a focused volume slider: anything above silence goes to silence, silence goes to full, and it is kept.</summary>
public class VolumeSliderPressTests
{
    [Fact]
    public void Enter_turns_the_effects_off_from_any_volume_and_full_on_from_silence()
    {
        using var f = new SceneFixture();
        f.Settle(3f);
        f.Tap("settings_button");
        f.Settle();
        var slider = ((SettingsPopup)f.Popups.GetPopupById(PopupIds.Settings)!).soundVolume!;
        var focus = f.Run.Stage.Focus;
        for (var i = 0; i < 6 && focus.Current != (IFocusable)slider; i++) f.Run.PressKey(Key.Tab);
        Assert.Same(slider, focus.Current);
        var preferences = f.Run.Stage.Services.Preferences;

        foreach (var (before, after) in new[] { (0.3f, 0f), (0f, 1f), (1f, 0f), (0.01f, 0f) })
        {
            slider.SetValue(before, true);
            f.Run.PressKey(Key.Enter);
            Assert.Equal(after, slider.Value);
            Assert.Equal(after, f.Sound.EffectsVolume);
            // The volume is kept as a whole percent, so full is stored as 100; the default of -1
            // tells a missing key from a stored silence.
            Assert.Equal((int)(after * 100), preferences.GetInt(SoundManager.EffectsVolumeKey, -1));
        }
        SceneFixture.AssertNoErrors();
    }
}
