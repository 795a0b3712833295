/*
 * Creates paths and derives new ones from them, mostly through Build for fresh shapes and
 * Transformed for moved, turned or scaled copies. Inputs are not altered, but Union, Minus and
 * Intersect can hand back an input path itself, so a result should not be changed in place. The
 * boolean methods rest on SKPath.Op, which gives null when it fails, and each has a fallback for
 * that.
 */
using SkiaSharp;

namespace ArtGen.Core;

public static class Shapes
{
    public static SKPath Build(Action<SKPathBuilder> draw)
    {
        var b = new SKPathBuilder();
        draw(b);
        return b.Detach();
    }

    public static SKPoint P(float x, float y) => new(x, y);

    public static SKPath Circle(float cx, float cy, float r) => Build(b => b.AddCircle(cx, cy, r, SKPathDirection.Clockwise));

    public static SKPath Oval(float cx, float cy, float rx, float ry) =>
        Build(b => b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise));

    public static SKPath RoundRect(SKRect r, float radius) => Build(b => b.AddRoundRect(r, radius, radius, SKPathDirection.Clockwise));

    public static SKPath Rect(SKRect r) => Build(b => b.AddRect(r, SKPathDirection.Clockwise));

    /// <summary>
    /// Needs at least one point; pass close = false for a line that is to be stroked.
    /// </summary>
    public static SKPath Poly(IReadOnlyList<SKPoint> pts, bool close = true) => Build(b =>
    {
        b.MoveTo(pts[0]);
        for (int i = 1; i < pts.Count; i++) b.LineTo(pts[i]);
        if (close) b.Close();
    });

    // Catmull-Rom through the points, written as cubic Béziers.
    public static SKPath Smooth(IReadOnlyList<SKPoint> pts, bool close = true, float tension = 1f) => Build(b =>
    {
        int n = pts.Count;
        // A closed curve wraps round, so At(-1) is the last point; an open one repeats its end
        // points as the missing neighbours.
        SKPoint At(int i) => close ? pts[((i % n) + n) % n] : pts[Math.Clamp(i, 0, n - 1)];
        b.MoveTo(pts[0]);
        int segments = close ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            SKPoint p0 = At(i - 1), p1 = At(i), p2 = At(i + 1), p3 = At(i + 2);
            // Each handle is a sixth of the distance between the point's neighbours: p0.X = 0 and
            // p2.X = 60 put c1 10 to the right of p1. Tension 0 drops the handles onto the points
            // and gives straight segments.
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6f * tension, p1.Y + (p2.Y - p0.Y) / 6f * tension);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6f * tension, p2.Y - (p3.Y - p1.Y) / 6f * tension);
            b.CubicTo(c1, c2, p2);
        }
        if (close) b.Close();
    });

    public static SKPath Star(float cx, float cy, float rOuter, float rInner, int points, float rotationDeg = -90)
    {
        var pts = new List<SKPoint>();
        for (int i = 0; i < points * 2; i++)
        {
            // Outer and inner corners alternate, so five points step by 36 degrees. The default
            // -90 puts the first tip at the top, as y grows downwards.
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? rOuter : rInner;
            pts.Add(new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
        return Poly(pts);
    }

    // Rounds every corner of a path; used to soften stars, arrows and glyphs.
    public static SKPath Rounded(SKPath path, float radius)
    {
        using var p = new SKPaint { PathEffect = SKPathEffect.CreateCorner(radius), Style = SKPaintStyle.Fill };
        return p.GetFillPath(path);
    }

    // The outline of a stroke, so a drawn line can be filled, outlined and glossed like any shape.
    public static SKPath StrokeOutline(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var p = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round };
        // Simplify merges the overlaps that a stroke makes where it bends or crosses itself; if it
        // fails, the raw outline is used.
        return p.GetFillPath(path).Simplify() ?? p.GetFillPath(path);
    }

    public static SKPath Union(params SKPath[] paths)
    {
        SKPath acc = paths[0];
        // When a step fails, that path is left out and the union so far is kept.
        for (int i = 1; i < paths.Length; i++) acc = acc.Op(paths[i], SKPathOp.Union) ?? acc;
        return acc;
    }

    /// <summary>
    /// Falls back to a uncut when the operation fails.
    /// </summary>
    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? a;

    public static SKPath Intersect(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? a;

    public static SKPath Moved(SKPath path, float dx, float dy)
    {
        var m = SKMatrix.CreateTranslation(dx, dy);
        return Transformed(path, m);
    }

    public static SKPath Transformed(SKPath path, SKMatrix m)
    {
        // Works on a copy, because callers such as Gloss.Shade go on using the path they passed
        // in.
        var copy = new SKPath(path);
        copy.Transform(in m);
        return copy;
    }

    public static SKPath Rotated(SKPath path, float degrees, float cx, float cy) =>
        Transformed(path, SKMatrix.CreateRotationDegrees(degrees, cx, cy));

    public static SKPath Scaled(SKPath path, float sx, float sy, float cx, float cy) =>
        Transformed(path, SKMatrix.CreateScale(sx, sy, cx, cy));
}
