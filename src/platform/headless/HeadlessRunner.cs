using System.Numerics;

namespace Quadrelle.Platform.Headless;

/// <summary>
/// Runs a stage without window, GPU or sound card: a fixed time step per frame, pointer events
/// injected at screen positions (pixels, origin bottom-left), a silent audio device. Frames and rests
/// run through the window's own loop, on a clock that a rest jumps.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    public Stage Stage { get; }
    public float Step { get; }
    private readonly HeadlessWindow window;
    private readonly RunLoop loop;
    /// <summary>A fresh temporary folder holding preferences and the data folder.</summary>
    public string Folder { get; }

    public HeadlessRunner(Vector2? screenSize = null, float step = DefaultStep, string? folder = null, string? assetsFolder = null)
    {
        Step = step;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "quadrelle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var services = PlatformServices.CreateInFolder(Folder, assetsFolder);
        services.Links = new RecordingLinkOpener();
        Stage = new Stage(screenSize ?? Canvas.ReferenceResolution, services);
        StageInput.Attach(Stage);
        window = new HeadlessWindow(step);
        loop = new RunLoop(Stage, window);
        Stage.DrawPhase += s =>
        {
            if (BuildMeshes) s.DrawList.RebuildMeshes();
            while (Texture.TryTakeReleased(out _)) { } // nothing on a GPU to free
        };
    }

    /// <summary>Build every visible mesh in the draw phase, as the window would (on by default, so mesh faults show up headless too).</summary>
    public bool BuildMeshes { get; set; } = true;

    public PlatformServices Services => Stage.Services;

    /// <summary>Runs <paramref name="frames"/> frames of the fixed step.</summary>
    public void Frames(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    private void Frame() => loop.Frame();

    /// <summary>
    /// Lets <paramref name="seconds"/> pass the way the window does: a frame of the fixed step while
    /// anything animates, else a rest until the next timed event with no frame. Returns the frames run.
    /// </summary>
    public int Idle(float seconds)
    {
        var end = window.Now + seconds;
        window.RestEnd = end;
        var ran = 0;
        try
        {
            while (window.Now < end - Step * 0.001f)
                if (loop.Turn()) ran++;
        }
        finally { window.RestEnd = double.PositiveInfinity; }
        return ran;
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time passed.</summary>
    public void Seconds(float seconds)
    {
        var end = Stage.Time.Now + seconds - Step * 0.001f;
        while (Stage.Time.Now < end) Frame();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    // ---- pointer input: queued, then a frame runs so the scene sees it ----

    public void PointerDown(Vector2 screen, int pointerId = 0) { Stage.Input.Add(PointerAction.Down, pointerId, screen); Frames(); }
    public void PointerMove(Vector2 screen, int pointerId = 0) { Stage.Input.Add(PointerAction.Move, pointerId, screen); Frames(); }
    public void PointerUp(Vector2 screen, int pointerId = 0) { Stage.Input.Add(PointerAction.Up, pointerId, screen); Frames(); }

    /// <summary>Down and up at one place.</summary>
    public void Click(Vector2 screen, int pointerId = 0)
    {
        PointerDown(screen, pointerId);
        PointerUp(screen, pointerId);
    }

    /// <summary>Down at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, up there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8, int pointerId = 0)
    {
        PointerDown(from, pointerId);
        for (var i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(from, to, i / (float)steps), pointerId);
        PointerUp(to, pointerId);
    }

    public void Wheel(Vector2 at, float amount)
    {
        Stage.Input.MousePosition = at;
        Stage.Input.Wheel = new Vector2(0, amount);
        Frames();
    }

    /// <summary>A key tapped: pressed and released within one frame.</summary>
    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Stage.Input.AddKey(key, modifiers);
        Frames();
    }

    /// <summary>A gamepad button tapped, read as the window reads a pad: as the key it stands for.</summary>
    public void PressPad(PadButton button)
    {
        Stage.Input.AddPadButton(button);
        Frames();
    }

    private readonly StickRepeater stick = new();

    /// <summary>The left stick held at <paramref name="direction"/> (y up) for <paramref name="seconds"/>, then let go.</summary>
    public void HoldStick(Vector2 direction, float seconds)
    {
        var end = Stage.Time.UnscaledNow + seconds - Step * 0.001f;
        while (Stage.Time.UnscaledNow < end) FeedStick(direction);
        FeedStick(Vector2.Zero);
    }

    private void FeedStick(Vector2 direction)
    {
        var key = stick.Update(direction, Step);
        if (key != Key.None) Stage.Input.AddKey(key);
        Frames();
    }

    /// <summary>Characters typed in one frame.</summary>
    public void Type(string text)
    {
        Stage.Input.AddText(text);
        Frames();
    }

    public void PressBack()
    {
        Stage.Input.BackPressed = true;
        Frames();
    }

    /// <summary>The window losing focus (true) or getting it back (false).</summary>
    public void Pause(bool paused) => Stage.SetPaused(paused);

    public void Dispose()
    {
        Stage.Shutdown();
        Stage.Services.CloseWebViews();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
