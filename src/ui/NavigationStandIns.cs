using Quadrelle.Platform;

namespace ferrix;

/// <summary>The result callback of a popup: dismissed or not, and what the popup hands back.</summary>
public delegate void PopupClosed(bool cancelled, object[]? outData);

/// <summary>
/// Screen navigation as the game manager sees it, until the real screens exist: every call is logged
/// and kept in <see cref="Calls"/>, and the current screen is tracked so repeated shows behave.
/// </summary>
public sealed class ScreenManager : SingletonComponent<ScreenManager>
{
    public string homeScreenId = "main";
    [NotCopied] public List<string> backStack = new();
    [NotCopied] public List<string> Calls = new();

    public string HomeScreenId => homeScreenId;
    public string CurrentScreenId { get; private set; } = "";

    public void Show(string screenId)
    {
        Calls.Add("Show " + screenId);
        Log.Info("[ScreenManager] Show " + screenId);
        if (CurrentScreenId == screenId) return;
        if (CurrentScreenId.Length > 0) backStack.Add(CurrentScreenId);
        CurrentScreenId = screenId;
    }

    public void Back()
    {
        Calls.Add("Back");
        Log.Info("[ScreenManager] Back");
        if (backStack.Count == 0) return;
        CurrentScreenId = backStack[^1];
        backStack.RemoveAt(backStack.Count - 1);
    }

    public void BackTo(string screenId)
    {
        Calls.Add("BackTo " + screenId);
        Log.Info("[ScreenManager] BackTo " + screenId);
        var at = backStack.LastIndexOf(screenId);
        if (at < 0)
        {
            backStack.Clear();
            CurrentScreenId = homeScreenId;
            return;
        }
        backStack.RemoveRange(at, backStack.Count - at);
        CurrentScreenId = screenId;
    }
}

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
