/// <summary>The line the shop shows about the pay center it talks to.</summary>
public static class PayCenterStatus
{
    public const string Sandbox = "Sandbox: no real money";

    /// <summary>While the pay center's settings are still being read.</summary>
    public const string Connecting = "Connecting to the pay center…";

    public static string Unavailable(PayCenterSettings settings) =>
        "The shop is unavailable: " + (settings.Problem ?? "no pay center is set up.");

    /// <summary>Nothing for a real, usable pay center.</summary>
    public static string? Line(PayCenterSettings settings) =>
        !settings.IsUsable ? Unavailable(settings) : settings.IsSandbox ? Sandbox : null;
}
