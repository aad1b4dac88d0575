namespace Quadrelle.Platform.Desktop;

/// <summary>
/// Where the window was and how big, kept in the preferences between launches and brought back
/// inside the screens that exist now.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string XKey = "window_x", YKey = "window_y", WidthKey = "window_width", HeightKey = "window_height", FullscreenKey = "window_fullscreen";
    public const int MinSize = 100;

    /// <summary>The stored placement, or null when none was stored (or it is only partly there).</summary>
    public static WindowPlacement? Read(PreferenceStore prefs)
    {
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey) || !prefs.HasKey(XKey) || !prefs.HasKey(YKey)) return null;
        return new WindowPlacement(prefs.GetInt(XKey), prefs.GetInt(YKey), prefs.GetInt(WidthKey), prefs.GetInt(HeightKey), prefs.GetInt(FullscreenKey) != 0);
    }

    /// <summary>Keeps the placement in one write of the preferences (none when it has not changed).</summary>
    public void Write(PreferenceStore prefs) =>
        prefs.SetInts((XKey, X), (YKey, Y), (WidthKey, Width), (HeightKey, Height), (FullscreenKey, Fullscreen ? 1 : 0));

    /// <summary>
    /// The placement moved and shrunk to lie wholly on one screen: the one under the window's centre,
    /// else the one nearest to it (the window was on a screen unplugged since, or mostly off them).
    /// </summary>
    public WindowPlacement FitInto(IReadOnlyList<ScreenArea> screens)
    {
        if (screens.Count == 0) return this;
        double cx = X + (double)Width / 2, cy = Y + (double)Height / 2;
        var screen = screens[0];
        var best = double.PositiveInfinity;
        foreach (var s in screens)
        {
            var dx = Math.Max(Math.Max(s.X - cx, 0), cx - (s.X + (double)s.Width));
            var dy = Math.Max(Math.Max(s.Y - cy, 0), cy - (s.Y + (double)s.Height));
            var d = dx * dx + dy * dy;
            if (d >= best) continue;
            best = d;
            screen = s;
        }
        var w = Math.Min(Math.Max(Width, MinSize), screen.Width);
        var h = Math.Min(Math.Max(Height, MinSize), screen.Height);
        var x = (int)Math.Clamp((long)X, screen.X, (long)screen.X + screen.Width - w);
        var y = (int)Math.Clamp((long)Y, screen.Y, (long)screen.Y + screen.Height - h);
        return new WindowPlacement(x, y, w, h, Fullscreen);
    }
}
