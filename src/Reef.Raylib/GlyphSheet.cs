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

        Rectangle* recs = null;
        var image = RL.GenImageFontAtlas(infos, &recs, codepoints.Length, pixels, Padding, 0);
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
        RL.MemFree(recs);
        StartupTrace.End("glyph rasterise", rasterising);
        return new GlyphSheet(image, entries);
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
