using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// Shows one screen at a time by id, remembers the way back in a stack of ids, animates each change
/// with the screens' own transitions and announces it. The only listener of the back key.
/// </summary>
public sealed class ScreenManager : SingletonComponent<ScreenManager>
{
    public string homeScreenId = ScreenIds.Main;
    public List<Screen> screens = new();
    /// <summary>The ids to go back to, the last on top; changed only by this manager's calls.</summary>
    [NotCopied] private readonly List<string> backStack = new();
    [NotCopied] public Screen? currentScreen;

    /// <summary>Raised with (from id, to id) when one screen replaces another.</summary>
    public event Action<string, string>? OnSwitchingScreens;
    /// <summary>Raised with the id after a screen was shown.</summary>
    public event Action<string>? OnShowingScreen;

    /// <summary>Seconds after a back key on the home screen within which a second one quits.</summary>
    public float quitPressSeconds = 2.5f;
    public const string PressAgainToQuit = "Press Escape again to quit";

    [NotCopied] private Action? onBack;
    [NotCopied] private Action<CanvasShape>? onShape;
    [NotCopied] private Canvas? canvas;
    [NotCopied] private float quitPressUntil = float.NegativeInfinity;

    public string HomeScreenId => homeScreenId;
    public IReadOnlyList<string> BackStack => backStack;
    public string CurrentScreenId => currentScreen != null ? currentScreen.Id : "";

    public override void OnStart()
    {
        backStack.Clear();
        foreach (var screen in screens)
        {
            if (screen.SceneObject.GetComponent<OpacityGroup>() == null) screen.SceneObject.AddComponent<OpacityGroup>();
            screen.Initialize();
            screen.SceneObject.SetActive(true);
            screen.Hide(false, true);
        }
        // every screen is laid out for the window's shape, hidden ones too, so one shown later is ready
        canvas = screens.Count > 0 ? screens[0].GetComponentInParent<Canvas>() : null;
        if (canvas != null)
        {
            onShape = LayOutAll;
            canvas.ShapeChanged += onShape;
            LayOutAll(canvas.Shape);
        }
        Show(homeScreenId, false, true);
        onBack = OnBackKey;
        Stage.BackPressed += onBack;
    }

    public override void OnDestroyed()
    {
        if (onBack != null) Stage.BackPressed -= onBack;
        if (canvas != null && onShape != null) canvas.ShapeChanged -= onShape;
    }

    private void LayOutAll(CanvasShape shape)
    {
        foreach (var screen in screens) screen.LayOutFor(shape);
    }

    public void Show(string screenId)
    {
        if (CurrentScreenId == screenId) return;
        Show(screenId, false, false);
    }

    internal void Show(string screenId, bool back, bool immediate)
    {
        var screen = GetScreenById(screenId);
        if (screen == null)
        {
            Log.Error("[ScreenController] Could not find screen with the given screenId: " + screenId);
            return;
        }
        if (currentScreen != null)
        {
            var from = currentScreen.Id;
            currentScreen.Hide(back, immediate);
            if (!back) backStack.Add(from);
            Raise(OnSwitchingScreens, from, screenId);
        }
        screen.Show(back, immediate);
        currentScreen = screen;
        Raise(OnShowingScreen, screenId);
    }

    public void Back()
    {
        if (backStack.Count == 0)
        {
            Log.Warning("[ScreenController] There is no screen on the back stack to go back to.");
            return;
        }
        var id = backStack[^1];
        backStack.RemoveAt(backStack.Count - 1);
        Show(id, true, false);
    }

    public void BackTo(string screenId)
    {
        for (var i = backStack.Count - 1; i >= 0; i--)
        {
            if (backStack[i] == screenId)
            {
                Back();
                return;
            }
            backStack.RemoveAt(i);
        }
        Home();
    }

    public void Home()
    {
        if (CurrentScreenId == homeScreenId) return;
        Show(homeScreenId, true, false);
        ClearBackStack();
    }

    internal void ClearBackStack() => backStack.Clear();

    /// <summary>
    /// Opens <paramref name="screenId"/> as if the player had come to it by <paramref name="cameBy"/>
    /// (first the bottom of the stack): shown forward unless it is already current, with that way back.
    /// </summary>
    public void ShowOver(string screenId, IEnumerable<string> cameBy, bool immediate = false)
    {
        var wayBack = cameBy.ToList();
        if (CurrentScreenId != screenId) Show(screenId, false, immediate);
        if (CurrentScreenId != screenId) return;
        backStack.Clear();
        backStack.AddRange(wayBack);
    }

    internal Screen? GetScreenById(string id)
    {
        foreach (var screen in screens)
            if (screen.Id == id) return screen;
        Log.Error("[ScreenTransitionController] No Screen exists with the id " + id);
        return null;
    }

    /// <summary>The back key: closes the top popup if one is open, else goes back; on the home screen a second press quits.</summary>
    private void OnBackKey()
    {
        if (PopupManager.Exists() && PopupManager.Instance!.CloseActivePopup()) return;
        if (CurrentScreenId == homeScreenId)
        {
            // one stray press must not close the game: it says how, and a second press soon after quits
            var now = Stage.Time.UnscaledNow;
            if (now < quitPressUntil)
            {
                Stage.RequestQuit();
                return;
            }
            quitPressUntil = now + quitPressSeconds;
            Stage.Services.Toasts.Show(PressAgainToQuit, quitPressSeconds);
            return;
        }
        Back();
    }

    // a failing listener is logged under its own class; the others still hear of the switch
    private static void Raise(Action<string, string>? handlers, string from, string to)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string, string>)d)(from, to); }
            catch (Exception e) { Log.Exception(d.Target?.GetType().Name ?? nameof(ScreenManager), e); }
        }
    }

    private static void Raise(Action<string>? handlers, string id)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(id); }
            catch (Exception e) { Log.Exception(d.Target?.GetType().Name ?? nameof(ScreenManager), e); }
        }
    }
}
