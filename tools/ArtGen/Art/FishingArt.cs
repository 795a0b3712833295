/*
 * Draws the pictures for the fishing scene: a tall backdrop, a hook, a flat line tile and a bait
 * glow. Backdrop first computes sky and water pixel by pixel, then paints over the same bitmap
 * from back to front, so the order of its drawing calls decides what covers what. Pier and
 * SeaFloor are steps of that painting, and Water lets Pier fade its posts into the colour behind
 * them. Random details use constant seeds, which keeps the layout the same from run to run.
 */
using ArtGen.Core;
using SkiaSharp;

namespace ArtGen.Art;

public static class FishingArt
{
    private const int W = 720, H = 1280;
    /// <summary>
    /// The y of the waterline in pixels. Sky, water, island and waves follow it, but the pier's
    /// deck and posts also use fixed heights, so moving the waterline means adjusting those as
    /// well.
    /// </summary>
    private const float Surface = 196;

    public static void Write(Assets a)
    {
        a.Png("Fishing/backdrop", Backdrop(), "Fishing");
        a.Png("Fishing/hook", 60, 90, Hook, "Fishing");
        a.Png("Fishing/line", 8, 8, c => c.Clear(Col.Hex(0xD6DEE6)), "Fishing");
        a.Png("Fishing/bait_glow", 120, 120, BaitGlow, "Fishing");
    }

    private static SKBitmap Backdrop()
    {
        var bmp = Raster.Make(W, H, (x, y) =>
        {
            float u = x / (float)W, v = y / (float)H;
            if (y < Surface)
            {
                float t = y / Surface;
                // Squaring t keeps the upper sky blue for longer: halfway down, the blend is only
                // a quarter of the way to the pale horizon colour.
                return Raster.Lerp(Raster.Of(Col.Hex(0x5EC8FF)), Raster.Of(Col.Hex(0xD9F6FF)), t * t);
            }
            float d = (y - Surface) / (H - Surface);
            // d runs from 0 at the surface to 1 at the bottom. The noise shifts the depth a little
            // so that the colour bands do not lie level.
            var c = MapTiles.DepthColor(0.05f + d * 0.95f + 0.04f * Noise.Fbm(u, v, 3, 5, 3, 42));
            float r1 = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (3 * u + 0.8f * v) + 0.3f);
            float r2 = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (5 * u - 1.1f * v) + 1.7f);
            // High powers leave only thin bright crests of the two slanted waves: 0.5 to the tenth
            // is about 0.001. The squared fade cuts the light to a quarter at half depth.
            float rays = (MathF.Pow(r1, 10) + 0.6f * MathF.Pow(r2, 12)) * (1 - d) * (1 - d);
            c = Raster.Add(c, 0.22f * rays, new Raster.Rgba(0.9f, 1, 1, 0));
            float wu = u + 0.03f * Noise.Fbm(u, v, 3, 5, 3, 17), wv = v + 0.02f * Noise.Fbm(u, v, 3, 5, 3, 19);
            // The double modulo wraps warped coordinates into 0 to 1 even when they are negative,
            // so -0.01 becomes 0.99. Where the two nearest distances are almost equal, on cell
            // borders, the web is brightest; it has faded out by d = 1/3, about y = 557.
            var (f1, f2) = Noise.Worley(((wu % 1) + 1) % 1, ((wv % 1) + 1) % 1, 14, 26, 7);
            float web = MathF.Pow(Math.Clamp(1 - (f2 - f1) * 2.4f, 0, 1), 4) * MathF.Pow(MathF.Max(0, 1 - d * 3f), 2);
            c = Raster.Add(c, 0.17f * web, new Raster.Rgba(0.9f, 1, 1, 0));
            // The light was added with zero alpha, so alpha is set here to make the whole backdrop
            // opaque.
            return c with { A = 1 };
        });
        using var c = new SKCanvas(bmp);
        // sun and clouds
        c.DrawCircle(110, 70, 90, Pt.Shader(Pt.Radial(110, 70, 90, Col.Hex(0xFFFBE0).A(0.9f), Col.Hex(0xFFF3B0).A(0))));
        c.DrawCircle(110, 70, 32, Pt.Shader(Pt.Radial(105, 64, 34, SKColors.White, Col.Hex(0xFFE98A))));
        foreach (var (x, y, s) in new[] { (300f, 58f, 1f), (520f, 110f, 0.8f), (80f, 150f, 0.6f) })
        {
            var cloud = Shapes.Union(Shapes.Oval(x, y, 60 * s, 20 * s), Shapes.Circle(x - 22 * s, y - 12 * s, 22 * s), Shapes.Circle(x + 14 * s, y - 18 * s, 28 * s));
            c.DrawPath(Shapes.Moved(cloud, 0, 5), Pt.Blurred(Col.Hex(0x7FB8E0).A(0.35f), 4));
            c.DrawPath(cloud, Pt.Shader(Pt.Linear(0, y - 46 * s, 0, y + 20 * s, SKColors.White, Col.Hex(0xE2F4FF))));
        }
        // far shore line
        // a little island on the horizon
        c.DrawPath(Shapes.Build(b => { b.MoveTo(190, Surface - 2); b.CubicTo(214, Surface - 22, 276, Surface - 24, 300, Surface - 2); b.Close(); }), Pt.Fill(Col.Hex(0xF2D9A0)));
        var trunk = Shapes.Smooth([new(246, Surface - 18), new(250, Surface - 44), new(258, Surface - 68)], false);
        c.DrawPath(trunk, Pt.Stroke(Col.Hex(0x8A5A30), 5));
        // The leaves start at the trunk's last point, so the two must move together.
        using (var leaf = Pt.Stroke(Col.Hex(0x3FAF6A), 6))
            foreach (var (dx, dy) in new[] { (-26f, 6f), (24f, 8f), (-16f, -12f), (18f, -10f) })
                c.DrawPath(Shapes.Build(b => { b.MoveTo(258, Surface - 68); b.QuadTo(258 + dx * 0.6f, Surface - 80 + dy * 0.2f, 258 + dx, Surface - 68 + dy + 6); }), leaf);
        // Drawn before the waves, so that the band of surface water passes in front of the posts.
        Pier(c);
        // the surface: a lighter band with wave crests
        var waves = Shapes.Build(b =>
        {
            b.MoveTo(0, Surface - 4);
            // Twelve arcs of 60 px fill the 720 px width exactly. A quadratic curve only reaches
            // halfway to its control point, so the crests peak at Surface - 8.
            for (int i = 0; i < 12; i++) b.QuadTo(i * 60 + 30, Surface - 12, i * 60 + 60, Surface - 4);
            b.LineTo(W, Surface + 24);
            b.LineTo(0, Surface + 24);
            b.Close();
        });
        c.DrawPath(waves, Pt.Shader(Pt.Linear(0, Surface - 12, 0, Surface + 24, Col.Hex(0xB8FBFF).A(0.95f), Col.Hex(0x55DCE8).A(0))));
        using (var crest = Pt.Stroke(SKColors.White.A(0.85f), 3))
            for (int i = 0; i < 12; i++)
                c.DrawPath(Shapes.Build(b => { b.MoveTo(i * 60 + 8, Surface - 6); b.QuadTo(i * 60 + 30, Surface - 12, i * 60 + 52, Surface - 6); }), crest);
        SeaFloor(c);
        var rng = new Rng(5150);
        for (int i = 0; i < 26; i++)
        {
            // Values are taken in sequence from one generator, so an extra draw here would shift
            // all the bubbles after it.
            float x = rng.Range(20, 700), y = rng.Range(260, 1220), r = rng.Range(3, 10);
            c.DrawCircle(x, y, r, Pt.Stroke(SKColors.White.A(0.4f), 1.6f));
            c.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.28f, Pt.Fill(SKColors.White.A(0.6f)));
        }
        // The canvas paints straight into the bitmap. Only the canvas is disposed on return; the
        // bitmap passes to the caller.
        c.Flush();
        return bmp;
    }

    /// <summary>
    /// Repeats the depth mapping of Backdrop without its noise and light, so a change to that
    /// formula belongs here too. Channels are scaled from 0 to 1 and cut down, so 0.5 becomes 127.
    /// </summary>
    private static SKColor Water(float y)
    {
        var c = MapTiles.DepthColor(0.05f + (y - Surface) / (H - Surface) * 0.95f);
        return new SKColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255));
    }

    private static void Pier(SKCanvas c)
    {
        var wood = Col.Hex(0xB9794A);
        var dark = Col.Hex(0x5A3018);
        // posts reach down into the water; below the surface they fade into the blue
        foreach (var x in new[] { 470f, 580f, 690f })
        {
            var post = Shapes.RoundRect(new SKRect(x - 11, 150, x + 11, 268), 6);
            c.DrawPath(post, Pt.Stroke(dark, 5));
            c.DrawPath(post, Pt.Shader(Pt.Linear(x - 11, 0, x + 11, 0, wood.Light(0.15f), wood.Dark(0.25f))));
            // under the surface the post sinks into the water colour behind it
            var top = Water(Surface);
            var bottom = Water(272);
            // The cover goes from 35% at the surface to opaque at 272, just below the post's foot
            // at 268, so the end disappears. It is 3 px wider on each side to hide the outline
            // too.
            c.DrawRect(new SKRect(x - 14, Surface, x + 14, 272), Pt.Shader(Pt.Linear(0, Surface, 0, 272, top.A(0.35f), bottom)));
        }
        // The deck runs to x = 740, past the right edge of the image, so the pier seems to
        // continue off screen. Being drawn after the posts, it covers their tops.
        var deck = Shapes.RoundRect(new SKRect(430, 128, 740, 156), 8);
        c.DrawPath(Shapes.Moved(deck, 0, 6), Pt.Blurred(Col.Abyss.A(0.3f), 4));
        c.DrawPath(deck, Pt.Stroke(dark, 5));
        c.DrawPath(deck, Pt.Shader(Pt.Linear(0, 128, 0, 156, wood.Light(0.25f), wood.Dark(0.15f))));
        using (var plank = Pt.Stroke(dark.A(0.5f), 2))
            for (float x = 470; x < 720; x += 40) c.DrawLine(x, 131, x, 153, plank);
        // a bucket and a coiled rope on the deck
        var bucket = Shapes.Poly([new(636, 96), new(668, 96), new(664, 128), new(640, 128)]);
        c.DrawPath(bucket, Pt.Stroke(Col.Hex(0x7A1E2E), 4));
        c.DrawPath(bucket, Pt.Shader(Pt.Linear(636, 0, 668, 0, Col.Hex(0xFF8A7A), Col.Hex(0xD8404A))));
        c.DrawOval(652, 96, 16, 4, Pt.Fill(Col.Hex(0x7A1E2E)));
        c.DrawOval(520, 122, 24, 7, Pt.Stroke(Col.Hex(0xE8D8A0), 5));
        c.DrawOval(520, 119, 16, 5, Pt.Stroke(Col.Hex(0xD8C080), 4));
    }

    private static void SeaFloor(SKCanvas c)
    {
        // The literal 720 and 1280 repeat W and H and have to change with them.
        var sand = Shapes.Build(b =>
        {
            b.MoveTo(0, 1190);
            b.CubicTo(160, 1150, 300, 1200, 420, 1176);
            b.CubicTo(540, 1150, 640, 1170, 720, 1160);
            b.LineTo(720, 1280);
            b.LineTo(0, 1280);
            b.Close();
        });
        c.DrawPath(sand, Pt.Shader(Pt.Linear(0, 1150, 0, 1280, Col.Hex(0x3E7A8A), Col.Hex(0x1A3E5A))));
        // A separate generator keeps the weeds in place when the bubble loop in Backdrop changes.
        var rng = new Rng(808);
        foreach (var x0 in new[] { 60f, 190f, 560f, 660f })
        {
            for (int i = 0; i < 4; i++)
            {
                float x = x0 + rng.Range(-20, 20), h = rng.Range(90, 190);
                var blade = Shapes.Smooth([new(x, 1200), new(x + rng.Range(-25, 25), 1200 - h * 0.35f), new(x + rng.Range(-30, 30), 1200 - h * 0.7f), new(x + rng.Range(-20, 20), 1200 - h)], false);
                // The same curve is stroked twice: the 5 px light stroke leaves 3.5 px of the dark
                // one showing on each side.
                c.DrawPath(blade, Pt.Stroke(Col.Hex(0x0E4A4A).A(0.8f), 12));
                c.DrawPath(blade, Pt.Stroke(Col.Hex(0x2E9A7A).A(0.7f), 5));
            }
        }
        foreach (var (x, y, r) in new[] { (330f, 1196f, 42f), (380f, 1206f, 28f), (470f, 1190f, 34f) })
        {
            var rock = Shapes.Oval(x, y, r * 1.3f, r);
            c.DrawPath(rock, Pt.Shader(Pt.Linear(0, y - r, 0, y + r, Col.Hex(0x5A7A9A), Col.Hex(0x1E3A5A))));
            c.DrawPath(rock, Pt.Stroke(Col.Hex(0x0E2240), 3));
        }
        c.DrawCircle(420, 1170, 14, Pt.Fill(Col.Hex(0xFF7A6A).A(0.85f)));
        c.DrawPath(Shapes.Rounded(Shapes.Star(250, 1210, 18, 8, 5), 3), Pt.Fill(Col.Hex(0xFF9A4A)));
    }

    private static void Hook(SKCanvas c)
    {
        var hook = Shapes.Build(b =>
        {
            b.MoveTo(36, 20);
            b.LineTo(36, 60);
            b.CubicTo(36, 80, 12, 82, 12, 62);
            b.LineTo(12, 52);
        });
        // Turning the centre line into a filled shape lets it merge with barb and eye, so the
        // outline follows the whole hook without seams. The eye reaches down to y = 22 and
        // overlaps the shank, which starts at 20.
        var solid = Shapes.StrokeOutline(hook, 6);
        var barb = Shapes.Poly([new(12, 48), new(19, 58), new(9, 56)]);
        var eye = Shapes.Minus(Shapes.Circle(36, 13, 9), Shapes.Circle(36, 13, 4.5f));
        var all = Shapes.Union(solid, barb, eye);
        c.DrawPath(Shapes.Moved(all, 1.5f, 2), Pt.Blurred(Col.Abyss.A(0.4f), 2));
        // Stroked before the fill, which covers the inner half, leaving a rim of 1.75 px.
        c.DrawPath(all, Pt.Stroke(Col.Hex(0x26344A), 3.5f));
        c.DrawPath(all, Pt.Shader(Pt.Linear(6, 0, 46, 0, Col.Hex(0xF4F8FC), Col.Hex(0xA8B6C6), Col.Hex(0x6A7A8E))));
        c.DrawLine(34, 24, 34, 58, Pt.Stroke(SKColors.White.A(0.8f), 1.5f));
    }

    private static void BaitGlow(SKCanvas c)
    {
        // Alpha reaches zero at radius 60, exactly the edge of the image, so no square border
        // shows.
        c.DrawCircle(60, 60, 60, Pt.Shader(Pt.Radial(60, 60, 60,
            [Col.Hex(0xFFFBE0).A(0.95f), Col.Hex(0xFFE27A).A(0.6f), Col.Hex(0xFFB030).A(0.2f), Col.Hex(0xFFB030).A(0)], [0f, 0.2f, 0.55f, 1f])));
        using var ray = Pt.Stroke(Col.Hex(0xFFF4C0).A(0.45f), 3);
        for (int i = 0; i < 8; i++)
        {
            // Rays alternate between long and short, and the 0.2 radian turn keeps them off the
            // horizontal and vertical.
            float a = i * MathF.Tau / 8 + 0.2f, r0 = 14, r1 = i % 2 == 0 ? 52 : 38;
            c.DrawLine(60 + MathF.Cos(a) * r0, 60 + MathF.Sin(a) * r0, 60 + MathF.Cos(a) * r1, 60 + MathF.Sin(a) * r1, ray);
        }
        Pickups.SparkleAt(c, 60, 60, 16);
    }
}
