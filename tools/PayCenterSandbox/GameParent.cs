namespace PayCenterSandboxTool;

/// <summary>
/// A sandbox the game started stops when the game is gone: the game holds the other end of its
/// standard input, and the system closes that end however the game ends, a crash included.
/// </summary>
public static class GameParent
{
    /// <summary>Set by the game that starts this program.</summary>
    public const string Variable = "QUADRELLE_SANDBOX_FOR_GAME";

    /// <summary>When the game started us, ends <paramref name="stop"/> once standard input closes.</summary>
    public static void StopWhenGone(TaskCompletionSource stop)
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") return;
        var watcher = new Thread(() =>
        {
            try
            {
                using var input = Console.OpenStandardInput();
                var buffer = new byte[256];
                while (input.Read(buffer, 0, buffer.Length) > 0) { }
            }
            catch (IOException) { }
            stop.TrySetResult();
        })
        { IsBackground = true, Name = "game watcher" };
        watcher.Start();
    }
}
