namespace Quadrelle.Platform.Desktop;

/// <summary>
/// Where the window was and how big, kept in the preferences between launches and brought back
/// inside the screens that exist now.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string XKey = "window_x", YKey = "window_y", WidthKey = "window_width", HeightKey = "window_height", FullscreenKey = "window_fullscreen";
    public const int MinSize = 100;

    /// <summary>A screen's area in desktop pixels.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height)
    {
        public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
    }

    /// <summary>The stored placement, or null when none was stored (or it is only partly there).</summary>
    public static WindowPlacement? Read(PreferenceStore prefs)
    {
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey) || !prefs.HasKey(XKey) || !prefs.HasKey(YKey)) return null;
        return new WindowPlacement(prefs.GetInt(XKey), prefs.GetInt(YKey), prefs.GetInt(WidthKey), prefs.GetInt(HeightKey), prefs.GetInt(FullscreenKey) != 0);
    }

    public void Write(PreferenceStore prefs)
    {
        prefs.SetInt(XKey, X);
        prefs.SetInt(YKey, Y);
        prefs.SetInt(WidthKey, Width);
        prefs.SetInt(HeightKey, Height);
        prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// The placement moved and shrunk to lie wholly on one screen: the one under the window's centre,
    /// else the first (a screen unplugged since), where it is centred.
    /// </summary>
    public WindowPlacement FitInto(IReadOnlyList<Area> screens)
    {
        if (screens.Count == 0) return this;
        long cx = (long)X + Width / 2, cy = (long)Y + Height / 2;
        var screen = screens[0];
        var onOne = false;
        foreach (var s in screens)
        {
            if (cx < int.MinValue || cx > int.MaxValue || cy < int.MinValue || cy > int.MaxValue || !s.Contains((int)cx, (int)cy)) continue;
            screen = s;
            onOne = true;
            break;
        }
        var w = Math.Clamp(Width, Math.Min(MinSize, screen.Width), Math.Max(MinSize, screen.Width));
        var h = Math.Clamp(Height, Math.Min(MinSize, screen.Height), Math.Max(MinSize, screen.Height));
        w = Math.Min(w, screen.Width);
        h = Math.Min(h, screen.Height);
        int x, y;
        if (onOne)
        {
            x = (int)Math.Clamp((long)X, screen.X, (long)screen.X + screen.Width - w);
            y = (int)Math.Clamp((long)Y, screen.Y, (long)screen.Y + screen.Height - h);
        }
        else
        {
            x = screen.X + (screen.Width - w) / 2;
            y = screen.Y + (screen.Height - h) / 2;
        }
        return new WindowPlacement(x, y, w, h, Fullscreen);
    }
}
