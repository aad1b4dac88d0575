/// <summary>The line the shop shows about the pay center it talks to.</summary>
public static class PayCenterStatus
{
    public const string Sandbox = "Sandbox: no real money";

    public static string Unavailable(PayCenterSettings settings) =>
        "The shop is unavailable: " + (settings.Problem ?? "no pay center is set up.");

    /// <summary>Nothing for a real, usable pay center.</summary>
    public static string? Line(PayCenterSettings settings) =>
        !settings.IsUsable ? Unavailable(settings) : settings.IsSandbox ? Sandbox : null;
}
