using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Reef.Raylib;

/// <summary>
/// The glyphs of the game's font that its texts use, rasterised into one premultiplied texture. When a text brings a
/// character that is not loaded yet, the whole set is loaded again with it (rare: the texts repeat).
/// Without the font file the host falls back to raylib's built-in font (Latin only).
/// </summary>
public sealed unsafe class GlyphAtlas : IGlyphSource, IDisposable
{
    public const int GlyphPixels = 64;

    readonly string _fontPath;
    byte[]? _fontData;
    bool _fontMissingLogged;
    readonly HashSet<int> _wanted = new();
    readonly Dictionary<int, Glyph> _glyphs = new();
    bool _dirty = true;
    bool _needed = true; // a text being drawn waits for the next rebuild
    Task<GlyphSheet?>? _ahead;
    float _baseSize = GlyphPixels;

    public Texture2D Texture { get; private set; }
    /// <summary>Goes up at every reload; layouts made before it hold stale atlas positions.</summary>
    public int Generation { get; private set; }
    public bool UsesFallbackFont { get; private set; }
    public float BaseSize => _baseSize;
    public int LoadedGlyphCount => _glyphs.Count;

    public GlyphAtlas(string fontPath)
    {
        _fontPath = fontPath;
        // Printable ASCII up front, so that typing a name does not rebuild the atlas letter by letter.
        for (int c = 32; c < 127; c++) _wanted.Add(c);
        _wanted.Add(LineBreaker.NoBreakSpace);
    }

    /// <summary>Asks for the characters of a text; true when one of them is new (the atlas must be rebuilt).</summary>
    public bool Want(string text)
    {
        bool added = Add(text);
        if (added) _needed = true;
        return added;
    }

    /// <summary>
    /// Asks for the characters of a text that is not drawn yet (a panel's label): they are rasterised ahead on a
    /// worker (<see cref="RasteriseAhead"/>), and the atlas takes them once that is done, without a frame waiting.
    /// </summary>
    public void WantLater(string text) => Add(text);

    bool Add(string text)
    {
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= ' ' && _wanted.Add(rune.Value)) added = true;
        if (added) _dirty = true;
        return added;
    }

    public bool NeedsRebuild => _dirty;

    /// <summary>
    /// Whether to rebuild now: a text being drawn brought a new character, or the glyphs asked for ahead are ready;
    /// glyphs still being rasterised ahead for texts not yet drawn are not waited for.
    /// </summary>
    public bool RebuildDue => _dirty && (_needed || _ahead == null || _ahead.IsCompleted);

    public bool TryGetGlyph(int codepoint, out Glyph glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>
    /// Rasterises the glyphs wanted so far on a worker thread (no window needed), so that the next rebuild only
    /// uploads them, unless a text has brought new characters in the meantime.
    /// </summary>
    public void RasteriseAhead()
    {
        if (_ahead != null) return;
        var codepoints = WantedCodepoints();
        _ahead = Task.Run(() => ReadFont() is { } data ? GlyphSheet.Rasterise(data, codepoints, GlyphPixels) : null);
    }

    /// <summary>Loads the wanted glyphs (a window must be open). Drawing that used the old texture must be flushed first.</summary>
    public void Rebuild()
    {
        _dirty = false;
        _needed = false;
        var codepoints = WantedCodepoints();
        var sheet = TakeAhead(codepoints);
        if (sheet == null && ReadFont() is { } data)
        {
            // Not made ahead (or made stale by a new character): the frame waits for this.
            sheet = GlyphSheet.Rasterise(data, codepoints, GlyphPixels);
            if (sheet == null) Log.Warning($"Font '{_fontPath}' could not be read; drawing text with the built-in font");
        }
        Unload();
        long uploading = StartupTrace.Begin();
        if (sheet != null) Install(sheet);
        else LoadFallback();
        StartupTrace.End("glyph atlas upload", uploading);
        Generation++;
    }

    int[] WantedCodepoints()
    {
        var codepoints = new int[_wanted.Count];
        _wanted.CopyTo(codepoints);
        Array.Sort(codepoints);
        return codepoints;
    }

    // The sheet made ahead, if it has every code point wanted now; a stale one is dropped.
    GlyphSheet? TakeAhead(int[] codepoints)
    {
        if (_ahead == null) return null;
        long waiting = StartupTrace.Begin();
        var sheet = _ahead.GetAwaiter().GetResult();
        StartupTrace.End("waiting for the glyphs", waiting);
        _ahead = null;
        if (sheet == null || sheet.Covers(codepoints)) return sheet;
        sheet.Dispose();
        return null;
    }

    // Read once; the worker that rasterises ahead may be the one to read it, and the main thread waits for it first.
    byte[]? ReadFont()
    {
        if (_fontData != null) return _fontData;
        if (!File.Exists(_fontPath))
        {
            if (!_fontMissingLogged) Log.Warning($"Font '{_fontPath}' is missing; drawing text with the built-in font");
            _fontMissingLogged = true;
            return null;
        }
        long reading = StartupTrace.Begin();
        // The same bytes as the game's own measure of its texts, which has usually read them already.
        _fontData = FontInfo.At(_fontPath)?.Data ?? File.ReadAllBytes(_fontPath);
        StartupTrace.End("font file read", reading);
        StartupTrace.Amount("font file", _fontData.Length);
        return _fontData;
    }

    void Install(GlyphSheet sheet)
    {
        Texture = Upload(sheet.Image);
        StartupTrace.Amount("glyph atlas", Mipmaps.ChainBytes(sheet.Width, sheet.Height, 4));
        foreach (var e in sheet.Entries) Add(e.Codepoint, e.Advance, e.OffsetX, e.OffsetY, e.Rect, GlyphSheet.Padding);
        sheet.Dispose();
        _baseSize = GlyphPixels;
        UsesFallbackFont = false;
    }

    void LoadFallback()
    {
        var font = RL.GetFontDefault();
        var image = RL.LoadImageFromTexture(font.Texture);
        RL.ImageAlphaPremultiply(&image);
        Texture = Upload(image);
        RL.UnloadImage(image);
        // The pixel font leaves most advances at 0 and means "the picture's width".
        int Advance(int i) => font.Glyphs[i].AdvanceX != 0 ? font.Glyphs[i].AdvanceX : (int)font.Recs[i].Width;
        int spaceAdvance = 0;
        for (int i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value == ' ') spaceAdvance = Advance(i);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            int advance = info.Value == LineBreaker.NoBreakSpace ? spaceAdvance : Advance(i);
            Add(info.Value, advance + 1, info.OffsetX, info.OffsetY, font.Recs[i], font.GlyphPadding); // + 1: raylib spaces its pixel font by one
        }
        _baseSize = font.BaseSize;
        UsesFallbackFont = true;
    }

    void Add(int codepoint, int advance, int offsetX, int offsetY, Rectangle rec, int padding)
    {
        float tw = Texture.Width, th = Texture.Height;
        // The picture includes the padding around the glyph, as raylib draws it.
        float x = rec.X - padding, y = rec.Y - padding, w = rec.Width + 2 * padding, h = rec.Height + 2 * padding;
        // raylib gives the space a blank picture; drawing it would only cost a quad.
        bool blank = codepoint is ' ' or LineBreaker.NoBreakSpace or 0x3000;
        bool visible = rec.Width > 0 && rec.Height > 0 && !blank;
        _glyphs[codepoint] = new Glyph(advance, offsetX - padding, offsetY - padding, visible ? w : 0f, visible ? h : 0f,
            x / tw, y / th, (x + w) / tw, (y + h) / th);
    }

    static Texture2D Upload(RlImage image)
    {
        var texture = TextureUpload.Load(image);
        if (texture.Mipmaps <= 1) RL.GenTextureMipmaps(&texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    void Unload()
    {
        if (Texture.Id != 0) RL.UnloadTexture(Texture);
        Texture = default;
        _glyphs.Clear();
    }

    public void Dispose()
    {
        TakeAhead(Array.Empty<int>())?.Dispose();
        Unload();
    }
}
