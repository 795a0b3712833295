/*
 * Builds the large predators as jointed top-down puppets: one sprite per part, an armature file
 * per fish and preview images. A PredatorLook holds the measurements, colours and optional paint
 * hooks; Parts turns it into six parts with outlines, joints and bounds, and Write rasterises
 * them, derives the bones and attaches the clips from PredatorClips. Drawing happens in one shared
 * fish space with the body centred on the origin, the head towards negative y and the tail towards
 * positive y. Write flips y when it exports bones, so the exported y grows towards the head.
 */
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Art.TopDown;

namespace ArtGen.Art;

/// <summary>
/// Sizes are in drawing units, which become sprite pixels one to one. An entry sets only what
/// differs from the defaults; Shark keeps all the default sizes.
/// </summary>
public sealed record PredatorLook(int Id, string Name, SKColor Back, SKColor Edge, SKColor Outline, SKColor FinIn, SKColor FinOut)
{
    public float BodyLen { get; init; } = 164;
    public float BodyW { get; init; } = 110;
    public float HeadLen { get; init; } = 104;
    public float HeadW { get; init; } = 96;
    /// <summary>
    /// Blend factor from 0 to 1 for the nose: 0 gives a broad front at 0.62 of the half head width,
    /// 1 a narrow one at 0.3.
    /// </summary>
    public float Snout { get; init; } = 0.4f;
    public float TailLen { get; init; } = 90;
    public float TailSpan { get; init; } = 120;
    public TailKind Tail { get; init; } = TailKind.Crescent;
    public float FinLen { get; init; } = 80;
    public float FinW { get; init; } = 34;
    /// <summary>
    /// Degrees by which the fin leans back: 0 points straight sideways and larger values turn the
    /// tip towards the tail.
    /// </summary>
    public float FinSweep { get; init; } = 45;
    /// <summary>
    /// Scales the tail and head sway of the swim clips, but not the fins or the body bob. Moray
    /// Eel's 1.6 turns a 14 degree tail swing into 22.4.
    /// </summary>
    public float SwimAmp { get; init; } = 1;
    public SKColor Mouth { get; init; } = Col.Hex(0x7A1F35);
    /// <summary>
    /// The pattern hooks receive the bounds of the finished outline and run inside the Solid call
    /// that paints it; null means no pattern.
    /// </summary>
    public Action<SKCanvas, SKRect>? BodyPattern { get; init; }
    public Action<SKCanvas, SKRect>? HeadPattern { get; init; }
    /// <summary>
    /// The extra hooks run after the part has been painted, so they land on top, and take the look
    /// to place themselves by its measurements.
    /// </summary>
    public Action<SKCanvas, PredatorLook>? BodyExtra { get; init; }
    public Action<SKCanvas, PredatorLook>? HeadExtra { get; init; }
    public float ToothSize { get; init; } = 9;
}

public static class Predators
{
    /// <summary>
    /// Joint and Bounds are both in fish space. Parent names another part, or is empty for the
    /// root, and Draw paints without knowing where its sprite begins.
    /// </summary>
    private sealed record Part(string Name, string Parent, SKPoint Joint, SKRect Bounds, int Order, Action<SKCanvas> Draw);

    /// <summary>
    /// Id goes into the sprite and armature paths, so it must be unique or two fish would write to
    /// the same names.
    /// </summary>
    public static readonly PredatorLook[] All =
    [
        new(1, "Shark", Col.Hex(0x6E8EB4), Col.Hex(0x3F5F86), Col.Hex(0x142845), Col.Hex(0x6E8EB4), Col.Hex(0x3A5478))
        {
            BodyPattern = (c, r) => c.DrawRect(new SKRect(r.Left, r.Top, r.Right, r.Bottom), Pt.Shader(Pt.Linear(0, r.Top, 0, r.Bottom, SKColors.Transparent, Col.Abyss.A(0.15f)))),
            BodyExtra = (c, look) =>
            {
                // Recomputes the front end of the body as Parts does, so the dorsal fin and gills
                // are placed by distance from the head.
                float y0 = -look.BodyLen / 2;
                var dorsal = Shapes.Smooth([new(0, y0 + 40), new(12, y0 + 95), new(4, y0 + 135), new(0, y0 + 140), new(-4, y0 + 135), new(-12, y0 + 95)]);
                Solid(c, dorsal, Col.Hex(0x5878A0), Col.Hex(0x2F4A70), look.Outline, 2.5f);
                using var gill = Pt.Stroke(look.Outline.A(0.5f), 2.5f);
                for (int i = 0; i < 3; i++)
                    foreach (var s in new[] { 1, -1 })
                        c.DrawLine(s * 38, y0 + 22 + i * 11, s * 48, y0 + 30 + i * 11, gill);
            },
        },
        new(2, "Barracuda", Col.Hex(0xB7C6D8), Col.Hex(0x6E86A3), Col.Hex(0x1B2C44), Col.Hex(0xC7D3E0), Col.Hex(0x5E7896))
        {
            BodyLen = 176, BodyW = 80, HeadLen = 108, HeadW = 66, Snout = 1, TailLen = 80, TailSpan = 100, Tail = TailKind.Forked,
            FinLen = 52, FinW = 22, FinSweep = 55, ToothSize = 7,
            BodyPattern = (c, r) =>
            {
                using var bar = Pt.Stroke(Col.Hex(0x3E5470).A(0.6f), 9);
                for (int i = 0; i < 6; i++)
                {
                    // Each open chevron has its point on the centre line and its arms 14 px
                    // further back. The six points run from 25 to 165 px below the top of the
                    // bounds.
                    float y = r.Top + 25 + i * 28;
                    c.DrawPath(Shapes.Poly([new(r.Left, y + 14), new(0, y), new(r.Right, y + 14)], false), bar);
                }
            },
        },
        new(3, "Moray Eel", Col.Hex(0x5E9A3C), Col.Hex(0x2F5A22), Col.Hex(0x12280E), Col.Hex(0x7DB54C), Col.Hex(0x3B6A26))
        {
            BodyLen = 196, BodyW = 74, HeadLen = 92, HeadW = 76, Snout = 0.3f, TailLen = 96, TailSpan = 46, Tail = TailKind.Pointed,
            FinLen = 26, FinW = 22, FinSweep = 30, SwimAmp = 1.6f, Mouth = Col.Hex(0x5E1A2A),
            BodyPattern = (c, r) => Spots(c, r, 60, 3, 7, Col.Hex(0xE6E36A).A(0.8f), 301),
            HeadPattern = (c, r) => Spots(c, r, 26, 2.5f, 5, Col.Hex(0xE6E36A).A(0.8f), 302),
        },
        new(4, "Anglerfish", Col.Hex(0x4B3B66), Col.Hex(0x281C3D), Col.Hex(0x120A1F), Col.Hex(0x5C4A7A), Col.Hex(0x2C2045))
        {
            BodyLen = 140, BodyW = 130, HeadLen = 108, HeadW = 150, Snout = 0, TailLen = 70, TailSpan = 80, Tail = TailKind.Round,
            FinLen = 58, FinW = 40, FinSweep = 35, ToothSize = 14, Mouth = Col.Hex(0x3A0F24),
            BodyPattern = (c, r) => Spots(c, r, 14, 2, 4, Col.Hex(0x7FF6FF).A(0.7f), 401),
            HeadExtra = (c, look) =>
            {
                // This is the snout tip, with the lure reaching ahead of it. Parts reserves room
                // up to yS - 72, and even the 26 passed to Glow ends at yS - 68; a longer stalk
                // needs that reserve raised too.
                float yS = -look.BodyLen / 2 - look.HeadLen;
                var stalk = Shapes.Smooth([new(0, yS + 26), new(7, yS + 4), new(-4, yS - 20), new(0, yS - 34)], false);
                c.DrawPath(stalk, Pt.Stroke(look.Outline, 9));
                c.DrawPath(stalk, Pt.Stroke(Col.Hex(0x7A6699), 4.5f));
                Glow(c, 0, yS - 42, 26, Col.Hex(0xFFF27A));
                c.DrawCircle(0, yS - 42, 11, Pt.Shader(Pt.Radial(-3, yS - 46, 12, SKColors.White, Col.Hex(0xFFE45C), Col.Hex(0xFFB020))));
                c.DrawCircle(0, yS - 42, 11, Pt.Stroke(look.Outline, 2.5f));
            },
        },
        new(5, "Grouper", Col.Hex(0xB8703E), Col.Hex(0x70401E), Col.Hex(0x2E160A), Col.Hex(0xC98550), Col.Hex(0x7A4622))
        {
            BodyLen = 170, BodyW = 132, HeadLen = 105, HeadW = 124, Snout = 0.1f, TailLen = 78, TailSpan = 110, Tail = TailKind.Round,
            FinLen = 74, FinW = 46, FinSweep = 40, ToothSize = 8, Mouth = Col.Hex(0x6A2030),
            BodyPattern = (c, r) => Spots(c, r, 34, 5, 10, Col.Hex(0x4A2410).A(0.55f), 501),
            HeadPattern = (c, r) => Spots(c, r, 16, 4, 8, Col.Hex(0x4A2410).A(0.55f), 502),
        },
    ];

    private static List<Part> Parts(PredatorLook k)
    {
        // For Shark this gives y0 = -82, y1 = 82 and hw = 55, and on the next line a snout tip at
        // yS = -186.
        float y0 = -k.BodyLen / 2, y1 = k.BodyLen / 2, hw = k.BodyW / 2;
        float yS = y0 - k.HeadLen, hh = k.HeadW / 2;
        // The body starts 8 px ahead of y0 while the head reaches 36 px behind it. That overlap
        // hides the seam when the head turns about its joint at y0 + 14.
        var body = Sym((0, y0 - 8), (hw * 0.82f, y0 + 2), (hw, y0 + k.BodyLen * 0.3f), (hw * 0.8f, y0 + k.BodyLen * 0.66f), (hw * 0.34f, y1 - 2), (0, y1 + 4));
        float sx = FishKit.Lerp(0.62f, 0.3f, k.Snout);
        var head = Sym((0, yS), (hh * sx, yS + k.HeadLen * FishKit.Lerp(0.1f, 0.2f, k.Snout)), (hh * 0.9f, yS + k.HeadLen * 0.5f), (hh, y0 + 6), (hh * 0.8f, y0 + 30), (0, y0 + 36));
        // The jaw lies just behind the snout and slides forward in an attack. Shark's jaw is 57.2
        // long and DWX_attack moves it by 43.7, so its rear end stays under the head; a shorter
        // jaw could come away from it.
        float jawLen = k.HeadLen * 0.55f;
        float jf = yS + 6;
        var jaw = Sym((0, jf), (hh * sx * 0.95f, jf + jawLen * 0.16f), (hh * 0.78f, jf + jawLen * 0.7f), (hh * 0.6f, jf + jawLen), (0, jf + jawLen + 4));
        var tailRoot = new SKPoint(0, y1 - 8);
        var tail = TailPath(k, y1, hw);
        var finRoot = new SKPoint(-hw * 0.8f, y0 + k.BodyLen * 0.24f);
        // With y pointing down, an angle below 180 leans towards the tail. A sweep of 45 gives 135
        // degrees, which puts an 80 px fin's tip 56.6 px out and 56.6 px back from the root.
        float a = (180 - k.FinSweep) * MathF.PI / 180;
        var tip = new SKPoint(finRoot.X + MathF.Cos(a) * k.FinLen, finRoot.Y + MathF.Sin(a) * k.FinLen);
        // The inner corners lie 12 px inboard of the joint, so the fin still meets the body while
        // it rotates.
        var finL = Shapes.Smooth([new(finRoot.X + 12, finRoot.Y - k.FinW * 0.5f), new((finRoot.X + tip.X) / 2, (finRoot.Y + tip.Y) / 2 - k.FinW * 0.35f),
            tip, new((finRoot.X + tip.X) / 2 + 6, (finRoot.Y + tip.Y) / 2 + k.FinW * 0.2f), new(finRoot.X + 12, finRoot.Y + k.FinW * 0.5f)]);
        // Mirroring about x = 0 gives the right fin, and its joint and tip must be negated in the
        // same way.
        var finR = Shapes.Scaled(finL, -1, 1, 0, 0);
        var finRootR = new SKPoint(-finRoot.X, finRoot.Y);

        // The margin leaves room for the outline stroke, half of which falls outside the path and
        // would be cut off at the sprite edge.
        SKRect B(SKPath p, float m = 10) { var r = p.Bounds; r.Inflate(m, m); return r; }
        var headBounds = B(head);
        if (k.HeadExtra is not null) headBounds.Top = MathF.Min(headBounds.Top, yS - 72);

        // Part names double as the track names in PredatorClips, so a rename has to be made in
        // both. The closures capture the paths above and paint in fish space.
        return
        [
            new("body", "", new SKPoint(0, 0), B(body), 5, c =>
            {
                Solid(c, body, k.Back, k.Edge, k.Outline, 3.5f, c2 => k.BodyPattern?.Invoke(c2, body.Bounds));
                k.BodyExtra?.Invoke(c, k);
            }),
            new("head", "body", new SKPoint(0, y0 + 14), headBounds, 4, c =>
            {
                Solid(c, head, k.Back, k.Edge, k.Outline, 3.5f, c2 =>
                {
                    k.HeadPattern?.Invoke(c2, head.Bounds);
                    // nostrils
                    c2.DrawOval(-hh * sx * 0.6f, yS + k.HeadLen * 0.14f, 3, 2, Pt.Fill(k.Outline.A(0.6f)));
                    // Nostrils come after the pattern in the same callback, so spots cannot cover
                    // them.
                    c2.DrawOval(hh * sx * 0.6f, yS + k.HeadLen * 0.14f, 3, 2, Pt.Fill(k.Outline.A(0.6f)));
                });
                // The floor of 7 keeps eyes readable on slim heads: Barracuda's 66 would give 5.6,
                // while Anglerfish gets 12.75.
                float ey = yS + k.HeadLen * 0.42f, ex = hh * 0.62f, er = MathF.Max(7, k.HeadW * 0.085f);
                AngryEye(c, -ex, ey, er, k.Edge, true);
                AngryEye(c, ex, ey, er, k.Edge, false);
                k.HeadExtra?.Invoke(c, k);
            }),
            new("jaw", "head", new SKPoint(0, jf + jawLen - 10), B(jaw), 0, c => DrawJaw(c, k, jaw, jf, hh * sx * 0.95f)),
            new("tail", "body", tailRoot, B(tail), 1, c =>
                Fin(c, tail, k.FinIn, k.FinOut, k.Outline, new SKPoint(0, y1), new SKPoint(0, y1 + k.TailLen), k.Tail == TailKind.Pointed ? 0 : 7)),
            new("fin_l", "body", finRoot, B(finL), 2, c => Fin(c, finL, k.FinIn, k.FinOut, k.Outline, finRoot, tip, 5)),
            new("fin_r", "body", finRootR, B(finR), 3, c => Fin(c, finR, k.FinIn, k.FinOut, k.Outline, finRootR, new SKPoint(-tip.X, tip.Y), 5)),
        ];
    }

    private static SKPath TailPath(PredatorLook k, float y1, float hw)
    {
        // The stem begins 26 px inside the body, which covers the joint as the tail swings. Kinds
        // without an arm of their own fall through to the crescent.
        float pw = hw * 0.36f, ys = y1 - 26, ye = y1 + k.TailLen, span = k.TailSpan / 2;
        return k.Tail switch
        {
            TailKind.Pointed => Sym((pw, ys), (pw * 0.95f, y1 + k.TailLen * 0.3f), (span * 0.55f, y1 + k.TailLen * 0.7f), (0, ye + 10)),
            TailKind.Round => Sym((pw, ys), (pw * 0.8f, y1 + 10), (span * 0.85f, ye - k.TailLen * 0.25f), (span * 0.7f, ye), (0, ye + 6)),
            TailKind.Forked => Shapes.Rounded(Shapes.Poly(ForkPoints(pw, ys, y1, ye, span, 0.6f)), 5),
            _ => Crescent(pw, ys, y1, ye, span),
        };
    }

    /// <summary>
    /// Lists the outline down the right side, through the notch on the centre line and back up the
    /// left. Barracuda runs from 88 to 168, so a notch of 0.6 lands at y = 136; larger values make
    /// a shallower fork.
    /// </summary>
    private static List<SKPoint> ForkPoints(float pw, float ys, float y1, float ye, float span, float notch)
    {
        float mid = y1 + (ye - y1) * notch;
        return [new(pw, ys), new(pw * 0.7f, y1 + 8), new(span, ye), new(span * 0.55f, ye - 4), new(0, mid), new(-span * 0.55f, ye - 4), new(-span, ye), new(-pw * 0.7f, y1 + 8), new(-pw, ys)];
    }

    private static SKPath Crescent(float pw, float ys, float y1, float ye, float span)
    {
        float len = ye - y1;
        return Shapes.Build(b =>
        {
            b.MoveTo(pw, ys);
            // The left half repeats the right with x negated and in reverse order, so a change to
            // one curve must be made in its mirror as well.
            b.LineTo(pw * 0.75f, y1 + 8);
            b.CubicTo(span * 0.35f, y1 + len * 0.35f, span * 0.8f, ye - len * 0.2f, span, ye + 4);
            b.CubicTo(span * 0.7f, ye - len * 0.2f, span * 0.3f, ye - len * 0.42f, 0, ye - len * 0.42f);
            b.CubicTo(-span * 0.3f, ye - len * 0.42f, -span * 0.7f, ye - len * 0.2f, -span, ye + 4);
            b.CubicTo(-span * 0.8f, ye - len * 0.2f, -span * 0.35f, y1 + len * 0.35f, -pw * 0.75f, y1 + 8);
            b.LineTo(-pw, ys);
            b.Close();
        });
    }

    private static void DrawJaw(SKCanvas c, PredatorLook k, SKPath jaw, float jf, float frontHalf)
    {
        Solid(c, jaw, k.Back.Dark(0.1f), k.Edge, k.Outline, 3.5f);
        var r = jaw.Bounds;
        // Shrinking about a point 62% down the jaw leaves a lip all round, thicker in front (0.19
        // of the height) than behind (0.11).
        var inner = Shapes.Scaled(jaw, 0.74f, 0.7f, 0, r.Top + r.Height * 0.62f);
        c.DrawPath(inner, Pt.Shader(Pt.Linear(0, r.Top, 0, r.Bottom, k.Mouth.Light(0.15f), k.Mouth.Dark(0.45f))));
        c.DrawOval(0, r.Top + r.Height * 0.55f, r.Width * 0.18f, r.Height * 0.2f, Pt.Fill(Col.Hex(0xE0607A).A(0.7f)));
        // teeth along the rim, pointing into the mouth
        var teethPaint = Pt.Shader(Pt.Linear(0, r.Top, 0, r.Top + 20, SKColors.White, Col.Hex(0xDCE6EE)));
        int n = 9;
        for (int i = 0; i < n; i++)
        {
            // Angles run from 180 to 360 degrees, the front half of an ellipse. The half step
            // centres the teeth: with nine, the fifth has u = 0.5 and sits at the very front.
            float u = (i + 0.5f) / n, ang = MathF.PI * (1 + u);
            float rx = r.Width * 0.36f, ry = r.Height * 0.62f;
            float cx = MathF.Cos(ang) * rx, cy = r.Top + 8 + ry + MathF.Sin(ang) * ry;
            var dir = new SKPoint(-MathF.Cos(ang), -MathF.Sin(ang));
            // The middle tooth is 1.2 times ToothSize and the outermost about 0.87, so 9 gives
            // 10.8 and 7.8.
            float ts = k.ToothSize * (0.8f + 0.4f * MathF.Sin(u * MathF.PI));
            // The base is laid at right angles to dir, 0.45 ts to each side, and the tip points at
            // the middle of the ellipse.
            var tooth = Shapes.Poly([new(cx - dir.Y * ts * 0.45f, cy + dir.X * ts * 0.45f), new(cx + dir.X * ts, cy + dir.Y * ts), new(cx + dir.Y * ts * 0.45f, cy - dir.X * ts * 0.45f)]);
            c.DrawPath(tooth, teethPaint);
            c.DrawPath(tooth, Pt.Stroke(k.Outline.A(0.6f), 1.2f));
        }
        // The outline is drawn again because the mouth and teeth were painted over the first one.
        c.DrawPath(jaw, Pt.Stroke(k.Outline, 3));
    }

    public static void Write(Assets a, List<(string, SKBitmap)> previews)
    {
        foreach (var k in All)
        {
            var parts = Parts(k);
            var sprites = new Dictionary<string, SKBitmap>();
            var bones = new List<Bone>();
            foreach (var p in parts)
            {
                int w = (int)MathF.Ceiling(p.Bounds.Width), h = (int)MathF.Ceiling(p.Bounds.Height);
                var bounds = p.Bounds;
                var name = $"BigDynamicFish/BigDynamicFish_{k.Id}/{p.Name}";
                // Moves the top left of the bounds to pixel 0,0, so fish-space drawing lands
                // inside the sprite.
                var bmp = Sprite.Draw(w, h, c => { c.Translate(-bounds.Left, -bounds.Top); p.Draw(c); });
                a.Png(name, bmp, "BigDynamicFish");
                // The key is the same name the bone carries, and the previews below use these
                // bitmaps again, so they must stay alive after the export.
                sprites[name] = bmp;
                var parent = parts.FirstOrDefault(q => q.Name == p.Parent);
                // The root finds no parent and is measured from the origin; a parent name that
                // matches no part is treated the same way.
                var origin = parent?.Joint ?? new SKPoint(0, 0);
                // Position is relative to the parent's joint with y flipped: Shark's head joint at
                // y = -68 becomes +68. The pivot is a fraction of the sprite from its left and
                // bottom edges, divided by the rounded-up size so it matches the actual pixels.
                bones.Add(new Bone(p.Name, p.Parent, p.Joint.X - origin.X, -(p.Joint.Y - origin.Y), name,
                    (p.Joint.X - bounds.Left) / w, (bounds.Top + h - p.Joint.Y) / h, p.Order));
            }
            // parents before children, so a reader can resolve them in one pass
            var ordered = bones.OrderBy(b => b.Parent == "" ? 0 : b.Parent == "body" ? 1 : 2).ToList();
            // The sort above knows three levels: root, children of the body, and the rest. A bone
            // hung below the jaw would need another rank.
            var arm = new Armature($"BigDynamicFish_{k.Id}", ordered, PredatorClips.For(k));
            a.Text($"Armatures/BigDynamicFish_{k.Id}.json", arm.ToJson());
            // The attack previews use 0.2 and 0.28 s, the peak times set in PredatorClips, and the
            // swim preview a quarter of its 1 s loop, where the tail swing is widest. They need
            // updating if the clip timing changes.
            previews.Add(($"{k.Name} rest", arm.Render(sprites, null, 0, 260, 560)));
            previews.Add(($"{k.Name} swim", arm.Render(sprites, "DWX_swim", 0.25f, 260, 560)));
            previews.Add(($"{k.Name} attack", arm.Render(sprites, "DWX_attack", 0.2f, 260, 560)));
            previews.Add(($"{k.Name} SY attack", arm.Render(sprites, "SY_attack", 0.28f, 260, 560)));
        }
    }
}
