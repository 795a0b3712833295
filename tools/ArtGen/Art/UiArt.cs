/*
 * Draws the user interface pictures (panels, buttons, bars, icons, frames) and writes them out as
 * PNGs under UI/. Write is the one place that pairs a file name and canvas size with a drawing; it
 * hands the canvas to an inline lambda or to a helper below, except for the hurt vignette, which
 * is computed pixel by pixel as a bitmap. Shapes are built back to front: blurred shadow, wide
 * outline stroke, then the fill, which covers the stroke's inner half so that only the outer half
 * reads as a border. Colours shared between pictures come from UiKit, and no state passes from one
 * picture to the next.
 */
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Art.UiKit;

namespace ArtGen.Art;

public static class UiArt
{
    /// <summary>
    /// The entries don't depend on each other, so their order is free. Coordinates are mostly
    /// literals measured on the canvas size given here: changing a size alone crops the art or
    /// leaves a gap, it does not scale it. Panel is handed its size a second time, and both
    /// mentions must agree.
    /// </summary>
    public static void Write(Assets a)
    {
        a.Png("UI/panel", 600, 800, c => Panel(c, 600, 800));
        a.Png("UI/panel_small", 560, 420, c => Panel(c, 560, 420));
        a.Png("UI/title_ribbon", 520, 110, Ribbon);
        // One flat translucent colour without edges, so 16 pixels stretch to any size unchanged.
        a.Png("UI/dim", 16, 16, c => c.Clear(Col.Hex(0x06163A).A(0.62f)));

        a.Png("UI/btn_green", 300, 110, c => Button(c, Green));
        a.Png("UI/btn_blue", 300, 110, c => Button(c, Blue));
        a.Png("UI/btn_orange", 300, 110, c => Button(c, Orange));
        a.Png("UI/btn_red", 300, 110, c => Button(c, Red));
        a.Png("UI/btn_grey", 300, 110, c => Button(c, Grey));
        a.Png("UI/btn_round", 120, 120, c => Raised(c, Shapes.Circle(60, 54, 47), Blue, 7, 5));

        a.Png("UI/gold_bar", 260, 72, GoldBar);
        a.Png("UI/icon_coin", 64, 64, c => Pickups.FishCoin(c, 32, 32, 28));
        a.Png("UI/btn_add", 64, 64, c =>
        {
            Raised(c, Shapes.Circle(32, 29, 24), Green, 4, 3.5f);
            // The plus is two 22 × 7 bars centred on the disc's own centre (32, 29), with a corner
            // radius of half their thickness for round ends. They are united first so the outline
            // runs round the cross instead of cutting through its middle.
            Glyph(c, Shapes.Union(Shapes.RoundRect(new SKRect(21, 25.5f, 43, 32.5f), 3.5f), Shapes.RoundRect(new SKRect(28.5f, 18, 35.5f, 40), 3.5f)), outline: 2.5f, ink: Green.Lip.Dark(0.2f));
        });
        a.Png("UI/score_box", 300, 90, c => Inset(c, new SKRect(8, 8, 292, 80), 30, Col.Hex(0x0F3566).A(0.78f), Col.Hex(0x1B5A9A).A(0.78f)));

        a.Png("UI/heart", 64, 64, c => Heart(c, 32, 34, 26));
        a.Png("UI/hurt", Hurt());
        a.Png("UI/finger", 120, 140, Finger);
        a.Png("UI/logo", 560, 260, Logo.Draw);
        a.Png("UI/star_on", 96, 96, c => Star(c, true));
        a.Png("UI/star_off", 96, 96, c => Star(c, false));
        a.Png("UI/task_item", 620, 200, TaskItem);
        a.Png("UI/slider_bg", 480, 32, c => Inset(c, new SKRect(3, 4, 477, 28), 12, Col.Hex(0x0D2B55).A(0.85f), Col.Hex(0x1C4E86).A(0.85f), 3));
        // Shares slider_bg's canvas size so the two can lie on top of each other: the fill spans
        // 5..475 by 6..26 inside a track of 3..477 by 4..28, which leaves 2 pixels of track
        // showing on every side. Move one and the other must follow.
        a.Png("UI/slider_fill", 480, 32, c =>
        {
            var p = Pill(5, 6, 470, 20);
            c.DrawPath(p, Pt.Stroke(Light.A(0.9f), 3));
            Gloss.Draw(c, p, new GlossLook(Col.Hex(0xB4F57E), Col.Hex(0x2BB04A)) { Outline = null, ShadowAlpha = 0, Rim = 3, Highlight = 0.5f });
        });
        a.Png("UI/tip", 560, 90, c =>
        {
            var p = Pill(6, 6, 548, 76);
            c.DrawPath(Shapes.Moved(p, 0, 3), Pt.Blurred(Col.Abyss.A(0.3f), 4));
            c.DrawPath(p, Pt.Shader(Pt.Linear(0, 6, 0, 82, Col.Hex(0x17355E).A(0.82f), Col.Hex(0x0A1C3A).A(0.82f))));
            c.DrawPath(p, Pt.Stroke(Light.A(0.45f), 2.5f));
            c.DrawPath(Shapes.Intersect(p, Shapes.Rect(new SKRect(0, 0, 560, 30))), Pt.Fill(SKColors.White.A(0.06f)));
        });
        a.Png("UI/input_field", 460, 90, c =>
        {
            var p = Shapes.RoundRect(new SKRect(8, 8, 452, 80), 24);
            c.DrawPath(Shapes.Moved(p, 0, 3), Pt.Blurred(Col.Abyss.A(0.3f), 4));
            c.DrawPath(p, Pt.Stroke(Blue.Bottom, 8));
            c.DrawPath(p, Pt.Shader(Pt.Linear(0, 8, 0, 80, Col.Hex(0xE8F3FA), SKColors.White)));
            // The inner shadow is the sliver left when the shape is cut by itself moved 6 down, so
            // it hugs the top edge. The clip keeps its blur from spilling over the frame, and the
            // light hairline comes last to stay crisp above it.
            c.Save();
            c.ClipPath(p, SKClipOperation.Intersect, true);
            c.DrawPath(Shapes.Minus(p, Shapes.Moved(p, 0, 6)), Pt.Blurred(Col.Abyss.A(0.25f), 2.5f));
            c.Restore();
            c.DrawPath(p, Pt.Stroke(Light, 2));
        });
        a.Png("UI/selection_frame", 320, 320, SelectionFrame);
        a.Png("UI/focus_ring", 128, 128, FocusRing);
        a.Png("UI/list_row", 520, 120, c =>
        {
            var p = Shapes.RoundRect(new SKRect(6, 6, 514, 110), 26);
            c.DrawPath(Shapes.Moved(p, 0, 4), Pt.Blurred(Col.Abyss.A(0.25f), 3));
            c.DrawPath(p, Pt.Stroke(Light, 6));
            c.DrawPath(p, Pt.Shader(Pt.Linear(0, 6, 0, 110, Col.Hex(0xD8F4FF), Col.Hex(0xAEE0F5))));
            Gloss.Shade(c, p, 4, 0.7f, 0.2f, 0.25f);
        });
        a.Png("UI/banner", 640, 120, Banner);
        a.Png("UI/countdown_circle", 220, 220, Countdown);
    }

    /// <summary>
    /// All the rectangular buttons take this one outline, so swapping a button's colour never
    /// shifts its edge. The face ends at 92 of 110 rows, leaving more room below it than above for
    /// what Raised draws underneath.
    /// </summary>
    private static void Button(SKCanvas c, (SKColor Top, SKColor Bottom, SKColor Lip) tone) =>
        Raised(c, Shapes.RoundRect(new SKRect(10, 8, 290, 92), 40), tone, 9, 5);

    // 9-patch friendly: the centre and the straight edges are uniform, all decoration sits in the corners.
    private static void Panel(SKCanvas c, int w, int h)
    {
        // Sizes that bound the nine-patch borders: this corner curve ends 64 pixels in from the
        // sides, the inner sheet's ends 68 in from the sides and 78 up from the bottom, and the
        // sheet's top shading tapers out 81 down. A border narrower than these would stretch a
        // curve.
        var outer = Shapes.RoundRect(new SKRect(12, 10, w - 12, h - 18), 52);
        c.DrawPath(Shapes.Moved(outer, 0, 7), Pt.Blurred(Col.Abyss.A(0.4f), 7));
        c.DrawPath(outer, Pt.Stroke(Light, 12));
        c.DrawPath(outer, Pt.Fill(Col.Hex(0x2386E0)));
        // the frame's gloss: a flat band under the top edge, a shaded band over the bottom edge
        c.Save();
        c.ClipPath(outer, SKClipOperation.Intersect, true);
        // Both bands meet the plain frame in its own fill colour, 0x2386E0, so no seam shows where
        // they start or stop. They are plain rectangles; the clip gives them the frame's round
        // corners.
        c.DrawRect(new SKRect(0, 10, w, 44), Pt.Shader(Pt.Linear(0, 10, 0, 44, Col.Hex(0x79D4FF), Col.Hex(0x2386E0))));
        c.DrawRect(new SKRect(0, h - 52, w, h), Pt.Shader(Pt.Linear(0, h - 52, 0, h - 18, Col.Hex(0x2386E0), Col.Hex(0x1560B8))));
        c.DrawPath(Shapes.Minus(outer, Shapes.Moved(outer, 0, 4)), Pt.Fill(SKColors.White.A(0.5f)));
        c.Restore();
        var inner = Shapes.RoundRect(new SKRect(36, 40, w - 36, h - 46), 32);
        c.DrawPath(inner, Pt.Stroke(Col.Hex(0x1560B8), 6));
        c.DrawPath(inner, Pt.Fill(Col.Hex(0xEAF8FF)));
        c.Save();
        c.ClipPath(inner, SKClipOperation.Intersect, true);
        // A hard-edged strip 9 pixels deep under the sheet's top edge, which makes the sheet look
        // sunk into the frame.
        c.DrawPath(Shapes.Minus(inner, Shapes.Moved(inner, 0, 9)), Pt.Fill(Col.Hex(0xB9DCF0)));
        c.Restore();
        // bubbles in the corners only
        foreach (var (x, y, r) in new[] { (30f, 30f, 7f), (46f, 22f, 4f), (w - 32f, 30f, 6f), (w - 48f, 24f, 3.5f) })
        {
            c.DrawCircle(x, y, r, Pt.Fill(SKColors.White.A(0.35f)));
            c.DrawCircle(x, y, r, Pt.Stroke(SKColors.White.A(0.9f), 1.5f));
            c.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.3f, Pt.Fill(SKColors.White));
        }
    }

    private static void Ribbon(SKCanvas c)
    {
        // folded tails first, so the band covers their inner ends
        foreach (var side in new[] { -1, 1 })
        {
            // Mirrored about the centre, x = 260. On the right the tail runs from 430 to 512, and
            // the band drawn later ends at 458, so 28 pixels stay tucked under it. The point at x1
            // - side * 22 pulls the outer end inwards to cut the swallowtail notch.
            float x0 = 260 + side * 170, x1 = 260 + side * 252;
            var tail = Shapes.Poly([new(x0, 34), new(x1, 34), new(x1 - side * 22, 60), new(x1, 88), new(x0, 88)]);
            var rt = Shapes.Rounded(tail, 6);
            c.DrawPath(Shapes.Moved(rt, 0, 4), Pt.Blurred(Col.Abyss.A(0.3f), 4));
            c.DrawPath(rt, Pt.Stroke(Light, 8));
            c.DrawPath(rt, Pt.Shader(Pt.Linear(0, 34, 0, 88, Col.Hex(0xE8694F), Col.Hex(0xB23A3A))));
            // The dark wedge hangs up to 10 pixels below the band's lower edge at 88, so it still
            // shows after the band is drawn and reads as cloth folded behind.
            var fold = Shapes.Poly([new(x0, 88), new(260 + side * 196, 88), new(260 + side * 196, 98)]);
            c.DrawPath(fold, Pt.Fill(Col.Hex(0x7A1E2E)));
        }
        var band = Shapes.RoundRect(new SKRect(62, 14, 458, 88), 22);
        Gloss.Draw(c, band, new GlossLook(Coral.Top, Coral.Bottom) { Outline = Light, OutlineWidth = 5, ShadowY = 4, Highlight = 0.45f });
        using var stitch = Pt.Stroke(SKColors.White.A(0.55f), 2.5f);
        stitch.PathEffect = SKPathEffect.CreateDash([9, 7], 0);
        c.DrawPath(Shapes.RoundRect(new SKRect(74, 24, 446, 78), 15), stitch);
    }

    private static void GoldBar(SKCanvas c)
    {
        // The same outline as the Inset rectangle below (6 + 248 = 254, 8 + 56 = 64), so the gold
        // line lands exactly on the box's edge. Change both together.
        var p = Pill(6, 8, 248, 56);
        Inset(c, new SKRect(6, 8, 254, 64), 28, Col.Hex(0x0F3566).A(0.8f), Col.Hex(0x1B5A9A).A(0.8f));
        c.DrawPath(p, Pt.Stroke(Gold.Bottom.A(0.7f), 2));
    }

    /// <summary>
    /// `outline` is the border's visible width outside `r`, hence the doubled stroke; the canvas
    /// needs at least that margin. The slider track at 3 reaches x = 0 and x = 480 exactly. Callers
    /// pass translucent fills, so the shadow and the stroke's inner half tint the box from beneath.
    /// </summary>
    private static void Inset(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom, float outline = 4)
    {
        var p = Shapes.RoundRect(r, radius);
        c.DrawPath(Shapes.Moved(p, 0, 3), Pt.Blurred(Col.Abyss.A(0.3f), 3));
        c.DrawPath(p, Pt.Stroke(Light, outline * 2));
        c.DrawPath(p, Pt.Shader(Pt.Linear(0, r.Top, 0, r.Bottom, top, bottom)));
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        // The inner shadow's depth follows the box: about 11.5 pixels for the 72-high score box,
        // under 4 for the 24-high slider track.
        c.DrawPath(Shapes.Minus(p, Shapes.Moved(p, 0, r.Height * 0.16f)), Pt.Blurred(Col.Abyss.A(0.35f), 2));
        c.Restore();
    }

    /// <summary>
    /// Runs from the bottom tip up the left side to the notch at cy - r / 2, then mirrors it down
    /// the right. At each side the control points before and after the join lie on one line, so the
    /// curve passes smoothly; only the tip and notch are corners. The heart is slightly wider than
    /// 2r, because the sides bulge just past r.
    /// </summary>
    public static SKPath HeartPath(float cx, float cy, float r) => Shapes.Build(b =>
    {
        b.MoveTo(cx, cy + r * 0.95f);
        b.CubicTo(cx - r * 0.4f, cy + r * 0.55f, cx - r * 1.15f, cy + r * 0.1f, cx - r * 1.0f, cy - r * 0.45f);
        b.CubicTo(cx - r * 0.85f, cy - r * 1.0f, cx - r * 0.15f, cy - r * 1.05f, cx, cy - r * 0.5f);
        b.CubicTo(cx + r * 0.15f, cy - r * 1.05f, cx + r * 0.85f, cy - r * 1.0f, cx + r * 1.0f, cy - r * 0.45f);
        b.CubicTo(cx + r * 1.15f, cy + r * 0.1f, cx + r * 0.4f, cy + r * 0.55f, cx, cy + r * 0.95f);
        b.Close();
    });

    private static void Heart(SKCanvas c, float cx, float cy, float r) =>
        Gloss.Draw(c, HeartPath(cx, cy, r), new GlossLook(Col.Hex(0xFF8A9A), Col.Hex(0xE0203E)) { OutlineWidth = 3.5f, ShadowY = 2, ShadowBlur = 2.5f, Rim = 3.5f, Highlight = 0.5f });

    /// <summary>
    /// The distance is measured in half-widths and half-heights, so the clear middle is an oval
    /// that fits the tall picture. Below 0.62 nothing shows. The middle of a side lies at about
    /// 1.02 and a corner at about 1.43, so only the corners pass 1.22 and get the full 0.8 opacity
    /// and the darkest red.
    /// </summary>
    private static SKBitmap Hurt() => Raster.Make(720, 1280, (x, y) =>
    {
        float u = (x - 360f) / 360f, v = (y - 640f) / 640f;
        float d = MathF.Sqrt(u * u * 1.05f + v * v);
        float a = Raster.Smooth(0.62f, 1.22f, d);
        var c = Raster.Lerp(Raster.Of(Col.Hex(0xFF3048)), Raster.Of(Col.Hex(0xA00820)), a);
        return c with { A = a * 0.8f };
    });

    /// <summary>
    /// Both states use the same star path, so lighting one doesn't move it. The glow's radius of 46
    /// just fits the 96-pixel canvas and fades to nothing at its rim.
    /// </summary>
    private static void Star(SKCanvas c, bool on)
    {
        var star = Shapes.Rounded(Shapes.Star(48, 52, 40, 19, 5), 7);
        if (on)
        {
            c.DrawCircle(48, 50, 46, Pt.Shader(Pt.Radial(48, 50, 46, Col.Hex(0xFFF4A0).A(0.55f), Col.Hex(0xFFD040).A(0))));
            Gloss.Draw(c, star, new GlossLook(Gold.Top, Gold.Bottom) { OutlineWidth = 4.5f, Outline = Col.Hex(0xFFFBE6), ShadowY = 3, Highlight = 0.5f });
            c.DrawPath(Shapes.Rounded(Shapes.Star(48, 52, 20, 9.5f, 5), 4), Pt.Fill(SKColors.White.A(0.25f)));
            Pickups.SparkleAt(c, 70, 24, 7);
        }
        else
        {
            Gloss.Draw(c, star, new GlossLook(Col.Hex(0x5A7496), Col.Hex(0x2E4666)) { OutlineWidth = 4.5f, Outline = Col.Hex(0xB8CDE0), ShadowY = 3, Highlight = 0.15f, RimAlpha = 0.2f });
        }
    }

    private static void TaskItem(SKCanvas c)
    {
        // Only the card and its empty well are painted; the area right of x = 172 stays plain.
        var card = Shapes.RoundRect(new SKRect(10, 8, 610, 186), 34);
        c.DrawPath(Shapes.Moved(card, 0, 6), Pt.Blurred(Col.Abyss.A(0.3f), 5));
        c.DrawPath(card, Pt.Stroke(Light, 10));
        c.DrawPath(card, Pt.Shader(Pt.Linear(0, 8, 0, 186, Col.Hex(0xFFFFFF), Col.Hex(0xD3EFFB))));
        Gloss.Shade(c, card, 5, 0.8f, 0.2f, 0.2f);
        // an icon well on the left
        var well = Shapes.RoundRect(new SKRect(30, 30, 172, 164), 28);
        c.DrawPath(well, Pt.Shader(Pt.Linear(0, 30, 0, 164, Col.Hex(0x7FD3F5), Col.Hex(0x3FA2DE))));
        c.Save();
        c.ClipPath(well, SKClipOperation.Intersect, true);
        c.DrawPath(Shapes.Minus(well, Shapes.Moved(well, 0, 8)), Pt.Blurred(Col.Abyss.A(0.3f), 2));
        c.Restore();
        c.DrawPath(well, Pt.Stroke(Col.Hex(0x2B7CC0).A(0.6f), 2));
    }

    private static void SelectionFrame(SKCanvas c)
    {
        var r = Shapes.RoundRect(new SKRect(22, 22, 298, 298), 54);
        c.DrawPath(r, Pt.BlurredStroke(Col.Hex(0xFFE066).A(0.9f), 18, 9));
        c.DrawPath(r, Pt.Stroke(Col.Hex(0xFFF8D0), 16));
        // A shader paint has to be switched to stroking here, or it would fill the frame's middle,
        // which must stay open. At 10 wide over the 16-wide cream stroke, it leaves 3 pixels of
        // cream on each side.
        using (var gold = Pt.Shader(Pt.Linear(0, 22, 0, 298, Gold.Top, Gold.Bottom)))
        {
            gold.Style = SKPaintStyle.Stroke;
            gold.StrokeWidth = 10;
            c.DrawPath(r, gold);
        }
        // Moved in by 7 with the radius cut by 7 as well (54 to 47), which keeps this line
        // parallel to the frame round the corners.
        c.DrawPath(Shapes.RoundRect(new SKRect(29, 29, 291, 291), 47), Pt.Stroke(SKColors.White.A(0.6f), 2));
        foreach (var (x, y) in new[] { (40f, 40f), (280f, 40f), (40f, 280f), (280f, 280f) })
            Pickups.SparkleAt(c, x, y, 13);
    }

    // The keyboard's focus: a gold band on a dark rim, so that it reads on the light frames and on the water alike.
    // Nine-slice friendly: all of the curve lies within 44 pixels of each corner, and nothing sits on the edges.
    private static void FocusRing(SKCanvas c)
    {
        // The strokes share this centre line: 10 of gold over 15 of dark leaves a 2.5-pixel rim on
        // both sides. The white glint at the end sits 2 pixels further out, with its radius raised
        // by 2 to match, and so falls on the gold.
        var r = Shapes.RoundRect(new SKRect(14, 14, 114, 114), 30);
        c.DrawPath(r, Pt.BlurredStroke(Col.Hex(0xFFE066).A(0.8f), 22, 5));
        c.DrawPath(r, Pt.Stroke(Col.Hex(0x0B2A45).A(0.9f), 15));
        using (var gold = Pt.Shader(Pt.Linear(0, 14, 0, 114, Gold.Top, Gold.Bottom)))
        {
            gold.Style = SKPaintStyle.Stroke;
            gold.StrokeWidth = 10;
            c.DrawPath(r, gold);
        }
        c.DrawPath(Shapes.RoundRect(new SKRect(12, 12, 116, 116), 32), Pt.Stroke(SKColors.White.A(0.6f), 1.5f));
    }

    private static void Banner(SKCanvas c)
    {
        var band = Shapes.RoundRect(new SKRect(12, 12, 628, 102), 45);
        Gloss.Draw(c, band, new GlossLook(Col.Hex(0x5FE0E8), Col.Hex(0x1A8FC8)) { Outline = Light, OutlineWidth = 6, ShadowY = 5, Highlight = 0.4f });
        c.DrawPath(Shapes.RoundRect(new SKRect(24, 22, 616, 92), 35), Pt.Stroke(Gold.Bottom.A(0.8f), 3));
        // Mirrored about the middle of the 640-wide canvas, at the band's mid-height of 57.
        foreach (var x in new[] { 48f, 592f })
        {
            c.DrawCircle(x, 57, 12, Pt.Shader(Pt.Linear(0, 45, 0, 69, Gold.Top, Gold.Bottom)));
            c.DrawCircle(x, 57, 12, Pt.Stroke(Light, 3));
        }
    }

    private static void Countdown(SKCanvas c)
    {
        var disc = Shapes.Circle(110, 106, 96);
        c.DrawPath(Shapes.Moved(disc, 0, 5), Pt.Blurred(Col.Abyss.A(0.4f), 6));
        c.DrawPath(disc, Pt.Stroke(Light, 12));
        c.DrawPath(disc, Pt.Shader(Pt.Radial(110, 90, 110, Col.Hex(0x2E7FD0), Col.Hex(0x0E3466))));
        c.DrawCircle(110, 106, 76, Pt.Stroke(Col.Hex(0x0A2550).A(0.8f), 16));
        using var ring = Pt.Stroke(Gold.Bottom, 12);
        // The sweep starts at three o'clock, which lies inside the arc; beginning and ending on
        // the same gold hides the seam there.
        ring.Shader = SKShader.CreateSweepGradient(new SKPoint(110, 106), [Gold.Top, Gold.Bottom, Col.Hex(0xFF7A2A), Gold.Top]);
        // The rectangle is a circle of radius 76 about the disc's centre, the same as the dark
        // track, which shows 2 pixels either side. The arc starts at twelve o'clock, under the
        // white dot, and runs 300° clockwise, so the open 60° is at the upper left.
        c.DrawArc(new SKRect(34, 30, 186, 182), -90, 300, false, ring);
        c.DrawCircle(110, 30, 7, Pt.Fill(SKColors.White));
        c.Save();
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        c.DrawOval(96, 50, 58, 30, Pt.Fill(SKColors.White.A(0.14f)));
        c.Restore();
    }

    private static void Finger(SKCanvas c)
    {
        // drawn pointing up, then turned so the fingertip points down-left
        c.Translate(60, 70);
        // Canvas transforms apply to a point last one first: the tip at (0, -62) moves to (0,
        // -66), turns, and lands near (13, 117). Everything below is in the upright hand's own
        // axes, gradients included.
        c.RotateDegrees(225);
        c.Translate(0, -4);
        var finger = Shapes.RoundRect(new SKRect(-11, -62, 11, 4), 11);
        var fist = Shapes.RoundRect(new SKRect(-24, -8, 30, 46), 18);
        var knuckles = Shapes.Union(
            Shapes.RoundRect(new SKRect(10, -14, 30, 18), 10),
            Shapes.RoundRect(new SKRect(-2, -16, 18, 14), 10));
        var thumb = Shapes.Rotated(Shapes.RoundRect(new SKRect(-34, 0, -12, 34), 11), -25, -20, 12);
        var cuff = Shapes.RoundRect(new SKRect(-22, 40, 28, 62), 8);
        // Joined into one silhouette so the ink runs round the whole hand and not across each
        // finger; the creases at the end put back the hints of separate fingers. The cuff is drawn
        // before the hand, which overlaps its upper edge.
        var hand = Shapes.Union(finger, fist, knuckles, thumb);
        c.DrawPath(Shapes.Moved(Shapes.Union(hand, cuff), 4, 4), Pt.Blurred(Col.Abyss.A(0.35f), 4));
        Gloss.Draw(c, cuff, new GlossLook(Col.Hex(0x7FDBFF), Col.Hex(0x1E7FE0)) { Outline = Ink, OutlineWidth = 3.5f, ShadowAlpha = 0 });
        c.DrawPath(hand, Pt.Stroke(Ink, 7));
        c.DrawPath(hand, Pt.Shader(Pt.Linear(-30, 0, 30, 0, Col.Hex(0xFFFFFF), Col.Hex(0xDDEFF8))));
        Gloss.Shade(c, hand, 4, 0.7f, 0.2f, 0.2f);
        using var crease = Pt.Stroke(Ink.A(0.5f), 2.5f);
        c.DrawLine(0, -4, 2, 10, crease);
        c.DrawLine(12, -2, 14, 12, crease);
        c.DrawOval(0, -52, 5, 7, Pt.Fill(Col.Hex(0xFFD6E0).A(0.8f)));
    }
}
