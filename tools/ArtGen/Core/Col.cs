/*
 * Colour helpers: Hex unpacks 0xRRGGBB, and Light and Dark both go through Mix, towards white or
 * Abyss, with the target given the colour's own alpha so that transparency stays as it was.
 */
using SkiaSharp;

namespace ArtGen.Core;

public static class Col
{
    // Shadows lean towards deep sea navy rather than black so every sprite sits in the same water.
    public static readonly SKColor Abyss = Hex(0x0B1E3A);

    public static SKColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    public static SKColor Light(this SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKColor Dark(this SKColor c, float t) => Mix(c, Abyss.WithAlpha(c.Alpha), t);

    /// <summary>
    /// Replaces the alpha rather than scaling it: 0.35 gives round(89.25) = 89 whatever c.Alpha
    /// was.
    /// </summary>
    public static SKColor A(this SKColor c, float alpha) => c.WithAlpha((byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255));
}
