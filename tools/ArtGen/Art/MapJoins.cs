using SkiaSharp;

namespace ArtGen.Art;

// Every way the map stacks one tile above another, checked row against row as the game will draw them: each
// tile with the overlays it has on, composited from the PNG bytes the game loads.
public static class MapJoins
{
    // Upper tile, lower tile; the letters are the overlays shown (q = TransitionImag_1, s = TransitionImag_2).
    // This is every pair Map's start layout, Descended and Rose can put one above the other.
    private static readonly (string Upper, string Lower)[] Pairs =
    [
        ("1", "1"), ("1", "2q"), ("1", "2qs"), ("2", "3qs"), ("2q", "3q"), ("2q", "3qs"),
        ("2qs", "3qs"), ("3s", "4"), ("3qs", "4"), ("4", "4"), ("4", "4s"), ("4s", "4"),
    ];

    // The game blends in 8 bits, so a join may differ by rounding and no more.
    private const int Allowed = 2;

    // The lower tile must begin with exactly the row the upper tile's own picture would show next (its top row,
    // as it wraps), and the upper tile's overlays must leave its bottom row as its picture has it.
    public static void Check(Dictionary<string, SKBitmap> pictures)
    {
        var loaded = pictures.ToDictionary(p => p.Key, p => Loaded(p.Value));
        int worst = 0;
        foreach (var (upper, lower) in Pairs)
        {
            string plain = upper[..1];
            int step = Math.Max(
                Difference(Row(loaded, upper, MapTiles.H - 1), Row(loaded, plain, MapTiles.H - 1)),
                Difference(Row(loaded, lower, 0), Row(loaded, plain, 0)));
            if (step > Allowed)
                throw new InvalidOperationException($"bg_{upper} above bg_{lower} shows a line: the rows at the join are off by up to {step}/255");
            worst = Math.Max(worst, step);
        }
        Console.WriteLine($"map joins: {Pairs.Length} pairs, the rows at each join within {worst}/255 of the upper tile's own next row");
    }

    private static int Difference(int[] a, int[] b)
    {
        int most = 0;
        for (int i = 0; i < a.Length; i++) most = Math.Max(most, Math.Abs(a[i] - b[i]));
        return most;
    }

    // A strip for people: each pair at a quarter of its size, the join in the middle.
    public static SKBitmap Preview(Dictionary<string, SKBitmap> pictures)
    {
        const int w = MapTiles.W / 4, h = MapTiles.H / 4, gap = 6;
        return Core.Sprite.Draw(Pairs.Length * (w + gap), 2 * h, c =>
        {
            var s = new SKSamplingOptions(SKFilterMode.Linear);
            for (int p = 0; p < Pairs.Length; p++)
            {
                var (upper, lower) = Pairs[p];
                foreach (var (tile, y) in new[] { (upper, 0), (lower, h) })
                foreach (var layer in Layers(tile))
                {
                    using var img = SKImage.FromBitmap(pictures[layer]);
                    c.DrawImage(img, new SKRect(p * (w + gap), y, p * (w + gap) + w, y + h), s);
                }
            }
        });
    }

    private static IEnumerable<string> Layers(string tile)
    {
        yield return "bg_" + tile[0];
        if (tile.Contains('q')) yield return "bg_q";
        if (tile.Contains('s')) yield return "bg_s";
    }

    // One row of the tile with its overlays, RGB, as the game blends premultiplied pixels.
    private static int[] Row(Dictionary<string, byte[]> loaded, string tile, int y)
    {
        var row = new int[MapTiles.W * 3];
        foreach (var layer in Layers(tile))
        {
            var px = loaded[layer];
            for (int x = 0; x < MapTiles.W; x++)
            {
                int p = (y * MapTiles.W + x) * 4;
                var below = new[] { (byte)row[x * 3], (byte)row[x * 3 + 1], (byte)row[x * 3 + 2] };
                var over = MapTiles.Under([px[p], px[p + 1], px[p + 2]], px[p + 3], below);
                for (int ch = 0; ch < 3; ch++) row[x * 3 + ch] = over[ch];
            }
        }
        return row;
    }

    // The picture's bytes after a trip through its PNG file and the game's loader.
    private static byte[] Loaded(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var decoded = SKBitmap.Decode(data, new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var px = decoded.GetPixelSpan().ToArray();
        for (int p = 0; p < px.Length; p += 4)
        {
            int a = px[p + 3];
            for (int ch = 0; ch < 3; ch++) px[p + ch] = a == 0 ? (byte)0 : (byte)(px[p + ch] * (a / 255f));
        }
        return px;
    }
}
