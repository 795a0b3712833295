using Raylib_cs;
using Reef.Raylib;
using RL = Raylib_cs.Raylib;

namespace Shoal.Bench;

/// <summary>
/// The start-up baseline: a window of the game's size opened with the game's window flags, one frame drawn, then
/// closed. It records its start-up with the game's own trace (the same source file, compiled in), so that the
/// benchmark reads both at the same point, the end of the first buffer swap, and neither pays for printing.
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        int width = 540, height = 960; // the game's default window
        int i = Array.IndexOf(args, "--size");
        if (i >= 0 && i + 1 < args.Length)
        {
            var wh = args[i + 1].Split('x');
            width = int.Parse(wh[0]);
            height = int.Parse(wh[1]);
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        long opening = StartupTrace.Begin();
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(width, height, "BareRaylib");
        StartupTrace.End("window open", opening);
        if (!RL.IsWindowReady()) return 1;
        long drawing = StartupTrace.Begin();
        RL.BeginDrawing();
        RL.ClearBackground(new Color(7, 26, 43, 255));
        RL.DrawRectangle(0, 0, width, height, Color.Black);
        StartupTrace.End("render", drawing);
        long swap = StartupTrace.Begin();
        RL.EndDrawing();
        StartupTrace.FirstSwapDone(swap);
        RL.CloseWindow();
        return 0;
    }
}
