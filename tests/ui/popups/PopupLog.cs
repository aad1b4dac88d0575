using ferrix;
using Quadrelle.Platform;

namespace Quadrelle.Tests.UI.Popups;

/// <summary>
/// Stands in for the game's popups where a test is about what opens them: each id gets a bare popup that
/// keeps what it was opened with, and the top one can be closed with a chosen result.
/// </summary>
public sealed class PopupLog
{
    public sealed record Opened(string Id, object[]? InData, PopupClosed? Callback);

    private sealed class Recording : Popup
    {
        public string id = "";
        public PopupLog? log;
        public override void OnShowing(object[]? inData) => log!.Calls.Add(new Opened(id, inData, callback));
    }

    public PopupManager Manager { get; }
    public List<Opened> Calls { get; } = new();

    public static readonly string[] GameIds = { "level_complete", "not_enough_coins", "not_enough_stars", "purchase_pack" };

    public PopupLog(PopupManager manager, SceneObject parent)
    {
        Manager = manager;
        foreach (var id in GameIds)
        {
            var o = new SceneObject("recording_" + id, parent);
            var popup = o.AddComponent<Recording>();
            popup.id = id;
            popup.log = this;
            popup.animType = Popup.AnimType.Fade;
            manager.popupInfos.RemoveAll(i => i.popupId == id);
            manager.Register(id, popup);
        }
    }

    /// <summary>Closes the top popup with a result, as one of its buttons would.</summary>
    public bool CloseActivePopup(bool cancelled, object[]? outData)
    {
        if (Manager.activePopups.Count == 0) return false;
        Manager.activePopups[^1].Hide(cancelled, outData);
        return true;
    }
}
