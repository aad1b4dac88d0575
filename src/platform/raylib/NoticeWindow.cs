using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>A small window with one line of text, for a launch that ends before the game opens.</summary>
public static class NoticeWindow
{
    /// <summary>
    /// Shows <paramref name="text"/> for <paramref name="seconds"/>, or until closed or a key or button
    /// is pressed. Without a screen to show it on, nothing is shown (stderr has said it already).
    /// </summary>
    public static void Show(string text, double seconds)
    {
        const int Width = 420, Height = 110, FontSize = 20;
        // the window library ends the process when it finds no display; asked first, as the game's window is
        using (var reach = DisplayReach.Ask())
        {
            if (reach.Problem != null) return;
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.InitWindow(Width, Height, "Quadrelle");
        }
        if (!RL.IsWindowReady()) return;
        try
        {
            RL.SetTargetFPS(30);
            var fontFile = Path.Combine(TextAssets.FindAssetsFolder(), "fonts", "DejaVuSans-Bold.ttf");
            var font = File.Exists(fontFile) ? RL.LoadFontEx(fontFile, FontSize, null, 0) : RL.GetFontDefault();
            var size = RL.MeasureTextEx(font, text, FontSize, 1);
            var at = new System.Numerics.Vector2(MathF.Max(10, (Width - size.X) / 2), (Height - size.Y) / 2);
            var shown = Stopwatch.StartNew();
            while (!RL.WindowShouldClose() && shown.Elapsed.TotalSeconds < seconds && RL.GetKeyPressed() == 0 && !RL.IsMouseButtonPressed(MouseButton.Left))
            {
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(11, 19, 48, 255));
                RL.DrawTextEx(font, text, at, FontSize, 1, Raylib_cs.Color.RayWhite);
                RL.EndDrawing();
            }
            if (File.Exists(fontFile)) RL.UnloadFont(font);
        }
        finally { RL.CloseWindow(); }
    }
}
