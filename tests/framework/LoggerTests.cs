/*
 * Checks the on-screen logger, which sends tagged lines to the platform log and appends them to a
 * text label, and which also shows exceptions that reach the platform log by other ways. The
 * constructor gives each test a fresh stage and a cleared log. MakeLogger starts the label with a
 * short text, so expected strings show exactly what was appended.
 */
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Framework;

public sealed class LoggerTests : IDisposable
{
    private sealed class Thrower : Component
    {
        /// <summary>
        /// Throws on every frame, so a test that expects a single report must run just one.
        /// </summary>
        public override void OnFrame() => throw new InvalidOperationException("tile fell off");
    }

    private readonly HeadlessRunner run;

    public LoggerTests()
    {
        Log.EchoToConsole = false;
        run = new HeadlessRunner();
        Log.ClearRecent();
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The object stays inactive until the label and colors are set, so the logger's start-up code
    /// finds them in place when SetActive(true) runs it.
    /// </summary>
    private static Logger MakeLogger(string start = "a", bool colors = false)
    {
        var obj = new SceneObject("Log");
        obj.SetActive(false);
        var logger = obj.AddComponent<Logger>();
        logger.logText = new SceneObject("LogText", obj).AddComponent<TextLabel>();
        logger.logText.Text = start;
        logger.enableTextColor = colors;
        logger.errorColor = Color.Red;
        // Green of 0.5 is 127.5 of 255 and rounds up to 128, which gives the FF8000FF expected for
        // warnings.
        logger.warningColor = new Color(1f, 0.5f, 0f, 1f);
        obj.SetActive(true);
        return logger;
    }

    /// <summary>
    /// Columns are red, green, blue, alpha and the hex digits in the same order; 0.2 becomes 51,
    /// written 33.
    /// </summary>
    public static TheoryData<float, float, float, float, string> Colors => new()
    {
        { 1, 0, 0, 1, "FF0000FF" },
        { 1, 1, 1, 1, "FFFFFFFF" },
        { 0, 0, 0, 0, "00000000" },
        { 0.5f, 0.25f, 0.1f, 0.5f, "80401A80" }, // 127.5 rounds up, 63.75 to 64, 25.5 to 26
        { 2f, -1f, 0.2f, 1f, "FF0033FF" },       // out of range is limited to 0..255
    };

    [Theory]
    [MemberData(nameof(Colors))]
    public void Color_tag_has_eight_upper_case_digits(float r, float g, float b, float a, string hex)
    {
        Assert.Equal($"<color=#{hex}>x</color>", Logger.ColorTag(new Color(r, g, b, a), "x"));
    }

    [Fact]
    public void Log_writes_the_tagged_line_to_the_platform_and_appends_it_on_screen()
    {
        var logger = MakeLogger();
        Logger.Log("Save", "done");
        Assert.True(Log.Contains(LogLevel.Info, "[Save] done"));
        Assert.Equal("a\n[Save] done", logger.logText!.Text);
    }

    [Theory]
    [InlineData(true, "a\n<color=#FF8000FF>[Sound] missing</color>\n<color=#FF0000FF>[Board] bad</color>")]
    [InlineData(false, "a\n[Sound] missing\n[Board] bad")]
    public void Warnings_and_errors_are_colored_only_when_asked(bool colors, string expected)
    {
        var logger = MakeLogger(colors: colors);
        Logger.LogWarning("Sound", "missing");
        Logger.LogError("Board", "bad");
        Assert.Equal(expected, logger.logText!.Text);
        Assert.True(Log.Contains(LogLevel.Warning, "[Sound] missing"));
        Assert.True(Log.Contains(LogLevel.Error, "[Board] bad")); // the platform log gets the plain line
    }

    [Fact]
    public void Without_a_logger_or_a_text_lines_go_only_to_the_platform_log()
    {
        Logger.Log("Save", "no logger");
        Assert.True(Log.Contains(LogLevel.Info, "[Save] no logger"));
        var logger = MakeLogger();
        // A logger without a label must still pass the line to the platform and must not throw.
        logger.logText = null;
        Logger.LogError("Save", "no text");
        Assert.True(Log.Contains(LogLevel.Error, "[Save] no text"));
    }

    [Theory]
    [InlineData("at A\nat B\n", true, "a\n<color=#FF0000FF>Boom\nat A\nat B</color>")]
    [InlineData("at A\nat B\n", false, "a\nBoom\nat A\nat B")]
    [InlineData("", false, "a\nBoom\n")]
    public void Exception_is_shown_as_message_and_trace_without_its_last_line_break(string trace, bool colors, string expected)
    {
        var logger = MakeLogger(colors: colors);
        // Message and trace are joined by a line break and only the trace loses its final one, so
        // an empty trace leaves "Boom\n".
        Log.Write(LogLevel.Exception, "Boom", trace);
        // Errors and warnings written straight to the platform log must not appear on screen;
        // exceptions alone are picked up from there.
        Log.Error("plain error");
        Log.Warning("plain warning");
        Assert.Equal(expected, logger.logText!.Text);
    }

    [Fact]
    public void Uncaught_exception_in_a_component_reaches_the_screen()
    {
        var logger = MakeLogger();
        new SceneObject("t").AddComponent<Thrower>();
        run.Frames();
        var text = logger.logText!.Text;
        Assert.StartsWith("a\n[Thrower] InvalidOperationException: tile fell off\n", text);
        Assert.Contains("Thrower.OnFrame", text);
        Assert.False(text.EndsWith('\n'));
    }

    [Fact]
    public void Second_logger_warns_and_stays_out_of_the_way()
    {
        var first = MakeLogger();
        var second = MakeLogger("b");
        Assert.True(Log.Contains(LogLevel.Warning, "[Logger] There is more than one Logger in the scene."));
        Assert.Same(first, Logger.Instance);

        Log.Write(LogLevel.Exception, "Boom", "");
        Logger.Log("Save", "done");
        // The empty trace leaves a line break after "Boom" and the next line brings its own, hence
        // the blank line. "Boom" appears once because the second logger does not listen.
        Assert.Equal("a\nBoom\n\n[Save] done", first.logText!.Text);
        Assert.Equal("b", second.logText!.Text);
    }

    [Fact]
    public void Destroyed_logger_stops_listening()
    {
        var logger = MakeLogger();
        logger.SceneObject.Destroy();
        // Lets the destruction take effect before the exception is written.
        run.Frames();
        Log.Write(LogLevel.Exception, "Boom", "");
        Assert.Equal("a", logger.logText!.Text);
        Assert.Null(Logger.Instance);
    }

    [Fact]
    public void Exception_reported_from_a_worker_thread_is_shown_on_the_next_frame()
    {
        var logger = MakeLogger();
        var t = new Thread(() => Log.Write(LogLevel.Exception, "Worker failed", "at W\n"));
        t.Start();
        // Waiting for the thread proves that the write is over, so the unchanged label means the
        // text is held back for the main thread's next frame.
        t.Join();
        Assert.Equal("a", logger.logText!.Text);
        run.Frames();
        Assert.Equal("a\nWorker failed\nat W", logger.logText.Text);
    }
}
