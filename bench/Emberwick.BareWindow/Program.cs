/*
 * Opens a raylib window, clears and presents one frame, then closes it.
 */
using Raylib_cs;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "bare raylib");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(38, 28, 24, 255));
Raylib.EndDrawing();
Raylib.CloseWindow();
