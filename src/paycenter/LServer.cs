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

    /// <summary>Asks whether an order is paid. A refused query drops the order from the open ones.</summary>
    public static PayCenterRequest QueryOrder(string order_no, Action<bool> action)
    {
        LGoTarget.Share?.ShowWaiting();
        var request = LAPI.Instance.CreateRequest("client/orders/query", "get");
        request.AddSuccessedHandler(data =>
            {
                if (!LTools.HasText(data, "status"))
                {
                    Log.Error("[LServer] QueryOrder | The query reply lacks status: " + data?.ToJsonString());
                    request.RunFailure(LAPI.NoReplyCode, data?.ToJsonString());
                    return;
                }
                LGoTarget.Share?.HideWaiting();
                action(IsPaid(data));
            })
            .AddFailedHandler((code, _) =>
            {
                LGoTarget.Share?.HideWaiting();
                if (code == LAPI.RefusedCode) PendingDeposits.Instance?.Forget(order_no);
                action(false);
            });
        request.AddParam("order_no", order_no)
            .SetRetryTime(3)
            .Send(SendTimeoutSeconds);
        return request;
    }

    internal static bool IsPaid(JsonNode? data) => LTools.GetString(data, "status", "") == "3";

    internal static bool IsOrderData(JsonNode? data)
    {
        if (data is not JsonObject || !LTools.HasText(data, "order_no") || !LTools.HasText(data, "step")) return false;
        return LTools.GetString(data, "step", "") != "webview" || LTools.HasText(data, "url");
    }
}
