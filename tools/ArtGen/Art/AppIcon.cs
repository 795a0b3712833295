using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Core.Shapes;

namespace ArtGen.Art;

// The program's icon for the window, the task bar and the desktop entry: a clownfish leading two blue tangs
// through a rounded tile of water, bright at the top and deep at the bottom. It has to read at 32 pixels too.
public static class AppIcon
{
    public const int Size = 256;

    public static void Write(Assets a) => a.Png("Icon/shoal", Size, Size, Draw, "Icon");

    public static void Draw(SKCanvas c)
    {
        var tile = RoundRect(new SKRect(8, 8, Size - 8, Size - 8), 52);
        c.DrawPath(tile, Pt.Blurred(Col.Abyss.A(0.45f), 4));
        c.Save();
        c.ClipPath(tile, antialias: true);
        c.DrawRect(0, 0, Size, Size, Pt.Shader(Pt.Linear(0, 8, 0, Size - 8,
            [Col.Hex(0x7FE3EE), Col.Hex(0x2A9FD0), Col.Hex(0x0E4C86), Col.Hex(0x0B2A52)], [0f, 0.35f, 0.78f, 1f])));
        // Light falling in from the surface.
        foreach (var (x, w) in new[] { (60f, 26f), (122f, 18f), (182f, 30f) })
            c.DrawPath(Poly([P(x - w / 2, 0), P(x + w / 2, 0), P(x + w * 1.4f - 30, Size), P(x - w * 1.4f - 30, Size)]),
                Pt.Shader(Pt.Linear(0, 0, 0, Size, SKColors.White.A(0.22f), SKColors.White.A(0f))));
        foreach (var (x, y, r) in new[] { (206f, 58f, 9f), (222f, 88f, 5.5f), (196f, 100f, 4f), (40f, 196f, 6f) })
        {
            c.DrawCircle(x, y, r, Pt.Shader(Pt.Radial(x, y, r, SKColors.White.A(0.08f), SKColors.White.A(0.3f), SKColors.White.A(0.85f))));
            c.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.28f, Pt.Fill(SKColors.White));
        }
        var tang = new BlueTang();
        tang.DrawSide(c, new SKRect(18, 40, 102, 100), 0.6f);
        tang.DrawSide(c, new SKRect(30, 150, 106, 204), 0.6f);
        new Clownfish().DrawSide(c, new SKRect(84, 70, 238, 186), 0.8f);
        c.Restore();
        c.DrawPath(tile, Pt.Stroke(SKColors.White.A(0.85f), 6));
    }
}
