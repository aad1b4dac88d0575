using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;

/// <summary>The coin shop popup: says at each showing whether it is the sandbox or cannot be used, and why.</summary>
public sealed partial class ShopPopup : Popup
{
    [NotCopied] public List<Button> packages = new();
    public TextLabel? status;

    // The settings (a file read, perhaps the sandbox's start) are made on a worker: the popup opens at
    // once, saying so, and fills itself in on the frame they are ready.
    [NotCopied] private bool settling;

    public override void OnShowing(object[]? inData)
    {
        LConst.Prepare();
        settling = !LConst.IsSettled;
        if (settling)
        {
            if (status != null)
            {
                PopupFrame.SetWrapped(status, PayCenterStatus.Connecting);
                status.Color = Look.TextSecondary;
            }
            foreach (var p in packages) p.Interactable = false;
            return;
        }
        ShowStatus(LConst.Settings);
    }

    public override void OnFrame()
    {
        if (!settling) return;
        if (!LConst.IsSettled)
        {
            // a resting window draws no frames: look again shortly
            Stage.RequestFrameIn(0.1f);
            return;
        }
        settling = false;
        ShowStatus(LConst.Settings);
        // the keys started on the ✕ while the packages were not ready: they move on to the first one now
        if (LConst.Settings.IsUsable && packages.Count > 0 && Stage.Focus.Current is Component { Name: "button_close" } close
            && close.SceneObject.IsChildOf(SceneObject))
            Stage.Focus.Focus(packages[0]);
    }

    private void ShowStatus(PayCenterSettings settings)
    {
        if (status != null)
        {
            // why the shop cannot be used may take more than a line
            PopupFrame.SetWrapped(status, PayCenterStatus.Line(settings) ?? "");
            status.Color = settings.IsUsable ? Look.TextSecondary : Look.Warning;
        }
        foreach (var p in packages) p.Interactable = settings.IsUsable;
    }

    // Leaving the shop (its close, the back key) takes an idle deposit panel with it; one waiting on the pay center stays.
    public override void OnHiding(bool cancelled)
    {
        base.OnHiding(cancelled);
        var lgo = LGoTarget.Share;
        var panel = ShopDetailUICtr.Share;
        if (panel is { IsShown: true } && lgo is not { IsWaiting: true } && lgo is not { IsWebViewShown: true }) panel.Hide();
    }
}
