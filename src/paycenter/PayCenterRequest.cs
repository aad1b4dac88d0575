using System.Buffers;
using System.Buffers.Text;
using System.Collections;
using System.Globalization;
using System.Net.Http.Headers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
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
    private readonly List<KeyValuePair<string, string>> forms = new(8);
    // one bit for each length of name in forms (modulo 64): a name of a length not there yet is new
    private ulong formNameLengths;
    // made when first needed: most requests have no headers, and many no handlers of one kind
    private List<KeyValuePair<string, string>>? headers;
    private List<Action<JsonNode?>>? successedHandler;
    private List<Action<long, string?>>? failedHandler;
    private Action<long, string?, PayCenterRequest>? handler;
    private Routine? routineRequest;
    private Component? mainBehaviour;
    private int retryRemain = 3;
    private CancellationTokenSource? cancel;

    internal PayCenterRequest(string url, string method, Action<long, string?, PayCenterRequest>? func)
    {
        this.url = url.StartsWith("http", StringComparison.Ordinal) ? url : FullUrl(LConst.Url_PayCenter_Release, url);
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
        var entries = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < entries.Length; i++)
        {
            var key = entries[i].Key;
            // names are mostly literals: the same object when equal, another length when not
            if (ReferenceEquals(key, name) || (key.Length == name.Length && string.Equals(key, name, StringComparison.Ordinal))) return i;
        }
        return -1;
    }

    private void PutForm(string name, string value)
    {
        var bit = 1UL << (name.Length & 63);
        if ((formNameLengths & bit) == 0)
        {
            // most parameters are added without looking for one to replace
            formNameLengths |= bit;
            forms.Add(new(name, value));
        }
        else Put(forms, name, value);
    }

    private static void Put(List<KeyValuePair<string, string>> list, string name, string value)
    {
        var i = IndexOf(list, name);
        if (i < 0) list.Add(new(name, value));
        else list[i] = new(name, value);
    }
    internal IReadOnlyList<Action<JsonNode?>> SuccessedHandlers => (IReadOnlyList<Action<JsonNode?>>?)successedHandler ?? [];
    internal IReadOnlyList<Action<long, string?>> FailedHandlers => (IReadOnlyList<Action<long, string?>>?)failedHandler ?? [];

    // The address last joined: the same few calls are made again and again against one base.
    private sealed record JoinedUrl(string Base, string Api, string Full);
    private static JoinedUrl? lastJoined;

    private static string FullUrl(string baseUrl, string api)
    {
        var last = Volatile.Read(ref lastJoined);
        if (last != null && string.Equals(last.Base, baseUrl, StringComparison.Ordinal) && string.Equals(last.Api, api, StringComparison.Ordinal)) return last.Full;
        var joined = new JoinedUrl(baseUrl, api, baseUrl + api);
        Volatile.Write(ref lastJoined, joined);
        return joined.Full;
    }

    /// <summary>Attempts sent so far, retries included.</summary>
    public int Attempts { get; private set; }

    public PayCenterRequest AddParam(string name, string value)
    {
        PutForm(name, value ?? "");
        return this;
    }

    public PayCenterRequest AddParam(string name, int value) => AddParam(name, value.ToString(CultureInfo.InvariantCulture));

    public PayCenterRequest SetHeader(string name, string value)
    {
        Put(headers ??= new(1), name, value ?? "");
        return this;
    }

    public PayCenterRequest AddSuccessedHandler(Action<JsonNode?> callback)
    {
        (successedHandler ??= new(1)).Add(callback);
        return this;
    }

    public PayCenterRequest AddFailedHandler(Action<long, string?> callback)
    {
        (failedHandler ??= new(1)).Add(callback);
        return this;
    }

    public PayCenterRequest SetRetryTime(int retry)
    {
        retryRemain = retry;
        return this;
    }

    /// <summary>The signature of the parameters as they are now: MD5 over the sorted, Base64-written names and values, then the secret.</summary>
    public string Sign() => Digest(SigningText(CollectionsMarshal.AsSpan(forms)), LConst.Settings.AppSecretUtf8);

    public static string Sign(IReadOnlyList<KeyValuePair<string, string>> parameters, string secret) =>
        parameters is List<KeyValuePair<string, string>> list ? Sign(CollectionsMarshal.AsSpan(list), secret) : Sign(parameters.ToArray(), secret);

    internal static string Sign(ReadOnlySpan<KeyValuePair<string, string>> parameters, string secret)
    {
        // the secret's bytes stay on the stack and are wiped once hashed
        Span<byte> key = secret.Length <= 64 ? stackalloc byte[192] : new byte[secret.Length * 3];
        var keyLength = Encoding.UTF8.GetBytes(secret, key);
        var signature = Digest(SigningText(parameters), key[..keyLength]);
        key[..keyLength].Clear();
        return signature;
    }

    // MD5 of the text followed by the secret, in lowercase hex.
    private static string Digest(ReadOnlySpan<byte> text, ReadOnlySpan<byte> secret)
    {
        Span<byte> hash = stackalloc byte[Md5.HashSizeInBytes];
        Md5.HashData(text, secret, hash);
        return Convert.ToHexStringLower(hash);
    }

    // The text signed before the secret, in a buffer of this thread's: the sorted names each with its
    // value in Base64, each pair ended by "&".
    private static ReadOnlySpan<byte> SigningText(ReadOnlySpan<KeyValuePair<string, string>> parameters)
    {
        var sorted = SortNames(parameters, IndexBuffer(parameters.Length), out var length);
        // the pieces narrowed to bytes back to back, then room for the last vector read
        var narrowed = 16;
        foreach (var i in sorted) narrowed += parameters[i].Key.Length + parameters[i].Value.Length;
        var buffer = SigningBuffer(length + narrowed);
        var text = buffer.AsSpan(0, length);
        var at = Ssse3.IsSupported && NarrowAll(parameters, sorted, buffer.AsSpan(length))
            ? EncodeNarrowed(parameters, sorted, buffer.AsSpan(length), text)
            : EncodeAsUtf8(parameters, sorted, text);
        return text[..at];
    }

    // The indexes of the names in code-unit order, "signature" left out; a handful of them, so an
    // insertion sort. Also the room the signing text needs: UTF-8 takes at most 3 bytes a UTF-16 unit,
    // so Base64 at most 4 characters a unit, and the sixteen bytes a vector step writes at the end of a
    // piece at most twelve more.
    private static ReadOnlySpan<int> SortNames(ReadOnlySpan<KeyValuePair<string, string>> parameters, Span<int> order, out int textLength)
    {
        var n = 0;
        textLength = 16;
        for (var i = 0; i < parameters.Length; i++)
        {
            var name = parameters[i].Key;
            if (name == "signature") continue;
            var j = n++;
            while (j > 0 && OrdinalAfter(parameters[order[j - 1]].Key, name))
            {
                order[j] = order[j - 1];
                j--;
            }
            order[j] = i;
            textLength += (name.Length + parameters[i].Value.Length) * 4 + 1;
        }
        return order[..n];
    }

    // Index space of this thread's, rather than on the stack: a method that takes stack memory in a
    // loop is compiled once, fully but without the profile of its runs.
    private static Span<int> IndexBuffer(int length)
    {
        var buffer = signingIndexes;
        if (buffer == null || buffer.Length < length) signingIndexes = buffer = new int[Math.Max(64, length)];
        return buffer.AsSpan(0, length);
    }

    // One buffer a thread (the sandbox checks signatures on its own threads); it never holds the secret.
    private static byte[] SigningBuffer(int length)
    {
        var buffer = signingText;
        if (buffer == null || buffer.Length < length) signingText = buffer = new byte[Math.Max(1024, (int)BitOperations.RoundUpToPowerOf2((uint)length))];
        return buffer;
    }

    [ThreadStatic] private static byte[]? signingText;
    [ThreadStatic] private static int[]? signingIndexes;

    // Whether a sorts after b by code unit; names are short and part early, so a plain loop beats the general compare.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool OrdinalAfter(string a, string b)
    {
        var shorter = Math.Min(a.Length, b.Length);
        for (var i = 0; i < shorter; i++)
            if (a[i] != b[i]) return a[i] > b[i];
        return a.Length > b.Length;
    }

    // Names and values are nearly always ASCII, whose UTF-8 bytes are the characters themselves. Those
    // are narrowed to bytes all at once, then encoded twelve bytes at a time with SSSE3 (reading bytes
    // just written would stall each vector load). Other texts go through UTF-8, a piece at a time.
    // A POST's body already holds them as bytes, so it is signed from there instead.

    // Every name and value narrowed into raw in signing order, back to back; false when one is not ASCII.
    private static bool NarrowAll(ReadOnlySpan<KeyValuePair<string, string>> parameters, ReadOnlySpan<int> order, Span<byte> raw)
    {
        var r = 0;
        foreach (var i in order)
        {
            var (name, value) = parameters[i];
            if (Ascii.FromUtf16(name, raw[r..], out var count) != OperationStatus.Done) return false;
            r += count;
            if (Ascii.FromUtf16(value, raw[r..], out count) != OperationStatus.Done) return false;
            r += count;
        }
        return true;
    }

    // The signing text from the narrowed pieces: Base64 of each name and of its value, "&".
    private static int EncodeNarrowed(ReadOnlySpan<KeyValuePair<string, string>> parameters, ReadOnlySpan<int> order, ReadOnlySpan<byte> raw, Span<byte> text)
    {
        int r = 0, at = 0;
        foreach (var i in order)
        {
            var (name, value) = parameters[i];
            at += EncodePair(raw, r, name.Length, r + name.Length, value.Length, text[at..]);
            r += name.Length + value.Length;
        }
        return at;
    }

    // Base64 of a name's bytes and of its value's, then "&": what one pair adds to the signing text.
    private static int EncodePair(ReadOnlySpan<byte> source, int nameAt, int nameLength, int valueAt, int valueLength, Span<byte> into)
    {
        var at = EncodeMasked(source, nameAt, nameLength, into);
        at += EncodeMasked(source, valueAt, valueLength, into[at..]);
        into[at] = (byte)'&';
        return at + 1;
    }

    // Base64 of count bytes of source from start. A vector step reads sixteen bytes, of which the
    // lanes past the piece are masked off, and writes sixteen, so up to twelve past the piece's end may
    // be written; the next piece or the end of the text's room covers them.
    private static int EncodeMasked(ReadOnlySpan<byte> source, int start, int count, Span<byte> into)
    {
        var size = (count + 2) / 3 * 4;
        for (int from = 0, to = 0; from < count; from += 12, to += 16)
        {
            var at = start + from;
            var bytes = at + 16 <= source.Length ? Vector128.Create(source.Slice(at, 16)) : LoadShort(source[at..]);
            var left = count - from;
            if (left < 12) bytes &= Vector128.LessThan(Vector128<byte>.Indices, Vector128.Create((byte)left));
            EncodeTwelve(bytes).CopyTo(into.Slice(to, 16));
        }
        if (count % 3 > 0) into[size - 1] = (byte)'=';
        if (count % 3 == 1) into[size - 2] = (byte)'=';
        return size;
    }

    // The last bytes of a source too short for a whole vector read, zeros after them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Vector128<byte> LoadShort(ReadOnlySpan<byte> rest)
    {
        Span<byte> lanes = stackalloc byte[16];
        rest[..Math.Min(rest.Length, 16)].CopyTo(lanes);
        return Vector128.Create(lanes);
    }

    private static int EncodeAsUtf8(ReadOnlySpan<KeyValuePair<string, string>> parameters, ReadOnlySpan<int> order, Span<byte> text)
    {
        var at = 0;
        foreach (var i in order)
        {
            var (name, value) = parameters[i];
            at += EncodeAsUtf8(name, text[at..]);
            if (value.Length > 0) at += EncodeAsUtf8(value, text[at..]);
            text[at++] = (byte)'&';
        }
        return at;
    }

    private static int EncodeAsUtf8(string s, Span<byte> into)
    {
        var bytes = Encoding.UTF8.GetBytes(s, into);
        Base64.EncodeToUtf8InPlace(into, bytes, out var encoded);
        return encoded;
    }

    // Twelve bytes to sixteen Base64 characters (the lanes past the first twelve bytes are ignored):
    // each three bytes spread over four lanes, the six-bit groups shifted into place by multiplies,
    // then each group offset to its letter, digit, "+" or "/".
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> EncodeTwelve(Vector128<byte> bytes)
    {
        var spread = Ssse3.Shuffle(bytes, Vector128.Create((byte)1, 0, 2, 1, 4, 3, 5, 4, 7, 6, 8, 7, 10, 9, 11, 10)).AsUInt32();
        var high = Sse2.MultiplyHigh((spread & Vector128.Create(0x0fc0fc00u)).AsUInt16(), Vector128.Create(0x04000040u).AsUInt16());
        var low = Sse2.MultiplyLow((spread & Vector128.Create(0x003f03f0u)).AsInt16(), Vector128.Create(0x01000010u).AsInt16());
        var groups = high.AsByte() | low.AsByte();
        // 0-25 pick offset 13 ("A"), 26-51 offset 0 ("a" - 26), 52-63 offsets 1-12 (digits, "+", "/")
        var pick = Sse2.SubtractSaturate(groups, Vector128.Create((byte)51))
            | (Sse2.CompareGreaterThan(Vector128.Create((sbyte)26), groups.AsSByte()).AsByte() & Vector128.Create((byte)13));
        var offsets = Vector128.Create((sbyte)('a' - 26), '0' - 52, '0' - 52, '0' - 52, '0' - 52, '0' - 52, '0' - 52, '0' - 52, '0' - 52, '0' - 52, '0' - 52,
            '+' - 62, '/' - 63, 'A' + 0, 0, 0).AsByte();
        return groups + Ssse3.Shuffle(offsets, pick);
    }

    [ThreadStatic] private static ArrayBufferWriter<byte>? bodyBuffer;
    [ThreadStatic] private static Utf8JsonWriter? bodyWriter;

    /// <summary>Signs the parameters and places them: the URL with its query for GET, the JSON body otherwise.</summary>
    internal (HttpMethod Method, string Url, byte[]? Body) Build()
    {
        var httpMethod = method.Equals("post", StringComparison.OrdinalIgnoreCase) ? HttpMethod.Post
            : method.Equals("get", StringComparison.OrdinalIgnoreCase) ? HttpMethod.Get
            : new HttpMethod(method.ToUpperInvariant());
        if (httpMethod == HttpMethod.Get)
        {
            PutForm("signature", Sign());
            var pairs = new SortedList<string, string>(StringComparer.InvariantCulture);
            // escaped, so a value holding "&", "=" or "#" stays one value (plain letters and digits go as they are)
            foreach (var (name, value) in forms) pairs[name] = Uri.EscapeDataString(name) + "=" + Uri.EscapeDataString(value);
            return (httpMethod, url + "?" + string.Join("&", pairs.Values), null);
        }
        return (httpMethod, url, SignedBody());
    }

    // Characters the JSON writer leaves as they are, and the quote, which it escapes.
    private static readonly SearchValues<byte> PlainJsonOrQuote =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 !#$%()*,-./:;=?@[]^_{|}~\""u8);

    private const int SignatureLength = Md5.HashSizeInBytes * 2;

    // A POST's body, signed on the way: the names and values are written into the body as bytes once,
    // and the signing text is made from there. "signature" keeps its place, or comes last when new.
    // Texts that are not all ASCII go the general way.
    private byte[] SignedBody()
    {
        var members = CollectionsMarshal.AsSpan(forms);
        var signatureAt = IndexOf(forms, "signature");
        var length = 1 + (signatureAt < 0 ? members.Length + 1 : members.Length) * 6 + SignatureLength + (signatureAt < 0 ? "signature".Length : 0);
        for (var i = 0; i < members.Length; i++) length += members[i].Key.Length + (i == signatureAt ? 0 : members[i].Value.Length);
        var body = new byte[length];
        var indexes = IndexBuffer(members.Length * 2 + KnownNames.Length);
        var starts = indexes.Slice(members.Length, members.Length);
        var hexAt = Ssse3.IsSupported ? WriteMembers(members, signatureAt, body, starts) : -1;
        if (hexAt < 0)
        {
            PutForm("signature", Sign());
            return JsonBody(forms);
        }
        // the body's names and values take at most a quarter of the signing text's room
        var text = SigningBuffer(length * 4 + 16).AsSpan(0, length * 4 + 16);
        var at = 0;
        var slots = indexes.Slice(members.Length * 2, KnownNames.Length);
        if (KnownOrder(members, slots))
        {
            for (var rank = 0; rank < slots.Length; rank++)
            {
                var i = slots[rank];
                if (i < 0) continue;
                KnownNamesBase64[rank].CopyTo(text[at..]);
                at += KnownNamesBase64[rank].Length;
                at += EncodeMasked(body, starts[i] + members[i].Key.Length + 3, members[i].Value.Length, text[at..]);
                text[at++] = (byte)'&';
            }
        }
        else
        {
            foreach (var i in SortNames(members, indexes[..members.Length], out _))
            {
                var (name, value) = members[i];
                at += EncodePair(body, starts[i], name.Length, starts[i] + name.Length + 3, value.Length, text[at..]);
            }
        }
        var signature = Digest(text[..at], LConst.Settings.AppSecretUtf8);
        PutForm("signature", signature);
        Ascii.FromUtf16(signature, body.AsSpan(hexAt, SignatureLength), out _);
        return IsWritersText(body, forms.Count) ? body : WrittenJson(CollectionsMarshal.AsSpan(forms));
    }

    // The names our own requests send, in code-unit order, with their Base64: a request that sends only
    // these is put in signing order by their places here and has its names copied, not encoded.
    private static readonly string[] KnownNames =
        [.. new[] { "nonce", "timestamp", "app_key", "app_user_id", "amount", "app_order_id", "callback_url", "order_no" }.Order(StringComparer.Ordinal)];

    private static readonly byte[][] KnownNamesBase64 = [.. KnownNames.Select(n => Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(n))))];

    // Whether every name but "signature" is a known one, found by reference (the request code passes
    // the same literals); slots then holds, for each known name in order, its member's index or -1.
    private static bool KnownOrder(ReadOnlySpan<KeyValuePair<string, string>> members, Span<int> slots)
    {
        slots.Fill(-1);
        var names = KnownNames;
        for (var i = 0; i < members.Length; i++)
        {
            var name = members[i].Key;
            var rank = 0;
            while (rank < names.Length && !ReferenceEquals(names[rank], name)) rank++;
            if (rank < names.Length) slots[rank] = i;
            else if (name != "signature") return false;
        }
        return true;
    }

    // For WriteMembers: the members are written as they are, with no signature to leave room for.
    private const int NoSignature = int.MaxValue;

    // {"name":"value",...}, the value of member signatureAt left for later (or a "signature" member
    // appended for it when signatureAt is negative): where that value goes, or -1 when a name or value
    // is not ASCII. starts gets where each name begins.
    private static int WriteMembers(ReadOnlySpan<KeyValuePair<string, string>> members, int signatureAt, Span<byte> into, Span<int> starts)
    {
        into[0] = (byte)'{';
        int at = 1, hexAt = 0;
        for (var i = 0; i < members.Length; i++)
        {
            var (name, value) = members[i];
            into[at++] = (byte)'"';
            starts[i] = at;
            if (Ascii.FromUtf16(name, into[at..], out var written) != OperationStatus.Done) return -1;
            at += written;
            "\":\""u8.CopyTo(into[at..]);
            at += 3;
            if (i == signatureAt)
            {
                hexAt = at;
                at += SignatureLength;
            }
            else
            {
                if (Ascii.FromUtf16(value, into[at..], out written) != OperationStatus.Done) return -1;
                at += written;
            }
            into[at++] = (byte)'"';
            into[at++] = i + 1 < members.Length || signatureAt < 0 ? (byte)',' : (byte)'}';
        }
        if (signatureAt < 0)
        {
            "\"signature\":\""u8.CopyTo(into[at..]);
            hexAt = at + 13;
            "\"}"u8.CopyTo(into[(hexAt + SignatureLength)..]);
        }
        return hexAt;
    }

    // Whether the directly written body is the writer's text, which it is when no name or value holds a
    // character the writer escapes: every character is plain or a quote, and the quotes are only the
    // four around each name and value. Every request we make is such; any other goes through the writer.
    private static bool IsWritersText(ReadOnlySpan<byte> body, int members) =>
        !body.ContainsAnyExcept(PlainJsonOrQuote) && body.Count((byte)'"') == members * 4;

    /// <summary>Compact JSON in UTF-8, members in order, every value a string, escaped as System.Text.Json escapes them.</summary>
    internal static byte[] JsonBody(IReadOnlyList<KeyValuePair<string, string>> members) =>
        JsonBody(members is List<KeyValuePair<string, string>> list ? CollectionsMarshal.AsSpan(list) : members.ToArray());

    private static byte[] JsonBody(ReadOnlySpan<KeyValuePair<string, string>> members)
    {
        if (members.Length == 0) return "{}"u8.ToArray();
        // written directly as bytes, ASCII characters being their own UTF-8
        var length = 1 + members.Length * 6;
        foreach (var (name, value) in members) length += name.Length + value.Length;
        var body = new byte[length];
        Span<int> starts = members.Length <= 32 ? stackalloc int[members.Length] : new int[members.Length];
        return WriteMembers(members, NoSignature, body, starts) != -1 && IsWritersText(body, members.Length) ? body : WrittenJson(members);
    }

    private static byte[] WrittenJson(ReadOnlySpan<KeyValuePair<string, string>> members)
    {
        var buffer = bodyBuffer ??= new ArrayBufferWriter<byte>(512);
        buffer.ResetWrittenCount();
        var writer = bodyWriter ??= new Utf8JsonWriter(buffer);
        writer.Reset(buffer);
        writer.WriteStartObject();
        foreach (var (name, value) in members) writer.WriteString(name, value);
        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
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
        foreach (var (name, value) in headers ?? [])
            message.Headers.TryAddWithoutValidation(name, value);
        if (body != null) message.Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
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
        foreach (var h in successedHandler?.ToArray() ?? [])
        {
            try { h(data); }
            catch (Exception e) { Log.Exception(nameof(PayCenterRequest), e); }
        }
    }

    internal void RunFailure(long code, string? content)
    {
        foreach (var h in failedHandler?.ToArray() ?? [])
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
