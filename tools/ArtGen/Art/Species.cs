/*
 * Builds a fish from a spine and width curves and paints it from the side or as one frame of a
 * swimming top view. DrawSide and DrawTop take the same path: make a Body, let the subclass fill a
 * list of fins, fit the design area to the target, call Render, then draw the face over the
 * result. Render joins body and fins into one silhouette for shadow and outline, then layers back
 * fins, body and front fins. No state is kept between calls, and SideFins runs twice per DrawSide,
 * so it must give the same shapes each time.
 */
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Art.FishKit;

namespace ArtGen.Art;

// One species of the school. The side view (shop, fishing, icons) faces right; the top view (the school) faces up.
public abstract class Species
{
    protected const float L = 150;   // side view: snout to tail root, design units
    protected const float LT = 112;  // top view: snout to tail root
    /// <summary>
    /// Fixed for all frames, so the fish keeps its scale and place while the body bends; fitting
    /// each frame to its own bounds would make it jitter.
    /// </summary>
    public static readonly SKRect TopDesign = new(-64, -96, 64, 96);

    public abstract int Id { get; }
    public abstract string Name { get; }
    protected abstract FishLook Look { get; }

    /// <summary>
    /// Upper and Lower give distances from the spine as fractions of L; TopWidth gives the half
    /// width as a fraction of LT, used for both sides.
    /// </summary>
    protected abstract Profile Upper { get; }
    protected abstract Profile Lower { get; }
    protected abstract Profile TopWidth { get; }
    protected virtual float NoseRound => 0.1f;
    protected virtual float TopNoseRound => 0.2f;
    protected virtual (float T, float S, float R) Eye => (0.14f, 0.25f, 0.085f);
    protected virtual float TopEyeT => 0.13f;
    protected virtual float SwimAmp => 9f;

    protected abstract void SideFins(Body b, List<FinPart> fins);
    protected virtual void SidePattern(SKCanvas c, Body b) { }
    protected abstract void TopFins(Body b, List<FinPart> fins, float phase);
    protected virtual void TopPattern(SKCanvas c, Body b) { }

    /// <summary>
    /// Rounds the snout with a quarter circle: 0 at t = 0, about 0.87 at half of r, and 1 from r
    /// onward. An r of zero or less turns the rounding off and also avoids the division.
    /// </summary>
    private static float NoseFactor(float t, float r) => r <= 0 ? 1 : MathF.Sqrt(1 - MathF.Pow(1 - MathF.Min(t / r, 1), 2));

    /// <summary>
    /// The spine is a straight line from x = 75 at the snout to -75 at the tail root, so the fish
    /// faces right.
    /// </summary>
    protected Body SideBody() => new(
        t => new SKPoint(L / 2 - t * L, 0),
        t => L * Upper[t] * NoseFactor(t, NoseRound),
        t => L * Lower[t] * NoseFactor(t, NoseRound),
        L);

    protected Body TopBody(float phase) => new(
        t =>
        {
            float k = t + 0.1f;
            // At t = 0 the factor k * k is 0.01 and the second sine cancels the first, so the
            // snout stays at x = 0. The swing grows to 1.21 times SwimAmp at the tail root, and
            // the 2.6 * t lag makes the bend travel toward the tail.
            return new SKPoint(SwimAmp * (k * k * MathF.Sin(phase - 2.6f * t) - 0.01f * MathF.Sin(phase)), -82 + t * LT);
        },
        t => LT * TopWidth[t] * NoseFactor(t, TopNoseRound),
        t => LT * TopWidth[t] * NoseFactor(t, TopNoseRound),
        LT);

    public SKRect SideBounds()
    {
        var b = SideBody();
        var fins = new List<FinPart>();
        SideFins(b, fins);
        var sil = Silhouette(b, fins);
        var r = sil.Bounds;
        // The outline stroke reaches 3.2 units beyond the silhouette, so this leaves 2 units to
        // spare on each side.
        r.Inflate(Outline + 2, Outline + 2);
        return r;
    }

    private const float Outline = 3.2f;

    public void DrawSide(SKCanvas c, SKRect target, float shadow)
    {
        var b = SideBody();
        var fins = new List<FinPart>();
        SideFins(b, fins);
        c.Save();
        Sprite.Fit(c, SideBounds(), target);
        Render(c, b, fins, false, shadow, Outline);
        SideFace(c, b);
        c.Restore();
    }

    public void DrawTop(SKCanvas c, SKRect target, int frame)
    {
        // Four frames make one full swim cycle, a quarter turn apart, so frame 4 has the same pose
        // as frame 0.
        float phase = frame * MathF.Tau / 4;
        var b = TopBody(phase);
        var fins = new List<FinPart>();
        TopFins(b, fins, phase);
        c.Save();
        Sprite.Fit(c, TopDesign, target);
        Render(c, b, fins, true, 0.45f, 3.4f);
        TopFace(c, b);
        c.Restore();
    }

    private static SKPath Silhouette(Body b, List<FinPart> fins)
    {
        var sil = b.Outline();
        // Front fins count as well, so one unbroken outline runs around the whole fish.
        foreach (var f in fins) sil = Shapes.Union(sil, f.Path);
        return sil;
    }

    private void Render(SKCanvas c, Body b, List<FinPart> fins, bool top, float shadow, float ow)
    {
        var look = Look;
        var body = b.Outline();
        var sil = Silhouette(b, fins);
        // A shadow of 0 skips both layers: an offset drop shadow and a tighter dark halo around
        // the outline.
        if (shadow > 0)
        {
            var dy = top ? 2.5f : 6f;
            c.DrawPath(Shapes.Moved(sil, 0, dy), Pt.Blurred(Col.Abyss.A(0.3f * shadow), top ? 3 : 6));
            c.DrawPath(Shapes.StrokeOutline(sil, ow * 2 + 4), Pt.Blurred(Col.Abyss.A(0.22f * shadow), 3));
        }
        // The stroke is centred on the edge, so twice the width leaves ow visible outside; the
        // fill and the parts painted later cover the inner half.
        c.DrawPath(sil, Pt.Stroke(look.Outline, ow * 2));
        c.DrawPath(sil, Pt.Fill(look.Outline));
        foreach (var f in fins) if (!f.Front) DrawFin(c, f, look, ow);
        // Comes between the two fin passes, so the body hides the roots of the back fins while
        // front fins lie over it.
        DrawBody(c, b, body, top, ow);
        foreach (var f in fins) if (f.Front) DrawFin(c, f, look, ow);
    }

    private static void DrawFin(SKCanvas c, FinPart f, FishLook look, float ow)
    {
        c.DrawPath(f.Path, Pt.Shader(Pt.Linear(f.From.X, f.From.Y, f.To.X, f.To.Y, f.Inner, f.Outer)));
        c.Save();
        // Keeps rays, decor, edge and highlight inside the fin. The clip is undone before the
        // final outline, which would otherwise lose its outer half.
        c.ClipPath(f.Path, SKClipOperation.Intersect, true);
        using (var ray = Pt.Stroke(f.Outer.Dark(0.35f).A(0.45f), ow * 0.42f))
            foreach (var (a, bb) in f.Rays) c.DrawLine(a, bb, ray);
        f.Decor?.Invoke(c);
        if (f.Edge is { } edge) c.DrawPath(f.Path, Pt.Stroke(edge, f.EdgeWidth));
        // Subtracting a copy moved 2.5 units down leaves a thin strip along the upward-facing
        // edges, which becomes the highlight.
        var up = Shapes.Minus(f.Path, Shapes.Moved(f.Path, 0, 2.5f));
        c.DrawPath(up, Pt.Blurred(SKColors.White.A(0.35f), 0.8f));
        c.Restore();
        // fins lying over the body get a lighter edge, so they read as thin membranes rather than stickers
        c.DrawPath(f.Path, Pt.Stroke(look.Outline.A(f.Front ? 0.45f : 0.85f), ow * (f.Front ? 0.4f : 0.55f)));
    }

    private void DrawBody(SKCanvas c, Body b, SKPath body, bool top, float ow)
    {
        var look = Look;
        if (top)
        {
            var l = b.At(0.4f, 1);
            var r = b.At(0.4f, -1);
            c.DrawPath(body, Pt.Shader(Pt.Linear(l.X, l.Y, r.X, r.Y,
                [look.Back.Light(0.05f), look.Back.Light(0.18f), look.Back, look.Back.Dark(0.25f)], [0f, 0.35f, 0.6f, 1f])));
        }
        else
        {
            var u = b.At(0.4f, 1);
            var d = b.At(0.4f, -1);
            c.DrawPath(body, Pt.Shader(Pt.Linear(u.X, u.Y, d.X, d.Y,
                [look.Back.Dark(0.12f), look.Back, Col.Mix(look.Back, look.Belly, 0.55f), look.Belly], [0f, 0.3f, 0.62f, 1f])));
        }
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        // The pattern goes over the base gradient but under the shading, inside the clip, so
        // subclasses may overshoot the body and their markings are still lit like the rest.
        if (top) TopPattern(c, b); else SidePattern(c, b);

        float rim = top ? 5 : 7;
        float lx = top ? rim * 0.7f : 0, ly = rim;
        // Moving the copy up leaves a dark strip along the lower edge; in the top view it also
        // moves 3.5 units left, so the shade falls at the lower right. The lit strip below uses
        // the opposite shift, which places the light above, or at the upper left.
        var shade = Shapes.Minus(body, Shapes.Moved(body, top ? -lx : 0, -ly));
        c.DrawPath(shade, Pt.Blurred(Col.Abyss.A(0.32f), rim * 0.45f));
        var lit = Shapes.Minus(body, Shapes.Moved(body, lx, ly * 0.7f));
        c.DrawPath(lit, Pt.Blurred(SKColors.White.A(0.5f), rim * 0.2f));
        if (top)
            c.DrawPath(b.Stripe(0.1f, 0.8f, t => 0.55f, t => 0.1f), Pt.Blurred(SKColors.White.A(0.28f), 3f));
        else
            c.DrawPath(b.Stripe(0.1f, 0.75f, t => 0.82f, t => 0.45f), Pt.Blurred(SKColors.White.A(0.3f), 5f));
        c.Restore();
        c.DrawPath(body, Pt.Stroke(look.Outline.A(0.9f), ow * 0.6f));
    }

    /// <summary>
    /// Runs after Render and outside the body clip, so the face lies over front fins too.
    /// </summary>
    protected virtual void SideFace(SKCanvas c, Body b)
    {
        var (et, es, er) = Eye;
        float r = er * L;
        var look = Look;
        // gill
        var gill = Shapes.Smooth([b.At(et + 0.1f, 0.6f), b.At(et + 0.14f, 0.05f), b.At(et + 0.1f, -0.55f)], false);
        c.DrawPath(gill, Pt.Stroke(look.Outline.A(0.35f), 2.2f));
        // blush keeps the face friendly
        var cheek = b.At(et + 0.02f, es - 0.55f);
        c.DrawOval(cheek.X, cheek.Y, r * 0.7f, r * 0.42f, Pt.Blurred(Col.Hex(0xFF6B8A).A(0.35f), 2.5f));
        DrawEye(c, b.At(et, es), r, look.Outline, 0.12f);
        var m0 = b.At(0.012f, -0.1f);
        var m1 = b.At(0.05f, -0.28f);
        var mouth = Shapes.Smooth([m0, new SKPoint((m0.X + m1.X) / 2 + 1, m1.Y + 1), m1], false);
        c.DrawPath(mouth, Pt.Stroke(look.Outline.A(0.8f), 2.2f));
    }

    protected virtual void TopFace(SKCanvas c, Body b)
    {
        float r = 7.2f;
        foreach (var s in new[] { 0.78f, -0.78f })
        {
            var p = b.At(TopEyeT, s);
            DrawEye(c, p, r, Look.Outline, 0f);
        }
    }

    public static void DrawEye(SKCanvas c, SKPoint p, float r, SKColor rimColor, float forward)
    {
        c.DrawCircle(p.X, p.Y, r + r * 0.2f, Pt.Fill(rimColor));
        c.DrawCircle(p.X, p.Y, r, Pt.Shader(Pt.Radial(p.X - r * 0.3f, p.Y - r * 0.3f, r * 1.4f, SKColors.White, Col.Hex(0xD7E6F0))));
        // Shifts the pupil toward +x, the snout side in the side view. A forward of 0.12 moves it
        // 0.264 r, and with its radius of 0.64 r it still fits inside the white.
        float px = p.X + r * forward * 2.2f, py = p.Y + r * 0.05f;
        float pr = r * 0.64f;
        c.DrawCircle(px, py, pr, Pt.Shader(Pt.Radial(px, py + pr * 0.3f, pr, Col.Hex(0x233A6B), Col.Hex(0x0A1226))));
        c.DrawCircle(px - pr * 0.35f, py - pr * 0.4f, pr * 0.36f, Pt.Fill(SKColors.White));
        c.DrawCircle(px + pr * 0.35f, py + pr * 0.35f, pr * 0.15f, Pt.Fill(SKColors.White.A(0.8f)));
    }

    // --- helpers shared by the species ---

    protected static Func<float, float> Hump(float h, float peak = 0.5f, float p = 1f) =>
        u => h * MathF.Pow(MathF.Max(0, u < peak ? MathF.Sin(u / peak * MathF.PI / 2) : MathF.Cos((u - peak) / (1 - peak) * MathF.PI / 2)), p);

    protected FinPart Pectoral(Body b, float t, float s, float len, float angleFromBack, float spread, SKColor inner, SKColor outer, bool front = true, int rays = 5)
    {
        // The fin angle is measured from the body's backward direction at t, so the fin turns with
        // the spine.
        float back = BackAngle(b, t);
        // front pectorals are drawn bigger and see-through so they read as fins, not patches
        if (front) { len *= 1.35f; inner = inner.A(0.75f); outer = outer.Light(0.2f).A(0.6f); }
        return Fan(b.At(t, s), back + angleFromBack, len, spread, len * 0.14f, inner, outer, rays, front, 0.3f);
    }

    // The pair of pectoral fins seen from above, beating with the swim phase.
    protected void TopPectorals(Body b, List<FinPart> fins, float phase, float t, float len, float spread, SKColor inner, SKColor outer, float angle = 58, int rays = 4)
    {
        // swept back like leaves, so from above they read as fins rather than ears
        float flap = 14 * MathF.Sin(phase + 0.8f);
        // These adjustments apply to the caller's values: a length of 20 becomes 29, a spread of
        // 40 becomes 28, and the default angle of 58 becomes 40.6 before the flap.
        t += 0.03f;
        len *= 1.45f;
        spread *= 0.7f;
        float back = BackAngle(b, t);
        fins.Add(Fan(b.At(t, 0.75f), back + angle * 0.7f + flap, len, spread, len * 0.16f, inner, outer.A(0.85f), rays, false, 0.45f));
        // Mirrors the first fin by negating both the angle and the flap, so the pair opens and
        // closes together.
        fins.Add(Fan(b.At(t, -0.75f), back - angle * 0.7f - flap, len, spread, len * 0.16f, inner, outer.A(0.85f), rays, false, 0.45f));
    }
}
