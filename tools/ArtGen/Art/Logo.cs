/*
 * Paints the game's title as one sticker-like shape, then decorates it. Letter supplies the bare
 * line of each character, Word thickens, tilts and merges those lines into a single outline, and
 * Draw centres that outline and paints it back to front. The fish and bubbles follow once the
 * canvas transform is undone, so they are placed in plain canvas units.
 */
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Core.Shapes;

namespace ArtGen.Art;

// "Shoal" in round, bubbly hand-made letters, with a little school swimming over it.
public static class Logo
{
    private const float Stroke = 34;

    /// <summary>
    /// Returns pen lines, not filled shapes; Word gives them their thickness. A character with no
    /// case yields an empty path, so a new letter needs a case here as well as an entry in Word's
    /// table.
    /// </summary>
    private static SKPath Letter(char ch, float x)
    {
        const float top = 40, xh = 84, base_ = 164;
        return ch switch
        {
            'S' => Smooth([P(x + 64, top + 18), P(x + 36, top), P(x + 8, top + 26), P(x + 36, top + 58), P(x + 64, top + 90), P(x + 36, base_), P(x + 4, base_ - 16)], false),
            'h' => Build(b =>
            {
                b.MoveTo(x + 8, top);
                b.LineTo(x + 8, base_);
                b.MoveTo(x + 8, xh + 40);
                b.CubicTo(x + 10, xh - 4, x + 62, xh - 4, x + 62, xh + 40);
                b.LineTo(x + 62, base_);
            }),
            'o' => Circle(x + 36, (xh + base_) / 2 + 2, 34),
            'a' => Build(b =>
            {
                b.AddCircle(x + 34, (xh + base_) / 2 + 4, 31, SKPathDirection.Clockwise);
                b.MoveTo(x + 66, xh + 6);
                b.LineTo(x + 66, base_);
            }),
            'l' => Build(b => { b.MoveTo(x + 8, top); b.LineTo(x + 8, base_ - 14); b.QuadTo(x + 8, base_, x + 22, base_); }),
            _ => new SKPath(),
        };
    }

    public static SKPath Word()
    {
        var word = new SKPath();
        float x = 0;
        // adv sets only the next letter's origin, giving 0, 96, 188, 284 and 384; tilt and dy
        // don't affect the spacing.
        foreach (var (ch, adv, tilt, dy) in new[] { ('S', 96f, -6f, 0f), ('h', 92f, 3f, 6f), ('o', 96f, -3f, -2f), ('a', 100f, 4f, 4f), ('l', 30f, -4f, -2f) })
        {
            var outline = StrokeOutline(Letter(ch, x), Stroke);
            var r = outline.Bounds;
            // Merging overlaps keeps Draw's strokes from tracing seams between touching letters.
            word = Union(word, Moved(Rotated(outline, tilt, r.MidX, r.MidY), 0, dy));
            x += adv;
        }
        return word;
    }

    public static void Draw(SKCanvas c)
    {
        var word = Word();
        var wb = word.Bounds;
        c.Save();
        c.Translate(262, 168);
        c.Scale(0.9f);
        // Transforms apply last to first: centre on the origin, scale, then move to (262, 168).
        c.Translate(-wb.MidX, -wb.MidY);
        var navy = Col.Hex(0x0E2F63);
        c.DrawPath(Moved(word, 0, 10), Pt.Blurred(Col.Abyss.A(0.45f), 8));
        // Strokes straddle the edge: 17 units of white outside, 11 of navy over it, leaving a
        // 6-unit white rim.
        c.DrawPath(word, Pt.Stroke(SKColors.White, 34));
        c.DrawPath(word, Pt.Stroke(navy, 22));
        c.DrawPath(Moved(word, 0, 7), Pt.Fill(Col.Hex(0xC2570A)));
        c.DrawPath(Moved(word, 0, 7), Pt.Stroke(navy, 6));
        c.DrawPath(word, Pt.Shader(Pt.Linear(0, wb.Top, 0, wb.Bottom, [Col.Hex(0xFFFBD0), Col.Hex(0xFFD84A), Col.Hex(0xFF9A1E)], [0f, 0.45f, 1f])));
        Gloss.Shade(c, word, 6, 0.9f, 0.25f, 0.35f);
        c.Restore();

        // the little school arcing over the title
        var school = new (int Species, float X, float Y, float W)[] { (7, 300, 34, 46), (1, 362, 26, 62), (12, 424, 22, 54), (2, 486, 36, 66), (11, 532, 66, 48) };
        // Species count from 1, hence sp - 1.
        foreach (var (sp, x, y, w) in school)
            FishArt.All[sp - 1].DrawSide(c, new SKRect(x - w / 2, y - w * 0.4f, x + w / 2, y + w * 0.4f), 0.6f);
        foreach (var (x, y, r) in new[] { (262f, 40f, 6f), (246f, 22f, 4f), (548f, 30f, 5f), (40f, 60f, 7f), (28f, 84f, 4f) })
        {
            c.DrawCircle(x, y, r, Pt.Fill(SKColors.White.A(0.35f)));
            c.DrawCircle(x, y, r, Pt.Stroke(SKColors.White, 1.6f));
            c.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.3f, Pt.Fill(SKColors.White));
        }
    }
}
