using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Reef.Raylib;

/// <summary>
/// The desktop window: runs the scene's frames, feeds it the player's input (or a script's), draws its canvases
/// letterboxed at 9:16 and plays its sound. Closing the window, a script's quit and SIGTERM/SIGINT all end the run
/// the same way: the scene hears that the game is quitting (and saves), then the window closes.
/// </summary>
public static class RaylibHost
{
    public const string Title = "Shoal";
    public const string FontFile = "Fonts/WenQuanYiMicroHei.ttf";

    /// <summary>The renderer of the running window, for benchmarks that read its counts; null when no window is open.</summary>
    public static RaylibRenderer? ActiveRenderer { get; private set; }

    /// <summary>Runs until the window closes or the script quits; returns the process exit status.</summary>
    public static int Run(HostOptions options, Scene scene, ScriptRunner? script)
    {
        // raylib 5.5 crashes inside InitWindow when there is no display to open, instead of reporting it.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("There is no display to open the window on (DISPLAY is not set); run with --headless, or under xvfb-run");
            return 1;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(Math.Max(options.Width, HostWindow.MinWidth), Math.Max(options.Height, HostWindow.MinHeight), Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display? try --headless)");
            return 1;
        }
        using var window = new HostWindow(options, scene, script);
        ActiveRenderer = window.Renderer;
        try { return window.Run(); }
        finally { ActiveRenderer = null; }
    }
}
