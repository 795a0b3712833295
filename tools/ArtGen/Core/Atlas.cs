using System.Runtime.InteropServices;
using System.Text;
using SkiaSharp;

namespace ArtGen.Core;

// Packs the small sprites that are drawn together into one texture each, so that a frame binds a few textures
// instead of one per picture. Reef.Resources reads assets/Atlases/NAME.png with NAME.json.
public static class Atlas
{
    public const int MaxSize = 2048;
    // The host samples bilinearly with mipmaps: each region's edge pixels are repeated this far outwards, and
    // cells start on a multiple of Align, so neighbours stay apart for the first mip levels too.
    public const int Extrude = 2, Gap = 4, Align = 4;

    // Which atlas a picture goes into; null keeps it as its own PNG (the full-screen pictures).
    public static string? For(string name, int width, int height)
    {
        if (width >= 720 || height >= 1280) return null;
        if (FirstScreen.Contains(name)) return "start";
        if (name is "UI/heart") return "play";
        if (Under(name, "Fish/", "Coin/", "Particles/", "BigStaticFish/", "BigDynamicFish/")) return "play";
        if (Under(name, "UI/", "ChangeUI/Set/", "ChangeUI/State/")) return "ui";
        if (Under(name, "FishItem/", "ChangeUI/Fish/", "FishingFish/")) return "shop";
        if (name is "Fishing/hook" or "Fishing/line" or "Fishing/bait_glow") return "shop";
        return null;
    }

    // What the main menu draws when the game opens, and nothing else: the window's first frame uploads only this
    // small atlas (and the backdrop), not the whole of the UI's, so the game starts sooner and holds less.
    static readonly HashSet<string> FirstScreen = new(StringComparer.Ordinal)
    {
        "UI/logo", "UI/btn_blue", "UI/btn_green", "UI/btn_round", "UI/btn_add", "UI/finger", "UI/focus_ring",
        "UI/gold_bar", "UI/score_box", "UI/icon_coin", "UI/icon_flag", "UI/icon_gift", "UI/icon_noads",
        "UI/icon_quit", "UI/icon_rank", "UI/icon_settings", "UI/icon_shop",
    };

    static bool Under(string name, params string[] folders)
    {
        foreach (var f in folders)
            if (name.StartsWith(f, StringComparison.Ordinal)) return true;
        return false;
    }

    public readonly record struct Cell(string Name, SKBitmap Bitmap, int X, int Y);

    // Shelves at every width from 256 to MaxSize in steps of 256; the smallest texture wins, the narrower on a tie.
    public static (List<Cell> Cells, int Width, int Height) Pack(IEnumerable<(string Name, SKBitmap Bitmap)> sprites)
    {
        var list = sprites.ToList();
        (List<Cell> Cells, int Width, int Height)? best = null;
        for (int width = 256; width <= MaxSize; width += 256)
        {
            if (Shelves(list, width) is not { } packed) continue;
            if (best is null || (long)width * packed.Height < (long)best.Value.Width * best.Value.Height)
                best = (packed.Cells, width, packed.Height);
        }
        return best ?? throw new InvalidOperationException($"{list.Count} sprites do not fit in an atlas of {MaxSize} × {MaxSize}");
    }

    // A shelf packer: tallest first, left to right, a new shelf when the row is full. Ties go by width, then name,
    // so the layout depends only on the pictures, never on the order they were drawn in. Null when they do not fit.
    static (List<Cell> Cells, int Height)? Shelves(List<(string Name, SKBitmap Bitmap)> sprites, int width)
    {
        var order = sprites
            .OrderByDescending(s => s.Bitmap.Height)
            .ThenByDescending(s => s.Bitmap.Width)
            .ThenBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        var cells = new List<Cell>();
        int x = 0, y = 0, shelf = 0;
        foreach (var (name, bmp) in order)
        {
            int w = Up(bmp.Width + 2 * Extrude + Gap), h = Up(bmp.Height + 2 * Extrude + Gap);
            if (w > width) return null;
            if (x + w > width) { y += shelf; x = 0; shelf = 0; }
            cells.Add(new Cell(name, bmp, x + Extrude, y + Extrude));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int height = Up(y + shelf);
        return height > MaxSize ? null : (cells, height);
    }

    static int Up(int v) => (v + Align - 1) / Align * Align;

    public static SKBitmap Compose(IReadOnlyList<Cell> cells, int width, int height)
    {
        var buf = new byte[width * height * 4];
        foreach (var c in cells) Blit(buf, width, c);
        var atlas = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Marshal.Copy(buf, 0, atlas.GetPixels(), buf.Length);
        atlas.NotifyPixelsChanged();
        return atlas;
    }

    // Copies the picture's own bytes (no resampling, no blending) and repeats its border rows and columns.
    static void Blit(byte[] atlas, int width, Cell c)
    {
        var bmp = c.Bitmap;
        if (bmp.ColorType != SKColorType.Rgba8888 || bmp.AlphaType != SKAlphaType.Premul)
            throw new InvalidOperationException($"'{c.Name}' is {bmp.ColorType}/{bmp.AlphaType}; the atlas copies premultiplied RGBA bytes");
        var src = bmp.GetPixelSpan();
        int w = bmp.Width, h = bmp.Height, stride = bmp.RowBytes;
        for (int dy = -Extrude; dy < h + Extrude; dy++)
        {
            int sy = Math.Clamp(dy, 0, h - 1);
            int row = ((c.Y + dy) * width + c.X) * 4;
            src.Slice(sy * stride, w * 4).CopyTo(atlas.AsSpan(row, w * 4));
            for (int e = 1; e <= Extrude; e++)
            {
                src.Slice(sy * stride, 4).CopyTo(atlas.AsSpan(row - e * 4, 4));
                src.Slice(sy * stride + (w - 1) * 4, 4).CopyTo(atlas.AsSpan(row + (w - 1 + e) * 4, 4));
            }
        }
    }

    // One region a line, in packing order, so a change to one picture shows as a small diff.
    public static string Json(IReadOnlyList<Cell> cells)
    {
        var sb = new StringBuilder("{\"sprites\":[\n");
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            if (c.Name.AsSpan().IndexOfAny("\"\\") >= 0) throw new InvalidOperationException($"'{c.Name}' cannot be named in the atlas JSON");
            sb.Append("  {\"name\":\"").Append(c.Name).Append("\",\"x\":").Append(c.X).Append(",\"y\":").Append(c.Y)
              .Append(",\"w\":").Append(c.Bitmap.Width).Append(",\"h\":").Append(c.Bitmap.Height).Append('}')
              .Append(i + 1 < cells.Count ? ",\n" : "\n");
        }
        return sb.Append("]}\n").ToString();
    }
}
