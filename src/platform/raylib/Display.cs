using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// The desktop window: runs a stage in the run loop at up to 60 frames a second while anything moves,
/// resting and drawing nothing while nothing does; feeds it mouse, touch and keys, draws every graphic's
/// mesh, and plays sound. Screen coordinates handed to the stage are pixels with the origin at the
/// bottom-left, y up. F11 switches fullscreen; size, place and fullscreen are kept between launches.
/// </summary>
public sealed class Display : IDisposable
{
    private readonly DisplayOptions options;
    private readonly TextureCache textures = new();
    private readonly GlyphAtlases atlases;
    private readonly WindowPlacer placer;
    private readonly MeshRenderer renderer;
    private readonly bool hooked;
    private readonly List<PosixSignalRegistration> signals = new();

    public Stage Stage { get; }

    /// <summary>
    /// Opens the window and makes a stage sized to it with the user's real folders. <paramref name="build"/>,
    /// when given, puts the scene on the stage. Opening a window is mostly waiting on the display and the
    /// GL driver, and the stage needs neither until it draws: the stage, the sound device, the scene and a
    /// first frame without drawing are all made on a thread of their own meanwhile. The constructor returns
    /// once both are done; what the build threw is thrown here, with the window closed again.
    /// </summary>
    public Display(DisplayOptions? options = null, PlatformServices? services = null, Action<Stage>? build = null)
    {
        this.options = options ?? new DisplayOptions();
        atlases = new GlyphAtlases(textures);
        placer = new WindowPlacer(this.options);
        renderer = new MeshRenderer(this.options, textures, atlases);
        // before anything of raylib's runs, on this thread or beside it
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        services ??= PlatformServices.CreateDefault();
        var saved = this.options.KeepsPlacement ? WindowPlacement.Read(services.Preferences) : null;
        var width = saved?.Width ?? this.options.Width;
        var height = saved?.Height ?? this.options.Height;
        DisplayOpening opening;
        using (var reach = DisplayReach.Ask())
        {
            // nothing is built for a window that cannot open
            if (reach.Problem is { } problem) throw new WindowUnavailableException("no window could be opened: " + problem);
            // glyphs are baked on any thread, at the size the window calls for, and reach the GPU at the next frame drawn
            atlases.StartAt(new Vector2(width, height));
            atlases.Listen();
            opening = new DisplayOpening(atlases, textures, services, new Vector2(width, height), build);
            RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            RL.InitWindow(width, height, this.options.Title);
            // past a failed start every raylib call would reach into a window that is not there
            if (!RL.IsWindowReady())
            {
                Abandon(opening.Finish().Stage, windowOpen: false);
                throw new WindowUnavailableException("no window could be opened on this display");
            }
        }
        RL.SetExitKey(KeyboardKey.Null); // Escape is the back key, not "close"
        RL.SetTargetFPS(this.options.TargetFps);
        if (saved is { } placement) placer.Restore(placement);
        hooked = GlfwHooks.Install();

        var (stage, icons, failed) = opening.Finish();
        if (failed != null)
        {
            // a scene that did not come together closes without its managers saving what they have
            Abandon(stage, windowOpen: true);
            failed.Throw();
        }
        WindowIcon.Set(icons);
        Stage = stage!;
        Stage.MakeCurrent();
        Stage.WakeRequested += GlfwHooks.PostEmptyEvent;
        Stage.DrawPhase += renderer.Draw;
        // a window resized a long way (fullscreen on a big screen) gets glyphs baked for its size
        atlases.Follow(Stage);
        // Ctrl+C in the terminal or a polite kill closes like the window's close button, so the managers still save
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            signals.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    // lets go of what a start that went no further holds: the sound device, unsent glyphs, the window
    private void Abandon(Stage? stage, bool windowOpen)
    {
        if (stage?.Services.Audio is RaylibAudioDevice sound) sound.Close();
        atlases.Forget();
        if (windowOpen) RL.CloseWindow();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Stage.RequestQuit();
        Stage.Wake(); // a resting window hears it at once
    }

    /// <summary>Runs frames until the window is closed, the stage asks to quit, or the screenshot is written.</summary>
    public int Run()
    {
        new RunLoop(Stage, new RaylibWindow(options, hooked, renderer), new RaylibInput(Stage, hooked, placer)).Run();
        placer.Save(Stage.Services.Preferences);
        return ScreenshotProblem == null ? 0 : 1;
    }

    /// <summary>Why the screenshot asked for could not be written, once the run has ended; null when it was.</summary>
    public string? ScreenshotProblem => renderer.ScreenshotProblem;

    public bool IsFullscreen => WindowPlacer.IsFullscreen;

    /// <summary>Borderless fullscreen on the window's screen, and back to where the window was.</summary>
    public void ToggleFullscreen() => placer.ToggleFullscreen(Stage);

    public void Dispose()
    {
        placer.Save(Stage.Services.Preferences);
        foreach (var r in signals) r.Dispose();
        Stage.Shutdown();
        Stage.Services.CloseWebViews();
        atlases.Forget();
        if (Stage.Services.Audio is RaylibAudioDevice audio) audio.Close();
        textures.Clear();
        RL.CloseWindow();
    }
}
