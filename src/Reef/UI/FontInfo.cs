using System.Buffers.Binary;
using System.Globalization;

namespace Reef;

/// <summary>
/// What the game's font can draw and how wide it draws it, read from the TrueType file itself (its character map and
/// advance widths), so that a headless game knows it as well as the window does: a text field refuses what would show
/// as nothing, and a label can be fitted to its box. Widths follow the window's renderer: advances rounded down to
/// whole pixels at <see cref="BasePixels"/>, then scaled to the text's size.
/// </summary>
public sealed class FontInfo
{
    public const string DefaultFile = "Fonts/WenQuanYiMicroHei.ttf";
    public const int BasePixels = 64;

    static readonly object Gate = new();
    static FontInfo? _cached;
    static string? _cachedPath;

    readonly byte[] _data;
    readonly int _cmap, _cmapFormat, _hmtx, _metricCount;
    readonly float _scale;
    readonly Dictionary<int, float> _advances = new();

    FontInfo(byte[] data, int cmap, int cmapFormat, int hmtx, int metricCount, float scale)
    {
        _data = data;
        _cmap = cmap;
        _cmapFormat = cmapFormat;
        _hmtx = hmtx;
        _metricCount = metricCount;
        _scale = scale;
    }

    /// <summary>The game's font in the resource folder; null when it is missing or unreadable.</summary>
    public static FontInfo? Default => At(Resources.FilePath(DefaultFile));

    /// <summary>
    /// The font in this file, read once: the window's glyph atlas takes the same bytes (<see cref="Data"/>), so a
    /// font of several megabytes is read from the disk and held in memory only once. Null when it is missing or
    /// is no TrueType font.
    /// </summary>
    public static FontInfo? At(string path)
    {
        lock (Gate)
        {
            if (path != _cachedPath)
            {
                _cachedPath = path;
                _cached = File.Exists(path) ? Read(File.ReadAllBytes(path)) : null;
            }
            return _cached;
        }
    }

    /// <summary>The whole font file; not to be changed.</summary>
    public byte[] Data => _data;

    /// <summary>Reads a TrueType font; null when it is not one or has no Unicode character map.</summary>
    public static FontInfo? Read(byte[] data)
    {
        try
        {
            int tables = U16(data, 4);
            int head = -1, hhea = -1, hmtx = -1, cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + 16 * i;
                uint tag = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec));
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
                switch (tag)
                {
                    case 0x68656164: head = offset; break; // head
                    case 0x68686561: hhea = offset; break; // hhea
                    case 0x686D7478: hmtx = offset; break; // hmtx
                    case 0x636D6170: cmap = offset; break; // cmap
                }
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) return null;

            // The fullest Unicode map: 32-bit (format 12) if there is one, else the basic plane's (format 4).
            int best = -1, bestFormat = 0;
            int maps = U16(data, cmap + 2);
            for (int i = 0; i < maps; i++)
            {
                int rec = cmap + 4 + 8 * i;
                int platform = U16(data, rec), encoding = U16(data, rec + 2);
                bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (!unicode) continue;
                int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
                int format = U16(data, sub);
                if (format == 12 || (format == 4 && bestFormat != 12)) { best = sub; bestFormat = format; }
            }
            if (best < 0) return null;

            int ascent = (short)U16(data, hhea + 4), descent = (short)U16(data, hhea + 6);
            if (ascent - descent <= 0) return null;
            // As the rasteriser scales for a pixel height: ascent to descent fills it.
            float scale = (float)BasePixels / (ascent - descent);
            return new FontInfo(data, best, bestFormat, hmtx, U16(data, hhea + 34), scale);
        }
        catch (ArgumentOutOfRangeException) { return null; }
        catch (IndexOutOfRangeException) { return null; }
    }

    /// <summary>Whether the font has a picture for the character (spaces count: they are drawn as room).</summary>
    public bool Has(int codepoint) => codepoint == 0x00A0 || GlyphIndex(codepoint) > 0;

    /// <summary>Whether every character of the text element is in the font; controls never are.</summary>
    public bool CanDraw(ReadOnlySpan<char> element)
    {
        foreach (var rune in element.EnumerateRunes())
            if (System.Text.Rune.IsControl(rune) || !Has(rune.Value)) return false;
        return element.Length > 0;
    }

    /// <summary>How wide the text draws on one line at this size; characters the font lacks take no room.</summary>
    public float Width(ReadOnlySpan<char> text, float size)
    {
        float pixels = 0f;
        foreach (var rune in text.EnumerateRunes()) pixels += AdvancePixels(rune.Value);
        return pixels * size / BasePixels;
    }

    /// <summary>The text with every element the font cannot draw shown as "?", so that nothing typed shows as nothing.</summary>
    public string Drawable(string text)
    {
        bool clean = true;
        foreach (var rune in text.EnumerateRunes())
            if (!Has(rune.Value)) { clean = false; break; }
        if (clean) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            string element = (string)e.Current;
            sb.Append(CanDraw(element) ? element : "?");
        }
        return sb.ToString();
    }

    float AdvancePixels(int codepoint)
    {
        if (codepoint == 0x00A0) codepoint = ' ';
        if (_advances.TryGetValue(codepoint, out float a)) return a;
        int glyph = GlyphIndex(codepoint);
        a = 0f;
        if (glyph > 0)
        {
            int metric = Math.Min(glyph, _metricCount - 1);
            a = MathF.Floor(U16(_data, _hmtx + 4 * metric) * _scale);
        }
        if (_advances.Count < 4096) _advances[codepoint] = a;
        return a;
    }

    int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        var d = _data;
        if (_cmapFormat == 12)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(_cmap + 12));
            int lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >>> 1, g = _cmap + 16 + 12 * mid;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(g)), end = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(g + 4));
                if (codepoint < start) hi = mid - 1;
                else if (codepoint > end) lo = mid + 1;
                else return (int)(BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(g + 8)) + (codepoint - start));
            }
            return 0;
        }
        if (codepoint > 0xFFFF) return 0;
        int segments = U16(d, _cmap + 6) / 2;
        int ends = _cmap + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        int l = 0, h = segments - 1;
        while (l <= h)
        {
            int m = (l + h) >>> 1;
            int end = U16(d, ends + 2 * m), start = U16(d, starts + 2 * m);
            if (codepoint > end) l = m + 1;
            else if (codepoint < start) h = m - 1;
            else
            {
                int delta = U16(d, deltas + 2 * m), rangeAt = ranges + 2 * m, range = U16(d, rangeAt);
                if (range == 0) return (codepoint + delta) & 0xFFFF;
                int glyph = U16(d, rangeAt + range + 2 * (codepoint - start));
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }
        }
        return 0;
    }

    static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
}
