/*
 * Draws the interface icons and switch graphics as vector shapes and hands them to the asset
 * writer. Write is the entry point: it pairs an output name and pixel size with a drawing
 * callback. The drawing methods share no state and mostly use fixed canvas coordinates with y
 * growing downwards, so their numbers only suit the size registered in Write. Parts merged with
 * Union before Glyph get one outline round the whole, while parts with separate Glyph calls
 * overlap in painting order. Icons with two states take an on flag: off turns them grey and adds a
 * red slash, except for the toggle, which moves its knob.
 */
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Art.UiKit;
using static ArtGen.Core.Shapes;

namespace ArtGen.Art;

// 80 × 80 icons made to sit on UI/btn_round: white glyphs with a navy outline, warm colour where it helps.
public static class Icons
{
    public static void Write(Assets a)
    {
        // Fixes the 80 by 80 size and the last argument for the plain icons; the two-state images
        // below call Png directly because theirs differ.
        void Icon(string name, Action<SKCanvas> draw) => a.Png(name, 80, 80, draw, "UI icons");
        Icon("UI/icon_settings", c => Glyph(c, Gear(40, 40, 27, 19, 9)));
        Icon("UI/icon_shop", Shop);
        Icon("UI/icon_rank", Trophy);
        Icon("UI/icon_gift", Gift);
        Icon("UI/icon_noads", NoAds);
        Icon("UI/icon_flag", FlagIcon);
        Icon("UI/icon_pause", c => Glyph(c, Union(RoundRect(new SKRect(21, 16, 35, 64), 6), RoundRect(new SKRect(45, 16, 59, 64), 6))));
        // The two bars are merged first, so no outline crosses the middle of the X.
        Icon("UI/icon_close", c => Glyph(c, Union(Line(14, P(22, 22), P(58, 58)), Line(14, P(58, 22), P(22, 58)))));
        Icon("UI/icon_back", c => Glyph(c, Rounded(Poly([P(14, 40), P(38, 16), P(38, 30), P(64, 30), P(64, 50), P(38, 50), P(38, 64)]), 6)));
        Icon("UI/icon_dice", Dice);
        Icon("UI/icon_lock", c => Lock(c, 40, 44, 1));
        Icon("UI/icon_fishing", Fishing);
        Icon("UI/icon_share", Share);
        Icon("UI/icon_ads", Ads);
        Icon("UI/icon_quit", Power);

        a.Png("ChangeUI/Set/bt_on", 160, 80, c => Toggle(c, true), "ChangeUI/Set");
        a.Png("ChangeUI/Set/bt_off", 160, 80, c => Toggle(c, false), "ChangeUI/Set");
        // In these pairs the name ending in 1 is the on state and the one ending in 2 is off;
        // swapping the flag would show the opposite state.
        a.Png("ChangeUI/Set/icon_vibation1", 80, 80, c => Vibration(c, true), "ChangeUI/Set");
        a.Png("ChangeUI/Set/icon_vibation2", 80, 80, c => Vibration(c, false), "ChangeUI/Set");
        a.Png("ChangeUI/Set/icon_music1", 80, 80, c => Music(c, true), "ChangeUI/Set");
        a.Png("ChangeUI/Set/icon_music2", 80, 80, c => Music(c, false), "ChangeUI/Set");
        a.Png("ChangeUI/Set/icon_sound1", 80, 80, c => Sound(c, true), "ChangeUI/Set");
        a.Png("ChangeUI/Set/icon_sound2", 80, 80, c => Sound(c, false), "ChangeUI/Set");
        a.Png("ChangeUI/Set/icon_fullscreen1", 80, 80, c => Fullscreen(c, true), "ChangeUI/Set");
        a.Png("ChangeUI/Set/icon_fullscreen2", 80, 80, c => Fullscreen(c, false), "ChangeUI/Set");
    }

    /// <summary>
    /// Builds a path only, leaving the painting to the caller. The eight teeth stand 45 degrees
    /// apart, and rInner must stay clearly above hole or the rim vanishes.
    /// </summary>
    public static SKPath Gear(float cx, float cy, float rOuter, float rInner, float hole)
    {
        var gear = Circle(cx, cy, rInner + 2);
        for (int i = 0; i < 8; i++)
        {
            // The tooth is built at twelve o'clock and then turned into place. Its foot reaches
            // inside the core so the union has no gap: with cy 40, rOuter 27 and rInner 19 it
            // spans y 13 to 25, while the core, of radius 21, starts at y 19.
            var tooth = RoundRect(new SKRect(cx - 5.5f, cy - rOuter, cx + 5.5f, cy - rInner + 4), 3);
            gear = Union(gear, Rotated(tooth, i * 45, cx, cy));
        }
        // The hole is cut last, since a later union could fill it again.
        return Minus(gear, Circle(cx, cy, hole));
    }

    private static void Shop(SKCanvas c)
    {
        var handle = Curve(6, P(28, 34), P(30, 18), P(40, 13), P(50, 18), P(52, 34));
        var bag = Rounded(Poly([P(16, 30), P(64, 30), P(68, 68), P(12, 68)]), 8);
        // Painted before the bag, whose top edge at y 30 then hides the handle's ends at y 34.
        Glyph(c, handle);
        Glyph(c, bag, Coral.Top, Coral.Bottom);
        Glyph(c, Rounded(Star(40, 50, 11, 5, 5), 2), Gold.Top, Gold.Bottom, 2.5f);
    }

    private static void Trophy(SKCanvas c)
    {
        var cup = Build(b =>
        {
            b.MoveTo(22, 14); b.LineTo(58, 14); b.LineTo(57, 30);
            b.CubicTo(56, 44, 48, 50, 40, 50); b.CubicTo(32, 50, 24, 44, 23, 30); b.Close();
        });
        var handles = Union(Curve(5, P(23, 20), P(12, 20), P(14, 34), P(26, 38)), Curve(5, P(57, 20), P(68, 20), P(66, 34), P(54, 38)));
        var stem = Union(RoundRect(new SKRect(35, 48, 45, 58), 2), RoundRect(new SKRect(24, 56, 56, 68), 5));
        // The stem starts at y 48, inside the cup that ends at y 50, so the pieces fuse into one
        // silhouette.
        var all = Union(cup, handles, stem);
        Glyph(c, all, Gold.Top, Gold.Bottom, 5, Col.Hex(0x7A4208));
        c.DrawPath(Rounded(Star(40, 30, 9, 4, 5), 1.5f), Pt.Fill(SKColors.White.A(0.85f)));
    }

    private static void Gift(SKCanvas c)
    {
        var box = RoundRect(new SKRect(16, 36, 64, 68), 6);
        var lid = RoundRect(new SKRect(12, 26, 68, 40), 6);
        var bow = Union(Curve(6, P(40, 26), P(28, 12), P(22, 20), P(38, 27)), Curve(6, P(40, 26), P(52, 12), P(58, 20), P(42, 27)));
        // The bow goes first so that the lid covers its knot.
        Glyph(c, bow, Gold.Top, Gold.Bottom);
        Glyph(c, Union(box, lid), Coral.Top, Coral.Bottom);
        c.Save();
        // The ribbon's rectangle runs from y 20 to 70, past the lid's top at 26 and the box's
        // bottom at 68; the clip trims it to their rounded shape.
        c.ClipPath(Union(box, lid), SKClipOperation.Intersect, true);
        c.DrawRect(new SKRect(35, 20, 45, 70), Pt.Shader(Pt.Linear(0, 26, 0, 68, Gold.Top, Gold.Bottom)));
        c.Restore();
        c.DrawLine(35, 26, 35, 68, Pt.Stroke(Ink.A(0.5f), 1.5f));
        c.DrawLine(45, 26, 45, 68, Pt.Stroke(Ink.A(0.5f), 1.5f));
    }

    private static void NoAds(SKCanvas c)
    {
        var card = RoundRect(new SKRect(17, 25, 63, 55), 8);
        Glyph(c, card, null, null, 4);
        var letters = Union(Line(4.5f, P(23, 50), P(29.5f, 31), P(36, 50)), Line(4, P(25.5f, 44), P(33.5f, 44)),
            StrokeOutline(Build(b => { b.MoveTo(42, 31); b.LineTo(42, 50); b.LineTo(46, 50); b.CubicTo(58, 50, 58, 31, 46, 31); b.Close(); }), 4.5f));
        c.DrawPath(letters, Pt.Fill(Ink));
        // the ring and slash are see-through enough to leave the letters readable
        var ring = Union(Minus(Circle(40, 40, 33), Circle(40, 40, 27.5f)), Rotated(RoundRect(new SKRect(10, 37.5f, 70, 42.5f), 2.5f), -45, 40, 40));
        Glyph(c, Intersect(ring, Circle(40, 40, 33)), Red.Top, Red.Bottom, 2, Col.Hex(0x7A1020));
    }

    private static void FlagIcon(SKCanvas c)
    {
        var pole = RoundRect(new SKRect(18, 10, 25, 70), 3.5f);
        var cloth = Build(b =>
        {
            b.MoveTo(24, 14); b.CubicTo(36, 8, 46, 20, 64, 14); b.LineTo(64, 44);
            b.CubicTo(46, 50, 36, 38, 24, 44); b.Close();
        });
        Glyph(c, pole);
        // The cloth starts at x 24, just inside the pole's right edge at 25, so no gap shows
        // between them.
        Glyph(c, cloth, Coral.Top, Coral.Bottom);
        Glyph(c, Circle(21.5f, 10, 5), Gold.Top, Gold.Bottom, 3);
    }

    private static void Dice(SKCanvas c)
    {
        var die = Rotated(RoundRect(new SKRect(16, 16, 64, 64), 12), 12, 40, 40);
        Glyph(c, die);
        // Must use the same angle and centre as the die, or the pips drift off its face. For
        // example, the pip at (28, 28) lands near (30.8, 25.8).
        var m = SKMatrix.CreateRotationDegrees(12, 40, 40);
        foreach (var (x, y) in new[] { (28f, 28f), (52f, 28f), (40f, 40f), (28f, 52f), (52f, 52f) })
        {
            var p = m.MapPoint(x, y);
            // The colour test uses the unrotated x, where only the middle pip has exactly 40.
            c.DrawCircle(p.X, p.Y, 5, Pt.Fill(x == 40 ? Col.Hex(0xE8404A) : Ink));
        }
    }

    /// <summary>
    /// Every measure, outline widths included, is multiplied by k, so the padlock keeps its
    /// proportions at other sizes. The anchor (cx, cy) is where the shackle's legs end, not the
    /// middle of the drawing: with cy 44 and k 1 the body spans y 38 to 70.
    /// </summary>
    public static void Lock(SKCanvas c, float cx, float cy, float k)
    {
        var shackle = StrokeOutline(Build(b => { b.MoveTo(cx - 13 * k, cy); b.LineTo(cx - 13 * k, cy - 14 * k); b.CubicTo(cx - 13 * k, cy - 32 * k, cx + 13 * k, cy - 32 * k, cx + 13 * k, cy - 14 * k); b.LineTo(cx + 13 * k, cy); }), 7 * k);
        var body = RoundRect(new SKRect(cx - 22 * k, cy - 6 * k, cx + 22 * k, cy + 26 * k), 8 * k);
        Glyph(c, shackle, null, null, 4.5f * k);
        // Painted after the shackle to cover the lowest 6 * k of its legs.
        Glyph(c, body, Gold.Top, Gold.Bottom, 5 * k, Col.Hex(0x7A4208));
        var hole = Union(Circle(cx, cy + 6 * k, 5 * k), RoundRect(new SKRect(cx - 2.5f * k, cy + 6 * k, cx + 2.5f * k, cy + 17 * k), 2 * k));
        c.DrawPath(hole, Pt.Fill(Col.Hex(0x6A3808)));
    }

    private static void Fishing(SKCanvas c)
    {
        var rod = Curve(6, P(12, 70), P(32, 40), P(52, 18), P(66, 12));
        var line = Curve(2.5f, P(66, 12), P(68, 30), P(64, 46));
        var hook = StrokeOutline(Build(b => { b.MoveTo(64, 46); b.LineTo(64, 58); b.CubicTo(64, 68, 50, 68, 50, 58); }), 4.5f);
        Glyph(c, line, null, null, 2.5f);
        // The rod follows the line so that it covers the line's start at their shared point (66,
        // 12).
        Glyph(c, rod, Col.Hex(0xFFC07A), Col.Hex(0xC0702A), 4);
        Glyph(c, hook, Gold.Top, Gold.Bottom, 3);
        Glyph(c, RoundRect(new SKRect(14, 52, 26, 62), 3), Coral.Top, Coral.Bottom, 3);
    }

    private static void Share(SKCanvas c)
    {
        // The links run between the circles' centres, so the union swallows their ends.
        var links = Union(Line(6, P(24, 40), P(56, 20)), Line(6, P(24, 40), P(56, 60)));
        Glyph(c, Union(links, Circle(24, 40, 11), Circle(56, 20, 11), Circle(56, 60, 11)));
    }

    private static void Ads(SKCanvas c)
    {
        var screen = RoundRect(new SKRect(10, 18, 70, 62), 10);
        Glyph(c, screen);
        var play = Rounded(Poly([P(33, 28), P(53, 40), P(33, 52)]), 4);
        c.DrawPath(play, Pt.Shader(Pt.Linear(0, 28, 0, 52, Green.Top, Green.Bottom)));
        c.DrawPath(play, Pt.Stroke(Green.Lip, 2.5f));
        Glyph(c, RoundRect(new SKRect(26, 64, 54, 70), 3), null, null, 3);
    }

    private static void Toggle(SKCanvas c, bool on)
    {
        var track = Pill(8, 10, 144, 58);
        var tone = on ? Green : Grey;
        c.DrawPath(Moved(track, 0, 3), Pt.Blurred(Col.Abyss.A(0.3f), 3));
        // Half of this 8 wide stroke falls inside the track and is covered by the fill that
        // follows, leaving a rim of 4.
        c.DrawPath(track, Pt.Stroke(Light, 8));
        c.DrawPath(track, Pt.Shader(Pt.Linear(0, 10, 0, 68, tone.Lip, tone.Bottom, tone.Top)));
        c.Save();
        c.ClipPath(track, SKClipOperation.Intersect, true);
        // Subtracting the track moved down by 8 leaves a sliver along the upper edge, which reads
        // as an inner shadow; the clip keeps its blur off the rim.
        c.DrawPath(Minus(track, Moved(track, 0, 8)), Pt.Blurred(Col.Abyss.A(0.35f), 2));
        c.Restore();
        // The knob's centre sits half the track's height, 29, from either end: 8 + 29 = 37 and 152
        // - 29 = 123. With radius 25 that leaves a margin of 4.
        float kx = on ? 123 : 37;
        var knob = Circle(kx, 39, 25);
        Gloss.Draw(c, knob, new GlossLook(SKColors.White, Col.Hex(0xD0E4F0)) { Outline = Col.Hex(0x9AB4C8), OutlineWidth = 1.5f, ShadowY = 3, ShadowBlur = 3, Highlight = 0.6f });
        // The mark goes on the side the knob has left free, so it must swap sides along with kx.
        if (on) c.DrawPath(Line(6, P(32, 40), P(42, 50), P(58, 30)), Pt.Fill(SKColors.White));
        else c.DrawPath(Union(Line(6, P(98, 30), P(116, 48)), Line(6, P(116, 30), P(98, 48))), Pt.Fill(Col.Hex(0x5A6878)));
    }

    /// <summary>
    /// Callers run this last so that the slash lies over the finished icon.
    /// </summary>
    private static void OffSlash(SKCanvas c, bool on)
    {
        if (on) return;
        Glyph(c, Line(8, P(16, 64), P(64, 16)), Red.Top, Red.Bottom, 3, Col.Hex(0x7A1020));
    }

    /// <summary>
    /// Null when on means no override: it is passed to Glyph as it is, or replaced through ?? by
    /// the icon's own colour. Off returns grey, which therefore wins over that colour.
    /// </summary>
    private static SKColor? Top(bool on) => on ? null : Grey.Top;

    private static SKColor? Bottom(bool on) => on ? null : Grey.Bottom;

    private static void Vibration(SKCanvas c, bool on)
    {
        Glyph(c, RoundRect(new SKRect(27, 14, 53, 66), 7), Top(on), Bottom(on));
        c.DrawRoundRect(new SKRect(31, 20, 49, 56), 3, 3, Pt.Fill(on ? Blue.Bottom : Grey.Lip));
        c.DrawCircle(40, 61, 2.2f, Pt.Fill(Ink));
        var waves = Union(Curve(4, P(18, 26), P(14, 33), P(19, 40), P(14, 47), P(18, 54)), Curve(4, P(62, 26), P(66, 33), P(61, 40), P(66, 47), P(62, 54)));
        Glyph(c, waves, Top(on), Bottom(on), 2.5f);
        OffSlash(c, on);
    }

    private static void Music(SKCanvas c, bool on)
    {
        // Heads, stems and beam are merged before the tilt, so they turn together as one note.
        var note = Union(Oval(27, 58, 10, 8), Oval(55, 52, 10, 8), RoundRect(new SKRect(31, 18, 38, 58), 2), RoundRect(new SKRect(59, 12, 66, 52), 2),
            Rounded(Poly([P(31, 18), P(66, 10), P(66, 22), P(31, 30)]), 2));
        Glyph(c, Rotated(note, -6, 46, 40), Top(on) ?? Gold.Top, Bottom(on) ?? Gold.Bottom);
        OffSlash(c, on);
    }

    private static void Sound(SKCanvas c, bool on)
    {
        var speaker = Rounded(Poly([P(12, 31), P(26, 31), P(42, 16), P(42, 64), P(26, 49), P(12, 49)]), 4);
        Glyph(c, speaker, Top(on), Bottom(on));
        // Angles are in degrees clockwise from the right, so -50 with a sweep of 100 is centred on
        // the speaker's axis at y 40. This arc reaches x 58 and the next one x 70.
        var w1 = StrokeOutline(Build(b => b.AddArc(new SKRect(34, 28, 58, 52), -50, 100)), 5);
        var w2 = StrokeOutline(Build(b => b.AddArc(new SKRect(32, 16, 70, 64), -50, 100)), 5);
        Glyph(c, Union(w1, w2), Top(on), Bottom(on), 3);
        OffSlash(c, on);
    }

    // The power sign: a ring open at the top with a bar through the gap.
    private static void Power(SKCanvas c)
    {
        // The arc runs from -55 through 290 degrees to 235, which leaves a gap of 70 centred on
        // straight up, where the bar stands.
        var ring = StrokeOutline(Build(b => b.AddArc(new SKRect(17, 19, 63, 65), -55, 290)), 9);
        Glyph(c, Union(ring, Line(9, P(40, 12), P(40, 40))));
    }

    // A screen with its four corners pushed out.
    private static void Fullscreen(SKCanvas c, bool on)
    {
        var corners = Union(Line(7, P(14, 28), P(14, 14), P(28, 14)), Line(7, P(52, 14), P(66, 14), P(66, 28)),
            Line(7, P(66, 52), P(66, 66), P(52, 66)), Line(7, P(28, 66), P(14, 66), P(14, 52)));
        Glyph(c, corners, Top(on), Bottom(on), 3.5f);
        Glyph(c, RoundRect(new SKRect(27, 29, 53, 51), 4), Top(on) ?? Blue.Top, Bottom(on) ?? Blue.Bottom, 3.5f);
        OffSlash(c, on);
    }
}
