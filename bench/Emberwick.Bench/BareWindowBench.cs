using Raylib_cs;

namespace Emberwick.Bench;

/// <summary>
/// A bare raylib window, opened with the game's flags, drawing one cleared frame and closing: the floor for
/// the game's start-up, timed as a whole process from outside (for example `/usr/bin/time -v`) against
/// `Emberwick --frames 1`. Needs a display.
/// </summary>
public sealed class BareWindowBench : IBenchMode
{
    public string name => "bare-window";
    public string description => "a bare raylib window drawing one frame, to time start-up against the game's first frame";

    public int Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "bare raylib");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(38, 28, 24, 255));
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        Console.WriteLine("RESULT frames=1");
        return 0;
    }
}
