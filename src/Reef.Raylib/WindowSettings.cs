using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Reef.Raylib;

/// <summary>Where the window stood: its drawing area's top left on the desktop, its size, and whether it filled the screen.</summary>
/// <remarks>While the window fills the screen, the position and size are those it returns to.</remarks>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>A screen's area on the desktop, in pixels.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>
/// The window's placement, remembered between runs in a small file of its own beside the player's record. The file
/// is replaced atomically (as the record is); one that cannot be read, or that would put the window somewhere
/// nobody can see or reach it, is ignored with a log line, and the next run's placement replaces it.
/// </summary>
public static class WindowSettings
{
    public const string FileName = "window.txt";
    /// <summary>The largest side the command line takes too; beyond it a window is a damaged file's doing.</summary>
    public const int MaxSide = 16384;
    /// <summary>How much of the window must lie on one screen, each way, for the player to see it and grab it.</summary>
    public const int MinVisible = 64;
    /// <summary>A placement is one short line: a file larger than this was never written by the game.</summary>
    public const int MaxFileBytes = 4096;
    /// <summary>A window this many times the largest screen's side was not sized by a player.</summary>
    const int MaxScreens = 2;

    public static string Serialize(WindowPlacement p)
    {
        var buffer = new ArrayBufferWriter<byte>(96);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("x", p.X);
            w.WriteNumber("y", p.Y);
            w.WriteNumber("width", p.Width);
            w.WriteNumber("height", p.Height);
            w.WriteBoolean("fullscreen", p.Fullscreen);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads the file's text; false with the reason when it is not a whole placement with a usable size.</summary>
    public static bool TryParse(string text, out WindowPlacement placement, out string why)
    {
        placement = default;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                why = "it is not a JSON object";
                return false;
            }
            if (!Whole(root, "x", out int x, out why) || !Whole(root, "y", out int y, out why)
                || !Whole(root, "width", out int width, out why) || !Whole(root, "height", out int height, out why))
                return false;
            if (!root.TryGetProperty("fullscreen", out var full) || full.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                why = "\"fullscreen\" is missing or not true or false";
                return false;
            }
            placement = new WindowPlacement(x, y, width, height, full.GetBoolean());
        }
        catch (JsonException e)
        {
            why = "it is not valid JSON (" + e.Message + ")";
            return false;
        }
        if (placement.Width < HostWindow.MinWidth || placement.Height < HostWindow.MinHeight)
        {
            why = $"the size {placement.Width}x{placement.Height} is below the smallest window ({HostWindow.MinWidth}x{HostWindow.MinHeight})";
            return false;
        }
        if (placement.Width > MaxSide || placement.Height > MaxSide)
        {
            why = $"the size {placement.Width}x{placement.Height} is larger than any screen";
            return false;
        }
        why = "";
        return true;
    }

    static bool Whole(JsonElement root, string key, out int value, out string why)
    {
        value = 0;
        if (root.TryGetProperty(key, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value))
        {
            why = "";
            return true;
        }
        why = $"\"{key}\" is missing or not a whole number";
        return false;
    }

    /// <summary>
    /// Why this placement would lose the window on these screens (off all of them, or far larger than the largest),
    /// or null when it is fine. With no screen reported there is nothing to check against.
    /// </summary>
    public static string? Misfit(WindowPlacement p, IReadOnlyList<ScreenArea> screens)
    {
        if (screens.Count == 0) return null;
        int widest = 0, tallest = 0;
        bool seen = false;
        foreach (var s in screens)
        {
            widest = Math.Max(widest, s.Width);
            tallest = Math.Max(tallest, s.Height);
            long across = Math.Min((long)p.X + p.Width, (long)s.X + s.Width) - Math.Max(p.X, s.X);
            long down = Math.Min((long)p.Y + p.Height, (long)s.Y + s.Height) - Math.Max(p.Y, s.Y);
            if (across >= Math.Min(MinVisible, p.Width) && down >= Math.Min(MinVisible, p.Height)) seen = true;
        }
        if (p.Width > MaxScreens * widest || p.Height > MaxScreens * tallest)
            return $"the size {p.Width}x{p.Height} is far larger than the largest screen ({widest}x{tallest})";
        if (!seen) return $"the position {p.X},{p.Y} is off every screen";
        return null;
    }

    /// <summary>
    /// A window size no larger than the screen, each way (but never below the smallest window): a larger one costs
    /// its whole frame buffer in memory (16384 × 16384 took 2.2 GB) before the window manager shrinks it. A screen
    /// of no size (none reported) leaves the size as it is.
    /// </summary>
    public static (int Width, int Height) Cap(int width, int height, int screenWidth, int screenHeight) =>
        (screenWidth > 0 ? Math.Max(Math.Min(width, screenWidth), HostWindow.MinWidth) : width,
         screenHeight > 0 ? Math.Max(Math.Min(height, screenHeight), HostWindow.MinHeight) : height);

    /// <summary>The placement with its size capped to the screen that shows most of it (see <see cref="Cap"/>).</summary>
    public static WindowPlacement Fit(WindowPlacement p, IReadOnlyList<ScreenArea> screens)
    {
        ScreenArea? best = null;
        long most = -1;
        foreach (var s in screens)
        {
            long across = Math.Max(0, Math.Min((long)p.X + p.Width, (long)s.X + s.Width) - Math.Max(p.X, s.X));
            long down = Math.Max(0, Math.Min((long)p.Y + p.Height, (long)s.Y + s.Height) - Math.Max(p.Y, s.Y));
            if (across * down > most)
            {
                most = across * down;
                best = s;
            }
        }
        if (best is not { } screen) return p;
        var (width, height) = Cap(p.Width, p.Height, screen.Width, screen.Height);
        return p with { Width = width, Height = height };
    }

    /// <summary>The remembered placement, or null when there is none or it cannot be used (said in the log).</summary>
    public static WindowPlacement? Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return null;
            // A pipe would wait for a writer before the window appears, a device could be endless.
            if (!NativeFiles.IsRegularFile(path))
            {
                Log.Warning($"Window settings {path} ignored: it is not a plain file (a folder, a pipe, a device or a socket)");
                return null;
            }
            text = TextFiles.ReadAtMost(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window settings {path} ignored: {e.Message}");
            return null;
        }
        if (TryParse(text, out var placement, out string why)) return placement;
        Log.Warning($"Window settings {path} ignored: {why}");
        return null;
    }

    /// <summary>Queues the file's replacement (see <see cref="SaveQueue"/>); returns at once.</summary>
    public static void Save(string path, WindowPlacement placement) => SaveQueue.Replace(path, Serialize(placement));
}
