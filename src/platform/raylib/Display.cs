using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>How the window opens, and the optional screenshot run.</summary>
public sealed class DisplayOptions
{
    public string Title { get; set; } = "Quadrelle";
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public int TargetFps { get; set; } = 60;
    /// <summary>Write a PNG of the window after <see cref="ScreenshotFrames"/> frames, then close.</summary>
    public string? ScreenshotPath { get; set; }
    public int ScreenshotFrames { get; set; } = 30;
    /// <summary>Window background outside the canvas.</summary>
    public Color Background { get; set; } = Color.FromHex("#0B1330");

    /// <summary>Takes "--screenshot out.png", "--frames N" and "--size WxH" out of the arguments; returns the rest.</summary>
    public static DisplayOptions Parse(string[] args, out List<string> rest)
    {
        var o = new DisplayOptions();
        rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--screenshot": o.ScreenshotPath = ScreenshotFile(Next()); break;
                case "--frames":
                    if (!int.TryParse(Next(), out var n) || n < 1) throw new ArgumentException("--frames needs a whole number of at least 1");
                    o.ScreenshotFrames = n;
                    break;
                case "--size":
                    var parts = Next().Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 100 || h < 100)
                        throw new ArgumentException("--size needs WIDTHxHEIGHT, each at least 100");
                    o.Width = w; o.Height = h;
                    break;
                default: rest.Add(a); break;
            }
        }
        return o;
    }

    // Refused before the window opens: a picture that cannot be written would end the run with a crash.
    private static string ScreenshotFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("--screenshot needs a file name");
        if (Directory.Exists(path) || path.EndsWith(Path.DirectorySeparatorChar))
            throw new ArgumentException($"--screenshot {path} is a folder; name a .png file to write");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null && !Directory.Exists(folder)) throw new ArgumentException($"--screenshot {path}: there is no folder {folder}");
        return path;
    }
}

/// <summary>
/// The desktop window: runs a stage at 60 frames a second, feeds it mouse, touch and keys, draws
/// every graphic's mesh, and plays sound. Screen coordinates handed to the stage are pixels with the
/// origin at the bottom-left, y up.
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

    /// <summary>Opens the window and makes a stage sized to it with the user's real folders.</summary>
    public Display(DisplayOptions? options = null, PlatformServices? services = null)
    {
        this.options = options ?? new DisplayOptions();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        RL.InitWindow(this.options.Width, this.options.Height, this.options.Title);
        RL.SetExitKey(KeyboardKey.Null); // Escape is the back key, not "close"
        RL.SetTargetFPS(this.options.TargetFps);
        FontLibrary.FontLoaded = BuildAtlas;

        Stage = new Stage(new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()), services);
        Stage.Services.Audio = OpenAudio();
        Stage.Services.Toasts = new OverlayToaster(Stage);
        Stage.DrawPhase += Draw;
        // Ctrl+C in the terminal or a polite kill closes like the window's close button, so the managers still save
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            signals.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    private readonly List<PosixSignalRegistration> signals = new();

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Stage.RequestQuit();
    }

    private static IAudioDevice OpenAudio()
    {
        if (Environment.GetEnvironmentVariable("QUADRELLE_NO_AUDIO") == "1") return new SilentAudioDevice();
        try
        {
            RL.SetTraceLogLevel(TraceLogLevel.None); // our one warning below says it better
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady()) return new RaylibAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
        Log.Warning("[Display] No sound device; the game runs without sound.");
        return new SilentAudioDevice();
    }

    /// <summary>Runs frames until the window is closed, the stage asks to quit, or the screenshot is written.</summary>
    public int Run()
    {
        while (!RL.WindowShouldClose() && !Stage.QuitRequested && !screenshotTaken)
        {
            PollWindow();
            PollInput();
            var dt = Math.Clamp(RL.GetFrameTime(), 0f, 0.1f);
            Stage.Services.Audio.Update(dt);
            Stage.Frame(dt);
        }
        return 0;
    }

    private void PollWindow()
    {
        var size = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        if (size != Stage.ScreenSize && size.X > 0 && size.Y > 0) Stage.ScreenSize = size;
        // only a window that had focus can lose it (a virtual display may never give it any)
        var focused = RL.IsWindowFocused();
        everFocused |= focused;
        var away = options.ScreenshotPath == null && (RL.IsWindowMinimized() || (everFocused && !focused));
        if (away != paused)
        {
            paused = away;
            Stage.SetPaused(paused);
        }
    }

    private Vector2 ToStage(Vector2 topLeft) => new(topLeft.X, RL.GetScreenHeight() - topLeft.Y);

    private void PollInput()
    {
        var input = Stage.Input;
        var mouse = ToStage(RL.GetMousePosition());
        input.MousePosition = RL.IsCursorOnScreen() || mouseDown ? mouse : null;
        var down = RL.IsMouseButtonDown(MouseButton.Left);
        if (down && !mouseDown) input.Add(PointerAction.Down, -1, mouse);
        else if (down && mouse != lastMouse) input.Add(PointerAction.Move, -1, mouse);
        else if (!down && mouseDown) input.Add(PointerAction.Up, -1, mouse);
        mouseDown = down;
        lastMouse = mouse;
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.Wheel = new Vector2(wheel.X, wheel.Y);
        if (RL.IsKeyPressed(KeyboardKey.Escape) || RL.IsKeyPressed(KeyboardKey.Back)) input.BackPressed = true;
        for (int c; (c = RL.GetCharPressed()) != 0;)
            if (Rune.IsValid(c)) input.AddText(char.ConvertFromUtf32(c));
        // the queue keeps presses that were let go within the same frame (fast typing)
        for (int k; (k = RL.GetKeyPressed()) != 0;)
            if (EditingKeyNames.TryGetValue((KeyboardKey)k, out var pressed)) input.AddKey(pressed);
        foreach (var (key, name) in EditingKeys)
            if (RL.IsKeyPressedRepeat(key)) input.AddKey(name);
        PollTouches(input, down);
    }

    // typed characters come as text; these are the keys that make none
    private static readonly (KeyboardKey Key, string Name)[] EditingKeys =
    {
        (KeyboardKey.Enter, "Enter"), (KeyboardKey.KpEnter, "Enter"), (KeyboardKey.Tab, "Tab"),
        (KeyboardKey.Backspace, "Backspace"), (KeyboardKey.Delete, "Delete"),
        (KeyboardKey.Left, "ArrowLeft"), (KeyboardKey.Right, "ArrowRight"), (KeyboardKey.Up, "ArrowUp"), (KeyboardKey.Down, "ArrowDown"),
        (KeyboardKey.Home, "Home"), (KeyboardKey.End, "End"), (KeyboardKey.PageUp, "PageUp"), (KeyboardKey.PageDown, "PageDown"),
    };

    private static readonly Dictionary<KeyboardKey, string> EditingKeyNames = EditingKeys.ToDictionary(k => k.Key, k => k.Name);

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
            WriteScreenshot(options.ScreenshotPath);
            screenshotTaken = true;
        }
        RL.EndDrawing();
    }

    private void DrawGraphics(Stage stage)
    {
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

    private static unsafe void WriteScreenshot(string path)
    {
        var img = RL.LoadImageFromScreen();
        try
        {
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            Png.Write(path, img.Width, img.Height, bytes);
            Log.Info($"[Display] Screenshot written to {Path.GetFullPath(path)}");
        }
        finally { RL.UnloadImage(img); }
    }

    // ---- fonts ----

    private const int AtlasPixels = 96;

    private static int[] AtlasCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2606, 0x2713, 0x20AC });
        return list.ToArray();
    }

    private unsafe void BuildAtlas(Font font)
    {
        var cps = AtlasCodepoints();
        var rf = RL.LoadFontEx(font.FilePath, AtlasPixels, cps, cps.Length);
        if (rf.GlyphCount == 0 || rf.Texture.Id == 0)
        {
            Log.Error($"[Display] Cannot make glyphs of font {font.FilePath}");
            return;
        }
        RL.GenTextureMipmaps(ref rf.Texture);
        RL.SetTextureFilter(rf.Texture, TextureFilter.Trilinear);
        var img = RL.LoadImageFromTexture(rf.Texture);
        RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[img.Width * img.Height * 4];
        Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
        RL.UnloadImage(img);
        var texture = new Texture(font.Name + "-glyphs", rf.Texture.Width, rf.Texture.Height, bytes) { Repeat = false };
        textures.Adopt(texture, rf.Texture);

        var glyphs = new Dictionary<int, GlyphAtlas.Glyph>();
        for (var i = 0; i < rf.GlyphCount; i++)
        {
            var info = rf.Glyphs[i];
            var rec = rf.Recs[i];
            glyphs[info.Value] = new GlyphAtlas.Glyph(rec.X, rec.Y, rec.Width, rec.Height, info.OffsetX, info.OffsetY);
        }
        // the atlas was rendered so that ascent + descent spans AtlasPixels; our sizes are em sizes
        font.Atlas = new GlyphAtlas(texture, AtlasPixels / (font.Ascent + font.Descent), glyphs);
    }

    public void Dispose()
    {
        foreach (var r in signals) r.Dispose();
        Stage.Shutdown();
        Stage.Services.CloseWebViews();
        if (FontLibrary.FontLoaded == BuildAtlas) FontLibrary.FontLoaded = null;
        if (Stage.Services.Audio is RaylibAudioDevice audio) audio.Close();
        textures.Clear();
        RL.CloseWindow();
    }
}

/// <summary>GPU copies of textures: uploaded on first use, uploaded again when the texture's version changes.</summary>
internal sealed class TextureCache
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Owned;
    }

    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public unsafe Texture2D Get(Texture t)
    {
        if (entries.TryGetValue(t, out var e))
        {
            if (e.Version != t.Version)
            {
                fixed (byte* p = t.Pixels) RL.UpdateTexture(e.Gpu, p);
                e.Version = t.Version;
            }
            return e.Gpu;
        }
        Texture2D gpu;
        fixed (byte* p = t.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        entries[t] = new Entry { Gpu = gpu, Version = t.Version, Owned = true };
        t.BackendHandle = gpu.Id;
        return gpu;
    }

    /// <summary>Takes a texture already on the GPU (font glyphs).</summary>
    public void Adopt(Texture t, Texture2D gpu)
    {
        entries[t] = new Entry { Gpu = gpu, Version = t.Version, Owned = true };
        t.BackendHandle = gpu.Id;
    }

    public void Remove(Texture t)
    {
        if (!entries.Remove(t, out var e)) return;
        if (e.Owned) RL.UnloadTexture(e.Gpu);
        t.BackendHandle = null;
    }

    public void Clear()
    {
        foreach (var e in entries.Values) if (e.Owned) RL.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
