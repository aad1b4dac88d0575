using Quadrelle.Platform;

/// <summary>
/// Over the payment panel while the page is in the player's browser (no page can be shown in the
/// window): a short note and a Done pill, which closes the view so the order is asked about.
/// </summary>
public sealed class BrowserFallback : Component
{
    public const string NoteText = "Finish the payment in your browser";

    /// <summary>The panel whose view is watched.</summary>
    public WebViewPanel? panel;
    /// <summary>The note and the pill, shown only while the page is in the browser.</summary>
    public SceneObject? content;
    public Button? btn_done;

    public override void OnCreate()
    {
        if (btn_done != null) btn_done.Clicked += () => panel?.View?.Close();
        OnFrame();
    }

    public override void OnFrame()
    {
        if (content == null) return;
        var inBrowser = panel?.View is { IsClosed: false, InSystemBrowser: true };
        if (content.ActiveSelf != inBrowser) content.SetActive(inBrowser);
    }
}
