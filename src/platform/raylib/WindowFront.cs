using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>Brings the game's window to the front when a second launch asks for it (on the main thread).</summary>
public static class WindowFront
{
    /// <summary>
    /// Answers <paramref name="requests"/> at the frame after they come: the window is brought back from
    /// the task bar if minimised, raised and given the keyboard (as far as the window manager allows).
    /// </summary>
    public static void Serve(Stage stage, FrontRequest requests)
    {
        stage.InputPhase += _ =>
        {
            if (!requests.Pending) return;
            if (RL.IsWindowMinimized()) RL.RestoreWindow();
            RL.SetWindowFocused();
            Log.Info("[WindowFront] A second launch brought the window to the front.");
            requests.Answer();
        };
    }
}
