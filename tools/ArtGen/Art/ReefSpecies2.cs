/*
 * Defines six fish as curves, colours and drawing steps that the Species base class calls back
 * while it paints. DrawSide and DrawTop there read the profiles, collect fins from SideFins or
 * TopFins, and run the pattern method inside a clip to the body outline. Positions are given as t,
 * 0 at the snout and 1 at the tail root, and s, 1 and -1 at the two body edges. Sizes scale with L
 * in the side view and LT in the top view. The classes hold only fixed colours, so a repeated call
 * rebuilds its shapes from the same inputs.
 */
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Art.FishKit;

namespace ArtGen.Art;

public sealed class NeonTetra : Species
{
    private static readonly SKColor Olive = Col.Hex(0x6F8FA8), Silver = Col.Hex(0xF1F6FA), Neon = Col.Hex(0x2FF0FF), Red = Col.Hex(0xFF2E4E);
    public override int Id => 7;
    public override string Name => "Neon Tetra";
    protected override FishLook Look => new(Olive, Silver, Col.Hex(0x14233C), Silver, Olive);
    /// <summary>
    /// Each pair is a position t and a height as a fraction of L, so the knot at 0.45 puts the
    /// upper edge 0.18 * 150 = 27 units above the spine.
    /// </summary>
    protected override Profile Upper => new((0, 0.08f), (0.2f, 0.16f), (0.45f, 0.18f), (0.8f, 0.12f), (1, 0.075f));
    protected override Profile Lower => new((0, 0.07f), (0.25f, 0.16f), (0.5f, 0.17f), (0.8f, 0.11f), (1, 0.075f));
    protected override Profile TopWidth => new((0, 0.08f), (0.2f, 0.13f), (0.5f, 0.14f), (0.85f, 0.085f), (1, 0.05f));
    protected override (float T, float S, float R) Eye => (0.12f, 0.15f, 0.075f);
    /// <summary>
    /// Below the default of 9, so the tail root swings about 9 units to each side instead of about
    /// 11.
    /// </summary>
    protected override float SwimAmp => 7.5f;

    protected override void SideFins(Body b, List<FinPart> fins)
    {
        fins.Add(Tail(b, TailKind.Forked, 0.3f * L, 0.2f * L, Silver.A(0.95f), Col.Hex(0xBFE8FF), 7, 0.6f));
        // Hump rises on a quarter sine from 0 to its height at the peak, then falls on a quarter
        // cosine back to 0. Here that gives 0.14 * 150 = 21 units at 35% of the way along the fin.
        // The peak must stay below 1, because the falling half divides by 1 - peak.
        fins.Add(Edge(b, 0.48f, 0.62f, Hump(0.14f * L, 0.35f), true, 0.7f, Silver, Col.Hex(0xD2F2FF), 4));
        fins.Add(Edge(b, 0.82f, 0.88f, Hump(0.05f * L, 0.4f), true, 0.3f, Olive, Olive.Light(0.3f), 1));
        fins.Add(Edge(b, 0.6f, 0.86f, Hump(0.1f * L, 0.3f), false, 0.6f, Silver, Col.Hex(0xD2F2FF), 5));
        fins.Add(Pectoral(b, 0.27f, -0.3f, 0.14f * L, -30, 40, Silver.A(0.8f), Col.Hex(0xCCEEFF).A(0.7f)));
    }

    protected override void SidePattern(SKCanvas c, Body b)
    {
        // The lower edge at s = -1.3 and the end at t = 1.05 overshoot the body on purpose of full
        // cover; the clip set in DrawBody trims them, so no gap shows at the belly or tail root.
        c.DrawPath(b.Stripe(0.5f, 1.05f, t => -0.05f, t => -1.3f), Pt.Fill(Red));
        var glow = b.Stripe(0.1f, 0.96f, t => 0.42f, t => 0.02f);
        // The blurred copy has to come first, so that the sharp stripe lies on its own halo
        // instead of being veiled by it.
        c.DrawPath(glow, Pt.Blurred(Neon.A(0.8f), 4));
        // The gradient runs straight down between the stripe's two edge heights taken at t = 0.5,
        // so its three colours span the stripe's thickness there and not the whole body.
        c.DrawPath(glow, Pt.Shader(Pt.Linear(0, b.At(0.5f, 0.42f).Y, 0, b.At(0.5f, 0.02f).Y, Col.Hex(0x9AFFFF), Neon, Col.Hex(0x1E7BFF))));
    }

    protected override void TopFins(Body b, List<FinPart> fins, float phase)
    {
        fins.Add(Tail(b, TailKind.Forked, 0.36f * LT, 0.17f * LT, Silver, Col.Hex(0xBFE8FF), 5, 0.6f));
        TopPectorals(b, fins, phase, 0.27f, 0.13f * LT, 40, Silver, Col.Hex(0xCCEEFF));
    }

    protected override void TopPattern(SKCanvas c, Body b)
    {
        c.DrawPath(b.Stripe(0.55f, 1.05f, t => 0.5f, t => -0.5f), Pt.Fill(Red.A(0.9f)));
        // The sign mirrors one stripe to both flanks: s runs from 0.95 to 0.55 on one side and
        // from -0.95 to -0.55 on the other.
        foreach (var side in new[] { 1f, -1f })
        {
            var line = b.Stripe(0.15f, 0.95f, t => side * 0.95f, t => side * 0.55f);
            c.DrawPath(line, Pt.Blurred(Neon, 1.5f));
            c.DrawPath(line, Pt.Fill(Neon.Light(0.2f)));
        }
    }
}

public sealed class Goldfish : Species
{
    private static readonly SKColor Gold = Col.Hex(0xFF8A1F), Cream = Col.Hex(0xFFD68A), Veil = Col.Hex(0xFFB35A);
    public override int Id => 8;
    public override string Name => "Goldfish";
    protected override FishLook Look => new(Gold, Cream, Col.Hex(0x5A240A), Gold, Veil);
    protected override Profile Upper => new((0, 0.13f), (0.15f, 0.3f), (0.4f, 0.38f), (0.75f, 0.28f), (1, 0.12f));
    protected override Profile Lower => new((0, 0.1f), (0.2f, 0.3f), (0.5f, 0.36f), (0.8f, 0.25f), (1, 0.12f));
    protected override Profile TopWidth => new((0, 0.14f), (0.2f, 0.25f), (0.5f, 0.26f), (0.85f, 0.15f), (1, 0.08f));
    protected override (float T, float S, float R) Eye => (0.14f, 0.3f, 0.1f);
    /// <summary>
    /// A small swing for a deep body: the tail root moves about 6.7 units to each side, since the
    /// wave in TopBody is scaled by 1.21 at t = 1.
    /// </summary>
    protected override float SwimAmp => 5.5f;

    protected override void SideFins(Body b, List<FinPart> fins)
    {
        fins.Add(Tail(b, TailKind.Veil, 0.62f * L, 0.45f * L, Veil.A(0.95f), Col.Hex(0xFFF0D8).A(0.85f), 9, 0.6f));
        fins.Add(Edge(b, 0.3f, 0.78f, Hump(0.26f * L, 0.35f, 0.8f), true, 0.9f, Gold, Veil.Light(0.3f), 8));
        fins.Add(Edge(b, 0.68f, 0.9f, Hump(0.2f * L, 0.4f), false, 1.0f, Gold, Veil.Light(0.3f), 5));
        // Passing false for front keeps this fin behind the body and skips the enlarging and
        // fading that Pectoral applies to front fins. The next one uses the default and lies over
        // the body.
        fins.Add(Pectoral(b, 0.38f, -0.8f, 0.2f * L, -60, 45, Gold, Veil.Light(0.3f), false));
        fins.Add(Pectoral(b, 0.3f, -0.2f, 0.2f * L, -30, 55, Veil.Light(0.2f), Cream));
    }

    protected override void SidePattern(SKCanvas c, Body b) => Scales(c, b, Gold.Light(0.35f).A(0.55f));

    /// <summary>
    /// Draws a grid of small open arcs, also used by Parrotfish, so a change to the formula shows
    /// on both species. The outermost rows reach s = 1.03 and -1.03, past the body edge, so the
    /// caller needs a clip to the body in place. There must be at least two rows, because the row
    /// spacing divides by rows - 1.
    /// </summary>
    internal static void Scales(SKCanvas c, Body b, SKColor color, float t0 = 0.28f, float t1 = 0.95f, int rows = 5, int cols = 9)
    {
        using var p = Pt.Stroke(color, 2.2f);
        for (int j = 0; j < rows; j++)
        for (int i = 0; i < cols; i++)
        {
            // Odd rows shift by half a column, which staggers the arcs like roof tiles. With the
            // defaults, row 0 starts at t = 0.28 and row 1 at about 0.317.
            float t = t0 + (t1 - t0) * (i + (j % 2) * 0.5f) / cols;
            // Spreads the rows evenly from 0.85 down to -0.85; five rows give 0.85, 0.425, 0,
            // -0.425 and -0.85.
            float s = 0.85f - 1.7f * j / (rows - 1);
            var a = b.At(t, s + 0.18f);
            // The middle point lies further along t than the two ends, so the arc bulges toward
            // the tail.
            var m = b.At(t + 0.035f, s);
            var z = b.At(t, s - 0.18f);
            c.DrawPath(Shapes.Smooth([a, m, z], false), p);
        }
    }

    protected override void TopFins(Body b, List<FinPart> fins, float phase)
    {
        // the double veil tail, spread into two lobes when seen from above
        float sway = 12 * MathF.Sin(phase - 2.4f);
        // The sway lags the phase by 2.4 radians, close to the 2.6 that the spine lags at t = 1,
        // so the lobes keep time with the tail root.
        float back = FishKit.BackAngle(b, 1f);
        // Slightly short of t = 1, so the lobes start inside the body and no gap opens at the
        // joint.
        var root = b.Spine(0.98f);
        // The two lobes point 22 degrees to either side of the backward direction. Both add the
        // sway with the same sign, so they swing together, unlike the pectorals, which mirror each
        // other.
        fins.Add(Fan(root, back + 22 + sway, 0.5f * LT, 44, 6, Veil, Col.Hex(0xFFF0D8), 5, false, 0.2f));
        fins.Add(Fan(root, back - 22 + sway, 0.5f * LT, 44, 6, Veil, Col.Hex(0xFFF0D8), 5, false, 0.2f));
        TopPectorals(b, fins, phase, 0.3f, 0.2f * LT, 55, Gold, Veil.Light(0.3f));
    }

    /// <summary>
    /// Fewer rows and columns than in the side view, because the top view is drawn on a smaller
    /// body, 112 units long against 150.
    /// </summary>
    protected override void TopPattern(SKCanvas c, Body b) => Scales(c, b, Gold.Light(0.4f).A(0.6f), 0.3f, 0.95f, 4, 6);
}

public sealed class Parrotfish : Species
{
    private static readonly SKColor Teal = Col.Hex(0x17B89C), Mint = Col.Hex(0x9DF5D6), Pink = Col.Hex(0xFF6FB5), Beak = Col.Hex(0xE8FFF7);
    public override int Id => 9;
    public override string Name => "Parrotfish";
    protected override FishLook Look => new(Teal, Mint, Col.Hex(0x0A3A3A), Teal, Pink);
    protected override Profile Upper => new((0, 0.12f), (0.15f, 0.25f), (0.4f, 0.29f), (0.75f, 0.22f), (1, 0.1f));
    protected override Profile Lower => new((0, 0.1f), (0.2f, 0.22f), (0.5f, 0.26f), (0.8f, 0.19f), (1, 0.1f));
    protected override Profile TopWidth => new((0, 0.12f), (0.2f, 0.2f), (0.5f, 0.21f), (0.85f, 0.13f), (1, 0.06f));

    protected override void SideFins(Body b, List<FinPart> fins)
    {
        var tail = Tail(b, TailKind.Crescent, 0.32f * L, 0.3f * L, Teal, Pink, 7, 0.4f);
        fins.Add(tail);
        // The power 0.4 fattens the hump: halfway up the rise the sine is 0.71, and raising it to
        // 0.4 gives about 0.87 of full height, so the fin reads as a long, even ribbon.
        fins.Add(Edge(b, 0.2f, 0.92f, Hump(0.09f * L, 0.5f, 0.4f), true, 0.3f, Teal, Pink, 12));
        fins.Add(Edge(b, 0.55f, 0.92f, Hump(0.09f * L, 0.5f, 0.5f), false, 0.3f, Teal, Pink, 7));
        fins.Add(Pectoral(b, 0.3f, -0.25f, 0.18f * L, -25, 45, Pink.Light(0.2f), Teal.Light(0.3f)));
    }

    protected override void SidePattern(SKCanvas c, Body b)
    {
        Goldfish.Scales(c, b, Pink.A(0.7f), 0.3f, 0.95f, 5, 9);
        // Both edges are functions of t, so the streak slants and widens: it spans s from -0.1 to
        // 0.15 at the snout and from 0.02 to 0.35 at t = 0.2.
        c.DrawPath(b.Stripe(0.0f, 0.2f, t => 0.15f + t, t => -0.1f + 0.6f * t), Pt.Fill(Pink.A(0.85f)));
        c.DrawPath(b.Stripe(0.03f, 0.18f, t => -0.35f + t, t => -0.5f + 0.5f * t), Pt.Fill(Pink.A(0.85f)));
        // the parrot beak
        c.DrawPath(b.Stripe(-0.02f, 0.07f, t => 0.45f, t => -0.45f), Pt.Fill(Beak));
        // Splits the beak along the spine and stands in for a mouth. The beak must be painted
        // after the pink streaks, which overlap it up to t = 0.07.
        c.DrawLine(b.At(0f, 0f), b.At(0.07f, 0f), Pt.Stroke(Look.Outline.A(0.6f), 2));
    }

    /// <summary>
    /// Replaces the base face without calling it, so the gill line and the curved mouth are left
    /// out; the beak drawn in SidePattern already shows the mouth.
    /// </summary>
    protected override void SideFace(SKCanvas c, Body b)
    {
        var (et, es, er) = Eye;
        DrawEye(c, b.At(et, es), er * L, Look.Outline, 0.12f);
        var cheek = b.At(et + 0.03f, es - 0.6f);
        c.DrawOval(cheek.X, cheek.Y, 7, 4, Pt.Blurred(Col.Hex(0xFF4F8A).A(0.4f), 2.5f));
    }

    protected override void TopFins(Body b, List<FinPart> fins, float phase)
    {
        fins.Add(Tail(b, TailKind.Crescent, 0.36f * LT, 0.23f * LT, Teal, Pink, 5, 0.4f));
        TopPectorals(b, fins, phase, 0.3f, 0.18f * LT, 45, Pink.Light(0.2f), Teal.Light(0.3f));
    }

    protected override void TopPattern(SKCanvas c, Body b)
    {
        Goldfish.Scales(c, b, Pink.A(0.75f), 0.3f, 0.95f, 3, 6);
        // Painted inside the body clip, so the beak takes the outline's rounded snout and gets the
        // shading that DrawBody adds afterwards.
        c.DrawPath(b.Stripe(-0.02f, 0.06f, t => 0.8f, t => -0.8f), Pt.Fill(Beak));
    }
}

public sealed class MoorishIdol : Species
{
    private static readonly SKColor Cream = Col.Hex(0xFFF8E2), Yellow = Col.Hex(0xFFD332), Ink = Col.Hex(0x15131C), Saddle = Col.Hex(0xFF8C2B);
    public override int Id => 10;
    public override string Name => "Moorish Idol";
    protected override FishLook Look => new(Col.Hex(0xFFF1B8), Cream, Col.Hex(0x1B1A24), Cream, Ink);
    protected override Profile Upper => new((0, 0.05f), (0.08f, 0.12f), (0.32f, 0.46f), (0.6f, 0.4f), (0.9f, 0.12f), (1, 0.08f));
    protected override Profile Lower => new((0, 0.05f), (0.1f, 0.1f), (0.36f, 0.4f), (0.65f, 0.3f), (0.9f, 0.11f), (1, 0.08f));
    protected override Profile TopWidth => new((0, 0.05f), (0.12f, 0.11f), (0.4f, 0.16f), (0.8f, 0.1f), (1, 0.05f));
    /// <summary>
    /// A short rounding zone keeps the snout pointed: the profile reaches its full height at t =
    /// 0.03 instead of 0.1.
    /// </summary>
    protected override float NoseRound => 0.03f;
    protected override (float T, float S, float R) Eye => (0.2f, 0.15f, 0.075f);

    protected override void SideFins(Body b, List<FinPart> fins)
    {
        var tail = Tail(b, TailKind.Crescent, 0.24f * L, 0.22f * L, Ink, Ink.Light(0.15f), 6, 0.3f);
        // DrawFin strokes this edge inside a clip to the fin, so only the inner half, 2.5 of the 5
        // units, can be seen.
        tail.Edge = Cream; tail.EdgeWidth = 5;
        fins.Add(tail);
        // the long sickle streamer of the dorsal fin
        var root0 = b.At(0.3f, 0.9f);
        var root1 = b.At(0.58f, 0.85f);
        // The tip lies 135 units behind and 51 above the rear root. That puts it at x = -147, well
        // past the tail root at -75, so it widens SideBounds and the whole fish is scaled to make
        // room.
        var tip = new SKPoint(root1.X - 0.9f * L, root1.Y - 0.34f * L);
        // The points go out along the front edge to the tip and back along the rear edge to the
        // second root. Keep that order, or the closed outline crosses itself.
        var streamer = Shapes.Smooth([root0, new SKPoint(root0.X - 8, root0.Y - 0.32f * L), new SKPoint(root0.X - 0.35f * L, root0.Y - 0.45f * L),
            tip, new SKPoint(root1.X - 0.45f * L, root1.Y - 0.3f * L), new SKPoint(root1.X - 0.1f, root1.Y - 0.12f * L), root1], true);
        var dorsal = new FinPart(streamer, Ink, Cream, root0, tip);
        // Fills the same shape moved 18 units toward the tail. DrawFin clips it to the streamer,
        // which leaves a margin of the fin's own gradient along the leading edge.
        dorsal.Decor = c => c.DrawPath(Shapes.Moved(streamer, -0.12f * L, 0), Pt.Fill(Cream));
        fins.Add(dorsal);
        var anal = Edge(b, 0.38f, 0.8f, Hump(0.24f * L, 0.3f, 0.8f), false, 1.1f, Ink, Yellow, 6);
        fins.Add(anal);
    }

    protected override void SidePattern(SKCanvas c, Body b)
    {
        // The yellow goes down first, because the rear dark band and the white sliver in front of
        // it both lie within its range.
        c.DrawPath(b.Stripe(0.55f, 1.05f, t => 1.3f, t => -1.3f), Pt.Fill(Yellow.A(0.9f)));
        c.DrawPath(b.Band(0.16f, 0.36f, 0.03f), Pt.Fill(Ink));
        c.DrawPath(b.Band(0.66f, 0.8f, 0.02f), Pt.Fill(Ink));
        c.DrawPath(b.Band(0.63f, 0.655f, 0.02f), Pt.Fill(SKColors.White.A(0.9f)));
        c.DrawPath(b.Stripe(0.02f, 0.14f, t => 1.2f, t => 0.2f), Pt.Fill(Saddle));
    }

    protected override void TopFins(Body b, List<FinPart> fins, float phase)
    {
        var tail = Tail(b, TailKind.Crescent, 0.29f * LT, 0.19f * LT, Ink, Ink.Light(0.15f), 5, 0.3f);
        tail.Edge = Cream; tail.EdgeWidth = 4;
        fins.Add(tail);
        TopPectorals(b, fins, phase, 0.3f, 0.15f * LT, 45, Cream, Yellow);
    }

    protected override void TopPattern(SKCanvas c, Body b)
    {
        c.DrawPath(b.Stripe(0.55f, 1.05f, t => 1.3f, t => -1.3f), Pt.Fill(Yellow));
        c.DrawPath(b.Band(0.16f, 0.36f, 0.02f), Pt.Fill(Ink));
        c.DrawPath(b.Band(0.66f, 0.8f, 0.02f), Pt.Fill(Ink));
        c.DrawPath(b.Stripe(0.0f, 0.12f, t => 0.6f, t => -0.6f), Pt.Fill(Saddle));
    }

    /// <summary>
    /// Draws the streamer here and not as a fin, so it is not part of the silhouette and gets
    /// neither the shared outline nor the shadow.
    /// </summary>
    protected override void TopFace(SKCanvas c, Body b)
    {
        // the streamer trails behind, waving with the body
        var pts = new List<SKPoint>();
        // Runs from t = 0.35 to 1.39, past the tail root, while the sideways offset grows with the
        // square of i from 2 to 24.4 units, so the line starts near the spine and curls away.
        for (int i = 0; i <= 8; i++) pts.Add(b.Px(0.35f + i * 0.13f, 2 + i * i * 0.35f));
        var streamer = Shapes.Smooth(pts, false);
        // The wider dark stroke leaves 1.75 units showing on each side of the cream one, which
        // serves as the streamer's outline.
        c.DrawPath(streamer, Pt.Stroke(Look.Outline, 7));
        c.DrawPath(streamer, Pt.Stroke(Cream, 3.5f));
        // Called last so that the eyes lie above the streamer.
        base.TopFace(c, b);
    }
}

public sealed class Mandarinfish : Species
{
    private static readonly SKColor Blue = Col.Hex(0x1C7FE0), Green = Col.Hex(0x27C7A8), Orange = Col.Hex(0xFF7A22), Ink = Col.Hex(0x0E1F48);
    public override int Id => 11;
    public override string Name => "Mandarinfish";
    protected override FishLook Look => new(Blue, Green, Col.Hex(0x0B1C40), Blue, Orange);
    protected override Profile Upper => new((0, 0.13f), (0.2f, 0.21f), (0.5f, 0.22f), (0.85f, 0.15f), (1, 0.1f));
    protected override Profile Lower => new((0, 0.11f), (0.25f, 0.2f), (0.55f, 0.21f), (1, 0.1f));
    protected override Profile TopWidth => new((0, 0.14f), (0.2f, 0.21f), (0.5f, 0.21f), (0.85f, 0.13f), (1, 0.07f));
    protected override float NoseRound => 0.14f;
    protected override (float T, float S, float R) Eye => (0.14f, 0.35f, 0.1f);

    protected override void SideFins(Body b, List<FinPart> fins)
    {
        var tail = Tail(b, TailKind.Round, 0.3f * L, 0.22f * L, Blue, Orange, 7);
        // The marks are scattered over the fin's bounding box, so the fin has to be built before
        // its decor. Each decorated fin has its own seed, which keeps their layouts apart.
        tail.Decor = Squiggles(tail.Path.Bounds, 3, 70);
        fins.Add(tail);
        var d1 = Edge(b, 0.3f, 0.5f, Hump(0.3f * L, 0.35f), true, 0.5f, Orange, Orange.Light(0.2f), 4);
        d1.Decor = Dots(d1.Path.Bounds, 71);
        fins.Add(d1);
        var d2 = Edge(b, 0.55f, 0.93f, Hump(0.17f * L, 0.45f), true, 0.5f, Blue, Orange, 8);
        d2.Decor = Squiggles(d2.Path.Bounds, 3, 72);
        fins.Add(d2);
        fins.Add(Edge(b, 0.5f, 0.93f, Hump(0.15f * L, 0.45f), false, 0.5f, Blue, Orange, 7));
        fins.Add(Pectoral(b, 0.3f, -0.1f, 0.24f * L, -20, 70, Orange.Light(0.2f), Blue.Light(0.2f)));
    }

    /// <summary>
    /// Returns a drawing step that DrawFin runs later, inside its clip; that clip trims strokes
    /// that start in a corner of the box or run out of the fin. A count of 3 gives 12 strokes.
    /// </summary>
    private static Action<SKCanvas> Squiggles(SKRect area, int count, ulong seed) => c =>
    {
        // Created inside the lambda, so every run restarts from the seed and repeated drawing
        // gives the same marks.
        var rng = new Rng(seed);
        using var p = Pt.Stroke(Orange, 3.5f);
        for (int i = 0; i < count * 4; i++)
        {
            float x = rng.Range(area.Left, area.Right), y = rng.Range(area.Top, area.Bottom);
            c.DrawPath(Shapes.Smooth([new(x, y), new(x + 8, y - 6), new(x + 16, y + 4), new(x + 24, y - 3)], false), p);
        }
    };

    private static Action<SKCanvas> Dots(SKRect area, ulong seed) => c =>
    {
        // Seeded per run, as in Squiggles, so the 14 dots do not move between drawings.
        var rng = new Rng(seed);
        for (int i = 0; i < 14; i++)
            c.DrawCircle(rng.Range(area.Left, area.Right), rng.Range(area.Top, area.Bottom), 3, Pt.Fill(Blue.Light(0.2f)));
    };

    protected override void SidePattern(SKCanvas c, Body b)
    {
        using var under = Pt.Stroke(Ink.A(0.9f), 7.5f);
        using var over = Pt.Stroke(Orange, 4.5f);
        for (int row = 0; row < 4; row++)
        {
            var pts = new List<SKPoint>();
            // The rows centre on 0.78, 0.28, -0.22 and -0.72. The wave adds at most 0.18 either
            // way, so neighbouring rows stay at least 0.14 apart at their sample points.
            float s0 = 0.78f - row * 0.5f;
            for (int i = 0; i <= 12; i++)
            {
                float t = 0.05f + i * 0.08f;
                // The row number shifts the wave by 2.1 radians, so the lines do not run in
                // parallel.
                pts.Add(b.At(t, s0 + 0.18f * MathF.Sin(i * 1.9f + row * 2.1f)));
            }
            var squiggle = Shapes.Smooth(pts, false);
            // The dark stroke must precede the orange one; the difference in width leaves a 1.5
            // unit border on each side.
            c.DrawPath(squiggle, under);
            c.DrawPath(squiggle, over);
        }
    }

    protected override void TopFins(Body b, List<FinPart> fins, float phase)
    {
        var tail = Tail(b, TailKind.Round, 0.31f * LT, 0.18f * LT, Blue, Orange, 5);
        fins.Add(tail);
        TopPectorals(b, fins, phase, 0.28f, 0.24f * LT, 75, Orange.Light(0.1f), Blue.Light(0.2f), 62, 5);
    }

    protected override void TopPattern(SKCanvas c, Body b)
    {
        using var under = Pt.Stroke(Ink.A(0.9f), 6f);
        using var over = Pt.Stroke(Orange, 3.5f);
        for (int row = 0; row < 3; row++)
        {
            var pts = new List<SKPoint>();
            float s0 = 0.6f - row * 0.6f;
            // Nine points from t = 0.08 to 1.0; the three rows centre on 0.6, 0 and -0.6 with a
            // swing of 0.22.
            for (int i = 0; i <= 8; i++) pts.Add(b.At(0.08f + i * 0.115f, s0 + 0.22f * MathF.Sin(i * 2.1f + row * 1.7f)));
            var squiggle = Shapes.Smooth(pts, false);
            c.DrawPath(squiggle, under);
            c.DrawPath(squiggle, over);
        }
    }
}

public sealed class RoyalGramma : Species
{
    private static readonly SKColor Purple = Col.Hex(0x9A3CE6), Violet = Col.Hex(0xC98BFF), Yellow = Col.Hex(0xFFD02E), Ink = Col.Hex(0x1C0F2E);
    public override int Id => 12;
    public override string Name => "Royal Gramma";
    protected override FishLook Look => new(Purple, Violet, Col.Hex(0x2A1050), Purple, Yellow);
    protected override Profile Upper => new((0, 0.1f), (0.2f, 0.19f), (0.45f, 0.21f), (0.8f, 0.16f), (1, 0.1f));
    protected override Profile Lower => new((0, 0.09f), (0.25f, 0.18f), (0.5f, 0.19f), (1, 0.1f));
    protected override Profile TopWidth => new((0, 0.1f), (0.2f, 0.16f), (0.5f, 0.17f), (0.85f, 0.11f), (1, 0.06f));

    protected override void SideFins(Body b, List<FinPart> fins)
    {
        fins.Add(Tail(b, TailKind.Forked, 0.3f * L, 0.22f * L, Yellow, Yellow.Light(0.3f), 7, 0.25f));
        var dorsal = Edge(b, 0.2f, 0.95f, Hump(0.13f * L, 0.6f, 0.5f), true, 0.4f, Purple, Yellow, 12);
        // Centred 7.5 units outside the upper body edge with a radius of 6, so the spot clears the
        // body by 1.5 units and sits on the dorsal fin.
        var spot = b.Px(0.26f, b.Upper(0.26f) + 0.05f * L);
        dorsal.Decor = c => c.DrawCircle(spot.X, spot.Y, 0.04f * L, Pt.Fill(Ink));
        fins.Add(dorsal);
        fins.Add(Edge(b, 0.55f, 0.93f, Hump(0.12f * L, 0.5f, 0.6f), false, 0.4f, Yellow, Yellow.Light(0.3f), 7));
        fins.Add(Pectoral(b, 0.3f, -0.6f, 0.2f * L, -55, 20, Purple, Violet, false, 2));
        fins.Add(Pectoral(b, 0.3f, -0.2f, 0.17f * L, -28, 45, Violet, Purple.Light(0.4f)));
    }

    /// <summary>
    /// Fades from the body colour to yellow between t = 0.4 and 0.62. The rectangle is far larger
    /// than the fish, so this may only run under the body clip, as it does from both pattern
    /// methods. The gradient ends are taken from the spine, so in the top view the fade follows the
    /// swimming bend.
    /// </summary>
    private static void Halves(SKCanvas c, Body b)
    {
        var a = b.Spine(0.4f);
        var z = b.Spine(0.62f);
        c.DrawRect(new SKRect(-400, -400, 400, 400), Pt.Shader(Pt.Linear(a.X, a.Y, z.X, z.Y, SKColors.Transparent, Yellow)));
    }

    protected override void SidePattern(SKCanvas c, Body b)
    {
        Halves(c, b);
        // Both edges fall at the same rate, so the eye stripe slants but keeps a constant
        // thickness of 0.13 in s.
        c.DrawPath(b.Stripe(0.0f, 0.26f, t => 0.35f - 0.2f * t, t => 0.22f - 0.2f * t), Pt.Fill(Ink.A(0.8f)));
    }

    protected override void TopFins(Body b, List<FinPart> fins, float phase)
    {
        fins.Add(Tail(b, TailKind.Forked, 0.36f * LT, 0.19f * LT, Yellow, Yellow.Light(0.3f), 5, 0.25f));
        TopPectorals(b, fins, phase, 0.3f, 0.17f * LT, 45, Violet, Purple.Light(0.4f));
    }

    protected override void TopPattern(SKCanvas c, Body b) => Halves(c, b);
}
