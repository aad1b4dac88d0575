/*
 * Builds signed requests through LAPI, sends them to the sandbox and checks what went out, how
 * many attempts were made and which handlers ran. Query and Order make the two usual requests;
 * Send attaches recording handlers, waits for an outcome and runs a few more frames to catch a
 * second one; ErrorCode unpacks a refusal. All requests of a test share one scene, so faults,
 * received requests and settings carry over from one to the next. A fault must be set before the
 * request it is meant for is sent.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using PayCenterSandboxTool;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

/// <summary>The signed request layer against the sandbox pay center over loopback HTTP.</summary>
public sealed class RequestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each case has a scene of
    /// its own. Exact counts such as four ApiRequests rely on that.
    /// </summary>
    private readonly PayCenterScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Holds lists instead of a single result, so that a handler run twice, or a success together
    /// with a failure, shows up in the counts. Done turns true at the first outcome of either kind
    /// and stays true, since nothing is removed.
    /// </summary>
    private sealed class Outcome
    {
        public readonly List<JsonNode?> Successes = new();
        public readonly List<(long Code, string? Text)> Failures = new();
        public bool Done => Successes.Count + Failures.Count > 0;
    }

    /// <summary>
    /// Adds one recording handler of each kind and sends nothing. A test that has to act between
    /// attempts uses this and then calls request.Send itself.
    /// </summary>
    private static Outcome Listen(PayCenterRequest request)
    {
        var o = new Outcome();
        request.AddSuccessedHandler(d => o.Successes.Add(d)).AddFailedHandler((c, t) => o.Failures.Add((c, t)));
        return o;
    }

    /// <summary>
    /// The handlers are attached before sending, so a failure that comes at once, such as one from
    /// bad settings, is recorded too. The total must still be one after the extra frames, so
    /// callers need only check which kind of outcome it was.
    /// </summary>
    private Outcome Send(PayCenterRequest request)
    {
        var o = Listen(request);
        request.Send(LServer.SendTimeoutSeconds);
        scene.Until(() => o.Done, what: "a reply");
        // nothing more may come of the same request: no second delivery on the next frames, no attempt after the answer
        var attempts = request.Attempts;
        scene.Run.Frames(5);
        Assert.Equal(1, o.Successes.Count + o.Failures.Count);
        Assert.Equal(attempts, request.Attempts);
        return o;
    }

    /// <summary>
    /// The sandbox does not know SBX1, so a query it accepts ends in refusal 4001 and not in a
    /// success. Tests use that code as the sign that address, signature and nonce were all in
    /// order.
    /// </summary>
    private PayCenterRequest Query(string orderNo) => LAPI.Instance.CreateRequest("client/orders/query", "get").AddParam("order_no", orderNo);

    /// <summary>
    /// Each call makes a new request with its own nonce, so several orders in one test are not
    /// taken for replays. Calling AddParam again with one of these names replaces the value.
    /// </summary>
    private PayCenterRequest Order() => LAPI.Instance.CreateRequest("payments/paypal", "post")
        .AddParam("amount", "50").AddParam("app_order_id", "1700000000123").AddParam("callback_url", "http://");

    /// <summary>
    /// A path is appended straight to BaseUrl, which therefore has to end in a slash.
    /// </summary>
    [Fact]
    public void Paths_join_the_base_address_unless_they_are_addresses_themselves()
    {
        Assert.Equal(scene.Sandbox.BaseUrl + "payments/paypal", LAPI.Instance.CreateRequest("payments/paypal", "post").Url);
        Assert.Equal("https://elsewhere.example.com/x", LAPI.Instance.CreateRequest("https://elsewhere.example.com/x", "get").Url);
    }

    /// <summary>
    /// The pairs are given unsorted and include an old signature, which Sign leaves out, as a
    /// signature cannot cover itself. The expected values were fixed beforehand, so any change to
    /// the sorting, encoding or separators makes them differ.
    /// </summary>
    [Fact]
    public void A_signature_matches_one_worked_out_by_hand()
    {
        // names sorted by code unit, Base64 of name then value, "&" after each; an empty value adds only its name
        Assert.Equal("45bdd9789cbed2efa634db068727d99a", PayCenterRequest.Sign(Pairs(("b", "2"), ("nonce", "Zz9"), ("a", "1"), ("c", ""), ("signature", "old")), PayCenterScene.Secret));
        // upper case sorts before lower case; values are UTF-8
        Assert.Equal("3121b45c71d7f831c143ebd2271455df", PayCenterRequest.Sign(Pairs(("a", "é"), ("Ab", "x")), PayCenterScene.Secret));
        // a name given twice keeps its place with the later value
        var request = PayCenterRequest.Get("x", "post", (_, _, _) => { }).AddParam("b", "9").AddParam("a", "1").AddParam("b", "2")
            .AddParam("cd", "3").AddParam("ab", "4").AddParam("cd", "5");
        // b is added as 9 and later as 2 but stays first; cd stays ahead of ab when 5 replaces 3.
        // Only the added names appear, because Get, unlike CreateRequest, puts in no parameters of
        // its own.
        Assert.Equal(new[] { "b", "a", "cd", "ab" }, request.Forms.Select(f => f.Key));
        Assert.Equal(new[] { "2", "1", "5", "4" }, request.Forms.Select(f => f.Value));
    }

    [Fact]
    public void An_order_query_sends_its_query_sorted_with_the_signature_among_it()
    {
        var o = Send(Query("SBX1"));
        var (method, path, query) = scene.Sandbox.Received.Last();
        Assert.Equal(("GET", "/api/v1/client/orders/query"), (method, path));
        // The names are in sorted order, so the signature lands between order_no and timestamp,
        // not at the end as in a posted body. The nonce is six word characters, and the user id
        // may be negative.
        var m = Regex.Match(query, "^\\?app_key=(\\w+)&app_user_id=(-?\\d+)&nonce=(\\w{6})&order_no=SBX1&signature=([0-9a-f]{32})&timestamp=(\\d+)$");
        Assert.True(m.Success, query);
        Assert.Equal(PayCenterScene.Key, m.Groups[1].Value);
        Assert.Equal(scene.M.Save.user_id.ToString(), m.Groups[2].Value);
        // The timestamp counts whole seconds and was taken before the reply came, so it may lag
        // behind the clock: 5 seconds are allowed behind and 1 ahead.
        Assert.InRange(long.Parse(m.Groups[5].Value), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
        // signed correctly (else 4011), the order is simply unknown
        Assert.Equal(4001, ErrorCode(Assert.Single(o.Failures)));
    }

    /// <summary>
    /// Left unescaped, this order number would split at &amp; into a second app_key and break off
    /// at #. The query must carry &amp; as %26, = as %3D, # as %23 and the space as %20, not as a
    /// plus sign. Getting 4001 and not 4011 shows that both sides signed the same text.
    /// </summary>
    [Fact]
    public void A_query_value_with_reserved_characters_arrives_whole_and_signed()
    {
        var o = Send(Query("SBX1&app_key=x#y z"));
        Assert.Contains("&order_no=SBX1%26app_key%3Dx%23y%20z&", scene.Sandbox.Received.Last().QueryOrBody);
        Assert.Equal(4001, ErrorCode(Assert.Single(o.Failures)));
    }

    [Fact]
    public void An_order_sends_its_body_in_insertion_order_with_the_signature_last()
    {
        var o = Send(Order());
        var (method, _, body) = scene.Sandbox.Received.Last();
        Assert.Equal("POST", method);
        Assert.Equal("application/json", scene.Sandbox.LastContentType);
        var parsed = JsonNode.Parse(body)!.AsObject();
        // The first four names come from CreateRequest and the next three from Order, in the order
        // of its AddParam calls. The signature is added only at sending, so parameters can still
        // be changed until then.
        Assert.Equal(new[] { "nonce", "timestamp", "app_key", "app_user_id", "amount", "app_order_id", "callback_url", "signature" },
            parsed.Select(p => p.Key));
        // Rebuilding the body from its parsed members checks its exact text: no spaces between
        // members, and each value a quoted string, the amount included. This works because none of
        // these values needs JSON escaping.
        var expected = "{" + string.Join(",", parsed.Select(p => $"\"{p.Key}\":\"{p.Value!.GetValue<string>()}\"")) + "}";
        Assert.Equal(expected, body);
        // The parsed list still holds the signature member. Sign skips it, so signing the list
        // again must give the same value.
        Assert.Equal(PayCenterRequest.Sign(parsed.Select(p => KeyValuePair.Create(p.Key, p.Value!.GetValue<string>())).ToList(), PayCenterScene.Secret),
            parsed["signature"]!.GetValue<string>());
        var data = Assert.Single(o.Successes);
        Assert.Equal("webview", data!["step"]!.GetValue<string>());
    }

    [Fact]
    public void An_empty_value_is_signed_by_its_name_and_sent_empty()
    {
        var get = Send(Query(""));
        Assert.Contains("&order_no=&", scene.Sandbox.Received.Last().QueryOrBody);
        Assert.Equal(4001, ErrorCode(Assert.Single(get.Failures)));

        // Order has already set app_order_id, so this empties the value and keeps its place. The
        // success shows that the sandbox arrives at the same signature for an empty value.
        var post = Send(Order().AddParam("app_order_id", ""));
        Assert.Contains("\"app_order_id\":\"\"", scene.Sandbox.Received.Last().QueryOrBody);
        Assert.Single(post.Successes);
    }

    /// <summary>
    /// Four faults cover the first try and three retries, so no attempt gets a proper answer. HTTP
    /// 400 is retried just like 500, and so is a reply whose body is empty or cut off.
    /// </summary>
    [Theory]
    [InlineData(SandboxFault.Http500)]
    [InlineData(SandboxFault.Http400)]
    [InlineData(SandboxFault.EmptyBody)]
    [InlineData(SandboxFault.CutOffBody)]
    public void Four_transport_failures_reach_the_failure_handlers_once_with_1000(SandboxFault fault)
    {
        scene.Sandbox.SetFault(fault, 4);
        var request = Order();
        var o = Send(request);
        var (code, _) = Assert.Single(o.Failures);
        Assert.Equal(LAPI.NoReplyCode, code);
        Assert.Empty(o.Successes);
        Assert.Equal(4, request.Attempts);
        // Attempts is the client's own count and ApiRequests the sandbox's, so together they show
        // that each attempt really went out.
        Assert.Equal(4, scene.Sandbox.ApiRequests);
    }

    // Each attempt gives up after its timeout on the stage's clock: four of them pass in frames, not in real time.
    [Fact]
    public void Four_replies_that_never_come_time_out_on_the_stage_clock_and_fail_once_with_1000()
    {
        scene.Sandbox.SetFault(SandboxFault.Slow, 4);
        var request = Order();
        // Listen and request.Send are called separately because the Send helper would wait for the
        // outcome, while here the stage's clock has to be moved on between attempts.
        var o = Listen(request);
        request.Send(LServer.SendTimeoutSeconds);
        for (var attempt = 1; attempt <= 4; attempt++)
        {
            // The clock may move on only once this attempt has reached the sandbox. Otherwise the
            // attempt could time out before it arrived, and the two counts would drift apart.
            scene.Until(() => scene.Sandbox.ApiRequests == attempt, what: $"attempt {attempt} at the pay center");
            Assert.False(o.Done);
            // One second before the timeout the attempt must still be the current one; the 1.1
            // seconds after that carry the clock 0.1 past it. The fourth time round this ends in
            // the failure handlers and not in a fifth attempt.
            scene.Wait(PayCenterRequest.RetryTimeoutSeconds - 1);
            Assert.Equal(attempt, request.Attempts);
            scene.Wait(1.1f);
        }
        var (code, text) = Assert.Single(o.Failures);
        Assert.Equal((LAPI.NoReplyCode, "Request timeout"), (code, text));
        Assert.Empty(o.Successes);
        Assert.Equal(4, request.Attempts);
    }

    [Fact]
    public void A_success_on_the_third_attempt_runs_the_success_handlers_once_with_the_first_nonce()
    {
        // Two attempts meet the fault and the third gets a proper answer. For this query the
        // answer is refusal 4001, so it reaches the failure handlers; the success handlers are
        // covered by the order further down.
        scene.Sandbox.SetFault(SandboxFault.Http500, 2);
        var request = Query("SBX1");
        // The nonce is set when the request is created, and retries must repeat it. The sandbox
        // refuses a used nonce with 4013, so 4001 on the third attempt also shows that the two
        // faulted attempts did not use it up.
        var nonce = request.Param("nonce")!;
        var o = Send(request);
        Assert.Equal(3, request.Attempts);
        Assert.Equal(4001, ErrorCode(Assert.Single(o.Failures)));
        Assert.All(scene.Sandbox.Received, r => Assert.Contains("nonce=" + nonce, r.QueryOrBody));

        scene.Sandbox.SetFault(SandboxFault.EmptyBody, 2);
        var order = Send(Order());
        Assert.Single(order.Successes);
        Assert.Empty(order.Failures);
    }

    /// <summary>
    /// A reply that arrives but is not a success is final, so one attempt is made. Text that does
    /// not parse, or a reply without data, counts as no usable reply; a readable reply with another
    /// status counts as refused.
    /// </summary>
    [Theory]
    [InlineData(SandboxFault.NotJson, LAPI.NoReplyCode)]
    [InlineData(SandboxFault.BrokenJson, LAPI.NoReplyCode)]
    [InlineData(SandboxFault.NoData, LAPI.NoReplyCode)]
    [InlineData(SandboxFault.OtherStatus, LAPI.RefusedCode)]
    [InlineData(SandboxFault.Refuse4004Silent, LAPI.RefusedCode)]
    public void Replies_that_are_not_a_success_fail_once_without_retrying(SandboxFault fault, long expectedCode)
    {
        scene.Sandbox.SetFault(fault);
        var request = Order();
        var o = Send(request);
        var (code, text) = Assert.Single(o.Failures);
        Assert.Equal(expectedCode, code);
        Assert.False(string.IsNullOrEmpty(text));
        Assert.Equal(1, request.Attempts);
        // A 4004 refusal shows a toast only when it brings a message, and the silent one here
        // brings none. The other cases show none either.
        Assert.Empty(scene.Toasts);
    }

    // A hostile or broken pay center: whatever cannot be read ends in the failure handlers, once, as no usable reply.
    [Theory]
    [InlineData(SandboxFault.DuplicateMember)]
    [InlineData(SandboxFault.LoneSurrogate)]
    [InlineData(SandboxFault.LoneSurrogateName)]
    [InlineData(SandboxFault.UnknownCharset)]
    [InlineData(SandboxFault.Utf7Charset)]
    [InlineData(SandboxFault.HugeBody)]
    [InlineData(SandboxFault.EndlessBody)]
    public void A_reply_that_cannot_be_read_fails_once_with_1000(SandboxFault fault)
    {
        // One request is a POST and the other a GET, so both ways of sending meet the fault. It is
        // set anew for each because it covers a single request.
        foreach (var request in new[] { Order(), Query("SBX1") })
        {
            scene.Sandbox.SetFault(fault, 1);
            var o = Send(request);
            Assert.Equal(LAPI.NoReplyCode, Assert.Single(o.Failures).Code);
            Assert.Empty(o.Successes);
            Assert.Equal(1, request.Attempts);
        }
    }

    // The cap holds for a reply that gives no length beforehand: its last byte is read, one more is not.
    [Theory]
    [InlineData(SandboxFault.BodyAtCap, true)]
    [InlineData(SandboxFault.BodyPastCap, false)]
    public void A_chunked_reply_is_read_up_to_the_cap_and_no_further(SandboxFault fault, bool read)
    {
        scene.Sandbox.SetFault(fault, 1);
        var request = Order();
        var o = Send(request);
        // At the cap the pad is MaxReplyBytes - 30 characters long, the remaining 30 being the
        // JSON around it. Past the cap the whole reply is given up; no shortened text is handed
        // on.
        if (read) Assert.Equal(PayCenterRequest.MaxReplyBytes - 30, Assert.Single(o.Successes)!["pad"]!.GetValue<string>().Length);
        else Assert.Equal(LAPI.NoReplyCode, Assert.Single(o.Failures).Code);
        Assert.Equal(1, request.Attempts);
    }

    // The signed body goes to the pay center and nowhere else.
    [Theory]
    [InlineData(SandboxFault.Redirect307)]
    [InlineData(SandboxFault.Redirect308)]
    public async Task A_redirect_is_not_followed_and_fails_with_1000(SandboxFault fault)
    {
        // A second sandbox with its own request count is the redirect's target. Status 307 and 308
        // ask a client to repeat the same method and body at the new address, so following one
        // would show up in that count.
        await using var elsewhere = PayCenterScene.StartSandbox();
        scene.Sandbox.RedirectTarget = elsewhere.Origin;
        scene.Sandbox.SetFault(fault);
        var o = Send(Order());
        Assert.Equal(LAPI.NoReplyCode, Assert.Single(o.Failures).Code);
        Assert.Empty(o.Successes);
        Assert.Equal(0, elsewhere.ApiRequests);
    }

    [Fact]
    public void Status_written_as_text_counts_as_success()
    {
        scene.Sandbox.SetFault(SandboxFault.StatusText);
        var o = Send(Order());
        Assert.Single(o.Successes);
    }

    [Fact]
    public void A_refusal_4004_with_a_message_shows_it_and_fails()
    {
        // The message goes to the player as a single toast, and the failure handlers still run
        // with RefusedCode.
        scene.Sandbox.SetFault(SandboxFault.Refuse4004);
        var o = Send(Order());
        Assert.Equal(LAPI.RefusedCode, Assert.Single(o.Failures).Code);
        Assert.Equal(new[] { (SandboxPayCenter.RefuseMessage, 3f, ToastPosition.Middle) }, scene.ToastDetails);
    }

    [Fact]
    public void The_sandbox_refuses_a_wrong_secret_an_old_timestamp_and_a_used_nonce()
    {
        // The other secret has the right length, so the settings are accepted and the order does
        // go out; only its signature is wrong. The proper settings must be back before the next
        // steps, or those would end in 4011 as well.
        LConst.Use(PayCenterSettings.From(scene.Sandbox.BaseUrl, PayCenterScene.Key, new string('x', 32)));
        Assert.Equal(4011, ErrorCode(Assert.Single(Send(Order()).Failures)));
        LConst.Use(PayCenterSettings.From(scene.Sandbox.BaseUrl, PayCenterScene.Key, PayCenterScene.Secret));

        // 301 seconds is already too old. The timestamp is replaced before the signature is made,
        // so the refusal is about age and not about the signature.
        var stale = Order().AddParam("timestamp", (DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 301).ToString());
        Assert.Equal(4012, ErrorCode(Assert.Single(Send(stale).Failures)));

        // A successful order uses up its nonce. The replay is a new order with a valid signature
        // and a current timestamp, so the repeated nonce alone leads to 4013.
        var first = Order();
        Assert.Single(Send(first).Successes);
        var replay = Order().AddParam("nonce", first.Param("nonce")!);
        Assert.Equal(4013, ErrorCode(Assert.Single(Send(replay).Failures)));
    }

    [Fact]
    public void A_signed_admin_request_sets_a_fault_and_an_unsigned_one_is_refused()
    {
        // The admin request is signed like an order and does not use up the fault it sets. The
        // next order meets NotJson, and with a count of 1 the order after that succeeds.
        var set = Send(LAPI.Instance.CreateRequest("sandbox/fault", "post").AddParam("mode", "NotJson").AddParam("count", "1"));
        Assert.Single(set.Successes);
        Assert.Equal(LAPI.NoReplyCode, Assert.Single(Send(Order()).Failures).Code);
        Assert.Single(Send(Order()).Successes);

        // This admin request does carry a signature, but one made with another secret, and it gets
        // the same 4011 as an order would.
        LConst.Use(PayCenterSettings.From(scene.Sandbox.BaseUrl, PayCenterScene.Key, new string('y', 32)));
        Assert.Equal(4011, ErrorCode(Assert.Single(Send(LAPI.Instance.CreateRequest("sandbox/fault", "post").AddParam("mode", "Http500")).Failures)));
    }

    [Fact]
    public void Bad_settings_send_nothing_and_fail_with_the_reason()
    {
        // Plain HTTP to a host that is not loopback makes the settings unusable. The failure is
        // raised on the client's side, with a text that names HTTPS, and the sandbox's count stays
        // at 0.
        LConst.Use(PayCenterSettings.From("http://pay.example.com/api/v1/", PayCenterScene.Key, PayCenterScene.Secret));
        var o = Send(Order());
        var (code, text) = Assert.Single(o.Failures);
        Assert.Equal(LAPI.NoReplyCode, code);
        Assert.Contains("HTTPS", text);
        Assert.Equal(0, scene.Sandbox.ApiRequests);
    }

    [Fact]
    public void A_failing_handler_does_not_stop_the_next_one()
    {
        var ran = new List<string>();
        // Send adds its recording handler after these two, so three run in turn: one throws, one
        // notes that it ran, and one is counted by Send.
        var request = Order().AddSuccessedHandler(_ => throw new InvalidOperationException("boom")).AddSuccessedHandler(_ => ran.Add("second"));
        Send(request);
        Assert.Equal(new[] { "second" }, ran);
        // The exception must not vanish: its message has to be in the log, either at the Exception
        // level or in a recent entry.
        Assert.True(Log.Contains(LogLevel.Exception, "boom") || Log.Recent.Any(l => l.Message.Contains("boom")));
    }

    /// <summary>
    /// Keeps the pairs in the order given, so that the sorting is left to Sign.
    /// </summary>
    private static List<KeyValuePair<string, string>> Pairs(params (string Name, string Value)[] pairs) =>
        pairs.Select(p => KeyValuePair.Create(p.Name, p.Value)).ToList();

    /// <summary>
    /// The text of a refusal is JSON with the code inside its error member. Checking for
    /// RefusedCode first keeps a failure with a plain text, such as a timeout, from reaching the
    /// parser.
    /// </summary>
    private static int ErrorCode((long Code, string? Text) failure)
    {
        Assert.Equal(LAPI.RefusedCode, failure.Code);
        return LTools.GetInt(JsonNode.Parse(failure.Text!)!["error"], "error_code", -1);
    }
}
