/*
 * Paints creature parts straight onto the caller's canvas: bodies, fins, eyes, sleep bubbles,
 * spots and glows. A mirrored outline from Sym can go to Solid, which lays down outline, fill,
 * pattern and light in that order. The painters keep no state between calls, so the order in which
 * a caller runs them decides what covers what. Spots suits the pattern callback of Solid, whose
 * clip trims circles that hang over the edge.
 */
using ArtGen.Core;
using SkiaSharp;

namespace ArtGen.Art;

// Shading and small pieces shared by the big top-down creatures.
public static class TopDown
{
    // A closed outline, symmetric about x = 0, through the given right-hand points (top to bottom).
    public static SKPath Sym(params (float X, float Y)[] right)
    {
        var pts = new List<SKPoint>();
        foreach (var (x, y) in right) pts.Add(new SKPoint(x, y));
        // Walks back up the points to close the loop on the left. Points on the axis are skipped,
        // since their mirror would double them: (0,-10), (5,0), (0,10) gains only (-5,0).
        for (int i = right.Length - 1; i >= 0; i--)
            if (right[i].X > 0.01f) pts.Add(new SKPoint(-right[i].X, right[i].Y));
        return Shapes.Smooth(pts);
    }

    public static void Solid(SKCanvas c, SKPath p, SKColor back, SKColor edge, SKColor outline, float ow = 3.5f, Action<SKCanvas>? pattern = null, bool outlineFirst = true)
    {
        var r = p.Bounds;
        // The stroke is centred on the edge and the fill hides its inner half, so a width of ow *
        // 2 leaves ow showing. With outlineFirst false, only the thin line at the end is drawn.
        if (outlineFirst) c.DrawPath(p, Pt.Stroke(outline, ow * 2));
        c.DrawPath(p, Pt.Shader(Pt.Linear(r.Left, 0, r.Right, 0,
            [edge, back.Light(0.12f), back, edge.Dark(0.15f)], [0f, 0.38f, 0.62f, 1f])));
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        // Runs inside the clip and before the shading, so markings stay within the body and are
        // shaded with it. A pattern that calls Save must also call Restore, or the Restore below
        // pops its state and leaves the clip on.
        pattern?.Invoke(c);
        // Subtracting a copy moved up and left leaves a crescent along the lower right edge. The
        // lit crescent below uses the opposite move and falls on the upper left.
        var shade = Shapes.Minus(p, Shapes.Moved(p, -5, -6));
        c.DrawPath(shade, Pt.Blurred(Col.Abyss.A(0.35f), 3));
        var lit = Shapes.Minus(p, Shapes.Moved(p, 3, 4));
        c.DrawPath(lit, Pt.Blurred(SKColors.White.A(0.45f), 1.2f));
        c.DrawOval(r.MidX - r.Width * 0.12f, r.Top + r.Height * 0.35f, r.Width * 0.16f, r.Height * 0.22f, Pt.Blurred(SKColors.White.A(0.18f), r.Width * 0.06f));
        c.Restore();
        c.DrawPath(p, Pt.Stroke(outline.A(0.9f), ow * 0.7f));
    }

    public static void Fin(SKCanvas c, SKPath p, SKColor inner, SKColor outer, SKColor outline, SKPoint from, SKPoint to, int rays = 0, float ow = 3.5f)
    {
        c.DrawPath(p, Pt.Stroke(outline, ow * 2));
        c.DrawPath(p, Pt.Shader(Pt.Linear(from.X, from.Y, to.X, to.Y, inner, outer)));
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        // The loop starts at 1, so 0 or 1 rays draw nothing and 5 draw four lines.
        using (var ray = Pt.Stroke(outer.Dark(0.3f).A(0.4f), 1.6f))
            for (int i = 1; i < rays; i++)
            {
                float k = i / (float)rays;
                var a = FishKit.Lerp(from, to, 0.05f);
                var bounds = p.Bounds;
                // Tips spread over the width at the height of to, then gather 30% towards it: with
                // bounds 0 to 100 and to.X at 50, k = 0.2 gives x 20, then 29.
                var tip = new SKPoint(FishKit.Lerp(bounds.Left, bounds.Right, k), to.Y);
                c.DrawLine(a, FishKit.Lerp(tip, to, 0.3f), ray);
            }
        c.DrawPath(Shapes.Minus(p, Shapes.Moved(p, 2, 3)), Pt.Blurred(SKColors.White.A(0.4f), 1));
        c.Restore();
        c.DrawPath(p, Pt.Stroke(outline.A(0.9f), ow * 0.6f));
    }

    public static void AngryEye(SKCanvas c, float x, float y, float r, SKColor lid, bool leftSide)
    {
        Species.DrawEye(c, new SKPoint(x, y), r, Col.Abyss, 0);
        // a slanted brow makes the predator read as a threat at a glance
        float dir = leftSide ? 1 : -1;
        // The lower edge drops towards +x when leftSide is true and is mirrored otherwise. At r =
        // 10 it runs from 12.5 above the eye's centre to 3.5 above, so it must come after the eye
        // it partly covers.
        var brow = Shapes.Poly([new(x - r * 1.3f * dir, y - r * 1.25f), new(x + r * 1.3f * dir, y - r * 0.35f), new(x + r * 1.3f * dir, y - r * 1.4f), new(x - r * 1.3f * dir, y - r * 1.6f)]);
        c.DrawPath(brow, Pt.Fill(lid));
        c.DrawLine(x - r * 1.3f * dir, y - r * 1.25f, x + r * 1.3f * dir, y - r * 0.35f, Pt.Stroke(Col.Abyss, r * 0.3f));
    }

    public static void SleepyEye(SKCanvas c, float x, float y, float r, SKColor lid)
    {
        c.DrawCircle(x, y, r * 1.15f, Pt.Fill(Col.Abyss));
        c.DrawCircle(x, y, r, Pt.Shader(Pt.Radial(x - r * 0.3f, y - r * 0.4f, r * 1.5f, lid.Light(0.35f), lid)));
        var lidLine = Shapes.Build(b => { b.MoveTo(x - r * 0.75f, y + r * 0.05f); b.QuadTo(x, y + r * 0.7f, x + r * 0.75f, y + r * 0.05f); });
        c.DrawPath(lidLine, Pt.Stroke(Col.Abyss, r * 0.26f));
        using var lash = Pt.Stroke(Col.Abyss, r * 0.18f);
        for (int i = -1; i <= 1; i++)
        {
            // The lid curve hangs lowest in the middle, about 0.375r below the centre, so the
            // middle lash starts a little lower than the outer two, which also lean outwards.
            float lx = x + i * r * 0.45f, ly = y + r * 0.33f + (i == 0 ? r * 0.05f : 0);
            c.DrawLine(lx, ly, lx + i * r * 0.22f, ly + r * 0.35f, lash);
        }
        c.DrawOval(x - r * 0.25f, y - r * 0.45f, r * 0.35f, r * 0.18f, Pt.Fill(SKColors.White.A(0.5f)));
    }

    // Sleep bubbles with a Z inside each.
    public static void Zzz(SKCanvas c, float x, float y, float size)
    {
        var spots = new[] { (0f, 0f, 1f), (size * 1.1f, -size * 1.3f, 1.3f), (size * 2.5f, -size * 2.9f, 1.6f) };
        foreach (var (dx, dy, k) in spots)
        {
            float r = size * 0.55f * k, cx = x + dx, cy = y + dy;
            c.DrawCircle(cx, cy, r, Pt.Shader(Pt.Radial(cx, cy, r, SKColors.White.A(0.15f), SKColors.White.A(0.35f), SKColors.White.A(0.75f))));
            c.DrawCircle(cx, cy, r, Pt.Stroke(Col.Hex(0x1D4E7A).A(0.6f), 2));
            float z = r * 0.45f;
            var zig = Shapes.Poly([new(cx - z, cy - z), new(cx + z, cy - z), new(cx - z, cy + z), new(cx + z, cy + z)], false);
            c.DrawPath(zig, Pt.Stroke(Col.Hex(0x1D4E7A), r * 0.3f));
            c.DrawPath(zig, Pt.Stroke(SKColors.White, r * 0.14f));
            c.DrawCircle(cx - r * 0.45f, cy - r * 0.45f, r * 0.16f, Pt.Fill(SKColors.White));
        }
    }

    public static void Spots(SKCanvas c, SKRect area, int count, float rMin, float rMax, SKColor color, ulong seed)
    {
        // Each circle draws x, y and radius from the generator in that order, so reordering the
        // arguments would change the whole pattern for a seed. Only centres are kept inside the
        // area.
        var rng = new Rng(seed);
        for (int i = 0; i < count; i++)
            c.DrawCircle(rng.Range(area.Left, area.Right), rng.Range(area.Top, area.Bottom), rng.Range(rMin, rMax), Pt.Fill(color));
    }

    public static void Glow(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        c.DrawCircle(cx, cy, r, Pt.Shader(Pt.Radial(cx, cy, r, [color.A(0.55f), color.A(0.22f), color.A(0)], [0f, 0.55f, 1f])));
    }
}
