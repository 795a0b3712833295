/*
 * Renders each species in one shared list to four groups of PNGs: four numbered frames seen from
 * above, a shop picture inside a bubble, and two more side views at other sizes. Write drives the
 * work, giving the species a canvas and a rectangle to fill. ShopBubble is painted before the fish
 * in the shop picture, so the fish lies on top of it.
 */
using ArtGen.Core;
using SkiaSharp;

namespace ArtGen.Art;

public static class FishArt
{
    /// <summary>
    /// File names come from each species' Id, not its place here, so reordering is harmless but a
    /// repeated Id would reuse the same names.
    /// </summary>
    public static readonly Species[] All =
    [
        new Clownfish(), new BlueTang(), new Butterflyfish(), new Pufferfish(), new Angelfish(), new Lionfish(),
        new NeonTetra(), new Goldfish(), new Parrotfish(), new MoorishIdol(), new Mandarinfish(), new RoyalGramma(),
    ];

    public static void Write(Assets a)
    {
        foreach (var s in All)
        {
            int n = s.Id;
            for (int f = 0; f < 4; f++)
            {
                // A for loop's lambdas share one f, so this copy keeps each drawing's frame number
                // even if it runs later.
                int frame = f;
                a.Png($"Fish/fish_{n}_{f}", 64, 96, c => s.DrawTop(c, new SKRect(0, 0, 64, 96), frame));
            }
            a.Png($"FishItem/fish_{n}", 300, 300, c =>
            {
                ShopBubble(c, 150, 150, 142);
                s.DrawSide(c, new SKRect(40, 58, 260, 242), 1f);
            });
            a.Png($"FishingFish/fish_{n}", 180, 120, c => s.DrawSide(c, new SKRect(4, 4, 176, 114), 0.7f));
            a.Png($"ChangeUI/Fish/{n}", 256, 256, c => s.DrawSide(c, new SKRect(14, 24, 242, 232), 0.9f), "ChangeUI/Fish");
        }
    }

    // The soft glowing bubble the shop shows behind a fish.
    public static void ShopBubble(SKCanvas c, float cx, float cy, float r)
    {
        c.DrawCircle(cx, cy, r, Pt.Shader(Pt.Radial(cx, cy, r,
            [Col.Hex(0xE8FFFF).A(0.95f), Col.Hex(0x8BEAF0).A(0.75f), Col.Hex(0x3CB8DA).A(0.35f), Col.Hex(0x3CB8DA).A(0f)], [0f, 0.45f, 0.82f, 1f])));
        c.DrawCircle(cx, cy, r * 0.86f, Pt.Stroke(SKColors.White.A(0.45f), 3));
        using var arc = Pt.Stroke(SKColors.White.A(0.8f), 7);
        c.DrawArc(new SKRect(cx - r * 0.74f, cy - r * 0.74f, cx + r * 0.74f, cy + r * 0.74f), 200, 50, false, arc);
        c.DrawCircle(cx - r * 0.62f, cy - r * 0.12f, 5, Pt.Fill(SKColors.White.A(0.8f)));
        foreach (var (x, y, br) in new[] { (0.62f, 0.48f, 9f), (0.74f, 0.26f, 6f), (0.52f, 0.66f, 5f), (-0.6f, 0.55f, 7f) })
        {
            // Offsets are fractions of r, with positive y upwards, while br stays in pixels.
            float bx = cx + x * r, by = cy - y * r;
            c.DrawCircle(bx, by, br, Pt.Shader(Pt.Radial(bx, by, br, SKColors.White.A(0.05f), SKColors.White.A(0.35f), SKColors.White.A(0.85f))));
            c.DrawCircle(bx - br * 0.35f, by - br * 0.35f, br * 0.25f, Pt.Fill(SKColors.White));
        }
    }
}
