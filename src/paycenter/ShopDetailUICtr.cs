using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using ferrix;
using Quadrelle.Platform;

/// <summary>
/// The deposit panel for one coin package: price, coins, the balance after; its PayPal button creates an
/// order, opens the payment page and, when the page ends, asks whether the order is paid.
/// </summary>
public sealed class ShopDetailUICtr : Component
{
    public const string DepositFailed = "Deposit Faild, Please Try A Later";
    public const string DepositSuccess = PendingDeposits.DepositSuccess;

    /// <summary>The longest the check after a payment page closes may take, every query and retry included.</summary>
    public const float CheckLimitSeconds = 45;

    /// <summary>Shown when the check ran out of time: the order is kept and asked about at the next start.</summary>
    public const string CheckedAtNextStart = "No answer yet. Your order is checked at next start.";

    public static ShopDetailUICtr? Share { get; private set; }

    public TextLabel? text_cash;
    public TextLabel? text_earn;
    public TextLabel? text_new;
    public Button? btn_paypal;
    public Button? btn_close;
    /// <summary>Says when the pay center is the sandbox, or why it cannot be used.</summary>
    public TextLabel? note;
    /// <summary>The card that zooms in when the panel opens, and the group that fades it; either may be left out.</summary>
    public RectElement? animContainer;
    public OpacityGroup? fade;
    public float cash;
    public int earn;
    public int after;
    [NotCopied] public string app_oder_id = "";
    [NotCopied] public int retry_times = 3;
    [NotCopied] public int creat_times = 3;

    public bool IsShown => SceneObject.ActiveSelf;

    public override void OnCreate()
    {
        if (Share is not { IsAlive: true }) Share = this;
        LTools.InitCmpt(ref text_cash, SceneObject, "content/detail/amount/text_num");
        LTools.InitCmpt(ref text_earn, SceneObject, "content/detail/earn/text_num");
        LTools.InitCmpt(ref text_new, SceneObject, "content/detail/new/text_num");
        LTools.InitCmpt(ref btn_paypal, SceneObject, "content/detail/method/btn_paypal");
        LTools.InitCmpt(ref btn_close, SceneObject, "content/title/btn_close");
        if (btn_paypal != null)
            btn_paypal.Clicked += () =>
            {
                creat_times = 3;
                GoPayPal();
            };
        if (btn_close != null) btn_close.Clicked += Hide;
        Hide();
    }

    public override void OnDestroyed()
    {
        if (ReferenceEquals(Share, this)) Share = null;
    }

    public override void OnEnabled() => Stage.BackClaimed += CloseOnBack;

    public override void OnDisabled() => Stage.BackClaimed -= CloseOnBack;

    // the back key closes an idle panel as its close button does, back to the shop under it; while an
    // order is being asked for or its page is up, the key is left to them
    private bool CloseOnBack()
    {
        if (!IsShown) return false;
        var lgo = LGoTarget.Share;
        if (lgo is { IsWaiting: true } || lgo is { IsWebViewShown: true }) return false;
        Hide();
        return true;
    }

    public void Show(float cash, int earn, int after)
    {
        var opening = !SceneObject.ActiveSelf;
        SceneObject.SetActive(true);
        if (opening)
        {
            ZoomIn();
            // the keys move over the panel while it is up, and go back to the package when it closes
            Stage.Focus.OpenScope(SceneObject);
        }
        if (text_cash != null) text_cash.Text = "$" + cash.ToString(CultureInfo.InvariantCulture);
        if (text_earn != null) text_earn.Text = LTools.FormatNumber(earn);
        if (text_new != null) text_new.Text = LTools.FormatNumber(after);
        this.cash = cash;
        this.earn = earn;
        this.after = after;
        var settings = LConst.Settings;
        if (btn_paypal != null) btn_paypal.Interactable = settings.IsUsable;
        if (note != null) PopupFrame.SetWrapped(note, PayCenterStatus.Line(settings) ?? "");
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        Stage.Focus.CloseScope(SceneObject);
    }

    // like a popup's card: a quick zoom with a slight overshoot, over a fading backdrop
    private void ZoomIn()
    {
        const float seconds = 0.25f;
        if (fade != null) UIAnimation.Alpha(fade, 0f, 1f, seconds).Set(UIAnimation.Style.EaseOut).Play();
        if (animContainer == null) return;
        var curve = PopupFrame.Overshoot();
        foreach (var scale in new[] { UIAnimation.ScaleX(animContainer, 0.6f, 1f, seconds), UIAnimation.ScaleY(animContainer, 0.6f, 1f, seconds) })
        {
            scale.Set(UIAnimation.Style.Custom);
            scale.animationCurve = curve;
            scale.Play();
        }
    }

    public void GoPayPal()
    {
        if (!LConst.Settings.IsUsable)
        {
            LAPI.ShowToast(PayCenterStatus.Unavailable(LConst.Settings), 5);
            return;
        }
        LServer.CreatPaypalOrder(cash, OnOrder);
    }

    private void OnOrder(JsonNode? data)
    {
        app_oder_id = LTools.GetString(data, "order_no", "");
        var step = LTools.GetString(data, "step", "");
        var fragments = new List<string>();
        if (LTools.ContainsKey(data, "monitor"))
        {
            var monitor = ReadMonitor(data!["monitor"]);
            if (monitor != null) fragments.AddRange(monitor.sub_string.Where(s => !string.IsNullOrEmpty(s)));
        }
        if (step == "webview")
        {
            PendingDeposits.Instance?.Add(app_oder_id, earn);
            var share = LGoTarget.Share;
            if (share == null)
            {
                Log.Error("[ShopDetailUICtr] No LGo to show the payment page in");
                return;
            }
            share.OpenWebView(LTools.GetString(data, "url", ""), fragments.ToArray(), () =>
            {
                retry_times = 3;
                BeginCheck();
                QueryOrder();
            });
            return;
        }
        if (creat_times <= 0)
        {
            LAPI.ShowToast(DepositFailed, 5);
            return;
        }
        GoPayPal();
        creat_times--;
    }

    private static Monitor? ReadMonitor(JsonNode? node)
    {
        if (node is not JsonObject) return null;
        try
        {
            return LTools.JsonBRToObject<Monitor>(node.ToJsonString());
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning("[ShopDetailUICtr] The order's monitor is unreadable: " + e.Message);
            return null;
        }
    }

    // The queries after a page closes: one overlay for all of them, and a bound on the whole, so a pay
    // center that never answers costs the player a stated wait, not four queries of four attempts each.
    [NotCopied] private Routine? check;
    // the check's clock runs on "LGo", which stays active whatever happens to the panel
    [NotCopied] private Component? checkHost;
    [NotCopied] private PayCenterRequest? checkQuery;

    /// <summary>Whether the queries after a payment page closed are still going.</summary>
    public bool IsChecking => check != null;

    private void BeginCheck()
    {
        EndCheck();
        LGoTarget.Share?.ShowWaiting(CheckLimitSeconds);
        checkHost = (Component?)LGoTarget.Share ?? this;
        check = checkHost.StartRoutine(CheckDeadline(Stage.Time.UnscaledNow + CheckLimitSeconds));
    }

    private IEnumerator CheckDeadline(float until)
    {
        yield return new WaitUntil(() => Stage.Time.UnscaledNow >= until);
        check = null;
        if (checkQuery != null) LAPI.Instance.Cancel(checkQuery);
        checkQuery = null;
        Log.Warning("[ShopDetailUICtr] Order " + app_oder_id + " was not answered in time; it stays open for the next start");
        LGoTarget.Share?.HideWaiting();
        Hide();
        LAPI.ShowToast(CheckedAtNextStart, 5);
    }

    private void EndCheck()
    {
        if (check == null) return;
        if (checkHost is { IsAlive: true }) checkHost.StopRoutine(check);
        check = null;
        checkQuery = null;
        LGoTarget.Share?.HideWaiting();
    }

    public void QueryOrder()
    {
        // within a check the overlay is the check's; a query on its own raises its own
        if (check != null) checkQuery = LServer.QueryOrder(app_oder_id, OnQuery, showWaiting: false);
        else LServer.QueryOrder(app_oder_id, OnQuery);
    }

    private void OnQuery(bool paid)
    {
        checkQuery = null;
        if (paid)
        {
            ChargeSuccess();
            return;
        }
        if (retry_times <= 0)
        {
            EndCheck();
            Hide();
            LAPI.ShowToast(DepositFailed, 5);
            return;
        }
        QueryOrder();
        retry_times--;
    }

    public void ChargeSuccess()
    {
        EndCheck();
        Hide();
        var deposits = PendingDeposits.Instance;
        if (deposits == null)
        {
            Log.Error("[ShopDetailUICtr] No open-order book; the coins of order " + app_oder_id + " wait for the next start");
            return;
        }
        // The same order answered "paid" twice gives its coins once.
        if (!deposits.Credit(app_oder_id, earn)) return;
        LAPI.ShowToast(DepositSuccess, 5);
    }
}
