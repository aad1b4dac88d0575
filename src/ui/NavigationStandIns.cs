using Quadrelle.Platform;

namespace ferrix;

// Popups as the game sees them until the real popups land; this file goes when they do.

/// <summary>The result callback of a popup: dismissed or not, and what the popup hands back.</summary>
public delegate void PopupClosed(bool cancelled, object[]? outData);

/// <summary>
/// Popups as the game sees them, until the real ones exist: every opening is logged and kept with its
/// data and callback, so a test can close one with a chosen result.
/// </summary>
public sealed class PopupManager : SingletonComponent<PopupManager>
{
    public sealed record Opened(string Id, object[]? InData, PopupClosed? Callback);

    [NotCopied] public List<Opened> Calls = new();
    [NotCopied] public List<Opened> activePopups = new();

    public void Show(string id) => Show(id, null, null);

    public void ShowNoAd(string id) => Show(id);

    public void Show(string id, object[]? inData) => Show(id, inData, null);

    public void Show(string id, object[]? inData, PopupClosed? popupClosed)
    {
        var opened = new Opened(id, inData, popupClosed);
        Calls.Add(opened);
        activePopups.Add(opened);
        Log.Info("[PopupManager] Show " + id);
    }

    /// <summary>Closes the top popup as the player would, handing its result to the caller's callback.</summary>
    public bool CloseActivePopup(bool cancelled = true, object[]? outData = null)
    {
        if (activePopups.Count == 0) return false;
        var top = activePopups[^1];
        activePopups.RemoveAt(activePopups.Count - 1);
        top.Callback?.Invoke(cancelled, outData);
        return true;
    }
}
