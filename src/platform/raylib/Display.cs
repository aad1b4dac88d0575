using System.Numerics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// The desktop window: runs a stage at up to 60 frames a second while anything moves and rests,
/// drawing nothing, while nothing does; feeds it mouse, touch and keys, draws every graphic's mesh,
/// and plays sound. Screen coordinates handed to the stage are pixels with the origin at the
/// bottom-left, y up. F11 switches fullscreen; size, place and fullscreen are kept between launches.
/// </summary>
public sealed class Display : IDisposable
{
    private readonly DisplayOptions options;
    private readonly TextureCache textures = new();
    private bool paused;
    private bool everFocused;
    private bool mouseDown;
    private Vector2 lastMouse;
    private readonly Dictionary<int, Vector2> touches = new();
    private readonly HashSet<int> seenTouches = new();
    private int frame;
    private bool screenshotTaken;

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
        // before anything of raylib's runs, on this thread or beside it
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        services ??= PlatformServices.CreateDefault();
        var saved = this.options.KeepsPlacement ? WindowPlacement.Read(services.Preferences) : null;
        var width = saved?.Width ?? this.options.Width;
        var height = saved?.Height ?? this.options.Height;
        Opening opening;
        using (var reach = DisplayReach.Ask())
        {
            // nothing is built for a window that cannot open
            if (reach.Problem is { } problem) throw new WindowUnavailableException("no window could be opened: " + problem);
            // glyphs are baked on any thread and reach the GPU at the next frame drawn
            FontLibrary.FontLoaded = PrepareAtlas;
            opening = new Opening(this, services, new Vector2(width, height), build);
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
        if (saved is { } placement) Restore(placement);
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
        Stage.DrawPhase += Draw;
        // Ctrl+C in the terminal or a polite kill closes like the window's close button, so the managers still save
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            signals.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    // lets go of what a start that went no further holds: the sound device, unsent glyphs, the window
    private void Abandon(Stage? stage, bool windowOpen)
    {
        if (stage?.Services.Audio is RaylibAudioDevice sound) sound.Close();
        ForgetAtlases();
        if (windowOpen) RL.CloseWindow();
    }

    /// <summary>
    /// The work beside the window's opening, on a thread of its own: background reads started, the stage
    /// and its sound device, the icon read, then the scene built, one frame run without drawing, its meshes
    /// made and its pictures decoded, so the first frame drawn only draws.
    /// </summary>
    private sealed class Opening
    {
        private readonly Thread thread;
        private Stage? stage;
        private List<PngImage> icons = new();
        private ExceptionDispatchInfo? failure;

        public Opening(Display display, PlatformServices services, Vector2 size, Action<Stage>? build)
        {
            // the main thread's stack: a scene is a deep tree
            thread = new Thread(() =>
            {
                try
                {
                    display.glyphs.BakeAllIn(Path.Combine(services.Assets.Root, "fonts"));
                    services.Textures.PreloadAll();
                    GlfwHooks.ResolveInBackground();
                    stage = new Stage(size, services);
                    stage.Services.Toasts = new OverlayToaster(stage);
                    stage.Services.Clipboard = new RaylibClipboard();
                    // pages are drawn in the window by a headless Chromium, started only while a page is open
                    if (!services.HasWebViews) services.WebViews = new ChromiumWebViewHost(services);
                    stage.Services.Audio = OpenAudio();
                    icons = WindowIcon.Read(Path.Combine(services.Assets.Root, "icons"));
                    if (build == null) return;
                    build(stage);
                    stage.Frame(0f);
                    MakeMeshes(stage, display.textures);
                }
                catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            }, 8 << 20)
            { Name = "opening" };
            thread.Start();
        }

        /// <summary>Waits for the work: the stage (null only when making it failed), the icon, and what failed.</summary>
        public (Stage? Stage, List<PngImage> Icons, ExceptionDispatchInfo? Failed) Finish()
        {
            thread.Join();
            return (stage, icons, failure);
        }

        // the meshes of what the first frame shows, and its pictures read from their files
        private static void MakeMeshes(Stage stage, TextureCache textures)
        {
            var list = stage.DrawList;
            list.Refresh();
            var pictures = new List<Texture>();
            for (var i = 0; i < list.Count; i++)
            {
                var g = list[i];
                if (!g.IsActiveAndEnabled || g.GetMesh().IndexCount == 0) continue;
                if (g.MainTexture is { } t) pictures.Add(t);
            }
            textures.Decode(pictures);
        }
    }

    private readonly List<PosixSignalRegistration> signals = new();

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Stage.RequestQuit();
        Stage.Wake(); // a resting window hears it at once
    }

    // raylib's own lines about a missing device stay: hushing them would hush the window's opening beside it
    private static IAudioDevice OpenAudio()
    {
        if (Environment.GetEnvironmentVariable("QUADRELLE_NO_AUDIO") == "1") return new SilentAudioDevice();
        try
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady()) return new RaylibAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        Log.Warning("[Display] No sound device; the game runs without sound.");
        return new SilentAudioDevice();
    }

    /// <summary>Runs frames until the window is closed, the stage asks to quit, or the screenshot is written.</summary>
    public int Run()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var lastFrame = 0.0;
        var lastAudio = 0.0;
        var rested = false;
        // a screenshot run counts frames, so it never rests; without the GLFW hooks a rest could miss input
        var mayRest = hooked && options.ScreenshotPath == null;
        while (!ShouldStop)
        {
            if (mayRest && Stage.RestSeconds > 0f && !WorkWaiting())
            {
                var wakeAt = lastFrame + Stage.RestSeconds;
                var now = clock.Elapsed.TotalSeconds;
                var until = Math.Min(wakeAt, now + MaxRestSeconds);
                if (audio?.NeedsPolling == true) until = Math.Min(until, lastAudio + AudioPollSeconds);
                // a pad's buttons make no window events: while one is plugged in, look at it often
                if (pads.AnyConnected) until = Math.Min(until, lastFrame + PadPollSeconds);
                if (until > now) GlfwHooks.WaitEvents(until - now);
                now = clock.Elapsed.TotalSeconds;
                if (audio?.NeedsPolling == true && now - lastAudio >= AudioPollSeconds)
                {
                    // a looping sound starts again on time without drawing a frame
                    Stage.Services.Audio.Update((float)(now - lastAudio));
                    lastAudio = now;
                }
                if (now < wakeAt && !WorkWaiting() && !ShouldStop && !(pads.AnyConnected && now - lastFrame >= PadPollSeconds)) continue;
                rested = true;
            }
            PollWindow();
            PollInput();
            var t = clock.Elapsed.TotalSeconds;
            var elapsed = (float)(t - lastFrame);
            lastFrame = t;
            Stage.Services.Audio.Update((float)(t - lastAudio));
            lastAudio = t;
            if (rested)
            {
                // the rest passes in one step (timed waits come due) but moves no tween by more than a frame
                var step = Math.Min(elapsed, 1f / Math.Max(1, options.TargetFps));
                Stage.Frame(step, Math.Max(0f, elapsed - step));
                rested = false;
            }
            else Stage.Frame(Math.Clamp(elapsed, 0f, 0.1f));
        }
        SavePlacement();
        return ScreenshotProblem == null ? 0 : 1;
    }

    /// <summary>Longest single rest; a safety net for a wake-up that went astray.</summary>
    private const double MaxRestSeconds = 1.0;
    private const double AudioPollSeconds = 0.05;
    private const double PadPollSeconds = 1.0 / 30;

    private bool ShouldStop => RL.WindowShouldClose() || Stage.QuitRequested || screenshotTaken;

    private RaylibAudioDevice? audio => Stage.Services.Audio as RaylibAudioDevice;

    // anything that must be seen by a frame now: input, a wake from another thread, a resize, focus
    private bool WorkWaiting()
    {
        if (GlfwHooks.Events.HasEvents || Stage.IsWoken || Stage.Input.HasActivity || GlfwHooks.RefreshRequested) return true;
        if (RL.GetMouseWheelMoveV() != Vector2.Zero || RL.GetTouchPointCount() > 0) return true;
        if (RL.GetScreenWidth() != (int)Stage.ScreenSize.X || RL.GetScreenHeight() != (int)Stage.ScreenSize.Y) return true;
        return Away() != paused;
    }

    private void PollWindow()
    {
        var size = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        if (size != Stage.ScreenSize && size.X > 0 && size.Y > 0) Stage.ScreenSize = size;
        // only a window that had focus can lose it (a virtual display may never give it any)
        GlfwHooks.RefreshRequested = false;
        var away = Away();
        if (away != paused)
        {
            paused = away;
            Stage.SetPaused(paused);
        }
    }

    private bool Away()
    {
        var focused = RL.IsWindowFocused();
        everFocused |= focused;
        return options.ScreenshotPath == null && (RL.IsWindowMinimized() || (everFocused && !focused));
    }

    private Vector2 ToStage(Vector2 topLeft) => new(topLeft.X, RL.GetScreenHeight() - topLeft.Y);

    private void PollInput()
    {
        var input = Stage.Input;
        var down = hooked ? TakeHookedEvents(input) : PollMouseAndKeys(input);
        var mouse = ToStage(RL.GetMousePosition());
        input.MousePosition = RL.IsCursorOnScreen() || down ? (hooked ? GlfwHooks.Events.LastMouse : mouse) : null;
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.Wheel = new Vector2(wheel.X, wheel.Y);
        TakeQueuedKeys(input);
        pads.Read(input);
        PollTouches(input, down);
    }

    private readonly GamepadReader pads = new();

    // every press and release in the order they came, however close together
    private bool TakeHookedEvents(InputQueue input)
    {
        GlfwHooks.Events.TakeInto(input, RL.GetScreenHeight(), onHookedKey ??= (key, mods) => OnKey(Stage.Input, key, mods));
        return GlfwHooks.Events.MouseDown;
    }

    private Action<Key, KeyModifiers>? onHookedKey;

    // raylib's view: only the state at the end of each frame (a press and release inside one frame are lost)
    private bool PollMouseAndKeys(InputQueue input)
    {
        var mouse = ToStage(RL.GetMousePosition());
        var down = RL.IsMouseButtonDown(MouseButton.Left);
        if (down && !mouseDown) input.Add(PointerAction.Down, -1, mouse);
        else if (down && mouse != lastMouse) input.Add(PointerAction.Move, -1, mouse);
        else if (!down && mouseDown) input.Add(PointerAction.Up, -1, mouse);
        mouseDown = down;
        lastMouse = mouse;
        return down;
    }

    // Typed text comes from raylib's character queue. A hooked window has had its keys from GLFW
    // already, repeats included and in order; polling takes raylib's key queue, which keeps presses let
    // go within the same frame, and asks for the repeats of the keys that move or edit in a page.
    private void TakeQueuedKeys(InputQueue input)
    {
        for (int c; (c = RL.GetCharPressed()) != 0;)
            if (Rune.IsValid(c)) input.AddText(char.ConvertFromUtf32(c));
        var mods = KeyModifiers.None;
        if (RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift)) mods |= KeyModifiers.Shift;
        if (RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)) mods |= KeyModifiers.Control;
        for (int k; (k = RL.GetKeyPressed()) != 0;)
            if (!hooked) OnKey(input, MapKey(k), mods);
        if (hooked) return;
        foreach (var key in RepeatingKeys)
            if (RL.IsKeyPressedRepeat(key)) OnKey(input, MapKey((int)key), mods);
    }

    private static readonly KeyboardKey[] RepeatingKeys =
    {
        KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Tab, KeyboardKey.Backspace, KeyboardKey.Delete,
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
        KeyboardKey.Home, KeyboardKey.End, KeyboardKey.PageUp, KeyboardKey.PageDown,
    };

    /// <summary>GLFW's key codes, which raylib's keyboard keys share.</summary>
    internal static Key MapKey(int code) => code switch
    {
        (int)KeyboardKey.Escape => Key.Escape,
        (int)KeyboardKey.Z => Key.Z,
        (int)KeyboardKey.Y => Key.Y,
        (int)KeyboardKey.F11 => Key.F11,
        (int)KeyboardKey.Space => Key.Space,
        (int)KeyboardKey.H => Key.H,
        (int)KeyboardKey.R => Key.R,
        >= (int)KeyboardKey.One and <= (int)KeyboardKey.Nine => Key.Digit1 + (code - (int)KeyboardKey.One),
        >= (int)KeyboardKey.Kp1 and <= (int)KeyboardKey.Kp9 => Key.Digit1 + (code - (int)KeyboardKey.Kp1),
        (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter => Key.Enter,
        (int)KeyboardKey.Tab => Key.Tab,
        (int)KeyboardKey.Backspace => Key.Backspace,
        (int)KeyboardKey.Delete => Key.Delete,
        (int)KeyboardKey.Left => Key.ArrowLeft,
        (int)KeyboardKey.Right => Key.ArrowRight,
        (int)KeyboardKey.Up => Key.ArrowUp,
        (int)KeyboardKey.Down => Key.ArrowDown,
        (int)KeyboardKey.Home => Key.Home,
        (int)KeyboardKey.End => Key.End,
        (int)KeyboardKey.PageUp => Key.PageUp,
        (int)KeyboardKey.PageDown => Key.PageDown,
        (int)KeyboardKey.A => Key.A,
        (int)KeyboardKey.C => Key.C,
        (int)KeyboardKey.V => Key.V,
        _ => Key.Other,
    };

    private void OnKey(InputQueue input, Key key, KeyModifiers mods)
    {
        if (key == Key.F11)
        {
            ToggleFullscreen();
            return;
        }
        if (key != Key.Other) input.AddKey(key, mods);
    }

    // ---- window placement ----

    private readonly bool hooked;
    private WindowPlacement windowed;

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless fullscreen on the window's screen, and back to where the window was.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen) windowed = CurrentWindowed();
        RL.ToggleBorderlessWindowed();
        Stage.RequestFrame();
    }

    private static WindowPlacement CurrentWindowed()
    {
        var p = RL.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
    }

    private static List<ScreenArea> Screens()
    {
        var list = new List<ScreenArea>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var p = RL.GetMonitorPosition(i);
            int w = RL.GetMonitorWidth(i), h = RL.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new ScreenArea((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    private void Restore(WindowPlacement saved)
    {
        var fit = saved.FitInto(Screens());
        if (fit.Width != RL.GetScreenWidth() || fit.Height != RL.GetScreenHeight()) RL.SetWindowSize(fit.Width, fit.Height);
        RL.SetWindowPosition(fit.X, fit.Y);
        windowed = fit with { Fullscreen = false };
        if (fit.Fullscreen) RL.ToggleBorderlessWindowed();
    }

    private void SavePlacement()
    {
        if (!options.KeepsPlacement || placementSaved) return;
        placementSaved = true;
        var state = IsFullscreen ? windowed with { Fullscreen = true } : CurrentWindowed();
        if (state.Width < WindowPlacement.MinSize || state.Height < WindowPlacement.MinSize) return; // never shown, or minimised
        state.Write(Stage.Services.Preferences);
    }

    private bool placementSaved;

    private void PollTouches(InputQueue input, bool mouseIsDown)
    {
        var count = RL.GetTouchPointCount();
        // the desktop build reports the pressed mouse as touch 0; that one is already the mouse
        if (count == 1 && mouseIsDown && RL.GetTouchPointId(0) == 0) count = 0;
        seenTouches.Clear();
        for (var i = 0; i < count; i++)
        {
            var id = RL.GetTouchPointId(i);
            var pos = ToStage(RL.GetTouchPosition(i));
            seenTouches.Add(id);
            input.Add(touches.ContainsKey(id) ? PointerAction.Move : PointerAction.Down, id, pos);
            touches[id] = pos;
        }
        if (touches.Count == seenTouches.Count) return;
        foreach (var (id, pos) in touches.ToArray())
        {
            if (seenTouches.Contains(id)) continue;
            input.Add(PointerAction.Up, id, pos);
            touches.Remove(id);
        }
    }

    // ---- drawing ----

    private void Draw(Stage stage)
    {
        RL.BeginDrawing();
        var bg = options.Background;
        RL.ClearBackground(new Raylib_cs.Color((byte)(bg.r * 255), (byte)(bg.g * 255), (byte)(bg.b * 255), (byte)255));
        Rlgl.DisableBackfaceCulling();
        DrawGraphics(stage);
        frame++;
        if (options.ScreenshotPath != null && frame >= options.ScreenshotFrames)
        {
            Rlgl.DrawRenderBatchActive();
            ScreenshotProblem = WriteScreenshot(options.ScreenshotPath);
            screenshotTaken = true;
        }
        RL.EndDrawing();
        // the window comparison times start-up to this line
        if (frame != 1) return;
        if (Environment.GetEnvironmentVariable("QUADRELLE_REPORT_FIRST_FRAME") == "1")
        {
            Console.Out.WriteLine("first-frame");
            Console.Out.Flush();
        }
        // what the opening needed only once (decoded images, scene building) goes back too
        FreedMemory.GiveBack();
    }

    private void DrawGraphics(Stage stage)
    {
        SendAtlases();
        while (Texture.TryTakeReleased(out var gone)) textures.Remove(gone);
        var list = stage.DrawList;
        list.Refresh();
        var height = RL.GetScreenHeight();
        Rect? clip = null;
        var clipping = false;
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!g.IsActiveAndEnabled) continue;
            try { DrawOne(g, list.ClipOf(i), ref clip, ref clipping, height); }
            catch (Exception e)
            {
                if (brokenGraphics.Add(g)) Log.Exception(g.GetType().Name, e); // once, not every frame
            }
        }
        if (clipping) RL.EndScissorMode();
    }

    private readonly HashSet<Graphic> brokenGraphics = new(ReferenceEqualityComparer.Instance);

    private void DrawOne(Graphic g, Rect? c, ref Rect? clip, ref bool clipping, int height)
    {
        var alpha = OpacityGroup.EffectiveAlpha(g.SceneObject);
        if (alpha <= 0.001f) return;
        var mesh = g.GetMesh();
        if (mesh.IndexCount == 0) return;

        if (c != clip)
        {
            clip = c;
            if (clipping) RL.EndScissorMode();
            clipping = c.HasValue;
            if (c is { } r)
            {
                var x0 = (int)MathF.Floor(r.XMin);
                var y0 = (int)MathF.Floor(height - r.YMax);
                RL.BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x0), Math.Max(0, (int)MathF.Ceiling(height - r.YMin) - y0));
            }
        }

        var tex = textures.Get(g.MainTexture ?? Texture.White);
        var m = g.Rect.LocalToWorldMatrix;
        var tint = g.Tint;
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        // each triangle goes as a quad with its last corner doubled: rlgl's quad path is the one that
        // keeps its batches aligned when textures change
        Rlgl.CheckRenderBatchLimit(idx.Count / 3 * 4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex.Id); // after Begin: a change of draw mode resets the batch's texture
        for (var k = 0; k + 2 < idx.Count; k += 3)
        {
            Emit(verts[idx[k]], m, tint, alpha, height);
            Emit(verts[idx[k + 1]], m, tint, alpha, height);
            var last = verts[idx[k + 2]];
            Emit(last, m, tint, alpha, height);
            Emit(last, m, tint, alpha, height);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(in UIVertex v, in Matrix3x2 m, Color tint, float alpha, int height)
    {
        var p = Vector2.Transform(v.position, m);
        var col = v.color;
        Rlgl.Color4ub(Byte(col.r * tint.r), Byte(col.g * tint.g), Byte(col.b * tint.b), Byte(col.a * tint.a * alpha));
        Rlgl.TexCoord2f(v.uv.X, 1f - v.uv.Y);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Why the screenshot asked for could not be written, once the run has ended; null when it was.</summary>
    public string? ScreenshotProblem { get; private set; }

    private static unsafe string? WriteScreenshot(string path)
    {
        var img = RL.LoadImageFromScreen();
        try
        {
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            Png.Write(path, img.Width, img.Height, bytes);
            Log.Info($"[Display] Screenshot written to {Path.GetFullPath(path)}");
            return null;
        }
        // a place that takes no file (a full disk, /proc, a folder of another user's) ends the run with the reason
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"the screenshot {path} cannot be written: {e.Message}"; }
        finally { RL.UnloadImage(img); }
    }

    // ---- fonts ----

    private const int AtlasPixels = 96;

    // dashes, quotes, bullet, ellipsis, arrows, stars, check and euro beside Latin-1
    private static readonly int[] Punctuation = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2606, 0x2713, 0x20AC };

    private static int[] AtlasCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(Punctuation);
        return list.ToArray();
    }

    private readonly GlyphBaker glyphs = new(AtlasPixels, AtlasCodepoints());

    // baked atlases waiting for the next frame drawn to take them to the GPU
    private readonly List<(Font Font, GlyphBaker.Baked Baked)> unsentAtlases = new();

    // any thread: waits for the font's bake and gives the font its atlas, whose texture is sent before it is drawn
    private void PrepareAtlas(Font font)
    {
        var baked = glyphs.Take(font.FilePath);
        if (baked == null || baked.Data == IntPtr.Zero)
        {
            baked?.Dispose();
            Log.Error($"[Display] Cannot make glyphs of font {font.FilePath}");
            return;
        }
        var texture = Texture.OnGpu(font.Name + "-glyphs", baked.Width, baked.Height);
        var map = new Dictionary<int, Glyph>();
        foreach (var (codepoint, offsetX, offsetY, rec) in baked.Glyphs)
            map[codepoint] = new Glyph(rec.X, rec.Y, rec.Width, rec.Height, offsetX, offsetY);
        // the atlas was rendered so that ascent + descent spans AtlasPixels; our sizes are em sizes
        font.Atlas = new GlyphAtlas(texture, AtlasPixels / (font.Ascent + font.Descent), map);
        lock (unsentAtlases) unsentAtlases.Add((font, baked));
    }

    // the glyphs' one channel as alpha; where the swizzle cannot be set, sent again with white beside each alpha
    private static unsafe Texture2D UploadCoverage(GlyphBaker.Baked baked)
    {
        var image = new Raylib_cs.Image { Data = (void*)baked.Data, Width = baked.Width, Height = baked.Height, Mipmaps = baked.Levels, Format = PixelFormat.UncompressedGrayscale };
        var gpu = RL.LoadTextureFromImage(image);
        if (gpu.Id == 0 || CoverageTexture.Apply(gpu.Id)) return gpu;
        RL.UnloadTexture(gpu);
        var bytes = baked.ByteCount;
        var grayAlpha = (byte*)NativeMemory.Alloc((nuint)(2 * bytes));
        try
        {
            for (var i = 0; i < bytes; i++)
            {
                grayAlpha[2 * i] = 255;
                grayAlpha[2 * i + 1] = ((byte*)baked.Data)[i];
            }
            image.Data = grayAlpha;
            image.Format = PixelFormat.UncompressedGrayAlpha;
            return RL.LoadTextureFromImage(image);
        }
        finally { NativeMemory.Free(grayAlpha); }
    }

    private unsafe void SendAtlases()
    {
        lock (unsentAtlases)
        {
            foreach (var (font, baked) in unsentAtlases)
            {
                using (baked)
                {
                    var gpu = UploadCoverage(baked);
                    if (gpu.Id == 0)
                    {
                        Log.Error($"[Display] Cannot make glyphs of font {font.FilePath}");
                        font.Atlas = null;
                        continue;
                    }
                    RL.SetTextureFilter(gpu, TextureFilter.Trilinear);
                    // the glyphs stay on the GPU only: reading them back cost a tenth of a second and 8 MB a font
                    textures.Adopt(font.Atlas!.Texture, gpu);
                }
                // the bake is freed now: before the next font's upload, so the two never add up
                FreedMemory.GiveBack();
            }
            unsentAtlases.Clear();
        }
    }

    private void ForgetAtlases()
    {
        if (FontLibrary.FontLoaded == PrepareAtlas) FontLibrary.FontLoaded = null;
        lock (unsentAtlases)
        {
            foreach (var (_, baked) in unsentAtlases) baked.Dispose();
            unsentAtlases.Clear();
        }
    }

    public void Dispose()
    {
        SavePlacement();
        foreach (var r in signals) r.Dispose();
        Stage.Shutdown();
        Stage.Services.CloseWebViews();
        ForgetAtlases();
        if (Stage.Services.Audio is RaylibAudioDevice audio) audio.Close();
        textures.Clear();
        RL.CloseWindow();
    }
}
