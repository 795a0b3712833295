using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Reef.Raylib;

/// <summary>
/// A small window that tells a player started from the desktop why the game closes at once (standard error is seen
/// by nobody there). It closes on any key, a click, its close button or SIGTERM.
/// </summary>
public static class NoticeWindow
{
    public const string Title = "Shoal: already running";
    const int Width = 520, Height = 220, Margin = 28, FontSize = 24, LineGap = 8;
    static readonly Raylib_cs.Color Water = new(7, 26, 43, 255);   // the window's border colour
    static readonly Raylib_cs.Color Ink = new(234, 248, 255, 255);
    static readonly Raylib_cs.Color Hint = new(108, 167, 213, 255);
    static volatile bool _closed;

    /// <summary>Shows the lines, the last as the hint to close, until the player closes it; false when no window could be opened.</summary>
    public static bool Show(IReadOnlyList<string> lines)
    {
        if (OperatingSystem.IsLinux() && DisplayProbe.Run().Problem != null) return false;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.VSyncHint);
        RL.InitWindow(Width, Height, Title);
        DisplayProbe.Release();
        if (!RL.IsWindowReady()) return false;
        RL.SetExitKey(KeyboardKey.Null); // every key closes it, Escape as well, through the same test below
        RL.SetTargetFPS(30);
        var font = RL.LoadFontEx(Resources.FilePath(RaylibHost.FontFile), FontSize, null, 0);
        _closed = false;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
        while (!_closed && !RL.WindowShouldClose())
        {
            if (RL.GetKeyPressed() != 0 || RL.IsMouseButtonPressed(MouseButton.Left) || RL.IsMouseButtonPressed(MouseButton.Right)) break;
            RL.BeginDrawing();
            RL.ClearBackground(Water);
            float y = Margin;
            for (int i = 0; i < lines.Count; i++)
            {
                bool last = i == lines.Count - 1;
                if (last) y = Height - Margin - FontSize;
                RL.DrawTextEx(font, lines[i], new Vector2(Margin, y), FontSize, 1, last ? Hint : Ink);
                y += FontSize + LineGap;
            }
            RL.EndDrawing();
        }
        RL.UnloadFont(font);
        RL.CloseWindow();
        return true;
    }

    static void Close(PosixSignalContext context)
    {
        context.Cancel = true; // the loop ends and the window closes
        _closed = true;
    }
}
