/*
 * Defines six reef fish, each a Species subclass that supplies colours and outline profiles and
 * overrides hooks to add fins and paint markings, once for the side view and once from above.
 * Positions on a Body are given as t, running from the nose at 0 to the tail at 1, and s, running
 * across it with the edges at 1 and -1, so markings follow the outline when a profile changes. Fin
 * sizes scale with L in the side view and LT in the top view. The top fin hooks also receive a
 * swim phase, so they must give matching results from frame to frame.
 */
using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Art.FishKit;

namespace ArtGen.Art;

public sealed class Clownfish : Species
{
    private static readonly SKColor Orange = Col.Hex(0xFF6A13), Peach = Col.Hex(0xFFB066), Ink = Col.Hex(0x22101A);
    /// <summary>
    /// Start, end and bow of each white band. Both views paint from this table, so moving a band
    /// moves it in both.
    /// </summary>
    private static readonly (float T0, float T1, float Bow)[] Bands = [(0.17f, 0.26f, 0.015f), (0.46f, 0.56f, -0.045f), (0.86f, 0.94f, 0)];
    public override int Id => 1;
    public override string Name => "Clownfish";
    protected override FishLook Look => new(Orange, Peach, Col.Hex(0x3A1410), Orange, Ink);
    /// <summary>
    /// Pairs of position and height, listed in rising position from nose to tail.
    /// </summary>
    protected override Profile Upper => new((0, 0.13f), (0.15f, 0.27f), (0.4f, 0.3f), (0.7f, 0.24f), (0.92f, 0.12f), (1, 0.1f));
    protected override Profile Lower => new((0, 0.12f), (0.2f, 0.24f), (0.45f, 0.26f), (0.75f, 0.19f), (1, 0.1f));
    protected override Profile TopWidth => new((0, 0.12f), (0.15f, 0.21f), (0.4f, 0.23f), (0.75f, 0.15f), (1, 0.065f));

    protected override void SideFins(Body b, List<FinPart> fins)
    {
        fins.Add(Inked(Tail(b, TailKind.Fan, 0.33f * L, 0.25f * L, Orange, Orange.Light(0.15f))));
        fins.Add(Inked(Edge(b, 0.22f, 0.48f, Hump(0.1f * L, 0.4f), true, 0.5f, Orange, Orange.Light(0.1f))));
        fins.Add(Inked(Edge(b, 0.5f, 0.86f, Hump(0.16f * L, 0.45f), true, 0.6f, Orange, Orange.Light(0.1f))));
        fins.Add(Inked(Edge(b, 0.6f, 0.84f, Hump(0.13f * L, 0.4f), false, 0.6f, Orange, Orange.Light(0.1f))));
        fins.Add(Inked(Pectoral(b, 0.33f, -0.9f, 0.14f * L, -55, 40, Orange, Orange, front: false)));
        // The near pectoral is left out of Inked and so keeps the edge Pectoral gave it, unlike
        // the far one above, which is added with front set to false.
        fins.Add(Pectoral(b, 0.3f, -0.25f, 0.17f * L, -30, 60, Orange.Light(0.25f), Orange.Light(0.1f)));
    }

    /// <summary>
    /// Changes the fin it is given and returns the same one, so it can wrap a call inside Add.
    /// </summary>
    private static FinPart Inked(FinPart f) { f.Edge = Ink; f.EdgeWidth = 8; return f; }

    protected override void SidePattern(SKCanvas c, Body b) => DrawBands(c, b);

    private static void DrawBands(SKCanvas c, Body b)
    {
        foreach (var (t0, t1, bow) in Bands)
        {
            // The wider ink goes down first and the white covers its middle, leaving a rim of
            // 0.022 on both sides: the band from 0.46 to 0.56 gets ink from 0.438 to 0.582.
            c.DrawPath(b.Band(t0 - 0.022f, t1 + 0.022f, bow), Pt.Fill(Ink));
            c.DrawPath(b.Band(t0, t1, bow), Pt.Fill(Col.Hex(0xFFFDF8)));
        }
    }

    protected override void TopFins(Body b, List<FinPart> fins, float phase)
    {
        fins.Add(Inked(Tail(b, TailKind.Fan, 0.36f * LT, 0.20f * LT, Orange, Orange.Light(0.15f), 5)));
        TopPectorals(b, fins, phase, 0.3f, 0.2f * LT, 50, Orange, Orange.Light(0.1f));
        // TopPectorals adds its fins straight to the list, so they are inked afterwards. The tail
        // already has an edge and is skipped; this loop must stay after the additions.
        foreach (var f in fins) if (f.Edge is null) Inked(f);
    }

    protected override void TopPattern(SKCanvas c, Body b) => DrawBands(c, b);
}

public sealed class BlueTang : Species
{
    private static readonly SKColor Blue = Col.Hex(0x1F63DA), Sky = Col.Hex(0x4FB0FF), Ink = Col.Hex(0x0C1430), Yellow = Col.Hex(0xFFD53D);
    public override int Id => 2;
    public override string Name => "Blue Tang";
    protected override FishLook Look => new(Blue, Sky, Col.Hex(0x0B1B45), Blue, Ink);
    protected override Profile Upper => new((0, 0.08f), (0.15f, 0.25f), (0.45f, 0.35f), (0.75f, 0.28f), (1, 0.08f));
    protected override Profile Lower => new((0, 0.08f), (0.2f, 0.26f), (0.5f, 0.33f), (0.8f, 0.22f), (1, 0.08f));
    protected override Profile TopWidth => new((0, 0.1f), (0.15f, 0.18f), (0.45f, 0.2f), (0.8f, 0.12f), (1, 0.05f));
    protected override float NoseRound => 0.08f;

    protected override void SideFins(Body b, List<FinPart> fins)
    {
        var tail = Tail(b, TailKind.Crescent, 0.3f * L, 0.3f * L, Yellow, Yellow.Light(0.2f), 7, 0.35f);
        // Edge colour and width are set by hand because the tail's outline is 7 wide, against the
        // 6 that Blued applies.
        tail.Edge = Ink; tail.EdgeWidth = 7;
        fins.Add(tail);
        fins.Add(Blued(Edge(b, 0.18f, 0.97f, Hump(0.09f * L, 0.55f, 0.5f), true, 0.4f, Blue, Blue.Dark(0.2f), 12)));
        fins.Add(Blued(Edge(b, 0.45f, 0.97f, Hump(0.09f * L, 0.5f, 0.5f), false, 0.4f, Blue, Blue.Dark(0.2f), 8)));
        fins.Add(Pectoral(b, 0.3f, -0.2f, 0.2f * L, -28, 45, Yellow, Yellow.Light(0.3f)));
    }

    private static FinPart Blued(FinPart f) { f.Edge = Ink; f.EdgeWidth = 6; return f; }

    /// <summary>
    /// Paints a black swoosh with a blue patch inside it. Bump rises from 0 at a to 1 halfway and
    /// back to 0 at z; the Max matters because the sine of a rounded pi can come out slightly
    /// negative, and a fractional power of that would be NaN.
    /// </summary>
    private static void Palette(SKCanvas c, Body b, float s0)
    {
        // the black "palette" swoosh of the tang
        static float Bump(float t, float a, float z) => MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * Math.Clamp((t - a) / (z - a), 0, 1))), 0.8f);
        // Upper limit of the swoosh, sloping down towards the tail: with s0 = 0.78 it falls from
        // 0.79 at t = 0.2 to 0.43 at t = 1.
        float Top(float t) => s0 + 0.1f - 0.45f * t;
        // The swoosh is 0.2 thick at its ends and 0.95 in the middle: at t = 0.6 it spans 0.61
        // down to -0.34.
        c.DrawPath(b.Stripe(0.2f, 1.0f, Top, t => Top(t) - 0.2f - 0.75f * Bump(t, 0.2f, 1.0f)), Pt.Fill(Ink));
        // Starts 0.28 below the upper limit and ends above the lower one, so black remains around
        // the patch. It has to follow the black stripe.
        c.DrawPath(b.Stripe(0.4f, 0.78f, t => Top(t) - 0.28f, t => Top(t) - 0.3f - 0.4f * Bump(t, 0.4f, 0.78f)), Pt.Fill(Blue.Light(0.1f)));
    }

    protected override void SidePattern(SKCanvas c, Body b) => Palette(c, b, 0.78f);

    protected override void TopFins(Body b, List<FinPart> fins, float phase)
    {
        var tail = Tail(b, TailKind.Crescent, 0.36f * LT, 0.23f * LT, Yellow, Yellow.Light(0.2f), 5, 0.35f);
        tail.Edge = Ink; tail.EdgeWidth = 5;
        fins.Add(tail);
        TopPectorals(b, fins, phase, 0.3f, 0.2f * LT, 45, Yellow, Yellow.Light(0.3f));
    }

    protected override void TopPattern(SKCanvas c, Body b)
    {
        // Symmetric about the spine and narrowing towards the tail, from 0.49 at t = 0.2 to about
        // 0.26 at t = 0.98.
        c.DrawPath(b.Stripe(0.2f, 0.98f, t => 0.55f - 0.3f * t, t => -0.55f + 0.3f * t), Pt.Fill(Ink.A(0.85f)));
        // Limits of 1.2 lie past the body edge, so yellow fills the whole width of the tail stem.
        // It goes last to cover the end of the dark stripe.
        c.DrawPath(b.Stripe(0.92f, 1.0f, t => 1.2f, t => -1.2f), Pt.Fill(Yellow));
    }
}

public sealed class Butterflyfish : Species
{
    private static readonly SKColor Yellow = Col.Hex(0xFFD22E), Cream = Col.Hex(0xFFF4B0), Ink = Col.Hex(0x1A1420), Orange = Col.Hex(0xF08A1C);
    public override int Id => 3;
    public override string Name => "Butterflyfish";
    protected override FishLook Look => new(Yellow, Cream, Col.Hex(0x4A3208), Yellow, Ink);
    protected override Profile Upper => new((0, 0.05f), (0.1f, 0.2f), (0.4f, 0.42f), (0.7f, 0.37f), (0.93f, 0.14f), (1, 0.1f));
    protected override Profile Lower => new((0, 0.05f), (0.12f, 0.18f), (0.45f, 0.36f), (0.75f, 0.3f), (0.93f, 0.13f), (1, 0.1f));
    protected override Profile TopWidth => new((0, 0.06f), (0.15f, 0.15f), (0.45f, 0.18f), (0.8f, 0.11f), (1, 0.05f));
    protected override float NoseRound => 0.04f;
    protected override (float T, float S, float R) Eye => (0.15f, 0.2f, 0.075f);

    protected override void SideFins(Body b, List<FinPart> fins)
    {
        fins.Add(Tail(b, TailKind.Fan, 0.24f * L, 0.22f * L, Yellow.Light(0.2f), Cream));
        var dorsal = Edge(b, 0.3f, 0.98f, Hump(0.15f * L, 0.62f, 0.7f), true, 0.7f, Yellow, Yellow.Dark(0.05f), 12);
        dorsal.Edge = Col.Hex(0x3B7BFF); dorsal.EdgeWidth = 3.5f;
        // Adding 0.07 L to the upper outline puts the false eye above the back, on the dorsal fin,
        // which is why it is painted by the fin's Decor and not in SidePattern.
        var spot = b.Px(0.88f, b.Upper(0.88f) + 0.07f * L);
        dorsal.Decor = c =>
        {
            c.DrawCircle(spot.X, spot.Y, 0.055f * L, Pt.Fill(Ink));
            c.DrawCircle(spot.X, spot.Y, 0.055f * L, Pt.Stroke(SKColors.White, 2.5f));
        };
        fins.Add(dorsal);
        var anal = Edge(b, 0.5f, 0.97f, Hump(0.13f * L, 0.55f, 0.7f), false, 0.7f, Yellow, Yellow.Dark(0.05f), 9);
        // Repeats the dorsal edge settings, so the two fins match only while both are changed
        // together.
        anal.Edge = Col.Hex(0x3B7BFF); anal.EdgeWidth = 3.5f;
        fins.Add(anal);
        fins.Add(Pectoral(b, 0.32f, -0.3f, 0.16f * L, -30, 45, Cream, Yellow.Light(0.3f)));
    }

    protected override void SidePattern(SKCanvas c, Body b)
    {
        using var chevron = Pt.Stroke(Orange.A(0.55f), 2.4f);
        for (int i = 0; i < 7; i++)
        {
            // Seven open chevrons from t = 0.3 to 0.84 point towards the tail. Their arms end at
            // 1.1, past the outline, so no gap shows at the edge.
            float t = 0.3f + i * 0.09f;
            c.DrawPath(Shapes.Poly([b.At(t - 0.1f, 1.1f), b.At(t, 0), b.At(t - 0.1f, -1.1f)], false), chevron);
        }
        // This band runs across the eye position, t = 0.15. Both bands follow the chevrons, whose
        // first arms start at t = 0.2 and would otherwise cross the white line.
        c.DrawPath(b.Band(0.1f, 0.19f, 0.02f), Pt.Fill(Ink));
        c.DrawPath(b.Band(0.205f, 0.23f, 0.02f), Pt.Fill(SKColors.White.A(0.9f)));
    }

    protected override void TopFins(Body b, List<FinPart> fins, float phase)
    {
        fins.Add(Tail(b, TailKind.Fan, 0.29f * LT, 0.18f * LT, Yellow.Light(0.2f), Cream, 5));
        TopPectorals(b, fins, phase, 0.32f, 0.19f * LT, 55, Yellow, Cream);
    }

    protected override void TopPattern(SKCanvas c, Body b)
    {
        // Wider than the side view's band, starting at 0.07 instead of 0.1.
        c.DrawPath(b.Band(0.07f, 0.19f, 0.02f), Pt.Fill(Ink));
        c.DrawPath(b.Stripe(0.35f, 0.95f, t => 0.2f, t => -0.2f), Pt.Fill(Orange.A(0.5f)));
    }
}

public sealed class Pufferfish : Species
{
    private static readonly SKColor Tan = Col.Hex(0xE9B646), Cream = Col.Hex(0xFFF7E0), Spot = Col.Hex(0x6B3F1E);
    public override int Id => 4;
    public override string Name => "Pufferfish";
    protected override FishLook Look => new(Tan, Cream, Col.Hex(0x4A2E12), Tan, Spot);
    protected override Profile Upper => new((0, 0.2f), (0.12f, 0.36f), (0.42f, 0.45f), (0.78f, 0.33f), (1, 0.1f));
    protected override Profile Lower => new((0, 0.18f), (0.15f, 0.37f), (0.45f, 0.44f), (0.82f, 0.28f), (1, 0.1f));
    protected override Profile TopWidth => new((0, 0.22f), (0.15f, 0.35f), (0.42f, 0.4f), (0.8f, 0.24f), (1, 0.08f));
    protected override float NoseRound => 0.16f;
    protected override float TopNoseRound => 0.24f;
    protected override float TopEyeT => 0.16f;
    protected override (float T, float S, float R) Eye => (0.17f, 0.3f, 0.105f);
    protected override float SwimAmp => 4.5f;

    protected override void SideFins(Body b, List<FinPart> fins)
    {
        fins.Add(Tail(b, TailKind.Round, 0.22f * L, 0.17f * L, Tan, Tan.Light(0.3f), 5));
        fins.Add(Edge(b, 0.74f, 0.9f, Hump(0.12f * L, 0.4f), true, 0.8f, Tan, Tan.Light(0.3f), 4));
        fins.Add(Edge(b, 0.74f, 0.9f, Hump(0.1f * L, 0.4f), false, 0.8f, Tan, Tan.Light(0.3f), 4));
        fins.Add(Pectoral(b, 0.4f, 0.0f, 0.17f * L, -20, 70, Tan.Light(0.3f), Cream));
    }

    protected override void SidePattern(SKCanvas c, Body b)
    {
        // A fixed seed gives the same spots on each call. Values are drawn in the order t, s,
        // radius, so an extra or reordered draw would move the spots after it.
        var rng = new Rng(44);
        for (int i = 0; i < 26; i++)
        {
            // Keeping s above 0.15 confines the spots to the back and leaves the belly plain.
            float t = rng.Range(0.25f, 0.92f), s = rng.Range(0.15f, 0.95f);
            c.DrawPath(b.Spot(t, s, rng.Range(3.5f, 6.5f)), Pt.Fill(Spot.A(0.75f)));
        }
        using var spine = Pt.Stroke(Col.Hex(0xC9A37A), 2f);
        for (int i = 0; i < 9; i++)
        {
            float t = 0.25f + i * 0.07f;
            // Nine short spines from t = 0.25 to 0.81 stand on the belly, each pointing 4 px back
            // and 4 px down.
            var a = b.At(t, -0.55f);
            c.DrawLine(a, new SKPoint(a.X - 4, a.Y + 4), spine);
        }
    }

    protected override void SideFace(SKCanvas c, Body b)
    {
        // The base face goes first so that the round mouth lands on top of it.
        base.SideFace(c, b);
        var m = b.At(0.015f, -0.2f);
        c.DrawCircle(m.X - 2, m.Y, 4.5f, Pt.Fill(Col.Hex(0x7A2E2E)));
    }

    protected override void TopFins(Body b, List<FinPart> fins, float phase)
    {
        fins.Add(Tail(b, TailKind.Round, 0.24f * LT, 0.14f * LT, Tan, Tan.Light(0.3f), 4));
        TopPectorals(b, fins, phase, 0.42f, 0.15f * LT, 60, Tan.Light(0.2f), Cream, 70);
    }

    protected override void TopPattern(SKCanvas c, Body b)
    {
        // Rebuilt from the same seed on each call, so the spots keep their places on the body
        // while the fish swims. Here s covers both sides, since the back is seen from above.
        var rng = new Rng(45);
        for (int i = 0; i < 18; i++)
            c.DrawPath(b.Spot(rng.Range(0.18f, 0.95f), rng.Range(-0.85f, 0.85f), rng.Range(2.5f, 4.8f)), Pt.Fill(Spot.A(0.8f)));
    }
}

public sealed class Angelfish : Species
{
    private static readonly SKColor Silver = Col.Hex(0xE3E9F4), Pearl = Col.Hex(0xFFFFFF), Ink = Col.Hex(0x1C2236), Crown = Col.Hex(0xFF8A2A);
    /// <summary>
    /// Start and end of each dark stripe, shared by both views, which differ only in the bow they
    /// pass.
    /// </summary>
    private static readonly (float T0, float T1)[] Stripes = [(0.16f, 0.22f), (0.42f, 0.5f), (0.74f, 0.8f)];
    public override int Id => 5;
    public override string Name => "Angelfish";
    protected override FishLook Look => new(Silver, Pearl, Col.Hex(0x26304A), Silver, Ink);
    protected override Profile Upper => new((0, 0.06f), (0.15f, 0.3f), (0.4f, 0.42f), (0.8f, 0.2f), (1, 0.08f));
    protected override Profile Lower => new((0, 0.06f), (0.15f, 0.27f), (0.45f, 0.4f), (0.8f, 0.19f), (1, 0.08f));
    protected override Profile TopWidth => new((0, 0.07f), (0.2f, 0.15f), (0.45f, 0.16f), (0.8f, 0.09f), (1, 0.05f));
    protected override float NoseRound => 0.05f;
    protected override (float T, float S, float R) Eye => (0.13f, 0.15f, 0.08f);

    /// <summary>
    /// Height curve for the tall fins, expecting u from 0 to 1. It climbs to 0.875 h at u = 0.92,
    /// then a linear factor brings it to 0 at u = 1: at 0.96 that factor is 0.5. A negative u would
    /// give NaN.
    /// </summary>
    private static Func<float, float> Sail(float h) => u => h * MathF.Pow(u, 1.6f) * (u > 0.92f ? (1 - u) / 0.08f : 1);

    protected override void SideFins(Body b, List<FinPart> fins)
    {
        fins.Add(Striped(Tail(b, TailKind.Crescent, 0.34f * L, 0.3f * L, Silver, Silver.Light(0.5f), 7, 0.45f)));
        fins.Add(Striped(Edge(b, 0.3f, 0.86f, Sail(0.55f * L), true, 1.0f, Silver, Silver.Light(0.3f), 10)));
        fins.Add(Striped(Edge(b, 0.4f, 0.86f, Sail(0.5f * L), false, 1.0f, Silver, Silver.Light(0.3f), 9)));
        fins.Add(Pectoral(b, 0.34f, -0.15f, 0.12f * L, -25, 40, Pearl.A(0.8f), Silver.A(0.7f)));
    }

    private static FinPart Striped(FinPart f)
    {
        // Sets only the outline, a translucent ink line; the dark stripes themselves come from the
        // pattern hooks.
        f.Edge = Ink.A(0.6f); f.EdgeWidth = 4;
        return f;
    }

    protected override void SidePattern(SKCanvas c, Body b)
    {
        foreach (var (t0, t1) in Stripes) c.DrawPath(b.Band(t0, t1, 0.03f), Pt.Fill(Ink));
        // The lower limit curves up from 0.55 at the nose and passes the body edge near t = 0.43,
        // so the orange patch tapers out before its end at 0.45. It overlaps the first two stripes
        // and is painted over them.
        c.DrawPath(b.Stripe(0.0f, 0.45f, t => 1.2f, t => 0.55f + 0.5f * MathF.Pow(t / 0.45f, 2)), Pt.Fill(Crown));
    }

    protected override void SideFace(SKCanvas c, Body b)
    {
        base.SideFace(c, b);
        // the long ventral filaments trail back under the body
        var root = b.At(0.3f, -0.95f);
        // Falling x leads towards the tail. The path is left open and stroked twice, 6 wide and
        // then 3, which leaves 1.5 px of outline on both sides.
        var streamer = Shapes.Smooth([root, new SKPoint(root.X - 20, root.Y + 30), new SKPoint(root.X - 40, root.Y + 62), new SKPoint(root.X - 66, root.Y + 84)], false);
        c.DrawPath(streamer, Pt.Stroke(Look.Outline, 6));
        c.DrawPath(streamer, Pt.Stroke(Silver.Light(0.3f), 3));
    }

    protected override void TopFins(Body b, List<FinPart> fins, float phase)
    {
        fins.Add(Striped(Tail(b, TailKind.Crescent, 0.36f * LT, 0.24f * LT, Silver, Pearl, 5, 0.45f)));
        TopPectorals(b, fins, phase, 0.3f, 0.16f * LT, 45, Pearl, Silver);
        // dorsal and anal sails, seen from above, fan out behind the body like wings
        float sway = 10 * MathF.Sin(phase - 1.5f);
        // Both sails add the same sway, so they swing to one side together instead of flapping.
        // The base angle of 28 degrees to each side varies between 18 and 38 as sway moves by up
        // to 10.
        fins.Add(Fan(b.At(0.55f, 0.7f), FishKit.BackAngle(b, 0.55f) + 28 + sway, 0.42f * LT, 22, 4, Silver, Ink.Light(0.3f), 3, false, 0.05f));
        fins.Add(Fan(b.At(0.55f, -0.7f), FishKit.BackAngle(b, 0.55f) - 28 + sway, 0.42f * LT, 22, 4, Silver, Ink.Light(0.3f), 3, false, 0.05f));
    }

    protected override void TopPattern(SKCanvas c, Body b)
    {
        foreach (var (t0, t1) in Stripes) c.DrawPath(b.Band(t0, t1, 0.02f), Pt.Fill(Ink));
        // A centred strip stands in for the crown seen from above; it follows the stripes and
        // covers them where they meet.
        c.DrawPath(b.Stripe(0.0f, 0.3f, t => 0.35f, t => -0.35f), Pt.Fill(Crown));
    }
}

public sealed class Lionfish : Species
{
    private static readonly SKColor Red = Col.Hex(0xD8392E), Cream = Col.Hex(0xFFE8DA), Maroon = Col.Hex(0x6E1420);
    public override int Id => 6;
    public override string Name => "Lionfish";
    protected override FishLook Look => new(Red, Cream, Col.Hex(0x3E0E16), Red, Maroon);
    protected override Profile Upper => new((0, 0.09f), (0.15f, 0.22f), (0.4f, 0.26f), (0.75f, 0.2f), (1, 0.09f));
    protected override Profile Lower => new((0, 0.09f), (0.2f, 0.21f), (0.45f, 0.23f), (0.8f, 0.17f), (1, 0.09f));
    protected override Profile TopWidth => new((0, 0.1f), (0.15f, 0.18f), (0.4f, 0.2f), (0.8f, 0.12f), (1, 0.06f));

    protected override void SideFins(Body b, List<FinPart> fins)
    {
        fins.Add(Spotted(Tail(b, TailKind.Round, 0.26f * L, 0.2f * L, Cream, Cream.Light(0.4f), 6)));
        // venomous dorsal spines: tall, separate, banded
        for (int i = 0; i < 7; i++)
        {
            // Seven spines from t = 0.17 to 0.56. The third is tallest at 0.5 L, with 0.05 L less
            // for each step away from it, down to 0.3 L for the last.
            float t = 0.17f + i * 0.065f;
            float h = (0.5f - MathF.Abs(i - 2) * 0.05f) * L;
            var root = b.At(t, 0.85f);
            // Each spine turns 3 degrees less than the one before, from 118 to 100 off the back
            // angle, so the row fans out.
            float ang = FishKit.BackAngle(b, t) + 118 - i * 3f;
            var spine = Fan(root, ang, h, 6, 2.6f, Cream, Red.Light(0.2f), 0, false, 0);
            var tip = spine.To;
            // root and tip are declared inside the loop, so each Decor keeps its own spine;
            // declared outside, all seven would band the last one.
            spine.Decor = c => Banding(c, root, tip, 4);
            fins.Add(spine);
        }
        fins.Add(Spotted(Edge(b, 0.64f, 0.92f, Hump(0.18f * L, 0.4f), true, 0.6f, Cream, Cream.Light(0.4f))));
        fins.Add(Spotted(Edge(b, 0.62f, 0.88f, Hump(0.16f * L, 0.4f), false, 0.6f, Cream, Cream.Light(0.4f))));
        // the big feathered pectoral fan
        var fan = Fan(b.At(0.3f, -0.25f), 150, 0.62f * L, 70, 6, Red.Light(0.1f), Cream, 9, true, 0.1f);
        // Reads the rays when the fin is painted, so later changes to them still count, while
        // Spotted works on a copy taken when it is called.
        fan.Decor = c =>
        {
            foreach (var (p, q) in fan.Rays) Banding(c, p, q, 6);
        };
        fins.Add(fan);
    }

    /// <summary>
    /// Puts three dots on each ray, at a quarter, half and three quarters of its length. It
    /// replaces any Decor the fin already had.
    /// </summary>
    private static FinPart Spotted(FinPart f)
    {
        var rays = f.Rays.ToArray();
        f.Decor = c =>
        {
            foreach (var (p, q) in rays)
                for (int k = 1; k <= 3; k++)
                {
                    var m = FishKit.Lerp(p, q, k / 4f);
                    c.DrawCircle(m.X, m.Y, 2.6f, Pt.Fill(Maroon.A(0.7f)));
                }
        };
        return f;
    }

    private static void Banding(SKCanvas c, SKPoint a, SKPoint b, int bands)
    {
        using var band = Pt.Stroke(Maroon.A(0.85f), 4);
        for (int k = 0; k < bands; k++)
        {
            // Each band fills the part from 0.25 to 0.6 of its share of the line. With four bands
            // the first covers 6% to 15% of the length and the last ends at 90%, leaving the tip
            // bare.
            var p = FishKit.Lerp(a, b, (k + 0.25f) / bands);
            var q = FishKit.Lerp(a, b, (k + 0.6f) / bands);
            c.DrawLine(p, q, band);
        }
    }

    protected override void SidePattern(SKCanvas c, Body b)
    {
        for (int i = 0; i < 11; i++)
        {
            // Eleven steps of 0.082 carry the pairs from 0.1 to 0.965, just short of the tail end.
            // Each pair is a cream band, a gap of 0.006 and a thin maroon line.
            float t = 0.1f + i * 0.082f;
            c.DrawPath(b.Band(t, t + 0.028f, -0.03f), Pt.Fill(Cream.A(0.95f)));
            c.DrawPath(b.Band(t + 0.034f, t + 0.045f, -0.03f), Pt.Fill(Maroon.A(0.7f)));
        }
    }

    protected override void TopFins(Body b, List<FinPart> fins, float phase)
    {
        fins.Add(Tail(b, TailKind.Round, 0.29f * LT, 0.16f * LT, Cream, Cream.Light(0.4f), 5));
        float flap = 8 * MathF.Sin(phase + 0.8f);
        float back = FishKit.BackAngle(b, 0.32f);
        foreach (var side in new[] { 1, -1 })
        {
            // Multiplying the angle by side mirrors it, so both fans open and close together,
            // between 52 and 68 degrees off the back angle.
            var fan = Fan(b.At(0.3f, 0.8f * side), back + side * (60 + flap), 0.4f * LT, 78, 4, Red.Light(0.1f), Cream, 7, false, 0.12f);
            var rays = fan.Rays.ToArray();
            // Captures the ray copy made in this pass of the loop, so each side bands its own fan.
            fan.Decor = c => { foreach (var (p, q) in rays) Banding(c, p, q, 4); };
            fins.Add(fan);
        }
    }

    protected override void TopPattern(SKCanvas c, Body b)
    {
        for (int i = 0; i < 8; i++)
        {
            // Eight bands start at t = 0.12 and the last ends at 0.93. The maroon spine stripe is
            // painted afterwards, so it runs unbroken across them.
            float t = 0.12f + i * 0.11f;
            c.DrawPath(b.Band(t, t + 0.04f, 0.02f), Pt.Fill(Cream.A(0.95f)));
        }
        c.DrawPath(b.Stripe(0.2f, 0.7f, t => 0.14f, t => -0.14f), Pt.Fill(Maroon.A(0.6f)));
    }
}
