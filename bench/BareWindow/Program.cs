using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// A 540 × 960 window cleared every frame at 60 frames a second, the way the game's window opens.
// Prints "first-frame" once the first frame is on screen; closes on the close button or a polite kill.
var quit = false;
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; quit = true; });
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
RL.InitWindow(540, 960, "Bare window");
RL.SetTargetFPS(60);
var first = true;
while (!quit && !RL.WindowShouldClose())
{
    RL.BeginDrawing();
    RL.ClearBackground(new Color(11, 19, 48, 255));
    RL.EndDrawing();
    if (!first) continue;
    first = false;
    Console.Out.WriteLine("first-frame");
    Console.Out.Flush();
}
RL.CloseWindow();
