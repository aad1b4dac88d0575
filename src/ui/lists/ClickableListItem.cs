using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// A list row or cell that reports its taps with its index and data. The button sits on the same
/// object; the list that placed the row sets <see cref="OnListItemClicked"/>.
/// </summary>
public class ClickableListItem : UIElementBehaviour
{
    [NotCopied] private Button? uiButton;
    // a row belongs to the list that placed it, not to whatever row it was copied from
    [NotCopied] private int index;
    [NotCopied] private object? data;
    [NotCopied] private Action<int, object?>? onListItemClicked;

    /// <summary>The button on this object, looked up on first use; null when there is none.</summary>
    public Button? UIButton
    {
        get
        {
            if (uiButton == null || !uiButton.IsAlive) uiButton = GetComponent<Button>();
            return uiButton;
        }
    }

    public int Index { get => index; set => index = value; }
    public object? Data { get => data; set => data = value; }
    public Action<int, object?>? OnListItemClicked { get => onListItemClicked; set => onListItemClicked = value; }

    public override void OnStart()
    {
        var button = UIButton;
        if (button == null)
        {
            Log.Error("[ClickableListItem] There is no Button component on this SceneObject.");
            return;
        }
        // a copy of a started row arrives already listening; never listen twice
        button.Clicked -= OnButtonClicked;
        button.Clicked += OnButtonClicked;
    }

    public void OnButtonClicked()
    {
        if (onListItemClicked != null) onListItemClicked(index, data);
        else Log.Warning("[ClickableListItem] OnListItemClicked has not been set on object " + Name);
    }
}
