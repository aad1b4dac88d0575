using System.Globalization;
using System.Text.Json.Nodes;
using Quadrelle.Platform;

/// <summary>The two pay-center operations of a deposit.</summary>
public static class LServer
{
    /// <summary>Timeout of the first attempt, in seconds.</summary>
    public const float SendTimeoutSeconds = 30;

    /// <summary>Creates a PayPal order for a price; the callback gets the order data. A failure only lowers the overlay.</summary>
    public static PayCenterRequest CreatPaypalOrder(float amount, Action<JsonNode?> callback)
    {
        LGoTarget.Share?.ShowWaiting();
        var orderNumber = LTools.GenOneOrderNum();
        var request = LAPI.Instance.CreateRequest("payments/paypal", "post");
        request.AddSuccessedHandler(data =>
            {
                if (!IsOrderData(data))
                {
                    Log.Error("[LServer] CreatPaypalOrder | The order reply lacks order_no, step or url: " + data?.ToJsonString());
                    request.RunFailure(LAPI.NoReplyCode, data?.ToJsonString());
                    return;
                }
                callback(data);
                LGoTarget.Share?.HideWaiting();
            })
            .AddFailedHandler((_, _) => LGoTarget.Share?.HideWaiting());
        request.AddParam("amount", amount.ToString("G7", CultureInfo.InvariantCulture))
            .AddParam("app_order_id", orderNumber)
            .AddParam("callback_url", LConst.APP_Call_Back_Url)
            .SetRetryTime(3)
            .Send(SendTimeoutSeconds);
        return request;
    }

    /// <summary>Asks whether an order is paid; any failure answers "not paid", and the order stays open.</summary>
    public static PayCenterRequest QueryOrder(string order_no, Action<bool> action) => QueryOrder(order_no, action, showWaiting: true);

    /// <summary>The same, with or without the waiting overlay.</summary>
    internal static PayCenterRequest QueryOrder(string order_no, Action<bool> action, bool showWaiting) =>
        AskOrder(order_no, answer => action(answer == OrderAnswer.Paid), showWaiting);

    /// <summary>What the pay center said of an order: paid, not paid, or nothing usable (a failure, a refusal, a reply about another order).</summary>
    internal enum OrderAnswer { Paid, NotPaid, NoAnswer }

    /// <summary>Asks about an order and tells a real "not paid" apart from no answer (the start's own queries go without the overlay).</summary>
    internal static PayCenterRequest AskOrder(string order_no, Action<OrderAnswer> action, bool showWaiting)
    {
        if (showWaiting) LGoTarget.Share?.ShowWaiting();
        var request = LAPI.Instance.CreateRequest("client/orders/query", "get");
        request.AddSuccessedHandler(data =>
            {
                if (!LTools.HasText(data, "status"))
                {
                    Log.Error("[LServer] QueryOrder | The query reply lacks status: " + data?.ToJsonString());
                    request.RunFailure(LAPI.NoReplyCode, data?.ToJsonString());
                    return;
                }
                if (showWaiting) LGoTarget.Share?.HideWaiting();
                action(!IsAbout(data, order_no) ? OrderAnswer.NoAnswer : IsPaid(data) ? OrderAnswer.Paid : OrderAnswer.NotPaid);
            })
            .AddFailedHandler((_, _) =>
            {
                if (showWaiting) LGoTarget.Share?.HideWaiting();
                action(OrderAnswer.NoAnswer);
            });
        request.AddParam("order_no", order_no)
            .SetRetryTime(3)
            .Send(SendTimeoutSeconds);
        return request;
    }

    // A reply that names an order must name the one asked about.
    private static bool IsAbout(JsonNode? data, string order_no)
    {
        if (!LTools.ContainsKey(data, "order_no") || LTools.GetString(data, "order_no", "") == order_no) return true;
        Log.Warning("[LServer] QueryOrder | The reply about order " + order_no + " names another order: " + LTools.GetString(data, "order_no", ""));
        return false;
    }

    internal static bool IsPaid(JsonNode? data) => LTools.GetString(data, "status", "") == "3";

    internal static bool IsOrderData(JsonNode? data)
    {
        if (data is not JsonObject || !LTools.HasText(data, "order_no") || !LTools.HasText(data, "step")) return false;
        return LTools.GetString(data, "step", "") != "webview" || LTools.HasText(data, "url");
    }
}
