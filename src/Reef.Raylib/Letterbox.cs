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

    public Vector2 ToCanvas(Vector2 window)
    {
        if (Scale <= 0f) return Vector2.Zero;
        return new Vector2((window.X - X) / Scale - CanvasWidth / 2f, CanvasHeight / 2f - (window.Y - Y) / Scale);
    }
}
