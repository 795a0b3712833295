/*
 * Paints twelve national flags as small framed pictures. Write pairs each file name with a
 * painter, and Framed clips to a rounded rectangle, calls the painter and then lays a sheen, a
 * shade and a thin rim over the result. Painters therefore just fill the rectangle they receive
 * and leave corners and gloss to Framed. They share helpers for bands and stars, and UnionJack
 * serves both as a whole flag and as the corner of Australia's.
 */
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Core.Shapes;

namespace ArtGen.Art;

// Simplified, recognisable flags in a soft rounded frame.
public static class Flags
{
    /// <summary>
    /// A 140 × 80 flag area inside the 160 × 100 image. The margins leave room for the 5 px of
    /// border outside it and for the shadow, which falls 4 px lower.
    /// </summary>
    private static readonly SKRect Area = new(10, 9, 150, 89);

    public static void Write(Assets a)
    {
        var flags = new (string Name, Action<SKCanvas, SKRect> Paint)[]
        {
            ("China", China), ("United States", Usa), ("United Kingdom", (c, r) => UnionJack(c, r)), ("Japan", Japan),
            ("South Korea", Korea), ("Germany", (c, r) => HBands(c, r, [1, 1, 1], Col.Hex(0x1A1A1A), Col.Hex(0xDD0000), Col.Hex(0xFFCE00))),
            ("France", (c, r) => VBands(c, r, [1, 1, 1], Col.Hex(0x0055A4), Col.Hex(0xFFFFFF), Col.Hex(0xEF4135))),
            ("Brazil", Brazil), ("India", India), ("Canada", Canada), ("Australia", Australia), ("Spain", Spain),
        };
        // The name goes into the path unchanged, spaces included, so renaming an entry renames its
        // image.
        foreach (var (name, paint) in flags)
            a.Png($"ChangeUI/State/{name}", 160, 100, c => Framed(c, paint), "ChangeUI/State");
    }

    private static void Framed(SKCanvas c, Action<SKCanvas, SKRect> paint)
    {
        var frame = RoundRect(Area, 12);
        c.DrawPath(Moved(frame, 0, 4), Pt.Blurred(Col.Abyss.A(0.35f), 4));
        // Half of this 10 px stroke lies inside the frame and is covered by the flag, leaving a 5
        // px border.
        c.DrawPath(frame, Pt.Stroke(UiKit.Light, 10));
        c.Save();
        // The clip has to be in place before the painter runs, since painters fill square corners
        // and may overshoot. It is lifted before the last thin stroke, which would otherwise lose
        // its outer half.
        c.ClipPath(frame, SKClipOperation.Intersect, true);
        paint(c, Area);
        // a soft sheen and a gentle shade keep the flags in the glossy family
        c.DrawRect(new SKRect(Area.Left, Area.Top, Area.Right, Area.MidY), Pt.Shader(Pt.Linear(0, Area.Top, 0, Area.MidY, SKColors.White.A(0.3f), SKColors.White.A(0))));
        // Subtracting the frame moved up by 5 leaves a sliver along the bottom edge, which becomes
        // the shade.
        c.DrawPath(Minus(frame, Moved(frame, 0, -5)), Pt.Blurred(Col.Abyss.A(0.25f), 2));
        c.Restore();
        c.DrawPath(frame, Pt.Stroke(Col.Hex(0x9AB8D0), 1.5f));
    }

    /// <summary>
    /// Weights are relative: [1, 2, 1] on a height of 80 gives bands of 20, 40 and 20. Each colour
    /// needs a weight at the same index.
    /// </summary>
    private static void HBands(SKCanvas c, SKRect r, float[] weights, params SKColor[] colors)
    {
        float total = weights.Sum(), y = r.Top;
        for (int i = 0; i < colors.Length; i++)
        {
            float h = r.Height * weights[i] / total;
            // The extra half pixel lies under the next band and hides the seam, while y advances
            // by the exact height so the overlap does not add up.
            c.DrawRect(new SKRect(r.Left, y, r.Right, y + h + 0.5f), Pt.Fill(colors[i]));
            y += h;
        }
    }

    /// <summary>
    /// The same scheme as HBands turned sideways: [1, 2, 1] on a width of 140 gives 35, 70 and 35.
    /// </summary>
    private static void VBands(SKCanvas c, SKRect r, float[] weights, params SKColor[] colors)
    {
        float total = weights.Sum(), x = r.Left;
        for (int i = 0; i < colors.Length; i++)
        {
            float w = r.Width * weights[i] / total;
            c.DrawRect(new SKRect(x, r.Top, x + w + 0.5f, r.Bottom), Pt.Fill(colors[i]));
            x += w;
        }
    }

    /// <summary>
    /// The default rot of -90 points a tip straight up, as screen angles run clockwise from +x. The
    /// inner radius is given as a fraction of r.
    /// </summary>
    private static void StarAt(SKCanvas c, float x, float y, float r, SKColor color, float rot = -90, int points = 5, float inner = 0.4f) =>
        c.DrawPath(Star(x, y, r, r * inner, points, rot), Pt.Fill(color));

    private static void China(SKCanvas c, SKRect r)
    {
        c.DrawRect(r, Pt.Fill(Col.Hex(0xDE2910)));
        // The flag is laid out on a grid of 30 by 20 units. Positions use both units, but star
        // sizes use v alone so that the stars stay regular.
        float u = r.Width / 30, v = r.Height / 20;
        var yellow = Col.Hex(0xFFDE00);
        StarAt(c, r.Left + 5 * u, r.Top + 5 * v, 3 * v, yellow);
        foreach (var (x, y) in new[] { (10f, 2f), (12f, 4f), (12f, 7f), (10f, 9f) })
        {
            // The angle from the small star to the large one at (5, 5), so that one tip points at
            // it: the star at (10, 2) gets about 149 degrees.
            float ang = MathF.Atan2(5 - y, 5 - x) * 180 / MathF.PI;
            StarAt(c, r.Left + x * u, r.Top + y * v, v, yellow, ang);
        }
    }

    private static void Usa(SKCanvas c, SKRect r)
    {
        for (int i = 0; i < 13; i++)
        {
            float h = r.Height / 13;
            c.DrawRect(new SKRect(r.Left, r.Top + i * h, r.Right, r.Top + (i + 1) * h + 0.5f), Pt.Fill(i % 2 == 0 ? Col.Hex(0xB22234) : SKColors.White));
        }
        // The height is seven of the thirteen stripes, so the lower edge meets a stripe boundary.
        var canton = new SKRect(r.Left, r.Top, r.Left + r.Width * 0.42f, r.Top + r.Height * 7 / 13);
        c.DrawRect(canton, Pt.Fill(Col.Hex(0x3C3B6E)));
        for (int j = 0; j < 5; j++)
        for (int i = 0; i < 6; i++)
        {
            // Odd rows are shifted by half a column, which would put their sixth star on the
            // canton's right edge, so they hold five.
            if (j % 2 == 1 && i == 5) continue;
            float x = canton.Left + canton.Width * (i + 0.5f + (j % 2) * 0.5f) / 6, y = canton.Top + canton.Height * (j + 0.5f) / 5;
            StarAt(c, x, y, 2.6f, SKColors.White);
        }
    }

    private static void UnionJack(SKCanvas c, SKRect r)
    {
        c.Save();
        // The ends of the diagonals stick out of the rectangle. The clip matters most for
        // Australia, where the rest of the flag surrounds this one.
        c.ClipRect(r);
        c.DrawRect(r, Pt.Fill(Col.Hex(0x012169)));
        // Line widths all derive from the height, so the design scales: at 40 px high the white
        // diagonals are 8 px wide.
        float h = r.Height;
        using var white = Pt.Stroke(SKColors.White, h * 0.2f);
        white.StrokeCap = SKStrokeCap.Butt;
        using var red = Pt.Stroke(Col.Hex(0xC8102E), h * 0.07f);
        red.StrokeCap = SKStrokeCap.Butt;
        c.DrawLine(r.Left, r.Top, r.Right, r.Bottom, white);
        c.DrawLine(r.Right, r.Top, r.Left, r.Bottom, white);
        c.DrawLine(r.Left, r.Top, r.Right, r.Bottom, red);
        c.DrawLine(r.Right, r.Top, r.Left, r.Bottom, red);
        // The upright crosses go over the diagonals, white before red. The white arms are 0.34 of
        // the height wide and the red 0.2, leaving a white edge of 0.07 on each side.
        c.DrawRect(new SKRect(r.MidX - h * 0.17f, r.Top, r.MidX + h * 0.17f, r.Bottom), Pt.Fill(SKColors.White));
        c.DrawRect(new SKRect(r.Left, r.MidY - h * 0.17f, r.Right, r.MidY + h * 0.17f), Pt.Fill(SKColors.White));
        c.DrawRect(new SKRect(r.MidX - h * 0.1f, r.Top, r.MidX + h * 0.1f, r.Bottom), Pt.Fill(Col.Hex(0xC8102E)));
        c.DrawRect(new SKRect(r.Left, r.MidY - h * 0.1f, r.Right, r.MidY + h * 0.1f), Pt.Fill(Col.Hex(0xC8102E)));
        c.Restore();
    }

    private static void Japan(SKCanvas c, SKRect r)
    {
        c.DrawRect(r, Pt.Fill(SKColors.White));
        c.DrawCircle(r.MidX, r.MidY, r.Height * 0.3f, Pt.Fill(Col.Hex(0xBC002D)));
    }

    private static void Korea(SKCanvas c, SKRect r)
    {
        c.DrawRect(r, Pt.Fill(SKColors.White));
        float R = r.Height * 0.25f, cx = r.MidX, cy = r.MidY;
        var red = Col.Hex(0xCD2E3A);
        var blue = Col.Hex(0x0047A0);
        c.Save();
        // With the canvas turned, the emblem can be drawn as if it were level. A blue disc gets a
        // red upper half, then two discs of half the radius bend the straight border into an S.
        // The inner Restore drops the half-disc clip but keeps the rotation.
        c.RotateDegrees(33.7f, cx, cy);
        c.DrawCircle(cx, cy, R, Pt.Fill(blue));
        c.Save();
        c.ClipRect(new SKRect(cx - R, cy - R, cx + R, cy));
        c.DrawCircle(cx, cy, R, Pt.Fill(red));
        c.Restore();
        c.DrawCircle(cx - R / 2, cy, R / 2, Pt.Fill(red));
        c.DrawCircle(cx + R / 2, cy, R / 2, Pt.Fill(blue));
        c.Restore();
        // the four trigrams, each a stack of three bars, some broken
        var trigrams = new (float Angle, bool[] Broken)[]
        {
            (-146.3f, [false, false, false]), (-33.7f, [true, false, true]), (146.3f, [false, true, false]), (33.7f, [true, true, true]),
        };
        var ink = Pt.Fill(Col.Hex(0x111111));
        foreach (var (ang, broken) in trigrams)
        {
            float a = ang * MathF.PI / 180, d = r.Height * 0.39f;
            // The distance is stretched sideways to suit the wide flag: at 33.7 degrees and 80 px
            // height, the group sits about 32 px right of and 17 px below the centre.
            float tx = cx + MathF.Cos(a) * d * 1.25f, ty = cy + MathF.Sin(a) * d;
            c.Save();
            c.Translate(tx, ty);
            // The extra 90 degrees lays the bars across the line from the centre, with bar 0
            // outermost.
            c.RotateDegrees(ang + 90);
            for (int i = 0; i < 3; i++)
            {
                float y = (i - 1) * 4.2f;
                if (broken[i])
                {
                    c.DrawRect(new SKRect(-9, y - 1.5f, -1.2f, y + 1.5f), ink);
                    c.DrawRect(new SKRect(1.2f, y - 1.5f, 9, y + 1.5f), ink);
                }
                else c.DrawRect(new SKRect(-9, y - 1.5f, 9, y + 1.5f), ink);
            }
            c.Restore();
        }
    }

    private static void Brazil(SKCanvas c, SKRect r)
    {
        c.DrawRect(r, Pt.Fill(Col.Hex(0x009C3B)));
        float mx = r.Width * 0.085f, my = r.Height * 0.12f;
        c.DrawPath(Poly([P(r.MidX, r.Top + my), P(r.Right - mx, r.MidY), P(r.MidX, r.Bottom - my), P(r.Left + mx, r.MidY)]), Pt.Fill(Col.Hex(0xFFDF00)));
        float R = r.Height * 0.26f;
        c.DrawCircle(r.MidX, r.MidY, R, Pt.Fill(Col.Hex(0x002776)));
        c.Save();
        // Keeps the band, whose arc is far wider than the disc, inside the blue circle.
        c.ClipPath(Circle(r.MidX, r.MidY, R), SKClipOperation.Intersect, true);
        using var band = Pt.Stroke(SKColors.White, 3.2f);
        band.StrokeCap = SKStrokeCap.Butt;
        // Sweeps 140 degrees from left to right over the top of a large oval. The oval's centre
        // lies left of the disc's, so the band falls towards the right.
        c.DrawArc(new SKRect(r.MidX - R * 2.2f, r.MidY - R * 0.6f, r.MidX + R * 1.6f, r.MidY + R * 3.4f), 200, 140, false, band);
        foreach (var (x, y) in new[] { (-0.4f, 0.35f), (0.1f, 0.5f), (0.45f, 0.2f), (-0.1f, 0.7f), (0.3f, 0.62f) })
            c.DrawCircle(r.MidX + x * R, r.MidY + y * R, 1.1f, Pt.Fill(SKColors.White));
        c.Restore();
    }

    private static void India(SKCanvas c, SKRect r)
    {
        HBands(c, r, [1, 1, 1], Col.Hex(0xFF9933), SKColors.White, Col.Hex(0x138808));
        // Nine tenths of half the white band, 12 px here, so that the rim stays clear of the
        // coloured bands.
        float R = r.Height / 6 * 0.9f;
        var navy = Col.Hex(0x000080);
        c.DrawCircle(r.MidX, r.MidY, R, Pt.Stroke(navy, 1.8f));
        using var spoke = Pt.Stroke(navy, 0.8f);
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            c.DrawLine(r.MidX, r.MidY, r.MidX + MathF.Cos(a) * R, r.MidY + MathF.Sin(a) * R, spoke);
        }
        c.DrawCircle(r.MidX, r.MidY, 2, Pt.Fill(navy));
    }

    /// <summary>
    /// The leaf's outline, starting at the top tip and going down the right side, with y pointing
    /// down. The left half mirrors the right, so a changed point needs its partner changed as well.
    /// </summary>
    private static readonly (float X, float Y)[] Maple =
    [
        (0, -0.5f), (0.07f, -0.36f), (0.15f, -0.4f), (0.13f, -0.18f), (0.27f, -0.3f), (0.3f, -0.22f), (0.42f, -0.25f), (0.38f, -0.12f), (0.46f, -0.08f),
        (0.3f, 0.05f), (0.33f, 0.13f), (0.05f, 0.1f), (0.04f, 0.34f), (-0.04f, 0.34f), (-0.05f, 0.1f), (-0.33f, 0.13f), (-0.3f, 0.05f), (-0.46f, -0.08f),
        (-0.38f, -0.12f), (-0.42f, -0.25f), (-0.3f, -0.22f), (-0.27f, -0.3f), (-0.13f, -0.18f), (-0.15f, -0.4f), (-0.07f, -0.36f),
    ];

    private static void Canada(SKCanvas c, SKRect r)
    {
        VBands(c, r, [1, 2, 1], Col.Hex(0xD80621), SKColors.White, Col.Hex(0xD80621));
        float s = r.Height * 0.8f;
        // The leaf reaches further above its origin than below it, and the added 2 px lowers it
        // towards the middle.
        c.DrawPath(Poly(Maple.Select(p => P(r.MidX + p.X * s, r.MidY + 2 + p.Y * s)).ToList()), Pt.Fill(Col.Hex(0xD80621)));
    }

    private static void Australia(SKCanvas c, SKRect r)
    {
        c.DrawRect(r, Pt.Fill(Col.Hex(0x012169)));
        var canton = new SKRect(r.Left, r.Top, r.MidX, r.MidY);
        UnionJack(c, canton);
        StarAt(c, r.Left + r.Width * 0.25f, r.Top + r.Height * 0.75f, 9, SKColors.White, -90, 7, 0.45f);
        // Size also picks the shape: stars larger than 4 px get seven points and the small one
        // gets five.
        foreach (var (x, y, s) in new[] { (0.75f, 0.2f, 5.5f), (0.62f, 0.5f, 5.5f), (0.88f, 0.42f, 5.5f), (0.75f, 0.82f, 6f), (0.8f, 0.58f, 3f) })
            StarAt(c, r.Left + r.Width * x, r.Top + r.Height * y, s, SKColors.White, -90, s > 4 ? 7 : 5, 0.45f);
    }

    private static void Spain(SKCanvas c, SKRect r)
    {
        HBands(c, r, [1, 2, 1], Col.Hex(0xAA151B), Col.Hex(0xF1BF00), Col.Hex(0xAA151B));
        // a simplified coat of arms: crowned shield flanked by pillars
        float x = r.Left + r.Width * 0.33f, y = r.MidY + 1;
        var shield = Build(b => { b.MoveTo(x - 8, y - 8); b.LineTo(x + 8, y - 8); b.LineTo(x + 8, y + 3); b.CubicTo(x + 8, y + 10, x, y + 12, x, y + 12); b.CubicTo(x, y + 12, x - 8, y + 10, x - 8, y + 3); b.Close(); });
        c.DrawPath(shield, Pt.Fill(Col.Hex(0xC8102E)));
        c.Save();
        c.ClipPath(shield, SKClipOperation.Intersect, true);
        // Two opposite quarters are painted pale over the red shield. The clip trims the lower one
        // to the curved base.
        c.DrawRect(new SKRect(x, y - 8, x + 8, y + 2), Pt.Fill(Col.Hex(0xF5E6B0)));
        c.DrawRect(new SKRect(x - 8, y + 2, x, y + 12), Pt.Fill(Col.Hex(0xF5E6B0)));
        c.Restore();
        c.DrawPath(shield, Pt.Stroke(Col.Hex(0x7A4A10), 1));
        c.DrawRoundRect(new SKRect(x - 7, y - 14, x + 7, y - 9), 2, 2, Pt.Fill(Col.Hex(0xC89010)));
        foreach (var px in new[] { x - 13, x + 13 })
        {
            c.DrawRect(new SKRect(px - 1.8f, y - 8, px + 1.8f, y + 10), Pt.Fill(Col.Hex(0xD8D8D8)));
            c.DrawRect(new SKRect(px - 3, y - 10, px + 3, y - 8), Pt.Fill(Col.Hex(0xC89010)));
        }
    }
}
