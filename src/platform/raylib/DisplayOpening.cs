using System.Numerics;
using System.Runtime.ExceptionServices;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// The work beside the window's opening, on a thread of its own: background reads started, the stage
/// and its sound device, the icon read, then the scene built, one frame run without drawing, its meshes
/// made and its pictures decoded, so the first frame drawn only draws.
/// </summary>
internal sealed class DisplayOpening
{
    private readonly Thread thread;
    private Stage? stage;
    private List<PngImage> icons = new();
    private ExceptionDispatchInfo? failure;

    public DisplayOpening(GlyphAtlases atlases, TextureCache textures, PlatformServices services, Vector2 size, Action<Stage>? build)
    {
        // the main thread's stack: a scene is a deep tree
        thread = new Thread(() =>
        {
            try
            {
                atlases.BakeAllIn(Path.Combine(services.Assets.Root, "fonts"));
                services.Textures.PreloadAll();
                GlfwHooks.ResolveInBackground();
                stage = new Stage(size, services);
                StageInput.Attach(stage);
                stage.Services.Toasts = new OverlayToaster(stage);
                stage.Services.Clipboard = new RaylibClipboard();
                // pages are drawn in the window by a headless Chromium, started only while a page is open
                if (!services.HasWebViews) services.WebViews = new ChromiumWebViewHost(services);
                stage.Services.Audio = OpenAudio();
                icons = WindowIcon.Read(Path.Combine(services.Assets.Root, "icons"));
                if (build == null) return;
                build(stage);
                stage.Frame(0f);
                MakeMeshes(stage, textures);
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
}
