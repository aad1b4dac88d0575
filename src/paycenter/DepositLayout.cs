using System.Numerics;
using Quadrelle.Platform;

/// <summary>
/// Builds "LGo": its own canvas above the screens and popups, with the deposit panel, the waiting
/// overlay and the web-view panel, in that order from back to front. Sizes are canvas units.
/// </summary>
public static class DepositLayout
{
    public static readonly Color Card = Color.FromHex("#1B2A5C");
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Panel = new(1f, 1f, 1f, 0.07f);
    public static readonly Color Gold = Color.FromHex("#F4C95D");
    public static readonly Color DarkText = Color.FromHex("#1A2238");
    public static readonly Color TextSecondary = new(1f, 1f, 1f, 0.65f);
    public static readonly Color Warning = Color.FromHex("#FF8A80");
    public const string BoldFont = "DejaVuSans-Bold";
    public const float CardWidth = 900f, CardHeight = 1060f, TopBarHeight = 160f;

    public sealed record Parts(SceneObject LGo, LGoTarget Target, ShopDetailUICtr Panel, PendingDeposits Deposits, TextLabel Note);

    public static Parts Build(Stage stage)
    {
        stage.MakeCurrent();
        var lgo = Canvas.Create("LGo").SceneObject;
        lgo.SurvivesSceneChanges = true;
        lgo.SetActive(false);

        var (panel, note) = BuildPanel(lgo);
        BuildWaiting(lgo);
        BuildWebViewPanel(lgo);

        var target = lgo.AddComponent<LGoTarget>();
        var deposits = lgo.AddComponent<PendingDeposits>();
        lgo.SetActive(true);
        stage.MakeCurrent();
        return new Parts(lgo, target, panel, deposits, note);
    }

    private static (ShopDetailUICtr, TextLabel) BuildPanel(SceneObject lgo)
    {
        var root = new SceneObject("Deposit", lgo);
        root.Rect.Stretch();
        root.AddComponent<Image>().Color = Backdrop;

        var content = Box(root, "content", Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var card = content.AddComponent<Image>();
        card.Color = Card;
        card.CornerRadius = 48;

        var title = Box(content, "title", new Vector2(0, CardHeight / 2 - 100), new Vector2(CardWidth, 160));
        Label(title, "text", "Buy coins", 56, Color.White, bold: true, Vector2.Zero, new Vector2(CardWidth - 300, 120));
        var close = Box(title, "btn_close", new Vector2(CardWidth / 2 - 96, 0), new Vector2(112, 112));
        var closeBg = close.AddComponent<Image>();
        closeBg.Color = Panel;
        closeBg.CornerRadius = 56;
        Cross(close, 44, 7, Color.White);
        close.AddComponent<Button>().TargetGraphic = closeBg;

        var detail = Box(content, "detail", new Vector2(0, -40), new Vector2(CardWidth - 96, 760));
        Row(detail, "amount", "Price", 250);
        Row(detail, "earn", "Coins", 110);
        Row(detail, "new", "New balance", -30);

        var method = Box(detail, "method", new Vector2(0, -200), new Vector2(640, 150));
        var pay = Box(method, "btn_paypal", Vector2.Zero, new Vector2(640, 150));
        var payBg = pay.AddComponent<Image>();
        payBg.Color = Gold;
        payBg.CornerRadius = 75;
        Label(pay, "text", "Pay with PayPal", 48, DarkText, bold: true, Vector2.Zero, new Vector2(600, 120));
        pay.AddComponent<Button>().TargetGraphic = payBg;

        var note = Label(detail, "note", "", 34, TextSecondary, bold: false, new Vector2(0, -330), new Vector2(CardWidth - 120, 80));
        var panel = root.AddComponent<ShopDetailUICtr>();
        return (panel, note);
    }

    private static void Row(SceneObject detail, string name, string caption, float y)
    {
        var row = Box(detail, name, new Vector2(0, y), new Vector2(CardWidth - 96, 120));
        var bg = row.AddComponent<Image>();
        bg.Color = Panel;
        bg.CornerRadius = 36;
        var left = Label(row, "caption", caption, 44, TextSecondary, bold: false, new Vector2(-170, 0), new Vector2(420, 100));
        left.Alignment = TextAnchor.MiddleLeft;
        var num = Label(row, "text_num", "", 52, Color.White, bold: true, new Vector2(190, 0), new Vector2(380, 100));
        num.Alignment = TextAnchor.MiddleRight;
    }

    private static void BuildWaiting(SceneObject lgo)
    {
        var waiting = new SceneObject("Waiting", lgo);
        waiting.Rect.Stretch();
        waiting.AddComponent<Image>().Color = Backdrop;
        var box = Box(waiting, "box", Vector2.Zero, new Vector2(520, 300));
        var bg = box.AddComponent<Image>();
        bg.Color = Card;
        bg.CornerRadius = 48;
        var spinner = Box(box, "spinner", new Vector2(0, 50), new Vector2(96, 96));
        spinner.AddComponent<Spinner>();
        Label(box, "text", "Please wait…", 44, Color.White, bold: false, new Vector2(0, -70), new Vector2(480, 80));
        waiting.SetActive(false);
    }

    private static void BuildWebViewPanel(SceneObject lgo)
    {
        var web = new SceneObject("WebView", lgo);
        web.Rect.Stretch();
        web.AddComponent<Image>().Color = Color.FromHex("#0B1330");
        var canvas = new SceneObject("Canvas", web);
        canvas.Rect.Stretch();
        var bar = new SceneObject("top_bar", canvas);
        bar.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        bar.Rect.SizeDelta = new Vector2(0, TopBarHeight);
        bar.AddComponent<Image>().Color = Card;
        Label(bar, "title", "Checkout", 56, Color.White, bold: true, Vector2.Zero, new Vector2(600, 100));
        var close = new SceneObject("btn_close", bar);
        close.Rect.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        close.Rect.AnchoredPosition = new Vector2(-48 - 56, 0);
        close.Rect.SizeDelta = new Vector2(112, 112);
        var closeBg = close.AddComponent<Image>();
        closeBg.Color = Panel;
        closeBg.CornerRadius = 56;
        Cross(close, 44, 7, Color.White);
        close.AddComponent<Button>().TargetGraphic = closeBg;
        var page = new SceneObject("page", canvas);
        page.Rect.Stretch();
        page.Rect.OffsetMax = new Vector2(0, -TopBarHeight);
        web.SetActive(false);
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.Rect.AnchoredPosition = centre;
        o.Rect.SizeDelta = size;
        return o;
    }

    private static TextLabel Label(SceneObject parent, string name, string text, float size, Color color, bool bold, Vector2 centre, Vector2 box)
    {
        var o = Box(parent, name, centre, box);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        if (bold) label.FontName = BoldFont;
        return label;
    }

    // A close mark of two crossed bars, crisp at any scale.
    private static void Cross(SceneObject parent, float length, float thickness, Color color)
    {
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = Box(parent, "cross", Vector2.Zero, new Vector2(length, thickness));
            bar.Rect.Rotation = angle;
            var img = bar.AddComponent<Image>();
            img.Color = color;
            img.CornerRadius = thickness / 2;
            img.PointerTarget = false;
        }
    }
}

/// <summary>A ring of dots turning, shown while the pay center is asked.</summary>
public sealed class Spinner : Component
{
    private const int Dots = 8;
    private readonly List<Image> dots = new();

    public override void OnCreate()
    {
        var r = Rect.SizeDelta.X / 2;
        for (var i = 0; i < Dots; i++)
        {
            var a = MathF.PI * 2 * i / Dots;
            var dot = new SceneObject("dot", SceneObject);
            dot.Rect.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r - 10);
            dot.Rect.SizeDelta = new Vector2(18, 18);
            var img = dot.AddComponent<Image>();
            img.CornerRadius = 9;
            img.PointerTarget = false;
            dots.Add(img);
        }
    }

    public override void OnFrame()
    {
        var head = (int)(Stage.Time.UnscaledNow * 10) % Dots;
        for (var i = 0; i < dots.Count; i++)
        {
            var age = (head - i + Dots) % Dots;
            dots[i].Color = new Color(1, 1, 1, 1f - age / (float)Dots * 0.85f);
        }
    }
}
