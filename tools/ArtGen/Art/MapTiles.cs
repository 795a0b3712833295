using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Core.Raster;

namespace ArtGen.Art;

// The sea floor tiles, shallow (1) to deep (4), and the two overlays the map lays on them (bg_q, bg_s). Every
// tile wraps on all four edges. Any depth must also join any other without a line, so along the top and bottom
// rows every tile is its flat edge colour plus the caustics and light bands, which all tiles draw from one
// field; noise, sand and motes keep clear of those rows. bg_3 and bg_4 share the deep edge, and bg_q's top row is
// a lift (colour, caustics and light bands of its own) that turns the deep edge into bg_2's and bg_2's into
// bg_1's. Otherwise both overlays are clear along their top and bottom rows. MapJoins checks every pair the
// map can stack.
public static class MapTiles
{
    public const int W = 720, H = 1280;

    private static readonly SKColor[] Ramp =
        [Col.Hex(0x7FEDE2), Col.Hex(0x3CCAD6), Col.Hex(0x1E97C8), Col.Hex(0x1766A8), Col.Hex(0x103F7E), Col.Hex(0x0A2352)];

    private static readonly float[] MidDepth = [0.0f, 0.36f, 0.64f, 0.97f];
    private static readonly float[] Caustic = [0.42f, 0.26f, 0.12f, 0.04f];
    private static readonly float[] Rays = [0.16f, 0.11f, 0.06f, 0.025f];
    private static readonly float[] Sand = [0.22f, 0.12f, 0.04f, 0f];
    private static readonly Rgba CausticTint = new(0.85f, 1f, 1f, 0), RayTint = new(0.9f, 1f, 1f, 0);

    // bg_3's and bg_4's edge, and bg_2's; bg_1's follows from them and the lift's strength, since one lift
    // does both steps (middle = deep under the lift, shallow = middle under the lift).
    private const float DeepEdge = 0.76f, MiddleEdge = 0.24f;
    private const int LiftAlpha = 230;
    // The caustics and light bands the lift adds (premultiplied); the tiles' own strengths at their edges follow
    // from these the same way as the colours. Small enough that the lift's brightest pixel stays below white.
    private const float LiftCaustic = 0.07f, LiftRays = 0.03f;

    // Rows over which each kind of detail changes to what it is at a join.
    private const int DetailMargin = 170, MoteMargin = 12, GrassMargin = 150, VeilMargin = 300, LiftLength = 520;

    // The lift as the game draws it (premultiplied, 0..255); each tile's edge colour, the nearest depth on the
    // ramp to it (from which the tile's shading starts), and its caustics and light bands along the edge.
    private static readonly byte[] Lift;
    private static readonly Rgba[] EdgeColor;
    private static readonly float[] EdgeDepth;
    private static readonly float[] EdgeCaustic, EdgeRays;

    static MapTiles()
    {
        var deep = Bytes(DepthColor(DeepEdge));
        var middle = Bytes(DepthColor(MiddleEdge));
        float keep = 1 - LiftAlpha / 255f;
        var lift = new byte[3];
        for (int ch = 0; ch < 3; ch++)
            lift[ch] = (byte)Math.Clamp((int)MathF.Round(middle[ch] - deep[ch] * keep), 0, LiftAlpha);
        Lift = AsLoaded(lift, LiftAlpha);
        middle = Under(Lift, LiftAlpha, deep);
        var shallow = Under(Lift, LiftAlpha, middle);
        EdgeColor = [FromBytes(shallow), FromBytes(middle), FromBytes(deep), FromBytes(deep)];
        EdgeDepth = [.. EdgeColor.Select(NearestDepth)];
        EdgeCaustic = Chain(Caustic[3], LiftCaustic, keep);
        EdgeRays = Chain(Rays[3], LiftRays, keep);
    }

    // What a detail must be along the edge of each tile so that the lift over tile k + 1 gives tile k's.
    private static float[] Chain(float deep, float lift, float keep)
    {
        float middle = deep * keep + lift;
        return [middle * keep + lift, middle, deep, deep];
    }

    public static Rgba DepthColor(float d)
    {
        d = Math.Clamp(d, 0, 1) * (Ramp.Length - 1);
        int i = Math.Min((int)d, Ramp.Length - 2);
        return Raster.Lerp(Of(Ramp[i]), Of(Ramp[i + 1]), d - i);
    }

    public static void Write(Assets a, List<(string, SKBitmap)> previews)
    {
        var pictures = new Dictionary<string, SKBitmap>();
        for (int k = 1; k <= 4; k++)
        {
            var tile = Tile(k);
            a.Png($"mapbackItem/bg_{k}", tile, "mapbackItem");
            previews.Add(($"bg_{k} tiled 2x2", TiledPreview(tile)));
            pictures[$"bg_{k}"] = tile;
        }
        var q = Grass();
        a.Png("mapbackItem/bg_q", q, "mapbackItem");
        var s = Veil();
        a.Png("mapbackItem/bg_s", s, "mapbackItem");
        pictures["bg_q"] = q;
        pictures["bg_s"] = s;
        MapJoins.Check(pictures);
        previews.Add(("map joins", MapJoins.Preview(pictures)));
    }

    private static SKBitmap Tile(int k)
    {
        int i = k - 1;
        int seed = 1000 * k;
        var shift = Minus(EdgeColor[i], DepthColor(EdgeDepth[i]));
        var raster = Make(W, H, (x, y) =>
        {
            float u = x / (float)W, v = y / (float)H;
            // measured from pixel centres, so the top and bottom rows are the same distance from a join
            float bump = MathF.Pow(MathF.Sin(MathF.PI * (y + 0.5f) / H), 2);
            float detail = Smooth(0, DetailMargin, MathF.Min(y, H - 1 - y));
            float d = EdgeDepth[i] + (MidDepth[i] - EdgeDepth[i]) * bump;
            d += 0.06f * detail * Noise.Fbm(u, v, 3, 5, 4, seed);
            var c = Add(DepthColor(d), 1 - bump, shift);

            // faint sand ripples on the floor of the shallows
            if (Sand[i] > 0)
            {
                float warp = Noise.Fbm(u, v, 4, 7, 2, seed + 7) * 3.5f;
                float ripple = MathF.Sin(MathF.Tau * (3 * u + 9 * v) + warp * 2.2f);
                float patch = Smooth(-0.1f, 0.35f, Noise.Fbm(u, v, 2, 3, 3, seed + 9));
                c = Raster.Lerp(c, Of(Col.Hex(0xF4E7B8)), Sand[i] * detail * patch * (0.55f + 0.45f * ripple));
            }

            float caustic = EdgeCaustic[i] + (Caustic[i] - EdgeCaustic[i]) * detail;
            float rays = EdgeRays[i] + (Rays[i] - EdgeRays[i]) * detail;
            c = Add(c, caustic * Web(u, v), CausticTint);
            c = Add(c, rays * Bands(u, v), RayTint);
            return c with { A = 1 };
        });

        using var canvas = new SKCanvas(raster);
        var rng = new Rng((ulong)(77 + k));
        int motes = 60 + k * 25;
        for (int m = 0; m < motes; m++)
        {
            float x = rng.Range(0, W), y = rng.Range(MoteMargin, H - MoteMargin), r = rng.Range(1.2f, k >= 3 ? 3.6f : 2.8f);
            float alpha = rng.Range(0.25f, 0.6f) * (k == 4 ? 1.2f : 0.8f);
            var col = k >= 3 && m % 3 == 0 ? Col.Hex(0x8AF6FF) : SKColors.White;
            Wrapped(canvas, W, H, c =>
            {
                c.DrawCircle(x, y, r * 2.2f, Pt.Shader(Pt.Radial(x, y, r * 2.2f, col.A(alpha * 0.6f), col.A(0))));
                c.DrawCircle(x, y, r * 0.7f, Pt.Fill(col.A(alpha)));
            });
        }
        int bubbles = 10 - k;
        for (int m = 0; m < bubbles; m++)
        {
            float x = rng.Range(0, W), y = rng.Range(MoteMargin, H - MoteMargin), r = rng.Range(4, 9);
            Wrapped(canvas, W, H, c =>
            {
                c.DrawCircle(x, y, r, Pt.Stroke(SKColors.White.A(0.35f), 1.5f));
                c.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.25f, Pt.Fill(SKColors.White.A(0.5f)));
            });
        }
        canvas.Flush();
        return raster;
    }

    // The caustics: the web between wrapped Worley cells, two scales, warped by wrapped noise. One field for
    // every tile and the lift, so the web runs on across a join.
    private static float Web(float u, float v)
    {
        const int seed = 1000;
        float web = 0;
        for (int layer = 0; layer < 2; layer++)
        {
            int cx = layer == 0 ? 8 : 13, cy = layer == 0 ? 14 : 23;
            float wu = u + 0.03f * Noise.Fbm(u, v, 3, 5, 3, seed + 3 + layer);
            float wv = v + 0.018f * Noise.Fbm(u, v, 3, 5, 3, seed + 5 + layer);
            var (f1, f2) = Noise.Worley(((wu % 1) + 1) % 1, ((wv % 1) + 1) % 1, cx, cy, seed + 1 + layer);
            web += MathF.Pow(Math.Clamp(1 - (f2 - f1) * 2.6f, 0, 1), 4) * (layer == 0 ? 0.75f : 0.45f);
        }
        return web * (0.35f + 0.65f * Smooth(-0.3f, 0.35f, Noise.Fbm(u, v, 2, 4, 2, seed + 11)));
    }

    // Slanted light bands; integer frequencies keep them periodic.
    private static float Bands(float u, float v)
    {
        float r1 = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (2 * u + 1 * v) + 0.7f);
        float r2 = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (3 * u + 2 * v) + 2.1f);
        return MathF.Pow(r1, 8) * 0.7f + MathF.Pow(r2, 10) * 0.5f;
    }

    // Sea grass and coral silhouettes with soft light, mostly transparent, drawn over any depth.
    private static SKBitmap Grass()
    {
        var bmp = Sprite.Draw(W, H, _ => { });
        using var canvas = new SKCanvas(bmp);
        var rng = new Rng(901);
        var dark = Col.Hex(0x0E4A5A);
        // one clump in each cell of a 2 × 4 grid, jittered, so they spread over the whole tile
        for (int cl = 0; cl < 8; cl++)
        {
            float cx = (cl % 2 + rng.Range(0.15f, 0.85f)) * W / 2, cy = (cl / 2 + rng.Range(0.15f, 0.85f)) * H / 4;
            int blades = rng.Int(4, 7);
            var strands = new List<SKPath>();
            for (int bl = 0; bl < blades; bl++)
            {
                // blades lean the same way, as if the current combs them
                float ang = -MathF.PI / 2 + 0.5f + rng.Range(-0.55f, 0.55f), len = rng.Range(80, 170), wob = rng.Range(0.15f, 0.4f), width = rng.Range(7, 12);
                float bx = cx + rng.Range(-18, 18), by = cy + rng.Range(-10, 10);
                var left = new List<SKPoint>();
                var right = new List<SKPoint>();
                for (int st = 0; st <= 10; st++)
                {
                    float t = st / 10f;
                    float a2 = ang + wob * MathF.Sin(t * 4 + bl);
                    float px = bx + MathF.Cos(ang) * len * t + MathF.Cos(a2 + MathF.PI / 2) * 10 * MathF.Sin(t * 3),
                          py = by + MathF.Sin(ang) * len * t + MathF.Sin(a2 + MathF.PI / 2) * 10 * MathF.Sin(t * 3);
                    float hw = width * (1 - t * 0.85f) * MathF.Min(1, t * 6 + 0.4f);
                    left.Add(new SKPoint(px - MathF.Sin(ang) * hw, py + MathF.Cos(ang) * hw));
                    right.Add(new SKPoint(px + MathF.Sin(ang) * hw, py - MathF.Cos(ang) * hw));
                }
                right.Reverse();
                strands.Add(Shapes.Smooth([.. left, .. right]));
            }
            float coralR = rng.Range(26, 44);
            var coral = new List<SKPath>();
            for (int b = 0; b < 6; b++)
            {
                float a2 = b * MathF.Tau / 6 + rng.Range(-0.3f, 0.3f);
                coral.Add(Shapes.Circle(cx + MathF.Cos(a2) * coralR * 0.7f, cy + MathF.Sin(a2) * coralR * 0.7f, coralR * rng.Range(0.35f, 0.55f)));
            }
            Wrapped(canvas, W, H, c =>
            {
                foreach (var s in strands)
                {
                    c.DrawPath(s, Pt.Blurred(dark.A(0.34f), 3));
                    c.DrawPath(Shapes.Moved(s, 2, 2), Pt.Blurred(Col.Hex(0x2AA88A).A(0.14f), 2));
                }
                foreach (var p in coral) c.DrawPath(p, Pt.Blurred(Col.Hex(0x6A2E5A).A(0.2f), 4));
                c.DrawCircle(cx, cy, coralR * 0.4f, Pt.Blurred(Col.Hex(0xFF8A7A).A(0.14f), 6));
            });
        }
        for (int l = 0; l < 9; l++)
        {
            float x = rng.Range(0, W), y = rng.Range(0, H), r = rng.Range(80, 160);
            Wrapped(canvas, W, H, c => c.DrawCircle(x, y, r, Pt.Shader(Pt.Radial(x, y, r, SKColors.White.A(0.1f), SKColors.White.A(0)))));
        }
        canvas.Flush();

        // The map shows this overlay on a tile whose upper neighbour is shallower. The grass thins out before
        // either edge, and the lift along the top lightens the deeper tile into the one above, fading downwards.
        var grass = bmp.GetPixelSpan().ToArray();
        int stride = bmp.RowBytes;
        bmp.Dispose();
        float liftTop = LiftAlpha / 255f;
        return Make(W, H, (x, y) =>
        {
            float u = x / (float)W, v = y / (float)H;
            float keep = Smooth(0, GrassMargin, MathF.Min(y, H - 1 - y)) / 255f;
            float lift = liftTop * (1 - Smooth(0, LiftLength, y));
            // the lift's own colour, unpremultiplied, kept below white
            float web = LiftCaustic * Web(u, v), bands = LiftRays * Bands(u, v);
            float Light(int ch, float caustic, float ray) => Math.Min(1, (Lift[ch] / 255f + web * caustic + bands * ray) / liftTop);
            int p = y * stride + x * 4;
            float ga = grass[p + 3] * keep;
            float a = lift + ga * (1 - lift);
            if (a <= 0) return new Rgba(0, 0, 0, 0);
            float Mix(int ch, float light) => (light * lift + grass[p + ch] * keep * (1 - lift)) / a;
            return new Rgba(Mix(0, Light(0, CausticTint.R, RayTint.R)), Mix(1, Light(1, CausticTint.G, RayTint.G)), Mix(2, Light(2, CausticTint.B, RayTint.B)), a);
        });
    }

    // A darker deep-water veil: soft navy shadows that drift across whatever lies below, lifting off near the
    // edges so the tile above or below meets the plain tile.
    private static SKBitmap Veil() => Make(W, H, (x, y) =>
    {
        float u = x / (float)W, v = y / (float)H;
        float n = Noise.Fbm(u, v, 2, 4, 4, 555);
        float a = (0.12f + 0.45f * Smooth(-0.15f, 0.35f, n)) * Smooth(0, VeilMargin, MathF.Min(y, H - 1 - y));
        return Of(Col.Hex(0x06143A), a);
    });

    private static SKBitmap TiledPreview(SKBitmap tile) => Sprite.Draw(W, H, c =>
    {
        using var img = SKImage.FromBitmap(tile);
        var s = new SKSamplingOptions(SKFilterMode.Linear);
        for (int j = 0; j < 2; j++)
        for (int i = 0; i < 2; i++)
            c.DrawImage(img, new SKRect(i * W / 2f, j * H / 2f, (i + 1) * W / 2f, (j + 1) * H / 2f), s);
    });

    private static byte[] Bytes(Rgba c) => [To255(c.R), To255(c.G), To255(c.B)];

    private static byte To255(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    private static Rgba FromBytes(byte[] c) => new(c[0] / 255f, c[1] / 255f, c[2] / 255f, 1);

    private static Rgba Minus(Rgba a, Rgba b) => new(a.R - b.R, a.G - b.G, a.B - b.B, 0);

    // What the game holds after loading a premultiplied pixel: the PNG keeps it unpremultiplied, and the loader
    // multiplies it back, rounding down.
    private static byte[] AsLoaded(byte[] premul, int alpha)
    {
        var c = new byte[premul.Length];
        for (int ch = 0; ch < c.Length; ch++)
        {
            int straight = Math.Clamp((int)MathF.Round(premul[ch] * 255f / alpha), 0, 255);
            c[ch] = (byte)(straight * (alpha / 255f));
        }
        return c;
    }

    // A premultiplied pixel laid over an opaque one, as the game blends them.
    public static byte[] Under(byte[] premul, int alpha, byte[] below)
    {
        var c = new byte[3];
        for (int ch = 0; ch < 3; ch++) c[ch] = To255((premul[ch] + below[ch] * (1 - alpha / 255f)) / 255f);
        return c;
    }

    private static float NearestDepth(Rgba c)
    {
        float best = 0, bestError = float.MaxValue;
        for (int step = 0; step <= 1000; step++)
        {
            var r = DepthColor(step / 1000f);
            float e = (r.R - c.R) * (r.R - c.R) + (r.G - c.G) * (r.G - c.G) + (r.B - c.B) * (r.B - c.B);
            if (e < bestError) { bestError = e; best = step / 1000f; }
        }
        return best;
    }
}
