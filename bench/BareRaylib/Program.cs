using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Bench;

/// <summary>
/// The start-up baseline, as lean as a native Raylib-cs window gets: a window of the game's size opened with the
/// game's window flags, one frame drawn, closed. It keeps no trace: three time stamps (main, the window open, the
/// end of the first buffer swap; the monotonic clock bench/Startup reads before starting it) held in locals, then,
/// after the swap, its peak resident memory, written to the file named by SHOAL_STARTUP_TRACE in the lines the
/// game's own trace uses for them.
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        long began = Stopwatch.GetTimestamp();
        int width = 540, height = 960; // the game's default window
        int i = Array.IndexOf(args, "--size");
        if (i >= 0 && i + 1 < args.Length)
        {
            var wh = args[i + 1].Split('x');
            width = int.Parse(wh[0]);
            height = int.Parse(wh[1]);
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(width, height, "Shoal");
        long opened = Stopwatch.GetTimestamp();
        if (!RL.IsWindowReady()) return 1;
        RL.BeginDrawing();
        RL.ClearBackground(new Color(7, 26, 43, 255));
        RL.DrawRectangle(0, 0, width, height, Color.Black);
        RL.EndDrawing();
        long swapped = Stopwatch.GetTimestamp();
        if (Environment.GetEnvironmentVariable("SHOAL_STARTUP_TRACE") is { Length: > 0 } trace)
        {
            string peak = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal))[6..].Trim().Split(' ')[0];
            File.WriteAllText(trace, $"frequency\t{Stopwatch.Frequency}\npeak-kib\t{peak}\nmain\t{began}\t{began}\t1\t0\n" +
                $"window open\t{opened}\t{opened}\t1\t0\nfirst swap\t{swapped}\t{swapped}\t1\t0\n");
        }
        RL.CloseWindow();
        return 0;
    }
}
