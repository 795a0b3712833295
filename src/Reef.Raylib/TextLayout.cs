
namespace Reef.Raylib;

/// <summary>
/// A glyph of the font atlas, in pixels of the font's base size: where its picture sits relative to the pen
/// (top of the line, y down) and which part of the atlas it is (0..1).
/// </summary>
public readonly record struct Glyph(float Advance, float OffsetX, float OffsetY, float Width, float Height,
    float U0, float V0, float U1, float V1)
{
    public bool Visible => Width > 0f && Height > 0f;
}

public interface IGlyphSource
{
    /// <summary>The pixel height the glyphs were made at; a text of size S scales them by S / BaseSize.</summary>
    float BaseSize { get; }
    /// <summary>False for a character the font does not have: it draws nothing and takes no space.</summary>
    bool TryGetGlyph(int codepoint, out Glyph glyph);
}

/// <summary>One glyph picture of a laid-out text, relative to the top left of its line box (y down).</summary>
public struct PlacedGlyph
{
    public float X, Y, W, H;
    public float U0, V0, U1, V1;
    public int Line;
}

/// <summary>
/// A text broken into lines and turned into glyph pictures once, so that drawing it again does no string work.
/// Sizes are canvas units; alignment inside the box is applied when drawing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Lines are this many font sizes apart.</summary>
    public const float LineSpacing = 1.15f;

    public PlacedGlyph[] Glyphs { get; private set; } = Array.Empty<PlacedGlyph>();
    public int GlyphCount { get; private set; }
    public float[] LineWidths { get; private set; } = Array.Empty<float>();
    public int LineCount { get; private set; }
    public float FontSize { get; private set; }
    public float LineHeight => FontSize * LineSpacing;
    /// <summary>From the top of the first line to the bottom of the last.</summary>
    public float BlockHeight => LineCount == 0 ? 0f : (LineCount - 1) * LineHeight + FontSize;
    public float Width
    {
        get
        {
            float w = 0f;
            for (int i = 0; i < LineCount; i++) w = MathF.Max(w, LineWidths[i]);
            return w;
        }
    }

    // Kept by the renderer's cache.
    internal int Generation;
    internal int LastUsedFrame;

    [ThreadStatic] static List<TextLine>? _lines;

    public static TextLayout Build(string text, float fontSize, float maxWidth, IGlyphSource font)
    {
        var layout = new TextLayout();
        layout.Fill(text, fontSize, maxWidth, font);
        return layout;
    }

    void Fill(string text, float fontSize, float maxWidth, IGlyphSource font)
    {
        FontSize = fontSize;
        float k = fontSize / font.BaseSize;

        var cps = new int[text.Length];
        int n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\r') continue;
            cps[n++] = rune.Value == '\t' ? ' ' : rune.Value;
        }
        var advances = new float[n];
        var glyphs = new Glyph[n];
        var known = new bool[n];
        for (int i = 0; i < n; i++)
        {
            if (cps[i] == '\n') continue;
            known[i] = font.TryGetGlyph(cps[i], out glyphs[i]);
            if (known[i]) advances[i] = glyphs[i].Advance * k;
        }

        var lines = _lines ??= new List<TextLine>();
        LineBreaker.Break(cps.AsSpan(0, n), advances, maxWidth, lines);

        LineCount = lines.Count;
        LineWidths = new float[LineCount];
        int pictures = 0;
        for (int i = 0; i < n; i++) if (known[i] && glyphs[i].Visible) pictures++;
        Glyphs = new PlacedGlyph[pictures];
        GlyphCount = 0;

        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            LineWidths[li] = line.Width;
            float pen = 0f, top = li * LineHeight;
            for (int i = line.Start; i < line.End; i++)
            {
                if (!known[i]) continue;
                var g = glyphs[i];
                if (g.Visible)
                {
                    Glyphs[GlyphCount++] = new PlacedGlyph
                    {
                        X = pen + g.OffsetX * k, Y = top + g.OffsetY * k, W = g.Width * k, H = g.Height * k,
                        U0 = g.U0, V0 = g.V0, U1 = g.U1, V1 = g.V1, Line = li,
                    };
                }
                pen += advances[i];
            }
        }
    }

    /// <summary>How far a line starts from the left of a box of this width.</summary>
    public float LineOffset(int line, float boxWidth, TextAnchor alignment) => Column(alignment) switch
    {
        0 => 0f,
        1 => (boxWidth - LineWidths[line]) / 2f,
        _ => boxWidth - LineWidths[line],
    };

    /// <summary>How far the first line starts below the top of a box of this height.</summary>
    public float BlockOffset(float boxHeight, TextAnchor alignment) => Row(alignment) switch
    {
        0 => 0f,
        1 => (boxHeight - BlockHeight) / 2f,
        _ => boxHeight - BlockHeight,
    };

    static int Column(TextAnchor a) => (int)a % 3;
    static int Row(TextAnchor a) => (int)a / 3;
}
