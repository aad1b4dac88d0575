/*
 * Carries the controls BuildHeader made back to its caller.
 */
using System.Numerics;
using Quadrelle.Platform;

namespace ferrix.Tangrove;

public static partial class ScreenLayouts
{
    public sealed record Header(TopBar Bar, Button Back, Button Settings, TextLabel Title, TextLabel Coins, TextLabel Stars);
}
