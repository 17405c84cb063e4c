using Raylib_cs;
using static Raylib_cs.Raylib;

// The yardstick for the game's start-up and idle cost: the least a Raylib-cs program of the game's
// window can do. It opens a window of the game's size with 4x MSAA and a 60 fps cap, draws one line
// of text each frame and closes after its first frame, or after N frames when given a number.
var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1;

SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.Msaa4xHint);
InitWindow(540, 960, "Bare window");
SetTargetFPS(60);
for (var i = 0; i < frames && !WindowShouldClose(); i++)
{
    BeginDrawing();
    ClearBackground(Color.RayWhite);
    DrawText("A bare Raylib-cs window", 40, 40, 24, Color.DarkGray);
    EndDrawing();
}
CloseWindow();
return 0;
