using System.Numerics;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;

namespace Quadrelle.Tests.Platform;

/// <summary>A headless stage with a canvas at scale 1 (window of the reference size) and helpers to place boxes.</summary>
internal sealed class UiFixture : IDisposable
{
    public HeadlessRunner Run { get; }
    public Canvas Canvas { get; }

    public UiFixture(Vector2? screen = null)
    {
        Log.EchoToConsole = false;
        Log.ClearRecent();
        Run = new HeadlessRunner(screen);
        Canvas = Canvas.Create();
        Run.Frames();
    }

    /// <summary>A box of <paramref name="size"/> whose centre sits at <paramref name="centre"/> in its parent (anchors and pivot centred).</summary>
    public SceneObject Box(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent ?? Canvas.SceneObject);
        o.Rect.AnchoredPosition = centre;
        o.Rect.SizeDelta = size;
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>Screen point of a canvas-local point (the canvas centre is the screen centre).</summary>
    public Vector2 Screen(Vector2 canvasLocal) => Canvas.Rect.TransformPoint(canvasLocal);

    public void Dispose() => Run.Dispose();
}

/// <summary>Records every pointer event it gets, in order, as "kind:object:pointer".</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public static readonly List<string> Events = new();
    private void Add(string kind, PointerEvent e) => Events.Add($"{kind}:{Name}:{e.PointerId}");
    public void OnPointerDown(PointerEvent e) => Add("down", e);
    public void OnPointerUp(PointerEvent e) => Add("up", e);
    public void OnPointerClick(PointerEvent e) => Add("click", e);
    public void OnBeginDrag(PointerEvent e) => Add("begin", e);
    public void OnDrag(PointerEvent e) => Add("drag", e);
    public void OnEndDrag(PointerEvent e) => Add("end", e);
    public void OnPointerEnter(PointerEvent e) => Add("enter", e);
    public void OnPointerExit(PointerEvent e) => Add("exit", e);
}

/// <summary>Takes only downs and clicks (no drags), like a list row.</summary>
internal sealed class ClickOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEvent e) => PointerRecorder.Events.Add($"down:{Name}:{e.PointerId}");
    public void OnPointerUp(PointerEvent e) => PointerRecorder.Events.Add($"up:{Name}:{e.PointerId}");
    public void OnPointerClick(PointerEvent e) => PointerRecorder.Events.Add($"click:{Name}:{e.PointerId}");
}
