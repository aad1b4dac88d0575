namespace ferrix;

/// <summary>A popup of the scene under the id callers open it by.</summary>
public sealed class PopupInfo
{
    public string popupId = "";
    public Popup? popup;
}
