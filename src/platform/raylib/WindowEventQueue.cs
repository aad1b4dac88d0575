using System.Numerics;
using Raylib_cs;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// The window's mouse and key events as its callbacks report them, kept in arrival order until the
/// next frame turns them into the stage's input. A press and a release between two frames both count.
/// </summary>
public sealed class WindowEventQueue
{
    private readonly List<GlfwEvent> pending = new();
    private readonly List<GlfwEvent> taking = new();

    /// <summary>Whether the left button was down after the last event taken.</summary>
    public bool MouseDown { get; private set; }
    /// <summary>Where the mouse was at the last event taken (stage pixels, origin bottom-left).</summary>
    public Vector2 LastMouse { get; private set; }

    public bool HasEvents
    {
        get { lock (pending) return pending.Count > 0; }
    }

    /// <summary>Queues one event; safe from any thread.</summary>
    public void Add(GlfwEvent e)
    {
        lock (pending)
        {
            // one move between two other events says all the later ones would
            if (e.Kind == GlfwEventKind.Move && pending.Count > 0 && pending[^1].Kind == GlfwEventKind.Move) pending[^1] = e;
            else pending.Add(e);
        }
    }

    /// <summary>
    /// Moves what was queued into <paramref name="input"/>, oldest first: left-button presses, drags and
    /// releases as pointer -1, window pixels (origin top-left) turned into stage pixels for a window
    /// <paramref name="windowHeight"/> high; keys go to <paramref name="onKey"/>.
    /// </summary>
    public void TakeInto(InputQueue input, float windowHeight, Action<Key, KeyModifiers> onKey)
    {
        taking.Clear();
        lock (pending)
        {
            taking.AddRange(pending);
            pending.Clear();
        }
        foreach (var e in taking)
        {
            var at = new Vector2((float)e.X, windowHeight - (float)e.Y);
            switch (e.Kind)
            {
                case GlfwEventKind.Button when e.Code == (int)MouseButton.Left:
                    if (e.Pressed && !MouseDown) input.Add(PointerAction.Down, -1, at);
                    else if (!e.Pressed && MouseDown) input.Add(PointerAction.Up, -1, at);
                    else if (MouseDown && at != LastMouse) input.Add(PointerAction.Move, -1, at);
                    MouseDown = e.Pressed;
                    LastMouse = at;
                    break;
                case GlfwEventKind.Move:
                    if (MouseDown && at != LastMouse) input.Add(PointerAction.Move, -1, at);
                    LastMouse = at;
                    break;
                case GlfwEventKind.Key:
                    onKey(RaylibInput.MapKey(e.Code), (KeyModifiers)(e.Mods & 0xF));
                    break;
            }
        }
    }
}
