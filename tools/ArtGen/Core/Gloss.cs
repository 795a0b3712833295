/*
 * Paints a path as a glossy solid in layers, back to front: shadow, outline, gradient fill, then
 * the lighting from Shade. GlossLook holds the settings and Gloss.Draw applies them; Shade takes
 * plain numbers, so it can also light a shape that was filled elsewhere. The order matters,
 * because each layer partly covers the one before it.
 */
using SkiaSharp;

namespace ArtGen.Core;

// The house look for every solid thing: soft drop shadow, thick outline, vertical gradient,
// a lit top rim, a shaded bottom rim and a soft highlight across the upper half.
public sealed record GlossLook(SKColor Top, SKColor Bottom)
{
    public SKColor? Outline { get; init; } = new SKColor(255, 255, 255);
    public float OutlineWidth { get; init; } = 6;
    public float ShadowBlur { get; init; } = 6;
    public float ShadowY { get; init; } = 5;
    public float ShadowAlpha { get; init; } = 0.35f;
    public float Rim { get; init; } = 5;
    public float RimAlpha { get; init; } = 0.55f;
    public float ShadeAlpha { get; init; } = 0.35f;
    public float Highlight { get; init; } = 0.4f;
    public SKColor? Mid { get; init; }
}

public static class Gloss
{
    public static void Draw(SKCanvas c, SKPath path, GlossLook look)
    {
        var b = path.Bounds;
        // Cast from the outlined silhouette: under the bare path, a shadow moved by 5 would sit
        // mostly behind an outline 6 wide.
        if (look.ShadowAlpha > 0)
            c.DrawPath(Shapes.Moved(Outer(path, look), 0, look.ShadowY), Pt.Blurred(Col.Abyss.A(look.ShadowAlpha), look.ShadowBlur));
        // A stroke is centred on the path, so it is drawn at double width and the fill then covers
        // the inner half: 6 strokes 12 and leaves 6 outside.
        if (look.Outline is { } outline && look.OutlineWidth > 0)
            c.DrawPath(path, Pt.Stroke(outline, look.OutlineWidth * 2));

        var colors = look.Mid is { } mid ? new[] { look.Top, mid, look.Bottom } : new[] { look.Top, look.Bottom };
        c.DrawPath(path, Pt.Shader(Pt.VerticalIn(b, colors)));
        Shade(c, path, look.Rim, look.RimAlpha, look.ShadeAlpha, look.Highlight);
    }

    // Lighting inside a filled shape, without the outline: used by fish and glyphs that draw their own edges.
    public static void Shade(SKCanvas c, SKPath path, float rim, float rimAlpha, float shadeAlpha, float highlight)
    {
        var b = path.Bounds;
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        if (shadeAlpha > 0)
        {
            // The path minus a copy moved up leaves a crescent along the lower edges, 7 deep for a
            // rim of 5. The clip stops its blur from spilling out.
            var lower = Shapes.Minus(path, Shapes.Moved(path, 0, -rim * 1.4f));
            c.DrawPath(lower, Pt.Blurred(Col.Abyss.A(shadeAlpha), rim * 0.35f));
        }
        if (rimAlpha > 0)
        {
            var upper = Shapes.Minus(path, Shapes.Moved(path, 0, rim));
            c.DrawPath(upper, Pt.Blurred(SKColors.White.A(rimAlpha), rim * 0.25f));
        }
        if (highlight > 0)
        {
            // Starts 0.9 of a rim below the top edge, so the lit rim stays distinct, and ends at
            // 48% of the height.
            var band = Shapes.Intersect(Shapes.Moved(path, 0, rim * 0.9f),
                Shapes.RoundRect(new SKRect(b.Left + b.Width * 0.08f, b.Top, b.Right - b.Width * 0.08f, b.Top + b.Height * 0.48f), b.Height * 0.24f));
            c.DrawPath(band, Pt.Shader(Pt.Linear(0, b.Top, 0, b.Top + b.Height * 0.5f,
                SKColors.White.A(highlight), SKColors.White.A(highlight * 0.15f))));
        }
        c.Restore();
    }

    private static SKPath Outer(SKPath path, GlossLook look) =>
        look.Outline is null || look.OutlineWidth <= 0 ? path : Shapes.Union(path, Shapes.StrokeOutline(path, look.OutlineWidth * 2));
}
