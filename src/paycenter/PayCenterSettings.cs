using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;

/// <summary>
/// Where the pay center is and how we sign for it. Each value comes from its environment variable, or
/// else from paycenter.json in the user's config folder. The secret stays in memory: it is never
/// logged, shown or written back anywhere.
/// </summary>
public sealed partial class PayCenterSettings
{
    public const string UrlVariable = "QUADRELLE_PAYCENTER_URL";
    public const string AppKeyVariable = "QUADRELLE_APP_KEY";
    public const string AppSecretVariable = "QUADRELLE_APP_SECRET";
    public const string SupportEmailVariable = "QUADRELLE_SUPPORT_EMAIL";
    public const string FileName = "paycenter.json";

    /// <summary>A larger settings file is refused unread (the file holds four short texts).</summary>
    public const int MaxFileBytes = 64 << 10;

    /// <summary>Used when no support address is set.</summary>
    public const string DefaultSupportEmail = "support@quadrelle.games";

    private readonly string appSecret;

    private PayCenterSettings(string url, string appKey, string appSecret, string supportEmail, string? problem, bool configured, bool sandbox)
    {
        Url = url;
        AppKey = appKey;
        this.appSecret = appSecret;
        SupportEmail = supportEmail;
        Problem = problem;
        IsConfigured = configured;
        IsSandbox = sandbox;
    }

    public string Url { get; }
    public string AppKey { get; }
    public string SupportEmail { get; }

    /// <summary>Why the pay center cannot be used, in words a player can read; null when it can.</summary>
    public string? Problem { get; }

    /// <summary>A pay center was named (even a wrongly written one); false means the game runs its own sandbox.</summary>
    public bool IsConfigured { get; }

    /// <summary>These settings point at the built-in sandbox: no real money moves.</summary>
    public bool IsSandbox { get; }

    public bool IsUsable => Problem == null && Url.Length > 0;

    // Only the signer reads it.
    internal string AppSecret => appSecret;

    public override string ToString() =>
        $"pay center {(Url.Length > 0 ? Url : "(none)")}, key {(AppKey.Length > 0 ? AppKey : "(none)")}, secret {(appSecret.Length > 0 ? "(set)" : "(none)")}{(Problem != null ? ", " + Problem : "")}";

    /// <summary>Settings for a sandbox pay center the game started itself.</summary>
    public static PayCenterSettings ForSandbox(string url, string appKey, string appSecret, string? supportEmail = null)
    {
        var s = Make(url, appKey, appSecret, supportEmail, configured: false);
        return new PayCenterSettings(s.Url, s.AppKey, s.appSecret, s.SupportEmail, s.Problem, configured: false, sandbox: true);
    }

    /// <summary>No pay center can be used, for the reason given.</summary>
    public static PayCenterSettings Unavailable(string problem, string? supportEmail = null) =>
        new("", "", "", CheckedEmail(supportEmail), problem, configured: false, sandbox: false);

    /// <summary>Settings given directly, checked like loaded ones.</summary>
    public static PayCenterSettings From(string url, string appKey, string appSecret, string? supportEmail = null) =>
        Make(url, appKey, appSecret, supportEmail, configured: true);

    /// <summary>Reads the environment, then paycenter.json in <paramref name="configFolder"/>.</summary>
    public static PayCenterSettings Load(string? configFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? fileProblem = null;
        Dictionary<string, string> file = new();
        if (!string.IsNullOrEmpty(configFolder))
        {
            var path = Path.Combine(configFolder, FileName);
            if (File.Exists(path)) fileProblem = ReadFile(path, file);
        }

        string? Pick(string variable, string member)
        {
            var v = environment(variable);
            if (!string.IsNullOrEmpty(v)) return v.Trim();
            return file.TryGetValue(member, out var f) && f.Length > 0 ? f.Trim() : null;
        }

        var url = Pick(UrlVariable, "url");
        var key = Pick(AppKeyVariable, "app_key");
        var secret = Pick(AppSecretVariable, "app_secret");
        var email = Pick(SupportEmailVariable, "support_email");
        var configured = url != null || key != null || secret != null;

        if (fileProblem != null)
            return new PayCenterSettings(url ?? "", key ?? "", "", CheckedEmail(email), fileProblem, configured: true, sandbox: false);
        if (!configured)
            return new PayCenterSettings("", "", "", CheckedEmail(email), null, configured: false, sandbox: false);
        return Make(url ?? "", key ?? "", secret ?? "", email, configured: true);
    }

    private static PayCenterSettings Make(string url, string key, string secret, string? email, bool configured)
    {
        var problem = CheckUrl(url) ?? CheckKey(key) ?? CheckSecret(secret);
        return new PayCenterSettings(url, key, problem == null ? secret : "", CheckedEmail(email), problem, configured, sandbox: false);
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // The file's text is never echoed: it holds the secret. Whatever it holds ends in a reason, never
    // in an exception, and no more than the limit is read (it may be a link to a device); a FIFO or
    // socket is refused before it is opened, so the read never waits on one.
    private static string? ReadFile(string path, Dictionary<string, string> into)
    {
        var tooLarge = $"{FileName} is larger than {MaxFileBytes / 1024} KiB.";
        byte[] bytes;
        int length;
        try
        {
            using var stream = RegularFile.OpenRead(path);
            if (stream == null) return $"{FileName} is not a regular file.";
            if (stream.Length > MaxFileBytes) return tooLarge;
            bytes = new byte[MaxFileBytes + 1];
            length = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (length > MaxFileBytes) return tooLarge;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{FileName} cannot be read.";
        }
        string text;
        try
        {
            var bom = length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            text = StrictUtf8.GetString(bytes, bom, length - bom);
        }
        catch (System.Text.DecoderFallbackException)
        {
            return $"{FileName} is not UTF-8 text.";
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowDuplicateProperties = false });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"{FileName} is not a JSON object.";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name is not ("url" or "app_key" or "app_secret" or "support_email")) continue;
                if (p.Value.ValueKind != JsonValueKind.String) return $"\"{p.Name}\" in {FileName} is not a text.";
                into[p.Name] = p.Value.GetString()!;
            }
            return null;
        }
        // a lone surrogate in a name or a text is found only as it is read
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return $"{FileName} is not valid JSON.";
        }
    }

    public static string? CheckUrl(string url)
    {
        if (url.Length == 0) return "The pay center address is not set.";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http") || uri.Host.Length == 0)
            return "The pay center address is not a web address.";
        if (!url.EndsWith("api/v1/", StringComparison.Ordinal))
            return "The pay center address must end in api/v1/.";
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment) || !string.IsNullOrEmpty(uri.UserInfo))
            return "The pay center address must not carry a query, fragment or login.";
        if (uri.Scheme == "http" && !IsLoopback(uri))
            return "The pay center address must use HTTPS.";
        return null;
    }

    private static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    public static string? CheckKey(string key) =>
        key.Length == 0 ? "The app key is not set."
        : !LettersAndDigits(key, 16) ? "The app key must be 16 letters and digits."
        : null;

    public static string? CheckSecret(string secret) =>
        secret.Length == 0 ? "The app secret is not set."
        : !LettersAndDigits(secret, 32) ? "The app secret must be 32 letters and digits."
        : null;

    internal static bool IsEmailAddress(string email) => EmailForm().IsMatch(email);

    // A wrongly written support address does not close the shop; the mail goes to our own address instead.
    private static string CheckedEmail(string? email)
    {
        if (email == null) return DefaultSupportEmail;
        if (IsEmailAddress(email)) return email;
        Quadrelle.Platform.Log.Warning("[LConst] The support e-mail address is not an e-mail address; using " + DefaultSupportEmail + ".");
        return DefaultSupportEmail;
    }

    private static bool LettersAndDigits(string s, int length)
    {
        if (s.Length != length) return false;
        foreach (var c in s)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    // Plain addresses only: nothing that could add a header or a second recipient to the mail link.
    [GeneratedRegex(@"^[A-Za-z0-9._%+\-]+@[A-Za-z0-9\-]+(\.[A-Za-z0-9\-]+)+$")]
    private static partial Regex EmailForm();
}
