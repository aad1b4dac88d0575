using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// Shows an open <see cref="IWebView"/> inside its element, below <see cref="TopInset"/>, and hands the
/// pointer, the wheel and the keys over it to the page. The page is sized to the pixels it covers, so it
/// is drawn one to one. A view that went to the system browser shows no page here.
/// </summary>
public sealed class WebViewPanel : Component, IKeyHandler
{
    private static readonly Color PageBackground = Color.FromHex("#1B2A5C");
    private const float ResizeSettleSeconds = 0.2f;
    private const float DoubleClickSeconds = 0.5f;

    private float topInset;
    private float frameInset;

    [NotCopied] private SceneObject? page;
    [NotCopied] private RawImage? pageImage;
    [NotCopied] private TextLabel? loadingLabel;
    [NotCopied] private Texture? texture;
    [NotCopied] private IWebView? shownView;
    [NotCopied] private long shownSequence = -1;
    [NotCopied] private (int W, int H) sentSize, wantedSize;
    [NotCopied] private float wantedSince;
    [NotCopied] private Vector2? lastMouse;
    [NotCopied] private int pressedPointers;
    [NotCopied] private float lastDownTime = float.NegativeInfinity;
    [NotCopied] private Vector2 lastDownAt;
    [NotCopied] private int clickCount = 1;

    /// <summary>The view shown; none, or a closed one, shows an empty panel.</summary>
    public IWebView? View { get; set; }

    /// <summary>Height kept free at the top of the panel (its own top bar), in the panel's units.</summary>
    public float TopInset
    {
        get => topInset;
        set { topInset = Math.Max(0, value); if (page != null) Place(page); }
    }

    /// <summary>Width kept free at the panel's sides and foot (a frame round the page), in the panel's units.</summary>
    public float FrameInset
    {
        get => frameInset;
        set { frameInset = Math.Max(0, value); if (page != null) Place(page); }
    }

    /// <summary>Shows the page image (or the loading note); the area the page input is taken from.</summary>
    public RawImage? PageImage => pageImage;

    /// <summary>Page images taken up so far (tests and benchmarks check the newest one is shown).</summary>
    public long ShownSequence => shownSequence;

    public override void OnCreate() => Build();

    public override void OnEnabled()
    {
        Stage.InputPhase += ForwardKeys;
        Stage.BackClaimed += CloseOnBack;
        Stage.Focus.AddKeyHandler(this);
    }

    public override void OnDisabled()
    {
        Stage.InputPhase -= ForwardKeys;
        Stage.BackClaimed -= CloseOnBack;
        Stage.Focus.RemoveKeyHandler(this);
    }

    // the back key closes the page shown, as its close button does, and goes no further
    private bool CloseOnBack()
    {
        if (!IsActiveAndEnabled || View is not { IsClosed: false } view) return false;
        view.Close();
        return true;
    }

    // the page has the keys while it is up: none moves the game's focus behind it (Escape stays the back key)
    bool IKeyHandler.OnKey(KeyPress key) => key.Key != Key.Escape && ActiveSurface() != null;

    // the page draws its own focus: the game's ring would be a second one
    bool IKeyHandler.HoldsFocus => ActiveSurface() != null;

    public override void OnDestroyed()
    {
        texture?.Release();
        texture = null;
    }

    // the children are found again in a copy of a panel, so a copied template does not grow a second set
    private void Build()
    {
        page = Find("Page") ?? new SceneObject("Page", SceneObject);
        page.SetAsFirstSibling(); // under the top bar
        Place(page);
        pageImage = page.GetComponent<RawImage>() ?? page.AddComponent<RawImage>();
        pageImage.Color = PageBackground;
        if (page.GetComponent<PageInput>() == null) page.AddComponent<PageInput>();
        page.GetComponent<PageInput>()!.Panel = this;
        var loading = Find(page, "Loading") ?? new SceneObject("Loading", page);
        loading.Rect.Stretch();
        loadingLabel = loading.GetComponent<TextLabel>() ?? loading.AddComponent<TextLabel>();
        loadingLabel.Text = "Loading…";
        loadingLabel.FontSize = 44;
        loadingLabel.Color = new Color(1, 1, 1, 0.65f);
    }

    private SceneObject? Find(string name) => Find(SceneObject, name);

    private static SceneObject? Find(SceneObject parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == name) return parent.GetChild(i);
        return null;
    }

    private void Place(SceneObject child)
    {
        child.Rect.Stretch();
        child.Rect.OffsetMin = new Vector2(frameInset, frameInset);
        child.Rect.OffsetMax = new Vector2(-frameInset, -topInset);
    }

    public override void OnFrame()
    {
        if (page == null || pageImage == null || loadingLabel == null) return;
        var view = View is { IsClosed: false } v ? v : null;
        if (view != shownView)
        {
            shownView = view;
            shownSequence = -1;
            sentSize = default;
            lastMouse = null;
            pressedPointers = 0;
            pageImage.Texture = null;
            pageImage.Color = PageBackground;
        }
        var inBrowser = view is { InSystemBrowser: true };
        if (page.ActiveSelf == inBrowser) page.SetActive(!inBrowser);

        var surface = inBrowser ? null : view as IWebViewSurface;
        if (surface != null)
        {
            SizePage(surface);
            if (surface.LatestImage is { } image && image.Sequence != shownSequence) TakeImage(image);
            Hover(surface);
        }
        var showLoading = view != null && !inBrowser && shownSequence < 0;
        if (loadingLabel.SceneObject.ActiveSelf != showLoading) loadingLabel.SceneObject.SetActive(showLoading);
    }

    /// <summary>The page is as many pixels as it covers on screen; a size still changing (the window being dragged) waits to settle.</summary>
    private void SizePage(IWebViewSurface surface)
    {
        var r = page!.Rect;
        var scale = r.LossyScale;
        var size = ((int)MathF.Round(r.Size.X * MathF.Abs(scale.X)), (int)MathF.Round(r.Size.Y * MathF.Abs(scale.Y)));
        if (size.Item1 < 1 || size.Item2 < 1) return;
        var now = Stage.Time.UnscaledNow;
        if (size != wantedSize)
        {
            wantedSize = size;
            wantedSince = now;
        }
        if (sentSize == wantedSize) return;
        if (sentSize != default && now - wantedSince < ResizeSettleSeconds)
        {
            // a window at rest runs no frame by itself: one must come when the size has settled, or the
            // page would stay stretched at its old size until the next input
            Stage.RequestFrameIn(ResizeSettleSeconds - (now - wantedSince));
            return;
        }
        sentSize = wantedSize;
        surface.SetViewport(size.Item1, size.Item2);
    }

    // the main thread's whole share of a new image: hand its pixels to the texture, which the window uploads
    private void TakeImage(WebPageImage image)
    {
        if (texture == null || texture.Width != image.Width || texture.Height != image.Height)
        {
            texture?.Release();
            texture = new Texture("web-page", image.Width, image.Height, image.Rgba) { Repeat = false };
        }
        else texture.ReplacePixels(image.Rgba);
        pageImage!.Texture = texture;
        pageImage.Color = Color.White;
        shownSequence = image.Sequence;
    }

    private void Hover(IWebViewSurface surface)
    {
        if (Stage.Input.MousePosition is not { } mouse || pressedPointers > 0 || mouse == lastMouse) return;
        lastMouse = mouse;
        if (pageImage!.Rect.ContainsScreenPoint(mouse)) surface.PointerMove(ToPage(mouse));
    }

    private void ForwardKeys(Stage s)
    {
        if (ActiveSurface() is not { } surface) return;
        var keys = s.Input.Keys;
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (k.Control && (k.Modifiers & KeyModifiers.Alt) == 0 && Edit(surface, k.Key)) continue;
            if (WebName(k.Key) is { } name) surface.PressKey(name, k.Modifiers & KeyModifiers.Shift);
        }
        if (s.Input.TextLength > 0) surface.TypeText(s.Input.Text);
    }

    // the page's own clipboard is not the system's: copying and pasting go through the game's
    private bool Edit(IWebViewSurface surface, Key key)
    {
        var clipboard = Stage.Services.Clipboard;
        switch (key)
        {
            case Key.A: surface.SelectAll(); return true;
            case Key.C: surface.CopySelection(clipboard.SetText); return true;
            case Key.V: surface.Paste(clipboard.GetText()); return true;
            default: return false;
        }
    }

    // typed characters reach the page as text; these are the keys that make none (Escape stays the back key)
    private static string? WebName(Key key) => key switch
    {
        Key.Enter => "Enter",
        Key.Tab => "Tab",
        Key.Backspace => "Backspace",
        Key.Delete => "Delete",
        Key.ArrowLeft => "ArrowLeft",
        Key.ArrowRight => "ArrowRight",
        Key.ArrowUp => "ArrowUp",
        Key.ArrowDown => "ArrowDown",
        Key.Home => "Home",
        Key.End => "End",
        Key.PageUp => "PageUp",
        Key.PageDown => "PageDown",
        _ => null,
    };

    private IWebViewSurface? ActiveSurface() =>
        IsActiveAndEnabled && View is { IsClosed: false, InSystemBrowser: false } v ? v as IWebViewSurface : null;

    /// <summary>A screen point (pixels, origin bottom-left) as a page point (pixels from the page's top-left).</summary>
    public Vector2 ToPage(Vector2 screen)
    {
        var r = pageImage!.Rect;
        var local = r.ScreenToLocal(screen);
        var box = r.LocalRect;
        var u = box.width > 0 ? (local.X - box.XMin) / box.width : 0;
        var v = box.height > 0 ? (box.YMax - local.Y) / box.height : 0;
        var (w, h) = texture != null && shownSequence >= 0 ? (texture.Width, texture.Height) : sentSize;
        return new Vector2(u * w, v * h);
    }

    private void Down(PointerEvent e)
    {
        if (ActiveSurface() is not { } surface) return;
        pressedPointers++;
        var now = Stage.Time.UnscaledNow;
        clickCount = now - lastDownTime < DoubleClickSeconds && Vector2.Distance(e.Position, lastDownAt) < 8 ? Math.Min(clickCount + 1, 3) : 1;
        lastDownTime = now;
        lastDownAt = e.Position;
        surface.PointerDown(ToPage(e.Position), clickCount);
    }

    private void Drag(PointerEvent e)
    {
        if (ActiveSurface() is { } surface) surface.PointerMove(ToPage(e.Position));
    }

    private void Up(PointerEvent e)
    {
        pressedPointers = Math.Max(0, pressedPointers - 1);
        if (ActiveSurface() is { } surface) surface.PointerUp(ToPage(e.Position), clickCount);
    }

    // a wheel notch scrolls about three lines, as browsers do; the wheel's y is up, the page's down
    private void Scroll(PointerEvent e, Vector2 wheel)
    {
        if (ActiveSurface() is { } surface) surface.Wheel(ToPage(e.Position), new Vector2(wheel.X * 100f, -wheel.Y * 100f));
    }

    /// <summary>Takes the pointer over the page image for its panel.</summary>
    internal sealed class PageInput : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IScrollHandler
    {
        [NotCopied] internal WebViewPanel? Panel;

        public void OnPointerDown(PointerEvent e) => Panel?.Down(e);
        public void OnDrag(PointerEvent e) => Panel?.Drag(e);
        public void OnPointerUp(PointerEvent e) => Panel?.Up(e);
        public void OnScroll(PointerEvent e, Vector2 wheel) => Panel?.Scroll(e, wheel);
    }
}
