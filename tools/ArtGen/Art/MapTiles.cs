using ArtGen.Core;
using SkiaSharp;
using static ArtGen.Core.Raster;

namespace ArtGen.Art;

// The sea floor tiles, shallow (1) to deep (4). Every tile wraps on all four edges; its vertical shading is
// symmetric, so its top and bottom rows are the same colour (the tile's edge depth), and consecutive tiles'
// edge depths sit close on one ramp so bg_k above bg_k+1 shows only a small step.
public static class MapTiles
{
    public const int W = 720, H = 1280;

    private static readonly SKColor[] Ramp =
        [Col.Hex(0x7FEDE2), Col.Hex(0x3CCAD6), Col.Hex(0x1E97C8), Col.Hex(0x1766A8), Col.Hex(0x103F7E), Col.Hex(0x0A2352)];

    private static readonly float[] MidDepth = [0.0f, 0.36f, 0.64f, 0.97f];
    private static readonly float[] EdgeDepth = [0.2f, 0.41f, 0.6f, 0.78f];
    private static readonly float[] Caustic = [0.42f, 0.26f, 0.12f, 0.04f];
    private static readonly float[] Rays = [0.16f, 0.11f, 0.06f, 0.025f];
    private static readonly float[] Sand = [0.22f, 0.12f, 0.04f, 0f];

    public static Rgba DepthColor(float d)
    {
        d = Math.Clamp(d, 0, 1) * (Ramp.Length - 1);
        int i = Math.Min((int)d, Ramp.Length - 2);
        return Raster.Lerp(Of(Ramp[i]), Of(Ramp[i + 1]), d - i);
    }

    public static float EdgeDepthOf(int tile) => EdgeDepth[tile - 1];

    public static void Write(Assets a, List<(string, SKBitmap)> previews)
    {
        for (int k = 1; k <= 4; k++)
        {
            var tile = Tile(k);
            a.Png($"mapbackItem/bg_{k}", tile, "mapbackItem");
            previews.Add(($"bg_{k} tiled 2x2", TiledPreview(tile)));
        }
        var q = Grass();
        a.Png("mapbackItem/bg_q", q, "mapbackItem");
        var s = Veil();
        a.Png("mapbackItem/bg_s", s, "mapbackItem");
        previews.Add(("bg_1 over bg_2 + bg_q + bg_s", Stack(a)));
    }

    private static SKBitmap Tile(int k)
    {
        int i = k - 1;
        int seed = 1000 * k;
        var raster = Make(W, H, (x, y) =>
        {
            float u = x / (float)W, v = y / (float)H;
            float bump = MathF.Pow(MathF.Sin(MathF.PI * v), 2);
            float d = EdgeDepth[i] + (MidDepth[i] - EdgeDepth[i]) * bump;
            d += 0.06f * Noise.Fbm(u, v, 3, 5, 4, seed);
            var c = DepthColor(d);

            // faint sand ripples on the floor of the shallows
            if (Sand[i] > 0)
            {
                float warp = Noise.Fbm(u, v, 4, 7, 2, seed + 7) * 3.5f;
                float ripple = MathF.Sin(MathF.Tau * (3 * u + 9 * v) + warp * 2.2f);
                float patch = Smooth(-0.1f, 0.35f, Noise.Fbm(u, v, 2, 3, 3, seed + 9));
                c = Raster.Lerp(c, Of(Col.Hex(0xF4E7B8)), Sand[i] * patch * (0.55f + 0.45f * ripple));
            }

            // caustics: the web between wrapped Worley cells, two scales, warped by wrapped noise
            float web = 0;
            for (int layer = 0; layer < 2; layer++)
            {
                int cx = layer == 0 ? 8 : 13, cy = layer == 0 ? 14 : 23;
                float wu = u + 0.03f * Noise.Fbm(u, v, 3, 5, 3, seed + 3 + layer);
                float wv = v + 0.018f * Noise.Fbm(u, v, 3, 5, 3, seed + 5 + layer);
                var (f1, f2) = Noise.Worley(((wu % 1) + 1) % 1, ((wv % 1) + 1) % 1, cx, cy, seed + 1 + layer);
                web += MathF.Pow(Math.Clamp(1 - (f2 - f1) * 2.6f, 0, 1), 4) * (layer == 0 ? 0.75f : 0.45f);
            }
            float fade = 0.35f + 0.65f * Smooth(-0.3f, 0.35f, Noise.Fbm(u, v, 2, 4, 2, seed + 11));
            c = Add(c, Caustic[i] * web * fade, new Rgba(0.85f, 1f, 1f, 0));

            // slanted light bands; integer frequencies keep them periodic
            float r1 = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (2 * u + 1 * v) + 0.7f);
            float r2 = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (3 * u + 2 * v) + 2.1f);
            float rays = MathF.Pow(r1, 8) * 0.7f + MathF.Pow(r2, 10) * 0.5f;
            c = Add(c, Rays[i] * rays, new Rgba(0.9f, 1f, 1f, 0));
            return c with { A = 1 };
        });

        using var canvas = new SKCanvas(raster);
        var rng = new Rng((ulong)(77 + k));
        int motes = 60 + k * 25;
        for (int m = 0; m < motes; m++)
        {
            float x = rng.Range(0, W), y = rng.Range(0, H), r = rng.Range(1.2f, k >= 3 ? 3.6f : 2.8f);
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
            float x = rng.Range(0, W), y = rng.Range(0, H), r = rng.Range(4, 9);
            Wrapped(canvas, W, H, c =>
            {
                c.DrawCircle(x, y, r, Pt.Stroke(SKColors.White.A(0.35f), 1.5f));
                c.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.25f, Pt.Fill(SKColors.White.A(0.5f)));
            });
        }
        canvas.Flush();
        return raster;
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
        // The map shows this overlay on a tile whose upper neighbour is shallower: a band of lighter water along the
        // top edge lifts the deeper tile towards the one above, so the join reads as a soft change of depth, not a line.
        canvas.DrawRect(new SKRect(0, 0, W, 560), Pt.Shader(Pt.Linear(0, 0, 0, 560,
            [Col.Hex(0x9AF0E8).A(0.78f), Col.Hex(0x8CE6E2).A(0.38f), Col.Hex(0x8CE6E2).A(0.12f), Col.Hex(0x8CE6E2).A(0)], [0f, 0.3f, 0.65f, 1f])));
        canvas.Flush();
        return bmp;
    }

    // A darker deep-water veil: soft navy shadows that drift across whatever lies below.
    private static SKBitmap Veil() => Make(W, H, (x, y) =>
    {
        float u = x / (float)W, v = y / (float)H;
        float n = Noise.Fbm(u, v, 2, 4, 4, 555);
        float a = 0.12f + 0.45f * Smooth(-0.15f, 0.35f, n);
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

    private static SKBitmap Stack(Assets a)
    {
        SKBitmap Find(string n) => a.Pictures.First(p => p.Name == n).Bitmap;
        return Sprite.Draw(W / 2, H, c =>
        {
            var s = new SKSamplingOptions(SKFilterMode.Linear);
            foreach (var (name, y) in new[] { ("mapbackItem/bg_1", 0f), ("mapbackItem/bg_2", H / 2f) })
            {
                using var img = SKImage.FromBitmap(Find(name));
                c.DrawImage(img, new SKRect(0, y, W / 2f, y + H / 2f), s);
            }
            foreach (var name in new[] { "mapbackItem/bg_q", "mapbackItem/bg_s" })
            {
                using var img = SKImage.FromBitmap(Find(name));
                c.DrawImage(img, new SKRect(0, 0, W / 2f, H / 2f), s);
                c.DrawImage(img, new SKRect(0, H / 2f, W / 2f, H), s);
            }
        });
    }
}
