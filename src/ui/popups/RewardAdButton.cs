using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// Grants coins as a watched advert would. No advert provider exists: a click grants only with
/// <see cref="testInEditor"/> set (development builds); a provider would call <see cref="CompleteMethod"/>.
/// </summary>
public sealed class RewardAdButton : Component
{
    public string currencyId = "";
    public int amountToReward;
    public bool testInEditor;
    public bool showRewardGrantedPopup;
    public string rewardGrantedPopupId = "";

    public override void OnStart()
    {
        var button = GetComponent<Button>();
        if (button != null) button.Clicked += OnClicked;
    }

    private void OnClicked()
    {
        if (testInEditor) Grant();
    }

    public void CompleteMethod(bool completed)
    {
        if (completed) Grant();
        else Log.Info("NO REWARD");
    }

    private void Grant()
    {
        if (!CurrencyManager.Exists()) return;
        var currencies = CurrencyManager.Instance!;
        currencies.Give(currencyId, amountToReward);
        if (showRewardGrantedPopup)
        {
            if (PopupManager.Exists()) RewardAdGrantedPopup.Open(amountToReward, rewardGrantedPopupId);
        }
        else currencies.UpdateCurrencyText(currencyId, -1);
    }
}
