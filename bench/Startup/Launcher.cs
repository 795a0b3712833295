using System.Diagnostics;
using Reef.Raylib;

namespace Shoal.Bench;

/// <summary>
/// The game as its own program would run, with one addition: a watcher thread prints "first-frame MS"
/// (milliseconds since the process started) as soon as the window's renderer has drawn its first quads, which
/// the game itself never reports. The renderer counts quads at the end of its draw, just before EndDrawing.
/// </summary>
static class Launcher
{
    public static int Run(string[] gameArgs)
    {
        var watcher = new Thread(Watch) { IsBackground = true, Name = "first-frame watcher" };
        watcher.Start();
        return Shoal.Program.Main(gameArgs);
    }

    static void Watch()
    {
        while (RaylibHost.ActiveRenderer is not { LastFrameQuads: > 0 }) Thread.Sleep(1);
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Console.Out.WriteLine($"first-frame {(DateTime.UtcNow - started).TotalMilliseconds:0.0}");
        Console.Out.Flush();
    }
}
