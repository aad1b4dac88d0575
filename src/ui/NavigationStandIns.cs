using Quadrelle.Platform;

namespace ferrix;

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
