using ArtGen.Core;
using SkiaSharp;

namespace ArtGen.Art;

// The UI family: rounded, glossy but soft, with a thick light outline and a navy drop shadow.
public static class UiKit
{
    public static readonly SKColor Light = Col.Hex(0xF4FDFF);
    public static readonly SKColor Navy = Col.Hex(0x12386B);
    public static readonly SKColor Ink = Col.Hex(0x153F73);

    public static readonly (SKColor Top, SKColor Bottom, SKColor Lip) Blue = (Col.Hex(0x7FDBFF), Col.Hex(0x1E7FE0), Col.Hex(0x1456A8));
    public static readonly (SKColor Top, SKColor Bottom, SKColor Lip) Green = (Col.Hex(0xA6F07A), Col.Hex(0x2DB34A), Col.Hex(0x1D7F35));
    public static readonly (SKColor Top, SKColor Bottom, SKColor Lip) Orange = (Col.Hex(0xFFD98A), Col.Hex(0xFF8A1F), Col.Hex(0xC45A10));
    public static readonly (SKColor Top, SKColor Bottom, SKColor Lip) Red = (Col.Hex(0xFFA08F), Col.Hex(0xEC4338), Col.Hex(0xA82424));
    public static readonly (SKColor Top, SKColor Bottom, SKColor Lip) Grey = (Col.Hex(0xE4EAF0), Col.Hex(0x98A6B4), Col.Hex(0x6D7A88));
    public static readonly (SKColor Top, SKColor Bottom, SKColor Lip) Gold = (Col.Hex(0xFFF09A), Col.Hex(0xFFB52A), Col.Hex(0xC27A0A));
    public static readonly (SKColor Top, SKColor Bottom, SKColor Lip) Coral = (Col.Hex(0xFFB49A), Col.Hex(0xFF6A5A), Col.Hex(0xC23E4A));

    // A raised piece: a darker lip underneath gives it thickness, then the glossy face on top.
    public static void Raised(SKCanvas c, SKPath face, (SKColor Top, SKColor Bottom, SKColor Lip) tone, float lip = 8, float outline = 5)
    {
        var under = Shapes.Moved(face, 0, lip);
        c.DrawPath(Shapes.Moved(Shapes.Union(face, under), 0, 4), Pt.Blurred(Col.Abyss.A(0.35f), 5));
        c.DrawPath(Shapes.Union(face, under), Pt.Stroke(Light, outline * 2));
        c.DrawPath(under, Pt.Fill(tone.Lip));
        Gloss.Draw(c, face, new GlossLook(tone.Top, tone.Bottom) { Outline = null, ShadowAlpha = 0, Rim = 5, Highlight = 0.45f, ShadeAlpha = 0.25f });
    }

    // White glyph with a navy outline: the icons that sit on round buttons.
    public static void Glyph(SKCanvas c, SKPath path, SKColor? top = null, SKColor? bottom = null, float outline = 5, SKColor? ink = null)
    {
        var inkC = ink ?? Ink;
        c.DrawPath(Shapes.Moved(path, 0, 3), Pt.Blurred(Col.Abyss.A(0.4f), 2.5f));
        c.DrawPath(path, Pt.Stroke(inkC, outline * 2));
        var b = path.Bounds;
        c.DrawPath(path, Pt.Shader(Pt.Linear(0, b.Top, 0, b.Bottom, top ?? SKColors.White, bottom ?? Col.Hex(0xCDEBFA))));
        Gloss.Shade(c, path, 3, 0.6f, 0.15f, 0.25f);
    }

    public static SKPath Pill(float x, float y, float w, float h) => Shapes.RoundRect(new SKRect(x, y, x + w, y + h), h / 2);

    // Strokes become fillable outlines, so letters and symbols get the same outline and gloss as shapes.
    public static SKPath Line(float width, params SKPoint[] pts) => Shapes.StrokeOutline(Shapes.Poly(pts, false), width);

    public static SKPath Curve(float width, params SKPoint[] pts) => Shapes.StrokeOutline(Shapes.Smooth(pts, false), width);
}
