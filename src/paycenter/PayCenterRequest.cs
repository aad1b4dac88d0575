using System.Buffers;
using System.Buffers.Binary;
using System.Buffers.Text;
using System.Collections;
using System.Globalization;
using System.Net.Http.Headers;
using System.Numerics;
using System.Runtime.InteropServices;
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
    /// <summary>Timeout of every retry, in seconds (tests shorten it).</summary>
    public static float RetryTimeoutSeconds { get; set; } = 30;

    /// <summary>What one attempt brought back.</summary>
    internal sealed record Transfer(long StatusCode, string? Error, string? Body, bool Failed);

    private Task<Transfer>? request;
    private readonly string url;
    private readonly string api;
    private readonly string method;
    // Parameters and headers in insertion order; a second value for a name replaces the first in place.
    private readonly List<KeyValuePair<string, string>> forms = new(10);
    private readonly List<KeyValuePair<string, string>> headers = new(0);
    private readonly List<Action<JsonNode?>> successedHandler = new();
    private readonly List<Action<long, string?>> failedHandler = new();
    private Action<long, string?, PayCenterRequest>? handler;
    private Routine? routineRequest;
    private Component? mainBehaviour;
    private int retryRemain = 3;
    private CancellationTokenSource? cancel;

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

    /// <summary>A parameter's value, or null.</summary>
    public string? Param(string name)
    {
        var i = IndexOf(forms, name);
        return i < 0 ? null : forms[i].Value;
    }

    private static int IndexOf(List<KeyValuePair<string, string>> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i].Key, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private static void Put(List<KeyValuePair<string, string>> list, string name, string value)
    {
        var i = IndexOf(list, name);
        if (i < 0) list.Add(new(name, value));
        else list[i] = new(name, value);
    }
    internal IReadOnlyList<Action<JsonNode?>> SuccessedHandlers => successedHandler;
    internal IReadOnlyList<Action<long, string?>> FailedHandlers => failedHandler;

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

    /// <summary>The signature of the parameters as they are now: MD5 over the sorted, Base64-written names and values, then the secret.</summary>
    public string Sign() => Sign(CollectionsMarshal.AsSpan(forms), LConst.APP_Secret);

    public static string Sign(IReadOnlyList<KeyValuePair<string, string>> parameters, string secret) =>
        parameters is List<KeyValuePair<string, string>> list ? Sign(CollectionsMarshal.AsSpan(list), secret) : Sign(parameters.ToArray(), secret);

    internal static string Sign(ReadOnlySpan<KeyValuePair<string, string>> parameters, string secret)
    {
        // names in code-unit order, "signature" left out; a handful of them, so an insertion sort
        Span<int> order = parameters.Length <= 32 ? stackalloc int[parameters.Length] : new int[parameters.Length];
        var n = 0;
        // UTF-8 takes at most 3 bytes a UTF-16 unit, so Base64 at most 4 characters a unit
        var length = secret.Length * 3;
        for (var i = 0; i < parameters.Length; i++)
        {
            var name = parameters[i].Key;
            if (name == "signature") continue;
            var j = n++;
            while (j > 0 && string.CompareOrdinal(parameters[order[j - 1]].Key, name) > 0)
            {
                order[j] = order[j - 1];
                j--;
            }
            order[j] = i;
            length += (name.Length + parameters[i].Value.Length) * 4 + 1;
        }
        // one buffer a thread (the sandbox checks signatures on its own threads), emptied after each use
        var buffer = signingText;
        if (buffer == null || buffer.Length < length) signingText = buffer = new byte[Math.Max(1024, (int)BitOperations.RoundUpToPowerOf2((uint)length))];
        var text = buffer.AsSpan();
        var at = 0;
        try
        {
            for (var k = 0; k < n; k++)
            {
                var (name, value) = parameters[order[k]];
                at += AppendBase64(name, text[at..]);
                if (value.Length > 0) at += AppendBase64(value, text[at..]);
                text[at++] = (byte)'&';
            }
            at += Encoding.UTF8.GetBytes(secret, text[at..]);
            Span<byte> hash = stackalloc byte[Md5.HashSizeInBytes];
            Md5.HashData(text[..at], hash);
            return Convert.ToHexStringLower(hash);
        }
        finally
        {
            // the text ends in the secret
            text[..at].Clear();
        }
    }

    [ThreadStatic] private static byte[]? signingText;

    private static ReadOnlySpan<byte> Base64Alphabet => "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/"u8;

    // Base64 of the UTF-8 bytes of s. Names and values are nearly always ASCII, whose UTF-8 bytes are
    // the characters themselves, so those are written straight from the text.
    private static int AppendBase64(string s, Span<byte> into)
    {
        if (!Ascii.IsValid(s))
        {
            var raw = Encoding.UTF8.GetBytes(s, into);
            Base64.EncodeToUtf8InPlace(into, raw, out var encoded);
            return encoded;
        }
        var alphabet = Base64Alphabet;
        var written = 0;
        var i = 0;
        for (; i + 3 <= s.Length; i += 3, written += 4)
        {
            var v = (s[i] << 16) | (s[i + 1] << 8) | s[i + 2];
            BinaryPrimitives.WriteUInt32LittleEndian(into[written..],
                alphabet[(v >> 18) & 63] | (uint)alphabet[(v >> 12) & 63] << 8 | (uint)alphabet[(v >> 6) & 63] << 16 | (uint)alphabet[v & 63] << 24);
        }
        if (i < s.Length)
        {
            var two = i + 1 < s.Length;
            var v = (s[i] << 16) | (two ? s[i + 1] << 8 : 0);
            into[written] = alphabet[v >> 18];
            into[written + 1] = alphabet[(v >> 12) & 63];
            into[written + 2] = two ? alphabet[(v >> 6) & 63] : (byte)'=';
            into[written + 3] = (byte)'=';
            written += 4;
        }
        return written;
    }

    [ThreadStatic] private static ArrayBufferWriter<byte>? bodyBuffer;
    [ThreadStatic] private static Utf8JsonWriter? bodyWriter;

    /// <summary>Signs the parameters and places them: the URL with its query for GET, the JSON body otherwise.</summary>
    internal (HttpMethod Method, string Url, string? Body) Build()
    {
        Put(forms, "signature", Sign());
        var httpMethod = method.Equals("post", StringComparison.OrdinalIgnoreCase) ? HttpMethod.Post
            : method.Equals("get", StringComparison.OrdinalIgnoreCase) ? HttpMethod.Get
            : new HttpMethod(method.ToUpperInvariant());
        if (httpMethod == HttpMethod.Get)
        {
            var pairs = new SortedList<string, string>(StringComparer.InvariantCulture);
            // escaped, so a value holding "&", "=" or "#" stays one value (plain letters and digits go as they are)
            foreach (var (name, value) in forms) pairs[name] = Uri.EscapeDataString(name) + "=" + Uri.EscapeDataString(value);
            return (httpMethod, url + "?" + string.Join("&", pairs.Values), null);
        }
        return (httpMethod, url, JsonBody(forms));
    }

    // Characters the JSON writer leaves as they are; texts made only of these are written directly.
    private static readonly SearchValues<char> PlainJson =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 !#$%()*,-./:;=?@[]^_{|}~");

    /// <summary>Compact JSON, members in order, every value a string, escaped as System.Text.Json escapes them.</summary>
    internal static string JsonBody(IReadOnlyList<KeyValuePair<string, string>> members)
    {
        // {"name":"value",...}: the plain case, which is every request we make, without the writer's UTF-8 round trip
        var length = members.Count == 0 ? 2 : 1 + members.Count * 6;
        for (var i = 0; i < members.Count; i++)
        {
            var (name, value) = members[i];
            if (name.AsSpan().ContainsAnyExcept(PlainJson) || value.AsSpan().ContainsAnyExcept(PlainJson)) return WrittenJson(members);
            length += name.Length + value.Length;
        }
        return string.Create(length, members, static (into, members) =>
        {
            into[0] = '{';
            var at = 1;
            for (var i = 0; i < members.Count; i++)
            {
                var (name, value) = members[i];
                into[at++] = '"';
                name.CopyTo(into[at..]);
                at += name.Length;
                "\":\"".CopyTo(into[at..]);
                at += 3;
                value.CopyTo(into[at..]);
                at += value.Length;
                into[at++] = '"';
                into[at++] = i + 1 < members.Count ? ',' : '}';
            }
            if (members.Count == 0) into[at] = '}';
        });
    }

    private static string WrittenJson(IReadOnlyList<KeyValuePair<string, string>> members)
    {
        var buffer = bodyBuffer ??= new ArrayBufferWriter<byte>(512);
        buffer.ResetWrittenCount();
        var writer = bodyWriter ??= new Utf8JsonWriter(buffer);
        writer.Reset(buffer);
        writer.WriteStartObject();
        foreach (var (name, value) in members) writer.WriteString(name, value);
        writer.WriteEndObject();
        writer.Flush();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Starts an attempt with a timeout in seconds; the reply comes back on the main thread.</summary>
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
        if (body != null) message.Content = new StringContent(body, new UTF8Encoding(false), new MediaTypeHeaderValue("application/json"));
        cancel?.Dispose();
        cancel = new CancellationTokenSource(TimeSpan.FromSeconds(timeout));
        var http = Stage.Current?.Services.Http ?? SharedHttp;
        request = Transmit(http, message, cancel.Token);
        routineRequest = mainBehaviour.StartRoutine(Request());
    }

    private static readonly HttpClient SharedHttp = new();

    private static Component FindMainBehaviour() =>
        (Component?)LGoTarget.Share is { IsAlive: true } share ? share
        : SceneObject.Find("LGo", includeInactive: true)?.GetComponent<LGoTarget>() ?? (Component)LAPI.Instance;

    private static async Task<Transfer> Transmit(HttpClient http, HttpRequestMessage message, CancellationToken token)
    {
        using (message)
        {
            try
            {
                using var response = await http.SendAsync(message, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
                var body = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
                var code = (long)response.StatusCode;
                if (code >= 400)
                    return new Transfer(code, $"HTTP/1.1 {code} {response.ReasonPhrase}", body, true);
                if (body.Length == 0) return new Transfer(code, "Empty response body", body, true);
                return new Transfer(code, null, body, false);
            }
            catch (OperationCanceledException)
            {
                return new Transfer(0, "Request timeout", null, true);
            }
            catch (HttpRequestException e)
            {
                return new Transfer(0, e.Message, null, true);
            }
        }
    }

    private IEnumerator Request()
    {
        var transfer = request!;
        yield return new WaitUntil(() => transfer.IsCompleted);
        if (!ReferenceEquals(transfer, request)) yield break;
        var result = transfer.Result;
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

    /// <summary>Stops the request and frees its timer.</summary>
    public void Dispose()
    {
        Clear();
        cancel?.Dispose();
        cancel = null;
    }
}
