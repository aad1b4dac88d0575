using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// Sits on the controls that open the coin shop: the pointer coming over one, or pressing it, starts
/// settling the pay center (the sandbox's web server, when no real one is set up) on a worker, so the
/// shop opens without waiting for it and a run that never shops never starts it.
/// </summary>
public sealed class PayCenterWarmUp : Component, IPointerEnterHandler, IPointerDownHandler
{
    public void OnPointerEnter(PointerEvent e) => LConst.Prepare();

    public void OnPointerDown(PointerEvent e) => LConst.Prepare();
}
