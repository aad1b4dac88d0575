using Quadrelle.Platform;

namespace ferrix;

/// <summary>Plays a sound when the button on the same element is clicked.</summary>
public sealed class ButtonSound : Component
{
    public string soundId = "";
    [NotCopied] private Button? button;

    public override void OnCreate()
    {
        button = GetComponent<Button>();
        if (button != null) button.Clicked += OnClicked;
    }

    public override void OnDestroyed()
    {
        if (button != null) button.Clicked -= OnClicked;
    }

    private void OnClicked()
    {
        if (SoundManager.Exists()) SoundManager.Instance!.Play(soundId);
    }
}
