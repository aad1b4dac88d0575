using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quadrelle.Platform;

/// <summary>Helpers of the pay center: stamps, nonces, order numbers, MD5, lenient JSON readers, the support mail.</summary>
public static class LTools
{
    public static readonly string SOURCE = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly JsonSerializerOptions RecordOptions = new() { IncludeFields = true };

    public static DateTime UtcNow => Stage.Current?.Services.Clock.UtcNow ?? DateTime.UtcNow;

    /// <summary>Whole seconds since 1970 UTC, rounded half to even. 64-bit, so it keeps counting past 2038.</summary>
    public static long GetTimeStamp() => GetTimeStamp(UtcNow);

    public static long GetTimeStamp(DateTime utc) =>
        (long)Math.Round((utc - Epoch).TotalSeconds, MidpointRounding.ToEven);

    /// <summary>Six characters from <see cref="SOURCE"/>. Cryptographic: nonces made in the same tick must differ and must not be guessed.</summary>
    public static string GetRandomString() => new(RandomNumberGenerator.GetItems<char>(SOURCE, 6));

    /// <summary>Milliseconds since 1970 plus a random number below 2^31 - 1, in decimal.</summary>
    public static string GenOneOrderNum() => GenOneOrderNum(UtcNow);

    public static string GenOneOrderNum(DateTime utc)
    {
        var ms = (long)Math.Round((utc - Epoch).TotalMilliseconds, MidpointRounding.ToEven);
        return (ms + RandomNumberGenerator.GetInt32(0, int.MaxValue)).ToString(CultureInfo.InvariantCulture);
    }

    // the pay center's signing rule is MD5; it only fingerprints what the secret-keyed request says
#pragma warning disable CA5351
    public static string GetMD5Hash(string content) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(content)));
#pragma warning restore CA5351

    public static bool IsJson(string? text)
    {
        if (string.IsNullOrEmpty(text) || text[0] != '{') return false;
        return ParseObject(text) != null;
    }

    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };
    // throws on a lone surrogate instead of putting a replacement character in
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The text parsed as a JSON object, or null when it is not one or cannot be read whole: a member
    /// written twice, or a name or text that is no valid UTF-16 (a lone surrogate), counts as unreadable.
    /// </summary>
    public static JsonObject? ParseObject(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            if (JsonNode.Parse(text, documentOptions: StrictJson) is not JsonObject reply) return null;
            ReadWhole(reply);
            return reply;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    // The node tree reads its texts lazily: every name and text is read here once, so a bad one shows now
    // rather than in a handler (the encoder throws an ArgumentException).
    private static void ReadWhole(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, value) in o)
                {
                    StrictUtf8.GetByteCount(name);
                    ReadWhole(value);
                }
                break;
            case JsonArray a:
                foreach (var item in a) ReadWhole(item);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                StrictUtf8.GetByteCount(v.GetValue<string>());
                break;
        }
    }

    public static bool ContainsKey(JsonNode? json, string key) => json is JsonObject o && o.ContainsKey(key);

    private static JsonNode? Member(JsonNode? json, string key) =>
        json is JsonObject o && o.TryGetPropertyValue(key, out var v) ? v : null;

    public static int GetInt(JsonNode? json, string key, int @default)
    {
        var v = Member(json, key);
        return v == null ? @default : unchecked((int)ToLong(v, @default));
    }

    public static long GetLong(JsonNode? json, string key, long @default)
    {
        var v = Member(json, key);
        return v == null ? @default : ToLong(v, @default);
    }

    /// <summary>
    /// Lenient integer reading: digit text up to a "." (a leading "-" allowed), integers as they are,
    /// floating values rounded half to even, true and false as 1 and 0; anything else gives the default.
    /// </summary>
    public static long ToLong(JsonNode? value, long @default)
    {
        if (value is not JsonValue v) return @default;
        switch (v.GetValueKind())
        {
            case JsonValueKind.String:
            {
                var s = v.GetValue<string>();
                long result = 0;
                var negative = false;
                for (var i = 0; i < s.Length; i++)
                {
                    var c = s[i];
                    if (c == '.') break;
                    if (c == '-' && i == 0) { negative = true; continue; }
                    if (c < '0' || c > '9') return @default;
                    result = unchecked(result * 10 + (c - '0'));
                }
                return negative ? -result : result;
            }
            case JsonValueKind.Number:
            {
                if (v.TryGetValue<long>(out var l)) return l;
                if (v.TryGetValue<JsonElement>(out var e) && e.TryGetInt64(out l)) return l;
                var d = v.GetValue<double>();
                var r = Math.Round(d, MidpointRounding.ToEven);
                return r is >= long.MinValue and < long.MaxValue ? (long)r : @default;
            }
            case JsonValueKind.True: return 1;
            case JsonValueKind.False: return 0;
            default: return @default;
        }
    }

    public static float GetFloat(JsonNode? json, string key, float @default)
    {
        if (Member(json, key) is not JsonValue v) return @default;
        switch (v.GetValueKind())
        {
            case JsonValueKind.String:
            {
                var s = v.GetValue<string>();
                for (var i = 0; i < s.Length; i++)
                {
                    var c = s[i];
                    if (!(c is >= '0' and <= '9' || c == '.' || (c == '-' && i == 0))) return @default;
                }
                return float.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var f) ? f : @default;
            }
            case JsonValueKind.Number: return (float)v.GetValue<double>();
            case JsonValueKind.True: return 1;
            case JsonValueKind.False: return 0;
            default: return @default;
        }
    }

    /// <summary>A member's text: a string as it is, anything else as its JSON text.</summary>
    public static string GetString(JsonNode? json, string key, string @default)
    {
        var v = Member(json, key);
        if (v == null) return @default;
        return v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String ? jv.GetValue<string>() : v.ToJsonString();
    }

    /// <summary>Present and neither null nor an empty text.</summary>
    internal static bool HasText(JsonNode? json, string key) => GetString(json, key, "").Length > 0;

    public static T? JsonBRToObject<T>(string json) => JsonSerializer.Deserialize<T>(json, RecordOptions);

    /// <summary>Compact number text: 12.3K, 25.0M, 10.0B; below 10,000 as it is.</summary>
    public static string FormatNumber(double num)
    {
        var inv = CultureInfo.InvariantCulture;
        if (num >= 10_000_000_000) return (num / 1_000_000_000).ToString("f1", inv) + "B";
        if (num >= 10_000_000) return (num / 1_000_000).ToString("f1", inv) + "M";
        if (num >= 10_000) return (num / 1_000).ToString("f1", inv) + "K";
        return num.ToString(inv);
    }

    /// <summary>Finds the component at a child path, adding it when the node has none; logs "node not find" when the path is wrong.</summary>
    public static void InitCmpt<T>(ref T? target, SceneObject parent, string path) where T : Component, new()
    {
        if (target != null) return;
        var node = string.IsNullOrEmpty(path) ? parent : parent.FindChild(path);
        if (node == null)
        {
            Log.Error("node not find");
            return;
        }
        target = node.GetComponent<T>() ?? node.AddComponent<T>();
    }

    /// <summary>The support mail link for a player: device and user number in the body.</summary>
    public static string ContactLink(string user_id, string deviceName, string appVersion, string email)
    {
        var body = "\r\nDevice:" + deviceName + "\r\nUser_ID:" + user_id + "\r\n";
        var subject = string.Format(CultureInfo.InvariantCulture, "Hellp {0} V{1}", LConst.AppName, appVersion);
        // Subject and body are escaped as parts, so a device name holding "&" or "?" cannot add fields to the mail.
        var link = string.Format(CultureInfo.InvariantCulture, "mailto:{0}?subject={1}&body={2}",
            email, Uri.EscapeDataString(subject), Uri.EscapeDataString(body));
        return new Uri(link).AbsoluteUri;
    }

    /// <summary>Opens the player's mail app with a message to support; <paramref name="failed"/> runs (on any thread) when none opens it.</summary>
    public static void ContactUs(string user_id, Action? failed = null)
    {
        var services = Stage.Current?.Services;
        if (services == null)
        {
            Log.Error("[LTools] ContactUs | No stage is running.");
            return;
        }
        var link = ContactLink(user_id, services.DeviceName, services.AppVersion, LConst.Email_Address);
        if (failed == null) services.Links.Open(link);
        else services.Links.Open(link, failed);
    }
}
