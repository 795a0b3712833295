using System.Numerics;

namespace Reef;

/// <summary>
/// Clips what its object and everything under it draw to the object's rectangle, and keeps the pointer from
/// reaching what is clipped away. A clip inside another shows only where both do. A turned or scaled object clips
/// to its rectangle's bounding box on the canvas.
/// </summary>
public sealed class ClipRect : Component
{
    /// <summary>The rectangle on the canvas (canvas units, origin at the centre, y up) that this object clips to.</summary>
    public RectF CanvasRect => BoundsOnCanvas(RectTransform);

    internal static RectF BoundsOnCanvas(RectTransform rt)
    {
        var r = rt.Rect;
        var m = rt.WorldMatrix;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>The clip in force at a point of the walk: none, or a rectangle on the canvas (possibly empty).</summary>
internal readonly struct Clipping
{
    public readonly bool On;
    public readonly RectF Rect;

    Clipping(RectF rect)
    {
        On = true;
        Rect = rect;
    }

    public static Clipping None => default;

    /// <summary>This clip narrowed to a rectangle: the part both share (empty when they do not meet).</summary>
    public Clipping Within(RectF rect)
    {
        if (!On) return new Clipping(rect);
        float x0 = MathF.Max(Rect.X, rect.X), y0 = MathF.Max(Rect.Y, rect.Y);
        float x1 = MathF.Min(Rect.X + Rect.Width, rect.X + rect.Width), y1 = MathF.Min(Rect.Y + Rect.Height, rect.Y + rect.Height);
        return new Clipping(new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0)));
    }

    public bool Shows(Vector2 point) => !On || Rect.Width > 0f && Rect.Height > 0f && Rect.Contains(point.X, point.Y);
}
