using System.Collections;
using System.Globalization;
using System.Numerics;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// Flying coins: a burst of copies of a coin icon that spread out, then fly to the coin counter, each
/// landing raising the counter by its share. The coins are given before the flight; the counter only
/// catches up with them.
/// </summary>
public sealed class CoinAnimationController : Component
{
    /// <summary>Where the coins land: the header's coin counter.</summary>
    public RectElement? animateToMarker;
    /// <summary>Parent of the flying coins, above the popups.</summary>
    public RectElement? coinAnimationContainer;
    public int amountPerCoin = 10;
    public float animationDuration = 0.6f;
    public float explodeAnimationDuration = 0.35f;
    public float minExpodeForce = 120f, maxExpodeForce = 260f;
    [NotCopied] public List<SceneObject>? animatingCoins;
    [NotCopied] public Action<int, int>? onCoinFinishedAnimating;
    [NotCopied] public int numCoinsFinished;
    [NotCopied] public int amountOfCoinsGiven;
    [NotCopied] private Random random = new();

    /// <summary>Draws the burst's directions, forces and jitters; tests give one with a seed.</summary>
    public Random Random { get => random; set => random = value; }

    public void Play(SceneObject coinObject, int amount, Action<int, int>? onCoinFinishedAnimating)
    {
        if (animatingCoins == null)
        {
            animatingCoins = new List<SceneObject>();
            amountPerCoin = Math.Max(1, amountPerCoin);
        }
        this.onCoinFinishedAnimating = onCoinFinishedAnimating;
        amountOfCoinsGiven = amount;
        if (SoundManager.Exists()) SoundManager.Instance!.Play("coins_rewarded");
        var n = (int)Math.Ceiling(amount / (double)amountPerCoin);
        numCoinsFinished = 0;
        if (n <= 0)
        {
            // nothing to fly: the counter is right at once and whoever waits for the last coin is told
            UpdateCounter(0, 0);
            onCoinFinishedAnimating?.Invoke(0, 0);
            return;
        }
        for (var i = 0; i < n; i++) StartRoutine(OneCoin(coinObject, n));
    }

    /// <summary>Shows the counter as it was before <paramref name="amount"/> coins were given, until they land.</summary>
    public static void HoldCounterBack(int amount) => WriteCounter(CurrentCoins() - amount);

    private IEnumerator OneCoin(SceneObject coinObject, int n)
    {
        var container = coinAnimationContainer ?? Rect;
        var coin = coinObject.Copy(container.SceneObject);
        coin.Name = "flying_coin";
        coin.SetActive(true);
        animatingCoins!.Add(coin);
        UIAnimation.DestroyAllAnimations(coin);

        var r = coin.Rect;
        r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        r.Pivot = new Vector2(0.5f);
        r.AnchoredPosition = Utilities.SwitchToRectElement(coinObject.Rect, container);
        r.SizeDelta = coinObject.Rect.Size;

        var r1 = (float)(random.NextDouble() * 2 - 1);
        var r2 = (float)(random.NextDouble() * 2 - 1);
        var d = new Vector2(r1, r2);
        d = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitY;
        var f = minExpodeForce + (float)random.NextDouble() * (maxExpodeForce - minExpodeForce);
        var jx = (float)(random.NextDouble() * 0.1 - 0.05);
        var jy = (float)(random.NextDouble() * 0.1 - 0.05);
        var start = r.AnchoredPosition;
        UIAnimation.PositionX(r, start.X + d.X * f, Math.Max(0.01f, explodeAnimationDuration + jx)).Set(UIAnimation.Style.EaseOut, firstFrame: false).Play();
        var burstY = UIAnimation.PositionY(r, start.Y + d.Y * f, Math.Max(0.01f, explodeAnimationDuration + jy)).Set(UIAnimation.Style.EaseOut, firstFrame: false);
        burstY.Play();
        while (burstY.IsPlaying) yield return null;

        var t = Math.Max(0.05f, animationDuration + (float)(random.NextDouble() * 0.2 - 0.1));
        var marker = animateToMarker;
        var to = marker != null ? Utilities.SwitchToRectElement(marker, container) : r.AnchoredPosition;
        var size = marker != null ? marker.Size : r.Size;
        UIAnimation.Width(r, size.X, t).Set(UIAnimation.Style.EaseIn, firstFrame: false).Play();
        UIAnimation.Height(r, size.Y, t).Set(UIAnimation.Style.EaseIn, firstFrame: false).Play();
        UIAnimation.PositionX(r, to.X, t).Set(UIAnimation.Style.EaseIn, firstFrame: false).Play();
        var flightY = UIAnimation.PositionY(r, to.Y, t).Set(UIAnimation.Style.EaseIn, firstFrame: false);
        flightY.OnAnimationFinished = _ => Landed(coin, n);
        flightY.Play();
    }

    private void Landed(SceneObject coin, int n)
    {
        animatingCoins?.Remove(coin);
        coin.Destroy();
        numCoinsFinished++;
        if (SoundManager.Exists()) SoundManager.Instance!.Play("coin");
        var done = numCoinsFinished;
        try { onCoinFinishedAnimating?.Invoke(done, n); }
        catch (Exception e) { Log.Exception(nameof(CoinAnimationController), e); }
        UpdateCounter(done, n);
    }

    // the total less the share still in flight
    private void UpdateCounter(int finished, int n)
    {
        var current = CurrentCoins();
        WriteCounter(finished >= n ? current : current - amountOfCoinsGiven / n * (n - finished));
    }

    private static int CurrentCoins() =>
        CurrencyManager.Exists() ? CurrencyManager.Instance!.GetAmount(CurrencyManager.Coins) : 0;

    private static void WriteCounter(int value)
    {
        if (!CurrencyManager.Exists()) return;
        var label = CurrencyManager.Instance!.GetCurrencyInfo(CurrencyManager.Coins)?.settings.currencyText;
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Stops the coins' routines and removes every coin still out.</summary>
    public void ResetUI()
    {
        StopAllRoutines();
        if (animatingCoins == null) return;
        foreach (var coin in animatingCoins) coin.Destroy();
        animatingCoins.Clear();
    }
}
