namespace PayCenterSandboxTool;

/// <summary>What the sandbox does wrong on purpose, to try the game's handling of a poor pay center.</summary>
public enum SandboxFault
{
    None,
    /// <summary>HTTP 500 with an error page.</summary>
    Http500,
    /// <summary>HTTP 200 with nothing in the body.</summary>
    EmptyBody,
    /// <summary>HTTP 200 with a body that is not JSON.</summary>
    NotJson,
    /// <summary>A body that starts like JSON and does not parse.</summary>
    BrokenJson,
    /// <summary>A refusal with error code 4004 and a message.</summary>
    Refuse4004,
    /// <summary>A refusal with error code 4004 and no message.</summary>
    Refuse4004Silent,
    /// <summary>A well-formed JSON reply under HTTP 202.</summary>
    OtherStatus,
    /// <summary>"status" 1 without "data".</summary>
    NoData,
    /// <summary>Order replies whose step is not "webview".</summary>
    NotWebView,
    /// <summary>Query replies without "status" in their data.</summary>
    NoStatus,
    /// <summary>Order queries answer "not paid", whatever the page said.</summary>
    NeverPaid,
    /// <summary>"status" written as the text "1".</summary>
    StatusText,
    /// <summary>Replies come after <see cref="SandboxPayCenter.Options.SlowSeconds"/>.</summary>
    Slow,
    /// <summary>HTTP 400 with a well-formed JSON refusal.</summary>
    Http400,
    /// <summary>A reply whose "status" member is written twice.</summary>
    DuplicateMember,
    /// <summary>A reply holding a lone surrogate escape in a value.</summary>
    LoneSurrogate,
    /// <summary>A reply holding a lone surrogate escape in a member's name.</summary>
    LoneSurrogateName,
    /// <summary>A reply in a charset nobody knows.</summary>
    UnknownCharset,
    /// <summary>A JSON reply of 2 MiB.</summary>
    HugeBody,
    /// <summary>A chunked reply that never ends.</summary>
    EndlessBody,
    /// <summary>A 307 to <see cref="SandboxPayCenter.RedirectTarget"/>.</summary>
    Redirect307,
    /// <summary>A 308 to <see cref="SandboxPayCenter.RedirectTarget"/>.</summary>
    Redirect308,
    /// <summary>Query replies that name another order as paid.</summary>
    OtherOrder,
    /// <summary>A reply whose Content-Length promises more than the body that comes before the connection drops.</summary>
    CutOffBody,
    /// <summary>A reply in charset=utf-7, which the runtime names and cannot decode.</summary>
    Utf7Charset,
    /// <summary>A chunked JSON reply of exactly <see cref="PayCenterRequest.MaxReplyBytes"/> bytes.</summary>
    BodyAtCap,
    /// <summary>A chunked JSON reply one byte longer than <see cref="PayCenterRequest.MaxReplyBytes"/>.</summary>
    BodyPastCap,
}
