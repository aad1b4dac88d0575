using System.Globalization;
using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>Music and sound switches, the support mail, and the game's version.</summary>
public sealed partial class SettingsPopup : Popup
{
    public ToggleSlider? musicToggle;
    public ToggleSlider? soundToggle;
    public VolumeSlider? musicVolume;
    public VolumeSlider? soundVolume;
    /// <summary>The running clock on the board, off by default.</summary>
    public ToggleSlider? clockToggle;

    public override void OnStart()
    {
        var sound = SoundManager.Exists() ? SoundManager.Instance : null;
        // a switch that starts after us sets itself to its default and tells us: make the saved value its default
        if (musicToggle != null)
        {
            musicToggle.defaultIsOn = sound?.IsMusicOn ?? true;
            musicToggle.SetToggle(musicToggle.defaultIsOn, false);
            musicToggle.OnValueChanged += OnMusicValueChanged;
        }
        if (soundToggle != null)
        {
            soundToggle.defaultIsOn = sound?.IsSoundEffectsOn ?? true;
            soundToggle.SetToggle(soundToggle.defaultIsOn, false);
            soundToggle.OnValueChanged += OnSoundEffectsValueChanged;
        }
        if (clockToggle != null)
        {
            clockToggle.defaultIsOn = PlayRecord.ShowClock(Stage);
            clockToggle.SetToggle(clockToggle.defaultIsOn, false);
            clockToggle.OnValueChanged += on => PlayRecord.SetShowClock(Stage, on);
        }
        Hook(musicVolume, SoundType.Music, sound);
        Hook(soundVolume, SoundType.SoundEffect, sound);
    }

    // the slider starts at the kept volume and sets it as it moves; the preference is written once it rests
    private static void Hook(VolumeSlider? slider, SoundType type, SoundManager? sound)
    {
        if (slider == null) return;
        slider.SetValue(sound?.VolumeOf(type) ?? 1f, false);
        slider.Changed += v => { if (SoundManager.Exists()) SoundManager.Instance!.PreviewVolume(type, v); };
        slider.Committed += v => { if (SoundManager.Exists()) SoundManager.Instance!.SetVolume(type, v); };
    }

    public void OnMusicValueChanged(bool isOn)
    {
        if (SoundManager.Exists()) SoundManager.Instance!.SetSoundTypeOnOff(SoundType.Music, isOn);
    }

    public void OnSoundEffectsValueChanged(bool isOn)
    {
        if (SoundManager.Exists()) SoundManager.Instance!.SetSoundTypeOnOff(SoundType.SoundEffect, isOn);
    }

    public void ContactUs()
    {
        var userId = SaveManager.Exists() ? SaveManager.Instance!.user_id : 0;
        // without a mail program the player gets the address to write to, copied for them
        LTools.ContactUs(userId.ToString(CultureInfo.InvariantCulture),
            () => InvokeOnMainThread.Action(_ => ContactSupportPopup.Offer(LConst.Email_Address), null));
    }

    public static SettingsPopup Build(SceneObject layer, string version)
    {
        const float h = 1140f;
        var (popup, card) = PopupFrame.Build<SettingsPopup>(layer, "popup_settings", h, "Settings");
        PopupFrame.CloseButton(card, popup, h);
        popup.musicToggle = Row(card, "music", "Music", IconKind.Note, 270, out popup.musicVolume);
        popup.soundToggle = Row(card, "sound", "Sound", IconKind.Speaker, 46, out popup.soundVolume);
        popup.clockToggle = ClockRow(card, -152);
        var pill = new Vector2(380, 128);
        var help = Widgets.Pill(card, "button_how_to_play", "How to play", pill, PillStyle.Secondary, IconKind.Help);
        help.At(-200, -330, pill.X, pill.Y);
        // the page opens over the settings, which wait under it
        help.Clicked += () => PopupManager.Instance?.Show(PopupIds.HowToPlay);
        var contact = Widgets.Pill(card, "button_contact", "Contact us", pill, PillStyle.Secondary);
        contact.At(200, -330, pill.X, pill.Y);
        contact.Clicked += popup.ContactUs;
        Widgets.Label(card, "version", "Version " + version, Look.Caption, Look.TextSecondary)
            .At(0, -h * 0.5f + 70, 600, Look.Caption * 1.4f);
        return popup;
    }

    // a panel row: icon and name over the volume slider, and the switch at the right
    private static ToggleSlider Row(SceneObject card, string name, string text, IconKind icon, float y, out VolumeSlider volume)
    {
        const float rowHeight = 200f, sliderWidth = 400f;
        var row = Widgets.Panel(card, "row_" + name, new Vector2(Look.CardWidth - 2 * Look.Margin, rowHeight));
        row.At(0, y, Look.CardWidth - 2 * Look.Margin, rowHeight);
        var o = row.SceneObject;
        Widgets.Icon(o, "icon", icon, 60f).At(-330, 36, 60, 60);
        Widgets.Label(o, "label", text, Look.Title, alignment: TextAnchor.MiddleLeft, width: 380).At(-90, 36, 380, Look.Title * 1.4f);
        volume = VolumeRow(o, name, sliderWidth);
        return Switch(o, name, 270, 36);
    }

    // a lower row: the clock icon, its name and the switch
    private static ToggleSlider ClockRow(SceneObject card, float y)
    {
        const float rowHeight = 150f;
        var row = Widgets.Panel(card, "row_clock", new Vector2(Look.CardWidth - 2 * Look.Margin, rowHeight));
        row.At(0, y, Look.CardWidth - 2 * Look.Margin, rowHeight);
        var o = row.SceneObject;
        Widgets.Icon(o, "icon", IconKind.Clock, 60f).At(-330, 0, 60, 60);
        Widgets.Label(o, "label", "Clock on the board", Look.Body, alignment: TextAnchor.MiddleLeft, width: 440).At(-60, 0, 440, Look.Body * 1.4f);
        return Switch(o, "clock", 270, 0);
    }

    private static ToggleSlider Switch(SceneObject o, string name, float x, float y)
    {
        var track = Widgets.Panel(o, "toggle_" + name, new Vector2(190, 96), Look.PanelStrong, 48f);
        track.At(x, y, 190, 96);
        track.PointerTarget = true;
        // on: the track fills with the accent under a white knob; off: a grey knob on the bare track
        var fill = Widgets.Panel(track.SceneObject, "on_fill", new Vector2(190, 96), Look.Success, 48f);
        fill.Rect.Stretch();
        var knobImage = Widgets.Panel(track.SceneObject, "knob", new Vector2(80, 80), Color.White, 40f);
        var toggle = track.SceneObject.AddComponent<ToggleSlider>();
        toggle.handle = knobImage.Rect;
        // the knob's centre runs between the track's ends less its own half
        var area = new SceneObject("slide_area", track.SceneObject);
        area.Rect.SizeDelta = new Vector2(190 - 96, 96);
        toggle.handleSlideArea = area.Rect;
        toggle.handleAnimSpeed = 0.2f;
        toggle.handleColorGraphic = knobImage;
        toggle.handleOnColor = Color.White;
        toggle.onFill = fill;
        toggle.handleOffColor = new Color(0.62f, 0.66f, 0.76f, 1f);

        // the row's name and icon take a click for the switch, over the band left of it
        var label = new SceneObject("label_" + name, o);
        label.Rect.SizeDelta = new Vector2(540, 110);
        label.Rect.AnchoredPosition = new Vector2(-130, y);
        var labelHit = label.AddComponent<Image>();
        labelHit.Color = Color.Clear;
        labelHit.PointerTarget = true;
        label.AddComponent<ToggleLabel>().target = toggle;
        return toggle;
    }

    // the volume under the row's name and switch: a thin track, its filled part in the accent, a round
    // knob; the pointer takes the row's whole lower part, so the thin track is easy to hit
    private static VolumeSlider VolumeRow(SceneObject row, string name, float width)
    {
        var hit = new SceneObject("volume_" + name, row);
        hit.Rect.SizeDelta = new Vector2(width + 64, 72);
        hit.Rect.AnchoredPosition = new Vector2(-130, -52);
        var hitImage = hit.AddComponent<Image>();
        hitImage.Color = Color.Clear;
        hitImage.PointerTarget = true;
        var track = Widgets.Panel(hit, "track", new Vector2(width, 16), Look.PanelStrong, 8f);
        track.At(0, 0, width, 16);
        var fill = Widgets.Panel(track.SceneObject, "fill", new Vector2(width, 16), Look.Secondary, 8f);
        var knob = Widgets.Panel(track.SceneObject, "knob", new Vector2(52, 52), Color.White, 26f);
        var slider = hit.AddComponent<VolumeSlider>();
        slider.track = track.Rect;
        slider.fill = fill.Rect;
        slider.knob = knob.Rect;
        return slider;
    }
}
