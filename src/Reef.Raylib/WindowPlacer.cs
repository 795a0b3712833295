using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Reef.Raylib;

/// <summary>
/// Puts the window where the player left it, switches it between a window and the whole screen (borderless, so that
/// switching is instant and other windows stay reachable), and writes down where it stood when it closes.
/// </summary>
sealed class WindowPlacer
{
    readonly string? _file;
    // Where the window returns to from the whole screen; raylib keeps its own copy for the way back, this one is
    // what gets remembered.
    WindowPlacement _windowed;

    public WindowPlacer(string? file) => _file = file;

    public static bool Fullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public WindowPlacement? Remembered { get; private set; }

    /// <summary>
    /// Reads the remembered placement before the window opens; returns the flags to open it with, hidden until it is
    /// in place when there is a placement to apply.
    /// </summary>
    public ConfigFlags Prepare(ConfigFlags flags)
    {
        Remembered = _file == null ? null : WindowSettings.Load(_file);
        return Remembered == null ? flags : flags | ConfigFlags.HiddenWindow;
    }

    /// <summary>After the window opened: moves it into place and shows it. A size from the command line wins.</summary>
    public void Restore(HostOptions options)
    {
        var screens = Screens();
        if (Remembered is not { } p)
        {
            // Where nothing capped the size before the window opened (no X screen was read), it is capped now.
            var now = Current();
            var fitted = WindowSettings.Fit(now, screens);
            if (fitted != now) RL.SetWindowSize(fitted.Width, fitted.Height);
            return;
        }
        if (options.SizeGiven) p = p with { Width = Math.Max(options.Width, HostWindow.MinWidth), Height = Math.Max(options.Height, HostWindow.MinHeight) };
        string? why = WindowSettings.Misfit(p, screens);
        if (why != null) Log.Warning($"Window settings {_file} ignored: {why}");
        else
        {
            p = WindowSettings.Fit(p, screens);
            RL.SetWindowSize(p.Width, p.Height);
            RL.SetWindowPosition(p.X, p.Y);
        }
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        if (why == null && p.Fullscreen) ToggleFullscreen();
    }

    public void ToggleFullscreen()
    {
        bool leaving = Fullscreen;
        if (!leaving) _windowed = Current();
        RL.ToggleBorderlessWindowed();
        Log.Info(leaving ? "Left fullscreen" : "Fullscreen");
    }

    /// <summary>Where the window stands now; while it fills the screen, the window it returns to.</summary>
    public WindowPlacement Placement() => Fullscreen ? _windowed with { Fullscreen = true } : Current();

    /// <summary>Writes the placement down, unless the window is minimised (its size and position say nothing then).</summary>
    public void Remember()
    {
        if (_file == null || RL.IsWindowMinimized()) return;
        WindowSettings.Save(_file, Placement());
    }

    static WindowPlacement Current()
    {
        var at = RL.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
    }

    static List<ScreenArea> Screens()
    {
        var screens = new List<ScreenArea>();
        int count = RL.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = RL.GetMonitorPosition(i);
            screens.Add(new ScreenArea((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        return screens;
    }
}
