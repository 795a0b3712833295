/*
 * Paints the coin and particle sprites in code and hands each to the asset writer as a PNG. Write
 * pairs an output name and tile size with a painter; the two coin faces stack CoinBase, an emblem
 * and then Shine, which finishes with SparkleAt. Painters take a centre and radius in pixels with
 * y pointing down, except Soul, which is laid out in fixed coordinates for its 48 by 64 tile. They
 * share only the gold palette, so they can run in any order, but the draw calls inside each one
 * layer from back to front.
 */
using ArtGen.Core;
using SkiaSharp;

namespace ArtGen.Art;

// Coins and particles.
public static class Pickups
{
    private static readonly SKColor GoldHi = Col.Hex(0xFFF3A0), Gold = Col.Hex(0xFFC627), GoldLo = Col.Hex(0xE08A0E), GoldInk = Col.Hex(0x7A3F06);

    public static void Write(Assets a)
    {
        // Radius 28 nearly fills the tile: the shadow circle in CoinBase reaches down to 32 + 2.24
        // + 29.5 = 63.74 of 64, so a larger coin would be cut at the bottom.
        a.Png("Coin/GoldCoin_3", 64, 64, c => FishCoin(c, 32, 32, 28));
        a.Png("Coin/GoldCoin_4", 64, 64, c => GemCoin(c, 32, 32, 28));
        a.Png("Coin/coinAnimation", 48, 48, c => FlyingCoin(c, 24, 24, 19));

        a.Png("Particles/bubble", 48, 48, c => Bubble(c, 24, 24, 20));
        a.Png("Particles/spark", 48, 48, c => Spark(c, 24, 24, 22));
        a.Png("Particles/star", 48, 48, c => SoftStar(c, 24, 24, 20));
        a.Png("Particles/soul", 48, 64, Soul);
        // Colours and stops pair up by index. Alpha reaches 0 at radius 32, the edge of the tile,
        // so the glow ends without a visible rim.
        a.Png("Particles/glow", 64, 64, c => c.DrawCircle(32, 32, 32, Pt.Shader(Pt.Radial(32, 32, 32,
            [SKColors.White, SKColors.White.A(0.55f), SKColors.White.A(0.15f), SKColors.White.A(0)], [0f, 0.25f, 0.6f, 1f]))));
    }

    public static void CoinBase(SKCanvas c, float x, float y, float r, SKColor hi, SKColor mid, SKColor lo, SKColor ink)
    {
        // The shadow goes first and slightly lower than the coin, so the discs that follow leave
        // only its rim showing.
        c.DrawCircle(x, y + r * 0.08f, r + 1.5f, Pt.Blurred(Col.Abyss.A(0.35f), 1.5f));
        c.DrawCircle(x, y, r, Pt.Fill(ink));
        // The face ends at 0.93 r, which leaves an ink rim 0.07 r wide, about 2 px at r = 28.
        c.DrawCircle(x, y, r - r * 0.07f, Pt.Shader(Pt.Linear(x, y - r, x, y + r, hi, mid, lo)));
        // Running the same gradient upside down makes this ring look sunken between the face and
        // the inner disc.
        c.DrawCircle(x, y, r * 0.76f, Pt.Shader(Pt.Linear(x, y - r, x, y + r, lo, mid, hi)));
        c.DrawCircle(x, y, r * 0.76f, Pt.Stroke(ink.A(0.35f), r * 0.05f));
        c.DrawCircle(x, y, r * 0.68f, Pt.Shader(Pt.Linear(x, y - r, x, y + r, hi, mid)));
    }

    private static void Shine(SKCanvas c, float x, float y, float r)
    {
        c.Save();
        // The clip radius equals the face radius in CoinBase, so the light band never crosses the
        // ink rim.
        c.ClipPath(Shapes.Circle(x, y, r * 0.93f), SKClipOperation.Intersect, true);
        // The band is 2.6 r long, so its square ends stay outside the clip after the 35 degree
        // turn.
        var band = Shapes.Rotated(Shapes.Rect(new SKRect(x - r * 0.25f, y - r * 1.3f, x + r * 0.02f, y + r * 1.3f)), 35, x, y);
        c.DrawPath(band, Pt.Fill(SKColors.White.A(0.45f)));
        c.Restore();
        // Skia measures angles clockwise from the right, so 200 to 260 degrees lies at the upper
        // left. With the clip gone, the sparkle may also stick out past the rim.
        c.DrawArc(new SKRect(x - r * 0.82f, y - r * 0.82f, x + r * 0.82f, y + r * 0.82f), 200, 60, false, Pt.Stroke(SKColors.White.A(0.85f), r * 0.09f));
        SparkleAt(c, x + r * 0.62f, y - r * 0.62f, r * 0.32f);
    }

    public static void SparkleAt(SKCanvas c, float x, float y, float r)
    {
        var s = Shapes.Star(x, y, r, r * 0.22f, 4, -90);
        c.DrawPath(s, Pt.Blurred(SKColors.White.A(0.7f), r * 0.2f));
        c.DrawPath(s, Pt.Fill(SKColors.White));
    }

    public static void FishCoin(SKCanvas c, float x, float y, float r)
    {
        CoinBase(c, x, y, r, GoldHi, Gold, GoldLo, GoldInk);
        // embossed fish emblem
        float k = r / 28f;
        // Emblem offsets are written for radius 28 and k rescales them: at radius 19, k is 0.68
        // and the tail tips sit 10.2 px from the centre instead of 15.
        var fish = Shapes.Union(
            Shapes.Oval(x - 2 * k, y, 11 * k, 7.5f * k),
            Shapes.Poly([new(x + 6 * k, y), new(x + 15 * k, y - 7 * k), new(x + 13 * k, y), new(x + 15 * k, y + 7 * k)]));
        // The white copy sits 1.4 k lower and is mostly covered by the dark fish, leaving a lit
        // lower edge that looks pressed in.
        c.DrawPath(Shapes.Moved(fish, 0, 1.4f * k), Pt.Fill(SKColors.White.A(0.6f)));
        c.DrawPath(fish, Pt.Shader(Pt.Linear(x, y - 8 * k, x, y + 8 * k, GoldLo, GoldInk.Light(0.2f))));
        c.DrawCircle(x - 7 * k, y - 1.5f * k, 1.8f * k, Pt.Fill(GoldHi));
        Shine(c, x, y, r);
    }

    public static void GemCoin(SKCanvas c, float x, float y, float r)
    {
        CoinBase(c, x, y, r, Col.Hex(0xFFFFFF), Col.Hex(0xC9D6E8), Col.Hex(0x8094B0), Col.Hex(0x2E3A5A));
        c.DrawCircle(x, y, r * 0.62f, Pt.Shader(Pt.Linear(x, y - r, x, y + r, GoldHi, Gold, GoldLo)));
        c.DrawCircle(x, y, r * 0.62f, Pt.Stroke(GoldInk.A(0.6f), 1.2f));
        for (int i = 0; i < 8; i++)
        {
            // Eight studs stand 45 degrees apart on the silver ring; even ones, at right, bottom,
            // left and top, are cyan and the diagonal ones white.
            float a = i * MathF.Tau / 8;
            float sx = x + MathF.Cos(a) * r * 0.8f, sy = y + MathF.Sin(a) * r * 0.8f;
            c.DrawCircle(sx, sy, r * 0.07f, Pt.Fill(i % 2 == 0 ? Col.Hex(0x4AE0FF) : SKColors.White));
        }
        // a faceted ruby in the middle
        float g = r * 0.4f;
        var gem = Shapes.Poly([new(x, y - g), new(x + g * 0.9f, y - g * 0.25f), new(x + g * 0.55f, y + g * 0.8f), new(x - g * 0.55f, y + g * 0.8f), new(x - g * 0.9f, y - g * 0.25f)]);
        // Stroked before the fill, so the fill hides the inner half and 1.1 px of outline remains
        // outside the gem.
        c.DrawPath(gem, Pt.Stroke(Col.Hex(0x5A0A22), 2.2f));
        c.DrawPath(gem, Pt.Shader(Pt.Linear(x, y - g, x, y + g, Col.Hex(0xFF8AA8), Col.Hex(0xE81E50), Col.Hex(0x9A0A30))));
        var facet = Shapes.Poly([new(x, y - g), new(x + g * 0.45f, y - g * 0.1f), new(x, y + g * 0.2f), new(x - g * 0.45f, y - g * 0.1f)]);
        c.DrawPath(facet, Pt.Fill(SKColors.White.A(0.4f)));
        Shine(c, x, y, r);
    }

    private static void FlyingCoin(SKCanvas c, float x, float y, float r)
    {
        // Drawn before the squeeze below, so the halo stays round. Its radius of 23.75 just fits
        // the 48 px tile.
        c.DrawCircle(x, y, r * 1.25f, Pt.Shader(Pt.Radial(x, y, r * 1.25f, Gold.A(0.5f), Gold.A(0))));
        c.Save();
        // Moving the centre to the origin and back keeps it fixed while x shrinks: the right edge
        // goes from 43 to 24 + 19 * 0.8 = 39.2.
        c.Translate(x, y);
        c.Scale(0.8f, 1);
        c.Translate(-x, -y);
        FishCoin(c, x, y, r);
        c.Restore();
        SparkleAt(c, x - r * 0.8f, y + r * 0.6f, r * 0.3f);
    }

    private static void Bubble(SKCanvas c, float x, float y, float r)
    {
        c.DrawCircle(x, y, r, Pt.Shader(Pt.Radial(x, y, r, [SKColors.White.A(0.05f), SKColors.White.A(0.2f), SKColors.White.A(0.9f)], [0f, 0.7f, 1f])));
        // A 1.6 px stroke is centred on its path, so pulling the radius in by 0.8 puts the outer
        // edge exactly at r.
        c.DrawCircle(x, y, r - 0.8f, Pt.Stroke(SKColors.White.A(0.9f), 1.6f));
        c.DrawArc(new SKRect(x - r * 0.7f, y - r * 0.7f, x + r * 0.7f, y + r * 0.7f), 195, 70, false, Pt.Stroke(SKColors.White, r * 0.14f));
        c.DrawCircle(x + r * 0.45f, y + r * 0.42f, r * 0.1f, Pt.Fill(SKColors.White.A(0.7f)));
    }

    private static void Spark(SKCanvas c, float x, float y, float r)
    {
        c.DrawCircle(x, y, r * 0.6f, Pt.Shader(Pt.Radial(x, y, r * 0.6f, SKColors.White.A(0.8f), SKColors.White.A(0))));
        var s = Shapes.Star(x, y, r, r * 0.12f, 4, -90);
        c.DrawPath(s, Pt.Blurred(SKColors.White.A(0.8f), 1.5f));
        // The smaller star is turned by 45 degrees so that its arms fall between the long ones.
        c.DrawPath(Shapes.Star(x, y, r * 0.5f, r * 0.1f, 4, -45), Pt.Fill(SKColors.White.A(0.8f)));
        c.DrawCircle(x, y, r * 0.14f, Pt.Fill(SKColors.White));
    }

    private static void SoftStar(SKCanvas c, float x, float y, float r)
    {
        var s = Shapes.Rounded(Shapes.Star(x, y + r * 0.05f, r, r * 0.46f, 5), r * 0.14f);
        c.DrawPath(s, Pt.Blurred(SKColors.White.A(0.6f), r * 0.15f));
        c.DrawPath(s, Pt.Shader(Pt.Radial(x, y, r, SKColors.White, Col.Hex(0xF4F8FF))));
    }

    private static void Soul(SKCanvas c)
    {
        // a ghostly wisp: round head, a tail that curls away, two dot eyes
        var wisp = Shapes.Build(b =>
        {
            b.MoveTo(24, 6);
            b.CubicTo(38, 6, 44, 18, 42, 28);
            b.CubicTo(40, 40, 30, 46, 30, 54);
            b.CubicTo(30, 60, 36, 62, 34, 63);
            b.CubicTo(24, 62, 18, 52, 16, 46);
            b.CubicTo(8, 40, 4, 30, 6, 22);
            b.CubicTo(8, 12, 15, 6, 24, 6);
            b.Close();
        });
        c.DrawPath(wisp, Pt.Blurred(Col.Hex(0xCFF6FF).A(0.7f), 4));
        // Opacity drops from 0.95 at the head to 0.1 at y = 63, so the tail dissolves. The eyes
        // follow this fill, or it would veil them.
        c.DrawPath(wisp, Pt.Shader(Pt.Linear(24, 6, 24, 63, [SKColors.White.A(0.95f), Col.Hex(0xE0FAFF).A(0.8f), Col.Hex(0xB8ECFF).A(0.1f)], [0f, 0.5f, 1f])));
        c.DrawCircle(18, 23, 2.6f, Pt.Fill(Col.Hex(0x3A5A80).A(0.7f)));
        c.DrawCircle(30, 23, 2.6f, Pt.Fill(Col.Hex(0x3A5A80).A(0.7f)));
        c.DrawOval(16, 14, 4, 2.5f, Pt.Fill(SKColors.White));
    }
}
