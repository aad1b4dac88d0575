/*
 * Tests how the currency manager spends, gives, parses and shows amounts, in a scene that starts
 * with 150 coins and no stars. Fixture builds the scene, ties a label to the coins before the
 * first frame and records the ids reported through OnCurrencyChanged. The tests then compare
 * balance, label, recorded ids and error log after each call. A refused call must leave the
 * balance and the record as they were.
 */
using ferrix;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Progress;

public class CurrencyTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly ProgressScene Scene;
        public readonly TextLabel CoinsLabel;
        public readonly List<string> Changed = new();

        public Fixture(bool autoUpdate = true)
        {
            TextLabel? label = null;
            // The callback gets the manager before the first frame, so the label and its setting
            // are in place when the scene starts. It runs inside this constructor call, which is
            // why label can be taken as set right after it.
            Scene = new ProgressScene(beforeFirstFrame: m =>
            {
                label = new SceneObject("coins label").AddComponent<TextLabel>();
                var settings = m.Currency.GetCurrencyInfo("coins")!.settings;
                settings.currencyText = label;
                settings.autoUpdateCurrencyText = autoUpdate;
            });
            CoinsLabel = label!;
            // Overwrites whatever the start of the scene wrote, so a label still reading "old"
            // proves that nothing has refreshed it.
            CoinsLabel.Text = "old";
            // Added after the scene is up, so the list holds just the changes a test makes.
            Currency.OnCurrencyChanged.Add(Changed.Add);
        }

        public CurrencyManager Currency => Scene.Currency;
        public void Dispose() => Scene.Dispose();
    }

    private static bool Logged(string message) => Log.Contains(LogLevel.Error, message);

    [Fact]
    public void Spending_all_coins_is_allowed_and_always_updates_the_label()
    {
        // Updating is switched off, yet the label must follow: 150 - 50 shows 100, then 100 - 100
        // shows 0.
        using var f = new Fixture(autoUpdate: false);
        Assert.True(f.Currency.TrySpend("coins", 50));
        Assert.Equal("100", f.CoinsLabel.Text);
        Assert.True(f.Currency.TrySpend("coins", 100));
        Assert.Equal(0, f.Currency.GetAmount("coins"));
        Assert.Equal("0", f.CoinsLabel.Text);
        Assert.Equal(new[] { "coins", "coins" }, f.Changed);

        // One coin too many is refused whole: the balance stays at 0 and no third change is
        // reported.
        Assert.False(f.Currency.TrySpend("coins", 1));
        Assert.Equal(0, f.Currency.GetAmount("coins"));
        Assert.Equal(2, f.Changed.Count);
    }

    [Theory]
    [InlineData(true, "200")]
    [InlineData(false, "old")]
    public void Giving_updates_the_label_only_when_it_follows_every_change(bool autoUpdate, string label)
    {
        using var f = new Fixture(autoUpdate);
        f.CoinsLabel.Text = "old";
        f.Currency.Give("coins", 50);
        Assert.Equal(200, f.Currency.GetAmount("coins"));
        Assert.Equal(label, f.CoinsLabel.Text);
        Assert.Equal(new[] { "coins" }, f.Changed);
    }

    /// <summary>
    /// Spaces around the text or before the number are accepted, and so is a plus sign: "coins;+5"
    /// makes 155. The stars case checks that coins stay at 150 when another currency is named.
    /// </summary>
    [Theory]
    [InlineData("coins;100", 250)]
    [InlineData("  coins;100  ", 250)]
    [InlineData("coins; 100", 250)]
    [InlineData("coins;+5", 155)]
    [InlineData("stars;3", 150)]
    public void Coins_given_as_text_are_added(string data, int coins)
    {
        using var f = new Fixture(autoUpdate: false);
        f.Currency.Give(data);
        Assert.Equal(coins, f.Currency.GetAmount("coins"));
        Assert.DoesNotContain(Log.Recent, r => r.Level == LogLevel.Error);
        // This form always refreshes the label, whatever the setting.
        if (data.Contains("coins")) Assert.Equal(coins.ToString(), f.CoinsLabel.Text);
    }

    /// <summary>
    /// Null is treated like empty text. A number beyond the int range counts as not an integer,
    /// while 2147483647 can be read but would overflow on top of 150. A space before the semicolon
    /// belongs to the id, so "coins " is unknown. Messages quote the text untrimmed.
    /// </summary>
    [Theory]
    [InlineData("coins", "[CurrencyManager] Give(string data) : Data format incorrect: \"coins\", should be \"id;amount\"")]
    [InlineData("coins;1;2", "[CurrencyManager] Give(string data) : Data format incorrect: \"coins;1;2\", should be \"id;amount\"")]
    [InlineData("", "[CurrencyManager] Give(string data) : Data format incorrect: \"\", should be \"id;amount\"")]
    [InlineData(null, "[CurrencyManager] Give(string data) : Data format incorrect: \"\", should be \"id;amount\"")]
    [InlineData("coins;ten", "[CurrencyManager] Give(string data) : Amount must be an integer, given data: \"coins;ten\"")]
    [InlineData(" coins;1.5", "[CurrencyManager] Give(string data) : Amount must be an integer, given data: \" coins;1.5\"")]
    [InlineData("coins;99999999999", "[CurrencyManager] Give(string data) : Amount must be an integer, given data: \"coins;99999999999\"")]
    // bought coins are never a charge and never wrap the balance round
    [InlineData("coins;-180", "[CurrencyManager] Give(string data) : Amount must be a positive integer, given data: \"coins;-180\"")]
    [InlineData("coins;0", "[CurrencyManager] Give(string data) : Amount must be a positive integer, given data: \"coins;0\"")]
    [InlineData("coins;2147483647", "[CurrencyManager] Give(string data) : Amount would take the balance past 2147483647, given data: \"coins;2147483647\"")]
    [InlineData("coins ;100", "[CurrencyManager] CheckCurrencyExists : The given currencyId \"coins \" does not exist")]
    [InlineData("gems;5", "[CurrencyManager] CheckCurrencyExists : The given currencyId \"gems\" does not exist")]
    public void Bad_text_is_refused_with_its_message_and_nothing_changes(string? data, string message)
    {
        using var f = new Fixture();
        f.Currency.Give(data);
        Assert.True(Logged(message), string.Join("\n", Log.Recent.Select(r => r.Message)));
        Assert.Equal(150, f.Currency.GetAmount("coins"));
        Assert.Empty(f.Changed);
        // The scene has not saved yet, so a save file here would mean that the refused gift had
        // set off a save.
        Assert.False(File.Exists(f.Scene.SavePath));
    }

    /// <summary>
    /// Starting from 150, a gift of int.MaxValue - 150 lands exactly on the top and one less stops
    /// just below it. Unlike the text form, this form takes negative amounts: 150 - 200 gives -50.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 150, int.MaxValue)]
    [InlineData(int.MaxValue - 151, int.MaxValue - 1)]
    [InlineData(-200, -50)]
    public void A_balance_stops_at_the_end_of_its_range_instead_of_wrapping(int given, int balance)
    {
        using var f = new Fixture();
        f.Currency.Give("coins", given);
        Assert.Equal(balance, f.Currency.GetAmount("coins"));
        // Two gifts are needed to reach the bottom from the top: int.MaxValue + int.MinValue is
        // -1, and the second one stops at int.MinValue.
        f.Currency.Give("coins", int.MinValue);
        f.Currency.Give("coins", int.MinValue);
        Assert.Equal(int.MinValue, f.Currency.GetAmount("coins"));
    }

    [Fact]
    public void Coins_given_as_text_may_fill_the_balance_to_the_top_but_not_past_it()
    {
        using var f = new Fixture();
        f.Currency.Give($"coins;{int.MaxValue - 150}");
        Assert.Equal(int.MaxValue, f.Currency.GetAmount("coins"));
        // The text form refuses what does not fit, where the number form would cut it off at the
        // top. The balance looks the same either way, so the log decides.
        f.Currency.Give("coins;1");
        Assert.Equal(int.MaxValue, f.Currency.GetAmount("coins"));
        Assert.True(Logged("[CurrencyManager] Give(string data) : Amount would take the balance past 2147483647, given data: \"coins;1\""));
    }

    [Fact]
    public void An_unknown_currency_reads_as_zero_and_is_reported()
    {
        using var f = new Fixture();
        // Ids are case-sensitive: "Coins" is not "coins".
        Assert.Equal(0, f.Currency.GetAmount("Coins"));
        Assert.True(Logged("[CurrencyManager] CheckCurrencyExists : The given currencyId \"Coins\" does not exist"));
        // Spending nothing would fit any balance, so the refusal comes from the unknown id.
        Assert.False(f.Currency.TrySpend("gems", 0));
        f.Currency.Give("gems", 3);
        Assert.Empty(f.Changed);
    }

    /// <summary>
    /// The value -1 stands for the real amount, so the label reads 150; zero is shown as given.
    /// </summary>
    [Theory]
    [InlineData(40, "40")]
    [InlineData(0, "0")]
    [InlineData(-1, "150")]
    public void A_label_can_show_a_passing_value_without_touching_the_amount(int shown, string text)
    {
        using var f = new Fixture();
        f.Currency.UpdateCurrencyText("coins", shown);
        Assert.Equal(text, f.CoinsLabel.Text);
        Assert.Equal(150, f.Currency.GetAmount("coins"));
        Assert.Empty(f.Changed);
        // A currency without a label, or one that does not exist, is left alone.
        f.Currency.UpdateCurrencyText("stars", 5);
        f.Currency.UpdateCurrencyText("gems", 5);
    }

    [Fact]
    public void A_currency_text_shows_its_amount_and_follows_changes()
    {
        using var f = new Fixture();
        var obj = new SceneObject("stars");
        var label = obj.AddComponent<TextLabel>();
        var text = obj.AddComponent<CurrencyText>();
        text.currencyId = "stars";
        text.displayZeroString = true;
        text.zeroString = "-";
        // The fields are set before the first frame runs, and that frame makes the component write
        // its text. Stars are at 0, so the label takes zeroString.
        f.Scene.Run.Frames();
        Assert.Equal("-", label.Text);
        f.Currency.Give("stars", 3);
        // No frame has run since the gift, so the component must answer the change event directly.
        Assert.Equal("3", label.Text);
        // Coins changing leaves a stars label alone.
        label.Text = "untouched";
        f.Currency.Give("coins", 3);
        Assert.Equal("untouched", label.Text);
    }
}
