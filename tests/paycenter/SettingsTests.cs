/*
 * Checks how PayCenterSettings is put together from paycenter.json and environment variables, and
 * what it reports when they cannot be used. Load takes a folder and a lookup function, so tests
 * write their file into a temporary folder and pass variables through Env; From takes the three
 * main values directly. Three states are told apart: nothing set, set but unusable with a Problem,
 * and usable. Some file cases need a Unix system, for a link to /dev/zero and a FIFO.
 */
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

public sealed class SettingsTests : IDisposable
{
    private const string Key = "AbCdEfGh12345678";
    private const string Secret = "0123456789abcdefghijABCDEFGHIJ01";
    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with an empty folder, and
    /// Dispose removes it with whatever the case put there.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quadrelle-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Takes the place of the process's environment: a name missing from the dictionary reads as
    /// null, and without a dictionary no variable is set.
    /// </summary>
    private static Func<string, string?> Env(Dictionary<string, string>? vars = null) => n => vars != null && vars.TryGetValue(n, out var v) ? v : null;

    [Fact]
    public void Nothing_set_means_no_pay_center_and_no_problem()
    {
        var s = PayCenterSettings.Load(folder, Env());
        // Not configured with a null Problem means that no pay center was asked for. A broken
        // setup differs in both: it is configured and has a Problem.
        Assert.False(s.IsConfigured);
        Assert.Null(s.Problem);
        Assert.Equal(PayCenterSettings.DefaultSupportEmail, s.SupportEmail);
    }

    [Fact]
    public void Environment_wins_over_the_file_member_by_member()
    {
        // The file gives all four members and the environment only the address, so the result must
        // be a mix of both. With two dollar signs only the doubled braces are filled in; the
        // single ones are part of the JSON.
        File.WriteAllText(Path.Combine(folder, "paycenter.json"),
            $$"""{"url":"https://pay.example.com/api/v1/","app_key":"{{Key}}","app_secret":"{{Secret}}","support_email":"help@example.com"}""");
        var s = PayCenterSettings.Load(folder, Env(new() { ["QUADRELLE_PAYCENTER_URL"] = "https://other.example.com/pay/api/v1/" }));
        Assert.True(s.IsUsable);
        Assert.Equal("https://other.example.com/pay/api/v1/", s.Url);
        Assert.Equal(Key, s.AppKey);
        Assert.Equal(Secret, s.AppSecret);
        Assert.Equal("help@example.com", s.SupportEmail);
    }

    /// <summary>
    /// The last column is a piece of the message that must name the faulty setting.
    /// AbCdEfGh1234567! has the right length of 16, so it is refused for its last character alone.
    /// </summary>
    [Theory]
    [InlineData("http://pay.example.com/api/v1/", Key, Secret, "HTTPS")]
    [InlineData("https://pay.example.com/api/v2/", Key, Secret, "api/v1/")]
    [InlineData("ftp://pay.example.com/api/v1/", Key, Secret, "web address")]
    [InlineData("https://pay.example.com/api/v1/", "short", Secret, "16 letters")]
    [InlineData("https://pay.example.com/api/v1/", "AbCdEfGh1234567!", Secret, "16 letters")]
    [InlineData("https://pay.example.com/api/v1/", Key, "tooShort", "32 letters")]
    [InlineData("https://pay.example.com/api/v1/", Key, "", "secret is not set")]
    [InlineData("", Key, Secret, "address is not set")]
    public void A_bad_setting_is_a_problem_that_names_it(string url, string key, string secret, string expected)
    {
        var s = PayCenterSettings.Load(folder, Env(new() { ["QUADRELLE_PAYCENTER_URL"] = url, ["QUADRELLE_APP_KEY"] = key, ["QUADRELLE_APP_SECRET"] = secret }));
        Assert.True(s.IsConfigured);
        Assert.False(s.IsUsable);
        Assert.Contains(expected, s.Problem);
        Assert.DoesNotContain(Secret, s.Problem);
        // The secret is dropped from unusable settings even where it is well formed, as in the
        // rows with a bad address.
        Assert.Equal("", s.AppSecret);
    }

    /// <summary>
    /// Elsewhere plain HTTP is a problem; loopback is the exception, whether written as an IPv4
    /// address, a name or an IPv6 address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5123/api/v1/")]
    [InlineData("http://localhost:5123/api/v1/")]
    [InlineData("http://[::1]:5123/api/v1/")]
    public void Plain_http_is_allowed_on_loopback(string url) =>
        Assert.True(PayCenterSettings.From(url, Key, Secret).IsUsable);

    /// <summary>
    /// The rows fail one step later each time: text that does not parse, JSON that is not an
    /// object, and a member that is a number where a text is needed.
    /// </summary>
    [Theory]
    [InlineData("{not json", "not valid JSON")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{\"app_key\": 5}", "not a text")]
    public void A_broken_file_is_a_problem_without_echoing_it(string text, string expected)
    {
        File.WriteAllText(Path.Combine(folder, "paycenter.json"), text);
        var s = PayCenterSettings.Load(folder, Env());
        Assert.False(s.IsUsable);
        Assert.Contains(expected, s.Problem);
    }

    public enum BadFile { LoneSurrogateName, LoneSurrogateValue, MemberTwice, NotUtf8, LinkToDevZero, Huge, JustOverTheLimit, Fifo }

    // Whatever the file holds, reading it ends in a reason on the shop: nothing is thrown, nothing large is read.
    [Theory]
    [InlineData(BadFile.LoneSurrogateName, "not valid JSON")]
    [InlineData(BadFile.LoneSurrogateValue, "not valid JSON")]
    [InlineData(BadFile.MemberTwice, "not valid JSON")]
    [InlineData(BadFile.NotUtf8, "not UTF-8")]
    [InlineData(BadFile.LinkToDevZero, "larger than")]
    [InlineData(BadFile.Huge, "larger than")]
    [InlineData(BadFile.JustOverTheLimit, "larger than")]
    [InlineData(BadFile.Fifo, "not a regular file")]
    public async Task An_unreadable_file_closes_the_shop_with_its_reason(BadFile kind, string expected)
    {
        var path = Path.Combine(folder, "paycenter.json");
        // Valid as it stands. The cases built from it spoil one thing only, so the reason reported
        // must come from that.
        var good = $$"""{"url":"https://pay.example.com/api/v1/","app_key":"{{Key}}","app_secret":"{{Secret}}"}""";
        switch (kind)
        {
            case BadFile.LoneSurrogateName: File.WriteAllText(path, good.Replace("\"url\"", "\"\\ud800\"")); break;
            case BadFile.LoneSurrogateValue: File.WriteAllText(path, good.Replace("pay.example.com", "pay\\udc00.example.com")); break;
            // The text has a single opening brace, so this puts a second url in front of the
            // first. The file is refused as a whole, and neither address is chosen.
            case BadFile.MemberTwice: File.WriteAllText(path, good.Replace("{", "{\"url\":\"https://evil.example.com/api/v1/\",")); break;
            // The closing quote and brace are cut off and written again after 0xff and 0xfe, two
            // bytes that never occur in UTF-8. The JSON is therefore complete, and only the
            // encoding is wrong.
            case BadFile.NotUtf8: File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.GetBytes(good[..^2]), 0xff, 0xfe, (byte)'"', (byte)'}']); break;
            // /dev/zero gives no useful length and never ends, so the limit has to hold during the
            // reading and not only in a check beforehand.
            case BadFile.LinkToDevZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case BadFile.Huge:
                using (var f = File.Create(path)) f.SetLength(200L << 20); // sparse: no disk is used
                break;
            // Spaces after the closing brace are valid JSON, so size is the only fault: the file
            // has MaxFileBytes + 1 bytes, one per character as the text is ASCII.
            case BadFile.JustOverTheLimit: File.WriteAllText(path, good + new string(' ', PayCenterSettings.MaxFileBytes - good.Length + 1)); break;
            case BadFile.Fifo: MakeFifo(path); break;
        }
        // a read that waits (a FIFO with no writer) fails here instead of hanging the suite
        var s = await Task.Run(() => PayCenterSettings.Load(folder, Env())).WaitAsync(TimeSpan.FromSeconds(20));
        // A file that cannot be read still counts as configured, so the trouble is reported and
        // not mistaken for a game without a pay center.
        Assert.True(s.IsConfigured);
        Assert.False(s.IsUsable);
        Assert.Contains(expected, s.Problem);
        Assert.DoesNotContain(Secret, s.Problem);
        Assert.Contains("unavailable", PayCenterStatus.Line(s));
    }

    /// <summary>
    /// Runs the system's mkfifo command and waits for it, so the FIFO exists on return. The exit
    /// code is checked here, or a failure would show up later as a missing file. SandboxToolTests
    /// uses this too.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Fact]
    public void A_file_just_within_the_limit_is_read()
    {
        var good = $$"""{"url":"https://pay.example.com/api/v1/","app_key":"{{Key}}","app_secret":"{{Secret}}"}""";
        // Exactly MaxFileBytes long; together with JustOverTheLimit this fixes the limit to the
        // byte.
        File.WriteAllText(Path.Combine(folder, "paycenter.json"), good + new string(' ', PayCenterSettings.MaxFileBytes - good.Length));
        Assert.True(PayCenterSettings.Load(folder, Env()).IsUsable);
    }

    [Fact]
    public void The_secret_never_shows_in_its_text()
    {
        var s = PayCenterSettings.From("https://pay.example.com/api/v1/", Key, Secret);
        Assert.DoesNotContain(Secret, s.ToString());
        // The text still tells that a secret is present, without giving its value.
        Assert.Contains("(set)", s.ToString());
    }

    /// <summary>
    /// In a mailto link, ?cc= would add another recipient. Such an address is not cut at the
    /// question mark: the whole of it is dropped and the default is used.
    /// </summary>
    [Theory]
    [InlineData("help@example.com", "help@example.com")]
    [InlineData("help@example.com?cc=evil@example.com", PayCenterSettings.DefaultSupportEmail)]
    [InlineData("not an address", PayCenterSettings.DefaultSupportEmail)]
    public void Support_address_must_be_a_plain_address(string given, string used)
    {
        var s = PayCenterSettings.Load(folder, Env(new() { ["QUADRELLE_SUPPORT_EMAIL"] = given }));
        Assert.Equal(used, s.SupportEmail);
    }
}
