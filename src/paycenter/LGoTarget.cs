using Quadrelle.Platform;

/// <summary>
/// The component on "LGo" that outlives scene changes: it runs the pay-center transfers, raises the
/// waiting overlay while one is in flight, and shows payment pages in the "WebView" panel.
/// </summary>
public sealed class LGoTarget : Component
{
    public const string CloseButtonPath = "WebView/Canvas/top_bar/btn_close";

    /// <summary>How long the waiting overlay may outlast every attempt of its request timing out.</summary>
    public const float WaitingMarginSeconds = 10;

    public static LGoTarget? Share { get; private set; }

    public SceneObject? trans_waiting;
    public SceneObject? webview_panel;
    /// <summary>Draws the open page and hands it the player's input.</summary>
    public WebViewPanel? webView_item;
    [NotCopied] public IWebView? using_webview;
    public Button? btn_close_web;
    [NotCopied] public Action? on_view_close;
    // the stage time after which the overlay goes, whatever became of its request
    [NotCopied] private float waitingUntil;

    public bool IsWaiting => trans_waiting is { ActiveSelf: true };
    public bool IsWebViewShown => webview_panel is { ActiveSelf: true };

    public override void OnCreate()
    {
        SceneObject.SurvivesSceneChanges = true;
        Share = this;
        trans_waiting ??= SceneObject.FindChild("Waiting") ?? LogMissing("Waiting");
        webview_panel ??= SceneObject.FindChild("WebView") ?? LogMissing("WebView");
        LTools.InitCmpt(ref webView_item, SceneObject, "WebView/Canvas");
        LTools.InitCmpt(ref btn_close_web, SceneObject, CloseButtonPath);
        if (btn_close_web != null) btn_close_web.Clicked += CloseWebView;
    }

    public override void OnDestroyed()
    {
        if (ReferenceEquals(Share, this)) Share = null;
        if (using_webview is { } view)
        {
            using_webview = null;
            view.Dispose();
        }
    }

    private static SceneObject? LogMissing(string name)
    {
        Log.Error("node not find");
        Log.Error("[LGoTarget] No child \"" + name + "\"");
        return null;
    }

    /// <summary>Raises the overlay for a request of the pay center's operations: four attempts of 30 seconds at most.</summary>
    public void ShowWaiting() => ShowWaiting(LServer.SendTimeoutSeconds + 3 * PayCenterRequest.RetryTimeoutSeconds);

    /// <summary>Raises the overlay for work that ends within <paramref name="seconds"/>; it goes by itself a margin after.</summary>
    public void ShowWaiting(float seconds)
    {
        waitingUntil = Stage.Time.UnscaledNow + seconds + WaitingMarginSeconds;
        trans_waiting?.SetActive(true);
    }

    public override void OnEnabled() => Stage.BackClaimed += KeepBackWhileWaiting;

    public override void OnDisabled() => Stage.BackClaimed -= KeepBackWhileWaiting;

    // While the overlay is up the back key does nothing: it must not close the panel or shop under it, nor quit.
    private bool KeepBackWhileWaiting() => IsWaiting;

    // A last guard: the overlay never outlives its request, so the player is never left without a way out.
    public override void OnFrame()
    {
        if (!IsWaiting) return;
        var left = waitingUntil - Stage.Time.UnscaledNow;
        if (left > 0f)
        {
            // a resting window draws no frames: have one come when the guard is due, whatever else happens
            if (Stage.Time.TimeScale > 0f) Stage.RequestFrameIn(left * Stage.Time.TimeScale);
            return;
        }
        Log.Warning("[LGoTarget] The waiting overlay outlived its request and is taken down");
        HideWaiting();
    }

    public void HideWaiting() => trans_waiting?.SetActive(false);

    /// <summary>Opens a payment page; the page closes itself when it reaches an address holding one of <paramref name="check"/>.</summary>
    public void OpenWebView(string url, string[] check, Action? action)
    {
        on_view_close = action;
        if (using_webview != null) return;
        webview_panel?.SetActive(true);
        var view = Stage.Services.WebViews.Open(url);
        using_webview = view;
        var closed = false;
        view.NavigationStarting += u =>
        {
            foreach (var fragment in check)
                if (u.Contains(fragment, StringComparison.Ordinal)) CloseWebView();
        };
        view.Closed += () =>
        {
            // The player's own close (Done, the page giving up) and ours both end here, once.
            if (closed) return;
            closed = true;
            if (ReferenceEquals(using_webview, view)) using_webview = null;
            webview_panel?.SetActive(false);
            if (webView_item != null && ReferenceEquals(webView_item.View, view)) webView_item.View = null;
            try
            {
                on_view_close?.Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(nameof(LGoTarget), e);
            }
            view.Dispose();
        };
        if (webView_item != null) webView_item.View = view;
    }

    public void CloseWebView()
    {
        webview_panel?.SetActive(false);
        if (using_webview == null)
        {
            Log.Info("web view is nil");
            return;
        }
        Log.Info("web view close");
        var view = using_webview;
        using_webview = null;
        view.Close();
    }
}
