using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The yardstick for the game's start-up and memory: a bare window of the game's size that shows one cleared
// frame (or --frames N of them) and closes.
var frames = args.Length == 2 && args[0] == "--frames" ? int.Parse(args[1]) : 1;
RL.SetTraceLogLevel(TraceLogLevel.Error);
RL.SetConfigFlags(ConfigFlags.ResizableWindow);
RL.InitWindow(1280, 720, "MinimalWindow");
RL.SetTargetFPS(60);
for (var i = 0; i < frames && !RL.WindowShouldClose(); i++)
{
    RL.BeginDrawing();
    RL.ClearBackground(new Color(11, 13, 18, 255));
    RL.EndDrawing();
}
RL.CloseWindow();
