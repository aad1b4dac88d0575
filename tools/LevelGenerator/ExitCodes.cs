namespace Quadrelle.LevelGenerator;

internal static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The work ran and failed: a worker error, or bad level files.</summary>
    public const int Failed = 1;
    /// <summary>Nothing was done: the arguments were wrong.</summary>
    public const int BadArguments = 2;
    /// <summary>Stopped by Ctrl+C after the level in progress.</summary>
    public const int Interrupted = 130;

    public static int BadArgument(string message)
    {
        Console.Error.WriteLine("error: " + message);
        return BadArguments;
    }
}
