using System.Runtime.CompilerServices;
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests;

/// <summary>
/// Collections that run beside the default one. A class joins one only when it shares no process-wide
/// state with the rest: no unscoped log lines (fixtures that clear the log keep their own), no console,
/// no environment variable that others read, no managers' single instances, no pay-center settings.
/// </summary>
public static class TestCollections
{
    /// <summary>Web views on a real Chromium: they wait on the browser's own clock, so they overlap the rest.</summary>
    public const string Browser = "Browser";

    /// <summary>Pure geometry: no stage, no log.</summary>
    public const string Geometry = "Geometry";

    /// <summary>
    /// Cutting, solving and checking levels and reading level files: no stage, no console; each class
    /// clears the log so it keeps its own lines.
    /// </summary>
    public const string LevelMaking = "Level making";

    /// <summary>Work done in a child process; the test only starts it, waits and reads its files and output.</summary>
    public const string ChildProcesses = "Child processes";

    /// <summary>The repository's sources read as text or compiled in memory: no stage, no log.</summary>
    public const string Sources = "Sources";

    /// <summary>
    /// Tests that set an environment variable others read (another browser, the pay center's settings)
    /// or start what others would meet (the game's own sandbox pay center): they run alone, after the others.
    /// </summary>
    public const string BrowserSwap = "Browser swap";

    // The console echo is off for the whole run: with collections side by side, a line echoed by one
    // would land in another's captured console.
    [ModuleInitializer]
    internal static void QuietLog() => Log.EchoToConsole = false;
}

[CollectionDefinition(TestCollections.Browser)]
public sealed class BrowserCollection;

[CollectionDefinition(TestCollections.Geometry)]
public sealed class GeometryCollection;

[CollectionDefinition(TestCollections.LevelMaking)]
public sealed class LevelMakingCollection;

[CollectionDefinition(TestCollections.ChildProcesses)]
public sealed class ChildProcessCollection;

[CollectionDefinition(TestCollections.Sources)]
public sealed class SourcesCollection;

[CollectionDefinition(TestCollections.BrowserSwap, DisableParallelization = true)]
public sealed class BrowserSwapCollection;
