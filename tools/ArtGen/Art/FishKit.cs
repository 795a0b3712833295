/*
 * Builds the geometry of fish fins and draws nothing itself. Tail and Edge work in body
 * coordinates, with t running along the spine and an offset to either side, and let Body turn them
 * into pixels; Fan works directly in pixels around a root point. Each returns a FinPart holding
 * the outline, two colours, the points they belong to and the ray lines, which the caller may
 * still decorate before drawing.
 */
using ArtGen.Core;
using SkiaSharp;

namespace ArtGen.Art;

public enum TailKind { Fan, Round, Forked, Crescent, Veil, Pointed }

/// <summary>
/// Path, colours and end points are fixed at construction and Front at initialisation, but Rays can
/// be added to and Decor, Edge and EdgeWidth set after a builder has returned the part.
/// </summary>
public sealed class FinPart(SKPath path, SKColor inner, SKColor outer, SKPoint from, SKPoint to)
{
    public SKPath Path { get; } = path;
    public SKColor Inner { get; } = inner;
    public SKColor Outer { get; } = outer;
    public SKPoint From { get; } = from;
    public SKPoint To { get; } = to;
    public List<(SKPoint A, SKPoint B)> Rays { get; } = [];
    public bool Front { get; init; }
    public Action<SKCanvas>? Decor { get; set; }
    public SKColor? Edge { get; set; }
    public float EdgeWidth { get; set; } = 7;
}

public sealed record FishLook(SKColor Back, SKColor Belly, SKColor Outline, SKColor Fin, SKColor FinEdge);

public static class FishKit
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(Lerp(a.X, b.X, t), Lerp(a.Y, b.Y, t));

    // A tail fin rooted at the end of the spine; length and span in pixels.
    public static FinPart Tail(Body b, TailKind kind, float len, float span, SKColor inner, SKColor outer, int rays = 7, float depth = 0.5f)
    {
        // The root half-width follows the wider side of the body's end. Pixels become t by
        // dividing by b.Length: a 40 px tail on a 100 px body ends at t = 1.4. Starting at 0.95
        // tucks the root into the body.
        float w1 = MathF.Max(b.Upper(1), b.Lower(1));
        float ta = 0.95f, tEnd = 1 + len / b.Length;
        float notch = depth * len / b.Length;
        var top = new List<(float T, float D)>();
        const int n = 24;
        for (int i = 0; i <= n; i++)
        {
            float u = i / (float)n;
            // Flare blends from the root half-width (0) to the full span (1). Pointed peaks at 0.8
            // when u is 0.6, then returns to 0, which is the root half-width again.
            float flare = kind switch
            {
                TailKind.Fan or TailKind.Round => MathF.Pow(MathF.Sin(u * MathF.PI / 2), 0.7f),
                TailKind.Veil => MathF.Sin(u * MathF.PI / 2),
                TailKind.Pointed => u < 0.6f ? u / 0.6f * 0.8f : 0.8f - (u - 0.6f) / 0.4f * 0.8f,
                _ => MathF.Pow(u, 1.25f),
            };
            float t = Lerp(ta, tEnd, u);
            top.Add((t, Lerp(w1 * 0.85f, span, flare)));
        }
        var end = new List<(float T, float D)>();
        // Walks the trailing edge from upper to lower corner, leaving out both corners because the
        // side lists already hold them. Positive dt bulges outwards and negative dt cuts in: with
        // tEnd 1.4 and depth 0.5, a Forked tail's middle sits at 1.4 - 0.2 = 1.2.
        for (int i = 1; i < n; i++)
        {
            float v = 1 - 2 * i / (float)n;
            float a = MathF.Abs(v);
            float dt = kind switch
            {
                TailKind.Fan => 0.06f * len / b.Length * (1 - v * v),
                TailKind.Round => 0.22f * len / b.Length * MathF.Sqrt(MathF.Max(0, 1 - v * v)),
                TailKind.Forked => -notch * (1 - a),
                TailKind.Crescent => -notch * MathF.Sqrt(MathF.Max(0, 1 - v * v)),
                TailKind.Veil => -notch * (1 - a) * 0.7f + 0.05f * MathF.Sin(v * 9) * len / b.Length,
                _ => 0f,
            };
            float d = kind == TailKind.Pointed ? 0 : span * v;
            end.Add((tEnd + dt, d));
        }
        var pts = new List<(float T, float D)>(top);
        if (kind != TailKind.Pointed) pts.AddRange(end);
        // The lower side is the upper one mirrored and read backwards, so the points form one
        // continuous loop.
        for (int i = top.Count - 1; i >= 0; i--) pts.Add((top[i].T, -top[i].D));
        var path = Shapes.Rounded(b.ShapePx(pts), kind is TailKind.Forked or TailKind.Crescent ? span * 0.06f : span * 0.2f);
        var part = new FinPart(path, inner, outer, b.Spine(0.97f), b.Spine(tEnd));
        for (int i = 0; i < rays; i++)
        {
            // Each ray takes the middle of its slot, so seven rays start at v = 6/7, and it stops
            // short of the trailing edge. For Pointed the edge samples all lie on the centre line,
            // so the rays converge there.
            float v = 1 - 2 * (i + 0.5f) / rays;
            var e = end.Count > 0 ? end[Math.Clamp((int)((1 - v) / 2 * end.Count), 0, end.Count - 1)] : (T: tEnd, D: 0f);
            part.Rays.Add((b.Px(1.0f, v * w1 * 0.5f), b.Px(Lerp(1, e.T, 0.9f), e.D * 0.92f)));
        }
        return part;
    }

    public static FinPart Edge(Body b, float t0, float t1, Func<float, float> height, bool upper, float sweep,
        SKColor inner, SKColor outer, int rays = 6, bool front = false)
    {
        var path = Shapes.Rounded(b.EdgeFin(t0, t1, height, upper, sweep), 3);
        float tm = (t0 + t1) / 2, sign = upper ? 1 : -1;
        var part = new FinPart(path, inner, outer, b.At(tm, sign * 0.8f), b.Px(tm, sign * ((upper ? b.Upper(tm) : b.Lower(tm)) + height(0.5f))))
        {
            Front = front,
        };
        // The rays need the same range, height and sweep as the outline above, or they would not
        // fit the fin.
        part.Rays.AddRange(b.EdgeFinRays(t0, t1, height, upper, sweep, rays));
        return part;
    }

    // A fan-shaped fin rooted at `root`, pointing along `dirDeg` (screen degrees, clockwise from +x).
    public static FinPart Fan(SKPoint root, float dirDeg, float len, float spreadDeg, float rootHalf,
        SKColor inner, SKColor outer, int rays = 5, bool front = true, float roundness = 0.15f)
    {
        var pts = new List<SKPoint>();
        float d = dirDeg * MathF.PI / 180, sp = spreadDeg * MathF.PI / 180;
        var perp = new SKPoint(-MathF.Sin(d), MathF.Cos(d));
        pts.Add(new SKPoint(root.X + perp.X * rootHalf, root.Y + perp.Y * rootHalf));
        const int n = 16;
        for (int i = 0; i <= n; i++)
        {
            float v = i / (float)n, a = d + sp * (v - 0.5f);
            // The radius is full length in the middle and drops to 1 - roundness at both sides,
            // 85% by default.
            float r = len * (1 - roundness + roundness * MathF.Sin(v * MathF.PI));
            pts.Add(new SKPoint(root.X + MathF.Cos(a) * r, root.Y + MathF.Sin(a) * r));
        }
        pts.Add(new SKPoint(root.X - perp.X * rootHalf, root.Y - perp.Y * rootHalf));
        var path = Shapes.Rounded(Shapes.Poly(pts), len * 0.12f);
        var part = new FinPart(path, inner, outer, root, new SKPoint(root.X + MathF.Cos(d) * len, root.Y + MathF.Sin(d) * len)) { Front = front };
        // Starting at 1 leaves out the fin's own sides, so rays = 5 gives four lines, whereas Tail
        // draws exactly the number asked for.
        for (int i = 1; i < rays; i++)
        {
            float a = d + sp * (i / (float)rays - 0.5f);
            part.Rays.Add((root, new SKPoint(root.X + MathF.Cos(a) * len * 0.88f, root.Y + MathF.Sin(a) * len * 0.88f)));
        }
        return part;
    }

    // Screen angle, in degrees, of the direction from the head towards the tail at t.
    public static float BackAngle(Body b, float t)
    {
        var p = b.Spine(t);
        // A step of 0.01 stands in for the tangent, so t = 1 reads the spine slightly past its
        // end. The result can go straight into Fan as dirDeg.
        var q = b.Spine(t + 0.01f);
        return MathF.Atan2(q.Y - p.Y, q.X - p.X) * 180 / MathF.PI;
    }
}
