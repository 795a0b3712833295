using System.Numerics;

namespace Reef.Raylib;

/// <summary>
/// Where the 720 × 1280 canvas sits in the window: kept at 9:16, as large as fits, centred.
/// Window pixels have their origin at the top left and y down; the canvas has its origin at the centre and y up.
/// </summary>
public readonly record struct Letterbox(float Scale, float X, float Y)
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;

    public float Width => CanvasWidth * Scale;
    public float Height => CanvasHeight * Scale;

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        float scale = MathF.Max(0f, MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight));
        // Whole-pixel offsets so that the border and the scissor rectangle agree on every edge; the slack keeps a
        // side that fills the window (400 / 720 * 720 = 400.00003) from rounding to -1.
        float x = MathF.Max(0f, MathF.Floor((windowWidth - CanvasWidth * scale) / 2f + 1e-3f));
        float y = MathF.Max(0f, MathF.Floor((windowHeight - CanvasHeight * scale) / 2f + 1e-3f));
        return new Letterbox(scale, x, y);
    }

    /// <summary>Maps canvas units to window pixels (row vectors, as <see cref="Vector2.Transform(Vector2, Matrix3x2)"/> takes them).</summary>
    public Matrix3x2 CanvasToWindow =>
        new(Scale, 0f, 0f, -Scale, X + CanvasWidth / 2f * Scale, Y + CanvasHeight / 2f * Scale);

    public Vector2 ToWindow(Vector2 canvas) => Vector2.Transform(canvas, CanvasToWindow);

    /// <summary>The canvas's own rectangle in window pixels (top left, size), as the host fills and scissors it.</summary>
    public PixelRect Pixels => new((int)X, (int)Y, (int)MathF.Round(Width), (int)MathF.Round(Height));

    /// <summary>
    /// The window pixels that show an area of the canvas, kept within the canvas's own: every pixel that the area
    /// touches counts, so that nothing inside it is cut; none at all for an empty area.
    /// </summary>
    public PixelRect PixelsOf(RectF area)
    {
        var box = Pixels;
        if (!(area.Width > 0f && area.Height > 0f)) return new PixelRect(box.X, box.Y, 0, 0);
        // y turns over: the area's top edge is the smaller window row.
        var topLeft = ToWindow(new Vector2(area.X, area.Y + area.Height));
        var bottomRight = ToWindow(new Vector2(area.X + area.Width, area.Y));
        // Clamped before the conversion, so that an area far beyond the window cannot overflow an int.
        int x0 = (int)MathF.Floor(Math.Clamp(topLeft.X, box.X, box.X + box.Width));
        int y0 = (int)MathF.Floor(Math.Clamp(topLeft.Y, box.Y, box.Y + box.Height));
        int x1 = (int)MathF.Ceiling(Math.Clamp(bottomRight.X, box.X, box.X + box.Width));
        int y1 = (int)MathF.Ceiling(Math.Clamp(bottomRight.Y, box.Y, box.Y + box.Height));
        if (x1 <= x0 || y1 <= y0) return new PixelRect(x0, y0, 0, 0);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public Vector2 ToCanvas(Vector2 window)
    {
        if (Scale <= 0f) return Vector2.Zero;
        return new Vector2((window.X - X) / Scale - CanvasWidth / 2f, CanvasHeight / 2f - (window.Y - Y) / Scale);
    }
}

/// <summary>A rectangle of window pixels: its top left corner and its size.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
