using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Bench;

/// <summary>
/// The start-up baseline: a window of the game's size opened with the game's window flags, one frame drawn,
/// then closed. Prints "first-frame MS" (milliseconds since the process started) after the first EndDrawing.
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        int width = 540, height = 960; // the game's default window
        int i = Array.IndexOf(args, "--size");
        if (i >= 0 && i + 1 < args.Length)
        {
            var wh = args[i + 1].Split('x');
            width = int.Parse(wh[0]);
            height = int.Parse(wh[1]);
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(width, height, "BareRaylib");
        if (!RL.IsWindowReady()) return 1;
        RL.BeginDrawing();
        RL.ClearBackground(new Color(7, 26, 43, 255));
        RL.DrawRectangle(0, 0, width, height, Color.Black);
        RL.EndDrawing();
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Console.Out.WriteLine($"first-frame {(DateTime.UtcNow - started).TotalMilliseconds:0.0}");
        Console.Out.Flush();
        RL.CloseWindow();
        return 0;
    }
}
