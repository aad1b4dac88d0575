using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;

/// <summary>The coin shop's popup and the controls that open it.</summary>
public static class ShopLayout
{
    public const string ShopPopupId = "shop";

    /// <summary>Makes the header's coin counter a button that opens the shop.</summary>
    public static Button MakeCounterOpenShop(TextLabel coinsAmount)
    {
        var pill = coinsAmount.SceneObject.Parent!;
        var image = pill.GetComponent<Image>()!;
        image.PointerTarget = true;
        var button = Widgets.MakeButton(pill, image);
        button.Clicked += () => PopupManager.Instance?.Show(ShopPopupId);
        return button;
    }
}
