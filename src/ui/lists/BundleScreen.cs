using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The bundle list (screen "bundles"): one bundle at a time with its packs as rows, and page buttons to
/// the bundles either side. A page turn slides the old rows out and the new ones in; every show rebuilds
/// the rows, so progress and locks are never stale.
/// </summary>
public sealed partial class BundleScreen : Screen
{
    public const float PageTurnSeconds = 0.5f;

    public TextLabel? bundleText;
    public Button? leftBundleButton;
    public Button? rightBundleButton;
    public RectElement? packListContainer;
    public ScrollView? packListScrollRect;
    /// <summary>The row for bundles that bring none of their own.</summary>
    public PackListItem? defaultPackListItemTemplate;

    /// <summary>One pool of rows per bundle, by bundle index; none for a bundle without a row to copy.</summary>
    [NotCopied] public List<ObjectPool?> packListPools = new();
    [NotCopied] public int previousBundleIndex = -1;
    [NotCopied] public int currentBundleIndex;
    [NotCopied] public bool isAnimatingContainers;
    [NotCopied] public RectElement? packListContainerClone;
    [NotCopied] private Action<int, object?>? onPackItemSelected;
    [NotCopied] private Action<SceneObject>? onSlideDone;
    [NotCopied] private EventHandler? onPackSelected;

    public RectElement? ActivePackListContainer { get; private set; }

    /// <summary>Raised once the rows of a bundle are built (the bundle, its container, whether the page turns).</summary>
    public event Action<BundleInfo?, RectElement, bool>? RowsShown;

    public RectElement? NonActivePackListContainer =>
        ActivePackListContainer == packListContainerClone ? packListContainer : packListContainerClone;

    private static List<BundleInfo> Bundles => GameManager.Instance?.bundleInfos ?? new List<BundleInfo>();

    public override void Initialize()
    {
        base.Initialize();
        onPackItemSelected = OnPackItemSelected;
        onSlideDone = _ => EndPageTurn();
        onPackSelected = OnPackSelected;
        GameEventManager.Instance?.RegisterEventHandler(GameEventManager.PackSelectedEventId, onPackSelected);
        if (leftBundleButton != null) leftBundleButton.Clicked += OnLeftButtonClicked;
        if (rightBundleButton != null) rightBundleButton.Clicked += OnRightButtonClicked;

        var poolContainer = ObjectPool.CreatePoolContainer(RectT, "pool_container");
        if (packListContainer != null)
        {
            var clone = packListContainer.SceneObject.Copy(packListContainer.SceneObject.Parent);
            clone.Name = packListContainer.SceneObject.Name + "_clone";
            packListContainerClone = clone.Rect;
        }
        packListPools = new List<ObjectPool?>();
        foreach (var bundle in Bundles)
        {
            var template = RowTemplate(bundle);
            if (template == null) Log.Error("[BundleScreen] Bundle " + bundle.bundleName + " has no pack row to show its packs with.");
            packListPools.Add(template != null ? new ObjectPool(template, 1, poolContainer, ObjectPool.PoolBehaviour.SceneObject) : null);
        }
        previousBundleIndex = -1;
        SetBundleIndex(0);
        ActivePackListContainer = packListContainer;
    }

    public override void Start()
    {
        base.Start();
        // the screens are set up before the header listens, so the first bundle is announced again once it does
        SetBundleIndex(currentBundleIndex);
    }

    public override void OnDestroyed()
    {
        if (onPackSelected != null && GameEventManager.Exists())
            GameEventManager.Instance!.UnRegisterEventHandler(GameEventManager.PackSelectedEventId, onPackSelected);
    }

    /// <summary>
    /// A pack opened from elsewhere (Play, a level named at launch) turns the list to its bundle, so the
    /// way back shows, and the header names, the bundle the player is in.
    /// </summary>
    private void OnPackSelected(string eventId, object[] data)
    {
        if (data.Length == 0 || data[0] is not PackInfo pack) return;
        var bundles = Bundles;
        if (currentBundleIndex >= 0 && currentBundleIndex < bundles.Count && bundles[currentBundleIndex].packInfos.Contains(pack)) return;
        var index = bundles.FindIndex(b => b.packInfos.Contains(pack));
        if (index < 0) return;
        previousBundleIndex = currentBundleIndex;
        SetBundleIndex(index);
    }

    public override void Show(bool back, bool immediate)
    {
        base.Show(back, immediate);
        UpdateUI(false);
    }

    public void OnLeftButtonClicked() => TurnPage(-1);

    public void OnRightButtonClicked() => TurnPage(+1);

    private void TurnPage(int step)
    {
        if (isAnimatingContainers) return;
        var next = currentBundleIndex + step;
        // the buttons' interactable state keeps the index in range; a click that slips past it changes nothing
        if (next < 0 || next >= Bundles.Count) return;
        previousBundleIndex = currentBundleIndex;
        SetBundleIndex(next);
        UpdateUI(true);
    }

    public void SetBundleIndex(int index)
    {
        currentBundleIndex = index;
        var bundles = Bundles;
        if (index < 0 || index >= bundles.Count) return;
        GameEventManager.Instance?.SendEvent(GameEventManager.BundleSelectedEventId, new object[] { bundles[index] });
    }

    public void UpdateUI(bool animate)
    {
        var target = animate ? NonActivePackListContainer : ActivePackListContainer;
        if (target == null) return;
        ObjectPool.ReturnChildObjectsToPool(target);

        var bundles = Bundles;
        var bundle = currentBundleIndex >= 0 && currentBundleIndex < bundles.Count ? bundles[currentBundleIndex] : null;
        UpdateBundleHeader(bundle, animate);
        var pool = currentBundleIndex >= 0 && currentBundleIndex < packListPools.Count ? packListPools[currentBundleIndex] : null;
        if (bundle != null && pool != null)
        {
            foreach (var pack in bundle.packInfos)
            {
                var row = pool.GetObject<PackListItem>(target);
                row.Setup(pack);
                row.Data = pack;
                row.OnListItemClicked = onPackItemSelected;
            }
        }

        if (packListScrollRect != null)
        {
            packListScrollRect.Content = target;
            packListScrollRect.StopMovement();
        }
        target.AnchoredPosition = new System.Numerics.Vector2(target.AnchoredPosition.X, 0f);

        if (animate && ActivePackListContainer != null)
        {
            if (packListScrollRect != null) packListScrollRect.Enabled = false;
            isAnimatingContainers = true;
            var w = RectT.Size.X;
            var toRight = previousBundleIndex > currentBundleIndex;
            var outgoing = UIAnimation.PositionX(ActivePackListContainer, 0f, toRight ? w : -w, PageTurnSeconds);
            Slide(outgoing, null);
            var incoming = UIAnimation.PositionX(target, toRight ? -w : w, 0f, PageTurnSeconds);
            Slide(incoming, onSlideDone);
        }
        ActivePackListContainer = target;
        RowsShown?.Invoke(bundle, target, animate);
    }

    private static void Slide(UIAnimation anim, Action<SceneObject>? finished)
    {
        anim.style = UIAnimation.Style.EaseOut;
        anim.startDelay = 0f;
        anim.startOnFirstFrame = true;
        anim.OnAnimationFinished = finished;
        anim.Play();
    }

    private void EndPageTurn()
    {
        if (packListScrollRect != null) packListScrollRect.Enabled = true;
        isAnimatingContainers = false;
    }

    private void UpdateBundleHeader(BundleInfo? bundle, bool animate)
    {
        var count = Bundles.Count;
        SetInteractable(leftBundleButton, currentBundleIndex > 0);
        SetInteractable(rightBundleButton, currentBundleIndex < count - 1);
        if (bundleText == null) return;
        var name = bundle?.bundleName ?? "";
        if (animate) UIAnimation.SwapText(bundleText, name, PageTurnSeconds);
        else bundleText.Text = name;
    }

    // a button that leads nowhere fades as a whole, its chevron too
    private static void SetInteractable(Button? button, bool on)
    {
        if (button == null) return;
        button.Interactable = on;
        if (button.GetComponent<OpacityGroup>() is { } group) group.Alpha = on ? 1f : Look.TextDisabled.a;
    }

    public void OnPackItemSelected(int index, object? data)
    {
        // rows sliding in or out are not taken at their word
        if (isAnimatingContainers || data is not PackInfo pack) return;
        var game = GameManager.Instance;
        if (game == null) return;
        if (!game.IsPackLocked(pack))
        {
            OpenPack(pack);
            return;
        }
        LockedLevelTap.Answer(ActivePackListContainer, pack);
        switch (pack.unlockType)
        {
            case PackUnlockType.Stars:
                NotEnoughStarsPopup.Open(pack.unlockAmount - (CurrencyManager.Instance?.GetAmount(CurrencyManager.Stars) ?? 0));
                break;
            case PackUnlockType.Coins:
                var bundles = Bundles;
                var bundle = currentBundleIndex >= 0 && currentBundleIndex < bundles.Count ? bundles[currentBundleIndex] : null;
                PurchasePackPopup.Open(bundle!, pack, OnPurchasePackPopupClosed);
                break;
        }
    }

    public void OnPurchasePackPopupClosed(bool cancelled, object[]? outData)
    {
        if (cancelled || outData == null || outData.Length == 0 || outData[0] is not PackInfo pack) return;
        var game = GameManager.Instance;
        if (game == null) return;
        // a pack that opened meanwhile is not paid for twice
        if (!game.IsPackLocked(pack) || game.TryUnlockPackWithCoins(pack))
        {
            UpdateUI(false);
            OpenPack(pack);
        }
        else PopupManager.Instance?.Show(PopupIds.NotEnoughCoins);
    }

    private static void OpenPack(PackInfo pack)
    {
        GameEventManager.Instance?.SendEvent(GameEventManager.PackSelectedEventId, new object[] { pack });
        ScreenManager.Instance?.Show(ScreenIds.PackLevels);
    }

    private SceneObject? RowTemplate(BundleInfo bundle) => bundle.packListItemTemplate switch
    {
        PackListItem row => row.SceneObject,
        SceneObject o when o.GetComponent<PackListItem>() != null => o,
        _ => defaultPackListItemTemplate?.SceneObject,
    };

    /// <summary>Builds the screen: the bundle's name between its chevrons, its packs' list, and the bundle's progress under it.</summary>
    public static BundleScreen Build(SceneObject parent)
    {
        var screen = ScreenLayouts.ScreenObject<BundleScreen>(parent, ScreenIds.Bundles);
        var root = screen.SceneObject;

        var side = Look.TouchTarget;
        var x = Canvas.ReferenceResolution.X * 0.5f - Look.Margin - side * 0.5f;
        screen.leftBundleButton = Widgets.IconButton(root, "previous_bundle", IconKind.Back, side).At(-x, ListScreenLayouts.TitleY, side, side);
        screen.rightBundleButton = Widgets.IconButton(root, "next_bundle", IconKind.Forward, side).At(x, ListScreenLayouts.TitleY, side, side);
        screen.leftBundleButton.AddComponent<OpacityGroup>();
        screen.rightBundleButton.AddComponent<OpacityGroup>();
        screen.bundleText = Widgets.Label(root, "bundle_name", "", Look.Headline, bold: true, width: 2 * x - side - 2 * Look.Gap);
        screen.bundleText.Rect.AnchoredPosition = new Vector2(0, ListScreenLayouts.TitleY);

        var (scroll, content) = ListScreenLayouts.ListUnderTitle(root, "pack_list", ListScreenLayouts.PackRowSize, new Vector2(0, ListScreenLayouts.PackRowGap), 1);
        screen.packListScrollRect = scroll;
        screen.packListContainer = content;
        content.SceneObject.Name = "pack_list_container";

        var templates = ListScreenLayouts.Templates(root);
        screen.defaultPackListItemTemplate = ListScreenLayouts.BuildPackRow(templates);
        // the list's top padding and the rows' gap: the panel sits a large gap under the last row
        var progress = BundleProgress.Build(root, ListScreenLayouts.ListTop - 8f + ListScreenLayouts.PackRowGap, ListScreenLayouts.PackRowSize.Y + ListScreenLayouts.PackRowGap);
        screen.RowsShown += (bundle, rows, _) =>
        {
            progress.Show(bundle);
            PackOpenings.Announce(rows);
        };
        return screen;
    }
}
