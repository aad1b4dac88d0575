using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// The window's size, place and fullscreen state: brought back at the opening within the screens there
/// are now, switched by F11, kept in the preferences at close. On the window's thread.
/// </summary>
internal sealed class WindowPlacer(DisplayOptions options)
{
    private WindowPlacement windowed;
    private bool placementSaved;

    public static bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless fullscreen on the window's screen, and back to where the window was.</summary>
    public void ToggleFullscreen(Stage stage)
    {
        if (!IsFullscreen) windowed = CurrentWindowed();
        RL.ToggleBorderlessWindowed();
        stage.RequestFrame();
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

    /// <summary>Right after the window opened: where it was left, fitted onto today's screens.</summary>
    public void Restore(WindowPlacement saved)
    {
        var fit = saved.FitInto(Screens());
        if (fit.Width != RL.GetScreenWidth() || fit.Height != RL.GetScreenHeight()) RL.SetWindowSize(fit.Width, fit.Height);
        RL.SetWindowPosition(fit.X, fit.Y);
        windowed = fit with { Fullscreen = false };
        if (fit.Fullscreen) RL.ToggleBorderlessWindowed();
    }

    /// <summary>Once, as the window closes (a window never shown, or minimised, keeps the last placement).</summary>
    public void Save(PreferenceStore preferences)
    {
        if (!options.KeepsPlacement || placementSaved) return;
        placementSaved = true;
        var state = IsFullscreen ? windowed with { Fullscreen = true } : CurrentWindowed();
        if (state.Width < WindowPlacement.MinSize || state.Height < WindowPlacement.MinSize) return; // never shown, or minimised
        state.Write(preferences);
    }
}
