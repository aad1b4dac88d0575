using System.Globalization;
using System.Text.Json.Nodes;
using ferrix;
using Quadrelle.Platform;

/// <summary>Makes pay-center requests with the parameters every request carries and reads their replies.</summary>
public sealed class LAPI : AutoSingleton<LAPI>
{
    /// <summary>
    /// For replies that cannot be used: an unreadable body, a success without data, or, from
    /// LServer, data lacking required members.
    /// </summary>
    public const long NoReplyCode = 1000;
    public const long RefusedCode = 0;

    private readonly List<PayCenterRequest> listAPIRequest = new();

    internal IReadOnlyList<PayCenterRequest> Requests => listAPIRequest;

    public void Setup() { }

    public PayCenterRequest CreateRequest(string url, string method)
    {
        var request = new PayCenterRequest(url, method, Dispatch);
        // Without a save manager the request goes out as user 0.
        var userId = SaveManager.Instance?.user_id ?? 0;
        request.AddParam("nonce", LTools.GetRandomString())
            .AddParam("timestamp", LTools.GetTimeStamp().ToString(CultureInfo.InvariantCulture))
            .AddParam("app_key", LConst.APP_Key)
            .AddParam("app_user_id", userId);
        listAPIRequest.Add(request);
        return request;
    }

    /// <summary>Stops one request midway and forgets it; none of its handlers runs.</summary>
    internal void Cancel(PayCenterRequest request)
    {
        request.Clear();
        listAPIRequest.Remove(request);
    }

    public void ClearAllRequest()
    {
        foreach (var r in listAPIRequest) r.Clear();
        listAPIRequest.Clear();
    }

    private void Dispatch(long code, string? text, PayCenterRequest request)
    {
        // The brace must be the very first character, so an array or a leading space counts as no
        // reply.
        var reply = text != null && text.Length > 0 && text[0] == '{' ? LTools.ParseObject(text) : null;
        if (reply == null)
        {
            // Also a body that looks like JSON but does not parse: the caller must not hang waiting.
            request.RunFailure(NoReplyCode, text);
            return;
        }
        listAPIRequest.Remove(request);
        // Checked after the body: a 500 with an HTML page gives NoReplyCode, a 500 with a JSON
        // object RefusedCode.
        if (code != 200)
        {
            RequestFailure(request, text);
            return;
        }
        var status = LTools.GetInt(reply, "status", 0);
        if (status == 1)
        {
            // Only the key is required; "data": null still succeeds and hands the handlers null.
            if (!reply.ContainsKey("data"))
            {
                request.RunFailure(NoReplyCode, text);
                return;
            }
            RequestSuccess(request, reply, text, request.Url);
            return;
        }
        // A missing status reads as 0, so such a reply can still show its error message.
        if (status == 0 && reply.TryGetPropertyValue("error", out var error))
        {
            var errorCode = LTools.GetInt(error, "error_code", 0);
            var errorMsg = LTools.GetString(error, "error_msg", "");
            if (errorCode == 4004 && errorMsg.Length > 0) ShowToast(errorMsg, 3);
        }
        RequestFailure(request, text);
    }

    public void RequestSuccess(PayCenterRequest request, JsonObject json, string? content, string url) =>
        request.RunSuccess(json["data"]);

    public void RequestFailure(PayCenterRequest request, string? content) => request.RunFailure(RefusedCode, content);

    /// <summary>A short message in the middle of the screen.</summary>
    internal static void ShowToast(string message, float seconds)
    {
        var stage = Stage.Current;
        if (stage == null)
        {
            Log.Warning("[LAPI] No stage for the message: " + message);
            return;
        }
        stage.Services.Toasts.Show(message, seconds, ToastPosition.Middle);
    }
}
