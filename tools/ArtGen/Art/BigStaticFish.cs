/*
 * Paints five large fish as separate PNG sprites. Write hands each painter to Assets with its
 * canvas size; the painter moves the origin near the middle and works in pixels from there, with
 * negative y towards the head. Layers go from back to front: glow, then fins, tail and most
 * spikes, then the body with its markings, and last the face and the sleep bubbles. Spike is
 * shared by four of the painters, and the order of the calls decides what covers what.
 */
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Art.TopDown;

namespace ArtGen.Art;

// Big sleeping hazards, seen from above with the head up: closed eyes and Zzz bubbles, spikes and poison colours.
public static class BigStaticFish
{
    /// <summary>
    /// Shared by the fish and their spikes so that the edges match where the shapes meet.
    /// </summary>
    private static readonly SKColor Outline = Col.Hex(0x1A0F24);

    /// <summary>
    /// Each size belongs with the Translate that opens its painter: Stonefish moves to (150, 180),
    /// the middle of 300 by 360. Change the two together or the fish sits off centre or is cut off.
    /// </summary>
    public static void Write(Assets a)
    {
        a.Png("BigStaticFish/BigStaticFish_1", 300, 360, Stonefish);
        a.Png("BigStaticFish/BigStaticFish_2", 340, 340, Porcupine);
        a.Png("BigStaticFish/BigStaticFish_3", 360, 360, Lion);
        a.Png("BigStaticFish/BigStaticFish_4", 300, 380, Ray);
        a.Png("BigStaticFish/BigStaticFish_5", 290, 340, Boxfish);
    }

    /// <summary>
    /// Draws a tapering triangle from root along angleDeg. Since y grows downwards, 0 points right,
    /// 90 towards the tail and 270 towards the head. The base is twice baseHalf wide and the point
    /// lies len away from root.
    /// </summary>
    private static void Spike(SKCanvas c, SKPoint root, float angleDeg, float len, float baseHalf, SKColor body, SKColor tip)
    {
        float a = angleDeg * MathF.PI / 180;
        var dir = new SKPoint(MathF.Cos(a), MathF.Sin(a));
        // The direction turned by a quarter, used to set the two base corners on either side of
        // root.
        var n = new SKPoint(-dir.Y, dir.X);
        var end = new SKPoint(root.X + dir.X * len, root.Y + dir.Y * len);
        var path = Shapes.Poly([new(root.X + n.X * baseHalf, root.Y + n.Y * baseHalf), end, new(root.X - n.X * baseHalf, root.Y - n.Y * baseHalf)]);
        // The stroke goes first and the fill covers its inner half, leaving about 2.25 pixels of
        // outline outside the triangle.
        c.DrawPath(path, Pt.Stroke(Outline, 4.5f));
        c.DrawPath(path, Pt.Shader(Pt.Linear(root.X, root.Y, end.X, end.Y, [body, body.Light(0.2f), tip], [0f, 0.55f, 1f])));
        // A thin shine along the axis that stops at 80% of the length, short of the coloured tip.
        c.DrawLine(root, FishKit.Lerp(root, end, 0.8f), Pt.Stroke(SKColors.White.A(0.35f), 1.5f));
    }

    private static void Stonefish(SKCanvas c)
    {
        c.Translate(150, 180);
        var skin = Col.Hex(0x8A6A58);
        Glow(c, 0, 0, 170, Col.Hex(0xB04AE0));
        var fins = Shapes.Union(
            Shapes.Smooth([new(-40, -20), new(-128, 10), new(-120, 70), new(-50, 60)]),
            Shapes.Smooth([new(40, -20), new(128, 10), new(120, 70), new(50, 60)]));
        Fin(c, fins, skin.Light(0.1f), Col.Hex(0xC0504A), Outline, new SKPoint(0, 0), new SKPoint(0, 70), 0);
        var tail = Sym((22, 90), (58, 160), (40, 170), (0, 150));
        Fin(c, tail, skin, Col.Hex(0xA0524A), Outline, new SKPoint(0, 90), new SKPoint(0, 170), 6);
        var body = Sym((0, -150), (56, -138), (86, -80), (82, 20), (50, 100), (0, 118));
        Solid(c, body, skin, skin.Dark(0.35f), Outline, 4, cc =>
        {
            // A constant seed gives a repeatable skin. Both loops draw from the same generator, so
            // changing the count or the order of calls in the first also moves the warts of the
            // second.
            var rng = new Rng(11);
            for (int i = 0; i < 40; i++)
            {
                float x = rng.Range(-90, 90), y = rng.Range(-150, 120), r = rng.Range(6, 16);
                // Cycles through three blotch colours by index, so the mix stays even: 14, 13 and
                // 13 of the 40.
                var col = i % 3 == 0 ? Col.Hex(0x5E8A4A) : i % 3 == 1 ? Col.Hex(0x6A4A60) : Col.Hex(0xB08A66);
                cc.DrawCircle(x, y, r, Pt.Blurred(col.A(0.55f), 3));
            }
            for (int i = 0; i < 26; i++)
            {
                float x = rng.Range(-80, 80), y = rng.Range(-140, 110), r = rng.Range(3, 6.5f);
                cc.DrawCircle(x, y, r, Pt.Shader(Pt.Radial(x - 1, y - 1, r, Col.Hex(0xFFB0A0), Col.Hex(0xD0505A))));
                cc.DrawCircle(x, y, r, Pt.Stroke(Outline.A(0.5f), 1.5f));
            }
        });
        // venom spines along the back, tipped red, lying over the warty skin
        for (int i = 0; i < 6; i++)
        {
            float y = -50 + i * 28;
            // Longest at the third pair and shorter both ways: 50, 56, 62, 56, 50, 44.
            float len = 62 - Math.Abs(i - 2) * 6;
            // The two angles mirror each other, as they add up to 180. The left one goes from 200
            // to 165 and the right one from -20 to 15, so the front pairs lean to the head and the
            // rear ones to the tail.
            Spike(c, new SKPoint(-46, y), 200 - i * 7, len, 8, skin.Dark(0.3f), Col.Hex(0xFF3B4E));
            Spike(c, new SKPoint(46, y), -20 + i * 7, len, 8, skin.Dark(0.3f), Col.Hex(0xFF3B4E));
        }
        // the grumpy down-turned mouth
        var mouth = Shapes.Build(b => { b.MoveTo(-44, -128); b.QuadTo(0, -146, 44, -128); });
        c.DrawPath(mouth, Pt.Stroke(Outline, 5));
        // The face comes after the spines so that none of them crosses it.
        SleepyEye(c, -40, -96, 15, skin.Light(0.1f));
        SleepyEye(c, 40, -96, 15, skin.Light(0.1f));
        Zzz(c, 72, -118, 16);
    }

    private static void Porcupine(SKCanvas c)
    {
        c.Translate(170, 178);
        var skin = Col.Hex(0xC8D84A);
        Glow(c, 0, 0, 168, Col.Hex(0x9BFF4A));
        // The spikes stand about 13.8 degrees apart on a circle of radius 100. The body drawn
        // later has radius 112, so it hides their bases and 44 of the 56 pixels show. The tips
        // reach 156 from the centre, which still fits the 340 pixel canvas.
        for (int i = 0; i < 26; i++)
        {
            float ang = i * 360f / 26 + 7;
            float a = ang * MathF.PI / 180;
            Spike(c, new SKPoint(MathF.Cos(a) * 100, MathF.Sin(a) * 100), ang, 56, 9, Col.Hex(0xE8E0A0), Col.Hex(0x6A3A80));
        }
        var fins = Shapes.Union(Shapes.Smooth([new(-96, 0), new(-138, -22), new(-140, 26)]), Shapes.Smooth([new(96, 0), new(138, -22), new(140, 26)]));
        Fin(c, fins, skin, Col.Hex(0xF0F4B0), Outline, new SKPoint(0, 0), new SKPoint(0, 30));
        var tail = Sym((18, 110), (44, 150), (0, 146));
        Fin(c, tail, skin, Col.Hex(0xF0F4B0), Outline, new SKPoint(0, 110), new SKPoint(0, 150), 5);
        var body = Shapes.Circle(0, 0, 112);
        Solid(c, body, skin, Col.Hex(0x6E8A22), Outline, 4, cc =>
        {
            var rng = new Rng(22);
            for (int i = 0; i < 30; i++)
            {
                // The farthest blotch centre, 100, plus the largest radius, 11, stays just within
                // the body's 112.
                float a = rng.Range(0, MathF.Tau), r = rng.Range(20, 100);
                cc.DrawCircle(MathF.Cos(a) * r, MathF.Sin(a) * r, rng.Range(5, 11), Pt.Fill(Col.Hex(0x3D5A1A).A(0.7f)));
            }
            for (int i = 0; i < 24; i++)
            {
                // Dots every 15 degrees, alternating between radius 70 and 88, make a zigzag ring.
                float a = i * MathF.Tau / 24, r = 70 + (i % 2) * 18;
                cc.DrawCircle(MathF.Cos(a) * r, MathF.Sin(a) * r, 3.5f, Pt.Fill(Col.Hex(0xFFF6C0)));
            }
        });
        var mouth = Shapes.Oval(0, -98, 12, 7);
        c.DrawPath(mouth, Pt.Fill(Col.Hex(0x8A3A5A)));
        c.DrawPath(mouth, Pt.Stroke(Outline, 3));
        SleepyEye(c, -44, -60, 20, skin.Light(0.15f));
        SleepyEye(c, 44, -60, 20, skin.Light(0.15f));
        Zzz(c, 84, -104, 17);
    }

    private static void Lion(SKCanvas c)
    {
        c.Translate(180, 186);
        var red = Col.Hex(0xC8302E);
        Glow(c, 0, 0, 178, Col.Hex(0xFF4A7A));
        foreach (var side in new[] { -1, 1 })
            for (int i = 0; i < 9; i++)
            {
                // The left side sweeps from 200 down to 88 and the right from -20 up to 92, mirror
                // images that open from slightly forward to almost straight back.
                float ang = side < 0 ? 200 - i * 14 : -20 + i * 14;
                float a = ang * MathF.PI / 180;
                var root = new SKPoint(side * 26, -34 + i * 6);
                // The fourth spine is the longest at 120; the first is 96 and the last 80.
                float len = 120 - Math.Abs(i - 3) * 8;
                var end = new SKPoint(root.X + MathF.Cos(a) * len, root.Y + MathF.Sin(a) * len);
                // A narrow kite: the side corners sit at 90% of the length, 0.14 radians (about 8
                // degrees) to either side, and the tip at full length.
                var fan = Shapes.Poly([root, new(root.X + MathF.Cos(a - 0.14f) * len * 0.9f, root.Y + MathF.Sin(a - 0.14f) * len * 0.9f), end,
                    new(root.X + MathF.Cos(a + 0.14f) * len * 0.9f, root.Y + MathF.Sin(a + 0.14f) * len * 0.9f)]);
                c.DrawPath(fan, Pt.Stroke(Outline, 4));
                c.DrawPath(fan, Pt.Shader(Pt.Linear(root.X, root.Y, end.X, end.Y, Col.Hex(0xFFE6DA), red.Light(0.2f))));
                using var band = Pt.Stroke(Col.Hex(0x7A1420), 5);
                // Five dark marks at sixths of the spine, each 6% of its length long. Starting at
                // k = 1 keeps the root free.
                for (int k = 1; k < 6; k++) c.DrawLine(FishKit.Lerp(root, end, k / 6f), FishKit.Lerp(root, end, k / 6f + 0.06f), band);
            }
        var tail = Sym((18, 100), (60, 150), (40, 168), (0, 160));
        Fin(c, tail, Col.Hex(0xFFE6DA), red, Outline, new SKPoint(0, 100), new SKPoint(0, 168), 6);
        var body = Sym((0, -130), (36, -118), (52, -60), (48, 30), (26, 104), (0, 112));
        Solid(c, body, red, red.Dark(0.35f), Outline, 4, cc =>
        {
            for (int i = 0; i < 12; i++)
            {
                float y = -120 + i * 20;
                // The stripes run to 60 on both sides, past the body outline's widest points at
                // 52, so they reach across it.
                cc.DrawRect(new SKRect(-60, y, 60, y + 8), Pt.Fill(Col.Hex(0xFFEFE6).A(0.9f)));
            }
        });
        // the dorsal ridge: a row of dark venom points down the back
        for (int i = 0; i < 7; i++)
        {
            // Seven points from y = -70 to 74, drawn after the body so that the stripes don't
            // cover them.
            float y = -70 + i * 24;
            c.DrawCircle(0, y, 6, Pt.Fill(Outline));
            c.DrawCircle(0, y, 4, Pt.Shader(Pt.Radial(-1, y - 1, 5, Col.Hex(0xFFB0C0), Col.Hex(0x9A1A3A))));
        }
        SleepyEye(c, -30, -94, 13, red.Light(0.15f));
        SleepyEye(c, 30, -94, 13, red.Light(0.15f));
        Zzz(c, 66, -118, 16);
    }

    private static void Ray(SKCanvas c)
    {
        // The origin is above the middle of the 380 high canvas to leave room for the tail, whose
        // end at y = 212 lands at 372.
        c.Translate(150, 160);
        var skin = Col.Hex(0x5A6AA8);
        Glow(c, 0, 0, 160, Col.Hex(0x7A5AFF));
        var tail = Shapes.Build(b => { b.MoveTo(-8, 80); b.QuadTo(-4, 150, 14, 212); b.LineTo(20, 210); b.QuadTo(8, 150, 8, 80); b.Close(); });
        c.DrawPath(tail, Pt.Stroke(Outline, 7));
        c.DrawPath(tail, Pt.Fill(skin.Dark(0.2f)));
        // the venom barb
        Spike(c, new SKPoint(6, 150), 75, 46, 7, Col.Hex(0xE0E6FF), Col.Hex(0xFF3B6E));
        // A second, shorter barb farther down the tail. Both angles are close to 90, so the barbs
        // point backwards nearly along it.
        Spike(c, new SKPoint(10, 168), 80, 40, 6, Col.Hex(0xE0E6FF), Col.Hex(0xFF3B6E));
        // The body comes after the tail and reaches down to y = 96, so it covers the tail's root
        // at 80.
        var body = Shapes.Smooth([new(0, -120), new(60, -92), new(138, -10), new(120, 30), new(40, 82), new(0, 96), new(-40, 82), new(-120, 30), new(-138, -10), new(-60, -92)]);
        Solid(c, body, skin, skin.Dark(0.4f), Outline, 4, cc =>
        {
            var rng = new Rng(44);
            for (int i = 0; i < 40; i++)
            {
                float x = rng.Range(-120, 120), y = rng.Range(-100, 80);
                cc.DrawCircle(x, y, rng.Range(3, 7), Pt.Fill(Col.Hex(0x9BE0FF).A(0.8f)));
            }
            // Continues the same random sequence as the pale spots, so changing those moves these
            // darker patches too.
            for (int i = 0; i < 8; i++)
                cc.DrawCircle(rng.Range(-90, 90), rng.Range(-70, 60), rng.Range(8, 12), Pt.Fill(Col.Hex(0x2B2F66).A(0.6f)));
        });
        // A soft pale sheen down the back; it has to follow the body, which would otherwise paint
        // over it.
        c.DrawPath(Sym((0, -78), (30, -40), (26, 30), (0, 60)), Pt.Blurred(SKColors.White.A(0.12f), 8));
        SleepyEye(c, -28, -70, 14, skin.Light(0.15f));
        SleepyEye(c, 28, -70, 14, skin.Light(0.15f));
        Zzz(c, 62, -96, 16);
    }

    private static void Boxfish(SKCanvas c)
    {
        c.Translate(145, 176);
        var skin = Col.Hex(0x8E3FD0);
        Glow(c, 0, 0, 160, Col.Hex(0xD04AFF));
        var tail = Sym((16, 100), (52, 150), (0, 142));
        Fin(c, tail, skin.Light(0.2f), Col.Hex(0xFFE24A), Outline, new SKPoint(0, 100), new SKPoint(0, 150), 6);
        var fins = Shapes.Union(Shapes.Smooth([new(-80, -20), new(-118, -40), new(-116, 6)]), Shapes.Smooth([new(80, -20), new(118, -40), new(116, 6)]));
        Fin(c, fins, skin.Light(0.2f), Col.Hex(0xFFE24A), Outline, new SKPoint(0, -20), new SKPoint(0, 10));
        // horns at the corners of the box
        foreach (var (x, y, ang) in new[] { (-70f, -118f, 225f), (70f, -118f, 315f), (-74f, 90f, 140f), (74f, 90f, 40f) })
            Spike(c, new SKPoint(x, y), ang, 40, 11, skin.Light(0.3f), Col.Hex(0xFFE24A));
        // The four horn roots lie inside these rounded corners, so the body hides the horns' bases
        // and the horns seem to grow out of it.
        var body = Shapes.RoundRect(new SKRect(-88, -132, 88, 110), 44);
        Solid(c, body, skin, skin.Dark(0.4f), Outline, 4, cc =>
        {
            using var hex = Pt.Stroke(Col.Hex(0x5A1E90).A(0.6f), 3);
            for (int j = 0; j < 8; j++)
            for (int i = 0; i < 6; i++)
            {
                // Odd rows shift by half a step, 16 of 32, which staggers the cells like a
                // honeycomb: row 0 starts at x = -80 and row 1 at -64.
                float x = -80 + i * 32 + (j % 2) * 16, y = -130 + j * 32;
                cc.DrawPath(Shapes.Star(x, y, 16, 14, 3, 0), hex);
                cc.DrawCircle(x, y, 5, Pt.Fill(Col.Hex(0xC6FF4A)));
            }
        });
        var mouth = Shapes.Build(b => { b.MoveTo(-18, -124); b.QuadTo(0, -116, 18, -124); });
        c.DrawPath(mouth, Pt.Stroke(Outline, 4));
        SleepyEye(c, -44, -88, 17, skin.Light(0.15f));
        SleepyEye(c, 44, -88, 17, skin.Light(0.15f));
        Zzz(c, 76, -120, 15);
    }
}
