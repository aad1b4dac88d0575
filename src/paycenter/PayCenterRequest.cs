using System.Collections;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quadrelle.Platform;

/// <summary>
/// One signed call to the pay center: parameters signed with the app secret, sent as a query (GET) or a
/// JSON body (POST), retried on transport failures, the last reply handed to the dispatcher.
/// </summary>
public sealed class PayCenterRequest : IDisposable
{
    /// <summary>Timeout of every retry, in seconds.</summary>
    public const float RetryTimeoutSeconds = 30;

    /// <summary>What one attempt brought back.</summary>
    internal sealed record Transfer(long StatusCode, string? Error, string? Body, bool Failed);

    private Task<Transfer>? request;
    private readonly string url;
    private readonly string api;
    private readonly string method;
    // Parameters and headers in insertion order; a second value for a name replaces the first in place.
    private readonly List<KeyValuePair<string, string>> forms = new();
    private readonly List<KeyValuePair<string, string>> headers = new();
    private readonly List<Action<JsonNode?>> successedHandler = new();
    private readonly List<Action<long, string?>> failedHandler = new();
    private Action<long, string?, PayCenterRequest>? handler;
    private Routine? routineRequest;
    private Component? mainBehaviour;
    private int retryRemain = 3;
    private CancellationTokenSource? cancel;
    // when the attempt in flight gives up, on the stage's unscaled clock (tests run that clock on)
    private float deadline;

    internal PayCenterRequest(string url, string method, Action<long, string?, PayCenterRequest>? func)
    {
        this.url = url.StartsWith("http", StringComparison.Ordinal) ? url : LConst.Url_PayCenter_Release + url;
        api = url;
        this.method = method;
        handler = func;
    }

    /// <summary>A request with its own dispatcher, without the default parameters, not listed by <see cref="LAPI"/>.</summary>
    public static PayCenterRequest Get(string url, string method, Action<long, string?, PayCenterRequest> func) => new(url, method, func);

    public string Url => url;
    public string Api => api;
    public string Method => method;
    public int RetryRemain => retryRemain;
    internal IReadOnlyList<KeyValuePair<string, string>> Forms => forms;
    internal IReadOnlyList<Action<JsonNode?>> SuccessedHandlers => successedHandler;
    internal IReadOnlyList<Action<long, string?>> FailedHandlers => failedHandler;

    /// <summary>A parameter's value, or null.</summary>
    public string? Param(string name) => forms.Find(f => f.Key == name).Value;

    private static void Put(List<KeyValuePair<string, string>> list, string name, string value)
    {
        var i = list.FindIndex(f => f.Key == name);
        if (i < 0) list.Add(new(name, value));
        else list[i] = new(name, value);
    }

    /// <summary>Attempts sent so far, retries included.</summary>
    public int Attempts { get; private set; }

    public PayCenterRequest AddParam(string name, string value)
    {
        Put(forms, name, value ?? "");
        return this;
    }

    public PayCenterRequest AddParam(string name, int value) => AddParam(name, value.ToString(CultureInfo.InvariantCulture));

    public PayCenterRequest SetHeader(string name, string value)
    {
        Put(headers, name, value ?? "");
        return this;
    }

    public PayCenterRequest AddSuccessedHandler(Action<JsonNode?> callback)
    {
        successedHandler.Add(callback);
        return this;
    }

    public PayCenterRequest AddFailedHandler(Action<long, string?> callback)
    {
        failedHandler.Add(callback);
        return this;
    }

    public PayCenterRequest SetRetryTime(int retry)
    {
        retryRemain = retry;
        return this;
    }

    /// <summary>The signature of the parameters as they are now, with the app secret.</summary>
    public string Sign() => Sign(forms, LConst.APP_Secret);

    /// <summary>
    /// The names but "signature" sorted by code unit; for each, the Base64 of its UTF-8 bytes and of its
    /// value's (an empty value adds nothing), then "&amp;"; the secret after all; the MD5 of that in lowercase hex.
    /// </summary>
    public static string Sign(IEnumerable<KeyValuePair<string, string>> parameters, string secret)
    {
        var text = new StringBuilder();
        foreach (var (name, value) in parameters.Where(p => p.Key != "signature").OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            text.Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(name)));
            if (value.Length > 0) text.Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(value)));
            text.Append('&');
        }
        text.Append(secret);
        return LTools.GetMD5Hash(text.ToString());
    }

    /// <summary>Signs the parameters and places them: the URL with its query for GET, the JSON body otherwise.</summary>
    internal (HttpMethod Method, string Url, byte[]? Body) Build()
    {
        // a retry signs again: "signature" keeps its place and is left out of its own text
        Put(forms, "signature", Sign());
        var httpMethod = new HttpMethod(method.ToUpperInvariant());
        if (method.Equals("get", StringComparison.OrdinalIgnoreCase))
        {
            var pairs = new SortedList<string, string>(StringComparer.InvariantCulture);
            // escaped, so a value holding "&", "=" or "#" stays one value (plain letters and digits go as they are)
            foreach (var (name, value) in forms) pairs[name] = Uri.EscapeDataString(name) + "=" + Uri.EscapeDataString(value);
            return (httpMethod, url + "?" + string.Join("&", pairs.Values), null);
        }
        return (httpMethod, url, JsonBody(forms));
    }

    /// <summary>Compact JSON in UTF-8: the members in order, every value a string.</summary>
    private static byte[] JsonBody(IEnumerable<KeyValuePair<string, string>> members)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in members) writer.WriteString(name, value);
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Starts an attempt with a timeout in seconds of the stage's time; the reply comes back on the main
    /// thread. (The HTTP client's own timeout stays behind it, for a stage whose frames stop.)
    /// </summary>
    public void Send(float timeout)
    {
        mainBehaviour ??= FindMainBehaviour();
        var settings = LConst.Settings;
        if (!settings.IsUsable)
        {
            // Nothing goes out with a wrong address or key; the caller hears it as no reply.
            request = Task.FromResult(new Transfer(0, PayCenterStatus.Unavailable(settings), null, true));
            retryRemain = 0;
            routineRequest = mainBehaviour.StartRoutine(Request());
            return;
        }
        Attempts++;
        var (httpMethod, fullUrl, body) = Build();
        var message = new HttpRequestMessage(httpMethod, fullUrl);
        foreach (var (name, value) in headers)
            message.Headers.TryAddWithoutValidation(name, value);
        if (body != null) message.Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
        cancel?.Dispose();
        cancel = new CancellationTokenSource();
        deadline = mainBehaviour.Stage.Time.UnscaledNow + timeout;
        request = Transmit(message, cancel.Token);
        routineRequest = mainBehaviour.StartRoutine(Request());
    }

    /// <summary>The most of a reply that is read; replies are a few hundred bytes.</summary>
    public const int MaxReplyBytes = 1 << 20;

    // Our own client: it follows no redirect, so the signed parameters go to the pay center and nowhere else.
    // Made on first use, so a start that never opens the shop loads no networking.
    private static readonly Lazy<HttpClient> SharedHttp = new(() =>
        new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(RetryTimeoutSeconds + 10) });

    private static Component FindMainBehaviour() =>
        (Component?)LGoTarget.Share is { IsAlive: true } share ? share
        : SceneObject.Find("LGo", includeInactive: true)?.GetComponent<LGoTarget>() ?? (Component)LAPI.Instance;

    private static async Task<Transfer> Transmit(HttpRequestMessage message, CancellationToken token)
    {
        using (message)
        {
            try
            {
                using var response = await SharedHttp.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                var code = (long)response.StatusCode;
                if (code is >= 300 and < 400)
                    return Unreadable(code, $"HTTP/1.1 {code} {response.ReasonPhrase}: a redirect, not followed");
                var body = await ReadBody(response.Content, token).ConfigureAwait(false);
                if (body == null) return Unreadable(code, $"The reply is larger than {MaxReplyBytes} bytes or not in a known charset");
                if (code >= 400)
                    return new Transfer(code, $"HTTP/1.1 {code} {response.ReasonPhrase}", body, true);
                if (body.Length == 0) return new Transfer(code, "Empty response body", body, true);
                return new Transfer(code, null, body, false);
            }
            catch (OperationCanceledException)
            {
                return new Transfer(0, "Request timeout", null, true);
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                return new Transfer(0, e.Message, null, true);
            }
            catch (Exception e)
            {
                // whatever else goes wrong reading a reply is no usable reply, never an end to the request's routine
                return Unreadable(0, "The reply cannot be read: " + e.GetType().Name);
            }
        }
    }

    // A reply the request layer cannot use is handed on as its reason, which is no JSON: no usable reply, not retried.
    private static Transfer Unreadable(long code, string reason) => new(code, null, reason, false);

    // The body as text, read no further than the limit; null when it is longer or in a charset we cannot decode.
    private static async Task<string?> ReadBody(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxReplyBytes) return null;
        var encoding = EncodingOf(content.Headers.ContentType?.CharSet?.Trim('"'));
        if (encoding == null) return null;
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var into = new MemoryStream();
        var chunk = new byte[16 << 10];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (into.Length + read > MaxReplyBytes) return null;
            into.Write(chunk, 0, read);
        }
        try
        {
            return encoding.GetString(into.GetBuffer(), 0, (int)into.Length);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    // Any charset the runtime names but cannot decode (utf-7, code pages not installed) is as unknown as a made-up one.
    private static Encoding? EncodingOf(string? charset)
    {
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        try
        {
            return Encoding.GetEncoding(charset);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private IEnumerator Request()
    {
        var transfer = request!;
        var stage = mainBehaviour!.Stage;
        yield return new WaitUntil(() => transfer.IsCompleted || stage.Time.UnscaledNow >= deadline);
        if (!ReferenceEquals(transfer, request)) yield break;
        Transfer result;
        if (transfer.IsCompletedSuccessfully) result = transfer.Result;
        else if (transfer.IsCompleted) result = Unreadable(0, "The reply cannot be read: " + transfer.Exception?.GetBaseException().GetType().Name);
        else
        {
            cancel?.Cancel();
            result = new Transfer(0, "Request timeout", null, true);
        }
        if (result.Failed)
        {
            if (retryRemain >= 1)
            {
                request = null;
                retryRemain--;
                Send(RetryTimeoutSeconds);
                yield break;
            }
            HanderEvents(result.StatusCode, result.Error);
            yield break;
        }
        HanderEvents(result.StatusCode, result.Body);
    }

    private void HanderEvents(long code, string? text)
    {
        request = null;
        handler?.Invoke(code, text, this);
    }

    // One failing handler must not keep the others (and the waiting overlay's removal) from running.
    internal void RunSuccess(JsonNode? data)
    {
        foreach (var h in successedHandler.ToArray())
        {
            try { h(data); }
            catch (Exception e) { Log.Exception(nameof(PayCenterRequest), e); }
        }
    }

    internal void RunFailure(long code, string? content)
    {
        foreach (var h in failedHandler.ToArray())
        {
            try { h(code, content); }
            catch (Exception e) { Log.Exception(nameof(PayCenterRequest), e); }
        }
    }

    /// <summary>Stops the request midway; no handler runs for it afterwards.</summary>
    public void Clear()
    {
        if (routineRequest != null && mainBehaviour is { IsAlive: true }) mainBehaviour.StopRoutine(routineRequest);
        routineRequest = null;
        cancel?.Cancel();
        request = null;
        handler = null;
    }

    /// <summary>Stops the request and frees its cancellation.</summary>
    public void Dispose()
    {
        Clear();
        cancel?.Dispose();
        cancel = null;
    }
}
