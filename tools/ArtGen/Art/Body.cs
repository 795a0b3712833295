using ArtGen.Core;
using SkiaSharp;

namespace ArtGen.Art;

// A fish body as a frame: t runs along the spine from the snout (0) to the root of the tail (1) and on
// into the tail fin (t > 1); s runs across it, +1 on the upper (or left) edge and -1 on the lower (or right).
// Fins, bands and spots are written in (t, s), so they follow the body when it bends to swim.
public sealed class Body(Func<float, SKPoint> spine, Func<float, float> upper, Func<float, float> lower, float length)
{
    public float Length { get; } = length;

    public float Upper(float t) => upper(Math.Clamp(t, 0, 1));

    public float Lower(float t) => lower(Math.Clamp(t, 0, 1));

    public SKPoint Spine(float t) => spine(t);

    public SKPoint Normal(float t)
    {
        const float h = 0.004f;
        var a = spine(t - h);
        var b = spine(t + h);
        float dx = b.X - a.X, dy = b.Y - a.Y;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        return new SKPoint(-dy / len, dx / len);
    }

    public SKPoint At(float t, float s) => Px(t, s >= 0 ? s * Upper(t) : s * Lower(t));

    public SKPoint Px(float t, float d)
    {
        var p = spine(t);
        var n = Normal(t);
        return new SKPoint(p.X + n.X * d, p.Y + n.Y * d);
    }

    // Spine samples crowd towards both ends, where the outline turns fastest.
    private static float Ease(float u) => u * u * (3 - 2 * u);

    public SKPath Outline(int n = 120)
    {
        var pts = new List<SKPoint>();
        for (int i = 0; i <= n; i++) pts.Add(At(Ease(i / (float)n), 1));
        for (int i = n - 1; i >= 1; i--) pts.Add(At(Ease(i / (float)n), -1));
        return Shapes.Poly(pts);
    }

    public SKPath Shape(IEnumerable<(float T, float S)> pts) => Shapes.Poly(pts.Select(p => At(p.T, p.S)).ToList());

    public SKPath ShapePx(IEnumerable<(float T, float D)> pts) => Shapes.Poly(pts.Select(p => Px(p.T, p.D)).ToList());

    // A band across the body between t0 and t1 whose edges may wave; `bow` bends it towards the tail in the middle.
    public SKPath Band(float t0, float t1, float bow = 0, float sMin = -1.4f, float sMax = 1.4f, int n = 40)
    {
        var pts = new List<(float, float)>();
        for (int i = 0; i <= n; i++)
        {
            float s = sMax + (sMin - sMax) * i / n;
            pts.Add((t0 + bow * (1 - s * s), s));
        }
        for (int i = 0; i <= n; i++)
        {
            float s = sMin + (sMax - sMin) * i / n;
            pts.Add((t1 + bow * (1 - s * s), s));
        }
        return Shape(pts);
    }

    // A stripe along the body between two s-curves.
    public SKPath Stripe(float t0, float t1, Func<float, float> sA, Func<float, float> sB, int n = 48)
    {
        var pts = new List<(float, float)>();
        for (int i = 0; i <= n; i++) { float t = t0 + (t1 - t0) * i / n; pts.Add((t, sA(t))); }
        for (int i = n; i >= 0; i--) { float t = t0 + (t1 - t0) * i / n; pts.Add((t, sB(t))); }
        return Shape(pts);
    }

    public SKPath Spot(float t, float s, float r) { var p = At(t, s); return Shapes.Circle(p.X, p.Y, r); }

    // A fin standing on one edge between t0 and t1: `height(u)` is its reach in pixels, `sweep` leans it towards the tail.
    public SKPath EdgeFin(float t0, float t1, Func<float, float> height, bool upperEdge, float sweep = 0.6f, int n = 48)
    {
        float sign = upperEdge ? 1 : -1;
        var pts = new List<SKPoint>();
        for (int i = 0; i <= n; i++)
        {
            float u = i / (float)n, t = t0 + (t1 - t0) * u;
            float h = height(u);
            float edge = upperEdge ? Upper(t) : Lower(t);
            pts.Add(Px(t + sweep * h / Length, sign * (edge + h)));
        }
        for (int i = n; i >= 0; i--)
        {
            float t = t0 + (t1 - t0) * i / n;
            float edge = upperEdge ? Upper(t) : Lower(t);
            pts.Add(Px(t, sign * edge * 0.6f));
        }
        return Shapes.Poly(pts);
    }

    // Rays of an edge fin, from its base out to its rim.
    public IEnumerable<(SKPoint A, SKPoint B)> EdgeFinRays(float t0, float t1, Func<float, float> height, bool upperEdge, float sweep, int count)
    {
        float sign = upperEdge ? 1 : -1;
        for (int i = 1; i < count; i++)
        {
            float u = i / (float)count, t = t0 + (t1 - t0) * u;
            float h = height(u) * 0.92f;
            float edge = upperEdge ? Upper(t) : Lower(t);
            yield return (Px(t, sign * edge * 0.9f), Px(t + sweep * h / Length, sign * (edge + h)));
        }
    }
}
