/*
 * Runs a local web server that plays a pay center: StartAsync builds it, and the instance it
 * returns is already listening. API calls enter at Api, which counts them, and go on to Answer,
 * which reads the parameters, takes the current fault, checks key, signature, timestamp and nonce,
 * and then creates or queries an order. The payment pages ask for no signature; they set the flags
 * on the same Order objects that a later query reports. Faults, nonces, orders and counters are
 * shared by requests that run at the same time, so they sit behind a lock, a concurrent collection
 * or interlocked operations.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace PayCenterSandboxTool;

/// <summary>
/// A pay center for development and tests, on Kestrel over loopback. It speaks the game's protocol:
/// signed parameters checked against the app key and secret, a fresh timestamp and an unseen nonce;
/// PayPal orders answered with its own payment page, and order queries ("3" once paid).
/// No real money moves.
/// </summary>
public sealed class SandboxPayCenter : IRunningSandbox
{
    /// <summary>
    /// Ends with a slash because the routes and BaseUrl are made by plain concatenation.
    /// </summary>
    public const string ApiPath = "/api/v1/";
    /// <summary>
    /// Both a route served here and the text each order reply gives under "monitor", so the two
    /// cannot drift apart.
    /// </summary>
    public const string ReturnPath = "/sandbox/return";
    public const string RefuseMessage = "Sandbox refuses this request";

    public sealed class Options
    {
        /// <summary>0 picks a free port.</summary>
        public int Port { get; init; }
        public required string AppKey { get; init; }
        public required string AppSecret { get; init; }
        /// <summary>
        /// Only the starting fault, with no count, so it stays until SetFault or an admin request
        /// changes it.
        /// </summary>
        public SandboxFault Fault { get; init; }
        public float SlowSeconds { get; init; } = 40;
        /// <summary>Coins each price buys, to show on the payment page.</summary>
        public IReadOnlyDictionary<string, int> Packages { get; init; } = new Dictionary<string, int>();
        /// <summary>
        /// Allowed clock difference in either direction. Check also keeps nonces for twice this
        /// span, so a change here changes both.
        /// </summary>
        public TimeSpan TimestampWindow { get; init; } = TimeSpan.FromMinutes(5);
        /// <summary>Orders kept; past that the oldest is forgotten.</summary>
        public int MaxOrders { get; init; } = 1000;
    }

    /// <summary>A larger request body is refused with 413; the game's are a few hundred bytes.</summary>
    public const int MaxBodyBytes = 64 << 10;

    /// <summary>
    /// One order, shared by the payment pages and the queries. Its texts are fixed at creation;
    /// only the two flags change.
    /// </summary>
    public sealed class Order
    {
        public required string OrderNo { get; init; }
        public required string AppOrderId { get; init; }
        public required string Amount { get; init; }
        public string AppUserId { get; init; } = "";
        /// <summary>
        /// Volatile because the request that sets a flag and the query that reads it usually run on
        /// different threads, with no lock between them.
        /// </summary>
        public volatile bool Paid;
        public volatile bool Cancelled;
    }

    private readonly Options options;
    /// <summary>
    /// Read without a lock by pages and queries. Additions and evictions happen under the lock on
    /// orderAges, which keeps the two collections in step.
    /// </summary>
    private readonly ConcurrentDictionary<string, Order> orders = new();
    // order numbers, oldest first, so the store stays bounded
    private readonly Queue<string> orderAges = new();
    /// <summary>
    /// Each accepted nonce with the Unix second at which it was first seen; Check adds entries and
    /// drops old ones.
    /// </summary>
    private readonly ConcurrentDictionary<string, long> seenNonces = new();
    /// <summary>
    /// Guards fault and faultCount, which must be read and changed as a pair.
    /// </summary>
    private readonly object faultLock = new();
    private SandboxFault fault;
    /// <summary>
    /// Replies still to spoil. Zero means no limit, not that none are left: when a count runs out,
    /// fault itself goes back to None.
    /// </summary>
    private int faultCount;
    private int apiRequests;
    /// <summary>
    /// Null before RunAsync, after a failed start and after disposal; DisposeAsync relies on this
    /// to do nothing the second time.
    /// </summary>
    private WebApplication? app;

    private SandboxPayCenter(Options options)
    {
        this.options = options;
        fault = options.Fault;
    }

    /// <summary>
    /// Empty until RunAsync has bound the port, since the port may be known only then. Origin and
    /// Port are filled in at the same point.
    /// </summary>
    public string BaseUrl { get; private set; } = "";
    public string Origin { get; private set; } = "";
    public int Port { get; private set; }
    /// <summary>
    /// A live view, not a snapshot: orders appear and disappear in it while requests run.
    /// </summary>
    public IReadOnlyDictionary<string, Order> Orders => orders;

    /// <summary>API requests received, those spoiled by a fault included.</summary>
    public int ApiRequests => Volatile.Read(ref apiRequests);

    /// <summary>The API requests kept in <see cref="Received"/>; older ones are forgotten, so a long run stays small.</summary>
    public const int MaxReceived = 1000;

    /// <summary>The most of a request's query or body kept in <see cref="Received"/>; the game's are a few hundred characters.</summary>
    public const int MaxReceivedText = 4096;

    private readonly ConcurrentQueue<(string Method, string Path, string QueryOrBody)> received = new();

    /// <summary>The newest API requests as received (at most <see cref="MaxReceived"/>): method, path and query or body.</summary>
    public IReadOnlyCollection<(string Method, string Path, string QueryOrBody)> Received => received;

    /// <summary>
    /// Requests now inside Api. The payment pages and the admin request do not pass through there,
    /// so they are not counted.
    /// </summary>
    private int inFlight;
    private int mostInFlight;

    /// <summary>The most API requests that were being answered at one time.</summary>
    public int MostInFlight => Volatile.Read(ref mostInFlight);

    /// <summary>Where the redirect faults send the client: another host's address, path and query kept.</summary>
    public string RedirectTarget { get; set; } = "http://127.0.0.2:9/";

    /// <summary>The Content-Type header of the last API request, as it came.</summary>
    public string? LastContentType { get; private set; }

    /// <summary>
    /// The constructor is private, so this is the way to get an instance, and callers never see one
    /// that is not yet listening. A failed start throws to the caller.
    /// </summary>
    public static async Task<SandboxPayCenter> StartAsync(Options options)
    {
        var sandbox = new SandboxPayCenter(options);
        // StartForGame blocks on this task, so the awaits here and in RunAsync must not need the
        // caller's context; one that did could deadlock a caller with a single-threaded context.
        await sandbox.RunAsync().ConfigureAwait(false);
        return sandbox;
    }

    /// <summary>The game's own sandbox, on a free loopback port, with the shop's packages on its page.</summary>
    public static IRunningSandbox StartForGame(string appKey, string appSecret) =>
        StartAsync(new Options { AppKey = appKey, AppSecret = appSecret, Packages = CoinPackages.ByPrice() }).GetAwaiter().GetResult();

    /// <summary>Spoils the next <paramref name="count"/> API replies (0: every reply until changed).</summary>
    public void SetFault(SandboxFault value, int count = 0)
    {
        // Mode and count change together; otherwise a request between the two writes could spend
        // the old count on the new fault.
        lock (faultLock)
        {
            fault = value;
            faultCount = count;
        }
    }

    /// <summary>A fault mode by its name, in any case; null for anything else (a number is no name).</summary>
    public static SandboxFault? ParseFault(string name) =>
        Enum.GetNames<SandboxFault>().FirstOrDefault(n => n.Equals(name, StringComparison.OrdinalIgnoreCase)) is { } known
            ? Enum.Parse<SandboxFault>(known) : null;

    public Order? FindOrder(string orderNo) => orders.TryGetValue(orderNo, out var o) ? o : null;

    /// <summary>An order made as the order request makes one, without a request; its number.</summary>
    public string AddOrder(string amount) =>
        CreateOrder(new Dictionary<string, string> { ["amount"] = amount }, SandboxFault.None)["order_no"]!.GetValue<string>();

    /// <summary>Marks an order paid, as the payment page's Pay button does.</summary>
    public bool Pay(string orderNo)
    {
        // False for an unknown or forgotten order and for a cancelled one. Paying a paid order
        // again returns true and changes nothing.
        if (!orders.TryGetValue(orderNo, out var order) || order.Cancelled) return false;
        order.Paid = true;
        return true;
    }

    /// <summary>
    /// Gives the fault for one request and spends one of its count. Answer must call it once per
    /// request and pass the result on; a second call would use up two.
    /// </summary>
    private SandboxFault TakeFault(bool forOrder)
    {
        lock (faultLock)
        {
            var f = fault;
            if (f == SandboxFault.None) return f;
            // Faults of one operation leave the other alone.
            if (f == SandboxFault.NotWebView && !forOrder) return SandboxFault.None;
            // The "or"s join into one pattern, so this reads as (one of the three) and forOrder.
            // Returning before the count is touched means that an order request does not use up a
            // fault meant for queries.
            if (f is SandboxFault.NoStatus or SandboxFault.NeverPaid or SandboxFault.OtherOrder && forOrder) return SandboxFault.None;
            // With a count of 2, the first call leaves 1 and keeps the fault; the second reaches 0
            // and clears it, yet still returns f, so exactly two replies are spoiled. A count of 0
            // fails the first test and never runs out.
            if (faultCount > 0 && --faultCount == 0) fault = SandboxFault.None;
            return f;
        }
    }

    private async Task RunAsync()
    {
        // An empty host: no settings files, so no watch over the working folder and all below it (the
        // game may be started from the home folder), no logging, and less to load when the shop first opens.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // Ctrl+C and SIGTERM belong to whoever runs us (the game closes its window on them), not to the web host.
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        // The empty builder brings no routing and no server, so both are added by hand; without
        // them the Map calls below have nothing to run on.
        builder.Services.AddRoutingCore();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        app = builder.Build();
        app.MapPost(ApiPath + "payments/paypal", ctx => Api(ctx, forOrder: true));
        app.MapGet(ApiPath + "client/orders/query", ctx => Api(ctx, forOrder: false));
        // Mapped straight to Admin, not through Api, so the current fault does not spoil it. A
        // fault that hits every reply can therefore still be switched off by request.
        app.MapPost(ApiPath + "sandbox/fault", Admin);
        app.MapGet("/sandbox/pay/{order}", PayPage);
        app.MapPost("/sandbox/pay/{order}/pay", ctx => Finish(ctx, pay: true));
        app.MapPost("/sandbox/pay/{order}/cancel", ctx => Finish(ctx, pay: false));
        app.MapGet(ReturnPath, ReturnPage);
        try
        {
            await app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            // a port in use: nothing is left running behind the error
            await app.DisposeAsync().ConfigureAwait(false);
            app = null;
            throw;
        }
        // Urls holds the bound address only after the start, which matters for port 0: the number
        // the system picked is read back from here, and the order pages' links are built from it.
        var address = app.Urls.First();
        Port = new Uri(address).Port;
        Origin = $"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}";
        BaseUrl = Origin + ApiPath;
    }

    public async ValueTask DisposeAsync()
    {
        // Stops the server before freeing it, so that running requests get a chance to finish. The
        // field is cleared last, which makes a repeated call harmless.
        if (app == null) return;
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        app = null;
    }

    // ---- the API ----

    private async Task Api(HttpContext ctx, bool forOrder)
    {
        // Counted before anything is read, so unreadable and refused requests are included.
        Interlocked.Increment(ref apiRequests);
        var now = Interlocked.Increment(ref inFlight);
        // Raises the maximum without a lock. If another thread changed mostInFlight between the
        // read and the exchange, the exchange fails and the loop reads again; it ends once our
        // value is stored or a value at least as high is there.
        for (var most = Volatile.Read(ref mostInFlight); now > most; most = Volatile.Read(ref mostInFlight))
            if (Interlocked.CompareExchange(ref mostInFlight, now, most) == most) break;
        try
        {
            await Answer(ctx, forOrder).ConfigureAwait(false);
        }
        finally
        {
            // In a finally, since a client that hangs up makes writes throw, and a missed
            // decrement would inflate every later maximum.
            Interlocked.Decrement(ref inFlight);
        }
    }

    private void Keep((string Method, string Path, string QueryOrBody) request)
    {
        // The tuple is passed by value, so the cut shortens only the kept copy; the parameters
        // were already parsed from the full text.
        if (request.QueryOrBody.Length > MaxReceivedText) request.QueryOrBody = request.QueryOrBody[..MaxReceivedText];
        received.Enqueue(request);
        while (received.Count > MaxReceived) received.TryDequeue(out _);
    }

    private async Task Answer(HttpContext ctx, bool forOrder)
    {
        // Reading comes before TakeFault, so a request that cannot be read is refused without
        // using up a counted fault.
        var (parameters, raw, unreadable) = await ReadParameters(ctx, forOrder).ConfigureAwait(false);
        LastContentType = ctx.Request.ContentType;
        // The text is empty for a body over the size limit, because ReadParameters gives up before
        // decoding it.
        Keep((ctx.Request.Method, ctx.Request.Path.Value ?? "", raw));
        if (unreadable is { } u)
        {
            await Refuse(ctx, 4000, u.Message, u.HttpStatus).ConfigureAwait(false);
            return;
        }

        // One value serves both switches and the order methods below. It is taken before Check, so
        // a request that then fails its signature has still spent one of the count.
        var f = TakeFault(forOrder);
        // Spoiled transfers come before the checks, so a retry with the same nonce is still welcome.
        switch (f)
        {
            case SandboxFault.Http500:
                await Write(ctx, 500, "text/html", "<html><body>Internal Server Error</body></html>").ConfigureAwait(false);
                return;
            case SandboxFault.EmptyBody:
                await Write(ctx, 200, "application/json", "").ConfigureAwait(false);
                return;
            case SandboxFault.NotJson:
                await Write(ctx, 200, "text/html", "<html><body>Sandbox maintenance</body></html>").ConfigureAwait(false);
                return;
            case SandboxFault.BrokenJson:
                await Write(ctx, 200, "application/json", "{\"status\": 1, \"data\": ").ConfigureAwait(false);
                return;
            case SandboxFault.Http400:
                await Refuse(ctx, 4000, "Sandbox finds this request bad", httpStatus: 400).ConfigureAwait(false);
                return;
            case SandboxFault.DuplicateMember:
                await Write(ctx, 200, "application/json", "{\"status\":1,\"status\":0,\"data\":{}}").ConfigureAwait(false);
                return;
            case SandboxFault.LoneSurrogate:
                await Write(ctx, 200, "application/json", "{\"status\":1,\"data\":{\"order_no\":\"\\ud800\",\"step\":\"webview\",\"url\":\"x\",\"status\":\"\\ud800\"}}").ConfigureAwait(false);
                return;
            case SandboxFault.LoneSurrogateName:
                await Write(ctx, 200, "application/json", "{\"status\":1,\"data\":{\"order_no\":\"SBX1\",\"step\":\"webview\",\"url\":\"x\",\"status\":\"3\",\"\\udc00\":1}}").ConfigureAwait(false);
                return;
            case SandboxFault.UnknownCharset:
                ctx.Response.StatusCode = 200;
                ctx.Response.ContentType = "application/json; charset=x-no-such-charset";
                await ctx.Response.WriteAsync("{\"status\":1,\"data\":{}}", Encoding.UTF8).ConfigureAwait(false);
                return;
            case SandboxFault.Utf7Charset:
                ctx.Response.StatusCode = 200;
                ctx.Response.ContentType = "application/json; charset=utf-7";
                await ctx.Response.WriteAsync("{\"status\":1,\"data\":{}}", Encoding.UTF8).ConfigureAwait(false);
                return;
            case SandboxFault.CutOffBody:
            {
                var part = Encoding.UTF8.GetBytes("{\"status\":1,\"data\":{\"order_no\":\"");
                ctx.Response.StatusCode = 200;
                ctx.Response.ContentType = "application/json; charset=utf-8";
                // Promises 200 bytes more than are written below, so the client is left waiting
                // for data that the abort then rules out.
                ctx.Response.ContentLength = part.Length + 200;
                await ctx.Response.Body.WriteAsync(part, ctx.RequestAborted).ConfigureAwait(false);
                // Without this flush the headers and the partial body could still be buffered when
                // the connection is cut, and the client would see no reply at all instead of a
                // broken one.
                await ctx.Response.Body.FlushAsync(ctx.RequestAborted).ConfigureAwait(false);
                // the connection ends with the promise unkept
                ctx.Abort();
                return;
            }
            case SandboxFault.BodyAtCap or SandboxFault.BodyPastCap:
                // The count comes from the client's own limit, so the two cases stay exactly at it
                // and one byte past it if the limit changes.
                await Chunked(ctx, PayCenterRequest.MaxReplyBytes + (f == SandboxFault.BodyPastCap ? 1 : 0)).ConfigureAwait(false);
                return;
            case SandboxFault.HugeBody:
                // 2 << 20 is 2,097,152 filler characters, and the JSON around them adds 22 more
                // bytes.
                await Write(ctx, 200, "application/json", "{\"status\":1,\"data\":\"" + new string('x', 2 << 20) + "\"}").ConfigureAwait(false);
                return;
            case SandboxFault.EndlessBody:
                ctx.Response.StatusCode = 200;
                ctx.Response.ContentType = "application/json";
                // Each piece repeats the JSON opening and never closes the string, so what arrives
                // is not a whole document at any point. The loop's 4096 pieces of a little over 64
                // KiB come to about 256 MiB.
                var chunk = Encoding.ASCII.GetBytes("{\"status\":1,\"data\":\"" + new string('x', 64 << 10));
                // A client that stops reading and hangs up is the expected ending here, so the
                // failed write is swallowed.
                try
                {
                    // bounded all the same, so a client that never stops reading does not keep a test going
                    for (var i = 0; i < 4096 && !ctx.RequestAborted.IsCancellationRequested; i++)
                        await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted).ConfigureAwait(false);
                }
                catch (Exception e) when (e is OperationCanceledException or IOException) { }
                return;
            case SandboxFault.Redirect307 or SandboxFault.Redirect308:
                // 307 and 308 both tell the client to repeat the request with the same method and
                // body, so a client that follows one would send the signed parameters to the other
                // host.
                ctx.Response.StatusCode = f == SandboxFault.Redirect307 ? 307 : 308;
                // The request path starts with a slash, so the target's own trailing slash is
                // removed to avoid two in a row.
                ctx.Response.Headers.Location = RedirectTarget.TrimEnd('/') + ctx.Request.Path + ctx.Request.QueryString;
                await Write(ctx, ctx.Response.StatusCode, "application/json", "{\"status\":1,\"data\":{}}").ConfigureAwait(false);
                return;
            case SandboxFault.Slow:
                // A client that gives up ends the wait, and nothing is answered. After a full wait
                // the request goes through the normal checks, so its timestamp is judged late:
                // with the defaults it is about 40 seconds older, still inside the 5 minutes.
                try { await Task.Delay(TimeSpan.FromSeconds(options.SlowSeconds), ctx.RequestAborted).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
                break;
        }

        // Parameters are not null here, as the unreadable case has returned. A request that passes
        // has its nonce recorded, so from this point on a repeat with the same nonce is refused.
        var problem = Check(parameters!);
        if (problem != null)
        {
            await Refuse(ctx, problem.Value.Code, problem.Value.Message).ConfigureAwait(false);
            return;
        }
        // These faults come after the checks, so they are seen only by a correctly signed request,
        // and its nonce is spent.
        switch (f)
        {
            case SandboxFault.Refuse4004:
                await Refuse(ctx, 4004, RefuseMessage).ConfigureAwait(false);
                return;
            case SandboxFault.Refuse4004Silent:
                await Refuse(ctx, 4004, "").ConfigureAwait(false);
                return;
            case SandboxFault.NoData:
                await Json(ctx, 200, new JsonObject { ["status"] = 1 }).ConfigureAwait(false);
                return;
        }

        var data = forOrder ? CreateOrder(parameters!, f) : QueryOrder(parameters!, f);
        // Only a query can give null; creating an order always returns data.
        if (data == null)
        {
            await Refuse(ctx, 4001, "No such order").ConfigureAwait(false);
            return;
        }
        // The declared type lets each branch convert to JsonNode by itself, giving a JSON text in
        // one case and a number in the other.
        JsonNode status = f == SandboxFault.StatusText ? "1" : 1;
        await Json(ctx, f == SandboxFault.OtherStatus ? 202 : 200, new JsonObject { ["status"] = status, ["data"] = data }).ConfigureAwait(false);
    }

    // A well-formed success of exactly `size` bytes, sent in pieces with no Content-Length (so chunked).
    private static async Task Chunked(HttpContext ctx, int size)
    {
        const string head = "{\"status\":1,\"data\":{\"pad\":\"", tail = "\"}}";
        // ASCII makes characters equal bytes, so the filler is size minus 27 for the head and 3
        // for the tail: a size of 100 gets 70. A size below 30 would throw.
        var bytes = Encoding.ASCII.GetBytes(head + new string('x', size - head.Length - tail.Length) + tail);
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        // 25,000 bytes would go out as 10,000, 10,000 and 5,000. The flush after the first piece
        // sends the headers before the total is known, which is what leaves Content-Length out.
        for (var at = 0; at < bytes.Length; at += 10_000)
        {
            await ctx.Response.Body.WriteAsync(bytes.AsMemory(at, Math.Min(10_000, bytes.Length - at)), ctx.RequestAborted).ConfigureAwait(false);
            await ctx.Response.Body.FlushAsync(ctx.RequestAborted).ConfigureAwait(false);
        }
    }

    /// <summary>A request that cannot be read: answered with its HTTP status and the protocol's JSON error.</summary>
    private readonly record struct Unreadable(int HttpStatus, string Message);

    /// <summary>
    /// Makes the parser throw on a repeated member, so there is no question of which of two values
    /// was the signed one.
    /// </summary>
    private static readonly System.Text.Json.JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// Returns either the parameters or a problem, the other being null. Raw is the text to record:
    /// the query with its question mark, or the decoded body.
    /// </summary>
    private async Task<(Dictionary<string, string>? Parameters, string Raw, Unreadable? Problem)> ReadParameters(HttpContext ctx, bool fromBody)
    {
        // Ordinal, so parameter names must match in case: "Nonce" does not stand in for "nonce".
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!fromBody)
        {
            var raw = ctx.Request.QueryString.Value ?? "";
            foreach (var (name, values) in ctx.Request.Query)
            {
                if (values.Count != 1) return (null, raw, new Unreadable(400, $"Parameter {name} is given more than once"));
                result[name] = values[0] ?? "";
            }
            return (result, raw, null);
        }
        var tooLarge = new Unreadable(413, $"The body is larger than {MaxBodyBytes / 1024} KiB");
        // A chunked request has no ContentLength; the comparison with null is then false, and the
        // limit is enforced by the read below.
        if (ctx.Request.ContentLength > MaxBodyBytes) return (null, "", tooLarge);
        // read no further than the limit, whatever the body says of itself
        var bytes = new byte[MaxBodyBytes + 1];
        // The buffer has room for one byte past the limit: 65,536 bytes read is a full but allowed
        // body, 65,537 is too many. A shorter body just returns its length, since the end of the
        // stream does not throw.
        var length = await ctx.Request.Body.ReadAtLeastAsync(bytes, bytes.Length, throwOnEndOfStream: false, ctx.RequestAborted).ConfigureAwait(false);
        if (length > MaxBodyBytes) return (null, "", tooLarge);
        var body = Encoding.UTF8.GetString(bytes, 0, length);
        try
        {
            // The JSON literal null parses to a null node, which fails this test too and is
            // refused like an array or a bare number.
            if (JsonNode.Parse(body, documentOptions: StrictJson) is not JsonObject obj) return (null, body, new Unreadable(400, "The body is not a JSON object"));
            foreach (var (name, value) in obj)
            {
                // Only JSON strings pass. A number, a nested object or a null is refused, so
                // {"amount": 5} fails where {"amount": "5"} is read.
                if (value is not JsonValue v || v.GetValueKind() != System.Text.Json.JsonValueKind.String)
                    return (null, body, new Unreadable(400, $"Parameter {name} is not a text"));
                result[name] = v.GetValue<string>();
            }
        }
        // a member written twice, or a lone surrogate, shows only as the body is read
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            return (null, body, new Unreadable(400, "The body is not readable JSON"));
        }
        return (result, body, null);
    }

    /// <summary>
    /// Null means accepted. The nonce is recorded last, so a request refused for its key, signature
    /// or timestamp does not use its nonce up.
    /// </summary>
    private (int Code, string Message)? Check(Dictionary<string, string> p)
    {
        if (!p.TryGetValue("app_key", out var key) || !FixedEquals(key, options.AppKey)) return (4010, "Unknown app key");
        if (!p.TryGetValue("signature", out var signature)) return (4011, "Missing signature");
        // The signature is computed again over the received parameters with our secret, and must
        // match as text, letter case included.
        if (!FixedEquals(signature, PayCenterRequest.Sign(p.ToList(), options.AppSecret))) return (4011, "Bad signature");
        // NumberStyles.None takes digits only, so a sign or a blank is refused, and the value
        // cannot be negative, which keeps the subtraction below from overflowing.
        if (!p.TryGetValue("timestamp", out var ts) || !long.TryParse(ts, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
            return (4012, "Missing timestamp");
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        if (Math.Abs(now - seconds) > options.TimestampWindow.TotalSeconds) return (4012, "Timestamp out of range");
        if (!p.TryGetValue("nonce", out var nonce) || nonce.Length == 0) return (4013, "Missing nonce");
        // A timestamp may lie a full window ahead, so with 5 minutes a request seen now can stay
        // acceptable for 10. Forgetting its nonce any sooner would let it be replayed. Removing
        // entries during the loop is allowed on this dictionary.
        foreach (var (old, at) in seenNonces)
            if (now - at > options.TimestampWindow.TotalSeconds * 2) seenNonces.TryRemove(old, out _);
        // Test and insert are one step, so of two simultaneous requests with the same nonce only
        // one is accepted.
        if (!seenNonces.TryAdd(nonce, now)) return (4013, "Nonce already used");
        return null;
    }

    /// <summary>
    /// Compares the UTF-8 bytes in time that does not depend on where they differ; texts of unequal
    /// length are simply unequal.
    /// </summary>
    private static bool FixedEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    /// <summary>
    /// Missing parameters become empty texts instead of errors, which lets AddOrder pass only an
    /// amount.
    /// </summary>
    private JsonObject CreateOrder(Dictionary<string, string> p, SandboxFault f)
    {
        var order = new Order
        {
            OrderNo = "SBX" + RandomNumberGenerator.GetString("0123456789", 12),
            AppOrderId = p.GetValueOrDefault("app_order_id", ""),
            Amount = p.GetValueOrDefault("amount", ""),
            AppUserId = p.GetValueOrDefault("app_user_id", ""),
        };
        // Queue is not thread-safe, and its entries must match the dictionary's. With a limit of
        // 1000, adding order 1001 removes the oldest, which queries and pages then no longer find.
        lock (orderAges)
        {
            orders[order.OrderNo] = order;
            orderAges.Enqueue(order.OrderNo);
            while (orderAges.Count > options.MaxOrders) orders.TryRemove(orderAges.Dequeue(), out _);
        }
        return new JsonObject
        {
            ["order_no"] = order.OrderNo,
            ["app_order_id"] = order.AppOrderId,
            ["step"] = f == SandboxFault.NotWebView ? "redirect" : "webview",
            ["url"] = $"{Origin}/sandbox/pay/{order.OrderNo}",
            ["monitor"] = new JsonObject { ["sub_string"] = new JsonArray(ReturnPath) },
        };
    }

    /// <summary>
    /// Null for a missing or unknown order number, which Answer turns into error 4001. That test
    /// precedes the faults, so even OtherOrder needs an order that exists.
    /// </summary>
    private JsonObject? QueryOrder(Dictionary<string, string> p, SandboxFault f)
    {
        if (!p.TryGetValue("order_no", out var no) || !orders.TryGetValue(no, out var order)) return null;
        var paid = order.Paid && f != SandboxFault.NeverPaid;
        if (f == SandboxFault.NoStatus) return new JsonObject { ["order_no"] = no };
        // The added digit makes the number longer than any made here, so it cannot name a real
        // order by chance.
        if (f == SandboxFault.OtherOrder) return new JsonObject { ["order_no"] = no + "0", ["status"] = "3" };
        // "3" is paid, "4" cancelled and "1" still open. Under NeverPaid a paid order shows "1",
        // while a cancelled one still shows "4".
        return new JsonObject { ["order_no"] = no, ["status"] = paid ? "3" : order.Cancelled ? "4" : "1" };
    }

    /// <summary>
    /// HTTP 200 unless told otherwise: a refusal is carried by "status" 0 and the error object, not
    /// by the HTTP status.
    /// </summary>
    private static Task Refuse(HttpContext ctx, int code, string message, int httpStatus = 200) =>
        Json(ctx, httpStatus, new JsonObject { ["status"] = 0, ["error"] = new JsonObject { ["error_code"] = code, ["error_msg"] = message } });

    private static Task Json(HttpContext ctx, int status, JsonObject body) => Write(ctx, status, "application/json", body.ToJsonString());

    private static async Task Write(HttpContext ctx, int status, string type, string body)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type + "; charset=utf-8";
        // Skipping the write for an empty text is what the EmptyBody fault relies on: headers and
        // status go out with no body.
        if (body.Length > 0) await ctx.Response.WriteAsync(body, Encoding.UTF8).ConfigureAwait(false);
    }

    // ---- the admin request: signed like any other, so only a holder of the secret changes faults ----

    private async Task Admin(HttpContext ctx)
    {
        var (parameters, _, unreadable) = await ReadParameters(ctx, fromBody: true).ConfigureAwait(false);
        if (unreadable is { } u)
        {
            await Refuse(ctx, 4000, u.Message, u.HttpStatus).ConfigureAwait(false);
            return;
        }
        // The same check as for the API, sharing its nonces, so a nonce used there is refused here
        // as well.
        var problem = Check(parameters!);
        if (problem != null)
        {
            await Refuse(ctx, problem.Value.Code, problem.Value.Message).ConfigureAwait(false);
            return;
        }
        // A missing mode becomes an empty text, which matches no name, so it gets the same refusal
        // as a misspelt one.
        if (ParseFault(parameters!.GetValueOrDefault("mode", "")) is not { } mode)
        {
            await Refuse(ctx, 4000, "Unknown fault mode; known: " + string.Join(", ", Enum.GetNames<SandboxFault>())).ConfigureAwait(false);
            return;
        }
        // A count that is missing or not plain digits becomes 0, which spoils every reply until
        // the next change.
        var count = int.TryParse(parameters!.GetValueOrDefault("count", "0"), NumberStyles.None, CultureInfo.InvariantCulture, out var c) ? c : 0;
        SetFault(mode, count);
        await Json(ctx, 200, new JsonObject { ["status"] = 1, ["data"] = new JsonObject { ["mode"] = mode.ToString(), ["count"] = count } }).ConfigureAwait(false);
    }

    // ---- the payment pages ----

    private async Task PayPage(HttpContext ctx)
    {
        var no = (string?)ctx.Request.RouteValues["order"] ?? "";
        if (!orders.TryGetValue(no, out var order))
        {
            await Write(ctx, 404, "text/html", Page("Order not found", "<p class=\"plain\">This order does not exist.</p>")).ConfigureAwait(false);
            return;
        }
        // The amount is looked up as text, so it must be written exactly as the package's key;
        // otherwise the coins line is left out.
        var coins = options.Packages.TryGetValue(order.Amount, out var n) ? $"<p class=\"coins\">{n.ToString("N0", CultureInfo.InvariantCulture)} coins</p>" : "";
        // Encoded before it enters the markup, since Page inserts the body as it is.
        var id = WebUtility.HtmlEncode(order.OrderNo);
        var body = order.Paid
            ? "<p class=\"plain\">This order is already paid.</p>"
            : $"""
               <p class="price">${WebUtility.HtmlEncode(order.Amount)}</p>
               {coins}
               <form method="post" action="/sandbox/pay/{id}/pay"><button id="pay" class="pay" type="submit">Pay</button></form>
               <form method="post" action="/sandbox/pay/{id}/cancel"><button id="cancel" class="cancel" type="submit">Cancel</button></form>
               <p class="note">Sandbox: no real money</p>
               """;
        await Write(ctx, 200, "text/html", Page("Quadrelle checkout", body)).ConfigureAwait(false);
    }

    private async Task Finish(HttpContext ctx, bool pay)
    {
        var no = (string?)ctx.Request.RouteValues["order"] ?? "";
        if (!orders.TryGetValue(no, out var order))
        {
            await Write(ctx, 404, "text/html", Page("Order not found", "<p class=\"plain\">This order does not exist.</p>")).ConfigureAwait(false);
            return;
        }
        // Each button acts only while the other's flag is unset, so the first choice stands and
        // pressing Cancel after Pay does not undo it.
        if (pay && !order.Cancelled) order.Paid = true;
        if (!pay && !order.Paid) order.Cancelled = true;
        // 303 makes the browser fetch the next page with GET, the only method mapped for the
        // return page, and a reload there does not post the form again.
        ctx.Response.StatusCode = 303;
        // The result names the button that was pressed; the order's own state is what the query
        // reports.
        ctx.Response.Headers.Location = $"{ReturnPath}?order_no={Uri.EscapeDataString(no)}&result={(pay ? "paid" : "cancelled")}";
    }

    private static Task ReturnPage(HttpContext ctx)
    {
        // Anything other than "paid", a missing value included, shows the cancelled page.
        var paid = ctx.Request.Query["result"] == "paid";
        return Write(ctx, 200, "text/html", Page(paid ? "Payment done" : "Payment cancelled", "<p class=\"plain\">You can return to the game.</p>"));
    }

    /// <summary>
    /// The double dollar sign leaves single braces to the CSS and makes {{ }} the insertion marks.
    /// The title is encoded here but the body is not, so callers must encode whatever they put into
    /// it.
    /// </summary>
    private static string Page(string title, string body) => $$"""
        <!doctype html>
        <html><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{{WebUtility.HtmlEncode(title)}}</title>
        <style>
        html, body { height: 100%; }
        body { font-family: sans-serif; background: #f4f6fb; color: #1a2238; text-align: center; margin: 0; }
        h1 { position: fixed; left: 0; right: 0; top: 6%; font-size: 28px; margin: 0; }
        .price { position: fixed; left: 0; right: 0; top: 20%; font-size: 56px; font-weight: bold; margin: 0; }
        .coins { position: fixed; left: 0; right: 0; top: 32%; font-size: 24px; margin: 0; color: #44507a; }
        form { margin: 0; }
        /* Pay sits in the middle of the page, Cancel under it */
        button { position: fixed; left: 10%; width: 80%; height: 96px; font-size: 28px; border-radius: 48px; border: none; }
        .pay { top: 50%; margin-top: -48px; background: #ffc439; color: #1a2238; font-weight: bold; }
        .cancel { top: 50%; margin-top: 72px; background: #dde3f0; color: #1a2238; }
        .note { position: fixed; left: 0; right: 0; bottom: 6%; color: #8a93ad; font-size: 18px; margin: 0; }
        p.plain { position: static; margin-top: 40vh; font-size: 24px; }
        </style></head>
        <body><h1>{{WebUtility.HtmlEncode(title)}}</h1>{{body}}</body></html>
        """;
}

/// <summary>A host lifetime that leaves the process's signals alone.</summary>
internal sealed class QuietLifetime : IHostLifetime
{
    /// <summary>
    /// Completes at once and registers no signal handlers, so startup does not wait and the
    /// process's owner decides when to stop.
    /// </summary>
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
