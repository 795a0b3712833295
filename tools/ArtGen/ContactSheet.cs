/*
 * Lays out pictures in rows under group headings and saves them as one PNG with labels. Write
 * works in two passes: the first sorts the items and records where each picture and heading goes,
 * the second creates a canvas of the resulting height and draws from those records. Each placement
 * keeps an index into the sorted list, so the list must not change between the passes. The bitmaps
 * passed in are only read and stay with the caller.
 */
using ArtGen.Core;
using SkiaSharp;

namespace ArtGen;

// A picture of every sprite, grouped by folder, for a person to look over. Not part of the assets.
public static class ContactSheet
{
    private const int Width = 2400, CellH = 150, Pad = 14, LabelH = 16;

    public static void Write(string path, IReadOnlyList<(string Name, string Group, SKBitmap Bitmap)> pictures, IReadOnlyList<(string Title, SKBitmap Bitmap)> extras, string? fontPath)
    {
        using var typeface = fontPath is not null && File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : null;
        using var font = new SKFont(typeface ?? SKTypeface.Default, 12);
        using var headFont = new SKFont(typeface ?? SKTypeface.Default, 22);

        var items = new List<(string Group, string Label, SKBitmap Bmp, int MaxH)>();
        // The label is the part after the last slash, or the whole name if there is none. Pictures
        // taller than 400 px get twice the usual height limit.
        foreach (var p in pictures) items.Add((p.Group, p.Name[(p.Name.LastIndexOf('/') + 1)..], p.Bitmap, p.Bitmap.Height > 400 ? 300 : CellH));
        foreach (var e in extras) items.Add(("Previews", e.Title, e.Bitmap, 300));
        var order = new List<string>();
        foreach (var it in items) if (!order.Contains(it.Group)) order.Add(it.Group);
        // Brings each group together in order of first appearance and keeps the input order within
        // it. The layout starts a heading whenever the group changes, so a scattered group would
        // get several.
        items = items.Select((it, i) => (it, i)).OrderBy(p => order.IndexOf(p.it.Group)).ThenBy(p => p.i).Select(p => p.it).ToList();

        // layout first, to know the height
        var placed = new List<(float X, float Y, float W, float H, int Index)>();
        var heads = new List<(float Y, string Title)>();
        float x = Pad, y = Pad, rowH = 0;
        string? group = null;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Group != group)
            {
                if (group is not null) { y += rowH + LabelH + Pad; }
                x = Pad; rowH = 0;
                heads.Add((y, it.Group));
                y += 30;
                group = it.Group;
            }
            // Shrinks to fit but never enlarges: 600 by 800 is limited by height to 0.375, giving
            // 225 by 300. Widths up to 16 px are drawn at four times their size instead.
            float s = MathF.Min(1f, MathF.Min(it.MaxH / (float)it.Bmp.Height, 320f / it.Bmp.Width));
            if (it.Bmp.Width <= 16) s = 4;
            float w = it.Bmp.Width * s, h = it.Bmp.Height * s;
            float cellW = MathF.Max(w, 70);
            // The finished row's height has to be added to y before it is reset for the next row.
            if (x + cellW > Width - Pad) { x = Pad; y += rowH + LabelH + Pad; rowH = 0; }
            placed.Add((x, y, w, h, i));
            x += cellW + Pad;
            rowH = MathF.Max(rowH, h);
        }
        // With no items this still gives 58 px, so the bitmap has a valid size.
        int height = (int)(y + rowH + LabelH + Pad * 2);

        using var bmp = new SKBitmap(new SKImageInfo(Width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(Col.Hex(0x2B3A4E));
        using var text = Pt.Fill(Col.Hex(0xE6F2FF));
        foreach (var (hy, title) in heads) c.DrawText(title, Pad, hy + 22, SKTextAlign.Left, headFont, text);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        foreach (var (px, py, w, h, i) in placed)
        {
            var it = items[i];
            var r = new SKRect(px, py, px + w, py + h);
            // The checkerboard shows through wherever a sprite is transparent.
            Checker(c, r);
            using var img = SKImage.FromBitmap(it.Bmp);
            // Nearest sampling keeps the enlarged tiny pictures crisp; the others are smoothed.
            c.DrawImage(img, r, it.Bmp.Width <= 16 ? new SKSamplingOptions(SKFilterMode.Nearest) : sampling, null);
            c.DrawText(it.Label, px, py + h + 13, SKTextAlign.Left, font, text);
        }
        // File.Create replaces an existing file but does not make folders, so the folder comes
        // first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static void Checker(SKCanvas c, SKRect r)
    {
        c.Save();
        c.ClipRect(r);
        c.DrawRect(r, Pt.Fill(Col.Hex(0x8796A8)));
        using var dark = Pt.Fill(Col.Hex(0x76859A));
        const int k = 10;
        // Odd rows start one square further right. Squares may overrun the right and bottom edges,
        // where the clip cuts them.
        for (float yy = r.Top; yy < r.Bottom; yy += k)
        for (float xx = r.Left + (((int)((yy - r.Top) / k)) % 2) * k; xx < r.Right; xx += 2 * k)
            c.DrawRect(new SKRect(xx, yy, xx + k, yy + k), dark);
        c.Restore();
    }
}
