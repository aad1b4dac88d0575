using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// Draws a stage's frame in the window: every active graphic's mesh in drawing order, clipped by its
/// masks, with the atlases and textures it needs sent first; writes the screenshot of a screenshot run.
/// On the window's thread, in the stage's draw phase.
/// </summary>
internal sealed class MeshRenderer(DisplayOptions options, TextureCache textures, GlyphAtlases atlases)
{
    private readonly HashSet<Graphic> brokenGraphics = new(ReferenceEqualityComparer.Instance);
    private int frame;

    /// <summary>The screenshot run's picture is written: the window closes.</summary>
    public bool ScreenshotTaken { get; private set; }

    /// <summary>Why the screenshot asked for could not be written; null when it was, or none was asked for.</summary>
    public string? ScreenshotProblem { get; private set; }

    public void Draw(Stage stage)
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
            ScreenshotTaken = true;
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
        atlases.Send();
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
}
