using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// Opens popups by id and keeps the open ones in order, so the back key closes the topmost one.
/// </summary>
public sealed class PopupManager : SingletonComponent<PopupManager>
{
    public List<PopupInfo> popupInfos = new();
    /// <summary>Popups opened here and not yet closing; the last is on top.</summary>
    [NotCopied] public List<Popup> activePopups = new();
    [NotCopied] private bool initialized;
    [NotCopied] private Canvas? canvas;
    [NotCopied] private Action<CanvasShape>? onShape;

    public override void OnCreate()
    {
        base.OnCreate();
        activePopups = new List<Popup>();
        foreach (var info in popupInfos) info.popup?.Initialize();
        initialized = true;
    }

    // a closed popup is laid out as it opens; an open one follows the window as it turns
    public override void OnStart()
    {
        canvas = popupInfos.Select(i => i.popup?.GetComponentInParent<Canvas>()).FirstOrDefault(c => c != null);
        if (canvas == null) return;
        onShape = shape =>
        {
            foreach (var popup in activePopups) popup.LayOutFor(shape);
        };
        canvas.ShapeChanged += onShape;
    }

    public override void OnDestroyed()
    {
        if (canvas != null && onShape != null) canvas.ShapeChanged -= onShape;
        base.OnDestroyed();
    }

    /// <summary>Adds a popup under an id; one added after start-up is made ready at once.</summary>
    public void Register(string popupId, Popup popup)
    {
        popupInfos.Add(new PopupInfo { popupId = popupId, popup = popup });
        if (initialized) popup.Initialize();
    }

    /// <summary>The ids callers can open, in the order they were registered.</summary>
    public IEnumerable<string> PopupIds => popupInfos.Select(i => i.popupId);

    public void Show(string id) => Show(id, null, null);

    public void ShowNoAd(string id) => Show(id);

    public void Show(string id, object[]? inData) => Show(id, inData, null);

    public void Show(string id, object[]? inData, PopupClosed? popupClosed) => Show(id, inData, popupClosed, 0f);

    /// <summary>Opens the popup now, seen only after <paramref name="delay"/> seconds (see <see cref="Popup.Show(object[], PopupClosed, float)"/>).</summary>
    public void Show(string id, object[]? inData, PopupClosed? popupClosed, float delay)
    {
        var popup = GetPopupById(id);
        if (popup == null)
        {
            Log.Error($"[PopupController] Popup with id {id} does not exist");
            return;
        }
        if (popup.Show(inData, popupClosed, delay)) activePopups.Add(popup);
    }

    /// <summary>
    /// The back key's share: hides the top popup when it lets the back key close it. True whenever a popup
    /// is open, so the key does nothing else then.
    /// </summary>
    public bool CloseActivePopup()
    {
        if (activePopups.Count == 0) return false;
        var top = activePopups[^1];
        if (top.CanAndroidBackClosePopup) top.Hide(true);
        else top.OnBackRefused();
        return true;
    }

    public void OnPopupHiding(Popup popup)
    {
        for (var i = activePopups.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(activePopups[i], popup)) continue;
            activePopups.RemoveAt(i);
            return;
        }
    }

    public Popup? GetPopupById(string id)
    {
        foreach (var info in popupInfos)
            if (info.popupId == id) return info.popup;
        return null;
    }
}
