using System.Collections;
using System.Globalization;
using System.Numerics;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// The end of a level: the star earned on a first completion, the progress towards the next coin reward,
/// the reward's coins flying to the counter, and the ways on (next level, the level list, the packs).
/// The back key does not close it: the game waits for one of its actions.
/// </summary>
public sealed partial class LevelCompletePopup : Popup
{
    public const float StarEarnedAnimDuration = 0.75f;
    public const float RewardProgressAnimDuration = 0.5f;

    public SceneObject? coinRewardObject;
    public SceneObject? nextLevelButton;
    public SceneObject? backToMenuButton;
    public Graphic? starImage;
    public EasingCurve? starEarnedAnimCurve;
    public ProgressBar? rewardProgressBar;
    public TextLabel? rewardProgressText;
    public OpacityGroup? rewardCoinContainer;
    public TextLabel? rewardCoinAmountText;
    public CoinAnimationController? coinAnimationController;
    /// <summary>Under the star on a replay: the star was earned before and the count stays.</summary>
    public TextLabel? alreadyEarnedText;
    /// <summary>Takes the coin row's place once its coins have flown, so the card keeps no hole.</summary>
    public TextLabel? rewardAddedText;
    /// <summary>The level's time and the best for its size: "1:42 · best 1:15".</summary>
    public TextLabel? timeText;

    public const string AlreadyEarned = "Already earned";
    /// <summary>How strongly a star earned before shows: dimmed, so it reads as not new.</summary>
    public const float EarnedBeforeAlpha = 0.35f;

    public override void OnShowing(object[]? inData)
    {
        base.OnShowing(inData);
        if (!TryRead(inData, out var star, out var last, out var before, out var after, out var perReward, out var coins))
        {
            Log.Error("[LevelCompletePopup] OnShowing | Expected star, last, before, after, per reward and coins, got "
                      + (inData == null ? "nothing" : string.Join(", ", inData.Select(v => v?.GetType().Name ?? "null"))));
        }
        coinAnimationController?.ResetUI();
        coinRewardObject?.SetActive(true);
        if (rewardCoinContainer != null)
        {
            // a fade cut short by the last hide would go on where it stopped
            UIAnimation.DestroyAllAnimations(rewardCoinContainer.SceneObject);
            rewardCoinContainer.Alpha = 1f;
        }
        alreadyEarnedText?.SceneObject.SetActive(!star);
        if (rewardAddedText != null)
        {
            UIAnimation.DestroyAllAnimations(rewardAddedText.SceneObject);
            rewardAddedText.Text = "+" + coins.ToString(CultureInfo.InvariantCulture) + " coins";
            rewardAddedText.Color = rewardAddedText.Color.WithAlpha(0f);
        }
        PlayTimeLine.Show(timeText);
        nextLevelButton?.SetActive(!last);
        backToMenuButton?.SetActive(last);
        if (rewardCoinAmountText != null) rewardCoinAmountText.Text = "x" + coins.ToString(CultureInfo.InvariantCulture);
        if (rewardProgressText != null) rewardProgressText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", after, perReward);
        SetInteractable(true);

        // a scene with no levels per reward would divide by zero; the bar then reads full
        var per = perReward > 0 ? (float)perReward : 1f;
        if (star)
        {
            var startDelay = ShowDelay + animDuration + 0.25f;
            AnimateStar(startDelay);
            rewardProgressBar?.SetProgressAnimated(before / per, after / per, RewardProgressAnimDuration, startDelay + 1.0f);
            if (after == perReward)
            {
                SetInteractable(false);
                // the coins are already in the purse; the counter waits for them to land
                CoinAnimationController.HoldCounterBack(coins);
                StartRoutine(CoinRoutine(startDelay + 1.75f, coins));
            }
        }
        else
        {
            if (starImage != null)
            {
                UIAnimation.DestroyAllAnimations(starImage.SceneObject);
                starImage.Color = starImage.Color.WithAlpha(EarnedBeforeAlpha);
                starImage.Rect.LocalScale = Vector2.One;
            }
            rewardProgressBar?.SetProgress(before / per);
        }
    }

    /// <summary>Opens the popup for a finished level; <paramref name="closed"/> receives the action chosen.</summary>
    public static void Open(bool starEarned, bool lastLevelOfPack, int rewardProgressBefore, int rewardProgressAfter,
                            int levelsPerReward, int coinsPerReward, PopupClosed? closed) =>
        PopupManager.Instance?.Show(PopupIds.LevelComplete,
            InData(starEarned, lastLevelOfPack, rewardProgressBefore, rewardProgressAfter, levelsPerReward, coinsPerReward), closed);

    /// <summary>The popup's input in the order <see cref="OnShowing"/> reads it.</summary>
    public static object[] InData(bool starEarned, bool lastLevelOfPack, int rewardProgressBefore, int rewardProgressAfter,
                                  int levelsPerReward, int coinsPerReward) =>
        new object[] { starEarned, lastLevelOfPack, rewardProgressBefore, rewardProgressAfter, levelsPerReward, coinsPerReward };

    private static bool TryRead(object[]? d, out bool star, out bool last, out int before, out int after, out int perReward, out int coins)
    {
        star = last = false;
        before = after = perReward = coins = 0;
        if (d is not { Length: 6 } || d[0] is not bool s || d[1] is not bool l || d[2] is not int b
            || d[3] is not int a || d[4] is not int p || d[5] is not int c) return false;
        (star, last, before, after, perReward, coins) = (s, l, b, a, p, c);
        return true;
    }

    public override void OnBackRefused() =>
        PointToMainAction((nextLevelButton is { ActiveSelf: true } ? nextLevelButton : backToMenuButton)?.GetComponent<Button>());

    public override void OnHiding(bool cancelled)
    {
        base.OnHiding(cancelled);
        coinAnimationController?.StopAllRoutines();
        StopAllRoutines();
    }

    private void AnimateStar(float startDelay)
    {
        if (starImage == null) return;
        var rect = starImage.Rect;
        foreach (var scale in new[] { UIAnimation.ScaleX(rect, 2f, 1f, StarEarnedAnimDuration), UIAnimation.ScaleY(rect, 2f, 1f, StarEarnedAnimDuration) })
        {
            scale.Set(UIAnimation.Style.Custom, startDelay);
            scale.animationCurve = starEarnedAnimCurve;
            scale.Play();
        }
        var c = starImage.Color;
        UIAnimation.Color(starImage, c.WithAlpha(0f), c.WithAlpha(1f), StarEarnedAnimDuration).Set(UIAnimation.Style.EaseIn, startDelay).Play();
    }

    // on the card rather than the whole popup: the backdrop keeps taking taps while the coins fly
    private IEnumerator CoinRoutine(float delay, int coins)
    {
        yield return new WaitSeconds(delay);
        if (rewardCoinContainer != null) UIAnimation.Alpha(rewardCoinContainer, 0f, 1.0f).Set(UIAnimation.Style.Linear, firstFrame: false).Play();
        if (rewardAddedText != null)
        {
            // fades in as the coin row fades out, after the coins have set off
            var c = rewardAddedText.Color;
            UIAnimation.Color(rewardAddedText, c.WithAlpha(0f), c.WithAlpha(1f), 0.6f).Set(UIAnimation.Style.EaseOut, 0.6f).Play();
        }
        if (coinRewardObject == null || coinAnimationController == null)
        {
            SetInteractable(true);
            yield break;
        }
        coinRewardObject.SetActive(false);
        coinAnimationController.Play(coinRewardObject, coins, (finished, total) =>
        {
            if (finished == total) SetInteractable(true);
        });
    }

    /// <summary>Builds the popup on the popup layer; its coins fly with <paramref name="coins"/>.</summary>
    public static LevelCompletePopup Build(SceneObject layer, CoinAnimationController coins)
    {
        // top to bottom: title, star (with "Already earned" on a replay), the reward's progress, the
        // coins (or, once they have flown, what they added), then the buttons right under them
        const float h = 1140f;
        var (popup, card) = PopupFrame.Build<LevelCompletePopup>(layer, "popup_level_complete", h, "Level complete!");
        popup.canAndroidBackClosePopup = false;
        popup.coinAnimationController = coins;

        var star = Widgets.Icon(card, "star", IconKind.Star, 280f, Look.Gold);
        star.At(0, 270, 280, 280);
        popup.starImage = star;
        popup.starEarnedAnimCurve = PopupFrame.Overshoot();
        var earned = Widgets.Label(card, "already_earned", AlreadyEarned, Look.Caption, Look.TextSecondary, width: 600);
        earned.At(0, 94, 600, Look.Caption * 1.4f);
        earned.SceneObject.SetActive(false);
        popup.alreadyEarnedText = earned;
        popup.timeText = PlayTimeLine.Build(card, 28);

        var caption = Widgets.Label(card, "reward_caption", "Next coin reward", Look.Caption, Look.TextSecondary, width: 460);
        caption.At(-120, -54, 460, Look.Caption * 1.4f);
        caption.Alignment = TextAnchor.MiddleLeft;
        var progress = Widgets.Label(card, "reward_progress", "0 / 10", Look.Caption, Look.Text, bold: true, width: 240);
        progress.At(230, -54, 240, Look.Caption * 1.4f);
        progress.Alignment = TextAnchor.MiddleRight;
        popup.rewardProgressText = progress;
        popup.rewardProgressBar = Widgets.ProgressBar(card, "reward_bar", new Vector2(700, 28), Look.Gold);
        popup.rewardProgressBar.At(0, -104, 700, 28);

        var reward = new SceneObject("reward", card);
        reward.Rect.AnchoredPosition = new Vector2(0, -210);
        reward.Rect.SizeDelta = new Vector2(360, 120);
        popup.rewardCoinContainer = reward.AddComponent<OpacityGroup>();
        var coin = Widgets.Icon(reward, "reward_coin", IconKind.Coin, 96f);
        coin.At(-70, 0, 96, 96);
        popup.coinRewardObject = coin.SceneObject;
        var amount = Widgets.Label(reward, "reward_amount", "x100", Look.Title, bold: true, alignment: TextAnchor.MiddleLeft, width: 220);
        amount.At(90, 0, 220, Look.Title * 1.4f);
        popup.rewardCoinAmountText = amount;
        var added = Widgets.Label(card, "reward_added", "", Look.Title, Look.Success, bold: true, width: 600);
        added.At(0, -210, 600, Look.Title * 1.4f);
        added.Color = Look.Success.WithAlpha(0f);
        popup.rewardAddedText = added;

        var y = PopupFrame.ButtonsY(h);
        var pill = new Vector2(380, 128);
        var levels = Widgets.Pill(card, "button_levels", "Levels", pill, PillStyle.Secondary, IconKind.Grid);
        levels.At(-210, y, pill.X, pill.Y);
        levels.Clicked += () => popup.HideWithAction("back_to_level_list");
        var next = Widgets.Pill(card, "button_next_level", "Next", pill, PillStyle.Primary, IconKind.Play);
        next.At(210, y, pill.X, pill.Y);
        next.Clicked += () => popup.HideWithAction("next_level");
        popup.nextLevelButton = next.SceneObject;
        next.SceneObject.AddComponent<FirstFocus>();
        var packs = Widgets.Pill(card, "button_back_to_packs", "Packs", pill, PillStyle.Primary, IconKind.Back);
        packs.At(210, y, pill.X, pill.Y);
        packs.Clicked += () => popup.HideWithAction("back_to_bundle_list");
        packs.SceneObject.AddComponent<FirstFocus>();
        packs.SceneObject.SetActive(false);
        popup.backToMenuButton = packs.SceneObject;
        return popup;
    }
}
