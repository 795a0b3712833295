using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Reef.Raylib;

/// <summary>
/// A set of glyphs rasterised into one premultiplied image, still in memory: no window is needed to make it, so it
/// can be made on a worker thread while the window opens. The atlas uploads it.
/// </summary>
public sealed unsafe class GlyphSheet : IDisposable
{
    public readonly record struct Entry(int Codepoint, int Advance, int OffsetX, int OffsetY, Rectangle Rect);

    public const int Padding = 4;      // raylib's own default: room for bilinear filtering around each glyph

    RlImage _image;

    GlyphSheet(RlImage image, Entry[] entries)
    {
        _image = image;
        Entries = entries;
    }

    public RlImage Image => _image;
    public int Width => _image.Width;
    public int Height => _image.Height;
    /// <summary>One entry for each code point asked for, in ascending order.</summary>
    public Entry[] Entries { get; }

    /// <summary>Rasterises the code points (ascending, distinct) at the given pixel size; null when the font cannot be read.</summary>
    public static GlyphSheet? Rasterise(byte[] fontData, int[] codepoints, int pixels)
    {
        long rasterising = StartupTrace.Begin();
        GlyphInfo* infos;
        fixed (byte* data = fontData)
        fixed (int* cps = codepoints)
            infos = RL.LoadFontData(data, fontData.Length, pixels, cps, codepoints.Length, FontType.Default);
        if (infos == null) return null;

        var recs = new Rectangle[codepoints.Length];
        var image = Pack(infos, recs, pixels);
        RL.ImageAlphaPremultiply(&image);
        Mipmaps.AddTo(ref image); // here rather than by the driver: this may run on a worker thread

        int spaceAdvance = 0;
        for (int i = 0; i < codepoints.Length; i++)
            if (infos[i].Value == ' ') spaceAdvance = infos[i].AdvanceX;
        var entries = new Entry[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++)
        {
            var info = infos[i];
            // raylib leaves the no-break space without width; it is a space.
            int advance = info.Value == LineBreaker.NoBreakSpace && info.AdvanceX == 0 ? spaceAdvance : info.AdvanceX;
            entries[i] = new Entry(info.Value, advance, info.OffsetX, info.OffsetY, recs[i]);
        }
        RL.UnloadFontData(infos, codepoints.Length);
        StartupTrace.End("glyph rasterise", rasterising);
        return new GlyphSheet(image, entries);
    }

    /// <summary>
    /// Places every glyph on one gray-alpha image (raylib's allocator, so UnloadImage frees it), row by row, with the
    /// padding all round. raylib's own atlas guesses its size from the glyphs' widths alone; when the guess is short it
    /// drops the last glyphs (the CJK ones, which sort last) and leaves the rectangle of the first one dropped
    /// unwritten, so that glyph drew nothing or garbage depending on what the allocator handed back.
    /// </summary>
    static RlImage Pack(GlyphInfo* infos, Rectangle[] recs, int pixels)
    {
        int count = recs.Length;
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            var g = infos[i].Image;
            area += (long)(g.Width + 2 * Padding) * (Math.Max(g.Height, pixels) + 2 * Padding);
            widest = Math.Max(widest, g.Width + 2 * Padding);
        }
        int width = 64;
        while ((long)width * width < area || width < widest) width *= 2;

        int x = 0, y = 0, rowHeight = 0;
        for (int i = 0; i < count; i++)
        {
            var g = infos[i].Image;
            int cellW = g.Width + 2 * Padding, cellH = g.Height + 2 * Padding;
            if (x + cellW > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            recs[i] = new Rectangle(x + Padding, y + Padding, g.Width, g.Height);
            x += cellW;
            rowHeight = Math.Max(rowHeight, cellH);
        }
        int height = 1;
        while (height < y + rowHeight) height *= 2;

        int bytes = width * height * 2;
        var data = (byte*)RL.MemAlloc((uint)bytes);
        var pixelsOut = new Span<byte>(data, bytes);
        pixelsOut.Clear();
        for (int i = 0; i < count; i++)
        {
            var g = infos[i].Image;
            if (g.Data == null) continue;
            // LoadFontData hands back 8-bit coverage; the atlas is white with that coverage as alpha.
            var src = (byte*)g.Data;
            int ox = (int)recs[i].X, oy = (int)recs[i].Y;
            for (int row = 0; row < g.Height; row++)
                for (int col = 0; col < g.Width; col++)
                {
                    int o = ((oy + row) * width + ox + col) * 2;
                    data[o] = 255;
                    data[o + 1] = src[row * g.Width + col];
                }
        }
        return new RlImage { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>Whether every code point of the sorted list is on this sheet.</summary>
    public bool Covers(int[] codepoints)
    {
        int j = 0;
        foreach (var cp in codepoints)
        {
            while (j < Entries.Length && Entries[j].Codepoint < cp) j++;
            if (j == Entries.Length || Entries[j].Codepoint != cp) return false;
        }
        return true;
    }

    public void Dispose()
    {
        if (_image.Data != null) RL.UnloadImage(_image);
        _image = default;
    }
}
